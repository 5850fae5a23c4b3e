using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.API.SpecialEvents;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.SDK;

namespace Velmor.SpecialEvents;

/// <summary>
/// The display and reward data of a running season pass: its record's pictures, colours and trial levels, and,
/// once the rewards file is processed, the reward records of both tracks and the experience table per level.
/// </summary>
public class SeasonPassEventData
{
    private static readonly CustomLogger Log = new(true, "[Seasonal Events]");

    public Color EventTextColor = Color.White;
    public Color DarkerTextColor = Color.White;
    public Color SaturatedTextColor = Color.White;

    public int _hudSlotTextureId = BaseEvent.DEFAULT_ID;
    public int _hudIconTextureId = BaseEvent.DEFAULT_ID;
    public int _xpTextureId = BaseEvent.DEFAULT_ID;
    public int _dashboardTextureId = BaseEvent.DEFAULT_ID;
    public int _rewardTextureId = BaseEvent.DEFAULT_ID;

    public int GT_DashboardTextureId = BaseEvent.DEFAULT_ID;
    public int GT_GoldenTicketInButtonTextureId = BaseEvent.DEFAULT_ID;
    public int GT_RewardDescrContainerTextureId = BaseEvent.DEFAULT_ID;

    /// <summary>The number of levels of the processed rewards file minus one (-1 while none is processed).</summary>
    public int LastRewardLevel = -1;

    public DateTime EndTimestamp;
    public DateTime StartTimestamp;
    public double TotalTimeInSeconds;

    public int GoldenTicketFreeTrialStart = BaseEvent.DEFAULT_ID;
    public int GoldenTicketFreeTrialEnd = BaseEvent.DEFAULT_ID;

    public SeasonPassEventRewards? SeasonPassEventRewards;

    public readonly Dictionary<int, Record> SeasonPassEventFreeRewardsRecords = [];
    public readonly Dictionary<int, Record> SeasonPassEventGoldenRewardsRecords = [];

    /// <summary>The pass's reward ids: per level in file order, the free reward's then the golden one's, each only above 0.</summary>
    public readonly List<(int Level, int Id)> LevelsAndRewardIDs = [];

    /// <summary>The experience needed to leave each level.</summary>
    public readonly Dictionary<int, int> SeasonPassLevels = [];

    public SeasonPassEvent? _seasonPassEvent;

    public string Name => LanguageEntry.TextOrEnglish(_seasonPassEvent?.EventName);

    public int EventId => _seasonPassEvent?.EventId ?? BaseEvent.DEFAULT_ID;

    public Sprite? ButtonSlotSprite => EventSprites.Load(_hudSlotTextureId);
    public Sprite? ButtonIconSprite => EventSprites.Load(_hudIconTextureId);
    public Sprite? XpSprite => EventSprites.Load(_xpTextureId);
    public Sprite? DashboardSprite => EventSprites.Load(_dashboardTextureId);
    public Sprite? RewardSprite => EventSprites.Load(_rewardTextureId);

    public bool HasGoldenTicketFreeTrial => GoldenTicketFreeTrialStart >= 0 && GoldenTicketFreeTrialStart < GoldenTicketFreeTrialEnd;

    /// <summary>The saved level has reached the last reward level (false while no rewards file is processed).</summary>
    public bool MaxLevelReached => LastRewardLevel >= 0 && (Status?.EventLevel ?? 0) >= LastRewardLevel;

    /// <summary>True once a rewards file with at least one level has been processed.</summary>
    public bool HasLevels => SeasonPassLevels.Count > 0;

    private static SeasonalEventStatus? Status => Velmor.Economy.EconomyServices.Current.Save?.SeasonPassEventStatus;

    /// <summary>The experience needed to leave a level; none for a level the file does not hold.</summary>
    public int? ExperienceRequiredAt(int level) => SeasonPassLevels.TryGetValue(level, out var need) ? need : null;

    public void LoadEventData(SeasonPassEvent seasonPassEvent)
    {
        ArgumentNullException.ThrowIfNull(seasonPassEvent);
        _seasonPassEvent = seasonPassEvent;
        _hudSlotTextureId = seasonPassEvent.HudSlotId;
        _hudIconTextureId = seasonPassEvent.HudIconId;
        _xpTextureId = seasonPassEvent.XpTextureId;
        _dashboardTextureId = seasonPassEvent.DashboardTextureId;
        _rewardTextureId = seasonPassEvent.RewardTextureId;
        GT_DashboardTextureId = seasonPassEvent.GT_DashboardTextureId;
        GT_GoldenTicketInButtonTextureId = seasonPassEvent.GT_GoldenTicketInButtonTextureId;
        GT_RewardDescrContainerTextureId = seasonPassEvent.GT_RewardDescrContainerTextureId;
        GoldenTicketFreeTrialStart = seasonPassEvent.GT_FreeTrialStart;
        GoldenTicketFreeTrialEnd = seasonPassEvent.GT_FreeTrialEnd;
        StartTimestamp = DateTime.UnixEpoch.AddSeconds(seasonPassEvent.StartTimestamp);
        EndTimestamp = DateTime.UnixEpoch.AddSeconds(seasonPassEvent.EndTimestamp);
        TotalTimeInSeconds = (EndTimestamp - StartTimestamp).TotalSeconds;
        EventTextColor = EventColors.FromRecordText(seasonPassEvent.TextColorStr);
        DarkerTextColor = EventColors.Darker(EventTextColor);
        SaturatedTextColor = EventColors.Saturated(EventTextColor);
    }

