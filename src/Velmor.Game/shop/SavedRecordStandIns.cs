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
