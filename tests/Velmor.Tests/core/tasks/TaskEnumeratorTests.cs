/*
 * Checks how a TaskEnumerator drives the status routine it wraps: when MoveNext answers true or
 * false, what can be read after the end, and how Prime, exceptions, Dispose and Reset behave. Most
 * tests build the routine from Scripted, which yields a list of states and counts its advances, so
 * a test can tell an answer given from a held step from a real advance. Prime runs the first step
 * early, and the next MoveNext then answers true without touching the routine. The short constants
 * name the states used in the data rows.
 */
using Velmor.Core;
using Velmor.Core.Generic;

namespace Velmor.Tests.core.tasks;

public class TaskEnumeratorTests
{
    /// <summary>A status routine that yields the given states in order and counts how far it was advanced.</summary>
    internal sealed class Scripted
    {
        /// <summary>
        /// Raised just before each yield, so it equals the number of statuses handed out; the call
        /// that finds the routine at its end adds nothing.
        /// </summary>
        public int Advanced;

        public IEnumerator<ITaskEnumeratorStatus> Run(params TaskEnumeratorState[] states)
        {
            foreach (var state in states)
            {
                Advanced++;
                // Data is filled only for a success and the error only for an error, so a test can
                // tell which status it reads.
                yield return new TaskEnumeratorStatus(state, state == TaskEnumeratorState.Success ? "data" : null, state == TaskEnumeratorState.Error ? "err" : null);
            }
        }
    }

    private const TaskEnumeratorState A = TaskEnumeratorState.Active;
    private const TaskEnumeratorState S = TaskEnumeratorState.Success;
    private const TaskEnumeratorState E = TaskEnumeratorState.Error;
    private const TaskEnumeratorState C = TaskEnumeratorState.Canceled;

    /// <summary>
    /// Each row pairs the yielded states with the expected MoveNext answers. For A, E, A the
    /// answers are true and false, because the error ends the run and the third state is never
    /// reached. A lone A needs a second call to find the routine at its end, while an empty routine
    /// answers false at once.
    /// </summary>
    public static TheoryData<TaskEnumeratorState[], bool[]> StepTable() => new()
    {
        { [A, A, S], [true, true, false] },
        { [A, E, A], [true, false] },
        { [C], [false] },
        { [A], [true, false] },
        { [], [false] },
    };

    [Theory]
    [MemberData(nameof(StepTable))]
    public void StepsEndAtTheFirstFinishedStatus(TaskEnumeratorState[] yielded, bool[] expected)
    {
        var routine = new Scripted();
        using var enumerator = TaskEnumerator.Create(routine.Run(yielded));
        var answers = new List<bool>();
        // The final false is recorded before leaving, so the number of steps is compared as well
        // as their answers.
        while (true)
        {
            var more = enumerator.MoveNext();
            answers.Add(more);
            if (!more)
            {
                break;
            }
        }

        Assert.Equal(expected, answers);
    }

    [Fact]
    public void FinishedStatusStaysReadable()
    {
        var routine = new Scripted();
        var enumerator = new TaskEnumerator(routine.Run(A, A, S));
        Assert.False(enumerator.IsDone);
        Assert.True(enumerator.IsActive);
        while (enumerator.MoveNext())
        {
        }

        Assert.True(enumerator.IsDone);
        Assert.True(enumerator.HasSucceeded);
        Assert.Equal("data", enumerator.Data);
        // Current hands out the very object held in Status, not a copy.
        Assert.Same(enumerator.Status, enumerator.Current);
        // Three states were yielded and three advances made, so nothing ran beyond the success.
        Assert.Equal(3, routine.Advanced);
    }

    // Each row: the first state yielded, what Prime answers; then the next step answers true without advancing.
    [Theory]
    [InlineData(A, true)]
    [InlineData(S, false)]
    [InlineData(E, false)]
    public void PrimeRunsTheFirstStepAndTheNextStepAnswersTrueWithoutAdvancing(TaskEnumeratorState first, bool primeAnswer)
    {
        var routine = new Scripted();
        using var enumerator = TaskEnumerator.Create(routine.Run(first, A, S));
        Assert.Equal(primeAnswer, enumerator.Prime());
        Assert.Equal(1, routine.Advanced);
        Assert.Equal(first, enumerator.Status!.State);

        // This call uses up the primed step and answers true even where Prime answered false.
        Assert.True(enumerator.MoveNext());
        Assert.Equal(1, routine.Advanced);

        // Here the routine really advances to its second state, also in the rows whose first state
        // was already finished.
        Assert.True(enumerator.MoveNext());
        Assert.Equal(2, routine.Advanced);
    }

