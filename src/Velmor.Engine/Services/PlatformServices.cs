using System.Globalization;

namespace Velmor.Engine.Services;

/// <summary>
/// The platform's outside services as the game sees them: the store, rewarded videos, the marketing and
/// attribution clients, the crash reporter, the support desk, social sign-in, the platform game services, local
/// notifications, the review prompt, the share sheet and device queries. Each is an interface with a local
/// implementation that answers like the real one (later, on the main thread, able to fail) and that tests and
/// the QA menu script through its own members. None of them ever goes to the network: what a real client would
/// send is written, one line per call, to <see cref="LogPath"/> (and kept in <see cref="SentLines"/>). Secrets
/// (keys, tokens) are never written out whole. Every engine start makes fresh local services.
/// </summary>
public static class PlatformServices
{
    public const string LOG_FILE = "platform_services.log";

    /// <summary>Lines kept in memory; older ones are dropped (the file keeps them).</summary>
    public const int MAX_KEPT_LINES = 5000;

    /// <summary>Size at which the log file is moved to "platform_services.log.old" and started again.</summary>
    public const long MAX_LOG_BYTES = 4L * 1024 * 1024;

    private static readonly List<(double Due, long Order, Action Action)> pending = [];
    private static readonly List<string> sent = [];
    private static double now;
    private static long order;
    private static bool logFailed;

    /// <summary>Real seconds a local service takes to answer (0: at the next frame).</summary>
    public static float ResponseDelay { get; set; } = 0.2f;

    /// <summary>Where the lines of what would have been sent go (in the persistent data folder).</summary>
    public static string LogPath => Path.Combine(Application.PersistentDataPath, LOG_FILE);

    /// <summary>The lines written this run, oldest first.</summary>
    public static IReadOnlyList<string> SentLines => sent;

    public static IStoreService Store { get; set; } = new LocalStore();

    public static IRewardedVideoService RewardedVideos { get; set; } = new LocalRewardedVideos();

    public static IMarketingClient Marketing { get; set; } = new LocalMarketingClient();

    public static IAttributionClient Attribution { get; set; } = new LocalAttributionClient();

    public static ICrashReporter CrashReporter { get; set; } = new LocalCrashReporter("crash reporter");

    /// <summary>The platform's own crash handler (its user metadata pairs).</summary>
    public static ICrashReporter PlatformCrashHandler { get; set; } = new LocalCrashReporter("platform crash handler");

    public static ISupportDesk SupportDesk { get; set; } = new LocalSupportDesk();

    public static ISocialSignIn Social { get; set; } = new LocalSocialSignIn();

    public static IGameServices GameServices { get; set; } = new LocalGameServices();

    public static ILocalNotifications Notifications { get; set; } = new LocalNotificationService();

    public static IReviewPrompt Review { get; set; } = new LocalReviewPrompt();

    public static IShareSheet Share { get; set; } = new LocalShareSheet();

    public static IDeviceInfo Device { get; set; } = new LocalDeviceInfo();

    /// <summary>The local implementation behind a service, for scripting (null when a test put another in).</summary>
    public static LocalStore? LocalStore => Store as LocalStore;

    /// <summary>Writes one line of what a service would send: "2026-12-27T18:00:00.000Z [service] text".</summary>
    public static void Write(string service, string text)
    {
        var line = $"{Time.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} [{service}] {text}";
        sent.Add(line);
        if (sent.Count > MAX_KEPT_LINES)
        {
            sent.RemoveRange(0, sent.Count - MAX_KEPT_LINES);
        }

        try
        {
            var path = LogPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MAX_LOG_BYTES)
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!logFailed)
            {
                logFailed = true;
                PlatformLog.Warning($"Platform services: the log file '{LogPath}' cannot be written ({ex.Message}); lines are kept in memory only");
            }
        }
    }

    /// <summary>A secret shown by its length and last four characters only.</summary>
    public static string Mask(string? secret)
        => string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? new string('*', secret.Length) : $"{new string('*', 4)}{secret[^4..]} ({secret.Length} characters)";

    /// <summary>Runs an answer after <see cref="ResponseDelay"/> real seconds (or the given delay), on the main thread.</summary>
    public static void Answer(Action action, float? delay = null)
    {
        pending.Add((now + Math.Max(0f, delay ?? ResponseDelay), order++, action));
    }

    /// <summary>Real seconds the services have run (the clock answers are due on).</summary>
    internal static double Now => now;

    /// <summary>Answers not yet delivered (for tests).</summary>
    public static int PendingAnswers => pending.Count;

    internal static void Update(float unscaledDelta)
    {
        now += unscaledDelta;
        (Notifications as LocalNotificationService)?.Deliver(Time.UtcNow);
        if (pending.Count == 0)
        {
            return;
        }

        var due = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        if (due.Count == 0)
        {
            return;
        }

        pending.RemoveAll(p => p.Due <= now);
        foreach (var (_, _, action) in due)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }
    }

    internal static void Reset()
    {
        pending.Clear();
        sent.Clear();
        now = 0;
        order = 0;
        logFailed = false;
        ResponseDelay = 0.2f;
        Store = new LocalStore();
        RewardedVideos = new LocalRewardedVideos();
        Marketing = new LocalMarketingClient();
        Attribution = new LocalAttributionClient();
        CrashReporter = new LocalCrashReporter("crash reporter");
        PlatformCrashHandler = new LocalCrashReporter("platform crash handler");
        SupportDesk = new LocalSupportDesk();
        Social = new LocalSocialSignIn();
        GameServices = new LocalGameServices();
        Notifications = new LocalNotificationService();
        Review = new LocalReviewPrompt();
        Share = new LocalShareSheet();
        Device = new LocalDeviceInfo();
    }
}
