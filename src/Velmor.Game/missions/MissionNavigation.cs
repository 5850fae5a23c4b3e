using Velmor.City;
using Velmor.Core;
using Velmor.Activities;
using Velmor.Economy;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// Where the task kinds send the player, and the questions they ask about how an item can be had. The helper's
/// static entry points forward here through <see cref="NarrativeMissionsHost.Navigation"/>, so a test can record
/// the targets. The questions read the catalogue, the save and the roster and change nothing.
/// </summary>
public partial class MissionNavigation
{
    // How an item or an activity can be had now, and from which source. Every out-parameter is written on every
    // path: 0 when there is no source, the source's id when there is one (also when the answer is false because of
    // the player's level or because the source is not placed).
    private static NarrativeMissionsHost Host => NarrativeMissionsHost.Current;

    private static int PlayerLevel => Host.Save?.Stats?.PlayerLevel ?? 0;

    /// <summary>At least one instance with exactly that element id stands in the city (0 never does).</summary>
    protected static bool IsPlaced(int elementId) =>
        elementId != MissionNavigationHelper.INVALID_ID && Host.Save?.City?.GetElementStates(elementId, false, false).Count > 0;

    /// <summary>The player level reaches the item's; false for an item the catalogue lacks.</summary>
    public virtual bool MeetLevelConditionForItem(int itemId) =>
        Host.Catalogue?.GetItemData(itemId) is { } item && PlayerLevel >= item.LevelRequired;

    /// <summary>The item has a recipe and a crafting building that stands in the city; the building id is reported either way.</summary>
    public virtual bool CanGetItemByCraftBuildingOnMap(int itemId, out int buildingId)
    {
        var item = Host.Catalogue?.GetItemData(itemId);
        buildingId = item?.CraftingBuildingID ?? 0;
        return item != null && buildingId != 0 && item.Recipe is { Length: > 0 } && IsPlaced(buildingId);
    }

    /// <summary>The first supplier of the item, within the player's level, that stands in the city.</summary>
    public virtual bool CanGetItemByPlacedSupplier(int itemId, out int supplierId)
    {
        supplierId = 0;
        var level = PlayerLevel;
        foreach (var supplier in Host.Catalogue?.GetSupplierBuildingsThatProduce(itemId) ?? [])
        {
            if (supplier.MinLevelRequired <= level && IsPlaced(supplier.ElementId))
            {
                supplierId = supplier.ElementId;
                return true;
            }
        }

        return false;
    }

    /// <summary>The catalogue's supplier of the item, within the player's level, and placed when asked.</summary>
    public virtual bool CanGetItemBySupplier(int itemId, out int supplierId, bool mustBeOnMap)
    {
        var supplier = Host.Catalogue?.GetSupplierOf(itemId);
        supplierId = supplier?.ElementId ?? 0;
        if (supplier == null || PlayerLevel < supplier.MinLevelRequired)
        {
            return false;
        }

        return !mustBeOnMap || IsPlaced(supplier.ElementId);
    }

    /// <summary>The catalogue's generic missions that give the item and that the player could do.</summary>
    protected static List<GenericMissionData> Candidates(int itemId) => Host.Catalogue?.GetPossibleGenericMissionsThatGive(itemId) ?? [];

    /// <summary>The easiest candidate whose main and secondary characters are both free.</summary>
    public virtual bool CanGetItemByDoingGenericMissionWithFreeCharacters(int itemId, out int missionId)
    {
        missionId = 0;
        var candidates = Candidates(itemId);
        if (candidates.Count == 0)
        {
            return false;
        }

        var free = Host.FreeCharacters();
        var kept = candidates.FindAll(m => free.Contains(m.CharacterID) && (!m.HasSecondaryCharacter || free.Contains(m.SecondaryCharacterId)));
        return Choose(kept, out missionId);
    }

    /// <summary>The easiest candidate whose characters the player owns, busy or not.</summary>
    public virtual bool CanGetItemByDoingGenericMissionWithUnlockedCharacters(int itemId, out int missionId)
    {
        missionId = 0;
        var candidates = Candidates(itemId);
        if (candidates.Count == 0)
        {
            return false;
        }

        var kept = candidates.FindAll(m => Host.IsCharacterUnlocked(m.CharacterID) && (!m.HasSecondaryCharacter || Host.IsCharacterUnlocked(m.SecondaryCharacterId)));
        return Choose(kept, out missionId);
    }

