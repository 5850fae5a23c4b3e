using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>The shape of a detected match.</summary>
public enum MatchType
{
    Horizontal = 0,
    Vertical = 1,
    TShaped = 2,
    LShaped = 3,
}

/// <summary>Whether a swap preview stops at the first line it finds.</summary>
public enum ConsiderMatchMode
{
    FirstMatchOnly = 0,
    AllMatches = 1,
}

/// <summary>A possible exchange of two neighbouring pieces.</summary>
public sealed class Swap
{
    public GameObject? tileA;
    public GameObject? tileB;

    public Swap()
    {
    }

    public Swap(GameObject? tileA, GameObject? tileB)
    {
        this.tileA = tileA;
        this.tileB = tileB;
    }

    public override string ToString() => $"{Describe(tileA)} <-> {Describe(tileB)}";

    private static string Describe(GameObject? piece) => piece?.GetComponent<Tile>() is { } t ? $"{piece.Name}{t.Position}" : "none";
}

/// <summary>One detected match: its shape and its pieces in the order the detector added them.</summary>
public sealed class Match
{
    public MatchType type;
    public readonly List<GameObject> tiles = new();

    public Match()
    {
    }

    public Match(MatchType type)
    {
        this.type = type;
    }

    public void AddTile(GameObject tile) => tiles.Add(tile);

    /// <summary>The colour of the first candy of the match.</summary>
    public CandyColor GetMatchedColor()
    {
        foreach (var tile in tiles)
        {
            if (tile.TryGetComponent<Candy>(out var candy))
            {
                return candy.color;
            }
        }

        throw new InvalidOperationException("the match holds no candy");
    }

    /// <summary>Whether one of the two pieces the player last swapped is in the match.</summary>
    public bool WasMadeByPlayer(GameBoard board) => tiles.Any(board.WasTileJustMovedByPlayer);

    public bool SharesTileWith(Match other)
    {
        foreach (var tile in tiles)
        {
            if (other.tiles.Contains(tile))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => $"{type} x{tiles.Count}";
}

/// <summary>
/// One reading of the grid for detection: each cell's piece and its candy colour (−1 for anything that is not a
/// candy). Detection reads it instead of asking every piece again for each test.
/// </summary>
public sealed class BoardSnapshot
{
    public readonly int width;
    public readonly int height;
    public readonly GameObject?[] pieces;
    public readonly int[] colors;

    public BoardSnapshot(int width, int height)
    {
        this.width = width;
        this.height = height;
        pieces = new GameObject?[width * height];
        colors = new int[width * height];
    }

    public static BoardSnapshot Of(GameBoard board)
    {
        var level = board.level;
        var snapshot = new BoardSnapshot(level?.width ?? 0, level?.height ?? 0);
        snapshot.Refresh(board);
        return snapshot;
    }

    /// <summary>
    /// The board's pieces now, in <paramref name="kept"/> when it has the board's size (the searches made several
    /// times a turn keep one each; no search holds on to it after it returns), else in a new snapshot kept there.
    /// </summary>
    public static BoardSnapshot Reuse(ref BoardSnapshot? kept, GameBoard board)
    {
        var level = board.level;
        int w = level?.width ?? 0, h = level?.height ?? 0;
        if (kept == null || kept.width != w || kept.height != h)
        {
            kept = new BoardSnapshot(w, h);
        }

        kept.Refresh(board);
        return kept;
    }

    public void Refresh(GameBoard board)
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = i < board.tiles.Count ? board.tiles[i] : null;
            pieces[i] = piece;
            colors[i] = pieceTiles.ColorOf(i, piece);
        }
    }

    // Kept with the snapshot: a kept snapshot is refreshed every step, mostly with the same pieces on the same cells.
    private readonly PieceTiles pieceTiles = new();

    /// <summary>The piece component of the cell's piece as of the last refresh.</summary>
    internal Tile? TileAt(int index) => pieceTiles.Of(index, pieces[index]);

    /// <summary>The candy colour of a cell, −1 for a cell off the board or without a candy.</summary>
    public int ColorAt(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? -1 : colors[x + (y * width)];

    public GameObject? PieceAt(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? null : pieces[x + (y * width)];

    /// <summary>The colour of a cell as if the pieces of cells a and b (indices) were exchanged.</summary>
    public int ColorAt(int x, int y, int a, int b)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
        {
            return -1;
        }

        var i = x + (y * width);
        return colors[i == a ? b : i == b ? a : i];
    }
}

/// <summary>A detector of one match shape.</summary>
public abstract class MatchDetector
{
    public List<Match> DetectMatches(GameBoard board) => DetectMatches(BoardSnapshot.Of(board));

