/*
 * Pins down the arithmetic of ConversionData, above all what happens to fractions. Rates fills a
 * CustomOptions with simple numbers, lets a test override some, and passes them to Init. Skip
 * prices count started hours, conversions to Hard and to event currency round halves to even, and
 * conversions to experience cut the fraction off. The sample values are mostly exact halves or
 * edges, where these rules give different results.
 */
using Velmor.API.Options;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Tests.Data.Economy;

public class ConversionDataTests
{
    /// <summary>
    /// The override runs before Init, because Init is what carries the options into the conversion
    /// data.
    /// </summary>
    private static ConversionData Rates(Action<CustomOptions>? set = null)
    {
        var options = new CustomOptions
        {
            SpeedUpFormulaBase = 10,
            SpeedUpFormulaExp = 1,
            PremiumConversionRateCommon = 4,
            PremiumConversionRateUncommon = 3,
            PremiumConversionRateRare = 2,
            PremiumConversionRateExtraRare = 1.5,
            PremiumConversionRateEvent = 8,
            SellingConstant = 0.75,
            StandardToPremiumFormulaBase = 0.5,
            StandardToPremiumFormulaExp = 1,
        };
        set?.Invoke(options);
        var data = new ConversionData();
        data.Init(options);
        return data;
    }

    /// <summary>
    /// The price is 10 times the hours rounded up: 3600 seconds are one hour and cost 10, 3601
    /// start a second and cost 20, and 86400 are 24 hours and cost 240. Zero seconds cost nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(3600, 10)]
    [InlineData(3601, 20)]
    [InlineData(7200, 20)]
    [InlineData(86400, 240)]
    public void SkipPricesCountEveryStartedHour(int seconds, int price)
    {
        var currency = Rates().TimeToPremium(seconds);
        Assert.Equal((CurrencyType.Hard, price), (currency.Type, currency.Amount));
    }

    /// <summary>
    /// Two hours give (10 * 2)^2 = 400. Raising only the hours would give 10 * 2^2 = 40.
    /// </summary>
    [Fact]
    public void TheSpeedUpExponentAppliesToBaseTimesHours() =>
        Assert.Equal(400, Rates(o => o.SpeedUpFormulaExp = 2).TimeToPremium(7200).Amount);

    /// <summary>
    /// The result is price times amount divided by the rarity's rate: 30 * 2 / 4 = 15. Halves go to
    /// the even number, so 5 / 2 = 2.5 gives 2 and 7 / 2 = 3.5 gives 4. None and the undefined
    /// value 17 use a rate of 1.
    /// </summary>
    [Theory]
    [InlineData(30, 2, Rarity.Common, 15)]
    [InlineData(30, 2, Rarity.None, 60)]
    [InlineData(5, 1, Rarity.Rare, 2)]
    [InlineData(7, 1, Rarity.Rare, 4)]
    [InlineData(3, 1, Rarity.ExtraRare, 2)]
    [InlineData(20, 1, Rarity.Event, 2)]
    [InlineData(9, 1, (Rarity)17, 9)]
    public void ItemsArePricedByTheirRarityRoundingHalvesToEven(int price, int amount, Rarity rarity, int hard)
    {
        var data = Rates();
        var currency = data.ItemToPremium(price, amount, rarity);
        Assert.Equal((CurrencyType.Hard, hard), (currency.Type, currency.Amount));
    }

    [Fact]
    public void TheItemConversionRemembersTheRateItUsed()
    {
        var data = Rates();
        data.ItemToPremium(1, 1, Rarity.Uncommon);
        Assert.Equal(3, data._rarityConversionValue);
        // The field must go back to 1 here, not keep the 3 of the call before.
        data.ItemToPremium(1, 1, Rarity.None);
        Assert.Equal(1, data._rarityConversionValue);
    }

