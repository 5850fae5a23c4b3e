namespace Velmor.Bank;

/// <summary>The bank's tabs (and the tab a store product is listed under); saves keep the numbers, so never renumber.</summary>
public enum BankCategory
{
    /// <summary>No tab of its own: opening it opens the first tab of the bar.</summary>
    Unassigned = -1,
    Premium = 1,
    Standard = 2,
    Pack = 3,

    /// <summary>Loot boxes: never gets a tab button, its content opens only when a caller names it.</summary>
    AVAILABLE_LootBox = 4,
    Home = 5,
    M3Packs = 6,
}
