namespace Velmor.Analytics;

/// <summary>Why the player earned something. The numbers are stored in saves.</summary>
public enum EarnSource
{
    Unknown = 0,
    Match3Level = 11,
    BuildingProduction = 17,
    LevelCapRaised = 33,
}

/// <summary>Why the player spent something. The numbers are stored in saves.</summary>
public enum SpendSource
{
    Unknown = 0,
    BuildingRepair = 4,
    InventoryDeletion = 8,
    InventoryUpgrade = 9,
    ItemCrafting = 12,
    Match3ExtraMoves = 19,
    Match3Booster = 20,
    Match3PowerUp = 21,
}
