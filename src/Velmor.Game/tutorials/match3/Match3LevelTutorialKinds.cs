/*
 * Gives concrete levels ready-made script shapes: a swap, a swap followed by a text, a text alone,
 * and a power-up that is selected and then used. The last kind adds a free booster through
 * notifications and leaves the script to the level. The base class starts OnLevelStarted as a
 * coroutine, and the scripts here yield their steps one after the other. OpenOverlay has to come
 * first because it sets _tutorialPopup, without which the steps end at once.
 */
using System.Collections;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.ScriptedExplanation.Match3;

/// <summary>One shown swap with its text.</summary>
public abstract class Match3LevelSingleMovementTutorial : Match3LevelTutorial
{
    /// <summary>
    /// SetupDialog looks for {1} in this text to choose its arguments. With it, {0} is the level
    /// and {1} the step id; a text without {1} would get the id in {0}.
    /// </summary>
    public const string MISSING_MOVE_1 = "Match3 level {0} - Couldn't find move 1 dialogue step {1}";

    public string? Move1DialogueStepId { get; set; }

    /// <summary>The level's cells and its one shown swap.</summary>
    public abstract IEnumerator Highlight();

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return Explain();
        CloseOverlay();
    }

    public IEnumerator Explain()
    {
        var popup = _tutorialPopup;
        if (popup == null)
        {
            yield break;
        }

        popup.Show();
        // The result is ignored: a missing dialog is logged, and the step still shows its swap and
        // waits for it.
        SetupDialog(Move1DialogueStepId, MISSING_MOVE_1, null, DialogPosition.Bottom);
        yield return Highlight();
        popup.Hide();
    }

    /// <summary>The usual highlight: no spotlight, the cells, the swap.</summary>
    protected IEnumerator HighlightCellsAndSwap(TileIndex[] cells, int x, int y, SwapDirection direction)
    {
        // Explain has already returned when there is no overlay, so a Highlight that calls this
        // finds one.
        var popup = _tutorialPopup!;
        popup.HighlightNoUI(null, false);
        popup.HighlightTiles(cells.ToList());
        yield return popup.ShowSwap(x, y, direction);
    }
}

/// <summary>One shown swap, then a text while its result is on the board.</summary>
public abstract class Match3LevelSingleMovementThenTextTutorial : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level {0} - Couldn't find move 1 dialogue step {1}";
    public const string MISSING_POST_MOVE = "Match3 level {0} - Couldn't find post-move text dialogue step {1}";

    public string? Move1DialogueStepId { get; set; }

    public string? PostMoveTextDialogueStepId { get; set; }

    public abstract IEnumerator HighlightMove();

    public abstract void OnPostMoveTextShown();

    public virtual DialogPosition GetDialogPosition() => DialogPosition.Bottom;

    public virtual void AfterDialogue()
    {
    }

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainMove();
        // The swap can still be setting off matches when ExplainMove ends. Waiting for the board's
        // input lock to open keeps the text's highlights off a board that is still moving.
        yield return WaitForMatches();
        yield return ShowTextPostMove();
        CloseOverlay();
    }

    public IEnumerator ExplainMove()
    {
        var popup = _tutorialPopup;
        if (popup == null)
        {
            yield break;
        }

        popup.Show();
        SetupDialog(Move1DialogueStepId, MISSING_MOVE_1, null, DialogPosition.Bottom);
        yield return HighlightMove();
        popup.Hide();
    }

    /// <summary>
    /// OnPostMoveTextShown runs before the wait for the speech, AfterDialogue after the player's
    /// tap and just before the overlay hides. Both run even when the dialog is missing, so
    /// AfterDialogue can take down what the first put up.
    /// </summary>
    public IEnumerator ShowTextPostMove() =>
        TextStep(PostMoveTextDialogueStepId, MISSING_POST_MOVE, GetDialogPosition(), _ => OnPostMoveTextShown(), _ => AfterDialogue());
}

/// <summary>A text over highlighted board features.</summary>
public abstract class Match3LevelShowOnlyTextTutorial : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level {0} - Couldn't find move 1 dialogue step {1}";

    public string? Move1DialogueStepId { get; set; }

    /// <summary>The level's highlights (which may block movement).</summary>
    public abstract void Explain();

    public virtual DialogPosition GetDialogPosition() => DialogPosition.Bottom;

    public virtual void AfterDialogue()
    {
    }

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ShowText();
        CloseOverlay();
    }

    public IEnumerator ShowText() => TextStep(Move1DialogueStepId, MISSING_MOVE_1, GetDialogPosition(), _ => Explain(), _ => AfterDialogue());
}

