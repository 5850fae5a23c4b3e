using System.Collections;
using System.Globalization;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.ScriptedExplanation.Match3;

/// <summary>
/// The scripted tutorial of one match-3 level. It listens to its level's three bus notifications: on the entry
/// screen it hides the O-meter bonus, when the level is loaded it keeps the O-meter out of the level, and when play
/// starts it runs its script on the scene (one run at a time). The script drives the <see cref="TutorialPopup"/>.
/// A run ends when its script ends, and also when the level ends or the overlay reports a step that cannot be done
/// on the loaded board: then the overlay closes, every move is allowed and leaving the level is allowed again, so a
/// tutorial never holds the board. Nothing is stored: the tutorial runs each time its level is played.
/// </summary>
public abstract class Match3LevelTutorial
{
    public const float TAP_DELAY = 0.1f;

    /// <summary>How long a speech may take at most, per letter, before its wait gives up.</summary>
    public const float SPEECH_SECONDS_PER_LETTER = 0.06f;

    public const float SPEECH_EXTRA_SECONDS = 3f;

    public bool _running;
    public GameScene? _scene;
    public Coroutine? _triggerRoutine;

    /// <summary>The overlay this run opened.</summary>
    public TutorialPopup? _tutorialPopup;

    private Coroutine? _scriptRoutine;
    private bool _scriptDone;

    /// <summary>Whether a run is under way.</summary>
    public bool IsRunning => _running;

    public virtual void RegisterLevel()
    {
        var level = GetLevel();
        NotificationCenter.For<EventOnMatch3EntryScreenReady>().AddObserverFor(level, OnMatch3EntryScreenReady);
        NotificationCenter.For<EventMatch3LevelStarted>().AddObserverFor(level, OnBoardLevelStarted);
        NotificationCenter.For<EventMatch3LevelLoaded>().AddObserverFor(level, OnBoardLevelLoaded);
    }

    public virtual void Unregister()
    {
        var level = GetLevel();
        NotificationCenter.For<EventOnMatch3EntryScreenReady>().RemoveObserverFor(level, OnMatch3EntryScreenReady);
        NotificationCenter.For<EventMatch3LevelStarted>().RemoveObserverFor(level, OnBoardLevelStarted);
        NotificationCenter.For<EventMatch3LevelLoaded>().RemoveObserverFor(level, OnBoardLevelLoaded);
    }

    public abstract int GetLevel();

    /// <summary>Keeps the O-meter out of the level: no restart of its cycle, no bonus boosters, no bonus at the loss.</summary>
    public virtual void OnBoardLevelLoaded(int level, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var progress = Match3FlowHost.Current.Progress;
        if (progress != null)
        {
            progress.RestartOMeter = false;
        }

        scene.UseOMeterBoosters = false;
        scene.ResetOMeterOnFailure = false;
    }

    /// <summary>The script.</summary>
    public abstract IEnumerator OnLevelStarted();

    /// <summary>Stops a running script (closing its overlay with every move allowed) and forgets the scene.</summary>
    public virtual void Clear()
    {
        var scene = _scene;
        if (scene != null && !scene.IsDestroyed)
        {
            if (_scriptRoutine != null)
            {
                scene.StopCoroutine(_scriptRoutine);
                EndWithFreeMoves(scene);
            }

            if (_triggerRoutine != null)
            {
                scene.StopCoroutine(_triggerRoutine);
            }
        }

        _scriptRoutine = null;
        _scene = null;
        _triggerRoutine = null;
    }

    public void Init()
    {
        _running = false;
        RegisterLevel();
    }

    public void Release()
    {
        _running = false;
        Clear();
        Unregister();
    }

    public void OnBoardLevelStarted(int level, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_running)
        {
            return;
        }

