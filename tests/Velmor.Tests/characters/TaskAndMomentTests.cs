/*
 * Tests what a character does during a job or a moment: walking to the place, hiding or animating,
 * reacting to taps and teleports, and returning to free. JobWorld adds a workshop, a work
 * animation and a bandstand to StatusWorld before its map loads; its StartJob and EndJob change
 * the saved job list and then broadcast the matching notifications. The tests run the engine until
 * a behaviour's inner state machine is in the expected state, then check position, alpha, sorter
 * and status. Jobs and moments that should already be in the save are written through the callback
 * given to JobWorld.
 */
using System.Numerics;
using Velmor.Activities;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.Characters.Properties;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Helper.StateMachine;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.Characters;

/// <summary>
/// The status world with a workshop (a building whose object shows the characters' work animations) south of
/// the road, the work animation "hammering" (its own file) and a bandstand moment that both characters may join.
/// </summary>
internal sealed class JobWorld : IDisposable
{
    public const int WORKSHOP = 2001;
    public const int BANDSTAND = 2501;
    public const int HAMMERING = 9002;
    public const int JOB = 801;

    /// <summary>
    /// The setup has to run inside beforeStart, because the map and the roster start right after it
    /// and work from the catalogue, templates and save as they are then. The save callback comes
    /// last, when the job definition and both buildings exist, and is the place for a test to write
    /// a job or moment that was already running.
    /// </summary>
    public JobWorld(Action<JobWorld>? save = null)
    {
        Status = new StatusWorld(beforeStart: w =>
        {
            var catalogue = w.Graph.City.Catalogue;
            // The "work_tools" skeleton can be loaded here because StatusWorld registers it before
            // it calls beforeStart.
            catalogue.AddAnimationData(new SpineAnimationData { ElementId = HAMMERING, AnimationName = "hammering", SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton("work_tools", SkeletonType.Plain) });
            Job = new GenericMissionData { ID = JOB, CharacterID = StatusWorld.MAIN, SecondaryCharacterId = StatusWorld.SECOND, CharacterAnimationId = HAMMERING };
            catalogue.AllGenericMissions.Add(Job);
            catalogue.GenericMissions.Add(Job);
            var moment = w.Graph.City.AddDefinition<MomentBuildingData>(BANDSTAND);
            moment.Characters = [new MomentBuildingData.AssignableCharacter { CharacterId = StatusWorld.MAIN }, new MomentBuildingData.AssignableCharacter { CharacterId = StatusWorld.SECOND }];
            w.Graph.City.SaveElement(BANDSTAND, "USR_8_", 14, 14, ActionType.Idle);

            // The workshop's object shows the characters' work animations.
            w.Graph.City.AddDefinition<BuildingData>(WORKSHOP, body: 50);
            w.Graph.City.SaveElement(WORKSHOP, "USR_9_", 6, 13, ActionType.Idle);
            // The sorter goes on the template for building elements, so it has to be added before
            // the map starts. Sorter() later looks for it on the workshop element itself.
            var template = catalogue.GridConfig!._gridElementsTemplates.Find(t => t.BuildingType == GridElementType.Building)!.Template!;
            var sorter = template.AddComponent<CharacterAnimationsSorter>();
            sorter._animationsAbove = new GameObject("Above", template.Transform);
            sorter._animationsBelow = new GameObject("Below", template.Transform);
            // Status is also set here because the StatusWorld constructor has not returned yet, so
            // the outer assignment has not happened, and the save callback already reads Status.
            Status = w;
            save?.Invoke(this);
        });
    }

    public StatusWorld Status { get; private set; } = null!;

    public GenericMissionData Job { get; private set; } = new();

    public TestEngine Engine => Status.Engine;

    /// <summary>The workshop at (6, 13).</summary>
    public GridElement Workshop() => Status.Graph.Map.GetElement("USR_9_")!;

    public const string WORKSHOP_INSTANCE = "USR_9_";

    /// <summary>The jobs' manager takes the saved jobs (the timer service runs first, so jobs can have timers).</summary>
    public void StartJobs()
    {
        if (!TimedActionsManager.Initialized)
        {
            Status.Graph.City.StartTimers();
        }

        GenericMissionsManager.Instance!.Init();
    }

    /// <summary>How many times a job's in-progress screen was asked for (the world has no screen manager, so each ask is logged).</summary>
    public int ProgressScreensAsked() => Status.Graph.City.Log.Errors.Count(e => e.Contains("No screen manager to show the in-progress screen", StringComparison.Ordinal));

