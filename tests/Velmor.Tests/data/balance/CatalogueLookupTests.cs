using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using static Velmor.Data.BalanceData;
using static Velmor.Tests.Data.Balance.CatalogueWorld;

namespace Velmor.Tests.Data.Balance;

public class CatalogueLookupTests
{
    public static TheoryData<string, int?> SupplierCases => new()
    {
        // Suppliers 2601 and 2602 make item 5600; the letters say where each one is: p placed, s stored, - neither.
        { "s-", 2601 },
        { "-s", 2602 },
        { "ss", 2602 },
        { "sp", 2602 },
        { "p-", 2601 },
        { "--", 2602 },
    };

    [Theory]
    [MemberData(nameof(SupplierCases))]
    public void TheSupplierOfAnItemIsAPlacedOneElseTheLastStoredElseTheLastOther(string where, int? expected)
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements([Supplier(2601, 5600), Supplier(2602, 5600), Supplier(2603, 5600, level: 9), Supplier(2604, 5601)]);
        int[] ids = [2601, 2602];
        for (var i = 0; i < ids.Length; i++)
        {
            if (where[i] == 'p')
            {
                world.Save.City.GridElementStates.Add(new GridElementState(ids[i], ModeType.USR));
            }
            else if (where[i] == 's')
            {
                world.Save.MarketStorage.StoreBuilding(ids[i], GalleryTabType.Storage, 1);
            }
        }

        Assert.Equal(expected, world.Catalogue.GetSupplierOf(5600)?.ElementId);
        Assert.Null(world.Catalogue.GetSupplierOf(5699));
    }

    [Fact]
    public void AnUpgradeChainEndsAtAMissingIdOrWhenItComesBack()
    {
        using var world = new CatalogueWorld();
        var first = Element(2701, ElementType.Production);
        first.Upgradeid = 2702;
        var second = Element(2702, ElementType.Production);
        second.Upgradeid = 2703;
        var third = Element(2703, ElementType.Production);
        third.Upgradeid = 2701;
        var broken = Element(2711, ElementType.Production);
        broken.Upgradeid = 2799;
        world.Catalogue.ProcessElements([first, second, third, broken]);

        Assert.Equal([2701, 2702, 2703], world.Catalogue.GetGridElementUpgrades(2701));
        Assert.Equal([2711, 2799], world.Catalogue.GetGridElementUpgrades(2711));
        Assert.Empty(world.Catalogue.GetGridElementUpgrades(2790));
        Assert.Contains(world.Log.Errors, e => e.Contains("Tried to get element upgrades for a non existant element id [2790]", StringComparison.Ordinal));
    }

    [Fact]
    public void GalleryTabsListStoredElementsByAmountAndLeaveEventElementsOut()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements([Element(2801, ElementType.Decoration, 0, 2.0), Element(2802, ElementType.Decoration, 0, 2.0)]);
        world.Save.MarketStorage.StoreBuilding(2801, GalleryTabType.Storage, 3);
        world.Save.MarketStorage.StoreBuilding(2802, GalleryTabType.Promo, 1);

        Assert.Equal([2801, 2801, 2801], world.Catalogue.GetAvailableGridElementsForGalleryTab(GalleryTabType.Storage).Select(d => d.ElementId));
        Assert.Empty(world.Catalogue.GetAvailableGridElementsForGalleryTab(GalleryTabType.Promo));
    }

    [Fact]
    public void CraftingItemsComeByLevelThenCraftingTimeAndNeedActiveIngredientsWhenAsked()
    {
        using var world = new CatalogueWorld();
        Elements Item(int id, int level, long time)
        {
            var element = Element(id, ElementType.Item);
            element.Levelrequired = level;
            element.Constructiontime = time;
            return element;
        }

        world.Catalogue.ProcessElements([Item(5801, 2, 60), Item(5802, 1, 90), Item(5803, 1, 30), Item(5804, 9, 10)]);
        foreach (var item in world.Catalogue.GetAllItems(true))
        {
            item.CraftingBuildingID = 3001;
        }

        world.Catalogue.GetItemData(5801)!.Recipe = [new ItemRecord(Velmor.Analytics.SpendSource.ItemCrafting, 5999, 1)];

        Assert.Equal([5803, 5802, 5801], world.Catalogue.GetCraftingBuildingItems(3001, 0));
        Assert.Equal([5803, 5802, 5801, 5804], world.Catalogue.GetCraftingBuildingItems(3001, 4));
        Assert.Equal([5803, 5802], world.Catalogue.GetCraftingBuildingItemsWithActiveRecipe(3001, 0));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void APurchaseIsOfferedWithinItsLevelWindowAndFoundByItsPackAtAnyLevel(int level, bool offered)
    {
        using var world = new CatalogueWorld();
        world.Save.Stats.PlayerLevel = level;
        world.Catalogue.IAP.Add(new Velmor.Shop.IAPData { ProductIdentifier = "pack_a", MinPlayerLevel = 5, MaxPlayerLevel = 10, PackOfferId = 12 });

        Assert.Equal(offered, world.Catalogue.GetIapDataByProdId("pack_a") != null);
        Assert.NotNull(world.Catalogue.GetPackIAPData(12L));
    }

    [Fact]
    public void CurrencyNamesAreTheRawKeyBeforeLocalizationAndNotFoundForATypeWithoutDefinition()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.SetCurrencyDefs([new CurrencyDef { CurrencyType = CurrencyType.Soft, LocNameKey = "COINS" }]);

        Assert.Equal("COINS", world.Catalogue.GetLocalizedCurrencyName(CurrencyType.Soft));
        Assert.Equal("Not found", world.Catalogue.GetLocalizedCurrencyName(CurrencyType.Hard));
        Assert.Contains("There is no Hard currency configured returning Not found", world.Log.LastError, StringComparison.Ordinal);
        var errors = world.Log.ErrorCount;
        Assert.Null(world.Catalogue.GetCurrencyPackSprite(CurrencyType.Event));
        Assert.Equal(errors, world.Log.ErrorCount);
    }

    [Fact]
    public void RewardBagsAreFoundOnlyByTheirOwnLookup()
    {
        using var world = new CatalogueWorld();
        var picture = Velmor.Engine.Sprite.Create(new Velmor.Engine.Texture2D(2, 2, "default"));
        world.Catalogue.SetPictures(defaultItem: picture);
        world.Catalogue.ProcessElements([Box(8601, 2)]);

        Assert.NotNull(world.Catalogue.GetRewardBag(8601));
        Assert.Same(picture, world.Catalogue.GetLootBoxSprite(8601, false));
        Assert.Null(world.Catalogue.GetSpecialOrderReward(8601));
    }

    [Fact]
    public void TheRarityTablesAreBuiltOnceWithFiveEntries()
    {
        using var world = new CatalogueWorld();
        var rarities = world.Catalogue.RarityConversionData;

        Assert.Same(rarities, world.Catalogue.RarityConversionData);
        Assert.Equal(5, rarities.Rarities.Count);
        Assert.Equal(5, world.Catalogue.ItemRarityData.ItemRarities.Count);
        Assert.Equal(Velmor.Rewards.LootBoxRarity.Common, rarities.Rarities[0].LootBoxRarity);
    }
}
