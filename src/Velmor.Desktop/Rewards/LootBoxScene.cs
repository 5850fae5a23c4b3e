/*
 * Stages the loot-box screens, the HUD button and the flying gifts on top of the sample city, one
 * registered scene per stage name. Build prepares the catalogue, save, options and managers, then
 * hands over to a Director, which waits for the timers and switches on Stage to add boxes to the
 * saved LootBoxState and open the matching screen. Boxes come from Roll or are built by hand, and
 * they are put into the state before the screen that shows them opens. ContentPictures supplies
 * element pictures from disk, and SampleEconomy supplies options, sprites and texts.
 */
using System.Collections;
using System.Numerics;
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Desktop.Rewards;

/// <summary>
/// The loot-box screens over the sample city, with the sample chests and their skeleton "loot_box":
/// "lootbox-reveal" the reveal screen waiting for its tap, "lootbox-reveal-cards" the reveal held in the middle of
/// the opening with its three cards on the box's card bones, "lootbox-revealed" the opened box with its buttons,
/// "lootbox-pick" the pick screen (two Rare chests held, the free chest ready), "lootbox-bulk" its bulk popup,
/// "lootbox-contents" the contents of the Legendary chest, "lootbox-hud" the HUD button counting down its
/// cooldown with three chests waiting, and "gifts" a wave of gifts flying over the city.
/// </summary>
public static class LootBoxScene
{
    public const string REVEAL = "lootbox-reveal";
    public const string REVEAL_CARDS = "lootbox-reveal-cards";
    public const string REVEALED = "lootbox-revealed";
    public const string PICK = "lootbox-pick";
    public const string BULK = "lootbox-bulk";
    public const string CONTENTS = "lootbox-contents";
    public const string HUD = "lootbox-hud";
    public const string GIFTS = "gifts";

    /// <summary>
    /// Register walks this list, so a new stage constant has no scene until it is added here and
    /// given a case in Director.Run.
    /// </summary>
    public static readonly string[] Stages = [REVEAL, REVEAL_CARDS, REVEALED, PICK, BULK, CONTENTS, HUD, GIFTS];

    public static void Register()
    {
        foreach (var stage in Stages)
        {
            // The loop variable is new in each pass, so each lambda keeps its own stage name.
            SceneManager.Register(stage, _ => Build(stage));
        }
    }

