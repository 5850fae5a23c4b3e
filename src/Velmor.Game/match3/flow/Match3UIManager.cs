using System.Collections;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The level-complete screen as the match-3 scene drives it (the screen itself belongs to the level flow): it is
/// opened through the screens table as <see cref="MenuScreenType.Match3CompleteLevelScreen"/>, tells the scene when
/// its opening animation has played, and is then given the result to show.
/// </summary>
public interface IMatch3CompleteLevelScreen
{
    /// <summary>The opening animation has played; the scene runs the award (or shows the result at once).</summary>
    event Action? OnCompleteLevelAnimation;

    int Score { get; set; }

    void SetLevelInfo(Level level, int specialCandiesOnBoard);

    void ShowWinPopUp();
}

/// <summary>The level-entry screen as the match-3 scene opens it (opened as <see cref="MenuScreenType.Match3EntryScreen"/>).</summary>
public interface IMatch3EntryScreen
{
    /// <summary>Fills the screen for the player's current level; in the match-3 scene it has no close button.</summary>
    void SetLevelInfoAndCloseBtn(Match3LevelData? levelData, bool lvlWon, bool closeButtonEnabled);
}

/// <summary>
/// The match-3 scene's screen manager: the display as its home screen, the kept wait popup, the settings button the
/// settings popup borrows, and one screen lock held while the board is busy so no button is pressed mid-cascade.
/// </summary>
public class Match3UIManager : UIManager
{
    public GameObject? _settingsButton;
    public bool _lockedByGameboard;
    public WaitPopup? _waitPopup;
    public Match3HUD? _m3GameHUDScreen;
    private Coroutine? inputLockRoutine;

    /// <summary>The scene's UI manager when it is a match-3 one; never creates one.</summary>
    public static new Match3UIManager? Instance => Exists ? UIManager.Instance as Match3UIManager : null;

    public Match3HUD? M3GameHUD => _m3GameHUDScreen;

    public GameObject? GetSettingsButton() => _settingsButton;

    public override void SetupUI()
    {
        base.SetupUI();
        Match3PopupTemplates.Register(ScreensFactory.Table);
        if (_m3GameHUDScreen != null)
        {
            SetHomeScreen(_m3GameHUDScreen);
        }

        gameHudReady = _m3GameHUDScreen != null;
        if (IsActiveAndEnabled)
        {
            SpawnWaitPopupAndWatchBoard();
        }
    }

    protected override void Start()
    {
        base.Start();
        SpawnWaitPopupAndWatchBoard();
    }

    private void SpawnWaitPopupAndWatchBoard()
    {
        if (_waitPopup == null && !ScreensFactory.IsSpawning(PopupScreenType.M3WaitPopup))
        {
            GetPopupScreenAsync<WaitPopup>(PopupScreenType.M3WaitPopup, popup => _waitPopup = popup);
        }

        inputLockRoutine ??= StartCoroutine(LockWhileBoardIsBusy());
    }

    /// <summary>In the match-3 scene the entry screen has no close button.</summary>
    public virtual void SetupM3EntryScreen(IMatch3EntryScreen entryScreen, Match3LevelData? levelData, bool lvlWon)
    {
        ArgumentNullException.ThrowIfNull(entryScreen);
        entryScreen.SetLevelInfoAndCloseBtn(levelData, lvlWon, false);
    }

    public static bool IsGameBoardReadyForUserInput(GameBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return !board.ArePiecesFalling() && !board.ArePowerUpsInUse() && !board.AreCollectingAnimationsInProgress() && !board.AreTilesBeingAnimated();
    }

    public void LockByGameboard()
    {
        if (!_lockedByGameboard)
        {
            _lockedByGameboard = true;
            LockScreen();
        }
    }

    public void UnlockByGameboard()
    {
        if (_lockedByGameboard)
        {
            _lockedByGameboard = false;
            UnlockScreen();
        }
    }

    /// <summary>Shows the kept wait popup and hands it back (none while it has not arrived yet).</summary>
    public WaitPopup? ShowWaitPopup()
    {
        if (_waitPopup == null || _waitPopup.IsDestroyed)
        {
            Logger.LogWarning("The wait popup is not ready; play resumes without it");
            return null;
        }

        ShowPopup(_waitPopup);
        return _waitPopup;
    }

    /// <summary>
    /// Holds one screen lock while the board is busy, checked once a frame. After the first end of the game it lets
    /// go for good; <see cref="RestartInputLock"/> takes it up again when play resumes after a play-on.
    /// </summary>
    private IEnumerator LockWhileBoardIsBusy()
    {
        while (GameScene.LastInstance == null)
        {
            yield return null;
        }

        var scene = GameScene.LastInstance;
        while (scene != null && !scene.IsDestroyed)
        {
            var board = scene.gameBoard;
            if (scene.IsGameFinished || board == null)
            {
                break;
            }

            if (IsGameBoardReadyForUserInput(board))
            {
                UnlockByGameboard();
            }
            else
            {
                LockByGameboard();
            }

            yield return null;
        }

        UnlockByGameboard();
        inputLockRoutine = null;
    }

    /// <summary>Play resumed after a play-on: the interface locks again while the board works.</summary>
    public void RestartInputLock()
    {
        if (inputLockRoutine == null && IsActiveAndEnabled)
        {
            inputLockRoutine = StartCoroutine(LockWhileBoardIsBusy());
        }
    }

    protected override void OnSingletonDestroy()
    {
        UnlockByGameboard();
        base.OnSingletonDestroy();
    }
}
