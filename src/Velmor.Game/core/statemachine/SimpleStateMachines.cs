using System.Collections;
using Velmor.Engine;

namespace Velmor.Helper.StateMachine;

/// <summary>A machine that stands alone, with its own configuration values and its own properties.</summary>
public class SimpleStateMachine : AbstractStateMachine
{
    private readonly PropertyTable _properties = new();
    private readonly Dictionary<string, object?> _outsideVariables = [];

    public SimpleStateMachine(IState startingState)
        : base(startingState)
    {
    }

    public override StatePriority GetPriority() => StatePriority.NONE;

    /// <summary>The value stored under the name; fails when none is stored or it is not a <typeparamref name="T"/>.</summary>
    public override T GetConfigValue<T>(string name) => ConfigValues.Read<T>(_outsideVariables, name);

    public override void SetConfigValue<T>(string name, T value) => _outsideVariables[name] = value;

    /// <summary>Its own property of type <typeparamref name="T"/>, made on first request and kept until the machine resets.</summary>
    public override T? GetProperty<T>()
        where T : class => _properties.Get<T>();

    protected override void InternalReset() => _properties.ResetAndForget(this);

    protected override void ApplyProperties() => _properties.ApplyAll(this);
}

/// <summary>
/// A machine meant to run inside another machine's state: its own configuration values come first, then its
/// master's; its priority and its properties are the master's.
/// </summary>
public class SimpleStateMachineWithMaster : AbstractStateMachine
{
    private readonly Dictionary<string, object?> _outsideVariables = [];
    private IComparableConfigurable? _master;

    public SimpleStateMachineWithMaster(IState startingState)
        : base(startingState)
    {
    }

    public IComparableConfigurable? Master => _master;

    public void SetMaster(IComparableConfigurable master) => _master = master;

    public override StatePriority GetPriority() => _master?.GetPriority() ?? StatePriority.NONE;

    /// <summary>Its own value, else the master's, else (with no master) the type's zero value.</summary>
    public override T GetConfigValue<T>(string name)
    {
        if (ConfigValues.TryRead<T>(_outsideVariables, name, out var own))
        {
            return own;
        }

        return _master != null ? _master.GetConfigValue<T>(name) : default!;
    }

    /// <summary>Stores the value in this machine only; the master's values are never written.</summary>
    public override void SetConfigValue<T>(string name, T value) => _outsideVariables[name] = value;

    public override T? GetProperty<T>()
        where T : class => _master?.GetProperty<T>();

    protected override void InternalReset()
    {
    }

    protected override void ApplyProperties()
    {
    }
}

/// <summary>A state that waits a fixed time of game time and ends; with an automatic transition it is a timed pause.</summary>
public class DelayState : IState
{
    private readonly float _timeToDelay;

    public DelayState(float time)
    {
        _timeToDelay = time;
    }

    public void OnEnter(IStateMachine machine)
    {
    }

    public void OnExit(IStateMachine machine)
    {
    }

    public void OnTrigger(IStateMachine machine, string trigger)
    {
    }

    public IEnumerator Update(IStateMachine machine)
    {
        yield return new WaitForSeconds(_timeToDelay);
    }
}

/// <summary>
/// A state that runs a nested machine: starts it on enter, ends it on exit, hands it the triggers the outer
/// machine does not take, and ticks it once at once and then after the end of every frame.
/// </summary>
public class StateMachineRunnerState : IState
{
    private readonly RoutineHandler _routineHandler;
    private readonly AbstractStateMachine _stateMachine;

    public StateMachineRunnerState(RoutineHandler routineHandler, AbstractStateMachine stateMachine)
    {
        _routineHandler = routineHandler ?? throw new ArgumentNullException(nameof(routineHandler));
        _stateMachine = stateMachine ?? throw new ArgumentNullException(nameof(stateMachine));
    }

    public AbstractStateMachine StateMachine => _stateMachine;

    public void OnEnter(IStateMachine machine) => _stateMachine.Start(_routineHandler);

    public void OnExit(IStateMachine machine) => _stateMachine.End();

    public void OnTrigger(IStateMachine machine, string trigger) => _stateMachine.OnTrigger(trigger);

    public IEnumerator Update(IStateMachine machine)
    {
        while (true)
        {
            _stateMachine.Update();
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
