using Velmor.API.Element;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using static Velmor.Data.BalanceData;
using static Velmor.Tests.Data.Balance.CatalogueWorld;

namespace Velmor.Tests.Data.Balance;

public class ElementPassTests
{
    private const int StoppedEvent = 7;
    private const int RunningEvent = 8;

    [Fact]
    public void ElementsOfARunningEventAreBuiltAndThoseOfAStoppedOneAreSetAsideUnlessOwned()
    {
        using var world = new CatalogueWorld();
        world.RunningEvents.Add(RunningEvent);
        world.Save.City.GridElementStates.Add(new GridElementState(1102, ModeType.USR));
        world.Save.UnviewedGridElements.AddRange([1101, 1103]);

        world.Catalogue.ProcessElements(
        [
            Element(1100, ElementType.Decoration, RunningEvent),
            Element(1101, ElementType.Decoration, StoppedEvent),
            Element(1102, ElementType.Decoration, StoppedEvent),
            Element(6100, ElementType.Character, StoppedEvent),
            Animation(4100, StoppedEvent),
        ]);

        var catalogue = world.Catalogue;
        Assert.NotNull(catalogue.GetGridElement(1100));
        Assert.Null(catalogue.GetGridElement(1101));
        Assert.NotNull(catalogue.GetGridElement(1102));
        Assert.NotNull(catalogue.GetAnimationData(4100));
        Assert.Null(catalogue.GetCharacterData(6100));
        Assert.Equal([1100, 1102, 4100], catalogue.ActiveElementsFromEvents.Select(e => e.Id));
        Assert.Equal([1101, 6100], catalogue.IgnoredElementsInEvents.Select(e => e.Id));
        Assert.Equal([1103], world.Save.UnviewedGridElements);
    }

    [Fact]
    public void ADecorationOfAStoppedEventCountsAsOwnedInStorageOrInADiscountSlot()
    {
        using var world = new CatalogueWorld();
        world.Save.MarketStorage.StoreBuilding(1201, GalleryTabType.Storage, 1);
        world.Save.CurrentDiscountsState.Slot1 = new Velmor.Shop.BuildingDiscount { RewardBuildingId = 1202 };

        world.Catalogue.ProcessElements([Element(1201, ElementType.Decoration, StoppedEvent), Element(1202, ElementType.Decoration, StoppedEvent)]);

        Assert.NotNull(world.Catalogue.GetGridElement(1201));
        Assert.NotNull(world.Catalogue.GetGridElement(1202));
        Assert.Empty(world.Catalogue.IgnoredElementsInEvents);
    }

