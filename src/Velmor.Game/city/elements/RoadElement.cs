using System.Collections;
using System.Numerics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>
/// One road tile on the map. Its shape is never chosen: whenever a tile is placed or removed, it and its
/// neighbours cast rays along the two grid axes for adjacent tiles and take the shape (and the picture) that
/// matches. Tiles in unlocked land are reported to the walking graph as road nodes; a tile in locked land is
/// reported when its zone unlocks.
/// Pitfall: the neighbour rays reach two cells each way from the centre; tiles sit four cells apart and their
/// outline reaches a hair past two cells (<see cref="HALF_EXTENT_IN_CELLS"/>), so a ray meets the tile before,
/// the tile itself and the tile after, and never one further.
/// </summary>
public class RoadElement : Behaviour
{
    /// <summary>Half the tile's extent along each grid axis, in cells: a little over 2 so neighbours overlap a thin band.</summary>
    public const float HALF_EXTENT_IN_CELLS = 2.05f;

    /// <summary>The shape for the neighbour flags, keyed west, south, east, north.</summary>
    public static readonly IReadOnlyDictionary<(bool W, bool S, bool E, bool N), Roads.RoadType> DIRECTIONS = new Dictionary<(bool, bool, bool, bool), Roads.RoadType>
    {
        [(false, false, false, false)] = Roads.RoadType.RoadDirection_Center,
        [(false, false, false, true)] = Roads.RoadType.RoadDirection_N,
        [(false, false, true, false)] = Roads.RoadType.RoadDirection_E,
        [(false, false, true, true)] = Roads.RoadType.RoadDirection_NE,
        [(false, true, false, false)] = Roads.RoadType.RoadDirection_S,
        [(false, true, false, true)] = Roads.RoadType.RoadDirection_NS,
        [(false, true, true, false)] = Roads.RoadType.RoadDirection_ES,
        [(false, true, true, true)] = Roads.RoadType.RoadDirection_NES,
        [(true, false, false, false)] = Roads.RoadType.RoadDirection_W,
        [(true, false, false, true)] = Roads.RoadType.RoadDirection_NW,
        [(true, false, true, false)] = Roads.RoadType.RoadDirection_WE,
        [(true, false, true, true)] = Roads.RoadType.RoadDirection_NWE,
        [(true, true, false, false)] = Roads.RoadType.RoadDirection_WS,
        [(true, true, false, true)] = Roads.RoadType.RoadDirection_NWS,
        [(true, true, true, false)] = Roads.RoadType.RoadDirection_WES,
        [(true, true, true, true)] = Roads.RoadType.RoadDirection_NWES,
    };

    public int _streetLayer = LayerMask.ALL_LAYERS;
    public int _unPlaceAbleLayer = LayerMask.ALL_LAYERS;
    public SpriteRenderer? RoadImage;
    public PolygonCollider2D? _colider;
    private bool _notify = true;
    private bool[] _cellFlags = new bool[4];
    private readonly List<RaycastHit2D> _castResults = new(3);
    private Vector3 _center;
    private Vector3[] _directions = new Vector3[2];
    private RoadElementState? _state;
    private bool _zoneHandlerAdded;

    /// <summary>The layers a new tile may not overlap (the template's unplaceable layer).</summary>
    public int UnPlaceAbleLayer
    {
        get => _unPlaceAbleLayer;
        set => _unPlaceAbleLayer = value;
    }

    public RoadElementState? State => _state;

    public PolygonCollider2D? Collider => _colider;

    /// <summary>Neighbour present at 0 north (+y), 1 east (+x), 2 south (-y), 3 west (-x).</summary>
    public IReadOnlyList<bool> CellFlags => _cellFlags;

    /// <summary>True until the tile has been reported to the walking graph once.</summary>
    public bool NotReported => _notify;

    public int GetElementId() => _state?.RoadElementID ?? 0;

    /// <summary>A road the player just placed.</summary>
    public void Init(RoadElementState state)
    {
        _state = state;
        EnsureCollider();
        EnableRoad();
        AddZoneHandler();
    }

    /// <summary>A road loaded from the save: its saved shape, reported when its cell is in no locked zone.</summary>
    public void InitFromLoadData(RoadElementState state, bool notifyPathfinder)
    {
        _state = state;
        EnsureCollider();
        SetRoadSprite();
        if (notifyPathfinder)
        {
            StartReport(true);
        }

        AddZoneHandler();
    }

    public void EnableRoad()
    {
        UpdateNeighbours();
        SetRoadState();
        var map = Map;
        if (map != null && map.IsPointInsideUnlockedZone(CalculateCenterOfRoad()))
        {
            StartReport(true);
        }
    }

