/*
 * Drives the local versions of the platform services (ads, marketing, attribution, crash reports,
 * notifications, sharing, sign-in, support and device queries) through a test engine and checks
 * what they answer and log. The tests fetch a service from the static PlatformServices and cast it
 * to its local class to reach the scripting members. Most calls only queue their answer, so a test
 * subscribes first, makes the call and then runs the engine until the callback has come.
 * PlatformServices.SentLines and the log file show what a service would have sent, and several
 * tests check that keys and tokens do not appear there in full. A second class covers the size
 * limits of that log.
 */
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tests.Engine.Services;

public sealed class PlatformServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own engine. The
    /// fixed UTC start keeps times taken from Time.UtcNow the same on every run.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(utcNow: new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// TheLaunchNotificationComesFromTheCommandLine closes this engine itself, and xUnit then calls
    /// Dispose again, so TestEngine has to bear a second Dispose.
    /// </summary>
    public void Dispose() => engine.Dispose();

    [Fact]
    public void RewardedVideosPlayForTheirLengthAndPayTheirPlacement()
    {
        var ads = (LocalRewardedVideos)PlatformServices.RewardedVideos;
        Assert.False(ads.IsRewardedVideoAvailable()); // not before the client is initialised
        ads.Init("android-app-key-123456");
        // Init writes to the sent lines at most a shortened key: the full text must not be found
        // in any of them.
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("android-app-key-123456", StringComparison.Ordinal));
        var log = new List<string>();
        ads.Rewarded += p => log.Add($"rewarded {p.PlacementName} {p.RewardAmount}");
        ads.Closed += () => log.Add("closed");
        ads.ShowFailed += e => log.Add($"failed {e.Code}");
        // The amount is set before the video is shown and comes back in the reward event, hence
        // the 5 in the expected "rewarded DefaultRewardedVideo 5".
        ads.RewardAmount = 5;

        ads.ShowRewardedVideo("DefaultRewardedVideo");
        Assert.False(ads.IsRewardedVideoAvailable()); // one at a time
        // The video runs on engine time. After 0.9 s nothing has been reported; the next 0.5 s
        // brings the total to 1.4 s, by which time it has ended. A video length outside that span
        // breaks one of the two checks.
        engine.RunFor(0.9f, 10);
        Assert.Empty(log);
        engine.RunFor(0.5f, 10);
        // The order matters to callers: the reward is raised before the close.
        Assert.Equal(["rewarded DefaultRewardedVideo 5", "closed"], log);

        // The script holds for the next video. Closing early raises Closed without Rewarded, so
        // the log grows from two entries to three while the count of rewards stays at one.
        ads.ScriptNextVideo(LocalVideoOutcome.ClosedEarly);
        ads.ShowRewardedVideo("DefaultRewardedVideo");
        engine.RunFor(1.5f, 10);
        Assert.Equal("closed", log[^1]);
        Assert.Single(log, l => l.StartsWith("rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void CappingAndAvailabilityAreScriptable()
    {
        var ads = (LocalRewardedVideos)PlatformServices.RewardedVideos;
        ads.Init("key");
        // One show is allowed in a window of 60 s, counted per placement: after the first show
        // DefaultRewardedVideo is capped and OtherPlacement is not.
        ads.SetCap("DefaultRewardedVideo", maxShows: 1, windowSeconds: 60f);
        var availability = new List<bool>();
        ads.AvailabilityChanged += availability.Add;
        Assert.False(ads.IsRewardedVideoPlacementCapped("DefaultRewardedVideo"));
        ads.ShowRewardedVideo("DefaultRewardedVideo");
        engine.RunFor(1.5f, 10);
        Assert.True(ads.IsRewardedVideoPlacementCapped("DefaultRewardedVideo"));
        Assert.False(ads.IsRewardedVideoPlacementCapped("OtherPlacement"));

        AdError? error = null;
        ads.ShowFailed += e => error = e;
        ads.ShowRewardedVideo("DefaultRewardedVideo"); // capped: the service refuses
        engine.RunFor(0.5f, 10);
        Assert.NotNull(error);

        // About 2 s have passed since the show (1.5 and 0.5), so another 60 s takes the clock to
        // about 62 s, past the window, and the cap lifts by itself.
        engine.RunFor(60f, 5);
        Assert.False(ads.IsRewardedVideoPlacementCapped("DefaultRewardedVideo"));

        ads.SetAvailable(false);
        // The handler has listened since before the first show, so the empty list proves two
        // things: playing or capping a video raises no availability event, and SetAvailable
        // reports its change only once the engine runs.
        Assert.Empty(availability);
        engine.RunFor(0.5f, 10);
        Assert.Equal([false], availability);
        Assert.False(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void TheMarketingClientStartsLaterTracksAndTriggersDefinedMessages()
    {
        var m = (LocalMarketingClient)PlatformServices.Marketing;
        m.SetAppIdAndProductionKey("app_0123456789", "prod_secretsecretsecret");
        // Tracked on purpose before Start: the event is logged as too early and is missing from
        // SentEvents, which later lists just levelStart and Purchase.
        m.Track("early");
        m.Start("user-1");
        // Start only begins the work; HasStarted turns true while the engine runs, so callers
        // cannot rely on it straight after the call.
        Assert.False(m.HasStarted);
        engine.RunFor(0.5f, 10);
        Assert.True(m.HasStarted);
        Assert.True(engine.Log.Contains("'early' sent before the client started"));
        m.Track("levelStart", new Dictionary<string, object?> { ["level"] = 3 });
        m.TrackPurchase("Purchase", 4.99, "EUR", new Dictionary<string, object?> { ["transactionId"] = "t1" });
        Assert.Equal(["levelStart", "Purchase"], m.SentEvents.Select(e => e.Name));
        // TrackPurchase stores the price under "value", next to the parameters the caller passes.
        Assert.Equal(4.99, m.SentEvents[1].Parameters["value"]);
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("prod_secretsecretsecret", StringComparison.Ordinal));
        // The masked key keeps its last four characters, "cret", behind the asterisks, so a log
        // reader can still tell keys apart.
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("****cret", StringComparison.Ordinal));

        string? packId = null;
        // The "0" given here is the default for the pack id. A trigger may override it by the same
        // name, as the "42" below does, and the handler reads the merged value through its
        // context.
        m.DefineAction("Open PackOffer PopUp", MessageActionKind.Message, new ActionArgs().WithFile("Background Image").WithAction("Accept action").WithString("Pack Offer ID", "0"),
            new Dictionary<string, object?>(), ctx =>
            {
                packId = ctx.GetString("Pack Offer ID");
                // Running the action through the context records it as "message name: action
                // name", the form checked in TrackedActions.
                ctx.RunTrackedAction("Accept action");
            });
        Assert.True(m.TriggerMessage("Open PackOffer PopUp", new Dictionary<string, string?> { ["Pack Offer ID"] = "42" }));
        // TriggerMessage answers true at once because the message is defined, but the handler
        // waits for the engine to run, so packId is still null here.
        Assert.Null(packId);
        engine.RunFor(0.5f, 10);
        Assert.Equal("42", packId);
        Assert.Equal(["Open PackOffer PopUp: Accept action"], m.TrackedActions);
        Assert.False(m.TriggerMessage("Nobody defined this"));
    }

    [Fact]
    public void AFailedMarketingStartNeverStartsAndMayBeTriedAgain()
    {
        var m = (LocalMarketingClient)PlatformServices.Marketing;
        // The flag is used up by one start: the second Start below succeeds without anyone
        // clearing it.
        m.FailNextStart = true;
        m.Start("user-1");
        engine.RunFor(1f, 10);
        Assert.False(m.HasStarted);
        m.Start("user-1");
        engine.RunFor(1f, 10);
        Assert.True(m.HasStarted);
    }

    [Fact]
    public void AttributionEventsAnswerSuccessOrFailureAndTheTokenIsMasked()
    {
        var a = (LocalAttributionClient)PlatformServices.Attribution;
        var results = new List<string>();
        // No config exists yet, so this event has no callbacks to answer to. It is dropped with a
        // log line and never reaches the results.
        a.TrackEvent(new AttributionEvent("abc123"));
        Assert.True(engine.Log.Contains("before the client started is dropped"));

        a.Start(new AttributionConfig("a1b2c3d4e5f6", AttributionEnvironment.Production)
        {
            EventSucceeded = s => results.Add("ok " + s),
            EventFailed = s => results.Add("failed " + s),
        });
        var purchase = new AttributionEvent("pur123") { TransactionId = "t-9" };
        purchase.SetRevenue(4.99, "EUR");
        // The failure count is used up in sending order: with 1, vid123 fails and pur123, tracked
        // right after it, goes through.
        a.FailNextEvents = 1;
        a.TrackEvent(new AttributionEvent("vid123"));
        a.TrackEvent(purchase);
        engine.RunFor(0.5f, 10);
        Assert.Equal(["failed event vid123 was not sent (no connection)", "ok event pur123 tracked"], results);
        // Revenue and transaction id are written after the event token in this fixed order, so
        // changing the line format breaks this check.
        Assert.Contains(PlatformServices.SentLines, l => l.EndsWith("event pur123 revenue 4.99 EUR transaction t-9", StringComparison.Ordinal));
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("a1b2c3d4e5f6", StringComparison.Ordinal));
    }

    [Fact]
    public void CrashReportsCarryTheMetadataAndUserId()
    {
        var c = (LocalCrashReporter)PlatformServices.CrashReporter;
        c.SetMetaData(new Dictionary<string, string> { ["dataVersion"] = "12.5", ["spinePreferredScale"] = "0.50" });
        c.SetUserId("backend-77");
        // The report is written inside the call, which is why no engine run is needed before the
        // lines are checked. User id and metadata must be set beforehand to be part of it.
        c.ReportException(new InvalidOperationException("boom"));
        Assert.Equal("12.5", c.Metadata["dataVersion"]);
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("report InvalidOperationException: boom (user backend-77; dataVersion=12.5, spinePreferredScale=0.50)", StringComparison.Ordinal));
        Assert.Empty(PlatformServices.PlatformCrashHandler.Metadata); // the platform's handler is written apart
    }

    [Fact]
    public void NotificationsNeedAChannelAndPermissionAndShowWhenTheirTimeComes()
    {
        var n = (LocalNotificationService)PlatformServices.Notifications;
        // Five minutes ahead of the fixed clock. The clock is moved below by 4 and then 2 minutes,
        // so the time is first not reached (4 < 5) and then passed (6 > 5).
        var at = Time.UtcNow.AddMinutes(5);
        // An id of 0 means refused: the channel "lives" is not registered yet. Accepted
        // notifications get an id above 0.
        Assert.Equal(0, n.Schedule(new LocalNotification("lives", "Lives are full", "Come back!", at)));
        n.RegisterChannel(new NotificationChannel("lives", "Lives", "When your lives are full"));
        Assert.Equal(0, n.Schedule(new LocalNotification("lives", "Lives are full", "Come back!", at))); // no permission yet
        n.RequestPermission(_ => { });
        var id = n.Schedule(new LocalNotification("lives", "Lives are full", "Come back!", at));
        var other = n.Schedule(new LocalNotification("lives", "Later", "", at.AddHours(1)));
        Assert.True(id > 0);
        // Due an hour after the first, this one would still be waiting at the end; cancelling it
        // is what lets the final check find Scheduled empty.
        n.Cancel(other);

        var shown = new List<string>();
        n.Delivered += x => shown.Add(x.Title);
        engine.Clock.Advance(TimeSpan.FromMinutes(4));
        // Moving the clock delivers nothing by itself; the service looks at the time when the
        // engine steps.
        engine.Step(0.1f);
        Assert.Empty(shown);
        engine.Clock.Advance(TimeSpan.FromMinutes(2));
        engine.Step(0.1f);
        Assert.Equal(["Lives are full"], shown);
        Assert.Empty(n.Scheduled);
        // A notification shown during the run does not count as the one that opened the game.
        Assert.Null(n.LaunchNotification);
    }

    [Fact]
    public void TheLaunchNotificationComesFromTheCommandLine()
    {
        // The notification is read from the start arguments, so the fixture's engine is closed and
        // another started with its own Args.
        engine.Dispose();
        // A folder with a random name keeps this run apart from others, so the recursive delete at
        // the end removes nothing but its own files.
        var data = Path.Combine(Path.GetTempPath(), "velmor-tests", Guid.NewGuid().ToString("N"));
        Velmor.Engine.Engine.Start(new EngineOptions
        {
            Args = ["--scene", "city", "--launch-notification", "Your shop is ready"],
            Clock = new FakeClock(),
            PersistentDataPath = data,
        });
        try
        {
            Assert.Equal("Your shop is ready", PlatformServices.Notifications.LaunchNotification?.Title);
            Assert.Contains("opened from the notification 'Your shop is ready'", File.ReadAllText(PlatformServices.LogPath));
        }
        finally
        {
            // Runs even when a check fails, so the static engine does not stay up for the next
            // test. The engine goes down before its data folder is deleted.
            Velmor.Engine.Engine.Shutdown();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void TheShareSheetExportsFilesUnderTheirOwnNameOnly()
    {
        var source = Path.Combine(Application.PersistentDataPath, "shot.png");
        File.WriteAllBytes(source, [1, 2, 3]);
        bool? ok = null;
        PlatformServices.Share.Share("Look at my city!", source, "My city", r => ok = r);
        // The same file is shared again to force a name clash: the first export keeps shot.png and
        // the second becomes shot-2.png instead of overwriting it.
        PlatformServices.Share.Share(null, source, null, _ => { });
        engine.RunFor(0.5f, 10);
        Assert.True(ok);
        var exports = LocalShareSheet.ExportsPath;
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(exports, "shot.png")));
        Assert.True(File.Exists(Path.Combine(exports, "shot-2.png")));
        // The text export holds the subject, a blank line, the message and a closing line feed.
        Assert.Equal("My city\n\nLook at my city!\n", File.ReadAllText(Path.Combine(exports, "shared-001.txt")));

        bool? missing = null;
        // A missing source file is answered with false through the callback and does not throw.
        PlatformServices.Share.Share(null, Path.Combine(Application.PersistentDataPath, "nope.png"), null, r => missing = r);
        engine.RunFor(0.5f, 10);
        Assert.False(missing);
        Assert.All(Directory.GetFiles(exports), f => Assert.StartsWith(exports, f, StringComparison.Ordinal));
    }

    [Fact]
    public void SocialSignInGivesTheUserAndFriendsOnlyWithASession()
    {
        var s = (LocalSocialSignIn)PlatformServices.Social;
        SocialResult? me = null;
        // Asked without a session, so the answer is a result with status Error, delivered later
        // like any other.
        s.RequestMe((r, _) => me = r);
        s.ScriptNextLogIn(SocialResultStatus.Cancelled);
        SocialResult? first = null;
        s.LogIn(["public_profile"], r => first = r);
        engine.RunFor(0.5f, 10);
        Assert.Equal(SocialResultStatus.Error, me!.Status);
        Assert.Equal(SocialResultStatus.Cancelled, first!.Status);
        Assert.False(s.IsLoggedIn);

        s.LogIn(["public_profile"], _ => { });
        engine.RunFor(0.5f, 10);
        Assert.True(s.IsLoggedIn);
        SocialUser? user = null;
        SocialResult? friends = null;
        s.RequestMe((_, u) => user = u);
        // The log-in asked for public_profile alone, so the friends request fails and its error
        // names the permission that is missing.
        s.RequestFriends((r, _) => friends = r);
        engine.RunFor(0.5f, 10);
        Assert.Equal("Local Player", user!.Name);
        Assert.Contains("user_friends", friends!.Error); // not granted
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains(s.AccessToken!, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSupportDeskCountsUnreadRepliesUntilTheConversationOpens()
    {
        var desk = (LocalSupportDesk)PlatformServices.SupportDesk;
        var counts = new List<int>();
        desk.UnreadCountChanged += counts.Add;
        desk.AddAgentReply("Hello! We added the missing gems.");
        desk.AddAgentReply("Anything else?");
        int? asked = null;
        desk.RequestUnreadCount(c => asked = c);
        engine.RunFor(0.5f, 10);
        // Each reply raises its own event, giving 1 and then 2, rather than one event with the
        // final count.
        Assert.Equal([1, 2], counts);
        Assert.Equal(2, asked);
        // Opening the conversation marks the replies as read: the count falls to 0 and listeners
        // are told of it.
        desk.ShowConversation();
        engine.RunFor(0.5f, 10);
        Assert.Equal(0, desk.UnreadCount);
        Assert.Equal(0, counts[^1]);
    }

    [Fact]
    public void GameServicesReviewAndDeviceAnswerAsScripted()
    {
        var games = (LocalGameServices)PlatformServices.GameServices;
        // The text serves as both switch and message: while it is set, authentication fails and
        // hands it over as the reason.
        games.FailWith = "no account on this device";
        string? why = null;
        games.Authenticate((_, reason) => why = reason);
        engine.RunFor(0.5f, 10);
        Assert.False(games.IsAuthenticated);
        Assert.Equal("no account on this device", why);

        var review = (LocalReviewPrompt)PlatformServices.Review;
        // With one prompt per run the first request is answered true and the second false; both
        // callbacks are still called, in order.
        review.MaxPromptsPerRun = 1;
        var answers = new List<bool>();
        review.RequestReview(answers.Add);
        review.RequestReview(answers.Add);
        engine.RunFor(0.5f, 10);
        Assert.Equal([true, false], answers);

        var device = (LocalDeviceInfo)PlatformServices.Device;
        // The override replaces the list of supported formats, so DXT5, which is not in it, is
        // reported as unsupported.
        device.TextureFormatsOverride = [TextureFormat.ASTC_4x4, TextureFormat.ETC2_RGBA8];
        device.SystemMemoryOverride = 2048;
        Assert.True(device.SupportsTextureFormat(TextureFormat.ETC2_RGBA8));
        Assert.False(device.SupportsTextureFormat(TextureFormat.DXT5));
        Assert.Equal(2048, device.SystemMemoryMiB);
        Assert.Equal(Time.SecondsSinceBoot, device.SecondsSinceBoot);
    }
}

/// <summary>
/// Checks both limits of the service log: the file on disk is moved aside when it grows too large,
/// and the list in memory drops its oldest lines.
/// </summary>
public sealed class ServiceLogTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheServiceLogStaysBoundedInMemoryAndOnDisk()
    {
        // One byte over the limit, so the next Write moves this file to ".old" and puts its line
        // into a new one.
        File.WriteAllBytes(PlatformServices.LogPath, new byte[PlatformServices.MAX_LOG_BYTES + 1]);
        PlatformServices.Write("test", "first line after the move");
        Assert.True(File.Exists(PlatformServices.LogPath + ".old"));
        Assert.EndsWith("[test] first line after the move\n", File.ReadAllText(PlatformServices.LogPath), StringComparison.Ordinal);

        // Ten lines more than are kept. The last index is MAX_KEPT_LINES + 9, and that line must
        // be at the end of the list, so it is the oldest lines that go.
        for (var i = 0; i < PlatformServices.MAX_KEPT_LINES + 10; i++)
        {
            PlatformServices.Write("test", $"line {i}");
        }

        Assert.Equal(PlatformServices.MAX_KEPT_LINES, PlatformServices.SentLines.Count);
        Assert.EndsWith($"line {PlatformServices.MAX_KEPT_LINES + 9}", PlatformServices.SentLines[^1], StringComparison.Ordinal);
    }
}
