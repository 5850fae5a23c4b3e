/*
 * Carries one value from a start to an end. The generic base reads the start, computes each step
 * and writes it back, while the sealed classes supply the arithmetic and the shape of the motion.
 * Startup has to run first: it captures the start value, applies the From, relative and speed
 * settings, and so settles the end value and duration. ApplyAt then turns a loop time into eased
 * progress and passes the result of Evaluate to the setter. Plain lerps also hand their start and
 * end out through FillValues, while punch, shake, path and jump stay on ApplyAt. An exception
 * while reading or writing is logged and stops the tween.
 */
using System.Numerics;

namespace Velmor.Engine.Tweens;

/// <summary>A tween of one value of type <typeparamref name="T"/> read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween
{
    /// <summary>
    /// Getter and setter are both null when the tween was built with the constructor that takes
    /// neither; such a class must override Read and Write.
    /// </summary>
    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    private bool isFrom;
    /// <summary>
    /// Tells an explicit From value apart from "use the end value". The value itself can't show
    /// this, as zero is a valid start.
    /// </summary>
    private bool fromHasValue;
    private T fromValue = default!;
    private float speed;

    /// <summary>
    /// A negative duration becomes 0, which ApplyAt treats as already at the end.
    /// </summary>
    protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        EndValue = endValue;
        this.duration = Math.Max(0f, duration);
    }

    /// <summary>A tween that reads and writes its value itself (<see cref="Read"/> and <see cref="Write"/>).</summary>
    private protected Tweener(T endValue, float duration)
    {
        EndValue = endValue;
        this.duration = Math.Max(0f, duration);
    }

    /// <summary>
    /// Holds the type's default until Startup has read the target.
    /// </summary>
    public T StartValue { get; protected set; } = default!;

    public T EndValue { get; protected set; }

    /// <summary>Plays from <paramref name="value"/> (or from the end value, when none is given) to the current value.</summary>
    internal void SetFrom(bool hasValue, T value)
    {
        Dirty();
        isFrom = true;
        fromHasValue = hasValue;
        fromValue = value;
    }

    /// <summary>
    /// Only stores the speed. Startup turns it into a duration, because the distance isn't known
    /// before the start value has been read.
    /// </summary>
    internal void SetSpeed(float unitsPerSecond)
    {
        speedBased = true;
        speed = unitsPerSecond;
    }

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again from the target.</summary>
    public void ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        Dirty();
        EndValue = newEnd;
        // Before startup there is nothing to snap, as Startup will read the start anyway. Without
        // the snap a running tween keeps its old start, so the value can jump to the new line at
        // the next step.
        if (snapStartValue && startupDone)
        {
            StartValue = SafeGet();
        }
    }

    protected override void Startup()
    {
        // Must be read before anything is written, since the From branch overwrites the target
        // below.
        var current = SafeGet();
        if (isFrom)
        {
            var from = fromHasValue ? fromValue : EndValue;
            // With a current value of 10, a relative From(2) plays from 12 to 10, while a plain
            // From(2) plays from 2 to 10.
            if (relative && fromHasValue)
            {
                from = Add(current, fromValue);
            }

            // The old end value may be the start of a From tween, so it has to be taken into the
            // local above before it is replaced here.
            EndValue = current;
            StartValue = from;
            // Puts the target at its start during Startup, without waiting for the first step.
            SafeSet(from);
        }
        else
        {
            StartValue = current;
            if (relative)
            {
                // Turns the offset into an absolute end: current 10 and end 3 give 13. A second
                // run would add the offset again.
                EndValue = Add(current, EndValue);
            }
        }

        // Comes last because it needs the final start and end. A distance of 10 at speed 5 gives 2
        // seconds; a speed of zero or less leaves the duration as it was.
        if (speedBased && speed > 0f)
        {
            duration = Distance(StartValue, EndValue) / speed;
            SpanChanged();
        }
    }

    internal override void ApplyAt(float loopTime, int loopIndex, bool fireChildren)
    {
        // A zero duration counts as complete, which avoids dividing by zero and lands on the end
        // value.
        float t = duration <= 0f ? 1f : loopTime / duration;
        float eased = EvaluateEase(t);
        LoopValues(loopIndex, out var start, out var end);
        // Raw progress goes along with the eased one because punches, shakes and jumps time their
        // swings by it, whatever the ease.
        SafeSet(Evaluate(start, end, eased, t));
    }

    /// <summary>Start and end of one loop (incremental loops move on by the whole change each loop).</summary>
    private void LoopValues(int loopIndex, out T start, out T end)
    {
        start = StartValue;
        end = EndValue;
        if (loopType == LoopType.Incremental && loopIndex > 0)
        {
            // The step is taken once, before start and end move. From 0 to 10, loop index 2 gives
            // 20 to 30. It is added repeatedly because T offers only Add and Subtract here.
            var step = Subtract(end, start);
            for (int i = 0; i < loopIndex; i++)
            {
                start = Add(start, step);
                end = Add(end, step);
            }
        }
    }

    internal override TweenWrite FillValues(ref TweenValues values, out object? writer)
    {
        var write = PlainWrite(out writer);
        if (write != TweenWrite.None)
        {
            // These values hold for the current loop only, so an incremental tween needs them
            // filled again when its loop count changes.
            LoopValues(completedLoops, out var start, out var end);
            values.Start = Widen(start);
            values.End = Widen(end);
        }

        return write;
    }

    /// <summary>
    /// For a tween whose value is the plain lerp of start and end: how the frame's loop writes it, and what it
    /// writes into (the setter, or the transform). <see cref="TweenWrite.None"/> keeps every step on
    /// <see cref="ApplyAt"/>.
    /// </summary>
    private protected virtual TweenWrite PlainWrite(out object? writer)
    {
        writer = null;
        return TweenWrite.None;
    }

    /// <summary>The value as the four floats the frame's loop lerps.</summary>
    private protected virtual Vector4 Widen(T value) => default;

    private protected Action<T>? Setter => setter;

    /// <summary>The value at eased progress <paramref name="eased"/> (and raw progress <paramref name="raw"/>).</summary>
    protected abstract T Evaluate(T start, T end, float eased, float raw);

    /// <summary>
    /// The default ignores the first operand, so a type without its own Add keeps a relative end
    /// value as given.
    /// </summary>
    protected virtual T Add(T a, T b) => b;

    protected virtual T Subtract(T a, T b) => b;

    protected virtual float Distance(T a, T b) => 0f;

    private protected virtual T Read() => getter!();

    private protected virtual void Write(T value) => setter!(value);

    private T SafeGet()
    {
        try
        {
            return Read();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Tween: reading the start value failed, the tween is killed ({e.Message})");
            StopFromInside();
            // Startup carries on after a failed read and needs some value; the end value is at
            // hand without calling the getter again.
            return EndValue;
        }
    }

    private void SafeSet(T value)
    {
        // The tween may have been stopped since the step began, for instance by a failed read in
        // Startup, and must not touch its target after that.
        if (!isActive)
        {
            return;
        }

        try
        {
            Write(value);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Tween: writing the value failed, the tween is killed ({e.Message})");
            StopFromInside();
        }
    }
}

public sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// The eased progress isn't clamped, so an ease that overshoots passes the end: from 0 to 10,
    /// 1.1 gives 11.
    /// </summary>
    protected override float Evaluate(float start, float end, float eased, float raw) => start + ((end - start) * eased);

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Distance(float a, float b) => MathF.Abs(b - a);

    /// <summary>
    /// The returned kind tells the reader of the writer object what to cast it to, here an Action
    /// of float, so the two must be changed together.
    /// </summary>
    private protected override TweenWrite PlainWrite(out object? writer)
    {
        writer = Setter;
        return TweenWrite.Float;
    }

    private protected override Vector4 Widen(float value) => new(value, 0f, 0f, 0f);
}

public sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Vector2 Evaluate(Vector2 start, Vector2 end, float eased, float raw) => start + ((end - start) * eased);

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    private protected override TweenWrite PlainWrite(out object? writer)
    {
        writer = Setter;
        return TweenWrite.Vector2;
    }

    private protected override Vector4 Widen(Vector2 value) => new(value, 0f, 0f);
}

public sealed class Vector3Tweener : Tweener<Vector3>
{
    /// <summary>
    /// Null, with the channel left at None, when the tween was built from a getter and a setter.
    /// </summary>
    private readonly Transform? transform;
    private readonly TransformChannel channel;

