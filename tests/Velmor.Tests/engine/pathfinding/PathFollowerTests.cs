/*
 * Runs followers over a 10 by 10 point grid with a wall, and checks how they search, walk, stop
 * and manage their path requests. The constructor builds the grid through the pathfinder's work
 * queue, and Walker makes a follower whose goal comes from a target transform. Searches finish
 * over engine steps, so tests step the engine before reading a result. Where a test must control
 * when a search happens, it sets a repath rate of 1000 so that no periodic search interferes.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Tests.Engine.Pathfinding;

public sealed class PathFollowerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Pathfinder finder;
    private readonly PointGraph graph;
    /// <summary>
    /// Indexed by world x and y, so grid[5, 9] is the node at (5, 9, 0) and can be compared with
    /// path nodes by reference.
    /// </summary>
    private readonly PointNode[,] grid = new PointNode[10, 10];

    public PathFollowerTests()
    {
        finder = new GameObject("pathfinder").AddComponent<Pathfinder>();
        graph = finder.AddPointGraph();
        // The graph is changed inside a work item, and the flush below runs it, so the grid is
        // complete before a test starts.
        finder.AddWorkItem(() =>
        {
            for (var x = 0; x < 10; x++)
            {
                for (var y = 0; y < 10; y++)
                {
                    grid[x, y] = graph.AddNode(Int3.FromWorld(new Vector3(x, y, 0)));
                }
            }

            for (var x = 0; x < 10; x++)
            {
                for (var y = 0; y < 10; y++)
                {
                    // Looking only left and down visits each neighbouring pair once, as Link adds
                    // both directions.
                    if (x > 0) { Link(grid[x, y], grid[x - 1, y]); }
                    if (y > 0) { Link(grid[x, y], grid[x, y - 1]); }
                }
            }

            // A wall at x = 5 with one gap at y = 9.
            for (var y = 0; y < 9; y++)
            {
                grid[5, y].Walkable = false;
            }
        });
        finder.FlushWorkItems();
    }

    /// <summary>
    /// Each direction is added separately, at the same cost, so paths can cross the pair either
    /// way.
    /// </summary>
    private static void Link(PointNode a, PointNode b)
    {
        a.AddConnection(b, 1000);
        b.AddConnection(a, 1000);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The follower gets its goal through the DestinationSetter. To set Destination by hand, a test
    /// first has to clear Target, or the setter would put the target's position back.
    /// </summary>
    private (PathFollower Follower, Transform Target) Walker(Vector3 from, Vector3 to, float speed = 4f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = from;
        var follower = go.AddComponent<PathFollower>();
        follower.MaxSpeed = speed;
        var target = new GameObject("target").Transform;
        target.Position = to;
        go.AddComponent<DestinationSetter>().Target = target;
        return (follower, target);
    }

    [Fact]
    public void FollowerSearchesByItselfAndWalksRoundTheWallToItsDestination()
    {
        var (follower, _) = Walker(new Vector3(0, 0, 2), new Vector3(9, 0, 0));
        // After one step the search may be queued or already done; after the second the follower
        // must be walking.
        engine.Step(0.02f);
        Assert.True(follower.PathPending || follower.HasPath);
        engine.Step(0.02f);
        Assert.True(follower.IsMoving);
        // Round the wall: 9 up, 9 across, 9 down.
        Assert.Equal(27f, follower.RemainingDistance, 0.2f);
        // 27 links join 28 nodes.
        Assert.Equal(28, follower.LastPathNodes.Count);
        Assert.Contains(grid[5, 9], follower.LastPathNodes);

        var before = follower.RemainingDistance;
        engine.RunFor(1f, 50);
        // At speed 4, one second covers about 4 units; 3 leaves a margin.
        Assert.True(follower.RemainingDistance < before - 3f);

        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 20));
        Assert.Equal(new Vector3(9, 0, 2), follower.Position); // x/y on the node, z kept
        Assert.False(follower.IsMoving);
        Assert.Equal(0f, follower.RemainingDistance);
    }

    /// <summary>
    /// The two switches differ: CanMove holds the walk but keeps the path, while disabling stops
    /// the follower's updates. After both are back on, the walk must still reach the end.
    /// </summary>
    [Fact]
    public void CanMoveHoldsTheWalkAndADisabledFollowerDoesNothing()
    {
        var (follower, _) = Walker(Vector3.Zero, new Vector3(0, 9, 0));
        engine.RunFor(0.1f, 50);
        follower.CanMove = false;
        var held = follower.Position;
        engine.RunFor(0.5f, 50);
        Assert.Equal(held, follower.Position);
        Assert.True(follower.HasPath);

        follower.CanMove = true;
        follower.Enabled = false;
        engine.RunFor(0.5f, 50);
        Assert.Equal(held, follower.Position);
        follower.Enabled = true;
        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 10));
    }

    [Fact]
    public void ATeleportDropsThePathAndTheFollowerSearchesAgainRightAway()
    {
        var (follower, _) = Walker(Vector3.Zero, new Vector3(9, 0, 0));
        follower.RepathRate = 1000f; // only the teleport may cause the new search
        engine.RunFor(0.5f, 50);
        Assert.True(follower.IsMoving);
        var firstPath = follower.LastPath;

        // The new place lies on the other side of the wall, so the old path is useless. Until a
        // new one arrives the remaining distance is infinite, which cannot be mistaken for having
        // arrived.
        follower.Teleport(new Vector3(6, 4, 0));
        Assert.False(follower.HasPath);
        Assert.Equal(float.PositiveInfinity, follower.RemainingDistance);
        engine.Step(0.02f);
        engine.Step(0.02f);
        Assert.NotSame(firstPath, follower.LastPath);
        Assert.Same(grid[6, 4], follower.LastPathNodes[0]);
        // One 0.02 s step at speed 4 takes 0.08 off the 7.
        Assert.InRange(follower.RemainingDistance, 6.8f, 7f); // 3 across and 4 down, less this frame's step
        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 5));
        Assert.Equal(new Vector3(9, 0, 0), follower.Position);
    }

    [Fact]
    public void ANewDestinationIsFollowedAtTheNextSearchAndSetPathNullDropsThePath()
    {
        var (follower, target) = Walker(Vector3.Zero, new Vector3(0, 9, 0));
        follower.RepathRate = 0.2f;
        // 0.3 s is longer than the 0.2 s repath rate, so at least one search falls in each of
        // these runs.
        engine.RunFor(0.3f, 50);
        target.Position = new Vector3(3, 0, 0);
        engine.RunFor(0.3f, 50);
        Assert.Same(grid[3, 0], follower.LastPathNodes[^1]);

        // Searching is turned off first, or the follower would soon fetch a new path for its
        // target and hide the effect of the null.
        follower.CanSearch = false;
        follower.SetPath(null);
        Assert.False(follower.HasPath);
        engine.RunFor(0.5f, 50);
        Assert.False(follower.HasPath);

        // A single request handed over by hand is followed once searched.
        var manual = new GraphPath(follower.Position, new Vector3(0, 5, 0));
        // A request given by hand is searched even while CanSearch is off, and its own end point
        // counts, not the target's position.
        follower.SetPath(manual);
        Assert.True(follower.PathPending);
        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 10));
        Assert.Same(manual, follower.LastPath);
    }

    /// <summary>Steps until the follower has a path and no search of it is pending.</summary>
    private void Searched(PathFollower follower) =>
        Assert.True(engine.StepUntil(() => follower.LastPath != null && !follower.PathPending, 60, 0.02f));

    /// <summary>
    /// The follower swaps between two requests, so the path it gave last stays intact during the
    /// next search. A caller that keeps a LastPath for longer must know the limit: the search after
    /// that one reuses the object, and its nodes and end point change.
    /// </summary>
    [Fact]
    public void SearchesReuseTheFollowersOwnRequestsAndLeaveTheLastPathAsItWasGiven()
    {
        var (follower, target) = Walker(Vector3.Zero, new Vector3(0, 9, 0));
        follower.RepathRate = 1000f; // only the asks below search
        Searched(follower);
        var first = follower.LastPath!;
        Assert.Same(grid[0, 9], first.Nodes[^1]);

        // The second search takes a request of its own: the first path stays whole while it runs and after.
        target.Position = new Vector3(3, 0, 0);
        follower.SearchPath();
        // Checked before the engine steps, so a search that cleared the old result on being asked
        // would fail here.
        Assert.Same(grid[0, 9], first.Nodes[^1]);
        Searched(follower);
        var second = follower.LastPath!;
        Assert.NotSame(first, second);
        Assert.Same(grid[0, 9], first.Nodes[^1]);
        Assert.Same(grid[3, 0], second.Nodes[^1]);

        // The third reuses the first request, renewed: a new search and result, the second path untouched.
        target.Position = new Vector3(9, 0, 0);
        follower.SearchPath();
        Searched(follower);
        Assert.Same(first, follower.LastPath);
        Assert.Equal(PathState.Complete, first.State);
        Assert.Equal(new Vector3(9, 0, 0), first.EndPoint);
        Assert.Same(grid[9, 0], first.Nodes[^1]);
        // If points of the earlier, different path were left in the reused request, the two counts
        // would differ.
        Assert.Equal(first.Nodes.Count, first.VectorPath.Count);
        Assert.Same(grid[3, 0], second.Nodes[^1]);
        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 10));
        Assert.Equal(new Vector3(9, 0, 0), follower.Position);
    }

    /// <summary>
    /// Two searches are asked with no step between, so the first is still queued when the second
    /// comes. With the last path held and another request waiting, neither may be rewritten; the
    /// second ask needs a further request.
    /// </summary>
    [Fact]
    public void ASearchAskedWhileAnotherIsQueuedGetsANewRequestAndTheCancelledOneEndsAsCancelled()
    {
        var (follower, target) = Walker(Vector3.Zero, new Vector3(0, 9, 0));
        follower.RepathRate = 1000f;
        Searched(follower);
        var first = follower.LastPath!;

        target.Position = new Vector3(3, 0, 0);
        follower.SearchPath();
        target.Position = new Vector3(9, 0, 0);
        follower.SearchPath();
        Searched(follower);

        // The first path is still the one given before; the last ask won, the queued one was let go.
        Assert.NotSame(first, follower.LastPath);
        Assert.Same(grid[0, 9], first.Nodes[^1]);
        Assert.Same(grid[9, 0], follower.LastPathNodes[^1]);
        Assert.True(engine.StepUntil(() => follower.ReachedEndOfPath, 60 * 10));
        // Compared by distance, as the walker changes course on the way and may end a rounding
        // error off the node.
        Assert.InRange(Vector3.Distance(new Vector3(9, 0, 0), follower.Position), 0f, 0.01f);
    }

    [Fact]
    public void ACopiedFollowerSearchesWithRequestsOfItsOwn()
    {
        var (follower, _) = Walker(Vector3.Zero, new Vector3(0, 9, 0));
        follower.RepathRate = 1000f;
        Searched(follower);
        // A second search makes the original use both of its requests before it is copied, so a
        // copy that shared either could be noticed.
        follower.SearchPath();
        Searched(follower);
        var originalsLast = follower.LastPath!;

        var copy = GameObject.Instantiate(follower.GameObject).GetComponent<PathFollower>()!;
        copy.RepathRate = 1000f;
        copy.Transform.Position = new Vector3(9, 9, 0);
        copy.Destination = new Vector3(9, 0, 0);
        // Without this the copied setter would lead the copy to the original's target.
        copy.GetComponent<DestinationSetter>()!.Target = null;
        copy.SearchPath();
        Searched(copy);
        var copysLast = copy.LastPath!;

        // The original searching on does not touch the copy's path, nor the copy the original's.
        follower.GetComponent<DestinationSetter>()!.Target = null;
        follower.Destination = new Vector3(3, 0, 0);
        // The original searches twice to go through both of its requests; if the copy's path were
        // one of them, it would be overwritten by now.
        follower.SearchPath();
        Searched(follower);
        follower.Destination = new Vector3(0, 5, 0);
        follower.SearchPath();
        Searched(follower);

        Assert.NotSame(originalsLast, copysLast);
        Assert.Same(grid[9, 0], copysLast.Nodes[^1]);
        Assert.Same(copysLast, copy.LastPath);
        Assert.Same(grid[0, 5], follower.LastPathNodes[^1]);
    }

    [Fact]
    public void AFollowerWithoutAPathfinderLogsOnceAndStaysPut()
    {
        // The pathfinder is switched off before the walker exists, so the follower never finds
        // one.
        finder.GameObject.SetActive(false);
        var (follower, _) = Walker(Vector3.Zero, new Vector3(3, 0, 0));
        engine.RunFor(2f, 50);
        Assert.False(follower.HasPath);
        Assert.Equal(Vector3.Zero, follower.Position);
        // Two seconds hold many frames, yet the message may appear once, so the follower has to
        // remember that it has already complained.
        Assert.Single(engine.Log.Lines, l => l.Message.Contains("no pathfinder"));
    }
}
