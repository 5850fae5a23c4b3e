using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>Where the drawing of one canvas goes: the list, the sorting keys and the clip of the moment.</summary>
public sealed class UiDrawTarget
{
    public UiDrawTarget(DrawList list) => List = list;

    public DrawList List { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public Rect? Clip { get; set; }

    public object? Owner { get; set; }

    internal void Add(DrawCommand cmd)
    {
        cmd.SortingLayer = SortingLayer;
        cmd.SortingOrder = SortingOrder;
        if (Clip is { } clip)
        {
            cmd.HasClip = true;
            cmd.Clip = clip;
        }

        cmd.Owner = Owner;
        List.Add(cmd);
    }
}

/// <summary>What an element's drawing needs: where its space lands on screen, its faded alpha, the target.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(UiDrawTarget target, Matrix3x2 localToScreen, float alpha)
        : this(target, localToScreen, alpha, Color.White)
    {
    }

    public UiDrawContext(UiDrawTarget target, Matrix3x2 localToScreen, float alpha, Color tint)
    {
        Target = target;
        LocalToScreen = localToScreen;
        Alpha = alpha;
        Tint = tint;
    }

    /// <summary>Multiplies every colour (a button's press tint).</summary>
    public Color Tint { get; }

    public UiDrawTarget Target { get; }

    public Matrix3x2 LocalToScreen { get; }

    public float Alpha { get; }

    public Color Fade(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Alpha * Tint.A);

    /// <summary>
    /// A rectangle of local space, textured with the part of <paramref name="texture"/> between the texture
    /// coordinates (0..1, origin top left), or a plain colour when there is no texture.
    /// </summary>
    public void Quad(Texture2D? texture, bool greyscale, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var c = Fade(color);
        if (c.A <= 0f)
        {
            return;
        }

        var m = LocalToScreen;
        var tl = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var tr = Vector2.Transform(new Vector2(max.X, max.Y), m);
        var bl = Vector2.Transform(new Vector2(min.X, min.Y), m);
        var across = tr - tl;
        var down = bl - tl;
        float w = across.Length();
        float h = down.Length();
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        bool flipX = false;
        if ((across.X * down.Y) - (across.Y * down.X) < 0f)
        {
            // Mirrored by a negative scale: draw from the other corner, flipped.
            flipX = true;
            tl = tr;
            across = -across;
        }

        float rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        if (MathF.Abs(rotation) < 0.001f)
        {
            rotation = 0f;
        }

        if (greyscale && (texture == null || texture.HasPixels))
        {
            // Grey pixels times a grey tint: the whole picture reads grey, as the backend's grey drawing does.
            c = GreyscaleTextures.Grey(c);
        }

        DrawCommand cmd;
        if (texture == null)
        {
            cmd = DrawCommand.Rectangle(new Rect(tl.X, tl.Y, w, h), c);
            cmd.Rotation = rotation;
        }
        else
        {
            var tex = greyscale && texture.HasPixels ? GreyscaleTextures.Get(texture) : texture;
            var source = new Rect(uvMin.X * texture.Width, uvMin.Y * texture.Height, (uvMax.X - uvMin.X) * texture.Width, (uvMax.Y - uvMin.Y) * texture.Height);
            cmd = DrawCommand.Sprite(tex, source, tl, new Vector2(w, h), Vector2.Zero, rotation, c);
            cmd.FlipX = flipX;

            // Textures the backend alone holds (loaded from files) are made grey when drawn.
            cmd.Greyscale = greyscale && !texture.HasPixels;
        }

        Target.Add(cmd);
    }