    /// <summary>The easiest candidate that waits for a character to be unlocked, and that character (the main one first).</summary>
    public virtual bool CanGetItemByDoingGenericMissionWithLockedCharacters(int itemId, out int missionId, out int lockedCharacterID)
    {
        missionId = 0;
        lockedCharacterID = 0;
        var candidates = Candidates(itemId);
        if (candidates.Count == 0)
        {
            return false;
        }

        var kept = candidates.FindAll(m => !Host.IsCharacterUnlocked(m.CharacterID) || (m.HasSecondaryCharacter && !Host.IsCharacterUnlocked(m.SecondaryCharacterId)));
        var chosen = FindTheEasiestGenericMission(kept);
        if (chosen == null)
        {
            return false;
        }

        missionId = chosen.ID;
        lockedCharacterID = Host.IsCharacterUnlocked(chosen.CharacterID) ? chosen.SecondaryCharacterId : chosen.CharacterID;
        return true;
    }

    /// <summary>The main character of the easiest candidate, whoever owns it.</summary>
    public virtual bool CanGetItemByDoingGenericMission(int itemId, out int characterId)
    {
        characterId = 0;
        var chosen = FindTheEasiestGenericMission(Candidates(itemId));
        if (chosen == null)
        {
            return false;
        }

        characterId = chosen.CharacterID;
        return true;
    }

    private static bool Choose(List<GenericMissionData> kept, out int missionId)
    {
        var chosen = FindTheEasiestGenericMission(kept);
        missionId = chosen?.ID ?? 0;
        return chosen != null;
    }

    /// <summary>
    /// The first mission whose requirements are met; failing that, the one with the fewest extra conditions
    /// (building, secondary character, skin), the earliest among equals. None for an empty list.
    /// </summary>
    public static GenericMissionData? FindTheEasiestGenericMission(List<GenericMissionData>? genericMissions)
    {
        GenericMissionData? best = null;
        var bestScore = int.MaxValue;
        foreach (var mission in genericMissions ?? [])
        {
            if (mission == null)
            {
                continue;
            }

            if (mission.Requirements?.RequirementsAreMet() == true)
            {
                return mission;
            }

            var score = (mission.HasBuilding ? 1 : 0) + (mission.HasSecondaryCharacter ? 1 : 0) + (mission.HasSkin ? 1 : 0);
            if (best == null || score < bestScore)
            {
                best = mission;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>The first activity building whose rewards hold the item, within the player's level, and placed when asked.</summary>
    public virtual bool CanGetItemByMoment(int itemId, out int momentBuildingId, bool mustBeOnMap) =>
        CanUseMomentBuilding(Host.Catalogue?.GetMomentThatSupplies(itemId), out momentBuildingId, mustBeOnMap);

    /// <summary>The first activity building that runs the moment, within the player's level, and placed when asked.</summary>
    public virtual bool CanDoMoment(int momentId, out int momentBuildingId, bool mustBeOnMap) =>
        CanUseMomentBuilding(Host.Catalogue?.GetBuildingMomentByMomentId(momentId), out momentBuildingId, mustBeOnMap);

    private static bool CanUseMomentBuilding(MomentBuildingData? building, out int momentBuildingId, bool mustBeOnMap)
    {
        momentBuildingId = building?.ElementId ?? 0;
        if (building == null || PlayerLevel < building.MinLevelRequired)
        {
            return false;
        }

        return !mustBeOnMap || IsPlaced(building.ElementId);
    }

    /// <summary>
    /// A character who is the main character of a candidate mission for the item: a free one when any is, else a
    /// busy one, drawn uniformly in saved order; 0 when none qualifies.
    /// </summary>
    public virtual int GetRandomCharacterToGetItem(int itemId)
    {
        var candidates = Candidates(itemId);
        var free = new List<int>();
        var busy = new List<int>();
        foreach (var character in Host.Save?.UnlockedCharacters ?? [])
        {
            if (character == null || !candidates.Exists(m => m.CharacterID == character.Id))
            {
                continue;
            }

            (character.Status == Velmor.Characters.CharacterBusyStatus.Free ? free : busy).Add(character.Id);
        }

        var from = free.Count > 0 ? free : busy;
        return from.Count == 0 ? 0 : from[Host.RandomIndex(from.Count)];
    }
}
