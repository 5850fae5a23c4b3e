/*
 * Checks how meshes and lines turn into draw commands, by stepping a test engine and reading the
 * last frame its backend recorded. The constructor sets up a main camera before each test, so
 * world units map to pixels at a fixed scale that the expected positions rely on. Bad input, such
 * as wrong indices or a point number out of range, is expected to be logged while the engine keeps
 * running. Changes to a component show up only after another Step.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class MeshAndLineTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);

    public MeshAndLineTests()
    {
        var camera = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        // The visible height is twice this size, so 600 px / 6 units gives the scale. Changing it
        // shifts the pixel values expected below.
        camera.OrthographicSize = 3f; // 100 px to the unit, (0,0) at (400,300)
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AProceduralMeshGetsNormalsBoundsAndDrawsInItsMaterialColour()
    {
        var mesh = new Mesh("quad");
        mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(0, 2, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        // The two arguments act as the lowest and highest corner: the points span 0 to 1 in x and
        // 0 to 2 in y.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1, 2, 0)), mesh.Bounds);
        // The winding decides the sign: for points 0, 1, 2 the edges (1,0,0) x (1,2,0) give
        // (0,0,2), which normalises to +Z.
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, 1), n));

        var go = new GameObject("selection");
        go.Transform.Position = new Vector3(1, 0, 0);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(0, 1, 0, 0.5f);
        engine.Step(0.02f);
        var cmd = Assert.Single(engine.Backend.LastFrame);
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        // Point 0 lands one unit right of centre through the object's position: 400 + 100. Point 2
        // is at (2,2) in the world, so (600, 300 - 200), as screen y grows downwards.
        Assert.Equal(new Vector2(500, 300), cmd.Vertices![0]);
        Assert.Equal(new Vector2(600, 100), cmd.Vertices[2]);
        Assert.Equal(new Color(0, 1, 0, 0.5f), cmd.Color);

        renderer.Material.Color = Color.Red; // set at run time
        engine.Step(0.02f);
        Assert.Equal(Color.Red, Assert.Single(engine.Backend.LastFrame).Color);
    }

    [Fact]
    public void AMeshWithIndicesOutsideItsPointsIsLoggedOnceAndNotDrawn()
    {
        var mesh = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 5] };
        var go = new GameObject("bad");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        engine.RunFor(0.1f, 10);
        Assert.Empty(engine.Backend.LastFrame);
        // Assert.Single fails on a second match as well, so this also proves that the message
        // isn't repeated. Valid indices here are 0 to 2.
        Assert.Single(engine.Log.Lines, l => l.Message.Contains("index 5 is outside the 3 vertices"));
        // Two indices cannot form a triangle. The earlier complaint about this mesh must not
        // silence the new one.
        mesh.Triangles = [0, 1];
        engine.Step(0.02f);
        Assert.True(engine.Log.Contains("not whole triangles"));
        mesh.RecalculateNormals(); // a broken mesh gets zero normals, no crash
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void ALineRunsThroughItsPointsWithBlendedColourAndWidth()
    {
        var line = new GameObject("fence").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)]);
        line.StartWidth = 0.1f;
        line.EndWidth = 0.3f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        engine.Step(0.02f);
        var segments = engine.Backend.LastFrame.Where(c => c.Kind == DrawKind.Line).ToList();
        Assert.Equal(2, segments.Count);
        Assert.Equal((new Vector2(400, 300), new Vector2(500, 300)), (segments[0].Position, segments[0].End));
        Assert.Equal((new Vector2(500, 300), new Vector2(500, 200)), (segments[1].Position, segments[1].End));
        Assert.Equal(15f, segments[0].Thickness, 3);  // a quarter of the way: 0.15 units
        // Each segment takes the blend at its middle: 1.5 of 2 units along is 0.75 of the way from
        // black (0) to white (1).
        Assert.Equal(0.75f, segments[1].Color.R, 3);
        Assert.Single(engine.Backend.LastFrame, c => c.Kind == DrawKind.Circle); // the joint

        line.Loop = true;
        // The points now count from the object, so the first one, (0,0,0), sits at x = -1 in the
        // world, which is pixel 300.
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(-1, 0, 0);
        engine.Step(0.02f);
        segments = engine.Backend.LastFrame.Where(c => c.Kind == DrawKind.Line).ToList();
        Assert.Equal(3, segments.Count);
        Assert.Equal(new Vector2(300, 300), segments[2].End); // back to the first point, moved with the object

        // The line has three points, so index 7 must be logged and not thrown.
        line.SetPosition(7, Vector3.One);
        Assert.True(engine.Log.Contains("point 7 is outside"));
        // One point leaves nothing to connect, even with Loop still on.
        line.PositionCount = 1;
        engine.Step(0.02f);
        Assert.DoesNotContain(engine.Backend.LastFrame, c => c.Kind == DrawKind.Line);
    }
}
