using System.Numerics;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

public partial class GridElement
{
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
}
