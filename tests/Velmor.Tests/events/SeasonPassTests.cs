/*
 * Checks the season pass manager and its level data: experience and level-ups, experience held
 * back until rewards are known, refusal of broken rewards, and what starting or ending a pass does
 * to the saved status. Most tests take a running pass from RunningPass and pass rewards from
 * Levels straight to ProcessSeasonPassRewardsAndLevels, with no download. Results are read from
 * the status in the profile data and from handlers on GameEvents, which are removed in finally
 * blocks so that they do not outlive their test. Starts take effect a frame later, so tests that
 * start a pass by hand step two frames before looking.
 */
using Velmor.API.SpecialEvents;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.SpecialEvents;
using Velmor.Tests.Data;
using static Velmor.Tests.Events.LiveEventsWorld;

namespace Velmor.Tests.Events;

public class SeasonPassTests
{
    /// <summary>
    /// Builds levels keyed from 0 without gaps, where a value is the experience needed to leave
    /// that level. Level 1 carries building 3102 as its golden reward, the id the end-of-pass test
    /// looks up; the others have BinId 0 and so no reward id.
    /// </summary>
    private static SeasonPassEventRewards Levels(params int[] experience)
    {
        var rewards = new SeasonPassEventRewards { EventId = 1, Level = [] };
        for (var level = 0; level < experience.Length; level++)
        {
            rewards.Level[level] = new SeasonPassEventRewardLevel
            {
                ExperienceRequired = experience[level],
                FreeReward = new SeasonPassEventReward { Type = "standard", Amount = 10 },
                GoldenReward = new SeasonPassEventReward { Type = level == 1 ? "building" : "premium", BinId = level == 1 ? 3102 : 0, Amount = 1 },
            };
        }

        return rewards;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. Two passes with the same open window
    /// are listed, and the one listed first must be the one that runs.
    /// </summary>
    private static (LiveEventsWorld World, SeasonPassEventsManager Passes) RunningPass(int id = 1)
    {
        var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(id, Now - 10, Now + 900_000), Pass(id + 1, Now - 10, Now + 900_000)];
        var scheduler = world.StartScheduler();
        Assert.Equal(id, scheduler.SeasonPassEventsManager.CurrentEventId);
        return (world, scheduler.SeasonPassEventsManager);
    }

    [Fact]
    public void ExperienceClimbsLevelsWithOneLevelUpPerGainAndStopsAtTheLast()
    {
        var (world, passes) = RunningPass();
        using var _ = world;
        passes.CurrentSeasonPassEventData!.ProcessSeasonPassRewardsAndLevels(Levels(10, 20, 30, 40));
        var status = world.Data.SeasonPassEventStatus;
        // Starting from 5 shows that a gain is added to what is there and not counted from zero.
        status.EventExperience = 5;
        var levelUps = 0;
        var gains = 0;
        void OnLevelUp() => levelUps++;
        void OnGain() => gains++;
        GameEvents.OnEventLevelUp += OnLevelUp;
        GameEvents.OnEventXpGainedWithoutLevelingUp += OnGain;
        try
        {
            // A gain of nothing still raises the event for a gain without a level-up, so gains
            // becomes 1.
            passes.AddEventExperience(0);
            Assert.Equal((0, 5, 0, 1), (status.EventLevel, status.EventExperience, levelUps, gains));

            // 5 + 40 = 45 pays 10 for level 0 and 20 for level 1, leaving 15 on level 2, which
            // needs 30. Two levels climbed raise a single level-up, and PreviousEventLevel is the
            // level just below, not the one the gain began at.
            passes.AddEventExperience(40);
            Assert.Equal((2, 15, 1, 1, 1), (status.EventLevel, status.EventExperience, status.PreviousEventLevel, levelUps, gains));
            Assert.True(status.LeveledUp);

            // 15 + 100 = 115 pays 30 and reaches level 3, the last. The remaining 85 exceeds that
            // level's 40 but is kept, since there is nowhere to climb.
            passes.AddEventExperience(100);
            Assert.Equal((3, 85, 2, 1), (status.EventLevel, status.EventExperience, levelUps, gains));
            Assert.True(passes.CurrentSeasonPassEventData.MaxLevelReached);

            // At the last level a gain is dropped whole: experience stays at 85 and neither event
            // is raised.
            passes.AddEventExperience(60);
            Assert.Equal((3, 85, 2, 1), (status.EventLevel, status.EventExperience, levelUps, gains));
        }
        finally
        {
            GameEvents.OnEventLevelUp -= OnLevelUp;
            GameEvents.OnEventXpGainedWithoutLevelingUp -= OnGain;
        }
    }

