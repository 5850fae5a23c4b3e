/*
 * Exercises the single-dialog, scripted-scene and letterbox screens that a StoryWorld's city UI
 * manager creates. The constructor subscribes three lists to their show and hide signals, so each
 * list holds true and false in the order they were sent, and then lets the engine settle. Tests
 * call the screens or the manager, run the engine for short spans and compare transitions, alphas
 * and signals. The letterbox is shared: it has one active screen at a time, and the dialog and the
 * scene hand it over.
 */
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The single-dialog, scripted-scene and letterbox screens as the city UI manager makes them.</summary>
public sealed class StoryScreensTests : IDisposable
{
    private readonly StoryWorld world = new();
    private readonly List<bool> single = [];
    private readonly List<bool> bars = [];
    private readonly List<bool> withoutHud = [];

    public StoryScreensTests()
    {
        NotificationCenter.For<EventSingleDialogScreen>().AddObserver(single.Add);
        NotificationCenter.For<EventShowLetterboxScreen>().AddObserver(bars.Add);
        GameEvents.OnSceneWithoutHud += withoutHud.Add;
        world.Settle();
    }

    public void Dispose()
    {
        NotificationCenter.For<EventSingleDialogScreen>().RemoveObserver(single.Add);
        NotificationCenter.For<EventShowLetterboxScreen>().RemoveObserver(bars.Add);
        // A method group makes a new delegate here, but delegates with the same list and method
        // are equal, so this removes the one added in the constructor.
        GameEvents.OnSceneWithoutHud -= withoutHud.Add;
        world.Dispose();
    }

    private SingleDialogScreen Single => world.Manager._singleDialogScreen!;

    /// <summary>
    /// StoryWorld's constructor waits by default until the manager has this screen, so it is not
    /// null here.
    /// </summary>
    private ScriptedSceneScreen Scene => world.Manager._scriptedSceneScreen!;

    private LetterboxScreen Letterbox => world.Manager.Letterbox!;

    [Fact]
    public void TheSingleDialogFadesInOnceUpdatesItsBackgroundAndTellsEachShow()
    {
        Single.ShowDialog(new DialogStep { Text = "First" }, true, null);
        Assert.Equal(UITransitionStatus.TransitioningIn, Single.TransitionStatus);
        world.Engine.RunFor(0.1);
        var alpha = Single.CanvasGroup.Alpha;
        // Showing again in mid-fade keeps the alpha reached after 0.1 s; a restarted fade would
        // change it. The signal is still sent, which is why two shows give two trues. The flag
        // only decides whether the background gets its active alpha or 0.
        Single.ShowDialog(new DialogStep { Text = "Second" }, false, null);
        Assert.Equal(alpha, Single.CanvasGroup.Alpha);
        Assert.Equal([true, true], single);
        Assert.Equal(0f, Single.background!.Color.A);

        Single.ShowDialog(new DialogStep { Text = "Third" }, true, null);
        Assert.Equal(SingleDialogScreen.ACTIVE_BACKGROUND_ALPHA, Single.background.Color.A, 3);
    }

    [Fact]
    public void ClosingASingleDialogThatIsNotShownTellsNobodyAndAClosedOneRestsItsBubble()
    {
        Single.Close();
        Assert.Empty(single);

        Single.ShowDialog(new DialogStep { Text = "Hello", LeftCharacterId = 6001 }, false, null);
        Single.Close();
        Assert.Equal([true, false], single);
        // The false is sent at Close itself, but Hidden and the bubble's reset to character -1 are
        // checked after the fade-out has had time to run.
        world.Settle();
        Assert.Equal(UITransitionStatus.Hidden, Single.TransitionStatus);
        Assert.Equal(-1, Single.DialogSpeech!.leftCharacter!.currCharacterId);
        Assert.False(Single.IsDestroyed);
    }

