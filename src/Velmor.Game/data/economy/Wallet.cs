using Velmor.Analytics;
using Velmor.Core;

namespace Velmor.Economy;

/// <summary>
/// The player's balances, kept in the save. Every gain and spend goes through here: it is reported to analytics
/// with its source, then the balance changes, then the hub announces the amounts before and after, so listeners
/// read the new balance. Amounts still flying to the HUD in reward animations are never stored in the balances;
/// they only count toward <see cref="CanAfford"/>. The wallet does not save: its callers save the profile.
/// </summary>
public class Wallet
{
    private static readonly CustomLogger Log = new(true, "Wallet ►");

    /// <summary>The balances as saved: at most one entry per type, in the order the types first appeared.</summary>
    public List<Currency> Currencies = [];

    private readonly List<Currency> CurrenciesInAnimation = [];
    private readonly List<WalletCurrency> WalletCurrencies = [];

    /// <summary>The wallet holds copies of these currencies and nothing else (a new game's starting purse).</summary>
    public void SetCurrencies(IEnumerable<Currency> currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        Currencies = [.. currencies.Where(c => c != null).Select(Currency.CreateCurrency)];
        WalletCurrencies.Clear();
    }

    public void Add(EarnSource source, Currency newCurrency)
    {
        ArgumentNullException.ThrowIfNull(newCurrency);
        var entry = GetOrCreateCurrency(newCurrency.Type, 0);
        var previousAmount = entry.Amount;
        entry.Earn(source, newCurrency.Amount);
        GameEvents.TriggerOnCurrencyGain(newCurrency.Type, previousAmount, entry.Amount);
    }

    /// <summary>
    /// Takes the price when <see cref="CanAfford"/> passes. The check counts amounts still in flight, but the price
    /// is taken from the landed balance only as far as that balance goes: the part covered by rewards in flight is
    /// left for them to cover when they land, so the saved balance never goes below 0.
    /// </summary>
    public bool Spend(SpendSource source, Currency price)
    {
        ArgumentNullException.ThrowIfNull(price);
        if (!CanAfford(price))
        {
            return false;
        }

        var entry = GetOrCreateCurrency(price.Type, 0);
        var previousAmount = entry.Amount;
        var fromBalance = price.Amount <= 0 ? price.Amount : System.Math.Min(price.Amount, System.Math.Max(previousAmount, 0));
        var fromFlight = price.Amount - fromBalance;
        if (fromFlight > 0)
        {
            TakeFromFlight(price.Type, fromFlight);
        }

        entry.Spend(source, fromBalance, price.Amount);
        GameEvents.TriggerOnCurrencySpend(price.Type, previousAmount, entry.Amount);
        return true;
    }

    public bool CanAfford(Currency price)
    {
        ArgumentNullException.ThrowIfNull(price);
        var held = (long)GetOrCreateCurrency(price.Type, 0).Amount + GetCurrencyInAnimationAmount(price.Type);
        return held >= price.Amount;
    }

    /// <summary>A reward of this currency took off; it counts toward <see cref="CanAfford"/> until it lands.</summary>
    public void AddAnimated(Currency newCurrency)
    {
        ArgumentNullException.ThrowIfNull(newCurrency);
        CurrenciesInAnimation.Add(newCurrency);
    }

    /// <summary>A reward landed: granted only when this very value (not an equal one) is in flight.</summary>
    public void CollectAnimated(EarnSource source, Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var index = IndexInFlight(currency);
        if (index < 0)
        {
            Logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animated currency not found: {0}, {1}, {2}", currency.Name, currency.Type, currency.Amount), Log);
            return;
        }

        CurrenciesInAnimation.RemoveAt(index);
        Add(source, currency);
    }

