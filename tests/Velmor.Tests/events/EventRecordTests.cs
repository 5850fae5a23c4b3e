/*
 * Checks the data behind the events: reading and writing the JSON records, their defaults, the
 * rules for trials and reward levels, the colours, and the step from a reward's type text to an
 * item record. Most tests build a record from JSON or in code and look at the result with no
 * scheduler running. The last two kinds of test need more: a bad reward type is judged by the
 * logged error, and a damaged event list is loaded from disk over a good one to see that the good
 * one stays.
 */
using Velmor.API.SpecialEvents;
using Velmor.Item;
using Velmor.SpecialEvents;

namespace Velmor.Tests.Events;

public class EventRecordTests
{
    [Fact]
    public void AMinimalRecordTakesTheDefaultsOfEveryMember()
    {
        // Members the record does not know, here $type and unknown, must be skipped without an
        // error.
        var pass = SeasonPassEvent.FromJson("""[{ "event_id": 4, "start_timestamp": 10, "end_timestamp": 20, "$type": "x", "unknown": 1 }]""")!.Single();
        // An explicit null for the level counts the same as a missing member and gives the default
        // of 99.
        var collection = CollectionEvent.FromJson("""[{ "event_id": 5, "level_required": null }]""")!.Single();

        Assert.Equal((4, 10, 20), (pass.EventId, pass.StartTimestamp, pass.EndTimestamp));
        // Since these are minimums, a record that leaves them out is closed to players below level
        // 99 and to versions below 99, not open to everyone.
        Assert.Equal((99, 99f), (pass.MinPlayerLevelRequired, pass.MinGameVersion));
        Assert.Equal((99, 99f), (collection.MinPlayerLevelRequired, collection.MinGameVersion));
        Assert.All(
            [pass.RewardTextureId, pass.FreeTimeDuration, pass.RewardLevel, pass.GT_DashboardTextureId, pass.GT_GoldenTicketInButtonTextureId,
             pass.GT_RewardDescrContainerTextureId, pass.DashboardTextureId, pass.HudIconId, pass.HudSlotId, pass.XpTextureId,
             pass.GT_FreeTrialStart, pass.GT_FreeTrialEnd, collection.ButtonIconTextureId, collection.CurrencyTextureId,
             collection.RewardElementId, collection.CharacterId],
            id => Assert.Equal(-1, id));
        Assert.Equal((string.Empty, string.Empty), (pass.TextColorStr, pass.RewardsFileName));
        Assert.Equal(("FFFFFF", 0, string.Empty), (collection.CurrencyTextColor, collection.RewardAmount, collection.RewardType));
        Assert.Null(pass.EventName);
        // A new record carries -1, the same value the status uses for no running event.
        Assert.Equal(-1, new SeasonPassEvent().EventId);
        Assert.False(new SeasonalEventStatus().LeveledUp);
    }

    [Fact]
    public void RecordsWrittenOutReadBackTheSame()
    {
        var pass = new SeasonPassEvent
        {
            EventId = 7, StartTimestamp = 100, EndTimestamp = 200, MinGameVersion = 1.5f, MinPlayerLevelRequired = 3,
            TextColorStr = "A1B2C3", RewardsFileName = "pass.json", GT_GoldenTicketInButtonTextureId = 42, GT_FreeTrialStart = 2, GT_FreeTrialEnd = 5,
            EventName = new Velmor.API.Localization.LanguageEntry { En = "Pass", Fr = "Passe" },
        };
        var back = SeasonPassEvent.FromJson(SeasonPassEvent.ToJson([pass]))!.Single();
        // Comparing the two texts covers each member that gets written. A member missing from the
        // output would be missing from both, so the next checks look at single values.
        Assert.Equal(SeasonPassEvent.ToJson([pass]), SeasonPassEvent.ToJson([back]));
        Assert.Equal((42, "Passe"), (back.GT_GoldenTicketInButtonTextureId, back.EventName!.Fr));
        // The key does not resemble the property's name. A round trip would succeed under any key,
        // so the name used in the JSON is pinned here.
        Assert.Contains("\"gt_texture2_id\":42", SeasonPassEvent.ToJson([pass]), StringComparison.Ordinal);

        var collection = new CollectionEvent { EventId = 8, CurrencyTextColor = "00FF00", RewardElementId = 3101, CharacterId = 9 };
        var collectionBack = CollectionEvent.FromJson(CollectionEvent.ToJson([collection]))!.Single();
        Assert.Equal(CollectionEvent.ToJson([collection]), CollectionEvent.ToJson([collectionBack]));

        // Level 1 is empty on purpose, to show below that its rewards come back as objects with
        // default values and not as null.
        var rewards = SeasonPassEventRewards.FromJson("""{ "eventId": 7, "assignedEvent": "x", "level": { "0": { "experience_required": 10, "free_reward": { "type": "standard", "binId": -1, "value": 50 } }, "1": {} } }""")!;
        var rewardsBack = SeasonPassEventRewards.FromJson(SeasonPassEventRewards.ToJson(rewards))!;
        Assert.Equal(SeasonPassEventRewards.ToJson(rewards), SeasonPassEventRewards.ToJson(rewardsBack));
        // The JSON keys are texts, and they are read as the numbers 0 and 1.
        Assert.Equal([0, 1], rewardsBack.Level!.Keys);
        Assert.Equal(("standard", 50), (rewardsBack.Level[0].FreeReward.Type, rewardsBack.Level[0].FreeReward.Amount));
        Assert.Equal((string.Empty, -1, 0), (rewardsBack.Level[1].GoldenReward.Type, rewardsBack.Level[1].GoldenReward.BinId, rewardsBack.Level[1].ExperienceRequired));
    }

