using System.Collections;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Match3;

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
        Match3HudTemplates.Register(ScreensFactory.Table);
        ScreensFactory.Table.AddMenu(MenuScreenType.M3TutorialScreen, Kestrava.Game.Popups.TutorialPopupTemplate.Build);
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
    public override void SetupM3EntryScreen(Match3EntryScreen screen, Level level, bool lvlWon)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screen.SetLevelInfoAndCloseBtn(level, lvlWon, false);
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

    /// <summary>
    /// Spawns the widget kind of a goal under the parent and hands it to the callback: destroy-all goals and score
    /// goals have their own kinds, every other goal a collect widget. Without a callback the widget is still made.
    /// </summary>
    public void GetGoalUIElementFromGoal(Goal goal, Transform? parent, Action<BaseGoalUIElement>? callback)
    {
        ArgumentNullException.ThrowIfNull(goal);
        switch (goal)
        {
            case DestroyAllGoal:
                GetUIObjectAsync<DestroyAllGoalUIElement>(e => callback?.Invoke(e), parent);
                break;
            case ReachScoreGoal:
                GetUIObjectAsync<ScoreGoalUIElement>(e => callback?.Invoke(e), parent);
                break;
            default:
                GetUIObjectAsync<CollectGoalUIElement>(e => callback?.Invoke(e), parent);
                break;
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
