/*
 * Draws flat-coloured sprites in memory, encodes them as PNG and passes them to the build context,
 * which writes them below the content folder. Run loops over the finished list from Build, and
 * Build calls one painter method per picture. A painter creates an Image, draws back to front with
 * its shape methods and returns it for encoding. Sheets give the painter a window instead: an
 * Image that shares the page's pixel array but shifts and clips to one cell. Coordinates are
 * pixels with y growing downwards, and a write replaces the whole pixel, alpha included, so the
 * order of draw calls is part of each picture.
 */
namespace Velmor.ContentTool;

/// <summary>
/// Draws the sample city art into "content/Resources/City": a picture and a construction site per sample
/// element ("Elements/{id}.png", "Elements/{id}_site.png"), the frame sheets of the construction (304), broken
/// (305), repair (306) and build-finished (307) animations, smoke, fireworks and dust particles, the tooltip
/// bubble and its eleven icons, and the hold indicator. Flat shapes and clear colours, the same bytes every build.
/// </summary>
public sealed class CityArtStep : IContentStep
{
    /// <summary>
    /// Relative to the content folder, because WriteContent joins it to that root and throws when a
    /// name leads outside it.
    /// </summary>
    public const string FOLDER = "Resources/City";

    /// <summary>Frames per effect sheet (one row).</summary>
    public const int EFFECT_FRAMES = 4;

    /// <summary>
    /// Width and height of one frame in pixels, so a sheet is 4 x 96 = 384 wide and 96 high. The
    /// frame painters use literal coordinates laid out around the centre 48, so changing this
    /// number does not rescale them.
    /// </summary>
    public const int EFFECT_FRAME_SIZE = 96;

    /// <summary>
    /// Each name is both the end of the file name and the key of the switch in Icon, so a rename
    /// needs the matching case renamed too. A name without a case, as "Empty" is, gives a fully
    /// transparent picture.
    /// </summary>
    public static readonly string[] ICON_NAMES =
        ["Empty", "ConstructionReady", "Completed", "Repair", "Scene", "SceneCompleted", "VideoAd", "Quest", "Time", "Locked", "Zone"];

    public string Name => "city art";

    /// <summary>An element picture: id, frame size, body size in pixels, and colours.</summary>
    private sealed record ElementArt(int Id, int W, int H, int Body, Kind Kind, Rgba Wall, Rgba Roof);

    /// <summary>
    /// Selects the branch in Element only; the construction site looks the same for each kind apart
    /// from its size. A value without a branch there would give a transparent picture.
    /// </summary>
    private enum Kind
    {
        House,
        Bench,
        Fountain,
        Flowers,
        Stand,
    }

    /// <summary>
    /// One row yields two files named after the id, so ids must differ or the later picture
    /// replaces the earlier one. The frame is Body + 20 wide and Body + 40 high in each row. Wall
    /// and Roof are colour roles rather than parts: a fountain paints its water with Roof, a flower
    /// bed its greenery with Wall.
    /// </summary>
    private static readonly ElementArt[] Elements =
    [
        new(1001, 70, 90, 50, Kind.Bench, new Rgba(150, 100, 55), new Rgba(110, 70, 40)),
        new(1002, 120, 140, 100, Kind.Fountain, new Rgba(180, 180, 190), new Rgba(80, 160, 230)),
        new(1003, 70, 90, 50, Kind.Flowers, new Rgba(90, 160, 70), new Rgba(230, 90, 120)),
        new(1004, 120, 140, 100, Kind.Stand, new Rgba(200, 170, 120), new Rgba(200, 80, 70)),
        new(2001, 170, 190, 150, Kind.House, new Rgba(235, 205, 160), new Rgba(200, 80, 60)),
        new(2002, 170, 190, 150, Kind.House, new Rgba(170, 120, 70), new Rgba(70, 130, 70)),
        new(2003, 120, 140, 100, Kind.House, new Rgba(240, 235, 220), new Rgba(70, 110, 190)),
        new(2004, 170, 190, 150, Kind.House, new Rgba(150, 100, 60), new Rgba(40, 100, 50)),
        new(3001, 170, 190, 150, Kind.House, new Rgba(170, 170, 175), new Rgba(120, 60, 120)),
        new(3002, 170, 190, 150, Kind.Stand, new Rgba(230, 225, 210), new Rgba(60, 140, 200)),
        new(3003, 170, 190, 150, Kind.House, new Rgba(225, 215, 190), new Rgba(60, 90, 150)),
        new(3004, 170, 190, 150, Kind.House, new Rgba(200, 160, 120), new Rgba(110, 50, 40)),
        new(3005, 170, 190, 150, Kind.Stand, new Rgba(210, 190, 150), new Rgba(220, 150, 40)),
        new(1101, 120, 140, 100, Kind.Stand, new Rgba(60, 60, 70), new Rgba(250, 210, 90)),
        new(1102, 120, 140, 100, Kind.Flowers, new Rgba(70, 140, 60), new Rgba(240, 160, 200)),
        new(1103, 120, 140, 100, Kind.Stand, new Rgba(200, 60, 50), new Rgba(250, 200, 80)),
        new(1104, 120, 140, 100, Kind.Flowers, new Rgba(60, 120, 170), new Rgba(250, 230, 120)),
        new(1105, 70, 90, 50, Kind.Bench, new Rgba(120, 80, 50), new Rgba(250, 220, 140)),
        new(1106, 120, 140, 100, Kind.Stand, new Rgba(90, 60, 120), new Rgba(250, 180, 70)),
        new(1107, 120, 140, 100, Kind.Fountain, new Rgba(70, 70, 110), new Rgba(255, 230, 110)),
        new(1108, 120, 140, 100, Kind.Stand, new Rgba(40, 50, 90), new Rgba(230, 230, 250)),
        new(1109, 120, 140, 100, Kind.Fountain, new Rgba(150, 150, 170), new Rgba(120, 220, 250)),
        new(1110, 170, 190, 150, Kind.Stand, new Rgba(170, 40, 40), new Rgba(250, 200, 60)),
        new(3101, 170, 190, 150, Kind.Stand, new Rgba(240, 230, 200), new Rgba(63, 167, 214)),
        new(3102, 170, 190, 150, Kind.Stand, new Rgba(250, 240, 210), new Rgba(242, 182, 50)),
    ];