    /// <summary>
    /// Puts a new job in the save and announces it, starting the jobs manager first if needed. The
    /// job is in StartedGenericMissions before the broadcasts, so a listener can find it there. An
    /// empty building id means a job done in place. A secondary id of 0 means a job for one
    /// character, and then one broadcast is sent instead of two.
    /// </summary>
    public GenericMissionState StartJob(string building, int secondary = StatusWorld.SECOND)
    {
        if (!GenericMissionsManager.Initialized)
        {
            StartJobs();
        }

        Job.SecondaryCharacterId = secondary;
        var job = new GenericMissionState { GenericMissionId = JOB, MainCharacterId = StatusWorld.MAIN, SecondaryCharacterId = secondary, BuildingInstanceId = building };
        // The timer service must be running by now, which StartJobs takes care of. The id of the
        // new timer is written straight into the job before anyone hears of it.
        TimedActionsManager.Instance!.CreateTimedAction(out job.ActionId, TimedActionOrigin.GenericMissionManager, 3600);
        Status.Graph.City.Profile.Data.StartedGenericMissions.Add(job);
        var data = new GenericMissionEvent { MissionState = job, MissionData = Job };
        NotificationCenter.For<EventGenericMissionStarted>().Broadcast(StatusWorld.MAIN, data);
        if (secondary > 0)
        {
            NotificationCenter.For<EventGenericMissionStarted>().Broadcast(secondary, data);
        }

        return job;
    }

    /// <summary>
    /// Takes the job out of the save before announcing its end, so a listener that reads the
    /// started list no longer finds it. The main character is told first, then the secondary one if
    /// its id is above zero.
    /// </summary>
    public void EndJob(GenericMissionState job)
    {
        Status.Graph.City.Profile.Data.StartedGenericMissions.Remove(job);
        var data = new GenericMissionEvent { MissionState = job, MissionData = Job, Completed = true };
        NotificationCenter.For<EventGenericMissionEnded>().Broadcast(job.MainCharacterId, data);
        if (job.SecondaryCharacterId > 0)
        {
            NotificationCenter.For<EventGenericMissionEnded>().Broadcast(job.SecondaryCharacterId, data);
        }
    }

    public float Alpha(int id = StatusWorld.MAIN) => Status.Node(id).SkeletonAnimation!.Alpha;

    /// <summary>
    /// T has to be the task or the moment behaviour; another type, such as the free behaviour,
    /// throws. The switch reads InnerMachine separately for the two types, and the caller gets the
    /// state that is current at that instant.
    /// </summary>
    public IState Inner<T>(int id = StatusWorld.MAIN)
        where T : Behaviour
        => Status.Behaviour<T>(id) switch
        {
            CharacterBehaviourTask task => task.InnerMachine.CurrentState,
            CharacterBehaviourMoment moment => moment.InnerMachine.CurrentState,
            _ => throw new InvalidOperationException(),
        };

    public CharacterAnimationsSorter Sorter(GridElement workshop) => workshop.GetComponent<CharacterAnimationsSorter>()!;

    public void Dispose()
    {
        Status.Dispose();
    }
}

public class TaskBehaviourTests
{
    /// <summary>
    /// Both characters are made from the same template, so a machine shared between the copies
    /// would let one character's state change move the other. The machines are compared pairwise by
    /// array position. Index 0 is the task machine and index 1 the moment machine, and these are
    /// also checked for having their own character's status layer as master.
    /// </summary>
    [Fact]
    public void EveryCharacterCopyHasInnerMachinesOfItsOwnUnderItsOwnLayers()
    {
        using var world = new JobWorld();
        SimpleStateMachineWithMaster[] Machines(int id) =>
        [
            world.Status.Behaviour<CharacterBehaviourTask>(id).InnerMachine,
            world.Status.Behaviour<CharacterBehaviourMoment>(id).InnerMachine,
            world.Status.Behaviour<CharacterBehaviourFree>(id).InnerMachine!,
            world.Status.Behaviour<CharacterModeScriptedScene>(id).InnerMachine,
        ];

        var main = Machines(StatusWorld.MAIN);
        var second = Machines(StatusWorld.SECOND);
        for (var i = 0; i < main.Length; i++)
        {
            Assert.NotSame(main[i], second[i]);
        }

        Assert.Same(world.Status.StatusLayer(StatusWorld.MAIN), main[0].Master);
        Assert.Same(world.Status.StatusLayer(StatusWorld.SECOND), second[0].Master);
        Assert.Same(world.Status.StatusLayer(StatusWorld.SECOND), second[1].Master);
    }

