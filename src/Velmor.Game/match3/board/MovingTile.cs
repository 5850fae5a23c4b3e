/*
 * Describes fall steps as pairs of grid cells: each concrete class derives From and To in its
 * constructor from what the caller passes, with y growing downwards, and checks neither board
 * bounds nor occupancy.
 */
namespace Kestrava.Game.Common;

/// <summary>One move of one piece in one step.</summary>
public abstract class MovingTile
{
    public GridPosition From;
    public GridPosition To;

    public override string ToString() => $"MovingTile {From} -> {To}";
}

public class VerticallyMovingTile : MovingTile
{
    public VerticallyMovingTile(GridPosition from)
    {
        From = from;
        To = new GridPosition(from.x, from.y + 1);
    }

    public override string ToString() => $"VerticallyMovingTile {From} -> {To}";
}

public class DiagonallyMovingTile : MovingTile
{
    public DiagonallyMovingTile(GridPosition from, bool fallTowardsRight)
    {
        From = from;
        // One column sideways and one row down: from (3, 4) this gives (4, 5) towards the right
        // and (2, 5) otherwise.
        To = new GridPosition(fallTowardsRight ? from.x + 1 : from.x - 1, from.y + 1);
    }

    public override string ToString() => $"DiagonallyMovingTile {From} -> {To}";
}

public class SpawnMovingTile : MovingTile
{
    public SpawnMovingTile(GridPosition to)
    {
        // The start row is -1 whatever to.y is, so a spawn into (2, 3) runs from (2, -1) and spans
        // more than one row.
        From = new GridPosition(to.x, -1);
        To = to;
    }

    public override string ToString() => $"SpawnMovingTile {From} -> {To}";
}

public class PortalSpawningTile : SpawnMovingTile
{
    public PortalSpawningTile(GridPosition to)
        : base(to)
    {
    }

    public override string ToString() => $"PortalSpawningTile{From} -> {To}";
}

public class PortalMovingTile : MovingTile
{
    public PortalMovingTile(GridPosition from, GridPosition to)
    {
        From = from;
        To = to;
    }

    public override string ToString() => $"PortalMovingTile {From} -> {To}";
}
