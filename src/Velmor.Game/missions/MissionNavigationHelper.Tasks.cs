/*
 * Gives callers static access to the navigation object, adding no checks, defaults or state of its
 * own in these members. Calls resolve the navigation through the current host, so an override in a
 * derived navigation takes effect here without touching the callers. The pause routine and the
 * easiest-mission choice are the exceptions: they call static methods of MissionNavigation, which
 * a derived navigation cannot replace. The questions hand back an id through an out-parameter, and
 * the GoTo methods take such ids to move the player.
 */
using Velmor.City;
using Velmor.Economy;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>The guidance entry points the task kinds use; each forwards to the installed navigation.</summary>
public static partial class MissionNavigationHelper
{
    /// <summary>
    /// Read afresh on each use. Keeping the result in a static field would pin the first host and
    /// ignore one installed later.
    /// </summary>
    private static MissionNavigation Navigation => NarrativeMissionsHost.Current.Navigation;

    public static void GoToBuildingInMap(GridElementState state) => Navigation.GoToBuildingInMap(state);

    public static void GoToBuildingInMap(int buildingId) => Navigation.GoToBuildingInMap(buildingId);

    public static void GoToBuildingInLockedZone(int buildingId) => Navigation.GoToBuildingInLockedZone(buildingId);

    public static void GoToGalleryElementThatGivesCharacter(int characterId) => Navigation.GoToGalleryElementThatGivesCharacter(characterId);

    public static void GoToGalleryElementThatSuppliesItem(int itemId) => Navigation.GoToGalleryElementThatSuppliesItem(itemId);

    public static void GoToCharacterInGrid(int characterId) => Navigation.GoToCharacterInGrid(characterId);

    /// <summary>The pause the guidance routines wait on: the current menu hides, and a wait above 0 locks the screen for that long.</summary>
    public static System.Collections.IEnumerator HideScreenAndWait(float secondsToWait) => MissionNavigation.HideScreenAndWait(secondsToWait);

    public static void GoToGalleryElement(int elementId, GalleryTabType tab) => Navigation.GoToGalleryElement(elementId, tab);

    public static void GoToGalleryElementWithoutPause(int elementId, GalleryTabType tab) => Navigation.GoToGalleryElementWithoutPause(elementId, tab);

    public static void GoToEventScreenWithoutPause(int elementId, int eventId) => Navigation.GoToEventScreenWithoutPause(elementId, eventId);

    public static void GoToZone(int zoneId) => Navigation.GoToZone(zoneId);

    /// <summary>
    /// With no save the player level counts as 0, so an item that requires level 1 answers false.
    /// </summary>
    public static bool MeetLevelConditionForItem(int itemId) => Navigation.MeetLevelConditionForItem(itemId);

    /// <summary>
    /// The building id is not proof of a yes: an item crafted in building 40 that is not placed
    /// gives false with 40.
    /// </summary>
    public static bool CanGetItemByCraftBuildingOnMap(int itemId, out int buildingId) => Navigation.CanGetItemByCraftBuildingOnMap(itemId, out buildingId);

    /// <summary>
    /// Suppliers that are too high in level or not placed are skipped and the search goes on; on
    /// false the id is 0.
    /// </summary>
    public static bool CanGetItemByPlacedSupplier(int itemId, out int supplierId) => Navigation.CanGetItemByPlacedSupplier(itemId, out supplierId);

    /// <summary>
    /// Tests just the one supplier the catalogue returns, so it can be false where the
    /// placed-supplier question finds another. The id stays filled when the level is too low.
    /// </summary>
    public static bool CanGetItemBySupplier(int itemId, out int supplierId, bool mustBeOnMap) => Navigation.CanGetItemBySupplier(itemId, out supplierId, mustBeOnMap);

    public static bool CanGetItemByDoingGenericMissionWithFreeCharacters(int itemId, out int missionId) => Navigation.CanGetItemByDoingGenericMissionWithFreeCharacters(itemId, out missionId);

    public static bool CanGetItemByDoingGenericMissionWithUnlockedCharacters(int itemId, out int missionId) => Navigation.CanGetItemByDoingGenericMissionWithUnlockedCharacters(itemId, out missionId);

