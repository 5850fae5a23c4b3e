/*
 * Lets a map editor, a dialogue or a scripted scene take over a character from outside.
 * CharacterModeStatus first calls InsertInto on each mode, which registers its states on the
 * shared mode layer under start and end triggers, and then Configure, which fills in config values
 * or takes bus observers. Later an event or an editor call fires a trigger, and the state entered
 * sets the tooltip, visibility or movement properties and unsets them on exit. States hold no data
 * of their own: what varies is passed through the machine's config, so it must be written before
 * the trigger.
 */
using Velmor.Characters.Properties;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;

namespace Velmor.Characters;

/// <summary>A map editor is open: the character stands still without bubble, drawn with the editing transparency.</summary>
public class CharacterModeEditing : Behaviour, IStatusMode
{
    /// <summary>
    /// Each kind of editor has its own start trigger, while all three share one end trigger, so
    /// closing an editor needs no knowledge of which state was entered.
    /// </summary>
    public const string START_GRID = "mode_editing_grid_start";
    public const string START_ROAD = "mode_editing_road_start";
    public const string START_GD = "mode_editing_gd_start";
    public const string END = "editing_mode_end";

    private StatusStateMachine? _masterMachine;

    public virtual void InsertInto(StatusStateMachine machine)
    {
        _masterMachine = machine;
        machine.AddStatusState(START_GRID, new CharacterEditingModeOn(), END);
        machine.AddStatusState(START_ROAD, new CharacterEditingModeOn(), END);
        machine.AddStatusState(START_GD, new CharacterEditingModeOn(), END);
    }

    /// <summary>
    /// Gives CharacterEditingModeOn a value to read before any editor has opened. It relies on
    /// InsertInto having set the machine; without one, nothing is written.
    /// </summary>
    public virtual void Configure() => _masterMachine?.SetConfigValue(CharacterConfigKeys.EDITING_MODE_TRANSPARENCY, 0f);

    public void OnGridEditorMode(bool active) => Switch(0f, active ? START_GRID : END);

    public void OnGDEditorMode(bool active) => Switch(0f, active ? START_GD : END);

    /// <summary>
    /// For example, (true, 0.4f) stores 0.4 and fires START_ROAD, and the state then sets the
    /// render visibility to 0.4. The grid and GD editors pass 0, which hides the character.
    /// </summary>
    public void OnRoadEditorMode(bool active, float transparency) => Switch(transparency, active ? START_ROAD : END);

    private void Switch(float transparency, string trigger)
    {
        if (_masterMachine == null)
        {
            return;
        }

        // Stored before the trigger because the state reads it only on entry; in the other order
        // it would be entered with the previous value.
        _masterMachine.SetConfigValue(CharacterConfigKeys.EDITING_MODE_TRANSPARENCY, transparency);
        _masterMachine.OnTrigger(trigger);
    }
}

/// <summary>The character under an open map editor.</summary>
public class CharacterEditingModeOn : State
{
    public override void OnEnter(IStateMachine machine)
    {
        // Passed on unchanged as the render visibility, so despite the name 0 means hidden, not
        // opaque.
        var transparency = machine.GetConfigValue<float>(CharacterConfigKeys.EDITING_MODE_TRANSPARENCY);
        machine.GetProperty<PropertyTooltipVisibility>()?.Set(machine, false);
        machine.GetProperty<PropertyRenderVisibility>()?.Set(machine, transparency);
        machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);
    }

    public override void OnExit(IStateMachine machine)
    {
        machine.GetProperty<PropertyTooltipVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
    }
}

/// <summary>A dialogue uses the character: hidden, without bubble, its path dropped.</summary>
public class CharacterModeDialogue : CharacterStatusBehaviourBase, IStatusMode
{
    public const string START = "dialogue_start";
    public const string END = "dialogue_end";

    public MovementControllerComponent? _movementController;

    public virtual void InsertInto(StatusStateMachine machine)
    {
        // RegisterObservers returns early while a registration is held, so without this step a
        // second machine would keep the observers taken for the first machine's character id.
        if (_masterMachine != null)
        {
            UnregisterObservers();
        }

        _masterMachine = machine;
        machine.AddStatusState(START, new CharacterDialogueOn(), END);
    }

