/*
 * Drives the scheduler that starts, watches and ends season pass and collection events against the
 * server time. A test puts records into world.Entities, calls StartScheduler, moves time on with
 * world.Run or single frames, and then reads ActiveEventsIds and the managers' current ids, where
 * -1 means no event. Start and finish overrides keep their event id and remaining seconds in
 * Preferences, which is how a countdown survives RestartScheduler. A level up, or a direct call of
 * InitializeAndStartEvents, runs a new scheduling pass over the records.
 */
using Velmor.API.SpecialEvents;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.LiveEventsWorld;

namespace Velmor.Tests.Events;

public class ActiveEventsManagerTests
{
    /// <summary>
    /// The window includes its start and excludes its end: 0 to 100 starts, while -500 to 0 is
    /// already over. In the last row the end, 10, comes before the start, 50, so no moment lies
    /// inside the window.
    /// </summary>
    [Theory]
    // start and end relative to the server time, whether the pass starts at once
    [InlineData(0, 100, true)]
    [InlineData(-500, 1, true)]
    [InlineData(-500, 0, false)]
    [InlineData(-500, -1, false)]
    [InlineData(0, 0, false)]
    [InlineData(50, 10, false)]
    public void ARecordStartsAtOnceWhenItsWindowHoldsTheServerTime(int start, int end, bool starts)
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now + start, Now + end)];
        world.Entities.CollectionEvents = [Collection(2, Now + start, Now + end)];
        var scheduler = world.StartScheduler();

        Assert.Equal(starts ? new[] { 1, 2 } : [], scheduler.ActiveEventsIds);
        Assert.Equal(starts ? 1 : -1, scheduler.SeasonPassEventsManager.CurrentEventId);
        Assert.Equal(starts ? 2 : -1, scheduler.CollectionEventsManager.CurrentEventId);

        // Nothing becomes of the record later either.
        world.Run(200, 10f);
        // The two rows that start end after 100 seconds and 1 second, both before 200, so the list
        // is expected to be empty here in every row. For the last row this shows that reaching the
        // start at 50 does not bring the record to life.
        Assert.Equal(starts && end > 200 ? new[] { 1, 2 } : [], scheduler.ActiveEventsIds);
    }

    /// <summary>
    /// The limit for watching a record is strict: 86,399 seconds ahead is under a day and gets a
    /// watch, exactly 86,400 does not.
    /// </summary>
    [Theory]
    [InlineData(86_399, true)]
    [InlineData(86_400, false)]
    public void ARecordDueWithinADayIsWatchedAndStartsWhenItsTimeComes(int startsIn, bool watched)
    {
        using var world = new LiveEventsWorld();
        var now = Now;
        world.Entities.SeasonPassEvents = [Pass(1, now + startsIn, now + 200_000)];
        var scheduler = world.StartScheduler();
        Assert.Empty(scheduler.ActiveEventsIds);

        // Steps of 60 seconds cover the long wait and stop about 100 seconds before the start. The
        // 170 one-second steps that follow carry the clock about 70 seconds past it, so a watch
        // has had time to act.
        world.Run(startsIn - 100, 60f);
        Assert.Empty(scheduler.ActiveEventsIds);
        world.Run(170, 1f);
        Assert.Equal(watched ? new[] { 1 } : [], scheduler.ActiveEventsIds);

        // Missed by the watch, it is found by the next scheduling pass.
        scheduler.InitializeAndStartEvents();
        world.Engine.Frames(2);
        Assert.Equal([1], scheduler.ActiveEventsIds);
    }

    [Fact]
    public void OnlyTheFirstEligibleRecordOfAKindStarts()
    {
        using var world = new LiveEventsWorld();
        // Record 7 comes first but asks for level 50, so it is passed over. Records 1 and 2 are
        // both eligible, and the earlier one in the list wins.
        world.Entities.SeasonPassEvents = [Pass(7, Now - 10, Now + 100, level: 50), Pass(1, Now - 10, Now + 100), Pass(2, Now - 10, Now + 100)];
        var scheduler = world.StartScheduler();
        Assert.Equal([1], scheduler.ActiveEventsIds);
        Assert.Equal(1, world.Data.SeasonPassEventStatus.CurrentEventId);
    }

    [Fact]
    public void ASecondPassDueWhileOneRunsWaitsForTheNextSchedulingPassAfterTheEnd()
    {
        using var world = new LiveEventsWorld();
        var now = Now;
        // Pass 2 falls due at 3600 seconds, while pass 1 still runs until 7200. The run below
        // lasts 10,800 seconds, so it goes past both moments while pass 2's own window is still
        // open.
        world.Entities.SeasonPassEvents = [Pass(1, now - 10, now + 7200), Pass(2, now + 3600, now + 100_000)];
        var scheduler = world.StartScheduler();
        Assert.Equal([1], scheduler.ActiveEventsIds);

        world.Run(3 * 3600, 30f);
        Assert.Empty(scheduler.ActiveEventsIds);
        Assert.Equal(-1, scheduler.SeasonPassEventsManager.CurrentEventId);

        // The end of pass 1 does not look for a successor. The level up triggers the scheduling
        // pass that finds pass 2.
        GameEvents.TriggerOnLevelUp();
        world.Engine.Frames(2);
        Assert.Equal([2], scheduler.ActiveEventsIds);
    }

    /// <summary>
    /// For an immediate start both -1 and 0 count as no event, while 5 blocks it. Only -1 lets a
    /// watch bring in the later record.
    /// </summary>
    [Theory]
    // the current id given to the start test, whether an immediate start is allowed, whether the armed watch starts the record
    [InlineData(-1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(5, false, false)]
    public void TheEmptyRecordCountsAsNoEventForStartsAndWatches(int currentId, bool startsNow, bool watchStarts)
    {
        using var world = new LiveEventsWorld();
        var now = Now;
        var soon = Pass(1, now + 30, now + 1000);
        world.Entities.SeasonPassEvents = [soon];
        var scheduler = world.StartScheduler();
        Assert.Empty(scheduler.ActiveEventsIds);
        // StartScheduler has already armed a watch for the record due in 30 seconds. Stopping it
        // leaves the CanStartEvent call below as the only thing that can start the record.
        scheduler.StopAllCoroutines();

        Assert.Equal(startsNow, scheduler.CanStartEvent(currentId, now, Pass(3, now, now + 10)));
        // The answer is false in each row because the record is not due yet, but with a current id
        // of -1 the call also arms a watch as a side effect. The 40 seconds that follow go past
        // its start at 30.
        Assert.False(scheduler.CanStartEvent(currentId, now, soon));
        world.Run(40, 1f);
        Assert.Equal(watchStarts ? new[] { 1 } : [], scheduler.ActiveEventsIds);
    }

    [Fact]
    public void PlayerLevelAndGameVersionGateARecordAndALevelUpTriesAgain()
    {
        using var world = new LiveEventsWorld();
        var now = Now;
        // This record stands first and its window is open, yet its minimum version of 2 keeps it
        // out both before and after the level up, so the search has to go on to record 1.
        var tooNew = Pass(9, now - 5, now + 1000);
        tooNew.MinGameVersion = 2f;
        world.Entities.SeasonPassEvents = [tooNew, Pass(1, now - 5, now + 1000, level: 3)];
        var scheduler = world.StartScheduler();
        Assert.Empty(scheduler.ActiveEventsIds);

        // A level equal to the minimum is enough: 3 meets 3.
        world.Data.Stats.PlayerLevel = 3;
        GameEvents.TriggerOnLevelUp();
        world.Engine.Frames(2);
        Assert.Equal([1], scheduler.ActiveEventsIds);
    }

    [Fact]
    public void AStartOverrideOfZeroSecondsStartsAtOnceAndOfTenSecondsCountsDownAcrossARestart()
    {
        using var world = new LiveEventsWorld();
        // Both starts lie 500,000 seconds ahead, far beyond the one-day watch limit, so only an
        // override can start these events within the test.
        world.Entities.SeasonPassEvents = [Pass(1, Now + 500_000, Now + 900_000)];
        world.Entities.CollectionEvents = [Collection(2, Now + 500_000, Now + 900_000)];
        var scheduler = world.StartScheduler();

        scheduler.StartEventInSeconds(2, 0);
        world.Engine.Frames(2);
        Assert.Equal([2], scheduler.ActiveEventsIds);
        Assert.Equal(0, Preferences.GetInt(ActiveEventsManager.PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID));

        scheduler.StartEventInSeconds(1, 10);
        var counts = new List<int>();
        // The value is read before each one-second step, which gives 10, 9, 8, 7. The fourth step
        // still runs after the last reading, so about 6 seconds remain at the restart.
        for (var second = 0; second < 4; second++)
        {
            counts.Add(Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME));
            world.Engine.Step(1f);
        }

        Assert.Equal([10, 9, 8, 7], counts);
        Assert.Equal(1, Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID));

        scheduler = world.RestartScheduler();
        Assert.DoesNotContain(1, scheduler.ActiveEventsIds);
        // Five of the 6 remaining seconds pass without a start, and the next two go over the mark.
        // A countdown that began again from 10 would still be waiting then.
        world.Run(5, 1f);
        Assert.DoesNotContain(1, scheduler.ActiveEventsIds);
        world.Run(2, 1f);
        Assert.Contains(1, scheduler.ActiveEventsIds);
        // Both keys must be back at 0 once the event has started, or the next launch would find an
        // override still pending.
        Assert.Equal(0, Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID));
        Assert.Equal(0, Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME));
    }

    [Fact]
    public void APendingStartOverrideForAnIdNoListHoldsClearsItsKeysAndSchedulesNormally()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now - 10, Now + 1000)];
        // The keys are written before the scheduler starts because it looks for a pending override
        // as it starts. No record has id 44, so the 30 seconds must not hold up record 1.
        Preferences.SetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID, 44);
        Preferences.SetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME, 30);
        var scheduler = world.StartScheduler();
        Assert.Equal([1], scheduler.ActiveEventsIds);
        Assert.Equal((0, 0), (Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID), Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME)));
    }

    [Fact]
    public void AFinishOverrideOfZeroSecondsFinishesAtOnceAndOfTenSecondsSurvivesARestart()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now - 10, Now + 900_000)];
        world.Entities.CollectionEvents = [Collection(2, Now - 10, Now + 900_000)];
        var scheduler = world.StartScheduler();
        Assert.Equal([1, 2], scheduler.ActiveEventsIds);

        scheduler.FinishEventInSeconds(2, 0);
        world.Engine.Frames(1);
        Assert.Equal([1], scheduler.ActiveEventsIds);
        Assert.Equal(0, Preferences.GetInt(ActiveEventsManager.PREFS_COLLECTION_EVENT_FINISH_CHEAT_REMAINING_TIME));

        scheduler.FinishEventInSeconds(1, 10);
        // Three of the 10 seconds pass, so 7 are stored when the scheduler restarts.
        world.Run(3, 1f);
        Assert.Equal(7, Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_FINISH_CHEAT_REMAINING_TIME));

        // The next launch starts the pass again and resumes the countdown instead of watching the real end.
        scheduler = world.RestartScheduler();
        Assert.Contains(1, scheduler.ActiveEventsIds);
        // Six of the stored 7 seconds leave the pass running, and two more end it, although the
        // record's own end is still almost 900,000 seconds away.
        world.Run(6, 1f);
        Assert.Contains(1, scheduler.ActiveEventsIds);
        world.Run(2, 1f);
        Assert.DoesNotContain(1, scheduler.ActiveEventsIds);
        Assert.Equal(-1, world.Data.SeasonPassEventStatus.CurrentEventId);
    }

    [Fact]
    public void OverridesForAnUnknownIdDoNothing()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now - 10, Now + 1000)];
        var scheduler = world.StartScheduler();
        // Id 99 is in neither list. The running pass must stay as it is, and no start key may be
        // left behind for a later launch to pick up.
        scheduler.StartEventInSeconds(99, 0);
        scheduler.FinishEventInSeconds(99, 0);
        world.Engine.Frames(2);
        Assert.Equal([1], scheduler.ActiveEventsIds);
        Assert.Equal(0, Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID));
    }

    [Fact]
    public void RemainingTimeIsTruncatedTowardZeroAndMinusOneForAnIdThatDoesNotRun()
    {
        using var world = new LiveEventsWorld();
        var now = Now;
        world.Entities.SeasonPassEvents = [Pass(1, now - 10, now + 100)];
        world.Entities.CollectionEvents = [Collection(2, now - 10, now + 3600)];
        var scheduler = world.StartScheduler();

        // The server time carries a fraction, and the cast to long drops the fraction of the
        // difference.
        Assert.Equal((long)((now + 100) - ServerNowExact), scheduler.GetEventRemainingTimeByEventID(1));
        Assert.Equal(-1, scheduler.GetEventRemainingTimeByEventID(3));
        // -1 is also the managers' value for no current event, so asking for it must not match an
        // idle manager.
        Assert.Equal(-1, scheduler.GetEventRemainingTimeByEventID(-1));

        // The clock moves on without a frame: the end watch has not seen it yet.
        world.Engine.Clock.Advance((now + 100 + 90.5) - ServerNowExact);
        Assert.Equal(-90, scheduler.GetEventRemainingTimeByEventID(1));
        Assert.Equal(3409, scheduler.GetEventRemainingTimeByEventID(2));
    }

    [Fact]
    public void ColoursComeFromTheSeasonPassRecordFirstThenTheCollectionRecord()
    {
        using var world = new LiveEventsWorld();
        var pass = Pass(1, 0, 10);
        pass.TextColorStr = "FF0000";
        // Id 1 is in both lists on purpose: the pass's red must win over this green. Id 2 exists
        // only as a collection record, and id 3 in neither list, which gives an empty text.
        var same = Collection(1, 0, 10);
        same.CurrencyTextColor = "00FF00";
        var collection = Collection(2, 0, 10);
        collection.CurrencyTextColor = "0000FF";
        world.Entities.SeasonPassEvents = [pass];
        world.Entities.CollectionEvents = [same, collection];

        Assert.Equal(("FF0000", "0000FF", string.Empty), (ActiveEventsManager.GetEventTextColor(1), ActiveEventsManager.GetEventTextColor(2), ActiveEventsManager.GetEventTextColor(3)));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), ActiveEventsManager.GetEventDefaultColor(2));
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), ActiveEventsManager.GetEventDarkerColor(1));
        // Red stays red: its hue is 0 and its saturation already full. The turn of the hue is
        // therefore not a fixed step, which would move red as well.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ActiveEventsManager.GetEventSaturatedColor(1));
        Assert.Equal(string.Empty, ActiveEventsManager.GetEventName(1));
    }
}
