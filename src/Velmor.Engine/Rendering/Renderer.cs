using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// A behaviour that draws. While active and enabled, the draw pass at the end of each frame calls
/// <see cref="Submit"/> with the main camera; the renderer adds its commands to the list (in screen pixels),
/// stamped with its sorting layer and order.
/// Pitfalls: Submit runs after LateUpdate and after deferred destruction, every frame, so keep it free of game
/// logic and allocation; it is not called without a main camera unless <see cref="DrawsWithoutCamera"/> says so.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = SortingLayers.DEFAULT;
    private int layerIndex;
    private int layerVersion = -1;

    /// <summary>The layer to draw in (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DEFAULT : value;
            layerVersion = -1;
        }
    }

    /// <summary>Order within the layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True for renderers that draw in screen space and need no camera (interface elements).</summary>
    protected internal virtual bool DrawsWithoutCamera => false;

    /// <summary>Adds this frame's commands. <paramref name="camera"/> is null only when <see cref="DrawsWithoutCamera"/>.</summary>
    protected internal abstract void Submit(DrawList list, Camera? camera);

    /// <summary>
    /// Whether a picture drawn at <paramref name="screen"/> (pixels) around <paramref name="origin"/> with
    /// <paramref name="size"/> lies wholly outside the camera's screen, whatever its rotation: such a picture is left
    /// out of the draw list.
    /// </summary>
    protected static bool IsOffScreen(Camera camera, Vector2 screen, Vector2 origin, Vector2 size, float rotation)
    {
        Vector2 low, high;
        if (rotation % 360f == 0f)
        {
            low = screen - origin;
            high = low + size;
        }
        else
        {
            // The furthest corner from the point the picture turns about bounds it at any angle.
            var reach = Vector2.Max(Vector2.Abs(origin), Vector2.Abs(size - origin)).Length();
            low = screen - new Vector2(reach);
            high = screen + new Vector2(reach);
        }

        return high.X < 0f || high.Y < 0f || low.X > camera.PixelWidth || low.Y > camera.PixelHeight;
    }

    /// <summary>A command stamped with this renderer's layer and order, ready for <see cref="DrawList.Add"/>.</summary>
    protected DrawCommand Stamp(DrawCommand command)
    {
        if (layerVersion != SortingLayers.Version)
        {
            layerIndex = SortingLayers.IndexOf(sortingLayerName);
            layerVersion = SortingLayers.Version;
        }

        command.SortingLayer = layerIndex;
        command.SortingOrder = SortingOrder;
        command.Owner = this;
        return command;
    }

    internal override void LiveChanged(bool nowLive)
    {
        if (nowLive)
        {
            RenderRegistry.Add(this);
        }
        else
        {
            RenderRegistry.Remove(this);
        }
    }
}

/// <summary>The renderers that are live, in the order they became live.</summary>
internal static class RenderRegistry
{
    private static readonly List<Renderer> renderers = [];
    private static readonly Dictionary<Renderer, int> index = new(ReferenceEqualityComparer.Instance);
    private static bool dirty;

    public static void Add(Renderer r)
    {
        if (index.ContainsKey(r))
        {
            return;
        }

        index[r] = renderers.Count;
        renderers.Add(r);
    }

    public static void Remove(Renderer r)
    {
        if (index.Remove(r, out var i))
        {
            renderers[i] = null!;
            dirty = true;
        }
    }

    /// <summary>Builds the frame's draw list from every live renderer.</summary>
    public static void Build(DrawList list, Camera? camera)
    {
        if (dirty)
        {
            renderers.RemoveAll(static r => r == null);
            index.Clear();
            for (var i = 0; i < renderers.Count; i++)
            {
                index[renderers[i]] = i;
            }

            dirty = false;
        }

        var count = renderers.Count;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.live || (camera == null && !r.DrawsWithoutCamera))
            {
                continue;
            }

            try
            {
                r.Submit(list, camera);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }
    }

    public static void Reset()
    {
        renderers.Clear();
        index.Clear();
        dirty = false;
    }
}

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The drawn area in world units (rotation ignored), or empty without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite == null)
            {
                return default;
            }

            var scale = Transform.LossyScale;
            var size = Sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var p = Transform.Position;
            return new Rect(p.X - (size.X * Sprite.Pivot.X), p.Y - (size.Y * Sprite.Pivot.Y), size.X, size.Y);
        }
    }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        var sprite = Sprite;
        if (sprite == null || camera == null || Color.A <= 0f)
        {
            return;
        }

        var t = Transform;
        var scale = t.LossyScale;
        var pixelsPerUnit = camera.PixelsPerUnit;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(t.Position);
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        if (IsOffScreen(camera, new Vector2(screen.X, screen.Y), origin, size, t.Rotation))
        {
            return;
        }

        var command = DrawCommand.Sprite(sprite.Texture, sprite.Rect, new Vector2(screen.X, screen.Y), size, origin, -t.Rotation, Color);
        command.FlipX = FlipX ^ (scale.X < 0f);
        command.FlipY = FlipY ^ (scale.Y < 0f);
        list.Add(Stamp(command));
    }
}

/// <summary>Draws text in the world at its object's transform.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = string.Empty;

    /// <summary>The font; the built-in one when null.</summary>
    public Font? Font { get; set; }

    /// <summary>Letter height in world units (multiplied by the object's scale).</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null || string.IsNullOrEmpty(Text) || Color.A <= 0f)
        {
            return;
        }

        var t = Transform;
        var pixels = FontSize * MathF.Abs(t.LossyScale.Y) * camera.PixelsPerUnit;
        if (pixels <= 0f)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(t.Position);
        var command = DrawCommand.TextAt(Text, Font ?? Font.Default, pixels, new Vector2(screen.X, screen.Y), Alignment, Color);
        command.Rotation = -t.Rotation;
        list.Add(Stamp(command));
    }
}
