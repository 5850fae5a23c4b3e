namespace Velmor.Engine.Services;

public sealed record FaqEntry(string Id, string Title, string Body);

/// <summary>The customer-support desk: frequently asked questions, the player's conversation and its unread count.</summary>
public interface ISupportDesk
{
    int UnreadCount { get; }

    IReadOnlyList<FaqEntry> Faqs { get; }

    void SetUser(string userId, string? displayName);

    /// <summary>Metadata shown to the agent with the player's conversation (save version, level...).</summary>
    void SetMetadata(IReadOnlyDictionary<string, string> metadata);

    void ShowFaqs();

    /// <summary>Opens the conversation; its messages count as read.</summary>
    void ShowConversation();

    /// <summary>Asks the desk for the unread count; the answer comes later.</summary>
    void RequestUnreadCount(Action<int> callback);

    event Action<int>? UnreadCountChanged;
}

/// <summary>
/// The support desk on this machine: a few questions, a conversation to which tests and the QA menu add agent
/// replies (<see cref="AddAgentReply"/>), and an unread count that opening the conversation clears.
/// </summary>
public sealed class LocalSupportDesk : ISupportDesk
{
    private const string SERVICE = "support desk";
    private readonly List<string> conversation = [];

    public int UnreadCount { get; private set; }

    public string? UserId { get; private set; }

    public IReadOnlyList<string> Conversation => conversation;

    public IReadOnlyList<FaqEntry> Faqs { get; set; } =
    [
        new("lives", "How do I get more lives?", "Lives come back over time; you can also get them as rewards."),
        new("purchase", "I bought something and did not get it.", "Restart the game; a purchase that did not arrive is delivered again."),
    ];

    public event Action<int>? UnreadCountChanged;

    public void SetUser(string userId, string? displayName)
    {
        UserId = userId;
        PlatformServices.Write(SERVICE, $"user {userId} ({displayName ?? "no name"})");
    }

    public void SetMetadata(IReadOnlyDictionary<string, string> metadata)
        => PlatformServices.Write(SERVICE, $"metadata {string.Join(", ", metadata.Select(kv => $"{kv.Key}={kv.Value}"))}");

    public void ShowFaqs() => PlatformServices.Write(SERVICE, $"show {Faqs.Count} questions");

    public void ShowConversation()
    {
        PlatformServices.Write(SERVICE, $"show conversation ({conversation.Count} messages)");
        if (UnreadCount != 0)
        {
            UnreadCount = 0;
            PlatformServices.Answer(() => UnreadCountChanged?.Invoke(0));
        }
    }

    public void RequestUnreadCount(Action<int> callback)
    {
        var count = UnreadCount;
        PlatformServices.Answer(() => callback(count));
    }

    /// <summary>An agent answers: one more unread message, announced later.</summary>
    public void AddAgentReply(string text)
    {
        conversation.Add(text);
        UnreadCount++;
        var count = UnreadCount;
        PlatformServices.Answer(() => UnreadCountChanged?.Invoke(count));
    }
}

public enum SocialResultStatus
{
    Success,
    Cancelled,
    Error,
}

public sealed record SocialResult(SocialResultStatus Status, string? Error = null)
{
    public bool Succeeded => Status == SocialResultStatus.Success;
}

public sealed record SocialUser(string Id, string Name);

/// <summary>The social network: log in, the user's name and friends, sharing a link and app requests.</summary>
public interface ISocialSignIn
{
    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's id, or null.</summary>
    string? UserId { get; }

    /// <summary>The access token of the session (never written to logs).</summary>
    string? AccessToken { get; }

    void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    void LogOut();

    void RequestMe(Action<SocialResult, SocialUser?> callback);

    void RequestFriends(Action<SocialResult, IReadOnlyList<SocialUser>> callback);

    void ShareLink(Uri link, string? title, Action<SocialResult> callback);

    void AppRequest(string message, IReadOnlyList<string>? to, Action<SocialResult, IReadOnlyList<string>> callback);
}

