using System.Globalization;
using System.Text;

namespace Velmor.Core;

/// <summary>
/// Time texts for countdowns, production times and timer labels: a compact form with the unit letters h, m
/// and s, and a localized form whose unit texts come from the localization service.
/// </summary>
public static partial class CommonTools
{
    public const string FORMAT_TIME_DAYS_LOC_KEY = "formattimedays";
    public const string FORMAT_TIME_HOURS_LOC_KEY = "formattimehours";
    public const string FORMAT_TIME_MINUTES_LOC_KEY = "formattimeminutes";
    public const string FORMAT_TIME_SECONDS_LOC_KEY = "formattimeseconds";
    public const int SECONDS_IN_HOUR = 3600;
    public const int SECONDS_IN_MINUTE = 60;

    private static readonly Dictionary<string, string> EnglishUnits = new()
    {
        [FORMAT_TIME_DAYS_LOC_KEY] = "d",
        [FORMAT_TIME_HOURS_LOC_KEY] = "h",
        [FORMAT_TIME_MINUTES_LOC_KEY] = "m",
        [FORMAT_TIME_SECONDS_LOC_KEY] = "s",
    };

    /// <summary>
    /// The unit text of one of the four time keys, through the localization service's lookup
    /// (<see cref="Velmor.SDK.GameServices.TimeUnitLocalizer"/>); until the table is loaded (or when the lookup
    /// gives nothing) the unit texts are the English defaults d, h, m, s.
    /// </summary>
    public static string LocalizeTimeUnit(string key)
    {
        var localizer = Velmor.SDK.GameServices.Current.TimeUnitLocalizer;
        if (localizer != null)
        {
            try
            {
                var text = localizer(key);
                if (!string.IsNullOrEmpty(text))
                {
                    return text;
                }
            }
            catch (Exception ex)
            {
                Logger.LogError("Time unit lookup failed for key " + key + ": " + ex.Message);
            }
        }

        return EnglishUnits.TryGetValue(key, out var english) ? english : key;
    }

    /// <summary>
    /// The compact text of hours, minutes and seconds. Without <paramref name="ignoreZeros"/> the largest unit
    /// above 0 picks the pattern and the smaller ones are always written ("1h 0m 5s", "5m 0s", "7s"); with it only
    /// the parts above 0 are written ("1h 5s"). When no part is above 0 the text is "0s", never empty.
    /// </summary>
    public static string FormattedTimeString(int hours, int minutes, int seconds, bool ignoreZeros = false)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!ignoreZeros)
        {
            if (hours > 0)
            {
                return string.Format(inv, "{0}h {1}m {2}s", hours, minutes, seconds);
            }

            if (minutes > 0)
            {
                return string.Format(inv, "{0}m {1}s", minutes, seconds);
            }

            return string.Format(inv, "{0}s", seconds);
        }

        var text = new StringBuilder();
        if (hours > 0)
        {
            text.Append(inv, $"{hours}h ");
        }

        if (minutes > 0)
        {
            text.Append(inv, $"{minutes}m ");
        }

        if (seconds > 0)
        {
            text.Append(inv, $"{seconds}s ");
        }

        if (text.Length == 0)
        {
            return "0s";
        }

        text.Length--;
        return text.ToString();
    }

    /// <summary>The compact text of a number of seconds, split into hours, minutes and seconds.</summary>
    public static string SecondsToFormattedString(int seconds, bool ignoreZeros = false) =>
        FormattedTimeString(seconds / SECONDS_IN_HOUR, seconds % SECONDS_IN_HOUR / SECONDS_IN_MINUTE, seconds % SECONDS_IN_HOUR % SECONDS_IN_MINUTE, ignoreZeros);

    /// <summary>The compact text of a span; whole days count as 24 hours each, fractions of a second are dropped.</summary>
    public static string TimeSpanToFormattedString(TimeSpan span, bool ignoreZeros = false)
    {
        var hours = span.Days > 0 || span.Hours > 0 ? (span.Days * 24) + span.Hours : 0;
        var minutes = span.Minutes > 0 ? span.Minutes : 0;
        return FormattedTimeString(hours, minutes, span.Seconds, ignoreZeros);
    }

    /// <summary>
    /// The localized text of a span: its largest unit above 0 and the next smaller one (days, hours and minutes
    /// when it has whole days), each number followed by its unit text.
    /// </summary>
    public static string FormattedTimeWithDynamicPrecision(TimeSpan time)
    {
        var dayText = LocalizeTimeUnit(FORMAT_TIME_DAYS_LOC_KEY);
        var hourText = LocalizeTimeUnit(FORMAT_TIME_HOURS_LOC_KEY);
        var minuteText = LocalizeTimeUnit(FORMAT_TIME_MINUTES_LOC_KEY);
        var secondText = LocalizeTimeUnit(FORMAT_TIME_SECONDS_LOC_KEY);
        var inv = CultureInfo.InvariantCulture;

        if (time.Days > 0)
        {
            return string.Format(inv, "{0}{1} {2}{3} {4}{5}", time.Days, dayText, time.Hours, hourText, time.Minutes, minuteText);
        }

        if (time.Hours > 0)
        {
            return string.Format(inv, "{0}{1} {2}{3}", time.Hours, hourText, time.Minutes, minuteText);
        }

        if (time.Minutes > 0)
        {
            return string.Format(inv, "{0}{1} {2}{3}", time.Minutes, minuteText, time.Seconds, secondText);
        }

        return string.Format(inv, "{0}{1}", time.Seconds, secondText);
    }

    /// <summary>The localized text of a span given in 100-nanosecond ticks.</summary>
    public static string FormattedTimeWithDynamicPrecision(long ticks) => FormattedTimeWithDynamicPrecision(TimeSpan.FromTicks(ticks));
}
