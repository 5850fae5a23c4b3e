using System.Globalization;
using System.Reflection;

namespace Velmor.Engine;

/// <summary>The device's language, numbered as the platform reports it (0 Afrikaans .. 41 Chinese Traditional, 42 unknown).</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>
/// The running program: its folders, version and language, and the pause and quit notifications.
/// Folders are resolved when the engine starts (from <see cref="EngineOptions"/>, then the command line, then
/// the environment, then the defaults) and stay fixed until it shuts down.
/// </summary>
public static class Application
{
    public const string DATA_DIR_OPTION = "--data-dir";
    public const string DATA_DIR_VARIABLE = "VELMOR_DATA_DIR";
    public const string CONTENT_OPTION = "--content";
    public const string CONTENT_VARIABLE = "VELMOR_CONTENT";

    private static string? persistentDataPath;
    private static string? contentPath;
    private static string? version;
    private static SystemLanguage? language;
    private static IReadOnlyList<string>? args;

    /// <summary>Raised with true when the game goes to the background (window minimised, focus lost), false when it comes back.</summary>
    public static event Action<bool>? Pausing;

    /// <summary>Raised once when the engine shuts down, before objects are destroyed and preferences saved.</summary>
    public static event Action? Quitting;

    /// <summary>True while the engine runs.</summary>
    public static bool IsPlaying => Engine.IsRunning;

    /// <summary>True while the game is paused in the background.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> has been called; the host ends its loop.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The frame rate the host aims for (60 unless changed).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The command line the engine was started with (without the program name).</summary>
    public static IReadOnlyList<string> CommandLine => args ??= [.. System.Environment.GetCommandLineArgs().Skip(1)];

    /// <summary>
    /// The per-user folder for saves and preferences, created on first use: the engine option, else
    /// "--data-dir DIR", else VELMOR_DATA_DIR, else the user's local application data folder + "Velmor".
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistentDataPath == null)
            {
                persistentDataPath = ResolveDataPath(null);
                EnsureFolder(persistentDataPath);
            }

            return persistentDataPath;
        }
    }

    /// <summary>
    /// The game's content folder: the engine option, else "--content DIR", else VELMOR_CONTENT, else the nearest
    /// "content" folder (holding "Resources") at or above the program.
    /// </summary>
    public static string ContentPath => contentPath ??= ResolveContentPath(null);

    /// <summary>Read-only packaged files: content/StreamingAssets.</summary>
    public static string StreamingAssetsPath => Path.Combine(ContentPath, "StreamingAssets");

    /// <summary>What <see cref="Resources.Load{T}"/> reads: content/Resources.</summary>
    public static string ResourcesPath => Path.Combine(ContentPath, "Resources");

    /// <summary>The game's version (the engine option, else the entry program's informational version).</summary>
    public static string Version => version ??= ReadVersion();

    /// <summary>The device language, from the user's interface culture.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => language ??= FromCulture(CultureInfo.CurrentUICulture);
        set => language = value;
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Called by the host when the game goes to or comes back from the background.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        if (paused)
        {
            Preferences.Save();
        }

        try
        {
            Pausing?.Invoke(paused);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    /// <summary>The language of a culture as the platform numbers it.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName.ToLowerInvariant() switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The value after "--name" (or in "--name=value") on a command line, or null.</summary>
    public static string? GetOption(IReadOnlyList<string> commandLine, string name)
    {
        for (var i = 0; i < commandLine.Count; i++)
        {
            var arg = commandLine[i];
            if (arg == name && i + 1 < commandLine.Count)
            {
                return commandLine[i + 1];
            }

            if (arg.StartsWith(name + "=", StringComparison.Ordinal))
            {
                return arg[(name.Length + 1)..];
            }
        }

        return null;
    }

    internal static void Configure(EngineOptions options)
    {
        args = options.Args ?? [.. System.Environment.GetCommandLineArgs().Skip(1)];
        persistentDataPath = ResolveDataPath(options.PersistentDataPath);
        EnsureFolder(persistentDataPath);
        contentPath = ResolveContentPath(options.ContentPath);
        version = options.Version;
        QuitRequested = false;
        IsPaused = false;
    }

    internal static void RaiseQuitting()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    internal static void Reset()
    {
        persistentDataPath = null;
        contentPath = null;
        version = null;
        language = null;
        args = null;
        Pausing = null;
        Quitting = null;
        IsPaused = false;
        QuitRequested = false;
        TargetFrameRate = 60;
    }

    private static string ResolveDataPath(string? fromOptions)
    {
        var chosen = fromOptions
            ?? GetOption(CommandLine, DATA_DIR_OPTION)
            ?? NonEmpty(System.Environment.GetEnvironmentVariable(DATA_DIR_VARIABLE));
        if (chosen != null)
        {
            return Path.GetFullPath(chosen);
        }

        var baseFolder = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseFolder))
        {
            baseFolder = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseFolder, "Velmor");
    }

    /// <summary>
    /// The one rule that finds the content folder, for the engine, the build settings, the local server, the host
    /// and the tools: <paramref name="explicitFolder"/>, else "--content DIR" on <paramref name="commandLine"/>,
    /// else VELMOR_CONTENT, else the nearest "content" folder holding "Resources" at or above the program. A folder
    /// that is named (by any of the first three) but does not exist is an error, never passed over for another.
    /// Null when nothing is named and none is found.
    /// </summary>
    public static string? FindContentFolder(string? explicitFolder, IReadOnlyList<string>? commandLine, out string? error)
    {
        error = null;
        var (named, source) = NonEmpty(explicitFolder) is { } given ? (given, "the options")
            : commandLine != null && NonEmpty(GetOption(commandLine, CONTENT_OPTION)) is { } option ? (option, CONTENT_OPTION)
            : NonEmpty(System.Environment.GetEnvironmentVariable(CONTENT_VARIABLE)) is { } fromEnv ? (fromEnv, CONTENT_VARIABLE)
            : (null, null);
        if (named != null)
        {
            var full = Path.GetFullPath(named);
            if (!Directory.Exists(full))
            {
                error = $"Content folder '{named}' (from {source}) does not exist";
                return null;
            }

            return full;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources")))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string ResolveContentPath(string? fromOptions)
    {
        var found = FindContentFolder(fromOptions, CommandLine, out var error);
        if (found != null)
        {
            return found;
        }

        if (error != null)
        {
            PlatformLog.Error(error + "; the game runs without its content");
        }

        // Nothing to read from, but a path all the same, so every reader fails the same quiet way.
        return Path.GetFullPath(NonEmpty(fromOptions) ?? Path.Combine(AppContext.BaseDirectory, "content"));
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static void EnsureFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The boot's write check reports it as the error the player sees; here it is only noted.
            PlatformLog.Warning($"The data folder '{path}' could not be created: {ex.Message}");
        }
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
