using System.Numerics;
using Raylib_cs;

namespace Velmor.Desktop.Platform;

/// <summary>
/// TrueType fonts for the window. A font file is rasterised once per pixel size in use (sizes are rounded up to
/// a few steps so a zoom does not fill the video memory); when no file can be loaded the library's built-in
/// font is used instead. Must be used on the window's thread, after the window opened.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Fonts tried, in order, when the game asks for the default font.</summary>
    public static readonly string[] SystemCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    private static readonly int[] SizeSteps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    // Latin with its accents (every language the game ships), Cyrillic, and the few symbols the texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string Path, int Size), Font> loaded = [];
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);
    private string? defaultPath;
    private bool defaultSearched;

    /// <summary>The default TrueType file found on this machine, or null (then the built-in font is used).</summary>
    public string? DefaultPath
    {
        get
        {
            if (!defaultSearched)
            {
                defaultSearched = true;
                defaultPath = FindSystemFont();
                Velmor.Engine.PlatformLog.Info(defaultPath != null ? $"Text font: {defaultPath}" : "No TrueType font found; text uses the built-in font");
            }

            return defaultPath;
        }
    }

    /// <summary>Finds the first existing candidate, then any DejaVu Sans under /usr/share/fonts.</summary>
    public static string? FindSystemFont()
    {
        foreach (var candidate in SystemCandidates)
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        try
        {
            const string root = "/usr/share/fonts";
            if (Directory.Exists(root))
            {
                return Directory.EnumerateFiles(root, "DejaVuSans.ttf", SearchOption.AllDirectories).FirstOrDefault()
                    ?? Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories).FirstOrDefault();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Velmor.Engine.PlatformLog.Warning("Could not look for fonts: " + ex.Message);
        }

        return null;
    }

    /// <summary>The size step a font is rasterised at for text drawn at <paramref name="pixelSize"/>.</summary>
    public static int SizeStep(float pixelSize)
    {
        foreach (var step in SizeSteps)
        {
            if (pixelSize <= step)
            {
                return step;
            }
        }

        return SizeSteps[^1];
    }

    /// <summary>The font for a file (null: the default) at a pixel size; the built-in font when it cannot be loaded.</summary>
    public Font Get(string? path, float pixelSize)
    {
        path ??= DefaultPath;
        if (path == null || broken.Contains(path))
        {
            return Raylib.GetFontDefault();
        }

        var key = (path, SizeStep(pixelSize));
        if (loaded.TryGetValue(key, out var font))
        {
            return font;
        }

        font = Load(path, key.Item2);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            broken.Add(path);
            Velmor.Engine.PlatformLog.Error($"Font '{path}' could not be loaded; text uses the built-in font");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[key] = font;
        return font;
    }

    /// <summary>Size of a text drawn at a pixel size (lines split on '\n').</summary>
    public Vector2 Measure(string? path, string text, float pixelSize)
    {
        var font = Get(path, pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, Spacing(font, pixelSize));
    }

    /// <summary>Letter spacing: none for TrueType fonts, the usual tenth of the size for the built-in bitmap font.</summary>
    public static float Spacing(Font font, float pixelSize) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? pixelSize / 10f : 0f;

    public void Dispose()
    {
        foreach (var font in loaded.Values)
        {
            Raylib.UnloadFont(font);
        }

        loaded.Clear();
    }

    private static unsafe Font Load(string path, int size)
    {
        if (!File.Exists(path))
        {
            return default;
        }

        Font font;
        fixed (int* cps = Codepoints)
        {
            using var name = new Utf8Buffer(path);
            font = Raylib.LoadFontEx(name.AsPointer(), size, cps, Codepoints.Length);
        }

        DropGlyphImages(font);
        return font;
    }

    /// <summary>
    /// The library keeps every glyph's own picture in memory beside the atlas texture it was packed into, for
    /// drawing text into images on the CPU; the window only draws from the atlas, so the pictures go once it is
    /// uploaded (some hundred glyphs per size). Freeing the font later frees what is left as before.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null)
        {
            return;
        }

        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Image.Data != null)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x45F);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x221E, 0x25B2, 0x25BA, 0x25BC, 0x2605, 0x2713]);
        return [.. list];
    }
}