    public abstract List<Match> DetectMatches(BoardSnapshot board);
}

/// <summary>Every maximal run of three or more in a row, pieces in increasing x.</summary>
public sealed class HorizontalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(BoardSnapshot board) => StraightRuns.Find(board, MatchType.Horizontal);
}

/// <summary>Every maximal run of three or more in a column, pieces in increasing y.</summary>
public sealed class VerticalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(BoardSnapshot board) => StraightRuns.Find(board, MatchType.Vertical);
}

/// <summary>The walk both straight detectors share: rows for a horizontal match, columns for a vertical one.</summary>
internal static class StraightRuns
{
    /// <summary>Every maximal run of three or more along the lines of one direction, line by line, pieces in increasing order along the line.</summary>
    public static List<Match> Find(BoardSnapshot board, MatchType type)
    {
        var horizontal = type == MatchType.Horizontal;
        var lines = horizontal ? board.height : board.width;
        var length = horizontal ? board.width : board.height;
        var result = new List<Match>();
        for (var line = 0; line < lines; line++)
        {
            var i = 0;
            while (i < length - 2)
            {
                var c = ColorAt(board, horizontal, line, i);
                if (c >= 0 && ColorAt(board, horizontal, line, i + 1) == c && ColorAt(board, horizontal, line, i + 2) == c)
                {
                    var match = new Match(type);
                    while (i < length && ColorAt(board, horizontal, line, i) == c)
                    {
                        match.AddTile((horizontal ? board.PieceAt(i, line) : board.PieceAt(line, i))!);
                        i++;
                    }

                    result.Add(match);
                }
                else
                {
                    i++;
                }
            }
        }

        return result;
    }

    private static int ColorAt(BoardSnapshot board, bool horizontal, int line, int i) => horizontal ? board.ColorAt(i, line) : board.ColorAt(line, i);
}

/// <summary>A bar of three centred on a cell with a stem of at least two leaving the centre at right angles.</summary>
public sealed class TshapedMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(BoardSnapshot board)
    {
        var result = new List<Match>();
        for (var y = 0; y < board.height; y++)
        {
            for (var x = 0; x < board.width; x++)
            {
                var c = board.ColorAt(x, y);
                if (c < 0)
                {
                    continue;
                }

                for (var d = -1; d <= 1; d += 2)
                {
                    // A horizontal bar with a vertical stem.
                    if (board.ColorAt(x + 1, y) == c && board.ColorAt(x - 1, y) == c && board.ColorAt(x, y + d) == c && board.ColorAt(x, y + (2 * d)) == c)
                    {
                        var match = new Match(MatchType.TShaped);
                        Add(board, match, (x, y), (x + 1, y), (x - 1, y), (x, y + d), (x, y + (2 * d)));
                        result.Add(match);
                        MatchHandler.AddRun(board, match, c, x, y + (3 * d), 0, d);
                        MatchHandler.AddRun(board, match, c, x + 2, y, 1, 0);
                        MatchHandler.AddRun(board, match, c, x - 2, y, -1, 0);
                    }

                    // A vertical bar with a horizontal stem.
                    if (board.ColorAt(x, y + 1) == c && board.ColorAt(x, y - 1) == c && board.ColorAt(x + d, y) == c && board.ColorAt(x + (2 * d), y) == c)
                    {
                        var match = new Match(MatchType.TShaped);
                        Add(board, match, (x, y), (x, y + 1), (x, y - 1), (x + d, y), (x + (2 * d), y));
                        result.Add(match);
                        MatchHandler.AddRun(board, match, c, x + (3 * d), y, d, 0);
                        MatchHandler.AddRun(board, match, c, x, y + 2, 0, 1);
                        MatchHandler.AddRun(board, match, c, x, y - 2, 0, -1);
                    }
                }
            }
        }

        return result;
    }

    internal static void Add(BoardSnapshot board, Match match, params (int x, int y)[] cells)
    {
        foreach (var (cx, cy) in cells)
        {
            match.AddTile(board.PieceAt(cx, cy)!);
        }
    }
}

