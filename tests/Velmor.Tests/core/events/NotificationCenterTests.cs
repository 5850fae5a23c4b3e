/*
 * Fixes the rules of the notification events, in two families. Observers are all told of a
 * broadcast, while consumers are asked in turn about an offer until one returns true. Both come in
 * a plain and a keyed form, where handlers for a key go before the unfiltered ones. The families
 * differ in how they treat duplicates and changes made during a call, so a rule seen in one must
 * not be assumed for the other. Apart from the test of NotificationCenter.For, each test creates
 * its own event.
 */
using Velmor.Helper.InternalNotifications;

namespace Velmor.Tests.Core.Events;

public class NotificationCenterTests
{
    // Event classes of our own, so that no test sees observers another test left on a game event.
    private sealed class PingA : SimpleEvent<int>;

    /// <summary>
    /// Has the same payload type as PingA, so the two can only be kept apart by their event class.
    /// </summary>
    private sealed class PingB : SimpleEvent<int>;

    private sealed class Plain : SimpleEvent;

    private sealed class Keyed : TargetedEvent<int, string>;

    private sealed class KeyedOnly : TargetedEvent<int>;

    private sealed class Offer : ConsumableSimpleEvent;

    private sealed class OfferWithData : ConsumableSimpleEvent<string>;

    private sealed class KeyedOffer : ConsumableTargetedEvent<int>;

    private sealed class KeyedOfferWithData : ConsumableTargetedEvent<int, string>;

    [Fact]
    public void ForReturnsOneInstancePerEventClass()
    {
        var a1 = NotificationCenter.For<PingA>();
        var a2 = NotificationCenter.For<PingA>();
        var b = NotificationCenter.For<PingB>();

        Assert.Same(a1, a2);
        Assert.NotSame((object)a1, b);

        var heard = new List<string>();
        a1.AddObserver(v => heard.Add("a" + v));
        // Raised on the other class: the observer on PingA must stay silent although both events
        // carry an int.
        b.Broadcast(1);
        Assert.Empty(heard);
    }

    /// <summary>
    /// The unfiltered observer is added first and still hears last, so the order comes from the
    /// kind of registration and not from arrival. Key 3 has no observer of its own and reaches only
    /// the unfiltered one.
    /// </summary>
    [Fact]
    public void KeyObserversHearBeforeUnfilteredAndBothGetTheKey()
    {
        var evt = new Keyed();
        var heard = new List<string>();
        evt.AddObserver((k, d) => heard.Add($"all:{k}:{d}"));
        evt.AddObserverFor(7, (k, d) => heard.Add($"seven:{k}:{d}"));
        evt.AddObserverFor(8, (k, d) => heard.Add($"eight:{k}:{d}"));

        evt.Broadcast(7, "x");
        evt.Broadcast(3, "y");

        Assert.Equal(["seven:7:x", "all:7:x", "all:3:y"], heard);
    }

    /// <summary>
    /// Key 5 never had an observer and key 6 has lost its only one. Both broadcasts must reach just
    /// the unfiltered observer, which records the key negated so that a call to the removed one
    /// would stand out.
    /// </summary>
    [Fact]
    public void RemovingForAnUnusedKeyCreatesNothingAndAnEmptiedKeyActsLikeAMissingOne()
    {
        var evt = new KeyedOnly();
        var heard = new List<int>();
        Action<int> onKey = k => heard.Add(k);
        evt.RemoveObserverFor(5, onKey);
        evt.AddObserverFor(6, onKey);
        evt.RemoveObserverFor(6, onKey);
        evt.AddObserver(k => heard.Add(-k));

        evt.Broadcast(5);
        evt.Broadcast(6);

        Assert.Equal([-5, -6], heard);
    }

