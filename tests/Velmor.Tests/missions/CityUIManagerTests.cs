/*
 * Drives CityUIManager inside a StoryWorld whose engine advances only when a test steps it, so
 * screens that load asynchronously, delays and transitions make progress through Step, RunFor,
 * StepUntil or Settle. Tests open dialogs, menus, popups and story scenes through the manager,
 * then check which of them are active, hidden or holding the interface. UiDriver hides the
 * asynchronous fetch of menus and popups. Handlers placed on the static GameEvents and
 * NotificationCenter are removed in finally blocks, since they would otherwise outlive the world.
 */
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.Tests.ui;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The city UI manager: its screens, the dialog conditions, the designer's modes and the free interface.</summary>
public sealed class CityUIManagerTests
{
    // The designer editor is asked for by its menu type; this world has no template for it.
    private const string GD_EDITOR_ASKED = "menu screen GDEditorScreen (26)";

    private static DialogData Line(string speech = "Good morning!") => new() { Speech = speech, TalkingCharacter = 6001, LeftCharacterId = 6001 };

    [Fact]
    public void TheHudComesFirstAmongTheScreensAndIsReadyAfterItsIntro()
    {
        var ready = 0;
        // Subscribed before the world is built, so that a signal raised during construction is
        // counted too.
        GameEvents.OnGameHudReady += Count;
        try
        {
            // Not waiting for the screens lets the next line see the manager while its dialog does
            // not exist yet.
            using var world = new StoryWorld(waitForScreens: false);
            Assert.Null(world.Manager._dialog);
            Assert.True(world.Engine.StepUntil(() => world.Manager._scriptedSceneScreen != null, 10));
            var hud = Assert.IsType<GameHudScreen>(world.Manager.GetHomeScreen());
            Assert.Equal(0, hud.Transform.GetSiblingIndex());
            Assert.True(world.Manager.IsGameHUDReady);
            // At least one signal is required, not exactly one, so a repeated signal is accepted.
            Assert.True(ready >= 1);
            Assert.Same(world.Manager, CityUIManager.Instance);
            Assert.NotNull(world.Manager.Letterbox);
            // The template stays inactive because it is there to be copied;
            // AttachStepDialogToScreen hands out the copies.
            Assert.False(world.Manager._dialogSpeechTemplate!.GameObject.ActiveSelf);

            // A tester build's QA entry keeps its two buttons (a build without testers makes none: QA tool tests).
            world.Engine.Step();
            Assert.True(Velmor.Debugging.QAAudience.IsTesterBuild);
            Assert.False(world.Manager._cheatButtons!.IsDestroyed);
            Assert.Equal(2, world.Manager._cheatButtons.Buttons.Count);
        }
        finally
        {
            GameEvents.OnGameHudReady -= Count;
        }

        void Count() => ready++;
    }

    [Fact]
    public void ALineAskedForBeforeTheDialogScreenExistsShowsWhenItArrives()
    {
        using var world = new StoryWorld(waitForScreens: false);
        // The request arrives while _dialog is still null, so the manager has to remember the line
        // and show it once loading has finished.
        world.Manager.ShowDialog(Line(), () => { }, null);
        Assert.Null(world.Manager._dialog);
        Assert.True(world.Engine.StepUntil(() => world.Manager._dialog?.IsActive == true, 10));
        Assert.Equal("Good morning!", world.Dialog.CurrentData!.Speech);
    }

    /// <summary>
    /// This popup type holds a line back, unlike the Reward popup in the next test, which is hidden
    /// at once. The line must act on what is open when it finally shows: the menu here did not
    /// exist when the line was requested, yet it is hidden.
    /// </summary>
    [Fact]
    public void ALineWaitsOutTheNewCharacterPopupThenHidesWhatIsCurrentThen()
    {
        using var world = new StoryWorld();
        var ui = new UiDriver(world);
        var popup = ui.Popup(PopupScreenType.UnlockedNewCharacter);
        world.Manager.ShowPopup(popup);
        world.Manager.ShowDialog(Line(), () => { }, null);
        world.Engine.RunFor(0.3);
        Assert.False(world.Dialog.IsActive);

        // Meanwhile a menu opens; the line hides it when it finally shows.
        var menu = ui.Menu(MenuScreenType.Inventory);
        world.Manager.ShowMenu(menu);
        popup.Close();
        world.Engine.Step();
        world.Engine.Step();
        Assert.True(world.Dialog.IsActive);
        Assert.Null(world.Manager.GetCurrentMenu());
        Assert.True(menu.IsHidingOrHidden);
    }

    /// <summary>
    /// No engine step separates the request from the checks, so hiding the menu and popup and
    /// showing the line happen within the ShowDialog call.
    /// </summary>
    [Fact]
    public void ALineHidesTheCurrentMenuAndPopup()
    {
        using var world = new StoryWorld();
        var ui = new UiDriver(world);
        var menu = ui.Menu(MenuScreenType.Inventory);
        world.Manager.ShowMenu(menu);
        var popup = ui.Popup(PopupScreenType.Reward);
        world.Manager.ShowPopup(popup);
        world.Manager.ShowDialog(Line(), () => { }, null);
        Assert.True(world.Dialog.IsActive);
        Assert.Null(world.Manager.GetCurrentMenu());
        Assert.Null(world.Manager.CurrentPopup);
    }

