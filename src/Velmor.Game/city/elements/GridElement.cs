using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>
/// A placed element of the city map and the base of every building kind. It stands on its saved cell, mirrors
/// itself, blocks its footprint for walking characters, runs construction, breaking and repair on timed actions
/// of its own timer origin, saves itself into the city, and answers taps, holds, overlaps while dragged, the
/// editor modes and the designer map editor.
/// Pitfalls: the origin is subscribed one end of frame after set-up, so countdowns that ended while the game was
/// closed arrive then (after the grid-loaded checks); every delivery is followed by a save; the footprint always
/// comes from the saved cell and mirror flag, never from the dragged position.
/// The members are spread by concern: GridElement.Placement.cs (slot, overlaps while dragged, moving, the designer
/// map editor), GridElement.Construction.cs (construction, breaking, repair and the timed actions behind them),
/// GridElement.Save.cs and GridElement.Input.cs (taps, screens, editor modes, highlight and hints).
/// </summary>
public partial class GridElement : VisualElement<GridElementState>, IHighlightable
{
    public const string GRID_COLLIDER_NAME = "GridCollider";
    public const string FLAG_PATHING_IGNORES_ELEMENT = "PathingIgnoresElement";
    public const int CONSTRUCTION_ANIMATION_ID = 304;
    public const string RepairDebugTag = "<color=#0394fc><b>Repair ► </b></color>";

    /// <summary>The delay between the construction animation and its smoke.</summary>
    public const float SMOKE_DELAY = 0.5f;

    private static readonly WaitForEndOfFrame _waitForEndOfFrame = WaitForEndOfFrame.Instance;

    public AnimatedStatusEffects? _statusEffect;
    public string _clickSFX = "sfx_tap";
    public Transform? _gridOffset;
    public GridSelection? _gridSelection;
    public Color _availableAreaColor = new(0.2f, 0.85f, 0.3f, 0.6f);
    public Color _unavailableAreaColor = new(0.9f, 0.2f, 0.2f, 0.6f);
    public Color _movigOtherAreaColor = new(0.95f, 0.85f, 0.2f, 0.45f);

    /// <summary>The footprint colour while the dragged element fits.</summary>
    public Color availableAreaColor => _availableAreaColor;

    /// <summary>The footprint colour while the dragged element overlaps something.</summary>
    public Color unavailableAreaColor => _unavailableAreaColor;

    /// <summary>The footprint colour of the other elements while the placement editor is on.</summary>
    public Color movigOtherAreaColor => _movigOtherAreaColor;

    public GameObject? _visualElements;

    /// <summary>Shows the work animations of characters at the element; found among the children when the element wakes.</summary>
    public global::CharacterAnimationsSorter? _characterAnimationsSorter;

    protected int _activeTriggers;
    protected bool _isEditing;
    protected bool _isSelected;
    protected GridElementBaseData? _nodeData;
    protected GridElementState? _elementState;
    protected bool _isNew;
    protected bool _currentRotation;
    protected bool _isSelectedInGDMode;
    protected Vector3Int _cacheCellPosition;
    protected bool isFinalBuildingTextureActive = true;
    public int supportedGenericMissionsCount = 1;
    protected int _currentlySubscribedTimedActionOriginId;
    protected Coroutine? _subscribeToTimedActionsManagerCoroutine;
    protected bool _isHighlighted;
    protected Tween? _currentTween;
    protected GridElementSlot? _gridElementSlot;
    protected ConstructionSmoke? _constructionSmoke;
    protected bool _weaklyInitialized;
    protected bool _initialized;
    private int _gdOverlapCount;
    private bool? _footprintShowsBlocked;
    private bool _gridLoadedHandlerAdded;
    private bool _triggersHooked;
    private Material? _shadowMaterial;

    /// <summary>Raised whenever the count of overlapped colliders changes while the element is selected.</summary>
    public event Action? positionAllowedChanged;

    /// <summary>The element touches nothing and stands wholly on the map's grid: only then may it be set down.</summary>
    public bool IsPositionAllowed => _activeTriggers <= 0 && IsOnGrid;

    /// <summary>
    /// The element's footprint (its grid collider, or the cell under it without one) lies on cells of the map. Off
    /// the grid nothing collides, so the overlap count alone would let an element be set down outside the map.
    /// </summary>
    public bool IsOnGrid
    {
        get
        {
            var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
            if (map == null)
            {
                return true;
            }

            return _gridCollider != null && _gridCollider.Points.Length > 0
                ? map.IsColliderInsideGrid(_gridCollider)
                : !map.IsPositionOutOfBounds(Transform.Position);
        }
    }

