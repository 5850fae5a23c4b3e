/*
 * Checks how a GameServer prepares its served folder from the content folder, with the game's
 * content fixture as the source. Two ways of starting matter: StartListeningAsync gives back the
 * address while the build may still be running, which Context.ServedFormBuilt tracks, and
 * StartAsync is used where a test needs the build's result. Each test picks its own start through
 * the Options helper, so InitializeAsync does nothing. The server's log lines are gathered in one
 * list guarded by a lock.
 */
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
    /// <summary>
    /// Also serves as the lock object. The server may log from threads other than the test's, so
    /// reading and clearing take the same lock as adding.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> log = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The stop waits for a build under way, so the build no longer writes beneath root when
        // the folder is deleted.
        await server.StopAsync();
        http.Dispose();
        // Directory.Delete throws for a missing folder, and root exists only once something has
        // been written beneath it.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The content falls back to the shared fixture, which must stay unchanged for other tests; a
    /// test that edits sources passes its own copy.
    /// </summary>
    private GameServerOptions Options(string served, string? content = null) => new()
    {
        ContentFolder = content ?? DataFixture.ContentFolder,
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
        // Starting this way can leave the build running, so the request below may arrive before it
        // ends, which is the case under test.
        var url = await server.StartListeningAsync(Options(served));
        var built = server.Context!.ServedFormBuilt;

        using var reply = await http.GetAsync(url + path);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Read right after the reply: had the request been answered early, the task could still be
        // open here. The three paths are different routes to the same file.
        Assert.True(built.IsCompleted, "the reply came before the served form was built");
        Assert.True(File.Exists(Path.Combine(served, "settings.json")));
    }

    [Fact]
    public async Task RequestsThatReadNoServedFileDoNotWaitForTheBuild()
    {
        var url = await server.StartListeningAsync(Options(Path.Combine(root, "served")));

        using var reply = await http.PostAsync(url + "gametime", null);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Awaiting lets the build end before the clean-up, and would pass on its exception if the
        // task had faulted.
        await server.Context!.ServedFormBuilt;
    }

    [Fact]
    public async Task ABuildThatCannotRunIsLoggedAndTheServerStillAnswers()
    {
        // The served folder's path is taken by a file: the build cannot even make its folder.
        Directory.CreateDirectory(root);
        var blocked = Path.Combine(root, "served");
        await File.WriteAllTextAsync(blocked, "not a folder");

        // Must return an address in spite of the failed build; health then answers 200, while a
        // served file is simply not found.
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

    [Theory]
    [InlineData("nothing")]
    [InlineData("a source edited")]
    [InlineData("a served file removed")]
    [InlineData("a served file added")]
    [InlineData("the stamp removed")]
    public async Task AServedFormThatIsWhatItsSourcesBuildIsKeptAtTheNextStartAndAnyChangeBuildsItAgain(string change)
    {
        // A copy of the content, so that a source can be edited.
        var content = Path.Combine(root, "content");
        // Anything below a folder named served is left out, so the copy holds sources only.
        foreach (var file in Directory.EnumerateFiles(DataFixture.ContentFolder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "served" + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(DataFixture.ContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var served = Path.Combine(root, "served");
        var settings = Path.Combine(served, "settings.json");
        var options = Options(served, content);
        // The first start builds the form and writes the stamp. The server is stopped before the
        // file times are read.
        await server.StartAsync(options);
        await server.StopAsync();
        var stamp = Path.Combine(served, Velmor.Server.GameData.ServedFormStamp.FILE_NAME);
        Assert.True(File.Exists(stamp));
        // Both times are taken before the change, as the basis for telling a kept file from one
        // written again.
        var builtAt = File.GetLastWriteTimeUtc(settings);
        var stampedAt = File.GetLastWriteTimeUtc(stamp);

        switch (change)
        {
            case "a source edited":
                // A trailing newline leaves the meaning of the JSON alone, so this row asks for a
                // new build when the file changes, even if its parsed values do not.
                File.AppendAllText(Path.Combine(content, "data", "settings.json"), "\n");
                break;
            case "a served file removed":
                File.Delete(settings);
                break;
            case "a served file added":
                File.WriteAllText(Path.Combine(served, "left-over.json"), "{}");
                break;
            case "the stamp removed":
                File.Delete(stamp);
                break;
        }

        // Both servers log through the same options, so the lines of the first start are dropped
        // to judge the second one alone.
        lock (log)
        {
            log.Clear();
        }

        // A new instance, so the choice between keeping and building again cannot rest on fields
        // of the first server.
        await using var again = new GameServer();
        await again.StartAsync(options);

        lock (log)
        {
            Assert.DoesNotContain(log, l => l.Level >= LogLevel.Warning);
        }

        // A build writes the stamp again; a start that keeps the served form leaves it as it was.
        Assert.True(File.Exists(stamp));
        // Equal times mean the stamp was left alone. Both sides are true for "nothing" and false
        // for the four changes, so one line checks both directions.
        Assert.Equal(change == "nothing", File.GetLastWriteTimeUtc(stamp) == stampedAt);
        Assert.True(File.Exists(settings));
        if (change == "nothing")
        {
            Assert.Equal(builtAt, File.GetLastWriteTimeUtc(settings));
        }
    }

    [Fact]
    public async Task AStopRightAfterTheStartWaitsForTheBuild()
    {
        await server.StartListeningAsync(Options(Path.Combine(root, "served")));
        // The task is taken before the stop, so the check does not depend on what Context holds
        // afterwards.
        var built = server.Context!.ServedFormBuilt;

        await server.StopAsync();

        Assert.True(built.IsCompleted);
        Assert.False(server.IsRunning);
    }
}
