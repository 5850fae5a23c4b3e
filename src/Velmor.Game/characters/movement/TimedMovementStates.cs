/*
 * Brings a character to its destination by jumping when walking alone will not do. The timed state
 * walks while PathWalk allows it, makes at most one jump along the way to save time, and fades to
 * the destination itself if the walk ends short of it. The nearest-road state does not walk: it
 * makes a road node the destination and jumps there between two fades. Both fade through
 * PropertyRenderVisibility, which each unsets on exit, and both rely on the base class to reset
 * the layer when their routine throws for a missing coordinator, graph or map.
 */
using System.Collections;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.StateMachine;

namespace Velmor.Characters;

/// <summary>
/// Walks to a destination that must be reached in a given time: when the walk would take too long, the character
/// fades out, jumps ahead along its path and fades in again, so that it arrives about on time. It always ends
/// with an arrival.
/// </summary>
public class CharacterMovementGoToTargetWithinTimeState : CharacterMovementState
{
    public const int INTERVALS_UNTIL_PATH_ARRIVES_CHECK = 2;
    public const float MIN_DISTANCE_TO_UPDATE = 0.05f;
    public const float INTERVAL_TO_UPDATE_STATUS = 0.15f;
    public const float FADE_HALF_TIME = 1.0f;
    private const int FADE_CHECKS = 6;

    /// <summary>
    /// Six checks of 0.15 s cover 0.9 s of a fade, so this wait supplies the last 0.1 s of
    /// FADE_HALF_TIME.
    /// </summary>
    private static readonly WaitForSeconds FadeRemainder = new(FADE_HALF_TIME - (FADE_CHECKS * INTERVAL_TO_UPDATE_STATUS));

    public override void OnEnter(IStateMachine machine)
    {
        machine.GetProperty<PropertyMovementEnable>()?.Set(machine, true);
        machine.GetProperty<PropertySkeletonAnimation>()?.Set(machine, "walk");
    }

