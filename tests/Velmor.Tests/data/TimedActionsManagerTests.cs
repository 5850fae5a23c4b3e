/*
 * Exercises TimedActionsManager, which keeps countdowns in the profile and reports their end to
 * the callback subscribed for their origin. A typical test starts a profile, syncs the clock,
 * starts the service, creates timers and runs the fake engine until they fall due. A timer is
 * saved when created, begins counting once the service runs, and leaves the save when it is
 * delivered, skipped or cancelled. One that ends with no subscriber stays saved until its origin
 * subscribes. A saved entry is an array of numbers: id, origin, duration in ticks and start tick,
 * the last being 0 until the timer has started.
 */
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Tests.Data;

public class TimedActionsManagerTests
{
    /// <summary>
    /// The log text checked in the last test contains this number literally, so the two must change
    /// together.
    /// </summary>
    private const int Origin = 14;

    /// <summary>
    /// Inserting a result in the middle would shift the ones after it and change the meaning of
    /// stored records. A new result needs an unused number.
    /// </summary>
    [Theory]
    [InlineData(TimedActionsManager.ActionResult.Autocompleted, 0)]
    [InlineData(TimedActionsManager.ActionResult.Incomplete, 1)]
    [InlineData(TimedActionsManager.ActionResult.Skipped, 2)]
    [InlineData(TimedActionsManager.ActionResult.SkippedUsingHC, 3)]
    [InlineData(TimedActionsManager.ActionResult.SkippedUsingAds, 4)]
    [InlineData(TimedActionsManager.ActionResult.SkippedByPackPurchase, 5)]
    [InlineData(TimedActionsManager.ActionResult.SkippedForFree, 6)]
    public void ResultsKeepTheNumbersOwnersStoreInTheirRecords(TimedActionsManager.ActionResult result, int number)
        => Assert.Equal(number, (int)result);

    [Fact]
    public void TimersExpireInEndOrderAndTimersWithOneEndArriveInTheSameFrame()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        var delivered = new List<(int Id, ActionResult Result, int Frame)>();
        // The frame is recorded to tell delivery in one frame from delivery in two frames close
        // together.
        timers.SubscribeToTimedEvents(Origin, (id, result) => delivered.Add((id, result, Velmor.Engine.Time.FrameCount)));

        // The longest timer is created first, so that creation order and end order differ.
        timers.CreateTimedAction(out var late, Origin, 30);
        timers.CreateTimedAction(out var early, Origin, 10);
        timers.CreateTimedAction(out var alsoEarly, Origin, 10);
        world.Engine.Step();
        // Eleven seconds pass the two 10-second ends and leave the 30-second timer running. The 20
        // seconds further down bring the total to 31.
        world.Engine.RunFor(11, fps: 10);

        Assert.Equal(2, delivered.Count);
        // Both sides are sorted because the order between two timers with the same end is left
        // open here.
        Assert.Equal(new[] { early, alsoEarly }.Order(), delivered.Select(d => d.Id).Order());
        Assert.Equal(delivered[0].Frame, delivered[1].Frame);
        Assert.All(delivered, d => Assert.Equal(ActionResult.Autocompleted, d.Result));

