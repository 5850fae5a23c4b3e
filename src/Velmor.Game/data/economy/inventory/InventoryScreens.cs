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
/// The inventory-upgrade panel: at the last level a max-level layout; otherwise the next level's currency cost
/// and required items, and the required player level instead of the button while the player's level is lower.
/// Its button runs the inventory's upgrade.
/// </summary>
public class UpgradePanel : Behaviour
{
    public GameObject? _maxLevelLayout;
    public GameObject? _upgradeLayout;
    public CurrencyDisplay? _costDisplay;
    public UIItemSlot? _requirementTemplate;
    public RectTransform? _requirementsContainer;
    public Label? _levelRequirementText;
    public Button? _upgradeButton;

    private readonly List<UIItemSlot> _requirementSlots = [];

    protected override void Awake() => _upgradeButton?.OnClick.AddListener(OnUpgradePressed);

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
        var inventory = Velmor.Inventory.InventoryManager.Initialized ? Velmor.Inventory.InventoryManager.Instance : null;
        var next = inventory?.GetNextLevelRequirements();
        var atMax = inventory == null || inventory.IsMaxLevel || next == null;
        _maxLevelLayout?.SetActive(atMax);
        _upgradeLayout?.SetActive(!atMax);
        if (atMax)
        {
            return;
        }

        _costDisplay?.Set(next!.CurrencyCost, true, string.Empty, string.Empty);
        ShowRequirements(next!.RequiredItems);
        var playerLevel = EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0;
        var levelTooLow = playerLevel < next.LevelRequiered;
        _upgradeButton?.GameObject.SetActive(!levelTooLow);
        if (_levelRequirementText != null)
        {
            _levelRequirementText.GameObject.SetActive(levelTooLow);
            _levelRequirementText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", next.LevelRequiered);
        }
    }

    private void ShowRequirements(ItemRecord[] required)
    {
        if (_requirementTemplate == null || _requirementsContainer == null)
        {
            return;
        }

        for (var i = 0; i < required.Length; i++)
        {
            if (i >= _requirementSlots.Count)
            {
                var copy = GameObject.Instantiate(_requirementTemplate.GameObject, _requirementsContainer.Transform);
                _requirementSlots.Add(copy.GetComponent<UIItemSlot>()!);
            }

            _requirementSlots[i].GameObject.SetActive(true);
            _requirementSlots[i].SetUpAsInfo(required[i], true);
        }

        for (var i = required.Length; i < _requirementSlots.Count; i++)
        {
            _requirementSlots[i].GameObject.SetActive(false);
        }
    }

    private void OnUpgradePressed()
    {
        var inventory = Velmor.Inventory.InventoryManager.Initialized ? Velmor.Inventory.InventoryManager.Instance : null;
        inventory?.TryIncreaseLevel();
    }
}
