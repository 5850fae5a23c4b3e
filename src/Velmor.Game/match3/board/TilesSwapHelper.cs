/*
 * Decides which neighbouring pieces may be exchanged and carries the exchange out. TilesSwapHelper
 * keeps the swaps found by its last search, and SolveSwappingIfPossible accepts only a pair from
 * that list; SolveSwapping then moves the pieces on screen, changes the grid, clears the selection
 * and searches again. The list describes the grid as it was at the last search, so it must be
 * recalculated after other grid changes. ValidMove objects narrow the permitted moves during a
 * tutorial, and an empty list of them means no restriction. SwappingGesture is independent and
 * only places and shows the tutorial hand.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

/// <summary>A direction of a tutorial's allowed move; <see cref="OnlyTap"/> names no second cell.</summary>
public enum SwapDirection
{
    /// <summary>
    /// Up lowers y and Down raises it, because row 0 is the top row; see
    /// ValidMove.CalculateOtherDirection.
    /// </summary>
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    OnlyTap = 4,
}

/// <summary>A tutorial's allowed move: from a start cell one step in a direction, optionally either way.</summary>
public sealed class ValidMove
{
    public readonly int _x;
    public readonly int _y;
    /// <summary>
    /// When set, either end may be the start and the other the finish.
    /// </summary>
    public readonly bool _bidirectional;
    public readonly SwapDirection _direction;

    public ValidMove(int x, int y, SwapDirection direction, bool bidirectional)
    {
        _x = x;
        _y = y;
        _direction = direction;
        _bidirectional = bidirectional;
    }

    public bool IsValidStartingPosition(int x, int y) => _bidirectional ? IsStart(x, y) || IsFinish(x, y) : IsStart(x, y);

    /// <summary>
    /// For a one-way move from (3,4) to the Right only (4,4) passes; for a two-way move (3,4)
    /// passes as well.
    /// </summary>
    public bool IsValidFinishingPosition(int x, int y) => _bidirectional ? IsStart(x, y) || IsFinish(x, y) : IsFinish(x, y);

    public bool IsValidBidirectionalPosition(int x, int y) => IsStart(x, y) || IsFinish(x, y);

    public bool IsValidSwap(int x1, int y1, int x2, int y2) => IsValidStartingPosition(x1, y1) && IsValidFinishingPosition(x2, y2);

    /// <summary>
    /// Gives the cell one step from the start without checking the board's edges. A start of (3,4)
    /// gives (3,3) for Up and (2,4) for Left; OnlyTap matches no case, so the result is the start
    /// cell itself.
    /// </summary>
    public void CalculateOtherDirection(out int swapX, out int swapY)
    {
        swapX = _x;
        swapY = _y;
        switch (_direction)
        {
            case SwapDirection.Up:
                swapY--;
                break;
            case SwapDirection.Down:
                swapY++;
                break;
            case SwapDirection.Left:
                swapX--;
                break;
            case SwapDirection.Right:
                swapX++;
                break;
        }
    }

    private bool IsStart(int x, int y) => x == _x && y == _y;

    /// <summary>
    /// Worked out from the start and direction on each call, so the finish cell is never stored and
    /// cannot disagree with them.
    /// </summary>
    private bool IsFinish(int x, int y)
    {
        CalculateOtherDirection(out var fx, out var fy);
        return x == fx && y == fy;
    }
}

/// <summary>
/// Everything about exchanging two neighbouring pieces: which may move, the swaps that would make a line, the
/// visual and logical exchange, the refused swap, the no-move test and the tutorial's move restriction.
/// </summary>
public sealed class TilesSwapHelper
{
    /// <summary>
    /// Shared by the pieces and the layers travelling with them, so that both arrive together.
    /// </summary>
    public const float SWAP_TIME = 0.2f;
    /// <summary>
    /// Seconds for one leg; a refused swap has two legs and so takes 0.3 s.
    /// </summary>
    public const float REFUSED_SWAP_TIME = 0.15f;

    /// <summary>The direction of the last player swap.</summary>
    public enum SwapDirection
    {
        /// <summary>
        /// Inside this class the plain name SwapDirection means this nested enum, which hides the
        /// namespace's enum of the same name with Up, Down, Left and Right.
        /// </summary>
        Horizontal = 0,
        Vertical = 1,
    }

    public GameBoard? _board;
    /// <summary>
    /// Set when an animated exchange starts and cleared by the completion callback of its last leg;
    /// an exchange without animation does not touch it.
    /// </summary>
    public bool _currentlySwapping;
    public SwapDirection _swapDir;
    /// <summary>
    /// Replaced as a whole by RecalculatePossibleSwaps, so a reference taken earlier goes on
    /// showing the older result.
    /// </summary>
    public List<Swap> _possibleSwaps = new();
    /// <summary>
    /// Empty means that every move is allowed, not that none is.
    /// </summary>
    public readonly List<ValidMove> _validMoves = new();

    public TilesSwapHelper()
    {
    }

    public TilesSwapHelper(GameBoard board)
    {
        _board = board;
    }

    public void Initialize(GameBoard board) => _board = board;

    public bool CurrentlySwapping => _currentlySwapping;

    public SwapDirection SwapDir => _swapDir;

    public List<ValidMove> ValidMoves => _validMoves;

    public IReadOnlyList<Swap> PossibleSwaps => _possibleSwaps;

    /// <summary>
    /// Turns a missing board into a clear exception at first use; the parameterless constructor
    /// needs Initialize to be called before that.
    /// </summary>
    private GameBoard Board => _board ?? throw new InvalidOperationException("the swap helper has no board");

    public bool SolveSwappingIfPossible(GameObject tileObj, Action? afterSwapping)
    {
        if (!IsSwappingPossible(tileObj))
        {
            return false;
        }

        SolveSwapping(tileObj, afterSwapping, true);
        return true;
    }

    /// <summary>
    /// Looks the pair up in the stored list by reference and in either order, since the search
    /// stores each pair once. No match is tested here, so the answer is only as fresh as the last
    /// recalculation.
    /// </summary>
    public bool IsSwappingPossible(GameObject? tileObj)
    {
        var selected = Board.SelectedTile;
        if (selected == null || tileObj == null)
        {
            return false;
        }

        foreach (var swap in _possibleSwaps)
        {
            if ((ReferenceEquals(swap.tileA, selected) && ReferenceEquals(swap.tileB, tileObj))
                || (ReferenceEquals(swap.tileA, tileObj) && ReferenceEquals(swap.tileB, selected)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player swap of the selected piece with the target: the grid changes at once, the pieces glide.</summary>
    public void SolveSwapping(GameObject tileObj, Action? afterSwapping, bool useAnimation)
    {
        var selected = Board.SelectedTile ?? throw new InvalidOperationException("no piece is selected");
        // Must come before the logical exchange: the layers to move on screen are found through
        // the pieces' current cells, which LogicallySwapTiles changes.
        VisuallySwapTiles(selected, tileObj, afterSwapping, useAnimation);
        LogicallySwapTiles(selected, tileObj);
        SetSwapDirection(selected, tileObj);
        // A piece that is not a Candy, such as a colour bomb, sends no colour to the board.
        if (selected.TryGetComponent<Candy>(out var selectedCandy))
        {
            Board.SetLastSelectedCandyColor(selectedCandy.color);
        }

        if (tileObj.TryGetComponent<Candy>(out var targetCandy))
        {
            Board.SetLastOtherSelectedCandyColor(targetCandy.color);
        }

        // Has to follow LogicallySwapTiles, which compares the pieces with Board.SelectedTile to
        // record the last selected cells.
        Board.ClearSelection();

        // The list follows the grid at once; the effects are preloaded when the move's gravity pass has settled the
        // board (preloading them for pieces about to be cleared would be handed back unused).
        RecalculatePossibleSwaps();
    }

    public void VisuallySwapTiles(GameObject tileAbove, GameObject tileBelow, Action? afterSwapping, bool useAnimation)
    {
        // The layers go first, because without animation the assignments below change the
        // positions they are sent to.
        VisuallySwapAttachedTiles(tileAbove, tileBelow, useAnimation);
        // Both positions are read before either piece moves; otherwise the second piece would be
        // sent to its own place.
        var a = tileAbove.Transform.Position;
        var b = tileBelow.Transform.Position;
        if (!useAnimation)
        {
            tileAbove.Transform.Position = b;
            tileBelow.Transform.Position = a;
            // Without animation the callback runs before this method returns.
            afterSwapping?.Invoke();
            return;
        }

        var first = tileAbove.GetComponent<Tile>();
        // Raises the first piece above the other while they cross; the completion callback puts it
        // back to 0.
        first?.SetSortingOrder(1);
        _currentlySwapping = true;
        tileBelow.Transform.TweenMove(a, SWAP_TIME);
        // Only this tween carries the completion; the other piece's tween starts just before it
        // with the same length.
        tileAbove.Transform.TweenMove(b, SWAP_TIME).OnComplete(() =>
        {
            _currentlySwapping = false;
            first?.SetSortingOrder(0);
            afterSwapping?.Invoke();
        });
    }

    /// <summary>
    /// Reads the layers from each piece's stored cell, so call it while the pieces still have their
    /// old coordinates.
    /// </summary>
    public void VisuallySwapAttachedTiles(GameObject tileAbove, GameObject tileBelow, bool useAnimation)
    {
        VisuallyMoveAttachedTile(tileAbove, tileBelow, useAnimation);
        VisuallyMoveAttachedTile(tileBelow, tileAbove, useAnimation);
    }

    /// <summary>Moves the layers of one cell that travel with their piece to the other piece's place.</summary>
    public void VisuallyMoveAttachedTile(GameObject fromTile, GameObject toTile, bool useAnimation)
    {
        var to = toTile.Transform.Position;
        foreach (var layer in MovingLayersOf(fromTile))
        {
            if (useAnimation)
            {
                layer.Transform.TweenMove(to, SWAP_TIME);
            }
            else
            {
                layer.Transform.Position = to;
            }
        }
    }

    /// <summary>Exchanges the pieces in the grid, their cells, their attachments and the layers that move with them.</summary>
    public void LogicallySwapTiles(GameObject tileA, GameObject tileB)
    {
        // Both components are checked before the grid is touched, so a wrong argument leaves the
        // board unchanged.
        var a = tileA.GetComponent<Tile>() ?? throw new ArgumentException("not a piece", nameof(tileA));
        var b = tileB.GetComponent<Tile>() ?? throw new ArgumentException("not a piece", nameof(tileB));
        // The old coordinates are kept because the calls below give the pieces new ones.
        int ax = a.x, ay = a.y, bx = b.x, by = b.y;
        // Element layers are left out since LogicallySwapElements moves them by cell. ToList fixes
        // both lists before the pieces start to move.
        var attachedA = a.AttachedTiles.Where(t => t is not ElementTile).ToList();
        var attachedB = b.AttachedTiles.Where(t => t is not ElementTile).ToList();
        Board.SetTile(tileB, ax, ay);
        Board.SetTile(tileA, bx, by);
        a.SetPositionMovingAttachables(bx, by, attachedA, false);
        b.SetPositionMovingAttachables(ax, ay, attachedB, false);
        LogicallySwapElements(tileA, tileB, ax, ay, bx, by);

        // The recorded cells are the new ones: if the selected piece went from (2,3) to (3,3), it
        // is recorded at (3,3) and its partner at (2,3).
        if (ReferenceEquals(Board.SelectedTile, tileA))
        {
            Board.SetLastSelectedTile(tileA, bx, by);
            Board.SetLastOtherSelectedTile(tileB, ax, ay);
        }
        else if (ReferenceEquals(Board.SelectedTile, tileB))
        {
            Board.SetLastSelectedTile(tileB, ax, ay);
            Board.SetLastOtherSelectedTile(tileA, bx, by);
        }
    }

    /// <summary>Moves the layers that travel with their pieces after a logical swap (the pieces already on their new cells).</summary>
    public void LogicallySwapElements(GameObject tileA, GameObject tileB)
    {
        var a = tileA.GetComponent<Tile>()!;
        var b = tileB.GetComponent<Tile>()!;
        // The pieces have already changed places, so B's present cell is A's old one and is passed
        // as such. After A went from (2,3) to (3,3), B stands on (2,3), which becomes ax, ay.
        LogicallySwapElements(tileA, tileB, b.x, b.y, a.x, a.y);
    }

    private void LogicallySwapElements(GameObject tileA, GameObject tileB, int ax, int ay, int bx, int by)
    {
        _ = tileA;
        _ = tileB;

        // Both lists first: the layers that were under A's piece follow it to B's old cell, and the reverse.
        var fromA = MovingLayersAt(ax, ay);
        var fromB = MovingLayersAt(bx, by);
        // With A's old cell (2,3) and B's old cell (3,3), layers from (2,3) go to (3,3) here and
        // the loop below does the reverse. Reading the second list only after this loop would pick
        // up the layers just moved and send them back.
        foreach (var layer in fromA)
        {
            Board.ElementTileManager.MoveElementTile(layer, bx, by);
        }

        foreach (var layer in fromB)
        {
            Board.ElementTileManager.MoveElementTile(layer, ax, ay);
        }
    }

    /// <summary>The refused swap: both pieces glide to each other's cell and back, 0.15 s each way; the grid stays.</summary>
    public void VisuallySwapTilesBackAndForth(GameObject tileAbove, GameObject tileBelow)
    {
        var a = tileAbove.GetComponent<Tile>();
        var b = tileBelow.GetComponent<Tile>();
        // The cell's resting place is used instead of the current position, so a piece that is
        // displaced when the swap is refused still ends up on its cell.
        var restA = a != null ? RestPosition(a) : tileAbove.Transform.Position;
        var restB = b != null ? RestPosition(b) : tileBelow.Transform.Position;
        a?.SetSortingOrder(1);
        _currentlySwapping = true;
        tileBelow.Transform.TweenMove(restA, REFUSED_SWAP_TIME);
        tileAbove.Transform.TweenMove(restB, REFUSED_SWAP_TIME).OnComplete(() =>
        {
            // The way back starts only when the first leg is complete, and _currentlySwapping
            // stays true through both legs.
            tileBelow.Transform.TweenMove(restB, REFUSED_SWAP_TIME);
            tileAbove.Transform.TweenMove(restA, REFUSED_SWAP_TIME).OnComplete(() =>
            {
                _currentlySwapping = false;
                a?.SetSortingOrder(0);
                tileAbove.Transform.LocalRotation = 0f;
                tileBelow.Transform.LocalRotation = 0f;
            });
        });
    }

    public void SetSwapDirection(GameObject tileA, GameObject tileB)
    {
        var a = tileA.GetComponent<Tile>();
        var b = tileB.GetComponent<Tile>();
        // An equal column means a vertical swap. The test gives the same answer before and after
        // the exchange, because the pieces only trade cells; a missing Tile counts as horizontal.
        _swapDir = a != null && b != null && a.x == b.x ? SwapDirection.Vertical : SwapDirection.Horizontal;
    }

    public List<Swap> RecalculatePossibleSwaps()
    {
        _possibleSwaps = GetCurrentPossibleSwaps();
        return _possibleSwaps;
    }

    /// <summary>Every exchange of two unprotected neighbours that would put one of the two cells into a line now.</summary>
    public List<Swap> GetCurrentPossibleSwaps() => GetCurrentPossibleSwaps(BoardSnapshot.Reuse(ref keptSnapshot, Board));

    /// <summary>
    /// Handed by reference to BoardSnapshot.Reuse, so that it can be kept from one search to the
    /// next.
    /// </summary>
    private BoardSnapshot? keptSnapshot;
    /// <summary>
    /// Working space of the search, one flag per cell in row order. It is shared by all searches of
    /// this helper, so two must not run at the same time.
    /// </summary>
    private bool[] freeCells = [];

    public List<Swap> GetCurrentPossibleSwaps(BoardSnapshot snapshot)
    {
        var result = new List<Swap>();
        var w = snapshot.width;
        var h = snapshot.height;
        // Kept between searches (two a move); every cell is written before it is read.
        if (freeCells.Length != w * h)
        {
            freeCells = new bool[w * h];
        }

        var free = freeCells;
        for (var i = 0; i < free.Length; i++)
        {
            var piece = snapshot.pieces[i];
            // A cell is free when it holds a piece with a tile that is not protected; both cells
            // of a swap must be free.
            free[i] = piece != null && snapshot.TileAt(i) is { } tile && !tile.IsProtected();
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Row by row: on a board 9 wide, cell (2,1) has index 11, its right neighbour 12
                // and the one below 20.
                var i = x + (y * w);
                if (!free[i])
                {
                    continue;
                }

                // Only the right and lower neighbours are tried, so each pair is examined once.
                // The width check stops the last column from pairing with the first cell of the
                // next row. Both cells are tested, since either of the exchanged pieces may
                // complete the line.
                if (x < w - 1 && free[i + 1] && (MatchHandler.HasMatch(snapshot, x, y, i, i + 1) || MatchHandler.HasMatch(snapshot, x + 1, y, i, i + 1)))
                {
                    result.Add(new Swap(snapshot.pieces[i], snapshot.pieces[i + 1]));
                }

                if (y < h - 1 && free[i + w] && (MatchHandler.HasMatch(snapshot, x, y, i, i + w) || MatchHandler.HasMatch(snapshot, x, y + 1, i, i + w)))
                {
                    result.Add(new Swap(snapshot.pieces[i], snapshot.pieces[i + w]));
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Empties the current list in place, so whoever holds it through PossibleSwaps sees it empty
    /// too.
    /// </summary>
    public void ClearPossibleSwaps() => _possibleSwaps.Clear();

    /// <summary>The possible swaps a finger can make: no ice on either cell, no obstacle on either side.</summary>
    public List<Swap> GetPossibleSwapsWithoutPowerups()
    {
        var result = new List<Swap>();
        foreach (var swap in _possibleSwaps)
        {
            if (IsFingerMovable(swap.tileA) && IsFingerMovable(swap.tileB))
            {
                result.Add(swap);
            }
        }

        return result;
    }

    /// <summary>
    /// Null or an object without a Tile does not block; only a Tile that reports itself as not
    /// swappable does.
    /// </summary>
    public bool TileBlocksSwapping(GameObject? tile) => tile != null && tile.TryGetComponent<Tile>(out var t) && !t.IsSwappable();

    public bool IsABlockedSwap(GameObject? tileA, GameObject? tileB)
    {
        // This comes before the tutorial check, so an unswappable piece blocks the move even when
        // a tutorial allows it.
        if (TileBlocksSwapping(tileA) || TileBlocksSwapping(tileB))
        {
            return true;
        }

        var a = tileA?.GetComponent<Tile>();
        var b = tileB?.GetComponent<Tile>();
        // Without a tutorial, or without two pieces to compare, there is nothing to restrict.
        if (_validMoves.Count == 0 || a == null || b == null)
        {
            return false;
        }

        // One matching move is enough. With a single one-way move from (3,4) to the Right,
        // dragging (4,4) to (3,4) is blocked.
        return !_validMoves.Any(m => m.IsValidSwap(a.x, a.y, b.x, b.y));
    }

    public bool IsABlockedStartingMove(GameObject? tile)
    {
        var t = tile?.GetComponent<Tile>();
        // Checks the tutorial's start cells only; whether the piece can be swapped at all is left
        // to TileBlocksSwapping.
        if (_validMoves.Count == 0 || t == null)
        {
            return false;
        }

        return !_validMoves.Any(m => m.IsValidStartingPosition(t.x, t.y));
    }

    /// <summary>Whether the swap power-up may exchange the selected piece with the target.</summary>
    public bool CanSwapTileWithSwapPowerUp(GameObject? tile)
    {
        var selected = Board.SelectedTile;
        var s = selected?.GetComponent<Tile>();
        var t = tile?.GetComponent<Tile>();
        // A null selection or target also ends here, because the null-conditional calls above turn
        // it into a null Tile.
        if (s == null || t == null || s is SpecialBlock || t is SpecialBlock)
        {
            return false;
        }

        var selectedIced = Board.HasIceAt(s.x, s.y);
        var targetIced = Board.HasIceAt(t.x, t.y);
        // Two cells without ice need no further test; the conditions below apply only when ice is
        // involved.
        if (!selectedIced && !targetIced)
        {
            return true;
        }

        // With ice on one cell, p is the piece on the other cell, the one that would go into the
        // ice. With ice on both, p is the target.
        var p = selectedIced ? t : s;
        // The cell of p must have no element layer, blanket or portal, and p itself no attached
        // tiles.
        if (Board.HasElementTile(Board.GetIndexForTile(p)) || Board.BlanketManager.IsAnyBlanketBehindTile(p) || Board.IsPortalAt(p.x, p.y))
        {
            return false;
        }

        return !Board.AttachableTilesManager.GetTilesAttachedTo(p).Any();
    }

    public bool IsColorBombSwapPossible() => IsColorBombSwapPossible(out _, out _);

    /// <summary>The first colour bomb (columns from the left, rows from the top) on a cell with no layer and with a candy neighbour.</summary>
    public bool IsColorBombSwapPossible(out GameObject? playableColorBomb, out GameObject? playableNeighbour)
    {
        var board = Board;
        // Without a level both sizes are 0, so the loops are skipped and the result is false with
        // null outputs.
        var w = board.level?.width ?? 0;
        var h = board.level?.height ?? 0;
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var piece = board.GetTile(x, y);
                if (piece == null || piece.GetComponent<ColorBomb>() == null || board.HasElementTile(board.GetIndexForPosition(x, y)))
                {
                    continue;
                }

                // A bomb without a candy beside it does not end the search; the scan goes on to
                // the next cell.
                foreach (var neighbour in board.GetNeighbourTiles(x, y))
                {
                    if (neighbour != null && neighbour.GetComponent<Candy>() != null)
                    {
                        playableColorBomb = piece;
                        playableNeighbour = neighbour;
                        return true;
                    }
                }
            }
        }

        playableColorBomb = null;
        playableNeighbour = null;
        return false;
    }

    public bool IsBoosterComboSwapPossible() => IsBoosterComboSwapPossible(out _, out _);

    /// <summary>The first pair of neighbouring unprotected special pieces, in the colour bomb's scan order.</summary>
    public bool IsBoosterComboSwapPossible(out GameObject? booster1, out GameObject? booster2)
    {
        var board = Board;
        var w = board.level?.width ?? 0;
        var h = board.level?.height ?? 0;
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var piece = board.GetTile(x, y);
                if (!IsFreeSpecial(piece))
                {
                    continue;
                }

                // Both pieces must pass the same test, so a special piece beside a protected one
                // does not count.
                foreach (var neighbour in board.GetNeighbourTiles(x, y))
                {
                    if (IsFreeSpecial(neighbour))
                    {
                        booster1 = piece;
                        booster2 = neighbour;
                        return true;
                    }
                }
            }
        }

        booster1 = null;
        booster2 = null;
        return false;
    }

    /// <summary>True when the player has no move at all: no finger swap, no playable colour bomb, no pair of specials.</summary>
    public bool BoardNeedsToRegenerate()
    {
        // Reads the stored swaps, while the two later tests read the board itself; recalculate
        // after a grid change before asking. An empty list here does not yet mean that no move is
        // left.
        if (GetPossibleSwapsWithoutPowerups().Count > 0)
        {
            return false;
        }

        if (IsColorBombSwapPossible())
        {
            return false;
        }

        return !IsBoosterComboSwapPossible();
    }

    /// <summary>
    /// Without clearPrevious the move joins the earlier ones, and a swap matching any of them is
    /// allowed.
    /// </summary>
    public void SetValidMove(ValidMove validMove, bool clearPrevious)
    {
        if (clearPrevious)
        {
            _validMoves.Clear();
        }

        _validMoves.Add(validMove);
    }

    public void AddValidMove(ValidMove validMove) => _validMoves.Add(validMove);

    /// <summary>
    /// An empty list lifts the restriction.
    /// </summary>
    public void AllowAllMoves() => _validMoves.Clear();

    /// <summary>
    /// The null-forgiving mark relies on IsTileHoldingASpecialCandy answering false for null.
    /// </summary>
    private static bool IsFreeSpecial(GameObject? piece) =>
        GameBoard.IsTileHoldingASpecialCandy(piece) && piece!.TryGetComponent<Tile>(out var tile) && !tile.IsProtected();

    /// <summary>
    /// Null, or an object without a Tile, counts as not movable.
    /// </summary>
    private bool IsFingerMovable(GameObject? piece)
    {
        var tile = piece?.GetComponent<Tile>();
        return tile != null && tile is not SpecialBlock && !Board.HasIceAt(tile.x, tile.y);
    }

    private Vector3 RestPosition(Tile tile)
    {
        var index = Board.GetIndexForTile(tile);
        // A cell index outside the position list falls back to where the piece is now.
        return index >= 0 && index < Board.tilePositions.Count ? Board.tilePositions[index] : tile.Transform.Position;
    }

    private IEnumerable<ElementTile> MovingLayersOf(GameObject piece)
    {
        var tile = piece.GetComponent<Tile>();
        return tile == null ? Enumerable.Empty<ElementTile>() : MovingLayersAt(tile.x, tile.y);
    }

    /// <summary>
    /// The result is a new list, so the caller can move layers between cells while looping over it.
    /// </summary>
    private List<ElementTile> MovingLayersAt(int x, int y)
    {
        var board = Board;
        // A cell without an entry simply has no layers.
        if (!board.ElementTilesByIndex.TryGetValue(board.GetIndexForPosition(x, y), out var list))
        {
            return new List<ElementTile>();
        }

        return list.Where(e => e.MovesWithTile()).ToList();
    }
}

/// <summary>The hand that tutorials show to demonstrate a swap.</summary>
public class SwappingGesture : Behaviour
{
    public GameObject? _hand;
    private Animator? animator;

    protected override void Awake() => animator = GameObject.GetComponent<Animator>();

    public void ShowSwapping(Vector3 position, SwapDirection direction)
    {
        // The hand's unturned pose stands for Down and the other directions turn it from there;
        // OnlyTap keeps the present rotation.
        var turn = direction switch
        {
            SwapDirection.Up => 180f,
            SwapDirection.Down => 0f,
            SwapDirection.Left => -90f,
            SwapDirection.Right => 90f,
            _ => Transform.LocalRotation,
        };
        Transform.LocalRotation = turn;
        Transform.Position = position;
        // An animator that is missing or lacks this state only skips the animation; the hand is
        // still placed and shown.
        if (animator != null && animator.HasState("SwapGesture"))
        {
            animator.Play("SwapGesture", -1, 0f);
        }

        _hand?.SetActive(true);
    }

    public void Hide() => _hand?.SetActive(false);
}
