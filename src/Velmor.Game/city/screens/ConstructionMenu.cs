/*
 * Shows how far an element's construction or repair has come and offers to skip the rest of the
 * wait. ShowConstructionMenuScreen records the element, fetches the screen and hands it to Init,
 * which picks the timer that matches the element's current action. A coroutine then reads that
 * timer from EconomyServices again and again and fills the bar and the text. OpenFor is static and
 * shared by all callers: opening sets it, both ways of closing clear it. Build assembles the
 * object tree and must fill the component's fields before Init can show anything in them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The menu of an element being built or repaired (menu Construction 17): its picture and name, the timer's
/// progress and time left refreshed every half second, and the skip button (hard currency, a video when little
/// time is left, or free when a tutorial allows it).
/// </summary>
public class ConstructionMenu : MenuScreen
{
    /// <summary>
    /// Each tick reads the timer anew instead of counting down, so a longer interval makes the
    /// display coarser but never makes it drift.
    /// </summary>
    public const float REFRESH_SECONDS = 0.5f;

    public GameObject? _currencyHUD;
    public ProgressBar? _progressBar;
    public Label? _progressText;
    public Image? _buildingImage;
    public Label? _buildingTitle;
    public GameObject? _closeButton;
    public SkipPopupButton? _skipButton;
    private GridElementState? _state;
    private GridElementBaseData? _data;
    /// <summary>
    /// The key of the running timer. Init takes it from the element's state, and the bar, the time
    /// text and the skip button all use it, so they describe the same timer.
    /// </summary>
    private int _actionId;
    private int _currentTime;
    private GridElement? _gridElement;

    /// <summary>
    /// OpenFor is static and would outlive a game reset, so its clearing is registered here, once,
    /// before the class is first used.
    /// </summary>
    static ConstructionMenu() => ResetRegistry.Register(nameof(ConstructionMenu), Velmor.SDK.GameResetOrder.RUN, static () => OpenFor = null);

    /// <summary>The element whose construction menu was asked for last; none once it closed.</summary>
    public static GridElementState? OpenFor { get; private set; }

    public int ActionId => _actionId;

    /// <summary>The seconds left at the last refresh, rounded.</summary>
    public int CurrentTime => _currentTime;

    public GridElementState? State => _state;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Construction;

    public static void ShowConstructionMenuScreen(GridElementState state, GridElement gridElement)
    {
        // Set before the screen is fetched, so OpenFor already names the element while the menu is
        // still on its way, and also when there is no screen manager and nothing opens.
        OpenFor = state;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the construction menu of " + state?.InstanceId);
            return;
        }

        // The menu arrives through a callback, so code after this call can't count on it being
        // open. Init runs before ShowMenu so that the picture, name and timer belong to this
        // element when the menu appears.
        ui.GetMenuScreenAsync<ConstructionMenu>(MenuScreenType.Construction, menu =>
        {
            menu.Init(state!, gridElement);
            ui.ShowMenu(menu);
        });
    }

    /// <summary>Closes the construction menu when one is open (its element finished).</summary>
    public static void CloseIfOpen()
    {
        OpenFor = null;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        // The pattern covers every case with nothing to close: no manager, no screen of this type,
        // a screen of another class, or a menu that is not open.
        if (ui?.GetOpenedMenuScreen(MenuScreenType.Construction) is ConstructionMenu { IsOpen: true } menu)
        {
            menu.Close();
        }
    }

    /// <summary>
    /// Can run again on the same menu for another element, so it first brings back the close button
    /// that HideCloseButton may have hidden. Without balance data it logs and returns before the
    /// timer, the skip button and the refresh loop are set up.
    /// </summary>
    public void Init(GridElementState state, GridElement gridElement)
    {
        _closeButton?.SetActive(true);
        _state = state;
        _gridElement = gridElement;
        _data = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        if (_data == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[Crafting Building] No Building data found for {0}", state.ElementId));
            return;
        }

        if (_buildingImage != null)
        {
            _buildingImage.Sprite = _data.GetSprite();
        }

        if (_buildingTitle != null)
        {
            _buildingTitle.Text = _data.Name;
        }

        // A repair and a construction run on separate timers, so the action decides which id is
        // followed. Any other action has no timer to show, and the menu closes.
        switch (state.CurrentAction)
        {
            case ActionType.Repairing:
                _actionId = state.BreakingActionId;
                break;
            case ActionType.Constructing:
                _actionId = state.ConstructionActionId;
                break;
            default:
                Close();
                return;
        }

        _skipButton?.Setup(SpendSource.SpeedUpBuildingConstruction, VideoSource.SpeedUpBuildingConstruction, _actionId, gridElement.OnClick);
        // Ends the loop of an earlier Init; otherwise each further call would add one more loop
        // refreshing the same bar.
        StopAllCoroutines();
        StartCoroutine(SetProgressBar());
    }

    public void SetSkippingAsFree() => _skipButton?.AllowFreeSkipping();

    public void HideCloseButton() => _closeButton?.SetActive(false);

    /// <summary>Hides the buy button of every wallet display in the currency bar.</summary>
    public void HideCurrencyButtons()
    {
        if (_currencyHUD == null)
        {
            return;
        }

        foreach (var wallet in _currencyHUD.GetComponentsInChildren<WalletDisplay>(true))
        {
            wallet.SetButtonVisibility(false);
        }
    }

    public override void Close()
    {
        OpenFor = null;
        base.Close();
    }

    /// <summary>
    /// The loop ends by itself once the menu is inactive at a tick. After that only another Init
    /// starts it again.
    /// </summary>
    private IEnumerator SetProgressBar()
    {
        while (GameObject.ActiveInHierarchy)
        {
            Refresh01();
            yield return new WaitForSeconds(REFRESH_SECONDS);
        }
    }

    /// <summary>One refresh of the bar and the time text.</summary>
    public void Refresh01()
    {
        _progressBar?.SetValue01(EconomyServices.Current.TimerProgress(_actionId));
        // A timer that has run out may give a negative number, so the time is held at zero before
        // it is formatted.
        var left = TimeSpan.FromSeconds(System.Math.Max(0d, EconomyServices.Current.TimerSecondsLeft(_actionId)));
        // The number is rounded while the text drops the fraction, so the two can differ: with
        // 59.6 seconds left CurrentTime is 60 and the text reads "59s".
        _currentTime = (int)System.Math.Round(left.TotalSeconds);
        if (_progressText != null)
        {
            _progressText.Text = TimeLeftText(left);
        }
    }

    /// <summary>"{0}h {1}m {2}s" with hours above 0, else "{0}m {1}s" with minutes above 0, else "{0}s".</summary>
    public static string TimeLeftText(TimeSpan left)
    {
        // Days are folded into hours because the text has no day part: 1 day, 2 hours, 3 minutes
        // and 4 seconds gives 26 and reads "26h 3m 4s". Once hours are shown, zero minutes stay:
        // 3605 seconds reads "1h 0m 5s".
        var hours = left.Days > 0 || left.Hours > 0 ? (left.Days * 24) + left.Hours : 0;
        var minutes = left.Minutes > 0 ? left.Minutes : 0;
        var seconds = System.Math.Max(0, left.Seconds);
        if (hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", hours, minutes, seconds);
        }

        return minutes > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}s", seconds);
    }

    /// <summary>The menu's template: a panel with the picture, the name, the bar, the time and the skip button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Construction Menu");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -300f), new Vector2(460f, 300f));
        var currencies = RectTransform.Create("Currency Bar", root);
        EconomyTemplates.Place(currencies, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-460f, -96f), new Vector2(460f, -20f));
        // The two counters share the bar's width of 920: soft currency takes 0 to 440, hard
        // currency 480 to 920, with a gap of 40 between them.
        var soft = CityScreenParts.Wallet(currencies, rounded, CurrencyType.Soft, new Vector2(0f, 0f), new Vector2(440f, 76f));
        var hard = CityScreenParts.Wallet(currencies, rounded, CurrencyType.Hard, new Vector2(480f, 0f), new Vector2(920f, 76f));
        _ = soft;
        _ = hard;
        var title = EconomyTemplates.Text(panel, "Title", string.Empty, 44f, EconomyTemplates.Ink);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -110f), new Vector2(-120f, -20f));
        var picture = RectTransform.Create("Building Image", panel);
        EconomyTemplates.Place(picture, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-100f, -316f), new Vector2(100f, -116f));
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        // The lower part is stacked by offsets from the panel's bottom: skip button 40 to 160, bar
        // 190 to 230, time text 236 to 286. Making one taller means moving those above it.
        var bar = CityScreenParts.Bar(panel, new Vector2(60f, 190f), new Vector2(-60f, 230f), EconomyTemplates.Go);
        var time = EconomyTemplates.Text(panel, "Time Left", string.Empty, 34f, EconomyTemplates.Ink);
        EconomyTemplates.Place(time.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(60f, 236f), new Vector2(-60f, 286f));
        var skipBox = EconomyTemplates.Box(panel, "Skip Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 40f), new Vector2(170f, 160f));
        var skip = EconomyTemplates.BuildSkipButton(skipBox);
        var close = EconomyTemplates.CloseButton(panel, rounded);
        var menu = root.GameObject.AddComponent<ConstructionMenu>();
        menu._currencyHUD = currencies.GameObject;
        menu._progressBar = bar;
        menu._progressText = time;
        menu._buildingImage = image;
        menu._buildingTitle = title;
        menu._closeButton = close.GameObject;
        menu._skipButton = skip;
        close.OnClick.AddListener(menu.Close);
        return root.GameObject;
    }
}
