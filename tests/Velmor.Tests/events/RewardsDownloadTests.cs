/*
 * Drives SeasonPassEventRewardsDownloadHandler against a local server and checks its retries, its
 * stop when the pass ends and its refusal of file names. Fetch starts the download as a coroutine,
 * StepFakeSeconds moves the engine frame by frame, and OnSent notes the fake time of each matching
 * request. The announced waits are read back from log lines, so those tests depend on the wording
 * that Waits matches. Changing currentEventId or Backend.Faults between steps alters the
 * conditions in the middle of a download. The last test skips the server and loads a file from
 * disk.
 */
using Velmor.API;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server.Backend;
using Velmor.SpecialEvents;
using Velmor.Tests.Assets;
using Velmor.Tests.Data;

namespace Velmor.Tests.Events;

/// <summary>The season pass's rewards file fetched from the local server, which serves the sample content.</summary>
public sealed class RewardsDownloadTests : AssetServerHarness
{
    private const string FILE = "season_pass_1.json";

    private readonly List<double> fetchTimes = [];
    /// <summary>
    /// Captures from the start of the test and is what StepFakeSeconds counts waits in; the tests
    /// read their own separate capture.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly APIEntities entities = new();
    private GameServices.Scope? liveEvents;
    /// <summary>
    /// The download asks for this through a delegate, so setting it to -1 during a test ends the
    /// pass as the download sees it.
    /// </summary>
    private int currentEventId = 1;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        liveEvents = GameServices.Swap(s => s with { LiveEventEntities = () => entities });
        APIRequestHandler.RequestSent += OnSent;
    }

    public override async Task DisposeAsync()
    {
        APIRequestHandler.RequestSent -= OnSent;
        log.Dispose();
        liveEvents?.Dispose();
        await base.DisposeAsync();
    }

    [Fact]
    public void AFailedDownloadIsTriedAgainAfterWaitsThatDoubleUntilTheFileIsIn()
    {
        using var logs = new LogCapture();
        Backend.Faults = new FaultSettings { InternalError = true, Paths = ["getpublicfile/3/" + FILE] };
        var done = Fetch(FILE);

        // Three fetches fail, each followed by a longer wait; the fourth, once the server is back, brings the file.
        StepFakeSeconds(until: () => Waits(logs).Count == 3, limit: 400);
        Assert.Equal([30, 60, 120], Waits(logs));
        Assert.Equal(3, fetchTimes.Count);
        Assert.Null(entities.SeasonPassEventRewards);

        // The server recovers while the 120 s wait is still running, so the 300 s limit below
        // leaves room for that wait and the fourth fetch.
        Backend.Faults = new FaultSettings();
        StepFakeSeconds(until: () => done(), limit: 300);
        Assert.Equal(4, fetchTimes.Count);
        var gaps = fetchTimes.Zip(fetchTimes.Skip(1), (a, b) => b - a).ToList();
        // At least the announced wait, not exactly it: time moves in half-second frames, so a
        // fetch can come slightly late but must not come early.
        Assert.All(gaps.Zip([30, 60, 120]), pair => Assert.True(pair.First >= pair.Second, $"fetched again after {pair.First} s"));
        Assert.Equal([30, 60, 120], Waits(logs));
        Assert.Equal(Enumerable.Range(0, 10), entities.SeasonPassEventRewards!.Level!.Keys);
        Assert.Equal(("building", 3102), (entities.SeasonPassEventRewards.Level[9].GoldenReward.Type, entities.SeasonPassEventRewards.Level[9].GoldenReward.BinId));
        Assert.True(File.Exists(LocalApi.SEASON_PASS_EVENT_REWARDS_DIR + FILE));
    }

    [Fact]
    public void RetriesStopWhenThePassEndsAndTheWaitIsCappedAtTenMinutes()
    {
        using var logs = new LogCapture();
        Backend.Faults = new FaultSettings { InternalError = true, Paths = ["getpublicfile/3/" + FILE] };
        var done = Fetch(FILE);
        // The sixth failure comes after 30 + 60 + 120 + 240 + 480 = 930 s of waiting. Doubling 480
        // would give 960, which the cap cuts to 600.
        StepFakeSeconds(until: () => Waits(logs).Count == 6, limit: 3000);
        Assert.Equal([30, 60, 120, 240, 480, 600], Waits(logs));

        // The pass ends during the last wait: no fetch follows it.
        currentEventId = -1;
        StepFakeSeconds(until: () => done(), limit: 700);
        // A condition that is never met runs the full 1300 s, longer than two capped waits, so a
        // download still retrying would show up as a seventh fetch.
        StepFakeSeconds(until: () => false, limit: 1300);
        Assert.Equal(6, fetchTimes.Count);
        Assert.Null(entities.SeasonPassEventRewards);
    }

    [Theory]
    [InlineData("../save.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file.json")]
    [InlineData("")]
    public void ARewardsFileNameThatIsNotPlainIsNeverFetched(string name)
    {
        using var logs = new LogCapture();
        var done = Fetch(name);
        StepFakeSeconds(until: () => done(), limit: 5);
        // The name has to be turned down before a request goes out; an error logged after a fetch
        // would not pass.
        Assert.Empty(fetchTimes);
        Assert.Contains(logs.Errors, l => l.Contains("Season pass rewards file name refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWhoseLevelsHaveAGapIsRefusedWholeByTheGameData()
    {
        using var logs = new LogCapture();
        Directory.CreateDirectory(LocalApi.SEASON_PASS_EVENT_REWARDS_DIR);
        // Key 1 is missing between 0 and 2, and the file is put where the loader reads it, so no
        // download is involved.
        File.WriteAllText(LocalApi.SEASON_PASS_EVENT_REWARDS_DIR + "gap.json", """{ "level": { "0": {}, "2": {} } }""");
        Run(entities.LoadSeasonalEventRewardFile("gap.json"));
        Assert.Null(entities.SeasonPassEventRewards);
        Assert.Contains(logs.Errors, l => l.Contains("SeasonalEventRewards/gap.json -- ", StringComparison.Ordinal) && l.Contains("gaps", StringComparison.Ordinal));
    }

    /// <summary>The waits announced before each new try, in seconds.</summary>
    private static List<int> Waits(LogCapture logs) =>
        [.. logs.Lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, "fetching again in (\\d+) s")).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Returns a delegate over the captured flag, so the caller can poll for the end. The flag
    /// tells only that the routine finished, not that a file arrived.
    /// </summary>
    private Func<bool> Fetch(string name)
    {
        var finished = false;
        var runner = new GameObject("rewards runner").AddComponent<Runner>();
        runner.StartCoroutine(Wrap(SeasonPassEventRewardsDownloadHandler.FetchUntilProcessed(runner, name, 1, () => currentEventId, () => entities.SeasonPassEventRewards != null), () => finished = true));
        return () => finished;
    }

    /// <summary>
    /// Steps half a second of fake time per frame while no fetch waits for the server, and no fake time while one
    /// does, so the request's own time limit (fake time) never runs out while the server answers in real time.
    /// </summary>
    private void StepFakeSeconds(Func<bool> until, double limit)
    {
        // A request adds to fetchTimes and its failure adds a wait line, so two fetches against
        // one wait means the second is unanswered. The other two terms let time run again after a
        // success or the pass's end, when no further wait line evens the counts.
        bool Waiting() => fetchTimes.Count > Waits(log).Count && entities.SeasonPassEventRewards == null && currentEventId == 1;

        var start = engine.Clock.RealtimeSeconds;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Reaching the limit returns quietly, so the caller's asserts must notice a condition that
        // was not met; only the real-time deadline fails here.
        while (!until() && engine.Clock.RealtimeSeconds - start < limit)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; last lines:\n" + string.Join("\n", engine.Log.Lines.TakeLast(6).Select(l => l.Message)));
            if (MainThread.Pending == 0)
            {
                // Gives the server's answer up to 2 ms of real time to arrive, which keeps frames
                // of zero fake time from spinning.
                MainThread.WaitForPost(TimeSpan.FromMilliseconds(2));
            }

            engine.Step(Waiting() ? 0f : 0.5f);
        }
    }

    private void OnSent(RequestBuilderParams request)
    {
        if (request.Path.StartsWith("getpublicfile/3/", StringComparison.Ordinal))
        {
            // Stamped with the fake clock, the one the waits run on, so the gaps can be compared
            // with the announced seconds.
            fetchTimes.Add(engine.Clock.RealtimeSeconds);
        }
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action done)
    {
        // Yielding the inner routine runs it to its end first, so done is called once, after the
        // last retry or a refusal.
        yield return routine;
        done();
    }

    private sealed class Runner : Behaviour
    {
    }
}
