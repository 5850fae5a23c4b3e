using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// A placed element on the map. So far what the map needs of it: its state, its footprint polygon (the grid
/// collider, a child object on the element layer) built from its definition, and its position operations.
/// Construction, production, repair, look and touch are built on top of this.
/// </summary>
public class GridElement : Behaviour
{
    public const string GRID_COLLIDER_NAME = "GridCollider";

    private GridElementState? _elementState;
    private GridElementBaseData? _nodeData;
    private PolygonCollider2D? _gridCollider;
    private Vector3 _lastPosition;
    private bool _weaklyInitialized;
    private bool _initialized;
    private bool _editing;
    private int _originalSort;

    /// <summary>The definition id of the element (the state's element id).</summary>
    public int ID => _elementState?.ElementId ?? 0;

    public GridElementState? State => _elementState;

    public GridElementBaseData? Data => _nodeData ?? BalanceManager.Instance?.Data?.GetGridElement(ID);

    public PolygonCollider2D? GridCollider => _gridCollider;

    public bool IsWeaklyInitialized => _weaklyInitialized;

    public bool IsInitialized => _initialized;

    public bool IsEditing => _editing;

    public int OriginalSort => _originalSort;

    public void Init(GridElementState state)
    {
        _weaklyInitialized = false;
        _initialized = true;
        _elementState = state;
        _nodeData = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        if (_nodeData == null)
        {
            Logger.LogError("[GridElement] Element with ID: " + state.ElementId + " not found in data.");
            return;
        }

        var map = GridMap.Instance;
        if (map != null)
        {
            Transform.Position = map.GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
        }

        _lastPosition = Transform.Position;
        SetGridCollider();
        if (state.CurrentAction == ActionType.New || !GridMap.Initialized)
        {
            GameEvents.OnGridLoaded += OnGridLoaded;
        }
        else
        {
            OnGridLoaded();
        }
    }

    /// <summary>An element inside a locked zone: drawn, not registered, blocking nothing.</summary>
    public void WeakInit(GridElementState state)
    {
        _weaklyInitialized = true;
        _elementState = state;
        _lastPosition = Transform.Position;
        SetGridCollider();
        GameEvents.OnGridLoaded += OnGridLoaded;
    }

    private void OnGridLoaded()
    {
        GameEvents.OnGridLoaded -= OnGridLoaded;
        if (_gridCollider != null && !_editing)
        {
            _gridCollider.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The footprint polygon: the four grid points of the definition, each put on the grid's axes (the local
    /// centres of cells (1, 0) and (0, 1) give the steps), nudged inward a hair so that each corner stays in
    /// its own cell.
    /// </summary>
    public Vector2[] ConvertCellCoordinatesInDataToLocalPoints(float ex, float ey)
    {
        var data = Data;
        var map = GridMap.Instance;
        if (data == null || map == null)
        {
            return [];
        }

        var size = map.GetCellSize();
        float w = size.X, h = size.Y;
        var (a, b) = map.GetGridVersor();
        var points = data.GetGridPoints();
        var offsets = new[] { new Vector2(0, h * ey), new Vector2(w * ex, 0), new Vector2(0, -h * ey), new Vector2(-w * ex, 0) };
        for (var i = 0; i < points.Length && i < 4; i++)
        {
            var p = points[i];
            points[i] = new Vector2((w * ((a.X * p.X) + (b.X * p.Y))) + offsets[i].X, (h * ((a.Y * p.X) + (b.Y * p.Y))) + offsets[i].Y);
        }

        return points;
    }

    private void SetGridCollider()
    {
        if (_gridCollider == null)
        {
            var child = Transform.Find(GRID_COLLIDER_NAME)?.GameObject;
            if (child == null)
            {
                child = new GameObject(GRID_COLLIDER_NAME, Transform) { Layer = GameObject.Layer };
            }

            _gridCollider = child.GetComponent<PolygonCollider2D>() ?? child.AddComponent<PolygonCollider2D>();
            _gridCollider.IsTrigger = true;
        }

        _gridCollider.SetPath(0, ConvertCellCoordinatesInDataToLocalPoints(0.01f, 0.02f));
    }

    public void SetEditStatus(bool editing)
    {
        _editing = editing;
        _gridCollider?.GameObject.SetActive(editing || !GridMap.Initialized);
    }

    /// <summary>Back to where the element stood before it was picked up.</summary>
    public void ResetPosition() => SetPosition(_lastPosition);

    /// <summary>Snaps the element to the centre of the cell under the point.</summary>
    public void SetPosition(Vector3 position)
    {
        var map = GridMap.Instance;
        Transform.Position = map != null ? map.WorldToCellPosition(position, CellEdgeType.Center) : position;
    }

    /// <summary>The centre of the element's cell.</summary>
    public Vector3 GetCellPosition()
    {
        var map = GridMap.Instance;
        return map != null ? map.WorldToCellPosition(Transform.Position, CellEdgeType.Center) : Transform.Position;
    }

    public void Sort(int order) => _originalSort = order;

    public void Unsuscribe() => GameEvents.OnGridLoaded -= OnGridLoaded;

    /// <summary>Sets the element down: its cell goes into its state and the saved city.</summary>
    public void StartConstruction(GalleryTabType origin)
    {
        _editing = false;
        QuickSave();
    }

    /// <summary>Designer confirmation: the element's current cell is saved.</summary>
    public void OnGDConfirmEditedElement()
    {
        if (_elementState != null && _elementState.CurrentAction == ActionType.New)
        {
            _elementState.CurrentAction = ActionType.Idle;
        }

        QuickSave();
    }

    /// <summary>Writes the element's current cell into its state and into the saved city.</summary>
    public void QuickSave()
    {
        var state = _elementState;
        var map = GridMap.Instance;
        if (state == null || map == null)
        {
            return;
        }

        var cell = map.WorldToCellId(Transform.Position);
        _lastPosition = Transform.Position;
        var city = Profile.Instance!.Data.City;
        var mode = state.GetInstanceIdSplited(out var m, out _) ? m : ModeType.USR;
        if (city.GetSavedElement(state.InstanceId, state.ElementId) != null)
        {
            city.UpdateElementCellPosition(state, cell, mode);
        }
        else
        {
            state.CellPositionX = cell.X;
            state.CellPositionY = cell.Y;
            city.SetElement(state, mode);
        }
    }

    protected override void OnDestroy()
    {
        GameEvents.OnGridLoaded -= OnGridLoaded;
        base.OnDestroy();
    }
}
