/*
 * Tests the marketing wrapper and the main tracker built on it against the local marketing client,
 * which keeps what it receives for inspection. The wrapper starts the service once it has both a
 * user id and an app version, and the start is completed as frames run, so tests set the two
 * values and then step the engine. Before the start, callbacks wait in the wrapper and events in
 * the tracker. In development mode sends are spaced out through a buffer, which is emptied when
 * the mode is switched off.
 */
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

/// <summary>The main tracker and the marketing service's wrapper against the local marketing client.</summary>
public sealed class MarketingTests : IDisposable
{
    private const string APP_ID = "vlm_aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    /// <summary>
    /// The start test searches the sent lines and the engine's log for this whole text.
    /// </summary>
    private const string PRODUCTION_KEY = "prod_bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbSECRET";

    private readonly TestEngine engine = TestEngine.Start();

    /// <summary>
    /// The keys are installed before a test touches the wrapper, and the missing-keys test replaces
    /// them with an empty set before it starts the service.
    /// </summary>
    public MarketingTests()
    {
        BuildSettings.Use(new Dictionary<string, string>
        {
            [MarketingSdkWrapper.APP_ID] = APP_ID,
            [MarketingSdkWrapper.PRODUCTION_KEY] = PRODUCTION_KEY,
            [MarketingSdkWrapper.DEVELOPMENT_KEY] = "dev_ccccccccccccccccccccccccccccccccccccccccccc",
        });
        PlatformServices.ResponseDelay = 0f;
    }

    private static LocalMarketingClient Client => (LocalMarketingClient)PlatformServices.Marketing;

