/*
 * Binds one character's saved state and catalogue data to what the player sees on the map. Init
 * comes first: it stores the state, builds the front skeleton, applies skin and facing, and only
 * then starts the behaviour controller. Animation requests, by name or by id, end in
 * UpdateSkeletonAnimation, which picks the front or back variant and places both skeletons and the
 * touch shape. Facing, cell and default skin are written back into the same state object. The
 * bubble follows the first entry of a list kept in priority order. OnDestroy releases both
 * skeletons and ends the skin subscription.
 */
using System.Numerics;
using Velmor.Assets;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Characters;

/// <summary>
/// The map object of one owned character: draws it as a skeleton (a front skeleton, plus an auxiliary one while
/// an animation of another skeleton file plays), plays animations by name or catalogue id with their back-facing
/// variants, mirrors itself for the horizontal facing, keeps its saved cell, shows its bubble through a
/// prioritised list of tooltip states, answers taps and hands out copies of its skeleton. What the character
/// does is decided by the behaviour controller on the same object.
/// </summary>
public class CharacterElementNode : VisualElement<CharacterState>
{
    /// <summary>
    /// Suffix that turns an animation name into its back-facing variant, so "walk" is looked up as
    /// "walk_back".
    /// </summary>
    public const string BACK_ANIM_NAME = "_back";
    public const string CLICK_SFX = "sfx_tap";
    public const int SKELETON_SORTING_ORDER = 4;

    private CharacterState? _charState;
    private CharacterData? _characterData;
    private SkeletonAnimationVM? _frontSkeleton;
    private SkeletonAnimationVM? _auxiliarySkeleton;
    private SkeletonFade? _auxiliarySkeletonFadingRoutine;
    public CharacterModeEditing? _editingModeController;
    /// <summary>
    /// Set when the front skeleton could not be built. It makes hasAnimations false, and
    /// UpdateSkeletonAnimation then does nothing.
    /// </summary>
    private bool _skeletonDoesntWork;
    /// <summary>
    /// Last value given to HideSkeleton. It concerns the front skeleton's renderer only, not the
    /// auxiliary skeleton.
    /// </summary>
    private bool _rendererHidden;
    private bool _inDialog;
    /// <summary>
    /// The name as it was requested, before a back variant is chosen, so that SetYDirection can
    /// choose again when the character turns.
    /// </summary>
    public string currenAnimation = string.Empty;
    /// <summary>
    /// Above zero the character shows its back, otherwise its front. It holds 0 until Init sets -1.
    /// </summary>
    public float characterYDirection;
    /// <summary>
    /// Sorted from greatest to lowest priority, with at most one entry per requested type. Entry 0
    /// is the one the bubble shows, so changes must go through AddTooltipState and
    /// RemoveTooltipState.
    /// </summary>
    private readonly List<ITooltipState> _tooltipStates = [];

    /// <summary>
    /// Keeps the skin event subscribed once even if Init runs again, and tells OnDestroy whether
    /// there is anything to unsubscribe.
    /// </summary>
    private bool _skinHandlerSubscribed;

    /// <summary>
    /// The catalogue id wins, then the saved state's id; 0 means that Init has not supplied either.
    /// </summary>
    public int CharacterId => _characterData?.Id ?? _charState?.Id ?? 0;

    public CharacterState? State => _charState;

    public CharacterData? Data => _characterData;

    public bool hasAnimations => _characterData is { HasSpineAnimation: true } && !_skeletonDoesntWork;

    public bool IsBusy => _charState != null && _charState.Status != CharacterBusyStatus.Free;

    public bool SkeletonDoesntWork => _skeletonDoesntWork;

    public bool RendererHidden => _rendererHidden;

    public bool InDialog => _inDialog;

    public SkeletonAnimationVM? FrontSkeleton => _frontSkeleton;

    public SkeletonAnimationVM? AuxiliarySkeleton => _auxiliarySkeleton;

    public IReadOnlyList<ITooltipState> TooltipStates => _tooltipStates;

