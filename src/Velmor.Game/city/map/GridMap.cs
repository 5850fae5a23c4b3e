// Kept over 800 lines: the map's cell, placement and element bookkeeping; its other concerns live in its partial files.
using System.Globalization;
using System.Numerics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>The point of a cell asked for; in this map every value gives the cell's centre.</summary>
public enum CellEdgeType
{
    Center = 0,
    Top = 1,
    Bot = 2,
    Left = 3,
    Right = 4,
}

/// <summary>
/// The single run-time owner of the city's grid. Cells are diamonds twice as wide as high: the map's grid
/// layout is isometric with a cell of 1 × 0.5 world units, the x axis running up to the right and the y axis
/// up to the left, cell (0, 0)'s bottom corner on the map's origin. Under this layout the local centres of
/// cells (1, 0) and (0, 1) are (0.5, 0.5) and (−0.5, 0.5), so "cell size × versor" is exactly one cell step
/// along each axis: footprint polygons, road rays and fence steps all walk whole cells.
/// <para>
/// It builds the map from the saved city (<see cref="Init"/>), keeps the registry of what stands on it, edits
/// elements and roads, and finds free space for elements with a square-spiral search.
/// </para>
/// </summary>
public partial class GridMap : SingletonBehaviourWithCreationHelper<GridMap, GridMapCreationHelper>
{
    public const string MAP_PATCHES_FOLDER = "MapPatches";
    /// <summary>
    /// The folder fills the first place and the patch number the second: patch 3 is read from
    /// MapPatches/patch_3.
    /// </summary>
    public const string MAP_PATCH_PATH = "{0}/patch_{1}";
    public const float RAY_DISTANCE = 10f;
    public const int ZONE_INSTANCE_ID_MIN = 10000;
    public const int ZONE_INSTANCE_ID_MAX_EXCLUSIVE = 99999;

    /// <summary>The documented layout: diamond cells twice as wide as high.</summary>
    public static readonly Vector3 DEFAULT_CELL_SIZE = new(1f, 0.5f, 1f);

    /// <summary>
    /// Counted in cells, with valid coordinates from 0 to size - 1. The bounds checks compare it as
    /// it is while Clip and the placement search cut it to whole numbers, so it should hold whole
    /// numbers.
    /// </summary>
    public Vector2 _gridSize;
    /// <summary>
    /// Read it through the Layout property, which finds or adds the component when this is empty or
    /// destroyed.
    /// </summary>
    public GridLayout? _grid;
    public bool _enableDebug;
    public Transform? _gridZero;
    public GameObject? _nodeTemplate;
    /// <summary>
    /// Must be set before Init, which clones it for the zones still locked; without it each zone
    /// gets a bare object.
    /// </summary>
    public GameObject? _zoneTemplate;
    /// <summary>
    /// A bit mask of layers, not a layer number. It decides which polygons occupy cells in the
    /// placement search and what a road tap can hit.
    /// </summary>
    public LayerMask _gridCollisionLayer;
    public GameObject? _roadsParent;
    /// <summary>
    /// The road that TryToPlaceRoad builds; when the catalogue does not know this id, the first
    /// road definition is used.
    /// </summary>
    public int EditionRoadElementId;
    public ZonesBorders? _zonesBorders;
    public LockedZoneDecoManager? _lockedZoneDecoManager;
    public Transform? FenceParent;
    public Dictionary<Vector3Int, GameObject> LockedZonesFencePositionsMap = [];
    public List<Vector3Int> LockedZonesSharedFencesList = [];
    public GridStaticElements? _staticElements;

    /// <summary>
    /// Whether the saved ids were checked for the present profile. It is static, so it outlives the
    /// map object and has to be cleared both on a profile change and when the map is destroyed.
    /// </summary>
    private static bool _cityIDsChecked;

    /// <summary>
    /// Elements loaded inside a zone are not here: they are handed to that zone as blocked
    /// buildings. GetElements gives out this very list, so a caller's changes to it change the
    /// registry.
    /// </summary>
    private readonly List<GridElement> _elements = [];
    /// <summary>
    /// Filled by LoadZones with the zones that were not yet unlocked in the save at that time.
    /// </summary>
    private readonly List<Zone> _zones = [];
    private readonly List<CharacterElementNode> _characterElements = [];
    /// <summary>
    /// Road objects that were removed or refused, kept for TryToPlaceRoad to use again before it
    /// makes new ones.
    /// </summary>
    private readonly Stack<RoadElement> _unusedRoads = new();
    private readonly List<RaycastHit2D> _rayHits = [];
    private Vector3 _offset;
    private GridConfigData? _data;
    /// <summary>
    /// What CreateRepeatElementForGDEditor places again; null when there is nothing to repeat.
    /// </summary>
    private GridElementBaseData? _gdLastGridElementBaseData;

    public bool EditorActive { get; private set; }

    public GridElement? SelectedElement { get; set; }

    /// <summary>The debug cell markers made by the last <see cref="Init"/> with debug on.</summary>
    public IReadOnlyList<GameObject> DebugMarkers => _debugMarkers;

    private readonly List<GameObject> _debugMarkers = [];

    public Vector2 GridSize => _gridSize;

    public IReadOnlyList<Zone> Zones => _zones;

