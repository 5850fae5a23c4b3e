// Stand-in for the pack offer popup, which has not landed yet: its purchased form only starts the bought pack's
// reward fly-in (the popup's close action) at once. The pack popup replaces this class with its popup of the same
// name and opener.
using Velmor.Core;

namespace Velmor.Shop;

/// <summary>The pack offer popup's opener of its purchased form.</summary>
public static class OffersPopup
{
    /// <summary>Shows the bought pack; <paramref name="onClose"/> (the reward fly-in, may be none) runs when it closes.</summary>
    public static void ShowPackOfferPopupAsPurchased(int offerId, Action? onClose)
    {
        Logger.Log("OffersPopup: pack " + offerId + " was bought; its rewards fly in now");
        onClose?.Invoke();
    }
}
