/*
 * Checks the combinators that run several status routines as one, either side by side or one after
 * the other. The routines log their name on each advance, so the log shows who was moved in which
 * step, while the combinator's own status shows the outcome. Both kinds go through the same error,
 * cancellation and empty cases. The last test covers the factory that wraps a new routine per
 * call.
 */
using Velmor.Core;
using Parallel = Velmor.Core.Parallel;

namespace Velmor.Tests.core.tasks;

public class ParallelSequenceTests
{
    /// <summary>A status routine that yields Active a number of times, then ends; it logs each advance by name.</summary>
    private static IEnumerator<ITaskEnumeratorStatus> Yields(string name, int times, List<string> log, ITaskEnumeratorStatus? last = null)
    {
        for (var i = 0; i < times; i++)
        {
            log.Add(name);
            yield return TaskEnumeratorStatus.Active;
        }

        // The closing status is one more logged step, so a routine with a last status logs its
        // name times + 1 times.
        if (last != null)
        {
            log.Add(name);
            yield return last;
        }
    }

    private static List<bool> Drain(IEnumerator<ITaskEnumeratorStatus> routine)
    {
        var answers = new List<bool>();
        bool more;
        // Keeps the final false as well, so a run of n steps gives n + 1 answers.
        do
        {
            more = routine.MoveNext();
            answers.Add(more);
        }
        while (more);
        return answers;
    }

    [Fact]
    public void ParallelReAdvancesTheRoutineThatMovesIntoARemovedPlace()
    {
        var log = new List<string>();
        // The lengths 1, 3 and 2 make the routines end in different passes: a in the second, c in
        // the third and b in the fourth.
        var parallel = new Parallel(Yields("a", 1, log), Yields("b", 3, log), Yields("c", 2, log));

        Assert.True(parallel.MoveNext());
        Assert.Equal(["a", "b", "c"], log);
        log.Clear();

        // a ends in this pass: b moves into its place and is still advanced in the same pass.
        Assert.True(parallel.MoveNext());
        Assert.Equal(["b", "c"], log);
        log.Clear();

        // c finds its end in this pass and logs nothing, while b takes its third and last step.
        Assert.True(parallel.MoveNext());
        Assert.Equal(["b"], log);
        Assert.Same(TaskEnumeratorStatus.Active, parallel.Current);

        // b ends and no routine is left, so the run ends and its status turns from Active to
        // Success.
        Assert.False(parallel.MoveNext());
        Assert.Same(TaskEnumeratorStatus.Success, parallel.Current);
    }

    /// <summary>
    /// When one routine ends, the next is advanced within the same MoveNext, so no step is lost on
    /// the change. Lengths 2 and 1 give three true answers and a false; with 0 and 2 the empty
    /// first routine is passed over and b is logged in the first step.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { true, true, false }, new[] { "a", "b" })]
    [InlineData(2, 1, new[] { true, true, true, false }, new[] { "a", "a", "b" })]
    [InlineData(0, 2, new[] { true, true, false }, new[] { "b", "b" })]
    [InlineData(0, 0, new[] { false }, new string[0])]
    public void SequenceGoesOnToTheNextRoutineInTheSameStep(int first, int second, bool[] answers, string[] order)
    {
        var log = new List<string>();
        var sequence = new Sequence(Yields("a", first, log), Yields("b", second, log));
        Assert.Equal(answers, Drain(sequence));
        Assert.Equal(order, log);
        Assert.Same(TaskEnumeratorStatus.Success, sequence.Current);
    }

    [Fact]
    public void ThenAdvancesTheSecondRoutineInTheStepTheFirstEnds()
    {
        var log = new List<string>();
        var then = Yields("a", 1, log).Then(Yields("b", 1, log));
        Assert.True(then.MoveNext());
        Assert.Equal(["a"], log);
        // a ends and b takes its step inside this one call.
        Assert.True(then.MoveNext());
        Assert.Equal(["a", "b"], log);
        Assert.False(then.MoveNext());
        // The routines yielded nothing but Active; running to the end is enough to count as
        // success.
        Assert.True(then.HasSucceeded);
    }