    /// <summary>
    /// A trial needs 0 &lt;= start &lt; end. Equal values make an empty trial, and a start of -1,
    /// the default, means there is none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(0, 1, true)]
    [InlineData(3, 3, false)]
    [InlineData(-1, 4, false)]
    [InlineData(5, 2, false)]
    public void AFreeTrialNeedsAStartFromZeroBeforeItsEnd(int start, int end, bool expected)
    {
        var pass = new SeasonPassEvent { GT_FreeTrialStart = start, GT_FreeTrialEnd = end };
        var data = new SeasonPassEventData();
        // The loaded data has its own HasGoldenTicketFreeTrial, which must agree with that of the
        // record it was loaded from.
        data.LoadEventData(pass);
        Assert.Equal(expected, pass.HasGoldenTicketFreeTrial);
        Assert.Equal(expected, data.HasGoldenTicketFreeTrial);
    }

    [Fact]
    public void ALookupByIdTakesTheFirstRecordWithThatId()
    {
        // Records b and c share id 2, and the earlier one is returned. An id not in the list gives
        // null, and so does a list that is itself null.
        var events = SeasonPassEvent.FromJson("""[{ "event_id": 1, "reward_file_name": "a" }, { "event_id": 2, "reward_file_name": "b" }, { "event_id": 2, "reward_file_name": "c" }]""");
        Assert.Equal("b", BaseEvent.FindById(events, 2)!.RewardsFileName);
        Assert.Null(BaseEvent.FindById(events, 3));
        Assert.Null(BaseEvent.FindById<SeasonPassEvent>(null, 1));
    }

    /// <summary>
    /// With n levels the keys must be exactly 0 to n - 1, in any order. The keys 0 and 2 are two
    /// levels without a 1, and so are 0 and -1. A file with no level member passes, as there is
    /// nothing to have a gap.
    /// </summary>
    [Theory]
    [InlineData("""{ "level": { "0": {}, "1": {}, "2": {} } }""", true)]
    [InlineData("""{ "level": { "1": {}, "0": {} } }""", true)]
    [InlineData("""{ "level": { "0": {}, "2": {} } }""", false)]
    [InlineData("""{ "level": { "1": {}, "2": {} } }""", false)]
    [InlineData("""{ "level": { "0": {}, "-1": {} } }""", false)]
    [InlineData("""{ "eventId": 3 }""", true)]
    public void RewardLevelsMustRunFromZeroWithoutGaps(string json, bool expected) =>
        Assert.Equal(expected, SeasonPassEventRewards.FromJson(json)!.LevelsRunFromZeroWithoutGaps());

