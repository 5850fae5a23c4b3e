/*
 * Shows a running timed activity and lets the player end it early. InProgressScreen passes an
 * IProgressCheckable to InProgressDisplay, whose Setup fills the panel, hands the skip button its
 * sources and starts a once-a-second loop that reads the timer from EconomyServices.
 * SkipPopupButton counts down on its own between reads and, on a press, skips for free, opens
 * SkipPopup or buys the skip directly. Both skip paths end the timer through
 * EconomyServices.SkipTimedAction and then call the callback given to the button, which swaps the
 * panel's skip button for the collect button.
 */
using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Economy;

/// <summary>A running timed activity that the in-progress panel can show and the skip button can end.</summary>
public interface IProgressCheckable
{
    /// <summary>
    /// One showing of the screen calls this twice, once for the title and once in the panel's
    /// Setup, so repeated calls should be cheap and agree with each other.
    /// </summary>
    ActionProgressData GetProgressData();

    SpendSource SkipSpendSource();

    VideoSource SkipVideoSource();
}

/// <summary>What the in-progress panel shows of an activity.</summary>
public class ActionProgressData
{
    public Sprite? Sprite;
    /// <summary>
    /// Null hides the secondary picture's whole object, whereas a null main sprite is simply
    /// assigned.
    /// </summary>
    public Sprite? Sprite2;
    public string ImageTitle = string.Empty;
    public string Title = string.Empty;
    public Action? Skip;
    public List<(Sprite? Sprite, string Text)>? Rewards;
    /// <summary>
    /// Key of the timer in EconomyServices; the refresh loop reads the time left with it and the
    /// skip button ends the timer with it.
    /// </summary>
    public int ActionId;
    public bool IsMovable;
}

/// <summary>
/// The panel of one running activity: its pictures and titles, its rewards, a progress bar with the remaining
/// time refreshed every second, the skip button while it runs and the collect button once it is done.
/// </summary>
public class InProgressDisplay : Behaviour
{
    public const string READY_LOC_KEY = "SKIP_BTN_READY";

    public ProgressBar? _progressBar;
    public Label? _progressText;
    public Image? _mainImage;
    public Image? _secondaryImage;
    public Label? _imageTitle;
    public bool _showRewards = true;
    public RewardDisplay[] _rewardDisplays = [];
    public GameObject? _rewardsPanel;
    public SkipPopupButton? _skipButton;
    public Button? _collectButton;
    public ActionProgressData? _progressData;
    public IProgressCheckable? _state;
    /// <summary>
    /// Not used by the panel itself, only passed on to CollectProgress together with the state.
    /// </summary>
    public int _progressOwnerId;
    public Action<InProgressDisplay>? _onFinishProgressCallback;
    public Action<InProgressDisplay>? _onCollectCallback;
    public Action<InProgressDisplay>? _onSkipCallback;
    /// <summary>
    /// Handle of the refresh loop, which runs on RoutineHelper and not on this object, so it has to
    /// be stopped there. Null means there is nothing to stop.
    /// </summary>
    public Coroutine? _progressBarRoutine;

    /// <summary>
    /// The listener is added here and not in Setup, so setting the panel up again does not make one
    /// press collect twice.
    /// </summary>
    protected override void Awake() => _collectButton?.OnClick.AddListener(Collect);

    /// <summary>
    /// Can be called again to show another activity: it overwrites the state and callbacks and
    /// replaces the running loop. Each callback may be null, but state may not.
    /// </summary>
    public void Setup(IProgressCheckable state, int progressOwnerId, Action<InProgressDisplay>? onFinishProgressCallback, Action<InProgressDisplay>? onCollectCallback, Action<InProgressDisplay>? onSkipCallback)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        _progressOwnerId = progressOwnerId;
        _onFinishProgressCallback = onFinishProgressCallback;
        _onCollectCallback = onCollectCallback;
        _onSkipCallback = onSkipCallback;
        _progressData = state.GetProgressData();
        if (_mainImage != null)
        {
            _mainImage.Sprite = _progressData.Sprite;
        }

        if (_secondaryImage != null)
        {
            _secondaryImage.Sprite = _progressData.Sprite2;
            _secondaryImage.GameObject.SetActive(_progressData.Sprite2 != null);
        }

        if (_imageTitle != null)
        {
            _imageTitle.Text = _progressData.ImageTitle ?? string.Empty;
            _imageTitle.GameObject.SetActive(!string.IsNullOrEmpty(_progressData.ImageTitle));
        }

        if (_skipButton != null)
        {
            _skipButton.Setup(state.SkipSpendSource(), state.SkipVideoSource(), _progressData.ActionId, OnSkipConfirm);
            // The buttons are put in their running state before the loop starts, because
            // OnFinishTime flips them and must have the last word when the time is already up.
            _skipButton.GameObject.SetActive(true);
        }

