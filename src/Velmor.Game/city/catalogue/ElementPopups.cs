/*
 * Shows the popups through which the player repairs a broken building, removes an element or is
 * sent to match-3 to unlock one, and fills the panel that tells what a building produces. Each
 * popup has a static Show method that asks UIManager for the screen and fills it in the callback
 * before showing it. The repair and removal buttons check the wallet of the current save, open
 * BuyMissingResourcesPopup when it falls short, and act on the element only after payment.
 * RepairPopupGUI.Init also hands the element definition to the IGridElementDataDisplayer
 * components found under the popup.
 */
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.City;

/// <summary>A part of a popup that shows something of an element definition.</summary>
public interface IGridElementDataDisplayer
{
    /// <summary>
    /// RepairPopupGUI.Init calls this before it checks the repair data, so an implementation must
    /// not count on RepairData being present or valid.
    /// </summary>
    void SetData(GridElementBaseData data);
}

/// <summary>
/// The repair popup of a broken building (popup Repair 4): the repair price in currency and items, the repair
/// time, and the repair button. The player pays the currency, then the items; only then the repair starts.
/// </summary>
public class RepairPopupGUI : PopupScreen
{
    public const string DONE_KEY = "repair_popup_done";
    public const string TITLE_KEY = "repair_popup_title";
    /// <summary>
    /// Placeholder inside the localized title that Init swaps for the element's name: a text
    /// "Repair %s" with the name "Bakery" reads "Repair Bakery".
    /// </summary>
    public const string BUILDING_NAME_KEY = "%s";
    public const string NO_REPAIR_DATA = "Tried to open repair popup on a building that does not have RepairData assigned -> Name: {0}, ElementId: {1}, InstanceId: {2}";
    public const string INVALID_REPAIR_DATA = "Tried to open repair popup on a building with invalid RepairData -> Name: {0}, ElementId: {1}, InstanceId: {2}";

    public Button? _startRepairButton;
    public UIItemSlot? _repairCurrencyCostSlot;
    public UIItemSlot[] _requiredItemSlots = [];
    public Label? _buildingNameText;
    public Label? _repairTime;
    public GameObject? _storeInfoPopup;
    /// <summary>
    /// Invoked by DoRepair alone, once the payment has gone through; a later Init replaces it.
    /// </summary>
    protected Action? _onStartRepair;
    /// <summary>
    /// Set only when Init accepts the element, and then read by FillSlots, StartRepair, CheckItems
    /// and DoRepair, which take the price and the items from here.
    /// </summary>
    protected RepairData? _repairData;
    protected GridElementBaseData? _data;
    private GridElementState? _state;
    /// <summary>
    /// True while OnCurrencyGain is attached to the static event, so that showing twice attaches it
    /// once and hiding followed by destroying detaches it once.
    /// </summary>
    private bool _followingGains;
    /// <summary>
    /// Set with the first listener on the button. Without it a second Init on the same popup would
    /// add StartRepair again, and one tap would run it twice.
    /// </summary>
    private bool _hooked;

    public RepairData? Repair => _repairData;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.Repair;

    public static void ShowRepairPopupGUI(GridElementState state, Action onStartRepair)
    {
        ArgumentNullException.ThrowIfNull(state);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the repair popup of " + state.InstanceId);
            return;
        }

