using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Lives;
using Velmor.Tests.Data;

namespace Velmor.Tests.Rewards.Lives;

/// <summary>
/// A profile, the trusted clock and the timer service on the fake clock, a catalogue of 5 lives, a 480 s cooldown
/// and a refill of 150 gems, the plain economy (wallet of the save), and a lives manager started on it.
/// </summary>
internal sealed class LivesWorld : IDisposable
{
    private readonly SaveTestWorld world;

    public LivesWorld(int lives = 5, long cooldown = 480, Action<ProfileData>? prepare = null, bool start = true)
    {
        world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        Timers = world.StartTimers();
        Catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, Catalogue);
        BalanceManager.Instance!.SetData();
        Catalogue.Match3MaxLives = 5;
        Catalogue.Match3FreeLifeCowndownTime = cooldown;
        Catalogue.Match3RefillCost = 150;
        EconomyServices.Current = new Economy();
        Save.LivesData.CurrentLives = lives;
        prepare?.Invoke(Save);
        if (start)
        {
            Start();
        }
    }

    public TestEngine Engine => world.Engine;

    public TimedActionsManager Timers { get; }

    public BalanceData Catalogue { get; }

    public ProfileData Save => Profile.Instance!.Data;

    public LivesData Data => Save.LivesData;

    public LivesManager Manager { get; private set; } = null!;

    public DateTime Now => TimedActionsManager.CurrentTime;

    public int Soft => Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

    public LivesManager Start(bool consumeOnInit = true)
    {
        var host = new GameObject("Lives");
        host.SetActive(false);
        Manager = host.AddComponent<LivesManager>();
        Manager.canConsumeLifeOnInit = consumeOnInit;
        host.SetActive(true);
        Assert.True(Engine.StepUntil(() => LivesManager.Initialized, 30), "the lives manager never started");
        return Manager;
    }

    /// <summary>The game closes (the manager goes), the clock runs on, and the next start will find the save.</summary>
    public void CloseFor(double seconds)
    {
        GameObject.Destroy(Manager.GameObject);
        Engine.Step();
        Engine.RunFor(seconds, fps: 2);
    }

    /// <summary>Lets game time pass, a frame every half second.</summary>
    public void Wait(double seconds) => Engine.RunFor(seconds, fps: 2);

    /// <summary>Seconds left on a timer (whole seconds, rounded).</summary>
    public long SecondsLeft(int id) => (long)Math.Round(Timers.CheckTimedActionProgress(id).TotalSeconds);

    public void Dispose()
    {
        EconomyServices.Current = null!;
        world.Dispose();
    }

    private sealed class Economy : EconomyServices
    {
        public override void SaveProfile()
        {
        }
    }
}
