using Kestrava.Game.Common;
using Velmor.Core;
using Velmor.Data;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Match3;

/// <summary>Tutorials hear about a match-3 level that is laid out, keyed by the level number.</summary>
public sealed class EventMatch3LevelLoaded : TargetedEvent<int, GameScene>
{
}

/// <summary>Tutorials hear about a match-3 level whose play has started, keyed by the level number.</summary>
public sealed class EventMatch3LevelStarted : TargetedEvent<int, GameScene>
{
}

/// <summary>
/// What the match-3 scene needs of the game that hosts it: the level text, the power-ups it owns and the booking
/// of the start, the win and the loss. The scene never reaches the save, the wallet or analytics itself.
/// </summary>
public abstract class GameSceneInvoker
{
    /// <summary>The bridge made last; cleared when it stops listening for good.</summary>
    public static GameSceneInvoker? lastInstance;

    protected GameSceneInvoker()
    {
        lastInstance = this;
        BaseInGamePopup.ExitEvent += OnLoss;
        GameScene.GameFinished += OnGameFinished;
    }

    public virtual int LongestMatchSequence => 0;

    public virtual int MovesMade => 0;

    public abstract string GetLevelContentsToLoad();

    public abstract void Init();

    public abstract bool CanUseQAMenu();

    public abstract bool ShowPowerUps();

    public abstract string SceneName();

    public abstract void GameStarted(GameScene scene);

    public abstract void GameSceneLoaded(GameScene scene);

    public abstract void OnLoss(int score);

    public abstract void OnGameFinished();

    public virtual void StopListening()
    {
        BaseInGamePopup.ExitEvent -= OnLoss;
        GameScene.GameFinished -= OnGameFinished;
    }

    public abstract List<Match3PowerUpElement> GetPowerUps();

    public abstract int GetPowerUpAvailableAmount(PowerUpType type);

    public abstract int ConsumePowerUp(PowerUpType type);

    public abstract void PurchasedExtraMoves(int extraMovesUsed);

    public bool IsFirstTimePlaying() => false;
}

/// <summary>
/// The bridge of this game: books the level's start, win and loss in the player's match-3 progress, counts the
/// attempt's moves and cascades, and tells the tutorials when the level is laid out and when play starts.
/// </summary>
public class CityBuilder : GameSceneInvoker
{
    public const string SCENE_NAME = "GameScene";

    public int _moves;
    public int _maxConsecutiveCascades;
    public ProfileData? _profileData;

    private readonly Func<Match3Data?> progress;
    private readonly Func<int, string?> levelText;

    /// <param name="progress">The match-3 progress to book in; by default the loaded profile's.</param>
    /// <param name="levelText">The level file text of a level number; by default the content folder's level file.</param>
    public CityBuilder(Func<Match3Data?>? progress = null, Func<int, string?>? levelText = null)
    {
        this.progress = progress ?? (() => Profile.ReadyData()?.Match3Data);
        this.levelText = levelText ?? ContentLevelText;
    }

    public override int MovesMade => _moves;

    public override int LongestMatchSequence => MovesMade != 0 || _maxConsecutiveCascades != 0 ? _maxConsecutiveCascades + 1 : 0;

    private int CurrentLevel => progress()?.Level?.CurrentLevel ?? 1;

    public override void Init()
    {
        _moves = 0;
        _maxConsecutiveCascades = 0;
        _profileData = Profile.ReadyData();
        var data = progress();
        if (data != null)
        {
            data.OnLevelStart();

            // The held life and the pending loss go to disk now: closing the app mid-level is no free retry.
            Match3DataServices.Save();
        }
        else
        {
            Logger.LogError("Match-3 level started without a loaded profile; the start is not booked");
        }

        SetCrashReportMetaData();
        GameScene.WinEvent += OnWin;
        GameBoard.MoveSpentEvent += OnMoveEvent;
        GameBoard.CascadeMatchEvent += OnCascadeMatch;
    }