        _collectButton?.GameObject.SetActive(false);
        SetRewards(_progressData.Rewards);
        // Without this a second Setup would leave two loops writing to the same bar, and the
        // finish callback could come twice.
        StopRefresh();
        var runner = RoutineHelper.Instance;
        // With no runner the handle stays null and nothing refreshes, so the finish callback does
        // not come from the loop either.
        _progressBarRoutine = runner?.StartCoroutine(RefreshProgress());
    }

    public void OnFinishTime()
    {
        _collectButton?.GameObject.SetActive(true);
        _skipButton?.GameObject.SetActive(false);
        _onFinishProgressCallback?.Invoke(this);
    }

    public void Collect()
    {
        // Hidden before the reward is collected, so the button is already gone while the service
        // and the callback run.
        _collectButton?.GameObject.SetActive(false);
        if (_state != null)
        {
            EconomyServices.Current.CollectProgress(_state, _progressOwnerId);
        }

        _onCollectCallback?.Invoke(this);
    }

    /// <summary>
    /// Called once a skip has gone through. It swaps the buttons at once instead of waiting up to a
    /// second for the next refresh. The loop is not stopped here, so OnFinishTime can still follow
    /// with the finish callback when the loop sees that no time is left.
    /// </summary>
    public void OnSkipConfirm()
    {
        _collectButton?.GameObject.SetActive(true);
        _skipButton?.GameObject.SetActive(false);
        _onSkipCallback?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        StopRefresh();
        base.OnDestroy();
    }

    private void SetRewards(List<(Sprite? Sprite, string Text)>? rewards)
    {
        if (rewards == null || rewards.Count == 0 || !_showRewards)
        {
            _rewardsPanel?.SetActive(false);
            return;
        }

        if (rewards.Count > _rewardDisplays.Length)
        {
            // More rewards than the panel has slots: the first ones are shown and the fault is reported.
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "The in-progress panel has {0} reward slots for {1} rewards", _rewardDisplays.Length, rewards.Count));
        }

        _rewardsPanel?.SetActive(true);
        // Walks the slots and not the rewards, so slots left from an earlier, longer list are
        // cleared. With 3 slots and 2 rewards, slots 0 and 1 are filled and slot 2 is disabled;
        // with 5 rewards the loop stops after slot 2.
        for (var i = 0; i < _rewardDisplays.Length; i++)
        {
            if (i < rewards.Count)
            {
                _rewardDisplays[i].Setup(rewards[i].Sprite, rewards[i].Text);
            }
            else
            {
                _rewardDisplays[i].Disable();
            }
        }
    }

    private IEnumerator RefreshProgress()
    {
        var services = EconomyServices.Current;
        while (true)
        {
            // The loop lives on another object, so it must check for itself that the panel is
            // still there. Leaving here skips the finish step, and only a new Setup starts the
            // loop again.
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                yield break;
            }

            var actionId = _progressData?.ActionId ?? 0;
            // A timer that does not exist counts as zero seconds left, so an activity whose timer
            // is gone is treated as finished.
            var left = services.TimerExists(actionId) ? services.TimerSecondsLeft(actionId) : 0;
            // Halves round up, so 0.5 seconds still shows as 1 and keeps the loop going, while 0.4
            // becomes 0 and finishes it.
            var wholeSeconds = (int)System.Math.Round(left, MidpointRounding.AwayFromZero);
            if (wholeSeconds <= 0)
            {
                break;
            }

            if (_progressBar != null)
            {
                _progressBar.SetValue01(services.TimerProgress(actionId), false);
            }

            if (_progressText != null)
            {
                _progressText.Text = CommonTools.SecondsToFormattedString(wholeSeconds);
            }

            yield return new WaitForSeconds(1f);
        }

        if (_progressText != null)
        {
            _progressText.Text = services.Localize(READY_LOC_KEY);
        }

        if (_progressBar != null)
        {
            _progressBar.SetValue01(1f, false);
        }

        // Cleared before the callbacks run, so that a finish callback which calls Setup again
        // neither tries to stop this ending loop nor has its new handle wiped afterwards.
        _progressBarRoutine = null;
        OnFinishTime();
    }

    private void StopRefresh()
    {
        // Exists is checked first so that Instance is not touched when the helper is absent, for
        // example when called from OnDestroy.
        if (_progressBarRoutine != null && RoutineHelper.Exists)
        {
            RoutineHelper.Instance?.StopCoroutine(_progressBarRoutine);
        }

        _progressBarRoutine = null;
    }
}

/// <summary>The full menu that shows one running activity.</summary>
public class InProgressScreen : MenuScreen
{
    public Label? title;
    public InProgressDisplay? _display;

