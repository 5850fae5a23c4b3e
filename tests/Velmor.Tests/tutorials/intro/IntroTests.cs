/*
 * Drives the first-run intro on a headless engine, moving game time by hand and reading the
 * outcome from the scene, the recorded tracker calls and the audio backend. The skip button is
 * tested alone against a timeline, while the closing tests build the whole scene with
 * IntroScene.Build and end it by a click or by letting its time run out. IntroSceneController
 * keeps its current instance and its shown flag in static members, so the closing tests reset the
 * flag before they build. The music and dialog tests set up single components by hand.
 */
using Velmor.Boot;
using Velmor.Engine;
using Velmor.Engine.Audio;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.Tests.Analytics;
using Velmor.Tracking;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Tests.Tutorials.Intro;

/// <summary>The first-run intro: its skip button's delays, how it closes and what it records, and its lines.</summary>
public sealed class IntroTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly RecordingTracker tracker = new();

    public IntroTests()
    {
        TrackingManager.SetTracker(tracker);
        TrackingManager.SetUUID("p-1");
        // Setting the tracker and the user id may itself record calls, so the list is emptied to
        // leave just what the test causes.
        tracker.Calls.Clear();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Makes the server's options known at the moment of the call. The component goes onto an
    /// inactive object, and VelmorSDK.Entities must be there as soon as it has been added, since
    /// the options are put straight into it.
    /// </summary>
    private static void ServerOptions(float introSkipDelay)
    {
        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        VelmorSDK.Entities!.CustomOptions = new Velmor.API.Options.CustomOptions { IntroSkipDelay = introSkipDelay };
    }

    /// <summary>
    /// The button's state at points of game time, for options known from the start, arriving later, or never:
    /// "4+" shown after 4 s, "12-" hidden after 12 s, and so on.
    /// </summary>
    [Theory]
    [InlineData(0.0, 4f, "3.9- 4.1+ 20+")]
    [InlineData(12.0, 15f, "9.9- 10.1+ 12.1- 14.9- 15.1+ 30+")]
    [InlineData(5.0, 0f, "4.9- 5.1+")]
    [InlineData(-1.0, 0f, "9.9- 10.1+ 60+")]
    public void TheSkipButtonShowsAfterTheDefaultDelayThenAtTheServerDelayCountedFromTheStart(double optionsAt, float serverDelay, string timeline)
    {
        // Until options are known the button waits a default 10 s. Once they arrive, the server
        // delay takes over, counted from the start and not from the arrival. With options at 12 s
        // and a delay of 15 s, the button shows at 10, hides again at 12 and returns at 15. With a
        // delay of 0 arriving at 5 s, it shows at once.
        var holder = new GameObject("Intro Skip");
        var button = new GameObject("Skip Button");
        var skip = holder.AddComponent<IntroSkipButton>();
        skip.skipButton = button;
        var elapsed = 0.0;
        var optionsSet = false;
        foreach (var point in timeline.Split(' '))
        {
            // The last character is the expected state, not a sign: "3.9-" means hidden at 3.9 s.
            // The invariant culture keeps the point a decimal point on any machine.
            var at = double.Parse(point[..^1], System.Globalization.CultureInfo.InvariantCulture);
            while (elapsed < at)
            {
                // A negative optionsAt stands for options that never arrive.
                if (!optionsSet && optionsAt >= 0 && elapsed >= optionsAt)
                {
                    ServerOptions(serverDelay);
                    optionsSet = true;
                }

                // Steps of 0.05 s are finer than the 0.1 s that the timeline leaves on either side
                // of a change, so a frame's lag or rounding does not upset the check.
                engine.Step(0.05f);
                elapsed += 0.05;
            }

            Assert.True(button.ActiveSelf == (point[^1] == '+'), $"at {point}: the button is {(button.ActiveSelf ? "shown" : "hidden")}");
        }
    }

    [Fact]
    public void SkippingRecordsIntroSkippedStoresTheFlagAndRunsTheWaitingActionOnce()
    {
        // The flag is static and may still be true from an earlier test.
        IntroSceneController.IntroWasShown = false;
        // A delay of 0 brings the skip button up within the few frames stepped below.
        ServerOptions(0f);
        IntroScene.Build(SceneManager.GetActiveScene());
        var after = 0;
        IntroSceneController.AfterClosing(() => after++);
        // Held in a local because Current becomes null once the intro has closed.
        var controller = IntroSceneController.Current!;
        engine.Frames(3);
        Assert.True(IntroSceneController.TakesTouchesNow);

        var skip = IntroSceneController.ShownSkipButton!;
        // No frame is stepped between the click and the next checks: the flag, the waiting action
        // and the event must all be done within the click itself.
        skip.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(IntroSceneController.IntroWasShown);
        Assert.Equal(1, after);
        Assert.Contains("event introSkipped", tracker.Calls);
        Assert.DoesNotContain("event introFinished", tracker.Calls);

        // A second close (the timeline's end on the same frame) changes nothing.
        controller.CloseSceneWithoutSkipping();
        // The removal of the scene's objects is checked after these frames, not right after the
        // click.
        engine.Frames(3);
        Assert.Equal(1, after);
        Assert.DoesNotContain("event introFinished", tracker.Calls);
        Assert.Null(IntroSceneController.Current);
        Assert.True(controller.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("Intro"));
    }

    [Fact]
    public void TheEndOfTheTimelineRecordsIntroFinishedAndNotSkipped()
    {
        IntroSceneController.IntroWasShown = false;
        IntroScene.Build(SceneManager.GetActiveScene());
        var after = 0;
        IntroSceneController.AfterClosing(() => after++);

        // Stops half a second before the end to prove that the intro is still open; the next run
        // passes the end by the same margin.
        engine.RunFor(IntroScene.DURATION_SECONDS - 0.5);
        Assert.NotNull(IntroSceneController.Current);
        Assert.False(IntroSceneController.IntroWasShown);
        engine.RunFor(1.0);
        Assert.Null(IntroSceneController.Current);
        Assert.True(IntroSceneController.IntroWasShown);
        Assert.Equal(1, after);
        Assert.Contains("event introFinished", tracker.Calls);
        Assert.DoesNotContain("event introSkipped", tracker.Calls);
    }

    [Fact]
    public void TheMusicStartsAtItsStartingPoint()
    {
        var clip = Path.Combine(engine.DataPath, "music.wav");
        File.WriteAllBytes(clip, [0]);
        var holder = new GameObject("Intro");
        // The controller starts the music when its object becomes active, so the object stays off
        // until the audio source and the starting time are set.
        holder.SetActive(false);
        var audio = holder.AddComponent<AudioSource>();
        audio.Clip = new AudioClip("music", clip);
        var controller = holder.AddComponent<IntroSceneController>();
        controller._audio = audio;
        controller._audioStartingTime = 2.5f;
        holder.SetActive(true);
        Assert.Equal([2.5f], engine.Backend.PlayedFrom);
    }

    [Fact]
    public void TheLinesFollowTheKeysAndCallsPastTheLastKeepTheLastLine()
    {
        var holder = new GameObject("Dialogs");
        holder.AddComponent<RectTransform>();
        var label = holder.AddComponent<Label>();
        // With a speed of 0 the text is written whole, which lets the label be read right after
        // NextDialog without stepping a frame.
        holder.AddComponent<AnimatedDialogText>().CharsPerSecond = 0f;
        var dialogs = holder.AddComponent<IntroDialogs>();
        dialogs._dialogsKeys = ["intro_line_one", "intro_line_two"];

        // Without a loaded text table the line is its key.
        dialogs.NextDialog();
        Assert.Equal("intro_line_one", label.Text);
        dialogs.NextDialog();
        dialogs.NextDialog();
        dialogs.NextDialog();
        engine.Frames(2);
        Assert.Equal("intro_line_two", label.Text);
        // Four calls on two keys leave the index at 3, beyond the last key at 1, while the label
        // keeps the second line.
        Assert.Equal(3, dialogs.dialogIndex);

        dialogs.CleanCurrentDialog();
        Assert.Equal(string.Empty, label.Text);
    }
}
