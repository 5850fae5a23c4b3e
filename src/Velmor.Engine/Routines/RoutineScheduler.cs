using System.Collections;

namespace Velmor.Engine;

/// <summary>Resumes routines: the per-frame pass after Update, and the end-of-frame pass.</summary>
internal sealed class RoutineScheduler
{
    // Routines in the order they were started; ended ones stay until a compaction drops them.
    private Coroutine?[] running = new Coroutine?[256];
    private int runningCount;
    private List<Coroutine> endOfFrame = [];
    private List<Coroutine> endOfFrameSpare = [];
    private int finishedSinceCompact;

    public int Count => runningCount - finishedSinceCompact;

    public void Start(Coroutine coroutine)
    {
        if (runningCount == running.Length)
        {
            Array.Resize(ref running, running.Length * 2);
        }

        coroutine.slot = runningCount;
        running[runningCount++] = coroutine;
        Resume(coroutine);
    }

    /// <summary>Starts again an ended routine's handle given a new routine: it runs as one started now.</summary>
    public void Restart(Coroutine coroutine)
    {
        // Its ended run's place, if not dropped yet, is left empty: it is counted among the ended ones already.
        if ((uint)coroutine.slot < (uint)runningCount && ReferenceEquals(running[coroutine.slot], coroutine))
        {
            running[coroutine.slot] = null;
        }

        Start(coroutine);
    }

    public void Stop(Coroutine coroutine)
    {
        if (coroutine.IsDone)
        {
            return;
        }

        coroutine.MarkDone();
        finishedSinceCompact++;
        ReleaseWaiters(coroutine, immediately: false);
    }

    public void StopMany(Coroutine[] all)
    {
        foreach (var c in all)
        {
            if (!c.IsDone)
            {
                c.MarkDone();
                finishedSinceCompact++;
            }
        }

        foreach (var c in all)
        {
            ReleaseWaiters(c, immediately: false);
        }
    }

    /// <summary>The pass after Update: every routine whose wait is over resumes once.</summary>
    public void RunFramePass()
    {
        var frame = Time.FrameCount;
        var scaled = Time.TimeSinceStartAsDouble;
        var real = Time.RealtimeSinceStartupAsDouble;

        // Routines started during the pass land past its end (in this array, or in a grown copy of it that holds
        // the same routines below the end); they first resume next frame.
        var items = running;
        var count = runningCount;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || c.IsDone || c.waitFrame >= frame)
            {
                continue;
            }

            // The two common waits first, without a jump through a table.
            var wait = c.wait;
            var ready = wait == Coroutine.WaitKind.Frame
                        || (wait == Coroutine.WaitKind.ScaledSeconds
                            ? scaled >= c.waitUntil
                            : wait switch
                            {
                                Coroutine.WaitKind.RealSeconds => real >= c.waitUntil,
                                Coroutine.WaitKind.Custom => !CustomKeepsWaiting(c),
                                Coroutine.WaitKind.Routine => c.waitTarget is Coroutine other && other.IsDone,
                                _ => false,
                            });

