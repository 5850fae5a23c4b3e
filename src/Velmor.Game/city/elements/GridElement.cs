using System.Collections;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// A placed element of the city map and the base of every building kind. It stands on its saved cell, mirrors
/// itself, blocks its footprint for walking characters, runs construction, breaking and repair on timed actions
/// of its own timer origin, saves itself into the city, and answers taps, holds, overlaps while dragged, the
/// editor modes and the designer map editor.
/// Pitfalls: the origin is subscribed one end of frame after set-up, so countdowns that ended while the game was
/// closed arrive then (after the grid-loaded checks); every delivery is followed by a save; the footprint always
/// comes from the saved cell and mirror flag, never from the dragged position.
/// </summary>
public class GridElement : VisualElement<GridElementState>, IHighlightable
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

    // ---- saving ----

    /// <summary>Writes the cell under the element and its mirror flag into the state and the saved city (while it is being moved, only the state as it stands).</summary>
    public virtual void QuickSave()
    {
        var state = _elementState;
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (state == null || map == null)
        {
            return;
        }

        if (_isEditing)
        {
            // Being moved: the move is not confirmed, so the saved cell and the edit stay as they are; only the
            // rest of the state (a timer that ended meanwhile) goes into the saved city.
            Profile.Instance!.Data.City.SetElement(state, ModeType.USR);
            return;
        }

        var cell = map.WorldToCellId(Transform.Position);
        if (_initialized)
        {
            ChangeObstructionInGrid(false);
        }

        state.CellPositionX = cell.X;
        state.CellPositionY = cell.Y;
        state.Rotated = _currentRotation;
        if (_initialized)
        {
            ChangeObstructionInGrid(true);
        }

        Sort(_originalSort);
        _isNew = false;
        SetEditStatus(false);
        Profile.Instance!.Data.City.SetElement(state, ModeType.USR);
    }

    public virtual void Save()
    {
        QuickSave();
        Profile.Instance!.SaveLocal();
    }

    /// <summary>Back to the saved cell and mirror flag (a cancelled move).</summary>
    public void ResetPosition()
    {
        _activeTriggers = 0;
        var state = _elementState ?? _state;
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (state != null && map != null)
        {
            Transform.LocalPosition = map.GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center);
            if (_currentRotation != state.Rotated)
            {
                _currentRotation = !_currentRotation;
                UpdateRotation();
            }
        }

        SetFinalBuildingTextureVisibility(1f);

        // Back at its own cell the element stands where it may: its footprint drops the red of the spot it was
        // dragged to before the slot shows it set down.
        ShowPlacementState(force: true);
        ShowGridElementSlotPlaced();
    }

    public void SetFinalBuildingTextureVisibility(float v)
    {
        isFinalBuildingTextureActive = v > 0f;
        SetColor(new Color(1f, 1f, 1f, v));
    }

    /// <summary>The centre of the saved cell.</summary>
    public Vector3 GetCellPosition()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        var state = State;
        if (map == null || state == null)
        {
            return Transform.Position;
        }

        return map.Transform.TransformPoint(map.GetCellPosition(state.CellPositionX, state.CellPositionY, CellEdgeType.Center));
    }

    // ---- taps and screens ----

    public override void OnClick()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (map != null)
        {
            map.SelectedElement = this;
        }

        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(_clickSFX, false);
        if (_elementState == null || _nodeData == null)
        {
            return;
        }

        if (GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(_elementState.InstanceId) == null && _elementState.CurrentAction == ActionType.ConstructionReady)
        {
            CompleteConstruction();
        }
        else if (HasInfoToShowOnScreen())
        {
            OnShowScreen();
        }
    }

    public override void OnClickHold()
    {
    }

    public void ShowScreen()
    {
        if (HasInfoToShowOnScreen())
        {
            OnShowScreen();
        }
    }

    public virtual bool HasInfoToShowOnScreen() => true;

    public virtual void HideScreen()
    {
    }

    public virtual void OnShowScreen()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        var job = GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(state.InstanceId);
        if (job != null)
        {
            var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
            if (map != null && map.SelectedElement != this)
            {
                map.SelectedElement = this;
            }

            GenericMissionsManager.OpenGenericMissionScreen(job);
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Repairing:
                ShowRepairScreen();
                break;
            case ActionType.Broken:
                var ui = UIManager.Exists ? UIManager.Instance : null;
                if (ui != null && !ui.WasExplanationShowedAfterFirstClick(ExplanationType.Repair))
                {
                    ExplanationCard.ShowExplanationCardPopup(ExplanationType.Repair, ShowRepairScreen);
                    ui.MarkExplanationShowedAfterFirstClick(ExplanationType.Repair);
                }
                else
                {
                    ShowRepairScreen();
                }

                break;
            case ActionType.Constructing:
                ConstructionMenu.ShowConstructionMenuScreen(state, this);
                break;
        }
    }

    protected void ShowRepairScreen()
    {
        if (_elementState != null)
        {
            RepairPopupGUI.ShowRepairPopupGUI(_elementState, OnRepairStart);
        }
    }

    public virtual void OnPurchase(Currency cost)
    {
    }

    /// <summary>Selects (true) or releases the element for the placement editor; a selected placed element is being moved.</summary>
    public virtual void SetEditStatus(bool isActive)
    {
        _isSelected = isActive;
        if (isActive)
        {
            _isEditing = !_isNew;
            _gridCollider?.GameObject.SetActive(true);
            ShowGridElementSlotPickup();
        }
        else
        {
            _isEditing = false;
            if (_gridCollider != null && GridMap.Initialized && !(_gridMap?.EditorActive ?? false))
            {
                _gridCollider.GameObject.SetActive(false);
            }
        }
    }

    // ---- placement slot ----

    protected void ShowGridElementSlotPickup()
    {
        if (_nodeData != null && !_nodeData.ShowShadowOnEdit && _spriteRenderer != null && BalanceManager.Instance?.Data?.GridConfig?.SpriteWithoutShadowMaterial is Material without)
        {
            _shadowMaterial = new Material(without);
            _shadowMaterial.SetFloat(Material.ALPHA_MULTIPLIER, 0f);
        }

        var slot = GetOrCreateSlot();
        slot?.Pickup();
        var blocked = !IsPositionAllowed;
        _footprintShowsBlocked = blocked;
        if (blocked)
        {
            SetColor(new Color(1f, 0.35f, 0.35f, 1f));
        }

        _gridSelection?.SetColor(blocked ? _unavailableAreaColor : _availableAreaColor);
        slot?.SetPlacementColor(blocked ? _unavailableAreaColor : _availableAreaColor);
    }

    protected void ShowGridElementSlotPlaced()
    {
        var slot = GetOrCreateSlot();
        if (slot == null)
        {
            OnPlaced();
            return;
        }

        var size = _data?.GetSizeInGridUnits() ?? default;
        slot.Placed(size.X > 2 && size.Y > 2, OnPlaced);
    }

    private void OnPlaced()
    {
        if (_nodeData == null || _nodeData.ShowShadowOnEdit || _shadowMaterial == null)
        {
            return;
        }

        _currentTween?.Kill();
        var material = _shadowMaterial;
        _currentTween = Tweening.To(() => material.GetFloat(Material.ALPHA_MULTIPLIER), v => material.SetFloat(Material.ALPHA_MULTIPLIER, v), 1f, 0.3f)
            .OnComplete(() => _shadowMaterial = null);
    }

    private GridElementSlot? GetOrCreateSlot()
    {
        if (_gridElementSlot != null && !_gridElementSlot.GameObject.IsDestroyed)
        {
            return _gridElementSlot;
        }

        var template = BalanceManager.Instance?.Data?.GridConfig?.GridElementSlotTemplate;
        if (template == null)
        {
            return null;
        }

        var parent = _gridOffset ?? Transform;
        var instance = GameObject.Instantiate(template, parent);
        instance.SetActive(true);
        instance.Transform.LocalPosition = Vector3.Zero;
        if (_gridSelection != null)
        {
            instance.Transform.SetSiblingIndex(_gridSelection.Transform.GetSiblingIndex());
        }

        _gridElementSlot = instance.GetComponent<GridElementSlot>();
        if (_gridElementSlot == null)
        {
            GameObject.Destroy(instance);
            return null;
        }

        _gridElementSlot.Initialize(_points, _visualElements);
        _gridElementSlot.AnimationCompleted += OnSlotAnimationCompleted;
        return _gridElementSlot;
    }

    private void OnSlotAnimationCompleted()
    {
        if (_gridElementSlot == null)
        {
            return;
        }

        _gridElementSlot.AnimationCompleted -= OnSlotAnimationCompleted;
        GameObject.Destroy(_gridElementSlot.GameObject);
        _gridElementSlot = null;
    }

    public override void SetTapHoldValue01(float value) => _gridElementSlot?.SetTapHoldValue01(value);

    public override void TouchPhaseEnded() => _gridElementSlot?.TouchPhaseEnded();

    // ---- overlaps while dragging ----

    private void OnGridTriggerEnter(Collider2D other)
    {
        if (_isSelectedInGDMode && other.GetComponentInParent<Zone>() == null)
        {
            CheckoverlapDuringGDMode(true);
        }

        if (!_isSelected)
        {
            return;
        }

        _activeTriggers++;
        positionAllowedChanged?.Invoke();
        ShowPlacementState(force: true);
    }

    private void OnGridTriggerExit(Collider2D other)
    {
        if (_isSelectedInGDMode && other.GetComponentInParent<Zone>() == null)
        {
            CheckoverlapDuringGDMode(false);
        }

        if (!_isSelected)
        {
            return;
        }

        _activeTriggers--;
        positionAllowedChanged?.Invoke();
        if (_activeTriggers == 0 && _spriteRenderer != null)
        {
            _spriteRenderer.SortingOrder = 9999;
        }

        ShowPlacementState(force: true);
    }

    /// <summary>The footprint shows blocked (red) while the element in hand may not be set down where it stands.</summary>
    public bool FootprintShowsBlocked => _footprintShowsBlocked == true;

    /// <summary>
    /// Paints the element in hand and its footprint by <see cref="IsPositionAllowed"/>: tinted red on a red
    /// footprint where confirm is refused (an overlap, or a footprint off the grid, where nothing collides), drawn
    /// plain on a green one where it may be set down. Without <paramref name="force"/> nothing is painted again
    /// while the answer stays the same.
    /// </summary>
    public void ShowPlacementState(bool force = false)
    {
        var blocked = !IsPositionAllowed;
        if (!force && _footprintShowsBlocked == blocked)
        {
            return;
        }

        _footprintShowsBlocked = blocked;
        if (blocked)
        {
            SetColor(new Color(1f, 0.35f, 0.35f, 1f));
        }
        else
        {
            SetFinalBuildingTextureVisibility(1f);
        }

        var colour = blocked ? _unavailableAreaColor : _availableAreaColor;
        _gridSelection?.SetColor(colour);
        _gridElementSlot?.SetPlacementColor(colour);
    }

    /// <summary>Snaps to the cell under the position; the element in hand shows at once whether it may be set down there.</summary>
    public override void SetPosition(Vector3 position)
    {
        base.SetPosition(position);
        if (_isSelected)
        {
            ShowPlacementState();
        }
    }

    private void CheckoverlapDuringGDMode(bool inCollision)
    {
        if (inCollision)
        {
            if (_gdOverlapCount == 0)
            {
                SetColor(new Color(1f, 0.35f, 0.35f, 1f));
            }

            _gdOverlapCount++;
        }
        else
        {
            _gdOverlapCount--;
            if (_gdOverlapCount <= 0)
            {
                _gdOverlapCount = 0;
                SetColor(new Color(0.4f, 1f, 0.4f, 1f));
            }
        }

        positionAllowedChanged?.Invoke();
    }

    /// <summary>Overlaps counted in the designer map editor.</summary>
    public int GDOverlapCount => _gdOverlapCount;

    // ---- editor modes ----

    public override void OnRoadEditorMode(bool active)
    {
        if (isFinalBuildingTextureActive)
        {
            ChangeSpriteVisibility(active ? _transparency : 1f);
        }

        _tooltip?.SetVisibility(!active);
        OnEditorMode(active);
    }

    public override void OnGridEditorMode(bool active)
    {
        base.OnGridEditorMode(active);
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (map != null && map.SelectedElement == this)
        {
            return;
        }

        if (isFinalBuildingTextureActive)
        {
            ChangeSpriteVisibility(active ? _transparency : 1f);
        }

        _statusEffect?.SetAlpha(active ? _transparency : 1f);
        if (_gridSelection != null)
        {
            _gridSelection.SetStatus(active, _movigOtherAreaColor);
        }
    }

    public override void OnGDEditorMode(bool active)
    {
        _tooltip?.SetVisibility(!active);
        if (isFinalBuildingTextureActive)
        {
            ChangeSpriteVisibility(1f);
        }

        OnEditorMode(active);
    }

    public override void OnEditorMode(bool active)
    {
        base.OnEditorMode(active);
        if (_gridCollider != null)
        {
            _gridCollider.GameObject.SetActive(active || _isSelected);
        }
    }

    // ---- construction ----

    /// <summary>Sets the element down: a moved one saves its cell, a new one starts building.</summary>
    public virtual void StartConstruction(GalleryTabType origin)
    {
        ShowGridElementSlotPlaced();
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        if (_isEditing)
        {
            SetEditStatus(false);
            Save();
            return;
        }

        NotificationCenter.For<EventOnGridElementPlaced>().Broadcast(new OnGridElementPlacedData(state, origin));
        if (_nodeData.ConstructionTime <= 0)
        {
            SetConstructionReady(true);
        }
        else
        {
            var before = state.CurrentAction;
            StartConstructionAnimation();
            state.CurrentAction = ActionType.Constructing;
            if (TimedActionsManager.Exists)
            {
                TimedActionsManager.Instance!.CreateTimedAction(out state.ConstructionActionId, TimedActionOriginId, _nodeData.ConstructionTime);
            }

            var seconds = (int)System.Math.Min(int.MaxValue, _nodeData.ConstructionTime);
            var notifications = GameNotificationsManager.Instance.NotificationsData;
            if (_nodeData.Category == GridElementType.CharacterBuilding)
            {
                notifications.CharacterUnlocked(seconds);
            }
            else
            {
                notifications.BuildingCompleted(before == ActionType.New ? ActionType.Constructing : ActionType.Unveiling, seconds);
            }
        }

        Save();
    }

    public void StartConstructionAnimation()
    {
        SetFinalBuildingTextureVisibility(0f);
        if (_nodeData == null)
        {
            return;
        }

        _statusEffect?.PlayEffect(_nodeData.BuildWIPAnimation, _nodeData.BuildTexture);
        if ((_constructionSmoke == null || _constructionSmoke.GameObject.IsDestroyed) && _nodeData.BuildWIPAnimation == CONSTRUCTION_ANIMATION_ID)
        {
            var template = BalanceManager.Instance?.Data?.GridConfig?.ConstructionSmokeTemplate;
            if (template != null)
            {
                var smoke = GameObject.Instantiate(template, Transform);
                smoke.SetActive(true);
                smoke.Transform.LocalPosition = Vector3.Zero;
                _constructionSmoke = smoke.GetComponent<ConstructionSmoke>();
                _constructionSmoke?.StartWithDelay(SMOKE_DELAY);
            }
        }
    }

    public void SetConstructionReady(bool showFinalTexture)
    {
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        state.CurrentAction = ActionType.ConstructionReady;
        _tooltip?.ShowConstructionReady();
        _statusEffect?.StopEffect();
        if (_nodeData.BuildWIPAnimation == 0 || showFinalTexture)
        {
            SetFinalBuildingTextureVisibility(1f);
        }
        else
        {
            StartConstructionAnimation();
        }

        DestroySmoke();
        NotificationCenter.For<EventOnGridElementReady>().Broadcast(state);
    }

    private void DestroySmoke()
    {
        if (_constructionSmoke != null)
        {
            GameObject.Destroy(_constructionSmoke.GameObject);
            _constructionSmoke = null;
        }
    }

    public virtual void OnConstructionEnd()
    {
        if (_nodeData?.AutomaticBuilding == true)
        {
            CompleteConstruction();
            return;
        }

        ConstructionMenu.CloseIfOpen();
        SetConstructionReady(false);
    }

    public virtual void CompleteConstruction()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        _statusEffect?.StopEffect();
        _tooltip?.Hide();
        state.CurrentAction = ActionType.Idle;
        SetFinalBuildingTextureVisibility(1f);
        StartBreakLoop();
        UpdateRotation();
        Init(state);
        if (state.NotifyConstruction)
        {
            NotificationCenter.For<EventOnGridElementBuilt>().Broadcast(state);
        }
        else
        {
            state.NotifyConstruction = true;
        }

        var fireworks = BalanceManager.Instance?.Data?.GridConfig?.GridElementFireworksTemplate;
        if (fireworks != null)
        {
            var instance = GameObject.Instantiate(fireworks, Transform);
            instance.SetActive(true);
            instance.Transform.LocalPosition = Vector3.Zero;
        }

        DestroySmoke();
        Save();
    }

    public virtual void CheckConstructionStatus()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Constructing:
                Logger.Log("Building is under construction " + state.InstanceId);
                StartConstructionAnimation();
                break;
            case ActionType.ConstructionReady:
                Logger.Log("Building is under has contruction ready");
                OnConstructionEnd();
                break;
            case ActionType.Unveiling:
                UnveilConstruction();
                break;
        }
    }

    public void UnveilConstruction()
    {
        _tooltip?.Hide();
        if (_statusEffect == null || _nodeData == null || _nodeData.BuildFinishedAnimation == 0)
        {
            CompleteConstruction();
            return;
        }

        _elementState!.CurrentAction = ActionType.Unveiling;
        _statusEffect.PlayEffect(_nodeData.BuildFinishedAnimation, _nodeData.BuildTexture, CompleteConstruction);
    }

    /// <summary>
    /// Starts building the next level. The next definition is checked before the saved id changes: an upgrade
    /// to a missing definition is logged and the element stays as it was.
    /// </summary>
    public virtual void OnUpgrade(Currency cost)
    {
        HideScreen();
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        var formerId = state.ElementId;
        var nextId = _nodeData.NextUpgradeElementId;
        var next = BalanceManager.Instance?.Data?.GetGridElement(nextId);
        if (next == null)
        {
            Logger.LogError("[GridElement Upgrade] Element with ID: " + nextId + " not found in data.");
            return;
        }

        Profile.Instance!.Data.City.UpdateElementId(state, nextId);
        MapEvents.OnUpgradeBuilding(formerId, nextId, cost);
        _nodeData = next;
        StartConstruction(GalleryTabType.None);
    }

    // ---- breaking and repair ----

    private RepairData? ValidRepairData => _nodeData?.RepairData is { } repair && repair.IsValid() ? repair : null;

    public virtual void StartBreakLoop()
    {
        var state = _elementState;
        var repair = ValidRepairData;
        if (state == null || repair == null || state.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady)
        {
            return;
        }

        if (TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.CreateTimedAction(out state.BreakingActionId, TimedActionOriginId, repair.BreakLoop);
        }

        Logger.Log(RepairDebugTag + "Started breaking loop for " + Name);
    }

    public virtual void OnBreakLoopEnd()
    {
        Logger.Log(RepairDebugTag + "Break Loop Over For " + Name);
        var state = _elementState;
        var repair = ValidRepairData;
        if (state == null || repair == null || state.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady)
        {
            return;
        }

        var roll = Velmor.Engine.Random.Range(0, 100);
        if (roll > repair.BreakChance)
        {
            StartBreakLoop();
            return;
        }

        state.CurrentAction = ActionType.Broken;
        _tooltip?.ShowRepair();
        _statusEffect?.PlayBroken();
        if (TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.CancelAllTimedActions(TimedActionOriginId);
        }
    }

    public virtual void OnRepairStart()
    {
        Logger.Log(RepairDebugTag + "Started repair for " + Name);
        var state = _elementState;
        var repair = _nodeData?.RepairData;
        if (state == null || repair == null)
        {
            return;
        }

        SetFinalBuildingTextureVisibility(0.5f);
        if (repair.SecondsToRepair <= 0)
        {
            OnRepairEnd(TimedActionsManager.ActionResult.Autocompleted);
            return;
        }

        state.CurrentAction = ActionType.Repairing;
        _tooltip?.ShowTime();
        _statusEffect?.PlayReparing();
        if (TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.CreateTimedAction(out state.BreakingActionId, TimedActionOriginId, repair.SecondsToRepair);
        }

        GameNotificationsManager.Instance.NotificationsData.BuildingCompleted(ActionType.Repairing, (int)System.Math.Min(int.MaxValue, repair.SecondsToRepair));
    }

    public virtual void OnRepairEnd(TimedActionsManager.ActionResult result)
    {
        ConstructionMenu.CloseIfOpen();
        Logger.Log(RepairDebugTag + "Repaired " + Name);
        if (_elementState == null)
        {
            return;
        }

        _elementState.CurrentAction = ActionType.Idle;
        SetFinalBuildingTextureVisibility(1f);
        _tooltip?.Hide();
        _statusEffect?.StopEffect();
        StartBreakLoop();
    }

    public virtual void CheckRepairStatus()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Repairing:
                SetFinalBuildingTextureVisibility(0.5f);
                _tooltip?.ShowTime();
                _statusEffect?.PlayReparing();
                break;
            case ActionType.Broken:
                _tooltip?.ShowRepair();
                _statusEffect?.PlayBroken();
                break;
            default:
                StartBreakLoop();
                break;
        }
    }

    // ---- timed actions ----

    private IEnumerator SubscribeToTimedActionsManager()
    {
        var timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        if (_currentlySubscribedTimedActionOriginId != 0 && timers != null)
        {
            timers.UnsubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId);
            _currentlySubscribedTimedActionOriginId = 0;
        }

        yield return _waitForEndOfFrame;
        timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        _subscribeToTimedActionsManagerCoroutine = null;
        if (timers == null || _elementState == null)
        {
            yield break;
        }

        _currentlySubscribedTimedActionOriginId = TimedActionOriginId;
        timers.SubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId, OnActionEnd);
    }

    private void OnActionEnd(int actionId, TimedActionsManager.ActionResult result)
    {
        if (_isSelectedInGDMode)
        {
            return;
        }

        try
        {
            CheckTimedActionResult(actionId, result);
            Save();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // A timer callback never throws into the timer service: the element logs and keeps its state.
            Logger.LogError($"[GridElement] Timed action {actionId} of {StateInstanceId} failed: {ex.Message}");
        }
    }

    public virtual void CheckTimedActionResult(int actionId, TimedActionsManager.ActionResult result)
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        if (actionId == state.ConstructionActionId && state.CurrentAction == ActionType.Constructing)
        {
            OnConstructionEnd();
        }

        if (actionId == state.BreakingActionId)
        {
            if (state.CurrentAction == ActionType.Repairing)
            {
                OnRepairEnd(result);
            }
            else
            {
                OnBreakLoopEnd();
            }
        }
    }

    /// <summary>Stops the pending subscription and unsubscribes the origin (before the map removes the element).</summary>
    public void Unsuscribe()
    {
        if (_subscribeToTimedActionsManagerCoroutine != null)
        {
            StopCoroutine(_subscribeToTimedActionsManagerCoroutine);
            _subscribeToTimedActionsManagerCoroutine = null;
        }

        if (_currentlySubscribedTimedActionOriginId != 0 && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.UnsubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId);
        }

        _currentlySubscribedTimedActionOriginId = 0;
        RemoveGridLoadedHandler();
    }

    protected override void OnUnsubscribe()
    {
        base.OnUnsubscribe();
        _currentlySubscribedTimedActionOriginId = 0;
        RemoveGridLoadedHandler();
        if (_gridElementSlot != null)
        {
            _gridElementSlot.AnimationCompleted -= OnSlotAnimationCompleted;
        }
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

    // ---- moving and jobs ----

    public override bool CanBeMoved()
    {
        var data = Data;
        var state = State;
        if (data == null || state == null || data.Unmovable)
        {
            return false;
        }

        if (GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(state.InstanceId) != null)
        {
            return false;
        }

        return state.CurrentAction is not (ActionType.Constructing or ActionType.ConstructionReady or ActionType.Broken);
    }

    public bool CanReceiveAGenericMission()
    {
        var state = State;
        if (state == null || state.CurrentAction is ActionType.New or ActionType.Constructing or ActionType.ConstructionReady or ActionType.Broken or ActionType.Repairing)
        {
            return false;
        }

        return GenericMissionsManager.GetMissionsInProgressByBuildingInstanceId(state.InstanceId).Length < supportedGenericMissionsCount;
    }

    /// <summary>A walkable point on the ring around the footprint; a random cell of that ring when none is walkable.</summary>
    public Vector3 GetPositionInPerimeter()
    {
        var state = State;
        var data = Data;
        if (state == null || data == null)
        {
            return Transform.Position;
        }

        var size = data.GetSizeInGridUnits();
        int w = size.X, h = size.Y;
        if (state.Rotated)
        {
            (w, h) = (h, w);
        }

        int fromX = state.CellPositionX - 1, fromY = state.CellPositionY - 1;
        if (CharactersPathfindingManager.Exists && CharactersPathfindingManager.Instance!.FindWalkablePointInPerimeter(fromX, fromY, w + 2, h + 2, out var position))
        {
            return position;
        }

        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (map == null)
        {
            return Transform.Position;
        }

        // Left to us: a random cell on the searched ring; callers walk a character there.
        var ringLength = System.Math.Max(1, (2 * (w + 2)) + (2 * h));
        var pick = Velmor.Engine.Random.Range(0, ringLength);
        int x, y;
        if (pick < w + 2)
        {
            (x, y) = (fromX + pick, fromY);
        }
        else if (pick < 2 * (w + 2))
        {
            (x, y) = (fromX + pick - (w + 2), fromY + h + 1);
        }
        else
        {
            var k = pick - (2 * (w + 2));
            (x, y) = k < h ? (fromX, fromY + 1 + k) : (fromX + w + 1, fromY + 1 + (k - h));
        }

        return map.Transform.TransformPoint(map.GetCellPosition(x, y, CellEdgeType.Center));
    }

    public Vector3 GetExtraPointPosition(int idx)
    {
        var data = Data;
        if (data == null || idx < 0 || idx >= data.GetExtraPointsCount())
        {
            return Transform.Position;
        }

        var p = data.GetExtraPoint(idx);
        return Transform.Position + new Vector3(p, 0f);
    }

    // ---- highlight and hints ----

    public void Highlight()
    {
        _statusEffect?.Highlight();
        _tooltip?.Highlight();
        _isHighlighted = true;
    }

    public void Unhighlight()
    {
        _statusEffect?.Unhighlight();
        _tooltip?.Unhighlight();
        _isHighlighted = false;
    }

    public bool IsHighlighted() => _isHighlighted;

    public void ShowHandIndicator()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            return;
        }

        var at = _tooltip != null && _tooltip.GameObject.ActiveSelf ? _tooltip.Transform.Position : Transform.Position;
        ui.IndicateInGamePosition(at, Velmor.UI.IndicatorHand.HandDirection.PointDown);
    }

    // ---- designer map editor ----

    public override bool IsGDEditable() => true;

    public override void OnGDModeSelected(bool isSelected)
    {
        SetColor(isSelected ? new Color(0.4f, 1f, 0.4f, 1f) : Color.White);
        _isSelectedInGDMode = isSelected;
        var state = State;
        if (isSelected && state != null)
        {
            _cacheCellPosition = new Vector3Int(state.CellPositionX, state.CellPositionY);
            _currentRotation = state.Rotated;
            var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
            if (map != null)
            {
                map.SelectedElement = this;
            }
        }
    }

    public void RemoveFromMap()
    {
        var state = State;
        if (state != null && GridMap.Exists)
        {
            GridMap.Instance!.RemoveElement(state);
        }
    }

    public void OnGDRotate()
    {
        _currentRotation = !_currentRotation;
        UpdateRotation();
    }

    /// <summary>The placement editor's mirror button: shows the other mirror flag (saved on confirmation).</summary>
    public void SetCurrentRotation(bool rotated)
    {
        _currentRotation = rotated;
        UpdateRotation();
    }

    public void OnGDConfirmEditedElement()
    {
        var state = State;
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (_activeTriggers > 0 || state == null || map == null)
        {
            return;
        }

        var cell = map.WorldToCellId(Transform.Position);
        var city = Profile.Instance!.Data.City;
        if (state.CurrentAction == ActionType.New)
        {
            Sort(_originalSort);
            state.CellPositionX = cell.X;
            state.CellPositionY = cell.Y;
            state.CurrentAction = ActionType.Idle;
            state.Rotated = _currentRotation;
            _isNew = false;
            city.SetElement(state, ModeType.GD);
            return;
        }

        if (cell.X != _cacheCellPosition.X || cell.Y != _cacheCellPosition.Y)
        {
            city.UpdateElementCellPosition(state, cell, ModeType.GD);
        }

        if (_currentRotation != state.Rotated)
        {
            city.UpdateElementRotation(state, _currentRotation, ModeType.GD);
        }
    }

    /// <summary>Shows a character's work animation at the element, through its character-animation sorter.</summary>
    public void AddCharacterAnimation(int charId, int animationId) => _characterAnimationsSorter?.AddCharacterAnimation(charId, animationId);

    public void RemoveCharacterAnimation(int charId) => _characterAnimationsSorter?.RemoveCharacterAnimation(charId);
}
