/*
 * Measures frames with and without flying rewards, and the restart of saved ones, on a small HUD
 * scene. Setup builds the camera, canvas, manager and landing targets once for the three
 * benchmarks. Each benchmark has its own iteration setup, which first kills all tweens so that
 * earlier flights don't carry over. As BenchmarkDotNet by default runs a benchmark with an
 * iteration setup once per iteration, each measured call starts from that prepared state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.TweenAnimations;

namespace Velmor.Bench.Rewards;

/// <summary>
/// The reward fly-in: one frame with 100 rewards in flight (hop, curve and shrink tweens of 100 icons; aim: under
/// 0.5 ms), and the replay of 50 saved rewards after a restart (rebuild, schedule, start 50 flights; aim: under 5 ms).
/// </summary>
[MemoryDiagnoser]
public class FlyInBenchmarks
{
    private TestEngine engine = null!;
    private RewardAnimationsManager manager = null!;
    private BenchEconomy economy = null!;
    private readonly List<RecordInfo> saved = [];

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        engine.Backend.RecordFrames = false;
        economy = new BenchEconomy();
        EconomyServices.Current = economy;
        new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        var canvas = Canvas.Create("HUD");
        // Flights long enough that none lands while measured.
        RewardAnimationsManager.UseData(new RewardAnimationsManagerData { JumpXOffset = 60f, JumpHeight = 80f, JumpSpeed = 500f, RamdomizeJumpOffset = 20f, FlySpeed = 500f, ResizeSize = 0.5f, FlyCurveOffset = new Vector2(100f, -80f) });
        manager = new GameObject("Reward Animations").AddComponent<RewardAnimationsManager>();
        var container = RectTransform.Create("Container", canvas.RectTransform);
        container.Stretch();
        manager.SetAnimationContainer(container.GameObject);
        var target = RectTransform.Create("Soft", canvas.RectTransform);
        target.AnchorMin = target.AnchorMax = new Vector2(0.8f, 0.95f);
        target.SizeDelta = new Vector2(60f, 60f);
        // Both reward types used here, soft currency and experience, land on the same object,
        // anchored at 80% of the canvas width and 95% of its height.
        manager.RegisterRewardAnimationTarget(new RewardTarget { Target = target.GameObject, Type = RewardTargetType.SoftCurrency });
        manager.RegisterRewardAnimationTarget(new RewardTarget { Target = target.GameObject, Type = RewardTargetType.PlayerExperience });
        engine.Step();
        // Even indices earn soft currency and odd ones experience, 25 records of each: i = 4 gives
        // 14 soft, i = 5 gives 5 experience.
        for (var i = 0; i < 50; i++)
        {
            saved.Add(i % 2 == 0 ? new CurrencyRecord(EarnSource.BuildingProduction, CurrencyType.Soft, 10 + i).GetRecordInfo() : new ExperienceRecord(EarnSource.BuildingProduction, i).GetRecordInfo());
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EconomyServices.Current = null!;
        engine.Dispose();
    }

    [IterationSetup(Target = nameof(FrameWith100RewardsInFlight))]
    public void StartHundredFlights()
    {
        Tweening.KillAll();
        // Hides the icons the killed tweens were moving. It takes every Image found, so an image
        // added to the scene in Setup would be hidden too.
        foreach (var icon in GameObject.FindObjectsByType<Image>())
        {
            icon.GameObject.SetActive(false);
        }

        economy.Save!.RecordsInAnimation.Clear();
        for (var i = 0; i < 100; i++)
        {
            // The start points form a 10 by 10 grid, as i / 10 is integer division: i = 37 starts
            // at (7, 3).
            manager.PlayRecordAnimation(new Vector3(i % 10, i / 10, 0f), new CurrencyRecord(EarnSource.BuildingProduction, CurrencyType.Soft, 5));
        }

        // Stepped here so that the first frame after the starts stays out of the measured one.
        engine.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWith100RewardsInFlight()
    {
        engine.Step(1f / 60f);
        return manager.ActiveAnimationsCount;
    }

    [IterationSetup(Target = nameof(FrameWithoutRewards))]
    public void StopFlights()
    {
        Tweening.KillAll();
        foreach (var icon in GameObject.FindObjectsByType<Image>())
        {
            icon.GameObject.SetActive(false);
        }

        engine.Step(1f / 60f);
    }

    /// <summary>The same frame with no reward flying: the engine's own share of the frame above.</summary>
    [Benchmark]
    public int FrameWithoutRewards()
    {
        engine.Step(1f / 60f);
        return manager.ActiveAnimationsCount;
    }

    [IterationSetup(Target = nameof(ReplayOf50SavedRewards))]
    public void SaveFifty()
    {
        Tweening.KillAll();
        economy.Save!.RecordsInAnimation.Clear();
        // Copies the entries into the save's own list, so saved still holds its 50 for the next
        // iteration, whatever the replay does to that list.
        economy.Save.RecordsInAnimation.AddRange(saved);
    }

    [Benchmark]
    public int ReplayOf50SavedRewards()
    {
        manager.PlayUncompletedRewardsAnimation();
        return economy.Save!.RecordsInAnimation.Count;
    }

    /// <summary>
    /// Hands out one ProfileData for the whole run, so the list the iteration setups fill is the
    /// one seen through EconomyServices.Current.
    /// </summary>
    private sealed class BenchEconomy : EconomyServices
    {
        private readonly ProfileData save = new();

        public override ProfileData? Save => save;

        public override void SaveProfile()
        {
        }
    }
}
