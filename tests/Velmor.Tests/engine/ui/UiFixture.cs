using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.ui;

/// <summary>Small builders for interface tests: a canvas at a window size, images and buttons at screen rectangles.</summary>
internal static class UiFixture
{
    /// <summary>A canvas with constant pixel size, so interface units are screen pixels.</summary>
    public static Canvas PixelCanvas(string name = "Canvas", int order = 0)
    {
        var canvas = Canvas.Create(name, order);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        return canvas;
    }

    /// <summary>An element pinned to the canvas's top-left corner at a screen rectangle (pixels, y down).</summary>
    public static RectTransform At(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    public static (Button Button, Image Image) ButtonAt(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = At(parent, name, x, y, w, h);
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>A tap: down, one frame, up, one frame.</summary>
    public static void Tap(TestEngine engine, Vector2 at, int finger = 1)
    {
        engine.Input.TouchDown(finger, at);
        engine.Step();
        engine.Input.TouchUp(finger);
        engine.Step();
    }
}
