using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Bench.City;

/// <summary>The 100 x 100 city of the grid benchmarks: a catalogue, templates and map objects made in code.</summary>
internal static class BenchCity
{
    public const int SIZE = 100;
    public const int GRID_LAYER = 8;

    public static BalanceData Catalogue()
    {
        var catalogue = new BalanceData();
        catalogue.SetCityPixelsPerUnit(50f);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        foreach (var (id, body) in new[] { (1001, 40), (2001, 150) })
        {
            var data = new DecorationData();
            data.LoadData(new Elements { Id = id, Bodywidth = body, Bodyheight = body, Collisionpoint2X = body, Collisionpoint2Y = body }, null, catalogue);
            catalogue.AddGridElement(data);
        }

        var config = new GridConfigData();
        foreach (var category in Enum.GetValues<GridElementType>())
        {
            var template = new GameObject("template " + category) { Layer = GRID_LAYER };
            if (category == GridElementType.Road)
            {
                template.AddComponent<RoadElement>();
            }
            else
            {
                template.AddComponent<GridElement>();
            }

            template.SetActive(false);
            config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = category, Template = template });
        }

        catalogue.SetGridConfig(config);
        return catalogue;
    }

    /// <summary>A live map; the singleton allows one at a time, so an older one must be gone first.</summary>
    public static GridMap NewMap(string name, int size = SIZE)
    {
        var mapObject = new GameObject(name);
        var layout = mapObject.AddComponent<GridLayout>();
        layout.CellLayout = CellLayout.Isometric;
        layout.CellSize = GridMap.DEFAULT_CELL_SIZE;
        var created = mapObject.AddComponent<GridMap>();
        created._gridSize = new Vector2(size, size);
        created._gridCollisionLayer = 1 << GRID_LAYER;
        created._roadsParent = new GameObject("roads", mapObject.Transform);
        created._staticElements = new GameObject("statics", mapObject.Transform).AddComponent<GridStaticElements>();
        return created;
    }

    public static Vector2 Corner(GridMap map, int x, int y)
    {
        var w = map.CellCornerToWorld(new Vector2(x, y));
        return new Vector2(w.X, w.Y);
    }
}

/// <summary>
/// <see cref="GridMap.Init"/> on a 100 x 100 map building 300 placed elements (a third of them 3 x 3, some inside
/// two locked zones) and 500 road tiles from the save. Aim: under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class GridMapInitBenchmark
{
    private TestEngine engine = null!;
    private readonly List<GridElementState> elements = [];
    private readonly List<RoadElementState> roads = [];
    private GridMap? map;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = BenchCity.Catalogue();
        catalogue.SetZones(
        [
            new ZoneData { ID = 2, TopCorner = new Vector3Int(60, 0), BottomCorner = new Vector3Int(99, 49) },
            new ZoneData { ID = 3, TopCorner = new Vector3Int(0, 60), BottomCorner = new Vector3Int(99, 99) },
        ]);
        _ = Profile.Instance;
        engine.Step();
        var n = 0;
        for (var i = 0; i < 25 && n < 500; i++)
        {
            for (var j = 0; j < 25 && n < 500; j++, n++)
            {
                var road = new RoadElementState { CellPositionX = 4 * i, CellPositionY = 4 * j, RoadElementID = 5101 };
                road.SetInstanceId($"USR_{n}_");
                roads.Add(road);
            }
        }

        n = 0;
        for (var i = 0; i < 25 && n < 300; i++)
        {
            for (var j = 0; j < 25 && n < 300; j += 2, n++)
            {
                elements.Add(new GridElementState(n % 3 == 0 ? 2001 : 1001, $"USR_{n}_") { CellPositionX = (4 * i) + 2, CellPositionY = (4 * j) + 2, CurrentAction = ActionType.Idle });
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [IterationSetup]
    public void NewCity()
    {
        if (map != null)
        {
            GameObject.Destroy(map.GameObject);
            engine.Step();
        }

        var city = Profile.Instance!.Data.City;
        city.GridElementStates = [.. elements];
        city.RoadElementStates = [.. roads];
        map = BenchCity.NewMap("map");
    }

    [Benchmark]
    public int Init300ElementsAnd500Roads()
    {
        map!.Init();
        return map.GetElements().Count;
    }
}

/// <summary>
/// One spiral placement search on a 100 x 100 map whose every cell is occupied (one polygon on the grid layer
/// covers the map), so the walk tests all 10,000 cells, gives up and puts the element back. Aim: under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class PlacementSearchBenchmark
{
    private TestEngine engine = null!;
    private GridMap map = null!;
    private GridElement searcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BenchCity.Catalogue();
        _ = Profile.Instance;
        engine.Step();
        map = BenchCity.NewMap("full map");
        var cover = new GameObject("cover", map.Transform) { Layer = BenchCity.GRID_LAYER }.AddComponent<PolygonCollider2D>();
        cover.SetPath(0, [BenchCity.Corner(map, 0, 0), BenchCity.Corner(map, BenchCity.SIZE, 0), BenchCity.Corner(map, BenchCity.SIZE, BenchCity.SIZE), BenchCity.Corner(map, 0, BenchCity.SIZE)]);
        map.Init();
        searcher = new GameObject("searcher", map.Transform) { Layer = BenchCity.GRID_LAYER }.AddComponent<GridElement>();
        searcher.Init(new GridElementState(1001, "USR_9999_") { CellPositionX = 50, CellPositionY = 50 });
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public Vector3 SpiralSearchOfAFullMap()
    {
        map.PlaceElementOnEmptySpaceNear(searcher, map.GetCellPosition(50, 50, CellEdgeType.Center), false);
        return searcher.Transform.Position;
    }
}

/// <summary>
/// The city map loaded from the save as it grows: <see cref="GridMap.Init"/> building <c>Buildings</c> placed elements
/// and as many road tiles, every building one cell off a road, on a square map just big enough (roads four cells
/// apart). The load should grow linearly with the city.
/// </summary>
[MemoryDiagnoser]
public class CityMapLoadBenchmark
{
    private TestEngine engine = null!;
    private readonly List<GridElementState> elements = [];
    private readonly List<RoadElementState> roads = [];
    private GridMap? map;
    private int size;

    [Params(100, 1000, 3000, 10000)]
    public int Buildings { get; set; } = 100;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        BenchCity.Catalogue();

        // The catalogue is read as in the game, where it has loaded before the city.
        BalanceManager.Instance!.SetData();
        _ = Profile.Instance;
        engine.Step();
        var side = (int)Math.Ceiling(Math.Sqrt(Buildings));
        size = 4 * side;
        for (var n = 0; n < Buildings; n++)
        {
            int i = n / side, j = n % side;
            var road = new RoadElementState { CellPositionX = 4 * i, CellPositionY = 4 * j, RoadElementID = 5101 };
            road.SetInstanceId($"USR_{n}_");
            roads.Add(road);
            elements.Add(new GridElementState(1001, $"USR_{n}_") { CellPositionX = (4 * i) + 2, CellPositionY = (4 * j) + 2, CurrentAction = ActionType.Idle });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [IterationSetup]
    public void NewCity()
    {
        if (map != null)
        {
            GameObject.Destroy(map.GameObject);
            engine.Step();
        }

        var city = Profile.Instance!.Data.City;
        city.GridElementStates = [.. elements];
        city.RoadElementStates = [.. roads];
        map = BenchCity.NewMap("map", size);
    }

    [Benchmark]
    public int LoadMap()
    {
        map!.Init();
        return map.GetElements().Count;
    }
}
