/*
 * Checks the status objects that task routines yield: their state, progress, data, error and
 * property bag, both through the typed classes and through ITaskEnumeratorStatus. A memory sink is
 * attached to the platform log for the length of each test, because setting progress on a shared
 * Active status must warn while the same call on a status of one's own must not. The last test
 * feeds server replies to a parallel run and reads its result.
 */
using Velmor.Core;
using Velmor.Core.Generic;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.core.tasks;

public sealed class TaskEnumeratorStatusTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The log is static, so Dispose has to take the sink off again or it would go on collecting
    /// lines from other tests.
    /// </summary>
    public TaskEnumeratorStatusTests() => PlatformLog.AddSink(log);

    public void Dispose() => PlatformLog.RemoveSink(log);

    public static TheoryData<ITaskEnumeratorStatus, TaskEnumeratorState> FinishedStatuses() => new()
    {
        { TaskEnumeratorStatus.CreateSuccess("x"), TaskEnumeratorState.Success },
        { TaskEnumeratorStatus.CreateError("boom"), TaskEnumeratorState.Error },
        { TaskEnumeratorStatus.CreateCanceled(), TaskEnumeratorState.Canceled },
        { TaskEnumeratorStatus<int>.CreateSuccess(4), TaskEnumeratorState.Success },
        { TaskEnumeratorStatus<int, string>.CreateError("e"), TaskEnumeratorState.Error },
    };

    [Theory]
    [MemberData(nameof(FinishedStatuses))]
    public void FinishedStatusReadsFullProgressWhateverWasSet(ITaskEnumeratorStatus status, TaskEnumeratorState state)
    {
        status.SetProgress(0.25f);
        Assert.Equal(state, status.State);
        Assert.True(status.IsDone);
        Assert.False(status.IsActive);
        Assert.Equal(1f, status.Progress);
    }

    /// <summary>
    /// There is no clamping to the range 0 to 1: -3 and 7.5 come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-3f)]
    [InlineData(7.5f)]
    public void ActiveStatusReadsExactlyTheProgressSet(float progress)
    {
        var status = TaskEnumeratorStatus<string, string>.CreateActive();
        Assert.Equal(0f, status.Progress);
        // The setter returns the same object, which lets calls be chained.
        Assert.Same(status, status.SetProgress(progress));
        Assert.Equal(progress, status.Progress);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SharedActiveWarnsOnEveryProgressAndIsSeenByAllUsers()
    {
        // The Active instances are static, so the finally block puts their progress back to 0 even
        // when an assertion fails; otherwise later users would read the leftover value.
        try
        {
            TaskEnumeratorStatus.Active.SetProgress(0.3f);
            // The call through the interface must reach the same warning as the direct one, which
            // makes two warnings, and 0.4 replaces 0.3.
            ITaskEnumeratorStatus viaInterface = TaskEnumeratorStatus.Active;
            viaInterface.SetProgress(0.4f);
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "Setting progression on static Active instance is highly discouraged !"));
            Assert.Equal(0.4f, TaskEnumeratorStatus.Active.Progress);

            // Emptied so that the next checks count only their own lines; the shared finished
            // statuses take a progress without warning.
            log.Clear();
            TaskEnumeratorStatus.Success.SetProgress(0.1f);
            TaskEnumeratorStatus.Canceled.SetProgress(0.1f);
            TaskEnumeratorStatus<int>.Success.SetProgress(0.1f);
            Assert.Empty(log.Lines);

            // Static members exist once per closed generic type, so these are two further Active
            // instances, and each warns by itself.
            TaskEnumeratorStatus<int>.Active.SetProgress(0.2f);
            TaskEnumeratorStatus<int, int>.Active.SetProgress(0.2f);
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            TaskEnumeratorStatus.Active.SetProgress(0f);
            TaskEnumeratorStatus<int>.Active.SetProgress(0f);
            TaskEnumeratorStatus<int, int>.Active.SetProgress(0f);
        }
    }

    [Fact]
    public void PropertyBagKeepsLastValueAndAnswersNothingForUnknownKeys()
    {
        // The second value under "k" replaces the first, and an unknown key gives null instead of
        // throwing.
        var status = TaskEnumeratorStatus<int>.CreateSuccess(1).SetProperty("k", 1).SetProperty("k", 2);
        Assert.Equal(2, status.GetProperty("k"));
        Assert.Null(status.GetProperty("never"));
        Assert.Null(TaskEnumeratorStatus.CreateActive().GetProperty("k"));
    }

    [Fact]
    public void FactoriesStoreDataOnlyOnSuccessAndErrorOnlyOnError()
    {
        var ok = TaskEnumeratorStatus<int, string>.CreateSuccess(42);
        var bad = TaskEnumeratorStatus<int, string>.CreateError("nope");
        Assert.Equal(42, ok.Data);
        Assert.Null(ok.Error);
        Assert.Equal(0, bad.Data);
        Assert.Equal("nope", bad.Error);
        Assert.Equal("nope", ((ITaskEnumeratorStatus)bad).Error);
        Assert.Equal(42, ((ITaskEnumeratorStatus)ok).Data);
    }

    /// <summary>
    /// Yields one active status and then the given one, so a run over it ends on the second step
    /// with that status.
    /// </summary>
    private static IEnumerator<ITaskEnumeratorStatus> EndsOn(ITaskEnumeratorStatus last)
    {
        yield return TaskEnumeratorStatus.Active;
        yield return last;
    }

    [Fact]
    public void AServerReplyReadUntypedGivesItsOwnDataAndErrorToTheRunsItEnds()
    {
        var failed = new APIResponse<string, string>(TaskEnumeratorState.Error, null!, "HTTP 503", 503, "game/state");
        var answered = new APIResponse<string, string>(TaskEnumeratorState.Success, "{\"coins\":3}", null!, 200, "game/state");

        // Written with its full name to keep it apart from System.Threading.Tasks.Parallel.
        var both = new Velmor.Core.Parallel(EndsOn(answered), EndsOn(failed));
        while (both.MoveNext())
        {
        }

        // One success and one error make the whole run an error, and the text comes from the run
        // that failed.
        Assert.True(both.Current.IsError);
        Assert.Equal("HTTP 503", both.Current.Error);

        ITaskEnumeratorStatus untyped = answered;
        Assert.Equal("{\"coins\":3}", untyped.Data);
        Assert.Null(untyped.Error);
        // A successful reply is finished, so 0.5 goes in and 1 is read back.
        Assert.Equal(1f, untyped.SetProgress(0.5f).Progress);
    }
}
