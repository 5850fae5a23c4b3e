/*
 * Tests how lives are spent, held, regenerated and granted without limit, with a LivesWorld
 * supplying save, clock and manager. The numbers rest on a cap of 5 lives and a cooldown of 480
 * seconds. LivesLostTimemark is the point regeneration is counted from, and a single timer stands
 * for the next life. Starting a level holds a life through Match3Data.LifeConsumed, and the loss
 * event then takes it. Tests that need a special save pass prepare and start: false, so that the
 * save is changed before the manager reads it.
 */
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using Velmor.Lives;

namespace Velmor.Tests.Rewards.Lives;

public sealed class LivesManagerTests
{
    /// <summary>
    /// Fails unless exactly one free-life timer exists: however many lives are missing, they come
    /// back one after another on one timer.
    /// </summary>
    private static int FreeTimer(LivesWorld world) => Assert.Single(world.Data.FreeLifeTimedActionIds);

    [Fact]
    public void ALossFromFullStartsTheRegenerationClockAtTheLoss()
    {
        using var world = new LivesWorld();
        Assert.Empty(world.Data.FreeLifeTimedActionIds);
        // Waiting first separates the time of the loss from the start of the world, so a timemark
        // taken at the start would be noticed.
        world.Wait(30);
        world.Save.Match3Data.OnLevelStart();
        var lossAt = world.Now;
        GameEvents.TriggerOnMatch3LevelLose();

        Assert.Equal(4, world.Manager.Lives);
        Assert.False(world.Save.Match3Data.LifeConsumed);
        Assert.Equal(lossAt, world.Data.LivesLostTimemark);
        Assert.Equal(480, world.SecondsLeft(FreeTimer(world)));
    }

    [Fact]
    public void TwoLossesAHundredSecondsApartGiveTheirLivesBackOneCooldownApart()
    {
        using var world = new LivesWorld();
        var first = world.Now;
        Assert.True(world.Manager.SpendLife());
        world.Wait(100);
        Assert.True(world.Manager.SpendLife());
        // The second loss must not move the timemark, or the time already waited for the first
        // life would be thrown away.
        Assert.Equal(first, world.Data.LivesLostTimemark);

        // Counted from the first loss, the checks fall at 479, 481, 959 and 961 seconds, on either
        // side of 480 and 960. The second life is due at 960, not at 580.
        world.Wait(379);
        Assert.Equal(3, world.Manager.Lives);
        world.Wait(2);
        Assert.Equal(4, world.Manager.Lives);
        world.Wait(478);
        Assert.Equal(4, world.Manager.Lives);
        world.Wait(2);
        Assert.Equal(5, world.Manager.Lives);
        Assert.Empty(world.Data.FreeLifeTimedActionIds);
        Assert.Equal(0, world.Soft);
    }

    // lives missing, closed for, lives at start, seconds the timemark moved, seconds left of the next life (0: full);
    // the second row earns ten cooldowns for one missing life: the nine past the cap are lost, not paid as currency.
    [Theory]
    [InlineData(2, 1000, 5, -1, 0)]
    [InlineData(1, 5000, 5, -1, 0)]
    [InlineData(3, 1000, 4, 960, 440)]
    [InlineData(3, 479, 2, 0, 1)]
    public void TimeSpentClosedIsCreditedInWholeCooldownsAndNeverPaidAsCurrency(int missing, int closed, int livesAfter, int timemarkMoved, int nextLifeIn)
    {
        // Row three: 1000 seconds hold two whole cooldowns, so 2 lives become 4 and the timemark
        // moves by 960. The remaining 40 seconds count towards the next life, leaving 440. In row
        // four 479 seconds earn nothing and one second is left.
        using var world = new LivesWorld();
        var lostAt = world.Now;
        Assert.True(world.Manager.SpendLives(missing));
        world.CloseFor(closed);

        world.Start();
        world.Engine.Step();
        Assert.Equal(livesAfter, world.Manager.Lives);
        Assert.Equal(0, world.Soft);
        // A value of -1 skips this check, for rows in which the lives are full again.
        if (timemarkMoved >= 0)
        {
            Assert.Equal(lostAt.AddSeconds(timemarkMoved), world.Data.LivesLostTimemark);
        }

        if (nextLifeIn == 0)
        {
            Assert.Empty(world.Data.FreeLifeTimedActionIds);
        }
        else
        {
            Assert.InRange(world.SecondsLeft(FreeTimer(world)), nextLifeIn - 1, nextLifeIn);
        }
    }

