/*
 * Connects a placed factory to FactoryManager and to the factory screen. Init casts the node's
 * data and, for an active factory, CheckCraftingStatus subscribes to finished items and restores
 * the bubble for those already waiting. ShowTooltip and HideTooltip keep _canCollect, the
 * element's CurrentAction and the bubble in step, and _canCollect then decides whether a tap on an
 * active factory collects or selects it. OnDestroy ends the subscription.
 */
using Velmor.City;
using Velmor.Core;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// A factory on the map: its first tap explains crafting, a tap opens the factory screen or, while an item waits,
/// collects it; the "ready" bubble shows while the factory has items to collect; a long press moves it.
/// </summary>
public class FactoryBuildingNode : GridElement
{
    public FactoryBuildingData? _factoryData;
    public bool _canCollect;
    /// <summary>
    /// Prevents a second subscription, since CheckCraftingStatus is public and can run more than
    /// once; OnDestroy unsubscribes only if it is set.
    /// </summary>
    private bool _listening;

    private bool IsActive => _factoryData != null && _factoryData.IsElementActive();

    public override void Init(GridElementState state)
    {
        base.Init(state);
        _factoryData = _nodeData as FactoryBuildingData;
        if (_factoryData == null)
        {
            Logger.LogError("[Factory Building] No Supplier Data Found for node " + (_nodeData?.Name ?? GameObject.Name) + ". Check if the category for the object is correct");
            return;
        }

        if (_factoryData.IsElementActive())
        {
            CheckCraftingStatus();
        }
    }

    public void CheckCraftingStatus()
    {
        var manager = FactoryManager.Instance;
        if (manager != null && !_listening)
        {
            manager.OnItemFinishCrafting += OnCraftingFinished;
            _listening = true;
        }

        // Asked even if no manager was found: the check is static and reads the save, so items
        // finished before this node existed still get their bubble.
        if (_factoryData != null && FactoryManager.BuildingHasItemsToCollect(_factoryData.ElementId))
        {
            ShowTooltip();
        }
    }

    public void ShowTooltip()
    {
        _canCollect = true;
        if (_elementState != null)
        {
            _elementState.CurrentAction = ActionType.ProductionReady;
        }

        _tooltip?.ShowConstructionReady();
    }

    public void HideTooltip()
    {
        _canCollect = false;
        if (_elementState != null)
        {
            _elementState.CurrentAction = ActionType.Idle;
        }

        _tooltip?.Hide();
    }

    public void OnCraftingFinished(FactoryManager.CraftingEvent ev)
    {
        // The event is not addressed to one factory, so each listener compares the building id
        // with its own.
        if (_factoryData != null && ev.craftingBuildingId == _factoryData.ElementId)
        {
            ShowTooltip();
            HideScreen();
        }
    }

    public override void HideScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        // A current menu of another type is left open.
        if (ui?.GetCurrentMenu() is { } menu && menu.GetMenuScreenType() == MenuScreenType.Factory)
        {
            menu.Close();
        }
    }

    public override void OnClick()
    {
        if (!IsActive)
        {
            base.OnClick();
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui != null && !ui.WasExplanationShowedAfterFirstClick(ExplanationType.Factory))
        {
            // The callback resumes the tap once the explanation calls it. The mark is kept per
            // explanation type, not per building, so one factory's first tap counts for the others
            // too.
            ExplanationCard.ShowExplanationCardPopup(ExplanationType.Factory, OnClickAfterExplanation);
            ui.MarkExplanationShowedAfterFirstClick(ExplanationType.Factory);
            return;
        }

        OnClickAfterExplanation();
    }

    public void OnClickAfterExplanation()
    {
        if (_canCollect)
        {
            CollectCraft();
            return;
        }

        // The plain tap selects the element and asks for its screen (the factory screen unless it is broken).
        base.OnClick();
    }

    public void CollectCraft()
    {
        if (_factoryData == null)
        {
            return;
        }

        FactoryManager.Instance?.Collect(_factoryData.ElementId);
        // Collect leaves items behind when the inventory has no room, so the bubble goes only once
        // nothing waits: with two items waiting and one collected, it stays.
        if (!FactoryManager.BuildingHasItemsToCollect(_factoryData.ElementId))
        {
            HideTooltip();
        }
    }

    public override void OnShowScreen()
    {
        // An inactive or broken factory falls through to the base element's handling instead.
        if (IsActive && _factoryData != null && _elementState?.CurrentAction != ActionType.Broken)
        {
            CraftingGUI.ShowFactoryScreen(_factoryData.ElementId, null);
            return;
        }

        base.OnShowScreen();
    }

    public override void OnClickHold()
    {
        if (_elementState == null || _nodeData == null)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, true);
        }

        SetEditStatus(true);
        GridEditorScreen.ShowForMoving(_elementState, false, null);
    }

    protected override void OnDestroy()
    {
        // Exists is checked first because the manager may be gone before this node. A node left
        // subscribed would still be called after its destruction.
        if (_listening && FactoryManager.Exists && FactoryManager.Instance is { } manager)
        {
            manager.OnItemFinishCrafting -= OnCraftingFinished;
        }

        _listening = false;
        base.OnDestroy();
    }
}
