using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Bench.Analytics;

/// <summary>
/// One "earnSoft" built by its builder and handed through the front door and the main tracker to the marketing
/// service's wrapper, which queues it for the local client (development mode holds calls in its throughput
/// buffer, so what is measured is the game's side, not the local client's log file). Aim: under 5 µs and 1 KB.
/// </summary>
[MemoryDiagnoser]
public class TrackEventBenchmarks
{
    public const int EVENTS_PER_ITERATION = 10_000;

    private TestEngine? engine;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string>
        {
            [MarketingSdkWrapper.APP_ID] = "vlm_0000000000000000000000000000000000000000000",
            [MarketingSdkWrapper.PRODUCTION_KEY] = "prod_0000000000000000000000000000000000000000000",
            [MarketingSdkWrapper.DEVELOPMENT_KEY] = "dev_0000000000000000000000000000000000000000000",
        });
        PlatformServices.ResponseDelay = 0f;
        TrackingManager.SetTracker(new MarketingTracker());
        TrackingManager.SetUUID("bench-player");
        TrackingManager.SetUserAttributes(new Dictionary<string, string> { ["publicVersion"] = "1.0.0" });
        engine.StepUntil(() => MarketingSdkWrapper.HasStarted, 100);
        if (!MarketingSdkWrapper.HasStarted)
        {
            throw new InvalidOperationException("the local marketing client did not start");
        }
    }

    [IterationSetup]
    public void HoldCalls() => MarketingSdkWrapper.ToggleDebugger();

    /// <summary>Development mode off again: the held calls go to the local client (not measured).</summary>
    [IterationCleanup]
    public void ReleaseCalls() => MarketingSdkWrapper.ToggleDebugger();

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark(OperationsPerInvoke = EVENTS_PER_ITERATION)]
    [InvocationCount(1)]
    public void EarnSoft()
    {
        for (var i = 0; i < EVENTS_PER_ITERATION; i++)
        {
            CurrencyEvents.EarnSoft(EarnSource.DailyBonus, 120);
        }
    }
}

/// <summary>
/// The hand-over when the player's id arrives with 10,000 events waiting at the front door: every one goes to
/// the main tracker, which buffers them until its service starts (the normal boot: the id comes before the
/// service's start). Aim: under 20 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30)]
public class FlushBenchmarks
{
    public const int PENDING = 10_000;

    private TestEngine? engine;

    [GlobalSetup]
    public void Setup() => engine = TestEngine.Start();

    [IterationSetup]
    public void Queue()
    {
        // A fresh front door with a tracker but no id yet, and the events waiting in it.
        TrackingManager.Dispose();
        engine!.Step();
        TrackingManager.SetTracker(new MarketingTracker());
        for (var i = 0; i < PENDING; i++)
        {
            TrackingManager.Track(new TrackingEvent("earnSoft")
                .Set("amount", "120")
                .Set("amountRange", "100-250")
                .Set("playerLevel", "4")
                .Set("softEarnSource", "DailyBonus"));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine?.Dispose();

    [Benchmark]
    public void FlushTenThousandPendingEvents() => TrackingManager.SetUUID("bench-player");
}
