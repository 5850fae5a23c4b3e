/*
 * Exercises the loads that fill an APIEntities store from JSON files, and what its fields hold
 * when a file is missing, damaged or refused. Tests that touch the disk build a DataFixture, place
 * files through it, pass a load routine to DataFixture.Run and then read the store's fields. A
 * failing load is expected to show up as an error line starting from the file's name, not as an
 * exception, so a LogCapture has to be in place before the load it observes. The outcomes to tell
 * apart are a replaced field, a field set to null and a field left alone, which is why many tests
 * keep a reference from before the load. A smaller second class does the same for the match-3
 * tables after building them with the content tool.
 */
using System.Text;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.API.Moments;
using Velmor.API.Options;
using GameServices = Velmor.SDK.GameServices;

namespace Velmor.Tests.Data.Entities;

public class APIEntitiesTests
{
    /// <summary>
    /// The names expected to give false are read as plain text; the others carry a checksum header
    /// in front of their JSON. The comparison is exact, so a capital letter or a trailing space is
    /// enough to move a name into the checksummed group, where its first five bytes would be
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("settings.json", false)]
    [InlineData("localization.json", false)]
    [InlineData("startFilesNew.json", false)]
    [InlineData("news.json", false)]
    [InlineData("flags.json", false)]
    [InlineData("preset_accounts.json", false)]
    [InlineData("Settings.json", true)]
    [InlineData("FLAGS.json", true)]
    [InlineData("scenes.json", true)]
    [InlineData("custom_options.json", true)]
    [InlineData("settings.json ", true)]
    public void FormatIsDecidedByTheExactName(string name, bool checksummed) => Assert.Equal(checksummed, LocalApi.HasCRC(name));

    [Fact]
    public void LoadFromDiskFillsTheStoreFromTheSampleSet()
    {
        using var fixture = new DataFixture();
        // Puts a name on the list of updated files first, so that the null asserted after the load
        // shows that the load cleared the list.
        LocalApi.AddFileUpdatedFromServer("xpvalues.json");
        var entities = fixture.Entities;
        var frames = DataFixture.Run(entities.LoadFromDisk());

        // Run's result is used as a frame count. The floor of 22 requires the start load to be
        // spread over many steps instead of finishing in one.
        Assert.True(frames >= 22, $"the loads took {frames} frames");
        Assert.Null(LocalApi.FilesUpdatedFromServer);
        Assert.Equal(30, entities.XpValues!.XPtoLevel!.Count);
        // Compares the keys in sequence as text, so the table has to keep numeric order from "1"
        // to "30"; sorted as text, "10" would come before "2".
        Assert.Equal(Enumerable.Range(1, 30).Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), entities.XpValues.XPtoLevel.Keys);
        Assert.All(entities.XpValues.XPtoLevel.Values, v => Assert.True(v > 0));
        Assert.Equal(30, entities.LevelRewardsData!.Count);
        Assert.Equal(250, entities.LevelRewardsData["5"].Standard);
        Assert.Equal("velmor.gems.small", entities.DefaultInAppPurchases!.InAppPurchases![0].ProductIdentifier);
        Assert.Equal("Old town", entities.LocalizationFile!["zone_1_name"].En);
        Assert.Equal("Welcome to Velmor! Let's bake some bread.", entities.Dialogs!.FindDialogStepByIdWithOnlyNumbers("10001")!.Text);
        Assert.Equal(["r1", "r2", "r3", "r4", "r5", "r6"], entities.Narrative!.Select(n => n.Id));
        Assert.Equal(("900006", "900007"), (entities.TutorialData!.Task9SkipTutorial!.PreTappingDialogueStepId, entities.TutorialData.Task9SkipTutorial.PostSkippingDialogueStepId));
        // Follows the id found in the tutorial data into the dialog table, so the two files have
        // to agree with each other and not just parse.
        Assert.Equal("Tap the building under construction.", entities.Dialogs.FindDialogStepByIdWithOnlyNumbers(entities.TutorialData.Task9SkipTutorial.PreTappingDialogueStepId!)!.Text);
        Assert.All(entities.Generic!, g => Assert.Equal(2, g.GenericSteps!.Count));
        Assert.Equal(5, entities.Settings!.Credits!.Items.Count);
        Assert.Equal(1, entities.GetMoment(3002)!.Id);
        Assert.Equal(["1", "2", "3", "4"], entities.ZonesInfoDic!.Keys);
        Assert.Equal(18, entities.PackOffers!.Count);
        Assert.Equal(2, entities.RepairBuildingInfos!.Count);
        Assert.Equal(5003, entities.Exchange![0].ResultId);
        Assert.Equal("UNEDITABLE", entities.Flags!.Uneditable);
        Assert.Equal("Not Visitor Request", entities.Flags.NotVisitorRequest);
        Assert.Equal("bakery_bonus", entities.RewardsGenerator!.Rewards![0].Id);
        Assert.Equal(300, entities.OMeterConfig!.MaxPoints);
        Assert.Equal(["3", "6", "99"], entities.DesiresConfigurations.Keys);
        Assert.Equal([1, 3], entities.SeasonPassEvents!.Select(e => e.EventId));
        Assert.Equal("season_pass_1.json", entities.SeasonPassEvents![0].RewardsFileName);
        Assert.Equal(3101, entities.CollectionEvents!.Single().RewardElementId);

        // Loaded on their own by the downloads, not by the start load.
        Assert.Null(entities.CustomOptions);
        Assert.Null(entities.ElementsInfo);
        DataFixture.Run(entities.LoadCustomOptions());
        DataFixture.Run(entities.LoadElementFile());
        DataFixture.Run(entities.LoadStartFiles());
        DataFixture.Run(entities.LoadInventoryLevels());
        Assert.Equal(7, entities.CustomOptions!.ReferenceLevelWidth);
        Assert.Equal("home, pack, hc, sc, m3", entities.CustomOptions.BankCategoryOrder);
        Assert.Equal(59, entities.ElementsInfo!.Count);
        // Looks up two ids from the custom options in the element table, so both loads above must
        // have run. Single also fails when an id is absent or occurs twice. The expected loot box
        // types are 2 for the collectable reward and 3 for the special order.
        Assert.Equal((2, 3), (entities.ElementsInfo.Single(e => e.Id == entities.CustomOptions.RandomCollectableReward_CollectableId).LootBoxConfigData!.LootBoxType, entities.ElementsInfo.Single(e => e.Id == entities.CustomOptions.SpecialOrder1_LootboxRewardId).LootBoxConfigData!.LootBoxType));
        Assert.Equal("Boulangerie", entities.ElementsInfo.Single(e => e.Id == 2001).LocalizedName!.Fr);
        Assert.Equal(5, entities.ElementsInfo.Single(e => e.Id == 2001).Productionbonus);
        Assert.Equal(2, entities.StartFiles!.Count);
        Assert.Equal([20, 30, 45, 60], entities.InventoryLevels!.Select(l => l.CapacitySlots));
        Assert.True(entities.CustomOptionsFileExists());
    }

    /// <summary>
    /// Checks the sample data itself rather than the loader: an id used in one file must exist in
    /// the file that defines it. Editing a sample file without its counterpart fails here.
    /// </summary>
    [Fact]
    public void ElementIdsAndCrossReferencesOfTheSampleSetAreCoherent()
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        DataFixture.Run(entities.LoadFromDisk());
        DataFixture.Run(entities.LoadElementFile());
        var ids = entities.ElementsInfo!.Select(e => e.Id).ToList();
        // Duplicates are checked on the list, because the hash set built next would merge them
        // silently.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var known = ids.ToHashSet();
        Assert.All(entities.Exchange!, r => Assert.Contains(r.ResultId, known));
        Assert.All(entities.Exchange!.SelectMany(r => r.Requirements!), r => Assert.Contains(r.ItemId, known));
        Assert.All(entities.Moments!, m => Assert.Contains(m.BuildingId, known));
        Assert.All(entities.Narrative!, n => Assert.Contains((int)n.Characterid, known));
        Assert.All(entities.Generic!, g => Assert.Contains((int)g.CharacterId, known));
        Assert.All(entities.RepairBuildingInfos!, r => Assert.Contains((int)r.buildingid, known));
        // A dialog record names its line by a letter and two digits; the line is "r{mission}_s{number}".
        Assert.All(
            entities.Narrative!.SelectMany(n => n.Steps!.Where(s => s.Type == 0).Select(s => (Mission: n.Id![1..], Step: s))),
            x => Assert.NotNull(entities.Dialogs!.FindDialogStep("r" + x.Mission + "_s" + int.Parse(x.Step.Id!.AsSpan(1, 2), System.Globalization.CultureInfo.InvariantCulture))));
        var keys = entities.LocalizationFile!;
        Assert.All(entities.ZonesInfoDic!.Values, z => Assert.True(keys.ContainsKey(z.Name) && keys.ContainsKey(z.Description)));
        Assert.All(entities.PackOffers!, p => Assert.True(keys.ContainsKey(p.NameLocalizationTag!) && keys.ContainsKey(p.DescLocalizationTag!)));
        Assert.True(keys.ContainsKey(entities.OMeterConfig!.ScreenTitleLocKey!));
        Assert.All(["formattimedays", "formattimehours", "formattimeminutes", "formattimeseconds"], k => Assert.NotEmpty(keys[k].En));
        // English has to be filled in for each entry, whatever other languages it holds.
        Assert.All(keys.Values, entry => Assert.NotEmpty(entry.En));
    }

    /// <summary>
    /// Puts each format under the wrong kind of name. settings.json gets a header that nobody
    /// strips, so the parser meets header bytes first. scenes.json gets no header but still loses
    /// five bytes: from [ { "id": 1 the characters up to and including the first quote go, and id":
    /// 1 is no JSON. Both fields stay null and both files are logged.
    /// </summary>
    [Fact]
    public void ANameOnTheSkipListIsParsedFromItsFirstByteAndAnyOtherLosesFive()
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        var entities = fixture.Entities;
        fixture.Write("settings.json", GameDataFile.Encode("""{ "credits": { "speed": 3 } }""", DataFixture.Salt));
        fixture.Write("scenes.json", """[ { "id": 1, "buildingId": 5 } ]""");
        DataFixture.Run(entities.LoadFromDisk());
        Assert.Null(entities.Settings);
        Assert.Null(entities.Moments);
        Assert.Contains(logs.Errors, l => l.Contains("settings.json -- ", StringComparison.Ordinal));
        Assert.Contains(logs.Errors, l => l.Contains("scenes.json -- ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks the length of a checksummed file across its five-byte header. With 0 bytes there is
    /// nothing to decode and the record is null without an error. With 1 to 4 bytes the header is
    /// incomplete and the load fails. With 5 bytes the header is whole and the text after it is
    /// empty, which again gives a null record.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void ShortChecksummedFiles(int length, bool fails)
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        var entities = fixture.Entities;
        // A recognisable earlier record separates the two outcomes: a failed load must leave this
        // very object, while a load that yields null must overwrite it.
        var previous = new CustomOptions { match3MaxLives = 42 };
        entities.CustomOptions = previous;
        fixture.Write("custom_options.json", new byte[length]);
        DataFixture.Run(entities.LoadCustomOptions());
        if (fails)
        {
            Assert.Same(previous, entities.CustomOptions);
            Assert.Contains(logs.Errors, l => l.Contains("custom_options.json -- ", StringComparison.Ordinal));
        }
        else
        {
            Assert.Null(entities.CustomOptions);
            Assert.Empty(logs.Errors);
        }
    }

    /// <summary>
    /// Reloads over a filled store with two broken files and one good one. References taken after
    /// the first load show which fields were replaced.
    /// </summary>
    [Fact]
    public void AFailedFileKeepsItsFieldAndTheSequenceGoesOn()
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        DataFixture.Run(entities.LoadFromDisk());
        var narrative = entities.Narrative;
        var zones = entities.ZonesInfoDic;
        // The step type is a number in the record, so the text "dialog" makes this file fail in
        // the parser although its checksum is right.
        fixture.WriteChecksummed("narrative.json", """[ { "id": "r1", "steps": [ { "type": "dialog" } ] } ]""");
        fixture.WriteChecksummed("zones_info.json", """{ "1": { "name": "renamed" } }""");
        // Each of these characters is one byte in UTF-8. Two bytes are fewer than a header and are
        // no JSON either, so the file fails.
        fixture.Write("xpvalues.json", Encoding.UTF8.GetBytes("\u0001\u0002"));
        var xp = entities.XpValues;
        // The capture starts after the first load, so the two errors counted below belong to the
        // second load alone.
        using var logs = new LogCapture();
        DataFixture.Run(entities.LoadFromDisk());
        Assert.Same(narrative, entities.Narrative);
        Assert.Same(xp, entities.XpValues);
        Assert.NotSame(zones, entities.ZonesInfoDic);
        Assert.Equal("renamed", entities.ZonesInfoDic!["1"].Name);
        Assert.Equal(2, logs.Errors.Count);
        Assert.Contains(logs.Errors, l => l.Contains("narrative.json -- ", StringComparison.Ordinal));
        Assert.Contains(logs.Errors, l => l.Contains("xpvalues.json -- ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows that the checksum is not enforced on reading, and that an exception from the code
    /// receiving a record is contained like a parse error.
    /// </summary>
    [Fact]
    public void AWrongChecksumIsReadLikeAnyOtherAndAFailingReceiverDoesNotStopTheSequence()
    {
        using var fixture = new DataFixture();
        var bytes = File.ReadAllBytes(Path.Combine(fixture.JsonDir, "generic.json"));
        // Flips all bits of the first header byte and leaves the JSON behind it intact. The
        // HasValidCrc assertion proves that the file really is mismatched before the load is
        // tried.
        bytes[0] ^= 0xFF;
        fixture.Write("generic.json", bytes);
        Assert.False(GameDataFile.HasValidCrc(bytes, DataFixture.Salt));
        // Replaces the tutorial load by one that reads and parses normally and then throws in its
        // receiver. The message has to appear in the log under the file's name, and OMeterConfig
        // being filled is taken as the sign that the sequence went on.
        fixture.Entities.SetAreaLoad("tutorial.json", () => EntityFileLoad.Create<string>("tutorial.json", fixture.Entities.GetJSON, t => t, _ => throw new InvalidOperationException("receiver broke")));
        using var logs = new LogCapture();
        DataFixture.Run(fixture.Entities.LoadFromDisk());
        Assert.Equal(9, fixture.Entities.Generic!.Count);
        Assert.Contains(logs.Errors, l => l.Contains("tutorial.json -- receiver broke", StringComparison.Ordinal));
        Assert.NotNull(fixture.Entities.OMeterConfig);
    }

    /// <summary>
    /// A missing file is not an error: its field becomes null and nothing is logged. The desires
    /// map is the exception and keeps a usable value, as do localization texts that are already
    /// loaded.
    /// </summary>
    [Fact]
    public void MissingFilesGiveAbsentRecordsExceptTheDesiresMap()
    {
        using var fixture = new DataFixture();
        var entities = fixture.Entities;
        DataFixture.Run(entities.LoadFromDisk());
        Assert.NotNull(entities.Generic);
        // Empties the folder after a full load, so a null field afterwards means that the second
        // load overwrote it, not that it was never filled.
        foreach (var file in Directory.GetFiles(fixture.JsonDir))
        {
            File.Delete(file);
        }

        using var logs = new LogCapture();
        var texts = entities.LocalizationFile;
        DataFixture.Run(entities.LoadFromDisk());
        Assert.Null(entities.Generic);

        // Without a downloaded copy the texts already loaded stay (on a first start: the packaged table).
        Assert.Same(texts, entities.LocalizationFile);
        // A new store starts out with the shared default map itself, not an equal one, hence the
        // comparison by reference.
        Assert.Same(DefaultData.DEFAULT_DESIRES_CONFIGURATION, new APIEntities().DesiresConfigurations);
        Assert.Equal(["3", "6", "99"], entities.DesiresConfigurations.Keys);
        Assert.Empty(logs.Errors);

        // A second store on the emptied folder has no earlier load to fall back on, so it must
        // still hold the default instance after its start load.
        var fresh = new APIEntities { PersistentDataPath = fixture.Root, RunOnWorker = DataFixture.RunHere, ErrorOutput = TextWriter.Null };
        DataFixture.Run(fresh.LoadFromDisk());
        Assert.Same(DefaultData.DEFAULT_DESIRES_CONFIGURATION, fresh.DesiresConfigurations);
    }

    /// <summary>
    /// Covers the lookup in three states: no list at all gives null, two moments for building 7
    /// give the earlier one in list order (id 2, not 3), and a building without a moment gives
    /// null.
    /// </summary>
    [Fact]
    public void GetMomentTakesTheFirstOfABuilding()
    {
        var entities = new APIEntities();
        Assert.Null(entities.GetMoment(7));
        entities.Moments = [new Moment { Id = 1, BuildingId = 8 }, new Moment { Id = 2, BuildingId = 7 }, new Moment { Id = 3, BuildingId = 7 }];
        Assert.Equal(2, entities.GetMoment(7)!.Id);
        Assert.Null(entities.GetMoment(9));
    }

    /// <summary>
    /// Uses the store's own worker instead of the inline one, to check the split of threads:
    /// parsing happens away from the calling thread, while the language choice is read only on it.
    /// </summary>
    [Fact]
    public void TheRealWorkerPoolParsesOffTheMainThreadAndNeverReadsTheSaveThere()
    {
        using var fixture = new DataFixture();
        var choice = new FakeLanguageChoice { Selected = LanguageCode.fr };
        fixture.UseServices(s => s with { LanguageChoice = choice });
        // RunOnWorker is left unset on purpose here; setting it to DataFixture.RunHere as
        // elsewhere would defeat the thread comparison below.
        var entities = new APIEntities { PersistentDataPath = fixture.Root, ErrorOutput = TextWriter.Null };
        var mainThread = Environment.CurrentManagedThreadId;
        var parseThread = -1;
        DataFixture.Run(entities.LoadJSON(entities.GetJSON, "xpvalues.json", text =>
        {
            parseThread = Environment.CurrentManagedThreadId;
            return Velmor.API.XP.XpValues.FromJson(text);
        }, xp => entities.XpValues = xp));
        Assert.NotEqual(mainThread, parseThread);
        Assert.Equal(30, entities.XpValues!.XPtoLevel!.Count);

        DataFixture.Run(entities.LoadFromDisk());
        Assert.All(choice.ReaderThreads, id => Assert.Equal(mainThread, id));
        // With French selected, the entry carries the French text beside the English one, and the
        // dialog line comes out in French with its #NAME placeholder still unreplaced.
        var entry = entities.LocalizationFile!["zone_1_name"];
        Assert.Equal("Vieille ville", entry.Fr);
        Assert.Equal("Old town", entry.En);
        Assert.Equal("Il nous faut des planches pour la nouvelle zone, #NAME.", entities.Dialogs!.FindDialogStep("r2_s1")!.Text);
    }

    /// <summary>
    /// The accepted form is a bare file name. Separators of both kinds, a rooted path, a drive-like
    /// colon and blank names are refused, and so is any "..", even in the middle of a name as in
    /// a..b.json.
    /// </summary>
    [Theory]
    [InlineData("../custom_options.json")]
    [InlineData("..")]
    [InlineData("sub/rewards.json")]
    [InlineData("sub\\rewards.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a..b.json")]
    [InlineData("c:rewards.json")]
    public void ASeasonPassFileNameThatCouldLeaveItsFolderIsRefused(string name)
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        // Set when the load factory is called. It has to stay false, because the name must be
        // rejected before a path is built from it and handed on.
        var asked = false;
        fixture.Entities.SetSeasonPassRewardsLoad(path =>
        {
            asked = true;
            return EntityFileLoad.Create<string>(path, fixture.Entities.ReadJSONFile, t => t, _ => { });
        });
        DataFixture.Run(fixture.Entities.LoadSeasonalEventRewardFile(name));
        Assert.False(asked);
        Assert.Contains(logs.Errors, l => l.Contains("Season pass rewards file name refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads a good file and then a truncated one through the same receiver. The receiver must not
    /// run for the second, so the map from the first, with levels 3, stays in place.
    /// </summary>
    [Fact]
    public void OnlyASeasonPassRewardsLoadThatSucceededIsHandedOver()
    {
        using var fixture = new DataFixture(withSampleData: false);
        // The rewards live in a subfolder of the JSON folder, which is created before files are
        // written into it.
        Directory.CreateDirectory(Path.Combine(fixture.JsonDir, "SeasonalEventRewards"));
        var handedOver = new List<Dictionary<string, int>>();
        Dictionary<string, int>? held = null;
        fixture.Entities.SetSeasonPassRewardsLoad(path => EntityFileLoad.Create(
            path,
            fixture.Entities.ReadJSONFile,
            text => System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(text),
            rewards =>
            {
                held = rewards;
                if (rewards != null)
                {
                    handedOver.Add(rewards);
                }
            }));

        fixture.Write("SeasonalEventRewards/pass_1.json", """{ "levels": 3 }""");
        DataFixture.Run(fixture.Entities.LoadSeasonalEventRewardFile("pass_1.json"));
        Assert.Single(handedOver);

        // The text breaks off after the colon, so deserializing throws before there is a record to
        // deliver.
        fixture.Write("SeasonalEventRewards/pass_2.json", """{ "levels": """);
        using var logs = new LogCapture();
        DataFixture.Run(fixture.Entities.LoadSeasonalEventRewardFile("pass_2.json"));
        Assert.Single(handedOver);
        Assert.Equal(3, held!["levels"]);
        Assert.Contains(logs.Errors, l => l.Contains("SeasonalEventRewards/pass_2.json -- ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A load registered by file name runs as part of LoadFromDisk. The list records the order in
    /// which the receivers ran, and the leading brace shows that GetJSON had already removed the
    /// header from the tutorial text.
    /// </summary>
    [Fact]
    public void AnAreaLoadTakesItsSlotInTheStartSequence()
    {
        using var fixture = new DataFixture();
        var order = new List<string>();
        fixture.Entities.SetAreaLoad("tutorial.json", () => EntityFileLoad.Create<string>("tutorial.json", fixture.Entities.GetJSON, t => t, t => order.Add("tutorial:" + t!.Trim())));
        fixture.Entities.SetAreaLoad("scripted_scenes.json", () => EntityFileLoad.Create<string>("scripted_scenes.json", fixture.Entities.GetJSON, t => t, _ => order.Add("scripted")));
        DataFixture.Run(fixture.Entities.LoadFromDisk());
        Assert.Equal(2, order.Count);
        Assert.StartsWith("tutorial:{", order[0], StringComparison.Ordinal);
        Assert.Equal("scripted", order[1]);
    }

    /// <summary>
    /// A packaged file behaves differently from a damaged download: when it can't be read, the
    /// field is set to null instead of keeping its value. The empty list assigned beforehand makes
    /// that overwrite visible.
    /// </summary>
    [Fact]
    public void APackagedFileThatCannotBeReadLeavesNoTable()
    {
        using var fixture = new DataFixture(withSampleData: false);
        using var logs = new LogCapture();
        fixture.Entities.PackagedDataPath = () => Path.Combine(fixture.Root, "nowhere");
        fixture.Entities.InventoryLevels = [];
        DataFixture.Run(fixture.Entities.LoadInventoryLevels());
        Assert.Null(fixture.Entities.InventoryLevels);
        Assert.Contains(logs.Errors, l => l.StartsWith("Error loading loading file from streaming assets: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folders are built by appending to the persistent path, which is given here with its
    /// closing slash, so each result has single slashes and ends with one.
    /// </summary>
    [Fact]
    public void FolderNamesFollowThePersistentPath()
    {
        using var services = GameServices.Swap(s => s with { PersistentDataPath = static () => "/data/velmor/" });
        Assert.Equal("/data/velmor/JSON/", LocalApi.JSON_DIR);
        Assert.Equal("/data/velmor/SPINE/", LocalApi.SPINE_DIR);
        Assert.Equal("/data/velmor/Elements/", LocalApi.TEXTURES_DIR);
        Assert.Equal("/data/velmor/JSON/M3Levels/", LocalApi.MATCH3_LEVELS_DIR);
        Assert.Equal("/data/velmor/JSON/SeasonalEventRewards/", LocalApi.SEASON_PASS_EVENT_REWARDS_DIR);
        Assert.Equal(23, LocalApi.RemoteJson.Count);
        // The progress share of 0.15 is divided evenly over the remote files, about 0.0065 for
        // each of the 23. A change in the number of remote files means updating this line and the
        // count above.
        Assert.Equal(0.15f / 23, LocalApi.MaxRemoteJsonProgress / LocalApi.RemoteJson.Count);
    }
}

/// <summary>
/// Builds the match-3 files with the content tool, copies them to where a download would be, and
/// loads them, so the tool's output format and the store's readers are checked against each other.
/// </summary>
public class APIEntitiesMatch3Tests
{
    [Fact]
    public void TheLevelCatalogueAndChecksumListLoadFromTheServedForm()
    {
        using var fixture = new DataFixture(withSampleData: false);
        var served = Path.Combine(fixture.Root, "served");
        var result = Velmor.ContentTool.ContentBuilder.Build(DataFixture.ContentFolder, served, DataFixture.Salt, [new Velmor.ContentTool.Match3LevelsStep()]);
        // Stops here with the tool's own messages if the build fails; otherwise the copies below
        // would fail with a less useful missing-file error.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        File.Copy(Path.Combine(served, "match3Levels.json"), Path.Combine(fixture.JsonDir, "match3Levels.json"));
        File.Copy(Path.Combine(served, "match3ResourceLoader.json"), Path.Combine(fixture.JsonDir, "match3ResourceLoader.json"));

        var entities = fixture.Entities;
        DataFixture.Run(entities.LoadMatch3LevelDatas());
        DataFixture.Run(entities.LoadM3ResourceFile());
        Assert.NotEmpty(entities.Match3LevelDatas!);
        // Several catalogue rows may share one level number, so the checksum list is compared with
        // the number of distinct levels, not with the number of rows.
        Assert.Equal(entities.Match3LevelDatas!.Select(l => l.Match3Level).Distinct().Count(), entities.Match3ResourcesLoader!.Length);

        // Once the catalogue file is gone, a reload has to clear the levels loaded before, as with
        // other missing files.
        File.Delete(Path.Combine(fixture.JsonDir, "match3Levels.json"));
        DataFixture.Run(entities.LoadMatch3LevelDatas());
        Assert.Null(entities.Match3LevelDatas);
    }
}
