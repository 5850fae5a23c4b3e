/*
 * Draws the cost of the next inventory level and starts the upgrade, keeping no level or price of
 * its own: Refresh reads both from the inventory manager on each call. A press on the button goes
 * to the manager, which checks the items, takes the payment and raises the level. Its capacity
 * event then comes back through OnInventoryUpdate and redraws the panel, so the button code needs
 * no callback. Whoever shows the panel calls Enable, which refreshes at once because changes made
 * while it was disabled were not heard.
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

namespace Velmor.City;

/// <summary>
/// The inventory-upgrade panel: the next capacity level's requirements (the player level it needs, its currency
/// price and items) and the upgrade button, or at the last level its maximum-level panel. Requirement slots are made
/// as needed and reused in order; slots beyond a shorter list are hidden. While enabled the panel refreshes itself
/// on every capacity change of the inventory.
/// </summary>
public class UpgradePanel : Behaviour
{
    public Button? _inventoryUpgradeButton;
    public RectTransform? _requieredItemsContainer;
    public Label? _levelRequieredLevelText;
    public UIItemSlot? _itemSlotTemplate;
    public List<UIItemSlot> _upgradeItemSlots = [];
    public GameObject? _levelRequieredPanel;
    public GameObject? _maxLevelReachedPanel;
    /// <summary>
    /// True while the handler is attached. It keeps a repeated enable from attaching twice, and
    /// lets disable and destroy both call StopFollowing with only the first one detaching.
    /// </summary>
    private bool _following;

    /// <summary>
    /// Null while the manager does not report itself initialized. Refresh then takes the last-level
    /// branch and a press on the button does nothing.
    /// </summary>
    private static Velmor.Inventory.InventoryManager? Inventory => Velmor.Inventory.InventoryManager.Initialized ? Velmor.Inventory.InventoryManager.Instance : null;

    protected override void Awake() => _inventoryUpgradeButton?.OnClick.AddListener(UpgradeInventory);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_following)
        {
            _following = true;
            GameEvents.OnInventoryUpdate += OnInventoryUpdate;
        }
    }

    protected override void OnDisable()
    {
        StopFollowing();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopFollowing();
        base.OnDestroy();
    }

    public void Enable(bool value)
    {
        GameObject.SetActive(value);
        if (value)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var inventory = Inventory;
        var next = inventory?.GetNextLevelRequirements();
        if (inventory == null || inventory.IsMaxLevel || next == null)
        {
            ShowLastLevel();
            return;
        }

        // Reaching the required level is enough: with a requirement of 10, level 9 is locked and
        // level 10 is not. A missing save counts as level 0. The level panel and the button are
        // switched in opposition, so one of them shows at a time.
        var locked = (EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0) < next.LevelRequiered;
        _levelRequieredPanel?.SetActive(locked);
        _inventoryUpgradeButton?.GameObject.SetActive(!locked);
        // ShowLastLevel switches this row off separately from its panel, so it has to be switched
        // on again here or the level number would stay hidden in a later lock.
        LevelRow?.SetActive(true);
        if (locked && _levelRequieredLevelText != null)
        {
            _levelRequieredLevelText.Text = next.LevelRequiered.ToString("N0", CultureInfo.InvariantCulture);
        }

        // The price goes in first and so takes slot 0, with the items after it. A cost of zero or
        // less gets no slot, matching the manager, which completes such an upgrade without a
        // purchase.
        var requirements = new List<Record>();
        if (next.CurrencyCost != null && next.CurrencyCost.Amount > 0)
        {
            requirements.Add(new CurrencyRecord(Velmor.Analytics.EarnSource.Unknown, next.CurrencyCost.Type, next.CurrencyCost.Amount));
        }

        requirements.AddRange(next.RequiredItems ?? []);
        ShowRequirements(requirements);
        _maxLevelReachedPanel?.SetActive(false);
    }

    /// <summary>The upgrade button: the inventory manager pays and raises the level.</summary>
    public void UpgradeInventory() => Inventory?.TryIncreaseLevel();

    /// <summary>
    /// Found through the label's parent, so the label must sit directly under the row that is to be
    /// hidden.
    /// </summary>
    private GameObject? LevelRow => _levelRequieredLevelText?.Transform.Parent?.GameObject;

    private void ShowLastLevel()
    {
        foreach (var slot in _upgradeItemSlots)
        {
            slot.GameObject.SetActive(false);
        }

        _levelRequieredPanel?.SetActive(false);
        LevelRow?.SetActive(false);
        _inventoryUpgradeButton?.GameObject.SetActive(false);
        _maxLevelReachedPanel?.SetActive(true);
    }

    /// <summary>
    /// With 2 slots made and 3 requirements, index 2 gets a new copy and nothing is hidden. A later
    /// list of 1 fills slot 0 and hides slots 1 and 2, which stay in the list for reuse.
    /// </summary>
    private void ShowRequirements(List<Record> requirements)
    {
        for (var i = 0; i < requirements.Count; i++)
        {
            if (i >= _upgradeItemSlots.Count)
            {
                if (_itemSlotTemplate == null || _requieredItemsContainer == null)
                {
                    Logger.LogError("UpgradePanel: no requirement slot template");
                    return;
                }

                var copy = GameObject.Instantiate(_itemSlotTemplate.GameObject, _requieredItemsContainer.Transform);
                _upgradeItemSlots.Add(copy.GetComponent<UIItemSlot>()!);
            }

            _upgradeItemSlots[i].GameObject.SetActive(true);
            _upgradeItemSlots[i].SetUpAsRequirement(requirements[i], false);
        }

        for (var i = requirements.Count; i < _upgradeItemSlots.Count; i++)
        {
            _upgradeItemSlots[i].GameObject.SetActive(false);
        }
    }

    private void OnInventoryUpdate(Velmor.Inventory.InventoryUpdateEvent update)
    {
        if (update is Velmor.Inventory.InventoryCapacityUpdateEvent)
        {
            Refresh();
        }
    }

    private void StopFollowing()
    {
        if (_following)
        {
            _following = false;
            GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
        }
    }
}
