/*
 * Maps each event name to the parameter names it carries, and compares a sent event with that map.
 * Problems takes the entry for a name out of Events, then checks in two directions: names the
 * entry requires that were not sent, and sent names the entry does not know. Only names are
 * compared, so neither a parameter's value nor its position is examined. The builders, such as
 * those in IAPEvents and InitializationEvents, write the same names as literals, so a rename on
 * one side has to be made on the other too.
 */
namespace Velmor.Tracking;

/// <summary>
/// The analytics events the game sends, by name, with the parameters each one always carries (in the order the
/// builders fill them) and the ones some of its sends add. This is the wire format the analytics service expects:
/// a name that is not here, or a send without one of its parameters, breaks the reports built on it.
/// </summary>
public static class EventCatalogue
{
    /// <summary>One event's parameters: those every send carries, and those only some sends add.</summary>
    public sealed record Entry(IReadOnlyList<string> Parameters, IReadOnlyList<string>? Optional = null);

    /// <summary>
    /// Keys are compared ordinally, so "Purchase" and "purchase" are different events. The indexer
    /// form of the initializer lets a repeated key silently replace the earlier entry instead of
    /// throwing, so check that a new name is not already listed. An empty list means that any
    /// parameter at all is reported, as for "appClosed". When adding an entry, count what the
    /// shared helpers put in as well: "iapSoft" sets four names itself and LevelsAndTime adds
    /// "playerLevel", "match3Level" and "totalTimePlayed", which makes the seven listed here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Entry> Events = new Dictionary<string, Entry>(StringComparer.Ordinal)
    {
        // The builders' gameplay events.
        ["earnXP"] = new(["amount", "amountRange", "playerLevel", "xpEarnSource"]),
        ["earnPoints"] = new(["amount", "amountRange", "playerLevel", "pointsEarnSource"]),
        ["earnHard"] = new(["amount", "amountRange", "playerLevel", "hardEarnSource"]),
        ["spentHard"] = new(["amount", "amountRange", "playerLevel", "hardSpendSource"]),
        ["earnSoft"] = new(["amount", "amountRange", "playerLevel", "softEarnSource"]),
        ["spentSoft"] = new(["amount", "amountRange", "playerLevel", "softSpendSource"]),
        ["earnSpecial"] = new(["amount", "amountRange", "playerLevel", "specialEarnSource"]),
        ["spentSpecial"] = new(["amount", "amountRange", "playerLevel", "specialSpendSource"]),
        ["resetSpecial"] = new(["amountSubtracted", "amountRange", "playerLevel", "specialResetSource"]),
        ["missionStarted"] = new(["missionId", "missionName", "characterName", "totalMissionsCompleted", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["missionCompleted"] = new(["missionId", "missionName", "characterName", "totalMissionsCompleted", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["tutorialComplete"] = new(["playerLevel", "totalTimePlayed"]),
        ["genericStarted"] = new(["genericId", "genericName", "characterName", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["genericCompleted"] = new(["genericId", "genericName", "characterName", "spedUp", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["levelUp"] = new(["xpEarnSource", "earnSoftAmount", "earnHardAmount", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["winMatch3Level"] = new(["streak", "difficulty", "earnSoftAmount", "earnHardAmount", "movementAmount", "extraMovesPurchased", "longestMatchSequence", "playerLevel", "match3Level", "totalTimePlayed", "match3Stars", "match3Ometer"]),
        ["loseMatch3Level"] = new(["streak", "difficulty", "movementAmount", "extraMovesPurchased", "longestMatchSequence", "livesAmount", "playerLevel", "match3Level", "totalTimePlayed", "match3Ometer"]),
        ["match3PackBought"] = new(["difficulty", "livesAmount", "playerLevel", "match3Level", "totalTimePlayed", "packID", "match3State"]),
        ["match3PowerupShopOfferBought"] = new(["difficulty", "livesAmount", "playerLevel", "match3Level", "totalTimePlayed", "packID", "match3State"]),
        ["match3ShopOpened"] = new(["difficulty", "livesAmount", "playerLevel", "match3Level", "totalTimePlayed", "match3State"]),
        ["match3ExtraMovesPurchased"] = new(["difficulty", "extraMovesPurchased", "livesAmount", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["match3WinStreakPopUp"] = new(["streak", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["match3LoseStreakPopUp"] = new(["streak", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["match3WinStreakAchieved"] = new(["streak", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["match3LoseStreakAchieved"] = new(["streak", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["unlockArea"] = new(["areaId", "spedUp", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchaseCharacterBuilding"] = new(["elementId", "elementName", "characterName", "softAmount", "hardAmount", "isPremium", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchaseSupplierBuilding"] = new(["elementId", "elementName", "softAmount", "hardAmount", "isPremium", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchaseSceneBuilding"] = new(["elementId", "elementName", "sceneName", "softAmount", "hardAmount", "isPremium", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchaseDecoration"] = new(["elementId", "elementName", "softAmount", "hardAmount", "isPremium", "playerLevel", "match3Level", "totalTimePlayed"], ["upgradeElementId", "upgradeElementName"]),
        ["itemDesireComplete"] = new(["elementId", "elementName", "amount", "playerLevel", "totalTimePlayed"]),
        ["itemDesireRefresh"] = new(["elementId", "elementName", "playerLevel", "totalTimePlayed"]),
        ["sceneStarted"] = new(["sceneName", "characterAmount", "playerLevel", "match3Level"], ["earnSoftAmount"]),
        ["openLootBox"] = new(["elementId", "elementName", "openSource", "rewardedItems", "playerLevel", "match3Level"]),
        ["currencyPopup"] = new(["triggerSource", "currencyAmount", "currencyType", "playerLevel", "totalTimePlayed"]),
        ["upgradeInventory"] = new(["inventoryLevelBefore", "softAmount", "hardAmount", "playerLevel", "totalTimePlayed"]),
        ["inventoryPopup"] = new(["inventoryLevel", "source", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["unlockSpecialOrder"] = new(["slotNumber", "source", "playerLevel", "totalTimePlayed"]),
        ["addItemSpecialOrders"] = new(["elementName", "elementId", "amount", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["completeSpecialOrder"] = new(["spedUp", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["repairBuilding"] = new(["elementName", "elementId", "softAmount", "hardAmount", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["reachOMeterMilestone"] = new(["milestoneNumber", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["startMatch3Level"] = new(["difficulty", "playerLevel", "match3Level", "match3Ometer"]),
        ["itemLoot"] = new(["elementId", "elementName", "amount", "source", "playerLevel", "totalTimePlayed"]),
        ["itemCrafted"] = new(["elementId", "elementName", "spedUp", "playerLevel", "totalTimePlayed"]),
        ["itemDelete"] = new(["elementName", "elementId", "amount", "playerLevel", "totalTimePlayed"]),
        ["itemScene"] = new(["elementName", "elementId", "sceneName", "playerLevel", "totalTimePlayed"]),
        ["gainSkinCard"] = new(["amount", "elementId", "elementName", "characterName", "source", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["gainSkinCardFromLootBox"] = new(["amount", "lootBoxName", "elementId", "elementName", "characterName", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["unlockSkin"] = new(["elementId", "elementName", "characterName", "softAmount", "hardAmount", "isPremium", "source", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["socialAccountCreated"] = new(["userId", "socialSource", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["socialLogIn"] = new(["socialSource", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["watchVideoAds"] = new(["playerLevel", "videoSource"]),
        // Start-up, loading and purchases.
        ["appOpened"] = new(["openFrom", "info"]),
        ["appClosed"] = new([]),
        ["appPaused"] = new([]),
        ["loadingStarted"] = new([]),
        ["loadingProgress"] = new(["tarnId", "playerLevel", "loadingStep", "loadingStepText"]),
        ["loadingFailed"] = new(["tarnId", "playerLevel", "loadingStep", "loadingStepText"]),
        ["loadingFinished"] = new([]),
        ["firstLoadingComplete"] = new([]),
        ["introStarted"] = new([]),
        ["introSkipped"] = new([]),
        ["introFinished"] = new([]),
        ["gameLoaded"] = new([]),
        ["gameStarted"] = new(["tarnId", "playerLevel", "playerHard", "playerSoft", "currentPopulation", "maxPopulation", "inventoryLevel", "inventoryFillRate"]),
        ["iapSoft"] = new(["softAmount", "hardAmount", "packName", "packId", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["iapM3Pack"] = new(["hardAmount", "packName", "packId", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchasePack"] = new(["referencePrice", "packName", "packId", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["purchaseStarterPack"] = new(["referencePrice", "packName", "packId", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["firstBoughtPack"] = new(["referencePrice", "packName", "packId", "playerLevel", "match3Level", "totalTimePlayed"]),
        ["Purchase"] = new(["localizedName", "transactionId", "value", "currency"]),
    };

    /// <summary>
    /// What is wrong with one sent event: an unknown name, a parameter it must carry and does not, a parameter
    /// it never carries. Empty when the event matches the catalogue.
    /// </summary>
    public static IReadOnlyList<string> Problems(string name, IEnumerable<string> parameters)
    {
        // TryGetValue throws on a null key, so a null name is looked up as the empty text, which
        // is not a key here, and ends up reported as unknown like any other unlisted name. The
        // match is exact: "levelup" does not find "levelUp".
        if (!Events.TryGetValue(name ?? string.Empty, out var entry))
        {
            // Without an entry there is nothing to compare the parameters with, so this is the
            // only problem returned and the parameters are not even enumerated. A null name
            // appears as an empty pair of quotes.
            return [$"unknown event '{name}'"];
        }

        // Copying into a set walks the caller's sequence just once, although both checks below
        // need it, and makes each lookup cheap. Repeated names collapse into one, so sending a
        // parameter twice is not reported. A null sequence throws here, but only for a known
        // event, since an unknown one has already returned.
        var sent = new HashSet<string>(parameters, StringComparer.Ordinal);
        // Both checks add to this one list, so a single call reports everything it finds rather
        // than stopping at the first mismatch; missing names come before unknown ones.
        var problems = new List<string>();
        // Runs over the entry's required names, so the messages follow the catalogue's order.
        // Optional names are not looked at here, and leaving out "earnSoftAmount" from
        // "sceneStarted" is therefore no problem.
        foreach (var missing in entry.Parameters.Where(p => !sent.Contains(p)))
        {
            // For example, "watchVideoAds" sent with only "playerLevel" gives one message, that it
            // is without 'videoSource'.
            problems.Add($"'{name}' without '{missing}'");
        }

        // Optional is null for most entries, which makes the last test null rather than false;
        // comparing with "!= true" treats both as not listed. So "upgradeElementId" passes on
        // "purchaseDecoration", which lists it as optional, but is reported on "repairBuilding",
        // which has no optional list.
        foreach (var unknown in sent.Where(p => !entry.Parameters.Contains(p) && entry.Optional?.Contains(p) != true))
        {
            // A misspelt parameter shows up twice: "videosource" on "watchVideoAds" gives the
            // missing 'videoSource' above and the unknown 'videosource' here.
            problems.Add($"'{name}' with the unknown parameter '{unknown}'");
        }

        // The list is new on each call and the shared table is only read, so one result does not
        // affect another.
        return problems;
    }
}