        ui.GetPopupScreenAsync<RepairPopupGUI>(PopupScreenType.Repair, popup =>
        {
            // Filling comes before showing, so the player does not see an empty popup. When Init
            // refuses the element, the popup that was fetched for it is destroyed instead of being
            // left hidden.
            if (popup.Init(state, onStartRepair))
            {
                ui.ShowPopup(popup);
            }
            else
            {
                GameObject.Destroy(popup.GameObject);
            }
        });
    }

    /// <summary>Fills the popup for the element; false (logged, nothing filled) when its repair data is missing or invalid.</summary>
    public bool Init(GridElementState state, Action? onStartRepair)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Raised before the data is checked, which is why both refusals below have to lower it
        // again before they return false.
        IsShowing = true;
        _state = state;
        _onStartRepair = onStartRepair;
        _storeInfoPopup?.SetActive(false);
        _data = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        if (_data != null)
        {
            // The displayers need only the definition, so they are filled even when the repair
            // data turns out to be missing and Init returns false.
            foreach (var displayer in GameObject.GetComponentsInChildren<Behaviour>(true).OfType<IGridElementDataDisplayer>())
            {
                displayer.SetData(_data);
            }
        }

        var repair = _data?.RepairData;
        // Null covers two cases: the element id is unknown to the balance data, or the element is
        // known but has no RepairData. In the first case _data is null too, and the name is
        // printed as empty text in the log line.
        if (repair == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, NO_REPAIR_DATA, _data?.Name, state.ElementId, state.InstanceId));
            IsShowing = false;
            return false;
        }

        // Both values must be above zero. A chance of 0 with a loop of 3 is refused just like a
        // chance of 5 with a loop of 0.
        if (repair.BreakChance <= 0 || repair.BreakLoop <= 0)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_REPAIR_DATA, _data!.Name, state.ElementId, state.InstanceId));
            IsShowing = false;
            return false;
        }

        // Must be assigned before FillSlots, which returns without drawing anything while this
        // field is null.
        _repairData = repair;
        FillSlots();
        if (_buildingNameText != null)
        {
            _buildingNameText.Text = EconomyServices.Current.Localize(TITLE_KEY).Replace(BUILDING_NAME_KEY, _data!.Name, StringComparison.Ordinal);
        }

        if (_repairTime != null)
        {
            // A repair of 90 seconds is shown as a formatted span of one and a half minutes; zero
            // or a negative number of seconds shows the localized done text instead of a time.
            _repairTime.Text = repair.SecondsToRepair > 0
                ? CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(repair.SecondsToRepair))
                : EconomyServices.Current.Localize(DONE_KEY);
        }

        if (_startRepairButton != null && !_hooked)
        {
            _hooked = true;
            _startRepairButton.OnClick.AddListener(StartRepair);
        }

        return true;
    }

    /// <summary>The repair button: the currency first (buying what is missing), then the items, then the repair.</summary>
    public void StartRepair()
    {
        // Null until an Init has succeeded, so a press before that does nothing.
        var repair = _repairData;
        if (repair == null)
        {
            return;
        }

        if (_state is { CurrentAction: ActionType.Repairing } repairing)
        {
            // A tap on a building under repair shows its repair again: the repair is paid for and its timer runs.
            Logger.LogWarning("The repair of " + repairing.InstanceId + " is already paid and under way; nothing is spent again");
            Close();
            return;
        }

        // This only looks at the balance. The currency leaves the wallet in DoRepair, after the
        // items have been taken, so a player who gives up at the item step has paid nothing. With
        // no wallet at all the call goes to the purchase popup as well.
        var wallet = EconomyServices.Current.Save?.Wallet;
        if (wallet != null && wallet.CanAfford(repair.RepairCurrencyCost))
        {
            CheckItems();
        }
        else
        {
            // CheckItems is handed over as a callback and compares the balance with the price
            // again, so the repair does not go ahead merely because the purchase popup called
            // back.
            BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingRepair, repair.RepairCurrencyCost, CheckItems, Close);
        }
    }

    /// <summary>The help button: the repair explanation card.</summary>
    public void OpenRepairTutorial() => Velmor.Tutorials.ExplanationCard.ShowExplanationCardPopup(ExplanationType.Repair, null);

    public override void Close()
    {
        IsShowing = false;
        base.Close();
    }

    /// <summary>
    /// Currency gains are followed only while the popup is on screen, so the price slot changes
    /// from short to affordable as soon as a purchase adds currency.
    /// </summary>
    protected override void OnShown()
    {
        base.OnShown();
        if (!_followingGains)
        {
            _followingGains = true;
            GameEvents.OnCurrencyGain += OnCurrencyGain;
        }
    }

    protected override void OnHidden()
    {
        StopFollowingGains();
        base.OnHidden();
    }

    protected override void OnDestroy()
    {
        StopFollowingGains();
        base.OnDestroy();
    }

    /// <summary>
    /// Reached from both OnHidden and OnDestroy; the flag turns the second call into a no-op. The
    /// event is static, so a handler left attached would keep this popup alive and go on redrawing
    /// its slots.
    /// </summary>
    private void StopFollowingGains()
    {
        if (_followingGains)
        {
            _followingGains = false;
            GameEvents.OnCurrencyGain -= OnCurrencyGain;
        }
    }

    /// <summary>
    /// The event's amounts are ignored because FillSlots reads the wallet afresh, and the item
    /// slots are brought up to date in the same pass.
    /// </summary>
    private void OnCurrencyGain(CurrencyType type, int previous, int current) => FillSlots();

    /// <summary>
    /// Redraws the price and item slots from the repair data, the wallet and the held items. It
    /// spends nothing and can run any number of times; Init and each currency gain call it.
    /// </summary>
    private void FillSlots()
    {
        var repair = _repairData;
        if (repair == null)
        {
            return;
        }

        var wallet = EconomyServices.Current.Save?.Wallet;
        if (_repairCurrencyCostSlot != null)
        {
            _repairCurrencyCostSlot.GameObject.SetActive(true);
            // Without a wallet the price is drawn as not affordable, which agrees with StartRepair
            // sending that case to the purchase popup.
            _repairCurrencyCostSlot.SetUpAsRequirement(repair.RepairCurrencyCost, wallet?.CanAfford(repair.RepairCurrencyCost) ?? false);
        }

        var items = repair.ItemRequested ?? [];
        for (var i = 0; i < _requiredItemSlots.Length; i++)
        {
            var slot = _requiredItemSlots[i];
            if (slot == null)
            {
                continue;
            }

            // Slots past the item count are switched off: with four slots and two items, slots 0
            // and 1 are filled and slots 2 and 3 are hidden. Visibility is set both ways, so a
            // slot hidden for one element comes back for another that needs it.
            slot.GameObject.SetActive(i < items.Length);
            if (i < items.Length)
            {
                // A requirement counts as met when the held amount equals the asked amount or
                // exceeds it: 3 held of 3 asked is enough.
                slot.SetUpAsRequirement(items[i], UIItemSlot.HeldItems(items[i].ID) >= items[i].Amount);
            }
        }

        // Items without a slot cannot be drawn, but CheckItems still asks for the whole array, so
        // the mismatch is logged for whoever maintains the popup layout or the balance data.
        if (items.Length > _requiredItemSlots.Length)
        {
            Logger.LogError($"The repair popup has {_requiredItemSlots.Length} item slots for the {items.Length} items element {_data?.ElementId} asks");
        }
    }

    /// <summary>
    /// Second step of the repair, entered straight from StartRepair or as the callback of the
    /// purchase popup. It ends in DoRepair, directly or once the inventory has given up the items,
    /// or else it closes the popup.
    /// </summary>
    private void CheckItems()
    {
        var repair = _repairData;
        var wallet = EconomyServices.Current.Save?.Wallet;
        // The balance is tested again because this may run some time after StartRepair looked at
        // it; if it is still short, the popup closes before any item is touched.
        if (repair == null || (wallet != null && !wallet.CanAfford(repair.RepairCurrencyCost)))
        {
            Close();
            return;
        }

        var items = repair.ItemRequested ?? [];
        if (items.Length == 0)
        {
            // No items were asked, so null tells DoRepair that there is nothing to give back
            // should the payment fail.
            DoRepair(null);
            return;
        }

        var inventory = InventoryManager.Exists ? InventoryManager.Instance : null;
        if (inventory == null)
        {
            Logger.LogError("No inventory to take the repair items of element " + _data?.ElementId + " from; nothing was spent");
            Close();
            return;
        }

        // The same array travels on to DoRepair, which needs it to return exactly these items if
        // the payment fails. Close is passed as the cancel callback, so a player who backs out
        // here keeps the currency.
        inventory.RemoveItemsWithCancelCallback(SpendSource.BuildingRepair, items, () => DoRepair(items), Close, RemoveItemMode.TriggerBuyPopup);
    }

    // The items are gone by now: a currency payment that fails gives them back and starts nothing.
    private void DoRepair(ItemRecord[]? removedItems)
    {
        // CheckItems, the only caller, has already returned on null, and Init assigns the field
        // only with repair data that passed its checks.
        var repair = _repairData!;
        var wallet = EconomyServices.Current.Save?.Wallet;
        // The balance was checked before the items were removed and can have changed since, so the
        // result of Spend decides. With no wallet the payment step is skipped and the repair
        // starts.
        if (wallet != null && !wallet.Spend(SpendSource.BuildingRepair, repair.RepairCurrencyCost))
        {
            Logger.LogError($"The repair of {_state?.InstanceId} could not be paid ({repair.RepairCurrencyCost.Amount} {repair.RepairCurrencyCost.Type}); its items go back and no repair starts");
            var inventory = InventoryManager.Exists ? InventoryManager.Instance : null;
            foreach (var item in removedItems ?? [])
            {
                inventory?.AddItem(EarnSource.Unknown, item.ID, item.Amount, true);
            }

            // Saved at once so that the returned items are part of the stored profile before the
            // popup goes away.
            EconomyServices.Current.SaveProfile();
            Close();
            return;
        }

        FeatureEvents.OnBuildingRepair(_data?.ElementId ?? 0, repair.RepairCurrencyCost);
        // Runs only past the payment check above, and before Close, so the repair has been
        // requested by the time the popup is dismissed.
        _onStartRepair?.Invoke();
        Close();
    }
}

