/*
 * Times one engine frame of a city whose elements are in a mix of idle, building and finished
 * states. The setup goes from catalogue to grid configuration, camera, profile, city states and
 * map, and then runs two seconds of frames so that start-up work is over before timing begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Bench.City;

/// <summary>
/// One frame of a city with 300 placed elements built from the element templates (pictures, status effects,
/// tooltips), 30 of them under construction (construction animation and smoke) and 30 ready (bubble): the
/// update and the draw list. Aim: under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class CityElementsFrameBenchmark
{
    private TestEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        // Recording is turned off so that keeping frames does not add to the measured cost.
        engine.Backend.RecordFrames = false;
        var catalogue = new BalanceData();
        // Set before the definitions below, since their LoadData is handed this catalogue.
        catalogue.SetCityPixelsPerUnit(50f);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        foreach (var id in new[] { 2001, 2002 })
        {
            var data = new BuildingData();
            data.LoadData(new Elements { Id = id, Bodywidth = 100, Bodyheight = 100, Framewidth = 120, Frameheight = 140, Collisionpoint2X = 100, Collisionpoint2Y = 100, Constructiontime = 36000, Buildwipanimation = GridElement.CONSTRUCTION_ANIMATION_ID, Notifoffsety = 60 }, null, catalogue);
            catalogue.AddGridElement(data);
        }

        catalogue.SetGridConfig(CityElementTemplates.BuildGridConfig(BenchCity.GRID_LAYER, BenchCity.GRID_LAYER + 2, 50f, null));
        CityElementTemplates.AddSampleAnimations(catalogue, 50f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 30f;
        camera.Transform.Position = new Vector3(0f, 25f, -10f);
        _ = Profile.Instance;
        engine.Step();

        var city = Profile.Instance!.Data.City;
        for (var n = 0; n < 300; n++)
        {
            // Of every ten elements one is under construction, one is ready and eight are idle:
            // 30, 30 and 240. All those under construction have even numbers and so use 2001,
            // while all the ready ones use 2002.
            var action = n % 10 == 0 ? ActionType.Constructing : n % 10 == 1 ? ActionType.ConstructionReady : ActionType.Idle;
            // The remainder is taken before the multiplication, giving 20 columns 5 cells apart
            // and 15 rows 6 apart. The last element, 299, lands at (97, 86).
            city.GridElementStates.Add(new GridElementState(n % 2 == 0 ? 2001 : 2002, $"USR_{n}_") { CellPositionX = (n % 20 * 5) + 2, CellPositionY = (n / 20 * 6) + 2, CurrentAction = action });
        }

        BenchCity.NewMap("map").Init();
        engine.RunFor(2.0, fps: 60);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int FrameOf300Elements()
    {
        engine.Step(1f / 60f);
        return Time.FrameCount;
    }
}
