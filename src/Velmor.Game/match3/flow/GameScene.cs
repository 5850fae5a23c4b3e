// Kept as one file over 800 lines: the level scene's controller, from entry through boosters to the end popups.
using System.Collections;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.UI;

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
public class GameScene : BaseScene, IPowerUpHost
{
    /// <summary>How long the goals stay up before play starts, in game seconds.</summary>
    public const float GOALS_POPUP_TIME = 2f;

    /// <summary>The pause after a win or a loss before the next screen, in game seconds.</summary>
    public const float END_SCREEN_DELAY = 1f;

    /// <summary>The overlay's fade-in in power-up mode, and its fade-out, in seconds.</summary>
    public const float OVERLAY_FADE_IN = 0.4f;
    public const float OVERLAY_FADE_OUT = 0.2f;

    public GameBoard? gameBoard;
    public Match3HUD? hud;

    /// <summary>The effects pool; its compliment-text pool supplies the compliments.</summary>
    public FxPool? fxPool;

    /// <summary>The bar of power-up buttons under the board (none: no power-ups in this scene).</summary>
    public PowerUpBar? powerUpBar;

    /// <summary>The full-screen overlay shown in power-up mode (none: no overlay).</summary>
    public CanvasGroup? ingamePowerUpPanel;

    /// <summary>The interface skins per difficulty.</summary>
    public Match3DifficultyVariants? difficultyVariants;

    /// <summary>The game's interface canvas; the pointing-hand markers are searched among its children.</summary>
    public Canvas? gameUiCanvas;

    public IndicatorHand? HandInstance;

    /// <summary>A pointing hand that <see cref="CreateIndicatorHandPointingAtPosition"/> places on the game canvas.</summary>
    public GameObject? _indicatorHandTemplate;
    public GameObject? QAMenu;
    public RectTransform? _goalsTransform;
    public RectTransform? _movesTransform;
    public RectTransform? _m3StoreButtonTransform;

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
    public bool _isEntryScreenDefault;
    public bool _lvlWon;
    public Match3CompleteLevelScreen? _completeLevelScreen;
    public int ingameBgPowerUpTweenId;

    /// <summary>The extra-moves table; by default the loaded game data's (none until it has loaded).</summary>
    public Func<Match3ExtraMovesBonus?> extraMovesBonusTable = static () =>
        Velmor.SDK.VelmorSDK.EntitiesAreLoaded ? Velmor.SDK.VelmorSDK.Entities?.Match3ExtraMovesBonus : null;

    /// <summary>Leaves the level for the city.</summary>
    public static void BackToCity() => Match3FlowHost.Current.BackToCityBuilder();

    /// <summary>Makes the bridge at start; the game's own unless a host or a test sets another.</summary>
    public Func<GameSceneInvoker> invokerFactory = () => new CityBuilder();

    /// <summary>Called each time power-up mode ends.</summary>
    public event Action? powerUpModeDisabled;

    /// <summary>The level-complete screen should open now (after the win's pause).</summary>
    public event Action? CompleteLevelScreenRequested;

    /// <summary>The out-of-moves offer should open now (after the loss's pause).</summary>
    public event Action? NoMovesOrTimePopupRequested;

    private Coroutine? goalsRoutine;
    private Coroutine? defaultEntryScreenRoutine;
    private Tween? overlayFade;
    private int collectFlightsPending;
    private static int overlayTweenIds;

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
    public bool IsWaitingForCollectAnimation => collectFlightsPending > 0 || gameBoard?.IsWaitingForCollectAnimation == true;

    /// <summary>Whether the level could not be set up (no level text, an unreadable file); the scene then stays idle.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>The board's score.</summary>
    public int Score => gameBoard?.gameState.score ?? 0;

    /// <summary>The scene's match-3 UI manager, when it has one.</summary>
    private static Match3UIManager? UI => Match3UIManager.Instance;

    protected override void Awake() => LastInstance = this;

