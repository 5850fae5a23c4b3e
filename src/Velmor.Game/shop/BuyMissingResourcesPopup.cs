using System.Numerics;
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// Sells the amount of soft or event currency an action lacks, for hard currency (popup BuyMissingResources 16).
/// The missing amount is the price less what the wallet holds; its hard price is the standard (or, for the event
/// currency, the collection-event) conversion of that amount, never below 1. Buying pays through the shared
/// purchase flow, adds exactly the missing amount and runs the interrupted action; a declined or failed payment
/// runs the failure action. Closed any other way the popup calls neither.
/// </summary>
public class BuyMissingResourcesPopup : PopupScreen
{
    public UIItemSlot? _itemSlot;
    public CurrencyDisplay? _currencyDisplaySpend;
    public MissingResourcesTrigger _trigger;
    public Currency? _currencyToSpend;
    public Currency? _neededCurrency;
    private Action? _proceedAfterPurchase;
    private Action? _onPurchaseFailedCallback;

    private static EconomyServices Services => EconomyServices.Current;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.BuyMissingResources;

    /// <summary>
    /// Opens the popup for the price of an action the wallet cannot pay. A price in hard currency cannot be bought
    /// with hard currency: it opens the not-enough-currency popup instead (with the failure action as its bank
    /// action). A wallet that already holds the price needs nothing bought: the action goes on at once.
    /// </summary>
    public static void ShowBuyMissingResourcesPopup(MissingResourcesTrigger trigger, Currency currency, Action? proceedAfterPurchase, Action? onPurchaseFailedCallback)
    {
        if (currency is null)
        {
            Logger.LogError("BuyMissingResourcesPopup: no price given");
            onPurchaseFailedCallback?.Invoke();
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (currency.Type == CurrencyType.Hard)
        {
            Logger.LogError($"BuyMissingResourcesPopup: hard currency is not sold for hard currency ({currency.Amount} asked by {trigger})");
            if (ui != null)
            {
                ui.ShowNotEnoughCurrencyPopup(currency, onPurchaseFailedCallback, null);
            }
            else
            {
                onPurchaseFailedCallback?.Invoke();
            }

            return;
        }

        if (MissingAmount(currency) <= 0)
        {
            Logger.LogWarning($"BuyMissingResourcesPopup: the wallet already holds {currency.Amount} {currency.Type}; nothing to buy for {trigger}");
            proceedAfterPurchase?.Invoke();
            return;
        }

        if (ui == null || ui.ScreensFactory.Table.Popups?.Exists(p => p.Type == PopupScreenType.BuyMissingResources) != true)
        {
            Logger.LogError($"BuyMissingResourcesPopup: no popup to sell the missing {currency.Type} ({trigger}); nothing was bought");
            onPurchaseFailedCallback?.Invoke();
            return;
        }

        ui.GetPopupScreenAsync<BuyMissingResourcesPopup>(PopupScreenType.BuyMissingResources, popup =>
        {
            popup.Init(trigger, currency, proceedAfterPurchase, onPurchaseFailedCallback);
            ui.ShowPopup(popup);
        });
    }

    /// <summary>The price less the wallet's balance of its type (the balance entry is made at 0 when missing).</summary>
    public static int MissingAmount(Currency currency)
    {
        var held = Services.Save?.Wallet.GetCurrency(currency.Type).Amount ?? 0;
        return currency.Amount - held;
    }

    /// <summary>The hard price of a missing amount: the event currency has its own rate; at least 1.</summary>
    public static Currency HardPriceOf(Currency needed)
    {
        var conversion = Services.ConversionData ?? new ConversionData();
        var price = needed.Type == CurrencyType.Event ? conversion.CollectionEventToHard(needed.Amount) : conversion.StandardToPremium(needed.Amount);
        if (price.Amount <= 0)
        {
            price.Amount = 1;
        }

        return price;
    }

    public void Init(MissingResourcesTrigger trigger, Currency currency, Action? proceedAfterPurchase, Action? onPurchaseFailedCallback)
    {
        ArgumentNullException.ThrowIfNull(currency);
        _trigger = trigger;
        _proceedAfterPurchase = proceedAfterPurchase;
        _onPurchaseFailedCallback = onPurchaseFailedCallback;
        _neededCurrency = Currency.CreateCurrency(MissingAmount(currency), currency.Type, currency.Name);
        _itemSlot?.SetUpItemSlot(_neededCurrency);
        _currencyToSpend = HardPriceOf(_neededCurrency);
        _currencyDisplaySpend?.Set(_currencyToSpend, true, string.Empty, string.Empty);
        FeatureEvents.OnMissingResourcesPopup(trigger, _currencyToSpend);
    }

    /// <summary>The buy button.</summary>
    public void BuyCurrency()
    {
        if (_currencyToSpend == null || _neededCurrency == null)
        {
            Logger.LogError("BuyMissingResourcesPopup: bought before it was set up");
            return;
        }

        Services.Purchase(SourceConverter.GetSpendSourceForMissingResources(_trigger), _currencyToSpend, OnPurchaseSuccess, OnPurchaseFailed);
    }

    private void OnPurchaseSuccess()
    {
        var needed = _neededCurrency!;
        Services.Save?.Wallet.Add(SourceConverter.GetEarnSourceForMissingResources(_trigger), Currency.CreateCurrency(needed));
        Services.SaveProfile();
        var proceed = _proceedAfterPurchase;
        ForgetCallbacks();
        proceed?.Invoke();
        Close();
    }

    private void OnPurchaseFailed()
    {
        var failed = _onPurchaseFailedCallback;
        ForgetCallbacks();
        failed?.Invoke();
        Close();
    }

    private void ForgetCallbacks()
    {
        _proceedAfterPurchase = null;
        _onPurchaseFailedCallback = null;
    }

    /// <summary>The template: the missing currency in a slot, the buy button with its hard price, a close button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Buy Missing Resources Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, -230f), new Vector2(400f, 230f));
        var slotBox = EconomyTemplates.Box(panel, "Missing Slot", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-110f, -250f), new Vector2(110f, -40f));
        var icon = RectTransform.Create("Icon", slotBox);
        EconomyTemplates.Place(icon, new Vector2(0f, 0.3f), Vector2.One, new Vector2(30f, 0f), new Vector2(-30f, -20f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        var amount = EconomyTemplates.Text(slotBox, "Amount", string.Empty, 40f, EconomyTemplates.Ink);
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, new Vector2(1f, 0.32f), new Vector2(0f, 8f), Vector2.Zero);
        amount.OutlineColor = EconomyTemplates.DarkInk;
        var slot = slotBox.GameObject.AddComponent<UIItemSlot>();
        slot._icon = iconImage;
        slot._quantityText = amount;

        var buy = EconomyTemplates.Box(panel, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-160f, 40f), new Vector2(160f, 160f));
        var price = EconomyTemplates.CurrencyLine(buy, "Price", EconomyTemplates.DarkInk);
        var close = EconomyTemplates.CloseButton(panel, rounded);

        var popup = root.GameObject.AddComponent<BuyMissingResourcesPopup>();
        popup._itemSlot = slot;
        popup._currencyDisplaySpend = price;
        buy.GameObject.AddComponent<Button>().OnClick.AddListener(popup.BuyCurrency);
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }
}
