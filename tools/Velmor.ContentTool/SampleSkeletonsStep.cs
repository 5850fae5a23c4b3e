/*
 * Generates a complete sample character from code alone, so no art files are read. Run calls
 * Build, which paints each Part through a Canvas window onto one shared pixel page, then lists the
 * same parts as atlas text and encodes the page as a PNG. The skeleton JSON is built separately
 * from fixed values and meets the atlas only through region names and sizes, so a part renamed or
 * resized in Build must be changed in SkeletonJsonText as well. Nothing is kept between calls; the
 * helpers for bones, keys, pixels and PNG chunks work from their arguments.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmor.Match3;

namespace Velmor.ContentTool;

/// <summary>
/// Writes the sample skeleton "villager" into "content/Resources/Skeletons": the skeleton file
/// ("villager.json", the common skeleton JSON export form), its atlas ("villager.atlas") and the atlas page
/// ("villager.png"), all drawn here. It has the animations "idle", "walk" (with "footstep" events) and "talk"
/// (mouth switches and a "speak" event), and the skins "farmer" and "baker" over a shared default skin.
/// </summary>
public sealed class SampleSkeletonsStep : IContentStep
{
    public const string FOLDER = "Resources/Skeletons";
    /// <summary>
    /// Serves as the base name of the three files and as the page name inside the atlas, so the
    /// atlas still points at the right PNG when this changes.
    /// </summary>
    public const string NAME = "villager";
    /// <summary>
    /// The parts must fit inside the page, because Canvas clips to a part's window and not to the
    /// page. The furthest edges now are x = 230 + 14 = 244 and y = 52 + 10 = 62.
    /// </summary>
    public const int PAGE_WIDTH = 256;
    public const int PAGE_HEIGHT = 128;

    public string Name => "sample skeletons";

    /// <summary>A region of the page: where it is, its size, and how it is painted.</summary>
    internal sealed record Part(string Name, int X, int Y, int W, int H, Action<Canvas> Paint);

    /// <summary>
    /// Builds all three files before the first write, so an exception in Build leaves none of them
    /// half replaced by this step.
    /// </summary>
    public void Run(ContentBuildContext context)
    {
        var (json, atlas, png) = Build();
        context.WriteContent($"{FOLDER}/{NAME}.json", ContentBuilder.Utf8(json));
        context.WriteContent($"{FOLDER}/{NAME}.atlas", ContentBuilder.Utf8(atlas));
        context.WriteContent($"{FOLDER}/{NAME}.png", png);
    }

    /// <summary>The three files of the sample, the same bytes on every build.</summary>
    public static (string Json, string Atlas, byte[] Png) Build()
    {
        // Shared by the face and the hand so that the two match.
        var skin = new Rgba(240, 200, 160);
        var outline = new Rgba(70, 45, 30);
        // Each painter draws in coordinates local to its own region, with 0, 0 at the region's top
        // left. Neighbouring regions keep at least two clear pixels between them (the head ends at
        // 2 + 40 = 42, the next part starts at 44), so linear filtering does not pull in a
        // neighbour's colour.
        var parts = new List<Part>
        {
            new("head", 2, 2, 40, 40, c =>
            {
                // Later shapes overwrite earlier ones, so the outline goes first: radius 19 under
                // radius 17 leaves a ring two pixels wide. The head has no mouth painted on it,
                // since the mouth is a slot of its own that "talk" switches.
                c.Ellipse(20, 20, 19, 19, outline);
                c.Ellipse(20, 20, 17, 17, skin);
                c.Ellipse(13, 17, 3, 3, outline);
                c.Ellipse(27, 17, 3, 3, outline);
            }),
            new("body_farmer", 44, 2, 36, 48, c =>
            {
                c.Rect(0, 0, 36, 48, outline);
                // The fill is inset by two pixels on each side (2 + 32 + 2 = 36), which leaves the
                // first rectangle showing as a border.
                c.Rect(2, 2, 32, 44, new Rgba(70, 150, 60));
                c.Rect(8, 2, 4, 44, new Rgba(90, 60, 30));
                c.Rect(24, 2, 4, 44, new Rgba(90, 60, 30));
            }),
            new("body_baker", 82, 2, 36, 48, c =>
            {
                c.Rect(0, 0, 36, 48, outline);
                c.Rect(2, 2, 32, 44, new Rgba(245, 240, 225));
                c.Rect(16, 6, 4, 4, new Rgba(180, 60, 50));
                c.Rect(16, 18, 4, 4, new Rgba(180, 60, 50));
            }),
            new("hat_farmer", 120, 2, 56, 22, c =>
            {
                c.Ellipse(28, 16, 27, 5, new Rgba(200, 160, 70));
                // Painted after the brim so that the crown covers the brim's upper middle; the
                // band then goes over the crown.
                c.Rect(14, 2, 28, 14, new Rgba(215, 175, 80));
                c.Rect(14, 11, 28, 3, new Rgba(150, 40, 40));
            }),
            new("hat_baker", 178, 2, 36, 32, c =>
            {
                c.Ellipse(18, 10, 16, 9, new Rgba(252, 252, 252));
                c.Rect(6, 12, 24, 18, new Rgba(245, 245, 245));
                c.Rect(6, 26, 24, 2, new Rgba(200, 200, 200));
            }),
            new("arm", 216, 2, 12, 36, c =>
            {
                c.Rect(0, 0, 12, 36, outline);
                c.Rect(2, 2, 8, 26, new Rgba(120, 110, 170));
                // The hand starts at row 28, just where the sleeve ends (2 + 26).
                c.Rect(2, 28, 8, 6, skin);
            }),
            new("leg", 230, 2, 14, 40, c =>
            {
                c.Rect(0, 0, 14, 40, outline);
                c.Rect(2, 2, 10, 30, new Rgba(60, 80, 140));
                c.Rect(2, 32, 10, 6, new Rgba(50, 35, 25));
            }),
            new("mouth_closed", 2, 52, 14, 4, c => c.Rect(0, 0, 14, 4, new Rgba(120, 40, 40))),
            new("mouth_open", 20, 52, 12, 10, c =>
            {
                c.Ellipse(6, 5, 6, 5, new Rgba(120, 40, 40));
                c.Ellipse(6, 6, 3, 2, new Rgba(220, 100, 100));
            }),
        };

        // A new page is all zero bytes, which is fully transparent, so whatever no painter touches
        // stays see-through.
        var page = new Canvas(PAGE_WIDTH, PAGE_HEIGHT);
        foreach (var p in parts)
        {
            p.Paint(page.Region(p.X, p.Y, p.W, p.H));
        }

        return (SkeletonJsonText(), AtlasText(parts), Png.Encode(page.Width, page.Height, page.Pixels));
    }

    /// <summary>
    /// Lists each part as an untrimmed, unrotated region, which is why "orig" repeats "size" and
    /// "offset" is zero. The positions count from the top left, as Canvas does. The page line is
    /// the given name plus ".png", so a caller must store its PNG under that name beside the atlas.
    /// </summary>
    internal static string AtlasText(List<Part> parts, string name = NAME, int pageWidth = PAGE_WIDTH, int pageHeight = PAGE_HEIGHT)
    {
        // The fixed line ending keeps the atlas text the same on every platform.
        var w = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        // The empty line opens a page entry in this atlas format; the page's file name must follow
        // it.
        w.WriteLine();
        w.WriteLine($"{name}.png");
        w.WriteLine($"size: {pageWidth},{pageHeight}");
        w.WriteLine("format: RGBA8888");
        w.WriteLine("filter: Linear,Linear");
        w.WriteLine("repeat: none");
        foreach (var p in parts)
        {
            w.WriteLine(p.Name);
            w.WriteLine("  rotate: false");
            w.WriteLine($"  xy: {p.X}, {p.Y}");
            w.WriteLine($"  size: {p.W}, {p.H}");
            w.WriteLine($"  orig: {p.W}, {p.H}");
            w.WriteLine("  offset: 0, 0");
            w.WriteLine("  index: -1");
        }

        return w.ToString();
    }

    /// <summary>
    /// Leaves out a zero offset, which readers take as the default: "hip" at 0, 40 gets only "y",
    /// and "torso" gets neither. A null parent marks the root.
    /// </summary>
    internal static JsonObject Bone(string name, string? parent, float x = 0, float y = 0)
    {
        var o = new JsonObject { ["name"] = name };
        if (parent != null)
        {
            o["parent"] = parent;
        }

        if (x != 0)
        {
            o["x"] = x;
        }

        if (y != 0)
        {
            o["y"] = y;
        }

        return o;
    }

    /// <summary>
    /// Describes a picture by its centre relative to the bone, with y pointing up: a leg 40 high at
    /// y = -18 reaches from 2 above the bone to 38 below it. With a null path the attachment's own
    /// name is used to find the atlas region.
    /// </summary>
    internal static JsonObject Region(string? path, float x, float y, float w, float h)
    {
        var o = new JsonObject();
        if (path != null)
        {
            o["path"] = path;
        }

        o["x"] = x;
        o["y"] = y;
        o["width"] = w;
        o["height"] = h;
        return o;
    }

    /// <summary>
    /// Flattens each pair into one key object with the time first: (0.2, Xy(0, 3)) becomes time
    /// 0.2, x 0, y 3. The passed objects are emptied on the way, so each key needs a fresh one.
    /// Keys are kept in the order given, which must be by rising time.
    /// </summary>
    internal static JsonArray Keys(params (float Time, JsonObject Values)[] keys)
    {
        var a = new JsonArray();
        foreach (var (time, values) in keys)
        {
            var k = new JsonObject { ["time"] = time };
            // The loop runs over a copied list because the object itself is changed inside it.
            foreach (var (name, value) in values.ToList())
            {
                // A JSON node can have only one parent, so it must be detached here before it is
                // added to the new key.
                values.Remove(name);
                k[name] = value;
            }

            a.Add(k);
        }

        return a;
    }

    internal static JsonObject Angle(float a) => new() { ["angle"] = a };

    internal static JsonObject Xy(float x, float y) => new() { ["x"] = x, ["y"] = y };

    /// <summary>
    /// "body" and "hat" have attachments only in "farmer" and "baker", where a path leads one
    /// shared name to different regions; with the default skin alone both slots stay empty. Each
    /// bone track ends on its starting pose, so the animations loop without a jump. In "walk" the
    /// legs swing in opposition, and the hip rises at 0.2 and 0.6, midway between the footsteps at
    /// 0 and 0.4. The head keys of "talk" are written out by hand because Angle carries no curve
    /// values.
    /// </summary>
    private static string SkeletonJsonText()
    {
        // Bones are listed parent first, since a reader looks up each parent among the bones
        // already read. Slots are listed back to front: "arm_l" lies behind the body and is tinted
        // darker, "arm_r" lies in front, and the mouth and hat come after the head. The hat
        // centres differ so that both hats sit at about the same height: 38 - 11 = 27 and 42 - 16
        // = 26 above the head bone.
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["hash"] = "velmor-villager", ["spine"] = "3.8.99", ["width"] = 64, ["height"] = 140, ["images"] = "./" },
            ["bones"] = new JsonArray(
                Bone("root", null),
                Bone("hip", "root", 0, 40),
                Bone("leg_l", "hip", -8, 0),
                Bone("leg_r", "hip", 8, 0),
                Bone("torso", "hip"),
                Bone("arm_l", "torso", -21, 44),
                Bone("arm_r", "torso", 21, 44),
                Bone("head", "torso", 0, 50)),
            ["slots"] = new JsonArray(
                new JsonObject { ["name"] = "leg_l", ["bone"] = "leg_l", ["attachment"] = "leg" },
                new JsonObject { ["name"] = "leg_r", ["bone"] = "leg_r", ["attachment"] = "leg" },
                new JsonObject { ["name"] = "arm_l", ["bone"] = "arm_l", ["attachment"] = "arm", ["color"] = "d8d8d8ff" },
                new JsonObject { ["name"] = "body", ["bone"] = "torso", ["attachment"] = "body" },
                new JsonObject { ["name"] = "arm_r", ["bone"] = "arm_r", ["attachment"] = "arm" },
                new JsonObject { ["name"] = "head", ["bone"] = "head", ["attachment"] = "head" },
                new JsonObject { ["name"] = "mouth", ["bone"] = "head", ["attachment"] = "mouth_closed" },
                new JsonObject { ["name"] = "hat", ["bone"] = "head", ["attachment"] = "hat" }),
            ["skins"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "default",
                    ["attachments"] = new JsonObject
                    {
                        ["leg_l"] = new JsonObject { ["leg"] = Region(null, 0, -18, 14, 40) },
                        ["leg_r"] = new JsonObject { ["leg"] = Region(null, 0, -18, 14, 40) },
                        ["arm_l"] = new JsonObject { ["arm"] = Region(null, 0, -15, 12, 36) },
                        ["arm_r"] = new JsonObject { ["arm"] = Region(null, 0, -15, 12, 36) },
                        ["head"] = new JsonObject { ["head"] = Region(null, 0, 18, 40, 40) },
                        ["mouth"] = new JsonObject
                        {
                            ["mouth_closed"] = Region(null, 0, 9, 14, 4),
                            ["mouth_open"] = Region(null, 0, 9, 12, 10),
                        },
                    },
                },
                new JsonObject
                {
                    ["name"] = "farmer",
                    ["attachments"] = new JsonObject
                    {
                        ["body"] = new JsonObject { ["body"] = Region("body_farmer", 0, 24, 36, 48) },
                        ["hat"] = new JsonObject { ["hat"] = Region("hat_farmer", 0, 38, 56, 22) },
                    },
                },
                new JsonObject
                {
                    ["name"] = "baker",
                    ["attachments"] = new JsonObject
                    {
                        ["body"] = new JsonObject { ["body"] = Region("body_baker", 0, 24, 36, 48) },
                        ["hat"] = new JsonObject { ["hat"] = Region("hat_baker", 0, 42, 36, 32) },
                    },
                }),
            ["events"] = new JsonObject
            {
                ["footstep"] = new JsonObject { ["int"] = 0 },
                ["speak"] = new JsonObject { ["string"] = "talk" },
            },
            ["animations"] = new JsonObject
            {
                ["idle"] = new JsonObject
                {
                    ["bones"] = new JsonObject
                    {
                        ["torso"] = new JsonObject { ["scale"] = Keys((0, Xy(1, 1)), (1, Xy(1, 1.04f)), (2, Xy(1, 1))) },
                        ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(-3)), (2, Angle(0))) },
                        ["arm_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(4)), (2, Angle(0))) },
                        ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(-4)), (2, Angle(0))) },
                    },
                },
                ["walk"] = new JsonObject
                {
                    ["bones"] = new JsonObject
                    {
                        ["hip"] = new JsonObject { ["translate"] = Keys((0, Xy(0, 0)), (0.2f, Xy(0, 3)), (0.4f, Xy(0, 0)), (0.6f, Xy(0, 3)), (0.8f, Xy(0, 0))) },
                        ["leg_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(25)), (0.4f, Angle(-25)), (0.8f, Angle(25))) },
                        ["leg_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(-25)), (0.4f, Angle(25)), (0.8f, Angle(-25))) },
                        ["arm_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(-20)), (0.4f, Angle(20)), (0.8f, Angle(-20))) },
                        ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(20)), (0.4f, Angle(-20)), (0.8f, Angle(20))) },
                    },
                    ["events"] = new JsonArray(
                        new JsonObject { ["time"] = 0, ["name"] = "footstep", ["int"] = 0 },
                        new JsonObject { ["time"] = 0.4f, ["name"] = "footstep", ["int"] = 1 }),
                },
                ["talk"] = new JsonObject
                {
                    ["bones"] = new JsonObject
                    {
                        ["head"] = new JsonObject
                        {
                            ["rotate"] = new JsonArray(
                                new JsonObject { ["time"] = 0, ["angle"] = 0, ["curve"] = 0.25f, ["c3"] = 0.75f },
                                new JsonObject { ["time"] = 0.5f, ["angle"] = 6, ["curve"] = 0.25f, ["c3"] = 0.75f },
                                new JsonObject { ["time"] = 1, ["angle"] = 0 }),
                        },
                        ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.5f, Angle(40)), (1, Angle(0))) },
                    },
                    ["slots"] = new JsonObject
                    {
                        ["mouth"] = new JsonObject
                        {
                            ["attachment"] = new JsonArray(
                                new JsonObject { ["time"] = 0, ["name"] = "mouth_open" },
                                new JsonObject { ["time"] = 0.15f, ["name"] = "mouth_closed" },
                                new JsonObject { ["time"] = 0.3f, ["name"] = "mouth_open" },
                                new JsonObject { ["time"] = 0.5f, ["name"] = "mouth_closed" },
                                new JsonObject { ["time"] = 0.7f, ["name"] = "mouth_open" },
                                new JsonObject { ["time"] = 0.85f, ["name"] = "mouth_closed" }),
                        },
                    },
                    ["events"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "speak" }),
                },
            },
        };

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    /// <summary>A page of pixels (top row first) or a window into one.</summary>
    internal sealed class Canvas
    {
        /// <summary>
        /// The window's corner on the page and its size; for a whole page the corner is 0, 0.
        /// </summary>
        private readonly int ox, oy, w, h;

        public Canvas(int width, int height)
            : this(new byte[width * height * 4], width, height, 0, 0, width, height)
        {
        }

        private Canvas(byte[] pixels, int width, int height, int ox, int oy, int w, int h)
        {
            Pixels = pixels;
            Width = width;
            Height = height;
            this.ox = ox;
            this.oy = oy;
            this.w = w;
            this.h = h;
        }

        /// <summary>
        /// The whole page's RGBA bytes, shared by its windows, so painting in a window changes the
        /// page.
        /// </summary>
        public byte[] Pixels { get; }

        /// <summary>
        /// The page's width even in a window, because Set needs it to step from row to row.
        /// </summary>
        public int Width { get; }

        public int Height { get; }

        /// <summary>
        /// Takes x and y as page coordinates and copies no pixels.
        /// </summary>
        public Canvas Region(int x, int y, int width, int height) => new(Pixels, Width, Height, x, y, width, height);

        /// <summary>
        /// Drops points outside the window, so a painter cannot spill into a neighbouring part. The
        /// colour replaces what was there, alpha included, without blending.
        /// </summary>
        private void Set(int x, int y, Rgba c)
        {
            if (x < 0 || y < 0 || x >= w || y >= h)
            {
                return;
            }

            // For the window at 216, 2, its pixel 0, 0 lands at ((2 * 256) + 216) * 4 = byte 2912.
            var i = (((oy + y) * Width) + ox + x) * 4;
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }

        public void Rect(int x, int y, int width, int height, Rgba c)
        {
            for (var yy = y; yy < y + height; yy++)
            {
                for (var xx = x; xx < x + width; xx++)
                {
                    Set(xx, yy, c);
                }
            }
        }

        /// <summary>
        /// Fills the pixels whose centres lie inside the ellipse. With cx = 20 and rx = 19 the
        /// middle row covers x = 1 to 38: 1.5 and 38.5 are both 18.5 from the centre, while 39.5 is
        /// 19.5 away. The loop bounds are only a rough box; the distance test decides.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
        {
            for (var yy = (int)(cy - ry); yy <= (int)(cy + ry) + 1; yy++)
            {
                for (var xx = (int)(cx - rx); xx <= (int)(cx + rx) + 1; xx++)
                {
                    float dx = (xx + 0.5f - cx) / rx, dy = (yy + 0.5f - cy) / ry;
                    if ((dx * dx) + (dy * dy) <= 1f)
                    {
                        Set(xx, yy, c);
                    }
                }
            }
        }
    }

    /// <summary>A plain RGBA PNG writer (one IDAT, no filtering), enough for generated art.</summary>
    internal static class Png
    {
        /// <summary>
        /// Expects rows from the top down without padding, at least width * height * 4 bytes in
        /// all.
        /// </summary>
        public static byte[] Encode(int width, int height, byte[] rgba)
        {
            using var output = new MemoryStream();
            output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            // The last three bytes stay zero: the standard compression and filter methods, and no
            // interlacing.
            var header = new byte[13];
            WriteBigEndian(header, 0, (uint)width);
            WriteBigEndian(header, 4, (uint)height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            Chunk(output, "IHDR", header);

            using var raw = new MemoryStream();
            // The compressor must be disposed before the bytes are taken, because only then does
            // it write its final block and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // PNG wants a filter byte before each row, so a row of 256 pixels takes 1 +
                    // 1024 bytes before compression.
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }

            Chunk(output, "IDAT", raw.ToArray());
            Chunk(output, "IEND", []);
            return output.ToArray();
        }

        /// <summary>
        /// Writes length, type, data and checksum. The length counts the data alone, while the
        /// checksum covers type and data, hence the joined array: for "IHDR" the length says 13 and
        /// the checksum runs over 17 bytes. The type must be four ASCII letters.
        /// </summary>
        private static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            WriteBigEndian(len, 0, (uint)data.Length);
            s.Write(len);
            var typed = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, typed, 0);
            data.CopyTo(typed, 4);
            s.Write(typed);
            var crc = new byte[4];
            WriteBigEndian(crc, 0, Crc32.Compute(typed));
            s.Write(crc);
        }

        /// <summary>
        /// PNG stores numbers with the highest byte first: 256 becomes 0, 0, 1, 0.
        /// </summary>
        private static void WriteBigEndian(byte[] b, int at, uint v)
        {
            b[at] = (byte)(v >> 24);
            b[at + 1] = (byte)(v >> 16);
            b[at + 2] = (byte)(v >> 8);
            b[at + 3] = (byte)v;
        }
    }
}