    public void Run(ContentBuildContext context)
    {
        // Build completes the whole list before the first write, so an exception while drawing
        // leaves the existing files untouched.
        foreach (var (name, png) in Build())
        {
            context.WriteContent($"{FOLDER}/{name}.png", png);
        }
    }

    /// <summary>Every picture of the set by its name below the folder.</summary>
    public static List<(string Name, byte[] Png)> Build()
    {
        var files = new List<(string, byte[])>();
        foreach (var e in Elements)
        {
            files.Add(($"Elements/{e.Id}", Element(e).Encode()));
            files.Add(($"Elements/{e.Id}_site", Site(e).Encode()));
        }

        files.Add(("Effects/anim_304_construction", Sheet(ConstructionFrame).Encode()));
        files.Add(("Effects/anim_305_broken", Sheet(BrokenFrame).Encode()));
        files.Add(("Effects/anim_306_repair", Sheet(RepairFrame).Encode()));
        files.Add(("Effects/anim_307_finished", Sheet(FinishedFrame).Encode()));
        files.Add(("Effects/smoke", Puff(32, new Rgba(200, 200, 205, 200)).Encode()));
        files.Add(("Effects/dust", Puff(24, new Rgba(205, 180, 130, 220)).Encode()));
        files.Add(("Effects/firework", Spark(24).Encode()));
        files.Add(("Tooltip/bubble", Bubble().Encode()));
        for (var i = 0; i < ICON_NAMES.Length; i++)
        {
            files.Add(($"Tooltip/icon_{ICON_NAMES[i]}", Icon(i).Encode()));
        }

        files.Add(("Input/hold_indicator", Ring(64).Encode()));
        // The road is not in the Elements table, so it gets a picture under "Elements" but no
        // "_site" counterpart.
        files.Add(("Roads/5101", RoadSheet().Encode()));
        files.Add(("Elements/5101", RoadPicture().Encode()));
        return files;
    }

