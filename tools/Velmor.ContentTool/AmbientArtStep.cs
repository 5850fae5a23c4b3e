/*
 * Draws small sprites from ellipses, polygons, lines and rectangles and hands them to the content
 * build as PNG files. Run walks the list that Build returns. The animated sprites go through
 * Strip, which lays frames side by side and calls a drawing method once per frame, while the plane
 * and its shadow are single images. The drawing methods use coordinates local to one frame and
 * paint later shapes over earlier ones, so the order of calls decides what shows.
 */
using Image = Velmor.ContentTool.CityArtStep.Image;
using Rgba = Velmor.ContentTool.CityArtStep.Rgba;

namespace Velmor.ContentTool;

/// <summary>
/// Draws the city's ambient art into "content/Resources/City/Ambient": two butterfly kinds and the seagull as
/// frame strips (one row), two sea-wave kinds as frame strips, and the arrival plane with its shadow. Small flat
/// shapes, the same bytes every build.
/// </summary>
public sealed class AmbientArtStep : IContentStep
{
    public const string FOLDER = "Resources/City/Ambient";

    /// <summary>
    /// A frame count is tied to the tables in its drawing method: spread in Butterfly and width and
    /// height in Crest hold four entries, tipY in Seagull three, so a larger count would index past
    /// their end.
    /// </summary>
    public const int BUTTERFLY_FRAMES = 4;
    public const int BUTTERFLY_W = 24;
    public const int BUTTERFLY_H = 20;
    public const int SEAGULL_FRAMES = 3;
    public const int SEAGULL_W = 32;
    public const int SEAGULL_H = 20;
    public const int WAVE_FRAMES = 4;
    public const int WAVE_W = 48;
    public const int WAVE_H = 20;
    public const int PLANE_W = 96;
    public const int PLANE_H = 44;

    public string Name => "ambient art";

    public void Run(ContentBuildContext context)
    {
        foreach (var (name, png) in Build())
        {
            context.WriteContent($"{FOLDER}/{name}.png", png);
        }
    }

    public static List<(string Name, byte[] Png)> Build() =>
    [
        ("butterfly_1", Strip(BUTTERFLY_FRAMES, BUTTERFLY_W, BUTTERFLY_H, (f, i) => Butterfly(f, i, new Rgba(245, 150, 40), new Rgba(250, 230, 120))).Encode()),
        ("butterfly_2", Strip(BUTTERFLY_FRAMES, BUTTERFLY_W, BUTTERFLY_H, (f, i) => Butterfly(f, i, new Rgba(90, 150, 240), new Rgba(230, 240, 255))).Encode()),
        ("seagull", Strip(SEAGULL_FRAMES, SEAGULL_W, SEAGULL_H, Seagull).Encode()),
        ("wave_crest", Strip(WAVE_FRAMES, WAVE_W, WAVE_H, Crest).Encode()),
        ("wave_ripple", Strip(WAVE_FRAMES, WAVE_W, WAVE_H, Ripple).Encode()),
        ("airplane", Plane().Encode()),
        ("airplane_shadow", Shadow().Encode()),
    ];

    private static Image Strip(int frames, int w, int h, Action<Image, int> draw)
    {
        // The windows are views on this one image, so drawing into them fills the sheet that is
        // returned. Four butterfly frames of 24 by 20 make a sheet of 96 by 20, with frame 2
        // starting at x = 48.
        var img = new Image(frames * w, h);
        for (var i = 0; i < frames; i++)
        {
            draw(img.Window(i * w, 0, w, h), i);
        }

        return img;
    }

    /// <summary>Seen from above; the wings close and open again over the four frames.</summary>
    private static void Butterfly(Image f, int i, Rgba wing, Rgba spot)
    {
        float[] spread = [10f, 7f, 3.5f, 7f];
        var rx = spread[i];
        var lower = wing.Shade(0.8f);
        // The centre offset equals the radius, so the two wings keep meeting at x = 12 as they
        // narrow: with rx = 10 the left one spans 1 to 12, with rx = 3.5 about 8.2 to 12. The body
        // drawn later covers that seam.
        f.Ellipse(12f - (rx * 0.55f), 7f, rx * 0.55f, 5.5f, wing);
        f.Ellipse(12f + (rx * 0.55f), 7f, rx * 0.55f, 5.5f, wing);
        f.Ellipse(12f - (rx * 0.45f), 13f, rx * 0.45f, 4f, lower);
        f.Ellipse(12f + (rx * 0.45f), 13f, rx * 0.45f, 4f, lower);
        if (rx > 5f)
        {
            f.Ellipse(12f - (rx * 0.6f), 6.5f, 1.6f, 1.6f, spot);
            f.Ellipse(12f + (rx * 0.6f), 6.5f, 1.6f, 1.6f, spot);
        }

        f.Ellipse(12f, 10f, 1.3f, 6.5f, new Rgba(50, 40, 40));
        f.Line(11.5f, 3.5f, 9.5f, 0.8f, 0.8f, new Rgba(50, 40, 40));
        f.Line(12.5f, 3.5f, 14.5f, 0.8f, 0.8f, new Rgba(50, 40, 40));
    }

