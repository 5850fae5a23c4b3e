/*
 * Sets up and drives the state that the live-event screen tests share. The constructor first
 * creates the shop world, because the engine, UI, save and catalogue exposed here are forwarded
 * from it, then swaps the event services and installs a screens factory. Tests next call StartPass
 * or StartCollection to put an event in motion, adjust PassStatus or CollectionStatus directly,
 * and open a dashboard with OpenPass or OpenCollection. Status must be set before a screen is
 * opened if the opening is meant to show it. Dispose has to run, since the service swap reaches
 * beyond this object.
 */
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.SpecialEvents;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Rewards;
using Velmor.SDK;
using Velmor.SpecialEvents;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Balance;
using Velmor.Tests.Shop;
using Velmor.UI;

namespace Velmor.Tests.Events.Screens;

/// <summary>
/// The shop's test world (save, clock, catalogue, pack offers, the local store) with a screen manager that holds
/// the live-event screens, the live-event scheduler reading <see cref="Entities"/>, and helpers that start a season
/// pass with a rewards file or a collection event with its elements.
/// </summary>
internal sealed class EventScreensWorld : IDisposable
{
    /// <summary>
    /// The JSON below repeats this id and the golden pack's id as literals, so changing either
    /// constant means changing the text too.
    /// </summary>
    public const int PASS = 1;
    public const int COLLECTION = 2;
    public const int GOLDEN_PACK = 61;
    public const int BOX_50 = 8001;
    public const int BOX_80 = 8002;

    /// <summary>
    /// The offer is tied to the pass by event 1 and to its product by offer 61. Its content names
    /// "premium" twice, 25 and 5, so a reader of the list must cope with a repeated type.
    /// </summary>
    public const string Packs = """
        [ { "offerId": 61, "packType": "SeasonPass", "event": 1, "percentageOff": 30, "name_localizationTag": "seasonPassPack_name", "desc_localizationTag": "seasonPassPack_desc",
            "packOfferContent": [ { "type": "premium", "value": 25 }, { "type": "standard", "value": 500 }, { "type": "eventxp", "value": 40 },
              { "type": "inventory", "value": 4 }, { "type": "event", "value": 30 }, { "type": "premium", "value": 5 } ] } ]
        """;

    public const string Products = """
        [ { "productIdentifier": "pack.golden", "referencePriceInDollars": 9.99, "rewardType": "pack", "packOfferId": 61 } ]
        """;

    /// <summary>
    /// Holds the swapped services until Dispose puts the previous ones back.
    /// </summary>
    private readonly GameServices.Scope services;

    public EventScreensWorld(string packs = Packs, string products = Products, bool store = false)
    {
        Shop = new ShopTestWorld(packs, products, withUI: true, withInventory: true);
        Log = new LogCapture();
        // The entities are read through a lambda on every request, so events that StartPass
        // assigns later are seen without another swap. The catalogue is reported ready at once, so
        // no event has to wait for it.
        services = GameServices.Swap(s => s with
        {
            LiveEventEntities = () => Entities,
            LiveEventsCatalogueReady = static () => true,
        });
        var table = EventScreenTemplates.Register(new UIScreensTable(), null)
            .AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(null));
        // The factory is replaced before any screen is requested, so the event screens and the
        // missing-resources popup are built from this table.
        UI.ScreensFactory = new UIScreensFactory(UI, table);
        Events = ActiveEventsManager.Instance!;
        if (store)
        {
            Shop.StartStore();
        }

