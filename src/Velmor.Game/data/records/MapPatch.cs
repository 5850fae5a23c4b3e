using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.ElementBaseData;
using Velmor.API.Serialization;

namespace Velmor.API.ElementBaseData
{
    /// <summary>The compact map record of a placed element: the new-game base map and the map patches use it.</summary>
    public abstract class ElementBaseData
    {
        [JsonPropertyName("id")]
        public int Id { get; set; }

        [JsonPropertyName("cellPositionX")]
        public int CellPositionX { get; set; }

        [JsonPropertyName("cellPositionY")]
        public int CellPositionY { get; set; }

        /// <summary>What a patch does with the element: "NEW", "MOV", "ROT" or "DEL".</summary>
        [JsonPropertyName("command")]
        public string? Command { get; set; }
    }

    [GameDataRecord]
    public sealed class BuildingElementBaseData : ElementBaseData
    {
        [JsonPropertyName("rotated")]
        public bool Rotated { get; set; }
    }

    [GameDataRecord]
    public sealed class RoadElementBaseData : ElementBaseData
    {
        [JsonPropertyName("direction")]
        public string? Direction { get; set; }
    }
}

namespace Velmor.API.MapPatchData
{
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
}

namespace Velmor.API.Tutorial
{
    /// <summary>Tutorial paths: all element names and the named paths through them. No loader fills it yet.</summary>
    [GameDataRecord]
    public sealed class TutorialPaths
    {
        private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false));

        public static JsonSerializerOptions Settings => settings.Value;

        [JsonPropertyName("all_elements")]
        public List<string>? AllElements { get; set; }

        [JsonPropertyName("paths")]
        public Dictionary<string, List<string>>? Paths { get; set; }

        public static TutorialPaths? FromJson(string json) => RecordJson.Parse<TutorialPaths>(json, Settings);
    }
}
