/*
 * Pins how SimpleStateMachine moves between states and how the RoutineHandler beneath it runs
 * their routines. Start enters the starting state, OnTrigger chooses a transition, Update carries
 * it out and runs the state's routine, and End exits and returns to the starting state.
 * LoggingState writes its enter, exit and run calls to one shared log. Take returns what was
 * written since the last call, so a bare Take() throws away the setup part before the step under
 * test. Routines advance through engine.Step, separately from machine.Update.
 */
using System.Collections;
using Velmor.Helper.StateMachine;

namespace Velmor.Tests.core.statemachine;

public sealed class AbstractStateMachineTests : StateMachineTestBase
{
    /// <summary>
    /// Counts ApplyProperties, to show that it runs once per tick however many passes the tick
    /// makes.
    /// </summary>
    private sealed class CountingMachine(IState start) : SimpleStateMachine(start)
    {
        public int Applied;

        protected override void ApplyProperties()
        {
            Applied++;
            base.ApplyProperties();
        }
    }

    [Fact]
    public void ANeverStartedMachineIgnoresTicksButKeepsATriggerForItsFirstTick()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", b);

        // Before Start, Update and End do nothing, while a trigger is still looked up from the
        // starting state and its target is kept.
        machine.Update();
        machine.End();
        machine.OnTrigger("go");
        Assert.Empty(log);
        Assert.Same(b, machine.PendingTransition);

        machine.Start(NewHandler());
        // Start enters S although B is already pending. The first Update then leaves S before its
        // routine has run, hence no "run S".
        Assert.Equal(["enter S"], Take());
        machine.Update();
        Assert.Equal(["exit S", "enter B", "run B"], Take());
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void StartTwiceKeepsTheFirstHandlerAndEndTwiceDoesNothing()
    {
        var s = new LoggingState("S", log);
        var machine = new SimpleStateMachine(s);
        var first = NewHandler();
        var second = NewHandler();
        machine.Start(first);
        machine.Start(second);
        machine.Update();
        Assert.Equal(RoutineStatus.RUNNING, first.Status);
        // CREATED means the second handler was never given a routine: a started machine ignores
        // another Start altogether.
        Assert.Equal(RoutineStatus.CREATED, second.Status);
        Assert.Equal(["enter S", "run S"], Take());

        machine.End();
        machine.End();
        Assert.Equal(["exit S"], Take());
        Assert.Equal(RoutineStatus.STOPPED, first.Status);
    }

    [Fact]
    public void ASelfLoopThatNeverWaitsIsCutAtTwentyPassesEveryTick()
    {
        // With frames: 0 the routine ends the moment it is run, so the automatic transition back
        // to A can be taken again and again within one tick.
        var a = new LoggingState("A", log, frames: 0);
        var machine = new CountingMachine(a);
        machine.AddTransition(a, a);
        machine.Start(NewHandler());
        Take();

        for (var tick = 1; tick <= 2; tick++)
        {
            machine.Update();
            Assert.Equal(AbstractStateMachine.MAX_QUICK_UPDATES_PER_TICK, Take().Count(l => l == "run A"));
            // The platform log is not emptied between ticks, so its count grows with the tick: one
            // warning for each, not one per machine.
            Assert.Equal(tick, platformLog.Lines.Count(l => l.Message == "Too many 'quick' updates"));
            // Equal to the number of ticks, so neither Start nor the twenty passes within a tick
            // add calls.
            Assert.Equal(tick, machine.Applied);
        }
    }

