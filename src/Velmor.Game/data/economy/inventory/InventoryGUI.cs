/*
 * Shows the stored items with their capacity, and a popup that offers more space when an item does
 * not fit. Both screens are fetched asynchronously through the UI manager and shown from its
 * callback. While on screen they listen to GameEvents.OnInventoryUpdate: the menu refills its
 * slots, capacity text and upgrade panel, and the popup refreshes its panel or closes. Each keeps
 * a flag so that subscribing and unsubscribing stay paired however often the show and hide hooks
 * run.
 */
using System.Globalization;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Inventory;

/// <summary>
/// The inventory menu: the stored items (active ones, in the save's order) with a delete button each, the fill
/// level as stored amount over capacity and the upgrade panel. Slots are reused from one refresh to the next.
/// </summary>
public class InventoryGUI : MenuScreen
{
    public UIItemSlot? _itemSlotTemplate;
    public Button? _deleteButtonTemplate;
    public Label? _inventoryCapacityText;
    public UpgradePanel? _inventoryUpgradePanel;
    public RectTransform? _inventorySlotsContainer;
    /// <summary>
    /// Slot i shows item i. The list only grows here; slots beyond the item count are deactivated
    /// and kept for a later refresh.
    /// </summary>
    public List<UIItemSlot> _inventorySlots = [];

    /// <summary>
    /// Guards against a second subscription, which would run the handler twice per event and leave
    /// one behind after a single removal.
    /// </summary>
    private bool subscribed;

    public static void ShowInventoryScreen()
    {
        var ui = UIManager.Instance;
        ui?.GetMenuScreenAsync<InventoryGUI>(MenuScreenType.Inventory, ui.ShowMenu);
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Inventory;

    public override void Refresh()
    {
        base.Refresh();
        var inventory = Inventory();
        // Without an initialised manager the list is empty, which hides all the slots.
        SetItemSlots(inventory?.GetItemsInInventory() ?? []);
    }

    /// <summary>
    /// With 5 slots and 3 items, slots 0 to 2 are refilled and 3 and 4 hidden; with 2 slots and 4
    /// items, two more are instantiated. The early return for a missing template comes only after
    /// every existing slot has been refilled, so no stale slot stays visible.
    /// </summary>
    public void SetItemSlots(List<ItemRecord> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (var i = 0; i < items.Count; i++)
        {
            UIItemSlot slot;
            if (i < _inventorySlots.Count)
            {
                slot = _inventorySlots[i];
                slot.GameObject.SetActive(true);
                SetRemoveButton(slot);
                slot.SetUpAsInfo(items[i], true);
            }
            else
            {
                if (_itemSlotTemplate == null || _inventorySlotsContainer == null)
                {
                    Logger.LogError("The inventory screen has no item slot template or container");
                    return;
                }

                slot = GameObject.Instantiate(_itemSlotTemplate.GameObject, _inventorySlotsContainer.Transform).GetComponent<UIItemSlot>()!;
                slot.GameObject.SetActive(true);
                slot.SetUpAsInfo(items[i], true);
                SetRemoveButton(slot);
                _inventorySlots.Add(slot);
            }
        }

        for (var i = items.Count; i < _inventorySlots.Count; i++)
        {
            _inventorySlots[i].GameObject.SetActive(false);
        }
    }

    public void SetRemoveButton(UIItemSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.RemoveButton == null)
        {
            if (_deleteButtonTemplate == null)
            {
                return;
            }

            var copy = GameObject.Instantiate(_deleteButtonTemplate.GameObject, slot.Transform);
            copy.SetActive(true);
            slot.RemoveButton = copy.GetComponent<Button>();
        }
        else
        {
            // A reused slot still carries the listener of the previous refresh; if kept, one click
            // would remove several items.
            slot.RemoveButton.OnClick.RemoveAllListeners();
        }

        // The slot's ItemID is read at the click, not here, so the button follows whatever the
        // slot holds by then. One click removes one unit.
        slot.RemoveButton?.OnClick.AddListener(() => Inventory()?.RemoveItem(SpendSource.InventoryDeletion, slot.ItemID, 1));
    }

    /// <summary>
    /// Updates raised while the menu was hidden were not heard, so everything is refilled on each
    /// show.
    /// </summary>
    protected override void OnWillShow()
    {
        base.OnWillShow();
        Refresh();
        _inventoryUpgradePanel?.Enable(true);
        SetCapacityText();
        if (!subscribed)
        {
            GameEvents.OnInventoryUpdate += OnInventoryUpdate;
            subscribed = true;
        }
    }

    protected override void OnWillHide()
    {
        Unsubscribe();
        base.OnWillHide();
    }

    /// <summary>
    /// Covers destruction without a prior hide; the static event would otherwise keep calling the
    /// destroyed screen.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void OnInventoryUpdate(InventoryUpdateEvent evt)
    {
        SetCapacityText();
        Refresh();
        _inventoryUpgradePanel?.Refresh();
    }

    private void SetCapacityText()
    {
        var inventory = Inventory();
        if (_inventoryCapacityText != null && inventory != null)
        {
            _inventoryCapacityText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", inventory.GetItemsAmount(), inventory.InventorySize);
        }
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
            subscribed = false;
        }
    }

    /// <summary>
    /// Null until the manager is initialised; callers then show no items, leave the capacity text
    /// as it is or ignore the click.
    /// </summary>
    private static InventoryManager? Inventory() => InventoryManager.Initialized ? InventoryManager.Instance : null;
}

/// <summary>The popup the inventory opens when an item does not fit: the upgrade panel; an upgrade (or bought space) closes it.</summary>
public class InventoryUpgradePopupGUI : PopupScreen
{
    public UpgradePanel? _upgradePanel;

    private bool subscribed;

    /// <summary>
    /// The callback runs after ShowPopup has been called, and not at all when there is no UI
    /// manager.
    /// </summary>
    public static void ShowInventoryUpgradePopupGUI(Action<InventoryUpgradePopupGUI>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the inventory upgrade popup");
            return;
        }

        ui.GetPopupScreenAsync<InventoryUpgradePopupGUI>(PopupScreenType.InventoryUpgrade, popup =>
        {
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.InventoryUpgrade;

    public override void SubscribeScreen()
    {
        base.SubscribeScreen();
        if (!subscribed)
        {
            GameEvents.OnInventoryUpdate += OnInventoryUpdate;
            subscribed = true;
        }
    }

    public override void UnsubscribeScreen()
    {
        if (subscribed)
        {
            GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
            subscribed = false;
        }

        base.UnsubscribeScreen();
    }

    public override void TransitionIn()
    {
        _upgradePanel?.Enable(true);
        base.TransitionIn();
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        _upgradePanel?.Enable(false);
    }

    private void OnInventoryUpdate(InventoryUpdateEvent evt)
    {
        // A capacity change means the space was gained, so an open popup closes; any other update,
        // or one arriving while it is not open, only refreshes the panel.
        if (evt is InventoryCapacityUpdateEvent && IsOpen)
        {
            Close();
        }
        else
        {
            _upgradePanel?.Refresh();
        }
    }
}
