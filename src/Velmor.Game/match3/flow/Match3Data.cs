using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.Match3;

/// <summary>
/// The match-3 part of the player's save: the next level, owned boosters and power-ups, rewards of won levels not
/// yet shown in the city, the win or loss streak, and the flags that keep a started level's consequences (a held
/// life, a pending O-meter restart, a pending loss) safe across an app closed mid-level. A plain record: the save
/// writes its fields by name. Nothing here throws or logs.
/// </summary>
public class Match3Data
{
    public Match3Level Level = new();
    public List<Match3Element> Match3Boosters = new();
    public List<Match3Element> Match3PowerUps = new();
    public List<MatchLevelReward>? LevelRewards;
    public bool LifeConsumed;
    public bool RestartOMeter;
    public int Streak;
    public bool IsWinStreak;
    public bool AssumeLoss;

    /// <summary>A new game starts at level 1 with no score; the caller saves.</summary>
    public void InitMatc3Level()
    {
        Level ??= new Match3Level();
        Level.CurrentLevel = 1;
        Level.LevelScore = 0;
    }

    /// <summary>A level starts: it holds a life (unless infinite lives run), arms the O-meter restart and a pending loss.</summary>
    public void OnLevelStart()
    {
        RestartOMeter = true;
        LifeConsumed = !Match3DataServices.HasInfiniteLives();
        AssumeLoss = true;
    }

    /// <summary>The level was won: streak, the win event with the level just won, the next level, saved.</summary>
    public void OnLevelWin()
    {
        UpdateStreak(true);
        Level ??= new Match3Level();
        Match3DataServices.RaiseLevelWin(Level.CurrentLevel);
        Level.CurrentLevel++;
        Level.LevelScore = 0;
        LifeConsumed = false;
        RestartOMeter = false;
        Match3DataServices.Save();
    }

    /// <summary>The player left or retried the level: a loss, keeping the score reached.</summary>
    public void OnLevelExit(int score)
    {
        UpdateStreak(false);
        Level ??= new Match3Level();
        Level.LevelScore = score;
    }

    /// <summary>Counts a win or a loss in the streak and clears the pending loss.</summary>
    public void UpdateStreak(bool win)
    {
        AssumeLoss = false;
        if (IsWinStreak == win)
        {
            Streak++;
        }
        else
        {
            IsWinStreak = win;
            Streak = 1;
        }
    }

    /// <summary>At the streak service's start: a level left unfinished in an earlier run counts as one loss.</summary>
    public void UpdateStreak()
    {
        if (AssumeLoss)
        {
            UpdateStreak(false);
        }
    }

    /// <summary>Ends the streak after a streak offer was shown; the direction stays. The caller saves.</summary>
    public void ResetStreak() => Streak = 0;

    /// <summary>How many of a booster or power-up the player owns; 0 when none is listed.</summary>
    public int GetElementAmount<T>(T type)
        where T : struct, Enum
    {
        var entry = Find(ListFor<T>(create: false), type.ToString());
        return entry?.Amount ?? 0;
    }

    /// <summary>Adds owned boosters or power-ups, then saves and raises the acquired event.</summary>
    public void OnElementAcquired<T>(T type, int amount)
        where T : struct, Enum
    {
        var list = ListFor<T>(create: true)!;
        var name = type.ToString();
        var entry = Find(list, name);
        if (entry != null)
        {
            entry.Amount += amount;
        }
        else
        {
            list.Add(new Match3Element(name, amount));
        }

        Match3DataServices.Save();
        Match3DataServices.RaiseElementAcquired();
    }

    /// <summary>Uses one booster or power-up, never going below 0; saves even when nothing changed. Returns what is left.</summary>
    public int OnElementConsumed<T>(T type)
        where T : struct, Enum
    {
        var entry = Find(ListFor<T>(create: false), type.ToString());
        var left = 0;
        if (entry != null)
        {
            entry.Amount = System.Math.Max(0, entry.Amount - 1);
            left = entry.Amount;
        }

        Match3DataServices.Save();
        return left;
    }

    /// <summary>Appends the rewards of a won level, in order, to those not yet shown, then saves.</summary>
    public void AddAndSaveLevelRewards(IEnumerable<MatchLevelReward> levelRewards)
    {
        ArgumentNullException.ThrowIfNull(levelRewards);
        LevelRewards ??= new List<MatchLevelReward>();
        LevelRewards.AddRange(levelRewards.Where(reward => reward != null));
        Match3DataServices.Save();
    }

    /// <summary>Drops every pending reward of one item type (the O-meter points applied at once).</summary>
    public void RemoveRewardsOfType(Velmor.Item.ItemType itemType) => RemoveRewardsOfType((int)itemType);

    /// <summary>Drops every pending reward whose stored item type number is the given one.</summary>
    public void RemoveRewardsOfType(int itemType) => LevelRewards?.RemoveAll(reward => reward != null && reward.ItemType == itemType);

    /// <summary>The pending rewards as a new list in stored order (the city plays them), or null when there are none.</summary>
    public IReadOnlyList<MatchLevelReward>? GetLevelRewards() => LevelRewards?.ToList();

    /// <summary>The city played the pending rewards.</summary>
    public void ResetMatchLevelRewards() => LevelRewards = null;

    private List<Match3Element>? ListFor<T>(bool create)
        where T : struct, Enum
    {
        if (typeof(T) == typeof(Kestrava.Game.Common.PowerUpType))
        {
            if (Match3PowerUps == null && create)
            {
                Match3PowerUps = new List<Match3Element>();
            }

            return Match3PowerUps;
        }

        if (Match3Boosters == null && create)
        {
            Match3Boosters = new List<Match3Element>();
        }

        return Match3Boosters;
    }

    private static Match3Element? Find(List<Match3Element>? list, string name)
    {
        if (list == null)
        {
            return null;
        }

        foreach (var entry in list)
        {
            if (entry != null && entry.ElementType == name)
            {
                return entry;
            }
        }

        return null;
    }
}

/// <summary>
/// What <see cref="Match3Data"/> needs from the save: writing the profile and the lives record's infinite-lives
/// answer. By default both go to the live <see cref="Profile"/> (nothing is saved and no infinite lives run while
/// there is none); tests swap them through <see cref="GameServices"/>. The game events go straight to
/// <see cref="GameEvents"/>.
/// </summary>
internal static class Match3DataServices
{
    internal static void Save()
    {
        var save = GameServices.Current.Match3SaveProfile;
        if (save != null)
        {
            save();
        }
        else if (Profile.IsReady())
        {
            Profile.Instance?.SaveLocal();
        }
    }

    internal static bool HasInfiniteLives()
    {
        var infinite = GameServices.Current.Match3InfiniteLives;
        if (infinite != null)
        {
            return infinite();
        }

        return Profile.IsReady() && Profile.Instance?.Data.LivesData.HasInfiniteLives() == true;
    }

    internal static void RaiseLevelWin(int levelWon) => GameEvents.TriggerOnMatch3LevelWin(levelWon);

    internal static void RaiseElementAcquired() => GameEvents.TriggerOnM3ElementAcquired();
}
