using Velmor.API.IAP;
using Velmor.API.Options;
using Velmor.Bank;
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
    /// <summary>The build setting that names the app's own package id (the store ids are written under it).</summary>
    public const string PACKAGE_ID_SETTING = "PackageId";

    /// <summary>The package id when the build settings name none.</summary>
    public const string DEFAULT_PACKAGE_ID = "com.velmor.city";

    private string? _fullProductIdentifier;

    public Velmor.Engine.Services.ProductType ProductType = Velmor.Engine.Services.ProductType.Consumable;
    public BankCategory Category = BankCategory.Unassigned;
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
        ProductType = Velmor.Engine.Services.ProductType.Consumable;
        PackOfferId = inAppPurchase.PackOfferId;
        Category = GetBankCategory(inAppPurchase.RewardType);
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

    /// <summary>
    /// The bank tab of a reward type: a member name of <see cref="BankCategory"/> in any letter case; otherwise
    /// Pack for a product that sells a pack and Unassigned for any other.
    /// </summary>
    public BankCategory GetBankCategory(string? rewardType)
    {
        if (!string.IsNullOrWhiteSpace(rewardType) && !int.TryParse(rewardType, out _)
            && Enum.TryParse<BankCategory>(rewardType, true, out var category) && Enum.IsDefined(category))
        {
            return category;
        }

        return PackOfferId >= 0 ? BankCategory.Pack : BankCategory.Unassigned;
    }

    /// <summary>The store's id of the product: the package id, a full stop and the short id; made once, on the first call.</summary>
    public string GetFullProductIdentifier() =>
        _fullProductIdentifier ??= Velmor.Core.BuildSettings.Get(PACKAGE_ID_SETTING, DEFAULT_PACKAGE_ID) + "." + ProductIdentifier;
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
