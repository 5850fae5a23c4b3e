/*
 * Checks what the board does while the player is idle: it suggests a move, reshuffles when no move
 * exists, and sweeps a glint over iced and jelly pieces. Each test loads a small text board into
 * the fixture, then starts the game or fills the swap list by hand. It advances simulated time
 * with RunFor or Step before looking at the result. Most time spans end just before or just after
 * a delay, so a changed delay makes a test fail. Reshuffles are observed through a counter tied to
 * the board's popup event.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Match3;

public sealed class HintAndReshuffleTests : IDisposable
{
    private readonly BoardFixture fx = new(withCamera: true);
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so this count starts at zero
    /// every time. Boards loaded later in the same test share it.
    /// </summary>
    private int popups;

    public HintAndReshuffleTests() => fx.Board.RegenLevelPopupRequested += () => popups++;

    public void Dispose() => fx.Dispose();

    private SuggestedMatchHelper Hint => fx.Board.SuggestedMatchHelper;

    /// <summary>
    /// Reads the animator's current state rather than the hint list. The tests step a frame between
    /// changing the hint and calling this.
    /// </summary>
    private bool Pulsing(GameObject piece) => piece.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().IsName("SuggestedMatch");

    [Fact]
    public void TheHintComesFiveSecondsAfterTheStartAndShowsTheBestSwapsLine()
    {
        // Best: moving the red at (1, 3) up into the crossing (score 7) beats a column of four (4) and a row of three (3).
        fx.Load([". R . . . .", ". R . . . .", "R B R . . .", ". R . . . .", "G G O G . ."]);
        fx.Board.StartGame();
        fx.Engine.RunFor(4.9);
        Assert.Empty(Hint.suggestedMatch);
        fx.Engine.RunFor(0.2);
        // Swapping (1, 3) with the blue above it completes column 1 from row 0 to 2 and row 2 from
        // column 0 to 2. The two lines share (1, 2), so the hint holds 3 + 3 - 1 = 5 pieces, the
        // moved one first.
        Assert.Equal(5, Hint.suggestedMatch.Count);
        Assert.Same(fx.Piece(1, 3), Hint.suggestedMatch[0]);
        fx.Engine.Step();
        Assert.True(Pulsing(fx.Piece(1, 3)));
        // This green belongs to the weaker row of three, so it must stay still.
        Assert.False(Pulsing(fx.Piece(0, 4)));
    }

    [Fact]
    public void TwoNeighbouringSpecialsAreAlwaysTheHint()
    {
        // The top row also offers three reds by swapping (2, 0) with (3, 0), so the two specials
        // have to win against an ordinary match.
        fx.Load(["R R G R Y", "B B O B O", "O P- G@ P Y"]);
        fx.Board.RecalculatePossibleSwaps();
        Hint.HighlightBestMatch();
        Assert.Equal([fx.Piece(1, 2), fx.Piece(2, 2)], Hint.suggestedMatch);
    }

    [Fact]
    public void WithOnlyAColourBombTheHintShowsItAndItsCandyAndWithNoMoveNothing()
    {
        fx.Load(["* G B", "O X P"]);
        fx.Board.RecalculatePossibleSwaps();
        Hint.HighlightBestMatch();
        Assert.Equal([fx.Piece(0, 0), fx.Piece(1, 0)], Hint.suggestedMatch);

        // Each colour appears only twice here, so no three can ever line up. Loading it after a
        // board that had a hint also shows that the old hint does not linger.
        fx.Load(["R G B", "G B R"]);
        fx.Board.RecalculatePossibleSwaps();
        Hint.HighlightBestMatch();
        Assert.Empty(Hint.suggestedMatch);
    }

    [Fact]
    public void AMoveClearsTheHintAndTheNextOneComesFiveSecondsAfterTheBoardSettles()
    {
        fx.Load(["R R G R Y", "B B O B O", "O P B P Y", "G Y O G B"]);
        var board = fx.Board;
        board.StartGame();
        fx.Engine.RunFor(5.1);
        Assert.NotEmpty(Hint.suggestedMatch);
        var hinted = Hint.suggestedMatch.ToList();

        // Moves the red at (3, 0) left over the green, which completes three reds in the top row.
        Assert.True(board.TrySelect(3, 0));
        Assert.True(board.TrySwapSelectedWith(2, 0));
        Assert.Empty(Hint.suggestedMatch);
        fx.Engine.Step();
        // Pieces the match has already removed are inactive, so only the survivors are checked for
        // a stopped animation.
        Assert.All(hinted.Where(p => p.ActiveSelf), p => Assert.False(Pulsing(p)));
        // The swap and the match need time before anything falls; polling at once could find
        // nothing falling and end the loop too early.
        fx.Engine.RunFor(0.3);
        while (board.ArePiecesFalling())
        {
            fx.Engine.Step();
        }

        // The five seconds count from the settled board, not from the swap: nothing shows at 4.8
        // s, and 5.3 s is past the delay.
        fx.Engine.RunFor(4.8);
        Assert.Empty(Hint.suggestedMatch);
        fx.Engine.RunFor(0.5);
        Assert.NotEmpty(Hint.suggestedMatch);
    }

    [Fact]
    public void ClearingTheHintReturnsItsPiecesToRest()
    {
        fx.Load(["R R G R", "B O B O"]);
        fx.Board.RecalculatePossibleSwaps();
        Hint.HighlightBestMatch();
        var piece = Hint.suggestedMatch[0];
        fx.Engine.RunFor(0.25);
        // Proves the pulse had really enlarged the piece; otherwise the return to scale 1 below
        // would hold without any reset.
        Assert.True(piece.Transform.LocalScale.X > 1.05f);
        Hint.ClearSuggestedMatch();
        fx.Engine.Step();
        Assert.Equal(1f, piece.Transform.LocalScale.X, 3);
        Assert.Equal(0f, piece.Transform.LocalRotation, 3);
    }

    [Fact]
    public void NoHintWhileTheAwardRuns()
    {
        fx.Load(["R R G R"]);
        fx.Board.RecalculatePossibleSwaps();
        // The swaps are computed first and the row does hold a match, so only this flag can
        // explain the empty hint.
        fx.Board._currentlyAwarding = true;
        Hint.HighlightBestMatch();
        Assert.Empty(Hint.suggestedMatch);
    }

    [Fact]
    public void ABoardWithoutMovesIsReshuffledTwoSecondsAfterRestKeepingSpecialsObstaclesAndLayers()
    {
        // The bomb at (3, 3) touches only X cells and the two other specials meet only diagonally,
        // so none of them offers a move.
        fx.Load(["R G B R", "G B R- G", "X P@ G X", "B R X *"], CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        var jelly = fx.AddLayer(0, 0, ElementType.Jelly);
        fx.AddLayer(3, 3, ElementType.Honey);
        var board = fx.Board;
        board.StartGame();
        Assert.True(board.TilesSwapHelper.BoardNeedsToRegenerate());
        var striped = fx.Piece(2, 1);
        var wrapped = fx.Piece(1, 2);
        var bomb = fx.Piece(3, 3);
        var crate = fx.Piece(0, 2);
        var plain = fx.Piece(1, 0);

        // The popup comes about one second after rest, and the pieces change about a second later.
        // At 1.05 s the plain piece is therefore still the same object, and at 2.05 s it has been
        // replaced.
        fx.Engine.RunFor(1.05);
        Assert.Equal(1, popups);
        Assert.Same(plain, board.GetTile(1, 0));
        fx.Engine.RunFor(1.0);
        Assert.NotSame(plain, board.GetTile(1, 0));
        Assert.Same(striped, board.GetTile(2, 1));
        Assert.Equal("R-", fx.Token(2, 1));
        Assert.Same(wrapped, board.GetTile(1, 2));
        Assert.Equal("P@", fx.Token(1, 2));
        Assert.Same(bomb, board.GetTile(3, 3));
        Assert.Same(crate, board.GetTile(0, 2));
        Assert.True(jelly.GameObject.ActiveSelf);
        Assert.True(board.ElementTileManager.IsElementAtIndexOfType(0, ElementType.Jelly));
        // A reshuffle costs the player nothing from the limit and earns no score.
        Assert.Equal(20, board.currentLimit);
        Assert.Equal(0, board.gameState.score);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(99)]
    public void ReshufflingGoesOnUntilTheBoardHasAMove(int seed)
    {
        // Reshuffles repeat a second apart until the board has a move.
        Velmor.Engine.Random.InitState(seed);
        fx.Load(["R G B R", "G B R- G", "X P@ G X", "B R X *"], CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        var board = fx.Board;
        board.StartGame();
        Assert.True(board.TilesSwapHelper.BoardNeedsToRegenerate());
        // Requiring a popup as well keeps the wait from ending before a reshuffle has been
        // announced. The cap of 3600 frames turns an endless reshuffle into a failed assertion.
        var settled = fx.Engine.StepUntil(() => popups > 0 && !board.TilesSwapHelper.BoardNeedsToRegenerate(), maxFrames: 60 * 60);
        Assert.True(settled);
        Assert.NotEmpty(board.TilesSwapHelper.GetPossibleSwapsWithoutPowerups());
    }

    [Fact]
    public void ABoardWithAColourBombMoveOrTwoSpecialsIsNotReshuffled()
    {
        // The bomb has a green to its left and another above it, so it can be swapped. The second
        // board has no bomb but puts a striped and a wrapped piece side by side.
        fx.Load(["R G B R", "G B R G", "B R G *"], CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        fx.Board.StartGame();
        fx.Engine.RunFor(3);
        Assert.Equal(0, popups);
        fx.Load(["R G B R", "G B R G", "B R- G@ R"], CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        fx.Board.StartGame();
        fx.Engine.RunFor(3);
        Assert.Equal(0, popups);
    }

    [Fact]
    public void APieceUnderIceDoesNotCountAsAMove()
    {
        // Without the ice, moving the red at (3, 0) left would complete three reds.
        fx.Load(["R R G Ri", "G B B G"], CandyColor.Red, CandyColor.Green, CandyColor.Blue);
        fx.Board.StartGame();
        fx.Engine.RunFor(1.05);
        Assert.Equal(1, popups);
    }

    [Fact]
    public void PowerUpModeHoldsTheCheckAndTheHintUntilItIsLeft()
    {
        fx.Load(["R G B", "G B R"]);
        var board = fx.Board;
        board.StartGame();
        fx.Engine.RunFor(0.5);
        board.OnPowerUpModeEnabled();
        fx.Engine.RunFor(8);
        Assert.Equal(0, popups);
        // Entering the mode drops the pending check instead of letting it run out. Leaving starts
        // a full second again: had the half second left over been resumed, the popup would already
        // be there after 0.9 s.
        Assert.False(board.HasPendingNoMoveCheck);
        board.OnPowerUpModeDisabled();
        fx.Engine.RunFor(0.9);
        Assert.Equal(0, popups);
        fx.Engine.RunFor(0.2);
        Assert.Equal(1, popups);
    }

    [Fact]
    public void NoReshuffleWhileTheAwardRunsAndTheEndOfTheLevelDoesNotStopTheCheck()
    {
        fx.Load(["R G B", "G B R"]);
        var board = fx.Board;
        board.StartGame();
        board.EndGame();
        Assert.True(board.HasPendingNoMoveCheck);
        board._currentlyAwarding = true;
        fx.Engine.RunFor(3);
        Assert.Equal(0, popups);
        board._currentlyAwarding = false;
        // Clearing the flag is followed by an explicit restart, and the popup then arrives after
        // the usual second.
        board.RestartNoMoveCheck();
        fx.Engine.RunFor(1.1);
        Assert.Equal(1, popups);
    }

    [Fact]
    public void TheGlintSweepsDiagonallyOverIcedAndJellyPieces()
    {
        fx.Load(["R G B", "G B R"]);
        fx.AddLayer(0, 1, ElementType.Ice);
        fx.AddLayer(0, 1, ElementType.Jelly);
        fx.AddLayer(2, 0, ElementType.Jelly);
        var shine = fx.Objects.Shine;
        // The pools stand in for the glint effects; their child counts tell how many glints were
        // made for each layer.
        var iceShine = new GameObject("iceShine").AddComponent<ObjectPool>();
        iceShine.template = new GameObject("i");
        iceShine.template.SetActive(false);
        var jellyShine = new GameObject("jellyShine").AddComponent<ObjectPool>();
        jellyShine.template = new GameObject("j");
        jellyShine.template.SetActive(false);
        fx.Board.fxPool!.iceShine = iceShine;
        fx.Board.fxPool.jellyShine = jellyShine;

        // Paused until the game starts: the first sweep (4.5 s in) is skipped.
        fx.Engine.RunFor(5);
        Assert.Equal(0, jellyShine.Transform.ChildCount);
        fx.Board.StartGame();
        // Ends 24 s in, after the second sweep has passed. The cell with both layers counts once
        // in each pool, which gives one ice glint and two jelly glints.
        fx.Engine.RunFor(19);
        Assert.Equal(1, iceShine.Transform.ChildCount);
        Assert.Equal(2, jellyShine.Transform.ChildCount);
    }

    public static TheoryData<string, int> SweepInterruptions => new()
    {
        // Two iced pieces: the bottom left one is lit as a sweep begins, the top right one three steps later.
        { "nothing", 2 },
        { "a pause", 1 },
        { "the glint switched off", 1 },
    };

    [Theory]
    [MemberData(nameof(SweepInterruptions))]
    public void ASweepStopsWhenPausedOrSwitchedOffMidWay(string interruption, int litPieces)
    {
        fx.Load(["R G B", "G B R"]);
        fx.AddLayer(0, 1, ElementType.Ice);
        fx.AddLayer(2, 0, ElementType.Ice);
        var shine = fx.Objects.Shine;
        var iceShine = new GameObject("iceShine").AddComponent<ObjectPool>();
        iceShine.template = new GameObject("i");
        iceShine.template.SetActive(false);
        fx.Board.fxPool!.iceShine = iceShine;

        // The second sweep begins 22.5 s after the start; 0.1 s into it only its first diagonal is lit.
        fx.Engine.RunFor(5);
        fx.Board.StartGame();
        fx.Engine.RunFor(17.6);
        Assert.Equal(1, iceShine.Transform.ChildCount);
        switch (interruption)
        {
            case "a pause":
                shine.Pause();
                break;
            case "the glint switched off":
                // One disabled frame is enough to abandon the sweep: switching the glint back on
                // must not light the remaining diagonals.
                shine.Enabled = false;
                fx.Engine.Step();
                shine.Enabled = true;
                break;
        }

        // Long enough for an undisturbed sweep to reach the top right piece. The "nothing" case
        // matches no branch above and so provides the count of two.
        fx.Engine.RunFor(3);
        Assert.Equal(litPieces, iceShine.Transform.ChildCount);
    }
}
