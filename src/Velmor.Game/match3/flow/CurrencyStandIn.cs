// Stand-in for the economy's currency until the economy lands: an amount of one currency type. The economy
// replaces it with the real type (same namespace and members); delete this file then.
namespace Velmor.Economy;

/// <summary>An amount of one currency.</summary>
public class Currency
{
    public int Amount;
    public CurrencyType Type;
    public string Name = string.Empty;

    public static Currency CreateCurrency(int amount, CurrencyType type, string name) => new() { Amount = amount, Type = type, Name = name ?? string.Empty };

    /// <summary>A currency of a type number; a number that names no currency type is soft currency.</summary>
    public static Currency CreateCurrency(int amount, int currencyType)
    {
        var type = Enum.IsDefined((CurrencyType)currencyType) ? (CurrencyType)currencyType : CurrencyType.Soft;
        return CreateCurrency(amount, type, type.ToString());
    }
}
