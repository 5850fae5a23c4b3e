/*
 * Checks the storage that holds buildings a player owns but has not placed, kept as entries of
 * element, amount and gallery tab inside the profile. Tests store and take out buildings through
 * MarketStorage, then read back the counts, the entries and the number of profile saves that
 * FakeEconomy recorded. Questions about a building can also cover its upgrade chain, which is
 * looked up in the element definitions, so those must be registered first. The last test leaves
 * storage aside and opens the market screen in its own UI world.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Market;

namespace Velmor.Tests.Data.Economy;

public sealed class MarketStorageTests : IDisposable
{
    private readonly FakeEconomy game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read through the profile on each use, so a test works on the same storage that gets saved.
    /// </summary>
    private MarketStorage Storage => game.Profile.MarketStorage;

    [Fact]
    public void EntriesAreCountedApartFromTheAmountsTheyHold()
    {
        Storage.StoreBuilding(40, GalleryTabType.Promo, 1);
        Storage.StoreBuilding(40, GalleryTabType.Decoration, 2);
        Storage.StoreBuilding(40, GalleryTabType.Promo, 4);

        // Promo holds 1 + 4 = 5 and Decoration 2. The short form answers 5, the amount of the
        // first entry and not the total of 7; the form with two flags counts entries, here 2.
        Assert.Equal(5, Storage.AmountOfBuildingsStored(40));
        Assert.Equal(2, Storage.AmountOfBuildingsStored(40, false, false));
        Assert.Equal([(40, 5, GalleryTabType.Promo), (40, 2, GalleryTabType.Decoration)], Storage.StoredBuildings.Select(e => (e.ElementID, e.Amount, e.Category)));
        // One save per store call, including the third one, which only raised an existing entry.
        Assert.Equal(3, game.Saves);
    }

    [Fact]
    public void OneEntryOfManyUnitsCountsOnce()
    {
        Storage.StoreBuilding(40, GalleryTabType.Buildings, 3);
        Assert.Equal(1, Storage.AmountOfBuildingsStored(40, false, false));
    }

    /// <summary>
    /// Taking 1 of 3 leaves 2. Taking the last unit removes the entry, so the lookup yields null
    /// instead of an entry with amount 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, null)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 3, null)]
    public void TakingOutLowersTheFirstEntryAndRemovesItAtZero(int stored, int taken, int? left)
    {
        Storage.StoreBuilding(40, GalleryTabType.Storage, stored);
        Storage.TakeOutBuilding(40, taken);

        Assert.Equal(left, Storage.GetStoredGridElement(40)?.Amount);
        Assert.Equal(2, game.Saves);
    }

    [Theory]
    [InlineData(2, 5, "Tried to remove more of a building that the ammount present on market storage")]
    [InlineData(0, 1, "Tried to remove from market storage a building that was not stored")]
    public void TakingOutWhatIsNotThereIsLoggedAndChangesNothing(int stored, int taken, string error)
    {
        if (stored > 0)
        {
            Storage.StoreBuilding(40, GalleryTabType.Storage, stored);
        }

        // Taken after the setup, because storing a building saves too.
        var saves = game.Saves;
        using var log = new LogCapture();
        Storage.TakeOutBuilding(40, taken);

        Assert.Contains(error, Assert.Single(log.Errors), StringComparison.Ordinal);
        // Asking for 5 when 2 are stored leaves the 2 untouched; the amount is not lowered as far
        // as possible.
        Assert.Equal(stored == 0 ? null : stored, Storage.GetStoredGridElement(40)?.Amount);
        Assert.Equal(saves, game.Saves);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void TheUpgradeChainIsSearchedOnlyInTheDirectionsAsked(bool downgrades, bool upgrades, bool stored)
    {
        // Element 39 lies below 40 in the chain, 41 and 42 above. Only 41 is stored, so the
        // upgrade flag alone decides the answer.
        game.Elements[40] = new GridElementSummary(40, "Hut", null, null, null, [39], [41, 42]);
        Storage.StoreBuilding(41, GalleryTabType.Buildings, 1);

        Assert.Equal(stored, Storage.IsBuildingStored(40, downgrades, upgrades));
    }

    [Fact]
    public void ChainCountsAddEachDistinctStoredStep()
    {
        game.Elements[40] = new GridElementSummary(40, "Hut", null, null, null, [39], [41, 42]);
        Storage.StoreBuilding(40, GalleryTabType.Buildings, 1);
        Storage.StoreBuilding(41, GalleryTabType.Buildings, 1);
        // A second entry for 41 under another tab must not raise the chain count: 40 and 41 give
        // 2, and adding 39 gives 3.
        Storage.StoreBuilding(41, GalleryTabType.Storage, 1);
        Storage.StoreBuilding(39, GalleryTabType.Storage, 1);

        Assert.Equal(2, Storage.AmountOfBuildingsStored(40, false, true));
        Assert.Equal(3, Storage.AmountOfBuildingsStored(40, true, true));
        Assert.Equal(0, Storage.AmountOfBuildingsStored(0, true, true));
    }

    [Fact]
    public void ElementZeroIsNeverStored()
    {
        // Put straight into the list, so that an entry for 0 exists and the query itself has to
        // reject that number.
        Storage.StoredBuildings.Add(new StoredGridELement(0, 1, GalleryTabType.Storage));
        Assert.False(Storage.IsBuildingStored(0, true, true));
    }

    [Fact]
    public void TheStorageTabIsToldApartFromTheOthers()
    {
        Storage.StoreBuilding(40, GalleryTabType.Storage, 1);
        Storage.StoreBuilding(50, GalleryTabType.Promo, 1);

        Assert.True(Storage.IsBuildingStoredInStorageTab(40, false, false));
        Assert.False(Storage.IsBuildingStoredOutsideStorageTab(40, false, false));
        Assert.True(Storage.IsBuildingStoredOutsideStorageTab(50, false, false));
        Assert.Equal([50], Storage.GetStoredElements(GalleryTabType.Promo).Select(e => e.ElementID));
        Assert.Empty(Storage.GetStoredElements(GalleryTabType.Roads));
    }

    [Fact]
    public void TheSavedEntriesKeepTheirFieldNames()
    {
        Storage.StoreBuilding(40, GalleryTabType.Promo, 2);
        var text = ProfileJson.Serialize(Storage);

        // The category is saved as a number under the name GalleryTab. Changing a field name or
        // renumbering the tabs would make existing profiles unreadable or wrong.
        Assert.Equal("{\"StoredBuildings\":[{\"ElementID\":40,\"Amount\":2,\"GalleryTab\":11}]}", text);
        Assert.Equal(GalleryTabType.Promo, ProfileJson.Deserialize<MarketStorage>(text).StoredBuildings[0].Category);
    }

    [Fact]
    public void TheMarketScreenIsTheMarketMenuAndItsHelpOpensTheCatalogueCard()
    {
        using var world = new Velmor.Tests.ui.UiTestWorld();
        var root = Velmor.UI.BaseScreen.CreateRoot("Market", world.Manager.GetScreensRoot());
        var screen = root.GameObject.AddComponent<MarketScreen>();
        root.GameObject.SetActive(true);
        world.Manager.ShowMenu(screen);
        // The world must settle after the menu is shown, before the manager is asked which menu is
        // open.
        world.Settle();

        // Shown, it is the menu the screen manager finds as the market; the help button's table has no card for
        // the market, so the screen's own help names the catalogue's card.
        Assert.Same(screen, world.Manager.GetOpenedMenuScreen(Velmor.UI.MenuScreenType.Market));
        Assert.Same(screen, world.Manager.GetCurrentMenu());
        Assert.Equal(Velmor.UI.ExplanationType.None, Velmor.Tutorials.ExplanationButton.GetCurrentMenuExplanationType());
        screen.OpenTutorial();
        Assert.Equal(Velmor.UI.ExplanationType.Gallery, Velmor.Tutorials.ExplanationCard.LastShown);
    }
}
