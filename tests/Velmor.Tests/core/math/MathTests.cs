/*
 * Pins down the numeric behaviour of the angle, line, cube and vector helpers in Velmor.Core.Math,
 * together with the Clamp, Sum and Avg extensions. The cases concentrate on boundaries: whole
 * turns, parallel lines, touching shapes, zero vectors and empty collections. The alias CoreMath
 * keeps the class distinct from System.Math. Tests are independent and share no state.
 */
using System.Numerics;
using Velmor.Core.Extensions;
using CoreMath = Velmor.Core.Math;

namespace Velmor.Tests.core.math;

public class MathTests
{
    /// <summary>
    /// One turn is added or removed before clamping: 370 becomes 10, which lies within 0..90,
    /// whereas clamping first would give 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -180f, 180f, -40f)]
    [InlineData(370f, 0f, 90f, 10f)]
    [InlineData(45f, 0f, 90f, 45f)]
    [InlineData(-800f, -1000f, 1000f, -440f)] // only one turn is added
    [InlineData(-360f, -400f, 400f, -360f)] // a whole turn either way is kept as it is
    [InlineData(360f, -400f, 400f, 360f)]
    public void ClampAngle(float a, float min, float max, float expected) => Assert.Equal(expected, CoreMath.ClampAngle(a, min, max), 1e-4f);

