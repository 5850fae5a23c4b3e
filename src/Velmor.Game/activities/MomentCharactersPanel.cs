/*
 * Runs the form on which characters are assigned to a building's moment, and the payment that
 * starts it. Setup must come first: it stores the data and callbacks that the other methods read
 * and fills the slots. From then on each slot reports its changes to OnSlotStateUpdate, which
 * keeps the assigned list that the chances, costs and start button are worked out from. StartRide
 * takes chances and costs from that list, checks them, then pays through a chain of callbacks that
 * ends either in OnMomentPurchased or in refunds.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>
/// The characters of the start form: one slot per assignable character (centred up to four, scrolling beyond),
/// the requirements to pay, and the start button with its procedure: chance, currency totals, requirement checks,
/// the payment chain and the start of the moment.
/// </summary>
public class MomentCharactersPanel : Behaviour
{
    public const int CHARACTERS_COUNT_TO_CENTER_LAYOUT = 4;

    public GameObject? _slotTemplate;
    public RectTransform? _characterSlotsContainerWithScroll;
    public RectTransform? _characterSlotsContainerWithoutScroll;
    public Button? _startRideButton;
    public GameObject? _startRideGrayButton;
    public GameObject? _requirementsRoot;
    public UIItemSlot? _reqItemSlot;
    public UIItemSlot[] _reqCurrencySlots = [];
    /// <summary>
    /// Pool of slots that only grows: SetCharacterSlots reuses its entries by index and hides the
    /// surplus, so an entry here may belong to no current character.
    /// </summary>
    public List<MomentCharacterSlot> _instantiatedCharactersSlots = [];
    public MomentBuildingData? _data;
    public List<MomentCharacterSlot> _assignedSlots = [];
    public Action<MomentCharacterSlot>? _onSlotChange;
    public Action? _onStartMoment;
    public string _buildingInstanceId = string.Empty;
    private int _rewardChances;
    public int _currentBuildingId;
    /// <summary>
    /// True from the moment the checks pass until the payment chain reports paid or failed, or
    /// Setup resets it; StartRide returns early meanwhile, so a second click starts no second
    /// chain.
    /// </summary>
    private bool _paying;

    public int RewardChances => _rewardChances;

    /// <summary>
    /// Can be called again for another building: assignments, chances and the paying flag start
    /// afresh. The data must be stored before SetCharacterSlots, which reads the characters from
    /// _data.
    /// </summary>
    public void Setup(MomentBuildingData data, int currentBuildingId, string buildingInstanceId, Action<MomentCharacterSlot> onSlotChange, Action onStartMoment)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _currentBuildingId = currentBuildingId;
        _buildingInstanceId = buildingInstanceId ?? string.Empty;
        _onSlotChange = onSlotChange;
        _onStartMoment = onStartMoment;
        _assignedSlots.Clear();
        _rewardChances = 0;
        _paying = false;
        SetCharacterSlots(data.Characters.Length);
        if (_startRideButton != null)
        {
            _startRideButton.OnClick.RemoveAllListeners();
            _startRideButton.OnClick.AddListener(StartRide);
        }

        SetStartButtonEnable(false);
        UpdateRequirements();
    }

    /// <summary>One slot per character: centred without scroll for up to four, in the scrolling row for more.</summary>
    public void SetCharacterSlots(int totalCharacters)
    {
        var centred = totalCharacters <= CHARACTERS_COUNT_TO_CENTER_LAYOUT;
        var container = centred ? _characterSlotsContainerWithoutScroll : _characterSlotsContainerWithScroll;
        _characterSlotsContainerWithoutScroll?.GameObject.SetActive(centred);
        _characterSlotsContainerWithScroll?.GameObject.SetActive(!centred);
        var scrollView = _characterSlotsContainerWithScroll?.Transform.Parent?.GameObject;
        // The scroll container's parent is toggled as well, except when it is this panel's own
        // object, since hiding that would hide the whole form.
        if (scrollView != null && scrollView != GameObject)
        {
            scrollView.SetActive(!centred);
        }

        for (var i = 0; i < totalCharacters; i++)
        {
            var slot = i < _instantiatedCharactersSlots.Count ? _instantiatedCharactersSlots[i] : CreateNewCharacterSlot();
            slot.Init(_data!.Characters[i]);
            // A reused slot may sit in the other container, so it is moved each time; making each
            // one the last sibling in turn keeps the slots in the order of the data's characters.
            slot.Transform.SetParent(container?.Transform, false);
            slot.Transform.SetAsLastSibling();
            slot.GameObject.SetActive(true);
        }

        for (var i = totalCharacters; i < _instantiatedCharactersSlots.Count; i++)
        {
            _instantiatedCharactersSlots[i].GameObject.SetActive(false);
        }
    }

    public MomentCharacterSlot CreateNewCharacterSlot()
    {
        var template = _slotTemplate ?? throw new InvalidOperationException("The moment screen has no character slot template");
        var copy = GameObject.Instantiate(template, _characterSlotsContainerWithoutScroll?.Transform);
        var slot = copy.GetComponent<MomentCharacterSlot>()!;
        // Subscribed once, at creation; reused slots keep this handler, so it must not be added
        // again in SetCharacterSlots.
        slot.OnCharacterSlotDisplayUpdate += OnSlotStateUpdate;
        _instantiatedCharactersSlots.Add(slot);
        return slot;
    }

    public void SetStartButtonEnable(bool enable)
    {
        _startRideButton?.GameObject.SetActive(enable);
        _startRideGrayButton?.SetActive(!enable);
    }

    public void UpdateRequirements()
    {
        var item = _data?.RequiredItem;
        if (_reqItemSlot != null)
        {
            _reqItemSlot.GameObject.SetActive(item != null);
            if (item != null)
            {
                _reqItemSlot.SetUpAsRequirement(item.ID, item.Amount, true);
            }
        }

        var anyCurrency = RefreshCurrencyRequired();
        _requirementsRoot?.SetActive(anyCurrency || item != null);
    }

    /// <summary>Shows one requirement slot per currency total; true when any shows.</summary>
    public bool RefreshCurrencyRequired()
    {
        var totals = GetAllCurrenciesCost();
        for (var i = 0; i < _reqCurrencySlots.Length; i++)
        {
            var slot = _reqCurrencySlots[i];
            if (slot == null)
            {
                continue;
            }

            slot.GameObject.SetActive(i < totals.Count);
            if (i < totals.Count)
            {
                slot.SetUpAsRequirement(totals[i], true);
            }
        }

        return totals.Count > 0 && _reqCurrencySlots.Length > 0;
    }

    public void OnSlotStateUpdate(MomentCharacterSlot characterSlot)
    {
        ArgumentNullException.ThrowIfNull(characterSlot);
        if (characterSlot.IsAssigned)
        {
            // Guards against a slot that reports again while still assigned, which would otherwise
            // have its chance and price counted twice.
            if (!_assignedSlots.Contains(characterSlot))
            {
                _assignedSlots.Add(characterSlot);
            }
        }
        else
        {
            _assignedSlots.Remove(characterSlot);
        }

        SetStartButtonEnable(_assignedSlots.Count > 0);
        // Updated before the callback below, so a listener that reads RewardChances gets the sum
        // for the new assignment. The sum may pass 100: chances of 60 and 70 give 130.
        _rewardChances = GetAssignedChances();
        RefreshCurrencyRequired();
        _onSlotChange?.Invoke(characterSlot);
    }

    /// <summary>The sum of the assigned characters' chances (not capped).</summary>
    public int GetAssignedChances() => _assignedSlots.Sum(s => s.CharacterRewardChance);

    /// <summary>The assigned prices, then the building's own currency, one total per currency type in the order each type first appears.</summary>
    public List<Currency> GetAllCurrenciesCost()
    {
        var totals = new List<Currency>();
        void Add(CurrencyType type, int amount)
        {
            var total = totals.Find(c => c.Type == type);
            if (total == null)
            {
                // The total is built from the type and amount alone, so the addition in the other
                // branch changes the total and not a slot's price. With prices of 30 and 20 in one
                // currency and a building cost of 10 in another, the list is 50, then 10.
                totals.Add(Currency.CreateCurrency(amount, type, string.Empty));
            }
            else
            {
                total.Amount += amount;
            }
        }

        foreach (var slot in _assignedSlots)
        {
            // Characters without a price are left out, so that a zero amount does not become a
            // total with its own slot and purchase.
            if (slot.CharacterId > 0 && slot.AssignPrice is { Amount: not 0 } price)
            {
                Add(price.Type, price.Amount);
            }
        }

        if (_data?.RequiredCurrency is { } required)
        {
            Add(required.Type, required.Amount);
        }

        return totals;
    }

    /// <summary>
    /// The start button: checks what the moment needs (a missing item or currency opens its popup, whose purchase
    /// runs this again), pays the item and then each currency total in turn, and starts the moment. A payment
    /// declined or failed part way gives back everything the chain had already taken.
    /// </summary>
    public void StartRide()
    {
        if (_data == null || _assignedSlots.Count == 0 || _paying)
        {
            return;
        }

        // Both are taken before any payment, so the moment is paid and started with the values at
        // the click, whatever callbacks run in between.
        var chances = GetAssignedChances();
        var costs = GetAllCurrenciesCost();
        // The paying flag is still false here, so a popup's later call to StartRide passes the
        // guard and repeats the whole check, including requirements not reached this time.
        if (!CheckRequirements(costs))
        {
            return;
        }

        _paying = true;
        SpendItemsAndCurrencies(costs, () =>
        {
            _paying = false;
            OnMomentPurchased(chances);
        }, () => _paying = false);
    }

    /// <summary>
    /// Stops at the first shortfall, so one call opens at most one popup: for the item first, then
    /// for the currencies in the order of the totals. A missing inventory counts as zero items and
    /// a missing wallet as unable to pay.
    /// </summary>
    private bool CheckRequirements(List<Currency> costs)
    {
        var economy = EconomyServices.Current;
        if (_data!.RequiredItem is { } item && (Velmor.Inventory.InventoryManager.Instance?.AmountOf(item.ID) ?? 0) < item.Amount)
        {
            Velmor.Bank.MissingResourcesPopup.ShowMissingResourcesPopup(MissingResourcesTrigger.ActivityStation, item, StartRide, false, null, null);
            return false;
        }

        var wallet = economy.Save?.Wallet;
        foreach (var cost in costs)
        {
            if (wallet != null && wallet.CanAfford(cost))
            {
                continue;
            }

            if (cost.Type == CurrencyType.Hard)
            {
                Velmor.Bank.NotEnoughCurrencyPopup.ShowNotEnoughCurrencyPopup(cost, null, null, null);
            }
            else
            {
                Velmor.UI.BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.ActivityStation, cost, StartRide, null);
            }

            return false;
        }

        return true;
    }

    private void SpendItemsAndCurrencies(List<Currency> costs, Action paid, Action failed)
    {
        var item = _data!.RequiredItem;
        if (item != null)
        {
            var inventory = Velmor.Inventory.InventoryManager.Instance;
            // The item is taken before any currency, so a failure here has nothing to give back
            // and goes straight to failed.
            if (inventory == null || !inventory.RemoveItem(SpendSource.Scene, item.ID, item.Amount))
            {
                Logger.LogError("The moment " + _data.MomentId + " did not start: its item " + item.ID + " could not be taken");
                failed();
                return;
            }
        }

        SpendCurrenciesRecursively(costs, 0, paid, () =>
        {
            if (item != null)
            {
                Velmor.Inventory.InventoryManager.Instance?.AddItem(EarnSource.ActivityStation, item.ID, item.Amount, true);
            }

            failed();
        });
    }

    /// <summary>Pays total <paramref name="index"/>, and only once that purchase succeeds the next; a failure gives back the totals already paid.</summary>
    private void SpendCurrenciesRecursively(List<Currency> costs, int index, Action paid, Action giveBack)
    {
        // An index past the end means every total is paid; with no costs at all this is reached on
        // the first call.
        if (index >= costs.Count)
        {
            paid();
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to pay the moment " + _data?.MomentId);
            // Totals before index are already paid, so index is also the number to refund. If the
            // third of three purchases fails, index is 2 and totals 0 and 1 go back.
            Refund(costs, index, giveBack);
            return;
        }

        var handled = false;
        ui.Purchase(
            SpendSource.Scene,
            costs[index],
            () =>
            {
                handled = true;
                SpendCurrenciesRecursively(costs, index + 1, paid, giveBack);
            },
            () =>
            {
                handled = true;
                Refund(costs, index, giveBack);
            },
            () =>
            {
                // When this callback comes after one of the other two, the flag keeps it from
                // refunding a second time or undoing a purchase that succeeded and moved the chain
                // on.
                if (!handled)
                {
                    Refund(costs, index, giveBack);
                }
            });
    }

    private void Refund(List<Currency> costs, int paidCount, Action giveBack)
    {
        var economy = EconomyServices.Current;
        for (var i = 0; i < paidCount; i++)
        {
            economy.Save?.Wallet.Add(EarnSource.ActivityStation, Currency.CreateCurrency(costs[i]));
        }

        if (paidCount > 0)
        {
            economy.SaveProfile();
        }

        Logger.Log("The moment " + _data?.MomentId + " was not paid; what was taken has been given back");
        giveBack();
    }

    private void OnMomentPurchased(int chances)
    {
        if (!MomentManager.Exists || MomentManager.Instance is not { } moments)
        {
            Logger.LogError("No moment manager to start the moment " + _data?.MomentId);
            return;
        }

        // Hands over a copy of the assigned list. StartMoment reduces it to character ids and
        // keeps the chance for rolling the rewards at collection.
        moments.StartMoment(_data!.MomentId, _currentBuildingId, _buildingInstanceId, [.. _assignedSlots], _data.Rewards, chances);
        _onStartMoment?.Invoke();
    }

    /// <summary>The explanation card of activity stations.</summary>
    public void OpenTutorial() => Velmor.Tutorials.ExplanationCard.ShowExplanationCardPopup(ExplanationType.ActivityStation, null);
}
