/*
 * Runs the pack offers manager on a fake clock and reads the outcome from the save, the wallet,
 * the timers and the log. A ShopTestWorld turns the JSON constants into a catalogue, sets player
 * level 5 and match-3 level 1, applies the test's prepare step, and then starts the manager unless
 * told not to. Time moves when a test calls Wait or ClosePacks; wins and the login reward arrive
 * through the static GameEvents. Buying by id answers with a delegate that hands over the
 * contents, so a test invokes it before it looks at the wallet.
 */
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Shop;

namespace Velmor.Tests.Shop;

public sealed class PackOffersManagerTests
{
    /// <summary>
    /// The duration is 2 × 86,400 = 172,800 seconds, and the waits in the tests below are counted
    /// from it.
    /// </summary>
    private const string TwoDayPack = """[ { "offerId": 21, "durationSeconds": 172800, "packOfferContent": [ { "type": "premium", "value": 50 } ] } ]""";

    /// <summary>
    /// The checks stand on both sides of the end: after 172,799 seconds the pack is still active,
    /// and two seconds later it is gone from the active offers and listed as finished.
    /// </summary>
    [Fact]
    public void ATwoDayPackRunsOutAtTheSecondItEndsAndIsFinished()
    {
        using var world = new ShopTestWorld(TwoDayPack);
        Assert.True(world.Packs.IsPackActive(21));
        var timer = world.Packs.GetTimeLimitedPackTimedActionId(21);
        Assert.NotEqual(0, timer);
        Assert.Equal(172_800, world.SecondsLeft(timer));

        world.Wait(172_799);
        Assert.True(world.Packs.IsPackActive(21));
        // Two seconds rather than one, so the end is passed whatever half-second frame the timer
        // fires on.
        world.Wait(2);

        Assert.False(world.Packs.IsPackActive(21));
        Assert.Equal([21], world.Save.FinishedUniquePackIds);
        Assert.Empty(world.Save.ActiveTimeLimitedPackOffers);
        Assert.True(world.Engine.Log.Contains("Temporal pack - 21 - has timed out and has been removed"));

        // Finished for good: later re-evaluations do not bring it back.
        world.Wait(61);
        Assert.False(world.Packs.IsPackActive(21));
    }

    /// <summary>
    /// The timer must outlive the manager: 172,800 − 100,000 − 50,000 leaves 22,800 seconds under
    /// the same timer id. A restart that made a new timer would show the full two days again.
    /// </summary>
    [Fact]
    public void ARestartKeepsThePacksTimerAndItStillRunsOutOnTime()
    {
        using var world = new ShopTestWorld(TwoDayPack);
        var timer = world.Packs.GetTimeLimitedPackTimedActionId(21);
        world.Wait(100_000);
        // Destroys the manager and then runs the clock, so these 50,000 seconds count against the
        // timer while no manager is there.
        world.ClosePacks(50_000);
        world.StartPacks();

        Assert.Equal(timer, world.Packs.GetTimeLimitedPackTimedActionId(21));
        // The frames spent closing and starting also use time, hence the one second of tolerance.
        Assert.InRange(world.SecondsLeft(timer), 22_799, 22_800);
        world.Wait(22_802);
        Assert.Equal([21], world.Save.FinishedUniquePackIds);
    }

    /// <summary>
    /// The clock runs 100 seconds beyond the 172,800 while no manager exists, so the next start has
    /// to settle an expiry that it did not see happen.
    /// </summary>
    [Fact]
    public void APackThatRanOutWhileTheGameWasClosedIsFinishedAtTheNextStart()
    {
        using var world = new ShopTestWorld(TwoDayPack);
        world.ClosePacks(172_900);
        world.StartPacks();
        // StartPacks returns as soon as the manager reports itself initialized; one more frame
        // runs before the result is read.
        world.Engine.Step();
        Assert.False(world.Packs.IsPackActive(21));
        Assert.Equal([21], world.Save.FinishedUniquePackIds);
    }

    /// <summary>
    /// Both packs accept match-3 levels 0 to 99, so a test switches them off with level 100 and on
    /// with level 12. They differ in payUserTier, and pack 32 has no contents, yet they are
    /// expected to activate together.
    /// </summary>
    private const string FlashPacks = """
        [
          { "offerId": 31, "packType": "Flash", "durationSeconds": 3600, "minM3Level": 0, "maxM3Level": 99, "payUserTier": -1, "packOfferContent": [ { "type": "standard", "value": 300 } ] },
          { "offerId": 32, "packType": "Flash", "durationSeconds": 3600, "minM3Level": 0, "maxM3Level": 99, "payUserTier": 0 }
        ]
        """;

