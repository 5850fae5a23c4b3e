using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.SpecialEvents;

/// <summary>Shared writer settings of the live-event records.</summary>
internal static class LiveEventJson
{
    public static readonly JsonSerializerOptions WriteSettings = new() { WriteIndented = false };
}

/// <summary>
/// The rewards file of one season pass: its levels by number, each with the experience needed to leave it and a
/// reward on the free and on the golden track. Levels run from 0 without gaps; level 0 is open from the start.
/// </summary>
[GameDataRecord]
public sealed class SeasonPassEventRewards
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions Settings => settings.Value;

    [JsonPropertyName("eventId")]
    public int EventId { get; set; }

    [JsonPropertyName("assignedEvent")]
    public string? EventName { get; set; }

    /// <summary>The levels by number, in file order.</summary>
    [JsonPropertyName("level")]
    public Dictionary<int, SeasonPassEventRewardLevel>? Level { get; set; }

    /// <summary>One rewards file; absent for an empty text.</summary>
    public static SeasonPassEventRewards? FromJson(string json) => RecordJson.Parse<SeasonPassEventRewards>(json, Settings);

    /// <summary>Writes the file by the same member names (level numbers as decimal text).</summary>
    public static string ToJson(SeasonPassEventRewards rewards) => JsonSerializer.Serialize(rewards, LiveEventJson.WriteSettings);

    /// <summary>True when the level numbers are exactly 0 to n-1 (an absent or empty table counts as none).</summary>
    public bool LevelsRunFromZeroWithoutGaps()
    {
        if (Level == null)
        {
            return true;
        }

        for (var level = 0; level < Level.Count; level++)
        {
            if (!Level.ContainsKey(level))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>One level of a rewards file.</summary>
[GameDataRecord]
public sealed class SeasonPassEventRewardLevel
{
    public const int DEFAULT_AMOUNT = 0;

    /// <summary>Experience needed to go from this level to the next; the last level's is never used.</summary>
    [JsonPropertyName("experience_required")]
    public int ExperienceRequired { get; set; } = DEFAULT_AMOUNT;

    [JsonPropertyName("free_reward")]
    public SeasonPassEventReward FreeReward { get; set; } = new();

    [JsonPropertyName("premium_reward")]
    public SeasonPassEventReward GoldenReward { get; set; } = new();
}

/// <summary>One reward of a level: the kind as text, the rewarded thing's id and the amount.</summary>
[GameDataRecord]
public sealed class SeasonPassEventReward
{
    public const int DEFAULT_ID = -1;
    public const string DEFAULT_TEXT = "";
    public const int DEFAULT_AMOUNT = 0;

    [JsonPropertyName("type")]
    public string Type { get; set; } = DEFAULT_TEXT;

    [JsonPropertyName("binId")]
    public int BinId { get; set; } = DEFAULT_ID;

    [JsonPropertyName("value")]
    public int Amount { get; set; } = DEFAULT_AMOUNT;
}
