/*
 * Sets up the surroundings that the desire and special order tests run in, with an economy that
 * records calls instead of opening popups or charging anything. A test creates the world, loads
 * its elements with Load, and then calls StartDesires or StartOrders, which point the managers at
 * the same catalogue and step the engine until they are ready. The profile, the economy and the
 * managers are reached through static members, so a world has to be disposed when its test ends.
 */
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.Data;
using Velmor.Desires;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.SpecialOrders;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Balance;

namespace Velmor.Tests.Activities;

/// <summary>
/// Desires and special orders on the fake clock: the save, the trusted clock and the timer service, a catalogue of
/// the items and characters a test adds, an inventory of 100 slots and an economy that notes what it is asked.
/// </summary>
internal sealed class ActivityWorld : IDisposable
{
    private readonly SaveTestWorld world;
    private readonly GameServices.Scope services;

    /// <summary>
    /// The order matters: Save reads the static profile, so the level can be written only after
    /// StartProfile, and the economy with its slot capacity is in place before the InventoryManager
    /// is added and stepped to readiness.
    /// </summary>
    public ActivityWorld(int level = 5)
    {
        world = new SaveTestWorld();
        Log = new LogCapture();
        world.StartProfile();
        world.SyncClock();
        Timers = world.StartTimers();
        Velmor.Tests.Analytics.TrackedEvents.Into(Events, static (name, p) => $"{name} {p.GetValueOrDefault("elementId")} {p.GetValueOrDefault("amount")}");
        services = GameServices.Swap(s => s with { InVersionRange = static _ => true });
        Economy = new NotingEconomy();
        EconomyServices.Current = Economy;
        Save.Stats.PlayerLevel = level;
        // SaveSource is a delegate, so the catalogue gets the profile's current data at each call
        // rather than the object that existed here.
        Catalogue = new BalanceData { AssetDatabase = new NoPictures(), SaveSource = () => Save };
        new GameObject("Inventory").AddComponent<InventoryManager>();
        Assert.True(Engine.StepUntil(static () => InventoryManager.Initialized, 30), "the inventory never started");
    }

    public TestEngine Engine => world.Engine;

    public FakeClock Clock => world.Clock;

    public LogCapture Log { get; }

    /// <summary>The analytics events sent, as "name elementId amount".</summary>
    public List<string> Events { get; } = [];

    public TimedActionsManager Timers { get; }

    public NotingEconomy Economy { get; }

    public BalanceData Catalogue { get; }

    public CustomOptions Options { get; } = new();

    public ProfileData Save => Profile.Instance!.Data;

    public InventoryManager Inventory => InventoryManager.Instance!;

    /// <summary>
    /// Price and level come before the character ids, so both must be written out when ids are
    /// passed by position: Item(101, Rarity.Common, 10, 1, 2, 7) costs 10, requires level 1 and
    /// lists characters 2 and 7.
    /// </summary>
    public static Elements Item(int id, Rarity rarity, int price = 10, int level = 1, params int[] wishedBy)
    {
        var element = CatalogueWorld.Element(id, BalanceData.ElementType.Item);
        element.Itemrarity = (long)rarity;
        element.Price = price;
        element.Levelrequired = level;
        element.DesireCharacterIds = [.. wishedBy];
        return element;
    }

    public static Elements Character(int id) => CatalogueWorld.Element(id, BalanceData.ElementType.Character, 0, 0, "DesireCharacter");

    public static Elements OrderRewardBox(int id)
    {
        var element = CatalogueWorld.Element(id, BalanceData.ElementType.LootBox);
        // The smallest and largest currency values are both 40, so the amount cannot vary between
        // runs.
        element.LootBoxConfigData = new LootBoxConfigData
        {
            LootBoxType = 3,
            Chance = 10,
            MaxLevelRequired = 99,
            LootBoxComponentConfigs = [new() { ComponentType = 2, Chance = 1, CurrencyMinValue = 40, CurrencyMaxValue = 40 }],
        };
        return element;
    }

    /// <summary>Adds the elements, then reads the server options into the tuning.</summary>
    public void Load(params Elements[] elements)
    {
        Catalogue.ProcessElements(elements);
        Catalogue.ProcessCustomOptions(Options);
    }

    /// <summary>
    /// Adds to what is already held: 1 and then 3 of an item make 4. The assertion stops a test at
    /// once when the inventory refuses the items, instead of letting it fail later for an unclear
    /// reason.
    /// </summary>
    public void Hold(int itemId, int amount) => Assert.True(Inventory.AddItem(Velmor.Analytics.EarnSource.Unknown, itemId, amount, true));

