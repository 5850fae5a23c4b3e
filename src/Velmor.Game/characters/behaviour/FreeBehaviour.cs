using System.Collections;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Characters;

/// <summary>The animation names the behaviours look for on a character's skeleton.</summary>
public static class KnownAnimations
{
    public const string WALK = "walk";
    public const string IDLE = "idle";

    /// <summary>The idle animations a free character may stop for; the member names are the animation names.</summary>
#pragma warning disable CA1707, IDE1006 // The member names are the skeletons' animation names.
    public enum IdleAnimations
    {
        talk = 0,
        idle = 1,
        bored = 2,
    }
#pragma warning restore CA1707, IDE1006
}

/// <summary>Gives the idle animations a character can play.</summary>
public interface IIdleAnimationsController
{
    List<string> GetIdleAnimations();
}

/// <summary>
/// The status of a character with nothing to do: it wanders and now and then stops to play an idle animation.
/// It also keeps the quest bubble of a narrative mission waiting for the character and answers the tap on a free
/// character (that mission, else the character screen) and camera focus requests while the character is free.
/// </summary>
public class CharacterBehaviourFree : CharacterStatusBehaviourBase, IStatusBehaviour, IIdleAnimationsController
{
    public const string START = "waitIdle_start";
    public const string END = "waitIdle_end";

    private SimpleStateMachineWithMaster? _stateMachine;
    private bool _haveMissionToStart;
    private int _missionToStart = -1;
    public List<string> availableIdleAnimations = [];

    public StatusStateMachine? MasterMachine => _masterMachine;

    public SimpleStateMachineWithMaster? InnerMachine => _stateMachine;

    public bool HaveMissionToStart => _haveMissionToStart;

    public int MissionToStart => _missionToStart;

    public State GetState() => new();

    public void SetMasterMachine(StatusStateMachine machine) => _masterMachine = machine;

    public virtual void InsertInto(StatusStateMachine machine)
    {
        _masterMachine ??= machine;
        var waiting = new CharacterIdlingWaitingToIdleState();
        var inPlace = new CharacterIdlingInPlaceState();
        _stateMachine = new SimpleStateMachineWithMaster(waiting);
        _stateMachine.AddTransition(inPlace, waiting);
        _stateMachine.AddTransition(waiting, inPlace);
        _stateMachine.SetConfigValue<IIdleAnimationsController>(CharacterConfigKeys.IDLE_CONTROLLER, this);
        _stateMachine.SetMaster(machine);
        _masterMachine.AddStatusState(START, new StateMachineRunnerState(new RoutineHandler(this), _stateMachine), END);
        _masterMachine.OnTrigger(START);
    }

    public virtual void Configure()
    {
        RegisterObservers();
        OnNarrativeMissionsUpdate();
    }

    protected override void Observe(int characterId)
    {
        ObserveNarrativeMissions(OnNarrativeMissionsUpdate, OnNarrativeMissionsStarted);
        ObserveFor(NotificationCenter.For<EventCharacterClicked>(), characterId, OnCharacterClicked);
        ObserveFor(NotificationCenter.For<OnSetCharacterAsCameraFocus>(), characterId, SetCharacterAsCameraFocus);
    }

    public void OnNarrativeMissionsStarted(Mission mission) => OnNarrativeMissionsUpdate();

    public void OnNarrativeMissionsUpdate()
    {
        if (_visualController == null)
        {
            return;
        }

        (_haveMissionToStart, _missionToStart) = CharacterQuestBubble.Refresh(_visualController);
    }

    public void OnCharacterClicked(int charId)
    {
        if (CharacterStatus.Of(charId) != CharacterBusyStatus.Free)
        {
            return;
        }

        (UIManager.Exists ? UIManager.Instance!.GetHomeScreen() as GameHudScreen : null)?.SetSelectedCharacter(charId);
        if (_haveMissionToStart)
        {
            StartNarrativeMissionToStart();
        }
        else
        {
            ShowGenericMissions(charId);
        }
    }

    public void StartNarrativeMissionToStart() => CharacterMissions.StartNarrativeMission(_missionToStart);

    public void ShowGenericMissions(int charId) => CharacterScreen.ShowCharacterScreenInGenerics(charId, null);

    public void SetCharacterAsCameraFocus(int charId, float time)
    {
        if (CharacterStatus.Of(charId) == CharacterBusyStatus.Free)
        {
            CharacterStatus.FocusCamera(_visualController, time);
        }
    }

    public virtual List<string> GetIdleAnimations()
    {
        if (availableIdleAnimations.Count > 0)
        {
            return availableIdleAnimations;
        }

        var skeleton = _visualController?.FrontSkeleton;
        if (skeleton == null)
        {
            return availableIdleAnimations;
        }

        foreach (var name in Enum.GetNames<KnownAnimations.IdleAnimations>())
        {
            if (skeleton.FindSpineAnimationByName(name) != null)
            {
                availableIdleAnimations.Add(name);
            }
        }

        return availableIdleAnimations;
    }
}

/// <summary>The free character walks for a random while before it stops to idle.</summary>
public class CharacterIdlingWaitingToIdleState : State
{
    public override IEnumerator Update(IStateMachine machine)
    {
        while (FreeTimings.Options == null)
        {
            yield return null;
        }

        var seconds = CalculateRandomWalkingTime();
        if (seconds > 0)
        {
            yield return FreeTimings.WaitWholeSeconds(seconds);
        }
    }

