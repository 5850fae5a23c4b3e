/*
 * Turns gameplay happenings on the map, in social networks and in rewarded videos into named
 * analytics events. Each method hands EventParts.Send an event name, its arguments packed as one
 * state value, and a callback that fills in the fields. The callbacks are static and so cannot
 * capture anything: a new argument has to be added to the state value before a callback can read
 * it. Nothing is stored between calls.
 */
using Velmor.Data;
using Velmor.Economy;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Analytics;

/// <summary>The city map's analytics events: zones unlocked and buildings bought or upgraded.</summary>
public static class MapEvents
{
    /// <summary>"unlockArea": a zone unlocked, also when its expansion was finished early.</summary>
    public static void OnZoneExpansion(int zoneId, TimedActionsManager.ActionResult result) =>
        EventParts.Send("unlockArea", (zoneId, result), static (e, s) => e
            .Set("areaId", Text(s.zoneId))
            .Set("spedUp", GetSpedUpParameterFromActionResult(s.result))
            .LevelsAndTime());

    /// <summary>
    /// Adds the character's name, which the plain purchases sent through Purchase lack, so it
    /// builds its own field list.
    /// </summary>
    public static void OnCharacterBuildingPurchase(int elementId, int characterId, Currency? cost) =>
        EventParts.Send("purchaseCharacterBuilding", (elementId, characterId, cost), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .Set("characterName", GetCharacterName(s.characterId))
            .CostSplit(s.cost)
            .LevelsAndTime());

    /// <summary>
    /// Only the event name differs from a decoration purchase; the fields come from Purchase.
    /// </summary>
    public static void OnSupplierBuildingPurchase(int elementId, Currency? cost) => Purchase("purchaseSupplierBuilding", elementId, cost);

    /// <summary>
    /// Carries the scene's name but not its id, whereas the element is sent both as id and as name.
    /// </summary>
    public static void OnSceneBuildingPurchase(int elementId, int sceneId, Currency? cost) =>
        EventParts.Send("purchaseSceneBuilding", (elementId, sceneId, cost), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .Set("sceneName", GetSceneName(s.sceneId))
            .CostSplit(s.cost)
            .LevelsAndTime());

    /// <summary>
    /// Shares its event name with OnUpgradeBuilding; an event from here has no "upgradeElementId"
    /// field, which tells the two apart.
    /// </summary>
    public static void OnDecorationBuildingPurchase(int elementId, Currency? cost) => Purchase("purchaseDecoration", elementId, cost);

    /// <summary>A placed element was upgraded: sent as "purchaseDecoration" with the new element added.</summary>
    public static void OnUpgradeBuilding(int formerElementId, int newElementId, Currency? cost) =>
        EventParts.Send("purchaseDecoration", (formerElementId, newElementId, cost), static (e, s) => e
            .Set("elementId", Text(s.formerElementId))
            .Set("elementName", GetElementName(s.formerElementId))
            .Set("upgradeElementId", Text(s.newElementId))
            .Set("upgradeElementName", GetElementName(s.newElementId))
            .CostSplit(s.cost)
            .LevelsAndTime());

    /// <summary>
    /// The field list common to supplier and decoration purchases, so a field added here appears in
    /// both events.
    /// </summary>
    private static void Purchase(string name, int elementId, Currency? cost) =>
        EventParts.Send(name, (elementId, cost), static (e, s) => e
            .Set("elementId", Text(s.elementId))
            .Set("elementName", GetElementName(s.elementId))
            .CostSplit(s.cost)
            .LevelsAndTime());
}

/// <summary>The social-network analytics events.</summary>
public static class SocialEvents
{
    /// <summary>
    /// A null id is sent as empty text, so the event still goes out with its "userId" field
    /// present.
    /// </summary>
    public static void OnFacebookAccountLinked(string userId) =>
        EventParts.Send("socialAccountCreated", userId ?? string.Empty, static (e, id) => e
            .Set("userId", id)
            .Set("socialSource", "Facebook")
            .LevelsAndTime());

    /// <summary>
    /// The source text comes from the enum value given, and no user id is sent with a login.
    /// </summary>
    public static void OnSocialLogin(SocialNetwork network) =>
        EventParts.Send("socialLogIn", network, static (e, n) => e
            .Set("socialSource", EnumText(n))
            .LevelsAndTime());
}

/// <summary>The rewarded-video analytics event.</summary>
public static class AdEvents
{
    /// <summary>
    /// Sets the player level by itself instead of ending with LevelsAndTime as the other events
    /// here do.
    /// </summary>
    public static void OnWatchVideo(VideoSource source) =>
        EventParts.Send("watchVideoAds", source, static (e, s) => e
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("videoSource", EnumText(s)));
}