    [Fact]
    public void EventItemsAreKeptWhenHeldMadeByAnActiveSupplierOrFlyingAndSetAsideOtherwise()
    {
        using var world = new CatalogueWorld();
        world.Save.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5101, 0));
        world.Save.RecordsInAnimation.Add(new RecordInfo { ItemType = (int)ItemType.Item, BindId = 5103, Amount = 1 });

        world.Catalogue.ProcessElements(
        [
            Element(5101, ElementType.Item, StoppedEvent),
            Element(5102, ElementType.Item, StoppedEvent),
            Element(5103, ElementType.Item, StoppedEvent),
            Element(5104, ElementType.Item, StoppedEvent),
            Supplier(2101, 5102),
        ]);

        var catalogue = world.Catalogue;
        Assert.Equal([5101], catalogue.ItemsInInventoryFromInactiveEvents);
        Assert.Equal([5101, 5102, 5103], catalogue.ActiveElementsFromEvents.Select(e => e.Id));
        Assert.Equal([5104], catalogue.IgnoredItemsInEvents.Select(e => e.Id));
        Assert.All(new[] { 5101, 5102, 5103 }, id => Assert.True(catalogue.IsItemIDActive(id)));
        Assert.Null(catalogue.GetItemData(5104));
    }

    [Fact]
    public void SkinsAndCardsOfAStoppedEventNeedTheirOwnerOrTheirSkin()
    {
        using var world = new CatalogueWorld();
        world.Save.Skins.Add(new CharacterSkinState { Id = 7201, Cards = 3 });
        var owned = Element(7201, ElementType.Skin, StoppedEvent);
        owned.SkinCardAmount = 3;
        owned.SkinCardRequired = 7301;
        var notOwned = Element(7202, ElementType.Skin, StoppedEvent);
        notOwned.SkinCardAmount = 3;

        world.Catalogue.ProcessElements([Element(7301, ElementType.SkinCard, StoppedEvent), Element(7302, ElementType.SkinCard, StoppedEvent), owned, notOwned]);

        var catalogue = world.Catalogue;
        Assert.NotNull(catalogue.GetCharacterSkin(7201));
        Assert.Null(catalogue.GetCharacterSkin(7202));
        Assert.NotNull(catalogue.GetCharacterSkinCardData(7301));
        Assert.Null(catalogue.GetCharacterSkinCardData(7302));
        Assert.Equal([7201, 7301], catalogue.ActiveElementsFromEvents.Select(e => e.Id));
        Assert.Equal([7202], catalogue.IgnoredElementsInEvents.Select(e => e.Id));
    }

    [Fact]
    public void InactiveRecordsAreFiledOnlyWhereTheirKindAllows()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements(
        [
            Element(1301, ElementType.Decoration, 0, 2.0),
            Element(5301, ElementType.Item, 0, 0, "DEPRECATED"),
            Element(6301, ElementType.Character, 0, 2.0),
            Element(8301, ElementType.PowerUp, 0, 2.0),
        ]);

        var catalogue = world.Catalogue;
        Assert.NotNull(catalogue.GetGridElement(1301));
        Assert.False(catalogue.IsGridElementIdActive(1301));
        Assert.NotNull(catalogue.GetItemData(5301));
        Assert.False(catalogue.IsItemIDActive(5301));
        Assert.Null(catalogue.GetCharacterData(6301));
        Assert.Empty(catalogue.Match3PowerUpElements);
    }

    [Fact]
    public void ARoadSeenForTheFirstTimeIsStoredOnceUnderTheRoadsTab()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements([Element(5101, ElementType.Road)]);
        world.Catalogue.ResetAllEntitiesValues();
        world.Catalogue.ProcessElements([Element(5101, ElementType.Road)]);

        var stored = Assert.Single(world.Save.MarketStorage.StoredBuildings);
        Assert.Equal((5101, 1, GalleryTabType.Roads), (stored.ElementID, stored.Amount, stored.Category));
    }

    [Fact]
    public void DuplicatesAreSkippedOrLoggedByKind()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements(
        [
            Box(8401, 2),
            Box(8401, 2),
            Element(6401, ElementType.Character),
            Element(6401, ElementType.Character),
            Element(7401, ElementType.Skin),
            Element(7401, ElementType.Skin),
            Element(1401, ElementType.Decoration),
            Element(1401, ElementType.Decoration),
        ]);

        var catalogue = world.Catalogue;
        Assert.Equal(2, catalogue.RewardBagDatas.Count);
        Assert.Empty(catalogue.LootBoxDatas);
        Assert.Equal(2, catalogue.Characters.Count(c => c.Id == 6401));
        Assert.Single(catalogue.GetGridElementsFilteringBy(d => d.ElementId == 1401, true));
        Assert.Contains(world.Log.Errors, e => e.Contains("Element with id [8401] already exist", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("Element with id [6401] already exist", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.Contains("CharacterSkin with id [7401] already exist - Skip", StringComparison.Ordinal));
    }

    [Fact]
    public void LootBoxesAreFiledByTypeAndNeverBesideALootBoxOfTheSameId()
    {
        using var world = new CatalogueWorld();
        world.Catalogue.ProcessElements([Box(8501, 0), Box(8502, 3), Box(8501, 2)]);

        Assert.Equal([8501], world.Catalogue.LootBoxDatas.Select(b => b.id));
        Assert.Equal([8502], world.Catalogue.SpecialOrdersLootboxDatas.Select(b => b.id));
        Assert.Empty(world.Catalogue.RewardBagDatas);
        Assert.Equal(Velmor.Rewards.LootBoxType.LootBox, world.Catalogue.LootBoxDatas[0].GetLootBoxType());
    }

    [Fact]
    public void AnOverrideCharacterReplacesTheServerOneAtTheEndAndTheIdMapKeepsTheServerOne()
    {
        using var world = new CatalogueWorld();
        var designed = new CharacterData { Id = 6501, Name = "designed" };
        world.Catalogue.SetOverrideCharacters(designed, null);

        world.Catalogue.ProcessElements([Element(6501, ElementType.Character), Element(6502, ElementType.Character)]);

        Assert.Equal([6502, 6501], world.Catalogue.Characters.Select(c => c.Id));
        Assert.Same(designed, world.Catalogue.GetCharacterData(6501));
        Assert.NotSame(designed, world.Catalogue.GetElementData(6501));
    }

    private static Elements Animation(int id, int eventId)
    {
        var element = Element(id, ElementType.Animation, eventId);
        element.Framecount = 4;
        return element;
    }
}
