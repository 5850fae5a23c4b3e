using System.Text.Json;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Server;

namespace Velmor.Desktop;

/// <summary>
/// Local play: starts the stand-in game server in this process on 127.0.0.1 and points the game's API base URL
/// at it for this run only (the build settings file is never rewritten). With an explicit URL the server is not
/// started and that URL is used instead.
/// </summary>
public sealed class LocalPlay : IAsyncDisposable
{
    public const string API_URL_PREFIX = "ApiUrl.";

    private readonly GameServer server = new();

    /// <summary>The API base URL the game uses for this run, or null when the build settings' own URL stands.</summary>
    public string? ApiUrl { get; private set; }

    public GameServer Server => server;

    /// <summary>
    /// Starts the server (unless told not to) and overrides the API URLs. A server that cannot start is logged and
    /// the game goes on with the URL of the build settings.
    /// </summary>
    public async Task StartAsync(DesktopOptions options, string? contentFolder, string serverDataFolder)
    {
        var url = await StartServerAsync(options, contentFolder, serverDataFolder).ConfigureAwait(false);
        if (url != null)
        {
            OverrideApiUrl(url);
        }
    }

    /// <summary>
    /// Starts the server (unless told not to) and gives the URL the game should use, or null for the build
    /// settings' own; the URL is not applied (call <see cref="OverrideApiUrl"/> on the main thread).
    /// </summary>
    public async System.Threading.Tasks.Task<string?> StartServerAsync(DesktopOptions options, string? contentFolder, string serverDataFolder)
    {
        string? url = options.ApiUrl;
        if (url == null && !options.NoServer)
        {
            try
            {
                // Requests are taken at once; the served files are built meanwhile and their requests wait for them.
                url = await server.StartListeningAsync(new GameServerOptions
                {
                    Port = options.ServerPort,
                    ContentFolder = contentFolder,
                    DataFolder = serverDataFolder,
                    Log = ForwardServerLog,
                }).ConfigureAwait(false);
                PlatformLog.Info($"Local game server at {url} (data in {serverDataFolder})");
                _ = WarmUpAsync(url);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                PlatformLog.Error($"The local game server could not start on port {options.ServerPort}: {ex.Message}. Going on with the build's server address.");
            }
        }

        return url;
    }

    /// <summary>
    /// One "health" request to the server as soon as it listens, beside the window's start: the first request of a
    /// process, and the first a server answers, set up their whole HTTP stack (connections, the request pipeline,
    /// its middleware), which cost the game's first sign-in request a few hundred milliseconds. Its answer does not
    /// matter; a failure is only noted, the game's own requests report their own.
    /// </summary>
    internal static async System.Threading.Tasks.Task<bool> WarmUpAsync(string url)
    {
        try
        {
            using var client = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var reply = await client.GetAsync(new Uri(new Uri(url), "health")).ConfigureAwait(false);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is System.Net.Http.HttpRequestException or System.Threading.Tasks.TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            PlatformLog.Info($"The local server's first request did not go through ({ex.Message}); the game's own requests report theirs");
            return false;
        }
    }

    /// <summary>Takes the build settings as loaded and replaces every "ApiUrl.*" value with <paramref name="url"/> for this run.</summary>
    public void OverrideApiUrl(string url)
    {
        var values = new Dictionary<string, string>(BuildSettings.All, StringComparer.Ordinal);
        if (values.Count == 0 && File.Exists(BuildSettings.FilePath))
        {
            // Without the file's other values (salts, keys) an override would hide the damage; leave it as it is.
            PlatformLog.Error("Build settings could not be read, so the API address is not changed");
            return;
        }

        var keys = values.Keys.Where(k => k.StartsWith(API_URL_PREFIX, StringComparison.Ordinal)).ToList();
        if (keys.Count == 0)
        {
            keys = new[] { "DEV", "QA", "GD", "PROD" }.Select(e => API_URL_PREFIX + e).ToList();
        }

        foreach (var key in keys)
        {
            values[key] = url;
        }

        BuildSettings.Use(values);
        ApiUrl = url;
    }

    public async ValueTask DisposeAsync() => await server.StopAsync().ConfigureAwait(false);

    private static void ForwardServerLog(Microsoft.Extensions.Logging.LogLevel level, string message)
    {
        var text = "[server] " + message;
        switch (level)
        {
            case >= Microsoft.Extensions.Logging.LogLevel.Error:
                PlatformLog.Error(text);
                break;
            case Microsoft.Extensions.Logging.LogLevel.Warning:
                PlatformLog.Warning(text);
                break;
            default:
                PlatformLog.Info(text);
                break;
        }
    }
}
