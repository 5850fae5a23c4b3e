/*
 * Checks the water by sampling single mask pixels at points given in cells. A test loads a board
 * of three by three with chosen water cells, then paints more with DrawTile or lets the board
 * spread water over engine time, and compares pixels before and after. Rows need care: the board
 * and DrawTile count them from the top, the mask and IsTilePainted from the bottom. The last tests
 * cover the highlight mask and when the texture is uploaded.
 */
using Kestrava.Game.Common;

namespace Velmor.Tests.Match3;

/// <summary>The water layer: one mask over the whole board, cells painted with rounded corners and joined to their neighbours.</summary>
public sealed class WaterTilesTests : IDisposable
{
    private readonly BoardFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the latest load. A level without water has no such
    /// layer, and the exception says so.
    /// </summary>
    private WaterTiles Water => fx.Board.ElementTileManager._waterTiles ?? throw new InvalidOperationException("no water layer");

    /// <summary>The mask pixel at a board-relative point given in cells (column, row from the top), rows counted in the mask from the bottom.</summary>
    private float MaskAtCell(float col, float row)
    {
        var water = Water;
        var level = fx.Board.level!;
        // On three columns, column 1.5 lands at half of MASK_SIZE, because the quad is as wide as
        // the board.
        var i = (int)(col * fx.Board.TileW * WaterTiles.MASK_SIZE / water.Scale.X);
        // Turns the row over: with a height of 3, row 0.5 from the top is 2.5 from the bottom.
        var j = (int)((level.height - row) * fx.Board.TileH * WaterTiles.MASK_SIZE / water.Scale.Y);
        // A point on the far edge, such as column 3 of 3, would give index MASK_SIZE, one past the
        // end.
        return water.MaskAt(Math.Clamp(i, 0, WaterTiles.MASK_SIZE - 1), Math.Clamp(j, 0, WaterTiles.MASK_SIZE - 1));
    }

    private void LoadWater(params (int x, int y)[] cells) =>
        fx.Load(ObstacleLevels.With(["R G B", "G B R", "B R G"], l =>
        {
            // The water goes into the level before it is loaded, so it is painted at set-up and
            // not as a spread during play.
            foreach (var (x, y) in cells)
            {
                l.Layer(x, y, ElementType.Water);
            }
        }));

    [Fact]
    public void ALevelWithoutWaterRemovesTheQuadAndHighlightsNothing()
    {
        fx.Load(["R G B", "G B R"]);
        Assert.Null(fx.Board.ElementTileManager._waterTiles);
        // There is nothing to assert here: the two calls pass if they don't throw without a water
        // layer.
        fx.Board.HighlightAt(0, 0);
        fx.Board.UnhighlightAt(0, 0);
    }

