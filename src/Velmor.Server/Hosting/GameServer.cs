using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velmor.Server;

/// <summary>
/// The local stand-in for the game server: a small HTTP API on 127.0.0.1 only. It runs as its own program or
/// inside another one (the desktop host for local play, the tests), started with <see cref="StartAsync"/>.
/// It is a development tool, not a production server.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>Request path under which the served folder's files are available.</summary>
    public const string SERVED_PATH = "/files";

    private WebApplication? app;

    /// <summary>The bound address with a trailing slash (for example "http://127.0.0.1:5080/"); empty until started.</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    public bool IsRunning => app != null;

    /// <summary>The running server's folders and clock; null until started.</summary>
    public GameServerContext? Context { get; private set; }

    /// <summary>The running server's services (for endpoint groups' tests); null until started.</summary>
    public IServiceProvider? Services => app?.Services;

    /// <summary>
    /// Starts listening on 127.0.0.1 and returns the bound base URL once the served form is built as well. A busy
    /// configured port throws.
    /// </summary>
    public async Task<string> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var url = await StartListeningAsync(options, cancellationToken).ConfigureAwait(false);
        await Context!.ServedFormBuilt.WaitAsync(cancellationToken).ConfigureAwait(false);
        return url;
    }

    /// <summary>
    /// Starts listening on 127.0.0.1 and returns the bound base URL as soon as requests are taken: the served
    /// form may still be building (<see cref="GameServerContext.ServedFormBuilt"/>); a request for a served file
    /// waits for it. A busy configured port throws.
    /// </summary>
    public async Task<string> StartListeningAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (app != null)
        {
            throw new InvalidOperationException("The server is already running at " + BaseUrl);
        }

        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"Port {options.Port} is outside 0 to 65535");
        }

        var contentFolder = options.ContentFolder != null ? Path.GetFullPath(options.ContentFolder) : GameServerContext.FindContentFolder();
        var servedFolder = options.ServedFolder != null
            ? Path.GetFullPath(options.ServedFolder)
            : Path.Combine(contentFolder ?? AppContext.BaseDirectory, "served");
        var dataFolder = Path.GetFullPath(options.DataFolder ?? GameServerContext.DefaultDataFolder());
        Directory.CreateDirectory(dataFolder);
        var context = new GameServerContext(options, contentFolder, servedFolder, dataFolder);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddProvider(new ServerLogProvider(options.Log));

        // The framework's own request lines hold whole URLs with their query strings; the server logs paths itself.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);
        builder.Services.AddSingleton(context);

        // The host program owns Ctrl+C and termination signals; the server only starts and stops when told.
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        ServerWiring.AddServices(builder.Services, context);

        var built = builder.Build();
        ServerWiring.Configure(built, context);

        try
        {
            await built.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await built.DisposeAsync().ConfigureAwait(false);
            await context.ServedFormBuilt.ConfigureAwait(false);
            throw;
        }

        var address = built.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server started without an address");
        app = built;
        Context = context;
        BaseUrl = address.TrimEnd('/') + "/";
        return BaseUrl;
    }

    /// <summary>Stops listening; requests in flight get a short grace period. Safe to call when not running.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var running = app;
        if (running == null)
        {
            return;
        }

        var building = Context?.ServedFormBuilt ?? Task.CompletedTask;
        app = null;
        BaseUrl = string.Empty;
        Context = null;
        try
        {
            using var grace = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            grace.CancelAfter(TimeSpan.FromSeconds(2));
            await running.StopAsync(grace.Token).ConfigureAwait(false);
        }
        finally
        {
            await running.DisposeAsync().ConfigureAwait(false);

            // A build still writing the served folder ends before the server counts as stopped.
            await building.ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}

/// <summary>A host lifetime that leaves the process's signals alone: whoever started the server stops it.</summary>
internal sealed class CallerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
