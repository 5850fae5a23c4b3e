/*
 * Follows catalogue content that belongs to a timed event, from the event's start to the point
 * where nothing in the save needs that content any more. Each test builds a CatalogueWorld, feeds
 * elements or missions to its catalogue, and changes RunningEvents or the save before calling the
 * catalogue method that reacts to the change. Items, skins and missions of a stopped event stay
 * while the player still holds, makes, owns or runs them. What is kept back shows in the
 * catalogue's own lists, which the tests read beside the normal lookups.
 */
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Inventory;
using Velmor.Item;
using static Velmor.Data.BalanceData;
using static Velmor.Tests.Data.Balance.CatalogueWorld;

namespace Velmor.Tests.Data.Balance;

public class LiveEventElementTests
{
    private const int Event = 9;

    /// <summary>
    /// Plays the end of an event in a fixed order. The event leaves RunningEvents first, so the
    /// catalogue already sees it as stopped when missions, then items, then the other elements are
    /// processed. InvalidateItemsFromEvent only names the items to drop; RemoveInvalidItemsFromData
    /// takes them out, and is skipped when there are none.
    /// </summary>
    private static void EndEvent(CatalogueWorld world, int eventId)
    {
        world.RunningEvents.Remove(eventId);
        var catalogue = world.Catalogue;
        catalogue.ProcessEventGenericMissions();
        var invalid = catalogue.InvalidateItemsFromEvent(eventId);
        if (invalid.Count > 0)
        {
            catalogue.RemoveInvalidItemsFromData(invalid);
        }

        catalogue.InvalidateElementsFromEvent(eventId);
    }

    /// <summary>
    /// Describes the loss of a single unit: the previous amount is one above the new one, so
    /// Update(5901, 0) means a drop from 1 to 0.
    /// </summary>
    private static InventoryItemUpdateEvent Update(int itemId, int amount) => new() { ItemID = itemId, PreviusStoredAmmount = amount + 1, NewStoredAmmount = amount };