    public virtual void Configure()
    {
        _visualController ??= GetComponentInParent<CharacterElementNode>();
        // A controller already assigned wins, then one below the behaviour holder, then one
        // anywhere below the character's node. Passing true includes inactive objects in the
        // search.
        _movementController ??= GetComponentInParent<CharacterBehaviourController>()?._behaviourHolder?.GetComponentInChildren<MovementControllerComponent>(true)
            ?? GetComponentInParent<CharacterElementNode>()?.GetComponentInChildren<MovementControllerComponent>(true);
        // Set before the observers are taken, so that a dialogue event finds the movement
        // controller already in the config when CharacterDialogueOn is entered.
        _masterMachine?.SetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER, _movementController);
        RegisterObservers();
    }

    protected override void Observe(int characterId) => ObserveFor(NotificationCenter.For<EventDialogue>(), characterId, OnDialogueEvent);

    public void OnDialogueEvent(int charId, DialogueState state)
    {
        // Every state other than STARTED counts as the end of the dialogue.
        var started = state == DialogueState.STARTED;
        _visualController?.SetInDialogue(started);
        _masterMachine?.OnTrigger(started ? START : END);
    }
}

/// <summary>The character in a dialogue.</summary>
public class CharacterDialogueOn : State
{
    public override void OnEnter(IStateMachine machine)
    {
        machine.GetProperty<PropertyTooltipVisibility>()?.Set(machine, false);
        machine.GetProperty<PropertyRenderVisibility>()?.Set(machine, 0f);
        // Movement is not disabled here, unlike in the editing and scene states; only the current
        // path is dropped.
        machine.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER)?.StopAndRecalculateTarget();
    }

    public override void OnExit(IStateMachine machine)
    {
        // The path is dropped again before the visibility is given back, so the character does not
        // reappear still following a target chosen during the dialogue.
        machine.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER)?.StopAndRecalculateTarget();
        machine.GetProperty<PropertyTooltipVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
    }
}

/// <summary>A scripted scene takes the character: hidden, without bubble, still; the scene shows its own copy.</summary>
public class CharacterModeScriptedScene : CharacterInnerMachineBehaviour, IStatusMode
{
    public const string REFRESH = "refresh";
    public const string START = "start_scene";
    public const string END = "end_scene";
    public const string TOOLTIP_VISIBILITY = "tooltip_visibility";
    public const string MOVEMENT_ENABLED = "movement_enabled";

    protected override SimpleStateMachineWithMaster BuildMachine()
    {
        var scene = new CharacterScriptedSceneState();
        var machine = new SimpleStateMachineWithMaster(scene);
        // Leads from the scene state back to itself, so that its OnEnter runs again and picks up
        // changed config values.
        machine.AddTransition(REFRESH, scene);
        return machine;
    }

    public virtual void InsertInto(StatusStateMachine machine)
    {
        // Both flags are written before the state can be entered, so a scene starts with no bubble
        // and no movement unless an event changes the tooltip flag.
        InnerMachine.SetConfigValue(TOOLTIP_VISIBILITY, false);
        InnerMachine.SetConfigValue(MOVEMENT_ENABLED, false);
        InsertStatusState(machine, START, END);
    }

    public virtual void Configure() => RegisterObservers();

    protected override void Observe(int characterId)
    {
        ObserveFor(NotificationCenter.For<EventScriptedScene>(), characterId, OnScriptedSceneEvent);
        ObserveFor(NotificationCenter.For<EventScriptedSceneSetTooltipVisibility>(), characterId, OnScriptedSceneSetTooltipsVisibilityEvent);
    }

    public void OnScriptedSceneEvent(int charId, bool active) => _masterMachine?.OnTrigger(active ? START : END);

    public void OnScriptedSceneSetTooltipsVisibilityEvent(int charId, bool show)
    {
        // OnEnter is where the flag takes effect, hence the refresh after storing it. The flag is
        // kept on the inner machine, so a value that arrives before the scene starts is used on
        // entry.
        InnerMachine.SetConfigValue(TOOLTIP_VISIBILITY, show);
        InnerMachine.OnTrigger(REFRESH);
    }
}

/// <summary>The character held by a scripted scene.</summary>
public class CharacterScriptedSceneState : State
{
    public override void OnEnter(IStateMachine machine)
    {
        machine.GetProperty<PropertyTooltipVisibility>()?.Set(machine, machine.GetConfigValue<bool>(CharacterModeScriptedScene.TOOLTIP_VISIBILITY));
        machine.GetProperty<PropertyMovementEnable>()?.Set(machine, machine.GetConfigValue<bool>(CharacterModeScriptedScene.MOVEMENT_ENABLED));
        // Fixed at 0 whatever the two flags say: a refresh can bring back the bubble, but not the
        // character's own sprite.
        machine.GetProperty<PropertyRenderVisibility>()?.Set(machine, 0f);
    }

    public override void OnExit(IStateMachine machine)
    {
        // Each property set on entry is unset here. Anyone adding a property to OnEnter must add
        // its Unset too, or the scene's value would outlast the scene.
        machine.GetProperty<PropertyTooltipVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
    }
}