    /// <summary>
    /// Negative signed angles are moved up by 360, so a direction to the left, -90, is reported as
    /// 270.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)] // to the right, seen from above: clockwise
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f)] // straight behind is on neither side, so the signed angle is 180 x 0
    public void Angle360AroundUp(float x, float y, float z, float expected) => Assert.Equal(expected, CoreMath.Angle360(new Vector3(x, y, z)), 1e-3f);

    [Fact]
    public void SignedAngleAndDirection()
    {
        Assert.Equal(-90f, CoreMath.SignedAngle(new Vector3(-1, 0, 0)), 1e-3f);
        Assert.Equal(0f, CoreMath.AngleDirection(CoreMath.Forward, CoreMath.Forward, CoreMath.Up));
        // Zero counts as positive here, unlike AngleDirection above, which has a separate 0 for
        // directions on neither side.
        Assert.Equal(1f, CoreMath.Sign(0f));
        Assert.Equal(-1f, CoreMath.Sign(-0.1f));
        // A zero vector has no direction; the result is 0 rather than NaN.
        Assert.Equal(0f, CoreMath.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, CoreMath.Angle(new Vector3(2, 0, 0), new Vector3(0, 3, 0)), 1e-3f);
        Assert.Equal(45f, CoreMath.Angle(new Vector3(2, 2, 0), new Vector3(5, 0, 0)), 1e-3f);
        Assert.Equal(180f, CoreMath.Angle(new Vector3(0, 0, 4), new Vector3(0, 0, -0.5f)), 1e-3f);
    }

    [Fact]
    public void ClosestPointsOfCrossingAndParallelLines()
    {
        // The lines are skew, one unit apart in Y. The second reaches z = 0 five units back from
        // its start point, which gives (3,1,0).
        Assert.True(CoreMath.ClosestPointsOnTwoLines(out var p1, out var p2, new Vector3(0, 0, 0), Vector3.UnitX, new Vector3(3, 1, 5), Vector3.UnitZ));
        Assert.Equal(new Vector3(3, 0, 0), p1);
        Assert.Equal(new Vector3(3, 1, 0), p2);

        // Directions that are neither unit long nor at right angles.
        Assert.True(CoreMath.ClosestPointsOnTwoLines(out p1, out p2, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(5, 1, -3), new Vector3(1, 0, 3)));
        // The first line gets here at 1 + 2.5 x 2 = 6, the second after one full direction step
        // from (5,1,-3).
        Assert.Equal(new Vector3(6, 0, 0), p1);
        Assert.Equal(new Vector3(6, 1, 0), p2);

        // Parallel lines have no single closest pair, so the method returns false and both out
        // points are zero. The directions differ in length, which must not hide that they are
        // parallel.
        Assert.False(CoreMath.ClosestPointsOnTwoLines(out p1, out p2, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitX * 2));
        Assert.Equal(Vector3.Zero, p1);
        Assert.Equal(Vector3.Zero, p2);
    }

    /// <summary>
    /// The sphere must reach strictly past the nearest point of the unit cube: at distance 1, a
    /// radius of 1 is a miss and 1.01 a hit. Near a corner the true distance counts, so 1.7 misses
    /// and 1.74 hits.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.5f, 1f, false)] // touches the face x = 1
    [InlineData(2f, 0.5f, 0.5f, 1.01f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.1f, true)] // centre inside
    [InlineData(2f, 2f, 2f, 1.7f, false)] // corner distance sqrt(3) ~ 1.732
    [InlineData(-1f, 0.5f, 0.5f, 1.01f, true)] // one unit off each of the other five faces
    [InlineData(-1f, 0.5f, 0.5f, 0.99f, false)]
    [InlineData(0.5f, -1f, 0.5f, 1.01f, true)]
    [InlineData(0.5f, -1f, 0.5f, 0.99f, false)]
    [InlineData(0.5f, 0.5f, -1f, 1.01f, true)]
    [InlineData(0.5f, 0.5f, -1f, 0.99f, false)]
    [InlineData(0.5f, 2f, 0.5f, 1.01f, true)]
    [InlineData(0.5f, 0.5f, 2f, 1.01f, true)]
    [InlineData(0.5f, 0.5f, 2f, 0.99f, false)]
    [InlineData(-1f, -1f, -1f, 1.74f, true)]
    public void CubeIntersectSphere(float x, float y, float z, float r, bool expected) =>
        Assert.Equal(expected, CoreMath.CubeIntersectSphere(Vector3.Zero, Vector3.One, new Vector3(x, y, z), r));

    /// <summary>
    /// Each axis is sorted by itself: X is swapped while Y and Z stay, so the results are the
    /// minimum and maximum corners rather than the two inputs exchanged.
    /// </summary>
    [Fact]
    public void OrientCubeSortsEachAxis()
    {
        var c1 = new Vector3(5, 0, 3);
        var c2 = new Vector3(1, 2, 4);
        CoreMath.OrientCube(ref c1, ref c2);
        Assert.Equal(new Vector3(1, 0, 3), c1);
        Assert.Equal(new Vector3(5, 2, 4), c2);
    }

    /// <summary>
    /// The limits apply to the vector's length, not its components: 1 is stretched to 2, 10 cut to
    /// 5, 3 kept. A zero vector cannot be stretched and stays zero despite the minimum.
    /// </summary>
    [Fact]
    public void VectorClampStretchesShrinksOrKeeps()
    {
        Assert.Equal(new Vector2(2, 0), new Vector2(1, 0).Clamp(2f, 5f));
        Assert.Equal(new Vector3(0, 5, 0), new Vector3(0, 10, 0).Clamp(1f, 5f));
        Assert.Equal(new Vector4(0, 0, 3, 0), new Vector4(0, 0, 3, 0).Clamp(1f, 5f));
        Assert.Equal(Vector3.Zero, Vector3.Zero.Clamp(1f, 5f));
    }

    [Fact]
    public void SumsAndAverages()
    {
        // Integer averages truncate toward zero, so 3 / 2 gives 1 and -3 / 2 gives -1.
        Assert.Equal(1, new[] { 1, 2 }.Avg());
        Assert.Equal(1.5f, new[] { 1f, 2f }.Avg());
        Assert.Equal(-1, new[] { -1, -2 }.Avg());
        Assert.Equal(0, Array.Empty<int>().Avg());
        // Empty input differs by type: 0 for int, NaN for float.
        Assert.True(float.IsNaN(Array.Empty<float>().Avg()));
        // The sum wraps around on overflow, where LINQ's Sum would throw.
        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.Sum());
        Assert.Equal(0, new List<int>().Sum());
    }
}
