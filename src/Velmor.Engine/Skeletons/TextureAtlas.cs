using System.Globalization;

namespace Velmor.Engine.Skeletons;

/// <summary>One picture of an atlas page: where it is packed and the size it had before trimming.</summary>
public sealed class AtlasRegion
{
    public required string Name { get; init; }

    public required AtlasPage Page { get; init; }

    /// <summary>Packed place on the page, in page pixels from the top left (width and height as packed).</summary>
    public int X { get; init; }

    public int Y { get; init; }

    /// <summary>The picture's size before packing turned it (trimmed, unrotated).</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Packed turned 90 degrees clockwise.</summary>
    public bool Rotated { get; init; }

    /// <summary>The untrimmed size and the trimmed picture's offset from its bottom left.</summary>
    public int OriginalWidth { get; init; }

    public int OriginalHeight { get; init; }

    public float OffsetX { get; init; }

    public float OffsetY { get; init; }

    public int PackedWidth => Rotated ? Height : Width;

    public int PackedHeight => Rotated ? Width : Height;
}

/// <summary>One texture of an atlas.</summary>
public sealed class AtlasPage
{
    public required string Name { get; init; }

    public Texture2D? Texture { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>
/// A texture atlas in the common text form that skeleton tools export: a page line (the image file) followed by
/// its settings ("size: w,h", "format", "filter", "repeat") and its regions (a name line, then indented "rotate",
/// "xy", "size", "orig", "offset", "index", or the newer "bounds" and "offsets"). A blank line starts a new page.
/// </summary>
public sealed class TextureAtlas
{
    private readonly Dictionary<string, AtlasRegion> regions = new(StringComparer.Ordinal);

    public IReadOnlyList<AtlasPage> Pages { get; }

    public IReadOnlyCollection<AtlasRegion> Regions => regions.Values;

    private TextureAtlas(List<AtlasPage> pages, List<AtlasRegion> list)
    {
        Pages = pages;
        foreach (var r in list)
        {
            regions.TryAdd(r.Name, r);
        }
    }

    public AtlasRegion? FindRegion(string name) => regions.TryGetValue(name, out var r) ? r : null;

    /// <summary>
    /// Reads an atlas; <paramref name="loadPage"/> gives each page's texture by file name (null when missing:
    /// the page keeps its size and draws nothing). Throws <see cref="SkeletonDataException"/> on a malformed file.
    /// </summary>
    public static TextureAtlas Parse(string text, Func<string, Texture2D?>? loadPage = null)
    {
        var pages = new List<AtlasPage>();
        var list = new List<AtlasRegion>();
        AtlasPage? page = null;
        RegionBuilder? region = null;
        var lineNo = 0;

        void FinishRegion()
        {
            if (region != null)
            {
                list.Add(region.Build(page!));
                region = null;
            }
        }

        foreach (var raw in text.Replace("\r", string.Empty).Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd();
            if (line.Trim().Length == 0)
            {
                FinishRegion();
                page = null;
                continue;
            }

            var trimmed = line.Trim();
            var colon = trimmed.IndexOf(':');
            if (page == null)
            {
                page = new AtlasPage { Name = trimmed };
                if (loadPage != null)
                {
                    page.Texture = loadPage(trimmed);
                    if (page.Texture != null)
                    {
                        page.Width = page.Texture.Width;
                        page.Height = page.Texture.Height;
                    }
                }

                pages.Add(page);
                continue;
            }

            // A line with a colon sets a value (of the open region, else of the page); names carry none.
            if (colon > 0)
            {
                var key = trimmed[..colon].Trim();
                var values = trimmed[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
                if (region == null)
                {
                    if (key == "size")
                    {
                        page.Width = Int(values, 0, lineNo);
                        page.Height = Int(values, 1, lineNo);
                    }

                    continue; // format, filter, repeat, pma: nothing to do here
                }

                region.Set(key, values, lineNo);
                continue;
            }

            FinishRegion();
            region = new RegionBuilder(trimmed);
        }

        FinishRegion();
        if (pages.Count == 0)
        {
            throw new SkeletonDataException("the atlas has no page");
        }

        foreach (var p in pages)
        {
            if (p.Width <= 0 || p.Height <= 0)
            {
                throw new SkeletonDataException($"atlas page '{p.Name}' has no size");
            }
        }

        return new TextureAtlas(pages, list);
    }

    private static int Int(string[] values, int index, int line)
    {
        if (index >= values.Length || !int.TryParse(values[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new SkeletonDataException($"atlas line {line}: expected a whole number");
        }

        return v;
    }

    private static float Float(string[] values, int index, int line)
    {
        if (index >= values.Length || !float.TryParse(values[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            throw new SkeletonDataException($"atlas line {line}: expected a number");
        }

        return v;
    }

    private sealed class RegionBuilder(string name)
    {
        private int x, y, w, h, ow = -1, oh = -1;
        private float ox, oy;
        private bool rotated;
        private bool sized;

        public void Set(string key, string[] v, int line)
        {
            switch (key)
            {
                case "rotate":
                    rotated = v[0] is "true" or "90";
                    break;
                case "xy":
                    x = Int(v, 0, line);
                    y = Int(v, 1, line);
                    break;
                case "size":
                    w = Int(v, 0, line);
                    h = Int(v, 1, line);
                    sized = true;
                    break;
                case "bounds":
                    x = Int(v, 0, line);
                    y = Int(v, 1, line);
                    w = Int(v, 2, line);
                    h = Int(v, 3, line);
                    sized = true;
                    break;
                case "orig":
                    ow = Int(v, 0, line);
                    oh = Int(v, 1, line);
                    break;
                case "offset":
                    ox = Float(v, 0, line);
                    oy = Float(v, 1, line);
                    break;
                case "offsets":
                    ox = Float(v, 0, line);
                    oy = Float(v, 1, line);
                    ow = Int(v, 2, line);
                    oh = Int(v, 3, line);
                    break;
            }
        }

        public AtlasRegion Build(AtlasPage page)
        {
            if (!sized || w <= 0 || h <= 0)
            {
                throw new SkeletonDataException($"atlas region '{name}' has no size");
            }

            return new AtlasRegion
            {
                Name = name,
                Page = page,
                X = x,
                Y = y,
                Width = w,
                Height = h,
                Rotated = rotated,
                OriginalWidth = ow < 0 ? w : ow,
                OriginalHeight = oh < 0 ? h : oh,
                OffsetX = ox,
                OffsetY = oy,
            };
        }
    }
}

/// <summary>A skeleton or atlas file that cannot be read; the message says what is wrong.</summary>
public sealed class SkeletonDataException(string message) : Exception(message);
