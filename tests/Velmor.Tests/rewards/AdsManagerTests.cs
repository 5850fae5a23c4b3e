/*
 * Exercises the path from AdsManager.ShowVideoIfAvailable through a rewarded video service to the
 * completion callback and the watch-video analytics event. The constructor installs settings, a
 * local video service and the economy as static state, which must be in place before a test asks
 * for a video. Most tests script an outcome, show a video and then advance the engine clock, since
 * the local service answers in simulated time. ScriptedVideos takes its place where the order of
 * events matters and raises them directly.
 */
using Velmor.Ads;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Tests.Data;

namespace Velmor.Tests.Rewards;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly LogCapture log = new();
    /// <summary>
    /// Half a second of video plus the 0.1 response delay set in the constructor keeps a whole
    /// showing well inside the 1 to 1.5 seconds that the tests run.
    /// </summary>
    private readonly LocalRewardedVideos videos = new() { VideoSeconds = 0.5f, RewardAmount = 5 };
    private readonly List<string> tracked = [];

    public AdsManagerTests()
    {
        // The harness settings are copied into a new dictionary, so adding the application key
        // doesn't change the shared set.
        BuildSettings.Use(new Dictionary<string, string>(Velmor.Tests.Backend.SdkHarness.AnalyticsSettings) { [AdMediationManager.APP_KEY_SETTING] = "local-key" });
        PlatformServices.RewardedVideos = videos;
        PlatformServices.ResponseDelay = 0.1f;
        EconomyServices.Current = new EconomyServices();
        // Flattens each event to one string, such as name:playerLevel=1;videoSource=Lootbox, so
        // that tests can match the name, the parameters and their order with plain string checks.
        Velmor.Tests.Analytics.TrackedEvents.Into(tracked, static (name, parameters) => name + ":" + string.Join(";", parameters.Select(p => p.Key + "=" + p.Value)));
    }

    public void Dispose()
    {
        // The economy and the settings are static and would otherwise carry over into the next
        // test. The engine started first and is disposed last.
        EconomyServices.Current = null!;
        BuildSettings.Reset();
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The outcome is scripted before the call because it applies to the next video. Completions is
    /// a live list that fills as the engine runs, so read it only after RunFor. Shown returns the
    /// value captured at the call and doesn't ask the manager again.
    /// </summary>
    private (List<bool> Completions, Func<bool> Shown) Show(LocalVideoOutcome outcome)
    {
        videos.ScriptNextVideo(outcome);
        var completions = new List<bool>();
        var shown = AdsManager.ShowVideoIfAvailable(VideoSource.Lootbox, completions.Add);
        return (completions, () => shown);
    }

    /// <summary>
    /// Closing early leaves the list empty: the callback isn't called at all, not even with false.
    /// The watch event is still tracked once for all three outcomes.
    /// </summary>
    [Theory]
    [InlineData(LocalVideoOutcome.Rewarded, new[] { true })]
    [InlineData(LocalVideoOutcome.Clicked, new[] { true })]
    [InlineData(LocalVideoOutcome.ClosedEarly, new bool[0])]
    public void TheRewardOrAClickCompletesAVideoAndEachCallbackComesOnce(LocalVideoOutcome outcome, bool[] expected)
    {
        var (completions, shown) = Show(outcome);
        Assert.True(shown());
        engine.RunFor(1.5);

        Assert.Equal(expected, completions);
        // The prefix check also requires playerLevel to be the event's first parameter.
        Assert.Single(tracked, t => t.StartsWith(AdsManager.WATCH_VIDEO_EVENT + ":playerLevel=", StringComparison.Ordinal) && t.Contains("videoSource=Lootbox", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a space-separated script. In "click reward close" the click already completes
    /// the video, so the reward that follows must not add a second true.
    /// </summary>
    [Theory]
    [InlineData("click", new[] { true })]
    [InlineData("click close", new[] { true })]
    [InlineData("click reward close", new[] { true })]
    [InlineData("reward click close", new[] { true })]
    public void AClickOnTheAdvertCompletesTheVideoOnceWhicheverComesFirst(string events, bool[] expected)
    {
        var client = new ScriptedVideos();
        // Replaces the timed service before the first request. The engine isn't run here, so the
        // completion has to arrive synchronously while Raise is executing.
        PlatformServices.RewardedVideos = client;
        var completions = new List<bool>();
        Assert.True(AdsManager.ShowVideoIfAvailable(VideoSource.Lootbox, completions.Add));

        foreach (var e in events.Split(' '))
        {
            client.Raise(e);
        }

        Assert.Equal(expected, completions);
    }

    /// <summary>
    /// The request itself returns true because the failure is reported only later, through the
    /// callback. False therefore means that showing failed, while an early close gives no call.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToShowCompletesWithFalse()
    {
        var (completions, shown) = Show(LocalVideoOutcome.ShowFailed);
        Assert.True(shown());
        engine.RunFor(1.0);

        Assert.Equal([false], completions);
        Assert.Contains(log.Errors, e => e.Contains("Rewarded video show failed: 509", StringComparison.Ordinal));
    }

    [Fact]
    public void ACappedPlacementShowsNothingAndTracksNothing()
    {
        // A cap of 0 leaves the placement capped from the start, so the request is refused before
        // any event is tracked.
        videos.SetCap(AdMediationManager.DEFAULT_PLACEMENT, 0, 60f);
        var completions = new List<bool>();

        Assert.False(AdsManager.NonCappedVideosAvailable);
        Assert.False(AdsManager.ShowVideoIfAvailable(VideoSource.Desire, completions.Add));
        engine.RunFor(1.0);

        Assert.Empty(completions);
        Assert.Empty(tracked);
    }

    [Fact]
    public void ObserversHearAvailabilityChanges()
    {
        var heard = new List<bool>();
        // The list must end up as exactly one false, so registering may not report the current
        // state by itself. Removal works with a second heard.Add because delegates with the same
        // target and method are equal.
        AdsManager.AddOnVideoAvailabilityChangedObserver(heard.Add);
        videos.SetAvailable(false);
        engine.RunFor(0.5);
        AdsManager.RemoveOnVideoAvailabilityChangedObserver(heard.Add);

        Assert.Equal([false], heard);
        Assert.False(AdsManager.VideosAvailable);
        Assert.False(AdsManager.ShowVideoIfAvailable(VideoSource.Cheats, null));
    }

    [Fact]
    public void WithoutAnApplicationKeyNoVideoIsShown()
    {
        // Replaces the constructor's settings with an empty set. The error has to name the missing
        // setting, while the key value used by the other tests must not appear in the log.
        BuildSettings.Use(new Dictionary<string, string>());
        Assert.False(AdsManager.ShowVideoIfAvailable(VideoSource.Lootbox, null));
        Assert.Contains(log.Errors, e => e.Contains("ADS_APP_KEY", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("local-key", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVideoCardCountsDownAndGoesAwayWhenTheVideoEnds()
    {
        var screen = LocalVideoScreen.Install();
        videos.VideoSeconds = 3f;
        var (completions, shown) = Show(LocalVideoOutcome.Rewarded);
        Assert.True(shown());
        // After 1.2 of the 3 seconds a little under 2 remain, which the card shows as "2". Another
        // 2.5 seconds brings the total to 3.7, past the end of the video.
        engine.RunFor(1.2);

        Assert.True(screen.IsShown);
        Assert.Equal("2", screen.CountdownText);
        engine.RunFor(2.5);

        Assert.False(screen.IsShown);
        Assert.Equal([true], completions);
    }

    [Fact]
    public void ClosingTheVideoCardEarlyPaysNothingAndFreesTheService()
    {
        var screen = LocalVideoScreen.Install();
        videos.VideoSeconds = 3f;
        // The scripted outcome is a reward, yet the close button overrides it. Running 4 more
        // seconds goes beyond the video's full length and would expose a reward that still arrived
        // late.
        var (completions, _) = Show(LocalVideoOutcome.Rewarded);
        engine.RunFor(0.5);
        screen.CloseButton!.OnClick.Invoke();
        engine.RunFor(4.0);

        Assert.False(screen.IsShown);
        Assert.Empty(completions);
        Assert.Contains(PlatformServices.SentLines, l => l.Contains("closed early 'DefaultRewardedVideo'", StringComparison.Ordinal));
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("rewarded 'DefaultRewardedVideo'", StringComparison.Ordinal));

        // The next video shows and pays as usual.
        var (next, shown) = Show(LocalVideoOutcome.Rewarded);
        Assert.True(shown());
        engine.RunFor(4.0);
        Assert.Equal([true], next);
    }

    [Fact]
    public void TheCloseButtonWithoutAVideoDoesNothing()
    {
        var screen = LocalVideoScreen.Install();
        engine.RunFor(0.2);
        Assert.False(screen.IsShown);

        // With no video running, the click must not send a "closed early" line either.
        screen.CloseButton!.OnClick.Invoke();
        engine.RunFor(0.5);

        Assert.False(screen.IsShown);
        Assert.DoesNotContain(PlatformServices.SentLines, l => l.Contains("closed early", StringComparison.Ordinal));
    }


    /// <summary>A mediation client whose events the test raises one by one, in any order.</summary>
    private sealed class ScriptedVideos : IRewardedVideoService
    {
        private readonly AdPlacement placement = new(AdMediationManager.DEFAULT_PLACEMENT, "Reward", 5);

        public bool IsInitialized { get; private set; }

        /// <summary>
        /// Subscriptions are discarded here and in the other events with empty accessors, since
        /// Raise never fires them.
        /// </summary>
        public event Action? Opened { add { } remove { } }

        public event Action? Closed;

        public event Action<bool>? AvailabilityChanged { add { } remove { } }

        public event Action? Started { add { } remove { } }

        public event Action? Ended { add { } remove { } }

        public event Action<AdPlacement>? Rewarded;

        public event Action<AdError>? ShowFailed { add { } remove { } }

        public event Action<AdPlacement>? Clicked;

        public event Action<string>? ImpressionData { add { } remove { } }

        public void Init(string appKey) => IsInitialized = true;

        /// <summary>
        /// Availability follows initialization, so a video can be shown only once Init has been
        /// called.
        /// </summary>
        public bool IsRewardedVideoAvailable() => IsInitialized;

        public bool IsRewardedVideoPlacementCapped(string placementName) => false;

        /// <summary>
        /// Does nothing, so a showing advances only when the test calls Raise.
        /// </summary>
        public void ShowRewardedVideo(string placementName)
        {
        }

        /// <summary>
        /// Calls the handlers synchronously. Words other than "click" and "reward" count as a
        /// close, including a misspelt one.
        /// </summary>
        public void Raise(string e)
        {
            switch (e)
            {
                case "click":
                    Clicked?.Invoke(placement);
                    break;
                case "reward":
                    Rewarded?.Invoke(placement);
                    break;
                default:
                    Closed?.Invoke();
                    break;
            }
        }
    }
}
