/*
 * Follows an element from its catalogue slot into the placement editor and onto the city map. Each
 * test opens the catalogue with Open, starts a purchase by pressing the slot or calling
 * BuyBuildingItem, and waits until the editor exists. It then confirms or cancels and compares the
 * wallet, the storage and the saved grid states. Opening the editor charges nothing; money moves
 * on confirmation.
 */
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.City.Catalogue;

/// <summary>The catalogue over a loaded city with the placement editor: buying and taking out of storage.</summary>
public sealed class GalleryPlacementTests : IDisposable
{
    private const int STATUE = 1301;
    private readonly EditorFixture editor = new();

    public GalleryPlacementTests()
    {
        CatalogueTemplates.Register(editor.Manager.ScreensFactory.Table, null);
        // The price of 300 against the wallet of 1000 set below gives the balance of 700 expected
        // after a confirmed purchase.
        editor.City.World.AddDefinition<DecorationData>(STATUE, body: 50, price: 300, edit: r => r.Category = (int)GalleryTabType.Decoration);
        Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + STATUE, new Texture2D(4, 4));
        editor.City.World.Profile.Data.Stats.PlayerLevel = 5;
        editor.City.World.Profile.Data.Match3Data.Level.CurrentLevel = 10;
        editor.Wallet.SetCurrencies([EditorFixture.Soft(1000)]);
    }

    public void Dispose() => editor.Dispose();

    /// <summary>Opens the catalogue over the city, loading the city first unless the test has loaded it.</summary>
    private Gallery Open(GalleryTabType tab)
    {
        // A test that must change the zones or the map first loads the city itself; skipping the
        // load here keeps those changes.
        if (editor.City.Map == null)
        {
            editor.City.Load();
        }

        Gallery? shown = null;
        Gallery.ShowGallery(tab, g => shown = g);
        // The callback alone is not enough: the wait goes on until the opening transition has
        // ended.
        Assert.True(editor.Engine.StepUntil(() => shown is { TransitionStatus: UITransitionStatus.Showing }, 60), "the catalogue never showed");
        return shown!;
    }

    /// <summary>
    /// Single fails both when the statue is missing and when it is listed twice, so the open tab
    /// must show it exactly once.
    /// </summary>
    private GalleryItem Slot(Gallery gallery) => gallery.ShownSlots.Single(s => s.GetElementId() == STATUE);

    [Fact]
    public void PressingASlotBuysIntoThePlacementEditorWhichChargesOnConfirmation()
    {
        var gallery = Open(GalleryTabType.Decoration);

        // Goes through the button's click event, so the link from slot to purchase is tested as
        // well.
        Slot(gallery)._purchaseButton!.OnClick.Invoke();
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");

        Assert.Equal(GalleryTabType.Decoration, editor.Editor!.OriginTab);
        Assert.True(editor.Editor.IsNew);
        Assert.Equal(300, editor.Editor.BuildingCost!.Amount);
        // The editor already knows the cost of 300, but the wallet is untouched until Confirm.
        Assert.Equal(1000, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        var element = editor.Map.SelectedElement;
        Assert.NotNull(element);
        Assert.Equal(STATUE, element!.State!.ElementId);

        editor.Editor.Confirm();
        editor.Engine.Step();

        Assert.Equal(700, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Contains(editor.City.World.City.GridElementStates, s => s.ElementId == STATUE);
    }

    [Fact]
    public void AStoredUniqueElementIsPlacedFromItsStorageEntryWithThatTabAsOrigin()
    {
        // Stored under Promo while the catalogue opens on Decoration, so the origin tab can only
        // come from the storage entry.
        editor.Storage.StoreBuilding(STATUE, GalleryTabType.Promo, 1);
        var gallery = Open(GalleryTabType.Decoration);
        var slot = Slot(gallery);
        Assert.True(slot.IsStored);

        slot._purchaseButton!.OnClick.Invoke();
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");
        Assert.Equal(GalleryTabType.Promo, editor.Editor!.OriginTab);
        // No cost means a free placement: the wallet keeps its 1000 and the stored copy is used up
        // instead.
        Assert.Null(editor.Editor.BuildingCost);

        editor.Editor.Confirm();
        editor.Engine.Step();

        Assert.Equal(1000, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(0, editor.Storage.AmountOfBuildingsStored(STATUE));
        Assert.Contains(editor.City.World.City.GridElementStates, s => s.ElementId == STATUE);
    }

    [Fact]
    public void WithNoFreeSpotTheBoughtElementWaitsOffTheMapAndCannotBeConfirmedThere()
    {
        // Every cell is in a locked zone, and the map is shifted so that the point where new elements are made
        // (the world origin) lies ten cells off the grid.
        editor.City.World.Catalogue.Zones.Add(GridMapTests.Zone(2, 0, 0, 39, 39));
        // The zone must be in the catalogue before the city loads, and the map can be moved only
        // once it exists.
        editor.City.Load();
        editor.Map.Transform.Position += editor.Cell(10, 10);
        var gallery = Open(GalleryTabType.Decoration);

        gallery.BuyBuildingItem(STATUE);
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");
        var element = editor.Map.SelectedElement!;
        Assert.True(editor.Map.IsPositionOutOfBounds(element.Transform.Position));
        Assert.Contains(editor.City.World.Log.Lines, l => l.Contains("no free spot", StringComparison.Ordinal));

        Assert.False(element.IsPositionAllowed);
        Assert.False(editor.Editor!._confirm!.Interactable);
        // Calls Confirm directly, past the disabled button, to show that the editor itself
        // refuses: it stays open, nothing is charged and no grid state is saved.
        editor.Editor.Confirm();
        editor.Engine.Step();
        Assert.NotNull(editor.Editor);
        Assert.Equal(1000, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Empty(editor.City.World.City.GridElementStates);

        // Cancelling must also take the waiting element off the map, or it would stay behind with
        // no saved state.
        editor.Editor.Cancel();
        editor.Engine.Step();
        Assert.Null(editor.Editor);
        Assert.Empty(editor.Map.GetElements());
        Assert.Equal(1000, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        // The missing free spot is reported as an ordinary log line and does not count as an
        // error.
        Assert.Equal(0, editor.City.World.Log.ErrorCount);
    }

    [Fact]
    public void ASetPlacementPositionPutsTheNewElementThereUntilTheCatalogueShowsAgain()
    {
        var gallery = Open(GalleryTabType.Decoration);
        var spot = editor.Cell(12, 12);
        gallery.PlacementPosition = new System.Numerics.Vector2(spot.X, spot.Y);

        gallery.BuyBuildingItem(STATUE);
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");

        var placed = editor.Map.SelectedElement!.Transform.Position;
        // Compared to three decimals, since the position goes through floating-point conversions.
        Assert.Equal(spot.X, placed.X, 3);
        Assert.Equal(spot.Y, placed.Y, 3);
        Assert.False(gallery.UsesAutomaticPlacement);
        // Showing the catalogue again must drop the set position, or later purchases would land on
        // the same spot.
        gallery.TransitionIn();
        Assert.True(gallery.UsesAutomaticPlacement);
    }
}
