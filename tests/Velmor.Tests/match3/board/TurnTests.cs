/*
 * Plays turns on small text boards: a test loads rows, starts the game, swaps two neighbours and
 * advances the engine by hand until the board rests. Because time moves in chosen amounts,
 * assertions can sit between the resolving of a match and the fall that follows. Tests of matching
 * alone call HandleMatches directly and read the board before any engine step. Cascade and move
 * events are static on GameBoard, so the constructor subscribes, the handlers collect what
 * arrives, and Dispose must unsubscribe.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>Swap to rest on the fake clock: explosions, special candies, cascades, the move count, the end of a turn.</summary>
public sealed class TurnTests : IDisposable
{
    private readonly BoardFixture fx = new();
    /// <summary>
    /// Holds the number sent with each cascade event, in order of arrival.
    /// </summary>
    private readonly List<int> cascades = new();
    private int movesSpent;

    public TurnTests()
    {
        GameBoard.CascadeMatchEvent += OnCascade;
        GameBoard.MoveSpentEvent += OnMoveSpent;
    }

    public void Dispose()
    {
        // Static events outlive this instance. Without the removal they would keep it alive and go
        // on feeding its handlers from boards of later tests.
        GameBoard.CascadeMatchEvent -= OnCascade;
        GameBoard.MoveSpentEvent -= OnMoveSpent;
        fx.Dispose();
    }

    private void OnCascade(int n) => cascades.Add(n);

    private void OnMoveSpent() => movesSpent++;

    /// <summary>
    /// Selection comes first, because the second call swaps whatever is selected. A refusal of
    /// either fails here, and the method returns without waiting for the glide.
    /// </summary>
    private void Swap(int sx, int sy, int tx, int ty)
    {
        Assert.True(fx.Board.TrySelect(sx, sy));
        Assert.True(fx.Board.TrySwapSelectedWith(tx, ty));
    }

    private void RunToRest()
    {
        // Carries the board past the glide of the swap before the loop starts asking whether it is
        // at rest.
        fx.Engine.RunFor(0.25);
        // The limit of 2000 steps keeps a board that never settles from hanging the run; pieces
        // still falling then fail the assertion below.
        for (var i = 0; i < 2000 && (fx.Board.ArePiecesFalling() || fx.Board.inputLocked); i++)
        {
            fx.Engine.Step();
        }

        Assert.False(fx.Board.ArePiecesFalling());
    }

    /// <summary>
    /// In the first case the red at (2, 1) trades places with the blue at (2, 0), so the top row
    /// reads R R R R Y. The special stays at (2, 0), which is why that cell is missing from the
    /// cleared ones: (0, 0), (1, 0) and (3, 0).
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, string, int[]> SpecialSwaps => new()
    {
        // because, board, swap from, swap to, the special at the moved piece's cell, the cells cleared (x, y pairs)
        {
            "a vertical swap making a row of four: a vertical striped candy of the moved colour",
            ["R R B R Y", "O G R G O", "G O Y B P"], 2, 1, 2, 0, "R|", [0, 0, 1, 0, 3, 0]
        },
        {
            "a horizontal swap making a column of four: a horizontal striped candy",
            ["B R O", "O R B", "R G O", "Y R P"], 0, 2, 1, 2, "R-", [1, 0, 1, 1, 1, 3]
        },
        {
            "a row of five: a colour bomb",
            ["R R B R R", "O G R G O", "G O Y B P"], 2, 1, 2, 0, "*", [0, 0, 1, 0, 3, 0, 4, 0]
        },
        {
            "a T of five: a wrapped candy of the moved colour",
            ["O R Y G", "R B R P", "G R O B", "P R B Y"], 1, 0, 1, 1, "R@", [0, 1, 2, 1, 1, 2, 1, 3]
        },
        {
            "an L of five (two arms of three sharing the corner): a wrapped candy, not a colour bomb",
            ["R B O G", "R O B P", "G R R Y", "R P Y B"], 0, 3, 0, 2, "R@", [0, 0, 0, 1, 1, 2, 2, 2]
        },
    };

    [Theory]
    [MemberData(nameof(SpecialSwaps))]
    public void ALongOrBentLineLeavesItsSpecialCandyAtTheMovedPiecesCell(string because, string[] rows, int sx, int sy, int tx, int ty, string special, int[] cleared)
    {
        // The text only labels the case in the test output; the discard gives the parameter a use.
        _ = because;
        fx.Load(rows);
        fx.Board.StartGame();
        Swap(sx, sy, tx, ty);
        fx.Engine.RunFor(0.22);

        // The glide is over and the matches are resolved; gravity has not started yet.
        Assert.Equal(special, fx.Token(tx, ty));
        // The array is flat, x followed by y, so the loop advances by two.
        for (var i = 0; i < cleared.Length; i += 2)
        {
            Assert.Equal(".", fx.Token(cleared[i], cleared[i + 1]));
        }

        RunToRest();
        // Once the board is at rest, the refill must have left no empty cell.
        Assert.DoesNotContain(".", fx.Rows().SelectMany(r => r.Split(' ')));
    }

    [Fact]
    public void OneSwapSpendsOneMoveCountsCascadesFromZeroAndEndsTheTurnOnce()
    {
        fx.Load(["R R B R Y", "O G R G O", "G O Y B P", "B P O Y G"]);
        var board = fx.Board;
        board.StartGame();
        var unlocked = 0;
        var endChecks = 0;
        board.OnInputUnlocked += () => unlocked++;
        board.EndCheckRequested += () => endChecks++;
        // Read after the start and before the swap, so the difference is the cost of this one
        // move.
        var limit = board.currentLimit;
        Swap(2, 1, 2, 0);
        Assert.Equal(1, movesSpent);
        Assert.Equal(limit - 1, board.currentLimit);
        RunToRest();
        // Two more seconds after the board rests give a late second unlock or end check time to
        // arrive and be counted.
        fx.Engine.RunFor(2);
        Assert.Equal(1, unlocked);
        Assert.Equal(1, endChecks);
        Assert.Equal(0, cascades[0]);
        // The number of cascades is left open; what is fixed is that they run 0, 1, 2 and so on
        // without a gap or repeat.
        Assert.Equal(Enumerable.Range(0, cascades.Count), cascades);
        Assert.False(board.inputLocked);
        Assert.NotEmpty(board.TilesSwapHelper.PossibleSwaps);
    }

    [Fact]
    public void NoMoveLeftCostsNothingAndRaisesNoEvent()
    {
        fx.Load(["R R B R Y", "O G R G O", "G O Y B P"]);
        fx.Board.StartGame();
        // Set after StartGame, so it replaces whatever the start assigned. The swap itself is
        // still accepted, as the helper asserts, but the limit doesn't drop below zero.
        fx.Board.currentLimit = 0;
        Swap(2, 1, 2, 0);
        Assert.Equal(0, fx.Board.currentLimit);
        Assert.Equal(0, movesSpent);
    }

    [Fact]
    public void ComplimentsComeAtTheSecondFourthAndSixthCascadeOnly()
    {
        fx.Load(["R G", "B O"]);
        var compliments = new List<(int, ComplimentType)>();
        // Reads the board's counter while the event is being raised, which ties each compliment to
        // its cascade.
        fx.Board.ComplimentRequested += c => compliments.Add((fx.Board.consecutiveCascades, c));
        // Passing true starts the count at 0 and each false adds one, so the eight calls below end
        // at 8. No compliment comes at 8, although it is even.
        fx.Board.HandleMatchCascading(true);
        for (var i = 0; i < 8; i++)
        {
            fx.Board.HandleMatchCascading(false);
        }

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], cascades);
        Assert.Equal([(2, ComplimentType.Good), (4, ComplimentType.Super), (6, ComplimentType.Yummy)], compliments);
    }

    [Fact]
    public void ATouchDuringTheCascadeIsRefusedAndTheTurnStillComesToRest()
    {
        fx.Load(["R R B R Y", "O G R G O", "G O Y B P"]);
        fx.Board.StartGame();
        Swap(2, 1, 2, 0);
        // The match is resolved by 0.22 seconds, so at 0.3 the turn is under way and input is
        // still locked.
        fx.Engine.RunFor(0.3);
        Assert.True(fx.Board.inputLocked);
        Assert.False(fx.Board.TrySelect(0, 2));
        Assert.Null(fx.Board.SelectedTile);
        RunToRest();
        // The same cell that was refused during the cascade is accepted now, so the refusal left
        // no lock behind.
        Assert.True(fx.Board.TrySelect(0, 2));
    }

    /// <summary>
    /// In the first case the reds match at x 0 to 2 and the striped one among them takes row 0.
    /// That row includes the blue striped candy at (4, 0), which takes column 4 and so empties (4,
    /// 1) and (4, 2).
    /// </summary>
    public static TheoryData<string, string[], string[]> Chains => new()
    {
        // because, board, board after the match is resolved (before any fall)
        {
            "a striped candy in a match clears its row, and a striped candy met there clears its column",
            ["R R R- G B|", "O B O Y G", "G O Y B O"],
            [". . . . .", "O B O Y .", "G O Y B ."]
        },
        {
            "a wrapped candy in a match clears the cells around it",
            ["B O Y G", "R R R@ P", "G Y O B", "P B G Y"],
            ["B . . .", ". . . .", "G . . .", "P B G Y"]
        },
        {
            "a match beside a crate takes one layer and leaves the crate standing",
            ["R R R", "X2 O B"],
            [". . .", "X O B"]
        },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void ExplosionChainsReachWhatTheirSpecialsTakeWithThem(string because, string[] rows, string[] expected)
    {
        _ = because;
        fx.Load(rows);
        var scoreBefore = fx.Board.gameState.score;
        // Called without a swap and read with no engine step in between, so the rows show the
        // board before anything falls.
        Assert.True(fx.Board.HandleMatches(false, null));
        Assert.Equal(expected, fx.Rows());
        // Only a rise is required; the amount is not fixed here.
        Assert.True(fx.Board.gameState.score > scoreBefore);
    }

    [Fact]
    public void ACrateWhoseLastLayerGoesHoldsItsCellForAMomentThenTheColumnRefills()
    {
        fx.Load(["R R R", "X O B", "G B O"]);
        var board = fx.Board;
        Assert.True(board.HandleMatches(false, null));
        // The crate's cell is not empty straight away: a blocker stands in it and counts as an
        // animated tile until its time is up, by 0.31 seconds.
        Assert.IsType<FallBlockerTile>(fx.Piece(0, 1).GetComponent<Tile>());
        Assert.True(board.AreTilesBeingAnimated());
        fx.Engine.RunFor(0.31);
        Assert.False(board.AreTilesBeingAnimated());
        RunToRest();
        // With exactMatch false, types derived from SpecialBlock are rejected too.
        Assert.IsNotType<SpecialBlock>(fx.Piece(0, 1).GetComponent<Tile>(), exactMatch: false);
        Assert.DoesNotContain(".", fx.Rows().SelectMany(r => r.Split(' ')));
    }

    [Fact]
    public void ACollectableLeavesFromTheBottomCellAndCountsOnceWhenItLands()
    {
        fx.Load(["R R B", "G C Y", "O B P"]);
        var board = fx.Board;
        board.StartGame();

        // Not at the bottom yet: nothing is collected.
        Assert.False(board.CollectCollectables(false));

        // The ball comes down onto the bottom cell, as the fall would bring it.
        fx.Tile<Tile>(1, 2).ReturnToPool();
        // A piece keeps its own coordinates and the board keeps its cells, so both are changed by
        // hand. The old cell is cleared last, because the two lines before that still find the
        // ball through it.
        board.SetTile(null, 1, 2);
        fx.Piece(1, 1).GetComponent<Tile>()!.SetPosition(1, 2, true);
        board.SetTile(fx.Piece(1, 1), 1, 2);
        board.SetTile(null, 1, 1);
        Assert.True(board.CollectCollectables(false));
        // The sound belongs to the start of the departure; the count is checked only after the
        // ball has had time to land.
        Assert.Contains("gameplay_Collectable", fx.Sounds);

        // A second step while it is leaving does not collect it again.
        Assert.False(board.CollectCollectables(false));
        RunToRest();
        // Resting means no falls and no input lock, which says nothing of the collecting
        // animation, so it gets another second to finish.
        fx.Engine.RunFor(1);
        // A missing key reads as 0, so an uncounted ball fails the comparison and doesn't throw.
        Assert.Equal(1, board.gameState.collectedCollectables.GetValueOrDefault(CollectableType.BeachBall));
        Assert.False(board.AreCollectingAnimationsInProgress());
        Assert.DoesNotContain("C", fx.Rows().SelectMany(r => r.Split(' ')));
    }
}
