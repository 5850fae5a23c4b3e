/*
 * Checks where GridMap puts an element when it looks for free space, and which saved objects it
 * moves off the river. The search walks outwards from a start cell in a square spiral and takes
 * the first cell where the footprint fits, so the tests can predict the exact result. NewElement
 * makes the element to be placed without saving it, while SaveElement fills the cells that are
 * already taken. The river tests compare the save with a snapshot made before Init, as Init writes
 * new cells into the same state objects.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Engine;

namespace Velmor.Tests.City;

public class PlacementSearchTests
{
    // The square spiral from its start: 1 step +x, 1 +y, 2 −x, 2 −y, 3 +x, 3 +y, ...
    private static readonly (int X, int Y)[] Spiral =
    [
        (0, 0), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (2, -1), (2, 0), (2, 1), (2, 2),
    ];

    /// <summary>
    /// The first cells of the spiral are occupied, so the element must land on the next one. With 4
    /// blocked, (20, 20), (21, 20), (21, 21) and (20, 21) are taken and the result is (19, 21).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    public void TheSearchWalksASquareSpiralFromTheStartCell(int blocked)
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        for (var i = 0; i < blocked; i++)
        {
            world.SaveElement(1001, $"USR_{i}_", 20 + Spiral[i].X, 20 + Spiral[i].Y);
        }

        var map = world.CreateMap();
        map.Init();
        var element = NewElement(world, map, 1001);

        map.PlaceElementOnEmptySpaceNear(element, map.GetCellPosition(20, 20, CellEdgeType.Center), false);

        Assert.Equal(new Vector3Int(20 + Spiral[blocked].X, 20 + Spiral[blocked].Y), map.WorldToCellId(element.Transform.Position));
        Assert.Equal(map.GetCellPosition(20 + Spiral[blocked].X, 20 + Spiral[blocked].Y, CellEdgeType.Center), element.Transform.Position);
    }

    /// <summary>
    /// A 3 x 3 footprint needs its centre between 1 and 38 on both axes. From (39, 10) the spiral
    /// passes (40, 10), (40, 11) and (39, 11) before (38, 11) fits. From (-60, 3) it first reaches
    /// x = 1 on a column that rises from far below the grid, so y = 1 is the first fit, not y = 3.
    /// </summary>
    [Theory]
    [InlineData(-5, -5, 1, 1)]
    [InlineData(-60, 3, 1, 1)]
    [InlineData(55, 55, 38, 38)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(39, 10, 38, 11)]
    public void FootprintsStayInsideTheGridWhereverTheSearchStarts(int x, int y, int expectedX, int expectedY)
    {
        using var world = new CityWorld(pixelsPerUnit: 50f);
        world.AddDefinition<DecorationData>(2001, body: 100);
        var map = world.CreateMap();
        map.Init();
        var element = NewElement(world, map, 2001);

        map.PlaceElementOnEmptySpaceNear(element, map.GetCellPosition(x, y, CellEdgeType.Center), false);

        // Body 100 pixels at 50 per cell: corners one cell out each way, a 3 x 3 footprint around the element's cell.
        Assert.Equal(new Vector3Int(expectedX, expectedY), map.WorldToCellId(element.Transform.Position));
    }

    [Fact]
    public void WithoutAPointTheSearchStartsUnderTheMiddleOfTheScreen()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        var map = world.CreateMap();
        map.Init();
        // The tag makes this the main camera, and the search takes its start from the middle of
        // that camera's view.
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.Transform.Position = map.GetCellPosition(17, 9, CellEdgeType.Center) + new Vector3(0f, 0f, -10f);
        var element = NewElement(world, map, 1001);

        map.PlaceElementOnEmptySpace(element);

        Assert.Equal(new Vector3Int(17, 9), map.WorldToCellId(element.Transform.Position));
    }

    [Fact]
    public void LockedZonesAreRefusedUnlessAllowed()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(2001, body: 100);
        world.Catalogue.Zones.Add(GridMapTests.Zone(2, 10, 0, 39, 39));
        var map = world.CreateMap();
        map.Init();
        var element = NewElement(world, map, 2001);

        map.PlaceElementOnEmptySpaceNear(element, map.GetCellPosition(12, 5, CellEdgeType.Center), false);
        var cell = map.WorldToCellId(element.Transform.Position);
        // The locked zone begins at x = 10 and the footprint reaches one cell out, so 8 is the
        // largest centre column that fits. The spiral reaches that column four cells left of the
        // start, where it spans y = 1 to 9.
        Assert.Equal(8, cell.X);
        Assert.InRange(cell.Y, 1, 9);

        // With locked zones allowed, the start cell itself is free and is taken at once.
        map.PlaceElementOnEmptySpaceNear(element, map.GetCellPosition(12, 5, CellEdgeType.Center), true);
        Assert.Equal(new Vector3Int(12, 5), map.WorldToCellId(element.Transform.Position));
    }

    [Fact]
    public void AFullMapSendsTheElementBackAndAnUnmovableOneNeverMoves()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        var rock = world.AddDefinition<DecorationData>(1002, body: 10);
        rock.Unmovable = true;
        var n = 0;
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                world.SaveElement(1001, $"USR_{n++}_", x, y);
            }
        }

        var map = world.CreateMap(5, 5);
        map.Init();
        var element = NewElement(world, map, 1001);
        // Keeps the position the element has before the search, as this is where a failed search
        // must return it.
        var before = element.Transform.Position = new Vector3(40f, 40f, 0f);

        map.PlaceElementOnEmptySpaceNear(element, map.GetCellPosition(-20, 2, CellEdgeType.Center), true);
        // The element goes back to the centre of the cell it came from, so it is snapped rather
        // than left at the exact old point.
        Assert.Equal(map.WorldToCellPosition(before, CellEdgeType.Center), element.Transform.Position);

        var fixedOne = NewElement(world, map, 1002);
        fixedOne.Transform.Position = before;
        map.PlaceElementOnEmptySpaceNear(fixedOne, Vector3.Zero, true);
        // The unmovable element is not even snapped to a cell: its position stays exactly as it
        // was.
        Assert.Equal(before, fixedOne.Transform.Position);
    }

    [Fact]
    public void TheRiverIsAvoidedByTheSearchAndClearedOncePerDevice()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        world.AddDefinition<DecorationData>(2001, body: 100);
        var wet = world.SaveElement(2001, "USR_0_", 3, 3);
        var wetToo = world.SaveElement(1001, "USR_1_", 1, 5);
        var dry = world.SaveElement(1001, "USR_2_", 20, 20);
        world.SaveRoad(5101, "USR_0_", 4, 4);
        world.SaveRoad(5101, "USR_1_", 20, 12);
        // A river band across the corner near cell (0, 0): cells with x + y below 10.
        var map = world.CreateMap(riverCells: [new(0, 0), new(0, 10), new(10, 0)]);
        // Copies the cells as values. Holding on to the states would show no difference, as Init
        // changes them in place.
        var before = world.City.GridElementStates.ToDictionary(s => s.InstanceId, s => (s.CellPositionX, s.CellPositionY));
        map.Init();
        var moves = MovedIds(world, before);

        // The road over the river goes once the walking graph has let go of it.
        Assert.Equal(2, world.City.RoadElementStates.Count);
        // Elements are moved during Init, but the road at (4, 4) is still saved until the walking
        // graph is running and frames have passed.
        Velmor.Characters.CharactersPathfindingManager.Instance!.Init();
        world.Engine.Step();
        world.Engine.Step();

        // The stored flag records that the river was cleared, so later loads on this device skip
        // the work.
        Assert.Equal(1, Preferences.GetInt(GridStaticElements.RIVER_PREFS_KEY, 0));
        Assert.Equal(["USR_1_"], world.City.RoadElementStates.Select(r => r.InstanceId));
        Assert.Equal(["USR_0_", "USR_1_"], moves);
        Assert.True(wet.CellPositionX + wet.CellPositionY >= 11, $"moved to {wet.CellPositionX},{wet.CellPositionY}");
        Assert.True(wetToo.CellPositionX + wetToo.CellPositionY >= 10, $"moved to {wetToo.CellPositionX},{wetToo.CellPositionY}");
        Assert.Equal((20, 20), (dry.CellPositionX, dry.CellPositionY));
    }

    [Fact]
    public void OnlyAnElementsFootprintOverTheRiverMovesItAndOnlyOnce()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        world.AddDefinition<DecorationData>(2001, body: 100);
        world.SaveElement(1001, "USR_0_", 20, 20);
        // The centre (4, 3) lies in the river, as 4 + 3 is below 8, while (20, 20) is far from it.
        // A check that used the touch polygon would move both.
        world.SaveElement(2001, "USR_1_", 4, 3);
        // Every element carries a touch polygon far larger than itself, so the dry one's reaches the river too.
        var map = world.CreateMap(riverCells: [new(0, 0), new(0, 8), new(8, 0)], touchPolygon: [new(-30, -30), new(-30, 30), new(30, 30), new(30, -30)]);
        var before = world.City.GridElementStates.ToDictionary(s => s.InstanceId, s => (s.CellPositionX, s.CellPositionY));
        map.Init();
        var moves = MovedIds(world, before);

        Assert.Equal(["USR_1_"], moves);
        Assert.Equal((20, 20), (world.City.GridElementStates[0].CellPositionX, world.City.GridElementStates[0].CellPositionY));
    }

    [Fact]
    public void WithTheFlagSetOrNoRiverNothingMoves()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        var wet = world.SaveElement(1001, "USR_0_", 1, 1);
        // With the flag already set, the element keeps its cell although it stands in the river.
        Preferences.SetInt(GridStaticElements.RIVER_PREFS_KEY, 1);
        world.CreateMap(riverCells: [new(0, 0), new(0, 8), new(8, 0)]).Init();
        Assert.Equal((1, 1), (wet.CellPositionX, wet.CellPositionY));

        using var dryWorld = new CityWorld();
        dryWorld.AddDefinition<DecorationData>(1001, body: 10);
        dryWorld.SaveElement(1001, "USR_0_", 1, 1);
        dryWorld.CreateMap().Init();
        // Without a river the flag is not written, so a map that gains one later can still be
        // cleared. The check relies on a new CityWorld starting without the flag set above.
        Assert.False(Preferences.HasKey(GridStaticElements.RIVER_PREFS_KEY));
    }

    /// <summary>
    /// The state is not added to the save, and its cell (-50, -50) lies off the grid, so the
    /// element blocks none of the cells under test.
    /// </summary>
    private static GridElement NewElement(CityWorld world, GridMap map, int elementId)
    {
        var element = new GameObject("Placed " + elementId, map.Transform) { Layer = CityWorld.GridLayer }.AddComponent<GridElement>();
        element.Init(new GridElementState(elementId, ModeType.USR) { CellPositionX = -50, CellPositionY = -50 });
        return element;
    }

    /// <summary>The saved elements whose cell differs from the snapshot, in save order (the save is written in place).</summary>
    private static List<string> MovedIds(CityWorld world, Dictionary<string, (int, int)> before)
        => [.. world.City.GridElementStates.Where(s => before[s.InstanceId] != (s.CellPositionX, s.CellPositionY)).Select(s => s.InstanceId)];
}