    [Fact]
    public void ExperienceBeforeTheRewardsFileIsKeptAndAddedOnceItIsProcessed()
    {
        var (world, passes) = RunningPass();
        using var _ = world;
        var status = world.Data.SeasonPassEventStatus;

        // Through the reward record, as the rest of the game grants it.
        new Velmor.Item.SeasonPassExperienceRecord(Velmor.Analytics.EarnSource.Mission, 25).Collect();
        // The record's 25 and this 10 add up in the pending amount, because without levels there
        // is nothing to measure them against.
        passes.AddEventExperience(10);
        Assert.Equal((0, 0, 35), (status.EventLevel, status.EventExperience, status.PendingEventExperience));
        Assert.Null(passes.CurrentSeasonPassEventData!.ExperienceRequiredAt(0));
        // Having no levels yet must not count as having reached the last one.
        Assert.False(passes.CurrentSeasonPassEventData.MaxLevelReached);

        // The pending 35 is applied here: 20 pays for level 0, and the other 15 stays on level 1,
        // which needs 30.
        passes.CurrentSeasonPassEventData.ProcessSeasonPassRewardsAndLevels(Levels(20, 30, 40));
        Assert.Equal((1, 15, 0), (status.EventLevel, status.EventExperience, status.PendingEventExperience));
    }

    [Fact]
    public void ARewardsFileWithAGapIsRefusedWholeNamingTheFile()
    {
        var (world, passes) = RunningPass();
        using var _ = world;
        using var logs = new LogCapture();
        var data = passes.CurrentSeasonPassEventData!;
        var gap = Levels(10, 20, 30);
        gap.Level!.Remove(1);

        Assert.False(data.ProcessSeasonPassRewardsAndLevels(gap, "SeasonalEventRewards/gap.json"));
        // No part of the refused file stays, not even level 0, which comes before the gap.
        Assert.Empty(data.SeasonPassLevels);
        Assert.Equal(-1, data.LastRewardLevel);
        Assert.Contains(logs.Errors, l => l.Contains("[SeasonalEventRewards/gap.json] refused", StringComparison.Ordinal));

        // After a refusal the pass is as it was without a file, so experience goes on waiting
        // instead of being lost.
        passes.AddEventExperience(12);
        Assert.Equal(12, world.Data.SeasonPassEventStatus.PendingEventExperience);
    }

    [Fact]
    public void ProcessingKeepsTheRecordsOfBothTracksAndOnlyRewardIdsAboveZero()
    {
        var data = new SeasonPassEventData();
        var rewards = Levels(10, 20, 30);
        // An empty type yields no record but the id still counts, which is why level 0 is missing
        // from the free records below and 5001 is in the id list.
        rewards.Level![0].FreeReward = new SeasonPassEventReward { Type = string.Empty, BinId = 5001 };
        rewards.Level[2].FreeReward = new SeasonPassEventReward { Type = "Item", BinId = 5003, Amount = 2 };
        rewards.Level[2].GoldenReward = new SeasonPassEventReward { Type = "building", BinId = 3102, Amount = 1 };
        data.ProcessSeasonPassRewardsAndLevels(rewards);

        Assert.Equal([1, 2], data.SeasonPassEventFreeRewardsRecords.Keys.Order());
        Assert.Equal([0, 1, 2], data.SeasonPassEventGoldenRewardsRecords.Keys.Order());
        // Ordered by level, with the free track before the golden one within a level; rewards
        // whose id is 0 are left out.
        Assert.Equal([(0, 5001), (1, 3102), (2, 5003), (2, 3102)], data.LevelsAndRewardIDs);
        Assert.Equal(2, data.LastRewardLevel);
        // 3102 is given at levels 1 and 2, and the lower one is returned; an id that no level
        // gives returns -1.
        Assert.Equal(1, data.GetLowerLevelWithRewardElementId(3102));
        Assert.Equal(-1, data.GetLowerLevelWithRewardElementId(7));
        Assert.True(data.ContainsRewardID(5001));
    }