/// <summary>What a broken building produces, on the repair popup's information panel.</summary>
public class RepairPopupStoreInfoGUI : Behaviour, IGridElementDataDisplayer
{
    public Label? _productionTime;
    public Image? _itemIcon;
    public Label? _itemAmount;
    public Image? _expProductionIcon;
    public Label? _expProductionAmount;
    public Image? _coinProductionIcon;
    public Label? _coinProductionAmount;
    public GameObject? _secondContainer;
    public GameObject? _divisionLine;
    public Label? _populationAmount;

    /// <summary>
    /// Category picks the layout, and the runtime type must agree with it: an element marked
    /// Building that is not a BuildingData matches no case. For such elements and for other
    /// categories the panel is left as it was. Every widget is optional, so a layout may leave some
    /// of them out.
    /// </summary>
    public void SetData(GridElementBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var inv = CultureInfo.InvariantCulture;
        switch (data.Category)
        {
            case GridElementType.Building when data is BuildingData building:
                SetTime(building.ProductionTime);
                _divisionLine?.SetActive(false);
                SetText(_expProductionAmount, building.ProduceXP.ToString(inv));
                SetText(_coinProductionAmount, building.ProduceCurrency.Amount.ToString(inv));
                // The sign is part of the text, so an extra population of 5 reads "+5" and one of
                // 0 reads "+0".
                SetText(_populationAmount, "+" + building.ExtraPopulation.ToString(inv));
                break;
            case GridElementType.Supplier when data is SupplierBuildingData supplier:
                // A supplier yields an item rather than experience and coins, so the container,
                // icons and labels for those are hidden and the item icon and amount are used in
                // their place.
                _secondContainer?.SetActive(false);
                if (_itemIcon != null)
                {
                    _itemIcon.GameObject.SetActive(true);
                    _itemIcon.Sprite = EconomyServices.Current.GetItemSprite(supplier.ProduceItem.ID, true);
                }

                SetText(_itemAmount, "+" + supplier.ProduceItem.Amount.ToString(inv));
                SetTime(supplier.ProductionTime);
                _expProductionIcon?.GameObject.SetActive(false);
                _expProductionAmount?.GameObject.SetActive(false);
                _coinProductionIcon?.GameObject.SetActive(false);
                _coinProductionAmount?.GameObject.SetActive(false);
                break;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Negative times are raised to zero before formatting, so -5 seconds reads the same as 0.
    /// </summary>
    private void SetTime(long seconds) =>
        SetText(_productionTime, string.Format(CultureInfo.InvariantCulture, "Every {0}", CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(System.Math.Max(0L, seconds)))));
}

/// <summary>The removal popup (popup SellBuilding 10): the player pays the removal price and the element leaves the map.</summary>
public class SellBuildingPopup : PopupScreen
{
    public const string TITLE_KEY = "sellbuilding_popup_title";
    public const string BUILDING_NAME_KEY = "%s";

