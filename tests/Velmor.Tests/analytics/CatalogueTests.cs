/*
 * Checks the helpers that turn amounts, play time, timer results and sources into analytics
 * values, and the full text of the events built from them. The helper tests are mostly pure calls;
 * those that need Preferences or the log start an engine for themselves. The event tests share a
 * FakeEconomy per test, set the player's levels in its profile, call a builder and compare the
 * recorded lines. Parameter names and their order are part of each comparison, so changing either
 * in a builder breaks these tests.
 */
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tests.Data.Economy;
using static Velmor.Data.TimedActionsManager;

namespace Velmor.Tests.Analytics;

/// <summary>The shared functions of the event builders: ranges, buckets, timer results, source mapping, Unix time.</summary>
public sealed class CatalogueHelperTests
{
    /// <summary>
    /// An upper bound belongs to its own range, so 25 gives 10-25 and 26 gives 25-50. The first
    /// bound is the exception: 10 already leaves &lt;10. Negative amounts fall in the lowest range.
    /// </summary>
    [Theory]
    [InlineData(3, "<10")]
    [InlineData(10, "10-25")]
    [InlineData(11, "10-25")]
    [InlineData(25, "10-25")]
    [InlineData(26, "25-50")]
    [InlineData(75, "50-75")]
    [InlineData(76, ">75")]
    [InlineData(-20, "<10")]
    public void AmountsFallInRangesThatHoldTheirUpperBound(int amount, string range) => Assert.Equal(range, Helpers.GetAmountRange(Helpers.RANGE_XP, amount));

    /// <summary>
    /// The same rule holds with other bounds: 4 is below the first one, 5 and 10 both give 5-10,
    /// and 10001 is past the last.
    /// </summary>
    [Theory]
    [InlineData(7, "5-10")]
    [InlineData(5, "5-10")]
    [InlineData(10, "5-10")]
    [InlineData(10001, ">10000")]
    [InlineData(4, "<5")]
    public void TheHardCurrencyRangesStartAtFive(int amount, string range) => Assert.Equal(range, Helpers.GetAmountRange(Helpers.RANGE_HC, amount));

    [Fact]
    public void NoListOrAnEmptyOneGivesTheEmptyText()
    {
        Assert.Equal(string.Empty, Helpers.GetAmountRange([], 7));
        Assert.Equal(string.Empty, Helpers.GetAmountRange(null, 7));
    }

    /// <summary>
    /// Here an upper bound is exclusive, unlike in the amount ranges: 29 seconds are in the first
    /// bucket and 30 in the second. 1209600 seconds are 14 days and 2419200 are 28 days, where the
    /// open-ended bucket begins.
    /// </summary>
    [Theory]
    [InlineData(0, "0s - 30s")]
    [InlineData(29, "0s - 30s")]
    [InlineData(30, "30s - 60s")]
    [InlineData(119, "1m - 2m")]
    [InlineData(86399, "12h - 24h")]
    [InlineData(1209599, "1w - 2w")]
    [InlineData(1209600, "2w - 4w")]
    [InlineData(2419199, "2w - 4w")]
    [InlineData(2419200, "4w - more")]
    public void PlayTimeFallsInTheFirstBucketItIsBelow(int seconds, string bucket)
    {
        using var engine = TestEngine.Start();
        // For zero the key is left unset, so that row also covers a player with no stored play
        // time.
        if (seconds > 0)
        {
            Preferences.SetInt(Helpers.TIME_PLAYED_KEY, seconds);
        }

        Assert.Equal(bucket, Helpers.GetTimePlayedByRangeFormatted());
    }

    /// <summary>
    /// Running out by itself is the one result reported as No; the others give their member name,
    /// and a value without a name gives its number.
    /// </summary>
    [Theory]
    [InlineData(ActionResult.Autocompleted, "No")]
    [InlineData(ActionResult.Incomplete, "Incomplete")]
    [InlineData(ActionResult.SkippedUsingAds, "SkippedUsingAds")]
    [InlineData(ActionResult.SkippedForFree, "SkippedForFree")]
    [InlineData((ActionResult)42, "42")]
    public void ATimerThatRanOutIsNotSpedUpAndEveryOtherEndIsNamed(ActionResult result, string text) =>
        Assert.Equal(text, Helpers.GetSpedUpParameterFromActionResult(result));

