using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.City.Screens;
using Velmor.UI;

namespace Velmor.Tests.City.Catalogue;

public sealed class GalleryTests : IDisposable
{
    private readonly CityScreensWorld world = new();

    public GalleryTests()
    {
        CatalogueTemplates.Register(world.Manager.ScreensFactory.Table, null);
        world.Save.Stats.PlayerLevel = 5;
        world.Save.Match3Data.Level.CurrentLevel = 10;
        world.Save.Wallet.SetCurrencies([Currency.CreateCurrency(5000, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty)]);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A building on a tab, with its picture on the device, open to the player unless the levels say otherwise.</summary>
    private BuildingData Building(int id, string name, GalleryTabType tab = GalleryTabType.Buildings, int level = 1, int match3 = 0, int price = 100, bool multiple = false) =>
        world.Add<BuildingData>(id, name, d =>
        {
            d.GalleryTabType = tab;
            d.CanBeBoughtInGallery = true;
            d.MinLevelRequired = level;
            d.Match3UnlockLevel = match3;
            d.AllowMultipleInstances = multiple;
            d.BuyPrice = Currency.CreateCurrency(price, CurrencyType.Soft, string.Empty);
            Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + id, new Texture2D(4, 4));
        });

    private Gallery Open(GalleryTabType tab)
    {
        Gallery? shown = null;
        Gallery.ShowGallery(tab, g => shown = g);
        Assert.True(world.Engine.StepUntil(() => shown is { TransitionStatus: UITransitionStatus.Showing }, 60), "the catalogue never showed");
        return shown!;
    }

    [Fact]
    public void ATabListsItsElementsInCatalogueOrder()
    {
        Building(1, "bridge");
        Building(2, "Bench");
        Building(3, "Tower", level: 9);
        Building(4, "Arch", match3: 12);
        Building(5, "Other tab", tab: GalleryTabType.Decoration);

        var gallery = Open(GalleryTabType.Buildings);

        Assert.Equal(["Bench", "bridge", "Tower", "Arch"], gallery.CurrentElements.Select(e => e.Name));
        Assert.NotEmpty(gallery.ShownSlots);
    }
}
