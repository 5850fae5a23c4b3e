using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.UI;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

/// <summary>
/// What the board and its goal flights need of the match-3 heads-up display. Icon positions are in the same world
/// space as the board's pieces, since flights end there.
/// </summary>
public interface IMatch3Hud
{
    void SetLevel(int level);

    void SetLimitType(LimitType limitType);

    void SetLimit(int limit);

    /// <summary>The limit as a ready text (the countdown's "mm:ss"); a display without a text of its own ignores it.</summary>
    void SetLimit(string text)
    {
    }

    void SetGoals(Level level, GameState gameState);

    void InitializeProgressBar(int score1, int score2, int score3);

    /// <summary>Re-reads every goal widget from the board's counters.</summary>
    void UpdateGoals(GameState gameState);

    /// <summary>Shows the level's score total on the score bar.</summary>
    void SetProgressBar(int score);

    void StopLimitTextAnimation();

    bool HasCollectableGoal(CollectableType type);

    bool HasElementGoal(ElementType type);

    bool HasSpecialBlockGoal(SpecialBlockType type);

    Transform? GetCollectableGoalIcon(CollectableType type);

    Transform? GetElementGoalIcon(ElementType type);

    Transform? GetSpecialBlockGoalIcon(SpecialBlockType type);

    void PunchCollectableGoalIcon(CollectableType type);

    void PunchElementGoalIcon(ElementType type);

    void PunchSpecialBlockGoalIcon(SpecialBlockType type);
}

/// <summary>One point of the flights' wobble: position along the flight (0 to 1) and tilt in degrees.</summary>
public readonly record struct AngleOffset(float t, float offset);

/// <summary>
/// The flight of one cleared goal item from the board to its goal icon: a swelling, wobbling curve of √d / 5
/// seconds. Attached to the flying object for that flight.
/// </summary>
public abstract class MoveToGoalUI : Behaviour
{
    public const float START_ANIM_DELAY = 0.2f;

    private static readonly List<AngleOffset> SharedOffsets = new();

    public Tween? tween;

    /// <summary>
    /// The display that shows the goals; set by whoever starts the flight. A board played without one (the level
    /// bot, headless) has nowhere to fly to: the item is counted at once and no missing goal is reported.
    /// </summary>
    public IMatch3Hud? hud;

    private Vector3 p1;
    private Vector3 p2;
    private Vector3 p3;
    private Vector3 s1;
    private Vector3 s2;
    private Vector3 s3;
    private float initAngle;

    public static IReadOnlyList<AngleOffset> angleOffsets
    {
        get
        {
            PrepareOffsets();
            return SharedOffsets;
        }
    }

    protected override void Awake() => PrepareOffsets();

    protected override void OnDestroy() => tween?.Kill();

    /// <summary>A flight whose object is taken back to its pool (the level was left or restarted) stops there.</summary>
    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }

    /// <summary>The flight routine: returns once the item has taken off; the flight goes on under its tween.</summary>
    public IEnumerator MoveToGoal(Action? moveCompleteCallback, Action? onTileClearedFromBoard)
    {
        if (!CheckLevelHasGoal())
        {
            ReturnObject();
            moveCompleteCallback?.Invoke();
            onTileClearedFromBoard?.Invoke();
            yield break;
        }

        yield return new WaitForSeconds(START_ANIM_DELAY);
        var icon = GetGoalIcon();
        SortSpriteForward();
        p1 = Transform.Position;
        p3 = icon?.Position ?? p1;
        p2 = GetPosMidBezierPoint(p1, p3);
        initAngle = ((Transform.Rotation % 360f) + 360f) % 360f;
        s1 = Transform.LocalScale;
        s2 = s1 * 2.6f;
        s3 = s1 * GetTargetScale();
        var distance = Vector2.Distance(new Vector2(p1.X, p1.Y), new Vector2(p3.X, p3.Y));
        var duration = MathF.Sqrt(distance) / 5f;
        tween = Tweening.Value(0f, 1f, duration, OnTweenUpdate)
            .SetEase(Ease.OutSine)
            .SetTarget(this)
            .OnComplete(() => OnTweenComplete(moveCompleteCallback));
        onTileClearedFromBoard?.Invoke();
    }

    public virtual void OnTweenComplete(Action? moveCompleteCallback)
    {
        tween = null;
        ReturnObject();
        moveCompleteCallback?.Invoke();
        PunchGoalIcon();
    }

    /// <summary>Sends the flying object back to its pool, under the layer it was taken with.</summary>
    public virtual void ReturnObject()
    {
        if (GameObject.TryGetComponent<PooledLayeredObject>(out var layered) && layered.pool != null)
        {
            layered.pool.ReturnObject(GameObject, layered.Layer);
        }
        else if (GameObject.TryGetComponent<PooledObject>(out var pooled) && pooled.pool != null)
        {
            pooled.pool.ReturnObject(GameObject, 0);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public virtual Transform? GetGoalIcon() => null;

    public virtual bool CheckLevelHasGoal() => true;

    public abstract void PunchGoalIcon();

    public virtual float GetTargetScale() => 1f;

    public void OnTweenUpdate(float t)
    {
        var u = 1f - t;
        Transform.Position = (u * u * p1) + (2f * u * t * p2) + (t * t * p3);
        Transform.LocalScale = (u * u * s1) + (2f * u * t * s2) + (t * t * s3);
        Transform.Rotation = initAngle + ((0f - initAngle) * t) + GetAngleOffset(t);
    }

    /// <summary>The control point of the flight's curve: off the midpoint by 2 to 3.5 units.</summary>
    public static Vector3 GetPosMidBezierPoint(Vector3 a, Vector3 b)
    {
        var v = new Vector3(-(a.Y * b.Y), a.X * b.X, 0f);
        if (v.Y < 0f)
        {
            v = -v;
        }

        var mid = (a + b) * 0.5f;
        if (v.LengthSquared() == 0f)
        {
            return mid;
        }

        return mid + (Vector3.Normalize(v) * Velmor.Engine.Random.Range(2f, 3.5f));
    }

    /// <summary>The wobble at t: interpolated between the shared table's points; 0 past the end.</summary>
    public static float GetAngleOffset(float t)
    {
        PrepareOffsets();
        for (var i = 0; i + 1 < SharedOffsets.Count; i++)
        {
            var a = SharedOffsets[i];
            var b = SharedOffsets[i + 1];
            if (t <= b.t)
            {
                var span = b.t - a.t;
                var f = span <= 0f ? 1f : Math.Clamp((t - a.t) / span, 0f, 1f);
                return a.offset + ((b.offset - a.offset) * f);
            }
        }

        return 0f;
    }

    protected bool MissingGoal(string typeName)
    {
        Logger.LogError("There is no " + typeName + " goal");
        return false;
    }

    private void SortSpriteForward() => GameObject.GetComponentInChildren<Tile>(true)?.RunAfterLoading(content =>
    {
        var renderer = content.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            renderer.SortingOrder += 99;
        }
    });

    private static void PrepareOffsets()
    {
        lock (SharedOffsets)
        {
            if (SharedOffsets.Count > 0)
            {
                return;
            }

            SharedOffsets.AddRange(new[]
            {
                new AngleOffset(0f, 0f), new AngleOffset(0.05f, -5f), new AngleOffset(0.15f, -5f),
                new AngleOffset(0.5f, 15f), new AngleOffset(0.92f, 15f), new AngleOffset(1f, 0f),
            });
        }
    }
}

