namespace Velmor.Server.Backend;

/// <summary>
/// Settings of the account, session and cloud-save API of the local server. The auth salt is the game's own build
/// setting ("AUTH_SALT" in content/Resources/BuildSettings.json); it is read from there, never written here. The
/// environment and the testers come from the server's own local settings file, never from the content.
/// </summary>
public sealed class BackendServerOptions
{
    /// <summary>Subfolder of the server's data folder holding the account store and the saved files.</summary>
    public const string DATA_SUBFOLDER = "backend";

    /// <summary>The 16-character salt shared with the game build; empty: read from the content folder's build settings.</summary>
    public string AuthSalt { get; set; } = string.Empty;

    /// <summary>The local settings file of the server, in its data folder: <see cref="Environment"/> and the testers.</summary>
    public const string LOCAL_SETTINGS_FILE = "backend-settings.json";

    /// <summary>
    /// The environment this server plays ("DEV", "QA", "QA1", "GD", "PROD"). Account switching ("getplayerfile",
    /// "logintarn") is a tester path answered only by a DEV or QA server. Unset: production, switching refused.
    /// </summary>
    public string Environment { get; set; } = "PROD";

    /// <summary>
    /// Per-tester credentials for account switching: tester name to the SHA-256 (hex) of that tester's credential.
    /// They live only in the server's own settings, never in the game's content; the credential itself is not stored.
    /// </summary>
    public Dictionary<string, string> TesterCredentialHashes { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Idle time after which a session that never authenticated is forgotten.</summary>
    public TimeSpan AnonymousSessionLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Idle time after which a session is forgotten.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Largest cloud-save upload accepted, compressed.</summary>
    public long MaxSaveBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Sign-in requests ("hello", "authenticate", "createtmpaccount", "identify", the tester paths) one client address may send at once before it must wait.</summary>
    public int SignInBurstPerAddress { get; set; } = 60;

    /// <summary>Sign-in requests per minute one client address may send once its burst is spent.</summary>
    public int SignInsPerMinutePerAddress { get; set; } = 60;

    /// <summary>Wrong device secrets "identify" takes for one account within <see cref="FailedSignInWindow"/> before it refuses other addresses.</summary>
    public int FailedSignInsPerAccount { get; set; } = 10;

    /// <summary>The window over which <see cref="FailedSignInsPerAccount"/> is counted.</summary>
    public TimeSpan FailedSignInWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Games older than this version get 427 from "hello" (empty: no limit).</summary>
    public string MinGameVersion { get; set; } = string.Empty;

    /// <summary>Fault switches on from the start (the control endpoint can change them later).</summary>
    public FaultSettings Faults { get; set; } = new();

    /// <summary>
    /// Reads "Environment" and "Testers" (name to SHA-256 hex of the credential) from the local settings file when
    /// it exists, and the sign-in limits ("SignInBurstPerAddress", "SignInsPerMinutePerAddress",
    /// "FailedSignInsPerAccount") it names; values already set in code are kept otherwise. A damaged file is an error that stops the start.
    /// </summary>
    public void ReadLocalSettings(string file)
    {
        if (!File.Exists(file))
        {
            return;
        }

        LocalSettings? settings;
        try
        {
            settings = System.Text.Json.JsonSerializer.Deserialize<LocalSettings>(File.ReadAllText(file));
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new IOException($"The server settings {file} cannot be read: {ex.Message}", ex);
        }

        if (settings?.Environment is { Length: > 0 } environment && Environment == "PROD")
        {
            Environment = environment;
        }

        SignInBurstPerAddress = settings?.SignInBurstPerAddress ?? SignInBurstPerAddress;
        SignInsPerMinutePerAddress = settings?.SignInsPerMinutePerAddress ?? SignInsPerMinutePerAddress;
        FailedSignInsPerAccount = settings?.FailedSignInsPerAccount ?? FailedSignInsPerAccount;
        foreach (var (name, hash) in settings?.Testers ?? new())
        {
            if (!string.IsNullOrEmpty(hash))
            {
                TesterCredentialHashes.TryAdd(name, hash.ToLowerInvariant());
            }
        }
    }

    private sealed class LocalSettings
    {
        public string? Environment { get; set; }

        public Dictionary<string, string>? Testers { get; set; }

        public int? SignInBurstPerAddress { get; set; }

        public int? SignInsPerMinutePerAddress { get; set; }

        public int? FailedSignInsPerAccount { get; set; }
    }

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
