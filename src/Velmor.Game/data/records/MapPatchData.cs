using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.ElementBaseData;
using Velmor.API.Serialization;

namespace Velmor.API.MapPatchData;

/// <summary>One map patch: the buildings and roads a designer placed, moved, turned or removed, and its version.</summary>
[GameDataRecord]
public sealed class MapPatchData
{
    private static readonly Lazy<JsonSerializerOptions> readSettings = new(() => RecordJson.CreateOptions(skipNulls: false));

    private static readonly JsonSerializerOptions writeSettings = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>The reader settings: binding rules, no null skipping (a null id or cell fails the patch).</summary>
    public static JsonSerializerOptions Settings => readSettings.Value;

    [JsonPropertyName("Buildings")]
    public List<BuildingElementBaseData>? Buildings { get; set; }

    [JsonPropertyName("Roads")]
    public List<RoadElementBaseData>? Roads { get; set; }

    [JsonPropertyName("Patch version")]
    public int PatchVersion { get; set; }

    /// <summary>A patch of the two maps' values, in their enumeration order, with the given version.</summary>
    public static MapPatchData GenerateNewPatchData(
        IDictionary<string, BuildingElementBaseData> buildingsElements,
        IDictionary<string, RoadElementBaseData> roadsElements,
        int patchVersion) => new()
        {
            Buildings = [.. buildingsElements.Values],
            Roads = [.. roadsElements.Values],
            PatchVersion = patchVersion,
        };

    /// <summary>The patch as compact JSON, absent members written as null.</summary>
    public static string ToJson(MapPatchData patch) => JsonSerializer.Serialize(patch, writeSettings);

    public string ToJson() => ToJson(this);

    /// <summary>A patch read from its JSON text; absent for an empty text.</summary>
    public static MapPatchData? FromJson(string json) => RecordJson.Parse<MapPatchData>(json, Settings);
}
