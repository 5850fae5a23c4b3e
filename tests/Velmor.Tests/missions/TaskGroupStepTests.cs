/*
 * Follows a task group step from its start through progress updates to its end. Group loads a
 * mission whose only step is the group and puts its state in the save; tests may set saved
 * progress there before calling OnStepStart. Progress is kept as one number per task, and
 * CountTask counts how often it was subscribed, ended or guided. The group signals its end through
 * GameEvents.OnStepEnd, which fills the ended list, and asks the fake screens to open the mission
 * screen.
 */
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class TaskGroupStepTests : IDisposable
{
    private readonly MissionWorld world = new();
    /// <summary>
    /// Holds one entry per signal, so a group that ends twice appears twice.
    /// </summary>
    private readonly List<MissionStepData> ended = [];

    public TaskGroupStepTests() => GameEvents.OnStepEnd += ended.Add;

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFirstStartMakesOneEntryPerTaskAndOpensTheScreenWithItsCloseAction()
    {
        var (group, state) = Group(Task(5), Task(2));

        group.OnStepStart(state);

        Assert.Equal([0, 0], state.CurrentStepState.StateProgress.Select(p => p.Get()));
        var (shown, onClose) = Assert.Single(world.Screens.MissionScreens);
        Assert.Same(state, shown);
        Assert.NotNull(onClose);
        Assert.All(Tasks(group), t => Assert.Equal(1, t.Subscribes));
        Assert.Empty(ended);
    }

    [Fact]
    public void AResumedGroupKeepsItsProgressAndShowsTheScreenWithoutACloseActionOnlyAfterTheStart()
    {
        var (group, state) = Group(Task(5), Task(2));
        // As many saved entries as tasks makes this a resumed group: 3 of 5 is still open, while 2
        // of 2 is complete and therefore not subscribed again.
        state.CurrentStepState.StateProgress = [new StepState.Progress(3), new StepState.Progress(2)];

        group.OnStepStart(state);
        Assert.Empty(world.Screens.MissionScreens);
        Assert.Equal([3, 2], state.CurrentStepState.StateProgress.Select(p => p.Get()));
        Assert.Equal([1, 0], Tasks(group).Select(t => t.Subscribes));

        // Until the manager is initialised the resumed group opens no screen. The same call
        // afterwards opens it, with a null close action.
        world.Manager.Init();
        group.OnStepStart(state);
        var (_, onClose) = Assert.Single(world.Screens.MissionScreens);
        Assert.Null(onClose);
    }

    [Fact]
    public void ASavedListOfAnotherLengthStartsTheGroupAgainFromZero()
    {
        var (group, state) = Group(Task(5), Task(2));
        // One entry cannot be matched to two tasks, so the saved 4 is dropped and both tasks begin
        // at 0.
        state.CurrentStepState.StateProgress = [new StepState.Progress(4)];

        group.OnStepStart(state);

        Assert.Equal([0, 0], state.CurrentStepState.StateProgress.Select(p => p.Get()));
    }

    [Fact]
    public void AGroupCompleteWhenItStartsEndsDuringTheStartWithoutAScreen()
    {
        var (group, state) = Group(Task(5), Task(2));
        // The start cuts 7 down to the goal of 5, finds both tasks complete and ends the group.
        // The tasks are neither subscribed nor ended again.
        state.CurrentStepState.StateProgress = [new StepState.Progress(7), new StepState.Progress(2)];

        group.OnStepStart(state);

        Assert.Equal([group], ended);
        Assert.Empty(world.Screens.MissionScreens);
        Assert.Equal([5, 2], state.CurrentStepState.StateProgress.Select(p => p.Get()));
        Assert.All(Tasks(group), t => Assert.Equal((0, 0), (t.Subscribes, t.Ends)));
    }

    [Fact]
    public void ATaskEndsOnceAtTheUpdateThatCompletesItAndTheGroupAtTheLastOpenTask()
    {
        var (group, state) = Group(Task(5), Task(1));
        group.OnStepStart(state);
        var tasks = Tasks(group);

        // Updates add up: 2, then 9, then 10. The task ends at 9, the first sum to reach 5, and
        // the later update does not end it again. The sum is not cut to the goal here, unlike at a
        // start.
        group.OnTaskUpdate(0, 2);
        group.OnTaskUpdate(0, 7);
        group.OnTaskUpdate(0, 1);

        Assert.Equal((1, 1), (tasks[0].Ends, tasks[0].Unsubscribes));
        Assert.Equal(10, group.GetProgressOf(0));
        Assert.Empty(ended);

        // The second task needs 1, so this closes the last open task, and the group end then runs
        // on both tasks, including the one that ended earlier.
        tasks[1].ForceAddProgress(1);
        Assert.Equal([group], ended);
        Assert.Equal([1, 1], tasks.Select(t => t.GroupEnds));

        // An update on a complete group runs the group ends and signals the end again.
        group.OnTaskUpdate(1, 0);
        Assert.Equal([2, 2], tasks.Select(t => t.GroupEnds));
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void TasksDoneFromTheBeginningEndTheGroupOnceAtTheEndOfItsStart()
    {
        // A task made with 77 completes itself while it is being started.
        var (group, state) = Group(Task(2, what: 77), Task(3, what: 77));

        group.OnStepStart(state);

        // The updates inside the tasks' starts hold the end back; the start itself ends the group, once, with no screen.
        Assert.Equal([group], ended);
        Assert.Equal([1, 1], Tasks(group).Select(t => t.Ends));
        Assert.Empty(world.Screens.MissionScreens);
    }

    [Fact]
    public void ATaskDoneInItsStartEndsItselfButTheGroupWaitsForTheOtherTask()
    {
        var (group, state) = Group(Task(2, what: 77), Task(3));

        group.OnStepStart(state);

        var tasks = Tasks(group);
        Assert.Equal((1, 1), (tasks[0].Ends, tasks[0].Unsubscribes));
        Assert.Empty(ended);
        // The first task is already done, so 3 of 3 on the second one completes the group.
        group.OnTaskUpdate(1, 3);
        Assert.Equal([group], ended);
    }

    [Fact]
    public void ATutorialThatTakesTheFirstStartKeepsTheScreenClosedAndTheMissionActive()
    {
        var (group, state) = Group(Task(2));
        // Returning true takes the offer, and the group then leaves the screen closed.
        Func<int, bool> consumer = _ => true;
        var offer = NotificationCenter.For<EventTaskStepJustStarted>();
        offer.AddConsumerFor(1, 0, consumer);
        try
        {
            group.OnStepStart(state);
        }
        finally
        {
            // The notification centre is reached statically, so a consumer left behind could take
            // offers in later tests.
            offer.RemoveConsumerFor(1, consumer);
        }

        Assert.Empty(world.Screens.MissionScreens);
        Assert.False(group.playerCheckedPanel);
    }

    [Theory]
    [InlineData(55, 55, 0)]
    [InlineData(55, 0, 1)]
    public void AGroupOpensTheScreenWhenAnyTaskAsksAndOtherwiseLetsTheMissionGoAtOnce(long first, long second, int screens)
    {
        world.Line(2, 1, "two");
        world.Load(Narrative("r1", Dialog("s01"), Task(2, what: first), Task(2, what: second)), Narrative("r2", Dialog("s01")));
        var manager = world.Manager;
        manager.Init();
        manager.OpenAndStartMissionScreen(manager.GetStartedMission(1)!);
        // Mission 2 is opened while mission 1 is still in its dialog, so it has to wait for
        // mission 1 to let go.
        manager.OpenAndStartMissionScreen(manager.GetStartedMission(2)!);

        world.Screens.Read();

        Assert.Equal(screens, world.Screens.MissionScreens.Count);
        var group = (TaskGroupStepData)world.Mission(1).Steps[1];
        Assert.Equal(screens == 0, group.playerCheckedPanel);
        Assert.Equal(screens == 0 ? 2 : 1, manager._activeMission?.ID);
        // Speech other than "two" is folded into an empty string, so one comparison serves both
        // cases.
        Assert.Equal(screens == 0 ? "two" : string.Empty, world.Screens.Lines[^1].Speech == "two" ? "two" : string.Empty);
    }

    [Theory]
    [InlineData(1, 0, "")]
    [InlineData(5, 3, "<color=red>3</color>/5")]
    [InlineData(5, 7, "5/5")]
    [InlineData(5, 5, "5/5")]
    public void TheProgressTextShowsTheGoalAndIsRedWhileShortOfIt(int goal, int progress, string text)
    {
        // The second task stays at 0 of 9, which keeps the group from ending in its start even
        // when the first is complete.
        var (group, state) = Group(Task(goal), Task(9));
        state.CurrentStepState.StateProgress = [new StepState.Progress(progress), new StepState.Progress(0)];
        group.OnStepStart(state);

        Assert.Equal(text, group.Tasks[0].GetTaskProgress());
    }

    [Fact]
    public void ForceCompleteSetsTheProgressToTheGoalWithoutEndingTheTask()
    {
        var (group, state) = Group(Task(5), Task(2));
        group.OnStepStart(state);
        // Writing to the progress object goes round OnTaskUpdate, so the sum passes 5 without
        // ending the task. ForceComplete then sets it to exactly 5, down from 7.
        group.GetProgressObjectOf(0)!.Sum(7);

        group.Tasks[0].ForceComplete();

        Assert.Equal(5, group.Tasks[0].Progress());
        Assert.Equal(0, Tasks(group)[0].Ends);
        Assert.Empty(ended);
    }

    [Fact]
    public void TheGoButtonGuidesUnlessATutorialTakesThePress()
    {
        var (group, state) = Group(Task(5));
        group.OnStepStart(state);
        var task = Tasks(group)[0];
        task.OnGoButtonPressed();
        Assert.Equal(1, task.Guided);

        // While this consumer takes the press, Guided stays at 1. The direct call after its
        // removal raises it to 2 and leaves the no-pause flag off again.
        Func<TaskGroupStepData.TaskTypes, TaskData, bool> consumer = (_, _) => true;
        var press = NotificationCenter.For<EventTaskGoButtonPressed>();
        press.AddGenericConsumer(0, consumer);
        try
        {
            task.OnGoButtonPressed();
        }
        finally
        {
            press.RemoveGenericConsumer(consumer);
        }

        Assert.Equal(1, task.Guided);
        task.GuidePlayerWithoutPause();
        Assert.Equal((2, false), (task.Guided, task._guideWithoutPause));
    }

    [Fact]
    public void ProgressForATaskTheGroupDoesNotHaveIsLoggedAndIgnored()
    {
        var (group, state) = Group(Task(5));
        group.OnStepStart(state);

        // The group has one task, so index 3 matches none; the error is logged and task 0 keeps
        // its progress.
        group.OnTaskUpdate(3, 1);

        Assert.Contains("Taskgroup step - progress for task 3, which the running step does not have; it is ignored", world.Log.Errors);
        Assert.Equal(0, group.GetProgressOf(0));
    }

    private static CountTask[] Tasks(TaskGroupStepData group) => [.. group.Tasks.Cast<CountTask>()];

    private (TaskGroupStepData Group, MissionState State) Group(params Velmor.API.Narratives.Step[] tasks)
    {
        world.Load(Narrative("r1", tasks));
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
        world.Save.StartedMissions.Add(state);
        // Single() relies on neighbouring task steps being loaded as one group. The state returned
        // is the object held in the save, so changes to it are seen there too.
        return ((TaskGroupStepData)world.Mission(1).Steps.Single(), state);
    }
}
