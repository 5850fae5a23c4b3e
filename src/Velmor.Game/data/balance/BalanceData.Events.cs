using Velmor.Activities;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Core;
using Velmor.SpecialEvents;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.NarrativeMissions;

namespace Velmor.Data;

/// <summary>
/// The elements of live events: built while their event runs or while the player owns them, set aside otherwise,
/// moved when an event starts or ends, and forgotten when the player's last unit of an event item is gone.
/// </summary>
public partial class BalanceData
{
    /// <summary>The set-aside elements are sorted again (this event now runs), its set-aside items built, missions and offers brought up to date.</summary>
    public void ProcessEventElementsOnEventStart(int eventId)
    {
        ProcessIgnoredEventElements();
        ProcessIgnoredEventItems(eventId);
        ProcessEventGenericMissions();
        CheckPackofferRewards();
    }

    public void ProcessIgnoredEventElements()
    {
        var ignored = IgnoredElementsInEvents;
        IgnoredElementsInEvents = [];
        ProcessElements(ignored);
    }

    /// <summary>Builds the set-aside items of that event; the records stay in their list.</summary>
    public void ProcessIgnoredEventItems(int eventId)
    {
        foreach (var element in IgnoredItemsInEvents.Where(e => e.Eventid == eventId).ToList())
        {
            ProcessItemElement(element, Assets, Store);
        }
    }

    /// <summary>Every event currency takes the running collection event's picture.</summary>
    public void SetCollectionEventsCurrencyData(CollectionEventData collectionEventData)
    {
        ArgumentNullException.ThrowIfNull(collectionEventData);
        foreach (var definition in _currencyDef.Where(d => d != null && d.CurrencyType == Velmor.Economy.CurrencyType.Event))
        {
            definition.CurrencySprite = collectionEventData.CurrencySprite;
        }
    }

    /// <summary>Brings the offerable generic missions in line with the running events and the player's jobs.</summary>
    public void ProcessEventGenericMissions()
    {
        foreach (var record in GenericMissionsInEvents)
        {
            MissionData.TryParseId(record.Id, out var number);
            if (!EventActive((int)record.EventId))
            {
                if (!HasStartedGenericMission(number))
                {
                    Logger.LogWarning($"Balance data - generic mission [{record.Id}] belongs to a non Active Event with ID [{record.EventId}]", this);
                    _genericMissions.RemoveAll(m => m.ID == number);
                    continue;
                }

                ActiveEventMissionsIdsFromInactiveEvents.Add(number);
            }

            var mission = new GenericMissionData();
            if (mission.LoadData(record) && !_genericMissions.Exists(m => m.ID == mission.ID))
            {
                _genericMissions.Add(mission);
            }
        }
    }

    /// <summary>The ids of the event's items that the player can no longer hold, earn or receive.</summary>
    public List<int> InvalidateItemsFromEvent(int lastEventId)
    {
        var invalid = new List<int>();
        var save = Save;
        var gridInspector = save == null ? null : new ProfileGridElementInspector(save);
        foreach (var id in GetEventItemsIds(lastEventId))
        {
            var madeByHeldSupplier = GetSupplierBuildingsThatProduce(id).Exists(s => gridInspector?.IsInProfile(s.ElementId) == true);
            if (madeByHeldSupplier || GetMomentThatSupplies(id) != null)
            {
                continue;
            }

            var held = save?.Inventory.Exists(i => i != null && i.ID == id && i.Amount > 0) == true;
            if (held || GetPossibleGenericMissionsThatGive(id).Count > 0 || IsFlyingItem(id))
            {
                AddInventoryEventItem(id);
                Logger.Log($"Added Event Item with ID {id} to In Inventory Event Items List");
            }
            else
            {
                invalid.Add(id);
                Logger.Log($"Added Event Item with ID {id} to Invalid Items List");
            }
        }

        return invalid;
    }

    /// <summary>
    /// Notes an item of a stopped event that the player still needs. Each id is noted once, so the update that
    /// takes the last unit away forgets it for good.
    /// </summary>
    private void AddInventoryEventItem(int id)
    {
        if (!ItemsInInventoryFromInactiveEvents.Contains(id))
        {
            ItemsInInventoryFromInactiveEvents.Add(id);
        }
    }

