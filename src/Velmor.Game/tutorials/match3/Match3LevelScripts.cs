/*
 * Scripts the guided play of particular match-3 levels, with one class per level number returned
 * by GetLevel. The longer scripts run as a coroutine in OnLevelStarted, which opens the overlay,
 * yields one explaining step after another and closes the overlay last, with WaitForMatches
 * between moves that build on each other. The shorter ones supply only a piece such as Highlight,
 * Explain or UsePowerUp and leave the sequence to their base class. Steps reach the board through
 * _scene and the overlay through _tutorialPopup. What a script changes outside the popup, such as
 * lifted sprites or a free power-up, it must also undo in OnAbandoned. Cells are (column, row)
 * with rows counted downwards, so they hold only for the level layout they were written for.
 */
using System.Collections;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.Engine;
using Velmor.Lives;
using Velmor.Match3;
using Velmor.UI;
using HandType = Velmor.UI.IndicatorHandObject.HandIndicatorType;

namespace Velmor.ScriptedExplanation.Match3;

// The scripted tutorials of the levels that have one. The cells and swaps name cells of each level's own file;
// the texts and durations come from the level's object in the tutorial file.

/// <summary>The first two moves, then the goals.</summary>
public class Match3Level1 : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level 1 - Couldn't find move 1 dialogue step {0}";
    public const string MISSING_MOVE_2 = "Match3 level 1 - Couldn't find move 2 dialogue step {0}";

    public string? Move1DialogueStepId { get; set; }

    public string? Move2DialogueStepId { get; set; }

    public override int GetLevel() => 1;

    /// <summary>
    /// The second move's cells describe the board as the first match leaves it, so WaitForMatches
    /// has to finish before they are lit.
    /// </summary>
    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay(beforeOpening: () =>
        {
            GameScene.CanExit = false;
            // The script also runs where there is no lives manager; the refill is then skipped.
            if (LivesManager.Exists)
            {
                LivesManager.Instance?.GainAllLives();
            }
        });
        yield return ExplainFirstMove();
        yield return WaitForMatches();
        yield return ExplainSecondMove();
        CloseOverlay();
    }

    /// <summary>
    /// Swapping (3, 0) down puts its piece on (3, 1), between (2, 1) and (4, 1), which makes a row
    /// of three. The lit cells are the piece to move and the row it completes.
    /// </summary>
    public IEnumerator ExplainFirstMove() =>
        MoveStep(Move1DialogueStepId, MISSING_MOVE_1, null, Cells((3, 0), (2, 1), (3, 1), (4, 1)), 3, 0, SwapDirection.Down);

    /// <summary>
    /// The piece at (1, 2) goes right to (2, 2) and lines up with (3, 2) and (4, 2). The three
    /// cells of row 3 are lit as well, and the goals are highlighted along with the board.
    /// </summary>
    public IEnumerator ExplainSecondMove() =>
        MoveStep(Move2DialogueStepId, MISSING_MOVE_2, p => p.HighlightGoals(), Cells((1, 2), (2, 2), (3, 2), (4, 2), (2, 3), (3, 3), (4, 3)), 1, 2, SwapDirection.Right);
}

/// <summary>Four guided moves; each shown swap stays allowed in the later steps.</summary>
public class Match3Level2 : Match3LevelTutorial
{
    public string? Move1DialogueStepId { get; set; }

    public string? Move2DialogueStepId { get; set; }

    public string? Move3DialogueStepId { get; set; }

    public string? Move4DialogueStepId { get; set; }

    public override int GetLevel() => 2;

