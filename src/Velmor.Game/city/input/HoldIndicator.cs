using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The hold indicator's template: a ring over the held element, on a canvas placed in the world, whose bright
/// part fills round as the hold goes on (a <see cref="ProgressBar"/>). It takes no touches.
/// </summary>
public static class HoldIndicator
{
    public const string PICTURE = "City/Input/hold_indicator";

    /// <summary>The ring's size in canvas units; the city input scales the canvas with the camera.</summary>
    public const float SIZE = 160f;

    public static readonly Color Track = new(0.1f, 0.1f, 0.1f, 0.55f);
    public static readonly Color Fill = new(0.45f, 0.9f, 0.35f, 1f);

    /// <summary>An inactive template (the city input makes its own copy of it).</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Hold Indicator");
        root.SetActive(false);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(SIZE, SIZE);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var ring = Resources.Exists<Sprite>(PICTURE) ? Resources.Load<Sprite>(PICTURE) : null;
        if (ring == null)
        {
            Logger.LogError("HoldIndicator - the picture \"" + PICTURE + "\" is not packaged; the indicator shows plain discs");
        }

        // Drawn from its bottom edge up, so it stands on the top of the element it is put on.
        _ = Layer(rect, "Track", ring, Track);
        var fill = Layer(rect, "Fill", ring, Fill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0f;
        var bar = root.AddComponent<ProgressBar>();
        bar.fillImage = fill;
        return root;
    }

    private static Image Layer(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var part = RectTransform.Create(name, parent);
        part.AnchorMin = Vector2.Zero;
        part.AnchorMax = Vector2.One;
        part.OffsetMin = new Vector2(0f, SIZE / 2f);
        part.OffsetMax = new Vector2(0f, SIZE / 2f);
        var image = part.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
