/*
 * Drives a small debug panel with a collect button and an open button for each of two crafting
 * buildings. Within a building's pair the two buttons are switched in opposite directions: a
 * finished craft enables collect and disables open through Ready, and Collect reverses that. Start
 * hooks the factory's finish event, sets the first button states from the items the factory lists,
 * then hides the menu; OnDestroy unhooks the event.
 */
using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Test;

/// <summary>The crafting test panel: collect and open buttons for the crafting buildings 1 and 2.</summary>
public sealed class TestCraftinMenu : Behaviour
{
    public Button? CollectButton1;
    public Button? CollectButton2;
    public Button? OpenCraftingMenu1;
    public Button? OpenCraftingMenu2;
    public GameObject? menu;
    public CanvasGroup? _canvas;

    protected override void Start()
    {
        base.Start();
        _canvas = GetComponent<CanvasGroup>();
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (Velmor.Activities.FactoryManager.Exists && Velmor.Activities.FactoryManager.Instance is { } factory)
        {
            factory.OnItemFinishCrafting += OnCraftingEventFinishes;
        }

        // Both collect buttons go off before the loop, because Ready may switch one back on; in
        // the other order the loop's result would be lost.
        SetInteractable(CollectButton1, false);
        SetInteractable(CollectButton2, false);
        var catalogue = Velmor.Data.BalanceManager.Exists ? Velmor.Data.BalanceManager.Instance?.Data : null;
        foreach (var id in Velmor.Activities.FactoryManager.GetItemsInProgress())
        {
            // Without a catalogue or item data the building is null, which matches neither 1 nor
            // 2, so the item is skipped.
            var building = catalogue?.GetItemData(id)?.CraftingBuildingID;
            if (building == 1)
            {
                Ready(1);
            }
            else if (building == 2)
            {
                Ready(2);
            }
        }

        CloseTestCraftingMenu();
    }

    protected override void OnDestroy()
    {
        if (Velmor.Activities.FactoryManager.Exists && Velmor.Activities.FactoryManager.Instance is { } factory)
        {
            factory.OnItemFinishCrafting -= OnCraftingEventFinishes;
        }

        base.OnDestroy();
    }

    public void OnCraftingEventFinishes(Velmor.Activities.FactoryManager.CraftingEvent ev)
    {
        Logger.Log("EVENENNNNT");
        Logger.Log("EVENT -- BUILDID: " + ev.craftingBuildingId.ToString(CultureInfo.InvariantCulture));
        Ready(ev.craftingBuildingId == 1 ? 1 : 2);
    }

    /// <summary>
    /// Undoes Ready for one building; an id other than 1 or 2 changes nothing.
    /// </summary>
    public void Collect(int id)
    {
        if (id == 2)
        {
            SetInteractable(CollectButton2, false);
            SetInteractable(OpenCraftingMenu2, true);
        }
        else if (id == 1)
        {
            SetInteractable(CollectButton1, false);
            SetInteractable(OpenCraftingMenu1, true);
        }
    }

    public void OpenTestCraftingMenu() => menu?.SetActive(true);

    public void CloseTestCraftingMenu() => menu?.SetActive(false);

    /// <summary>
    /// Switches both buttons of a pair together. An argument of 1 picks the first pair and another
    /// value the second, so Start tests for 2 before calling.
    /// </summary>
    private void Ready(int building)
    {
        SetInteractable(building == 1 ? CollectButton1 : CollectButton2, true);
        SetInteractable(building == 1 ? OpenCraftingMenu1 : OpenCraftingMenu2, false);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
        {
            button.Interactable = on;
        }
    }
}
