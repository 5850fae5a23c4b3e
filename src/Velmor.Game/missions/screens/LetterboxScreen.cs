using Velmor.Engine;
using Velmor.Helper.InternalNotifications;

namespace Velmor.UI;

/// <summary>
/// The cinematic bars at the top and bottom of the screen, held by one owner screen at a time (the dialog screen,
/// the scripted-scene screen or the profile-name popup). A new owner takes the bars from the old one; when the
/// bars were hidden no more than <see cref="HIDDEN_TRESHOLD"/> seconds before, they show at once without
/// replaying their entry, so one story screen handing over to the next keeps them steady.
/// </summary>
public class LetterboxScreen : BaseScreen
{
    /// <summary>Seconds since the last hide within which the bars come back without their entry.</summary>
    public const float HIDDEN_TRESHOLD = 0.1f;

    /// <summary>The name of the bars' entry trigger.</summary>
    public const string LETTERBOX_PLAY = "Play";

    /// <summary>The id of the entry trigger "Play" (a stable hash of the name).</summary>
    public static readonly int LETTERBOX_PLAY_TRIGGER = StableHash(LETTERBOX_PLAY);

    public Animator? _animator;
    private BaseScreen? _activeScreen;
    private float _timeSinceLastHidden;

    public override bool DestroyAfterClose => false;

    /// <summary>The screen holding the bars, or none.</summary>
    public BaseScreen? ActiveScreen => _activeScreen;

    /// <summary>Game time of the last hide (0 before any).</summary>
    public float TimeOfLastHide => _timeSinceLastHidden;

    /// <summary>How many times the entry animation was asked for.</summary>
    public int EntriesPlayed { get; private set; }

    /// <summary>The bars start hidden, with their start as the last hide (at wake, so an owner that takes them at once keeps them).</summary>
    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        InternalHide();
    }

    /// <summary>Shows the bars for <paramref name="screen"/>, taking them from another owner first.</summary>
    public void ShowFor(BaseScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (_activeScreen != null && !ReferenceEquals(_activeScreen, screen))
        {
            InternalHide();
        }

        _activeScreen = screen;
        _animator?.GameObject.SetActive(true);
        if (_timeSinceLastHidden == 0f || Time.TimeSinceStart - _timeSinceLastHidden > HIDDEN_TRESHOLD)
        {
            EntriesPlayed++;
            if (_animator is { Controller: not null } animator)
            {
                animator.SetTrigger(LETTERBOX_PLAY);
            }

            TransitionIn();
        }
        else
        {
            QuickTransitionIn();
        }

        NotificationCenter.For<EventShowLetterboxScreen>().Broadcast(true);
    }

    /// <summary>Hides the bars when <paramref name="screen"/> holds them; any other screen changes nothing.</summary>
    public void HideFor(BaseScreen screen)
    {
        if (screen == null || !ReferenceEquals(_activeScreen, screen))
        {
            return;
        }

        InternalHide();
        TransitionOut();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        NotificationCenter.For<EventShowLetterboxScreen>().Broadcast(false);
    }

    private void InternalHide()
    {
        _animator?.GameObject.SetActive(false);
        _activeScreen = null;
        _timeSinceLastHidden = Time.TimeSinceStart;
    }

    private static int StableHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }
}
