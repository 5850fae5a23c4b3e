/*
 * Checks the analytics events of a run against the event catalogue and logs one verdict for the
 * day. CheckEvents does the comparison on any sequence of events and touches no run state;
 * CheckAnalytics feeds it what the local marketing client recorded and turns the result into a
 * "road ok" or "road FAILED" line.
 */
using System.Globalization;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    /// <summary>The events of one run checked against the event catalogue: the problems, and how many events of how many names.</summary>
    public static (IReadOnlyList<string> Problems, int Events, int Names) CheckEvents(IEnumerable<(string Name, IReadOnlyDictionary<string, object?> Parameters)> sent)
    {
        // A list keeps problems in the order first met; the Contains test below drops repeats, so
        // one mistake made by fifty events is reported once.
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var count = 0;
        foreach (var (name, parameters) in sent)
        {
            count++;
            names.Add(name);
            // Only parameter names are passed on, so the values are not checked here.
            foreach (var problem in EventCatalogue.Problems(name, parameters.Keys))
            {
                if (!problems.Contains(problem))
                {
                    problems.Add(problem);
                }
            }
        }

        return (problems, count, names.Count);
    }

    internal sealed partial class WeekRun
    {
        /// <summary>The events the analytics service of this run received, against the catalogue.</summary>
        private void CheckAnalytics()
        {
            if (PlatformServices.Marketing is not LocalMarketingClient client)
            {
                PlatformLog.Error("road FAILED: analytics of day " + day.ToString(CultureInfo.InvariantCulture) + ": no local analytics service to read");
                return;
            }

            var (problems, events, names) = CheckEvents(client.SentEvents);
            // Tested before the problems, because a run without events has none and would
            // otherwise pass.
            if (events == 0)
            {
                PlatformLog.Error(string.Create(CultureInfo.InvariantCulture, $"road FAILED: analytics of day {day}: the service received no event"));
            }
            else if (problems.Count > 0)
            {
                // Caps the line at the first twelve distinct problems.
                PlatformLog.Error(string.Create(CultureInfo.InvariantCulture, $"road FAILED: analytics of day {day}: ") + string.Join("; ", problems.Take(12)));
            }
            else
            {
                // Ordinal sorting makes the list of names independent of sending order and
                // culture.
                var kinds = string.Join(", ", client.SentEvents.Select(e => e.Name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal));
                PlatformLog.Info(string.Create(CultureInfo.InvariantCulture, $"road ok: analytics of day {day}: {events} events of {names} names match the catalogue ({kinds})"));
            }
        }
    }
}
