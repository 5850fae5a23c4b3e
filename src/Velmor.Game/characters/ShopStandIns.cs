// Stand-in for the shop's popup that sells the missing cards of a skin, which has not landed yet: it runs the
// shared currency purchase at once with the popup's callbacks. The shop replaces this class with its popup of the
// same name and opener.
using Velmor.Analytics;
using Velmor.Economy;

namespace Velmor.UI;

/// <summary>Sells the missing cards of a character skin for a price.</summary>
public class BuySkinCardsPopup
{
    public static void ShowBuySkinCardsPopup(int skinCardId, int ammount, Currency currencyPrice, Action? successCallback, Action? cancelCallback, Action<BuySkinCardsPopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(currencyPrice);
        Logger.Log("Buying " + ammount + " cards " + skinCardId + " for " + currencyPrice.Amount + " " + currencyPrice.Type);
        EconomyServices.Current.Purchase(SpendSource.SkinCards, currencyPrice, () => successCallback?.Invoke(), cancelCallback);
    }
}