    /// <summary>
    /// Throws on a null state. A character without a definition is logged and keeps its sprite,
    /// because hasAnimations is then false, and its controller still starts.
    /// </summary>
    public override void Init(CharacterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // A bubble or editing controller already assigned, as the character template does, is
        // kept; the child search only fills a gap.
        _tooltip ??= GetComponentInChildren<TooltipDisplay>(true);
        _editingModeController ??= GetComponentInChildren<CharacterModeEditing>(true);
        base.Init(state);
        _charState = state;
        _characterData = _data as CharacterData;
        if (_characterData == null)
        {
            Logger.LogError("CharacterElementNode - character " + state.Id + " has no definition in the catalogue");
        }

        // The controller gets its reference to this node before the skeleton is built, but starts
        // only at the end, when skeleton, skin and facing are in place.
        var controller = GetComponent<CharacterBehaviourController>();
        controller?.Init(this);

        if (hasAnimations)
        {
            var entry = _characterData!.GetSkeletonEntry();
            if (entry == null)
            {
                Logger.LogError("CharacterElementNode - Failed to prepare Skeleton for character " + CharacterId);
            }

            // Called even with a null entry, because SetSkeleton is what records the failure that
            // the next check reads.
            SetSkeleton(entry);
            if (_skeletonDoesntWork)
            {
                return;
            }

            // The skeleton takes over from the still picture. This comes after the failure check,
            // so a character whose skeleton failed does not lose its sprite.
            _spriteRenderer?.GameObject.SetActive(false);
            // A SkinId of -1 makes the node look up the default skin, whose id SetDefaultSkin then
            // stores in the state.
            if (state.SkinId == -1)
            {
                SetDefaultSkin();
            }
            else
            {
                SetSkin(_frontSkeleton!, state.SkinId);
            }

            if (!_skinHandlerSubscribed)
            {
                GameEvents.OnCharacterSkinEquiped += OnCharacterSkinEquiped;
                _skinHandlerSubscribed = true;
            }

            SetXDirection(state.XDirection);
            // From the initial 0, which SetYDirection counts as facing back, -1 is a real change
            // and so passes its early return. On a repeated Init with the value already at -1 the
            // call does nothing.
            SetYDirection(-1f);
        }

        controller?.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsetAuxiliarySkeleton();
        _frontSkeleton?.Release();
        _frontSkeleton = null;
        // The event is static and its delegate refers to this node, so a subscription left behind
        // would keep the destroyed node reachable and still called.
        if (_skinHandlerSubscribed)
        {
            GameEvents.OnCharacterSkinEquiped -= OnCharacterSkinEquiped;
            _skinHandlerSubscribed = false;
        }
    }

    /// <summary>
    /// Replaces the front skeleton unless the new entry uses the same skeleton data asset, in which
    /// case the existing one and its running animation stay. A null entry removes the old skeleton
    /// and marks the character as not working.
    /// </summary>
    public void SetSkeleton(SpineSkeletonEntry? entry)
    {
        _skeletonEntry = entry;
        if (_frontSkeleton != null)
        {
            if (entry != null && ReferenceEquals(entry.SkeletonDataAsset, _frontSkeleton.Entry.SkeletonDataAsset))
            {
                return;
            }

            _frontSkeleton.Release();
            _frontSkeleton = null;
            // Both fields point at the component of the skeleton just released. Clearing them
            // stops HideSkeleton, SetXDirection and UpdateSkeletonAnimation from using it if no
            // new skeleton follows.
            _meshRenderer = null;
            _skeletonAnimation = null;
        }

        if (entry == null)
        {
            Logger.LogError("Skeleton entry with character id=" + CharacterId + " doesn't work");
            _skeletonDoesntWork = true;
            return;
        }

        _frontSkeleton = InstanciateSkeletonAnimation(entry);
        if (_frontSkeleton.SkeletonAnimation is { } component)
        {
            _meshRenderer = component;
            _skeletonAnimation = component;
            Sort(SKELETON_SORTING_ORDER);
        }
        else
        {
            Logger.LogError("Skeleton with character id=" + CharacterId + " doesn't work");
            _skeletonDoesntWork = true;
        }
    }

