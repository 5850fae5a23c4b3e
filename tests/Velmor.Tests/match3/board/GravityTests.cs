/*
 * Checks how pieces fall, slide past obstacles, pass holes and portals, and spawn, by comparing
 * the grid as text after each step. Load builds the board, writes holes and portals into its level
 * and then sets up the fall model. StepToRest asks the model for one step at a time and has
 * Picture draw the result until a step has no moves. The last test instead runs the Fall coroutine
 * on the test engine's clock.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

/// <summary>
/// The fall model stepped by hand over small boards. Pictures: the letter of a piece that was there at the start,
/// "n" a piece spawned since, "." an empty cell, "#" an empty hole, "X" a blocking piece.
/// </summary>
public sealed class GravityTests : IDisposable
{
    private readonly BoardFixture fx = new();
    private readonly DiagonalFallingBehaviour fall = new();
    /// <summary>
    /// The pieces on the board when Load ended. Picture compares by reference against this set to
    /// tell them from spawned ones.
    /// </summary>
    private HashSet<GameObject> original = new();

    public void Dispose() => fx.Dispose();

    private void Load(string[] rows, string passable = "", string portals = "")
    {
        var board = fx.Load(rows);
        var level = board.level!;

        // "x,y" cells whose holes let pieces through.
        foreach (var cell in passable.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cells are stored row by row: on a board two wide, "0,1" is index 0 + 1 * 2 = 2.
            var p = cell.Split(',').Select(int.Parse).ToArray();
            level.tiles[p[0] + (p[1] * level.width)] = new HoleTile { type = HoleTile.Type.VerticallyPassable };
        }

        // "ex,ey>nx,ny": an entry cell and the exit it leads to.
        foreach (var pair in portals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // For "0,2>1,0" on a board two wide the entry is index 0 + 2 * 2 = 4 and the exit
            // index 1. Each end stores the position of the other one, and its dictionary is
            // created when missing, so one cell can serve several portals of different types.
            var ends = pair.Split('>').Select(e => e.Split(',').Select(int.Parse).ToArray()).ToArray();
            var entry = level.tiles[ends[0][0] + (ends[0][1] * level.width)]!;
            var exit = level.tiles[ends[1][0] + (ends[1][1] * level.width)]!;
            (entry.Portals ??= new())[PortalType.Entry] = new GridPosition(ends[1][0], ends[1][1]);
            (exit.Portals ??= new())[PortalType.Exit] = new GridPosition(ends[0][0], ends[0][1]);
        }

        // Both calls come after the holes and portals are in the level, so the fall model is set
        // up from the finished layout.
        fall.Init(board);
        fall.ProcessVerticalPassages();
        original = board.tiles.Where(t => t != null).Select(t => t!).ToHashSet();
    }

    private string Picture()
    {
        var board = fx.Board;
        var level = board.level!;
        var rows = new List<string>();
        for (var y = 0; y < level.height; y++)
        {
            var tokens = new List<string>();
            for (var x = 0; x < level.width; x++)
            {
                var piece = board.GetTile(x, y);
                var hole = level.tiles[x + (y * level.width)] is HoleTile;
                // The order of the cases matters. Blocking pieces come before the check for
                // original ones, or a crate from the start would not show as "X". An original
                // piece inside a passable hole is drawn by its colour letter, so it can be
                // followed on its way through.
                tokens.Add(piece == null ? (hole ? "#" : ".")
                    : piece.GetComponent<Tile>() is SpecialBlock ? "X"
                    : original.Contains(piece) ? (hole ? BoardFixture.Letter(piece.GetComponent<Candy>()!.color) : fx.Token(x, y))
                    : "n");
            }

            rows.Add(string.Join(' ', tokens));
        }

        return string.Join(" / ", rows);
    }

    /// <summary>Steps until a step moves nothing; returns the picture after every step with moves.</summary>
    private List<string> StepToRest(int limit = 30)
    {
        var pictures = new List<string>();
        for (var i = 0; i < limit; i++)
        {
            // The call moves the pieces as well as returning the moves, so the picture is taken
            // after it. The step without moves that ends the run is not recorded.
            if (fall.CalculatePiecesToFallOnce().Count == 0)
            {
                return pictures;
            }

            pictures.Add(Picture());
        }

        // A fall that goes round without end fails here with its pictures instead of hanging the
        // test.
        throw new InvalidOperationException("the fall did not come to rest: " + string.Join(" | ", pictures));
    }

    /// <summary>
    /// The expected list has one picture per step with moves. In the first case step one lowers R,
    /// B and G by one cell and spawns two pieces; the left column is then full, so step two lowers
    /// the right column alone.
    /// </summary>
    public static TheoryData<string, string[], bool, string, string, string[]> Falls => new()
    {
        // because, board, prefer left, passable holes, portals, pictures after each step
        {
            "a gap under a train: the train moves down one cell per step and the top spawns one piece per step",
            ["R G", "B .", ". ."], false, "", "",
            ["n n / R G / B .", "n n / R n / B G"]
        },
        {
            "a crate cuts a column: the cell below is filled diagonally from the preferred (right) side",
            ["R G B", "Y X O", "P . G"], false, "", "",
            ["R G n / Y X B / P O G"]
        },
        {
            "the same with the left side preferred",
            ["R G B", "Y X O", "P . G"], true, "", "",
            ["n G B / R X O / P Y G"]
        },
        {
            "a neighbour slides only when its own column below it is full",
            ["R G B", "Y X O", "P . ."], false, "", "",
            ["n G n / R X B / P Y O"]
        },
        {
            "a hole that does not let pieces through: the cell below is filled diagonally",
            ["R G", "# B", ". O"], false, "", "",
            ["R n / # G / B O"]
        },
        {
            "a passable hole: pieces pass through it one cell per step, the column below draws only what it lacks",
            ["R G", "# B", ". O"], false, "0,1", "",
            ["n G / R B / . O", "n G / # B / R O"]
        },
        {
            "a portal carries the lowest piece of the entry's column to the exit's column",
            ["R .", "G .", "B Y"], false, "", "0,2>1,0",
            ["n B / R . / G Y", "n G / n B / R Y"]
        },
        {
            "a portal that feeds its own column: the second pass of a piece marks the loop and the exit spawns",
            [". #", "R #", "G #"], false, "", "0,2>0,0",
            ["G # / . # / R #", "R # / G # / . #", ". # / R # / G #", "n # / R # / G #"]
        },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void TheFallStepsAsExpected(string because, string[] rows, bool preferLeft, string passable, string portals, string[] expected)
    {
        // The text is there to name the case in the test results.
        _ = because;
        Load(rows, passable, portals);
        // Picks the side that fills the cell under a crate when both neighbours could: in the two
        // cases that differ in this flag, O comes from the right with false and Y from the left
        // with true.
        fall._priorizeLeft = preferLeft;
        Assert.Equal(expected, StepToRest());
    }

    [Fact]
    public void ABoardWithoutObstaclesHasOnlyTopColumnsAndNeverMovesDiagonally()
    {
        Load(["R G B", ". . .", ". O .", ". . ."]);
        // R and B need three steps to reach the bottom row, so ten steps also cover the board at
        // rest.
        for (var i = 0; i < 10; i++)
        {
            var moves = fall.CalculatePiecesToFallOnce();
            Assert.All(fall._columns.Values.SelectMany(c => c), c => Assert.IsType<TopColumn>(c));
            Assert.DoesNotContain(moves, m => m is DiagonallyMovingTile);
        }

        Assert.Equal("n n n / n n n / n G n / R O B", Picture());
    }

    [Fact]
    public void AnAnimatingPieceNeitherMovesNorLetsPiecesThroughItsCell()
    {
        Load(["R G", "B G", ". O"]);
        // The piece at 0,1 has an empty cell below it. While it animates it stays put, R cannot
        // pass it, and no neighbour slides into the gap, so the step has no moves at all.
        fx.Tile<Tile>(0, 1).IsAnimating = true;
        Assert.Empty(fall.CalculatePiecesToFallOnce());
        fx.Tile<Tile>(0, 1).IsAnimating = false;
        Assert.Equal(["n G / R G / B O"], StepToRest());
    }

    [Fact]
    public void ThePreferredSideFlipsAfterEveryRunStepWithMoves()
    {
        Load(["R G B", "Y X O", "P . ."]);
        var board = fx.Board;
        var before = fall._priorizeLeft;
        var routine = fall.Fall(_ => false, () => false, () => false);
        board.StartCoroutine(routine);
        // One step with moves fills this board, because only Y on the left stands on a full column
        // and can slide. That gives a single flip to see; after two flips the value would be back
        // where it began.
        fx.Engine.RunFor(0.13);
        Assert.NotEqual(before, fall._priorizeLeft);
        fx.Engine.RunFor(2);
        Assert.DoesNotContain(".", Picture());
        Assert.True(fall.GetTurn() > 0);
    }
}