    public static void ShowInProgressScreen(IProgressCheckable state, int id)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the in-progress screen");
            return;
        }

        // The screen arrives through a callback, and it is filled before it is shown so that it
        // does not appear with old content.
        ui.GetMenuScreenAsync<InProgressScreen>(MenuScreenType.MissionInProgress, screen =>
        {
            screen.Setup(state, id);
            ui.ShowMenu(screen);
        });
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.MissionInProgress;

    public void Setup(IProgressCheckable state, int id)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (title != null)
        {
            title.Text = state.GetProgressData().Title ?? string.Empty;
        }

        // Only the finish callback is passed, so the screen closes itself when the loop reports
        // the end of the time; collecting and skipping are left to the panel.
        _display?.Setup(state, id, OnProgressDisplayFinish, null, null);
    }

    public void OnProgressDisplayFinish(InProgressDisplay display) => Close();

    public override void Close()
    {
        _display?.StopAllCoroutines();
        base.Close();
    }
}

/// <summary>
/// The skip button of a running activity: it prices the skip in hard currency from the time left, offers a
/// rewarded video instead while the time left is short enough (at most the video limit), or skips for free when
/// a screen allows it.
/// </summary>
public class SkipPopupButton : Behaviour
{
    public const string SKIP_LOCALIZATION = "SKIP_BTN";
    public const string SKIP_FREE_LOCALIZATION = "skip_btn_free";

    public CurrencyDisplay? _currencyDisplay;
    public Button? _button;
    public Label? _text;
    public SpendSource _spendSource;
    public VideoSource _videoSource;
    /// <summary>
    /// The value -1 marks a button that has not been set up, which OnEnable uses to avoid asking
    /// for a timer.
    /// </summary>
    public int _actionId = -1;
    public Action? _callback;
    /// <summary>
    /// Local copy of the seconds left, lowered each frame by Update. A negative value means the
    /// countdown is over and Update does nothing.
    /// </summary>
    public float _currentTime;
    public int _videoLimit;
    /// <summary>
    /// Whole second last drawn; Update compares against it so that the price and icon are redrawn
    /// once a second and not every frame.
    /// </summary>
    public int _lastTime = -1;
    public bool _isFree;

    /// <summary>Shown where the price would be while a press offers the video (the price is hidden then).</summary>
    public GameObject? _videoIcon;

    /// <summary>The seconds left, rounded up.</summary>
    public int currTimeInSecs => (int)System.Math.Ceiling(_currentTime);

    private static EconomyServices Services => EconomyServices.Current;

    protected override void Awake()
    {
        _videoLimit = Services.VideoSkipTimeLimit;
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        // The local countdown moves only in Update, so the time is read afresh from the service
        // when the button is enabled again.
        if (_actionId != -1 && Services.TimerSecondsLeft(_actionId) > 0)
        {
            RefreshTimer();
        }
    }

    public void Setup(SpendSource spendSource, VideoSource videoSource, int actionId, Action? skipCallback)
    {
        // Setup takes back an earlier free skip, so AllowFreeSkipping has to be called after it.
        _isFree = false;
        SetLabel(SKIP_LOCALIZATION);
        _spendSource = spendSource;
        _videoSource = videoSource;
        _actionId = actionId;
        _callback = skipCallback;
        RefreshTimer();
    }

    public void RefreshTimer()
    {
        _currentTime = (float)Services.TimerSecondsLeft(_actionId);
        _lastTime = -1;
        if (_currentTime >= 0)
        {
            _lastTime = currTimeInSecs;
            UpdateButton();
        }
    }

    /// <summary>The construction screen lets some skips go for free.</summary>
    public void AllowFreeSkipping()
    {
        _isFree = true;
        SetLabel(SKIP_FREE_LOCALIZATION);
        UpdateButton();
    }

    public void UpdateButton()
    {
        // Free comes before video and video before price, the same order as in OnClick, so the
        // button shows what a press will do. With a limit of 300 and a video available, 301
        // seconds shows the price and 300 the video icon.
        var byVideo = !_isFree && CanSkipWithVideo();
        var showPrice = !_isFree && !byVideo;
        _videoIcon?.SetActive(byVideo);
        if (_currencyDisplay != null)
        {
            if (showPrice)
            {
                _currencyDisplay.Set(Price(), true, string.Empty, string.Empty);
            }
            else
            {
                _currencyDisplay.Hide();
            }
        }

        if (_button != null)
        {
            _button.Interactable = currTimeInSecs > 0;
        }
    }

    public bool CanSkipWithVideo() => currTimeInSecs <= _videoLimit && Services.NonCappedVideosAvailable;

    public void OnClick()
    {
        if (_isFree)
        {
            DoSkip(ActionResult.SkippedForFree);
        }
        else if (CanSkipWithVideo())
        {
            OpenSkipPopup();
        }
        else
        {
            UseHardCurrency();
        }
    }

