using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Characters;
using Velmor.Bench.City;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Bench.Characters;

/// <summary>The walking graph over a 100 x 100 map with weak links, roads on every fourth row and column.</summary>
internal static class BenchWalkingGraph
{
    public static CharactersPathfindingManager NewManager()
    {
        var template = new GameObject("walking graph settings");
        template.SetActive(false);
        var settings = template.AddComponent<PathfindingData>();
        settings.RoadConnectionCost = 1;
        settings.NonRoadConnectionCost = 8;
        settings.NonRoadPenalty = 20;
        settings.DiagonalConnectionCost = 11;
        settings.AllowNonRoadWeakConnections = true;
        Resources.Register("SingletonBehaviourData/" + nameof(CharactersPathfindingManagerData), new CharactersPathfindingManagerData { data = settings });
        return CharactersPathfindingManager.Instance!;
    }
}

/// <summary>Making the 100 x 100 graph with its weak links. Aim: under 30 ms.</summary>
[MemoryDiagnoser]
public class WalkingGraphBuildBenchmark
{
    private TestEngine engine = null!;
    private CharactersPathfindingManager manager = null!;

    [IterationSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BenchCity.Catalogue();
        BenchCity.NewMap("map");
        manager = BenchWalkingGraph.NewManager();
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int Build()
    {
        manager.Init();
        return manager._pointGraph!.NodeCount;
    }
}

/// <summary>One A* search between two random road nodes of that graph. Aim: under 1 ms a search.</summary>
[MemoryDiagnoser]
public class WalkingGraphSearchBenchmark
{
    private TestEngine engine = null!;
    private CharactersPathfindingManager manager = null!;
    private Pathfinder pathfinder = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BenchCity.Catalogue();
        BenchCity.NewMap("map");
        manager = BenchWalkingGraph.NewManager();
        manager.Init();
        pathfinder = manager._pathfindingData!.Pathfinder!;
        for (var i = 0; i < BenchCity.SIZE; i += 4)
        {
            for (var j = 0; j < BenchCity.SIZE; j += 4)
            {
                manager.SetRoadNode(true, new Vector3Int(i, j));
            }
        }

        pathfinder.FlushWorkItems();
        Velmor.Engine.Random.InitState(42);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public long Search()
    {
        var from = manager.GetRandomRoadNode(null)!;
        var to = manager.GetRandomRoadNode(from)!;
        var path = new GraphPath(from.WorldPosition, to.WorldPosition);
        pathfinder.StartPath(path);
        pathfinder.FlushWorkItems();
        return path.TotalCost;
    }
}

/// <summary>
/// What the walking characters ask of the graph of <see cref="WalkingGraphSearchBenchmark"/> (about 1,900 road
/// listings): <see cref="RoadLookUpsOfAFrame"/> finds the road node under each of 100 characters, as their walk
/// states do; <see cref="WalkTarget"/> picks one weighted walk target over the road links. The floor is a virtual
/// call on each of 10,000 objects. Aim: the frame's look-ups linear in characters, at most a few floors.
/// </summary>
[MemoryDiagnoser]
public class WalkTargetBenchmark
{
    private const int CHARACTERS = 100;
    private TestEngine engine = null!;
    private CharactersPathfindingManager manager = null!;
    private readonly List<Int3> cells = [];
    private readonly List<PointNode> starts = [];
    private Walker[] walkers = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BenchCity.Catalogue();
        BenchCity.NewMap("map");
        manager = BenchWalkingGraph.NewManager();
        manager.Init();
        for (var i = 0; i < BenchCity.SIZE; i += 4)
        {
            for (var j = 0; j < BenchCity.SIZE; j += 4)
            {
                manager.SetRoadNode(true, new Vector3Int(i, j));
            }
        }

        manager._pathfindingData!.Pathfinder!.FlushWorkItems();
        Velmor.Engine.Random.InitState(42);
        for (var i = 0; i < CHARACTERS; i++)
        {
            var road = manager.GetRandomRoadNode(null)!;
            starts.Add(road);
            cells.Add(road.Position);
        }

        walkers = Enumerable.Range(0, 10_000).Select(i => i % 2 == 0 ? new Walker() : new Stroller()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public int VirtualLoopOverTenThousand()
    {
        var sum = 0;
        foreach (var walker in walkers)
        {
            sum += walker.Step();
        }

        return sum;
    }

    [Benchmark]
    public int RoadLookUpsOfAFrame()
    {
        var found = 0;
        foreach (var cell in cells)
        {
            found += manager.GetPointNodeFromCellPosition(cell) != null ? 1 : 0;
        }

        return found;
    }

    [Benchmark]
    public PointNode? WalkTarget() => manager.GetRandomPointNodeConnected(starts[next++ % starts.Count]);

    private class Walker
    {
        public virtual int Step() => 1;
    }

    private sealed class Stroller : Walker
    {
        public override int Step() => 2;
    }
}
