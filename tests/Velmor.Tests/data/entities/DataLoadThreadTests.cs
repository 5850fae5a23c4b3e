using Velmor.API;

namespace Velmor.Tests.Data.Entities;

/// <summary>The store's data thread runs its jobs off the caller's thread, one at a time, in the order given.</summary>
public class DataLoadThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task JobsRunInOrderOffTheCallersThreadAndAFaultStaysWithItsJob()
    {
        var caller = Environment.CurrentManagedThreadId;
        var order = new System.Collections.Concurrent.ConcurrentQueue<(int Job, int Thread)>();
        var tasks = Enumerable.Range(0, 50).Select(i => DataLoadThread.Run(() =>
        {
            order.Enqueue((i, Environment.CurrentManagedThreadId));
            if (i == 20)
            {
                throw new InvalidDataException("job 20 broke");
            }
        })).ToList();

        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => Task.WhenAll(tasks).WaitAsync(Patience));
        Assert.Equal("job 20 broke", failure.Message);
        Assert.Equal(Enumerable.Range(0, 50), order.Select(o => o.Job));
        Assert.All(order, o => Assert.NotEqual(caller, o.Thread));
        Assert.Single(order.Select(o => o.Thread).Distinct());
        Assert.Equal(TaskStatus.Faulted, tasks[20].Status);
        Assert.All(tasks.Where((_, i) => i != 20), t => Assert.Equal(TaskStatus.RanToCompletion, t.Status));
    }

    [Fact]
    public async Task AJobQueuedAfterTheThreadWentToSleepStillRuns()
    {
        await DataLoadThread.Run(() => { }).WaitAsync(Patience);

        // Wait until the thread has given up spinning and really sleeps, so the next job must wake it.
        var deadline = DateTime.UtcNow + Patience;
        while (!DataLoadThread.IsAsleep)
        {
            Assert.True(DateTime.UtcNow < deadline, "the data thread never went to sleep");
            await Task.Yield();
        }

        var ran = false;
        await DataLoadThread.Run(() => ran = true).WaitAsync(Patience);
        Assert.True(ran);
    }
}
