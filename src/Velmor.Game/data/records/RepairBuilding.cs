using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.RepairBuilding;

/// <summary>The repair rule of one building, from "repairs.json".</summary>
[GameDataRecord]
public sealed class RepairBuildingInfo
{
    public const int DEFAULT_TIME = 0;
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_BREAK = 0;

    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of repair rules; absent for an empty text.</summary>
    public static List<RepairBuildingInfo>? FromJson(string json) => RecordJson.ParseList<RepairBuildingInfo>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<RepairBuildingInfo>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<RepairBuildingInfo>(utf8, Settings);

    /// <summary>Rule id.</summary>
    [JsonPropertyName("id")]
    public long id { get; set; } = -1;

    /// <summary>Building element the rule applies to.</summary>
    [JsonPropertyName("buildingid")]
    public long buildingid { get; set; } = -1;

    /// <summary>Repair time, hours part.</summary>
    [JsonPropertyName("hours")]
    public long hours { get; set; }

    /// <summary>Repair time, minutes part.</summary>
    [JsonPropertyName("minutes")]
    public long minutes { get; set; }

    /// <summary>Repair time, seconds part.</summary>
    [JsonPropertyName("seconds")]
    public long seconds { get; set; }

    /// <summary>First required item.</summary>
    [JsonPropertyName("req1")]
    public int req1 { get; set; } = -1;

    /// <summary>Its amount; 0 or less = no first item.</summary>
    [JsonPropertyName("req1amount")]
    public int req1amount { get; set; }

    /// <summary>Second required item.</summary>
    [JsonPropertyName("req2")]
    public int req2 { get; set; } = -1;

    /// <summary>Its amount.</summary>
    [JsonPropertyName("req2amount")]
    public int req2amount { get; set; }

    /// <summary>Third required item.</summary>
    [JsonPropertyName("req3")]
    public int req3 { get; set; } = -1;

    /// <summary>Its amount.</summary>
    [JsonPropertyName("req3amount")]
    public int req3amount { get; set; }

    /// <summary>Currency name of the repair cost.</summary>
    [JsonPropertyName("currency")]
    public string currency { get; set; } = string.Empty;

    /// <summary>Repair cost.</summary>
    [JsonPropertyName("cost")]
    public long cost { get; set; }

    /// <summary>Break loop.</summary>
    [JsonPropertyName("breakloop")]
    public long breakloop { get; set; }

    /// <summary>Break chance.</summary>
    [JsonPropertyName("breakchance")]
    public long breakchance { get; set; }
}
