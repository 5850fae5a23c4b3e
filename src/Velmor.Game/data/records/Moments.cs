using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.API.Moments;

/// <summary>One activity station of "scenes.json": characters gather at a building for a while and pay out rewards.</summary>
[GameDataRecord]
public sealed class Moment
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of moments; absent for an empty text.</summary>
    public static List<Moment>? FromJson(string json) => RecordJson.ParseList<Moment>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<Moment>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<Moment>(utf8, Settings);

    /// <summary>Characters that can be assigned to the station.</summary>
    [JsonPropertyName("characters")]
    public List<MomentCharacter>? SceneCharacters { get; set; }

    /// <summary>Moment id.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>Rewards of the station.</summary>
    [JsonPropertyName("rewards")]
    public List<MomentReward>? SceneRewards { get; set; }

    /// <summary>Building element that hosts the moment; <see cref="APIEntities.GetMoment"/> looks moments up by it.</summary>
    [JsonPropertyName("buildingId")]
    public int BuildingId { get; set; }

    /// <summary>How long the moment stays active.</summary>
    [JsonPropertyName("duration")]
    public long Duration { get; set; }

    /// <summary>Display name.</summary>
    [JsonPropertyName("name")]
    public LanguageEntry? Name { get; set; }

    /// <summary>Element id of the background picture.</summary>
    [JsonPropertyName("backgroundId")]
    public int BackgroundId { get; set; }

    /// <summary>Required item element.</summary>
    [JsonPropertyName("reqItemId")]
    public int ReqItemId { get; set; }

    /// <summary>Required item amount.</summary>
    [JsonPropertyName("reqItemAmount")]
    public int ReqItemAmount { get; set; }

    /// <summary>Currency of the required payment, as a currency name read by the currency parser.</summary>
    [JsonPropertyName("reqCurrencyType")]
    public string? ReqCurrencyType { get; set; }

    /// <summary>Required payment; above 0 means a payment is required.</summary>
    [JsonPropertyName("reqCurrencyAmount")]
    public int ReqCurrencyAmount { get; set; }
}

/// <summary>One assignable character of a moment; the activity side orders them by <see cref="Order"/>.</summary>
[GameDataRecord]
public sealed class MomentCharacter
{
    /// <summary>Price to assign the character.</summary>
    [JsonPropertyName("currencyPrice")]
    public int CurrencyPrice { get; set; }

    /// <summary>Reward chance of the character.</summary>
    [JsonPropertyName("chance")]
    public int Chance { get; set; }

    /// <summary>Currency type number of the price.</summary>
    [JsonPropertyName("currencyPriceType")]
    public int CurrencyPriceType { get; set; }

    /// <summary>Place of the character in the scene.</summary>
    [JsonPropertyName("position")]
    public Pos? Position { get; set; }

    /// <summary>Animation the character plays.</summary>
    [JsonPropertyName("animationId")]
    public int AnimationId { get; set; }

    /// <summary>Character element id.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>Scale of the character.</summary>
    [JsonPropertyName("scale")]
    public float Scale { get; set; }

    /// <summary>Sort key.</summary>
    [JsonPropertyName("order")]
    public int Order { get; set; }
}

/// <summary>The place of a character in a moment's scene.</summary>
[GameDataRecord]
public sealed class Pos
{
    [JsonPropertyName("y")]
    public float Y { get; set; }

    [JsonPropertyName("x")]
    public float X { get; set; }
}

/// <summary>One reward of a moment.</summary>
[GameDataRecord]
public sealed class MomentReward
{
    public const int DEFAULT_INT = 0;

    /// <summary>Item type number of the saved reward record.</summary>
    [JsonPropertyName("rewardType")]
    public int RewardType { get; set; }

    /// <summary>Element id of the reward.</summary>
    [JsonPropertyName("bindId")]
    public int BindId { get; set; }

    /// <summary>Amount.</summary>
    [JsonPropertyName("amount")]
    public int Amount { get; set; }

    /// <summary>Currency name.</summary>
    [JsonPropertyName("currencyType")]
    public string? CurrencyType { get; set; }
}

/// <summary>A requirement record of the moments' namespace; no moment member holds one.</summary>
[GameDataRecord]
public sealed class MomentRequirement
{
    [JsonPropertyName("itemId")]
    public int ItemId { get; set; }

    [JsonPropertyName("itemAmount")]
    public int ItemAmount { get; set; }

    [JsonPropertyName("currencyType")]
    public int CurrencyType { get; set; }

    [JsonPropertyName("currencyAmount")]
    public int CurrencyAmount { get; set; }
}
