using Velmor.Engine;

namespace Velmor.Core;

/// <summary>
/// A span of frame time with an end: its progress (not clamped, it passes 1 after the end) and whether it is
/// done. It reads the scaled game clock, or the unscaled real-time clock.
/// </summary>
public class Duration
{
    private float _timeStart;
    private float _timeEnd = 1f;
    private bool _useRealTime;

    public Duration(float duration, bool useRealTime = false)
    {
        Setup(duration, useRealTime);
    }

    internal static float Reading(bool useRealTime) => useRealTime ? Time.RealtimeSinceStartup : Time.TimeSinceStart;

    /// <summary>Starts the span now on the chosen clock; a duration of exactly 0 only switches the clock.</summary>
    public void Setup(float duration, bool useRealTime = false)
    {
        _useRealTime = useRealTime;
        if (duration == 0f)
        {
            return;
        }

        _timeStart = Reading(useRealTime);
        _timeEnd = _timeStart + duration;
    }

    public bool IsDone => Reading(_useRealTime) >= _timeEnd;

    public float Progress01 => (Reading(_useRealTime) - _timeStart) / (_timeEnd - _timeStart);
}

/// <summary>Seconds elapsed on the chosen clock since the counter was made.</summary>
public class Counter
{
    private readonly float _timeStart;
    private readonly bool _useRealTime;

    public Counter(bool useRealTime = false)
    {
        _useRealTime = useRealTime;
        _timeStart = Duration.Reading(useRealTime);
    }

    public float Progress => Duration.Reading(_useRealTime) - _timeStart;
}
