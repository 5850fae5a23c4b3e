/*
 * Runs the HUD highlight tutorials against a headless HUD and checks how each one starts, waits,
 * ends and is recorded in the save. Start loads a configuration from JSON and registers its tasks;
 * a test then sends a reward arrival or a go-button press over the notification centre, steps the
 * engine, and taps the spotlight through Hole. Completion is read from the save's list of ids,
 * such as task_6. The tests share one world, host and configuration per instance, and Dispose
 * takes them down in the reverse order of their set-up.
 */
using Velmor.City;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;
using Velmor.Tests.City.Hud;
using Velmor.Tests.Missions;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.Tests.Tutorials;

/// <summary>The HUD tutorials on a headless city HUD: the spotlight's end, the held reward, the input block, a missing element.</summary>
public sealed class HudHighlightTutorialTests : IDisposable
{
    private readonly HudWorld world = new();
    private readonly Host host;
    /// <summary>
    /// The configuration of the latest Start call, kept so that Dispose can release it; null until
    /// then.
    /// </summary>
    private TutorialData? data;

    public HudHighlightTutorialTests()
    {
        host = new GameObject("tutorial host").AddComponent<Host>();
        NarrativeMissionsManager.Instance!.Init();

        // The city's screen manager marks its HUD ready after the entry; this one is marked by hand.
        world.Manager.IsGameHUDReady = true;
    }