    public int UnusedRoadCount => _unusedRoads.Count;

    // ---- geometry ----

    public Vector3 GetCellPosition(int x, int y, CellEdgeType edge) => Layout.GetCellCenterLocal(new Vector3Int(x, y));

    public Vector3 GetCellPosition(Vector3Int pos, CellEdgeType edge) => GetCellPosition(pos.X, pos.Y, edge);

    /// <summary>
    /// The depth is dropped, so ids of the same cell are equal whatever the point's z; the
    /// occupied-cell set depends on that.
    /// </summary>
    public Vector3Int WorldToCellId(Vector3 world)
    {
        var cell = Layout.WorldToCell(world);
        return new Vector3Int(cell.X, cell.Y);
    }

    /// <summary>
    /// Takes a world point but returns the cell's centre in the map's local space.
    /// </summary>
    public Vector3 WorldToCellPosition(Vector3 world, CellEdgeType edge) => GetCellPosition(WorldToCellId(world), edge);

    public Vector3 CellToWorldPosition(Vector3Int cell) => Layout.CellToWorld(cell);

    public Vector3 GetCellSize() => Layout.CellSize;

    /// <summary>The local centres of cell (1, 0) and of cell (0, 1).</summary>
    public (Vector2 X, Vector2 Y) GetGridVersor()
    {
        // Each centre times the cell size is one step: (0.5, 0.5) times (1, 0.5) gives (0.5,
        // 0.25), which is how far cell (1, 0) lies from cell (0, 0).
        var a = GetCellPosition(1, 0, CellEdgeType.Center);
        var b = GetCellPosition(0, 1, CellEdgeType.Center);
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    public Vector3 GetGridOffset() => _offset;

    /// <summary>A point given in fractional cell coordinates (a cell's bottom corner is its whole coordinates) in world space.</summary>
    public Vector3 CellCornerToWorld(Vector2 cell)
    {
        // Moving along x goes right and up, along y left and up. With cells of 1 x 0.5, the point
        // (2, 1) gives local (0.5, 0.75), and (0.5, 0.5), the middle of cell (0, 0), gives (0,
        // 0.25).
        var size = Layout.CellSize;
        return Layout.LocalToWorld(new Vector3((cell.X - cell.Y) * size.X * 0.5f, (cell.X + cell.Y) * size.Y * 0.5f, 0f));
    }

    /// <summary>
    /// The upper bound is excluded: on a grid 40 wide, x = 39 is inside and x = 40 is outside. The
    /// cell is passed by reference but not changed.
    /// </summary>
    public bool IsCellOutOfBounds(ref Vector3Int cell) => cell.X < 0 || cell.X >= _gridSize.X || cell.Y < 0 || cell.Y >= _gridSize.Y;

    public bool IsCellOutOfBounds(Vector3Int cell) => IsCellOutOfBounds(ref cell);

    public bool IsPositionOutOfBounds(Vector3 world) => IsCellOutOfBounds(WorldToCellId(world));

    /// <summary>
    /// True when every cell under the polygon's first four outline points is a cell of the grid. Each point is
    /// taken a hair inside the outline, so a footprint whose corners lie on the grid's outer border still counts
    /// as inside; a polygon without points is not on the grid.
    /// </summary>
    public bool IsColliderInsideGrid(PolygonCollider2D collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var points = collider.Points;
        var count = System.Math.Min(points.Length, 4);
        if (count == 0)
        {
            return false;
        }

        // The average of the points used, which gives each corner a direction inwards.
        var centre = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            centre += points[i];
        }

        centre /= count;
        for (var i = 0; i < count; i++)
        {
            // A corner lying exactly on the far border of a 40-wide grid has coordinate 40 and
            // would count as cell 40, outside. Moved a thousandth of the way to the centre, it
            // falls in cell 39.
            var point = points[i] + ((centre - points[i]) * 0.001f);
            if (IsPositionOutOfBounds(collider.Transform.TransformPoint(new Vector3(point.X, point.Y, 0f))))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The cells a polygon covers: the rectangle of cells spanned by the cells under its first four outline
    /// points, rows first. An outline of fewer than four points covers the cells under the points it has.
    /// </summary>
    public Vector3Int[] GetColliderCells(PolygonCollider2D collider)
    {
        var points = collider.Points;
        // Without points the minima and maxima below would keep their starting extremes and the
        // array size would make no sense.
        if (points.Length == 0)
        {
            return [];
        }

        var count = System.Math.Min(points.Length, 4);
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            // The points go through the collider's transform, so the result follows where the
            // object stands now; the placement search relies on this when it measures an element
            // on cell (0, 0).
            var world = collider.Transform.TransformPoint(new Vector3(points[i].X, points[i].Y, 0f));
            var cell = WorldToCellId(world);
            minX = System.Math.Min(minX, cell.X);
            maxX = System.Math.Max(maxX, cell.X);
            minY = System.Math.Min(minY, cell.Y);
            maxY = System.Math.Max(maxY, cell.Y);
        }

        // Both ends are included, hence the + 1: corners from (2, 3) to (3, 5) give 2 x 3 = 6
        // cells, in the order (2, 3), (3, 3), (2, 4), (3, 4), (2, 5), (3, 5).
        var cells = new Vector3Int[(maxX - minX + 1) * (maxY - minY + 1)];
        var k = 0;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                cells[k++] = new Vector3Int(x, y);
            }
        }

