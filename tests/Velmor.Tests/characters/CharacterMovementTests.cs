using System.Numerics;
using Velmor.Characters;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.StateMachine;
using Velmor.NarrativeMissions;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Tests.Characters;

/// <summary>
/// A walking graph with a straight road along row 10 (cells 2 to 18 every second cell, so all road cells link),
/// and a character made from the character template standing on it.
/// </summary>
internal sealed class MovementWorld : IDisposable
{
    public const int CHARACTER = 6001;

    public MovementWorld(int[]? roads = null, bool weak = true, float speed = 1f, int startX = 4, Action<GameObject>? editTemplate = null)
    {
        Graph = new WalkingGraphWorld(weak: weak, size: 24, init: false);
        Graph.Map.Init();
        Graph.Init();
        Graph.Road(true, roads ?? [2, 4, 6, 8, 10, 12, 14, 16, 18]);
        Graph.City.Catalogue.AddCharacterData(new CharacterData { Id = CHARACTER });
        var template = CharacterTemplate.Build();
        template.GetComponent<PathFollower>()!.MaxSpeed = speed;
        editTemplate?.Invoke(template);
        Graph.City.Catalogue.GridConfig!._characterBaseNode = template;
        Node = Graph.Map.CreateNewElement(new CharacterState { Id = CHARACTER, CellPositionX = startX, CellPositionY = 10 });
        Controller = Node.GetComponent<CharacterBehaviourController>()!;
        Movement = Node.GetComponentInChildren<CharacterBehaviourMovement>(true)!;
        Follower = Node.GetComponent<PathFollower>()!;
    }

    public WalkingGraphWorld Graph { get; }

    public TestEngine Engine => Graph.City.Engine;

    public CharacterElementNode Node { get; }

    public CharacterBehaviourController Controller { get; }

    public CharacterBehaviourMovement Movement { get; }

    public PathFollower Follower { get; }

    public StateMachineLayer Layer => Movement.Machine!;

    public StateMachineLayer ModeLayer => Controller.StateMachine!.Layers[0];

    public Type Current => Layer.CurrentState.GetType();

    public Vector3 Cell(int x, int y = 10) => Graph.Map.GetCellPosition(x, y, CellEdgeType.Center);

    /// <summary>Runs the frames, noting each state the movement layer was in and each jump of more than half a unit.</summary>
    public (List<Type> States, List<(float Time, Vector3 From, Vector3 To)> Jumps) Run(float seconds, Func<bool>? until = null)
    {
        var states = new List<Type>();
        var jumps = new List<(float, Vector3, Vector3)>();
        var elapsed = 0f;
        var last = Node.Transform.Position;
        while (elapsed < seconds && (until == null || !until()))
        {
            Engine.Step(1f / 60f);
            elapsed += 1f / 60f;
            if (states.Count == 0 || states[^1] != Current)
            {
                states.Add(Current);
            }

            var now = Node.Transform.Position;
            if (Vector2.Distance(new Vector2(now.X, now.Y), new Vector2(last.X, last.Y)) > 0.5f)
            {
                jumps.Add((elapsed, last, now));
            }

            last = now;
        }

        return (states, jumps);
    }

    public void Dispose() => Graph.Dispose();
}

public class CharacterMovementTests
{
    [Fact]
    public void AWanderingCharacterWalksFromRoadNodeToRoadNode()
    {
        using var world = new MovementWorld();
        var visited = new HashSet<int>();
        var (states, _) = world.Run(15f, () =>
        {
            visited.Add(world.Graph.Map.WorldToCellId(world.Node.Transform.Position).X);
            return false;
        });
        Assert.Contains(typeof(CharacterMovementGoToTargetState), states);
        Assert.DoesNotContain(typeof(CharacterMovementTeleportToNearestRoad), states);
        Assert.True(visited.Count >= 3, "cells visited: " + string.Join(", ", visited));

        // It stays on the road row and keeps its cell saved.
        var cell = world.Graph.Map.WorldToCellId(world.Node.Transform.Position);
        Assert.Equal(10, cell.Y);
        Assert.Equal((cell.X, cell.Y), (world.Node.State!.CellPositionX, world.Node.State.CellPositionY));
    }