    /// <summary>Facing right; wings up, level, down.</summary>
    private static void Seagull(Image f, int i)
    {
        var wing = new Rgba(150, 160, 175);
        var tip = new Rgba(60, 65, 75);
        float[] tipY = [2f, 9f, 17f];
        var y = tipY[i];
        // The far wing comes before the body, which hides its root, and the near wing comes last,
        // on top of the body. Both take their tip height from y, so they beat together.
        f.Polygon([(9f, 10f), (3f, y), (1f, y + 1f), (14f, 11f)], wing);
        f.Polygon([(3f, y), (1f, y + 1f), (4.5f, y + 1.2f)], tip);
        f.Ellipse(16f, 11f, 9f, 3.2f, new Rgba(245, 245, 245));
        f.Ellipse(25f, 9.5f, 3.2f, 3f, new Rgba(250, 250, 250));
        f.Polygon([(27.5f, 9f), (31f, 10f), (27.5f, 11f)], new Rgba(245, 170, 40));
        f.Ellipse(25.8f, 8.8f, 0.8f, 0.8f, new Rgba(20, 20, 20));
        f.Polygon([(7f, 10f), (2f, 9f), (2f, 13f)], new Rgba(220, 220, 225));
        f.Polygon([(18f, 10f), (12f, y + 0.5f), (9f, y + 1.5f), (15f, 12f)], wing.Shade(1.1f));
    }

    /// <summary>A foam crest that rises, curls over and breaks into spray.</summary>
    private static void Crest(Image f, int i)
    {
        var water = new Rgba(95, 165, 215, 255);
        var foam = new Rgba(250, 252, 255);
        float[] width = [12f, 18f, 22f, 23f];
        float[] height = [3f, 5f, 7f, 5f];
        var w = width[i];
        var h = height[i];
        f.Ellipse(24f, 13f, w, h, water);
        // Foam fills the upper part of the water and a second water ellipse then cuts into it from
        // below, leaving a crescent. In frame 2 (h = 7) the foam starts at y = 6 and is covered
        // again from about y = 11 at the centre.
        f.Ellipse(24f, 13f - (h * 0.35f), w * 0.92f, h * 0.65f, foam);
        f.Ellipse(24f, 13f + (h * 0.35f), w * 0.8f, h * 0.6f, water);
        if (i >= 2)
        {
            for (var k = 0; k < 7; k++)
            {
                f.Ellipse(5f + (k * 6.3f), 5f + (k % 2 * 2.5f) - (i == 3 ? 1.5f : 0f), 1.8f, 1.6f, foam);
            }
        }
    }

    /// <summary>A ring of foam that spreads and thins.</summary>
    private static void Ripple(Image f, int i)
    {
        var foam = new Rgba(240, 248, 255, 255);
        var clear = new Rgba(0, 0, 0, 0);
        var rx = 7f + (i * 5f);
        var ry = 3f + (i * 2.2f);
        var thickness = 3f - (i * 0.5f);
        f.Ellipse(24f, 10f, rx, ry, foam);
        // The zero-alpha ellipse punches the hole, so the ring depends on Ellipse replacing pixels
        // rather than blending over them. In frame 3 the outer radii are 22 and 9.6 and the hole's
        // 20.5 and 8.1, which just fits the 20 pixel height.
        f.Ellipse(24f, 10f, rx - thickness, ry - thickness, clear);
        if (i < 3)
        {
            // The middle drop is drawn after the hole, which would otherwise erase it. Its x
            // radius shrinks 3, 2, 1 and would reach 0 in the last frame, hence the check.
            f.Ellipse(24f, 10f, 3f - i, 1.5f - (i * 0.4f), foam);
        }
    }

    /// <summary>A small propeller plane seen from the side, nose to the right.</summary>
    private static Image Plane()
    {
        var img = new Image(PLANE_W, PLANE_H);
        var body = new Rgba(245, 245, 240);
        var stripe = new Rgba(210, 60, 55);
        var dark = new Rgba(60, 70, 90);
        img.Polygon([(8f, 10f), (18f, 10f), (24f, 22f), (12f, 22f)], stripe);
        // The hull covers the foot of the tail fin drawn before it; stripe, cockpit and windows
        // then go on top of the hull.
        img.Ellipse(50f, 24f, 38f, 8f, body);
        img.Rect(14f, 23f, 70f, 3f, stripe);
        img.Ellipse(84f, 22f, 5f, 4f, new Rgba(150, 200, 235));
        for (var k = 0; k < 5; k++)
        {
            img.Ellipse(34f + (k * 9f), 20.5f, 2.2f, 2.2f, new Rgba(110, 170, 220));
        }

        img.Polygon([(40f, 27f), (62f, 27f), (52f, 39f), (36f, 39f)], body.Shade(0.85f));
        img.Rect(87f, 18f, 3f, 12f, dark);
        img.Rect(88f, 8f, 1.5f, 28f, new Rgba(90, 90, 100, 200));
        img.Ellipse(44f, 37f, 2.5f, 2.5f, dark);
        img.Ellipse(70f, 33f, 2.5f, 2.5f, dark);
        return img;
    }

    private static Image Shadow()
    {
        // As wide as the plane's image, so the two line up horizontally at the same x, but with
        // its own lower height.
        var img = new Image(PLANE_W, 20);
        img.Ellipse(48f, 10f, 40f, 7f, new Rgba(20, 30, 20, 90));
        return img;
    }
}
