using Velmor.API.Narratives;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;

namespace Velmor.UI;

/// <summary>
/// One dialog line of the game data in a speech bubble, over a dark background when asked; tutorials use it. It
/// can be shown again and again while open (each time with the new line and background) and is kept when closed.
/// </summary>
public class SingleDialogScreen : BaseScreen
{
    /// <summary>Alpha of the background when it is on.</summary>
    public const float ACTIVE_BACKGROUND_ALPHA = 0.63f;

    public DialogSpeech? dialogSpeech;
    public Image? background;
    private bool _active;

    public override bool DestroyAfterClose => false;

    /// <summary>The speech bubble of the screen.</summary>
    public DialogSpeech? DialogSpeech => dialogSpeech;

    /// <summary>The screen is shown.</summary>
    public bool IsActive => _active;

    /// <summary>
    /// Shows a line: the bubble writes it; a tap after the text runs <paramref name="onTapAfterSpeechHasCompleted"/>
    /// when given. The background darkens when <paramref name="showBackground"/>.
    /// </summary>
    public void ShowDialog(DialogStep data, bool showBackground, Action? onTapAfterSpeechHasCompleted)
    {
        ArgumentNullException.ThrowIfNull(data);
        dialogSpeech?.Setup(data, static () => { }, onTapAfterSpeechHasCompleted);
        if (!_active)
        {
            ScreenOpened();
        }

        if (background != null)
        {
            background.Color = background.Color with { A = showBackground ? ACTIVE_BACKGROUND_ALPHA : 0f };
        }

        NotificationCenter.For<EventSingleDialogScreen>().Broadcast(true);
    }

    /// <summary>Fades in and marks the screen shown.</summary>
    public void ScreenOpened()
    {
        TransitionIn();
        _active = true;
    }

    /// <summary>Closes a shown screen; a screen that is not shown does nothing and tells nobody.</summary>
    public override void Close()
    {
        if (!_active)
        {
            return;
        }

        base.Close();
        TransitionOut();
        _active = false;
        NotificationCenter.For<EventSingleDialogScreen>().Broadcast(false);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        dialogSpeech?.SetInDefault();
    }
}
