using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.City;

/// <summary>A grid element that was set down, and the catalogue tab it came from (None for a moved or upgraded one).</summary>
public readonly struct OnGridElementPlacedData
{
    public readonly GridElementState state;
    public readonly GalleryTabType originTab;

    public OnGridElementPlacedData(GridElementState state, GalleryTabType originTab)
    {
        this.state = state;
        this.originTab = originTab;
    }
}

/// <summary>One icon's layout in the tooltip template: the bubble and the icon pictures and where they sit.</summary>
public class TooltipIcon : Behaviour
{
    public SpriteRenderer? FrontSpriteRenderer;
    public SpriteRenderer? BackSpriteRenderer;
    public Transform? FrontTransform;
    public Transform? BackTransform;

    public Sprite? FrontSprite => FrontSpriteRenderer?.Sprite;

    public Sprite? BackSprite => BackSpriteRenderer?.Sprite;
}

/// <summary>The icons a tooltip bubble can show, one layout each.</summary>
public class TooltipDisplayData
{
    public TooltipIcon? Empty;
    public TooltipIcon? ConstructionReady;
    public TooltipIcon? Completed;
    public TooltipIcon? Repair;
    public TooltipIcon? Scene;
    public TooltipIcon? SceneCompleted;
    public TooltipIcon? VideoAd;
    public TooltipIcon? Quest;
    public TooltipIcon? Time;
    public TooltipIcon? Locked;
    public TooltipIcon? Zone;
}

/// <summary>
/// The tappable icon bubble above a placed element, a zone or a character. It mirrors with its owner and is made
/// invisible (not hidden) while an editor mode is on; a bubble made visible again stays untappable until its
/// next icon is shown.
/// </summary>
public class TooltipDisplay : Behaviour, IHighlightable
{
    public const string ANIMATION_STATE = "TooltipDisplay";
    public const string REVERSED_ANIMATION_STATE = "ReversedTooltipDisplay";

    public Transform? _flipRoot;
    public SpriteRenderer? _background;
    public SpriteRenderer? _front;
    public TooltipDisplayData? _tooltipData;
    public GameObject? _bubble;
    private Collider2D? _collider;
    private Animator? _animator;
    private bool _gridEditorOn;
    private bool _isHighlighted;

    public Collider2D? Collider => _collider;

    public Animator? Animator => _animator;

    /// <summary>The icon shown last (none while hidden).</summary>
    public TooltipIcon? CurrentIcon { get; private set; }

    /// <summary>The bubble object that show and hide switch (the tooltip's own object when none is set).</summary>
    public GameObject Bubble => _bubble ?? GameObject;

    public bool IsShown => Bubble.ActiveSelf && (!ReferenceEquals(Bubble, GameObject) || GameObject.ActiveSelf);

    protected override void Awake()
    {
        _collider = GetComponent<Collider2D>() ?? GetComponentInChildren<Collider2D>(true);
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        base.Awake();
    }

    public void ShowConstructionReady() => ShowIcon(_tooltipData?.ConstructionReady, true);

    public void ShowCompleted() => ShowIcon(_tooltipData?.Completed, true);

    public void ShowRepair() => ShowIcon(_tooltipData?.Repair, true);

    public void ShowSceneInProgress() => ShowIcon(_tooltipData?.Scene, true);

    public void ShowSceneReady() => ShowIcon(_tooltipData?.SceneCompleted, true);

    public void ShowTime() => ShowIcon(_tooltipData?.Time, false);

    public void ShowMovieTooltip() => ShowIcon(_tooltipData?.VideoAd, false);

    public void ShowLocked() => ShowIcon(_tooltipData?.Locked, false);

    public void ShowZone() => ShowIcon(_tooltipData?.Zone, false);

    /// <summary>The quest icon; with a mission id, that mission's tracker picture in it.</summary>
    public void ShowNarrativeMission(int missionId)
    {
        // The missions' catalogue is not in this build yet: every mission shows the quest icon's own picture.
        _ = missionId;
        ShowIcon(_tooltipData?.Quest, false);
    }

    /// <summary>The empty bubble with the currency's picture.</summary>
    public void Show(CurrencyType type) => ShowIcon(_tooltipData?.Empty, true, EconomyServices.Current.GetCurrencySprite(type));

    /// <summary>The empty bubble with the item's thumbnail.</summary>
    public void Show(int itemId) => ShowIcon(_tooltipData?.Empty, true, EconomyServices.Current.GetItemSprite(itemId, true));

