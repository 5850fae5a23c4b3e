/*
 * Builds the sprites of a match-3 board from arithmetic instead of image files. All fills a
 * dictionary by handing Make one painter per picture; Make runs the painter over the pixel grid
 * and wraps the result in a sprite. A painter is a pure function of u and v that returns a colour
 * with alpha, or null where the picture is transparent, so painters share no mutable state and can
 * be changed one at a time. Candy shapes come from Inside and their colours from Hues. Each call
 * to All paints everything again and returns a new dictionary.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Desktop.Match3;

/// <summary>
/// Sample pictures for the match-3 board, painted in code: each colour has its own hue and its own shape (blue
/// round, green square, orange diamond, purple hexagon, red heart, yellow star), striped candies carry white bands
/// across or down, wrapped candies a white wrapper ring, the colour bomb is a dark ball with coloured dots; the
/// checkerboard squares, the outline pieces and a spark for explosions.
/// </summary>
public static class BoardArt
{
    /// <summary>
    /// Both the default picture side in pixels and the numerator of pixels per unit in All, so
    /// changing it alters the sharpness of those pictures but not their size on the board.
    /// </summary>
    public const int SIZE = 64;

    /// <summary>
    /// All and Candy index this directly, so a CandyColor without an entry throws. ColorBomb picks
    /// from its values by position and needs at least six.
    /// </summary>
    private static readonly Dictionary<CandyColor, (float R, float G, float B)> Hues = new()
    {
        [CandyColor.Blue] = (0.20f, 0.47f, 0.95f),
        [CandyColor.Green] = (0.18f, 0.75f, 0.30f),
        [CandyColor.Orange] = (1.00f, 0.55f, 0.08f),
        [CandyColor.Purple] = (0.60f, 0.28f, 0.85f),
        [CandyColor.Red] = (0.90f, 0.16f, 0.20f),
        [CandyColor.Yellow] = (0.98f, 0.85f, 0.12f),
    };

    /// <summary>Every picture the board scene uses, by the keys the board builder reads.</summary>
    public static Dictionary<string, Sprite> All(float tileSize)
    {
        // One full picture covers one tile: with a tile size of 2 this is 32 pixels per unit, and
        // 64 pixels span 2 units.
        var ppu = SIZE / tileSize;
        var sprites = new Dictionary<string, Sprite>();
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            // More pixels per unit means a smaller sprite: the factor 1.12 brings candies to about
            // 89% of a tile, so neighbours keep a gap.
            sprites[$"candy.{color}"] = Make($"candy.{color}", (u, v) => Candy(color, u, v, 0), ppu * 1.12f);
            sprites[$"striped.h.{color}"] = Make($"striped.h.{color}", (u, v) => Candy(color, u, v, 1), ppu * 1.12f);
            sprites[$"striped.v.{color}"] = Make($"striped.v.{color}", (u, v) => Candy(color, u, v, 2), ppu * 1.12f);
            sprites[$"wrapped.{color}"] = Make($"wrapped.{color}", (u, v) => Candy(color, u, v, 3), ppu * 1.12f);
            var hue = Hues[color];
            sprites[$"spark.{color}"] = Make($"spark.{color}", (u, v) => Spark(u, v, hue), ppu);
        }

        sprites["colorbomb"] = Make("colorbomb", ColorBomb, ppu * 1.12f);
        sprites["bg.light"] = Make("bg.light", (u, v) => Square(u, v, (0.32f, 0.40f, 0.62f)), ppu);
        sprites["bg.dark"] = Make("bg.dark", (u, v) => Square(u, v, (0.24f, 0.30f, 0.50f)), ppu);
        sprites["portal.in"] = Make("portal.in", (u, v) => Portal(u, v, -0.5f, (0.4f, 0.9f, 1f)), ppu);
        sprites["portal.out"] = Make("portal.out", (u, v) => Portal(u, v, 0.5f, (1f, 0.6f, 0.9f)), ppu);
        sprites["pickup"] = Make("pickup", PickUp, ppu);
        sprites["crate.1"] = Make("crate.1", (u, v) => Crate(u, v, 1), ppu);
        sprites["crate.2"] = Make("crate.2", (u, v) => Crate(u, v, 2), ppu);
        sprites["crate.3"] = Make("crate.3", (u, v) => Crate(u, v, 3), ppu);
        ObstacleArt.AddTo(sprites, tileSize);
        foreach (var direction in Enum.GetValues<M3BoardLimits.SpriteDirection>())
        {
            // A direction without edges gets no entry at all, so a lookup of its outline key finds
            // nothing.
            var edges = Edges(direction);
            if (edges != 0)
            {
                sprites[$"outline.{direction}"] = Make($"outline.{direction}", (u, v) => Outline(u, v, edges), ppu);
            }
        }

        return sprites;
    }

    // Edges drawn from a corner: 1 up, 2 right, 4 down, 8 left; an edge lies between a present and a missing cell.
    private static int Edges(M3BoardLimits.SpriteDirection direction)
    {
        // These four are settled before the table is consulted. Two present cells that touch only
        // diagonally would make all four comparisons below differ and give a full cross (15); each
        // variant draws just one corner of it.
        switch (direction)
        {
            case M3BoardLimits.SpriteDirection.IntTopLeftCrossVariant:
                return 1 | 8;
            case M3BoardLimits.SpriteDirection.IntBotRightCrossVariant:
                return 2 | 4;
            case M3BoardLimits.SpriteDirection.IntBotLeftCrossVariant:
                return 4 | 8;
            case M3BoardLimits.SpriteDirection.IntTopRightCrossVariant:
                return 1 | 2;
        }

        if (!M3BoardLimits.relation.TryGetValue(direction, out var cells))
        {
            return 0;
        }

        // The table's order is clockwise from the upper left, so each comparison below is between
        // neighbouring cells. With only the upper left present, the result is 1 | 8 = 9, the up
        // and left edges; four equal cells give 0.
        bool ul = cells[0], ur = cells[1], dr = cells[2], dl = cells[3];
        return (ul != ur ? 1 : 0) | (ur != dr ? 2 : 0) | (dr != dl ? 4 : 0) | (dl != ul ? 8 : 0);
    }

    /// <summary>
    /// Each bar runs from the picture's border to 0.07 beyond the centre, so two bars that meet
    /// there fill the corner without a notch.
    /// </summary>
    private static (float R, float G, float B, float A)? Outline(float u, float v, int edges)
    {
        const float half = 0.07f;
        var hit = (edges & 1) != 0 && Math.Abs(u) < half && v < half
            || (edges & 4) != 0 && Math.Abs(u) < half && v > -half
            || (edges & 2) != 0 && Math.Abs(v) < half && u > -half
            || (edges & 8) != 0 && Math.Abs(v) < half && u < half;
        // Kept off the picture's border, so filtering never bleeds a line onto the opposite edge.
        if (!hit || Math.Abs(u) > 0.49f || Math.Abs(v) > 0.49f)
        {
            return null;
        }

        // The smaller coordinate is the distance to the nearest bar's middle line: brightness is 1
        // on that line and falls to 0.65 at the bar's side.
        var glow = 1f - (Math.Min(Math.Abs(u), Math.Abs(v)) / half * 0.35f);
        return (0.98f * glow, 0.85f * glow, 0.45f * glow, 1f);
    }

    private static (float R, float G, float B, float A)? Square(float u, float v, (float R, float G, float B) c)
    {
        const float half = 0.5f;
        const float round = 0.08f;
        // Distance past an inner square of half-width 0.42, zero inside it, so only corners are
        // cut. At u = v = 0.49 the sum is 0.0098, above 0.0064, and the point is transparent.
        var qx = Math.Max(Math.Abs(u) - (half - round), 0f);
        var qy = Math.Max(Math.Abs(v) - (half - round), 0f);
        if ((qx * qx) + (qy * qy) > round * round)
        {
            return null;
        }

        var rim = Math.Abs(u) > 0.45f || Math.Abs(v) > 0.45f ? 1.15f : 1f;
        return (c.R * rim, c.G * rim, c.B * rim, 0.92f);
    }

    // A glowing bar at the bottom (entry) or top (exit) edge of the cell.
    private static (float R, float G, float B, float A)? Portal(float u, float v, float edge, (float R, float G, float B) c)
    {
        // An edge of -0.5 centres the bar at v = -0.45, and 0.5 at 0.45. Alpha drops from 1 on
        // that line to 0.4 at a distance of 0.06.
        var d = Math.Abs(v - (edge * 0.9f));
        if (d > 0.06f || Math.Abs(u) > 0.44f)
        {
            return null;
        }

        return (c.R, c.G, c.B, 1f - (d / 0.06f * 0.6f));
    }

    // A gold chevron at the cell's lower edge, pointing out of the board.
    private static (float R, float G, float B, float A)? PickUp(float u, float v)
    {
        var arm = Math.Abs(u);
        // Zero along the chevron's middle line, which has its tip at v = 0.4 and rises to v = 0.28
        // at the arm ends.
        var line = v - 0.4f + (arm * 0.5f);
        if (arm > 0.24f || Math.Abs(line) > 0.045f)
        {
            return null;
        }

        return (1f, 0.82f, 0.3f, 0.95f);
    }

    private static (float R, float G, float B, float A)? Crate(float u, float v, int layers)
    {
        if (Math.Abs(u) > 0.44f || Math.Abs(v) > 0.44f)
        {
            return null;
        }

        // Layers add up: one layer has the frame and one diagonal, two add the other diagonal,
        // three add the darker middle band. Where band and plank cross, both factors apply (0.75 ×
        // 0.6 = 0.45).
        var plank = Math.Abs(u) > 0.36f || Math.Abs(v) > 0.36f || Math.Abs(u - v) < 0.06f || (layers > 1 && Math.Abs(u + v) < 0.06f);
        var shade = plank ? 0.75f : 1f;
        var band = layers > 2 && Math.Abs(v) < 0.05f ? 0.6f : 1f;
        return (0.72f * shade * band, 0.48f * shade * band, 0.25f * shade * band, 1f);
    }

    private static (float R, float G, float B, float A)? Spark(float u, float v, (float R, float G, float B) c)
    {
        var d = MathF.Sqrt((u * u) + (v * v));
        // The absolute cosine of four times the angle peaks every 45 degrees, giving eight rays;
        // the sixth power narrows them. Reach therefore runs from 0.18 between rays to 0.48 at a
        // tip, inside the picture and never zero for the division below.
        var ray = MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(v, u) * 4f)), 6f);
        var reach = 0.18f + (0.3f * ray);
        if (d > reach)
        {
            return null;
        }

        var a = 1f - (d / reach);
        return (Math.Min(1f, c.R + 0.4f), Math.Min(1f, c.G + 0.4f), Math.Min(1f, c.B + 0.4f), a);
    }

    private static (float R, float G, float B, float A)? ColorBomb(float u, float v)
    {
        var d = MathF.Sqrt((u * u) + (v * v));
        if (d > 0.42f)
        {
            return null;
        }

        // Dots of all six colours around the ball.
        var colours = Hues.Values.ToArray();
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.PI / 6f;
            // Even dots sit on the outer ring, odd ones on the inner. As the colour repeats after
            // six steps, dots opposite each other match, and each ring shows three of the six
            // colours.
            var r = i % 2 == 0 ? 0.27f : 0.14f;
            var dx = u - (r * MathF.Cos(angle));
            var dy = v - (r * MathF.Sin(angle));
            if ((dx * dx) + (dy * dy) < 0.065f * 0.065f)
            {
                var c = colours[i % 6];
                return (c.R, c.G, c.B, 1f);
            }
        }

        var light = 0.55f + (0.45f * Math.Clamp(1f - (MathF.Sqrt(((u + 0.15f) * (u + 0.15f)) + ((v + 0.15f) * (v + 0.15f))) / 0.55f), 0f, 1f));
        return (0.30f * light, 0.18f * light, 0.12f * light, 1f);
    }

    /// <summary>kind 0 plain, 1 horizontal stripes, 2 vertical stripes, 3 wrapped.</summary>
    private static (float R, float G, float B, float A)? Candy(CandyColor color, float u, float v, int kind)
    {
        // Dividing the coordinates by 0.82 shrinks the shape. For a wrapped blue candy at u =
        // 0.35, v = 0, the scaled 0.427 is outside the 0.4 circle but 0.35 is inside, so the point
        // belongs to the white ring.
        var shrink = kind == 3 ? 0.82f : 1f;
        if (!Inside(color, u / shrink, v / shrink))
        {
            // The wrapper: a white ring just outside the shrunken candy.
            if (kind == 3 && Inside(color, u / 1.0f, v / 1.0f))
            {
                return (1f, 1f, 1f, 1f);
            }

            return null;
        }

        var c = Hues[color];
        // Light peaks at 1.1 near the upper left and settles at 0.6, hence the caps at 1 below.
        var light = 0.6f + (0.5f * Math.Clamp(1f - (MathF.Sqrt(((u + 0.16f) * (u + 0.16f)) + ((v + 0.16f) * (v + 0.16f))) / 0.6f), 0f, 1f));
        // Points that leave the shape when pushed out by 15% form a darker rim; on a plain blue
        // candy it starts at a radius of about 0.35.
        var edge = Inside(color, u * 1.15f / shrink, v * 1.15f / shrink) ? 1f : 0.72f;
        var r = Math.Min(1f, c.R * light * edge);
        var g = Math.Min(1f, c.G * light * edge);
        var b = Math.Min(1f, c.B * light * edge);
        // Stripes across depend on v, stripes down on u. The value 10 lies far outside the
        // picture's range and turns stripes off.
        var stripe = kind == 1 ? v : kind == 2 ? u : 10f;
        if (stripe < 5f)
        {
            // Three repeats over the picture's width or height; the middle band covers about
            // -0.075 to 0.058.
            var band = ((stripe + 0.5f) * 6f) % 2f;
            if (band > 0.55f && band < 1.35f)
            {
                return (0.5f + (r * 0.5f), 0.5f + (g * 0.5f), 0.5f + (b * 0.5f), 1f);
            }
        }

        // A small highlight at the top left.
        var hx = u + 0.15f;
        var hy = v + 0.17f;
        if ((hx * hx) + (hy * hy) < 0.006f)
        {
            return (1f, 1f, 1f, 1f);
        }

        return (r, g, b, 1f);
    }

    /// <summary>
    /// Shapes are centred on the origin at a fixed size; callers resize them by scaling u and v.
    /// </summary>
    private static bool Inside(CandyColor color, float u, float v)
    {
        switch (color)
        {
            case CandyColor.Blue:
                return (u * u) + (v * v) < 0.4f * 0.4f;
            case CandyColor.Green:
            {
                var qx = Math.Max(Math.Abs(u) - 0.26f, 0f);
                var qy = Math.Max(Math.Abs(v) - 0.26f, 0f);
                return (qx * qx) + (qy * qy) < 0.1f * 0.1f;
            }

            case CandyColor.Orange:
                return Math.Abs(u) + (Math.Abs(v) * 0.85f) < 0.44f;
            case CandyColor.Purple:
            {
                var ax = Math.Abs(u);
                var ay = Math.Abs(v);
                // A hexagon with flat top and bottom: 0.866 and 0.5 are the cosine and sine of 30
                // degrees, so every side is 0.36 from the centre.
                return ay < 0.36f && (ax * 0.866f) + (ay * 0.5f) < 0.36f;
            }

            case CandyColor.Red:
            {
                // A heart, point down (v grows downward in the picture).
                var x = u / 0.36f;
                // The heart curve expects y upward, so v is negated.
                var y = (-v / 0.36f) + 0.25f;
                var a = (x * x) + (y * y) - 1f;
                return (a * a * a) - (x * x * y * y * y) < 0f;
            }

            default:
            {
                var angle = MathF.Atan2(v, u) + (MathF.PI / 2f);
                // The remainder can be negative, so a fifth of a turn is added and the remainder
                // taken again. The cosine is then 1 at a star tip (radius 0.44) and about 0.81 in
                // a notch (radius about 0.24).
                var k = MathF.Cos(((angle % (2f * MathF.PI / 5f)) + (2f * MathF.PI / 5f)) % (2f * MathF.PI / 5f) - (MathF.PI / 5f));
                var radius = 0.2f + (0.24f * MathF.Pow(k, 8f));
                return MathF.Sqrt((u * u) + (v * v)) < radius;
            }
        }
    }

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels painted over u, v from −0.5 to 0.5 (v downward).</summary>
    internal static Sprite Make(string name, Func<float, float, (float R, float G, float B, float A)?> paint, float pixelsPerUnit, int width = SIZE, int height = SIZE)
    {
        var texture = new Texture2D(width, height, name);
        var colours = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = 0; s < 4; s++)
                {
                    // Four samples per pixel, at a quarter and three quarters each way, smooth the
                    // outlines. They never touch ±0.5: with 64 pixels the first is at about
                    // -0.496.
                    var u = ((x + 0.25f + (0.5f * (s % 2))) / width) - 0.5f;
                    var v = ((y + 0.25f + (0.5f * (s / 2))) / height) - 0.5f;
                    var c = paint(u, v);
                    if (c is { } p)
                    {
                        // Weighting by alpha keeps empty samples from darkening an outline. Two
                        // opaque red samples out of four give r = 2 and a = 2, thus pure red at
                        // alpha 0.5.
                        r += p.R * p.A;
                        g += p.G * p.A;
                        b += p.B * p.A;
                        a += p.A;
                    }
                }

                colours[(y * width) + x] = a <= 0f ? Color.Clear : new Color(Math.Clamp(r / a, 0f, 1f), Math.Clamp(g / a, 0f, 1f), Math.Clamp(b / a, 0f, 1f), a / 4f);
            }
        }

        texture.SetPixels(colours);
        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit);
    }
}