    // A run on a server clock far ahead left the timemark in the future of the true clock: the next life then
    // waited that far ahead (400 days) instead of one cooldown. Days ahead of the game clock, lives at start.
    [Theory]
    [InlineData(400, 3)]
    [InlineData(1, 4)]
    public void ATimemarkAheadOfTheClockRestartsTheRegenerationFromNow(int daysAhead, int lives)
    {
        using var world = new LivesWorld(lives: lives, prepare: save => save.LivesData.LivesLostTimemark = TimedActionsManager.CurrentTime.AddDays(daysAhead), start: false);
        var startedAt = world.Now;
        world.Start();
        world.Engine.Step();

        Assert.Equal(lives, world.Manager.Lives);
        // The future timemark is replaced by a moment between the start and now, so that one
        // ordinary cooldown remains.
        Assert.InRange(world.Data.LivesLostTimemark, startedAt, world.Now);
        Assert.InRange(world.SecondsLeft(FreeTimer(world)), 479, 480);
        Assert.True(world.Engine.Log.Contains("lies after the game clock"));

        world.Wait(481);
        Assert.Equal(lives + 1, world.Manager.Lives);
        Assert.Equal(0, world.Soft);
    }

    [Fact]
    public void LivesAboveTheCapArePaidTenSoftEachWhenTheyAreARewardOnly()
    {
        using var world = new LivesWorld(lives: 4);
        // From 4 lives, one of the three fills the cap and the other two are paid at 10 soft each,
        // which makes 20.
        var record = new LifeRecord(3);
        record.StartAnimation();
        record.Collect();

        Assert.Equal(5, world.Manager.Lives);
        Assert.Equal(20, world.Soft);

        // At the cap already, both lives are surplus, and the flag makes them vanish without
        // payment.
        world.Manager.GainLives(2, ignoreSurplus: true);
        Assert.Equal(20, world.Soft);
    }

    [Fact]
    public void NoLifeIsSpentDuringInfiniteTimeAndALifeHeldBeforeItIsReleasedWithoutCost()
    {
        using var world = new LivesWorld(lives: 3);

        // Infinite time granted in the middle of a level: the life stays held until the level ends.
        world.Save.Match3Data.OnLevelStart();
        world.Manager.GainInfiniteLives(1, 600);
        Assert.Equal(1, world.Manager.LifeToConsume);
        GameEvents.TriggerOnMatch3LevelLose();
        Assert.False(world.Save.Match3Data.LifeConsumed);
        Assert.Equal(3, world.Manager.Lives);

        // A level started during infinite time holds nothing and its loss costs nothing.
        world.Save.Match3Data.OnLevelStart();
        Assert.False(world.Save.Match3Data.LifeConsumed);
        GameEvents.TriggerOnMatch3LevelLose();
        // Spending reports success during infinite time although nothing is deducted, so callers
        // can go on as usual.
        Assert.True(world.Manager.SpendLives(3));
        Assert.Equal(3, world.Manager.Lives);
        Assert.True(world.Manager.CanPlayMinigame);
    }

    [Fact]
    public void InfiniteUnitsAddedWhileTimeRunsKeepTheRunningTime()
    {
        using var world = new LivesWorld();
        world.Manager.GainInfiniteLives(1, 1800);
        var firstTimer = world.Data.InfiniteLivesTimedActionId;
        world.Wait(1200);
        world.Manager.GainInfiniteLives(2, 1800);

        Assert.Equal(3, world.Manager.InfiniteLives);
        Assert.Equal(1800, world.Manager.InfiniteLifeDuration);
        Assert.NotEqual(firstTimer, world.Data.InfiniteLivesTimedActionId);
        Assert.Null(world.Timers.GetTimedAction(firstTimer));
        // After 1200 of 1800 seconds 600 are left; two more units add 3600, which makes 4200. The
        // old timer is replaced, so its id must no longer be found.
        Assert.InRange(world.SecondsLeft(world.Data.InfiniteLivesTimedActionId), 4199, 4200);
    }