    /// <summary>
    /// Draws a finished element centred in its frame. Body is the full width of the ground diamond,
    /// and hh is half of hw to keep the 2:1 slope: Body 100 gives half-axes of 50 and 25.
    /// </summary>
    private static Image Element(ElementArt e)
    {
        var img = new Image(e.W, e.H);
        float cx = e.W / 2f, cy = e.H / 2f, hw = e.Body / 2f, hh = e.Body / 4f;
        var dark = e.Wall.Shade(0.7f);
        switch (e.Kind)
        {
            case Kind.House:
            {
                var inset = 0.82f;
                // The walls stand on 82% of the ground so that a rim of grass stays visible. With
                // Body 150, w is 61.5, h is 30.75 and the walls are 45 pixels high.
                float w = hw * inset, h = hh * inset, wall = e.Body * 0.3f;
                img.Diamond(cx, cy, hw, hh, new Rgba(120, 150, 90));
                // The two visible walls share the upright edge at cx. The left one takes the
                // darker shade, which is what makes the flat shapes read as a corner.
                img.Polygon([(cx - w, cy), (cx, cy + h), (cx, cy + h - wall), (cx - w, cy - wall)], dark);
                img.Polygon([(cx, cy + h), (cx + w, cy), (cx + w, cy - wall), (cx, cy + h - wall)], e.Wall);
                // Subtracting moves up the screen: with Body 150 in a 190 pixel frame, cy is 95,
                // top is 50 and peak is 20.
                float top = cy - wall, peak = top - (e.Body * 0.2f);
                // The roof slopes reach 3 pixels past the walls and are drawn after them, so they
                // cover the upper wall edges. The lighter top face follows last and closes the gap
                // between the slopes.
                img.Polygon([(cx - w - 3, top + 1), (cx, top + h + 3), (cx, peak + h), (cx - w * 0.5f, peak)], e.Roof.Shade(0.8f));
                img.Polygon([(cx, top + h + 3), (cx + w + 3, top + 1), (cx + w * 0.5f, peak), (cx, peak + h)], e.Roof);
                img.Polygon([(cx - w * 0.5f, peak), (cx, peak + h), (cx + w * 0.5f, peak), (cx, peak - h * 0.6f)], e.Roof.Shade(1.15f));
                img.Rect(cx + (w * 0.35f), cy + (h * 0.1f) - (wall * 0.45f), w * 0.22f, wall * 0.45f, new Rgba(90, 60, 40));
                img.Rect(cx - (w * 0.65f), cy - (wall * 0.7f), w * 0.25f, wall * 0.22f, new Rgba(250, 230, 140));
                break;
            }

            case Kind.Bench:
                img.Diamond(cx, cy, hw, hh, new Rgba(120, 150, 90));
                // The heights here are fixed pixels, not shares of Body; both benches in the table
                // have Body 50, and another size would need these numbers adjusted.
                img.Polygon([(cx - hw * 0.7f, cy - 4), (cx + hw * 0.7f, cy - 4), (cx + hw * 0.6f, cy - 12), (cx - hw * 0.8f, cy - 12)], e.Wall);
                img.Rect(cx - hw * 0.8f, cy - 26, hw * 1.5f, 8, e.Roof);
                img.Rect(cx - hw * 0.65f, cy - 4, 4, 10, dark);
                img.Rect(cx + hw * 0.55f, cy - 4, 4, 10, dark);
                break;
            case Kind.Fountain:
                img.Diamond(cx, cy, hw, hh, new Rgba(170, 165, 150));
                img.Ellipse(cx, cy, hw * 0.8f, hh * 0.8f, e.Wall.Shade(0.8f));
                // The water is smaller than the basin and sits 3 pixels higher, so more rim shows
                // in front than behind. With Body 100 the basin spans cy - 20 to cy + 20 and the
                // water cy - 19.25 to cy + 13.25.
                img.Ellipse(cx, cy - 3, hw * 0.7f, hh * 0.65f, e.Roof);
                img.Rect(cx - 4, cy - 38, 8, 36, e.Wall);
                img.Ellipse(cx, cy - 40, 14, 7, e.Roof.Shade(1.2f));
                img.Ellipse(cx, cy - 50, 5, 10, new Rgba(170, 215, 250));
                break;
            case Kind.Flowers:
                img.Diamond(cx, cy, hw, hh, new Rgba(110, 80, 50));
                img.Diamond(cx, cy - 2, hw * 0.85f, hh * 0.85f, e.Wall);
                for (var i = 0; i < 7; i++)
                {
                    // Remainders scatter the flowers without a random source, which keeps the
                    // bytes equal in each build. For i = 1 the factors are 37 % 29 - 14 = -6 and
                    // 17 % 11 - 5 = 1; with Body 100 both are scaled by 3.125, giving cx - 18.75
                    // and cy - 0.875.
                    float fx = cx + (((i * 37) % 29) - 14) * (hw / 16f), fy = cy - 4 + (((i * 17) % 11) - 5) * (hh / 8f);
                    img.Ellipse(fx, fy - 4, 4, 4, i % 2 == 0 ? e.Roof : new Rgba(250, 220, 80));
                }

                break;
            case Kind.Stand:
            {
                img.Diamond(cx, cy, hw, hh, new Rgba(190, 170, 130));
                var post = e.Body * 0.45f;
                // The points are the feet of the posts, each pulled in to 60% of a half-axis. A
                // post is drawn upwards from its foot, and the canopy comes afterwards so that it
                // covers the post tops.
                foreach (var (px, py) in new[] { (cx - hw * 0.6f, cy), (cx + hw * 0.6f, cy), (cx, cy + hh * 0.6f), (cx, cy - hh * 0.6f) })
                {
                    img.Rect(px - 2, py - post, 4, post, e.Wall.Shade(0.6f));
                }

                img.Polygon([(cx - hw * 0.85f, cy - post), (cx, cy - post + hh * 0.85f), (cx + hw * 0.85f, cy - post), (cx, cy - post - hh * 1.6f)], e.Roof);
                break;
            }
        }

        return img;
    }

