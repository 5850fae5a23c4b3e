/*
 * Checks the mission tasks that depend on the city: placing a building, unlocking a zone,
 * unlocking a building skin, and a visit. The constructor fills a small catalogue, Group loads raw
 * Step records into a task group with its mission state, and Stand puts buildings into the saved
 * city. A test then starts the group with OnStepStart, raises events through Placed, Built or
 * GameEvents, and reads back progress, log lines or guide targets. Placed and Built only
 * broadcast, so the city must be arranged with Stand first. The step-end handler sits on a static
 * event and is taken off again in Dispose.
 */
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Data.Balance.CatalogueWorld;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class CityTaskKindsTests : IDisposable
{
    /// <summary>
    /// The two bakeries form one upgrade chain: 3101 names 3102 as its upgrade, and 3102 names 3101
    /// as its downgrade. The chain walk and the storage guidance tests rely on both links.
    /// </summary>
    private const int Bakery = 3101;
    private const int BakeryLv2 = 3102;
    private readonly MissionWorld world = new();
    private readonly List<MissionStepData> ended = [];

    /// <summary>
    /// The elements differ in the one property a test needs: 3102 requires level 3, 3201 may stand
    /// several times, and 3301 belongs to event 40. That event runs only while the elements are
    /// processed, so each test starts outside it and switches it on itself. Zone 2 requires level
    /// 4.
    /// </summary>
    public CityTaskKindsTests()
    {
        GameEvents.OnStepEnd += ended.Add;
        var lv1 = Element(Bakery, BalanceData.ElementType.Production);
        lv1.Category = (int)GalleryTabType.Buildings;
        lv1.Upgradeid = BakeryLv2;
        var lv2 = Element(BakeryLv2, BalanceData.ElementType.Production);
        lv2.Category = (int)GalleryTabType.Buildings;
        lv2.Downgradeid = Bakery;
        lv2.Levelrequired = 3;
        var houses = Element(3201, BalanceData.ElementType.Decoration);
        houses.Allowmultipleinstances = 1;
        houses.Category = (int)GalleryTabType.Decoration;
        var festive = Element(3301, BalanceData.ElementType.Decoration, eventId: 40);
        festive.Category = (int)GalleryTabType.Decoration;
        world.Catalogue.RunningEvents.Add(40);
        world.Data.ProcessElements([lv1, lv2, houses, festive]);
        world.Catalogue.RunningEvents.Clear();
        world.Data.SetZones([new ZoneData { ID = 2, RequiredLevel = 4 }]);
    }

    /// <summary>
    /// The subtraction works although ended.Add is written anew, because delegates with the same
    /// target and method compare equal. Without it the static event would go on filling this list
    /// during later tests.
    /// </summary>
    public void Dispose()
    {
        GameEvents.OnStepEnd -= ended.Add;
        world.Dispose();
    }

    /// <summary>
    /// Both values are nullable so that a test can leave one out, as an incomplete balance record
    /// would.
    /// </summary>
    private static Step Place(long? what, long? amount) => new() { Type = 3, Id = "p", What = what, Amount = amount, Stepdescription = new LanguageEntry { En = "place" } };

    /// <summary>
    /// Expects the records to load as mission 1 with exactly one step, since Single throws
    /// otherwise. The state is listed among the started missions before it is returned, so it is
    /// already in the save when a test calls OnStepStart.
    /// </summary>
    private (TaskGroupStepData Group, MissionState State) Group(params Step[] tasks)
    {
        world.Load(Narrative("r1", tasks));
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
        world.Save.StartedMissions.Add(state);
        return ((TaskGroupStepData)world.Mission(1).Steps.Single(), state);
    }

    /// <summary>
    /// Instance ids follow the number of buildings already standing, so the first is i0 and the
    /// second i1; the guidance test names its targets that way. The timed action id is the key
    /// under which Host.Remaining holds the construction time left.
    /// </summary>
    private GridElementState Stand(int elementId, ActionType action, int timedAction = 0)
    {
        var state = new GridElementState(elementId, "i" + world.Save.City.GridElementStates.Count) { CurrentAction = action, ConstructionActionId = timedAction };
        world.Save.City.GridElementStates.Add(state);
        return state;
    }

    /// <summary>
    /// Leaves CurrentAction as it was, so a building announced here as built still reads
    /// Constructing. Any progress that follows comes from the notification.
    /// </summary>
    private static void Built(GridElementState state) => NotificationCenter.For<EventOnGridElementBuilt>().Broadcast(state);

    /// <summary>
    /// The tab tells the task where the building came from: Storage is not counted as a purchase,
    /// while Decoration is.
    /// </summary>
    private static void Placed(GridElementState state, GalleryTabType tab) => NotificationCenter.For<EventOnGridElementPlaced>().Broadcast(new OnGridElementPlacedData(state, tab));

    public static TheoryData<long?, long?> RefusedPlacements => new() { { null, 1 }, { Bakery, null }, { 0, 1 }, { Bakery, 0 } };

    [Theory]
    [MemberData(nameof(RefusedPlacements))]
    public void APlacementRecordWithoutABuildingOrAPositiveAmountIsLeftOutWithTheLoaderWarning(long? what, long? amount)
    {
        // The valid Task(1) gives the group something to keep, so a single remaining task shows
        // that just the placement record was dropped.
        world.Load(Narrative("r1", Place(what, amount), Task(1)));

        Assert.Single(((TaskGroupStepData)world.Mission(1).Steps.Single()).Tasks);
        Assert.Contains("Balance data - [3] task type is not yet supported and has not been added to the narrative mission", world.Warnings);
    }

    [Fact]
    public void ASingleInstanceBuildingAlreadyFinishedCompletesTheTaskAsItStartsDoneFromTheBeginning()
    {
        // Standing before the group starts, the idle bakery is found by OnStepStart itself and no
        // event is needed. Being the only task, it also ends the group at once, and no mission
        // screen is opened.
        Stand(Bakery, ActionType.Idle);
        var (group, state) = Group(Place(Bakery, 1));

        group.OnStepStart(state);

        var task = (PlaceBuildingOnMapTaskData)group.Tasks[0];
        Assert.Equal((1, 1, true), (task.AmountPurchased, task.Progress(), task.IsTaskDoneFromTheBeginnig));
        Assert.Equal(1, state.CurrentStepState.StateProgress[0].GetAux(PlaceBuildingOnMapTaskData.AMOUNT_PURCHASED, 0));
        Assert.Empty(world.Screens.MissionScreens);
        Assert.Contains(group, ended);
    }

    [Fact]
    public void TwoFinishedAndOneUnderConstructionCountTwoAndTheThirdConstructionEndCompletesOnce()
    {
        Stand(3201, ActionType.Idle);
        Stand(3201, ActionType.Producing);
        var third = Stand(3201, ActionType.Constructing);
        var (group, state) = Group(Place(3201, 3), Task(1));
        group.OnStepStart(state);
        var task = (PlaceBuildingOnMapTaskData)group.Tasks[0];
        // All three copies count as purchased, but just the idle and the producing one count as
        // finished, hence 3 and 2.
        Assert.Equal((3, 2, false), (task.AmountPurchased, task.Progress(), task.IsTaskDoneFromTheBeginnig));

        Built(third);
        // The repeated notification must not raise progress to 4; by then the task has reached its
        // amount and dropped its subscription.
        Built(third);

        Assert.Equal(3, task.Progress());
        Assert.False(task._subscribed);
    }

    /// <summary>
    /// Progress is capped by the purchased count. The stored copy leaves purchases at 0, so its
    /// construction end adds nothing. Buying one raises the cap to 1, and the two construction ends
    /// that follow then give 1, not 2.
    /// </summary>
    [Fact]
    public void APlacementFromStorageRaisesNoPurchaseSoItsConstructionEndCountsOnlyWithinThePurchasedCount()
    {
        var (group, state) = Group(Place(3201, 2));
        group.OnStepStart(state);
        var task = (PlaceBuildingOnMapTaskData)group.Tasks[0];
        var fromStorage = Stand(3201, ActionType.Constructing);

        Placed(fromStorage, GalleryTabType.Storage);
        Built(fromStorage);
        Assert.Equal((0, 0), (task.AmountPurchased, task.Progress()));

        var bought = Stand(3201, ActionType.Constructing);
        Placed(bought, GalleryTabType.Decoration);
        Built(fromStorage);
        Built(bought);
        Assert.Equal((1, 1), (task.AmountPurchased, task.Progress()));
    }

    [Fact]
    public void ThePurchasedCountIsSavedAndReadBackWhenTheStepResumes()
    {
        var (group, state) = Group(Place(3201, 2));
        group.OnStepStart(state);
        Placed(Stand(3201, ActionType.Constructing), GalleryTabType.Decoration);
        // Detaches the first group before the narrative is loaded again, so that just the resumed
        // group listens. The same MissionState goes to both, carrying the saved count across.
        group.CleanReferences();

        world.Load(Narrative("r1", Place(3201, 2)));
        var resumed = (TaskGroupStepData)world.Mission(1).Steps.Single();
        resumed.OnStepStart(state);

        Assert.Equal(1, ((PlaceBuildingOnMapTaskData)resumed.Tasks[0]).AmountPurchased);
    }

    /// <summary>
    /// Times left for i0 and i1, in that order: with 30 and 10 the guide goes to i1, with 10 and 30
    /// to i0.
    /// </summary>
    public static TheoryData<double, double, string> Sorts => new()
    {
        { 30, 10, "i1" },
        { 10, 30, "i0" },
    };

    [Theory]
    [MemberData(nameof(Sorts))]
    public void GuidanceGoesToTheCopyWithLessConstructionTimeLeft(double first, double second, string expected)
    {
        world.Host.Remaining[1] = first;
        world.Host.Remaining[2] = second;
        Stand(3201, ActionType.Constructing, 1);
        Stand(3201, ActionType.Constructing, 2);
        var (group, state) = Group(Place(3201, 2));
        group.OnStepStart(state);

        group.Tasks[0].GuidePlayer();

        Assert.Equal(["GoToBuildingInMap " + expected], world.Host.Guide.Targets);
    }

    /// <summary>
    /// 10.4 and 10.0 differ by 0.4, so a and b tie and their mutual order is left open by sorting
    /// the ids before comparing. At 12.0, l follows them, and r comes last because it is no longer
    /// constructing. The idle copy is missing from the result altogether.
    /// </summary>
    [Fact]
    public void RemainingTimesLessThanHalfASecondApartCompareEqualAndUnderConstructionComesBeforeReady()
    {
        world.Host.Remaining[1] = 10.4;
        world.Host.Remaining[2] = 10.0;
        world.Host.Remaining[3] = 12.0;
        var task = new PlaceBuildingOnMapTaskData { BuildingId = 3201 };
        var a = new GridElementState(3201, "a") { CurrentAction = ActionType.Constructing, ConstructionActionId = 1 };
        var b = new GridElementState(3201, "b") { CurrentAction = ActionType.Constructing, ConstructionActionId = 2 };
        var ready = new GridElementState(3201, "r") { CurrentAction = ActionType.ConstructionReady };
        var idle = new GridElementState(3201, "x") { CurrentAction = ActionType.Idle };
        var later = new GridElementState(3201, "l") { CurrentAction = ActionType.Constructing, ConstructionActionId = 3 };

        var sorted = task.PickBestBuildingStatesForTask([ready, later, a, idle, b]);

        Assert.Equal(["a", "b"], sorted.Take(2).Select(s => s.InstanceId).Order());
        Assert.Equal(["l", "r"], sorted.Skip(2).Select(s => s.InstanceId));
    }

    /// <summary>
    /// Three states are wanted but one level 2 bakery is unfinished, so the search goes on to the
    /// level 1 bakeries through Downgradeid. There the broken one precedes the idle one, although
    /// the idle one was placed first.
    /// </summary>
    [Fact]
    public void TooFewUnfinishedCopiesWalkDownTheChainLowestRankFirst()
    {
        world.Host.Remaining[1] = 5;
        Stand(Bakery, ActionType.Idle);
        Stand(Bakery, ActionType.Broken);
        Stand(BakeryLv2, ActionType.Constructing, 1);
        var task = new PlaceBuildingOnMapTaskData { BuildingId = BakeryLv2 };

        var states = task.GetBuildingStatesFor(BakeryLv2, 3);

        Assert.Equal([ActionType.Constructing, ActionType.Broken, ActionType.Idle], states.Select(s => s.CurrentAction));
    }

    /// <summary>
    /// The stored entry decides both the element and the tab: with nothing stored the guide uses
    /// the catalogue's own tab, and with just 3102 stored it points at 3102 instead of the 3101
    /// asked for.
    /// </summary>
    public static TheoryData<string, int, string> Galleries => new()
    {
        { "not stored", 0, "GoToGalleryElement 3101 Buildings" },
        { "own level stored", Bakery, "GoToGalleryElement 3101 Suppliers" },
        { "only the upgrade stored", BakeryLv2, "GoToGalleryElement 3102 Suppliers" },
    };

    [Theory]
    [MemberData(nameof(Galleries))]
    public void BelowThePurchasedCountGuidanceOpensTheGalleryOnTheStoredEntrysTab(string because, int stored, string expected)
    {
        if (stored != 0)
        {
            world.Save.MarketStorage.StoreBuilding(stored, GalleryTabType.Suppliers, 1);
        }

        var (group, state) = Group(Place(Bakery, 1));
        group.OnStepStart(state);

        group.Tasks[0].GuidePlayer();

        // Compared through True rather than Equal so that a failure prints the name of the case.
        Assert.True(world.Host.Guide.Targets.SequenceEqual([expected]), because);
    }

    [Fact]
    public void ABuildingOfARunningEventOpensTheEventScreenAndOutsideTheEventTheGalleryWithoutPause()
    {
        var (group, state) = Group(Place(3301, 1));
        group.OnStepStart(state);

        // The event is looked up at the moment of guiding, so the same started task gives two
        // different targets once the event has been cleared.
        world.Catalogue.RunningEvents.Add(40);
        group.Tasks[0].GuidePlayer();
        world.Catalogue.RunningEvents.Clear();
        group.Tasks[0].GuidePlayerWithoutPause();

        Assert.Equal(["GoToEventScreenWithoutPause 0 40", "GoToGalleryElementWithoutPause 3301 Decoration"], world.Host.Guide.Targets);
    }

    /// <summary>
    /// The level 2 bakery needs level 3 and fails at 2; id 9999 is not in the catalogue, so its
    /// level plays no part.
    /// </summary>
    public static TheoryData<int, int, bool, string?> Possibles => new()
    {
        { Bakery, 5, true, null },
        { BakeryLv2, 2, false, "[Invalid Task] Building with ID 3102 has a Minimum Level Required [3] above player level [2]" },
        { 9999, 5, false, "[Invalid Task] Data for Building with ID 9999 could not be obtained" },
    };

    [Theory]
    [MemberData(nameof(Possibles))]
    public void ABuildingTaskIsPossibleWithDataAndLevelAndValidOnlyWithData(int building, int level, bool possible, string? error)
    {
        world.Save.Stats.PlayerLevel = level;
        var task = new PlaceBuildingOnMapTaskData { BuildingId = building, Amount = 1 };

        Assert.Equal(possible, task.IsTaskPossible());
        // Validity ignores the level: 3102 stays a valid task at level 2 even though it is not
        // possible yet.
        Assert.Equal(building != 9999, task.IsAValidTask());
        if (error != null)
        {
            Assert.Contains(error, world.Log.Lines);
        }
    }

    /// <summary>
    /// Progress jumps to the full amount of 2, so a building missing from the catalogue cannot hold
    /// up its group.
    /// </summary>
    [Fact]
    public void ABuildingWithoutDataIsDoneFromTheBeginningAtTheFirstStart()
    {
        var (group, state) = Group(Place(9999, 2));

        group.OnStepStart(state);

        Assert.True(group.Tasks[0].IsTaskDoneFromTheBeginnig);
        Assert.Equal(2, group.Tasks[0].Progress());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void AZoneTaskRefusesZoneZeroAndCompletesAtTheUnlockOrAtOnceWhenAlreadyUnlocked(int unlockedBefore, bool doneFromStart)
    {
        world.Load(Narrative("r9", new Step { Type = 16, Id = "z", Zoneid = 0 }, Task(1)));
        Assert.Single(((TaskGroupStepData)world.Mission(9).Steps.Single()).Tasks);

        if (unlockedBefore != 0)
        {
            world.Save.UnlockedZones.Add(unlockedBefore);
        }

        var (group, state) = Group(new Step { Type = 16, Id = "z", Zoneid = 2 }, Task(1));
        group.OnStepStart(state);
        var task = group.Tasks[0];
        Assert.Equal(doneFromStart, task.IsTaskDoneFromTheBeginnig);

        // The event carries no zone id, so the task has to look in UnlockedZones. In the locked
        // case this first call comes before zone 2 is there; the two after the unlock must still
        // leave progress at 1.
        GameEvents.TriggerOnZoneUnlocked();
        world.Save.UnlockedZones.Add(2);
        GameEvents.TriggerOnZoneUnlocked();
        GameEvents.TriggerOnZoneUnlocked();

        Assert.Equal(1, task.Progress());
        // Level 3 is one below what zone 2 requires. Guidance still goes to the zone, whether or
        // not the task is possible.
        world.Save.Stats.PlayerLevel = 3;
        Assert.False(task.IsTaskPossible());
        Assert.Contains("[Invalid Task] The Zone with ID 2 has a Required Level of [4] above player level [3]", world.Log.Lines);
        task.GuidePlayer();
        Assert.Equal(["GoToZone 2"], world.Host.Guide.Targets);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABuildingSkinTaskCompletesAtStartWhenUnlockedOrAtItsOwnSkinsEvent(bool unlocked)
    {
        if (unlocked)
        {
            world.Host.Skins.Add(70);
        }

        var (group, state) = Group(new Step { Type = 35, Id = "s", What = 70 }, Task(1));
        group.OnStepStart(state);
        // Skin 71 belongs to no task here and must change nothing; 70 counts once, even when
        // announced twice or unlocked beforehand.
        GameEvents.TriggerOnBuildingSkinUnlocked(71);
        Assert.Equal((unlocked ? 1 : 0, unlocked), (group.Tasks[0].Progress(), group.Tasks[0].IsTaskDoneFromTheBeginnig));

        GameEvents.TriggerOnBuildingSkinUnlocked(70);
        GameEvents.TriggerOnBuildingSkinUnlocked(70);
        Assert.Equal(1, group.Tasks[0].Progress());
    }

    [Fact]
    public void AVisitTaskCompletesAsItStartsAndItsGroupThenEndsAtTheOtherTask()
    {
        var (group, state) = Group(new Step { Type = 24, Id = "v" }, Task(1));
        group.OnStepStart(state);
        Assert.True(group.Tasks[0].IsTaskDoneFromTheBeginnig);
        Assert.Equal(1, group.Tasks[0].Progress());
        // One of two tasks is done, so the group stays open until the other is forced to
        // completion.
        Assert.Empty(ended);

        group.Tasks[1].ForceAddProgress(1);

        Assert.Equal([group], ended);
    }
}
