/*
 * Checks the conversions between cells and positions in GridLayout and between screen, viewport
 * and world in Camera. Each test builds one object in a fresh 800 by 600 engine and compares
 * results with values worked out by hand or with a round trip. The Grid helper supplies a
 * configured layout at a chosen position.
 */
using System.Numerics;
using Velmor.Engine;

namespace Velmor.Tests.Engine.Physics;

public sealed class GridAndCameraTests : IDisposable
{
    /// <summary>
    /// The camera test's expected numbers depend on this screen size.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(screenWidth: 800, screenHeight: 600);

    public void Dispose() => engine.Dispose();

    private static GridLayout Grid(CellLayout layout, Vector2 cell, Vector3 at = default)
    {
        var go = new GameObject("grid");
        go.Transform.Position = at;
        var g = go.AddComponent<GridLayout>();
        g.CellLayout = layout;
        g.CellSize = new Vector3(cell, 1);
        return g;
    }

    /// <summary>
    /// A cell owns its origin corner as well as its centre, so both must convert back to it, also
    /// for negative cells and a grid moved off the world origin.
    /// </summary>
    [Theory]
    [InlineData(CellLayout.Rectangle, 0, 0)]
    [InlineData(CellLayout.Rectangle, 7, -3)]
    [InlineData(CellLayout.Isometric, 0, 0)]
    [InlineData(CellLayout.Isometric, 12, 5)]
    [InlineData(CellLayout.Isometric, -4, 9)]
    public void ACellsCentreAndCornerConvertBackToThatCell(CellLayout layout, int x, int y)
    {
        var g = Grid(layout, new Vector2(2f, 1f), new Vector3(3, -1, 0));
        var cell = new Vector3Int(x, y);
        Assert.Equal(cell, g.WorldToCell(g.GetCellCenterWorld(cell)));
        Assert.Equal(cell, g.WorldToCell(g.CellToWorld(cell)));
    }

    [Fact]
    public void IsometricCellsAreDiamondsAboveTheirOrigin()
    {
        var g = Grid(CellLayout.Isometric, new Vector2(2f, 1f));
        // With cells 2 wide and 1 high, a step in x moves (1, 0.5) and a step in y moves (-1,
        // 0.5).
        Assert.Equal(new Vector3(1f, 0.5f, 0), g.CellToLocal(new Vector3Int(1, 0)));
        Assert.Equal(new Vector3(-1f, 0.5f, 0), g.CellToLocal(new Vector3Int(0, 1)));
        Assert.Equal(new Vector3(0, 0.5f, 0), g.GetCellCenterLocal(Vector3Int.Zero));
        // Just inside the right corner of cell (0,0) and just past it.
        Assert.Equal(Vector3Int.Zero, g.WorldToCell(new Vector3(0.9f, 0.5f, 0)));
        // Inverting those steps gives x = (1.1 + 1.2) / 2 = 1.15 and y = (1.2 - 1.1) / 2 = 0.05,
        // which floor to cell (1, 0).
        Assert.Equal(new Vector3Int(1, 0), g.WorldToCell(new Vector3(1.1f, 0.6f, 0)));
        Assert.Equal(new Vector3Int(-1, -1), g.WorldToCell(new Vector3(0, -0.1f, 0)));
    }

    [Fact]
    public void RectangleGridFollowsItsTransformAndRefusesABadCellSize()
    {
        var g = Grid(CellLayout.Rectangle, new Vector2(0.5f, 0.5f), new Vector3(10, 10, 0));
        Assert.Equal(new Vector3(10.25f, 10.75f, 0), g.GetCellCenterWorld(new Vector3Int(0, 1)));
        // 9.1 is 0.9 left of the grid, or -1.8 cells, and flooring gives -2 where truncation would
        // give -1.
        Assert.Equal(new Vector3Int(-2, 0), g.WorldToCell(new Vector3(9.1f, 10.2f, 0)));
        // A zero width is rejected as a whole: the previous size stays and the log records why.
        g.CellSize = new Vector3(0, 1, 1);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), g.CellSize);
        Assert.True(engine.Log.Contains("must be positive"));
    }

    [Fact]
    public void CameraConvertsBetweenScreenViewportAndWorld()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(2, 1, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 3f; // 600 px for 6 units

        Assert.Equal(100f, cam.PixelsPerUnit);
        Assert.Equal(0.01f, cam.WorldUnitsPerPixel, 5);
        Assert.Equal(800f, cam.ScaledPixelWidth);
        Assert.Equal(new Vector3(2, 1, -10), cam.ScreenToWorldPoint(new Vector3(400, 300, 0)));
        // The view is 8 by 6 units around (2, 1). Screen y runs downwards, so pixel (0, 0) is the
        // top left corner at (2 - 4, 1 + 3), while viewport y runs upwards from the bottom.
        Assert.Equal(new Vector3(-2, 4, -10), cam.ScreenToWorldPoint(new Vector3(0, 0, 0)));
        Assert.Equal(new Vector3(0, 1, 0), cam.ScreenToViewportPoint(new Vector3(0, 0, 0)));
        Assert.Equal(new Vector3(800, 600, 0), cam.ViewportToScreenPoint(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(6, -2, -10), cam.ViewportToWorldPoint(new Vector3(1, 0, 0)));

        var world = new Vector3(3.5f, 0.25f, 0);
        // Z is overwritten on both sides so that the round trip is judged by x and y alone, within
        // a small tolerance for rounding.
        Assert.True(Vector3.Distance(world with { Z = -10 }, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world)) with { Z = -10 }) < 1e-4f);
    }
}
