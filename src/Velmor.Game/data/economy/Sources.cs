/*
 * Names the reasons behind gains, spends, rewarded videos and logins, and translates a shortage
 * into the pair of reasons booked for it. A feature that runs short is described by a
 * MissingResourcesTrigger; SourceConverter turns that into one SpendSource and one EarnSource, and
 * can lead from the spend source back to the trigger. The mappings are pure switches with no
 * shared state, so calls may come in any order. The enums are numbered independently: Desire is 14
 * as an EarnSource, 15 as a SpendSource and 9 as a trigger, so convert by name through the
 * switches and never by casting.
 */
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
    /// <summary>
    /// RewardFactory writes this number into RecordInfo.Source when it rebuilds stored level
    /// rewards, so changing it would alter the source those records carry.
    /// </summary>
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
    /// <summary>
    /// General fallback of GetEarnSourceForMissingResources, given for any trigger without an arm
    /// of its own.
    /// </summary>
    MissingResources = 31,
    MissionXPPatch = 32,
    LevelCapRaised = 33,
    RandomCollectableReward = 34,
    CollectionEventStart = 35,
    SeasonPassFree = 36,
    /// <summary>
    /// A new reason needs an unused number, such as 38; inserting one in the middle and shifting
    /// the rest would change the meaning of saved values.
    /// </summary>
    SeasonPassGolden = 37,
}

/// <summary>Why the player spent something. The numbers are stored in saves.</summary>
public enum SpendSource
{
    Unknown = 0,
    QACheat = 1,
    BuildingPurchase = 2,
    BuildingUpgrade = 3,
    BuildingRepair = 4,
    BuildingRemove = 5,
    FortuneTellerSkipOpenCard = 6,
    UnlockSpecialOrder = 7,
    InventoryDeletion = 8,
    InventoryUpgrade = 9,
    ZoneExpansion = 10,
    SpecialOrders = 11,
    ItemCrafting = 12,
    SkinCards = 13,
    /// <summary>
    /// Carries two meanings: it is also what a LootBoxPurchase shortage maps to, so every spend
    /// with this source converts back to LootBoxPurchase.
    /// </summary>
    Lootbox = 14,
    Desire = 15,
    OMeter = 16,
    Scene = 17,
    Match3LivesRefill = 18,
    Match3ExtraMoves = 19,
    Match3Booster = 20,
    Match3PowerUp = 21,
    IAPSlot = 22,
    SpeedUpBuildingConstruction = 23,
    SpeedUpSpecialOrders = 24,
    SpeedUpZoneExpansion = 25,
    SpeedUpItemCrafting = 26,
    SpeedUpProduction = 27,
    SpeedUpScene = 28,
    SpeedUpTask = 29,
    MissingResourcesForInventoryUpgrade = 30,
    MissingResourcesForBuildingPurchase = 31,
    MissingResourcesForBuildingUpgrade = 32,
    MissingResourcesForBuildingRepair = 33,
    MissingResourcesForBuildingRemove = 34,
    MissingResourcesForSpecialOrders = 35,
    MissingResourcesForZoneExpansion = 36,
    MissingResourcesForItemCrafting = 37,
    MissingResourcesForDesire = 38,
    /// <summary>
    /// General fallback for the spend side; it converts back to Unknown, so the feature that ran
    /// short can't be recovered from it.
    /// </summary>
    MissingResources = 39,
    CollectionEventEnd = 40,
    ItemNotInActiveEvent = 41,
    IAPM3Slot = 42,
}

/// <summary>The feature that ran short of something the player can buy with hard currency.</summary>
public enum MissingResourcesTrigger
{
    /// <summary>
    /// Doubles as the answer for spend sources that lead back to no feature. Passed forward, it
    /// gives the general MissingResources sources.
    /// </summary>
    Unknown = 0,
    InventoryUpgrade = 1,
    BuildingPurchase = 2,
    BuildingUpgrade = 3,
    BuildingRepair = 4,
    BuildingRemove = 5,
    SpecialOrders = 6,
    ZoneExpansion = 7,
    ItemCrafting = 8,
    Desire = 9,
    /// <summary>
    /// Neither forward switch has an arm for this value, so it yields SpendSource.MissingResources
    /// (39) and EarnSource.MissingResources (31).
    /// </summary>
    ActivityStation = 10,
    /// <summary>
    /// A trigger added after this one needs an arm in both forward switches and, if it must be
    /// recoverable, in the reverse one; without them it compiles and silently takes the fallbacks.
    /// </summary>
    LootBoxPurchase = 11,
}

