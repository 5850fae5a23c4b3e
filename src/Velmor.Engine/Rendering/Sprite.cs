using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// A part of a texture to draw: <see cref="Rect"/> in texture pixels (origin top left), a <see cref="Pivot"/>
/// (0..1 from the bottom left, (0.5, 0.5) is the centre) and <see cref="PixelsPerUnit"/> (texture pixels per
/// world unit).
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; set; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Makes a sprite. The rectangle is clamped to the texture; pixels per unit must be positive.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        }

        var clamped = Rect.MinMax(
            Mathf.Clamp(rect.XMin, 0, texture.Width),
            Mathf.Clamp(rect.YMin, 0, texture.Height),
            Mathf.Clamp(rect.XMax, 0, texture.Width),
            Mathf.Clamp(rect.YMax, 0, texture.Height));
        return new Sprite(texture, clamped, pivot, pixelsPerUnit, name ?? texture.Name);
    }

    /// <summary>A sprite of the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => Name;
}