/// <summary>Two arms of at least two that meet at a corner cell.</summary>
public sealed class LshapedMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(BoardSnapshot board)
    {
        var result = new List<Match>();
        for (var y = 0; y < board.height; y++)
        {
            for (var x = 0; x < board.width; x++)
            {
                var c = board.ColorAt(x, y);
                if (c < 0)
                {
                    continue;
                }

                for (var dx = -1; dx <= 1; dx += 2)
                {
                    for (var dy = -1; dy <= 1; dy += 2)
                    {
                        if (board.ColorAt(x + dx, y) == c && board.ColorAt(x + (2 * dx), y) == c && board.ColorAt(x, y + dy) == c && board.ColorAt(x, y + (2 * dy)) == c)
                        {
                            var match = new Match(MatchType.LShaped);
                            TshapedMatchDetector.Add(board, match, (x, y), (x + dx, y), (x + (2 * dx), y), (x, y + dy), (x, y + (2 * dy)));
                            result.Add(match);
                            MatchHandler.AddRun(board, match, c, x + (3 * dx), y, dx, 0);
                            MatchHandler.AddRun(board, match, c, x, y + (3 * dy), 0, dy);
                        }
                    }
                }
            }
        }

        return result;
    }
}

/// <summary>
/// Finds the matches to solve now and answers the swap previews that legal moves, boosters and hints rest on.
/// Keeps no state between calls: every query reads the current grid.
/// </summary>
public sealed class MatchHandler
{
    public GameBoard? _board;
    public readonly MatchDetector horizontalMatchDetector = new HorizontalMatchDetector();
    public readonly MatchDetector verticalMatchDetector = new VerticalMatchDetector();
    public readonly MatchDetector tShapedMatchDetector = new TshapedMatchDetector();
    public readonly MatchDetector lShapedMatchDetector = new LshapedMatchDetector();

    public MatchHandler()
    {
    }

    public MatchHandler(GameBoard board)
    {
        _board = board;
    }

    public void Initialize(GameBoard board) => _board = board;

    private GameBoard Board => _board ?? throw new InvalidOperationException("the match handler has no board");

    /// <summary>
    /// The matches one resolution step solves: runs of five or more first (and nothing that touches them), then
    /// the T shapes (or, without any, the L shapes) with the lines that avoid them, else the lines alone.
    /// </summary>
    public List<Match> GetMatchesToSolve() => GetMatchesToSolve(BoardSnapshot.Reuse(ref keptSnapshot, Board));

    private BoardSnapshot? keptSnapshot;

    public List<Match> GetMatchesToSolve(BoardSnapshot snapshot)
    {
        // A T or an L always holds a horizontal run of three (its bar, or its arm along the row), so on a board
        // with no such run neither shape is looked for: most resolution steps of a fall find no line at all.
        var h = horizontalMatchDetector.DetectMatches(snapshot);
        var v = verticalMatchDetector.DetectMatches(snapshot);
        if (h.Count == 0 && v.Count == 0)
        {
            return v;
        }

        var t = h.Count == 0 ? new List<Match>() : tShapedMatchDetector.DetectMatches(snapshot);
        var l = h.Count == 0 ? new List<Match>() : lShapedMatchDetector.DetectMatches(snapshot);
        var result = new List<Match>();

        var longLines = new List<Match>();
        longLines.AddRange(h.Where(m => m.tiles.Count > 4));
        longLines.AddRange(v.Where(m => m.tiles.Count > 4));
        if (longLines.Count > 0)
        {
            result.AddRange(longLines);
            foreach (var list in new[] { t, l, h, v })
            {
                list.RemoveAll(m => longLines.Any(m.SharesTileWith));
            }
        }

        var winner = t.Count > 0 ? t : l.Count > 0 ? l : null;
        if (winner != null)
        {
            result.AddRange(winner);
            AddMatchesWithNoTilesInCommon(result, h, winner);
            AddMatchesWithNoTilesInCommon(result, v, winner);
        }
        else if (h.Count > 0)
        {
            result.AddRange(h);
            AddMatchesWithNoTilesInCommon(result, v, h);
        }
        else
        {
            result.AddRange(v);
        }

        return result;
    }

    /// <summary>Appends each match of <paramref name="input"/> that shares no piece with any match of <paramref name="except"/>.</summary>
    public static void AddMatchesWithNoTilesInCommon(List<Match> matches, List<Match> input, List<Match> except)
    {
        foreach (var match in input)
        {
            if (!except.Any(match.SharesTileWith))
            {
                matches.Add(match);
            }
        }
    }

