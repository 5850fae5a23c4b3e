/*
 * Gives tests a small city to work in without a scene or packaged game data. The constructor
 * starts the engine, registers the empty catalogue under the name of the built-in asset, and only
 * then reads the profile. Tests add definitions to that catalogue and saved states to that
 * profile, then call CreateMap if they need a live map, or StartTimers if they need timed actions.
 * Engine, log capture and catalogue are shared by all these helpers and last until Dispose.
 */
using System.Numerics;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tests.Data;

namespace Velmor.Tests.City;

/// <summary>
/// A headless engine with a profile, a catalogue built in code (registered as the built-in catalogue asset)
/// and, on request, a grid map made from a template object the way the city scene makes it.
/// </summary>
internal sealed class CityWorld : IDisposable
{
    public const int GridLayer = 8;
    public const int RiverLayer = 9;
    public const int TouchLayer = 10;

    /// <summary>
    /// The pixel scale decides how large a definition's body becomes on the grid: at 50, a body of
    /// 100 pixels reaches one unit from its centre on each side and covers 4 by 4 cells.
    /// </summary>
    public CityWorld(float pixelsPerUnit = 50f)
    {
        Engine = TestEngine.Start();
        Log = new LogCapture();
        // This flag is static, so a value set by an earlier test would carry over; it is cleared
        // here and again in Dispose.
        VelmorSDK.MapPatchMode = false;
        Catalogue = new BalanceData();
        Catalogue.SetCityPixelsPerUnit(pixelsPerUnit);
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, Catalogue);
        Profile = Profile.Instance!;
        Engine.Step();
    }

    public TestEngine Engine { get; }

    public LogCapture Log { get; }

    public BalanceData Catalogue { get; }

    public Profile Profile { get; }

    public global::City City => Profile.Data.City;

    /// <summary>
    /// Null until CreateMap has run, as is Statics.
    /// </summary>
    public GridMap? Map { get; private set; }

    public GridStaticElements? Statics { get; private set; }

    /// <summary>A definition loaded from a record with a square body, four collision points and the given kind.</summary>
    public T AddDefinition<T>(int id, int body = 100, int price = 100, int unit = 0, int upgrade = 0, int downgrade = 0, Action<Elements>? edit = null)
        where T : GridElementBaseData, new()
    {
        // Corner 0 keeps its default of (0, 0), so the four points go round the square: a body of
        // 100 gives (0, 0), (100, 0), (100, 100) and (0, 100), with the anchor at (50, 50). The
        // anchor uses integer division, so an odd body of 93 is anchored at 46.
        var record = new Elements
        {
            Id = id,
            Name = "element " + id,
            Bodywidth = body,
            Bodyheight = body,
            Framewidth = body,
            Frameheight = body,
            Bodyanchorx = body / 2,
            Bodyanchory = body / 2,
            Collisionpoint1X = body,
            Collisionpoint2X = body,
            Collisionpoint2Y = body,
            Collisionpoint3Y = body,
            Price = price,
            Unit = unit,
            Upgradeid = upgrade,
            Downgradeid = downgrade,
        };
        // The edit comes after the defaults so that it can override them, and before LoadData so
        // that the definition sees the changes.
        edit?.Invoke(record);
        var data = new T();
        data.LoadData(record, null, Catalogue);
        data.IsInVersion = true;
        Catalogue.AddGridElement(data);
        return data;
    }

    /// <summary>
    /// Builds the map template (grid layout, templates per category, a road template, optional river) and lets
    /// the singleton make the live map from it. Elements and roads sit on <see cref="GridLayer"/>.
    /// </summary>
    public GridMap CreateMap(int width = 40, int height = 40, Vector2[]? riverCells = null, bool debug = false, Vector2[]? touchPolygon = null, GridConfigData? templates = null)
    {
        // When the caller passes templates, the loop below skips all categories and touchPolygon
        // has no effect. The road template is still appended, to the caller's own object.
        var config = templates ?? new GridConfigData();
        foreach (GridElementType category in Enum.GetValues<GridElementType>())
        {
            if (category == GridElementType.Road || templates != null)
            {
                continue;
            }

            var template = new GameObject("Element template " + category) { Layer = GridLayer };
            template.AddComponent<GridElement>();
            if (touchPolygon != null)
            {
                var touch = new GameObject("Touch", template.Transform) { Layer = TouchLayer }.AddComponent<PolygonCollider2D>();
                touch.SetPath(0, touchPolygon);
            }

            template.SetActive(false);
            config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = category, Template = template });
        }

        var road = new GameObject("Road") { Layer = GridLayer };
        road.AddComponent<RoadElement>();
        road.SetActive(false);
        config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = GridElementType.Road, Template = road });
        Catalogue.SetGridConfig(config);

        var mapObject = new GameObject("Grid map");
        // The template is switched off before its components are added, so its fields are filled
        // in while it is inactive.
        mapObject.SetActive(false);
        var layout = mapObject.AddComponent<GridLayout>();
        layout.CellLayout = CellLayout.Isometric;
        layout.CellSize = GridMap.DEFAULT_CELL_SIZE;
        var map = mapObject.AddComponent<GridMap>();
        map._gridSize = new Vector2(width, height);
        // The field takes a bit mask, not a layer number: layer 8 becomes 1 << 8 = 256.
        map._gridCollisionLayer = 1 << GridLayer;
        map._enableDebug = debug;
        var marker = new GameObject("Cell marker");
        marker.SetActive(false);
        map._nodeTemplate = marker;
        var roads = new GameObject("Roads", mapObject.Transform);
        map._roadsParent = roads;
        var statics = new GameObject("Static elements", mapObject.Transform).AddComponent<GridStaticElements>();
        statics._staticCollisionLayer = 1 << RiverLayer;
        if (riverCells != null)
        {
            var river = new GameObject("River", mapObject.Transform) { Layer = RiverLayer }.AddComponent<PolygonCollider2D>();
            var points = new Vector2[riverCells.Length];
            for (var i = 0; i < riverCells.Length; i++)
            {
                var c = riverCells[i];
                // Projects a cell to isometric plane coordinates: a step along X moves (0.5, 0.25)
                // and a step along Y moves (-0.5, 0.25). Cell (4, 2) becomes (1, 1.5).
                points[i] = new Vector2((c.X - c.Y) * 0.5f, (c.X + c.Y) * 0.25f);
            }

            river.SetPath(0, points);
            statics._river = river;
        }

        map._staticElements = statics;
        // The pointer has to be registered before Instance is read, because the live map is made
        // from the template it names.
        Resources.Register(GridMapCreationHelper.DataFolder + nameof(GridMap), new GridMapTemplatePointer { Template = map });
        Map = GridMap.Instance;
        // Taken from the live map, so tests look at its static elements and not at those of the
        // template built above.
        Statics = Map!.GetComponentInChildren<GridStaticElements>();
        return Map;
    }

    /// <summary>Syncs the trusted clock with an answering server and starts the timer service.</summary>
    public TimedActionsManager StartTimers()
    {
        // The replaced time request holds only inside this block, so the sync has to be stepped to
        // its end here; the limit of 600 keeps the wait finite.
        using (GameServices.Swap(s => s with { SendTimeRequest = () => Reply(Engine.Clock.UtcNow) }))
        {
            var host = new GameObject("clock sync").AddComponent<RoutineHost>();
            host.StartCoroutine(AntiCheat.SyncTimeWithServer());
            Engine.StepUntil(() => AntiCheat.SynchronizedTime, 600);
        }

        var timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        Engine.StepUntil(() => TimedActionsManager.Initialized, 600);
        return timers;
    }

    /// <summary>
    /// Being an iterator, it reports the time only when the coroutine is advanced, not when the
    /// request is created. Invariant formatting keeps a dot as the decimal separator, which JSON
    /// needs.
    /// </summary>
    private static System.Collections.IEnumerator Reply(DateTime server)
    {
        var unix = (server - DateTime.UnixEpoch).TotalSeconds;
        AntiCheat.OnServerGameTimeQuerySuccess(
            "{\"result\":true,\"time\":" + unix.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
            server.ToString("r", System.Globalization.CultureInfo.InvariantCulture));
        yield break;
    }

    /// <summary>
    /// Exists only to give the sync coroutine a component to run on.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }

    /// <summary>
    /// Adds just the saved state to the profile; no element is created on a map that already
    /// exists.
    /// </summary>
    public GridElementState SaveElement(int elementId, string instanceId, int x, int y, ActionType action = ActionType.Idle)
    {
        var state = new GridElementState(elementId, instanceId) { CellPositionX = x, CellPositionY = y, CurrentAction = action };
        City.GridElementStates.Add(state);
        return state;
    }

    public RoadElementState SaveRoad(int roadId, string instanceId, int x, int y)
    {
        var road = new RoadElementState { RoadElementID = roadId, CellPositionX = x, CellPositionY = y };
        road.SetInstanceId(instanceId);
        City.RoadElementStates.Add(road);
        return road;
    }

    public void Dispose()
    {
        VelmorSDK.MapPatchMode = false;
        Log.Dispose();
        Engine.Dispose();
    }
}