    [Fact]
    public void StartingTheBoundPassKeepsItsProgressAndAnotherPassWipesIt()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(1, Now - 10, Now + 900_000), Pass(2, Now - 10, Now + 900_000)];
        var status = world.Data.SeasonPassEventStatus;
        // Stands for progress saved by an earlier launch: the status is already bound to pass 1
        // before the scheduler starts it.
        status.CurrentEventId = 1;
        status.EventLevel = 4;
        status.GoldenPassActive = true;
        status.ClaimedFreeRewards.Add(2);

        var scheduler = world.StartScheduler();
        Assert.Equal((1, 4, true, 1), (world.Data.SeasonPassEventStatus.CurrentEventId, world.Data.SeasonPassEventStatus.EventLevel, world.Data.SeasonPassEventStatus.GoldenPassActive, world.Data.SeasonPassEventStatus.ClaimedFreeRewards.Count));

        scheduler.SeasonPassEventsManager.SeasonalEventFinished();
        world.Entities.SeasonPassEvents = [Pass(2, Now - 10, Now + 900_000)];
        world.Data.SeasonPassEventStatus.EventLevel = 3;
        // Ending the pass unbound the status, so progress bound to pass 1 is written back by hand.
        // Pass 2 then starts over another pass's progress, which is the case that has to wipe it.
        world.Data.SeasonPassEventStatus.CurrentEventId = 1;
        scheduler.InitializeAndStartEvents();
        world.Engine.Frames(2);
        // Read again from Data and not through status, so the check also holds if the wipe puts a
        // new object in place.
        var fresh = world.Data.SeasonPassEventStatus;
        Assert.Equal((2, 0, false, 0), (fresh.CurrentEventId, fresh.EventLevel, fresh.GoldenPassActive, fresh.ClaimedFreeRewards.Count));
    }

    [Fact]
    public void TheGoldenPassOfTheRunningPassIsSetByItsPackAndTheEndDropsAllProgress()
    {
        var (world, passes) = RunningPass();
        using var _ = world;
        var finished = 0;
        void OnFinished() => finished++;
        GameEvents.OnSeasonPassEventFinished += OnFinished;
        try
        {
            // Pass 2 is listed too but is not the one running, so its pack must not unlock the
            // golden track of pass 1.
            GameEvents.TriggerOnPackOfferReceived(new SeasonPassPack { EventId = 2 });
            Assert.False(world.Data.SeasonPassEventStatus.GoldenPassActive);
            GameEvents.TriggerOnPackOfferReceived(new SeasonPassPack { EventId = 1 });
            Assert.True(world.Data.SeasonPassEventStatus.GoldenPassActive);

            passes.CurrentSeasonPassEventData!.ProcessSeasonPassRewardsAndLevels(Levels(10, 20));
            // The id is known only through the golden reward of level 1, so it must be forgotten
            // again when the pass ends.
            Assert.True(ActiveEventsManager.Instance!.IsRewardOfAnEvent(3102));
            passes.SeasonalEventFinished();

            Assert.Equal(1, finished);
            Assert.Equal((-1, false), (world.Data.SeasonPassEventStatus.CurrentEventId, world.Data.SeasonPassEventStatus.GoldenPassActive));
            Assert.Null(passes.CurrentSeasonPassEventData);
            Assert.False(ActiveEventsManager.Instance.IsRewardOfAnEvent(3102));
            Assert.Empty(ActiveEventsManager.Instance.ActiveEventsIds);

            // A granted pack with no pass running changes nothing.
            GameEvents.TriggerOnPackOfferReceived(new SeasonPassPack { EventId = -1 });
            // The pack's -1 equals the id an unbound status holds, so comparing the ids alone
            // would wrongly match here.
            Assert.False(world.Data.SeasonPassEventStatus.GoldenPassActive);
        }
        finally
        {
            GameEvents.OnSeasonPassEventFinished -= OnFinished;
        }
    }

    [Fact]
    public void AStartOfAnUnknownIdOrOfAWindowEndingBeforeItStartsDoesNothing()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(5, Now + 100, Now + 50)];
        var scheduler = world.StartScheduler();
        // Asked for by hand, id 5 is in the list but its window closes 50 s before it opens; id 6
        // is in no list at all.
        scheduler.SeasonPassEventsManager.StartEvent(5);
        scheduler.SeasonPassEventsManager.StartEvent(6);
        world.Engine.Frames(2);
        Assert.Equal(-1, scheduler.SeasonPassEventsManager.CurrentEventId);
        Assert.Equal(-1, world.Data.SeasonPassEventStatus.CurrentEventId);
    }

    [Fact]
    public void AStartOverrideOfAnEndedPassAnnouncesItAndFinishesItAtOnce()
    {
        using var world = new LiveEventsWorld();
        world.Entities.SeasonPassEvents = [Pass(5, Now - 100, Now - 50)];
        var scheduler = world.StartScheduler();
        // Recording begins after the scheduler's first pass, so the list holds only what the
        // override below sets off.
        var order = new List<string>();
        void Started() => order.Add("started");
        void Finished() => order.Add("finished");
        GameEvents.OnSeasonPassEventStarted += Started;
        GameEvents.OnSeasonPassEventFinished += Finished;
        try
        {
            scheduler.StartEventInSeconds(5, 0);
            world.Engine.Frames(2);
        }
        finally
        {
            GameEvents.OnSeasonPassEventStarted -= Started;
            GameEvents.OnSeasonPassEventFinished -= Finished;
        }

        // The window closed 50 s ago, yet the start is announced before the finish, so listeners
        // get a matched pair, and no id stays active.
        Assert.Equal(["started", "finished"], order);
        Assert.Empty(scheduler.ActiveEventsIds);
    }
}