    /// <summary>
    /// Shows a second skeleton beside the front one; it does not hide the front one, which is the
    /// caller's step. The same data asset keeps the current skeleton, and null just removes it.
    /// </summary>
    public void SetAuxiliarySkeleton(SpineSkeletonEntry? entry)
    {
        if (_auxiliarySkeleton != null)
        {
            if (entry != null && ReferenceEquals(_auxiliarySkeleton.Entry.SkeletonDataAsset, entry.SkeletonDataAsset))
            {
                return;
            }

            UnsetAuxiliarySkeleton();
        }

        if (entry == null)
        {
            return;
        }

        _auxiliarySkeleton = InstanciateSkeletonAnimation(entry);
        _auxiliarySkeleton.SkeletonGO.SetActive(true);
    }

    public void UnsetAuxiliarySkeleton()
    {
        // The fade is stopped before the skeleton it works on is released. Null checks and cleared
        // fields make repeated calls harmless.
        _auxiliarySkeletonFadingRoutine?.Stop();
        _auxiliarySkeletonFadingRoutine = null;
        _auxiliarySkeleton?.Release();
        _auxiliarySkeleton = null;
    }

    public SkeletonAnimationVM InstanciateSkeletonAnimation(SpineSkeletonEntry entry)
    {
        var skeleton = new SkeletonAnimationVM(Transform, entry);
        skeleton.AddSortingGroup(SKELETON_SORTING_ORDER);
        return skeleton;
    }

    /// <summary>
    /// Stores the default skin's id in the state even when there is no skeleton to dress. If the
    /// catalogue has no default, both state and skeleton stay as they are.
    /// </summary>
    public void SetDefaultSkin()
    {
        var skin = BalanceManager.Instance?.Data?.GetDefaulCharacterSkinByCharacterId(CharacterId);
        if (skin == null)
        {
            return;
        }

        if (_charState != null)
        {
            _charState.SkinId = skin.Id;
        }

        if (_frontSkeleton != null)
        {
            SetSkin(_frontSkeleton, skin);
        }
    }

    public void SetSkin(int skinId)
    {
        if (_frontSkeleton != null)
        {
            SetSkin(_frontSkeleton, skinId);
        }
    }

    public void SetSkin(SkeletonAnimationVM skeleton, int skinId) => SetSkin(skeleton, BalanceManager.Instance?.Data?.GetCharacterSkin(skinId));

    /// <summary>
    /// The common end of the skin overloads. A skin belonging to another character is ignored, as
    /// is a null one from a failed lookup. It changes only the given skeleton and does not write
    /// SkinId, so it also serves copies.
    /// </summary>
    public void SetSkin(SkeletonAnimationVM skeleton, CharacterSkinData? skin)
    {
        if (skeleton == null || skin == null || skin.CharacterId != CharacterId)
        {
            return;
        }

        skeleton.SetSkin(skin.SpineSkinName, true);
    }

    public void OnCharacterSkinEquiped(int characterId, int skinId)
    {
        // The event reports every character's skin change, so each node filters for its own id.
        if (characterId == CharacterId)
        {
            SetSkin(skinId);
        }
    }

    /// <summary>
    /// Plays a name on the character's own skeleton: the front one is shown again and the auxiliary
    /// one removed before the animation is set, with no offset.
    /// </summary>
    public void UpdateAnimation(string animationName)
    {
        HideSkeleton(false);
        UnsetAuxiliarySkeleton();
        UpdateSkeletonAnimation(animationName, Vector2.Zero);
    }

    public void UpdateAnimation(int animationId) => FindAndUpdateAnimation(animationId);