        world.Engine.RunFor(20, fps: 10);
        Assert.Equal(late, delivered[^1].Id);
        Assert.Empty(Profile.Instance!.Data.TimedActionsDataList);
    }

    [Fact]
    public void TimerThatRanOutWithoutItsOwnerIsDeliveredInsideSubscribe()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        // Nobody has subscribed to Origin, so after its 5 seconds the timer stays in the save as
        // finished and unclaimed.
        timers.CreateTimedAction(out var id, Origin, 5);
        world.Engine.RunFor(6, fps: 10);

        Assert.True(timers.IsTimedActionFinishedAndNotClaimed(id));
        Assert.Single(Profile.Instance!.Data.TimedActionsDataList);

        var delivered = new List<int>();
        Assert.True(timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i)));
        // No engine step lies between subscribing and this check, so the delivery must have come
        // from the call itself.
        Assert.Equal([id], delivered);
        Assert.False(timers.IsTimedActionFinishedAndNotClaimed(id));
        Assert.Empty(Profile.Instance.Data.TimedActionsDataList);
    }

    [Fact]
    public void TimersSurviveARestartAndTimePassedWhileClosedIsCredited()
    {
        // Both worlds use this folder, which carries the save from the first run to the second.
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-timers-" + Guid.NewGuid().ToString("N"));
        int shortId, longId;
        DateTime closedAt;
        using (var world = new SaveTestWorld(dataPath))
        {
            world.StartProfile();
            world.SyncClock();
            var timers = world.StartTimers();
            timers.CreateTimedAction(out shortId, Origin, 60);
            timers.CreateTimedAction(out longId, Origin, 3600);
            world.Engine.Step();
            // Read before the first world is disposed; the second world sets its own clock from
            // this value.
            closedAt = world.Clock.UtcNow;
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            // Set before the profile and the sync, so the ten minutes have already passed when the
            // service loads its timers. The 60-second timer is then over, and the 3600-second one
            // has about 3000 left.
            world.Clock.SetUtcNow(closedAt.AddMinutes(10));
            world.StartProfile();
            world.SyncClock();
            var timers = world.StartTimers();
            var delivered = new List<int>();
            timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));
            world.Engine.Step();

            Assert.Equal([shortId], delivered);
            var remaining = timers.CheckTimedActionProgress(longId);
            // The bounds are 2998 and 3001, which leaves room for the frames stepped before
            // closing and after loading.
            Assert.InRange(remaining.TotalSeconds, 3600 - 600 - 2, 3600 - 600 + 1);
        }

        Directory.Delete(dataPath, true);
    }

    [Fact]
    public void MalformedSavedEntriesAreReportedAndTheRestStillLoads()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        world.SyncClock();
        profile.Data.TimedActionsDataList.Add(null!);
        profile.Data.TimedActionsDataList.Add([7, Origin]);
        // A whole entry with a start of 0, meaning not yet started. It comes after the two broken
        // ones, so it loads only if they do not end the loop.
        profile.Data.TimedActionsDataList.Add([8, Origin, 60 * TimedAction.TICKS_PER_SECOND, 0]);

        var timers = world.StartTimers();

        Assert.Equal([8], timers.GetTimedActions(Origin).Select(t => t.ID));
        Assert.True(world.Engine.Log.Contains("Saved timed action entry is malformed (null), skipped"));
        Assert.True(world.Engine.Log.Contains("Saved timed action entry is malformed (2 values), skipped"));
    }

    // A save holding broken timer entries (none, empty, too short) beside a good one: each change of the good
    // timer still reaches the save, and the broken entries are left as they are instead of tripping it.
    [Theory]
    [InlineData("cancelled")]
    [InlineData("cancelled with its origin")]
    [InlineData("delivered")]
    [InlineData("made before the service started")]
    public void BrokenSavedEntriesDoNotStopAGoodTimersChangesReachingTheSave(string change)
    {
        using var world = new SaveTestWorld();
        var saved = world.StartProfile().Data.TimedActionsDataList;
        // These three broken entries must still be in the list at the end, whatever happens to the
        // good timer.
        saved.Add(null!);
        saved.Add([]);
        saved.Add([7, Origin]);
        int id;
        TimedActionsManager timers;
        if (change == "made before the service started")
        {
            // Here the timer goes into the save while the clock is not synced and the service has
            // not started, so it is the start that has to update the good entry among the broken
            // ones.
            TimedActionsManager.Instance!.CreateTimedAction(out id, Origin, 100);
            world.SyncClock();
            timers = world.StartTimers();
        }
        else
        {
            world.SyncClock();
            timers = world.StartTimers();
            timers.CreateTimedAction(out id, Origin, 5);
        }

        world.Engine.Step();
        var delivered = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));
        // The row for a timer made before the start has no case, because its change already
        // happened above.
        switch (change)
        {
            case "cancelled":
                Assert.True(timers.CancelTimedAction(id));
                break;
            case "cancelled with its origin":
                timers.CancelAllTimedActions(Origin);
                break;
            case "delivered":
                world.Engine.RunFor(6, fps: 10);
                // Six seconds pass the 5-second end. A broken entry that tripped the removal would
                // show in the log or leave the good entry in the save.
                Assert.Equal([id], delivered);
                break;
        }

        world.Engine.Step();
        // An exception that was merely logged would not fail the test by itself, so the log is
        // searched for one.
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Exception);
        // The pattern rejects null as well as arrays shorter than four, so just whole entries
        // remain.
        var good = saved.Where(e => e is { Length: >= 4 }).ToList();
        if (change == "made before the service started")
        {
            Assert.Equal(id, Assert.Single(good)[0]);
            Assert.InRange(timers.CheckTimedActionProgress(id).TotalSeconds, 98, 100.1);
        }
        else
        {
            Assert.Empty(good);
        }

        // With the good timer still saved this is 4 - 1, and otherwise 3 - 0.
        Assert.Equal(3, saved.Count - good.Count);
    }

    [Fact]
    public void DeviceClockSetBackWhileClosedRestartsAFutureTimerFromNowWithItsFullDuration()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-timers-" + Guid.NewGuid().ToString("N"));
        int id;
        DateTime closedAt;
        using (var world = new SaveTestWorld(dataPath))
        {
            world.StartProfile();
            world.SyncClock();
            var timers = world.StartTimers();
            // Closed one step after creation, so nearly the whole 600 seconds are still to run.
            timers.CreateTimedAction(out id, Origin, 600);
            world.Engine.Step();
            closedAt = world.Clock.UtcNow;
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            // The player set the device two days back; the server is still at the true time. The first skew of
            // the save was 0, so the game clock follows the server: nothing may fire early or be lost.
            world.Clock.SetUtcNow(closedAt.AddDays(-2));
            world.StartProfile();
            // Two days are 172,800 seconds. Adding them to the device time puts the server back at
            // the true time.
            world.SyncClock(serverAheadOfDevice: (long)TimeSpan.FromDays(2).TotalSeconds);
            var timers = world.StartTimers();
            var delivered = new List<int>();
            timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));
            // 590 seconds stay short of the 600-second end, and the 15 that follow pass it at 605.
            // Delivery in the first part would mean the timer fired early, and none in the second
            // that it was lost.
            world.Engine.RunFor(590, fps: 2);
            Assert.Empty(delivered);
            world.Engine.RunFor(15, fps: 2);
            Assert.Equal([id], delivered);
        }

        Directory.Delete(dataPath, true);
    }

    [Fact]
    public void MovingTheDeviceClockDuringARunDoesNotMoveCountdowns()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        var delivered = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));
        timers.CreateTimedAction(out var id, Origin, 600);
        world.Engine.Step();

        // A jump of a day is far longer than the timer. If countdowns followed the device clock,
        // it would be delivered at once; instead about 595 seconds must remain after the 5 that
        // really ran.
        world.Clock.SetUtcNow(world.Clock.UtcNow.AddDays(1));
        world.Engine.RunFor(5, fps: 10);
        Assert.Empty(delivered);
        Assert.InRange(timers.CheckTimedActionProgress(id).TotalSeconds, 590, 596);

        // The device now stands two days behind where it began. Ten seconds have run in total, so
        // about 590 remain.
        world.Clock.SetUtcNow(world.Clock.UtcNow.AddDays(-3));
        world.Engine.RunFor(5, fps: 10);
        Assert.InRange(timers.CheckTimedActionProgress(id).TotalSeconds, 585, 591);
    }

    [Fact]
    public void TimerCreatedBeforeTheServiceStartsIsKeptOnceAndStartsCountingAtStart()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        var timers = Velmor.Data.TimedActionsManager.Instance!;
        timers.CreateTimedAction(out var id, Origin, 100);
        // Index 3 is the start tick, still 0 because the service has not started.
        Assert.Equal(0, Profile.Instance!.Data.TimedActionsDataList.Single()[3]);

        // These 50 seconds must not count. If they did, about 50 would remain further down instead
        // of 98 to 100.
        world.Engine.RunFor(50, fps: 2);
        world.SyncClock();
        timers = world.StartTimers();
        world.Engine.Step();

        // The start reaches the stored save at once, not only the record in memory.
        var stored = Profile.JsondDataToProfileData(Velmor.Engine.Preferences.GetString(Profile.DataKey))!.TimedActionsDataList.Single();
        Assert.True(stored[3] > 0);

        var delivered = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));
        // The timer was held by the service from its creation and is also in the save, so loading
        // it a second time would show as two here.
        Assert.Single(timers.GetTimedActions(Origin));
        var saved = Profile.Instance.Data.TimedActionsDataList.Single();
        // The start in memory must equal the one in the store; otherwise the remaining time would
        // jump after a reload.
        Assert.Equal(stored[3], saved[3]);
        Assert.InRange(timers.CheckTimedActionProgress(id).TotalSeconds, 98, 100.1);

        // One second more than the full 100, counted from the start of the service and not from
        // the creation.
        world.Engine.RunFor(101, fps: 2);
        Assert.Equal([id], delivered);
    }

    [Fact]
    public void CallbackCancellingAnotherExpiredTimerOfTheSamePassPreventsItsDelivery()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        timers.CreateTimedAction(out var first, Origin, 10);
        // The step lets the first timer start before the second one is created.
        world.Engine.Step();
        timers.CreateTimedAction(out var second, Origin, 10);
        world.Engine.Step();
        var delivered = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) =>
        {
            delivered.Add(i);
            // Cancels whichever of the two was not delivered, so the outcome does not depend on
            // which comes first.
            timers.CancelTimedAction(i == first ? second : first);
        });

        world.Engine.RunFor(12, fps: 10);

        // Both timers have expired by now. A second delivery would mean that the pass went on with
        // a timer that its own callback had already cancelled.
        Assert.Single(delivered);
        Assert.Empty(timers.GetTimedActions(Origin));
        Assert.Empty(Profile.Instance!.Data.TimedActionsDataList);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CallbackRemovingARunningTimerDuringAPassDeliversEveryExpiredTimerExactlyOnce(bool skipInsteadOfCancel)
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        // A separate origin, so that the removed timer reports to its own callback and does not
        // mix with the two being counted.
        const int OtherOrigin = 6;
        timers.CreateTimedAction(out var first, Origin, 10);
        // With 1000 seconds to run, this timer is still on the running list when the first one
        // expires.
        timers.CreateTimedAction(out var removed, OtherOrigin, 1000);
        world.Engine.Step();
        // Created a step after the first, so it ends later, and the exact order checked below is
        // fixed.
        timers.CreateTimedAction(out var second, Origin, 10);
        world.Engine.Step();
        var delivered = new List<int>();
        var frames = new List<int>();
        var otherResults = new List<ActionResult>();
        timers.SubscribeToTimedEvents(OtherOrigin, (_, r) => otherResults.Add(r));
        timers.SubscribeToTimedEvents(Origin, (i, _) =>
        {
            delivered.Add(i);
            frames.Add(Velmor.Engine.Time.FrameCount);
            // The removal happens once, during the first delivery, while the second timer is still
            // waiting in the same pass.
            if (i == first)
            {
                // Takes a timer that has not run out off the running list while the pass walks it.
                if (skipInsteadOfCancel)
                {
                    timers.SkipTimedAction(removed, ActionResult.SkippedForFree);
                }
                else
                {
                    timers.CancelTimedAction(removed);
                }
            }
        });

        world.Engine.RunFor(12, fps: 10);

        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Exception);
        // The exact list rules out both failures: the second timer lost when the walk ends early,
        // or the first delivered again when the pass is repeated.
        Assert.Equal([first, second], delivered);
        // The changed list ends the walk, and the pass runs again at once: the second timer does not wait a frame.
        Assert.Equal(frames[0], frames[1]);
        // A skip reports its result to the origin of the removed timer, while a cancel reports
        // nothing.
        Assert.Equal(skipInsteadOfCancel ? [ActionResult.SkippedForFree] : [], otherResults);
        Assert.Empty(Profile.Instance!.Data.TimedActionsDataList);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void ATimerIsDueFromTheTickItEndsOn(long ticksAfterTheEnd, bool delivered)
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        var results = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) => results.Add(i));
        timers.CreateTimedAction(out var id, Origin, 60);
        world.Engine.Step();
        // Taken from the started timer, because the end is known exactly only after the step that
        // starts it.
        var end = timers.GetTimedAction(id)!.EndDate;

        // Called directly with a chosen tick, since stepping frames could not be relied on to land
        // on the end or one tick beside it.
        timers.ProcessActionsInProgress(end + ticksAfterTheEnd, saveAfterwards: false);

        Assert.Equal(delivered ? [id] : [], results);
        // Delivery and removal go together: one tick early the timer is still there, and from the
        // end on it is gone.
        Assert.Equal(delivered, timers.GetTimedAction(id) == null);
    }

    [Fact]
    public void SkipsCancelsAndProgressReportWhatTheyDid()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        var delivered = new List<(int, ActionResult)>();
        timers.SubscribeToTimedEvents(Origin, (i, r) => delivered.Add((i, r)));
        timers.CreateTimedAction(out var skipped, Origin, 100);
        timers.CreateTimedAction(out var kept, Origin, 100);
        world.Engine.Step();

        Assert.True(timers.SkipTimedAction(skipped, ActionResult.SkippedUsingHC));
        // There is no engine step after the skip, so the callback must have run inside the call.
        Assert.Equal([(skipped, ActionResult.SkippedUsingHC)], delivered);
        // The first skip removed the timer, so the second finds nothing. The full list checked
        // further down shows that it delivered nothing either.
        Assert.False(timers.SkipTimedAction(skipped, ActionResult.Skipped));
        Assert.False(timers.CancelTimedAction(12345));
        // An id that is not known answers false or 0 instead of throwing.
        Assert.Equal(0f, timers.CheckTimedActionProgressPercentage(12345));

        world.Engine.RunFor(150, fps: 1);
        Assert.Equal([(skipped, ActionResult.SkippedUsingHC), (kept, ActionResult.Autocompleted)], delivered);

        // Without a subscriber the next timer stays after its end. After 20 seconds of a 10-second
        // timer the progress is about 2, so it must not be capped at 1.
        timers.UnsubscribeToTimedEvents(Origin);
        timers.CreateTimedAction(out var parked, Origin, 10);
        world.Engine.RunFor(20, fps: 1);
        Assert.True(timers.CheckTimedActionProgressPercentage(parked) > 1f);
    }

    /// <summary>The timer ids in the save as it is stored, not as the profile holds it in memory.</summary>
    private static List<long> StoredTimerIds()
    {
        // Reads the stored text itself, because the profile in memory would already show a change
        // that was not yet written.
        using var doc = System.Text.Json.JsonDocument.Parse(Velmor.Engine.Preferences.GetString(Profile.DataKey));
        // The id is the first value of an entry. A null or empty entry would throw here, so this
        // helper suits saves with whole entries.
        return [.. doc.RootElement.GetProperty("TimedActionsDataList").EnumerateArray().Select(e => e[0].GetInt64())];
    }

    /// <summary>
    /// The test compares these words in its conditions and its switch. A row renamed in one place
    /// would match no case, and its timer would stay unchanged.
    /// </summary>
    public static TheoryData<string> TimerChanges() =>
        ["delivered", "delivered to a callback that cancels another", "skipped", "cancelled", "cancelled with its origin", "claimed on subscribe"];

    // Checked right after the frame or call that made the change: a save that only comes a frame later is lost
    // when the game is killed in between.
    [Theory]
    [MemberData(nameof(TimerChanges))]
    public void EveryTimerChangeIsWrittenToTheStoredSaveAtOnce(string change)
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        const int OtherOrigin = 6;
        // A bystander with 1000 seconds to run. It shows that removing one timer leaves the others
        // in the store.
        timers.CreateTimedAction(out var other, OtherOrigin, 1000);
        // Rows that wait for the end get 5 seconds; the others get 100, so that the timer cannot
        // expire before it is skipped or cancelled.
        var runsOut = change.StartsWith("delivered", StringComparison.Ordinal) || change == "claimed on subscribe";
        timers.CreateTimedAction(out var id, Origin, runsOut ? 5 : 100);
        world.Engine.Step();
        // Both timers must be stored before the change, or their absence afterwards would prove
        // nothing.
        Assert.Equal(new long[] { id, other }.Order(), StoredTimerIds().Order());
        var delivered = 0;
        // The claiming row must have no subscriber while its timer runs, or the timer would be
        // delivered at its end and leave nothing to claim.
        if (change != "claimed on subscribe")
        {
            timers.SubscribeToTimedEvents(Origin, (_, _) =>
            {
                delivered++;
                if (change == "delivered to a callback that cancels another")
                {
                    timers.CancelTimedAction(other);
                }
            });
        }

        switch (change)
        {
            case "delivered":
            case "delivered to a callback that cancels another":
                // Stops as soon as the delivery is seen, so that no later frame can hide a save
                // that came too late.
                Assert.True(world.Engine.StepUntil(() => delivered == 1, 1000, 0.1f));
                break;
            case "claimed on subscribe":
                world.Engine.RunFor(6, fps: 10);
                break;
            case "skipped":
                Assert.True(timers.SkipTimedAction(id, ActionResult.SkippedForFree));
                break;
            case "cancelled":
                Assert.True(timers.CancelTimedAction(id));
                break;
            case "cancelled with its origin":
                timers.CancelAllTimedActions(Origin);
                break;
        }

        if (change == "claimed on subscribe")
        {
            // Ran out with nobody listening: kept in the save until its owner claims it.
            Assert.Equal(new long[] { id, other }.Order(), StoredTimerIds().Order());
            // Subscribing delivers the waiting timer and must also write its removal, as no step
            // follows before the last check.
            Assert.True(timers.SubscribeToTimedEvents(Origin, (_, _) => { }));
        }

        // The bystander survives in each row but the one whose callback cancels it, where the
        // store must have lost both timers in the same frame.
        Assert.Equal(change == "delivered to a callback that cancels another" ? [] : [other], StoredTimerIds());
    }

    [Fact]
    public void ProgressCountsDownFromTheFullDuration()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        timers.CreateTimedAction(out var id, Origin, 100);
        // A step of zero length starts the timer without using up any of its time, so the 25
        // seconds that follow are the whole elapsed time.
        world.Engine.Step(0f);
        world.Engine.RunFor(25, fps: 1);

        // This value is the elapsed share from 0 upwards, 25 / 100 = 0.25, while the next one is
        // the time left, 100 - 25 = 75 seconds.
        Assert.Equal(0.25f, timers.CheckTimedActionProgressPercentage(id), 0.02f);
        Assert.Equal(75.0, timers.CheckTimedActionProgress(id).TotalSeconds, 1.5);
        Assert.Equal(0, timers.CheckTimedActionProgressTicks(12345));
    }

    [Fact]
    public void UnsubscribingTellsWhetherThereWasACallback()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        // Origin 0 is refused, and so is a second callback for an origin that already has one.
        Assert.False(timers.SubscribeToTimedEvents(0, (_, _) => { }));
        Assert.True(timers.SubscribeToTimedEvents(Origin, (_, _) => { }));
        Assert.False(timers.SubscribeToTimedEvents(Origin, (_, _) => { }));
        Assert.True(timers.UnsubscribeToTimedEvents(Origin));
        // One unsubscribe was enough, so the refused second subscription left nothing behind.
        Assert.False(timers.UnsubscribeToTimedEvents(Origin));
    }

    [Fact]
    public void ARestartOfTheGameRemovesTheService()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        SystemEvents.TriggerOnRestartGame();
        // The checks follow a step, which gives the removal a frame to take effect.
        world.Engine.Step();
        Assert.True(timers.GameObject.IsDestroyed);
        // Asks Exists and not Instance, through which these tests obtain the service in a fresh
        // world.
        Assert.False(TimedActionsManager.Exists);
    }

    [Theory]
    [InlineData("started")]
    [InlineData("created this frame")]
    [InlineData("ran out unclaimed")]
    public void CancelAllRemovesEveryTimerOfTheOriginWhateverItsState(string state)
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        // Belongs to the neighbouring origin and must outlive the cancel.
        timers.CreateTimedAction(out var other, Origin + 1, 100);
        timers.CreateTimedAction(out var id, Origin, state == "ran out unclaimed" ? 5 : 100);
        // Without this step the timer is still waiting to be started when the cancel comes.
        if (state != "created this frame")
        {
            world.Engine.Step();
        }

        if (state == "ran out unclaimed")
        {
            // Runs past the 5 seconds with no subscriber, which leaves the timer finished but kept
            // for its owner.
            world.Engine.RunFor(6, fps: 10);
            Assert.True(timers.IsTimedActionFinishedAndNotClaimed(id));
        }

        timers.CancelAllTimedActions(Origin);
        world.Engine.Step();

        Assert.Null(timers.GetTimedAction(id));
        Assert.Equal([other], StoredTimerIds());
        var delivered = new List<int>();
        // Subscribing hands over unclaimed timers, so an empty list afterwards shows that the
        // cancelled one is not waiting anywhere.
        Assert.True(timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i)));
        world.Engine.RunFor(101, fps: 10);
        Assert.Empty(delivered);
        // Its 100 seconds are over by now, but nobody subscribed to its origin, so it is still
        // kept.
        Assert.NotNull(timers.GetTimedAction(other));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancelAllWithoutAProfileReportsItOnceAndStillEmptiesTheRunningList(bool timersWereRunning)
    {
        using var world = new SaveTestWorld();
        // In the false row no profile was started, so the cancel meets a service with neither
        // timers nor a save.
        var timers = Velmor.Data.TimedActionsManager.Instance!;
        if (timersWereRunning)
        {
            world.StartProfile();
            world.SyncClock();
            timers = world.StartTimers();
            timers.CreateTimedAction(out _, Origin, 100);
            timers.CreateTimedAction(out _, Origin, 200);
            world.Engine.Step();
            // Takes the profile away while two timers are still running, so the cancel can clear
            // the running list but has no save to change.
            Profile.Dispose();
            world.Engine.Step();
            Assert.False(Profile.Exists);
        }

        timers.CancelAllTimedActions(Origin);

        // Two timers were running, yet a single message is expected: the cancel removes them from
        // the save in one call. The next check rules out the message of the one-by-one removal.
        Assert.Single(world.Engine.Log.Lines, l => l.Message.Contains("RemoveTimedActionsFromSave called before initializing", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Message.Contains("RemoveTimedActionFromSave called", StringComparison.Ordinal));
        Assert.Empty(timers.GetTimedActions(Origin));
    }

    [Fact]
    public void ZeroDurationAndAFailedIdSearchCreateNoTimer()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        timers.CreateTimedAction(out var none, Origin, 0);
        // An id of 0 tells the caller that no timer was made.
        Assert.Equal(0, none);

        // Every increment is 0, so each candidate collides with the first timer: ten misses in a row.
        using var services = GameServices.Swap(s => s with { TimerRandomRange = static (_, _) => 0 });
        timers.CreateTimedAction(out var first, Origin, 50);
        world.Engine.Step(0f);
        // The first timer found no other id to collide with. This one tries the same id again and
        // again, gives up and answers 0.
        timers.CreateTimedAction(out var second, Origin, 50);
        Assert.NotEqual(0, first);
        Assert.Equal(0, second);
        // Neither failed call may leave an entry in the save.
        Assert.Single(Profile.Instance!.Data.TimedActionsDataList);
        Assert.True(world.Engine.Log.Contains("Could not create a Unique ID for Action origin 14"));
    }
}