    protected override void OnDestroy()
    {
        if (LastInstance == this)
        {
            LastInstance = null;
        }

        if (gameBoard != null)
        {
            gameBoard.EndCheckRequested -= CheckEndGame;
            gameBoard.CountdownEnded -= CheckEndGame;
            gameBoard.AwardFinished -= ShowWinPopUp;
            gameBoard.TapToContinueRequested -= OpenTapToContinue;
            gameBoard.ComplimentRequested -= ShowComplimentText;
            gameBoard.RegenLevelPopupRequested -= RegenLevelPopup.ShowRegenLevelPopup;
            TapToContinuePopup.ContinueTapped -= gameBoard.OnContinueTapped;
        }

        // A level left without an end (the scene unloaded mid-level, a restart) no longer books what a later
        // level's scene announces: the bridge's handlers of the static events go with the scene.
        invoker?.StopListening();
        invoker = null;
        if (goalsRoutine != null)
        {
            StopCoroutine(goalsRoutine);
            goalsRoutine = null;
        }

        if (defaultEntryScreenRoutine != null)
        {
            StopCoroutine(defaultEntryScreenRoutine);
            defaultEntryScreenRoutine = null;
        }

        overlayFade?.Kill();
    }

    protected override void Start()
    {
        CanExit = true;
        _currentLevel = Velmor.Data.Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? 1;
        invoker = invokerFactory();
        invoker.Init();
        if (QAMenu != null && !invoker.CanUseQAMenu())
        {
            GameObject.Destroy(QAMenu);
            QAMenu = null;
        }

        var difficulty = LevelDifficulty(_currentLevel);
        hud?.LoadItemsByDifficultyPackaged(difficultyVariants?.GetItemsByDifficulty((int)difficulty));
        Velmor.Analytics.FeatureEvents.OnMatch3LevelStart(_currentLevel, difficulty);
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

        if (invoker.ShowPowerUps())
        {
            powerUpBar?.InitPowerUps();
        }

        // The display's back of the bar shows only behind buttons.
        hud?.powerUpBarImage?.GameObject.SetActive(powerUpBar != null && !powerUpBar.IsDestroyed && powerUpBar.Buttons.Count > 0);

        gameBoard.EndCheckRequested += CheckEndGame;
        gameBoard.CountdownEnded += CheckEndGame;
        gameBoard.AwardFinished += ShowWinPopUp;
        gameBoard.TapToContinueRequested += OpenTapToContinue;
        gameBoard.ComplimentRequested += ShowComplimentText;
        gameBoard.RegenLevelPopupRequested += RegenLevelPopup.ShowRegenLevelPopup;
        gameBoard.inputRoutedByScene = true;
        gameBoard.powerUpHost = this;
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
        // This very scene: a fresh copy of the level scene, preloaded behind the loading screen after a won level,
        // shares its name with the one it replaces, which stays active until the loading screen switches over.
        while (SceneManager.ActiveSceneName != scene || (GameObject.Scene is { } own && own != SceneManager.GetActiveScene()))
        {
            yield return null;
        }

        GoalsPopupOpen = true;
        var ui = UI;
        if (ui != null && level != null)
        {
            // The goals screen closes itself after its 2 s and starts play.
            LevelGoalsPopup.ShowLevelGoals(level, gameBoard!.gameState);
            while (ui.GetOpenedMenuScreen<LevelGoalsPopup>() == null)
            {
                yield return null;
            }

            startTime = Time.TimeSinceStart;
            goalsRoutine = null;
            yield break;
        }

        if (level != null)
        {
            hud?.ShowGoalsPopup(level, gameBoard!.gameState);
        }

        startTime = Time.TimeSinceStart;
        yield return new WaitForSeconds(GOALS_POPUP_TIME);
        hud?.HideGoalsPopup();
        goalsRoutine = null;
        OnLevelGoalsPopupClosed();
    }

    public void OnLevelGoalsPopupClosed()
    {
        if (gameStarted)
        {
            return;
        }

        GoalsPopupOpen = false;
        StartGame();
    }

    public void StartGame()
    {
        gameStarted = true;
        gameBoard?.StartGame();
        invoker?.GameStarted(this);
    }

    public float GetTimeSpent() => Time.TimeSinceStart - startTime;

