using Velmor.Helper.InternalNotifications;

namespace Velmor.UI;

/// <summary>
/// Decides when the interface is free for a popup nobody asked for (a cloud conflict, a marketing message, a
/// streak offer, the review prompt, pack offers). The interface is free while the UI manager's
/// <see cref="UIManager.IsUIFree"/> holds and neither the single-dialog screen nor the letterbox bars show. Once it
/// has been free for <see cref="FREE_UI_DELAY"/> seconds of real time, <see cref="EventDisplayElementInFreeUI"/> is
/// offered to its consumers, lowest priority number first. When one takes it the wait starts again, so deferred
/// popups come one at a time, each after the interface has been free again for the delay.
/// </summary>
public sealed class UIScreensSemaphore
{
    /// <summary>Seconds the interface must stay free before a deferred popup is released.</summary>
    public const float FREE_UI_DELAY = 1f;

    public const int CLOUD_CONFLICT_PRIORITY = 0;
    public const int MARKETING_MESSAGE_PRIORITY = 5;
    public const int M3_STREAK_PRIORITY = 6;
    public const int STORE_REVIEW_PRIORITY = 7;
    public const int INI_PACKOFFER_PRIORITY = 10;
    public const int NEW_PACKOFFER_PRIORITY = 11;

    private readonly Func<bool> _isUIFree;
    private bool _singleDialogShowing;
    private bool _letterboxShowing;
    private bool _released;

    public UIScreensSemaphore(Func<bool> isUIFree)
    {
        _isUIFree = isUIFree ?? throw new ArgumentNullException(nameof(isUIFree));
        NotificationCenter.For<EventSingleDialogScreen>().AddObserver(OnSingleDialogScreen);
        NotificationCenter.For<EventShowLetterboxScreen>().AddObserver(OnLetterboxScreen);
    }

    /// <summary>Seconds the interface has been free without a break (0 while it is busy).</summary>
    public float FreeTime { get; private set; }

    /// <summary>The interface is free now and has been for the delay: an unrequested popup may show.</summary>
    public bool IsUIAvailableToShow => !_released && FreeTime >= FREE_UI_DELAY && IsFreeNow();

    /// <summary>Advances the free-interface timer and, once it has run its delay, offers the turn.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (_released)
        {
            return;
        }

        if (!IsFreeNow())
        {
            FreeTime = 0f;
            return;
        }

        FreeTime += Math.Max(0f, unscaledDeltaTime);
        if (FreeTime < FREE_UI_DELAY)
        {
            return;
        }

        try
        {
            if (NotificationCenter.For<EventDisplayElementInFreeUI>().TryToConsume())
            {
                FreeTime = 0f;
            }
        }
        catch (Exception ex)
        {
            // A consumer that fails must not stop the interface: it is logged and the turn waits the delay again.
            FreeTime = 0f;
            Logger.LogError("UIScreensSemaphore: a deferred popup failed to show: " + ex.Message);
            Logger.LogException(ex);
        }
    }

    /// <summary>Stops the free-interface timer and unregisters the handlers.</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        FreeTime = 0f;
        NotificationCenter.For<EventSingleDialogScreen>().RemoveObserver(OnSingleDialogScreen);
        NotificationCenter.For<EventShowLetterboxScreen>().RemoveObserver(OnLetterboxScreen);
    }

    private bool IsFreeNow() => !_singleDialogShowing && !_letterboxShowing && _isUIFree();

    private void OnSingleDialogScreen(bool shown)
    {
        _singleDialogShowing = shown;
        if (shown)
        {
            FreeTime = 0f;
        }
    }

    private void OnLetterboxScreen(bool shown)
    {
        _letterboxShowing = shown;
        if (shown)
        {
            FreeTime = 0f;
        }
    }
}