    /// <summary>
    /// Follows a one-character job through its course: a request to move, the wait state at the
    /// workshop's perimeter point, then free again. While it waits, the character's own skeleton
    /// has alpha 0 and the sorter holds an entry under its id, so the work appears at the building
    /// and not on the node as well.
    /// </summary>
    [Fact]
    public void AJobAtABuildingWalksThereHidesWhileTheBuildingShowsTheWorkAndReturnsToFreeAtTheEnd()
    {
        using var world = new JobWorld();
        var workshop = world.Workshop();
        var node = world.Status.Node();
        var target = workshop.GetPositionInPerimeter();

        var job = world.StartJob(JobWorld.WORKSHOP_INSTANCE, secondary: 0);
        Assert.Equal(CharacterBusyStatus.InGenericMission, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));
        Assert.Equal(JobWorld.JOB, node.State!.DoingGenericMissionId);
        world.Engine.Step();
        Assert.IsType<RequestMovingTowardsPositionAndWaitState>(world.Inner<CharacterBehaviourTask>());

        // The walk has a limit of 60 * 7 = 420. The further 0.3 matters because the checks below
        // need the final position, an alpha of exactly 0 and the sorter entry, not the moment the
        // wait state begins.
        Assert.True(world.Engine.StepUntil(() => world.Inner<CharacterBehaviourTask>() is WaitForTaskState, 60 * 7));
        world.Engine.RunFor(0.3);
        Assert.Equal(target, node.Transform.Position);
        Assert.True(world.Sorter(workshop).CharacterAnimations.ContainsKey(StatusWorld.MAIN));
        Assert.Equal(0f, world.Alpha());