    /// <summary>
    /// Routes the player's touches to the board once a frame while play runs and no screen over the board blocks it:
    /// the board itself outside power-up mode, the power-up's own input in it.
    /// </summary>
    protected override void Update()
    {
        if (!gameStarted || gameFinished || gameBoard == null || LoadFailed)
        {
            return;
        }

        var ui = UI;
        if (ui != null && (ui.GetCurrentMenu() is { BlocksSceneUpdateLogic: true } || ui.CurrentPopup is { BlocksSceneUpdateLogic: true }))
        {
            return;
        }

        if (!powerUpMode)
        {
            gameBoard.HandleInput();
        }
        else if (currentPowerUp?.PowerUpType == PowerUpType.Swap)
        {
            gameBoard.HandleSwapPowerUpInput(currentPowerUp);
        }
        else
        {
            gameBoard.HandlePowerUpInput(currentPowerUp);
        }
    }

    /// <summary>The catalogue's difficulty of a level; Normal without the game data or an entry.</summary>
    public static Difficulty LevelDifficulty(int level)
    {
        var entry = BaseInGamePopup.GetLevelData(level);
        return entry != null && Enum.IsDefined((Difficulty)entry.Difficulty) ? (Difficulty)entry.Difficulty : Difficulty.Normal;
    }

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
        else if (gameBoard.currentLimit == 0 && !IsWaitingForCollectAnimation && !gameBoard.IsResolvingMove)
        {
            // A check from the middle of the last move (a cell layer cleared, a goal item landing) does not end the
            // level: the rest of that move may still complete the goals, and the board checks again once it is still.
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
        FadeOutPowerUpModeOverlay();
        OnGameFinishedStatusUpdate?.Invoke(1);
    }

    private void LevelComplete()
    {
        EndGame();
        WinEvent?.Invoke();
        StartCoroutine(OpenWinPopupAsync());
        _awardSpecialCandiesEnabled = level!.limitType == LimitType.Moves && level.awardSpecialCandies && gameBoard!.currentLimit >= 1;
    }

    private void LevelFailed()
    {
        EndGame();
        StartCoroutine(OpenNoMovesOrTimePopupAsync());
    }

    /// <summary>The level-complete screen, after the win's pause.</summary>
    public IEnumerator OpenWinPopupAsync()
    {
        yield return new WaitForSeconds(END_SCREEN_DELAY);
        OpenCompleteLevelScreen();
    }

    /// <summary>The out-of-moves offer, after the loss's pause.</summary>
    public IEnumerator OpenNoMovesOrTimePopupAsync()
    {
        yield return new WaitForSeconds(END_SCREEN_DELAY);
        OpenNoMovesOrTimePopup();
    }

    /// <summary>Opens the level-complete screen; its opening animation then starts the award or the result.</summary>
    public void OpenCompleteLevelScreen()
    {
        CompleteLevelScreenRequested?.Invoke();
        if (UI == null)
        {
            return;
        }

        Match3CompleteLevelScreen.ShowMatch3CompleteLevelScreen(screen =>
        {
            _completeLevelScreen = screen;
            screen.OnCompleteLevelAnimation += OnCompleteLevelAnimation;
            screen.OnClose += _ => RaiseGameFinished();
        });
    }

    /// <summary>The level-complete screen has played its opening: the award of the moves left, or the result at once.</summary>
    public void OnCompleteLevelAnimation()
    {
        if (_awardSpecialCandiesEnabled && gameBoard != null)
        {
            if (gameBoard.IsAwardRunning || gameBoard.CurrentlyAwarding)
            {
                return;
            }

            gameBoard.AwardSpecialCandies();
        }
        else
        {
            ShowWinPopUp();
        }
    }

    /// <summary>Hands the result to the level-complete screen (closing the tap-to-continue invitation first).</summary>
    public void ShowWinPopUp()
    {
        if (gameBoard != null)
        {
            TapToContinuePopup.ContinueTapped -= gameBoard.OnContinueTapped;
        }

        var tap = UI?.GetOpenedPopupScreen(PopupScreenType.M3TapToContinuePopup);
        if (tap != null && tap.IsOpen)
        {
            tap.Close();
        }

        WinPopUpShown?.Invoke();
        var screen = _completeLevelScreen;
        if (screen == null || screen.IsDestroyed || level == null)
        {
            return;
        }

        screen.Score = Score;
        screen.SetLevelInfo(level, gameBoard?.specialCandiesOnBoardOnGameFinish ?? 0);
        screen.ShowWinPopUp();
    }

