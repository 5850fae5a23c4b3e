using Velmor.API.IAP;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.Bank.PackOffer;

public enum PackType
{
    Unknown = 0,
    Permanent = 1,
    Promo = 2,
    Constant = 3,
    SeasonPass = 4,
    Flash = 5,
}

public enum PayingUserTier
{
    Any = -1,
    Base = 0,
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
    TierMax = 4,
}

public enum Platforms
{
    Unassigned = -1,
    iOS = 1,
    iOSJA = 2,
    AndroidAmazon = 3,
    AndroidAmazon_JA = 4,
    AndroidGooglePlay = 5,
    AndroidGooglePlay_JA = 6,
}

public enum PackContentType
{
    Unknown = 0,
    Item = 1,
    StandardCurrency = 2,
    PremiumCurrency = 3,
    EventCurrency = 4,
    InventorySlots = 5,
    Zone = 6,
    Skin = 7,
    LootBox = 8,
    InventoryItem = 9,
    Booster = 10,
    PowerUp = 11,
    InfiniteLife = 12,
    EventXp = 13,
}

/// <summary>One content line of a pack.</summary>
public class PackOfferContent
{
    public static readonly PackContentType[] PackContentTypesThatAreElements =
        [PackContentType.Item, PackContentType.Skin, PackContentType.LootBox, PackContentType.InventoryItem, PackContentType.Booster, PackContentType.PowerUp, PackContentType.InfiniteLife];

    private static readonly Dictionary<string, PackContentType> TypeTexts = new(StringComparer.Ordinal)
    {
        ["item"] = PackContentType.Item,
        ["standard"] = PackContentType.StandardCurrency,
        ["premium"] = PackContentType.PremiumCurrency,
        ["event"] = PackContentType.EventCurrency,
        ["inventory"] = PackContentType.InventorySlots,
        ["zone"] = PackContentType.Zone,
        ["skin"] = PackContentType.Skin,
        ["lootbox"] = PackContentType.LootBox,
        ["inventory_item"] = PackContentType.InventoryItem,
        ["booster"] = PackContentType.Booster,
        ["powerUp"] = PackContentType.PowerUp,
        ["infiniteLives"] = PackContentType.InfiniteLife,
        ["eventxp"] = PackContentType.EventXp,
    };

    public PackContentType Type;
    public long BinID;
    public int ZoneID;
    public int Amount;
    public GalleryTabType MarketCategory;

    public PackOfferContent(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Type = GetContentType(content);
        BinID = content.BinId;
        ZoneID = content.ZoneId;
        Amount = GetAmount(content);
        MarketCategory = GetGalleryType(content);
    }

    public static PackContentType GetContentType(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Type == null)
        {
            return PackContentType.Unknown;
        }

        if (TypeTexts.TryGetValue(content.Type, out var type))
        {
            return type;
        }

        return Enum.TryParse<PackContentType>(content.Type, true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(content.Type, out _) ? parsed : PackContentType.Unknown;
    }

    public static GalleryTabType GetGalleryType(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        switch (content.MarketCategory)
        {
            case "none":
                return GalleryTabType.None;
            case "promotions":
                return GalleryTabType.Promo;
            default:
                Logger.LogError("Market category unrecognized: " + content.MarketCategory);
                return GalleryTabType.None;
        }
    }

    public static int GetAmount(JsonPackContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Value > 0 ? content.Value : content.Amount >= 2 ? content.Amount : 1;
    }

    public bool IsElement() => Array.IndexOf(PackContentTypesThatAreElements, Type) >= 0;
}

/// <summary>
/// A pack offer as the catalogue holds it: its contents, texts, pictures and the windows that decide when it is
/// offered. Built by <see cref="PackOfferFactory"/>; the offers manager activates and grants packs.
/// </summary>
public abstract class PackOfferData
{
    public const int FACEBOOK_PACK_OFFER_ID = 3;
    public const float PICTURE_PIXELS_PER_UNIT = 100f;

    public int OfferID;
    public int PercentageOff;
    public Platforms[] Platforms = [];
    public PackOfferContent[] OriginalOfferContent = [];
    public PackOfferContent[] OfferContent = [];
    public float MinGameVersion;
    public string NameLocalizationTag = string.Empty;
    public string DescLocalizationTag = string.Empty;
    public string DescExtraLocalizationTag = string.Empty;
    public int EventId;
    public bool DoNotOffer;
    public bool IsFeaturedInStoreHome;
    public bool IsDefaultStoreHomeSlot;
    public bool IsHidden;
    private Func<Velmor.Engine.Sprite?> _packSpriteLoader = static () => null;
    private Func<Velmor.Engine.Sprite?> _buttonIconLoader = static () => null;

    public Velmor.Engine.Sprite? PackOfferSprite => _packSpriteLoader();

    public Velmor.Engine.Sprite? ButtonIcon => _buttonIconLoader();

    public static Platforms[] GetPlatforms(IEnumerable<string>? texts) =>
        texts == null ? [] : [.. texts.Select(t => Enum.TryParse<Platforms>(t, false, out var p) && Enum.IsDefined(p) && !int.TryParse(t, out _) ? p : Bank.PackOffer.Platforms.Unassigned)];

    public static PackOfferContent[] GetPackOfferContents(IEnumerable<JsonPackContent>? contents) =>
        contents == null ? [] : [.. contents.Where(c => c != null).Select(c => new PackOfferContent(c))];

