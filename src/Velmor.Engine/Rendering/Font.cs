namespace Velmor.Engine;

/// <summary>
/// A typeface for text. <see cref="Default"/> is the backend's built-in font; <see cref="FromFile"/> uses a
/// TrueType file; <see cref="FindSystemFont"/> looks for one installed on the machine and falls back to the
/// built-in font. The backend loads the file on first use and keeps its handle in <see cref="NativeHandle"/>.
/// </summary>
public sealed class Font
{
    private static readonly string[] SystemFontFolders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.Windows), "Fonts"),
        "/System/Library/Fonts",
        "/Library/Fonts",
    ];

    private static Font? defaultFont;
    private static readonly Dictionary<string, Font> systemFonts = new(StringComparer.OrdinalIgnoreCase);

    private Font(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The backend's built-in font.</summary>
    public static Font Default => defaultFont ??= new Font("Default", null);

    public string Name { get; }

    /// <summary>The TrueType file, or null for the built-in font.</summary>
    public string? FilePath { get; }

    public bool IsBuiltIn => FilePath == null;

    /// <summary>Owned by the backend; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A font from a .ttf/.otf file; the built-in font (and a logged warning) when the file is missing.</summary>
    public static Font FromFile(string path)
    {
        if (!File.Exists(path))
        {
            PlatformLog.Warning($"Font file '{path}' was not found; using the built-in font");
            return Default;
        }

        return new Font(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));
    }

    /// <summary>
    /// The first installed font whose file name (without extension, case ignored) matches one of the names, in
    /// the order given; the built-in font when none is installed.
    /// </summary>
    public static Font FindSystemFont(params string[] fileNames)
    {
        var cacheKey = string.Join('|', fileNames);
        lock (systemFonts)
        {
            if (systemFonts.TryGetValue(cacheKey, out var known))
            {
                return known;
            }
        }

        var found = SearchSystemFonts(fileNames);
        lock (systemFonts)
        {
            systemFonts[cacheKey] = found;
        }

        return found;
    }

    private static Font SearchSystemFonts(string[] fileNames)
    {
        foreach (var wanted in fileNames)
        {
            foreach (var folder in SystemFontFolders)
            {
                if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                {
                    continue;
                }

                try
                {
                    foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
                    {
                        var ext = Path.GetExtension(file);
                        if ((ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                            && Path.GetFileNameWithoutExtension(file).Equals(wanted, StringComparison.OrdinalIgnoreCase))
                        {
                            return new Font(Path.GetFileNameWithoutExtension(file), file);
                        }
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // An unreadable font folder is skipped.
                }
            }
        }

        return Default;
    }

    public override string ToString() => Name;

    internal static void Reset()
    {
        defaultFont = null;
        lock (systemFonts)
        {
            systemFonts.Clear();
        }
    }
}
