namespace Velmor.Analytics;

/// <summary>Why the player earned something. The numbers are stored in saves.</summary>
public enum EarnSource
{
    Unknown = 0,
    QACheat = 1,
    Mission = 2,
    Task = 3,
    FacebookLogin = 4,
    DailyBonus = 5,
    LevelUp = 6,
    FortuneTeller = 7,
    SpecialOrders = 8,
    LivesSurplus = 9,
    ItemCrafting = 10,
    Match3Level = 11,
    BuySkinCardsPopup = 12,
    Lootbox = 13,
    Desire = 14,
    ActivityStation = 15,
    AdWatch = 16,
    BuildingProduction = 17,
    IAPSlot = 18,
    PackOffer = 19,
    FreeDiscountSlot = 20,
    IAPDiscountSlot = 21,
    MissingResourcesForInventoryUpgrade = 22,
    MissingResourcesForBuildingPurchase = 23,
    MissingResourcesForBuildingUpgrade = 24,
    MissingResourcesForBuildingRepair = 25,
    MissingResourcesForBuildingRemove = 26,
    MissingResourcesForSpecialOrders = 27,
    MissingResourcesForZoneExpansion = 28,
    MissingResourcesForItemCrafting = 29,
    MissingResourcesForDesire = 30,
    MissingResources = 31,
    MissionXPPatch = 32,
    LevelCapRaised = 33,
    RandomCollectableReward = 34,
    CollectionEventStart = 35,
    SeasonPassFree = 36,
    SeasonPassGolden = 37,
}

/// <summary>Why the player spent something. The numbers are stored in saves.</summary>
public enum SpendSource
{
    Unknown = 0,
    BuildingPurchase = 2,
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