    /// <summary>
    /// Unsetting the visibility here also covers a state left in the middle of a fade, when the
    /// fade-in has not run.
    /// </summary>
    public override void OnExit(IStateMachine machine)
    {
        machine.GetProperty<PropertyMovementEnable>()?.Unset(machine);
        machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);
        machine.GetProperty<PropertySkeletonAnimation>()?.Unset(machine);
    }

    protected override IEnumerator Run(IStateMachine machine)
    {
        yield return WaitForPathfinding;
        var coordinator = Coordinator(machine);
        var t = coordinator.GetTimeRequirement();
        var walk = new PathWalk(machine, coordinator, INTERVALS_UNTIL_PATH_ARRIVES_CHECK);
        // The spare time without both fades is split evenly around the jump. With t = 10, m is 8
        // and p is 4: 4 s of walking, 1 s of fading out, then a landing 5 s short of the
        // destination, the first of which is the fade-in. With t of 2 or less, p is 0 and the jump
        // comes on the first pass.
        var m = MathF.Max(0f, t - (2f * FADE_HALF_TIME));
        var p = m / 2f;
        var s = 0f;
        // This estimate is read before the path is sought; the check in the loop can still ask for
        // a jump later.
        var needsJump = coordinator.GetEstimatedTimeToArrive() > t;
        var jumped = false;
        const float threshold = MIN_DISTANCE_TO_UPDATE * MIN_DISTANCE_TO_UPDATE;

        yield return WaitForEndOfFrame.Instance;
        coordinator.SeekPathToTarget();
        while (walk.GoesOn())
        {
            walk.Follow(threshold);
            if (needsJump)
            {
                if (p <= 0f)
                {
                    // A threshold of 0 lets even a tiny move since the last turn set the direction
                    // before the fade starts.
                    coordinator.SetDirectionIfMovedPastThreshold(walk.Last, 0f);
                    yield return TeleportToTarget(machine, coordinator, (m / 2f) + FADE_HALF_TIME);
                    // Measuring restarts from the landing point; otherwise the next Follow would
                    // take the jump itself for movement.
                    walk.Last = coordinator.GetPosition();
                    coordinator.SavePosition();
                    needsJump = false;
                    jumped = true;
                    continue;
                }

                // The last wait is cut to what remains, so the jump is not late: p = 0.4 gives
                // waits of 0.15, 0.15 and 0.1.
                var wait = MathF.Min(INTERVAL_TO_UPDATE_STATUS, p);
                p -= wait;
                yield return new WaitForSeconds(wait);
            }
            else
            {
                yield return WaitInterval;
                s += INTERVAL_TO_UPDATE_STATUS;
                // A walk that falls behind gets its jump on the next pass, as p is set to 0. With
                // t = 10, 3 s walked and 9.5 s estimated make 12.5, above the limit of 12. Once
                // jumped is set, no second jump is asked for here.
                if (!jumped && s + coordinator.GetEstimatedTimeToArrive() > 1.2f * t)
                {
                    needsJump = true;
                    p = 0f;
                }
            }
        }

        // The walk can also end because the path does not arrive or the character stopped; a time
        // frame of 0 then lands it on the destination, so Arrive follows in both cases.
        if (!coordinator.HasArrivedAtDestination())
        {
            yield return TeleportToTarget(machine, coordinator, 0f);
        }

        Arrive(coordinator);
    }

    /// <summary>Fades out, lands the walking time short of the destination, fades in.</summary>
    public static IEnumerator TeleportToTarget(IStateMachine machine, IMovementCoordinator coordinator, float walkingTimeFrame)
    {
        machine.GetProperty<PropertyRenderVisibility>()?.SetWithTime(machine, 0f, FADE_HALF_TIME);
        yield return WaitWhileFading(coordinator);
        coordinator.SavePosition();
        coordinator.TeleportToDestinationWithinWalkingTimeframe(walkingTimeFrame, true);
        // A character that landed on the destination has nothing left to walk, so the walk
        // animation is dropped before it fades back in.
        if (coordinator.HasArrivedAtDestination())
        {
            machine.GetProperty<PropertySkeletonAnimation>()?.Unset(machine);
        }

        machine.GetProperty<PropertyRenderVisibility>()?.SetWithTime(machine, 1f, FADE_HALF_TIME);
        yield return WaitWhileFading(coordinator);
    }

    // The fade takes its whole half time; the character keeps turning towards its movement meanwhile.
    private static IEnumerator WaitWhileFading(IMovementCoordinator coordinator)
    {
        var last = coordinator.GetPosition();
        for (var i = 0; i < FADE_CHECKS; i++)
        {
            yield return WaitInterval;
            if (coordinator.SetDirectionIfMovedPastThreshold(last, MIN_DISTANCE_TO_UPDATE * MIN_DISTANCE_TO_UPDATE))
            {
                // Moving the reference point only after a turn lets small steps add up until they
                // pass the threshold.
                last = coordinator.GetPosition();
            }
        }

        yield return FadeRemainder;
    }
}

/// <summary>Puts a character that found no target, or failed to reach one, onto the nearest other road node.</summary>
public class CharacterMovementTeleportToNearestRoad : CharacterMovementState
{
    public const float FADE_HALF_TIME = 1.0f;

    private static readonly WaitForSeconds FadeWait = new(FADE_HALF_TIME);

    public override void OnExit(IStateMachine machine) => machine.GetProperty<PropertyRenderVisibility>()?.Unset(machine);

    protected override IEnumerator Run(IStateMachine machine)
    {
        yield return WaitForPathfinding;
        var coordinator = Coordinator(machine);
        var graph = CharactersPathfindingManager.Instance ?? throw new InvalidOperationException("no walking graph");
        var map = GridMap.Instance ?? throw new InvalidOperationException("no grid map");
        var here = Int3.FromWorld(map.WorldToCellPosition(coordinator.GetPosition(), CellEdgeType.Bot));
        var road = graph.GetClosestRoad(here, true);
        // Without a road there is nowhere to jump, so the destination is dropped and the run ends
        // before any fade.
        if (road == null)
        {
            coordinator.ClearDestination();
            yield break;
        }

        // This replaces the destination that could not be reached, because the teleport below goes
        // to whatever destination is set.
        coordinator.SetDestination(road.WorldPosition);
        machine.GetProperty<PropertyRenderVisibility>()?.SetWithTime(machine, 0f, FADE_HALF_TIME);
        // The jump waits for the full fade-out, so the change of place is not seen.
        yield return FadeWait;
        coordinator.SavePosition();
        coordinator.TeleportToDestinationWithinWalkingTimeframe(0f, true);
        machine.GetProperty<PropertyRenderVisibility>()?.SetWithTime(machine, 1f, FADE_HALF_TIME);
        yield return FadeWait;
    }
}
