/*
 * Checks both halves of map patching: MapPatch records city changes as entries and saves them as
 * JSON, and MapPatchProcessor applies such text to a city. An entry's command is an instance id
 * followed by tokens such as %NEW, %MOV, %ROT and %DEL. Recorder tests call Recording before Play,
 * since the recorder notes changes only while it follows the city, then read its entries or the
 * written file. Processor tests pass hand-written JSON, often built by Patch, and read the saved
 * city.
 */
using Velmor.API.MapPatchData;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Tests.City.MapPatches;

public sealed class MapPatchTests : IDisposable
{
    private const int STATUE = 1001;
    private const int ROAD = 5101;
    private readonly CityWorld world = new();
    /// <summary>
    /// Stays null in tests that only apply a patch, which is why Dispose calls it conditionally.
    /// </summary>
    private MapPatch? recorder;
    /// <summary>
    /// Set by the "road+" step once the city has numbered the road, so the expected command can be
    /// built from the real id.
    /// </summary>
    private string roadId = string.Empty;

    public MapPatchTests()
    {
        world.AddDefinition<DecorationData>(STATUE, body: 10);
    }

    public void Dispose()
    {
        // The recorder goes first, while the city it follows still exists.
        recorder?.Destroy();
        VelmorSDK.MapPatchMode = false;
        world.Dispose();
    }

    /// <summary>
    /// Creates the recorder before raising the editor event, because that event is what makes it
    /// follow the city; the same event with false makes it stop.
    /// </summary>
    private MapPatch Recording()
    {
        recorder = new MapPatch();
        GameEvents.TriggerOnGDEditorScreen(true);
        return recorder;
    }

