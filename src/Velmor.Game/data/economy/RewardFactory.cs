using System.Globalization;
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.Rewards;

namespace Velmor.Item;

/// <summary>
/// Converts rewards between their forms: the live record, its saved form <see cref="RecordInfo"/>, the reward
/// lines of a match-3 level and the pending level rewards of the match-3 progress. Unknown kinds and element
/// types give no record and are left out of lists; nothing here raises an error.
/// </summary>
public static class RewardFactory
{
    /// <summary>Element types of a level reward line (the catalogue's element types).</summary>
    public const int DECORATION_TYPE = 0;
    public const int PRODUCTION_BUILDING_TYPE = 1;
    public const int BUILDING_TYPE = 2;
    public const int ITEM_TYPE = 8;
    public const int SKIN_TYPE = 12;
    public const int SKIN_CARD_TYPE = 13;
    public const int LOOT_BOX_TYPE = 14;
    public const int POWER_UP_TYPE = 17;
    public const int BOOSTER_TYPE = 18;
    public const int INFINITE_LIFE_TYPE = 19;

    private static readonly CustomLogger Log = new(true, "Rewards ►");

    /// <summary>The record a saved form describes; none for <see cref="ItemType.FurnitureSkin"/>, <see cref="ItemType.None"/> and unknown numbers.</summary>
    public static Record? GetRecordByType(RecordInfo? recordInfo)
    {
        if (recordInfo == null)
        {
            return null;
        }

        return (ItemType)recordInfo.ItemType switch
        {
            ItemType.Building => new BuildingRecord(recordInfo),
            ItemType.SkinCard => new SkinRecord(recordInfo),
            ItemType.Currency => new CurrencyRecord(recordInfo),
            ItemType.Item => new ItemRecord(recordInfo),
            ItemType.Points => new PointsRecord(recordInfo),
            ItemType.PowerUp => new PowerUpRecord(recordInfo),
            ItemType.Booster => new BoosterRecord(recordInfo),
            ItemType.InfiniteLife => new InfiniteLifeRecord(recordInfo),
            ItemType.Experience => new ExperienceRecord(recordInfo),
            ItemType.Life => new LifeRecord(recordInfo),
            ItemType.LootBox => new LootBox(recordInfo),
            ItemType.CharacterSkin => new CharacterSkinRecord(recordInfo),
            ItemType.SeasonPassXp => new SeasonPassExperienceRecord(recordInfo),
            _ => Unknown(recordInfo),
        };
    }

    public static List<Record> GetRecordsByType(IEnumerable<RecordInfo>? recordInfos)
    {
        var records = new List<Record>();
        if (recordInfos == null)
        {
            return records;
        }

        foreach (var info in recordInfos)
        {
            if (GetRecordByType(info) is { } record)
            {
                records.Add(record);
            }
        }

        return records;
    }

    public static List<RecordInfo> ConvertRecordListToRecordInfoList(IEnumerable<Record>? records) =>
        records?.Where(r => r != null).Select(r => r.GetRecordInfo()).ToList() ?? [];

    /// <summary>The records a won level pays, one per reward line in order; a currency text wins over the element type.</summary>
    public static List<Record> GetMatch3LevelRewards(Match3LevelData? match3LevelData)
    {
        var records = new List<Record>();
        if (match3LevelData?.Match3Rewards == null)
        {
            return records;
        }

        foreach (var entry in match3LevelData.Match3Rewards)
        {
            if (entry == null)
            {
                continue;
            }

            var record = !string.IsNullOrEmpty(entry.CurrencyType)
                ? new CurrencyRecord(EarnSource.Match3Level, Currency.StringToCurrencyType(entry.CurrencyType), entry.Amount)
                : ConvertElementTypeToRecord(entry);
            if (record != null)
            {
                records.Add(record);
            }
        }

        return records;
    }

