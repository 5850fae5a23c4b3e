using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Velmor.Engine.Tweens;

/// <summary>How a plain tween's value reaches its object, so that the frame's loop can write it without a virtual call.</summary>
internal enum TweenWrite : byte
{
    /// <summary>No plain lerp: the tween steps itself (sequences, punches, paths, timers...).</summary>
    None,
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>A sequence: the step moves its timeline on and steps its open children.</summary>
    Sequence,

    /// <summary>A pause (a sequence interval, a timer): the step only moves its time on.</summary>
    Wait,

    /// <summary>A callback of a sequence: its action runs when the sequence's time passes it.</summary>
    Call,
}

/// <summary>
/// The part of a tween that its frame step reads, kept in one small record. For a running top-level tween it lives
/// in <see cref="TweenCore"/>'s dense arrays; for a child of a sequence, beside the tween. Apart from
/// <see cref="Elapsed"/> (the one value the step writes) it is a copy of the tween's own settings, made again by
/// <see cref="Tween.Sync"/> after every step that was not a plain in-loop step, and dropped (the
/// <see cref="TweenFlags.InLoop"/> flag cleared) by anything that changes the tween from outside.
/// </summary>
internal struct TweenHot
{
    public float Elapsed;

    /// <summary>The in-loop step holds while the time stays below this (the end of the current loop, or of the tween).</summary>
    public float Limit;

    /// <summary>Where the current loop starts in <see cref="Elapsed"/>'s time.</summary>
    public float LoopStart;

    public float Duration;
    public float TimeScale;
    public float Overshoot;
    public float Period;
    public TweenWrite Write;
    public TweenFlags Flags;

    /// <summary>
    /// An endless plain tween without callbacks that the frame's loop may also carry over a loop end
    /// (<see cref="TweenWrap"/>); its completed loops are then this record's <see cref="LoopStart"/> over its length.
    /// </summary>
    public TweenWrap Wrap;

    // The ease kept in one byte, so that the record stays 32 bytes (two to a cache line).
    private byte ease;

    public Ease Ease
    {
        readonly get => (Ease)ease;
        set => ease = (uint)value <= byte.MaxValue ? (byte)value : byte.MaxValue;
    }
}

[Flags]
internal enum TweenFlags : byte
{
    None = 0,

    /// <summary>The next step may go straight to the value: playing, started, past its delay, inside one loop.</summary>
    InLoop = 1,

    /// <summary>The backward half of a yoyo: the loop's time runs from its end.</summary>
    Mirror = 2,

    Unscaled = 4,

    /// <summary>The target is a component (a transform, a graphic...) whose destruction stops the tween.</summary>
    ComponentTarget = 8,

    /// <summary>The target is a scene object whose destruction stops the tween.</summary>
    ObjectTarget = 16,

    /// <summary>The target is something else: only a check set by the game can find it gone.</summary>
    OtherTarget = 32,

    AnyTarget = ComponentTarget | ObjectTarget | OtherTarget,

    /// <summary>A child of a sequence known to be complete or stopped (dropped, like the in-loop flag, by any change).</summary>
    Done = 64,
}

/// <summary>How the frame's loop carries a running tween over the end of one of its endless loops.</summary>
internal enum TweenWrap : byte
{
    /// <summary>It does not: the tween's own step handles every loop end.</summary>
    None,
    Restart,
    Yoyo,
}

/// <summary>Start and end of a plain tween's current loop, widened to four floats whatever the value's type.</summary>
internal struct TweenValues
{
    public Vector4 Start;
    public Vector4 End;
}

/// <summary>One running top-level tween as the frame's loop reads it: step record, values, writer and target side by side.</summary>
internal struct TweenSlot
{
    public TweenHot Hot;
    public TweenValues Values;

    /// <summary>The setter delegate or transform a plain tween writes (its children's records for a sequence).</summary>
    public object? Writer;

    /// <summary>The object whose destruction stops the tween.</summary>
    public object? Target;
}

/// <summary>
/// The running top-level tweens, in the order they were made, as dense arrays: the frame walks them in one tight
/// loop that steps every tween staying inside its loop straight to its value (ease by id, lerp, one write), and
/// hands the rest (starts, loop ends, completions, callbacks, sequences) to the tween's own step. A tween knows its
/// index here; when it leaves (killed, or moved into a sequence) the arrays close up at the end of the frame, its
/// index becomes -1 and its state moves back into the tween.
/// </summary>
internal static class TweenCore
{
    internal static Tween[] Owners = new Tween[256];