        world.EndJob(job);
        world.Engine.RunFor(0.3);
        Assert.Equal(CharacterBusyStatus.Free, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));
        Assert.Empty(world.Sorter(workshop).CharacterAnimations);
        Assert.Equal(1f, world.Alpha());
        Assert.IsType<StateMachineRunnerState>(world.Status.StatusLayer().CurrentState);
        // The type of the runner state does not tell which status is active. The machine it runs
        // does, so being free means running the free behaviour's inner machine.
        Assert.Same(world.Status.Behaviour<CharacterBehaviourFree>().InnerMachine, ((StateMachineRunnerState)world.Status.StatusLayer().CurrentState).StateMachine);
    }

    /// <summary>
    /// The secondary character goes to the wait state without a walk and is hidden, but it gets no
    /// sorter entry, so the workshop does not show it. Its position is read just after the start
    /// and must be the same 1.0 later. Ending the job has to bring its alpha back to 1, which
    /// depends on EndJob notifying the secondary id too.
    /// </summary>
    [Fact]
    public void TheSecondaryCharacterIsHiddenForTheWholeJobAndDoesNotWalk()
    {
        using var world = new JobWorld();
        var workshop = world.Workshop();
        var second = world.Status.Node(StatusWorld.SECOND);
        var job = world.StartJob(JobWorld.WORKSHOP_INSTANCE);
        var standing = second.Transform.Position;

        world.Engine.RunFor(1.0);
        Assert.IsType<WaitForTaskState>(world.Inner<CharacterBehaviourTask>(StatusWorld.SECOND));
        Assert.Equal(standing, second.Transform.Position);
        Assert.Equal(0f, world.Alpha(StatusWorld.SECOND));
        Assert.False(world.Sorter(workshop).CharacterAnimations.ContainsKey(StatusWorld.SECOND));

        world.EndJob(job);
        world.Engine.RunFor(0.3);
        Assert.Equal(1f, world.Alpha(StatusWorld.SECOND));
    }

    /// <summary>
    /// With an empty building id there is nowhere to walk to and no building to show the work. The
    /// character therefore stays visible, with alpha 1, and its own node plays the animation that
    /// HAMMERING stands for in the catalogue.
    /// </summary>
    [Fact]
    public void AJobWithoutABuildingKeepsTheCharacterInPlacePlayingTheJobAnimation()
    {
        using var world = new JobWorld();
        var node = world.Status.Node();
        var standing = node.Transform.Position;

        world.StartJob(string.Empty, secondary: 0);
        world.Engine.RunFor(1.0);

        Assert.IsType<WaitForTaskState>(world.Inner<CharacterBehaviourTask>());
        Assert.Equal(standing, node.Transform.Position);
        Assert.Equal(1f, world.Alpha());
        Assert.Equal("hammering", node.currenAnimation);
    }

    /// <summary>
    /// The two results lead to opposite outcomes: Autocompleted gives a bubble and 0 screen
    /// requests, Skipped gives no bubble and 1 request. In both cases no bubble may remain once the
    /// job has ended, and that is checked without another engine step.
    /// </summary>
    [Theory]
    [InlineData(TimedActionsManager.ActionResult.Autocompleted, true)]
    [InlineData(TimedActionsManager.ActionResult.Skipped, false)]
    public void AJobThatRanOutShowsTheCompletedBubbleAndASkippedOneOpensItsScreen(TimedActionsManager.ActionResult result, bool bubble)
    {
        using var world = new JobWorld();
        var job = world.StartJob(string.Empty, secondary: 0);
        world.Engine.Step();

        NotificationCenter.For<EventGenericMissionReady>().Broadcast(StatusWorld.MAIN, new EventGenericMissionReady.Data { result = result, mission = world.Job });

        var node = world.Status.Node();
        Assert.Equal(bubble, node.ContainsTooltipType<TooltipGenericMissionToCollectState>());
        Assert.Equal(bubble ? 0 : 1, world.ProgressScreensAsked());
        world.EndJob(job);
        Assert.False(node.ContainsTooltipType<TooltipGenericMissionToCollectState>());
    }

    /// <summary>
    /// A saved status is not enough to resume a job. Until the jobs manager has started, the inner
    /// machine stays in a plain State, even after running for 1.0. After StartJobs the character
    /// waits at the workshop's perimeter point within 0.3, placed there without the walk that a
    /// newly started job needs.
    /// </summary>
    [Fact]
    public void ASavedJobResumesInPlaceOnceTheJobsAreLoadedFindingEventJobsToo()
    {
        GenericMissionState? job = null;
        using var world = new JobWorld(w =>
        {
            // A running job is saved in two places that must agree: the character's record holds
            // the status and the job id, and the started list holds the job with its character and
            // building.
            var record = w.Status.Graph.City.Profile.Data.UnlockedCharacters.Find(c => c.Id == StatusWorld.MAIN)!;
            record.Status = CharacterBusyStatus.InGenericMission;
            record.DoingGenericMissionId = JobWorld.JOB;
            job = new GenericMissionState { GenericMissionId = JobWorld.JOB, MainCharacterId = StatusWorld.MAIN, BuildingInstanceId = JobWorld.WORKSHOP_INSTANCE };
            w.Status.Graph.City.Profile.Data.StartedGenericMissions.Add(job);
        });
        world.Engine.RunFor(1.0);
        // The comparison is by exact type name, so a derived state with a name of its own would
        // not pass.
        Assert.Equal("State", world.Inner<CharacterBehaviourTask>().GetType().Name);

        world.StartJobs();
        world.Engine.RunFor(0.3);
        Assert.IsType<WaitForTaskState>(world.Inner<CharacterBehaviourTask>());
        var workshopNode = world.Status.Graph.Map.GetElement(job!.BuildingInstanceId!)!;
        Assert.Equal(workshopNode.GetPositionInPerimeter(), world.Status.Node().Transform.Position);
        Assert.True(world.Sorter(workshopNode).CharacterAnimations.ContainsKey(StatusWorld.MAIN));
    }

    /// <summary>
    /// Job 999 has no definition and no entry in the started list. The character must then keep its
    /// InGenericMission status and stay in the plain state. This differs from a saved moment whose
    /// building is missing, where the character becomes free.
    /// </summary>
    [Fact]
    public void ASavedJobTheJobsDoNotKnowWaitsInItsStatus()
    {
        using var log = new LogCapture();
        using var world = new JobWorld(w =>
        {
            var record = w.Status.Graph.City.Profile.Data.UnlockedCharacters.Find(c => c.Id == StatusWorld.MAIN)!;
            record.Status = CharacterBusyStatus.InGenericMission;
            record.DoingGenericMissionId = 999;
        });
        world.StartJobs();
        world.Engine.RunFor(1.0);

        Assert.Equal("State", world.Inner<CharacterBehaviourTask>().GetType().Name);
        Assert.Equal(CharacterBusyStatus.InGenericMission, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));
    }

    /// <summary>
    /// Moving the node to column 16 during the wait state must be noticed within one step. The
    /// sorter entry has to go at the same time, or the workshop would show the work while the
    /// character is visibly walking back. The second wait must end at the same perimeter point as
    /// the first.
    /// </summary>
    [Fact]
    public void ATeleportDuringAJobWalksTheCharacterBackToIt()
    {
        using var world = new JobWorld();
        var workshop = world.Workshop();
        world.StartJob(JobWorld.WORKSHOP_INSTANCE, secondary: 0);
        Assert.True(world.Engine.StepUntil(() => world.Inner<CharacterBehaviourTask>() is WaitForTaskState, 60 * 7));

        world.Status.Node().SetWorldPosition(world.Status.Cell(16), false);
        world.Engine.Step();
        Assert.IsType<RequestMovingTowardsPositionAndWaitState>(world.Inner<CharacterBehaviourTask>());
        Assert.Empty(world.Sorter(workshop).CharacterAnimations);
        Assert.True(world.Engine.StepUntil(() => world.Inner<CharacterBehaviourTask>() is WaitForTaskState, 60 * 7));
        Assert.Equal(workshop.GetPositionInPerimeter(), world.Status.Node().Transform.Position);
    }

    /// <summary>
    /// Screen requests add up over the whole test. The context menu makes the count 1, a tap while
    /// the job is missing from the save leaves it at 1, and a tap after the job is put back makes
    /// it 2.
    /// </summary>
    [Fact]
    public void TapsContextMenuAndFocusActOnlyForACharacterInAJob()
    {
        using var world = new JobWorld();
        var main = world.Status.Node();
        var second = world.Status.Node(StatusWorld.SECOND);
        Assert.False(main.TryToOpenCurrentStateContextMenu());

        var job = world.StartJob(string.Empty);
        world.Engine.Step();
        Assert.True(main.TryToOpenCurrentStateContextMenu());
        Assert.Equal(1, world.ProgressScreensAsked());

        // The observer is kept in a variable so that the same delegate can be removed afterwards.
        // The ids are sorted before the comparison, so the order in which the two focus requests
        // arrive does not matter.
        var focused = new List<int>();
        Action<int, float> record = (id, _) => focused.Add(id);
        NotificationCenter.For<OnSetCharacterAsCameraFocus>().AddObserver(record);
        second.SetAsCameraFocus(0.5f);
        NotificationCenter.For<OnSetCharacterAsCameraFocus>().RemoveObserver(record);
        // The secondary character's request is passed on to the job's main character.
        Assert.Equal([StatusWorld.MAIN, StatusWorld.SECOND], focused.Order());

        // Nothing but the started list changes here, and no end is announced. A tap therefore
        // depends on finding the job in that list, not just on the behaviour having been started.
        world.Status.Graph.City.Profile.Data.StartedGenericMissions.Remove(job);
        main.OnClick();
        Assert.Equal(1, world.ProgressScreensAsked());
        world.Status.Graph.City.Profile.Data.StartedGenericMissions.Add(job);
        main.OnClick();
        Assert.Equal(2, world.ProgressScreensAsked());
    }
}

