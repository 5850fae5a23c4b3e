using System.Text.Json;
using Velmor.API.ElementBaseData;
using Velmor.API.MapPatchData;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>
/// Replays one map patch on the saved city. Each entry's command is its instance id followed by tokens after '%'
/// ("NEW", "MOV", "ROT", "DEL"), read in order. Outside the designer's map-patch mode an entry is applied only when
/// its cell lies in a zone still locked for the player, so nothing the player built is touched. The applier
/// neither saves the profile nor raises the city's patch version: the map's loader does that.
/// </summary>
public class MapPatchProcessor
{
    public const char COMMAND_SEPARATOR = MapPatch.SEPARATOR;

    // The saved elements of the city being patched by instance id and element id, built once per patch (a
    // patch of a thousand entries on a big city would otherwise search the whole list for each of them).
    private Dictionary<(string InstanceId, int ElementId), GridElementState>? _saved;
    private global::City? _indexedCity;

    /// <summary>
    /// Applies one patch text to the saved city of the current profile; false, logged and with nothing applied,
    /// for a text that does not parse or lacks one of its two arrays.
    /// </summary>
    public bool ApplyPatch(string json)
    {
        var city = Profile.Exists ? Profile.Instance?.Data?.City : null;
        if (city == null)
        {
            Logger.LogError("Map patch: no saved city to apply it to");
            return false;
        }

        return ApplyPatch(json, city);
    }

    /// <summary>Applies one patch text to the given saved city; false, logged and with nothing applied, for a text that is no patch.</summary>
    public bool ApplyPatch(string json, global::City city)
    {
        ArgumentNullException.ThrowIfNull(city);
        MapPatchData? patch;
        try
        {
            patch = MapPatchData.FromJson(json ?? string.Empty);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Logger.LogError("Map patch is not readable: " + ex.Message);
            return false;
        }

        if (patch == null)
        {
            Logger.LogError("Map patch is empty");
            return false;
        }

        if (patch.Buildings == null || patch.Roads == null)
        {
            Logger.LogError("Map patch lacks its " + (patch.Buildings == null ? "\"Buildings\"" : "\"Roads\"") + " array - not applied");
            return false;
        }

        Index(city);
        foreach (var building in patch.Buildings)
        {
            if (building != null)
            {
                ProcessBuildingElementBaseData(city, building);
            }
        }

        foreach (var road in patch.Roads)
        {
            if (road != null)
            {
                ProcessRoadElementBaseData(city, road);
            }
        }

        _saved = null;
        _indexedCity = null;
        return true;
    }

    public void ProcessBuildingElementBaseData(global::City city, BuildingElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(entry);
        if (!ShouldApply(entry) || !TrySplit(entry.Command, out var instanceId, out var tokens))
        {
            return;
        }

        foreach (var token in tokens)
        {
            switch (token)
            {
                case MapPatch.DELETED:
                    DeleteBuildingCommand(city, instanceId, entry.Id);
                    return;
                case MapPatch.NEW:
                    AddBuildingCommand(city, instanceId, entry);
                    return;
                case MapPatch.ROTATED:
                    RotateBuildingCommand(city, instanceId, entry);
                    break;
                case MapPatch.MOVED:
                    MoveBuildingCommand(city, instanceId, entry);
                    break;
            }
        }
    }

    public void ProcessRoadElementBaseData(global::City city, RoadElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(entry);
        if (!ShouldApply(entry) || !TrySplit(entry.Command, out var instanceId, out var tokens))
        {
            return;
        }

        foreach (var token in tokens)
        {
            switch (token)
            {
                case MapPatch.DELETED:
                    DeleteRoadCommand(city, instanceId, entry);
                    return;
                case MapPatch.NEW:
                    AddRoadCommand(city, instanceId, entry);
                    return;
            }
        }
    }

    public void DeleteBuildingCommand(global::City city, string instanceId, int elementId)
    {
        ArgumentNullException.ThrowIfNull(city);
        if (Saved(city, instanceId, elementId) is { } saved)
        {
            city.RemoveElement(saved);
            _saved?.Remove((instanceId, elementId));
        }
    }

    public void AddBuildingCommand(global::City city, string instanceId, BuildingElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(entry);
        if (Saved(city, instanceId, entry.Id) != null)
        {
            // The saved city would ignore it too: it is there already.
            return;
        }

        var state = GridElementBaseDataParser.CreateGridElementFromBaseData(entry, instanceId);
        city.AddElement(state);
        _saved?.TryAdd((instanceId, entry.Id), state);
    }

    public void RotateBuildingCommand(global::City city, string instanceId, BuildingElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(entry);
        if (Saved(city, instanceId, entry.Id) is { } saved)
        {
            saved.Rotated = entry.Rotated;
        }
    }

    public void MoveBuildingCommand(global::City city, string instanceId, BuildingElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(entry);
        if (Saved(city, instanceId, entry.Id) is { } saved)
        {
            saved.CellPositionX = entry.CellPositionX;
            saved.CellPositionY = entry.CellPositionY;
        }
    }

    public static void DeleteRoadCommand(global::City city, string instanceId, RoadElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        city.RemoveRoad(GridElementBaseDataParser.CreateRoadStateFromBaseData(entry, instanceId));
    }

    public static void AddRoadCommand(global::City city, string instanceId, RoadElementBaseData entry)
    {
        ArgumentNullException.ThrowIfNull(city);
        city.AddRoad(GridElementBaseDataParser.CreateRoadStateFromBaseData(entry, instanceId));
    }

    private void Index(global::City city)
    {
        _indexedCity = city;
        _saved = new Dictionary<(string, int), GridElementState>(city.GridElementStates.Count);
        foreach (var state in city.GridElementStates)
        {
            if (state?.InstanceId != null)
            {
                _saved.TryAdd((state.InstanceId, state.ElementId), state);
            }
        }
    }

    private GridElementState? Saved(global::City city, string instanceId, int elementId) =>
        _saved != null && ReferenceEquals(_indexedCity, city)
            ? _saved.GetValueOrDefault((instanceId, elementId))
            : city.GetSavedElement(instanceId, elementId);

    private static bool ShouldApply(ElementBaseData entry)
    {
        if (VelmorSDK.MapPatchMode)
        {
            return true;
        }

        var map = GridMap.Exists ? GridMap.Instance : null;
        return map != null && !map.IsPointInsideUnlockedZone(map.GetCellPosition(entry.CellPositionX, entry.CellPositionY, CellEdgeType.Center));
    }

    // The first part is the instance id, the rest the tokens; a command of fewer than two parts, or one without
    // an instance id, is not applied.
    private static bool TrySplit(string? command, out string instanceId, out string[] tokens)
    {
        var parts = string.IsNullOrEmpty(command) ? [] : command.Split(COMMAND_SEPARATOR);
        instanceId = parts.Length > 0 ? parts[0] : string.Empty;
        tokens = parts.Length > 1 ? parts[1..] : [];
        return parts.Length >= 2 && instanceId.Length > 0;
    }
}
