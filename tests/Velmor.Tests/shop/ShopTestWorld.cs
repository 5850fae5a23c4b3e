using Velmor.API.IAP;
using Velmor.API.Options;
using Velmor.Bank.PackOffer;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SpecialEvents;
using Velmor.SDK;
using Velmor.Shop;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.Shop;

/// <summary>
/// A profile, the trusted clock and the timer service on the fake clock, a catalogue holding the packs and store
/// products a test gives (as server JSON), server options of the test's own, the live-event scheduler, and (when
/// asked) the pack offers manager and the store purchase manager on the local store, with a screen manager of the
/// city scene's name.
/// </summary>
internal sealed class ShopTestWorld : IDisposable
{
    private readonly SaveTestWorld world;
    private readonly GameServices.Scope services;
    private readonly Economy economy;

    public ShopTestWorld(string packsJson = "[]", string productsJson = "[]", Action<ProfileData>? prepare = null, bool startPacks = true, bool withUI = false, bool withInventory = false)
    {
        world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        Timers = world.StartTimers();
        services = GameServices.Swap(s => s with { InVersionRange = static _ => true, CurrentSceneName = () => Scene, LiveEventsCanSchedule = static () => true, LiveEventEntities = static () => null });
        economy = new Economy(this);
        EconomyServices.Current = economy;
        Catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, Catalogue);
        BalanceManager.Instance!.SetData();
        Catalogue.ProcessPackOffers(JsonPackOffer.FromJson(packsJson));
        Catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson("{\"inAppPurchase\":" + productsJson + "}")?.InAppPurchases);
        _ = ActiveEventsManager.Instance;
        Save.Stats.PlayerLevel = 5;
        Save.Match3Data.Level.CurrentLevel = 1;
        prepare?.Invoke(Save);
        if (withInventory)
        {
            economy.InventoryTable.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 10 }]);
            Inventory = new GameObject("Inventory").AddComponent<Velmor.Inventory.InventoryManager>();
            Assert.True(Engine.StepUntil(() => Velmor.Inventory.InventoryManager.Initialized, 30));
        }

        if (withUI)
        {
            UI = new GameObject("UIManager").AddComponent<UIManager>();
            UI.ScreensFactory = new UIScreensFactory(UI, new UIScreensTable());
            Engine.Step();
        }

        if (startPacks)
        {
            StartPacks();
        }
    }

    public string Scene { get; set; } = "scn_game";

    public TestEngine Engine => world.Engine;

    public TimedActionsManager Timers { get; }

    public BalanceData Catalogue { get; }

    public CustomOptions Options { get; } = new();

    public UIManager? UI { get; }

    public Velmor.Inventory.InventoryManager? Inventory { get; }

    public ProfileData Save => Profile.Instance!.Data;

    public PackOffersManager Packs { get; private set; } = null!;

    public IAPManager? Store { get; set; }

    public LocalStore LocalStore => PlatformServices.LocalStore!;

    public int Saves => economy.Saves;

    public List<string> Tracked => economy.Tracked;

    public int Wallet(CurrencyType type) => Save.Wallet.GetCurrency(type).Amount;

    public PackOfferData Pack(int id) => Catalogue.GetPackOfferData(id)!;

    public PackOffersManager StartPacks()
    {
        var host = new GameObject("Pack Offers");
        Packs = host.AddComponent<PackOffersManager>();
        Assert.True(Engine.StepUntil(() => PackOffersManager.Initialized, 60), "the pack offers manager never started");
        return Packs;
    }

    /// <summary>The game closes (the managers go), the clock runs on, and the next start finds the save and the timers.</summary>
    public void ClosePacks(double seconds)
    {
        GameObject.Destroy(Packs.GameObject);
        Engine.Step();
        Engine.RunFor(seconds, fps: 1);
    }

    public IAPManager StartStore()
    {
        PlatformServices.ResponseDelay = 0.1f;
        Store = IAPManager.Instance!;
        Store.Setup();
        Assert.True(Engine.StepUntil(() => Store.IsInitialized, 60), "the store never initialized");
        return Store;
    }

    /// <summary>The purchase manager goes and comes back, as at a restart of the game (the store stays the same).</summary>
    public IAPManager RestartStore()
    {
        GameObject.Destroy(Store!.GameObject);
        Engine.Step();
        return StartStore();
    }

    /// <summary>Lets game time pass, a frame every half second.</summary>
    public void Wait(double seconds) => Engine.RunFor(seconds, fps: 2);

    public long SecondsLeft(int id) => (long)System.Math.Round(Timers.CheckTimedActionProgress(id).TotalSeconds);

    public void Dispose()
    {
        EconomyServices.Current = null!;
        services.Dispose();
        world.Dispose();
    }

    private sealed class Economy(ShopTestWorld owner) : EconomyServices
    {
        public int Saves { get; private set; }

        public List<string> Tracked { get; } = [];

        public override CustomOptions? Options => owner.Options;

        public override bool GameDataLoaded => true;

        public Velmor.Inventory.InventoryLevelsData InventoryTable { get; } = new();

        public override Velmor.Inventory.InventoryLevelsData? InventoryLevels => InventoryTable;

        public override Velmor.Item.ItemData? GetItemData(int id) => new() { ID = id, Name = "item " + id };

        public override bool IsItemIDActive(int id) => true;

        /// <summary>The text table: every key reads as "text:" and the key.</summary>
        public override string Localize(string key) => "text:" + key;

        public override void SaveProfile()
        {
            Saves++;
            base.SaveProfile();
        }

        public override void TrackEvent(string eventName, string sourceName, int amount) => Tracked.Add($"{eventName} {sourceName} {amount}");
    }
}
