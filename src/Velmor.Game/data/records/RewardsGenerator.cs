/*
 * Maps the reward-generator JSON to plain objects: the root holds triggers, settings tables and
 * rewards, and each reward carries its own content lines. Either FromJson overload hands the
 * shared Settings to RecordJson.Parse and returns the filled tree or null. The classes only hold
 * data; amounts, chances and level bounds stay as sent, without being compared or clamped here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Rewards;

/// <summary>The reward-generator tables of "rewards_generator.json"; kept for readers, read by nothing yet.</summary>
[GameDataRecord]
public sealed class RewardsGeneratorInfo
{
    /// <summary>
    /// Lazy builds the options on first use and hands out that one instance afterwards;
    /// System.Text.Json caches type metadata per options instance, so new options for each parse
    /// would repeat that work.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static RewardsGeneratorInfo? FromJson(string json) => RecordJson.Parse<RewardsGeneratorInfo>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static RewardsGeneratorInfo? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<RewardsGeneratorInfo>(utf8, Settings);

    [JsonPropertyName("triggers")]
    public List<Trigger>? Triggers { get; set; }

    /// <summary>
    /// Binds the JSON key "settings" under a longer name, because Settings is already the static
    /// reader options.
    /// </summary>
    [JsonPropertyName("settings")]
    public RewardSettings? RewardSettings { get; set; }

    [JsonPropertyName("rewards")]
    public List<Reward>? Rewards { get; set; }
}

/// <summary>The generator's settings tables.</summary>
[GameDataRecord]
public sealed class RewardSettings
{
    /// <summary>
    /// Entry names are data rather than properties, so a new entry needs no code change; null if
    /// the table is missing.
    /// </summary>
    [JsonPropertyName("collectible_test_1")]
    public Dictionary<string, double>? CollectibleTest1 { get; set; }

    [JsonPropertyName("Bank")]
    public Dictionary<string, double>? Bank { get; set; }
}

/// <summary>One generated reward.</summary>
[GameDataRecord]
public sealed class Reward
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_LEVEL = 0;
    public const int DEFAULT_CHANCE = 0;

    /// <summary>
    /// As a double, 1.10 and 1.1 load as the same number, so 1.10 compares below 1.9.
    /// </summary>
    [JsonPropertyName("mingameversion")]
    public double MinGameVersion { get; set; }

    [JsonPropertyName("minLevel")]
    public long MinLevel { get; set; }

    [JsonPropertyName("maxLevel")]
    public long MaxLevel { get; set; }

    [JsonPropertyName("minRewardAmount")]
    public long MinRewardAmount { get; set; }

    [JsonPropertyName("maxRewardAmount")]
    public long MaxRewardAmount { get; set; }

    /// <summary>
    /// A missing key leaves -1, which keeps "not given" apart from an id of 0.
    /// </summary>
    [JsonPropertyName("imageBinId")]
    public long ImageBinId { get; set; } = -1;

    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("content")]
    public List<Content>? Content { get; set; }

    [JsonPropertyName("hc_drop_chance")]
    public long HcDropChance { get; set; }

    [JsonPropertyName("hc_amount")]
    public long HcAmount { get; set; }

    [JsonPropertyName("event")]
    public string Event { get; set; } = string.Empty;
}

/// <summary>One content line of a generated reward.</summary>
[GameDataRecord]
public sealed class Content
{
    public const int DEFAULT_ID = -1;
    public const int DEFAULT_AMOUNT = 0;
    public const int DEFAULT_CHANCE = 0;

    [JsonPropertyName("type")]
    public string Type { get; set; } = string.Empty;

    [JsonPropertyName("chances")]
    public int Chances { get; set; }

    [JsonPropertyName("minAmount")]
    public int MinAmount { get; set; }

    [JsonPropertyName("maxAmount")]
    public int MaxAmount { get; set; }

    [JsonPropertyName("binId")]
    public int BinId { get; set; } = -1;

    [JsonPropertyName("rewardId")]
    public string RewardId { get; set; } = string.Empty;
}

/// <summary>One trigger of a generated reward.</summary>
[GameDataRecord]
public sealed class Trigger
{
    public const int DEFAULT_ID = -1;

    /// <summary>
    /// Takes its start value from DEFAULT_ID, so changing that constant changes what a missing
    /// "bin_id" loads as.
    /// </summary>
    [JsonPropertyName("bin_id")]
    public long BinId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("on_event")]
    public string? OnEvent { get; set; }

    [JsonPropertyName("parameters")]
    public string? Parameters { get; set; }
}