    public void FindAndUpdateAnimation(int animationId)
    {
        // Done before the lookup, so an unknown id leaves the front skeleton visible with the
        // animation it already had.
        HideSkeleton(false);
        if (BalanceManager.Instance?.Data?.GetAnimationData(animationId) is not SpineAnimationData animation)
        {
            Logger.LogWarning("Animation not found id=" + animationId);
            return;
        }

        if (animation.SkeletonFile != null)
        {
            var entry = animation.GetSkeletonEntry();
            if (entry == null || entry.GetSkeletonData() == null)
            {
                // The animation's own skeleton cannot be shown: play its name on the character rather than hide it.
                Logger.LogWarning("Animation " + animationId + " of character " + CharacterId + ": its skeleton file cannot be loaded; playing it on the character's own skeleton");
                UnsetAuxiliarySkeleton();
            }
            else if (!ReferenceEquals(entry, _skeletonEntry))
            {
                HideSkeleton(true);
                SetAuxiliarySkeleton(entry);
            }
        }

        UpdateSkeletonAnimation(animation.AnimationName, animation.AnimationOffset);
    }

    public void UpdateSkeletonAnimation(string animationName) => UpdateSkeletonAnimation(animationName, Vector2.Zero);

    /// <summary>
    /// Every animation change ends here. Both skeletons receive the same name, looping state and
    /// offset, so a hidden front skeleton stays in step with the auxiliary one.
    /// </summary>
    public void UpdateSkeletonAnimation(string animationName, Vector2 offset)
    {
        if (!hasAnimations)
        {
            return;
        }

        currenAnimation = animationName;
        var shown = characterYDirection > 0f ? VerifyBackAnimationName(animationName) : animationName;
        _frontSkeleton?.SetAnimation(shown, true);
        _auxiliarySkeleton?.SetAnimation(shown, true);
        // Offsets are written for a character facing right. Facing left, read from the negative X
        // scale that SetXDirection sets, an offset X of 0.5 becomes -0.5; without a skeleton
        // component the factor is 1.
        var xDir = _skeletonAnimation != null && _skeletonAnimation.Transform.LocalScale.X < 0f ? -1f : 1f;
        if (_frontSkeleton != null)
        {
            var t = _frontSkeleton.SkeletonGO.Transform;
            t.LocalPosition = new Vector3(offset.X * xDir, offset.Y, t.LocalPosition.Z);
        }

        if (_auxiliarySkeleton != null)
        {
            var t = _auxiliarySkeleton.SkeletonGO.Transform;
            t.LocalPosition = new Vector3(offset.X * xDir, offset.Y, t.LocalPosition.Z);
        }

        // The touch shape gets the same offset and facing, so taps land where the character is
        // drawn.
        SetTouchCollider(offset, xDir);
    }

    /// <summary>
    /// Returns a name that already contains the suffix unchanged, and falls back to the plain name
    /// when the front skeleton has no back variant. A missing variant therefore shows the front
    /// view instead of failing.
    /// </summary>
    public string VerifyBackAnimationName(string animationName)
    {
        if (animationName.Contains(BACK_ANIM_NAME, StringComparison.Ordinal))
        {
            return animationName;
        }

        var back = animationName + BACK_ANIM_NAME;
        return CheckAnimationByName(back) ? back : animationName;
    }

    public bool CheckAnimationByName(string animationName) => _frontSkeleton?.FindSpineAnimationByName(animationName) != null;

    public void HideSkeleton(bool hidden)
    {
        if (hidden == _rendererHidden)
        {
            return;
        }

        // The flag is recorded even when there is no renderer to switch.
        _rendererHidden = hidden;
        if (_meshRenderer != null)
        {
            _meshRenderer.Enabled = !hidden;
        }
    }

    public void SetSortingOrder(int order)
    {
        _frontSkeleton?.AddSortingGroup(order);
        _auxiliarySkeleton?.AddSortingGroup(order);
    }

    public void ResetSortingOrder() => SetSortingOrder(_originalSort);

