namespace Velmor.API;

/// <summary>
/// The device folders of the game data, the download list, the files stored without a checksum header and the
/// files the downloads updated in this run.
/// </summary>
public static class LocalApi
{
    public const string CUSTOM_OPTIONS = "custom_options.json";
    public const string DEFAULT_IN_APP_PURCHASES = "default_in_app_purchases.json";
    public const string EVENTS = "events.json";
    public const string EXCHANGE = "exchange.json";
    public const string LEVEL_REWARDS = "level_rewards.json";
    public const string LOCALIZATION = "localization.json";
    public const string NEWS = "news.json";
    public const string PACK_OFFERS = "packoffers.json";
    public const string REPAIRS = "repairs.json";
    public const string REWARDS_GENERATOR = "rewards_generator.json";
    public const string TUTORIAL = "tutorial.json";
    public const string SCRIPTED_SCENES = "scripted_scenes.json";
    public const string SCENES = "scenes.json";
    public const string SETTINGS = "settings.json";
    public const string START_FILES = "startFilesNew.json";
    public const string XP_VALUES = "xpvalues.json";
    public const string ZONES_INFO = "zones_info.json";
    public const string FLAGS = "flags.json";
    public const string PresetAccounts = "preset_accounts.json";
    public const string O_METER = "o-meter.json";
    public const string DESIRES_DETAILS = "desires_details.json";
    public const string COLLECTION_EVENTS = "collection_events.json";
    public const string SEASONAL_EVENTS = "seasonal_events.json";
    public const string MATCH3_EXTRA_MOVES_BONUS = "match3ExtraMovesBonus.json";
    public const string NARRATIVE = "narrative.json";
    public const string GENERIC = "generic.json";
    public const string INVENTORY_LEVELS = "inventory_levels.json";
    public const string MATCH3_LEVELS = "match3Levels.json";
    public const string MATCH3_RESOURCE_LOADER = "match3ResourceLoader.json";
    public const string SPINE_RESOURCE_LOADER = "spineResourceLoader.json";
    public const string ELEMENT_INFOS_PREFIX = "elementinfos_";
    public const string DIALOGS_PREFIX = "dialogs_";
    public const string SEASON_PASS_EVENT_REWARDS_DIRNAME = "SeasonalEventRewards/";

    public static float MaxTexturesProgress = 0.25f;
    public static float MaxSpineProgress = 0.2f;
    public static float MaxRemoteJsonProgress = 0.15f;
    public static float MaxTinyProgress = 0.05f;
    public static float AuthStepProgress = 0.05f;

    private static readonly object gate = new();
    private static HashSet<string>? filesUpdatedFromServer;

    /// <summary>The general data files the downloads fetch, one by one in this order.</summary>
    public static readonly IReadOnlyList<string> RemoteJson =
    [
        DEFAULT_IN_APP_PURCHASES, EVENTS, EXCHANGE, LEVEL_REWARDS, LOCALIZATION, NEWS, PACK_OFFERS, REPAIRS,
        REWARDS_GENERATOR, TUTORIAL, SCRIPTED_SCENES, SCENES, SETTINGS, START_FILES, XP_VALUES, ZONES_INFO, FLAGS,
        PresetAccounts, O_METER, DESIRES_DETAILS, COLLECTION_EVENTS, SEASONAL_EVENTS, MATCH3_EXTRA_MOVES_BONUS,
    ];

    /// <summary>The data files stored as plain JSON, without the checksum header (names compared exactly).</summary>
    public static readonly IReadOnlyList<string> SkipCRCCheck =
    [
        START_FILES, SETTINGS, LOCALIZATION, NEWS, FLAGS, PresetAccounts,
    ];

    /// <summary>The platform's per-app writable folder, without a trailing separator.</summary>
    public static string PersistentDataPath => Velmor.SDK.GameServices.Current.PersistentDataPath().TrimEnd('/', '\\');

    /// <summary>The platform's read-only packaged-data folder.</summary>
    public static string? StreamingAssetsPath => Velmor.SDK.GameServices.Current.StreamingAssetsPath();

    public static string JSON_DIR => PersistentDataPath + "/JSON/";

    public static string SPINE_DIR => PersistentDataPath + "/SPINE/";

    public static string TEXTURES_DIR => PersistentDataPath + "/Elements/";

    public static string MATCH3_LEVELS_DIR => PersistentDataPath + "/JSON/M3Levels/";

    public static string SEASON_PASS_EVENT_REWARDS_DIR => PersistentDataPath + "/JSON/" + SEASON_PASS_EVENT_REWARDS_DIRNAME;

    /// <summary>The names the downloads stored in this run; absent until the first one.</summary>
    public static HashSet<string>? FilesUpdatedFromServer
    {
        get
        {
            lock (gate)
            {
                return filesUpdatedFromServer;
            }
        }

        set
        {
            lock (gate)
            {
                filesUpdatedFromServer = value;
            }
        }
    }

    /// <summary>True (checksummed form) unless the name is on the skip list, compared exactly and with letter case.</summary>
    public static bool HasCRC(string fileName) =>
        !SkipCRCCheck.Contains(fileName, StringComparer.Ordinal)

        // The element catalogues of every language are served and read as plain JSON as well.
        && !(fileName.StartsWith(ELEMENT_INFOS_PREFIX, StringComparison.Ordinal) && fileName.EndsWith(".json", StringComparison.Ordinal));

    public static void AddFileUpdatedFromServer(string fileName)
    {
        lock (gate)
        {
            filesUpdatedFromServer ??= new HashSet<string>(StringComparer.Ordinal);
            filesUpdatedFromServer.Add(fileName);
        }
    }

    public static void CleanUpdatedServerFiles()
    {
        lock (gate)
        {
            filesUpdatedFromServer = null;
        }
    }

    /// <summary>
    /// The full path of a file named by server data inside one folder, or none when the name could leave it:
    /// empty names, separators, "." and "..", rooted names and invalid characters are refused, and the resolved
    /// path must still lie inside the folder.
    /// </summary>
    public static string? ResolveInside(string folder, string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Length > 255 || fileName is "." or ".."
            || fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains("..", StringComparison.Ordinal)
            || Path.IsPathRooted(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains(':'))
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar))
        {
            root += Path.DirectorySeparatorChar;
        }

        var full = Path.GetFullPath(Path.Combine(root, fileName));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }
}
