using System.Collections;
using System.Numerics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The fence around one locked zone: built along the zone's outline one side a frame (buoys where the outline
/// crosses the river), readied with animators once the zone can be unlocked and taken down post by post when it
/// is. A post between two locked zones is made once and stays until both are unlocked (the registry on the map).
/// </summary>
public class LockedZoneFenceManager : Behaviour
{
    public const string RIVER_LAYER_NAME = "StaticElementsCollider";

    public GameObject? _fenceTemplate;
    public GameObject? _cornerFenceTemplate;
    public GameObject? _buoyFenceTemplate;
    public AnimatorController? _animatorController;
    public List<Vector3Int> _fencePositions = [];
    public List<GameObject> _cornerFences = [];
    public int _riverLayer;
    private bool _building;

    /// <summary>The fence is still being built (one side a frame).</summary>
    public bool IsBuilding => _building;

    /// <summary>Builds the zone's fence along the four outline points (the zone's local space).</summary>
    public IEnumerator CreateFences(Vector2[] points, bool isZoneUnlockeableByPlayer)
    {
        var map = GridMap.Exists ? GridMap.Instance : null;

        // Lists of this zone's own: a copy made from a template would otherwise share the template's.
        _fencePositions = [];
        _cornerFences = [];
        if (map == null || points.Length == 0)
        {
            yield break;
        }

        _building = true;
        try
        {
            foreach (var step in Build(map, points))
            {
                yield return step;
            }
        }
        finally
        {
            _building = false;
        }

        if (isZoneUnlockeableByPlayer)
        {
            StartCoroutine(AddAnimatorsToFences());
        }
    }

    private IEnumerable<object?> Build(GridMap map, Vector2[] points)
    {

        var steps = new[]
        {
            map.WorldToCellId(new Vector3(1f, -0.5f, 0f)), map.WorldToCellId(new Vector3(-1f, -0.5f, 0f)),
            map.WorldToCellId(new Vector3(-1f, 0.5f, 0f)), map.WorldToCellId(new Vector3(1f, 0.5f, 0f)),
        };
        var layer = LayerMask.NameToLayer(RIVER_LAYER_NAME);
        _riverLayer = layer >= 0 ? 1 << layer : 0;
        var origin = map.WorldToCellId(Transform.Position) + new Vector3Int(1, 1);
        var corners = points.Select(p => map.WorldToCellId(new Vector3(p, 0f)) + origin).ToArray();

        // An outline whose next corner never lies on the line of steps would walk forever: a side gets at most
        // one grid side's worth of steps.
        var maxSteps = (int)MathF.Max(map.GridSize.X, map.GridSize.Y) + 1;
        var current = corners[0];
        var extraCorner = false;
        for (var i = 0; i < corners.Length; i++)
        {
            var target = corners[(i + 1) % corners.Length];
            if (IsPositionOutOfGridBounds(current + steps[(i + 3) % 4]))
            {
                current = target;
                extraCorner = true;
                continue;
            }

            yield return WaitForEndOfFrame.Instance;
            if (extraCorner)
            {
                CreateFenceCorner(map.GetCellPosition(current, CellEdgeType.Center), null);
            }

            var mirrored = i % 2 == 1;
            var walked = 0;
            if (i < 2)
            {
                while (current != target && walked++ < maxSteps)
                {
                    CreateFence(current, mirrored);
                    current += steps[i];
                }

                if (current != target)
                {
                    LogLostWalk(i);
                    current = target;
                }

                CreateFenceCorner(map.GetCellPosition(current, CellEdgeType.Center), null);
            }
            else
            {
                GameObject? last;
                do
                {
                    current += steps[i];
                    last = CreateFence(current, mirrored);
                }
                while (current != target && ++walked < maxSteps);

                if (current != target)
                {
                    LogLostWalk(i);
                    current = target;
                    last = null;
                }

                CreateFenceCorner(map.GetCellPosition(current, CellEdgeType.Center), last);
            }
        }
    }

