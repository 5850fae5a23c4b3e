namespace Velmor.Economy;

/// <summary>An amount of one currency: a price, a reward or a balance.</summary>
public class Currency
{
    /// <summary>A display name, usually empty.</summary>
    public string Name = string.Empty;

    public CurrencyType Type;

    public int Amount;

    public static Currency CreateCurrency(int amount, CurrencyType currencyType, string name) =>
        new() { Amount = amount, Type = currencyType, Name = name ?? string.Empty };

    /// <summary>A currency of a type number; a number that names no currency type (2 among them) is soft currency.</summary>
    public static Currency CreateCurrency(int amount, int currencyType) =>
        CreateCurrency(amount, IsCurrencyTypeNumber(currencyType) ? (CurrencyType)currencyType : CurrencyType.Soft, string.Empty);

    public static Currency CreateCurrency(int amount, string currencyTypeStr, string name) =>
        CreateCurrency(amount, StringToCurrencyType(currencyTypeStr), name);

    public static Currency CreateCurrency(Currency originalCurrency)
    {
        ArgumentNullException.ThrowIfNull(originalCurrency);
        return CreateCurrency(originalCurrency.Amount, originalCurrency.Type, originalCurrency.Name);
    }

    /// <summary>
    /// The currency a server text names, in any letter case: "premium" and "hard" are hard currency, "event" is
    /// event currency, every other text (also "standard", "soft", an empty text or none) soft currency.
    /// </summary>
    public static CurrencyType StringToCurrencyType(string? currencyTypeStr)
    {
        if (currencyTypeStr == null)
        {
            return CurrencyType.Soft;
        }

        if (currencyTypeStr.Equals("premium", StringComparison.OrdinalIgnoreCase) || currencyTypeStr.Equals("hard", StringComparison.OrdinalIgnoreCase))
        {
            return CurrencyType.Hard;
        }

        return currencyTypeStr.Equals("event", StringComparison.OrdinalIgnoreCase) ? CurrencyType.Event : CurrencyType.Soft;
    }

    /// <summary>True for 0, 1 and 3, the numbers of the currency types.</summary>
    public static bool IsCurrencyTypeNumber(int number) => number is (int)CurrencyType.Soft or (int)CurrencyType.Hard or (int)CurrencyType.Event;

    public override string ToString() => FormattableString.Invariant($"{Amount} {Type}");
}
