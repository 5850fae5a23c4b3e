/*
 * Drives single steps by hand, without a scene or manager around them. A test usually calls Start,
 * feeds frame times to OnTick and may cut the step short with SkipToEnd, then reads counters or an
 * ordered list to see which actions ran and when. TicksUntilDone does the ticking where the number
 * of frames matters. Only the plane arrival tests start a test engine; the other steps run on the
 * times passed in.
 */
using Velmor.Core;
using Velmor.Engine;
using Velmor.Tutorials;

namespace Velmor.Tests.Tutorials.Scenes;

/// <summary>The step kinds' timing: when actions run, when steps end, and what a skip does.</summary>
public sealed class StepTests
{
    /// <summary>
    /// Counts the ticks a started step still needs. A step that has already ended gives 0, and one
    /// that never ends gives the limit instead of hanging the test.
    /// </summary>
    private static int TicksUntilDone(Step step, float dt, int limit = 100)
    {
        var ticks = 0;
        while (step.IsRunning() && ticks < limit)
        {
            step.OnTick(dt);
            ticks++;
        }

        return ticks;
    }

    [Fact]
    public void ADelayedFunctionSkippedHalfWayRunsAtTheSkipAndNeverAgain()
    {
        var runs = 0;
        var step = new RunFunctionStep(2f, () => runs++);
        step.Start();
        // Two ticks make 1 s of the 2 s delay, so the action is still due when the skip comes.
        step.OnTick(0.5f);
        step.OnTick(0.5f);
        Assert.Equal(0, runs);

        step.SkipToEnd();
        Assert.Equal(1, runs);
        Assert.False(step.IsRunning());

        // These 5 s are longer than the whole delay, so a step that still counted after its end
        // would run the action again here.
        step.OnTick(5f);
        step.SkipToEnd();
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// A negative delay counts as none. In the first two rows the step has ended by the time Start
    /// returns, so no ticks are left to count.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0)] // no delay: the action runs as the step starts
    [InlineData(-1f, 1, 0)]
    [InlineData(1f, 0, 2)] // 0.5 s frames: ends on the second
    public void AFunctionRunsOnceWhenItsDelayIsOver(float delay, int runsAtStart, int ticks)
    {
        var runs = 0;
        var step = new RunFunctionStep(delay, () => runs++);
        step.Start();
        Assert.Equal(runsAtStart, runs);
        Assert.Equal(ticks, TicksUntilDone(step, 0.5f));
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(false, false, true)] // skipped without ever starting
    [InlineData(true, false, true)] // started, skipped before its first tick
    [InlineData(true, true, false)] // ticked once: it ended quietly
    public void AnActionForSkipsRunsOnlyWhenSkippedBeforeItsFirstTick(bool start, bool tick, bool runs)
    {
        var ran = 0;
        var step = new RunWhenSkippingStep(() => ran++);
        if (start)
        {
            step.Start();
        }

        if (tick)
        {
            // The first tick ends the step without its action, and the later skip finds nothing to
            // run.
            step.OnTick(0.1f);
            Assert.False(step.IsRunning());
        }

        step.SkipToEnd();
        Assert.Equal(runs ? 1 : 0, ran);
        Assert.False(step.IsRunning());
    }

    /// <summary>
    /// A parallel step outlasts its longest child: ended children are removed on the tick after
    /// they end, and the empty list is noticed on the one after that. Timing that follows such a
    /// step must allow for these two frames.
    /// </summary>
    [Fact]
    public void AParallelStepWhoseChildrenEndTogetherFinishesTwoTicksLater()
    {
        var parallel = new ParallelStep();
        parallel.AddStep(new DelayStep(0.1f));
        parallel.AddStep(new DelayStep(0.1f));
        parallel.Start();

        parallel.OnTick(0.1f); // both children end in this tick
        Assert.True(parallel.IsRunning());
        parallel.OnTick(0.1f); // they are removed
        Assert.True(parallel.IsRunning());
        parallel.OnTick(0.1f); // the empty list ends it
        Assert.False(parallel.IsRunning());
    }

    [Fact]
    public void AConditionIsTestedOnTicksOnlyAndAMissingOneEndsAtTheFirstTick()
    {
        var asked = 0;
        // Each test of the condition raises the counter, so the first tick sees 1 and goes on, and
        // the second sees 2 and ends.
        var until = new RunUntilStep(() => ++asked >= 2);
        until.Start();
        Assert.Equal(0, asked);
        Assert.Equal(2, TicksUntilDone(until, 0.1f));

        var none = new RunUntilStep(null);
        none.Start();
        Assert.True(none.IsRunning());
        Assert.Equal(1, TicksUntilDone(none, 0.1f));

        var holds = 3;
        // The ticks see 2, 1 and 0; the third fails the condition and ends the step.
        var whileStep = new RunWhileStep(() => --holds > 0);
        whileStep.Start();
        Assert.Equal(3, TicksUntilDone(whileStep, 0.1f));
        var whileNone = new RunWhileStep(null);
        whileNone.Start();
        Assert.Equal(1, TicksUntilDone(whileNone, 0.1f));
    }

    [Fact]
    public void InstantStepsInARowAllCompleteInOneFrameAndTheNextStepIsTickedInIt()
    {
        var order = new List<string>();
        var serial = new SerialStep();
        serial.AddStep(new RunFunctionStep(() => order.Add("a")));
        // A zero delay does not hold the row up for a frame.
        serial.AddStep(new DelayStep(0f));
        serial.AddStep(new RunFunctionStep(() => order.Add("b")));
        serial.AddStep(new DelayStep(0.5f));
        serial.AddStep(new RunFunctionStep(() => order.Add("c")));
        serial.Start();
        Assert.Equal(["a"], order); // the head starts with the serial step

        serial.OnTick(0.5f); // the delay starts and is ticked with the same 0.5 s: it ends, and so does the rest
        Assert.Equal(["a", "b", "c"], order);
        Assert.False(serial.IsRunning());
    }

    [Fact]
    public void SkippingASerialStepRunsTheRemainingEffectsInOrder()
    {
        var order = new List<string>();
        var serial = new SerialStep();
        serial.AddStep(new RunFunctionStep(() => order.Add("first")));
        serial.AddStep(new RunUntilStep(static () => false));
        serial.AddStep(new RunFunctionStep(3f, () => order.Add("later")));
        serial.AddStep(new RunWhenSkippingStep(() => order.Add("on skip")));
        serial.Start();
        // After this tick the first action is done and the step that never ends by itself is at
        // the head.
        serial.OnTick(0.1f);
        Assert.True(serial.IsRunning());

        // The skip goes through the rest in order: the 3 s delay is dropped but its action still
        // runs, and the last step, skipped without having started, runs its own.
        serial.SkipToEnd();
        Assert.Equal(["first", "later", "on skip"], order);
        Assert.False(serial.IsRunning());
    }

    /// <summary>
    /// A skip also reaches children that have ended but are not yet removed, so each child must
    /// ignore a skip after its end. Here only the delayed child still has something to run.
    /// </summary>
    [Fact]
    public void SkippingAParallelStepDoesNotRunAgainAChildThatEndedInItsLastTick()
    {
        var runs = new List<string>();
        var parallel = new ParallelStep();
        parallel.AddStep(new RunWhenSkippingStep(() => runs.Add("skipped early")));
        parallel.AddStep(new RunFunctionStep(1f, () => runs.Add("delayed")));
        parallel.AddStep(new RunFunctionStep(0.1f, () => runs.Add("quick")));
        parallel.Start();
        parallel.OnTick(0.1f); // the skip-only child and the quick one end; both are still listed

        parallel.SkipToEnd();
        Assert.Equal(["quick", "delayed"], runs);
    }

    [Fact]
    public void AStepSkipsItselfAfterItsAutoSkipTime()
    {
        var step = new RunUntilStep(static () => false);
        step.AutoSkipAfterSeconds(1f);
        step.Start();
        step.OnTick(0.6f);
        Assert.True(step.IsRunning());
        // 0.6 s and 0.4 s reach the 1 s limit, which ends the step although its condition never
        // holds.
        step.OnTick(0.4f);
        Assert.False(step.IsRunning());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HudStepsHideOrShowTheHudAtOnce(bool hide)
    {
        var heard = new List<bool>();
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails. Otherwise it would go on listening during other tests.
        GameEvents.OnSceneWithoutHud += heard.Add;
        try
        {
            Step step = hide ? new HideHudStep() : new ShowHudStep();
            step.Start();
            Assert.False(step.IsRunning());
            // The event carries true for hiding and false for showing, and is raised once.
            Assert.Equal([hide], heard);
        }
        finally
        {
            GameEvents.OnSceneWithoutHud -= heard.Add;
        }
    }

    [Fact]
    public void APlaneArrivalWithoutAPlaneGoesOnAfterFiveSecondsAndRunsItsArrival()
    {
        using var engine = TestEngine.Start();
        var arrived = 0;
        var step = new PlaneArrivalStep(System.Numerics.Vector3.Zero, () => arrived++, 1f, true);
        step.Start();
        Assert.True(engine.Log.Contains("no plane could be made"));

        // Four ticks of 1 s stay just below the 5 s limit.
        for (var i = 0; i < 4; i++)
        {
            step.OnTick(1f);
        }

        Assert.Equal(0, arrived);
        step.OnTick(1f); // 5 s: the wait gives up, the arrival runs
        Assert.Equal(1, arrived);
        step.OnTick(1f); // the wait before departing
        Assert.False(step.IsRunning());
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void APlaneArrivalSkippedAtOnceStillRunsItsArrival()
    {
        using var engine = TestEngine.Start();
        var arrived = 0;
        var step = new PlaneArrivalStep(System.Numerics.Vector3.Zero, () => arrived++, 3f, false);
        // The step was never started, yet the skip runs the arrival once and drops the 3 s wait,
        // so game logic placed in the arrival is not lost.
        step.SkipToEnd();
        Assert.Equal(1, arrived);
        Assert.False(step.IsRunning());
    }
}
