using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.ElementBaseData;

namespace Velmor.API.InitData;

/// <summary>The initial data of a new game as JSON text: the base map, purse, characters, roads and starting numbers.</summary>
public sealed class InitData
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => new JsonSerializerOptions
    {
        // The record has no reference or type metadata: members named "$id", "$ref" or "$type" are plain unknown
        // members and are skipped like any other.
        AllowOutOfOrderMetadataProperties = true,
        WriteIndented = false,
    });

    public static JsonSerializerOptions Settings => settings.Value;

    [JsonPropertyName("Map base")]
    public BuildingElementBaseData[]? MapBaseElements { get; set; }

    [JsonPropertyName("Base currency")]
    public CurrencyData[]? StartingCurrencies { get; set; }

    [JsonPropertyName("Unlocked characters")]
    public Velmor.API.ElementBaseData.ElementBaseData[]? UnlockedCharacters { get; set; }

    [JsonPropertyName("Starting roads")]
    public RoadElementBaseData[]? BaseRoads { get; set; }

    [JsonPropertyName("maxPopulation")]
    public int MaxPopulation { get; set; }

    [JsonPropertyName("maxExperience")]
    public int MaxExperience { get; set; }

    [JsonPropertyName("startingLevel")]
    public int StartingLevel { get; set; }

    [JsonPropertyName("startingLives")]
    public int StartingLives { get; set; }

    [JsonPropertyName("initialMission")]
    public int InitialMission { get; set; }

    /// <summary>Reads one JSON object; fails with the reader's error when the text is not one.</summary>
    public static InitData FromJson(string json) =>
        JsonSerializer.Deserialize<InitData>(json, Settings) ?? throw new JsonException("The initial data is not a JSON object");

    public static string ToJson(InitData self) => JsonSerializer.Serialize(self, Settings);

    /// <summary>One currency of the starting purse: its type name and amount.</summary>
    public sealed class CurrencyData
    {
        [JsonPropertyName("type")]
        public string? Type { get; set; }

        [JsonPropertyName("amount")]
        public int Amount { get; set; }
    }
}
