/*
 * Checks GridMap against small cities built in memory. A test creates a CityWorld, fills its
 * catalogue, saved elements, roads, profile or registered patches, then creates the map and, where
 * content matters, calls Init, which reads that data. Data has to be in place before Init, because
 * building the saved city, applying patches and setting up zones happen inside that call. Results
 * are read from two sides, the live map and the save behind it, since an entry can be missing from
 * one and still be kept in the other. Some tests also step the engine, because the walking graph
 * applies road edits on a later frame.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.City;

public class GridMapTests
{
    /// <summary>
    /// On a 40 x 40 grid the last valid index is 39, so 40 and -1 are the nearest values outside.
    /// Each axis is pushed out on its own, which catches a check that looks at x only or y only.
    /// </summary>
    [Theory]
    [InlineData(39, 39, false)]
    [InlineData(0, 0, false)]
    [InlineData(40, 0, true)]
    [InlineData(0, 40, true)]
    [InlineData(-1, 5, true)]
    [InlineData(5, -1, true)]
    public void CellsRunFromZeroToOneBelowTheGridSize(int x, int y, bool outside)
    {
        using var world = new CityWorld();
        var map = world.CreateMap(40, 40);
        var cell = new Vector3Int(x, y);

        Assert.Equal(outside, map.IsCellOutOfBounds(ref cell));
        // The same answer must come from a world position, so this also proves that the
        // cell-to-world conversion keeps working for cells outside the grid.
        Assert.Equal(outside, map.IsPositionOutOfBounds(map.GetCellPosition(x, y, CellEdgeType.Center)));
    }

    [Fact]
    public void CellsAreDiamondsTwiceAsWideAsHigh()
    {
        using var world = new CityWorld();
        var map = world.CreateMap();

        // The two vectors are the directions of the grid's x and y axes before the cell size is
        // applied. Scaled by the size (1, 0.5), the x axis (0.5, 0.5) becomes the step (0.5, 0.25)
        // checked below.
        var (a, b) = map.GetGridVersor();
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f)), (a, b));
        Assert.Equal(new Vector3(1f, 0.5f, 1f), map.GetCellSize());
        // The edge argument has no effect on the position: whichever edge is asked for, the cell's
        // centre comes back.
        foreach (var edge in Enum.GetValues<CellEdgeType>())
        {
            Assert.Equal(map.GetCellPosition(7, 3, CellEdgeType.Center), map.GetCellPosition(7, 3, edge));
        }

        // Each cell's centre lies in that cell, and one step along x is (0.5, 0.25): twice as wide as high.
        Assert.Equal(new Vector3Int(7, 3), map.WorldToCellId(map.GetCellPosition(7, 3, CellEdgeType.Center)));
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), map.GetCellPosition(8, 3, CellEdgeType.Center) - map.GetCellPosition(7, 3, CellEdgeType.Center));
        // The offset stays inside the same diamond, whose half width is 0.5 and half height 0.25:
        // 0.2 / 0.5 + 0.05 / 0.25 = 0.6, which is below 1. The point therefore snaps back to the
        // centre of (7, 3), even with Top as the edge.
        Assert.Equal(map.GetCellPosition(7, 3, CellEdgeType.Center), map.WorldToCellPosition(map.GetCellPosition(7, 3, CellEdgeType.Center) + new Vector3(0.2f, 0.05f, 0f), CellEdgeType.Top));
    }

    /// <summary>
    /// For positive coordinates a remainder of 1 or 2 goes down and 3 goes up: 5 and 6 give 4, 7
    /// gives 8, 10 gives 8, 11 gives 12. The negative cases go towards zero instead: -1 gives 0,
    /// and both -6 and -7 give -4. Each axis is snapped on its own.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 4, 4)]
    [InlineData(7, 9, 8, 8)]
    [InlineData(10, 11, 8, 12)]
    [InlineData(-1, 3, 0, 4)]
    [InlineData(-6, 0, -4, 0)]
    [InlineData(-7, 4, -4, 4)]
    public void RoadTapsSnapToMultiplesOfFour(int x, int y, int roadX, int roadY)
    {
        using var world = new CityWorld();
        var map = world.CreateMap();

        Assert.Equal(new Vector3Int(roadX, roadY), map.GetValidRoadCellId(map.GetCellPosition(x, y, CellEdgeType.Center)));
    }

    /// <summary>
    /// Five saved elements take different paths: one is sound, one has an id without a definition,
    /// one stands in locked land, one stands off the grid and one has a malformed instance id. A
    /// bad entry costs an error in the log but is not deleted from the save, so player data
    /// survives faulty content.
    /// </summary>
    [Fact]
    public void InitBuildsTheSavedCityOnceKeepingBadEntriesSaved()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        // Zone 2 is not in the profile's unlocked zones, so it is locked and the element saved at
        // (30, 30) falls inside it.
        world.Catalogue.Zones.Add(Zone(2, 20, 0, 39, 39));
        var placed = world.SaveElement(1001, "USR_0_", 4, 6);
        var unknown = world.SaveElement(4242, "USR_1_", 8, 8);
        var locked = world.SaveElement(1001, "USR_2_", 30, 30);
        var offGrid = world.SaveElement(1001, "USR_3_", 55, 2);
        var badId = world.SaveElement(1001, "broken", 10, 10);
        world.SaveRoad(5101, "USR_0_", 0, 0);
        var loaded = 0;
        // Subscribed before Init, because the event is raised during that call.
        GameEvents.OnGridLoaded += () => loaded++;
        var map = world.CreateMap();

        map.Init();
        // The second call must do nothing. If it built the city again, the load event would be
        // counted twice and the element and road checks below would find duplicates.
        map.Init();

        Assert.Equal(1, loaded);
        Assert.True(GridMap.Initialized);
        // Off-grid and badly named elements are still built, in the order of the save. The unknown
        // id is absent because there is no definition to build from, and the locked one because
        // its zone holds it.
        Assert.Equal([placed, offGrid, badId], map.GetElements().Select(e => e.State));
        Assert.Null(map.GetElement("USR_2_"));
        // The zone holds the very state object from the save, not a copy, so a change made through
        // either is seen by both.
        Assert.Same(locked, Assert.Single(map.GetZoneElement(2)!.BlockedElements).State);
        Assert.Single(map.GetZonesWithBlockedElementsWithId(1001));
        // Still five: loading drops none of the entries, whatever was wrong with them.
        Assert.Equal(5, world.City.GridElementStates.Count);
        Assert.Contains(world.Log.Errors, e => e.Contains("USR_1_ names element id 4242", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("USR_3_ (1001) stands on cell (55, 2, 0), outside the grid", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("instance id 'broken'", StringComparison.Ordinal));
        Assert.Single(map.GetComponentsInChildren<RoadElement>());
        Assert.Same(unknown, world.City.GetSavedElement("USR_1_", 4242));
        Assert.Equal(map.GetCellPosition(4, 6, CellEdgeType.Center), map.GetElement("USR_0_")!.Transform.Position);
    }

    /// <summary>
    /// Markers are made column by column: y runs inside x, so for 3 x 2 the last one is (2, 1). The
    /// check uses LocalPosition, so the markers' parent must not add an offset of its own to what
    /// is compared.
    /// </summary>
    [Fact]
    public void DebugMarkersSitOnEveryCellNamedByItsCoordinates()
    {
        using var world = new CityWorld();
        var map = world.CreateMap(3, 2, debug: true);
        map.Init();

        Assert.Equal(["[0,0]", "[0,1]", "[1,0]", "[1,1]", "[2,0]", "[2,1]"], map.DebugMarkers.Select(m => m.Name));
        Assert.Equal(map.GetCellPosition(2, 1, CellEdgeType.Center), map.DebugMarkers[^1].Transform.LocalPosition);
    }

    /// <summary>
    /// Patches are looked up by number from the saved version plus one until a number is missing.
    /// With 1, 2, 3 shipped and version 1, patches 2 and 3 run. With 1 and 3 shipped and version 0,
    /// only 1 runs, as the gap at 2 ends the search. With just 2 shipped nothing runs and the
    /// version stays 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 1, new[] { 2, 3 }, 3)]
    [InlineData(new[] { 1, 3 }, 0, new[] { 1 }, 1)]
    [InlineData(new[] { 2 }, 0, new int[0], 0)]
    public void ShippedPatchesApplyInOrderUpToTheFirstGap(int[] shipped, int version, int[] applied, int newVersion)
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        // The patch buildings stand at x = 30, inside this locked zone. Without it the land would
        // be open and the patches would place nothing.
        world.Catalogue.Zones.Add(Zone(2, 20, 0, 39, 39));
        world.City.CurrentPatchVersion = version;
        foreach (var n in shipped)
        {
            Resources.Register($"MapPatches/patch_{n}", new TextAsset(PatchText(n)));
        }

        var map = world.CreateMap();
        map.Init();

        Assert.Equal(newVersion, world.City.CurrentPatchVersion);
        // Each patch adds one building whose instance id carries the patch number, so the saved
        // ids show which patches ran and in what order.
        Assert.Equal(applied.Select(n => $"GD_{n}_"), world.City.GridElementStates.Select(s => s.InstanceId));
    }

    /// <summary>
    /// Patch 1 is sound, patch 2 is cut off before its closing brace, and patch 3 is sound but must
    /// not be reached. The version stays at the last patch that worked, so patch 2 remains the next
    /// one due.
    /// </summary>
    [Fact]
    public void APatchThatFailsEndsTheListAndTheMapStillLoads()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        world.Catalogue.Zones.Add(Zone(2, 20, 0, 39, 39));
        Resources.Register("MapPatches/patch_1", new TextAsset(PatchText(1)));
        Resources.Register("MapPatches/patch_2", new TextAsset("{\"Buildings\": [{\"id\": \"x\"}]"));
        Resources.Register("MapPatches/patch_3", new TextAsset(PatchText(3)));
        var loaded = false;
        GameEvents.OnGridLoaded += () => loaded = true;

        var map = world.CreateMap();
        map.Init();

        Assert.True(loaded);
        Assert.Equal(1, world.City.CurrentPatchVersion);
        Assert.Equal(["GD_1_"], world.City.GridElementStates.Select(s => s.InstanceId));
        Assert.Contains(world.Log.Errors, e => e.Contains("Map patch MapPatches/patch_2 could not be applied", StringComparison.Ordinal));
    }

    /// <summary>
    /// No zone is registered, so the whole grid is open land and the building meant for (5, 6) is
    /// not placed. The version still moves to 1: a patch counts as applied even when it had nothing
    /// to do.
    /// </summary>
    [Fact]
    public void PatchesLeaveWhatStandsInUnlockedLandAlone()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        Resources.Register("MapPatches/patch_1", new TextAsset(PatchText(1, x: 5, y: 5)));

        world.CreateMap().Init();

        Assert.Empty(world.City.GridElementStates);
        Assert.Equal(1, world.City.CurrentPatchVersion);
    }

    /// <summary>
    /// Covers three zones: 1 is unlocked and gets no zone element, 3 is expanding and keeps its
    /// saved timer id, and 2 is idle and must draw a new id that differs from the one in use.
    /// </summary>
    [Fact]
    public void IdleZonesDrawAFreshTimerOriginThatNoOtherTimerUses()
    {
        using var world = new CityWorld();
        world.Catalogue.Zones.Add(Zone(2, 20, 0, 39, 19));
        world.Catalogue.Zones.Add(Zone(3, 0, 20, 39, 39));
        world.Catalogue.Zones.Add(Zone(1, 0, 0, 19, 19));
        world.Profile.Data.UnlockedZones.Add(1);
        Velmor.Engine.Random.InitState(1234);
        var first = Velmor.Engine.Random.Range(GridMap.ZONE_INSTANCE_ID_MIN, GridMap.ZONE_INSTANCE_ID_MAX_EXCLUSIVE);
        // Seeding again with the same number replays the sequence, so the value already given to
        // zone 3 comes up once more when the map draws. Zone 2 can only pass by rejecting that
        // value and drawing again.
        Velmor.Engine.Random.InitState(1234);
        world.Profile.Data.ExpansionInProgress.Add(new ZoneState { ID = 3, InstanceID = first, Status = ZoneStatus.Expanding });

        var map = world.CreateMap();
        map.Init();

        Assert.Null(map.GetZoneElement(1));
        Assert.Equal(first, map.GetZoneElement(3)!.State!.InstanceID);
        var idle = map.GetZoneElement(2)!.State!.InstanceID;
        Assert.NotEqual(first, idle);
        Assert.InRange(idle, 10000, 99998);
        // Multiples of 1000 are refused as well, so a draw inside the range can still be thrown
        // away.
        Assert.NotEqual(0, idle % 1000);
        // The idle zone's state lives on the map only. It must not show up in the profile as an
        // expansion in progress.
        Assert.DoesNotContain(world.Profile.Data.ExpansionInProgress, s => s.ID == 2);
    }

    /// <summary>
    /// The bottom corner (60, 45) is cut to (39, 39), the last cell of the grid, and the zone is
    /// still created. The error names the zone and says that it was clipped.
    /// </summary>
    [Fact]
    public void ZoneCornersOutsideTheGridAreReportedAndClippedToTheGrid()
    {
        using var world = new CityWorld();
        world.Catalogue.Zones.Add(Zone(4, 30, 30, 60, 45));
        var map = world.CreateMap();
        map.Init();

        Assert.NotNull(map.GetZoneElement(4));
        Assert.Contains(world.Log.Errors, e => e.Contains("[zones_info.json] Zone 4 has a corner outside the 40 x 40 grid", StringComparison.Ordinal) && e.Contains("clipped", StringComparison.Ordinal));
        Assert.Equal((new Vector3Int(30, 30), new Vector3Int(39, 39)), (map.GetZoneElement(4)!.Data!.TopCorner, map.GetZoneElement(4)!.Data!.BottomCorner));
        Assert.True(map.IsPointInsideZone(map.GetCellPosition(35, 35, CellEdgeType.Center)));
        Assert.False(map.IsPointInsideUnlockedZone(map.GetCellPosition(35, 35, CellEdgeType.Center)));
        // Cell (5, 5) belongs to no zone at all, and such land counts as unlocked.
        Assert.True(map.IsPointInsideUnlockedZone(map.GetCellPosition(5, 5, CellEdgeType.Center)));
    }

    /// <summary>
    /// An id without a definition gives null and a log entry rather than an exception. The map must
    /// be left as it was, with no half-built element and with the editor inactive.
    /// </summary>
    [Fact]
    public void CreatingAnElementOfAnUnknownIdLogsTheIdAndMakesNothing()
    {
        using var world = new CityWorld();
        var map = world.CreateMap();
        map.Init();

        Assert.Null(map.CreateNewElement(new GridElementState(777, ModeType.USR)));
        Assert.Contains(world.Log.Errors, e => e.Contains("element id 777", StringComparison.Ordinal));
        Assert.Empty(map.GetElements());
        Assert.False(map.EditorActive);
    }

    [Fact]
    public void RemovingElementsTakesThemOffTheMapAndOutOfTheSave()
    {
        using var world = new CityWorld();
        world.AddDefinition<DecorationData>(1001, body: 10);
        world.AddDefinition<DecorationData>(1002, body: 10);
        world.SaveElement(1001, "USR_0_", 2, 2);
        world.SaveElement(1002, "USR_1_", 4, 2);
        world.SaveElement(1002, "USR_2_", 6, 2);
        // Ids 0 to 2 are already used by the saved elements, so the counter is moved past them by
        // hand.
        world.City.GENextFreeId[Velmor.City.ModeType.USR] = 3;
        var map = world.CreateMap();
        map.Init();

        map.RemoveElement(map.GetElement("USR_0_")!.State!);
        var before = new List<string>();
        // The callback can still read the element's state, so it runs before that state is let go.
        // It is called once for each match, in save order.
        map.RemoveElementsMatching(s => s.ElementId == 1002, e => before.Add(e.State!.InstanceId));
        world.Engine.Step();

        Assert.Empty(map.GetElements());
        Assert.Empty(world.City.GridElementStates);
        Assert.Equal(["USR_1_", "USR_2_"], before);
        // Only id 0, from the single removal, is offered for reuse. The ids of the two elements
        // removed by the filter are not put on this list.
        Assert.Equal([0], world.City.UnusedGEFreeId[ModeType.USR]);
        Assert.Empty(map.GetComponentsInChildren<GridElement>());
        Assert.Null(map.SelectedElement);
    }

    /// <summary>
    /// One sequence in which each tap depends on the roads left by the earlier ones, so the order
    /// of the steps cannot be changed freely. The tapped cells snap to multiples of four, and a tap
    /// on an existing road removes it.
    /// </summary>
    [Fact]
    public void RoadTapsPlaceOnSnappedCellsAndRefuseToRemoveTheOnlyRoad()
    {
        using var world = new CityWorld();
        world.AddDefinition<RoadsData>(5101, body: 10);
        world.Catalogue.Zones.Add(Zone(2, 20, 0, 39, 39));
        var map = world.CreateMap();
        map.Init();
        var graph = CharactersPathfindingManager.Instance!;
        graph.Init();
        world.Engine.Step();

        Assert.True(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(5, 6, CellEdgeType.Center)));
        var road = Assert.Single(world.City.RoadElementStates);
        Assert.Equal((4, 4, 5101, "USR_0_"), (road.CellPositionX, road.CellPositionY, road.RoadElementID, road.InstanceId));
        world.Engine.Step(); // the walking graph applies its queued edits
        Assert.Equal(1, graph.RoadAmount);

        // This tap hits the road just placed, which is the only one, so removal is refused and the
        // save keeps it.
        Assert.False(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(4, 4, CellEdgeType.Center)));
        Assert.Single(world.City.RoadElementStates);

        Assert.True(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(8, 4, CellEdgeType.Center)));
        world.Engine.Step();
        Assert.Equal(5, graph.RoadAmount); // four cells apart: linked through the three cells between
        // Now that (8, 4) exists, the first road may go. Its tile is kept for reuse, which is why
        // the unused count becomes 1.
        Assert.True(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(4, 4, CellEdgeType.Center)));
        Assert.Equal([(8, 4)], world.City.RoadElementStates.Select(r => (r.CellPositionX, r.CellPositionY)));
        Assert.Equal(1, map.UnusedRoadCount);

        // The pooled tile is reused for the next one; locked land takes no road from the player.
        Assert.True(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(12, 4, CellEdgeType.Center)));
        Assert.Equal(0, map.UnusedRoadCount);
        Assert.False(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(24, 24, CellEdgeType.Center)));
        // In GD mode the same locked cell accepts a road. Ids are counted separately for each
        // mode, so this one is GD_0_ although USR roads were placed before it.
        GameInput.Instance!.CurrentModeType = ModeType.GD;
        Assert.True(map.TryToPlaceOrRemoveRoad(map.GetCellPosition(24, 24, CellEdgeType.Center)));
        Assert.Equal("GD_0_", world.City.RoadElementStates[^1].InstanceId);
        Assert.Contains(world.Engine.Log.Lines, l => l.Message.StartsWith("Disable road: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A saved cell of (0, 0) is taken to mean that the character never stood anywhere, and a road
    /// cell is used instead. One coordinate other than zero is enough to keep the saved cell, as
    /// (0, 5) shows.
    /// </summary>
    [Fact]
    public void CharactersStandOnTheirCellOrOnARoadWhenTheyNeverStoodAnywhere()
    {
        using var world = new CityWorld();
        world.SaveRoad(5101, "USR_0_", 8, 12);
        var map = world.CreateMap();
        map.Init();
        CharactersPathfindingManager.Instance!.Init();

        // A loaded road reports its node once the walking graph is up (checked once a frame).
        Assert.True(world.Engine.StepUntil(() => CharactersPathfindingManager.Instance.RoadAmount > 0, 10));

        var newcomer = map.CreateNewElement(new CharacterState { Id = 6001 });
        var settled = map.CreateNewElement(new CharacterState { Id = 6002, CellPositionY = 5 });

        Assert.Equal(map.GetCellPosition(8, 12, CellEdgeType.Center), newcomer.Transform.Position);
        Assert.Equal(map.GetCellPosition(0, 5, CellEdgeType.Center), settled.Transform.Position);
        Assert.Same(settled, map.GetCharacterElement(6002));
        Assert.Null(map.GetCharacterElement(6003));
    }

    [Fact]
    public void AFootprintCoversTheCellRectangleOfItsCornersRowsFirst()
    {
        using var world = new CityWorld(pixelsPerUnit: 50f);
        world.AddDefinition<DecorationData>(2001, body: 100, edit: r => r.Bodyheight = 50);
        world.SaveElement(2001, "USR_0_", 10, 20);
        var map = world.CreateMap();
        map.Init();

        var cells = map.GetColliderCells(map.GetElement("USR_0_")!.GridCollider!);

        // 100 x 50 pixels at 50 a cell: one cell out each way along x, none along y.
        Assert.Equal([new(9, 20), new(10, 20), new(11, 20)], cells);
        // A collider whose path has no points covers no cells and gives an empty result instead of
        // failing.
        var empty = new GameObject("empty").AddComponent<PolygonCollider2D>();
        empty.SetPath(0, []);
        Assert.Empty(map.GetColliderCells(empty));
    }

    /// <summary>
    /// Two ways of lacking a template lead to the base one: Decoration has no entry at all, while
    /// Supplier has an entry whose template is null. With no base entry either, the result is null.
    /// </summary>
    [Fact]
    public void ACategoryWithoutATemplateUsesTheBaseOne()
    {
        var baseTemplate = new GameObject("base");
        var road = new GameObject("road");
        var config = new GridConfigData();
        config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = GridElementType.Road, Template = road });
        config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = GridElementType.Supplier });
        config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = GridElementType.Base, Template = baseTemplate });

        Assert.Same(road, config.GetRoadNode());
        Assert.Same(baseTemplate, config.GetNodeTemplate(GridElementType.Decoration));
        Assert.Same(baseTemplate, config.GetNodeTemplate(GridElementType.Supplier));
        Assert.Null(new GridConfigData().GetNodeTemplate(GridElementType.Decoration));
    }

    [Fact]
    public void DesignerElementsEnterTheCityOnlyWhenConfirmed()
    {
        using var world = new CityWorld();
        var bench = world.AddDefinition<DecorationData>(1001, body: 10);
        var map = world.CreateMap();
        map.Init();

        var kept = map.CreateNewElementForGDEditor(bench)!;
        Assert.Equal(("GD_0_", ActionType.New), (kept.State!.InstanceId, kept.State.CurrentAction));
        Assert.Same(kept, map.SelectedElement);
        // A new designer element is selected and stands on the map, but the save does not hold it
        // until it is confirmed.
        Assert.Empty(world.City.GridElementStates);
        map.ConfirmSelectedGDElement(isPlacingMultiple: true);
        Assert.Equal("GD_0_", Assert.Single(world.City.GridElementStates).InstanceId);

        // Repeats the definition of the element just confirmed, under the next id, GD_1_.
        map.CreateRepeatElementForGDEditor();
        var dropped = map.SelectedElement!;
        Assert.Equal("GD_1_", dropped.State!.InstanceId);
        map.CancelSelectedGDElement();
        // Cancelling takes the unconfirmed element off the map. The confirmed one stays, both
        // there and in the save.
        Assert.Equal([kept], map.GetElements());
        Assert.Single(world.City.GridElementStates);
    }

    /// <summary>
    /// TopCorner takes the smaller coordinates and BottomCorner the larger, and both cells belong
    /// to the zone: 20..39 is twenty columns. PlacementSearchTests uses this helper too.
    /// </summary>
    internal static ZoneData Zone(int id, int x0, int y0, int x1, int y1) => new()
    {
        ID = id,
        TopCorner = new Vector3Int(x0, y0),
        BottomCorner = new Vector3Int(x1, y1),
    };

    /// <summary>
    /// Adding n to y gives each patch its own cell, so patch 1 lands on (30, 31) and patch 2 on
    /// (30, 32) without colliding. The command GD_n_%NEW ends up in the save as the instance id
    /// GD_n_.
    /// </summary>
    private static string PatchText(int n, int x = 30, int y = 30)
        => $"{{\"Buildings\": [{{\"id\": 1001, \"cellPositionX\": {x}, \"cellPositionY\": {y + n}, \"command\": \"GD_{n}_%NEW\", \"rotated\": false}}], \"Roads\": [], \"Patch version\": {n}}}";
}