    public Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>A tween of one vector of a transform, written straight into it rather than through a setter.</summary>
    internal Vector3Tweener(Transform transform, TransformChannel channel, Vector3 endValue, float duration)
        : base(endValue, duration)
    {
        this.transform = transform;
        this.channel = channel;
    }

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float raw) => start + ((end - start) * eased);

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>
    /// The writer is the transform for a named channel and the setter otherwise. A new channel
    /// needs a case here, in Read and in Write, or it falls through to a getter and setter that are
    /// null.
    /// </summary>
    private protected override TweenWrite PlainWrite(out object? writer)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                writer = transform;
                return TweenWrite.Position;
            case TransformChannel.LocalPosition:
                writer = transform;
                return TweenWrite.LocalPosition;
            case TransformChannel.LocalScale:
                writer = transform;
                return TweenWrite.LocalScale;
            default:
                writer = Setter;
                return TweenWrite.Vector3;
        }
    }

    private protected override Vector4 Widen(Vector3 value) => new(value, 0f);

    private protected override Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform!.Position,
        TransformChannel.LocalPosition => transform!.LocalPosition,
        TransformChannel.LocalScale => transform!.LocalScale,
        _ => base.Read(),
    };

    private protected override void Write(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                transform!.Position = value;
                break;
            case TransformChannel.LocalPosition:
                transform!.LocalPosition = value;
                break;
            case TransformChannel.LocalScale:
                transform!.LocalScale = value;
                break;
            default:
                base.Write(value);
                break;
        }
    }
}

/// <summary>Which vector of a transform a <see cref="Vector3Tweener"/> writes without a setter in between.</summary>
internal enum TransformChannel : byte
{
    /// <summary>
    /// Must remain the zero value, as the getter and setter constructor never assigns the channel
    /// and relies on this default.
    /// </summary>
    None,
    Position,
    LocalPosition,
    LocalScale,
}

public sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    protected override Color Evaluate(Color start, Color end, float eased, float raw) => new(
        start.R + ((end.R - start.R) * eased),
        start.G + ((end.G - start.G) * eased),
        start.B + ((end.B - start.B) * eased),
        start.A + ((end.A - start.A) * eased));

    /// <summary>
    /// Sums aren't clamped here: a relative change of 0.5 on a red of 0.8 asks for 1.3.
    /// </summary>
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    private protected override TweenWrite PlainWrite(out object? writer)
    {
        writer = Setter;
        return TweenWrite.Color;
    }

    private protected override Vector4 Widen(Color value) => new(value.R, value.G, value.B, value.A);
}

