using System.Numerics;
using System.Text.Json;
using Velmor.API.Element;
using Velmor.API.ElementBaseData;
using Velmor.API.Zones;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Desktop.City;

/// <summary>
/// The city grid test scene ("city-grid"): the sample city on its 40 × 40 grid of diamond cells, with a marker
/// on every cell, each element's footprint polygon, the road cells, the zones (locked ones shaded) and the river.
/// It keeps the save it builds in memory: nothing of it is written to the player's save or preferences.
/// </summary>
public static class CityGridScene
{
    public const string NAME = "city-grid";
    public const int GRID_LAYER = CityMapLayout.GRID_LAYER;
    public const int RIVER_LAYER = CityMapLayout.STATIC_LAYER;
    public const int TOUCH_LAYER = CityMapLayout.TOUCH_LAYER;
    public const int ROAD_LAYER = CityMapLayout.ROAD_LAYER;

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static GridMap Build() => Build(withObjects: false, arrange: null);

    /// <summary>
    /// The sample city. With objects, the map uses the element templates with their pictures, effects and
    /// tooltips (and draws no footprints over them); <paramref name="arrange"/> may change the save before the map loads.
    /// </summary>
    public static GridMap Build(bool withObjects, Action<ProfileData>? arrange)
    {
        var content = Velmor.Engine.Application.ContentPath;
        var sample = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "data", "city", "sample_city.json"))).RootElement;
        RegisterWalkingGraphSettings();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(34, 52, 40);
        camera.OrthographicSize = 11f;
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);

        // The save of this scene lives in memory only: once the profile has started, the profile's view of the
        // designer mode is switched on, under which it neither writes the save nor saves itself when it goes.
        var profile = Profile.Instance!;
        Velmor.Boot.CompositionRoot.Change(installed => installed with { MapPatchMode = static () => true, MapPatchModeWasOn = static () => true });
        var data = new ProfileData();
        foreach (var zone in sample.GetProperty("unlockedZones").EnumerateArray())
        {
            data.UnlockedZones.Add(zone.GetInt32());
        }

        profile.SetNewProfileData(data);

        var catalogue = BalanceManager.Instance?.Data ?? new BalanceData();
        if (BalanceManager.Instance?.Data == null)
        {
            Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        }

        var pixelsPerUnit = sample.GetProperty("pixelsPerUnit").GetSingle();
        catalogue.SetCityPixelsPerUnit(pixelsPerUnit);
        var entities = new Velmor.API.APIEntities
        {
            RepairBuildingInfos = Velmor.API.RepairBuilding.RepairBuildingInfo.FromJson(File.ReadAllText(Path.Combine(content, "data", "repairs.json"))),
            Moments = Velmor.API.Moments.Moment.FromJson(File.ReadAllText(Path.Combine(content, "data", "scenes.json"))),
        };
        foreach (var element in Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json"))) ?? [])
        {
            if (element.Elemtype is 0 or 1 or 2 or 5)
            {
                catalogue.ProcessGridElement(element, entities);
            }
        }

        var zones = new List<ZoneData>();
        foreach (var (key, info) in ZonesInfo.FromJson(File.ReadAllText(Path.Combine(content, "data", "zones_info.json"))) ?? [])
        {
            var zone = new ZoneData();
            zone.Init(key, info);
            zones.Add(zone);
        }

        catalogue.SetZones(zones);
        if (withObjects)
        {
            CityMapLayout.UseElementTemplates(catalogue);
            CityElementTemplates.AddSampleAnimations(catalogue, pixelsPerUnit);
        }
        else
        {
            catalogue.SetGridConfig(BuildTemplates());
        }

        var buildings = JsonSerializer.Deserialize<BuildingElementBaseData[]>(sample.GetProperty("buildings").GetRawText()) ?? [];
        var roads = JsonSerializer.Deserialize<RoadElementBaseData[]>(sample.GetProperty("roads").GetRawText()) ?? [];
        data.City.GridElementStates.AddRange(GridElementBaseDataParser.GetGridElementsFromBaseData(buildings));
        data.City.RoadElementStates.AddRange(GridElementBaseDataParser.GetBaseRoads(roads));
        arrange?.Invoke(data);

        var size = sample.GetProperty("gridSize");
        var marker = new GameObject("Cell marker");
        marker.AddComponent<CellMarker>();
        marker.SetActive(false);
        var map = CityMapLayout.BuildMap(new Vector2(size[0].GetInt32(), size[1].GetInt32()), withObjects ? (1 << GRID_LAYER) | (1 << ROAD_LAYER) : 1 << GRID_LAYER, marker);
        map._enableDebug = !withObjects;
        var mapObject = map.GameObject;
        if (withObjects)
        {
            CityMapLayout.UseZoneTemplate(map, pixelsPerUnit);
        }

        // The game's river and, with objects, the decorations of the locked zones. The river is a static obstacle
        // for the placement search; the one-time clean-up that moves things off it does not run in the designer
        // mode this scene keeps its save in memory with.
        _ = CityMapLayout.UseCityLayout(map, CityLayoutData.Load(), catalogue.Zones, pixelsPerUnit);
        map.Init();
        CharactersPathfindingManager.Instance!.Init();
        var overlay = mapObject.AddComponent<CityGridOverlay>();
        overlay.ShowFootprints = !withObjects;
        return map;
    }

    /// <summary>The walking graph's costs: roads cheap, open ground dear, weak links everywhere.</summary>
    private static void RegisterWalkingGraphSettings() => Velmor.Boot.CityScene.RegisterWalkingGraphSettings();

    private static GridConfigData BuildTemplates()
    {
        var config = new GridConfigData();
        foreach (var category in Enum.GetValues<GridElementType>())
        {
            var template = new GameObject(category == GridElementType.Road ? "Road" : "Element " + category) { Layer = GRID_LAYER };
            if (category == GridElementType.Road)
            {
                template.AddComponent<RoadElement>();
            }
            else
            {
                template.AddComponent<GridElement>();
            }

            template.SetActive(false);
            config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = category, Template = template });
        }

        return config;
    }

    /// <summary>A small dot on a cell centre.</summary>
    private sealed class CellMarker : Renderer
    {
        protected override void Submit(DrawList list, Camera? camera)
        {
            if (camera == null)
            {
                return;
            }

            var p = camera.WorldToScreenPoint(Transform.Position);
            list.Add(Stamp(DrawCommand.Circle(new Vector2(p.X, p.Y), 1.6f, Color.FromRgba(200, 220, 200, 140))));
        }
    }

    /// <summary>Draws the zones, the river, the road cells and every element's footprint polygon over the grid.</summary>
    private sealed class CityGridOverlay : Renderer
    {
        public bool ShowFootprints { get; set; } = true;

        protected override void Submit(DrawList list, Camera? camera)
        {
            var map = GridMap.Instance;
            if (camera == null || map == null)
            {
                return;
            }

            Vector2 Screen(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }

            Vector2[] Outline(PolygonCollider2D collider)
                => [.. collider.Points.Select(p => Screen(collider.Transform.TransformPoint(new Vector3(p, 0f))))];

            // Grid border.
            var corners = new[] { new Vector2(0, 0), new Vector2(0, map.GridSize.Y), new Vector2(map.GridSize.X, map.GridSize.Y), new Vector2(map.GridSize.X, 0) }
                .Select(c => Screen(map.CellCornerToWorld(c))).ToArray();
            Polyline(list, corners, Color.FromRgba(230, 230, 200, 255), 2f);

            foreach (var zone in ShowFootprints ? map.Zones : [])
            {
                if (zone.GridCollider != null)
                {
                    var outline = Outline(zone.GridCollider);
                    Fill(list, outline, Color.FromRgba(10, 10, 20, 90));
                    Polyline(list, outline, Color.FromRgba(240, 160, 60, 255), 2f);
                    var centre = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Length;
                    list.Add(Stamp(DrawCommand.TextAt("zone " + zone.ZoneId + " (locked)", Font.Default, 18f, centre, TextAlignment.Center, Color.FromRgba(240, 180, 90, 255))));
                }
            }

            foreach (var road in ShowFootprints ? map.GetComponentsInChildren<RoadElement>() : [])
            {
                if (road.Collider != null)
                {
                    var outline = Outline(road.Collider);
                    Fill(list, outline, Color.FromRgba(150, 140, 120, 220));
                    Polyline(list, outline, Color.FromRgba(90, 80, 70, 255), 1f);
                    list.Add(Stamp(DrawCommand.Circle(Screen(road.Transform.Position), 3f, Color.FromRgba(255, 255, 255, 255))));
                }
            }

            foreach (var element in ShowFootprints ? map.GetComponentsInChildren<GridElement>(includeInactive: true) : [])
            {
                var collider = element.GridCollider;
                if (collider == null || collider.PointCount < 3)
                {
                    continue;
                }

                var outline = Outline(collider);
                var colour = element.IsWeaklyInitialized ? Color.FromRgba(180, 120, 200, 255) : CategoryColour(element.Data?.Category);
                Fill(list, outline, colour with { A = 0.55f });
                Polyline(list, outline, colour, 2f);
                list.Add(Stamp(DrawCommand.TextAt(element.Data?.Name ?? element.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), Font.Default, 14f, Screen(element.Transform.Position), TextAlignment.Center, Color.White)));
            }
        }

        private static Color CategoryColour(GridElementType? category) => category switch
        {
            GridElementType.Decoration => Color.FromRgba(120, 220, 120, 255),
            GridElementType.Supplier => Color.FromRgba(240, 210, 80, 255),
            GridElementType.Building => Color.FromRgba(240, 120, 90, 255),
            GridElementType.CharacterBuilding => Color.FromRgba(90, 200, 240, 255),
            _ => Color.FromRgba(220, 220, 220, 255),
        };

        private void Polyline(DrawList list, Vector2[] points, Color colour, float thickness)
        {
            for (var i = 0; i < points.Length; i++)
            {
                list.Add(Stamp(DrawCommand.Line(points[i], points[(i + 1) % points.Length], colour, thickness)));
            }
        }

        private void Fill(DrawList list, Vector2[] points, Color colour)
        {
            if (points.Length < 3)
            {
                return;
            }

            // The backend fills triangles of one winding only: turn the outline to it first.
            var area = 0f;
            for (var i = 0; i < points.Length; i++)
            {
                var next = points[(i + 1) % points.Length];
                area += (points[i].X * next.Y) - (next.X * points[i].Y);
            }

            if (area > 0f)
            {
                points = [.. points.Reverse()];
            }

            var triangles = new List<Vector2>();
            for (var i = 1; i + 1 < points.Length; i++)
            {
                triangles.Add(points[0]);
                triangles.Add(points[i]);
                triangles.Add(points[i + 1]);
            }

            list.Add(Stamp(DrawCommand.Triangles(null, [.. triangles], null, colour)));
        }
    }
}
