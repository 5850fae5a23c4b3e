using System.Collections.Concurrent;

namespace Velmor.Engine;

/// <summary>
/// Hands work from any thread to the main thread. Posted actions run in order during the next frame, after
/// deferred destruction. Actions posted for an engine run that has since shut down are dropped.
/// </summary>
public static class MainThread
{
    private static ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = System.Environment.CurrentManagedThreadId;
    private static int generation;

    /// <summary>True when called on the thread that runs the player loop.</summary>
    public static bool IsMainThread => System.Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Changes each time the engine starts or shuts down; work captured under an older value is stale.</summary>
    public static int Generation => Volatile.Read(ref generation);

    /// <summary>Runs the action on the main thread at the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Volatile.Read(ref queue).Enqueue(action);
        if (posted.CurrentCount == 0)
        {
            posted.Release();
        }
    }

    private static readonly SemaphoreSlim posted = new(0);

    /// <summary>Blocks until something is posted or the time is up (test engines wait for worker threads with it).</summary>
    internal static bool WaitForPost(TimeSpan timeout)
    {
        if (!queue.IsEmpty)
        {
            return true;
        }

        return posted.Wait(timeout);
    }

    /// <summary>Like <see cref="Post"/>, but dropped when the engine has restarted since the generation was read.</summary>
    public static void Post(int forGeneration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(() =>
        {
            if (forGeneration == Generation)
            {
                action();
            }
        });
    }

    internal static int Pending => queue.Count;

    internal static void RunPending()
    {
        var current = queue;
        var count = current.Count;
        for (var i = 0; i < count && current.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }
    }

    internal static void Begin()
    {
        Interlocked.Increment(ref generation);
        mainThreadId = System.Environment.CurrentManagedThreadId;
        Volatile.Write(ref queue, new ConcurrentQueue<Action>());
    }

    internal static void Reset()
    {
        Interlocked.Increment(ref generation);
        Volatile.Write(ref queue, new ConcurrentQueue<Action>());
    }
}