    [Fact]
    public void PrimeOnAnEmptyRoutineAnswersFalse()
    {
        var routine = new Scripted();
        using var enumerator = TaskEnumerator.Create(routine.Run());
        // Prime finds no first status, yet the primed step is still answered with true once; only
        // the call after it reports the end.
        Assert.False(enumerator.Prime());
        Assert.True(enumerator.MoveNext());
        Assert.False(enumerator.MoveNext());
    }

    [Fact]
    public void NullYieldCountsAsStillWorking()
    {
        static IEnumerator<ITaskEnumeratorStatus> Routine()
        {
            yield return null!;
            yield return TaskEnumeratorStatus.Success;
        }

        using var enumerator = TaskEnumerator.Create(Routine());
        // With a null status there is nothing finished to read, so the step answers true and the
        // enumerator counts as active.
        Assert.True(enumerator.MoveNext());
        Assert.True(enumerator.IsActive);
        Assert.False(enumerator.MoveNext());
        Assert.True(enumerator.HasSucceeded);
    }

    [Fact]
    public void FailureOfTheWrappedRoutinePassesThrough()
    {
        static IEnumerator<ITaskEnumeratorStatus> Throwing()
        {
            yield return TaskEnumeratorStatus.Active;
            throw new InvalidOperationException("inner");
        }

        using var enumerator = TaskEnumerator.Create(Throwing());
        Assert.True(enumerator.MoveNext());
        // The exception reaches the caller with its own type and message, not wrapped in another
        // one.
        Assert.Equal("inner", Assert.Throws<InvalidOperationException>(() => enumerator.MoveNext()).Message);
    }

    /// <summary>
    /// Counts calls of the OnDispose hook, which shows whether a subclass would clean up once or
    /// twice.
    /// </summary>
    private sealed class CountingEnumerator(IEnumerator<ITaskEnumeratorStatus> task) : TaskEnumerator(task)
    {
        public int Disposals;

        protected override void OnDispose() => Disposals++;
    }

    /// <summary>
    /// Written by hand because the Dispose calls on the wrapped routine have to be counted, which
    /// an iterator method would not show.
    /// </summary>
    private sealed class DisposableRoutine : IEnumerator<ITaskEnumeratorStatus>
    {
        public int Disposals;

        public ITaskEnumeratorStatus Current => TaskEnumeratorStatus.Active;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => true;

        public void Reset()
        {
        }

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void SecondDisposeDoesNothingAndResetIsNotImplemented()
    {
        var routine = new DisposableRoutine();
        var enumerator = new CountingEnumerator(routine);
        enumerator.Dispose();
        enumerator.Dispose();
        Assert.True(enumerator.IsDisposed);
        // Both the wrapped routine and the hook see one disposal for the two calls.
        Assert.Equal(1, routine.Disposals);
        Assert.Equal(1, enumerator.Disposals);
        Assert.Throws<NotImplementedException>(() => enumerator.Reset());
    }

    [Fact]
    public void TypedEnumeratorsGiveTypedDataAndError()
    {
        static IEnumerator<TaskEnumeratorStatus<int, string>> Failing()
        {
            yield return TaskEnumeratorStatus<int, string>.Active;
            yield return TaskEnumeratorStatus<int, string>.CreateError("bad");
        }

        static IEnumerator<TaskEnumeratorStatus<int>> Succeeding()
        {
            yield return TaskEnumeratorStatus<int>.CreateSuccess(7);
        }

        var failing = Failing().ToTaskEnumerator();
        // The status type of the routine selects the enumerator type, and IsType accepts only that
        // exact type, no subclass.
        Assert.IsType<TaskEnumerator<int, string>>(failing);
        while (failing.MoveNext())
        {
        }

        Assert.True(failing.HasError);
        Assert.Equal("bad", failing.Error);

        var succeeding = Succeeding().ToTaskEnumerator();
        Assert.IsType<TaskEnumerator<int>>(succeeding);
        // The first status is already a success, so the first step answers false while its data
        // stays readable.
        Assert.False(succeeding.MoveNext());
        Assert.Equal(7, succeeding.Data);
    }
}
