/*
 * Runs a craft from ingredients to collection and keeps its state in the save. TryCraftItem checks
 * the item and has the recipe taken, then StartCrafting creates a timer and stores its id as the
 * item's entry. The timer's end reaches CraftingItemEventCallback, which sets the entry to 0 and
 * tells the listeners; Collect hands waiting items over and removes their entries. Timer ends
 * arrive only after Init has subscribed, which at start waits for TimedActionsManager. The static
 * queries read the save directly and need no instance.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.TweenAnimations;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Activities;

/// <summary>
/// The crafting state of every factory. The save's <c>CraftingItems</c> maps an item id (decimal text) to the
/// timer id of its crafting, or 0 once it waits at its factory; an item without an entry is neither crafting nor
/// waiting, so an item is crafted at most once at a time. Timers run on origin 5; a timer that ended while the
/// game was closed is delivered when the manager subscribes at start.
/// </summary>
public class FactoryManager : SingletonBehaviour<FactoryManager>, IAPILogger
{
    /// <summary>What a factory hears when one of its items finished.</summary>
    public struct CraftingEvent
    {
        public int itemId;
        public int craftingBuildingId;
    }

    /// <summary>
    /// Holds the result of the last subscription attempt: it stops Init from subscribing twice and
    /// allows another attempt after a failure.
    /// </summary>
    private bool _subscribed;

    /// <summary>Every factory node adds itself; called when an item finished crafting.</summary>
    public Action<CraftingEvent>? OnItemFinishCrafting;

    public bool DebugActive => true;

    public string Prefix => "Factory Manager";

    public Color Color => new(0.3f, 0.6f, 0.9f, 1f);

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    /// <summary>
    /// Null without a save, so callers test it before use. Changes made through it are stored by
    /// SaveProfile.
    /// </summary>
    private static Dictionary<string, int>? Entries => EconomyServices.Current.Save?.CraftingItems;

    protected override void Initialize()
    {
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // Init subscribes to the timer service, so it has to wait until that service reports
        // itself ready.
        yield return new WaitUntil(static () => TimedActionsManager.Initialized);
        Init();
    }

    /// <summary>Drops unreadable saved entries, then follows origin 5 (timers that ended meanwhile arrive now).</summary>
    public void Init()
    {
        var save = EconomyServices.Current.Save;
        if (save != null)
        {
            save.CraftingItems ??= [];
            // Cleaned before subscribing, because the subscription can deliver ended timers and
            // their handler reads the key with int.Parse, which throws on text that is no number.
            // The keys are copied since the loop removes entries.
            foreach (var key in save.CraftingItems.Keys.ToList())
            {
                if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                {
                    Logger.LogError("Dropped a saved crafting entry whose item id is no number: '" + key + "'", this);
                    save.CraftingItems.Remove(key);
                }
            }
        }

        var timers = Timers;
        if (timers != null && !_subscribed)
        {
            _subscribed = timers.SubscribeToTimedEvents(TimedActionOrigin.FactoryManager, CraftingItemEventCallback);
        }

        _initialized = true;
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribed && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.FactoryManager);
        }

        _subscribed = false;
        // Drops the nodes' handlers so that the destroyed manager no longer refers to them.
        OnItemFinishCrafting = null;
        base.OnSingletonDestroy();
    }

    /// <summary>Takes the recipe from the inventory (offering the missing items for sale) and starts the item's timer.</summary>
    public void TryCraftItem(int itemId)
    {
        var item = EconomyServices.Current.GetItemData(itemId);
        if (item == null)
        {
            Logger.LogError("Cannot craft item " + itemId + ": the game data do not define it", this);
            return;
        }

        // Only -1 lets a craft start; a running timer id and a waiting 0 are both refused here,
        // before ingredients are taken.
        if (GetItemCraftingEvent(itemId) != -1)
        {
            Logger.LogWarning("Item " + itemId + " is already crafting or waiting to be collected", this);
            return;
        }

        var inventory = InventoryManager.IsReady() ? InventoryManager.Instance : null;
        if (inventory == null)
        {
            Logger.LogError("No inventory to take the ingredients of item " + itemId + " from", this);
            return;
        }

        var time = item.CraftingTime;
        // The timer is created in the callback, so the item has no entry until RemoveItems calls
        // back. The crafting time is read beforehand and carried along.
        inventory.RemoveItems(SpendSource.ItemCrafting, item.Recipe, () => StartCrafting(itemId, time), RemoveItemMode.TriggerBuyPopup);
    }

    private void StartCrafting(int itemId, long time)
    {
        // Looked up here because this runs from the inventory's callback, not directly from
        // TryCraftItem.
        var entries = Entries;
        var timers = Timers;
        if (entries == null || timers == null)
        {
            Logger.LogError("Cannot start crafting item " + itemId + ": no save or no timer service", this);
            return;
        }

        timers.CreateTimedAction(out var timerId, TimedActionOrigin.FactoryManager, time);
        // From here on the item counts as crafting. The stored id must differ from 0, which marks
        // a waiting item.
        entries[Key(itemId)] = timerId;
        // The time is a long and is capped before the cast, which could otherwise wrap: 3000000000
        // becomes 2147483647.
        GameNotificationsManager.Instance.NotificationsData.ProductionReady(Key(itemId), (int)System.Math.Min(int.MaxValue, time));

        Logger.Log("Started crafting item: " + itemId + " successfully", this);
    }

    /// <summary>The timer end of a crafting (also for crafting that ended while the game was closed).</summary>
    public void CraftingItemEventCallback(int eventID, ActionResult result)
    {
        var entries = Entries;
        // Results other than Incomplete count as finished, Skipped among them.
        if (result == ActionResult.Incomplete || entries == null)
        {
            return;
        }

        string? key = null;
        // Entries are keyed by item, so the timer id is searched among the values. If item 12 has
        // timer 7 and item 15 has 0, event 7 finds "12"; event 0 is refused because it would match
        // the waiting item 15.
        foreach (var entry in entries)
        {
            if (entry.Value == eventID && eventID != 0)
            {
                key = entry.Key;
                break;
            }
        }

        if (key == null)
        {
            return;
        }

        // Set and saved before anyone is told, so a listener that fails cannot cost the player the
        // finished item.
        entries[key] = 0;
        EconomyServices.Current.SaveProfile();
        Logger.Log("Finished crafting item: " + key, this);
        var itemId = int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture);
        ItemEvents.OnItemCrafted(itemId, result);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "itemCrafted elementId={0} spedUp={1}", itemId, result), this);
        var building = EconomyServices.Current.GetItemData(itemId)?.CraftingBuildingID ?? 0;
        var listeners = OnItemFinishCrafting;
        if (listeners == null)
        {
            return;
        }

        // Handlers are called one by one instead of through the delegate, where the first
        // exception would keep the remaining factories from hearing the event.
        foreach (var listener in listeners.GetInvocationList().Cast<Action<CraftingEvent>>())
        {
            try
            {
                listener(new CraftingEvent { itemId = itemId, craftingBuildingId = building });
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Logger.LogWarning("A factory failed to hear that item " + itemId + " finished: " + e.Message, this);
            }
        }
    }

    public void SkipCraftingItem(int itemId)
    {
        var timerId = GetItemCraftingEvent(itemId);
        // Waiting (0) and absent (-1) items have no timer to skip. The entry is not touched here;
        // it becomes 0 when the callback receives the timer's end.
        if (timerId > 0)
        {
            Timers?.SkipTimedAction(timerId, ActionResult.Skipped);
        }

        Logger.Log("Skipped item crafting: " + itemId, this);
    }

    /// <summary>The item's entry: its timer id while crafting, 0 while waiting, -1 without entry.</summary>
    public static int GetItemCraftingEvent(int itemId) =>
        Entries is { } entries && entries.TryGetValue(Key(itemId), out var value) ? value : -1;

    /// <summary>Every item crafting or waiting, in saved order.</summary>
    public static List<int> GetItemsInProgress()
    {
        var ids = new List<int>();
        foreach (var key in Entries?.Keys ?? Enumerable.Empty<string>())
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    /// <summary>The items of that factory crafting or waiting, in saved order.</summary>
    public static List<int> GetItemsInProgress(int buildingId)
    {
        // Without a catalogue the list is empty, so no item matches.
        var handled = Catalogue?.GetCraftingBuildingItems(buildingId, CraftingGUI.LEVELS_AHED) ?? [];
        return GetItemsInProgress().FindAll(handled.Contains);
    }

    public static bool BuildingHasItemsToCollect(int buildingID)
    {
        var handled = Catalogue?.GetCraftingBuildingItems(buildingID, CraftingGUI.LEVELS_AHED) ?? [];
        // True as soon as one entry is both waiting and handled by this factory. If it handles
        // items 12 and 15, with timer 7 for 12 and 0 for 15, item 15 makes it true; with timers
        // for both it is false.
        return Entries is { } entries && entries.Any(e => e.Value == 0 && TryId(e.Key, out var id) && handled.Contains(id));
    }

    /// <summary>Collects the waiting items of a factory, one unit per free inventory place; the rest keep waiting.</summary>
    public void Collect(int buildingID)
    {
        var handled = Catalogue?.GetCraftingBuildingItems(buildingID, CraftingGUI.LEVELS_AHED);
        if (handled == null || handled.Count == 0)
        {
            Logger.LogWarning("Tried to collect items from a non-crafting building: " + buildingID, this);
            return;
        }

        var entries = Entries;
        var inventory = InventoryManager.IsReady() ? InventoryManager.Instance : null;
        if (entries == null || inventory == null)
        {
            Logger.LogError("Cannot collect at crafting building " + buildingID + ": no save or no inventory", this);
            return;
        }

        var origin = BuildingPosition(buildingID);
        var collected = new List<string>();
        // Walks a copy and notes the collected keys, so the dictionary itself is changed only
        // after the loop.
        foreach (var entry in entries.ToList())
        {
            if (entry.Value != 0 || !TryId(entry.Key, out var id) || !handled.Contains(id))
            {
                continue;
            }

            // Where IsItemIDActive is false the item is added directly, without the space check or
            // an animation, so a full inventory does not keep it waiting.
            if (!EconomyServices.Current.IsItemIDActive(id))
            {
                inventory.AddItem(EarnSource.ItemCrafting, id, 1, true);
                collected.Add(entry.Key);
            }
            else if (inventory.SpaceLeftFor(1, EarnSource.ItemCrafting))
            {
                // Reached only with room for one more unit; otherwise the entry stays 0 and a
                // later Collect tries again.
                var record = new ItemRecord(EarnSource.ItemCrafting, id, 1);
                // This branch makes no AddItem call of its own: the record is handed to one of the
                // two animation calls.
                if (RewardAnimationsManager.IsReady())
                {
                    RewardAnimationsManager.Instance!.PlayItemRewardAnimation(origin, record);
                }
                else
                {
                    EconomyServices.Current.PlayRewardsAnimations(origin, [record]);
                }

                collected.Add(entry.Key);
            }
        }

        foreach (var key in collected)
        {
            entries.Remove(key);
        }

        EconomyServices.Current.SaveProfile();
        Logger.Log("Collected items from crafting building: " + buildingID, this);
    }

    private static Vector3 BuildingPosition(int buildingId)
    {
        // Takes the first element the city returns for this id, and falls back to the zero vector
        // if there is none or the map has no node for it. Collect uses the position only as the
        // origin of the reward animation.
        var state = EconomyServices.Current.Save?.City.GetElementStates(buildingId, false, false).FirstOrDefault();
        if (state != null && Velmor.City.GridMap.Exists && Velmor.City.GridMap.Instance!.GetElement(state.InstanceId) is { } node)
        {
            return node.Transform.Position;
        }

        return Vector3.Zero;
    }

    /// <summary>
    /// Writing and parsing both use the invariant culture, so a saved key still matches after the
    /// device's language changes.
    /// </summary>
    private static string Key(int itemId) => itemId.ToString(CultureInfo.InvariantCulture);

    private static bool TryId(string key, out int id) => int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
}
