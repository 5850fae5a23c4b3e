using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;

namespace Velmor.UI;

/// <summary>
/// The two popups of the shared purchase flow, which belong to the shop; the shop provides them through
/// <see cref="Velmor.SDK.GameServices.PurchasePopups"/>.
/// </summary>
public interface IUIPurchasePopups
{
    /// <summary>Opens the confirm-purchase popup; its confirm button runs <paramref name="onConfirm"/>, its cancel <paramref name="onCancel"/>.</summary>
    void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel);

    /// <summary>Opens the not-enough-currency popup; its go-to-bank button runs <paramref name="onOpenBank"/>, its close <paramref name="onClose"/>.</summary>
    void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose);
}

/// <summary>
/// A scene's screen manager: one per scene (the city, boot and match-3 scenes derive their own). It keeps the
/// registered menus and popups, the current menu (one at a time) and the current popup (the last one shown that
/// is still open), spawns screens by type from the screens table, counts screen locks behind a full-screen
/// blocker, owns the pointing hand, the tutorial spotlight and the free-interface semaphore, and runs the shared
/// purchase flow.
/// <para>
/// Its object carries (or is given) a canvas at the reference resolution 1792 x 828, under which it makes, in
/// drawing order: the screens root, the pointing hand, the spotlight and the blocker. Derived managers override
/// <see cref="SetupUI"/> and call the base first.
/// </para>
/// </summary>
public class UIManager : SingletonBehaviour<UIManager>
{
    public const int FOCUS_HOLE_SORTING_ORDER = 999;
    public const int HAND_SORTING_ORDER = 1001;
    public const int BLOCKER_SORTING_ORDER = 32767;

    protected HomeScreen? homeScreen;
    protected MenuScreen? currentMenu;
    protected PopupScreen? currentPopup;
    protected int screenLocks;
    protected RectTransform? screensRoot;
    protected bool gameHudReady;

    /// <summary>The free-interface semaphore (made by <see cref="SetupUI"/>).</summary>
    public UIScreensSemaphore? uiSemaphore;

    private readonly List<MenuScreen> _menuScreens = [];
    private readonly List<PopupScreen> _popupScreens = [];
    private readonly List<PopupScreen> _shownPopups = [];
    private UIScreensFactory? _screensFactory;
    private Canvas? _canvas;
    private GameObject? _blocker;
    private IndicatorHand? _hand;
    private GUIFocusHole? _focusHole;
    private InputBlocker? _timedBlocker;
    private bool _setUp;
    private bool _purchaseEventsSubscribed;

    /// <summary>The confirm and not-enough-currency popups of the shared purchase flow (<see cref="Velmor.SDK.GameServices.PurchasePopups"/>).</summary>
    public static IUIPurchasePopups? PurchasePopups => Velmor.SDK.GameServices.Current.PurchasePopups;

    /// <summary>The scene's home interface has been built and has played its entry.</summary>
    public bool IsGameHUDReady
    {
        get => gameHudReady;
        set => gameHudReady = value;
    }

    /// <summary>The scene's tutorial spotlight, or none.</summary>
    public GUIFocusHole? FocusHole => _focusHole;

    /// <summary>The timed input blocker (<see cref="InputBlocker.Show"/>).</summary>
    public InputBlocker? TimedInputBlocker => _timedBlocker;

    /// <summary>The pointing hand, or none.</summary>
    public IndicatorHand? Hand => _hand;

    /// <summary>Counted screen locks; the blocker shows while above 0.</summary>
    public int ScreenLocks => screenLocks;

    /// <summary>The popups shown and not yet hidden, oldest first; the last is the current popup.</summary>
    public IReadOnlyList<PopupScreen> ShownPopups => _shownPopups;

    /// <summary>The current popup: the last one shown that is still open, or none.</summary>
    public PopupScreen? CurrentPopup => currentPopup;