    /// <summary>
    /// Each wait lets the board settle before the next step names cells on it. Nothing is awaited
    /// after the fourth move because no later step reads the board.
    /// </summary>
    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainFirstMove();
        yield return WaitForMatches();
        yield return ExplainSecondMove();
        yield return WaitForMatches();
        yield return ExplainThirdMove();
        yield return WaitForMatches();
        yield return ExplainFourthMove();
        CloseOverlay();
    }

    /// <summary>
    /// The piece at (1, 1) drops to (1, 2) and completes columns 0 to 3 of row 2, a line of four.
    /// </summary>
    public IEnumerator ExplainFirstMove() =>
        MoveStep(Move1DialogueStepId, Missing(1), null, Cells((1, 1), (0, 2), (1, 2), (2, 2), (3, 2)), 1, 1, SwapDirection.Down);

    /// <summary>
    /// Starts from (1, 2), the cell the first move swapped into, and drops to (1, 3) above (1, 4)
    /// and (1, 5) for a column of three.
    /// </summary>
    public IEnumerator ExplainSecondMove() =>
        MoveStep(Move2DialogueStepId, Missing(2), null, Cells((1, 2), (1, 3), (1, 4), (1, 5)), 1, 2, SwapDirection.Down);

    /// <summary>
    /// Moving (9, 2) left to (8, 2) completes two lines at once: columns 6 to 8 of row 2, and rows
    /// 1 to 3 of column 8.
    /// </summary>
    public IEnumerator ExplainThirdMove() =>
        MoveStep(Move3DialogueStepId, Missing(3), null, Cells((8, 1), (6, 2), (7, 2), (8, 2), (9, 2), (8, 3)), 9, 2, SwapDirection.Left);

    /// <summary>
    /// Starts from (8, 3), part of the third move's shape, and drops to (8, 4) between (7, 4) and
    /// (9, 4).
    /// </summary>
    public IEnumerator ExplainFourthMove() =>
        MoveStep(Move4DialogueStepId, Missing(4), null, Cells((8, 3), (7, 4), (8, 4), (9, 4)), 8, 3, SwapDirection.Down);

    /// <summary>
    /// Only the move number is filled in here; the {0} stays in the text as a placeholder for later
    /// formatting. Missing(3) gives "Match3 level 2 - Couldn't find move 3 dialogue step {0}".
    /// </summary>
    private static string Missing(int move) => "Match3 level 2 - Couldn't find move " + move + " dialogue step {0}";
}

/// <summary>Collectables and the points where they leave the board.</summary>
public class Match3Level3 : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level 3 - Couldn't find move 1 dialogue step {0}";

    /// <summary>
    /// The sprites this script highlighted itself rather than through the popup. The popup's own
    /// unhighlighting does not go through this list, so DropPickUpPoints must put them back.
    /// </summary>
    private readonly List<HighlightableSprite> _pickUpPoints = new();

    public string? Move1DialogueStepId { get; set; }

    public override int GetLevel() => 3;

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainCollectables();
        CloseOverlay();
    }

    /// <summary>
    /// Runs in two halves: the collectables with a text until the player taps, then the pick-up
    /// points with a guided swap. Without a popup or a board it ends at once, and OnLevelStarted
    /// goes on to close the overlay.
    /// </summary>
    public IEnumerator ExplainCollectables()
    {
        var popup = _tutorialPopup;
        var board = _scene?.gameBoard;
        if (popup == null || board == null)
        {
            yield break;
        }

        popup.Show();
        SetupDialog(Move1DialogueStepId, MISSING_MOVE_1, null, DialogPosition.Bottom);
        // The filter must accept null entries, hence its check. Each object it keeps must also
        // carry a Tile, because the index is built from that component.
        popup.HighlightTiles(board.GetTilesFilteringBy(t => t != null && t.GetComponent<Collectable>() != null).Select(t => new TileIndex(t!.GetComponent<Tile>()!)).ToList());

        // The tap is taken from 0.1 s on, whether or not the text is written.
        yield return popup.BlockMovementAndWaitUntilTappingAfter(TAP_DELAY);

        popup.Hide();
        LiftPickUpPoints(board);
        popup.Show();
        // Clears the collectables of the first half, which would otherwise stay lit beside the
        // cells of the swap.
        popup.UnhighlightTiles();
        popup.HighlightTiles(Cells((4, 8), (4, 7), (4, 6), (5, 7)).ToList());
        // The piece at (5, 7) goes left to (4, 7), between (4, 6) and (4, 8), for a column of
        // three.
        yield return popup.ShowSwap(5, 7, SwapDirection.Left);
        DropPickUpPoints();
        popup.Hide();
    }

    /// <summary>
    /// A script stopped halfway never reaches its own drop, so the sprites are put back here. After
    /// a finished run the list is empty and this does nothing.
    /// </summary>
    protected override void OnAbandoned() => DropPickUpPoints();

    private void LiftPickUpPoints(GameBoard board)
    {
        // Puts back whatever an earlier call lifted, so the list never holds the same sprite
        // twice.
        DropPickUpPoints();
        var pool = board.tilePool?.pickUpPointsPool;
        if (pool == null)
        {
            return;
        }

        // Passing true includes inactive children, so points that are hidden at this moment are
        // lifted too.
        foreach (var sprite in pool.GetComponentsInChildren<HighlightableSprite>(true))
        {
            sprite.Highlight();
            // The animator sits on the sprite's object or above it, and runs only while the point
            // is lifted; DropPickUpPoints disables it again.
            var animator = sprite.GameObject.GetComponentInParent<Animator>();
            if (animator != null)
            {
                animator.Enabled = true;
            }

            _pickUpPoints.Add(sprite);
        }
    }

    private void DropPickUpPoints()
    {
        foreach (var sprite in _pickUpPoints)
        {
            // The board can go while the points are lifted. A destroyed sprite is passed over here
            // and leaves the list with the rest.
            if (sprite.IsDestroyed)
            {
                continue;
            }

            sprite.Unhighlight();
            var animator = sprite.GameObject.GetComponentInParent<Animator>();
            if (animator != null)
            {
                animator.Enabled = false;
            }
        }

        _pickUpPoints.Clear();
    }
}

