using Velmor.Core;
using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// The invisible full-screen tap catcher with a skip button that runs while a scripted cut-scene plays. It tells
/// the HUD to stay away (<see cref="GameEvents.OnSceneWithoutHud"/>) and may show the letterbox bars.
/// </summary>
public class ScriptedSceneScreen : BaseScreen
{
    public GameObject? skipButton;
    private Action? _onScreenTap;
    private Action? _onSkip;
    private bool _active;
    private bool _useLetterbox;

    public override bool DestroyAfterClose => false;

    /// <summary>The screen is shown.</summary>
    public bool IsActive => _active;

    /// <summary>The bars accompany the screen.</summary>
    public bool UsesLetterbox => _useLetterbox;

    /// <summary>
    /// Shows the screen with its tap and skip actions; on a screen already shown only the actions (and the bars flag,
    /// followed by the next fade) change, and the skip button comes back.
    /// </summary>
    public void Show(Action? onScreenTap, Action? onSkip, bool useLetterbox)
    {
        _useLetterbox = useLetterbox;
        _onScreenTap = onScreenTap;
        _onSkip = onSkip;
        skipButton?.SetActive(true);
        if (_active)
        {
            return;
        }

        ScreenOpened();
    }

    public void ShowWithLetterbox(Action? onScreenTap, Action? onSkip) => Show(onScreenTap, onSkip, true);

    /// <summary>Tells the HUD to stay away, fades in (with the bars when asked) and marks the screen shown.</summary>
    public void ScreenOpened()
    {
        GameEvents.TriggerOnSceneWithoutHud(true);
        TransitionIn();
        _active = true;
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (_useLetterbox)
        {
            CityUIManager.Instance?.Letterbox?.ShowFor(this);
        }
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        if (_useLetterbox)
        {
            CityUIManager.Instance?.Letterbox?.HideFor(this);
        }
    }

    /// <summary>Bars on for the shown screen.</summary>
    public void ShowLetterbox()
    {
        if (!_active || _useLetterbox)
        {
            return;
        }

        _useLetterbox = true;
        CityUIManager.Instance?.Letterbox?.ShowFor(this);
    }

    /// <summary>Bars off for the shown screen.</summary>
    public void HideLetterbox()
    {
        if (!_active || !_useLetterbox)
        {
            return;
        }

        _useLetterbox = false;
        CityUIManager.Instance?.Letterbox?.HideFor(this);
    }

    /// <summary>A tap anywhere.</summary>
    public void OnScreenTap() => _onScreenTap?.Invoke();

    /// <summary>The skip button.</summary>
    public void OnSkip() => _onSkip?.Invoke();

    public override void Close()
    {
        base.Close();
        TransitionOut();
        _active = false;
        GameEvents.TriggerOnSceneWithoutHud(false);
    }
}
