/*
 * Follows tutorial tasks from registration to release, first with a Probe whose conditions the
 * test controls, then with the configured Task1, Task2 and Task4. Init starts a routine that waits
 * for the missions manager; after that, registration and the first trigger are decided separately,
 * and completion is kept by id in the save. Start drives a single task through this sequence,
 * while the configuration tests initialise the manager and call InitAll themselves. Those tests
 * also release their data themselves, since Dispose only takes down the world.
 */
using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;
using Velmor.Tests.Missions;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Tutorials;

/// <summary>The life of a tutorial task on the real bus and missions manager: registration, runs, completion, release.</summary>
public sealed class ScriptedExplanationTests : IDisposable
{
    private readonly MissionWorld world = new();
    private readonly Host host;

    public ScriptedExplanationTests()
    {
        host = new GameObject("tutorial host").AddComponent<Host>();
        // The first mission has a dialogue followed by a task step, which the Task1 test needs;
        // the second has a dialogue only.
        world.Load(Narrative("r1", Dialog("s01"), Task(2)), Narrative("r2", Dialog("s01")));
        world.Line(1, 1, "one");
        world.Line(2, 1, "two");
    }

    public void Dispose() => world.Dispose();

    private sealed class Host : Behaviour
    {
    }

    /// <summary>A task whose conditions the test sets; its run waits until released and counts what happened.</summary>
    private sealed class Probe : ScriptedExplanation.ScriptedExplanation
    {
        /// <summary>
        /// With the defaults a Probe registers but does not run, so a test sets only what differs
        /// from that.
        /// </summary>
        public bool Register_ = true;
        public bool Trigger_;
        public bool Finish;
        /// <summary>
        /// Records completion at the start of the run, before the wait on Finish, so a test can
        /// look at a task that is complete and still running.
        /// </summary>
        public bool CompleteInRun;
        public int Registers;
        public int Unregisters;
        public int Runs;
        public int RunsEnded;
        /// <summary>
        /// Follows the latest Register or Unregister call, where the counters only ever grow.
        /// </summary>
        public bool Registered;

        public override string GetExplanationId() => "probe";

        public override IEnumerator InternalInitRoutine()
        {
            // Holds back registration and the first trigger until the missions are ready, so a
            // test that never initialises the manager would see neither.
            yield return new WaitUntil(static () => TutorialSteps.MissionsReady);
        }

        public override bool ShouldRegister() => Register_;

        public override bool ShouldTrigger() => Trigger_;

        public override void Register()
        {
            Registers++;
            Registered = true;
        }

        public override void Unregister()
        {
            Unregisters++;
            Registered = false;
        }

        /// <summary>
        /// Runs counts at the start and RunsEnded only after Finish has let the wait go. A run that
        /// is stopped midway therefore leaves 1 and 0.
        /// </summary>
        public override IEnumerator OnTrigger()
        {
            Runs++;
            if (CompleteInRun)
            {
                MarkAsComplete();
            }

            yield return new WaitUntil(() => Finish);
            RunsEnded++;
        }
    }

    /// <summary>
    /// The task is initialised before the manager on purpose, so its routine really has to wait.
    /// The two steps then let it get past the wait, register and begin a first run.
    /// </summary>
    private void Start(ScriptedExplanation.ScriptedExplanation task)
    {
        task.Init(host);
        world.Manager.Init();
        world.Engine.Step();
        world.Engine.Step();
    }

    /// <summary>
    /// In each case at least one condition holds, so only the id in the save can keep the task from
    /// registering or running.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACompletedTaskNeitherRegistersNorRunsWhateverItsConditions(bool register, bool trigger)
    {
        world.Save.ScriptedExplanationsCompleted.Add("probe");
        var probe = new Probe { Register_ = register, Trigger_ = trigger };
        Start(probe);

        Assert.Equal((0, 0, false), (probe.Registers, probe.Runs, probe.Running));
        // A direct trigger and a checked one have to be refused as well, not just the one at
        // start-up.
        probe.Trigger();
        Assert.False(probe.CheckAndTriggerIfRequired());
        world.Engine.Step();
        Assert.Equal(0, probe.Runs);
    }

    [Fact]
    public void RegistrationAndTheFirstTriggerAreTestedApartAtStartUp()
    {
        var runsOnly = new Probe { Register_ = false, Trigger_ = true };
        var listensOnly = new Probe { Register_ = true, Trigger_ = false };
        // Initialised ahead of Start, so both probes wait for the same manager and go through the
        // same two frames.
        listensOnly.Init(host);
        Start(runsOnly);

        Assert.Equal((0, 1, true), (runsOnly.Registers, runsOnly.Runs, runsOnly.Running));
        Assert.Equal((1, 0, false), (listensOnly.Registers, listensOnly.Runs, listensOnly.Running));
    }