    /// <summary>
    /// RemoveObserver takes out all registrations of the same delegate, unlike C# events and unlike
    /// RemoveConsumer, which take out one.
    /// </summary>
    [Fact]
    public void ObserverAddedTwiceRunsTwiceAndOneRemovalDropsBoth()
    {
        var evt = new Plain();
        var calls = 0;
        Action observer = () => calls++;
        evt.AddObserver(observer);
        evt.AddObserver(observer);
        evt.Broadcast();
        Assert.Equal(2, calls);

        evt.RemoveObserver(observer);
        evt.Broadcast();
        Assert.Equal(2, calls);

        evt.RemoveObserver(observer); // absent: silent
    }

    [Fact]
    public void ChangesDuringABroadcastCountFromTheNextOne()
    {
        var evt = new PingA();
        var heard = new List<string>();
        Action<int> late = v => heard.Add("late" + v);
        Action<int> second = v => heard.Add("second" + v);
        evt.AddObserver(v =>
        {
            heard.Add("first" + v);
            // Limits the changes to the first broadcast; without the check, the second one would
            // register the late observer again.
            if (v == 1)
            {
                evt.AddObserver(late);
                evt.RemoveObserver(second);
            }
        });
        evt.AddObserver(second);

        evt.Broadcast(1);
        evt.Broadcast(2);

        // The second observer still hears 1 although it was removed during that broadcast, and the
        // late one starts with 2.
        Assert.Equal(["first1", "second1", "first2", "late2"], heard);
    }

    [Fact]
    public void AThrowingObserverEndsTheBroadcastAndReachesTheRaiser()
    {
        var evt = new Plain();
        var after = false;
        evt.AddObserver(() => throw new InvalidOperationException("boom"));
        evt.AddObserver(() => after = true);

        Assert.Throws<InvalidOperationException>(evt.Broadcast);
        Assert.False(after);
    }

    [Fact]
    public void ConsumersAreAskedLowestPriorityFirstUntilOneTakesIt()
    {
        var evt = new Offer();
        var asked = new List<int>();
        // No consumer has priority -1, so in the first round all of them decline and the whole
        // order can be seen. Setting it to 7 later makes the middle one accept, and 11 is no
        // longer asked.
        var taker = -1;
        foreach (var priority in new[] { 7, 0, 11 })
        {
            var p = priority;
            evt.AddConsumer(p, () =>
            {
                asked.Add(p);
                return p == taker;
            });
        }

        Assert.False(evt.TryToConsume());
        Assert.Equal([0, 7, 11], asked);

        asked.Clear();
        taker = 7;
        Assert.True(evt.TryToConsume());
        Assert.Equal([0, 7], asked);
    }

    /// <summary>
    /// An offer that nobody takes is lost: the consumer added afterwards sees only "late", not the
    /// earlier value.
    /// </summary>
    [Fact]
    public void AnOfferWithoutConsumersIsFalseAndNotRemembered()
    {
        var evt = new OfferWithData();
        Assert.False(evt.TryToConsume("early"));

        var seen = new List<string>();
        evt.AddConsumer(0, d =>
        {
            seen.Add(d);
            return true;
        });
        Assert.True(evt.TryToConsume("late"));
        Assert.Equal(["late"], seen);
    }

