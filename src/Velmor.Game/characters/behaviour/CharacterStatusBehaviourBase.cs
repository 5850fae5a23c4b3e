using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;

namespace Velmor.Characters;

/// <summary>
/// What the character's status and mode behaviours share: the node they act on, the character's status machine they
/// are inserted into, and the bus observers they hold for that one character. <see cref="RegisterObservers"/> makes
/// them once, for the character id the machine is configured with, through <see cref="Observe"/>; each observer
/// taken with the helpers below is dropped again by <see cref="UnregisterObservers"/> and when the component goes.
/// </summary>
public abstract class CharacterStatusBehaviourBase : Behaviour
{
    public CharacterElementNode? _visualController;
    protected StatusStateMachine? _masterMachine;

    // Made on each registration, so a copy of the character template never shares the list of another.
    private List<Action>? _stopObserving;
    private int _observedId = -1;

    public void RegisterObservers()
    {
        if (_masterMachine == null || _observedId >= 0)
        {
            return;
        }

        _observedId = _masterMachine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        _stopObserving = [];
        Observe(_observedId);
    }

    public void UnregisterObservers()
    {
        if (_observedId < 0)
        {
            return;
        }

        foreach (var stop in _stopObserving ?? [])
        {
            stop();
        }

        _stopObserving = null;
        _observedId = -1;
    }

    /// <summary>Takes the observers of the character with the helpers below (called once per registration).</summary>
    protected abstract void Observe(int characterId);

    protected void ObserveFor<TData>(TargetedEvent<int, TData> bus, int characterId, Action<int, TData> callback)
    {
        bus.AddObserverFor(characterId, callback);
        WhenUnregistered(() => bus.RemoveObserverFor(characterId, callback));
    }

    protected void ObserveFor(TargetedEvent<int> bus, int characterId, Action<int> callback)
    {
        bus.AddObserverFor(characterId, callback);
        WhenUnregistered(() => bus.RemoveObserverFor(characterId, callback));
    }

    protected void ConsumeFor(ConsumableTargetedEvent<int> bus, int characterId, int priority, Func<int, bool> callback)
    {
        bus.AddConsumerFor(characterId, priority, callback);
        WhenUnregistered(() => bus.RemoveConsumerFor(characterId, callback));
    }

    /// <summary>Follows the narrative missions' changes (the quest bubble of a mission waiting for the character).</summary>
    protected void ObserveNarrativeMissions(Action onUpdate, Action<Mission> onStarted)
    {
        GameEvents.OnNarrativeMissionsUpdate += onUpdate;
        GameEvents.OnNarrativeMissionsStarted += onStarted;
        _stopObserving?.Add(() =>
        {
            GameEvents.OnNarrativeMissionsUpdate -= onUpdate;
            GameEvents.OnNarrativeMissionsStarted -= onStarted;
        });
    }

    private void WhenUnregistered(Action stop) => _stopObserving?.Add(stop);

    protected override void OnDestroy() => UnregisterObservers();
}

/// <summary>
/// A behaviour that runs an inner machine of its own inside one status state of the character's machine: the state
/// is entered by its start trigger and left by its end trigger. Each copy of the character template builds its own
/// inner machine when it wakes (a copy would otherwise share the template's).
/// </summary>
public abstract class CharacterInnerMachineBehaviour : CharacterStatusBehaviourBase
{
    private SimpleStateMachineWithMaster? _stateMachine;

    public SimpleStateMachineWithMaster InnerMachine => _stateMachine ??= BuildMachine();

    protected override void Awake()
    {
        base.Awake();
        _stateMachine = BuildMachine();
    }

    protected abstract SimpleStateMachineWithMaster BuildMachine();

    /// <summary>Puts the inner machine under <paramref name="machine"/>; a second machine first drops the observers taken for the first.</summary>
    protected void InsertStatusState(StatusStateMachine machine, string start, string end)
    {
        if (_masterMachine != null)
        {
            UnregisterObservers();
        }

        _masterMachine = machine;
        InnerMachine.SetMaster(machine);
        machine.AddStatusState(start, new StateMachineRunnerState(new RoutineHandler(this), InnerMachine), end);
    }
}

/// <summary>
/// A busy status whose inner machine first walks the character to a target (a job, a moment): the status it saves
/// on the character's record, the movement controller it walks with, the resume of a saved status at load, the walk
/// back after a teleport, and the way back to the free status at the end.
/// </summary>
public abstract class CharacterWalkingStatusBehaviour : CharacterInnerMachineBehaviour
{
    public const string WALK_TO_TARGET = "walk_to_target";

    public MovementControllerComponent? _movementController;

    /// <summary>The record status of a character in this behaviour.</summary>
    protected abstract CharacterBusyStatus BusyStatus { get; }

    public virtual void Configure()
    {
        _visualController ??= GetComponentInParent<CharacterElementNode>();
        InnerMachine.SetConfigValue<IMovementController?>(CharacterConfigKeys.MOVEMENT_CONTROLLER, _movementController);
        RegisterObservers();
    }

    /// <summary>The character's record when the save left it in this status; none otherwise (or before the machine is set).</summary>
    protected CharacterState? SavedInThisStatus(out int characterId)
    {
        characterId = _masterMachine?.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID) ?? 0;
        var state = _masterMachine != null && CharacterManager.IsReady() ? CharacterManager.Instance!.GetCharacterState(characterId) : null;
        return state != null && state.Status == BusyStatus ? state : null;
    }

    /// <summary>The record of an owned character goes back to Free.</summary>
    protected static void SetFree(int characterId)
    {
        if (CharacterManager.IsReady() && CharacterManager.Instance!.GetCharacterState(characterId) != null)
        {
            CharacterManager.Instance.SetCharacterStatus(characterId, CharacterBusyStatus.Free);
        }
    }

    /// <summary>Leaves this status and goes back to the free state, so the character goes on pausing to idle.</summary>
    protected void BackToFreeState(string end)
    {
        _masterMachine?.OnTrigger(end);
        _masterMachine?.OnTrigger(CharacterBehaviourFree.START);
    }

    public void OnCharacterTeleported(int charId, Vector3 position)
    {
        if (CharacterStatus.Of(charId) == BusyStatus)
        {
            InnerMachine.OnTrigger(WALK_TO_TARGET);
        }
    }
}
