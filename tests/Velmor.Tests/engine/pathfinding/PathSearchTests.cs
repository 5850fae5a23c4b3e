/*
 * Checks path search and graph editing on a point graph, driving a Pathfinder component inside a
 * test engine. The tests queue graph edits as work items, apply them with FlushWorkItems, then
 * start a GraphPath and either flush again to finish it or step the engine to watch it advance
 * frame by frame. The random-graph test compares results with Reference, a slower search without
 * an estimate, on graphs drawn from the seeded Lcg. Two tests use Line, a chain of nodes with a
 * costly detour, to check the order in which running searches and queued edits take effect.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Tests.Engine.Pathfinding;

public sealed class PathSearchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// engine before it creates any GameObject, and Dispose shuts that engine down afterwards.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static Pathfinder NewFinder(out PointGraph graph)
    {
        var finder = new GameObject("pathfinder").AddComponent<Pathfinder>();
        graph = finder.AddPointGraph();
        return finder;
    }

    /// <summary>A small deterministic generator so each case is the same graph on every run.</summary>
    private sealed class Lcg(uint seed)
    {
        /// <summary>
        /// The recurrence relies on uint arithmetic wrapping at 32 bits; in a checked context it
        /// would throw instead.
        /// </summary>
        private uint state = seed * 2654435761u + 1;

        public int Next(int max)
        {
            state = (state * 1664525u) + 1013904223u;
            // The low eight bits are dropped because they repeat with short periods in a generator
            // that works modulo a power of two. The result lies in 0 to max - 1, and max must not
            // be zero.
            return (int)((state >> 8) % (uint)max);
        }
    }

    /// <summary>Plain Dijkstra over the same cost rule (link cost + entered node's penalty), no estimate.</summary>
    private static long? Reference(PointGraph graph, PointNode start, PointNode end)
    {
        // Best cost known for each node reached so far. The start enters at 0, so its own penalty
        // is not charged, and long sums keep the uint costs from wrapping.
        var dist = new Dictionary<PointNode, long> { [start] = 0 };
        var done = new HashSet<PointNode>();
        while (true)
        {
            PointNode? best = null;
            foreach (var (n, d) in dist)
            {
                if (!done.Contains(n) && (best == null || d < dist[best]))
                {
                    best = n;
                }
            }

            // Each reached node is settled and the end was not among them, so no route exists.
            if (best == null)
            {
                return null;
            }

            // The end counts once it is picked as cheapest, not when first reached, since a
            // cheaper route may turn up in between. If start and end are the same node, this
            // returns 0 in the first round.
            if (best == end)
            {
                return dist[best];
            }

            done.Add(best);
            foreach (var c in best.Connections)
            {
                if (!c.Node.Walkable)
                {
                    continue;
                }

                // A node settled at 1000, a link of 5 and a penalty of 7 on the entered node give
                // 1012.
                var nd = dist[best] + c.Cost + c.Node.Penalty;
                if (!dist.TryGetValue(c.Node, out var old) || nd < old)
                {
                    dist[c.Node] = nd;
                }
            }
        }
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    [InlineData(5u)]
    [InlineData(6u)]
    [InlineData(7u)]
    [InlineData(8u)]
    public void SearchFindsTheCheapestPathOnRandomGraphsWithPenaltiesAndOneWayLinks(uint seed)
    {
        // The graph, the query points and the path ends all draw from this one sequence, so
        // adding, removing or reordering a draw changes everything that follows it for each seed.
        var rng = new Lcg(seed);
        var finder = NewFinder(out var graph);
        var nodes = new List<PointNode>();
        finder.AddWorkItem(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                var n = graph.AddNode(new Int3(rng.Next(20_000), rng.Next(20_000), 0));
                n.Penalty = (uint)rng.Next(3) == 0 ? (uint)rng.Next(5000) : 0;
                n.Walkable = rng.Next(10) != 0;
                nodes.Add(n);
            }

            foreach (var n in nodes)
            {
                for (var k = 0; k < 3; k++)
                {
                    var other = nodes[rng.Next(nodes.Count)];
                    // Costs below, near and above the straight distance (in thousandths) and some free links.
                    var cost = (uint)rng.Next(4) == 0 ? 0u : (uint)rng.Next(30_000);
                    // The target may be n itself or a node already linked. A repeated link takes
                    // the newer cost, so a free link can be overwritten later in the loop.
                    n.AddConnection(other, cost);
                    if (rng.Next(2) == 0)
                    {
                        other.AddConnection(n, (uint)rng.Next(30_000));
                    }
                }
            }
        });
        // The lambda has not filled the nodes list until this flush runs it, so everything that
        // reads nodes must come after.
        finder.FlushWorkItems();

        var walkable = nodes.Where(n => n.Walkable).ToList();

        // The nearest walkable node to points in and around the graph, against a plain scan.
        for (var q = 0; q < 40; q++)
        {
            // Graph coordinates are thousandths of a world unit. Nodes lie between 0 and 20 units,
            // while these points range from -5 to just under 25, so some fall outside on each
            // side.
            var point = new Vector3((rng.Next(30_000) - 5_000) / 1000f, (rng.Next(30_000) - 5_000) / 1000f, 0);
            var p = Int3.FromWorld(point);
            // Distances are compared as whole numbers after the point is converted to graph units,
            // and equal distances go to the lower index. GetNearest has to follow the same tie
            // rule for Assert.Same to hold.
            var expected = walkable.OrderBy(n => (n.Position - p).SqrMagnitudeLong).ThenBy(n => n.Index).First();
            Assert.Same(expected, graph.GetNearest(point));
        }

        for (var trial = 0; trial < 25; trial++)
        {
            var a = walkable[rng.Next(walkable.Count)];
            var b = walkable[rng.Next(walkable.Count)];
            // The request takes positions, not nodes, so the search must first snap both ends to
            // the nearest walkable node. a and b may be the same node, which should give a
            // one-node path of cost 0.
            var path = new GraphPath(a.WorldPosition, b.WorldPosition);
            finder.StartPath(path);
            finder.FlushWorkItems();

            var expected = Reference(graph, a, b);
            if (expected == null)
            {
                Assert.Equal(PathState.Failed, path.State);
                Assert.Empty(path.Nodes);
                continue;
            }

            Assert.Equal(PathState.Complete, path.State);
            Assert.Equal(expected.Value, path.TotalCost);
            Assert.Same(a, path.Nodes[0]);
            Assert.Same(b, path.Nodes[^1]);
            // Adds the cost up again from the returned nodes, so a correct total attached to a
            // wrong route is caught too. The loop starts at 1 because the first node's penalty is
            // not charged.
            long walked = 0;
            for (var i = 1; i < path.Nodes.Count; i++)
            {
                var cost = path.Nodes[i - 1].GetConnectionCost(path.Nodes[i]);
                Assert.NotNull(cost); // each step follows a link in its own direction
                Assert.True(path.Nodes[i].Walkable);
                walked += cost.Value + path.Nodes[i].Penalty;
            }

            Assert.Equal(path.TotalCost, walked);
            Assert.Equal(path.Nodes.Select(n => n.WorldPosition), path.VectorPath);
        }
    }

    /// <summary>
    /// The second AddConnection to the same target must replace cost 5 with 9 rather than add a
    /// second link. With no link from b to a, the backward request has to fail and carry an error
    /// message.
    /// </summary>
    [Fact]
    public void AddingAnExistingConnectionOnlyChangesItsCostAndLinksAreOneWay()
    {
        var finder = NewFinder(out var graph);
        PointNode a = null!, b = null!;
        finder.AddWorkItem(() =>
        {
            a = graph.AddNode(new Int3(0, 0, 0));
            b = graph.AddNode(new Int3(1000, 0, 0));
            a.AddConnection(b, 5);
            a.AddConnection(b, 9);
        });
        finder.FlushWorkItems();

        Assert.Single(a.Connections);
        Assert.Equal(9u, a.GetConnectionCost(b));
        Assert.Null(b.GetConnectionCost(a));

        var back = new GraphPath(b.WorldPosition, a.WorldPosition);
        finder.StartPath(back);
        finder.FlushWorkItems();
        Assert.Equal(PathState.Failed, back.State);
        Assert.NotNull(back.ErrorMessage);
    }

    /// <summary>A line of nodes 0..n-1 along x with links both ways, plus a dear bypass around node 2.</summary>
    private static List<PointNode> Line(Pathfinder finder, PointGraph graph, int n)
    {
        var nodes = new List<PointNode>();
        finder.AddWorkItem(() =>
        {
            for (var i = 0; i < n; i++)
            {
                nodes.Add(graph.AddNode(new Int3(i * 1000, 0, 0)));
                if (i > 0)
                {
                    nodes[i - 1].AddConnection(nodes[i], 1000);
                    nodes[i].AddConnection(nodes[i - 1], 1000);
                }
            }

            var bypass = graph.AddNode(new Int3(2000, 3000, 0));
            // Going 1, bypass, 3 costs 100,000 against 2,000 through node 2, so the search takes
            // it only when node 2 is blocked. These links run forward only, and the bypass is not
            // in the returned list.
            nodes[1].AddConnection(bypass, 50_000);
            bypass.AddConnection(nodes[3], 50_000);
        });
        finder.FlushWorkItems();
        return nodes;
    }

    [Fact]
    public void EditsQueuedDuringASearchWaitUntilItEnds()
    {
        var finder = NewFinder(out var graph);
        var nodes = Line(finder, graph, 30);
        // Three nodes per frame cannot cover a 30-node line in one step, which leaves the search
        // unfinished while the edit is queued.
        finder.MaxNodesPerFrame = 3;
        var path = new GraphPath(nodes[0].WorldPosition, nodes[29].WorldPosition);
        finder.StartPath(path);
        engine.Step(0.016f);
        Assert.Equal(PathState.Searching, path.State);

        finder.AddWorkItem(() => nodes[2].Walkable = false);
        engine.Step(0.016f);
        Assert.True(nodes[2].Walkable); // the search still uses the graph
        Assert.Equal(1, finder.QueuedWorkItemCount);

        Assert.True(engine.StepUntil(() => path.IsDone, 100));
        Assert.Equal(PathState.Complete, path.State);
        Assert.Contains(nodes[2], path.Nodes); // searched on the graph as it was
        // Gives the queued edit a frame to run once the search has ended.
        engine.Step(0.016f);
        Assert.False(nodes[2].Walkable);

        // The next search goes round by the bypass.
        var after = new GraphPath(nodes[0].WorldPosition, nodes[29].WorldPosition);
        finder.StartPath(after);
        Assert.True(engine.StepUntil(() => after.IsDone, 100));
        Assert.DoesNotContain(nodes[2], after.Nodes);
        Assert.Equal(30, after.Nodes.Count); // 0, 1, the bypass, 3..29
    }

    [Fact]
    public void ForcingTheEditsFinishesTheRunningSearchFirst()
    {
        var finder = NewFinder(out var graph);
        var nodes = Line(finder, graph, 30);
        finder.MaxNodesPerFrame = 2;
        var path = new GraphPath(nodes[0].WorldPosition, nodes[29].WorldPosition);
        finder.StartPath(path);
        engine.Step(0.016f);
        finder.AddWorkItem(() => nodes[5].Walkable = false);
        finder.AddWorkItem(() => throw new InvalidOperationException("edit broke"));
        finder.AddWorkItem(() => nodes[6].Penalty = 7);

        // One flush finishes the search on the unedited graph, then runs the three edits. Node 5
        // is therefore in the path although it is blocked afterwards.
        finder.FlushWorkItems();
        Assert.Equal(PathState.Complete, path.State);
        Assert.Contains(nodes[5], path.Nodes);
        Assert.False(nodes[5].Walkable);
        Assert.Equal(7u, nodes[6].Penalty); // a throwing edit is logged and the rest still run
        Assert.True(engine.Log.Contains("edit broke"));
        Assert.Equal(0, finder.QueuedWorkItemCount);
    }

    /// <summary>
    /// Covers a finder with no graph, then a graph whose single node is blocked; both must end as
    /// Failed. The canceled request must raise Completed exactly once, whether during Cancel or in
    /// the following step.
    /// </summary>
    [Fact]
    public void RequestsWithoutAGraphOrWalkableNodeFailAndACanceledOneSaysSo()
    {
        var finder = new GameObject("pathfinder").AddComponent<Pathfinder>();
        var none = new GraphPath(Vector3.Zero, Vector3.One);
        finder.StartPath(none);
        finder.FlushWorkItems();
        Assert.Equal(PathState.Failed, none.State);

        var graph = finder.AddPointGraph();
        finder.AddWorkItem(() => graph.AddNode(default).Walkable = false);
        finder.FlushWorkItems();
        var blocked = new GraphPath(Vector3.Zero, Vector3.One);
        finder.StartPath(blocked);
        finder.FlushWorkItems();
        Assert.Equal(PathState.Failed, blocked.State);

        var canceled = new GraphPath(Vector3.Zero, Vector3.One);
        var calls = 0;
        canceled.Completed += _ => calls++;
        finder.StartPath(canceled);
        canceled.Cancel();
        engine.Step(0.016f);
        Assert.Equal(PathState.Canceled, canceled.State);
        Assert.Equal(1, calls);
    }
}