/// <summary>
/// A punch: the value swings around its start, <paramref name="vibrato"/> times, with the swing shrinking to
/// nothing, and ends where it began. <c>elasticity</c> 0 swings only towards the punch, 1 as far back.
/// </summary>
public sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        : base(getter, setter, default, duration)
    {
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        // The ease shapes how the swing dies down, not the swing itself, so SetEase on a punch
        // changes its decay.
        ease = Ease.OutQuad;
    }

    protected override void Startup()
    {
        base.Startup();
        // The base passes a default end value, so the real one can be set only once the start has
        // been read.
        EndValue = StartValue;
    }

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float raw)
    {
        // Returns the exact start, free of rounding in the sine and of a custom curve that doesn't
        // end at 1.
        if (raw >= 1f)
        {
            return start;
        }

        float decay = 1f - eased;
        // Each unit of vibrato is half a wave: 10 gives five swings towards the punch and five
        // back. The first peak is at raw 0.05, where OutQuad leaves a decay of about 0.9.
        float wave = MathF.Sin(raw * vibrato * MathF.PI);
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        return start + (punch * (wave * decay));
    }
}

/// <summary>A shake: random offsets of up to <c>strength</c>, fading out, ending at the start value.</summary>
public sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly System.Random random;
    /// <summary>
    /// The value -1 means no step has been taken yet, so the next move starts from no offset.
    /// </summary>
    private int lastStep = -1;
    private Vector3 previous;
    private Vector3 next;

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
        : base(getter, setter, default, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        // A given seed makes the shake repeatable.
        random = seed.HasValue ? new System.Random(seed.Value) : Random.NewGenerator();
        ease = Ease.Linear;
    }

    protected override void Startup()
    {
        base.Startup();
        EndValue = StartValue;
    }

    internal override void OnLoopRestart()
    {
        // Without this reset a new loop would begin from the last random offset instead of from
        // the start value.
        lastStep = -1;
    }

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float raw)
    {
        if (raw >= 1f)
        {
            return start;
        }

        // vibrato shakes per second of the tween, each a straight move to a new random point.
        int steps = Math.Max(1, (int)MathF.Round(vibrato * Math.Max(duration, 0.01f)));
        // With vibrato 10 and 0.5 seconds there are 5 steps, so raw 0.5 gives 2.5: halfway through
        // step 2.
        float pos = raw * steps;
        int step = (int)pos;
        if (step != lastStep)
        {
            // The last goal becomes the new origin, which keeps the motion continuous from one
            // step to the next.
            previous = lastStep < 0 ? Vector3.Zero : next;
            next = RandomOffset();
            lastStep = step;
        }

        // Without fading the shake keeps full strength until raw progress reaches 1, then drops
        // straight to the start value.
        float decay = fadeOut ? 1f - eased : 1f;
        var offset = Vector3.Lerp(previous, next, pos - step);
        return start + (offset * decay);
    }

    private Vector3 RandomOffset()
    {
        // The angle picks a point on the rim of an ellipse with radii strength.X and strength.Y.
        // Randomness bounds z alone: 90 degrees allows up to sin(45°), about 0.71 of strength.Z,
        // either way.
        float angle = (float)(random.NextDouble() * Math.PI * 2.0);
        float spread = randomness * MathF.PI / 180f;
        float z = (float)((random.NextDouble() * 2.0) - 1.0) * MathF.Sin(spread / 2f);
        return new Vector3(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y, z * strength.Z);
    }
}

/// <summary>How a path tween joins its points.</summary>
public enum PathType
{
    Linear,
    CatmullRom,
}

