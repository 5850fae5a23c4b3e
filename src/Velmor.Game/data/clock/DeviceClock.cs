using Velmor.Engine;

namespace Velmor.Data;

/// <summary>
/// The device's own clocks as the trusted clock reads them: wall time (UTC and local) and the boot moment.
/// Everything comes from the engine's clock, so tests can move the wall clock and the uptime apart.
/// </summary>
public static class DeviceClock
{
    private static readonly DateTime BootEpoch = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Offset of local time from UTC; null uses the machine's time zone.</summary>
    public static TimeSpan? UtcOffsetOverride { get; set; }

    public static DateTime UtcNow => DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc);

    public static TimeSpan UtcOffset => UtcOffsetOverride ?? TimeZoneInfo.Local.GetUtcOffset(UtcNow);

    public static DateTime LocalNow => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    /// <summary>
    /// The boot moment in whole seconds since 1 January 2001 UTC: wall time minus uptime. It moves exactly as
    /// much as the wall clock is moved, which is how a clock change during a run is noticed. 0 without uptime.
    /// </summary>
    public static long GetBootTimeInSeconds()
    {
        var uptime = Time.SecondsSinceBoot;
        if (uptime <= 0)
        {
            return 0;
        }

        return (long)Math.Floor((UtcNow - BootEpoch).TotalSeconds - uptime);
    }
}
