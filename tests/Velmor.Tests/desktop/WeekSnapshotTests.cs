/*
 * Compares snapshots of a game taken before and after time away, and checks how a snapshot is
 * built from a save and stored as JSON. Differences takes the later snapshot and the seconds away
 * and returns one sentence per problem, so an empty list means the day resumed well. The tests
 * build small snapshots through one helper and change a single aspect at a time. Two helpers of
 * the week run, for the day number and for a second device, are tested here as well.
 */
using Velmor.Data;
using Velmor.Desktop.Checks;

namespace Velmor.Tests.Desktop;

/// <summary>The week run's check that a day starts as the day before ended, with the timers run on for the time away.</summary>
public sealed class WeekSnapshotTests
{
    /// <summary>
    /// Seconds in a day, the unit of the game times and timer ends below.
    /// </summary>
    private const double DAY = 86_400;

    /// <summary>
    /// Arguments left out give a healthy state: 900 soft currency, no timers and 5 of 5 lives. A
    /// timer's end is a point on the game's clock, not a duration, and its id must be unique
    /// because it becomes a dictionary key.
    /// </summary>
    private static WeekSnapshot Snapshot(double time, (string Key, string Value)[]? facts = null, (int Id, int Origin, double End)[]? timers = null, int lives = 5, int cheatMinutes = 0) => new()
    {
        GameTime = time,
        Facts = new SortedDictionary<string, string>((facts ?? [("wallet.Soft", "900")]).ToDictionary(f => f.Key, f => f.Value), StringComparer.Ordinal),
        TimerEnds = new SortedDictionary<int, double>((timers ?? []).ToDictionary(t => t.Id, t => t.End)),
        TimerOrigins = new SortedDictionary<int, int>((timers ?? []).ToDictionary(t => t.Id, t => t.Origin)),
        Lives = lives,
        MaxLives = 5,
        CheatMinutes = cheatMinutes,
    };

    /// <summary>
    /// Seen from time 1000, timer 7 runs out during the day away and may vanish. Timer 8 ends at
    /// 260200, so 172800 s are still to go a day later and it must be accounted for.
    /// </summary>
    private static readonly (int, int, double)[] Running = [(7, 14, 1300), (8, 13, 1000 + (3 * DAY))];

