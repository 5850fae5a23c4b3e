/*
 * Checks a task that wraps a plain enumerator and can run its first step early. Prime performs
 * that step, and the following MoveNext hands over its result without advancing the routine again.
 * The resetable variant builds its routine from a provider, which lets Reset start over, and its
 * MoveNext goes on answering true after the routine has ended.
 */
using System.Collections;
using Velmor.Core;

namespace Velmor.Tests.core.tasks;

public class CoreTaskTests
{
    private sealed class Counting
    {
        /// <summary>
        /// Raised just before each yield, so it tells how far the routine really ran, whatever
        /// MoveNext answered.
        /// </summary>
        public int Steps;

        public IEnumerator Run(int yields)
        {
            for (var i = 0; i < yields; i++)
            {
                Steps++;
                yield return i;
            }
        }
    }

    [Fact]
    public void PrimeOfAOneStepRoutine()
    {
        var routine = new Counting();
        var task = CoreTask.Wrap(routine.Run(1));
        Assert.True(task.Prime());
        Assert.False(task.Done);
        Assert.Equal(1, routine.Steps);

        // Uses up the primed step, so the count stays at 1; the next call is the one that finds
        // the end.
        Assert.True(task.MoveNext());
        Assert.Equal(1, routine.Steps);

        Assert.False(task.MoveNext());
        Assert.True(task.Done);
    }

    [Fact]
    public void PrimeOfAnEmptyRoutineIsDoneAtOnce()
    {
        var task = CoreTask.Wrap(new Counting().Run(0));
        Assert.False(task.Prime());
        Assert.True(task.Done);
        // Prime found no step and marked the task done, yet the call that uses up the prime still
        // answers true.
        Assert.True(task.MoveNext());
    }

    [Fact]
    public void StopDropsThePrimeAndTheRoutine()
    {
        var routine = new Counting();
        var task = new CoreTask(routine.Run(3));
        task.Prime();
        // Discards the primed step as well: MoveNext answers false here, and the routine stays at
        // 1 of its 3 steps.
        task.Stop();
        Assert.True(task.Done);
        Assert.Null(task.Current);
        Assert.False(task.MoveNext());
        Assert.Equal(1, routine.Steps);
    }

    [Fact]
    public void AFailingStepMarksDoneAndPassesTheFailureOn()
    {
        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }

        var task = CoreTask.Wrap(Throwing());
        // An iterator's body does not run until it is advanced, so this call reaches the yield and
        // the next one throws.
        Assert.True(task.MoveNext());
        Assert.False(task.Done);
        Assert.Equal("step failed", Assert.Throws<InvalidOperationException>(() => _ = task.MoveNext()).Message);
        Assert.True(task.Done);
        Assert.Throws<NotSupportedException>(task.Reset);
    }

    [Fact]
    public void ResetableNeverEndsAndStartsAFreshRoutineOnReset()
    {
        var made = new List<Counting>();
        var task = CoreTaskResetable.WrapResetable(() =>
        {
            var c = new Counting();
            made.Add(c);
            return c.Run(1);
        });

        // The provider is called on wrapping, before any step.
        Assert.Single(made);
        Assert.True(task.MoveNext());
        Assert.False(task.Done);
        Assert.Equal(0, task.Current);
        // The routine ends in this call, and Done is what shows it, since the answer stays true.
        Assert.True(task.MoveNext());
        Assert.True(task.Done);
        Assert.True(task.MoveNext());
        Assert.True(task.Done);

        // Calls the provider a second time, and the next step runs on that new routine.
        task.Reset();
        Assert.Equal(2, made.Count);
        Assert.False(task.Done);
        Assert.True(task.MoveNext());
        Assert.Equal(1, made[1].Steps);
    }

    [Fact]
    public void ResetableWithoutProviderStaysStopped()
    {
        // With no routine to run the task counts as done, and Reset has nothing to rebuild.
        var task = new CoreTaskResetable();
        Assert.Null(task.Current);
        task.Reset();
        Assert.True(task.Done);
        Assert.True(task.MoveNext());
        Assert.Null(task.Current);
    }
}
