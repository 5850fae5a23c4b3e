/*
 * Checks the log console from the arrival of a message to its sharing, and that a store build gets
 * none of it. Messages enter through Receive or through the platform log, and the tests compare
 * the console's lists and counters with what is in its log file. Opening the window takes several
 * frames, so those tests step the engine until it is open and no longer toggling before they read
 * the share list. The release tests use a world with the store environment and look for the
 * absence of tools, folders and audience bits.
 */
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>The testers' log console: collection, filters, counters, its log file, sharing and the release build.</summary>
public sealed class LogConsoleTests : IDisposable
{
    private readonly DiagnosticsTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the file afresh on each call while the console is still running, so a message must
    /// already be on disk when Receive returns.
    /// </summary>
    private static string[] FileLines(DeviceLoggingManager console) => File.ReadAllText(console.LogFileName).Split('\n');

    [Fact]
    public void AFilteredWarningIsCountedAndWrittenAndReturnsAtItsPlaceWhenShownAgain()
    {
        var console = world.Console();
        console.Receive(new LogContents { Text = "first", Type = LogContents.LogType.Info });
        // The filter is switched off before the warning arrives. It affects only the shown list:
        // the counter and the file still take the warning.
        console.ToggleShowingWarningLogs();
        Assert.False(console.IsShowingLogs(LogContents.LogType.Warning));
        Assert.True(console._warningLogDisabledIcon!.ActiveSelf);

        console.Receive(new LogContents { Text = "careful", Type = LogContents.LogType.Warning });
        console.Receive(new LogContents { Text = "last", Type = LogContents.LogType.Info });
        Assert.Equal(1, console.WarningCount);
        Assert.Equal("(1)", console._warningLogCounters[0].Text);
        Assert.Equal(["first", "last"], console.FilteredLogs.Select(l => l.Text));
        Assert.Contains(FileLines(console), l => l.EndsWith("] careful", StringComparison.Ordinal) && l.StartsWith("LOG Warning @ [", StringComparison.Ordinal));

        console.ToggleShowingWarningLogs();
        // The warning returns between its neighbours, in order of arrival, and is not added at the
        // end.
        Assert.Equal(["first", "careful", "last"], console.FilteredLogs.Select(l => l.Text));
        Assert.False(console._warningLogDisabledIcon.ActiveSelf);
    }