    [Fact]
    public void AChainOfInstantStatesIsWalkedWithinOneTick()
    {
        var s = new LoggingState("S", log);
        var a = new LoggingState("A", log, frames: 0);
        var b = new LoggingState("B", log, frames: 0);
        // C keeps the default and goes on waiting, which is what ends the chain.
        var c = new LoggingState("C", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", a);
        machine.AddTransition(a, b);
        machine.AddTransition(b, c);
        machine.Start(NewHandler());
        machine.Update();
        Take();

        machine.OnTrigger("go");
        machine.Update();
        Assert.Equal(["exit S", "enter A", "run A", "exit A", "enter B", "run B", "exit B", "enter C", "run C"], Take());
        // A few passes stay well below the limit, so a chain of this length gives no warning.
        Assert.Empty(platformLog.Lines);
    }

    [Fact]
    public void TwoTriggersInOneFrameEnterTheFirstTargetAtOnceAndLookUpTheSecondFromIt()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var c = new LoggingState("C", log);
        var wrong = new LoggingState("Wrong", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "a", b);
        machine.AddTransition(b, "b", c);
        // A decoy: the second trigger would lead here if it were looked up from S instead of from
        // the first trigger's target.
        machine.AddTransition(s, "b", wrong);
        machine.Start(NewHandler());
        machine.Update();
        Take();

        machine.OnTrigger("a");
        // B is only pending when this trigger arrives. The machine enters B at once, inside
        // OnTrigger, and then looks up "b" from there, so the order of two triggers in a frame
        // matters.
        machine.OnTrigger("b");
        Assert.Equal(["exit S", "enter B"], Take());
        Assert.Same(b, machine.CurrentState);
        Assert.Same(c, machine.PendingTransition);

        machine.Update();
        Assert.Equal(["exit B", "enter C", "run C"], Take());
        // B was entered and left without its routine ever running. A state cannot count on its
        // Update having run when OnExit is called.
        Assert.Equal(0, b.Steps);
    }

    [Fact]
    public void ATriggerWithoutTransitionReachesTheReferenceState()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var machine = new SimpleStateMachine(s);
        // Given without a source state, the transition applies from whichever state the machine is
        // in.
        machine.AddTransition("any", b);
        machine.Start(NewHandler());
        machine.Update();
        Take();

        machine.OnTrigger("unknown");
        Assert.Equal(["trigger S unknown"], Take());

