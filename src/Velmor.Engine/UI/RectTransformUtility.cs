using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>Conversions between screen points (pixels, origin top left) and interface rectangles, as of the last interface pass.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own space (the camera is the canvas's own; the argument is for callers that pass one).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera;
        return UiSystem.ScreenPointToLocalPoint(rect, screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        _ = camera;
        return UiSystem.RectangleContainsScreenPoint(rect, screenPoint);
    }

    /// <summary>Where a world point of a canvas shows on screen (overlay canvases: world is screen pixels, y up).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera != null)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        return new Vector2(world.X, Screen.Height - world.Y);
    }
}
