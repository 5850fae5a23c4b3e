using Velmor.Engine;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>A behaviour that inserts its status states into a status layer and configures itself afterwards.</summary>
public interface IStatusInsertable
{
    void InsertInto(StatusStateMachine machine);

    void Configure();
}

/// <summary>A status behaviour (free, task, moment).</summary>
public interface IStatusBehaviour : IStatusInsertable
{
}

/// <summary>A mode behaviour (editing, dialogue, scripted scene).</summary>
public interface IStatusMode : IStatusInsertable
{
}

/// <summary>The mode layer's owner: what the game imposes on the character from outside.</summary>
public class CharacterModeStatus : Behaviour, IStateMachineLayerOwner<CharacterElementNode>
{
    private List<IStatusMode> _modes = [];

    public StateMachineLayer InitLayer(CharacterElementNode initFor)
    {
        var layer = new StatusStateMachine(StatePriority.HIGH, new State());
        _modes = [.. GetComponentsInChildren<Component>(true).OfType<IStatusMode>()];
        foreach (var mode in _modes)
        {
            mode.InsertInto(layer);
        }

        return layer;
    }

    public void ConfigureLayer(StateMachineLayer layer)
    {
        foreach (var mode in _modes)
        {
            mode.Configure();
        }
    }
}

/// <summary>
/// The status layer's owner: what the character is busy with. The free behaviour gives the layer its plain
/// starting state and is configured first; the job and moment behaviours follow.
/// </summary>
public class CharacterBehaviourStatus : Behaviour, IStateMachineLayerOwner<CharacterElementNode>
{
    public CharacterBehaviourFree? _freeBehaviour;
    private List<IStatusBehaviour> _behaviours = [];

    public StateMachineLayer InitLayer(CharacterElementNode initFor)
    {
        _freeBehaviour ??= GetComponentInChildren<CharacterBehaviourFree>(true);
        var layer = new StatusStateMachine(StatePriority.MEDIUM, _freeBehaviour?.GetState() ?? new State());
        _freeBehaviour?.SetMasterMachine(layer);
        _behaviours = [.. GetComponentsInChildren<Component>(true).OfType<IStatusBehaviour>()];
        foreach (var behaviour in _behaviours)
        {
            behaviour.InsertInto(layer);
        }

        return layer;
    }

    public void ConfigureLayer(StateMachineLayer layer)
    {
        if (_freeBehaviour != null)
        {
            _freeBehaviour.RegisterObservers();
            _freeBehaviour.OnNarrativeMissionsUpdate();
        }

        foreach (var behaviour in _behaviours)
        {
            if (!ReferenceEquals(behaviour, _freeBehaviour))
            {
                behaviour.Configure();
            }
        }
    }
}
