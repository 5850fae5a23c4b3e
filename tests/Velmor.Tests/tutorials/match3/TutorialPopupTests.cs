/*
 * Drives the tutorial overlay through simulated mouse input, coroutines and direct board calls on
 * a small fixed board. A test starts by opening the overlay on a level with 20 moves, then
 * restricts or shows moves, acts as the player and reads the result from the board and the popup.
 * The shared state is the board's list of valid moves: blocking, shown swaps and tap records write
 * to it, and the board consults it before a press selects or a pair swaps. Move cost is the usual
 * evidence that a swap went through, 20 falling to 19.
 */
using System.Collections;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>The match-3 tutorial overlay: what its move list lets through the board's own input, its waits and its closing.</summary>
public sealed class TutorialPopupTests : IDisposable
{
    // Swapping (3, 0) down lines up the three reds of row 1; no line stands at the start.
    internal static readonly string[] Rows =
    [
        "G B O R B G",
        "B O R G R O",
        "O G B O G B",
        "B R G B O R",
    ];

    /// <summary>
    /// xunit builds a new instance of the class for a test case, so the scene, its move list and
    /// its counter start fresh and no case sees another's moves.
    /// </summary>
    private readonly TutorialSceneFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The level must be running before the overlay is asked for. The popup comes back open but
    /// still invisible, so a test that needs it seen calls Show itself.
    /// </summary>
    private TutorialPopup Open()
    {
        world.Start(Rows);
        return world.OpenOverlay();
    }

    // press, drag onto, whether the press selects, whether the swap is made
    [Theory]
    [InlineData(3, 0, 3, 1, true, true)]
    [InlineData(3, 1, 3, 0, true, true)]
    [InlineData(3, 0, 4, 0, true, false)]
    [InlineData(3, 0, 2, 0, true, false)]
    [InlineData(0, 0, 0, 1, false, false)]
    [InlineData(2, 1, 3, 1, false, false)]
    public void AShownSwapIsTheOnlyMoveAndWorksBothWays(int px, int py, int tx, int ty, bool selects, bool swaps)
    {
        // The shown pair is (3, 0) and (3, 1). The cases start from either end of it, leave it
        // sideways, or enter it from outside: pressing (2, 1) fails although (3, 1), its target,
        // belongs to the pair.
        var popup = Open();
        // Taken before the press, so the later check compares the very piece and not whatever the
        // cell holds by then.
        var pressed = world.Board.GetTile(px, py);
        // The blocker goes in first and the swap after it; the shown pair is then the exception to
        // a board that is otherwise closed.
        popup.BlockAllMovement();
        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Down);

        var selected = world.Press(px, py);
        Assert.Equal(selects, selected != null);
        world.DragTo(tx, ty);
        if (selects && !swaps)
        {
            // A refused pair keeps the piece selected and costs nothing.
            Assert.Same(pressed, world.Board.SelectedTile);
        }