/// <summary>
/// Unlike a job, a moment in these tests places the character as soon as it starts, and its own
/// node fades out without any sorter taking over the drawing.
/// </summary>
public class MomentBehaviourTests
{
    /// <summary>
    /// Announces a moment at the bandstand, which must already be on the map. The Z of the place is
    /// dropped, so the character ends up at Z 0. The helper writes nothing to the save; the status
    /// and building id that a test reads afterwards are set in response to the notification.
    /// </summary>
    private static void StartMoment(JobWorld world, Vector3 place, int id = StatusWorld.MAIN)
    {
        var element = world.Status.Graph.Map.GetElement("USR_8_")!;
        NotificationCenter.For<EventMomentStarted>().Broadcast(id, new EventMomentStartedData
        {
            character = new MomentBuildingData.AssignableCharacter { CharacterId = id },
            building = element,
            position = new Vector2(place.X, place.Y),
        });
    }

    /// <summary>
    /// The node is moved during the broadcast itself, before any engine step, while the cell in its
    /// saved state stays as it was. Node position and saved cell may therefore differ for as long
    /// as the moment lasts.
    /// </summary>
    [Fact]
    public void AMomentPutsTheCharacterAtItsPlaceFadesItOutAndTheEndShowsItAgain()
    {
        using var world = new JobWorld();
        var node = world.Status.Node();
        var place = world.Status.Cell(12);
        var savedCell = (node.State!.CellPositionX, node.State.CellPositionY);

        StartMoment(world, place);
        Assert.Equal(new Vector3(place.X, place.Y, 0f), node.Transform.Position);
        Assert.Equal(savedCell, (node.State.CellPositionX, node.State.CellPositionY));
        Assert.Equal(CharacterBusyStatus.InMoment, node.State.Status);
        Assert.Equal(JobWorld.BANDSTAND, node.State.HavingRideAtBuildingId);

        // Alpha is sampled twice after the wait state begins. At 0.2 it must be part of the way,
        // between 0.2 and 0.8, which proves a gradual fade, and at 0.2 + 0.3 = 0.5 it must be
        // exactly 0.
        Assert.True(world.Engine.StepUntil(() => world.Inner<CharacterBehaviourMoment>() is WaitForMomentState, 60 * 7));
        world.Engine.RunFor(0.2);
        Assert.InRange(world.Alpha(), 0.2f, 0.8f);
        world.Engine.RunFor(0.3);
        Assert.Equal(0f, world.Alpha());
        var standing = node.Transform.Position;
        world.Engine.RunFor(2.0);
        Assert.Equal(standing, node.Transform.Position);

        // An empty MomentState is enough, since the character to release is given by the id in the
        // broadcast. Alpha must be back at 1 within 0.1, much sooner than the fade-out took.
        NotificationCenter.For<EventMomentEnded>().Broadcast(StatusWorld.MAIN, new MomentState());
        world.Engine.RunFor(0.1);
        Assert.Equal(1f, world.Alpha());
        Assert.Equal(CharacterBusyStatus.Free, node.State.Status);
        Assert.Same(world.Status.Behaviour<CharacterBehaviourFree>().InnerMachine, ((StateMachineRunnerState)world.Status.StatusLayer().CurrentState).StateMachine);
    }

