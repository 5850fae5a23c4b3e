/*
 * Checks how a master state machine ticks several layers and settles which layer's value a shared
 * property takes. The tests build a master, add layers, call Start, send triggers and call Update,
 * then compare what Take drains from the shared log. A trigger with a matching transition is held
 * until the next Update, and property changes made by Set or Unset reach the log when Update, End
 * or a direct Apply writes them out. Since Take empties the log, a call to it between steps limits
 * the next comparison to what happened after it.
 */
using Velmor.Helper.StateMachine;

namespace Velmor.Tests.core.statemachine;

public sealed class MultiLayerStateMachineTests : StateMachineTestBase
{
    private MultiLayerStateMachine NewMaster()
    {
        var master = new MultiLayerStateMachine();
        // The flag and speed properties look up "log" on the machine when they are applied, so
        // without this value the first application would throw KeyNotFoundException.
        master.SetConfigValue("log", log);
        return master;
    }

    /// <summary>
    /// Drops the enter, exit and run lines. The match on "default" is exact, so "speed default" is
    /// dropped as well.
    /// </summary>
    private static IEnumerable<string> Applies(IEnumerable<string> lines) => lines.Where(l => l.StartsWith("apply", StringComparison.Ordinal) || l == "default");

    [Fact]
    public void TheMostImportantLayerWinsAndUnsettingFallsBackInOrder()
    {
        var master = NewMaster();
        var high = new StatusStateMachine(StatePriority.HIGH);
        var low = new StatusStateMachine(StatePriority.LOW);
        high.AddStatusState("block", new FlagState("H", log, false), "unblock");
        low.AddStatusState("walk", new FlagState("L", log, true), "stop");
        master.AddLayer(low);
        master.AddLayer(high);
        master.Start(NewHandler());

        // Both states are entered in the same tick, H holding false at HIGH and L holding true at
        // LOW, yet one line is logged: the value of the more important layer.
        master.OnTrigger("walk");
        master.OnTrigger("block");
        master.Update();
        Assert.Equal(["apply False"], Applies(Take()));

        // Nothing was set or unset since the last tick, so the property is not written out again.
        master.Update();
        Assert.Empty(Applies(Take()));

        // Leaving H unsets the HIGH entry. The LOW entry was kept all along, so true comes back
        // without L being entered again.
        master.OnTrigger("unblock");
        master.Update();
        Assert.Equal(["apply True"], Applies(Take()));

        // With the last entry gone there is no value to fall back to, so the default is applied.
        master.OnTrigger("stop");
        master.Update();
        Assert.Equal(["default"], Applies(Take()));
    }

    /// <summary>
    /// Entries are keyed by priority, not by machine, so two layers of equal priority overwrite and
    /// remove each other's value.
    /// </summary>
    [Fact]
    public void MachinesOfOnePriorityShareOneEntry()
    {
        var master = NewMaster();
        var first = new StateMachineLayer(StatePriority.MEDIUM, new State());
        var second = new StateMachineLayer(StatePriority.MEDIUM, new State());
        master.AddLayer(first);
        master.AddLayer(second);
        var flag = master.GetProperty<FlagProperty>()!;

        flag.Set(first, true);
        // Replaces the true written by the first layer, which leaves a count of 1 and false as the
        // outcome.
        flag.Set(second, false);
        Assert.Equal(1, flag.Count);
        flag.Apply(master);
        Assert.Equal(["apply False"], Take());

        // The first layer's Unset removes the entry that the second layer wrote last, so the count
        // drops to 0 and the default follows.
        flag.Unset(first);
        Assert.Equal(0, flag.Count);
        flag.Apply(master);
        Assert.Equal(["default"], Take());
    }

    [Fact]
    public void SettingTheHeldValueAgainAppliesNothing()
    {
        var master = NewMaster();
        var layer = new StateMachineLayer(StatePriority.LOW, new State());
        master.AddLayer(layer);
        master.Start(NewHandler());
        var flag = master.GetProperty<FlagProperty>()!;
        // This first value does count as a change; its "apply True" line is drained here so that
        // the loop starts from an empty log.
        flag.Set(layer, true);
        master.Update();
        Take();

        for (var i = 0; i < 5; i++)
        {
            flag.Set(layer, true);
            // Checked before the tick, because Update would clear a pending change and hide that
            // Set had raised one.
            Assert.False(flag.Changed);
            master.Update();
        }

        Assert.Empty(Take());
    }