    public Label? _title;
    public CurrencyDisplay? currencyDisplay;
    public Button? _sellButton;
    protected GridElementState? _state;
    /// <summary>
    /// Null unless the element is a decoration with a sell price; SellBuilding then falls back to a
    /// newly made Currency.
    /// </summary>
    protected Currency? _sellCost;
    /// <summary>
    /// Keeps a repeated Init from adding SellBuilding to the button twice, which would run the
    /// removal twice on one press.
    /// </summary>
    private bool _hooked;

    /// <summary>
    /// LastRequest is static and would outlive a game reset, so a handler that clears it is
    /// registered here. A static constructor runs before the first static member is used, hence the
    /// handler is in place before LastRequest can be set.
    /// </summary>
    static SellBuildingPopup() => ResetRegistry.Register(nameof(SellBuildingPopup), Velmor.SDK.GameResetOrder.RUN, static () => LastRequest = null);

    /// <summary>The element the removal popup was asked for last.</summary>
    public static GridElementState? LastRequest { get; private set; }

    public Currency? SellCost => _sellCost;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.SellBuilding;

    public static void ShowSellBuildingPopup(GridElementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Recorded before the screen manager is looked up, so the request is remembered even when
        // no popup can be shown.
        LastRequest = state;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the removal popup of " + state.InstanceId);
            return;
        }

