using Velmor.Engine;

namespace Velmor.Desktop;

/// <summary>
/// A clock that moves by exactly one frame each time the host says so, starting from the machine's clocks.
/// Screenshot runs use it, so the N-th frame always shows the same picture whatever the machine's speed.
/// </summary>
public sealed class SteppedClock : IClock
{
    private readonly DateTime startUtc;
    private readonly double startBoot;
    private readonly double step;
    private long frames;

    public SteppedClock(double framesPerSecond, DateTime startUtc, double secondsSinceBoot)
    {
        if (!(framesPerSecond > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "Frames per second must be positive");
        }

        step = 1.0 / framesPerSecond;
        this.startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        startBoot = secondsSinceBoot;
    }

    /// <summary>A stepped clock that starts at the machine's present moment.</summary>
    public static SteppedClock FromMachine(double framesPerSecond)
    {
        var machine = new SystemClock();
        return new SteppedClock(framesPerSecond, machine.UtcNow, machine.SecondsSinceBoot);
    }

    public double RealtimeSeconds => frames * step;

    public DateTime UtcNow => startUtc.AddTicks((long)Math.Round(RealtimeSeconds * TimeSpan.TicksPerSecond));

    public double SecondsSinceBoot => startBoot + RealtimeSeconds;

    /// <summary>Moves the clock on by one frame.</summary>
    public void NextFrame() => frames++;
}
