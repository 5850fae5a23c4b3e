// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Shop;

/// <summary>The timer of one running time-limited pack.</summary>
public class PackState
{
    /// <summary>The pack's offer id.</summary>
    public int PackID;

    /// <summary>The id of the pack's timer in the timer service (0: none).</summary>
    public int TimedActionID;
}

public class DiscountsState
{
    /// <summary>The discount offered in bank slot 1; none when the slot is empty.</summary>
    public BuildingDiscount? Slot1;

    /// <summary>The discount offered in bank slot 2; none when the slot is empty.</summary>
    public BuildingDiscount? Slot2;
}

/// <summary>A building offered at a discount in one bank slot.</summary>
public class BuildingDiscount
{
    /// <summary>The catalogue id of the building offered.</summary>
    public int RewardBuildingId;
}

public class BankState
{
    public List<int> ViewedTabs = [];

    public bool ViewedNewDiscount;
}

public class PackOffersStatus
{
    public int NextFlashTriggeredM3Lvl;

    public bool FlashTriggerConsumed = true;
}