    /// <summary>
    /// Builds a new list at each read, so an assertion sees the events sent up to that moment.
    /// </summary>
    private static List<string> Sent => [.. Client.SentEvents.Select(e => e.Name)];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheServiceStartsOnceWhenBothTheIdAndTheVersionAreKnown()
    {
        // The id alone is not enough: even after three frames the client has not been given a
        // user.
        MarketingSdkWrapper.SetUserId("p1");
        engine.Frames(3);
        Assert.False(MarketingSdkWrapper.HasStarted);
        Assert.Null(Client.UserId);

        MarketingSdkWrapper.SetAppVersion("1.2.3");
        engine.Frames(3);
        Assert.True(MarketingSdkWrapper.HasStarted);
        Assert.Equal("p1", Client.UserId);
        Assert.Equal("1.2.3", Client.AppVersion);

        // The number of start lines is taken after the first start, so the comparison below shows
        // that a later version and a later id cause no second start.
        var starts = PlatformServices.SentLines.Count(l => l.Contains("start for user", StringComparison.Ordinal));
        MarketingSdkWrapper.SetAppVersion("1.2.4");
        MarketingSdkWrapper.SetUserId("p2");
        engine.Frames(3);
        Assert.Equal(starts, PlatformServices.SentLines.Count(l => l.Contains("start for user", StringComparison.Ordinal)));
        Assert.Equal("p1", Client.UserId);

        // The keys are configured but never written out whole.
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains(PRODUCTION_KEY, StringComparison.Ordinal));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Message.Contains(PRODUCTION_KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void WhatWaitsForTheStartRunsOnceInOrderAndLaterRegistrationsRunAtOnce()
    {
        var order = new List<string>();
        // Both callbacks are registered before the id and version are known. Setting those two
        // does not run them at once; they run, in order of registration, during the frames that
        // follow.
        MarketingSdkWrapper.AfterStarting(() => order.Add("a"));
        MarketingSdkWrapper.AfterStarting(() => order.Add("b"));
        MarketingSdkWrapper.SetUserId("p1");
        MarketingSdkWrapper.SetAppVersion("1.0");
        Assert.Empty(order);
        engine.Frames(3);
        Assert.Equal(["a", "b"], order);

        // The service is up by now, so this callback runs inside the call, before another frame.
        // The frames afterwards show that none of the three runs a second time.
        MarketingSdkWrapper.AfterStarting(() => order.Add("c"));
        Assert.Equal(["a", "b", "c"], order);
        engine.Frames(3);
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void AStartThatNeverAnswersKeepsEverythingInTheTracker()
    {
        // The flag makes the client's next start fail. The tracker is then given all it needs, so
        // only the missing answer holds the event back.
        Client.FailNextStart = true;
        var tracker = new MarketingTracker();
        tracker.SetUUID("p1");
        // The tracker takes the app version from this attribute, which together with the id above
        // is what asks for the start.
        tracker.SetUserAttributes(new Dictionary<string, string> { ["publicVersion"] = "1.0" });
        tracker.TrackEvent(new TrackingEvent("e"), new Dictionary<string, string>());
        engine.RunFor(5);
        Assert.False(MarketingSdkWrapper.HasStarted);
        Assert.Empty(Client.SentEvents);
        Assert.Equal(1, tracker.PendingEventCount);
    }

    [Fact]
    public void TheMainTrackerBuffersUntilTheStartAndNeverSendsTheDeviceIdOrTheVersionAsAttributes()
    {
        var tracker = new MarketingTracker();
        // At this point there is neither id nor version, so the event and the purchase after it
        // are kept by the tracker and must come out later in the same order.
        tracker.TrackEvent(new TrackingEvent("early").Set("k", "v"), new Dictionary<string, string> { ["k"] = "v" });
        tracker.TrackPurchase(Products.Make("gems_1", 1.99m, "USD", "Gems", "t-9"));
        tracker.SetUUID("p1");
        tracker.SetUserAttributes(new Dictionary<string, string> { ["deviceId"] = "dev-1", ["publicVersion"] = "2.5.0", ["lang"] = "de" });
        Assert.False(MarketingSdkWrapper.HasStarted);
        engine.Frames(3);

        Assert.True(MarketingSdkWrapper.HasStarted);
        Assert.Equal("2.5.0", Client.AppVersion);
        // Three attributes went in and one comes out: publicVersion was used as the app version,
        // and deviceId is held back.
        Assert.Equal(["lang"], Client.UserAttributes.Keys);
        Assert.Equal(["early", MarketingSdkWrapper.PURCHASE_EVENT], Sent);
        Assert.Equal("v", Client.SentEvents[0].Parameters["k"]);
        var purchase = Client.SentEvents[1].Parameters;
        Assert.Equal(1.99, purchase["value"]);
        Assert.Equal("USD", purchase["currency"]);
        Assert.Equal("Gems", purchase["localizedName"]);
        Assert.Equal("t-9", purchase["transactionId"]);

        // Once started, calls pass straight through.
        tracker.TrackEvent(new TrackingEvent("late"), new Dictionary<string, string>());
        Assert.Equal("late", Sent[^1]);
    }

    /// <summary>
    /// Brings the service to the started state with both values and three frames, and fails early
    /// if that did not happen, so the callers can rely on it.
    /// </summary>
    private void StartService()
    {
        MarketingSdkWrapper.SetUserId("p1");
        MarketingSdkWrapper.SetAppVersion("1.0");
        engine.Frames(3);
        Assert.True(MarketingSdkWrapper.HasStarted);
    }

    private static void TrackThree()
    {
        foreach (var name in new[] { "one", "two", "three" })
        {
            MarketingSdkWrapper.Track(name, new Dictionary<string, object?>());
        }
    }

    [Fact]
    public void InDevelopmentModeCallsLeaveOneEveryOneAndAHalfSeconds()
    {
        StartService();
        // The returned value is the mode after the switch, true for on. The tracked calls below
        // therefore go to the buffer.
        Assert.True(MarketingSdkWrapper.ToggleDebugger());
        TrackThree();
        var arrivals = new List<(string Name, double At)>();
        var start = Time.TimeSinceStartAsDouble;
        // Six seconds are played in steps of a sixtieth, which leaves room after the last expected
        // send at 4.5 seconds. The inner loop notes each new event with the time of the frame in
        // which it first appears, using the length of its own list as the next index to read.
        for (var i = 0; i < 60 * 6; i++)
        {
            engine.Step(1f / 60f);
            while (arrivals.Count < Client.SentEvents.Count)
            {
                arrivals.Add((Client.SentEvents[arrivals.Count].Name, Time.TimeSinceStartAsDouble - start));
            }
        }

        Assert.Equal(["one", "two", "three"], arrivals.Select(a => a.Name));
        // Rounding to tenths absorbs the frame grid: an arrival one frame late, at about 1.517,
        // still counts as 1.5.
        Assert.Equal([1.5, 3.0, 4.5], arrivals.Select(a => System.Math.Round(a.At * 10) / 10));
    }

    [Fact]
    public void SwitchingDevelopmentModeOffSendsWhatIsLeftAtOnceInOrder()
    {
        StartService();
        MarketingSdkWrapper.ToggleDebugger();
        TrackThree();
        // Long enough for the first send at 1.5 seconds and too short for the second at 3.0, so
        // two calls are still waiting when the mode is switched off.
        engine.RunFor(1.6);
        Assert.Equal(["one"], Sent);
        // The default of -1 tells a stored value from one that was never written, which matters
        // most for the 0 checked after switching off.
        Assert.Equal(1, Preferences.GetInt(MarketingSdkWrapper.MARKETING_DEBUGGER_ON, -1));

        // No frame runs between this call and the next assertion, so the waiting calls must be
        // sent within the switch itself.
        Assert.False(MarketingSdkWrapper.ToggleDebugger());
        Assert.Equal(["one", "two", "three"], Sent);
        Assert.False(Client.DevelopmentMode);
        Assert.False(MarketingSdkWrapper.BufferRunning);
        Assert.Equal(0, Preferences.GetInt(MarketingSdkWrapper.MARKETING_DEBUGGER_ON, -1));

        MarketingSdkWrapper.Track("four", new Dictionary<string, object?>());
        Assert.Equal("four", Sent[^1]);
    }

    [Fact]
    public void APurchaseQueuedInTheBufferIsSentWithItsValuesAsTheyWereWhenQueued()
    {
        StartService();
        MarketingSdkWrapper.ToggleDebugger();
        var product = Products.Make("gems_1", 2.49m, "EUR", "Gems", "t-1");
        MarketingSdkWrapper.TrackPurchase(product);
        // While the purchase waits in the buffer, both the store's entry and the product object
        // change. The values must therefore be read when the purchase is queued; reading them on
        // sending would give 9.99 USD.
        PlatformServices.LocalStore!.SetProduct("gems_1", 9.99m, "USD", "Changed");
        product.Metadata = new ProductMetadata("9.99 USD", 9.99m, "USD", "Changed", string.Empty);
        engine.RunFor(2);

        var sent = Assert.Single(Client.SentEvents);
        Assert.Equal(2.49, sent.Parameters["value"]);
        Assert.Equal("EUR", sent.Parameters["currency"]);
        Assert.Equal("Gems", sent.Parameters["localizedName"]);
    }

    [Fact]
    public void MissingKeysAreReportedAndTheWrapperStillWorks()
    {
        // Replaces the keys from the constructor with none. StartService still asserts that the
        // start succeeds, so missing keys lead to a log line and not to a stop.
        BuildSettings.Use(new Dictionary<string, string>());
        StartService();
        Assert.True(engine.Log.Contains("app id, production key and development key"));
    }

    [Fact]
    public void InboxNotificationsAreOnlyLogged()
    {
        // Creating the wrapper connects it to the client's inbox notifications, so this has to
        // come before they are raised.
        _ = MarketingSdkWrapper.Instance;
        Client.RaiseInboxChanged();
        Client.RaiseInboxContentUpdated(false);
        engine.Frames(2);
        Assert.True(engine.Log.Contains("Inbox changed delegate called"));
        Assert.True(engine.Log.Contains("Inbox forceContentUpdate delegate called: False"));
    }
}
