using System.Numerics;

namespace Velmor.Engine;

/// <summary>A whole-number cell or point: x, y and z.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z = 0)
{
    public static Vector3Int Zero => default;

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3Int operator *(Vector3Int a, int k) => new(a.X * k, a.Y * k, a.Z * k);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    /// <summary>Each coordinate rounded down.</summary>
    public static Vector3Int FloorToInt(Vector3 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));

    public override string ToString() => $"({X}, {Y}, {Z})";
}

/// <summary>How the cells of a <see cref="GridLayout"/> sit.</summary>
public enum CellLayout
{
    /// <summary>Cell (x, y) covers [x, x+1) × [y, y+1) cell sizes.</summary>
    Rectangle,

    /// <summary>Diamond cells: the x axis runs up to the right, the y axis up to the left; cell (0, 0)'s bottom corner is the origin.</summary>
    Isometric,
}

/// <summary>
/// Converts between cells and positions for the object it sits on (its transform places, turns and scales the
/// grid). <see cref="CellToLocal"/> and <see cref="CellToWorld"/> give a cell's origin corner,
/// <see cref="GetCellCenterLocal"/>/<see cref="GetCellCenterWorld"/> its centre, and
/// <see cref="WorldToCell"/> the cell that holds a point (a point on a border belongs to the higher cell).
/// </summary>
public sealed class GridLayout : Component
{
    private Vector3 cellSize = Vector3.One;

    /// <summary>A cell's size in local units (x and y must be positive; others are refused with an error).</summary>
    public Vector3 CellSize
    {
        get => cellSize;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                PlatformLog.Error($"GridLayout '{Name}': cell size {value} must be positive in x and y");
                return;
            }

            cellSize = value;
        }
    }

    /// <summary>Space between rectangle cells (added to the step, not to the cell).</summary>
    public Vector3 CellGap { get; set; }

    public CellLayout CellLayout { get; set; } = CellLayout.Rectangle;

    public Vector3 CellToLocal(Vector3Int cell)
    {
        if (CellLayout == CellLayout.Isometric)
        {
            return new Vector3((cell.X - cell.Y) * cellSize.X * 0.5f, (cell.X + cell.Y) * cellSize.Y * 0.5f, cell.Z * cellSize.Z);
        }

        var step = cellSize + CellGap;
        return new Vector3(cell.X * step.X, cell.Y * step.Y, cell.Z * cellSize.Z);
    }

    /// <summary>A local point in cell units (fractional), the inverse of <see cref="CellToLocal"/>.</summary>
    public Vector3 LocalToCellInterpolated(Vector3 local)
    {
        if (CellLayout == CellLayout.Isometric)
        {
            var a = local.X / (cellSize.X * 0.5f);
            var b = local.Y / (cellSize.Y * 0.5f);
            return new Vector3((a + b) * 0.5f, (b - a) * 0.5f, cellSize.Z == 0 ? 0 : local.Z / cellSize.Z);
        }

        var step = cellSize + CellGap;
        return new Vector3(local.X / step.X, local.Y / step.Y, cellSize.Z == 0 ? 0 : local.Z / cellSize.Z);
    }

    public Vector3Int LocalToCell(Vector3 local)
    {
        var c = LocalToCellInterpolated(local);
        // A hair of tolerance so that a centre or corner computed in floats lands in its own cell.
        return new Vector3Int((int)MathF.Floor(c.X + 1e-4f), (int)MathF.Floor(c.Y + 1e-4f), (int)MathF.Floor(c.Z + 1e-4f));
    }

    public Vector3 GetCellCenterLocal(Vector3Int cell)
    {
        var corner = CellToLocal(cell);
        return CellLayout == CellLayout.Isometric
            ? corner + new Vector3(0f, cellSize.Y * 0.5f, 0f)
            : corner + new Vector3(cellSize.X * 0.5f, cellSize.Y * 0.5f, 0f);
    }

    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3 WorldToLocal(Vector3 world) => Transform.InverseTransformPoint(world);

    public Vector3 LocalToWorld(Vector3 local) => Transform.TransformPoint(local);
}