    public static Record? ConvertElementTypeToRecord(Match3Reward? reward)
    {
        if (reward == null)
        {
            return null;
        }

        return reward.RewardType switch
        {
            DECORATION_TYPE or PRODUCTION_BUILDING_TYPE or BUILDING_TYPE => new BuildingRecord(reward.BindId, reward.Amount, true),
            ITEM_TYPE => new ItemRecord(EarnSource.Match3Level, reward.BindId, reward.Amount),
            SKIN_TYPE => new CharacterSkinRecord(EarnSource.Match3Level, reward.BindId, reward.Amount),
            SKIN_CARD_TYPE => new SkinRecord(EarnSource.Match3Level, reward.BindId, reward.Amount),
            LOOT_BOX_TYPE => new LootBox(reward.BindId, BoxKind.Match3),
            POWER_UP_TYPE => new PowerUpRecord(reward.BindId, reward.Amount),
            BOOSTER_TYPE => new BoosterRecord(reward.BindId, reward.Amount),
            INFINITE_LIFE_TYPE => new InfiniteLifeRecord(reward.BindId, reward.Amount),
            _ => null,
        };
    }

    /// <summary>The pending level rewards kept in the match-3 progress, one per record in order.</summary>
    public static List<MatchLevelReward> ConvertRecordToMatchLevelRewards(IEnumerable<Record>? levelRecords)
    {
        var rewards = new List<MatchLevelReward>();
        if (levelRecords == null)
        {
            return rewards;
        }

        foreach (var record in levelRecords)
        {
            if (record == null)
            {
                continue;
            }

            var reward = new MatchLevelReward { ItemType = record.ItemTypeOrigin, Amount = record.Amount };
            if (record is CurrencyRecord money)
            {
                reward.CurrencyType = Currency.IsCurrencyTypeNumber(money.TypeOrigin)
                    ? money.Type.ToString()
                    : money.TypeOrigin.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                reward.BindId = record.GetID();
            }

            rewards.Add(reward);
        }

        return rewards;
    }

    /// <summary>
    /// The records of stored level rewards, one per entry in order: each comes back with the source Match3Level,
    /// every building with Store set and every loot box of kind Match3. A currency type must be written exactly
    /// ("Hard", not "hard") or as its number; any other text gives soft currency.
    /// </summary>
    public static List<Record> ConvertMatchLevelRewardsToRecords(IEnumerable<MatchLevelReward>? rewards)
    {
        var records = new List<Record>();
        if (rewards == null)
        {
            return records;
        }

        foreach (var reward in rewards)
        {
            if (reward == null)
            {
                continue;
            }

            var info = new RecordInfo { ItemType = reward.ItemType, BindId = reward.BindId, Amount = reward.Amount, Source = (int)EarnSource.Match3Level };
            info.AddKeyValue(LootBox.BOX_KIND, (int)BoxKind.Match3);
            info.AddKeyValue(BuildingRecord.STORE, 1);
            if (reward.ItemType == (int)ItemType.Currency)
            {
                info.AddKeyValue(CurrencyRecord.CURRENCY_TYPE, (int)ParseStoredCurrencyType(reward.CurrencyType));
            }

            if (GetRecordByType(info) is { } record)
            {
                records.Add(record);
            }
        }

        return records;
    }

    // The stored text is the type's exact name or its number; Enum.TryParse alone would also take "hard".
    private static CurrencyType ParseStoredCurrencyType(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return CurrencyType.Soft;
        }

        foreach (var type in Enum.GetValues<CurrencyType>())
        {
            if (string.Equals(type.ToString(), text, StringComparison.Ordinal))
            {
                return type;
            }
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && Currency.IsCurrencyTypeNumber(number)
            ? (CurrencyType)number
            : CurrencyType.Soft;
    }

    private static Record? Unknown(RecordInfo info)
    {
        if (info.ItemType != (int)ItemType.FurnitureSkin && info.ItemType != (int)ItemType.None)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "A saved reward of unknown kind {0} (id {1}, amount {2}) was left out", info.ItemType, info.BindId, info.Amount), Log);
        }

        return null;
    }
}

/// <summary>An amount with a picture, shown by reward widgets.</summary>
public class RewardDefinition
{
    public RewardDefinition()
    {
    }

    public RewardDefinition(int amount, Sprite? sprite)
    {
        Amount = amount;
        Sprite = sprite;
    }

    public int Amount { get; set; }

    public Sprite? Sprite { get; set; }
}
