using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Item;

namespace Velmor.Match3;

/// <summary>
/// The rewards of one won level, in the order they are shown and stored: the catalogue rewards (with the coins of
/// the rewarded special candies added to the first soft-currency reward, or appended as a new one), the event
/// currency while a collection event runs, the season-pass experience while a season pass below its last level
/// runs, and the O-meter points worth the stars.
/// </summary>
public sealed class Match3LevelRewardsResult
{
    public List<Record> Rewards { get; } = new();

    /// <summary>How many of <see cref="Rewards"/> came from the catalogue entry.</summary>
    public int CatalogueCount { get; set; }

    /// <summary>Index of the soft-currency reward the coins widget shows (the last soft catalogue reward, or the appended one); -1 when none.</summary>
    public int CoinsRewardIndex { get; set; } = -1;

    /// <summary>Coins the rewarded special candies are worth.</summary>
    public int ConvertedCoins { get; set; }

    /// <summary>Index of the soft-currency reward the coins were added to; -1 when they made a record of their own or there were none.</summary>
    public int CoinsAddedToIndex { get; set; } = -1;

    public int EventCurrency { get; set; }

    public int EventXp { get; set; }

    public int Stars { get; set; }
}

/// <summary>
/// Computes and books the rewards of a won level. The rewards are booked when the win is booked (the level-complete
/// screen has not shown anything yet), so closing the game before the screen ends loses nothing; the screen's
/// final computation (with the end-of-level special candies and the final score) then takes the place of that first
/// booking in the pending rewards.
/// </summary>
public static class Match3LevelRewards
{
    private static readonly CustomLogger Log = new(true, "Match3 level rewards");

    private static int provisionalLevel;
    private static List<MatchLevelReward>? provisional;

    static Match3LevelRewards() => ResetRegistry.Register(nameof(Match3LevelRewards), GameResetOrder.RUN, static () =>
    {
        provisionalLevel = 0;
        provisional = null;
    });

    /// <summary>The rewards of the won level's catalogue entry (none without one), the candies' coins, events and points.</summary>
    public static Match3LevelRewardsResult Compute(Match3LevelData? entry, int specialCandies, int stars, int boosterConversion,
        ConversionData conversion, bool collectionEventRunning, bool seasonPassBelowLastLevel)
    {
        ArgumentNullException.ThrowIfNull(conversion);
        var result = new Match3LevelRewardsResult { Stars = System.Math.Clamp(stars, 0, 3) };
        SetLevelRewards(result, entry, conversion);
        SetConvertedBoosterReward(result, specialCandies, boosterConversion, conversion);
        SetEventRewards(result, collectionEventRunning, seasonPassBelowLastLevel);
        SetScoringRewards(result);
        return result;
    }

    /// <summary>The catalogue rewards in order, with their share of the event currency and the season-pass experience.</summary>
    public static void SetLevelRewards(Match3LevelRewardsResult result, Match3LevelData? entry, ConversionData conversion)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(conversion);
        result.EventCurrency = 0;
        result.EventXp = 0;
        foreach (var record in RewardFactory.GetMatch3LevelRewards(entry))
        {
            if (record is CurrencyRecord money && money.Type == CurrencyType.Soft)
            {
                result.CoinsRewardIndex = result.Rewards.Count;
                result.EventCurrency += conversion.SoftToCollectionEvent(record.Amount).Amount;
                result.EventXp += conversion.SoftToEventXp(record.Amount);
            }
            else if (record is CurrencyRecord hard && hard.Type == CurrencyType.Hard)
            {
                result.EventCurrency += conversion.HardToCollectionEvent(record.Amount).Amount;
                result.EventXp += conversion.HardToEventXp(record.Amount);
            }

            result.Rewards.Add(record);
        }