/// <summary>
/// Social sign-in on this machine: logs in as <see cref="User"/> with <see cref="Friends"/>, unless the next
/// log-in is scripted to be cancelled or to fail (<see cref="ScriptNextLogIn"/>). Graph requests need a
/// session and fail without one.
/// </summary>
public sealed class LocalSocialSignIn : ISocialSignIn
{
    private const string SERVICE = "social";
    private readonly Queue<SocialResult> script = new();
    private int sessions;

    public SocialUser User { get; set; } = new("10000000000001", "Local Player");

    public List<SocialUser> Friends { get; } = [new("10000000000002", "Ada Friend"), new("10000000000003", "Bo Friend")];

    public bool IsLoggedIn => AccessToken != null;

    public string? UserId => IsLoggedIn ? User.Id : null;

    public string? AccessToken { get; private set; }

    public IReadOnlyList<string> GrantedPermissions { get; private set; } = [];

    public void ScriptNextLogIn(SocialResultStatus status, string? error = null) => script.Enqueue(new SocialResult(status, error));

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        PlatformServices.Write(SERVICE, $"log in asking for {string.Join(", ", permissions)}");
        var result = script.Count > 0 ? script.Dequeue() : new SocialResult(SocialResultStatus.Success);
        PlatformServices.Answer(() =>
        {
            if (result.Succeeded)
            {
                AccessToken = $"local-token-{++sessions}-{User.Id}";
                GrantedPermissions = [.. permissions];
            }

            PlatformServices.Write(SERVICE, $"log in {result.Status}{(result.Error != null ? ": " + result.Error : string.Empty)}");
            callback(result);
        });
    }

    public void LogOut()
    {
        AccessToken = null;
        GrantedPermissions = [];
        PlatformServices.Write(SERVICE, "log out");
    }

    public void RequestMe(Action<SocialResult, SocialUser?> callback)
    {
        PlatformServices.Write(SERVICE, "graph request /me?fields=id,name");
        var ok = IsLoggedIn;
        var user = User;
        PlatformServices.Answer(() => callback(ok ? new SocialResult(SocialResultStatus.Success) : NotLoggedIn, ok ? user : null));
    }

    public void RequestFriends(Action<SocialResult, IReadOnlyList<SocialUser>> callback)
    {
        PlatformServices.Write(SERVICE, "graph request /me/friends");
        var ok = IsLoggedIn && GrantedPermissions.Contains("user_friends");
        var friends = Friends.ToArray();
        PlatformServices.Answer(() => callback(
            ok ? new SocialResult(SocialResultStatus.Success) : IsLoggedIn ? new SocialResult(SocialResultStatus.Error, "the user_friends permission was not granted") : NotLoggedIn,
            ok ? friends : []));
    }

    public void ShareLink(Uri link, string? title, Action<SocialResult> callback)
    {
        PlatformServices.Write(SERVICE, $"share link {link} ({title})");
        var ok = IsLoggedIn;
        PlatformServices.Answer(() => callback(ok ? new SocialResult(SocialResultStatus.Success) : NotLoggedIn));
    }

    public void AppRequest(string message, IReadOnlyList<string>? to, Action<SocialResult, IReadOnlyList<string>> callback)
    {
        var recipients = to is { Count: > 0 } ? to.ToArray() : Friends.Select(f => f.Id).ToArray();
        PlatformServices.Write(SERVICE, $"app request '{message}' to {string.Join(", ", recipients)}");
        var ok = IsLoggedIn;
        PlatformServices.Answer(() => callback(ok ? new SocialResult(SocialResultStatus.Success) : NotLoggedIn, ok ? recipients : []));
    }

    private static SocialResult NotLoggedIn => new(SocialResultStatus.Error, "not logged in");
}

/// <summary>The platform's own game services (sign-in with the device's player account).</summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    string? PlayerId { get; }

    string? DisplayName { get; }

    /// <summary>Signs the device's player in; the callback says whether it worked and why not.</summary>
    void Authenticate(Action<bool, string?> callback);

    void SignOut();
}

