/*
 * Checks the graph that characters walk on: one node per grid cell, links and penalties that
 * change as roads are laid or removed, and the lookups and picks made from the listed road nodes.
 * The tests build a WalkingGraphWorld, which supplies a map, known costs and helpers, except the
 * one that starts from a CityWorld without a map. Edits made through the manager are queued, so a
 * test flushes the work items, steps the engine or uses the Road and Block helpers before it
 * asserts their effect. Roads laid with the helper lie in row y = 10, so a bare x names a cell
 * there.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using static Velmor.Tests.Characters.WalkingGraphWorld;

namespace Velmor.Tests.Characters;

public class WalkingGraphTests
{
    /// <summary>
    /// A size of 6 gives 6 * 6 = 36 nodes. With weak links a corner has 3 neighbours (two straight,
    /// one diagonal) and a cell away from the edge has 8; without them a fresh graph has no links,
    /// as no road has added one yet.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGraphHasANodePerCellAtItsCentreAndWeakLinksOnlyWhenAllowed(bool weak)
    {
        using var world = new WalkingGraphWorld(weak, size: 6);

        Assert.True(CharactersPathfindingManager.Initialized);
        Assert.Equal(36, world.Manager._pointGraph!.NodeCount);
        Assert.Equal(world.Position(3, 4), world.Node(3, 4).Position);
        var corner = world.Node(0, 0);
        var inner = world.Node(2, 2);
        if (weak)
        {
            Assert.Equal(3, corner.Connections.Count);
            Assert.Equal(8, inner.Connections.Count);
            Assert.Equal(WeakCost, inner.GetConnectionCost(world.Node(3, 2)));
            Assert.Equal(WeakCost, world.Node(3, 2).GetConnectionCost(inner));
            Assert.Equal(DiagonalCost, inner.GetConnectionCost(world.Node(1, 1)));
            Assert.Equal(WeakPenalty, inner.Penalty);
        }
        else
        {
            Assert.Empty(corner.Connections);
            Assert.Empty(inner.Connections);
        }

        Assert.Equal(0, world.Manager.RoadAmount);
    }

    /// <summary>
    /// The road at 12 finds the one at 10 two cells away and takes cell 11 in as a road node, so
    /// two road edits leave three listings: 10, 12 and 11.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARoadTwoCellsAwayIsLinkedThroughTheCellBetweenAndUnlinkedOnRemoval(bool weak)
    {
        using var world = new WalkingGraphWorld(weak);
        var m = world.Manager;
        world.Road(true, 10, 12);

        foreach (var (a, b) in new[] { (12, 11), (11, 10) })
        {
            Assert.Equal(RoadCost, world.Node(a, 10).GetConnectionCost(world.Node(b, 10)));
            Assert.Equal(RoadCost, world.Node(b, 10).GetConnectionCost(world.Node(a, 10)));
        }

        Assert.Equal(1, world.Listings(m._roadNodes, 11, 10));
        Assert.Equal(1, world.Listings(m._nodesBetweenNeighborRoads, 11, 10));
        Assert.Equal(RoadPenalty, world.Node(11, 10).Penalty);
        Assert.Equal(3, m.RoadAmount);

        // Removing 12 also drops the listing of 11, which was there to join the two roads: 3 - 2 =
        // 1 listing is left, that of 10.
        world.Road(false, 12);

        Assert.Equal(1, m.RoadAmount);
        Assert.Equal(0, world.Listings(m._roadNodes, 12, 10));
        Assert.Equal(0, world.Listings(m._roadNodes, 11, 10));
        Assert.Empty(m._nodesBetweenNeighborRoads);
        // The removed road cell goes back to the non-road penalty, while cell 11 keeps the road
        // penalty although it is no longer listed.
        Assert.Equal(WeakPenalty, world.Node(12, 10).Penalty);
        Assert.Equal(RoadPenalty, world.Node(11, 10).Penalty);
        foreach (var (a, b) in new[] { (12, 11), (11, 10) })
        {
            // Taking the road link away leaves what the cells had before it: the weak cost where
            // weak links are allowed, otherwise no link, which reads as null.
            Assert.Equal(weak ? WeakCost : null, world.Node(a, 10).GetConnectionCost(world.Node(b, 10)));
            Assert.Equal(weak ? WeakCost : null, world.Node(b, 10).GetConnectionCost(world.Node(a, 10)));
        }
    }

    /// <summary>
    /// At distance 1 there is no cell between to fill in, so the road edit leaves the link as the
    /// weak setting made it: the weak cost or none. Both roads are still listed, hence the amount
    /// of 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoadsRightNextToEachOtherAreNotLinkedByTheRoadEdit(bool weak)
    {
        using var world = new WalkingGraphWorld(weak);
        world.Road(true, 10, 11);

        Assert.Equal(weak ? WeakCost : null, world.Node(10, 10).GetConnectionCost(world.Node(11, 10)));
        Assert.Equal(2, world.Manager.RoadAmount);
        Assert.Empty(world.Manager._nodesBetweenNeighborRoads);
    }

    /// <summary>
    /// Each listed node in reach adds one listing for every cell in between. After 10 and 12 the
    /// cells 10, 11 and 12 are listed once each. Road 14 then reaches 12 (adds 13), 11 (adds 13 and
    /// 12) and 10 (adds 13, 12 and 11), so 13 ends with 3, 12 with 1 + 2 = 3 and 11 with 1 + 1 = 2.
    /// With both ends that makes 1 + 2 + 3 + 3 + 1 = 10.
    /// </summary>
    [Fact]
    public void AThirdRoadLinksToEveryListedNodeTwoToFourCellsAway()
    {
        using var world = new WalkingGraphWorld();
        var m = world.Manager;
        world.Road(true, 10, 12, 14);

        Assert.Equal(10, m.RoadAmount);
        Assert.Equal([1, 2, 3, 3, 1], new[] { 10, 11, 12, 13, 14 }.Select(x => world.Listings(m._roadNodes, x, 10)));
        Assert.Equal(RoadCost, world.Node(14, 10).GetConnectionCost(world.Node(13, 10)));
        Assert.Equal(RoadCost, world.Node(11, 10).GetConnectionCost(world.Node(10, 10)));
    }

    /// <summary>
    /// An odd side spreads evenly around the cell, an even one has its spare cell below: around 20,
    /// a side of 3 covers 19 to 21 and a side of 2 covers 19 to 20. Rotation swaps the two sides,
    /// so 2 by 3 becomes 3 by 2.
    /// </summary>
    [Theory]
    [InlineData(false, 19, 20, 19, 21)]
    [InlineData(true, 19, 21, 19, 20)]
    public void AFootprintIsCentredOnItsCellWithTheExtraRowOnTheLowSide(bool rotated, int x0, int x1, int y0, int y1)
    {
        using var world = new WalkingGraphWorld(size: 30);
        world.Block(20, 20, 2, 3, rotated);

        // The scan runs past the footprint on each side, so a cell blocked outside it fails the
        // test as well as one left open inside.
        for (var x = 16; x <= 24; x++)
        {
            for (var y = 16; y <= 24; y++)
            {
                var inside = x >= x0 && x <= x1 && y >= y0 && y <= y1;
                Assert.True(inside != world.Node(x, y).Walkable, $"cell ({x}, {y})");
            }
        }

        world.Manager.SetGridElement(false, new Vector3Int(20, 20), new Vector3Int(2, 3), rotated);
        world.Pathfinder.FlushWorkItems();
        // The cell read is in the footprint's top row, y = 21 unrotated and y = 20 rotated, so it
        // was blocked until the removal with the same size and rotation freed it.
        Assert.True(world.Node(20, 21 - (rotated ? 1 : 0)).Walkable);
    }

    /// <summary>
    /// A 3 by 3 block on the corner cell covers -1 to 1 both ways; the cells at -1 are skipped and
    /// 0 to 1 are blocked, which leaves (2, 2) open. A width of 0 covers no cell, so even the
    /// centre (5, 5) stays walkable.
    /// </summary>
    [Fact]
    public void AFootprintAtTheEdgeOrWithNoWidthTouchesOnlyCellsOnTheGrid()
    {
        using var world = new WalkingGraphWorld(size: 10);
        world.Block(0, 0, 3, 3);
        world.Block(5, 5, 0, 3);

        Assert.False(world.Node(0, 0).Walkable);
        Assert.False(world.Node(1, 1).Walkable);
        Assert.True(world.Node(2, 2).Walkable);
        Assert.True(world.Node(5, 5).Walkable);
    }

    /// <summary>
    /// Five edits are held in PostInitialization until the graph is made. Their order matters: cell
    /// (5, 5) is blocked and then freed, so it ends walkable only if the removal runs after the
    /// placement.
    /// </summary>
    [Fact]
    public void ChangesBeforeTheGraphExistsRunInOrderOnceItIsMade()
    {
        using var world = new WalkingGraphWorld(init: false);
        var m = world.Manager;
        m.SetGridElement(true, new Vector3Int(5, 5), new Vector3Int(1, 1), false);
        m.SetGridElement(true, new Vector3Int(7, 7), new Vector3Int(1, 1), false);
        m.SetGridElement(false, new Vector3Int(5, 5), new Vector3Int(1, 1), false);

        // Roads loaded with the map report themselves before the graph exists: they wait too.
        m.SetRoadNode(true, new Vector3Int(10, 10));
        m.SetRoadNode(true, new Vector3Int(12, 10));
        Assert.False(CharactersPathfindingManager.Initialized);
        Assert.Equal(5, m.PostInitialization.Count);

        world.Init();

        Assert.Empty(m.PostInitialization);
        Assert.True(world.Node(5, 5).Walkable);
        Assert.False(world.Node(7, 7).Walkable);
        // The two waiting roads were linked on replay as in a live edit: 10, 12 and the cell 11
        // between them.
        Assert.Equal(3, m.RoadAmount);
    }

    /// <summary>
    /// Init alone is not enough: without a map a step leaves the manager uninitialized, and a later
    /// step makes the graph once the map is there, with no second call to Init. No settings are
    /// registered here, hence the logged fallback to default costs.
    /// </summary>
    [Fact]
    public void TheGraphWaitsForTheGridMap()
    {
        using var city = new Velmor.Tests.City.CityWorld();
        var manager = CharactersPathfindingManager.Instance!;
        manager.Init();
        city.Engine.Step();
        Assert.False(CharactersPathfindingManager.Initialized);
        Assert.Contains(city.Log.Lines, l => l.Contains("using the default costs"));

        city.CreateMap(8, 8);
        city.Engine.Step();
        Assert.True(CharactersPathfindingManager.Initialized);
        Assert.Equal(64, manager._pointGraph!.NodeCount);
    }

    [Fact]
    public void RandomRoadNodesAreDrawnFromTheListingsAndNeverTheOneToIgnore()
    {
        using var world = new WalkingGraphWorld();
        var m = world.Manager;
        Assert.Null(m.GetRandomRoadNode(null));

        world.Road(true, 10);
        // The single listed road is the one to ignore, so there is nothing left to draw and the
        // answer is null.
        Assert.Null(m.GetRandomRoadNode(world.Node(10, 10)));
        Assert.Same(world.Node(10, 10), m.GetRandomRoadNode(null));

        world.Road(true, 12);
        // The fixed seed makes the draws repeatable. The listings are 10, 11 and 12; with 11
        // ignored, 60 draws are plenty to meet both of the others.
        Velmor.Engine.Random.InitState(7);
        var drawn = Enumerable.Range(0, 60).Select(_ => m.GetRandomRoadNode(world.Node(11, 10))).ToList();
        Assert.DoesNotContain(world.Node(11, 10), drawn);
        Assert.Contains(world.Node(10, 10), drawn);
        Assert.Contains(world.Node(12, 10), drawn);
    }

    /// <summary>
    /// The roads are ten cells apart, too far to be linked, so the listings are just 10, 20 and 30
    /// in the order laid. That order settles a tie. From x = 27, road 30 is 3 cells away and road
    /// 20 is 7. With no road listed the answer is null.
    /// </summary>
    [Fact]
    public void TheClosestRoadIsTheFirstOfTheNearestAndCanSkipTheOneHere()
    {
        using var world = new WalkingGraphWorld();
        var m = world.Manager;
        Assert.Null(m.GetClosestRoad(world.Position(0, 0), false));

        world.Road(true, 10, 20, 30);
        Assert.Same(world.Node(20, 10), m.GetClosestRoad(world.Position(20, 10), false));
        Assert.Same(world.Node(10, 10), m.GetClosestRoad(world.Position(20, 10), true)); // 10 and 30 tie: the first listed
        Assert.Same(world.Node(30, 10), m.GetClosestRoad(world.Position(27, 10), false));
        // This lookup does not search around the position: cell 21 is right next to road 20 and
        // still gives null.
        Assert.Same(world.Node(20, 10), m.GetPointNodeFromCellPosition(world.Position(20, 10)));
        Assert.Null(m.GetPointNodeFromCellPosition(world.Position(21, 10)));
    }

    /// <summary>
    /// The arrays hold x values in row 10 and their order counts, as Road applies each edit before
    /// the next one.
    /// </summary>
    public static TheoryData<string, int[], int[]> RoadEdits => new()
    {
        // because, roads laid, roads taken away again
        { "cells between roads are listed several times", [10, 12, 14], [] },
        { "a cell keeps its road while any listing is left", [10, 12, 14], [14] },
        { "the last listing gone, the cell is no road", [10, 12, 14], [14, 10] },
        { "every road gone", [10, 12], [10, 12] },
    };

    [Theory]
    [MemberData(nameof(RoadEdits))]
    public void TheRoadAtAPositionFollowsTheListingsThroughEveryEdit(string because, int[] laid, int[] taken)
    {
        _ = because;
        using var world = new WalkingGraphWorld();
        var m = world.Manager;
        world.Road(true, laid);
        if (taken.Length > 0)
        {
            world.Road(false, taken);
        }

        // The expected answer is worked out from _roadNodes rather than written down, so one rule
        // serves every row of data: a cell with at least one listing gives its node, a cell with
        // none gives null. The range goes two cells past the outermost roads, 10 and 14.
        for (var x = 8; x <= 16; x++)
        {
            var listed = world.Listings(m._roadNodes, x, 10) > 0;
            Assert.Same(listed ? world.Node(x, 10) : null, m.GetPointNodeFromCellPosition(world.Position(x, 10)));
        }

        // No other listing than the one to avoid: nothing to draw.
        var onlyOne = m._roadNodes.Distinct().Count() == 1;
        // Distinct nodes are what counts, since several listings of one node still leave no other
        // to draw. If no listing is left, the loop has nothing to check.
        foreach (var node in m._roadNodes.Distinct())
        {
            Assert.Equal(onlyOne, m.GetRandomRoadNode(node) == null);
        }
    }

    /// <summary>
    /// A random percentage of 0 makes the pick always the furthest one. From 12 the road runs 2
    /// cells to 10 and 8 cells to 20, so 20 wins.
    /// </summary>
    [Fact]
    public void TheFurthestPickFollowsRoadLinksAndStopsAtABlockedCell()
    {
        using var world = new WalkingGraphWorld(randomPercent: 0);
        var m = world.Manager;
        world.Road(true, 10, 12, 14, 16, 18, 20);

        Assert.Same(world.Node(20, 10), m.GetRandomPointNodeConnected(world.Node(12, 10)));

        // Cell 17 is a cell between roads, not a laid one, yet blocking it cuts the way to 18 and
        // 20. Cell 16, 4 cells off, is then the furthest and still beats 10, 2 cells off.
        world.Block(17, 10);
        Assert.Same(world.Node(16, 10), m.GetRandomPointNodeConnected(world.Node(12, 10)));

        // A lone road node has only weak links: it is its own target.
        world.Road(true, 30);
        Assert.Same(world.Node(30, 10), m.GetRandomPointNodeConnected(world.Node(30, 10)));
    }

    /// <summary>
    /// A percentage of 100 makes the pick always random. From the middle, 14, the road has two
    /// ends, 10 and 18. Comparing whole sets checks both that no pick stops midway and that 40
    /// picks reach each end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheRandomPickEndsAtABranchEndAndReachesEveryBranch(int seed)
    {
        using var world = new WalkingGraphWorld(randomPercent: 100);
        var m = world.Manager;
        world.Road(true, 10, 12, 14, 16, 18);
        Velmor.Engine.Random.InitState(seed);

        var picks = Enumerable.Range(0, 40).Select(_ => m.GetRandomPointNodeConnected(world.Node(14, 10))).ToHashSet();

        Assert.Equal(new HashSet<PointNode?> { world.Node(10, 10), world.Node(18, 10) }, picks);
        // A null start still gives a node as long as roads are listed.
        Assert.NotNull(m.GetRandomPointNodeConnected(null));
    }

    /// <summary>
    /// The first cells of the search order are blocked, as many as the row says, and the next one
    /// must be found. With 3 blocked, the bottom row (4, 4) to (6, 4) is full and the answer is (4,
    /// 6), the start of the top row. The centre (5, 5) is not on the ring.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(1, 5, 4)]
    [InlineData(2, 6, 4)]
    [InlineData(3, 4, 6)]
    [InlineData(4, 5, 6)]
    [InlineData(5, 6, 6)]
    [InlineData(6, 4, 5)]
    [InlineData(7, 6, 5)]
    public void ThePerimeterIsSearchedBottomTopLeftRight(int blocked, int x, int y)
    {
        (int X, int Y)[] order = [(4, 4), (5, 4), (6, 4), (4, 6), (5, 6), (6, 6), (4, 5), (6, 5)];
        using var world = new WalkingGraphWorld(size: 12);
        foreach (var (bx, by) in order.Take(blocked))
        {
            world.Block(bx, by);
        }

        Assert.True(world.Manager.FindWalkablePointInPerimeter(4, 4, 3, 3, out var position));
        Assert.Equal(world.Node(x, y).Position.ToWorld(), position);
    }

    /// <summary>
    /// The block covers 4 to 6 both ways, which is the whole ring of the 3 by 3 area starting at
    /// (4, 4).
    /// </summary>
    [Fact]
    public void NoWalkableCellOnTheRingOrTheLineAnswersFalse()
    {
        using var world = new WalkingGraphWorld(size: 12);
        world.Block(5, 5, 3, 3);

        Assert.False(world.Manager.FindWalkablePointInPerimeter(4, 4, 3, 3, out _));
        Assert.True(world.Node(5, 5).Position == world.Position(5, 5));

        // A run that leaves the grid skips the cells off it.
        Assert.False(world.Manager.FindWalkablePointInLine(-3, 0, 0, 1, 0, out _));
        // Stepping right from x = -3, the fourth cell is x = 0, the first one on the grid. The
        // call before has a length of 0 and finds nothing.
        Assert.True(world.Manager.FindWalkablePointInLine(-3, 0, 1, 0, 4, out var found));
        Assert.Equal(world.Node(0, 0).Position.ToWorld(), found);
    }

    [Fact]
    public void ACharacterPathFollowsTheRoadsRatherThanOpenGround()
    {
        using var world = new WalkingGraphWorld();
        for (var x = 10; x <= 20; x += 2)
        {
            world.Manager.SetRoadNode(true, new Vector3Int(x, 10));
        }

        // The roads are queued together and applied in one flush here, whereas the Road helper
        // flushes after each.
        world.Pathfinder.FlushWorkItems();
        var path = new GraphPath(world.Node(10, 10).WorldPosition, world.Node(20, 10).WorldPosition);
        world.Pathfinder.StartPath(path);
        world.City.Engine.Step();

        Assert.Equal(PathState.Complete, path.State);
        // Eleven nodes, 10 to 20: the path includes the cells that were filled in between the
        // roads.
        Assert.Equal(Enumerable.Range(10, 11).Select(x => world.Node(x, 10)), path.Nodes);

        // Once the middle road goes, the gap between 14 and 18 is open ground: the walk crosses it, at the weak cost.
        world.Manager.SetRoadNode(false, new Vector3Int(16, 10));
        // The queued removal has to be applied before the next path is asked for, or the path
        // would still use the old links.
        world.City.Engine.Step();
        var detour = new GraphPath(world.Node(10, 10).WorldPosition, world.Node(20, 10).WorldPosition);
        world.Pathfinder.StartPath(detour);
        world.City.Engine.Step();
        Assert.Equal(PathState.Complete, detour.State);
        Assert.True(detour.TotalCost > path.TotalCost);
        Assert.Equal(world.Node(20, 10), detour.Nodes[^1]);
    }

    /// <summary>
    /// Weak links are off, so any link found was made by the edits. The entries at 5 and 8 are
    /// three cells apart and take in 6 and 7, which makes the 4 nodes of the decoration list.
    /// </summary>
    [Fact]
    public void EntryNodesOfADecorationLinkOnlyToEachOtherAndAuxiliaryNodesAreNoRoadTarget()
    {
        using var world = new WalkingGraphWorld(weak: false);
        var m = world.Manager;
        var decoration = new List<PointNode>();
        m.SetEntryDecorationNode(true, new Vector3Int(5, 5), decoration, true);
        m.SetEntryDecorationNode(true, new Vector3Int(8, 5), decoration, true);
        world.Pathfinder.FlushWorkItems();

        Assert.Equal(RoadCost, world.Node(8, 5).GetConnectionCost(world.Node(7, 5)));
        Assert.Equal(RoadCost, world.Node(6, 5).GetConnectionCost(world.Node(5, 5)));
        Assert.Contains(world.Node(6, 5), decoration);
        Assert.Equal(4, decoration.Count);

        var other = new List<PointNode>();
        m.SetAuxiliaryDecorationNode(true, new Vector3Int(20, 20), other);
        world.Pathfinder.FlushWorkItems();
        Assert.Contains(world.Node(20, 20), m._ignoreNodes);
        // The road at 22 is two cells from the auxiliary node, a distance at which two roads would
        // link; it stays unlinked because that node is in _ignoreNodes.
        m.SetRoadNode(true, new Vector3Int(22, 20));
        world.Pathfinder.FlushWorkItems();
        Assert.Empty(world.Node(22, 20).Connections);

        // Removing one entry also undoes its link to 7 and leaves the filled-in cell 6 out of the
        // road listings.
        m.SetEntryDecorationNode(false, new Vector3Int(8, 5), decoration, true);
        world.Pathfinder.FlushWorkItems();
        Assert.Null(world.Node(8, 5).GetConnectionCost(world.Node(7, 5)));
        Assert.DoesNotContain(world.Node(8, 5), decoration);
        Assert.DoesNotContain(world.Node(6, 5), m._roadNodes);
    }

    /// <summary>
    /// No flush or engine step is called here, so the amount can change only through the event.
    /// Opening the editor leaves the edit queued; closing it applies the edit and logs the flush.
    /// </summary>
    [Fact]
    public void ClosingTheRoadEditorAppliesTheQueuedEditsAtOnce()
    {
        using var world = new WalkingGraphWorld();
        world.Manager.SetRoadNode(true, new Vector3Int(3, 3));
        Assert.Equal(0, world.Manager.RoadAmount);

        GameEvents.TriggerOnRoadEditorMode(true);
        Assert.Equal(0, world.Manager.RoadAmount);
        GameEvents.TriggerOnRoadEditorMode(false);

        Assert.Equal(1, world.Manager.RoadAmount);
        Assert.Contains("Flushed", world.City.Log.Lines);
    }
}