    [Fact]
    public void OnTheOnlyRoadNodeTheCharacterGoesToTeleportAndThenStartsOverAfterAPause()
    {
        using var world = new MovementWorld(roads: [10], startX: 10);
        var start = world.Node.Transform.Position;
        var (states, _) = world.Run(3f);

        // No other road: GetNodeInRoad clears the destination and sends the layer through Teleport, which finds
        // no road either (never the one underfoot); CheckDestination then pauses the layer 0.5 s before it starts
        // over. Those steps take no time, so between frames the layer is only ever seen pausing.
        Assert.Equal([typeof(DelayState)], states);
        Assert.False(world.Movement.HasDestination());
        Assert.Equal(start, world.Node.Transform.Position);
        Assert.Equal(1f, world.Node.GetFinalTransparency());
    }

    [Fact]
    public void WhileAHigherLayerDisablesMovementTheLayerWaitsInPickNewTarget()
    {
        using var world = new MovementWorld();
        GameEvents.TriggerOnGridEditorMode(true);
        world.Engine.Step();
        world.Movement.StopAndRecalculateTarget();
        var start = world.Node.Transform.Position;
        var (states, _) = world.Run(2f);
        Assert.Equal([typeof(CharacterMovementPickNewTarget)], states);
        Assert.False(world.Movement.IsMovementEnabled());
        Assert.Equal(start, world.Node.Transform.Position);
        Assert.Equal(0f, world.Node.GetFinalTransparency());

        GameEvents.TriggerOnGridEditorMode(false);
        world.Run(0.25f);
        Assert.NotEqual(typeof(CharacterMovementPickNewTarget), world.Current);
        Assert.Equal(1f, world.Node.GetFinalTransparency());
    }

    [Fact]
    public void ASecondGoToTellsTheFirstCallerTrueAndTheArrivalTellsTheSecondFalse()
    {
        using var world = new MovementWorld();
        var first = new List<bool>();
        var second = new List<bool>();
        world.Run(0.5f);
        world.Movement.GoTo(world.Cell(16), first.Add);
        world.Movement.GoTo(world.Cell(12), second.Add);
        Assert.Equal([true], first);
        world.Run(15f, () => second.Count > 0);
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.True(Vector3.DistanceSquared(world.Node.Transform.Position, world.Cell(12)) < 1f);
    }

    [Fact]
    public void ADestinationOffTheWalkingGraphEndsInTeleportOnTheSecondCheck()
    {
        using var world = new MovementWorld();
        world.Run(0.5f);
        // Beyond the grid's top corner: the path ends on the graph, well over a unit short of it.
        world.Movement.GoTo(world.Cell(23, 23) + new Vector3(0f, 4f, 0f), null);
        var (states, _) = world.Run(2f, () => world.Current == typeof(CharacterMovementTeleportToNearestRoad));
        Assert.Equal(typeof(CharacterMovementTeleportToNearestRoad), world.Current);
        Assert.Contains(typeof(CharacterMovementGoToTargetState), states);
    }

    [Fact]
    public void ASearchStillPendingAtTheSecondCheckEndsInTeleport()
    {
        using var world = new MovementWorld();
        world.Run(0.5f);
        world.Movement.StopMovement();
        world.Engine.Step();
        world.Movement.StopAndRecalculateTarget(); // drops the path; "reset" does nothing while stopped
        world.Graph.Pathfinder.MaxNodesPerFrame = 1;
        world.Movement.GoTo(world.Cell(18), null);
        world.Engine.Step();
        Assert.Equal(typeof(CharacterMovementStoppedState), world.Current);

        world.Movement.ResumeMovement();
        var (states, _) = world.Run(0.5f, () => world.Current == typeof(CharacterMovementTeleportToNearestRoad));
        Assert.Equal(typeof(CharacterMovementTeleportToNearestRoad), world.Current);
        Assert.True(world.Follower.PathPending);
        Assert.Contains(typeof(CharacterMovementGoToTargetState), states);
    }

