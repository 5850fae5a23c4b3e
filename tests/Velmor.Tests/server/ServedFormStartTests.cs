using System.Net;
using Microsoft.Extensions.Logging;
using Velmor.Server;
using Velmor.Tests.Data;

namespace Velmor.Tests.Server;

/// <summary>
/// The served form is built beside the server's other work at the start: a request for a served file waits for
/// the build, a build that cannot run is logged and the server goes on, and a stop waits for a build under way.
/// </summary>
public sealed class ServedFormStartTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-served-start-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly List<(LogLevel Level, string Message)> log = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        http.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    private GameServerOptions Options(string served) => new()
    {
        ContentFolder = DataFixture.ContentFolder,
        ServedFolder = served,
        DataFolder = Path.Combine(root, "data"),
        Log = (level, message) =>
        {
            lock (log)
            {
                log.Add((level, message));
            }
        },
    };

    [Theory]
    [InlineData("gamefiledate/settings.json")]
    [InlineData("getpublicfile/3/settings.json")]
    [InlineData("files/settings.json")]
    public async Task AServedFileAskedForAtOnceIsAnsweredOnceTheBuildHasEnded(string path)
    {
        var served = Path.Combine(root, "served");
        var url = await server.StartListeningAsync(Options(served));
        var built = server.Context!.ServedFormBuilt;

        using var reply = await http.GetAsync(url + path);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.True(built.IsCompleted, "the reply came before the served form was built");
        Assert.True(File.Exists(Path.Combine(served, "settings.json")));
    }

    [Fact]
    public async Task RequestsThatReadNoServedFileDoNotWaitForTheBuild()
    {
        var url = await server.StartListeningAsync(Options(Path.Combine(root, "served")));

        using var reply = await http.PostAsync(url + "gametime", null);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        await server.Context!.ServedFormBuilt;
    }

    [Fact]
    public async Task ABuildThatCannotRunIsLoggedAndTheServerStillAnswers()
    {
        // The served folder's path is taken by a file: the build cannot even make its folder.
        Directory.CreateDirectory(root);
        var blocked = Path.Combine(root, "served");
        await File.WriteAllTextAsync(blocked, "not a folder");

        var url = await server.StartAsync(Options(blocked));

        using (var health = await http.GetAsync(url + "health"))
        {
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        using (var file = await http.GetAsync(url + "gamefiledate/settings.json"))
        {
            Assert.Equal(HttpStatusCode.NotFound, file.StatusCode);
        }

        lock (log)
        {
            Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("The served form could not be built", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task AStopRightAfterTheStartWaitsForTheBuild()
    {
        await server.StartListeningAsync(Options(Path.Combine(root, "served")));
        var built = server.Context!.ServedFormBuilt;

        await server.StopAsync();

        Assert.True(built.IsCompleted);
        Assert.False(server.IsRunning);
    }
}
