/*
 * Checks how a character's layered state machine reacts to game events and how its properties
 * reach the controllers. The tests on a full character build a MovementWorld, broadcast an event,
 * step the engine so the layers can take the transition, and then compare the current state with
 * what the node or a RecordingControllers shows. Two tests assemble a MultiLayerStateMachine by
 * hand, to control the priorities or to leave out a config value. Where the recorder is used, it
 * is put into the machine's config, and its call list shows what was applied.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.Characters.Properties;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;

namespace Velmor.Tests.Characters;

/// <summary>What the properties put into effect, in order.</summary>
internal sealed class RecordingControllers : ISkeletonController, IVisibilityController
{
    /// <summary>
    /// Calls stay in arrival order and are kept until a test clears them, so tests look for the
    /// last entry of a kind or compare the whole list.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void SetAnimation(string animationName) => Calls.Add("animation " + animationName);

    public void SetAnimation(int animationId) => Calls.Add("animation #" + animationId);

    public void SetSpriteVisibility(float value) => Calls.Add("alpha " + value);

    /// <summary>
    /// A change without a fade arrives here with time 0: Set(second, 0.7f) below is recorded as
    /// "alpha 0.7 in 0".
    /// </summary>
    public void SetSpriteVisibilityInTime(float value, float time) => Calls.Add("alpha " + value + " in " + time);

    public void SetTooltipVisibility(bool value) => Calls.Add("tooltip " + value);

    public void SetFlipped(bool flipped) => Calls.Add("flip " + flipped);
}

public class CharacterBehaviourTests
{
    /// <summary>
    /// ModeLayer is the first layer, the HIGH one, which the editor, dialogue and scene events
    /// move; the walking states are in the LOW layer.
    /// </summary>
    private static Type ModeState(MovementWorld world) => world.ModeLayer.CurrentState.GetType();

    /// <summary>
    /// The broadcast goes out for this character's id, and the tests step the engine before they
    /// look for the new state.
    /// </summary>
    private static void Dialogue(DialogueState state) => NotificationCenter.For<EventDialogue>().Broadcast(MovementWorld.CHARACTER, state);

    [Fact]
    public void TheControllerBuildsOneLayerPerOwnerInTemplateOrder()
    {
        using var world = new MovementWorld();
        var layers = world.Controller.StateMachine!.Layers;
        Assert.Equal([StatePriority.HIGH, StatePriority.MEDIUM, StatePriority.LOW], layers.Select(l => l.GetPriority()));
        Assert.Same(world.Layer, layers[2]);
        Assert.Equal(MovementWorld.CHARACTER, world.Layer.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID));
        Assert.Same(world.Movement, world.Layer.GetConfigValue<IMovementCoordinator?>(CharacterConfigKeys.MOVEMENT_COORDINATOR));
        Assert.Same(world.Movement, world.Layer.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER));

        // A second start changes nothing: still one update routine.
        world.Controller.Start();
        world.Controller.Start();
        Assert.True(world.Controller.IsRunning);
    }

    [Fact]
    public void ADialogueDuringThePlacementEditorReplacesItAndTheEditorsEndDoesNothing()
    {
        using var world = new MovementWorld();
        GameEvents.TriggerOnGridEditorMode(true);
        world.Engine.Step();
        Assert.Equal(typeof(CharacterEditingModeOn), ModeState(world));

        Dialogue(DialogueState.STARTED);
        world.Engine.Step();
        Assert.Equal(typeof(CharacterDialogueOn), ModeState(world));
        Assert.False(world.Node.CanBeFollowed());

        GameEvents.TriggerOnGridEditorMode(false);
        world.Engine.Step();
        Assert.Equal(typeof(CharacterDialogueOn), ModeState(world));
        // The placement editor has ended, so this 0 is now the dialogue's own hold on the node.
        Assert.Equal(0f, world.Node.GetFinalTransparency());

        Dialogue(DialogueState.ENDED);
        world.Engine.Step();
        Assert.Same(world.ModeLayer.StartingState, world.ModeLayer.CurrentState);
        Assert.True(world.Node.CanBeFollowed());
        Assert.Equal(1f, world.Node.GetFinalTransparency());
    }

    [Fact]
    public void TheRoadEditorReplacesThePlacementEditorAndOneEndLeavesEither()
    {
        using var world = new MovementWorld();
        // 0.4 is neither the 0 of the placement editor nor the 1 of the starting state, so seeing
        // it later shows that the road editor left the node's own transparency in effect.
        world.Node._transparency = 0.4f;
        GameEvents.TriggerOnGridEditorMode(true);
        world.Engine.Step();
        var placement = world.ModeLayer.CurrentState;
        Assert.Equal(0f, world.Node.GetFinalTransparency());

        GameEvents.TriggerOnRoadEditorMode(true);
        world.Engine.Step();
        Assert.IsType<CharacterEditingModeOn>(world.ModeLayer.CurrentState);
        // Both editors use the same state type, so only the instance tells that one replaced the
        // other.
        Assert.NotSame(placement, world.ModeLayer.CurrentState);
        Assert.Equal(0.4f, world.Node.GetFinalTransparency());
        Assert.False(world.Movement.IsMovementEnabled());

        GameEvents.TriggerOnRoadEditorMode(false);
        world.Engine.Step();
        Assert.Same(world.ModeLayer.StartingState, world.ModeLayer.CurrentState);
        Assert.Equal(1f, world.Node.GetFinalTransparency());
        Assert.True(world.Movement.IsMovementEnabled());
    }

    [Fact]
    public void AScriptedSceneHoldsTheCharacterHiddenAndStillUntilItLetsGo()
    {
        using var world = new MovementWorld();
        var recorder = new RecordingControllers();
        // From here the machine's visibility calls go to the recorder, so the test checks the
        // calls rather than the node's transparency.
        world.Controller.StateMachine!.SetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER, recorder);
        world.Run(1f);
        NotificationCenter.For<EventScriptedScene>().Broadcast(MovementWorld.CHARACTER, true);
        world.Engine.Step();
        Assert.IsType<StateMachineRunnerState>(world.ModeLayer.CurrentState);
        Assert.False(world.Movement.IsMovementEnabled());
        Assert.Contains("tooltip False", recorder.Calls);
        Assert.Contains("alpha 0 in 0", recorder.Calls);

        // The scene shows the bubble: the inner state is entered again with the new value.
        NotificationCenter.For<EventScriptedSceneSetTooltipVisibility>().Broadcast(MovementWorld.CHARACTER, true);
        // The new value is given two steps here, where entering or leaving the scene gets one.
        world.Engine.Step();
        world.Engine.Step();
        // The earlier "tooltip False" is still in the list, so only the last tooltip entry counts.
        Assert.Equal("tooltip True", recorder.Calls.Last(c => c.StartsWith("tooltip", StringComparison.Ordinal)));
        var at = world.Node.Transform.Position;
        world.Run(1f);
        Assert.Equal(at, world.Node.Transform.Position);

        NotificationCenter.For<EventScriptedScene>().Broadcast(MovementWorld.CHARACTER, false);
        world.Engine.Step();
        Assert.Same(world.ModeLayer.StartingState, world.ModeLayer.CurrentState);
        Assert.True(world.Movement.IsMovementEnabled());
        Assert.Equal("alpha 1 in 0", recorder.Calls.Last(c => c.StartsWith("alpha", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStatusStatesInAndOutTriggersInOneFrameEndInTheStartingState()
    {
        using var world = new MovementWorld();
        world.Engine.Step();
        // Both triggers are sent before a single step, so the layer must take them in order: in
        // through STARTED, then out through ENDED. Handling only the first would leave the node
        // hidden at 0.
        Dialogue(DialogueState.STARTED);
        Dialogue(DialogueState.ENDED);
        world.Engine.Step();
        Assert.Same(world.ModeLayer.StartingState, world.ModeLayer.CurrentState);
        Assert.Equal(1f, world.Node.GetFinalTransparency());
    }

    [Fact]
    public void TwoMachinesOfOnePriorityShareOneSlot()
    {
        // This machine is never started; the test calls ApplyProperties itself, so it decides when
        // the chosen values are sent.
        var master = new MultiLayerStateMachine();
        var recorder = new RecordingControllers();
        master.SetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER, recorder);
        var first = new StateMachineLayer(StatePriority.MEDIUM, new State());
        var second = new StateMachineLayer(StatePriority.MEDIUM, new State());
        var low = new StateMachineLayer(StatePriority.LOW, new State());
        master.AddLayer(first);
        master.AddLayer(second);
        master.AddLayer(low);
        var property = master.GetProperty<PropertyRenderVisibility>()!;

        property.SetWithTime(low, 0.3f, 1f);
        property.Set(first, 0.5f);
        property.Set(second, 0.7f); // replaces the first one's value
        master.ApplyProperties();
        // MEDIUM outranks LOW, so 0.3 stays hidden, and 0.5 was overwritten before anything was
        // applied. Only the winning value at the time of ApplyProperties reaches the controller.
        Assert.Equal(["alpha 0.7 in 0"], recorder.Calls);

        property.Unset(first); // the shared slot goes: the low machine's wish shows again
        master.ApplyProperties();
        Assert.Equal("alpha 0.3 in 1", recorder.Calls[^1]);

        property.Set(low, 0.3f); // (0.3, 0) differs from (0.3, 1)
        property.Set(low, 0.3f); // the same value again changes nothing
        master.ApplyProperties();
        master.ApplyProperties();
        // Four calls of ApplyProperties give three entries, because the last one finds the same
        // value and time as before and sends nothing.
        Assert.Equal(["alpha 0.7 in 0", "alpha 0.3 in 1", "alpha 0.3 in 0"], recorder.Calls);
    }

    [Fact]
    public void StopAppliesEveryDefault()
    {
        using var world = new MovementWorld();
        var recorder = new RecordingControllers();
        var master = world.Controller.StateMachine!;
        master.SetConfigValue<ISkeletonController?>(CharacterConfigKeys.SKELETON_CONTROLLER, recorder);
        master.SetConfigValue<IVisibilityController?>(CharacterConfigKeys.VISIBILITY_CONTROLLER, recorder);
        world.Run(1.5f); // walking: the movement layer claims "walk"
        GameEvents.TriggerOnGridEditorMode(true);
        world.Engine.Step();
        Assert.Contains("tooltip False", recorder.Calls);
        Assert.False(world.Movement.IsMovementEnabled());
        // The flip is set away from its default, so the "flip False" expected after Stop must be a
        // real change.
        master.GetProperty<PropertyRenderFlip>()!.Set(world.ModeLayer, true);
        master.ApplyProperties();
        // Drops what was recorded so far, so the entries checked below can only come from Stop.
        recorder.Calls.Clear();

        world.Controller.Stop();
        Assert.False(world.Controller.IsRunning);
        Assert.Contains("animation idle", recorder.Calls);
        Assert.Contains("alpha 1 in 0", recorder.Calls);
        Assert.Contains("tooltip True", recorder.Calls);
        Assert.Contains("flip False", recorder.Calls);
        Assert.True(world.Movement.IsMovementEnabled());
        Assert.Same(world.ModeLayer.StartingState, world.ModeLayer.CurrentState);

        // Stopped, the layers take no step any more.
        world.Movement.GoTo(world.Cell(16), null);
        // On a running machine GoTo would send the layer off to a target; a second of frames shows
        // that it stays in its starting state.
        world.Run(1f);
        Assert.Equal(typeof(CharacterMovementPickNewTarget), world.Current);
    }

    [Fact]
    public void AStateThatCannotGoOnLogsItAndItsLayerStartsOver()
    {
        using var world = new MovementWorld();
        var host = new GameObject("Host").AddComponent<Velmor.Tests.Characters.RoutineHost>();
        var master = new MultiLayerStateMachine();
        // An id other than the world's 6001, so the log line is sure to come from this machine.
        master.SetConfigValue(CharacterConfigKeys.CHARACTER_ID, 77);
        var pick = new CharacterMovementPickNewTarget();
        var check = new CharacterMovementCheckDestinationState();
        var layer = new StateMachineLayer(StatePriority.LOW, pick);
        layer.AddTransition(CharacterBehaviourMovement.CHECK_DESTINATION, check);
        layer.AddTransition(check, CharacterBehaviourMovement.RESET, pick);
        master.AddLayer(layer);
        master.Start(new RoutineHandler(host));

        // "movement_coordinator" was never set: the check cannot read it.
        layer.OnTrigger(CharacterBehaviourMovement.CHECK_DESTINATION);
        // Five rounds leave room for the failure and the restart, and show that the error isn't
        // logged again each round.
        for (var i = 0; i < 5; i++)
        {
            master.Update();
            world.Engine.Step();
        }

        Assert.Single(world.Graph.City.Log.Errors, e => e.Contains("Character 77, LOW layer, state CharacterMovementCheckDestinationState cannot go on", StringComparison.Ordinal));
        Assert.Same(pick, layer.CurrentState);

        // The other character keeps walking.
        var at = world.Node.Transform.Position;
        world.Run(3f);
        Assert.NotEqual(at, world.Node.Transform.Position);
    }
}

/// <summary>A behaviour that only hosts routines.</summary>
internal sealed class RoutineHost : Behaviour
{
}
