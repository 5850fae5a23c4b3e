/*
 * Handles setting an element down on the grid: the slot animation and shadow, overlap feedback
 * while dragging, whether it may move or take a mission, and the designer editor's edits. Picking
 * up creates the slot and paints the footprint; trigger events and SetPosition then repaint it
 * through ShowPlacementState until the slot is told to play its placed animation. Two overlap
 * counts are kept apart: _activeTriggers for an element in hand and _gdOverlapCount for one
 * selected in the designer editor. Rotation there is only shown at first and reaches the saved
 * state in OnGDConfirmEditedElement.
 */
using System.Numerics;
using Velmor.Activities;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Velmor.City;

public partial class GridElement
{
    // ---- placement slot ----

    protected void ShowGridElementSlotPickup()
    {
        if (_nodeData != null && !_nodeData.ShowShadowOnEdit && _spriteRenderer != null && BalanceManager.Instance?.Data?.GridConfig?.SpriteWithoutShadowMaterial is Material without)
        {
            // Works on a new Material built from the configured one and starts it at alpha 0;
            // OnPlaced later fades this instance up to 1.
            _shadowMaterial = new Material(without);
            _shadowMaterial.SetFloat(Material.ALPHA_MULTIPLIER, 0f);
        }

        var slot = GetOrCreateSlot();
        slot?.Pickup();
        var blocked = !IsPositionAllowed;
        // Remembered so that ShowPlacementState can skip repainting while the answer stays the
        // same.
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
        // With no slot there is no animation to call back, so OnPlaced runs directly and the
        // shadow still fades in.
        if (slot == null)
        {
            OnPlaced();
            return;
        }

        // The flag needs both sides above 2: 3 by 3 gives true, 2 by 5 gives false. Missing data
        // counts as size zero and gives false.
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
        // The tween holds this local, so it keeps fading the same instance even if the field
        // changes meanwhile.
        var material = _shadowMaterial;
        _currentTween = Tweening.To(() => material.GetFloat(Material.ALPHA_MULTIPLIER), v => material.SetFloat(Material.ALPHA_MULTIPLIER, v), 1f, 0.3f)
            .OnComplete(() => _shadowMaterial = null);
    }

    /// <summary>
    /// Returns the live slot or builds one. Null means that no template is configured or that it
    /// lacks a GridElementSlot component, so callers have to cope without a slot.
    /// </summary>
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
        // Attached once per created slot; OnSlotAnimationCompleted or OnUnsubscribe removes it.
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
        // Cleared so that the next pickup or placement builds a fresh slot.
        _gridElementSlot = null;
    }

    public override void SetTapHoldValue01(float value) => _gridElementSlot?.SetTapHoldValue01(value);

    public override void TouchPhaseEnded() => _gridElementSlot?.TouchPhaseEnded();

    // ---- overlaps while dragging ----

    private void OnGridTriggerEnter(Collider2D other)
    {
        // Zones do not count as overlaps in the designer editor. This exemption covers only that
        // count, not _activeTriggers below.
        if (_isSelectedInGDMode && other.GetComponentInParent<Zone>() == null)
        {
            CheckoverlapDuringGDMode(true);
        }

        if (!_isSelected)
        {
            return;
        }

        // Raised before the event and the repaint, so both work with the new count. The repaint is
        // forced because a second overlap leaves the answer at blocked.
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
        // The move has to come first, since ShowPlacementState judges the place where the element
        // now stands.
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
            // Colour changes only at the edges of the count: two enters and two exits give 1, 2,
            // 1, 0, turning red at the first enter and green at the last exit.
            if (_gdOverlapCount == 0)
            {
                SetColor(new Color(1f, 0.35f, 0.35f, 1f));
            }

            _gdOverlapCount++;
        }
        else
        {
            _gdOverlapCount--;
            // An exit with no counted enter, such as an overlap that began before selection, would
            // go below zero; the reset keeps the next enter at 1.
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

        // New, Idle, Unveiling and Repairing pass this test; a build in progress, a ready one and
        // a broken element stay where they are.
        return state.CurrentAction is not (ActionType.Constructing or ActionType.ConstructionReady or ActionType.Broken);
    }

    public bool CanReceiveAGenericMission()
    {
        var state = State;
        if (state == null || state.CurrentAction is ActionType.New or ActionType.Constructing or ActionType.ConstructionReady or ActionType.Broken or ActionType.Repairing)
        {
            return false;
        }

        // The limit is exclusive: with a supported count of 1, an element with one running mission
        // takes no second.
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
        // A rotated element covers the swapped footprint, so 2 by 3 becomes 3 by 2 before the ring
        // is measured.
        if (state.Rotated)
        {
            (w, h) = (h, w);
        }

        // The ring starts one cell outside the footprint and is two cells longer each way. An
        // unrotated 2 by 3 element at (5, 5) gives a start of (4, 4) and a ring of 4 by 5.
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
        // The index walks the ring row by row, then the sides. For 2 by 3 at (5, 5) there are 14
        // cells: 0 to 3 lie on row 4, 4 to 7 on row 8, and 8 to 13 on the two sides.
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
            // Both rows already hold the corners, so the sides add only h cells each. In the same
            // example pick 12 gives k = 4, past the 3 left cells, and lands on the right side at
            // (7, 6).
            var k = pick - (2 * (w + 2));
            (x, y) = k < h ? (fromX, fromY + 1 + k) : (fromX + w + 1, fromY + 1 + (k - h));
        }

        // Converted from the map's local space, because the other return paths give world
        // positions.
        return map.Transform.TransformPoint(map.GetCellPosition(x, y, CellEdgeType.Center));
    }

    public Vector3 GetExtraPointPosition(int idx)
    {
        var data = Data;
        // A missing definition or an index outside the list falls back to the element's own
        // position.
        if (data == null || idx < 0 || idx >= data.GetExtraPointsCount())
        {
            return Transform.Position;
        }

        var p = data.GetExtraPoint(idx);
        return Transform.Position + new Vector3(p, 0f);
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
            // The cell and rotation at selection time are the starting point;
            // OnGDConfirmEditedElement compares the new cell with this one to see whether the
            // element moved.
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
        // Changes only the shown flag; the saved Rotated value stays as it was until the edit is
        // confirmed.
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
        // An element placed in the designer editor skips construction: it becomes Idle directly
        // and is stored whole, with its cell and rotation filled in beforehand.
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

        // A placed element sends only what changed: from (3, 4) to (5, 4) updates the cell, and an
        // untouched rotation writes nothing.
        if (cell.X != _cacheCellPosition.X || cell.Y != _cacheCellPosition.Y)
        {
            city.UpdateElementCellPosition(state, cell, ModeType.GD);
        }

        if (_currentRotation != state.Rotated)
        {
            city.UpdateElementRotation(state, _currentRotation, ModeType.GD);
        }
    }
}