    /// <summary>
    /// Building 2501 is the bandstand that JobWorld saves, so the moment resumes with alpha 0 and
    /// no logged error. Building 2999 is not in the world, so the expected result is one logged
    /// error, alpha 1 and the status Free.
    /// </summary>
    [Theory]
    [InlineData(JobWorld.BANDSTAND, true, CharacterBusyStatus.InMoment)]
    [InlineData(2999, false, CharacterBusyStatus.Free)]
    public void ASavedMomentResumesHiddenWithoutAWalkAndAMissingBuildingLeavesTheCharacterFree(int building, bool resumes, CharacterBusyStatus after)
    {
        using var log = new LogCapture();
        using var world = new JobWorld(w =>
        {
            var record = w.Status.Graph.City.Profile.Data.UnlockedCharacters.Find(c => c.Id == StatusWorld.MAIN)!;
            record.Status = CharacterBusyStatus.InMoment;
            record.HavingRideAtBuildingId = building;
        });
        // This is longer than the 0.5 that a new moment needs to fade out, so the alpha read below
        // is a settled value.
        world.Engine.RunFor(0.6);

        Assert.Equal(resumes, world.Inner<CharacterBehaviourMoment>() is WaitForMomentState);
        Assert.Equal(resumes ? 0f : 1f, world.Alpha());
        Assert.Equal(after, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));
        Assert.Equal(resumes ? 0 : 1, log.Errors.Count(e => e.Contains("moment at building 2999", StringComparison.Ordinal)));
        if (resumes)
        {
            // A teleport in the resumed moment walks back to where the character was put.
            var place = world.Status.Node().Transform.Position;
            world.Status.Node().SetWorldPosition(world.Status.Cell(16), false);
            world.Engine.Step();
            Assert.IsType<RequestMovingTowardsPositionAndWaitState>(world.Inner<CharacterBehaviourMoment>());
            // The way back gets a limit of 60 * 8 = 480. Its end point is accepted within a
            // distance of 0.6 from the earlier place, so this return does not have to be exact,
            // unlike the return to a workshop.
            Assert.True(world.Engine.StepUntil(() => world.Inner<CharacterBehaviourMoment>() is WaitForMomentState, 60 * 8));
            Assert.True(Vector3.Distance(place, world.Status.Node().Transform.Position) < 0.6f);
        }
    }
}
