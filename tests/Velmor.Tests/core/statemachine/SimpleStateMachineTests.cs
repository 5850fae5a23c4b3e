/*
 * Checks machines that run on their own or nested inside a state of an outer layer. In the nested
 * setup, triggers enter at the master, pass through the layer and its runner state, and reach the
 * nested machine if the layer has no transition for them. Values, priority and properties are
 * looked up the other way, from the nested machine towards its master. The standalone tests cover
 * a machine without a master, a reset through End and a timed pause.
 */
using System.Numerics;
using Velmor.Helper.StateMachine;

namespace Velmor.Tests.core.statemachine;

public sealed class SimpleStateMachineTests : StateMachineTestBase
{
    /// <summary>An outer layer whose "nested" status runs a machine with master inside a runner state.</summary>
    private (MultiLayerStateMachine Master, StatusStateMachine Layer, SimpleStateMachineWithMaster Nested, LoggingState NestedStart, LoggingState NestedOther) BuildNested()
    {
        var master = new MultiLayerStateMachine();
        master.SetConfigValue("log", log);
        var layer = new StatusStateMachine(StatePriority.MEDIUM);
        master.AddLayer(layer);

        var nestedStart = new LoggingState("N0", log);
        var nestedOther = new LoggingState("N1", log);
        var nested = new SimpleStateMachineWithMaster(nestedStart);
        // Links the nested machine to the layer, which is where its priority, its properties and
        // values it does not hold itself, such as "log", come from.
        nested.SetMaster(layer);
        nested.AddTransition(nestedStart, "inner", nestedOther);

        // The nested machine gets a handler of its own, so its routine advances with engine steps.
        layer.AddStatusState("nested", new StateMachineRunnerState(NewHandler(), nested), "leave");
        layer.AddTransition("outer", new LoggingState("Outer", log));
        master.Start(NewHandler());
        master.Update();
        // Drains whatever the start logged, so a test sees just the lines it causes.
        Take();
        return (master, layer, nested, nestedStart, nestedOther);
    }

    [Fact]
    public void ARunnerStateStartsTheNestedMachineAfreshOnEveryEntry()
    {
        var (master, _, nested, nestedStart, nestedOther) = BuildNested();

        master.OnTrigger("nested");
        master.Update();
        Assert.Equal(["enter N0", "run N0"], Take());

        master.OnTrigger("inner");
        // The engine step alone carries out the nested transition; the master is not ticked here.
        engine.Step(1f / 60f);
        Assert.Equal(["exit N0", "enter N1", "run N1"], Take());
        Assert.Same(nestedOther, nested.CurrentState);

        // Leaving the status ends the nested machine: N1 is exited and the current state goes back
        // to N0 without N0 being entered.
        master.OnTrigger("leave");
        master.Update();
        Assert.Equal(["exit N1"], Take());
        Assert.False(nested.HasStarted);
        Assert.Same(nestedStart, nested.CurrentState);

        // The nested machine is stopped, so a trigger it would otherwise know is neither logged
        // nor kept for the next entry.
        master.OnTrigger("inner");
        Assert.Empty(Take());
        Assert.Null(nested.PendingTransition);

        // Entry begins at N0 again, although the machine was in N1 when it was left.
        master.OnTrigger("nested");
        master.Update();
        Assert.Equal(["enter N0", "run N0"], Take());
    }

    [Fact]
    public void TriggersTheOuterMachineKnowsNeverReachTheNestedOne()
    {
        var (master, _, nested, _, _) = BuildNested();
        master.OnTrigger("nested");
        master.Update();
        Take();

        // The layer has no transition for this trigger, so it travels through the runner state
        // down to N0.
        master.OnTrigger("unknown");
        Assert.Equal(["trigger N0 unknown"], Take());

        // The layer has a transition for "outer" and consumes it, so N0 logs no trigger line. At
        // the tick, leaving the runner state ends the nested machine first, which puts "exit N0"
        // before "enter Outer".
        master.OnTrigger("outer");
        Assert.Empty(Take());
        master.Update();
        Assert.Equal(["exit N0", "enter Outer", "run Outer"], Take());
        Assert.False(nested.HasStarted);
    }