        ui.GetPopupScreenAsync<SellBuildingPopup>(PopupScreenType.SellBuilding, popup =>
        {
            // Unlike the repair popup, filling cannot refuse the element: one that is missing from
            // the balance data still gets the popup, with an empty name in its title.
            popup.Init(state);
            ui.ShowPopup(popup);
        });
    }

    public void Init(GridElementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        var data = BalanceManager.Instance?.Data?.GetGridElement(state.ElementId);
        if (_title != null)
        {
            _title.Text = EconomyServices.Current.Localize(TITLE_KEY).Replace(BUILDING_NAME_KEY, data?.Name ?? string.Empty, StringComparison.Ordinal);
        }

        // The type test is false for a null definition too, so an unknown element ends up without
        // a price just like a building.
        _sellCost = data is DecorationData ? data.SellPrice : null;
        if (_sellCost != null)
        {
            currencyDisplay?.Set(_sellCost, true, string.Empty, string.Empty);
        }

        if (_sellButton != null && !_hooked)
        {
            _hooked = true;
            _sellButton.OnClick.AddListener(SellBuilding);
        }
    }

    /// <summary>The confirm button: pays and removes, or buys the missing currency and tries again.</summary>
    public void SellBuilding()
    {
        if (_state == null)
        {
            return;
        }

        var price = _sellCost ?? new Currency();
        var wallet = EconomyServices.Current.Save?.Wallet;
        // With no wallet the element is removed without a charge, as the payment below is skipped.
        if (wallet == null || wallet.CanAfford(price))
        {
            // Spend is called only for a price above zero, so a free removal does not depend on
            // its answer. The payment comes before RemoveElement, so a refused payment leaves the
            // element on the map.
            if (wallet != null && price.Amount > 0 && !wallet.Spend(SpendSource.BuildingRemove, price))
            {
                Logger.LogError($"The removal of {_state.InstanceId} could not be paid; the element stays");
                Close();
                return;
            }

            var map = GridMap.Exists ? GridMap.Instance : null;
            map?.RemoveElement(_state);
            // Saved after both the payment and the removal, so the stored profile holds the two
            // together.
            EconomyServices.Current.SaveProfile();
            Close();
        }
        else
        {
            // The method passes itself as a callback and starts from the top. With a price of 50
            // and a balance of 20 the purchase popup opens; if the balance is 60 when it calls
            // back, the second run pays and removes.
            BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingRemove, price, SellBuilding, Close);
        }
    }
}