    /// <summary>The factory screens are spawned by; replace it to spawn from another table (tests, tools).</summary>
    public UIScreensFactory ScreensFactory
    {
        get => _screensFactory ??= new UIScreensFactory(this, UIScreensTable.Game);
        set => _screensFactory = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Initialize()
    {
        if (!_setUp)
        {
            _setUp = true;
            SetupUI();
        }

        _initialized = true;
    }

    /// <summary>The base set-up: the canvas, the screens root, the hand, the spotlight, the blocker and the semaphore.</summary>
    public virtual void SetupUI()
    {
        if (!SortingLayers.Names.Contains(LayerSortingNames.HIGHLIGHTED))
        {
            SortingLayers.Add(LayerSortingNames.HIGHLIGHTED);
        }

        _canvas = GetComponent<Canvas>();
        if (_canvas is null)
        {
            _canvas = Canvas.Create(Name + " Canvas", 0, match: 0f);
            _canvas.Transform.SetParent(Transform, worldPositionStays: false);
        }

        var canvasRoot = _canvas.RectTransform;
        screensRoot = RectTransform.Create("Screens", canvasRoot);
        screensRoot.Stretch();

        _hand = IndicatorHand.Create(canvasRoot, HAND_SORTING_ORDER);
        _focusHole = GUIFocusHole.Create(canvasRoot, FOCUS_HOLE_SORTING_ORDER);

        var blocker = RectTransform.Create("Screen Lock Blocker", canvasRoot);
        blocker.Stretch();
        var blockerCanvas = blocker.GameObject.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = BLOCKER_SORTING_ORDER;
        blocker.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();
        _blocker = blocker.GameObject;
        _blocker.SetActive(screenLocks > 0);

        var timed = RectTransform.Create("Input Blocker", canvasRoot);
        timed.Stretch();
        var timedCanvas = timed.GameObject.AddComponent<Canvas>();
        timedCanvas.OverrideSorting = true;
        timedCanvas.SortingOrder = BLOCKER_SORTING_ORDER;
        timed.GameObject.AddComponent<Velmor.Engine.UI.InputBlocker>();
        _timedBlocker = GameObject.AddComponent<InputBlocker>();
        _timedBlocker.Attach(timed.GameObject);

        uiSemaphore = new UIScreensSemaphore(IsUIFreeForDeferredPopups);
        if (!_purchaseEventsSubscribed)
        {
            _purchaseEventsSubscribed = true;
            SystemEvents.OnPurchaseComplete += OnIAPPurchaseComplete;
        }
    }

    protected override void Update()
    {
        base.Update();
        uiSemaphore?.Update(Time.UnscaledDeltaTime);
    }

    protected override void OnDisable()
    {
        // The spawns on their way were routines of this manager and have ended with it.
        _screensFactory?.ForgetPending();
        base.OnDisable();
    }

    protected override void OnSingletonDestroy()
    {
        if (_purchaseEventsSubscribed)
        {
            _purchaseEventsSubscribed = false;
            SystemEvents.OnPurchaseComplete -= OnIAPPurchaseComplete;
        }

        uiSemaphore?.Release();
        base.OnSingletonDestroy();
    }

    /// <summary>
    /// Makes way for a scene's own screen manager of type <typeparamref name="T"/> before it is made: a live manager
    /// of another type (the screen manager of the scene being left, still loaded while the next one is built
    /// beside it) goes at once with its screens, so the new manager becomes the instance instead of being dropped
    /// as a duplicate. A live manager of the type itself stays, unless <paramref name="scene"/> names the scene the
    /// new manager belongs to and the live one is another scene's (a level left for a fresh copy of its scene).
    /// </summary>
    public static void MakeWayFor<T>(Scene? scene = null)
        where T : UIManager
    {
        if (!IsReady() || Instance is not { } current || (current is T && (scene is null || current.GameObject.Scene == scene)))
        {
            return;
        }

        PlatformLog.Info($"UIManager: the screen manager '{current.Name}' of the scene '{current.GameObject.Scene?.Name}' makes way for a {typeof(T).Name}");
        GameObject.DestroyImmediate(current.GameObject);
    }

    // ---- registration (screens call these from their wake-up and destruction) ----

    public void RegisterMenu(MenuScreen menu)
    {
        if (menu is not null && !_menuScreens.Contains(menu))
        {
            _menuScreens.Add(menu);
        }
    }

    public void UnregisterMenu(MenuScreen menu)
    {
        _menuScreens.Remove(menu);
        if (ReferenceEquals(currentMenu, menu))
        {
            currentMenu = null;
            homeScreen?.UpdateVisibility();
        }
    }

    public void RegisterPopup(PopupScreen popup)
    {
        if (popup is not null && !_popupScreens.Contains(popup))
        {
            _popupScreens.Add(popup);
        }
    }

    public void UnregisterPopup(PopupScreen popup)
    {
        _popupScreens.Remove(popup);
        if (_shownPopups.Remove(popup) || ReferenceEquals(currentPopup, popup))
        {
            currentPopup = LastShownPopup();
            homeScreen?.UpdateVisibility();
        }
    }

    public void SetHomeScreen(HomeScreen home)
    {
        if (home is not null && (homeScreen is null || homeScreen.IsDestroyed))
        {
            homeScreen = home;
        }
    }

    public void ClearHomeScreen(HomeScreen home)
    {
        if (ReferenceEquals(homeScreen, home))
        {
            homeScreen = null;
        }
    }

    // ---- queries ----

    public MenuScreen? GetCurrentMenu() => Alive(currentMenu);

    public HomeScreen? GetHomeScreen() => Alive(homeScreen);

    public RectTransform? GetScreensRoot() => screensRoot;

    public Canvas? GetUICanvas() => _canvas;

    /// <summary>The last registered live menu of that type, or none.</summary>
    public MenuScreen? GetOpenedMenuScreen(MenuScreenType type) => _menuScreens.FindLast(m => !m.IsDestroyed && !m.GameObject.IsDestroyPending && m.GetMenuScreenType() == type);

    /// <summary>The last registered live menu of class <typeparamref name="T"/>, or none.</summary>
    public T? GetOpenedMenuScreen<T>()
        where T : MenuScreen => _menuScreens.FindLast(m => m is T && !m.IsDestroyed && !m.GameObject.IsDestroyPending) as T;

    /// <summary>The last registered live popup of that type, or none.</summary>
    public PopupScreen? GetOpenedPopupScreen(PopupScreenType type) => _popupScreens.FindLast(p => !p.IsDestroyed && !p.GameObject.IsDestroyPending && p.GetPopupScreenType() == type);

    public T? GetOpenedPopupScreen<T>()
        where T : PopupScreen => _popupScreens.FindLast(p => p is T && !p.IsDestroyed && !p.GameObject.IsDestroyPending) as T;

    /// <summary>An open registered screen (other than the home screen) hides the home screen.</summary>
    public bool IsAnyOpenScreenHidingHome()
    {
        foreach (var menu in _menuScreens)
        {
            if (menu.IsOpen && menu.HidesHomeScreen && !menu.IsDestroyed)
            {
                return true;
            }
        }

        foreach (var popup in _popupScreens)
        {
            if (popup.IsOpen && popup.HidesHomeScreen && !popup.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    // ---- spawning ----

    /// <summary>
    /// Hands the registered menu of that type to the callback at once, else spawns it under the screens root and
    /// calls back when it has arrived (after its wake-up). It does not show it.
    /// </summary>
    public void GetMenuScreenAsync<T>(MenuScreenType type, Action<T> callback)
        where T : MenuScreen
    {
        ArgumentNullException.ThrowIfNull(callback);
        var existing = GetOpenedMenuScreen(type);
        if (existing is not null)
        {
            HandOver(existing, callback, type.ToString());
            return;
        }

        ScreensFactory.SpawnMenu(type, ScreensParent(), menu => HandOver(menu, callback, type.ToString()));
    }

    /// <summary>The same as <see cref="GetMenuScreenAsync{T}"/> for a popup.</summary>
    public void GetPopupScreenAsync<T>(PopupScreenType type, Action<T> callback)
        where T : PopupScreen
    {
        ArgumentNullException.ThrowIfNull(callback);
        var existing = GetOpenedPopupScreen(type);
        if (existing is not null)
        {
            HandOver(existing, callback, type.ToString());
            return;
        }

        ScreensFactory.SpawnPopup(type, ScreensParent(), popup => HandOver(popup, callback, type.ToString()));
    }

    /// <summary>Spawns the interface object carrying <typeparamref name="T"/> under the parent (the screens root when none).</summary>
    public void GetUIObjectAsync<T>(Action<T> callback, Transform? parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(callback);
        ScreensFactory.SpawnUIObject(callback, parent ?? ScreensParent());
    }

    /// <summary>A routine that looks each frame for a registered menu of class <typeparamref name="T"/> and calls back with it.</summary>
    public IEnumerator WaitUntilMenuScreenIsOpened<T>(Action<T>? callback = null)
        where T : MenuScreen
    {
        T? found;
        while ((found = GetOpenedMenuScreen<T>()) is null)
        {
            yield return null;
        }

        callback?.Invoke(found);
    }

    /// <summary>Runs <paramref name="toDelay"/> once <paramref name="until"/> holds (checked now, then once per frame).</summary>
    public Coroutine DelayUntil(Action toDelay, Func<bool> until)
    {
        ArgumentNullException.ThrowIfNull(toDelay);
        ArgumentNullException.ThrowIfNull(until);
        return StartCoroutine(DelayUntilRoutine(toDelay, until));
    }

    private static IEnumerator DelayUntilRoutine(Action toDelay, Func<bool> until)
    {
        yield return new WaitUntil(until);
        toDelay();
    }

    // ---- showing and hiding ----

    /// <summary>
    /// Makes the menu the current one: nothing when it already is; else hides the current menu, makes this one
    /// current, fades it in, tells the home screen and broadcasts <see cref="EventMenuOpened"/>.
    /// </summary>
    public void ShowMenu(MenuScreen menu)
    {
        if (menu is null || menu.IsDestroyed)
        {
            Logger.LogError("UIManager.ShowMenu: no menu screen to show");
            return;
        }

        if (ReferenceEquals(GetCurrentMenu(), menu))
        {
            return;
        }

        var previous = GetCurrentMenu();
        if (previous is not null)
        {
            HideMenu(previous);
        }

        currentMenu = menu;
        menu.TransitionIn();
        homeScreen?.UpdateVisibility();
        NotificationCenter.For<EventMenuOpened>().Broadcast(menu);
    }

    /// <summary>Hides the menu when it is the current one: fade-out, no current menu, home screen told, <see cref="EventMenuClosed"/>.</summary>
    public void HideMenu(MenuScreen? menu)
    {
        if (menu is null || !ReferenceEquals(currentMenu, menu))
        {
            return;
        }

        currentMenu = null;
        menu.TransitionOut();
        homeScreen?.UpdateVisibility();
        NotificationCenter.For<EventMenuClosed>().Broadcast(menu);
    }

    /// <summary>Fades the popup in on top of the others and makes it the current popup; an open popup replays its opening.</summary>
    public void ShowPopup(PopupScreen popup)
    {
        if (popup is null || popup.IsDestroyed)
        {
            Logger.LogError("UIManager.ShowPopup: no popup to show");
            return;
        }

        _shownPopups.Remove(popup);
        _shownPopups.Add(popup);
        currentPopup = popup;
        popup.Transform.SetAsLastSibling();
        popup.TransitionIn();
        homeScreen?.UpdateVisibility();
        NotificationCenter.For<EventPopupOpened>().Broadcast(popup);
    }

    /// <summary>Fades the popup out; the popup shown before it that is still open becomes the current one.</summary>
    public void HidePopup(PopupScreen? popup)
    {
        if (popup is null)
        {
            return;
        }

        _shownPopups.Remove(popup);
        currentPopup = LastShownPopup();
        popup.TransitionOut();
        homeScreen?.UpdateVisibility();
    }

    public void HideCurrentPopup() => HidePopup(currentPopup);

    // ---- screen locks ----

    /// <summary>One screen lock more; the blocker stops every touch while any lock is held.</summary>
    public void LockScreen()
    {
        screenLocks++;
        _blocker?.SetActive(true);
    }

    /// <summary>One screen lock less. An unlock without a lock is logged and ignored.</summary>
    public void UnlockScreen()
    {
        if (screenLocks <= 0)
        {
            Logger.LogWarning("UIManager.UnlockScreen called with no screen lock held");
            screenLocks = 0;
            return;
        }

        screenLocks--;
        if (screenLocks == 0)
        {
            _blocker?.SetActive(false);
        }
    }

    // ---- the free interface ----

    /// <summary>No menu or popup is current and no screen lock is held. Scenes add their own conditions.</summary>
    public virtual bool IsUIFree() => GetCurrentMenu() is null && currentPopup is null && screenLocks <= 0;

    /// <summary>The free-interface semaphore allows an unrequested popup now.</summary>
    /// <summary>What the free-interface semaphore waits for: <see cref="IsUIFree"/>, and what a scene's own manager adds.</summary>
    protected virtual bool IsUIFreeForDeferredPopups() => IsUIFree();

    public bool IsUIAvailableToShow() => uiSemaphore?.IsUIAvailableToShow ?? false;

    // ---- purchases ----

    /// <summary>Opens the store purchase popup in a status.</summary>
    public void ShowIAPPopup(Velmor.Shop.InAppPurchasePopup.PurchaseStatus status) => Velmor.Shop.InAppPurchasePopup.ShowInAppPurchasePopup(status, null);

    /// <summary>A store purchase ended: a showing purchase popup turns to its success or failure part.</summary>
    public void OnIAPPurchaseComplete(Velmor.Shop.IAPData? data, bool success)
    {
        _ = data;
        if (GetOpenedPopupScreen(PopupScreenType.InAppPurchase) is Velmor.Shop.InAppPurchasePopup popup && !popup.IsHidingOrHidden)
        {
            popup.Setup(success ? Velmor.Shop.InAppPurchasePopup.PurchaseStatus.Succesful : Velmor.Shop.InAppPurchasePopup.PurchaseStatus.Canceled);
        }
    }

    /// <summary>
    /// The shared purchase flow: hard currency with purchase confirmations on asks first
    /// (<see cref="StartConfirmPurchaseLogic"/>); anything else spends at once (<see cref="SpendLogic"/>).
    /// A caller that must know when the not-enough-currency popup is closed without a purchase passes
    /// <paramref name="notEnoughCurrencyClosedCallback"/>.
    /// </summary>
    public void Purchase(SpendSource source, Currency currency, Action? purchaseSuccessCallback, Action? purchaseFailedCallback, Action? notEnoughCurrencyClosedCallback = null)
    {
        if (currency is null)
        {
            Logger.LogError("UIManager.Purchase: no price given");
            return;
        }

        if (currency.Type == CurrencyType.Hard && LocalSettings.UseConfirmations)
        {
            StartConfirmPurchaseLogic(source, currency, purchaseSuccessCallback, purchaseFailedCallback, notEnoughCurrencyClosedCallback);
        }
        else
        {
            SpendLogic(source, currency, purchaseSuccessCallback, purchaseFailedCallback, notEnoughCurrencyClosedCallback);
        }
    }

    /// <summary>Opens the confirm-purchase popup: confirm spends (<see cref="SpendLogic"/>), cancel calls the failure action.</summary>
    public void StartConfirmPurchaseLogic(SpendSource source, Currency currency, Action? purchaseSuccessCallback, Action? purchaseFailedCallback, Action? notEnoughCurrencyClosedCallback = null)
    {
        var popups = RequirePopups("the confirm-purchase popup");
        if (popups is null)
        {
            return;
        }

        popups.ShowConfirmPurchasePopup(
            source,
            currency,
            () => SpendLogic(source, currency, purchaseSuccessCallback, purchaseFailedCallback, notEnoughCurrencyClosedCallback),
            () => purchaseFailedCallback?.Invoke());
    }

    /// <summary>
    /// Spends the price from the save's wallet with the spend source (only when the wallet can afford it); success
    /// calls the success action, a short wallet opens the not-enough-currency popup with the failure action as its
    /// go-to-bank action and the given close action (none by default).
    /// </summary>
    public void SpendLogic(SpendSource source, Currency currency, Action? purchaseSuccessCallback, Action? onPurchaseFailedCallback, Action? notEnoughCurrencyClosedCallback = null)
    {
        var economy = EconomyServices.Current;
        var wallet = economy.Save?.Wallet;
        if (wallet is null)
        {
            Logger.LogError("UIManager.Purchase: the save is not loaded; nothing was spent");
            return;
        }

        if (wallet.Spend(source, currency))
        {
            economy.SaveProfile();
            purchaseSuccessCallback?.Invoke();
        }
        else
        {
            ShowNotEnoughCurrencyPopup(currency, onPurchaseFailedCallback, notEnoughCurrencyClosedCallback);
        }
    }

    /// <summary>Opens the not-enough-currency popup; its go-to-bank button runs <paramref name="onOpenBank"/>.</summary>
    public void ShowNotEnoughCurrencyPopup(Currency currency, Action? onOpenBank, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (PurchasePopups is { } popups)
        {
            popups.ShowNotEnoughCurrencyPopup(currency, onOpenBank, onClose);
            return;
        }

        // Until the shop's popups are installed the player still learns why nothing was bought.
        NotAvailableToast.Show(NotAvailableToast.NOT_ENOUGH_TEXT, "Not enough %s", "UIManager.Purchase: the not-enough-currency popup is not installed",
            Velmor.Match3.Match3RewardWidget.CurrencyName(currency.Type));
    }

    private static IUIPurchasePopups? RequirePopups(string what)
    {
        var popups = PurchasePopups;
        if (popups is null)
        {
            Logger.LogError($"UIManager.Purchase: {what} is not installed");
        }

        return popups;
    }

    // ---- explanations shown after a first click ----

    /// <summary>True when every bit of the type is set in the save's mask.</summary>
    public bool WasExplanationShowedAfterFirstClick(ExplanationType type)
    {
        var data = ProfileData();
        return data is not null && (data.ExplanationsShowedAfterFirstClick & type) == type;
    }

    /// <summary>Sets the type's bits in the save's mask and saves.</summary>
    public void MarkExplanationShowedAfterFirstClick(ExplanationType type)
    {
        var data = ProfileData();
        if (data is null)
        {
            return;
        }

        data.ExplanationsShowedAfterFirstClick |= type;
        Profile.Instance?.SaveLocal();
    }

    private static ProfileData? ProfileData()
    {
        if (!Profile.IsReady())
        {
            Logger.LogError("UIManager: the profile is not loaded; explanation flags are not available");
            return null;
        }

        return Profile.Instance?.Data;
    }

    // ---- the pointing hand ----

    /// <summary>Shows the pointing hand over a map position.</summary>
    public void IndicateInGamePosition(Vector3 worldPosition, IndicatorHand.HandDirection direction) => _hand?.MarkInGamePosition(worldPosition, direction);

    /// <summary>Shows the pointing hand over an interface position (an interface object's world position).</summary>
    public void IndicateUIPosition(Vector3 position, IndicatorHand.HandDirection direction = IndicatorHand.HandDirection.Automatic) => _hand?.MarkUIPosition(position, direction);

    /// <summary>Whether the pointing hand stays visible after the next tap.</summary>
    public void SetHandIndicatorStayingAfterTouch(bool stay)
    {
        if (_hand is not null)
        {
            _hand.StayAfterTouch = stay;
        }
    }

    public void HideHandIndicator() => _hand?.Hide();

    /// <summary>
    /// Fills the level-entry screen while it opens. The city's manager shows its close button; a scene whose entry
    /// screen must not be closed (the match-3 scene) overrides this and passes false.
    /// </summary>
    public virtual void SetupM3EntryScreen(Velmor.Match3.Match3EntryScreen screen, Kestrava.Game.Common.Level level, bool lvlWon)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screen.SetLevelInfoAndCloseBtn(level, lvlWon, true);
    }

    // ---- helpers ----

    private Transform ScreensParent() => screensRoot?.Transform ?? Transform;

    private PopupScreen? LastShownPopup()
    {
        for (var i = _shownPopups.Count - 1; i >= 0; i--)
        {
            var popup = _shownPopups[i];
            if (popup.IsDestroyed || popup.GameObject.IsDestroyPending)
            {
                _shownPopups.RemoveAt(i);
                continue;
            }

            return popup;
        }

        return null;
    }

    private static T? Alive<T>(T? screen)
        where T : BaseScreen => screen is null || screen.IsDestroyed ? null : screen;

    private static void HandOver<T>(BaseScreen screen, Action<T> callback, string what)
        where T : BaseScreen
    {
        if (screen is T typed)
        {
            callback(typed);
        }
        else
        {
            Logger.LogError($"UIManager: the screen {what} is a {screen.GetType().Name}, not a {typeof(T).Name}");
        }
    }
}