    // The walk reads one slot per tween, in one array (fewer registers and bounds checks in its loop).
    internal static TweenSlot[] Slots = new TweenSlot[256];
    internal static int Count;

    // Changes when the arrays are replaced or emptied, so that a walk holding them knows to stop using them.
    internal static int Version;

    // The index being stepped by the in-loop walk, for the error guard around it.
    private static int current;

    // The count of destructions (Component.Destructions) at which every running tween's target was last found
    // alive: while the count stays there, the walk need not look at each target again. Any other value (a tween
    // added, a target changed, a pass that did not look at every target) makes the walk look at each one.
    private static int targetsAliveAt = -1;
    private static bool targetsChanged = true;

    public static void EnsureCapacity(int capacity)
    {
        if (capacity <= Owners.Length)
        {
            return;
        }

        int size = Math.Max(capacity, Owners.Length * 2);
        Version++;
        Array.Resize(ref Owners, size);
        Array.Resize(ref Slots, size);
    }

    public static void Add(Tween tween)
    {
        TargetsChanged();
        EnsureCapacity(Count + 1);
        int i = Count++;
        Owners[i] = tween;
        Slots[i] = new TweenSlot { Hot = tween.ownHot };
        tween.slot = i;
    }

    /// <summary>Drops the tweens that left (inactive, or in a sequence), keeping the order of the others.</summary>
    public static void Compact()
    {
        int write = 0;
        int count = Count;
        for (int read = 0; read < count; read++)
        {
            var t = Owners[read];
            if (t.isActive && t.parent == null)
            {
                if (write != read)
                {
                    Owners[write] = t;
                    Slots[write] = Slots[read];
                    t.slot = write;
                }

                write++;
            }
            else
            {
                Release(t, read);
            }
        }

        Array.Clear(Owners, write, count - write);
        Array.Clear(Slots, write, count - write);
        Count = write;
        Version++;
    }