    /// <summary>Every striped or wrapped candy of the matches, match by match (a piece in two matches twice).</summary>
    public static List<GameObject> GetSpecialCandiesFromMatches(List<Match> matches)
    {
        var result = new List<GameObject>();
        foreach (var match in matches)
        {
            foreach (var tile in match.tiles)
            {
                if (tile.GetComponent<StripedCandy>() != null || tile.GetComponent<WrappedCandy>() != null)
                {
                    result.Add(tile);
                }
            }
        }

        return result;
    }

    /// <summary>The distinct pieces left, right, below and above the match's pieces, in first-seen order.</summary>
    public List<GameObject> GetMatchNeighbours(Match match)
    {
        var result = new List<GameObject>();
        foreach (var piece in match.tiles)
        {
            var tile = piece.GetComponent<Tile>();
            if (tile == null)
            {
                continue;
            }

            foreach (var neighbour in Board.GetNeighbourTiles(tile.x, tile.y))
            {
                if (neighbour != null && !result.Contains(neighbour))
                {
                    result.Add(neighbour);
                }
            }
        }

        return result;
    }

    public bool HasMatch(int x, int y, Swap? swap) => HasHorizontalMatch(x, y, swap) || HasVerticalMatch(x, y, swap);

    public bool HasHorizontalMatch(int x, int y, Swap? swap) => LineLength(x, y, swap, 1, 0) > 2;

    public bool HasVerticalMatch(int x, int y, Swap? swap) => LineLength(x, y, swap, 0, 1) > 2;

    public int CalculateHorizontalMatchLength(int x, int y, Swap? swap)
    {
        var n = LineLength(x, y, swap, 1, 0);
        return n >= 3 ? n : 0;
    }

    public int CalculateVerticalMatchLength(int x, int y, Swap? swap)
    {
        var n = LineLength(x, y, swap, 0, 1);
        return n >= 3 ? n : 0;
    }

    /// <summary>The hint's score of a swap: the better of its two cells, lines through a cell summed, +1 past four.</summary>
    public int CalculateMatchScore(Swap swap)
    {
        var a = swap.tileA?.GetComponent<Tile>();
        var b = swap.tileB?.GetComponent<Tile>();
        if (a == null || b == null)
        {
            return 0;
        }

        return Math.Max(CellScore(a.x, a.y, swap), CellScore(b.x, b.y, swap));
    }

    private int CellScore(int x, int y, Swap swap)
    {
        var s = CalculateHorizontalMatchLength(x, y, swap) + CalculateVerticalMatchLength(x, y, swap);
        return s > 4 ? s + 1 : s;
    }

    /// <summary>The pieces the swap would put into lines: those around the target cell first.</summary>
    public List<GameObject> GetTilesThatWouldMatch(Swap swap, ConsiderMatchMode toConsider)
    {
        var result = new List<GameObject>();
        var a = swap.tileA?.GetComponent<Tile>();
        var b = swap.tileB?.GetComponent<Tile>();
        if (a == null || b == null)
        {
            return result;
        }

        var ax = a.x;
        var ay = a.y;
        var bx = b.x;
        var by = b.y;
        if (HasMatch(bx, by, swap))
        {
            result.AddRange(GetTilesThatAreMatching(swap.tileA, swap, bx, by));
            if (toConsider != ConsiderMatchMode.AllMatches)
            {
                return result;
            }
        }

        if (HasMatch(ax, ay, swap))
        {
            result.AddRange(GetTilesThatAreMatching(swap.tileB, swap, ax, ay));
        }

        return result;
    }

    /// <summary>The piece and the pieces lined up with it if it stood at (x, y) under the swap; a run of five wins alone.</summary>
    public List<GameObject> GetTilesThatAreMatching(GameObject? tileToConsider, Swap? swap, int x, int y)
    {
        var result = new List<GameObject>();
        var candy = tileToConsider?.GetComponent<Candy>();
        if (candy == null)
        {
            return result;
        }

        result.Add(tileToConsider!);
        var h = CalculateHorizontalMatchLength(x, y, swap);
        var v = CalculateVerticalMatchLength(x, y, swap);
        if (h >= 5)
        {
            AddHorizontalTilesMatching(result, x, y, swap, candy.color);
        }
        else if (v >= 5)
        {
            AddVerticalTilesMatching(result, x, y, swap, candy.color);
        }
        else
        {
            if (h >= 3)
            {
                AddHorizontalTilesMatching(result, x, y, swap, candy.color);
            }

            if (v >= 3)
            {
                AddVerticalTilesMatching(result, x, y, swap, candy.color);
            }
        }

        return result;
    }

