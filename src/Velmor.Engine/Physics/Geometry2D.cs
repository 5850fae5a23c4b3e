using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// The 2D shape tests behind the colliders. Polygons are split once into convex pieces (the polygon itself when
/// it is convex, else ear-clipped triangles) so that concave outlines (a river, a zone) test as exactly as
/// convex ones. Touching is not overlapping: two footprints that only share an edge do not overlap.
/// </summary>
internal static class Geometry2D
{
    private const float EPSILON = 1e-5f;

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>Signed area (positive counter-clockwise).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var area = 0f;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            area += Cross(pts[j], pts[i]);
        }

        return area * 0.5f;
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> pts)
    {
        if (pts.Length < 3)
        {
            return false;
        }

        var sign = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var c = pts[(i + 2) % pts.Length];
            var cross = Cross(b - a, c - b);
            if (MathF.Abs(cross) <= EPSILON)
            {
                continue;
            }

            var s = cross > 0 ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        return sign != 0;
    }

    /// <summary>
    /// Index lists of convex pieces covering a simple polygon: one piece for a convex polygon, ear-clipped
    /// triangles otherwise. Fewer than three points, or a polygon of no area, gives no piece.
    /// </summary>
    public static int[][] ConvexPieces(Vector2[] pts)
    {
        if (pts.Length < 3 || MathF.Abs(SignedArea(pts)) <= EPSILON)
        {
            return [];
        }

        if (IsConvex(pts))
        {
            return [Enumerable.Range(0, pts.Length).ToArray()];
        }

        var ccw = SignedArea(pts) > 0;
        var remaining = Enumerable.Range(0, pts.Length).ToList();
        var pieces = new List<int[]>();
        var guard = pts.Length * pts.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var cross = Cross(pts[ib] - pts[ia], pts[ic] - pts[ib]);
                if (ccw ? cross <= EPSILON : cross >= -EPSILON)
                {
                    continue; // reflex or flat corner: not an ear
                }

                var inside = false;
                foreach (var k in remaining)
                {
                    if (k != ia && k != ib && k != ic && PointInTriangle(pts[k], pts[ia], pts[ib], pts[ic]))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                pieces.Add([ia, ib, ic]);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // A self-crossing outline has no ear left; drop a flat corner or give up on the rest.
                break;
            }
        }

        if (remaining.Count == 3)
        {
            pieces.Add([.. remaining]);
        }

        return [.. pieces];
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>True when p lies in the convex piece or on its edge.</summary>
    public static bool PointInConvex(Vector2[] pts, int[] piece, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < piece.Length; i++)
        {
            var a = pts[piece[i]];
            var b = pts[piece[(i + 1) % piece.Length]];
            var cross = Cross(b - a, p - a);
            if (MathF.Abs(cross) <= EPSILON * MathF.Max(1f, (b - a).Length()))
            {
                continue;
            }

            var s = cross > 0 ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Separating-axis test of two convex pieces; a shared edge or corner is no overlap.</summary>
    public static bool ConvexOverlap(Vector2[] a, int[] pa, Vector2[] b, int[] pb)
        => !HasSeparatingAxis(a, pa, b, pb) && !HasSeparatingAxis(b, pb, a, pa);

    private static bool HasSeparatingAxis(Vector2[] a, int[] pa, Vector2[] b, int[] pb)
    {
        for (var i = 0; i < pa.Length; i++)
        {
            var e = a[pa[(i + 1) % pa.Length]] - a[pa[i]];
            var axis = new Vector2(-e.Y, e.X);
            if (axis.LengthSquared() <= 1e-12f)
            {
                continue;
            }

            Project(a, pa, axis, out var minA, out var maxA);
            Project(b, pb, axis, out var minB, out var maxB);
            var tolerance = EPSILON * axis.Length();
            if (maxA <= minB + tolerance || maxB <= minA + tolerance)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(Vector2[] pts, int[] piece, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var i in piece)
        {
            var d = Vector2.Dot(pts[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>True when the circle's inside reaches into the convex piece.</summary>
    public static bool CircleConvexOverlap(Vector2 centre, float radius, Vector2[] pts, int[] piece)
    {
        if (PointInConvex(pts, piece, centre))
        {
            return true;
        }

        for (var i = 0; i < piece.Length; i++)
        {
            var closest = ClosestOnSegment(pts[piece[i]], pts[piece[(i + 1) % piece.Length]], centre);
            if (Vector2.DistanceSquared(closest, centre) < (radius * radius) - EPSILON)
            {
                return true;
            }
        }

        return false;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Where a ray (unit direction) first crosses the segment, as a distance along the ray; -1 for none.</summary>
    public static float RaySegment(Vector2 origin, Vector2 dir, Vector2 a, Vector2 b, out Vector2 normal)
    {
        normal = default;
        var e = b - a;
        var denom = Cross(dir, e);
        if (MathF.Abs(denom) <= 1e-12f)
        {
            return -1f;
        }

        var ao = a - origin;
        var t = Cross(ao, e) / denom;
        var u = Cross(ao, dir) / denom;
        if (t < 0f || u < -EPSILON || u > 1f + EPSILON)
        {
            return -1f;
        }

        normal = Vector2.Normalize(new Vector2(-e.Y, e.X));
        if (Vector2.Dot(normal, dir) > 0)
        {
            normal = -normal;
        }

        return t;
    }

    /// <summary>Where a ray (unit direction) first enters a circle; -1 for none. An origin inside gives 0.</summary>
    public static float RayCircle(Vector2 origin, Vector2 dir, Vector2 centre, float radius)
    {
        var oc = origin - centre;
        var c = oc.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return 0f;
        }

        var b = Vector2.Dot(oc, dir);
        var disc = (b * b) - c;
        if (b > 0f || disc < 0f)
        {
            return -1f;
        }

        return -b - MathF.Sqrt(disc);
    }
}
