/*
 * Takes menus, popups and the home screen through spawning, showing, fading, closing and
 * destruction, and checks the state the UI manager reports at each point. A test builds a
 * UiTestWorld, or a bare engine where the manager must create itself, obtains a screen and moves
 * time on with Step, RunFor or Settle, since spawns and fades need engine frames to progress. The
 * recording screens append a word to Hooks at each stage of their life, so one assertion can
 * compare a whole sequence. NotificationCenter is reached statically rather than through the
 * world, so observers added here are removed in a finally block.
 */
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class ScreenFlowTests
{
    [Fact]
    public void A_spawned_screen_arrives_on_a_later_frame_awake_and_hidden_and_two_quick_requests_share_it()
    {
        using var world = new UiTestWorld();
        var got = new List<RecordingMenu>();
        // Both requests are made before a frame has run, so the second finds the first still
        // pending and has to join it instead of starting another spawn.
        world.Manager.GetMenuScreenAsync<RecordingMenu>(MenuScreenType.Inventory, got.Add);
        world.Manager.GetMenuScreenAsync<RecordingMenu>(MenuScreenType.Inventory, got.Add);
        // A screen that still has to be spawned is not delivered inside the call, so callers
        // cannot count on having it when the request returns.
        Assert.Empty(got);

        world.Engine.Step();
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        // Spawning stops at "awake": the screen is parented and registered but stays hidden until
        // someone calls ShowMenu.
        Assert.Equal(["awake"], got[0].Hooks);
        Assert.Equal(UITransitionStatus.Hidden, got[0].TransitionStatus);
        Assert.Equal(MenuScreenType.Inventory, got[0].GetMenuScreenType());
        Assert.Same(world.Manager.GetScreensRoot()!.Transform, got[0].Transform.Parent);

        // Now registered: the next request is answered at once, with no second screen.
        RecordingMenu? again = null;
        // There is no Step after this request, so the assertion below passes only if the callback
        // runs inside the call.
        world.Manager.GetMenuScreenAsync<RecordingMenu>(MenuScreenType.Inventory, m => again = m);
        Assert.Same(got[0], again);
        Assert.Same(got[0], world.Manager.GetOpenedMenuScreen(MenuScreenType.Inventory));
        Assert.Same(got[0], world.Manager.GetOpenedMenuScreen<RecordingMenu>());
    }

    [Fact]
    public void ShowMenu_fades_in_over_the_transition_time_and_showing_the_current_menu_again_does_nothing()
    {
        using var world = new UiTestWorld();
        var menu = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
        var opened = new List<MenuScreen>();
        // Kept in a variable so that the finally block removes the same delegate that was added.
        Action<MenuScreen> onOpened = opened.Add;
        NotificationCenter.For<EventMenuOpened>().AddObserver(onOpened);
        try
        {
            world.Manager.ShowMenu(menu);
            // The menu becomes current as soon as ShowMenu returns, while its fade has only begun.
            Assert.Same(menu, world.Manager.GetCurrentMenu());
            Assert.Equal(UITransitionStatus.TransitioningIn, menu.TransitionStatus);
            Assert.True(menu.IsShowing);

            world.Engine.RunFor(0.1);
            Assert.Equal(UITransitionStatus.TransitioningIn, menu.TransitionStatus);
            // The first 0.1 is about the middle of a fade that is over after 0.2 in total. The
            // wide range leaves room for how the time divides into frames.
            Assert.InRange(menu.CanvasGroup.Alpha, 0.3f, 0.9f);

            world.Engine.RunFor(0.1);
            Assert.Equal(UITransitionStatus.Showing, menu.TransitionStatus);
            Assert.Equal(1f, menu.CanvasGroup.Alpha);

            world.Manager.ShowMenu(menu);
            world.Settle();
            // A repeated show would add a second "willShow" and "shown" here and a second entry to
            // the opened list.
            Assert.Equal(["awake", "willShow", "shown"], menu.Hooks);
            Assert.Single(opened);
            Assert.Equal(UITransitionStatus.Showing, menu.TransitionStatus);
        }
        finally
        {
            NotificationCenter.For<EventMenuOpened>().RemoveObserver(onOpened);
        }
    }

    [Fact]
    public void A_new_menu_replaces_the_current_one_which_closes_and_is_destroyed_after_its_fade()
    {
        using var world = new UiTestWorld();
        var first = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
        var second = world.Menu<OtherMenu>(MenuScreenType.Market);
        var closed = new List<MenuScreen>();
        Action<MenuScreen> onClosed = closed.Add;
        NotificationCenter.For<EventMenuClosed>().AddObserver(onClosed);
        try
        {
            world.Manager.ShowMenu(first);
            world.Settle();
            world.Manager.ShowMenu(second);
            Assert.Same(second, world.Manager.GetCurrentMenu());
            // The closed event has already been raised when ShowMenu returns. Observers therefore
            // hear of the close while the old menu is still fading out, not after it is destroyed.
            Assert.Equal([first], closed);
            Assert.True(first.IsHidingOrHidden);
            world.Settle();

            // Destruction waits for the fade, so "hidden" is still recorded before the object
            // goes. The lookup by type must then answer null, or a later request would be handed a
            // destroyed screen.
            Assert.True(first.IsDestroyed);
            Assert.Equal(["awake", "willShow", "shown", "willHide", "hidden"], first.Hooks);
            Assert.Null(world.Manager.GetOpenedMenuScreen(MenuScreenType.Inventory));
            Assert.Equal(UITransitionStatus.Showing, second.TransitionStatus);
        }
        finally
        {
            NotificationCenter.For<EventMenuClosed>().RemoveObserver(onClosed);
        }
    }

    [Fact]
    public void HideMenu_acts_only_on_the_current_menu_and_a_kept_menu_survives_its_close()
    {
        using var world = new UiTestWorld();
        var kept = world.Menu<KeptMenu>(MenuScreenType.Settings);
        var other = world.Menu<OtherMenu>(MenuScreenType.Market);
        world.Manager.ShowMenu(kept);
        world.Settle();

        // The other menu was spawned but never shown, so it is not the current one. Hiding it, or
        // hiding null, must leave the shown menu alone.
        world.Manager.HideMenu(other);
        world.Manager.HideMenu(null);
        Assert.Same(kept, world.Manager.GetCurrentMenu());

        // Closing through the screen itself also has to clear the manager's current menu, just as
        // a replacement does.
        kept.Close();
        world.Settle();
        Assert.Null(world.Manager.GetCurrentMenu());
        // Unlike RecordingMenu, this type outlives its fade and stays registered, so the same
        // hidden instance is still found by its screen type.
        Assert.False(kept.IsDestroyed);
        Assert.Equal(UITransitionStatus.Hidden, kept.TransitionStatus);
        Assert.False(kept.IsShowing);
        Assert.Same(kept, world.Manager.GetOpenedMenuScreen(MenuScreenType.Settings));
    }

    [Fact]
    public void Stacked_popups_close_back_to_the_one_below_and_the_top_one_is_drawn_last()
    {
        using var world = new UiTestWorld();
        var reward = world.Popup<RecordingPopup>(PopupScreenType.Reward);
        var skip = world.Popup<RecordingPopup>(PopupScreenType.Skip);
        // The reward popup is spawned first but shown last, so the sibling check below tells the
        // order of showing from the order of spawning. A later sibling is drawn over an earlier
        // one.
        world.Manager.ShowPopup(skip);
        world.Manager.ShowPopup(reward);
        world.Settle();
        Assert.Same(reward, world.Manager.CurrentPopup);
        Assert.True(reward.Transform.GetSiblingIndex() > skip.Transform.GetSiblingIndex());
        Assert.False(world.Manager.IsUIFree());

        world.Manager.HideCurrentPopup();
        // The popup below becomes current at once, without waiting for the closing one to finish
        // its fade.
        Assert.Same(skip, world.Manager.CurrentPopup);
        world.Settle();
        Assert.True(reward.IsDestroyed);

        skip.Close();
        Assert.Null(world.Manager.CurrentPopup);
        world.Settle();
        Assert.True(skip.IsDestroyed);
        // The interface counts as free only now that the last popup has closed. It was busy while
        // the two were stacked.
        Assert.True(world.Manager.IsUIFree());
        Assert.Null(world.Manager.GetOpenedPopupScreen(PopupScreenType.Skip));
    }

    [Fact]
    public void Showing_an_open_popup_again_replays_its_opening_and_keeps_it_current()
    {
        using var world = new UiTestWorld();
        var popup = world.Popup<RecordingPopup>(PopupScreenType.Reward);
        world.Manager.ShowPopup(popup);
        world.Settle();
        // This differs from ShowMenu, which ignores a repeated call: an open popup goes back to
        // TransitioningIn and runs its opening again.
        world.Manager.ShowPopup(popup);
        Assert.Equal(UITransitionStatus.TransitioningIn, popup.TransitionStatus);
        world.Settle();
        // No "willHide" stands between the two openings, so the replay does not pass through a
        // close. The popup is also listed once in ShownPopups, so a single close is enough to
        // remove it.
        Assert.Equal(["awake", "willShow", "shown", "willShow", "shown"], popup.Hooks);
        Assert.Equal([popup], world.Manager.ShownPopups);
    }

    [Fact]
    public void The_home_screen_hides_while_a_menu_is_open_but_not_for_a_popup()
    {
        using var world = new UiTestWorld();
        var homeRoot = BaseScreen.CreateRoot("Home", world.Manager.GetScreensRoot());
        // The component is added before the root is switched on, and the manager then finds this
        // instance as its home screen.
        var homeScreen = homeRoot.GameObject.AddComponent<RecordingHome>();
        homeRoot.GameObject.SetActive(true);
        Assert.Same(homeScreen, world.Manager.GetHomeScreen());
        // The first show is asked for by hand. The later changes in this test follow from opening
        // and closing the menu, with no further call to UpdateVisibility.
        homeScreen.UpdateVisibility();
        world.Settle();
        Assert.Equal(UITransitionStatus.Showing, homeScreen.TransitionStatus);

        var popup = world.Popup<RecordingPopup>(PopupScreenType.Reward);
        world.Manager.ShowPopup(popup);
        world.Settle();
        Assert.Equal(UITransitionStatus.Showing, homeScreen.TransitionStatus);

        var menu = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
        world.Manager.ShowMenu(menu);
        world.Settle();
        Assert.Equal(UITransitionStatus.Hidden, homeScreen.TransitionStatus);
        // The home screen is hidden and not destroyed, which lets the same instance fade back in
        // when the menu closes.
        Assert.False(homeScreen.IsDestroyed);

        menu.Close();
        world.Settle();
        Assert.Equal(UITransitionStatus.Showing, homeScreen.TransitionStatus);
    }

    [Fact]
    public void Temporary_children_are_removed_when_the_screen_closes_and_the_close_event_is_raised()
    {
        using var world = new UiTestWorld();
        var menu = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
        world.Manager.ShowMenu(menu);
        var bubble = new GameObject("Bubble");
        // AttachTemporal parents a copy and returns it, leaving the object passed in untouched.
        // That is why only the copy is expected to be destroyed below.
        var copy = menu.AttachTemporal(bubble);
        Assert.NotNull(copy);
        Assert.Same(menu.Transform, copy!.Transform.Parent);
        BaseScreen? closedWith = null;
        menu.OnClose += s => closedWith = s;

        menu.Close();
        // A single step is used instead of Settle: temporary children go when the close begins and
        // do not stay for the fade-out.
        world.Engine.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(bubble.IsDestroyed);
        Assert.Same(menu, closedWith);
    }

    /// <summary>
    /// Each row holds the text expected in the log, a change to the table and the request that must
    /// fail. The first three rows remove a whole list, and the others leave the table intact and
    /// ask for a missing entry or a wrong type. The callbacks throw, so one that is run by mistake
    /// leaves "called back" in the log or fails the test directly.
    /// </summary>
    public static TheoryData<string, Action<UIScreensTable>, Action<UIManager>> MissingTemplates => new()
    {
        { "Screen addressable references not found", t => t.Screens = null, m => m.GetMenuScreenAsync<MenuScreen>(MenuScreenType.Inventory, _ => throw new InvalidOperationException("called back")) },
        { "Popup addressable references not found", t => t.Popups = null, m => m.GetPopupScreenAsync<PopupScreen>(PopupScreenType.Reward, _ => throw new InvalidOperationException("called back")) },
        { "UI Object addressable references not found", t => t.UIObjects = null, m => m.GetUIObjectAsync<Image>(_ => throw new InvalidOperationException("called back"), null) },
        { "no template for the menu screen Missions (8)", _ => { }, m => m.GetMenuScreenAsync<MenuScreen>(MenuScreenType.Missions, _ => throw new InvalidOperationException("called back")) },
        { "no template for the popup LevelUp (14)", _ => { }, m => m.GetPopupScreenAsync<PopupScreen>(PopupScreenType.LevelUp, _ => throw new InvalidOperationException("called back")) },
        { "the screen Market is a OtherMenu, not a KeptMenu", _ => { }, m => m.GetMenuScreenAsync<KeptMenu>(MenuScreenType.Market, _ => throw new InvalidOperationException("called back")) },
    };

    [Theory]
    [MemberData(nameof(MissingTemplates))]
    public void A_screen_that_cannot_be_made_is_logged_and_the_game_goes_on(string logged, Action<UIScreensTable> breakTable, Action<UIManager> request)
    {
        using var world = new UiTestWorld();
        // The table has to be changed before the request, which is what reads it.
        breakTable(world.Table);
        request(world.Manager);
        // Frames are run so that a failure or a callback that comes after the request has time to
        // reach the log.
        world.Engine.RunFor(0.1);

        Assert.True(world.Logged(logged), logged);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Message.Contains("called back", StringComparison.Ordinal));
        // A failed request must not leave the interface busy, or whatever waits for a free
        // interface would never get its turn.
        Assert.True(world.Manager.IsUIFree());
        world.Engine.RunFor(0.1);
    }

    [Theory]
    [InlineData(false, new[] { "/sfx/popup_open.wav", "/sfx/popup_close.wav" })]
    [InlineData(true, new[] { "/sfx/popup_close.wav" })]
    public void A_screen_plays_its_open_sound_on_a_fade_in_but_not_a_quick_one_and_its_close_sound_on_close(bool quick, string[] expected)
    {
        using var world = new UiTestWorld();
        // The clips are registered under a folder path while the popup names only "popup_open" and
        // "popup_close", so the screen has to add the folder itself. The backend reports the
        // clip's file path, and that is what the expected lists contain.
        Velmor.Engine.Resources.Register("Audios/SFX/popup_open", new Velmor.Engine.Audio.AudioClip("popup_open", "/sfx/popup_open.wav"));
        Velmor.Engine.Resources.Register("Audios/SFX/popup_close", new Velmor.Engine.Audio.AudioClip("popup_close", "/sfx/popup_close.wav"));
        var popup = world.Popup<RecordingPopup>(PopupScreenType.Reward);
        popup.openSound = "popup_open";
        popup.closeSound = "popup_close";
        if (quick)
        {
            // The quick transition reaches Showing inside the call, with no fade and so no open
            // sound.
            popup.QuickTransitionIn();
            Assert.Equal(UITransitionStatus.Showing, popup.TransitionStatus);
        }
        else
        {
            world.Manager.ShowPopup(popup);
        }

        world.Settle();
        popup.Close();
        // No frame runs between Close and this check, so the close sound must start inside Close
        // itself.
        Assert.Equal(expected, world.Engine.Backend.PlayedSounds);
    }

    [Fact]
    public void A_scene_without_a_manager_gets_one_on_first_use_with_its_canvas_at_the_reference_resolution()
    {
        // No UiTestWorld is used, because it would supply a manager. The screen has the size of
        // the reference resolution, so the canvas scale must come out as 1.
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var manager = UIManager.Instance;
        Assert.NotNull(manager);
        Assert.True(UIManager.Initialized);
        Assert.Same(manager, UIManager.Instance);
        Assert.Equal(new System.Numerics.Vector2(1792f, 828f), manager!.GetUICanvas()!.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.NotNull(manager.GetScreensRoot());
        Assert.NotNull(manager.FocusHole);
        Assert.NotNull(manager.uiSemaphore);
        engine.Step();
        Assert.Equal(1f, manager.GetUICanvas()!.ScaleFactor, 3);
    }

    [Fact]
    public void A_switched_off_manager_refuses_spawns_and_one_switched_off_mid_spawn_spawns_afresh_when_back()
    {
        using var world = new UiTestWorld();
        RecordingMenu? got = null;
        world.Manager.GetMenuScreenAsync<RecordingMenu>(MenuScreenType.Inventory, m => got = m);
        // Switched off between the request and the frame that would deliver it, so the callback
        // must not run.
        world.Manager.GameObject.SetActive(false);
        world.Engine.Step();
        Assert.Null(got);

        // While the manager is off, a request is refused with a log entry instead of being queued
        // for later.
        world.Manager.GetMenuScreenAsync<RecordingMenu>(MenuScreenType.Inventory, m => got = m);
        Assert.True(world.Logged("cannot make the menu screen Inventory: the UI manager is not active"));

        world.Manager.GameObject.SetActive(true);
        // This would fail if the interrupted spawn were still held as pending: the new request
        // would join it and wait for a screen that never comes.
        Assert.NotNull(world.Menu<RecordingMenu>(MenuScreenType.Inventory));
    }

    [Fact]
    public void A_hand_indicator_asked_for_while_fading_in_points_once_the_screen_is_shown()
    {
        using var world = new UiTestWorld();
        var menu = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
        var target = RectTransform.Create("Upgrade Button", menu.RectTransform);
        target.SizeDelta = new System.Numerics.Vector2(100f, 60f);
        target.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.Upgrade;

        world.Manager.ShowMenu(menu);
        // The menu is still fading in, so the request is held back and the hand stays invisible
        // until the screen has reached Showing.
        menu.ShowHandIndicator(IndicatorHandObject.HandIndicatorType.Upgrade);
        Assert.False(world.Manager.Hand!.IsVisible);

        world.Settle();
        Assert.True(world.Manager.Hand.IsVisible);
    }
}