    [Fact]
    public void ATriggerDuringARunIsDroppedAndTheRunFlagClearsWhenItEnds()
    {
        var probe = new Probe { Trigger_ = true };
        Start(probe);
        Assert.True(probe.Running);

        // Two attempts during the run leave Runs at 1. The true from CheckAndTriggerIfRequired
        // reports that the condition holds, not that a new run began.
        probe.Trigger();
        Assert.True(probe.CheckAndTriggerIfRequired(), "the trigger holds, the run is simply not doubled");
        world.Engine.Step();
        Assert.Equal(1, probe.Runs);

        probe.Finish = true;
        world.Engine.Step();
        Assert.Equal((1, false), (probe.RunsEnded, probe.Running));

        // A task that never records completion runs again whenever its trigger holds.
        probe.Finish = false;
        // Finish has to be false again before this call, or the second run would end as soon as
        // its wait is checked.
        probe.Trigger();
        world.Engine.Step();
        Assert.Equal(2, probe.Runs);
    }

    [Fact]
    public void MarkAsCompleteKeepsOneCopyRemovesTheHandlersAndLetsTheRunFinish()
    {
        var probe = new Probe { Trigger_ = true, CompleteInRun = true };
        Start(probe);

        // Completion takes the handlers away at once, although the run itself is still waiting on
        // Finish.
        Assert.False(probe.Registered);
        // The run has already recorded the id, so this second call checks that the save does not
        // get it twice.
        probe.MarkAsComplete();
        Assert.Equal(["probe"], world.Save.ScriptedExplanationsCompleted);
        Assert.True(probe.Running);

        probe.Finish = true;
        world.Engine.Step();
        Assert.Equal(1, probe.RunsEnded);

        probe.MarkAsIncomplete();
        Assert.Empty(world.Save.ScriptedExplanationsCompleted);
    }

    [Fact]
    public void StopRunningEndsTheRunUnrecordedAndReleaseOfANeverRegisteredTaskIsHarmless()
    {
        var probe = new Probe { Trigger_ = true };
        Start(probe);
        // Finish is set only after the stop: a routine that was still alive would now end and
        // raise RunsEnded to 1.
        probe.StopRunning();
        probe.Finish = true;
        world.Engine.Step();

        Assert.Equal((1, 0, false), (probe.Runs, probe.RunsEnded, probe.Running));
        Assert.Empty(world.Save.ScriptedExplanationsCompleted);

        // This probe was never given to Init, so Release has no host, handlers or run to work
        // with, and must still bear being called twice.
        var never = new Probe { Register_ = false };
        never.Release();
        never.Release();
        Assert.False(never.Running);
    }

    [Fact]
    public void InitAllOnAnInitializedConfigurationReleasesFirstSoEveryHandlerIsThereOnce()
    {
        var data = TutorialData.FromJson("""{"Task4HighlightDesires": {"TaskTypes": [1]}}""")!;
        world.Manager.Init();
        data.InitAll(host);
        // The second call has to undo the first registration before it adds its own.
        data.InitAll(host);
        world.Engine.Step();
        Assert.True(data.Initialized);

        var presses = NotificationCenter.For<EventTaskGoButtonPressed>();
        var task = (TaskData)new CountTask();
        Assert.True(presses.TryToConsume(TaskGroupStepData.TaskTypes.CollectItems, task));

        data.Release();
        // Had both registrations stayed, one release would have removed one of them and this press
        // would still be consumed.
        Assert.False(presses.TryToConsume(TaskGroupStepData.TaskTypes.CollectItems, task), "a second registration was left behind");
    }