    [Fact]
    public void TheQuadCoversTheBoardAndEveryWaterCellIsPaintedAtSetUp()
    {
        LoadWater((1, 1));
        var water = Water;
        // The last argument is the number of decimal places compared.
        Assert.Equal(3 * fx.Board.TileW, water.Scale.X, 3);
        Assert.Equal(3 * fx.Board.TileH, water.Scale.Y, 3);
        // Cell (1, 1) is the middle of a board of three by three, so its centre is also the centre
        // of the quad.
        var centre = fx.Board.GetInitTilePosition(1, 1);
        Assert.Equal(centre.X, water.Transform.Position.X, 3);
        Assert.Equal(centre.Y, water.Transform.Position.Y, 3);

        Assert.True(water.IsTilePainted(1, 1));
        Assert.Equal(1f, MaskAtCell(1.5f, 1.5f));
        Assert.Equal(0f, MaskAtCell(0.5f, 0.5f));

        // The rounded rectangle leaves the cell's corners open while it stands alone.
        Assert.Equal(0f, MaskAtCell(1.02f, 1.02f));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 1.0f, 1.03f)] // left neighbour: the strip over the shared vertical edge
    [InlineData(new[] { 2, 1 }, 2.0f, 1.03f)] // right neighbour
    [InlineData(new[] { 1, 0 }, 1.03f, 1.0f)] // the cell above: the strip over the shared horizontal edge
    [InlineData(new[] { 1, 2 }, 1.03f, 2.0f)] // the cell below
    public void NeighbouringWaterCellsAreJoinedWhicheverIsPaintedSecond(int[] neighbour, float col, float row)
    {
        LoadWater((1, 1));
        // The point lies on the shared edge close to a rounded corner, so it is dry while the cell
        // stands alone. Only the joining strip can make it wet.
        Assert.Equal(0f, MaskAtCell(col, row));

        Water.DrawTile(neighbour[0], neighbour[1], false);

        Assert.Equal(1f, MaskAtCell(col, row));
    }

    [Fact]
    public void ACellPaintedNextToThreeWaterCellsGetsThreeStrips()
    {
        LoadWater((0, 1), (2, 1), (1, 0));
        // The centre starts dry with water to its left, right and above. The samples sit near the
        // ends of the shared edges, so each strip has to reach into the corners.
        Water.DrawTile(1, 1, false);
        Assert.Equal(1f, MaskAtCell(1.0f, 1.03f));
        Assert.Equal(1f, MaskAtCell(2.0f, 1.97f));
        Assert.Equal(1f, MaskAtCell(1.97f, 1.0f));

        // Nothing below: the cell under it stays dry.
        Assert.Equal(0f, MaskAtCell(1.5f, 2.5f));
    }

    [Fact]
    public void WaterSpreadDuringPlayGrowsFromThirtyPercentOverFourTenthsOfASecond()
    {
        LoadWater((0, 0));
        fx.Board.ExpandElementToPosition(new GridPosition(2, 2), ElementType.Water);
        // Board row 2 is the bottom one, which is row 0 for IsTilePainted.
        Assert.False(Water.IsTilePainted(2, 0));
        Assert.Equal(0f, MaskAtCell(2.5f, 2.5f));

        // Column 2.1 is 0.4 of a cell from the centre, so it turns wet only at about 80 percent of
        // full width. A tenth of a second wets the centre but doesn't reach that far.
        fx.Engine.RunFor(0.1);
        Assert.Equal(1f, MaskAtCell(2.5f, 2.5f));
        Assert.Equal(0f, MaskAtCell(2.1f, 2.5f));

        fx.Engine.RunFor(0.5);
        Assert.True(Water.IsTilePainted(2, 0));
        Assert.Equal(1f, MaskAtCell(2.1f, 2.5f));
    }

    [Fact]
    public void AHighlightedCellCountsOnceAndTheQuadShowsWhileAnyIs()
    {
        LoadWater((0, 0), (1, 0));
        var highlight = Water.highlight!;
        fx.Engine.Step();

        fx.Board.HighlightAt(0, 0);
        // Highlighting a cell twice counts once, so a single unhighlight further down is enough to
        // bring the count to 0.
        fx.Board.HighlightAt(0, 0);
        Assert.Equal(1, highlight.highlightedTilesCount);
        Assert.True(highlight.GameObject.ActiveSelf);
        // Mask rows run from the bottom, so this pixel is near the top left corner, inside cell
        // (0, 0).
        Assert.Equal(1f, highlight.MaskAt(10, WaterTiles.MASK_SIZE - 10));

        // This cell holds water but was never highlighted, so the count must not drop.
        fx.Board.UnhighlightAt(1, 0);
        Assert.Equal(1, highlight.highlightedTilesCount);

        fx.Board.UnhighlightAt(0, 0);
        Assert.Equal(0, highlight.highlightedTilesCount);
        Assert.False(highlight.GameObject.ActiveSelf);
        Assert.Equal(0f, highlight.MaskAt(10, WaterTiles.MASK_SIZE - 10));
    }

    [Fact]
    public void TheMaskIsUploadedOnceAfterAChangeAndTheLayerThenRests()
    {
        LoadWater((0, 0));
        // This step uploads the paint from set-up, which leaves the layer disabled and gives a
        // settled version to compare with.
        fx.Engine.Step();
        Assert.False(Water.Enabled);
        var version = Water.surfaceTex!.Version;

        // Painting has to enable the layer again, or the next step would not upload the change.
        Water.DrawTile(2, 2, false);
        Assert.True(Water.Enabled);
        fx.Engine.Step();
        var uploaded = Water.surfaceTex.Version;
        Assert.True(uploaded > version);
        // Nothing changed since the last upload, so another step must leave the version as it is.
        fx.Engine.Step();
        Assert.Equal(uploaded, Water.surfaceTex.Version);
        Assert.False(Water.Enabled);
    }
}