    /// <summary>Whole seconds from the walking minimum to the walking maximum, the maximum excluded.</summary>
    public int CalculateRandomWalkingTime()
    {
        var options = FreeTimings.Options;
        if (options == null)
        {
            return 0;
        }

        var (min, max) = FreeTimings.Range(nameof(options.AutomaticMovementBehaviourTriggerMinTime), options.AutomaticMovementBehaviourTriggerMinTime, options.AutomaticMovementBehaviourTriggerMaxTime);
        return Velmor.Engine.Random.Range(min, max);
    }
}

/// <summary>The free character stands still for a random while playing one of its idle animations.</summary>
public class CharacterIdlingInPlaceState : State
{
    public override void OnEnter(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);

    public override void OnExit(IStateMachine machine)
    {
        machine.GetProperty<PropertySkeletonAnimation>()?.Unset(machine);
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
    }

    public override IEnumerator Update(IStateMachine machine)
    {
        if (machine.GetConfigValue<IMovementCoordinator?>(CharacterConfigKeys.MOVEMENT_COORDINATOR) is { } coordinator && coordinator.IsTimeRestricted())
        {
            yield break;
        }

        var name = GetRandomAnimation(machine);
        machine.GetProperty<PropertySkeletonAnimation>()?.Set(machine, name);
        var seconds = GetRandomIdleTime(name);
        if (seconds > 0)
        {
            yield return FreeTimings.WaitWholeSeconds(seconds);
        }
    }

    public string GetRandomAnimation(IStateMachine machine)
    {
        var controller = machine.GetConfigValue<IIdleAnimationsController?>(CharacterConfigKeys.IDLE_CONTROLLER);
        var list = controller?.GetIdleAnimations();
        if (list == null || list.Count == 0)
        {
            return string.Empty;
        }

        return list[Velmor.Engine.Random.Range(0, list.Count)];
    }

    /// <summary>Whole seconds for the animation, minimum and maximum both included; 0 for any other name.</summary>
    public int GetRandomIdleTime(string animationName)
    {
        var options = FreeTimings.Options;
        if (options == null)
        {
            return 0;
        }

        var (min, max) = animationName switch
        {
            nameof(KnownAnimations.IdleAnimations.idle) => FreeTimings.Range(nameof(options.AutomaticMovementBehaviourIdleMinTime), options.AutomaticMovementBehaviourIdleMinTime, options.AutomaticMovementBehaviourIdleMaxTime),
            nameof(KnownAnimations.IdleAnimations.talk) => FreeTimings.Range(nameof(options.AutomaticMovementBehaviourTalkMinTime), options.AutomaticMovementBehaviourTalkMinTime, options.AutomaticMovementBehaviourTalkMaxTime),
            nameof(KnownAnimations.IdleAnimations.bored) => FreeTimings.Range(nameof(options.AutomaticMovementBehaviourBoredMinTime), options.AutomaticMovementBehaviourBoredMinTime, options.AutomaticMovementBehaviourBoredMaxTime),
            _ => (0, -1),
        };
        return max < min ? 0 : Velmor.Engine.Random.Range(min, max + 1);
    }
}

/// <summary>The server's walking and idling times for free characters.</summary>
internal static class FreeTimings
{
    private static readonly HashSet<string> _reported = [];

    static FreeTimings() => ResetRegistry.Register(nameof(FreeTimings), GameResetOrder.RUN, _reported.Clear);

    // The waits of whole seconds the free states pause for, one of each length: a wait holds nothing but its
    // length, and a character enters these states every few seconds.
    private static readonly WaitForSeconds?[] _wholeSeconds = new WaitForSeconds?[256];

    public static Velmor.API.Options.CustomOptions? Options => VelmorSDK.Entities?.CustomOptions;

    /// <summary>A wait of the given whole seconds, shared for the lengths the options use.</summary>
    public static WaitForSeconds WaitWholeSeconds(int seconds) =>
        (uint)seconds < (uint)_wholeSeconds.Length ? _wholeSeconds[seconds] ??= new WaitForSeconds(seconds) : new WaitForSeconds(seconds);

    /// <summary>The pair in order; a minimum above its maximum is swapped and reported once.</summary>
    public static (int Min, int Max) Range(string minName, int min, int max)
    {
        if (min <= max)
        {
            return (min, max);
        }

        if (_reported.Add(minName))
        {
            Logger.LogError("Server option " + minName + " (" + min + ") is above its maximum (" + max + "); the two are swapped");
        }

        return (max, min);
    }
}

/// <summary>The saved status and camera focus the status behaviours share.</summary>
internal static class CharacterStatus
{
    /// <summary>The character's saved status; none without a roster or a record.</summary>
    public static CharacterBusyStatus? Of(int characterId)
        => CharacterManager.IsReady() ? CharacterManager.Instance!.GetCharacterState(characterId)?.Status : null;

    public static void FocusCamera(CharacterElementNode? node, float time)
    {
        if (node != null && GameInput.Exists)
        {
            var position = node.Transform.Position;
            GameInput.Instance!.SetCameraFocus(new System.Numerics.Vector3(position.X, position.Y, 0f), time, (Action<bool>?)null);
        }
    }
}

/// <summary>The quest bubble over a character that a narrative mission waits for.</summary>
internal static class CharacterQuestBubble
{
    /// <summary>Adds or removes the bubble; answers whether a mission waits and its id (-1 for none).</summary>
    public static (bool Waiting, int MissionId) Refresh(CharacterElementNode node)
    {
        if (!CharacterMissions.HasCharacterMissionsToStart(node.CharacterId, out var missionId))
        {
            node.RemoveTooltipState<TooltipHasMissionState>();
            return (false, -1);
        }

        node.AddTooltipState(new TooltipHasMissionState(), missionId);
        return (true, missionId);
    }
}
