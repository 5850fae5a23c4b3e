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
    BuildingUpgrade = 3,
    BuildingRepair = 4,
    InventoryDeletion = 8,
    InventoryUpgrade = 9,
    ItemCrafting = 12,
    Match3ExtraMoves = 19,
    Match3Booster = 20,
    Match3PowerUp = 21,
    SpeedUpBuildingConstruction = 23,
    SpeedUpProduction = 27,
}

/// <summary>Why the player watched a rewarded video. The numbers are stored and reported.</summary>
public enum VideoSource
{
    Desire = 0,
    Lootbox = 1,
    SpeedUpBuildingConstruction = 2,
    SpeedUpSpecialOrders = 3,
    SpeedUpZoneExpansion = 4,
    SpeedUpItemCrafting = 5,
    SpeedUpProduction = 6,
    SpeedUpScene = 7,
    SpeedUpTask = 8,
    Cheats = 9,
}
