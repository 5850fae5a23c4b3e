using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Inventory;

/// <summary>The inventory level table of the packaged "inventory_levels.json"; index = inventory level from 0.</summary>
[GameDataRecord]
public sealed class InventoryLevels
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    private static readonly JsonSerializerOptions writeSettings = new() { WriteIndented = false };

    public static JsonSerializerOptions Settings => settings.Value;

    [JsonPropertyName("inventory_levels")]
    public List<InventoryLevel>? Levels { get; set; }

    public static InventoryLevels? FromJson(string json) => RecordJson.Parse<InventoryLevels>(json, Settings);

    public string ToJson() => JsonSerializer.Serialize(this, writeSettings);
}

/// <summary>One inventory level: its capacity and the price of reaching it from the level below.</summary>
[GameDataRecord]
public sealed class InventoryLevel
{
    [JsonPropertyName("capacity_slots")]
    public int CapacitySlots { get; set; }

    [JsonPropertyName("upgrade_time_seconds")]
    public long UpgradeTimeSeconds { get; set; }

    /// <summary>Item ids handed in to reach this level; an id listed n times means n of that item.</summary>
    [JsonPropertyName("item_ids_needed")]
    public List<int>? ItemIdsNeeded { get; set; }

    [JsonPropertyName("cost_soft_currency")]
    public int CostSoftCurrency { get; set; }

    [JsonPropertyName("cost_hard_currency")]
    public int CostHardCurrency { get; set; }

    [JsonPropertyName("required_player_level")]
    public int RequiredPlayerLevel { get; set; }
}