    /// <summary>
    /// Keys the configurations by the level's text. The entry ("5", ["All"], 3, 600) gives level
    /// "5" at most 3 simultaneous desires and a ResetTime of 600; a level listed twice keeps its
    /// last entry.
    /// </summary>
    public static Dictionary<string, DesiresConfiguration> Levels(params (string Level, string[] Valid, int Max, int RestSeconds)[] entries)
    {
        var map = new Dictionary<string, DesiresConfiguration>(StringComparer.Ordinal);
        foreach (var (level, valid, max, rest) in entries)
        {
            map[level] = new DesiresConfiguration { ValidCharacters = [.. valid], MaxSimultaneousDesires = max, ResetTime = rest };
        }

        return map;
    }

    /// <summary>
    /// The manager's sources are replaced before the engine is stepped, because it initializes
    /// during those steps and would otherwise start without the test's catalogue, levels and
    /// characters. One more frame runs after that, before the caller looks at the result.
    /// </summary>
    public DesiresManager StartDesires(Dictionary<string, DesiresConfiguration>? levels, params int[] owned)
    {
        var manager = DesiresManager.Instance!;
        manager.Catalogue = Catalogue;
        manager.ConfigurationSource = () => levels;
        manager.CharactersWithDesires = () => [.. owned];
        manager.CharactersReady = static () => true;
        Assert.True(Engine.StepUntil(static () => DesiresManager.Initialized, 30), "the desires never started");
        Engine.Step();
        return manager;
    }

    public SpecialOrdersManager StartOrders()
    {
        var manager = SpecialOrdersManager.Instance!;
        manager.Catalogue = Catalogue;
        manager.HudReady = static () => true;
        // The loot box manager holds a catalogue reference of its own, so it has to be pointed at
        // the test's elements separately.
        Velmor.Rewards.LootBoxManager.Instance!.Catalogue = Catalogue;
        Assert.True(Engine.StepUntil(static () => SpecialOrdersManager.Initialized, 30), "the special orders never started");
        return manager;
    }

    /// <summary>The running timers of an origin (after a frame, which starts the ones just made).</summary>
    public int TimersOf(int origin)
    {
        Engine.Step();
        return Timers.GetTimedActions(origin).Count;
    }

    /// <summary>Runs the clock on, one frame a second, so timers end and their owners hear of it.</summary>
    public void RunFor(double seconds) => Engine.RunFor(seconds, fps: 1);

    /// <summary>
    /// The save world was created first and goes last, after what was set up on top of it. The
    /// static economy is cleared, so later code cannot write into this world's lists.
    /// </summary>
    public void Dispose()
    {
        services.Dispose();
        EconomyServices.Current = null!;
        Log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Keeps notes in lists that tests can compare, and reports the catalogue as ready and every
    /// item as active. Purchase takes no money: it notes the price and calls one callback before
    /// returning, chosen by PurchaseSucceeds.
    /// </summary>
    internal sealed class NotingEconomy : EconomyServices
    {
        public List<string> Tracked { get; } = [];

        public List<List<ItemRecord>> MissingOffers { get; } = [];

        public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

        public bool PurchaseSucceeds { get; set; } = true;

        public List<string> Purchases { get; } = [];

        private readonly InventoryLevelsData levels = new();

        public NotingEconomy() => levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 100 }]);

        public override ProfileData? Save => Profile.Instance?.Data;

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override bool IsItemIDActive(int id) => true;

        public override void SaveProfile()
        {
        }

        public override void TrackEvent(string eventName, string sourceName, int amount) => Tracked.Add($"{eventName} {sourceName} {amount}");

        /// <summary>
        /// A key without a text comes back unchanged, so only the texts a test checks need to be
        /// entered.
        /// </summary>
        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

        public override void ShowMissingResourcesPopup(Velmor.Analytics.MissingResourcesTrigger trigger, List<ItemRecord> missingItems, Action onSuccess, Action? onClose)
        {
            // Fresh records are stored, so later changes to the caller's list or its records do
            // not alter the note. The popup then counts as closed at once; onSuccess is not
            // called.
            MissingOffers.Add([.. missingItems.Select(r => new ItemRecord(r.SpendSource, r.ID, r.Amount))]);
            onClose?.Invoke();
        }

        public override void Purchase(Velmor.Analytics.SpendSource source, Currency price, Action onSuccess, Action? onFailure)
        {
            Purchases.Add($"{source} {price.Amount} {price.Type}");
            if (PurchaseSucceeds)
            {
                onSuccess();
            }
            else
            {
                onFailure?.Invoke();
            }
        }

        public override void ShowInventoryUpgradePopup() => Tracked.Add("upgrade popup");
    }

    /// <summary>
    /// Supplies loaders that yield no sprite and accepts each element as current, so none is
    /// dropped for its version or for being deprecated.
    /// </summary>
    private sealed class NoPictures : IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => null;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }
}