    public virtual void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        ArgumentNullException.ThrowIfNull(packData);
        EventId = packData.EventId;
        OfferID = packData.OfferId;
        PercentageOff = packData.PercentageOff;
        MinGameVersion = packData.Mingameversion;
        NameLocalizationTag = packData.NameLocalizationTag ?? string.Empty;
        DescLocalizationTag = packData.DescLocalizationTag ?? string.Empty;
        DescExtraLocalizationTag = packData.DescExtraLocalizationTag ?? string.Empty;
        IsHidden = packData.Hidden;
        DoNotOffer = packData.DoNotOffer;
        Platforms = GetPlatforms(packData.Platforms);
        OriginalOfferContent = GetPackOfferContents(packData.JsonPackContent);
        OfferContent = OriginalOfferContent;
        if (assetDatabase != null)
        {
            _packSpriteLoader = assetDatabase.GetSpriteLoader(new Velmor.API.Element.Elements { Id = packData.TopRightTextureId }, PICTURE_PIXELS_PER_UNIT);
            _buttonIconLoader = assetDatabase.GetThumbnailSpriteLoader(new Velmor.API.Element.Elements { Id = packData.ButtonIconId }, PICTURE_PIXELS_PER_UNIT);
        }

        IsFeaturedInStoreHome = packData.StoreHomeFeatured > 0;
        IsDefaultStoreHomeSlot = packData.StoreHomeSlotDefault > 0;
    }

    /// <summary>The offer keeps only the element lines whose element the catalogue counts as active.</summary>
    public void CheckActiveElements(BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(balanceData);
        var inactive = OriginalOfferContent.Where(c => c.IsElement() && !balanceData.IsElementDataActive((int)c.BinID)).ToList();
        OfferContent = inactive.Count == 0 ? OriginalOfferContent : [.. OriginalOfferContent.Where(c => !inactive.Contains(c))];
    }
}

/// <summary>A pack that runs out a while after it was activated.</summary>
public abstract class TimeLimitedPackOffer : PackOfferData
{
    public TimeSpan DurationSeconds;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        DurationSeconds = TimeSpan.FromSeconds(packData.DurationSeconds);
    }
}

public class FlashPack : TimeLimitedPackOffer
{
    public int MinM3Level;
    public int MaxM3Level;
    public PayingUserTier Tier;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        MinM3Level = packData.MinM3Level;
        MaxM3Level = packData.MaxM3Level;
        Tier = (PayingUserTier)packData.PayUserTier;
    }
}

public class PermanentPack : TimeLimitedPackOffer
{
    public int TriggerXpProgress;
    public int TriggerLevel;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
    }
}

public class FacebookLoginPack : PermanentPack
{
}

public class SeasonPassPack : PermanentPack
{
}

public class PromoPack : TimeLimitedPackOffer
{
    public DateTime StartDate;
    public DateTime EndDate;
    public int TriggerXpProgress;
    public int TriggerLevel;

    public static DateTime GetDateTimeFromUnixSeconds(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
        StartDate = GetDateTimeFromUnixSeconds(packData.StartDate);
        EndDate = GetDateTimeFromUnixSeconds(packData.StartDate + packData.DurationSeconds);
    }
}

public class ConstantPack : PackOfferData
{
    public int TriggerXpProgress;
    public int TriggerLevel;
    public int MaxLevel;

    public override void InitData(JsonPackOffer packData, Velmor.Assets.AssetDatabase? assetDatabase)
    {
        base.InitData(packData, assetDatabase);
        TriggerLevel = packData.TriggerLevel;
        TriggerXpProgress = (int)(packData.TriggerXpProgress * 100);
        MaxLevel = packData.MaxLevel;
    }
}

/// <summary>Makes the pack of a server record's kind.</summary>
public static class PackOfferFactory
{
    public static PackType GetPackType(JsonPackOffer packData)
    {
        ArgumentNullException.ThrowIfNull(packData);
        if (!string.IsNullOrEmpty(packData.PackType) && !int.TryParse(packData.PackType, out _)
            && Enum.TryParse<PackType>(packData.PackType, true, out var named) && Enum.IsDefined(named))
        {
            return named;
        }

        return packData.DurationSeconds <= 0 ? PackType.Unknown : packData.StartDate <= 0 ? PackType.Permanent : PackType.Promo;
    }

    /// <summary>The pack of the record's kind; none for a record of a later game version or of no known kind.</summary>
    public static PackOfferData? InstantiateValidatedPackOffer(JsonPackOffer packData)
    {
        ArgumentNullException.ThrowIfNull(packData);
        if (!GameServices.Current.InVersionRange(packData.Mingameversion))
        {
            return null;
        }

        PackOfferData? pack = GetPackType(packData) switch
        {
            PackType.Permanent when packData.OfferId == PackOfferData.FACEBOOK_PACK_OFFER_ID => new FacebookLoginPack(),
            PackType.Permanent => new PermanentPack(),
            PackType.Promo => new PromoPack(),
            PackType.Constant => new ConstantPack(),
            PackType.SeasonPass => new SeasonPassPack(),
            PackType.Flash => new FlashPack(),
            _ => null,
        };
        pack?.InitData(packData, Velmor.Assets.AssetDatabase.Exists ? Velmor.Assets.AssetDatabase.Instance : null);
        return pack;
    }
}
