using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The base of every screen: a full-screen menu, a popup or a scene's home screen.
/// <para>
/// A screen fades in and out through the canvas group on its object (added when missing) over
/// <see cref="transitionTime"/> seconds of real time, and tracks where it is in <see cref="TransitionStatus"/>.
/// Hooks run in this order: <see cref="OnScreenAwake"/> once when the object wakes (after the screen registered
/// with the UI manager), then for each opening <see cref="OnWillShow"/> and <see cref="OnShown"/>, and for each
/// closing <see cref="OnWillHide"/> and <see cref="OnHidden"/>. A screen is destroyed when its fade-out ends
/// unless <see cref="DestroyAfterClose"/> is false; its destruction unregisters it.
/// </para>
/// <para>
/// Pitfalls: build a screen's object inactive and let the factory activate it, so that the wake-up sees the whole
/// tree; a derived <c>Awake</c> or <c>OnDestroy</c> calls the base first; a hidden screen stays active (alpha 0,
/// no touches), so its <c>Update</c> still runs.
/// </para>
/// </summary>
public abstract class BaseScreen : Behaviour
{
    public const float DEFAULT_TRANSITION_TIME = 0.15f;

    /// <summary>Seconds of the fade in and out.</summary>
    public float transitionTime = DEFAULT_TRANSITION_TIME;

    /// <summary>Sound effect played when the screen opens (none: silent).</summary>
    public string? openSound;

    /// <summary>Sound effect played when the screen closes (none: silent).</summary>
    public string? closeSound;

    private readonly List<GameObject> _temporalChildren = [];
    private CanvasGroup? _canvasGroup;
    private Tween? _fade;
    private IndicatorHandObject.HandIndicatorType _pendingHandIndicator = IndicatorHandObject.HandIndicatorType.None;

    /// <summary>Raised with the screen when it closes.</summary>
    public event Action<BaseScreen>? OnClose;

    public UITransitionStatus TransitionStatus { get; private set; } = UITransitionStatus.Hidden;

    /// <summary>Set while the screen is shown or fading in.</summary>
    public bool IsShowing { get; protected set; }

    /// <summary>Hidden or fading out.</summary>
    public bool IsHidingOrHidden => TransitionStatus is UITransitionStatus.Hidden or UITransitionStatus.TransitioningOut;

    /// <summary>Open: shown or fading in.</summary>
    public bool IsOpen => !IsHidingOrHidden;

    /// <summary>The scene's own logic pauses while this screen shows (true unless a screen allows it).</summary>
    public virtual bool BlocksSceneUpdateLogic => true;

    /// <summary>The screen object is destroyed once its fade-out ends.</summary>
    public virtual bool DestroyAfterClose => true;

    /// <summary>While this screen is open the scene's home screen hides.</summary>
    public virtual bool HidesHomeScreen => false;

    public CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The temporary children attached since the last close.</summary>
    public IReadOnlyList<GameObject> TemporalChildren => _temporalChildren;

    /// <summary>An inactive, screen-filling interface object to build a screen on.</summary>
    public static RectTransform CreateRoot(string name, RectTransform? parent = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.GameObject.SetActive(false);
        rt.Stretch();
        return rt;
    }

    protected override void Awake()
    {
        base.Awake();
        var group = CanvasGroup;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        SubscribeScreen();
        OnScreenAwake();
    }

    /// <summary>The destruction hook: unregisters the screen. Derived screens call the base first.</summary>
    protected override void OnDestroy()
    {
        _fade?.Kill();
        _fade = null;
        UnsubscribeScreen();
        base.OnDestroy();
    }

    /// <summary>Registers the screen with the scene's UI manager (menus and popups; the base does nothing).</summary>
    public virtual void SubscribeScreen()
    {
    }

    /// <summary>Removes the screen from the UI manager's registered screens.</summary>
    public virtual void UnsubscribeScreen()
    {
    }

    /// <summary>Runs once when the screen object wakes, after it registered.</summary>
    protected virtual void OnScreenAwake()
    {
    }

    /// <summary>Runs when an opening starts, before the fade-in.</summary>
    protected virtual void OnWillShow()
    {
    }

    /// <summary>Runs when the fade-in has finished.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>Runs when a closing starts, before the fade-out.</summary>
    protected virtual void OnWillHide()
    {
    }

    /// <summary>Runs when the screen is fully hidden, before it is destroyed.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>Redraws the screen from its data (the base does nothing).</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>Marks the screen showing and fades it in (from transparent, so an open screen replays its opening).</summary>
    public virtual void TransitionIn() => StartShowing(transitionTime, playSound: true);

