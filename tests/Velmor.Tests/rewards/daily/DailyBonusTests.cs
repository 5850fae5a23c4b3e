/*
 * Checks the daily gift cycle in three layers: the start-up decision, the claim that moves the
 * cycle on, and the popup that pays. Decide and Reclaim take the clock as an argument, so dates
 * are passed in as text and no real time is involved. They read and write the profile of
 * FakeEconomy, and the tests look at that same profile for day, flags, offer and wallet. The last
 * test goes through DailyBonusManager.Instance instead, which needs a manager on an active object.
 */
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Rewards;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;

namespace Velmor.Tests.Rewards.Daily;

/// <summary>The daily bonus's start-up decision on given clocks, its claims and its popup's payment.</summary>
public sealed class DailyBonusTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly LogCapture log = new();
    private readonly FakeEconomy economy = new();
    private readonly DailyBonusManager manager;

    public DailyBonusTests()
    {
        // The host is switched off before the component is added, so this manager does not start
        // itself and does not become the Instance; tests call its methods directly.
        var host = new GameObject("Daily Bonus") { };
        host.SetActive(false);
        manager = host.AddComponent<DailyBonusManager>();
    }

    public void Dispose()
    {
        economy.Dispose();
        log.Dispose();
        engine.Dispose();
    }

    private static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Calendar dates count, not hours: 23:50 to 00:10 is twenty minutes but a new day, so the gift
    /// is offered. Two dates apart means a missed day and a restart at 0. February 28 to March 1 is
    /// the next day in 2027 but skips the 29th in 2028.
    /// </summary>
    [Theory]
    [InlineData("2027-01-10 23:50", 1, "2027-01-11 00:10", true, 1)]
    [InlineData("2027-03-31 12:00", 2, "2027-04-02 09:00", true, 0)]
    [InlineData("2027-01-10 10:00", 3, "2027-01-10 20:00", false, 3)]
    [InlineData("2027-01-10 10:00", 2, "2027-01-12 10:00", true, 0)]
    [InlineData("2027-01-10 10:00", 2, "2027-01-20 10:00", true, 0)]
    [InlineData("2027-02-28 20:00", 1, "2027-03-01 08:00", true, 1)]
    [InlineData("2028-02-28 20:00", 1, "2028-03-01 08:00", true, 0)]
    [InlineData("2028-02-29 20:00", 1, "2028-03-01 08:00", true, 1)]
    [InlineData("2026-12-31 22:00", 2, "2027-01-01 01:00", true, 2)]
    public void TheGiftIsOfferedOnTheNextCalendarDayAndTheCycleRestartsAfterAMissedDay(string lastClaim, int day, string now, bool offered, int dayOffered)
    {
        var save = economy.Profile;
        save.LastLoginTime = At(lastClaim);
        save.Day_DailyBonus = day;
        // Day is also the number of gifts already taken: day 3 gives true, true, true, false,
        // false.
        save.Claimed_DailyBonus = [.. Enumerable.Range(0, 5).Select(i => i < day)];

        Assert.Equal(offered, manager.Decide(At(now)));
        Assert.Equal(dayOffered, save.Day_DailyBonus);
        Assert.Equal(offered, save.CanClaim_DailyBonus);
        Assert.Equal(dayOffered, save.Claimed_DailyBonus.Count(c => c));
    }

    [Fact]
    public void AFirstStartOffersDayOneUntilItIsClaimedAndTheFifthClaimRestartsTheCycle()
    {
        var save = economy.Profile;
        Assert.True(manager.Decide(At("2027-05-01 09:00")));
        // Deciding does not use up the offer: an hour later, with nothing claimed, the answer is
        // still yes.
        Assert.True(manager.Decide(At("2027-05-01 10:00")));

        var day = At("2027-05-01 10:00");
        for (var i = 0; i < 4; i++)
        {
            manager.Reclaim(day.AddDays(i));
            Assert.Equal(i + 1, save.Day_DailyBonus);
            Assert.True(save.Claimed_DailyBonus![i]);
        }

        // The fifth claim takes day 4 back to 0 and clears the flags, yet still records its own
        // time as the last claim.
        manager.Reclaim(day.AddDays(4));
        Assert.Equal(0, save.Day_DailyBonus);
        Assert.DoesNotContain(true, save.Claimed_DailyBonus!);
        Assert.Equal(day.AddDays(4), save.LastLoginTime);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(7)]
    public void ASaveWithoutFiveFlagsGetsFive(int? length)
    {
        var save = economy.Profile;
        // Missing, short and long arrays are tried, the latter two filled with true, so old
        // contents must not stop the claim on day 4 from wrapping to 0.
        save.Claimed_DailyBonus = length == null ? null : new bool[length.Value];
        save.Claimed_DailyBonus?.AsSpan().Fill(true);
        save.Day_DailyBonus = 4;
        save.LastLoginTime = At("2027-01-10 10:00");

        manager.Decide(At("2027-01-11 10:00"));
        manager.Reclaim(At("2027-01-11 10:00"));

        Assert.Equal(5, save.Claimed_DailyBonus!.Length);
        Assert.Equal(0, save.Day_DailyBonus);
    }

    [Theory]
    [InlineData(0, "50", 50, 0)]
    [InlineData(4, "20", 0, 20)]
    [InlineData(1, "ten", 0, 0)]
    [InlineData(2, "12.5", 0, 0)]
    public void TheClaimPaysTheAmountTheDayReadsInItsCurrency(int day, string label, int soft, int hard)
    {
        var popup = GameObject.Instantiate(DailyBonusScreen.Build(null)).GetComponent<DailyBonusScreen>()!;
        economy.Profile.Day_DailyBonus = day;
        // The payment is parsed from the label text, so changing the label changes the amount
        // paid.
        popup.RewardsText[day].Text = label;

        popup.Claim();

        Assert.Equal(soft, economy.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(hard, economy.Profile.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        // Text that is no whole number pays nothing and logs an error with the day counted from
        // one: index 1 is reported as day 2.
        Assert.Equal(soft == 0 && hard == 0, log.Errors.Any(l => l.Contains("day " + (day + 1), StringComparison.Ordinal)));
    }

    // The popup's button pays the gift on offer once: the popup brought back after the claim (or any showing
    // without an offer) closes paying nothing and leaves the cycle where it is.
    [Fact]
    public void ThePopupPaysOnlyTheGiftOnOffer()
    {
        var live = new GameObject("Daily Bonus Live").AddComponent<DailyBonusManager>();
        Assert.Same(live, DailyBonusManager.Instance);
        var save = economy.Profile;
        DailyBonusManager.EnsureFlags(save);
        save.CanClaim_DailyBonus = true;

        // Closing the popup claims too, which is why no call to Claim is needed here.
        GameObject.Instantiate(DailyBonusScreen.Build(null)).GetComponent<DailyBonusScreen>()!.Close();
        Assert.Equal(DailyBonusScreen.SampleGifts[0].Amount, save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(1, save.Day_DailyBonus);
        Assert.False(save.CanClaim_DailyBonus);

        GameObject.Instantiate(DailyBonusScreen.Build(null)).GetComponent<DailyBonusScreen>()!.Close();
        Assert.Equal(DailyBonusScreen.SampleGifts[0].Amount, save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(1, save.Day_DailyBonus);
        Assert.Equal([true, false, false, false, false], save.Claimed_DailyBonus!);
    }
}
