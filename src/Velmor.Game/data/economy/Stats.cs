using System.Globalization;
using Velmor.Analytics;
using Velmor.API;
using Velmor.Core;

namespace Velmor.Economy;

/// <summary>
/// The player's city level and experience (counted within the current level), the population shown on the HUD
/// and the saved state of the O-meter. Reaching the current level's experience cap moves the player up one level
/// and carries the rest over; the server caps the level, and at the highest level experience fills up to that
/// level's cap and stops. Nothing here saves: the callers save the profile.
/// </summary>
public class Stats
{
    /// <summary>The level cap while the backend's game data are not loaded (or the server sets none).</summary>
    public const long DEFAULT_PLAYER_LEVEL_CAP = 99;

    /// <summary>The experience cap of every level while there is no level table.</summary>
    public const int DEFAULT_EXPERIENCE_CAP = 100000;

    private static readonly CustomLogger Log = new(true, "Stats ►");

    public int Population;
    public int MaxPopulation;
    public int Experience;
    public int PlayerLevel;
    public int Points;
    public int MaxPoints;
    public int OMeterCountdownActionId;
    public int OMeterReachedMilestones;

    /// <summary>The last level whose level-up rewards were paid; -1 in a save made before it was kept.</summary>
    public int LevelUpRewardsPaidLevel = -1;
    public bool CheatedXP;

    private static EconomyServices Services => EconomyServices.Current;

    /// <summary>The server's highest player level; 99 until the game data are loaded or while the server sets none (0).</summary>
    public long GetPlayerLevelCap()
    {
        if (!Services.GameDataLoaded)
        {
            return DEFAULT_PLAYER_LEVEL_CAP;
        }

        var cap = Services.Options?.PlayerAllowedMaxLevel ?? 0;
        return cap > 0 ? cap : DEFAULT_PLAYER_LEVEL_CAP;
    }

    /// <summary>The experience that finishes the current level.</summary>
    public int GetExperienceLevelCap()
    {
        var table = Services.LevelUpData;
        if (!Services.CatalogueReady || table == null || PlayerLevel > GetPlayerLevelCap())
        {
            return DEFAULT_EXPERIENCE_CAP;
        }

        return table.GetExperienceCapOrNearest(PlayerLevel);
    }

    /// <summary>The part of the current level's cap gathered, from 0 to 1; 0 above the level cap.</summary>
    public float GetExperiencePercentage()
    {
        if (PlayerLevel > GetPlayerLevelCap())
        {
            return 0f;
        }

        var cap = GetExperienceLevelCap();

        // A level that needs no experience is complete.
        return cap <= 0 ? 1f : (float)Experience / cap;
    }

    public bool CanGainExperience()
    {
        var levelCap = GetPlayerLevelCap();
        if (PlayerLevel < levelCap)
        {
            return true;
        }

        return PlayerLevel == levelCap && Experience < GetExperienceLevelCap();
    }

    public bool IsXPEnoughToLevelUp(int xp) => CanGainExperience() && xp >= GetExperienceLevelCap();

    public void AddExperience(EarnSource source, int experience)
    {
        if (!CanGainExperience())
        {
            return;
        }

        StatEvents.EarnXP(source, experience);
        var old = Experience;
        Experience += experience;
        GameEvents.TriggerOnExperienceGain(old, Experience);
        CalculateLevelUp(source);
    }

    /// <summary>
    /// The mission correction: takes experience away, stepping levels down while it is negative, never below level
    /// 1. Raises no level event.
    /// </summary>
    public void RemoveExperience(EarnSource source, int experienceToRemove, int originalXp, int calculatedXp)
    {
        StatEvents.EarnXP(source, -experienceToRemove);
        var newExperience = Experience - experienceToRemove;
        var newLevel = PlayerLevel;
        var table = Services.LevelUpData?.ExperienceLevels;
        while (newExperience < 0)
        {
            if (newLevel - 1 <= 0)
            {
                Logger.LogError("[Stats Correction] Tried to reduce level to lower than 1", Log);
                newExperience = 0;
                newLevel = 1;
                break;
            }

            var below = newLevel - 2;
            if (table == null || below < 0 || below >= table.Count)
            {
                // The table must list every level below the current one; without it the level cannot be known.
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[Stats Correction] The level table has no entry for level {0}", newLevel - 1), Log);
                newExperience = 0;
                break;
            }

            newExperience += table[below].RequiredExperience;
            newLevel--;
        }

        Logger.LogError(string.Format(CultureInfo.InvariantCulture, "[Stats Correction] Corrected Player XP from {0} to {1} , Corrected Player Level from {2} to {3}", originalXp, calculatedXp, PlayerLevel, newLevel), Log);
        Experience = newExperience;
        PlayerLevel = newLevel;
        GameEvents.TriggerOnExperienceGain(experienceToRemove + newExperience, newExperience);
        GameEvents.TriggerOnStatsUpdate();
    }

    /// <summary>Turns experience kept at a former cap into levels (the HUD calls it when the server may have raised the cap).</summary>
    public void CheckIfShouldLevelUp(EarnSource source) => CalculateLevelUp(source);

