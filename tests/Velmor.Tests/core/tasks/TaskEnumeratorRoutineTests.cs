/*
 * Runs task enumerators on the engine's coroutines through a host behaviour and checks when they
 * advance and what a waiting caller reads afterwards. Request yields a given number of active
 * statuses and then one finished status, counting each advance in a field that the tests compare
 * with the steps they expect. Going past the finished status throws, which pins down that a
 * finished request is left alone.
 */
using System.Collections;
using Velmor.Core;
using Velmor.Core.Generic;
using Velmor.Engine;
using Velmor.Tests.core.statemachine;

namespace Velmor.Tests.core.tasks;

/// <summary>Task enumerators run by the engine's routines, as the backend's callers wait on them.</summary>
public sealed class TaskEnumeratorRoutineTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly RoutineHolder host = new GameObject("host").AddComponent<RoutineHolder>();
    private int advanced;

    public void Dispose() => engine.Dispose();

    private IEnumerator<TaskEnumeratorStatus<int, string>> Request(int activeFrames, bool fail)
    {
        for (var i = 0; i < activeFrames; i++)
        {
            advanced++;
            yield return TaskEnumeratorStatus<int, string>.Active;
        }

        // Counts the advance that yields the finished status, so three active frames give a total
        // of 4.
        advanced++;
        yield return fail ? TaskEnumeratorStatus<int, string>.CreateError("refused") : TaskEnumeratorStatus<int, string>.CreateSuccess(42);
        advanced++;
        throw new InvalidOperationException("a finished request must not be advanced again");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void ACallerWaitingOnAnEnumeratorReadsTheFinishedStatus(int activeFrames, bool fail)
    {
        TaskEnumerator<int, string>? seen = null;
        IEnumerator Caller()
        {
            var request = Request(activeFrames, fail).ToTaskEnumerator();
            yield return request;
            seen = request;
        }

        host.StartCoroutine(Caller());
        // The caller sets seen only once its yield has returned, so a non-null value means the
        // wait is over.
        Assert.True(engine.StepUntil(() => seen != null, 20));
        Assert.Equal(activeFrames + 1, advanced);
        Assert.Equal(fail, seen!.HasError);
        Assert.Equal(fail ? 0 : 42, seen.Data);
        Assert.Equal(fail ? "refused" : null, seen.Error);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void APrimedEnumeratorIsAdvancedAgainOnlyAtTheRunnersSecondStep()
    {
        var request = Request(3, false).ToTaskEnumerator();
        Assert.True(request.Prime());
        Assert.Equal(1, advanced);

        host.StartCoroutine(request);
        // Starting the routine takes its first step at once, but after Prime that step answers
        // without advancing; the count reaches 2 only at the engine step.
        Assert.Equal(1, advanced);
        engine.Step();
        Assert.Equal(2, advanced);
    }
}
