/*
 * Checks which combo a pair of pieces forms, which cells it clears, and what it leaves behind. The
 * swap tests build a board with With and pass it to ComboToExplosion, which loads it, starts the
 * game, makes the swap and steps the fake clock until pieces begin to fall; the returned rows are
 * then compared with a drawn picture or searched for cleared lines. The detector and sort-order
 * tests skip the swap and ask comboDetector directly. Tests that need the settled board keep
 * stepping until input unlocks.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>
/// Combos swap to explosion on the fake clock. Boards are 5 × 5 of plain candies in which no colour repeats in a
/// row or a column, with the two specials put in; the picture is read in the frame the combo asks for gravity,
/// before anything falls ("." an exploded cell).
/// </summary>
public sealed class ComboTests : IDisposable
{
    /// <summary>
    /// Each of the five colours stands once in every row and every column, so no line exists at the
    /// start and clearing one colour takes one cell per row. Position (x, y) is token x of string
    /// y.
    /// </summary>
    private static readonly string[] Plain = ["R G B O P", "B O P R G", "P R G B O", "G B O P R", "O P R G B"];

    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>The plain board with tokens put in: "x,y=T" entries.</summary>
    private static string[] With(params string[] cells)
    {
        var grid = Plain.Select(r => r.Split(' ')).ToArray();
        foreach (var cell in cells)
        {
            // "2,1=P|" puts P| at x 2, y 1, which is grid[1][2], since rows come first. The grid
            // is split anew on each call, so Plain keeps its tokens.
            var parts = cell.Split('=');
            var xy = parts[0].Split(',').Select(int.Parse).ToArray();
            grid[xy[1]][xy[0]] = parts[1];
        }

        return grid.Select(r => string.Join(' ', r)).ToArray();
    }

    /// <summary>Drags the piece at (sx, sy) onto (tx, ty) and runs until the combo asks for gravity.</summary>
    private string[] ComboToExplosion(string[] rows, int sx, int sy, int tx, int ty)
    {
        fx.Load(rows);
        fx.Board.StartGame();
        Assert.True(fx.Board.TrySelect(sx, sy));
        Assert.True(fx.Board.TrySwapSelectedWith(tx, ty));
        // The cap of 1200 steps turns a combo that never reaches gravity into a failed test
        // instead of an endless loop. The picture must be read at this point, before refilling
        // covers the empty cells.
        Assert.True(fx.Engine.StepUntil(() => fx.Board.ArePiecesFalling(), 1200), "the combo never finished");
        return fx.Rows();
    }

    /// <summary>
    /// Mixed pairs are listed in both orders because the combo must not depend on which piece was
    /// dragged. A colour bomb combines with a plain candy, but a striped or wrapped one does not,
    /// and a bomb with X or C gives none.
    /// </summary>
    public static TheoryData<string, string, string?> Pairs => new()
    {
        // target, dragged, the combo (none for no combo)
        { "*", "*", nameof(TwoColorBombCombo) },
        { "*", "R@", nameof(ColorBombWithWrappedCandyCombo) },
        { "R@", "*", nameof(ColorBombWithWrappedCandyCombo) },
        { "*", "R|", nameof(ColorBombWithStripedCandyCombo) },
        { "R-", "*", nameof(ColorBombWithStripedCandyCombo) },
        { "*", "R", nameof(ColorBombWithCandyCombo) },
        { "R", "*", nameof(ColorBombWithCandyCombo) },
        { "R@", "G@", nameof(TwoWrappedCandyCombo) },
        { "R@", "G-", nameof(WrappedWithStripedCandyCombo) },
        { "G|", "R@", nameof(WrappedWithStripedCandyCombo) },
        { "G|", "R-", nameof(TwoStripedCandyCombo) },
        { "R", "G", null },
        { "R-", "G", null },
        { "G", "R@", null },
        { "*", "X", null },
        { "*", "C", null },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheDetectorNamesTheComboOfAPair(string target, string dragged, string? combo)
    {
        fx.Load([$"{target} {dragged}"]);
        var found = fx.Board.comboDetector.GetCombo(fx.Tile<Tile>(0, 0), fx.Tile<Tile>(1, 0));
        Assert.Equal(combo, found?.GetType().Name);
        if (found != null)
        {
            // The tiles keep the order of the arguments: for R@ and *, tileA is the wrapped candy
            // at (0, 0), not the bomb.
            Assert.Same(fx.Tile<Tile>(0, 0), found.tileA);
            Assert.Same(fx.Tile<Tile>(1, 0), found.tileB);
        }
    }

    /// <summary>
    /// The pieces have changed places by the time they explode. When a bomb goes from (2, 1) to (2,
    /// 2), its partner ends at (2, 1): Y- therefore clears row 1, and the bomb's own cell (2, 2)
    /// goes too. Pairs of striped and wrapped candies are centred on the target cell, whichever way
    /// the stripes point, and # stays in the picture as a hole.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, string[]> Explosions => new()
    {
        // because, board, dragged from, onto, the board when the combo asks for gravity
        {
            "two striped in the middle: the row and the column through the target cell",
            With("2,1=P|", "2,2=G-"), 2, 1, 2, 2,
            ["R G . O P", "B O . R G", ". . . . .", "G B . P R", "O P . G B"]
        },
        {
            "two striped at the top edge",
            With("1,0=G-", "2,0=B|"), 1, 0, 2, 0,
            [". . . . .", "B O . R G", "P R . B O", "G B . P R", "O P . G B"]
        },
        {
            "two striped in a corner, a hole in the row left out",
            With("1,0=G-", "0,0=R|", "3,0=#"), 1, 0, 0, 0,
            [". . . # .", ". O P R G", ". R G B O", ". B O P R", ". P R G B"]
        },
        {
            "wrapped with striped in the middle: three rows and three columns",
            With("2,1=P@", "2,2=G-"), 2, 1, 2, 2,
            ["R . . . P", ". . . . .", ". . . . .", ". . . . .", "O . . . B"]
        },
        {
            "wrapped with striped at the top edge: the row above the board is skipped",
            With("1,0=G@", "2,0=B|"), 1, 0, 2, 0,
            [". . . . .", ". . . . .", "P . . . O", "G . . . R", "O . . . B"]
        },
        {
            "wrapped with striped in a corner",
            With("1,0=G-", "0,0=R@"), 1, 0, 0, 0,
            [". . . . .", ". . . . .", ". . G B O", ". . O P R", ". . R G B"]
        },
        {
            "two wrapped in a corner: the 5 × 5 block round the target cell, cut by the board",
            With("1,0=G@", "0,0=R@"), 1, 0, 0, 0,
            [". . . O P", ". . . R G", ". . . B O", "G B O P R", "O P R G B"]
        },
        {
            "two wrapped at the left edge",
            With("0,1=B@", "0,2=P@"), 0, 1, 0, 2,
            [". . . O P", ". . . R G", ". . . B O", ". . . P R", ". . . G B"]
        },
        {
            "a colour bomb with a plain candy: the bomb and every candy of the candy's colour",
            With("2,1=*"), 2, 1, 2, 2,
            ["R . B O P", "B O . R .", "P R . B O", ". B O P R", "O P R . B"]
        },
        {
            "a colour bomb with a striped candy of a colour no other candy has: no spark, the bomb and the stripe's row",
            With("2,1=*", "2,2=Y-"), 2, 1, 2, 2,
            ["R G B O P", ". . . . .", "P R . B O", "G B O P R", "O P R G B"]
        },
        {
            "two colour bombs: every cell that is no hole",
            With("2,1=*", "2,2=*", "4,4=#"), 2, 1, 2, 2,
            [". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . #"]
        },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void EachComboExplodesExactlyItsCells(string because, string[] rows, int sx, int sy, int tx, int ty, string[] expected)
    {
        _ = because;
        Assert.Equal(expected, ComboToExplosion(rows, sx, sy, tx, ty));
    }

    [Fact]
    public void AColourBombWithAStripedCandyTurnsTheOtherCandiesOfItsColourIntoStripedOnesThatAllFire()
    {
        // The greens other than the swapped one become striped candies of a random direction; each fires its line.
        var rows = ComboToExplosion(With("2,1=*", "2,2=G-"), 2, 1, 2, 2).Select(r => r.Split(' ')).ToArray();
        // Plain has green at (1, 0), (4, 1), (2, 2), (0, 3) and (3, 4). The swap carries the one
        // at (2, 2) to (2, 1), so that is where it fires; the bomb takes (2, 2), checked last.
        GridPosition[] greens = [new(1, 0), new(4, 1), new(0, 3), new(3, 4), new(2, 1)];
        foreach (var g in greens)
        {
            var rowCleared = rows[g.y].All(t => t == ".");
            var columnCleared = rows.All(r => r[g.x] == ".");
            Assert.True(rowCleared || columnCleared, $"no line fired through {g}");
        }

        Assert.Equal(".", rows[2][2]);
    }

    [Fact]
    public void TheJoinedBombsEffectGoesBackToItsPool()
    {
        var pool = fx.Objects.FxPool.twoColorBombExplosion!;
        ComboToExplosion(With("2,1=*", "2,2=*"), 2, 1, 2, 2);
        // The pool is examined only after the board has settled: the effect objects must still be
        // its children, but inactive, which shows they were returned and not destroyed.
        Assert.True(fx.Engine.StepUntil(() => !fx.Board.inputLocked && !fx.Board.ArePiecesFalling(), 3000));
        Assert.NotEmpty(pool.GameObject.Transform.Children);
        Assert.All(pool.GameObject.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(pool.IdleCount > 0);
    }

    [Fact]
    public void AComboSpendsOneMoveAndTheBoardRefillsAndUnlocksAfterwards()
    {
        var spent = 0;
        void OnSpent() => spent++;
        // The event is static, so a handler left on it would go on counting the moves of later
        // tests; the finally block takes it off even when an assertion fails.
        GameBoard.MoveSpentEvent += OnSpent;
        try
        {
            ComboToExplosion(With("2,1=P|", "2,2=G-"), 2, 1, 2, 2);
            Assert.Equal(1, spent);
            Assert.Equal(fx.Board.level!.limit - 1, fx.Board.currentLimit);
            Assert.True(fx.Engine.StepUntil(() => !fx.Board.inputLocked && !fx.Board.ArePiecesFalling(), 3000));
            Assert.DoesNotContain(fx.Rows(), r => r.Contains('.'));
        }
        finally
        {
            GameBoard.MoveSpentEvent -= OnSpent;
        }
    }

    [Fact]
    public void TheMiddleToCornersOrderGoesNeighboursDiagonalsKnightMovesCorners()
    {
        fx.Load(With("2,1=P@", "2,2=G@"));
        var combo = (TwoWrappedCandyCombo)fx.Board.comboDetector.GetCombo(fx.Tile<Tile>(2, 1), fx.Tile<Tile>(2, 2))!;
        var cells = combo.GetTilesToExplode(2, 2);
        // The block round (2, 2) has 25 cells, and 23 come back. The ring count at the end finds
        // three of the four direct neighbours, the gap matching the swapped candy at (2, 1).
        Assert.Equal(23, cells.Count);
        cells.Sort(combo.FromMiddleToCornersSort);
        static int Ring(GridPosition p) => (Math.Abs(p.x - 2), Math.Abs(p.y - 2)) switch
        {
            (0, 1) or (1, 0) => 0,
            (1, 1) or (0, 2) or (2, 0) => 1,
            (1, 2) or (2, 1) => 2,
            _ => 3,
        };
        // List.Sort is not stable and cells of one ring may come in any order, so ring numbers are
        // compared, not positions.
        Assert.Equal(cells.Select(Ring).OrderBy(r => r), cells.Select(Ring));
        Assert.Equal(3, cells.Count(c => Ring(c) == 0));
    }
}
