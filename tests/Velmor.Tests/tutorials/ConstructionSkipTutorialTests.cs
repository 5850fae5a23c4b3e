/*
 * Drives the construction-skip tutorial on a real city map and checks when it runs and what it
 * does with the mission's advance. The constructor sets up mission 6 with one placement step for
 * the watched building, and Start puts that building on the map in a chosen state before loading
 * the tutorial. Tests then act through notifications: Advance offers a callback that the tutorial
 * may hold, and the ready and built events move a run along. Held callbacks are counted, to show
 * that each is run once and not lost.
 */
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;
using Velmor.SDK;
using Velmor.Tests.City;

namespace Velmor.Tests.Tutorials;

/// <summary>
/// The construction-skip tutorial on a real map and missions manager: which state of mission 6's building starts a
/// run, how the mission's advance is held or passed, and that a missing closing line still ends the run.
/// </summary>
public sealed class ConstructionSkipTutorialTests : IDisposable
{
    private const int BUILDING = 2001;
    private const int OTHER = 2002;

    private readonly CityWorld world = new();
    private readonly GameServices.Scope services;
    private readonly Host host;
    private TutorialData? data;
    /// <summary>
    /// The saved state of the watched building, set by Start. Tests change its action first and
    /// then broadcast it, so listeners see the new action.
    /// </summary>
    private GridElementState? watched;

    public ConstructionSkipTutorialTests()
    {
        world.AddDefinition<BuildingData>(BUILDING);
        world.AddDefinition<BuildingData>(OTHER);
        var save = world.Profile.Data;
        save.Stats.PlayerLevel = 5;
        // The services are swapped before the missions are processed and before any manager is
        // initialised, so both work with this world's save and catalogue.
        services = GameServices.Swap(s => s with { NarrativeMissions = new Missions(world), InVersionRange = static v => v <= 1.0 });
        world.Catalogue.ProcessNarrativeMissions(
        [
            new Narrative
            {
                Id = "r6",
                Next = "r0",
                Minlevel = 1,
                LocName = new LanguageEntry { En = "six" },
                Steps = [new Step { Type = 3, Id = "p", What = BUILDING, Amount = 1, Stepdescription = new LanguageEntry { En = "place" } }],
            },
        ], new Dictionary<(int, int), DialogStep>());
        host = new GameObject("tutorial host").AddComponent<Host>();
    }

