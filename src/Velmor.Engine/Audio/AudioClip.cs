namespace Velmor.Engine.Audio;

/// <summary>A sound file found by resource path (relative to content/Resources, extension optional).</summary>
public sealed class AudioClip
{
    private static readonly string[] extensions = [".ogg", ".wav", ".mp3"];
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    public AudioClip(string name, string filePath, float length = 0f)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The file the backend plays.</summary>
    public string FilePath { get; }

    /// <summary>Seconds (read from the file's header for WAV files; 0 when unknown).</summary>
    public float Length { get; }

    /// <summary>
    /// The clip at a resource path: one registered with <see cref="Resources.Register"/> first, else a sound file
    /// under the resources folder. Null, with a logged error, when there is none or the path is not allowed.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        var key = Resources.Normalize(path);
        if (key == null)
        {
            PlatformLog.Error($"Audio: clip path '{path}' is not allowed");
            return null;
        }

        // A clip registered in code; a sound file on disk is not something the resources loader builds.
        if (Resources.Load<AudioClip>(key) is { } registered)
        {
            return registered;
        }

        if (cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var file = FindFile(key);
        if (file == null)
        {
            PlatformLog.Error($"Audio: no sound file for '{key}'");
            return null;
        }

        var clip = new AudioClip(Path.GetFileNameWithoutExtension(file), file, WavLength(file));
        cache[key] = clip;
        return clip;
    }

    internal static void ClearCache() => cache.Clear();

    private static string? FindFile(string key)
    {
        string root;
        try
        {
            root = Path.GetFullPath(Application.ResourcesPath) + Path.DirectorySeparatorChar;
        }
        catch (Exception)
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, key));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }

        if (File.Exists(full) && extensions.Contains(Path.GetExtension(full).ToLowerInvariant()))
        {
            return full;
        }

        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext))
            {
                return full + ext;
            }
        }

        return null;
    }

    /// <summary>The length of a PCM WAV file from its header; 0 for other files or a damaged header.</summary>
    internal static float WavLength(string file)
    {
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return 0f;
        }

        try
        {
            using var s = File.OpenRead(file);
            using var r = new BinaryReader(s);
            if (new string(r.ReadChars(4)) != "RIFF")
            {
                return 0f;
            }

            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE")
            {
                return 0f;
            }

            int byteRate = 0;
            while (s.Position + 8 <= s.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0)
                {
                    return 0f;
                }

                if (id == "fmt ")
                {
                    r.ReadInt16();
                    r.ReadInt16();
                    r.ReadInt32();
                    byteRate = r.ReadInt32();
                    s.Position += size - 12;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? (float)size / byteRate : 0f;
                }
                else
                {
                    s.Position += size + (size & 1);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            PlatformLog.Warning($"Audio: could not read the header of {Path.GetFileName(file)}: {e.Message}");
        }

        return 0f;
    }
}
