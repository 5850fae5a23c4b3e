/*
 * Checks the wallet's balances, the amounts still flying to it as reward animations, and how texts
 * and numbers map to currency types. The fake economy owns the wallet and logs reports and hub
 * events to game.Calls in order. An amount in flight can already be spent but joins the balance
 * only when it is collected, so many tests set a balance, start a flight, spend, and then check
 * what lands. SetCurrencies and AddAnimated log nothing, which keeps game.Calls free for the call
 * under test.
 */
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Tests.Data.Economy;

public sealed class WalletTests : IDisposable
{
    private readonly FakeEconomy game = new();

    private Wallet Wallet => game.Profile.Wallet;

    public void Dispose() => game.Dispose();

    private static Currency Soft(int amount) => Currency.CreateCurrency(amount, CurrencyType.Soft, string.Empty);

    [Fact]
    public void AGainOfAMissingCurrencyCreatesItsEntryReportsFirstAndAnnouncesBeforeAndAfter()
    {
        Wallet.Add(EarnSource.Match3Level, Currency.CreateCurrency(10, CurrencyType.Event, string.Empty));

        Assert.Equal(10, Wallet.GetCurrency(CurrencyType.Event).Amount);
        Assert.Single(Wallet.Currencies);
        // The earning report comes before the hub event, and the event carries the balance before
        // and after the gain.
        Assert.Equal(["earnSpecial 10 Match3Level", "gain Event 0->10"], game.Calls);
    }

    [Fact]
    public void ListenersReadTheNewBalanceWhenTheHubAnnouncesIt()
    {
        Wallet.Add(EarnSource.Unknown, Soft(40));
        var seen = -1;
        void Read(CurrencyType type, int before, int after) => seen = Wallet.GetCurrency(type).Amount;
        // The event is static and outlives this test, so the handler is removed in finally even
        // when an assertion fails; otherwise it would go on reading this wallet.
        Velmor.Core.GameEvents.OnCurrencySpend += Read;
        try
        {
            Assert.True(Wallet.Spend(SpendSource.ItemCrafting, Soft(15)));
        }
        finally
        {
            Velmor.Core.GameEvents.OnCurrencySpend -= Read;
        }

        Assert.Equal(25, seen);
        // Skips the two entries that the opening gain of 40 wrote.
        Assert.Equal(["spentSoft 15 ItemCrafting", "spend Soft 40->25"], game.Calls.Skip(2));
    }

    /// <summary>
    /// Balance and flight are added up: 50 + 100 pays 150 but not 151, and -30 + 100 pays 70 but
    /// not 71. A negative balance with nothing in flight cannot afford even a price of 0. Asking
    /// takes nothing out of the flight.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 120, true)]
    [InlineData(50, 100, 150, true)]
    [InlineData(50, 100, 151, false)]
    [InlineData(50, 0, 51, false)]
    [InlineData(-30, 100, 70, true)]
    [InlineData(-30, 100, 71, false)]
    [InlineData(-30, 0, 0, false)]
    public void CanAffordCountsTheLandedBalanceAndTheAmountsInFlight(int balance, int inFlight, int price, bool affordable)
    {
        Wallet.SetCurrencies([Soft(balance)]);
        if (inFlight > 0)
        {
            Wallet.AddAnimated(Soft(inFlight));
        }

        Assert.Equal(affordable, Wallet.CanAfford(Soft(price)));
        Assert.Equal(inFlight, Wallet.GetCurrencyInAnimationAmount(CurrencyType.Soft));
    }

    /// <summary>
    /// A refused spend leaves no trace: the balance stays at 10, and neither a report nor a hub
    /// event is logged.
    /// </summary>
    [Fact]
    public void AmountsInFlightOfAnotherCurrencyDoNotCount()
    {
        Wallet.SetCurrencies([Soft(10)]);
        Wallet.AddAnimated(Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty));

        Assert.False(Wallet.CanAfford(Soft(20)));
        Assert.False(Wallet.Spend(SpendSource.Unknown, Soft(20)));
        Assert.Equal(10, Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Empty(game.Calls);
    }

    [Fact]
    public void SpendingWhatIsStillFlyingNeverTakesTheSavedBalanceBelowZero()
    {
        Wallet.SetCurrencies([Soft(50)]);
        var reward = new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Soft, 100);
        reward.StartAnimation();

