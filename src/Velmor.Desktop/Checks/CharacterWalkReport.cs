/*
 * Puts together a one-line snapshot of a character's state machines, movement and path following,
 * only reading from the objects it is given. The public Describe adds its sections from the
 * general to the particular and returns early, with a note in the text, when there is no behaviour
 * controller or no movement component. The private overload writes one state machine and calls
 * itself for a machine nested inside a state. Numbers are formatted with the invariant culture, so
 * the log reads the same on every system.
 */
using System.Globalization;
using System.Text;
using Velmor.Characters;
using Velmor.Characters.Properties;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.StateMachine;

namespace Velmor.Desktop.Checks;

/// <summary>
/// What a character's behaviour is doing, in one line for the log: each layer's state (and the inner state of a
/// status that runs its own machine), the movement layer's destination and path, whether movement is enabled and
/// which layers hold it, and the game's time scale. Written when a check waits in vain for a character to walk.
/// </summary>
internal static class CharacterWalkReport
{
    public static string Describe(CharacterElementNode node)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"character {node.CharacterId} at ({node.Transform.Position.X:0.00}, {node.Transform.Position.Y:0.00})");
        text.Append(CultureInfo.InvariantCulture, $", busy={node.IsBusy}, time scale {Time.TimeScale:0.##}");
        // The controller may sit on the node itself or on one of its children; the node is tried
        // first.
        var controller = node.GetComponent<CharacterBehaviourController>() ?? node.GetComponentInChildren<CharacterBehaviourController>(true);
        var machine = controller?.StateMachine;
        if (controller == null || machine == null)
        {
            // A controller that has no state machine yet is reported in the same words as a
            // missing controller.
            return text.Append(", no behaviour controller").ToString();
        }

        text.Append(CultureInfo.InvariantCulture, $", behaviour running={controller.IsRunning} started={machine.HasStarted}");
        foreach (var layer in machine.Layers)
        {
            text.Append(CultureInfo.InvariantCulture, $"; {layer.GetPriority()} layer: {Describe(layer)}");
        }

        // Lists each holder as priority=value. Empty brackets mean either that no layer holds the
        // movement or that the machine has no such property.
        var holders = machine.GetProperty<PropertyMovementEnable>()?.Holders.Select(h => h.Key.GetPriority() + "=" + h.Value) ?? [];
        text.Append("; movement held by [").Append(string.Join(", ", holders)).Append(']');

        // The controller's own behaviour holder is searched first, and the whole node only if that
        // finds nothing.
        var movement = controller._behaviourHolder?.GetComponentInChildren<CharacterBehaviourMovement>(true)
            ?? node.GetComponentInChildren<CharacterBehaviourMovement>(true);
        if (movement == null)
        {
            return text.Append("; no movement owner").ToString();
        }

        var destination = movement.GetDestination();
        text.Append(CultureInfo.InvariantCulture, $"; movement enabled={movement.IsMovementEnabled()} destination={movement.HasDestination()} ({destination.X:0.00}, {destination.Y:0.00})");
        text.Append(CultureInfo.InvariantCulture, $" time-restricted={movement.IsTimeRestricted()}");
        // Without a follower this section is simply left out, so its absence from the line is
        // itself a finding.
        if (movement._ai is { } ai)
        {
            text.Append(CultureInfo.InvariantCulture, $"; follower enabled={ai.Enabled} can move={ai.CanMove} can search={ai.CanSearch} has path={ai.HasPath} moving={ai.IsMoving}");
            text.Append(CultureInfo.InvariantCulture, $" pending={ai.PathPending} remaining={ai.RemainingDistance:0.00} speed={ai.MaxSpeed:0.00}");
            text.Append(CultureInfo.InvariantCulture, $" last path {ai.LastPath?.State.ToString() ?? "none"} ({ai.LastPathNodes.Count} nodes)");
        }

        var finder = Pathfinder.Active;
        // Written even when no pathfinder is active, as "none", so a path that never arrives can
        // be told from a search still under way.
        text.Append(CultureInfo.InvariantCulture, $"; pathfinder {(finder == null ? "none" : $"searching={finder.IsSearching} edits waiting={finder.QueuedWorkItemCount}")}");
        text.Append(CultureInfo.InvariantCulture, $", walking graph ready={CharactersPathfindingManager.Initialized}");
        return text.ToString();
    }

    /// <summary>
    /// Gives the current state, then " (not started)", then the pending target, then the inner
    /// machine in brackets. In "A -&gt; B [C]" the bracket belongs to A, the current state, not to
    /// B. The recursion ends at the first state that does not run a machine of its own.
    /// </summary>
    private static string Describe(AbstractStateMachine machine)
    {
        var state = machine.CurrentState;
        var text = Name(state) + (machine.HasStarted ? string.Empty : " (not started)");
        if (machine.PendingTransition is { } pending)
        {
            text += " -> " + Name(pending);
        }

        return state is StateMachineRunnerState runner ? text + " [" + Describe(runner.StateMachine) + "]" : text;
    }

    /// <summary>
    /// The name of the runtime type without its namespace, so a state held through the interface
    /// still shows its concrete class.
    /// </summary>
    private static string Name(IState state) => state.GetType().Name;
}
