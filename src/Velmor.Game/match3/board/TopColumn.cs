/*
 * Extends Column so that an empty top cell is filled with a new piece when nothing in the column
 * can fall.
 */
namespace Kestrava.Game.Common;

/// <summary>A column fed by new pieces at its top cell.</summary>
public sealed class TopColumn : Column
{
    public TopColumn(IBoardState board, int x, int yMax, int yMin)
        : base(board, x, yMax, yMin)
    {
    }

    public override bool HasSource() => true;

    public override MovingTile? PickOneTileToFallVertically()
    {
        var move = base.PickOneTileToFallVertically();
        // The base class chooses first, so spawning waits for existing pieces; yMin is the top
        // row.
        if (move == null && board.GetTile(x, yMin) is { IsEmpty: true })
        {
            move = new SpawnMovingTile(new GridPosition(x, yMin));
        }

        return move;
    }

    public override string ToString() => $"TopColumn - X:{x}, Y:[{yMin}, {yMax}]";
}