    [Fact]
    public void AtTheEndOfInfiniteTimeTheLivesRegeneratedMeanwhileArriveASecondLater()
    {
        using var world = new LivesWorld(lives: 1);
        world.Manager.GainInfiniteLives(1, 1000);
        var ended = 0;
        world.Manager.Suscribe(new LivesSuscriber(null, () => ended++, null, null, null, null));
        // Just after the end the count is still 1. The 1000 seconds contain two whole cooldowns,
        // and those lives arrive in the next wait, giving 3.
        world.Wait(1000.5);

        Assert.Equal(1, ended);
        Assert.Equal(0, world.Manager.InfiniteLives);
        Assert.Equal(0, world.Data.InfiniteLivesTimedActionId);
        Assert.Equal(1, world.Manager.Lives);
        world.Wait(1.5);
        Assert.Equal(3, world.Manager.Lives);
        Assert.Equal(0, world.Soft);
    }

    [Fact]
    public void ARefillBuysTheMissingLivesAndReleasesTheHeldOne()
    {
        using var world = new LivesWorld(lives: 2);
        // Of the 200 hard currency 50 must remain, so the three missing lives cost 150 together.
        world.Save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(200, CurrencyType.Hard, string.Empty));
        world.Save.Match3Data.LifeConsumed = true;
        var done = 0;
        var ui = new Velmor.Engine.GameObject("UIManager").AddComponent<Velmor.UI.UIManager>();
        world.Engine.Step();
        // Without confirmations the purchase goes through inside the Refill call, so the callback
        // can be checked right after it.
        LocalSettings.UseConfirmations = false;

        world.Manager.Refill(() => done++, null);

