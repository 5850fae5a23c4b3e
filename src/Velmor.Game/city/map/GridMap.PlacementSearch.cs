/*
 * Finds a free place for an element's footprint on the map and moves the element there.
 * PlaceElementOnEmptySpace picks the point to start from and hands over to
 * PlaceElementOnEmptySpaceNear, which walks a spiral of cells and asks CellFits about each one.
 * BuildOccupiedCells must run before the walk, because CellFits reads the taken cells from the
 * shared set it fills. The element itself is moved about during the search, so its first position
 * is kept for the case that nothing fits.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>The square-spiral placement search.</summary>
public partial class GridMap
{
    private readonly HashSet<Vector3Int> _occupied = [];
    private readonly HashSet<Collider2D> _seenColliders = [];
    private readonly List<PolygonCollider2D> _candidateColliders = [];

    /// <summary>Searches around the world point under the centre of the screen, in unlocked land only.</summary>
    public void PlaceElementOnEmptySpace(GridElement element)
    {
        var camera = Camera.Main;
        var position = Transform.Position;
        if (camera != null)
        {
            var world = camera.ScreenToWorldPoint(new Vector3((int)camera.ScaledPixelWidth / 2, (int)camera.ScaledPixelHeight / 2, 0f));
            // The map's own depth replaces the camera's; with no camera the search starts from the
            // map's origin.
            position = new Vector3(world.X, world.Y, Transform.Position.Z);
        }

        PlaceElementOnEmptySpaceNear(element, position, false);
    }

    /// <summary>
    /// Moves the element to the first cell of a square spiral around the cell under the point where its whole
    /// footprint fits: in the grid, in unlocked land (unless allowed otherwise), on no occupied cell and clear
    /// of static obstacles. When no cell fits, the element goes back to where it stood.
    /// </summary>
    public void PlaceElementOnEmptySpaceNear(GridElement element, Vector3 position, bool canPlaceInLockedZones)
    {
        var definition = element.State == null ? null : BalanceManager.Instance?.Data?.GetGridElement(element.State.ElementId);
        if (definition is { Unmovable: true })
        {
            return;
        }

        // Read before the element is moved to be measured, or a failed search would leave it in
        // the wrong place.
        var fallback = element.Transform.Position;
        var start = WorldToCellId(position);
        var gridCollider = element.GridCollider;
        // Built while the element still stands where it was; after the move below, its footprint
        // would be recorded around cell (0, 0).
        BuildOccupiedCells();

        // Standing on cell (0, 0), the element's covered cells read directly as offsets, which
        // CellFits adds to each candidate cell.
        element.Transform.LocalPosition = GetCellPosition(0, 0, CellEdgeType.Center);
        var footprint = gridCollider != null ? GetColliderCells(gridCollider) : [Vector3Int.Zero];
        var shifted = new Vector3Int[footprint.Length];

        // The legs grow by one and change direction after each pair: from (0, 0) the walk tests
        // (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1) and so on, without meeting a cell
        // twice.
        var current = start;
        var leg = 1;
        var sign = 1;
        var tested = 0;
        var total = (int)_gridSize.X * (int)_gridSize.Y;
        do
        {
            for (var axis = 0; axis < 2; axis++)
            {
                for (var step = 0; step < leg; step++)
                {
                    if (!IsCellOutOfBounds(ref current))
                    {
                        if (CellFits(current, footprint, shifted, canPlaceInLockedZones, element, gridCollider))
                        {
                            element.SetPosition(Transform.TransformPoint(GetCellPosition(current, CellEdgeType.Center)));
                            return;
                        }

                        // Cells off the grid are walked but not counted, so a start near or past
                        // the border still reaches the whole grid before the search gives up.
                        tested++;
                    }

                    current = axis == 0 ? current with { X = current.X + sign } : current with { Y = current.Y + sign };
                }
            }

            leg++;
            sign = -sign;
        }
        while (tested < total);

        Logger.LogWarning($"GridMap: no free spot on the map fits element {element.ID} - it stays where it stood");
        element.SetPosition(fallback);
    }

    private bool CellFits(Vector3Int cell, Vector3Int[] footprint, Vector3Int[] shifted, bool canPlaceInLockedZones, GridElement element, PolygonCollider2D? gridCollider)
    {
        if (!canPlaceInLockedZones && !IsPointInsideUnlockedZone(Transform.TransformPoint(GetCellPosition(cell, CellEdgeType.Center))))
        {
            return false;
        }

        if (_occupied.Contains(cell))
        {
            return false;
        }

        for (var i = 0; i < footprint.Length; i++)
        {
            var c = footprint[i] + cell;
            shifted[i] = c;
            if (IsCellOutOfBounds(ref c)
                || (!canPlaceInLockedZones && !IsPointInsideUnlockedZone(Transform.TransformPoint(GetCellPosition(c, CellEdgeType.Center))))
                || _occupied.Contains(c))
            {
                return false;
            }
        }

        if (gridCollider == null || _staticElements == null)
        {
            return true;
        }

        // The overlap test works on the collider itself, so the element has to stand on the
        // candidate cell. It is left there on a refusal; the caller then moves it on or back.
        element.Transform.Position = Transform.TransformPoint(GetCellPosition(cell, CellEdgeType.Center));
        return !_staticElements.CheckCollisionWithColliders(gridCollider);
    }

    /// <summary>Every cell covered by a polygon on the grid layers: the map's own and its active children, and each registered element's footprint.</summary>
    private void BuildOccupiedCells()
    {
        _occupied.Clear();
        _seenColliders.Clear();
        _candidateColliders.Clear();
        foreach (var collider in GameObject.GetComponentsInChildren<PolygonCollider2D>(includeInactive: false))
        {
            if (_seenColliders.Add(collider))
            {
                _candidateColliders.Add(collider);
            }
        }

        foreach (var element in _elements)
        {
            // Registered elements count even while inactive; the seen set keeps those already
            // found as children from being added twice.
            var collider = element.GridCollider;
            if (collider != null && !collider.IsDestroyed && _seenColliders.Add(collider))
            {
                _candidateColliders.Add(collider);
            }
        }

        foreach (var collider in _candidateColliders)
        {
            // Zone polygons are left out because locked land is judged by
            // IsPointInsideUnlockedZone; counted here, they would block zones even when placing in
            // them is allowed.
            if (!_gridCollisionLayer.Contains(collider.GameObject.Layer) || collider.GetComponentInParent<Zone>(includeInactive: true) != null)
            {
                continue;
            }

            foreach (var cell in GetColliderCells(collider))
            {
                _occupied.Add(cell);
            }
        }
    }
}
