using System.Collections;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Match3;

/// <summary>Base of the scene controllers.</summary>
public abstract class BaseScene : Behaviour
{
}

/// <summary>
/// The controller of one attempt at a match-3 level: loads the level through the host bridge, shows the goals,
/// starts play, watches for the end (goals first, then the limit) and hands over to the result or the
/// out-of-moves offer. One lives in each loaded match-3 scene.
/// </summary>
public class GameScene : BaseScene
{
    /// <summary>How long the goals stay up before play starts, in game seconds.</summary>
    public const float GOALS_POPUP_TIME = 2f;

    /// <summary>The pause after a win or a loss before the next screen, in game seconds.</summary>
    public const float END_SCREEN_DELAY = 1f;

    public GameBoard? gameBoard;
    public Match3HUD? hud;

    public bool PowerUpModeUIFadingEffectEnabled = true;
    public bool UseOMeterBoosters = true;
    public bool ResetOMeterOnFailure = true;

    public int _currentLevel = 1;
    public Level? level;
    public float startTime;
    public bool gameStarted;
    public bool gameFinished;
    public bool powerUpMode;
    public Match3PowerUpElement? currentPowerUp;
    public GameSceneInvoker? invoker;
    public bool _awardSpecialCandiesEnabled;
    public int ExtraMovesPurchased;

    /// <summary>Makes the bridge at start; the game's own unless a host or a test sets another.</summary>
    public Func<GameSceneInvoker> invokerFactory = () => new CityBuilder();

    /// <summary>Called each time power-up mode ends.</summary>
    public event Action? powerUpModeDisabled;

    /// <summary>The level-complete screen should open now (after the win's pause).</summary>
    public event Action? CompleteLevelScreenRequested;

    /// <summary>The out-of-moves offer should open now (after the loss's pause).</summary>
    public event Action? NoMovesOrTimePopupRequested;

    private Coroutine? goalsRoutine;
    private int collectFlightsPending;

    public static GameScene? LastInstance { get; private set; }

    /// <summary>The level is won (the bridge books it before anything is shown).</summary>
    public static event Action? WinEvent;

    /// <summary>The level-complete screen has closed.</summary>
    public static event Action? GameFinished;

    /// <summary>1 when the game ends, 0 when it goes on after extra moves or a restart.</summary>
    public static event Action<int>? OnGameFinishedStatusUpdate;

    /// <summary>Whether the in-game settings may leave the level; a tutorial may turn it off.</summary>
    public static bool CanExit { get; set; } = true;

    public bool IsGameFinished => gameFinished;

    public bool PowerUpMode => powerUpMode;

    /// <summary>The goals are showing and play has not started yet.</summary>
    public bool GoalsPopupOpen { get; private set; }

    /// <summary>A cleared goal item is still on its way to the display.</summary>
    public bool IsWaitingForCollectAnimation => collectFlightsPending > 0;

    /// <summary>Whether the level could not be set up (no level text, an unreadable file); the scene then stays idle.</summary>
    public bool LoadFailed { get; private set; }

    protected override void Awake() => LastInstance = this;

    protected override void OnDestroy()
    {
        if (LastInstance == this)
        {
            LastInstance = null;
        }

        invoker = null;
        if (goalsRoutine != null)
        {
            StopCoroutine(goalsRoutine);
            goalsRoutine = null;
        }
    }

    protected override void Start()
    {
        CanExit = true;
        _currentLevel = Velmor.Data.Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? 1;
        invoker = invokerFactory();
        invoker.Init();
        var difficulty = Difficulty.Normal;
        hud?.LoadItemsByDifficulty(difficulty);
        if (gameBoard == null)
        {
            Logger.LogError("Match-3 scene has no board; nothing to play");
            LoadFailed = true;
            return;
        }

        gameBoard.gameUi ??= hud;
        gameBoard.InitializeObjectPools();
        try
        {
            gameBoard.LoadLevel(invoker.GetLevelContentsToLoad(), invoker.ShowPowerUps());
        }
        catch (Exception e)
        {
            // The board has logged what is wrong with the file and handed its pieces back.
            Logger.LogError($"Match-3 level {_currentLevel} could not be loaded: {e.Message}");
            LoadFailed = true;
            return;
        }

        level = gameBoard.level;
        ShowLevelGoals();
        invoker.GameSceneLoaded(this);
    }

    /// <summary>Shows the level's goals once this scene is the active one; they close themselves and start play.</summary>
    public void ShowLevelGoals()
    {
        if (goalsRoutine != null)
        {
            StopCoroutine(goalsRoutine);
        }

        goalsRoutine = StartCoroutine(ShowLevelGoalsWhenSceneIsActive(invoker?.SceneName() ?? CityBuilder.SCENE_NAME));
    }

    private IEnumerator ShowLevelGoalsWhenSceneIsActive(string scene)
    {
        while (SceneManager.ActiveSceneName != scene)
        {
            yield return null;
        }

        GoalsPopupOpen = true;
        if (level != null)
        {
            hud?.ShowGoalsPopup(level, gameBoard!.gameState);
        }

        startTime = Time.TimeSinceStart;
        yield return new WaitForSeconds(GOALS_POPUP_TIME);
        GoalsPopupOpen = false;
        hud?.HideGoalsPopup();
        goalsRoutine = null;
        OnLevelGoalsPopupClosed();
    }