            if (ready)
            {
                Resume(c);
            }
        }

        if (finishedSinceCompact > 64 && finishedSinceCompact > runningCount / 4)
        {
            Compact();
        }
    }

    /// <summary>The end-of-frame pass: routines that yielded WaitForEndOfFrame before it began resume once.</summary>
    public void RunEndOfFramePass()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        var batch = endOfFrame;
        endOfFrame = endOfFrameSpare;
        foreach (var c in batch)
        {
            if (!c.IsDone && c.wait == Coroutine.WaitKind.EndOfFrame)
            {
                Resume(c);
            }
        }

        batch.Clear();
        endOfFrameSpare = batch;
    }

    public void Clear()
    {
        for (var i = 0; i < runningCount; i++)
        {
            running[i]?.MarkDone();
        }

        Array.Clear(running, 0, runningCount);
        runningCount = 0;
        endOfFrame.Clear();
        endOfFrameSpare.Clear();
        finishedSinceCompact = 0;
    }

    private static bool CustomKeepsWaiting(Coroutine c)
    {
        try
        {
            return c.waitTarget is CustomYieldInstruction custom && custom.KeepWaiting;
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
            return false;
        }
    }

    private void Resume(Coroutine c)
    {
        // Marked while it runs, so that its handle is not started again from inside (see Behaviour.StartCoroutine).
        // A failure here that escaped would leave the mark, which only keeps the handle from being used again.
        c.resuming = true;
        ResumeSteps(c);
        c.resuming = false;
    }

    private void ResumeSteps(Coroutine c)
    {
        c.wait = Coroutine.WaitKind.None;
        c.waitTarget = null;
        while (!c.IsDone)
        {
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
                Finish(c);
                return;
            }

            if (c.IsDone)
            {
                // The routine stopped itself (or its host) from inside.
                return;
            }

            if (!moved)
            {
                c.Pop();
                if (c.Depth == 0)
                {
                    Finish(c);
                    return;
                }

                continue;
            }

            // A plain yield (wait one frame) is the common case: recorded here, the rest in SetWait.
            var yielded = top.Current;
            if (yielded == null)
            {
                c.waitFrame = Time.FrameCount;
                c.wait = Coroutine.WaitKind.Frame;
                return;
            }

            if (SetWait(c, yielded))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    private bool SetWait(Coroutine c, object? yielded)
    {
        c.waitFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                c.wait = Coroutine.WaitKind.Frame;
                return true;
            case WaitForSeconds seconds:
                c.wait = Coroutine.WaitKind.ScaledSeconds;
                c.waitUntil = Time.TimeSinceStartAsDouble + seconds.Seconds;
                return true;
            case WaitForSecondsRealtime real:
                c.wait = Coroutine.WaitKind.RealSeconds;
                c.waitUntil = Time.RealtimeSinceStartupAsDouble + real.Seconds;
                return true;
            case WaitForEndOfFrame:
                c.wait = Coroutine.WaitKind.EndOfFrame;
                endOfFrame.Add(c);
                return true;
            case Coroutine other:
                if (other == c)
                {
                    PlatformLog.Error($"A routine on {c.Host} waited for itself; it goes on without waiting");
                    return false;
                }

                if (other.IsDone)
                {
                    return false;
                }

                c.wait = Coroutine.WaitKind.Routine;
                c.waitTarget = other;
                (other.waiters ??= []).Add(c);
                return true;
            case CustomYieldInstruction custom:
                bool keep;
                try
                {
                    keep = custom.KeepWaiting;
                }
                catch (Exception ex)
                {
                    PlatformLog.Exception(ex);
                    keep = false;
                }

                if (!keep)
                {
                    return false;
                }

                c.wait = Coroutine.WaitKind.Custom;
                c.waitTarget = custom;
                return true;
            case Task task:
                if (task.IsCompleted)
                {
                    return false;
                }

                c.wait = Coroutine.WaitKind.Custom;
                c.waitTarget = new WaitForTask(task);
                return true;
            case IEnumerator nested:
                c.Push(nested);
                return false;
            default:
                c.wait = Coroutine.WaitKind.Frame;
                return true;
        }
    }

    private void Finish(Coroutine c)
    {
        c.MarkDone();
        finishedSinceCompact++;
        c.Host.RoutineFinished(c);
        ReleaseWaiters(c, immediately: true);
    }

    private void ReleaseWaiters(Coroutine c, bool immediately)
    {
        var waiters = c.waiters;
        if (waiters == null)
        {
            return;
        }

        c.waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone || w.wait != Coroutine.WaitKind.Routine || w.waitTarget != c)
            {
                continue;
            }

            if (immediately)
            {
                Resume(w);
            }
            else
            {
                // Picked up by the next routine pass that runs.
                w.waitFrame = Time.FrameCount - 1;
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < runningCount; read++)
        {
            var c = running[read];
            if (c != null && !c.IsDone)
            {
                c.slot = write;
                running[write++] = c;
            }
        }

        Array.Clear(running, write, runningCount - write);
        runningCount = write;
        finishedSinceCompact = 0;
    }
}
