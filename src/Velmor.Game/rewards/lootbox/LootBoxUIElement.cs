using System.Numerics;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Engine.UI;

namespace Velmor.Rewards;

/// <summary>
/// The animated box of the reveal screen: its interface skeleton, the idle loop, the opening and opened animations
/// for one, two or three cards, and where each reward card sits (the bones "Card_Placeholder_1" to "_3").
/// <para>
/// Without a skeleton the widget stays empty, and an opening reports its end at once, so the reveal that waits for
/// it still ends.
/// </para>
/// </summary>
public class LootBoxUIElement : Behaviour
{
    public const string IDLE_ANIMATION = "idle";
    public const string OPENING_1_CARD = "opening_1_card";
    public const string OPENED_1_CARD = "opened_1_card";
    public const string OPENING_2_CARDS = "opening_2_cards";
    public const string OPENED_2_CARDS = "opened_2_cards";
    public const string OPENING_3_CARDS = "opening_3_cards";
    public const string OPENED_3_CARDS = "opened_3_cards";
    public const string CARD_PLACEHOLDER_1 = "Card_Placeholder_1";
    public const string CARD_PLACEHOLDER_2 = "Card_Placeholder_2";
    public const string CARD_PLACEHOLDER_3 = "Card_Placeholder_3";

    public Material? defaultSkeletonMaterial;
    public int rewardsToShow;

    private SkeletonGraphicVM? _view;
    private float _timeScale = 1f;

    /// <summary>The states of the box animation.</summary>
    public enum LootboxAnimationState
    {
        IDLE = 0,
        OPEN = 1,
        STATIC = 2,
    }

    /// <summary>Raised when the opening animation has played to its end (at once for a box without skeleton).</summary>
    public event Action? OnOpenAnimationEnd;

    /// <summary>The skeleton entry in use, or none.</summary>
    public SpineSkeletonEntry? Entry => _view?.Entry;

    /// <summary>The skeleton drawn now, or none.</summary>
    public SkeletonGraphic? Graphic => _view is { IsReleased: false } view ? view.SkeletonGraphic : null;

    /// <summary>The animation playing on the first track, or none.</summary>
    public string? CurrentAnimationName => Graphic?.AnimationState?.GetCurrent(0)?.Animation.Name;

    public float TimeScale => _timeScale;

    /// <summary>The animation played for a state with this many rewards.</summary>
    public static string AnimationName(LootboxAnimationState state, int rewards)
    {
        if (state == LootboxAnimationState.IDLE)
        {
            return IDLE_ANIMATION;
        }

        if (rewards <= 0)
        {
            Logger.LogError("No rewards to show for lootbox");
        }

        var open = state == LootboxAnimationState.OPEN;
        return rewards switch
        {
            2 => open ? OPENING_2_CARDS : OPENED_2_CARDS,
            >= 3 => open ? OPENING_3_CARDS : OPENED_3_CARDS,
            _ => open ? OPENING_1_CARD : OPENED_1_CARD,
        };
    }

    /// <summary>The bone a reward card (1 to 3) sits on: one card in the middle, two at the outer anchors; none for another number.</summary>
    public static string? RewardBoneName(int reward, int rewardsToShow) => reward switch
    {
        3 => CARD_PLACEHOLDER_3,
        2 => rewardsToShow == 2 ? CARD_PLACEHOLDER_3 : CARD_PLACEHOLDER_2,
        1 => rewardsToShow == 1 ? CARD_PLACEHOLDER_2 : CARD_PLACEHOLDER_1,
        _ => null,
    };

    public void Init(SpineSkeletonEntry skeletonEntry, int count)
    {
        rewardsToShow = count;
        SetSkeleton(skeletonEntry);
    }

