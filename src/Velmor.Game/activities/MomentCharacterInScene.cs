/*
 * Shows one character of a moment as a still picture or as an animated skeleton and cross-fades
 * between them. Setup stores the ids, places the object and hides both views; ShowFullBody or
 * ShowAnimation then brings one of them up through TransitionTo. The skeleton is built on the
 * first ShowAnimation and kept until a different animation is needed or Release runs. Release
 * clears everything Setup and ShowAnimation stored, after which Setup can be called again.
 */
using System.Numerics;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// One character drawn in the moment screen's scene picture: its full-body picture, or its animated skeleton
/// with the moment's animation, one fading into the other.
/// </summary>
public class MomentCharacterInScene : Behaviour
{
    public const string BASE_SKIN = "base";

    public Image? _characterFullBody;
    public Transform? _skeletonParent;
    public float _transitionTime = 0.3f;
    public CanvasGroup? _fullBodyCG;
    public CanvasGroup? _skeletonCG;
    private SkeletonGraphicVM? _skeletonGraphicHelper;
    /// <summary>
    /// Starts true, so a Release before the first Setup, including the one made by OnDestroy, does
    /// nothing.
    /// </summary>
    private bool _released = true;
    private int _characterId;
    private int _animationId;
    private CharacterData? _characterData;
    /// <summary>
    /// The animation the present skeleton was built for. ShowAnimation compares it by reference to
    /// decide whether a new skeleton is needed.
    /// </summary>
    private SpineAnimationData? _animationData;

    public int CharacterId => _characterId;

    public bool Released => _released;

    /// <summary>The skeleton drawn now, if any.</summary>
    public SkeletonGraphicVM? Skeleton => _skeletonGraphicHelper;

    protected override void Awake()
    {
        // Groups already assigned are kept; a missing one is looked up on the object of its own
        // view.
        _fullBodyCG ??= _characterFullBody?.GameObject.GetComponent<CanvasGroup>();
        _skeletonCG ??= _skeletonParent?.GameObject.GetComponent<CanvasGroup>();
    }

    public void Setup(int characterId, int animationId, Vector2 position, float scale)
    {
        _released = false;
        _characterId = characterId;
        _animationId = animationId;
        _characterData = BalanceManager.Instance?.Data?.GetCharacterData(characterId);
        Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        Transform.LocalScale = new Vector3(scale, scale, scale);
        // Both views start hidden, so nothing of the character is visible until ShowFullBody or
        // ShowAnimation is called.
        _skeletonParent?.GameObject.SetActive(false);
        _characterFullBody?.GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    public void ShowFullBody()
    {
        var picture = _characterData?.FullBody;
        if (_characterFullBody != null && !ReferenceEquals(_characterFullBody.Sprite, picture))
        {
            _characterFullBody.Sprite = picture;
        }

        // Ends fades still running on either group, so that they do not work against the ones
        // about to start.
        StopFades();
        TransitionTo(_skeletonCG, _fullBodyCG);
    }

    public void ShowAnimation()
    {
        var animation = BalanceManager.Instance?.Data?.GetAnimationData(_animationId);
        // Gives up just when there is neither a usable animation nor a skeleton from an earlier
        // call; an existing skeleton is faded in again.
        if (animation is not SpineAnimationData { SkeletonFile: not null } && _skeletonGraphicHelper == null)
        {
            // Nothing to animate with: the character stays in its picture rather than vanishing.
            return;
        }

        _skeletonParent?.GameObject.SetActive(true);
        // With a canvas group on the picture, TransitionTo turns it on again at once for the fade.
        // Without one there is no fade, and this line is what hides the picture.
        _characterFullBody?.GameObject.SetActive(false);
        TransitionTo(_fullBodyCG, _skeletonCG);
        // The same animation object means its skeleton already exists, and the fade above was all
        // that was needed.
        if (animation is not SpineAnimationData spine || spine.SkeletonFile == null || ReferenceEquals(spine, _animationData))
        {
            return;
        }

        var entry = spine.GetSkeletonEntry();
        if (entry == null)
        {
            return;
        }

        // The old skeleton is released before its helper is replaced, since no other field here
        // refers to it.
        _skeletonGraphicHelper?.Release();
        _animationData = spine;
        _skeletonGraphicHelper = new SkeletonGraphicVM(_skeletonParent, entry);
        if (!_skeletonGraphicHelper.Instantiate())
        {
            // A skeleton that does not load leaves the character in its picture rather than showing nothing.
            _skeletonGraphicHelper.Release();
            _skeletonGraphicHelper = null;
            // Forgetting the animation makes the next ShowAnimation try to build it again instead
            // of taking it for already shown.
            _animationData = null;
            ShowFullBody();
            return;
        }

        _skeletonGraphicHelper.SetSkinAndAnimation(SkinFor(entry.Identifier), spine.AnimationName);
    }

    /// <summary>
    /// The character's own skeleton wears its current skin; a skeleton that some character uses wears "base";
    /// any other its "default".
    /// </summary>
    public string SkinFor(string skeletonIdentifier)
    {
        var catalogue = BalanceManager.Instance?.Data;
        if (_characterData != null && string.Equals(_characterData.GetSkeletonName(), skeletonIdentifier, StringComparison.Ordinal))
        {
            // Without a manager or an owned state the id is -1. If no skin name comes from the
            // lookup, the base skin is used.
            var skinId = CharacterManager.Exists ? CharacterManager.Instance?.GetCharacterState(_characterId)?.SkinId ?? -1 : -1;
            var skin = catalogue?.GetCharacterSkin(skinId)?.SpineSkinName;
            return string.IsNullOrEmpty(skin) ? BASE_SKIN : skin;
        }

        // A missing catalogue makes the count null, and null > 0 is false, so the default skin is
        // chosen.
        return catalogue?.GetCharacterDatasWithSkeleton(skeletonIdentifier).Count > 0 ? BASE_SKIN : SpineSkeletonVM.DEFAULT_SKIN;
    }

    /// <summary>Shows both groups, fades the first out and the second in over the transition time, then hides the first.</summary>
    public void TransitionTo(CanvasGroup? canvasFrom, CanvasGroup? canvasTo)
    {
        // Either group may be null; the other one is still faded on its own.
        canvasFrom?.GameObject.SetActive(true);
        canvasTo?.GameObject.SetActive(true);
        if (canvasTo != null)
        {
            canvasTo.TweenFade(1f, _transitionTime);
        }

        if (canvasFrom != null)
        {
            canvasFrom.TweenFade(0f, _transitionTime).OnComplete(() =>
            {
                // The callback runs after the transition time, when the group may already have
                // been destroyed.
                if (!canvasFrom.IsDestroyed)
                {
                    canvasFrom.GameObject.SetActive(false);
                }
            });
        }
    }

    public void Release()
    {
        // Lets OnDestroy call this after an explicit release without doing the work twice.
        if (_released)
        {
            return;
        }

        _released = true;
        StopFades();
        _skeletonGraphicHelper?.Release();
        _skeletonGraphicHelper = null;
        _characterId = 0;
        _animationId = 0;
        _characterData = null;
        _animationData = null;
        // Checked because OnDestroy also comes through here, when the object may no longer accept
        // changes.
        if (!GameObject.IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private void StopFades()
    {
        if (_fullBodyCG != null)
        {
            Tweening.Kill(_fullBodyCG);
        }

        if (_skeletonCG != null)
        {
            Tweening.Kill(_skeletonCG);
        }
    }
}
