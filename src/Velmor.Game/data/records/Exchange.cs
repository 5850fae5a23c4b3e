using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Exchange;

/// <summary>The crafting recipe of one item, from "exchange.json".</summary>
[GameDataRecord]
public sealed class Exchange
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of recipes; absent for an empty text.</summary>
    public static List<Exchange>? FromJson(string json) => RecordJson.ParseList<Exchange>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<Exchange>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<Exchange>(utf8, Settings);

    /// <summary>Minimum game version; outside the running version the item has an empty recipe.</summary>
    [JsonPropertyName("mingameversion")]
    public double MinGameVersion { get; set; }

    /// <summary>Ingredients.</summary>
    [JsonPropertyName("requirements")]
    public List<Requirement>? Requirements { get; set; }

    /// <summary>Item element that the recipe makes.</summary>
    [JsonPropertyName("resultid")]
    public int ResultId { get; set; }

    /// <summary>Building that crafts it.</summary>
    [JsonPropertyName("buildingid")]
    public int BuildingId { get; set; }

    /// <summary>Live event of the recipe.</summary>
    [JsonPropertyName("eventid")]
    public int EventId { get; set; }
}

/// <summary>One ingredient of a recipe.</summary>
[GameDataRecord]
public sealed class Requirement
{
    /// <summary>Item element id.</summary>
    [JsonPropertyName("itemid")]
    public int ItemId { get; set; }

    [JsonPropertyName("amount")]
    public int Amount { get; set; }
}