    /// <summary>
    /// Uses the same frame size, centre and ground diamond as Element, so the two pictures of an
    /// element line up when one replaces the other.
    /// </summary>
    private static Image Site(ElementArt e)
    {
        var img = new Image(e.W, e.H);
        float cx = e.W / 2f, cy = e.H / 2f, hw = e.Body / 2f, hh = e.Body / 4f;
        img.Diamond(cx, cy, hw, hh, new Rgba(150, 115, 75));
        img.Diamond(cx, cy, hw * 0.8f, hh * 0.8f, new Rgba(175, 140, 95));
        var wood = new Rgba(200, 160, 90);
        var post = e.Body * 0.3f;
        foreach (var (px, py) in new[] { (cx - hw * 0.75f, cy), (cx + hw * 0.75f, cy), (cx, cy + hh * 0.75f), (cx, cy - hh * 0.75f) })
        {
            img.Rect(px - 2, py - post, 4, post, wood.Shade(0.7f));
        }

        // The rails join the left, front and right posts only, leaving the back open. Each end is
        // the foot of a post lifted by 60% of its height, which is 18 pixels for Body 100.
        img.Line(cx - hw * 0.75f, cy - post * 0.6f, cx, cy + hh * 0.75f - post * 0.6f, 3, wood);
        img.Line(cx, cy + hh * 0.75f - post * 0.6f, cx + hw * 0.75f, cy - post * 0.6f, 3, wood);
        img.Rect(cx - hw * 0.3f, cy - 6, hw * 0.25f, 6, new Rgba(160, 160, 165));
        img.Rect(cx + hw * 0.1f, cy - 10, hw * 0.2f, 10, new Rgba(190, 70, 50));
        return img;
    }

    /// <summary>
    /// Calls the painter once per cell with the frame index 0 to 3. Each window has its own origin
    /// and clips, so painters use the same coordinates in each frame and cannot draw into the next
    /// one.
    /// </summary>
    private static Image Sheet(Action<Image, int> frame)
    {
        var img = new Image(EFFECT_FRAME_SIZE * EFFECT_FRAMES, EFFECT_FRAME_SIZE);
        for (var i = 0; i < EFFECT_FRAMES; i++)
        {
            frame(img.Window(i * EFFECT_FRAME_SIZE, 0, EFFECT_FRAME_SIZE, EFFECT_FRAME_SIZE), i);
        }

        return img;
    }

    /// <summary>A crane whose hook swings and a hammer that strikes.</summary>
    private static void ConstructionFrame(Image f, int i)
    {
        var yellow = new Rgba(245, 190, 40);
        f.Rect(20, 18, 6, 70, yellow);
        f.Rect(20, 14, 60, 6, yellow);
        f.Rect(14, 84, 18, 6, yellow.Shade(0.7f));
        // Gives -7.5, -2.5, 2.5 and 7.5 pixels, so the hook swings evenly about x = 70. The load
        // uses the same offset to stay on the end of the rope.
        float swing = (i - 1.5f) * 5f;
        f.Line(70, 20, 70 + swing, 50, 2, new Rgba(60, 60, 60));
        f.Rect(64 + swing, 50, 12, 8, new Rgba(200, 90, 50));
        float angle = i % 2 == 0 ? -0.6f : 0.3f;
        float hx = 48, hy = 80, len = 22;
        // Taking 1.57, about a quarter turn, from the angle makes 0 point straight up. An angle of
        // -0.6 puts the hammer head near (35.6, 61.8), and 0.3 puts it near (54.5, 59.0).
        float ex = hx + (len * MathF.Cos(angle - 1.57f)), ey = hy + (len * MathF.Sin(angle - 1.57f));
        f.Line(hx, hy, ex, ey, 3, new Rgba(130, 90, 50));
        f.Rect(ex - 6, ey - 4, 12, 8, new Rgba(110, 110, 120));
    }

