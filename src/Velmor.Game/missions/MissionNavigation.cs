using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// Where the task kinds send the player, and the questions they ask about how an item can be had. The helper's
/// static entry points forward here through <see cref="NarrativeMissionsHost.Navigation"/>, so a test can record
/// the targets. Until the map, gallery and activity routines are in the game, each routine of this base form logs
/// where it was asked to go and does nothing else; a query answers "not that way".
/// </summary>
public class MissionNavigation
{
    private static readonly CustomLogger Log = new(true, "Mission guidance");

    protected virtual void NotYet(string routine, params object?[] args) =>
        Logger.Log(routine + "(" + string.Join(", ", args) + ") has no routine in the game yet", Log);

    public virtual void GoToBuildingInMap(GridElementState state) => NotYet(nameof(GoToBuildingInMap), state?.InstanceId);

    public virtual void GoToGalleryElement(int elementId, GalleryTabType tab) => NotYet(nameof(GoToGalleryElement), elementId, tab);

    public virtual void GoToGalleryElementWithoutPause(int elementId, GalleryTabType tab) => NotYet(nameof(GoToGalleryElementWithoutPause), elementId, tab);

    public virtual void GoToEventScreenWithoutPause(int elementId, int eventId) => NotYet(nameof(GoToEventScreenWithoutPause), elementId, eventId);

    public virtual void GoToZone(int zoneId) => NotYet(nameof(GoToZone), zoneId);

    // What the collect-item task asks, in its order. The base form answers from the catalogue and the save where
    // that is plain (the item's level, a supplier that makes it); the activity ways answer "not that way".
    public virtual bool MeetLevelConditionForItem(int itemId)
    {
        var item = NarrativeMissionsHost.Current.Catalogue?.GetItemData(itemId);
        return item != null && item.LevelRequired <= (NarrativeMissionsHost.Current.Save?.Stats.PlayerLevel ?? 0);
    }

    public virtual bool CanGetItemByCraftBuildingOnMap(int itemId, out int buildingId)
    {
        buildingId = 0;
        return false;
    }

    public virtual bool CanGetItemByPlacedSupplier(int itemId, out int supplierId)
    {
        supplierId = 0;
        var city = NarrativeMissionsHost.Current.Save?.City;
        var suppliers = NarrativeMissionsHost.Current.Catalogue?.GetSupplierBuildingsThatProduce(itemId);
        var placed = suppliers?.Find(s => city?.ContainsElement(s.ElementId) == true);
        supplierId = placed?.ElementId ?? 0;
        return placed != null;
    }

    public virtual bool CanGetItemByDoingGenericMissionWithFreeCharacters(int itemId, out int missionId)
    {
        missionId = 0;
        return false;
    }

    public virtual bool CanGetItemBySupplier(int itemId, bool requiredOnMap, out int supplierId)
    {
        if (requiredOnMap)
        {
            return CanGetItemByPlacedSupplier(itemId, out supplierId);
        }

        var first = NarrativeMissionsHost.Current.Catalogue?.GetSupplierBuildingsThatProduce(itemId) is { Count: > 0 } all ? all[0] : null;
        supplierId = first?.ElementId ?? 0;
        return first != null;
    }

    public virtual bool CanGetItemByDoingGenericMissionWithUnlockedCharacters(int itemId, out int missionId)
    {
        missionId = 0;
        return false;
    }

    public virtual bool CanGetItemByDoingGenericMissionWithLockedCharacters(int itemId, out int characterId)
    {
        characterId = 0;
        return false;
    }

    public virtual bool CanGetItemByMoment(int itemId, bool requiredOnMap, out int momentBuildingId)
    {
        momentBuildingId = 0;
        return false;
    }

    public virtual bool CanDoMoment(int momentId, out int momentBuildingId, bool requiredOnMap)
    {
        momentBuildingId = NarrativeMissionsHost.Current.Catalogue?.GetBuildingMomentByMomentId(momentId)?.ElementId ?? 0;
        return momentBuildingId != 0;
    }

    public virtual void GoToCraftBuildingOnMap(int buildingId, int itemId) => NotYet(nameof(GoToCraftBuildingOnMap), buildingId, itemId);

    public virtual void GoToSupplier(int supplierId, int itemId, bool requiredOnMap) => NotYet(nameof(GoToSupplier), supplierId, itemId, requiredOnMap);

    public virtual void GoToCharacterMissionThatGivesItem(int missionId, int itemId) => NotYet(nameof(GoToCharacterMissionThatGivesItem), missionId, itemId);

    public virtual void GoToBusyCharacterInGenericMission(int missionId) => NotYet(nameof(GoToBusyCharacterInGenericMission), missionId);

    public virtual void GoToUnlockCharacter(int characterId) => NotYet(nameof(GoToUnlockCharacter), characterId);

    public virtual void GoToBuildingMoment(int momentBuildingId, bool requiredOnMap) => NotYet(nameof(GoToBuildingMoment), momentBuildingId, requiredOnMap);

    public virtual void GoToCurrencyPack(CurrencyType currencyType, int slot) => NotYet(nameof(GoToCurrencyPack), currencyType, slot);

    public virtual void GoToMatch3Button() => NotYet(nameof(GoToMatch3Button));

    public virtual void GoToOMeter(IndicatorHandObject.HandIndicatorType hand) => NotYet(nameof(GoToOMeter), hand);

    public virtual void GoToLootboxes() => NotYet(nameof(GoToLootboxes));

    public virtual void GoToFacebook() => NotYet(nameof(GoToFacebook));

    public virtual void GoToProfileNamePopup() => NotYet(nameof(GoToProfileNamePopup));

    public virtual void GoToSkin(int characterId, int skinId) => NotYet(nameof(GoToSkin), characterId, skinId);

    public virtual void GoToCharacterMission(int characterId, int genericMissionId) => NotYet(nameof(GoToCharacterMission), characterId, genericMissionId);

    public virtual void GoToDesire() => NotYet(nameof(GoToDesire));

    public virtual void GoToCharacterDesire(int characterId) => NotYet(nameof(GoToCharacterDesire), characterId);

    public virtual void GoToCharacterAndItemDesire(int characterId, int itemId) => NotYet(nameof(GoToCharacterAndItemDesire), characterId, itemId);

    public virtual void GoToSpecialOrder() => NotYet(nameof(GoToSpecialOrder));

    public virtual void ShowDesiresScreen() => NotYet(nameof(ShowDesiresScreen));
}