    /// <summary>Takes the items out of the item list; the active list, the id sets and the id map keep them.</summary>
    public void RemoveInvalidItemsFromData(List<int> itemsToRemove)
    {
        ArgumentNullException.ThrowIfNull(itemsToRemove);
        _items.RemoveAll(i => itemsToRemove.Contains(i.ID));
    }

    /// <summary>The records of the event built so far are sorted again now that it has stopped.</summary>
    public void InvalidateElementsFromEvent(int eventId)
    {
        var records = ActiveElementsFromEvents.Where(e => e.Eventid == eventId).ToList();
        ActiveElementsFromEvents.RemoveAll(e => e.Eventid == eventId);
        ProcessElements(records);
    }

    /// <summary>When the last unit of an item of a stopped event leaves the inventory, the item leaves the game.</summary>
    public void CheckInvalidEventItemsOnInventoryUpdate(InventoryUpdateEvent evt)
    {
        if (evt is not InventoryItemUpdateEvent update || update.NewStoredAmmount != 0 || !ItemsInInventoryFromInactiveEvents.Contains(update.ItemID))
        {
            return;
        }

        Logger.Log($"Removed Event Item with ID {update.ItemID} From Data on Inventory Update");
        var items = new List<int> { update.ItemID };
        RemoveInvalidItemsFromData(items);
        Velmor.Desires.DesiresManager.Instance?.RemoveInvalidEventItemsFromDesires(items);
        ItemsInInventoryFromInactiveEvents.Remove(update.ItemID);
    }

    /// <summary>The mission state belongs to a narrative mission of an event that is not running.</summary>
    public bool IsEventNarrativeMissionFromInactiveEvent(MissionState missionState)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        return NarrativeMissionsInEvents.Exists(n => MissionData.TryParseId(n.Id, out var number) && number == missionState.ID && !EventActive((int)n.EventId));
    }

    /// <summary>A mission of a stopped event leaves the offerable ones once the player has no job of it left.</summary>
    public void CheckActiveEventGenericMissions(GenericMissionData missionData)
    {
        ArgumentNullException.ThrowIfNull(missionData);
        if (ActiveEventMissionsIdsFromInactiveEvents.Contains(missionData.ID) && !HasStartedGenericMission(missionData.ID))
        {
            ActiveEventMissionsIdsFromInactiveEvents.Remove(missionData.ID);
            _genericMissions.Remove(missionData);
        }
    }

    /// <summary>The skins of stopped events built from the records the player no longer owns.</summary>
    public List<int> GetInvalidEventSkinsIds() =>
        [.. ActiveElementsFromEvents.Where(e => e.Elemtype == (long)ElementType.Skin && !EventActive((int)e.Eventid) && !OwnsSkin(e.Id, e.SkinCardAmount)).Select(e => e.Id)];

    public List<int> GetEventItemsIds(int eventId) => GetEventElements(eventId, e => e.Elemtype == (long)ElementType.Item, e => e.Id);

    /// <summary>The collectable placeable definitions of an event, without its final reward building.</summary>
    public List<GridElementBaseData> GetEventElementsData(int eventId, int rewardElementId) =>
        GetEventElements(
            eventId,
            e => e.Flags?.Contains("Non-Collectable") != true && e.Id != rewardElementId
                && (ElementType)e.Elemtype is ElementType.Building or ElementType.Decoration or ElementType.Production,
            e => GetGridElement(e.Id)!).Where(d => d != null).ToList();

    /// <summary>The distinct results of the built records of an event that the filter accepts, in list order.</summary>
    public List<T> GetEventElements<T>(int eventId, Predicate<Elements> filter, Func<Elements, T> process)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(process);
        var results = new List<T>();
        foreach (var element in ActiveElementsFromEvents)
        {
            if (element.Eventid == eventId && filter(element))
            {
                var result = process(element);
                if (!results.Contains(result))
                {
                    results.Add(result);
                }
            }
        }

        return results;
    }
}
