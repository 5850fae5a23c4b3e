using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// The shop's side of the shared purchase flow: the confirm and not-enough-currency popups that
/// <see cref="UIManager.Purchase"/> opens (installed as <see cref="Velmor.SDK.GameServices.PurchasePopups"/>), and
/// the looks of the purchase popups in a screens table.
/// </summary>
public sealed class PurchasePopupTemplates : IUIPurchasePopups
{
    public const string CANCEL_KEY = "purchase_popup_cancel";
    public const string GO_TO_BANK_KEY = "purchase_popup_go_to_bank";

    public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        => ConfirmPurchasePopup.ShowForPurchaseFlow(source, price, onConfirm, onCancel);

    public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        => NotEnoughCurrencyPopup.ShowNotEnoughCurrencyPopup(price, onOpenBank, onClose, null);

    /// <summary>Adds the confirm, not-enough-currency, missing-items and skin-card and pack popups to a screens table once.</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rounded = Velmor.Match3.Match3ScreenParts.Rounded;
        if (table.Popups?.Exists(p => p.Type == PopupScreenType.ConfirmPurchase) != true)
        {
            table.AddPopup(PopupScreenType.ConfirmPurchase, () => ConfirmPurchasePopup.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.NotEnoughCurrency) != true)
        {
            table.AddPopup(PopupScreenType.NotEnoughCurrency, () => NotEnoughCurrencyPopup.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.MissingResources) != true)
        {
            table.AddPopup(PopupScreenType.MissingResources, () => MissingResourcesPopup.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.BuySkinCardsPopup) != true)
        {
            table.AddPopup(PopupScreenType.BuySkinCardsPopup, () => BuySkinCardsPopup.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.Offer) != true)
        {
            table.AddPopup(PopupScreenType.Offer, () => Velmor.Shop.OffersPopupTemplate.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.FlashOfferPopup) != true)
        {
            table.AddPopup(PopupScreenType.FlashOfferPopup, () => Velmor.Shop.FlashPackOffersPopup.Build(rounded));
        }

        if (table.Popups?.Exists(p => p.Type == PopupScreenType.M3StorePopup) != true)
        {
            table.AddPopup(PopupScreenType.M3StorePopup, () => Velmor.Shop.M3StoreTemplates.BuildPopup(rounded));
        }
    }

    /// <summary>A button caption from the text table, filling its button.</summary>
    public static Label Caption(RectTransform button, string key)
    {
        var label = EconomyTemplates.Text(button, "Caption", EconomyServices.Current.Localize(key), 36f, EconomyTemplates.DarkInk);
        label.RectTransform.Stretch();
        return label;
    }
}
