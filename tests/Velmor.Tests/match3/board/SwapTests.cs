/*
 * Checks which swaps the board offers, which it accepts from a player, and what happens to the
 * grid, the pieces and their layers. Selection comes first, since TrySwapSelectedWith acts on the
 * held piece; a swap without a line glides out and back, while one with a line changes the grid at
 * once and clears when the glide ends. TilesSwapHelper answers the questions about possible,
 * blocked and power-up swaps. After layers are added by hand, the tests that read or make swaps
 * recalculate the possible ones first where the list matters.
 */
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

public sealed class SwapTests : IDisposable
{
    /// <summary>
    /// The mouse tests turn cells into screen points, so this fixture is built with a camera.
    /// </summary>
    private readonly BoardFixture fx = new(withCamera: true);

    public void Dispose() => fx.Dispose();

    private TilesSwapHelper Helper => fx.Board.TilesSwapHelper;

    /// <summary>
    /// Writes each swap as column and row of both pieces: "20-30" is (2, 0) with (3, 0). The digits
    /// are joined without a separator, so it reads clearly only for coordinates below 10.
    /// </summary>
    private string Pairs(IEnumerable<Swap> swaps) => string.Join(" ", swaps.Select(s =>
    {
        var a = s.tileA!.GetComponent<Tile>()!;
        var b = s.tileB!.GetComponent<Tile>()!;
        return $"{a.x}{a.y}-{b.x}{b.y}";
    }));

    /// <summary>
    /// In "R R G R" exchanging columns 2 and 3 gives three R, so both lists hold 20-30. With ice on
    /// a partner the swap stays in the first list but leaves the second, and the board then counts
    /// as stuck. Colour bombs and pairs of specials appear in neither list, yet they still keep the
    /// board playable.
    /// </summary>
    public static TheoryData<string, string[], string, string, bool> SwapBoards => new()
    {
        // because, board, possible swaps, finger swaps, no move left
        { "one line-making exchange", ["R R G R"], "20-30", "20-30", false },
        { "rows first then columns, each cell right then down", ["R G R", "G R G", "B B G"], "10-20 10-11", "10-20 10-11", false },
        { "the only move is with an iced piece", ["R R G Ri"], "20-30", "", true },
        { "an iced partner of a line-making swap", ["R R Gi R"], "20-30", "", true },
        { "a swap through an obstacle counts but no finger makes it", ["R R X R"], "20-30", "", true },
        { "a colour bomb beside a candy is still a move", ["* G B O"], "", "", false },
        { "two specials side by side are still a move", ["R- G@ B O"], "", "", false },
        { "a colour bomb beside nothing but obstacles and holes", ["* X #"], "", "", true },
    };

    [Theory]
    [MemberData(nameof(SwapBoards))]
    public void PossibleAndFingerSwaps(string because, string[] rows, string possible, string finger, bool noMove)
    {
        _ = because;
        fx.Load(rows);
        fx.Board.RecalculatePossibleSwaps();
        Assert.Equal(possible, Pairs(Helper.PossibleSwaps));
        Assert.Equal(finger, Pairs(Helper.GetPossibleSwapsWithoutPowerups()));
        Assert.Equal(noMove, Helper.BoardNeedsToRegenerate());
    }

    /// <summary>
    /// Closes the three ways out together: the letters make no line, the bomb lies under jelly, and
    /// one of the two neighbouring specials is protected. The layers come after loading, so the
    /// swaps are calculated again before the questions are asked.
    /// </summary>
    [Fact]
    public void AColourBombOnALayerOrProtectedSpecialsAreNoMove()
    {
        fx.Load(["* G B O", "Y R- P@ X"]);
        fx.AddLayer(0, 0, ElementType.Jelly);
        fx.AddLayer(2, 1, ElementType.Ice, protects: true);
        fx.Board.RecalculatePossibleSwaps();
        Assert.False(Helper.IsColorBombSwapPossible());
        Assert.False(Helper.IsBoosterComboSwapPossible());
        Assert.True(Helper.BoardNeedsToRegenerate());
    }

