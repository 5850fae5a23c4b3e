namespace Velmor.Engine;

/// <summary>How the engine is started: the backend, the clock, the command line and folder overrides.</summary>
public sealed class EngineOptions
{
    /// <summary>The machine layer; headless when null.</summary>
    public IPlatformBackend? Backend { get; init; }

    /// <summary>Where time comes from; the system clock when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The command line (without the program name); the process's own when null.</summary>
    public IReadOnlyList<string>? Args { get; init; }

    /// <summary>Overrides the persistent data folder (before "--data-dir" and VELMOR_DATA_DIR).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Overrides the content folder (before "--content" and VELMOR_CONTENT).</summary>
    public string? ContentPath { get; init; }

    /// <summary>The longest frame step accepted (see <see cref="Time.MaximumDeltaTime"/>).</summary>
    public float MaximumDeltaTime { get; init; } = 1f / 3f;

    /// <summary>The game's version; the entry program's when null.</summary>
    public string? Version { get; init; }
}

/// <summary>
/// The player loop. <see cref="Start"/> once, <see cref="Step"/> once per frame, <see cref="Shutdown"/> at the
/// end. A frame runs, in order: time, input, pending scene loads, Start, Update, routines, LateUpdate,
/// end-of-frame routines, deferred destruction, main-thread jobs, and the draw list handed to the backend.
/// Everything runs on the thread that calls Step.
/// </summary>
public static class Engine
{
    private static readonly DrawList drawList = new();

    public static bool IsRunning { get; private set; }

    /// <summary>Counts engine starts; tells one run from the next.</summary>
    public static int RunId { get; private set; }

    /// <summary>True while <see cref="Step"/> is running a frame.</summary>
    public static bool InFrame { get; private set; }

    public static IPlatformBackend? Backend { get; private set; }

    /// <summary>The draw list of the last frame.</summary>
    public static DrawList LastDrawList => drawList;

    /// <summary>Live behaviours (for tools and benchmarks).</summary>
    public static int LiveBehaviourCount => World.LiveCount;

    /// <summary>Routines not yet ended (for tools and benchmarks).</summary>
    public static int RoutineCount => World.Routines.Count;

    /// <summary>Starts the engine. A running engine is shut down first.</summary>
    public static void Start(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (IsRunning)
        {
            PlatformLog.Warning("Engine.Start called while running; shutting the previous run down first");
            Shutdown();
        }

        ResetStatics();
        Time.Begin(options.Clock ?? new SystemClock());
        Time.MaximumDeltaTime = options.MaximumDeltaTime;
        MainThread.Begin();
        Application.Configure(options);
        Backend = options.Backend ?? new HeadlessBackend();
        IsRunning = true;
        RunId++;
        try
        {
            Backend.Initialize();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    /// <summary>Runs one frame.</summary>
    public static void Step()
    {
        if (!IsRunning)
        {
            throw new InvalidOperationException("The engine is not running; call Engine.Start first");
        }

        if (InFrame)
        {
            throw new InvalidOperationException("Engine.Step cannot be called from inside a frame");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame();
            Input.BeginFrame(Backend);
            Phase(SceneManager.ProcessOperations);
            Phase(World.RunStarts);
            Phase(World.RunUpdates);
            Phase(RunRoutineFramePass);
            Phase(FrameServices.Update);
            Phase(World.RunLateUpdates);
            Phase(RunRoutineEndOfFramePass);
            Phase(World.RunDestruction);
            Phase(MainThread.RunPending);
            Phase(WebRequest.CheckTimeouts);
            Phase(BuildDrawList);
            if (Backend != null)
            {
                Phase(() => Backend.Render(drawList));
            }
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Ends the run: raises Application.Quitting, saves preferences, destroys every object (OnDisable, OnDestroy)
    /// and resets every static service, so a new Start begins from nothing. Safe to call when not running.
    /// </summary>
    public static void Shutdown()
    {
        if (IsRunning)
        {
            Application.RaiseQuitting();
            Preferences.Save();
            foreach (var scene in SceneManager.AllScenes())
            {
                SceneManager.DestroyRoots(scene);
            }

            try
            {
                Backend?.Shutdown();
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }

        IsRunning = false;
        Backend = null;
        ResetStatics();
    }

    private static void ResetStatics()
    {
        World.Reset();
        SceneManager.Reset();
        RenderRegistry.Reset();
        Camera.Reset();
        SortingLayers.Reset();
        Input.Reset();
        Resources.Reset();
        Preferences.Reset();
        DataFolder.Reset();
        Application.Reset();
        MainThread.Reset();
        Time.Reset();
        Random.Reset();
        Font.Reset();
        WebRequest.ResetAll();
        drawList.Clear();
        FrameServices.Reset();
        ResetRegistry.Run();
    }

    // Static steps rather than the scheduler's own methods: a delegate made from an instance method is a new object
    // at every frame, one from a static method is made once.
    private static void RunRoutineFramePass() => World.Routines.RunFramePass();

    private static void RunRoutineEndOfFramePass() => World.Routines.RunEndOfFramePass();

    private static void BuildDrawList()
    {
        drawList.Clear();
        var camera = Camera.Main;
        drawList.ClearColor = camera?.BackgroundColor ?? Color.Black;
        drawList.ScreenWidth = Backend?.ScreenWidth ?? 0;
        drawList.ScreenHeight = Backend?.ScreenHeight ?? 0;
        RenderRegistry.Build(drawList, camera);
        drawList.Sort();
    }

    private static void Phase(Action phase)
    {
        try
        {
            phase();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}
