using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.Inventory;

/// <summary>
/// The city scene's owner of the item inventory: the save's stacks (changed in place), the capacity of the
/// inventory level plus bought slots, the items still flying to the HUD (they take space already), adding and
/// removing with analytics sources, the items missing for a requirement and the level upgrade. Nothing here saves
/// the profile: the callers save after their change.
/// </summary>
public class InventoryManager : SingletonBehaviour<InventoryManager>, IAPILogger
{
    private readonly List<ItemRecord> _itemsInAnimation = [];
    private List<ItemRecord> _items = [];
    private int _currentLevel;
    private InventoryLevelsData? _inventoryLevels;
    private int _itemsAmount;

    public bool DebugActive => Logger.INVENTORY_LOGS;

    public string Prefix => "InventoryManager";

    public Color Color => new(0f, 1f, 1f, 1f);

    /// <summary>Capacity: the current level's size plus the bought extra slots.</summary>
    public int InventorySize => LevelSize(_currentLevel) + (Save?.ExtraInventorySpace ?? 0);

    public bool IsMaxLevel => _inventoryLevels == null || _currentLevel >= _inventoryLevels.InventoryLevels.Length - 1;

    public List<ItemRecord> InventoryItems => _items;

    private static EconomyServices Services => EconomyServices.Current;

    private static Velmor.Data.ProfileData? Save => Services.Save;

    public List<ItemRecord> GetItemsInInventory() => _items.Where(i => i != null && Services.IsItemIDActive(i.ID)).ToList();

    public int GetItemsAmount() => _itemsAmount;

    public float GetNormalizedOccupied()
    {
        var capacity = InventorySize;
        return capacity <= 0 ? 0f : (float)_itemsAmount / capacity;
    }

    public int AmountOf(int itemID) => Stack(itemID)?.Amount ?? 0;

    /// <summary>True when the amount fits; otherwise reports the full inventory, opens the upgrade popup and answers false.</summary>
    public bool SpaceLeftFor(int amount, EarnSource source)
    {
        if (amount > 0 && InventorySize >= (long)amount + _itemsAmount)
        {
            return true;
        }

        FeatureEvents.OnInventorySpaceFullPopup(source);
        Services.ShowInventoryUpgradePopup();
        return false;
    }

    public bool SpaceLeftForRecords(IEnumerable<Record>? records, EarnSource source)
    {
        var sum = records?.OfType<ItemRecord>().Sum(r => (long)r.Amount) ?? 0;
        return sum == 0 || SpaceLeftFor((int)System.Math.Clamp(sum, int.MinValue, int.MaxValue), source);
    }

    public bool AddItem(EarnSource source, int itemID, int amount, bool forced)
    {
        if (!forced && !SpaceLeftFor(amount, source))
        {
            Logger.Log(Format("Failed to Add [{0}] items with ID [{1}] from [{2}]. Forced=[{3}]", amount, itemID, source, forced), this);
            return false;
        }

        var stack = Stack(itemID);
        if (stack == null)
        {
            stack = new ItemRecord(source, itemID, amount);
            _items.Add(stack);
        }
        else
        {
            stack.Amount += amount;
        }

        CountItemsAmount();
        Logger.Log(Format("[{0}] item/s with ID [{1}] were added successfully from [{2}]. Forced=[{3}]", amount, itemID, source, forced), this);
        ItemEvents.OnItemObtained(source, itemID, amount);
        GameEvents.TriggerOnInventoryUpdate(new InventoryItemUpdateEvent { ItemID = itemID, PreviusStoredAmmount = stack.Amount - amount, NewStoredAmmount = stack.Amount });
        return true;
    }

    public bool RemoveItem(SpendSource source, int itemID, int amount)
    {
        Logger.Log(Format("Called remove item: source={0}, itemID={1}, amount={2}", source, itemID, amount), this);
        var stack = Stack(itemID);
        if (amount <= 0 || stack == null)
        {
            Logger.Log(Format("Failed to remove Item. source={0}, itemID={1}, amount={2}", source, itemID, amount), this);
            return false;
        }

        if (stack.Amount < amount)
        {
            Logger.Log(Format("Failed to remove Item: not enough amount on inventory. source={0}, itemID={1}, amount={2}", source, itemID, amount), this);
            return false;
        }

        stack.Amount -= amount;
        if (stack.Amount == 0)
        {
            _items.Remove(stack);
        }

        CountItemsAmount();
        Logger.Log(Format("itemID={0} removed successfully", itemID), this);
        ItemEvents.OnItemRemoved(source, itemID, amount);
        GameEvents.TriggerOnInventoryUpdate(new InventoryItemUpdateEvent { ItemID = itemID, PreviusStoredAmmount = stack.Amount + amount, NewStoredAmmount = stack.Amount });
        return true;
    }

