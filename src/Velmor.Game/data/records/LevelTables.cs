using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API;

/// <summary>The rewards of one player level, from "level_rewards.json" (keyed by the level in decimal).</summary>
[GameDataRecord]
public sealed class LevelRewards
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false));

    private static readonly JsonSerializerOptions writeSettings = new() { WriteIndented = false };

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>Soft currency.</summary>
    [JsonPropertyName("Standard")]
    public long Standard { get; set; }

    [JsonPropertyName("Xp")]
    public long Xp { get; set; }

    /// <summary>Hard currency.</summary>
    [JsonPropertyName("Premium")]
    public long Premium { get; set; }

    [JsonPropertyName("Vouchers")]
    public long Vouchers { get; set; }

    [JsonPropertyName("Wells")]
    public long Wells { get; set; }

    [JsonPropertyName("Unlocks")]
    public List<long>? Unlocks { get; set; }

    [JsonPropertyName("Localization")]
    public string? Localization { get; set; }

    /// <summary>The whole file as a map from level text to rewards, in file order; absent for an empty text.</summary>
    public static Dictionary<string, LevelRewards>? FromJson(string json) =>
        RecordJson.ParseMap<LevelRewards>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Dictionary<string, LevelRewards>? FromJson(ReadOnlySpan<byte> utf8) =>
        RecordJson.ParseMap<LevelRewards>(utf8, Settings);

    /// <summary>Writes such a map by the same member names.</summary>
    public static string ToJson(Dictionary<string, LevelRewards> map) => JsonSerializer.Serialize(map, writeSettings);
}