    private void ShowIcon(TooltipIcon? icon, bool animated, Sprite? frontOverride = null)
    {
        if (icon == null)
        {
            Logger.LogError($"TooltipDisplay '{Name}': the icon asked for is not in the tooltip data");
            return;
        }

        CurrentIcon = icon;
        if (_background != null)
        {
            _background.Sprite = icon.BackSprite;
            if (icon.BackTransform != null)
            {
                _background.Transform.LocalPosition = icon.BackTransform.LocalPosition;
                _background.Transform.LocalScale = icon.BackTransform.LocalScale;
            }
        }

        if (_front != null)
        {
            _front.Sprite = icon.FrontSprite;
            if (icon.FrontTransform != null)
            {
                _front.Transform.LocalPosition = icon.FrontTransform.LocalPosition;
                _front.Transform.LocalScale = icon.FrontTransform.LocalScale;
            }

            if (frontOverride != null)
            {
                _front.Sprite = frontOverride;
            }
        }

        Bubble.SetActive(true);
        if (_collider != null)
        {
            _collider.Enabled = true;
        }

        if (animated && _animator != null)
        {
            _animator.Enabled = true;
            _animator.Play(Bubble.Transform.LocalScale.X < 0f ? REVERSED_ANIMATION_STATE : ANIMATION_STATE);
        }
    }

    public void Hide()
    {
        if (_animator != null)
        {
            _animator.Enabled = false;
        }

        CurrentIcon = null;
        Bubble.SetActive(false);
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
    }

    /// <summary>Both pictures to alpha 1 or 0; the collider goes off either way.</summary>
    public void SetVisibility(bool visible)
    {
        var alpha = visible ? 1f : 0f;
        if (_background != null)
        {
            _background.Color = _background.Color with { A = alpha };
        }

        if (_front != null)
        {
            _front.Color = _front.Color with { A = alpha };
        }

        if (_collider != null)
        {
            _collider.Enabled = false;
        }
    }

    public float Alpha => _background?.Color.A ?? _front?.Color.A ?? 1f;

    /// <summary>The grid-editor toggle: hides the bubble, or shows it again when it hid it.</summary>
    public void DisableTooltip()
    {
        if (_gridEditorOn)
        {
            _gridEditorOn = false;
            SetVisibility(true);
        }
        else if (_background != null && _front != null)
        {
            _gridEditorOn = true;
            SetVisibility(false);
        }
    }

    public void SetFlip(bool flip)
    {
        var root = _flipRoot ?? Transform;
        var scale = root.LocalScale;
        root.LocalScale = new Vector3(flip ? -1f : 1f, scale.Y, scale.Z);
    }

    public void Highlight()
    {
        SetSortingLayer(this, LayerSortingNames.HIGHLIGHTED);
        _isHighlighted = true;
    }

    public void Unhighlight()
    {
        SetSortingLayer(this, LayerSortingNames.DEFAULT);
        _isHighlighted = false;
    }

    public bool IsHighlighted() => _isHighlighted;

    /// <summary>The object's pictures move to a sorting layer together (what a sorting group does).</summary>
    internal static void SetSortingLayer(Component owner, string layer)
    {
        foreach (var renderer in owner.GameObject.GetComponentsInChildren<Renderer>(true))
        {
            renderer.SortingLayerName = layer;
        }
    }
}

/// <summary>The animation over an element while it is built, broken or repaired, with the construction picture behind it.</summary>
public class AnimatedStatusEffects : Behaviour, IHighlightable
{
    public SimpleSpriteAnimation? _spritesAnimation;
    public SimpleSpineAnimation? _spineAnimation;
    public SpriteRenderer? _backgroundSprite;
    private bool _isHighlighted;

    public SimpleSpriteAnimation? SpritesAnimation => _spritesAnimation;

    public SpriteRenderer? BackgroundSprite => _backgroundSprite;

    public void PlayEffect(int animId, Sprite? backSprite) => PlayEffect(animId, backSprite, null);

    public void PlayEffect(int animId, Sprite? backSprite, Action? callback)
    {
        var data = BalanceManager.Instance?.Data?.GetAnimationData(animId);
        if (data == null && animId != 0)
        {
            Logger.LogWarning($"AnimatedStatusEffects: animation {animId} is not in the catalogue - only the background is shown");
        }

        PlayEffect(data, backSprite, callback);
    }

    public void PlayEffect(AnimationData? animData, Sprite? backSprite) => PlayEffect(animData, backSprite, null);

    public void PlayEffect(AnimationData? animData, Sprite? backSprite, Action? callback)
    {
        if (_backgroundSprite != null)
        {
            _backgroundSprite.Sprite = backSprite;
            _backgroundSprite.Enabled = true;
        }

        if (animData is FramesAnimationData frames && _spritesAnimation != null)
        {
            _spritesAnimation.Stop();
            _spritesAnimation.Setup(frames, callback);
            _spritesAnimation.Play();
        }
        else if (animData is SpineAnimationData spine && _spineAnimation != null)
        {
            _spineAnimation.Stop();
            _spineAnimation.Setup(spine, callback);
            _spineAnimation.Play();
        }
    }

