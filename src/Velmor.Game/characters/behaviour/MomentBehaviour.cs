using System.Numerics;
using Velmor.Activities;
using Velmor.Characters.Properties;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>
/// The status of a character taking part in a moment at an activity building: the node stands at its place in
/// the building, fades out and keeps still while the building shows the moment; at the end it is free again.
/// A saved moment is resumed at load without the walk.
/// </summary>
public class CharacterBehaviourMoment : Behaviour, IStatusBehaviour
{
    public const string START = "moment_start";
    public const string END = "moment_end";
    public const string INIT_IN_MOMENT = "in_moment";
    public const string WALK_TO_TARGET = "walk_to_target";

    /// <summary>How long the node takes to fade out at its place.</summary>
    public const float FADE_TIME = 0.4f;

    public CharacterElementNode? _visualController;
    public MovementControllerComponent? _movementController;
    private StatusStateMachine? _masterMachine;
    private SimpleStateMachineWithMaster _stateMachine = BuildMachine();
    private int _observedId = -1;

    // Each copy of the character template builds its own inner machine (a copy would otherwise share the template's).
    protected override void Awake()
    {
        base.Awake();
        _stateMachine = BuildMachine();
    }

    private static SimpleStateMachineWithMaster BuildMachine()
    {
        var walking = new RequestMovingTowardsPositionAndWaitState(CharacterBehaviourTask.TIME_TO_REACH_TARGET);
        var moment = new WaitForMomentState();
        var machine = new SimpleStateMachineWithMaster(walking);
        machine.AddTransition(walking, moment);
        machine.AddTransition(INIT_IN_MOMENT, moment);
        machine.AddTransition(WALK_TO_TARGET, walking);
        return machine;
    }

    public SimpleStateMachineWithMaster InnerMachine => _stateMachine;

    public virtual void InsertInto(StatusStateMachine machine)
    {
        if (_masterMachine != null)
        {
            UnregisterObservers();
        }

        _stateMachine.SetMaster(machine);
        _masterMachine = machine;
        machine.AddStatusState(START, new StateMachineRunnerState(new RoutineHandler(this), _stateMachine), END);
        machine.AddStartCheck(OnMasterStart);
    }

    public virtual void Configure()
    {
        _visualController ??= GetComponentInParent<CharacterElementNode>();
        _stateMachine.SetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER, _movementController);
        RegisterObservers();
    }

    public void RegisterObservers()
    {
        if (_masterMachine == null || _observedId >= 0)
        {
            return;
        }

        _observedId = _masterMachine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        NotificationCenter.For<OnSetCharacterAsCameraFocus>().AddObserverFor(_observedId, SetCharacterAsCameraFocus);
        NotificationCenter.For<EventMomentStarted>().AddObserverFor(_observedId, OnMomentStarted);
        NotificationCenter.For<EventMomentEnded>().AddObserverFor(_observedId, OnMomentEnded);
        NotificationCenter.For<OnCharacterTeleportedEvent>().AddObserverFor(_observedId, OnCharacterTeleported);
    }

    public void UnregisterObservers()
    {
        if (_observedId < 0)
        {
            return;
        }

        NotificationCenter.For<OnSetCharacterAsCameraFocus>().RemoveObserverFor(_observedId, SetCharacterAsCameraFocus);
        NotificationCenter.For<EventMomentStarted>().RemoveObserverFor(_observedId, OnMomentStarted);
        NotificationCenter.For<EventMomentEnded>().RemoveObserverFor(_observedId, OnMomentEnded);
        NotificationCenter.For<OnCharacterTeleportedEvent>().RemoveObserverFor(_observedId, OnCharacterTeleported);
        _observedId = -1;
    }

    protected override void OnDestroy() => UnregisterObservers();

    public void OnMasterStart()
    {
        if (_masterMachine == null)
        {
            return;
        }

        var id = _masterMachine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        var state = CharacterManager.IsReady() ? CharacterManager.Instance!.GetCharacterState(id) : null;
        if (state == null || state.Status != CharacterBusyStatus.InMoment)
        {
            return;
        }

        var moment = BalanceManager.Instance?.Data?.GetBuildingMoment(state.HavingRideAtBuildingId);
        if (moment == null)
        {
            Logger.LogError("Character " + id + " was saved in a moment at building " + state.HavingRideAtBuildingId + ", which the catalogue does not define; it stays free");
            CharacterManager.Instance!.SetCharacterStatus(id, CharacterBusyStatus.Free);
            return;
        }

        if (!Array.Exists(moment.Characters, c => c != null && c.CharacterId == id))
        {
            return;
        }

        // A teleport during the resumed moment walks the character back to where it was put.
        _masterMachine.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, _visualController?.Transform.Position ?? Vector3.Zero);
        _masterMachine.OnTrigger(START);
        _stateMachine.OnTrigger(INIT_IN_MOMENT);
    }

    public void OnMomentStarted(int charId, EventMomentStartedData data)
    {
        if (data?.building == null)
        {
            Logger.LogError("Character " + charId + ": a moment started without its building; ignored");
            return;
        }

        if (CharacterManager.IsReady())
        {
            CharacterManager.Instance!.SetCharacterStatusInMoment(charId, data.building.ID);
        }

        var place = new Vector3(data.position.X, data.position.Y, 0f);
        if (_visualController != null)
        {
            // Put there at once; no teleport event, and the saved cell stays as it was.
            _visualController.Transform.Position = place;
        }
        _masterMachine?.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, place);
        _masterMachine?.OnTrigger(START);
    }

    public void OnMomentEnded(int charId, MomentState data)
    {
        if (CharacterManager.IsReady() && CharacterManager.Instance!.GetCharacterState(charId) != null)
        {
            CharacterManager.Instance.SetCharacterStatus(charId, CharacterBusyStatus.Free);
        }

        _visualController?.ResetSortingOrder();
        _masterMachine?.OnTrigger(END);

        // Back to the free state, so the character goes on pausing to idle after the moment.
        _masterMachine?.OnTrigger(CharacterBehaviourFree.START);
    }

    public void SetCharacterAsCameraFocus(int charId, float time)
    {
        if (CharacterStatus.Of(charId) == CharacterBusyStatus.InMoment)
        {
            CharacterStatus.FocusCamera(_visualController, time);
        }
    }

    public void OnCharacterTeleported(int charId, Vector3 position)
    {
        if (CharacterStatus.Of(charId) == CharacterBusyStatus.InMoment)
        {
            _stateMachine.OnTrigger(WALK_TO_TARGET);
        }
    }
}

/// <summary>The character in a moment: faded out at its place, still, without bubble.</summary>
public class WaitForMomentState : State
{
    public override void OnEnter(IStateMachine machine)
    {
        machine.GetProperty<PropertyTooltipVisibility>()?.Set(machine, false);
        machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);
        machine.GetProperty<PropertyRenderVisibility>()?.SetWithTime(machine, 0f, CharacterBehaviourMoment.FADE_TIME);
    }

    public override void OnExit(IStateMachine machine)
    {
        machine.GetProperty<PropertyTooltipVisibility>()?.Unset(machine);
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
    }
}