    /// <summary>Gives every fence post of the zone an animator (one a frame), ready for its removal.</summary>
    public IEnumerator AddAnimatorsToFences()
    {
        var map = GridMap.Exists ? GridMap.Instance : null;
        if (map == null)
        {
            yield break;
        }

        foreach (var cell in _fencePositions.ToList())
        {
            if (map.LockedZonesFencePositionsMap.TryGetValue(cell, out var fence) && fence != null && !fence.IsDestroyed && fence.GetComponent<Animator>() == null)
            {
                fence.AddComponent<Animator>();
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    /// <summary>Hides the corners and takes the zone's posts down one by one; a post another locked zone still uses stays.</summary>
    public IEnumerator AnimateAndRemoveFences()
    {
        var map = GridMap.Exists ? GridMap.Instance : null;
        var wait = EconomyServices.Current.Options?.timeBetweenLockedZoneFencesRemoval ?? DefaultData.TIME_BETWEEN_LOCKED_ZONE_FENCES_REMOVAL;

        // A zone unlocked in the first frames after the city loads: its fence is finished first, then removed.
        while (_building)
        {
            yield return null;
        }

        foreach (var corner in _cornerFences)
        {
            if (corner != null && !corner.IsDestroyed)
            {
                corner.SetActive(false);
            }
        }

        if (map == null)
        {
            yield break;
        }

        foreach (var cell in _fencePositions)
        {
            if (map.LockedZonesSharedFencesList.Remove(cell))
            {
                continue;
            }

            if (map.LockedZonesFencePositionsMap.Remove(cell, out var fence) && fence != null && !fence.IsDestroyed)
            {
                var component = fence.GetComponent<LockedZoneFence>() ?? fence.AddComponent<LockedZoneFence>();
                map.StartCoroutine(component.AnimateAndRemoveFence(_animatorController));
            }

            yield return new WaitForSeconds(wait);
        }
    }

    public static bool IsPositionOutOfGridBounds(Vector3Int cell) => !GridMap.Exists || GridMap.Instance!.IsCellOutOfBounds(cell);

    /// <summary>A post at the cell (a buoy over the river), registered on the map; none when another zone's post stands there.</summary>
    public GameObject? CreateFence(Vector3Int cell, bool changeOrientation)
    {
        var map = GridMap.Instance!;
        _fencePositions.Add(cell);
        if (map.LockedZonesFencePositionsMap.ContainsKey(cell))
        {
            map.LockedZonesSharedFencesList.Add(cell);
            return null;
        }

        var position = map.Transform.TransformPoint(map.GetCellPosition(cell, CellEdgeType.Center));
        var overRiver = IsOverRiver(position);
        var template = overRiver ? _buoyFenceTemplate : _fenceTemplate;
        var parent = map.FenceParent ?? map.Transform;
        var fence = template != null ? GameObject.Instantiate(template, parent) : new GameObject(overRiver ? "Buoy" : "Fence", parent);
        fence.SetActive(true);
        fence.Transform.Position = position;
        fence.Transform.LocalRotation = 0f;
        if (changeOrientation && !overRiver)
        {
            fence.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        map.LockedZonesFencePositionsMap[cell] = fence;
        return fence;
    }

    /// <summary>A corner at the position (local to the map): a buoy under the fence parent over the river, else a copy of the template.</summary>
    public GameObject CreateFenceCorner(Vector3 position, GameObject? template)
    {
        var map = GridMap.Instance!;
        var world = map.Transform.TransformPoint(position);
        GameObject corner;
        if (IsOverRiver(world))
        {
            var parent = map.FenceParent ?? map.Transform;
            corner = _buoyFenceTemplate != null ? GameObject.Instantiate(_buoyFenceTemplate, parent) : new GameObject("Corner buoy", parent);
        }
        else
        {
            var source = template ?? _cornerFenceTemplate;
            corner = source != null ? GameObject.Instantiate(source, Transform) : new GameObject("Corner", Transform);
        }

        corner.SetActive(true);
        corner.Transform.Position = world;
        _cornerFences.Add(corner);
        return corner;
    }

    private bool IsOverRiver(Vector3 world) => _riverLayer != 0 && Physics2D.OverlapPoint(new Vector2(world.X, world.Y), _riverLayer) != null;

    private void LogLostWalk(int edge)
    {
        var zone = GetComponentInParent<Zone>();
        Logger.LogError($"[zones_info.json] Zone {zone?.ZoneId}: side {edge} of its outline never reaches its next corner - the fence stops there");
    }
}

/// <summary>A fence post of a locked zone.</summary>
public class LockedZoneFence : Behaviour
{
    /// <summary>Plays the removal animation (when the post has an animator) and destroys the post.</summary>
    public IEnumerator AnimateAndRemoveFence(AnimatorController? animatorController) => LockedZoneRemoval.AnimateAndRemove(GameObject, animatorController, enable: false);
}

/// <summary>A decoration standing in a locked zone.</summary>
public class LockedZoneDeco : Behaviour
{
    public IEnumerator AnimateAndRemoveDeco(AnimatorController? animatorController) => LockedZoneRemoval.AnimateAndRemove(GameObject, animatorController, enable: true);
}

internal static class LockedZoneRemoval
{
    public static IEnumerator AnimateAndRemove(GameObject target, AnimatorController? controller, bool enable)
    {
        var animator = target.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Controller = controller;
            if (enable)
            {
                animator.Enabled = true;
            }

            var length = animator.GetCurrentAnimatorStateInfo(0).Length;
            if (length > 0f)
            {
                yield return new WaitForSeconds(length);
            }
        }

        if (!target.IsDestroyed)
        {
            GameObject.Destroy(target);
        }
    }
}