    [Fact]
    public void NestedValuesHideTheMastersForNestedStatesOnly()
    {
        var (master, layer, nested, _, _) = BuildNested();
        master.SetConfigValue("speed", 1f);
        master.SetConfigValue("target", new Vector3(1, 2, 3));
        // Stored in the nested machine itself: it reads 9 while the layer still reads 1. "target"
        // is missing there and is found through the master.
        nested.SetConfigValue("speed", 9f);

        Assert.Equal(9f, nested.GetConfigValue<float>("speed"));
        Assert.Equal(1f, layer.GetConfigValue<float>("speed"));
        Assert.Equal(new Vector3(1, 2, 3), nested.GetConfigValue<Vector3>("target"));
        Assert.Equal(StatePriority.MEDIUM, nested.GetPriority());
        Assert.Same(master.GetProperty<FlagProperty>(), nested.GetProperty<FlagProperty>());
        // With a master linked, a key found nowhere throws instead of giving a default value.
        Assert.Throws<KeyNotFoundException>(() => nested.GetConfigValue<int>("missing everywhere"));
    }

    [Fact]
    public void PropertiesSetByNestedStatesAreAppliedAtTheMastersTick()
    {
        var (master, _, nested, _, _) = BuildNested();
        var flag = nested.GetProperty<FlagProperty>()!;
        // Set just records the value, even though the nested machine is not started. The property
        // belongs to the master, so the master's tick writes it out.
        flag.Set(nested, true);
        Assert.Empty(Take());
        master.Update();
        Assert.Equal(["apply True"], Take());
    }

    /// <summary>
    /// Without a master a missing key yields the type's default, such as 0, false or null, and no
    /// exception.
    /// </summary>
    [Fact]
    public void WithoutAMasterTheMachineAnswersZeroNoneAndNoProperty()
    {
        var machine = new SimpleStateMachineWithMaster(new State());
        Assert.Equal(StatePriority.NONE, machine.GetPriority());
        Assert.Null(machine.GetProperty<FlagProperty>());
        Assert.Equal(0, machine.GetConfigValue<int>("missing"));
        Assert.False(machine.GetConfigValue<bool>("missing"));
        Assert.Equal(Vector3.Zero, machine.GetConfigValue<Vector3>("missing"));
        Assert.Null(machine.GetConfigValue<object>("missing"));
        machine.SetConfigValue("name", "x");
        // The lenient answer covers missing keys; a stored value of the wrong type still throws.
        Assert.Throws<InvalidCastException>(() => machine.GetConfigValue<int>("name"));
    }

    [Fact]
    public void ASimpleMachineResetAppliesEachDefaultOnceThenForgetsItsProperties()
    {
        var s = new FlagState("S", log, true);
        var machine = new SimpleStateMachine(s);
        machine.SetConfigValue("log", log);
        machine.Start(NewHandler());
        machine.Update();
        Assert.Equal(["enter S", "run S", "apply True"], Take());
        var flag = machine.GetProperty<FlagProperty>();
        // Requested but never given a value, so End logs no "speed default" for it, yet this
        // object is replaced like the flag.
        var untouched = machine.GetProperty<SpeedProperty>();

        machine.End();
        Assert.Equal(["exit S", "default"], Take());

        Assert.NotSame(flag, machine.GetProperty<FlagProperty>());
        Assert.NotSame(untouched, machine.GetProperty<SpeedProperty>());
        // End forgets properties but keeps configuration values.
        Assert.Same(log, machine.GetConfigValue<List<string>>("log"));
        Assert.Equal(StatePriority.NONE, machine.GetPriority());
        Assert.Throws<KeyNotFoundException>(() => machine.GetConfigValue<int>("missing"));
    }

    [Fact]
    public void ADelayStateWithAnAutomaticTransitionIsATimedPause()
    {
        var s = new LoggingState("S", log);
        var pause = new DelayState(0.5f);
        var after = new LoggingState("After", log);
        var machine = new SimpleStateMachine(s);
        machine.AddTransition(s, "pause", pause);
        // Has no trigger: the transition is taken once the pause's routine has ended.
        machine.AddTransition(pause, after);
        machine.Start(NewHandler());
        machine.Update();
        machine.OnTrigger("pause");
        // Enters the pause before the loop, so that the counted frames cover the delay and not the
        // move into it.
        machine.Update();
        Take();

        var frames = 0;
        // The limit of 100 makes a pause that does not end fail the test instead of hanging it.
        while (!ReferenceEquals(machine.CurrentState, after) && frames < 100)
        {
            engine.Step(0.1f);
            machine.Update();
            frames++;
        }

        Assert.Same(after, machine.CurrentState);
        // 0.5 seconds in steps of 0.1 takes 5 frames; one more is accepted.
        Assert.InRange(frames, 5, 6);
    }
}
