/*
 * Each painter fills a new square byte array pixel by pixel and returns it to the caller, so no
 * state is kept between calls. Gem and Tile get their soft edge from the distance between a
 * pixel's centre and the shape's outline, while Star counts sample points inside a polygon through
 * Inside. Colours are scaled by Shade where a shape has lighting, and Put does the writing, which
 * fixes the byte layout in one place.
 */
namespace Velmor.Desktop.Demo;

/// <summary>
/// Pictures for the demo scene, painted in code (RGBA, 8 bits a channel, rows from the top): a round gem with a
/// highlight, a rounded board tile and a five-pointed star. Edges are smoothed over one pixel.
/// </summary>
public static class DemoArt
{
    /// <summary>
    /// Brightness runs from 1 at a point 0.35 r up and left of the centre down to 0.55 at 1.3 r
    /// from it.
    /// </summary>
    public static byte[] Gem(int size, (byte R, byte G, byte B) colour)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // This comes to r - d: for size 64 a pixel is opaque up to 31 from the centre,
                // half covered at 31.5 and skipped from 32, where the array's zeros leave it
                // transparent.
                var alpha = Math.Clamp(r - 1 - d + 1, 0f, 1f);
                if (alpha <= 0)
                {
                    continue;
                }

                // Light from the top left: brighter there, darker towards the rim.
                var light = 0.55f + (0.45f * Math.Clamp(1 - (MathF.Sqrt(((dx + (r * 0.35f)) * (dx + (r * 0.35f))) + ((dy + (r * 0.35f)) * (dy + (r * 0.35f)))) / (r * 1.3f)), 0f, 1f));
                var rim = d > r * 0.82f ? 0.7f : 1f;
                Put(pixels, size, x, y, Shade(colour.R, light * rim), Shade(colour.G, light * rim), Shade(colour.B, light * rim), alpha);
            }
        }

        return pixels;
    }

    public static byte[] Tile(int size, (byte R, byte G, byte B) colour)
    {
        var pixels = new byte[size * size * 4];
        var corner = size / 6f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // How far the pixel centre lies beyond the inner square, which is inset by the
                // corner radius; zero between the corners, so only the corners are rounded.
                var qx = Math.Max(Math.Max(corner - (x + 0.5f), (x + 0.5f) - (size - corner)), 0);
                var qy = Math.Max(Math.Max(corner - (y + 0.5f), (y + 0.5f) - (size - corner)), 0);
                var outside = MathF.Sqrt((qx * qx) + (qy * qy)) - corner;
                var alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                var edge = x < 3 || y < 3 || x >= size - 3 || y >= size - 3 ? 1.25f : 1f;
                Put(pixels, size, x, y, Shade(colour.R, edge), Shade(colour.G, edge), Shade(colour.B, edge), alpha);
            }
        }

        return pixels;
    }

    public static byte[] Star(int size, (byte R, byte G, byte B) colour)
    {
        var pixels = new byte[size * size * 4];
        var c = size / 2f;
        var outer = c - 1;
        var inner = outer * 0.45f;
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downwards, and steps 36 degrees; even points are tips
            // and odd ones notches.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = (c + (radius * MathF.Cos(angle)), c + (radius * MathF.Sin(angle)));
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples a pixel give a smooth edge.
                var hits = 0;
                for (var s = 0; s < 4; s++)
                {
                    if (Inside(points, x + 0.25f + (0.5f * (s % 2)), y + 0.25f + (0.5f * (s / 2))))
                    {
                        hits++;
                    }
                }

                if (hits > 0)
                {
                    Put(pixels, size, x, y, colour.R, colour.G, colour.B, hits / 4f);
                }
            }
        }

        return pixels;
    }

    /// <summary>
    /// Even-odd test: a ray to the right flips the result at each side it crosses. The side from
    /// the last point to the first closes the outline.
    /// </summary>
    private static bool Inside((float X, float Y)[] polygon, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            // The first condition also rules out level sides, so the division never meets yj equal
            // to yi.
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Clamped before the cast, so a brightened 220 * 1.25 = 275 becomes 255 and does not wrap.
    /// </summary>
    private static byte Shade(byte channel, float factor) => (byte)Math.Clamp(channel * factor, 0, 255);

    private static void Put(byte[] pixels, int size, int x, int y, byte r, byte g, byte b, float alpha)
    {
        var i = ((y * size) + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = (byte)Math.Clamp(alpha * 255, 0, 255);
    }
}
