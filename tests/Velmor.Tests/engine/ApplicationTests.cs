/*
 * Checks how the engine picks its data and content folders, loads resources, keeps time, and
 * starts and shuts down. Tests that need a running engine start one through Engine.Start with a
 * FakeClock or through TestEngine, then read static classes such as Application, Resources and
 * Time. That state and the environment variables belong to the whole process, so each test must
 * leave both as it found them. Dispose does this by shutting the engine down, restoring the two
 * Velmor variables and deleting the test's folder.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own path. Nothing
    /// creates the folder here; a test makes the parts it needs.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-app-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both variables are read while the instance is built, before a test body can change them, so
    /// Dispose puts back the values from outside the test.
    /// </summary>
    private readonly string? savedDataVariable = System.Environment.GetEnvironmentVariable(Application.DATA_DIR_VARIABLE);
    private readonly string? savedContentVariable = System.Environment.GetEnvironmentVariable(Application.CONTENT_VARIABLE);

    /// <summary>
    /// The engine stops before its folder is deleted. Shutdown is also reached when a test started
    /// no engine or has already stopped it, so it has to accept both. A saved null removes the
    /// variable again.
    /// </summary>
    public void Dispose()
    {
        global::Velmor.Engine.Engine.Shutdown();
        System.Environment.SetEnvironmentVariable(Application.DATA_DIR_VARIABLE, savedDataVariable);
        System.Environment.SetEnvironmentVariable(Application.CONTENT_VARIABLE, savedContentVariable);
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string[], bool, string> DataFolderCases => new()
    {
        { ["--data-dir", "from-option"], true, "from-option" },
        { ["--data-dir=from-equals"], true, "from-equals" },
        { [], true, "from-variable" },
        { ["--data-dir", "from-option"], false, "from-option" },
    };

    [Theory]
    [MemberData(nameof(DataFolderCases))]
    public void DataFolderComesFromOptionThenVariable(string[] args, bool setVariable, string expectedLeaf)
    {
        System.Environment.SetEnvironmentVariable(Application.DATA_DIR_VARIABLE, setVariable ? Path.Combine(root, "from-variable") : null);
        // Places the marked names under the test folder and leaves bare switches alone:
        // "--data-dir=from-equals" becomes "--data-dir=" followed by root/from-equals, while
        // "--data-dir" has no "from-" and passes unchanged.
        var resolved = args.Select(a => a.Contains("from-", StringComparison.Ordinal) ? a.Replace("from-", Path.Combine(root, "from-"), StringComparison.Ordinal) : a).ToArray();
        global::Velmor.Engine.Engine.Start(new EngineOptions { Clock = new FakeClock(), Args = resolved });

        Assert.Equal(Path.Combine(root, expectedLeaf), Application.PersistentDataPath);
        // The test creates no folder itself, so its existence shows that the engine made it.
        Assert.True(Directory.Exists(Application.PersistentDataPath));
    }

    // Folders: "a" and "b" exist, "gone" does not; null: not given.
    [Theory]
    [InlineData("a", "b", "b", "a", null)]
    [InlineData(null, "a", "b", "a", null)]
    [InlineData(null, null, "b", "b", null)]
    [InlineData("gone", "a", "b", null, "Content folder '{0}' (from the options) does not exist")]
    [InlineData(null, "gone", "b", null, "Content folder '{0}' (from --content) does not exist")]
    [InlineData(null, null, "gone", null, "Content folder '{0}' (from VELMOR_CONTENT) does not exist")]
    public void ANamedContentFolderWinsInOrderAndAMissingOneIsTheSameClearErrorWhereverItWasNamed(
        string? fromOptions, string? fromCommandLine, string? fromVariable, string? expected, string? error)
    {
        Directory.CreateDirectory(Path.Combine(root, "a"));
        Directory.CreateDirectory(Path.Combine(root, "b"));
        // Keeps null as null, so "not given" stays distinct from a path that does not exist.
        string? In(string? leaf) => leaf == null ? null : Path.Combine(root, leaf);
        System.Environment.SetEnvironmentVariable(Application.CONTENT_VARIABLE, In(fromVariable));
        string[] commandLine = fromCommandLine == null ? [] : ["--content", In(fromCommandLine)!];

        // A named but missing folder ends the search. With "gone" in the options and "a" on the
        // command line, the result is null and a problem, not a fall back to "a".
        var found = Application.FindContentFolder(In(fromOptions), commandLine, out var problem);

        Assert.Equal(In(expected), found);
        Assert.Equal(error == null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, error, In("gone")), problem);
    }

    [Fact]
    public void WithNothingNamedTheRepositoryContentIsFound()
    {
        // A value set on the developer's machine would otherwise be found first, and the
        // repository search would go untested.
        System.Environment.SetEnvironmentVariable(Application.CONTENT_VARIABLE, null);
        var found = Application.FindContentFolder(null, [], out var problem);
        Assert.Null(problem);
        Assert.True(File.Exists(Path.Combine(found!, "Resources", "BuildSettings.json")));
    }

    [Fact]
    public void DefaultDataFolderIsPerUser()
    {
        System.Environment.SetEnvironmentVariable(Application.DATA_DIR_VARIABLE, null);
        var savedXdg = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The user's local data folder, pointed into the test folder so the test leaves the home alone.
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "user-data"));
            global::Velmor.Engine.Engine.Start(new EngineOptions { Clock = new FakeClock(), Args = [] });
            // DoNotVerify returns the path even if the folder is missing; the default option would
            // give an empty string in that case.
            var local = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
            Assert.Equal(Path.Combine(local, "Velmor"), Application.PersistentDataPath);
            // On Linux .NET takes this folder from XDG_DATA_HOME, so the full path is known.
            // Elsewhere only the comparison above is made.
            if (OperatingSystem.IsLinux())
            {
                Assert.Equal(Path.Combine(root, "user-data", "Velmor"), Application.PersistentDataPath);
            }
        }
        finally
        {
            // Dispose does not restore this variable, so it must be put back here even when an
            // assertion fails.
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }

    [Fact]
    public void RepositoryContentFolderIsFoundAndResourcesLoad()
    {
        using var engine = TestEngine.Start();
        Assert.True(File.Exists(Path.Combine(Application.ResourcesPath, "BuildSettings.json")));
        Assert.Equal(Path.Combine(Application.ContentPath, "StreamingAssets"), Application.StreamingAssetsPath);
        Assert.Equal(Application.FindContentFolder(null, null, out _), Application.ContentPath);
        Assert.Equal(Path.Combine(Application.ContentPath, "Resources", "BuildSettings.json"), Velmor.Core.BuildSettings.FilePath);
        Assert.NotNull(Resources.Load<TextAsset>("BuildSettings"));
    }

    [Fact]
    public void ResourcesLoadFilesRegisteredObjectsAndRefuseEscapes()
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Data"));
        // The text starts with a byte order mark, which the loaded text below must no longer
        // contain.
        File.WriteAllText(Path.Combine(content, "Resources", "Data", "levels.json"), "\uFEFF[1,2]");
        // Lies two levels above the Resources folder, so "../../secret" and the absolute path
        // below both lead to a file that exists. The log check then tells a refusal from a plain
        // miss.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        using var engine = TestEngine.Start(contentPath: content);

        var levels = Resources.Load<TextAsset>("Data/levels")!;
        Assert.Equal("[1,2]", levels.Text);
        // Either slash names the same resource, and the second load returns the same object rather
        // than reading a new one.
        Assert.Same(levels, Resources.Load<TextAsset>("Data\\levels"));
        Assert.Null(Resources.Load<TextAsset>("Data/none"));
        Assert.Null(Resources.Load<TextAsset>("../../secret"));
        Assert.Null(Resources.Load<TextAsset>(Path.Combine(root, "secret")));
        Assert.True(engine.Log.Contains("is not allowed"));

        var template = new GameObject("template");
        Resources.Register("Prefabs/Gem", template);
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Gem"));
        // A registered object asked for as another type gives null, not a cast error.
        Assert.Null(Resources.Load<TextAsset>("Prefabs/Gem"));
    }

    [Fact]
    public void StaticStateIsResetBetweenRuns()
    {
        using (var first = TestEngine.Start())
        {
            SceneManager.Register("A", _ => { });
            Resources.Register("x", new TextAsset("x"));
            Time.TimeScale = 0.5f;
            SortingLayers.Add("Top");
            Application.Quitting += () => { };
            // This post is queued before the step, so the first engine deals with it. The one
            // after the step is still waiting when that engine is disposed, and it must be dropped
            // with it.
            MainThread.Post(() => throw new InvalidOperationException("must not run in the next engine"));
            new GameObject("leftover");
            first.Step();
            MainThread.Post(() => throw new InvalidOperationException("must not run in the next engine"));
        }

        using var second = TestEngine.Start();
        second.Step();
        Assert.False(SceneManager.IsRegistered("A"));
        Assert.Null(Resources.Load<TextAsset>("x"));
        Assert.Equal(1f, Time.TimeScale);
        // One step was made on the second engine, so 1 shows that the count began again; a
        // carried-over count would give 2.
        Assert.Equal(1, Time.FrameCount);
        Assert.False(SortingLayers.Exists("Top"));
        Assert.Null(GameObject.Find("leftover"));
        Assert.DoesNotContain(second.Log.Lines, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void AnEarlierTestEngineCannotStopOrStepALaterOne()
    {
        var first = TestEngine.Start();
        using var second = TestEngine.Start();
        var survivor = new GameObject("survivor");
        // The first handle is out of date once the second engine has started. Disposing it must
        // leave the running engine and its objects alone, and stepping it must throw instead of
        // advancing the other engine.
        first.Dispose();
        Assert.True(global::Velmor.Engine.Engine.IsRunning);
        Assert.False(survivor.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => first.Step());
        second.Step();
    }

    [Fact]
    public void QuittingAndOnDestroyRunAtShutdown()
    {
        var log = new List<string>();
        using (TestEngine.Start())
        {
            Application.Quitting += () => log.Add("quitting");
            new GameObject("a").AddComponent<Recorder>();
            // The journal is static and already holds what the component recorded on creation.
            // Clearing it here leaves just the entries made at shutdown, when the using block
            // ends.
            Recorder.Journal.Clear();
        }

        Assert.Equal(["quitting"], log);
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Recorder.Journal);
    }

    [Fact]
    public void MainThreadRunsPostsFromWorkersInTheNextFrame()
    {
        using var engine = TestEngine.Start();
        var ranOn = new List<bool>();
        var worker = new Thread(() => MainThread.Post(() => ranOn.Add(MainThread.IsMainThread)));
        worker.Start();
        // Joining guarantees that the post is queued before the list is checked. An empty list
        // then means the action waited for a frame, not that the worker was slow.
        worker.Join();
        Assert.Empty(ranOn);
        engine.Step();
        Assert.Equal([true], ranOn);
    }

    [Fact]
    public void DesktopFramesAreLimitedButTestFramesAreNot()
    {
        var clock = new FakeClock();
        global::Velmor.Engine.Engine.Start(new EngineOptions { Clock = clock, Args = [], PersistentDataPath = root });
        clock.Advance(5);
        global::Velmor.Engine.Engine.Step();
        // The clock moved 5 seconds, but the frame's delta is held to a third of a second. Real
        // time and UtcNow still show the full 5.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(FakeClock.DefaultStart.AddSeconds(5), Time.UtcNow);
        global::Velmor.Engine.Engine.Shutdown();

        using var engine = TestEngine.Start();
        engine.Step(5f);
        Assert.Equal(5f, Time.DeltaTime);
        // With the scale at zero, the 1 second step adds nothing to scaled time, which stays at 5,
        // while unscaled time goes from 5 to 6.
        Time.TimeScale = 0f;
        engine.Step(1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f, Time.UnscaledDeltaTime);
        Assert.Equal(5f, Time.TimeSinceStart);
        Assert.Equal(6f, Time.UnscaledTimeSinceStart);
    }

    [Fact]
    public void ADayOfRoutineTimersRunsInATest()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("timers").AddComponent<RoutineTests.Host>();
        var ticks = 0;
        host.StartCoroutine(Hourly(() => ticks++));
        // Runs 86400 seconds in frames of one second. The 24th wait of 3600 seconds ends just as
        // the run does, so ticks that drifted by even a frame would leave 23.
        engine.RunFor(24 * 3600, fps: 1);
        Assert.Equal(24, ticks);
    }

    [Fact]
    public void DeviceFiguresAndScreenshotRequests()
    {
        using var engine = TestEngine.Start();
        Assert.StartsWith("Desktop ", SystemInfo.DeviceModel, StringComparison.Ordinal);
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.True(SystemInfo.ManagedHeapUsedBytes > 0);
        Assert.True(SystemInfo.TotalUsedMemoryBytes > 0);
        Assert.Equal("headless", SystemInfo.GraphicsDeviceName);

        var file = Path.Combine(engine.DataPath, "logs", "shot.png");
        ScreenCapture.CaptureScreenshot(file);
        // The headless backend only records the request, so the test compares paths and looks for
        // no picture. The "logs" folder must still have been created by the capture call.
        Assert.Equal([file], engine.Backend.CaptureRequests);
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));
    }

    /// <summary>
    /// Never ends by itself; it runs for as long as the engine steps it. The wait comes before the
    /// tick, so nothing is counted at time zero.
    /// </summary>
    private static IEnumerator Hourly(Action tick)
    {
        while (true)
        {
            yield return new WaitForSeconds(3600);
            tick();
        }
    }
}
