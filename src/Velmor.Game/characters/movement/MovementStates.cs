using System.Collections;
using System.Numerics;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>
/// The base of the movement layer's states. A state whose routine cannot go on (a value never configured, the
/// node or the follower gone) logs which character, layer and state failed and sends its layer back to its
/// starting state instead of leaving the character stuck.
/// </summary>
public abstract class CharacterMovementState : State
{
    protected static readonly WaitUntil WaitForPathfinding = new(static () => CharactersPathfindingManager.Initialized);
    protected static readonly WaitForSeconds WaitInterval = new(0.15f);

    private bool _failureLogged;
    private GuardedRun? _guard;

    public sealed override IEnumerator Update(IStateMachine machine)
    {
        var body = Run(machine);

        // The guard of the last run is used again once that run has ended; one stopped half way stays with it.
        var guard = _guard is { Busy: false } free ? free : (_guard = new GuardedRun(this));
        guard.Begin(machine, body);
        return guard;
    }

    protected abstract IEnumerator Run(IStateMachine machine);

    protected static IMovementCoordinator Coordinator(IStateMachine machine) =>
        machine.GetConfigValue<IMovementCoordinator?>(CharacterConfigKeys.MOVEMENT_COORDINATOR)
        ?? throw new InvalidOperationException("no movement coordinator");

    /// <summary>
    /// One walk along the path just sought to the destination. It goes on while movement is held, while the
    /// character moves, or, right after the request (and again after each hold), while the path is still being
    /// worked out; a path seen for the given number of intervals not to arrive at the destination ends it. The
    /// character turns, saves its cell and starts walking once it has moved past the threshold.
    /// </summary>
    protected sealed class PathWalk
    {
        private readonly IStateMachine _machine;
        private readonly IMovementCoordinator _coordinator;
        private readonly int _intervalsUntilArrivalCheck;
        private bool _checkCalculating = true;
        private int _countdown;
        private bool _walking;

        public PathWalk(IStateMachine machine, IMovementCoordinator coordinator, int intervalsUntilArrivalCheck)
        {
            _machine = machine;
            _coordinator = coordinator;
            _intervalsUntilArrivalCheck = intervalsUntilArrivalCheck;
            _countdown = intervalsUntilArrivalCheck;
            Last = coordinator.GetPosition();
        }

        /// <summary>Where the character stood when it last turned or saved its cell.</summary>
        public Vector3 Last { get; set; }

