/*
 * Pins down the bookkeeping of the saved city: how instance ids are drawn, released and repaired,
 * how element and road entries follow their states and raise events, how upgrade chains are
 * searched, and how it all survives the JSON save. An id such as USR_0_ joins a mode and a number.
 * For each mode the city keeps the next free number and a list of released ones, with separate
 * sets for elements and roads. States draw from the current city without being handed it, so each
 * test creates its CityWorld first.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.Tests.City;

public class SavedCityTests
{
    /// <summary>
    /// Released numbers are used up, last one first, before the counter moves on. Giving the ids
    /// USR_3_ and USR_5_ raises the next number to 6; after both are released the draws are 5, then
    /// 3, then 6. The skipped 2 and 4 were never released, so they are not handed out.
    /// </summary>
    [Fact]
    public void NumbersAreDrawnFromZeroAndTheLastReleasedComesBackFirst()
    {
        using var world = new CityWorld();
        var first = new GridElementState(1001, ModeType.USR);
        var second = new GridElementState(1001, ModeType.USR);
        Assert.Equal(("USR_0_", "USR_1_"), (first.InstanceId, second.InstanceId));

        first.ReleaseInstanceId();
        Assert.Equal("USR_0_", new GridElementState(1001, ModeType.USR).InstanceId);

        var three = new GridElementState(1001, "USR_3_");
        var five = new GridElementState(1001, "USR_5_");
        three.ReleaseInstanceId();
        five.ReleaseInstanceId();
        // Releasing the same id twice must not list its number twice, or two elements would later
        // get the same id.
        five.ReleaseInstanceId();
        Assert.Equal([3, 5], world.City.UnusedGEFreeId[ModeType.USR]);
        Assert.Equal("USR_5_", new GridElementState(1001, ModeType.USR).InstanceId);
        Assert.Equal("USR_3_", new GridElementState(1001, ModeType.USR).InstanceId);
        Assert.Equal("USR_6_", new GridElementState(1001, ModeType.USR).InstanceId);

        // Elements and roads, and the two modes, count apart.
        Assert.Equal("USR_0_", new RoadElementState(Roads.RoadType.RoadDirection_Center, ModeType.USR, 5101).InstanceId);
        Assert.Equal("GD_0_", new GridElementState(1001, ModeType.GD).InstanceId);
    }

    /// <summary>
    /// In this mode a released number is not put on the list, so after GD_0_ is given back the next
    /// draw is GD_1_ and an old id cannot come to mean another element.
    /// </summary>
    [Fact]
    public void InMapPatchModeAReleasedNumberIsNeverUsedAgain()
    {
        using var world = new CityWorld();
        VelmorSDK.MapPatchMode = true;
        var state = new GridElementState(1001, ModeType.GD);
        state.ReleaseInstanceId();

        Assert.Empty(world.City.UnusedGEFreeId[ModeType.GD]);
        Assert.Equal("GD_1_", new GridElementState(1001, ModeType.GD).InstanceId);
    }

    /// <summary>
    /// The constructor does not throw for this mode: it logs an error and draws from the USR
    /// numbers, so the state still gets a usable id.
    /// </summary>
    [Fact]
    public void AnUnavailableModeIsRefusedWithAnErrorAndDrawsForThePlayer()
    {
        using var world = new CityWorld();
        var state = new GridElementState(1001, ModeType.UNAVAILABLE);

        Assert.Equal("USR_0_", state.InstanceId);
        Assert.Contains(world.Log.Errors, e => e.Contains("ModeType.UNAVAILABLE is not allowed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The next number only ever rises: 40 lifts 12 to 41 but leaves 50 alone, and an id equal to
    /// the counter, 12, moves it to 13. The mode is read without regard to case. An id with an
    /// unknown mode or without a number changes nothing.
    /// </summary>
    [Theory]
    [InlineData(12, "USR_40_", 41)]
    [InlineData(50, "USR_40_", 50)]
    [InlineData(12, "usr_12_", 13)]
    [InlineData(12, "ROAD_40_", 12)]
    [InlineData(12, "USR_x_", 12)]
    public void SettingAnIdRaisesTheNextNumberPastIt(int next, string id, int expected)
    {
        using var world = new CityWorld();
        world.City.GENextFreeId[ModeType.USR] = 12;
        world.City.GENextFreeId[ModeType.USR] = next;

        _ = new GridElementState(1001, id);

        Assert.Equal(expected, world.City.GENextFreeId[ModeType.USR]);
        // The numbers jumped over, such as 12 to 39 in the first row, are not recorded as unused
        // at this point; the repair of the ids is what fills such gaps.
        Assert.Empty(world.City.UnusedGEFreeId[ModeType.USR]);
    }

    /// <summary>
    /// The closing underscore may be missing and the case of the mode does not matter. A missing,
    /// negative or non-decimal number is refused, and so are UNAVAILABLE and a digit in place of
    /// the mode name. On refusal the outputs are UNAVAILABLE and -1, and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData("USR_0_", true, ModeType.USR, 0)]
    [InlineData("gd_3_", true, ModeType.GD, 3)]
    [InlineData("USR_12", true, ModeType.USR, 12)]
    [InlineData("USR", false, ModeType.UNAVAILABLE, -1)]
    [InlineData("UNAVAILABLE_4_", false, ModeType.UNAVAILABLE, -1)]
    [InlineData("9_4_", false, ModeType.UNAVAILABLE, -1)]
    [InlineData("USR_-4_", false, ModeType.UNAVAILABLE, -1)]
    [InlineData("USR_four_", false, ModeType.UNAVAILABLE, -1)]
    [InlineData("", false, ModeType.UNAVAILABLE, -1)]
    public void IdsSplitIntoAModeAndADecimalNumber(string id, bool splits, ModeType mode, int number)
    {
        using var world = new CityWorld();
        var state = new GridElementState { InstanceId = id };

        Assert.Equal(splits, state.GetInstanceIdSplited(out var m, out var n));
        Assert.Equal((mode, number), (m, n));
    }

    /// <summary>
    /// The origin is the number times 10000 plus a part for the mode: 9000 for USR and 1000 for the
    /// GD and OLD rows. USR_12_ thus gives 120000 + 9000 = 129000. An id that cannot be split gives
    /// 0, so ids of that kind share one origin.
    /// </summary>
    [Theory]
    [InlineData("USR_0_", 9000)]
    [InlineData("USR_12_", 129000)]
    [InlineData("GD_3_", 31000)]
    [InlineData("OLD_5_", 51000)]
    [InlineData("USR", 0)]
    [InlineData("USR_bad_", 0)]
    public void TimerOriginsSeparateModesAndNumbers(string id, int origin)
    {
        using var world = new CityWorld();
        Assert.Equal(origin, new GridElementState { InstanceId = id }.TimedActionOriginId);
    }

    [Fact]
    public void RepairingNextNumberFiveWithUsr9SavedAddsTheMissingNumbers()
    {
        using var world = new CityWorld();
        var city = world.City;
        world.SaveElement(1001, "USR_9_", 0, 0);
        world.SaveElement(1001, "USR_2_", 0, 0);
        world.SaveElement(1001, "GD_20_", 0, 0);
        // Set after the elements are saved, because giving a state an id can raise the counter,
        // and this test needs it to lag behind the saved USR_9_.
        city.GENextFreeId[ModeType.USR] = 5;
        city.UnusedGEFreeId[ModeType.USR].AddRange([2, 4]);

        // The highest saved USR number is 9, so the next becomes 10. Of 0 to 9, the numbers 2 and
        // 9 are in use, which leaves eight unused. The list held 2 and 4: the 2 is removed, the 4
        // stays and seven are added, so 2 - 1 + 7 = 8, the count that both messages report.
        city.VerifyGridAndRoadelementIDs();

        Assert.Equal(10, city.GENextFreeId[ModeType.USR]);
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 8], city.UnusedGEFreeId[ModeType.USR].Order());
        Assert.Equal(21, city.GENextFreeId[ModeType.GD]);
        Assert.Contains("Next free ID [USR][5] is lower (or equal) than the higherInstanceID saved - Fixed to [10]. (GridElements)", world.Log.Errors);
        Assert.Contains("In [USR], [7] IDs were not included in the unused ID list - They are added, now the UnusedIDs count is [8]. (GridElements)", world.Log.Errors);
        Assert.Contains("In [USR], [1] IDs were included into the unused ID list and they are in use - They were removed, now the UnusedIDs count is [8]. (GridElements)", world.Log.Errors);
    }

    [Fact]
    public void RoadNumbersAreRepairedApartAndAHealthyCityLogsNothing()
    {
        using var world = new CityWorld();
        world.SaveRoad(5101, "USR_1_", 0, 0);
        world.SaveRoad(5101, "USR_0_", 4, 0);
        world.SaveElement(1001, "USR_0_", 0, 0);
        world.City.UnusedREFreeId[ModeType.USR].Add(7);

        world.City.VerifyGridAndRoadelementIDs();
        Assert.Equal((2, 1), (world.City.RENextFreeId[ModeType.USR], world.City.GENextFreeId[ModeType.USR]));
        // The 7 lies above the repaired counter of 2 and no road uses it, so the repair leaves it
        // on the list.
        Assert.Equal([7], world.City.UnusedREFreeId[ModeType.USR]);
        var errors = world.Log.ErrorCount;

        // A second pass finds nothing left to mend, so the error count must not move.
        world.City.VerifyGridAndRoadelementIDs();
        Assert.Equal(errors, world.Log.ErrorCount);
        Assert.All(world.Log.Errors, e => Assert.EndsWith(e.Contains("Road", StringComparison.Ordinal) ? "(RoadElements)" : "(GridElements)", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one element through creation, update, move, rotation and removal. The list of seen
    /// events at the end also proves what stays silent: the second SetElement and the second
    /// RemoveElement raise nothing.
    /// </summary>
    [Fact]
    public void ElementEntriesFollowTheirStatesAndRaiseTheirEvents()
    {
        using var world = new CityWorld();
        var city = world.City;
        var seen = new List<string>();
        city.OnGridElementCreated += s => seen.Add("created " + s.InstanceId);
        city.OnGridElementPositionUpdated += (s, c) => seen.Add($"moved {s.InstanceId} {c.X},{c.Y}");
        city.OnGridElementRotationUpdated += (s, r) => seen.Add($"rotated {s.InstanceId} {r}");
        city.OnGridElementRemoved += s => seen.Add("removed " + s.InstanceId);

        var state = new GridElementState(1001, ModeType.USR) { CellPositionX = 3, CellPositionY = 4 };
        city.SetElement(state, ModeType.USR);
        var entry = Assert.Single(city.GridElementStates);
        // The city stores an entry of its own, so later changes to the caller's state do not show
        // in the save until SetElement is called again.
        Assert.NotSame(state, entry);
        state.CurrentAction = ActionType.Producing;
        state.BreakingActionId = 77;
        city.SetElement(state, ModeType.USR);
        // An update copies the current action into the entry but not the breaking timer id, which
        // stays 0 although the caller's state holds 77.
        Assert.Equal((ActionType.Producing, 0), (entry.CurrentAction, entry.BreakingActionId));

        city.UpdateElementCellPosition(state, new Velmor.Engine.Vector3Int(8, 9), ModeType.USR);
        city.UpdateElementRotation(state, true, ModeType.USR);
        // The move and the rotation are written to the caller's state too, so it needs no separate
        // update.
        Assert.Equal((8, 9, true), (state.CellPositionX, state.CellPositionY, state.Rotated));
        city.RemoveElement(state);
        city.RemoveElement(state);

        Assert.Empty(city.GridElementStates);
        Assert.Equal(["created USR_0_", "moved USR_0_ 8,9", "rotated USR_0_ True", "removed USR_0_"], seen);
        Assert.Contains(world.Engine.Log.Lines, l => l.Message == "No element found to remove");
    }

    /// <summary>
    /// The removed entries come back in their saved order, and the removal event is raised once for
    /// each in that same order. The element that does not match stays in the list.
    /// </summary>
    [Fact]
    public void RemovingMatchingElementsReturnsThemInOrder()
    {
        using var world = new CityWorld();
        var a = world.SaveElement(1001, "USR_0_", 0, 0);
        world.SaveElement(2001, "USR_1_", 0, 0);
        var c = world.SaveElement(1001, "USR_2_", 0, 0);
        var removed = new List<GridElementState>();
        world.City.OnGridElementRemoved += removed.Add;

        var matching = world.City.RemoveElementsMatching(s => s.ElementId == 1001);

        Assert.Equal([a, c], matching);
        Assert.Equal([a, c], removed);
        Assert.Equal(2001, Assert.Single(world.City.GridElementStates).ElementId);
    }

    /// <summary>
    /// The chain is 10 to 11 to 12. The first flag adds the lower levels and the second the higher
    /// ones. The result starts with the exact id, then the lower, then the higher levels, whatever
    /// the order in which they were saved. An id of 0 or one without a definition gives an empty
    /// result.
    /// </summary>
    [Fact]
    public void UpgradeChainQueriesWalkBothWaysFromTheMiddle()
    {
        using var world = new CityWorld();
        world.AddDefinition<BuildingData>(10, upgrade: 11);
        world.AddDefinition<BuildingData>(11, upgrade: 12, downgrade: 10);
        world.AddDefinition<BuildingData>(12, downgrade: 11);
        var low = world.SaveElement(10, "USR_0_", 0, 0);
        var top = world.SaveElement(12, "USR_1_", 0, 0);
        var middle = world.SaveElement(11, "USR_2_", 0, 0);
        var city = world.City;

        Assert.Equal([middle, low, top], city.GetElementStates(11, true, true));
        Assert.Equal([middle, top], city.GetElementStates(11, false, true));
        Assert.Equal([low], city.GetElementStates(10, false, false));
        Assert.Empty(city.GetElementStates(0, true, true));
        Assert.Empty(city.GetElementStates(99, true, true));

        // With the middle gone, asking for 11 succeeds only through the chain, by way of the saved
        // 10, and fails when both directions are off.
        city.GridElementStates.Remove(middle);
        Assert.True(city.ContainsElement(11, true, false));
        Assert.False(city.ContainsElement(11, false, false));
        Assert.False(city.ContainsElement(0, true, true));
        world.SaveElement(0, "USR_3_", 0, 0);
        // The plain lookup finds a saved element with id 0, while the overload that walks the
        // chain rejects 0 even though such an element now exists.
        Assert.True(city.ContainsElement(0));
        Assert.False(city.ContainsElement(0, true, true));
        // A repeated id counts each time it is listed: 10, 10 and 12 give 3, although only two of
        // the saved elements have those ids.
        Assert.Equal(3, city.GetAmountOfUnlockedElements([10, 10, 12]));
    }

    [Fact]
    public void RoadsKeepTheirEntryIdAndGiveTheirNumberBackOnRemoval()
    {
        using var world = new CityWorld();
        var city = world.City;
        var events = new List<string>();
        city.OnRoadCreated += r => events.Add("created " + r.InstanceId);
        city.OnRoadUpdated += (id, r) => events.Add($"updated {id} {r.RoadType}");
        city.OnRoadRemoved += r => events.Add("removed " + r.InstanceId);

        var placed = new RoadElementState { CellPositionX = 4, CellPositionY = 8, RoadElementID = 5101 };
        city.SetRoad(placed);
        // The state was built without an id. SetRoad draws one and writes it back to the caller's
        // object, which is how the second call finds the same entry and updates it instead of
        // adding another.
        Assert.Equal("USR_0_", placed.InstanceId);
        placed.RoadType = Roads.RoadType.RoadDirection_NS;
        city.SetRoad(placed);
        Assert.Equal(Roads.RoadType.RoadDirection_NS, Assert.Single(city.RoadElementStates).RoadType);

        city.RemoveRoad(placed);
        // The second removal only logs a line. It raises no event and must not release the number
        // again, which is why the unused list below holds a single 0.
        city.RemoveRoad(placed);
        Assert.Equal(["created USR_0_", "updated USR_0_ RoadDirection_NS", "removed USR_0_"], events);
        Assert.Equal([0], city.UnusedREFreeId[ModeType.USR]);
        Assert.Contains(world.Engine.Log.Lines, l => l.Message == "No road found to remove");
    }

    [Fact]
    public void TheSavedCityRoundTripsThroughTheSave()
    {
        using var world = new CityWorld();
        var data = world.Profile.Data;
        var element = new GridElementState(2001, ModeType.USR) { CellPositionX = 5, CellPositionY = 7, Rotated = true, CurrentAction = ActionType.Producing, ProductionActionId = 4 };
        data.City.SetElement(element, ModeType.USR);
        data.City.SetRoad(new RoadElementState { CellPositionX = 8, CellPositionY = 12, RoadElementID = 5101, RoadType = Roads.RoadType.RoadDirection_WE });
        // Giving the id GD_6_ moves the GD counter to 7, and releasing it puts 6 on the unused
        // list. The checks on the loaded city look for both.
        new GridElementState(1001, "GD_6_").ReleaseInstanceId();
        data.City.CurrentPatchVersion = 3;
        // The expansion belongs to the profile and not to its City part, so comparing the two
        // cities does not cover it and it gets its own check below.
        data.ExpansionInProgress.Add(new ZoneState { ID = 2, InstanceID = 12345, Status = ZoneStatus.Expanding, ActionID = 9 });

        var json = ProfileJson.Serialize(data);
        var back = ProfileJson.Deserialize<ProfileData>(json);

        Assert.Contains("\"TimedActionOriginId\":9000", json, StringComparison.Ordinal);
        // Both cities are written out again and compared as text, which covers the serialised
        // fields together, without a comparison for each one.
        Assert.Equal(ProfileJson.Serialize(data.City), ProfileJson.Serialize(back.City));
        var saved = Assert.Single(back.City.GridElementStates);
        // The storage category was not set above, so this also shows that its default of Storage
        // survives the round trip.
        Assert.Equal((2001, "USR_0_", 5, 7, true, ActionType.Producing, GalleryTabType.Storage), (saved.ElementId, saved.InstanceId, saved.CellPositionX, saved.CellPositionY, saved.Rotated, saved.CurrentAction, saved.StorageMarketCategory));
        Assert.Equal([6], back.City.UnusedGEFreeId[ModeType.GD]);
        Assert.Equal(7, back.City.GENextFreeId[ModeType.GD]);
        Assert.Equal(12345, Assert.Single(back.ExpansionInProgress).InstanceID);
        Assert.Equal(Roads.RoadType.RoadDirection_WE, Assert.Single(back.City.RoadElementStates).RoadType);
    }
}