/// <summary>Moves a point through waypoints; the current value is the first point. Progress is spread by length.</summary>
public sealed class PathTweener : Tweener<Vector3>
{
    private readonly Vector3[] waypoints;
    private readonly PathType pathType;
    private Vector3[] points = [];
    /// <summary>
    /// Path length from the start up to each sample. It begins at 0 and never falls, which the
    /// binary search in Evaluate depends on.
    /// </summary>
    private float[] cumulative = [];
    private const int SamplesPerSegment = 16;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType)
        : base(getter, setter, waypoints.Length > 0 ? waypoints[^1] : default, duration)
    {
        // Copied, so later changes to the caller's array don't bend a running path.
        this.waypoints = [.. waypoints];
        this.pathType = pathType;
    }

    protected override void Startup()
    {
        base.Startup();
        // Has to follow the base call, which reads the start value used as the first point.
        points = [StartValue, .. waypoints];
        if (points.Length > 0)
        {
            EndValue = points[^1];
        }

        BuildLengthTable();
    }

    private void BuildLengthTable()
    {
        // With no waypoints there are no segments: the table gets a single 0 and the loop is
        // skipped, so Sample isn't called. Two segments give 33 entries.
        int segments = Math.Max(points.Length - 1, 0);
        cumulative = new float[(segments * SamplesPerSegment) + 1];
        var prev = points[0];
        for (int i = 1; i < cumulative.Length; i++)
        {
            var p = Sample((float)i / (cumulative.Length - 1));
            // Adds up straight chords, which measures a linear path closely and approximates a
            // curved one.
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    protected override float Distance(Vector3 a, Vector3 b) => cumulative.Length > 0 ? cumulative[^1] : Vector3.Distance(a, b);

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float raw)
    {
        if (points.Length < 2)
        {
            return points.Length == 1 ? points[0] : start;
        }

        float total = cumulative[^1];
        // Covers points that all coincide, and stops an overshooting ease at the end of the path.
        if (total <= 0f || eased >= 1f)
        {
            return end;
        }

        float want = Math.Clamp(eased, 0f, 1f) * total;
        int lo = Array.BinarySearch(cumulative, want);
        if (lo >= 0)
        {
            return Sample((float)lo / (cumulative.Length - 1));
        }

        // A miss returns the complement of the index of the first larger entry. For lengths 0, 1,
        // 3 and a wanted 2, hi is 2, lo is 1 and f is 0.5, so u is 1.5 / 2 = 0.75. This keeps the
        // speed even across long and short segments.
        int hi = ~lo;
        lo = hi - 1;
        if (hi >= cumulative.Length)
        {
            return end;
        }

        float seg = cumulative[hi] - cumulative[lo];
        float f = seg <= 0f ? 0f : (want - cumulative[lo]) / seg;
        return Sample((lo + f) / (cumulative.Length - 1));
    }

    /// <summary>A point of the whole path at parameter u in 0..1, each segment taking an equal share of u.</summary>
    private Vector3 Sample(float u)
    {
        int segments = points.Length - 1;
        float s = Math.Clamp(u, 0f, 1f) * segments;
        // At u = 1 the index would point past the last segment; the limit keeps it there with t =
        // 1. Needs at least two points.
        int i = Math.Min((int)s, segments - 1);
        float t = s - i;
        var p1 = points[i];
        var p2 = points[i + 1];
        if (pathType == PathType.Linear)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        // The ends have no outer neighbour, so one is mirrored: with p1 at 0 and p2 at 4, p0
        // becomes -4.
        var p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < points.Length ? points[i + 2] : p2 + (p2 - p1);
        float t2 = t * t;
        float t3 = t2 * t;
        // Catmull-Rom spline: t = 0 gives exactly p1 and t = 1 gives p2, so the curve passes
        // through the waypoints.
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}

/// <summary>A jump: moves to the end value while hopping up by <c>jumpPower</c>, <c>numJumps</c> times.</summary>
public sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float jumpPower;
    private readonly int numJumps;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
        : base(getter, setter, endValue, duration)
    {
        this.jumpPower = jumpPower;
        this.numJumps = Math.Max(1, numJumps);
    }

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float raw)
    {
        var p = start + ((end - start) * eased);
        // Hops follow raw progress, so they take equal time even when the ease makes the travel
        // uneven.
        float hop = raw * numJumps;
        float f = hop - MathF.Floor(hop);
        if (raw >= 1f)
        {
            f = 0f;
        }

        // A parabola that is 0 at takeoff and landing and 1 halfway. With two jumps, raw 0.25
        // gives f = 0.5 and the full jumpPower on top of the lerped height.
        p.Y += jumpPower * 4f * f * (1f - f);
        return p;
    }
}