    public void Dispose()
    {
        // Tutorials are released first, while the manager and the HUD they work with still exist.
        // A test may have released them already, which is why Release has to bear repeated calls.
        data?.Release();
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        world.Dispose();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives InitAll a component on a live object.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The step after InitAll gives the tasks a frame to register their handlers; a notification
    /// sent before that could find no consumer.
    /// </summary>
    private TutorialData Start(string json)
    {
        data = TutorialData.FromJson(json)!;
        data.InitAll(host);
        world.Engine.Step();
        return data;
    }

    private GUIFocusHole Hole => world.Manager.FocusHole!;

    /// <summary>
    /// Offers a reward arrival for the inventory element. True means a tutorial took it and now
    /// owes the call to completion; false leaves the reward to its sender, and completion is not
    /// called.
    /// </summary>
    private bool Arrives(Action completion) => NotificationCenter.For<EventRewardArrivedAtHUD>().TryToConsume(HudElementType.Inventory, completion);

    [Fact]
    public void TheFirstRewardIsHeldUntilTheInventoryStepIsTappedThroughAndASecondOneIsLeftToItsSender()
    {
        var task = Start("""{"Task6HighlightInventory": {"HudDialogueStepId": "", "BlockingInputTime": 0}}""").Task6HighlightInventory!;
        var first = 0;
        var second = 0;

        Assert.True(Arrives(() => first++));
        // The reward has been accepted but not yet collected; these frames let the step start and
        // light its spotlight.
        world.Engine.Step();
        world.Engine.Step();
        Assert.True(task.Running);
        Assert.True(Hole.IsActive());
        Assert.False(Arrives(() => second++), "a reward during the step is collected by its sender at once");

        Hole.OnMaskTapped();
        world.Engine.StepUntil(() => !task.Running, 20);

        // The first reward is collected through the held completion. The second was refused, so
        // its counter stays at 0 and its sender would have to collect it.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(["task_6"], world.Save.ScriptedExplanationsCompleted);
        Assert.False(Arrives(() => second++));
        Assert.Equal(1, first);
    }

    private sealed class AnyPopup : PopupScreen
    {
        public override PopupScreenType GetPopupScreenType() => PopupScreenType.LevelUp;
    }

    /// <summary>
    /// The rewards that bring the first item bring the level-up popup too, and the next mission's tutorial may hold
    /// the spotlight: the inventory's spotlight waits until neither is up (lit over them it would leave the popup out
    /// of reach, or take the other run's target), the reward held meanwhile; then the step runs as usual.
    /// </summary>
    [Theory]
    [InlineData("popup")]
    [InlineData("spotlight")]
    public void TheInventoryStepWaitsForAnOpenPopupAndAnotherRunsSpotlight(string inTheWay)
    {
        // Stays null in the spotlight case, and later decides which obstacle has to be removed.
        PopupScreen? popup = null;
        if (inTheWay == "popup")
        {
            var root = BaseScreen.CreateRoot("level up", world.Manager.GetScreensRoot());
            popup = root.GameObject.AddComponent<AnyPopup>();
            root.GameObject.SetActive(true);
            world.Manager.ShowPopup(popup);
            world.Settle();
        }
        else
        {
            // Lighting the Gallery directly on the HUD plays the part of another tutorial's run
            // that already owns the spotlight.
            Assert.True(world.Hud.HighlightHudElement(HudElementType.Gallery, null, false));
        }

        var task = Start("""{"Task6HighlightInventory": {"HudDialogueStepId": "", "BlockingInputTime": 0}}""").Task6HighlightInventory!;
        var collected = 0;
        Assert.True(Arrives(() => collected++));
        world.Engine.RunFor(2);
        Assert.True(task.Running);
        // The target is compared instead of IsActive, because in the spotlight case the hole is
        // rightly active, only on the Gallery.
        Assert.NotEqual(world.Hud.GetHudComponent(HudElementType.Inventory)?.GetComponent<Velmor.Engine.UI.RectTransform>(), Hole.Target);
        Assert.Equal(0, collected);

        if (popup != null)
        {
            world.Manager.HideCurrentPopup();
            world.Settle();
        }
        else
        {
            world.Hud.UnhighlightHudElement();
        }

        // With the obstacle gone the waiting step must light the inventory by itself; no new
        // notification is sent.
        world.Engine.RunFor(0.5);
        Assert.True(Hole.IsActive());
        Assert.Equal(world.Hud.GetHudComponent(HudElementType.Inventory)?.GetComponent<Velmor.Engine.UI.RectTransform>(), Hole.Target);
        Hole.OnMaskTapped();
        world.Engine.StepUntil(() => !task.Running, 20);
        Assert.Equal(1, collected);
        Assert.Equal(["task_6"], world.Save.ScriptedExplanationsCompleted);
    }

    [Fact]
    public void AReleaseDuringTheInventoryStepCollectsTheHeldRewardOnce()
    {
        var task = Start("""{"Task6HighlightInventory": {"BlockingInputTime": 0}}""").Task6HighlightInventory!;
        var collected = 0;
        Assert.True(Arrives(() => collected++));
        world.Engine.Step();

        // The first release hands over the held reward, the second must not hand it over again.
        // Nothing is recorded as completed, because the step was cut short and not tapped through.
        data!.Release();
        data.Release();

        Assert.Equal(1, collected);
        Assert.False(task.HoldsAReward);
        Assert.Empty(world.Save.ScriptedExplanationsCompleted);
    }

    /// <summary>
    /// With 0 the input is not blocked at all. With 2 it is still blocked after a further 1.9
    /// seconds and free 0.2 seconds later.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void TheOMeterSpotlightBlocksInputForItsTimeAndAnyTapEndsIt(float seconds)
    {
        // The invariant culture keeps the number valid JSON on a machine that writes decimals with
        // a comma.
        var task = Start("""{"Task7HighlightOMeter": {"TaskTypes": [21], "BlockingInputTime": """ + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}").Task7HighlightOMeter!;
        var pressed = new CountTask();
        Assert.True(NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(TaskGroupStepData.TaskTypes.MilestonePoints, pressed));
        world.Engine.Step();
        world.Engine.Step();
        // The HUD's own blocker is preferred; the manager's timed one is used when the HUD has
        // none.
        var blocker = world.Hud._inputBlocker ?? world.Manager.TimedInputBlocker!;

        Assert.True(task.Running);
        Assert.Equal(seconds > 0f, blocker.IsBlocking);
        if (seconds > 0f)
        {
            world.Engine.RunFor(seconds - 0.1);
            Assert.True(blocker.IsBlocking);
            world.Engine.RunFor(0.2);
            Assert.False(blocker.IsBlocking);
        }

        Hole.OnMaskTapped();
        world.Engine.StepUntil(() => !task.Running, 20);
        Assert.Equal(["task_7"], world.Save.ScriptedExplanationsCompleted);
        // The tutorial consumed the press, so the task's own guidance was not started by it.
        Assert.Equal(0, pressed.Guided);
    }

    [Fact]
    public void ASpotlightWhoseHudElementIsMissingIsLoggedAndItsStepEndsAsIfTapped()
    {
        // Removed before Start, so the step finds no element to light when the press arrives. No
        // tap is sent in this test: the step has to end by itself.
        world.Hud._desiresHudComponent = null;
        var task = Start("""{"Task4HighlightDesires": {"TaskTypes": [29]}}""").Task4HighlightDesires!;
        Assert.True(NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(TaskGroupStepData.TaskTypes.CompleteDesires, new CountTask()));
        world.Engine.StepUntil(() => !task.Running, 20);

        Assert.Equal(["task_4"], world.Save.ScriptedExplanationsCompleted);
        Assert.Contains(world.Log.Errors, e => e.Contains("Couldn't highlight HUD element Desires", StringComparison.Ordinal));
        // Completion also removed the handler, so a later press of the same type is left to its
        // sender.
        Assert.False(NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(TaskGroupStepData.TaskTypes.CompleteDesires, new CountTask()));
    }

    [Fact]
    public void TheLootBoxStepLetsThePlayerGoOnWhenThePickScreenNeverOpens()
    {
        var task = Start("""{"Task3HighlightLootbox": {"TaskTypes": [32]}}""").Task3HighlightLootbox!;
        var pressed = new CountTask();
        Assert.True(NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(TaskGroupStepData.TaskTypes.OpenLootBoxes, pressed));
        world.Engine.Step();
        world.Engine.Step();
        Assert.True(task.Running);

        Hole.OnTargetTapped();
        // The target was tapped but no pick screen opens, so the step has to use up its whole
        // wait; the 20 extra steps leave room for it to finish.
        world.Engine.StepUntil(() => !task.Running, Task3HighlightLootbox.PICK_SCREEN_WAIT_FRAMES + 20);

        Assert.False(task.Running);
        Assert.Equal(["task_3"], world.Save.ScriptedExplanationsCompleted);
        Assert.Contains(world.Log.Errors, e => e.Contains("Task 3 - The loot box pick screen did not open", StringComparison.Ordinal));
        Assert.Equal(0, pressed.Guided);
    }
}
