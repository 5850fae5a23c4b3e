/*
 * Builds reward records from a source and an amount, storing the item type as its integer value;
 * for a currency, only the amount is copied, not its type.
 */
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.City;

/// <summary>The reward records a building definition lists for its production.</summary>
internal static class RewardRecords
{
    public static Record Experience(EarnSource source, int amount)
        => new() { Amount = amount, ItemTypeOrigin = (int)ItemType.Experience, Source = source };

    public static Record Currency(EarnSource source, Currency currency)
        => new() { Amount = currency.Amount, ItemTypeOrigin = (int)ItemType.Currency, Source = source };
}
