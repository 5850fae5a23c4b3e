using System.Globalization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Shop;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Analytics;

/// <summary>
/// The purchase analytics of the bank and the match-3 store: currency purchases, money purchases with the
/// attribution report, the lifetime amount paid and the paying-user attributes, and the store purchase for the
/// marketing service. The store purchase flow calls <see cref="OnIAPPurchase(Product, IAPData, int)"/> once a money
/// purchase is processed; the bank slots and the match-3 store call it without a product for game-currency purchases.
/// </summary>
public static class IAPEvents
{
    /// <summary>The preference of the lifetime amount paid in reference dollars.</summary>
    public const string PAID_AMOUNT_KEY = "IAP_paid_amount";

    /// <summary>A player who has paid more than this is a big whale.</summary>
    public const float BIG_WHALE_AMOUNT = 100f;

    /// <summary>The bank categories (their saved numbers) whose game-currency purchases are reported.</summary>
    public const int STANDARD_CATEGORY = 2;
    public const int M3_PACKS_CATEGORY = 6;

    /// <summary>A bank purchase with no store product; a game-currency purchase is reported only with its category (the overload below).</summary>
    public static void OnIAPPurchase(IAPData data) => OnIAPPurchase(null, data);

    /// <summary>A bank purchase with no product (game currency): a currency purchase, by category.</summary>
    public static void OnIAPPurchase(IAPData data, int bankCategory) => OnIAPPurchase(null, data, bankCategory);

    /// <summary>
    /// A bank purchase completed: a currency purchase when the data have no store product id (reported by its
    /// bank category), else a money purchase; then the store product, when given, to the main tracker.
    /// Analytics never stops the purchase: a failure here is logged.
    /// </summary>
    public static void OnIAPPurchase(Product? product, IAPData data, int bankCategory = -1)
    {
        if (data == null)
        {
            return;
        }

        EventParts.Guard("reporting a bank purchase", () =>
        {
            if (string.IsNullOrEmpty(data.ProductIdentifier))
            {
                CurrencyPurchase(data, bankCategory);
            }
            else
            {
                MoneyPurchase(product, data);
            }
        });

        if (product != null)
        {
            TrackingManager.TrackPurchase(product);
        }
    }

    /// <summary>The lifetime amount paid (reference dollars).</summary>
    public static float GetPayAmount() => Preferences.GetFloat(PAID_AMOUNT_KEY, 0f);

    /// <summary>Stores the lifetime amount paid and saves the preferences at once.</summary>
    public static void SetPayAmount(float amount)
    {
        Preferences.SetFloat(PAID_AMOUNT_KEY, amount);
        Preferences.Save();
    }

    /// <summary>An amount in general numeric form with invariant digits ("4.99", "104.98").</summary>
    public static string AmountText(double amount) => amount.ToString("G", CultureInfo.InvariantCulture);

    public static string AmountText(float amount) => amount.ToString("G", CultureInfo.InvariantCulture);

    private static void CurrencyPurchase(IAPData data, int bankCategory)
    {
        var reward = data.CurrencyReward;
        var price = data.RequestCurrency;
        if (bankCategory == STANDARD_CATEGORY)
        {
            if (reward?.Type == CurrencyType.Soft && price?.Type == CurrencyType.Hard)
            {
                EventParts.Send("iapSoft", data, static (e, d) => e
                    .Set("softAmount", Text(d.CurrencyReward.Amount))
                    .Set("hardAmount", Text(d.RequestCurrency.Amount))
                    .Set("packName", d.LocalizedTitle ?? string.Empty)
                    .Set("packId", Text(d.PackOfferId))
                    .LevelsAndTime());
            }
        }
        else if (bankCategory == M3_PACKS_CATEGORY)
        {
            EventParts.Send("iapM3Pack", data, static (e, d) => e
                .Set("hardAmount", Text(d.RequestCurrency?.Amount ?? 0))
                .Set("packName", d.LocalizedTitle ?? string.Empty)
                .Set("packId", Text(d.PackOfferId))
                .LevelsAndTime());
        }
    }

    private static void MoneyPurchase(Product? product, IAPData data)
    {
        if (product != null)
        {
            // The revenue is the store's decimal price, never read back from its price text.
            EventParts.Guard("reporting a purchase for attribution", () =>
                AttributionEvents.OnPurchaseIAP(product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode, product.TransactionId));
        }

        Pack("purchasePack", data);
        var starterPack = EconomyServices.Current.Options?.StarterPackId;
        if (starterPack is { } id && data.PackOfferId == id)
        {
            Pack("purchaseStarterPack", data);
        }

        var price = data.ReferencePriceInDollars;
        if (!(price > 0))
        {
            return;
        }

        var previous = GetPayAmount();
        var total = (float)(previous + price);
        SetPayAmount(total);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (previous <= 0f)
        {
            Pack("firstBoughtPack", data);
            attributes["payUser"] = "1";
        }

        attributes["payAmount"] = AmountText(total);
        attributes["isBigWhale"] = Flag(total > BIG_WHALE_AMOUNT);
        TrackingManager.SetUserAttributes(attributes);
    }

    private static void Pack(string name, IAPData data) =>
        EventParts.Send(name, data, static (e, d) => e
            .Set("referencePrice", AmountText(d.ReferencePriceInDollars))
            .Set("packName", d.LocalizedTitle ?? string.Empty)
            .Set("packId", Text(d.PackOfferId))
            .LevelsAndTime());
}
