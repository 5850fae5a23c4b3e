using System.Numerics;
using Velmor.Characters;
using Velmor.Data;
using Velmor.SDK;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// One road tile on the map: a collider over its cell block and its saved state. So far it saves itself and
/// leaves; the shapes, pictures and walking-graph reports of roads are built on top of this.
/// </summary>
public class RoadElement : Behaviour
{
    /// <summary>Half the tile's extent along each grid axis, in cells: road tiles of 4 × 4 cells meet edge to edge.</summary>
    public const float HALF_EXTENT_IN_CELLS = 2f;

    private RoadElementState? _state;
    private PolygonCollider2D? _collider;

    /// <summary>The layers a new tile may not overlap.</summary>
    public int UnPlaceAbleLayer { get; set; } = LayerMask.ALL_LAYERS;

    public RoadElementState? State => _state;

    public PolygonCollider2D? Collider => _collider;

    /// <summary>A road the player just placed: saved into the city at once.</summary>
    public void Init(RoadElementState state)
    {
        _state = state;
        EnsureCollider();
        Profile.Instance!.Data.City.SetRoad(state);
        if (GridMap.Instance is { } map && map.IsPointInsideUnlockedZone(Transform.Position))
        {
            CharactersPathfindingManager.Instance?.SetRoadNode(true, map.WorldToCellId(Transform.Position));
        }
    }

    /// <summary>A road loaded from the save; reported to the walking graph when its cell is in no locked zone.</summary>
    public void InitFromLoadData(RoadElementState state, bool notifyPathfinder)
    {
        _state = state;
        EnsureCollider();
        if (notifyPathfinder && GridMap.Instance is { } map)
        {
            CharactersPathfindingManager.Instance?.SetRoadNode(true, map.WorldToCellId(Transform.Position));
        }
    }

    /// <summary>Neighbour shapes are worked out by the road shaping; nothing to do before it exists.</summary>
    public void UpdateNeighbours()
    {
    }

    /// <summary>Takes the tile off the map: back to the pool, out of the saved city.</summary>
    public void DisableRoad()
    {
        if (!VelmorSDK.MapPatchMode && GridMap.Instance is { } map && map.IsPointInsideUnlockedZone(Transform.Position))
        {
            CharactersPathfindingManager.Instance?.SetRoadNode(false, map.WorldToCellId(Transform.Position));
        }

        PushBackToPool();
        if (_state != null)
        {
            Profile.Instance!.Data.City.RemoveRoad(_state);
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
        Physics2D.OverlapCollider(collider, hits, UnPlaceAbleLayer);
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

    public void PushBackToPool() => GameObject.SetActive(false);

    private PolygonCollider2D EnsureCollider()
    {
        if (_collider != null)
        {
            return _collider;
        }

        // A template may bring its own outline; without one the tile covers its 4 x 4 block of cells.
        _collider = GetComponent<PolygonCollider2D>();
        if (_collider == null && GridMap.Instance is { } map)
        {
            _collider = GameObject.AddComponent<PolygonCollider2D>();
            var (a, b) = map.GetGridVersor();
            var size = map.GetCellSize();
            var stepX = new Vector2(size.X * a.X, size.Y * a.Y);
            var stepY = new Vector2(size.X * b.X, size.Y * b.Y);
            var e = HALF_EXTENT_IN_CELLS;
            // Bottom, right, top, left: the order the placement test shrinks the outline in.
            _collider.SetPath(0,
            [
                (-e * stepX) + (-e * stepY),
                (e * stepX) + (-e * stepY),
                (e * stepX) + (e * stepY),
                (-e * stepX) + (e * stepY),
            ]);
        }

        return _collider ??= GameObject.AddComponent<PolygonCollider2D>();
    }
}
