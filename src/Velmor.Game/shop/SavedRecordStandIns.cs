// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Shop;

public class PackState
{
}

public class DiscountsState
{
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
