using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Inventory;

/// <summary>One inventory level as the catalogue keeps it: its capacity and the price of reaching it.</summary>
public class InventoryLevelData
{
    public int InventorySize;

    public int LevelRequiered;

    /// <summary>The hard cost when there is one, else the soft cost (possibly 0).</summary>
    public Currency CurrencyCost = Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty);

    public ItemRecord[] RequiredItems = [];

    public long SecondsToUpgrade;

    public static InventoryLevelData FromServer(Velmor.API.Inventory.InventoryLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new InventoryLevelData
        {
            InventorySize = level.CapacitySlots,
            LevelRequiered = level.RequiredPlayerLevel,
            CurrencyCost = level.CostHardCurrency > 0
                ? Currency.CreateCurrency(level.CostHardCurrency, CurrencyType.Hard, string.Empty)
                : Currency.CreateCurrency(level.CostSoftCurrency, CurrencyType.Soft, string.Empty),
            RequiredItems = InventoryLevelsData.GetItemRecords(level.ItemIdsNeeded),
            SecondsToUpgrade = level.UpgradeTimeSeconds,
        };
    }
}

/// <summary>The inventory level table; entry i is level i (its capacity and the price of going from i - 1 to i).</summary>
public class InventoryLevelsData
{
    public InventoryLevelData[] InventoryLevels = [];

    public void LoadData(IEnumerable<Velmor.API.Inventory.InventoryLevel>? levels) =>
        InventoryLevels = levels?.Where(l => l != null).Select(InventoryLevelData.FromServer).ToArray() ?? [];

    /// <summary>One record per distinct id, in the order of first occurrence, counting how often the id is listed.</summary>
    public static ItemRecord[] GetItemRecords(IEnumerable<int>? ids)
    {
        if (ids == null)
        {
            return [];
        }

        var records = new List<ItemRecord>();
        foreach (var id in ids)
        {
            var record = records.Find(r => r.ID == id);
            if (record == null)
            {
                records.Add(new ItemRecord(SpendSource.InventoryUpgrade, id, 1));
            }
            else
            {
                record.Amount++;
            }
        }

        return [.. records];
    }
}

/// <summary>How a removal of required items treats missing ones.</summary>
public enum RemoveItemMode
{
    /// <summary>Missing items open the buy popup.</summary>
    TriggerBuyPopup = 0,
    NotTriggerBuyPopup = 1,
}