    /// <summary>
    /// Takes a rewards file: the reward records of both tracks, the reward ids and the experience table. A file
    /// whose levels do not run from 0 without gaps is refused whole (the pass keeps what it had). Raises the
    /// processed event, on which the pass applies the experience that waited for the levels.
    /// </summary>
    public bool ProcessSeasonPassRewardsAndLevels(SeasonPassEventRewards? seasonPassEventRewards, string fileName = "")
    {
        if (seasonPassEventRewards == null)
        {
            return false;
        }

        if (!seasonPassEventRewards.LevelsRunFromZeroWithoutGaps())
        {
            Logger.LogError($"Season pass rewards file [{fileName}] refused: its levels do not run from 0 without gaps", Log);
            return false;
        }

        SeasonPassEventRewards = seasonPassEventRewards;
        SeasonPassEventFreeRewardsRecords.Clear();
        SeasonPassEventGoldenRewardsRecords.Clear();
        LevelsAndRewardIDs.Clear();
        SeasonPassLevels.Clear();
        var levels = seasonPassEventRewards.Level ?? [];
        foreach (var (level, entry) in levels)
        {
            if (entry == null)
            {
                SeasonPassLevels[level] = 0;
                continue;
            }

            AddReward(level, entry.FreeReward, EarnSource.SeasonPassFree, SeasonPassEventFreeRewardsRecords);
            AddReward(level, entry.GoldenReward, EarnSource.SeasonPassGolden, SeasonPassEventGoldenRewardsRecords);
            SeasonPassLevels[level] = entry.ExperienceRequired;
        }

        LastRewardLevel = levels.Count - 1;
        GameEvents.TriggerOnInitSeasonPassEventComplete();
        return true;
    }

    /// <summary>
    /// The reward record of a file reward. The type text names the kind: "standard", "premium" and "event" are
    /// currencies, "building" a building for storage, the empty text no reward; any other text must spell an item
    /// type's name (letter case ignored). A text that names none gives no record (logged).
    /// </summary>
    public Record? GetRecordFromReward(SeasonPassEventReward? seasonPassEventReward, EarnSource earnSource)
    {
        if (seasonPassEventReward == null)
        {
            return null;
        }

        var info = new RecordInfo { BindId = seasonPassEventReward.BinId, Amount = seasonPassEventReward.Amount, Source = (int)earnSource };
        var type = seasonPassEventReward.Type ?? string.Empty;
        switch (type)
        {
            case "standard":
                info.ItemType = (int)ItemType.Currency;
                info.AddKeyValue(CurrencyRecord.CURRENCY_TYPE, (int)Velmor.Economy.CurrencyType.Soft);
                break;
            case "premium":
                info.ItemType = (int)ItemType.Currency;
                info.AddKeyValue(CurrencyRecord.CURRENCY_TYPE, (int)Velmor.Economy.CurrencyType.Hard);
                break;
            case "event":
                info.ItemType = (int)ItemType.Currency;
                info.AddKeyValue(CurrencyRecord.CURRENCY_TYPE, (int)Velmor.Economy.CurrencyType.Event);
                break;
            case "building":
                info.ItemType = (int)ItemType.Building;
                info.AddKeyValue(BuildingRecord.STORE, 1);
                break;
            case "":
                // No reward on this track at this level.
                return null;
            default:
                if (!TryParseItemTypeName(type, out var itemType))
                {
                    Logger.LogError($"Season pass reward type [{type}] names no kind of reward; the reward is skipped", Log);
                    return null;
                }

                info.ItemType = (int)itemType;
                break;
        }

        var record = RewardFactory.GetRecordByType(info);
        if (record is LootBox box)
        {
            box.BoxOrigin = BoxKind.Event;
            box.Source = earnSource;
        }

        return record;
    }

    /// <summary>An item type by its defined name only (letter case ignored); numbers and unknown names fail.</summary>
    public static bool TryParseItemTypeName(string text, out ItemType itemType)
    {
        foreach (var name in Enum.GetNames<ItemType>())
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                itemType = Enum.Parse<ItemType>(name);
                return true;
            }
        }

        itemType = ItemType.None;
        return false;
    }

    /// <summary>The lowest level whose reward has that id; -1 when none has.</summary>
    public int GetLowerLevelWithRewardElementId(int elementId)
    {
        var lowest = -1;
        foreach (var (level, id) in LevelsAndRewardIDs)
        {
            if (id == elementId && (lowest < 0 || level < lowest))
            {
                lowest = level;
            }
        }

        return lowest;
    }

    public bool ContainsRewardID(int elementId)
    {
        foreach (var (_, id) in LevelsAndRewardIDs)
        {
            if (id == elementId)
            {
                return true;
            }
        }

        return false;
    }

    private void AddReward(int level, SeasonPassEventReward? reward, EarnSource source, Dictionary<int, Record> records)
    {
        if (reward == null)
        {
            return;
        }

        if (GetRecordFromReward(reward, source) is { } record)
        {
            records[level] = record;
        }

        if (reward.BinId > 0)
        {
            LevelsAndRewardIDs.Add((level, reward.BinId));
        }
    }
}