    public bool RemoveItems(SpendSource source, IReadOnlyList<ItemRecord>? itemsToRemove, Action? onSuccess, RemoveItemMode mode) =>
        RemoveItemsWithCancelCallback(source, itemsToRemove, onSuccess, null, mode);

    /// <summary>
    /// Removes a set of required items, all or nothing. With items missing: in <see cref="RemoveItemMode.TriggerBuyPopup"/>
    /// the missing-resources popup opens, and after its purchase the whole set is removed (its close runs
    /// <paramref name="onCancel"/>); otherwise nothing is removed, the failure is logged and <paramref name="onCancel"/>
    /// runs. True only when the set was removed now.
    /// </summary>
    public bool RemoveItemsWithCancelCallback(SpendSource source, IReadOnlyList<ItemRecord>? itemsToRemove, Action? onSuccess, Action? onCancel, RemoveItemMode mode)
    {
        var items = itemsToRemove?.Where(i => i != null && i.Amount > 0).ToList() ?? [];
        var missing = GetMissingItems(source, items);
        if (missing.Count > 0)
        {
            if (mode == RemoveItemMode.TriggerBuyPopup)
            {
                Services.ShowMissingResourcesPopup(source, missing, () => RemoveItemsWithCancelCallback(source, itemsToRemove, onSuccess, onCancel, mode), onCancel);
            }
            else
            {
                Logger.LogWarning(Format("Not removing {0} different items: {1} of them are missing", items.Count, missing.Count), this);
                onCancel?.Invoke();
            }

            return false;
        }

        Logger.Log(Format("Removing {0} different items without triggering Buy Popup", items.Count), this);
        foreach (var item in items)
        {
            RemoveItem(source, item.ID, item.Amount);
        }

        onSuccess?.Invoke();
        return true;
    }

    /// <summary>
    /// The required items the inventory lacks, with the missing amounts. Requirements of one id are counted together,
    /// so two lines of the same item need both amounts held.
    /// </summary>
    public List<ItemRecord> GetMissingItems(SpendSource source, IReadOnlyList<ItemRecord>? requiredItems)
    {
        var missing = new List<ItemRecord>();
        if (requiredItems == null)
        {
            return missing;
        }

        var claimed = new Dictionary<int, int>();
        foreach (var required in requiredItems)
        {
            if (required == null || required.Amount <= 0)
            {
                continue;
            }

            var stack = Stack(required.ID);
            if (stack == null)
            {
                missing.Add(required);
                continue;
            }

            claimed.TryGetValue(required.ID, out var before);
            var available = System.Math.Max(stack.Amount - before, 0);
            claimed[required.ID] = before + required.Amount;
            if (available < required.Amount)
            {
                missing.Add(new ItemRecord(source, required.ID, required.Amount - available));
                Logger.Log(Format("Failed to remove item {0} Current: {1} Requested: {2}", required.ID, available, required.Amount), this);
            }
        }

        return missing;
    }

    public InventoryLevelData? GetNextLevelRequirements() => Level(_currentLevel + 1);

    /// <summary>
    /// The level upgrade: first the required items are made sure of (the missing ones can be bought), then the
    /// currency is paid, then the items are handed in and the level rises. A payment is never kept without the
    /// upgrade: should the items be gone by the time the payment went through, it is given back.
    /// </summary>
    public void TryIncreaseLevel()
    {
        Logger.Log("Check if not max level", this);
        var next = GetNextLevelRequirements();
        if (IsMaxLevel || next == null)
        {
            return;
        }

        var missing = GetMissingItems(SpendSource.InventoryUpgrade, next.RequiredItems);
        if (missing.Count > 0)
        {
            Services.ShowMissingResourcesPopup(SpendSource.InventoryUpgrade, missing, TryIncreaseLevel, null);
            return;
        }

        if (next.CurrencyCost == null || next.CurrencyCost.Amount <= 0)
        {
            CompleteUpgrade(next, null);
            return;
        }

        var cost = Currency.CreateCurrency(next.CurrencyCost);
        Services.Purchase(SpendSource.InventoryUpgrade, cost, () => CompleteUpgrade(next, cost), null);
    }

