using System.Collections.Concurrent;

namespace Velmor.API;

/// <summary>
/// The worker of the entity store's loads: one background thread that reads and parses the data files handed to
/// it, one at a time, in the order they come. A start-up runs its loads back to back, and a pooled thread woken
/// for each of them can take longer to start than a small file takes to parse; this thread stays awake for about
/// a millisecond after each job, so the next file of the burst starts at once, and then sleeps until work comes.
/// </summary>
internal static class DataLoadThread
{
    // About a millisecond of spinning (each step is a few dozen processor pauses) before the thread sleeps.
    private const int SPIN_STEPS = 1500;
    private const int PAUSES_PER_STEP = 20;

    private static readonly ConcurrentQueue<Job> Jobs = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static readonly Lazy<Thread> Worker = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int sleeping;

    /// <summary>True while the thread waits for work, past its short spin after the last job.</summary>
    internal static bool IsAsleep => Volatile.Read(ref sleeping) != 0;

    /// <summary>Queues a job; the task ends when it has run, faulted with what it threw.</summary>
    public static Task Run(Action work)
    {
        var job = new Job(work);
        Jobs.Enqueue(job);
        _ = Worker.Value;

        // The queue's insert is a full fence, so either the thread sees the job before it sleeps or this sees it asleep.
        if (Volatile.Read(ref sleeping) != 0)
        {
            Wake.Release();
        }

        return job.Task;
    }

    private static Thread Start()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "Data loads" };
        thread.Start();
        return thread;
    }

    private static void Loop()
    {
        while (true)
        {
            while (Jobs.TryDequeue(out var job))
            {
                job.Run();
            }

            for (var step = 0; step < SPIN_STEPS && Jobs.IsEmpty; step++)
            {
                Thread.SpinWait(PAUSES_PER_STEP);
            }

            if (!Jobs.IsEmpty)
            {
                continue;
            }

            Interlocked.Exchange(ref sleeping, 1);
            if (Jobs.IsEmpty)
            {
                Wake.Wait();
            }

            Volatile.Write(ref sleeping, 0);
        }
    }

    private sealed class Job(Action work)
    {
        private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Task => done.Task;

        public void Run()
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }
    }
}