    /// <summary>A cracked sign with a sputtering spark.</summary>
    private static void BrokenFrame(Image f, int i)
    {
        f.Ellipse(48, 48, 26, 26, new Rgba(60, 60, 65, 220));
        var red = new Rgba(230, 60, 50);
        f.Line(36, 30, 52, 48, 4, red);
        f.Line(52, 48, 42, 56, 4, red);
        f.Line(42, 56, 60, 70, 4, red);
        // The spark shows in frames 0 and 2 only, at x = 66 and 70, which makes it flicker.
        if (i % 2 == 0)
        {
            f.Ellipse(66 + (i * 2), 28, 6, 6, new Rgba(255, 220, 80));
        }

        // The smoke climbs 3 pixels per frame while it grows. In frame 3 its centre is at y = 13
        // with a vertical radius of 9, so it still ends below the top of the cell.
        f.Ellipse(30, 22 - (i * 3), 8 + i, 6 + i, new Rgba(120, 120, 125, 180));
    }

    /// <summary>A turning wrench.</summary>
    private static void RepairFrame(Image f, int i)
    {
        f.Ellipse(48, 48, 28, 28, new Rgba(40, 120, 200, 200));
        // Turns 45 degrees per frame: 0, 45, 90 and 135.
        var a = i * MathF.PI / 4f;
        float dx = MathF.Cos(a) * 18, dy = MathF.Sin(a) * 18;
        var steel = new Rgba(220, 225, 230);
        f.Line(48 - dx, 48 - dy, 48 + dx, 48 + dy, 6, steel);
        f.Ellipse(48 + dx, 48 + dy, 8, 8, steel);
        // Cuts the jaw by painting over the wrench head in the colour of the disc behind it. Its
        // colour must stay equal to that of the disc, or the notch shows as a spot.
        f.Ellipse(48 + (dx * 1.25f), 48 + (dy * 1.25f), 3, 3, new Rgba(40, 120, 200, 200));
    }