    [Fact]
    public void ALargePriceTimesAmountDoesNotWrapAround()
    {
        var data = Rates(o => o.PremiumConversionRateCommon = 100000);
        // The product is 200,000,000,000, far above the int limit of 2,147,483,647, although the
        // final result fits. The multiplication must therefore be done in a wider type.
        Assert.Equal(2000000, data.ItemToPremium(100000, 2000000, Rarity.Common).Amount);
    }

    /// <summary>
    /// 2.5 becomes 2, 3.5 becomes 4, 1.5 becomes 2 and 0.5 becomes 0, so a small amount can convert
    /// to nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(7, 2, 4)]
    [InlineData(3, 2, 2)]
    [InlineData(1, 2, 0)]
    [InlineData(25, 5, 5)]
    public void EventCurrencyFromHardAndSoftRoundsHalvesToEven(int value, int rate, int expected)
    {
        var data = Rates(o =>
        {
            o.CollectionEventPremiumRate = rate;
            o.CollectionEventSoftRate = rate;
        });
        Assert.Equal((CurrencyType.Event, expected), (data.HardToCollectionEvent(value).Type, data.HardToCollectionEvent(value).Amount));
        Assert.Equal(expected, data.SoftToCollectionEvent(value).Amount);
    }

    /// <summary>
    /// 14 / 5 = 2.8 gives 2, and -9 / 5 = -1.8 gives -1, where rounding down would give -2. 3 / 2
    /// gives 1 here but 2 in the currency conversions above.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 1)]
    [InlineData(14, 5, 2)]
    [InlineData(-9, 5, -1)]
    [InlineData(3, 2, 1)]
    public void EventExperienceConversionsTruncateTowardZero(int value, int rate, int expected)
    {
        var data = Rates(o =>
        {
            o.SeasonPassEventXpToSoftRate = rate;
            o.SeasonPassEventXpToHardRate = rate;
        });
        Assert.Equal(expected, data.SoftToEventXp(value));
        Assert.Equal(expected, data.HardToEventXp(value));
    }

    [Fact]
    public void MultiplyingConversionsRoundOrTruncateAsEachPriceNeeds()
    {
        var data = Rates();
        // The rates are set after Init, straight on the data, and 2.5 is chosen because odd
        // amounts then end in a half.
        data.CollectionEventPremiumRate = 2.5;
        data.SeasonPassEventXpToSoftRate = 2.5;

        Assert.Equal(2, data.CollectionEventToHard(1).Amount);
        // 3 * 2.5 = 7.5 rounds to 8 for Hard, while the same 7.5 is cut to 7 for Soft in the next
        // assertion. A building worth 10 sells for 10 * 0.75 = 7.5, also cut to 7.
        Assert.Equal(8, data.CollectionEventToHard(3).Amount);
        Assert.Equal(7, data.EventXpToSoft(3));
        Assert.Equal((CurrencyType.Soft, 7), (data.BuildingToSoft(10).Type, data.BuildingToSoft(10).Amount));
        Assert.Equal(CurrencyType.Hard, data.StandardToPremium(5).Type);
        Assert.Equal(2, data.StandardToPremium(5).Amount);
    }

    [Fact]
    public void AZeroRateOffersNoConversionAndIsReportedOnce()
    {
        using var log = new LogCapture();
        var data = Rates(o =>
        {
            o.CollectionEventPremiumRate = 0;
            o.SeasonPassEventXpToHardRate = 0;
            o.PremiumConversionRateRare = 0;
        });

        // A rate of zero cannot be divided by, so the result is 0 and one error is logged for each
        // of the three calls. The message names the rate concerned, which lets whoever maintains
        // the options find it.
        Assert.Equal(0, data.HardToCollectionEvent(50).Amount);
        Assert.Equal(0, data.HardToEventXp(50));
        Assert.Equal(0, data.ItemToPremium(30, 2, Rarity.Rare).Amount);
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains(nameof(ConversionData.PremiumConversionRateRare), StringComparison.Ordinal));
    }
}
