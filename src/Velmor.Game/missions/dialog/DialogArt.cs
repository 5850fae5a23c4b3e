using System.Numerics;
using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// The drawn pieces of the story screens that no designer art exists for yet: the rounded panel of the bubble and
/// buttons, and the portrait heads and bodies of the sample characters (one colour per character), made in code
/// and kept once made.
/// </summary>
public static class DialogArt
{
    public static readonly Color Paper = Color.FromRgba(250, 246, 232);
    public static readonly Color Ink = Color.FromRgba(40, 36, 48);
    public static readonly Color Light = Color.FromRgba(240, 244, 250);
    public static readonly Color Next = Color.FromRgba(80, 190, 120);
    public static readonly Color Skip = Color.FromRgba(90, 110, 150);
    public static readonly Color NamePlate = Color.FromRgba(196, 84, 20);

    private static readonly Dictionary<string, Sprite> cache = [];

    /// <summary>A white rounded square to tint and slice (16-pixel border).</summary>
    public static Sprite Rounded => Get("rounded", 48, 48, (x, y) =>
    {
        var dx = MathF.Max(MathF.Abs(x) - 0.6f, 0f) / 0.4f;
        var dy = MathF.Max(MathF.Abs(y) - 0.6f, 0f) / 0.4f;
        return (dx * dx) + (dy * dy) <= 1f ? Color.White : Color.Clear;
    });

    /// <summary>A portrait head: a face in the skin colour with hair of the character's colour.</summary>
    public static Sprite Head(Color hair, Color skin, bool smiling) => Get($"head_{hair}_{skin}_{smiling}", 160, 180, (x, y) =>
    {
        var face = (x * x / 0.5f) + ((y + 0.05f) * (y + 0.05f) / 0.62f) < 1f;
        var hairShape = (x * x / 0.62f) + ((y - 0.22f) * (y - 0.22f) / 0.5f) < 1f && y > 0.18f;
        if (hairShape)
        {
            return Color.Lerp(hair, Color.Black, 0.15f * (1f - y));
        }

        if (!face)
        {
            return Color.Clear;
        }

        var eye = ((MathF.Abs(x) - 0.28f) * (MathF.Abs(x) - 0.28f)) + ((y - 0.02f) * (y - 0.02f)) < 0.006f;
        if (eye)
        {
            return Ink;
        }

        var mouthY = smiling ? -0.38f + (x * x * 0.8f) : -0.4f;
        var mouth = MathF.Abs(x) < 0.22f && MathF.Abs(y - mouthY) < 0.035f;
        if (mouth)
        {
            return Color.FromRgba(150, 50, 60);
        }

        var cheek = ((MathF.Abs(x) - 0.36f) * (MathF.Abs(x) - 0.36f)) + ((y + 0.2f) * (y + 0.2f)) < 0.01f;
        return cheek ? Color.Lerp(skin, Color.FromRgba(240, 120, 120), 0.4f) : skin;
    }, pivot: new Vector2(0.5f, 0f));

    /// <summary>A portrait body: shoulders and a shirt of the character's colour.</summary>
    public static Sprite Body(Color shirt) => Get($"body_{shirt}", 240, 200, (x, y) =>
    {
        var shoulders = (x * x / 0.9f) + ((y + 0.3f) * (y + 0.3f) / 1.1f) < 1f && y < 0.55f;
        var neck = MathF.Abs(x) < 0.16f && y >= 0.4f;
        if (neck)
        {
            return Color.FromRgba(236, 196, 160);
        }

        if (!shoulders)
        {
            return Color.Clear;
        }

        var collar = MathF.Abs(x) < 0.3f - ((0.55f - y) * 0.5f) && y > 0.25f;
        return collar ? Color.White : Color.Lerp(shirt, Color.Black, MathF.Max(0f, -y) * 0.3f);
    }, pivot: new Vector2(0.5f, 0f));

    /// <summary>A background picture: a sky over hills with the town's roofs.</summary>
    public static Sprite Background => Get("background", 448, 207, (x, y) =>
    {
        var hill = y < -0.2f + (0.15f * MathF.Sin(x * 3f));
        var roof = y < 0.05f && y > -0.35f && MathF.Abs(((x + 1f) * 4f % 1f) - 0.5f) < 0.35f - ((y + 0.35f) * 0.9f);
        if (roof)
        {
            return Color.FromRgba(190, 80, 60);
        }

        if (hill)
        {
            return Color.Lerp(Color.FromRgba(90, 160, 80), Color.FromRgba(50, 110, 60), -y);
        }

        return Color.Lerp(Color.FromRgba(250, 210, 160), Color.FromRgba(120, 170, 230), (y + 1f) / 2f);
    });

    private static Sprite Get(string name, int width, int height, Func<float, float, Color> shape, Vector2? pivot = null)
    {
        if (cache.TryGetValue(name, out var sprite) && sprite.Texture != null)
        {
            return sprite;
        }

        var texture = new Texture2D(width, height) { Name = "story_" + name };
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var x = ((px + 0.5f) / width * 2f) - 1f;
                var y = 1f - ((py + 0.5f) / height * 2f);
                texture.SetPixel(px, py, shape(x, y));
            }
        }

        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), 100f, "story_" + name);
        cache[name] = sprite;
        return sprite;
    }
}
