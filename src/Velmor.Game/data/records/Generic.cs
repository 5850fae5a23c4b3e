using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.API.Generic;

/// <summary>One generic mission of "generic.json": a timed job a character works at a building.</summary>
[GameDataRecord]
public sealed class Generic
{
    public const int DEFAULT_ID = 0;
    public const int DEFAULT_BOOL = 0;
    public const int DEFAULT_LEVEL = 1;

    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of generic missions; absent for an empty text.</summary>
    public static List<Generic>? FromJson(string json) => RecordJson.ParseList<Generic>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<Generic>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<Generic>(utf8, Settings);

    /// <summary>Live event of the mission.</summary>
    [JsonPropertyName("eventid")]
    public long EventId { get; set; }

    /// <summary>Character that works the job.</summary>
    [JsonPropertyName("characterid")]
    public long CharacterId { get; set; }

    /// <summary>Skin the character needs (0 = none).</summary>
    [JsonPropertyName("skinid")]
    public long SkinId { get; set; }

    /// <summary>Tutorial mark.</summary>
    [JsonPropertyName("istutorial")]
    public long IsTutorial { get; set; }

    /// <summary>Internal name.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>One-time mark.</summary>
    [JsonPropertyName("onetimeonly")]
    public long OneTimeOnly { get; set; }

    /// <summary>Long description.</summary>
    [JsonPropertyName("longdescription")]
    public LanguageEntry? LongDescription { get; set; }

    /// <summary>Short description.</summary>
    [JsonPropertyName("shortdescription")]
    public LanguageEntry? ShortDescription { get; set; }

    /// <summary>Minimum player level.</summary>
    [JsonPropertyName("minlevel")]
    public long MinLevel { get; set; } = 1;

    /// <summary>Following mission.</summary>
    [JsonPropertyName("next")]
    public string Next { get; set; } = string.Empty;

    /// <summary>Minimum game version.</summary>
    [JsonPropertyName("mingameversion")]
    public double MinGameVersion { get; set; }

    /// <summary>Display name.</summary>
    [JsonPropertyName("loc_name")]
    public LanguageEntry? LocName { get; set; }

    /// <summary>Second character (0 = none).</summary>
    [JsonPropertyName("secondarycharacterid")]
    public long SecondaryCharacterId { get; set; }

    /// <summary>Building of the job (0 = none).</summary>
    [JsonPropertyName("decorationid")]
    public long DecorationId { get; set; }

    /// <summary>Active mark.</summary>
    [JsonPropertyName("active")]
    public long Active { get; set; }

    /// <summary>The job's steps.</summary>
    [JsonPropertyName("steps")]
    public List<GenericStep>? GenericSteps { get; set; }

    /// <summary>Allow-many mark.</summary>
    [JsonPropertyName("allowmany")]
    public long AllowMany { get; set; }

    /// <summary>Maximum player level.</summary>
    [JsonPropertyName("maxlevel")]
    public long MaxLevel { get; set; } = 1;

    /// <summary>Mission id: one prefix character, then a decimal number.</summary>
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    /// <summary>Ids of missions that must be in progress.</summary>
    [JsonPropertyName("requiredactivemissions")]
    public List<string> RequiredActiveMissions { get; set; } = [];
}

/// <summary>One step of a generic mission.</summary>
[GameDataRecord]
public sealed class GenericStep
{
    public const int DEFAULT_ID = 0;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_BOOL = 0;
    public const int DEFAULT_TIME = 0;

    [JsonPropertyName("rewarditemquantity")]
    public long RewardItemQuantity { get; set; }

    [JsonPropertyName("eventcurrency")]
    public long SpecialCurrency { get; set; }

    [JsonPropertyName("who")]
    public long Who { get; set; }

    [JsonPropertyName("currencytype")]
    public long CurrencyType { get; set; }

    [JsonPropertyName("rewarditemid")]
    public long RewardItemId { get; set; }

    [JsonPropertyName("showpopup")]
    public long ShowPopup { get; set; }

    [JsonPropertyName("time")]
    public long Time { get; set; }

    [JsonPropertyName("animationid")]
    public long AnimationId { get; set; }

    [JsonPropertyName("zoneid")]
    public long ZoneId { get; set; }

    [JsonPropertyName("type")]
    public long Type { get; set; }

    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("stepdescription")]
    public LanguageEntry? StepDescription { get; set; }

    [JsonPropertyName("standardcurrency")]
    public long StandardCurrency { get; set; }

    [JsonPropertyName("premiumcurrency")]
    public long PremiumCurrency { get; set; }

    [JsonPropertyName("xp")]
    public long Xp { get; set; }

    [JsonPropertyName("points")]
    public long Points { get; set; }
}