    public int TimedActionOriginId => _elementState?.TimedActionOriginId ?? 0;

    public string StateInstanceId => _elementState?.InstanceId ?? string.Empty;

    public ActionType CurrentActionType => _elementState?.CurrentAction ?? ActionType.New;

    public int ID => _elementState?.ElementId ?? _state?.ElementId ?? 0;

    public GridElementType Category => Data?.Category ?? GridElementType.Base;

    public bool Multiplaceable => Data?.Multiplaceable == true;

    public GridElementState? State => _elementState ?? _state;

    /// <summary>The definition of the state's element id (also for a weakly initialised element).</summary>
    public GridElementBaseData? Data => _nodeData ?? (_state == null ? null : BalanceManager.Instance?.Data?.GetGridElement(_state.ElementId));

    public bool IsWeaklyInitialized => _weaklyInitialized;

    public bool IsInitialized => _initialized;

    public bool IsEditing => _isEditing;

    public bool IsSelected => _isSelected;

    public bool IsNew => _isNew;

    public bool CurrentRotation => _currentRotation;

    public bool IsFinalBuildingTextureActive => isFinalBuildingTextureActive;

    public int ActiveTriggers => _activeTriggers;

    public int CurrentlySubscribedTimedActionOriginId => _currentlySubscribedTimedActionOriginId;

    public GridElementSlot? Slot => _gridElementSlot;

    public ConstructionSmoke? Smoke => _constructionSmoke;

    public AnimatedStatusEffects? StatusEffect => _statusEffect;

    public GridSelection? Selection => _gridSelection;

    // ---- set-up ----

    public override void Init(GridElementState state)
    {
        _weaklyInitialized = false;
        _initialized = true;
        EnsureGridCollider();
        base.Init(state);
        _elementState = state;
        _currentRotation = state.Rotated;
        _nodeData = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        _isNew = state.CurrentAction == ActionType.New;
        SetInteractable(true);
        if (_nodeData == null)
        {
            Logger.LogError("[GridElement] Element with ID: " + state.ElementId + " not found in data.");
            return;
        }

        var map = _gridMap;
        if (map != null)
        {
            Transform.LocalPosition = map.GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
        }

        if (_tooltip != null)
        {
            _tooltip.Transform.LocalPosition = new Vector3(_nodeData.ResourcePosition + _center + _tooltipOffset, 0f);
        }

        if (_isNew || !GridMap.Initialized)
        {
            AddGridLoadedHandler();
        }
        else
        {
            OnGridLoaded();
        }

        ChangeObstructionInGrid(true);
        if (_subscribeToTimedActionsManagerCoroutine == null && GameObject.ActiveInHierarchy)
        {
            _subscribeToTimedActionsManagerCoroutine = StartCoroutine(SubscribeToTimedActionsManager());
        }

        _gridSelection?.Create(_points);
        if (!_isNew)
        {
            UpdateRotation();
        }
    }

    /// <summary>Display-only set-up of an element inside a locked zone: no footprint, no timers.</summary>
    public void WeakInit(GridElementState state)
    {
        _weaklyInitialized = true;
        EnsureGridCollider();
        base.Init(state);
        _elementState = state;
        _currentRotation = state.Rotated;
        UpdateRotation();
        SetInteractable(VelmorSDK.MapPatchMode);
        AddGridLoadedHandler();
    }

    private void EnsureGridCollider()
    {
        if (_gridCollider == null)
        {
            var child = Transform.Find(GRID_COLLIDER_NAME)?.GameObject ?? new GameObject(GRID_COLLIDER_NAME, Transform) { Layer = GameObject.Layer };
            _gridCollider = child.GetComponent<PolygonCollider2D>() ?? child.AddComponent<PolygonCollider2D>();
            _gridCollider.IsTrigger = true;
        }

        if (!_triggersHooked)
        {
            _gridCollider.TriggerEntered += OnGridTriggerEnter;
            _gridCollider.TriggerExited += OnGridTriggerExit;
            _triggersHooked = true;
        }
    }

    private void AddGridLoadedHandler()
    {
        if (!_gridLoadedHandlerAdded)
        {
            GameEvents.OnGridLoaded += OnGridLoaded;
            _gridLoadedHandlerAdded = true;
        }
    }