/// <summary>
/// The spend and earn sources of a currency bought to cover what a feature lacks, and the way back from such a
/// spend source to the feature.
/// </summary>
public static class SourceConverter
{
    /// <summary>
    /// Picks the reason for the currency paid. For example, ZoneExpansion gives
    /// MissingResourcesForZoneExpansion (36), which GetMissingResourcesFromSource turns back into
    /// ZoneExpansion. Two triggers must not share a spend source if both are to be recovered that
    /// way. Undefined numbers don't throw but fall to MissingResources.
    /// </summary>
    public static SpendSource GetSpendSourceForMissingResources(MissingResourcesTrigger trigger) => trigger switch
    {
        MissingResourcesTrigger.InventoryUpgrade => SpendSource.MissingResourcesForInventoryUpgrade,
        MissingResourcesTrigger.BuildingPurchase => SpendSource.MissingResourcesForBuildingPurchase,
        MissingResourcesTrigger.BuildingUpgrade => SpendSource.MissingResourcesForBuildingUpgrade,
        MissingResourcesTrigger.BuildingRepair => SpendSource.MissingResourcesForBuildingRepair,
        MissingResourcesTrigger.BuildingRemove => SpendSource.MissingResourcesForBuildingRemove,
        MissingResourcesTrigger.SpecialOrders => SpendSource.MissingResourcesForSpecialOrders,
        MissingResourcesTrigger.ZoneExpansion => SpendSource.MissingResourcesForZoneExpansion,
        MissingResourcesTrigger.ItemCrafting => SpendSource.MissingResourcesForItemCrafting,
        MissingResourcesTrigger.Desire => SpendSource.MissingResourcesForDesire,
        MissingResourcesTrigger.LootBoxPurchase => SpendSource.Lootbox,
        _ => SpendSource.MissingResources,
    };

    /// <summary>
    /// Counterpart for what the player receives; keep its arms in step with the spend switch so
    /// both halves of one purchase name the same feature. ZoneExpansion gives 28 here against 36
    /// there. No reverse mapping exists for earn sources.
    /// </summary>
    public static EarnSource GetEarnSourceForMissingResources(MissingResourcesTrigger trigger) => trigger switch
    {
        MissingResourcesTrigger.InventoryUpgrade => EarnSource.MissingResourcesForInventoryUpgrade,
        MissingResourcesTrigger.BuildingPurchase => EarnSource.MissingResourcesForBuildingPurchase,
        MissingResourcesTrigger.BuildingUpgrade => EarnSource.MissingResourcesForBuildingUpgrade,
        MissingResourcesTrigger.BuildingRepair => EarnSource.MissingResourcesForBuildingRepair,
        MissingResourcesTrigger.BuildingRemove => EarnSource.MissingResourcesForBuildingRemove,
        MissingResourcesTrigger.SpecialOrders => EarnSource.MissingResourcesForSpecialOrders,
        MissingResourcesTrigger.ZoneExpansion => EarnSource.MissingResourcesForZoneExpansion,
        MissingResourcesTrigger.ItemCrafting => EarnSource.MissingResourcesForItemCrafting,
        MissingResourcesTrigger.Desire => EarnSource.MissingResourcesForDesire,
        MissingResourcesTrigger.LootBoxPurchase => EarnSource.Lootbox,
        _ => EarnSource.MissingResources,
    };

    /// <summary>
    /// The feature behind a spend source. The removal and activity-station sources map to Unknown: their spend
    /// sources are shared or were never mapped back, and the reports rely on that.
    /// </summary>
    public static MissingResourcesTrigger GetMissingResourcesFromSource(SpendSource source) => source switch
    {
        SpendSource.MissingResourcesForInventoryUpgrade => MissingResourcesTrigger.InventoryUpgrade,
        SpendSource.MissingResourcesForBuildingPurchase => MissingResourcesTrigger.BuildingPurchase,
        SpendSource.MissingResourcesForBuildingUpgrade => MissingResourcesTrigger.BuildingUpgrade,
        SpendSource.MissingResourcesForBuildingRepair => MissingResourcesTrigger.BuildingRepair,
        SpendSource.MissingResourcesForSpecialOrders => MissingResourcesTrigger.SpecialOrders,
        SpendSource.MissingResourcesForZoneExpansion => MissingResourcesTrigger.ZoneExpansion,
        SpendSource.MissingResourcesForItemCrafting => MissingResourcesTrigger.ItemCrafting,
        SpendSource.MissingResourcesForDesire => MissingResourcesTrigger.Desire,
        SpendSource.Lootbox => MissingResourcesTrigger.LootBoxPurchase,
        _ => MissingResourcesTrigger.Unknown,
    };
}

/// <summary>Why the player watched a rewarded video. The numbers are stored and reported.</summary>
public enum VideoSource
{
    /// <summary>
    /// Zero is a real reason here, with no Unknown member, so an unset value can't be told apart
    /// from Desire.
    /// </summary>
    Desire = 0,
    Lootbox = 1,
    /// <summary>
    /// The speed-up reasons share their names with SpendSource but not their numbers: this one is 2
    /// here and 23 there.
    /// </summary>
    SpeedUpBuildingConstruction = 2,
    SpeedUpSpecialOrders = 3,
    SpeedUpZoneExpansion = 4,
    SpeedUpItemCrafting = 5,
    SpeedUpProduction = 6,
    SpeedUpScene = 7,
    SpeedUpTask = 8,
    Cheats = 9,
}

/// <summary>The social network of a login. The numbers are reported.</summary>
public enum SocialNetwork
{
    /// <summary>
    /// As the zero value, this is also what an unset field reads as.
    /// </summary>
    Facebook = 0,
}
