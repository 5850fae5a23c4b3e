using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmor.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Appended items run one after another, joined items alongside
/// the last appended one, inserted items at a set time. The sequence can be built until it first plays; its
/// children are then driven by it alone. When one frame passes several ends at once, the children complete in
/// the order of their end times (items that end together, in the order they were added).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private Entry[] byEnd = [];
    private float lastAppendStart;
    private bool locked;

    // Entries of byEnd before this index are complete (or stopped): a forward step starts after them, so a long
    // timeline costs only its open children each frame. Anything that can reopen a child puts it back to 0.
    private int open;

    // The step state of the children once the sequence has started, in the order of byEnd: a child's handle
    // points here (Tween.parentIndex), and a frame of the sequence reads only this array for children playing
    // inside one loop.
    private ChildState[] children = [];

    // Set when a child's span (delay, loops, length) may have changed: the ends are read again from the children.
    private bool spansStale = true;

    // The children playing at the last step when more than four play (indices into byEnd, in its order).
    private int[] playing = [];

    // The frame state of a sequence that is not running at the top level (a child of a sequence, or killed).
    private Frame ownFrame;

    /// <summary>It leaves the running arrays (into a sequence, or killed): its frame state moves back into it.</summary>
    internal void KeepFrame(ref TweenValues slotValues) => ownFrame = Unsafe.As<TweenValues, Frame>(ref slotValues);

    /// <summary>
    /// What a frame of the sequence reads first: the timeline's last time, the children playing at the last step
    /// and the first time after it at which a child starts or ends (a step before that time steps only those
    /// children). A running top-level sequence keeps it in its value slot of the running arrays (it has no start or
    /// end value), so that the frame's walk steps it from there and the children's records alone
    /// (<see cref="StepBetweenChanges"/>) without reaching the sequence object.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Frame
    {
        public float LastTime;

        /// <summary>The first time after the last step at which a child starts or ends.</summary>
        public float NextChange;

        /// <summary>The first time after the last step at which a child starts.</summary>
        public float NextStart;
        public short Count;

        /// <summary>Not 0 once the list and the next times are made; any change to a child clears it.</summary>
        public short Known;
        public Few Playing;
    }

    // The first four playing children: most sequences play one or two at a time.
    [InlineArray(4)]
    internal struct Few
    {
        private int first;
    }

    private ref Frame F
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (slot >= 0)
            {
                return ref Unsafe.As<TweenValues, Frame>(ref TweenCore.Slots[slot].Values);
            }

            return ref ownFrame;
        }
    }

    private float lastTime
    {
        get => F.LastTime;
        set => F.LastTime = value;
    }

    // The ends and the list of playing children are made again on the next step.
    private void MarkStale() => F.Known = 0;

    internal struct ChildState
    {
        public TweenHot Hot;
        public TweenValues Values;
        public object? Writer;
        public float Start;

        /// <summary>Start plus the child's delay: where its own time begins (read while it plays inside a loop).</summary>
        public float Offset;

        /// <summary>Start plus the child's whole span, made again after anything that may change the span.</summary>
        public float End;

        /// <summary>
        /// A child of one loop, no delay and no callbacks, whose record (values, writer, loop bounds) is the one its
        /// last in-loop step made, or a callback of the sequence: its start, end and rewind at a loop restart are
        /// then done from here, without reaching the child object. Any change to the child clears it.
        /// </summary>
        public bool Plain;

        /// <summary>
        /// When not 0, the child's started and complete state lives here (<see cref="KeptStarted"/>,
        /// <see cref="KeptComplete"/>) and its object's fields are behind; the object takes it back on first use.
        /// </summary>
        public byte Kept;
    }

    internal const byte KeptOn = 1;
    internal const byte KeptStarted = 2;
    internal const byte KeptComplete = 4;

    /// <summary>It has started at least once since the record took it over: its start-up has run.</summary>
    internal const byte KeptStartedOnce = 8;

    internal ref ChildState Child(int index) => ref children[index];

    /// <summary>A child's settings or state changed: its end is read again before the next step.</summary>
    internal void ChildChanged() => MarkStale();

    /// <summary>A child's delay, loops or length changed: the ends are read again before the next step.</summary>
    internal void ChildSpanChanged()
    {
        spansStale = true;
        MarkStale();
    }

    private readonly struct Entry
    {
        public required Tween Tween { get; init; }

        public float Start { get; init; }

        public float End => Start + Tween.SpanInParent;

        public int Order { get; init; }
    }

    internal Sequence()
    {
    }

    protected override Ease DefaultEaseFor() => Ease.Linear;

    /// <summary>Adds a tween after everything that is in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        float at = duration;
        if (Add(tween, at))
        {
            lastAppendStart = at;
        }

        return this;
    }

    /// <summary>Adds a tween before everything, moving the rest later.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanEdit(tween))
        {
            return this;
        }

        float shift = tween.SpanInParent;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            entries[i] = new Entry { Tween = e.Tween, Start = e.Start + shift, Order = e.Order };
        }

        lastAppendStart += shift;
        Add(tween, 0f);
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended (or prepended) one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, lastAppendStart);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Add(tween, Math.Max(0f, atTime));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!locked && seconds > 0f)
        {
            lastAppendStart = duration;
            duration += seconds;
            SpanChanged();
        }

        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (locked || seconds <= 0f)
        {
            return this;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            entries[i] = new Entry { Tween = e.Tween, Start = e.Start + seconds, Order = e.Order };
        }

        duration += seconds;
        lastAppendStart += seconds;
        SpanChanged();
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    public Sequence PrependCallback(Action callback) => Prepend(new CallbackTween(callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, new CallbackTween(callback));

    public int ChildCount => entries.Count;

    private bool CanEdit(Tween tween)
    {
        if (locked)
        {
            PlatformLog.Warning("Tween: a sequence cannot change once it has started");
            return false;
        }

        if (ReferenceEquals(tween, this) || tween.parent != null || !tween.isActive || tween.started)
        {
            PlatformLog.Warning("Tween: only a fresh tween that is in no other sequence can join a sequence");
            return false;
        }

        return true;
    }

    private bool Add(Tween tween, float at)
    {
        if (!CanEdit(tween))
        {
            return false;
        }

        if (tween.loops < 0)
        {
            PlatformLog.Warning("Tween: endless loops inside a sequence play once");
            tween.loops = 1;
        }

        tween.parent = this;
        tween.Dirty();
        Tweening.MarkForCompaction();
        tween.isPlaying = true;
        entries.Add(new Entry { Tween = tween, Start = at, Order = entries.Count });
        duration = Math.Max(duration, at + tween.SpanInParent);
        SpanChanged();
        return true;
    }

    protected override void Startup()
    {
        locked = true;
        byEnd = ByEnd(entries);
        children = new ChildState[byEnd.Length];
        for (int i = 0; i < byEnd.Length; i++)
        {
            var child = byEnd[i].Tween;
            children[i].Hot = child.H;
            children[i].Hot.Flags &= ~(TweenFlags.InLoop | TweenFlags.Done);
            children[i].Start = byEnd[i].Start;
            child.parentIndex = i;
            if (child is CallbackTween call)
            {
                // A callback has nothing to write and no settings of its own: it is always run from here.
                children[i].Hot.Write = TweenWrite.Call;
                children[i].Writer = call.Action;
                children[i].Plain = true;
            }
        }

        // Up to four playing children are listed in the frame state itself.
        playing = byEnd.Length > 4 ? new int[byEnd.Length] : [];
        MarkStale();
        spansStale = true;
        lastTime = 0f;
    }

    /// <summary>
    /// The children in the order of their ends (those that end together in the order they were added), in one
    /// array made without other allocations: the started sequences' child arrays then lie evenly spaced in memory,
    /// which the processor reads ahead of a frame's walk.
    /// </summary>
    private static Entry[] ByEnd(List<Entry> entries)
    {
        var sorted = entries.ToArray();
        for (int i = 1; i < sorted.Length; i++)
        {
            var e = sorted[i];
            float end = e.End;
            int j = i - 1;
            while (j >= 0 && sorted[j].End.CompareTo(end) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = e;
        }

        return sorted;
    }

    internal override void OnLoopRestart()
    {
        // Back to the start of the timeline: children that ran are rewound, in reverse order so that the
        // earliest writes its start value last.
        var state = children;
        for (int i = byEnd.Length - 1; i >= 0; i--)
        {
            ref var c = ref state[i];
            if (c.Plain)
            {
                // Rewound from its record: its start value is the value at time 0 of its only loop.
                c.Hot.Elapsed = 0f;
                c.Hot.Flags &= ~(TweenFlags.InLoop | TweenFlags.Done);
                if (c.Hot.Write is TweenWrite.Wait or TweenWrite.Call || WriteChild(ref c, i))
                {
                    c.Kept = (byte)(KeptOn | (c.Kept & KeptStartedOnce));
                    continue;
                }
            }

            var child = byEnd[i].Tween;
            if (!c.Plain && child.startupDone && child.isActive)
            {
                child.ApplyAt(0f, 0, false);
                child.OnLoopRestart();
            }

            child.Dirty();
            child.elapsed = 0f;
            child.completedLoops = 0;
            child.isComplete = false;
            child.delayElapsed = 0f;
            child.started = false;
        }

        lastTime = 0f;
        open = 0;
        MarkStale();
    }

    internal override TweenWrite FillValues(ref TweenValues values, out object? writer)
    {
        // Its slot holds its frame state already (see Frame): the walk reaches the children's records directly.
        writer = children;
        return TweenWrite.Sequence;
    }

    /// <summary>
    /// The frame's step of a sequence playing inside one loop, when its timeline moves forward (the common frame):
    /// the same as the full step's, without the way through it. False leaves the step to the full one.
    /// </summary>
    internal bool StepForwardInLoop(ref TweenHot h, float target)
    {
        float t = TimelineTime(ref h, target);
        if (t < lastTime)
        {
            return false;
        }

        h.Elapsed = target;
        // Between two child starts or ends with nothing playing (a pause of the timeline), only the time moves.
        ref var f = ref F;
        if (f.Known == 0 || !(t < f.NextChange) || (f.Count != 0 && !StepPlaying(t)))
        {
            Forward(t, true);
        }

        lastTime = t;
        return true;
    }

    // While the frame's walk writes a running sequence's playing children (StepBetweenChanges): the one being
    // written (its place in the list), else -1, and the step's time and list length.
    private static int walkWrite = -1;
    private static float walkTime;
    private static int walkCount;

    private static Sequence RunningAt(int index) => Unsafe.As<Sequence>(TweenCore.Owners[index])!;

    /// <summary>
    /// The frame's walk caught <paramref name="e"/> while stepping the running tween at <paramref name="index"/>.
    /// When it came from a write of one of that sequence's playing children, that child stops and the others of the
    /// step still get their values, as in the sequence's own step; false leaves the error to the walk.
    /// </summary>
    internal static bool WalkWriteFailed(int index, Exception e)
    {
        int k = walkWrite;
        if (k < 0)
        {
            return false;
        }

        walkWrite = -1;
        if (index >= TweenCore.Count || TweenCore.Owners[index] is not Sequence owner)
        {
            // The setter cleared every tween before it threw: there is nothing left to step.
            PlatformLog.Error($"Tween: writing the value failed, the tween is killed ({e.Message})");
            return true;
        }

        // The list as the step read it: the running slot keeps it (also through a clear, or moved into larger
        // arrays by a setter that made tweens).
        ref var f = ref Unsafe.As<TweenValues, Frame>(ref TweenCore.Slots[index].Values);
        ReadOnlySpan<int> list = ((ReadOnlySpan<int>)f.Playing)[..walkCount];
        owner.byEnd[list[k]].Tween.WriteFailed(e);
        float t = walkTime;
        WriteAll(owner.children, list[(k + 1)..], t, owner);
        owner.lastTime = t;
        return true;
    }

    /// <summary>
    /// The timeline's time at <paramref name="target"/> inside the current loop: its eased share of the loop times
    /// its length, as <see cref="ApplyAt"/> makes it (the same floats). Most sequences keep the linear ease.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float TimelineTime(ref TweenHot h, float target)
    {
        float p = TweenCore.Progress(ref h, target);
        if (h.Ease == Ease.Linear)
        {
            return (p <= 0f ? 0f : p >= 1f ? 1f : p) * h.Duration;
        }

        return TweenCore.Eased(ref h, p) * h.Duration;
    }

    /// <summary>
    /// The common frame of a running sequence, taken by the frame's walk from the sequence's slot
    /// (<paramref name="slot"/>, its <see cref="Frame"/>) and its children's records (<paramref name="children"/>):
    /// the timeline moves forward between two child starts or ends, and the few children playing there each step
    /// inside one loop. The sequence object (<paramref name="owner"/>) is reached only when a write fails or changes
    /// a child. False leaves the step to <see cref="StepForwardInLoop"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StepBetweenChanges(ref TweenHot h, ref TweenValues slot, object? children, int index, float target)
    {
        ref var f = ref Unsafe.As<TweenValues, Frame>(ref slot);
        int count = f.Count;
        if (f.Known == 0 || count > 4)
        {
            return false;
        }

        float t = TimelineTime(ref h, target);
        if (!(t >= f.LastTime && t < f.NextChange))
        {
            return t >= f.LastTime && t < f.NextStart && count != 0
                && EndBetweenStarts(ref h, ref f, Unsafe.As<ChildState[]>(children)!, Unsafe.As<Sequence>(TweenCore.Owners[index])!, target, t);
        }

        if (count != 0)
        {
            // Every child is looked at before any is written: when one does not play inside its loop here, the
            // whole step is the full forward one (a setter of an earlier child that changes the sequence must not
            // leave the rest to this list). The writes run without a guard of their own: one that throws leaves
            // through the walk's, which hands it to WalkWriteFailed.
            var state = Unsafe.As<ChildState[]>(children)!;
            ReadOnlySpan<int> list = ((ReadOnlySpan<int>)f.Playing)[..count];
            if (!AllInLoop(state, list, t))
            {
                return false;
            }

            int version = TweenCore.Version;
            h.Elapsed = target;
            walkTime = t;
            walkCount = count;
            walkWrite = 0;
            WritePlaying(state, list, t, ref walkWrite, null, index);
            walkWrite = -1;
            if (version != TweenCore.Version)
            {
                // A setter made tweens: the slot moved into larger arrays.
                RunningAt(index).lastTime = t;
                return true;
            }
        }
        else
        {
            h.Elapsed = target;
        }

        f.LastTime = t;
        return true;
    }

    /// <summary>
    /// Carries an endless restarting sequence without callbacks over the end of its loop inside the frame's walk,
    /// as its own step would: the end of the loop it leaves, the rewind of its children, then the new loop's time.
    /// Its loop count is then its record's loop start over its length (see <see cref="TweenHot.Wrap"/>). When a
    /// callback or setter of that end changes the sequence (kills, pauses, sends it back, changes a setting, reads
    /// its loops, grows the arrays), the rest is its own step's. False leaves the whole step to it (more than one
    /// loop end in the frame, or a time that does not settle cleanly in the next loop).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // once a loop: kept out of the walk
    internal bool CarryOverLoopEnd(float target)
    {
        ref var h = ref TweenCore.Slots[slot].Hot;
        float d = h.Duration;
        int done = (int)MathF.Round(h.LoopStart / d);
        int next = done + 1;
        if ((int)(target / d) != next)
        {
            return false;
        }

        float start = next * d;
        if (!(target >= start && target < start + d))
        {
            return false;
        }

        int moves = sentBack;
        int version = TweenCore.Version;

        // The end of the loop it leaves, as ApplyAt puts it (every curve ends at 1: the timeline's time is its
        // length). The list of playing children made there is needed only when this end changed the sequence: a
        // plain loop end rewinds them all next.
        if (d >= lastTime)
        {
            Forward(d, true, false);
        }
        else
        {
            Backward(d);
        }

        lastTime = d;
        if (Changed(version, moves))
        {
            NotePlaying(d);
            CloseLoopsAndApply(target, next, false, true, moves, true);
            Sync();
            return true;
        }

        // The loop closes in the record; no step-complete callback (it has none, or it would have changed).
        h.LoopStart = start;
        h.Limit = start + d;
        OnLoopRestart();
        if (Changed(version, moves))
        {
            CloseLoopsAndApply(target, next, false, true, moves, false);
            Sync();
            return true;
        }

        // The new loop's time, as ApplyAt puts it.
        h.Elapsed = target;
        float t = TimelineTime(ref h, target);
        if (t >= lastTime)
        {
            Forward(t, true);
        }
        else
        {
            Backward(t);
        }

        lastTime = t;
        if (Changed(version, moves))
        {
            Tweening.Invoke(UpdateAction, this);
            Sync();
        }

        return true;
    }

    /// <summary>Whether a callback or setter of this step changed the running sequence since its record was last made.</summary>
    private bool Changed(int version, int moves)
    {
        if (version != TweenCore.Version || !isActive || sentBack != moves)
        {
            return true;
        }

        ref var h = ref TweenCore.Slots[slot].Hot;
        return (h.Flags & TweenFlags.InLoop) == 0 || h.Wrap == TweenWrap.None;
    }

    /// <summary>A child was rewound or moved from outside: every child is looked at again from the next step.</summary>
    internal void ReopenChildren()
    {
        open = 0;
        MarkStale();
    }

    internal override void ApplyAt(float loopTime, int loopIndex, bool fireChildren)
    {
        float t = duration <= 0f ? 0f : EvaluateEase(loopTime / duration) * duration;
        if (t >= lastTime)
        {
            Forward(t, fireChildren);
        }
        else
        {
            Backward(t);
        }

        lastTime = t;
    }

    /// <summary>
    /// A frame of a running sequence in which only playing children end (none starts): each child ending plain and
    /// inside its loop writes its end value, in the order of the ends, then the others play on at <paramref name="t"/>,
    /// all from the records, as the full forward step does it. The list of playing children then loses those that
    /// ended. False (before anything is written) leaves the step to <see cref="StepForwardInLoop"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // a few frames a loop
    private static bool EndBetweenStarts(ref TweenHot h, ref Frame f, ChildState[] state, Sequence owner, float target, float t)
    {
        int count = f.Count;
        ReadOnlySpan<int> list = ((ReadOnlySpan<int>)f.Playing)[..count];
        for (int k = 0; k < list.Length; k++)
        {
            ref var c = ref state[list[k]];
            if ((c.Hot.Flags & TweenFlags.InLoop) == 0)
            {
                return false;
            }

            if (c.End <= t)
            {
                if (!c.Plain || c.Hot.Write == TweenWrite.Call)
                {
                    return false;
                }

                continue;
            }

            float time = t - c.Offset;
            if (!(time >= c.Hot.LoopStart && time < c.Hot.Limit))
            {
                return false;
            }
        }

        // The list may change under the writes below (a setter that moves the sequence): it is read from a copy
        // (a copy of the four-place list itself: cheaper than a stack buffer, which the runtime guards).
        var copy = f.Playing;
        Span<int> playing = ((Span<int>)copy)[..count];
        int version = TweenCore.Version;
        h.Elapsed = target;
        for (int k = 0; k < playing.Length; k++)
        {
            ref var c = ref state[playing[k]];
            if (c.End <= t && (c.Hot.Flags & TweenFlags.Done) == 0)
            {
                EndPlain(owner, ref c, playing[k], true);
            }
        }

        float next = f.NextStart;
        int left = 0;
        for (int k = 0; k < playing.Length; k++)
        {
            int index = playing[k];
            ref var c = ref state[index];
            if ((c.Hot.Flags & TweenFlags.Done) != 0)
            {
                continue;
            }

            if ((c.Hot.Flags & TweenFlags.InLoop) == 0)
            {
                // An earlier write changed it: its full step, as in the forward step.
                owner.StepRunningChild(index, t, true);
            }
            else
            {
                c.Hot.Elapsed = t - c.Offset;
                if (c.Hot.Write != TweenWrite.Wait)
                {
                    WriteChild(owner, ref c, index);
                }
            }

            next = Math.Min(next, c.End);
            playing[left++] = index;
        }

        if (version != TweenCore.Version)
        {
            // A setter made tweens: the slot moved into larger arrays; the list is made again next frame.
            owner.lastTime = t;
            owner.MarkStale();
            return true;
        }

        f.LastTime = t;
        if (f.Known != 0)
        {
            // Still known unless a write changed a child (then the next step makes it again). A listed child that
            // a write changed no longer plays inside its loop: the next step takes the full forward step for it.
            for (int k = 0; k < left; k++)
            {
                f.Playing[k] = playing[k];
            }

            f.Count = (short)left;
            f.NextChange = next;
        }

        return true;
    }

    /// <summary>
    /// A forward step that no child starts or ends in: the children that played at the last step play on, and when
    /// each of them plays inside one loop they go straight to their values. False when one does not (the full
    /// step then runs; values written here are written again the same).
    /// </summary>
    private bool StepPlaying(float t)
    {
        var state = children;
        ref var f = ref F;
        int count = f.Count;
        ReadOnlySpan<int> list = count <= 4 ? ((ReadOnlySpan<int>)f.Playing)[..count] : playing.AsSpan(0, count);
        if (!AllInLoop(state, list, t))
        {
            return false;
        }

        WriteAll(state, list, t, this);
        return true;
    }

    /// <summary>Whether each of the listed children plays inside one loop at <paramref name="t"/>.</summary>
    private static bool AllInLoop(ChildState[] state, ReadOnlySpan<int> list, float t)
    {
        for (int k = 0; k < list.Length; k++)
        {
            ref var c = ref state[list[k]];
            float time = t - c.Offset;
            if ((c.Hot.Flags & TweenFlags.InLoop) == 0 || !(time >= c.Hot.LoopStart && time < c.Hot.Limit))
            {
                return false;
            }
        }

        return true;
    }

    private static void WriteAll(ChildState[] state, ReadOnlySpan<int> list, float t, Sequence owner)
    {
        int next = 0;
        while (true)
        {
            try
            {
                WritePlaying(state, list, t, ref next, owner, -1);
                return;
            }
            catch (Exception e)
            {
                // That child stops; the others of the step still get their values.
                owner.byEnd[list[next]].Tween.WriteFailed(e);
                next++;
            }
        }
    }

    /// <summary>
    /// Writes the listed children at <paramref name="t"/>, each that plays inside its loop straight from its record;
    /// <paramref name="next"/> follows the one being written (for the caller's error guard). The sequence is
    /// <paramref name="owner"/>, or when null the running tween at <paramref name="index"/> (reached only for a child
    /// that takes its full step).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WritePlaying(ChildState[] state, ReadOnlySpan<int> list, float t, ref int next, Sequence? owner, int index)
    {
        for (int k = next; k < list.Length; k++)
        {
            next = k;
            ref var c = ref state[list[k]];
            if ((c.Hot.Flags & TweenFlags.InLoop) == 0)
            {
                // An earlier write of this step changed it (killed or completed the sequence, moved the child...):
                // it takes its full step, which leaves a stopped or finished child alone.
                (owner ?? RunningAt(index)).StepRunningChild(list[k], t, true);
                continue;
            }

            float time = t - c.Offset;
            c.Hot.Elapsed = time;
            if (c.Hot.Write != TweenWrite.Wait)
            {
                TweenCore.Write(ref c.Hot, ref c.Values, c.Writer, time);
            }
        }
    }

    private void Forward(float t, bool fire, bool listPlaying = true)
    {
        var items = byEnd;
        var state = children;
        ReadEnds();

        int first = SkipClosed(open);

        // Children whose end lies within the step finish first, in the order of their ends.
        for (int i = first; i < items.Length; i++)
        {
            ref var ending = ref state[i];
            if (ending.End > t || (ending.Hot.Flags & TweenFlags.Done) != 0)
            {
                continue;
            }

            if (ending.Plain && ((ending.Hot.Flags & TweenFlags.InLoop) != 0 || ending.Kept != 0
                || ending.Hot.Write == TweenWrite.Call))
            {
                EndPlain(this, ref ending, i, fire);
                continue;
            }

            var child = items[i].Tween;
            if (child.isComplete || !child.isActive)
            {
                continue;
            }

            child.delayElapsed = child.delay;
            child.GotoElapsed(child.FullDuration, fire);
            child.Sync();
        }

        // Then those still running at t: a child playing inside one loop goes straight to its value.
        for (int i = first; i < items.Length; i++)
        {
            ref var c = ref state[i];
            float start = c.Start;
            if (start > t)
            {
                continue;
            }

            var flags = c.Hot.Flags;
            if ((flags & TweenFlags.Done) != 0)
            {
                continue;
            }

            if ((flags & TweenFlags.InLoop) != 0)
            {
                float time = t - c.Offset;
                if (time >= c.Hot.LoopStart && time < c.Hot.Limit)
                {
                    c.Hot.Elapsed = time;
                    if (c.Hot.Write != TweenWrite.Wait)
                    {
                        WriteChild(ref c, i);
                    }

                    continue;
                }
            }
            else if (c.Plain && (c.Kept & (KeptOn | KeptStarted | KeptComplete)) == KeptOn)
            {
                // Rewound at a loop restart and not started again since: it starts from its record.
                float time = t - c.Offset;
                if (time >= c.Hot.LoopStart && time < c.Hot.Limit)
                {
                    c.Hot.Elapsed = time;
                    c.Hot.Flags |= TweenFlags.InLoop;
                    c.Kept = KeptOn | KeptStarted | KeptStartedOnce;
                    if (c.Hot.Write != TweenWrite.Wait && !WriteChild(ref c, i))
                    {
                        items[i].Tween.Sync();
                    }

                    continue;
                }
            }

            StepRunningChild(i, t, fire);
        }

        open = SkipClosed(first);
        if (listPlaying)
        {
            NotePlaying(t);
        }
    }

    /// <summary>The full step of a child that has started by <paramref name="t"/> and is still running.</summary>
    private void StepRunningChild(int index, float t, bool fire)
    {
        var child = byEnd[index].Tween;
        if (child.isComplete || !child.isActive)
        {
            return;
        }

        float local = t - children[index].Start;
        if (local < child.delay)
        {
            return;
        }

        child.delayElapsed = child.delay;
        child.GotoElapsed(local - child.delay, fire);
        child.Sync();
    }

    /// <summary>
    /// Which children play at <paramref name="t"/>, and when the next one starts or ends, read afresh from the
    /// children (the step may have started some, or a callback changed one).
    /// </summary>
    private void NotePlaying(float t)
    {
        ReadEnds();
        var items = byEnd;
        var state = children;
        float next = float.PositiveInfinity;
        float nextStart = float.PositiveInfinity;
        int count = 0;
        ref var f = ref F;
        for (int i = open; i < items.Length; i++)
        {
            ref var c = ref state[i];
            if (c.Start > t)
            {
                nextStart = Math.Min(nextStart, c.Start);
                continue;
            }

            // A child playing inside a loop is known to be active; the others are asked.
            var flags = c.Hot.Flags;
            if ((flags & TweenFlags.Done) != 0
                || ((flags & TweenFlags.InLoop) == 0 && c.Kept == 0
                    && (items[i].Tween.isComplete || !items[i].Tween.isActive)))
            {
                continue;
            }

            next = Math.Min(next, c.End);
            if (count < 4)
            {
                f.Playing[count] = i;
            }

            if (playing.Length != 0)
            {
                playing[count] = i;
            }

            count++;
        }

        f.Count = (short)Math.Min(count, short.MaxValue);
        f.NextChange = Math.Min(next, nextStart);
        f.NextStart = nextStart;
        f.Known = 1;
    }

    private void ReadEnds()
    {
        if (!spansStale)
        {
            return;
        }

        spansStale = false;
        var items = byEnd;
        var state = children;
        for (int i = 0; i < items.Length; i++)
        {
            state[i].End = items[i].End;
        }
    }

    private static void RunCallback(Sequence owner, Action action, int index)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Tweening.CallbackFailed(owner.byEnd[index].Tween, e);
        }
    }

    /// <summary>Writes a child's value at its record's time; false when the write threw (the child then stops).</summary>
    private bool WriteChild(ref ChildState c, int index) => WriteChild(this, ref c, index);

    // Static, so that a caller holding only the records does not reach the sequence object unless the write fails.
    private static bool WriteChild(Sequence owner, ref ChildState c, int index)
    {
        try
        {
            TweenCore.Write(ref c.Hot, ref c.Values, c.Writer, c.Hot.Elapsed);
            return true;
        }
        catch (Exception e)
        {
            owner.byEnd[index].Tween.WriteFailed(e);
            return false;
        }
    }

    /// <summary>
    /// A plain child reaching its end inside a step: its last value (or, for a callback, its action), then complete
    /// (kept in the record).
    /// </summary>
    private static void EndPlain(Sequence owner, ref ChildState c, int index, bool fire)
    {
        bool done;
        if (c.Hot.Write == TweenWrite.Call)
        {
            c.Hot.Elapsed = 0f;
            if (fire)
            {
                RunCallback(owner, Unsafe.As<Action>(c.Writer)!, index);
            }

            done = true;
        }
        else
        {
            c.Hot.Elapsed = c.Hot.LoopStart + c.Hot.Duration;
            c.Kept = KeptOn | KeptStarted | KeptStartedOnce;
            done = c.Hot.Write == TweenWrite.Wait || WriteChild(owner, ref c, index);
            if (done && !c.Plain)
            {
                // Its setter changed it (or stopped its sequence): the rest of its end is its own step's.
                owner.byEnd[index].Tween.EndAfterLastWrite(fire);
                return;
            }
        }

        if (done)
        {
            c.Hot.Flags = (c.Hot.Flags & ~TweenFlags.InLoop) | TweenFlags.Done;
            c.Kept = KeptOn | KeptStarted | KeptComplete | KeptStartedOnce;
        }
        else
        {
            owner.byEnd[index].Tween.Sync();
        }
    }

    /// <summary>The first child from <paramref name="from"/> on that is not complete or stopped.</summary>
    private int SkipClosed(int from)
    {
        var items = byEnd;
        var state = children;
        while (from < items.Length)
        {
            var flags = state[from].Hot.Flags;
            if ((flags & TweenFlags.InLoop) != 0)
            {
                break;
            }

            // A child whose state its record keeps is open unless it is done.
            if ((flags & TweenFlags.Done) == 0
                && (state[from].Kept != 0 || (!items[from].Tween.isComplete && items[from].Tween.isActive)))
            {
                break;
            }

            from++;
        }

        return from;
    }

    private void Backward(float t)
    {
        open = 0;
        // The backward half of a yoyo: values follow the time, callbacks stay quiet.
        for (int i = byEnd.Length - 1; i >= 0; i--)
        {
            var e = byEnd[i];
            var child = e.Tween;
            if (!child.isActive || !child.startupDone)
            {
                continue;
            }

            float local = Math.Clamp(t - e.Start - child.delay, 0f, child.FullDuration);
            child.isComplete = false;
            if (local < child.elapsed)
            {
                child.completedLoops = 0;
                if (child is Sequence)
                {
                    child.OnLoopRestart();
                }
            }

            child.GotoElapsed(local, false);
            child.isComplete = false;
        }
    }

    internal override void OnKilled()
    {
        foreach (var e in entries)
        {
            var child = e.Tween;
            if (child.isActive)
            {
                child.isActive = false;
                child.isPlaying = false;
                child.Dirty();
                Tweening.Invoke(child.KillAction, child);
            }
        }
    }
}

/// <summary>A zero-length step of a sequence that runs an action.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action action;

    internal Action Action => action;

    public CallbackTween(Action action)
    {
        this.action = action;
        duration = 0f;
    }

    internal override void ApplyAt(float loopTime, int loopIndex, bool fireChildren)
    {
        if (fireChildren)
        {
            Tweening.Invoke(action, this);
        }
    }
}

/// <summary>A pause of a set length (a sequence interval, or a plain timer with callbacks).</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds)
    {
        duration = Math.Max(0f, seconds);
        ease = Ease.Linear;
    }

    internal override void ApplyAt(float loopTime, int loopIndex, bool fireChildren)
    {
    }

    internal override TweenWrite FillValues(ref TweenValues values, out object? writer)
    {
        writer = null;
        return TweenWrite.Wait;
    }
}
