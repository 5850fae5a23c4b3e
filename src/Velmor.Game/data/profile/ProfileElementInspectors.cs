/*
 * Checks and edits the references that a player's save holds to catalogue elements, with one
 * inspector per kind: grid elements, items, roads and character skins. The inspectors work
 * directly on the ProfileData they are given, so a removal changes the live save record and is not
 * written anywhere from here. The base class holds that record and caches the set of required ids,
 * while the subclasses decide which lists count and how they are cleaned. A caller should ask
 * CanRemove before RemoveFromProfile, because the removal methods do not check it themselves.
 * Missing nested lists and null entries are tolerated throughout.
 */
using Velmor.API.Element;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.Data;

/// <summary>
/// Answers, for one kind of catalogue element, whether the save refers to an element id and which ids it refers
/// to at all; and removes an element's traces from the save where the kind allows it. The set of required ids is
/// computed on first request and kept for the save record it was built over.
/// </summary>
public abstract class ProfileElementInspector : IAPILogger
{
    protected readonly ProfileData _profileData;
    /// <summary>
    /// Null until the first GetRequiredElementIDs call and not reset afterwards. Later changes to
    /// the save, RemoveFromProfile included, do not alter it, so a fresh answer needs a new
    /// inspector or a direct CalculateRequiredElements call.
    /// </summary>
    private HashSet<int>? _requiredElementIDs;

    protected ProfileElementInspector(ProfileData profileData)
    {
        // Rejecting a null record here lets the subclasses guard only the nested members, which a
        // loaded save may lack.
        ArgumentNullException.ThrowIfNull(profileData);
        _profileData = profileData;
    }

    public virtual bool DebugActive => false;

    public virtual string Prefix => "Elements profile verification";

    public virtual Color Color => Color.Yellow;

    /// <summary>
    /// Looks at the record on each call, so unlike the cached id set it sees changes made since the
    /// inspector was created.
    /// </summary>
    public abstract bool IsInProfile(int elementId);

    /// <summary>
    /// States a policy for the whole kind, not for one element. Grid elements and roads answer
    /// false although their RemoveFromProfile does remove entries when called.
    /// </summary>
    public abstract bool CanRemove();

    public abstract void RemoveFromProfile(Elements element);

    public abstract HashSet<int> CalculateRequiredElements();

    /// <summary>
    /// Hands the same set instance to each caller. Treat it as read-only, since an id added or
    /// removed by one caller would show up for the others.
    /// </summary>
    public HashSet<int> GetRequiredElementIDs() => _requiredElementIDs ??= CalculateRequiredElements();
}

/// <summary>Decorations and buildings: placed in the city, offered in a bank-discount slot, or in market storage.</summary>
public class ProfileGridElementInspector : ProfileElementInspector
{
    public ProfileGridElementInspector(ProfileData profileData)
        : base(profileData)
    {
    }

    /// <summary>
    /// The city's list is the gate: without it the answer is false before the discount slots and
    /// market storage are looked at. A missing slot yields null, which equals no id.
    /// </summary>
    public override bool IsInProfile(int elementId)
    {
        var placed = _profileData.City?.GridElementStates;
        if (placed == null)
        {
            return false;
        }

        var discounts = _profileData.CurrentDiscountsState;
        return placed.Exists(s => s != null && s.ElementId == elementId)
            || discounts?.Slot1?.RewardBuildingId == elementId
            || discounts?.Slot2?.RewardBuildingId == elementId
            || _profileData.MarketStorage?.IsBuildingStored(elementId, false, false) == true;
    }

    public override bool CanRemove() => false;

    /// <summary>
    /// Clears three places in turn: the city, the market storage and the two discount slots. With
    /// no city list it returns before touching the other two.
    /// </summary>
    public override void RemoveFromProfile(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var placed = _profileData.City?.GridElementStates;
        if (placed == null)
        {
            return;
        }

        var removed = placed.RemoveAll(s => s != null && s.ElementId == element.Id);
        Logger.Log($"[{removed}] grid elements removed from City", this);
        var stored = _profileData.MarketStorage?.StoredBuildings?.RemoveAll(s => s != null && s.ElementID == element.Id) ?? 0;
        Logger.Log($"[{stored}] stored grid elements removed from the market storage", this);
        var discounts = _profileData.CurrentDiscountsState;
        // The whole slot is dropped, not just its building id, so the offer disappears together
        // with the element.
        if (discounts?.Slot1?.RewardBuildingId == element.Id)
        {
            discounts.Slot1 = null;
            Logger.Log("grid element removed from discounts slot1", this);
        }

        if (discounts?.Slot2?.RewardBuildingId == element.Id)
        {
            discounts.Slot2 = null;
            Logger.Log("grid element removed from discounts slot2", this);
        }
    }

    /// <summary>
    /// Being a set, it merges repeats: id 40 placed twice and stored once gives a single 40.
    /// </summary>
    public override HashSet<int> CalculateRequiredElements()
    {
        var ids = new HashSet<int>();
        var placed = _profileData.City?.GridElementStates;
        if (placed == null)
        {
            return ids;
        }

        foreach (var state in placed.Where(s => s != null))
        {
            ids.Add(state.ElementId);
        }

        foreach (var stored in _profileData.MarketStorage?.StoredBuildings?.Where(s => s != null) ?? [])
        {
            ids.Add(stored.ElementID);
        }

        var discounts = _profileData.CurrentDiscountsState;
        // A missing slot makes the comparison null > 0, which is false, so the body runs only with
        // a slot present. Ids of 0 or below are left out.
        if (discounts?.Slot1?.RewardBuildingId > 0)
        {
            ids.Add(discounts.Slot1.RewardBuildingId);
        }

        if (discounts?.Slot2?.RewardBuildingId > 0)
        {
            ids.Add(discounts.Slot2.RewardBuildingId);
        }

        return ids;
    }
}

