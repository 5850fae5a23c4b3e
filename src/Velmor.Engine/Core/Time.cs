namespace Velmor.Engine;

/// <summary>
/// The frame's time, set by the player loop at the start of each frame. Every reading comes from the engine's
/// <see cref="IClock"/>; game logic never reads the machine's clock directly.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds the last frame took, ignoring the time scale (limited to <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>How fast scaled time runs: 1 normal, 0 paused. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Longest frame step the loop accepts; a longer pause (a debugger, a suspended laptop) counts as this much.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the engine started, as of this frame.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartAsDouble;

    public static double TimeSinceStartAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the engine started, as of this frame.</summary>
    public static float UnscaledTimeSinceStart => (float)UnscaledTimeSinceStartAsDouble;

    public static double UnscaledTimeSinceStartAsDouble { get; private set; }

    /// <summary>Real seconds since the engine started, read live from the clock (moves within a frame).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSeconds - startRealtime;

    /// <summary>The wall clock in UTC.</summary>
    public static DateTime UtcNow => Clock.UtcNow;

    /// <summary>Seconds since the device booted.</summary>
    public static double SecondsSinceBoot => Clock.SecondsSinceBoot;

    /// <summary>The clock in use (a system clock until the engine starts with another).</summary>
    public static IClock Clock { get; private set; } = new SystemClock();

    private static double startRealtime;
    private static double lastRealtime;

    internal static void Begin(IClock clock)
    {
        Reset();
        Clock = clock;
        startRealtime = clock.RealtimeSeconds;
        lastRealtime = startRealtime;
    }

    internal static void BeginFrame()
    {
        var now = Clock.RealtimeSeconds;
        var raw = Math.Max(0.0, now - lastRealtime);
        lastRealtime = now;
        var unscaled = (float)Math.Min(raw, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * timeScale;
        FrameCount++;
        UnscaledTimeSinceStartAsDouble += unscaled;
        TimeSinceStartAsDouble += (double)unscaled * timeScale;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        TimeSinceStartAsDouble = 0;
        UnscaledTimeSinceStartAsDouble = 0;
        Clock = new SystemClock();
        startRealtime = Clock.RealtimeSeconds;
        lastRealtime = startRealtime;
    }
}
