/*
 * Covers what surrounds a desktop run: command line parsing, scene choice, console logging, the
 * local server with its URL override, symbol lookup in the window library and the start-up
 * profile. Most tests call the code directly on temporary files and read the result from return
 * values and from a memory log sink. The platform log and the build settings are shared across the
 * process, so sinks are taken off again and checks on the log look for particular lines. Temporary
 * folders carry a fresh GUID, which keeps tests from meeting on disk.
 */
using System.Net;
using System.Text.Json;
using Velmor.Core;
using Velmor.Desktop;
using Velmor.Engine;

namespace Velmor.Tests.Desktop;

/// <summary>
/// Parsing either gives a complete set of options or throws an ArgumentException whose message
/// names the fault; these tests hold both sides.
/// </summary>
public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = DesktopOptions.Parse([
            "--scene", "gallery", "--width", "1792", "--height", "828", "--screenshot", "out.png", "--frames", "30",
            "--data-dir", "d", "--content", "c", "--api-url", "http://127.0.0.1:9000", "--server-port", "0",
            "--quit-in-scene", "scn_game",
        ]);

        Assert.Equal(("gallery", 1792, 828, "out.png", 30), (o.Scene, o.Width, o.Height, o.ScreenshotFile, o.Frames));
        // The API URL comes back with a slash at its end although none was given. Endpoint names
        // are appended to it directly, so the slash must be there.
        Assert.Equal(("d", "c", "http://127.0.0.1:9000/"), (o.DataDir, o.ContentDir, o.ApiUrl));
        Assert.False(o.NoServer);
        Assert.Equal("scn_game", o.QuitInScene);
    }

    [Fact]
    public void DefaultsAreALandscapeWindowWithTheLocalServer()
    {
        var o = DesktopOptions.Parse([]);
        Assert.True(o.Width > o.Height);
        Assert.Null(o.ScreenshotFile);
        Assert.False(o.NoServer);
        Assert.Null(o.ApiUrl);
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must cause. In the third row
    /// the word after --screenshot is itself an option, so it counts as a missing value and not as
    /// a file called "--frames". Options are also checked against each other: --frames is refused
    /// without --screenshot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "5" }, "only goes with --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "from 1")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value")]
    [InlineData(new[] { "--width", "wide" }, "whole number")]
    [InlineData(new[] { "--height", "10" }, "from 200")]
    [InlineData(new[] { "--api-url", "ftp://host/" }, "http or https")]
    [InlineData(new[] { "--api-url", "not a url" }, "http or https")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option")]
    [InlineData(new[] { "--quit-in-scene" }, "--quit-in-scene needs a value")]
    public void BadCommandLinesNameTheFault(string[] args, string fault)
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Scene names are checked before the engine starts, and the list of names must agree with what is
/// registered.
/// </summary>
public sealed class DesktopScenesTests
{
    [Fact]
    public void AnUnknownSceneEndsTheRunBeforeAnythingStartsAndNamesEveryScene()
    {
        // The run reports its refusal through the platform log, so a sink of the test's own has to
        // be in place before the call.
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        try
        {
            // No window, engine or server is touched on the way out: this runs headless.
            var code = DesktopHost.Run(DesktopOptions.Parse(["--scene", "nowhere"]), ["--scene", "nowhere"]);

            // The exit code tells a caller that the run was refused; the one error line tells the
            // user which names would have worked.
            Assert.Equal(2, code);
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message;
            Assert.Equal("There is no scene 'nowhere'. The scenes are: " + string.Join(", ", DesktopHost.SceneNames), line);
            Assert.False(Velmor.Engine.Engine.IsRunning);
        }
        finally
        {
            // Taken off even when an assertion fails, or the sink would go on collecting lines
            // from later tests.
            PlatformLog.RemoveSink(log);
        }
    }

    [Fact]
    public void EveryListedSceneRegistersUnderItsNameAndTheDefaultIsOneOfThem()
    {
        using var engine = TestEngine.Start();
        DesktopHost.RegisterScenes();
        // The name is passed as the assertion's message too, so a failure tells which scene was
        // not registered.
        Assert.All(DesktopHost.SceneNames, name => Assert.True(SceneManager.IsRegistered(name), name));
        Assert.Contains(DesktopHost.FIRST_SCENE, DesktopHost.SceneNames);
        // No scene name at all is no problem, unlike an unknown one.
        Assert.Null(DesktopHost.SceneProblem(null));
    }
}

/// <summary>
/// Log lines carry rich text markup that a console cannot show; the sink strips it and chooses the
/// writer by level.
/// </summary>
public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// Known tags go whatever their case, with or without a value. A lone "&lt;" and an unknown tag
    /// are ordinary text and must stay.
    /// </summary>
    [Theory]
    [InlineData(" <color=#FF8000FF><b>SHOP \u25BA </b></color>bought", "SHOP \u25BA bought")]
    [InlineData("<COLOR=red>a</COLOR> <i>b</i> <size=20>c</size>", "a b c")]
    [InlineData("1 < 2 and <tag> stays", "1 < 2 and <tag> stays")]
    public void StripsTheRichTextMarkupOnly(string line, string expected) =>
        Assert.Equal(expected, ConsoleLogSink.StripMarkup(line).Trim());

    [Fact]
    public void InfoGoesToOutputAndProblemsToErrorsWithTheirLevel()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var sink = new ConsoleLogSink(output, errors);

        // The logger's prefix brings its own markup and puts the name in capitals, so "Iap"
        // arrives as "IAP". Info lines carry no level word, while the error below gets "ERROR" in
        // front.
        sink.Write(LogLevel.Info, Logger.LogPrefix(new CustomLogger(true, "Iap")) + "ready", null);
        sink.Write(LogLevel.Error, "<b>broken</b>", null);

        Assert.Equal("IAP \u25BA ready", output.ToString().Trim());
        Assert.Equal("ERROR broken", errors.ToString().Trim());
    }
}