    public void OnLevelGoalsPopupClosed() => StartGame();

    public void StartGame()
    {
        gameStarted = true;
        gameBoard?.StartGame();
        invoker?.GameStarted(this);
    }

    public float GetTimeSpent() => Time.TimeSinceStart - startTime;

    /// <summary>A goal item has left the board for the display.</summary>
    public void CollectFlightStarted() => collectFlightsPending++;

    /// <summary>A goal item has landed on the display: the level may end now.</summary>
    public void CollectFlightLanded()
    {
        if (collectFlightsPending > 0)
        {
            collectFlightsPending--;
        }

        CheckEndGame();
    }

    /// <summary>
    /// The end check, after each resolved turn, at the end of a countdown and when a goal item lands: every goal
    /// complete wins, even on the move that spent the last of the limit; an exhausted limit loses only when no
    /// goal item is still flying, since its landing may complete the last goal.
    /// </summary>
    public void CheckEndGame()
    {
        if (gameFinished || gameBoard == null || level == null)
        {
            return;
        }

        if (AllGoalsComplete())
        {
            LevelComplete();
        }
        else if (gameBoard.currentLimit == 0 && !IsWaitingForCollectAnimation)
        {
            LevelFailed();
        }
    }

    private bool AllGoalsComplete()
    {
        foreach (var goal in level!.goals)
        {
            if (!goal.IsComplete(gameBoard!.gameState))
            {
                return false;
            }
        }

        return true;
    }

    private void EndGame()
    {
        gameFinished = true;
        gameBoard?.EndGame();
        OnGameFinishedStatusUpdate?.Invoke(1);
    }

    private void LevelComplete()
    {
        EndGame();
        WinEvent?.Invoke();
        StartCoroutine(AfterEndDelay(OpenCompleteLevelScreen));
        _awardSpecialCandiesEnabled = level!.limitType == LimitType.Moves && level.awardSpecialCandies && gameBoard!.currentLimit >= 1;
    }

    private void LevelFailed()
    {
        EndGame();
        StartCoroutine(AfterEndDelay(OpenNoMovesOrTimePopup));
    }

    private static IEnumerator AfterEndDelay(Action then)
    {
        yield return new WaitForSeconds(END_SCREEN_DELAY);
        then();
    }

    public void OpenCompleteLevelScreen() => CompleteLevelScreenRequested?.Invoke();

    private void OpenNoMovesOrTimePopup() => NoMovesOrTimePopupRequested?.Invoke();

    /// <summary>The test menu's win: ends the level as won unless it has ended.</summary>
    public void ForceWinLevel()
    {
        if (!gameFinished && level != null)
        {
            LevelComplete();
        }
    }

    /// <summary>The test menu's loss: opens the out-of-moves offer without ending the game.</summary>
    public void ForceLoseLevel()
    {
        if (!gameFinished)
        {
            StartCoroutine(AfterEndDelay(OpenNoMovesOrTimePopup));
        }
    }

    /// <summary>The extra moves of the next purchase; none until the game data has loaded.</summary>
    public Match3ExtraMovesBonus.Data GetExtraMovesBonus() => new();

    /// <summary>Play on after a paid offer: the next bonus, one more purchase, and the board resumes.</summary>
    public void Continue(Action? whenGameIsReadyToResume)
    {
        if (gameBoard == null || level == null)
        {
            Logger.LogError("Play-on without a loaded level ignored");
            return;
        }

        var bonus = GetExtraMovesBonus();
        ExtraMovesPurchased++;
        invoker?.PurchasedExtraMoves(ExtraMovesPurchased);
        gameFinished = false;
        gameBoard.Continue(bonus, whenGameIsReadyToResume);
        OnGameFinishedStatusUpdate?.Invoke(0);
    }

    /// <summary>Plays the same level again from its file, goals first.</summary>
    public void RestartGame()
    {
        if (gameBoard == null)
        {
            return;
        }

        gameStarted = false;
        gameFinished = false;
        gameBoard.ResetLevelData();
        level = gameBoard.level;
        ShowLevelGoals();
        OnGameFinishedStatusUpdate?.Invoke(0);
    }

    /// <summary>The level-complete screen has closed.</summary>
    public static void RaiseGameFinished() => GameFinished?.Invoke();

    public void EnablePowerUpMode(Match3PowerUpElement element)
    {
        if (gameFinished || powerUpMode)
        {
            return;
        }

        powerUpMode = true;
        currentPowerUp = element;
        gameBoard?.OnPowerUpModeEnabled();
    }

    public void DisablePowerUpMode()
    {
        powerUpMode = false;
        gameBoard?.OnPowerUpModeDisabled();
        powerUpModeDisabled?.Invoke();
    }

    public static List<Match3PowerUpElement> GetPowerUps() => LastInstance?.invoker?.GetPowerUps() ?? new();

    public static int GetPowerUpAvaliableAmount(PowerUpType type) => LastInstance?.invoker?.GetPowerUpAvailableAmount(type) ?? 0;

    public static int ConsumePowerUp(PowerUpType type) => LastInstance?.invoker?.ConsumePowerUp(type) ?? 0;
}