    public int GetCurrencyInAnimationAmount(CurrencyType currencyType)
    {
        long sum = 0;
        foreach (var currency in CurrenciesInAnimation)
        {
            if (currency.Type == currencyType)
            {
                sum += currency.Amount;
            }
        }

        return (int)System.Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>Sets a balance to 0 (the collection event's currency at its start and end); no hub event.</summary>
    public void Reset(SpendSource source, CurrencyType currencyType)
    {
        var entry = GetOrCreateCurrency(currencyType, 0);
        entry.Reset(source, entry.Amount);
    }

    public WalletCurrency GetOrCreateCurrency(CurrencyType currencyType, int defaultAmount)
    {
        Currencies ??= [];
        foreach (var wrapper in WalletCurrencies)
        {
            if (wrapper.Type == currencyType && Currencies.Contains(wrapper.Entry))
            {
                return wrapper;
            }
        }

        Currency? entry = null;
        foreach (var currency in Currencies)
        {
            if (currency != null && currency.Type == currencyType)
            {
                entry = currency;
                break;
            }
        }

        if (entry == null)
        {
            entry = Currency.CreateCurrency(defaultAmount, currencyType, string.Empty);
            Currencies.Add(entry);
        }

        var created = new WalletCurrency(entry);
        WalletCurrencies.Add(created);
        return created;
    }

    public WalletCurrency GetCurrency(CurrencyType currencyType) => GetOrCreateCurrency(currencyType, 0);

    /// <summary>Adopts the given list itself as the balances (a new game's starting currencies).</summary>
    public void SetCurrencies(List<Currency> currencies)
    {
        Currencies = currencies ?? [];
        WalletCurrencies.Clear();
    }

    private int IndexInFlight(Currency currency)
    {
        for (var i = 0; i < CurrenciesInAnimation.Count; i++)
        {
            if (ReferenceEquals(CurrenciesInAnimation[i], currency))
            {
                return i;
            }
        }

        return -1;
    }

    // The part of a spend that the landed balance could not cover is taken from the rewards in flight, newest
    // first: their values shrink, so on landing they add only what is left of them and the balance that is
    // saved meanwhile never goes below 0.
    private void TakeFromFlight(CurrencyType type, int amount)
    {
        for (var i = CurrenciesInAnimation.Count - 1; i >= 0 && amount > 0; i--)
        {
            var flying = CurrenciesInAnimation[i];
            if (flying.Type != type || flying.Amount <= 0)
            {
                continue;
            }

            var taken = System.Math.Min(flying.Amount, amount);
            ShrinkSavedFlight(type, flying.Amount, flying.Amount - taken);
            flying.Amount -= taken;
            amount -= taken;
        }
    }

    // The fly-in keeps the saved form of every reward in flight in the save, and replays those after a restart.
    // Shrink the saved form with the value so a restart grants what is left of it, not the whole reward again.
    private static void ShrinkSavedFlight(CurrencyType type, int before, int after)
    {
        var saved = EconomyServices.Current.Save?.RecordsInAnimation;
        if (saved == null)
        {
            return;
        }

        foreach (var info in saved)
        {
            if (info != null && info.ItemType == (int)Velmor.Item.ItemType.Currency && info.Amount == before
                && info.GetValue(Velmor.Item.CurrencyRecord.CURRENCY_TYPE) == (int)type)
            {
                info.Amount = after;
                return;
            }
        }
    }
}

/// <summary>One balance of the wallet: a view over its entry in <see cref="Wallet.Currencies"/> (the same value).</summary>
public class WalletCurrency
{
    internal WalletCurrency(Currency entry)
    {
        Entry = entry;
    }

    public string Name => Entry.Name;

    public int Amount => Entry.Amount;

    public CurrencyType Type => Entry.Type;

    /// <summary>A copy of the entry.</summary>
    public Currency Currency => Currency.CreateCurrency(Entry);

    internal Currency Entry { get; }

    public void Earn(EarnSource source, int amount)
    {
        switch (Type)
        {
            case CurrencyType.Soft: CurrencyEvents.EarnSoft(source, amount); break;
            case CurrencyType.Hard: CurrencyEvents.EarnHard(source, amount); break;
            case CurrencyType.Event: CurrencyEvents.EarnSpecial(source, amount); break;
        }

        Entry.Amount += amount;
    }

    public void Spend(SpendSource source, int amount) => Spend(source, amount, amount);

    /// <summary>Reports the whole price and takes <paramref name="fromBalance"/> of it from the entry.</summary>
    internal void Spend(SpendSource source, int fromBalance, int reported)
    {
        switch (Type)
        {
            case CurrencyType.Soft: CurrencyEvents.SpendSoft(source, reported); break;
            case CurrencyType.Hard: CurrencyEvents.SpendHard(source, reported); break;
            case CurrencyType.Event: CurrencyEvents.SpendSpecial(source, reported); break;
        }

        Entry.Amount -= fromBalance;
    }

    public void Reset(SpendSource source, int amount)
    {
        if (Type == CurrencyType.Event)
        {
            CurrencyEvents.ResetSpecial(source, amount);
        }

        Entry.Amount = 0;
    }
}