/// <summary>
/// Every test gets a new instance, and with it a content folder, a log sink and an engine of its
/// own. LocalPlay then starts a server or takes a given URL, and the tests read the outcome from
/// BuildSettings, the server's state and the log.
/// </summary>
public sealed class LocalPlayTests : IDisposable
{
    /// <summary>
    /// Everything a test writes lies below this folder, so Dispose can clear it with one recursive
    /// delete.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-local-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly TestEngine engine;

    public LocalPlayTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Resources"));
        // Must be written before the engine starts on this folder. It has two API URLs and one
        // unrelated entry, so a test can show that the override changes every URL and nothing
        // else.
        File.WriteAllText(
            Path.Combine(root, "content", "Resources", BuildSettings.FILE_NAME),
            "{\"AUTH_SALT\":\"salt\",\"Environment\":\"QA\",\"ApiUrl.QA\":\"https://qa.example/\",\"ApiUrl.PROD\":\"https://prod.example/\"}");
        PlatformLog.AddSink(log);

        // The build settings come from the engine's content folder, as in a real run.
        engine = TestEngine.Start(contentPath: Content);
    }

    private string Content => Path.Combine(root, "content");

    public void Dispose()
    {
        // The engine goes first because it works with the content folder, which is deleted last.
        engine.Dispose();
        PlatformLog.RemoveSink(log);
        Directory.Delete(root, true);
    }

    [Fact]
    public async Task StartsTheServerAndPointsEveryApiUrlAtItForThisRunOnly()
    {
        // Kept to prove at the end that the override lives in memory only and the settings file is
        // untouched.
        var before = File.ReadAllText(Path.Combine(Content, "Resources", BuildSettings.FILE_NAME));
        await using var play = new LocalPlay();

        await play.StartAsync(DesktopOptions.Parse([]), Content, Path.Combine(root, "server"));

        Assert.NotNull(play.ApiUrl);
        // Only the loopback host is checked, since the port is not this test's concern.
        Assert.StartsWith("http://127.0.0.1:", play.ApiUrl, StringComparison.Ordinal);
        Assert.Equal(play.ApiUrl, BuildSettings.Get("ApiUrl.QA"));
        Assert.Equal(play.ApiUrl, BuildSettings.Get("ApiUrl.PROD"));
        Assert.Equal("salt", BuildSettings.Get("AUTH_SALT"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(Content, "Resources", BuildSettings.FILE_NAME)));

        using var http = new HttpClient();
        // A real request through the overridden setting shows that the URL leads to a working
        // server and is not merely well formed.
        using var reply = await http.PostAsync(BuildSettings.Get("ApiUrl.QA") + "gametime", null);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.True(json.RootElement.GetProperty("result").GetBoolean());
    }

    [Fact]
    public async Task TheFirstRequestReachesAListeningServerAndAMissingOneIsOnlyNoted()
    {
        await using var play = new LocalPlay();
        await play.StartAsync(DesktopOptions.Parse([]), Content, Path.Combine(root, "server"));
        // Port 0 lets the system pick a free port. Stopping the listener then leaves an address
        // where nothing should answer.
        using var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var nobody = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}/";
        closed.Stop();

        Assert.True(await LocalPlay.WarmUpAsync(play.ApiUrl!));
        Assert.False(await LocalPlay.WarmUpAsync(nobody));
        // Text that is no URL must also give false and not an exception, so a caller needs no
        // handling of its own.
        Assert.False(await LocalPlay.WarmUpAsync("not a url"));
        var notes = log.Lines.Where(l => l.Message.Contains("first request did not go through", StringComparison.Ordinal)).ToList();
        // One note for each of the two failed calls and none for the one that worked. They stay at
        // info level because a failed warm-up does not stop the play.
        Assert.Equal(2, notes.Count);
        Assert.All(notes, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public async Task AnExplicitUrlIsUsedWithoutStartingTheServer()
    {
        await using var play = new LocalPlay();

        // Nothing needs to listen on port 1: the URL is only taken over, with its closing slash
        // added, and the start still completes.
        await play.StartAsync(DesktopOptions.Parse(["--api-url", "http://127.0.0.1:1"]), Content, Path.Combine(root, "server"));

        Assert.False(play.Server.IsRunning);
        Assert.Equal("http://127.0.0.1:1/", BuildSettings.Get("ApiUrl.QA"));
    }

    [Fact]
    public async Task NoServerKeepsTheBuildsUrls()
    {
        // Sets the settings in memory, so the URL read at the end can only be this one if the
        // start left it alone.
        BuildSettings.Use(new Dictionary<string, string> { ["ApiUrl.QA"] = "https://qa.example/" });
        await using var play = new LocalPlay();

        await play.StartAsync(DesktopOptions.Parse(["--no-server"]), Content, Path.Combine(root, "server"));

        Assert.False(play.Server.IsRunning);
        Assert.Null(play.ApiUrl);
        Assert.Equal("https://qa.example/", BuildSettings.Get("ApiUrl.QA"));
    }

    [Fact]
    public async Task ABusyPortIsLoggedAndThePlayGoesOnWithTheBuildsUrl()
    {
        // Holds the port for the whole test, so the server's attempt to bind the same one fails.
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        await using var play = new LocalPlay();

        await play.StartAsync(DesktopOptions.Parse(["--server-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]), Content, Path.Combine(root, "server"));

        Assert.False(play.Server.IsRunning);
        // After a failed start no URL may be set, or requests would go to a server that is not
        // there.
        Assert.Null(play.ApiUrl);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not start", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedSettingsFileIsReportedAndNotMaskedByTheOverride()
    {
        // The JSON breaks off after its first key and cannot be parsed. The override has to report
        // that and give up: settings holding only the new URL would hide the loss of every other
        // entry.
        File.WriteAllText(Path.Combine(Content, "Resources", BuildSettings.FILE_NAME), "{\"AUTH_SALT\":");
        var play = new LocalPlay();

        play.OverrideApiUrl("http://127.0.0.1:5/");

        Assert.Null(play.ApiUrl);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not changed", StringComparison.Ordinal));
    }
}

/// <summary>
/// Function addresses are read from the library's ELF symbols, so these tests use one real library
/// and two files that must be refused.
/// </summary>
public sealed class ElfSymbolsTests
{
    [Fact]
    public void TheShippedWindowLibraryNamesTheEventFunctionsTheClickQueueNeeds()
    {
        // The path names linux-x64 whatever system runs the test, so that build of the library
        // must lie beside the test program.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);

        var found = Velmor.Desktop.Platform.ElfSymbols.Read(library, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "noSuchFunction");

        // A name that is not found is simply missing from the result and causes no exception. The
        // keys are sorted because the test does not rely on their order.
        Assert.Equal(["glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, address => Assert.True(address > 0));
    }

    /// <summary>
    /// The first row has the ELF signature but a class byte of 1, which means 32-bit; the second
    /// has no ELF signature at all.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0 })]
    public void AFileThatIsNoSixtyFourBitElfIsRefused(byte[] start)
    {
        var file = Path.Combine(Path.GetTempPath(), "velmor-elf-" + Guid.NewGuid().ToString("N"));
        // The zero bytes make the file longer than a 64-bit ELF header, so it is refused for how
        // it begins and not for being too short.
        File.WriteAllBytes(file, [.. start, .. new byte[128]]);
        try
        {
            Assert.Throws<InvalidDataException>(() => Velmor.Desktop.Platform.ElfSymbols.Read(file, "x"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>
/// The start-up profile is only a help: when it cannot be made or copied, the code returns false
/// and logs a warning, and the program can go on.
/// </summary>
public sealed class StartupProfileTests
{
    [Fact]
    public void AFolderThatCannotBeMadeIsAWarningAndTheStartGoesOn()
    {
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        var file = Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            // The data folder would lie under a plain file: it cannot be made, so no profile is started.
            Assert.False(StartupProfile.Start(Path.Combine(file, "data")));

            // Other tests may log at the same time: only this folder's line counts.
            var folder = Path.Combine(file, "data");
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"No start-up profile in '{folder}' (", StringComparison.Ordinal));
        }
        finally
        {
            PlatformLog.RemoveSink(log);
            File.Delete(file);
        }
    }

    // The device's profile (null: none yet) against the shipped one (null: the build ships none), by age in hours.
    [Theory]
    [InlineData(null, 0.0, "shipped")]
    [InlineData(-5.0, 0.0, "shipped")]
    [InlineData(5.0, 0.0, "own")]
    [InlineData(0.0, 0.0, "own")]
    [InlineData(0.0, null, "own")]
    [InlineData(null, null, null)]
    public void TheShippedProfileIsTakenOnlyWhenTheDeviceHasNoneOrAnOlderOne(double? ownHours, double? shippedHours, string? expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var program = Path.Combine(root, "program");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(program);
        // A fixed moment makes the ages exact. With -5 hours the device's file dates from 07:00
        // and the shipped one from 12:00, so the shipped one wins; at equal times the device keeps
        // its own.
        var written = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var own = Path.Combine(data, StartupProfile.FILE_NAME);
        try
        {
            // The pattern matches any value, 0.0 included; only null means that no file is
            // written.
            if (shippedHours is { } s)
            {
                File.WriteAllText(Path.Combine(program, StartupProfile.FILE_NAME), "shipped");
                File.SetLastWriteTimeUtc(Path.Combine(program, StartupProfile.FILE_NAME), written.AddHours(s));
            }

            if (ownHours is { } o)
            {
                File.WriteAllText(own, "own");
                File.SetLastWriteTimeUtc(own, written.AddHours(o));
            }

            // True is returned only when the shipped profile was really taken, so keeping the
            // device's own and having none at all both give false.
            Assert.Equal(expected == "shipped", StartupProfile.AdoptShipped(data, program));
            Assert.Equal(expected, File.Exists(own) ? File.ReadAllText(own) : null);
            // Whatever the outcome, no half-finished copy may stay beside the profile.
            Assert.False(File.Exists(own + ".part"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AShippedProfileThatCannotBeCopiedIsAWarningAndLeavesTheDataFolderAsItWas()
    {
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        var root = Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var program = Path.Combine(root, "program");
        Directory.CreateDirectory(program);
        File.WriteAllText(Path.Combine(program, StartupProfile.FILE_NAME), "shipped");

        // Something that is no file stands where the profile goes: the copy cannot be moved there.
        var blocker = Path.Combine(data, StartupProfile.FILE_NAME);
        // Also creates the data folder above it. The file put inside keeps the blocker from being
        // empty and shows later that nothing was removed from it.
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "kept"), "kept");
        try
        {
            Assert.False(StartupProfile.AdoptShipped(data, program));

            var shipped = Path.Combine(program, StartupProfile.FILE_NAME);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"The shipped start-up profile '{shipped}' was not taken (", StringComparison.Ordinal));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(blocker, "kept")));
            // The blocker is the only entry, so the failed attempt left no partial copy behind.
            Assert.Equal([blocker], Directory.GetFileSystemEntries(data));
        }
        finally
        {
            PlatformLog.RemoveSink(log);
            Directory.Delete(root, true);
        }
    }
}