    [Fact]
    public void ShowingTheSceneScreenAgainReplacesItsActionsWithoutASecondFade()
    {
        var taps = new List<string>();
        Scene.Show(() => taps.Add("tap 1"), () => taps.Add("skip 1"), false);
        // The button is switched off by hand to prove that a second Show turns it back on.
        Scene.skipButton!.SetActive(false);
        world.Engine.RunFor(0.1);
        var alpha = Scene.CanvasGroup.Alpha;
        Scene.Show(() => taps.Add("tap 2"), () => taps.Add("skip 2"), false);
        Assert.True(Scene.skipButton.ActiveSelf);
        Assert.Equal(alpha, Scene.CanvasGroup.Alpha);
        // Unlike the single dialog, the scene signals only the first of two shows, as the HUD is
        // already gone.
        Assert.Equal([true], withoutHud);

        Scene.OnScreenTap();
        Scene.OnSkip();
        Assert.Equal(["tap 2", "skip 2"], taps);

        Scene.Close();
        Assert.Equal([true, false], withoutHud);
        Assert.False(Scene.IsActive);
    }

    [Fact]
    public void TheSceneScreensBarsGoOnAndOffWhileItShows()
    {
        // A scene that is not showing cannot claim the bars, so this call leaves them without an
        // active screen.
        Scene.ShowLetterbox();
        Assert.Null(Letterbox.ActiveScreen);

        Scene.Show(null, null, false);
        Scene.ShowLetterbox();
        Assert.Same(Scene, Letterbox.ActiveScreen);
        Scene.HideLetterbox();
        Assert.Null(Letterbox.ActiveScreen);
        Assert.False(Scene.UsesLetterbox);
    }

    [Fact]
    public void TheBarsPassFromTheDialogToTheSceneWithinTheThresholdWithoutReplayingTheirEntry()
    {
        world.Manager.ShowDialog(new Velmor.NarrativeMissions.DialogData { Speech = "Bye" }, () => { }, null);
        Assert.Same(world.Dialog, Letterbox.ActiveScreen);
        Assert.Equal(1, Letterbox.EntriesPlayed);
        world.Engine.RunFor(0.5);

        world.Manager.CloseDialog();
        // The 0.05 s gap is shorter than the threshold, so the bars stay at full alpha, the entry
        // count stays at 1 and no false comes between the two trues.
        world.Engine.RunFor(0.05);
        world.Manager.ShowScriptedSceneScreenWithLetterbox(() => { }, () => { });
        Assert.Same(Scene, Letterbox.ActiveScreen);
        Assert.Equal(1, Letterbox.EntriesPlayed);
        Assert.Equal(UITransitionStatus.Showing, Letterbox.TransitionStatus);
        Assert.Equal(1f, Letterbox.CanvasGroup.Alpha);
        world.Settle();
        Assert.Equal([true, true], bars);

        // Later than the threshold, the entry plays again.
        world.Manager.CloseScriptedSceneScreen(0f);
        // Half a second outlasts the threshold, so the false is sent and the next show counts as
        // entry 2.
        world.Engine.RunFor(0.5);
        Assert.Equal([true, true, false], bars);
        world.Manager.ShowScriptedSceneScreenWithLetterbox(() => { }, () => { });
        Assert.Equal(2, Letterbox.EntriesPlayed);
        Assert.Equal(UITransitionStatus.TransitioningIn, Letterbox.TransitionStatus);
    }

    [Fact]
    public void OnlyTheOwnerHidesTheBarsAndANewOwnerTakesThemFromTheOld()
    {
        Letterbox.ShowFor(world.Dialog);
        // A hide from a screen that does not own the bars is ignored. This also covers an old
        // owner that closes late, after a new one has taken over.
        Letterbox.HideFor(Scene);
        Assert.Same(world.Dialog, Letterbox.ActiveScreen);
        Assert.Equal(UITransitionStatus.TransitioningIn, Letterbox.TransitionStatus);

        Letterbox.ShowFor(Scene);
        Assert.Same(Scene, Letterbox.ActiveScreen);
        Letterbox.HideFor(world.Dialog);
        Assert.Same(Scene, Letterbox.ActiveScreen);
        Assert.True(Letterbox._animator!.GameObject.ActiveSelf);
    }
}
