/*
 * Checks that the static TrackingManager holds events, attributes, callbacks and purchases back
 * until it has both a tracker and a non-empty id, and then hands them over in a fixed order. Each
 * test that sends something drives the manager and compares the lines in RecordingTracker.Calls,
 * so both content and order count. Failures inside a tracker or callback are looked up in the test
 * engine's log, since they must not reach the caller.
 */
using Velmor.Engine;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

public sealed class TrackingManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so engine and tracker are fresh each time.
    /// TrackingManager is static, and the tests count on it starting with no tracker, no id and
    /// nothing pending.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly RecordingTracker tracker = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A repeated key throws, because ToDictionary refuses duplicates.
    /// </summary>
    private static Dictionary<string, string> Pairs(params (string Key, string Value)[] pairs) => pairs.ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void WhatWaitsForTheIdIsHandedOverAsAttributesEventsCallbacksThenPurchases()
    {
        TrackingManager.SetTracker(tracker);
        TrackingManager.Track("first");
        TrackingManager.Track(new TrackingEvent("second").Set("a", "1").Set("b", "2"));
        TrackingManager.SetUserAttributes(Pairs(("level", "3")), () => tracker.Calls.Add("callback"));
        // Merged into the waiting set: level goes from 3 to 4 but keeps its place, so a single
        // "level=4,lang=en" is sent.
        TrackingManager.SetUserAttributes(Pairs(("level", "4"), ("lang", "en")));
        TrackingManager.TrackPurchase(Products.Make("gems_1"));
        Assert.Empty(tracker.Calls);
        Assert.False(TrackingManager.CanTrack);

        // The id is the last missing piece, so the whole hand-over happens inside this call.
        TrackingManager.SetUUID("player-7");

        // The callback was registered together with the attributes, yet it runs only after both
        // events.
        Assert.Equal(["uuid player-7", "attributes level=4,lang=en", "event first", "event second a=1,b=2", "callback", "purchase gems_1"], tracker.Calls);
        Assert.Empty(TrackingManager.PendingPurchases);
        Assert.Empty(TrackingManager.PendingEvents);
        Assert.Empty(TrackingManager.PendingUserAttributes);

        // A second hand-over sends nothing again; from now on calls pass straight through.
        tracker.Calls.Clear();
        TrackingManager.SetUUID("player-7");
        Assert.Equal(["uuid player-7"], tracker.Calls);
        TrackingManager.Track("third", () => tracker.Calls.Add("after third"));
        Assert.Equal(["uuid player-7", "event third", "after third"], tracker.Calls);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AMissingOrEmptyIdFlushesNothingUntilARealOneComes(string? id)
    {
        TrackingManager.SetTracker(tracker);
        TrackingManager.Track("waiting");
        // An empty or null id is not even passed on to the tracker, so no "uuid" line appears.
        TrackingManager.SetUUID(id);
        Assert.Empty(tracker.Calls);
        Assert.False(TrackingManager.CanTrack);
        Assert.Single(TrackingManager.PendingEvents);

        TrackingManager.SetUUID("p1");
        Assert.Equal(["uuid p1", "event waiting"], tracker.Calls);
        Assert.True(TrackingManager.CanTrack);
    }

    [Fact]
    public void AnIdGivenBeforeTheTrackerWaitsAndIsHandedOverWhenTheTrackerComes()
    {
        TrackingManager.SetUUID("p1");
        TrackingManager.Track("early");
        Assert.Null(TrackingManager.Tracker);

        TrackingManager.SetTracker(tracker);
        Assert.Equal(["uuid p1", "event early"], tracker.Calls);
    }

    [Fact]
    public void AnEmptyAttributeSetIsNotForwardedButItsCallbackRuns()
    {
        TrackingManager.SetTracker(tracker);
        TrackingManager.SetUUID("p1");
        var ran = 0;
        TrackingManager.SetUserAttributes(new Dictionary<string, string>(), () => ran++);
        Assert.Equal(1, ran);
        Assert.Equal(["uuid p1"], tracker.Calls);
    }

    [Fact]
    public void AFailingTrackerOrCallbackIsLoggedAndTheRestStillGoes()
    {
        // Only the event named "bad" throws, and the expected calls below hold no line for it.
        tracker.Throw = name =>
        {
            if (name == "bad")
            {
                throw new InvalidOperationException("service down");
            }
        };
        TrackingManager.SetTracker(tracker);
        // Event and callback both fail; finding both messages in the log shows that the callback
        // runs even though its event failed.
        TrackingManager.Track("bad", () => throw new InvalidOperationException("callback broke"));
        TrackingManager.Track("good", () => tracker.Calls.Add("after good"));

        TrackingManager.SetUUID("p1");
        Assert.Equal(["uuid p1", "event good", "after good"], tracker.Calls);
        Assert.True(engine.Log.Contains("service down"));
        Assert.True(engine.Log.Contains("callback broke"));

        // A call passing straight through fails the same quiet way.
        engine.Log.Clear();
        TrackingManager.Track("bad");
        Assert.True(engine.Log.Contains("service down"));
    }

    [Fact]
    public void ParametersKeepTheOrderTheyWereFirstSetIn()
    {
        // Setting "z" again replaces its value with 3 but leaves it ahead of "a".
        var e = new TrackingEvent("e").Set("z", "1").Set("a", "2").Set("z", "3");
        Assert.Equal(["z", "a"], e.Parameters.Keys);
        Assert.Equal("3", e.Parameters["z"]);
    }

    [Fact]
    public void TheCreationTimeIsTheLocalTimeTheEventWasMade()
    {
        Velmor.Data.DeviceClock.UtcOffsetOverride = TimeSpan.FromHours(2);
        var made = Velmor.Data.DeviceClock.LocalNow;
        var e = new TrackingEvent("e");
        // Time moves on after the event is made, so a creation time read from the clock on demand
        // would fall outside the one-millisecond range.
        engine.RunFor(5);
        Assert.InRange((e.CreationTime - made).TotalMilliseconds, -1, 1);
    }
}