        // The price of 120 takes the landed 50 first and the other 70 out of the flying 100, so 30
        // land on collecting. The report still names the full 120.
        Assert.True(Wallet.Spend(SpendSource.ItemCrafting, Soft(120)));
        Assert.Equal(0, Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Contains("spentSoft 120 ItemCrafting", game.Calls);

        reward.Collect();
        Assert.Equal(30, Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(0, Wallet.GetCurrencyInAnimationAmount(CurrencyType.Soft));
    }

    [Fact]
    public void ARestartDuringTheFlightReplaysOnlyWhatTheSpendLeftOfTheReward()
    {
        Wallet.SetCurrencies([Soft(50)]);
        var reward = new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Soft, 100);
        // The record's info is stored before the spend, so the spend has to reduce the stored
        // reward too. A replay of the full 100 would end at 100 instead of 30.
        game.Profile.RecordsInAnimation.Add(reward.GetRecordInfo());
        reward.StartAnimation();
        Assert.True(Wallet.Spend(SpendSource.ItemCrafting, Soft(120)));

        var replayed = RewardFactory.GetRecordsByType(game.Profile.RecordsInAnimation);
        var again = Assert.IsType<CurrencyRecord>(Assert.Single(replayed));
        again.StartAnimation();
        again.Collect();

        Assert.Equal(30, Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    /// <summary>
    /// A flight is matched by object identity: another currency of equal type and amount is logged
    /// as not found and adds nothing. Collecting the same object twice pays 25 once, not 50.
    /// </summary>
    [Fact]
    public void OnlyTheVeryValueInFlightIsCollectedAndOnlyOnce()
    {
        using var log = new LogCapture();
        var flying = Soft(25);
        Wallet.AddAnimated(flying);

        Wallet.CollectAnimated(EarnSource.Unknown, Soft(25));
        Assert.Equal(0, Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Contains(log.Lines, l => l.Contains("Animated currency not found: , Soft, 25", StringComparison.Ordinal));

        Wallet.CollectAnimated(EarnSource.Unknown, flying);
        Wallet.CollectAnimated(EarnSource.Unknown, flying);
        Assert.Equal(25, Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    /// <summary>
    /// A null report means that game.Calls must stay empty, as it does for the soft currency.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Event, "resetSpecial 70 Unknown")]
    [InlineData(CurrencyType.Soft, null)]
    public void ResetEmptiesTheBalanceWithoutAHubEventAndReportsOnlyTheEventCurrency(CurrencyType type, string? report)
    {
        Wallet.SetCurrencies([Currency.CreateCurrency(70, type, string.Empty)]);

        Wallet.Reset(SpendSource.Unknown, type);

        Assert.Equal(0, Wallet.GetCurrency(type).Amount);
        Assert.Equal(report == null ? [] : [report], game.Calls);
    }

    /// <summary>
    /// The wallet keeps the given list itself, so the later gain shows in starting[0] as 5 + 1 = 6.
    /// A wrapper fetched before the change no longer follows the wallet and stays at 0, so it has
    /// to be fetched again.
    /// </summary>
    [Fact]
    public void SetCurrenciesAdoptsTheListAndDropsTheOldWrappers()
    {
        var before = Wallet.GetCurrency(CurrencyType.Hard);
        var starting = new List<Currency> { Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty) };

        Wallet.SetCurrencies(starting);
        Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(1, CurrencyType.Hard, string.Empty));

        Assert.Same(starting, Wallet.Currencies);
        Assert.Equal(6, starting[0].Amount);
        Assert.Equal(6, Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(0, before.Amount);
    }

    /// <summary>
    /// Writing 999 to the copy does not reach the wallet, while the view fetched before the gain
    /// reads the new 3. Repeated calls return the same view object.
    /// </summary>
    [Fact]
    public void AWalletCurrencyIsAViewAndItsCurrencyACopy()
    {
        var view = Wallet.GetCurrency(CurrencyType.Soft);
        var copy = view.Currency;
        copy.Amount = 999;

        Wallet.Add(EarnSource.Unknown, Soft(3));

        Assert.Equal(3, view.Amount);
        Assert.Same(view, Wallet.GetCurrency(CurrencyType.Soft));
    }

    /// <summary>
    /// The 100 in flight is missing from the text and is 0 after reading back. Flying rewards
    /// survive a restart through the profile's RecordsInAnimation instead.
    /// </summary>
    [Fact]
    public void TheSavedFormHoldsOnlyTheBalances()
    {
        Wallet.SetCurrencies([Soft(12), Currency.CreateCurrency(3, CurrencyType.Hard, string.Empty)]);
        Wallet.AddAnimated(Soft(100));

        var text = Velmor.Data.ProfileJson.Serialize(Wallet);
        var back = Velmor.Data.ProfileJson.Deserialize<Wallet>(text);

        Assert.Equal("{\"Currencies\":[{\"Name\":\"\",\"Type\":0,\"Amount\":12},{\"Name\":\"\",\"Type\":1,\"Amount\":3}]}", text);
        Assert.Equal(0, back.GetCurrencyInAnimationAmount(CurrencyType.Soft));
        Assert.Equal(3, back.GetCurrency(CurrencyType.Hard).Amount);
    }
}

public class CurrencyTests
{
    /// <summary>
    /// Case does not matter, and "premium" is a second name for Hard. Unknown, empty and null texts
    /// fall back to Soft instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Hard", CurrencyType.Hard)]
    [InlineData("hard", CurrencyType.Hard)]
    [InlineData("PREMIUM", CurrencyType.Hard)]
    [InlineData("event", CurrencyType.Event)]
    [InlineData("Event", CurrencyType.Event)]
    [InlineData("standard", CurrencyType.Soft)]
    [InlineData("vouchers", CurrencyType.Soft)]
    [InlineData("", CurrencyType.Soft)]
    [InlineData(null, CurrencyType.Soft)]
    public void ServerTextsNameTheirCurrency(string? text, CurrencyType expected) =>
        Assert.Equal(expected, Currency.StringToCurrencyType(text));

    /// <summary>
    /// 2 lies between two valid numbers yet names no currency, so a range check would not be
    /// enough. This overload also leaves the name empty rather than null.
    /// </summary>
    [Theory]
    [InlineData(0, CurrencyType.Soft)]
    [InlineData(1, CurrencyType.Hard)]
    [InlineData(2, CurrencyType.Soft)]
    [InlineData(3, CurrencyType.Event)]
    [InlineData(-1, CurrencyType.Soft)]
    public void ATypeNumberThatNamesNoCurrencyIsSoft(int number, CurrencyType expected)
    {
        var currency = Currency.CreateCurrency(5, number);
        Assert.Equal((5, expected, string.Empty), (currency.Amount, currency.Type, currency.Name));
    }
}
