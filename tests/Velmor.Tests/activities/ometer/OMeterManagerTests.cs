/*
 * Tests the O-meter, a points meter with milestones that runs in timed cycles. AddPoints is the
 * centre: it limits the points to the cap, counts the milestones passed, and informs subscribers
 * and the static game events. Points and the milestone count live in the saved stats, beside the
 * id of the cycle timer, and a lost level or an expired cycle resets them. Listener merges both
 * kinds of notification into one list, so tests can check their order as well as their content.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Item;
using Velmor.OMeter;

namespace Velmor.Tests.Activities.OMeter;

public sealed class OMeterManagerTests
{
    /// <summary>Writes down the game events and one subscriber's callbacks in the order they come.</summary>
    private sealed class Listener : IDisposable
    {
        public List<string> Heard { get; } = [];

        public OMeterSubscriber Subscriber { get; }

        public Listener(OMeterManager manager)
        {
            // Callbacks start with a lower-level wording such as "milestone reached", while the
            // game event is noted as "milestone completed", so the two sources stay distinct in
            // the merged list.
            Subscriber = new OMeterSubscriber(
                (p, m) => Heard.Add($"progress {p}/{m}"),
                t => Heard.Add("cycle " + t.TotalSeconds),
                null,
                () => Heard.Add("milestone reached"),
                () => Heard.Add("cycle finished"));
            manager.Subscribe(Subscriber);
            GameEvents.OnMilestonesPointsGained += Gained;
            GameEvents.OnMilestoneCompleted += Completed;
            GameEvents.OnLastMilestoneCompleted += Last;
            GameEvents.OnMeterStartCycle += Cycle;
            GameEvents.OnStatsUpdate += Stats;
        }

        /// <summary>
        /// The game events are static, so a handler left behind would go on recording during other
        /// tests.
        /// </summary>
        public void Dispose()
        {
            GameEvents.OnMilestonesPointsGained -= Gained;
            GameEvents.OnMilestoneCompleted -= Completed;
            GameEvents.OnLastMilestoneCompleted -= Last;
            GameEvents.OnMeterStartCycle -= Cycle;
            GameEvents.OnStatsUpdate -= Stats;
        }

        private void Gained(int points) => Heard.Add("gained " + points);

        private void Completed() => Heard.Add("milestone completed");

        private void Last() => Heard.Add("last milestone");

        private void Cycle() => Heard.Add("new cycle");

        private void Stats() => Heard.Add("stats");
    }

    [Fact]
    public void OneAdditionCrossingTwoMilestonesIsOneReachAndTheLastOneIsToldAfter()
    {
        using var world = new OMeterWorld();
        using var listener = new Listener(world.Manager);
        // The meter starts empty with a cap of 300. Going to 210 passes two milestones in one
        // step, which gives one notification and one tracking entry that carries the number 2.
        world.Manager.AddPoints(EarnSource.Match3Level, 210);

        Assert.Equal(["milestone reached", "progress 210/300", "gained 210", "milestone completed", "stats"], listener.Heard);
        Assert.Equal(2, world.Manager.GetReachedMilestonesAmount());
        Assert.Collection(
            world.Economy.Tracked,
            e => Assert.Matches("^earnPoints amount=210,amountRange=100-250,playerLevel=[0-9]+,pointsEarnSource=Match3Level$", e),
            e => Assert.Matches("^reachOMeterMilestone milestoneNumber=2,playerLevel=[0-9]+,match3Level=[0-9]+,totalTimePlayed=0s - 30s$", e));

        listener.Heard.Clear();
        // 210 plus 200 is cut to the cap of 300. The progress shows the stored 300, while the
        // gained event still reports the full 200 that was added.
        world.Manager.AddPoints(EarnSource.Match3Level, 200);
        Assert.Equal(["milestone reached", "progress 300/300", "gained 200", "milestone completed", "last milestone", "stats"], listener.Heard);
        Assert.Equal(300, world.Manager.GetPoints());
        Assert.Equal(3, world.Stats.OMeterReachedMilestones);

        // At the cap: the points stay, nothing is reached, no progress is told, the rest still happens.
        listener.Heard.Clear();
        world.Economy.Tracked.Clear();
        world.Manager.AddPoints(EarnSource.Mission, 40);
        Assert.Equal(["gained 40", "stats"], listener.Heard);
        Assert.Matches("^earnPoints amount=40,amountRange=<50,playerLevel=[0-9]+,pointsEarnSource=Mission$", Assert.Single(world.Economy.Tracked));
    }

    // start points, added, milestones reached (of 0, 100, 350 with a cap of 300)
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(100, 50, 0)]
    [InlineData(99, 1, 1)]
    [InlineData(150, 400, 0)]
    public void AMilestoneCountsOnceOnlyWhenThePointsGoPastItWithinTheCap(int start, int added, int reached)
    {
        using var world = new OMeterWorld(c => c.Milestones = [OMeterWorld.Milestone(0), OMeterWorld.Milestone(100), OMeterWorld.Milestone(350)]);
        // Sets only the points and leaves the saved milestone count at zero, so the result shows
        // just what this one addition reached.
        world.Stats.Points = start;
        world.Manager.AddPoints(EarnSource.Unknown, added);
        Assert.Equal(reached, world.Manager.GetReachedMilestonesAmount());
    }

    [Fact]
    public void MilestonesOfOtherKindsAreLeftOutAndUnreadableOnesAreLogged()
    {
        // Covers four reward types: a known kind the meter does not use, a booster in capitals, an
        // unknown word, and a bare number. Only the booster is kept, and only the last two are
        // logged as unreadable.
        using var world = new OMeterWorld(c => c.Milestones = [OMeterWorld.Milestone(50, "currency"), OMeterWorld.Milestone(100, "BOOSTER", 8202), OMeterWorld.Milestone(150, "gems"), OMeterWorld.Milestone(200, "7")]);

        var milestones = world.Manager.GetAllMilestones();
        var only = Assert.Single(milestones);
        Assert.Equal(100, only.RequiredPoints);
        Assert.Equal(new BoosterRecord(8202, 1), only.Reward);
        Assert.True(world.Engine.Log.Contains("Can't parse reward type: gems"));
        Assert.True(world.Engine.Log.Contains("Can't parse reward type: 7"));
        Assert.False(world.Engine.Log.Contains("Can't parse reward type: currency"));

        // Reaching the one booster milestone is the last one: the left-out ones do not count.
        var last = 0;
        void Last() => last++;
        GameEvents.OnLastMilestoneCompleted += Last;
        try
        {
            world.Manager.AddPoints(EarnSource.Unknown, 120);
        }
        finally
        {
            // Removed even when the addition throws, because the event outlives this test's world.
            GameEvents.OnLastMilestoneCompleted -= Last;
        }

        Assert.Equal(1, last);
    }

    [Fact]
    public void ALostLevelStartsAFullNewCycleAndAWonLevelLeavesTheMeter()
    {
        using var world = new OMeterWorld();
        Assert.Equal(86_400, world.CycleSecondsLeft());
        world.Manager.AddPoints(EarnSource.Match3Level, 150);
        // Two hours pass, so a restarted cycle can be told from a continued one: 86400 minus 7200
        // leaves 79200.
        world.Engine.RunFor(7200, fps: 1);

        var match3 = Velmor.Data.Profile.Instance!.Data.Match3Data;
        match3.OnLevelStart();
        match3.OnLevelWin();
        // The level was already won, so the lose event finds no restart pending and must change
        // neither the points nor the timer.
        GameEvents.TriggerOnMatch3LevelLose();
        Assert.Equal(150, world.Manager.GetPoints());
        Assert.InRange(world.CycleSecondsLeft(), 79_199, 79_200);

        using var listener = new Listener(world.Manager);
        // Starting a level makes a loss count again. This time the lose event resets the meter and
        // clears the RestartOMeter flag.
        match3.OnLevelStart();
        GameEvents.TriggerOnMatch3LevelLose();
        Assert.Equal(0, world.Manager.GetPoints());
        Assert.Equal(0, world.Manager.GetReachedMilestonesAmount());
        Assert.False(match3.RestartOMeter);
        Assert.Equal(86_400, world.CycleSecondsLeft());
        // The stats are updated before anyone hears of the new cycle, so a listener that reads the
        // meter at that point sees the reset values.
        Assert.Equal(["stats", "new cycle", "progress 0/300", "cycle 86400"], listener.Heard);
    }

    [Fact]
    public void ACycleThatRanOutWhileTheGameWasClosedIsResetAtTheStart()
    {
        using var world = new OMeterWorld();
        world.Manager.AddPoints(EarnSource.Match3Level, 120);
        var oldTimer = world.Stats.OMeterCountdownActionId;
        // One second longer than the 86400-second cycle, so the timer runs out while no manager is
        // there to react to it.
        world.CloseFor(86_401);

        world.Start();
        world.Engine.Step();
        Assert.Equal(0, world.Manager.GetPoints());
        Assert.Equal(0, world.Stats.OMeterReachedMilestones);
        // A new id shows that a new cycle was started and the old timer was not kept.
        Assert.NotEqual(oldTimer, world.Stats.OMeterCountdownActionId);
        Assert.InRange(world.CycleSecondsLeft(), 86_399, 86_400);
    }

    /// <summary>
    /// The trigger level is inclusive and may be a fraction: 4 is active at level 4, while 5.5
    /// excludes 5 and admits 6.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5, false)]
    [InlineData(5.5f, 6, true)]
    [InlineData(4f, 4, true)]
    public void TheMeterIsActiveFromItsTriggerLevel(float trigger, int level, bool active)
    {
        using var world = new OMeterWorld(c => c.TriggerLevel = trigger);
        Assert.Equal(active, world.Manager.ShouldBeActiveForLevel(level));
    }

    [Fact]
    public void WithoutMilestonesOrWithoutAConfigurationTheMeterIsOff()
    {
        // A configuration without milestones turns the meter off even at level 50. A missing
        // configuration does the same, but also logs a message and starts no cycle timer.
        using (var world = new OMeterWorld(c => c.Milestones = []))
        {
            Assert.False(world.Manager.ShouldBeActiveForLevel(50));
        }

        using (var world = new OMeterWorld(noConfig: true))
        {
            Assert.False(world.Manager.HasMilestones());
            Assert.False(world.Manager.ShouldBeActiveForLevel(50));
            Assert.Equal(0, world.Stats.OMeterCountdownActionId);
            Assert.True(world.Engine.Log.Contains("No O-meter configuration; the meter is off"));
        }
    }

    /// <summary>
    /// The saved count can exceed the number of configured milestones. It is limited to the three
    /// that exist when it is read, so neither the reward list nor the match-3 side runs past the
    /// end.
    /// </summary>
    [Fact]
    public void ASavedMilestoneCountAboveTheConfigurationsIsReadAsAllOfThem()
    {
        using var world = new OMeterWorld();
        world.Stats.OMeterReachedMilestones = 7;

        Assert.Equal(3, world.Manager.GetReachedMilestonesAmount());
        Assert.Equal(3, world.Manager.GetReachedMilestones().Count);
        Assert.Equal(3, Velmor.Match3.Match3FlowHost.Current.ReachedOMeterMilestoneRewards.Count);
    }

    [Fact]
    public void PointsRewardsReachTheMeterAndSubscribersAreKeptOnce()
    {
        using var world = new OMeterWorld();
        var heard = 0;
        var subscriber = new OMeterSubscriber((_, _) => heard++, null, null, null, null);
        world.Manager.Subscribe(subscriber);
        // The empty with expression makes a separate record that is equal by value. Subscribing it
        // must add nothing, so the one addition below is heard once.
        world.Manager.Subscribe(subscriber with { });
        var record = new PointsRecord(EarnSource.Match3Level, 30);
        record.StartAnimation();
        // Collecting the reward record is what adds its 30 points; the manager is not called
        // directly here.
        record.Collect();

        Assert.Equal(30, world.Manager.GetPoints());
        Assert.Equal(1, heard);
        world.Manager.Unsubscribe(subscriber);
        world.Manager.AddPoints(EarnSource.Unknown, 5);
        Assert.Equal(1, heard);
        Assert.Equal("<ometer_title>", world.Manager.GetScreenTitle());
    }
}
