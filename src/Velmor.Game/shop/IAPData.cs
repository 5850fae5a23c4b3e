using Velmor.API.IAP;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.Shop;

/// <summary>A named product picture of the store configuration.</summary>
public class CurrencyPurchaseSprite
{
    public Sprite? Sprite;
    public string Name = string.Empty;
}

/// <summary>The store configuration of the catalogue: the product pictures by name.</summary>
public class IAPConfigData
{
    public CurrencyPurchaseSprite[] Sprites = [];

    /// <summary>The picture of the first entry with exactly that name; none otherwise.</summary>
    public Sprite? GetSprite(string? name) => name == null ? null : Array.Find(Sprites, s => s != null && s.Name == name)?.Sprite;
}

/// <summary>One store product, made by the catalogue from an entry of the server's default purchases.</summary>
public class IAPData
{
    public int Featuring;
    public string Image = string.Empty;
    public Sprite? ImageSprite;
    public string LocalizedDescription = string.Empty;
    public string DefaultPrice = string.Empty;
    public string LocalizedTitle = string.Empty;
    public Currency CurrencyReward = new();
    public string ProductIdentifier = string.Empty;
    public double ReferencePriceInDollars;
    public int MaxPlayerLevel = InAppPurchase.DEFAULT_MAX_LEVEL;
    public int MinPlayerLevel;
    public int PackOfferId = InAppPurchase.DEFAULT_PACK_OFFER_ID;
    public Currency RequestCurrency = new();
    public int StoreHomeSlotOrder;
    public int TabPosition;
    public string SwitchTo = string.Empty;

    public void LoadData(InAppPurchase inAppPurchase, IAPConfigData? iAPConfigData)
    {
        ArgumentNullException.ThrowIfNull(inAppPurchase);
        Featuring = inAppPurchase.Featuring;
        Image = inAppPurchase.Image ?? string.Empty;
        ImageSprite = iAPConfigData?.GetSprite(Image);
        LocalizedDescription = inAppPurchase.LocalizedDescription ?? string.Empty;
        DefaultPrice = inAppPurchase.LocalizedPrice ?? string.Empty;
        LocalizedTitle = string.IsNullOrEmpty(inAppPurchase.LocalizedTitleTag)
            ? inAppPurchase.LocalizedTitle ?? string.Empty
            : EconomyServices.Current.Localize(inAppPurchase.LocalizedTitleTag);
        CurrencyReward = Currency.CreateCurrency(inAppPurchase.RewardAmount, inAppPurchase.RewardType ?? string.Empty, string.Empty);
        ProductIdentifier = inAppPurchase.ProductIdentifier ?? string.Empty;
        ReferencePriceInDollars = inAppPurchase.ReferencePriceInDollars;
        MaxPlayerLevel = inAppPurchase.MaxPlayerLevel;
        MinPlayerLevel = inAppPurchase.MinPlayerLevel;
        PackOfferId = inAppPurchase.PackOfferId;
        RequestCurrency = Currency.CreateCurrency(inAppPurchase.RequestAmount, inAppPurchase.RequestType ?? InAppPurchase.DEFAULT_CURRENCY_TYPE, string.Empty);
        StoreHomeSlotOrder = inAppPurchase.StoreHomeSlotOrder;
        TabPosition = inAppPurchase.TabPosition;
        SwitchTo = inAppPurchase.SwitchTo ?? string.Empty;
    }
}

/// <summary>The tuning of the bank's discount slots, from the server options.</summary>
public class BankDiscountsData
{
    public float BankDiscounts_Cooldown;
    public float BankDiscountSlot1_DecorationWeight;
    public float BankDiscountSlot1_SupplierWeight;
    public float BankDiscountSlot1_ActivityStationWeight;
    public float BankDiscountSlot2_DecorationWeight;
    public float BankDiscountSlot2_SupplierWeight;
    public float BankDiscountSlot2_ActivityStationWeight;
    public int BankDiscountSlot3_FreeElement;
}
