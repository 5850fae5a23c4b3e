/*
 * Builds a playable slice of the economy from sample data and drives it to one of the stages.
 * Register ties a stage name to Build, which installs one SampleEconomy as both the economy
 * services and the purchase popups, then creates the UI manager, the HUD and the inventory, and
 * hands the stage to an EconomyDirector. The director's coroutine waits for the inventory and then
 * acts as the player would, adding items or money, or pressing buttons on the opened screens.
 * SampleEconomy holds the shared state: the director changes its wallet, and its timer methods
 * answer for the action id that SampleJob reports. The services go in before the components that
 * work with them are created, and that order should be kept.
 */
using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Desktop.Economy;

/// <summary>
/// The economy's screens on sample data, without the rest of the game: a soft and a hard counter on a HUD bar,
/// and one of three stages. "inventory" opens the inventory menu with twelve stacks and counts the soft
/// counter up from 100 to 150 a moment later; "inventory-upgrade" fills the inventory and tries to add one more
/// item, which opens the upgrade popup; "wallet-count" counts the soft counter up from 100 to 1,100 from 0.8 s
/// on; "skip" shows a running job on the in-progress screen and opens the
/// skip popup from its button; "rewarded-video" goes on from the skip popup to its video button, which plays a
/// local rewarded video of 5 s on the video card. The catalogue and the save are made here in memory.
/// </summary>
public static class EconomyScene
{
    public const string INVENTORY = "inventory";
    public const string UPGRADE = "inventory-upgrade";
    public const string SKIP = "skip";
    public const string WALLET = "wallet-count";
    public const string VIDEO = "rewarded-video";

    private static readonly Color Backdrop = Color.FromRgba(22, 26, 36);
    private static readonly Color Hud = Color.FromRgba(46, 90, 160);

    /// <summary>
    /// The position gives the item id less one: "Plank" is id 1 and "Ink" is id 14. Inserting a
    /// name in the middle shifts the later ids, which the stages and the inventory levels refer to
    /// by number.
    /// </summary>
    private static readonly string[] ItemNames = ["Plank", "Brick", "Nail", "Rope", "Glass", "Clay", "Wool", "Flour", "Apple", "Fish", "Honey", "Shell", "Stone", "Ink"];

    /// <summary>Registers one of the economy's scenes by its name.</summary>
    public static void Register(string name) => SceneManager.Register(name, scene => Build(name));

    /// <summary>
    /// The stage changes nothing here but the director's field, so the stages share the same
    /// camera, HUD, save and inventory.
    /// </summary>
    private static void Build(string stage)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.AddComponent<Camera>().BackgroundColor = Backdrop;
        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        var services = new SampleEconomy();
        Velmor.Boot.CompositionRoot.InstallEconomy(services);
        EconomyTemplates.Register(UIScreensTable.Game, rounded);

