/*
 * Tests the mission screen and the HUD's tracker list on a running StoryWorld, with tasks and
 * event checks controlled by two fakes. Both test classes create the world first, then swap a
 * FakeMissionsHost into GameServices that reads the world's own catalogue, so a mission added
 * there is visible to the code under test. Screens do not appear at once: the engine has to be
 * stepped until the manager reports them. Most screen tests add a mission, open it through the
 * Open helper and inspect its slots, rewards and buttons, while tracker tests refill one list with
 * different missions.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SpecialEvents;
using Velmor.Item;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>A task whose progress, size and possibility the test sets.</summary>
internal sealed class FakeTask : TaskData
{
    public int Done;
    public int Max = 3;
    public bool Possible = true;
    public int Guided;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.GetTaskType(1);

    /// <summary>
    /// Judges the progress passed in, not Done, so a test reaches completion only where the caller
    /// passes on Progress(). With the default Max, 3 is complete and 2 is not.
    /// </summary>
    public override bool isCompleted(int progress) => progress >= Max;

    public override int Progress() => Done;

    public override int MaxProgress() => Max;

    public override Sprite? GetTaskIcon() => null;

    public override bool IsTaskPossible() => Possible;

    /// <summary>
    /// Only counts calls, so a test can tell one guidance from none or two.
    /// </summary>
    public override void GuidePlayer() => Guided++;

    public override bool IsAValidTask() => true;

    public override string GetTaskProgress() => Done + "/" + Max;
}

/// <summary>The catalogue and event checks of the missions, from the test.</summary>
internal sealed class FakeMissionsHost(BalanceData catalogue) : NarrativeMissionsHost
{
    /// <summary>
    /// Empty at the start, so every event counts as stopped until a test adds its ID.
    /// </summary>
    public HashSet<int> RunningEvents { get; } = [];

    public override BalanceData? Catalogue => catalogue;

    public override bool IsEventActive(int eventId) => RunningEvents.Contains(eventId);
}

/// <summary>The mission screen over the story world, its catalogue from the test.</summary>
public sealed class MissionScreenTests : IDisposable
{
    private readonly StoryWorld world = new();
    private readonly FakeMissionsHost host;
    private readonly IDisposable services;

    public MissionScreenTests()
    {
        // The host needs the catalogue of the world, which the field initializer has already
        // created. The swap replaces only the missions service and keeps the others as they are.
        host = new FakeMissionsHost(world.Nodes.City.Catalogue);
        services = GameServices.Swap(s => s with { NarrativeMissions = host });
    }

    public void Dispose()
    {
        // Undone in reverse order: the service swap goes first, while the world whose catalogue it
        // uses still exists.
        services.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Builds a mission with a dialog at step 0 and the task group at step 1. Open uses step 1 by
    /// default and other tests read Steps[1], so this order must stay. Call it before Open with the
    /// same ID.
    /// </summary>
    private MissionData Mission(int id, params TaskData[] tasks)
    {
        var data = new MissionData { ID = id, Name = "Bread for the town" };
        data.Steps.Add(new DialogStepData());
        data.Steps.Add(new TaskGroupStepData { Tasks = tasks });
        world.Nodes.City.Catalogue.Missions.Add(data);
        return data;
    }

    /// <summary>
    /// Asks for the screen and steps the engine until the manager holds an instance. That instance
    /// need not be open: a mission with nothing to show still gets one, so callers check IsOpen or
    /// the current menu.
    /// </summary>
    private MissionScreen Open(int id, int step = 1, Action? onClose = null)
    {
        MissionScreen.ShowMissionScreen(new MissionState { ID = id, CurrentStepIndex = step }, onClose);
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedMenuScreen(MenuScreenType.Missions) != null, 10));
        return (MissionScreen)world.Manager.GetOpenedMenuScreen(MenuScreenType.Missions)!;
    }

    [Fact]
    public void OneTaskOnThreeSlotsShowsOneSlotWithItsTextsAndTheScreenBecomesTheMenu()
    {
        Mission(4, new FakeTask { Description = "Bake 3 loaves", Done = 1 });
        var screen = Open(4);
        Assert.Same(screen, world.Manager.GetCurrentMenu());
        Assert.Equal(MenuScreenType.Missions, screen.GetMenuScreenType());
        Assert.Equal(4, screen.CurrentMissionID);
        Assert.Equal("Bread for the town", screen._missionTitle!.Text);
        // Slots without a task are hidden, not left blank.
        Assert.True(screen._taskSlots[0].GameObject.ActiveSelf);
        Assert.False(screen._taskSlots[1].GameObject.ActiveSelf);
        Assert.False(screen._taskSlots[2].GameObject.ActiveSelf);
        Assert.Equal("Bake 3 loaves", screen._taskSlots[0]._taskExplanation!.Text);
        Assert.Equal("1/3", screen._taskSlots[0]._progress!.Text);
        Assert.True(screen._block!.ActiveSelf);
        Assert.True(screen._closeButton!.ActiveSelf);
    }

    /// <summary>
    /// Three tasks cover the three looks of a slot. A done task (3 of 3) hides both buttons, a
    /// locked one keeps its Go button visible but disabled beneath the lock, and an open one can be
    /// pressed.
    /// </summary>
    [Fact]
    public void ADoneTaskShowsItsMarkAndAnImpossibleOneItsLockedLook()
    {
        Mission(5, new FakeTask { Done = 3 }, new FakeTask { Possible = false }, new FakeTask());
        var screen = Open(5);
        var (done, locked, open) = (screen._taskSlots[0], screen._taskSlots[1], screen._taskSlots[2]);
        Assert.True(done._completitionIndication!.ActiveSelf);
        Assert.False(done._goButton!.GameObject.ActiveSelf);
        Assert.False(done._lockedByLvlGoButton!.ActiveSelf);

        Assert.True(locked._lockedByLvlGoButton!.ActiveSelf);
        Assert.True(locked._goButton!.GameObject.ActiveSelf);
        Assert.False(locked._goButton.Interactable);
        Assert.False(locked._completitionIndication!.ActiveSelf);

        Assert.True(open._goButton!.Interactable);
        Assert.False(open._lockedByLvlGoButton!.ActiveSelf);

        // The QA button is for sandbox builds only; this one has not started a backend.
        Assert.False(open._addProgressButton!.ActiveSelf);
    }

    /// <summary>
    /// The fourth task has no slot. The screen shows the first three and logs an error with the
    /// mission and the task count, instead of failing.
    /// </summary>
    [Fact]
    public void MoreTasksThanSlotsShowWhatFitsAndNameTheMission()
    {
        Mission(6, new FakeTask(), new FakeTask(), new FakeTask(), new FakeTask { Description = "The fourth" });
        var screen = Open(6);
        Assert.All(screen._taskSlots, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.Contains(world.Log.Errors, e => e.Contains("mission 6", StringComparison.Ordinal) && e.Contains("4 tasks", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)] // a dialog step
    [InlineData(2)] // past the last step: finished meanwhile
    [InlineData(-1)]
    public void AMissionWhoseCurrentStepIsNoTaskGroupOpensNothing(int step)
    {
        // The mission has only steps 0 and 1, and only step 1 holds tasks, so each index given
        // here finds no task group.
        Mission(7, new FakeTask());
        var screen = Open(7, step);
        Assert.Null(world.Manager.GetCurrentMenu());
        Assert.False(screen.IsOpen);
    }

    /// <summary>
    /// Currencies are added as soft, hard, event but shown as hard, soft, then experience and
    /// items, so the order comes from the screen and not from the data. The event amount 9 is
    /// missing because no collection event runs.
    /// </summary>
    [Fact]
    public void RewardsFillHardSoftExperienceThenItemsAndPlaceholdersTheRest()
    {
        var data = Mission(8, new FakeTask());
        data.CurrencyRewards.Add(Currency.CreateCurrency(50, CurrencyType.Soft, string.Empty));
        data.CurrencyRewards.Add(Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty));
        data.CurrencyRewards.Add(Currency.CreateCurrency(9, CurrencyType.Event, string.Empty));
        data.ExperienceReward = 100;
        data.ItemsRewards.Add(new ItemRecord(EarnSource.Mission, 5001, 3));
        data.ItemsRewards.Add(new ItemRecord(EarnSource.Mission, 5002, 7));
        var screen = Open(8);
        Assert.Equal(["5", "50", "100", "3", "7"], Amounts(screen));
        Assert.True(screen._rewardsPanel!.ActiveSelf);
        Assert.All(screen._emptyRewardDisplays, p => Assert.False(p.ActiveSelf));

        data.CurrencyRewards.Clear();
        data.ExperienceReward = 0;
        data.ItemsRewards.RemoveAt(0);
        // SetRewards reads the mission again and must clear what it showed before. With one reward
        // left, place 0 is filled and the placeholder of place 1 appears. With none, the whole
        // panel is hidden.
        screen.SetRewards(data);
        Assert.Equal(["7"], Amounts(screen));
        Assert.False(screen._emptyRewardDisplays[0].ActiveSelf);
        Assert.True(screen._emptyRewardDisplays[1].ActiveSelf);

        data.ItemsRewards.Clear();
        screen.SetRewards(data);
        Assert.Empty(Amounts(screen));
        Assert.False(screen._rewardsPanel.ActiveSelf);
    }

    [Fact]
    public void EventCurrencyShowsOnlyWhileACollectionEventRuns()
    {
        var data = Mission(9, new FakeTask());
        data.CurrencyRewards.Add(Currency.CreateCurrency(9, CurrencyType.Event, string.Empty));
        var screen = Open(9);
        Assert.Empty(Amounts(screen));

        // The reward data stays the same. Only the running event makes the 9 appear, and only on
        // the next SetRewards.
        ActiveEventsManager.Instance!.StartEvent(31, new CollectionEventData { EventId = 31 });
        screen.SetRewards(data);
        Assert.Equal(["9"], Amounts(screen));
    }

    /// <summary>
    /// For a mission tied to an event, experience is converted at the set rate: 20 × 5 = 100. While
    /// event 44 is not running, nothing is shown at all.
    /// </summary>
    [Fact]
    public void ALiveEventMissionsExperienceShowsOnlyWhileItsEventRunsAndThenAsSoftCurrency()
    {
        world.Nodes.City.Catalogue.SetConversionData(new ConversionData { SeasonPassEventXpToSoftRate = 5 });
        var data = Mission(10, new FakeTask());
        data.EventId = 44;
        data.ExperienceReward = 20;
        var screen = Open(10);
        Assert.Empty(Amounts(screen));

        host.RunningEvents.Add(44);
        screen.SetRewards(data);
        Assert.Equal(["100"], Amounts(screen));
    }

    [Fact]
    public void MoreRewardsThanPlacesShowWhatFitsAndNameTheMission()
    {
        var data = Mission(11, new FakeTask());
        // Two items more than there are places. Amounts start at 1 so that no item has a zero
        // amount.
        for (var i = 0; i < MissionTemplates.REWARD_PLACES + 2; i++)
        {
            data.ItemsRewards.Add(new ItemRecord(EarnSource.Mission, 5001 + i, i + 1));
        }

        var screen = Open(11);
        Assert.Equal(MissionTemplates.REWARD_PLACES, screen.RewardsShown);
        Assert.Contains(world.Log.Errors, e => e.Contains("mission 11", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingRunsTheCloseActionOnceEvenWhenShownAgainWithoutOne()
    {
        Mission(12, new FakeTask());
        var closed = 0;
        var screen = Open(12, onClose: () => closed++);
        Assert.True(screen.HasCloseAction);
        screen.Close();
        // The action has run by the time Close returns, with no engine step between.
        Assert.Equal(1, closed);
        world.Engine.RunFor(0.5);

        // The screen is shown again without an action, so the earlier one must have been
        // forgotten, or the count would reach 2.
        screen = Open(12);
        screen.Close();
        world.Engine.RunFor(0.5);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The action also runs when the screen is pushed aside without a call to Close. A dialog does
    /// not count as a menu, so the current menu is null afterwards.
    /// </summary>
    [Fact]
    public void AnotherMenuOrADialogReplacingTheScreenRunsItsCloseAction()
    {
        Mission(13, new FakeTask());
        var closed = 0;
        Open(13, onClose: () => closed++);
        world.Manager.ShowDialog(new DialogData { Speech = "Wait!" }, () => { }, null);
        Assert.Equal(1, closed);
        Assert.Null(world.Manager.GetCurrentMenu());
    }

    [Fact]
    public void InfoPopupsShowTheCatcherAndItClosesThemAll()
    {
        Mission(14, new FakeTask(), new FakeTask());
        var screen = Open(14);
        // This is the same task object the screen shows. Its popup request must therefore reach
        // the slot with the same index, here 1.
        var task = ((TaskGroupStepData)host.Catalogue!.GetMissionData(14)!.Steps[1]).Tasks[1];
        task.ShowInfoPopup("Build the bakery first");
        Assert.True(screen._taskSlots[1]._infoPopupGo!.ActiveSelf);
        Assert.Equal("Build the bakery first", screen._taskSlots[1]._infoPopupText!.Text);
        Assert.True(screen.closeInfoButton!.GameObject.ActiveSelf);

        // Opens a second kind of popup on another slot, so that the one call below has to clear
        // both, and the catcher with them.
        screen._taskSlots[0].ShowLevelLockInfo();
        screen.CloseButtonAction();
        Assert.False(screen.closeInfoButton.GameObject.ActiveSelf);
        Assert.False(screen._taskSlots[1]._infoPopupGo!.ActiveSelf);
        Assert.False(screen._taskSlots[0]._levelBlockInfo!.ActiveSelf);
    }

    [Fact]
    public void TheGoButtonGuidesUnlessATutorialTakesIt()
    {
        var task = new FakeTask();
        Mission(15, task);
        var screen = Open(15);
        screen.GetGoBtn(0)!.OnClick.Invoke();
        Assert.Equal(1, task.Guided);
        // An index beyond the slots gives null instead of throwing, so callers must check the
        // result.
        Assert.Null(screen.GetGoBtn(5));
    }

    [Fact]
    public void TheTutorialHooksHideTheCloseButtonAndAvatarAndFindTheFirstTask()
    {
        Mission(16, new FakeTask(), new FakeTask());
        var screen = Open(16);
        Assert.Same(screen._taskSlots[1]._goButton, screen.GetGoBtn(1));
        Assert.Equal(screen._pointBelowFirstTask!.Transform.Position, screen.PointBelowFirstTask);
        // Y grows upwards here, so a smaller value means the point lies below the first slot.
        Assert.True(screen.PointBelowFirstTask.Y < screen._taskSlots[0].Transform.Position.Y);
        screen.HideCloseButton();
        screen.HideAvatar();
        Assert.False(screen._closeButton!.ActiveSelf);
        Assert.False(screen._characterImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheRoutineOpensTheScreenOnceItHasArrivedAndTheStoryScreensReachIt()
    {
        Mission(17, new FakeTask());
        var closed = 0;
        // The coroutine runs on the manager and moves on only as the engine steps, which is why
        // the wait follows.
        var routine = world.Manager.StartCoroutine(MissionScreen.ShowMissionScreenRoutine(new MissionState { ID = 17, CurrentStepIndex = 1 }, () => closed++));
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetCurrentMenu() is MissionScreen, 10));
        Assert.NotNull(routine);

        var screens = new CityStoryScreens();
        // Showing a dialog through the story screens replaces the mission screen and so triggers
        // its close action.
        screens.ShowDialog(new DialogData { Speech = "From a mission step" }, () => { }, null);
        Assert.Equal(1, closed);
        Assert.Equal("From a mission step", world.Dialog.CurrentData!.Speech);
        screens.CloseDialog();
        Assert.False(world.Dialog.IsActive);

        screens.ShowMissionScreen(new MissionState { ID = 17, CurrentStepIndex = 1 }, null);
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetCurrentMenu() is MissionScreen, 10));
    }

    /// <summary>
    /// Reads only the visible displays, in place order, so one comparison checks order, amounts and
    /// count together.
    /// </summary>
    private static List<string> Amounts(MissionScreen screen) =>
        [.. screen._rewardDisplays.Where(d => d.GameObject.ActiveSelf).Select(d => d.amount!.Text)];
}

/// <summary>The HUD's tracker list: trackers reused, the new mark, the arrows.</summary>
public sealed class MissionTrackerTests : IDisposable
{
    private readonly StoryWorld world = new();
    private readonly FakeMissionsHost host;
    private readonly IDisposable services;
    private readonly BasicMissions list;

    public MissionTrackerTests()
    {
        host = new FakeMissionsHost(world.Nodes.City.Catalogue);
        services = GameServices.Swap(s => s with { NarrativeMissions = host });
        var area = Velmor.Engine.UI.RectTransform.Create("Missions", world.Manager.GetScreensRoot());
        // The area is small enough that one tracker fits and five do not, which the arrow test
        // relies on.
        area.SizeDelta = new System.Numerics.Vector2(100f, 150f);
        list = MissionTemplates.BuildTrackerList(area, null);
        // The catalogue knows missions 1 to 5 only, so a test can use an ID such as 99 as an
        // unknown one.
        for (var id = 1; id <= 5; id++)
        {
            world.Nodes.City.Catalogue.Missions.Add(new MissionData { ID = id, Name = "Mission " + id });
        }

        world.Engine.Step();
    }

    public void Dispose()
    {
        services.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Mission 1 stands at step 0 and counts as begun. The others have index -1, not begun, and
    /// therefore carry the new mark.
    /// </summary>
    private static List<Mission> Missions(params int[] ids) =>
        [.. ids.Select(id => new Mission { _state = new MissionState { ID = id, CurrentStepIndex = id == 1 ? 0 : -1 } })];

    /// <summary>
    /// Trackers are reused by position, not by mission. Going from five missions to 4 and 5 gives
    /// the first two trackers new IDs and hides the other three. Mission 3 is then no longer found,
    /// although a tracker that once showed it still exists.
    /// </summary>
    [Fact]
    public void TrackersAreMadeForMoreMissionsAndKeptHiddenForFewer()
    {
        list.SetOrCreateMisionTrackers(Missions(1, 2, 3));
        var first = list._misionTrackers.ToList();
        list.SetOrCreateMisionTrackers(Missions(1, 2, 3, 4, 5));
        Assert.Equal(5, list._misionTrackers.Count);
        Assert.Equal(first, list._misionTrackers.Take(3));

        list.SetOrCreateMisionTrackers(Missions(4, 5));
        Assert.Equal(5, list._misionTrackers.Count);
        Assert.Equal([true, true, false, false, false], list._misionTrackers.Select(t => t.GameObject.ActiveSelf));
        Assert.Equal([4, 5], list._misionTrackers.Take(2).Select(t => t.MissionId));
        Assert.NotNull(list.GetComponentForMission(5));
        Assert.Null(list.GetComponentForMission(3));
    }

    [Fact]
    public void TheNewMarkShowsUntilTheMissionIsBegun()
    {
        var missions = Missions(1, 2);
        list.SetOrCreateMisionTrackers(missions);
        Assert.False(list._misionTrackers[0].Indicator);
        Assert.True(list._misionTrackers[1].Indicator);

        // The test leaves the step index at -1, so the event itself has to clear the mark.
        GameEvents.TriggerOnNarrativeMissionsStarted(missions[1]);
        Assert.False(list._misionTrackers[1].Indicator);
    }

    /// <summary>
    /// An unknown mission still takes its place in the list, but its tracker is hidden and its ID
    /// reads 0.
    /// </summary>
    [Fact]
    public void AMissionTheCatalogueDoesNotKnowHidesItsTracker()
    {
        list.SetOrCreateMisionTrackers(Missions(1, 99));
        Assert.True(list._misionTrackers[0].GameObject.ActiveSelf);
        Assert.False(list._misionTrackers[1].GameObject.ActiveSelf);
        Assert.Equal(0, list._misionTrackers[1].MissionId);
    }

    /// <summary>
    /// No missions manager is set up here. The tap must end in an error naming the mission, and the
    /// new mark must stay because nothing was begun.
    /// </summary>
    [Fact]
    public void ATapWithoutAMissionsManagerIsLoggedAndChangesNothing()
    {
        list.SetOrCreateMisionTrackers(Missions(2));
        list._misionTrackers[0].OnTrackerClick();
        Assert.Contains(world.Log.Errors, e => e.Contains("mission 2", StringComparison.Ordinal));
        Assert.True(list._misionTrackers[0].Indicator);
    }

    [Fact]
    public void ArrowsShowWhereTheListGoesOnAndScrollingCanBeStopped()
    {
        list.SetOrCreateMisionTrackers(Missions(1));
        // The engine steps once between filling the list and updating the arrows. Keep that order,
        // as the arrows depend on how much of the list fits.
        world.Engine.Step();
        list.OnScrollUpdated();
        Assert.False(list._topArrow!.ActiveSelf);
        Assert.False(list._botArrow!.ActiveSelf);

        list.SetOrCreateMisionTrackers(Missions(1, 2, 3, 4, 5));
        world.Engine.Step();
        list.OnScrollUpdated();
        // The list still stands at its top, so five trackers continue only downwards.
        Assert.False(list._topArrow.ActiveSelf);
        Assert.True(list._botArrow.ActiveSelf);

        list.DisableScrolling();
        Assert.False(list.ScrollingEnabled);
        list.EnableScrolling();
        Assert.True(list.ScrollingEnabled);
    }
}
