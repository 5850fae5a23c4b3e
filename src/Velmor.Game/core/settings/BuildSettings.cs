using System.Text.Json;

namespace Velmor.Core;

/// <summary>
/// Values fixed when the game is built: salts, keys, environment and server addresses. They live in one file,
/// "BuildSettings.json" among the packaged resources, so no secret is written into code, and every build that
/// must read existing saves shares the same values. Secrets read from here are never logged.
/// </summary>
public static class BuildSettings
{
    public const string FILE_NAME = "BuildSettings.json";

    private static readonly object gate = new();
    private static Dictionary<string, string>? values;

    /// <summary>The content folder: VELMOR_CONTENT when set, else the nearest "content" folder at or above the program.</summary>
    public static string? FindContentFolder()
    {
        var fromEnv = System.Environment.GetEnvironmentVariable("VELMOR_CONTENT");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Resources", FILE_NAME)))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Replaces every value (tests and tools).</summary>
    public static void Use(IReadOnlyDictionary<string, string> settings)
    {
        lock (gate)
        {
            values = new Dictionary<string, string>(settings, StringComparer.Ordinal);
        }
    }

    /// <summary>Drops loaded values so the next read loads the file again.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            values = null;
        }
    }

    public static bool TryGet(string key, out string value)
    {
        var current = Load();
        if (current.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }

        value = string.Empty;
        return false;
    }

    /// <summary>The value of a required setting; a missing one is a broken build and throws with the key's name.</summary>
    public static string Get(string key)
    {
        if (TryGet(key, out var value))
        {
            return value;
        }

        throw new InvalidOperationException($"Build setting '{key}' is missing from {FILE_NAME}");
    }

    public static string Get(string key, string fallback) => TryGet(key, out var value) ? value : fallback;

    private static Dictionary<string, string> Load()
    {
        lock (gate)
        {
            if (values != null)
            {
                return values;
            }

            values = new Dictionary<string, string>(StringComparer.Ordinal);
            var folder = FindContentFolder();
            if (folder == null)
            {
                return values;
            }

            try
            {
                var text = File.ReadAllText(Path.Combine(folder, "Resources", FILE_NAME));
                var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (parsed != null)
                {
                    values = new Dictionary<string, string>(parsed, StringComparer.Ordinal);
                }
            }
            catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
            {
                Velmor.Engine.PlatformLog.Error("Build settings could not be read: " + ex.Message);
            }

            return values;
        }
    }
}