    // wins in order, then the flash state after the last one (next trigger range, armed)
    [Theory]
    [InlineData(new[] { 9 }, 0, 0, true)]
    [InlineData(new[] { 10 }, 13, 15, false)]
    [InlineData(new[] { 10, 11 }, 13, 15, false)]
    public void AWinFromTheMinimumLevelArmsTheFlashAndSetsTheNextTrigger(int[] wins, int nextMin, int nextMax, bool consumed)
    {
        // Level 100 is above maxM3Level 99, so neither pack can activate and use up the trigger;
        // what the wins did to it stays readable.
        using var world = new ShopTestWorld(FlashPacks, prepare: s => s.Match3Data.Level.CurrentLevel = 100);
        // Set after the manager has started, so the expected numbers hold only if the options are
        // read when a win arrives.
        world.Options.FlashPacksMinM3Level = 10;
        world.Options.FlashPacksIntervalM3LevelsMin = 3;
        world.Options.FlashPacksIntervalM3LevelsMax = 6;
        foreach (var level in wins)
        {
            GameEvents.TriggerOnMatch3LevelWin(level);
        }

        // A win at 10 adds 3, 4 or 5, because the interval's maximum of 6 is exclusive: 13 to 15.
        // The later win at 11 is below that trigger and leaves the range as it was. A win at 9 is
        // under the minimum level, so the trigger stays 0.
        Assert.InRange(world.Packs.NextFlashTriggeredM3Lvl, nextMin, nextMax);
        // True means that no flash is waiting: it is the state before a first trigger and again
        // after packs have activated. False means armed.
        Assert.Equal(consumed, world.Packs.FlashTriggerConsumed);
    }

    /// <summary>
    /// The flash options stay at 0 here, so the win at 11 is already at the trigger, and the
    /// prepared level 12 lets both packs qualify.
    /// </summary>
    [Fact]
    public void AnArmedFlashActivatesEveryQualifyingFlashPackTogetherThenWaitsForTheNextTrigger()
    {
        using var world = new ShopTestWorld(FlashPacks, prepare: s => s.Match3Data.Level.CurrentLevel = 12);
        Assert.False(world.Packs.IsPackActive(31));

        GameEvents.TriggerOnMatch3LevelWin(11);
        Assert.True(world.Packs.IsPackActive(31));
        Assert.True(world.Packs.IsPackActive(32));
        Assert.True(world.Packs.FlashTriggerConsumed);

        // Bought: deactivated at once (not a buy-once pack), its timer cancelled.
        var timer = world.Packs.GetTimeLimitedPackTimedActionId(31);
        var grant = world.Packs.GivePlayerPackOfferWithDelayed(31);
        Assert.NotNull(grant);
        grant!();
        Assert.Equal(300, world.Wallet(CurrencyType.Soft));
        Assert.False(world.Packs.IsPackActive(31));
        Assert.Null(world.Timers.GetTimedAction(timer));
        Assert.DoesNotContain(31, world.Save.FinishedUniquePackIds);

        // The next re-evaluation does not bring it back; the next win at the trigger does (options 0: every win).
        world.Wait(61);
        Assert.False(world.Packs.IsPackActive(31));
        GameEvents.TriggerOnMatch3LevelWin(12);
        Assert.True(world.Packs.IsPackActive(31));
    }

    // interval minimum, maximum, the steps a trigger may take
    [Theory]
    [InlineData(3, 6, 3, 5)]
    [InlineData(4, 4, 4, 4)]
    [InlineData(5, 2, 5, 5)]
    [InlineData(0, 0, 0, 0)]
    public void AFlashIntervalWithoutRoomAboveItsMinimumGivesTheMinimum(int min, int max, int lowest, int highest)
    {
        // No packs are needed, since the trigger is reset directly from level 100.
        using var world = new ShopTestWorld();
        // The step is drawn at random, so one draw could land in range by luck; twenty make a
        // wrong bound likely to show.
        for (var i = 0; i < 20; i++)
        {
            world.Packs.ResetFlashOffersTrigger(100, min, max);
            // With 3 and 6 the trigger lies between 103 and 105. With 5 and 2 the maximum is below
            // the minimum, and the result is 105 each time.
            Assert.InRange(world.Packs.NextFlashTriggeredM3Lvl - 100, lowest, highest);
        }
    }

    // The store products that sell the constant and the permanent pack: a pack opens its popup only through one.
    private const string ShopProducts = """
        [ { "productIdentifier": "pack.41", "referencePriceInDollars": 2.99, "rewardType": "pack", "packOfferId": 41 },
          { "productIdentifier": "pack.44", "referencePriceInDollars": 4.99, "rewardType": "pack", "packOfferId": 44 } ]
        """;