    /// <summary>Sparkles opening out (one-shot).</summary>
    private static void FinishedFrame(Image f, int i)
    {
        // The ring radius runs 10, 20, 30, 40 while the dots shrink from 6 to 3.6 pixels, so the
        // last frame reaches 43.6 pixels from the centre and stays inside the 48 available.
        var r = 10 + (i * 10);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            f.Ellipse(48 + (MathF.Cos(a) * r), 48 + (MathF.Sin(a) * r), 5 - (i * 0.8f) + 1, 5 - (i * 0.8f) + 1, k % 2 == 0 ? new Rgba(255, 230, 90) : new Rgba(255, 255, 255));
        }
    }

    /// <summary>Frame size of a road shape: the 4 x 4-cell tile (200 x 100 pixels at 50 per unit) with a margin.</summary>
    public const int ROAD_FRAME_W = 220;
    /// <summary>
    /// The 200 x 100 diamond is centred, which leaves 10 pixels free at the left and right and 20
    /// above and below.
    /// </summary>
    public const int ROAD_FRAME_H = 140;

    /// <summary>
    /// The sixteen road shapes of the stone road, row by row, frame k being the shape of value k: a grass tile with
    /// a paved plaza in the middle and a paved arm towards each side that joins a neighbour (north up-left, east
    /// up-right, south down-right, west down-left, as the grid's axes run on screen).
    /// </summary>
    // Sides joined per shape value: N, E, S, W.
    private static readonly (bool N, bool E, bool S, bool W)[] RoadJoins =
    [
        (false, true, false, true), (true, false, true, false), (true, true, true, true), (true, true, true, false),
        (true, false, true, true), (true, true, false, true), (false, true, true, true), (true, true, false, false),
        (false, false, true, true), (false, true, true, false), (true, false, false, true), (false, false, true, false),
        (false, false, false, true), (true, false, false, false), (false, true, false, false), (false, false, false, false),
    ];

    /// <summary>
    /// Frame k lies in column k % 4 and row k / 4, so the order of RoadJoins is the layout of the
    /// sheet. Shape 6, for example, starts at x = 440, y = 140. The table holds each of the sixteen
    /// combinations of sides once.
    /// </summary>
    private static Image RoadSheet()
    {
        var img = new Image(ROAD_FRAME_W * 4, ROAD_FRAME_H * 4);
        for (var k = 0; k < 16; k++)
        {
            RoadTile(img.Window(k % 4 * ROAD_FRAME_W, k / 4 * ROAD_FRAME_H, ROAD_FRAME_W, ROAD_FRAME_H), RoadJoins[k]);
        }

        return img;
    }

    // The road's own picture (the catalogue shows it): the straight west-east piece, shape value 0.
    private static Image RoadPicture()
    {
        var img = new Image(ROAD_FRAME_W, ROAD_FRAME_H);
        RoadTile(img, RoadJoins[0]);
        return img;
    }

    /// <summary>
    /// Paints the grass, then the arms, then the plaza, which hides the inner ends of the arms.
    /// With no side joined, the plaza stands alone on the grass.
    /// </summary>
    private static void RoadTile(Image f, (bool N, bool E, bool S, bool W) joins)
    {
        float cx = ROAD_FRAME_W / 2f, cy = ROAD_FRAME_H / 2f;
        f.Diamond(cx, cy, 100, 50, new Rgba(104, 150, 84));
        var stone = new Rgba(196, 186, 165);
        var edge = new Rgba(150, 140, 120);
        void Arm(float dx, float dy)
        {
            // A band from the centre to the side's middle, a third of the side wide.
            float px = -dy * 2f, py = dx / 2f;
            // (px, py) runs along the tile side that the arm meets, not at right angles to the
            // arm, so the arm ends flush with the tile's edge. For dx = -50, dy = -25 it starts as
            // (50, -25) with length 55.9 and is scaled to about (15.2, -7.6), half of the 34 pixel
            // width.
            var len = MathF.Sqrt((px * px) + (py * py));
            px = px / len * 17f;
            py = py / len * 17f;
            f.Polygon([(cx + px, cy + py), (cx + dx + px, cy + dy + py), (cx + dx - px, cy + dy - py), (cx - px, cy - py)], edge);
            // The stone is narrower than the edge band but just as long. That leaves a border on
            // both flanks and none at the outer end, so the paving of joined tiles meets without a
            // line between.
            f.Polygon([(cx + (px * 0.8f), cy + (py * 0.8f)), (cx + dx + (px * 0.8f), cy + dy + (py * 0.8f)), (cx + dx - (px * 0.8f), cy + dy - (py * 0.8f)), (cx - (px * 0.8f), cy - (py * 0.8f))], stone);
        }

        // The offsets passed to Arm are the middles of the diamond's sides, half of its half-axes
        // 100 and 50 in each direction.
        if (joins.N)
        {
            Arm(-50, -25);
        }

        if (joins.E)
        {
            Arm(50, -25);
        }

        if (joins.S)
        {
            Arm(50, 25);
        }

        if (joins.W)
        {
            Arm(-50, 25);
        }

        f.Diamond(cx, cy, 36, 18, edge);
        f.Diamond(cx, cy, 31, 15.5f, stone);
    }

    private static Image Puff(int size, Rgba c)
    {
        var img = new Image(size, size);
        // A halo of half the alpha comes first and the denser core replaces its middle. With size
        // 32 and alpha 200, the halo has radius 15 and alpha 100, the core radius 10.7 and alpha
        // 200.
        img.Ellipse(size / 2f, size / 2f, size / 2f - 1, size / 2f - 1, c with { A = (byte)(c.A / 2) });
        img.Ellipse(size / 2f, size / 2f, size / 3f, size / 3f, c);
        return img;
    }

    private static Image Spark(int size)
    {
        var img = new Image(size, size);
        float m = size / 2f;
        // The points alternate between a tip at the middle of a frame side and a notch 3 pixels
        // diagonally from the centre, which gives a thin four-pointed star.
        img.Polygon([(m, 0), (m + 3, m - 3), (size, m), (m + 3, m + 3), (m, size), (m - 3, m + 3), (0, m), (m - 3, m - 3)], new Rgba(255, 255, 255));
        return img;
    }

    private static Image Ring(int size)
    {
        var img = new Image(size, size);
        float m = size / 2f;
        img.Ellipse(m, m, m - 1, m - 1, new Rgba(255, 255, 255, 230));
        // Painting transparent pixels punches the hole, which works only because drawing replaces
        // instead of blending. For size 64 the radii are 31 and 25, so the ring is 6 pixels thick.
        img.Ellipse(m, m, m - 7, m - 7, new Rgba(0, 0, 0, 0));
        return img;
    }

    private static Image Bubble()
    {
        var img = new Image(64, 76);
        var edge = new Rgba(70, 60, 50);
        // Both outline shapes must come before both fill shapes. The fill of the tail then crosses
        // the lower outline of the disc, so tail and bubble join without a line between them,
        // while the smaller fill disc leaves a 3 pixel border.
        img.Polygon([(22, 56), (42, 56), (32, 75)], edge);
        img.Ellipse(32, 32, 31, 31, edge);
        img.Polygon([(24, 56), (40, 56), (32, 71)], new Rgba(255, 252, 240));
        img.Ellipse(32, 32, 28, 28, new Rgba(255, 252, 240));
        return img;
    }

    private static Image Icon(int index)
    {
        var img = new Image(40, 40);
        // Switching on the name rather than the index lets the list be reordered without changing
        // which drawing belongs to which file.
        switch (ICON_NAMES[index])
        {
            case "ConstructionReady":
                img.Line(8, 21, 17, 30, 5, new Rgba(60, 170, 70));
                img.Line(17, 30, 33, 10, 5, new Rgba(60, 170, 70));
                break;
            case "Completed":
                img.Polygon([(20, 2), (25, 15), (38, 15), (27, 23), (31, 37), (20, 28), (9, 37), (13, 23), (2, 15), (15, 15)], new Rgba(250, 200, 40));
                break;
            case "Repair":
                img.Line(10, 30, 28, 12, 6, new Rgba(200, 60, 50));
                img.Ellipse(29, 11, 8, 8, new Rgba(200, 60, 50));
                // Clears a round notch out of the wrench head, so it has to follow the head.
                img.Ellipse(32, 8, 3, 3, new Rgba(0, 0, 0, 0));
                break;
            case "Scene":
                img.Ellipse(20, 20, 16, 16, new Rgba(150, 80, 190));
                img.Ellipse(14, 16, 3, 4, new Rgba(255, 255, 255));
                img.Ellipse(26, 16, 3, 4, new Rgba(255, 255, 255));
                img.Rect(13, 25, 14, 3, new Rgba(255, 255, 255));
                break;
            case "SceneCompleted":
                img.Ellipse(20, 20, 16, 16, new Rgba(150, 80, 190));
                img.Line(10, 21, 17, 28, 4, new Rgba(255, 255, 255));
                img.Line(17, 28, 30, 12, 4, new Rgba(255, 255, 255));
                break;
            case "VideoAd":
                img.Rect(4, 8, 32, 24, new Rgba(60, 60, 70));
                img.Polygon([(15, 13), (28, 20), (15, 27)], new Rgba(255, 255, 255));
                break;
            case "Quest":
                img.Rect(17, 5, 7, 20, new Rgba(240, 160, 30));
                // The centre x of 20.5 is the middle of the bar above, which covers x = 17 to 24.
                img.Ellipse(20.5f, 32, 4, 4, new Rgba(240, 160, 30));
                break;
            case "Time":
                img.Ellipse(20, 20, 17, 17, new Rgba(60, 110, 200));
                img.Ellipse(20, 20, 14, 14, new Rgba(255, 255, 255));
                img.Line(20, 20, 20, 9, 3, new Rgba(40, 40, 40));
                img.Line(20, 20, 28, 24, 3, new Rgba(40, 40, 40));
                break;
            case "Locked":
                img.Ellipse(20, 15, 10, 10, new Rgba(120, 120, 130));
                // The hole turns the disc into the shackle and must be cut before the body is
                // drawn: it reaches down to y = 21, while the body starts at 17 and would lose its
                // upper middle.
                img.Ellipse(20, 15, 6, 6, new Rgba(0, 0, 0, 0));
                img.Rect(8, 17, 24, 19, new Rgba(220, 170, 50));
                img.Rect(18, 23, 4, 7, new Rgba(90, 60, 20));
                break;
            case "Zone":
                img.Rect(9, 5, 4, 32, new Rgba(110, 80, 50));
                img.Polygon([(13, 6), (34, 12), (13, 20)], new Rgba(220, 60, 60));
                break;
        }

        return img;
    }

    internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
    {
        /// <summary>
        /// Scales the colour and keeps the alpha. Factors above 1 need the clamp, since 230 * 1.2 =
        /// 276 must become 255 before the cast; fractions are cut off, so 205 * 0.7 gives 143.
        /// </summary>
        public Rgba Shade(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
    }

    /// <summary>RGBA pixels, top row first, or a window into a larger page. Drawing overwrites (no blending).</summary>
    internal sealed class Image
    {
        /// <summary>
        /// Shared between a page and its windows, so drawing in a window changes the page.
        /// </summary>
        private readonly byte[] pixels;
        /// <summary>
        /// The stride is the page width in pixels, not bytes. ox and oy place this image's top left
        /// corner in the page, and w and h are the limits it clips to.
        /// </summary>
        private readonly int stride, ox, oy, w, h;

        /// <summary>
        /// A new array is all zero, so pixels that nothing draws on stay transparent.
        /// </summary>
        public Image(int width, int height)
            : this(new byte[width * height * 4], width, 0, 0, width, height)
        {
        }

        private Image(byte[] pixels, int stride, int ox, int oy, int w, int h)
        {
            this.pixels = pixels;
            this.stride = stride;
            this.ox = ox;
            this.oy = oy;
            this.w = w;
            this.h = h;
        }

        /// <summary>
        /// Offsets add up, so a window can be taken from a window. The rectangle must lie inside
        /// the parent, because clipping afterwards looks at the window's own size only.
        /// </summary>
        public Image Window(int x, int y, int width, int height) => new(pixels, stride, ox + x, oy + y, width, height);

        /// <summary>
        /// Encodes the whole page even when called on a window, as stride and array length belong
        /// to the page. The height follows from them: 147456 bytes / 4 / 384 = 96 rows.
        /// </summary>
        public byte[] Encode() => SampleSkeletonsStep.Png.Encode(stride, pixels.Length / 4 / stride, pixels);

        private void Set(int x, int y, Rgba c)
        {
            // Shapes may reach over the border because the excess is dropped here. Without this
            // test, a pixel past the right side of a window would land in the neighbouring frame.
            if (x < 0 || y < 0 || x >= w || y >= h)
            {
                return;
            }

            // Four bytes per pixel, counted in page rows. Pixel (2, 3) of the second effect frame,
            // where ox is 96, is at (3 * 384 + 96 + 2) * 4 = 5000.
            var i = (((oy + y) * stride) + ox + x) * 4;
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = c.A;
        }

        public void Rect(float x, float y, float width, float height, Rgba c)
        {
            // Rounds the two edges instead of the size, so rectangles sharing an edge meet without
            // gap or overlap. The end is exclusive: y = 2.4 with height 1.2 fills rows 2 and 3.
            for (var yy = (int)MathF.Round(y); yy < (int)MathF.Round(y + height); yy++)
            {
                for (var xx = (int)MathF.Round(x); xx < (int)MathF.Round(x + width); xx++)
                {
                    Set(xx, yy, c);
                }
            }
        }

        public void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
        {
            // The radii are divisors below, so an empty ellipse returns early.
            if (rx <= 0 || ry <= 0)
            {
                return;
            }

            // The cast cuts towards zero, so the scanned box is widened by a pixel on each side to
            // miss nothing; the test inside decides which pixels count.
            for (var yy = (int)(cy - ry) - 1; yy <= (int)(cy + ry) + 1; yy++)
            {
                for (var xx = (int)(cx - rx) - 1; xx <= (int)(cx + rx) + 1; xx++)
                {
                    // Measures from the pixel's centre in units of the radii, which turns the
                    // ellipse into a circle of radius 1.
                    float dx = (xx + 0.5f - cx) / rx, dy = (yy + 0.5f - cy) / ry;
                    if ((dx * dx) + (dy * dy) <= 1f)
                    {
                        Set(xx, yy, c);
                    }
                }
            }
        }

        public void Diamond(float cx, float cy, float hw, float hh, Rgba c) => Polygon([(cx - hw, cy), (cx, cy + hh), (cx + hw, cy), (cx, cy - hh)], c);

        /// <summary>Fills a simple polygon (even-odd rule, pixel centres).</summary>
        public void Polygon((float X, float Y)[] p, Rgba c)
        {
            // The bounding box limits the scan. There must be at least one point, because Min and
            // Max throw on an empty array.
            float minX = p.Min(q => q.X), maxX = p.Max(q => q.X), minY = p.Min(q => q.Y), maxY = p.Max(q => q.Y);
            for (var yy = (int)MathF.Floor(minY); yy <= (int)MathF.Ceiling(maxY); yy++)
            {
                for (var xx = (int)MathF.Floor(minX); xx <= (int)MathF.Ceiling(maxX); xx++)
                {
                    float px = xx + 0.5f, py = yy + 0.5f;
                    var inside = false;
                    // b trails a by one point and starts at the last, so the edge that closes the
                    // outline is tested too.
                    for (int a = 0, b = p.Length - 1; a < p.Length; b = a++)
                    {
                        // Counts the edges that cross the pixel's row to the right of its centre;
                        // an odd count means inside. The first comparison also rejects horizontal
                        // edges, so the division never meets a zero height, and a corner shared by
                        // two edges is not counted twice where the outline passes through it.
                        if ((p[a].Y > py) != (p[b].Y > py) && px < ((p[b].X - p[a].X) * (py - p[a].Y) / (p[b].Y - p[a].Y)) + p[a].X)
                        {
                            inside = !inside;
                        }
                    }

                    if (inside)
                    {
                        Set(xx, yy, c);
                    }
                }
            }
        }

        public void Line(float x0, float y0, float x1, float y1, float width, Rgba c)
        {
            // Stamps discs along the line, less than a pixel apart on the longer axis, which
            // leaves no gaps and rounds the ends. From (8, 21) to (17, 30) there are 10 steps of
            // 0.9 pixels. The added 1 keeps steps above zero when both ends coincide.
            var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
            for (var s = 0; s <= steps; s++)
            {
                var t = s / (float)steps;
                Ellipse(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), width / 2f, width / 2f, c);
            }
        }
    }
}
