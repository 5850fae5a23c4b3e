using System.Diagnostics;

namespace Velmor.Engine;

/// <summary>
/// Where the engine reads time from. The desktop uses <see cref="SystemClock"/>; tests use <see cref="FakeClock"/>
/// and move it by hand, so an hour of game time passes in a few milliseconds.
/// </summary>
public interface IClock
{
    /// <summary>Monotonic seconds since some fixed moment; only differences matter.</summary>
    double RealtimeSeconds { get; }

    /// <summary>The wall clock in UTC (the player may have set it wrong; that is the point of reading it).</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds since the device booted.</summary>
    double SecondsSinceBoot { get; }
}

/// <summary>The real clocks of the machine: the one place the game reads them (everything else reads <see cref="Time"/>).</summary>
#pragma warning disable RS0030
public sealed class SystemClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double RealtimeSeconds => stopwatch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;

    public double SecondsSinceBoot => System.Environment.TickCount64 / 1000.0;
}
#pragma warning restore RS0030

/// <summary>
/// A clock that stands still until told to move. <see cref="Advance(double)"/> moves real time, wall time and
/// time since boot together; the setters move one of them alone (a player changing the device clock, a reboot).
/// </summary>
public sealed class FakeClock : IClock
{
    /// <summary>The wall time a new fake clock starts at.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public FakeClock()
        : this(DefaultStart)
    {
    }

    public FakeClock(DateTime utcNow)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        SecondsSinceBoot = 1000.0;
    }

    public double RealtimeSeconds { get; private set; }

    public DateTime UtcNow { get; private set; }

    public double SecondsSinceBoot { get; private set; }

    /// <summary>Moves every reading forward by the given seconds (negative values are refused).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock only moves forward; use SetUtcNow to turn the wall clock back.");
        }

        RealtimeSeconds += seconds;
        UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
        SecondsSinceBoot += seconds;
    }

    public void Advance(TimeSpan span) => Advance(span.TotalSeconds);

    /// <summary>Sets the wall clock alone, as a player changing the device's date would.</summary>
    public void SetUtcNow(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Sets the time since boot alone (a small value simulates a reboot).</summary>
    public void SetSecondsSinceBoot(double seconds) => SecondsSinceBoot = seconds;
}
