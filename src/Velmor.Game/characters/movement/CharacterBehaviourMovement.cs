/*
 * Walks one character by steering the path follower on its root object, and builds the state layer
 * that decides when to walk, wait or teleport. GoTo, Follow and TeleportTo fire CHECK_DESTINATION
 * so that the check state decides what comes next; the first two also store a destination, and
 * GoTo a callback and time limit too. The states then work back through the coordinator methods,
 * which read and change that same stored request. InitLayer has to run before ConfigureLayer and
 * before any request, because triggers do nothing while there is no layer.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>
/// The movement layer's owner (the lowest layer of the character's behaviour): builds the layer, walks the
/// character for the other layers (<see cref="IMovementController"/>) and is what this layer's states and the
/// movement-enable property move the character through (<see cref="IMovementCoordinator"/>). The character is
/// moved by the path follower on its object, aimed by the destination setter there.
/// </summary>
public class CharacterBehaviourMovement : MovementControllerComponent, IMovementCoordinator, IStateMachineLayerOwner<CharacterElementNode>
{
    public const float MIN_MOVEMENT_SPEED = 0.1f;

    public const string MOVEMENT_STOP = "movement_stop";
    public const string MOVEMENT_RESUME = "movement_resume";
    public const string PICK_ROAD = "pick_road";
    public const string CHECK_DESTINATION = "check_destination";
    public const string NO_TARGET = "no_target";
    public const string GOTO_TARGET = "goto_target";
    public const string GOTO_TARGET_TIME_RESTRICTED = "goto_target_time_restricted";
    public const string RESET = "reset";
    public const string TELEPORT_TO_NEAREST_ROAD = "teleport_to_nearest_road";

    public PathFollower? _ai;
    public DestinationSetter? _aiDestination;
    /// <summary>
    /// Marker object owned by this component: a destination given as a point is turned into a
    /// transform by moving it there. Created in Awake and destroyed in OnDestroy.
    /// </summary>
    private GameObject? _target;
    /// <summary>
    /// Pending callback of the current request, called at most once: false on arrival, true when
    /// cancelled.
    /// </summary>
    private Action<bool>? _onArriveCallback;
    /// <summary>
    /// Seconds allowed for the walk; 0 means no limit.
    /// </summary>
    private float _requestedArrivalTime;
    private bool _hasDestination;
    /// <summary>
    /// The follower's speed as found in Awake, which SetNormalMovementSpeed restores.
    /// </summary>
    private float _originalMovementSpeed = 1f;
    private CharacterElementNode? _visualController;
    private StateMachineLayer? _machine;
    /// <summary>
    /// Character id under which the teleport observer is registered, or -1 for none.
    /// </summary>
    private int _observedId = -1;

    public StateMachineLayer? Machine => _machine;

    public CharacterElementNode? Node => _visualController;

    public GameObject? TargetMarker => _target;

    protected override void Awake()
    {
        _target = new GameObject("Movement target");
        // The follower and the setter sit on the character's root object, which may be a parent of
        // this one; without such a parent its own object is searched.
        var root = GetComponentInParent<CharacterElementNode>()?.GameObject ?? GameObject;
        _ai ??= root.GetComponent<PathFollower>();
        _aiDestination ??= root.GetComponent<DestinationSetter>();
        if (_ai != null)
        {
            _originalMovementSpeed = _ai.MaxSpeed;
        }
    }

    public StateMachineLayer InitLayer(CharacterElementNode initFor)
    {
        _visualController = initFor;
        var pick = new CharacterMovementPickNewTarget();
        var road = new CharacterMovementGetNodeInRoadState();
        var check = new CharacterMovementCheckDestinationState();
        var delay = new DelayState(0.5f);
        var go = new CharacterMovementGoToTargetState();
        var goTimed = new CharacterMovementGoToTargetWithinTimeState();
        var teleport = new CharacterMovementTeleportToNearestRoad();
        var stopped = new CharacterMovementStoppedState();
        var layer = new StateMachineLayer(StatePriority.LOW, pick);

        // Names no source state, so a stop applies from wherever the layer is. The stopped state
        // has just MOVEMENT_RESUME as its way out: a GoTo while stopped keeps its destination, and
        // the check state finds it after resuming.
        layer.AddTransition(MOVEMENT_STOP, stopped);
        layer.AddTransition(stopped, MOVEMENT_RESUME, check);
        layer.AddTransition(pick, PICK_ROAD, road);
        // The pick and teleport states are left out, so a CHECK_DESTINATION fired during them has
        // no transition of its own.
        foreach (var from in new IState[] { road, check, delay, go, goTimed })
        {
            layer.AddTransition(from, CHECK_DESTINATION, check);
        }

        layer.AddTransition(check, NO_TARGET, delay);
        layer.AddTransition(check, GOTO_TARGET, go);
        layer.AddTransition(check, GOTO_TARGET_TIME_RESTRICTED, goTimed);
        foreach (var from in new IState[] { road, check, go, delay, teleport })
        {
            layer.AddTransition(from, RESET, pick);
        }

        layer.AddTransition(road, TELEPORT_TO_NEAREST_ROAD, teleport);
        layer.AddTransition(go, TELEPORT_TO_NEAREST_ROAD, teleport);
        // Transitions without a trigger are taken when the source state ends by itself.
        layer.AddTransition(pick, delay);
        layer.AddTransition(road, check);
        layer.AddTransition(teleport, check);
        _machine = layer;
        return layer;
    }

    public void ConfigureLayer(StateMachineLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layer.SetConfigValue<IMovementCoordinator?>(CharacterConfigKeys.MOVEMENT_COORDINATOR, this);
        // Configuring again may bring another character id, so the observer under the old id goes
        // first; otherwise this follower would keep reacting to that character's teleports.
        if (_observedId >= 0)
        {
            NotificationCenter.For<OnCharacterTeleportedEvent>().RemoveObserverFor(_observedId, OnCharacterTeleported);
        }

        _observedId = layer.GetConfigValue<int>(CharacterConfigKeys.CHARACTER_ID);
        NotificationCenter.For<OnCharacterTeleportedEvent>().AddObserverFor(_observedId, OnCharacterTeleported);
    }

    protected override void OnDestroy()
    {
        if (_observedId >= 0)
        {
            NotificationCenter.For<OnCharacterTeleportedEvent>().RemoveObserverFor(_observedId, OnCharacterTeleported);
            _observedId = -1;
        }

        if (_target != null && !_target.IsDestroyed)
        {
            GameObject.Destroy(_target);
        }
    }

    /// <summary>
    /// Keeps the follower in step when the character was moved elsewhere; otherwise it would walk
    /// on from the old position.
    /// </summary>
    private void OnCharacterTeleported(int characterId, Vector3 position) => _ai?.Teleport(position, true);

    // Walking for the other layers.
    public override void GoTo(Vector3 position, Action<bool>? callback) => GoTo(position, 0f, callback);

    public override void GoTo(Vector3 position, float time, Action<bool>? callback)
    {
        // Must come first: it cancels the previous request, calling its callback with true and
        // clearing callback and time. Storing the new ones earlier would cancel the new request at
        // once.
        SetDestination(position);
        _onArriveCallback = callback;
        _requestedArrivalTime = time;
        _machine?.OnTrigger(CHECK_DESTINATION);
    }

    public override void TeleportTo(Vector3 position, bool silent)
    {
        // A silent teleport raises no event, so the follower is moved here (a loud one moves it on the event too).
        _ai?.Teleport(position, true);
        // The node moves before SavePosition, so the new place is what gets saved. Destination and
        // callback are kept, and the check state weighs them from the new position.
        _visualController?.SetWorldPosition(position, silent);
        _visualController?.SavePosition();
        _machine?.OnTrigger(CHECK_DESTINATION);
    }

    public override void Follow(Transform transform)
    {
        // The transform itself is handed to the setter, so the target may move. The previous
        // request is cancelled, and no callback reports the arrival of this one.
        SetDestination(transform);
        _onArriveCallback = null;
        _requestedArrivalTime = 0f;
        _machine?.OnTrigger(CHECK_DESTINATION);
    }

    public override void StopAndRecalculateTarget()
    {
        // Drops the path and sends the layer back to picking a target; the stored destination and
        // callback are not touched here.
        _ai?.SetPath(null);
        _machine?.OnTrigger(RESET);
    }

    public void Stop() => StopMovement();

    public void Resume() => ResumeMovement();

    // What the layer's states and the movement-enable property move the character through.
    public void SetMovementEnabled(bool enabled)
    {
        if (_ai == null)
        {
            return;
        }

        _ai.CanMove = enabled;
        _ai.Enabled = enabled;
    }

    public bool IsMovementEnabled() => _ai != null && _ai.Enabled;

    public void SetDestination(Vector3 position)
    {
        if (_target == null)
        {
            return;
        }

        _target.Transform.Position = position;
        SetDestination(_target.Transform);
    }

    public void SetDestination(Transform target)
    {
        OnArrivalCanceled();
        if (_ai != null)
        {
            // Undoes PlotStraightPathToTarget, which turns searching off.
            _ai.CanSearch = true;
        }

        if (_aiDestination != null)
        {
            _aiDestination.Target = target;
        }

        if (_ai != null && target != null)
        {
            _ai.Destination = target.Position;
        }

        _hasDestination = true;
    }

    public void ClearDestination() => _hasDestination = false;

    public bool HasDestination() => _hasDestination;

    public void TeleportToDestinationWithinWalkingTimeframe(float time, bool silent)
    {
        if (_ai == null || _visualController == null)
        {
            return;
        }

        var position = GetPosition();
        var destination = GetDestination();
        // The distance that can be walked in the given time. At speed 2 and 3 seconds it is 6:
        // with the destination 10 away, the character is put 4 units along the straight line and
        // has 6 left; with 5 away it stays where it is.
        var walk = MathF.Max(0f, _ai.MaxSpeed * time);
        var toDestination = Flat(destination - position);
        var distance = toDestination.Length();
        var along = MathF.Max(0f, distance - walk);
        // A distance of 0 would divide by zero, so the destination itself is taken.
        var point = distance > 0f ? position + new Vector3(toDestination / distance * along, 0f) : destination;
        point.Z = position.Z;
        var direction = point - position;

        var nodes = _ai.LastPathNodes;
        // A path that really ends at the destination gives a better point than the straight line.
        // It is followed backwards from its end until the walkable distance is used up; if the
        // path is shorter than that, the straight-line point stands.
        if (IsPathArrivingAtDestination() && nodes.Count >= 2)
        {
            var sum = 0f;
            for (var i = nodes.Count - 1; i > 0; i--)
            {
                var b = nodes[i].WorldPosition;
                var a = nodes[i - 1].WorldPosition;
                var segment = Flat(b - a).Length();
                if (sum + segment > walk)
                {
                    // Example with 6 walkable and last segments of 4 and 5: the first leaves sum
                    // at 4, the second would exceed 6, so back is 2 and t is 0.4, which puts the
                    // point 2 units before that segment's end.
                    var back = walk - sum;
                    var t = segment > 0f ? back / segment : 0f;
                    point = new Vector3(Vector2.Lerp(Flat(b), Flat(a), t), position.Z);
                    direction = b - a;
                    break;
                }

                sum += segment;
            }
        }

        _ai.Teleport(point, true);
        _visualController.SetWorldPosition(point, silent);
        TurnTowards(direction);
    }

    public void PlotStraightPathToTarget()
    {
        if (_ai == null)
        {
            return;
        }

        // Read before the setter's target is cleared, since GetDestination falls back to the
        // character's own position without one. Searching is turned off so that a found path does
        // not replace the straight one.
        var destination = GetDestination();
        _ai.CanSearch = false;
        if (_aiDestination != null)
        {
            _aiDestination.Target = null;
        }

        _ai.SetPath(null);
        _ai.SetPath(new GraphPath(GetPosition(), destination));
    }

    public void SeekPathToTarget() => _ai?.SearchPath();

    public bool IsTimeRestricted() => _requestedArrivalTime > 0f;

    public void OnArrival()
    {
        // Callback and time are cleared before the call, because the callback may start a new GoTo
        // whose values would otherwise be wiped afterwards.
        var callback = _onArriveCallback;
        _onArriveCallback = null;
        _requestedArrivalTime = 0f;
        callback?.Invoke(false);
    }

    public void OnArrivalCanceled()
    {
        var callback = _onArriveCallback;
        _onArriveCallback = null;
        _requestedArrivalTime = 0f;
        callback?.Invoke(true);
    }

    public bool IsMoving() => _ai != null && _ai.IsMoving;

    public bool IsCalculatingPath() => _ai != null && _ai.PathPending;

    public bool IsPathArrivingAtDestination()
    {
        if (_ai == null || !_ai.HasPath)
        {
            return false;
        }

        var nodes = _ai.LastPathNodes;
        // Both sides are compared without height and as squares, so the path's last node must lie
        // within 1 unit: an offset of 0.6 and 0.6 gives 0.72 and counts, 0.8 and 0.8 gives 1.28
        // and does not.
        return nodes.Count > 0 && Flat(nodes[^1].WorldPosition - GetDestination()).LengthSquared() < 1f;
    }

    public bool HasArrivedAtDestination() => Flat(GetPosition() - GetDestination()).LengthSquared() < 1f;

    public Vector3 GetPosition() => _visualController != null ? _visualController.Transform.Position : Transform.Position;

    /// <summary>
    /// With a missing or destroyed target the character's own position is returned, so the distance
    /// to the destination becomes 0.
    /// </summary>
    public Vector3 GetDestination() => _aiDestination?.Target is { IsDestroyed: false } target ? target.Position : GetPosition();

    public float GetTimeRequirement() => _requestedArrivalTime;

    public void SavePosition() => _visualController?.SavePosition();

    public bool SetDirectionIfMovedPastThreshold(Vector3 lastPosition, float threshold)
    {
        var delta = GetPosition() - lastPosition;
        // The threshold is compared with the squared distance: 0.25 means half a unit.
        if (Flat(delta).LengthSquared() < threshold)
        {
            return false;
        }

        TurnTowards(delta);
        return true;
    }

    /// <summary>
    /// Infinity stands for never arriving and avoids dividing by a zero speed; 6 units left at
    /// speed 2 give 3 seconds.
    /// </summary>
    public float GetEstimatedTimeToArrive() => _ai == null || _ai.MaxSpeed <= 0f ? float.PositiveInfinity : _ai.RemainingDistance / _ai.MaxSpeed;

    public void SetMinimumMovementSpeed()
    {
        if (_ai != null)
        {
            // Time estimates and the teleport within a timeframe use MaxSpeed too, so they follow
            // the slow speed until the normal one is restored.
            _ai.MaxSpeed = MIN_MOVEMENT_SPEED;
        }
    }

    public void SetNormalMovementSpeed()
    {
        if (_ai != null)
        {
            _ai.MaxSpeed = _originalMovementSpeed;
        }
    }

    public void StopMovement() => _machine?.OnTrigger(MOVEMENT_STOP);

    public void ResumeMovement() => _machine?.OnTrigger(MOVEMENT_RESUME);

    /// <summary>Faces the character along a movement: right-up and left-down face one way, up faces away.</summary>
    private void TurnTowards(Vector3 delta)
    {
        if (_visualController == null)
        {
            return;
        }

        // Moving by (1, 1) or (-1, -1) gives -1, by (1, -1) or (-1, 1) gives 1. Zero counts as not
        // positive, so no movement at all yields -1 on both axes.
        _visualController.SetXDirection((delta.X > 0f) ^ (delta.Y > 0f) ? 1f : -1f);
        _visualController.SetYDirection(delta.Y > 0f ? 1f : -1f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
