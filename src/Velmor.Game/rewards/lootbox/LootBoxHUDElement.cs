/*
 * Drives the loot-box button of the HUD from the manager's status and the saved boxes. Enable is
 * the way in: the first activation runs Init, which caches the state, draws the button and
 * registers for events, while later ones only read the status again. Each event handler ends in
 * Refresh, which picks the visible parts and sets _updateTimer; that flag lets Update rewrite the
 * countdown every frame. Build creates the labels and the badge and attaches the element, leaving
 * the call to Enable to its caller.
 */
using System.Numerics;
using Velmor.Ads;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Rewards;

/// <summary>
/// The loot-box button of the city HUD: the free-box cycle's status ("Free", "Video") or its cooldown, and the
/// number of boxes waiting to be opened; a tap opens the pick screen. It registers once, the first time it is
/// enabled, and stays registered until destroyed.
/// </summary>
public class LootBoxHUDElement : HudButton
{
    /// <summary>
    /// The enum name follows the prefix, so LootBoxStatus.Video looks up "lootbox_status_Video";
    /// renaming a member changes its key.
    /// </summary>
    public const string STATUS_KEY_PREFIX = "lootbox_status_";

    public Label? _amount;
    public Label? _status;
    public Label? _time;
    public GameObject? _notification;
    public GameObject? _cameraIcon;
    public Button? _lootBoxesButton;
    public GameObject? _lootboxesTimeContainer;

    /// <summary>
    /// Null until Init has run, which is how Enable tells the first activation from later ones;
    /// Init fills it even without a save, using a new state.
    /// </summary>
    private LootBoxState? _lootBoxState;
    private LootBoxStatus _lootBoxStatus;
    private bool _updateTimer;
    private bool _registered;

    public bool Initialized { get; private set; }

    public LootBoxStatus Status => _lootBoxStatus;

    public bool TimerRuns => _updateTimer;

    /// <summary>The status word shown on the button: the text of its name, falling back to the name itself.</summary>
    public static string StatusText(LootBoxStatus status) =>
        Velmor.API.Localization.LocalizationService.Caption(STATUS_KEY_PREFIX + status, status.ToString());

    /// <summary>Shown (and set up the first time) when the player may have loot boxes; hidden otherwise.</summary>
    public void Enable(bool active)
    {
        GameObject.SetActive(active);
        // Follows the visibility, so it turns false again when the button is hidden, although the
        // state and the registrations from Init remain.
        Initialized = active;
        if (!active)
        {
            return;
        }

        if (_lootBoxState == null)
        {
            Init();
        }
        else
        {
            _lootBoxStatus = ManagerStatus();
            Refresh();
        }
    }

    public override void OnButtonClicked() => ButtonAction();

    public void ButtonAction() => LootBoxesPickScreen.ShowLootBoxesPickScreen();

    protected override void Update()
    {
        base.Update();
        if (!_updateTimer || _time == null || _lootBoxState == null)
        {
            return;
        }

        var left = EconomyServices.Current.TimerSecondsLeft(_lootBoxState.CoolDownTimedActionID);
        if (left > 0)
        {
            // Rounding up keeps a started second on display: 59.2 seconds left shows as 60 and 0.4
            // as 1. At zero the text is left alone until Refresh hides the timer.
            _time.Text = CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(System.Math.Ceiling(left)));
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            GameEvents.OnLootboxStatusUpdate -= OnStatusUpdate;
            GameEvents.OnCollectionEventFinished -= OnCollectionEventFinished;
            if (AdMediationManager.Exists)
            {
                AdsManager.RemoveOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
            }

            _registered = false;
        }

