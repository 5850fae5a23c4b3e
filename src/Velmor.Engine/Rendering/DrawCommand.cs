using System.Numerics;

namespace Velmor.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A textured quad: <see cref="DrawCommand.Texture"/>'s <see cref="DrawCommand.Source"/> into the destination.</summary>
    Sprite,

    /// <summary>A filled rectangle of <see cref="DrawCommand.Color"/> (rotated about its origin).</summary>
    Rectangle,

    /// <summary>A rectangle outline <see cref="DrawCommand.Thickness"/> pixels wide.</summary>
    RectangleOutline,

    /// <summary>A line from <see cref="DrawCommand.Position"/> to <see cref="DrawCommand.End"/>.</summary>
    Line,

    /// <summary>A filled circle centred at <see cref="DrawCommand.Position"/>, radius <see cref="DrawCommand.Size"/>.X.</summary>
    Circle,

    /// <summary>Text; <see cref="DrawCommand.Position"/> is the anchor, placed by <see cref="DrawCommand.Alignment"/>.</summary>
    Text,

    /// <summary>Triangles through <see cref="DrawCommand.Vertices"/> (three per triangle, screen pixels), in
    /// <see cref="DrawCommand.Color"/>, textured with <see cref="DrawCommand.Texture"/> at <see cref="DrawCommand.Uvs"/> (0..1, origin top left) when set.</summary>
    Triangles,
}

/// <summary>Where text sits relative to its anchor: horizontally left, centred or right, vertically centred.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to draw, already in screen pixels (origin top left, y down). Backends draw the commands of a
/// <see cref="DrawList"/> in list order. The destination rectangle is <see cref="Position"/> (where the origin
/// lands) and <see cref="Size"/>; <see cref="Origin"/> is the rotation centre measured from the destination's top
/// left; <see cref="Rotation"/> is in degrees clockwise on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    public Vector2 Position;

    public Vector2 Size;

    public Vector2 Origin;

    public float Rotation;

    public Color Color;

    /// <summary>Sprite only: the texture and the part of it (texture pixels, origin top left).</summary>
    public Texture2D? Texture;

    public Rect Source;

    /// <summary>Sprite and triangles: the texture is drawn in shades of grey (locked or unavailable items).</summary>
    public bool Greyscale;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Line end point (screen pixels).</summary>
    public Vector2 End;

    /// <summary>Line and outline width in pixels.</summary>
    public float Thickness;

    public string? Text;

    /// <summary>Triangles only: the corners in screen pixels, three per triangle.</summary>
    public Vector2[]? Vertices;

    /// <summary>Triangles only: texture coordinates, one per vertex (null for a plain colour).</summary>
    public Vector2[]? Uvs;

    public Font? Font;

    /// <summary>Text height in screen pixels.</summary>
    public float FontSize;

    public TextAlignment Alignment;

    /// <summary>
    /// Text only: the lean of italic text, as the horizontal shift (right) of a point per pixel of its height above
    /// the bottom of the text's box; 0 for upright text. The font has no italic face, so the backend leans it.
    /// </summary>
    public float Slant;

    /// <summary>When set, nothing is drawn outside <see cref="Clip"/> (screen pixels).</summary>
    public bool HasClip;

    public Rect Clip;

    /// <summary>Index of the sorting layer (see <see cref="SortingLayers"/>); lower draws first.</summary>
    public int SortingLayer;

    /// <summary>Order within the layer; lower draws first.</summary>
    public int SortingOrder;

    /// <summary>Submission order, set by <see cref="DrawList.Add"/>; breaks ties so equal keys keep their order.</summary>
    public int Sequence;

    /// <summary>The object that produced the command (for tests and debugging), or null.</summary>
    public object? Owner;

    public static DrawCommand Sprite(Texture2D texture, Rect source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color color)
        => new()
        {
            Kind = DrawKind.Sprite,
            Texture = texture,
            Source = source,
            Position = position,
            Size = size,
            Origin = origin,
            Rotation = rotation,
            Color = color,
        };

    public static DrawCommand Rectangle(Rect rect, Color color)
        => new() { Kind = DrawKind.Rectangle, Position = rect.Position, Size = rect.Size, Color = color };

    public static DrawCommand RectangleOutline(Rect rect, Color color, float thickness)
        => new() { Kind = DrawKind.RectangleOutline, Position = rect.Position, Size = rect.Size, Color = color, Thickness = thickness };

    public static DrawCommand Line(Vector2 from, Vector2 to, Color color, float thickness = 1f)
        => new() { Kind = DrawKind.Line, Position = from, End = to, Color = color, Thickness = thickness };

    public static DrawCommand Circle(Vector2 centre, float radius, Color color)
        => new() { Kind = DrawKind.Circle, Position = centre, Size = new Vector2(radius, radius), Color = color };

    public static DrawCommand TextAt(string text, Font font, float fontSize, Vector2 anchor, TextAlignment alignment, Color color)
        => new() { Kind = DrawKind.Text, Text = text, Font = font, FontSize = fontSize, Position = anchor, Alignment = alignment, Color = color };

    public static DrawCommand Triangles(Texture2D? texture, Vector2[] vertices, Vector2[]? uvs, Color color)
        => new() { Kind = DrawKind.Triangles, Texture = texture, Vertices = vertices, Uvs = uvs, Color = color };
}
