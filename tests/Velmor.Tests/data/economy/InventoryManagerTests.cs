/*
 * Checks the inventory manager against a live save and the fake game: space limits, stacks,
 * missing items, and upgrades with their payment and refund. The constructor loads a table of
 * three levels with 20, 30 and 40 slots, then adds the component and steps the engine once so that
 * it initialises. Tests act on the manager and compare its results with the save, the wallet, the
 * recorded inventory events and the fake's call log. Dispose lets go of the event first, then the
 * game, then the engine.
 */
using Velmor.Analytics;
using Velmor.API.Inventory;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;

namespace Velmor.Tests.Data.Economy;

public sealed class InventoryManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in text order, so the engine is up before FakeEconomy is built and
    /// the fake does not start a second one. xUnit makes a new instance for each test case, so no
    /// state carries over through these fields.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly FakeEconomy game = new();
    /// <summary>
    /// Inventory events as text. FakeEconomy does not subscribe to them, so they are not found in
    /// game.Calls.
    /// </summary>
    private readonly List<string> updates = [];
    private readonly InventoryManager inventory;

    public InventoryManagerTests()
    {
        // The position in this list is the level number kept in the save. Level 1 names id 7 twice
        // to exercise grouping, and level 2 has both a soft and a hard cost to exercise the choice
        // between them.
        game.InventoryTable.LoadData(
        [
            new InventoryLevel { CapacitySlots = 20 },
            new InventoryLevel { CapacitySlots = 30, CostSoftCurrency = 100, ItemIdsNeeded = [7, 7, 9], RequiredPlayerLevel = 4 },
            new InventoryLevel { CapacitySlots = 40, CostSoftCurrency = 50, CostHardCurrency = 5 },
        ]);
        // Subscribed before the manager exists, so events from start-up and set-up would be
        // recorded too; tests that compare the whole list clear it first.
        GameEvents.OnInventoryUpdate += OnUpdate;
        inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        // The manager gets ready during this step. The assertion stops a test from running against
        // one that is not.
        engine.Step();
        Assert.True(InventoryManager.Initialized);
    }

    public void Dispose()
    {
        GameEvents.OnInventoryUpdate -= OnUpdate;
        game.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// An event of another kind becomes "?", so it breaks an exact comparison instead of passing
    /// unseen.
    /// </summary>
    private void OnUpdate(InventoryUpdateEvent evt) => updates.Add(evt switch
    {
        InventoryItemUpdateEvent item => $"item {item.ItemID} {item.PreviusStoredAmmount}->{item.NewStoredAmmount}",
        InventoryCapacityUpdateEvent capacity => $"capacity {capacity.PreviusCapacity}->{capacity.NewCapacity}",
        _ => "?",
    });

    /// <summary>
    /// Stocks the inventory with the forced flag so that the space check cannot refuse it, and
    /// asserts the result so that a failed set-up shows up here.
    /// </summary>
    private void Hold(int id, int amount) => Assert.True(inventory.AddItem(EarnSource.Unknown, id, amount, true));

    [Fact]
    public void TheLevelTableGroupsRepeatedIdsAndPricesInHardCurrencyWhenItHasAHardCost()
    {
        // Ids 7, 7, 9 become two of 7 and one of 9. Level 1 has only a soft cost and is priced at
        // 100 soft; level 2 lists 50 soft and 5 hard, and the hard cost alone becomes its price.
        var levels = game.InventoryTable.InventoryLevels;

        Assert.Equal([(7, 2), (9, 1)], levels[1].RequiredItems.Select(r => (r.ID, r.Amount)));
        Assert.All(levels[1].RequiredItems, r => Assert.Equal(SpendSource.InventoryUpgrade, r.SpendSource));
        Assert.Equal((CurrencyType.Soft, 100), (levels[1].CurrencyCost.Type, levels[1].CurrencyCost.Amount));
        Assert.Equal((CurrencyType.Hard, 5), (levels[2].CurrencyCost.Type, levels[2].CurrencyCost.Amount));
        Assert.Equal(4, levels[1].LevelRequiered);
    }

    /// <summary>
    /// With 18 of 20 slots taken, 2 more fit exactly and 3 do not. Forcing those 3 goes over the
    /// limit to 21. An amount of 0 is refused although it would fit.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, 20)]
    [InlineData(3, false, false, 18)]
    [InlineData(3, true, true, 21)]
    [InlineData(0, false, false, 18)]
    public void AddingChecksTheSpaceUnlessForced(int amount, bool forced, bool added, int stored)
    {
        Hold(1, 18);
        game.Calls.Clear();

        Assert.Equal(added, inventory.AddItem(EarnSource.Match3Level, 2, amount, forced));
        Assert.Equal(stored, inventory.GetItemsAmount());
        // A refusal has to open the upgrade popup and log the analytics event; a successful add
        // does neither.
        Assert.Equal(!added, game.Calls.Contains("upgrade popup"));
        Assert.Equal(!added, game.Calls.Contains("inventoryPopup 0 Match3Level"));
    }

    [Fact]
    public void ItemsInFlightTakeTheirSpaceBeforeTheyLand()
    {
        Hold(1, 18);
        var flying = new ItemRecord(EarnSource.Match3Level, 5, 2);
        // Starting the flight reserves the space: 18 held and 2 in the air make 20, so not even
        // one more item fits.
        flying.StartAnimation();

        Assert.Equal(20, inventory.GetItemsAmount());
        Assert.False(inventory.SpaceLeftFor(1, EarnSource.Unknown));

        // Landing turns the reservation into stock, so the total stays at 20 and does not become
        // 22.
        flying.Collect();
        Assert.Equal((20, 2), (inventory.GetItemsAmount(), inventory.AmountOf(5)));
        // This record never started a flight, so it has no space reserved, and the full inventory
        // does not take it.
        new ItemRecord(EarnSource.Match3Level, 5, 2).Collect();
        Assert.Equal(2, inventory.AmountOf(5));
    }

    [Fact]
    public void AnInactiveItemNeitherShowsNorTakesSpaceButIsStillCounted()
    {
        Hold(1, 5);
        Hold(2, 4);
        game.InactiveItems.Add(2);
        Hold(3, 1);

        Assert.Equal([1, 3], inventory.GetItemsInInventory().Select(i => i.ID));
        // 5 of item 1 and 1 of item 3 make 6, and 6 of 20 slots is 0.3; the 4 of the inactive item
        // 2 are left out of both figures.
        Assert.Equal(6, inventory.GetItemsAmount());
        Assert.Equal(4, inventory.AmountOf(2));
        Assert.Equal(0.3f, inventory.GetNormalizedOccupied());
    }

    /// <summary>
    /// From a stack of 3, removing 3 drops the stack and removing 1 leaves 2. Asking for 4 takes
    /// nothing rather than the 3 available, and asking for 0 is refused.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, 0, false)]
    [InlineData(3, 4, false, 3, true)]
    [InlineData(3, 0, false, 3, true)]
    [InlineData(3, 1, true, 2, true)]
    public void RemovingTakesFromOneStackOrNothing(int held, int removed, bool ok, int left, bool stackKept)
    {
        Hold(7, held);
        updates.Clear();

        Assert.Equal(ok, inventory.RemoveItem(SpendSource.InventoryDeletion, 7, removed));
        Assert.Equal(left, inventory.AmountOf(7));
        Assert.Equal(stackKept, inventory.InventoryItems.Any(i => i.ID == 7));
        // A refused removal raises no event, hence the empty list.
        Assert.Equal(ok ? [$"item 7 {held}->{left}"] : [], updates);
        Assert.False(inventory.RemoveItem(SpendSource.InventoryDeletion, 99, 1));
    }

    [Fact]
    public void MissingItemsAreTheWholeRecordWhenAbsentAndTheShortfallOtherwise()
    {
        Hold(7, 1);
        Hold(9, 5);
        var required = new[] { new ItemRecord(SpendSource.ItemCrafting, 7, 3), new ItemRecord(SpendSource.ItemCrafting, 8, 2), new ItemRecord(SpendSource.ItemCrafting, 9, 5) };

        var missing = inventory.GetMissingItems(SpendSource.ItemCrafting, required);

        // Item 7 needs 3 and has 1, so 2 are missing; item 8 is absent and missing in full; item 9
        // has its 5 and is left out.
        Assert.Equal([(7, 2), (8, 2)], missing.Select(m => (m.ID, m.Amount)));
        // For an absent item the caller's own record is returned, not a copy, so changing the
        // result would change the requirement as well.
        Assert.Same(required[1], missing[1]);
        Assert.Empty(inventory.GetMissingItems(SpendSource.ItemCrafting, null));
    }

    [Fact]
    public void TwoLinesOfOneItemNeedBothAmountsHeld()
    {
        Hold(7, 3);
        // Each line alone is covered by the 3 held, but together they need 4, so 1 is missing. A
        // check line by line would find nothing missing.
        var required = new[] { new ItemRecord(SpendSource.ItemCrafting, 7, 2), new ItemRecord(SpendSource.ItemCrafting, 7, 2) };

        Assert.Equal([(7, 1)], inventory.GetMissingItems(SpendSource.ItemCrafting, required).Select(m => (m.ID, m.Amount)));
    }

    [Fact]
    public void ASetWithAnItemMissingRemovesNothingAndReportsTheFailure()
    {
        Hold(7, 2);
        var done = new List<string>();

        // The whole set is checked before anything is removed: both of item 7 are there, yet they
        // stay because item 9 is missing. Only the cancel callback runs.
        var removed = inventory.RemoveItemsWithCancelCallback(
            SpendSource.ItemCrafting,
            [new ItemRecord(SpendSource.ItemCrafting, 7, 2), new ItemRecord(SpendSource.ItemCrafting, 9, 1)],
            () => done.Add("success"),
            () => done.Add("cancel"),
            RemoveItemMode.NotTriggerBuyPopup);

        Assert.False(removed);
        Assert.Equal(["cancel"], done);
        Assert.Equal(2, inventory.AmountOf(7));
    }

    [Fact]
    public void ASetWithItemsMissingCanBuyThemAndIsThenRemovedWhole()
    {
        Hold(7, 2);
        // Plays a purchase in the popup: the missing items are added by force, then bought() lets
        // the waiting removal go on.
        game.MissingResourcesPopup = (missing, bought, closed) =>
        {
            foreach (var item in missing)
            {
                inventory.AddItem(EarnSource.Unknown, item.ID, item.Amount, true);
            }

            bought();
        };
        var done = new List<string>();

        inventory.RemoveItems(SpendSource.ItemCrafting, [new ItemRecord(SpendSource.ItemCrafting, 7, 2), new ItemRecord(SpendSource.ItemCrafting, 9, 1)], () => done.Add("success"), RemoveItemMode.TriggerBuyPopup);

        Assert.Equal(["success"], done);
        Assert.Equal((0, 0), (inventory.AmountOf(7), inventory.AmountOf(9)));
        Assert.Contains("missing resources 9x1", game.Calls);
    }

    [Fact]
    public void TheUpgradeHandsInTheItemsAndPaysThenRaisesTheCapacity()
    {
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Hold(7, 2);
        Hold(9, 1);
        updates.Clear();

        inventory.TryIncreaseLevel();

        Assert.Equal(1, game.Profile.InventoryLevel);
        Assert.Equal(30, inventory.InventorySize);
        // The wallet had 150 and level 1 costs 100 soft.
        Assert.Equal(50, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal((0, 0), (inventory.AmountOf(7), inventory.AmountOf(9)));
        // The capacity event comes last, after those for the items handed in.
        Assert.Equal("capacity 20->30", updates[^1]);
        // The event carries the level before the upgrade, 0, although the save already holds 1 by
        // the time of this check.
        Assert.Contains("upgradeInventory inventoryLevelBefore=0,softAmount=100,hardAmount=0,playerLevel=0,totalTimePlayed=0s - 30s", game.Events);
    }

    [Fact]
    public void TheUpgradeChargesNothingWhileItsItemsAreMissing()
    {
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Hold(7, 1);

        inventory.TryIncreaseLevel();

        Assert.Equal(0, game.Profile.InventoryLevel);
        Assert.Equal(150, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(1, inventory.AmountOf(7));
        Assert.Contains("missing resources 7x1, 9x1", game.Calls);
        // No payment is even attempted, as opposed to one that is made and returned; the item
        // check comes first.
        Assert.DoesNotContain(game.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedPaymentKeepsTheItemsAndTheLevel()
    {
        // The items are complete so that the upgrade gets as far as paying; no coins are added, so
        // the 100 soft cannot be paid.
        Hold(7, 2);
        Hold(9, 1);

        inventory.TryIncreaseLevel();

        Assert.Equal(0, game.Profile.InventoryLevel);
        Assert.Equal((2, 1), (inventory.AmountOf(7), inventory.AmountOf(9)));
    }

    [Fact]
    public void ItemsGoneDuringThePaymentGiveThePaymentBack()
    {
        using var log = new LogCapture();
        game.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(150, CurrencyType.Soft, string.Empty));
        Hold(7, 2);
        Hold(9, 1);
        // Takes item 9 away in the middle of the payment, after the item check has passed and
        // before the items are handed in, and then really pays.
        game.PurchaseResult = price =>
        {
            inventory.RemoveItem(SpendSource.InventoryDeletion, 9, 1);
            return game.Profile.Wallet.Spend(SpendSource.InventoryUpgrade, price);
        };

        inventory.TryIncreaseLevel();

        Assert.Equal(0, game.Profile.InventoryLevel);
        // The 100 paid have come back, and item 7 keeps both pieces because the removal takes all
        // or nothing.
        Assert.Equal(150, game.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(2, inventory.AmountOf(7));
        Assert.Contains(log.Errors, e => e.Contains("given back", StringComparison.Ordinal));
    }

    [Fact]
    public void AtTheLastLevelTheUpgradeDoesNothing()
    {
        // Levels count from 0, so 2 is the last of the three. Load makes the manager take up the
        // level that was set directly in the save.
        game.Profile.InventoryLevel = 2;
        inventory.Load();
        game.Calls.Clear();

        Assert.True(inventory.IsMaxLevel);
        Assert.Null(inventory.GetNextLevelRequirements());
        inventory.TryIncreaseLevel();
        Assert.Equal(2, game.Profile.InventoryLevel);
        Assert.Empty(game.Calls);
    }

    [Fact]
    public void BoughtSlotsRaiseTheCapacityFromWhatWasBoughtBefore()
    {
        inventory.AddExtraSpace(5);
        updates.Clear();

        inventory.AddExtraSpace(3);

        // The 20 slots of level 0 plus the 5 bought before give 25, and 3 more give 28. The save
        // keeps the sum of the purchases, 8.
        Assert.Equal(["capacity 25->28"], updates);
        Assert.Equal(8, game.Profile.ExtraInventorySpace);
    }

    [Fact]
    public void TheStacksAreTheSavesOwnList()
    {
        inventory.AddItem(EarnSource.Match3Level, 4, 2, false);
        // The manager works on the save's list itself, so a change to a stack is in the save at
        // once. Giving either side a new list would break that link.
        Assert.Same(game.Profile.Inventory, inventory.InventoryItems);
        Assert.Equal((4, 2, EarnSource.Match3Level), (game.Profile.Inventory[0].ID, game.Profile.Inventory[0].Amount, game.Profile.Inventory[0].Source));
    }
}
