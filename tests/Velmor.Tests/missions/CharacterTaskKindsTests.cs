/*
 * Loads narrative records into task groups, fires game events at them and checks progress,
 * completion and player guidance. Of builds one record and Group turns records into a loaded group
 * with a started mission state; OnStepStart then makes the tasks listen, and GameEvents triggers
 * move them on. The world's host answers questions about arrivals, rewards and buildings, and it
 * records guidance targets and desire requests. Groups that finish are collected in a list through
 * the static OnStepEnd event, which has to be unhooked after each test.
 */
using Velmor.Activities;
using Velmor.Desires;
using Velmor.SpecialOrders;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Data.Balance.CatalogueWorld;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class CharacterTaskKindsTests : IDisposable
{
    private const int Mira = 6101;
    private const int House = 3501;
    /// <summary>
    /// The second level of the same house; the constructor links it back to the first.
    /// </summary>
    private const int HouseLv2 = 3502;
    private readonly MissionWorld world = new();
    private readonly List<MissionStepData> ended = [];

    public CharacterTaskKindsTests()
    {
        // The event is static, so Dispose must remove this handler. That works because two
        // delegates of the same method on the same list compare equal.
        GameEvents.OnStepEnd += ended.Add;
        var lv1 = Element(House, BalanceData.ElementType.Decoration);
        lv1.Category = (int)GalleryTabType.Character;
        var lv2 = Element(HouseLv2, BalanceData.ElementType.Decoration);
        lv2.Category = (int)GalleryTabType.Character;
        // This link is what a search for a standing building follows from level two down to level
        // one.
        lv2.Downgradeid = House;
        world.Data.ProcessElements([lv1, lv2]);
        // Needed before a narrative with a type 38 task is loaded: a character without an
        // unlocking building is refused.
        world.Host.UnlockingBuildings[Mira] = HouseLv2;
    }

    public void Dispose()
    {
        GameEvents.OnStepEnd -= ended.Add;
        world.Dispose();
    }

    /// <summary>
    /// Ids derive from the type alone, so two tasks of one type in a group would share an id.
    /// </summary>
    private static Step Of(int type, long? what = null, long? amount = null, string? generic = null) =>
        new() { Type = type, Id = "t" + type, What = what, Amount = amount, Genericmissionid = generic, Stepdescription = new LanguageEntry { En = "task" } };

    /// <summary>
    /// Loads the tasks as narrative r1, read back as mission 1, and registers a state at step 0 as
    /// started. Single and the cast throw unless the tasks became exactly one group step. The
    /// caller still has to call OnStepStart.
    /// </summary>
    private (TaskGroupStepData Group, MissionState State) Group(params Step[] tasks)
    {
        world.Load(Narrative("r1", tasks));
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
        world.Save.StartedMissions.Add(state);
        return ((TaskGroupStepData)world.Mission(1).Steps.Single(), state);
    }

    /// <summary>
    /// Columns are type, what, amount and generic mission id. Type 38 is refused without a
    /// character or with 6999, which has no unlocking building. Type 14 needs an id shaped like g2:
    /// a lone g, gx1 and a bare 12 all fail. Type 12 is refused with an amount of 0.
    /// </summary>
    public static TheoryData<int, long?, long?, string?> Refused => new()
    {
        { 38, null, null, null },
        { 38, 6999, null, null },
        { 14, null, null, null },
        { 14, null, null, "g" },
        { 14, null, null, "gx1" },
        { 14, null, null, "12" },
        { 19, null, null, null },
        { 29, null, null, null },
        { 31, 5001, null, null },
        { 12, null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RecordsLackingWhatTheirKindNeedsAreLeftOutWithTheLoaderWarning(int type, long? what, long? amount, string? generic)
    {
        // The type 24 record is valid, so the group still loads and holds one task, which shows
        // that just the bad record was dropped.
        world.Load(Narrative("r1", Of(type, what, amount, generic), Of(24)));

        Assert.Single(((TaskGroupStepData)world.Mission(1).Steps.Single()).Tasks);
        Assert.Contains("Balance data - [" + type + "] task type is not yet supported and has not been added to the narrative mission", world.Warnings);
    }

    [Fact]
    public void ACharacterAlreadyInTheCityCompletesTheGroupAsItStartsWithoutAScreen()
    {
        // Mira has arrived before the step starts, so no unlock event will follow; the start
        // itself must notice her and end the group.
        world.Host.Arrived.Add(Mira);
        var (group, state) = Group(Of(38, Mira));

        group.OnStepStart(state);

        Assert.Equal(1, group.Tasks[0].Progress());
        Assert.Empty(world.Screens.MissionScreens);
        Assert.Contains(group, ended);
    }

    [Fact]
    public void ALaterArrivalCompletesAtItsOwnUnlockAndARestartedStepNeverStacksTheHandler()
    {
        var (group, state) = Group(Of(38, Mira), Of(24));
        group.OnStepStart(state);
        // Started twice on purpose: one arrival must still count as 1.
        group.OnStepStart(state);
        // The event alone is not enough: the host does not list Mira as arrived yet, so progress
        // stays 0.
        GameEvents.TriggerOnCharacterUnlock(Mira);
        Assert.Equal(0, group.Tasks[0].Progress());

        world.Host.Arrived.Add(Mira);
        GameEvents.TriggerOnCharacterUnlock(6102);
        GameEvents.TriggerOnCharacterUnlock(Mira);

        // The group ends as well, so the type 24 task beside it does not hold it open.
        Assert.Equal(1, group.Tasks[0].Progress());
        Assert.Contains(group, ended);

        // The step ended: the handler went with it.
        GameEvents.TriggerOnCharacterUnlock(Mira);
        Assert.Equal(1, group.Tasks[0].Progress());
    }

    /// <summary>
    /// Each row gives a label, the states in saved order as id, action and notify flag, and the
    /// instance expected. In the third row the level two state does not notify, so the search drops
    /// to level one, where the idle i2 wins over the broken i1. Idle counts there, but not on the
    /// building's own level, as the fourth row shows.
    /// </summary>
    public static TheoryData<string, (int, ActionType, bool)[], string?> BuildingStates => new()
    {
        { "ready before constructing", [(HouseLv2, ActionType.Constructing, true), (HouseLv2, ActionType.ConstructionReady, true)], "i1" },
        { "first of equal rank", [(HouseLv2, ActionType.Constructing, true), (HouseLv2, ActionType.Constructing, true)], "i0" },
        { "not notifying, so the chain below", [(HouseLv2, ActionType.ConstructionReady, false), (House, ActionType.Broken, true), (House, ActionType.Idle, true)], "i2" },
        { "idle own level is not shown", [(HouseLv2, ActionType.Idle, true)], null },
        { "nothing", [], null },
    };

    [Theory]
    [MemberData(nameof(BuildingStates))]
    public void TheBuildingShownWalksDownTheChain(string because, (int, ActionType, bool)[] states, string? expected)
    {
        foreach (var (id, action, notify) in states)
        {
            // The count is read before Add takes effect, so instances are named i0, i1 and so on,
            // in row order.
            world.Save.City.GridElementStates.Add(new GridElementState(id, "i" + world.Save.City.GridElementStates.Count) { CurrentAction = action, NotifyConstruction = notify });
        }

        var task = new UnlockCharacterTaskData { CharacterId = Mira, BuildingId = HouseLv2 };

        // With no building found the left side of the comparison is matched by a null InstanceId,
        // so the rows expecting null need no separate branch.
        Assert.True(expected == task.GetBuildingState(HouseLv2)?.InstanceId, because);
    }

    [Theory]
    [InlineData(true, "GoToBuildingInMap i0")]
    [InlineData(false, "GoToGalleryElement 3502 Character")]
    public void UnlockGuidanceShowsTheBuildingOrOpensTheGallery(bool standing, string expected)
    {
        if (standing)
        {
            world.Save.City.GridElementStates.Add(new GridElementState(HouseLv2, "i0") { CurrentAction = ActionType.Constructing });
        }

        // With a building under construction the map is shown at i0; with none standing, the
        // gallery opens at element 3502 on the Character tab, the category set in the constructor.
        new UnlockCharacterTaskData { CharacterId = Mira, BuildingId = HouseLv2 }.GuidePlayer();

        Assert.Equal([expected], world.Host.Guide.Targets);
    }

    [Fact]
    public void ACancelledGenericMissionDoesNotCountACompletedOneCountsOnce()
    {
        var (group, state) = Group(Of(14, generic: "g2"), Of(24));
        group.OnStepStart(state);
        var job = new GenericMissionData { ID = 2 };

        // The right mission cancelled, then a wrong mission completed: neither may count. The task
        // was made from g2, so it waits for mission 2.
        GameEvents.TriggerOnGenericMissionEnd(new GenericMissionEvent { MissionData = job, Completed = false });
        GameEvents.TriggerOnGenericMissionEnd(new GenericMissionEvent { MissionData = new GenericMissionData { ID = 3 }, Completed = true });
        Assert.Equal(0, group.Tasks[0].Progress());
        GameEvents.TriggerOnGenericMissionEnd(new GenericMissionEvent { MissionData = job, Completed = true });

        Assert.Equal(1, group.Tasks[0].Progress());
        Assert.True(group.Tasks[0].isCompleted(2));
        Assert.Contains(group, ended);
    }

    [Theory]
    [InlineData(19, 7)]
    [InlineData(23, 0)]
    [InlineData(29, 0)]
    public void MomentSpecialOrderAndAnyDesireTasksCountTheirEvent(int type, long what)
    {
        var (group, state) = Group(Of(type, what, 1), Of(24));
        group.OnStepStart(state);

        // The four events are fired in each case and progress must end at 1: type 19 wants moment
        // 7 and not 8, type 23 the special order, type 29 the desire.
        GameEvents.TriggerOnMomentCollected(8, 9);
        GameEvents.TriggerOnMomentCollected(7, 9);
        GameEvents.TriggerOnSpecialOrderCollected(new SpecialOrder());
        GameEvents.TriggerOnCharacterDesireGranted(new Desire());

        Assert.Equal(1, group.Tasks[0].Progress());
    }

    [Fact]
    public void SoftCoinsFromDesiresAddUpAndShowCappedAtTheObjective()
    {
        // One reward per granted desire, in this order. The 80 in hard currency must be ignored,
        // so the sum is 150 + 120 = 270.
        var rewards = new Queue<Currency?>([Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(80, CurrencyType.Hard, string.Empty), Currency.CreateCurrency(120, CurrencyType.Soft, string.Empty)]);
        world.Host.NextRewards = rewards;
        var (group, state) = Group(Of(12, null, 200), Of(24));
        group.OnStepStart(state);

        for (var i = 0; i < 3; i++)
        {
            GameEvents.TriggerOnCharacterDesireGranted(new Desire());
        }

        // Progress keeps the real sum beyond the objective of 200; the cap applies to the
        // displayed text.
        Assert.Equal(270, group.Tasks[0].Progress());
        Assert.Equal("200/200", group.Tasks[0].GetTaskProgress());
    }

    [Fact]
    public void ACharactersDesireTaskAsksForTheMissingDesiresAtEachStart()
    {
        // Written out in full because Of has no parameter for Who.
        var (group, state) = Group(new Step { Type = 30, Id = "c", Who = Mira, Amount = 3, Stepdescription = new LanguageEntry { En = "x" } }, Of(24));
        // Progress is stored by task position, so the first entry says one of the three desires is
        // already done. The start must therefore request 3 - 1 = 2.
        state.CurrentStepState.StateProgress = [new StepState.Progress(1), new StepState.Progress(1)];

        group.OnStepStart(state);

        Assert.Equal(["custom " + Mira + " x2"], world.Host.DesireRequests);
    }
}
