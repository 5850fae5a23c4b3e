/*
 * Finds a placed element by its element id and instance id together, and a road by its instance id
 * and cell. The Set and Update methods look up the saved entry from the caller's state and write
 * to that entry, and where a method creates a missing one the list receives a new object.
 * AddElement and AddRoad, used by MapPatchProcessor, store the passed object itself and raise no
 * event. Position and rotation events fire before the entry changes, the others after the list or
 * entry has changed. VerifyGridAndRoadelementIDs reconciles the numbering tables with the instance
 * ids found in the two lists.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

/// <summary>
/// The saved city inside the player save: every placed element and road cell, the numbering tables of their
/// instance ids and the last shipped map patch applied. Placed elements and roads write themselves in through
/// it, and its seven events let the designer's patch recorder follow every change.
/// </summary>
public class City
{
    public List<GridElementState> GridElementStates = [];

    public List<RoadElementState> RoadElementStates = [];

    /// <summary>
    /// Must stay above the highest number in use for its mode; VerifyIds restores this for USR.
    /// </summary>
    public Dictionary<ModeType, int> GENextFreeId = new() { [ModeType.GD] = 0, [ModeType.USR] = 0 };

    public Dictionary<ModeType, int> RENextFreeId = new() { [ModeType.GD] = 0, [ModeType.USR] = 0 };

    /// <summary>
    /// Numbers below the highest one in use that no saved element carries; VerifyIds adds missing
    /// ones and drops those in use, for USR.
    /// </summary>
    public Dictionary<ModeType, List<int>> UnusedGEFreeId = new() { [ModeType.GD] = [], [ModeType.USR] = [] };

    public Dictionary<ModeType, List<int>> UnusedREFreeId = new() { [ModeType.GD] = [], [ModeType.USR] = [] };

    public int CurrentPatchVersion;

    /// <summary>
    /// Raised while the entry still holds its old cell, so a handler can read the old cell from the
    /// entry and the new one from the argument.
    /// </summary>
    public event Action<GridElementState, Vector3Int>? OnGridElementPositionUpdated;

    /// <summary>
    /// Raised before the entry changes: the entry still has the old rotation, the argument is the
    /// new one.
    /// </summary>
    public event Action<GridElementState, bool>? OnGridElementRotationUpdated;

    public event Action<GridElementState>? OnGridElementCreated;

    /// <summary>
    /// RemoveElement passes the state its caller gave, RemoveElementsMatching the entry taken from
    /// the list; either way the entry has already left the list.
    /// </summary>
    public event Action<GridElementState>? OnGridElementRemoved;

    public event Action<RoadElementState>? OnRoadCreated;

    public event Action<RoadElementState>? OnRoadRemoved;

    /// <summary>
    /// The string is the entry's instance id read before the update, so a handler that knows the
    /// road by that id can still find it if the update changed it.
    /// </summary>
    public event Action<string, RoadElementState>? OnRoadUpdated;

    // ---- elements ----

    public void SetElement(GridElementState state, ModeType mode)
    {
        var entry = GetElementState(state.ElementId, state.InstanceId);
        if (entry != null)
        {
            entry.UpdateState(state);
            return;
        }

        CreateNewElementStateEntry(state, mode);
    }

    /// <summary>
    /// Stores a separate object filled through UpdateState, so the caller's state and the saved
    /// entry are two objects and later changes have to go through the Update methods. The event
    /// comes after Add, so a handler already finds the entry in the list.
    /// </summary>
    private GridElementState CreateNewElementStateEntry(GridElementState state, ModeType mode = ModeType.USR)
    {
        var entry = new GridElementState(state.ElementId, state.InstanceId);
        entry.UpdateState(state);
        GridElementStates.Add(entry);
        OnGridElementCreated?.Invoke(entry);
        return entry;
    }

    public void UpdateElementId(GridElementState originalState, int newElementId)
    {
        // The lookup has to come before the new id is written, because it searches by the old one.
        // Reversed, it would miss the entry and a second one would be created under the new id.
        var entry = GetElementState(originalState.ElementId, originalState.InstanceId);
        originalState.ElementId = newElementId;
        if (entry != null)
        {
            entry.ElementId = newElementId;
        }
        else
        {
            CreateNewElementStateEntry(originalState);
        }
    }

    public void UpdateElementCellPosition(GridElementState originalState, Vector3Int newPosition, ModeType mode)
    {
        var entry = GetElementState(originalState.ElementId, originalState.InstanceId);
        if (entry == null)
        {
            // Only saved elements are moved through here; an unsaved one keeps its cell on its own state.
            Logger.LogError($"City: no saved element {originalState.ElementId} [{originalState.InstanceId}] to move");
            originalState.CellPositionX = newPosition.X;
            originalState.CellPositionY = newPosition.Y;
            return;
        }

        // Must precede the two writes below, or handlers could no longer read the old cell from
        // the entry.
        OnGridElementPositionUpdated?.Invoke(entry, newPosition);
        entry.CellPositionX = newPosition.X;
        entry.CellPositionY = newPosition.Y;
        originalState.CellPositionX = entry.CellPositionX;
        originalState.CellPositionY = entry.CellPositionY;
    }

    public void UpdateElementRotation(GridElementState originalState, bool rotated, ModeType mode)
    {
        var entry = GetElementState(originalState.ElementId, originalState.InstanceId);
        if (entry != null)
        {
            OnGridElementRotationUpdated?.Invoke(entry, rotated);
            entry.Rotated = rotated;
            originalState.Rotated = rotated;
            return;
        }

        // Unlike a move, rotating an unsaved element saves it. The rotation is set first so that
        // the new entry is filled from the updated state.
        originalState.Rotated = rotated;
        CreateNewElementStateEntry(originalState);
    }

    /// <summary>The patch applier's way in: the state itself joins the city, no event.</summary>
    public void AddElement(GridElementState state)
    {
        // A pair of ids already saved keeps its entry and the passed state is dropped. Otherwise
        // the caller's object becomes the entry, and later changes to it are changes to the saved
        // city.
        if (GetElementState(state.ElementId, state.InstanceId) == null)
        {
            GridElementStates.Add(state);
        }
    }

    public void RemoveElement(GridElementState state)
    {
        // Matched by ids, so the passed state need not be the object in the list.
        var index = GetStateIndex(state.ElementId, state.InstanceId);
        if (index < 0)
        {
            PlatformLog.Info("No element found to remove");
            return;
        }

        GridElementStates.RemoveAt(index);
        OnGridElementRemoved?.Invoke(state);
    }

    public List<GridElementState> RemoveElementsMatching(Predicate<GridElementState> matchFn)
    {
        // FindAll builds a separate list, which lets the loop remove from GridElementStates while
        // it runs. Each event fires right after its own removal, when later matches are still in
        // the city.
        var matching = GridElementStates.FindAll(matchFn);
        foreach (var entry in matching)
        {
            GridElementStates.Remove(entry);
            OnGridElementRemoved?.Invoke(entry);
        }

        return matching;
    }

    public GridElementState? GetSavedElement(string instanceId, int id) => GetElementState(id, instanceId);

    private GridElementState? GetElementState(int elementId, string instanceId)
    {
        var index = GetStateIndex(elementId, instanceId);
        return index < 0 ? null : GridElementStates[index];
    }

    /// <summary>
    /// Scans from the start and gives the first match, or -1 for none. Ids are compared
    /// case-sensitively, and two null instance ids count as equal.
    /// </summary>
    private int GetStateIndex(int elementId, string instanceId)
        => GridElementStates.FindIndex(s => s.ElementId == elementId && string.Equals(s.InstanceId, instanceId, StringComparison.Ordinal));

    public int GetElementCount(GridElementState state) => GridElementStates.Count(s => s.ElementId == state.ElementId);

    public List<GridElementState> GetElementStates(ActionType action) => GridElementStates.FindAll(s => s.CurrentAction == action);

    /// <summary>The states of an element and, when asked, of the steps below and above it in its upgrade chain.</summary>
    public List<GridElementState> GetElementStates(int elementId, bool downgrades, bool upgrades)
    {
        if (elementId == 0)
        {
            return [];
        }

        var own = GridElementStates.FindAll(s => s.ElementId == elementId);
        if (!downgrades && !upgrades)
        {
            return own;
        }

        // The element's own states come first, then those of each chain id in ChainIds order. With
        // saved ids 6, 5, 4, element 5 and a chain of 4 and 6, the result is 5, 4, 6. The Contains
        // test keeps a state from being listed twice if the chain repeats an id.
        var result = new List<GridElementState>(own);
        foreach (var id in ChainIds(elementId, downgrades, upgrades))
        {
            foreach (var state in GridElementStates)
            {
                if (state.ElementId == id && !result.Contains(state))
                {
                    result.Add(state);
                }
            }
        }

        return result;
    }

    public bool ContainsElement(int elementId) => GridElementStates.Exists(s => s.ElementId == elementId);

    public bool ContainsElement(int elementId, bool downgrades, bool upgrades)
    {
        if (elementId == 0)
        {
            return false;
        }

        // A direct hit answers without reading the chain from the balance data.
        if (ContainsElement(elementId))
        {
            return true;
        }

        if (!downgrades && !upgrades)
        {
            return false;
        }

        var chain = ChainIds(elementId, downgrades, upgrades);
        return GridElementStates.Exists(s => chain.Contains(s.ElementId));
    }

    public bool ContainsAny(List<int> elementIds) => elementIds.Exists(ContainsElement);

    public int GetAmountOfUnlockedElements(IEnumerable<int> elementIds)
    {
        // One pass counts the saved elements per id, so the list is not scanned again for each id
        // asked. A repeated id counts each time: with 7, 7, 9 saved, asking for 7, 9, 9 gives 2 +
        // 1 + 1 = 4.
        var counts = new Dictionary<int, int>();
        foreach (var state in GridElementStates)
        {
            counts[state.ElementId] = counts.GetValueOrDefault(state.ElementId) + 1;
        }

        return elementIds.Sum(id => counts.GetValueOrDefault(id));
    }

    /// <summary>The ids below (downgrades first) and above an element in its chain; an unknown id has no chain.</summary>
    private static List<int> ChainIds(int elementId, bool downgrades, bool upgrades)
    {
        // Balance data that is not available is treated like an unknown id: the chain is empty and
        // callers see only the element itself.
        var data = BalanceManager.Instance?.Data?.GetGridElement(elementId);
        if (data == null)
        {
            return [];
        }

        var ids = new List<int>();
        if (downgrades)
        {
            ids.AddRange(data.GetDowngradeIds());
        }

        if (upgrades)
        {
            ids.AddRange(data.GetUpgradeIds());
        }

        return ids;
    }

    // ---- roads ----

    public void SetRoad(RoadElementState roadState)
    {
        var entry = GetRoad(roadState);
        if (entry != null)
        {
            // Read before UpdateState so that the event can report the id the road had until now.
            var id = entry.InstanceId;
            entry.UpdateState(roadState, ModeType.USR);
            OnRoadUpdated?.Invoke(id, entry);
        }
        else
        {
            entry = new RoadElementState(roadState, GameInput.CurrentModeTypeOrPlayer);
            RoadElementStates.Add(entry);
            OnRoadCreated?.Invoke(entry);
        }

        // The caller's state takes over the entry's id, since GetRoad searches by it: with a
        // different id the next SetRoad or RemoveRoad would miss this entry.
        roadState.SetInstanceId(entry.InstanceId);
    }

    /// <summary>The first saved road with the state's instance id on the state's cell.</summary>
    private RoadElementState? GetRoad(RoadElementState roadState)
    {
        // Asked for every road reshaped (several times a road while the map loads): the cell is compared first,
        // which tells most roads apart, and no closure is made.
        var roads = RoadElementStates;
        for (var i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            if (r.CellPositionX == roadState.CellPositionX && r.CellPositionY == roadState.CellPositionY
                && string.Equals(r.InstanceId, roadState.InstanceId, StringComparison.Ordinal))
            {
                return r;
            }
        }

        return null;
    }

    public void RemoveRoad(RoadElementState roadState)
    {
        var entry = GetRoad(roadState);
        if (entry == null)
        {
            PlatformLog.Info("No road found to remove");
            return;
        }

        // Runs only after a match, and after the lookup that depends on the id; a state matching
        // no saved road is left as it was.
        roadState.ReleaseInstanceId();
        RoadElementStates.Remove(entry);
        OnRoadRemoved?.Invoke(entry);
    }

    /// <summary>The patch applier's way in: the state itself joins the city, no event.</summary>
    public void AddRoad(RoadElementState roadState)
    {
        // The same instance id on another cell is no match, so such a road is added as a further
        // entry.
        if (GetRoad(roadState) == null)
        {
            RoadElementStates.Add(roadState);
        }
    }

    // ---- numbering check ----

    /// <summary>Repairs the player's numbering of elements and of roads; logs what it fixed, never fails.</summary>
    public void VerifyGridAndRoadelementIDs()
    {
        // Only the USR numbering is checked; the GD tables stay as they are.
        VerifyIds(GridElementStates, GENextFreeId, UnusedGEFreeId, "(GridElements)", ModeType.USR);
        VerifyIds(RoadElementStates, RENextFreeId, UnusedREFreeId, "(RoadElements)", ModeType.USR);
    }

    private static void VerifyIds<T>(List<T> states, Dictionary<ModeType, int> next, Dictionary<ModeType, List<int>> unusedByMode, string label, ModeType mode)
        where T : RecyclableBaseGridElementState
    {
        var used = new HashSet<int>();
        // Stays -1 when no state has a number of this mode; a next number of 0 is then already
        // right.
        var highest = -1;
        foreach (var state in states)
        {
            // States whose id does not split into mode and number, or that belong to the other
            // mode, are left out of the check.
            if (state.GetInstanceIdSplited(out var stateMode, out var number) && stateMode == mode)
            {
                used.Add(number);
                highest = System.Math.Max(highest, number);
            }
        }

        var nextNumber = next.GetValueOrDefault(mode);
        // The next number is only ever raised. With 7 the highest in use, a next number of 5 or 7
        // becomes 8, while 8 or more stays.
        if (highest >= nextNumber)
        {
            Logger.LogError(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Next free ID [{0}][{1}] is lower (or equal) than the higherInstanceID saved - Fixed to [{2}]. {3}",
                mode, nextNumber, highest + 1, label));
            next[mode] = highest + 1;
        }

        // With a highest number of 0 or none at all there are no lower numbers to check.
        if (highest <= 0)
        {
            return;
        }

        // A table without this mode gets a new list, stored in it so that the numbers added below
        // are kept.
        if (!unusedByMode.TryGetValue(mode, out var unused))
        {
            unused = [];
            unusedByMode[mode] = unused;
        }

        var added = 0;
        var removed = 0;
        // Each number below the highest must be either in use or in the unused list, not both.
        // With 0, 2, 5 in use and 2, 3 listed as unused, 1 and 4 are added and 2 is removed,
        // leaving 3, 1, 4.
        for (var k = 0; k < highest; k++)
        {
            var inUse = used.Contains(k);
            if (!inUse && !unused.Contains(k))
            {
                unused.Add(k);
                added++;
            }
            else if (inUse && unused.Remove(k))
            {
                removed++;
            }
        }

        if (added > 0)
        {
            Logger.LogError(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "In [{0}], [{1}] IDs were not included in the unused ID list - They are added, now the UnusedIDs count is [{2}]. {3}",
                mode, added, unused.Count, label));
        }

        if (removed > 0)
        {
            Logger.LogError(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "In [{0}], [{1}] IDs were included into the unused ID list and they are in use - They were removed, now the UnusedIDs count is [{2}]. {3}",
                mode, removed, unused.Count, label));
        }
    }
}
