using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// A grid of cells over the live colliders' bounds, for ray casts on a still world: a city of thousands of tiles
/// asks its neighbours of each tile by rays while nothing moves, and testing every collider for each ray made the
/// load grow with the square of the city. It is built once several rays met the same world (no transform written,
/// no collider added, removed or reshaped since), used while that lasts, and dropped at the first change, so a
/// world that moves between rays keeps the plain walk over every collider. A ray through it tests the colliders
/// whose bounds its cells touch, in the order the colliders became live, so its hits are those the walk finds.
/// </summary>
internal sealed class ColliderGrid
{
    // Rays on one unchanged world before the grid is worth building.
    private const int RaysBeforeBuilding = 8;

    // Wider than the margin a shape's own ray test gives its bounds, so every collider a ray can hit is listed.
    private const float Margin = 4e-3f;

    // A collider over more cells than this, or with bounds that are not finite, is tested by every ray.
    private const int MaxCellsPerCollider = 256;

    // A ray over more cells than this walks every collider instead.
    private const int MaxCellsPerRay = 4096;

    private readonly Dictionary<(int X, int Y), List<int>> cells = [];
    private readonly List<int> everywhere = [];
    private readonly List<int> candidates = [];
    private int[] seenAt = [];
    private int query;
    private float cellSize = 1f;
    private bool built;
    private (int Transforms, int Colliders) builtFor;
    private (int Transforms, int Colliders) lastSeen = (-1, -1);
    private int raysOnLastSeen;

    /// <summary>Drops the grid (the engine is reset).</summary>
    public void Clear()
    {
        built = false;
        cells.Clear();
        everywhere.Clear();
        lastSeen = (-1, -1);
        raysOnLastSeen = 0;
    }

    /// <summary>
    /// The colliders a finite ray from <paramref name="origin"/> along the unit <paramref name="dir"/> may hit, as
    /// indices into <paramref name="colliders"/> in increasing order; null when the ray should walk them all.
    /// </summary>
    public List<int>? Candidates(List<Collider2D> colliders, int collidersVersion, Vector2 origin, Vector2 dir, float distance)
    {
        var world = (Transform.Generation, collidersVersion);
        if (!built || world != builtFor)
        {
            built = false;
            if (world != lastSeen)
            {
                lastSeen = world;
                raysOnLastSeen = 0;
            }

            if (++raysOnLastSeen < RaysBeforeBuilding)
            {
                return null;
            }

            Build(colliders);

            // Reading the shapes may only fold pending transform writes into the generation: the world is the one
            // the grid was built from.
            builtFor = (Transform.Generation, collidersVersion);
        }

        var end = origin + (dir * distance);
        if (!TryCellRange(Vector2.Min(origin, end), Vector2.Max(origin, end), out var x0, out var y0, out var x1, out var y1)
            || ((long)(x1 - x0 + 1) * (y1 - y0 + 1)) > MaxCellsPerRay)
        {
            return null;
        }

        if (query == int.MaxValue)
        {
            Array.Clear(seenAt);
            query = 0;
        }

        query++;
        candidates.Clear();
        foreach (var i in everywhere)
        {
            Take(i);
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (cells.TryGetValue((x, y), out var list))
                {
                    foreach (var i in list)
                    {
                        Take(i);
                    }
                }
            }
        }

        candidates.Sort();
        return candidates;
    }

    private void Take(int i)
    {
        if (seenAt[i] != query)
        {
            seenAt[i] = query;
            candidates.Add(i);
        }
    }

    private void Build(List<Collider2D> colliders)
    {
        cells.Clear();
        everywhere.Clear();
        if (seenAt.Length < colliders.Count)
        {
            seenAt = new int[Math.Max(colliders.Count, seenAt.Length * 2)];
        }

        Array.Clear(seenAt);
        query = 0;

        // Cells about the size of a typical collider: each lands in a few cells and a short ray crosses a few.
        var sum = 0.0;
        var counted = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var b = colliders[i].WorldShape.Bounds;
            if (float.IsFinite(b.Width) && float.IsFinite(b.Height) && float.IsFinite(b.X) && float.IsFinite(b.Y))
            {
                sum += Math.Max(b.Width, b.Height);
                counted++;
            }
        }

        cellSize = counted == 0 ? 1f : Math.Max((float)(sum / counted), 1e-2f);
        for (var i = 0; i < colliders.Count; i++)
        {
            var b = colliders[i].WorldShape.Bounds;
            if (!TryCellRange(new Vector2(b.X, b.Y), new Vector2(b.X + b.Width, b.Y + b.Height), out var x0, out var y0, out var x1, out var y1)
                || ((long)(x1 - x0 + 1) * (y1 - y0 + 1)) > MaxCellsPerCollider)
            {
                everywhere.Add(i);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    if (!cells.TryGetValue((x, y), out var list))
                    {
                        list = [];
                        cells[(x, y)] = list;
                    }

                    list.Add(i);
                }
            }
        }

        built = true;
    }

    /// <summary>The cells a box (widened by the margin) touches; false when its corners are not finite or too far out.</summary>
    private bool TryCellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var lowX = MathF.Floor((min.X - Margin) / cellSize);
        var lowY = MathF.Floor((min.Y - Margin) / cellSize);
        var highX = MathF.Floor((max.X + Margin) / cellSize);
        var highY = MathF.Floor((max.Y + Margin) / cellSize);
        const float limit = 1e9f;
        if (!(MathF.Abs(lowX) < limit && MathF.Abs(lowY) < limit && MathF.Abs(highX) < limit && MathF.Abs(highY) < limit))
        {
            return false;
        }

        (x0, y0, x1, y1) = ((int)lowX, (int)lowY, (int)highX, (int)highY);
        return true;
    }
}