        _running = true;
        _scene = scene;
        _triggerRoutine = scene.StartCoroutine(TriggerRoutine());
    }

    public void OnMatch3EntryScreenReady(int level, Match3EntryScreen screen) => screen?.HideOMeterBonus();

    /// <summary>Runs the script to its end (or until the level ends or a step cannot be done), then the run is over.</summary>
    public IEnumerator TriggerRoutine()
    {
        var scene = _scene;
        if (scene == null)
        {
            yield break;
        }

        _scriptDone = false;
        _tutorialPopup = null;
        _scriptRoutine = scene.StartCoroutine(RunScript());
        if (_scriptDone)
        {
            // A script that ends at once has already handed its routine back.
            _scriptRoutine = null;
        }

        while (!_scriptDone)
        {
            var failure = _tutorialPopup?.StepFailure;
            if (failure != null || scene.IsGameFinished)
            {
                if (failure == null)
                {
                    Logger.Log($"Match3 level {GetLevel()} - the level ended before its tutorial; the tutorial ends");
                }

                if (_scriptRoutine != null)
                {
                    scene.StopCoroutine(_scriptRoutine);
                }

                EndWithFreeMoves(scene);
                break;
            }

            yield return null;
        }

        _scriptRoutine = null;
        _running = false;
        _triggerRoutine = null;
        Clear();
    }

    /// <summary>Waits until the board has finished the last move, its cascades and its checks.</summary>
    public IEnumerator WaitForMatches()
    {
        while (_scene?.gameBoard is { inputLocked: true })
        {
            yield return null;
        }
    }

    private IEnumerator RunScript()
    {
        yield return OnLevelStarted();
        _scriptDone = true;
        _scriptRoutine = null;
    }

    /// <summary>Whatever a stopped script held is given back: the overlay, the board's moves, the exit, the scene's hand and fading.</summary>
    private void EndWithFreeMoves(GameScene scene)
    {
        _scriptRoutine = null;
        OnAbandoned();
        var popup = _tutorialPopup;
        if (popup != null && !popup.IsDestroyed)
        {
            popup.AllowSceneUpdateLogic = false;
            popup.Close();
        }

        scene.gameBoard?.AllowAllMoves();
        if (scene.gameBoard != null)
        {
            scene.gameBoard.CanExitPowerUpModeWithoutUsingIt = true;
        }

        scene.PowerUpModeUIFadingEffectEnabled = true;
        scene.HideIndicatorHand();
        scene.SetHandIndicatorStayingAfterTouch(false);
        GameScene.CanExit = true;
    }

    /// <summary>A stopped script's own things to give back (lifted sprites, a free power-up).</summary>
    protected virtual void OnAbandoned()
    {
    }

    // ---- steps the scripts share ----

    /// <summary>
    /// Opens the overlay between two end-of-frame waits and keeps it. Until it is open the board takes no move, so
    /// the first step finds the board as the level laid it out; then the moves are as before (all allowed) until
    /// the first step narrows them.
    /// </summary>
    protected IEnumerator OpenOverlay(Action? beforeOpening = null, Action? afterOpening = null)
    {
        var board = _scene?.gameBoard;
        board?.SetValidMove(new ValidMove(TutorialPopup.BLOCKER_CELL, TutorialPopup.BLOCKER_CELL, SwapDirection.Down, false), true);
        try
        {
            yield return new WaitForEndOfFrame();
            beforeOpening?.Invoke();
            yield return TutorialPopup.ShowM3TutorialScreenRoutine(p => _tutorialPopup = p);
            afterOpening?.Invoke();
            yield return new WaitForEndOfFrame();
        }
        finally
        {
            board?.AllowAllMoves();
        }
    }

    /// <summary>Closes the overlay this run opened.</summary>
    protected void CloseOverlay()
    {
        if (_tutorialPopup != null && !_tutorialPopup.IsDestroyed)
        {
            _tutorialPopup.Close();
        }
    }

    /// <summary>
    /// Puts the dialog step in the bubble; a step the dialogs do not hold logs the level's line (with the level
    /// number and the id, or the id alone, as its arguments) and answers false.
    /// </summary>
    protected bool SetupDialog(string? stepId, string missingLine, Action? onSpeechCompleted, DialogPosition position)
    {
        var step = FindDialogStep(stepId);
        if (step == null)
        {
            // The kinds' lines name the level and the id; a level's own line names only the id.
            var line = missingLine.Contains("{1}", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, missingLine, GetLevel(), stepId ?? string.Empty)
                : string.Format(CultureInfo.InvariantCulture, missingLine, stepId ?? string.Empty);
            Logger.LogError(line);
            return false;
        }

        _tutorialPopup?.SetupDialog(step, onSpeechCompleted, position);
        return true;
    }

    /// <summary>
    /// A move step: show, the dialog at the bottom without a callback, the level's highlights, the cells, the
    /// shown swap (ending when the player has made it), hide.
    /// </summary>
    protected IEnumerator MoveStep(string? stepId, string missingLine, Action<TutorialPopup>? highlights, TileIndex[] cells, int x, int y, SwapDirection direction)
    {
        var popup = _tutorialPopup;
        if (popup == null)
        {
            yield break;
        }

        popup.Show();
        SetupDialog(stepId, missingLine, null, DialogPosition.Bottom);
        highlights?.Invoke(popup);
        popup.HighlightTiles(cells.ToList());
        yield return popup.ShowSwap(x, y, direction);
        popup.Hide();
    }

    /// <summary>
    /// A text step: show, the dialog with a completion callback, the level's highlights, the wait for the speech,
    /// the tap to go on with every move blocked, the level's after-dialogue, hide. Without its dialog the step ends
    /// at once (logged), after its highlights and after-dialogue.
    /// </summary>
    protected IEnumerator TextStep(string? stepId, string missingLine, DialogPosition position, Action<TutorialPopup> explain, Action<TutorialPopup> afterDialogue, bool movementAlreadyBlocked = false)
    {
        var popup = _tutorialPopup;
        if (popup == null)
        {
            yield break;
        }

        popup.Show();
        var completed = false;
        var found = SetupDialog(stepId, missingLine, () => completed = true, position);
        explain(popup);
        if (found)
        {
            yield return WaitForSpeech(popup, () => completed);
            yield return movementAlreadyBlocked ? popup.WaitUntilTappingAfter(TAP_DELAY) : popup.BlockMovementAndWaitUntilTappingAfter(TAP_DELAY);
        }

        afterDialogue(popup);
        popup.Hide();
    }

    /// <summary>Waits for the speech's completion callback, or for the bubble to report its text written, or for the text's time at most.</summary>
    protected static IEnumerator WaitForSpeech(TutorialPopup popup, Func<bool> completed)
    {
        var text = popup._dialog?.NextSpeech ?? string.Empty;
        var limit = Time.TimeSinceStart + SPEECH_EXTRA_SECONDS + (SPEECH_SECONDS_PER_LETTER * System.Math.Max(text.Length, 40));
        while (!completed() && popup._dialog is { SpeechCompleted: false } && Time.TimeSinceStart < limit)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Selecting a power-up: show, the dialog, the scene's pointing hand on the power-up's marker, the spotlit
    /// button waited for, hide, the hand away, then <paramref name="onTapped"/>.
    /// </summary>
    protected IEnumerator PowerUpSelection(string? stepId, string missingLine, PowerUpType type, IndicatorHandObject.HandIndicatorType hand, Action onTapped)
    {
        var popup = _tutorialPopup;
        var scene = _scene;
        if (popup == null || scene == null)
        {
            yield break;
        }

        popup.Show();
        SetupDialog(stepId, missingLine, null, DialogPosition.Bottom);
        scene.SetHandIndicatorStayingAfterTouch(true);
        scene.ShowIndicatorHand(hand);
        yield return popup.HighlightPowerUpAndWaitForTap(type);
        popup.Hide();
        scene.HideIndicatorHand();
        scene.SetHandIndicatorStayingAfterTouch(false);
        onTapped();
    }

    /// <summary>Using a selected power-up: the scene's power-up input on again, the dialog, the level's cell, then back.</summary>
    protected IEnumerator PowerUpUsage(string? stepId, string missingLine, Func<TutorialPopup, IEnumerator> usePowerUp)
    {
        var popup = _tutorialPopup;
        var scene = _scene;
        if (popup == null || scene == null)
        {
            yield break;
        }

        popup.Show();
        popup.AllowSceneUpdateLogic = true;
        SetupDialog(stepId, missingLine, null, DialogPosition.Bottom);
        popup.HighlightNoUI(null, false);
        yield return usePowerUp(popup);
        if (scene.gameBoard != null)
        {
            scene.gameBoard.CanExitPowerUpModeWithoutUsingIt = true;
        }

        popup.AllowSceneUpdateLogic = false;
        popup.Hide();
    }

    // ---- dialog step ids ----

    /// <summary>
    /// Whether the id can name a dialog step: at least five characters, all digits (the dialog number and four
    /// digits of the step).
    /// </summary>
    public static bool IsDialogStepId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length < 5)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The dialog step an id names in the game data's dialogs; none for an id of another form or a step they do not hold.</summary>
    public static DialogStep? FindDialogStep(string? id)
    {
        if (!IsDialogStepId(id))
        {
            return null;
        }

        try
        {
            return Match3FlowHost.Current.Entities?.Dialogs?.FindDialogStepByIdWithOnlyNumbers(id!);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    protected static TileIndex[] Cells(params (int X, int Y)[] cells) => cells.Select(c => new TileIndex(c.X, c.Y)).ToArray();
}
