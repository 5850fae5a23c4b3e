/*
 * Maps season pass records between JSON and typed properties, each bound to its key by an
 * attribute, on top of what BaseEvent supplies. Both FromJson overloads parse with the shared
 * Settings, while ToJson writes with LiveEventJson.WriteSettings, so a change to one set of
 * options does not reach the other. A key absent from the JSON leaves its property at the default.
 * SeasonPassEventData.LoadEventData then copies the values it displays and derives its colours and
 * times from them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.SpecialEvents;

/// <summary>One season pass of "seasonal_events.json": its pictures, colour, rewards file and golden-ticket trial.</summary>
[GameDataRecord]
public sealed class SeasonPassEvent : BaseEvent
{
    /// <summary>
    /// Built once, on the first read of Settings, and then reused, since the serializer caches type
    /// metadata per options instance.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>The pass's colour as hexadecimal digits (no number sign).</summary>
    [JsonPropertyName("text_color")]
    public string TextColorStr { get; set; } = DEFAULT_TEXT;

    [JsonPropertyName("reward_texture_id")]
    public int RewardTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("free_time_duration")]
    public int FreeTimeDuration { get; set; } = DEFAULT_ID;

    /// <summary>
    /// SeasonPassEventData.LastRewardLevel does not come from here: it is the level count of the
    /// processed rewards file minus one, so 50 levels give 49.
    /// </summary>
    [JsonPropertyName("reward_level")]
    public int RewardLevel { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_startbundle_texture1_id")]
    public int GT_StartBundleTexture1Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_startbundle_texture2_id")]
    public int GT_StartBundleTexture2Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_startbundle_texture3_id")]
    public int GT_StartBundleTexture3Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_dashboard_texture_id")]
    public int GT_DashboardTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture1_id")]
    public int GT_Texture1Id { get; set; } = DEFAULT_ID;

    /// <summary>
    /// The key is only numbered, so the attribute alone ties it to this property; renaming the
    /// property leaves the JSON format unchanged, but editing the key does not. The same holds for
    /// gt_texture4_id below.
    /// </summary>
    [JsonPropertyName("gt_texture2_id")]
    public int GT_GoldenTicketInButtonTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture3_id")]
    public int GT_Texture3Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture4_id")]
    public int GT_RewardDescrContainerTextureId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture5_id")]
    public int GT_Texture5Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture6_id")]
    public int GT_Texture6Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("gt_texture7_id")]
    public int GT_Texture7Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("dashboard_texture_id")]
    public int DashboardTextureId { get; set; } = DEFAULT_ID;

    /// <summary>
    /// Becomes the button icon sprite in SeasonPassEventData, and the slot id below becomes the
    /// button slot sprite.
    /// </summary>
    [JsonPropertyName("hud_icon_texture_id")]
    public int HudIconId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("hud_slot_texture_id")]
    public int HudSlotId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("xp_texture_id")]
    public int XpTextureId { get; set; } = DEFAULT_ID;

    /// <summary>The name of this pass's rewards file.</summary>
    [JsonPropertyName("reward_file_name")]
    public string RewardsFileName { get; set; } = DEFAULT_TEXT;

    /// <summary>
    /// Level 0 is a valid start; a negative value means there is no trial.
    /// </summary>
    [JsonPropertyName("gt_freetrial_start")]
    public int GT_FreeTrialStart { get; set; } = DEFAULT_ID;

    /// <summary>The last level of the free trial (inclusive).</summary>
    [JsonPropertyName("gt_freetrial_end")]
    public int GT_FreeTrialEnd { get; set; } = DEFAULT_ID;

    /// <summary>
    /// Start 0 with end 5 gives a trial; start 3 with end 3 gives none, because the start must lie
    /// strictly below the end. SeasonPassEventData applies the same test to its own copies, so both
    /// must change together. JsonIgnore keeps this derived value out of the JSON.
    /// </summary>
    [JsonIgnore]
    public bool HasGoldenTicketFreeTrial => GT_FreeTrialStart >= 0 && GT_FreeTrialStart < GT_FreeTrialEnd;

    /// <summary>The records of a JSON array; absent for an empty text.</summary>
    public static SeasonPassEvent[]? FromJson(string json) => RecordJson.ParseList<SeasonPassEvent>(json, Settings)?.ToArray();

    /// <summary>The same read from the file's UTF-8 bytes.</summary>
    public static SeasonPassEvent[]? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<SeasonPassEvent>(utf8, Settings)?.ToArray();

    /// <summary>Writes the records as a JSON array by the same member names.</summary>
    public static string ToJson(SeasonPassEvent[] events) => JsonSerializer.Serialize(events, LiveEventJson.WriteSettings);
}
