using System.Globalization;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>One step of the start sequence as it ran: the frames it began and ended in and its real time.</summary>
public readonly record struct StartStep(LoadingStage Step, int StartFrame, int EndFrame, double Milliseconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"start step {Step}: frames {StartFrame}-{EndFrame}, {Milliseconds:0.0} ms");
}

/// <summary>
/// Where the start goes: each step of the start sequence, from the wait for the backend to the last data read,
/// kept with its first and last frame and its real milliseconds, and written to the log at debug level (the
/// start-timeline switch of the logger) as it ends. The list holds the latest start only.
/// </summary>
public static class StartTimeline
{
    public static readonly CustomLogger Log = new(global::Logger.START_TIMELINE_LOGS, "StartTimeline", new Color(0.7f, 0.9f, 0.4f, 1f));

    private static readonly List<StartStep> steps = [];
    private static LoadingStage current;
    private static int startFrame;
    private static double startTime;
    private static bool running;

    /// <summary>The steps of the latest start that have ended, in order.</summary>
    public static IReadOnlyList<StartStep> Steps => steps;

    /// <summary>The start sequence begins (in the stage it stands at): a new timeline.</summary>
    internal static void Begin(LoadingStage stage)
    {
        steps.Clear();
        running = true;
        Open(stage);
    }

    /// <summary>The sequence moves on to <paramref name="next"/>: the step it leaves ends now; none is open after the last.</summary>
    internal static void MoveTo(LoadingStage next)
    {
        if (!running || next == current)
        {
            return;
        }

        var ended = new StartStep(current, startFrame, Time.FrameCount, (Time.RealtimeSinceStartupAsDouble - startTime) * 1000.0);
        steps.Add(ended);
        global::Logger.Log(ended.ToString(), Log);
        running = next is not (LoadingStage.Done or LoadingStage.NotStarted);
        Open(next);
    }

    private static void Open(LoadingStage stage)
    {
        current = stage;
        startFrame = Time.FrameCount;
        startTime = Time.RealtimeSinceStartupAsDouble;
    }
}
