using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Files;

/// <summary>One entry of the start-file list "startFilesNew.json"; the store can load it, nothing reads it.</summary>
[GameDataRecord]
public sealed class StartFiles
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_TYPE = -1;

    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of entries; absent for an empty text.</summary>
    public static List<StartFiles>? FromJson(string json) => RecordJson.ParseList<StartFiles>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<StartFiles>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<StartFiles>(utf8, Settings);

    [JsonPropertyName("rwd")]
    public long Rwd { get; set; } = -1;

    [JsonPropertyName("elementID")]
    public long ElementId { get; set; } = -1;

    [JsonPropertyName("opt")]
    public long Opt { get; set; } = -1;

    [JsonPropertyName("oType")]
    public long OType { get; set; } = -1;

    [JsonPropertyName("fType")]
    public long FType { get; set; } = -1;
}
