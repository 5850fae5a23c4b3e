using BenchmarkDotNet.Attributes;
using Velmor.Analytics;
using Velmor.API.OMeter;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Lives;
using Velmor.OMeter;
using Velmor.SDK;

namespace Velmor.Bench.Rewards;

/// <summary>
/// Lives and the O-meter on the real profile and timer service: the regeneration credit after 30 days away
/// (aim: under 1 µs), and a whole day of game time stepped a second at a time with regeneration running, the O-meter's
/// cycle countdown and three followers (aim: under 100 ms).
/// </summary>
[MemoryDiagnoser]
public class LivesBenchmarks
{
    private const string Key = "0123456789abcdef0123456789ABCDEF";
    private TestEngine engine = null!;
    private LivesManager lives = null!;
    private GameServices.Scope? services;
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        engine.Backend.RecordFrames = false;
        BuildSettings.Use(new Dictionary<string, string> { [Encryption.KEY_SETTING] = Key });
        _ = Profile.Instance;
        engine.Step();
        var config = new OMeterConfig { TriggerLevel = 1, TimeCycle = 24, MaxPoints = 300, Milestones = [new OMeterMilestone { RequiredPoints = 100, RewardType = "booster", RewardId = 8201, RewardAmount = 1 }] };
        services = GameServices.Swap(s => s with { SendTimeRequest = InstantReply, OMeterData = () => (true, config) });
        var host = new GameObject("bench sync").AddComponent<Host>();
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        engine.StepUntil(() => AntiCheat.SynchronizedTime, 600);
        var timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        engine.StepUntil(() => TimedActionsManager.Initialized, 600);
        var catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        BalanceManager.Instance!.SetData();
        catalogue.Match3MaxLives = 5;
        catalogue.Match3FreeLifeCowndownTime = 480;
        EconomyServices.Current = new EconomyServices();
        Profile.Instance!.Data.LivesData.CurrentLives = 5;
        lives = new GameObject("Lives").AddComponent<LivesManager>();
        engine.StepUntil(() => LivesManager.Initialized, 60);
        _ = OMeterManager.Instance;
        engine.StepUntil(() => OMeterManager.Initialized, 60);
        for (var i = 0; i < 3; i++)
        {
            lives.Suscribe(new LivesSuscriber(_ => heard++, () => heard++, _ => heard++, _ => heard++, _ => heard++, _ => heard++));
            OMeterManager.Instance!.Subscribe(new OMeterSubscriber((_, _) => heard++, _ => heard++, _ => heard++, () => heard++, () => heard++));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        services?.Dispose();
        EconomyServices.Current = null!;
        engine.Dispose();
    }

    /// <summary>Full lives, the regeneration clock put 30 days behind: 5,400 cooldowns are credited in one division.</summary>
    [Benchmark]
    public int CheckLivesGainedAfter30DaysAway()
    {
        Profile.Instance!.Data.LivesData.LivesLostTimemark = TimedActionsManager.CurrentTime.AddDays(-30);
        lives.CheckLivesGained();
        return lives.Lives;
    }

    [IterationSetup(Target = nameof(ADayStepPerSecond))]
    public void LoseTwoLives() => lives.SpendLives(2);

    /// <summary>86,400 one-second frames: two lives regenerate, the countdowns tell their followers every second.</summary>
    [Benchmark]
    public int ADayStepPerSecond()
    {
        engine.RunFor(86_400, fps: 1);
        return heard;
    }

    private static System.Collections.IEnumerator InstantReply()
    {
        AntiCheat.OnServerGameTimeQuerySuccess("{\"result\":true,\"time\":" + (long)(Time.UtcNow - DateTime.UnixEpoch).TotalSeconds + "}", null);
        yield break;
    }

    private sealed class Host : Behaviour
    {
    }
}
