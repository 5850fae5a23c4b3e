/*
 * Verifies that Triangulator turns a polygon outline into a flat list of point indices, three per
 * triangle. Coverage is judged by triangle count, by total area and by a point that must stay
 * outside, so the tests do not depend on which diagonals are chosen. One test fixes the exact
 * index order, and the others cover inputs that have no triangle.
 */
using System.Numerics;

namespace Velmor.Tests.core.math;

public class TriangulatorTests
{
    /// <summary>
    /// Positive when a, b, c run counter-clockwise, negative when clockwise, zero when they lie on
    /// one line.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => 0.5f * (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));

    /// <summary>
    /// The point is inside when the three areas do not have mixed signs, so either winding works
    /// and points on an edge count as inside.
    /// </summary>
    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var d1 = SignedArea(a, b, p);
        var d2 = SignedArea(b, c, p);
        var d3 = SignedArea(c, a, p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>
    /// Each row gives the outline, its triangle count (points minus two) and its area. Square and L
    /// shape also appear reversed, because either winding must work; the L covers 4 - 1 = 3.
    /// </summary>
    public static TheoryData<Vector2[], int, float> Polygons()
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector2[] lShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        return new()
        {
            { square, 2, 1f },
            { [.. square.Reverse()], 2, 1f },
            { lShape, 4, 3f },
            { [.. lShape.Reverse()], 4, 3f },
            { [new(0, 0), new(4, 0), new(0, 3)], 1, 6f },
        };
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void SimplePolygonsAreCoveredExactly(Vector2[] points, int triangles, float area)
    {
        var indices = new Triangulator(points).Triangulate();
        Assert.Equal(triangles * 3, indices.Length);

        var total = 0f;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var t = SignedArea(points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
            // A flat triangle would add nothing to the total, so it has to be caught here.
            Assert.NotEqual(0f, t);
            // The absolute value keeps the sum independent of the winding of the output.
            total += MathF.Abs(t);
        }

        Assert.Equal(area, total, 1e-4f);
    }

    [Fact]
    public void LShapeLeavesTheNotchUncovered()
    {
        Vector2[] lShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var indices = new Triangulator(lShape).Triangulate();
        // Lies within the L's bounding square but in its missing corner, where a triangle cut
        // across the concave vertex would show up.
        var notch = new Vector2(1.5f, 1.5f);
        for (var i = 0; i < indices.Length; i += 3)
        {
            Assert.False(Inside(lShape[indices[i]], lShape[indices[i + 1]], lShape[indices[i + 2]], notch));
        }
    }

    /// <summary>
    /// The input runs counter-clockwise and the resulting 1, 0, 2 runs clockwise, so code that
    /// relies on facing depends on this order.
    /// </summary>
    [Fact]
    public void CounterClockwiseTrianglesComeOutReversed()
    {
        // Ear clipping takes (V[u], V[v], V[w]) = (2, 0, 1) first; the whole list is reversed at the end.
        Assert.Equal([1, 0, 2], new Triangulator([new(0, 0), new(1, 0), new(0, 1)]).Triangulate());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FewerThanThreePointsGiveNothing(int count) =>
        Assert.Empty(new Triangulator([.. Enumerable.Range(0, count).Select(i => new Vector2(i, i))]).Triangulate());

    /// <summary>
    /// No corner of a straight line can be clipped, so this also checks that the search ends
    /// instead of looping.
    /// </summary>
    [Fact]
    public void CollinearPointsGiveNoTriangleAndTheSearchGivesUp() =>
        Assert.Empty(new Triangulator([new(0, 0), new(1, 1), new(2, 2)]).Triangulate());
}