    public void SetXDirection(float direction)
    {
        // Facing is stored as exactly -1 or 1, and 0 counts as right.
        var d = direction < 0f ? -1f : 1f;
        if (_spriteRenderer != null)
        {
            Mirror(_spriteRenderer.Transform, d);
        }

        if (_skeletonAnimation != null)
        {
            Mirror(_skeletonAnimation.Transform, d);
        }

        if (_charState != null)
        {
            _charState.XDirection = d;
        }
    }

    public void SetYDirection(float direction)
    {
        // Only the sign matters: going from -1 to -0.5 changes nothing, while -1 to 1 replays the
        // current animation so that its back variant can be chosen.
        var current = characterYDirection < 0f ? -1f : 1f;
        var wanted = direction < 0f ? -1f : 1f;
        if (current == wanted)
        {
            return;
        }

        characterYDirection = direction;
        UpdateSkeletonAnimation(currenAnimation, Vector2.Zero);
    }

    public void SetWorldPosition(Vector3 position, bool silent)
    {
        if (!silent)
        {
            // Sent before the move, so listeners receive the new position while the transform
            // still holds the old one.
            NotificationCenter.For<OnCharacterTeleportedEvent>().Broadcast(CharacterId, position);
        }

        Transform.Position = position;
        SavePosition();
    }

    /// <summary>
    /// Stores the grid cell under the character, not its exact position. Without a state or a grid
    /// map the last saved cell stays.
    /// </summary>
    public void SavePosition()
    {
        if (_charState == null || GridMap.Instance is not { } map)
        {
            return;
        }

        var cell = map.WorldToCellId(Transform.Position);
        _charState.CellPositionX = cell.X;
        _charState.CellPositionY = cell.Y;
    }

    public override void OnClick()
    {
        if (GameInput.Exists)
        {
            GameInput.Instance!.FollowCharacter(CharacterId);
        }

        if (AudioManager.Exists)
        {
            AudioManager.Instance!.SFXPlayer?.PlaySound(CLICK_SFX, false);
        }

        NotificationCenter.For<EventCharacterClicked>().Broadcast(CharacterId);
    }

    public override void OnClickHold()
    {
    }

    public override bool CanBeMoved() => false;

    public bool TryToOpenCurrentStateContextMenu() => NotificationCenter.For<OnOpenContextMenuForCharacter>().TryToConsume(CharacterId);

    /// <summary>A character at work opens its job's screen, which collects the job once it is finished.</summary>
    public void CollectInProgressProduction()
    {
        // A missing state fails this test too, so only a character with a running job goes on to
        // the lookup.
        if (_charState?.Status != CharacterBusyStatus.InGenericMission)
        {
            return;
        }

        if (Velmor.Activities.GenericMissionsManager.GetMissionInProgressByCharacterId(CharacterId) is { } job)
        {
            Velmor.Activities.GenericMissionsManager.OpenGenericMissionScreen(job);
        }
    }

    public void SetAsCameraFocus(float time) => NotificationCenter.For<OnSetCharacterAsCameraFocus>().Broadcast(CharacterId, time);

    public void SetSpriteVisibility(float value) => ChangeSpriteVisibility(value, 0f);

    public void SetSpriteVisibilityInTime(float value, float time) => ChangeSpriteVisibility(value, time);

    public void SetTooltipVisibility(bool value) => _tooltip?.SetVisibility(value);

    public override void ChangeSpriteVisibility(float transparency, float time)
    {
        // The element's own fade of the front skeleton (at once while the object is inactive), then the auxiliary one.
        base.ChangeSpriteVisibility(transparency, time);
        // A new fade replaces the running one, otherwise two fades would set the auxiliary
        // skeleton's alpha at once.
        _auxiliarySkeletonFadingRoutine?.Stop();
        _auxiliarySkeletonFadingRoutine = _auxiliarySkeleton?.FadeAlpha(transparency, GameObject.ActiveInHierarchy ? time : 0f, SkeletonFadeMaterial.Shared);
    }