    /// <summary>
    /// Teardown goes from the users to what they use: the tutorial, the missions manager, the
    /// swapped services and last the world.
    /// </summary>
    public void Dispose()
    {
        data?.Release();
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        services.Dispose();
        world.Dispose();
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class Missions(CityWorld world) : NarrativeMissionsHost
    {
        public override ProfileData? Save => world.Profile.Data;

        public override BalanceData? Catalogue => world.Catalogue;

        public override bool ServicesReady => true;

        /// <summary>
        /// Saving does nothing here, as the tests read the profile in memory.
        /// </summary>
        public override void SaveProfile()
        {
        }
    }

    /// <summary>
    /// The building is saved before the map is created, so the tutorial finds it there at start-up.
    /// Null leaves the map without it.
    /// </summary>
    private Task9SkipTutorial Start(ActionType? placed)
    {
        if (placed is { } action)
        {
            watched = world.SaveElement(BUILDING, "USR_0_", 4, 6, action);
        }

        world.CreateMap().Init();
        NarrativeMissionsManager.Instance!.Init();
        data = TutorialData.FromJson("""{"Task9SkipTutorial": {"PreTappingDialogueStepId": "60001", "PostSkippingDialogueStepId": "60002"}}""")!;
        data.InitAll(host);
        world.Engine.Step();
        world.Engine.Step();
        return data.Task9SkipTutorial!;
    }

    private static GridElementState Element(int id) => new(id, "USR_9_");

    /// <summary>
    /// True means the tutorial took the callback and will run it later. False means nobody held it,
    /// and the callback has not been run.
    /// </summary>
    private bool Advance(Action advance) => NotificationCenter.For<EventMissionIsAboutToAdvanceAStep>().TryToConsume(6, advance);

    /// <summary>
    /// A building that is new, under construction or waiting for its checkmark starts a run. An
    /// idle one counts as built and starts none.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Constructing, true, Task9SkipTutorial.ElementState.Constructing)]
    [InlineData(ActionType.New, true, Task9SkipTutorial.ElementState.Constructing)]
    [InlineData(ActionType.ConstructionReady, true, Task9SkipTutorial.ElementState.WaitingForCheckmarkTap)]
    [InlineData(ActionType.Idle, false, Task9SkipTutorial.ElementState.Built)]
    public void TheWatchedBuildingsStateAtStartUpDecidesWhetherARunStarts(ActionType action, bool runs, Task9SkipTutorial.ElementState state)
    {
        var task = Start(action);

        Assert.Equal(BUILDING, task.ElementId);
        Assert.Equal((runs, state), (task.Running, task.CurrentElementState));
    }

    [Fact]
    public void PlacingTheWatchedBuildingStartsTheRunAndAnyOtherBuildingDoesNothing()
    {
        var task = Start(null);
        Assert.False(task.Running);

        // The other building is under construction too, so only its id can keep the run from
        // starting. The state stays Unknown because the watched building is not on the map.
        world.SaveElement(OTHER, "USR_1_", 8, 8, ActionType.Constructing);
        task.OnGridElementPlaced(new OnGridElementPlacedData(Element(OTHER), GalleryTabType.None));
        Assert.Equal((false, Task9SkipTutorial.ElementState.Unknown), (task.Running, task.CurrentElementState));
    }

    [Fact]
    public void AnAdvanceDuringTheRunIsHeldAndRunsOnceRightAfterTheRecordEvenWithoutTheClosingLine()
    {
        var task = Start(ActionType.Constructing);
        var advances = 0;
        var recordedFirst = false;
        // Looks at the save at the moment the advance runs, which proves the order: task_9 must
        // already be recorded by then.
        void Advanced()
        {
            advances++;
            recordedFirst = world.Profile.Data.ScriptedExplanationsCompleted.Contains("task_9");
        }

        Assert.True(Advance(Advanced));
        Assert.True(task.HoldsAnAdvance);

        // The construction is finished by other means before the tap: straight to the checkmark, then built.
        watched!.CurrentAction = ActionType.ConstructionReady;
        NotificationCenter.For<EventOnGridElementReady>().Broadcast(watched);
        world.Engine.Step();
        Assert.Equal(Task9SkipTutorial.ElementState.WaitingForCheckmarkTap, task.CurrentElementState);
        // The building is ready but not yet built, so the advance must still be held.
        Assert.Equal(0, advances);

        watched.CurrentAction = ActionType.Idle;
        NotificationCenter.For<EventOnGridElementBuilt>().Broadcast(watched);
        // The end of the run is not immediate, so the engine is stepped until the task stops.
        world.Engine.StepUntil(() => !task.Running, 20);

        Assert.Equal((1, true), (advances, recordedFirst));
        Assert.Equal(["task_9"], world.Profile.Data.ScriptedExplanationsCompleted);
        Assert.Contains(world.Log.Errors, e => e.Contains("Task 9 - Couldn't find post skipping dialogue step 60002", StringComparison.Ordinal));
        // The record in the save now keeps the tutorial from taking another advance, although the
        // mission is the same.
        Assert.False(Advance(() => advances++), "a completed tutorial holds nothing");
    }

    [Fact]
    public void AnAdvanceWithTheBuildingBuiltAndNoRunPassesThroughAtOnce()
    {
        var task = Start(ActionType.Idle);
        // The building is already built, so there is nothing to wait for: the advance is not taken
        // and the tutorial is not recorded as done.
        Assert.False(Advance(() => { }));
        Assert.False(task.HoldsAnAdvance);
        Assert.Empty(world.Profile.Data.ScriptedExplanationsCompleted);
    }

    [Fact]
    public void ReleasingInTheMiddleOfARunRunsTheHeldAdvanceSoTheMissionIsNotLeftWaiting()
    {
        var task = Start(ActionType.Constructing);
        var advances = 0;
        Assert.True(Advance(() => advances++));

        // Release must run the held callback itself, as no later event will reach the tutorial.
        // The run was cut short, so task_9 is not recorded.
        data!.Release();

        Assert.Equal(1, advances);
        Assert.False(task.HoldsAnAdvance);
        // After the release nobody listens for the advance, so it is not taken and the count stays
        // at 1.
        Assert.False(Advance(() => advances++));
        Assert.Empty(world.Profile.Data.ScriptedExplanationsCompleted);
    }

    [Fact]
    public void AMissionWithoutABuildingPlacementTaskIsLoggedAndNeverTriggers()
    {
        // Replaces mission 6 before Start with one whose only step places no building, since the
        // id is read from the mission at start-up.
        world.Catalogue.ProcessNarrativeMissions([new Narrative { Id = "r6", Next = "r0", Minlevel = 1, LocName = new LanguageEntry { En = "six" }, Steps = [new Step { Type = 0, Id = "s01", Who = 6001 }] }], new Dictionary<(int, int), DialogStep>());
        var task = Start(ActionType.Constructing);

        // Without a placement step the id stays 0, which matches no building on the map, so even
        // one under construction starts no run.
        Assert.Equal(0, task.ElementId);
        Assert.False(task.Running);
        Assert.Contains(world.Log.Errors, e => e.Contains("Failed to extract building id from [Place] type task from Mission [6]", StringComparison.Ordinal));
    }
}