    /// <summary>
    /// Each row lists changes made before a single tick and the one log line expected from it. The
    /// second row ends in "default" although its true and false were never applied, and the third
    /// starts by unsetting a value that was never set.
    /// </summary>
    public static TheoryData<string[], string> ChangeBursts() => new()
    {
        { ["set True", "unset", "set False"], "apply False" },
        { ["set True", "set False", "unset"], "default" },
        { ["unset", "set True", "set True"], "apply True" },
    };

    [Theory]
    [MemberData(nameof(ChangeBursts))]
    public void SeveralChangesBetweenTwoTicksApplyOnceWithTheLastOutcome(string[] changes, string applied)
    {
        var master = NewMaster();
        var layer = new StateMachineLayer(StatePriority.LOW, new State());
        master.AddLayer(layer);
        master.Start(NewHandler());
        var flag = master.GetProperty<FlagProperty>()!;

        foreach (var change in changes)
        {
            if (change == "unset")
            {
                flag.Unset(layer);
            }
            else
            {
                // For "set False" the comparison yields false, which is the value to store.
                flag.Set(layer, change == "set True");
            }
        }

        master.Update();
        Assert.Equal([applied], Take());
    }

    [Fact]
    public void EndingTheMasterAppliesEachDefaultOnceAndForgetsTheProperties()
    {
        var master = NewMaster();
        var layer = new StatusStateMachine(StatePriority.MEDIUM);
        var other = new StateMachineLayer(StatePriority.LOW, new State());
        layer.AddStatusState("on", new FlagState("F", log, true), "off");
        master.AddLayer(layer);
        master.AddLayer(other);
        master.Start(NewHandler());
        // Requested before the tick in which F first asks for the flag property, which matches
        // "speed" standing before "apply" in the expected log.
        var speed = master.GetProperty<SpeedProperty>()!;
        speed.Set(other, (1f, 2f));
        master.OnTrigger("on");
        // The layers run first and the properties are applied after them, so a value set in
        // OnEnter takes effect in the same tick.
        master.Update();
        var flag = master.GetProperty<FlagProperty>();
        Assert.Equal(["enter F", "run F", "speed 1,2", "apply True"], Take());

        // F's exit already unsets its flag, yet "default" appears once, after the exit line. The
        // speed value is still set at this point and gets its default too.
        master.End();
        Assert.Equal(["exit F", "speed default", "default"], Take());
        Assert.False(master.HasStarted);

        // Ending drops the property objects, so a reference kept from before End no longer belongs
        // to the machine; states have to ask for the property again. The restarted layer is not in
        // F, hence no flag line.
        master.Start(NewHandler());
        Assert.NotSame(flag, master.GetProperty<FlagProperty>());
        master.Update();
        Assert.Empty(Applies(Take()));
    }

    /// <summary>
    /// What a layer does with a trigger depends on its current state: a matching transition
    /// consumes it, otherwise the state's OnTrigger receives it.
    /// </summary>
    [Fact]
    public void ATriggerReachesEveryLayer()
    {
        var master = NewMaster();
        var a = new LoggingState("A", log);
        var b = new LoggingState("B", log);
        var target = new LoggingState("T", log);
        var moving = new StateMachineLayer(StatePriority.HIGH, a);
        var staying = new StateMachineLayer(StatePriority.LOW, b);
        moving.AddTransition(a, "go", target);
        master.AddLayer(moving);
        master.AddLayer(staying);
        master.Start(NewHandler());
        master.Update();
        Take();

        // A has a transition for "go", so A logs no trigger line and the move waits for the next
        // Update. B has none and is told at once.
        master.OnTrigger("go");
        Assert.Equal(["trigger B go"], Take());
        master.Update();
        Assert.Equal(["exit A", "enter T", "run T"], Take());
        Assert.Same(target, moving.CurrentState);
        Assert.Same(b, staying.CurrentState);
    }

