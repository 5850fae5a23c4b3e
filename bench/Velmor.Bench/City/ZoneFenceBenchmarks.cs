using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Bench.City;

/// <summary>
/// Building the fences of the sample city's three locked zones (the 40 x 40 map: zone 2 in the east, 3 and 4 in the
/// north, sharing sides, the packaged river across the side of 3 and 4), every side of every zone, as the zones do
/// it one side a frame. The whole build staying
/// under 1 ms means no frame of it is over 1 ms.
/// </summary>
[MemoryDiagnoser]
public class ZoneFenceBenchmark
{
    private TestEngine engine = null!;
    private GridMap map = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = new BalanceData();
        catalogue.SetCityPixelsPerUnit(50f);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        catalogue.SetGridConfig(CityMapLayout.UseElementTemplates(catalogue));
        catalogue.SetZones(
        [
            Zone(1, new Vector3Int(0, 0), new Vector3Int(19, 19)),
            Zone(2, new Vector3Int(0, 20), new Vector3Int(19, 39)),
            Zone(3, new Vector3Int(20, 0), new Vector3Int(39, 19)),
            Zone(4, new Vector3Int(20, 20), new Vector3Int(39, 39)),
        ]);
        _ = Profile.Instance;
        engine.Step();
        Profile.Instance!.Data.UnlockedZones.Add(1);
        map = CityMapLayout.BuildMap(new Vector2(CityMapLayout.GRID_WIDTH, CityMapLayout.GRID_HEIGHT), 1 << CityMapLayout.GRID_LAYER);
        CityMapLayout.UseZoneTemplate(map, 50f);

        // The game's river: the posts over it are buoys, each post asks whether it stands in the water.
        CityMapLayout.UseCityLayout(map, CityLayoutData.Load(), catalogue.Zones, 50f);
        map.Init();
        engine.RunFor(0.2, fps: 30);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private static ZoneData Zone(int id, Vector3Int top, Vector3Int bottom) => new() { ID = id, Available = true, RequiredLevel = 1, TopCorner = top, BottomCorner = bottom };

    [IterationCleanup]
    public void RemoveFences()
    {
        foreach (var fence in map.LockedZonesFencePositionsMap.Values)
        {
            GameObject.Destroy(fence);
        }

        foreach (var zone in map.Zones)
        {
            foreach (var corner in zone._fenceManager!._cornerFences)
            {
                GameObject.Destroy(corner);
            }
        }

        map.LockedZonesFencePositionsMap.Clear();
        map.LockedZonesSharedFencesList.Clear();
        engine.Step();
    }

    [Benchmark]
    public int BuildTheFencesOfEverySampleZone()
    {
        var posts = 0;
        foreach (var zone in map.Zones)
        {
            var build = zone._fenceManager!.CreateFences([.. zone.Points], false);
            while (build.MoveNext())
            {
            }

            posts += zone._fenceManager._fencePositions.Count;
        }

        return posts;
    }
}
