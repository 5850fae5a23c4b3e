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

    /// <summary>The file the values are read from: in the resources of the engine's content folder.</summary>
    public static string FilePath => Path.Combine(Velmor.Engine.Application.ResourcesPath, FILE_NAME);

    /// <summary>Every value, as loaded (or as replaced by <see cref="Use"/>), for a run that overrides a few of them.</summary>
    public static IReadOnlyDictionary<string, string> All => new Dictionary<string, string>(Load(), StringComparer.Ordinal);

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
            var file = FilePath;
            if (!File.Exists(file))
            {
                Velmor.Engine.PlatformLog.Error($"Build settings file {file} is missing; the game runs without its settings");
                return values;
            }

            try
            {
                var text = File.ReadAllText(file);
                var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (parsed != null)
                {
                    values = new Dictionary<string, string>(parsed, StringComparer.Ordinal);
                }
            }
            catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                Velmor.Engine.PlatformLog.Error("Build settings could not be read: " + ex.Message);
            }

            return values;
        }
    }
}