    /// <summary>
    /// Both bombs have a candy beside them. A scan by rows would meet (1, 0) first; going down
    /// column 0 finds (0, 1), whose partner is (1, 1).
    /// </summary>
    [Fact]
    public void TheFirstPlayableColourBombIsScannedColumnByColumn()
    {
        fx.Load(["X * G", "* B X"]);
        Assert.True(Helper.IsColorBombSwapPossible(out var bomb, out var neighbour));
        Assert.Same(fx.Piece(0, 1), bomb);
        Assert.Same(fx.Piece(1, 1), neighbour);
    }

    /// <summary>
    /// Up means a smaller y, so from (2, 3) it leads to (2, 2), and Down to the same cell is
    /// refused. A two-way move may also start from its far cell, (3, 3). OnlyTap lets its cell be
    /// selected but accepts no swap, and a move at (-9, -9) matches no cell, which blocks the whole
    /// selection.
    /// </summary>
    public static TheoryData<int, int, SwapDirection, bool, int, int, int, int, bool, bool> Restrictions => new()
    {
        // move, then a selection cell and a target cell: can select, is the swap accepted
        { 2, 3, SwapDirection.Right, true, 2, 3, 3, 3, true, true },
        { 2, 3, SwapDirection.Right, true, 3, 3, 2, 3, true, true },
        { 2, 3, SwapDirection.Right, true, 2, 3, 2, 4, true, false },
        { 2, 3, SwapDirection.Right, true, 1, 3, 2, 3, false, false },
        { 2, 3, SwapDirection.Right, false, 2, 3, 3, 3, true, true },
        { 2, 3, SwapDirection.Right, false, 3, 3, 2, 3, false, false },
        { 2, 3, SwapDirection.Up, false, 2, 3, 2, 2, true, true },
        { 2, 3, SwapDirection.Down, false, 2, 3, 2, 2, true, false },
        { 1, 1, SwapDirection.OnlyTap, false, 1, 1, 2, 1, true, false },
        { 1, 1, SwapDirection.OnlyTap, false, 1, 1, 1, 2, true, false },
        { -9, -9, SwapDirection.Down, false, 0, 0, 1, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Restrictions))]
    public void TutorialRestrictions(int mx, int my, SwapDirection direction, bool bidirectional, int sx, int sy, int tx, int ty, bool canSelect, bool accepted)
    {
        fx.Load(["R G B O P", "G B O P R", "B O P R G", "O P R G B", "P R G B O"]);
        fx.Board.AllowAllMoves();
        fx.Board.SetValidMove(new ValidMove(mx, my, direction, bidirectional), false);
        Assert.Equal(!canSelect, Helper.IsABlockedStartingMove(fx.Piece(sx, sy)));
        Assert.Equal(!accepted, Helper.IsABlockedSwap(fx.Piece(sx, sy), fx.Piece(tx, ty)));
    }

    [Fact]
    public void WithoutRestrictionsEveryUnprotectedPairIsAllowedAndAProtectedPieceNever()
    {
        fx.Load(["R G B", "G B R"]);
        fx.AddLayer(2, 1, ElementType.Ice, protects: true);
        Assert.False(Helper.IsABlockedStartingMove(fx.Piece(0, 0)));
        Assert.False(Helper.IsABlockedSwap(fx.Piece(0, 0), fx.Piece(1, 0)));
        Assert.True(Helper.IsABlockedSwap(fx.Piece(1, 1), fx.Piece(2, 1)));
        fx.Board.SetValidMove(new ValidMove(0, 0, SwapDirection.Right, true), true);
        fx.Board.SetValidMove(new ValidMove(1, 1, SwapDirection.Left, false), false);
        Assert.False(Helper.IsABlockedSwap(fx.Piece(1, 1), fx.Piece(0, 1)));
        fx.Board.SetValidMove(new ValidMove(1, 1, SwapDirection.Up, false), true);
        // Right from (0, 0) was a valid move earlier in the test; after the last call it is no
        // longer accepted.
        Assert.True(Helper.IsABlockedSwap(fx.Piece(0, 0), fx.Piece(1, 0)));
    }

    [Fact]
    public void ARefusedSwapGoesThereAndBackPlaysTheErrorAndChangesNothing()
    {
        fx.Load(["R G B", "G B R"]);
        var board = fx.Board;
        var a = fx.Piece(0, 0);
        var b = fx.Piece(1, 0);
        var restA = board.tilePositions[0];
        var restB = board.tilePositions[1];
        Assert.True(board.TrySelect(0, 0));
        // True here means that the swap attempt was taken up, not that it succeeded: the error
        // sound plays and the selection is dropped at once, while the pieces are still gliding.
        Assert.True(board.TrySwapSelectedWith(1, 0));
        Assert.Equal(["gameplay_Error"], fx.Sounds);
        Assert.Null(board.SelectedTile);
        Assert.True(Helper.CurrentlySwapping);

        // Each piece reaches the other's cell once, then comes back, within 0.3 s and a frame or two.
        var closestA = float.MaxValue;
        var closestB = float.MaxValue;
        for (var frame = 0; frame < 22; frame++)
        {
            fx.Engine.Step();
            closestA = Math.Min(closestA, Vector3.Distance(restB, a.Transform.Position));
            closestB = Math.Min(closestB, Vector3.Distance(restA, b.Transform.Position));
        }

        Assert.True(closestA < 0.05f && closestB < 0.05f, $"closest {closestA} {closestB}");
        fx.Engine.RunFor(0.05);
        Assert.False(Helper.CurrentlySwapping);
        // The rest positions must match exactly, with no drift left over from the glide. The limit
        // of 20 shows that a refused swap costs no move.
        Assert.Equal(restA, a.Transform.Position);
        Assert.Equal(restB, b.Transform.Position);
        Assert.Same(a, board.GetTile(0, 0));
        Assert.Equal(20, board.currentLimit);
        Assert.Equal(["R G B", "G B R"], fx.Rows());
    }

    /// <summary>
    /// Refuses an obstacle, a protected piece and a cell off the board as a start. A new selection
    /// may replace the held piece without releasing it first, which the later steps rely on.
    /// </summary>
    [Fact]
    public void SelectionRules()
    {
        fx.Load(["R X Gi", "B G R"]);
        fx.AddLayer(2, 0, ElementType.Ice, protects: true);
        Assert.False(fx.Board.TrySelect(1, 0));
        Assert.False(fx.Board.TrySelect(2, 0));
        Assert.False(fx.Board.TrySelect(5, 5));
        Assert.True(fx.Board.TrySelect(0, 0));

        // Targets that are no neighbour, an obstacle or on ice are ignored while the drag goes on.
        Assert.False(fx.Board.TrySwapSelectedWith(1, 1));
        Assert.False(fx.Board.TrySwapSelectedWith(1, 0));
        Assert.Same(fx.Piece(0, 0), fx.Board.SelectedTile);
        Assert.True(fx.Board.TrySelect(1, 1));
        Assert.False(fx.Board.TrySwapSelectedWith(1, 0));
        Assert.True(fx.Board.TrySelect(2, 1));
        Assert.False(fx.Board.TrySwapSelectedWith(2, 0));
        Assert.Empty(fx.Sounds);
    }

    [Theory]
    [InlineData("on ice", 1, 0, true)]
    [InlineData("diagonal", 1, 1, true)]
    [InlineData("two cells away", 2, 0, true)]
    [InlineData("an obstacle", 0, 1, false)]
    [InlineData("a piece its ice protects", 2, 1, false)]
    public void ARefusedTargetReleasesTheHeldPieceOnlyOncePastTheObstacleCheck(string because, int tx, int ty, bool released)
    {
        _ = because;
        fx.Load(["R G B", "X G R"]);
        fx.AddLayer(1, 0, ElementType.Ice);
        fx.AddLayer(2, 1, ElementType.Ice, protects: true);
        Assert.True(fx.Board.TrySelect(0, 0));
        var animator = fx.Piece(0, 0).GetComponent<Animator>()!;
        Assert.True(animator.IsTriggerSet("Pressed"));

        Assert.False(fx.Board.TrySwapSelectedWith(tx, ty));

        // The obstacle and protection checks come before the release. The protected piece at (2,
        // 1) is also no neighbour of (0, 0), yet the held piece stays pressed, so protection is
        // tested first. Plain ice, a diagonal or a distant target is refused later, after the
        // release trigger has replaced the pressed one. The selection survives in all five cases.
        Assert.Equal(released, animator.IsTriggerSet("Unpressed"));
        Assert.Equal(!released, animator.IsTriggerSet("Pressed"));
        Assert.Same(fx.Piece(0, 0), fx.Board.SelectedTile);
        Assert.Empty(fx.Sounds);
    }

    /// <summary>
    /// The three boards complete a row by a sideways swap, a column by a sideways swap, and a row
    /// by a vertical swap. In the last one, R moves from (0, 0) to (0, 1) and joins the two R in
    /// row 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "R R G R", "B O B O" }, 3, 0, 2, 0, TilesSwapHelper.SwapDirection.Horizontal)]
    [InlineData(new[] { "R G B", "R B G", "G R P" }, 1, 2, 0, 2, TilesSwapHelper.SwapDirection.Horizontal)]
    [InlineData(new[] { "R G B", "G R R", "B O P" }, 0, 0, 0, 1, TilesSwapHelper.SwapDirection.Vertical)]
    public void AMadeSwapExchangesTheGridAtOnceAndResolvesTheLineWhenTheGlideEnds(string[] rows, int sx, int sy, int tx, int ty, TilesSwapHelper.SwapDirection direction)
    {
        fx.Load(rows);
        var board = fx.Board;
        board.StartGame();
        var moved = fx.Piece(sx, sy);
        var other = fx.Piece(tx, ty);
        Assert.True(board.TrySelect(sx, sy));
        Assert.True(board.TrySwapSelectedWith(tx, ty));
        // Cells and the piece's own coordinates change before a frame has run; only the picture
        // still has to glide there.
        Assert.Same(moved, board.GetTile(tx, ty));
        Assert.Same(other, board.GetTile(sx, sy));
        Assert.Equal((tx, ty), (moved.GetComponent<Tile>()!.x, moved.GetComponent<Tile>()!.y));
        Assert.Equal(direction, Helper.SwapDir);
        Assert.True(board.WasTileJustMovedByPlayer(moved) && board.WasTileJustMovedByPlayer(other));
        Assert.Equal((tx, ty), (board._lastSelectedTileX, board._lastSelectedTileY));
        Assert.True(Helper.CurrentlySwapping);

        // The glide ends: the line explodes and the gravity pass holds the input until the board is still.
        fx.Engine.RunFor(0.25);
        Assert.False(moved.ActiveSelf);
        Assert.Contains("gameplay_CandyMatch", fx.Sounds);
        Assert.True(board.gameState.collectedCandies.Values.Sum() >= 3);
        Assert.True(board.inputLocked && board.ArePiecesFalling());
        fx.Engine.RunFor(5);
        Assert.False(board.inputLocked || board.ArePiecesFalling());
        // After 5 s the holes must have been refilled, so no dot remains in the rows.
        Assert.DoesNotContain(".", fx.Rows().SelectMany(r => r.Split(' ')));
    }

    [Fact]
    public void ADragWithTheMouseMakesTheSwapAndTheMatchedPiecesClear()
    {
        fx.Load(["R R G R", "B O B O", "O B O B"]);
        var board = fx.Board;
        board.StartGame();
        var input = fx.Engine.Input;
        input.MouseMove(fx.ScreenPointOf(3, 0));
        input.MouseDown();
        // Each mouse state needs a frame of its own: the press must be read over (3, 0) before the
        // pointer moves on, or there would be no held piece to drag.
        fx.Engine.Step();
        Assert.Same(fx.Piece(3, 0), board.SelectedTile);
        input.MouseMove(fx.ScreenPointOf(2, 0));
        fx.Engine.Step();
        input.MouseUp();
        fx.Engine.RunFor(0.3);
        // Read 0.3 s after the release, when the three R are gone and the refill has not yet
        // landed. The G that was exchanged stands at (3, 0).
        Assert.Equal([". . . G", "B O B O", "O B O B"], fx.Rows());
        Assert.DoesNotContain("gameplay_Error", fx.Sounds);
    }

    /// <summary>
    /// Exchanging (0, 0) and (0, 1) gives "G G B" over "R B R", which holds no line. The run of 0.4
    /// s outlasts the glide out and back.
    /// </summary>
    [Fact]
    public void ADragThatMakesNoLineIsRefusedWithTheMouseToo()
    {
        fx.Load(["R G B", "G B R", "B R G"]);
        fx.Board.StartGame();
        var input = fx.Engine.Input;
        input.MouseMove(fx.ScreenPointOf(0, 0));
        input.MouseDown();
        fx.Engine.Step();
        input.MouseMove(fx.ScreenPointOf(0, 1));
        fx.Engine.Step();
        input.MouseUp();
        fx.Engine.RunFor(0.4);
        Assert.Equal(["R G B", "G B R", "B R G"], fx.Rows());
        Assert.Equal(["gameplay_Error"], fx.Sounds);
    }

    [Fact]
    public void MovingLayersFollowTheirPiecesAcrossASwap()
    {
        fx.Load(["R R G R", "B O B O"]);
        var honey = fx.AddLayer(3, 0, ElementType.Honey);
        // This flag makes the honey travel with its piece from (3, 0) to (2, 0). The jelly does
        // not have it set here and stays on its cell, so both end on (2, 0).
        honey._movesWithTile = true;
        var jelly = fx.AddLayer(2, 0, ElementType.Jelly);
        fx.Board.RecalculatePossibleSwaps();
        Assert.True(fx.Board.TrySelect(3, 0));
        Assert.True(fx.Board.TrySwapSelectedWith(2, 0));
        Assert.Equal((2, 0), (honey.x, honey.y));
        // The lookup by index must agree with the layer's own coordinates: row 0, column 2 is
        // index 2.
        Assert.True(fx.Board.ElementTileManager.IsElementAtIndexOfType(2, ElementType.Honey));
        Assert.Equal((2, 0), (jelly.x, jelly.y));
    }

    /// <summary>
    /// An iced piece may move if the other cell carries no layer at all, whichever of the two is
    /// held. So (0, 0) goes with (0, 1) but not with (1, 0), because jelly counts as a layer. Two
    /// iced pieces are refused, while jelly alone is no hindrance, as (2, 0) with (1, 0) shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, false)]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(1, 0, 1, 1, false)]
    [InlineData(0, 1, 1, 1, true)]
    [InlineData(1, 1, 2, 1, false)]
    [InlineData(2, 0, 1, 0, true)]
    public void TheSwapPowerUpMovesAnIcedPieceOnlyWithAPartnerOnAFreeCell(int sx, int sy, int tx, int ty, bool allowed)
    {
        // Ice on (0, 0), (1, 1) and (2, 1); jelly on (1, 0).
        fx.Load(["R G B", "G B R"]);
        fx.AddLayer(0, 0, ElementType.Ice);
        fx.AddLayer(1, 1, ElementType.Ice);
        fx.AddLayer(2, 1, ElementType.Ice);
        fx.AddLayer(1, 0, ElementType.Jelly);
        // Sets the held piece directly, so the answer depends on the power-up's rule and not on
        // what a finger may pick up.
        fx.Board.SelectTile(fx.Piece(sx, sy));
        Assert.Equal(allowed, Helper.CanSwapTileWithSwapPowerUp(fx.Piece(tx, ty)));
    }

    [Fact]
    public void TheSwapPowerUpNeverMovesAnObstacle()
    {
        fx.Load(["R X B"]);
        fx.Board.SelectTile(fx.Piece(0, 0));
        Assert.False(Helper.CanSwapTileWithSwapPowerUp(fx.Piece(1, 0)));
    }
}
