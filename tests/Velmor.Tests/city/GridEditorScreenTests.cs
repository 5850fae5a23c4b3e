/*
 * Checks the placement editor from opening to closing: where an element may be set down, what a
 * confirm charges and saves, and what cancel, sell and store put back. EditorFixture wraps a city,
 * installs a UI manager that knows the editor screens and swaps in popups that record their
 * callbacks. A test saves elements first, then loads the city, then opens the editor through Buy,
 * TakeFromStorage, PickUp or ShowForMoving. The editor opens some frames after the request, so the
 * helpers step the engine until it is there. Results are read from the wallet, the storage, the
 * saved states and the map.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.City;

/// <summary>The placement editor over a loaded city: a UI manager that knows the editors' screens and the purchase popups recorded.</summary>
internal sealed class EditorFixture : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can end the swap of the game services, which would otherwise outlive
    /// the fixture.
    /// </summary>
    private readonly IDisposable _services;

    /// <summary>
    /// The city comes first because the UI manager is an object in its engine. The map is not
    /// loaded here, so Map is null until a test calls City.Load. Popups is already set, as property
    /// initialisers run before this body.
    /// </summary>
    public EditorFixture()
    {
        City = new ElementFixture();
        Manager = InstallEditorScreens();
        _services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = Popups });
    }

    public ElementFixture City { get; }

    /// <summary>A UI manager whose screens table holds the map editors' screens.</summary>
    public static UIManager InstallEditorScreens()
    {
        var table = new UIScreensTable();
        CityEditorTemplates.Register(table, null);
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.ScreensFactory = new UIScreensFactory(manager, table);
        return manager;
    }

    public UIManager Manager { get; }

    public RecordingPopups Popups { get; } = new();

    public GridMap Map => City.Map!;

    public TestEngine Engine => City.Engine;

    public Wallet Wallet => City.World.Profile.Data.Wallet;

    public Velmor.Market.MarketStorage Storage => City.World.Profile.Data.MarketStorage;

    public GridEditorScreen? Editor => GridEditorScreen.GetOpened();

    /// <summary>
    /// Builds a price or a deposit in coins. An amount of 0 makes a purchase that needs no money in
    /// the wallet.
    /// </summary>
    public static Currency Soft(int amount) => Currency.CreateCurrency(amount, CurrencyType.Soft, string.Empty);

    /// <summary>
    /// A cell's centre in world space, as SetPosition takes it. GetCellPosition by itself gives the
    /// position local to the map.
    /// </summary>
    public Vector3 Cell(int x, int y) => Map.Transform.TransformPoint(Map.GetCellPosition(x, y, CellEdgeType.Center));

    /// <summary>Opens the editor the way the catalogue does, creates the element and puts it on the cell.</summary>
    public GridElement Buy(int id, Currency price, int x, int y, bool forceNoMultiplace = false, Action<bool>? placed = null)
    {
        var state = new GridElementState(id, ModeType.USR);
        // A true result means only that the request was accepted. The screen itself appears frames
        // later, which CreateAndOpen waits for. The placed callback gets true for a copy set down
        // and false for a cancelled purchase.
        Assert.True(GridEditorScreen.ShowForPurchase(price, state, null, GalleryTabType.Decoration, forceNoMultiplace, placed));
        return CreateAndOpen(state, x, y);
    }

    public GridElement TakeFromStorage(int id, GalleryTabType tab, int x, int y)
    {
        var state = new GridElementState(id, ModeType.USR);
        // The tab names the storage entry that the confirm will take from, so it has to be the one
        // the element was stored under.
        Assert.True(GridEditorScreen.ShowForStoredElement(state, tab, null));
        return CreateAndOpen(state, x, y);
    }

    /// <summary>A placed element picked up by a hold (moving or selling).</summary>
    public GridElement PickUp(GridElementState state)
    {
        var element = City.Element(state);
        // Calls the hold handler directly, without touch input. Compared with ShowForMoving called
        // with false, the editor opened this way offers the sell and store buttons.
        element.OnClickHold();
        Assert.True(Engine.StepUntil(() => Editor != null, 10), "the editor opens");
        Engine.Step();
        return element;
    }

    public void MoveTo(GridElement element, int x, int y)
    {
        element.SetPosition(Cell(x, y));
        // Two frames pass so that the overlaps at the new position, and the buttons and colours
        // that depend on them, are settled before a test reads them.
        Engine.Step();
        Engine.Step();
    }

    private GridElement CreateAndOpen(GridElementState state, int x, int y)
    {
        // The editor has to be requested before this call. The new element then becomes the one in
        // hand, and it is moved only after the editor is open, so the editor reacts to the
        // position.
        var element = Map.CreateNewElement(state)!;
        Assert.True(Engine.StepUntil(() => Editor != null, 10), "the editor opens");
        MoveTo(element, x, y);
        return element;
    }

    public void Dispose()
    {
        _services.Dispose();
        City.Dispose();
    }

    internal sealed class RecordingPopups : IUIPurchasePopups
    {
        public int NotEnough { get; private set; }

        public Action? OpenBank { get; private set; }

        public Action? Close { get; private set; }

        /// <summary>
        /// Confirms at once, so a purchase that asks for confirmation goes straight on and tests
        /// need no extra step.
        /// </summary>
        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel) => onConfirm();

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            // Only records the call and keeps both callbacks. The test then decides whether the
            // player closes the popup or goes to the bank.
            NotEnough++;
            OpenBank = onOpenBank;
            Close = onClose;
        }
    }
}

public sealed class GridEditorScreenTests : IDisposable
{
    private readonly EditorFixture editor = new();

    public GridEditorScreenTests()
    {
        // Only defines the one-cell decoration. Nothing is loaded yet, so that tests can still add
        // definitions and saves before City.Load.
        editor.City.AddDecoration();
    }

    public void Dispose() => editor.Dispose();

    /// <summary>
    /// Has to be called before the load in the tests that use it. The check makes sure the flag in
    /// the record reaches the definition, without which the multiplace tests would prove nothing.
    /// </summary>
    private DecorationData MultiDecoration(int id = 1101, int price = 100)
    {
        var data = editor.City.World.AddDefinition<DecorationData>(id, body: 50, price: price, edit: r => r.Multiplaceable = 1);
        Assert.True(data.Multiplaceable);
        return data;
    }

    [Fact]
    public void ConfirmIsOffExactlyWhileTheElementInHandOverlapsAndTheWarningShowsThen()
    {
        editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        var element = editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(0), 10, 10);
        var screen = editor.Editor!;

        // The one active trigger is the saved decoration on the same cell.
        Assert.Equal(1, element.ActiveTriggers);
        Assert.False(element.IsPositionAllowed);
        Assert.False(screen._confirm!.Interactable);
        Assert.True(screen._warningText!.GameObject.ActiveSelf);
        // Looks for the key inside the shown text, so the check does not depend on a translation.
        Assert.Contains(GridEditorScreen.WARNING_LOCALIZATION_KEY, screen._warningText.Text, StringComparison.Ordinal);

        editor.MoveTo(element, 25, 25);
        Assert.Equal(0, element.ActiveTriggers);
        Assert.True(element.IsPositionAllowed);
        Assert.True(screen._confirm.Interactable);
        Assert.False(screen._warningText.GameObject.ActiveSelf);
    }

    // A 3 x 3 decoration (its footprint is its cell and the eight around it) bought for 100 coins, with a
    // one-cell decoration already standing on cell (10, 10).
    [Theory]
    [InlineData(25, 25, true)]
    [InlineData(38, 20, true)]
    [InlineData(1, 1, true)]
    [InlineData(10, 10, false)]
    [InlineData(0, 20, false)]
    [InlineData(39, 39, false)]
    [InlineData(20, 40, false)]
    [InlineData(50, 50, false)]
    [InlineData(-5, 20, false)]
    public void OnlyFreeGroundOfTheGridCanBeConfirmedAndARefusedConfirmChargesAndSavesNothing(int x, int y, bool allowed)
    {
        const int Wide = 1102;
        // Cells run from 0 to 39 and the footprint reaches one cell to each side. At (38, 20) it
        // covers columns 37 to 39 and fits, while at (39, 39) it would need column 40 and at (0,
        // 20) column -1.
        editor.City.AddDecoration(Wide, body: 100);
        editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(500));
        var element = editor.Buy(Wide, EditorFixture.Soft(100), x, y);
        var screen = editor.Editor!;

        Assert.Equal(allowed, element.IsPositionAllowed);
        Assert.Equal(allowed, screen._confirm!.Interactable);
        Assert.Equal(!allowed, screen._warningText!.GameObject.ActiveSelf);
        // While confirm is refused, the button's images are all grey, inactive ones included.
        Assert.Equal(!allowed, screen._confirm.GameObject.GetComponentsInChildren<Velmor.Engine.UI.Image>(true).All(i => i.Greyscale));

        // Called on the screen directly and not through the button, so a refusal here comes from
        // the screen's own check and not from the disabled button.
        screen.Confirm();
        editor.Engine.Step();
        if (!allowed)
        {
            Assert.Equal(500, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
            Assert.DoesNotContain(editor.City.World.City.GridElementStates, s => s.ElementId == Wide);
            Assert.Same(screen, editor.Editor);
            Assert.Same(element, editor.Map.SelectedElement);

            // Still in hand: dragged onto free ground it can be set down after all.
            (x, y) = (25, 25);
            editor.MoveTo(element, x, y);
            Assert.True(screen._confirm.Interactable);
            screen.Confirm();
            editor.Engine.Step();
        }

        Assert.Null(editor.Editor);
        Assert.Equal(400, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        var saved = Assert.Single(editor.City.World.City.GridElementStates, s => s.ElementId == Wide);
        Assert.Equal((x, y), (saved.CellPositionX, saved.CellPositionY));
    }

    // The same 3 x 3 decoration carried over free ground, off the grid (where nothing collides), onto the
    // decoration on (10, 10) and off the grid again: the footprint is red exactly while confirm is refused.
    [Fact]
    public void TheFootprintIsRedExactlyWhileConfirmIsRefusedAlsoOffTheGrid()
    {
        const int Wide = 1102;
        editor.City.AddDecoration(Wide, body: 100);
        editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(500));
        var element = editor.Buy(Wide, EditorFixture.Soft(100), 25, 25);
        var screen = editor.Editor!;
        var footprint = element.Slot?._tileSelected;
        Assert.NotNull(footprint);

        // Allowed and refused spots alternate, so the colour has to change in both directions.
        // (50, 50) and (-5, 20) are wholly off the grid, (39, 39) only partly, and (10, 10) is
        // refused because of the decoration there.
        foreach (var (x, y, allowed) in new[] { (25, 25, true), (50, 50, false), (20, 20, true), (-5, 20, false), (10, 10, false), (39, 39, false), (1, 1, true) })
        {
            editor.MoveTo(element, x, y);
            var where = $"at ({x}, {y})";
            // The same expected value is held against the button, the footprint flag and the tile
            // colour, so none of the three can drift from the others unnoticed.
            Assert.True(allowed == screen._confirm!.Interactable, where);
            Assert.True(allowed != element.FootprintShowsBlocked, where);
            Assert.True((allowed ? element._availableAreaColor : element._unavailableAreaColor) == footprint.Color, where);
        }
    }

    /// <summary>
    /// A placed element picked up, dragged where it cannot stand (red) and put back with cancel shows its footprint
    /// free again at its own cell, not the red of the spot it was dragged to.
    /// </summary>
    [Fact]
    public void AMoveCancelledFromABlockedSpotLeavesTheFootprintFreeAtHome()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        var element = editor.Map.GetElement(state.InstanceId)!;
        // Does by hand what a pick-up does: the element is selected and put in edit state, and
        // then the editor is opened for moving it, without the sell and store buttons.
        editor.Map.SetSelectedElement(element, true);
        element.SetEditStatus(true);
        Assert.True(GridEditorScreen.ShowForMoving(state, false, null));
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 10));
        // Taken before the drag, so the colour of the same tile can be compared after the cancel.
        var footprint = element.Slot?._tileSelected;
        Assert.NotNull(footprint);

        editor.MoveTo(element, -5, 20);
        Assert.True(element.FootprintShowsBlocked);
        editor.Editor!.Cancel();
        // Gives the cancel a full second to finish before the footprint is read.
        editor.Engine.RunFor(1);

        Assert.Equal((10, 10), (state.CellPositionX, state.CellPositionY));
        Assert.False(element.FootprintShowsBlocked, "the element at home still shows the blocked footprint");
        Assert.Equal(element._availableAreaColor, footprint.Color);
    }

    /// <summary>
    /// Once an element is set down (a move confirmed or cancelled, a new one placed) its placement slot, with the
    /// green footprint it draws, is taken away when the slot's animation ends.
    /// </summary>
    [Theory]
    [InlineData("move confirmed")]
    [InlineData("move cancelled")]
    [InlineData("new one placed")]
    public void TheSlotUnderAnElementGoesOnceTheElementIsSetDown(string how)
    {
        GridElement element;
        if (how == "new one placed")
        {
            editor.City.Load();
            // Exactly the price of the decoration, so the confirm below goes through and is not
            // stopped by a short wallet.
            editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(10));
            element = editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(10), 20, 20);
        }
        else
        {
            var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
            editor.City.Load();
            element = editor.Map.GetElement(state.InstanceId)!;
            editor.Map.SetSelectedElement(element, true);
            element.SetEditStatus(true);
            Assert.True(GridEditorScreen.ShowForMoving(state, false, null));
            Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 10));
            editor.MoveTo(element, 20, 20);
        }

        // Makes sure there is a slot to begin with, as otherwise the checks at the end would pass
        // without anything having been removed.
        Assert.NotNull(element.Slot);
        if (how == "move cancelled")
        {
            editor.Editor!.Cancel();
        }
        else
        {
            editor.Editor!.Confirm();
        }

        // The slot goes when its animation ends and not with the confirm or cancel itself, so time
        // has to pass first.
        editor.Engine.RunFor(2);

        Assert.Null(editor.Editor);
        Assert.Null(element.Slot);
        // Searches inactive children too, so a slot that was merely hidden would still be found.
        Assert.Empty(element.GetComponentsInChildren<GridElementSlot>(true));
    }

    [Fact]
    public void ACancelledPurchaseGivesItsNumberBackAndTellsTheCallerFalse()
    {
        editor.City.Load();
        var answers = new List<bool>();
        var element = editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(10), 20, 20, placed: answers.Add);
        // Remembered for the last check: a state made after the cancel has to get the same
        // instance id, which shows that the number was handed back and no gap is left.
        var number = element.State!.InstanceId;

        editor.Editor!.Cancel();
        editor.Engine.Step();

        Assert.Equal([false], answers);
        Assert.Null(editor.Editor);
        Assert.False(editor.Map.EditorActive);
        Assert.Empty(editor.Map.GetElements());
        Assert.Empty(editor.City.World.City.GridElementStates);
        Assert.Equal(number, new GridElementState(ElementFixture.Decoration, ModeType.USR).InstanceId);
    }

    [Fact]
    public void AMultiplaceableDecorationIsOfferedAgainWhileTheWalletPaysForTheNextCopy()
    {
        MultiDecoration();
        editor.City.Load();
        // Pays for exactly three copies at 100. After the third the wallet is empty and the editor
        // has to close by itself.
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(300));
        var answers = new List<bool>();
        editor.Buy(1101, EditorFixture.Soft(100), 20, 20, placed: answers.Add);

        for (var copy = 1; copy <= 3; copy++)
        {
            // Holds before each confirm: first for the copy bought above, then for the copy the
            // editor has put in hand by itself.
            Assert.NotNull(editor.Editor);
            editor.Editor!.Confirm();
            editor.Engine.Step();
            Assert.Equal(300 - (copy * 100), editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        }

        Assert.Null(editor.Editor);
        Assert.False(editor.Map.EditorActive);
        var placed = editor.City.World.City.GridElementStates.Where(s => s.ElementId == 1101).ToList();
        Assert.Equal(3, placed.Count);
        // The test moves no copy after the first, so the editor has to find a different free cell
        // for each following one.
        Assert.Equal(3, placed.Select(s => (s.CellPositionX, s.CellPositionY)).Distinct().Count());
        Assert.Equal(3, editor.Map.GetElementsWithElementId(1101).Count);
        // One true for each copy. Closing for lack of money does not add a false.
        Assert.Equal([true, true, true], answers);
    }

    [Fact]
    public void AForbiddenMultiplaceOrAPlainDecorationClosesAfterOnePurchase()
    {
        MultiDecoration();
        editor.City.Load();
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(300));

        // 200 coins remain after this purchase, enough for another copy, so the editor closes
        // because of the flag and not because of the wallet.
        editor.Buy(1101, EditorFixture.Soft(100), 20, 20, forceNoMultiplace: true);
        editor.Editor!.Confirm();
        editor.Engine.Step();
        Assert.Null(editor.Editor);

        // Here 200 - 100 leaves 100, again enough for one more, so this time it is the plain
        // definition that ends the placing. The cell lies away from the first decoration so that
        // the spot is free.
        editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(100), 26, 26);
        editor.Editor!.Confirm();
        editor.Engine.Step();
        Assert.Null(editor.Editor);
        Assert.Equal(100, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(2, editor.City.World.City.GridElementStates.Count);
    }

    [Fact]
    public void AShortWalletKeepsTheElementInHandOnCloseAndCancelsOnTheWayToTheBank()
    {
        editor.City.Load();
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(50));
        var element = editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(100), 20, 20);

        // With 50 coins for a price of 100 the attempt returns false and raises the popup once,
        // while the element stays in hand.
        Assert.False(editor.Editor!.TryPlacingBuilding(true));
        Assert.Equal(1, editor.Popups.NotEnough);
        editor.Popups.Close?.Invoke();
        editor.Engine.Step();
        Assert.NotNull(editor.Editor);
        Assert.Same(element, editor.Map.SelectedElement);
        Assert.True(editor.Map.EditorActive);

        // Going to the bank drops the placement: the editor closes and the element leaves the map,
        // with the 50 coins untouched.
        editor.Popups.OpenBank!();
        editor.Engine.Step();
        Assert.Null(editor.Editor);
        Assert.Empty(editor.Map.GetElements());
        Assert.Equal(50, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
    }

    [Fact]
    public void AStoredElementComesOutOfTheEntryOfItsOwnTabAndAMultiplaceableOneIsPlacedOnce()
    {
        MultiDecoration();
        editor.City.Load();
        // The same element lies under two tabs with different amounts. Taking from Storage has to
        // turn its 2 into 1 and leave the 1 under Promo alone.
        editor.Storage.StoreBuilding(1101, GalleryTabType.Promo, 1);
        editor.Storage.StoreBuilding(1101, GalleryTabType.Storage, 2);
        // Enough money for more copies, so an unchanged 500 shows that a stored element is not
        // charged, and the closed editor shows that no further copy is offered.
        editor.Wallet.Add(EarnSource.QACheat, EditorFixture.Soft(500));

        editor.TakeFromStorage(1101, GalleryTabType.Storage, 20, 20);
        Assert.False(editor.Editor!.IsPurchasing());
        editor.Editor.Confirm();
        editor.Engine.Step();

        Assert.Null(editor.Editor);
        Assert.Equal(500, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(1, editor.Storage.GetStoredElements(GalleryTabType.Storage).Single().Amount);
        Assert.Equal(1, editor.Storage.GetStoredElements(GalleryTabType.Promo).Single().Amount);
        Assert.Single(editor.City.World.City.GridElementStates);
    }

    [Fact]
    public void AStoredEntryThatWentWhileInHandCancelsThePlacement()
    {
        editor.City.Load();
        editor.Storage.StoreBuilding(ElementFixture.Decoration, GalleryTabType.Storage, 1);
        var element = editor.TakeFromStorage(ElementFixture.Decoration, GalleryTabType.Storage, 20, 20);
        var number = element.State!.InstanceId;
        // Removes the only stored copy while the element is already in hand, so the confirm finds
        // nothing left to take.
        editor.Storage.TakeOutBuilding(ElementFixture.Decoration, GalleryTabType.Storage, 1);

        // True does not mean placed here. The attempt counts as dealt with, but the placement is
        // cancelled: nothing is saved and the instance number is free again.
        Assert.True(editor.Editor!.TryPlacingBuilding(true));
        editor.Engine.Step();

        Assert.Null(editor.Editor);
        Assert.False(editor.Map.EditorActive);
        Assert.Empty(editor.Map.GetElements());
        Assert.Empty(editor.City.World.City.GridElementStates);
        Assert.Empty(editor.Storage.StoredBuildings);
        Assert.Equal(number, new GridElementState(ElementFixture.Decoration, ModeType.USR).InstanceId);
    }

    [Fact]
    public void MirroringTwiceLeavesTheElementUnmirrored()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        var element = editor.PickUp(state);

        editor.Editor!.Rotate();
        Assert.True(element.CurrentRotation);
        // Mirroring is a negative x scale on the element, so the sign shows the state apart from
        // the flag.
        Assert.True(element.Transform.LocalScale.X < 0f);
        editor.Editor.Rotate();
        Assert.False(element.CurrentRotation);
        Assert.True(element.Transform.LocalScale.X > 0f);

        editor.MoveTo(element, 14, 14);
        editor.Editor.Confirm();
        // Read without a frame in between, so Confirm itself has to write the rotation and the
        // cell to the saved state.
        Assert.False(state.Rotated);
        Assert.Equal((14, 14), (state.CellPositionX, state.CellPositionY));
    }

    [Fact]
    public void SellPutsTheMovedElementBackOnItsCellBeforeTheRemovalPopup()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        var element = editor.PickUp(state);
        Assert.True(editor.Editor!._sellButton!.GameObject.ActiveSelf);
        // Moved away first, so that finding it on (10, 10) afterwards shows it was really put
        // back.
        editor.MoveTo(element, 18, 18);

        editor.Editor.Sell();
        editor.Engine.Step();

        Assert.Same(state, SellBuildingPopup.LastRequest);
        // Compared in the map's local space, which is what GetCellPosition returns, so the map's
        // own transform plays no part.
        Assert.Equal(editor.Map.GetCellPosition(10, 10, CellEdgeType.Center), element.Transform.LocalPosition);
        Assert.False(element.IsSelected);
        Assert.False(editor.Map.EditorActive);
        Assert.Null(editor.Editor);
        Assert.Equal((10, 10), (state.CellPositionX, state.CellPositionY));
    }

    [Fact]
    public void StoringAMovedElementPutsOneInStorageAndTakesItOffTheMap()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        editor.PickUp(state);
        Assert.True(editor.Editor!._storeButton!.GameObject.ActiveSelf);

        editor.Editor.Store();
        editor.Engine.Step();

        // The element arrives under the Storage tab with an amount of 1. Its saved state and its
        // map element are both gone, so it exists in one place only.
        Assert.Equal(1, editor.Storage.GetStoredElements(GalleryTabType.Storage).Single().Amount);
        Assert.Empty(editor.City.World.City.GridElementStates);
        Assert.Null(editor.Map.GetElement(state.InstanceId));
        Assert.False(editor.Map.EditorActive);
        Assert.Null(editor.Editor);
    }

    [Fact]
    public void TheButtonsFollowWhatTheOpenerOffers()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();

        // The false withholds the sell and store buttons, and a purchase further down has neither
        // of them as well.
        Assert.True(GridEditorScreen.ShowForMoving(state, false, null));
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 10));
        var screen = editor.Editor!;
        Assert.False(screen._sellButton!.GameObject.ActiveSelf);
        Assert.False(screen._storeButton!.GameObject.ActiveSelf);
        Assert.False(screen.IsPurchasing());
        // The editor is closed before the purchase below, since the one screen serves both
        // openings and its buttons have to be set anew.
        screen.Cancel();
        editor.Engine.Step();

        editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(10), 20, 20);
        Assert.False(editor.Editor!._sellButton!.GameObject.ActiveSelf);
        Assert.False(editor.Editor._storeButton!.GameObject.ActiveSelf);
        Assert.True(editor.Editor.IsPurchasing());

        // Leaves the button in place but makes it unresponsive, so the check reads the Button
        // component and not whether the object is active.
        editor.Editor.DisableCancelButton();
        Assert.False(editor.Editor._cancelButton!.GetComponent<Velmor.Engine.UI.Button>()!.Interactable);
    }

    [Fact]
    public void AnOpenDialogKeepsTheEditorShutAndTheModeFollowsTheScreen()
    {
        editor.City.Load();
        var modes = new List<bool>();
        GameEvents.OnGridEditorMode += modes.Add;

        GameEvents.TriggerOnDialogScreen(true);
        // A refused request returns false and does not open the screen on a later frame either,
        // hence the step before the check.
        Assert.False(GridEditorScreen.ShowForPurchase(EditorFixture.Soft(1), new GridElementState(ElementFixture.Decoration, ModeType.USR), null, GalleryTabType.Decoration, false, null));
        editor.Engine.Step();
        Assert.Null(editor.Editor);
        GameEvents.TriggerOnDialogScreen(false);

        editor.Buy(ElementFixture.Decoration, EditorFixture.Soft(0), 20, 20);
        editor.Editor!.Confirm();
        editor.Engine.Step();
        // Only the purchase leaves a trace: true on opening, false on closing. The request refused
        // during the dialog must not have added an entry.
        Assert.Equal([true, false], modes);
    }

    // The editor is made once and reused: each opening shows the counter of the price in hand (a gems item the
    // gems, with what the player holds), and a move, which charges nothing, the coins.
    [Fact]
    public void TheEditorShowsTheWalletOfThePriceInHand()
    {
        var state = editor.City.Save(ElementFixture.Decoration, 10, 10);
        editor.City.Load();
        // The player holds 32 gems and no coins, while the gems item costs 15. The counter
        // therefore has to read 32, which tells the balance apart from the price.
        editor.Wallet.Add(EarnSource.QACheat, Currency.CreateCurrency(32, CurrencyType.Hard, string.Empty));
        var gems = Currency.CreateCurrency(15, CurrencyType.Hard, string.Empty);
        // Gems come before and after coins, so the switch is tested both ways on the reused
        // screen. A null price stands for a move and follows a gems round, so the coins cannot
        // simply be left over.
        foreach (var (price, showsGems) in new (Currency?, bool)[] { (gems, true), (EditorFixture.Soft(10), false), (gems, true), (null, false) })
        {
            if (price == null)
            {
                Assert.True(GridEditorScreen.ShowForMoving(state, false, null));
                Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 10));
            }
            else
            {
                editor.Buy(ElementFixture.Decoration, price, 20, 20);
            }

            var screen = editor.Editor!;
            var what = price == null ? "a move" : price.Type + " " + price.Amount;
            // Exactly one of the two counters is active, which this line and the next check from
            // both sides.
            Assert.True(showsGems == screen._hardWallet!.ActiveSelf, what);
            Assert.True(showsGems != screen._softWallet!.ActiveSelf, what);
            var shown = (showsGems ? screen._hardWallet : screen._softWallet).GetComponent<WalletDisplay>()!;
            Assert.Equal(showsGems ? CurrencyType.Hard : CurrencyType.Soft, shown._currencyType);
            Assert.Equal(editor.Wallet.GetCurrency(shown._currencyType).Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), shown._amount!.Text);
            // Cancelling charges nothing, so the wallet stays the same for the next round, and the
            // screen is free to be opened again.
            screen.Cancel();
            editor.Engine.Step();
        }
    }
}