    [Fact]
    public void InTheDesignersInputModeNoStoryScreenOpens()
    {
        using var world = new StoryWorld();
        // The manager is not told of the mode directly; setting it on a GameInput component in the
        // scene is enough to make it refuse.
        var input = new Velmor.Engine.GameObject("Input").AddComponent<GameInput>();
        input.CurrentModeType = ModeType.GD;
        world.Manager.ShowDialog(Line(), () => { }, null);
        world.Manager.ShowSingleDialogScreen(new DialogStep { Text = "Hi" }, true);
        world.Manager.ShowScriptedSceneScreen(() => { }, () => { }, true);
        var ui = new UiDriver(world);
        world.Manager.ShowMenu(ui.Menu(MenuScreenType.Inventory));
        // With the menu refused as well, no bubble is handed out.
        Assert.Null(world.Manager.AttachStepDialogToScreen(new DialogStep { Text = "Hi" }));
        // Half a second lets a delayed opening show itself before the three screens are checked.
        world.Engine.RunFor(0.5);
        Assert.False(world.Dialog.IsActive);
        Assert.False(world.Manager._singleDialogScreen!.IsActive);
        Assert.False(world.Manager._scriptedSceneScreen!.IsActive);
    }

    [Fact]
    public void TheMapPatchBuildMakesNoCheatButtonsAndOpensTheDesignerEditorASecondAfterTheCityIsReady()
    {
        {
            using var world = new StoryWorld(mapPatch: true);
            Assert.Null(world.Manager._cheatButtons);
            // Another scene becoming ready must not start the countdown. Only the city scene does:
            // nothing is asked for after 0.9 seconds, and exactly one request is logged by 1.1.
            world.Manager.OnSceneIsReady("scn_match3");
            world.Manager.OnSceneIsReady(CityUIManager.CITY_SCENE_NAME);
            world.Engine.RunFor(0.9);
            Assert.DoesNotContain(world.Log.Lines, l => l.Contains(GD_EDITOR_ASKED, StringComparison.Ordinal));
            world.Engine.RunFor(0.2);
            Assert.Single(world.Log.Lines, l => l.Contains(GD_EDITOR_ASKED, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ThePlayersBuildIgnoresTheCityBeingReady()
    {
        using var world = new StoryWorld();
        world.Manager.OnSceneIsReady(CityUIManager.CITY_SCENE_NAME);
        // Runs past the one second after which the map patch build would have asked for the
        // editor.
        world.Engine.RunFor(1.5);
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains(GD_EDITOR_ASKED, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each blocker is raised alone and removed before the next, so a busy result can be blamed on
    /// that one alone. Settle runs after the letterbox and the dialogs close, before the interface
    /// is expected to be free; the screen lock and the HUD's quick transitions take effect without
    /// it.
    /// </summary>
    [Fact]
    public void TheInterfaceIsBusyForEachStoryScreenAndFreeOnceTheyAreGone()
    {
        using var world = new StoryWorld();
        world.Settle();
        Assert.True(world.Manager.IsUIFree());

        // Shows the bars on behalf of the dialog without opening the dialog itself, so the bars
        // alone make the interface busy.
        world.Manager.Letterbox!.ShowFor(world.Dialog);
        Assert.False(world.Manager.IsUIFree());
        world.Manager.Letterbox.HideFor(world.Dialog);
        world.Settle();
        Assert.True(world.Manager.IsUIFree());

        world.Manager.ShowSingleDialogScreen(new DialogStep { Text = "Hi" }, false);
        Assert.False(world.Manager.IsUIFree());
        world.Manager.CloseDialog();
        world.Settle();
        Assert.True(world.Manager.IsUIFree());

        world.Manager.ShowDialog(Line(), () => { }, null);
        Assert.False(world.Manager.IsUIFree());
        world.Manager.CloseDialog();
        world.Settle();
        Assert.True(world.Manager.IsUIFree());

        world.Manager.LockScreen();
        Assert.False(world.Manager.IsUIFree());
        world.Manager.UnlockScreen();

        world.Manager.GetHomeScreen()!.QuickTransitionOut();
        Assert.False(world.Manager.IsUIFree());
        world.Manager.GetHomeScreen()!.QuickTransitionIn();
        Assert.True(world.Manager.IsUIFree());
    }

    /// <summary>
    /// A deferred consumer is offered its turn only while the interface is free: none in the two
    /// seconds with the bars up, one in the two seconds after they go.
    /// </summary>
    [Fact]
    public void TheSemaphoreHoldsDeferredPopupsWhileOnlyTheBarsShow()
    {
        using var world = new StoryWorld();
        var offered = 0;
        NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(0, Take);
        try
        {
            world.Manager.Letterbox!.ShowFor(world.Dialog);
            world.Engine.RunFor(2);
            Assert.Equal(0, offered);
            world.Manager.Letterbox.HideFor(world.Dialog);
            world.Engine.RunFor(2);
            Assert.True(world.Manager.IsUIFree());
            Assert.Equal(1, offered);
        }
        finally
        {
            // Take has removed itself already when all goes well; this covers a failure before the
            // offer was made.
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(Take);
        }

        bool Take()
        {
            offered++;
            // Leaving the queue on the first offer keeps the count at 1 for the rest of the run.
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(Take);
            return true;
        }
    }

    /// <summary>
    /// With no menu open there is nothing to attach to and the result is null. Otherwise the caller
    /// gets a copy parented to the current menu, which shares the menu's life: once the menu
    /// closes, the copy is destroyed within a frame.
    /// </summary>
    [Fact]
    public void ASpeechBubbleCopyGoesIntoTheCurrentMenuUntilItCloses()
    {
        using var world = new StoryWorld();
        Assert.Null(world.Manager.AttachStepDialogToScreen(new DialogStep { Text = "Nobody to attach to" }));
        var menu = new UiDriver(world).Menu(MenuScreenType.Inventory);
        world.Manager.ShowMenu(menu);

        var speech = world.Manager.AttachStepDialogToScreen(new DialogStep { Text = "Tap the first task" })!;
        Assert.NotNull(speech);
        Assert.NotSame(world.Manager._dialogSpeechTemplate, speech);
        Assert.Same(menu.Transform, speech.Transform.Parent);
        Assert.False(world.Manager._dialogSpeechTemplate!.GameObject.ActiveSelf);
        // The text is handed over straight away but written out over time, so the label is
        // compared only after writing has begun and five more seconds have run.
        Assert.Equal("Tap the first task", speech.NextSpeech);
        Assert.True(world.Engine.StepUntil(() => speech.IsWriting, 60));
        world.Engine.RunFor(5);
        Assert.Equal("Tap the first task", speech.text!.Label!.Text);

        menu.Close();
        world.Engine.Step();
        Assert.True(speech.IsDestroyed);
    }

    [Fact]
    public void ASingleDialogThatClosesOnTapClosesThenRunsTheAction()
    {
        using var world = new StoryWorld();
        var single = world.Manager._singleDialogScreen!;
        var taps = new List<bool>();
        // The action records whether the screen is still active when it runs, so a false entry
        // proves that closing came first.
        world.Manager.ShowSingleDialogScreenAndAllowTapToClose(new DialogStep { Text = "Tap to go on" }, true, () => taps.Add(single.IsActive));
        Assert.True(world.Engine.StepUntil(() => single.DialogSpeech!.IsWriting, 60));
        // Pressed while the text is still being written, the button does not run the action yet;
        // it takes the second press to close the screen.
        single.DialogSpeech!.OnCompleteDialogButtonPressed();
        Assert.Empty(taps);
        single.DialogSpeech.OnCompleteDialogButtonPressed();
        Assert.Equal([false], taps);
    }

    [Fact]
    public void TheScriptedSceneScreenClosesAfterItsDelayOfGameTime()
    {
        using var world = new StoryWorld();
        var scene = world.Manager._scriptedSceneScreen!;
        world.Manager.ShowScriptedSceneScreenWithLetterbox(() => { }, () => { });
        Assert.True(scene.IsActive);
        Assert.Same(scene, world.Manager.Letterbox!.ActiveScreen);
        // The delay of one second is bracketed: still open at 0.9, closed at 1.1, and the
        // letterbox has let go of the screen as well.
        world.Manager.CloseScriptedSceneScreen(1f);
        world.Engine.RunFor(0.9);
        Assert.True(scene.IsActive);
        world.Engine.RunFor(0.2);
        Assert.False(scene.IsActive);
        Assert.Null(world.Manager.Letterbox.ActiveScreen);
    }

    /// <summary>Fetches menus and popups from the world's table.</summary>
    private sealed class UiDriver(StoryWorld world)
    {
        /// <summary>
        /// The menu arrives through a callback, so the engine is stepped until the callback has
        /// filled the variable; a menu that does not come fails here and not later in the test.
        /// </summary>
        public RecordingMenu Menu(MenuScreenType type)
        {
            RecordingMenu? got = null;
            world.Manager.GetMenuScreenAsync<RecordingMenu>(type, m => got = m);
            Assert.True(world.Engine.StepUntil(() => got != null, 10));
            return got!;
        }

        public RecordingPopup Popup(PopupScreenType type)
        {
            RecordingPopup? got = null;
            world.Manager.GetPopupScreenAsync<RecordingPopup>(type, p => got = p);
            Assert.True(world.Engine.StepUntil(() => got != null, 10));
            return got!;
        }
    }
}
