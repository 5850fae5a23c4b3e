using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Options;

/// <summary>
/// One entry of the desires configuration of "desires_details.json": the map's key is a player level in decimal.
/// </summary>
[GameDataRecord]
public sealed class DesiresConfiguration
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false, StringToNumberConverterFactory.Singleton));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>Ids (in decimal) of the characters that may have desires at that level, or "All".</summary>
    [JsonPropertyName("valid_characters")]
    public List<string>? ValidCharacters { get; set; }

    [JsonPropertyName("amount_of_desires_at_the_same_time")]
    public int MaxSimultaneousDesires { get; set; }

    /// <summary>Seconds a character waits after a fulfilled desire before it may wish again.</summary>
    [JsonPropertyName("refresh_cycle")]
    public int ResetTime { get; set; }

    /// <summary>A JSON object of level keys to entries, in file order; absent for an empty text.</summary>
    public static Dictionary<string, DesiresConfiguration>? FromJson(string json) =>
        RecordJson.ParseMap<DesiresConfiguration>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Dictionary<string, DesiresConfiguration>? FromJson(ReadOnlySpan<byte> utf8) =>
        RecordJson.ParseMap<DesiresConfiguration>(utf8, Settings);
}

/// <summary>The built-in tuning values used until the server's files say otherwise.</summary>
public static class DefaultData
{
    public const float MAX_ARROW_SIZE = 0.05f;
    public const float ARROW_SCALING_WITH_CAMERA = 500f;
    public const long DEFAULT_MATCH3_COOLDOWN_TIME = 480L;
    public const int DEFAULT_MATCH3_FREE_LEVELS = 5;
    public const int DEFAULT_MATCH3_MORE_LIVES_PRICE = 150;
    public const int TAP_TO_CONTINUE_MAX_DURATION = 5;
    public const float TIME_BETWEEN_LOCKED_ZONE_DECO_REMOVAL = 0.05f;
    public const float TIME_BETWEEN_LOCKED_ZONE_FENCES_REMOVAL = 0.01f;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MIN_TIME = 10;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MAX_TIME = 45;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MIN_TIME = 2;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MAX_TIME = 5;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MIN_TIME = 2;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MAX_TIME = 5;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MIN_TIME = 2;
    public const int AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MAX_TIME = 5;
    public const int COLLECTION_EVENT_50_REWARD = 314;
    public const int COLLECTION_EVENT_80_REWARD = 315;
    public const int COLLECTION_EVENT_STARTING_CURRENCY = 500;
    public const int COLLECTION_EVENT_PREMIUM_RATE = 2;
    public const int COLLECTION_EVENT_SOFT_RATE = 5;

    /// <summary>The built-in desires map: one entry "99" for every character, 7 at once, 10 minutes' rest.</summary>
    public static readonly Dictionary<string, DesiresConfiguration> DEFAULT_DESIRES_CONFIGURATION = new(StringComparer.Ordinal)
    {
        ["99"] = new DesiresConfiguration { ValidCharacters = ["All"], MaxSimultaneousDesires = 7, ResetTime = 600 },
    };

    /// <summary>
    /// The entry of a player level; when the map lacks it, the map's last entry, with the error logged.
    /// None only for an empty map.
    /// </summary>
    public static DesiresConfiguration? GetDesiresConfiguration(IReadOnlyDictionary<string, DesiresConfiguration>? map, int playerLevel, IAPILogger? logger = null)
    {
        if (map == null || map.Count == 0)
        {
            return null;
        }

        if (map.TryGetValue(playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), out var entry))
        {
            return entry;
        }

        Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "There is no Desire Configuration for player level: {0}, using highest Configuration available", playerLevel), logger);
        return map.Last().Value;
    }
}
