using Velmor.API.OMeter;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.OMeter;
using Velmor.SDK;
using Velmor.Tests.Data;

namespace Velmor.Tests.Activities.OMeter;

/// <summary>
/// The O-meter on the fake clock: a profile, the trusted clock and the timer service, a catalogue, an economy that
/// notes its analytics, and a configuration of a 24-hour cycle, 300 points and booster milestones at 100, 200 and
/// 300 (changed by the test before the start when it needs another).
/// </summary>
internal sealed class OMeterWorld : IDisposable
{
    private readonly SaveTestWorld world;
    private readonly GameServices.Scope services;

    public OMeterWorld(Action<OMeterConfig>? edit = null, bool noConfig = false, bool start = true)
    {
        world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        Timers = world.StartTimers();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, new BalanceData());
        BalanceManager.Instance!.SetData();
        EconomyServices.Current = Economy;
        Economy.RecordAnalytics();
        Config = new OMeterConfig
        {
            TriggerLevel = 4,
            TimeCycle = 24,
            ScreenTitleLocKey = "ometer_title",
            TipLocKey = "ometer_tip",
            MaxPoints = 300,
            Milestones = [Milestone(100), Milestone(200), Milestone(300)],
        };
        edit?.Invoke(Config);
        var config = noConfig ? null : Config;
        services = GameServices.Swap(s => s with { OMeterData = () => (true, config) });
        if (start)
        {
            Start();
        }
    }

    public static OMeterMilestone Milestone(int points, string type = "booster", int id = 8201) =>
        new() { RequiredPoints = points, RewardType = type, RewardId = id, RewardAmount = 1 };

    public TestEngine Engine => world.Engine;

    public TimedActionsManager Timers { get; }

    public OMeterConfig Config { get; }

    public NotingEconomy Economy { get; } = new();

    public Stats Stats => Profile.Instance!.Data.Stats;

    public OMeterManager Manager { get; private set; } = null!;

    public OMeterManager Start()
    {
        Manager = OMeterManager.Instance!;
        Assert.True(Engine.StepUntil(() => OMeterManager.Initialized, 30), "the O-meter never started");
        return Manager;
    }

    /// <summary>The game closes (the meter goes with the run), the clock runs on.</summary>
    public void CloseFor(double seconds)
    {
        GameObject.Destroy(Manager.GameObject);
        Engine.Step();
        Engine.RunFor(seconds, fps: 1);
    }

    public long CycleSecondsLeft() => (long)Math.Round(Timers.CheckTimedActionProgress(Stats.OMeterCountdownActionId).TotalSeconds);

    public void Dispose()
    {
        services.Dispose();
        EconomyServices.Current = null!;
        world.Dispose();
    }

    internal sealed class NotingEconomy : EconomyServices
    {
        public List<string> Tracked { get; } = [];

        public override void SaveProfile()
        {
        }

        /// <summary>From now on the analytics events sent are written into <see cref="Tracked"/> in full.</summary>
        public void RecordAnalytics() => Velmor.Tests.Analytics.TrackedEvents.Into(Tracked);

        public override string Localize(string key) => "<" + key + ">";
    }
}
