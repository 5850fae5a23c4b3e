/*
 * Places a decoration, completes it when it is set down without a construction time, and ties its
 * walking points into the character pathfinding. Init caches the definition and, if that has
 * walking points, starts a coroutine which checks the land and then waits for the walking graph
 * before calling PlaceMarkers. On locked land the coroutine ends after subscribing to the
 * zone-unlocked event, whose handler places the markers once this position is unlocked. The marker
 * list doubles as the guard against placing twice, and OnDestroy drops the subscription.
 */
using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Helper.InternalNotifications;

namespace Velmor.City;

/// <summary>
/// A placed decoration. Without a construction time it is finished the moment it is set down. Its definition may
/// give up to four walking points (two entry, two auxiliary); the decoration puts a marker on each that falls on a
/// cell centre, once it stands in unlocked land and the walking graph is ready, and such a decoration never
/// blocks its footprint.
/// </summary>
public class DecorationNode : GridElement
{
    /// <summary>A slot holding this point (within a squared distance of 1e-10) is unused.</summary>
    private const float UNUSED_EPSILON_SQ = 1e-10f;

    public GameObject? PathfindingTemplate;
    /// <summary>
    /// Null until Init has run, and still null after it when Data is of another type; Price and
    /// PlaceMarkers then fall back to Data.
    /// </summary>
    protected DecorationData? _decorationData;
    private bool _zoneHandlerAdded;
    private Coroutine? _markersRoutine;
    private readonly List<PathfindingPoint> _markers = [];

    public Currency Price => (_decorationData ?? Data)?.CalculateBuyPrice() ?? new Currency();

    public IReadOnlyList<PathfindingPoint> Markers => _markers;

    public override void Init(GridElementState state)
    {
        base.Init(state);
        _decorationData = Data as DecorationData;
        if (_decorationData == null)
        {
            Logger.LogError("[Decoration Node] No Decoration Data Found for node " + Name + ". Check if the category for the object is correct");
            return;
        }

        // Init may run again on the same node, so existing markers or a pending routine stop a
        // second start; the object must also be active, since a coroutine cannot be started on an
        // inactive one.
        if (_decorationData.UsePathfindingPoints() && _markers.Count == 0 && _markersRoutine == null && GameObject.ActiveInHierarchy)
        {
            _markersRoutine = StartCoroutine(PlaceMarkersWhenReady());
        }

        if (_skeletonAnimation != null && _skeletonAnimation.Valid)
        {
            _skeletonAnimation.AnimationName = _decorationData.IdleAnimationName;
        }
    }

    public override void OnClickHold()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        var state = State;
        if (map == null || state == null)
        {
            return;
        }

