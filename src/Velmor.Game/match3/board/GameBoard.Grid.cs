/*
 * Maps board cells to the flat list tiles, where a cell's index is x + y * Width, and lets the
 * rest of the board read and write pieces through that mapping. GetTile, SetTile and IsEmptyTile
 * check the cell with IsOnBoard first, while the index helpers are plain arithmetic and leave that
 * check to their callers. Layers and other attachments are not in tiles but with their own
 * managers, so questions about all that sits on a cell combine several sources. While level is
 * null, Width and Height are 0 and no cell counts as on the board.
 */
using System.Numerics;
using Velmor.Engine;

namespace Kestrava.Game.Common;

// The grid queries every part of the board uses, and the forwards to the board's helpers. None of them changes
// the turn state. Cells off the board answer as empty; neighbour lists are always left, right, below, above.
public partial class GameBoard
{
    private int Width => level?.width ?? 0;

    private int Height => level?.height ?? 0;

    /// <summary>
    /// Both coordinates are tested, not just the index: with a width of 9, the cell (9, 0) would
    /// give index 9, which belongs to (0, 1). The last test covers a tiles list that holds fewer
    /// entries than width times height.
    /// </summary>
    public bool IsOnBoard(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && x + (y * Width) < tiles.Count;

    /// <summary>
    /// Null has three causes that the caller cannot tell apart: the cell is off the board, it is
    /// empty, or the condition refused its entry. The condition is also run on an empty cell, so it
    /// has to accept null.
    /// </summary>
    public GameObject? GetTile(int x, int y, Predicate<GameObject?>? tileCondition = null)
    {
        if (!IsOnBoard(x, y))
        {
            return null;
        }

        var entry = tiles[x + (y * Width)];
        return tileCondition == null || tileCondition(entry) ? entry : null;
    }

    public GameObject? GetTile(GridPosition pos, Predicate<GameObject?>? tileCondition = null) => GetTile(pos.x, pos.y, tileCondition);

    /// <summary>
    /// Replaces the list entry only. The piece that stood there is not returned to its pool and the
    /// new piece's own x and y stay as they were, so the caller handles both, as
    /// InitializeSpawnedTileAt does. A write off the board is ignored.
    /// </summary>
    public void SetTile(GameObject? piece, int x, int y)
    {
        if (IsOnBoard(x, y))
        {
            tiles[x + (y * Width)] = piece;
        }
    }

    /// <summary>
    /// Stricter than GetTile returning null: a hole, a cell with a registered layer and a cell off
    /// the board all give false here, though GetTile gives null for each when no piece stands
    /// there.
    /// </summary>
    public bool IsEmptyTile(int x, int y)
    {
        if (!IsOnBoard(x, y))
        {
            return false;
        }

        var index = x + (y * Width);
        return tiles[index] == null && !holeTileIdx.Contains(index) && !_elementTileManager.HasElementTile(index);
    }

    public int GetIndexForTile(GameObject? piece)
    {
        var tile = piece?.GetComponent<Tile>();
        return tile == null ? -1 : GetIndexForTile(tile);
    }

    /// <summary>
    /// Computed from the coordinates the tile carries, not by searching the list, so it matches the
    /// piece's real place only while the two are kept in step. The -1 for a missing tile is what
    /// ExplodeTile tests to give up early.
    /// </summary>
    public int GetIndexForTile(Tile? tile) => tile == null ? -1 : tile.x + (tile.y * Width);

    /// <summary>
    /// No range check: with a width of 9, (-1, 1) gives 8, the index of (8, 0). Call IsOnBoard
    /// first when the cell may lie outside.
    /// </summary>
    public int GetIndexForTile(int x, int y) => x + (y * Width);

    public int GetIndexForPosition(int x, int y) => x + (y * Width);

    public int GetIndexForPosition(GridPosition pos) => pos.x + (pos.y * Width);

    /// <summary>
    /// Rows go down the screen, so y falls as j grows: with an offset of (-4, 5) and cells of 1 by
    /// 1, cell (2, 3) lies at (-2, 2).
    /// </summary>
    public Vector3 GetInitTilePosition(int i, int j) => new(tilesOffset.X + (i * tileW), tilesOffset.Y - (j * tileH), 0f);

    public Vector3 GetInitTilePosition(GridPosition pos) => GetInitTilePosition(pos.x, pos.y);

    /// <summary>The cell under a world point, or null off the board.</summary>
    public GridPosition? GetCellAtWorldPosition(Vector3 world)
    {
        if (level == null)
        {
            return null;
        }

        // Inverse of GetInitTilePosition, which gives the cell's centre; adding a half before the
        // floor picks the nearest centre. With offset 0 and tileW 2, X 2.9 gives 1.95 and so
        // column 1, while X 3 gives column 2. Floor also matters left of the board: -0.1 becomes
        // -1 and is rejected, where a bare cast would give column 0.
        var x = (int)MathF.Floor(((world.X - tilesOffset.X) / tileW) + 0.5f);
        var y = (int)MathF.Floor(((tilesOffset.Y - world.Y) / tileH) + 0.5f);
        return IsOnBoard(x, y) ? new GridPosition(x, y) : null;
    }

    /// <summary>
    /// The list has four entries whatever the cell, with null for a side that is empty, off the
    /// board or refused by the condition, so a position in the list identifies the side.
    /// </summary>
    public List<GameObject?> GetNeighbourTiles(int x, int y, Predicate<GameObject?>? tileCondition = null) => new()
    {
        GetTile(x - 1, y, tileCondition),
        GetTile(x + 1, y, tileCondition),
        GetTile(x, y + 1, tileCondition),
        GetTile(x, y - 1, tileCondition),
    };

    /// <summary>
    /// Without a Tile the list has no entries at all, rather than four nulls, so check the count
    /// before indexing it.
    /// </summary>
    public List<GameObject?> GetNeighbourTiles(GameObject? piece, Predicate<GameObject?>? tileCondition = null)
    {
        var tile = piece?.GetComponent<Tile>();
        return tile == null ? new List<GameObject?>() : GetNeighbourTiles(tile.x, tile.y, tileCondition);
    }

    public List<GridPosition> GetEmptyNeighbourTiles(GameObject? piece)
    {
        var result = new List<GridPosition>();
        var tile = piece?.GetComponent<Tile>();
        if (tile == null)
        {
            return result;
        }

        foreach (var (dx, dy) in NeighbourSteps)
        {
            // IsEmptyTile rejects holes, layered cells and cells off the board, so the positions
            // returned can be used without a further range check.
            if (IsEmptyTile(tile.x + dx, tile.y + dy))
            {
                result.Add(new GridPosition(tile.x + dx, tile.y + dy));
            }
        }

        return result;
    }

    /// <summary>Left, right, below, above.</summary>
    public static readonly (int dx, int dy)[] NeighbourSteps = { (-1, 0), (1, 0), (0, 1), (0, -1) };

    /// <summary>
    /// Empty cells are passed to the filter as null and kept if it accepts them. The result is a
    /// new list in index order, so changing the board afterwards does not disturb a walk over it.
    /// </summary>
    public List<GameObject?> GetTilesFilteringBy(Predicate<GameObject?> filter)
    {
        var result = new List<GameObject?>();
        foreach (var entry in tiles)
        {
            if (filter(entry))
            {
                result.Add(entry);
            }
        }

        return result;
    }

    public List<GameObject?> GetTilesWithCandyOfColor(CandyColor color) => GetTilesFilteringBy(t => IsTileACandyOfColor(t, color));

    /// <summary>
    /// The colour most candies have; of equal counts, the colour first met last in index order. Null when the board
    /// holds no candy.
    /// </summary>
    public CandyColor? GetColorWithMostCandies()
    {
        var order = new List<CandyColor>(6);
        // Indexed by the numeric value of the colour, so a CandyColor value of 6 or more would
        // throw; the array has to grow with the enum.
        var counts = new int[6];
        foreach (var entry in tiles)
        {
            var candy = entry?.GetComponent<Candy>();
            if (candy == null)
            {
                continue;
            }

            // The count is compared before it is raised, so a colour enters the order list once,
            // when its first candy is met.
            if (counts[(int)candy.color]++ == 0)
            {
                order.Add(candy.color);
            }
        }

        CandyColor? best = null;
        var bestCount = 0;
        foreach (var color in order)
        {
            // The >= lets a later colour replace an equal one: with counts of 7, 5 and 7 in the
            // order met, the third wins. A plain > would return the first.
            if (counts[(int)color] >= bestCount)
            {
                best = color;
                bestCount = counts[(int)color];
            }
        }

        return best;
    }

    public static bool IsTileACandyOfColor(GameObject? piece, CandyColor color) =>
        piece != null && piece.TryGetComponent<Candy>(out var candy) && candy.color == color;

    /// <summary>
    /// Striped and wrapped candies are ruled out by type because a lookup for Candy can return them
    /// too. This is not the negation of IsTileHoldingASpecialCandy, since both are false for null.
    /// </summary>
    public static bool IsTileHoldingANormalCandy(GameObject? piece) =>
        piece != null && piece.TryGetComponent<Candy>(out var candy) && candy is not StripedCandy && candy is not WrappedCandy;

    public static bool IsTileHoldingASpecialCandy(GameObject? piece) =>
        piece != null && (piece.GetComponent<StripedCandy>() != null || piece.GetComponent<WrappedCandy>() != null || piece.GetComponent<ColorBomb>() != null);

    /// <summary>The entries that pass the filter, in a new random order each walk, read as the walk reaches them.</summary>
    public IEnumerable<GameObject?> RandomTilesThatFit(Predicate<GameObject?> filter)
    {
        // Indices are shuffled instead of entries so that each cell is tested with what it holds
        // when its turn comes. The caller may therefore change tiles between steps, which a
        // foreach over the list itself would not survive.
        var indices = Enumerable.Range(0, tiles.Count).ToList();
        ListShuffle.Shuffle(indices);
        foreach (var index in indices)
        {
            // The count is tested again because the list may have shrunk since the indices were
            // drawn up; entries added meanwhile are not visited.
            if (index < tiles.Count && filter(tiles[index]))
            {
                yield return tiles[index];
            }
        }
    }

    /// <summary>
    /// Needs a loaded level; the ! only silences the compiler, and a null level throws here.
    /// </summary>
    public CandyColor GetRandomCandyColor(int column) => level!.GetRandomCandyColorForColumn(column, level.availableColors);

    /// <summary>The attachments tied to a piece, then the layers registered on its cell.</summary>
    public List<AttachableTile> GetTilesAttachedTo(Tile tile)
    {
        var list = new List<AttachableTile>();
        AddTilesAttachedTo(tile, list);
        return list;
    }

    /// <summary>Adds what <see cref="GetTilesAttachedTo"/> lists, in the same order, to <paramref name="list"/>.</summary>
    public void AddTilesAttachedTo(Tile tile, List<AttachableTile> list)
    {
        // Nothing in this method clears the list, so a caller that reuses one has to empty it
        // beforehand.
        _attachableTilesManager.AddTilesAttachedTo(tile, list);
        // A layer is itself registered by cell, so it stops here; otherwise the other layers of
        // its cell would be reported as attached to it.
        if (tile is ElementTile)
        {
            return;
        }

        if (_elementTileManager.ElementTilesByIndex.Count > 0 && _elementTileManager.ElementTilesByIndex.TryGetValue(GetIndexForTile(tile), out var elements))
        {
            foreach (var element in elements)
            {
                if (!ReferenceEquals(element, tile))
                {
                    list.Add(element);
                }
            }
        }
    }

    /// <summary>Whether anything <see cref="GetTilesAttachedTo"/> would list passes the test, without building the list.</summary>
    public bool AnyTileAttachedTo(Tile tile, Func<AttachableTile, bool> test)
    {
        // Follows the same order and the same ElementTile exception as AddTilesAttachedTo, and
        // stops at the first hit; a change to one method has to be made in the other.
        if (_attachableTilesManager.AnyAttachedTo(tile, test))
        {
            return true;
        }

        if (tile is ElementTile || !_elementTileManager.ElementTilesByIndex.TryGetValue(GetIndexForTile(tile), out var elements))
        {
            return false;
        }

        foreach (var element in elements)
        {
            if (!ReferenceEquals(element, tile) && test(element))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsPortalAt(int x, int y)
    {
        if (level == null || !IsOnBoard(x, y))
        {
            return false;
        }

        // Reads the level's definition of the cell, not the portal pictures, using the same index
        // as tiles. A cell without a definition or without portals gives false.
        var portals = level.tiles[x + (y * Width)]?.Portals;
        return portals != null && (portals.ContainsKey(PortalType.Entry) || portals.ContainsKey(PortalType.Exit));
    }

    /// <summary>Every portal picture that is the entry at <paramref name="entryPos"/> or the exit at <paramref name="exitPos"/> plays its pass-through.</summary>
    public void AnimatePortals(GridPosition entryPos, GridPosition exitPos)
    {
        // The walk goes on after a hit because the entry and the exit are separate pictures and
        // both have to play.
        foreach (var obj in Portals)
        {
            var portal = obj.GetComponentInChildren<Portal>(true);
            if (portal != null && ((portal.Type == PortalType.Entry && portal.Position == entryPos) || (portal.Type == PortalType.Exit && portal.Position == exitPos)))
            {
                portal.PlayPassThroughAnimation();
            }
        }
    }

    /// <summary>The first portal picture of that kind on that cell plays its pass-through.</summary>
    public void AnimatePortal(PortalType type, GridPosition pos)
    {
        foreach (var obj in Portals)
        {
            var portal = obj.GetComponentInChildren<Portal>(true);
            if (portal != null && portal.Type == type && portal.Position == pos)
            {
                portal.PlayPassThroughAnimation();
                return;
            }
        }
    }

    // --- tutorial highlight and animation triggers ---------------------------------------------------------

    public void HighlightAt(int x, int y)
    {
        RunForHighlightableAt(x, y, h => h?.Highlight());
        _elementTileManager.HighlightAt(x, y);
    }

    public void UnhighlightAt(int x, int y)
    {
        RunForHighlightableAt(x, y, h => h?.Unhighlight());
        _elementTileManager.UnhighlightAt(x, y);
    }

    /// <summary>
    /// One cell can have several receivers: the piece, background, layers, attachments, blanket and
    /// big tile are visited in that order. HighlightAt and UnhighlightAt both go through here, so a
    /// new kind of receiver added here gets both calls.
    /// </summary>
    public void RunForHighlightableAt(int x, int y, Action<IHighlightable?> toRun)
    {
        var piece = GetTile(x, y);
        if (piece != null)
        {
            foreach (var highlightable in piece.GetComponentsInChildren<IHighlightable>(true))
            {
                toRun(highlightable);
            }
        }

        var index = GetIndexForPosition(x, y);
        // The index was computed unchecked, so IsOnBoard has to come first to keep a negative or
        // wrapped index out of bgTiles; the count test covers a shorter background list.
        var background = IsOnBoard(x, y) && index < bgTiles.Count ? bgTiles[index] : null;
        // Called even when there is no background or it has nothing to highlight, so the action
        // must accept null; hence the h?. in the callers above.
        toRun(background?.GetComponent<IHighlightable>());
        _elementTileManager.RunAt(x, y, h => toRun(h));
        _attachableTilesManager.RunForHighlightableAt(x, y, toRun);
        BlanketManager.RunForHighlightableAt(x, y, toRun);
        BigTileHandler.RunForHighlightableAt(x, y, toRun);
    }

    public void SetAnimationTriggerForTile(GameObject? piece, string trigger)
    {
        var tile = piece?.GetComponent<Tile>();
        if (tile != null)
        {
            SetAnimationTriggerForTile(tile, trigger);
        }
    }

    /// <summary>
    /// The checks sit inside the callback so that they see the content as it is when the callback
    /// runs. If it is inactive then, or lacks an animator with a controller, the trigger is dropped
    /// and not kept for later.
    /// </summary>
    public void SetAnimationTriggerForTile(Tile? tile, string trigger) => tile?.RunAfterLoading(content =>
    {
        if (content.ActiveInHierarchy && content.TryGetComponent<Animator>(out var animator) && animator.Controller != null)
        {
            animator.SetTrigger(trigger);
        }
    });

    // --- forwards -------------------------------------------------------------------------------------------

    public ElementType GetSpreadingElementAt(int x, int y) => _elementTileManager.GetExpandingElementTile(GetIndexForPosition(x, y));

    public void ExpandElementToPositionInCombo(GridPosition pos, ElementType elementType, List<GridPosition> visited) =>
        _elementTileManager.ExpandElementToPositionInCombo(pos, elementType, visited);

    public void ExpandElementToPositionInCombo(int x, int y, ElementType elementType, List<GridPosition> visited) =>
        _elementTileManager.ExpandElementToPositionInCombo(new GridPosition(x, y), elementType, visited);

    public void ExpandElementToTile(GameObject? piece, ElementType elementType) => _elementTileManager.ExpandElementToTile(piece, elementType);

    public void ExpandElementToPosition(GridPosition pos, ElementType elementType) => _elementTileManager.ExpandElementToPosition(pos, elementType);

    /// <summary>A blast reaching a cell in a combo spreads the cell's own layer from there.</summary>
    public void ExpandElementInPositionInCombo(GridPosition pos, List<GridPosition> visited) =>
        _elementTileManager.ExpandElementInPositionInCombo(pos, visited);

    public bool IsElementInTileOfType(GameObject? piece, ElementType elementType) => _elementTileManager.IsElementInTileOfType(piece, elementType);

    public bool HasElementTile(GameObject? piece) => _elementTileManager.HasElementTile(piece);

    public bool HasElementTile(int idx) => _elementTileManager.HasElementTile(idx);

    /// <summary>
    /// Takes a cell index; GetSpreadingElementAt asks the same by coordinates.
    /// </summary>
    public ElementType GetExpandingElementTile(int idx) => _elementTileManager.GetExpandingElementTile(idx);

    public void AddElementTile(ElementTile tile) => _elementTileManager.AddElementTile(tile);

    public void RemoveElementTile(ElementTile tile) => _elementTileManager.RemoveElementTile(tile);

    public bool HasMatch(int x, int y, Swap? swap) => MatchHandler.HasMatch(x, y, swap);

    public int CalculateMatchScore(Swap swap) => MatchHandler.CalculateMatchScore(swap);

    public List<GameObject> GetTilesThatWouldMatch(Swap swap, ConsiderMatchMode toConsider) => MatchHandler.GetTilesThatWouldMatch(swap, toConsider);

    public List<GameObject> GetMatchNeighbours(Match match) => MatchHandler.GetMatchNeighbours(match);

    public void SetValidMove(ValidMove validMove, bool clearPrevious) => TilesSwapHelper.SetValidMove(validMove, clearPrevious);

    public void AllowAllMoves() => TilesSwapHelper.AllowAllMoves();

    /// <summary>Whether a cell carries an ice layer (such pieces cannot be moved by the finger).</summary>
    public bool HasIceAt(int x, int y) => _elementTileManager.IsElementAtIndexOfType(GetIndexForPosition(x, y), ElementType.Ice);
}

/// <summary>In-place shuffles over the engine's one shared random generator.</summary>
public static class ListShuffle
{
    /// <summary>
    /// Fills the list from the back: each round swaps a random entry of the first n into the last
    /// of those places, then leaves it alone. Lists of zero or one entry draw no random number, and
    /// longer ones draw one less than their length, which moves the shared generator on for
    /// whatever uses it next.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            // Drawn before n is lowered, so k may be the last open place and an entry can stay
            // where it is. With three entries k is 0 to 2, then 0 to 1. This relies on Range
            // leaving out its upper bound; k equal to n would index past the end in the first
            // round.
            var k = Velmor.Engine.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
