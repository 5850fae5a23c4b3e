/*
 * Carries a character through a job at a building, from the start notice to the end notice, and
 * picks a saved job up again at load. Job notices first write target, building, hiding and
 * animation into the inner machine's configuration and then fire triggers, because the walking and
 * working states read those values when they run. The master machine takes the character into and
 * out of the job status, while the inner machine goes from walking to working. Clicks, the context
 * menu and camera focus look up the running job by character id.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;

namespace Velmor.Characters;

/// <summary>
/// The status of a character working on a job at a building: it walks next to the building, then works there
/// (hidden while the building shows its work animation, or on the map with the job's animation) until the job
/// ends. The job's secondary character is hidden for the whole job. A saved job is resumed in place at load.
/// </summary>
public class CharacterBehaviourTask : CharacterWalkingStatusBehaviour, IStatusBehaviour
{
    /// <summary>
    /// START is fired on the master machine and END is handed to BackToFreeState, whereas
    /// SKIP_WALKING and WAIT_INIT belong to the inner machine, where their transitions are
    /// registered.
    /// </summary>
    public const string START = "task_start";
    public const string END = "task_end";
    public const string SKIP_WALKING = "skip_walking";
    public const string WAIT_INIT = "wait_init";

    /// <summary>How long the walk to the job may take before the character jumps ahead.</summary>
    public const float TIME_TO_REACH_TARGET = 5f;

    /// <summary>
    /// Set together with _missionToStart by one refresh of the quest bubble; the id is meaningful
    /// while this is true and begins at -1.
    /// </summary>
    private bool _haveMissionToStart;
    private int _missionToStart = -1;

    protected override CharacterBusyStatus BusyStatus => CharacterBusyStatus.InGenericMission;

    protected override SimpleStateMachineWithMaster BuildMachine()
    {
        var walking = new RequestMovingTowardsPositionAndWaitState(TIME_TO_REACH_TARGET);
        var working = new WaitForTaskState();
        var machine = new SimpleStateMachineWithMaster(walking);
        // Names no trigger: it is taken when the walking state's Update ends, whether the walk
        // arrived, was interrupted or had no target.
        machine.AddTransition(walking, working);
        machine.AddTransition(SKIP_WALKING, working);
        // An empty state to wait in while the jobs load, so that the walk the machine begins with
        // does not go on.
        machine.AddTransition(WAIT_INIT, new State());
        machine.AddTransition(WALK_TO_TARGET, walking);
        return machine;
    }

    public bool HaveMissionToStart => _haveMissionToStart;

    public virtual void InsertInto(StatusStateMachine machine)
    {
        InsertStatusState(machine, START, END);
        machine.AddStartCheck(OnMasterStart);
    }

    public override void Configure()
    {
        // These defaults let the states read the keys directly, as reading a key that was not set
        // throws. The building id gets no default here, so it is read through StatusConfig.TryGet.
        InnerMachine.SetConfigValue(CharacterConfigKeys.ANIMATION_ID, 0);
        InnerMachine.SetConfigValue(CharacterConfigKeys.SHOULD_HIDE, false);
        InnerMachine.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, Vector3.Zero);
        base.Configure();
        OnNarrativeMissionsUpdate();
    }

    protected override void Observe(int characterId)
    {
        ObserveFor(NotificationCenter.For<EventGenericMissionStarted>(), characterId, OnGenericMissionStarted);
        ObserveFor(NotificationCenter.For<EventGenericMissionReady>(), characterId, OnGenericMissionReady);
        ObserveFor(NotificationCenter.For<EventGenericMissionEnded>(), characterId, OnGenericMissionEnd);
        ObserveFor(NotificationCenter.For<EventCharacterClicked>(), characterId, OnCharacterClicked);
        ObserveFor(NotificationCenter.For<OnSetCharacterAsCameraFocus>(), characterId, SetCharacterAsCameraFocus);
        ObserveFor(NotificationCenter.For<OnCharacterTeleportedEvent>(), characterId, OnCharacterTeleported);
        ConsumeFor(NotificationCenter.For<OnOpenContextMenuForCharacter>(), characterId, 0, OpenContextMenu);
        ObserveNarrativeMissions(OnNarrativeMissionsUpdate, OnNarrativeMissionsStarted);
    }

    public void OnMasterStart()
    {
        if (SavedInThisStatus(out var id) is { } state)
        {
            // Runs as a coroutine because the jobs may not be loaded yet when the start check is
            // made.
            StartCoroutine(InitForGenericMission(id, state.DoingGenericMissionId));
        }
    }

    public IEnumerator InitForGenericMission(int charId, int missionId)
    {
        // Live-event jobs are saved like the others, so the lookup takes event missions too.
        var missionData = BalanceManager.Instance?.Data?.GetGenericMission(missionId, true);
        // Enters the job status at once, then parks the inner machine. Without WAIT_INIT right
        // after START it would stay in walking, with the target still at the zero default from
        // Configure.
        _masterMachine!.OnTrigger(START);
        InnerMachine.OnTrigger(WAIT_INIT);
        while (!GenericMissionsManager.Initialized)
        {
            yield return null;
        }

        yield return WaitForEndOfFrame.Instance;
        var job = GenericMissionsManager.GetMissionInProgressByMissionId(missionId);
        if (job == null)
        {
            // SKIP_WALKING is not fired on this path, so the inner machine stays in the empty
            // state and the character is neither moved nor hidden.
            Logger.LogWarning("Character " + charId + " was saved in job " + missionId + ", which is not running; it waits in its job status");
            yield break;
        }

        if (missionData == null)
        {
            Logger.LogError("Character " + charId + " was saved in job " + missionId + ", which the catalogue does not define; it is placed where it stands");
        }

        // Without a definition the character counts as the main one with animation 0, so it stays
        // visible and plays nothing.
        var secondary = missionData != null && missionData.SecondaryCharacterId == charId;
        // The answer whether it walks is not needed: SKIP_WALKING below leads straight to the
        // working state, which teleports the character to the target stored here. A resumed job
        // therefore shows it next to the building at once.
        PlaceForJob(job.BuildingInstanceId, secondary);
        SetHiding(secondary, missionData?.CharacterAnimationId ?? 0);
        InnerMachine.OnTrigger(SKIP_WALKING);
    }

    public void OnGenericMissionStarted(int charId, GenericMissionEvent eventData)
    {
        var job = eventData?.MissionState;
        var mission = eventData?.MissionData;
        if (job == null || mission == null)
        {
            Logger.LogError("Character " + charId + ": a job started without its state or definition; ignored");
            return;
        }

        InnerMachine.SetConfigValue(CharacterConfigKeys.ANIMATION_ID, mission.CharacterAnimationId);
        var secondary = mission.SecondaryCharacterId == charId;
        // Target, building, hiding and animation must be stored before START, since the states
        // read them from the configuration once they run.
        var walks = PlaceForJob(job.BuildingInstanceId, secondary);
        if (CharacterManager.IsReady())
        {
            CharacterManager.Instance!.SetCharacterStatusInGenericMission(charId, mission.ID);
        }

        SetHiding(secondary, mission.CharacterAnimationId);
        _masterMachine?.OnTrigger(START);
        // A secondary character, or one whose building was not found, has its own position as
        // target, so the walking state is passed over.
        if (!walks)
        {
            InnerMachine.OnTrigger(SKIP_WALKING);
        }
    }

    /// <summary>Where the character works: by the building (it walks), or where it stands. Answers whether it walks.</summary>
    private bool PlaceForJob(string? buildingInstanceId, bool secondary)
    {
        // Null covers three cases alike: a job without a building, a map that does not exist yet,
        // and an id the map does not know.
        var building = string.IsNullOrEmpty(buildingInstanceId) || !GridMap.Exists ? null : GridMap.Instance!.GetElement(buildingInstanceId);
        if (!secondary && building != null)
        {
            InnerMachine.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, building.GetPositionInPerimeter());
            InnerMachine.SetConfigValue(CharacterConfigKeys.BUILDING_INSTANCE_ID, buildingInstanceId!);
            return true;
        }

        // The target is where the character stands, so the working state's teleport leaves it in
        // place. Emptying the building id clears the one of an earlier job; otherwise the
        // animation would be handed to that building.
        InnerMachine.SetConfigValue(CharacterConfigKeys.TARGET_POSITION, _visualController?.Transform.Position ?? Vector3.Zero);
        InnerMachine.SetConfigValue(CharacterConfigKeys.BUILDING_INSTANCE_ID, string.Empty);
        return false;
    }

    private void SetHiding(bool secondary, int animationId)
    {
        // A secondary character gets animation 0 whatever the job defines. With job animation 3,
        // the main character stores false and 3, the secondary one true and 0, so the working
        // state hides it and starts no animation.
        InnerMachine.SetConfigValue(CharacterConfigKeys.SHOULD_HIDE, secondary);
        InnerMachine.SetConfigValue(CharacterConfigKeys.ANIMATION_ID, secondary ? 0 : animationId);
    }

    public void OnGenericMissionReady(int charId, EventGenericMissionReady.Data data)
    {
        // An autocompleted job only gets a bubble to collect it, which OnGenericMissionEnd takes
        // away again; any other result opens the job's screen directly.
        if (data?.result == TimedActionsManager.ActionResult.Autocompleted)
        {
            _visualController?.AddTooltipState(new TooltipGenericMissionToCollectState(), 0);
            return;
        }

        if (GenericMissionsManager.GetMissionInProgressByCharacterId(charId) is { } job)
        {
            GenericMissionsManager.OpenGenericMissionScreen(job);
        }
    }

    public void OnGenericMissionEnd(int charId, GenericMissionEvent data)
    {
        // The saved status is freed before the machine leaves the job status, and the bubble is
        // removed without checking whether one was added.
        SetFree(charId);
        _visualController?.RemoveTooltipState<TooltipGenericMissionToCollectState>();
        BackToFreeState(END);
    }

    public void OnCharacterClicked(int charId)
    {
        if (CharacterStatus.Of(charId) != CharacterBusyStatus.InGenericMission)
        {
            return;
        }

        var job = GenericMissionsManager.GetMissionInProgressByCharacterId(charId);
        // A waiting quest goes before a job that is still running, but a finished job goes before
        // the quest, so that the click leads to collecting it.
        if (_haveMissionToStart && (job == null || !job.isFinished()))
        {
            StartNarrativeMissionToStart();
            return;
        }

        if (job == null)
        {
            return;
        }

        // A job without a building opens its own screen; otherwise the click is passed to the
        // building, and nothing happens if the map does not have it.
        if (string.IsNullOrEmpty(job.BuildingInstanceId))
        {
            GenericMissionsManager.OpenGenericMissionScreen(job);
            return;
        }

        (GridMap.Exists ? GridMap.Instance!.GetElement(job.BuildingInstanceId) : null)?.OnClick();
    }

    public bool OpenContextMenu(int charId)
    {
        if (CharacterStatus.Of(charId) != CharacterBusyStatus.InGenericMission)
        {
            return false;
        }

        var job = GenericMissionsManager.GetMissionInProgressByCharacterId(charId);
        // True means the progress screen was opened; a character without a running job answers
        // false.
        return job != null && GenericMissionsManager.TryToOpenGenericMissionProgressScreen(job);
    }

    public void SetCharacterAsCameraFocus(int charId, float time)
    {
        if (CharacterStatus.Of(charId) != CharacterBusyStatus.InGenericMission
            || GenericMissionsManager.GetMissionInProgressByCharacterId(charId) is not { } job)
        {
            return;
        }

        if (job.MainCharacterId == charId)
        {
            CharacterStatus.FocusCamera(_visualController, time);
        }
        else
        {
            // The secondary character is hidden during the job, so the request is sent on to the
            // main one. There the ids match and the camera moves, so it is not forwarded again.
            NotificationCenter.For<OnSetCharacterAsCameraFocus>().Broadcast(job.MainCharacterId, time);
        }
    }

    public void OnNarrativeMissionsStarted(Mission mission) => OnNarrativeMissionsUpdate();

    public void OnNarrativeMissionsUpdate()
    {
        // Without a node there is no bubble to refresh, and both fields keep their last values.
        if (_visualController != null)
        {
            (_haveMissionToStart, _missionToStart) = CharacterQuestBubble.Refresh(_visualController);
        }
    }

    public void StartNarrativeMissionToStart() => CharacterMissions.StartNarrativeMission(_missionToStart);
}

/// <summary>Walks the character to the target within a time, then ends (arrived or interrupted alike).</summary>
public class RequestMovingTowardsPositionAndWaitState : State
{
    private readonly float _timeToReachTarget;

    public RequestMovingTowardsPositionAndWaitState(float timeToReachTarget) => _timeToReachTarget = timeToReachTarget;

    public float TimeToReachTarget => _timeToReachTarget;

    public override void OnEnter(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Set(machine, true);

    public override void OnExit(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);

    public override IEnumerator Update(IStateMachine machine)
    {
        var controller = machine.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER);
        // Ending here counts as a finished walk, so the machine goes on to the next state instead
        // of hanging without a controller or target.
        if (controller == null || !StatusConfig.TryGet(machine, CharacterConfigKeys.TARGET_POSITION, out Vector3 target))
        {
            yield break;
        }

        var ended = false;
        // The callback's flag is ignored because arrival (false) and cancellation (true) both end
        // the wait. The loop below relies on the controller calling back in either case, as a new
        // destination does for the one it replaces.
        controller.GoTo(target, _timeToReachTarget, _ => ended = true);
        while (!ended)
        {
            yield return WaitForEndOfFrame.Instance;
        }

        yield return WaitForEndOfFrame.Instance;
    }
}

/// <summary>The character at work: shown by its building, or on the map with the job's animation.</summary>
public class WaitForTaskState : State
{
    public override void OnEnter(IStateMachine machine)
    {
        // The building is tried first: if it takes the animation, the node is hidden so that the
        // character does not appear twice.
        if (TryAddingAnimationToBuilding(machine))
        {
            machine.GetProperty<PropertyRenderVisibility>()?.Set(machine, 0f);
        }
        else
        {
            if (machine.GetConfigValue<bool>(CharacterConfigKeys.SHOULD_HIDE))
            {
                machine.GetProperty<PropertyRenderVisibility>()?.Set(machine, 0f);
            }

            var animationId = machine.GetConfigValue<int>(CharacterConfigKeys.ANIMATION_ID);
            // Animation 0 means none is defined, and the skeleton is left as it is.
            if (animationId > 0)
            {
                machine.GetProperty<PropertySkeletonAnimation>()?.Set(machine, animationId);
            }
        }

        var controller = machine.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER);
        if (controller != null)
        {
            // Puts the character on the target even if the walk ran out of time or was skipped. It
            // is silent because a loud teleport raises the event that the job behaviour itself
            // observes.
            controller.TeleportTo(machine.GetConfigValue<Vector3>(CharacterConfigKeys.TARGET_POSITION), true);
            controller.StopAndRecalculateTarget();
        }

        machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);
    }

    public override void OnExit(IStateMachine machine)
    {
        // Undoes what OnEnter may have set, without tracking which branch it took. The building id
        // in the configuration must still be the one used on entering, or the animation stays with
        // the old building.
        machine.GetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER)?.StopAndRecalculateTarget();
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
        machine.GetProperty<PropertySkeletonAnimation>()?.Unset(machine);
        TryRemovingAnimationFromBuilding(machine);
    }

    public override IEnumerator Update(IStateMachine machine)
    {
        // Does not end by itself, so the state is left through a trigger or when the job status
        // ends.
        while (true)
        {
            yield return null;
        }
    }

    public bool TryAddingAnimationToBuilding(IStateMachine machine)
    {
        var instanceId = BuildingInstanceId(machine);
        var animationId = machine.GetConfigValue<int>(CharacterConfigKeys.ANIMATION_ID);
        var characterId = machine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        // A false answer sends OnEnter to the on-map branch. An animation id of 0 is enough for
        // that, even with a known building.
        if (string.IsNullOrEmpty(instanceId) || animationId <= 0 || characterId <= 0 || Building(instanceId) is not { } building)
        {
            return false;
        }

        building.AddCharacterAnimation(characterId, animationId);
        return true;
    }

    public bool TryRemovingAnimationFromBuilding(IStateMachine machine)
    {
        var instanceId = BuildingInstanceId(machine);
        var characterId = machine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        // Unlike adding, this does not look at the animation id, so the building is also asked
        // when no animation was handed to it.
        if (string.IsNullOrEmpty(instanceId) || characterId <= 0 || Building(instanceId) is not { } building)
        {
            return false;
        }

        building.RemoveCharacterAnimation(characterId);
        return true;
    }

    /// <summary>
    /// A key that was not set and a null value both become empty, which callers treat as having no
    /// building.
    /// </summary>
    private static string BuildingInstanceId(IStateMachine machine)
        => StatusConfig.TryGet(machine, CharacterConfigKeys.BUILDING_INSTANCE_ID, out string? id) ? id ?? string.Empty : string.Empty;

    private static GridElement? Building(string instanceId) => GridMap.Exists ? GridMap.Instance!.GetElement(instanceId) : null;
}

/// <summary>Reads a configuration value that a behaviour may not have set yet.</summary>
internal static class StatusConfig
{
    public static bool TryGet<T>(IStateMachine machine, string name, out T value)
    {
        // Catches the missing key alone; other errors still reach the caller. On false the value
        // is the type's default, null for a reference, so check the answer first.
        try
        {
            value = machine.GetConfigValue<T>(name);
            return true;
        }
        catch (KeyNotFoundException)
        {
            value = default!;
            return false;
        }
    }
}
