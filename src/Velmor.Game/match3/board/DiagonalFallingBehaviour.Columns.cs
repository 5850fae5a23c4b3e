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

    private bool IsSolid(int x, int y)
    {
        var tile = GetTile(x, y)!;
        return !tile.IsHoleTile || tile.IsBlockingTile;
    }

    public void SplitBoardInColumns()
    {
        _columns = new Dictionary<int, List<Column>>(Width);
        for (var x = 0; x < Width; x++)
        {
            var list = new List<Column>();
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

                list.Add(CreateColumnFrom(x, yMax, y + 1));
            }

            _columns[x] = list;
        }

        _sortedColumns = GroupSplitColumnsIntoList();
    }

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
        var sorted = new List<Column>(keyed.Count);
        foreach (var entry in keyed)
        {
            sorted.Add(entry.Column);
        }

        keyed.Clear();
        return sorted;
    }

    // The sort keys of the columns, kept between steps (the columns are split again at every step).
    private readonly List<(int Sourced, int X, int YMax, Column Column)> _keyedColumns = new();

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
