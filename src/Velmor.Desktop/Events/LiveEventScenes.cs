/*
 * Sets up the season pass and the collection event on top of the sample city and brings them to a
 * chosen state. Register makes a scene of each name; Build reads the JSON files, points the
 * composition root at them, marks both events active, fills the catalogue and creates the
 * managers. A Director then waits for the clock and the event data, writes the stage's progress
 * into the save and opens the matching screen. Build and Director share the profile's save and the
 * ActiveEventsManager instance, and the save must be complete before a screen is shown.
 * SampleEvents supplies the pictures and inventory size and stores nothing.
 */
using System.Collections;
using System.Numerics;
using Velmor.API.Element;
using Velmor.API.IAP;
using Velmor.API.SpecialEvents;
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Shop;
using Velmor.SpecialEvents;
using Velmor.UI;

namespace Velmor.Desktop.Events;

/// <summary>
/// The live-event screens over the sample city with the sample season pass (its ten-level rewards file, the
/// golden ticket's trial over levels 2 to 5) and the sample collection event (ten elements). "season-pass" shows
/// the dashboard at level 3 without the golden pass, "season-pass-trial" with the trial taken, "season-pass-golden"
/// after buying the pass; "season-pass-hud" the city HUD with the pass button and its bar halfway through a level;
/// "golden-pass" the golden-pass popup and "golden-pass-bought" the same after a purchase on the local store;
/// "collection-event" the collection dashboard at 0 % and "collection-event-80" with eight of ten elements owned and
/// both loot boxes given. The save lives in memory.
/// </summary>
public static class LiveEventScenes
{
    public const string PASS = "season-pass";
    public const string PASS_TRIAL = "season-pass-trial";
    public const string PASS_GOLDEN = "season-pass-golden";
    public const string PASS_HUD = "season-pass-hud";
    public const string GOLDEN = "golden-pass";
    public const string GOLDEN_BOUGHT = "golden-pass-bought";
    public const string COLLECTION = "collection-event";
    public const string COLLECTION_80 = "collection-event-80";

    /// <summary>
    /// Used for activating the event, starting it and finding its pack, so it has to agree with the
    /// ids in the data files. The rewards file name in the Director carries its own 1.
    /// </summary>
    public const int PASS_ID = 1;
    public const int COLLECTION_ID = 2;

    /// <summary>
    /// Register goes through this list, so a new stage needs an entry here as well as a case in the
    /// Director.
    /// </summary>
    public static readonly string[] Names = [PASS, PASS_TRIAL, PASS_GOLDEN, PASS_HUD, GOLDEN, GOLDEN_BOUGHT, COLLECTION, COLLECTION_80];

    public static void Register()
    {
        foreach (var name in Names)
        {
            // The foreach variable is new in each round, so the stored delegate keeps its own name
            // and does not end up with the last one.
            SceneManager.Register(name, _ => Build(name));
        }
    }

    private static string Data(string file) => Path.Combine(Application.ContentPath, "data", file);

    private static void Build(string stage)
    {
        Rewards.LivesScene.PrepareCatalogue();
        var texts = new Velmor.API.APIEntities();
        // The texts are optional: without the file, the store hands out an empty set and the scene
        // goes on. The files read below have no such test, and a missing one stops the build with
        // an exception.
        if (File.Exists(Data("localization.json")))
        {
            texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(Data("localization.json")), Velmor.API.Localization.LanguageCode.en);
        }

        var entities = new Velmor.API.APIEntities
        {
            SeasonPassEvents = SeasonPassEvent.FromJson(File.ReadAllText(Data("seasonal_events.json"))),
            CollectionEvents = CollectionEvent.FromJson(File.ReadAllText(Data("collection_events.json"))),
            CustomOptions = Velmor.API.Options.CustomOptions.FromJson(File.ReadAllText(Data("custom_options.json"))),
        };
        // Copies the installed set with these members replaced. The delegates capture the two
        // objects made above, so repeated calls return the same data. Scheduling waits for the
        // synchronized time, which is why the Director starts the timers first.
        Velmor.Boot.CompositionRoot.Change(installed => installed with
        {
            LocalizationStore = () => texts,
            ServerCheck = null,
            InVersionRange = static _ => true,
            LiveEventEntities = () => entities,
            LiveEventsCatalogueReady = static () => true,
            LiveEventsCanSchedule = static () => AntiCheat.SynchronizedTime,
        });

