/*
 * Checks how road tiles take their shape from their neighbours, reach the walking graph and pick
 * their picture from a sheet, and how the road editor announces its mode. NewWorld prepares a city
 * with one road definition and an initialised map, Place adds a tile through the map, and Shape
 * reads the resulting shape from the saved road states. Neighbouring tiles stand 4 cells apart, so
 * (8, 8) and (12, 8) touch.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using RoadType = Velmor.City.Roads.RoadType;

namespace Velmor.Tests.City;

public class RoadElementTests
{
    private const int Road = 5101;

    /// <summary>
    /// A shape is named after the sides on which a neighbour stands. Placing (12, 8) must also
    /// reshape the tile already at (8, 8), which turns from a centre to E, while the new one
    /// becomes W.
    /// </summary>
    [Fact]
    public void ASingleTileIsACentreAndANeighbourToTheEastMakesAPair()
    {
        using var world = NewWorld(out var map);
        Place(map, 8, 8);
        Assert.Equal(RoadType.RoadDirection_Center, Shape(world, 8, 8));

        Place(map, 12, 8);
        Assert.Equal(RoadType.RoadDirection_E, Shape(world, 8, 8));
        Assert.Equal(RoadType.RoadDirection_W, Shape(world, 12, 8));
    }

    /// <summary>
    /// Greater x is east and greater y is north: of (8, 8), (8, 12) and (8, 16), the first has its
    /// neighbour to the north and becomes N, the middle NS and the last S.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunOfThreeHasAStraightMiddleAndTwoEnds(bool eastWest)
    {
        using var world = NewWorld(out var map);
        var cells = eastWest ? new[] { (8, 8), (12, 8), (16, 8) } : [(8, 8), (8, 12), (8, 16)];
        foreach (var (x, y) in cells)
        {
            Place(map, x, y);
        }

        var expected = eastWest
            ? new[] { RoadType.RoadDirection_E, RoadType.RoadDirection_WE, RoadType.RoadDirection_W }
            : [RoadType.RoadDirection_N, RoadType.RoadDirection_NS, RoadType.RoadDirection_S];
        Assert.Equal(expected, cells.Select(c => Shape(world, c.Item1, c.Item2)));
    }

    [Fact]
    public void RemovingTheMiddleOfACrossingLeavesFourCentres()
    {
        using var world = NewWorld(out var map);
        // Listed as north, east, south and west of (12, 12). Each arm touches only the middle, so
        // its shape names the opposite side: the northern arm at (12, 16) becomes S.
        var arms = new[] { (12, 16), (16, 12), (12, 8), (8, 12) };
        Place(map, 12, 12);
        foreach (var (x, y) in arms)
        {
            Place(map, x, y);
        }

        Assert.Equal(RoadType.RoadDirection_NWES, Shape(world, 12, 12));
        Assert.Equal([RoadType.RoadDirection_S, RoadType.RoadDirection_W, RoadType.RoadDirection_N, RoadType.RoadDirection_E], arms.Select(a => Shape(world, a.Item1, a.Item2)));

        var middle = map.GetComponentsInChildren<RoadElement>().Single(r => r.State!.CellPositionX == 12 && r.State.CellPositionY == 12);
        // Disabling has to do three things: drop the saved state, reshape the four neighbours,
        // which are now alone and so centres, and deactivate the node.
        middle.DisableRoad();

        Assert.DoesNotContain(world.City.RoadElementStates, r => r.CellPositionX == 12 && r.CellPositionY == 12);
        Assert.All(arms, a => Assert.Equal(RoadType.RoadDirection_Center, Shape(world, a.Item1, a.Item2)));
        Assert.False(middle.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARoadInALockedZoneIsReportedWhenTheZoneUnlocks()
    {
        // The locked zone spans the cells from (20, 20) to (39, 39), so the road at (28, 28) lies
        // inside it and the one at (4, 4) outside. Only the outer road counts in the graph at
        // first.
        using var world = NewWorld(out var map, lockedZone: true, saved: [(4, 4), (28, 28)]);
        var graph = CharactersPathfindingManager.Instance!;
        world.Engine.Step();
        Assert.Equal(1, graph.RoadAmount);
        var locked = map.GetComponentsInChildren<RoadElement>().Single(r => r.State!.CellPositionX == 28);
        Assert.True(locked.NotReported);

        // The profile and the zone's object are changed before the event is raised, so that
        // whoever handles it already finds the zone open. The step after it lets the held-back
        // road reach the graph.
        world.Profile.Data.UnlockedZones.Add(2);
        map.Zones.Single().GameObject.SetActive(false);
        GameEvents.TriggerOnZoneUnlocked();
        world.Engine.Step();

        Assert.False(locked.NotReported);
        Assert.Equal(2, graph.RoadAmount);
    }

    [Fact]
    public void EachShapeShowsItsFrameOfTheSheet()
    {
        using var world = NewWorld(out var map);
        // The sheet is 32 by 16 and the definition cuts it into 4 columns and 4 rows, so a frame
        // is 8 by 4. The frame expected for E starts at x = 2 * 8 = 16 and y = 3 * 4 = 12.
        var sheet = new Texture2D(4 * 8, 4 * 4, "road sheet");
        Resources.Register(RoadsData.ROAD_PICTURES_FOLDER + Road, sheet);
        Place(map, 8, 8);
        Place(map, 12, 8);
        var definition = world.Catalogue.GetRoadElement(Road)!;

        var west = map.GetComponentsInChildren<RoadElement>().Single(r => r.State!.CellPositionX == 8);
        Assert.True(definition.SpritesLoaded);
        Assert.Same(definition.GetRoadSprite(RoadType.RoadDirection_E), west.RoadImage!.Sprite);
        Assert.Equal(new Rect(2 * 8, 3 * 4, 8, 4), definition.GetRoadSprite(RoadType.RoadDirection_E)!.Rect);
    }

    [Fact]
    public void AShortSheetShowsNothingForTheMissingShapesAndLogsTheIdAtEachAttempt()
    {
        // The definition announces 4 frames, so the shapes beyond them have no picture: WE is
        // found and Center gives null. SpritesLoaded stays false, so each of the two requests
        // tries again and logs one error, hence the count of before + 2.
        using var world = NewWorld(out _, frames: 4);
        Resources.Register(RoadsData.ROAD_PICTURES_FOLDER + Road, new Texture2D(16, 8, "short sheet"));
        var definition = world.Catalogue.GetRoadElement(Road)!;
        var before = world.Log.ErrorCount;

        Assert.NotNull(definition.GetRoadSprite(RoadType.RoadDirection_WE));
        Assert.Null(definition.GetRoadSprite(RoadType.RoadDirection_Center));
        Assert.False(definition.SpritesLoaded);
        Assert.Equal(before + 2, world.Log.ErrorCount);
        Assert.Equal("Error loading Sprite Sheet of Road element id 5101", world.Log.LastError);
    }

    /// <summary>
    /// Builds the world in the order the map needs: the definition, zones, settings and saved roads
    /// exist before CreateMap, and the map is initialised before the pathfinding manager. The
    /// caller owns the returned world and disposes of it.
    /// </summary>
    private static CityWorld NewWorld(out GridMap map, bool lockedZone = false, int frames = 16, (int X, int Y)[]? saved = null)
    {
        var world = new CityWorld();
        world.AddDefinition<RoadsData>(Road, body: 200, edit: r =>
        {
            r.Elemtype = 5;
            r.Spriterows = 4;
            r.Spritecolumns = 4;
            r.Framecount = frames;
        });
        if (lockedZone)
        {
            world.Catalogue.SetZones([new ZoneData { ID = 2, TopCorner = new Vector3Int(39, 39), BottomCorner = new Vector3Int(20, 20) }]);
        }

        var template = new GameObject("Walking graph settings");
        template.SetActive(false);
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new CharactersPathfindingManagerData { data = template.AddComponent<PathfindingData>() });
        foreach (var (x, y) in saved ?? [])
        {
            // The id is made from x alone, so the saved roads passed in need different x values to
            // keep their ids apart.
            world.SaveRoad(Road, "USR_" + x + "_", x, y);
        }

        map = world.CreateMap();
        var roadTemplate = world.Catalogue.GridConfig!.GetRoadNode()!;
        // The template gets its image before map.Init, so that the tiles made from it have a
        // renderer to show their frame in.
        roadTemplate.GetComponent<RoadElement>()!.RoadImage = new GameObject("Image", roadTemplate.Transform).AddComponent<SpriteRenderer>();
        map.Init();
        CharactersPathfindingManager.Instance!.Init();
        world.Engine.Step();
        return world;
    }

    /// <summary>
    /// Asserts that the map accepted the tile, so a refused placement fails here with its cell
    /// named and not later as a wrong shape.
    /// </summary>
    private static void Place(GridMap map, int x, int y)
        => Assert.True(map.TryToPlaceRoad(map.Transform.TransformPoint(map.GetCellPosition(x, y, CellEdgeType.Center)), new Vector3Int(x, y)), $"road at ({x}, {y})");

    /// <summary>
    /// Single throws when the cell holds no road or more than one, so each use also checks that the
    /// cell has exactly one saved entry.
    /// </summary>
    private static RoadType Shape(CityWorld world, int x, int y) => world.City.RoadElementStates.Single(r => r.CellPositionX == x && r.CellPositionY == y).RoadType;
}

public class RoadEditorScreenTests
{
    /// <summary>
    /// Without a callback, opening and closing announce true and then false. With a designer's
    /// callback, the first close calls it in place of announcing false, so the mode list still ends
    /// with true and the callback has run once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRoadEditorAnnouncesItsModeAndADesignerCloseActionReplacesTheEnd(bool fromDesigner)
    {
        using var world = new CityWorld();
        var modes = new List<bool>();
        GameEvents.OnRoadEditorMode += modes.Add;
        var closed = 0;
        var screen = new GameObject("Road editor").AddComponent<RoadEditorScreen>();
        if (fromDesigner)
        {
            screen.SetCloseCallback(() => closed++);
        }

        screen.TransitionIn();
        screen.Close();
        Assert.Equal(fromDesigner ? [true] : [true, false], modes);
        Assert.Equal(fromDesigner ? 1 : 0, closed);

        // The designer's action is used once: the next close ends the mode.
        if (fromDesigner)
        {
            screen.Close();
            Assert.Equal([true, false], modes);
            Assert.Equal(1, closed);
        }
    }
}
