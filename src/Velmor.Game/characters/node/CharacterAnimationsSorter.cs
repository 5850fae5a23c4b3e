/*
 * Keeps one skeleton copy per character at a building, with the latest fade of each copy in a
 * second dictionary under the same character id. AddCharacterAnimation creates or reuses a copy,
 * SetAnimation places it, and MatchTransparencyToCharacter brings its alpha in line with the
 * character's node. Editor events fade all copies together, while dialogue events fade a single
 * one; both replace the fades already stored. Awake subscribes to the editor events, and OnDestroy
 * unsubscribes and releases the remaining copies.
 */
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.UI;

/// <summary>A skeleton copy shown at a building.</summary>
public readonly record struct SkeletonAnimationInUse(SkeletonAnimationVM Skeleton);

/// <summary>
/// Shows characters' work animations at a building, each on a copy of the character's skeleton drawn above or
/// below the building's picture; the copies fade out while a map editor is open or their character is in a
/// dialogue.
/// </summary>
public class CharacterAnimationsSorter : Behaviour
{
    public const float FADING_TIME = 0.2f;

    /// <summary>
    /// Either parent may be unset; SetAnimation then places the copy directly under the sorter.
    /// </summary>
    public GameObject? _animationsAbove;
    public GameObject? _animationsBelow;
    private readonly Dictionary<int, SkeletonAnimationInUse> _characterAnimations = [];
    /// <summary>
    /// An entry stays after its fade has run out, until a new fade replaces it or the copy is
    /// removed.
    /// </summary>
    private readonly Dictionary<int, SkeletonFade> _fadingRoutines = [];
    private bool _subscribed;

    /// <summary>
    /// This is the live dictionary, not a snapshot, so later additions and removals show through
    /// it.
    /// </summary>
    public IReadOnlyDictionary<int, SkeletonAnimationInUse> CharacterAnimations => _characterAnimations;

    protected override void Awake()
    {
        // A sorter added after its building woke still takes the building's character-animation calls.
        if (GetComponent<GridElement>() is { } building)
        {
            // A sorter the building already has is kept.
            building._characterAnimationsSorter ??= this;
        }

        if (_subscribed)
        {
            return;
        }

        GameEvents.OnRoadEditorMode += OnRoadEditorMode;
        GameEvents.OnGridEditorMode += OnGridEditorMode;
        GameEvents.OnGDEditorScreen += OnGDEditorMode;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnRoadEditorMode -= OnRoadEditorMode;
            GameEvents.OnGridEditorMode -= OnGridEditorMode;
            GameEvents.OnGDEditorScreen -= OnGDEditorMode;
            _subscribed = false;
        }

