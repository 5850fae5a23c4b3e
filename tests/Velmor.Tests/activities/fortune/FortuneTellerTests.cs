/*
 * Tests the six-card fortune teller deal and the movie screen, with a simulated clock and local
 * rewarded videos. A deal lives in two places: the save holds coins, item place and turned cards,
 * while Tuning holds the timer id and the finished flag in memory. Open creates a screen that
 * continues a saved deal or starts a new one, and Restart clears the memory side so that only the
 * save can bring a deal back. Tests that turn single cards first move the item card out of the
 * way, because turning it first opens the whole deal.
 */
using Velmor.Activities;
using Velmor.Ads;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Inventory;
using Velmor.SDK;
using Velmor.Tests.Data.Balance;
using Random = Velmor.Engine.Random;

namespace Velmor.Tests.Activities.Fortune;

/// <summary>The fortune teller and the movie screen on the fake clock, with the local rewarded videos.</summary>
public sealed class FortuneTellerTests : IDisposable
{
    /// <summary>
    /// The only item in the deal. It needs level 2 and the player starts at 3, so it is available
    /// unless a test lowers the level.
    /// </summary>
    private const int Gem = 5801;
    private readonly JobsWorld world = new();
    private readonly GameServices.Scope services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
    private readonly LocalRewardedVideos videos = new() { VideoSeconds = 0.5f, RewardAmount = 5 };