    /// <summary>Crash reports from the level tell the level and the wallet the player came in with.</summary>
    private void SetCrashReportMetaData()
    {
        var currencies = _profileData?.Wallet?.Currencies;
        string Amount(Velmor.Economy.CurrencyType type) =>
            (currencies?.Find(c => c != null && c.Type == type)?.Amount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

        Velmor.SDK.GameServices.Current.CrashReportMetaData?.Invoke(new Dictionary<string, string>
        {
            ["citybuilder"] = "1",
            ["level"] = CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["starting_coins"] = Amount(Velmor.Economy.CurrencyType.Soft),
            ["starting_diamonds"] = Amount(Velmor.Economy.CurrencyType.Hard),
        });
    }

    public override string GetLevelContentsToLoad()
    {
        var level = CurrentLevel;
        var text = levelText(level);
        if (string.IsNullOrEmpty(text))
        {
            Logger.LogError($"No level file for match-3 level {level}");
            return string.Empty;
        }

        return text;
    }

    public override bool CanUseQAMenu() => Velmor.Debugging.QAAudience.IsTesterBuild && Velmor.SDK.VelmorSDK.IsStarted && Velmor.SDK.VelmorSDK.Environment == Velmor.SDK.Environment.SANDBOX;

    public override bool ShowPowerUps() => true;

    public override string SceneName() => SCENE_NAME;

    public override void GameSceneLoaded(GameScene scene) => NotificationCenter.For<EventMatch3LevelLoaded>().Broadcast(CurrentLevel, scene);

    public override void GameStarted(GameScene scene) => NotificationCenter.For<EventMatch3LevelStarted>().Broadcast(CurrentLevel, scene);

    public void OnMoveEvent() => _moves++;

    public void OnCascadeMatch(int consecutiveCascades) => _maxConsecutiveCascades = System.Math.Max(_maxConsecutiveCascades, consecutiveCascades);

    /// <summary>The win is booked at once, before anything is shown: streak, next level, life released, saved.</summary>
    public void OnWin()
    {
        var data = progress();
        if (data == null)
        {
            Logger.LogError("Match-3 level won without a loaded profile; the win is not booked");
            return;
        }

        // The level's rewards go into the same save as the win; the level-complete screen replaces them with its final sums.
        var scene = GameScene.LastInstance;
        var stars = scene?.level != null && scene.gameBoard != null ? scene.level.GetStarsFromScore(scene.gameBoard.gameState.score) : 0;
        Match3LevelRewards.BookOnWin(data, data.Level?.CurrentLevel ?? 1, stars);
        data.OnLevelWin();

        // The current level is the next one by now.
        if (Velmor.SDK.VelmorSDK.EntitiesAreLoaded && Match3FlowHost.Current.Options is { } options && data.Streak == options.Match3WinStreakTrigger)
        {
            Match3Events.OnMatch3WinStreakTriggered(CurrentLevel, data.Streak);
        }
    }

    /// <summary>A retry or an exit: the loss is booked and the held life spent.</summary>
    public override void OnLoss(int score)
    {
        var data = progress();
        data?.OnLevelExit(score);
        Match3DataServices.Save();
        StopListening();
        lastInstance = null;
        var streak = data?.Streak ?? 0;
        Velmor.Analytics.ProgressionEvents.OnMatch3LevelLoss(CurrentLevel, _moves, _maxConsecutiveCascades, GameScene.LastInstance?.ExtraMovesPurchased ?? 0, streak);
        if (data != null && Velmor.SDK.VelmorSDK.EntitiesAreLoaded && Match3FlowHost.Current.Options is { } options && streak == options.Match3LoseStreakTrigger)
        {
            Match3Events.OnMatch3LoseStreakTriggered(CurrentLevel, streak);
        }

        GameEvents.TriggerOnMatch3LevelLose();
    }

    public override void OnGameFinished()
    {
        StopListening();
        lastInstance = null;
    }

    public override void StopListening()
    {
        base.StopListening();
        GameScene.WinEvent -= OnWin;
        GameBoard.MoveSpentEvent -= OnMoveEvent;
        GameBoard.CascadeMatchEvent -= OnCascadeMatch;
    }

    public override List<Match3PowerUpElement> GetPowerUps() => [.. Match3FlowHost.Current.PowerUps];

    public override int GetPowerUpAvailableAmount(PowerUpType type) => progress()?.GetElementAmount(type) ?? 0;

    public override int ConsumePowerUp(PowerUpType type) => progress()?.OnElementConsumed(type) ?? 0;

    public override void PurchasedExtraMoves(int extraMovesUsed) => Match3Events.OnExtraMovesPurchased(CurrentLevel, extraMovesUsed);

    private static string? ContentLevelText(int level)
    {
        if (level < 1)
        {
            return null;
        }

        var path = Path.Combine(Velmor.Engine.Application.ContentPath, "levels", $"level_{level:000}.json");
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException e)
        {
            Logger.LogError($"Level file {path} could not be read: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// The designers' bridge: plays the level open in the level editor (its name in the editor data, its file in the
/// editor's level folder), with every power-up plentiful and nothing booked.
/// </summary>
public class TestLevels : GameSceneInvoker
{
    public const string SCENE_NAME = "GameScene";

    public const string LEVEL_NOT_FOUND = "Couldn't find level to load, please check if you set the open level in the editor or if the level you want to load has its name assigned in levelName";

    /// <summary>How many of each power-up the designers always have.</summary>
    public const int POWER_UP_AMOUNT = 42;

    private static readonly (PowerUpType Type, string Picture)[] PowerUpPictures =
    [
        (PowerUpType.Cross, "Game/CrossPowerUp"),
        (PowerUpType.OneTile, "Game/OneTilePowerUp"),
        (PowerUpType.Swap, "Game/SwapPowerUp"),
    ];

    private readonly string levelsFolder;
    private List<Match3PowerUpElement>? powerUps;

    /// <param name="levelsFolder">The level editor's level folder; by default the content folder's levels.</param>
    public TestLevels(string? levelsFolder = null)
    {
        this.levelsFolder = levelsFolder ?? Path.Combine(Velmor.Engine.Application.ContentPath, "levels");
    }

    /// <summary>The open level's file text; a missing editor data or file throws with <see cref="LEVEL_NOT_FOUND"/>.</summary>
    public override string GetLevelContentsToLoad()
    {
        var binder = Velmor.Engine.Resources.Load<LevelEditorBinder>(LevelEditorBinder.RESOURCE_PATH);
        var name = binder?.CurrentEditorLevelName;
        if (string.IsNullOrEmpty(name))
        {
            throw new FileNotFoundException(LEVEL_NOT_FOUND);
        }

        // The editor's level name picks a file of the level folder, never one outside it.
        var folder = Path.GetFullPath(levelsFolder);
        var path = Path.GetFullPath(Path.Combine(folder, name + ".json"));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
        {
            throw new FileNotFoundException(LEVEL_NOT_FOUND, name + ".json");
        }

        return File.ReadAllText(path);
    }

    public override void Init()
    {
        // The constructor has subscribed already; this keeps it at one subscription.
        BaseInGamePopup.ExitEvent -= OnLoss;
        BaseInGamePopup.ExitEvent += OnLoss;
    }

    public override bool CanUseQAMenu() => Velmor.Debugging.QAAudience.IsTesterBuild;

    public override bool ShowPowerUps() => true;

    public override string SceneName() => SCENE_NAME;

    public override void GameStarted(GameScene scene) => Logger.Log("Game started");

    public override void GameSceneLoaded(GameScene scene) => Logger.Log("Game scene loaded");

    public override void OnLoss(int score)
    {
    }

    public override void OnGameFinished()
    {
    }

    public override List<Match3PowerUpElement> GetPowerUps()
    {
        if (powerUps == null)
        {
            powerUps = new();
            foreach (var (type, picture) in PowerUpPictures)
            {
                var element = new Match3PowerUpElement { PowerUpType = type, Name = type.ToString() };
                element.UseSprite(Velmor.Engine.Resources.Load<Velmor.Engine.Sprite>(picture));
                powerUps.Add(element);
            }
        }

        return powerUps;
    }

    public override int GetPowerUpAvailableAmount(PowerUpType type) => POWER_UP_AMOUNT;

    public override int ConsumePowerUp(PowerUpType type) => POWER_UP_AMOUNT;

    public override void PurchasedExtraMoves(int extraMovesUsed)
    {
    }
}
