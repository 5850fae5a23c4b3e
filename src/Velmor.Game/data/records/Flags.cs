using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Element;

/// <summary>
/// The flag texts of "flags.json": each member holds the text that marks an element with that property; an
/// element has the property when its "flags" list holds that text exactly. Absent members mark nothing.
/// </summary>
[GameDataRecord]
public sealed class Flags
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static Flags? FromJson(string json) => RecordJson.Parse<Flags>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Flags? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<Flags>(utf8, Settings);

    /// <summary>Whether an element's flag list holds the given flag text (never for an absent flag or list).</summary>
    public static bool Has(Elements? element, string? flag) =>
        flag != null && element?.Flags != null && element.Flags.Contains(flag, StringComparer.Ordinal);

    [JsonPropertyName("Craftshop")]
    public string? Craftshop { get; set; }

    [JsonPropertyName("Ordershop")]
    public string? Ordershop { get; set; }

    [JsonPropertyName("SpecialOrdershop")]
    public string? SpecialOrdershop { get; set; }

    [JsonPropertyName("FortuneTeller")]
    public string? FortuneTeller { get; set; }

    [JsonPropertyName("UNEDITABLE")]
    public string? Uneditable { get; set; }

    [JsonPropertyName("DEPRECATED")]
    public string? Deprecated { get; set; }

    [JsonPropertyName("ExpansionMaterials")]
    public string? ExpansionMaterials { get; set; }

    [JsonPropertyName("Gems")]
    public string? Gems { get; set; }

    [JsonPropertyName("SceneMaterials")]
    public string? SceneMaterials { get; set; }

    [JsonPropertyName("DriveInTheater")]
    public string? DriveInTheater { get; set; }

    [JsonPropertyName("AlwaysVisible")]
    public string? AlwaysVisible { get; set; }

    [JsonPropertyName("RandomGem")]
    public string? RandomGem { get; set; }

    [JsonPropertyName("HardCurrency")]
    public string? HardCurrency { get; set; }

    [JsonPropertyName("GachaBuilding")]
    public string? GachaBuilding { get; set; }

    [JsonPropertyName("MapCharacters")]
    public string? MapCharacters { get; set; }

    [JsonPropertyName("MapDecoration")]
    public string? MapDecoration { get; set; }

    [JsonPropertyName("DesireCharacter")]
    public string? DesireCharacter { get; set; }

    [JsonPropertyName("DefaultSkin")]
    public string? DefaultSkin { get; set; }

    [JsonPropertyName("DescriptionTooltip")]
    public string? DescriptionTooltip { get; set; }

    [JsonPropertyName("SkinDashCharacter")]
    public string? SkinDashCharacter { get; set; }

    [JsonPropertyName("SeasonalElementBox")]
    public string? SeasonalElementBox { get; set; }

    [JsonPropertyName("Decoration100Chances")]
    public string? Decoration100Chances { get; set; }

    [JsonPropertyName("Crow")]
    public string? Crow { get; set; }

    [JsonPropertyName("FurnitureSkin")]
    public string? FurnitureSkin { get; set; }

    [JsonPropertyName("MODIFIED_FOR_TESTING")]
    public string? ModifiedForTesting { get; set; }

    [JsonPropertyName("Parent_Skin")]
    public string? Parent_Skin { get; set; }

    [JsonPropertyName("Not Visitor Request")]
    public string? NotVisitorRequest { get; set; }

    [JsonPropertyName("ShowShadowOnEdit")]
    public string? ShowShadowOnEdit { get; set; }
}