    public void DoSkip(ActionResult reason)
    {
        Services.SkipTimedAction(_actionId, reason);
        // The timer is ended first, so the callback already sees the activity as skipped.
        _callback?.Invoke();
    }

    /// <summary>
    /// The popup gets the callback directly and not DoSkip, because it ends the timer itself; going
    /// through DoSkip would skip twice.
    /// </summary>
    public void OpenSkipPopup() => SkipPopup.ShowSkipPopup(_spendSource, _videoSource, _actionId, currTimeInSecs, _callback);

    /// <summary>
    /// The price is worked out at the moment of the press, and the skip happens only in the
    /// callback given to Purchase.
    /// </summary>
    public void UseHardCurrency() => Services.Purchase(_spendSource, Price(), () => DoSkip(ActionResult.SkippedUsingHC), null);

    protected override void Update()
    {
        if (_currentTime < 0)
        {
            return;
        }

        // Unscaled time keeps the countdown running at normal speed when the game is paused or
        // slowed.
        _currentTime -= Time.UnscaledDeltaTime;
        if (currTimeInSecs != _lastTime)
        {
            // The step past zero is drawn too: going from 0.01 to -0.01 changes the whole second
            // from 1 to 0, which disables the button before Update goes idle.
            _lastTime = currTimeInSecs;
            UpdateButton();
        }
    }

    private Currency Price() => (Services.ConversionData ?? new ConversionData()).TimeToPremium(currTimeInSecs);

    private void SetLabel(string key)
    {
        if (_text != null)
        {
            _text.Text = Services.Localize(key);
        }
    }
}

/// <summary>
/// The popup that lets the player skip with a video or with hard currency. It keeps the time it was opened
/// with, so its price does not change while it is open, and the price is at least 1. The video is offered
/// only with less than the video limit left.
/// </summary>
public class SkipPopup : PopupScreen
{
    public int _actionId;
    public SpendSource _spendSource;
    public VideoSource _videoSource;
    public Action? _skipCallback;
    public Currency _hardCurrencyToSubtract = Currency.CreateCurrency(1, CurrencyType.Hard, string.Empty);
    public CurrencyDisplay? _currencyDisplay;
    public Image? _currencySmallIcon;
    public Image? _currencyBigIcon;
    public GameObject? _videoAdRoot;

    private static EconomyServices Services => EconomyServices.Current;

    public static void ShowSkipPopup(SpendSource spendSource, VideoSource videoSource, int actionId, int time, Action? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the skip popup");
            return;
        }

        ui.GetPopupScreenAsync<SkipPopup>(PopupScreenType.Skip, popup =>
        {
            popup.Init(spendSource, videoSource, actionId, time, callback);
            ui.ShowPopup(popup);
        });
    }

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.Skip;

    public void Init(SpendSource spendSource, VideoSource videoSource, int actionId, int time, Action? callback)
    {
        _spendSource = spendSource;
        _videoSource = videoSource;
        _actionId = actionId;
        _skipCallback = callback;
        var price = (Services.ConversionData ?? new ConversionData()).TimeToPremium(time);
        if (price.Amount <= 0)
        {
            // A very short time left can convert to a price of 0; raising it to 1 keeps the hard
            // currency skip from being free.
            price.Amount = 1;
        }

        _hardCurrencyToSubtract = price;
        _currencyDisplay?.Set(price, true, string.Empty, string.Empty);
        // Runs after the price display is set, so the big icon copies whatever sprite the small
        // one holds by then.
        if (_currencyBigIcon != null && _currencySmallIcon?.Sprite != null)
        {
            _currencyBigIcon.Sprite = _currencySmallIcon.Sprite;
        }

        _videoAdRoot?.SetActive(time < Services.VideoSkipTimeLimit);
    }

    public void UseHardCurrency() => Services.Purchase(_spendSource, _hardCurrencyToSubtract, SkipTimedActionByUsingHC, Close);

    public void SkipTimedActionByUsingHC() => SkipTimedAction(ActionResult.SkippedUsingHC);

    public void ViewAd() => Services.ShowRewardedVideo(_videoSource, OnAdSkip);

    public void OnAdSkip(bool success)
    {
        // An unsuccessful video leaves the timer running and the popup open, so the player can try
        // again or pay.
        if (success)
        {
            SkipTimedAction(ActionResult.SkippedUsingAds);
        }
    }

    /// <summary>
    /// Shared end of both ways to skip: the timer is ended, then the opener is told, and the popup
    /// closes last.
    /// </summary>
    public void SkipTimedAction(ActionResult result)
    {
        Services.SkipTimedAction(_actionId, result);
        _skipCallback?.Invoke();
        Close();
    }
}