        result.CatalogueCount = result.Rewards.Count;
    }

    /// <summary>
    /// The special candies left at the end as coins: added to the first soft-currency reward, or a soft reward of
    /// their own when there is none; their share of the event sums is added in any case.
    /// </summary>
    public static void SetConvertedBoosterReward(Match3LevelRewardsResult result, int specialCandies, int boosterConversion, ConversionData conversion)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(conversion);
        var coins = specialCandies > 0 ? checked(specialCandies * boosterConversion) : 0;
        coins = System.Math.Max(0, coins);
        result.ConvertedCoins = coins;
        if (coins > 0)
        {
            var firstSoft = result.Rewards.FindIndex(static r => r is CurrencyRecord { Type: CurrencyType.Soft });
            if (firstSoft < 0)
            {
                result.CoinsRewardIndex = result.Rewards.Count;
                result.Rewards.Add(new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Soft, coins));
            }
            else
            {
                result.CoinsAddedToIndex = firstSoft;
                result.Rewards[firstSoft].Amount += coins;
            }
        }

        result.EventCurrency += conversion.SoftToCollectionEvent(coins).Amount;
        result.EventXp += conversion.SoftToEventXp(coins);
    }

    /// <summary>The event currency while a collection event runs, the season-pass experience while a season pass below its last level runs.</summary>
    public static void SetEventRewards(Match3LevelRewardsResult result, bool collectionEventRunning, bool seasonPassBelowLastLevel)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (collectionEventRunning)
        {
            result.Rewards.Add(new CurrencyRecord(EarnSource.Match3Level, CurrencyType.Event, result.EventCurrency));
        }

        if (seasonPassBelowLastLevel)
        {
            result.Rewards.Add(new SeasonPassExperienceRecord(EarnSource.Match3Level, result.EventXp));
        }
    }

    /// <summary>The O-meter points worth the stars.</summary>
    public static void SetScoringRewards(Match3LevelRewardsResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Rewards.Add(new PointsRecord(EarnSource.Match3Level, result.Stars));
    }

    /// <summary>The computation with what the installed flow host tells of the options, conversions and events.</summary>
    public static Match3LevelRewardsResult Compute(Match3FlowHost host, int levelWon, int specialCandies, int stars)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Compute(host.GetLevelData(levelWon), specialCandies, stars, host.Options?.Match3BoosterConversion ?? 0,
            host.Conversion, host.CollectionEventRunning, host.SeasonPassBelowLastLevel);
    }

    /// <summary>
    /// Just before the win is booked: the rewards as they stand (no end-of-level candies yet, the stars of the score
    /// reached) go into the pending rewards; the win's own save writes them together with the next level.
    /// </summary>
    public static void BookOnWin(Match3Data data, int levelWon, int stars)
    {
        ArgumentNullException.ThrowIfNull(data);
        var host = Match3FlowHost.Current;
        var stored = RewardFactory.ConvertRecordToMatchLevelRewards(Compute(host, levelWon, 0, stars).Rewards);
        data.LevelRewards ??= new List<MatchLevelReward>();
        data.LevelRewards.AddRange(stored);
        provisionalLevel = levelWon;
        provisional = stored;
    }

    /// <summary>
    /// The final rewards of a won level go into the pending rewards and are saved; the first booking of the same
    /// level, when there is one, is taken out in the same step.
    /// </summary>
    public static void SaveLevelRewards(Match3Data data, int levelWon, IReadOnlyList<Record> rewards)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(rewards);
        if (provisional != null && provisionalLevel == levelWon && data.LevelRewards != null)
        {
            foreach (var reward in provisional)
            {
                data.LevelRewards.Remove(reward);
            }
        }
        else if (provisional != null && provisionalLevel != levelWon)
        {
            Logger.LogError($"The rewards booked for level {provisionalLevel} stay pending; level {levelWon} books its own", Log);
        }

        provisional = null;
        provisionalLevel = 0;
        if (rewards.Count > 0)
        {
            data.AddAndSaveLevelRewards(RewardFactory.ConvertRecordToMatchLevelRewards(rewards));
        }
    }

    /// <summary>The stored first booking of the level won last, if the screen has not replaced it yet.</summary>
    public static IReadOnlyList<MatchLevelReward>? ProvisionalRewards => provisional;
}