        var map = City.CityGridScene.Build();
        var save = Profile.Instance!.Data;
        // Sample progress is written into the profile's own data, the object that the Director
        // fetches again later.
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty)]);
        save.Stats.PlayerLevel = 5;
        save.Match3Data.Level.CurrentLevel = 12;
        save.ActiveHudElementsMask = (HudElementType)3167;
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleEvents());

        // The events run before the catalogue reads their elements, so that it keeps them.
        var events = ActiveEventsManager.Instance!;
        events.SetEventAsActive(PASS_ID);
        events.SetEventAsActive(COLLECTION_ID);
        var catalogue = BalanceManager.Instance!.Data!;

        // The catalogue reads the event elements before the scheduler's first pass: it asks the running ids directly.
        catalogue.EventActive = id => events.IsEventActive(id);
        // Keeps elements that belong to an event, plus loot boxes, characters, skins and skin
        // cards whatever their event. A loot box with event id 0 passes by its type; another kind
        // with event id 0 is dropped. A file that parses to null counts as empty.
        catalogue.ProcessElements((Elements.FromJson(File.ReadAllText(Data("elementinfos_en.json"))) ?? []).Where(e => e.Eventid > 0 || e.Elemtype is (long)BalanceData.ElementType.LootBox or (long)BalanceData.ElementType.Character or (long)BalanceData.ElementType.Skin or (long)BalanceData.ElementType.SkinCard));
        // Read for its effect alone, after the loot-box elements have been handed to the
        // catalogue.
        _ = Velmor.Rewards.LootBoxManager.Instance;
        catalogue.ProcessPackOffers(JsonPackOffer.FromJson(File.ReadAllText(Data("packoffers.json"))));
        catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(File.ReadAllText(Data("default_in_app_purchases.json")))?.InAppPurchases);

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        // The templates go into the game's table before the UI manager is created; the purchase
        // popup is added afterwards through the table of the manager's own factory.
        EventScreenTemplates.Register(UIScreensTable.Game, rounded);
        GameHudTemplate.RegisterCityScreens(UIScreensTable.Game, rounded);
        var ui = new GameObject("City UIManager").AddComponent<UIManager>();
        InAppPurchasePopup.EnsureRegistered(ui.ScreensFactory.Table);
        new GameObject("Inventory").AddComponent<InventoryManager>();
        new GameObject("Pack Offers").AddComponent<PackOffersManager>();
        // Only this stage needs the city HUD, and it is built before the Director runs so that the
        // bar is there when the experience is added.
        if (stage == PASS_HUD)
        {
            var hud = GameHudTemplate.Build(ui.GetScreensRoot()!, rounded);
            hud.GameObject.SetActive(true);
            hud.QuickTransitionIn();
        }

        var director = new GameObject("Live Events Director").AddComponent<Director>();
        // Set after AddComponent, so the default PASS in the field applies only until this line.
        director.Stage = stage;
        director.Map = map;
    }

    private sealed class Director : Behaviour
    {
        public string Stage = PASS;
        public GridMap? Map;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var events = ActiveEventsManager.Instance!;
            var save = Profile.Instance!.Data;

            // The clock comes from the local server; the scheduler's first pass starts the sample events.
            yield return Rewards.LivesScene.StartTimers(this);
            yield return new WaitUntil(static () => ActiveEventsManager.Initialized);
            // An id of 0 or less means that no event is running. The scheduler may already have
            // started it, and the test avoids starting it a second time; the same goes for the
            // collection event.
            if (events.SeasonPassEventsManager.CurrentEventId <= 0)
            {
                events.SeasonPassEventsManager.StartEvent(PASS_ID);
            }

            if (events.CollectionEventsManager.CurrentEventId <= 0)
            {
                events.CollectionEventsManager.StartEvent(COLLECTION_ID);
            }

            // Both event data must be there, since the code below uses them without a null check,
            // whichever stage was chosen.
            yield return new WaitUntil(() => events.CurrentSeasonPassEventData != null && events.CurrentCollectionEventData != null);
            var rewardsFile = Path.Combine(Application.ContentPath, "data", "SeasonalEventRewards", "season_pass_1.json");
            // Levels and rewards come from a file of their own and are loaded before any stage
            // opens its screen.
            events.CurrentSeasonPassEventData!.ProcessSeasonPassRewardsAndLevels(SeasonPassEventRewards.FromJson(File.ReadAllText(rewardsFile)), rewardsFile);

            var pass = save.SeasonPassEventStatus;
            // Marks the explanation cards as already seen, for both events, so that the save does
            // not look like a first visit.
            pass.ShownEventExplanationCard = true;
            save.CollectionEventStatus.ShownEventExplanationCard = true;
            // The previous level is set to the same value, so the save holds no level gain that is
            // still to be shown.
            pass.EventLevel = 3;
            pass.PreviousEventLevel = 3;
            pass.EventExperience = 80;
            pass.ClaimedFreeRewards.AddRange([0, 1]);
            // This first switch only prepares the save, and the second one opens the screens.
            // Keeping them apart ensures that a dashboard finds the trial or the golden pass
            // already set when it opens.
            switch (Stage)
            {
                case PASS_TRIAL:
                    pass.FreeTrialActive = true;
                    pass.ClaimedGoldenRewards.Add(2);
                    break;
                case PASS_GOLDEN:
                    pass.GoldenPassActive = true;
                    pass.ClaimedGoldenRewards.AddRange([0, 1]);
                    break;
            }

            switch (Stage)
            {
                case PASS:
                case PASS_TRIAL:
                case PASS_GOLDEN:
                    SeasonPassEventScreen.ShowSeasonPassEventScreen(null);
                    break;
                case PASS_HUD:
                    // A gain that stays within the level: the bar moves to 80 of 160.
                    pass.EventExperience = 40;
                    // The pause leaves the bar at 40 for a moment. The gain then goes through the
                    // manager and not straight into the save, so that the bar has a change to
                    // follow: 40 + 40 = 80.
                    yield return new WaitForSecondsRealtime(0.3f);
                    events.SeasonPassEventsManager.AddEventExperience(40);
                    break;
                case GOLDEN:
                case GOLDEN_BOUGHT:
                    // Yielding the inner enumerator makes this coroutine wait until the whole
                    // purchase sequence has ended.
                    yield return Golden(Stage == GOLDEN_BOUGHT);
                    break;
                case COLLECTION:
                case COLLECTION_80:
                    if (Stage == COLLECTION_80)
                    {
                        var owned = 0;
                        // Goes through the elements of the collection event in the order the
                        // catalogue gives them; the reward element's id is passed along to the
                        // query.
                        foreach (var element in BalanceManager.Instance!.Data!.GetEventElementsData(COLLECTION_ID, events.CurrentCollectionEventData!.RewardElementId))
                        {
                            // The counter rises for each element, owned or not: the first eight
                            // see 0 to 7 and pass, the ninth sees 8 and fails. With fewer than
                            // eight elements, all of them are added.
                            if (owned++ < 8)
                            {
                                // Ownership is recorded in the save alone; this does not place the
                                // element on the city grid.
                                save.City.GridElementStates.Add(new GridElementState(element.ElementId, ModeType.USR));
                            }
                        }
                    }

                    CollectionEventScreen.ShowCollectionEventScreen(null);
                    break;
            }
        }

        /// <summary>
        /// Opens the golden-pass popup and, if buy is true, plays the purchase through to the end.
        /// Each wait checks a state and not a fixed time, because the store answers in later
        /// frames.
        /// </summary>
        private static IEnumerator Golden(bool buy)
        {
            var store = IAPManager.Instance!;
            // Setup only begins the work; the wait below ends when both the store and the pack
            // offers report that they are ready.
            store.Setup();
            yield return new WaitUntil(() => store.IsInitialized && PackOffersManager.Initialized);
            // Refreshes the offers before the pack is looked up, so that the search works on the
            // current list.
            PackOffersManager.Instance!.UpdateAvailablePackOffers();
            var pack = SeasonPassEventsManager.FindGoldenPassPack(PASS_ID);
            // Without a matching pack there is nothing to show, so the stage logs the cause and
            // ends with no popup.
            if (pack == null)
            {
                PlatformLog.Error("Live-event scene: the sample data have no golden pass for pass " + PASS_ID);
                yield break;
            }

            SeasonPassPackScreen.ShowSeasonPassPackPopup(pack);
            if (!buy)
            {
                yield break;
            }

            yield return new WaitForSecondsRealtime(0.3f);
            UIManager.Instance!.GetOpenedPopupScreen<SeasonPassPackScreen>()?.Buy();
            // A missing local store counts as not ready here, so once the wait is over the store
            // exists and has a question open, which the next line relies on.
            yield return new WaitUntil(static () => PlatformServices.LocalStore?.AwaitingConfirmation != null);
            PlatformServices.LocalStore!.AnswerConfirmation(true);
            // The flag in the save is the proof that the pass was granted; accepting the
            // confirmation alone does not show that yet.
            yield return new WaitUntil(static () => Profile.Instance!.Data.SeasonPassEventStatus.GoldenPassActive);
            PlatformLog.Info("Live-event scene: the golden pass was bought");

            // The player answers the store's success message; the golden-pass popup stays, bought.
            yield return new WaitForSecondsRealtime(0.3f);
            UIManager.Instance!.GetOpenedPopupScreen<InAppPurchasePopup>()?.Close();
        }
    }

    private sealed class SampleEvents : EconomyServices
    {
        private readonly InventoryLevelsData levels = new();

        /// <summary>
        /// Field initializers run before the constructor body, so levels exists here. One level of
        /// 40 slots and no further entry means that there is no larger size to upgrade to.
        /// </summary>
        public SampleEvents() => levels.LoadData([new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 40 }]);

        /// <summary>
        /// Does nothing, so saving through these services leaves no trace on disk.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? ExperienceSprite => HudArt.Experience;

        public override Sprite? PointsSprite => HudArt.OMeter;

        public override Sprite? LifeSprite => HudArt.Life;

        /// <summary>
        /// One picture serves all items; the id and the thumbnail flag make no difference.
        /// </summary>
        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override Sprite? DefaultItemSprite => HudArt.Box;
    }
}
