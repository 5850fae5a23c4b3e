/*
 * Times the manager's Init alone, with all preparation kept outside the measured call. Setup
 * starts the engine, swaps in services that point at one shared host, and loads the chained
 * catalogue into that host once. Before each iteration FreshStart drops the previous manager,
 * gives the host a new save and fetches a manager, so Init does not meet the state left by an
 * earlier run. The host links the steps: the save and the catalogue are both read through it.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Data;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.SDK;

namespace Velmor.Bench.Missions;

/// <summary>
/// The missions manager's start over a catalogue of 300 missions (a chain: each needs the one before it finished)
/// with 20 missions in the save, 10 of them begun (aim: under 10 ms).
/// </summary>
[MemoryDiagnoser]
public class MissionsInitBenchmarks
{
    private TestEngine engine = null!;
    private GameServices.Scope services = null!;
    private BenchHost host = null!;
    private NarrativeMissionsManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        host = new BenchHost();
        // The scope is kept because Cleanup has to dispose it, which happens before the engine
        // goes.
        services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0, NarrativeMissions = host, StoryScreens = new QuietScreens() });
        var dialogs = new Dictionary<(int, int), DialogStep>();
        var records = new List<Narrative>();
        for (var i = 1; i <= 300; i++)
        {
            dialogs[(i, 1)] = new DialogStep { Text = "line " + i };
            records.Add(new Narrative
            {
                Id = "r" + i.ToString(CultureInfo.InvariantCulture),
                Next = "r" + (i + 1).ToString(CultureInfo.InvariantCulture),
                Minlevel = 1,
                LocName = new LanguageEntry { En = "mission " + i },
                Requiredcompletedmissions = i == 1 ? [] : ["r" + (i - 1).ToString(CultureInfo.InvariantCulture)],
                Steps =
                [
                    new Step { Type = 0, Id = "s01", Who = 6001 },
                    new Step { Type = 11, Id = "r", Standardcurrency = 10, Xp = 5 },
                ],
            });
        }

        host.Data.ProcessNarrativeMissions(records, dialogs);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        services.Dispose();
        engine.Dispose();
    }

    [IterationSetup]
    public void FreshStart()
    {
        // Init needs a manager that has not run yet, so the used one is destroyed before Instance
        // is read below; the first iteration may have none.
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        // 100 missions finished; the next 20 in the save, the first 10 of them begun on their dialog.
        host.Profile = new ProfileData { Stats = { PlayerLevel = 5 } };
        host.Profile.FinishedMissions.AddRange(Enumerable.Range(1, 100));
        for (var i = 101; i <= 120; i++)
        {
            // Missions 101 to 110 get step index 0, and 111 to 120 get -1.
            host.Profile.StartedMissions.Add(new MissionState { ID = i, CurrentStepIndex = i <= 110 ? 0 : -1 });
        }

        manager = NarrativeMissionsManager.Instance!;
    }

    [Benchmark]
    public int InitOver300MissionsWith20Started()
    {
        manager.Init();
        // Returning the count keeps the result in use for the benchmark runner.
        return manager.StartedMissions.Count;
    }

    private sealed class BenchHost : NarrativeMissionsHost
    {
        public BalanceData Data { get; } = new() { EventActive = static _ => false };

        public ProfileData Profile { get; set; } = new();

        /// <summary>
        /// Reads Profile on each call, so the save replaced in FreshStart is seen without swapping
        /// the services again.
        /// </summary>
        public override ProfileData? Save => Profile;

        public override BalanceData? Catalogue => Data;

        public override bool ServicesReady => true;

        /// <summary>
        /// Empty, so no saving cost enters the figure.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool IsCharacterUnlocked(int characterId) => true;
    }

    /// <summary>
    /// Ignores its callbacks, so a dialog or screen requested here never reports its end.
    /// </summary>
    private sealed class QuietScreens : IStoryScreens
    {
        public void ShowDialog(DialogData dialogData, Action onDialogEnd, Action? onSkipDialogs)
        {
        }

        public void CloseDialog()
        {
        }

        public void ShowMissionScreen(MissionState missionState, Action? onScreenClose)
        {
        }
    }
}