    /// <summary>Distance along the road row from the point to the destination cell, in seconds of walking.</summary>
    private static float SecondsShort(MovementWorld world, Vector3 at, int destinationX, float speed) =>
        Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(world.Cell(destinationX).X, world.Cell(destinationX).Y)) / speed;

    [Fact]
    public void AWalkOfTwoSecondsOrLessJumpsAtOnceAndLandsOneSecondShort()
    {
        // 14 cells of 0.559 units at 1 unit a second: about 7.8 s of walking.
        using var world = new MovementWorld(startX: 2);
        world.Run(0.3f);
        var told = new List<bool>();
        // The estimate is made at the speed the character walks at now: its normal one here.
        world.Movement.SetNormalMovementSpeed();
        world.Movement.GoTo(world.Cell(16), 2f, told.Add);
        var (_, jumps) = world.Run(4f);
        var jump = Assert.Single(jumps);
        Assert.InRange(jump.Time, 0.9f, 1.5f); // after the fade out of 1 s
        Assert.InRange(SecondsShort(world, jump.To, 16, 1f), 0.8f, 1.2f);
        world.Run(3f, () => told.Count > 0);
        Assert.Equal([false], told);
    }

    [Fact]
    public void AWalkOfTenSecondsEstimatedAtFourteenWalksFourFadesAndLandsFiveShort()
    {
        const float length = 16 * 0.5590f; // cells 2 to 18
        var speed = length / 14f;
        using var world = new MovementWorld(startX: 2, speed: speed);
        world.Run(0.3f);
        var told = new List<bool>();
        world.Movement.SetNormalMovementSpeed();
        world.Movement.GoTo(world.Cell(18), 10f, told.Add);
        var (_, jumps) = world.Run(9f);
        var jump = Assert.Single(jumps);
        Assert.InRange(jump.Time, 4.6f, 5.8f); // about 4 s of walking, then 1 s of fading
        Assert.InRange(SecondsShort(world, jump.To, 18, speed), 4.5f, 5.5f);
        world.Run(8f, () => told.Count > 0);
        Assert.Equal([false], told);
    }

    [Fact]
    public void AWalkThatFallsBehindOnTheWayJumpsOnceOnly()
    {
        using var world = new MovementWorld(startX: 2);
        world.Run(0.3f);
        var told = new List<bool>();
        world.Movement.SetNormalMovementSpeed();
        // About 7.8 s of walking with 9 s allowed: fine at the start.
        world.Movement.GoTo(world.Cell(16), 9f, told.Add);
        world.Run(1f);
        Assert.Equal(typeof(CharacterMovementGoToTargetWithinTimeState), world.Current);

        // Held still by the placement editor, the walk falls behind and jumps; held again, it never jumps twice.
        GameEvents.TriggerOnGridEditorMode(true);
        var (_, jumps) = world.Run(6f);
        GameEvents.TriggerOnGridEditorMode(false);
        var (_, later) = world.Run(12f, () => told.Count > 0);
        Assert.Single(jumps.Concat(later));
        Assert.Equal([false], told);
    }

    [Fact]
    public void ATeleportNeverChoosesTheRoadUnderTheCharacter()
    {
        using var world = new MovementWorld(roads: [10, 16], weak: false, startX: 10);
        var (states, jumps) = world.Run(4f);
        Assert.Contains(typeof(CharacterMovementTeleportToNearestRoad), states);
        Assert.NotEmpty(jumps);
        Assert.True(Vector3.DistanceSquared(jumps[0].To, world.Cell(16)) < 0.01f);
    }

    [Fact]
    public void ATemplateWithoutTheMovementOwnerRunsTheOtherLayers()
    {
        using var world = new MovementWorld(editTemplate: t => GameObject.DestroyImmediate(t.GetComponentInChildren<CharacterBehaviourMovement>(true)));
        Assert.Contains(world.Graph.City.Log.Errors, e => e.Contains("Character 6001 has no CharacterBehaviourMovement", StringComparison.Ordinal));
        Assert.Equal(2, world.Controller.StateMachine!.Layers.Count);
        GameEvents.TriggerOnGridEditorMode(true);
        world.Engine.RunFor(0.2f);
        Assert.IsType<CharacterEditingModeOn>(world.Controller.StateMachine.Layers[0].CurrentState);
    }
}