/// <summary>The flight of a collectable to its goal.</summary>
public class MoveCollectableToGoalUI : MoveToGoalUI
{
    public CollectableType _collectableType;

    public void SetCollectableType(CollectableType type) => _collectableType = type;

    public IEnumerator MoveToGoal(Action<CollectableType>? moveCompleteCallback, Action<Tile?>? onTileClearedFromBoard)
    {
        if (_collectableType == CollectableType.PotFlower)
        {
            yield return new WaitForSeconds(0.7f);
        }

        var tile = GameObject.GetComponent<Tile>();
        yield return MoveToGoal(
            () => moveCompleteCallback?.Invoke(_collectableType),
            onTileClearedFromBoard == null ? null : () => onTileClearedFromBoard(tile));
    }

    public override bool CheckLevelHasGoal() => hud != null && (hud.HasCollectableGoal(_collectableType) || MissingGoal(_collectableType.ToString()));

    public override Transform? GetGoalIcon() => hud?.GetCollectableGoalIcon(_collectableType);

    public override void PunchGoalIcon() => hud?.PunchCollectableGoalIcon(_collectableType);
}

/// <summary>The flight of a freed blanket; it lands at the size of one cell of its footprint.</summary>
public class MoveBlanketToGoalUI : MoveCollectableToGoalUI
{
    public float w = 1f;
    public float h = 1f;

    protected override void Awake()
    {
        base.Awake();
        _collectableType = CollectableType.Blanket;
    }

    public void SetBlanket(int width, int height)
    {
        w = width;
        h = height;
        _collectableType = CollectableType.Blanket;
    }

    public override float GetTargetScale() => 1f / Math.Max(1f, Math.Max(w, h));
}

/// <summary>The flight of a cleared cell layer to its goal.</summary>
public class MoveElementToGoalUI : MoveToGoalUI
{
    public ElementType _elementType;

    public void SetElementType(ElementType type) => _elementType = type;

    public IEnumerator MoveToGoal(Action<ElementType>? moveCompleteCallback, Action<Tile?>? onTileClearedFromBoard)
    {
        var tile = GameObject.GetComponent<Tile>();
        return MoveToGoal(
            () => moveCompleteCallback?.Invoke(_elementType),
            onTileClearedFromBoard == null ? null : () => onTileClearedFromBoard(tile));
    }

    public override bool CheckLevelHasGoal() => hud != null && (hud.HasElementGoal(_elementType) || MissingGoal(_elementType.ToString()));

    public override Transform? GetGoalIcon() => hud?.GetElementGoalIcon(_elementType);

    public override void PunchGoalIcon() => hud?.PunchElementGoalIcon(_elementType);
}

/// <summary>The flight of a cleared obstacle to its goal.</summary>
public class MoveSpecialBlockToGoalUI : MoveToGoalUI
{
    public SpecialBlock? _specialBlock;

    public void SetSpecialBlock(SpecialBlock block) => _specialBlock = block;

    public IEnumerator MoveToGoal(Action<SpecialBlock?>? moveCompleteCallback, Action<Tile?>? onTileClearedFromBoard)
    {
        var tile = GameObject.GetComponent<Tile>();
        return MoveToGoal(
            () => moveCompleteCallback?.Invoke(_specialBlock),
            onTileClearedFromBoard == null ? null : () => onTileClearedFromBoard(tile));
    }

    public override bool CheckLevelHasGoal() =>
        hud != null && ((_specialBlock != null && hud.HasSpecialBlockGoal(_specialBlock.type)) || MissingGoal(_specialBlock?.type.ToString() ?? "special block"));

    public override Transform? GetGoalIcon() => _specialBlock == null ? null : hud?.GetSpecialBlockGoalIcon(_specialBlock.type);

    public override void PunchGoalIcon()
    {
        if (_specialBlock != null)
        {
            hud?.PunchSpecialBlockGoalIcon(_specialBlock.type);
        }
    }
}
