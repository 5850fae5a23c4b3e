using Velmor.Activities;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.SDK;
using Velmor.Tests.Data.Balance;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Tests.Activities.Crafting;

/// <summary>Crafting on the fake clock: a workshop (3001) with its items, a 5-place inventory, the timer service.</summary>
public sealed class FactoryManagerTests : IDisposable
{
    private const int Workshop = 3001;
    private const int Board = 5801;
    private const int Chair = 5802;
    private const int Table = 5803;
    /// <summary>
    /// The ingredient of the three recipes. It gets no building or recipe itself, so it cannot be
    /// crafted.
    /// </summary>
    private const int Nail = 5901;
    private readonly JobsWorld world = new();
    /// <summary>
    /// Replaces a global service for the length of one test. Dispose has to put it back, or the
    /// replacement would reach other tests.
    /// </summary>
    private readonly GameServices.Scope services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });

    public FactoryManagerTests()
    {
        world.Save.Stats.PlayerLevel = 1;
        world.City.World.Catalogue.ProcessElements([Item(Board, 1, 60), Item(Chair, 1, 90), Item(Table, 1, 120), Item(Nail, 1, 0)]);
        foreach (var id in new[] { Board, Chair, Table })
        {
            var data = world.City.World.Catalogue.GetItemData(id)!;
            data.CraftingBuildingID = Workshop;
            // Each craft costs two nails, the number behind the nail counts in the tests.
            data.Recipe = [new ItemRecord(SpendSource.ItemCrafting, Nail, 2)];
        }

        foreach (var item in world.City.World.Catalogue.GetAllItems(true))
        {
            world.Economy.Items[item.ID] = item;
        }

        var factory = world.City.World.AddDefinition<FactoryBuildingData>(Workshop);
        factory.Category = GridElementType.Factory;
    }

    public void Dispose()
    {
        services.Dispose();
        world.Dispose();
    }

    private static Velmor.API.Element.Elements Item(int id, int level, long time)
    {
        var element = CatalogueWorld.Element(id, BalanceData.ElementType.Item);
        element.Levelrequired = level;
        element.Constructiontime = time;
        return element;
    }

    /// <summary>
    /// Loads the city before fetching the manager, since Instance is assumed to be set from then
    /// on. Init then checks the saved crafting entries.
    /// </summary>
    private FactoryManager Start()
    {
        world.City.Load();
        var manager = FactoryManager.Instance!;
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Read anew on each use, because the instance belongs to the current test's world.
    /// </summary>
    private static InventoryManager Inventory => InventoryManager.Instance!;

    [Fact]
    public void CraftingTakesTheRecipeAtOnceOrOnlyAfterTheMissingIngredientsWereBought()
    {
        var manager = Start();
        // Three nails pay for one craft and leave one. The chair is therefore short by exactly
        // one, which is the 5901x1 expected in the economy's calls.
        Inventory.AddItem(EarnSource.Unknown, Nail, 3, true);

        manager.TryCraftItem(Board);
        Assert.Equal(1, Inventory.AmountOf(Nail));
        Assert.True(FactoryManager.GetItemCraftingEvent(Board) > 0);

        Action? buy = null;
        // Catches the popup's success callback instead of running it, so the test can look at the
        // state before the purchase and then complete it by hand.
        world.Economy.MissingResourcesPopup = (missing, onSuccess, onClose) => buy = onSuccess;
        manager.TryCraftItem(Chair);
        Assert.Equal(-1, FactoryManager.GetItemCraftingEvent(Chair));
        Assert.Contains("missing resources 5901x1", world.Economy.Calls);

        Inventory.AddItem(EarnSource.Unknown, Nail, 1, true);
        // The callback itself takes the recipe and starts the timer; no second TryCraftItem call
        // is needed.
        buy!();
        Assert.Equal(0, Inventory.AmountOf(Nail));
        Assert.True(FactoryManager.GetItemCraftingEvent(Chair) > 0);
        Assert.Equal([Board, Chair], FactoryManager.GetItemsInProgress(Workshop));
    }

    [Fact]
    public void ACraftingThatEndedWhileTheGameWasClosedWaitsAtStartAndTheFactoryShowsItsBubble()
    {
        var state = world.City.Save(Workshop, 10, 10);
        world.Timers.CreateTimedAction(out var timer, TimedActionOrigin.FactoryManager, 60);
        world.Save.CraftingItems["5801"] = timer;
        // The clock passes the 60-second timer before the manager is started, so its end is never
        // reported to the manager. Start has to notice this and turn the entry into 0.
        world.Engine.RunFor(61, fps: 1);

        Start();
        var node = world.City.Element<FactoryBuildingNode>(state);

        Assert.Equal(0, FactoryManager.GetItemCraftingEvent(Board));
        Assert.True(node._canCollect);
        Assert.Equal(ActionType.ProductionReady, state.CurrentAction);

        // Collecting at the building clears the entry, the bubble and the building's action
        // together.
        node.CollectCraft();
        Assert.Empty(world.Save.CraftingItems);
        Assert.False(node._canCollect);
        Assert.Equal(ActionType.Idle, state.CurrentAction);
    }

    [Fact]
    public void OneFreePlaceCollectsOneOfThreeWaitingItemsAndAnInactiveOneIsForcedIn()
    {
        var manager = Start();
        world.Save.CraftingItems["5801"] = 0;
        world.Save.CraftingItems["5802"] = 0;
        world.Save.CraftingItems["5803"] = 0;
        // Four nails fill four of the five places. The first Collect therefore takes only item
        // 5801 and leaves the other two waiting.
        Inventory.AddItem(EarnSource.Unknown, Nail, 4, true);

        manager.Collect(Workshop);
        Assert.Equal(["5802", "5803"], world.Save.CraftingItems.Keys);
        Assert.True(FactoryManager.BuildingHasItemsToCollect(Workshop));

        // The inventory is full now. An inactive item is added all the same, while the active
        // chair still has to wait for a place.
        world.Economy.InactiveItems.Add(Table);
        manager.Collect(Workshop);
        Assert.Equal(["5802"], world.Save.CraftingItems.Keys);
        Assert.Equal(1, Inventory.AmountOf(Table));
    }

    [Fact]
    public void ASkipEndsTheCraftingWithItsResultAndTheFactoriesHearIt()
    {
        var manager = Start();
        Inventory.AddItem(EarnSource.Unknown, Nail, 2, true);
        var heard = new List<(int, int)>();
        // The broken listener is registered first, so the second one hears the event only if the
        // manager shields listeners from each other.
        manager.OnItemFinishCrafting += e => throw new InvalidOperationException("a broken listener");
        manager.OnItemFinishCrafting += e => heard.Add((e.itemId, e.craftingBuildingId));
        manager.TryCraftItem(Table);

        manager.SkipCraftingItem(Table);

        Assert.Equal(0, FactoryManager.GetItemCraftingEvent(Table));
        Assert.Equal([(Table, Workshop)], heard);
        Assert.Contains(world.City.World.Log.Lines, l => l.Contains("itemCrafted elementId=5803 spedUp=Skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Timer 41 belongs to no entry and must leave the entry with 42 alone. For 42 itself,
    /// Incomplete keeps the timer id and a completed result turns it into 0.
    /// </summary>
    [Theory]
    [InlineData(ActionResult.Incomplete, true)]
    [InlineData(ActionResult.Autocompleted, false)]
    public void ATimerEndOfNoEntryOrIncompleteChangesNothing(ActionResult result, bool stays)
    {
        var manager = Start();
        world.Save.CraftingItems["5801"] = 42;
        manager.CraftingItemEventCallback(41, ActionResult.Autocompleted);
        Assert.Equal(42, FactoryManager.GetItemCraftingEvent(Board));

        manager.CraftingItemEventCallback(42, result);
        Assert.Equal(stays ? 42 : 0, FactoryManager.GetItemCraftingEvent(Board));
    }

    /// <summary>
    /// Item ids are parsed from the keys at start. A key that cannot be parsed is removed and
    /// logged, and the valid entry beside it stays.
    /// </summary>
    [Fact]
    public void ASavedEntryWhoseKeyIsNoNumberIsDroppedAndLogged()
    {
        world.Save.CraftingItems["plank"] = 0;
        world.Save.CraftingItems["5801"] = 0;
        Start();

        Assert.Equal(["5801"], world.Save.CraftingItems.Keys);
        Assert.Contains(world.City.World.Log.Lines, l => l.Contains("'plank'", StringComparison.Ordinal));
    }

    [Fact]
    public void CollectingAtABuildingThatCraftsNothingWarns()
    {
        var manager = Start();
        manager.Collect(2001);
        Assert.Contains(world.City.World.Log.Lines, l => l.Contains("Tried to collect items from a non-crafting building: 2001", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hours do not roll over into days: 93784 seconds are 26 hours, 3 minutes and 4 seconds. Parts
    /// that are zero are left out, except for the seconds when alwaysSeconds is set. The first case
    /// pins the space that remains after the hours.
    /// </summary>
    [Theory]
    [InlineData(3600, false, "1h ")]
    [InlineData(90, false, "1m 30s")]
    [InlineData(93784, false, "26h 3m 4s")]
    [InlineData(45, true, "45s")]
    [InlineData(3600, true, "1h 0s")]
    [InlineData(0, true, "0s")]
    public void CraftingTimesAreWrittenInHoursMinutesAndSeconds(long seconds, bool alwaysSeconds, string expected) =>
        Assert.Equal(expected, CraftingGUI.FormatCraftingTime(TimeSpan.FromSeconds(seconds), alwaysSeconds));
}
