/*
 * Drives countdown components and a crafting panel by hand, with a game world whose clock moves
 * only when a test steps the engine. The constructor starts the profile, the clock and the timers
 * before any test body runs, as the countdowns depend on them. Countdown builds a wired countdown
 * object, and the tests then press its button or call its methods, advance time with RunFor, and
 * read back labels, event ids and the button's action count. The stress and panel tests build
 * their own objects in the same world.
 */
using ExampleTimedActionSystem;
using StressTestTimedActionSystem;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.Data;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>The testers' timer scenes on the fake clock, and the crafting test panel.</summary>
public sealed class TimerTestScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so running events and elapsed time
    /// do not carry over from one test to the next.
    /// </summary>
    private readonly SaveTestWorld world = new();

    public TimerTestScenesTests()
    {
        world.StartProfile();
        world.SyncClock();
        world.StartTimers();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object stays inactive until its duration, labels and button are set, so activation finds
    /// them filled. The single step then lets the component start before a test reads its button
    /// text.
    /// </summary>
    private TimedActions_test Countdown(int seconds)
    {
        var go = new GameObject("Countdown");
        go.SetActive(false);
        var test = go.AddComponent<TimedActions_test>();
        test._eventSeconds = seconds;
        test._timeText = RectTransform.Create("Time", null).GameObject.AddComponent<Label>();
        test._buttonLabel = RectTransform.Create("Label", null).GameObject.AddComponent<Label>();
        test._startEventButton = go.AddComponent<Button>();
        go.SetActive(true);
        world.Engine.Step();
        return test;
    }

    [Fact]
    public void TheCountdownRunsShowsItsTimeEndsAndResetsThroughItsOneButton()
    {
        var test = Countdown(90);
        Assert.Equal("Start Event", test.ButtonText);
        test._startEventButton!.OnClick.Invoke();
        Assert.Equal("Skip Event", test.ButtonText);
        Assert.NotEqual(0, test._idOfEvent);
        // After 30 of 90 seconds about 60 remain, so the label may read 00:01:00 or 00:00:59
        // depending on the frame; the pattern accepts both minutes.
        world.Engine.RunFor(30, fps: 2);
        Assert.Matches(@"^00:0[01]:\d\d$", test._timeText!.Text);

        // Together with the first 30 seconds this makes 100, which is past the 90 second end.
        world.Engine.RunFor(70, fps: 2);
        Assert.Equal("END", test._timeText.Text);
        Assert.Equal("Reset Event", test.ButtonText);
        Assert.Equal(0, test._idOfEvent);
        Assert.Equal(1, test.ButtonActions);

        test._startEventButton.OnClick.Invoke();
        Assert.Equal("0", test._timeText.Text);
        Assert.Equal("Start Event", test.ButtonText);
    }

    [Fact]
    public void SkippingEndsTheCountdownAndASecondSkipLeavesTheButtonWithoutAction()
    {
        var test = Countdown(600);
        test.StartEvent();
        test.SkipEvent();
        Assert.Equal("END", test._timeText!.Text);
        Assert.Equal("Reset Event", test.ButtonText);

        // The event is already over here, so this call only logs its message and takes the one
        // remaining button action away, from 1 to 0.
        test.SkipEvent();
        Assert.Equal(0, test.ButtonActions);
        Assert.True(world.Engine.Log.Contains("Tried to skip already over event"));
    }

    [Fact]
    public void AddingFiveUsersTwiceCountsTenAndEachKeepsACountdownAlive()
    {
        var manager = new GameObject("Stress").AddComponent<UI_TImedActions_StressTestManagaer>();
        var user = new GameObject("User");
        // The template is inactive and stands outside the manager, so it is not among the ten
        // users found below the manager.
        user.SetActive(false);
        user.AddComponent<EventUser_table>();
        manager._user = user;
        manager._userCountText = RectTransform.Create("Count", null).GameObject.AddComponent<Label>();
        manager.AddUsers(5);
        manager.AddUsers(5);
        world.Engine.Step();
        Assert.Equal(10f, manager._userCount);
        Assert.Equal("10", manager._userCountText.Text);
        var users = manager.GameObject.GetComponentsInChildren<EventUser_table>();
        Assert.Equal(10, users.Length);
        Assert.All(users, u => Assert.InRange(u._randomSeconds, 10, 599));
        Assert.All(users, u => Assert.NotEqual(0, u._eventId));
        Assert.Equal(10, users.Select(u => u._personalId).Distinct().Count());
    }

    [Fact]
    public void CollectingForAnUnknownBuildingChangesNoButton()
    {
        var panel = new GameObject("Panel").AddComponent<Test.TestCraftinMenu>();
        panel.CollectButton1 = new GameObject("C1").AddComponent<Button>();
        panel.CollectButton2 = new GameObject("C2").AddComponent<Button>();
        panel.OpenCraftingMenu1 = new GameObject("O1").AddComponent<Button>();
        panel.OpenCraftingMenu2 = new GameObject("O2").AddComponent<Button>();
        world.Engine.Step();
        // ToArray takes the four states now. A lazy Select would read the buttons only at the
        // comparison, after Collect, and the test could not fail.
        var before = new[] { panel.CollectButton1, panel.CollectButton2, panel.OpenCraftingMenu1, panel.OpenCraftingMenu2 }.Select(b => b.Interactable).ToArray();
        panel.Collect(3);
        Assert.Equal(before, new[] { panel.CollectButton1, panel.CollectButton2, panel.OpenCraftingMenu1, panel.OpenCraftingMenu2 }.Select(b => b.Interactable));
        // A known building does switch its buttons, which shows that the unchanged states above
        // come from the unknown number 3.
        panel.Collect(2);
        Assert.False(panel.CollectButton2.Interactable);
        Assert.True(panel.OpenCraftingMenu2.Interactable);
    }
}
