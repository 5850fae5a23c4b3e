namespace Velmor.Helper.StateMachine;

/// <summary>The view of a property that masters use without knowing its value type.</summary>
public interface IGeneralizedMultiStateProperty
{
    void Reset(IComparableConfigurable machine);

    void Apply(IComparableConfigurable machine);
}

/// <summary>
/// An output that several machines drive: each machine sets or unsets its value, and at the master's tick the
/// value of the most important machine that holds one is put into effect (or the default when none does).
/// Machines of one priority share one entry. Values are compared with the type's default equality, so value
/// types and records compare by their contents.
/// </summary>
public abstract class MultiStateProperty<T> : IGeneralizedMultiStateProperty
{
    // The held values by machine priority, most important first; machines of one priority share one entry. A
    // property has a holder per layer at most (a handful), and a layer sets and unsets its values at every change
    // of state: a plain list keeps that without a node per value or an enumerator per look.
    private readonly List<KeyValuePair<IComparableConfigurable, T>> _held = [];
    protected bool _changed;

    public bool Changed => _changed;

    public int Count => _held.Count;

    /// <summary>The machines that hold a value now, most important first, with the value each holds.</summary>
    public IEnumerable<KeyValuePair<IComparableConfigurable, T>> Holders => _held;

    public void Set(IComparableConfigurable m, T value)
    {
        var index = Find(m, out var found);
        if (found)
        {
            if (EqualityComparer<T>.Default.Equals(_held[index].Value, value))
            {
                return;
            }

            // The machine asking now takes the entry of its priority over.
            _held[index] = new KeyValuePair<IComparableConfigurable, T>(m, value);
        }
        else
        {
            _held.Insert(index, new KeyValuePair<IComparableConfigurable, T>(m, value));
        }

        _changed = true;
    }

    public virtual void Unset(IComparableConfigurable m)
    {
        var index = Find(m, out var found);
        if (found)
        {
            _held.RemoveAt(index);
            _changed = true;
        }
    }

    // Where the entry of the machine's priority is, or where it would go.
    private int Find(IComparableConfigurable m, out bool found)
    {
        ArgumentNullException.ThrowIfNull(m);
        for (var i = 0; i < _held.Count; i++)
        {
            var order = _held[i].Key.CompareTo(m);
            if (order >= 0)
            {
                found = order == 0;
                return i;
            }
        }

        found = false;
        return _held.Count;
    }

    public virtual void Apply(IComparableConfigurable machine)
    {
        if (!_changed)
        {
            return;
        }

        if (_held.Count > 0)
        {
            InternalApply(machine, _held[0].Value);
        }
        else
        {
            InternalApplyDefault(machine);
        }

        _changed = false;
    }

    public virtual void Reset(IComparableConfigurable machine)
    {
        if (_held.Count > 0)
        {
            _held.Clear();
            _changed = true;
            InternalApplyDefault(machine);
        }
        else if (_changed)
        {
            InternalApplyDefault(machine);
        }
    }

    /// <summary>Marks the property changed, so the next <see cref="Apply"/> applies again.</summary>
    public void SetAsChanged() => _changed = true;

    /// <summary>Puts a value into effect on the owner.</summary>
    protected abstract void InternalApply(IComparableConfigurable machine, T value);

    /// <summary>Puts the property's default into effect on the owner.</summary>
    protected abstract void InternalApplyDefault(IComparableConfigurable machine);
}

/// <summary>Properties of one machine, one object per type, kept in the order they were first asked for.</summary>
internal sealed class PropertyTable
{
    private readonly Dictionary<Type, IGeneralizedMultiStateProperty> _byType = [];
    private readonly List<IGeneralizedMultiStateProperty> _inOrder = [];

    public T Get<T>()
        where T : class, IGeneralizedMultiStateProperty, new()
    {
        if (_byType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = new T();
        _byType[typeof(T)] = made;
        _inOrder.Add(made);
        return made;
    }

    /// <summary>
    /// Applies the properties there are when it starts, in order, even if applying one asks for a new property or
    /// forgets them all. Runs every frame of every character: the list is copied into a buffer kept for it (a nested
    /// call, which cannot share that buffer, makes its own copy).
    /// </summary>
    public void ApplyAll(IComparableConfigurable machine)
    {
        if (_applying)
        {
            foreach (var property in _inOrder.ToArray())
            {
                property.Apply(machine);
            }

            return;
        }

        var count = _inOrder.Count;
        if (_applyBuffer.Length < count)
        {
            _applyBuffer = new IGeneralizedMultiStateProperty[Math.Max(count, _applyBuffer.Length * 2)];
        }

        _inOrder.CopyTo(_applyBuffer);
        _applying = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                _applyBuffer[i].Apply(machine);
            }
        }
        finally
        {
            _applying = false;
            Array.Clear(_applyBuffer, 0, count);
        }
    }

    private IGeneralizedMultiStateProperty[] _applyBuffer = [];
    private bool _applying;

    public void ResetAndForget(IComparableConfigurable machine)
    {
        var all = _inOrder.ToArray();
        foreach (var property in all)
        {
            property.Reset(machine);
        }

        _byType.Clear();
        _inOrder.Clear();
    }
}