    /// <summary>
    /// Triggers without sources of their own, such as ActivityStation, share the general
    /// MissingResources pair, and so does the undefined value 12.
    /// </summary>
    [Theory]
    [InlineData(MissingResourcesTrigger.InventoryUpgrade, SpendSource.MissingResourcesForInventoryUpgrade, EarnSource.MissingResourcesForInventoryUpgrade)]
    [InlineData(MissingResourcesTrigger.BuildingRemove, SpendSource.MissingResourcesForBuildingRemove, EarnSource.MissingResourcesForBuildingRemove)]
    [InlineData(MissingResourcesTrigger.Desire, SpendSource.MissingResourcesForDesire, EarnSource.MissingResourcesForDesire)]
    [InlineData(MissingResourcesTrigger.ActivityStation, SpendSource.MissingResources, EarnSource.MissingResources)]
    [InlineData(MissingResourcesTrigger.LootBoxPurchase, SpendSource.Lootbox, EarnSource.Lootbox)]
    [InlineData(MissingResourcesTrigger.Unknown, SpendSource.MissingResources, EarnSource.MissingResources)]
    [InlineData((MissingResourcesTrigger)12, SpendSource.MissingResources, EarnSource.MissingResources)]
    public void ATriggerNamesTheSourcesOfTheCurrencyBoughtForIt(MissingResourcesTrigger trigger, SpendSource spend, EarnSource earn)
    {
        Assert.Equal(spend, SourceConverter.GetSpendSourceForMissingResources(trigger));
        Assert.Equal(earn, SourceConverter.GetEarnSourceForMissingResources(trigger));
    }

    /// <summary>
    /// The way back is not a full inverse. MissingResources stands for several triggers and cannot
    /// name one, and the BuildingRemove source gives Unknown although its trigger maps to it. An
    /// ordinary purchase source such as BuildingPurchase gives Unknown too.
    /// </summary>
    [Theory]
    [InlineData(SpendSource.MissingResourcesForBuildingPurchase, MissingResourcesTrigger.BuildingPurchase)]
    [InlineData(SpendSource.MissingResourcesForBuildingRemove, MissingResourcesTrigger.Unknown)]
    [InlineData(SpendSource.MissingResources, MissingResourcesTrigger.Unknown)]
    [InlineData(SpendSource.Lootbox, MissingResourcesTrigger.LootBoxPurchase)]
    [InlineData(SpendSource.BuildingPurchase, MissingResourcesTrigger.Unknown)]
    public void ASpendSourceMapsBackToItsTrigger(SpendSource source, MissingResourcesTrigger trigger) =>
        Assert.Equal(trigger, SourceConverter.GetMissingResourcesFromSource(source));

    [Theory]
    [InlineData(0L, "1970-01-01T00:00:00")]
    [InlineData(1767225600L, "2026-01-01T00:00:00")]
    [InlineData(-86400L, "1969-12-31T00:00:00")]
    public void UnixSecondsAreUniversalTime(long seconds, string expected)
    {
        var time = Helpers.ConvertUnixEpochToUTC(seconds);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(expected, time.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
        // The int overload must agree with the long one wherever the number fits, and the range
        // check keeps the cast from cutting it.
        if (seconds is >= int.MinValue and <= int.MaxValue)
        {
            Assert.Equal(time, Helpers.ConvertUnixEpochToUTC((int)seconds));
        }
    }

    /// <summary>
    /// The count lies far beyond the year 9999, the end of DateTime. Only the dates are compared,
    /// so the time of day of the clamped value stays open.
    /// </summary>
    [Fact]
    public void ACountBeyondTheCalendarIsClampedRatherThanThrown() =>
        Assert.Equal(DateTime.MaxValue.Date, Helpers.ConvertUnixEpochToUTC(long.MaxValue).Date);

    [Fact]
    public void AMalformedMissionOptionGivesNoMissionAndIsLoggedOnce()
    {
        using var engine = TestEngine.Start();
        // The caller owns this flag: the first bad option sets it, and the second call sees it set
        // and logs nothing.
        var logged = false;
        Assert.Equal(0, MissionEvents.MissionIdFromOption("tutorial", ref logged));
        Assert.Equal(0, MissionEvents.MissionIdFromOption("tutorial", ref logged));
        Assert.Single(engine.Log.Lines, l => l.Message.Contains("\"tutorial\" is not a letter followed by a number", StringComparison.Ordinal));
        // A flag already set silences only the log; a good option is still read, here as 2.
        Assert.Equal(2, MissionEvents.MissionIdFromOption("r2", ref logged));
        Assert.Equal(0, MissionEvents.MissionIdFromOption(null, ref logged));
    }
}

/// <summary>The events the builders send: names, parameter orders and values.</summary>
public sealed class CatalogueEventTests : IDisposable
{
    /// <summary>
    /// One economy per test object supplies the profile that the builders read and collects the
    /// events they send.
    /// </summary>
    private readonly FakeEconomy game = new();