        world.Release();
        world.Engine.RunFor(0.5);
        // A made swap costs one of the 20 moves. A press or drag that was refused must leave the
        // counter untouched.
        Assert.Equal(swaps ? 19 : 20, world.Board.currentLimit);
        Assert.DoesNotContain("gameplay_Error", world.Fx.Sounds);
    }

    [Fact]
    public void TwoShownSwapsWithoutABlockerInBetweenAreBothAllowed()
    {
        // Asks the helper directly instead of moving pieces, so both permissions can be checked on
        // one unchanged board.
        var popup = Open();
        var helper = world.Board.TilesSwapHelper;
        popup.BlockAllMovement();
        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Down);
        popup.ShowSwapWithoutWaiting(0, 2, SwapDirection.Right);

        Assert.False(helper.IsABlockedSwap(world.Board.GetTile(3, 0), world.Board.GetTile(3, 1)));
        // Passed in reverse: the swap was shown from (0, 2) to the right, and its mirror from (1,
        // 2) must be accepted too.
        Assert.False(helper.IsABlockedSwap(world.Board.GetTile(1, 2), world.Board.GetTile(0, 2)));
        // Belonging to a shown swap is not enough for a cell. (0, 2) may go right to (1, 2), but
        // the pair with (0, 3) below it matches no record.
        Assert.True(helper.IsABlockedSwap(world.Board.GetTile(0, 2), world.Board.GetTile(0, 3)));
        Assert.True(helper.IsABlockedStartingMove(world.Board.GetTile(5, 3)));
    }

    [Fact]
    public void AfterABlockerNoPressSelectsUntilASwapIsShownOrTheOverlayCloses()
    {
        var popup = Open();
        popup.BlockAllMovement();
        // Tries the 4 rows of 6 cells, 24 in total, so that no single cell can slip through the
        // blocker.
        for (var y = 0; y < Rows.Length; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                Assert.False(world.Board.TrySelect(x, y), $"({x}, {y}) was selected behind the blocker");
            }
        }

        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Down);
        // The press is on the far cell of the shown pair, which counts as a start as much as (3,
        // 0) does.
        Assert.True(world.Board.TrySelect(3, 1));
        // Drops the selection just made, so the closing part of the test begins with nothing
        // selected.
        world.Board.ClearSelection();

        popup.BlockAllMovement();
        popup.Close();
        Assert.Empty(world.Board.TilesSwapHelper.ValidMoves);
        // (0, 0) was refused in the loop above; that it selects now shows that closing emptied the
        // list.
        Assert.True(world.Board.TrySelect(0, 0));
    }

    [Fact]
    public void HideKeepsTheMoveListWhileNothingIsVisible()
    {
        var popup = Open();
        popup.Show();
        popup.BlockAllMovement();
        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Down);
        popup.Hide();
        world.Engine.RunFor(0.3);

        Assert.Equal(0f, popup.CanvasGroup.Alpha);
        // Invisible is not the same as closed: the refusal of (0, 0) proves that the restriction
        // outlives Hide, and the swap that follows proves that the permission does too.
        Assert.Null(world.Press(0, 0));
        world.Release();
        world.Swap(3, 1, 3, 0);
        world.Engine.RunFor(0.5);
        Assert.Equal(19, world.Board.currentLimit);
    }

    [Fact]
    public void TheOverlayShowsNothingUntilItsFirstShowAndTakesTheInputMeanwhile()
    {
        var popup = Open();
        world.Engine.RunFor(0.3);
        Assert.Equal(0f, popup.CanvasGroup.Alpha);
        // Even at alpha 0 the popup is the current menu, which is how it can hold the input before
        // anything is drawn.
        Assert.Same(popup, Match3UIManager.Instance!.GetCurrentMenu());
        Assert.True(popup.BlocksSceneUpdateLogic);
        Assert.NotNull(world.Scene.hud);
        Assert.True(world.Scene.hud!.GameObject.ActiveInHierarchy, "the display must stay up under the overlay");

        // The scene's routing is off, yet a swap goes through: the overlay feeds the board.
        world.Swap(3, 0, 3, 1);
        world.Engine.RunFor(0.5);
        Assert.Equal(19, world.Board.currentLimit);

        popup.Show();
        world.Engine.RunFor(0.6);
        Assert.Equal(1f, popup.CanvasGroup.Alpha, 3);
    }

    [Fact]
    public void HighlightingCellsLiftsThemAndAnEmptyListOnlyDropsThePreviousOnes()
    {
        var popup = Open();
        popup.HighlightTiles([new TileIndex(3, 0), new TileIndex(3, 1)]);
        Assert.True(IsLifted(3, 0) && IsLifted(3, 1));
        Assert.False(IsLifted(0, 0));

        // An empty list replaces the earlier selection instead of adding to it, so it serves as
        // the way to clear the highlight.
        popup.HighlightTiles([]);
        Assert.False(IsLifted(3, 0) || IsLifted(3, 1));
        Assert.Empty(popup.HighlightedTiles);

        // A cell off the board is left out, not an error.
        popup.HighlightTiles([new TileIndex(40, 2), new TileIndex(1, 1)]);
        // The board has columns 0 to 5, so column 40 is skipped and the valid cell after it in the
        // same list is still lifted.
        Assert.True(IsLifted(1, 1));
    }

    [Fact]
    public void TheSwapHandStandsOnTheShownCellTurnedForItsDirection()
    {
        var popup = Open();
        popup.Show();
        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Right);
        var hand = popup._swappingGesture!;
        Assert.True(hand._hand!.ActiveSelf);
        Assert.Equal(world.Board.GetInitTilePosition(3, 0), hand.Transform.Position);
        // Right corresponds to a quarter turn, 90 degrees, about the cell the hand stands on.
        Assert.Equal(90f, hand.Transform.LocalRotation);

        popup.Hide();
        Assert.False(hand._hand.ActiveSelf);
    }

    [Fact]
    public void ATapRecordLetsTheOneTilePowerUpWorkOnlyOnItsCell()
    {
        var popup = Open();
        var board = world.Board;
        popup.BlockAllMovement();
        // Written straight to the board, without the popup: a tap record holds one cell and is not
        // bidirectional, so it describes no partner to swap with.
        board.SetValidMove(new ValidMove(2, 2, SwapDirection.OnlyTap, false), false);

        Assert.False(board.UsePowerUpOnCell(0, 0, PowerUpType.OneTile));
        // (2, 1) touches the permitted cell (2, 2), so this rules out a match by neighbourhood.
        Assert.False(board.UsePowerUpOnCell(2, 1, PowerUpType.OneTile));
        Assert.False(board.TrySwapSelectedWith(2, 3), "a tap record names no swap");

        // A press off the board keeps the power-up mode while the list restricts moves.
        world.Scene.powerUpMode = true;
        Assert.False(board.PowerUpTouchDown(board.GetInitTilePosition(-3, -3), PowerUpType.OneTile));
        Assert.True(world.Scene.powerUpMode);

        // The accepted use comes last because it locks the board's input, after which the refusals
        // above would prove nothing about the list.
        Assert.True(board.UsePowerUpOnCell(2, 2, PowerUpType.OneTile));
        Assert.True(board.inputLocked);
    }

    [Fact]
    public void AShownSwapWaitsUntilThePlayerHasMadeItThenTheBoardCascades()
    {
        var popup = Open();
        var done = false;
        world.Scene.StartCoroutine(Run(popup.ShowSwap(3, 0, SwapDirection.Down), () => done = true));
        world.Engine.RunFor(0.5);
        // Half a second without a move leaves the routine waiting; it is the player's swap, not
        // time, that lets it finish.
        Assert.False(done);

        world.Swap(3, 1, 3, 0);
        Assert.True(world.Engine.StepUntil(() => done, 60));
        Assert.Null(popup.StepFailure);
    }

    [Fact]
    public void AShownSwapThatMakesNoLineIsReportedAndNeverEnds()
    {
        // (0, 0) holds G and (0, 1) holds B. Exchanging them lines up nothing, so the step could
        // not be completed and the routine reports it instead of ending as if it had been played.
        var popup = Open();
        var done = false;
        world.Scene.StartCoroutine(Run(popup.ShowSwap(0, 0, SwapDirection.Down), () => done = true));
        world.Engine.RunFor(0.3);

        Assert.False(done);
        Assert.Contains("makes no line", popup.StepFailure);
        Assert.Contains(world.Engine.Log.Lines, l => l.Message.Contains("(0, 0) Down makes no line", StringComparison.Ordinal));
    }

    // operation -> the failure it reports on this scene (no power-up bar, no store button)
    [Theory]
    [InlineData("power-up", "has no button in the power-up bar")]
    [InlineData("store", "no match-3 store button")]
    [InlineData("tap off the board", "has no piece a power-up can take")]
    [InlineData("power-up swap off the board", "has no two pieces")]
    public void ASpotlightOrMoveThatCannotBeDoneIsReported(string operation, string reported)
    {
        var popup = Open();
        // The board is 6 by 4, so (9, 9) lies outside it, and going down from (5, 3) would need a
        // row 4 that does not exist.
        IEnumerator routine = operation switch
        {
            "power-up" => popup.HighlightPowerUpAndWaitForTap(PowerUpType.OneTile),
            "store" => popup.HighlightM3StoreButtonAndWaitForTap(),
            "tap off the board" => popup.ShowTap(9, 9),
            _ => popup.ShowSwapUsingPowerUp(5, 3, SwapDirection.Down),
        };
        world.Scene.StartCoroutine(routine);
        world.Engine.RunFor(0.2);
        Assert.Contains(reported, popup.StepFailure);
    }

    [Fact]
    public void TheTapCatcherListensFromTheDelayOnAndStaysUntilTheNextShowOrHide()
    {
        var popup = Open();
        var done = false;
        world.Scene.StartCoroutine(Run(popup.WaitUntilTappingAfter(TutorialPopup.TAP_DELAY), () => done = true));
        // Read before the delay has run: a tap at this moment has no catcher to receive it.
        Assert.False(popup.IsWaitingForTap);
        world.Engine.RunFor(0.15);
        Assert.True(popup.IsWaitingForTap);

        popup.OnTapAnywhere();
        // The tap alone does not finish the routine; the engine has to step once for the coroutine
        // to resume and see it.
        world.Engine.Step();
        Assert.True(done);
        Assert.True(popup.IsWaitingForTap);
        popup.Show();
        Assert.False(popup.IsWaitingForTap);
    }

    [Fact]
    public void CloseHidesTheOverlayAndAllowsEveryMoveAgain()
    {
        var popup = Open();
        popup.Show();
        popup.BlockAllMovement();
        popup.HighlightTiles([new TileIndex(1, 1)]);
        popup.Close();
        world.Engine.RunFor(0.5);

        Assert.Empty(world.Board.TilesSwapHelper.ValidMoves);
        Assert.False(IsLifted(1, 1));
        Assert.Null(Match3UIManager.Instance!.GetCurrentMenu());
        Assert.False(popup._hole!.IsActive());

        // The scene routes the input again.
        world.Swap(3, 0, 3, 1);
        world.Engine.RunFor(0.5);
        // No restriction was shown after the close, so the counter falling to 19 proves that
        // ordinary play is back.
        Assert.Equal(19, world.Board.currentLimit);
    }

    [Theory]
    [InlineData(DialogPosition.Center)]
    [InlineData(DialogPosition.Bottom)]
    public void TheBubbleTakesTheAnchorOfItsPosition(DialogPosition position)
    {
        var popup = Open();
        Assert.Same(position == DialogPosition.Center ? popup._dialogCenterAnchor : popup._dialogBottomAnchor, popup.GetAnchorFor(position));
        popup.Show();
        popup.SetupDialog(new Velmor.API.Narratives.DialogStep { Text = "Swap these two." }, null, position);
        var centre = popup._dialog!._center!.Transform.Position;
        var anchor = popup.GetAnchorFor(position)!.Transform.Position;
        // The bubble's centre is compared and not its root, with a tolerance of half a unit for
        // the layout.
        Assert.True(System.Numerics.Vector3.Distance(centre, anchor) < 0.5f, $"bubble centre {centre}, anchor {anchor}");
    }

    /// <summary>
    /// One highlighted component anywhere under the piece is enough. The cell must hold a piece,
    /// since the lookup result is used without a null check.
    /// </summary>
    private bool IsLifted(int x, int y) =>
        world.Board.GetTile(x, y)!.GetComponentsInChildren<IHighlightable>(true).Any(h => h.IsHighlighted());

    /// <summary>
    /// Wraps a popup routine so that its end can be seen from outside: the callback runs after the
    /// inner routine has finished, and a routine that waits for good leaves the flag false.
    /// </summary>
    private static IEnumerator Run(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
