using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.Tests.Boot;

namespace Velmor.Tests.City;

/// <summary>
/// A new player's city after the boot, headless, against the local server with the sample game data: the locked
/// zones stand with their fences, labels and tooltips, the packaged river puts buoys on the fence it crosses, and
/// the packaged decoration groups are linked to their zones.
/// </summary>
public sealed class CityStartZonesTests : OnlineGameTests
{
    [Fact]
    public void TheBootCityShowsTheLockedZonesFencedWithBuoysOverTheRiverAndTheirDecorations()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        sdk.Engine.RunFor(1);
        var map = GridMap.Instance!;

        // Zone 1 is open from the start; 2 asks for level 2 (the player is 1), 3 for level 6, 4 is not available.
        Assert.Equal([2, 3, 4], map.Zones.Select(z => z.ZoneId));
        Assert.Equal("Level 2", map.GetZoneElement(2)!.LevelLabel);
        Assert.True(map.GetZoneElement(2)!.IsLevelLabelShown);
        Assert.All(map.Zones, z => Assert.NotNull(z._tooltip));
        Assert.All(map.Zones, z => Assert.NotEmpty(z._fenceManager!._fencePositions));
        Assert.NotEmpty(map.LockedZonesSharedFencesList);

        // The river crosses the side zones 3 and 4 share: buoys there, fence posts elsewhere.
        Assert.NotNull(map._staticElements!._river);
        var art = map.LockedZonesFencePositionsMap.Values.Select(p => p.GetComponent<SpriteRenderer>()!.Sprite!.Name).ToList();
        Assert.Contains("Buoy", art);
        Assert.Contains("Fence", art);

        // Every packaged group stands in a locked zone and is linked to it.
        Assert.All(map.Zones, z => Assert.NotEmpty(z._lockedZoneMarker!._lockedZoneDecos));
    }
}
