/*
 * Checks how a Label fits its text into a fixed box: the font shrinks from FontSize towards
 * MinFontSize, and only text still too big at that floor loses its end to an ellipsis. The tests
 * start a headless engine and use UiFixture's canvas, where one interface unit is one pixel, so
 * the 220 by 48 box can be compared with Layout directly. One test also reads the text the backend
 * drew, which needs a stepped frame; the other changes the box and reads Layout again.
 */
using Velmor.Engine;
using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.ui;

public sealed class LabelFitTests
{
    // A box of one 40-pixel line (the headless measurer's lines are 1.2 times the size).
    private const float WIDTH = 220f;
    private const float HEIGHT = 48f;

    /// <summary>
    /// With 0.6 the floor is 40 * 0.6 = 24. With 0 there is no floor, which turns fitting off: the
    /// long caption neither shrinks nor gets dots.
    /// </summary>
    [Theory]
    [InlineData("Play", 0.6f, false, false)]
    [InlineData("Bienvenue, ami", 0.6f, true, false)]
    [InlineData("A caption far too long for its little box in any language at all", 0.6f, true, true)]
    [InlineData("A caption far too long for its little box in any language at all", 0f, false, false)]
    public void A_text_that_does_not_fit_shrinks_to_the_smallest_size_then_is_cut_with_dots(string text, float minScale, bool shrinks, bool cut)
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var label = UiFixture.At(canvas.RectTransform, "Caption", 0, 0, WIDTH, HEIGHT).GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.MinFontSize = label.FontSize * minScale;
        label.Text = text;
        engine.Step();

        var layout = label.Layout;
        // The comparison binds tighter than ==, so this reads shrinks == (FittedFontSize <
        // FontSize).
        Assert.True(shrinks == label.FittedFontSize < label.FontSize, $"{label.FittedFontSize} {layout.Width}x{layout.Height} {label.Ellipsised}");
        Assert.Equal(cut, label.Ellipsised);
        if (minScale > 0f)
        {
            Assert.InRange(layout.Width, 0f, WIDTH + 0.5f);
            Assert.InRange(layout.Height, 0f, HEIGHT + 0.5f);
            Assert.InRange(label.FittedFontSize, label.MinFontSize, label.FontSize);
        }
        else
        {
            Assert.True(layout.Height > HEIGHT, "without a smallest size the text keeps its size and overflows");
        }

        var drawn = string.Concat(engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, label)).Select(c => c.Text));
        Assert.Equal(cut, drawn.EndsWith(Label.ELLIPSIS, StringComparison.Ordinal));
        if (cut)
        {
            Assert.Equal(label.MinFontSize, label.FittedFontSize);
            // Spaces are dropped on both sides so that only the letters and their order count:
            // what stands before the dots must be the beginning of the text.
            Assert.StartsWith(drawn[..^Label.ELLIPSIS.Length].Replace(" ", string.Empty, StringComparison.Ordinal), text.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        }

        // The whole text stays the label's own: the typewriter and the effects still count every character.
        Assert.Equal(text, label.ParsedText);
    }

    [Fact]
    public void A_cut_text_comes_back_whole_when_its_box_grows()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var rect = UiFixture.At(canvas.RectTransform, "Caption", 0, 0, WIDTH, HEIGHT);
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.MinFontSize = 24f;
        label.Text = "A caption far too long for its little box in any language at all";
        _ = label.Layout;
        Assert.True(label.Ellipsised);

        // The caption has 64 characters, so 4000 pixels leave about 62 for each at size 40. No
        // frame is stepped, so the fit must follow the new box by the time Layout has been read.
        rect.SizeDelta = new Vector2(4000f, HEIGHT);
        _ = label.Layout;
        Assert.False(label.Ellipsised);
        Assert.Equal(40f, label.FittedFontSize);
    }
}
