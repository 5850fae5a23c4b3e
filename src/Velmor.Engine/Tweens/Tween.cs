using System.Runtime.CompilerServices;

namespace Velmor.Engine.Tweens;

/// <summary>How a tween repeats: from the start again, back and forth, or continuing from where it ended.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}

/// <summary>
/// One running animation of a value, or a <see cref="Sequence"/> of them. A tween starts playing on the next
/// frame after it is created (after its delay), reads its start value at that moment, and is killed when it
/// completes unless auto-kill is off. Every tween is driven by <see cref="Tweening.Update"/>, which the engine
/// calls once per frame with the scaled and the unscaled frame time.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.Unset;
    internal Func<float, float>? customEase;
    internal float overshoot = EaseFunctions.DefaultOvershoot;
    internal float period = EaseFunctions.DefaultPeriod;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool speedBased;
    internal bool relative;

    // Run state. A plain child of a started sequence may have its loops, start and completion kept in its
    // sequence's record instead (the sequence then steps it without reaching this object); reading or writing
    // them here first takes them back (Settle).
    internal float delayElapsed;
    private int loopsDone;
    private bool hasStarted;
    private bool hasStartedUp;
    internal bool isPlaying = true;
    private bool completed;
    internal bool isActive = true;
    internal Sequence? parent;

    // Where the frame's step reads this tween: its index in the running arrays while it runs at the top level,
    // -1 once it left them (killed, or a child of a sequence), when its state is ownHot.
    internal int slot = -1;

    // A child's index in its started sequence's child states (-1 before the sequence starts, or at the top level).
    internal int parentIndex = -1;
    internal TweenHot ownHot = new() { TimeScale = 1f };

    // Counts the times Rewind or Goto moved the tween, so that a step whose callback did so stops there.
    internal int sentBack;
    private object? targetObject;
    private float timeScale = 1f;

    public object? Id { get; set; }

    public object? Target
    {
        get => targetObject;
        set
        {
            targetObject = value;
            Dirty();
        }
    }

    /// <summary>Multiplies the time this tween receives (2 plays it twice as fast).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            Dirty();
        }
    }

    /// <summary>The step state: in the started sequence it belongs to, in the running arrays at the top level, else its own.</summary>
    internal ref TweenHot H
    {
        get
        {
            if (parentIndex >= 0)
            {
                return ref parent!.Child(parentIndex).Hot;
            }

            if (slot >= 0)
            {
                return ref TweenCore.Slots[slot].Hot;
            }

            return ref ownHot;
        }
    }

    internal int completedLoops
    {
        get
        {
            Settle();
            return loopsDone;
        }

        set
        {
            Settle();
            loopsDone = value;
        }
    }

    internal bool started
    {
        get
        {
            Settle();
            return hasStarted;
        }

        set
        {
            Settle();
            hasStarted = value;
        }
    }

    /// <summary>Whether its start-up (reading start values) has run: it runs once, on the first play.</summary>
    internal bool startupDone
    {
        get
        {
            Settle();
            return hasStartedUp;
        }

        set
        {
            Settle();
            hasStartedUp = value;
        }
    }

    internal bool isComplete
    {
        get
        {
            Settle();
            return completed;
        }

        set
        {
            Settle();
            completed = value;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Settle()
    {
        if (parentIndex >= 0)
        {
            SettleFromSequence();
        }
        else if (slot >= 0 && TweenCore.Slots[slot].Hot.Wrap != TweenWrap.None)
        {
            SettleLoops();
        }
    }

    /// <summary>Takes back the loops the frame's loop carried it over (see <see cref="TweenHot.Wrap"/>).</summary>
    internal void SettleLoops()
    {
        if (slot < 0)
        {
            return;
        }

        ref var h = ref TweenCore.Slots[slot].Hot;
        if (h.Wrap == TweenWrap.None)
        {
            return;
        }

        h.Wrap = TweenWrap.None;
        loopsDone = (int)MathF.Round(h.LoopStart / h.Duration);
    }

    /// <summary>Takes back the run state its sequence kept for it (see <see cref="Sequence.ChildState.Kept"/>).</summary>
    private void SettleFromSequence()
    {
        ref var c = ref parent!.Child(parentIndex);
        var kept = c.Kept;
        if (kept == 0)
        {
            return;
        }

        c.Kept = 0;
        hasStarted = (kept & Sequence.KeptStarted) != 0;
        completed = (kept & Sequence.KeptComplete) != 0;
        if ((kept & Sequence.KeptStartedOnce) != 0)
        {
            hasStartedUp = true;
        }

        // Only single-loop children are kept there: complete is one loop done.
        loopsDone = completed ? 1 : 0;
    }

    /// <summary>Time inside the loops, excluding the delay.</summary>
    internal float elapsed
    {
        get => H.Elapsed;
        set => H.Elapsed = value;
    }

    /// <summary>
    /// Anything that changes the tween from outside its own step calls this: the next step is a full one, which
    /// then makes the copy its in-loop step reads again (<see cref="Sync"/>).
    /// </summary>
    /// <summary>The tween's delay, loops or length changed: a sequence holding it reads its end again.</summary>
    internal void SpanChanged() => parent?.ChildSpanChanged();

    internal void Dirty()
    {
        if (parentIndex >= 0)
        {
            // Its sequence stops stepping it from the record alone until a full step has looked at it again.
            SettleFromSequence();
            parent!.Child(parentIndex).Plain = false;
        }

        H.Flags &= ~(TweenFlags.InLoop | TweenFlags.Done);
        parent?.ChildChanged();
    }

    /// <summary>
    /// Copies what the in-loop step reads from the tween's settings and state, and allows that step when the tween
    /// is playing inside one loop of a plain value (every other case keeps taking the full step).
    /// </summary>
    internal void Sync()
    {
        // The record is made again below: what it kept for the tween comes back first.
        Settle();
        ref var h = ref H;
        var flags = TweenCore.TargetFlags(targetObject) | (unscaled ? TweenFlags.Unscaled : TweenFlags.None);
        h.Duration = duration;
        h.TimeScale = timeScale;
        h.Overshoot = overshoot;
        h.Period = period;
        h.Ease = ease == Ease.Unset ? DefaultEaseFor() : ease;
        h.Write = TweenWrite.None;
        bool inLoop = isActive && isPlaying && !isComplete && started && delayElapsed >= delay && duration > 0f
            && customEase == null && callbacks?.Update == null && (loops < 0 || completedLoops < loops)
            && (parent == null || parentIndex >= 0); // a child is stepped from its sequence's states once that started
        if (inLoop)
        {
            float loopStart = completedLoops * duration;
            float limit = loopStart + duration;
            if (loops >= 0)
            {
                limit = Math.Min(limit, (duration * loops) - 1e-5f);
            }

            inLoop = h.Elapsed >= loopStart && h.Elapsed < limit;
            if (inLoop)
            {
                object? writer;
                TweenWrite write;
                if (parentIndex >= 0)
                {
                    ref var child = ref parent!.Child(parentIndex);
                    write = FillValues(ref child.Values, out writer);
                    child.Writer = writer;
                    child.Offset = child.Start + delay;
                    if (write == TweenWrite.Sequence)
                    {
                        // A sequence inside a sequence takes its full step.
                        write = TweenWrite.None;
                    }

                    // One loop, no delay, no callbacks: its sequence may start, end and rewind it from the record.
                    child.Plain = write != TweenWrite.None && callbacks == null && loops == 1 && delay == 0f;
                }
                else if (slot >= 0)
                {
                    ref var running = ref TweenCore.Slots[slot];
                    write = FillValues(ref running.Values, out writer);
                    running.Writer = writer;
                    SetSlotTarget(ref running);
                }
                else
                {
                    // Neither running nor in a started sequence: nothing steps it in a loop.
                    write = TweenWrite.None;
                }

                h.Write = write;
                h.LoopStart = loopStart;
                h.Limit = limit;
                inLoop = write != TweenWrite.None;
                if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1)
                {
                    flags |= TweenFlags.Mirror;
                }
            }
        }

        h.Wrap = TweenWrap.None;
        if (inLoop)
        {
            flags |= TweenFlags.InLoop;
            if (slot >= 0 && parent == null && loops < 0 && callbacks == null && loopType != LoopType.Incremental
                && (h.Write != TweenWrite.Sequence || loopType == LoopType.Restart))
            {
                // Endless, no callbacks, each loop the same values: the frame's loop may carry it over loop ends
                // (a sequence only when it restarts: see Sequence.CarryOverLoopEnd).
                h.Wrap = loopType == LoopType.Yoyo ? TweenWrap.Yoyo : TweenWrap.Restart;
            }
        }
        else if (parentIndex >= 0 && (isComplete || !isActive))
        {
            flags |= TweenFlags.Done;
        }
        else if (slot >= 0 && parent == null)
        {
            SetSlotTarget(ref TweenCore.Slots[slot]);
        }

        h.Flags = flags;
    }

    private void SetSlotTarget(ref TweenSlot running)
    {
        if (!ReferenceEquals(running.Target, targetObject))
        {
            running.Target = targetObject;
            TweenCore.TargetsChanged();
        }
    }

    /// <summary>A plain value tween fills in its current loop's start and end and says how its value is written.</summary>
    internal virtual TweenWrite FillValues(ref TweenValues values, out object? writer)
    {
        writer = null;
        return TweenWrite.None;
    }

    /// <summary>The in-loop step's write threw: the tween stops like any tween whose write fails.</summary>
    internal void WriteFailed(Exception e)
    {
        PlatformLog.Error($"Tween: writing the value failed, the tween is killed ({e.Message})");
        StopFromInside();
    }

    // The callbacks live beside the tween, made on the first one set: most tweens have none, and a smaller tween
    // keeps the frame's walk over thousands of them in fewer cache lines.
    private Callbacks? callbacks;

    private Callbacks MakeCallbacks()
    {
        if (callbacks == null)
        {
            callbacks = new();

            // A sequence steps a child without callbacks from its record alone: it now has to look at this one.
            Dirty();
        }

        return callbacks;
    }

    public Action? StartAction
    {
        get => callbacks?.Start;
        set => MakeCallbacks().Start = value;
    }

    public Action? PlayAction
    {
        get => callbacks?.Play;
        set => MakeCallbacks().Play = value;
    }

    public Action? PauseAction
    {
        get => callbacks?.Pause;
        set => MakeCallbacks().Pause = value;
    }

    public Action? UpdateAction
    {
        get => callbacks?.Update;
        set
        {
            MakeCallbacks().Update = value;
            Dirty();
        }
    }

    public Action? StepCompleteAction
    {
        get => callbacks?.StepComplete;
        set => MakeCallbacks().StepComplete = value;
    }

    public Action? CompleteAction
    {
        get => callbacks?.Complete;
        set => MakeCallbacks().Complete = value;
    }

    public Action? KillAction
    {
        get => callbacks?.Kill;
        set => MakeCallbacks().Kill = value;
    }

    public bool IsActive => isActive;

    public bool IsPlaying => isActive && isPlaying && !isComplete;

    public bool IsComplete => isComplete;

    public bool IsUnscaled => unscaled;

    public int Loops => loops;

    public int CompletedLoops => completedLoops;

    public float Delay => delay;

    public bool IsInSequence => parent != null;

    /// <summary>The length of one loop in seconds (for speed-based tweens known only once started).</summary>
    public float Duration => duration;

    /// <summary>The whole length without the delay: one loop times the loops, infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Seconds played so far inside the loops (the delay not counted).</summary>
    public float Elapsed => elapsed;

    /// <summary>0..1 over the whole length (over one loop for endless loops).</summary>
    public float ElapsedPercentage
    {
        get
        {
            if (duration <= 0f)
            {
                return isComplete ? 1f : 0f;
            }

            if (loops < 0)
            {
                return (elapsed % duration) / duration;
            }

            return Math.Clamp(elapsed / (duration * loops), 0f, 1f);
        }
    }

    internal float SpanInParent => delay + (loops < 0 ? duration : duration * loops);

    internal float EvaluateEase(float t)
    {
        if (customEase != null)
        {
            return EvaluateCustomEase(t);
        }

        var e = ease == Ease.Unset ? DefaultEaseFor() : ease;
        return EaseFunctions.Evaluate(e, t, overshoot, period);
    }

    private float EvaluateCustomEase(float t)
    {
        try
        {
            return customEase!(t);
        }
        catch (Exception e)
        {
            // A curve that throws would throw again every frame and stop the whole tween pass with it.
            PlatformLog.Error($"Tween: its ease curve failed, the tween is killed ({e.Message})");
            StopFromInside();
            return t;
        }
    }

    /// <summary>Stops a tween whose own step failed; inside a sequence the sequence keeps running without it.</summary>
    internal void StopFromInside()
    {
        if (parent != null)
        {
            isActive = false;
            Dirty();
            return;
        }

        Kill();
    }

    protected virtual Ease DefaultEaseFor() => Tweening.DefaultEase;

    /// <summary>Called once when the tween first plays (after its delay): start values are read here.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Puts the animated value at the given time inside one loop.</summary>
    /// <param name="loopTime">Seconds into the loop, already mirrored for the backward half of a yoyo.</param>
    /// <param name="loopIndex">Which loop this is (for incremental loops).</param>
    /// <param name="fireChildren">Sequences pass this to their children: whether their callbacks may run.</param>
    internal abstract void ApplyAt(float loopTime, int loopIndex, bool fireChildren);

    /// <summary>Called when a restart loop begins again, before the first value of the new loop is applied.</summary>
    internal virtual void OnLoopRestart()
    {
    }

    internal void EnsureStartup()
    {
        if (startupDone)
        {
            return;
        }

        startupDone = true;
        Startup();
    }

    /// <summary>Advances by a frame's time; the manager or the owning sequence calls this.</summary>
    internal void Advance(float dt)
    {
        if (!isActive || !isPlaying || isComplete)
        {
            return;
        }

        dt *= TimeScale;
        if (dt < 0f)
        {
            dt = 0f;
        }

        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay)
            {
                return;
            }

            dt = delayElapsed - delay;
            delayElapsed = delay;
        }

        GotoElapsed(elapsed + dt, true);
    }

    /// <summary>Moves to a time inside the loops, running callbacks when <paramref name="fire"/>.</summary>
    internal void GotoElapsed(float target, bool fire)
    {
        Dirty();
        if (!started)
        {
            started = true;
            EnsureStartup();
            if (fire)
            {
                Tweening.Invoke(StartAction, this);
            }
        }

        if (!isActive)
        {
            return;
        }

        if (duration > 0f && target >= 0f && (loops < 0 || target < (duration * loops) - 1e-5f))
        {
            // Most steps stay inside the loop they are in: no loop end and no completion to handle.
            int loop = (int)(target / duration);
            if (loop == completedLoops)
            {
                PlayInLoop(target, loop, fire);
                return;
            }
        }

        if (duration <= 0f)
        {
            // An instant tween (or a sequence of callbacks only): every loop happens at once.
            int count = loops < 0 ? 1 : Math.Max(loops, 1);
            for (int i = completedLoops; i < count && isActive; i++)
            {
                ApplyAt(0f, i, fire);
                completedLoops = i + 1;
                if (fire)
                {
                    Tweening.Invoke(StepCompleteAction, this);
                }

                if (i + 1 < count && isActive)
                {
                    OnLoopRestart();
                }

                if (loops < 0)
                {
                    // Endless instant loops would spin forever; one per frame is all they get.
                    completedLoops = 0;
                    if (fire)
                    {
                        Tweening.Invoke(UpdateAction, this);
                    }

                    return;
                }
            }

            elapsed = 0f;
            if (fire)
            {
                Tweening.Invoke(UpdateAction, this);
            }

            Finish(fire);
            return;
        }

        bool finishing = false;
        // A hair of float error from summed frame times must not leave a tween one frame short of its end.
        if (loops >= 0 && target >= (duration * loops) - 1e-5f)
        {
            target = duration * loops;
            finishing = true;
        }

        if (target < 0f)
        {
            target = 0f;
        }

        int loopNow = (int)(target / duration);
        if (finishing)
        {
            loopNow = loops - 1;
        }

        CloseLoopsAndApply(target, loopNow, finishing, fire, sentBack, false);
    }

    /// <summary>
    /// The rest of a step that passes loop ends: closes every loop up to <paramref name="loopNow"/>, then puts the
    /// value at <paramref name="target"/>. With <paramref name="endApplied"/> the end of the current loop has already
    /// been applied (a sequence carried over its loop end in the frame's walk, whose end callbacks changed it).
    /// <paramref name="moves"/> is <see cref="sentBack"/> as the step began.
    /// </summary>
    internal void CloseLoopsAndApply(float target, int loopNow, bool finishing, bool fire, int moves, bool endApplied)
    {
        // Close every loop boundary crossed on the way. A callback or setter that sends the tween back (restart,
        // rewind, goto) decides where it is: the rest of this step's time is dropped.
        while (endApplied || (completedLoops < loopNow && isActive))
        {
            if (!endApplied)
            {
                ApplyAt(MirrorForLoop(duration, completedLoops), completedLoops, fire);
            }

            endApplied = false;
            if (sentBack != moves)
            {
                return;
            }

            completedLoops++;
            if (fire)
            {
                Tweening.Invoke(StepCompleteAction, this);
            }

            if (isActive && loopType == LoopType.Restart && sentBack == moves)
            {
                OnLoopRestart();
            }
        }

        if (!isActive || sentBack != moves)
        {
            return;
        }

        elapsed = target;
        float local = finishing ? duration : target - (loopNow * (float)duration);
        if (local > duration)
        {
            local = duration;
        }

        ApplyAt(MirrorForLoop(local, loopNow), loopNow, fire);
        if (fire)
        {
            Tweening.Invoke(UpdateAction, this);
        }

        if (finishing && isActive)
        {
            completedLoops = loops;
            if (fire)
            {
                Tweening.Invoke(StepCompleteAction, this);
            }

            Finish(fire);
        }
    }

    /// <summary>Moves to <paramref name="target"/> inside loop <paramref name="loop"/> (no loop end on the way) and writes its value.</summary>
    internal void PlayInLoop(float target, int loop, bool fire)
    {
        elapsed = target;
        float local = target - (loop * duration);
        ApplyAt(MirrorForLoop(local > duration ? duration : local, loop), loop, fire);
        if (fire && callbacks?.Update != null)
        {
            Tweening.Invoke(callbacks.Update, this);
        }
    }

    /// <summary>
    /// What a step that reached the end of this single-loop tween does after writing the end value (its sequence
    /// wrote it from the record and the write changed the tween): completion unless the write stopped it.
    /// </summary>
    internal void EndAfterLastWrite(bool fire)
    {
        if (fire)
        {
            Tweening.Invoke(UpdateAction, this);
        }

        if (isActive)
        {
            completedLoops = loops;
            if (fire)
            {
                Tweening.Invoke(StepCompleteAction, this);
            }

            Finish(fire);
        }

        Sync();
    }

    private float MirrorForLoop(float local, int loopIndex)
    {
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            return duration - local;
        }

        return local;
    }

    private void Finish(bool fire)
    {
        isComplete = true;
        if (fire)
        {
            Tweening.Invoke(CompleteAction, this);
        }

        if (autoKill && parent == null && isActive)
        {
            Kill();
        }
    }

    /// <summary>Jumps to the end, running the completion, then kills the tween when auto-kill is on.</summary>
    public void Complete()
    {
        if (!isActive || isComplete)
        {
            return;
        }

        Dirty();

        if (parent != null)
        {
            PlatformLog.Warning("Tween: a tween inside a sequence is completed through its sequence");
            return;
        }

        if (loops < 0)
        {
            // Endless loops have no end to jump to: stop at the end of the current loop.
            loops = completedLoops + 1;
            SpanChanged();
        }

        delayElapsed = delay;
        GotoElapsed(FullDuration, true);
    }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
        {
            return;
        }

        if (parent != null)
        {
            PlatformLog.Warning("Tween: a tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }

        if (complete && !isComplete)
        {
            bool wasAutoKill = autoKill;
            autoKill = false;
            Complete();
            autoKill = wasAutoKill;
            if (!isActive)
            {
                return;
            }
        }

        isActive = false;
        isPlaying = false;
        Dirty();
        Tweening.MarkForCompaction();
        OnKilled();
        Tweening.Invoke(KillAction, this);
    }

    internal virtual void OnKilled()
    {
    }

    public void Pause()
    {
        if (isActive && isPlaying)
        {
            isPlaying = false;
            Dirty();
            Tweening.Invoke(PauseAction, this);
        }
    }

    public void Play()
    {
        if (isActive && !isPlaying)
        {
            isPlaying = true;
            Dirty();
            Tweening.Invoke(PlayAction, this);
        }
    }

    public void TogglePause()
    {
        if (isPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Rewinds to the start (the delay included unless <paramref name="includeDelay"/> is false) and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive)
        {
            return;
        }

        Rewind(includeDelay);
        isPlaying = true;
        Dirty();
    }

    /// <summary>Puts the value back at its start and waits, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!isActive)
        {
            return;
        }

        Dirty();
        sentBack++;
        if (startupDone)
        {
            ApplyAt(0f, 0, false);
            OnLoopRestart();
        }

        elapsed = 0f;
        completedLoops = 0;
        isComplete = false;
        started = false;
        delayElapsed = includeDelay ? 0f : delay;
        isPlaying = false;
        parent?.ReopenChildren();
    }

    /// <summary>Jumps to a time inside the loops (delay excluded) without running update or completion callbacks.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!isActive)
        {
            return;
        }

        sentBack++;
        delayElapsed = delay;
        if (time < elapsed)
        {
            completedLoops = 0;
            isComplete = false;
            if (startupDone)
            {
                OnLoopRestart();
            }
        }

        GotoElapsed(time, false);
        isPlaying = andPlay;
        Dirty();
        parent?.ReopenChildren();
    }

    /// <summary>A routine that ends when the tween completes or is killed; yield it from a routine.</summary>
    public System.Collections.IEnumerator WaitForCompletion()
    {
        while (isActive && !isComplete)
        {
            yield return null;
        }
    }

    /// <summary>A routine that ends when the tween is killed.</summary>
    public System.Collections.IEnumerator WaitForKill()
    {
        while (isActive)
        {
            yield return null;
        }
    }

    private sealed class Callbacks
    {
        public Action? Start;
        public Action? Play;
        public Action? Pause;
        public Action? Update;
        public Action? StepComplete;
        public Action? Complete;
        public Action? Kill;
    }
}
