using System.Collections;
using Velmor.Engine;

namespace Velmor.Helper.StateMachine;

/// <summary>How important a machine is; a lower number is more important.</summary>
public enum StatePriority
{
    HIGH = 0,
    MEDIUM = 1,
    LOW = 2,
    NONE = 3,
}

/// <summary>The status of a <see cref="RoutineHandler"/>.</summary>
public enum RoutineStatus
{
    /// <summary>The handler has never run a routine.</summary>
    CREATED = 0,

    /// <summary>A routine was started and has not ended.</summary>
    RUNNING = 1,

    /// <summary>The last routine ran to its end.</summary>
    FINISHED = 2,

    /// <summary>The last routine was stopped before its end.</summary>
    STOPPED = 3,
}

/// <summary>A state of a machine; its work is the routine returned by <see cref="Update"/>.</summary>
public interface IState
{
    void OnEnter(IStateMachine machine);

    void OnExit(IStateMachine machine);

    void OnTrigger(IStateMachine machine, string trigger);

    IEnumerator Update(IStateMachine machine);
}

public interface ITriggerable
{
    void OnTrigger(string name);
}

public interface IControllableMachine : ITriggerable
{
    bool HasStarted { get; }

    void Start(RoutineHandler handler);

    void End();

    void Update();
}

/// <summary>
/// A machine as its states and properties see it: ordered by priority, with named configuration values shared
/// by its owner and states, and prioritised output properties.
/// </summary>
public interface IComparableConfigurable : IComparable<IComparableConfigurable>
{
    StatePriority GetPriority();

    T GetConfigValue<T>(string name);

    void SetConfigValue<T>(string name, T value);

    T? GetProperty<T>()
        where T : class, IGeneralizedMultiStateProperty, new();
}

/// <summary>What a state receives: its machine, to read and write values, get properties and send triggers.</summary>
public interface IStateMachine : ITriggerable, IComparableConfigurable
{
}

/// <summary>The base state: does nothing on enter, exit and trigger, and its routine waits forever.</summary>
public class State : IState
{
    /// <summary>One wait object shared by every state's endless routine.</summary>
    private static readonly WaitForSeconds TwentySeconds = new(20f);

    public virtual void OnEnter(IStateMachine machine)
    {
    }

    public virtual void OnExit(IStateMachine machine)
    {
    }

    public virtual void OnTrigger(IStateMachine machine, string trigger)
    {
    }

    public virtual IEnumerator Update(IStateMachine machine)
    {
        while (true)
        {
            yield return TwentySeconds;
        }
    }
}

/// <summary>Runs one routine at a time on a scene component and reports how it stands.</summary>
public class RoutineHandler
{
    private readonly Behaviour _holder;
    private RoutineStatus _status = RoutineStatus.CREATED;
    private Coroutine? _routine;

    // The handle of the run stopped last, used again for the next run (this handler alone holds it).
    private Coroutine? _ended;
    private int _runId;
    private StateRoutine? _wrap;

    public RoutineHandler(Behaviour holder)
    {
        _holder = holder ?? throw new ArgumentNullException(nameof(holder));
    }

    public RoutineStatus Status => _status;

    public Behaviour Holder => _holder;

    /// <summary>A new handler on the same holder, with a status of its own.</summary>
    public RoutineHandler Branch() => new(_holder);

    /// <summary>
    /// Stops the routine running, if any, and runs the given one. The routine runs at once up to its first
    /// wait; one that ends without waiting has made the status FINISHED by the time this returns.
    /// </summary>
    public void Run(IEnumerator routine)
    {
        Stop();
        _status = RoutineStatus.RUNNING;
        var runId = ++_runId;

        // The wrapper of the last run is free once that run has ended (stopped just above, or finished), unless
        // the new run is asked for from inside it.
        var wrap = _wrap is { Stepping: false } idle ? idle : (_wrap = new StateRoutine(this));
        wrap.Begin(routine, runId);
        _routine = _holder.StartCoroutine(wrap, _ended);
        if (ReferenceEquals(_routine, _ended))
        {
            _ended = null;
        }
    }

