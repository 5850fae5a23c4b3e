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
/// The status layer's owner: what the character is busy with. Until the free, task and moment behaviours come,
/// the layer holds only its plain starting state.
/// </summary>
public class CharacterBehaviourStatus : Behaviour, IStateMachineLayerOwner<CharacterElementNode>
{
    private List<IStatusBehaviour> _behaviours = [];

    public StateMachineLayer InitLayer(CharacterElementNode initFor)
    {
        var layer = new StatusStateMachine(StatePriority.MEDIUM, new State());
        _behaviours = [.. GetComponentsInChildren<Component>(true).OfType<IStatusBehaviour>()];
        foreach (var behaviour in _behaviours)
        {
            behaviour.InsertInto(layer);
        }

        return layer;
    }

    public void ConfigureLayer(StateMachineLayer layer)
    {
        foreach (var behaviour in _behaviours)
        {
            behaviour.Configure();
        }
    }
}
