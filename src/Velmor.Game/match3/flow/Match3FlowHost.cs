using System.Globalization;
using Velmor.API;
using Velmor.API.Options;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using Velmor.SDK;

namespace Velmor.Match3;

/// <summary>
/// What the match-3 level flow (the entry screen, the buy-booster screen, the level-complete screen, the loading
/// scene and the level downloads) needs from the rest of the game: the save, the game data, the catalogue, lives,
/// the O-meter, live events, analytics and the scene changes. The live form reads the running managers. Tests install a derived host through
/// <see cref="GameServices.Match3Flow"/>.
/// </summary>
public class Match3FlowHost
{
    private static readonly CustomLogger Log = new(true, "Match3 flow");

    /// <summary>The installed host.</summary>
    public static Match3FlowHost Current => GameServices.Current.Match3Flow;

    public virtual APIEntities? Entities => VelmorSDK.Entities;

    public CustomOptions? Options => Entities?.CustomOptions;

    /// <summary>The player's match-3 progress; none while no profile is up.</summary>
    public virtual Match3Data? Progress => Profile.ReadyData()?.Match3Data;

    public virtual Wallet? Wallet => EconomyServices.Current.Save?.Wallet;

    /// <summary>The player's current level (1 when no progress is loaded).</summary>
    public int CurrentLevel => Progress?.Level?.CurrentLevel ?? 1;

    /// <summary>Writes the profile.</summary>
    public virtual void Save() => Match3DataServices.Save();

    /// <summary>The catalogue entry of a level; none without a catalogue or an entry.</summary>
    public Match3LevelData? GetLevelData(int level)
    {
        foreach (var entry in Entities?.Match3LevelDatas ?? [])
        {
            if (entry != null && entry.Id == level)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The text of a level's file from the device's levels folder; null (logged) when the entry or the file is missing.</summary>
    public virtual string? GetM3LevelJson(int level) => Match3LevelFiles.GetM3LevelJson(Entities, level);

    /// <summary>The game data's catalogue once it is built; none before.</summary>
    private static BalanceData? Catalogue => BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;

    /// <summary>The pre-level boosters of the catalogue, in catalogue order (none before the catalogue is built).</summary>
    public virtual IReadOnlyList<Match3BoosterElement> Boosters => Catalogue?.Match3BoosterElements ?? [];

    /// <summary>The in-level power-ups of the catalogue, in catalogue order (none before the catalogue is built).</summary>
    public virtual IReadOnlyList<Match3PowerUpElement> PowerUps => Catalogue?.Match3PowerUpElements ?? [];

    /// <summary>The ids of the active city elements that the level unlocks.</summary>
    public virtual IReadOnlyList<int> GetGridElementsForMatch3Level(int level) =>
        Catalogue?.GetGridElementsForMatch3Level(level).Select(static e => e.ElementId).ToList() ?? [];

    /// <summary>The currency conversions (rates from the server options).</summary>
    public virtual ConversionData Conversion
    {
        get
        {
            var data = new ConversionData();
            if (Options is { } options)
            {
                data.Init(options);
            }
            else
            {
                data.CollectionEventSoftRate = 5;
                data.CollectionEventPremiumRate = 2;
                data.SeasonPassEventXpToSoftRate = 5;
                data.SeasonPassEventXpToHardRate = 2;
            }

            return data;
        }
    }

    /// <summary>A collection event runs now (a won level then pays its currency).</summary>
    public virtual bool CollectionEventRunning => Velmor.Activities.ActivityLiveEvents.CollectionEventRunning;

    /// <summary>A season pass runs now and its level is below its last one (a won level then pays its experience).</summary>
    public virtual bool SeasonPassBelowLastLevel => Velmor.Activities.ActivityLiveEvents.SeasonPassBelowTopLevel;

    /// <summary>The lives allow a level now (a life beyond the one a running level holds, or infinite-life time).</summary>
    public virtual bool CanPlayMinigame => Velmor.Lives.LivesManager.Instance?.CanPlayMinigame ?? true;

    /// <summary>Applies at once every life reward still flying in a reward animation.</summary>
    public virtual void ConsumeLifeRecordsInAnim() => Velmor.Lives.LivesManager.Instance?.ConsumeRecordsInAnim();

    public virtual void ShowLivesScreen() => Velmor.Lives.LivesScreen.ShowLivesScreen(null);

    /// <summary>The O-meter lists milestones.</summary>
    public virtual bool HasOMeterMilestones => Velmor.OMeter.OMeterManager.Instance?.HasMilestones() ?? false;

    /// <summary>The rewards of the O-meter milestones reached in its current cycle, in milestone order.</summary>
    public virtual IReadOnlyList<Record> ReachedOMeterMilestoneRewards =>
        Velmor.OMeter.OMeterManager.Instance?.GetReachedMilestones().Select(static m => m.Reward).ToList() ?? [];

    /// <summary>Collects a points record now (it adds its points to the O-meter).</summary>
    public virtual void CollectPoints(PointsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        EconomyServices.Current.AddOMeterPoints(record.Source, record.Amount);
    }

    public virtual bool IsRunningMatch3 => ScenesController.IsRunningMatch3;

    public virtual void LoadMatch3() => ScenesController.LoadMatch3();

    public virtual void RetryMatch3() => ScenesController.RetryMatch3();

    public virtual void BackToCityBuilder() => ScenesController.BackToCityBuilder();

    /// <summary>
    /// The match-3 scene is told to keep the level-entry screen of the current level up (after a win or a retry);
    /// without a running match-3 scene the entry screen is opened once, directly.
    /// </summary>
    public virtual void SetEntryScreenAsDefault(bool lvlWon)
    {
        if (GameScene.LastInstance is { } scene && !scene.IsDestroyed)
        {
            scene.SetEntryScreenAsDefault(lvlWon);
        }
        else
        {
            Match3EntryScreen.ShowMatch3EntryScreen(lvlWon, null);
        }
    }

    /// <summary>The text of a localization key.</summary>
    public virtual string Localize(string key) => Velmor.API.Localization.LocalizationService.Instance.LocalizeString(key);

    /// <summary>The win analytics event "winMatch3Level".</summary>
    public virtual void TrackWin(int level, int movesMade, int longestMatchSequence, int extraMovesPurchased, int streak, int scReward, int hcReward, int stars) =>
        Velmor.Analytics.ProgressionEvents.OnMatch3LevelWin(level, movesMade, longestMatchSequence, extraMovesPurchased, streak, scReward, hcReward, stars);
}

/// <summary>Reads the level files the downloads keep in "/JSON/M3Levels/".</summary>
public static class Match3LevelFiles
{
    /// <summary>
    /// The text of the level file that the catalogue entry of <paramref name="level"/> names; null, with the error
    /// "No M3 level file found for {0}", when the entry or its file is missing. A file name that would leave the
    /// levels folder is refused the same way.
    /// </summary>
    public static string? GetM3LevelJson(APIEntities? entities, int level)
    {
        Match3LevelData? entry = null;
        foreach (var candidate in entities?.Match3LevelDatas ?? [])
        {
            if (candidate != null && candidate.Id == level)
            {
                entry = candidate;
                break;
            }
        }

        var path = entry == null ? null : LocalApi.ResolveInside(LocalApi.MATCH3_LEVELS_DIR, entry.Match3Level);
        try
        {
            if (path != null && File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"The level file {path} could not be read: {e.Message}");
        }

        Logger.LogError(string.Format(CultureInfo.InvariantCulture, "No M3 level file found for {0}", level));
        return null;
    }
}
