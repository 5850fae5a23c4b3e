using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.SpecialEvents;

/// <summary>One collection event of "collection_events.json": its pictures, currency colour and final reward building.</summary>
[GameDataRecord]
public sealed class CollectionEvent : BaseEvent
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    [JsonPropertyName("button_icon_txt_id")]
    public int ButtonIconTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("button_slot_txt_id")]
    public int ButtonSlotTextureId { get; set; } = DEFAULT_ID;

    /// <summary>The event currency's colour as hexadecimal digits (no number sign).</summary>
    [JsonPropertyName("currency_color")]
    public string CurrencyTextColor { get; set; } = DEFAULT_COLOR;

    [JsonPropertyName("currency_txt_id")]
    public int CurrencyTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("dashboard_txt_id")]
    public int DashboardTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("illustration_txt_id")]
    public int IllustrationTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("reward_amount")]
    public int RewardAmount { get; set; } = DEFAULT_AMOUNT;

    /// <summary>The element id of the final reward building.</summary>
    [JsonPropertyName("reward_element_id")]
    public int RewardElementId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("reward_type")]
    public string RewardType { get; set; } = DEFAULT_TEXT;

    [JsonPropertyName("slot_txt_id")]
    public int SlotTextureId { get; set; } = DEFAULT_ID;

    /// <summary>The texture id of the event character's picture.</summary>
    [JsonPropertyName("character_txt_id")]
    public int CharacterId { get; set; } = DEFAULT_ID;

    /// <summary>The records of a JSON array; absent for an empty text.</summary>
    public static CollectionEvent[]? FromJson(string json) => RecordJson.ParseList<CollectionEvent>(json, Settings)?.ToArray();

    /// <summary>The same read from the file's UTF-8 bytes.</summary>
    public static CollectionEvent[]? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<CollectionEvent>(utf8, Settings)?.ToArray();

    /// <summary>Writes the records as a JSON array by the same member names.</summary>
    public static string ToJson(CollectionEvent[] events) => JsonSerializer.Serialize(events, LiveEventJson.WriteSettings);
}
