/*
 * Plays 366 days of fake time over twelve season passes and twelve collection events and checks
 * that they start and end in list order with clean progress. Handlers on GameEvents write starts
 * and ends to a log and collect broken rules as text in problems, while the loop relaunches the
 * scheduler daily, earns experience and spends currency. The asserts come after the loop, so a
 * failure shows the whole year's problems together.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.SpecialEvents;
using static Velmor.Tests.Events.LiveEventsWorld;

namespace Velmor.Tests.Events;

public class LiveEventsYearTests
{
    private const long DAY = 86_400;

    [Fact]
    public void AYearOfMonthlyEventsStartsAndEndsEveryOneInOrderWithFreshProgressEachTime()
    {
        using var world = new LiveEventsWorld();
        // Rounds down to a day boundary and moves one day on, so nothing runs yet at the start: a
        // Now of 1,000,000 gives 11 * 86,400 + 86,400 = 1,036,800.
        var first = (Now / DAY * DAY) + DAY;
        // Passes adjoin: one ends in the second the next begins. Collection events cover days 2 to
        // 25 of the same 30, which leaves seven days without one.
        world.Entities.SeasonPassEvents = [.. Enumerable.Range(0, 12).Select(k => Pass(101 + k, first + (k * 30 * DAY), first + ((k + 1) * 30 * DAY)))];
        world.Entities.CollectionEvents = [.. Enumerable.Range(0, 12).Select(k => Collection(201 + k, first + (k * 30 * DAY) + (2 * DAY), first + (k * 30 * DAY) + (25 * DAY)))];
        var log = new List<string>();
        var problems = new List<string>();

        void PassStarted()
        {
            var status = world.Data.SeasonPassEventStatus;
            var id = ActiveEventsManager.Instance!.SeasonPassEventsManager.CurrentEventId;
            // Only the first announcement of an id is logged and checked; one repeated after a
            // relaunch may rightly find experience already earned.
            if (log.LastOrDefault() != "pass " + id && !log.Contains("pass " + id))
            {
                log.Add("pass " + id);
                if (status.CurrentEventId != id || status.EventLevel != 0 || status.EventExperience != 0 || status.PendingEventExperience != 0)
                {
                    problems.Add("pass " + id + " started with old progress");
                }
            }
        }

        void PassFinished()
        {
            log.Add("pass end");
            // The status must already be unbound when the finish is announced, so listeners see no
            // old pass.
            if (world.Data.SeasonPassEventStatus.CurrentEventId != -1)
            {
                problems.Add("pass status kept after the end");
            }
        }

        void CollectionStarted()
        {
            var id = ActiveEventsManager.Instance!.CollectionEventsManager.CurrentEventId;
            if (!log.Contains("collection " + id))
            {
                log.Add("collection " + id);
                // An exact amount catches both currency left from the previous event and a
                // starting grant paid twice.
                if (world.Data.Wallet.GetCurrency(CurrencyType.Event).Amount != 500)
                {
                    problems.Add("collection " + id + " started without exactly the starting currency");
                }
            }
        }

        void CollectionFinished()
        {
            log.Add("collection end");
        }

        GameEvents.OnSeasonPassEventStarted += PassStarted;
        GameEvents.OnSeasonPassEventFinished += PassFinished;
        GameEvents.OnCollectionEventStarted += CollectionStarted;
        GameEvents.OnCollectionEventFinished += CollectionFinished;
        try
        {
            world.StartScheduler();
            for (var day = 0; day < 366; day++)
            {
                // The player opens the game once a day and plays on: experience lands, event currency is spent.
                var scheduler = day == 0 ? ActiveEventsManager.Instance! : world.RestartScheduler();
                scheduler.SeasonPassEventsManager.AddEventExperience(10);
                world.Data.Wallet.Spend(SpendSource.CollectionEventEnd, Currency.CreateCurrency(1, CurrencyType.Event, string.Empty));
                // 86,340 s in steps of 600 s rounds up to 144 frames, which is 86,400 s, a full
                // day. The last pass ends at most 361 days in, so 366 rounds reach past it.
                world.Run(DAY - 60, 600f);
                if (world.Data.CollectionEventStatus.CurrentEventId == -1 && world.Data.Wallet.GetCurrency(CurrencyType.Event).Amount != 0)
                {
                    problems.Add("event currency left after an end on day " + day);
                }
            }
        }
        finally
        {
            GameEvents.OnSeasonPassEventStarted -= PassStarted;
            GameEvents.OnSeasonPassEventFinished -= PassFinished;
            GameEvents.OnCollectionEventStarted -= CollectionStarted;
            GameEvents.OnCollectionEventFinished -= CollectionFinished;
        }

        Assert.Empty(problems);
        // The two kinds are compared apart, so their interleaving is free, but a missing, repeated
        // or swapped entry within one kind fails.
        Assert.Equal(Enumerable.Range(0, 12).SelectMany(k => new[] { "pass " + (101 + k), "pass end" }), log.Where(l => l.StartsWith("pass", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Range(0, 12).SelectMany(k => new[] { "collection " + (201 + k), "collection end" }), log.Where(l => l.StartsWith("collection", StringComparison.Ordinal)));
    }
}