    /// <summary>
    /// At player level 5, pack 41 is within its maximum of 10, 42 is hidden, 43 waits for level 50,
    /// and 44 is on sale for 600 seconds with a skin as its only content.
    /// </summary>
    private const string ShopPacks = """
        [
          { "offerId": 41, "packType": "Constant", "maxLevel": 10, "packOfferContent": [ { "type": "premium", "value": 25 } ] },
          { "offerId": 42, "packType": "Constant", "maxLevel": 10, "hidden": true, "packOfferContent": [ { "type": "standard", "value": 70 } ] },
          { "offerId": 43, "durationSeconds": 600, "triggerLevel": 50 },
          { "offerId": 44, "durationSeconds": 600, "packOfferContent": [ { "type": "skin", "binId": 12 } ] }
        ]
        """;

    // pack, can be bought, granted (one answer per pack)
    [Theory]
    [InlineData(41, true)]
    [InlineData(42, true)]
    [InlineData(43, false)]
    [InlineData(99, false)]
    public void OnlyPacksThatCanBeBoughtAreGrantedById(int packId, bool bought)
    {
        using var world = new ShopTestWorld(ShopPacks);
        // The delegate is not invoked, so nothing is paid out; whether it is null is the answer.
        // An unknown id such as 99 is refused with the same log line as pack 43, whose level is
        // not reached.
        var grant = world.Packs.GivePlayerPackOfferWithDelayed(packId);
        Assert.Equal(bought, grant != null);
        Assert.Equal(!bought, world.Engine.Log.Contains($"Player tried to buy pack [{packId}] which can't be bought currently"));
    }

    /// <summary>
    /// Being active and being for sale are separate questions: the hidden pack fails the first and
    /// passes the second. A purchase check based on IsPackActive would make it unsellable.
    /// </summary>
    [Fact]
    public void AHiddenPackIsNeverActiveButAlwaysSold()
    {
        using var world = new ShopTestWorld(ShopPacks);
        var hidden = world.Pack(42);
        Assert.False(world.Packs.IsPackActive(42));
        Assert.True(world.Packs.CanBeBought(hidden));
        Assert.DoesNotContain(world.Packs.GetAllShowablePacks(), p => p.OfferID == 42);
        world.Packs.GivePlayerPackOfferWithDelayed(42)!();
        // Contents of type "standard" are paid in soft currency, those of type "premium" in hard
        // currency.
        Assert.Equal(70, world.Wallet(CurrencyType.Soft));
    }

    [Fact]
    public void AConstantPackIsNeverFinishedAndABuyOncePackIs()
    {
        using var world = new ShopTestWorld(ShopPacks);
        var received = new List<int>();
        var updates = 0;
        // Subscribed once the manager is running, so its start-up updates are not counted and the
        // final 3 is one update per purchase.
        GameEvents.OnPackOfferReceived += p => received.Add(p.OfferID);
        GameEvents.OnPackOffersUpdate += () => updates++;

        world.Packs.GivePlayerPackOfferWithDelayed(41)!();
        world.Packs.GivePlayerPackOfferWithDelayed(41)!();
        // Two purchases of 25 each; the first left the pack active and so did not block the
        // second.
        Assert.Equal(50, world.Wallet(CurrencyType.Hard));
        Assert.True(world.Packs.IsPackActive(41));
        Assert.Empty(world.Save.FinishedUniquePackIds);

        // The skin is already unlocked: the pack grants nothing and answers none, but the purchase still finishes it.
        world.Save.Skins.Add(new Velmor.Characters.CharacterSkinState { Id = 12, Unlocked = true });
        // Null has two meanings: a refused purchase, or an accepted one with nothing left to hand
        // over, as here. The finished list and the received event tell them apart.
        Assert.Null(world.Packs.GivePlayerPackOfferWithDelayed(44));
        Assert.Equal([44], world.Save.FinishedUniquePackIds);
        Assert.False(world.Packs.IsPackActive(44));
        Assert.Empty(world.Save.ActiveTimeLimitedPackOffers);
        Assert.Equal([41, 41, 44], received);
        Assert.Equal(3, updates);
    }