        // The keys are copied first because each call removes an entry from the dictionary being
        // walked.
        foreach (var charId in _characterAnimations.Keys.ToList())
        {
            RemoveCharacterAnimation(charId, true);
        }
    }

    public void AddCharacterAnimation(int charId, int animationId)
    {
        var known = _characterAnimations.TryGetValue(charId, out var inUse);
        var animation = BalanceManager.Instance?.Data?.GetAnimationData(animationId) as SpineAnimationData;
        if (animation?.SkeletonFile == null)
        {
            // Without usable animation data an existing copy is only hidden. Its entry stays, so a
            // later call with valid data shows the same copy again through SetAnimation.
            if (known)
            {
                inUse.Skeleton.SkeletonGO.SetActive(false);
            }

            return;
        }

        if (known)
        {
            SetAnimation(inUse.Skeleton, animation);
            MatchTransparencyToCharacter(charId);
            return;
        }

        NotificationCenter.For<EventDialogue>().AddObserverFor(charId, OnDialogueEvent);
        var node = GridMap.Instance?.GetCharacterElement(charId);
        if (node == null)
        {
            return;
        }

        var copy = node.GetSpineSkeletonCopyForAnimation(animation);
        if (copy == null)
        {
            return;
        }

        // The entry must be stored before the transparency is matched, since ChangeTransparency
        // ignores an id without one.
        _characterAnimations[charId] = new SkeletonAnimationInUse(copy);
        copy.RemoveSortingGroup();
        SetAnimation(copy, animation);
        MatchTransparencyToCharacter(charId);
    }

    public void RemoveCharacterAnimation(int charId) => RemoveCharacterAnimation(charId, true);

    public void RemoveCharacterAnimation(int charId, bool removeObservers)
    {
        // An id without a copy is ignored, so removing the same character twice does no further
        // work.
        if (!_characterAnimations.Remove(charId, out var inUse))
        {
            return;
        }

        // The fade is stopped before the copy is released, so that it does not go on changing a
        // released skeleton.
        if (_fadingRoutines.Remove(charId, out var fade))
        {
            fade.Stop();
        }

        inUse.Skeleton.Release();
        if (removeObservers)
        {
            NotificationCenter.For<EventDialogue>().RemoveObserverFor(charId, OnDialogueEvent);
        }
    }

    public void SetAnimation(SkeletonAnimationVM skeleton, SpineAnimationData animation)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(animation);
        skeleton.SkeletonGO.SetActive(true);
        skeleton.SetAnimation(animation.AnimationName, true);
        // The parent is set before the position because the animation's offset is local to that
        // parent.
        skeleton.Parent = (animation.AboveBuilding ? _animationsAbove : _animationsBelow)?.Transform ?? Transform;
        var t = skeleton.SkeletonGO.Transform;
        // Taking the absolute value undoes a mirrored skeleton: an X scale of -1 becomes 1, while
        // Y and Z keep their values.
        t.LocalScale = t.LocalScale with { X = MathF.Abs(t.LocalScale.X) };
        t.LocalPosition = new System.Numerics.Vector3(animation.AnimationOffset.X, animation.AnimationOffset.Y, t.LocalPosition.Z);
    }

    public void MatchTransparencyToCharacter(int charId)
    {
        // Without a node on the map there is nothing to match, and the copy keeps its current
        // alpha.
        if (GridMap.Instance?.GetCharacterElement(charId) is { } node)
        {
            ChangeTransparency(charId, node.GetFinalTransparency());
        }
    }

    public void ChangeTransparency(int charId, float alpha)
    {
        if (!_characterAnimations.TryGetValue(charId, out var inUse))
        {
            return;
        }

        // The running fade is stopped first; otherwise two fades would drive the same copy towards
        // different alphas.
        if (_fadingRoutines.Remove(charId, out var running))
        {
            running.Stop();
        }

        _fadingRoutines[charId] = FadeSkeleton(inUse, alpha, FADING_TIME);
    }

    public void ChangeTransparency(float alpha)
    {
        // All fades are stopped before any new one starts, then every copy gets its own, including
        // those that had none running.
        foreach (var fade in _fadingRoutines.Values)
        {
            fade.Stop();
        }

        _fadingRoutines.Clear();
        foreach (var (charId, inUse) in _characterAnimations)
        {
            _fadingRoutines[charId] = FadeSkeleton(inUse, alpha, FADING_TIME);
        }
    }

    /// <summary>
    /// The caller must keep the returned fade, as it is the only handle through which it can be
    /// stopped; both ChangeTransparency overloads store it by character id.
    /// </summary>
    public SkeletonFade FadeSkeleton(SkeletonAnimationInUse copy, float alpha, float time) =>
        copy.Skeleton.FadeAlpha(alpha, time, SkeletonFadeMaterial.Shared);

    /// <summary>
    /// Opening the editor fades every copy to 0 and closing it fades them to 1; the two handlers
    /// below do the same for their editors.
    /// </summary>
    public void OnGridEditorMode(bool active) => ChangeTransparency(active ? 0f : 1f);

    public void OnRoadEditorMode(bool active) => ChangeTransparency(active ? 0f : 1f);

    public void OnGDEditorMode(bool active) => ChangeTransparency(active ? 0f : 1f);

    /// <summary>
    /// Only the start and end of a dialogue matter, and only for this character's copy; any other
    /// state leaves the alpha alone.
    /// </summary>
    public void OnDialogueEvent(int charId, DialogueState state)
    {
        if (state == DialogueState.STARTED)
        {
            ChangeTransparency(charId, 0f);
        }
        else if (state == DialogueState.ENDED)
        {
            ChangeTransparency(charId, 1f);
        }
    }
}