    public static void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            var t = Owners[i];
            t.isActive = false;
            t.isPlaying = false;
            Release(t, i);
        }

        Array.Clear(Owners, 0, Count);
        for (int i = 0; i < Count; i++)
        {
            // The values stay: a sequence whose step cleared everything (from a child's setter) is still reading
            // its list of playing children there. A new tween's slot is made afresh.
            ref var s = ref Slots[i];
            s.Hot = default;
            s.Writer = null;
            s.Target = null;
        }

        Count = 0;
        Version++;
        TargetsChanged();
    }

    /// <summary>A running tween was added or its target changed: the walk looks at every target until a pass has.</summary>
    public static void TargetsChanged()
    {
        targetsChanged = true;
        targetsAliveAt = Component.Destructions - 1;
    }

    /// <summary>Starts a frame's pass over the tweens; gives the count of destructions it starts at.</summary>
    public static int BeginTargetPass()
    {
        targetsChanged = false;
        return Component.Destructions;
    }

    /// <summary>
    /// Ends a frame's pass that started at <paramref name="destructions"/>. Every running tween was either stepped
    /// after its target was looked at (or known alive), or handed to its own step, which looks at it: when nothing
    /// was destroyed, added or retargeted since the start and the default check was used, all targets are alive.
    /// </summary>
    public static void EndTargetPass(int destructions, bool defaultCheck)
    {
        targetsAliveAt = defaultCheck && !targetsChanged && Component.Destructions == destructions
            ? destructions
            : destructions - 1;
    }

    /// <summary>The tween's state goes back into it (a child of a sequence, or a dead tween whose values are still read).</summary>
    private static void Release(Tween t, int index)
    {
        t.SettleLoops();
        t.ownHot = Slots[index].Hot;
        t.ownHot.Flags &= ~TweenFlags.InLoop;
        if (t is Sequence sequence)
        {
            // A sequence keeps its timeline's frame state in its slot (a sequence put inside another has already
            // played its first frame there).
            sequence.KeepFrame(ref Slots[index].Values);
        }

        t.slot = -1;
    }

    /// <summary>Every tween takes the slow step next frame (a setting all of them read has changed).</summary>
    public static void DropAllInLoop()
    {
        for (int i = 0; i < Count; i++)
        {
            Slots[i].Hot.Flags &= ~TweenFlags.InLoop;
        }
    }

    /// <summary>
    /// Steps the tweens from <paramref name="from"/> up to the first one that needs its own step, and returns its
    /// index (<paramref name="count"/> when none). Writes here are the plain value writes: a setter that throws
    /// leaves through the caller's guard, which finds the tween by <see cref="current"/>. A setter that makes
    /// tweens (growing the arrays) or clears them ends the walk early: the next index then takes the full step.
    /// </summary>
    public static int StepInLoop(int from, int count, float dt, float unscaledDt, bool defaultCheck)
    {
        var slots = Slots;
        int version = Version;
        if (count > slots.Length)
        {
            count = slots.Length;
        }

        for (int i = from; i < count; i++)
        {
            ref var slot = ref slots[i];
            ref var h = ref slot.Hot;
            var flags = h.Flags;
            if ((flags & TweenFlags.InLoop) == 0)
            {
                return i;
            }

            if ((flags & TweenFlags.AnyTarget) != 0
                && (!defaultCheck || (Component.Destructions != targetsAliveAt && IsGone(flags, slot.Target))))
            {
                // Let the tween's own step look at it (and stop it when its object is gone).
                return i;
            }

            float step = ((flags & TweenFlags.Unscaled) != 0 ? unscaledDt : dt) * h.TimeScale;
            float target = h.Elapsed + (step < 0f ? 0f : step);
            if (!(target < h.Limit))
            {
                current = i;
                if (h.Wrap == TweenWrap.None || !(h.Write == TweenWrite.Sequence
                    ? Unsafe.As<Sequence>(Owners[i])!.CarryOverLoopEnd(target)
                    : Wrap(ref slot, Owners[i], target)))
                {
                    return i;
                }

                if (version != Version)
                {
                    return i + 1;
                }

                continue;
            }

            current = i;
            if (h.Write == TweenWrite.Sequence)
            {
                // Its children's callbacks may make, kill or clear tweens: the walk picks up from the arrays as
                // they are afterwards.
                if (!Sequence.StepBetweenChanges(ref h, ref slot.Values, slot.Writer, i, target)
                    && !Unsafe.As<Sequence>(Owners[i])!.StepForwardInLoop(ref h, target))
                {
                    return i;
                }
            }
            else
            {
                h.Elapsed = target;
                if (h.Write != TweenWrite.Wait)
                {
                    Write(ref h, ref slot.Values, slot.Writer, target);
                }
            }

            if (version != Version)
            {
                return i + 1;
            }
        }

        return count;
    }

    /// <summary>
    /// Carries an endless plain tween over the end of its loop into the next one when <paramref name="target"/>
    /// lies in that next loop, as its own step would: the value at the end of the loop it leaves, then the value at
    /// <paramref name="target"/>. False leaves it to the tween's own step (more than one loop end, or a time the
    /// loop count does not settle cleanly).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // rare: kept out of the walk's loop
    private static bool Wrap(ref TweenSlot slot, Tween owner, float target)
    {
        ref var h = ref slot.Hot;
        object? writer = slot.Writer;
        float duration = h.Duration;
        int next = (int)MathF.Round(h.LoopStart / duration) + 1;
        if ((int)(target / duration) != next)
        {
            return false;
        }

        float start = next * duration;
        float limit = start + duration;
        if (!(target >= start && target < limit))
        {
            return false;
        }

        bool wasMirrored = (h.Flags & TweenFlags.Mirror) != 0;
        h.LoopStart = start;
        h.Limit = limit;
        if (h.Wrap == TweenWrap.Yoyo)
        {
            h.Flags = (next & 1) == 1 ? h.Flags | TweenFlags.Mirror : h.Flags & ~TweenFlags.Mirror;
        }

        if (h.Write == TweenWrite.Wait)
        {
            h.Elapsed = target;
            return true;
        }

        // The end of the loop it leaves (its start when that loop ran backwards).
        int moves = owner.sentBack;
        WriteAt(ref h, ref slot.Values, writer, wasMirrored ? 0f : 1f);
        if (!owner.isActive || owner.sentBack != moves)
        {
            // Its setter killed it with the loop's end value (that value is its last), or sent it back (restart,
            // rewind, goto: the call decided where it is), as in its own step.
            return true;
        }

        // The setter may have made tweens, which moves every record into larger arrays: the rest goes to its
        // record where it is now.
        ref var liveSlot = ref Slots[owner.slot];
        ref var live = ref liveSlot.Hot;
        if ((live.Flags & TweenFlags.InLoop) == 0)
        {
            // The setter changed the tween (its end value, its ease...): the new loop's first value comes from the
            // tween's settings as they are now, as in its own step; the next frame takes its full step.
            owner.PlayInLoop(target, next, true);
            return true;
        }

        live.Elapsed = target;
        Write(ref live, ref liveSlot.Values, writer, target);
        return true;
    }

    /// <summary>The in-loop step of one tween at <paramref name="target"/> (inside its current loop): ease, lerp, write.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref TweenHot h, ref TweenValues v, object? writer, float target) =>
        WriteAt(ref h, ref v, writer, Progress(ref h, target));

    /// <summary>Writes the value at <paramref name="t"/> (0..1 through the loop, already mirrored).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteAt(ref TweenHot h, ref TweenValues v, object? writer, float t)
    {
        float eased = Eased(ref h, t);
        var value = v.Start + ((v.End - v.Start) * eased);
        switch (h.Write)
        {
            case TweenWrite.Float:
                Unsafe.As<Action<float>>(writer)!(value.X);
                break;
            // The lanes are already where a Vector2/Vector3 keeps them: reinterpreting costs no shuffles.
            case TweenWrite.Vector2:
                Unsafe.As<Action<Vector2>>(writer)!(value.AsVector128().AsVector2());
                break;
            case TweenWrite.Vector3:
                Unsafe.As<Action<Vector3>>(writer)!(value.AsVector128().AsVector3());
                break;
            case TweenWrite.Color:
                Unsafe.As<Action<Color>>(writer)!(new Color(value.X, value.Y, value.Z, value.W));
                break;
            case TweenWrite.Position:
                Unsafe.As<Transform>(writer)!.Position = value.AsVector128().AsVector3();
                break;
            case TweenWrite.LocalPosition:
                Unsafe.As<Transform>(writer)!.LocalPosition = value.AsVector128().AsVector3();
                break;
            case TweenWrite.LocalScale:
                Unsafe.As<Transform>(writer)!.LocalScale = value.AsVector128().AsVector3();
                break;
        }
    }

    /// <summary>0..1 through the current loop at <paramref name="target"/>, run backwards in a yoyo's backward half.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Progress(ref TweenHot h, float target)
    {
        float local = target - h.LoopStart;
        if (local > h.Duration)
        {
            local = h.Duration;
        }

        if ((h.Flags & TweenFlags.Mirror) != 0)
        {
            local = h.Duration - local;
        }

        return local / h.Duration;
    }

    /// <summary>The tween's ease at <paramref name="t"/>; the curves the game uses most without the call and its switch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Eased(ref TweenHot h, float t)
    {
        // Every curve is 0 at its start and 1 at its end: checked once here rather than in each curve's branch.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return h.Ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InQuad => t * t,
            Ease.InOutSine => EaseFunctions.InOutSine(t),
            Ease.OutBack => EaseFunctions.OutBack(t, h.Overshoot),
            Ease.OutBounce => EaseFunctions.OutBounce(t),
            _ => EaseFunctions.Evaluate(h.Ease, t, h.Overshoot, h.Period),
        };
    }

    /// <summary>The tween whose write threw inside <see cref="StepInLoop"/>.</summary>
    public static int Current => current;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsGone(TweenFlags flags, object? target) =>
        (flags & TweenFlags.ComponentTarget) != 0 ? Unsafe.As<Component>(target)!.IsDestroyed
        : (flags & TweenFlags.ObjectTarget) != 0 && Unsafe.As<GameObject>(target)!.IsDestroyed;

    /// <summary>How the frame's loop checks a target for destruction.</summary>
    public static TweenFlags TargetFlags(object? target) => target switch
    {
        null => TweenFlags.None,
        Component => TweenFlags.ComponentTarget,
        GameObject => TweenFlags.ObjectTarget,
        _ => TweenFlags.OtherTarget,
    };
}
