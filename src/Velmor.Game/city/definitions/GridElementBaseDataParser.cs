/*
 * Moves map data both ways: records become live states when a map is read, and states become fresh
 * records when one is written. Every building state goes through Fill, so position, rotation and
 * the starting action are set in one place. Roads carry their shape as text:
 * GetDirectionFromRoadType cuts it out of the enum name and RoadTypeOf looks it up again, so both
 * depend on how the Roads.RoadType members are spelled. Records take no instance id, so a round
 * trip gives an element a new identity.
 */
using Velmor.API.ElementBaseData;

namespace Velmor.City;

/// <summary>Converts between the city's saved element and road states and the compact base-map records.</summary>
public static class GridElementBaseDataParser
{
    /// <summary>
    /// Must match the start of the Roads.RoadType names. GetDirectionFromRoadType splits at the
    /// underscore instead of using this constant, so change the two together.
    /// </summary>
    public const string ROAD_TYPE_PREFIX = "RoadDirection_";

    public static List<GridElementState> GetGridElementsFromBaseData(BuildingElementBaseData[] baseData)
    {
        var states = new List<GridElementState>(baseData.Length);
        foreach (var record in baseData)
        {
            // Passes a mode where CreateGridElementFromBaseData passes a ready instance id.
            var state = new GridElementState(record.Id, ModeType.GD);
            Fill(state, record);
            states.Add(state);
        }

        return states;
    }

    public static GridElementState CreateGridElementFromBaseData(BuildingElementBaseData baseData, string instanceId)
    {
        var state = new GridElementState(baseData.Id, instanceId);
        Fill(state, baseData);
        return state;
    }

    public static List<BuildingElementBaseData> CreateBaseBuildings(List<GridElementState> states)
        => states.ConvertAll(CreateBaseBuildingData);

    public static BuildingElementBaseData CreateBaseBuildingData(GridElementState state) => new()
    {
        Id = state.ElementId,
        CellPositionX = state.CellPositionX,
        CellPositionY = state.CellPositionY,
        Rotated = state.Rotated,
    };

    /// <summary>Road states of the new-game map; a direction that names no shape reads as a dead end north.</summary>
    public static List<RoadElementState> GetBaseRoads(RoadElementBaseData[] baseData)
    {
        var roads = new List<RoadElementState>(baseData.Length);
        foreach (var record in baseData)
        {
            // Direction "WE" becomes "RoadDirection_WE" and so value 0; null or an unknown text
            // becomes a dead end north here, but Center in CreateRoadStateFromBaseData.
            var road = new RoadElementState(RoadTypeOf(record.Direction, Roads.RoadType.RoadDirection_N), ModeType.GD, record.Id)
            {
                CellPositionX = record.CellPositionX,
                CellPositionY = record.CellPositionY,
            };
            roads.Add(road);
        }

        return roads;
    }

    public static List<RoadElementBaseData> CreateBaseRoadsData(List<RoadElementState> roads) => roads.ConvertAll(CreateBaseRoadData);

    public static RoadElementBaseData CreateBaseRoadData(RoadElementState road) => new()
    {
        Id = road.RoadElementID,
        CellPositionX = road.CellPositionX,
        CellPositionY = road.CellPositionY,
        Direction = GetDirectionFromRoadType(road.RoadType),
    };

    /// <summary>A road state of a map patch; a direction that names no shape reads as a lone tile.</summary>
    public static RoadElementState CreateRoadStateFromBaseData(RoadElementBaseData baseData, string instanceId)
    {
        var road = new RoadElementState
        {
            RoadElementID = baseData.Id,
            CellPositionX = baseData.CellPositionX,
            CellPositionY = baseData.CellPositionY,
            RoadType = RoadTypeOf(baseData.Direction, Roads.RoadType.RoadDirection_Center),
        };
        road.SetInstanceId(instanceId);
        return road;
    }

    /// <summary>The part of the shape's name after the underscore ("WE", "Center"); "N" for a name without one.</summary>
    public static string GetDirectionFromRoadType(Roads.RoadType type)
    {
        // RoadDirection_NWES gives two parts and returns "NWES"; a number outside the enum prints
        // as digits, gives one part and returns "N".
        var parts = type.ToString().Split('_');
        return parts.Length == 2 ? parts[1] : "N";
    }

    private static Roads.RoadType RoadTypeOf(string? direction, Roads.RoadType fallback)
    {
        // A null direction joins as empty text, leaving the bare prefix, which matches no member
        // and ends in the fallback.
        var name = ROAD_TYPE_PREFIX + direction;
        foreach (var value in Enum.GetValues<Roads.RoadType>())
        {
            // The match is case-sensitive: "we" does not find RoadDirection_WE.
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
            {
                return value;
            }
        }

        return fallback;
    }

    private static void Fill(GridElementState state, BuildingElementBaseData record)
    {
        state.CellPositionX = record.CellPositionX;
        state.CellPositionY = record.CellPositionY;
        state.Rotated = record.Rotated;
        // No action is read from the record, so each filled state starts idle.
        state.CurrentAction = ActionType.Idle;
    }
}