    [Fact]
    public void AHeldEventItemOutlivesItsEventUntilTheLastUnitLeaves()
    {
        using var world = new CatalogueWorld();
        world.RunningEvents.Add(Event);
        // 5901 will be held by the player, 5902 belongs to the same event but is not held, and
        // 5001 belongs to no event.
        world.Catalogue.ProcessElements([Element(5901, ElementType.Item, Event), Element(5902, ElementType.Item, Event), Element(5001, ElementType.Item)]);
        world.Save.Inventory.Add(new ItemRecord(Velmor.Analytics.EarnSource.Unknown, 5901, 3));

        EndEvent(world, Event);

        var catalogue = world.Catalogue;
        Assert.NotNull(catalogue.GetItemData(5901));
        Assert.Null(catalogue.GetItemData(5902));
        Assert.Equal([5901], catalogue.ItemsInInventoryFromInactiveEvents);

        // Neither update may remove anything: 5001 reaches zero but is no event item, and 5901
        // still has one unit left.
        catalogue.CheckInvalidEventItemsOnInventoryUpdate(Update(5001, 0));
        catalogue.CheckInvalidEventItemsOnInventoryUpdate(Update(5901, 1));
        Assert.NotNull(catalogue.GetItemData(5001));
        Assert.NotNull(catalogue.GetItemData(5901));

        // The save's record of three units is not touched by the test, so the removal follows the
        // amount in the update.
        catalogue.CheckInvalidEventItemsOnInventoryUpdate(Update(5901, 0));
        Assert.Null(catalogue.GetItemData(5901));
        Assert.Empty(catalogue.ItemsInInventoryFromInactiveEvents);
        // The data of 5901 are gone, yet its ID still counts as active; the two questions have
        // separate answers.
        Assert.True(catalogue.IsItemIDActive(5901));
        // A repeated zero update finds the item already removed and must pass without an
        // exception.
        catalogue.CheckInvalidEventItemsOnInventoryUpdate(Update(5901, 0));
        Assert.Contains(world.Log.Lines, l => l.Contains("Removed Event Item with ID 5901 From Data on Inventory Update", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventItemMadeByAPlacedSupplierSurvivesWithoutEnteringAnyList()
    {
        using var world = new CatalogueWorld();
        world.RunningEvents.Add(Event);
        world.Catalogue.ProcessElements([Element(5911, ElementType.Item, Event), Supplier(2911, 5911)]);
        // The placed building is the sole reason to keep 5911, since the inventory is empty.
        world.Save.City.GridElementStates.Add(new GridElementState(2911, ModeType.USR));

        EndEvent(world, Event);

        Assert.NotNull(world.Catalogue.GetItemData(5911));
        // The list tracks items kept because the player holds them. An item kept for its supplier
        // is not entered, so an empty list does not mean that no event item survived.
        Assert.Empty(world.Catalogue.ItemsInInventoryFromInactiveEvents);
    }

    [Fact]
    public void StartingAnEventBuildsWhatWasSetAsideForItAndLeavesOtherEventsAside()
    {
        using var world = new CatalogueWorld();
        // No event is running yet, so all three elements are set aside. 1922 belongs to event 10
        // and must stay there when event 9 starts.
        world.Catalogue.ProcessElements([Element(1921, ElementType.Decoration, Event), Element(1922, ElementType.Decoration, Event + 1), Element(5921, ElementType.Item, Event)]);
        Assert.Null(world.Catalogue.GetGridElement(1921));

        world.RunningEvents.Add(Event);
        world.Catalogue.ProcessEventElementsOnEventStart(Event);

        var catalogue = world.Catalogue;
        Assert.NotNull(catalogue.GetGridElement(1921));
        Assert.Null(catalogue.GetGridElement(1922));
        Assert.NotNull(catalogue.GetItemData(5921));
        Assert.Equal([1922], catalogue.IgnoredElementsInEvents.Select(e => e.Id));
        // After the start, 1921 has left the list of ignored elements, but 5921 is still in the
        // list of ignored items although its data can now be found. Presence in that second list
        // therefore does not prove that an item is unavailable.
        Assert.Equal([5921], catalogue.IgnoredItemsInEvents.Select(e => e.Id));
    }

    [Fact]
    public void TheCollectableElementsOfAnEventLeaveOutTheFinalRewardAndNonCollectablesOnce()
    {
        using var world = new CatalogueWorld();
        world.RunningEvents.Add(Event);
        world.Catalogue.ProcessElements(
        [
            Element(1931, ElementType.Decoration, Event),
            Element(1932, ElementType.Decoration, Event, 0, "Non-Collectable"),
            Element(3931, ElementType.Building, Event),
            Element(1931, ElementType.Decoration, Event),
            Element(5931, ElementType.Item, Event),
        ]);

        // Four non-item entries shrink to one: 1932 is marked "Non-Collectable", 3931 is the final
        // reward passed in the call, and the second 1931 is a duplicate. Item 5931 is reported by
        // GetEventItemsIds instead.
        Assert.Equal([1931], world.Catalogue.GetEventElementsData(Event, 3931).Select(d => d.ElementId));
        Assert.Equal([5931], world.Catalogue.GetEventItemsIds(Event));
    }

    [Fact]
    public void ASkinOfAStoppedEventIsReportedOnceThePlayerNoLongerOwnsIt()
    {
        using var world = new CatalogueWorld();
        var skinState = new Velmor.Characters.CharacterSkinState { Id = 7941, Unlocked = true };
        world.Save.Skins.Add(skinState);
        var skin = Element(7941, ElementType.Skin, Event);
        skin.SkinCardAmount = 3;
        // Event is not added to RunningEvents here, so the skin is processed as one of a stopped
        // event from the beginning.
        world.Catalogue.ProcessElements([skin]);
        Assert.Empty(world.Catalogue.GetInvalidEventSkinsIds());

        // The save holds this same object, so changing it here alters what the next call sees,
        // with no reprocessing of the catalogue.
        skinState.Unlocked = false;
        Assert.Equal([7941], world.Catalogue.GetInvalidEventSkinsIds());
    }

    [Fact]
    public void AGenericMissionOfAStoppedEventStaysOfferableOnlyWhileAJobOfItRuns()
    {
        using var world = new CatalogueWorld();
        var job = new Velmor.Activities.GenericMissionState { GenericMissionId = 21 };
        world.Save.StartedGenericMissions.Add(job);
        world.RunningEvents.Add(Event);
        // The text ID "g21" is looked up below as mission number 21, the number that the running
        // job carries.
        world.Catalogue.ProcessGenericMissions([new Velmor.API.Generic.Generic { Id = "g21", EventId = Event, GenericSteps = [new(), new()] }]);

        world.RunningEvents.Remove(Event);
        world.Catalogue.ProcessEventGenericMissions();
        // The mission is fetched while it can still be found, because the check below needs the
        // object and the same lookup gives null afterwards.
        var mission = world.Catalogue.GetGenericMission(21, false)!;
        Assert.Equal([21], world.Catalogue.ActiveEventMissionsIdsFromInactiveEvents);

        world.Save.StartedGenericMissions.Remove(job);
        world.Catalogue.CheckActiveEventGenericMissions(mission);
        Assert.Null(world.Catalogue.GetGenericMission(21, false));
        Assert.Empty(world.Catalogue.ActiveEventMissionsIdsFromInactiveEvents);
    }
}