    /// <summary>Shows the entry's skeleton in its idle animation, sized to this object's height.</summary>
    public void SetSkeleton(SpineSkeletonEntry skeletonEntry)
    {
        ArgumentNullException.ThrowIfNull(skeletonEntry);
        if (_view is { IsReleased: false } old && old.Entry == skeletonEntry)
        {
            Graphic!.AnimationName = IDLE_ANIMATION;
            Graphic.Initialize(true);
        }
        else
        {
            DropView();
            _view = new SkeletonGraphicVM(Transform, skeletonEntry, defaultSkeletonMaterial);

            // The box stands on the bottom of the widget; the cards rise above it.
            if (_view.SkeletonGO.GetComponent<RectTransform>() is { } rect)
            {
                rect.Pivot = new Vector2(0.5f, 0.1f);
            }

            if (_view.SkeletonGraphic is { } graphic)
            {
                graphic.AnimationName = IDLE_ANIMATION;
                graphic.Initialize(true);
            }
        }

        if (Graphic is { } shown && skeletonEntry.GetSkeletonData() is { Height: > 0f } data)
        {
            var height = RectTransform.Of(GameObject)?.Rect.Height ?? 0f;
            var scale = height > 0f ? height / (data.Height * shown.PixelsPerUnit) : 1f;
            _view.SkeletonGO.Transform.LocalScale = new Vector3(scale, scale, 1f);
            shown.Skeleton?.UpdateWorldTransform();
        }

        ResetAnimationSpeed();
    }

    /// <summary>Plays the state's animation: idle and opened loop, the opening plays once and then turns to opened.</summary>
    public void SetAnimationState(LootboxAnimationState animationState)
    {
        var graphic = Graphic;
        if (graphic?.AnimationState is not { } state)
        {
            if (animationState == LootboxAnimationState.OPEN)
            {
                OnOpenAnimationEnd?.Invoke();
            }

            return;
        }

        var name = AnimationName(animationState, rewardsToShow);
        var loop = animationState != LootboxAnimationState.OPEN;
        graphic.Loop = loop;
        var entry = state.SetAnimation(0, name, loop);
        if (entry == null)
        {
            if (animationState == LootboxAnimationState.OPEN)
            {
                OnOpenAnimationEnd?.Invoke();
            }

            return;
        }

        if (!loop)
        {
            entry.Complete += OnOpeningComplete;
        }
    }

    /// <summary>
    /// Where reward card 1 to 3 sits: its bone as an interface position; this object's own position when the
    /// skeleton has no such bone (or for another number); zero without a skeleton.
    /// </summary>
    public Vector3 GetRewardBoneWorldPosition(int reward)
    {
        var graphic = Graphic;
        if (graphic?.Skeleton is not { } skeleton)
        {
            return Vector3.Zero;
        }

        var name = RewardBoneName(reward, rewardsToShow);
        var bone = name == null ? null : skeleton.FindBone(name);
        if (bone == null)
        {
            return Transform.Position;
        }

        var ppu = graphic.PixelsPerUnit;
        return graphic.Transform.TransformPoint(new Vector3(bone.WorldX * ppu, bone.WorldY * ppu, 0f));
    }

    public void SpeedUpAnimation(float factor)
    {
        _timeScale *= factor;
        if (Graphic is { } graphic)
        {
            graphic.TimeScale = _timeScale;
        }
    }

    public void ResetAnimationSpeed()
    {
        _timeScale = 1f;
        if (Graphic is { } graphic)
        {
            graphic.TimeScale = 1f;
        }
    }

    /// <summary>Drops the skeleton (one user less); the widget is left empty.</summary>
    public void Release() => DropView();

    protected override void OnDestroy()
    {
        DropView();
        base.OnDestroy();
    }

    private void OnOpeningComplete(TrackEntry entry)
    {
        entry.Complete -= OnOpeningComplete;
        if (Graphic?.AnimationState?.GetCurrent(0) != entry)
        {
            return;
        }

        OnOpenAnimationEnd?.Invoke();
        SetAnimationState(LootboxAnimationState.STATIC);
    }

    private void DropView()
    {
        _view?.Release();
        _view = null;
    }
}