public sealed class LocalGameServices : IGameServices
{
    private const string SERVICE = "game services";

    public bool IsAuthenticated { get; private set; }

    public string? PlayerId => IsAuthenticated ? LocalPlayerId : null;

    public string? DisplayName => IsAuthenticated ? LocalDisplayName : null;

    public string LocalPlayerId { get; set; } = "g0000000001";

    public string LocalDisplayName { get; set; } = "Local Player";

    /// <summary>When set, sign-in fails with this reason.</summary>
    public string? FailWith { get; set; }

    public void Authenticate(Action<bool, string?> callback)
    {
        PlatformServices.Write(SERVICE, "authenticate");
        var fail = FailWith;
        PlatformServices.Answer(() =>
        {
            IsAuthenticated = fail == null;
            PlatformServices.Write(SERVICE, fail == null ? $"signed in as {LocalPlayerId}" : $"sign-in failed: {fail}");
            callback(fail == null, fail);
        });
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        PlatformServices.Write(SERVICE, "sign out");
    }
}

/// <summary>The store's in-app review flow.</summary>
public interface IReviewPrompt
{
    /// <summary>Asks for the review card; the callback says whether the flow ran (not whether the player reviewed).</summary>
    void RequestReview(Action<bool> callback);
}

public sealed class LocalReviewPrompt : IReviewPrompt
{
    /// <summary>The store shows the card only this often per run (it decides by itself on a real device).</summary>
    public int MaxPromptsPerRun { get; set; } = 3;

    public int PromptCount { get; private set; }

    public void RequestReview(Action<bool> callback)
    {
        var shown = PromptCount < MaxPromptsPerRun;
        if (shown)
        {
            PromptCount++;
        }

        PlatformServices.Write("review", shown ? "review card shown" : "review card not shown (quota)");
        PlatformServices.Answer(() => callback(shown));
    }
}

/// <summary>The native share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shares a text and/or a file; the callback says whether something was shared.</summary>
    void Share(string? text, string? filePath, string? subject, Action<bool> callback);

    /// <summary>Shares several files at once under a sheet title, with a message text and a subject.</summary>
    void ShareFiles(string? title, string? text, string? subject, IReadOnlyList<string> files, Action<bool> callback);
}

/// <summary>
/// The share sheet on this machine: what would be shared goes to the "exports" folder of the persistent data
/// folder: the file copied under its own name (a name already there gets a number), and the text (with its
/// subject) into "shared-NNN.txt". Only the file's name is kept, so a path in it cannot write elsewhere.
/// </summary>
public sealed class LocalShareSheet : IShareSheet
{
    public const string EXPORTS_FOLDER = "exports";
    private int texts;

    public static string ExportsPath => Path.Combine(Application.PersistentDataPath, EXPORTS_FOLDER);

    public List<string> ExportedFiles { get; } = [];