    /// <summary>Takes the tile off the map once the walking graph has let it go: back to the pool, neighbours reshaped, out of the save.</summary>
    public void DisableRoad()
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(DisableRoutine());
        }
        else
        {
            FinishDisable();
        }
    }

    private IEnumerator DisableRoutine()
    {
        var map = Map;
        if (!VelmorSDK.MapPatchMode && map != null && map.IsPointInsideUnlockedZone(CalculateCenterOfRoad()))
        {
            yield return NotifyPathfinder(false);
        }

        FinishDisable();
    }

    private void FinishDisable()
    {
        ResetFlags();
        var neighbours = GetNeighbours();
        PushBackToPool();
        foreach (var neighbour in neighbours)
        {
            neighbour.UpdateRoadState();
        }

        if (_state != null)
        {
            Profile.Instance!.Data.City.RemoveRoad(_state);
        }
    }

    public void UpdateNeighbours()
    {
        ResetFlags();
        foreach (var neighbour in GetNeighbours())
        {
            neighbour.UpdateRoadState();
        }
    }

    public void UpdateRoadState()
    {
        ResetFlags();
        SetRoadState();
    }

    /// <summary>The shape from the neighbour flags; the city stores the state and the picture follows.</summary>
    public void SetRoadState()
    {
        if (_state == null)
        {
            return;
        }

        _state.RoadType = DIRECTIONS[(_cellFlags[3], _cellFlags[2], _cellFlags[1], _cellFlags[0])];
        Profile.Instance!.Data.City.SetRoad(_state);
        SetRoadSprite();
    }

    public void SetRoadSprite()
    {
        if (RoadImage == null || _state == null)
        {
            return;
        }

        var definition = BalanceManager.Instance?.Data?.GetRoadElement(_state.RoadElementID);
        RoadImage.Sprite = definition?.GetRoadSprite(_state.RoadType);
    }

    /// <summary>A new all-false flag set, worked out from fresh rays along both axes.</summary>
    public void ResetFlags()
    {
        _cellFlags = new bool[4];
        SetRayResults();
        SetCellFlags();
    }

    private void SetRayResults()
    {
        _center = CalculateCenterOfRoad();
        var map = Map;
        if (map == null)
        {
            _directions = [Vector3.Zero, Vector3.Zero];
            return;
        }

        var origin = map.Transform.TransformPoint(map.GetCellPosition(0, 0, CellEdgeType.Center));
        _directions =
        [
            map.Transform.TransformPoint(map.GetCellPosition(0, 1, CellEdgeType.Center)) - origin,
            map.Transform.TransformPoint(map.GetCellPosition(1, 0, CellEdgeType.Center)) - origin,
        ];
    }

    private int GetHits(int axis)
    {
        var map = Map;
        if (map == null)
        {
            _castResults.Clear();
            return 0;
        }

        var w = map.GetCellSize().X;
        var d = new Vector2(_directions[axis].X, _directions[axis].Y);
        var center = new Vector2(_center.X, _center.Y);
        var start = center - (2f * w * d);
        var end = center + (2f * w * d);
        Physics2D.Raycast(start, d, _castResults, Vector2.Distance(start, end), _streetLayer);

        // The ray starts inside the band where this tile and the one behind overlap: both are hit at distance 0,
        // and the one behind counts as the nearer.
        // The hits come nearest first (ties in collider order); among ties this tile moves behind the others.
        var own = _colider;
        for (var i = 1; i < _castResults.Count; i++)
        {
            var hit = _castResults[i];
            var j = i - 1;
            while (j >= 0 && (_castResults[j].Distance > hit.Distance
                || (_castResults[j].Distance == hit.Distance && _castResults[j].Collider == own && hit.Collider != own)))
            {
                _castResults[j + 1] = _castResults[j];
                j--;
            }

            _castResults[j + 1] = hit;
        }

        if (_castResults.Count > 3)
        {
            _castResults.RemoveRange(3, _castResults.Count - 3);
        }

        return _castResults.Count;
    }

    private void SetCellFlags()
    {
        for (var i = 0; i < 2; i++)
        {
            switch (GetHits(i))
            {
                case 2:
                    if (_castResults[0].Collider != null && _castResults[0].Collider!.Transform.Position != Transform.Position)
                    {
                        _cellFlags[i + 2] = true;
                    }
                    else
                    {
                        _cellFlags[i] = true;
                    }

                    break;
                case 3:
                    _cellFlags[i] = true;
                    _cellFlags[i + 2] = true;
                    break;
            }
        }
    }

    /// <summary>The roads next to this one along both axes (the tile behind is the nearest hit, the one ahead the farthest).</summary>
    public List<RoadElement> GetNeighbours()
    {
        var found = new List<RoadElement>();
        SetRayResults();
        for (var i = 0; i < 2; i++)
        {
            var count = GetHits(i);
            for (var k = 0; k < count; k++)
            {
                var road = _castResults[k].Collider?.GetComponentInParent<RoadElement>();
                if (road != null && road != this && !found.Contains(road))
                {
                    found.Add(road);
                }
            }
        }

        return found;
    }

    /// <summary>The mean of the outline's four points in world space.</summary>
    public Vector3 CalculateCenterOfRoad()
    {
        var collider = EnsureCollider();
        var points = collider.GetPath(0);
        if (points.Length == 0)
        {
            return Transform.Position;
        }

        var sum = Vector3.Zero;
        foreach (var p in points)
        {
            sum += collider.Transform.TransformPoint(new Vector3(p, 0f));
        }

        return sum * (1f / points.Length);
    }

    private void StartReport(bool set)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(NotifyPathfinder(set));
        }
    }

    /// <summary>Waits for the walking graph, then marks (or unmarks) the cell under the tile's centre as a road node.</summary>
    private IEnumerator NotifyPathfinder(bool set)
    {
        yield return new WaitUntil(() => CharactersPathfindingManager.Initialized);
        var map = Map;
        if (map != null && CharactersPathfindingManager.Exists)
        {
            CharactersPathfindingManager.Instance!.SetRoadNode(set, map.WorldToCellId(CalculateCenterOfRoad()));
        }

        _notify = false;
    }

    private void AddZoneHandler()
    {
        if (!_zoneHandlerAdded)
        {
            GameEvents.OnZoneUnlocked += OnZoneUnlocked;
            _zoneHandlerAdded = true;
        }
    }

    private void RemoveZoneHandler()
    {
        if (_zoneHandlerAdded)
        {
            GameEvents.OnZoneUnlocked -= OnZoneUnlocked;
            _zoneHandlerAdded = false;
        }
    }

    private void OnZoneUnlocked()
    {
        var map = Map;
        if (_notify && map != null && !map.IsPointInsideZone(CalculateCenterOfRoad()))
        {
            StartReport(true);
        }
    }

    /// <summary>True when the tile, shrunk a hair, overlaps nothing on the refused layers (the designer may cover zones).</summary>
    public bool CanBePlaced()
    {
        var collider = EnsureCollider();
        var points = collider.GetPath(0);
        if (points.Length < 4)
        {
            return true;
        }

        var shrunk = (Vector2[])points.Clone();
        shrunk[0].Y += 0.1f;
        shrunk[1].X -= 0.1f;
        shrunk[2].Y -= 0.1f;
        shrunk[3].X += 0.1f;
        collider.SetPath(0, shrunk);
        var hits = new List<Collider2D>();
        Physics2D.OverlapCollider(collider, hits, _unPlaceAbleLayer);
        collider.SetPath(0, points);
        if (hits.Count > 5)
        {
            hits.RemoveRange(5, hits.Count - 5);
        }

        if (GameInput.CurrentModeTypeOrPlayer != ModeType.GD)
        {
            return hits.Count == 0;
        }

        return hits.TrueForAll(h => h.Transform.Parent?.GameObject.GetComponent<Zone>() != null || h.GetComponent<Zone>() != null);
    }

    public void EnabledFromPool(Vector3 position)
    {
        Transform.Position = position;
        GameObject.SetActive(true);
    }

    public void PushBackToPool()
    {
        RemoveZoneHandler();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        RemoveZoneHandler();
        base.OnDestroy();
    }

    private GridMap? Map => GridMap.Exists ? GridMap.Instance : null;

    private PolygonCollider2D EnsureCollider()
    {
        if (_colider != null)
        {
            return _colider;
        }

        // A template may bring its own outline; without one the tile covers its 4 x 4 block of cells (a hair more).
        _colider = GetComponent<PolygonCollider2D>();
        if (_colider == null && Map is { } map)
        {
            _colider = GameObject.AddComponent<PolygonCollider2D>();
            _colider.SetPath(0, DefaultOutline(map));
        }

        return _colider ??= GameObject.AddComponent<PolygonCollider2D>();
    }

    public static Vector2[] DefaultOutline(GridMap map)
    {
        var (a, b) = map.GetGridVersor();
        var size = map.GetCellSize();
        return Outline(new Vector2(size.X * a.X, size.Y * a.Y), new Vector2(size.X * b.X, size.Y * b.Y));
    }

    /// <summary>The tile's outline from the world steps of one cell along x and y: bottom, right, top, left (the order the placement test shrinks).</summary>
    public static Vector2[] Outline(Vector2 stepX, Vector2 stepY)
    {
        var e = HALF_EXTENT_IN_CELLS;
        return
        [
            (-e * stepX) + (-e * stepY),
            (e * stepX) + (-e * stepY),
            (e * stepX) + (e * stepY),
            (-e * stepX) + (e * stepY),
        ];
    }
}

/// <summary>A designer-made list of road tiles kept on the city scene for reference; the game itself never reads it.</summary>
public class DefaultStreets : Behaviour
{
    public List<RoadElementState> DefaultRoad = [];
}