        machine.OnTrigger("any");
        // The unknown trigger goes to the pending B and not to the current S, yet it does not make
        // the machine enter B. Only a trigger that finds a transition does that.
        machine.OnTrigger("unknown again");
        Assert.Equal(["trigger B unknown again"], Take());
        Assert.Same(s, machine.CurrentState);
    }

    // frames: how long the state's routine runs. 0 ends without waiting, so the return is taken in the same tick.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void AFinishedStateWithoutAutomaticTransitionGoesBackToTheStartingState(int frames, int framesUntilBack)
    {
        var s = new LoggingState("S", log);
        var f = new LoggingState("F", log, frames);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", f);
        machine.Start(NewHandler());
        machine.Update();
        machine.OnTrigger("go");
        machine.Update();

        var framesWaited = 0;
        // With frames = 0 the Update above has already gone back and the loop is skipped. With
        // frames = 3 the routine needs three steps before an Update finds it finished.
        while (!ReferenceEquals(machine.CurrentState, s))
        {
            // Keeps a machine that never returns from looping forever.
            Assert.True(framesWaited < 10, "never went back");
            engine.Step(1f / 60f);
            machine.Update();
            framesWaited++;
        }

        Assert.Equal(framesUntilBack, framesWaited);
        Assert.Equal(["exit F", "enter S", "run S"], log.TakeLast(3));
    }

    [Fact]
    public void TheStartingStateThatFinishesIsLeftAndEnteredAgain()
    {
        var s = new LoggingState("S", log, frames: 1);
        var machine = new SimpleStateMachine(s);
        machine.Start(NewHandler());
        machine.Update();
        Take();
        engine.Step(1f / 60f);
        machine.Update();
        // The fallback goes to the starting state even when that is the state that finished, and
        // it counts as a real change, with exit and enter.
        Assert.Equal(["exit S", "enter S", "run S"], Take());
    }

    [Fact]
    public void ATriggerFromOnExitKeepsTheLeftStateCurrentAndItsTransitionPending()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var x = new LoggingState("X", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", b);
        machine.AddTransition(s, "escape", x);
        // S is left twice in this test. Without the flag the second exit would send "escape" again
        // and keep S current once more.
        var sent = false;
        s.ExitAction = m =>
        {
            if (!sent)
            {
                sent = true;
                m.OnTrigger("escape");
            }
        };

        machine.Start(NewHandler());
        machine.Update();
        Take();

        machine.OnTrigger("go");
        machine.Update();
        // Leaving S for B sends "escape", which makes X the pending target. B is dropped, and S
        // stays current and has its routine run again without a new "enter S". An OnExit that
        // sends triggers can therefore be followed by another run of the same state.
        Assert.Equal(["exit S", "run S"], Take());
        Assert.Same(s, machine.CurrentState);
        Assert.Same(x, machine.PendingTransition);

        machine.Update();
        Assert.Equal(["exit S", "enter X", "run X"], Take());
    }

    [Fact]
    public void EndWhileARoutineRunsStopsItExitsOnceAndTheNextStartEntersTheStartingState()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", b);
        var handler = NewHandler();
        machine.Start(handler);
        machine.Update();
        machine.OnTrigger("go");
        machine.Update();
        engine.Step(1f / 60f);
        // Read before End, so that the comparison after two more frames shows the routine really
        // stopped.
        var steps = b.Steps;
        Take();

        machine.End();
        Assert.Equal(["exit B"], Take());
        Assert.Equal(RoutineStatus.STOPPED, handler.Status);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(steps, b.Steps);
        // End puts the machine back on S without entering it. That is left to the next Start,
        // which may use the same handler again.
        Assert.Same(s, machine.CurrentState);
        Assert.False(machine.HasStarted);

        machine.Start(handler);
        machine.Update();
        Assert.Equal(["enter S", "run S"], Take());
    }

    // A state that ends its own machine on entering: by a trigger (the entry happens in the tick's first step) or by
    // the automatic transition of a state whose routine ends at once (the entry happens inside the passes).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStateThatEndsItsMachineOnEnteringLeavesNoRoutineRunning(bool byTrigger)
    {
        var s = new LoggingState("S", log, byTrigger ? -1 : 0);
        var b = new LoggingState("B", log);
        var machine = new SimpleStateMachine(s);
        // Ends the machine in the middle of its own Update, which must then notice and not start
        // the routine of B.
        b.EnterAction = _ => machine.End();
        if (byTrigger)
        {
            machine.AddTransition(s, "go", b);
        }
        else
        {
            machine.AddTransition(s, b);
        }

        var handler = NewHandler();
        machine.Start(handler);
        if (byTrigger)
        {
            machine.Update();
            machine.OnTrigger("go");
        }

        Take();
        machine.Update();
        Assert.False(machine.HasStarted);
        Assert.Same(s, machine.CurrentState);
        Assert.NotEqual(RoutineStatus.RUNNING, handler.Status);
        // The two cases log different lines before B is entered, so the comparison starts there. B
        // is exited once and "run B" is missing.
        Assert.Equal(["enter B", "exit B"], log.Skip(log.IndexOf("enter B")));

        // Two more frames give a routine started by mistake the chance to show itself in b.Steps.
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(0, b.Steps);
        Assert.NotEqual(RoutineStatus.RUNNING, handler.Status);
    }

    [Fact]
    public void EndDropsAPendingTransition()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition("go", b);
        machine.Start(NewHandler());
        machine.OnTrigger("go");
        machine.End();
        Assert.Null(machine.PendingTransition);
        machine.Start(NewHandler());
        machine.Update();
        // Had "go" outlived End, this first Update would have moved the new run to B.
        Assert.Same(s, machine.CurrentState);
    }

    [Fact]
    public void LaterTransitionsReplaceEarlierOnes()
    {
        var s = new LoggingState("S", log);
        var b = new LoggingState("B", log);
        var c = new LoggingState("C", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "go", b);
        machine.AddTransition(s, "go", c);
        // The machine need not be started for this, because the lookup happens as soon as the
        // trigger arrives.
        machine.OnTrigger("go");
        Assert.Same(c, machine.PendingTransition);
    }

    [Fact]
    public void CompareToOrdersByPriorityAlone()
    {
        var high = new StateMachineLayer(StatePriority.HIGH, new State());
        var low = new StateMachineLayer(StatePriority.LOW, new State());
        var otherLow = new StateMachineLayer(StatePriority.LOW, new State());
        // Higher priority compares as smaller, so an ascending sort puts it first.
        Assert.True(high.CompareTo(low) < 0);
        Assert.True(low.CompareTo(high) > 0);
        // Zero means equal priority, not the same layer. A sorted set using this order would treat
        // the two as duplicates.
        Assert.Equal(0, low.CompareTo(otherLow));
        Assert.True(new MultiLayerStateMachine().CompareTo(low) > 0);
    }
}