    public FortuneTellerTests()
    {
        // The ad and analytics settings have to be in place before a screen is opened. Dispose
        // resets them, since they are global.
        BuildSettings.Use(new Dictionary<string, string>(Velmor.Tests.Backend.SdkHarness.AnalyticsSettings) { [AdMediationManager.APP_KEY_SETTING] = "local-key", ["PROFILE_HMAC_KEY"] = "test-hmac-key-0123456789abcdefgh" });
        PlatformServices.RewardedVideos = videos;
        PlatformServices.ResponseDelay = 0.1f;
        world.Save.Stats.PlayerLevel = 3;
        var gem = CatalogueWorld.Element(Gem, BalanceData.ElementType.Item);
        gem.Levelrequired = 2;
        world.City.World.Catalogue.ProcessElements([gem]);
        world.Economy.Items[Gem] = world.City.World.Catalogue.GetItemData(Gem)!;
        // The 600 is the length of a deal in seconds, and the last four numbers are the prices of
        // the third to the sixth card.
        Tuning.Init(2, 600, 10, 20, 30, 40);
        // Clears what the deal data may hold in memory, so the first Open starts a deal of its
        // own.
        Tuning.ActionId = 0;
        Tuning.Finalized = false;
        world.Save.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Hard, "Hard"));
    }

    public void Dispose()
    {
        BuildSettings.Reset();
        services.Dispose();
        world.Dispose();
    }

    private FortuneTellerData Tuning => world.City.World.Catalogue.FortuneTellerData;

    private int Hard => world.Save.Wallet.GetCurrency(CurrencyType.Hard).Amount;

    private FortuneTellerManager Open() => new GameObject("Fortune Teller").AddComponent<FortuneTellerManager>();

    /// <summary>
    /// Imitates closing the game. The engine step lets the destruction take effect before the
    /// memory is cleared; the save and the timer service are left as they are.
    /// </summary>
    private void Restart(FortuneTellerManager screen)
    {
        GameObject.Destroy(screen.GameObject);
        world.Engine.Step();
        Tuning.ActionId = 0;
        Tuning.Finalized = false;
    }

    [Fact]
    public void ADealSurvivesARestartWithItsTimerAndNoSecondTimerIsMade()
    {
        var screen = Open();
        var deal = Tuning.ActionId;
        Assert.True(deal > 0);
        var coins = world.Save.RewardsCards.ToArray();
        // Picks a card that does not hide the item, so exactly one card is turned when the screen
        // closes.
        var place = world.Save.CardPlace == 0 ? 1 : 0;
        screen.FreeOpenCard(place);
        world.Engine.RunFor(100, fps: 1);

        Restart(screen);
        var reopened = Open();

        Assert.Equal(deal, Tuning.ActionId);
        Assert.Equal(coins, world.Save.RewardsCards);
        Assert.True(reopened.CardTurned[place]);
        Assert.Equal(1, reopened.GetTurnedCardsCount());
        Assert.Single(world.Timers.GetTimedActions(FortuneTellerData.DEAL_TIMER_ORIGIN));

        // With the 100 seconds before the restart this makes 601, just past the deal's 600. The
        // old timer must have kept its start time for the new deal to appear now.
        world.Engine.RunFor(501, fps: 1);
        Assert.NotEqual(deal, Tuning.ActionId);
        Assert.Equal(0, reopened.GetTurnedCardsCount());
        Assert.Single(world.Timers.GetTimedActions(FortuneTellerData.DEAL_TIMER_ORIGIN));
    }

    /// <summary>
    /// The argument is the number of cards already turned. The first two turns are free, the next
    /// four cost 10 to 40, and with all six turned there is nothing left to pay for.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(4, 30)]
    [InlineData(5, 40)]
    [InlineData(6, 0)]
    public void ATurnCostsThePriceSetForItsPlaceInTheDeal(int turned, int price)
    {
        var screen = Open();
        Assert.Equal(price, screen.GetSkipPrice(turned));
    }

    [Fact]
    public void PaidTurnsSpendTheirPriceAndAShortWalletLeavesTheCardDown()
    {
        var screen = Open();
        // Puts the item on the last card, which this test never turns, so no turn can open the
        // whole deal.
        world.Save.CardPlace = 5;
        screen.FreeOpenCard(0);
        screen.TurnCard(1);
        screen.SkipOpenCard(2);
        screen.SkipOpenCard(3);
        // Two cards were turned for free, so the skips are the third and fourth turn and cost 10
        // and 20.
        Assert.Equal(100 - 10 - 20, Hard);

        world.Save.Wallet.Spend(SpendSource.Unknown, Currency.CreateCurrency(Hard, CurrencyType.Hard, "Hard"));
        // The fifth card would cost 30 and the wallet is empty: no card turns and the count stays
        // at four.
        screen.SkipOpenCard(4);
        Assert.False(screen.CardTurned[4]);
        Assert.Equal(4, screen.GetTurnedCardsCount());
    }

    [Fact]
    public void TheItemCardTurnedFirstTurnsAllSixPaysEveryCoinAndGivesTheItemASecondLater()
    {
        var screen = Open();
        // Taken before the turn, because the expected payout is the sum over all places and not
        // just the cards turned by hand.
        var coins = world.Save.RewardsCards.Sum();
        var soft = world.Soft;

        screen.FreeOpenCard(world.Save.CardPlace);

        Assert.All(world.Save.CardTurned, Assert.True);
        Assert.Equal(soft + coins, world.Soft);
        Assert.Equal(0, InventoryManager.Instance!.AmountOf(Gem));
        // The coins are paid at once but the item follows about a second later, so 1.2 seconds are
        // enough to see it arrive.
        world.Engine.RunFor(1.2, fps: 10);
        Assert.Equal(1, InventoryManager.Instance.AmountOf(Gem));
        Assert.True(Tuning.Finalized);
        Assert.True(world.Save.FortuneTellerFinalized);
    }

    [Fact]
    public void TheWatchCardTurnsAtOnceAndOnlyWhileItIsDownAndThereIsRoom()
    {
        var screen = Open();
        world.Save.CardPlace = 5;
        screen.FreeOpenCard(0);

        // The check follows without an engine step, so the card may not wait for the half-second
        // video.
        screen.ViewAdOpenCard(1);
        Assert.True(screen.CardTurned[1]);
        var turned = screen.CardTurned.Count(static t => t);
        // A card that is already face up must not be turned again, nor may another one be turned
        // in its place.
        screen.ViewAdOpenCard(1);
        Assert.Equal(turned, screen.CardTurned.Count(static t => t));
    }

    /// <summary>
    /// Three seeds with fifty deals each cover many draws and still repeat exactly, so a failure
    /// can be reproduced.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void CoinsAreAlways25To85AndTheItemLiesOnOneOfTheSixPlaces(int seed)
    {
        var screen = Open();
        Random.InitState(seed);
        for (var deal = 0; deal < 50; deal++)
        {
            screen.ResetItem();
            Assert.All(world.Save.RewardsCards, c => Assert.InRange(c, 25, 85));
            Assert.InRange(world.Save.CardPlace, 0, 5);
            Assert.Equal(Gem, world.Save.ItemIdFortuenTeller);
        }
    }

    [Fact]
    public void WithoutAnItemAtThePlayersLevelTheDealHoldsCoinsOnly()
    {
        // Below the gem's level of 2 and set before Open, since the item is chosen when the deal
        // is made.
        world.Save.Stats.PlayerLevel = 1;
        var screen = Open();
        for (var i = 0; i < 6; i++)
        {
            screen.TurnCard(i);
        }

        world.Engine.RunFor(1.2, fps: 10);
        Assert.Equal(0, world.Save.ItemIdFortuenTeller);
        Assert.Equal(0, InventoryManager.Instance!.AmountOf(Gem));
        Assert.Contains(world.City.World.Log.Lines, l => l.Contains("coins only", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second argument of Init is the length in seconds. Values under 30, zero included, are
    /// raised to 30, and 45 is kept.
    /// </summary>
    [Theory]
    [InlineData(10, 30)]
    [InlineData(0, 30)]
    [InlineData(45, 45)]
    public void DealsLastAtLeastThirtySeconds(int option, long seconds)
    {
        var data = new FortuneTellerData();
        data.Init(1, option, 0, 0, 0, 0);
        Assert.Equal(seconds, data.DurationTime);
    }

    /// <summary>
    /// Each watch adds one unit of hard currency at once, regardless of the RewardAmount of 5 set
    /// on the local videos.
    /// </summary>
    [Fact]
    public void EachWatchOfTheMoviePaysOneGem()
    {
        var screen = new GameObject("Movie").AddComponent<MovieScreen>();
        var hard = Hard;

        screen.WatchMovie();
        Assert.Equal(hard + 1, Hard);
        screen.WatchMovie();
        Assert.Equal(hard + 2, Hard);
    }
}