        /// <summary>Asked once per interval: the walk goes on.</summary>
        public bool GoesOn()
        {
            if (_coordinator.IsMovementEnabled() && !_coordinator.IsMoving() && !(_checkCalculating && _coordinator.IsCalculatingPath()))
            {
                return false;
            }

            _checkCalculating = false;
            if (!_coordinator.IsMovementEnabled())
            {
                _countdown = _intervalsUntilArrivalCheck;
                _checkCalculating = true;
            }
            else if (_coordinator.IsMoving() && _countdown > 0)
            {
                _countdown--;
                if (_countdown == 0 && !_coordinator.IsPathArrivingAtDestination())
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Turns the character and saves its cell once it has moved past the (squared) threshold; the first time it also starts walking.</summary>
        public void Follow(float squaredThreshold)
        {
            if (!_coordinator.IsMovementEnabled() || !_coordinator.SetDirectionIfMovedPastThreshold(Last, squaredThreshold))
            {
                return;
            }

            _coordinator.SavePosition();
            Last = _coordinator.GetPosition();
            if (!_walking)
            {
                _walking = true;
                _machine.GetProperty<PropertySkeletonAnimation>()?.Set(_machine, "walk");
                _coordinator.SetNormalMovementSpeed();
            }
        }
    }

    /// <summary>Saves the cell, clears the destination and tells the caller of the walk that it arrived.</summary>
    protected static void Arrive(IMovementCoordinator coordinator)
    {
        coordinator.SavePosition();
        coordinator.ClearDestination();
        coordinator.OnArrival();
    }

    /// <summary>
    /// Steps a state's routine and hands its waits on; a routine that cannot go on (see <see cref="Fail"/>) ends
    /// the run there. Busy from the start of a run to its end.
    /// </summary>
    private sealed class GuardedRun(CharacterMovementState state) : IEnumerator
    {
        private IStateMachine? _machine;
        private IEnumerator? _body;
        private object? _current;

        public bool Busy => _body != null;

        public object? Current => _current;

        public void Begin(IStateMachine machine, IEnumerator body)
        {
            _machine = machine;
            _body = body;
            _current = null;
        }

        public bool MoveNext()
        {
            var body = _body;
            if (body == null)
            {
                return false;
            }

            try
            {
                if (!body.MoveNext())
                {
                    End();
                    return false;
                }

                _current = body.Current;
                return true;
            }
            catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or InvalidCastException or NullReferenceException)
            {
                var machine = _machine!;
                End();
                state.Fail(machine, ex);
                return false;
            }
            catch
            {
                End();
                throw;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private void End()
        {
            _machine = null;
            _body = null;
            _current = null;
        }
    }

    private void Fail(IStateMachine machine, Exception ex)
    {
        int id;
        try
        {
            id = machine.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        }
        catch (KeyNotFoundException)
        {
            id = -1;
        }

        // Logged once per state of a character: a state that keeps failing would otherwise log at every pass.
        if (!_failureLogged)
        {
            _failureLogged = true;
            Logger.LogError("Character " + id + ", " + machine.GetPriority() + " layer, state " + GetType().Name + " cannot go on (" + ex.Message + "); the layer starts over");
        }

        machine.OnTrigger(CharacterBehaviourMovement.RESET);
    }
}

/// <summary>The starting state: waits for the walking graph and for movement to be allowed, then looks for a road.</summary>
public class CharacterMovementPickNewTarget : CharacterMovementState
{
    protected override IEnumerator Run(IStateMachine machine)
    {
        yield return WaitForPathfinding;
        while (!Coordinator(machine).IsMovementEnabled())
        {
            yield return WaitInterval;
        }

        machine.OnTrigger(CharacterBehaviourMovement.PICK_ROAD);
    }
}

/// <summary>Picks a road node to wander to, connected to the one the character stands on.</summary>
public class CharacterMovementGetNodeInRoadState : CharacterMovementState
{
    public override void OnEnter(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);

    public override void OnExit(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);

    protected override IEnumerator Run(IStateMachine machine)
    {
        yield return WaitForPathfinding;
        var coordinator = Coordinator(machine);
        // A walk under way is left alone. Without a destination a pending search is only the follower looking
        // again for the target it reached (it searches on every half second): waiting on that, in step with the
        // layer's own pause, would keep the character standing for good.
        if (coordinator.IsMoving() || (coordinator.HasDestination() && coordinator.IsCalculatingPath()))
        {
            yield break;
        }

        var graph = CharactersPathfindingManager.Instance ?? throw new InvalidOperationException("no walking graph");
        var map = GridMap.Instance ?? throw new InvalidOperationException("no grid map");
        var cell = map.WorldToCellPosition(coordinator.GetPosition(), CellEdgeType.Bot);
        var current = graph.GetPointNodeFromCellPosition(Int3.FromWorld(cell));
        var candidate = graph.GetRandomPointNodeConnected(current);
        if (candidate == null || ReferenceEquals(candidate, current))
        {
            candidate = graph.GetRandomRoadNode(current);
        }

        if (candidate != null && !ReferenceEquals(candidate, current))
        {
            coordinator.SetDestination(candidate.WorldPosition);
            coordinator.SetMinimumMovementSpeed();
        }
        else
        {
            coordinator.ClearDestination();
            machine.OnTrigger(CharacterBehaviourMovement.TELEPORT_TO_NEAREST_ROAD);
        }
    }
}

/// <summary>Sends the layer on to the walk the destination asks for, or to a pause without one.</summary>
public class CharacterMovementCheckDestinationState : CharacterMovementState
{
    protected override IEnumerator Run(IStateMachine machine)
    {
        var coordinator = Coordinator(machine);
        machine.OnTrigger(!coordinator.HasDestination() ? CharacterBehaviourMovement.NO_TARGET
            : coordinator.IsTimeRestricted() ? CharacterBehaviourMovement.GOTO_TARGET_TIME_RESTRICTED
            : CharacterBehaviourMovement.GOTO_TARGET);
        yield break;
    }
}

/// <summary>Held still until movement resumes.</summary>
public class CharacterMovementStoppedState : State
{
    public override void OnEnter(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Set(machine, false);

    public override void OnExit(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
}

/// <summary>Walks to the destination without a time limit; a path that does not lead there ends at the Teleport state.</summary>
public class CharacterMovementGoToTargetState : CharacterMovementState
{
    public const int INTERVALS_UNTIL_PATH_ARRIVES_CHECK = 2;
    public const float MIN_DISTANCE_TO_UPDATE = 0.05f;
    public const float INTERVAL_TO_UPDATE_STATUS = 0.15f;

    public override void OnEnter(IStateMachine machine) => machine.GetProperty<PropertyMovementEnable>()?.Set(machine, true);

    public override void OnExit(IStateMachine machine)
    {
        machine.GetProperty<PropertySkeletonAnimation>()?.Unset(machine);
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
    }

    protected override IEnumerator Run(IStateMachine machine)
    {
        yield return WaitForPathfinding;
        var coordinator = Coordinator(machine);
        var walk = new PathWalk(machine, coordinator, INTERVALS_UNTIL_PATH_ARRIVES_CHECK);
        yield return WaitForEndOfFrame.Instance;
        coordinator.SeekPathToTarget();
        while (walk.GoesOn())
        {
            yield return WaitInterval;
            walk.Follow(MIN_DISTANCE_TO_UPDATE * MIN_DISTANCE_TO_UPDATE);
        }

        if (coordinator.HasArrivedAtDestination())
        {
            Arrive(coordinator);
        }
        else
        {
            machine.OnTrigger(CharacterBehaviourMovement.TELEPORT_TO_NEAREST_ROAD);
        }
    }
}
