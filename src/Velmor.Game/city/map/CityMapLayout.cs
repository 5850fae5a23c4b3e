using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The city map's objects as the city scene lays them out: the isometric grid of <see cref="GRID_WIDTH"/> x
/// <see cref="GRID_HEIGHT"/> cells with its <see cref="GridMap"/>, the roads' parent, the static obstacles and the
/// element templates of the catalogue. The map loads its elements, roads and zones from the save when
/// <see cref="GridMap.Init"/> runs (the city's start-up does it once the catalogue and the save are in).
/// </summary>
public static class CityMapLayout
{
    /// <summary>The physics layers of the map: the elements' footprints, static obstacles, touch areas and roads.</summary>
    public const int GRID_LAYER = 8;
    public const int STATIC_LAYER = 9;
    public const int TOUCH_LAYER = 10;
    public const int ROAD_LAYER = 11;

    /// <summary>The names the zones' grid colliders and the river are found under.</summary>
    public const string GRID_LAYER_NAME = LockedZoneDecoManager.ZONE_LAYER_NAME;
    public const string STATIC_LAYER_NAME = LockedZoneFenceManager.RIVER_LAYER_NAME;

    /// <summary>The river's fill, drawn under everything on the map.</summary>
    public const int RIVER_ORDER = 1;
    public static readonly Color RiverColor = Color.FromRgba(64, 128, 200, 230);

    public const int GRID_WIDTH = 40;
    public const int GRID_HEIGHT = 40;

    /// <summary>The map's object, not yet loaded; <paramref name="nodeTemplate"/> is the debug marker of a cell (none: no markers).</summary>
    public static GridMap BuildMap(Vector2 gridSize, int collisionLayers, GameObject? nodeTemplate = null)
    {
        NameLayers();
        var mapObject = new GameObject("Grid map");
        var layout = mapObject.AddComponent<GridLayout>();
        layout.CellLayout = CellLayout.Isometric;
        layout.CellSize = GridMap.DEFAULT_CELL_SIZE;
        var map = mapObject.AddComponent<GridMap>();
        map._gridSize = gridSize;
        map._gridCollisionLayer = collisionLayers;
        map._enableDebug = nodeTemplate != null;
        map._nodeTemplate = nodeTemplate;
        map._roadsParent = new GameObject("Roads", mapObject.Transform);
        var statics = new GameObject("Static elements", mapObject.Transform).AddComponent<GridStaticElements>();
        statics._staticCollisionLayer = 1 << STATIC_LAYER;
        map._staticElements = statics;
        return map;
    }

    /// <summary>
    /// The element templates with their pictures, effects and tooltips, the road template, at the catalogue's city
    /// pixels per unit; given to the catalogue, which the map reads its templates from.
    /// </summary>
    public static GridConfigData UseElementTemplates(BalanceData catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var road = CityElementTemplates.BuildRoad(ROAD_LAYER, (1 << GRID_LAYER) | (1 << ROAD_LAYER) | (1 << STATIC_LAYER), GridMap.DEFAULT_CELL_SIZE);
        var templates = CityElementTemplates.BuildGridConfig(GRID_LAYER, TOUCH_LAYER, catalogue.PixelsPerUnitForGridElements, road);
        catalogue.SetGridConfig(templates);
        return templates;
    }

    /// <summary>Names the layers that the zones' decoration markers and fences look for (the zones' grid colliders, the river).</summary>
    public static void NameLayers()
    {
        LayerMask.SetLayerName(GRID_LAYER, GRID_LAYER_NAME);
        LayerMask.SetLayerName(STATIC_LAYER, STATIC_LAYER_NAME);
    }

    /// <summary>
    /// Locked zones stand as zone objects (overlay, fence, tooltip, level label); their fences go under a holder
    /// of their own, their decoration groups under the decoration holder, and in the designer's map-patch mode
    /// the map draws their border lines under a third.
    /// </summary>
    public static void UseZoneTemplate(GridMap map, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(map);
        map._zoneTemplate = CityElementTemplates.BuildZone(GRID_LAYER, TOUCH_LAYER, pixelsPerUnit);
        map.FenceParent = new GameObject("Fences", map.Transform).Transform;
        var decorations = new GameObject("Locked zone decorations", map.Transform).AddComponent<LockedZoneDecoManager>();
        decorations.animatorController = ZoneArt.DecorationRemovalAnimation();
        map._lockedZoneDecoManager = decorations;
        var borders = new GameObject("Zones borders", map.Transform).AddComponent<ZonesBorders>();
        var line = ZoneArt.BorderLine();
        line.Transform.SetParent(borders.Transform, worldPositionStays: false);
        borders._zoneBordersTemplate = line;
        map._zonesBorders = borders;
    }

    /// <summary>
    /// The hand-placed layout on the map, before it loads: the river (a static obstacle, drawn as water, its
    /// colliders on the layer the fences put buoys over) and the decoration groups of the locked zones (after
    /// <see cref="UseZoneTemplate"/>). Returns the river's collider, none when the layout has no river.
    /// </summary>
    public static PolygonCollider2D? UseCityLayout(GridMap map, CityLayoutData layout, IReadOnlyList<ZoneData> zones, float pixelsPerUnit, string source = CityLayoutData.RESOURCE_NAME)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(layout);
        PolygonCollider2D? river = null;
        var points = layout.RiverPoints(source);
        if (points.Length >= 3)
        {
            var riverObject = new GameObject("River", map.Transform) { Layer = STATIC_LAYER };
            var local = points.Select(c => map.Transform.InverseTransformPoint(map.CellCornerToWorld(c))).Select(p => new Vector2(p.X, p.Y)).ToArray();
            river = riverObject.AddComponent<PolygonCollider2D>();
            river.IsTrigger = true;
            river.SetPath(0, local);
            var water = riverObject.AddComponent<GridSelection>();
            water.Create(local);
            water.SetStatus(true, RiverColor);
            water.Renderer.SortingOrder = RIVER_ORDER;
            if (map._staticElements != null)
            {
                map._staticElements._river = river;
            }
        }
        else if (points.Length > 0)
        {
            Logger.LogError($"[{source}] the river has fewer than three points - the map has no river");
        }

        if (map._lockedZoneDecoManager != null && layout.DecorationGroups.Length > 0)
        {
            LockedZoneDecorations.Build(map, map._lockedZoneDecoManager, zones, layout.DecorationGroups, pixelsPerUnit, source);
        }

        return river;
    }

    /// <summary>
    /// The game's city: the map with the element templates, its camera over the middle of the grid. The save's
    /// city is loaded into it by <see cref="GridMap.Init"/>.
    /// </summary>
    public static GridMap BuildCity(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.OrthographicSize = 9f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        return BuildMap(new Vector2(GRID_WIDTH, GRID_HEIGHT), (1 << GRID_LAYER) | (1 << ROAD_LAYER));
    }
}
