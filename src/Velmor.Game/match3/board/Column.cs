/*
 * Picks the next piece to fall within, or slide into, one vertical run of board cells. Rows grow
 * downwards, so a fall goes from y to y + 1. The pick methods change no cells themselves: they
 * return one move holding the source position, or null. A diagonal pick searches this run for an
 * empty target, then asks the neighbouring run whether its piece has nowhere to drop straight.
 */
namespace Kestrava.Game.Common;

/// <summary>A vertical run of cells in one board column with no hole and no blocking piece.</summary>
public abstract class Column
{
    public readonly int x;
    public readonly int yMax;
    public readonly int yMin;
    protected readonly IBoardState board;

    protected Column(IBoardState board, int x, int yMax, int yMin)
    {
        this.board = board;
        this.x = x;
        this.yMax = yMax;
        this.yMin = yMin;
    }

    public abstract bool HasSource();

    public virtual MovingTile? PickOneTileToFallVertically()
    {
        // Scanning upwards from the bottom finds the lowest movable piece with a gap directly
        // beneath it; a null cell below does not count as a gap.
        var below = board.GetTile(x, yMax);
        for (var y = yMax - 1; y >= yMin; y--)
        {
            var tile = board.GetTile(x, y);
            if (tile != null && tile.CanMove && below != null && below.IsEmpty)
            {
                return new VerticallyMovingTile(new GridPosition(x, y));
            }

            below = tile;
        }

        return null;
    }

    public virtual MovingTile? PickOneTileToFallDiagonally()
    {
        // Only the unbroken empty stretch at the top is tried, since the first piece or null cell
        // ends the search.
        for (var y = yMin; y <= yMax; y++)
        {
            var cell = board.GetTile(x, y);
            if (cell == null || !cell.IsEmpty)
            {
                break;
            }

            var left = board.PriorizeLeft();
            var move = CheckDiagonalTile(y, left) ?? CheckDiagonalTile(y, !left);
            if (move != null)
            {
                return move;
            }
        }

        return null;
    }

    public virtual bool CanAcceptDiagonalPieceFrom(int fromX, int fromY)
    {
        if (Math.Abs(fromX - x) != 1 || board.IsTileBlocked(x, fromY + 1))
        {
            return false;
        }

        var target = board.GetTile(x, fromY + 1);
        return target != null && target.IsEmpty;
    }

    /// <summary>
    /// Here y is the target row: for x = 3, y = 5, the left source is (2, 4).
    /// </summary>
    public MovingTile? CheckDiagonalTile(int y, bool checkLeftColumn)
    {
        var sx = checkLeftColumn ? x - 1 : x + 1;
        var sy = y - 1;
        var source = board.GetTile(sx, sy);
        if (source == null || !source.CanMove || !CanAcceptDiagonalPieceFrom(sx, sy))
        {
            return null;
        }

        var sourceColumn = board.ColumnAt(sx, sy);
        if (sourceColumn == null || !sourceColumn.AreAllTilesBelowFilledIncluding(y))
        {
            return null;
        }

        return new DiagonallyMovingTile(new GridPosition(sx, sy), checkLeftColumn);
    }

    /// <summary>Whether every cell of the column from row y down to its lowest holds a piece.</summary>
    public bool AreAllTilesBelowFilledIncluding(int y)
    {
        // With y past yMax the loop is skipped and the result is true, so a piece on its run's
        // bottom cell may slide.
        for (var row = Math.Max(y, yMin); row <= yMax; row++)
        {
            var tile = board.GetTile(x, row);
            if (tile == null || tile.IsEmpty)
            {
                return false;
            }
        }

        return true;
    }

    public int PiecesInColumn()
    {
        var count = 0;
        for (var y = yMin; y <= yMax; y++)
        {
            if (board.GetTile(x, y) is { IsEmpty: false })
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Both ends count: rows 2 to 5 give 4.
    /// </summary>
    public int Cells => yMax - yMin + 1;
}
