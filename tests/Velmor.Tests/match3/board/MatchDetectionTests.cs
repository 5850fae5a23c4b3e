/*
 * Checks which pieces a board finds as matches and what a swap would score, on small boards
 * written as rows of text. Each board is loaded through the fixture, where a cell is (x, y) with y
 * counting rows from the top, and then the MatchHandler, a detector or the board itself is asked.
 * The earlier tests read matches already lying on the board, while the later ones pass a Swap and
 * ask what would match if it were made. Expected piece lists are compared in order, so a changed
 * scan order fails them even when the same pieces are found.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

public sealed class MatchDetectionTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Joins type and piece count in the order the handler returned the matches, so a case fixes
    /// the order of its matches too: a T of five followed by a row of three reads
    /// "TShaped5,Horizontal3".
    /// </summary>
    private static string Describe(List<Match> matches) => string.Join(",", matches.Select(m => $"{m.type}{m.tiles.Count}"));

    /// <summary>
    /// The expected text records which shape wins. A bar of three and a column of three share one
    /// piece, so 3 + 3 - 1 gives TShaped5, while a run of five stays a plain line even where a stem
    /// or a corner hangs on it. With a T elsewhere on the board, the greens that would make an L
    /// are reported as a row and a column.
    /// </summary>
    public static TheoryData<string, string[], string> Boards => new()
    {
        { "a row of six is one long line", ["R R R R R R"], "Horizontal6" },
        { "a plus with arms of one keeps its horizontal line", [". R .", "R R R", ". R ."], "Horizontal3" },
        { "a bar of three with a stem of two is a T", ["R R R", ". R .", ". R ."], "TShaped5" },
        { "two lines of four crossing at their second pieces give two T shapes", [". R . .", "R R R R", ". R . .", ". R . ."], "TShaped6,TShaped6" },
        { "a plus with arms of two gives its two runs of five", [". . R . .", ". . R . .", "R R R R R", ". . R . .", ". . R . ."], "Horizontal5,Vertical5" },
        { "a bar of five with a stem of two is the bar alone", ["R R R R R", ". . R . .", ". . R . ."], "Horizontal5" },
        { "two arms of two meeting at a corner are an L", ["R R R", "R . .", "R . ."], "LShaped5" },
        { "a run of five beats a run of three sharing a piece", ["R R R R R", "R . . . .", "R . . . ."], "Horizontal5" },
        { "with a T on the board an L elsewhere comes as its two lines", ["R R R . G G G", ". R . . G . .", ". R . . G . ."], "TShaped5,Horizontal3,Vertical3" },
        { "separate lines are all kept", ["R R R .", ". . . G", ". . . G", ". . . G"], "Horizontal3,Vertical3" },
        { "a line of four", ["B B B B"], "Horizontal4" },
        { "a vertical line alone", ["O", "O", "O"], "Vertical3" },
        { "a colour bomb breaks a line", ["R R * R R"], "" },
        { "an obstacle breaks a line", ["R X R R"], "" },
        { "an empty cell breaks a line", ["R R . R"], "" },
        { "striped and wrapped candies of the colour continue a line", ["R R- R@ G"], "Horizontal3" },
        { "a vertical striped candy counts in a column", ["G", "G|", "G"], "Vertical3" },
        { "two colours never join", ["R R G G R R"], "" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void MatchesToSolve(string because, string[] rows, string expected)
    {
        _ = because;
        fx.Load(rows);
        Assert.Equal(expected, Describe(fx.Board.MatchHandler.GetMatchesToSolve()));
    }

    /// <summary>
    /// The crossing piece (1, 0) leads the list, then come the bar's right and left ends, then the
    /// stem going down; the sequences are compared position by position.
    /// </summary>
    [Fact]
    public void ATShapeListsCentreRightLeftThenItsStem()
    {
        fx.Load(["R R R", ". R .", ". R ."]);
        var t = Assert.Single(fx.Board.MatchHandler.GetMatchesToSolve());
        Assert.Equal([fx.Piece(1, 0), fx.Piece(2, 0), fx.Piece(0, 0), fx.Piece(1, 1), fx.Piece(1, 2)], t.tiles);
        Assert.Equal(CandyColor.Red, t.GetMatchedColor());
    }

    /// <summary>
    /// The crossed lines hold 4 + 4 - 1 = 7 pieces and each T takes 6 of them, so the overlap is 6
    /// + 6 - 7 = 5.
    /// </summary>
    [Fact]
    public void TheCrossedLinesOfFourShareFivePieces()
    {
        fx.Load([". R . .", "R R R R", ". R . .", ". R . ."]);
        var matches = fx.Board.MatchHandler.GetMatchesToSolve();
        Assert.Equal(5, matches[0].tiles.Intersect(matches[1].tiles).Count());
    }

    /// <summary>
    /// Calls the detectors directly, without the handler's choice between shapes. Index 1 is the
    /// green run, so the second run of row 0 comes ahead of the blue run in row 1.
    /// </summary>
    [Fact]
    public void DetectorsListPiecesInScanOrderAndEveryRunOnce()
    {
        fx.Load(["R R R G G G", "B B B . . ."]);
        var horizontal = new HorizontalMatchDetector().DetectMatches(fx.Board);
        Assert.Equal(3, horizontal.Count);
        Assert.Equal([fx.Piece(3, 0), fx.Piece(4, 0), fx.Piece(5, 0)], horizontal[1].tiles);
        Assert.Empty(new VerticalMatchDetector().DetectMatches(fx.Board));
        Assert.Empty(new TshapedMatchDetector().DetectMatches(fx.Board));
    }

    [Fact]
    public void SpecialCandiesOfMatchesAndNeighbours()
    {
        fx.Load(["R R- R@ G", "B G B Y"]);
        var matches = fx.Board.MatchHandler.GetMatchesToSolve();
        Assert.Equal([fx.Piece(1, 0), fx.Piece(2, 0)], MatchHandler.GetSpecialCandiesFromMatches(matches));
        var neighbours = fx.Board.GetMatchNeighbours(matches[0]);
        // Neighbours are gathered piece by piece and each is listed once, at its first sighting:
        // (0, 0) gives its right and lower cells, (1, 0) adds left, right and lower, (2, 0) adds
        // right and lower. The match's own pieces appear because they adjoin one another, and (3,
        // 1) is missing because it touches none of them.
        Assert.Equal([fx.Piece(1, 0), fx.Piece(0, 1), fx.Piece(0, 0), fx.Piece(2, 0), fx.Piece(1, 1), fx.Piece(3, 0), fx.Piece(2, 1)], neighbours);
    }

    /// <summary>
    /// After the rows come the two swapped cells as ax, ay, bx, by, then the score. Lines of three,
    /// four and five score 3, 4 and 6, and two crossing lines of three score 7. When both cells
    /// make a line the higher score stands alone: in the last case red makes 3 and green 4, giving
    /// 4 and not 7.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, int> Scores => new()
    {
        { "nothing", ["R G B", "G B R"], 0, 0, 1, 0, 0 },
        { "a line of three", ["R R B R"], 2, 0, 3, 0, 3 },
        { "a line of four", ["R R B R G", ". . R . ."], 2, 0, 2, 1, 4 },
        { "a line of five", ["R R B R R", ". . R . ."], 2, 0, 2, 1, 6 },
        { "two lines of three crossing at the moved piece", [". R .", ". R .", "R B R", ". R ."], 1, 2, 1, 3, 7 },
        { "only the cell with a line scores", ["R R B G G", ". . G . ."], 2, 0, 2, 1, 3 },
        { "both cells make lines: the better one", ["R R G R G G G"], 2, 0, 3, 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void SwapScores(string because, string[] rows, int ax, int ay, int bx, int by, int score)
    {
        _ = because;
        fx.Load(rows);
        var swap = new Swap(fx.Board.GetTile(ax, ay), fx.Board.GetTile(bx, by));
        Assert.Equal(score, fx.Board.CalculateMatchScore(swap));
    }

    /// <summary>
    /// Cell (2, 0) is empty. A red moved into it would complete three in a row, yet a swap lacking
    /// one piece scores 0.
    /// </summary>
    [Fact]
    public void ASwapWithAMissingPieceScoresNothingAndMatchesNothing()
    {
        fx.Load(["R R . R"]);
        var swap = new Swap(fx.Board.GetTile(2, 0), fx.Board.GetTile(3, 0));
        Assert.Equal(0, fx.Board.CalculateMatchScore(swap));
        Assert.Empty(fx.Board.GetTilesThatWouldMatch(swap, ConsiderMatchMode.AllMatches));
    }

    [Fact]
    public void ARunOfFiveThroughTheMovedPieceIsTakenAloneOverItsColumn()
    {
        // The red moved to (2, 2) makes a row of five and a column of three; only the row counts.
        fx.Load([". . R . .", ". . R . .", "R R B R R", ". . R . ."]);
        var swap = new Swap(fx.Board.GetTile(2, 3), fx.Board.GetTile(2, 2));
        // The column of three does exist for this swap, so its absence from the pieces below comes
        // from the row of five taking precedence.
        Assert.Equal(3, fx.Board.MatchHandler.CalculateVerticalMatchLength(2, 2, swap));
        var pieces = fx.Board.MatchHandler.GetTilesThatAreMatching(fx.Piece(2, 3), swap, 2, 2);
        // The moved piece comes first and is still found at (2, 3), since the swap is only
        // imagined; then the row is walked outwards, left before right.
        Assert.Equal([fx.Piece(2, 3), fx.Piece(1, 2), fx.Piece(0, 2), fx.Piece(3, 2), fx.Piece(4, 2)], pieces);
    }

    [Fact]
    public void PreviewsOfTheFirstLineOrOfAll()
    {
        // Swapping (2, 0) with (3, 0): red lands at (2, 0) and makes a line; green lands at (3, 0) and makes one too.
        fx.Load(["R R G R G G"]);
        var swap = new Swap(fx.Board.GetTile(3, 0), fx.Board.GetTile(2, 0));
        // The swap's first piece is the red from (3, 0), so its line is the one returned when the
        // search stops at the first match.
        var first = fx.Board.GetTilesThatWouldMatch(swap, ConsiderMatchMode.FirstMatchOnly);
        Assert.Equal([fx.Piece(3, 0), fx.Piece(1, 0), fx.Piece(0, 0)], first);
        var all = fx.Board.GetTilesThatWouldMatch(swap, ConsiderMatchMode.AllMatches);
        Assert.Equal([fx.Piece(3, 0), fx.Piece(1, 0), fx.Piece(0, 0), fx.Piece(2, 0), fx.Piece(4, 0), fx.Piece(5, 0)], all);
        Assert.True(fx.Board.HasMatch(2, 0, swap));
        // Without a swap the board is judged as it stands, where (2, 0) is a green between two
        // reds.
        Assert.False(fx.Board.HasMatch(2, 0, null));
        Assert.Equal(3, fx.Board.MatchHandler.CalculateHorizontalMatchLength(3, 0, swap));
        // The board has one row, so the column through (3, 0) holds a single piece; the length is
        // given as 0 and not 1.
        Assert.Equal(0, fx.Board.MatchHandler.CalculateVerticalMatchLength(3, 0, swap));
    }

    [Fact]
    public void RangesWalkEitherWayAndStopBeforeTheStopValue()
    {
        Assert.Equal([2, 3, 4], MatchHandler.EnumerateRange(2, 4));
        Assert.Equal([4, 3, 2], MatchHandler.EnumerateRange(4, 2));
        Assert.Equal([7], MatchHandler.EnumerateRange(7, 7));
        // The mapped values are 10, 20, 30 and so on; 30 is the first above 25, so it ends the
        // walk and is itself left out.
        Assert.Equal([10, 20], MatchHandler.EnumerateUntil(MatchHandler.EnumerateRange(1, 5), i => i * 10, v => v > 25));
    }
}