    /// <summary>
    /// Builds a new skeleton without a parent, wearing the skin saved in the state. The node keeps
    /// no reference to it, so the caller must release it.
    /// </summary>
    public SkeletonAnimationVM? GetSpineSkeletonCopy()
    {
        if (_frontSkeleton == null)
        {
            return null;
        }

        var copy = new SkeletonAnimationVM(null, _frontSkeleton.Entry);
        copy.CopyExtrasFrom(_frontSkeleton);
        if (_charState != null)
        {
            SetSkin(copy, _charState.SkinId);
        }

        return copy;
    }

    public SkeletonAnimationVM? GetSpineSkeletonCopyForAnimation(SpineAnimationData? animation)
    {
        // Only an animation with a loadable skeleton entry other than the character's own gets a
        // copy of that skeleton; a null animation or any other case falls back to the ordinary
        // copy.
        if (animation != null && animation.SkeletonFile != null && _frontSkeleton != null
            && animation.GetSkeletonEntry() is { } entry && !ReferenceEquals(entry, _skeletonEntry))
        {
            var copy = new SkeletonAnimationVM(null, entry);
            copy.CopyExtrasFrom(_frontSkeleton);
            return copy;
        }

        return GetSpineSkeletonCopy();
    }

    public void SetInDialogue(bool state) => _inDialog = state;

    public bool CanBeFollowed() => !_inDialog;

    public bool ContainsTooltipType<T>()
        where T : ITooltipState => _tooltipStates.Exists(s => s is T);

    /// <summary>
    /// Adds at most one state per type T and touches the bubble only when the new state lands in
    /// front.
    /// </summary>
    public void AddTooltipState<T>(T state, int missionId)
        where T : ITooltipState
    {
        if (state == null || ContainsTooltipType<T>())
        {
            return;
        }

        var head = _tooltipStates.Count > 0 ? _tooltipStates[0] : null;
        // Finds the first entry of equal or lower priority, so among equals the newest goes first.
        // With [0], a state of priority 1 is inserted at 0 and takes the bubble; with [1], a state
        // of priority 0 finds no place and is appended unseen.
        var at = _tooltipStates.FindIndex(s => s.GetPriority() <= state.GetPriority());
        if (at < 0)
        {
            _tooltipStates.Add(state);
        }
        else
        {
            _tooltipStates.Insert(at, state);
        }

        if (ReferenceEquals(_tooltipStates[0], state))
        {
            // The old head is unset before the new state is set, because Unset hides the shared
            // bubble and would wipe out what the new state shows.
            if (head != null)
            {
                head.Unset(_tooltip!);
            }

            state.Set(_tooltip!, missionId);
        }
    }

    public void RemoveTooltipState<T>()
        where T : ITooltipState
    {
        var index = _tooltipStates.FindIndex(s => s is T);
        if (index < 0)
        {
            return;
        }

        // A state behind the first is not on display, so it leaves the list without touching the
        // bubble.
        if (index > 0)
        {
            _tooltipStates.RemoveAt(index);
            return;
        }

        _tooltipStates[0].Unset(_tooltip!);
        _tooltipStates.RemoveAt(0);
        if (_tooltipStates.Count > 0)
        {
            _tooltipStates[0].Set(_tooltip!, 0);
        }
    }

    public override void OnRoadEditorMode(bool active) => _editingModeController?.OnRoadEditorMode(active, _transparency);

    public override void OnGridEditorMode(bool active) => _editingModeController?.OnGridEditorMode(active);

    public override void OnGDEditorMode(bool active) => _editingModeController?.OnGDEditorMode(active);

    private static void Mirror(Transform t, float d)
    {
        var scale = t.LocalScale;
        // Flips the sign and keeps the size: a scale of -0.5 with direction 1 becomes 0.5. A zero
        // scale counts as positive, and a transform already facing the right way is not written.
        if (MathF.Sign(scale.X == 0f ? 1f : scale.X) != (int)d)
        {
            t.LocalScale = scale with { X = d * MathF.Abs(scale.X) };
        }
    }
}
