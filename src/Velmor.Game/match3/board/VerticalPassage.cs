/*
 * Reads one column's cells from yMin at the top down to yMax, asking the board afresh on each
 * call, so no answer here is cached.
 */
namespace Kestrava.Game.Common;

/// <summary>A run of passable holes that pieces fall straight through.</summary>
public sealed class VerticalPassage
{
    public readonly int x;
    public readonly int yMax;
    public readonly int yMin;
    private readonly IBoardState board;

    public VerticalPassage(IBoardState board, int x, int yMax, int yMin)
    {
        this.board = board;
        this.x = x;
        this.yMax = yMax;
        this.yMin = yMin;
    }

    /// <summary>Whether the passage can move its pieces on (its lowest cell is free).</summary>
    public bool HaveAllTilesFallVertically() => board.GetTile(x, yMax) is { IsEmpty: true };

    /// <summary>
    /// Rows grow downward, so the feeding cell is yMin - 1. The result only names that source cell;
    /// null means the entry cell is missing or occupied, or the tile above is missing, immovable or
    /// blocking.
    /// </summary>
    public MovingTile? PickTileFromSource()
    {
        var above = board.GetTile(x, yMin - 1);
        return board.GetTile(x, yMin) is { IsEmpty: true } && above != null && above.CanMove && !above.IsBlockingTile
            ? new VerticallyMovingTile(new GridPosition(x, yMin - 1))
            : null;
    }

    public int PiecesInColumn()
    {
        var count = 0;
        // Both ends are included: yMin 2 and yMax 4 read three cells. A null tile adds nothing.
        for (var y = yMin; y <= yMax; y++)
        {
            if (board.GetTile(x, y) is { IsEmpty: false })
            {
                count++;
            }
        }

        return count;
    }

    public override string ToString() => $"VerticallyPassable {x} [{yMin}, {yMax}]";
}