        map.SetSelectedElement(this, true);
        SetEditStatus(true);
        GridEditorScreen.ShowForMovingOrSelling(Data?.SellPrice ?? new Currency(), state, true, null);
    }

    public override void OnPurchase(Currency cost) => MapEvents.OnDecorationBuildingPurchase(ID, cost);

    /// <summary>
    /// True with the ignore flag or with at least one used walking point. Only IsUnused is tested
    /// here, not the lattice, so a point that gets no marker still counts.
    /// </summary>
    public override bool AllowCharactersToPathThrough()
    {
        var data = Data;
        if (data == null)
        {
            return false;
        }

        if (data.Flags.Contains(FLAG_PATHING_IGNORES_ELEMENT))
        {
            return true;
        }

        foreach (var p in data.GetPathfindingPoints())
        {
            if (!IsUnused(p))
            {
                return true;
            }
        }

        return false;
    }

    public override void StartConstruction(GalleryTabType origin)
    {
        var data = Data;
        if (data != null && data.ConstructionTime > 0)
        {
            base.StartConstruction(origin);
            return;
        }

        ShowGridElementSlotPlaced();
        var state = State;
        if (state == null)
        {
            return;
        }

        // A decoration being edited only leaves edit mode and is saved; the placed and built
        // broadcasts below are skipped.
        if (_isEditing)
        {
            SetEditStatus(false);
            Save();
            return;
        }

        // The state turns Idle and is quick-saved before the broadcasts, so listeners receive an
        // element that is already finished.
        state.CurrentAction = ActionType.Idle;
        QuickSave();
        NotificationCenter.For<EventOnGridElementPlaced>().Broadcast(new OnGridElementPlacedData(state, origin));
        NotificationCenter.For<EventOnGridElementBuilt>().Broadcast(state);
        Save();
    }

    /// <summary>
    /// The zero vector means "no point", so a walking point exactly on the decoration's own origin
    /// cannot be expressed, although (0, 0) would pass the lattice test.
    /// </summary>
    private static bool IsUnused(Vector2 p) => p.LengthSquared() <= UNUSED_EPSILON_SQ;

    private IEnumerator PlaceMarkersWhenReady()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (map == null || !map.IsPointInsideUnlockedZone(Transform.Position))
        {
            if (!_zoneHandlerAdded)
            {
                GameEvents.OnZoneUnlocked += OnZoneUnlocked;
                _zoneHandlerAdded = true;
            }

            _markersRoutine = null;
            yield break;
        }

        while (!CharactersPathfindingManager.Initialized)
        {
            yield return null;
        }

        _markersRoutine = null;
        PlaceMarkers();
    }

    private void OnZoneUnlocked()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        // The event carries no zone, so the position is tested again; if another zone was
        // unlocked, the handler stays subscribed for the next one.
        if (map == null || !map.IsPointInsideUnlockedZone(Transform.Position))
        {
            return;
        }

        RemoveZoneHandler();
        PlaceMarkers();
    }

    private void RemoveZoneHandler()
    {
        if (_zoneHandlerAdded)
        {
            GameEvents.OnZoneUnlocked -= OnZoneUnlocked;
            _zoneHandlerAdded = false;
        }
    }

    /// <summary>
    /// Whether a walking point lands on a cell centre of the map's lattice, and where: x rounded, y rounded to a
    /// half (both halves to even); odd x wants a half y, even x a whole y.
    /// </summary>
    public static bool TryGetLatticePoint(Vector2 point, out Vector2 cell)
    {
        // For example, (1.2, 0.4) gives x 1 and y round(0.8) / 2 = 0.5: odd with a half, so
        // accepted. (2, 0.5) is even with a half, so it is rejected, though cell is still filled
        // in.
        var gx = MathF.Round(point.X, MidpointRounding.ToEven);
        var gy = MathF.Round(2f * point.Y, MidpointRounding.ToEven) / 2f;
        cell = new Vector2(gx, gy);
        var odd = ((int)gx & 1) != 0;
        // The fraction is either 0 or 0.5, so 0.25 separates them cleanly; Floor keeps this true
        // for negative y as well.
        var halfY = MathF.Abs(gy - MathF.Floor(gy)) > 0.25f;
        return odd ? halfY : !halfY;
    }

    /// <summary>Puts the markers of the used walking points (once); mirrored decorations mirror their points.</summary>
    public void PlaceMarkers()
    {
        var data = _decorationData ?? Data;
        if (data == null || _markers.Count > 0)
        {
            return;
        }

        // This comes before the markers are created under this object, so sprites in the marker
        // template keep their own order.
        if (data.SpriteSortingOrderChangeAllowed())
        {
            foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            {
                renderer.SortingOrder = 3;
            }
        }

        var nodes = new List<PointNode>();
        var points = data.GetPathfindingPoints();
        Vector2 Slot(int i) => i < points.Length ? points[i] : Vector2.Zero;
        // Decided from the raw slots: an auxiliary point that is set but misses the lattice still
        // makes this false.
        var useOnlyEntryNodes = IsUnused(Slot(2)) && IsUnused(Slot(3));
        var position = Transform.Position;
        var xScale = Transform.LocalScale.X;
        for (var i = 0; i < 4; i++)
        {
            var p = Slot(i);
            if (IsUnused(p) || !TryGetLatticePoint(p, out var g))
            {
                continue;
            }

            var markerObject = PathfindingTemplate != null ? GameObject.Instantiate(PathfindingTemplate, Transform) : new GameObject("PathfindingPoint", Transform);
            markerObject.SetActive(true);
            // Only x is scaled: at (10, 4) with x scale -1, cell (1, 0.5) lands at (9, 4.5).
            markerObject.Transform.Position = new Vector3(position.X + (xScale * g.X), position.Y + g.Y, position.Z);
            var marker = markerObject.GetComponent<PathfindingPoint>() ?? markerObject.AddComponent<PathfindingPoint>();
            _markers.Add(marker);
            // Slots 0 and 1 are entry points, 2 and 3 auxiliary; entries go first, and all markers
            // are handed the same nodes list.
            if (i < 2)
            {
                marker.NotifyPathfinderConnectEntryPoint(true, nodes, useOnlyEntryNodes);
            }
            else
            {
                marker.NotifyPathfinderConnectAuxiliaryNode(true, nodes);
            }
        }
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left behind would keep this node reachable and still
        // be called after its destruction.
        RemoveZoneHandler();
        base.OnDestroy();
    }
}