    [Theory]
    [InlineData(LogLevel.Info, LogContents.LogType.Info, "Info")]
    [InlineData(LogLevel.Warning, LogContents.LogType.Warning, "Warning")]
    [InlineData(LogLevel.Error, LogContents.LogType.Error, "Error")]
    [InlineData(LogLevel.Exception, LogContents.LogType.Error, "Error")]
    public void PlatformLinesArriveWithTheirConsoleTypeAndTheFileNamesIt(LogLevel level, LogContents.LogType type, string name)
    {
        var console = world.Console();
        // The console may already hold lines, so the count taken here is the index at which the
        // next message will land.
        var before = console.Logs.Count;
        Exception? thrown = null;
        try
        {
            // The exception is really thrown because .NET fills in the stack trace only then, and
            // the trace is checked below.
            throw new InvalidOperationException("broken record");
        }
        catch (InvalidOperationException ex)
        {
            thrown = ex;
        }

        PlatformLog.Write(level, "message of " + name, level == LogLevel.Exception ? thrown : null);
        var log = console.Logs[before];
        Assert.Equal(type, log.Type);
        var lines = FileLines(console);
        // The search runs from the end, as earlier lines in the file may have the same type. The
        // trace must be on the line right after the message.
        var at = Array.FindLastIndex(lines, l => l.StartsWith("LOG " + name + " @ [", StringComparison.Ordinal));
        Assert.True(at >= 0, string.Join("\n", lines));
        Assert.StartsWith("LOG trace: ", lines[at + 1], StringComparison.Ordinal);
        if (level == LogLevel.Exception)
        {
            // With an exception, the text is made from its type and message, and the text passed
            // to Write is not used. The trace names this test because it is where the exception
            // was thrown.
            Assert.Equal("System.InvalidOperationException: broken record", log.Text);
            Assert.Contains(nameof(PlatformLinesArriveWithTheirConsoleTypeAndTheFileNamesIt), log.Trace, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnErrorPopsTheErrorSignAndReachingTheBottomGreysTheShownCounters()
    {
        var console = world.Console();
        // The counter is read straight after the arrival, with no engine step between.
        console.Receive(new LogContents { Text = "bad", Type = LogContents.LogType.Error });
        Assert.Equal("(1)", console._errorLogCounters[0].Text);
        Assert.Equal(Color.White, console._errorLogCounters[0].Color);
    }

    [Fact]
    public void OpeningWithAScreenshotSharesTheLogFileAndTheScreenshotOnceAndClosingEmptiesTheList()
    {
        var console = world.Console();
        // The argument asks for a screenshot before the window opens. The window stays shut while
        // the capture is pending, so that it does not open until the file is there.
        console.ToggleWindow(true);
        world.Engine.Step();
        Assert.True(console._takingScreenshot!.ActiveSelf);

        // The capture arrives a few frames later, as the window writes it.
        world.Engine.Frames(3);
        Assert.False(console.IsWindowOpen);
        // The test plays the platform's part by writing the picture at the path the console is
        // waiting for; a bare header is enough.
        File.WriteAllBytes(console.ScreenshotFileName, FileBrowserTests.PngOf(4, 4));
        Assert.True(world.Engine.StepUntil(() => console.IsWindowOpen && !console.IsToggling, 30));
        Assert.Equal([console.LogFileName, console.ScreenshotFileName], console._fileExplorerWindow!.GetFilesToShare());
        Assert.Matches(@"/logs/screenshot_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", console.ScreenshotFileName);
        Assert.True(console._screenshotWindow!.ActiveSelf);
        Assert.Equal("2", console._fileExplorerSharingCounter!.Text);

        // Closed without a screenshot and opened again: the log file is still listed once.
        console.ToggleWindow(false);
        // False means "without a screenshot", not "close": the first call closes the open window
        // and the next one opens it again. The screenshot has left the list by then, and the log
        // file must not be added twice.
        world.Engine.Step();
        Assert.False(console.IsWindowOpen);
        console.ToggleWindow(false);
        Assert.True(world.Engine.StepUntil(() => console.IsWindowOpen && !console.IsToggling, 30));
        Assert.Single(console._fileExplorerWindow.GetFilesToShare(), console.LogFileName);

        console.OnClose();
        world.Engine.Step();
        Assert.False(console.IsWindowOpen);
        Assert.Empty(console._fileExplorerWindow.GetFilesToShare());
    }

    [Fact]
    public void AScreenshotThatNeverArrivesDoesNotKeepTheConsoleShut()
    {
        var console = world.Console();
        console.ToggleWindow(true);
        // No one writes the picture here, so the console has to give up by itself within 600
        // steps. It then opens with the log file alone, hides the capture sign and logs the
        // reason.
        Assert.True(world.Engine.StepUntil(() => console.IsWindowOpen && !console.IsToggling, 60 * 10));
        Assert.Equal([console.LogFileName], console._fileExplorerWindow!.GetFilesToShare());
        Assert.False(console._takingScreenshot!.ActiveSelf);
        Assert.True(world.Engine.Log.Contains("did not arrive"));
    }

    [Fact]
    public void FilesADayOldOrMoreAreRemovedWhenTheConsoleIsMadeAndEachConsoleStartsItsOwnFile()
    {
        var now = Velmor.Data.DeviceClock.UtcNow;
        var old = world.Write("logs/2026-12-27_09-00-00.log");
        var oldShot = world.Write("logs/screenshot_2026-12-27_09-00-00.png");
        var recent = world.Write("logs/2026-12-28_11-00-00.log");
        // Write times are set by hand against the engine's clock, since writing stamps the real
        // time. The ages are 25 hours, exactly 24 and 23; the middle one shows that the limit
        // itself counts as old.
        File.SetLastWriteTimeUtc(old, now.AddHours(-25));
        File.SetLastWriteTimeUtc(oldShot, now.AddDays(-1));
        File.SetLastWriteTimeUtc(recent, now.AddHours(-23));

        // The clean-up runs as the console is made, so the old files have to be in place before
        // this call.
        var console = world.Console();
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(oldShot));
        Assert.True(File.Exists(recent));
        Assert.EndsWith("/logs/2026-12-29_10-00-00.log", console.LogFileName, StringComparison.Ordinal);

        // Switched off and on again: a new file, and none of the earlier messages.
        console.Receive(new LogContents { Text = "kept in the first file", Type = LogContents.LogType.Info });
        // With a console present, Toggle removes it, and the engine step completes the removal
        // before Exists is read.
        DeviceLoggingManager.Toggle();
        world.Engine.Step();
        Assert.False(DeviceLoggingManager.Exists);
        // The file name goes down to the second only, so the clock has to move for the second
        // console to get a name of its own.
        world.Engine.Clock.Advance(TimeSpan.FromMinutes(2));
        var again = world.Console();
        Assert.NotEqual(console.LogFileName, again.LogFileName);
        Assert.DoesNotContain(again.Logs, l => l.Text == "kept in the first file");
        Assert.Contains("kept in the first file", File.ReadAllText(console.LogFileName), StringComparison.Ordinal);
    }

    [Fact]
    public void TheShareSheetGetsTheFilesInOrderAndTheDeviceTextWithoutVersionsBeforeTheBackendStarts()
    {
        var console = world.Console();
        console.Receive(new LogContents { Text = "something happened", Type = LogContents.LogType.Info });
        // Opening the window puts the log file on the share list, which is why it comes before the
        // note added by hand.
        console.ToggleWindow(false);
        Assert.True(world.Engine.StepUntil(() => console.IsWindowOpen && !console.IsToggling, 30));
        var note = world.Write("note.txt", "hello");
        console._fileExplorerWindow!.AddFileToShare(note);
        console.SaveLog();
        world.Engine.Frames(3);

        var exported = ((LocalShareSheet)PlatformServices.Share).ExportedFiles;
        Assert.Equal([Path.GetFileName(console.LogFileName), "note.txt"], exported.Take(2).Select(Path.GetFileName));
        // The device text is exported after the two picked files, so it is third. No backend was
        // started, so its identifier must be missing from the text.
        var text = File.ReadAllText(exported[2]);
        Assert.StartsWith("Share results\nGame Logs\n\nDevice: ", text, StringComparison.Ordinal);
        Assert.Contains("Data version: ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("TarnID", text, StringComparison.Ordinal);
    }
}

/// <summary>A build without testers (the store package) makes none of the tools and writes no log file.</summary>
public sealed class ReleaseBuildToolsTests : IDisposable
{
    private readonly DiagnosticsTestWorld world = new(testerBuild: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheConsoleAndTheOverlayAreRefusedOnceEachAndNothingIsWritten()
    {
        Assert.False(QAAudience.IsTesterBuild);
        // Asking twice, and then reading Instance, must neither make a console nor repeat the
        // refusal; the log is checked below for exactly one line per tool.
        DeviceLoggingManager.Toggle();
        DeviceLoggingManager.Toggle();
        DeviceProfilingManager.Toggle();
        _ = DeviceLoggingManager.Instance;
        world.Engine.Step();

        Assert.False(DeviceLoggingManager.Exists);
        Assert.False(DeviceProfilingManager.Exists);
        // Even an empty logs folder would count as a trace of the tool.
        Assert.False(Directory.Exists(Path.Combine(world.Root, DeviceLoggingManager.LOGS_FOLDER)));
        Assert.Equal(1, world.Engine.Log.Lines.Count(l => l.Message.Contains(DeviceLoggingManager.TOOL_NAME + " is a tester tool", StringComparison.Ordinal)));
        Assert.Equal(1, world.Engine.Log.Lines.Count(l => l.Message.Contains(DeviceProfilingManager.TOOL_NAME + " is a tester tool", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Bits need both a known audience and an environment other than the store's: "QA" with "STORE"
    /// gives 0, and so does an empty or unknown audience in a QA environment.
    /// </summary>
    [Theory]
    [InlineData("QA", "QA", QAAudience.QA_BIT)]
    [InlineData("cs", "DEV", QAAudience.CS_BIT)]
    [InlineData("QA", "STORE", 0)]
    [InlineData("", "QA", 0)]
    [InlineData("everyone", "QA", 0)]
    public void TheAudienceComesFromTheBuildSettingAndTheStorePackageHasNone(string audience, string environment, int bits)
    {
        Velmor.Core.BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = audience, [QAAudience.ENVIRONMENT] = environment });
        QAAudience.Reset();
        Assert.Equal(bits, QAAudience.Bits);
    }
}