    /// <summary>The player's total experience: what the levels below needed plus what is gathered in this one.</summary>
    public int CalculateAccumulatedExperience() => (Services.LevelUpData?.GetAccumulatedExperienceToReach(PlayerLevel) ?? 0) + Experience;

    private void CalculateLevelUp(EarnSource source)
    {
        var levelCap = GetPlayerLevelCap();
        while (Experience >= GetExperienceLevelCap() && PlayerLevel < levelCap)
        {
            Experience -= GetExperienceLevelCap();
            if (LevelUpRewardsPaidLevel < 0)
            {
                // An older save: the levels reached so far were paid when they were reached.
                LevelUpRewardsPaidLevel = PlayerLevel;
            }

            PlayerLevel++;
            ProgressionEvents.OnCityBuilderLevelUp(source);
            GameEvents.TriggerOnLevelUp();
        }

        if (PlayerLevel == levelCap)
        {
            Experience = System.Math.Min(Experience, GetExperienceLevelCap());
        }

        GameEvents.TriggerOnStatsUpdate();
    }
}

/// <summary>One level of the level table: the experience it needs and the currencies paid on reaching it.</summary>
public class ExperienceLevels
{
    /// <summary>The level number in decimal, the key of the server tables.</summary>
    public string PlayerLevel = string.Empty;

    /// <summary>The experience needed within this level to reach the next one.</summary>
    public int RequiredExperience;

    public int HardReward;

    public int SoftReward;

    public string? Localization;
}

/// <summary>The level table, built from the server's experience table and level rewards.</summary>
public class LevelUpData
{
    private static readonly CustomLogger Log = new(true, "Level table ►");

    public List<ExperienceLevels> ExperienceLevels = [];

    /// <summary>One entry per member of the experience table, in its order, with the rewards of the same level.</summary>
    public void Init(Dictionary<string, long>? xpDictionary, Dictionary<string, LevelRewards>? levelRewards)
    {
        var levels = new List<ExperienceLevels>();
        if (xpDictionary != null)
        {
            foreach (var (level, required) in xpDictionary)
            {
                if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                {
                    Logger.LogError("The experience table names a level that is not a number: [" + level + "]; no lookup finds it", Log);
                }

                var entry = new ExperienceLevels { PlayerLevel = level, RequiredExperience = unchecked((int)required) };
                if (levelRewards != null && levelRewards.TryGetValue(level, out var rewards) && rewards != null)
                {
                    entry.SoftReward = unchecked((int)rewards.Standard);
                    entry.HardReward = unchecked((int)rewards.Premium);
                    entry.Localization = rewards.Localization;
                }

                levels.Add(entry);
            }
        }

        ExperienceLevels = levels;
    }

    /// <summary>The experience all levels below <paramref name="playerLevel"/> need together.</summary>
    public int GetAccumulatedExperienceToReach(int playerLevel)
    {
        long sum = 0;
        foreach (var entry in ExperienceLevels)
        {
            if (TryLevelNumber(entry, out var level) && level < playerLevel)
            {
                sum += entry.RequiredExperience;
            }
        }

        return (int)System.Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>The experience the level needs; 0 when the table does not list it.</summary>
    public int GetExperienceCap(int playerLevel) => Find(playerLevel)?.RequiredExperience ?? 0;

    /// <summary>
    /// The experience the level needs; for a level the table lacks, that of the nearest listed level below it (else
    /// above it), so a gap in the table neither hands out free levels nor stops experience; the no-table cap for an
    /// empty table.
    /// </summary>
    public int GetExperienceCapOrNearest(int playerLevel)
    {
        var exact = Find(playerLevel);
        if (exact != null)
        {
            return exact.RequiredExperience;
        }

        ExperienceLevels? below = null;
        ExperienceLevels? above = null;
        int belowLevel = int.MinValue, aboveLevel = int.MaxValue;
        foreach (var entry in ExperienceLevels)
        {
            if (!TryLevelNumber(entry, out var level))
            {
                continue;
            }

            if (level < playerLevel && level > belowLevel)
            {
                below = entry;
                belowLevel = level;
            }
            else if (level > playerLevel && level < aboveLevel)
            {
                above = entry;
                aboveLevel = level;
            }
        }

        return (below ?? above)?.RequiredExperience ?? Stats.DEFAULT_EXPERIENCE_CAP;
    }

    public int GetHardReward(string level) => FindText(level)?.HardReward ?? 0;

    public int GetSoftReward(string level) => FindText(level)?.SoftReward ?? 0;

    private ExperienceLevels? Find(int playerLevel)
    {
        foreach (var entry in ExperienceLevels)
        {
            if (TryLevelNumber(entry, out var level) && level == playerLevel)
            {
                return entry;
            }
        }

        return null;
    }

    private ExperienceLevels? FindText(string level)
    {
        foreach (var entry in ExperienceLevels)
        {
            if (entry != null && string.Equals(entry.PlayerLevel, level, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    // A level key that is not a decimal number names no level; it is skipped rather than stopping the lookups.
    private static bool TryLevelNumber(ExperienceLevels? entry, out int level)
    {
        level = 0;
        return entry != null && int.TryParse(entry.PlayerLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out level);
    }
}