    /// <summary>
    /// When both characters are locked the main one is reported. With main character 1, which
    /// counts as owned, and secondary 7 locked, the answer is 7.
    /// </summary>
    public static bool CanGetItemByDoingGenericMissionWithLockedCharacters(int itemId, out int missionId, out int lockedCharacterID) =>
        Navigation.CanGetItemByDoingGenericMissionWithLockedCharacters(itemId, out missionId, out lockedCharacterID);

    /// <summary>
    /// The out value is a character id, not a mission id as in the questions above.
    /// </summary>
    public static bool CanGetItemByDoingGenericMission(int itemId, out int characterId) => Navigation.CanGetItemByDoingGenericMission(itemId, out characterId);

    /// <summary>
    /// With no requirements met, scores 2, 1, 1 pick the second mission; a mission whose
    /// requirements are met wins over any score, even later in the list.
    /// </summary>
    public static Velmor.Activities.GenericMissionData? FindTheEasiestGenericMission(List<Velmor.Activities.GenericMissionData> genericMissions) =>
        MissionNavigation.FindTheEasiestGenericMission(genericMissions);

    public static bool CanGetItemByMoment(int itemId, out int momentBuildingId, bool mustBeOnMap) => Navigation.CanGetItemByMoment(itemId, out momentBuildingId, mustBeOnMap);

    /// <summary>
    /// Takes a moment id where CanGetItemByMoment takes an item id; both then share the same level
    /// and placement test.
    /// </summary>
    public static bool CanDoMoment(int momentId, out int momentBuildingId, bool mustBeOnMap) => Navigation.CanDoMoment(momentId, out momentBuildingId, mustBeOnMap);

    /// <summary>
    /// Busy characters count only when no free one qualifies: with 3 and 8 free and 5 busy, the
    /// draw is between 3 and 8. A mission's secondary character is not considered.
    /// </summary>
    public static int GetRandomCharacterToGetItem(int itemId) => Navigation.GetRandomCharacterToGetItem(itemId);

    /// <summary>
    /// The building id comes before the item id, the reverse of the matching question; both are
    /// int, so a swap still compiles.
    /// </summary>
    public static void GoToCraftBuildingOnMap(int buildingId, int itemId) => Navigation.GoToCraftBuildingOnMap(buildingId, itemId);

    public static void GoToSupplier(int supplierId, int itemId, bool requiredOnMap) => Navigation.GoToSupplier(supplierId, itemId, requiredOnMap);

    public static void GoToCharacterMissionThatGivesItem(int missionId, int itemId) => Navigation.GoToCharacterMissionThatGivesItem(missionId, itemId);

    public static void GoToBusyCharacterInGenericMission(int missionId) => Navigation.GoToBusyCharacterInGenericMission(missionId);

    public static void GoToUnlockCharacter(int characterId) => Navigation.GoToUnlockCharacter(characterId);

    public static void GoToBuildingMoment(int momentBuildingId, bool requiredOnMap) => Navigation.GoToBuildingMoment(momentBuildingId, requiredOnMap);

    public static void GoToCurrencyPack(CurrencyType currencyType, int slot) => Navigation.GoToCurrencyPack(currencyType, slot);

    public static void GoToMatch3Button() => Navigation.GoToMatch3Button();

    public static void GoToOMeter(IndicatorHandObject.HandIndicatorType hand) => Navigation.GoToOMeter(hand);

    public static void GoToLootboxes() => Navigation.GoToLootboxes();

    public static void GoToFacebook() => Navigation.GoToFacebook();

    public static void GoToProfileNamePopup() => Navigation.GoToProfileNamePopup();

    public static void GoToSkin(int characterId, int skinId) => Navigation.GoToSkin(characterId, skinId);

    /// <summary>
    /// The character id comes first here, while GoToCharacterMissionThatGivesItem starts with the
    /// mission id.
    /// </summary>
    public static void GoToCharacterMission(int characterId, int genericMissionId) => Navigation.GoToCharacterMission(characterId, genericMissionId);

    public static void GoToDesire() => Navigation.GoToDesire();

    public static void GoToCharacterDesire(int characterId) => Navigation.GoToCharacterDesire(characterId);

    public static void GoToCharacterAndItemDesire(int characterId, int itemId) => Navigation.GoToCharacterAndItemDesire(characterId, itemId);

    public static void GoToSpecialOrder() => Navigation.GoToSpecialOrder();

    public static void ShowDesiresScreen() => Navigation.ShowDesiresScreen();
}