/// <summary>The moves counter, a match of five and the colour bomb it makes.</summary>
public class Match3Level4 : Match3LevelTutorial
{
    public const string MISSING_TAP_1 = "Match3 level 4 - Couldn't find tap 1 dialogue step {0}";
    public const string MISSING_MOVE_1 = "Match3 level 4 - Couldn't find move 1 dialogue step {0}";
    public const string MISSING_MOVE_2 = "Match3 level 4 - Couldn't find move 2 dialogue step {0}";

    public string? Tap1DialogueStepId { get; set; }

    public string? Move1DialogueStepId { get; set; }

    public string? Move2DialogueStepId { get; set; }

    /// <summary>
    /// Seconds the board is left in view between the moves counter and the match of five. Moves
    /// stay blocked meanwhile, as ExplainMoves leaves them.
    /// </summary>
    public float PostTap1BoardShowcaseDuration { get; set; }

    public override int GetLevel() => 4;

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainMoves();
        yield return new WaitForSeconds(PostTap1BoardShowcaseDuration);
        yield return ExplainMatch5();
        yield return WaitForMatches();
        yield return ExplainColorBomb();
        CloseOverlay();
    }

    /// <summary>The moves counter; every move is blocked from here until the match of five is shown.</summary>
    public IEnumerator ExplainMoves() =>
        TextStep(Tap1DialogueStepId, MISSING_TAP_1, DialogPosition.Bottom, p =>
        {
            p.HighlightMovesUI();
            // The block is set in this callback, which is why movementAlreadyBlocked is passed as
            // true. The empty callback after it lifts nothing.
            p.BlockAllMovement();
        }, _ => { }, movementAlreadyBlocked: true);

    /// <summary>
    /// The piece at (4, 3) drops to (4, 4) and fills the gap in row 4, giving five in a line from
    /// column 2 to column 6.
    /// </summary>
    public IEnumerator ExplainMatch5() =>
        MoveStep(Move1DialogueStepId, MISSING_MOVE_1, p => p.HighlightNoUI(null, false), Cells((4, 3), (2, 4), (3, 4), (4, 4), (5, 4), (6, 4)), 4, 3, SwapDirection.Down);

    /// <summary>
    /// Expects the colour bomb on (4, 4), where the match of five was completed, so it must come
    /// after WaitForMatches. The bomb is swapped with (4, 5) below it.
    /// </summary>
    public IEnumerator ExplainColorBomb() =>
        MoveStep(Move2DialogueStepId, MISSING_MOVE_2, null, Cells((4, 4), (4, 5)), 4, 4, SwapDirection.Down);
}

/// <summary>
/// One guided swap of (4, 3) with (4, 4) below it. Only the two swapped cells are lit, not a whole
/// line, and the base class runs the step.
/// </summary>
public class Match3Level5 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 5;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((4, 3), (4, 4)), 4, 3, SwapDirection.Down);
}