    /// <summary>
    /// Each row holds a name, the later snapshot and the exact problems expected. A timer may
    /// return under a new id if its origin and end match. The cheat widens that: 1440 minutes are
    /// 86400 s, so an end moved from 260200 to 346600 is accepted, while 120 s more is reported
    /// with 259320 s to go. A timer that keeps its id gets no such allowance in the row without a
    /// cheat.
    /// </summary>
    public static TheoryData<string, WeekSnapshot, string[]> Days => new()
    {
        { "all there, a day on", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (8, 13, 1000 + (3 * DAY))]), [] },
        { "a coin lost", Snapshot(1000 + DAY, [("wallet.Soft", "850")], Running), ["wallet.Soft was 900, is 850"] },
        { "a fact gone and one new", Snapshot(1000 + DAY, [("wallet.Hard", "3")], Running), ["wallet.Soft (900) is gone", "wallet.Hard (3) appeared"] },
        { "the clock did not move", Snapshot(1100, timers: Running), ["the game's clock moved 100 s, not the 86400 s away"] },
        { "a timer that ends later lost", Snapshot(1000 + DAY, timers: [(7, 14, 1300)]), ["timer 8 of origin 13 with 172800 s to go is gone"] },
        { "a timer restarted", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (8, 13, 1000 + (4 * DAY))]), ["timer 8 ended at 260200 s, now at 346600 s"] },
        { "a finished timer claimed and gone", Snapshot(1000 + DAY, timers: [(8, 13, 1000 + (3 * DAY))]), [] },
        { "its owner made it anew with the same end", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (9, 13, 1000 + (3 * DAY))]), [] },
        { "fitted again to an event's end the QA cheat moved away", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (9, 13, 1000 + (4 * DAY))], cheatMinutes: 1440), [] },
        { "fitted again, later than the cheat explains", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (9, 13, 1000 + (4 * DAY) + 120)], cheatMinutes: 1440), ["timer 8 of origin 13 with 172800 s to go is gone (its origin runs 9 with 259320 s now)"] },
        { "made anew by another owner", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (9, 10, 1000 + (3 * DAY))]), ["timer 8 of origin 13 with 172800 s to go is gone"] },

        // Ids are drawn anew at every start: one freed by a timer made again elsewhere may go to another owner's timer.
        { "its id taken by another owner's timer, it made anew", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (8, 20, 1000 + DAY + 3600), (9, 13, 1000 + (4 * DAY))], cheatMinutes: 1440), [] },
        { "its id taken by another owner's timer, it lost", Snapshot(1000 + DAY, timers: [(7, 14, 1300), (8, 20, 1000 + DAY + 3600)]), ["timer 8 of origin 13 with 172800 s to go is gone"] },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void ADayResumesWhenEverythingIsThereAndTheTimersRanOn(string day, WeekSnapshot after, string[] problems)
    {
        var before = Snapshot(1000, timers: Running);
        // Order and wording both count. The row's name and the actual problems go into the
        // message, since a bare true or false would not tell what differed.
        Assert.True(problems.SequenceEqual(before.Differences(after, DAY)), day + ": " + string.Join("; ", before.Differences(after, DAY)));
    }

    [Fact]
    public void LivesShortBeforeADayAwayMustBeFullAfterIt()
    {
        // Three of five lives must have refilled after a whole day; four is still reported
        // although it is more than before.
        var before = Snapshot(1000, lives: 3);
        Assert.Empty(before.Differences(Snapshot(1000 + DAY), DAY));
        Assert.Equal(["4 of 5 lives after 86400 s away"], before.Differences(Snapshot(1000 + DAY, lives: 4), DAY));
    }

    [Fact]
    public void TheFactsOfASaveNameItsWalletItsCityAndItsEvents()
    {
        using var engine = Velmor.Engine.TestEngine.Start();
        var save = new ProfileData();
        save.Wallet.SetCurrencies([Velmor.Economy.Currency.CreateCurrency(900, Velmor.Economy.CurrencyType.Soft, string.Empty)]);
        save.Inventory.Add(new Velmor.Item.ItemRecord { ID = 5001, Amount = 2 });
        // A second record of the same item: the facts add amounts by id, so 2 and 1 become "3".
        save.Inventory.Add(new Velmor.Item.ItemRecord { ID = 5001, Amount = 1 });
        save.City.GridElementStates.Add(new Velmor.City.GridElementState(1004, "USR_1_") { CellPositionX = 19, CellPositionY = 13 });
        save.SeasonPassEventStatus.EventLevel = 2;
        // Added in descending order on purpose: the fact lists them sorted, so the same missions
        // in another order do not count as a change.
        save.FinishedMissions.AddRange([2, 1]);
        save.UnlockedZones.AddRange([2, 1]);
        save.ClaimedFacebookLogin = true;
        save.ProcessedPurchaseIds.Add("local-000001");

        var facts = WeekSnapshot.FactsOf(save);

        Assert.Equal("900", facts["wallet.Soft"]);
        Assert.Equal("3", facts["inventory.5001"]);
        // The key joins element id and cell, and the value is a count, so a moved building shows
        // up as one fact gone and one new.
        Assert.Equal("1", facts["city.1004@19,13"]);
        Assert.Equal("2", facts["pass.level"]);
        Assert.Equal("1,2", facts["missions.finished"]);
        Assert.Equal("1,2", facts["zones.unlocked"]);
        Assert.Equal("True", facts["social.claimed"]);
        Assert.Equal("1", facts["purchases.processed"]);
    }

    /// <summary>
    /// Only 1 to 7 are days of the week run. Empty text, a number past the end and a word all fall
    /// back to day 1.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("3", 3)]
    [InlineData("7", 7)]
    [InlineData("8", 1)]
    [InlineData("two", 1)]
    public void TheDayComesFromItsVariable(string text, int day) => Assert.Equal(day, WeekRunScene.DayOf(text));

    [Fact]
    public void ASnapshotMakesTheRoundTripAndAFileThatIsNoneReadsAsNone()
    {
        var before = Snapshot(1000, timers: [(8, 13, 5000)]);
        var read = WeekSnapshot.FromJson(before.ToJson())!;
        // With zero seconds away, the clock and the timer ends have to come back unchanged.
        Assert.Empty(before.Differences(read, 0));
        // Compared directly, so the test does not depend on Differences to notice a changed
        // origin.
        Assert.Equal(before.TimerOrigins, read.TimerOrigins);
        // Unreadable text gives null and not an exception, so a damaged file counts as no
        // snapshot.
        Assert.Null(WeekSnapshot.FromJson("{not json"));
    }

    [Fact]
    public void ASecondDeviceMustShowTheFirstDevicesCityWalletAndStoryButNotItsTimersOrBonusDay()
    {
        var first = new Dictionary<string, string> { ["city.1004@19,13"] = "1", ["wallet.Soft"] = "900", ["missions.finished"] = "1", ["pass.level"] = "1" };
        // The second device may have another pass level; the copy differs in that alone and no
        // problem is reported.
        Assert.Empty(WeekRunScene.DifferencesOnAnotherDevice(first, new Dictionary<string, string>(first) { ["pass.level"] = "0" }));
        // Problems with the first device's facts come first, then what only the second one has.
        // The pass level is missing on the second device here and still goes unmentioned.
        Assert.Equal(
            ["city.1004@19,13 (1) is missing", "wallet.Soft is 850, not 900", "city.2001@8,12 (1) is not in the first device's city"],
            WeekRunScene.DifferencesOnAnotherDevice(first, new Dictionary<string, string> { ["city.2001@8,12"] = "1", ["wallet.Soft"] = "850", ["missions.finished"] = "1" }));
    }
}
