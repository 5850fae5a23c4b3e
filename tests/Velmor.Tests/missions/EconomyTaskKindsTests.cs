/*
 * Tests the mission task kinds fed by inventory, shop, levels, milestones, rewards and the profile
 * name. Most tests turn Step records into a loaded task group with a saved MissionState, call
 * OnStepStart so the tasks begin to listen, raise a game event and read Progress. Others build a
 * task directly and ask whether it is possible and where it guides the player. Step ends are
 * collected from a static event, which Dispose unhooks before the world goes.
 */
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Inventory;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.Shop;
using static Velmor.Tests.Data.Balance.CatalogueWorld;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class EconomyTaskKindsTests : IDisposable
{
    /// <summary>
    /// The items differ in how they can be had: Bread comes from the Bakery, Planks needs a higher
    /// level, Hint has a tooltip text and Nowhere has no supplier at all.
    /// </summary>
    private const int Bread = 5101;
    private const int Planks = 5102;
    private const int Hint = 5103;
    private const int Nowhere = 5104;
    private const int Bakery = 3401;
    private readonly MissionWorld world = new();
    private readonly List<MissionStepData> ended = [];

    public EconomyTaskKindsTests()
    {
        // The table is static and outlives the test; assigning by key means that repeating this
        // for each test replaces the entry instead of adding one.
        TaskGroupStepData.TaskTypesTable[TaskGroupStepData.TaskTypes.CollectItems] = static () => new CollectItemTaskData();
        GameEvents.OnStepEnd += ended.Add;
        var late = Element(Planks, BalanceData.ElementType.Item);
        // Set on the raw element, because ProcessElements below is what turns it into item data.
        late.Levelrequired = 9;
        world.Data.ProcessElements([Element(Bread, BalanceData.ElementType.Item), late, Element(Hint, BalanceData.ElementType.Item), Element(Nowhere, BalanceData.ElementType.Item), Supplier(Bakery, Bread)]);
        world.Data.GetItemData(Hint)!.HasDescriptionTooltip = true;
        world.Data.GetItemData(Hint)!.TooltipDescription = "Found in the old well";
        // The starting level for the tests that count won levels or expect the level in a log
        // line.
        world.Save.Match3Data.Level.CurrentLevel = 10;
    }

    public void Dispose()
    {
        GameEvents.OnStepEnd -= ended.Add;
        world.Dispose();
    }

    /// <summary>
    /// The task id is built from the type, so two tasks of one type in the same step would share an
    /// id. A null what or amount stands for a field the record lacks.
    /// </summary>
    private static Step Of(int type, long? what = null, long? amount = null) => new() { Type = type, Id = "t" + type, What = what, Amount = amount, Stepdescription = new LanguageEntry { En = "task" } };

    /// <summary>
    /// Loads the records as the only step of mission 1 and registers a started state for it. The
    /// step is not started: the caller must pass the returned state to OnStepStart.
    /// </summary>
    private (TaskGroupStepData Group, MissionState State) Group(params Step[] tasks)
    {
        world.Load(Narrative("r1", tasks));
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
        world.Save.StartedMissions.Add(state);
        return ((TaskGroupStepData)world.Mission(1).Steps.Single(), state);
    }

    /// <summary>
    /// Only raises the event; the saved inventory is not touched, so tasks must count from the two
    /// amounts given here.
    /// </summary>
    private static void Stored(int item, int before, int after) =>
        GameEvents.TriggerOnInventoryUpdate(new InventoryItemUpdateEvent { ItemID = item, PreviusStoredAmmount = before, NewStoredAmmount = after });

    /// <summary>
    /// For type 1 a zero is refused just like a missing value, for the item as well as the amount.
    /// Type 32 needs an amount only.
    /// </summary>
    public static TheoryData<int, long?, long?> Refused => new()
    {
        { 1, null, 5 },
        { 1, Bread, null },
        { 1, 0, 5 },
        { 1, Bread, 0 },
        { 32, null, null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RecordsLackingWhatTheirKindNeedsAreLeftOutWithTheLoaderWarning(int type, long? what, long? amount)
    {
        // The second record is valid, so the step still exists and shows that only the refused one
        // was dropped.
        world.Load(Narrative("r1", Of(type, what, amount), Of(24)));

        Assert.IsType<OtherCityVisitedTaskData>(Assert.Single(((TaskGroupStepData)world.Mission(1).Steps.Single()).Tasks));
        Assert.Contains("Balance data - [" + type + "] task type is not yet supported and has not been added to the narrative mission", world.Warnings);
    }

    [Fact]
    public void GainsOfTheItemCountWhileSpendingOtherItemsAndCapacityChangesDoNot()
    {
        var (group, state) = Group(Of(1, Bread, 5), Of(24));
        group.OnStepStart(state);
        var task = group.Tasks[0];

        // Only increases of Bread add up: 0 to 3 gives 3, the drop from 3 to 1 takes nothing away,
        // and 1 to 5 gives 4, which makes 7.
        Stored(Bread, 0, 3);
        Stored(Bread, 3, 1);
        Stored(Planks, 0, 9);
        GameEvents.TriggerOnInventoryUpdate(new InventoryCapacityUpdateEvent { PreviusCapacity = 10, NewCapacity = 20 });
        Assert.Empty(ended);
        Stored(Bread, 1, 5);

        Assert.Equal(7, task.Progress());
        // Progress keeps the surplus of 7, while the text for the player is capped at the target
        // of 5.
        Assert.Equal("5/5", task.GetTaskProgress());
        Assert.Equal([group], ended);
        // The task is complete, so a further gain of 4 is no longer counted.
        Stored(Bread, 5, 9);
        Assert.Equal(7, task.Progress());
    }

    /// <summary>
    /// Columns are item, supplier placed, possible, guide target and logged error. A tooltip is
    /// enough by itself, then a supplier is looked for, and the target's last word tells whether it
    /// stands in the city. The unknown item 9999 gets the same message as one above the player's
    /// level.
    /// </summary>
    public static TheoryData<int, bool, bool, string?, string?> Ladder => new()
    {
        { Hint, false, true, null, null },
        { Bread, true, true, "GoToSupplier 3401 5101 True", null },
        { Bread, false, true, "GoToSupplier 3401 5101 False", null },
        { Planks, false, false, null, "[Invalid Task] Item WIth ID 5102 has a Minimum Level Required above player level" },
        { Nowhere, false, false, null, "[Invalid Task] Item WIth ID 5104 cannot be obtained by player" },
        { 9999, false, false, null, "[Invalid Task] Item WIth ID 9999 has a Minimum Level Required above player level" },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void ACollectTaskIsPossibleAndGuidesAlongTheWaysAnItemCanBeHad(int item, bool supplierPlaced, bool possible, string? target, string? error)
    {
        if (supplierPlaced)
        {
            world.Save.City.GridElementStates.Add(new Velmor.City.GridElementState(Bakery, "s1"));
        }

        var task = new CollectItemTaskData { ItemId = item, Amount = 2 };
        string? popup = null;
        task.OnShowInfoPopupCallback = text => popup = text;

        Assert.Equal(possible, task.IsTaskPossible());
        // Valid is weaker than possible: Planks and Nowhere exist in the catalogue and are valid,
        // though the player cannot get them now.
        Assert.Equal(item != 9999, task.IsAValidTask());
        task.GuidePlayer();

        Assert.Equal(target == null ? [] : [target], world.Host.Guide.Targets);
        Assert.Equal(item == Hint ? "Found in the old well" : null, popup);
        if (error != null)
        {
            Assert.Contains(error, world.Log.Lines);
        }
    }

    /// <summary>
    /// Slot 0 accepts a pack at any position, while slot 2 needs position 2. The last row has the
    /// right slot but another currency, so it does not count.
    /// </summary>
    public static TheoryData<int, int, int, bool> Packs => new()
    {
        { 0, 2, 0, true },
        { 0, 1, 0, true },
        { 2, 2, 0, true },
        { 2, 1, 0, false },
        { 2, 2, 1, false },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void APackTaskCountsPacksOfItsCurrencyAtItsSlotOrAnySlotForSlotZero(int slot, int tabPosition, int currency, bool counts)
    {
        // Here what is the currency and amount the slot, so 0 is a real value for both and must
        // not be refused as it is for a collect task.
        var (group, state) = Group(Of(39, 0, slot), Of(24));
        group.OnStepStart(state);

        GameEvents.TriggerOnIapBankSlotBought(new IAPData { CurrencyReward = new Currency { Type = (CurrencyType)currency, Amount = 100 }, TabPosition = tabPosition });

        Assert.Equal(counts ? 1 : 0, group.Tasks[0].Progress());
    }

    [Fact]
    public void APackTaskIsPossibleOnlyWithAMatchingPackForThePlayersLevel()
    {
        var task = new BuyCurrencyPackTaskData { CurrencyTypeSlot = CurrencyType.Hard, CurrencySlot = 0 };

        // The shop list has no pack yet, so the task is neither possible nor valid, and the reason
        // is logged.
        Assert.False(task.IsTaskPossible());
        Assert.False(task.IsAValidTask());
        Assert.Contains("[Invalid Task] Couldn't find IAP Data for Currency of type Hard", world.Log.Lines);

        world.Data.IAP.Add(new IAPData { CurrencyReward = new Currency { Type = CurrencyType.Hard, Amount = 50 }, MaxPlayerLevel = 99 });
        Assert.True(task.IsAValidTask());
        task.GuidePlayer();
        Assert.Equal(["GoToCurrencyPack Hard 0"], world.Host.Guide.Targets);
    }

    /// <summary>
    /// The base is level 10 from the first start: 12 gives 2, 13 gives 3 and completes the step,
    /// and 9 gives -1, as a fall below the base is not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(12, 2, false)]
    [InlineData(13, 3, true)]
    [InlineData(9, -1, false)]
    public void LevelsWonCountFromTheLevelOfTheFirstStartAtEachStartOfTheStep(int levelBack, int progress, bool complete)
    {
        var (group, state) = Group(Of(36, null, 3), Of(24));
        group.OnStepStart(state);
        // The base is kept in the saved step state, so a later start can find it again instead of
        // taking the level of that moment.
        Assert.Equal(10, state.CurrentStepState.StateProgress[0].GetAux(CompleteMiniGameLevelsTaskData.MINI_GAME_KEY, 0));

        world.Save.Match3Data.Level.CurrentLevel = levelBack;
        group.OnStepStart(state);

        Assert.Equal(progress, group.Tasks[0].Progress());
        Assert.Equal(complete, ended.Contains(group));
        // Progress is worked out anew from the stored base and not added up, so one more start
        // leaves the number as it was.
        group.OnStepStart(state);
        Assert.Equal(System.Math.Min(progress, 3), group.Tasks[0].Progress());
    }

    /// <summary>
    /// The current level is the one still to be won, so a target of 20 is met from 21 on. It is
    /// checked at the start of the step, without any event.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(30, true)]
    public void ReachingALevelMeansHavingWonIt(int current, bool complete)
    {
        world.Save.Match3Data.Level.CurrentLevel = current;
        var (group, state) = Group(Of(15, 20), Of(24));

        group.OnStepStart(state);

        Assert.Equal(complete ? 1 : 0, group.Tasks[0].Progress());
    }

    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    public void MilestoneTasksCountTheirOwnMilestone(int type, bool first)
    {
        var (group, state) = Group(Of(type), Of(24));
        group.OnStepStart(state);

        // Type 21 counts this event and type 22 ignores it. The last-milestone event below brings
        // type 22 to 1 and leaves type 21 at 1.
        GameEvents.TriggerOnMilestoneCompleted();
        Assert.Equal(first ? 1 : 0, group.Tasks[0].Progress());
        GameEvents.TriggerOnLastMilestoneCompleted();
        Assert.Equal(1, group.Tasks[0].Progress());

        // Neither kind is possible at level 10, but only the first-milestone kind logs the reason.
        // Guiding still records a target for both.
        Assert.False(group.Tasks[0].IsTaskPossible());
        Assert.Equal(first, world.Log.Lines.Contains("[Invalid Task] OMeter shouldn't be active for the current M3 level [10]"));
        group.Tasks[0].GuidePlayer();
        Assert.Equal([first ? "GoToOMeter FirstMilestone" : "GoToOMeter LastMilestone"], world.Host.Guide.Targets);
    }

    [Fact]
    public void EveryClaimedLootBoxCounts()
    {
        var (group, state) = Group(Of(32, null, 2), Of(24));
        group.OnStepStart(state);

        GameEvents.TriggerOnLootBoxClaimed(new Velmor.Rewards.LootBox());
        GameEvents.TriggerOnLootBoxClaimed(new Velmor.Rewards.LootBox());

        Assert.Equal(2, group.Tasks[0].Progress());
        Assert.Equal([group], ended);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSocialTaskIsDoneFromTheBeginningForAClaimedRewardElseAtTheClaim(bool claimedBefore)
    {
        world.Save.ClaimedFacebookLogin = claimedBefore;
        var (group, state) = Group(Of(33));

        group.OnStepStart(state);
        Assert.Equal(claimedBefore, group.Tasks[0].IsTaskDoneFromTheBeginnig);
        // This call is also the action under test: a first claim returns true and completes the
        // task, while a repeated one returns false and changes nothing.
        Assert.Equal(claimedBefore, SocialLoginReward.Claim(world.Save) == false);

        Assert.Equal(1, group.Tasks[0].Progress());
        Assert.Contains(group, ended);
    }

    [Fact]
    public void AProfileNameTaskOpensNoMissionScreenButTheNamePopupAndASameNameSavedTwiceCompletesOnce()
    {
        var (group, state) = Group(Of(37));
        group.OnStepStart(state);
        Assert.Empty(world.Screens.MissionScreens);
        // The target is recorded by the start of the step alone; the test makes no call to
        // GuidePlayer.
        Assert.Equal(["GoToProfileNamePopup "], world.Host.Guide.Targets);

        // A name of blanks is refused by Store, so the task must not move.
        Assert.False(ProfileNameRule.Store(world.Save, "  "));
        Assert.Equal(0, group.Tasks[0].Progress());
        Assert.True(ProfileNameRule.Store(world.Save, "Ada"));
        // Storing an unchanged name returns false, and the step end must not be reported again.
        Assert.False(ProfileNameRule.Store(world.Save, "Ada"));

        Assert.Equal(1, group.Tasks[0].Progress());
        Assert.Equal([group], ended);
    }

    [Fact]
    public void ARestartedProfileNameStepNeverStacksItsHandler()
    {
        var (group, state) = Group(Of(37), Of(24));
        // Three starts followed by one stored name must give a progress of 1; a handler added at
        // each start could count it three times.
        group.OnStepStart(state);
        group.OnStepStart(state);
        group.OnStepStart(state);

        ProfileNameRule.Store(world.Save, "Ada");

        Assert.Equal(1, group.Tasks[0].Progress());
        // Completing the task also ends its subscription, though the group still holds a second
        // task.
        Assert.False(group.Tasks[0]._subscribed);
    }
}
