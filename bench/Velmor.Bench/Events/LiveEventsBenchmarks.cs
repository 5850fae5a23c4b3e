using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velmor.API;
using Velmor.API.SpecialEvents;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.SpecialEvents;

namespace Velmor.Bench.Events;

/// <summary>A headless engine with a profile, the trusted clock synchronised and the live events reading <see cref="Entities"/>.</summary>
internal sealed class BenchLiveEvents : IDisposable
{
    private readonly GameServices.Scope services;

    public BenchLiveEvents()
    {
        Engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = "0123456789abcdef0123456789ABCDEF" });
        DeviceClock.UtcOffsetOverride = TimeSpan.Zero;
        _ = Profile.Instance;
        Engine.Step();
        Profile.Instance!.Data.Stats.PlayerLevel = 1;
        var server = Engine.Clock.UtcNow;
        services = GameServices.Swap(s => s with
        {
            SendTimeRequest = () => Reply(server),
            LiveEventEntities = () => Entities,
            LiveEventsCanSchedule = static () => true,
            LiveEventsCatalogueReady = static () => true,
            InVersionRange = static version => version <= 1.0,
        });
        var host = new GameObject("clock sync").AddComponent<Host>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        Engine.StepUntil(() => AntiCheat.SynchronizedTime, 600);
    }

    public TestEngine Engine { get; }

    public APIEntities Entities { get; } = new();

    public static long Now => ActiveEventsManager.ServerNowUnix;

    /// <summary>Per kind, <paramref name="count"/> back-to-back events filling the next year from now.</summary>
    public void FillYear(int count)
    {
        var now = Now;
        var length = 365L * 86_400 / System.Math.Max(1, count);
        Entities.SeasonPassEvents = [.. Enumerable.Range(0, count).Select(k => new SeasonPassEvent { EventId = 1 + k, StartTimestamp = (int)(now + (k * length)), EndTimestamp = (int)(now + ((k + 1) * length)), MinGameVersion = 0.5f, MinPlayerLevelRequired = 1 })];
        Entities.CollectionEvents = [.. Enumerable.Range(0, count).Select(k => new CollectionEvent { EventId = 1001 + k, StartTimestamp = (int)(now + (k * length) + 3600), EndTimestamp = (int)(now + ((k + 1) * length) - 3600), MinGameVersion = 0.5f, MinPlayerLevelRequired = 1 })];
    }

    /// <summary>A fresh scheduler through its first pass and its starts.</summary>
    public ActiveEventsManager StartScheduler()
    {
        ActiveEventsManager.Dispose();
        Engine.Frames(2);
        var scheduler = ActiveEventsManager.Instance!;
        Engine.StepUntil(() => ActiveEventsManager.Initialized, 20);
        Engine.Frames(2);
        return scheduler;
    }

    public void Dispose()
    {
        services.Dispose();
        Engine.Dispose();
    }

    private static System.Collections.IEnumerator Reply(DateTime server)
    {
        var unix = (server - DateTime.UnixEpoch).TotalSeconds;
        AntiCheat.OnServerGameTimeQuerySuccess(
            "{\"result\":true,\"time\":" + unix.ToString(CultureInfo.InvariantCulture) + "}",
            server.ToString("r", CultureInfo.InvariantCulture));
        yield break;
    }

    private sealed class Host : Behaviour
    {
    }
}

/// <summary>
/// The scheduler over one year of server time in frames of one minute, 50 back-to-back events of each kind, with
/// a scheduling pass once a day (a level-up or a launch); the watches and the ends run in the frames. Aim: under 200 ms.
/// </summary>
[MemoryDiagnoser]
public class LiveEventsYearBenchmark
{
    private const int MINUTES_IN_A_YEAR = 365 * 24 * 60;

    private BenchLiveEvents world = null!;
    private ActiveEventsManager scheduler = null!;

    /// <summary>Records per kind (0: the scheduler with nothing to run).</summary>
    [Params(0, 50)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup() => world = new BenchLiveEvents();

    [IterationSetup]
    public void StartYear()
    {
        world.FillYear(Records);
        scheduler = world.StartScheduler();
    }

    [Benchmark]
    public int OneYearInMinuteFrames()
    {
        for (var minute = 0; minute < MINUTES_IN_A_YEAR; minute++)
        {
            if (minute % 1440 == 0)
            {
                scheduler.InitializeAndStartEvents();
            }

            world.Engine.Step(60f);
        }

        return scheduler.ActiveEventsIds.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}

/// <summary>The same year of minute frames with no scheduler: what the engine's frames cost on their own.</summary>
[MemoryDiagnoser]
public class EngineYearBaselineBenchmark
{
    private BenchLiveEvents world = null!;

    [GlobalSetup]
    public void Setup() => world = new BenchLiveEvents();

    [Benchmark]
    public void OneYearInMinuteFramesWithoutEvents()
    {
        for (var minute = 0; minute < 365 * 24 * 60; minute++)
        {
            world.Engine.Step(60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}

/// <summary>The time left of a running event, as pack offers tied to it ask for it. Aim: under 100 ns.</summary>
[MemoryDiagnoser]
public class EventRemainingTimeBenchmark
{
    private BenchLiveEvents world = null!;
    private ActiveEventsManager scheduler = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new BenchLiveEvents();
        world.FillYear(50);
        scheduler = world.StartScheduler();

        // The collection event starts an hour in: its watch starts it.
        world.Engine.Frames(130, 60f);
        if (scheduler.GetEventRemainingTimeByEventID(1) <= 0 || scheduler.GetEventRemainingTimeByEventID(1001) <= 0)
        {
            throw new InvalidOperationException("The first events of both kinds should be running");
        }
    }

    [Benchmark]
    public long SeasonPassRemainingTime() => scheduler.GetEventRemainingTimeByEventID(1);

    [Benchmark]
    public long CollectionRemainingTime() => scheduler.GetEventRemainingTimeByEventID(1001);

    [Benchmark]
    public long NotRunning() => scheduler.GetEventRemainingTimeByEventID(77);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