        Assert.Equal(1, done);
        Assert.Equal(5, world.Manager.Lives);
        Assert.Equal(50, world.Save.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.False(world.Save.Match3Data.LifeConsumed);
        Assert.Equal(0, world.Soft);
        Assert.NotNull(ui);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void AnUnsettledLevelOfTheLastRunCostsItsLifeAtStartWhereTheSceneSettlesIt(bool consumeOnInit, int livesAfter)
    {
        // LifeConsumed marks a life held by a level that was not settled; it is still included in
        // the 4. Starting with consumeOnInit takes it and clears the mark, otherwise both stay as
        // they were.
        using var world = new LivesWorld(lives: 4, prepare: s => s.Match3Data.LifeConsumed = true, start: false);
        world.Start(consumeOnInit);

        Assert.Equal(livesAfter, world.Manager.Lives);
        Assert.Equal(!consumeOnInit, world.Save.Match3Data.LifeConsumed);
    }

    // The match-3 scene makes its manager on first use, which can be the retry press that books the loss in the
    // same frame: the loss is spent once the manager is set up, wherever it started, and never twice.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALossBookedBeforeTheStartCostsItsLifeOnce(bool consumeOnInit)
    {
        using var world = new LivesWorld(lives: 4, prepare: s => s.Match3Data.LifeConsumed = true, start: false);
        var host = new Velmor.Engine.GameObject("Lives");
        // The object stays off until canConsumeLifeOnInit is set, so the manager wakes with the
        // right value.
        host.SetActive(false);
        var early = host.AddComponent<LivesManager>();
        early.canConsumeLifeOnInit = consumeOnInit;
        host.SetActive(true);
        // The loss arrives before the manager is initialised and has to be kept until then. With
        // consumeOnInit the start could charge the same life as well, so both cases must end at 3.
        GameEvents.TriggerOnMatch3LevelLose();
        Assert.False(LivesManager.Initialized);

        Assert.True(world.Engine.StepUntil(() => LivesManager.Initialized, 30));
        world.Engine.Step();

        Assert.Equal(3, early.Lives);
        Assert.False(world.Save.Match3Data.LifeConsumed);
    }

    /// <summary>
    /// The held life is taken off first: one life that is held leaves none to play with, while two
    /// with one held leave one.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    public void ALevelCanStartOnlyWithALifeBeyondTheHeldOne(int lives, bool held, bool canPlay)
    {
        using var world = new LivesWorld(lives: lives, prepare: s => s.Match3Data.LifeConsumed = held, start: false);
        world.Start(consumeOnInit: false);
        Assert.Equal(canPlay, world.Manager.CanPlayMinigame);
    }

    [Fact]
    public void ACooldownOfZeroFallsBackToTheUsualOneWithALoggedError()
    {
        using var world = new LivesWorld(cooldown: 0);
        Assert.Equal(LivesManager.FALLBACK_COOLDOWN_SECONDS, world.Manager.FreeLifeCooldownTime);
        Assert.True(world.Engine.Log.Contains("The free-life cooldown of the catalogue is 0 s; 480 s is used"));
        // The fallback must reach the timer as well as the property, since a cooldown of zero
        // gives no usable waiting time.
        world.Manager.SpendLife();
        Assert.Equal(480, world.SecondsLeft(FreeTimer(world)));
    }

    [Fact]
    public void GainsAndSpendsBeforeTheStartAreHeldAndAppliedInOrderAgainstTheRealCap()
    {
        using var world = new LivesWorld(lives: 3, start: false);
        var host = new Velmor.Engine.GameObject("Lives");
        var early = host.AddComponent<LivesManager>();
        Assert.False(LivesManager.Initialized);
        early.GainLives(1, false);
        Assert.True(early.SpendLives(2));
        early.GainLives(4, false);
        // Until the start the count shows the saved 3, although the spend above was accepted.
        Assert.Equal(3, early.Lives);

        Assert.True(world.Engine.StepUntil(() => LivesManager.Initialized, 30));
        // Applied in order: 3 + 1 is 4, minus 2 is 2, plus 4 is 6. One life lies above the cap and
        // is paid as 10 soft.
        Assert.Equal(5, early.Lives);
        Assert.Equal(10, world.Soft);
    }

    [Fact]
    public void AGrantOfNoTimeIsLoggedAndGivesNothing()
    {
        using var world = new LivesWorld(lives: 2);
        world.Manager.GainInfiniteLives(2, 0);

        Assert.Equal(0, world.Manager.InfiniteLives);
        Assert.Equal(0, world.Data.InfiniteLivesTimedActionId);
        Assert.True(world.Engine.Log.Contains("An infinite-life grant of 2 units of 0 s gives no time; nothing was given"));
        // The free-life timer still runs, so the refused grant has not disturbed normal
        // regeneration.
        Assert.Single(world.Data.FreeLifeTimedActionIds);
    }

    [Fact]
    public void AnOldSaveWithoutATimemarkTakesItFromItsTimerOrRestartsFromNowWhenTheTimerIsGone()
    {
        // The save names timer 4242, which does not exist, so no loss time can be worked out from
        // it. The stale id is dropped and a full cooldown starts from now.
        using var world = new LivesWorld(lives: 3, prepare: s => s.LivesData.FreeLifeTimedActionIds = [4242], start: false);
        world.Start();

        Assert.True(world.Engine.Log.Contains("MigrateLivesLostTimemark: actionId [4242] not found in TimedActionManager"));
        Assert.NotEqual(DateTime.MinValue, world.Data.LivesLostTimemark);
        Assert.DoesNotContain(4242, world.Data.FreeLifeTimedActionIds);
        Assert.Equal(480, world.SecondsLeft(FreeTimer(world)));
    }

    [Fact]
    public void FollowersHearEveryChangeAndEachSecondAndLeaveWithTheRecordTheyCameWith()
    {
        using var world = new LivesWorld();
        var heard = new List<string>();
        // The callbacks are, in order: infinite time granted, infinite time ended, lives changed,
        // cooldown started, cooldown tick and infinite tick.
        var follower = new LivesSuscriber(
            t => heard.Add("infinite " + t.TotalSeconds),
            () => heard.Add("infinite ended"),
            n => heard.Add("lives " + n),
            t => heard.Add("cooldown " + t.TotalSeconds),
            t => heard.Add("tick " + (int)t.TotalSeconds),
            t => heard.Add("infinite tick " + (int)t.TotalSeconds));
        world.Manager.Suscribe(follower);
        world.Manager.SpendLife();
        world.Wait(2.2);

        // The change in lives is reported before the new cooldown, and the first tick comes with
        // the full 480 seconds.
        Assert.Equal(["lives 4", "cooldown 480", "tick 480", "tick 479", "tick 478"], heard.Take(5));
        heard.Clear();
        // The copy is another object with the same delegates. Records compare by value, so it must
        // still remove the follower.
        world.Manager.Unsuscribe(follower with { });
        world.Wait(3);
        Assert.Empty(heard);
    }
}
