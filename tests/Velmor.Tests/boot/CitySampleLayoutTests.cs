using Velmor.Boot;
using Velmor.City;
using Velmor.Engine;

namespace Velmor.Tests.Boot;

/// <summary>The sample city as a new game starts it: every element on ground of its own.</summary>
public sealed class CitySampleLayoutTests : OnlineGameTests
{
    private static List<string> Overlaps(GridMap map)
    {
        // The footprints are live while the editing mode is on, as they are when the player places something.
        var elements = map.GetComponentsInChildren<GridElement>().Where(e => e.GridCollider != null).ToList();
        elements.ForEach(e => e.OnEditorMode(true));
        Assert.All(elements, e => Assert.True(e.GridCollider!.GameObject.ActiveInHierarchy));
        var found = new List<string>();
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                if (Physics2D.IsTouching(elements[i].GridCollider!, elements[j].GridCollider!))
                {
                    found.Add($"{elements[i].ID} at {elements[i].State?.CellPositionX},{elements[i].State?.CellPositionY} overlaps {elements[j].ID} at {elements[j].State?.CellPositionX},{elements[j].State?.CellPositionY}");
                }
            }
        }

        elements.ForEach(e => e.OnEditorMode(false));
        return found;
    }

    // The starting buildings and decorations (the fountain, its flower bed and bench among the houses) share no
    // cell, and the market stand bought from the catalogue is set down on free ground beside them.
    [Fact]
    public void NoPlacedElementOverlapsAnotherAlsoAfterAPurchase()
    {
        BootIntoTheCity();
        var map = GridMap.Instance!;
        var initial = InitSettings.LoadInitData().BaseMapBuildings.Count;
        Assert.True(map.GetComponentsInChildren<GridElement>().Length >= initial);
        Assert.Empty(Overlaps(map));

        var stand = CityRoadTests.BuyAndPlaceTheMarketStand(sdk.Engine, sdk.PumpUntil);
        sdk.Engine.RunFor(1);
        Assert.Empty(Overlaps(map));

        // The check sees an overlap where there is one: the stand's footprint carried over the fountain's.
        var fountain = map.GetComponentsInChildren<GridElement>().First(e => e.ID == Fountain);
        var home = stand.Transform.Position;
        stand.Transform.Position = fountain.Transform.Position;
        sdk.Engine.Step();
        Assert.Contains(Overlaps(map), o => o.Contains(Fountain.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        stand.Transform.Position = home;
    }

    private const int Fountain = 1002;
}
