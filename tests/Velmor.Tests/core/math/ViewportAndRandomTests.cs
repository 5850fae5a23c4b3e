/*
 * Checks the viewport helpers and the random value types against a TestEngine that runs for the
 * length of one test. xUnit builds a new instance of the class per test case, so the field starts
 * an engine and Dispose ends it. The viewport helpers take no camera argument, so a test must call
 * MainCamera before them unless it wants the answers for a scene without one.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Core.Extensions;
using Velmor.Engine;
using CoreMath = Velmor.Core.Math;

namespace Velmor.Tests.core.math;

public sealed class ViewportAndRandomTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>A main camera at (0, 0, −10) showing 20 × 10 world units (orthographic size 5 on a 2:1 screen).</summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG };
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.ScreenSizeOverride = new Vector2(200, 100);
        camera.OrthographicSize = 5f;
        return camera;
    }

    [Fact]
    public void WithoutACameraNothingIsInView()
    {
        Assert.False(CoreMath.IsInViewport(Vector3.Zero));
        Assert.Equal(Vector2.Zero, CoreMath.ClosestPointInViewport(Vector3.Zero));
    }

    /// <summary>
    /// The view reaches 10 units sideways and 5 up or down from the centre, so y = -6 is out. The
    /// camera stands at z = -10 and looks towards +z, which puts z = -20 ten units behind it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9.9f, 4.9f, 0f, true)]
    [InlineData(10f, 0f, 0f, false)] // on the border is outside
    [InlineData(0f, -6f, 0f, false)]
    [InlineData(0f, 0f, -20f, false)] // behind the camera
    public void IsInViewport(float x, float y, float z, bool expected)
    {
        MainCamera();
        Assert.Equal(expected, CoreMath.IsInViewport(new Vector3(x, y, z)));
    }

    [Fact]
    public void ClosestPointInViewportClampsToTheBorderInThePointsDirection()
    {
        MainCamera();
        // A point in view comes back as its plain viewport position: 5 / 20 + 0.5 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0.5f), CoreMath.ClosestPointInViewport(new Vector3(5, 0, 0)));

        var right = CoreMath.ClosestPointInViewport(new Vector3(40, 0, 0));
        Assert.Equal(1f, right.X, 1e-4f);
        Assert.Equal(0.5f, right.Y, 1e-4f);

        var up = CoreMath.ClosestPointInViewport(new Vector3(0, 50, 0));
        Assert.Equal(0.5f, up.X, 1e-4f);
        Assert.Equal(1f, up.Y, 1e-4f);

        // Behind the camera the sides swap, so a point on the right ends on the left border.
        var behindRight = CoreMath.ClosestPointInViewport(new Vector3(40, 0, -20));
        Assert.Equal(0f, behindRight.X, 1e-4f);
    }

    [Fact]
    public void PointAtHeightFollowsTheRayDown()
    {
        // The ray drops as fast as it moves sideways, so falling 10 units also carries it to x =
        // 10.
        var ray = new Ray(new Vector3(0, 10, 0), Vector3.Normalize(new Vector3(1, -1, 0)));
        var p = CoreMath.PointAtHeight(ray, 0f);
        Assert.Equal(10f, p.X, 1e-3f);
        Assert.Equal(0f, p.Y, 1e-3f);
    }

    [Fact]
    public void RandomValuesStayInTheirRange()
    {
        // The fixed seed makes the draws repeatable. Both bounds of MinMaxInt can be drawn, so 300
        // draws must yield 1, 2 and 3.
        Velmor.Engine.Random.InitState(7);
        var ints = Enumerable.Range(0, 300).Select(_ => (int)new MinMaxInt(1, 3)).ToHashSet();
        Assert.Equal([1, 2, 3], ints.Order());
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(2, new MinMaxInt(2, 2).Value));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange((float)new MinMaxFloat(-1f, 1f), -1f, 1f));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(1f, CoreMath.RandomDirection().Length(), 1e-4f));
    }
}