    /// <summary>
    /// The same delegate is registered under two priorities. Each removal drops one of them, so the
    /// offer after the first removal still makes one call and the offer after the second makes
    /// none.
    /// </summary>
    [Fact]
    public void RemoveConsumerDropsOneRegistrationAtATime()
    {
        var evt = new Offer();
        var calls = 0;
        Func<bool> consumer = () =>
        {
            calls++;
            return false;
        };
        evt.AddConsumer(1, consumer);
        evt.AddConsumer(2, consumer);

        evt.RemoveConsumer(consumer);
        evt.TryToConsume();
        Assert.Equal(1, calls);

        evt.RemoveConsumer(consumer);
        evt.RemoveConsumer(consumer); // absent: silent
        evt.TryToConsume();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AConsumerRemovedWhileConsumingShiftsTheWalkInPlace()
    {
        // The offer walks the live list by position: when the consumer at position 0 removes itself, the next
        // consumer moves into position 0 and the walk goes on at position 1, so that consumer is not asked.
        var evt = new Offer();
        var asked = new List<string>();
        Func<bool>? once = null;
        once = () =>
        {
            asked.Add("once");
            evt.RemoveConsumer(once!);
            return false;
        };
        evt.AddConsumer(0, once);
        evt.AddConsumer(1, () =>
        {
            asked.Add("b");
            return false;
        });
        evt.AddConsumer(2, () =>
        {
            asked.Add("c");
            return false;
        });

        Assert.False(evt.TryToConsume());
        Assert.Equal(["once", "c"], asked);

        asked.Clear();
        // The first consumer is gone by now, so this walk changes nothing and asks both of the
        // others.
        evt.TryToConsume();
        Assert.Equal(["b", "c"], asked);
    }

    /// <summary>
    /// The list is live during an offer. While position 0 is being asked, the new consumer with
    /// priority 5 is sorted in ahead of the one with priority 10, so it comes next; it accepts, and
    /// the last one is not asked.
    /// </summary>
    [Fact]
    public void AConsumerAddedWhileConsumingIsReachedWhenItSortsAhead()
    {
        var evt = new Offer();
        var asked = new List<string>();
        evt.AddConsumer(0, () =>
        {
            asked.Add("first");
            evt.AddConsumer(5, () =>
            {
                asked.Add("added");
                return true;
            });
            return false;
        });
        evt.AddConsumer(10, () =>
        {
            asked.Add("last");
            return false;
        });

        // Only the first call adds; the second offer would add another.
        Assert.True(evt.TryToConsume());
        Assert.Equal(["first", "added"], asked);
    }

    /// <summary>
    /// Priorities only rank consumers within their own group. The key consumer with priority 10 is
    /// asked before the generic one with priority 0, and key 9, which has no consumer of its own,
    /// goes straight to the generic one.
    /// </summary>
    [Fact]
    public void KeyConsumersComeBeforeGenericOnesWhateverTheirPriorities()
    {
        var evt = new KeyedOfferWithData();
        var asked = new List<string>();
        evt.AddGenericConsumer(0, (k, d) =>
        {
            asked.Add($"generic:{k}:{d}");
            return false;
        });
        evt.AddConsumerFor(4, 10, (k, d) =>
        {
            asked.Add($"key:{k}:{d}");
            return false;
        });

        Assert.False(evt.TryToConsume(4, "x"));
        Assert.False(evt.TryToConsume(9, "y"));
        Assert.Equal(["key:4:x", "generic:4:x", "generic:9:y"], asked);
    }

    [Fact]
    public void AKeyConsumerThatTakesTheOfferStopsBeforeTheGenericOnes()
    {
        var evt = new KeyedOffer();
        var generic = 0;
        Func<int, bool> take = _ => true;
        // Even priority -100 does not put a generic consumer ahead of one registered for the key.
        evt.AddGenericConsumer(-100, _ =>
        {
            generic++;
            return true;
        });
        evt.AddConsumerFor(1, 3, take);

        Assert.True(evt.TryToConsume(1));
        Assert.Equal(0, generic);

        evt.RemoveConsumerFor(1, take);
        evt.RemoveConsumerFor(2, take); // never used: silent
        // With the key consumer removed, the same offer falls through to the generic one, which
        // takes it.
        Assert.True(evt.TryToConsume(1));
        Assert.Equal(1, generic);
    }

    /// <summary>
    /// Consumers with equal priority keep the order in which they were added, so a new one has to
    /// go in behind those already there.
    /// </summary>
    [Fact]
    public void ConsumersOfEqualPriorityAreAskedInArrivalOrder()
    {
        var evt = new Offer();
        var asked = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            evt.AddConsumer(5, () =>
            {
                asked.Add(name);
                return false;
            });
        }

        evt.TryToConsume();
        Assert.Equal(["a", "b", "c"], asked);
    }
}