    private static void Build(string stage)
    {
        // Without the game service no data version is known; the catalogue keeps only elements of this version.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { InVersionRange = static _ => true });
        LivesScene.PrepareCatalogue();
        // The city's objects are built for the gifts stage alone; the other stages get the grid
        // without them.
        City.CityGridScene.Build(withObjects: stage == GIFTS, arrange: null);
        var content = Application.ContentPath;
        var catalogue = BalanceManager.Instance!.Data!;
        // Set before ProcessElements, so the picture source is already in place when the elements
        // are processed.
        catalogue.AssetDatabase = new ContentPictures(content);
        catalogue.SetCurrencyDefs([CurrencyOf(CurrencyType.Soft, "COINS"), CurrencyOf(CurrencyType.Hard, "DOLLARS"), CurrencyOf(CurrencyType.Event, "EVENT_CURRENCY")]);
        catalogue.SetPictures(defaultItem: HudArt.Item, points: HudArt.OMeter, experience: HudArt.Level, life: HudArt.Life);
        var elements = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json"))) ?? [];
        catalogue.ProcessElements(elements.Where(e => e.Elemtype is 8 or 14));
        var options = CustomOptions.FromJson(File.ReadAllText(Path.Combine(content, "data", "custom_options.json"))) ?? new CustomOptions();
        // Edits the options object before it is handed to SampleEconomy below, which returns this
        // same instance from Options.
        if (stage == GIFTS)
        {
            // Four gifts at a brisk pace; the director sends the first wave at once, the next is ten minutes off.
            options.RandomCollectableReward_TimeLoopMin = 600;
            // Minimum and maximum are equal in each pair, which leaves no room for chance: 600
            // seconds between waves, 4 gifts, speed 3.
            options.RandomCollectableReward_TimeLoopMax = 600;
            options.RandomCollectableReward_AmountMin = 4;
            options.RandomCollectableReward_AmountMax = 4;
            options.RandomCollectableReward_SpeedMin = 3;
            options.RandomCollectableReward_SpeedMax = 3;
        }

        var save = Profile.Instance!.Data;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(480, CurrencyType.Hard, string.Empty)]);
        save.Stats.PlayerLevel = 6;
        save.FinishedMissions.Add(2);
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleEconomy(options));
        LocalSettings.UseConfirmations = false;

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        LootBoxTemplates.Register(UIScreensTable.Game, rounded);
        new GameObject("City UIManager").AddComponent<UIManager>();
        var manager = new GameObject("Loot Boxes").AddComponent<LootBoxManager>();
        // The manager gets the catalogue prepared above directly, and Director uses the manager
        // only after the timers have started.
        manager.Catalogue = catalogue;
        if (stage == GIFTS)
        {
            // The templates are registered before the gift manager is created, so they exist when
            // its first wave is sent.
            GiftTemplates.Register();
            new GameObject("Gifts").AddComponent<RandomCollectableRewardManager>();
        }

        var director = new GameObject("Loot Box Director").AddComponent<Director>();
        director.Stage = stage;
        director.Rounded = rounded;
    }

    /// <summary>
    /// The key is looked up again through Localize, so it must match a name in the localization
    /// file; the same three keys appear in GetLocalizedCurrencyName.
    /// </summary>
    private static CurrencyDef CurrencyOf(CurrencyType type, string key) => new() { CurrencyType = type, LocNameKey = key, CurrencySprite = HudArt.Currency(type) };

    private sealed class Director : Behaviour
    {
        public string Stage = REVEAL;
        public Sprite? Rounded;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Timers come first because the cooldown and the gift wave below both work with timed
            // actions.
            yield return LivesScene.StartTimers(this);
            var manager = LootBoxManager.Instance!;
            var state = Profile.Instance!.Data.LootBox;
            switch (Stage)
            {
                case REVEAL or REVEAL_CARDS or REVEALED:
                    yield return Reveal(manager, state);
                    break;
                case PICK or BULK:
                    // All three boxes are stored before the pick screen opens, so it finds two of
                    // id 8002 and one free 8001 in the state.
                    state.OnNewLootBox(Roll(manager, 8002, BoxKind.Purchase));
                    state.OnNewLootBox(Roll(manager, 8002, BoxKind.Match3));
                    state.OnNewLootBox(Roll(manager, 8001, BoxKind.Free));
                    LootBoxesPickScreen.ShowLootBoxesPickScreen();
                    if (Stage == BULK)
                    {
                        // Gives the pick screen time to become the current menu. If another menu
                        // is current by then, the cast gives null and no bulk popup is requested.
                        yield return new WaitForSeconds(0.3f);
                        (UIManager.Instance!.GetCurrentMenu() as LootBoxesPickScreen)?.OnPurchaseMoreRequested(8003);
                    }

                    break;
                case CONTENTS:
                    LootBoxContentPopup.ShowLootBoxContentPopup(manager.GetBoxInfoData(8004)!);
                    yield return new WaitForSeconds(0.3f);
                    if (UIManager.Instance!.GetOpenedPopupScreen<LootBoxContentPopup>() is { } popup)
                    {
                        // Opens the description of the second widget, so the box must list at
                        // least two contents; index 1 would throw otherwise.
                        popup.ContentWidgets[1].OpenDescription();
                    }

                    break;
                case GIFTS:
                    yield return new WaitUntil(static () => RandomCollectableRewardManager.Initialized);
                    // Calls the handler directly with the manager's own timer id, as if that timer
                    // had run out, so the first wave does not wait 600 seconds. The wait above
                    // ensures the manager is initialized before its handler is called.
                    RandomCollectableRewardManager.Instance!.OnTimedEvent(Profile.Instance!.Data.RandomCollectableReward.CreateGiftsTimedActionId, TimedActionsManager.ActionResult.Autocompleted);
                    break;
                case HUD:
                    yield return Hud(manager, state);
                    break;
                default:
                    break;
            }
        }

        // The Epic chest with three rewards: a Rare chest already held makes the open-next button count it.
        private IEnumerator Reveal(LootBoxManager manager, LootBoxState state)
        {
            // Built by hand instead of rolled, so each run shows the same three rewards: 320 soft
            // currency, 8 hard currency and two of item 5003.
            var box = new LootBox(8003, [new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 320), new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Hard, 8), new ItemRecord(Velmor.Analytics.EarnSource.Lootbox, 5003, 2)], LootBoxRarity.Epic, BoxKind.Purchase);
            state.OnNewLootBox(box);
            // A second box with the same id, 8003, stays in the state while the first is on
            // screen.
            state.OnNewLootBox(Roll(manager, 8003, BoxKind.Meter));
            LootBoxScreen.ShowLootBoxScreen(box, true);
            LootBoxScreen? screen = null;
            // Waits for the screen to be current and in the Showing state, because opening it
            // during its entry would overlap the transition. The predicate also fills screen for
            // the code below.
            yield return new WaitUntil(() => (screen = UIManager.Instance!.GetCurrentMenu() as LootBoxScreen) is { TransitionStatus: UITransitionStatus.Showing });
            var stage = Stage;
            // The plain reveal stage ends here with the box still closed, waiting for the user's
            // tap.
            if (stage == REVEAL)
            {
                yield break;
            }

            // A quicker reveal than the screen's own, so a short run reaches it.
            screen!._delayToShowReward = 0.25f;
            screen._delayToShowFXPostRewardDelay = 0.1f;
            screen.OpenLootBox();
            if (stage == REVEAL_CARDS)
            {
                // The cards' container becoming active marks the point from which the 0.45 seconds
                // are counted; a fixed wait from the opening would depend on the delays set above.
                yield return new WaitUntil(() => screen._rewardsSlotsContainer!.GameObject.ActiveSelf);
                yield return new WaitForSeconds(0.45f);
                // Freezes the opening half-way with the cards in view. It must follow the waits,
                // since scaled time no longer advances afterwards, and the value applies to the
                // whole engine, not just this scene.
                Time.TimeScale = 0f;
            }
        }

        private static IEnumerator Hud(LootBoxManager manager, LootBoxState state)
        {
            state.OnNewLootBox(Roll(manager, 8002, BoxKind.Purchase));
            state.OnNewLootBox(Roll(manager, 8001, BoxKind.Match3));
            state.OnNewLootBox(Roll(manager, 8004, BoxKind.Event));
            // 3 h 25 min 40 s is 10800 + 1500 + 40 = 12340 seconds.
            TimedActionsManager.Instance!.CreateTimedAction(out var id, TimedActionOrigin.LootBoxManager, 3 * 3600 + 25 * 60 + 40);
            // The id is stored before the status changes to Cooldown at the end, so the remaining
            // time can be found through the state.
            state.CoolDownTimedActionID = id;
            var ui = UIManager.Instance!;
            // Both anchors are the top right corner, so the offsets give a panel of 340 by 240
            // units, 20 away from the top and right edges.
            var panel = EconomyTemplates.Box(ui.GetScreensRoot()!, "HUD Corner", null, new Color(0f, 0f, 0f, 0.35f), Vector2.One, Vector2.One, new Vector2(-360f, -260f), new Vector2(-20f, -20f));
            var part = EconomyTemplates.Box(panel, "Loot Box", null, Color.FromRgba(44, 52, 72, 230), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-60f, -40f), new Vector2(60f, 80f));
            var icon = RectTransform.Create("Icon", part);
            icon.Stretch(12f);
            var image = icon.GameObject.AddComponent<Image>();
            image.Sprite = HudArt.Box;
            image.PreserveAspect = true;
            var hud = LootBoxHUDElement.Build(part, HudArt.Life, Color.FromRgba(236, 70, 84));
            hud.Enable(true);
            // Lets one frame pass so the newly built HUD element can start before the status
            // update reaches it.
            yield return null;
            manager.UpdateLootBoxStatus(LootBoxStatus.Cooldown);
        }

        /// <summary>
        /// Falls back to a Common box with 50 soft currency when the manager returns null, so
        /// callers always get a box with the id and kind they asked for.
        /// </summary>
        private static LootBox Roll(LootBoxManager manager, int id, BoxKind kind) =>
            manager.CreateLootBoxRecord(id, kind) ?? new LootBox(id, [new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 50)], LootBoxRarity.Common, kind);
    }

    /// <summary>The elements' pictures straight from the content folder.</summary>
    private sealed class ContentPictures(string content) : Velmor.Match3.IMatch3ElementAssets
    {
        /// <summary>
        /// Null results are stored too, so a missing picture is looked for on disk once and not on
        /// every request.
        /// </summary>
        private readonly Dictionary<int, Sprite?> loaded = [];

        /// <summary>
        /// Returns a loader, so the file is read when the picture is first needed. The
        /// pixelsPerUnit argument is not used, and the thumbnail loader shares the same picture and
        /// cache.
        /// </summary>
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => Load(element.Id);

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => Load(element.Id);

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;

        private Sprite? Load(int id)
        {
            if (!loaded.TryGetValue(id, out var sprite))
            {
                // The file name is the element id: element 5003 is read from
                // Resources/Elements/5003.png under the content folder.
                var path = Path.Combine(content, "Resources", "Elements", id + ".png");
                var texture = File.Exists(path) ? Texture2D.FromFile(path) : null;
                sprite = texture == null ? null : Sprite.Create(texture);
                loaded[id] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>The sample economy: the live save, the sample options, the HUD's pictures and the English texts.</summary>
    private sealed class SampleEconomy(CustomOptions options) : EconomyServices
    {
        /// <summary>
        /// Loaded once for the type and shared by its instances, so changes to the file appear
        /// after a restart.
        /// </summary>
        private static readonly Dictionary<string, string> Texts = LoadTexts();

        public override CustomOptions? Options => options;

        public override bool GameDataLoaded => true;

        /// <summary>
        /// Empty on purpose: boxes and currency changed in a scene are not written to disk by this
        /// service.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override Sprite? DefaultItemSprite => HudArt.Bomb;

        public override Sprite? PointsSprite => HudArt.OMeter;

        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

        /// <summary>
        /// Types other than Soft and Hard share the event currency's name. The result passes
        /// through Localize, so a missing text gives the key itself.
        /// </summary>
        public override string GetLocalizedCurrencyName(CurrencyType type) => Localize(type switch
        {
            CurrencyType.Soft => "COINS",
            CurrencyType.Hard => "DOLLARS",
            _ => "EVENT_CURRENCY",
        });

        private static Dictionary<string, string> LoadTexts()
        {
            var path = Path.Combine(Application.ContentPath, "data", "localization.json");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(path))
            {
                return texts;
            }

            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // Keeps entries whose value is an object with a non-null "en" text and passes over
                // the rest, so one untranslated entry does not stop the load.
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Object && entry.Value.TryGetProperty("en", out var en) && en.GetString() is { } value)
                {
                    texts[entry.Name] = value;
                }
            }

            return texts;
        }
    }
}