/// <summary>The popup of a catalogue element the match-3 progress still locks (popup PlayM3ToUnlockDeco 28).</summary>
public class PlayM3ToUnlockDecoPopup : PopupScreen
{
    public const string LEVEL_PLACEHOLDER = "%i";

    public Label? _dialog;
    public Button? _playButton;
    /// <summary>
    /// Localization key read from the dialog label in OnScreenAwake; with "s" added it is the key
    /// of the plural text.
    /// </summary>
    protected string _localizationId = string.Empty;
    private bool _hooked;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.PlayM3ToUnlockDeco;

    public string Message => _dialog?.Text ?? string.Empty;

    /// <summary>
    /// The callback receives the popup after it has been filled and shown; it is not called when
    /// there is no screen manager.
    /// </summary>
    public static void ShowPlayM3ToUnlockDecoPopup(int unlockLevel, Action<PlayM3ToUnlockDecoPopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the match-3 unlock popup");
            return;
        }

        ui.GetPopupScreenAsync<PlayM3ToUnlockDecoPopup>(PopupScreenType.PlayM3ToUnlockDeco, popup =>
        {
            popup.Setup(unlockLevel);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>The message: one level left reads the text as it is; more read its plural ("s") with the levels left.</summary>
    public void Setup(int unlockLevel)
    {
        var current = EconomyServices.Current.Save?.Match3Data.Level.CurrentLevel ?? 0;
        var localize = EconomyServices.Current.Localize;
        // The unlock level itself counts as one still to play, hence the + 1: at level 8 with an
        // unlock at 10 the player has 8, 9 and 10 left, so "%i" becomes 3. At level 10 the
        // singular text is used, without a number.
        var text = current == unlockLevel
            ? localize(_localizationId)
            : localize(_localizationId + "s").Replace(LEVEL_PLACEHOLDER, (unlockLevel - current + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (_dialog != null)
        {
            _dialog.Text = text;
        }

        if (_playButton != null && !_hooked)
        {
            _hooked = true;
            _playButton.OnClick.AddListener(OnPressedPlayM3);
        }
    }

    /// <summary>The play button: to the match-3 entry screen, or to the HUD's match-3 button past the last level offered.</summary>
    public void OnPressedPlayM3()
    {
        // The popup is closed before either destination opens, so it does not stay on top of it.
        Close();
        var current = EconomyServices.Current.Save?.Match3Data.Level.CurrentLevel ?? 0;
        // The last allowed level still opens the entry screen: with a maximum of 20, level 20 goes
        // there and level 21 goes to the HUD button. Missing options count as a maximum of 0.
        if (current > (EconomyServices.Current.Options?.M3AllowedMaxLevel ?? 0))
        {
            Velmor.NarrativeMissions.MissionNavigationHelper.GoToMatch3Button();
        }
        else
        {
            Velmor.Match3.Match3EntryScreen.ShowMatch3EntryScreen();
        }
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        // Has to happen before Setup writes to the label, because from then on the label holds the
        // translated message instead of the key.
        _localizationId = _dialog?.Text ?? string.Empty;
    }
}
