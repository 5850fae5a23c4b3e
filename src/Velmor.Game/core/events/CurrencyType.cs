namespace Velmor.Economy;

/// <summary>The three currencies, stored in saves by number (there is no currency 2).</summary>
public enum CurrencyType
{
    Soft = 0,
    Hard = 1,
    Event = 3,
}
