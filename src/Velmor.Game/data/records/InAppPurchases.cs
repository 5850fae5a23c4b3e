/*
 * Turns two JSON sources of the bank, a product list and an array of pack offers, into plain
 * mutable records. The product file is one object wrapping its list, so it goes through
 * RecordJson.Parse, while the offers are a bare array and go through RecordJson.ParseList.
 * Products and content lines have no reader of their own; they are filled as nested members under
 * the options of the enclosing record. A key missing from the JSON leaves the property at its
 * initializer, or at 0, false or null where it has none, so those initial values are part of the
 * file format.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.IAP;

/// <summary>The bank's product list of "default_in_app_purchases.json".</summary>
[GameDataRecord]
public sealed class DefaultInAppPurchases
{
    /// <summary>
    /// The options are built on the first read of Settings and then shared by each later parse.
    /// System.Text.Json caches type metadata per options instance, so building new options for each
    /// call would repeat that work.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>
    /// Stays null when the key is missing, so a non-null result from FromJson can still carry no
    /// list.
    /// </summary>
    [JsonPropertyName("inAppPurchase")]
    public List<InAppPurchase>? InAppPurchases { get; set; }

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static DefaultInAppPurchases? FromJson(string json) => RecordJson.Parse<DefaultInAppPurchases>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static DefaultInAppPurchases? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<DefaultInAppPurchases>(utf8, Settings);
}

/// <summary>One bank product.</summary>
[GameDataRecord]
public sealed class InAppPurchase
{
    public const int DEFAULT_FEATURING = 0;
    public const double DEFAULT_REFERENCE_PRICE = 0;
    public const int DEFAULT_MIN_LEVEL = 0;
    /// <summary>
    /// The MaxPlayerLevel initializer repeats this 99 as its own literal, so a new default has to
    /// be entered in both places.
    /// </summary>
    public const int DEFAULT_MAX_LEVEL = 99;
    public const int DEFAULT_PACK_OFFER_ID = -1;
    public const int DEFAULT_REWARD_AMOUNT = 0;
    public const int DEFAULT_HOME_SLOT_ORDER = 0;
    public const int DEFAULT_IDX = 0;
    public const string DEFAULT_SKU = "";
    /// <summary>
    /// Feeds the RequestType initializer directly, so changing it changes what a product without a
    /// "requestType" key reads as.
    /// </summary>
    public const string DEFAULT_CURRENCY_TYPE = "soft";

    [JsonPropertyName("featuring")]
    public int Featuring { get; set; }

    [JsonPropertyName("image")]
    public string? Image { get; set; }

    [JsonPropertyName("localizedDescription")]
    public string? LocalizedDescription { get; set; }

    [JsonPropertyName("localizedPrice")]
    public string? LocalizedPrice { get; set; }

    [JsonPropertyName("localizedTitle")]
    public string? LocalizedTitle { get; set; }

    [JsonPropertyName("productIdentifier")]
    public string? ProductIdentifier { get; set; }

    [JsonPropertyName("referencePriceInDollars")]
    public double ReferencePriceInDollars { get; set; }

    /// <summary>
    /// A product with neither level key spans 0 to 99, because the lower bound has no initializer
    /// and starts at 0.
    /// </summary>
    [JsonPropertyName("maxPlayerLevel")]
    public int MaxPlayerLevel { get; set; } = 99;

    [JsonPropertyName("minPlayerLevel")]
    public int MinPlayerLevel { get; set; }

    /// <summary>
    /// Starts at -1 so that a product without the key differs from one that names id 0.
    /// </summary>
    [JsonPropertyName("packOfferId")]
    public int PackOfferId { get; set; } = -1;

    [JsonPropertyName("rewardType")]
    public string? RewardType { get; set; }

    [JsonPropertyName("rewardAmount")]
    public int RewardAmount { get; set; }

    [JsonPropertyName("localizedTitleTag")]
    public string? LocalizedTitleTag { get; set; }

    [JsonPropertyName("requestAmount")]
    public int RequestAmount { get; set; }

    [JsonPropertyName("requestType")]
    public string? RequestType { get; set; } = DEFAULT_CURRENCY_TYPE;

    [JsonPropertyName("storeHomeSlotOrder")]
    public int StoreHomeSlotOrder { get; set; }

    [JsonPropertyName("tabPosition")]
    public int TabPosition { get; set; }

    [JsonPropertyName("switchTo")]
    public string SwitchTo { get; set; } = string.Empty;
}

/// <summary>One timed pack offer of "packoffers.json".</summary>
[GameDataRecord]
public sealed class JsonPackOffer
{
    public const int DEFAULT_MAX_LEVEL = 99;
    public const bool DEFAULT_HIDDEN = false;
    public const long DEFAULT_START_DATE = 0;
    public const int DEFAULT_MAX_M3_LEVEL = 9999;
    public const int DEFAULT_MIN_M3_LEVEL = 0;
    public const int DEFAULT_PAY_USER_TIER = -1;

    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of offers; absent for an empty text.</summary>
    public static List<JsonPackOffer>? FromJson(string json) => RecordJson.ParseList<JsonPackOffer>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<JsonPackOffer>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<JsonPackOffer>(utf8, Settings);

    /// <summary>
    /// Held as a float: 1.1 in the file widens to about 1.10000002 and compares greater than the
    /// double 1.1, so compare it with values of the same type.
    /// </summary>
    [JsonPropertyName("mingameversion")]
    public float Mingameversion { get; set; }

    [JsonPropertyName("offerId")]
    public int OfferId { get; set; }

    [JsonPropertyName("name_localizationTag")]
    public string? NameLocalizationTag { get; set; }

    [JsonPropertyName("desc_localizationTag")]
    public string? DescLocalizationTag { get; set; }

    [JsonPropertyName("desc_extra_localizationTag")]
    public string? DescExtraLocalizationTag { get; set; }

    [JsonPropertyName("buttonIconId")]
    public int ButtonIconId { get; set; }

    [JsonPropertyName("triggerLevel")]
    public int TriggerLevel { get; set; }

    [JsonPropertyName("triggerXpProgress")]
    public double TriggerXpProgress { get; set; }

    [JsonPropertyName("durationSeconds")]
    public long DurationSeconds { get; set; }

    [JsonPropertyName("percentageOff")]
    public int PercentageOff { get; set; }

    [JsonPropertyName("topRightTextureId")]
    public int TopRightTextureId { get; set; }

    [JsonPropertyName("event")]
    public int EventId { get; set; }

    /// <summary>
    /// A missing key gives null and "[]" gives an empty list, so readers have to handle both.
    /// </summary>
    [JsonPropertyName("platforms")]
    public List<string>? Platforms { get; set; }

    [JsonPropertyName("packOfferContent")]
    public List<JsonPackContent>? JsonPackContent { get; set; }

    [JsonPropertyName("maxLevel")]
    public int MaxLevel { get; set; } = 99;

    [JsonPropertyName("packType")]
    public string? PackType { get; set; }

    [JsonPropertyName("hidden")]
    public bool Hidden { get; set; }

    [JsonPropertyName("startDate")]
    public long StartDate { get; set; }

    [JsonPropertyName("doNotOffer")]
    public bool DoNotOffer { get; set; }

    /// <summary>
    /// Without either key the range is 0 to 9999; this pair is separate from the 99 default of
    /// MaxLevel.
    /// </summary>
    [JsonPropertyName("maxM3Level")]
    public int MaxM3Level { get; set; } = 9999;

    [JsonPropertyName("minM3Level")]
    public int MinM3Level { get; set; }

    /// <summary>
    /// Absent reads as -1, which keeps tier 0 usable as an explicit value.
    /// </summary>
    [JsonPropertyName("payUserTier")]
    public int PayUserTier { get; set; } = -1;

    [JsonPropertyName("storeHomeSlotDefault")]
    public int StoreHomeSlotDefault { get; set; }

    [JsonPropertyName("storeHomeFeatured")]
    public int StoreHomeFeatured { get; set; }
}

/// <summary>One content line of a pack offer.</summary>
[GameDataRecord]
public sealed class JsonPackContent
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_VALUE = 0;
    public const int DEFAULT_QTY = 1;
    public const string DEFAULT_MARKET_CATEGORY = "none";

    [JsonPropertyName("type")]
    public string? Type { get; set; }

    /// <summary>
    /// Both ids start at -1 rather than 0, so a content line that omits one can be told from a line
    /// that sets it to 0.
    /// </summary>
    [JsonPropertyName("binId")]
    public int BinId { get; set; } = -1;

    [JsonPropertyName("zoneId")]
    public int ZoneId { get; set; } = -1;

    [JsonPropertyName("marketCategory")]
    public string? MarketCategory { get; set; } = DEFAULT_MARKET_CATEGORY;

    [JsonPropertyName("value")]
    public int Value { get; set; }

    /// <summary>
    /// A line without "qty" counts as one, whereas a missing "value" reads as 0; an explicit 0 here
    /// is kept as 0.
    /// </summary>
    [JsonPropertyName("qty")]
    public int Amount { get; set; } = 1;
}
