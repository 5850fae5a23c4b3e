/*
 * Checks how a save is searched for the element IDs it depends on, and how the traces of an
 * element are taken out of it. Each test fills a ProfileData by hand, gives it to the running
 * game's Profile, and then asks the inspector chosen by ElementType. An inspector answers for a
 * single ID, while the profile also offers whole sets of IDs. Those sets differ in lifetime: the
 * grid set is built on each call, the item set is kept until another save is given.
 */
using Velmor.API.Element;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using static Velmor.Data.BalanceData;

namespace Velmor.Tests.Data.Balance;

public class ProfileInspectorTests
{
    /// <summary>
    /// The engine is taken only so that a caller must have started one before Profile.Instance is
    /// read. Tests fill the data first, since sets worked out from a save may be kept.
    /// </summary>
    private static Profile StartProfile(TestEngine engine, ProfileData data)
    {
        _ = engine;
        var profile = Profile.Instance!;
        profile.SetNewProfileData(data);
        return profile;
    }

    [Fact]
    public void ABuildingOnlyInStorageOrOnlyInADiscountSlotIsInTheSave()
    {
        using var engine = TestEngine.Start();
        var data = new ProfileData();
        // Each ID gets one trace in a different place: storage, a discount slot, the city grid and
        // the roads. 2003 has none and serves as the negative case.
        data.MarketStorage.StoreBuilding(2001, GalleryTabType.Storage, 1);
        data.CurrentDiscountsState.Slot1 = new Velmor.Shop.BuildingDiscount { RewardBuildingId = 2002 };
        data.City.GridElementStates.Add(new GridElementState(1001, ModeType.USR));
        data.City.RoadElementStates.Add(new RoadElementState(Roads.RoadType.RoadDirection_NS, ModeType.USR, 5101));
        var profile = StartProfile(engine, data);

        var grid = profile.GetProfileInspector(ElementType.Building)!;
        // Buildings and decorations share one inspector object, so a change made for one kind also
        // affects the other.
        Assert.Same(grid, profile.GetProfileInspector(ElementType.Decoration));
        Assert.Same(grid, profile.GridElementProfileInspector);
        Assert.True(grid.IsInProfile(2001));
        Assert.True(grid.IsInProfile(2002));
        Assert.False(grid.IsInProfile(2003));
        // The set joins all four places, the road included. It is sorted because the test does not
        // rely on its order.
        Assert.Equal([1001, 2001, 2002, 5101], profile.GetGridElementsInProfile().Order());
        // Two calls give two objects, so a caller cannot count on seeing the same set again.
        Assert.NotSame(profile.GetGridElementsInProfile(), profile.GetGridElementsInProfile());
    }

    [Fact]
    public void AFlyingRewardCountsForItemsAndTheKeptSetStaysForThatSave()
    {
        using var engine = TestEngine.Start();
        var data = new ProfileData();
        data.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5001, 2));
        data.RecordsInAnimation.Add(new RecordInfo { ItemType = (int)ItemType.Item, BindId = 5002, Amount = 1 });
        data.RecordsInAnimation.Add(new RecordInfo { ItemType = (int)ItemType.Currency, BindId = 5003, Amount = 1 });
        var profile = StartProfile(engine, data);

        var items = profile.GetItemsInProfile();
        // 5002 counts although it is still flying to the inventory. 5003 is flying too, but as a
        // currency, so the item set leaves it out.
        Assert.Equal([5001, 5002], items.Order());
        // The question about a single ID is wider than the set: it says yes to 5003, whose record
        // is a currency.
        Assert.True(profile.GetProfileInspector(ElementType.Item)!.IsInProfile(5003));
        // This record arrives after the set was first read. The same object comes back without
        // 5004, so the set is a snapshot and not a live view.
        data.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5004, 1));
        Assert.Same(items, profile.GetItemsInProfile());
        Assert.DoesNotContain(5004, profile.GetItemsInProfile());

        // Giving the profile another save is what discards the kept set.
        profile.SetNewProfileData(new ProfileData());
        Assert.Empty(profile.GetItemsInProfile());
    }

    [Fact]
    public void AWornSkinBringsItsCardAndKindsWithoutAnInspectorAreNeverRequired()
    {
        using var engine = TestEngine.Start();
        var data = new ProfileData();
        data.UnlockedCharacters.Add(new CharacterState { Id = 6001, SkinId = 301 });
        // This skin has a state in the save but no cards and is not unlocked, so it is required
        // without counting as in the profile.
        data.Skins.Add(new CharacterSkinState { Id = 302, Cards = 0 });
        var profile = StartProfile(engine, data);
        // The inspector is built directly so that the test can supply the catalogue: skin 301
        // names 401 as its card.
        var skins = new ProfileCharacterSkinInspector(data, () => [new Elements { Id = 301, Elemtype = (long)ElementType.Skin, SkinCardRequired = 401 }]);

        // 301 comes from the character wearing it, 302 from its skin state, and 401 from the card
        // that 301 asks for.
        Assert.Equal([301, 302, 401], skins.GetRequiredElementIDs().Order());
        Assert.False(skins.IsInProfile(302));
        Assert.True(profile.IsElementRequired(new Elements { Id = 301, Elemtype = (long)ElementType.Skin }));
        // Character 6001 is in the save, but its kind has no inspector, and without one the answer
        // is no.
        Assert.False(profile.IsElementRequired(new Elements { Id = 6001, Elemtype = (long)ElementType.Character }));
        Assert.Null(profile.GetProfileInspector(ElementType.Character));
    }

    [Fact]
    public void RemovalTakesTheTracesOutWhereTheKindAllowsIt()
    {
        using var engine = TestEngine.Start();
        var data = new ProfileData();
        data.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5001, 2));
        data.RecordsInAnimation.Add(new RecordInfo { ItemType = (int)ItemType.Item, BindId = 5001, Amount = 1 });
        data.UnlockedCharacters.Add(new CharacterState { Id = 6001, SkinId = 301 });
        data.Skins.Add(new CharacterSkinState { Id = 301, Unlocked = true });
        var profile = StartProfile(engine, data);

        Assert.True(profile.GetProfileInspector(ElementType.Item)!.CanRemove());
        Assert.False(profile.GetProfileInspector(ElementType.Road)!.CanRemove());
        // Only the ID is filled in. The kind was already settled by picking the inspector, so
        // removal does not need it from the element.
        profile.GetProfileInspector(ElementType.Item)!.RemoveFromProfile(new Elements { Id = 5001 });
        profile.GetProfileInspector(ElementType.Skin)!.RemoveFromProfile(new Elements { Id = 301 });

        // Removing an item clears both the stored record and the reward still in flight; leaving
        // either would keep the ID in the save.
        Assert.Empty(data.Inventory);
        Assert.Empty(data.RecordsInAnimation);
        Assert.Empty(data.Skins);
        // The character stays and its SkinId becomes -1, so it does not point at a skin that is
        // gone.
        Assert.Equal(-1, data.UnlockedCharacters[0].SkinId);
    }
}