    /// <summary>
    /// With nothing to run, the first MoveNext answers false and the status is the shared Success
    /// object, not a new one.
    /// </summary>
    [Fact]
    public void EmptyRunsEndAtOnceWithSharedSuccess()
    {
        var parallel = new Parallel();
        var sequence = new Sequence(Array.Empty<IEnumerator<ITaskEnumeratorStatus>>());
        Assert.False(parallel.MoveNext());
        Assert.False(sequence.MoveNext());
        Assert.Same(TaskEnumeratorStatus.Success, parallel.Current);
        Assert.Same(TaskEnumeratorStatus.Success, sequence.Current);
    }

    public static TheoryData<string> Combinators() => ["parallel", "sequence"];

    private static TaskEnumerator Combine(string kind, IEnumerable<IEnumerator<ITaskEnumeratorStatus>> routines) =>
        kind == "parallel" ? routines.ToParallel() : routines.ToSequence();

    [Theory]
    [MemberData(nameof(Combinators))]
    public void AChildErrorEndsTheRunInErrorButTheOthersStillRun(string kind)
    {
        var log = new List<string>();
        // Two children fail, a first and then b, and the run reports the error of a under both
        // combinators.
        var run = Combine(kind,
        [
            Yields("a", 1, log, TaskEnumeratorStatus.CreateError("first")).ToTaskEnumerator(),
            Yields("b", 2, log, TaskEnumeratorStatus.CreateError("second")).ToTaskEnumerator(),
            Yields("c", 2, log, TaskEnumeratorStatus.CreateSuccess(1)).ToTaskEnumerator(),
        ]);

        while (run.MoveNext())
        {
        }

        Assert.True(run.HasError);
        Assert.Equal("first", run.Error);
        // Two Active steps and the closing status make three lines, which shows that c ran to its
        // end despite the errors.
        Assert.Equal(3, log.Count(n => n == "c"));
    }

    [Theory]
    [MemberData(nameof(Combinators))]
    public void CancellationsAndSuccessesEndInSuccess(string kind)
    {
        var log = new List<string>();
        // A cancelled child does not count as an error, and the value 2 of the successful one is
        // not passed on: the run ends with the shared Success.
        var run = Combine(kind,
        [
            Yields("a", 1, log, TaskEnumeratorStatus.CreateCanceled()).ToTaskEnumerator(),
            Yields("b", 0, log, TaskEnumeratorStatus.CreateSuccess(2)).ToTaskEnumerator(),
        ]);

        while (run.MoveNext())
        {
        }

        Assert.True(run.HasSucceeded);
        Assert.Same(TaskEnumeratorStatus.Success, run.Status);
    }

    [Fact]
    public void ResetIsNotImplementedAndDisposeLeavesTheRoutinesAlone()
    {
        var log = new List<string>();
        var child = Yields("a", 2, log);
        var parallel = new Parallel(child);
        parallel.Dispose();
        // The child can still be advanced after its combinator was disposed, so whoever made the
        // routine remains responsible for it.
        Assert.True(child.MoveNext());
        Assert.Throws<NotImplementedException>(parallel.Reset);
        Assert.Throws<NotImplementedException>(new Sequence().Reset);
    }

    [Fact]
    public void FactoryMakesANewEnumeratorAroundANewRoutineEachCall()
    {
        // Counts calls of the delegate: two requests make two routines, so enumerators from one
        // factory share no progress.
        var made = 0;
        var log = new List<string>();
        var factory = TaskEnumeratorFactory.CreateFactory(() =>
        {
            made++;
            return Yields("r", 1, log);
        });

        var first = factory.GetTaskEnumerator();
        var second = factory.GetTaskEnumerator();
        Assert.NotSame(first, second);
        Assert.NotSame(first.Task, second.Task);
        Assert.Equal(2, made);
    }
}
