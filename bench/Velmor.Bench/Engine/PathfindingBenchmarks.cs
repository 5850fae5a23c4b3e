/*
 * Times path searches on two point graphs of 40,000 nodes that belong to one Pathfinder. Setup
 * queues the filling of both graphs and runs it with a single flush. Each benchmark then starts a
 * new path bound to its graph, flushes again so the search is done, and returns the number of
 * nodes searched.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Bench.Engine;

/// <summary>
/// One A* search on a 200 x 200 grid graph (eight neighbours, diagonals dearer, penalties on scattered cells),
/// the size of a large city map: across the open map, and the worst case of a wall that forces the search round
/// through a gap at the far end. Aim: under 2 ms per search.
/// </summary>
[MemoryDiagnoser]
public class GridSearchBenchmark
{
    private const int SIZE = 200;
    private TestEngine engine = null!;
    private Pathfinder finder = null!;
    private PointGraph open = null!;
    private PointGraph walled = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        finder = new GameObject("pathfinder").AddComponent<Pathfinder>();
        open = Build("open", wall: false);
        walled = Build("walled", wall: true);
        finder.FlushWorkItems();
    }

    private PointGraph Build(string name, bool wall)
    {
        var graph = finder.AddPointGraph(name);
        // The graph is returned before this work is sure to have run, so its nodes can be relied
        // on only after FlushWorkItems.
        finder.AddWorkItem(() =>
        {
            var nodes = new PointNode[SIZE, SIZE];
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    nodes[x, y] = graph.AddNode(Int3.FromWorld(new Vector3(x, y, 0)));
                    // Marks one cell in eleven of each full run, the same ones every time: (4, 8)
                    // gives 28 + 104 = 132, a multiple of 11. The penalty equals the cost of five
                    // straight steps.
                    nodes[x, y].Penalty = (x * 7 + y * 13) % 11 == 0 ? 5000u : 0u;
                }
            }

            // Needs a second pass, as a node links to neighbours that the first pass may not have
            // created yet.
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        for (var dy = -1; dy <= 1; dy++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((dx != 0 || dy != 0) && nx is >= 0 and < SIZE && ny is >= 0 and < SIZE)
                            {
                                nodes[x, y].AddConnection(nodes[nx, ny], dx != 0 && dy != 0 ? 1414u : 1000u);
                            }
                        }
                    }
                }
            }

            // Blocks column 100 from y = 0 to 179 and leaves 180 to 199 open. A step moves at most
            // one column, so the route from (0, 0) to (199, 0) has to climb to the gap.
            for (var y = 0; wall && y < SIZE - 20; y++)
            {
                nodes[SIZE / 2, y].Walkable = false;
            }
        });
        return graph;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public long OpenMapCornerToCorner() => Search(open, new Vector3(0, SIZE - 1, 0), new Vector3(SIZE - 1, 0, 0));

    [Benchmark]
    public long RoundTheWall() => Search(walled, new Vector3(0, 0, 0), new Vector3(SIZE - 1, 0, 0));

    private long Search(PointGraph graph, Vector3 from, Vector3 to)
    {
        var path = new GraphPath(from, to) { Graph = graph };
        finder.StartPath(path);
        finder.FlushWorkItems();
        return path.SearchedNodes;
    }
}
