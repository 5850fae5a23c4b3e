/*
 * Checks the life of a Task that runs a routine on a host behaviour: starting, waiting, pausing,
 * stopping and finishing. NewTask records the flag of each finish report in a list, false for a
 * routine that ran out and true for one that was stopped. Counting raises a shared counter on each
 * resumption, so the tests can see whether the routine moved while engine frames pass.
 */
using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Tests.core.statemachine;

namespace Velmor.Tests.core.tasks;

public sealed class TaskManagerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly RoutineHolder host = new GameObject("task host").AddComponent<RoutineHolder>();
    private readonly List<bool> finishes = [];
    private int steps;

    public void Dispose() => engine.Dispose();

    private IEnumerator Counting(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps++;
            yield return null;
        }
    }

    /// <summary>
    /// With autoStart the constructor already runs the routine to its first yield, before the
    /// handler is attached; finish reports are therefore expected in later frames.
    /// </summary>
    private Velmor.Core.Task<RoutineHolder> NewTask(IEnumerator routine, bool autoStart)
    {
        var task = new Velmor.Core.Task<RoutineHolder>(host, routine, autoStart);
        task.FinishedHandle += manual => finishes.Add(manual);
        return task;
    }

    [Fact]
    public void ATaskWaitsOnItsRoutinesOwnWaitsAndFinishesByItself()
    {
        var wait = new WaitForSeconds(1f);
        IEnumerator Routine()
        {
            yield return wait;
        }

        var task = NewTask(Routine(), autoStart: true);
        // The task exposes what its routine yielded, so the engine can honour the wait itself.
        Assert.Same(wait, task.Current);
        Assert.True(task.Running);

        engine.RunFor(0.5f);
        Assert.True(task.Running);
        Assert.Empty(finishes);

        // Together 1.1 seconds have passed, just over the one second wait.
        engine.RunFor(0.6f);
        Assert.False(task.Running);
        Assert.True(task.Finished);
        Assert.Equal([false], finishes);
    }

    [Fact]
    public void PauseHoldsTheRoutineAndUnpauseGoesOn()
    {
        var task = NewTask(Counting(100), autoStart: true);
        engine.Step(1f / 60f);
        var before = steps;

        task.Pause();
        Assert.True(task.Paused);
        for (var i = 0; i < 5; i++)
        {
            engine.Step(1f / 60f);
        }

        Assert.Equal(before, steps);
        Assert.True(task.Running);

        task.Unpause();
        engine.Step(1f / 60f);
        // One step after the pause, not six: the held frames are not made up for.
        Assert.Equal(before + 1, steps);
    }

    [Fact]
    public void StopFinishesOnceWithManualAtTheNextResumption()
    {
        var task = NewTask(Counting(100), autoStart: true);
        engine.Step(1f / 60f);
        var before = steps;

        task.Stop();
        // Stop alone reports nothing; the finish comes when the engine next resumes the task, and
        // the second frame adds no further report.
        Assert.Empty(finishes);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal([true], finishes);
        Assert.Equal(before, steps);
        Assert.True(task.Finished);
    }

    [Fact]
    public void WithoutAutoStartNothingRunsUntilStart()
    {
        var task = NewTask(Counting(2), autoStart: false);
        engine.Step(1f / 60f);
        Assert.Equal(0, steps);
        Assert.False(task.Running);

        task.Start();
        // Start runs the routine to its first yield at once, without waiting for a frame.
        Assert.Equal(1, steps);
        engine.RunFor(0.2f);
        Assert.Equal([false], finishes);
    }

    [Fact]
    public void StopBeforeStartStillRunsTheRoutineButReportsManual()
    {
        var task = NewTask(Counting(2), autoStart: false);
        task.Stop();
        task.Start();
        engine.RunFor(0.2f);
        // The early stop does not keep the routine from running both steps; it shows only in the
        // flag of the report.
        Assert.Equal(2, steps);
        Assert.Equal([true], finishes);
    }

    [Fact]
    public void TheWrapperCannotBeReset()
    {
        var state = TaskManager<RoutineHolder>.CreateTask(host, Counting(1));
        Assert.False(state.Running);
        Assert.Throws<NotSupportedException>(() => state.CallWrapper().Reset());
    }
}
