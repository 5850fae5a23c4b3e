using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.ElementBaseData;
using Velmor.API.Serialization;

namespace Velmor.API.Tutorial;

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
