/*
 * Splits a polygon outline into triangles by cutting off one corner at a time. The constructor
 * copies the points, and Triangulate works on a shrinking list of indices into them. Area decides
 * the direction of that list, and Snip, with InsideTriangle, judges whether a corner can go. The
 * points never change, so repeated calls give the same result.
 */
using System.Numerics;

/// <summary>Cuts a simple polygon (convex or not, either winding) into triangles by ear clipping.</summary>
public class Triangulator
{
    private readonly List<Vector2> m_points;

    public Triangulator(Vector2[] points)
    {
        m_points = [.. points ?? throw new ArgumentNullException(nameof(points))];
    }

    /// <summary>Indices into the points, three per triangle. Degenerate input gives what was found before the search gave up.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        var n = m_points.Count;
        if (n < 3)
        {
            return [.. indices];
        }

        var V = new int[n];
        // A positive area means counter-clockwise with y up. Any other order is reversed, because
        // Snip accepts only counter-clockwise corners.
        if (Area() > 0)
        {
            for (var v = 0; v < n; v++)
            {
                V[v] = v;
            }
        }
        else
        {
            for (var v = 0; v < n; v++)
            {
                V[v] = n - 1 - v;
            }
        }

        var nv = n;
        var count = 2 * nv;
        for (var v = nv - 1; nv > 2;)
        {
            // Two rounds without a cut end the search, as when the remaining points are collinear;
            // each cut renews the allowance.
            if (count-- <= 0)
            {
                return [.. indices];
            }

            var u = v;
            if (nv <= u)
            {
                u = 0;
            }

            v = u + 1;
            if (nv <= v)
            {
                v = 0;
            }

            var w = v + 1;
            if (nv <= w)
            {
                w = 0;
            }

            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                // Closes the gap left by the cut corner, so the remaining outline stays in the
                // first nv entries.
                for (int s = v, t = v + 1; t < nv; s++, t++)
                {
                    V[s] = V[t];
                }

                nv--;
                count = 2 * nv;
            }
        }

        // Turns the triangles clockwise: the square (0,0), (1,0), (1,1), (0,1) collects
        // 3,0,1,1,2,3 and returns 3,2,1,1,0,3.
        indices.Reverse();
        return [.. indices];
    }

    /// <summary>
    /// Signed shoelace sum; p starts at the last point so that the closing edge counts too.
    /// </summary>
    private float Area()
    {
        var n = m_points.Count;
        var A = 0.0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pval = m_points[p];
            var qval = m_points[q];
            A += (pval.X * qval.Y) - (qval.X * pval.Y);
        }

        return A * 0.5f;
    }

    /// <summary>
    /// Takes positions in V, not point indices; only the first n entries are still in the outline.
    /// </summary>
    private bool Snip(int u, int v, int w, int n, int[] V)
    {
        var A = m_points[V[u]];
        var B = m_points[V[v]];
        var C = m_points[V[w]];
        // A zero or negative cross product marks a straight or reflex corner, which is no ear.
        if (float.Epsilon > (((B.X - A.X) * (C.Y - A.Y)) - ((B.Y - A.Y) * (C.X - A.X))))
        {
            return false;
        }

        for (var p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w)
            {
                continue;
            }

            if (InsideTriangle(A, B, C, m_points[V[p]]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        var ax = C.X - B.X;
        var ay = C.Y - B.Y;
        var bx = A.X - C.X;
        var by = A.Y - C.Y;
        var cx = B.X - A.X;
        var cy = B.Y - A.Y;
        var apx = P.X - A.X;
        var apy = P.Y - A.Y;
        var bpx = P.X - B.X;
        var bpy = P.Y - B.Y;
        var cpx = P.X - C.X;
        var cpy = P.Y - C.Y;

        var aCROSSbp = (ax * bpy) - (ay * bpx);
        var cCROSSap = (cx * apy) - (cy * apx);
        var bCROSScp = (bx * cpy) - (by * cpx);

        // Zero counts as inside, so a point on the triangle's border also blocks the cut.
        return aCROSSbp >= 0.0f && bCROSScp >= 0.0f && cCROSSap >= 0.0f;
    }
}