    public void AddExtraSpace(int amount)
    {
        var save = Save;
        if (save == null)
        {
            Logger.LogError("No save to add inventory space to", this);
            return;
        }

        var before = InventorySize;
        save.ExtraInventorySpace += amount;
        GameEvents.TriggerOnInventoryUpdate(new InventoryCapacityUpdateEvent { PreviusCapacity = before, NewCapacity = InventorySize });
    }

    /// <summary>A granted item took off: it takes its space at once.</summary>
    public void AddItemInAnimation(ItemRecord itemRecord)
    {
        ArgumentNullException.ThrowIfNull(itemRecord);
        _itemsInAnimation.Add(itemRecord);
        CountItemsAmount();
    }

    /// <summary>A flying item landed: stored when it was in flight, nothing otherwise.</summary>
    public void CollectItemInAnimation(ItemRecord itemRecord)
    {
        ArgumentNullException.ThrowIfNull(itemRecord);
        var index = _itemsInAnimation.FindIndex(r => ReferenceEquals(r, itemRecord));
        if (index < 0)
        {
            index = _itemsInAnimation.IndexOf(itemRecord);
        }

        if (index < 0)
        {
            return;
        }

        _itemsInAnimation.RemoveAt(index);
        CountItemsAmount();
        AddItem(itemRecord.Source, itemRecord.ID, itemRecord.Amount, false);
    }

    /// <summary>The start: waits for the catalogue, the live events and the profile, then takes the level table and the save's stacks.</summary>
    public IEnumerator Init()
    {
        yield return new WaitUntil(() => Services.CatalogueReady && Services.LiveEventsReady && Save != null);
        Load();
        _initialized = true;
    }

    /// <summary>Takes the level table and the stacks from the catalogue and the save (the start routine's step).</summary>
    public void Load()
    {
        _inventoryLevels = Services.InventoryLevels;
        var save = Save;
        if (save != null)
        {
            save.Inventory ??= [];
            save.Inventory.RemoveAll(i => i == null);
            _items = save.Inventory;
            _currentLevel = save.InventoryLevel;
        }

        CountItemsAmount();
        Logger.Log(Format("Inventory Loaded: Items={0}, InvLevel={1}", _items.Count, _currentLevel), this);
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        StartCoroutine(Init());
    }

    private void CompleteUpgrade(InventoryLevelData next, Currency? paid)
    {
        var removed = RemoveItemsWithCancelCallback(SpendSource.InventoryUpgrade, next.RequiredItems, null, null, RemoveItemMode.NotTriggerBuyPopup);
        if (!removed)
        {
            if (paid != null)
            {
                Logger.LogError(Format("The items of the inventory upgrade went missing during the payment; {0} is given back", paid), this);
                Save?.Wallet.Add(EarnSource.Unknown, paid);
            }

            return;
        }

        var before = InventorySize;
        var levelBefore = _currentLevel;
        _currentLevel++;
        if (Save != null)
        {
            Save.InventoryLevel = _currentLevel;
        }

        CountItemsAmount();
        Logger.Log("Inventory LevelUp successfull", this);
        FeatureEvents.OnInventoryUpgrade(levelBefore, paid ?? next.CurrencyCost);
        GameEvents.TriggerOnInventoryUpdate(new InventoryCapacityUpdateEvent { PreviusCapacity = before, NewCapacity = InventorySize });
    }

    private void CountItemsAmount()
    {
        long sum = 0;
        foreach (var item in _items)
        {
            if (item != null && Services.IsItemIDActive(item.ID))
            {
                sum += item.Amount;
            }
        }

        foreach (var item in _itemsInAnimation)
        {
            if (Services.IsItemIDActive(item.ID))
            {
                sum += item.Amount;
            }
        }

        _itemsAmount = (int)System.Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    private ItemRecord? Stack(int itemID) => _items.Find(i => i != null && i.ID == itemID);

    private InventoryLevelData? Level(int level)
    {
        var table = _inventoryLevels?.InventoryLevels;
        return table != null && level >= 0 && level < table.Length ? table[level] : null;
    }

    private int LevelSize(int level) => Level(level)?.InventorySize ?? 0;

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
