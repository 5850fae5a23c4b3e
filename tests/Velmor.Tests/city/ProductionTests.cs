/*
 * Drives production buildings through their cycle of idle, producing, ready and collected,
 * together with the cases that interrupt it: a full inventory, a move, an upgrade and a repair.
 * The constructor installs the fake economy's save and starts the inventory. A test then registers
 * a definition with AddBakery or AddSupplier, and Load writes a saved state and loads the city, so
 * the definition has to come first. From there the tests tap with OnClick or let time pass with
 * city.Run, then compare the action stored in the state with the wallet and the inventory.
 */
using Velmor.Analytics;
using Velmor.API.Inventory;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.City;

/// <summary>Production buildings and suppliers on the sample-like city, with the fake economy's save and a 5-slot inventory.</summary>
public sealed class ProductionTests : IDisposable
{
    private const int Bakery = 2001;
    private const int Supplier = 2002;
    /// <summary>
    /// The tests fill the inventory with item 9, an id different from this one, so that
    /// AmountOf(Bread) counts only goods that a supplier delivered.
    /// </summary>
    private const int Bread = 5001;

    private readonly ElementFixture city = new();
    private readonly FakeEconomy economy = new();

    /// <summary>
    /// The order matters. The save is installed and the five-slot level loaded before the manager
    /// is added, so both are in place when it starts. The assertion after the step stops a test
    /// early if the manager is not ready, instead of letting it fail later on a tap.
    /// </summary>
    public ProductionTests()
    {
        Profile.Instance!.SetNewProfileData(economy.Profile);
        economy.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 5 }]);
        new GameObject("Inventory").AddComponent<InventoryManager>();
        city.Engine.Step();
        Assert.True(InventoryManager.Initialized);
    }

    public void Dispose()
    {
        economy.Dispose();
        city.Dispose();
    }

    private ProfileData Save => economy.Profile;

    /// <summary>
    /// Read from the wallet at each use, so it follows every payment; a test that needs an earlier
    /// balance has to copy it into a local first.
    /// </summary>
    private int Soft => Save.Wallet.GetCurrency(CurrencyType.Soft).Amount;

    /// <summary>
    /// Registers the building that most tests share. The default production time of 60 is why they
    /// run the city for 61, one past the end of the timer. The construction time is fixed at 30.
    /// </summary>
    private BuildingData AddBakery(long productionTime = 60, int coins = 50, int xp = 5, bool active = true)
    {
        var data = city.World.AddDefinition<BuildingData>(Bakery, edit: r =>
        {
            r.Productionrate = productionTime;
            r.Producedcurrency = coins;
            r.Producedcurrencyunits = 0;
            r.Producedxp = xp;
            r.Constructiontime = 30;
        });
        // Set on the finished definition and not in the edit callback, which only fills the raw
        // record the definition is built from.
        data.IsInVersion = active;
        return data;
    }

    /// <summary>
    /// Registers a supplier that pays 20 coins, 3 experience and some Bread. The default of 2 goods
    /// is chosen against the five slots: with 4 taken, 4 + 2 = 6 does not fit, while an empty
    /// inventory takes them.
    /// </summary>
    private SupplierBuildingData AddSupplier(int goods = 2, bool itemActive = true)
    {
        var data = city.World.AddDefinition<SupplierBuildingData>(Supplier, edit: r =>
        {
            r.Productionrate = 60;
            r.Producedcurrency = 20;
            r.Producedxp = 3;
            r.Produceditemid = Bread;
            r.Produceditemqty = goods;
        });
        // The item has to be listed as inactive before CheckActiveItems runs, because that call is
        // what makes the definition take the item's status into account.
        if (!itemActive)
        {
            economy.InactiveItems.Add(Bread);
            data.CheckActiveItems(city.World.Catalogue);
        }

        return data;
    }

    /// <summary>
    /// Saves a state at cell (10, 10), loads the city and returns the node made for that state. The
    /// definition of the id must already be registered. The cell is also the one the drag test
    /// expects to find unchanged. Suppliers come back as BuildingNode and are cast by the tests
    /// that look at their goods display.
    /// </summary>
    private BuildingNode Load(int id, ActionType action = ActionType.Idle)
    {
        var state = city.Save(id, 10, 10, action);
        city.Load();
        return city.Element<BuildingNode>(state);
    }

    /// <summary>
    /// The state is saved as idle, so the change to Producing comes from the load alone, without a
    /// tap. Running 61 passes the 60 of the timer, after which the tooltip has an icon to show.
    /// </summary>
    [Fact]
    public void AnIdleBuildingStartsProducingAtGridLoadAndIsReadyWhenItsTimerEnds()
    {
        AddBakery();
        var bakery = Load(Bakery);
        var state = bakery.State!;

        Assert.Equal(ActionType.Producing, state.CurrentAction);
        Assert.NotNull(city.Timers.GetTimedAction(state.ProductionActionId));
        city.Run(61);
        Assert.Equal(ActionType.ProductionReady, state.CurrentAction);
        Assert.NotNull(bakery.Tooltip!.CurrentIcon);
    }

    /// <summary>
    /// Starts from a ready state to skip the first wait. The first tap brings 0 to 50 coins and 5
    /// experience and restarts the timer; after another 61 the second tap brings 50 to 100.
    /// </summary>
    [Fact]
    public void TappingAReadyBuildingGrantsItsRewardsAndStartsAgainWithTheSameRewardsEachTime()
    {
        var data = AddBakery();
        var bakery = Load(Bakery, ActionType.ProductionReady);
        var rewardsBefore = data.GetRewards().Count;

        bakery.OnClick();
        Assert.Equal(50, Soft);
        Assert.Equal(5, Save.Stats.Experience);
        Assert.Equal(ActionType.Producing, bakery.State!.CurrentAction);

        city.Run(61);
        bakery.OnClick();
        Assert.Equal(100, Soft);
        // The definition outlives each collection. If collecting appended to its reward list, the
        // list would grow here and later rounds would pay more than 50.
        Assert.Equal(rewardsBefore, data.GetRewards().Count);
        // The two rewards are the coins and the experience.
        Assert.Equal(2, new BuildingProductionState(bakery.State, data).GetProgressData().Rewards!.Count);
    }

    /// <summary>
    /// Five pieces of item 9 use up the capacity of 5. Coins and experience need no slot, so the
    /// tap pays as usual and the inventory upgrade popup is not asked for.
    /// </summary>
    [Fact]
    public void ABuildingOfExperienceAndCoinsCollectsWithAFullInventory()
    {
        AddBakery();
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 5, true);
        var bakery = Load(Bakery, ActionType.ProductionReady);

        bakery.OnClick();
        Assert.Equal(50, Soft);
        Assert.DoesNotContain("upgrade popup", economy.Calls);
    }

    /// <summary>
    /// Collection is all or nothing. With 4 of 5 slots taken the 2 goods do not fit, so the tap
    /// withholds the 20 coins as well, leaves the state ready and asks for the upgrade popup.
    /// Paying the coins first would let a player collect them again at each refused tap.
    /// </summary>
    [Fact]
    public void AFullInventoryKeepsASupplierReadyWithoutRewardsOrABonusRoll()
    {
        var data = AddSupplier(goods: 2);
        data.bonusRewardData = new Velmor.Rewards.LootBoxData();
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 4, true);
        var supplier = Load(Supplier, ActionType.ProductionReady);

        supplier.OnClick();
        Assert.Equal(ActionType.ProductionReady, supplier.State!.CurrentAction);
        Assert.Equal(0, Soft);
        Assert.Contains("upgrade popup", economy.Calls);

        // Taking the 4 pieces out makes room, and the same production can then be collected in
        // full: 20 coins and 2 goods.
        InventoryManager.Instance.RemoveItem(SpendSource.InventoryDeletion, 9, 4);
        supplier.OnClick();
        Assert.Equal(ActionType.Producing, supplier.State.CurrentAction);
        Assert.Equal(20, Soft);
        Assert.Equal(2, InventoryManager.Instance.AmountOf(Bread));
    }

    /// <summary>
    /// An inactive item is left out of both the display and the reward. The display is hidden
    /// although the supplier is ready, and the tap still pays 20 coins while the amount of Bread
    /// stays 0.
    /// </summary>
    [Fact]
    public void ASupplierWhoseItemIsInactiveShowsNoGoodsButStillPaysCoins()
    {
        AddSupplier(itemActive: false);
        var supplier = (SupplierBuildingNode)Load(Supplier, ActionType.ProductionReady);

        Assert.False(supplier._supplierDisplay!.GameObject.ActiveSelf);
        supplier.OnClick();
        Assert.Equal(20, Soft);
        Assert.Equal(0, InventoryManager.Instance!.AmountOf(Bread));
    }

    /// <summary>
    /// The counterpart with an active item: the display is visible from the load on, because the
    /// state was saved as ready, and the tap that collects hides it.
    /// </summary>
    [Fact]
    public void AReadySupplierShowsItsGoodsAndHidesThemWhenCollected()
    {
        AddSupplier();
        var supplier = (SupplierBuildingNode)Load(Supplier, ActionType.ProductionReady);
        Assert.True(supplier._supplierDisplay!.GameObject.ActiveSelf);

        supplier.OnClick();
        Assert.False(supplier._supplierDisplay.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With IsInVersion false the tap must neither pay nor restart: the wallet stays at 0 and the
    /// saved state stays ready, so the waiting production is not lost.
    /// </summary>
    [Fact]
    public void ADefinitionOutOfTheGameVersionOnlyPlaysTheGridElementsTap()
    {
        AddBakery(active: false);
        var bakery = Load(Bakery, ActionType.ProductionReady);
        bakery.OnClick();

        Assert.Equal(0, Soft);
        Assert.Equal(ActionType.ProductionReady, bakery.State!.CurrentAction);
    }

    /// <summary>
    /// A production time of zero or below means that there is no production. Loading must not start
    /// a timer for it, and GetProgressData answers null instead of progress, so callers have to
    /// handle null.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    public void ADefinitionThatProducesNothingStaysIdle(long productionTime)
    {
        AddBakery(productionTime: productionTime);
        var bakery = Load(Bakery);
        Assert.Equal(ActionType.Idle, bakery.State!.CurrentAction);
        Assert.Null(new BuildingProductionState(bakery.State, bakery.BuildingData).GetProgressData());
    }

    [Fact]
    public void AProducingBuildingWhoseTimerIsGoneStartsANewProductionAtGridLoad()
    {
        AddBakery();
        // Saved and loaded by hand, not through Load, because the timer id has to be changed
        // between the two steps.
        var state = city.Save(Bakery, 10, 10, ActionType.Producing);
        // No timer is registered under this id. A building that is saved as producing but has no
        // timer would wait for ever, so the load has to notice the gap and start a production
        // under a new id.
        state.ProductionActionId = 4242;
        city.Load();

        Assert.Equal(ActionType.Producing, state.CurrentAction);
        Assert.NotEqual(4242, state.ProductionActionId);
        Assert.NotNull(city.Timers.GetTimedAction(state.ProductionActionId));
    }

    [Fact]
    public void ATimerThatEndedDuringAMoveShowsNoBubbleUntilTheMoveEnds()
    {
        AddBakery();
        var bakery = Load(Bakery);
        // Editing begins before the timer ends. The state then becomes ready straight away, but
        // the bubble is held back; clearing the edit status is what has to bring it up, since no
        // second timer event will come.
        bakery.SetEditStatus(true);

        // The end of the timer as the element receives it.
        bakery.OnProductionEnd(TimedActionsManager.ActionResult.Autocompleted);

        Assert.Equal(ActionType.ProductionReady, bakery.State!.CurrentAction);
        Assert.Null(bakery.Tooltip!.CurrentIcon);
        bakery.SetEditStatus(false);
        Assert.NotNull(bakery.Tooltip.CurrentIcon);
    }

    /// <summary>
    /// The timer ends while the building is held over another cell. Cancelling must leave it at its
    /// saved cell (10, 10), and confirming must save the new cell (20, 5). In both cases the
    /// production that ended during the drag stays ready and its bubble appears once the edit is
    /// over.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 10)]
    [InlineData(true, 20, 5)]
    public void ATimerEndingDuringADragKeepsTheSavedCellAndTheEditUntilTheMoveEnds(bool confirm, int savedX, int savedY)
    {
        AddBakery();
        var bakery = Load(Bakery);
        var map = city.Map!;
        map.SetSelectedElement(bakery, false);
        map.EditSelectedElement();
        // Moves only the node: the centre of cell (20, 5) is converted from the map's space to
        // world space. Nothing has confirmed the move yet.
        bakery.SetPosition(map.Transform.TransformPoint(map.GetCellPosition(20, 5, CellEdgeType.Center)));

        city.Run(61);

        var saved = city.World.City.GetSavedElement(bakery.StateInstanceId, Bakery)!;
        Assert.Equal(ActionType.ProductionReady, saved.CurrentAction);
        // Saving the ready action must not save the dragged position with it. If it did,
        // cancelling would have no old cell to go back to.
        Assert.Equal((10, 10), (saved.CellPositionX, saved.CellPositionY));
        Assert.True(bakery.IsEditing);
        Assert.True(map.EditorActive);
        Assert.Null(bakery.Tooltip!.CurrentIcon);

        if (confirm)
        {
            map.ConfirmEdit(GalleryTabType.Buildings);
        }
        else
        {
            map.CancelMovement();
        }

        // Looked up again by instance id, so the check reads what the city holds after the move
        // ended and not the entry fetched during the drag.
        saved = city.World.City.GetSavedElement(bakery.StateInstanceId, Bakery)!;
        Assert.Equal((savedX, savedY), (saved.CellPositionX, saved.CellPositionY));
        Assert.Equal(ActionType.ProductionReady, saved.CurrentAction);
        Assert.False(bakery.IsEditing);
        Assert.False(map.EditorActive);
        Assert.NotNull(bakery.Tooltip.CurrentIcon);
    }

    /// <summary>
    /// The repairing action is set by hand and the end of the repair is reported directly, so no
    /// repair time has to pass. The building goes to ready and not back to Producing, which spares
    /// the player a second full wait.
    /// </summary>
    [Fact]
    public void TheEndOfARepairMakesTheProductionReadyAtOnce()
    {
        AddBakery();
        var bakery = Load(Bakery);
        bakery.State!.CurrentAction = ActionType.Repairing;
        bakery.OnRepairEnd(TimedActionsManager.ActionResult.Autocompleted);

        Assert.Equal(ActionType.ProductionReady, bakery.State.CurrentAction);
    }

    [Fact]
    public void AnUpgradeCancelsTheProductionAndTheCompletedUpgradeStartsANewOne()
    {
        AddBakery();
        city.World.AddDefinition<BuildingData>(2004, edit: r =>
        {
            r.Productionrate = 90;
            r.Producedcurrency = 80;
            r.Constructiontime = 30;
        });
        // Links the two definitions, so that the upgrade of the bakery leads to element 2004.
        city.World.Catalogue.GetGridElement(Bakery)!.NextUpgradeElementId = 2004;
        var bakery = Load(Bakery);
        // Kept before the upgrade, because the state gets another production id later and the
        // cancelled timer could not be looked up through it.
        var production = bakery.State!.ProductionActionId;

        // The price is 0, so the upgrade goes through with the empty wallet of this test.
        bakery.OnUpgrade(Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty));
        Assert.Null(city.Timers.GetTimedAction(production));
        Assert.Equal(ActionType.Constructing, bakery.State.CurrentAction);

        // Finishes the construction directly instead of waiting for its 30. The same state then
        // carries the new element id and is producing again.
        bakery.CompleteConstruction();
        Assert.Equal(2004, bakery.State.ElementId);
        Assert.Equal(ActionType.Producing, bakery.State.CurrentAction);
    }

    /// <summary>
    /// The building is saved as idle but is producing once loaded, so the tap has nothing to
    /// collect and opens the screen with its progress panel. When the timer ends, the screen has to
    /// hide by itself, as that panel no longer applies.
    /// </summary>
    [Fact]
    public void ATapOnAnIdleProducingBuildingOpensItsBuildingScreen()
    {
        AddBakery();
        var table = new UIScreensTable().AddMenu(MenuScreenType.Building, () => BuildingScreenTemplate.Build(null));
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        var bakery = Load(Bakery);

        bakery.OnClick();
        Assert.True(city.Engine.StepUntil(() => ui.GetOpenedMenuScreen(MenuScreenType.Building) is BuildingScreen { IsOpen: true }, 20));
        var screen = (BuildingScreen)ui.GetOpenedMenuScreen(MenuScreenType.Building)!;
        Assert.True(screen._productionInProgressDisplay!.GameObject.ActiveSelf);

        city.Run(61);
        Assert.True(screen.IsHidingOrHidden);
    }

    /// <summary>
    /// A broken or repairing production building is tapped: the repair comes first, so the tap opens the repair
    /// popup (the repair card before it on the very first tap), never the building screen, whose production panel
    /// would offer a collect for the production the breakdown cancelled.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Broken, true)]
    [InlineData(ActionType.Broken, false)]
    [InlineData(ActionType.Repairing, false)]
    public void ATapOnABrokenOrRepairingBuildingOpensTheRepairNotTheBuildingScreen(ActionType action, bool firstTapEver)
    {
        var data = AddBakery();
        data.RepairData = new RepairData { BreakChance = 10, BreakLoop = 100, SecondsToRepair = 30 };
        data.RepairData.RepairCurrencyCost = Currency.CreateCurrency(20, CurrencyType.Soft, string.Empty);
        var table = new UIScreensTable()
            .AddMenu(MenuScreenType.Building, () => BuildingScreenTemplate.Build(null))
            .AddPopup(PopupScreenType.Repair, () => CatalogueTemplates.BuildRepairPopup(null))
            .AddPopup(PopupScreenType.ExplanationCard, () => Velmor.Tutorials.ExplanationCard.Build(null));
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        city.World.Catalogue.SetTutorials([Hud.HudWorld.Card(ExplanationType.Repair)]);
        if (!firstTapEver)
        {
            // Marking the card as shown makes this the case of a later tap, where the repair popup
            // opens with no card before it.
            ui.MarkExplanationShowedAfterFirstClick(ExplanationType.Repair);
        }

        var bakery = Load(Bakery, action);
        bakery.OnClick();

        if (firstTapEver)
        {
            Assert.True(city.Engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.ExplanationCard) is { IsOpen: true }, 20), "the repair card did not open");
            Assert.Equal(ExplanationType.Repair, ((Velmor.Tutorials.ExplanationCard)ui.GetOpenedPopupScreen(PopupScreenType.ExplanationCard)!).Type);
            // The popup waits behind the card, so the card has to be closed before the check for
            // the popup below can pass.
            ui.GetOpenedPopupScreen(PopupScreenType.ExplanationCard)!.Close();
        }

        Assert.True(city.Engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.Repair) is { IsOpen: true }, 20), "the repair popup did not open");
        Assert.Null(ui.GetOpenedMenuScreen(MenuScreenType.Building));
        // Opening the popup starts nothing: the action is still the one the building was loaded
        // with.
        Assert.Equal(action, bakery.State!.CurrentAction);
    }

    /// <summary>
    /// A repair is paid once: a tap on the building while it is being repaired shows its repair again, but its
    /// Repair button takes nothing more and does not start the repair over; the repair ends when the paid one does.
    /// </summary>
    [Fact]
    public void ARepairIsPaidOnceAndATapWhileRepairingDoesNotChargeOrRestartIt()
    {
        var data = AddBakery();
        data.RepairData = new RepairData { BreakChance = 10, BreakLoop = 100, SecondsToRepair = 30 };
        data.RepairData.RepairCurrencyCost = Currency.CreateCurrency(20, CurrencyType.Soft, string.Empty);
        var table = new UIScreensTable().AddPopup(PopupScreenType.Repair, () => CatalogueTemplates.BuildRepairPopup(null));
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        ui.MarkExplanationShowedAfterFirstClick(ExplanationType.Repair);
        var bakery = Load(Bakery, ActionType.Broken);
        // Added before the balance is noted, and enough for five repairs at 20. A second charge
        // would therefore go through and show up, so an unchanged balance cannot be put down to an
        // empty wallet.
        Save.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(100, CurrencyType.Soft, string.Empty));
        var coins = Soft;

        // Taps the building and waits until the repair popup is open. It is used for both presses,
        // which shows that a tap during the repair still leads to the popup.
        RepairPopupGUI TapAndOpen()
        {
            bakery.OnClick();
            Assert.True(city.Engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.Repair) is { IsOpen: true }, 20), "the repair popup did not open");
            return (RepairPopupGUI)ui.GetOpenedPopupScreen(PopupScreenType.Repair)!;
        }

        TapAndOpen()._startRepairButton!.OnClick.Invoke();
        city.Engine.RunFor(1);
        Assert.Equal(ActionType.Repairing, bakery.State!.CurrentAction);
        Assert.Equal(coins - 20, Soft);
        // The waits add up to 1 + 20 + 1 + 10 = 32 after the payment, which is past the 30 of the
        // repair, but only 1 + 10 = 11 after the second press. A repair that was started over
        // would still be running at the last check.
        city.Run(20);

        var again = TapAndOpen();
        again._startRepairButton!.OnClick.Invoke();
        city.Engine.RunFor(1);
        Assert.Equal(coins - 20, Soft);
        // The second press still closes the popup, although it takes no coins.
        Assert.False(again.IsOpen);

        // The paid repair ends 30 s after it was paid, not 30 s after the second press.
        city.Run(10);
        Assert.NotEqual(ActionType.Repairing, bakery.State!.CurrentAction);
    }

    /// <summary>
    /// Two taps are refused because 4 + 2 goods exceed the 5 slots, and neither may roll; otherwise
    /// a player could tap a full supplier until a bonus falls. Once the 4 pieces are gone, the one
    /// successful collection rolls exactly once.
    /// </summary>
    [Fact]
    public void TheBonusIsRolledOnlyAfterASuccessfulCollection()
    {
        var data = AddSupplier(goods: 2);
        var box = new CountingBox();
        data.bonusRewardData = box;
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 4, true);
        var supplier = Load(Supplier, ActionType.ProductionReady);

        supplier.OnClick();
        supplier.OnClick();
        Assert.Equal(0, box.Rolls);

        InventoryManager.Instance.RemoveItem(SpendSource.InventoryDeletion, 9, 4);
        supplier.OnClick();
        Assert.Equal(1, box.Rolls);
    }

    [Fact]
    public void ASupplierWithoutABonusBoxNeverRolls()
    {
        AddSupplier(goods: 1);
        var supplier = Load(Supplier, ActionType.ProductionReady);
        // The generator is seeded twice with the same value, and the first number of the sequence
        // is noted in between. If the collection drew even one number, the draw after the tap
        // would give the second number of the sequence and not the noted one.
        Velmor.Engine.Random.InitState(7);
        var expected = Velmor.Engine.Random.Range(0, 100);
        Velmor.Engine.Random.InitState(7);
        supplier.OnClick();

        Assert.Equal(expected, Velmor.Engine.Random.Range(0, 100));
    }

    /// <summary>A bonus box that counts the rolls made against it.</summary>
    private sealed class CountingBox : Velmor.Rewards.LootBoxData
    {
        public int Rolls { get; private set; }

        /// <summary>
        /// Counts here because a roll asks the box for its chance; the fixed 0 keeps the answer the
        /// same at each roll.
        /// </summary>
        public override int GetChance()
        {
            Rolls++;
            return 0;
        }
    }
}