    /// <summary>The result has been handed to the level-complete screen (after the award, if there was one).</summary>
    public event Action? WinPopUpShown;

    private void OpenTapToContinue()
    {
        if (gameBoard == null)
        {
            return;
        }

        TapToContinuePopup.ContinueTapped -= gameBoard.OnContinueTapped;
        TapToContinuePopup.ContinueTapped += gameBoard.OnContinueTapped;
        TapToContinuePopup.ShowTapToContinuePopup();
    }

    private void OpenNoMovesOrTimePopup()
    {
        NoMovesOrTimePopupRequested?.Invoke();
        if (UI != null && level != null)
        {
            NoMovesOrTimePopup.ShowNoMovesOrTimePopup(level, this);
        }
    }

    /// <summary>The HUD's settings button: closes the settings popup when it shows, else opens it.</summary>
    public void OnPauseButtonPressed()
    {
        var settings = UI?.GetOpenedPopupScreen<InGameSettingsPopup>();
        if (settings != null && settings.IsShowing && settings.IsOpen)
        {
            settings.Close();
        }
        else
        {
            InGameSettingsPopup.ShowInGameSettingsPopup();
        }
    }

    /// <summary>After a won level or a retry the entry screen of the current level opens whenever nothing else is open.</summary>
    public void SetEntryScreenAsDefault(bool lvlWon)
    {
        _lvlWon = lvlWon;
        _isEntryScreenDefault = true;
        defaultEntryScreenRoutine ??= StartCoroutine(CheckForDefaultEntryScreen());
    }

    private IEnumerator CheckForDefaultEntryScreen()
    {
        while (_isEntryScreenDefault)
        {
            var ui = UI;
            if (ui == null)
            {
                Logger.LogError("The entry screen cannot be opened: the scene has no match-3 UI manager");
                break;
            }

            // While the scene is being left (the player pressed play on the entry screen, or went home) it stays in
            // the background until the next one is up; the entry screen it has given way from is not opened again.
            if (ui.GetCurrentMenu() != null || ui.CurrentPopup != null || Velmor.Boot.ScenesController.IsSwitching)
            {
                yield return null;
                continue;
            }

            var arrived = false;
            var failed = false;
            Match3EntryScreen.ShowMatch3EntryScreen(_lvlWon, _ => arrived = true);
            var waited = 0;
            while (!arrived && !failed)
            {
                // A screen that never arrives (no template) is logged by the factory; stop asking after a while.
                failed = ++waited > 600;
                yield return null;
            }

            if (failed)
            {
                break;
            }

            yield return null;
        }

        defaultEntryScreenRoutine = null;
    }

