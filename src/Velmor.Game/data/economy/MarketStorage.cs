using Velmor.City;
using Velmor.Economy;

namespace Velmor.Market;

/// <summary>One entry of market storage: an amount of one building listed under one catalogue tab.</summary>
public class StoredGridELement
{
    public int ElementID;

    public int Amount;

    /// <summary>The <see cref="GalleryTabType"/> number of the tab the entry is listed under.</summary>
    public int GalleryTab;

    public StoredGridELement()
    {
    }

    public StoredGridELement(int elementId, int amount, GalleryTabType category)
    {
        ElementID = elementId;
        Amount = amount;
        GalleryTab = (int)category;
    }

    public GalleryTabType Category => (GalleryTabType)GalleryTab;
}

/// <summary>
/// Buildings the player owns but has not placed, kept in the save. There is at most one entry per pair of
/// element id and tab, in the order the entries were made; one element may have entries under several tabs.
/// </summary>
public class MarketStorage
{
    private static readonly CustomLogger Log = new(true, "Market storage ►");

    public List<StoredGridELement> StoredBuildings = [];

    public void StoreBuilding(int elementId, GalleryTabType category, int amount)
    {
        StoredBuildings ??= [];
        var entry = GetStoredGridElement(e => e.ElementID == elementId && e.GalleryTab == (int)category);
        if (entry != null)
        {
            entry.Amount += amount;
        }
        else
        {
            StoredBuildings.Add(new StoredGridELement(elementId, amount, category));
        }

        EconomyServices.Current.SaveProfile();
    }

    /// <summary>Takes from the first entry of the id, whatever its tab; nothing changes when it holds too few.</summary>
    public void TakeOutBuilding(int elementId, int amount) => TakeOut(GetStoredGridElement(elementId), amount);

    /// <summary>Takes from the entry of the id listed under that tab; nothing changes when it holds too few.</summary>
    public void TakeOutBuilding(int elementId, GalleryTabType category, int amount) =>
        TakeOut(GetStoredGridElement(e => e.ElementID == elementId && e.GalleryTab == (int)category), amount);

    private void TakeOut(StoredGridELement? entry, int amount)
    {
        if (entry == null)
        {
            Logger.LogError("Tried to remove from market storage a building that was not stored", Log);
            return;
        }

        if (entry.Amount < amount)
        {
            Logger.LogError("Tried to remove more of a building that the ammount present on market storage", Log);
            return;
        }

        entry.Amount -= amount;
        if (entry.Amount == 0)
        {
            StoredBuildings.Remove(entry);
        }

        EconomyServices.Current.SaveProfile();
    }

    public List<StoredGridELement> GetStoredElements(GalleryTabType category) =>
        StoredBuildings?.Where(e => e != null && e.GalleryTab == (int)category).ToList() ?? [];

    public StoredGridELement? GetStoredGridElement(int id) => GetStoredGridElement(e => e.ElementID == id);

    public StoredGridELement? GetStoredGridElement(Func<StoredGridELement, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (StoredBuildings == null)
        {
            return null;
        }

        foreach (var entry in StoredBuildings)
        {
            if (entry != null && filter(entry))
            {
                return entry;
            }
        }

        return null;
    }

    public bool IsBuildingStoredFiltering(int buildingId, Func<StoredGridELement, bool> filter, bool downgrades, bool upgrades)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (buildingId == 0)
        {
            return false;
        }

        if (GetStoredGridElement(e => e.ElementID == buildingId && filter(e)) != null)
        {
            return true;
        }

        if (!downgrades && !upgrades)
        {
            return false;
        }

        var chain = ChainIds(buildingId, downgrades, upgrades);
        return chain.Count > 0 && GetStoredGridElement(e => filter(e) && chain.Contains(e.ElementID)) != null;
    }

    public bool IsBuildingStored(int buildingId, bool downgrades, bool upgrades) =>
        IsBuildingStoredFiltering(buildingId, _ => true, downgrades, upgrades);

    public bool IsBuildingStoredInStorageTab(int buildingId, bool downgrades, bool upgrades) =>
        IsBuildingStoredFiltering(buildingId, e => e.GalleryTab == (int)GalleryTabType.Storage, downgrades, upgrades);

    public bool IsBuildingStoredOutsideStorageTab(int buildingId, bool downgrades, bool upgrades) =>
        IsBuildingStoredFiltering(buildingId, e => e.GalleryTab != (int)GalleryTabType.Storage, downgrades, upgrades);

    /// <summary>The amount of the first entry of the id; 0 when there is none.</summary>
    public int AmountOfBuildingsStored(int id) => GetStoredGridElement(id)?.Amount ?? 0;

    /// <summary>
    /// The number of entries of the id (entries, not the amounts they hold), plus, as the flags ask, the number of
    /// distinct downgrade and upgrade ids that have at least one entry.
    /// </summary>
    public int AmountOfBuildingsStored(int buildingId, bool downgrades, bool upgrades)
    {
        if (buildingId == 0 || StoredBuildings == null)
        {
            return 0;
        }

        var count = StoredBuildings.Count(e => e != null && e.ElementID == buildingId);
        if (downgrades || upgrades)
        {
            foreach (var id in ChainIds(buildingId, downgrades, upgrades))
            {
                if (id != buildingId && GetStoredGridElement(id) != null)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static HashSet<int> ChainIds(int buildingId, bool downgrades, bool upgrades)
    {
        var ids = new HashSet<int>();
        var element = EconomyServices.Current.GetGridElement(buildingId);
        if (element == null)
        {
            return ids;
        }

        if (downgrades && element.DowngradeIds != null)
        {
            ids.UnionWith(element.DowngradeIds);
        }

        if (upgrades && element.UpgradeIds != null)
        {
            ids.UnionWith(element.UpgradeIds);
        }

        return ids;
    }
}
