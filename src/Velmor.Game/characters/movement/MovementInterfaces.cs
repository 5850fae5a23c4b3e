/*
 * Separates asking for a walk from carrying one out: other layers call IMovementController, while
 * the movement states work through IMovementCoordinator, which they read from the machine's
 * configuration. In those states a walk seeks a path to the destination already set, is polled
 * until it ends, and on arrival saves the cell, clears the destination and calls OnArrival.
 * MovementControllerComponent lets a scene component serve as the controller.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Characters;

/// <summary>What the mode and status layers ask of a character's walking.</summary>
public interface IMovementController
{
    void GoTo(Vector3 position, Action<bool>? callback);

    void GoTo(Vector3 position, float time, Action<bool>? callback);

    void TeleportTo(Vector3 position, bool silent);

    void Follow(Transform transform);

    void StopAndRecalculateTarget();
}

/// <summary>A scene component that walks a character for the other layers.</summary>
public abstract class MovementControllerComponent : Behaviour, IMovementController
{
    public abstract void GoTo(Vector3 position, Action<bool>? callback);

    public abstract void GoTo(Vector3 position, float time, Action<bool>? callback);

    public abstract void TeleportTo(Vector3 position, bool silent);

    public abstract void Follow(Transform transform);

    public abstract void StopAndRecalculateTarget();
}

/// <summary>What the movement layer's states and the movement-enable property move the character through.</summary>
public interface IMovementCoordinator
{
    void SetMovementEnabled(bool enabled);

    bool IsMovementEnabled();

    void SetDestination(Transform target);

    void SetDestination(Vector3 position);

    void ClearDestination();

    bool HasDestination();

    /// <summary>
    /// The states pass 0 to land on the destination itself, and a larger time to leave that much
    /// walking.
    /// </summary>
    void TeleportToDestinationWithinWalkingTimeframe(float time, bool silent);

    void PlotStraightPathToTarget();

    void SeekPathToTarget();

    bool IsTimeRestricted();

    void OnArrival();

    bool IsMoving();

    bool IsCalculatingPath();

    bool IsPathArrivingAtDestination();

    bool HasArrivedAtDestination();

    Vector3 GetPosition();

    Vector3 GetDestination();

    float GetTimeRequirement();

    void SavePosition();

    /// <summary>
    /// The threshold is a squared distance: the walking loops pass 0.05 * 0.05 = 0.0025, and on
    /// true they take the current position as the next lastPosition.
    /// </summary>
    bool SetDirectionIfMovedPastThreshold(Vector3 lastPosition, float threshold);

    float GetEstimatedTimeToArrive();

    void SetMinimumMovementSpeed();

    void SetNormalMovementSpeed();

    void StopMovement();

    void ResumeMovement();
}
