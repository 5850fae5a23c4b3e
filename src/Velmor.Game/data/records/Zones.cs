using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Zones;

/// <summary>One city zone of "zones_info.json"; the map's key is the zone id in decimal.</summary>
[GameDataRecord]
public sealed class ZonesInfo
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;

    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON object of zone id to zone, in file order; absent for an empty text.</summary>
    public static Dictionary<string, ZonesInfo>? FromJson(string json) => RecordJson.ParseMap<ZonesInfo>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Dictionary<string, ZonesInfo>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseMap<ZonesInfo>(utf8, Settings);

    /// <summary>Text id of the zone's name.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>Chapter.</summary>
    [JsonPropertyName("chapter")]
    public string Chapter { get; set; } = string.Empty;

    /// <summary>Description.</summary>
    [JsonPropertyName("description")]
    public string Description { get; set; } = string.Empty;

    /// <summary>Price of unlocking the zone.</summary>
    [JsonPropertyName("value")]
    public long Value { get; set; }

    /// <summary>Currency name of the price.</summary>
    [JsonPropertyName("currency")]
    public string Currency { get; set; } = string.Empty;

    /// <summary>Unlock time in seconds.</summary>
    [JsonPropertyName("time")]
    public long Time { get; set; }

    /// <summary>Player level required.</summary>
    [JsonPropertyName("level")]
    public long Level { get; set; }

    /// <summary>1 = the zone can be unlocked.</summary>
    [JsonPropertyName("available")]
    public long Available { get; set; }

    /// <summary>Items required to unlock.</summary>
    [JsonPropertyName("item_ids_needed")]
    public List<ItemIdsNeeded>? ItemIdsNeeded { get; set; }

    /// <summary>Characters unlocked with the zone.</summary>
    [JsonPropertyName("characters")]
    public List<long>? Character { get; set; }

    /// <summary>First grid row of the zone.</summary>
    [JsonPropertyName("firstrow")]
    public long FirstRow { get; set; }

    /// <summary>Last grid row.</summary>
    [JsonPropertyName("lastrow")]
    public long LastRow { get; set; }

    /// <summary>First grid column.</summary>
    [JsonPropertyName("firstcol")]
    public long FirstCol { get; set; }

    /// <summary>Last grid column.</summary>
    [JsonPropertyName("lastcol")]
    public long LastCol { get; set; }

    /// <summary>Element id of the zone's picture; 0 or less = none.</summary>
    [JsonPropertyName("texture_id")]
    public long TextureId { get; set; } = -1;
}

/// <summary>One item required to unlock a zone.</summary>
[GameDataRecord]
public sealed class ItemIdsNeeded
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;

    [JsonPropertyName("id")]
    public long Id { get; set; } = DEFAULT_ID;

    [JsonPropertyName("amount")]
    public long Amount { get; set; }
}