    [Fact]
    public void KeyedConsumersAreAskedBeforeTheCatchAllGoButtonConsumer()
    {
        var data = TutorialData.FromJson("""{"Task1": {}, "Task4HighlightDesires": {"TaskTypes": [1]}}""")!;
        world.Manager.Init();
        data.InitAll(host);
        world.Engine.Step();
        var presses = NotificationCenter.For<EventTaskGoButtonPressed>();

        // The first mission's catch-all consumer waits for a press (added first, priority 1).
        presses.AddGenericConsumer(1, data.Task1!.OnTaskGoButtonPressed);
        try
        {
            // Type 1 is in Task4's list, so its keyed consumer takes this press and Task1's
            // catch-all does not see it.
            var listed = new CountTask();
            Assert.True(presses.TryToConsume(TaskGroupStepData.TaskTypes.CollectItems, listed));
            Assert.Same(listed, data.Task4HighlightDesires!.PressedTask);
            Assert.Null(data.Task1.GoButtonPressedTask);

            // No keyed consumer is registered for UnlockZone, so this press falls through to the
            // catch-all.
            var other = new CountTask();
            Assert.True(presses.TryToConsume(TaskGroupStepData.TaskTypes.UnlockZone, other));
            Assert.Same(other, data.Task1.GoButtonPressedTask);
        }
        finally
        {
            // The test added this consumer by hand, so it removes it by hand too. The finally
            // keeps a failed assertion from leaving handlers on the bus for later tests.
            presses.RemoveGenericConsumer(data.Task1.OnTaskGoButtonPressed);
            data.Release();
        }
    }

    [Fact]
    public void TheFirstMissionsTaskStepStartIsTakenByTask1AndItsRunStartsInstead()
    {
        var data = TutorialData.FromJson("""{"Task1": {"HudDialogueStepId": "10001"}}""")!;
        world.Manager.Init();
        data.InitAll(host);
        world.Engine.Step();
        Assert.False(data.Task1!.Running);

        try
        {
            var mission = world.Manager.GetStartedMission(1)!;
            world.Manager.OpenAndStartMissionScreen(mission);
            world.Screens.Read();

            // The mission has reached its task step, yet no mission screen was opened, because
            // Task1 consumed the notice of the start. Its run is under way but not recorded as
            // completed.
            Assert.True(mission.IsWaitingForTasksToComplete());
            Assert.Empty(world.Screens.MissionScreens);
            Assert.True(data.Task1.Running);
            Assert.DoesNotContain("task_1", world.Save.ScriptedExplanationsCompleted);
        }
        finally
        {
            data.Release();
        }
    }

    [Fact]
    public void OnceItsMissionIsCompletedTask1NeitherRegistersNorRuns()
    {
        // Set before the manager and the tasks are initialised, since the tasks decide on
        // registration during start-up.
        world.Save.FinishedMissions.Add(1);
        var data = TutorialData.FromJson("""{"Task1": {}}""")!;
        world.Manager.Init();
        data.InitAll(host);
        world.Engine.Step();

        Assert.False(data.Task1!.ShouldRegister());
        Assert.False(NotificationCenter.For<EventTaskStepJustStarted>().TryToConsume(1));
        Assert.False(data.Task1.Running);
    }

    [Fact]
    public void Task2RegisteredBeforeItsMissionListensToMissionUpdatesOnly()
    {
        // Replaces the missions loaded by the constructor. The minimum level of 5 keeps the second
        // mission from starting when the manager is initialised, so Task2 registers ahead of it.
        world.Load(Narrative("r1", Dialog("s01"), Task(2)), WithMinLevel(Narrative("r2", Dialog("s01")), 5));
        var data = TutorialData.FromJson("""{"Task2": {"BuildingPositionX": 3, "BuildingPositionY": 4}}""")!;
        world.Manager.Init();
        Assert.False(world.Manager.HasMissionStarted(2));
        data.InitAll(host);
        world.Engine.Step();
        try
        {
            Assert.False(NotificationCenter.For<EventTaskStepJustStarted>().TryToConsume(2));
            Assert.False(data.Task2!.Running);
            Assert.Equal((3, 4), (data.Task2.BuildingPositionX, data.Task2.BuildingPositionY));

            // Reaching level 5 only makes the mission possible; StartPossibleMissions starts it,
            // and the update event tells the listeners. No frame is stepped afterwards, so Task2
            // has to start its run within these calls.
            world.Save.Stats.PlayerLevel = 5;
            world.Manager.StartPossibleMissions();
            GameEvents.TriggerOnNarrativeMissionsUpdate();
            Assert.True(world.Manager.HasMissionStarted(2));
            Assert.True(data.Task2.Running);
        }
        finally
        {
            data.Release();
        }
    }

    /// <summary>
    /// Changes the given record in place and returns the same one, so the call can be nested in the
    /// list passed to Load.
    /// </summary>
    private static Velmor.API.Narratives.Narrative WithMinLevel(Velmor.API.Narratives.Narrative record, int level)
    {
        record.Minlevel = level;
        return record;
    }
}