    /// <summary>Stops the routine last started. The handle stays after a finish, so this turns FINISHED into STOPPED.</summary>
    public void Stop()
    {
        if (_routine == null)
        {
            return;
        }

        _holder.StopCoroutine(_routine);
        _ended = _routine;
        _routine = null;
        _runId++;
        _status = RoutineStatus.STOPPED;
    }

    /// <summary>
    /// Steps a state routine itself and hands each of its waits to the runner, so a routine that ends at once
    /// finishes inside Run; at its end it marks the status FINISHED, unless a later run has begun. One is kept per
    /// handler and used again run after run (a state is entered every few seconds).
    /// </summary>
    private sealed class StateRoutine : IEnumerator
    {
        private readonly RoutineHandler _handler;
        private IEnumerator? _routine;
        private int _runId;
        private object? _current;

        public StateRoutine(RoutineHandler handler)
        {
            _handler = handler;
        }

        /// <summary>True while the state routine is being stepped.</summary>
        public bool Stepping { get; private set; }

        public object? Current => _current;

        public void Begin(IEnumerator routine, int runId)
        {
            _routine = routine;
            _runId = runId;
            _current = null;
        }

        public bool MoveNext()
        {
            var routine = _routine;
            if (routine == null)
            {
                return false;
            }

            bool moved;
            Stepping = true;
            try
            {
                moved = routine.MoveNext();
                _current = moved ? routine.Current : null;
            }
            catch
            {
                // A routine that throws has ended, as it would inside an iterator.
                _routine = null;
                _current = null;
                throw;
            }
            finally
            {
                Stepping = false;
            }

            if (moved)
            {
                return true;
            }

            _routine = null;
            if (_runId == _handler._runId)
            {
                _handler._status = RoutineStatus.FINISHED;
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

/// <summary>
/// A machine with a current state, named transitions taken on triggers and automatic transitions taken when
/// the current state's routine ends; ticked once per frame by its owner.
/// </summary>
public abstract class AbstractStateMachine : IControllableMachine, IStateMachine
{
    public const int MAX_QUICK_UPDATES_PER_TICK = 20;
    public const string TooManyQuickUpdatesWarning = "Too many 'quick' updates";

    protected IState? _transitionTo;
    protected IState _currentState;
    protected IState _startingState;
    protected RoutineHandler? _routineHandler;
    protected bool _started;
    protected readonly Dictionary<string, Dictionary<IState, IState>> _namedTransitions = [];
    protected readonly Dictionary<string, IState> _namedAnyTransitions = [];
    protected readonly Dictionary<IState, IState> _transitions = new(ReferenceEqualityComparer.Instance);
    protected bool _reset = true;

    protected AbstractStateMachine(IState startingState)
    {
        _startingState = startingState ?? throw new ArgumentNullException(nameof(startingState));
        _currentState = startingState;
    }

    public IState CurrentState => _currentState;

    public IState StartingState => _startingState;

    public IState? PendingTransition => _transitionTo;

    public bool HasStarted => _started;

    /// <summary>A named transition from one state; replaces an entry for the same trigger and source.</summary>
    public void AddTransition(IState from, string transition, IState to)
    {
        if (!_namedTransitions.TryGetValue(transition, out var bySource))
        {
            bySource = new Dictionary<IState, IState>(ReferenceEqualityComparer.Instance);
            _namedTransitions[transition] = bySource;
        }

        bySource[from] = to;
    }

    /// <summary>A named transition from any state; replaces an entry for the same trigger.</summary>
    public void AddTransition(string transition, IState to) => _namedAnyTransitions[transition] = to;

    /// <summary>The automatic transition of <paramref name="from"/>, taken when its routine ends.</summary>
    public void AddTransition(IState from, IState to) => _transitions[from] = to;

    public virtual void Start(RoutineHandler handler)
    {
        if (_started)
        {
            return;
        }

        _routineHandler = handler ?? throw new ArgumentNullException(nameof(handler));
        _started = true;
        _reset = false;
        _currentState.OnEnter(this);
    }

    public virtual void End()
    {
        if (!_started)
        {
            return;
        }

        _started = false;
        _currentState.OnExit(this);
        Reset();
    }

    private void Reset()
    {
        if (_reset)
        {
            return;
        }

        _currentState = _startingState;
        _routineHandler?.Stop();
        _transitionTo = null;
        InternalReset();
        _reset = true;
    }

    /// <summary>The tick: takes a pending transition, drives the current state's routine, applies the properties.</summary>
    public void Update()
    {
        if (!_started)
        {
            return;
        }

        HandlePendingTransition();
        if (_started)
        {
            UpdateCurrentState();
        }

        ApplyProperties();
    }

    private bool HandlePendingTransition()
    {
        if (!HandleQuickTransition())
        {
            return false;
        }

        // The state just entered may have ended the machine; an ended machine runs no routine.
        if (_started)
        {
            _routineHandler!.Run(_currentState.Update(this));
        }

        return true;
    }

    private void UpdateCurrentState()
    {
        var handler = _routineHandler!;
        for (var pass = 0; pass < MAX_QUICK_UPDATES_PER_TICK; pass++)
        {
            switch (handler.Status)
            {
                case RoutineStatus.CREATED:
                    handler.Run(_currentState.Update(this));
                    break;
                case RoutineStatus.RUNNING:
                    return;
                case RoutineStatus.FINISHED:
                    OnStateFinished();
                    RunAfterStop(handler);
                    break;
                case RoutineStatus.STOPPED:
                    RunAfterStop(handler);
                    break;
            }

            // A state may end the machine from its routine or its OnEnter; the tick stops there.
            if (!_started)
            {
                return;
            }
        }

        PlatformLog.Warning(TooManyQuickUpdatesWarning);
    }

    private void RunAfterStop(RoutineHandler handler)
    {
        if (!HandlePendingTransition())
        {
            handler.Run(_currentState.Update(this));
        }
    }

    /// <summary>Exits the current state and enters the pending target, unless the exit itself moved the machine on.</summary>
    private bool HandleQuickTransition()
    {
        if (_transitionTo == null)
        {
            return false;
        }

        var target = _transitionTo;
        _transitionTo = null;
        var leaving = _currentState;
        leaving.OnExit(this);
        if (ReferenceEquals(_currentState, leaving) && _transitionTo == null)
        {
            _currentState = target;
            target.OnEnter(this);
        }

        return true;
    }

    private void OnStateFinished()
    {
        if (_transitionTo != null)
        {
            return;
        }

        _transitionTo = _transitions.TryGetValue(_currentState, out var next) ? next : _startingState;
    }

    public void OnTrigger(string trigger)
    {
        var reference = _transitionTo ?? _currentState;
        IState? target = null;
        if (_namedTransitions.TryGetValue(trigger, out var bySource) && bySource.TryGetValue(reference, out var named))
        {
            target = named;
        }
        else if (_namedAnyTransitions.TryGetValue(trigger, out var any))
        {
            target = any;
        }

        if (target == null)
        {
            reference.OnTrigger(this, trigger);
            return;
        }

        HandleQuickTransition();
        _transitionTo = target;
    }

    public int CompareTo(IComparableConfigurable? other) => other == null ? 1 : ((int)GetPriority()).CompareTo((int)other.GetPriority());

    public abstract StatePriority GetPriority();

    protected abstract void InternalReset();

    public abstract T GetConfigValue<T>(string name);

    public abstract void SetConfigValue<T>(string name, T value);

    public abstract T? GetProperty<T>()
        where T : class, IGeneralizedMultiStateProperty, new();

    protected abstract void ApplyProperties();
}

/// <summary>Reads typed values out of a configuration map.</summary>
internal static class ConfigValues
{
    public static bool TryRead<T>(Dictionary<string, object?> map, string name, out T value)
    {
        if (!map.TryGetValue(name, out var stored))
        {
            value = default!;
            return false;
        }

        value = Cast<T>(name, stored);
        return true;
    }

    public static T Read<T>(Dictionary<string, object?> map, string name)
    {
        if (!map.TryGetValue(name, out var stored))
        {
            throw new KeyNotFoundException("State machine configuration value '" + name + "' was never set.");
        }

        return Cast<T>(name, stored);
    }

    private static T Cast<T>(string name, object? stored)
    {
        if (stored is T typed)
        {
            return typed;
        }

        if (stored == null && default(T) == null)
        {
            return default!;
        }

        throw new InvalidCastException("State machine configuration value '" + name + "' holds " + (stored?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name + ".");
    }
}
