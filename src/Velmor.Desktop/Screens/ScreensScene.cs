/*
 * Plays a scripted tour of the UIManager: menus, stacked popups, screen locks, a popup deferred
 * until the interface is free, and a tutorial spotlight. Build creates the camera, a manager with
 * its own screens table, the home screen and a status label, then passes them to a
 * ScreensDirector. The director's Timeline coroutine performs the steps, its Update redraws the
 * status line, and its ShowOffer callback releases the last part of the timeline through
 * _offerShown. The Build helpers at the end assemble the screens from Panel and Text.
 */
using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Desktop.Screens;

/// <summary>
/// The screen framework at work: a home screen, a menu opened over it, two popups stacked on the menu and
/// closed again, the menu closed, and a deferred popup that waits for the free interface and then appears.
/// The steps run by themselves on a timeline (about one per second); the buttons work too. A status line at the
/// top tells the step, the current menu and popup, the locks and whether the interface is free.
/// Started with <c>--scene screens</c>.
/// </summary>
public static class ScreensScene
{
    public const string NAME = "screens";

    private static readonly Color Backdrop = Color.FromRgba(22, 26, 36);
    private static readonly Color Hud = Color.FromRgba(46, 90, 160);
    private static readonly Color MenuColor = Color.FromRgba(44, 52, 72);
    private static readonly Color PopupColor = Color.FromRgba(238, 232, 214);
    private static readonly Color OfferColor = Color.FromRgba(250, 196, 70);
    private static readonly Color Ink = Color.FromRgba(236, 240, 246);
    private static readonly Color DarkInk = Color.FromRgba(30, 34, 44);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        // A table of the scene's own, so the game's screens table keeps its entries.
        var table = new UIScreensTable()
            .AddMenu(MenuScreenType.Inventory, () => BuildMenu(rounded))
            .AddPopup(PopupScreenType.Reward, () => BuildPopup(rounded, "Reward", "You found <b>3 gems</b>!", PopupColor, new Vector2(760f, 420f)))
            .AddPopup(PopupScreenType.Skip, () => BuildPopup(rounded, "Skip", "Skip the wait for <b>5 gems</b>?", PopupColor, new Vector2(620f, 340f)))
            .AddPopup(PopupScreenType.Offer, () => BuildPopup(rounded, "Initial pack offer", "Shown once the interface was free", OfferColor, new Vector2(700f, 380f)));

        var managerObject = new GameObject("Screens UIManager");
        var manager = managerObject.AddComponent<UIManager>();
        // Replaces the manager's factory before any screen is requested; a request made earlier
        // would not use this table.
        manager.ScreensFactory = new UIScreensFactory(manager, table);
        // The home screen is built directly under the manager's root and does not go through the
        // table, so it is not reported as the current menu.
        var home = BuildHome(rounded, manager.GetScreensRoot()!);
        home.QuickTransitionIn();

