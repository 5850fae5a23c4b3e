using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.OMeter;

/// <summary>The points meter of "o-meter.json" with its milestones.</summary>
[GameDataRecord]
public sealed class OMeterConfig
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static OMeterConfig? FromJson(string json) => RecordJson.Parse<OMeterConfig>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static OMeterConfig? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<OMeterConfig>(utf8, Settings);

    /// <summary>Player level from which the meter is available.</summary>
    [JsonPropertyName("TriggerLevel")]
    public float TriggerLevel { get; set; }

    /// <summary>Length of one meter cycle in hours (readers multiply by 3600).</summary>
    [JsonPropertyName("TimeCycle")]
    public long TimeCycle { get; set; }

    /// <summary>Text id of the meter screen's title.</summary>
    [JsonPropertyName("NameLocalizationTagTitle")]
    public string? ScreenTitleLocKey { get; set; }

    /// <summary>Text id of the meter's tip.</summary>
    [JsonPropertyName("NameLocalizationTagTip")]
    public string? TipLocKey { get; set; }

    /// <summary>Points that fill the meter.</summary>
    [JsonPropertyName("MaxValue")]
    public int MaxPoints { get; set; }

    /// <summary>Milestones.</summary>
    [JsonPropertyName("Milestones")]
    public List<OMeterMilestone>? Milestones { get; set; }
}

/// <summary>One milestone of the points meter.</summary>
[GameDataRecord]
public sealed class OMeterMilestone
{
    /// <summary>Points that reach the milestone.</summary>
    [JsonPropertyName("RequiredPoints")]
    public int RequiredPoints { get; set; }

    /// <summary>Kind of the reward.</summary>
    [JsonPropertyName("Type")]
    public string? RewardType { get; set; }

    /// <summary>Element id of the reward.</summary>
    [JsonPropertyName("BinId")]
    public int RewardId { get; set; }

    /// <summary>Amount of the reward.</summary>
    [JsonPropertyName("Qty")]
    public int RewardAmount { get; set; }
}