        var managerObject = new GameObject("Economy UIManager");
        var manager = managerObject.AddComponent<UIManager>();
        // The with expression copies the installed set and replaces a single member, so what
        // InstallEconomy put in place stays. The same object now answers purchase popups, which is
        // how a purchase can go through without a dialog.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { PurchasePopups = services });
        BuildHud(manager.GetScreensRoot()!, rounded);
        new GameObject("Inventory").AddComponent<InventoryManager>();
        var director = managerObject.AddComponent<EconomyDirector>();
        // Stage and Services are filled in after AddComponent returns, so the director must not
        // read them while it is being constructed; it reads them in the coroutine that Start
        // begins.
        director.Stage = stage;
        director.Services = services;
    }

    private static void BuildHud(RectTransform screensRoot, Sprite rounded)
    {
        var root = BaseScreen.CreateRoot("Home Screen", screensRoot);
        var bar = RectTransform.Create("Top Bar", root);
        // Both anchors lie on the top edge and span the full width, so the offsets alone give the
        // height: from -80 to 0 makes a strip 80 units high.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.OffsetMin = new Vector2(0f, -80f);
        bar.OffsetMax = Vector2.Zero;
        bar.GameObject.AddComponent<Image>().Color = Hud;
        // A counter is 280 wide, so the soft one covers 40 to 320 and the hard one 360 to 640,
        // with a gap of 40 between them.
        Counter(bar, CurrencyType.Soft, 40f, rounded);
        Counter(bar, CurrencyType.Hard, 360f, rounded);
        var home = root.GameObject.AddComponent<HomeScreen>();
        // The root is activated once the counters and the HomeScreen component are in place, and
        // the quick transition follows on the active object.
        root.GameObject.SetActive(true);
        home.QuickTransitionIn();
    }

    private static void Counter(RectTransform bar, CurrencyType type, float x, Sprite rounded)
    {
        var rt = RectTransform.Create(type + " Counter", bar);
        rt.AnchorMin = new Vector2(0f, 0.5f);
        rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.OffsetMin = new Vector2(x, -30f);
        rt.OffsetMax = new Vector2(x + 280f, 30f);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = rounded;
        back.Type = ImageType.Sliced;
        // A border of 16 on each side encloses the sprite's corner radius of 14, so the round
        // corners keep their shape and the middle is what stretches.
        back.SliceBorder = new Vector4(16f);
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        var icon = RectTransform.Create("Icon", rt);
        icon.AnchorMin = new Vector2(0f, 0.5f);
        icon.AnchorMax = new Vector2(0f, 0.5f);
        // The icon is 48 by 48 and ends at x 56; the amount below starts at 70, which leaves 14
        // between them.
        icon.OffsetMin = new Vector2(8f, -24f);
        icon.OffsetMax = new Vector2(56f, 24f);
        var iconImage = icon.GameObject.AddComponent<Image>();
        var amount = RectTransform.Create("Amount", rt);
        amount.Stretch();
        // Stretch fills the counter first, then the left edge alone is moved in. The other way
        // round, Stretch would overwrite the offset.
        amount.OffsetMin = new Vector2(70f, 0f);
        var label = amount.GameObject.AddComponent<Label>();
        label.FontSize = 36f;
        label.Color = Color.FromRgba(236, 240, 246);
        label.Alignment = TextAnchor.MiddleLeft;
        var badge = RectTransform.Create("Badge", rt);
        badge.AnchorMin = new Vector2(1f, 1f);
        badge.AnchorMax = new Vector2(1f, 1f);
        // The badge is a square of 24 around the top right corner: 16 reach into the counter and 8
        // stick out on both sides.
        badge.OffsetMin = new Vector2(-16f, -16f);
        badge.OffsetMax = new Vector2(8f, 8f);
        badge.GameObject.AddComponent<Image>().Color = Color.FromRgba(230, 60, 60);
        // The display gets its parts by direct assignment, so the label, icon and badge have to
        // exist by now. The currency type tells the two counters apart.
        var display = rt.GameObject.AddComponent<WalletDisplay>();
        display._currencyType = type;
        display._amount = label;
        display._icon = iconImage;
        display._notification = badge.GameObject;
    }

    /// <summary>Runs the stage once the inventory is up.</summary>
    private sealed class EconomyDirector : Behaviour
    {
        public string Stage = INVENTORY;
        /// <summary>
        /// Null only until Build assigns it, right after the component is added; the null-forgiving
        /// mark relies on that.
        /// </summary>
        public SampleEconomy Services = null!;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // The inventory instance is used without a null check below, so nothing may run before
            // it reports that it is ready.
            yield return new WaitUntil(() => InventoryManager.Initialized);
            var ui = UIManager.Instance!;
            var inventory = InventoryManager.Instance!;
            // A stage name without a case falls through the switch and leaves just the HUD on
            // view.
            switch (Stage)
            {
                case INVENTORY:
                    // Odd ids get two pieces and even ids one: six times 2 plus six times 1 makes
                    // 18, below the 20 of the first inventory level, so this stage does not reach
                    // the limit.
                    for (var id = 1; id <= 12; id++)
                    {
                        inventory.AddItem(EarnSource.Unknown, id, (id % 2) + 1, true);
                    }

                    InventoryGUI.ShowInventoryScreen();
                    // The pause lets the opened screen stand with 100 coins before the 50 arrive,
                    // so that the change can be seen.
                    yield return new WaitForSeconds(0.8f);
                    Services.Save!.Wallet.Add(EarnSource.Match3Level, Currency.CreateCurrency(50, CurrencyType.Soft, string.Empty));
                    break;
                case WALLET:
                    // The soft counter counts from 100 to 1,100 over half a second, from 0.8 s on.
                    yield return new WaitForSeconds(0.8f);
                    Services.Save!.Wallet.Add(EarnSource.Match3Level, Currency.CreateCurrency(1000, CurrencyType.Soft, string.Empty));
                    break;
                case UPGRADE:
                    // Ten ids with two pieces each make exactly 20, the capacity of the first
                    // inventory level. Raising that capacity means raising this count too, or the
                    // next add no longer meets a full inventory.
                    for (var id = 1; id <= 10; id++)
                    {
                        inventory.AddItem(EarnSource.Unknown, id, 2, true);
                    }

                    inventory.AddItem(EarnSource.Match3Level, 13, 1, false);
                    break;
                case SKIP:
                case VIDEO:
                    InProgressScreen.ShowInProgressScreen(new SampleJob(), 1);
                    yield return new WaitForSeconds(0.6f);
                    // The button is looked up on the screen that is really open. If the screen,
                    // its display or the button is missing, the chain gives null and the click is
                    // left out.
                    var button = ui.GetOpenedMenuScreen<InProgressScreen>()?._display?._skipButton;
                    button?.OnClick();
                    if (Stage == VIDEO)
                    {
                        // The length can be set on the local video service alone; with another
                        // implementation the type test fails and its own length stands.
                        if (PlatformServices.RewardedVideos is LocalRewardedVideos local)
                        {
                            local.VideoSeconds = 5f;
                        }

                        // The value is discarded: the property is read for its effect alone, ahead
                        // of the popup's ViewAd.
                        _ = Velmor.Ads.AdMediationManager.Instance;
                        yield return new WaitForSeconds(0.6f);
                        ui.GetOpenedPopupScreen<SkipPopup>()?.ViewAd();
                    }

                    break;
            }
        }
    }

    private sealed class SampleJob : IProgressCheckable
    {
        /// <summary>
        /// A new object is made on each call, but the sprites come from the cache, so the title
        /// picture and the first reward share one sprite. Id 8 gives colour 8 % 7 = 1 and shape 8 %
        /// 3 = 2, a square.
        /// </summary>
        public ActionProgressData GetProgressData() => new()
        {
            Title = "<b>Baking bread</b>",
            ImageTitle = "Bakery",
            Sprite = SampleEconomy.ItemSprite(8),
            ActionId = SampleEconomy.JOB_TIMER,
            Rewards = [(SampleEconomy.ItemSprite(8), "x3"), (SampleEconomy.CoinSprite(CurrencyType.Soft), "40")],
        };

        public SpendSource SkipSpendSource() => SpendSource.Unknown;

        public VideoSource SkipVideoSource() => VideoSource.SpeedUpTask;
    }

    /// <summary>The in-memory catalogue, save and services of the scene.</summary>
    private sealed class SampleEconomy : EconomyServices, IUIPurchasePopups
    {
        /// <summary>
        /// Links SampleJob to the timer methods below, which treat any other id as no timer.
        /// </summary>
        public const int JOB_TIMER = 5;

        /// <summary>
        /// Static, so the drawn sprites are shared by all instances and outlive a rebuilt scene.
        /// Item ids are used as they are, and currencies take negative keys.
        /// </summary>
        private static readonly Dictionary<int, Sprite> Sprites = [];
        private readonly ProfileData save = new();
        private readonly Dictionary<int, ItemData> items = [];
        private readonly InventoryLevelsData levels = new();
        private readonly ConversionData conversion = new() { SpeedUpFormulaBase = 6, SpeedUpFormulaExp = 1 };
        /// <summary>
        /// The end is fixed when the object is made, 240 s ahead on the unscaled clock, so a
        /// changed time scale does not slow the job.
        /// </summary>
        private readonly double jobEnds = Time.UnscaledTimeSinceStartAsDouble + 240;

        public SampleEconomy()
        {
            save.Wallet.SetCurrencies([Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(25, CurrencyType.Hard, string.Empty)]);
            save.Stats.PlayerLevel = 3;
            // Ids start at 1 while the names start at 0, hence the id - 1. The rarity cycles
            // through the values 0 to 3: id 3 gives 3 and id 4 gives 0 again.
            for (var id = 1; id <= ItemNames.Length; id++)
            {
                items[id] = new ItemData { ID = id, Name = ItemNames[id - 1], IsInVersion = true, ItemRarity = (Rarity)(id % 4) };
            }

            // The item ids needed for an upgrade must exist in the catalogue filled above. The
            // sample player is level 3, so the required level 2 of the second entry is met.
            levels.LoadData(
            [
                new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 20 },
                new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 35, CostSoftCurrency = 250, ItemIdsNeeded = [1, 1, 5], RequiredPlayerLevel = 2 },
                new Velmor.API.Inventory.InventoryLevel { CapacitySlots = 50, CostHardCurrency = 20, ItemIdsNeeded = [2, 6, 6] },
            ]);
        }

        public override ProfileData? Save => save;

        /// <summary>
        /// Deliberately empty: the save lives in this object and changes last as long as it does.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override bool CatalogueReady => true;

        public override InventoryLevelsData? InventoryLevels => levels;

        public override ConversionData? ConversionData => conversion;

        /// <summary>
        /// The job starts with 240 s left, which is under this limit of 300. Lengthening the job
        /// beyond 300 would change that relation.
        /// </summary>
        public override int VideoSkipTimeLimit => 300;

        public override bool NonCappedVideosAvailable => true;

        public override ItemData? GetItemData(int id) => items.GetValueOrDefault(id);

        public override bool IsItemIDActive(int id) => items.ContainsKey(id);

        public override Sprite? GetItemSprite(int id, bool thumbnail) => ItemSprite(id);

        public override Sprite? GetCurrencySprite(CurrencyType type) => CoinSprite(type);

        /// <summary>
        /// A key without an entry comes back unchanged, so a missing text shows up on screen as its
        /// key.
        /// </summary>
        public override string Localize(string key) => key switch
        {
            "SKIP_BTN" => "Skip",
            "SKIP_BTN_READY" => "Ready!",
            _ => key,
        };

        public override double TimerSecondsLeft(int actionId) => actionId == JOB_TIMER ? jobEnds - Time.UnscaledTimeSinceStartAsDouble : 0;

        /// <summary>
        /// The job counts as 600 s long in total, so it starts part-way: 1 - 240 / 600 = 0.6. With
        /// 120 s left it gives 0.8, and at the end 1.
        /// </summary>
        public override float TimerProgress(int actionId) => actionId == JOB_TIMER ? (float)(1 - (TimerSecondsLeft(actionId) / 600)) : 0f;

        public override bool TimerExists(int actionId) => actionId == JOB_TIMER;

        /// <summary>
        /// Confirms at once within the call, so the caller's purchase code runs before this
        /// returns, and onCancel is not used.
        /// </summary>
        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel) => onConfirm();

        /// <summary>
        /// Only writes to the log; neither callback is invoked.
        /// </summary>
        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose) => PlatformLog.Warning("Not enough " + price);

        private static readonly Color[] Palette =
        [
            Color.FromRgba(232, 120, 96), Color.FromRgba(240, 190, 90), Color.FromRgba(140, 210, 110), Color.FromRgba(90, 190, 220),
            Color.FromRgba(150, 130, 230), Color.FromRgba(230, 120, 190), Color.FromRgba(200, 160, 110),
        ];

        /// <summary>
        /// Seven colours and three shapes have no common factor, so a pair first repeats after 21
        /// ids and the fourteen items all look different.
        /// </summary>
        public static Sprite ItemSprite(int id) => Cached(id, () => Disc(Palette[id % Palette.Length], id % 3));

        /// <summary>
        /// Type value 0 becomes key -1 and 1 becomes -2, which keeps coins clear of the item ids in
        /// the shared cache.
        /// </summary>
        public static Sprite CoinSprite(CurrencyType type) => Cached(-1 - (int)type, () => Disc(type == CurrencyType.Hard ? Color.FromRgba(120, 220, 255) : Color.FromRgba(255, 205, 60), 0));

        private static Sprite Cached(int key, Func<Sprite> make)
        {
            // The factory runs on a miss only, so a texture is drawn once for each key.
            if (!Sprites.TryGetValue(key, out var sprite))
            {
                sprite = make();
                Sprites[key] = sprite;
            }

            return sprite;
        }

        // A shape per item: a disc, a diamond or a square, shaded toward its lower edge.
        private static Sprite Disc(Color color, int shape)
        {
            const int size = 64;
            var texture = new Texture2D(size, size, "item");
            var px = new Color[size * size];
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Measured from the pixel's centre to the middle of the texture: column 0
                    // gives 31.5 and column 31 gives 0.5, so the shapes come out symmetrical.
                    var dx = Math.Abs(x + 0.5f - (size / 2f));
                    var dy = Math.Abs(y + 0.5f - (size / 2f));
                    // At size 64 the diamond reaches 29.4 from the centre along the axes, the
                    // square 24.3, and the disc has a radius of about 28.6, the root of 819.2.
                    var inside = shape switch
                    {
                        1 => dx + dy < size * 0.46f,
                        2 => dx < size * 0.38f && dy < size * 0.38f,
                        _ => (dx * dx) + (dy * dy) < size * size * 0.2f,
                    };
                    // Runs from 0.75 in row 0 to almost 1 in row 63, so row 0 is the darkest.
                    var shade = 0.75f + (0.25f * y / size);
                    px[(y * size) + x] = inside ? new Color(color.R * shade, color.G * shade, color.B * shade, 1f) : new Color(0f, 0f, 0f, 0f);
                }
            }

            texture.SetPixels(px);
            texture.Apply();
            return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, "item");
        }
    }
}