/// <summary>The one-tile power-up, then the match-3 store button.</summary>
public class Match3Level6 : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level {0} - Couldn't find move 1 dialogue step {1}";
    public const string MISSING_MOVE_2 = "Match3 level {0} - Couldn't find move 2 dialogue step {1}";
    public const string MISSING_MOVE_3 = "Match3 level {0} - Couldn't find move 3 dialogue step {1}";
    public const float STORE_STEP_DELAY = 1f;

    public string? Move1DialogueStepId { get; set; }

    public float PostTap1BoardShowcaseDuration { get; set; }

    public string? Move2DialogueStepId { get; set; }

    public string? Move3DialogueStepId { get; set; }

    public override int GetLevel() => 6;

    /// <summary>The one-tile power-up is free on this level; the O-meter stays in the level.</summary>
    public override void OnBoardLevelLoaded(int level, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetFreePowerUp(PowerUpType.OneTile, true, true);
    }

    /// <summary>
    /// Given to PowerUpSelection as its tap callback. The next step asks for a tap on a tile in
    /// power-up mode, so the player must not leave that mode without using the power-up.
    /// </summary>
    public void OnPowerUpTapped()
    {
        if (_scene?.gameBoard != null)
        {
            _scene.gameBoard.CanExitPowerUpModeWithoutUsingIt = false;
        }
    }

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay(afterOpening: FadingOff);
        yield return ExplainPowerUpSelection();
        yield return new WaitForSeconds(PostTap1BoardShowcaseDuration);
        yield return ExplainPowerUpUsage();
        // Ends the free use granted in OnBoardLevelLoaded, now that the guided use is over.
        _scene?.SetFreePowerUp(PowerUpType.OneTile, false, true);
        // The loop below notices only a fall that has already begun, so this pause gives the
        // power-up's effect time to start one.
        yield return new WaitForSeconds(STORE_STEP_DELAY);
        // The scene and board are read again on each frame, so the wait also ends if either of
        // them goes.
        while (_scene?.gameBoard is { } board && board.ArePiecesFalling())
        {
            yield return null;
        }

        yield return ExplainStoreButton();
        if (_scene != null)
        {
            _scene.PowerUpModeUIFadingEffectEnabled = true;
        }

        CloseOverlay();
    }

    /// <summary>
    /// Keeps the fading effect off during the guided steps; OnLevelStarted turns it on again just
    /// before it closes the overlay.
    /// </summary>
    private void FadingOff()
    {
        if (_scene != null)
        {
            _scene.PowerUpModeUIFadingEffectEnabled = false;
        }
    }

    public IEnumerator ExplainPowerUpSelection() =>
        PowerUpSelection(Move1DialogueStepId, MISSING_MOVE_1, PowerUpType.OneTile, HandType.PowerUpShovel, OnPowerUpTapped);

    public IEnumerator ExplainPowerUpUsage() => PowerUpUsage(Move2DialogueStepId, MISSING_MOVE_2, UsePowerUp);

    public IEnumerator ExplainStoreButton()
    {
        var popup = _tutorialPopup;
        var scene = _scene;
        if (popup == null || scene == null)
        {
            yield break;
        }

        popup.Show();
        SetupDialog(Move3DialogueStepId, MISSING_MOVE_3, null, DialogPosition.Bottom);
        // The setting belongs to the scene and would outlast this step, so it is turned off again
        // once the store button has been tapped and the hand hidden.
        scene.SetHandIndicatorStayingAfterTouch(true);
        scene.ShowIndicatorHand(HandType.M3StoreButton);
        yield return popup.HighlightM3StoreButtonAndWaitForTap();
        popup.Hide();
        scene.HideIndicatorHand();
        scene.SetHandIndicatorStayingAfterTouch(false);
    }

    /// <summary>
    /// Withdraws the free power-up when the script stops before reaching its own call, so it does
    /// not stay free for the rest of the level.
    /// </summary>
    protected override void OnAbandoned() => _scene?.SetFreePowerUp(PowerUpType.OneTile, false, true);

    private static IEnumerator UsePowerUp(TutorialPopup popup)
    {
        popup.HighlightTiles([new TileIndex(4, 4)]);
        yield return popup.ShowTap(4, 4);
    }
}

/// <summary>Jelly cells.</summary>
public class Match3Level7 : Match3LevelShowOnlyTextTutorial
{
    public override int GetLevel() => 7;

    public override void Explain()
    {
        var board = _scene?.gameBoard;
        var popup = _tutorialPopup;
        if (board == null || popup == null)
        {
            return;
        }

        // The jelly cells are collected once, as the text appears. Blocking movement afterwards
        // keeps the board from shifting under the highlight.
        popup.HighlightTiles(board.GetTilesFilteringBy(t => board.IsElementInTileOfType(t, ElementType.Jelly)).Select(t => new TileIndex(t!.GetComponent<Tile>()!)).ToList());
        popup.BlockAllMovement();
    }
}

/// <summary>A free pre-level booster.</summary>
public class Match3Level8 : Match3LevelWithFreeBooster
{
    public override int GetLevel() => 8;