        var status = StatusLine();
        // The references are filled in right after the component is added, because its Update uses
        // Manager and Status without null checks.
        var director = managerObject.AddComponent<ScreensDirector>();
        director.Manager = manager;
        director.Status = status;
        director.Home = home;
    }

    /// <summary>Runs the timeline and keeps the status line up to date.</summary>
    private sealed class ScreensDirector : Behaviour
    {
        public UIManager Manager = null!;
        public Label Status = null!;
        public HomeScreen Home = null!;
        private string _step = "home screen";
        private bool _offerShown;

        protected override void Start()
        {
            // Subscribes before the timeline starts, so the offer is already queued when the
            // interface first becomes free.
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(UIScreensSemaphore.INI_PACKOFFER_PRIORITY, ShowOffer);
            StartCoroutine(Timeline());
        }

        protected override void OnDestroy()
        {
            // ShowOffer may have removed the consumer already. This call covers a scene that ends
            // before the offer was shown, where the notification centre would otherwise keep a
            // reference to a destroyed object.
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowOffer);
            base.OnDestroy();
        }

        /// <summary>
        /// Rebuilds the line every frame from the manager's own state, so clicks by the user show
        /// up as well as the scripted steps. Without a semaphore the free time reads 0.0.
        /// </summary>
        protected override void Update()
        {
            var menu = Manager.GetCurrentMenu();
            var popup = Manager.CurrentPopup;
            Status.Text = $"<b>{_step}</b>   |   menu: {(menu is null ? "none" : menu.GetMenuScreenType().ToString())}   popup: "
                + $"{(popup is null ? "none" : popup.GetPopupScreenType().ToString())} ({Manager.ShownPopups.Count} open)   locks: {Manager.ScreenLocks}   "
                + $"interface free: {(Manager.IsUIFree() ? "yes" : "no")} ({Manager.uiSemaphore?.FreeTime ?? 0f:0.0} s)";
        }

        private bool ShowOffer()
        {
            // Unsubscribes first, so a later free moment cannot show the offer a second time.
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowOffer);
            // Timeline waits for this flag, so step 8 follows the offer and not a fixed time.
            _offerShown = true;
            _step = "7. deferred popup released";
            Manager.GetPopupScreenAsync<PopupScreen>(PopupScreenType.Offer, Manager.ShowPopup);
            return true;
        }

        private IEnumerator Timeline()
        {
            // The offer waits from the start; the screen is locked until the menu is up, which keeps the
            // interface busy until the menu closes.
            Manager.LockScreen();
            yield return new WaitForSeconds(0.5f);
            _step = "1. menu opened";
            Manager.GetMenuScreenAsync<MenuScreen>(MenuScreenType.Inventory, menu =>
            {
                Manager.ShowMenu(menu);
                // The unlock sits in the callback, after ShowMenu. Unlocking right after the
                // request could leave a moment with neither lock nor menu, and the offer would
                // appear too early.
                Manager.UnlockScreen();
            });
            // Each Step waits one second before acting, so with the menu requested at 0.5 s the
            // following steps fall at about 1.5, 2.5, 3.5, 4.5 and 5.5 s.
            yield return Step("2. popup over the menu", () => Manager.GetPopupScreenAsync<PopupScreen>(PopupScreenType.Reward, Manager.ShowPopup));
            yield return Step("3. second popup stacked", () => Manager.GetPopupScreenAsync<PopupScreen>(PopupScreenType.Skip, Manager.ShowPopup));
            // Closes whichever popup is on top at that time. If the user has already closed the
            // Skip popup by hand, this closes Reward and the next step finds nothing to close.
            yield return Step("4. top popup closed", () => Manager.CurrentPopup?.Close());
            yield return Step("5. last popup closed", () => Manager.CurrentPopup?.Close());
            yield return Step("6. menu closed, waiting for a free interface", () => Manager.GetCurrentMenu()?.Close());
            // This wait has no fixed length: the offer depends on the interface being free, and a
            // menu reopened by the user postpones it.
            yield return new WaitUntil(() => _offerShown);
            yield return Step("8. tutorial: spotlight and hand on the inventory button", () =>
            {
                Manager.CurrentPopup?.Close();
                // Finds the open-menu button through the IndicatorHandObject that BuildHome puts
                // on it; without that component the next lines would fail on null.
                var button = Home.GameObject.GetComponentInChildren<IndicatorHandObject>()!;
                // With tapAnywhere false, the step changes to 9 on a tap at the target and not on
                // one elsewhere.
                Manager.FocusHole!.SetOnTap(() => _step = "9. spotlight tapped", tapAnywhere: false);
                Manager.FocusHole.TargetCircleAddingMargin(RectTransform.Of(button.GameObject), 12f);
                Manager.SetHandIndicatorStayingAfterTouch(false);
                Home.ShowHandIndicator(IndicatorHandObject.HandIndicatorType.Inventory);
            });
        }

        /// <summary>
        /// Name and action change together after the pause, so the status line keeps the previous
        /// step's name during the wait.
        /// </summary>
        private IEnumerator Step(string name, Action action)
        {
            yield return new WaitForSeconds(1f);
            _step = name;
            action();
        }
    }

    private static HomeScreen BuildHome(Sprite rounded, RectTransform screensRoot)
    {
        var root = BaseScreen.CreateRoot("Home Screen", screensRoot);
        var bar = Panel(root, "Top Bar", rounded, Hud, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, -60f));
        Text(bar, "Title", "<b>Home</b>  (the city HUD stands here)", 34f, Ink);
        var button = Panel(root, "Open Menu Button", rounded, Color.FromRgba(80, 200, 120), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 60f), new Vector2(180f, 150f));
        Text(button, "Caption", "Open inventory", 32f, DarkInk);
        // The type must match the one passed to ShowHandIndicator in the timeline, so that the
        // hand points at this button.
        button.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.Inventory;
        var home = root.GameObject.AddComponent<HomeScreen>();
        // UIManager.Instance is read at the click, not while the screen is being built.
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            var ui = UIManager.Instance!;
            ui.GetMenuScreenAsync<MenuScreen>(MenuScreenType.Inventory, ui.ShowMenu);
        });
        // Home is not shown through the manager, so it is activated here; BuildMenu and BuildPopup
        // contain no such call.
        root.GameObject.SetActive(true);
        return home;
    }

    private static GameObject BuildMenu(Sprite rounded)
    {
        var root = BaseScreen.CreateRoot("Inventory Menu");
        var panel = Panel(root, "Panel", rounded, MenuColor, Vector2.Zero, Vector2.One, new Vector2(60f, 60f), new Vector2(-60f, -100f));
        var title = Text(panel, "Title", "<b>Inventory</b> (menu screen)", 44f, Ink);
        title.Alignment = TextAnchor.UpperCenter;
        // Moves the label's top edge down by 30 units, which keeps the upper-aligned title off the
        // panel's border.
        title.RectTransform.OffsetMax = new Vector2(0f, -30f);
        for (var i = 0; i < 6; i++)
        {
            var slot = Panel(panel, $"Slot {i}", rounded, Color.FromRgba(70, 82, 110), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            slot.SizeDelta = new Vector2(180f, 180f);
            // Centres six slots around the middle: i - 2.5 runs from -2.5 to 2.5, giving x from
            // -550 to 550. At 180 wide and 220 apart, 40 units stay free between neighbours.
            slot.AnchoredPosition = new Vector2((i - 2.5f) * 220f, -20f);
            Text(slot, "Item", $"item {i + 1}", 28f, Ink);
        }

        var close = Panel(panel, "Close Button", rounded, Color.FromRgba(230, 90, 80), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(-30f, -30f));
        Text(close, "X", "<b>X</b>", 40f, Ink);
        root.GameObject.AddComponent<MenuScreen>();
        // Closes the current menu as found at the click, and does nothing if there is no manager
        // or menu.
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => UIManager.Instance?.GetCurrentMenu()?.Close());
        return root.GameObject;
    }

    private static GameObject BuildPopup(Sprite rounded, string title, string body, Color color, Vector2 size)
    {
        var root = BaseScreen.CreateRoot(title + " Popup");
        // An image on the popup's root, behind the panel, darkens what lies beneath at 45 percent
        // black.
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        // Half the size to each side of the centre: 760 by 420 gives offsets from (-380, -210) to
        // (380, 210).
        var panel = Panel(root, "Panel", rounded, color, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -size / 2f, size / 2f);
        var heading = Text(panel, "Title", $"<b>{title}</b>", 40f, DarkInk);
        heading.Alignment = TextAnchor.UpperCenter;
        heading.RectTransform.OffsetMax = new Vector2(0f, -30f);
        Text(panel, "Body", body, 30f, DarkInk);
        var ok = Panel(panel, "OK Button", rounded, Color.FromRgba(80, 160, 230), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 30f), new Vector2(110f, 110f));
        Text(ok, "Caption", "OK", 32f, Ink);
        var popup = root.GameObject.AddComponent<PopupScreen>();
        // Bound to this popup itself, unlike the menu's button, so with stacked popups OK closes
        // the one it belongs to.
        ok.GameObject.AddComponent<Button>().OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    private static Label StatusLine()
    {
        // The line has a canvas of its own, outside the manager's screens root, so screen
        // transitions do not move or hide it.
        var canvas = Canvas.Create("Status Canvas", 40000, match: 0f);
        var rt = RectTransform.Create("Status", canvas.RectTransform);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        // With the pivot and both anchors at the top edge, the 50-unit height extends downwards,
        // and a width delta of 0 spans the canvas.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 50f);
        rt.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var label = Text(rt, "Status Text", string.Empty, 24f, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.OffsetMin = new Vector2(20f, 0f);
        return label;
    }

    /// <summary>
    /// With equal anchors the offsets give size and place around that point; with different anchors
    /// they are insets from the stretched edges. The menu panel, for example, keeps 60 units at the
    /// left, right and bottom and 100 at the top.
    /// </summary>
    private static RectTransform Panel(RectTransform parent, string name, Sprite sprite, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        // A border of 16 on the 48-pixel sprite leaves a 16-pixel middle to stretch, so the
        // rounded corners keep their shape at any panel size.
        image.SliceBorder = new Vector4(16f);
        image.Color = color;
        return rt;
    }

    /// <summary>
    /// Fills the parent and centres the text; callers that need another alignment or margin change
    /// the returned label.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        // Captions lie over their buttons, so they must let the pointer through or they would
        // catch the clicks.
        label.RaycastTarget = false;
        return label;
    }
}
