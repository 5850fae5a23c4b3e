using System.Collections;
using Velmor.Engine;
using Velmor.Helper.StateMachine;

namespace Velmor.Tests.core.statemachine;

/// <summary>A plain behaviour that hosts the machines' routines.</summary>
public sealed class RoutineHolder : Behaviour
{
}

/// <summary>
/// A state that writes what happens to it into a shared log. Its routine waits the given number of frames and
/// ends (0: ends without waiting), or never ends when <see cref="Frames"/> is negative.
/// </summary>
public class LoggingState(string name, List<string> log, int frames = -1) : State
{
    public string Name { get; } = name;

    public int Frames { get; set; } = frames;

    /// <summary>Runs on exit, after the log line; tests send triggers from here.</summary>
    public Action<IStateMachine>? ExitAction { get; set; }

    public Action<IStateMachine>? EnterAction { get; set; }

    public int Steps { get; private set; }

    public override void OnEnter(IStateMachine machine)
    {
        log.Add("enter " + Name);
        EnterAction?.Invoke(machine);
    }

    public override void OnExit(IStateMachine machine)
    {
        log.Add("exit " + Name);
        ExitAction?.Invoke(machine);
    }

    public override void OnTrigger(IStateMachine machine, string trigger) => log.Add("trigger " + Name + " " + trigger);

    public override IEnumerator Update(IStateMachine machine)
    {
        log.Add("run " + Name);
        if (Frames < 0)
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        for (var i = 0; i < Frames; i++)
        {
            Steps++;
            yield return null;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A bool output whose applications are written into the log held by the master under "log".</summary>
public sealed class FlagProperty : MultiStateProperty<bool>
{
    protected override void InternalApply(IComparableConfigurable machine, bool value) =>
        machine.GetConfigValue<List<string>>("log").Add("apply " + value);

    protected override void InternalApplyDefault(IComparableConfigurable machine) =>
        machine.GetConfigValue<List<string>>("log").Add("default");
}

/// <summary>A second property kind, to check that properties are kept per type.</summary>
public sealed class SpeedProperty : MultiStateProperty<(float, float)>
{
    protected override void InternalApply(IComparableConfigurable machine, (float, float) value) =>
        machine.GetConfigValue<List<string>>("log").Add("speed " + value.Item1 + "," + value.Item2);

    protected override void InternalApplyDefault(IComparableConfigurable machine) =>
        machine.GetConfigValue<List<string>>("log").Add("speed default");
}

/// <summary>A state that holds a flag value while it is current, as the game's states do.</summary>
public sealed class FlagState(string name, List<string> log, bool value) : LoggingState(name, log)
{
    public override void OnEnter(IStateMachine machine)
    {
        base.OnEnter(machine);
        machine.GetProperty<FlagProperty>()!.Set(machine, value);
    }

    public override void OnExit(IStateMachine machine)
    {
        base.OnExit(machine);
        machine.GetProperty<FlagProperty>()!.Unset(machine);
    }
}

/// <summary>The engine, a holder and a shared log for one test.</summary>
public abstract class StateMachineTestBase : IDisposable
{
    protected readonly TestEngine engine;
    protected readonly RoutineHolder holder;
    protected readonly List<string> log = [];
    protected readonly MemoryLogSink platformLog = new();

    protected StateMachineTestBase()
    {
        engine = TestEngine.Start();
        holder = new GameObject("machine holder").AddComponent<RoutineHolder>();
        PlatformLog.AddSink(platformLog);
    }

    public void Dispose()
    {
        PlatformLog.RemoveSink(platformLog);
        engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected RoutineHandler NewHandler() => new(holder);

    protected List<string> Take()
    {
        var taken = log.ToList();
        log.Clear();
        return taken;
    }
}