    /// <summary>
    /// There is nothing to show during the level itself. An iterator that breaks at once gives the
    /// caller a coroutine that ends immediately, where null would give it nothing to run.
    /// </summary>
    public override IEnumerator OnLevelStarted()
    {
        yield break;
    }
}

/// <summary>The cross power-up.</summary>
public class Match3Level10 : Match3LevelPowerUpTutorial
{
    public override int GetLevel() => 10;

    public override PowerUpType GetPowerUpType() => PowerUpType.Cross;

    /// <summary>
    /// The hand is named after a tool and not after the power-up type: the rake goes with Cross, as
    /// the shovel goes with OneTile on level 6.
    /// </summary>
    public override HandType GetPowerUpHandIndicator() => HandType.PowerUpRake;

    /// <summary>
    /// Uses the popup without a null check, so it may run only while the overlay is open. The lit
    /// cell and the tapped cell must stay the same.
    /// </summary>
    public override IEnumerator UsePowerUp()
    {
        var popup = _tutorialPopup!;
        popup.HighlightTiles([new TileIndex(5, 4)]);
        yield return popup.ShowTap(5, 4);
    }
}

/// <summary>
/// Gives a free booster like level 8, with no guided step during the level.
/// </summary>
public class Match3Level12 : Match3LevelWithFreeBooster
{
    public override int GetLevel() => 12;

    public override IEnumerator OnLevelStarted()
    {
        yield break;
    }
}

/// <summary>The swap power-up.</summary>
public class Match3Level14 : Match3LevelPowerUpTutorial
{
    public override int GetLevel() => 14;

    public override PowerUpType GetPowerUpType() => PowerUpType.Swap;

    public override HandType GetPowerUpHandIndicator() => HandType.PowerUpSwap;

    public override IEnumerator UsePowerUp()
    {
        var popup = _tutorialPopup!;
        // Lights both ends of the swap, (5, 0) and (5, 1) below it. The swap is shown with
        // ShowSwapUsingPowerUp because the power-up makes it, not an ordinary move.
        popup.HighlightTiles([new TileIndex(5, 0), new TileIndex(5, 1)]);
        yield return popup.ShowSwapUsingPowerUp(5, 0, SwapDirection.Down);
    }
}

/// <summary>
/// Another free booster level whose script has no steps of its own.
/// </summary>
public class Match3Level16 : Match3LevelWithFreeBooster
{
    public override int GetLevel() => 16;

    public override IEnumerator OnLevelStarted()
    {
        yield break;
    }
}

/// <summary>Ice.</summary>
public class Match3Level19 : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level 19 - Couldn't find move 1 dialogue step {0}";

    public string? Move1DialogueStepId { get; set; }

    public override int GetLevel() => 19;

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainIce();
        CloseOverlay();
    }

    /// <summary>
    /// The piece at (3, 4) goes right to (4, 4), on top of (4, 5) and (4, 6), for a column of
    /// three.
    /// </summary>
    public IEnumerator ExplainIce() =>
        MoveStep(Move1DialogueStepId, MISSING_MOVE_1, p => p.HighlightNoUI(null, false), Cells((3, 4), (4, 4), (4, 5), (4, 6)), 3, 4, SwapDirection.Right);
}

/// <summary>Sand.</summary>
public class Match3Level25 : Match3LevelTutorial
{
    public const string MISSING_MOVE_1 = "Match3 level 25 - Couldn't find move 1 dialogue step {0}";

    public string? Move1DialogueStepId { get; set; }

    public override int GetLevel() => 25;

    public override IEnumerator OnLevelStarted()
    {
        yield return OpenOverlay();
        yield return ExplainSand();
        CloseOverlay();
    }

    /// <summary>
    /// The piece at (5, 1) drops to (5, 2), between (4, 2) and (6, 2), for a row of three.
    /// </summary>
    public IEnumerator ExplainSand() =>
        MoveStep(Move1DialogueStepId, MISSING_MOVE_1, p => p.HighlightNoUI(null, false), Cells((5, 1), (4, 2), (5, 2), (6, 2)), 5, 1, SwapDirection.Down);
}

/// <summary>
/// One guided swap: (5, 3) drops to (5, 4), between (4, 4) and (6, 4).
/// </summary>
public class Match3Level37 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 37;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((4, 4), (5, 3), (5, 4), (6, 4)), 5, 3, SwapDirection.Down);
}

/// <summary>
/// One guided swap: (6, 3) goes left to (5, 3), between (5, 2) and (5, 4).
/// </summary>
public class Match3Level73 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 73;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((5, 2), (5, 3), (5, 4), (6, 3)), 6, 3, SwapDirection.Left);
}