/// <summary>Items: in the inventory, or flying to the HUD as a reward.</summary>
public class ProfileItemInspector : ProfileElementInspector
{
    public ProfileItemInspector(ProfileData profileData)
        : base(profileData)
    {
    }

    public override bool IsInProfile(int elementId) =>
        _profileData.Inventory?.Exists(i => i != null && i.ID == elementId) == true
        || _profileData.RecordsInAnimation?.Exists(r => r != null && r.BindId == elementId) == true;

    public override bool CanRemove() => true;

    public override void RemoveFromProfile(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var items = _profileData.Inventory?.RemoveAll(i => i != null && i.ID == element.Id) ?? 0;
        Logger.Log($"[{items}] items with ID [{element.Id}] were removed from Inventory", this);
        var records = _profileData.RecordsInAnimation?.RemoveAll(r => r != null && r.BindId == element.Id) ?? 0;
        Logger.Log($"[{records}] recordInfos with ID [{element.Id}] were removed from RecordsInAnimation", this);
    }

    public override HashSet<int> CalculateRequiredElements()
    {
        var ids = new HashSet<int>();
        foreach (var item in _profileData.Inventory?.Where(i => i != null) ?? [])
        {
            ids.Add(item.ID);
        }

        // ItemType is kept as a number in the record, hence the cast. Only records of the Item
        // type add their BindId to the required ids.
        foreach (var record in _profileData.RecordsInAnimation?.Where(r => r != null && r.ItemType == (int)ItemType.Item) ?? [])
        {
            ids.Add(record.BindId);
        }

        return ids;
    }
}

/// <summary>Roads placed in the city.</summary>
public class ProfileRoadInspector : ProfileElementInspector
{
    public ProfileRoadInspector(ProfileData profileData)
        : base(profileData)
    {
    }

    public override bool IsInProfile(int elementId) => _profileData.City?.RoadElementStates?.Exists(r => r != null && r.RoadElementID == elementId) == true;

    public override bool CanRemove() => false;

    public override void RemoveFromProfile(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var roads = _profileData.City?.RoadElementStates;
        if (roads == null)
        {
            return;
        }

        var removed = roads.RemoveAll(r => r != null && r.RoadElementID == element.Id);
        Logger.Log($"[{removed}] road elements removed from City", this);
    }

    /// <summary>
    /// A missing city or road list gives an empty set, and a road element used on many tiles
    /// appears once.
    /// </summary>
    public override HashSet<int> CalculateRequiredElements() =>
        [.. _profileData.City?.RoadElementStates?.Where(r => r != null).Select(r => r.RoadElementID) ?? []];
}

/// <summary>Skins: worn by an owned character, collected with cards, or unlocked; with the card elements of those skins.</summary>
public class ProfileCharacterSkinInspector : ProfileElementInspector
{
    /// <summary>
    /// Held as a function so the game data is looked up when the ids are calculated, not when the
    /// inspector is built. If it returns null at that moment, the card elements are left out, and
    /// GetRequiredElementIDs keeps that shorter set.
    /// </summary>
    private readonly Func<IEnumerable<Elements>?> _elementInfos;

    /// <summary>The element records of the skins come from the loaded game data unless others are given.</summary>
    public ProfileCharacterSkinInspector(ProfileData profileData, Func<IEnumerable<Elements>?>? elementInfos = null)
        : base(profileData) => _elementInfos = elementInfos ?? (static () => Velmor.SDK.VelmorSDK.Entities?.ElementsInfo);

    public override bool IsInProfile(int elementId) =>
        _profileData.UnlockedCharacters?.Exists(c => c != null && c.SkinId == elementId) == true
        || _profileData.Skins?.Exists(s => s != null && s.Id == elementId && (s.Cards > 0 || s.Unlocked)) == true;

    public override bool CanRemove() => true;

    public override void RemoveFromProfile(Elements element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // FindIndex gives -1 when nothing matches, and the fallback gives the same for a missing
        // list, so one test covers both. Only the first matching entry is removed.
        var index = _profileData.Skins?.FindIndex(s => s != null && s.Id == element.Id) ?? -1;
        if (index >= 0)
        {
            _profileData.Skins!.RemoveAt(index);
        }

        foreach (var character in _profileData.UnlockedCharacters?.Where(c => c != null && c.SkinId == element.Id) ?? [])
        {
            // Characters stay unlocked but lose the skin. The value -1 fails the SkinId > 0 filter
            // in CalculateRequiredElements, so it is not reported as a required id.
            character.SkinId = -1;
        }
    }

    public override HashSet<int> CalculateRequiredElements()
    {
        var ids = new HashSet<int>();
        foreach (var character in _profileData.UnlockedCharacters?.Where(c => c != null && c.SkinId > 0) ?? [])
        {
            ids.Add(character.SkinId);
        }

        foreach (var skin in _profileData.Skins?.Where(s => s != null && s.Id > 0) ?? [])
        {
            ids.Add(skin.Id);
        }

        // Has to run after the skin ids are collected, because it looks up the card element of
        // each skin already in the set. For example, with skin 70 in the set and a record 70 whose
        // SkinCardRequired is 71, 71 is added too.
        foreach (var record in _elementInfos() ?? [])
        {
            if (record != null && ids.Contains(record.Id) && record.SkinCardRequired > 0)
            {
                ids.Add((int)record.SkinCardRequired);
            }
        }

        return ids;
    }
}
