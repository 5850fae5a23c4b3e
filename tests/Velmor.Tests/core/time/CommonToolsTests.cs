/*
 * Checks the time helpers in CommonTools, which turn hours, minutes and seconds, a second count or
 * a TimeSpan into short texts, and the conversion of a DateTime to Unix seconds. One group of
 * texts uses fixed lower case units; the dynamic precision group asks the localizer in
 * GameServices for its units and falls back to English ones. UseLocalizer swaps that localizer for
 * a test, and Dispose ends the swap.
 */
using ExtensionMethods;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.core.time;

public sealed class CommonToolsTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that leave the localizer alone, hence the null checks on disposal.
    /// </summary>
    private GameServices.Scope? services;

    public void Dispose() => services?.Dispose();

    private void UseLocalizer(Func<string, string?> localizer)
    {
        // Ends an earlier swap before making the next, so one scope at most is open.
        services?.Dispose();
        services = GameServices.Swap(s => s with { TimeUnitLocalizer = localizer });
    }

    /// <summary>
    /// Leading zero units are left out, but zeros after a shown unit stay: 2, 0, 0 gives "2h 0m
    /// 0s". With ignoreZeros each zero goes, and "0s" remains if nothing else does. Negative hours
    /// or minutes are dropped; negative seconds show only without ignoreZeros.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, false, "5m 0s")]
    [InlineData(2, 0, 0, false, "2h 0m 0s")]
    [InlineData(0, 0, 0, false, "0s")]
    [InlineData(1, 0, 5, false, "1h 0m 5s")]
    [InlineData(0, 0, 42, false, "42s")]
    [InlineData(0, 5, 0, true, "5m")]
    [InlineData(1, 0, 5, true, "1h 5s")]
    [InlineData(3, 2, 1, true, "3h 2m 1s")]
    [InlineData(0, 0, 0, true, "0s")]
    [InlineData(0, 0, -4, true, "0s")]
    [InlineData(0, 0, -5, false, "-5s")]
    [InlineData(0, -2, 7, false, "7s")]
    public void FormattedTimeString(int h, int m, int s, bool ignoreZeros, string expected) =>
        Assert.Equal(expected, CommonTools.FormattedTimeString(h, m, s, ignoreZeros));

    /// <summary>
    /// Hours are the largest unit and do not roll over into days: 90061 is 25 * 3600 + 60 + 1. For
    /// 3725 the parts are 3600, 120 and 5.
    /// </summary>
    [Theory]
    [InlineData(3725, false, "1h 2m 5s")]
    [InlineData(3600, true, "1h")]
    [InlineData(59, false, "59s")]
    [InlineData(90061, false, "25h 1m 1s")]
    [InlineData(-5, false, "-5s")]
    [InlineData(0, true, "0s")]
    public void SecondsToFormattedString(int seconds, bool ignoreZeros, string expected) =>
        Assert.Equal(expected, CommonTools.SecondsToFormattedString(seconds, ignoreZeros));

    /// <summary>
    /// Days are folded into hours, so 1 day and 2 hours read as 26h, and fractions of a second are
    /// cut: 59.9 gives 59s.
    /// </summary>
    public static TheoryData<TimeSpan, bool, string> Spans() => new()
    {
        { new TimeSpan(1, 2, 3, 4), false, "26h 3m 4s" },
        { new TimeSpan(1, 0, 0, 4), false, "24h 0m 4s" },
        { TimeSpan.FromSeconds(59.9), false, "59s" },
        { TimeSpan.FromSeconds(-5), false, "-5s" },
        { TimeSpan.FromMinutes(5), true, "5m" },
        { TimeSpan.FromHours(2), false, "2h 0m 0s" },
        { TimeSpan.Zero, true, "0s" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void TimeSpanToFormattedString(TimeSpan span, bool ignoreZeros, string expected) =>
        Assert.Equal(expected, CommonTools.TimeSpanToFormattedString(span, ignoreZeros));

    /// <summary>
    /// The largest unit that is not zero decides the format: days show hours and minutes too, hours
    /// show minutes, minutes show seconds. Smaller parts are cut, so 2 hours and 50 seconds read
    /// "2H 0M".
    /// </summary>
    public static TheoryData<TimeSpan, string> DynamicPrecision() => new()
    {
        { new TimeSpan(1, 2, 3, 4), "1D 2H 3M" },
        { new TimeSpan(3, 0, 0, 0), "3D 0H 0M" },
        { new TimeSpan(0, 2, 0, 50), "2H 0M" },
        { new TimeSpan(0, 0, 7, 9), "7M 9S" },
        { TimeSpan.FromSeconds(59.9), "59S" },
        { TimeSpan.Zero, "0S" },
    };

    [Theory]
    [MemberData(nameof(DynamicPrecision))]
    public void FormattedTimeWithDynamicPrecisionUsesTheLocalizedUnits(TimeSpan span, string expected)
    {
        var asked = new List<string>();
        UseLocalizer(key =>
        {
            asked.Add(key);
            // Cuts the ten letters of "formattime" and keeps the next one in upper case, so
            // "formattimedays" gives "D".
            return key["formattime".Length..][..1].ToUpperInvariant();
        });

        Assert.Equal(expected, CommonTools.FormattedTimeWithDynamicPrecision(span));
        // All four units are asked for in this order, even those that are not shown. This must be
        // checked before the next call, which asks again and adds to the list.
        Assert.Equal(["formattimedays", "formattimehours", "formattimeminutes", "formattimeseconds"], asked);
        Assert.Equal(expected, CommonTools.FormattedTimeWithDynamicPrecision(span.Ticks));
    }

    [Fact]
    public void EnglishUnitsStandInUntilLocalizationAnswers()
    {
        Assert.Equal("1d 2h 3m", CommonTools.FormattedTimeWithDynamicPrecision(new TimeSpan(1, 2, 3, 4)));

        UseLocalizer(_ => "");
        Assert.Equal("4m 5s", CommonTools.FormattedTimeWithDynamicPrecision(new TimeSpan(0, 4, 5)));
    }

    [Fact]
    public void AFailingLocalizerIsLoggedAndTheEnglishUnitUsed()
    {
        var log = new MemoryLogSink();
        PlatformLog.AddSink(log);
        try
        {
            // The exception must not reach the caller; its message goes to the log and the text is
            // still built.
            UseLocalizer(_ => throw new InvalidOperationException("table not loaded"));
            Assert.Equal("12s", CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(12)));
            Assert.True(log.Contains("table not loaded"));
        }
        finally
        {
            PlatformLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// The DateTimeKind has no effect: the same clock value marked Utc or Local gives the same
    /// number. The fraction is cut toward zero, so 1.9 seconds gives 1 and -1.5 gives -1, not -2.
    /// </summary>
    public static TheoryData<DateTime, int> UnixTimes() => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 1, 900), 1 },
        { new DateTime(1970, 1, 1), 0 },
        { new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc), 1798372800 },
        { new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local), 1798372800 },
        { new DateTime(1969, 12, 31, 23, 59, 58, 500), -1 },
    };

    [Theory]
    [MemberData(nameof(UnixTimes))]
    public void ToUnixFormatInt32TakesTheClockValueAndCutsTheFraction(DateTime dt, int expected) =>
        Assert.Equal(expected, dt.ToUnixFormatInt32());
}
