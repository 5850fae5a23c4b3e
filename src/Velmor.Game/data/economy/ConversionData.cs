using Velmor.API.Options;
using Velmor.Item;

namespace Velmor.Economy;

/// <summary>
/// The fixed conversions between currencies, time, items and buildings, with rates copied from the server
/// options. "Rounded" is to the nearest integer with a half going to the even neighbour; "truncated" is toward
/// zero. Products are taken in 64-bit arithmetic so large prices do not wrap. A rate of 0 (an option the server
/// left out) means the conversion is not offered: dividing by it gives 0, never an infinite or undefined amount.
/// </summary>
public class ConversionData
{
    private static readonly CustomLogger Log = new(true, "Conversions ►");

    public double StandardToPremiumFormulaBase;
    public double StandardToPremiumFormulaExp;
    public double CollectionEventPremiumRate;
    public double CollectionEventSoftRate;
    public double SeasonPassEventXpToSoftRate;
    public double SeasonPassEventXpToHardRate;
    public double PremiumConversionRateCommon;
    public double PremiumConversionRateUncommon;
    public double PremiumConversionRateRare;
    public double PremiumConversionRateExtraRare;
    public double PremiumConversionRateEvent;
    public double SpeedUpFormulaBase;
    public double SpeedUpFormulaExp;
    public double SellingConstant;

    /// <summary>The rate the last item conversion used.</summary>
    public double _rarityConversionValue;

    public void Init(CustomOptions customOptions)
    {
        ArgumentNullException.ThrowIfNull(customOptions);
        StandardToPremiumFormulaBase = customOptions.StandardToPremiumFormulaBase;
        StandardToPremiumFormulaExp = customOptions.StandardToPremiumFormulaExp;
        CollectionEventPremiumRate = customOptions.CollectionEventPremiumRate;
        CollectionEventSoftRate = customOptions.CollectionEventSoftRate;
        SeasonPassEventXpToSoftRate = customOptions.SeasonPassEventXpToSoftRate;
        SeasonPassEventXpToHardRate = customOptions.SeasonPassEventXpToHardRate;
        PremiumConversionRateCommon = customOptions.PremiumConversionRateCommon;
        PremiumConversionRateUncommon = customOptions.PremiumConversionRateUncommon;
        PremiumConversionRateRare = customOptions.PremiumConversionRateRare;
        PremiumConversionRateExtraRare = customOptions.PremiumConversionRateExtraRare;
        PremiumConversionRateEvent = customOptions.PremiumConversionRateEvent;
        SpeedUpFormulaBase = customOptions.SpeedUpFormulaBase;
        SpeedUpFormulaExp = customOptions.SpeedUpFormulaExp;
        SellingConstant = customOptions.SellingConstant;
        ReportZeroDivisors();
    }

    public Currency StandardToPremium(int standardValue) =>
        Hard(Round(Math.Pow(StandardToPremiumFormulaBase * standardValue, StandardToPremiumFormulaExp)));

    public Currency CollectionEventToHard(int eventValue) => Hard(Round(CollectionEventPremiumRate * eventValue));

    public Currency HardToCollectionEvent(int premiumValue) => Event(Round(Divide(premiumValue, CollectionEventPremiumRate)));

    public Currency SoftToCollectionEvent(int normalValue) => Event(Round(Divide(normalValue, CollectionEventSoftRate)));

    public int SoftToEventXp(int value) => Truncate(Divide(value, SeasonPassEventXpToSoftRate));

    public int HardToEventXp(int value) => Truncate(Divide(value, SeasonPassEventXpToHardRate));

    public int EventXpToSoft(int value) => Truncate(SeasonPassEventXpToSoftRate * value);

    /// <summary>The hard-currency worth of items: price times amount divided by the rate of the rarity (1 for none).</summary>
    public Currency ItemToPremium(int itemPrice, int itemAmount, Rarity itemRarity)
    {
        _rarityConversionValue = itemRarity switch
        {
            Rarity.None => 1,
            Rarity.Common => PremiumConversionRateCommon,
            Rarity.Uncommon => PremiumConversionRateUncommon,
            Rarity.Rare => PremiumConversionRateRare,
            Rarity.ExtraRare => PremiumConversionRateExtraRare,
            Rarity.Event => PremiumConversionRateEvent,

            // A rarity number the game does not know is priced like an item without rarity.
            _ => 1,
        };
        long total = (long)itemPrice * itemAmount;
        return Hard(Round(Divide(total, _rarityConversionValue)));
    }

    /// <summary>The skip price of a duration: whole hours, rounded up, through the speed-up formula.</summary>
    public Currency TimeToPremium(int timeInSeconds)
    {
        var hours = MathF.Ceiling(timeInSeconds / 3600f);
        return Hard(Round(Math.Pow(SpeedUpFormulaBase * hours, SpeedUpFormulaExp)));
    }

    /// <summary>The sell price of a building.</summary>
    public Currency BuildingToSoft(int standardValue) =>
        Currency.CreateCurrency(Truncate(SellingConstant * standardValue), CurrencyType.Soft, string.Empty);

    private static Currency Hard(int amount) => Currency.CreateCurrency(amount, CurrencyType.Hard, string.Empty);

    private static Currency Event(int amount) => Currency.CreateCurrency(amount, CurrencyType.Event, string.Empty);

    private static double Divide(double value, double rate) => rate == 0 ? 0 : value / rate;

    // Half to even; a result outside the 32-bit range is an error of the caller's data, as for any conversion.
    private static int Round(double value) => Convert.ToInt32(value);

    private static int Truncate(double value) => checked((int)Math.Truncate(value));

    private void ReportZeroDivisors()
    {
        foreach (var (name, rate) in new (string, double)[]
        {
            (nameof(CollectionEventPremiumRate), CollectionEventPremiumRate),
            (nameof(CollectionEventSoftRate), CollectionEventSoftRate),
            (nameof(SeasonPassEventXpToSoftRate), SeasonPassEventXpToSoftRate),
            (nameof(SeasonPassEventXpToHardRate), SeasonPassEventXpToHardRate),
            (nameof(PremiumConversionRateCommon), PremiumConversionRateCommon),
            (nameof(PremiumConversionRateUncommon), PremiumConversionRateUncommon),
            (nameof(PremiumConversionRateRare), PremiumConversionRateRare),
            (nameof(PremiumConversionRateExtraRare), PremiumConversionRateExtraRare),
            (nameof(PremiumConversionRateEvent), PremiumConversionRateEvent),
        })
        {
            if (rate == 0)
            {
                Logger.LogError("The conversion rate " + name + " is 0: the conversions that divide by it give 0", Log);
            }
        }
    }
}
