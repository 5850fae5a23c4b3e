using System.Numerics;
using Kestrava.Game.Common;
using Kestrava.Game.Popups;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>The overlay's dimming on screens of other shapes: the board's band, the mask beside it and the hand on its cell.</summary>
public sealed class TutorialOverlayLayoutTests
{
    // screen width, height
    [Theory]
    [InlineData(1792, 828)]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(2400, 1000)]
    public void TheBoardsDimmingMeetsTheMaskAtTheBoardsBandAndTheHandStandsOnItsCell(int width, int height)
    {
        using var world = new TutorialSceneFixture(width, height);
        world.Start(TutorialPopupTests.Rows);
        var popup = world.OpenOverlay();
        popup.Show();
        popup.HighlightTiles([new TileIndex(3, 0)]);
        popup.ShowSwapWithoutWaiting(3, 0, SwapDirection.Down);
        world.Engine.RunFor(1.0);

        var camera = world.Board.camera!;
        var dim = popup._boardDim!;
        Assert.True(dim.Color.A > 0.5f, "the board is not dimmed");
        var dimLeft = camera.WorldToScreenPoint(dim.Transform.Position - new Vector3(dim.Transform.LocalScale.X / 2f, 0f, 0f)).X;
        var dimRight = camera.WorldToScreenPoint(dim.Transform.Position + new Vector3(dim.Transform.LocalScale.X / 2f, 0f, 0f)).X;

        // The mask's display area ends where the board's dimming begins; the right strip begins where it ends.
        var corners = new Vector3[4];
        popup._hole!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.Equal(corners[2].X, dimLeft, 1.0);
        popup._sideDim!.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.Equal(corners[0].X, dimRight, 1.0);
        Assert.True(dimRight - dimLeft > width / 3f);

        // Every cell of the board lies in the dimmed band, not under the mask (the outer cells reach its edges, to
        // the pixel).
        for (var x = 0; x < 6; x++)
        {
            var half = world.Board.TileW / 2f;
            Assert.InRange(camera.WorldToScreenPoint(world.Board.GetInitTilePosition(x, 0) - new Vector3(half, 0f, 0f)).X, dimLeft - 1f, dimRight + 1f);
            Assert.InRange(camera.WorldToScreenPoint(world.Board.GetInitTilePosition(x, 0) + new Vector3(half, 0f, 0f)).X, dimLeft - 1f, dimRight + 1f);
        }

        // The hand starts on the shown cell.
        Assert.Equal(world.Board.GetInitTilePosition(3, 0), popup._swappingGesture!.Transform.Position);
    }
}
