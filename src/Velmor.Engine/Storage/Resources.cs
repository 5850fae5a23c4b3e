using System.Text;

namespace Velmor.Engine;

/// <summary>A text or binary file from the packaged resources.</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string text, string name = "")
    {
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
        Name = name;
    }

    public TextAsset(byte[] bytes, string name = "")
    {
        Bytes = bytes;
        Name = name;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    public override string ToString() => Name;

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// Packaged resources by path, relative to content/Resources and without extension ("Data/levels" finds
/// "Data/levels.json"). Objects registered in code (<see cref="Register"/>) come first. Loaded assets are cached.
/// A path that climbs out of the resources folder, or a missing file, gives null and a logged message.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object> cache = [];

    /// <summary>Makes an object loadable by path (code-built templates, test data). Replaces an earlier one.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path) ?? throw new ArgumentException($"'{path}' is not a valid resource path", nameof(path));
        registered[key] = asset;
        cache.Clear();
    }

    public static void Unregister(string path)
    {
        var key = Normalize(path);
        if (key != null && registered.Remove(key))
        {
            cache.Clear();
        }
    }

    /// <summary>The resource at the path as T (TextAsset, Texture2D, Sprite, or anything registered), or null.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        if (key == null)
        {
            PlatformLog.Error($"Resource path '{path}' is not allowed");
            return null;
        }

        if (registered.TryGetValue(key, out var asset))
        {
            return Convert<T>(asset, key);
        }

        if (cache.TryGetValue((key, typeof(T)), out var cached))
        {
            return (T)cached;
        }

        var file = FindFile(key, typeof(T));
        if (file == null)
        {
            return null;
        }

        object? loaded = null;
        try
        {
            if (typeof(T) == typeof(TextAsset))
            {
                loaded = new TextAsset(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
            }
            else if (typeof(T) == typeof(Texture2D))
            {
                loaded = Texture2D.FromFile(file);
            }
            else if (typeof(T) == typeof(Sprite))
            {
                var texture = Texture2D.FromFile(file);
                loaded = texture == null ? null : Sprite.Create(texture);
            }
            else if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                // A designer data asset: the JSON text of an object of the asked-for type (never of a type the
                // file names).
                loaded = System.Text.Json.JsonSerializer.Deserialize<T>(File.ReadAllBytes(file), DataAssetJson);
            }
        }
        catch (System.Text.Json.JsonException ex)
        {
            PlatformLog.Error($"Resource '{key}' is not a valid {typeof(T).Name}: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Resource '{key}' could not be read: {ex.Message}");
            return null;
        }

        if (loaded is T typed)
        {
            cache[(key, typeof(T))] = typed;
            return typed;
        }

        return null;
    }

    /// <summary>True when something loads at the path as T.</summary>
    public static bool Exists<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        if (key == null)
        {
            return false;
        }

        return registered.TryGetValue(key, out var asset) ? asset is T || (typeof(T) == typeof(Sprite) && asset is Texture2D) : FindFile(key, typeof(T)) != null;
    }

    /// <summary>
    /// Builds the reader of designer data assets of <paramref name="type"/> before the first <see cref="Load{T}"/> of
    /// one needs it. For a type with a large graph of fields that reader takes a few hundred milliseconds to build,
    /// which a caller can spend on a worker thread instead of inside a frame; the reader built here is the one the
    /// load then uses. Safe on any thread. Throws what reading the type would throw (a type that cannot be read
    /// from JSON), so a caller can log it.
    /// </summary>
    public static void PrepareDataAsset(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _ = DataAssetJson.GetTypeInfo(type);
    }

    /// <summary>How designer data assets are read: public fields and properties by name; unknown members skipped.</summary>
    private static readonly System.Text.Json.JsonSerializerOptions DataAssetJson = CreateDataAssetJson();

    // Read-only from the start (as the first read would make it), so readers built ahead are kept for the loads.
    private static System.Text.Json.JsonSerializerOptions CreateDataAssetJson()
    {
        var options = new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    internal static void Reset()
    {
        registered.Clear();
        cache.Clear();
    }

    private static T? Convert<T>(object asset, string key)
        where T : class
    {
        if (asset is T match)
        {
            return match;
        }

        if (typeof(T) == typeof(Sprite) && asset is Texture2D texture)
        {
            return Sprite.Create(texture) as T;
        }

        if (typeof(T) == typeof(TextAsset) && asset is string text)
        {
            return new TextAsset(text, key) as T;
        }

        PlatformLog.Error($"Resource '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Forward slashes, no leading slash, no "." or ".." parts, not rooted; null when not allowed.</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        var p = path.Replace('\\', '/').Trim().TrimStart('/');
        if (p.Length == 0 || p.Contains(':', StringComparison.Ordinal) || p.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(p))
        {
            return null;
        }

        foreach (var part in p.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return null;
            }
        }

        return p;
    }

    private static string? FindFile(string key, Type type)
    {
        var root = Application.ResourcesPath;
        var full = Path.GetFullPath(Path.Combine(root, key));
        var rootFull = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
        {
            return null;
        }

        var image = type == typeof(Texture2D) || type == typeof(Sprite);
        if (File.Exists(full) && (!image || full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
        {
            return full;
        }

        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            return null;
        }

        var name = Path.GetFileName(full);
        if (image)
        {
            var png = Path.Combine(folder, name + ".png");
            return File.Exists(png) ? png : null;
        }

        var candidates = Directory.GetFiles(folder, name + ".*");
        Array.Sort(candidates, StringComparer.Ordinal);
        return candidates.FirstOrDefault(c => !c.EndsWith(".meta", StringComparison.OrdinalIgnoreCase));
    }
}