    /// <summary>
    /// Digits are read in pairs and divided by 255: 33 is 51, so 0.2, and 80 is 128, so 0.50196. A
    /// fourth pair is the alpha, which is otherwise 1. In the three-digit form each digit is
    /// doubled, so A becomes AA, 170 / 255 = 0.66667. Text that cannot be read gives opaque white.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("33669980", 0.2f, 0.4f, 0.6f, 0.50196f)]
    [InlineData("F0A", 1f, 0f, 0.66667f, 1f)]
    [InlineData("nothex", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    public void ARecordColourIsReadAsAnHtmlColour(string digits, float r, float g, float b, float a)
    {
        var color = EventColors.FromRecordText(digits);
        Assert.Equal(r, color.R, 3);
        Assert.Equal(g, color.G, 3);
        Assert.Equal(b, color.B, 3);
        Assert.Equal(a, color.A, 3);
    }

    [Fact]
    public void DarkerGoesHalfwayToOpaqueBlackAndSaturatedTurnsTheHueAndStrengthensTheColour()
    {
        var color = EventColors.FromRecordText("336699");
        var darker = EventColors.Darker(color);
        Assert.Equal((0.1f, 0.2f, 0.3f, 1f), (MathF.Round(darker.R, 3), MathF.Round(darker.G, 3), MathF.Round(darker.B, 3), darker.A));

        // Hue 0.5833 becomes 0.6417, saturation 0.667 becomes 1, value 0.6 stays.
        var saturated = EventColors.Saturated(color);
        // Hue 0.6417 times 6 is 3.85, which lies between cyan and blue: with full saturation red
        // is 0, green is 0.6 * (1 - 0.85) = 0.09, and blue keeps the value 0.6.
        Assert.Equal((0f, 0.09f, 0.6f, 1f), (MathF.Round(saturated.R, 3), MathF.Round(saturated.G, 3), MathF.Round(saturated.B, 3), saturated.A));

        // The alpha takes part in the blend too: from 0 it goes halfway to black's 1, so a fully
        // transparent colour becomes half visible.
        var translucent = EventColors.Darker(EventColors.FromRecordText("FFFFFF00"));
        Assert.Equal(0.5f, translucent.A, 3);
    }

    /// <summary>
    /// The last two rows show that names of item kinds are matched without regard to case. A
    /// currency type of -1 means that the record is not a currency and that check is skipped.
    /// </summary>
    [Theory]
    [InlineData("standard", ItemType.Currency, 0)]
    [InlineData("premium", ItemType.Currency, 1)]
    [InlineData("event", ItemType.Currency, 3)]
    [InlineData("building", ItemType.Building, -1)]
    [InlineData("booster", ItemType.Booster, -1)]
    [InlineData("SEASONPASSXP", ItemType.SeasonPassXp, -1)]
    [InlineData("LootBox", ItemType.LootBox, -1)]
    public void ARewardTypeTextNamesItsKindOfRecord(string type, ItemType expected, int currencyType)
    {
        var record = new SeasonPassEventData().GetRecordFromReward(new SeasonPassEventReward { Type = type, BinId = 8001, Amount = 3 }, Velmor.Analytics.EarnSource.SeasonPassGolden)!;
        Assert.Equal(expected, (ItemType)record.ItemTypeOrigin);
        // A loot box is always one box: the reward's amount of 3 is not carried over to it.
        Assert.Equal(record is Velmor.Rewards.LootBox ? 1 : 3, record.Amount);
        Assert.Equal(Velmor.Analytics.EarnSource.SeasonPassGolden, record.Source);
        var info = record.GetRecordInfo();
        if (currencyType >= 0)
        {
            Assert.Equal(currencyType, info.GetValue(CurrencyRecord.CURRENCY_TYPE));
        }

        if (record is BuildingRecord building)
        {
            Assert.True(building.Store);
        }

        if (record is Velmor.Rewards.LootBox box)
        {
            Assert.Equal(Velmor.Rewards.BoxKind.Event, box.BoxOrigin);
        }
    }

    /// <summary>
    /// The currency words, unlike the item kinds, must match in case, so Standard names nothing.
    /// Plain numbers are refused as well, although .NET's enum parsing would accept them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Standard")]
    [InlineData("11")]
    [InlineData("-1")]
    [InlineData("gold")]
    public void ARewardTypeThatNamesNoKindGivesNoRecord(string type)
    {
        using var engine = Velmor.Engine.TestEngine.Start();
        using var logs = new Velmor.Tests.Data.LogCapture();
        Assert.Null(new SeasonPassEventData().GetRecordFromReward(new SeasonPassEventReward { Type = type, BinId = 5, Amount = 1 }, Velmor.Analytics.EarnSource.SeasonPassFree));
        // An empty type is what a reward left out of the JSON gets by default, so it gives no
        // record and no message. Text that is present but names no kind is logged as an error.
        Assert.Equal(type.Length > 0, logs.Errors.Any(l => l.Contains("[" + type + "] names no kind", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The three kinds of damage are a text cut off in the middle, an object where a list belongs,
    /// and an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("[{ \"event_id\": 4, ")]
    [InlineData("{ \"event_id\": 4 }")]
    [InlineData("[{ \"event_id\": \"four\" }]")]
    public void AMalformedEventListKeepsTheListLoadedBefore(string damaged)
    {
        using var fixture = new Velmor.Tests.Data.DataFixture(withSampleData: false);
        fixture.WriteChecksummed("seasonal_events.json", "[{ \"event_id\": 1 }, { \"event_id\": 2 }]");
        fixture.WriteChecksummed("collection_events.json", "[{ \"event_id\": 3 }]");
        Velmor.Tests.Data.DataFixture.Run(fixture.Entities.LoadFromDisk());
        Assert.Equal([1, 2], fixture.Entities.SeasonPassEvents!.Select(e => e.EventId));

        // Capturing begins after the good load, so the errors found at the end come from the
        // second load.
        using var logs = new Velmor.Tests.Data.LogCapture();
        fixture.WriteChecksummed("seasonal_events.json", damaged);
        fixture.WriteChecksummed("collection_events.json", damaged);
        Velmor.Tests.Data.DataFixture.Run(fixture.Entities.LoadFromDisk());
        // Both files are damaged, and each list must keep its own earlier records: neither may end
        // up empty, null or partly filled.
        Assert.Equal([1, 2], fixture.Entities.SeasonPassEvents!.Select(e => e.EventId));
        Assert.Equal([3], fixture.Entities.CollectionEvents!.Select(e => e.EventId));
        Assert.Contains(logs.Errors, l => l.Contains("seasonal_events.json -- ", StringComparison.Ordinal));
    }
}