    public void AddHorizontalTilesMatching(List<GameObject> list, int x, int y, Swap? swap, CandyColor color) => AddLine(list, x, y, swap, color, 1, 0);

    public void AddVerticalTilesMatching(List<GameObject> list, int x, int y, Swap? swap, CandyColor color) => AddLine(list, x, y, swap, color, 0, 1);

    /// <summary>The piece of a cell as if the swap were made.</summary>
    public GameObject? GetTileWhenSimulatingSwap(int x, int y, Swap? swap)
    {
        var piece = Board.GetTile(x, y);
        if (swap != null && piece != null)
        {
            if (ReferenceEquals(piece, swap.tileA))
            {
                return swap.tileB;
            }

            if (ReferenceEquals(piece, swap.tileB))
            {
                return swap.tileA;
            }
        }

        return piece;
    }

    public static bool IsTileACandyOfColor(GameObject? tile, CandyColor color) => GameBoard.IsTileACandyOfColor(tile, color);

    /// <summary>start, start ± 1, …, end inclusive.</summary>
    public static IEnumerable<int> EnumerateRange(int start, int end)
    {
        var step = end >= start ? 1 : -1;
        for (var i = start; ; i += step)
        {
            yield return i;
            if (i == end)
            {
                yield break;
            }
        }
    }

    /// <summary>getter(i) for each i of the range, ending before the first value the stop test accepts.</summary>
    public static IEnumerable<T> EnumerateUntil<T>(IEnumerable<int> range, Func<int, T> getter, Func<T, bool> stop)
    {
        foreach (var i in range)
        {
            var value = getter(i);
            if (stop(value))
            {
                yield break;
            }

            yield return value;
        }
    }

    /// <summary>Whether the cell would be in a line of three or more with the pieces of cells a and b (indices) exchanged.</summary>
    public static bool HasMatch(BoardSnapshot board, int x, int y, int a, int b) =>
        SnapshotLine(board, x, y, a, b, 1, 0) > 2 || SnapshotLine(board, x, y, a, b, 0, 1) > 2;

    internal static void AddRun(BoardSnapshot board, Match match, int c, int x, int y, int dx, int dy)
    {
        while (board.ColorAt(x, y) == c)
        {
            match.AddTile(board.PieceAt(x, y)!);
            x += dx;
            y += dy;
        }
    }

    private static int SnapshotLine(BoardSnapshot board, int x, int y, int a, int b, int dx, int dy)
    {
        var c = board.ColorAt(x, y, a, b);
        if (c < 0)
        {
            return 0;
        }

        var count = 1;
        for (int i = x - dx, j = y - dy; board.ColorAt(i, j, a, b) == c; i -= dx, j -= dy)
        {
            count++;
        }

        for (int i = x + dx, j = y + dy; board.ColorAt(i, j, a, b) == c; i += dx, j += dy)
        {
            count++;
        }

        return count;
    }

    private int LineLength(int x, int y, Swap? swap, int dx, int dy)
    {
        var piece = GetTileWhenSimulatingSwap(x, y, swap);
        var candy = piece?.GetComponent<Candy>();
        if (candy == null)
        {
            return 0;
        }

        var count = 1;
        for (int i = x - dx, j = y - dy; IsTileACandyOfColor(GetTileWhenSimulatingSwap(i, j, swap), candy.color); i -= dx, j -= dy)
        {
            count++;
        }

        for (int i = x + dx, j = y + dy; IsTileACandyOfColor(GetTileWhenSimulatingSwap(i, j, swap), candy.color); i += dx, j += dy)
        {
            count++;
        }

        return count;
    }

    private void AddLine(List<GameObject> list, int x, int y, Swap? swap, CandyColor color, int dx, int dy)
    {
        for (int i = x - dx, j = y - dy; ; i -= dx, j -= dy)
        {
            var piece = GetTileWhenSimulatingSwap(i, j, swap);
            if (!IsTileACandyOfColor(piece, color))
            {
                break;
            }

            list.Add(piece!);
        }

        for (int i = x + dx, j = y + dy; ; i += dx, j += dy)
        {
            var piece = GetTileWhenSimulatingSwap(i, j, swap);
            if (!IsTileACandyOfColor(piece, color))
            {
                break;
            }

            list.Add(piece!);
        }
    }
}
