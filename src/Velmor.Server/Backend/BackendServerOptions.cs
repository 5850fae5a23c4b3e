namespace Velmor.Server.Backend;

/// <summary>
/// Settings of the account, session and cloud-save API of the local server. The auth salt is the game's own build
/// setting ("AUTH_SALT" in content/Resources/BuildSettings.json); it is read from there, never written here.
/// </summary>
public sealed class BackendServerOptions
{
    /// <summary>Subfolder of the server's data folder holding the account store and the saved files.</summary>
    public const string DATA_SUBFOLDER = "backend";

    /// <summary>The 16-character salt shared with the game build; empty: read from the content folder's build settings.</summary>
    public string AuthSalt { get; set; } = string.Empty;

    /// <summary>
    /// The pass phrase that lets a QA build download a player's save and switch to that player ("getplayerfile",
    /// "logintarn"); empty: read from the content folder's build settings ("ACCOUNT_PASSPHRASE"); still empty:
    /// account switching is refused.
    /// </summary>
    public string AccountPassphrase { get; set; } = string.Empty;

    /// <summary>Idle time after which a session is forgotten.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Largest cloud-save upload accepted, compressed.</summary>
    public long MaxSaveBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Games older than this version get 427 from "hello" (empty: no limit).</summary>
    public string MinGameVersion { get; set; } = string.Empty;

    /// <summary>Fault switches on from the start (the control endpoint can change them later).</summary>
    public FaultSettings Faults { get; set; } = new();

    /// <summary>Reads the salt from the build settings file of the content folder.</summary>
    public static string ReadAuthSaltFromContent(string? contentFolder) => ReadBuildSetting(contentFolder, "AUTH_SALT");

    /// <summary>Reads one value of the build settings file of the content folder; empty when absent.</summary>
    public static string ReadBuildSetting(string? contentFolder, string key)
    {
        var folder = contentFolder;
        if (folder == null)
        {
            return string.Empty;
        }

        var file = Path.Combine(folder, "Resources", "BuildSettings.json");
        if (!File.Exists(file))
        {
            return string.Empty;
        }

        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
        return values != null && values.TryGetValue(key, out var value) ? value : string.Empty;
    }
}

/// <summary>What the fault switches make the server do to player requests.</summary>
public sealed class FaultSettings
{
    /// <summary>Answer 503 with the maintenance reason to every request.</summary>
    public bool Maintenance { get; set; }

    /// <summary>Answer 427 (game outdated) to every request.</summary>
    public bool Outdated { get; set; }

    /// <summary>Answer 500 to every request.</summary>
    public bool InternalError { get; set; }

    /// <summary>Drop the connection without an answer.</summary>
    public bool DropConnection { get; set; }

    /// <summary>Wait this long before answering.</summary>
    public int DelayMilliseconds { get; set; }

    /// <summary>When not empty, the faults apply only to these paths (without the leading slash, e.g. "gametime").</summary>
    public List<string> Paths { get; set; } = new();

    public FaultSettings Clone() => new()
    {
        Maintenance = Maintenance,
        Outdated = Outdated,
        InternalError = InternalError,
        DropConnection = DropConnection,
        DelayMilliseconds = DelayMilliseconds,
        Paths = new List<string>(Paths),
    };
}
