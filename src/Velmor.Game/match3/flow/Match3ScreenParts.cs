using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Match3;

/// <summary>
/// The building blocks the match-3 screen templates are made of: panels, labels, buttons, and the few pictures the
/// screens paint themselves (the medal star, a round badge and a rounded panel).
/// </summary>
internal static class Match3ScreenParts
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Panel = Color.FromRgba(46, 58, 92);
    public static readonly Color Inset = Color.FromRgba(30, 38, 64);
    public static readonly Color Ink = Color.FromRgba(240, 244, 250);
    public static readonly Color DarkInk = Color.FromRgba(28, 32, 44);
    public static readonly Color Go = Color.FromRgba(92, 200, 110);
    public static readonly Color Stop = Color.FromRgba(232, 100, 90);
    public static readonly Color Gold = Color.FromRgba(255, 206, 64);
    public static readonly Color Slot = Color.FromRgba(70, 86, 128);

    private static Sprite? rounded;
    private static Sprite? star;
    private static Sprite? disc;

    static Match3ScreenParts() => ResetRegistry.Register(nameof(Match3ScreenParts), Velmor.SDK.GameResetOrder.RUN, static () =>
    {
        rounded = null;
        star = null;
        disc = null;
    });

    /// <summary>A white panel with rounded corners (sliced, border 16).</summary>
    public static Sprite Rounded => rounded ??= Paint("m3.rounded", 48, (x, y, s) =>
    {
        const float r = 16f;
        var cx = System.Math.Clamp(x, r, s - r);
        var cy = System.Math.Clamp(y, r, s - r);
        return Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) <= r ? 1f : 0f;
    });

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => star ??= Paint("m3.star", 96, static (x, y, s) =>
    {
        var p = new Vector2(x - s / 2f, s / 2f - y) / (s / 2f);
        var angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2f;
        var sector = MathF.PI * 2f / 5f;
        var a = ((angle % sector) + sector) % sector - sector / 2f;
        var inner = 0.45f;
        var outer = 0.98f;
        var t = MathF.Abs(a) / (sector / 2f);
        var edge = outer + (inner - outer) * t;
        return p.Length() <= edge ? 1f : 0f;
    });

    /// <summary>A white disc.</summary>
    public static Sprite Disc => disc ??= Paint("m3.disc", 64, static (x, y, s) =>
        Vector2.Distance(new Vector2(x, y), new Vector2(s / 2f)) <= s / 2f - 1f ? 1f : 0f);

    public static RectTransform Box(RectTransform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Sprite? sprite = null)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite ?? Rounded;
        if (image.Sprite == Rounded)
        {
            image.Type = ImageType.Sliced;
            image.SliceBorder = new Vector4(16f);
        }

        image.Color = color;
        return rt;
    }

    /// <summary>A box of a fixed size centred on a point of its parent (anchors at <paramref name="anchor"/>).</summary>
    public static RectTransform Sized(RectTransform parent, string name, Vector2 anchor, Vector2 center, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchor, anchor, center - size / 2f, center + size / 2f);
        return rt;
    }

    // The same layout helpers as the economy's screens.
    public static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        Velmor.Economy.EconomyTemplates.Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);

    public static Label Text(RectTransform parent, string name, string text, float size, Color color) =>
        Velmor.Economy.EconomyTemplates.Text(parent, name, text, size, color);

    public static Label Text(RectTransform parent, string name, string text, float size, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var label = Text(parent, name, text, size, color);
        Place(label.RectTransform, anchorMin, anchorMax, offsetMin, offsetMax);
        return label;
    }

    /// <summary>A coloured button with a caption; the caption is its first label.</summary>
    public static Button Button(RectTransform parent, string name, string caption, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, float fontSize = 34f)
    {
        var box = Box(parent, name, color, anchorMin, anchorMax, offsetMin, offsetMax);
        var label = Text(box, "Caption", caption, fontSize, DarkInk);
        label.RichText = true;
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = box.GameObject.GetComponent<Image>();
        return button;
    }

    /// <summary>
    /// A button wearing a difficulty skin: the skin shows its own colour (a green tint over the blue skin made it a
    /// dark teal that looked switched off), a shade darker, and its captions take the light ink, which reads on all three skins.
    /// </summary>
    public static void ShowSkinUnderLightInk(GameObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = new Color(SKIN_SHADE, SKIN_SHADE, SKIN_SHADE, image.Color.A);
        }

        foreach (var caption in button.GetComponentsInChildren<Label>(true))
        {
            caption.Color = Ink with { A = caption.Color.A };
        }
    }

    /// <summary>How much a difficulty skin is darkened under light captions.</summary>
    public const float SKIN_SHADE = 0.9f;

    public static Image Picture(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A horizontal row that centres children of their own size.</summary>
    public static HorizontalLayoutGroup Row(RectTransform rt, float spacing)
    {
        var row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        return row;
    }

    private static Sprite Paint(string name, int size, Func<float, float, float, float> coverage)
    {
        var texture = new Texture2D(size, size, name);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples per pixel for a soft edge.
                var sum = 0f;
                for (var s = 0; s < 4; s++)
                {
                    sum += coverage(x + 0.25f + 0.5f * (s % 2), y + 0.25f + 0.5f * (s / 2), size);
                }

                pixels[y * size + x] = new Color(1f, 1f, 1f, sum / 4f);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, name);
    }
}
