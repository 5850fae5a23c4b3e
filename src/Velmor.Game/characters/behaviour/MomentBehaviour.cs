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
public class CharacterBehaviourMoment : CharacterWalkingStatusBehaviour, IStatusBehaviour
{
    public const string START = "moment_start";
    public const string END = "moment_end";
    public const string INIT_IN_MOMENT = "in_moment";

    /// <summary>How long the node takes to fade out at its place.</summary>
    public const float FADE_TIME = 0.4f;

    protected override CharacterBusyStatus BusyStatus => CharacterBusyStatus.InMoment;

    protected override SimpleStateMachineWithMaster BuildMachine()
    {
        var walking = new RequestMovingTowardsPositionAndWaitState(CharacterBehaviourTask.TIME_TO_REACH_TARGET);
        var moment = new WaitForMomentState();
        var machine = new SimpleStateMachineWithMaster(walking);
        machine.AddTransition(walking, moment);
        machine.AddTransition(INIT_IN_MOMENT, moment);
        machine.AddTransition(WALK_TO_TARGET, walking);
        return machine;
    }

    public virtual void InsertInto(StatusStateMachine machine)
    {
        InsertStatusState(machine, START, END);
        machine.AddStartCheck(OnMasterStart);
    }

    protected override void Observe(int characterId)
    {
        ObserveFor(NotificationCenter.For<OnSetCharacterAsCameraFocus>(), characterId, SetCharacterAsCameraFocus);
        ObserveFor(NotificationCenter.For<EventMomentStarted>(), characterId, OnMomentStarted);
        ObserveFor(NotificationCenter.For<EventMomentEnded>(), characterId, OnMomentEnded);
        ObserveFor(NotificationCenter.For<OnCharacterTeleportedEvent>(), characterId, OnCharacterTeleported);
    }

    public void OnMasterStart()
    {
        if (SavedInThisStatus(out var id) is not { } state)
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
        _masterMachine!.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, _visualController?.Transform.Position ?? Vector3.Zero);
        _masterMachine.OnTrigger(START);
        InnerMachine.OnTrigger(INIT_IN_MOMENT);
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
        SetFree(charId);
        _visualController?.ResetSortingOrder();
        BackToFreeState(END);
    }

    public void SetCharacterAsCameraFocus(int charId, float time)
    {
        if (CharacterStatus.Of(charId) == CharacterBusyStatus.InMoment)
        {
            CharacterStatus.FocusCamera(_visualController, time);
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