        Engine.Step();
    }

    public ShopTestWorld Shop { get; }

    public LogCapture Log { get; }

    public APIEntities Entities { get; } = new();

    public ActiveEventsManager Events { get; }

    public TestEngine Engine => Shop.Engine;

    public UIManager UI => Shop.UI!;

    public ProfileData Save => Shop.Save;

    public BalanceData Catalogue => Shop.Catalogue;

    public SeasonalEventStatus PassStatus => Save.SeasonPassEventStatus;

    public CollectionEventStatus CollectionStatus => Save.CollectionEventStatus;

    /// <summary>
    /// Event windows are computed from this clock rather than the machine's, so they agree with the
    /// time the event manager itself reads.
    /// </summary>
    public static long Now => ActiveEventsManager.ServerNowUnix;

    /// <summary>A rewards file: per level a free currency reward and a golden gem reward unless changed.</summary>
    public static SeasonPassEventRewards PassRewards(int levels, Action<int, SeasonPassEventRewardLevel>? edit = null)
    {
        // Level is keyed by the zero-based level number, which is why the loop can assign entries
        // into an empty collection.
        var rewards = new SeasonPassEventRewards { EventId = PASS, Level = [] };
        // PassRewards(4) yields levels 0 to 3, with free amounts 10, 11, 12, 13 and golden amounts
        // 1, 2, 3, 4. Since the amounts all differ, a wallet total shows which level was paid.
        for (var level = 0; level < levels; level++)
        {
            var entry = new SeasonPassEventRewardLevel
            {
                ExperienceRequired = 100,
                FreeReward = new SeasonPassEventReward { Type = "standard", BinId = -1, Amount = 10 + level },
                GoldenReward = new SeasonPassEventReward { Type = "premium", BinId = -1, Amount = 1 + level },
            };
            // The edit runs after the defaults are filled in, so a test can replace one reward or
            // requirement and leave the others as they are.
            edit?.Invoke(level, entry);
            rewards.Level[level] = entry;
        }

        return rewards;
    }

    /// <summary>Starts the season pass (trial levels as given) and processes its rewards file.</summary>
    public SeasonPassEventData StartPass(SeasonPassEventRewards rewards, int trialStart = -1, int trialEnd = -1)
    {
        // The window opened ten seconds ago and ends 900,000 seconds from now, a little over ten
        // days, so stepping the engine in a test does not run out of it. RewardLevel is the
        // highest level index, one less than the number of levels.
        Entities.SeasonPassEvents =
        [
            new SeasonPassEvent
            {
                EventId = PASS,
                StartTimestamp = (int)(Now - 10),
                EndTimestamp = (int)(Now + 900_000),
                MinGameVersion = 0.5f,
                MinPlayerLevelRequired = 1,
                GT_FreeTrialStart = trialStart,
                GT_FreeTrialEnd = trialEnd,
                RewardLevel = rewards.Level!.Count - 1,
            },
        ];
        var passes = Events.SeasonPassEventsManager;
        passes.StartEvent(PASS);
        // Starting only sets the process going; the event data appears after some frames. The
        // rewards file can be processed only then, as it is applied to that data object.
        Assert.True(Engine.StepUntil(() => passes.CurrentSeasonPassEventData != null, 20), "the pass never started");
        var data = passes.CurrentSeasonPassEventData!;
        Assert.True(data.ProcessSeasonPassRewardsAndLevels(rewards));
        return data;
    }

    /// <summary>A building definition of the catalogue (price in event currency when given).</summary>
    public GridElementBaseData Building(int id, bool allowMultiple = false, int price = 10, int eventId = 0)
    {
        // The eventId argument only selects the currency of the price: above zero gives event
        // currency, otherwise soft. The id itself is not stored on the building.
        var data = new BuildingData
        {
            ElementId = id,
            Name = "element " + id,
            IsInVersion = true,
            AllowMultipleInstances = allowMultiple,
            BuyPrice = Currency.CreateCurrency(price, eventId > 0 ? CurrencyType.Event : CurrencyType.Soft, string.Empty),
        };
        Catalogue.AddGridElement(data);
        return data;
    }

    /// <summary>
    /// Writes the grid state straight into the save, so nothing is bought and the wallet stays as
    /// it was.
    /// </summary>
    public void PlaceInCity(int elementId) => Save.City.GridElementStates.Add(new GridElementState(elementId, ModeType.USR));

    /// <summary>
    /// Starts a collection event whose elements are the given buildings (event-currency prices), with the final
    /// reward building 3101 and loot boxes 8001 and 8002 defined unless told otherwise.
    /// </summary>
    public CollectionEventData StartCollection(int[] prices, bool defineBoxes = true, int rewardId = 3101)
    {
        var records = new List<Elements>();
        // Element ids count up from 3001, so prices [10, 20] give elements 3001 and 3002. More
        // than 100 prices would run into the default reward id 3101.
        for (var i = 0; i < prices.Length; i++)
        {
            var record = CatalogueWorld.Element(3001 + i, BalanceData.ElementType.Building, COLLECTION);
            record.Price = prices[i];
            record.Unit = 2;
            records.Add(record);
        }

        records.Add(CatalogueWorld.Element(rewardId, BalanceData.ElementType.Building, COLLECTION));
        if (defineBoxes)
        {
            records.Add(Box(BOX_50));
            records.Add(Box(BOX_80));
        }

        // The definitions enter the catalogue before the event data is loaded and started, and the
        // loot box manager is pointed at that same catalogue so both look up the same boxes.
        Catalogue.ProcessElements(records);
        LootBoxManager.Instance!.Catalogue = Catalogue;
        var data = new CollectionEventData();
        data.LoadEventData(new CollectionEvent
        {
            EventId = COLLECTION,
            StartTimestamp = (int)(Now - 10),
            EndTimestamp = (int)(Now + 900_000),
            RewardElementId = rewardId,
        });
        // The box ids are set even when defineBoxes is false, which gives a test an event that
        // names boxes the catalogue does not define.
        data.LootBox50Id = BOX_50;
        data.LootBox80Id = BOX_80;
        CollectionStatus.CurrentEventId = COLLECTION;
        // The finished data is handed over directly, so unlike StartPass no frames need to be
        // stepped before returning.
        Events.StartEvent(COLLECTION, data);
        return data;
    }

    private static Elements Box(int id)
    {
        var element = CatalogueWorld.Element(id, BalanceData.ElementType.LootBox);
        // There is a single component and its minimum and maximum are both 5, so the amount drawn
        // from the box is fixed.
        element.LootBoxConfigData = new LootBoxConfigData
        {
            Chance = 10,
            MaxLevelRequired = 99,
            LootBoxComponentConfigs = [new() { ComponentType = 2, Chance = 1, CurrencyMinValue = 5, CurrencyMaxValue = 5 }],
        };
        return element;
    }

    public SeasonPassEventScreen OpenPass()
    {
        SeasonPassEventScreen? screen = null;
        SeasonPassEventScreen.ShowSeasonPassEventScreen(s => screen = s);
        Assert.True(Engine.StepUntil(() => screen != null, 10), "the dashboard never opened");
        // The callback delivers the screen early; another half second lets its opening run on
        // before a test reads the slots or presses a button.
        Engine.RunFor(0.5);
        return screen!;
    }

    public CollectionEventScreen OpenCollection()
    {
        CollectionEventScreen? screen = null;
        CollectionEventScreen.ShowCollectionEventScreen(s => screen = s);
        Assert.True(Engine.StepUntil(() => screen != null, 10), "the dashboard never opened");
        // Returned as soon as the callback fires, without the extra half second that OpenPass
        // adds, so a test that depends on the opening having ended must run the engine itself.
        return screen!;
    }

    /// <summary>Closes a menu and lets its fade-out end.</summary>
    public void Close(MenuScreen screen)
    {
        screen.Close();
        Engine.RunFor(0.5);
    }

    public int Wallet(CurrencyType type) => Shop.Wallet(type);

    public void Dispose()
    {
        // Released in the reverse order of creation: the services go back first, while the shop
        // world they were laid over still exists.
        services.Dispose();
        Log.Dispose();
        Shop.Dispose();
    }
}
