/*
 * Times complete engine frames with characters in them: first the character nodes alone, then two
 * cities in which they wander. Each benchmark class starts its own TestEngine in the global setup
 * and fills the catalogue before it first touches Profile.Instance, so the timed Frame method only
 * steps the engine. The two city setups then follow one order: city states, map, walking graph,
 * characters, and a check that enough of them have moved. Character ids run from 1 in both the
 * shared definitions and the states, and the two must cover the same range.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Assets;
using Velmor.Bench.City;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Bench.Characters;

/// <summary>The sample character skeleton "mira" read from the repository's content folder.</summary>
internal static class BenchCharacters
{
    public const int CHARACTER_COUNT = 50;

    /// <summary>
    /// Climbs from the program's own folder to the drive root until a parent holds the sample
    /// files, because BenchmarkDotNet runs the code from a generated build folder whose depth is
    /// not fixed. Throws if no parent has them.
    /// </summary>
    public static SpineSkeletonEntry Mira()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "content", "Resources", "Skeletons");
            if (File.Exists(Path.Combine(folder, "mira.json")))
            {
                // The atlas refers to its texture pages by file name, so the callback resolves
                // each page against the folder where the skeleton was found.
                var asset = new SkeletonDataAsset(
                    "mira",
                    File.ReadAllText(Path.Combine(folder, "mira.json")),
                    File.ReadAllText(Path.Combine(folder, "mira.atlas")),
                    page => Texture2D.FromFile(Path.Combine(folder, page)));
                return new SpineSkeletonEntry("mira", asset);
            }
        }

        throw new DirectoryNotFoundException("No content folder with the sample skeletons above " + AppContext.BaseDirectory);
    }

    /// <summary>Character definitions 1 to <paramref name="count"/>, with the sample skeleton or without one.</summary>
    public static void Define(BalanceData catalogue, int count, bool skeleton)
    {
        // The upper bound is inclusive: the setups create states with ids 1 to count, and a
        // shorter range would leave the last character without a definition.
        for (var id = 1; id <= count; id++)
        {
            var data = new CharacterData { Id = id };
            if (skeleton)
            {
                // This name has to match the entry returned by Mira(), which the setup registers
                // with the skeleton loader.
                data.SetSkeletonFile(new Velmor.API.Element.SkeletonFile { Name = "mira", Skeleton = "mira.json" });
            }

            catalogue.AddCharacterData(data);
        }
    }
}

/// <summary>One frame of 50 character nodes playing their walk on the sample skeleton (update and draw list). Aim: under 1.5 ms.</summary>
[MemoryDiagnoser]
public class CharacterNodesFrameBenchmark
{
    private TestEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = BenchCity.Catalogue();
        SpineSkeletonLoader.Shared.Register(BenchCharacters.Mira());
        BenchCharacters.Define(catalogue, BenchCharacters.CHARACTER_COUNT, skeleton: true);
        _ = Profile.Instance;
        new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>().OrthographicSize = 10f;
        var template = CharacterTemplate.Build();
        for (var id = 1; id <= BenchCharacters.CHARACTER_COUNT; id++)
        {
            var copy = GameObject.Instantiate(template);
            copy.SetActive(true);
            // Lays the nodes out in columns from -5 to 4 and rows from -2.5 to 2.5: id 1 goes to
            // (-4, -2.5) and id 50 to (-5, 2.5).
            copy.Transform.Position = new Vector3((id % 10) - 5f, (id / 10) - 2.5f, 0f);
            var node = copy.GetComponent<CharacterElementNode>()!;
            node.Init(new CharacterState { Id = id });
            // The behaviour controller is stopped before the animation is set by hand. Even ids
            // walk and odd ids idle, so 25 nodes play each.
            node.GetComponent<CharacterBehaviourController>()!.Stop();
            node.UpdateAnimation(id % 2 == 0 ? "walk" : "idle");
        }

        // Runs one frame here so that first-frame work stays out of the measurement.
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int Frame()
    {
        // The fixed step advances game time equally in each operation, however long the frame
        // really takes.
        engine.Step(1f / 60f);
        return engine.Backend.LastFrame?.Length ?? 0;
    }
}

/// <summary>
/// One frame of a city of 300 placed elements and 500 road tiles on a 100 x 100 walking graph with 50 characters
/// wandering its roads (all behaviour layers and path followers). Aim: under 2 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class CityWalkFrameBenchmark
{
    private TestEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = BenchCity.Catalogue();
        BenchCharacters.Define(catalogue, BenchCharacters.CHARACTER_COUNT, skeleton: false);
        catalogue.GridConfig!._characterBaseNode = CharacterTemplate.Build();
        _ = Profile.Instance;
        engine.Step();
        var city = Profile.Instance!.Data.City;
        var n = 0;
        for (var i = 0; i < 25; i++)
        {
            // A column holds 25 tiles, so the cap of 500 is reached after column 19, and the tiles
            // cover x from 0 to 76 and y from 0 to 96.
            for (var j = 0; j < 25 && n < 500; j++, n++)
            {
                var road = new RoadElementState { CellPositionX = 4 * i, CellPositionY = 4 * j, RoadElementID = 5101 };
                road.SetInstanceId($"USR_{n}_");
                city.RoadElementStates.Add(road);
            }
        }

        n = 0;
        for (var i = 0; i < 25 && n < 300; i++)
        {
            // Taking every second row gives 13 elements a column: 23 full columns make 299 and the
            // next column adds the last one. The offset of 2 puts them between the road cells.
            for (var j = 0; j < 25 && n < 300; j += 2, n++)
            {
                city.GridElementStates.Add(new GridElementState(n % 3 == 0 ? 2001 : 1001, $"USR_{n}_") { CellPositionX = (4 * i) + 2, CellPositionY = (4 * j) + 2, CurrentAction = ActionType.Idle });
            }
        }

        var map = BenchCity.NewMap("map");
        map.Init();
        var walking = BenchWalkingGraph.NewManager();
        walking.Init();
        // Steps the engine until the graph reports itself ready, then flushes the pathfinder's
        // queued work, so the characters start on a finished graph and building it is not timed.
        engine.StepUntil(() => CharactersPathfindingManager.Initialized, 10);
        walking._pathfindingData!.Pathfinder!.FlushWorkItems();
        var nodes = new List<CharacterElementNode>();
        for (var id = 1; id <= BenchCharacters.CHARACTER_COUNT; id++)
        {
            nodes.Add(map.CreateNewElement(new CharacterState { Id = id, CellPositionX = 4 * (id % 25), CellPositionY = 4 * (id / 25) }));
        }

        // ToList takes the positions now. Left as a lazy query, they would be read after the run
        // and no character would seem to have moved.
        var before = nodes.Select(c => c.Transform.Position).ToList();
        engine.RunFor(3f);
        var moved = nodes.Where((c, i) => c.Transform.Position != before[i]).Count();
        // Guards against timing a city that stands still: with 50 characters, 24 or fewer moved
        // stops the benchmark, while 25 pass.
        if (moved < nodes.Count / 2)
        {
            throw new InvalidOperationException("Only " + moved + " of " + nodes.Count + " characters are walking");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// Frames continue from one another in the same city, so the characters keep wandering while
    /// they are measured.
    /// </summary>
    [Benchmark]
    public void Frame() => engine.Step(1f / 60f);
}

/// <summary>
/// One frame of a city of 1,000 buildings and 625 road tiles on a 100 x 100 walking graph with 10, 50 or 100
/// characters wandering its roads (all behaviour layers and path followers), against the floor of a virtual call
/// on each of 10,000 objects. Aim: at most 2 ms a frame at 100 characters, growing linearly with them, and no
/// allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class CityCrowdFrameBenchmark
{
    private const int BUILDINGS = 1_000;
    private TestEngine engine = null!;
    private Walker[] walkers = [];

    /// <summary>
    /// BenchmarkDotNet runs the global setup again for each value, so each crowd size gets its own
    /// engine and city.
    /// </summary>
    [Params(10, 50, 100)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = BenchCity.Catalogue();
        BenchCharacters.Define(catalogue, Characters, skeleton: false);
        catalogue.GridConfig!._characterBaseNode = CharacterTemplate.Build();
        _ = Profile.Instance;
        engine.Step();
        var city = Profile.Instance!.Data.City;
        var n = 0;
        for (var i = 0; i < 25; i++)
        {
            // There is no cap here: all 25 x 25 crossings get a tile, and n only numbers the
            // instance ids.
            for (var j = 0; j < 25; j++, n++)
            {
                var road = new RoadElementState { CellPositionX = 4 * i, CellPositionY = 4 * j, RoadElementID = 5101 };
                road.SetInstanceId($"USR_{n}_");
                city.RoadElementStates.Add(road);
            }
        }

        // Small buildings in three of the four free cells of each road block.
        (int X, int Y)[] offsets = [(2, 2), (2, 0), (0, 2)];
        n = 0;
        foreach (var (dx, dy) in offsets)
        {
            // The counter runs on across the offsets, which keeps the building ids distinct. The
            // first offset places 625 buildings and the second the remaining 375, in columns 0 to
            // 14.
            for (var i = 0; i < 25 && n < BUILDINGS; i++)
            {
                for (var j = 0; j < 25 && n < BUILDINGS; j++, n++)
                {
                    city.GridElementStates.Add(new GridElementState(1001, $"USR_{n}_") { CellPositionX = (4 * i) + dx, CellPositionY = (4 * j) + dy, CurrentAction = ActionType.Idle });
                }
            }
        }

        var map = BenchCity.NewMap("map");
        map.Init();
        var walking = BenchWalkingGraph.NewManager();
        walking.Init();
        engine.StepUntil(() => CharactersPathfindingManager.Initialized, 10);
        walking._pathfindingData!.Pathfinder!.FlushWorkItems();
        var nodes = new List<CharacterElementNode>();
        for (var id = 1; id <= Characters; id++)
        {
            // Each character starts on a road tile: id 24 at (96, 0), id 25 at (0, 4) and id 100
            // at (0, 16).
            nodes.Add(map.CreateNewElement(new CharacterState { Id = id, CellPositionX = 4 * (id % 25), CellPositionY = 4 * (id / 25) }));
        }

        var before = nodes.Select(c => c.Transform.Position).ToList();
        engine.RunFor(3f);
        var moved = nodes.Where((c, i) => c.Transform.Position != before[i]).Count();
        if (moved < nodes.Count / 2)
        {
            throw new InvalidOperationException("Only " + moved + " of " + nodes.Count + " characters are walking");
        }

        // Alternating two types gives the call in the loop two real targets, so it cannot be
        // reduced to one known method. The sum is 5,000 x 1 + 5,000 x 2 = 15,000.
        walkers = Enumerable.Range(0, 10_000).Select(i => i % 2 == 0 ? new Walker() : new Stroller()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// As the baseline, this is what BenchmarkDotNet divides the frame time by, which gives a ratio
    /// that depends less on the machine than milliseconds do.
    /// </summary>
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
    public void Frame() => engine.Step(1f / 60f);

    private class Walker
    {
        public virtual int Step() => 1;
    }

    private sealed class Stroller : Walker
    {
        public override int Step() => 2;
    }
}
