/*
 * Keeps one button in step with the saved free-box cycle. ReadStatus derives _status from the save
 * through StatusOf, and Refresh turns that status, together with video availability, into visible
 * icons; ButtonAction acts on the same stored _status. Enabling the element binds the button,
 * reads the status, starts the countdown and registers for events, and disabling undoes the
 * binding and the registrations.
 */
using System.Collections;
using Velmor.Ads;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Rewards;

/// <summary>
/// The free-box button of the pick screen: opens the free box when there is one, offers a rewarded video for a box
/// while the cycle's video is not taken, and shows the cooldown otherwise. It follows the cycle while shown.
/// </summary>
public class LootBoxFreeElement : Behaviour
{
    public Label? _time;
    public Label? _amountText;
    public Button? _lootBoxesButton;
    public GameObject? _notification;
    public GameObject? _cameraIcon;
    public GameObject? _availableIcon;
    public GameObject? _cooldownIcon;

    private Status _status;
    /// <summary>
    /// The button that ButtonAction was actually added to, remembered so that Unbind removes the
    /// listener from that one even if _lootBoxesButton has been reassigned.
    /// </summary>
    private Button? _bound;
    private bool _registered;

    /// <summary>What the free box slot offers.</summary>
    public enum Status
    {
        HasFreeBox = 0,
        HasntWatchedVideo = 1,
        OnCooldowwn = 2,
    }

    public Status CurrentStatus => _status;

    private static LootBoxState? State => EconomyServices.Current.Save?.LootBox;

    /// <summary>The state the saved cycle puts the element in.</summary>
    public static Status StatusOf(LootBoxState? state) =>
        state?.FreeBox is { Amount: >= 1 } ? Status.HasFreeBox : state?.VideoAdSeen == true ? Status.OnCooldowwn : Status.HasntWatchedVideo;

    /// <summary>The button.</summary>
    public void ButtonAction()
    {
        switch (_status)
        {
            case Status.HasFreeBox:
                if (State?.GetAvailableBoxByPriority() is { } box)
                {
                    LootBoxScreen.ShowLootBoxScreen(box, false);
                }

                break;
            case Status.HasntWatchedVideo:
                if (!AdsManager.VideosAvailable)
                {
                    Logger.LogWarning("Video ad not available to get a lootbox");
                    return;
                }

                AdsManager.ShowVideoIfAvailable(VideoSource.Lootbox, success =>
                {
                    if (success)
                    {
                        LootBoxManager.Instance?.LootboxObtainedByVideoAd();
                    }
                });
                break;
            default:
                break;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Clears any earlier binding first, so enabling twice cannot leave ButtonAction attached
        // twice and run it twice for one tap.
        Unbind();
        _bound = _lootBoxesButton ?? GetComponent<Button>();
        _bound?.OnClick.AddListener(ButtonAction);
        // The value is dropped, so only the getter's own work matters; standing before ReadStatus,
        // it lets the status be read after that work.
        _ = LootBoxManager.Instance;
        ReadStatus();
        StartCoroutine(Countdown());
        if (!_registered)
        {
            GameEvents.OnLootboxStatusUpdate += OnStatusUpdate;
            AdsManager.AddOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
            _registered = true;
        }
    }

    protected override void OnDisable()
    {
        Unbind();
        Unregister();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    /// <summary>
    /// The pushed value is ignored: it is a LootBoxStatus, while this element works out its own
    /// Status from the save.
    /// </summary>
    private void OnStatusUpdate(LootBoxStatus status) => ReadStatus();

    /// <summary>
    /// Availability plays no part in StatusOf, so redrawing is enough.
    /// </summary>
    private void OnVideoAvailabilityChanged(bool available) => Refresh();

    private void ReadStatus()
    {
        _status = StatusOf(State);
        Refresh();
    }

    private void Refresh()
    {
        // Without _notification the icons are left alone, but ReadStatus has already set _status,
        // so ButtonAction still has a current value.
        if (_notification == null)
        {
            return;
        }

        // Everything is switched off first, so each case below names just the parts it shows.
        Show(_cameraIcon, false);
        Show(_time?.GameObject, false);
        Show(_amountText?.GameObject, false);
        Show(_availableIcon, false);
        Show(_cooldownIcon, false);
        switch (_status)
        {
            case Status.HasntWatchedVideo:
                // With no video to offer, this state looks like the cooldown: the cooldown icon
                // and the time replace the camera.
                var video = AdsManager.VideosAvailable;
                Show(_availableIcon, video);
                Show(_cameraIcon, video);
                Show(_cooldownIcon, !video);
                Show(_time?.GameObject, !video);
                break;
            case Status.OnCooldowwn:
                Show(_cooldownIcon, true);
                Show(_time?.GameObject, true);
                break;
            default:
                Show(_availableIcon, true);
                Show(_amountText?.GameObject, true);
                break;
        }
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // The action id is looked up on each pass, so a new cooldown is picked up within about
            // a second; at zero or less the last text stays.
            var left = EconomyServices.Current.TimerSecondsLeft(State?.CoolDownTimedActionID ?? 0);
            if (left > 0 && _time != null)
            {
                _time.Text = CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(left));
            }

            yield return new WaitForSeconds(1f);
        }
    }

    private void Unbind()
    {
        _bound?.OnClick.RemoveListener(ButtonAction);
        _bound = null;
    }

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        GameEvents.OnLootboxStatusUpdate -= OnStatusUpdate;
        // The ad observer is removed only while the mediation manager still exists; the flag is
        // cleared either way, so a call from OnDestroy after OnDisable does nothing.
        if (AdMediationManager.Exists)
        {
            AdsManager.RemoveOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
        }

        _registered = false;
    }

    private static void Show(GameObject? part, bool on) => part?.SetActive(on);
}
