using System.Globalization;
using Velmor.Economy;

namespace Velmor.Analytics;

/// <summary>
/// The city map's analytics events. Until the analytics area builds its full parameter sets, each is sent
/// through the economy's event sink with the element id and the price amount.
/// </summary>
public static class MapEvents
{
    public static void OnUpgradeBuilding(int formerElementId, int newElementId, Currency? cost)
        => Send("upgradeBuilding", formerElementId + ">" + newElementId.ToString(CultureInfo.InvariantCulture), cost);

    public static void OnDecorationBuildingPurchase(int elementId, Currency? cost) => Send("purchaseDecoration", elementId, cost);

    public static void OnSupplierBuildingPurchase(int elementId, Currency? cost) => Send("purchaseSupplierBuilding", elementId, cost);

    public static void OnCharacterBuildingPurchase(int elementId, int characterId, Currency? cost)
        => Send("purchaseCharacterBuilding", elementId + ":" + characterId.ToString(CultureInfo.InvariantCulture), cost);

    /// <summary>"unlockArea": the zone and whether its timer was sped up.</summary>
    public static void OnZoneExpansion(int zoneId, Velmor.Data.TimedActionsManager.ActionResult result)
        => Send("unlockArea", zoneId.ToString(CultureInfo.InvariantCulture) + (result is Velmor.Data.TimedActionsManager.ActionResult.Autocompleted or Velmor.Data.TimedActionsManager.ActionResult.Incomplete ? ":normal" : ":spedUp"), null);

    private static void Send(string name, int elementId, Currency? cost) => Send(name, elementId.ToString(CultureInfo.InvariantCulture), cost);

    private static void Send(string name, string subject, Currency? cost) => EconomyServices.Current.TrackEvent(name, subject, cost?.Amount ?? 0);
}