    public void PlayBroken() => PlayEffect(BalanceManager.Instance?.Data?.BrokenBuildingAnimationId ?? 0, null);

    public void PlayReparing() => PlayEffect(BalanceManager.Instance?.Data?.RepairBuildingAnimationId ?? 0, null);

    public void StopEffect()
    {
        if (_backgroundSprite != null)
        {
            _backgroundSprite.Enabled = false;
        }

        _spritesAnimation?.Stop();
        _spineAnimation?.Stop();
    }

    public void SetAlpha(float alpha)
    {
        _spritesAnimation?.SetAlpha(alpha);
        _spineAnimation?.SetAlpha(alpha);
        if (_backgroundSprite != null)
        {
            _backgroundSprite.Color = _backgroundSprite.Color with { A = alpha };
        }
    }

    public void Highlight()
    {
        TooltipDisplay.SetSortingLayer(this, LayerSortingNames.HIGHLIGHTED);
        _isHighlighted = true;
    }

    public void Unhighlight()
    {
        TooltipDisplay.SetSortingLayer(this, LayerSortingNames.DEFAULT);
        _isHighlighted = false;
    }

    public bool IsHighlighted() => _isHighlighted;
}

/// <summary>Two smoke emitters under an element under construction, started after a delay.</summary>
public class ConstructionSmoke : Behaviour
{
    public ParticleSystem? _smoke1;
    public ParticleSystem? _smoke2;

    public void StartWithDelay(float delay)
    {
        _smoke1?.GameObject.SetActive(false);
        _smoke2?.GameObject.SetActive(false);
        StartCoroutine(Activate(delay));
    }

    private System.Collections.IEnumerator Activate(float delay)
    {
        yield return new WaitForSeconds(delay);
        _smoke1?.GameObject.SetActive(true);
        _smoke2?.GameObject.SetActive(true);
    }
}

/// <summary>The one-shot fireworks of a completed construction; its animation calls <see cref="HandleAnimationComplete"/> at its end.</summary>
public class GridElementFireworks : Behaviour
{
    public void HandleAnimationComplete() => GameObject.Destroy(GameObject);
}

/// <summary>Fades every sprite picture under its object in or out; each frame closes that share of the remaining gap.</summary>
public class ChildSpriteRendererFader : Behaviour
{
    private Coroutine? currentCoroutine;

    public void FadeOut(float time) => Restart(0f, time);

    public void FadeIn(float time) => Restart(1f, time);

    private void Restart(float alpha, float time)
    {
        if (currentCoroutine != null)
        {
            StopCoroutine(currentCoroutine);
        }

        currentCoroutine = StartCoroutine(AsyncFadeToIn(alpha, time));
    }

    public System.Collections.IEnumerator AsyncFadeToIn(float alpha, float time)
    {
        var t = 0f;
        while (t < time)
        {
            foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            {
                var c = renderer.Color;
                renderer.Color = c with { A = Mathf.Lerp(c.A, alpha, t / time) };
            }

            yield return null;
            t += Velmor.Engine.Time.DeltaTime;
        }

        foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.Color = renderer.Color with { A = alpha };
        }

        currentCoroutine = null;
    }
}

/// <summary>
/// A one-time fix-up of a template object's children when it wakes: each child but the last moves to where its
/// picture was, negative x scales become flips, animators go; then the component removes itself.
/// </summary>
public class CenterSpriteInTemplate : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        var count = Transform.ChildCount;
        for (var i = 0; i < count - 1; i++)
        {
            var child = Transform.GetChild(i);
            if (child.ChildCount > 0)
            {
                var picture = child.GetChild(0);
                var world = picture.Position;
                child.Position = world;
                picture.LocalPosition = Vector3.Zero;
                if (child.LocalScale.X < 0f)
                {
                    ToggleFlip(child);
                    child.LocalScale = child.LocalScale with { X = -child.LocalScale.X };
                }

                if (picture.LocalScale.X < 0f)
                {
                    ToggleFlip(child);
                    picture.LocalScale = picture.LocalScale with { X = -picture.LocalScale.X };
                }
            }

            if (child.GameObject.GetComponent<Animator>() is { } animator)
            {
                GameObject.DestroyImmediate(animator);
            }
        }

        GameObject.DestroyImmediate(this);
    }

    private static void ToggleFlip(Transform child)
    {
        var renderer = child.GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            renderer.FlipX = !renderer.FlipX;
        }
    }
}
