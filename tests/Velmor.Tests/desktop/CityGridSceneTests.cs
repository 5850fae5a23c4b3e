/*
 * Loads the city grid scene in a test engine and checks in one pass what came out of it: the
 * profile's road data, the grid map's elements and zones, the drawn frame, the log and the
 * preferences.
 */
using Velmor.City;
using Velmor.Desktop.City;
using Velmor.Engine;

namespace Velmor.Tests.Desktop;

public sealed class CityGridSceneTests
{
    [Fact]
    public void TheSampleCityLoadsWithItsRoadLoopAndBlockedElementsAndWritesNoSave()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        // Declared after the engine, so it is disposed first, while the engine still exists.
        using var services = Velmor.SDK.GameServices.Swap(s => s);
        CityGridScene.Register();
        SceneManager.LoadScene(CityGridScene.NAME);
        engine.Step();
        engine.Step();

        var map = GridMap.Instance!;
        var city = Velmor.Data.Profile.Instance!.Data.City;
        Assert.Equal(14, city.RoadElementStates.Count);
        // Roads must start on multiples of 4 on both axes: cell 8 passes, cell 6 leaves a
        // remainder of 2 and fails.
        Assert.All(city.RoadElementStates, r => Assert.True(r.CellPositionX % 4 == 0 && r.CellPositionY % 4 == 0));
        Assert.Equal(6, map.GetElements().Count);
        Assert.Equal(3, map.Zones.Sum(z => z.BlockedElements.Count));
        Assert.Equal(1600, map.DebugMarkers.Count);
        Assert.All(map.GetElements(), e => Assert.True(e.GridCollider!.PointCount == 4));
        Assert.Contains(engine.Backend.LastFrame, c => c.Kind == DrawKind.Triangles);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);

        Velmor.Data.Profile.Instance.SaveLocal();
        // The save just above is asked for directly, so a missing key shows that even an explicit
        // save leaves no profile in the preferences.
        Assert.False(Velmor.Engine.Preferences.HasKey(Velmor.Data.Profile.DataKey));
    }
}