    [Fact]
    public void APackActivatedWhileTheInterfaceIsBusyWaitsAndIsDroppedWhenItStopsQualifying()
    {
        using var world = new ShopTestWorld(ShopPacks, ShopProducts);
        // Both lists hold the same two packs in different orders, with the timed pack 44 ahead of
        // the constant one in the session's list. Packs 42 and 43 are in neither.
        Assert.Equal([41, 44], PackOffersManager.NewPacksIdToShow);
        Assert.Equal([44, 41], PackOffersManager.PackoffersToShowInThisSession);
        Assert.False(PackOffersManager.PackofferShownInThisSession);

        // The player passes the constant pack's maximum level: it is removed from the popup lists too.
        world.Save.Stats.PlayerLevel = 11;
        // Changing the level in the save is not enough by itself; this evaluation compares 11 with
        // the maximum of 10 and drops the pack.
        world.Packs.UpdateAvailablePackOffers();
        Assert.False(world.Packs.IsPackActive(41));
        Assert.Equal([44], PackOffersManager.NewPacksIdToShow);
        Assert.Equal([44], PackOffersManager.PackoffersToShowInThisSession);

        // The interface frees: the first waiting pack opens; the popup of the run then has nothing left to show.
        Assert.True(world.Packs.ShowNewPackInStock());
        Assert.True(PackOffersManager.PackofferShownInThisSession);
        Assert.True(world.Engine.Log.Contains("pack 44"));
        Assert.False(world.Packs.ShowPackForThisSession());
    }

    [Fact]
    public void OutsideTheCityNoPackPopupOpens()
    {
        using var world = new ShopTestWorld(ShopPacks, startPacks: false);
        // The scene has to be changed before the manager starts, which is why the world was built
        // with startPacks off.
        world.Scene = "GameScene";
        world.StartPacks();
        Assert.False(world.Packs.ShowNewPackInStock());
        Assert.Empty(PackOffersManager.PackoffersToShowInThisSession);
        Assert.False(PackOffersManager.PackofferShownInThisSession);
    }

    [Fact]
    public void TheLoginRewardFinishesPackThreeAndWithoutItNothingIsGiven()
    {
        // The block disposes the first world before the second is built, because both install
        // themselves in shared static services.
        using (var world = new ShopTestWorld("""[ { "offerId": 3, "durationSeconds": 600 } ]"""))
        {
            // The JSON names no type, so the catalogue has to pick this class without being told
            // to.
            Assert.IsType<FacebookLoginPack>(world.Pack(3));
            Assert.True(world.Packs.IsPackActive(3));
            GameEvents.TiggerOnFacebookRewardClaimed();
            Assert.Equal([3], world.Save.FinishedUniquePackIds);
            Assert.False(world.Packs.IsPackActive(3));
        }

        using (var world = new ShopTestWorld(ShopPacks))
        {
            // This catalogue has no pack 3, so the reward event must leave the balance read here
            // unchanged.
            var wallet = world.Wallet(CurrencyType.Hard);
            GameEvents.TiggerOnFacebookRewardClaimed();
            Assert.True(world.Engine.Log.Contains("has no pack 3"));
            Assert.Empty(world.Save.FinishedUniquePackIds);
            Assert.Equal(wallet, world.Wallet(CurrencyType.Hard));
        }
    }

    [Fact]
    public void TheQaResetOffersFinishedPacksAgain()
    {
        // Pack 44 is marked as finished before the manager starts, so it is left out from the
        // first evaluation.
        using var world = new ShopTestWorld(ShopPacks, prepare: s => s.FinishedUniquePackIds.Add(44));
        Assert.False(world.Packs.IsPackActive(44));
        // The pack is active as soon as this returns; no time has to pass for a new evaluation.
        world.Packs.ResetViewedPacksByCheats();
        Assert.True(world.Packs.IsPackActive(44));
    }

    [Fact]
    public void ATimerOfNoActivePackIsLoggedAndIgnored()
    {
        using var world = new ShopTestWorld(ShopPacks);
        // The origin sends this timer to the pack offers manager although no pack owns it. It ends
        // after 5 seconds, well before pack 44's 600.
        world.Timers.CreateTimedAction(out var stray, TimedActionOrigin.PackOfferManager, 5);
        world.Wait(6);
        Assert.True(world.Engine.Log.Contains($"Received a timed action [{stray}] that does not belong to any active pack"));
        Assert.True(world.Packs.IsPackActive(44));
    }

    [Fact]
    public void TheWinStreakPackIsLookedUpThroughTheOffersManager()
    {
        using var world = new ShopTestWorld(ShopPacks, ShopProducts);
        // It is given no reference to the manager and has to find the running one itself.
        var packs = new StreakPackOffers();
        Assert.True(packs.Ready);
        Assert.True(packs.Exists(41));
        Assert.False(packs.Exists(99));
        Assert.True(packs.CanBeBought(41));
        Assert.False(packs.CanBeBought(43));
        // Opening needs a store product for the pack, so this world is built with ShopProducts as
        // well.
        Assert.True(packs.OpenScreen(41));
    }
}