    public void Share(string? text, string? filePath, string? subject, Action<bool> callback)
    {
        var ok = true;
        try
        {
            Directory.CreateDirectory(ExportsPath);
            if (!string.IsNullOrEmpty(filePath))
            {
                if (!File.Exists(filePath))
                {
                    PlatformLog.Error($"Share sheet: the file '{filePath}' does not exist");
                    ok = false;
                }
                else
                {
                    var target = FreeName(Path.GetFileName(filePath));
                    File.Copy(filePath, target);
                    ExportedFiles.Add(target);
                }
            }

            if (ok && !string.IsNullOrEmpty(text))
            {
                var target = FreeName($"shared-{++texts:D3}.txt");
                File.WriteAllText(target, string.IsNullOrEmpty(subject) ? text + "\n" : $"{subject}\n\n{text}\n");
                ExportedFiles.Add(target);
            }

            ok &= !string.IsNullOrEmpty(filePath) || !string.IsNullOrEmpty(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Share sheet: could not export: {ex.Message}");
            ok = false;
        }

        PlatformServices.Write("share", ok ? $"shared {(subject != null ? "'" + subject + "' " : string.Empty)}to {ExportsPath}" : "nothing shared");
        PlatformServices.Answer(() => callback(ok));
    }

    /// <summary>Every file copied into the exports folder (a missing one is logged and skipped), the title, subject and text beside them.</summary>
    public void ShareFiles(string? title, string? text, string? subject, IReadOnlyList<string> files, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(files);
        var copied = 0;
        try
        {
            Directory.CreateDirectory(ExportsPath);
            foreach (var file in files)
            {
                if (!File.Exists(file))
                {
                    PlatformLog.Error($"Share sheet: the file '{file}' does not exist");
                    continue;
                }

                var target = FreeName(Path.GetFileName(file));
                File.Copy(file, target);
                ExportedFiles.Add(target);
                copied++;
            }

            if (!string.IsNullOrEmpty(text))
            {
                var target = FreeName($"shared-{++texts:D3}.txt");
                var header = string.Join("\n", new[] { title, subject }.Where(s => !string.IsNullOrEmpty(s)));
                File.WriteAllText(target, header.Length == 0 ? text + "\n" : $"{header}\n\n{text}\n");
                ExportedFiles.Add(target);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Share sheet: could not export: {ex.Message}");
            PlatformServices.Answer(() => callback(false));
            return;
        }

        var ok = copied > 0 || !string.IsNullOrEmpty(text);
        PlatformServices.Write("share", ok ? $"shared {copied} file(s){(title != null ? " as '" + title + "'" : string.Empty)} to {ExportsPath}" : "nothing shared");
        PlatformServices.Answer(() => callback(ok));
    }

    private static string FreeName(string name)
    {
        var path = Path.Combine(ExportsPath, name);
        var stem = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(ExportsPath, $"{stem}-{i}{ext}");
        }

        return path;
    }
}

/// <summary>Texture formats a device can draw from.</summary>
public enum TextureFormat
{
    RGBA32,
    ETC2_RGBA8,
    ASTC_4x4,
    ASTC_6x6,
    PVRTC_RGBA4,
    DXT5,
    BC7,
}

/// <summary>What the game asks of the device.</summary>
public interface IDeviceInfo
{
    float ScreenDpi { get; }

    /// <summary>The device's memory in MiB.</summary>
    int SystemMemoryMiB { get; }

    string DeviceModel { get; }

    string OperatingSystem { get; }

    /// <summary>The device's texture formats, most preferred first.</summary>
    IReadOnlyList<TextureFormat> SupportedTextureFormats { get; }

    bool SupportsTextureFormat(TextureFormat format);

    double SecondsSinceBoot { get; }
}

/// <summary>This machine as a device; any answer can be overridden to act as another device.</summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    public float? ScreenDpiOverride { get; set; }

    public int? SystemMemoryOverride { get; set; }

    public string? DeviceModelOverride { get; set; }

    public IReadOnlyList<TextureFormat>? TextureFormatsOverride { get; set; }

    public float ScreenDpi => ScreenDpiOverride ?? SystemInfo.ScreenDpi;

    public int SystemMemoryMiB => SystemMemoryOverride ?? SystemInfo.SystemMemorySize;

    public string DeviceModel => DeviceModelOverride ?? SystemInfo.DeviceModel;

    public string OperatingSystem => SystemInfo.OperatingSystemName;

    /// <summary>A desktop draws uncompressed and desktop-compressed textures.</summary>
    public IReadOnlyList<TextureFormat> SupportedTextureFormats => TextureFormatsOverride ?? [TextureFormat.BC7, TextureFormat.DXT5, TextureFormat.RGBA32];

    public bool SupportsTextureFormat(TextureFormat format) => SupportedTextureFormats.Contains(format);

    public double SecondsSinceBoot => Time.SecondsSinceBoot;
}
