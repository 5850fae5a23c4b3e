/*
 * Turns patch JSON into edits of the current profile's city, handling the buildings first and then
 * the roads. An entry must first pass the zone check. Its command is then split into an instance
 * id and tokens, and the tokens run from left to right against the saved element with that id. The
 * class holds no state of its own: results live in the city's two element lists, so the profile
 * must be loaded before a patch is applied.
 */
using System.Text.Json;
using Velmor.API.ElementBaseData;
using Velmor.API.MapPatchData;
using Velmor.Data;
using Velmor.SDK;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// Applies a shipped map patch to the saved city. Each entry's command is its instance id followed by
/// "%NEW", "%MOV", "%ROT" and/or "%DEL". Outside the designer's map-patch mode an entry is applied only when its
/// cell lies in a zone still locked for the player, so nothing the player built is touched.
/// </summary>
public class MapPatchProcessor
{
    public const char COMMAND_SEPARATOR = '%';

    /// <summary>Applies one patch text; false (and nothing of it applied) when the text is not a patch.</summary>
    public bool ApplyPatch(string text)
    {
        MapPatchData? patch;
        try
        {
            // Parsing finishes before the city is fetched, so unreadable text changes nothing.
            // Only JsonException becomes a false result; other exceptions reach the caller.
            patch = MapPatchData.FromJson(text);
        }
        catch (JsonException ex)
        {
            Logger.LogError("Map patch is not readable: " + ex.Message);
            return false;
        }

        if (patch == null)
        {
            Logger.LogError("Map patch is empty");
            return false;
        }

        var city = Profile.Instance!.Data.City;
        // A missing list counts as empty, and null entries are passed over. Skipped entries do not
        // affect the result, which is still true.
        foreach (var building in patch.Buildings ?? [])
        {
            if (building != null && ShouldApply(building))
            {
                ApplyBuilding(city, building);
            }
        }

        foreach (var road in patch.Roads ?? [])
        {
            if (road != null && ShouldApply(road))
            {
                ApplyRoad(city, road);
            }
        }

        return true;
    }

    /// <summary>
    /// The cell tested is the one in the patch entry, so for MOV it is the destination. With no
    /// GridMap instance the lock state is unknown and the entry is refused.
    /// </summary>
    private static bool ShouldApply(ElementBaseData entry)
    {
        if (VelmorSDK.MapPatchMode)
        {
            return true;
        }

        var map = GridMap.Instance;
        return map != null && !map.IsPointInsideUnlockedZone(map.GetCellPosition(entry.CellPositionX, entry.CellPositionY, CellEdgeType.Center));
    }

    /// <summary>
    /// "b7%MOV%ROT" gives "b7" and [MOV, ROT]. A null command or one starting with the separator
    /// gives an empty id, which callers reject.
    /// </summary>
    private static (string InstanceId, string[] Tokens) Split(string? command)
    {
        var parts = (command ?? string.Empty).Split(COMMAND_SEPARATOR);
        return (parts[0], parts.Skip(1).ToArray());
    }

    private static void ApplyBuilding(global::City city, BuildingElementBaseData building)
    {
        var (instanceId, tokens) = Split(building.Command);
        if (instanceId.Length == 0)
        {
            PlatformLog.Warning($"Map patch: building {building.Id} has no instance id - skipped");
            return;
        }

        var saved = city.GridElementStates.Find(s => string.Equals(s.InstanceId, instanceId, StringComparison.Ordinal));
        // saved follows the element between tokens, so "b7%DEL%NEW" replaces it, while a NEW for
        // an existing id does nothing. Tokens are case-sensitive, and unmatched ones are ignored
        // silently.
        foreach (var token in tokens)
        {
            switch (token)
            {
                case "NEW" when saved == null:
                    saved = GridElementBaseDataParser.CreateGridElementFromBaseData(building, instanceId);
                    city.AddElement(saved);
                    break;
                case "MOV" when saved != null:
                    saved.CellPositionX = building.CellPositionX;
                    saved.CellPositionY = building.CellPositionY;
                    break;
                case "ROT" when saved != null:
                    saved.Rotated = building.Rotated;
                    break;
                case "DEL" when saved != null:
                    city.GridElementStates.Remove(saved);
                    // Clearing the reference stops later tokens from editing the removed element
                    // and lets a following NEW run.
                    saved = null;
                    break;
            }
        }
    }

    /// <summary>
    /// Works like ApplyBuilding but on the road list, and ROT has no effect here.
    /// </summary>
    private static void ApplyRoad(global::City city, RoadElementBaseData road)
    {
        var (instanceId, tokens) = Split(road.Command);
        if (instanceId.Length == 0)
        {
            PlatformLog.Warning($"Map patch: road {road.Id} has no instance id - skipped");
            return;
        }

        var saved = city.RoadElementStates.Find(s => string.Equals(s.InstanceId, instanceId, StringComparison.Ordinal));
        foreach (var token in tokens)
        {
            switch (token)
            {
                case "NEW" when saved == null:
                    saved = GridElementBaseDataParser.CreateRoadStateFromBaseData(road, instanceId);
                    city.AddRoad(saved);
                    break;
                case "MOV" when saved != null:
                    saved.CellPositionX = road.CellPositionX;
                    saved.CellPositionY = road.CellPositionY;
                    break;
                case "DEL" when saved != null:
                    city.RoadElementStates.Remove(saved);
                    saved = null;
                    break;
            }
        }
    }
}
