using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.ElementBaseData;
using Velmor.API.Serialization;

namespace Velmor.API.ElementBaseData;

/// <summary>The compact map record of a placed element: the new-game base map and the map patches use it.</summary>
public class ElementBaseData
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