/// <summary>
/// Tests the handler without a machine. Run takes its first step at once, and each later step comes
/// from the engine, once a frame.
/// </summary>
public sealed class RoutineHandlerTests : StateMachineTestBase
{
    /// <summary>
    /// Waits n frames and ends. With 0 it ends on its first step without yielding.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            yield return null;
        }
    }

    [Fact]
    public void StatusFollowsRunFinishAndStop()
    {
        var handler = NewHandler();
        handler.Stop();
        // Stopping a handler that has never run anything changes nothing, whereas stopping a
        // finished one below does turn it into STOPPED.
        Assert.Equal(RoutineStatus.CREATED, handler.Status);

        handler.Run(Frames(0));
        Assert.Equal(RoutineStatus.FINISHED, handler.Status);
        handler.Stop();
        Assert.Equal(RoutineStatus.STOPPED, handler.Status);

        // The first wait is reached inside Run and the second in the first Step, so the routine
        // ends in the second Step.
        handler.Run(Frames(2));
        Assert.Equal(RoutineStatus.RUNNING, handler.Status);
        engine.Step(1f / 60f);
        Assert.Equal(RoutineStatus.RUNNING, handler.Status);
        engine.Step(1f / 60f);
        Assert.Equal(RoutineStatus.FINISHED, handler.Status);
    }

    [Fact]
    public void RunStopsThePreviousRoutineAndBranchesAreIndependent()
    {
        var handler = NewHandler();
        var first = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                first++;
                yield return null;
            }
        }

        handler.Run(Counting());
        handler.Run(Frames(5));
        // Run has already stepped the counter once by now, so the check is that it does not grow,
        // not that it is zero.
        var before = first;
        engine.Step(1f / 60f);
        Assert.Equal(before, first);

        // A branch shares the holder but has its own routine and status. Its finished run leaves
        // the parent's Frames(5) going.
        var branch = handler.Branch();
        Assert.Equal(RoutineStatus.CREATED, branch.Status);
        Assert.Same(handler.Holder, branch.Holder);
        branch.Run(Frames(0));
        Assert.Equal(RoutineStatus.RUNNING, handler.Status);
    }

    [Fact]
    public void RunsOneAfterAnotherEachRunOnceAFrameAndARunAskedFromInsideOneReplacesIt()
    {
        var handler = NewHandler();
        // One counter per routine: 0 for the run that finishes, 1 for the one stopped from
        // outside, 2 for the one that asks for its own replacement and 3 for that replacement.
        var counts = new int[4];
        IEnumerator Counting(int index, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                counts[index]++;
                yield return null;
            }
        }

        IEnumerator Replacing()
        {
            yield return null;
            // The call stops the routine it is made from, but an iterator cannot be cut off in the
            // middle of a step. The code up to the next yield still runs and raises counts[2] to
            // 1; the line after that yield is never reached.
            handler.Run(Counting(3, 100));
            counts[2]++;
            yield return null;
            counts[2]++;
        }

        // A finished run, then a stopped one: the next runs are stepped once a frame each, whatever handle they use.
        handler.Run(Counting(0, 1));
        engine.Step(1f / 60f);
        Assert.Equal(RoutineStatus.FINISHED, handler.Status);
        handler.Run(Counting(1, 100));
        engine.Step(1f / 60f);
        // One count from Run itself and one from the Step. Being stepped twice in a frame would
        // give 3.
        Assert.Equal(2, counts[1]);
        handler.Run(Replacing());
        engine.Step(1f / 60f);
        Assert.Equal(2, counts[1]);

        // The run asked for from inside the running one goes on; the one that asked is stopped where it was.
        Assert.Equal(1, counts[2]);
        // The replacement was stepped once by Run and not again in the same frame, although it was
        // added while the engine was stepping routines.
        Assert.Equal(1, counts[3]);
        Assert.Equal(RoutineStatus.RUNNING, handler.Status);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(1, counts[2]);
        Assert.Equal(3, counts[3]);
        // Only the replacement is left with the engine; the finished and stopped runs are gone.
        Assert.Equal(1, Velmor.Engine.Engine.RoutineCount);
    }

    [Fact]
    public void NestedWaitsOfTheStateRoutineAreHonoured()
    {
        var handler = NewHandler();
        // The state's routine is run directly, without a machine.
        handler.Run(new DelayState(1f).Update(null!));
        engine.RunFor(0.5f);
        Assert.Equal(RoutineStatus.RUNNING, handler.Status);
        // In total 1.1 seconds, a little over the delay of 1, so the result does not hang on the
        // exact frame in which the wait ends.
        engine.RunFor(0.6f);
        Assert.Equal(RoutineStatus.FINISHED, handler.Status);
    }
}
