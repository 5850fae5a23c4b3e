/*
 * Adds a portal feed to a column's own falling: moves found by the base class come first, and only
 * when there is none can the linked column's bottom piece enter at the top cell (x, yMin).
 */
namespace Kestrava.Game.Common;

/// <summary>A column whose top cell is a portal exit, fed by the lowest piece of the entry's column.</summary>
public sealed class PortalColumn : Column
{
    public PortalColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    /// <summary>
    /// The last test rules out a column feeding itself; a null counterpart column passes it.
    /// </summary>
    public override bool HasSource() =>
        !board.IsPortalCounterpartBlocked(x, yMin, PortalType.Exit)
        && !board.IsPortalLooping(x, yMin, PortalType.Exit)
        && !ReferenceEquals(board.ColumnAtOtherSideOfPortal(x, yMin, PortalType.Exit), this);

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        if (move != null || board.GetTile(x, yMin) is not { IsEmpty: true })
        {
            return move;
        }

        var other = board.ColumnAtOtherSideOfPortal(x, yMin, PortalType.Exit);
        if (other == null || board.IsPortalLooping(x, yMin, PortalType.Exit))
        {
            return null;
        }

        // With other.x 1, other.yMax 5, x 4 and yMin 2, a movable piece yields (1, 5) -> (4, 2).
        var lowest = board.GetTile(other.x, other.yMax);
        return lowest != null && lowest.CanMove
            ? new PortalMovingTile(new GridPosition(other.x, other.yMax), new GridPosition(x, yMin))
            : null;
    }

    public override string ToString() => $"PortalColumn - X:{x}, Y:[{yMin}, {yMax}]";
}
