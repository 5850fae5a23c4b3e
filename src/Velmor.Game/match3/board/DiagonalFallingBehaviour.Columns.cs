using System.Collections;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Kestrava.Game.Common;

public partial class DiagonalFallingBehaviour
{
    // --- passages and columns ----------------------------------------------------------------------------------

    public void ProcessVerticalPassages()
    {
        _verticalPassages = new Dictionary<int, List<VerticalPassage>>();
        for (var x = 0; x < Width; x++)
        {
            var list = new List<VerticalPassage>();
            var y = Height - 1;
            while (y >= 0)
            {
                if (IsSolid(x, y))
                {
                    y--;
                    continue;
                }

                // A run of holes from y upward.
                var bottom = y;
                var blocker = false;
                var passable = false;
                while (y >= 0 && !IsSolid(x, y))
                {
                    var type = (Description(x, y) as HoleTile)!.type;
                    blocker |= type == HoleTile.Type.Blocker;
                    passable |= type == HoleTile.Type.VerticallyPassable;
                    y--;
                }

                var top = y + 1;
                if (bottom < Height - 1 && y >= 0 && !blocker && passable)
                {
                    list.Add(new VerticalPassage(this, x, bottom, top));
                }
            }

            if (list.Count > 0)
            {
                _verticalPassages[x] = list;
            }
        }
    }

    // Read straight from the level and the grid: the passages are found once a fall, outside a step, where a cell
    // snapshot would be made (and dropped) for every question.
    private bool IsSolid(int x, int y)
    {
        if (Description(x, y) is not HoleTile)
        {
            return true;
        }

        var index = x + (y * Width);
        var tile = _pieceTiles.Of(index, _gameBoard.tiles[index]);
        return tile != null && IsBlocking(tile);
    }

    public void SplitBoardInColumns()
    {
        // A column's kind and reach depend on the level's cells (fixed while it is played) and on which cells are
        // blocked now, which seldom changes from step to step: a board column whose runs are the same as at the
        // last step keeps its column objects, and the split makes nothing new.
        var level = _gameBoard.level;
        if (!ReferenceEquals(_columnsLevel, level) || !ReferenceEquals(_columnsLevelTiles, level?.tiles) || _columnsWidth != Width || _columnsHeight != Height)
        {
            _columns = new Dictionary<int, List<Column>>(Width);
            (_columnsLevel, _columnsLevelTiles, _columnsWidth, _columnsHeight) = (level, level?.tiles, Width, Height);
        }

        var runs = _columnRuns;
        for (var x = 0; x < Width; x++)
        {
            runs.Clear();
            var y = Height - 1;
            while (y >= 0)
            {
                if (IsTileBlocked(x, y))
                {
                    y--;
                    continue;
                }

                var yMax = y;
                while (y >= 0 && !IsTileBlocked(x, y))
                {
                    y--;
                }

                runs.Add((yMax, y + 1));
            }

            if (_columns.TryGetValue(x, out var kept) && SameRuns(kept, runs))
            {
                continue;
            }

            var list = new List<Column>(runs.Count);
            foreach (var (yMax, yMin) in runs)
            {
                list.Add(CreateColumnFrom(x, yMax, yMin));
            }

            _columns[x] = list;
        }

        _sortedColumns = GroupSplitColumnsIntoList();
    }

    private static bool SameRuns(List<Column> columns, List<(int YMax, int YMin)> runs)
    {
        if (columns.Count != runs.Count)
        {
            return false;
        }

        for (var i = 0; i < runs.Count; i++)
        {
            if (columns[i].yMax != runs[i].YMax || columns[i].yMin != runs[i].YMin)
            {
                return false;
            }
        }

        return true;
    }

    // The level the kept columns were split for, and the runs of one board column (reused by every split).
    private Level? _columnsLevel;
    private List<LevelTile?>? _columnsLevelTiles;
    private int _columnsWidth = -1;
    private int _columnsHeight = -1;
    private readonly List<(int YMax, int YMin)> _columnRuns = new();

    public Column CreateColumnFrom(int x, int yMax, int yMin)
    {
        if (Description(x, yMin)?.Portals?.ContainsKey(PortalType.Exit) == true)
        {
            return new PortalColumn(this, x, yMax, yMin);
        }

        return yMin == 0 || OnlyNonBlockingHolesHereAndAbove(x, yMin - 1)
            ? new TopColumn(this, x, yMax, yMin)
            : new DisconnectedColumn(this, x, yMax, yMin);
    }

    public List<Column> GroupSplitColumnsIntoList()
    {
        var keyed = _keyedColumns;
        keyed.Clear();
        foreach (var list in _columns.Values)
        {
            foreach (var c in list)
            {
                keyed.Add((c.HasSource() ? 1 : 0, _priorizeLeft ? -c.x : c.x, c.yMax, c));
            }
        }

        // The three keys tell any two columns apart, so the order is total.
        keyed.Sort((a, b) => a.Sourced != b.Sourced ? a.Sourced.CompareTo(b.Sourced) : a.X != b.X ? a.X.CompareTo(b.X) : a.YMax.CompareTo(b.YMax));
        // The two lists take turns, so the one handed out last stays as it was while the next is filled.
        var sorted = ReferenceEquals(_sortedColumns, _sortedBufferA) ? _sortedBufferB : _sortedBufferA;
        sorted.Clear();
        foreach (var entry in keyed)
        {
            sorted.Add(entry.Column);
        }

        keyed.Clear();
        return sorted;
    }

    // The sort keys of the columns, kept between steps (the columns are split again at every step).
    private readonly List<(int Sourced, int X, int YMax, Column Column)> _keyedColumns = new();
    private readonly List<Column> _sortedBufferA = new();
    private readonly List<Column> _sortedBufferB = new();

    public List<Tile> GetCollectablesAboveBlockingHoles()
    {
        var result = new List<Tile>();
        foreach (var column in _sortedColumns)
        {
            var lowest = GetTile(column.x, column.yMax);
            var below = GetTile(column.x, column.yMax + 1);
            if (lowest?.tileObject?.GetComponent<Tile>() is Collectable collectable && below is { IsHoleTile: true } && below.HoleTileType != HoleTile.Type.VerticallyPassable)
            {
                result.Add(collectable);
            }
        }

        return result;
    }
}