/// <summary>Select a power-up, which is free for the level, then use it where shown.</summary>
public abstract class Match3LevelPowerUpTutorial : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level {0} - Couldn't find move 1 dialogue step {1}";
    public const string MISSING_MOVE_2 = "Match3 level {0} - Couldn't find move 2 dialogue step {1}";

    public string? Move1DialogueStepId { get; set; }

    /// <summary>
    /// Seconds the board stays in view, with the overlay hidden, between selecting the power-up and
    /// the text on using it.
    /// </summary>
    public float PostTap1BoardShowcaseDuration { get; set; }

    public string? Move2DialogueStepId { get; set; }

    /// <summary>The cell to use the power-up on; ends when it has been used there.</summary>
    public abstract IEnumerator UsePowerUp();

    public abstract PowerUpType GetPowerUpType();

    public abstract IndicatorHandObject.HandIndicatorType GetPowerUpHandIndicator();

    /// <summary>A tap off the board no longer leaves the power-up's mode.</summary>
    public virtual void OnPowerUpTapped()
    {
        if (_scene?.gameBoard != null)
        {
            // PowerUpUsage sets this back to true after the use, and EndWithFreeMoves does so for
            // a stopped script.
            _scene.gameBoard.CanExitPowerUpModeWithoutUsingIt = false;
        }
    }

    /// <summary>The power-up is free on this level; the O-meter stays in the level.</summary>
    public override void OnBoardLevelLoaded(int level, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Taken back at the end of OnLevelStarted, or in OnAbandoned when the script is stopped
        // first. A call to the base method here would switch the O-meter off.
        scene.SetFreePowerUp(GetPowerUpType(), true, true);
    }

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay(afterOpening: () =>
        {
            if (_scene != null)
            {
                _scene.PowerUpModeUIFadingEffectEnabled = false;
            }
        });
        yield return PowerUpSelection(Move1DialogueStepId, MISSING_MOVE_1, GetPowerUpType(), GetPowerUpHandIndicator(), OnPowerUpTapped);
        yield return new WaitForSeconds(PostTap1BoardShowcaseDuration);
        yield return PowerUpUsage(Move2DialogueStepId, MISSING_MOVE_2, _ => UsePowerUp());
        if (_scene != null)
        {
            _scene.SetFreePowerUp(GetPowerUpType(), false, true);
            _scene.PowerUpModeUIFadingEffectEnabled = true;
        }

        CloseOverlay();
    }

    /// <summary>
    /// EndWithFreeMoves calls this while _scene is still set, since Clear drops it afterwards. It
    /// also restores the fading itself, so only the power-up is left to take back.
    /// </summary>
    protected override void OnAbandoned() => _scene?.SetFreePowerUp(GetPowerUpType(), false, true);
}

/// <summary>The level starts with a free pre-level booster, selected on the entry screen.</summary>
public abstract class Match3LevelWithFreeBooster : Match3LevelTutorial
{
    public BoosterType FreeBooster { get; set; }

    public override void RegisterLevel()
    {
        base.RegisterLevel();
        // Joins the base's observer of the same event, which hides the O-meter bonus. Unregister
        // must name the same level and handler to remove it.
        NotificationCenter.For<EventOnMatch3EntryScreenReady>().AddObserverFor(GetLevel(), OnEntryScreenReady);
    }

    public override void Unregister()
    {
        base.Unregister();
        NotificationCenter.For<EventOnMatch3EntryScreenReady>().RemoveObserverFor(GetLevel(), OnEntryScreenReady);
    }

    public virtual void OnEntryScreenReady(int level, Match3EntryScreen screen) => screen?.SetFreeAndSelect(FreeBooster, true);

    public override void OnBoardLevelLoaded(int level, GameScene scene)
    {
        base.OnBoardLevelLoaded(level, scene);
        // The base call has already thrown on a null scene, so none is checked for here.
        scene.SetFreeBooster(FreeBooster, true);
    }
}