    public CatalogueEventTests()
    {
        // These two numbers come back as playerLevel=4 and match3Level=12 in the expected lines
        // below.
        game.Profile.Stats.PlayerLevel = 4;
        game.Profile.Match3Data.Level.CurrentLevel = 12;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void CurrencyEventsCarryTheAmountItsRangeTheLevelAndTheSourceInThatOrder()
    {
        CurrencyEvents.EarnSoft(EarnSource.DailyBonus, 120);
        CurrencyEvents.SpendHard(SpendSource.SkinCards, 30);
        CurrencyEvents.ResetSpecial(SpendSource.CollectionEventEnd, 70);
        // The lost experience keeps its minus sign in the amount and lands in the lowest range.
        StatEvents.EarnXP(EarnSource.Mission, -20);

        Assert.Equal(
            [
                "earnSoft amount=120,amountRange=100-250,playerLevel=4,softEarnSource=DailyBonus",
                "spentHard amount=30,amountRange=25-50,playerLevel=4,hardSpendSource=SkinCards",
                "resetSpecial amountSubtracted=70,amountRange=50-100,playerLevel=4,specialResetSource=CollectionEventEnd",
                "earnXP amount=-20,amountRange=<10,playerLevel=4,xpEarnSource=Mission",
            ],
            game.Events);
    }

    [Fact]
    public void ASourceOutsideItsMembersIsSentInDecimal()
    {
        // 99 names no member, so the event carries the number rather than being dropped.
        CurrencyEvents.EarnHard((EarnSource)99, 5);
        Assert.Equal("earnHard amount=5,amountRange=5-10,playerLevel=4,hardEarnSource=99", Assert.Single(game.Events));
    }

    [Fact]
    public void MissingRecordsGiveTheQuestionMarkAndTheNormalDifficulty()
    {
        // A price in hard currency fills hardAmount, leaves softAmount at 0 and sets isPremium to
        // 1. No building record exists for either id, so both names become a question mark.
        MapEvents.OnUpgradeBuilding(1201, 1202, Currency.CreateCurrency(40, CurrencyType.Hard, string.Empty));
        // The level in the event is the argument 77, not the 12 of the profile; with no record for
        // it, the difficulty falls back to Normal.
        ProgressionEvents.OnMatch3LevelLoss(77, 10, 3, 1, 2);

        Assert.Equal(
            [
                "purchaseDecoration elementId=1201,elementName=?,upgradeElementId=1202,upgradeElementName=?,softAmount=0,hardAmount=40,isPremium=1,playerLevel=4,match3Level=12,totalTimePlayed=0s - 30s",
                "loseMatch3Level streak=2,difficulty=Normal,movementAmount=10,extraMovesPurchased=1,longestMatchSequence=3,livesAmount=0,playerLevel=4,match3Level=77,totalTimePlayed=0s - 30s,match3Ometer=0",
            ],
            game.Events);
    }

    /// <summary>
    /// The start event is given its difficulty by the caller, and its texts are its own: SuperHard
    /// is written with a space, and the values 0 and 4 give an empty text, not Normal.
    /// </summary>
    [Theory]
    [InlineData(Velmor.Match3.Difficulty.Normal, "Normal")]
    [InlineData(Velmor.Match3.Difficulty.Hard, "Hard")]
    [InlineData(Velmor.Match3.Difficulty.SuperHard, "Super Hard")]
    [InlineData((Velmor.Match3.Difficulty)0, "")]
    [InlineData((Velmor.Match3.Difficulty)4, "")]
    public void TheLevelStartNamesItsOwnDifficultyTable(Velmor.Match3.Difficulty difficulty, string text)
    {
        FeatureEvents.OnMatch3LevelStart(9, difficulty);
        Assert.Equal($"startMatch3Level difficulty={text},playerLevel=4,match3Level=9,match3Ometer=0", Assert.Single(game.Events));
    }

    [Fact]
    public void OnlyADeletionByThePlayerReportsRemovedItems()
    {
        // Items used up in crafting are removed as well, but the source decides, and only
        // InventoryDeletion is reported.
        ItemEvents.OnItemRemoved(SpendSource.ItemCrafting, 5, 2);
        Assert.Empty(game.Events);
        ItemEvents.OnItemRemoved(SpendSource.InventoryDeletion, 5, 2);
        Assert.Equal("itemDelete elementName=?,elementId=5,amount=2,playerLevel=4,totalTimePlayed=0s - 30s", Assert.Single(game.Events));
    }

    [Fact]
    public void ALootBoxReportsEachSkinCardInRewardOrderBeforeItsOpening()
    {
        // The currency between the two cards shows that it gets no event of its own: two cards and
        // the opening make three events.
        var box = new LootBox(930, [new SkinRecord(EarnSource.Unknown, 8001, 2), new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 50), new SkinRecord(EarnSource.Unknown, 8002, 1)], LootBoxRarity.Common, BoxKind.Video);

        FeatureEvents.OnLootBoxOpen(box);

        Assert.Equal(3, game.Events.Count);
        Assert.StartsWith("gainSkinCardFromLootBox amount=2,lootBoxName=?,elementId=8001,elementName=?,characterName=?,", game.Events[0], StringComparison.Ordinal);
        Assert.StartsWith("gainSkinCardFromLootBox amount=1,lootBoxName=?,elementId=8002,", game.Events[1], StringComparison.Ordinal);
        // The reward list in the event is each record's text in brackets, the currency included.
        // It is built from the records here, so the test fixes the joining and not the wording of
        // a record.
        var items = string.Concat(box.LootItems.Select(r => "[" + r + "]"));
        Assert.Equal($"openLootBox elementId=930,elementName=?,openSource=Video,rewardedItems={items},playerLevel=4,match3Level=12", game.Events[2]);
    }