/// <summary>
/// One guided swap: (2, 3) goes left to (1, 3), below (1, 1) and (1, 2).
/// </summary>
public class Match3Level120 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 120;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((1, 1), (1, 2), (1, 3), (2, 3)), 2, 3, SwapDirection.Left);
}

/// <summary>Portals; the player may move while the text is written.</summary>
public class Match3Level189 : Match3LevelShowOnlyTextTutorial
{
    private readonly List<IHighlightable> _lifted = new();

    public override int GetLevel() => 189;

    /// <summary>The portal parts lifted while the text shows.</summary>
    public IReadOnlyList<IHighlightable> Lifted => _lifted;

    public override DialogPosition GetDialogPosition() => DialogPosition.Center;

    public override void Explain()
    {
        _lifted.Clear();
        // With no scene, board or portals the loop runs over an empty list and only the text
        // shows.
        foreach (var portal in _scene?.gameBoard?.Portals ?? [])
        {
            // Takes just the first highlightable part of each portal, inactive ones included; a
            // portal without one is skipped.
            var part = portal == null ? null : portal.GetComponentsInChildren<IHighlightable>(true).FirstOrDefault();
            if (part != null)
            {
                part.Highlight();
                _lifted.Add(part);
            }
        }
    }

    /// <summary>
    /// Emptying the list makes a second call harmless, which lets OnAbandoned reuse this method
    /// whether or not the dialogue had ended.
    /// </summary>
    public override void AfterDialogue()
    {
        foreach (var part in _lifted)
        {
            part.Unhighlight();
        }

        _lifted.Clear();
    }

    protected override void OnAbandoned() => AfterDialogue();
}

/// <summary>
/// One guided swap: (6, 3) drops to (6, 4), next to (4, 4) and (5, 4).
/// </summary>
public class Match3Level288 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 288;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((4, 4), (5, 4), (6, 3), (6, 4)), 6, 3, SwapDirection.Down);
}

/// <summary>One shown move, then a text on its result.</summary>
public class Match3Level402 : Match3LevelSingleMovementThenTextTutorial
{
    public override int GetLevel() => 402;

    public override IEnumerator HighlightMove()
    {
        var popup = _tutorialPopup!;
        popup.HighlightNoUI(null, false);
        popup.HighlightTiles(Cells((2, 0), (3, 0), (4, 0), (3, 1), (4, 1)).ToList());
        // Here the piece coming up completes the line: swapping (3, 0) down lifts the one at (3,
        // 1) into row 0, between (2, 0) and (4, 0).
        yield return popup.ShowSwap(3, 0, SwapDirection.Down);
    }

    public override void OnPostMoveTextShown()
    {
        var popup = _tutorialPopup;
        if (popup == null)
        {
            return;
        }

        popup.HighlightNoUI(null, false);
        // Narrows the highlight to (4, 1), one of the cells lit during the move, while the text
        // about the result is read.
        popup.HighlightTiles([new TileIndex(4, 1)]);
        popup.BlockAllMovement();
    }
}

/// <summary>
/// One guided swap of (5, 3) with (5, 4) below it; as on level 5, only the swapped pair is lit.
/// </summary>
public class Match3Level522 : Match3LevelSingleMovementTutorial
{
    public override int GetLevel() => 522;

    public override IEnumerator Highlight() => HighlightCellsAndSwap(Cells((5, 3), (5, 4)), 5, 3, SwapDirection.Down);
}

/// <summary>Stone heads.</summary>
public class Match3Level650 : Match3LevelShowOnlyTextTutorial
{
    public override int GetLevel() => 650;

    /// <summary>Whether the object is a piece that belongs to a stone head.</summary>
    public static bool IsStoneHeadTile(GameObject? tile) =>
        tile != null && !tile.IsDestroyed && tile.GetComponent<Tile>() is { ParentBigTile: StoneHeadBigTile };

    public override void Explain()
    {
        var board = _scene?.gameBoard;
        var popup = _tutorialPopup;
        if (board == null || popup == null)
        {
            return;
        }

        // Lights each tile whose parent is a stone head, so a head covering several tiles is lit
        // as a whole.
        popup.HighlightTiles(board.GetTilesFilteringBy(IsStoneHeadTile).Select(t => new TileIndex(t!.GetComponent<Tile>()!)).ToList());
        popup.BlockAllMovement();
    }
}