    private void RemoveGridLoadedHandler()
    {
        if (_gridLoadedHandlerAdded)
        {
            GameEvents.OnGridLoaded -= OnGridLoaded;
            _gridLoadedHandlerAdded = false;
        }
    }

    public virtual void OnGridLoaded()
    {
        if (!_weaklyInitialized)
        {
            CheckConstructionStatus();
            CheckRepairStatus();
        }

        if (_gridCollider != null && !_isSelected)
        {
            _gridCollider.GameObject.SetActive(false);
        }

        RemoveGridLoadedHandler();
    }

    /// <summary>Mirrors the element as <see cref="_currentRotation"/> says; the tooltip follows.</summary>
    public void UpdateRotation()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * (_currentRotation ? -1f : 1f), scale.Y, scale.Z);
        _tooltip?.SetFlip(_currentRotation);
    }

    /// <summary>Blocks (or frees) the saved footprint in the walking graph.</summary>
    public void ChangeObstructionInGrid(bool set)
    {
        if (!_initialized)
        {
            Logger.LogError("GridElement - ChangeObstructionInGrid() called before initialized. Ignoring");
            return;
        }

        if (AllowCharactersToPathThrough() || _data == null || _elementState == null)
        {
            return;
        }

        if (CharactersPathfindingManager.Exists)
        {
            CharactersPathfindingManager.Instance!.SetGridElement(set, new Vector3Int(_elementState.CellPositionX, _elementState.CellPositionY), _data.GetSizeInGridUnits(), _elementState.Rotated);
        }
    }

    public virtual bool AllowCharactersToPathThrough() => Data?.Flags.Contains(FLAG_PATHING_IGNORES_ELEMENT) == true;

    protected override void SetGridCollider()
    {
        _points = ConvertCellCoordinatesInDataToLocalPoints(0f, 0f);
        _gridCollider?.SetPath(0, ConvertCellCoordinatesInDataToLocalPoints(0.01f, 0.02f));
        CorrectPosition();
    }

    /// <summary>The footprint corners on the grid's axes, relative to the element's position, moved by the given share of a cell.</summary>
    protected override Vector2[] ConvertCellCoordinatesInDataToLocalPoints(float ex, float ey)
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        var points = _data?.GetGridPoints() ?? [];
        if (map == null)
        {
            return [];
        }

        var size = map.GetCellSize();
        float w = size.X, h = size.Y;
        var (a, b) = map.GetGridVersor();
        var offsets = new[] { new Vector2(0, h * ey), new Vector2(w * ex, 0), new Vector2(0, -h * ey), new Vector2(-w * ex, 0) };
        for (var i = 0; i < points.Length && i < 4; i++)
        {
            var p = points[i];
            points[i] = new Vector2((w * ((a.X * p.X) + (b.X * p.Y))) + offsets[i].X, (h * ((a.Y * p.X) + (b.Y * p.Y))) + offsets[i].Y);
        }

        return points;
    }

    /// <summary>Moves the footprint display a quarter step back along each axis whose side is even.</summary>
    public void CorrectPosition()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (_gridOffset == null || _data == null || map == null)
        {
            return;
        }

        var cells = _data.GetSizeInGridUnits();
        var ox = -((cells.X - 1) % 2) * 0.25f;
        var oy = -((cells.Y - 1) % 2) * 0.25f;
        var size = map.GetCellSize();
        var (a, b) = map.GetGridVersor();
        _gridOffset.LocalPosition = new Vector3(size.X * ((a.X * ox) + (b.X * oy)), size.Y * ((a.Y * ox) + (b.Y * oy)), 0f);
    }

    protected override void SetSprite()
    {
        base.SetSprite();
        _statusEffect?.StopEffect();
    }

    protected override void Awake()
    {
        base.Awake();
        _characterAnimationsSorter ??= GetComponentInChildren<global::CharacterAnimationsSorter>(true);
    }

    protected override void OnDestroy()
    {
        if (_gridCollider != null && _triggersHooked)
        {
            _gridCollider.TriggerEntered -= OnGridTriggerEnter;
            _gridCollider.TriggerExited -= OnGridTriggerExit;
            _triggersHooked = false;
        }

        base.OnDestroy();
        _currentTween?.Kill();
    }

    /// <summary>Shows a character's work animation at the element, through its character-animation sorter.</summary>
    public void AddCharacterAnimation(int charId, int animationId) => _characterAnimationsSorter?.AddCharacterAnimation(charId, animationId);

    public void RemoveCharacterAnimation(int charId) => _characterAnimationsSorter?.RemoveCharacterAnimation(charId);
}
