using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.Core;

namespace Velmor.SDK;

/// <summary>
/// The SDK's settings: a key/value bag with typed getters. Values set at run time win; otherwise the build
/// settings file supplies environment and server addresses, and each getter has its default. Dropped on restart.
/// Secrets (the salts) are read from the build settings only and never pass through the log.
/// </summary>
public static class Settings
{
    public const string HTTP_REQUEST_MAX_RETRIES = "HttpRequestMaxRetries";
    public const string HTTP_REQUEST_TIMEOUT = "HttpRequestTimeout";
    public const string CLOUD_SAVE_MAX_RETRIES = "CloudSaveMaxRetries";
    public const string ENVIRONMENT = Environments.ENVIRONMENT_KEY;
    public const string API_URL = "ApiUrl";
    public const string MIN_GAME_VERSION = "MinGameVersion";
    public const string MAX_GAME_VERSION = "MaxGameVersion";
    public const string AUTH_SALT_KEY = "AUTH_SALT";
    public const string CRC32_SALT_KEY = "CRC32_SALT";
    public const string MAX_JSON_REPLY_BYTES = "MaxJsonReplyBytes";
    public const string MAX_SAVE_REPLY_BYTES = "MaxSaveReplyBytes";
    public const string MAX_DATA_FILE_BYTES = "MaxDataFileBytes";
    public const string MAX_ARCHIVE_BYTES = "MaxArchiveBytes";

    private static readonly object gate = new();
    private static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>The backend's default JSON options: public fields included, member names matched without regard to case.</summary>
    public static JsonSerializerOptions DefaultSerializer { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>How many times a failed fetch may be made in all (the level downloader's rounds), default 5.</summary>
    public static int HttpRequestMaxRetries => GetInt(HTTP_REQUEST_MAX_RETRIES, 5);

    /// <summary>Seconds a request may take before it counts as a failed connection, default 30.</summary>
    public static int HttpRequestTimeout => GetInt(HTTP_REQUEST_TIMEOUT, 30);

    /// <summary>How many times an upload of the cloud save is sent again after a reply without its date, default 3.</summary>
    public static int CloudSaveMaxRetries => GetInt(CLOUD_SAVE_MAX_RETRIES, 3);

    /// <summary>The largest JSON answer of the server read (sign-in, clock, file dates): 1 MB.</summary>
    public static long MaxJsonReplyBytes => GetInt(MAX_JSON_REPLY_BYTES, 1024 * 1024);

    /// <summary>The largest compressed save downloaded (the cloud copy, an account switch): 8 MB, what the server accepts.</summary>
    public static long MaxSaveReplyBytes => GetInt(MAX_SAVE_REPLY_BYTES, 8 * 1024 * 1024);

    /// <summary>The largest game-data file downloaded (data files, levels, element infos): 64 MB.</summary>
    public static long MaxDataFileBytes => GetInt(MAX_DATA_FILE_BYTES, 64 * 1024 * 1024);

    /// <summary>The largest archive downloaded (skeletons, texture batches, the dialog archive): 512 MB.</summary>
    public static long MaxArchiveBytes => GetInt(MAX_ARCHIVE_BYTES, 512 * 1024 * 1024);

    /// <summary>The environment this build names.</summary>
    public static ApiEnvironment Environment => Environments.Parse(GetString(ENVIRONMENT, BuildSettings.Get(ENVIRONMENT, "QA")));

    /// <summary>The API base URL of the chosen environment, always ending with a slash.</summary>
    public static string ApiUrl
    {
        get
        {
            var url = GetString(API_URL, BuildSettings.Get(Environments.ApiUrlKey(Environment), string.Empty));
            return url.Length == 0 || url.EndsWith('/') ? url : url + "/";
        }
    }

    /// <summary>Oldest game version the server still serves (empty: no limit).</summary>
    public static string MinGameVersion => GetString(MIN_GAME_VERSION, string.Empty);

    /// <summary>Newest game version this data supports (empty: no limit).</summary>
    public static string MaxGameVersion => GetString(MAX_GAME_VERSION, string.Empty);

    /// <summary>The 16-character salt of the authentication token (a build setting).</summary>
    public static string AUTH_SALT => BuildSettings.Get(AUTH_SALT_KEY);

    /// <summary>The salt that follows the file data in the checksum of game-data files (a build setting, 43 characters).</summary>
    public static string CRC32_SALT => BuildSettings.Get(CRC32_SALT_KEY);

    /// <summary>True when a game version lies within the version limits (a limit that is not set does not limit).</summary>
    public static bool IsGameVersionInLimits(string gameVersion)
    {
        var min = MinGameVersion;
        var max = MaxGameVersion;
        return (min.Length == 0 || CompareVersions(gameVersion, min) >= 0) && (max.Length == 0 || CompareVersions(gameVersion, max) <= 0);
    }

    public static void Set(string key, string value)
    {
        lock (gate)
        {
            values[key] = value;
        }
    }

    public static void Set(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool Has(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public static void Remove(string key)
    {
        lock (gate)
        {
            values.Remove(key);
        }
    }

    /// <summary>Drops every value set at run time (the restart of the game does this).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            values.Clear();
        }
    }

    public static string GetString(string key, string fallback)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value : fallback;
        }
    }

    public static int GetInt(string key, int fallback) =>
        int.TryParse(GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static bool GetBool(string key, bool fallback) =>
        bool.TryParse(GetString(key, string.Empty), out var value) ? value : fallback;

    /// <summary>
    /// Compares dotted version texts with the core's version rule (part by part as numbers; "1.2" comes before
    /// "1.2.0"). A text that is not a version is logged and compares as equal, so unreadable limit data never
    /// locks a player out.
    /// </summary>
    public static int CompareVersions(string a, string b)
    {
        try
        {
            return VersionUtils.CompareVersion(a, b);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            global::Logger.LogError("Game version limits could not be compared: " + ex.Message);
            return 0;
        }
    }
}