    /// <summary>A compliment for a long cascade, unless the level has ended: a pooled text over the screens.</summary>
    public void ShowComplimentText(ComplimentType type)
    {
        if (gameFinished)
        {
            return;
        }

        var text = fxPool?.complimentTextPool?.GetObject(0);
        if (text == null)
        {
            return;
        }

        var screens = UI?.GetScreensRoot();
        if (screens != null)
        {
            text.Transform.SetParent(screens.Transform, worldPositionStays: false);
        }

        text.GetComponent<AsyncComplimentText>()?.SetComplimentType(type);
    }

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
            StartCoroutine(OpenNoMovesOrTimePopupAsync());
        }
    }

    /// <summary>The extra moves of the next purchase; none until the game data has loaded.</summary>
    public Match3ExtraMovesBonus.Data GetExtraMovesBonus() => extraMovesBonusTable()?.GetBonus(ExtraMovesPurchased + 1) ?? new Match3ExtraMovesBonus.Data();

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

        // The interface locks again while the board works, and a time level counts down its new seconds.
        UI?.RestartInputLock();
        if (level.limitType == LimitType.Time)
        {
            gameBoard.StartCountdown();
        }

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
        if (PowerUpModeUIFadingEffectEnabled)
        {
            FadeInPowerUpModeOverlay();
        }

        gameBoard?.OnPowerUpModeEnabled();
    }

    public void DisablePowerUpMode()
    {
        powerUpMode = false;
        if (PowerUpModeUIFadingEffectEnabled)
        {
            FadeOutPowerUpModeOverlay();
        }

        gameBoard?.OnPowerUpModeDisabled();
        powerUpModeDisabled?.Invoke();
    }

    private void FadeInPowerUpModeOverlay()
    {
        var overlay = ingamePowerUpPanel;
        if (overlay == null)
        {
            return;
        }

        overlayFade?.Kill();
        overlay.GameObject.SetActive(true);
        overlay.Alpha = 0f;
        ingameBgPowerUpTweenId = ++overlayTweenIds;
        overlayFade = overlay.TweenFade(1f, OVERLAY_FADE_IN).SetId(ingameBgPowerUpTweenId).OnComplete(() =>
        {
            overlay.BlocksRaycasts = true;
            overlayFade = null;
        });
    }

    /// <summary>Fades the power-up overlay out (the mode is left as it is); at alpha 0 nothing happens.</summary>
    public void FadeOutPowerUpModeOverlay()
    {
        var overlay = ingamePowerUpPanel;
        if (overlay == null)
        {
            return;
        }

        overlayFade?.Kill();
        overlayFade = null;
        if (overlay.Alpha <= 0f)
        {
            return;
        }

        overlay.Alpha = 1f;
        overlayFade = overlay.TweenFade(0f, OVERLAY_FADE_OUT).OnComplete(() =>
        {
            overlay.BlocksRaycasts = false;
            overlayFade = null;
        });
    }

    // ---- operations of the scripted tutorials and the test menu ----

    public void SetFreePowerUp(PowerUpType powerUp, bool value, bool modifyPowerUpBar)
    {
        gameBoard?.SetFree(powerUp, value);
        if (modifyPowerUpBar)
        {
            powerUpBar?.SetFree(powerUp, value);
        }
    }

    /// <summary>The power-up's button on the bar, or none.</summary>
    public RectTransform? GetPowerUpTransform(PowerUpType powerUp) => powerUpBar?.GetPowerUpTransform(powerUp);

    public bool SetFreeBooster(BoosterType booster, bool value) => gameBoard?.SetFreeBooster(booster, value) ?? false;

    public RectTransform? GetGoalsTransform() => _goalsTransform;

    public RectTransform? GetMovesTransform() => _movesTransform;

    /// <summary>Points the hand at every active marker of that type under the game canvas; nothing for None.</summary>
    public void ShowIndicatorHand(IndicatorHandObject.HandIndicatorType indicationType)
    {
        if (indicationType == IndicatorHandObject.HandIndicatorType.None || gameUiCanvas == null)
        {
            return;
        }

        foreach (var marker in gameUiCanvas.GameObject.GetComponentsInChildren<IndicatorHandObject>())
        {
            if (marker.IsAvailable(indicationType))
            {
                marker.Indicate();
            }
        }
    }

    public void SetHandIndicatorStayingAfterTouch(bool value)
    {
        if (HandInstance != null)
        {
            HandInstance.StayAfterTouch = value;
        }
    }

    public void HideIndicatorHand() => HandInstance?.Hide();

    /// <summary>Places a copy of the pointing-hand template at a world position on the game canvas, pointing there.</summary>
    public IndicatorHand? CreateIndicatorHandPointingAtPosition(System.Numerics.Vector3 position, IndicatorHand.HandDirection direction)
    {
        if (_indicatorHandTemplate == null || gameUiCanvas == null)
        {
            Logger.LogError("GameScene: no pointing-hand template or game canvas to point at a position");
            return null;
        }

        var copy = GameObject.Instantiate(_indicatorHandTemplate, gameUiCanvas.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = 0f;
        copy.SetActive(true);
        var hand = copy.GetComponent<IndicatorHand>();
        if (hand == null)
        {
            Logger.LogError("GameScene: the pointing-hand template carries no hand");
            return null;
        }

        hand.MarkInGamePosition(position, direction);
        return hand;
    }

    public static List<Match3PowerUpElement> GetPowerUps() => LastInstance?.invoker?.GetPowerUps() ?? new();

    public static int GetPowerUpAvaliableAmount(PowerUpType type) => LastInstance?.invoker?.GetPowerUpAvailableAmount(type) ?? 0;

    public static int ConsumePowerUp(PowerUpType type) => LastInstance?.invoker?.ConsumePowerUp(type) ?? 0;

    int IPowerUpHost.ConsumePowerUp(PowerUpType type) => ConsumePowerUp(type);
}
