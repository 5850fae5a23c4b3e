using System.Numerics;
using Velmor.API.Options;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Rewards;
using Velmor.Tests.Data;

namespace Velmor.Tests.Rewards.Gifts;

/// <summary>A gifts manager whose map is a rectangle of the test's choosing.</summary>
public sealed class GiftsOnARectangle : RandomCollectableRewardManager
{
    public Rect Map { get; set; } = new(-8f, -4f, 16f, 8f);

    public override bool IsOnGrid(Vector3 position) => Map.Contains(new Vector2(position.X, position.Y));

    public override bool IsInMapBounds(Vector3 position) => Map.Contains(new Vector2(position.X, position.Y));
}

/// <summary>
/// A profile with the timer service on the fake clock, a camera over the origin (20 x 10 world units in view), the
/// gift template and the gift options (waves of 2 to 4 gifts every 60 to 120 s after mission 2, "r2").
/// </summary>
internal sealed class GiftWorld : IDisposable
{
    private readonly SaveTestWorld world = new();

    public GiftWorld(bool tutorialDone = true)
    {
        world.StartProfile();
        world.SyncClock();
        Timers = world.StartTimers();
        Log = new LogCapture();
        EconomyServices.Current = new Economy(this);
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = camera;
        GiftTemplates.Register();
        if (tutorialDone)
        {
            Save.FinishedMissions.Add(2);
        }
    }

    public TestEngine Engine => world.Engine;

    public LogCapture Log { get; }

    public TimedActionsManager Timers { get; }

    public Camera Camera { get; }

    public ProfileData Save => Profile.Instance!.Data;

    public RandomCollectableRewardState State => Save.RandomCollectableReward;

    public CustomOptions Options { get; } = new()
    {
        TutorialCompletedMission = "r2",
        RandomCollectableReward_AmountMin = 2,
        RandomCollectableReward_AmountMax = 4,
        RandomCollectableReward_TimeLoopMin = 60,
        RandomCollectableReward_TimeLoopMax = 120,
        RandomCollectableReward_SpeedMin = 1,
        RandomCollectableReward_SpeedMax = 3,
        RandomCollectableReward_CollectableId = 8501,
    };

    public GiftsOnARectangle? Manager { get; private set; }

    public GiftsOnARectangle Start()
    {
        Manager = new GameObject("Gifts").AddComponent<GiftsOnARectangle>();
        Assert.True(Engine.StepUntil(() => GiftsOnARectangle.Initialized, 60));
        return Manager;
    }

    /// <summary>Seconds left on the saved wave timer.</summary>
    public double WaveSecondsLeft => Timers.CheckTimedActionProgress(State.CreateGiftsTimedActionId).TotalSeconds;

    /// <summary>Moves the clock past the wave timer and lets the frame deliver it.</summary>
    public void EndWaveTimer()
    {
        Engine.Clock.Advance(TimeSpan.FromSeconds(WaveSecondsLeft + 1));
        Engine.Step(0.02f);
        Engine.Step(0.02f);
    }

    public List<RandomCollectableReward> Gifts => [.. Manager!.Gifts];

    public void Dispose()
    {
        EconomyServices.Current = null!;
        Log.Dispose();
        world.Dispose();
    }

    private sealed class Economy(GiftWorld world) : EconomyServices
    {
        public override CustomOptions? Options => world.Options;

        public override bool GameDataLoaded => true;
    }
}