    [Fact]
    public void LayersShareTheMastersValuesAndRunOnTheirOwnBranches()
    {
        var master = NewMaster();
        var a = new StateMachineLayer(StatePriority.HIGH, new LoggingState("A", log));
        var b = new StateMachineLayer(StatePriority.LOW, new LoggingState("B", log));
        master.AddLayer(a);
        master.AddLayer(b);
        // Written through one layer and read through the other, so the value is held in common and
        // not per layer.
        a.SetConfigValue("speed", 3.5f);
        Assert.Equal(3.5f, b.GetConfigValue<float>("speed"));
        Assert.Same(a.GetProperty<FlagProperty>(), b.GetProperty<FlagProperty>());

        var handler = NewHandler();
        master.Start(handler);
        // Starting a started master has no effect; otherwise the enter lines would show up twice.
        master.Start(handler);
        master.Update();
        Assert.Equal(["enter A", "enter B", "run A", "run B"], Take());
        // The handler passed in is still CREATED after a tick, so the layers' routines were not
        // run on it directly.
        Assert.Equal(RoutineStatus.CREATED, handler.Status);
    }

    [Fact]
    public void ConfigurationReadsFailClearlyForMissingOrMistypedValues()
    {
        var master = NewMaster();
        master.SetConfigValue("count", 3);
        // A stored null is different from a missing key: it reads as null for a reference type,
        // but as int it throws InvalidCastException and not KeyNotFoundException.
        master.SetConfigValue<object?>("controller", null);
        Assert.Equal(3, master.GetConfigValue<int>("count"));
        Assert.Null(master.GetConfigValue<string>("controller"));
        Assert.Contains("never", Assert.Throws<KeyNotFoundException>(() => master.GetConfigValue<int>("missing")).Message);
        Assert.Throws<InvalidCastException>(() => master.GetConfigValue<bool>("count"));
        Assert.Throws<InvalidCastException>(() => master.GetConfigValue<int>("controller"));
    }

    [Fact]
    public void StartActionsRunOnEachStartFromNotStarted()
    {
        var starts = 0;
        var layer = new StatusStateMachine(StatePriority.MEDIUM);
        layer.AddStartCheck(() => starts++);
        layer.AddStartCheck(() => log.Add("second check"));
        new MultiLayerStateMachine().AddLayer(layer);

        var handler = NewHandler();
        layer.Start(handler);
        // The layer is already started, so its start actions are skipped and the count stays at 1.
        layer.Start(handler);
        Assert.Equal(1, starts);
        Assert.Equal(["second check"], Take());

        // End puts the layer back to not started, which lets the next Start run the actions again
        // and raises the count to 2.
        layer.End();
        layer.Start(handler);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void StatusesSwitchDirectlyAndAForeignOutTriggerReachesTheCurrentState()
    {
        var master = NewMaster();
        var layer = new StatusStateMachine(StatePriority.MEDIUM);
        var sleeping = new LoggingState("Sleep", log);
        var eating = new LoggingState("Eat", log);
        layer.AddStatusState("sleep", sleeping, "wake");
        layer.AddStatusState("eat", eating, "full");
        master.AddLayer(layer);
        master.Start(NewHandler());

        master.OnTrigger("sleep");
        master.Update();
        // Sent while Sleep is current and without "wake" first: a status can be entered straight
        // from another one.
        master.OnTrigger("eat");
        master.Update();
        Assert.Same(eating, layer.CurrentState);
        Take();

        // "wake" leads out of Sleep, not out of Eat. With Eat current it matches no transition, so
        // it is handed to Eat as an ordinary trigger and nothing is left pending.
        master.OnTrigger("wake");
        Assert.Equal(["trigger Eat wake"], Take());
        Assert.Null(layer.PendingTransition);

        // Eat's own out trigger leads back to the layer's starting state.
        master.OnTrigger("full");
        master.Update();
        Assert.Same(layer.StartingState, layer.CurrentState);
    }
}
