/*
 * Refills a column segment through the passage of holes ending directly above its top cell;
 * smaller y is higher. Moves inside the column go first, then a piece entering the passage, then
 * the passage's lowest piece dropping out.
 */
namespace Kestrava.Game.Common;

/// <summary>A column cut off from the top; fed only through a passage of holes above it, if any.</summary>
public sealed class DisconnectedColumn : Column
{
    public DisconnectedColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    private VerticalPassage? PassageAbove => board.VerticalPassageAt(x, yMin - 1);

    public override bool HasSource()
    {
        var passage = PassageAbove;
        if (passage == null || passage.yMax != yMin - 1)
        {
            return false;
        }

        // Asks the column above the passage, so the answer can climb through several segments.
        return board.ColumnAt(x, passage.yMin - 1)?.HasSource() ?? false;
    }

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        var passage = PassageAbove;
        if (move != null || passage == null || passage.yMax != yMin - 1)
        {
            return move;
        }

        // Pieces in the passage already claim room here: with 4 cells, 3 + 1 pieces let no more
        // in.
        if (passage.PiecesInColumn() + PiecesInColumn() < Cells)
        {
            move = passage.PickTileFromSource();
            if (move != null)
            {
                return move;
            }
        }

        var lowest = board.GetTile(x, passage.yMax);
        return lowest != null && lowest.CanMove && board.GetTile(x, yMin) is { IsEmpty: true }
            ? new VerticallyMovingTile(new GridPosition(x, passage.yMax))
            : null;
    }

    public override bool CanAcceptDiagonalPieceFrom(int fromX, int fromY)
    {
        if (!base.CanAcceptDiagonalPieceFrom(fromX, fromY))
        {
            return false;
        }

        var passage = PassageAbove;
        // The same count keeps diagonal arrivals from taking cells that pieces in the passage
        // need.
        return passage == null || passage.yMax != yMin - 1 || passage.PiecesInColumn() + PiecesInColumn() < Cells;
    }

    public override string ToString() => $"DisconnectedColumn - X:{x}, Y:[{yMin}, {yMax}]";
}
