/*
 * Checks what the game reports about its player: attribution tokens, crash-report metadata and
 * counted play time. The tests call the reporting functions directly, move the fake clock where
 * time matters, and read back what the local platform services recorded. The last open, the
 * first-video and first-purchase flags and the play time are kept in Preferences, so the order of
 * calls within a test decides the outcome. Each test has its own engine, started with the test
 * object and disposed after it.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tests.Analytics;

/// <summary>The attribution milestones and the crash-report metadata, on the fake clock.</summary>
public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the engine is already up when the
    /// settings are put in place. The fixed UTC start makes the day counts repeatable.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(utcNow: new DateTime(2026, 2, 1, 9, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// The settings supply the tokens that the tests expect, and the zero delay lets the platform
    /// services answer without simulated waiting.
    /// </summary>
    public AttributionTests()
    {
        BuildSettings.Use(Velmor.Tests.Backend.SdkHarness.AnalyticsSettings);
        PlatformServices.ResponseDelay = 0f;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The list is read anew at each use and keeps the order of sending, so one test can compare it
    /// before and after a call.
    /// </summary>
    private static List<string> Tokens => [.. ((LocalAttributionClient)PlatformServices.Attribution).SentEvents.Select(e => e.EventToken)];

    /// <summary>
    /// The thresholds are 7, 15 and 30 days, and a return sends only the highest one it reaches: 29
    /// days still gives day015.
    /// </summary>
    [Theory]
    [InlineData(6, null)]
    [InlineData(7, "day007")]
    [InlineData(14, "day007")]
    [InlineData(15, "day015")]
    [InlineData(20, "day015")]
    [InlineData(29, "day015")]
    [InlineData(30, "day030")]
    [InlineData(45, "day030")]
    public void AReturnIsCountedInWholeDaysFromThePreviousOpen(int days, string? token)
    {
        // The first open has nothing to compare with, so it only stores its time.
        AttributionEvents.OnAppOpened();
        Assert.Empty(Tokens);
        Assert.True(Preferences.HasKey(AttributionEvents.LAST_CONNECTION_KEY));

        // The extra hour shows that part days are dropped: 6 days and 1 hour count as 6 and send
        // nothing.
        engine.Clock.Advance(TimeSpan.FromDays(days) + TimeSpan.FromHours(1));
        AttributionEvents.OnAppOpened();
        Assert.Equal(token == null ? [] : [token], Tokens);

        // The count starts again from this open.
        engine.Clock.Advance(TimeSpan.FromDays(1));
        // In the 6-day case this open comes 7 days and 1 hour after the first one, so a count kept
        // from the first open would wrongly send day007.
        AttributionEvents.OnAppOpened();
        Assert.Equal(token == null ? [] : [token], Tokens);
    }

    [Fact]
    public void TheFirstVideoAndTheFirstPurchaseAreEachReportedOnceBeforeTheirRegularEvent()
    {
        AttributionEvents.OnSkipWithVideo();
        AttributionEvents.OnPurchaseIAP(1.99m, "USD", "t-1");
        AttributionEvents.OnSkipWithVideo();
        AttributionEvents.OnPurchaseIAP(2.99m, "USD", "t-2");
        Assert.Equal(["fvi001", "ski001", "fpu001", "pur001", "ski001", "pur001"], Tokens);
        // The default of 1 stands for a flag never written, so reading 0 proves that the flag was
        // stored.
        Assert.Equal(0, Preferences.GetInt(AttributionEvents.FIRST_VIDEO_KEY, 1));
        Assert.Equal(0, Preferences.GetInt(AttributionEvents.FIRST_PURCHASE_KEY, 1));
    }

    [Fact]
    public void APriceTextThatIsNoNumberFailsOnlyThePurchaseReport()
    {
        // The first-purchase token does not depend on the price, so it still goes out; only the
        // regular purchase event is lost.
        AttributionEvents.OnPurchaseIAP("4,99 €", "EUR", "t-1");
        Assert.Equal(["fpu001"], Tokens);
        Assert.True(engine.Log.Contains("the store price \"4,99 €\" is not a number"));
        // The first-purchase flag is already used up, so the last event sent is the regular
        // purchase with its revenue.
        AttributionEvents.OnPurchaseIAP("4.99", "EUR", "t-2");
        Assert.Equal(4.99, ((LocalAttributionClient)PlatformServices.Attribution).SentEvents[^1].Revenue);
    }

    [Fact]
    public void TheClientStartsInProductionAndTheTokensAreNeverWrittenOut()
    {
        AttributionEvents.OnAccountCreated();
        // The client needs frames to start, so its state and its log line are read only after
        // them.
        engine.Frames(2);
        Assert.True(PlatformServices.Attribution.IsStarted);
        Assert.Equal(["acc001"], Tokens);
        Assert.True(engine.Log.Contains("initialized for the production environment"));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Message.Contains("apptoken0001", StringComparison.Ordinal) || l.Message.Contains("acc001", StringComparison.Ordinal));
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("apptoken0001", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingTokenIsLoggedAndNothingIsSent()
    {
        // Empty settings replace those of the constructor, so the token lookup fails and the log
        // names the missing setting.
        BuildSettings.Use(new Dictionary<string, string>());
        AttributionEvents.OnTutorialCompleted();
        Assert.Empty(Tokens);
        Assert.True(engine.Log.Contains("No attribution token for ATTRIBUTION_TUTORIAL_COMPLETED"));
    }

    [Fact]
    public void TheCrashReportsCarryTheTexturePreferencesWithTwoDecimalsAndThePlayersId()
    {
        CrashReporting.Initialize();
        // The player's id reaches the two receivers differently: the crash reporter takes it as
        // its UserId, the platform handler as a metadata entry.
        CrashReporting.SetUserId("tarn-3");
        var client = PlatformServices.CrashReporter.Metadata;
        var handler = PlatformServices.PlatformCrashHandler.Metadata;
        foreach (var metadata in new[] { client, handler })
        {
            Assert.Equal("1.00", metadata[CrashReporting.ELEMENT_PREFERRED_SCALE_FOR_PNG]);
            Assert.Equal("1.00", metadata[CrashReporting.SPINE_PREFERRED_SCALE]);
            Assert.Equal("png", metadata[CrashReporting.ELEMENT_PREFERRED_FORMAT]);
            Assert.Equal(CrashReporting.DataVersionText, metadata[CrashReporting.DATA_VERSION]);
        }

        Assert.Equal("tarn-3", PlatformServices.CrashReporter.UserId);
        Assert.Equal("tarn-3", handler[CrashReporting.TARN_ID]);
        Assert.False(client.ContainsKey(CrashReporting.TARN_ID));
    }
}

/// <summary>The play-time counter.</summary>
public sealed class TimePlayedTrackerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ItCountsRealSecondsOnlyWhileTrackingAndInTheForeground()
    {
        var tracker = TimePlayedTracker.Instance!;
        engine.RunFor(3, 10);
        Assert.Equal(0, Preferences.GetInt(Helpers.TIME_PLAYED_KEY));

        tracker.StartTracking();
        // Game time is frozen while the counter must go on, which shows that it counts real
        // seconds.
        Time.TimeScale = 0f;
        // 2.05 seconds at 20 frames per second end one frame past the second full second, so the
        // result does not hang on rounding at the edge.
        engine.RunFor(2.05, 20);
        Assert.Equal(2, Preferences.GetInt(Helpers.TIME_PLAYED_KEY));

        // A pause stops the counting but not the tracking, so counting resumes with the foreground
        // and no new StartTracking call.
        Application.NotifyPause(true);
        engine.RunFor(5, 10);
        Assert.True(tracker.IsTracking);
        Assert.False(tracker.IsCounting);
        Application.NotifyPause(false);
        engine.RunFor(1.05, 20);
        Assert.Equal(3, Preferences.GetInt(Helpers.TIME_PLAYED_KEY));

        // A restart ends the tracking itself, so the seconds that follow add nothing.
        Velmor.Core.SystemEvents.TriggerOnWillRestartGame();
        engine.RunFor(3, 10);
        Assert.False(tracker.IsTracking);
        Assert.Equal(3, Preferences.GetInt(Helpers.TIME_PLAYED_KEY));
    }
}
