namespace Velmor.Engine;

/// <summary>
/// A wait a routine yields that decides for itself when it is over. The routine checks <see cref="KeepWaiting"/>
/// at once when it yields, then once per frame (in the routine pass after Update) until it reads false.
/// Pitfalls: KeepWaiting runs on the main thread every frame for every routine waiting on it, so keep it cheap;
/// if it throws, the exception is logged and the wait counts as over; one instance may be yielded by several
/// routines at once, so it should hold no per-routine state.
/// </summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine must keep waiting. Called on the main thread.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given scaled seconds (frozen while the time scale is 0); at least one frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given real seconds, whatever the time scale; at least one frame.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after LateUpdate and the other routines of this frame, before deferred destruction.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds (checked at once and then once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

/// <summary>Waits while the condition holds (checked at once and then once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>Waits until a task has finished (ran to completion, faulted or was cancelled); the routine reads its result.</summary>
public sealed class WaitForTask(Task task) : CustomYieldInstruction
{
    public Task Task { get; } = task;

    public override bool KeepWaiting => !Task.IsCompleted;
}

/// <summary>
/// Something that finishes later (a scene load, a web request). Routines yield it to wait for it;
/// <see cref="Completed"/> is raised on the main thread when it is done.
/// Pitfalls for derived operations: call <see cref="Finish"/> on the main thread only (post from workers with
/// <see cref="MainThread.Post(Action)"/>), and set every result before calling it; it runs the handlers at once.
/// </summary>
public abstract class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0..1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    protected void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}