    /// <summary>Marks the screen showing and shows it at once, without the opening sound.</summary>
    public virtual void QuickTransitionIn() => StartShowing(0f, playSound: false);

    /// <summary>Fades the screen out; then it is hidden and, unless kept, destroyed. Nothing when already hiding.</summary>
    public virtual void TransitionOut() => StartHiding(transitionTime);

    /// <summary>Hides the screen at once.</summary>
    public virtual void QuickTransitionOut() => StartHiding(0f);

    /// <summary>The base close: the close sound, the temporary children removed, the close event.</summary>
    public virtual void Close()
    {
        PlaySound(closeSound);
        ClearTemporalChildren();
        OnClose?.Invoke(this);
    }

    /// <summary>Puts a copy of <paramref name="template"/> under this screen; it is removed when the screen closes.</summary>
    public GameObject? AttachTemporal(GameObject template)
    {
        if (template is null || template.IsDestroyed)
        {
            Logger.LogError($"{Name}: AttachTemporal was given no object");
            return null;
        }

        var copy = GameObject.Instantiate(template, Transform);
        _temporalChildren.Add(copy);
        return copy;
    }

    /// <summary>
    /// Points the pointing hand at the child carrying the marker of that type: at once when the screen is fully
    /// visible, else once it has finished showing. <see cref="IndicatorHandObject.HandIndicatorType.None"/> points at nothing.
    /// </summary>
    public void ShowHandIndicator(IndicatorHandObject.HandIndicatorType type)
    {
        _pendingHandIndicator = type;
        if (type == IndicatorHandObject.HandIndicatorType.None)
        {
            return;
        }

        if (TransitionStatus == UITransitionStatus.Showing && CanvasGroup.Alpha >= 1f)
        {
            IndicatePendingHand();
        }
    }

    private void IndicatePendingHand()
    {
        var type = _pendingHandIndicator;
        _pendingHandIndicator = IndicatorHandObject.HandIndicatorType.None;
        if (type == IndicatorHandObject.HandIndicatorType.None)
        {
            return;
        }

        foreach (var marker in GameObject.GetComponentsInChildren<IndicatorHandObject>())
        {
            if (marker.IsAvailable(type))
            {
                marker.Indicate();
                return;
            }
        }

        Logger.LogWarning($"{Name}: no hand marker of type {type} to point at");
    }

    private void StartShowing(float seconds, bool playSound)
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        _fade?.Kill();
        _fade = null;
        TransitionStatus = UITransitionStatus.TransitioningIn;
        IsShowing = true;
        var group = CanvasGroup;
        group.BlocksRaycasts = true;
        group.Interactable = true;
        OnWillShow();
        if (playSound)
        {
            PlaySound(openSound);
        }

        if (seconds <= 0f)
        {
            group.Alpha = 1f;
            FinishShowing();
            return;
        }

        group.Alpha = 0f;
        _fade = group.TweenFade(1f, seconds).SetUpdate(true).SetEase(Ease.Linear).OnComplete(FinishShowing);
    }

    private void FinishShowing()
    {
        _fade = null;
        TransitionStatus = UITransitionStatus.Showing;
        CanvasGroup.Alpha = 1f;
        OnShown();
        IndicatePendingHand();
    }

    private void StartHiding(float seconds)
    {
        if (IsHidingOrHidden && !(seconds <= 0f && TransitionStatus == UITransitionStatus.TransitioningOut))
        {
            return;
        }

        _fade?.Kill();
        _fade = null;
        if (TransitionStatus != UITransitionStatus.TransitioningOut)
        {
            TransitionStatus = UITransitionStatus.TransitioningOut;
            CanvasGroup.Interactable = false;
            OnWillHide();
        }

        if (seconds <= 0f)
        {
            FinishHiding();
            return;
        }

        _fade = CanvasGroup.TweenFade(0f, seconds).SetUpdate(true).SetEase(Ease.Linear).OnComplete(FinishHiding);
    }

    private void FinishHiding()
    {
        _fade = null;
        TransitionStatus = UITransitionStatus.Hidden;
        IsShowing = false;
        var group = CanvasGroup;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        OnHidden();
        if (DestroyAfterClose && !GameObject.IsDestroyPending)
        {
            GameObject.Destroy(GameObject);
        }
    }

    private void ClearTemporalChildren()
    {
        foreach (var child in _temporalChildren)
        {
            if (child is not null && !child.IsDestroyed)
            {
                GameObject.Destroy(child);
            }
        }

        _temporalChildren.Clear();
    }

    private static void PlaySound(string? sound)
    {
        if (!string.IsNullOrEmpty(sound))
        {
            AudioManager.Instance?.SFXPlayer?.PlaySound(sound, false);
        }
    }
}
