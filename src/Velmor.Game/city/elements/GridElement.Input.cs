/*
 * Turns taps and editor modes into selection, screens and visibility for a city element. OnClick
 * selects the element on the map, then either completes a ready build or goes on to OnShowScreen,
 * which opens the mission, repair or construction screen that fits the current action.
 * SetEditStatus picks the element up for placement or releases it, and the editor mode methods
 * fade sprites and switch the grid collider using the selection flag it sets.
 */
using Velmor.Activities;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.City;

public partial class GridElement
{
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

        // A mission in progress takes precedence: a ready building with one is not completed by
        // the tap but goes on to OnShowScreen, which opens the mission screen.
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

    /// <summary>
    /// Gates both OnClick and ShowScreen; an override returning false keeps screens closed, while a
    /// tap can still complete a ready build.
    /// </summary>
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
            // ShowScreen can lead here without a tap, so the selection made in OnClick cannot be
            // taken for granted.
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
                    // The first time, the card comes up and receives ShowRepairScreen as its
                    // follow-up. The explanation is marked as shown right away, so the next tap
                    // goes directly to the repair popup.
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
        // Read at call time, since the explanation card may call this later. The popup gets
        // OnRepairStart, which begins the repair.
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
            // A new element stays out of editing mode, so StartConstruction builds it; a placed
            // one is only saved at its new cell.
            _isEditing = !_isNew;
            _gridCollider?.GameObject.SetActive(true);
            ShowGridElementSlotPickup();
        }
        else
        {
            _isEditing = false;
            // The collider stays on while the map editor is active, even for a released element. A
            // missing _gridMap counts as editor not active.
            if (_gridCollider != null && GridMap.Initialized && !(_gridMap?.EditorActive ?? false))
            {
                _gridCollider.GameObject.SetActive(false);
            }
        }
    }

    // ---- editor modes ----

    public override void OnRoadEditorMode(bool active)
    {
        // Only a visible final texture is faded, so a building hidden behind its construction
        // animation is not revealed by a mode change.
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
        // The element in hand keeps its full alpha and its own footprint colour; only the others
        // are faded and marked.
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
            // Full alpha on entering as well as leaving, unlike the road and grid modes, which
            // fade the sprite while active.
            ChangeSpriteVisibility(1f);
        }

        OnEditorMode(active);
    }

    public override void OnEditorMode(bool active)
    {
        base.OnEditorMode(active);
        if (_gridCollider != null)
        {
            // Selection keeps the collider on after the mode ends, because the element in hand
            // still needs its overlaps reported.
            _gridCollider.GameObject.SetActive(active || _isSelected);
        }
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

        // Points at the tooltip while it is showing, otherwise at the element itself.
        var at = _tooltip != null && _tooltip.GameObject.ActiveSelf ? _tooltip.Transform.Position : Transform.Position;
        ui.IndicateInGamePosition(at, Velmor.UI.IndicatorHand.HandDirection.PointDown);
    }
}