        base.OnDestroy();
    }

    private void Init()
    {
        _lootBoxState = EconomyServices.Current.Save?.LootBox ?? new LootBoxState();
        _lootboxesTimeContainer ??= _time?.Transform.Parent?.GameObject;
        var own = GetComponent<Button>();
        _lootBoxesButton ??= own;
        // The click is wired here only for a button other than the element's own; for its own
        // button this method adds no listener.
        if (_lootBoxesButton != null && _lootBoxesButton != own)
        {
            _lootBoxesButton.OnClick.AddListener(OnClick);
        }

        _lootBoxStatus = ManagerStatus();
        Refresh();
        if (!_registered)
        {
            GameEvents.OnLootboxStatusUpdate += OnStatusUpdate;
            GameEvents.OnCollectionEventFinished += OnCollectionEventFinished;
            AdsManager.AddOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
            _registered = true;
        }
    }

    /// <summary>
    /// Free is the fallback both when no manager exists and when Instance gives null; Instance is
    /// read only once Exists is true.
    /// </summary>
    private static LootBoxStatus ManagerStatus() => LootBoxManager.Exists ? LootBoxManager.Instance?.LootBoxStatus ?? LootBoxStatus.Free : LootBoxStatus.Free;

    private void OnStatusUpdate(LootBoxStatus status)
    {
        _lootBoxStatus = status;
        Refresh();
    }

    private void OnVideoAvailabilityChanged(bool available) => Refresh();

    // The loot-box manager drops the ended event's boxes and saves; the button only shows what is left.
    private void OnCollectionEventFinished()
    {
        _lootBoxStatus = ManagerStatus();
        Refresh();
    }

    private void Refresh()
    {
        // The countdown and the status word exclude each other: Cooldown shows the time, and any
        // other status shows its word.
        _updateTimer = _lootBoxStatus == LootBoxStatus.Cooldown;
        _lootboxesTimeContainer?.SetActive(_updateTimer);
        _status?.GameObject.SetActive(!_updateTimer);
        if (!_updateTimer && _status != null)
        {
            _status.Text = StatusText(_lootBoxStatus);
        }

        if (_notification == null)
        {
            return;
        }

        // The save is read afresh here, with the state cached by Init as the fallback.
        var waiting = (EconomyServices.Current.Save?.LootBox ?? _lootBoxState)?.GetAvailableBoxesAmount(false) ?? 0;
        _cameraIcon?.SetActive(false);
        _amount?.GameObject.SetActive(false);
        // Waiting boxes outrank the video offer: with 3 waiting the badge shows 3 and the camera
        // stays hidden, even in the Video status.
        if (waiting > 0)
        {
            if (_amount != null)
            {
                _amount.Text = waiting.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _amount.GameObject.SetActive(true);
            }

            _notification.SetActive(true);
            return;
        }

        var video = _lootBoxStatus == LootBoxStatus.Video && AdsManager.VideosAvailable;
        _notification.SetActive(video);
        _cameraIcon?.SetActive(video);
    }

    /// <summary>Puts the element on a HUD part: the status word, the countdown, the badge with the count and the video mark.</summary>
    public static LootBoxHUDElement Build(RectTransform part, Sprite? badge, Color badgeColour)
    {
        ArgumentNullException.ThrowIfNull(part);
        // Init later looks for a Button on this same object, so one is ensured here before the
        // element is added.
        if (part.GameObject.GetComponent<Button>() == null)
        {
            part.GameObject.AddComponent<Button>();
        }

        var element = part.GameObject.AddComponent<LootBoxHUDElement>();
        element._hudElementType = HudElementType.LootBox;
        var status = EconomyTemplates.Text(part, "Status", string.Empty, 22f, EconomyTemplates.Ink);
        EconomyTemplates.Place(status.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(-16f, -30f), new Vector2(16f, 0f));
        status.OutlineColor = EconomyTemplates.DarkInk;
        status.OutlineWidth = 2f;
        element._status = status;
        var timeBox = RectTransform.Create("Time", part);
        // Uses the same 30-high band under the part as the status word, which works because
        // Refresh shows only one of the two.
        EconomyTemplates.Place(timeBox, Vector2.Zero, new Vector2(1f, 0f), new Vector2(-30f, -30f), new Vector2(30f, 0f));
        var time = EconomyTemplates.Text(timeBox, "Countdown", string.Empty, 20f, EconomyTemplates.Ink);
        time.OutlineColor = EconomyTemplates.DarkInk;
        time.OutlineWidth = 2f;
        element._time = time;
        element._lootboxesTimeContainer = timeBox.GameObject;
        timeBox.GameObject.SetActive(false);

        var dot = RectTransform.Create("Notification", part);
        // Offsets of -26 to 10 from the top right corner make a 36 by 36 badge that sticks out by
        // 10.
        EconomyTemplates.Place(dot, Vector2.One, Vector2.One, new Vector2(-26f, -26f), new Vector2(10f, 10f));
        var dotImage = dot.GameObject.AddComponent<Image>();
        dotImage.Sprite = badge;
        dotImage.Color = badgeColour;
        dotImage.RaycastTarget = false;
        var amount = EconomyTemplates.Text(dot, "Amount", string.Empty, 22f, EconomyTemplates.Ink);
        amount.OutlineColor = EconomyTemplates.DarkInk;
        amount.OutlineWidth = 2f;
        element._amount = amount;
        // A child of the dot, like the count, so hiding the dot hides both whatever their own
        // active flags say.
        var camera = RectTransform.Create("Camera", dot);
        EconomyTemplates.Place(camera, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-10f, -7f), new Vector2(10f, 7f));
        var cameraImage = camera.GameObject.AddComponent<Image>();
        cameraImage.Color = EconomyTemplates.Ink;
        cameraImage.RaycastTarget = false;
        camera.GameObject.SetActive(false);
        element._cameraIcon = camera.GameObject;
        dot.GameObject.SetActive(false);
        element._notification = dot.GameObject;
        return element;
    }
}