/// <summary>
/// Runs several machines as layers under one master: starts, ticks, triggers and ends them together, holds the
/// configuration values they all read, and owns the properties they all drive.
/// </summary>
public class MultiLayerStateMachine : IControllableMachine, IComparableConfigurable
{
    private readonly PropertyTable _properties = new();
    private readonly Dictionary<string, object?> _outsideVariables = [];
    private readonly List<StateMachineLayer> _layers = [];
    private bool _started;

    public bool HasStarted => _started;

    public IReadOnlyList<StateMachineLayer> Layers => _layers;

    /// <summary>Makes this machine the layer's master and appends it; layers are added before <see cref="Start"/>.</summary>
    public void AddLayer(StateMachineLayer layer)
    {
        layer.SetMaster(this);
        _layers.Add(layer);
    }

    /// <summary>Starts every layer in order, each with its own branch of the handler.</summary>
    public void Start(RoutineHandler handler)
    {
        if (_started)
        {
            return;
        }

        _started = true;
        foreach (var layer in _layers)
        {
            layer.Start(handler.Branch());
        }
    }

    public void End()
    {
        if (!_started)
        {
            return;
        }

        _started = false;
        foreach (var layer in _layers)
        {
            layer.End();
        }

        ResetProperties();
    }

    /// <summary>Ticks every layer in order, then applies the properties once all layers have moved.</summary>
    public void Update()
    {
        if (!_started)
        {
            return;
        }

        foreach (var layer in _layers)
        {
            layer.Update();
        }

        ApplyProperties();
    }

    /// <summary>Hands the trigger to every layer, started or not.</summary>
    public void OnTrigger(string trigger)
    {
        foreach (var layer in _layers)
        {
            layer.OnTrigger(trigger);
        }
    }

    public StatePriority GetPriority() => StatePriority.NONE;

    /// <summary>The value stored under the name; fails when none is stored or it is not a <typeparamref name="T"/>.</summary>
    public T GetConfigValue<T>(string name) => ConfigValues.Read<T>(_outsideVariables, name);

    public void SetConfigValue<T>(string name, T value) => _outsideVariables[name] = value;

    /// <summary>The shared property of type <typeparamref name="T"/>, made on first request and kept until <see cref="End"/>.</summary>
    public T? GetProperty<T>()
        where T : class, IGeneralizedMultiStateProperty, new() => _properties.Get<T>();

    public int CompareTo(IComparableConfigurable? other) => other == null ? 1 : ((int)GetPriority()).CompareTo((int)other.GetPriority());

    public void ResetProperties() => _properties.ResetAndForget(this);

    public void ApplyProperties() => _properties.ApplyAll(this);
}

/// <summary>A machine at a fixed priority inside a master, which holds its configuration values and properties.</summary>
public class StateMachineLayer : AbstractStateMachine
{
    protected readonly StatePriority _priority;
    protected IComparableConfigurable? _master;

    public StateMachineLayer(StatePriority priority, IState startingState)
        : base(startingState)
    {
        _priority = priority;
    }

    public IComparableConfigurable? Master => _master;

    public void SetMaster(IComparableConfigurable master) => _master = master;

    public override StatePriority GetPriority() => _priority;

    protected override void InternalReset()
    {
    }

    public override T GetConfigValue<T>(string name) => RequireMaster().GetConfigValue<T>(name);

    public override void SetConfigValue<T>(string name, T value) => RequireMaster().SetConfigValue(name, value);

    public override T? GetProperty<T>()
        where T : class => RequireMaster().GetProperty<T>();

    protected override void ApplyProperties()
    {
    }

    private IComparableConfigurable RequireMaster() =>
        _master ?? throw new InvalidOperationException("State machine layer at " + _priority + " has no master; add it to a MultiLayerStateMachine first.");
}

/// <summary>A layer whose states are statuses entered by one trigger and left by another.</summary>
public class StatusStateMachine : StateMachineLayer
{
    public StatusStateMachine(StatePriority priority)
        : this(priority, new State())
    {
    }

    public StatusStateMachine(StatePriority priority, IState startingState)
        : base(priority, startingState)
    {
    }

    /// <summary>Actions run, in the order added, each time the layer starts from not started.</summary>
    public event Action? _onStart;

    /// <summary>Enters <paramref name="state"/> on <paramref name="transitionIn"/> from any state; <paramref name="transitionOut"/> leads back to the starting state.</summary>
    public void AddStatusState(string transitionIn, IState state, string transitionOut)
    {
        AddTransition(transitionIn, state);
        AddTransition(state, transitionOut, _startingState);
    }

    public void AddStartCheck(Action onStart) => _onStart += onStart;

    public override void Start(RoutineHandler handler)
    {
        var wasStarted = HasStarted;
        base.Start(handler);
        if (!wasStarted)
        {
            _onStart?.Invoke();
        }
    }
}

/// <summary>A component that contributes a layer to its owner's master.</summary>
public interface IStateMachineLayerOwner<T>
{
    StateMachineLayer InitLayer(T initFor);

    void ConfigureLayer(StateMachineLayer layer);
}