    /// <summary>Triangles of local space (three points each) with texture coordinates, in one colour.</summary>
    public void Triangles(Texture2D? texture, bool greyscale, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        var c = Fade(color);
        if (c.A <= 0f || points.Length < 3)
        {
            return;
        }

        var m = LocalToScreen;
        var screen = new Vector2[points.Length - (points.Length % 3)];
        for (int i = 0; i < screen.Length; i++)
        {
            screen[i] = Vector2.Transform(points[i], m);
        }

        var tex = texture != null && greyscale && texture.HasPixels ? GreyscaleTextures.Get(texture) : texture;
        if (greyscale && (texture == null || texture.HasPixels))
        {
            c = GreyscaleTextures.Grey(c);
        }

        var cmd = DrawCommand.Triangles(tex, screen, uvs.Length >= screen.Length ? uvs[..screen.Length].ToArray() : null, c);
        cmd.Greyscale = greyscale && texture != null && !texture.HasPixels;
        Target.Add(cmd);
    }

    /// <summary>A run of text whose top-left corner is at a local point.</summary>
    public void Text(string text, Vector2 localTopLeft, float size, float lineHeight, Color color, bool bold, Font? font, bool italic = false)
    {
        var c = Fade(color);
        if (c.A <= 0f || text.Length == 0)
        {
            return;
        }

        var m = LocalToScreen;
        float scale = ScreenScale;
        var p = Vector2.Transform(localTopLeft, m);
        var down = Vector2.Normalize(new Vector2(-m.M21, -m.M22));

        // Text commands are centred vertically on their anchor.
        var anchor = p + (down * (lineHeight * scale / 2f));
        var cmd = DrawCommand.TextAt(text, font ?? Font.Default, size * scale, anchor, TextAlignment.Left, c);
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        cmd.Rotation = MathF.Abs(rotation) < 0.001f ? 0f : rotation;
        cmd.Slant = italic ? TextStyle.ITALIC_SLANT : 0f;
        Target.Add(cmd);
        if (bold)
        {
            // No bold faces: a second pass one pixel over thickens the strokes.
            cmd.Position += new Vector2(MathF.Max(1f, size * scale / 28f), 0f);
            Target.Add(cmd);
        }
    }

    /// <summary>How many screen pixels one local unit spans (vertically).</summary>
    public float ScreenScale => new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length();
}

/// <summary>Grey copies of textures for greyscale images, made once per texture from its pixels.</summary>
public static class GreyscaleTextures
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Texture2D> cache = new();

    /// <summary>A colour's luminance as grey, alpha kept.</summary>
    public static Color Grey(Color c)
    {
        float l = (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
        return new Color(l, l, l, c.A);
    }

    public static Texture2D Get(Texture2D source)
    {
        if (!source.HasPixels)
        {
            // Without pixels (a texture the backend alone holds) the draw command asks the backend instead.
            return source;
        }

        if (cache.TryGetValue(source, out var grey) && grey.Version >= 0)
        {
            return grey;
        }

        grey = new Texture2D(source.Width, source.Height, source.Name + " (grey)");
        var pixels = source.Pixels;
        var output = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            output[i] = Grey(pixels[i]);
        }

        grey.SetPixels(output);
        grey.Apply();
        cache.AddOrUpdate(source, grey);
        return grey;
    }
}

/// <summary>
/// The base of everything an interface draws. A graphic with <see cref="RaycastTarget"/> receives touches inside
/// its rectangle (even when fully transparent, which is how invisible blockers work).
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour the graphic is multiplied by, set by controls for their press and disabled looks.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform => rect ??= RectTransform.Of(GameObject);

    /// <summary>The canvas this graphic draws on (the nearest one above it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The alpha of the canvas groups above at the last pass.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    /// <summary>Fills the buffer with this graphic's geometry for the rectangle <paramref name="rect"/> (local space).</summary>
    protected internal abstract void Populate(in UiDrawContext context, Rect rect);

    /// <summary>Whether a local point hits this graphic; the rectangle by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);

    /// <summary>Asks for the layout to run again before the next frame is drawn.</summary>
    public void SetDirty() => UiSystem.MarkDirty();

    protected override void Awake() => rect = RectTransform.Of(GameObject);
}
