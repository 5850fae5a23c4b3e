namespace Velmor.Engine;

/// <summary>
/// The engine for tests: headless backend, a <see cref="FakeClock"/>, a fresh temporary data folder, and a log
/// sink that keeps every line. <c>using var engine = TestEngine.Start();</c> then step it. Frames take exactly the
/// step asked for (no maximum frame time). Disposing shuts the engine down and removes the temporary folder.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private readonly bool ownsDataPath;
    private bool disposed;
    private int runId;

    private TestEngine(FakeClock clock, HeadlessBackend backend, string dataPath, bool ownsDataPath)
    {
        Clock = clock;
        Backend = backend;
        DataPath = dataPath;
        this.ownsDataPath = ownsDataPath;
        Log = new MemoryLogSink();
    }

    public FakeClock Clock { get; }

    public HeadlessBackend Backend { get; }

    /// <summary>Every log line written while this engine runs.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>The persistent data folder of this run.</summary>
    public string DataPath { get; }

    /// <summary>The scripted input of the headless backend.</summary>
    public ScriptedInput Input => Backend.Input;

    /// <summary>
    /// Starts a test engine. Pass a data path to keep files between two engines (a restart); otherwise a new
    /// temporary folder is made and removed on dispose.
    /// </summary>
    public static TestEngine Start(string? dataPath = null, string? contentPath = null, DateTime? utcNow = null, int screenWidth = 1280, int screenHeight = 720)
    {
        var owns = dataPath == null;
        var path = dataPath ?? Path.Combine(Path.GetTempPath(), "velmor-tests", Guid.NewGuid().ToString("N"));
        var clock = utcNow.HasValue ? new FakeClock(utcNow.Value) : new FakeClock();
        var backend = new HeadlessBackend(screenWidth, screenHeight);
        var engine = new TestEngine(clock, backend, path, owns);
        PlatformLog.AddSink(engine.Log);
        Engine.Start(new EngineOptions
        {
            Backend = backend,
            Clock = clock,
            Args = [],
            PersistentDataPath = path,
            ContentPath = contentPath,
            MaximumDeltaTime = float.MaxValue,
        });
        engine.runId = Engine.RunId;
        return engine;
    }

    /// <summary>Moves the clock by dt seconds and runs one frame.</summary>
    public void Step(float dt = 1f / 60f)
    {
        if (disposed || !Engine.IsRunning || Engine.RunId != runId)
        {
            throw new InvalidOperationException("This test engine has been disposed or replaced by a later Start");
        }

        Clock.Advance(dt);
        Engine.Step();
    }

    /// <summary>Runs frames of 1/fps seconds until the given seconds have passed.</summary>
    public void RunFor(double seconds, int fps = 60)
    {
        var frames = (int)Math.Ceiling((seconds * fps) - 1e-9);
        for (var i = 0; i < frames; i++)
        {
            Step(1f / fps);
        }
    }

    /// <summary>Runs frames of dt until the condition holds (checked before each frame); false if it never did within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(dt);
        }

        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, waiting (without a fixed sleep) for work that worker threads post
    /// to the main thread, such as web replies. Each frame moves the clock by dt. False if the real-time limit
    /// passes first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan realTimeLimit, float dt = 0f)
    {
        // The limit is real time on purpose: it bounds a wait for other threads, not game time.
#pragma warning disable RS0030
        var watch = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
        while (true)
        {
            if (condition())
            {
                return true;
            }

            var left = realTimeLimit - watch.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            if (MainThread.Pending == 0)
            {
                MainThread.WaitForPost(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }

            Step(dt);
        }
    }

    /// <summary>Runs frames until the web request has its reply (or the real-time limit, 10 s by default, passes).</summary>
    public bool RunUntilDone(WebRequest request, TimeSpan? realTimeLimit = null)
        => RunUntil(() => request.IsDone, realTimeLimit ?? TimeSpan.FromSeconds(10));

    /// <summary>Runs the given number of frames of dt.</summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Step(dt);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            // A later engine started meanwhile is not ours to stop.
            if (Engine.IsRunning && Engine.RunId == runId)
            {
                Engine.Shutdown();
            }
        }
        finally
        {
            PlatformLog.RemoveSink(Log);
            if (ownsDataPath)
            {
                try
                {
                    if (Directory.Exists(DataPath))
                    {
                        Directory.Delete(DataPath, recursive: true);
                    }
                }
                catch (IOException)
                {
                    // Left for the system's temp cleaning.
                }
                catch (UnauthorizedAccessException)
                {
                    // Left for the system's temp cleaning.
                }
            }
        }
    }
}