    [Fact]
    public void AMomentsCompletionIsSentUnderItsStartsNameWithTheSoftReward()
    {
        FeatureEvents.OnSceneCompleted(300, 2, Currency.CreateCurrency(80, CurrencyType.Soft, string.Empty));
        // The amount field is for soft currency alone, so a hard reward is sent as 0, the same as
        // no reward.
        FeatureEvents.OnSceneCompleted(300, 2, Currency.CreateCurrency(80, CurrencyType.Hard, string.Empty));
        FeatureEvents.OnSceneCompleted(300, 2, null);
        // The pattern covers the whole line and captures only the amount. A line that does not
        // match gives an empty text, so a wrong name or order fails the comparison as well.
        Assert.Equal(
            ["80", "0", "0"],
            game.Events.Select(e => System.Text.RegularExpressions.Regex.Match(e, "^sceneStarted sceneName=\\?,characterAmount=2,earnSoftAmount=([0-9]+),playerLevel=4,match3Level=12$").Groups[1].Value));
    }

    [Fact]
    public void ABuilderThatFailsIsLoggedAndTheGameActionGoesOn()
    {
        // No engine runs in this class, so the test attaches its own sink to read the log.
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        try
        {
            // From here the builders read a save that throws. The using ends with the try block,
            // so the earlier economy is back before the sink is removed.
            using var broken = new BrokenSave();
            var wallet = new Wallet();
            // Adding money also sends earnSoft. The builder fails on the save, yet the 10 must
            // arrive in the wallet and the exception must end in the log.
            wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(10, CurrencyType.Soft, string.Empty));
            Assert.Equal(10, wallet.GetCurrency(CurrencyType.Soft).Amount);
            Assert.Empty(game.Events);
            Assert.True(log.Contains("The analytics event earnSoft could not be built: InvalidOperationException: the save is gone"));
        }
        finally
        {
            PlatformLog.RemoveSink(log);
        }
    }

    /// <summary>An economy whose save cannot be read.</summary>
    private sealed class BrokenSave : EconomyServices, IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor replaces Current, so it captures the economy
        /// of the test. Reading it any later would capture this object itself.
        /// </summary>
        private readonly EconomyServices previous = Current;

        public BrokenSave() => Current = this;

        /// <summary>
        /// The failure comes on reading the property, inside the builder, and not when the economy
        /// is installed.
        /// </summary>
        public override Velmor.Data.ProfileData? Save => throw new InvalidOperationException("the save is gone");

        public void Dispose() => Current = previous;
    }
}