    /// <summary>
    /// Plays a list of changes on the saved city: "new", "mov:x,y", "rot:0|1", "del" for the element GD_3_
    /// (an existing element unless "new" comes first), "road+" and "road-" for the road GD_8_ at (4, 4).
    /// </summary>
    private void Play(string script)
    {
        var city = world.City;
        // Only the start of the script decides this, so a script such as "road+" also begins with
        // GD_3_ saved at (1, 1). That saved element gets no entry of its own until a step changes
        // it.
        var existing = !script.StartsWith("new", StringComparison.Ordinal);
        var state = existing ? world.SaveElement(STATUE, "GD_3_", 1, 1) : new GridElementState(STATUE, "GD_3_") { CellPositionX = 1, CellPositionY = 1 };
        var road = new RoadElementState { RoadElementID = ROAD, CellPositionX = 4, CellPositionY = 4, RoadType = Roads.RoadType.RoadDirection_NS };
        road.SetInstanceId("GD_8_");
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first colon: "mov:5,6" gives the verb "mov" and the argument "5,6",
            // while "del" gives an empty argument.
            var (verb, arg) = step.Contains(':', StringComparison.Ordinal) ? (step[..step.IndexOf(':', StringComparison.Ordinal)], step[(step.IndexOf(':', StringComparison.Ordinal) + 1)..]) : (step, string.Empty);
            switch (verb)
            {
                case "new":
                    city.SetElement(state, ModeType.GD);
                    // Later steps must act on the element the city now holds, so it is fetched
                    // again by id.
                    state = city.GetSavedElement("GD_3_", STATUE)!;
                    break;
                case "mov":
                    var xy = arg.Split(',').Select(int.Parse).ToArray();
                    city.UpdateElementCellPosition(state, new Vector3Int(xy[0], xy[1]), ModeType.GD);
                    break;
                case "rot":
                    // Only "1" means rotated; any other argument turns the element back.
                    city.UpdateElementRotation(state, arg == "1", ModeType.GD);
                    break;
                case "del":
                    city.RemoveElement(state);
                    break;
                case "road+":
                    // The saved city numbers a road it did not hold yet.
                    city.SetRoad(road);
                    roadId = road.InstanceId;
                    break;
                case "road-":
                    city.RemoveRoad(road);
                    break;
            }
        }
    }

    /// <summary>
    /// The rows show how steps fold into one entry. Turning there and back drops %ROT, so "rot:1
    /// rot:0" leaves the bare id, which still counts as a change. A new element stays %NEW through
    /// later moves and turns and just takes the final values. "new del" keeps a %DEL entry instead
    /// of vanishing.
    /// </summary>
    [Theory]
    [InlineData("rot:1 rot:0", "GD_3_", 1, 1, false)]
    [InlineData("rot:1 mov:5,6 rot:0", "GD_3_%MOV", 5, 6, false)]
    [InlineData("mov:5,6 mov:7,8", "GD_3_%MOV", 7, 8, false)]
    [InlineData("mov:5,6 rot:1", "GD_3_%MOV%ROT", 5, 6, true)]
    [InlineData("new mov:5,6 rot:1", "GD_3_%NEW", 5, 6, true)]
    [InlineData("new del", "GD_3_%DEL", 1, 1, false)]
    [InlineData("del", "GD_3_%DEL", 1, 1, false)]
    public void TheRecorderKeepsOneEntryPerElementWithItsCommand(string script, string command, int x, int y, bool rotated)
    {
        var patch = Recording();

        Play(script);

        var entry = Assert.Single(patch.Buildings).Value;
        Assert.Equal((command, x, y, rotated), (entry.Command, entry.CellPositionX, entry.CellPositionY, entry.Rotated));
        Assert.True(patch.AreThereAnyChanges());
    }

    /// <summary>
    /// Unlike buildings, a road made and removed in one recording leaves no entry, so the expected
    /// command is null. The recorder still reports changes in that case.
    /// </summary>
    [Theory]
    [InlineData("road+", "{0}%NEW")]
    [InlineData("road+ road-", null)]
    [InlineData("road-", "GD_8_%DEL")]
    public void TheRecorderKeepsRoadsMadeOrRemovedAndDropsOnesMadeAndRemoved(string script, string? command)
    {
        if (script == "road-")
        {
            // The road is saved before recording starts, so the recorder sees only its removal.
            // The id matches the one Play gives its own road.
            world.SaveRoad(ROAD, "GD_8_", 4, 4);
        }

        var patch = Recording();
        Play(script);

        // The id is filled in after Play, since the city picks it. SingleOrDefault throws on two
        // entries, so this also proves there is at most one.
        Assert.Equal(command == null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, command, roadId), patch.Roads.Values.SingleOrDefault()?.Command);
        Assert.True(patch.AreThereAnyChanges());
    }

    [Fact]
    public void ARemovedRoadMadeAnewIsRefusedAndTheRemovalStays()
    {
        world.SaveRoad(ROAD, "GD_8_", 4, 4);
        var patch = Recording();
        Play("road-");
        var again = new RoadElementState { RoadElementID = ROAD, CellPositionX = 4, CellPositionY = 4 };
        again.SetInstanceId("GD_8_");

        // Calls the recorder directly, so the road arrives with the very id whose removal is
        // already recorded.
        patch.OnRoadCreated(again);

        Assert.Equal("GD_8_%DEL", patch.Roads["GD_8_"].Command);
        // Looks for a whole log entry equal to this text, so the wording must match the logged
        // message exactly.
        Assert.Contains("A deleted road GD_8_ was market as new, this will conflict with prev roads in init", world.Log.Errors);
    }

    /// <summary>
    /// The percent sign parts the id from its tokens, so an id such as "GD_3%DEL_" could not be
    /// told from an id with a command. The recorder takes no entry and reports no change.
    /// </summary>
    [Fact]
    public void AnInstanceIdHoldingTheSeparatorIsRefusedAndLogged()
    {
        var patch = Recording();
        var state = new GridElementState { ElementId = STATUE, InstanceId = "GD_3%DEL_" };

        patch.OnGridElementCreated(state);

        Assert.Empty(patch.Buildings);
        Assert.False(patch.AreThereAnyChanges());
        Assert.Contains(world.Log.Errors, e => e.Contains("GD_3%DEL_", StringComparison.Ordinal));
    }

    [Fact]
    public void EntriesSurviveTheEditorGoingAndComingBackSoASaveHoldsEverything()
    {
        var patch = Recording();
        Play("new");
        // Closing the editor stops the following but keeps the entries. The turn made next happens
        // unfollowed, and recording resumes once the event comes back with true.
        GameEvents.TriggerOnGDEditorScreen(false);
        Assert.False(patch.IsFollowingCity);
        world.City.UpdateElementRotation(world.City.GetSavedElement("GD_3_", STATUE)!, true, ModeType.GD);
        GameEvents.TriggerOnGDEditorScreen(true);
        var road = new RoadElementState { RoadElementID = ROAD, CellPositionX = 9, CellPositionY = 9 };
        world.City.SetRoad(road);

        patch.SavePatch(null);
        var first = File.ReadAllText(MapPatch.PatchFilePath(1));
        // Removing the element after the first save turns its %NEW entry into %DEL. The second
        // save goes to the same file number and still holds the road recorded before the first
        // one.
        world.City.RemoveElement(world.City.GetSavedElement("GD_3_", STATUE)!);
        patch.SavePatch(null);

        var saved = MapPatchData.FromJson(File.ReadAllText(MapPatch.PatchFilePath(1)))!;
        Assert.Contains("GD_3_%NEW", first, StringComparison.Ordinal);
        Assert.Equal(["GD_3_%DEL"], saved.Buildings!.Select(b => b.Command));
        Assert.Equal([road.InstanceId + "%NEW"], saved.Roads!.Select(r => r.Command));
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("[share] shared 'Map Patch 1'", StringComparison.Ordinal));
        // A save clears the mark for unsaved changes, though the entries themselves stay for the
        // next save.
        Assert.False(patch.AreThereAnyChanges());
    }

    /// <summary>
    /// With nothing recorded the callback still runs once, so whoever waits for the save can go on;
    /// only a warning is logged.
    /// </summary>
    [Fact]
    public void SavingWithoutChangesWritesNothingAndStillCallsBack()
    {
        var patch = Recording();
        var called = 0;

        patch.SavePatch(() => called++);

        Assert.Equal(1, called);
        Assert.False(File.Exists(MapPatch.PatchFilePath(1)));
        Assert.Contains(world.Log.Lines, w => w.Contains(MapPatch.NO_DATA_WARNING, StringComparison.Ordinal));
    }

    [UnixFact]
    public void APatchThatCannotBeWrittenIsLoggedAndTheChangesStayUnsaved()
    {
        var patch = Recording();
        Play("new");
        // A plain file takes the place of the patch folder, which makes the write fail. Its parent
        // folder has to exist first, or this setup would fail instead.
        var folder = Path.GetDirectoryName(MapPatch.PatchFilePath(1))!;
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the folder should be");
        var called = 0;

        patch.SavePatch(() => called++);

        // A failed write holds the callback back, unlike a save with nothing to write.
        Assert.Equal(0, called);
        Assert.True(patch.AreThereAnyChanges());
        Assert.Contains(world.Log.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        // Clears the path again, so a later test can create the real folder there.
        File.Delete(folder);
    }

    [Fact]
    public void ARecordedPatchAppliesToAFreshCityOnceOnlyAndRaisesTheNumbering()
    {
        // With the mode on, entries apply wherever they lie; with it off, the zone rule would
        // decide about them.
        VelmorSDK.MapPatchMode = true;
        var patch = Recording();
        Play("new mov:5,6");
        var road = new RoadElementState { RoadElementID = ROAD, CellPositionX = 4, CellPositionY = 4, RoadType = Roads.RoadType.RoadDirection_WE };
        world.City.SetRoad(road);
        patch.SavePatch(null);
        var text = File.ReadAllText(MapPatch.PatchFilePath(1));

        // A new profile brings an empty city, so what is found there afterwards can come only from
        // the patch.
        world.Profile.SetNewProfileData(new Velmor.Data.ProfileData());
        var processor = new MapPatchProcessor();
        Assert.True(processor.ApplyPatch(text));
        // The second run meets ids that are already in the city, and the single element and road
        // below show that it adds no copies.
        Assert.True(processor.ApplyPatch(text));

        var element = Assert.Single(world.City.GridElementStates);
        Assert.Equal(("GD_3_", 5, 6), (element.InstanceId, element.CellPositionX, element.CellPositionY));
        var applied = Assert.Single(world.City.RoadElementStates);
        Assert.Equal((road.InstanceId, Roads.RoadType.RoadDirection_WE), (applied.InstanceId, applied.RoadType));

        // The numbering moves past the patched ids, so later ids never repeat them.
        Assert.Equal(4, world.City.GENextFreeId[ModeType.GD]);
    }

    /// <summary>
    /// The point (30, 30) lies in the zone added below and (5, 5) lies outside it. Skipping an
    /// entry is no failure: ApplyPatch returns true in all three rows.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 30, true)]
    [InlineData(false, 5, 5, false)]
    [InlineData(true, 5, 5, true)]
    public void OutsideMapPatchModeOnlyEntriesInLockedZonesApply(bool mapPatchMode, int x, int y, bool applied)
    {
        world.Catalogue.Zones.Add(Velmor.Tests.City.GridMapTests.Zone(2, 20, 0, 39, 39));
        // The zone must be in the catalogue before the map is initialised from it.
        world.CreateMap().Init();
        VelmorSDK.MapPatchMode = mapPatchMode;

        Assert.True(new MapPatchProcessor().ApplyPatch(Patch($"{{\"id\": {STATUE}, \"cellPositionX\": {x}, \"cellPositionY\": {y}, \"command\": \"GD_40_%NEW\"}}")));

        Assert.Equal(applied, world.City.GetSavedElement("GD_40_", STATUE) != null);
    }

    /// <summary>
    /// Each entry carries the position (7, 8) and a rotation, but these count only when a token
    /// asks for them: "%XYZ%MOV" moves without turning, and a bare id changes nothing. "%DEL%NEW"
    /// ends with no element, and "%MOV" without an id matches none.
    /// </summary>
    [Theory]
    [InlineData("GD_2_%MOV%ROT", 7, 8, true, true)]
    [InlineData("GD_2_%DEL%NEW", 0, 0, false, false)]
    [InlineData("GD_2_%XYZ%MOV", 7, 8, false, true)]
    [InlineData("GD_2_", 1, 1, false, true)]
    [InlineData("%MOV", 1, 1, false, true)]
    public void TokensApplyInOrderAndUnknownOnesAreIgnored(string command, int x, int y, bool rotated, bool kept)
    {
        VelmorSDK.MapPatchMode = true;
        world.SaveElement(STATUE, "GD_2_", 1, 1);

        Assert.True(new MapPatchProcessor().ApplyPatch(Patch($"{{\"id\": {STATUE}, \"cellPositionX\": 7, \"cellPositionY\": 8, \"command\": \"{command}\", \"rotated\": true}}")));

        var saved = world.City.GetSavedElement("GD_2_", STATUE);
        Assert.Equal(kept, saved != null);
        if (saved != null)
        {
            Assert.Equal((x, y, rotated), (saved.CellPositionX, saved.CellPositionY, saved.Rotated));
        }
    }

    /// <summary>
    /// Both arrays must be present, even if empty. Lacking either one fails like text that is not
    /// JSON: false is returned and an error is logged.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Buildings\": []}")]
    [InlineData("{\"Roads\": []}")]
    [InlineData("")]
    public void APatchThatDoesNotParseOrLacksAnArrayFailsWithNothingApplied(string text)
    {
        VelmorSDK.MapPatchMode = true;

        Assert.False(new MapPatchProcessor().ApplyPatch(text));

        Assert.Empty(world.City.GridElementStates);
        Assert.NotEmpty(world.Log.Errors);
    }

    /// <summary>
    /// Some JSON readers take "$type" as the class to create. Here it stands on both the root and
    /// the building, and the entry must still apply as a plain building.
    /// </summary>
    [Fact]
    public void TypeMetadataInAPatchMeansNothing()
    {
        VelmorSDK.MapPatchMode = true;
        var text = $"{{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"Buildings\": [{{\"$type\": \"Velmor.City.GridMap\", \"id\": {STATUE}, \"cellPositionX\": 2, \"cellPositionY\": 3, \"command\": \"GD_5_%NEW\"}}], \"Roads\": []}}";

        Assert.True(new MapPatchProcessor().ApplyPatch(text));

        Assert.Equal("GD_5_", Assert.Single(world.City.GridElementStates).InstanceId);
    }

    /// <summary>
    /// Wraps one building in a whole patch. The empty Roads array is needed, because a patch
    /// without it is refused.
    /// </summary>
    private static string Patch(string building) => $"{{\"Buildings\": [{building}], \"Roads\": [], \"Patch version\": 1}}";
}
