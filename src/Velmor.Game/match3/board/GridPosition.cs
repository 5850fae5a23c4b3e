/*
 * Names a board cell as a plain value, equal to another when both column and row match, so it can
 * serve as a dictionary or set key.
 */
namespace Kestrava.Game.Common;

/// <summary>A board cell: column <c>x</c> from 0 at the left, row <c>y</c> from 0 at the top.</summary>
public struct GridPosition : IEquatable<GridPosition>
{
    public int x;
    public int y;

    public GridPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(GridPosition other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is GridPosition other && Equals(other);

    /// <summary>
    /// Must use the same fields as Equals, or equal cells could miss each other in hashed
    /// collections.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";

    public static bool operator ==(GridPosition left, GridPosition right) => left.Equals(right);

    public static bool operator !=(GridPosition left, GridPosition right) => !left.Equals(right);
}
