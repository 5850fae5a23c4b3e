/*
 * Draws four small sprites in code from shape functions. Each property hands Get a name and a
 * function that gives the colour at a point of a square running from -1 to 1 on both axes, with y
 * pointing up. Get samples that function once per pixel and keeps the sprite under its name, so
 * later reads return the same shared object.
 */
using Velmor.Engine;

namespace Velmor.SpecialEvents;

/// <summary>The event screens' own small pictures (lock, check mark, clock, golden ticket), drawn once and kept.</summary>
public static class EventArt
{
    public static readonly Color Gold = Color.FromRgba(250, 196, 48);
    public static readonly Color Green = Color.FromRgba(90, 210, 110);

    private static readonly Dictionary<string, Sprite> cache = [];

    public static Sprite Lock => Get("lock", static (x, y) =>
    {
        var body = MathF.Abs(x) < 0.62f && y < 0.12f && y > -0.8f;
        // Distance from the middle of the body's top edge. The shackle is the upper half of a ring
        // around that point, so its ends rest on the body.
        var r = MathF.Sqrt((x * x) + ((y - 0.12f) * (y - 0.12f)));
        var shackle = y >= 0.12f && r < 0.5f && r > 0.3f;
        var hole = MathF.Abs(x) < 0.1f && y < -0.15f && y > -0.5f;
        return (body && !hole) || shackle ? Color.FromRgba(200, 205, 215) : Color.Clear;
    });

    public static Sprite Check => Get("check", static (x, y) =>
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        if (r > 0.92f)
        {
            return Color.Clear;
        }

        // Two strokes of a tick on a green disc.
        var a = MathF.Abs((y + 0.1f) + (x + 0.25f)) < 0.16f && x < -0.05f && x > -0.55f;
        // The rising stroke starts at x = -0.15, before the falling one ends at -0.05, so the
        // corner closes without a gap.
        var b = MathF.Abs((y + 0.35f) - ((x + 0.05f) * 1.15f)) < 0.16f && x >= -0.15f && x < 0.55f;
        return a || b ? Color.White : Green;
    });

    public static Sprite Clock => Get("clock", static (x, y) =>
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        if (r > 0.9f)
        {
            return Color.Clear;
        }

        var hands = (MathF.Abs(x) < 0.07f && y > -0.05f && y < 0.6f) || (MathF.Abs(y) < 0.07f && x > -0.05f && x < 0.45f);
        return r > 0.75f ? Gold : (hands ? Color.FromRgba(40, 40, 50) : Color.White);
    });

    public static Sprite Ticket => Get("ticket", static (x, y) =>
    {
        var inside = MathF.Abs(x) < 0.92f && MathF.Abs(y) < 0.5f;
        var notch = ((x - 0.92f) * (x - 0.92f)) + (y * y) < 0.06f || ((x + 0.92f) * (x + 0.92f)) + (y * y) < 0.06f;
        var line = MathF.Abs(x - 0.4f) < 0.03f && MathF.Abs(y) < 0.4f;
        return inside && !notch ? (line ? Color.FromRgba(180, 120, 20) : Gold) : Color.Clear;
    });

    private static Sprite Get(string name, Func<float, float, Color> shape)
    {
        // A sprite whose texture is gone counts as a miss and is drawn again, replacing the old
        // entry. The name alone is the key, so two shapes must not share one.
        if (cache.TryGetValue(name, out var sprite) && sprite.Texture != null)
        {
            return sprite;
        }

        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "event_" + name };
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                // Samples at pixel centres: px 0 gives x = -0.984 and px 63 gives 0.984, while py
                // 0 gives y = 0.984, the top.
                var x = ((px + 0.5f) / size * 2f) - 1f;
                var y = 1f - ((py + 0.5f) / size * 2f);
                texture.SetPixel(px, py, shape(x, y));
            }
        }

        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0.5f), 100f, "event_" + name);
        cache[name] = sprite;
        return sprite;
    }
}
