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
        editor.City.World.AddDefinition<DecorationData>(STATUE, body: 50, price: 300, edit: r => r.Category = (int)GalleryTabType.Decoration);
        Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + STATUE, new Texture2D(4, 4));
        editor.City.World.Profile.Data.Stats.PlayerLevel = 5;
        editor.City.World.Profile.Data.Match3Data.Level.CurrentLevel = 10;
        editor.Wallet.SetCurrencies([EditorFixture.Soft(1000)]);
        editor.City.Load();
    }

    public void Dispose() => editor.Dispose();

    private Gallery Open(GalleryTabType tab)
    {
        Gallery? shown = null;
        Gallery.ShowGallery(tab, g => shown = g);
        Assert.True(editor.Engine.StepUntil(() => shown is { TransitionStatus: UITransitionStatus.Showing }, 60), "the catalogue never showed");
        return shown!;
    }

    private GalleryItem Slot(Gallery gallery) => gallery.ShownSlots.Single(s => s.GetElementId() == STATUE);

    [Fact]
    public void PressingASlotBuysIntoThePlacementEditorWhichChargesOnConfirmation()
    {
        var gallery = Open(GalleryTabType.Decoration);

        Slot(gallery)._purchaseButton!.OnClick.Invoke();
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");

        Assert.Equal(GalleryTabType.Decoration, editor.Editor!.OriginTab);
        Assert.True(editor.Editor.IsNew);
        Assert.Equal(300, editor.Editor.BuildingCost!.Amount);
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
        editor.Storage.StoreBuilding(STATUE, GalleryTabType.Promo, 1);
        var gallery = Open(GalleryTabType.Decoration);
        var slot = Slot(gallery);
        Assert.True(slot.IsStored);

        slot._purchaseButton!.OnClick.Invoke();
        Assert.True(editor.Engine.StepUntil(() => editor.Editor != null, 20), "the placement editor opens");
        Assert.Equal(GalleryTabType.Promo, editor.Editor!.OriginTab);
        Assert.Null(editor.Editor.BuildingCost);

        editor.Editor.Confirm();
        editor.Engine.Step();

        Assert.Equal(1000, editor.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(0, editor.Storage.AmountOfBuildingsStored(STATUE));
        Assert.Contains(editor.City.World.City.GridElementStates, s => s.ElementId == STATUE);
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
        Assert.Equal(spot.X, placed.X, 3);
        Assert.Equal(spot.Y, placed.Y, 3);
        Assert.False(gallery.UsesAutomaticPlacement);
        gallery.TransitionIn();
        Assert.True(gallery.UsesAutomaticPlacement);
    }
}
