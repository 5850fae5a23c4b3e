/*
 * Measures two things a player does on the city map: finding the element under a tap, and placing
 * and removing a road tile. Both classes prepare alike: start a TestEngine, register a catalogue
 * in Resources, read Profile.Instance and step a frame, fill the city's saved states, then make a
 * map with BenchCity and Init it. The saved states go in before Init because the map builds its
 * elements from them. The benchmark methods then reuse that one map for the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Bench.City;

/// <summary>
/// The tap look-up of the city's touch controller among 300 placed elements (touch polygons on the touch layer):
/// <see cref="GameInput.RaycastToGridElement"/> at a point over one element. Aim: under 0.1 ms.
/// </summary>
[MemoryDiagnoser]
public class TapLookupBenchmark
{
    private TestEngine engine = null!;
    private GameInput input = null!;
    private Vector3 point;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = new BalanceData();
        catalogue.SetCityPixelsPerUnit(50f);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        var data = new DecorationData();
        // The set collision points are (100, 0), (100, 100) and (0, 100), which with a corner at
        // zero make a square as large as the body. At 50 pixels per unit, 100 pixels are 2 world
        // units.
        data.LoadData(new Elements { Id = 1001, Bodywidth = 100, Bodyheight = 100, Framewidth = 100, Frameheight = 100, Bodyanchorx = 50, Bodyanchory = 50, Collisionpoint1X = 100, Collisionpoint2X = 100, Collisionpoint2Y = 100, Collisionpoint3Y = 100 }, null, catalogue);
        catalogue.AddGridElement(data);
        catalogue.SetGridConfig(CityElementTemplates.BuildGridConfig(BenchCity.GRID_LAYER, BenchCity.GRID_LAYER + 2, 50f, null));
        // The mask holds the layer given to BuildGridConfig as its second layer, GRID_LAYER + 2 =
        // 10. The two must stay equal, or the look-up would search a layer without the touch
        // polygons.
        Resources.Register("SingletonBehaviourData/GameInputData", new GameInputData { LayerMask = 1 << (BenchCity.GRID_LAYER + 2), ZoomMax = 1f, ZoomMin = 50f, ClampX = new Vector2(-100, 100), ClampY = new Vector2(-100, 100) });
        _ = Profile.Instance;
        engine.Step();
        var city = Profile.Instance!.Data.City;
        for (var n = 0; n < 300; n++)
        {
            // Twenty elements to a row, 5 cells apart in X and 6 in Y. The last, n = 299, lands at
            // (19 * 5 + 2, 14 * 6 + 2) = (97, 86), still inside the 100 x 100 map.
            city.GridElementStates.Add(new GridElementState(1001, $"USR_{n}_") { CellPositionX = (n % 20 * 5) + 2, CellPositionY = (n / 20 * 6) + 2, CurrentAction = ActionType.Idle });
        }

        var map = BenchCity.NewMap("map");
        map.Init();
        input = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<GameInput>();
        engine.RunFor(0.5, fps: 30);
        // Element 150 sits at cell (10 * 5 + 2, 7 * 6 + 2) = (52, 44), in the middle of the crowd.
        // The small offset moves the point off the element's own position.
        point = map.GetElement("USR_150_")!.Transform.Position + new Vector3(0.3f, 0.5f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public ISelectable? TapLookupAmong300Elements() => input.RaycastToGridElement(point);
}

/// <summary>Placing a road tile next to two others and removing it again, neighbour shapes updated both times. Aim: under 0.2 ms.</summary>
[MemoryDiagnoser]
public class RoadPlacementBenchmark
{
    private TestEngine engine = null!;
    private GridMap map = null!;
    private Vector3 position;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = new BalanceData();
        catalogue.SetCityPixelsPerUnit(50f);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        var road = new RoadsData();
        road.LoadData(new Elements { Id = 5101, Elemtype = 5, Bodywidth = 200, Bodyheight = 100, Collisionpoint2X = 200, Collisionpoint2Y = 100, Spriterows = 4, Spritecolumns = 4, Framecount = 16 }, null, catalogue);
        road.IsInVersion = true;
        catalogue.AddGridElement(road);
        var roadLayer = BenchCity.GRID_LAYER + 3;
        catalogue.SetGridConfig(CityElementTemplates.BuildGridConfig(BenchCity.GRID_LAYER, BenchCity.GRID_LAYER + 2, 50f, CityElementTemplates.BuildRoad(roadLayer, (1 << BenchCity.GRID_LAYER) | (1 << roadLayer), GridMap.DEFAULT_CELL_SIZE)));
        Resources.Register("City/Roads/5101", new Texture2D(64, 32, "bench roads"));
        var settings = new GameObject("walking graph settings");
        settings.SetActive(false);
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new Velmor.Characters.CharactersPathfindingManagerData { data = settings.AddComponent<Velmor.Characters.PathfindingData>() });
        _ = Profile.Instance;
        engine.Step();
        var city = Profile.Instance!.Data.City;
        var n = 0;
        // Columns are 4 cells apart and rows 8, because j skips the odd values: 25 * 13 = 325
        // tiles. The skipped rows leave the gaps in which the benchmark places its tile.
        for (var i = 0; i < 25; i++)
        {
            for (var j = 0; j < 25; j += 2, n++)
            {
                var state = new RoadElementState { CellPositionX = 4 * i, CellPositionY = 4 * j, RoadElementID = 5101 };
                state.SetInstanceId($"USR_{n}_");
                city.RoadElementStates.Add(state);
            }
        }

        map = BenchCity.NewMap("map");
        // NewMap sets the mask to the grid layer alone, so the road layer is added here, before
        // Init. It matches the mask passed to BuildRoad above.
        map._gridCollisionLayer = (1 << BenchCity.GRID_LAYER) | (1 << roadLayer);
        map.Init();
        Velmor.Characters.CharactersPathfindingManager.Instance!.Init();
        engine.RunFor(0.2, fps: 30);
        // Cell (40, 44) is empty since 44 = 4 * 11 and 11 is odd. The tiles at (40, 40) and (40,
        // 48) are the two neighbours.
        position = map.Transform.TransformPoint(map.GetCellPosition(40, 44, CellEdgeType.Center));

    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int PlaceAndRemoveARoad()
    {
        // A road-editor tap on an empty spot places a tile; a second tap there removes it.
        map.TryToPlaceOrRemoveRoad(position);
        // Must undo the first call at the same position, so that the next invocation again starts
        // with an empty cell.
        map.TryToPlaceOrRemoveRoad(position);
        return Profile.Instance!.Data.City.RoadElementStates.Count;
    }
}