        return cells;
    }

    /// <summary>
    /// Gives a usable layout to the geometry methods even before Init: the cached one, else the
    /// object's component, else a new one with the default cells. A cached reference can outlive
    /// its component, so being destroyed is checked as well as null.
    /// </summary>
    private GridLayout Layout
    {
        get
        {
            if (_grid == null || _grid.IsDestroyed)
            {
                _grid = GetComponent<GridLayout>();
                if (_grid == null)
                {
                    Logger.LogError("GridMap: the map object has no grid layout - using diamond cells of 1 x 0.5");
                    _grid = GameObject.AddComponent<GridLayout>();
                    _grid.CellLayout = CellLayout.Isometric;
                    _grid.CellSize = DEFAULT_CELL_SIZE;
                }
            }

            return _grid;
        }
    }

    // ---- lifecycle ----

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        // Paired with the removal in OnSingletonDestroy; without that, each new map would add one
        // more handler to the event.
        SystemEvents.OnProfileDataChange += OnProfileDataChange;
    }

    protected override void OnSingletonDestroy()
    {
        SystemEvents.OnProfileDataChange -= OnProfileDataChange;
        // The next map must check the ids again, since its city may have been loaded anew.
        _cityIDsChecked = false;
        base.OnSingletonDestroy();
    }

    private static void OnProfileDataChange() => _cityIDsChecked = false;

    /// <summary>Builds the map from the saved city once; a second call does nothing.</summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }

        // The cache is refreshed from the object, then the property is read just for its side
        // effect of adding a layout when there is none.
        _grid = GetComponent<GridLayout>();
        _ = Layout;
        _offset = Vector3.Zero;
        _data = BalanceManager.Instance?.Data?.gridConfig;
        if (_data == null)
        {
            Logger.LogError("GridMap: the catalogue has no grid configuration - no element, zone or road gets an object");
        }

        var city = Profile.Instance!.Data.City;
        // The order matters. Zones come first, because elements and roads are set up differently
        // inside them; patches come next, so that the id check and the loading of elements and
        // roads work on the city as patched.
        LoadZones();
        LoadMapPatches(city);
        if (!_cityIDsChecked)
        {
            // The flag skips the check on a later map as long as neither the profile has changed
            // nor a map been destroyed in between.
            _cityIDsChecked = true;
            city.VerifyGridAndRoadelementIDs();
        }

        LoadElements(city);
        LoadRoads(city);
        if (_enableDebug)
        {
            CreateDebugMarkers();
        }

        // Set before the river clean-up and the loaded event, so anything they start that calls
        // Init again returns at once.
        _initialized = true;
        if (VelmorSDK.MapPatchMode)
        {
            // The map-patch mode keeps the zone borders, set up but hidden until
            // ShowZonesBorders(true). Otherwise the borders are destroyed, and the clean-up around
            // the river runs instead.
            if (_zonesBorders != null && !_zonesBorders.IsDestroyed)
            {
                _zonesBorders.Initialize(_zones);
            }

            ShowZonesBorders(false);
        }
        else
        {
            if (_zonesBorders != null && !_zonesBorders.IsDestroyed)
            {
                GameObject.Destroy(_zonesBorders.GameObject);
            }

            // Needs the elements and roads in place, as it finds what to move by the colliders
            // that overlap the river.
            _staticElements?.MoveThingsAwayFromStaticObjects();
        }

        // Comes last, so that listeners find zones, elements and roads all loaded.
        GameEvents.TriggerOnGridLoaded();
    }

    /// <summary>
    /// Makes an object for each catalogue zone the save does not list as unlocked. Without a
    /// catalogue it makes none and leaves the decoration manager uninitialised.
    /// </summary>
    private void LoadZones()
    {
        var catalogue = BalanceManager.Instance?.Data;
        var profile = Profile.Instance!.Data;
        if (catalogue == null)
        {
            return;
        }

        foreach (var zone in catalogue.Zones)
        {
            if (zone == null)
            {
                continue;
            }

            if (profile.UnlockedZones.Contains(zone.ID))
            {
                // An unlocked zone gets no object, but its characters are unlocked again at each
                // load, so UnlockCharacter is also called for characters the player already has.
                if (zone.CharactersToUnlock is { Length: > 0 } characters)
                {
                    foreach (var id in characters)
                    {
                        CharacterManager.Instance?.UnlockCharacter(id);
                    }
                }

                continue;
            }

            // Has to come before the object is placed, because the bottom corner it may clip is
            // the cell the object is put on.
            CheckZoneCorners(zone);
            // An expansion under way keeps its saved state, and with it the instance id its timer
            // runs under. Any other zone gets a new state with a drawn id, which is not written to
            // the save here.
            var state = profile.ExpansionInProgress.Find(s => s != null && s.ID == zone.ID)
                ?? new ZoneState { ID = zone.ID, InstanceID = DrawZoneInstanceId() };
            var zoneObject = _zoneTemplate != null ? GameObject.Instantiate(_zoneTemplate, Transform) : new GameObject("Zone", Transform);
            zoneObject.Name = "Zone " + zone.ID.ToString(CultureInfo.InvariantCulture);
            zoneObject.SetActive(true);
            zoneObject.Transform.LocalPosition = GetCellPosition(zone.BottomCorner.X, zone.BottomCorner.Y, CellEdgeType.Center);
            zoneObject.Transform.LocalRotation = 0f;
            var component = zoneObject.GetComponent<Zone>() ?? zoneObject.AddComponent<Zone>();
            component.Init(state);
            // Listed before the next zone is handled, so that DrawZoneInstanceId sees this zone's
            // id as taken.
            _zones.Add(component);
        }

        if (_lockedZoneDecoManager != null && !_lockedZoneDecoManager.IsDestroyed)
        {
            // Runs after the loop, when the zone objects it may look for exist.
            _lockedZoneDecoManager.Init();
        }
    }

    /// <summary>A zone reaching past the grid is clipped to it (its fence and overlay would stand off the map).</summary>
    private void CheckZoneCorners(ZoneData zone)
    {
        // One corner outside is enough for both to be clipped; a corner already inside comes out
        // unchanged. The catalogue's own zone data is changed, so later readers see the clipped
        // corners too.
        if (IsCellOutOfBounds(zone.TopCorner) || IsCellOutOfBounds(zone.BottomCorner))
        {
            Logger.LogError($"[zones_info.json] Zone {zone.ID} has a corner outside the {_gridSize.X} x {_gridSize.Y} grid ({zone.TopCorner} - {zone.BottomCorner}) - clipped to the grid");
            zone.TopCorner = Clip(zone.TopCorner);
            zone.BottomCorner = Clip(zone.BottomCorner);
        }
    }

    /// <summary>
    /// On a 40 x 40 grid, (42, -1) becomes (39, 0). The grid must be at least one cell each way,
    /// since Clamp throws when its upper limit is below its lower one.
    /// </summary>
    private Vector3Int Clip(Vector3Int cell)
        => new(System.Math.Clamp(cell.X, 0, (int)_gridSize.X - 1), System.Math.Clamp(cell.Y, 0, (int)_gridSize.Y - 1), cell.Z);

    /// <summary>
    /// A zone's timer origin for this load: a random number from 10000 to 99998, drawn again while it would
    /// share an origin with a placed element (multiples of 1000), another zone or a timer that is still saved.
    /// </summary>
    private int DrawZoneInstanceId()
    {
        // With no timer manager, the drawn id is compared with the zones and the saved expansions
        // alone.
        var timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        var expansions = Profile.Instance!.Data.ExpansionInProgress;
        var id = 0;
        // The number of draws is limited so that a crowded range cannot hang the load. After 1000
        // refusals the last id drawn is used with an error in the log, although it may be shared.
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            id = Velmor.Engine.Random.Range(ZONE_INSTANCE_ID_MIN, ZONE_INSTANCE_ID_MAX_EXCLUSIVE);
            // The first test turns down multiples of 1000: 23000 is refused, while 23001 goes on
            // to the other tests.
            var taken = id % 1000 == 0
                || _zones.Exists(z => z.State?.InstanceID == id)
                || expansions.Exists(s => s != null && s.InstanceID == id)
                || (timers != null && timers.GetTimedActions(id).Count > 0);
            if (!taken)
            {
                return id;
            }
        }

        Logger.LogError("GridMap: no free zone timer origin found - using " + id);
        return id;
    }

    private void LoadMapPatches(global::City city)
    {
        var texts = new List<(string Name, string Text)>();
        // Patches must be numbered without gaps, as the first missing number ends the search. From
        // version 4 with patches 5, 6 and 8 present, 5 and 6 are read and 8 is not.
        for (var n = city.CurrentPatchVersion + 1; ; n++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, MAP_PATCH_PATH, MAP_PATCHES_FOLDER, n);
            var resource = Resources.Load<TextAsset>(path);
            if (resource == null)
            {
                break;
            }

            texts.Add((path, resource.Text));
        }

        if (texts.Count == 0)
        {
            return;
        }

        var processor = new MapPatchProcessor();
        var applied = 0;
        foreach (var (name, text) in texts)
        {
            if (!processor.ApplyPatch(text))
            {
                // A patch that cannot be applied ends the list as a missing one would: the version stays
                // before it, so a fixed copy is applied at a later start.
                Logger.LogError($"Map patch {name} could not be applied - patches stop at version {city.CurrentPatchVersion + applied}");
                break;
            }

            applied++;
        }

        // Moved once, by the number of patches that went in: two applied from version 4 give
        // version 6, and the next load starts looking at patch 7.
        city.CurrentPatchVersion += applied;
    }

    /// <summary>
    /// Gives each saved element its object. An unknown element id or a missing template skips the
    /// object but leaves the save as it is; a cell off the grid or an odd instance id is merely
    /// logged, and the element is still made.
    /// </summary>
    private void LoadElements(global::City city)
    {
        var catalogue = BalanceManager.Instance?.Data;
        var count = 0;
        foreach (var state in city.GridElementStates)
        {
            var definition = catalogue?.GetGridElement(state.ElementId);
            if (definition == null)
            {
                Logger.LogError($"[{GridElementBaseData.SOURCE_LABEL}] Saved element {state.InstanceId} names element id {state.ElementId}, which the catalogue does not know - it stays saved, without an object");
                continue;
            }

            var template = _data?.GetNodeTemplate(definition.Category);
            if (template == null)
            {
                Logger.LogError($"GridMap: no template for category {definition.Category} - saved element {state.InstanceId} ({state.ElementId}) gets no object");
                continue;
            }

            var cell = new Vector3Int(state.CellPositionX, state.CellPositionY);
            if (IsCellOutOfBounds(cell))
            {
                Logger.LogError($"[save] Saved element {state.InstanceId} ({state.ElementId}) stands on cell {cell}, outside the grid - kept where it is");
            }

            if (!RecyclableBaseGridElementState.TrySplit(state.InstanceId, out _, out _))
            {
                Logger.LogError($"[save] Saved element {state.ElementId} has the instance id '{state.InstanceId}', which names no mode and number - kept as it is");
            }

            var instance = GameObject.Instantiate(template, Transform);
            // Counts the objects made, not the saved states, so skipped elements leave no gaps in
            // the numbers added to the names.
            count++;
            instance.Name = instance.Name + " " + count.ToString(CultureInfo.InvariantCulture);
            instance.SetActive(true);
            instance.Transform.LocalPosition = GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
            instance.Transform.LocalRotation = 0f;
            var element = instance.GetComponent<GridElement>() ?? instance.AddComponent<GridElement>();
            // Reads the element's world position, so the object must already be standing on its
            // cell.
            var zone = GetZoneElementIsIn(element);
            if (zone != null)
            {
                // An element on a zone's land gets the weak set-up and belongs to the zone. It
                // stays out of the registry, so GetElement does not find it.
                element.WeakInit(state);
                zone.AddBlockedBuilding(element);
            }
            else
            {
                // Registered before Init, so that lookups made during Init already find the
                // element.
                _elements.Add(element);
                element.Init(state);
            }
        }
    }

    private void LoadRoads(global::City city)
    {
        var template = _data?.GetNodeTemplate(GridElementType.Road);
        if (template == null)
        {
            if (city.RoadElementStates.Count > 0)
            {
                Logger.LogError("GridMap: no road template - the saved roads get no objects");
            }

            return;
        }

        // The roads are collected first because a road can link to neighbours that come later in
        // the save; the links are made when all of them stand.
        var roads = new List<RoadElement>(city.RoadElementStates.Count);
        foreach (var state in city.RoadElementStates)
        {
            var position = GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
            if (IsCellOutOfBounds(new Vector3Int(state.CellPositionX, state.CellPositionY)))
            {
                Logger.LogError($"[save] Saved road {state.InstanceId} stands on cell ({state.CellPositionX}, {state.CellPositionY}), outside the grid - kept where it is");
            }

            var road = InstantiateRoad(position);
            // The second argument is true for a road that lies in none of the zones held by the
            // map.
            road.InitFromLoadData(state, !IsPointInsideZone(position));
            roads.Add(road);
        }

        foreach (var road in roads)
        {
            road.UpdateNeighbours();
        }
    }

    private void CreateDebugMarkers()
    {
        if (_gridZero != null)
        {
            _gridZero.LocalPosition = GetCellPosition(0, 0, CellEdgeType.Center);
        }

        if (_nodeTemplate == null)
        {
            return;
        }

        // One marker per cell, so a 40 x 40 grid makes 1600 objects.
        for (var x = 0; x < _gridSize.X; x++)
        {
            for (var y = 0; y < _gridSize.Y; y++)
            {
                var marker = GameObject.Instantiate(_nodeTemplate, Transform);
                marker.SetActive(true);
                marker.Transform.LocalPosition = GetCellPosition(x, y, CellEdgeType.Center);
                marker.Name = string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", x, y);
                _debugMarkers.Add(marker);
            }
        }
    }

    // ---- registry ----

    public List<GridElement> GetElements() => _elements;

    /// <summary>
    /// Ids are compared exactly, case included. Returns null for an element that a zone holds as
    /// blocked or that got no object.
    /// </summary>
    public GridElement? GetElement(string instanceId)
        => _elements.Find(e => string.Equals(e.State?.InstanceId, instanceId, StringComparison.Ordinal));

    public List<GridElement> GetElementsWithElementId(int elementId) => _elements.FindAll(e => e.ID == elementId);

    /// <summary>
    /// Does not look for duplicates: an element added twice would be listed twice.
    /// </summary>
    public void AddNewActiveElement(GridElement element) => _elements.Add(element);

    public CharacterElementNode? GetCharacterElement(int charId) => _characterElements.Find(c => c.CharacterId == charId);

    /// <summary>
    /// Null for a zone that was already unlocked when the map loaded, as well as for an unknown id.
    /// </summary>
    public Zone? GetZoneElement(int zoneId) => _zones.Find(z => z.ZoneId == zoneId);

    /// <summary>
    /// Asks whether a zone object holds the point, whatever the save says about it; use
    /// IsPointInsideUnlockedZone to learn whether the land may be used.
    /// </summary>
    public bool IsPointInsideZone(Vector3 point) => _zones.Exists(z => z.IsInZone(point));

    /// <summary>The first zone holding the point decides; a point in no zone is unlocked land.</summary>
    public bool IsPointInsideUnlockedZone(Vector3 point)
    {
        foreach (var zone in _zones)
        {
            if (zone.IsInZone(point))
            {
                // The save is asked because a zone can still be in the list after its id has been
                // added to the unlocked ones.
                return Profile.Instance!.Data.UnlockedZones.Contains(zone.ZoneId);
            }
        }

        return true;
    }

    public List<Zone> GetZonesWithBlockedElementsWithId(int elementId) => _zones.FindAll(z => z.HasBlockedElementWithId(elementId));

    private Zone? GetZoneElementIsIn(GridElement element) => _zones.Find(z => z.IsInZone(element.Transform.Position));

    // ---- selection and editing ----

    public void SetSelectedElement(GridElement? element, bool setEditorActive)
    {
        SelectedElement = element;
        // Passing false leaves the editor flag as it was; it does not switch the editor off.
        if (setEditorActive)
        {
            EditorActive = true;
        }
    }

    /// <summary>A new element for the placement editor; none (and a logged error) for an id the catalogue does not know.</summary>
    public GridElement? CreateNewElement(GridElementState state)
    {
        // The caller's cell is overwritten even when nothing is created. On a 40 x 40 grid (50,
        // 50) lies outside, so it must not be taken for the element's place.
        state.CellPositionX = 50;
        state.CellPositionY = 50;
        var definition = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        var template = definition == null ? null : _data?.GetNodeTemplate(definition.Category);
        if (definition == null || template == null)
        {
            Logger.LogError($"GridMap.CreateNewElement: element id {state.ElementId} has no definition or template - nothing created");
            return null;
        }

        var instance = GameObject.Instantiate(template, Transform);
        instance.SetActive(true);
        instance.Transform.Position = WorldToCellPosition(Vector3.Zero, CellEdgeType.Center);
        instance.Transform.LocalRotation = 0f;
        var element = instance.GetComponent<GridElement>() ?? instance.AddComponent<GridElement>();
        EditorActive = true;
        SelectedElement = element;
        // Init comes before the edit status, so the element already has its state when editing
        // starts.
        element.Init(state);
        element.SetEditStatus(true);
        _elements.Add(element);
        return element;
    }

    /// <summary>
    /// The node of an owned character: on its saved cell, or on a random road node when the saved cell is
    /// exactly (0, 0) (a character that never stood anywhere).
    /// </summary>
    public CharacterElementNode CreateNewElement(CharacterState state)
    {
        var position = GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
        if (state.CellPositionX == 0 && state.CellPositionY == 0)
        {
            // Null both when there is no pathfinding manager and when it has no road node to
            // offer.
            var node = CharactersPathfindingManager.Instance?.GetRandomRoadNode(null);
            if (node != null)
            {
                position = node.WorldPosition;
            }
            else
            {
                // No road to stand on: the grid's centre rather than its corner.
                PlatformLog.Warning("Character " + state.Id + " has no road node to stand on; placed at the grid's centre");
                // Whole-number halves of the grid: cell (20, 20) for 40 x 40.
                position = GetCellPosition((int)(_gridSize.X / 2), (int)(_gridSize.Y / 2), CellEdgeType.Center);
            }
        }

        var template = _data?.GetCharacterBaseNode();
        // A missing template still gives a character, on a bare object, so the method returns a
        // node in either case.
        var instance = template != null ? GameObject.Instantiate(template, Transform) : new GameObject("Character " + state.Id, Transform);
        instance.SetActive(true);
        instance.Transform.LocalPosition = position;
        instance.Transform.LocalRotation = 0f;
        var character = instance.GetComponent<CharacterElementNode>() ?? instance.AddComponent<CharacterElementNode>();
        character.Init(state);
        _characterElements.Add(character);
        return character;
    }

    public void EditSelectedElement()
    {
        if (SelectedElement == null)
        {
            return;
        }

        EditorActive = true;
        SelectedElement.SetEditStatus(true);
    }

    /// <summary>
    /// Puts the element back and ends editing, but keeps it selected, unlike CancelCreation.
    /// </summary>
    public void CancelMovement()
    {
        EditorActive = false;
        SelectedElement?.ResetPosition();
        SelectedElement?.SetEditStatus(false);
    }

    public void CancelCreation()
    {
        // The new element leaves the registry and its object is destroyed; the save is not touched
        // here. With nothing selected, just the editor state is cleared.
        if (SelectedElement != null)
        {
            SelectedElement.Unsuscribe();
            RemoveElementFromGrid(SelectedElement);
        }

        EditorActive = false;
        SelectedElement = null;
    }

    public void ConfirmEdit(GalleryTabType origin)
    {
        // The editor closes at once and the element goes on to its construction; it stays
        // selected.
        EditorActive = false;
        SelectedElement?.StartConstruction(origin);
    }

    /// <summary>Removes an element for good: out of the save, its number given back, its object destroyed.</summary>
    public void RemoveElement(GridElementState state)
    {
        // Compares the state object itself, not its id, so an equal copy of the state does not end
        // the edit.
        if (SelectedElement != null && ReferenceEquals(SelectedElement.State, state))
        {
            // The element in hand leaves the map: nothing is being edited any more.
            EditorActive = false;
        }

        // The selection is unsubscribed here and cleared at the end whichever element is being
        // removed.
        SelectedElement?.Unsuscribe();
        Profile.Instance!.Data.City.RemoveElement(state);
        state.ReleaseInstanceId();
        // The lookup follows the release, so it depends on ReleaseInstanceId leaving InstanceId
        // readable. When no registered element has the id, the removal ends with the save.
        var element = GetElement(state.InstanceId);
        if (element != null)
        {
            RemoveElementFromGrid(element);
        }

        SelectedElement = null;
    }

    /// <summary>Removes every saved element that matches, with their objects; the numbers are not given back.</summary>
    public void RemoveElementsMatching(Predicate<GridElementState> matchFn, Action<GridElement>? beforeDestroying)
    {
        SelectedElement?.Unsuscribe();
        var removed = Profile.Instance!.Data.City.RemoveElementsMatching(matchFn);
        // The save decides what matches; the ids of the removed states then pick out the objects,
        // so an element without a state is left alone.
        var ids = new HashSet<string>(removed.Select(s => s.InstanceId), StringComparer.Ordinal);
        _elements.RemoveAll(element =>
        {
            if (element.State == null || !ids.Contains(element.State.InstanceId))
            {
                return false;
            }

            // Called while the object still exists, but from inside RemoveAll, so the callback
            // must not add to or remove from the registry.
            beforeDestroying?.Invoke(element);
            GameObject.Destroy(element.GameObject);
            return true;
        });
        SelectedElement = null;
    }

    private void RemoveElementFromGrid(GridElement element)
    {
        _elements.Remove(element);
        GameObject.Destroy(element.GameObject);
    }

    // ---- roads ----

    public void SetupForEdition(int roadElementId) => EditionRoadElementId = roadElementId;

    /// <summary>Road cells stand on multiples of 4: each coordinate goes to the nearest one (a remainder of 2 goes down).</summary>
    public Vector3Int GetValidRoadCellId(Vector3 position)
    {
        var cell = WorldToCellId(position);
        return new Vector3Int(SnapToRoad(cell.X), SnapToRoad(cell.Y));
    }

    private static int SnapToRoad(int value)
    {
        // Examples: 4 stays 4, 5 and 6 go to 4, 7 goes to 8. The remainder of a negative number is
        // negative in C#, so -1, -2 and -3 all go to 0.
        var r = value % 4;
        return r switch
        {
            0 => value,
            3 => value + 1,
            _ => value - r,
        };
    }

    /// <summary>A tap of the road editor: removes the road under it, or places one.</summary>
    public bool TryToPlaceOrRemoveRoad(Vector3 position)
    {
        var cell = GetValidRoadCellId(position);
        var p = GetCellPosition(cell, CellEdgeType.Center);
        // Locked land is refused except in the GD mode, which may edit roads anywhere.
        if (!IsPointInsideUnlockedZone(p) && GameInput.CurrentModeTypeOrPlayer != ModeType.GD)
        {
            return false;
        }

        // The direction is zero, so the ray asks what lies at this one point; the shared hit list
        // is filled with the answer.
        Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, _rayHits, RAY_DISTANCE, _gridCollisionLayer);
        if (_rayHits.Count == 0)
        {
            PlatformLog.Info("PlaceOrRemove Not-Hit");
        }
        else
        {
            var roadAmount = CharactersPathfindingManager.Exists ? CharactersPathfindingManager.Instance!.RoadAmount : 0;
            // With fewer than two roads, a tap on anything is refused, so the last road cannot be
            // taken away. Without a pathfinding manager the amount counts as 0, with the same
            // result.
            if (roadAmount < 2)
            {
                return false;
            }

            foreach (var hit in _rayHits)
            {
                var road = hit.Collider?.GetComponentInParent<RoadElement>();
                if (road != null)
                {
                    PlatformLog.Info("Disable road: " + road.Name);
                    // The first road found is switched off and kept for reuse, and the tap ends
                    // there. If the hits hold no road, the code goes on to try placing one, and
                    // CanBePlaced decides.
                    road.DisableRoad();
                    _unusedRoads.Push(road);
                    return true;
                }
            }
        }

        return TryToPlaceRoad(p, cell);
    }

    public bool TryToPlaceRoad(Vector3 cellPosition, Vector3Int cell)
    {
        var catalogue = BalanceManager.Instance?.Data;
        // Takes the road chosen for editing if the catalogue knows it, else the first road
        // definition, else 0, which here means that no road can be placed.
        var roadId = catalogue?.GetRoadElement(EditionRoadElementId) != null
            ? EditionRoadElementId
            : catalogue?.GetAllRoadDatas(false).FirstOrDefault()?.ElementId ?? 0;
        if (roadId == 0)
        {
            Logger.LogError("GridMap: the catalogue holds no road definition - no road placed");
            return false;
        }

        RoadElement road;
        if (_unusedRoads.Count > 0)
        {
            road = _unusedRoads.Pop();
            road.EnabledFromPool(cellPosition);
        }
        else
        {
            road = InstantiateRoad(cellPosition);
        }

        // Asked once the road stands on the cell, so a refusal needs an object to put away: it
        // goes to the pool, even when it was made just now.
        if (!road.CanBePlaced())
        {
            road.PushBackToPool();
            _unusedRoads.Push(road);
            return false;
        }

        // The state is created after the road has been accepted, so a refused one gets no new
        // state.
        road.Init(new RoadElementState { CellPositionX = cell.X, CellPositionY = cell.Y, RoadElementID = roadId });
        return true;
    }

    /// <summary>
    /// Returns a road without a state; the caller has to follow with InitFromLoadData or Init.
    /// Without a template it is a bare object with the road component added.
    /// </summary>
    public RoadElement InstantiateRoad(Vector3 cellPosition)
    {
        var parent = _roadsParent != null ? _roadsParent.Transform : Transform;
        var template = _data?.GetNodeTemplate(GridElementType.Road);
        var instance = template != null ? GameObject.Instantiate(template, parent) : new GameObject("Road", parent);
        instance.SetActive(true);
        instance.Transform.Position = cellPosition;
        instance.Transform.Rotation = parent.Rotation;
        return instance.GetComponent<RoadElement>() ?? instance.AddComponent<RoadElement>();
    }

    // ---- designer map editor ----

    public GridElement? CreateNewElementForGDEditor(GridElementBaseData definition)
    {
        // Remembered before the template is looked up, so a repeat tries the same definition again
        // even if this call creates nothing.
        _gdLastGridElementBaseData = definition;
        var template = _data?.GetNodeTemplate(definition.Category);
        if (template == null)
        {
            Logger.LogError($"GridMap: no template for category {definition.Category} - element {definition.ElementId} not created");
            return null;
        }

        var instance = GameObject.Instantiate(template, Transform);
        instance.SetActive(true);
        instance.Transform.Position = WorldToCellPosition(Vector3.Zero, CellEdgeType.Center);
        instance.Transform.LocalRotation = 0f;
        var element = instance.GetComponent<GridElement>() ?? instance.AddComponent<GridElement>();
        var state = new GridElementState(definition.ElementId, ModeType.GD);
        // The search below reads the element id from the state, to learn whether the element is
        // unmovable, so Init has to come first.
        element.Init(state);
        PlaceElementOnEmptySpace(element);
        if (GameInput.Exists)
        {
            GameInput.Instance!.SetCameraFocus(element.Transform.Position, 0f, (Action<bool>?)null);
        }

        element.Sort(element.OriginalSort);
        // Read after the search, so the state holds the cell the element ended on rather than the
        // one it was created on.
        var cell = WorldToCellId(element.Transform.Position);
        state.CellPositionX = cell.X;
        state.CellPositionY = cell.Y;
        // This mark tells CancelSelectedGDElement to delete the element rather than just put it
        // back.
        state.CurrentAction = ActionType.New;
        _elements.Add(element);
        SelectedElement = element;
        if (GameInput.Exists)
        {
            GameInput.Instance!.OnNewGDElement(element);
        }

        return element;
    }

    public void CreateRepeatElementForGDEditor()
    {
        if (_gdLastGridElementBaseData != null)
        {
            CreateNewElementForGDEditor(_gdLastGridElementBaseData);
        }
    }

    /// <summary>
    /// Selecting an element makes its definition the one to repeat; an element without a state
    /// clears it.
    /// </summary>
    public void OnGDElementSelected(GridElement element)
        => _gdLastGridElementBaseData = element.State == null ? null : BalanceManager.Instance?.Data?.GetGridElement(element.State.ElementId);

    public void ConfirmSelectedGDElement(bool isPlacingMultiple)
    {
        SelectedElement?.OnGDConfirmEditedElement();
        if (GameInput.Exists)
        {
            GameInput.Instance!.ResetSelectedElement();
        }

        SelectedElement = null;
        // When several are being placed, the definition is kept so that
        // CreateRepeatElementForGDEditor can make the next one.
        if (!isPlacingMultiple)
        {
            _gdLastGridElementBaseData = null;
        }
    }

    public void CancelSelectedGDElement()
    {
        // Held in a local variable, so the steps below act on one element throughout.
        var selected = SelectedElement;
        if (selected != null)
        {
            selected.ResetPosition();
            // An element created in this editor and not yet confirmed is removed altogether; an
            // older one has merely gone back to its place.
            if (selected.State?.CurrentAction == ActionType.New)
            {
                selected.Unsuscribe();
                RemoveElementFromGrid(selected);
            }
        }

        if (GameInput.Exists)
        {
            GameInput.Instance!.ResetSelectedElement();
        }

        SelectedElement = null;
    }

    public void UnlockAllZonesForGDEditor()
    {
        // Hides the decorations and no more: the zone objects and the save's list of unlocked
        // zones stay as they are.
        if (_lockedZoneDecoManager != null && !_lockedZoneDecoManager.IsDestroyed)
        {
            _lockedZoneDecoManager.GameObject.SetActive(false);
        }
    }

    public void ShowZonesBorders(bool show)
    {
        // Outside the map-patch mode Init destroys the borders, so the call then does nothing.
        if (_zonesBorders != null && !_zonesBorders.IsDestroyed)
        {
            _zonesBorders.GameObject.SetActive(show);
        }
    }
}
