using System.Text.Json.Serialization;
using Velmor.API.Localization;

/// <summary>
/// What the server's records of both live-event kinds share: identity, name, the time window in whole Unix
/// seconds (UTC, the end exclusive) and who may take part. A record with id -1 stands for no event of its kind.
/// </summary>
public abstract class BaseEvent
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_TIME = 0;
    public const int DEFAULT_LEVEL = 99;
    public const float DEFAULT_VERSION = 99.0f;
    public const string DEFAULT_COLOR = "FFFFFF";
    public const string DEFAULT_TEXT = "";

    [JsonPropertyName("event_id")]
    public int EventId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("event_name")]
    public LanguageEntry? EventName { get; set; }

    [JsonPropertyName("event_description")]
    public LanguageEntry? EventDescription { get; set; }

    [JsonPropertyName("start_timestamp")]
    public int StartTimestamp { get; set; } = DEFAULT_TIME;

    [JsonPropertyName("end_timestamp")]
    public int EndTimestamp { get; set; } = DEFAULT_TIME;

    /// <summary>The lowest game-data version that may run the event.</summary>
    [JsonPropertyName("min_game_version")]
    public float MinGameVersion { get; set; } = DEFAULT_VERSION;

    [JsonPropertyName("level_required")]
    public int MinPlayerLevelRequired { get; set; } = DEFAULT_LEVEL;

    /// <summary>The name in the current language, or the English one when that is empty; empty without a name.</summary>
    public string LocalizedName() => LanguageEntry.TextOrEnglish(EventName);

    /// <summary>Only a window whose end comes after its start can ever run.</summary>
    [JsonIgnore]
    public bool HasValidWindow => EndTimestamp > StartTimestamp;

    /// <summary>The first record of the list with that id (lists are scanned in order), or none.</summary>
    public static T? FindById<T>(IEnumerable<T>? records, int eventId)
        where T : BaseEvent
    {
        if (records == null)
        {
            return null;
        }

        foreach (var record in records)
        {
            if (record != null && record.EventId == eventId)
            {
                return record;
            }
        }

        return null;
    }
}
