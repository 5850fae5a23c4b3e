/*
 * Shows the special-orders board and turns its buttons into calls on the orders and their manager.
 * The screen pairs cards with the manager's Orders by index, and a card pairs its widgets with the
 * order's requests in the same way. A hand-in runs from widget to order to manager, then back up
 * through callbacks to the screen, which redraws its cards because they share one inventory. New
 * orders reach the screen through OnNewSpecialOrder, while the end of a collect countdown reaches
 * the cards directly. Setup must run before a card's buttons work, since it links the requests to
 * the widgets.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Tutorials;
using Velmor.UI;
using Math = System.Math;

namespace Velmor.SpecialOrders;

/// <summary>The special-orders board (menu SpecialOrder 2): one card per order, made from a template and reused.</summary>
public class SpecialOrdersScreen : MenuScreen
{
    public SpecialOrderDisplay? _specialOrderDisplayTemplate;
    public RectTransform? _ordersDisplaysContainer;
    public List<SpecialOrderDisplay> _specialOrderDisplays = [];
    private bool _subscribed;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.SpecialOrder;

    private static SpecialOrdersManager? Manager => SpecialOrdersManager.Exists ? SpecialOrdersManager.Instance : null;

    public static void ShowSpecialOrdersScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the special-orders screen");
            return;
        }

        // The screen is requested asynchronously and handed to ShowMenu as a callback, so it may
        // not be open yet when this method returns.
        ui.GetMenuScreenAsync<SpecialOrdersScreen>(MenuScreenType.SpecialOrder, ui.ShowMenu);
    }

    public void OpenTutorial() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.SpecialOrders, null);

    public void Init()
    {
        SetupOrders();
        Subscribe();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        SetupOrders();
        Subscribe();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    /// <summary>
    /// Stops the cards' timer routines and manager events before the screen closes. SetupOrders,
    /// run by the next OnWillShow, starts both again through each card's Setup.
    /// </summary>
    public override void Close()
    {
        foreach (var display in _specialOrderDisplays)
        {
            display.OnClose();
        }

        base.Close();
    }

    /// <summary>
    /// Removes the old handlers first, so Init followed by OnWillShow still leaves one handler on
    /// each event. With two, each new order would set up the cards twice.
    /// </summary>
    public void Subscribe()
    {
        Unsubscribe();
        if (Manager is { } manager)
        {
            manager.OnNewSpecialOrder += SetupOrders;
        }

        GameEvents.OnInventoryUpdate += OnInventoryUpdate;
        _subscribed = true;
    }

    /// <summary>
    /// The flag makes repeated calls from hiding and destruction harmless. The manager may already
    /// be gone by then, so only its part is conditional; the inventory handler is removed either
    /// way, or the event would keep calling a destroyed screen.
    /// </summary>
    public void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        if (Manager is { } manager)
        {
            manager.OnNewSpecialOrder -= SetupOrders;
        }

        GameEvents.OnInventoryUpdate -= OnInventoryUpdate;
        _subscribed = false;
    }

    public void SetupOrders()
    {
        var orders = Manager?.Orders ?? [];
        // The count is taken before the loop because cards made below belong to an order and never
        // need hiding. With 2 cards and 3 orders, two cards are reused, one is made and none is
        // hidden; with 4 cards and 3 orders, the card at index 3 is hidden.
        var made = _specialOrderDisplays.Count;
        for (var i = 0; i < orders.Count; i++)
        {
            if (i < _specialOrderDisplays.Count)
            {
                _specialOrderDisplays[i].Setup(orders[i]);
            }
            else
            {
                CreateSpecialOrderDisplay(orders[i]);
            }
        }

        DeactivateUnusedSlots(made, orders.Count);
    }

    public void CreateSpecialOrderDisplay(SpecialOrder order)
    {
        if (_specialOrderDisplayTemplate == null || _ordersDisplaysContainer == null)
        {
            Logger.LogError("The special-orders screen has no card template");
            return;
        }

        var display = GameObject.Instantiate(_specialOrderDisplayTemplate, _ordersDisplaysContainer.Transform);
        // Attached here and not in the card's Setup, because Setup runs again each time the card
        // is reused and would add the handler once more.
        display.OnRequestDeal += OnRequestDeal;
        display.Setup(order);
        _specialOrderDisplays.Add(display);
    }

    /// <summary>
    /// Hides the cards from index orderAmount on and keeps them in the list; a later SetupOrders
    /// with more orders switches them on again through Setup.
    /// </summary>
    public void DeactivateUnusedSlots(int instantiatedSlots, int orderAmount)
    {
        for (var i = Math.Max(0, orderAmount); i < instantiatedSlots && i < _specialOrderDisplays.Count; i++)
        {
            _specialOrderDisplays[i].GameObject.SetActive(false);
        }
    }

    public void OnRequestDeal()
    {
        // A hand-in on one card lowers the stock that the others show as "have", so the whole list
        // is refreshed and not just the card that raised the event.
        foreach (var display in _specialOrderDisplays)
        {
            display.OnItemWasDeal();
        }
    }

    public void OnInventoryUpdate(InventoryUpdateEvent evt)
    {
        foreach (var display in _specialOrderDisplays)
        {
            display.OnInventoryUpdate();
        }
    }
}

/// <summary>
/// One order's card: its three requests with their hand-in buttons, the reward box (or the drawn reward), the
/// timer, the lock panel below the order's level, and the hand-in-all, skip and collect buttons.
/// </summary>
public class SpecialOrderDisplay : Behaviour
{
    public static readonly string LOCKED_BY_LEVEL_LOC_ID = "special_orders_locked_by_level";

    public GameObject? _ingredientsContainer;
    public List<SpecialOrderIngredientDisplay> _ingredientsDisplays = [];
    public GameObject? _possibleRewardsContainer;
    public Image? _possibleRewardsIcon;
    public GameObject? _finalRewardContainer;
    public Image? _finalRewardIcon;
    public Label? _finalRewardAmount;
    public GameObject? _timerContainer;
    public ProgressBar? _timerProgressBar;
    public Label? _timerText;
    public Label? _skipPriceText;
    public GameObject? _lockedPanel;
    public Label? _lockedMessageText;
    public Label? _lockedLevelAmountText;
    public Button? _collectButton;
    public Button? _dealAllButton;
    public Button? _skipButton;
    public GameObject? _backgroundDeco;
    public HorizontalLayoutGroup? _mainLayout;
    public SpecialOrder? _specialOrder;
    private WaitForSeconds? _waitForUpdatePause;
    private Coroutine? _updateTimeBarRoutine;
    private bool _registered;

    public event Action? OnRequestDeal;

    private static EconomyServices Services => EconomyServices.Current;

    private static SpecialOrdersManager? Manager => SpecialOrdersManager.Exists ? SpecialOrdersManager.Instance : null;

    protected override void Start()
    {
        base.Start();
        // Setup can run before Start, so this pause may still be null when the timer routine
        // begins; the routine then waits frame by frame until it is set.
        _waitForUpdatePause = new WaitForSeconds(1f);
    }

    /// <summary>
    /// Binds the card to an order, and may run any number of times on one card. The card is
    /// switched on first because a reused one may have been hidden and the routines need an active
    /// object; _specialOrder is set before the helpers, which read it without a null check.
    /// </summary>
    public void Setup(SpecialOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        GameObject.SetActive(true);
        if (_timerText == null && _timerProgressBar != null)
        {
            _timerText = _timerProgressBar.GameObject.GetComponentInChildren<Label>(true);
        }

        _specialOrder = order;
        BindButtons();
        SetupIngredients();
        SetupButtons();
        SetTimerVisibility();
        SetupLevelLockedPanel();
        SetupRewardsInfo();
        UpdateInfoToShow();
        RegisterToEvents();
        // SetActive(true) is not enough when a parent is hidden, so the whole hierarchy is checked
        // before a coroutine is started.
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FixLayout());
        }
    }

    // Card copies are made from a template: each card binds its own buttons to itself.
    private void BindButtons()
    {
        Bind(_collectButton, CollectReward);
        Bind(_dealAllButton, DealAll);
        Bind(_skipButton, SpeedUp);
    }

    /// <summary>
    /// Clearing the listeners first keeps a single action per button however often Setup runs;
    /// otherwise one press could collect or pay twice.
    /// </summary>
    private static void Bind(Button? button, Action action)
    {
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }
    }

    private void SetupIngredients()
    {
        var order = _specialOrder!;
        // Request i goes to widget i, so both lists must be equally long. On a mismatch, or with
        // no requests, no widget is bound.
        if (order.Requests.Count == 0 || order.Requests.Count != _ingredientsDisplays.Count)
        {
            return;
        }

        for (var i = 0; i < _ingredientsDisplays.Count; i++)
        {
            _ingredientsDisplays[i].Init(order, order.Requests[i], i, RaiseRequestDeal);
        }
    }

    private void RaiseRequestDeal() => OnRequestDeal?.Invoke();

    private void SetupButtons() => SetText(_skipPriceText, (Manager?.Data.SpeedUpHCPrice ?? 0).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// One condition drives both the timer's visibility and its routine, so a hidden timer is not
    /// updated each second.
    /// </summary>
    private void SetTimerVisibility()
    {
        var show = ShouldTimerShow();
        _timerContainer?.SetActive(show);
        SetUpdateTimeBarRoutineActive(show);
    }

    private void SetupLevelLockedPanel()
    {
        var order = _specialOrder!;
        // An unlocked order needs no text here, because UpdateInfoToShow hides the panel. For a
        // locked one the "%d" in the localized message becomes the level, such as 12.
        if (order.IsUnlocked)
        {
            return;
        }

        var level = order.LevelRequirement.ToString(CultureInfo.InvariantCulture);
        SetText(_lockedMessageText, Services.Localize(LOCKED_BY_LEVEL_LOC_ID).Replace("%d", level, StringComparison.Ordinal));
        SetText(_lockedLevelAmountText, level);
    }

    private void SetupRewardsInfo()
    {
        var order = _specialOrder!;
        // A box without a picture keeps the card's own.
        if (_possibleRewardsIcon != null && order.GetPossibleRewardsSprite() is { } boxSprite)
        {
            _possibleRewardsIcon.Sprite = boxSprite;
        }

        // The reward is null until it has been drawn, which happens when the order becomes ready
        // to collect. After a reload GetFinalReward rebuilds it from its saved form.
        if (order.GetFinalReward() is { } reward)
        {
            if (_finalRewardIcon != null && reward.GetSprite() is { } rewardSprite)
            {
                _finalRewardIcon.Sprite = rewardSprite;
            }

            SetText(_finalRewardAmount, "x" + reward.Amount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Derives what the card shows from the order's status and lock flag alone, so it can be called
    /// after any change. An open order offers hand-in-all, a countdown offers the skip and a ready
    /// order offers collect; the other statuses show none of the three.
    /// </summary>
    public void UpdateInfoToShow()
    {
        var order = _specialOrder;
        if (order == null)
        {
            return;
        }

        var status = order.Status;
        var ready = status == SpecialOrderStatus.ReadyToCollect;
        _collectButton?.GameObject.SetActive(ready);
        _skipButton?.GameObject.SetActive(status == SpecialOrderStatus.ReadyToCollectCountdown);
        _dealAllButton?.GameObject.SetActive(status == SpecialOrderStatus.Unfulfilled);
        SetTimerVisibility();
        _lockedPanel?.SetActive(!order.IsUnlocked);
        _ingredientsContainer?.SetActive(!ready);
        _finalRewardContainer?.SetActive(ready);
        _possibleRewardsContainer?.SetActive(!ready);
        if (_backgroundDeco != null)
        {
            _backgroundDeco.SetActive(true);
            var scale = _backgroundDeco.Transform.LocalScale;
            // The decoration is mirrored while the reward is ready. Starting from the absolute
            // width keeps repeated calls stable: 1.5 becomes -1.5 when ready, stays -1.5 on the
            // next call and returns to 1.5 once the order is renewed.
            var width = MathF.Abs(scale.X);
            _backgroundDeco.Transform.LocalScale = scale with { X = ready ? -width : width };
        }
    }

    public bool ShouldTimerShow() => _specialOrder?.Status is SpecialOrderStatus.Unfulfilled or SpecialOrderStatus.ReadyToCollectCountdown;

    public void SetUpdateTimeBarRoutineActive(bool active)
    {
        if (active)
        {
            StartUpdateTimeBarRoutine();
        }
        else
        {
            StopUpdateTimeBarRoutine();
        }
    }

    public void StartUpdateTimeBarRoutine()
    {
        // UpdateInfoToShow gets here on each refresh, so the stored handle is what keeps a second
        // routine from running beside the first.
        if (_updateTimeBarRoutine == null && GameObject.ActiveInHierarchy)
        {
            _updateTimeBarRoutine = StartCoroutine(UpdateProgressBarRoutine());
        }
    }

    public void StopUpdateTimeBarRoutine()
    {
        if (_updateTimeBarRoutine != null)
        {
            StopCoroutine(_updateTimeBarRoutine);
            // Clearing the handle is what lets StartUpdateTimeBarRoutine start a new routine
            // later.
            _updateTimeBarRoutine = null;
        }
    }

    /// <summary>
    /// Loops until StopUpdateTimeBarRoutine ends it from outside. The bar is updated before the
    /// first wait, so a newly shown card has no second of stale time.
    /// </summary>
    private IEnumerator UpdateProgressBarRoutine()
    {
        while (true)
        {
            UpdateProgressBar();
            if (_waitForUpdatePause == null)
            {
                yield return null;
            }
            else
            {
                yield return _waitForUpdatePause;
            }
        }
    }

    /// <summary>The bar empties while the order is open and fills during the collect countdown; the text is the time left.</summary>
    public void UpdateProgressBar()
    {
        var order = _specialOrder;
        if (order == null || !ShouldTimerShow())
        {
            return;
        }

        // With a quarter of the time elapsed, an open order shows 0.75 and a countdown 0.25. An
        // order without a timer reports 0, so its bar stays full while open.
        var elapsed = Math.Clamp(order.GetTimerProgress(), 0f, 1f);
        _timerProgressBar?.SetValue01(order.Status == SpecialOrderStatus.ReadyToCollectCountdown ? elapsed : 1f - elapsed);
        var remaining = order.GetTimeRemaining();
        // A timer can be past its end before the order has moved on; the text then stays at zero
        // and does not go negative.
        SetText(_timerText, CommonTools.FormattedTimeWithDynamicPrecision(remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining));
    }

    private IEnumerator FixLayout()
    {
        // Waits until the end of the frame, when the texts and visibility set by Setup are in
        // place, so the layout is measured with the card's current content.
        yield return new WaitForEndOfFrame();
        if (_mainLayout == null)
        {
            yield break;
        }

        _mainLayout.Enabled = false;
        _mainLayout.CalculateLayoutInputHorizontal();
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(_mainLayout.GameObject));
        _mainLayout.Enabled = true;
    }

    /// <summary>
    /// Refreshes the status as well as the widgets, because the last hand-in moves the order out of
    /// Unfulfilled and changes which buttons apply. A plain inventory change affects only the
    /// widgets' amounts.
    /// </summary>
    public void OnItemWasDeal()
    {
        RefreshComboIngredients();
        UpdateInfoToShow();
    }

    public void OnInventoryUpdate() => RefreshComboIngredients();

    private void RefreshComboIngredients()
    {
        foreach (var ingredient in _ingredientsDisplays)
        {
            ingredient.Refresh();
        }
    }

    public void OnSpecialOrderReadyToCollect(SpecialOrder order)
    {
        // The manager raises this event to each registered card, so the slot number picks out the
        // card whose order is ready. The reward is filled in before its container is shown.
        if (order != null && _specialOrder != null && order.GetSlotNumber() == _specialOrder.GetSlotNumber())
        {
            SetupRewardsInfo();
            UpdateInfoToShow();
        }
    }

    public void RegisterToEvents()
    {
        // Setup calls this on each reuse, so the earlier handler is removed first to avoid
        // handling one event twice.
        UnregisterToEvents();
        if (Manager is { } manager)
        {
            manager.OnSpecialOrderReadyToCollect += OnSpecialOrderReadyToCollect;
            _registered = true;
        }
    }

    public void UnregisterToEvents()
    {
        if (_registered && Manager is { } manager)
        {
            manager.OnSpecialOrderReadyToCollect -= OnSpecialOrderReadyToCollect;
        }

        _registered = false;
    }

    public void OnClose()
    {
        StopUpdateTimeBarRoutine();
        UnregisterToEvents();
    }

    protected override void OnDestroy()
    {
        UnregisterToEvents();
        base.OnDestroy();
    }

    /// <summary>Hands in every open request when the inventory holds them all; otherwise offers only what is missing.</summary>
    public void DealAll()
    {
        // All or nothing: the whole order is checked before the first item is taken, so a short
        // inventory loses nothing.
        var missing = GetRequestsMissingFromInventory();
        if (missing.Count == 0)
        {
            // Each Deal calls back into the screen and refreshes the cards, so the loop walks a
            // copy of the list. Ticked widgets are skipped, as Deal on them would take nothing and
            // only repeat that refresh.
            foreach (var ingredient in _ingredientsDisplays.ToList())
            {
                if (!ingredient.IsMarkedFulfilled())
                {
                    ingredient.Deal();
                }
            }

            return;
        }

        Services.ShowMissingResourcesPopup(MissingResourcesTrigger.SpecialOrders, missing, UpdateInfoToShow, UpdateInfoToShow);
    }

    public void SpeedUp()
    {
        if (_specialOrder != null)
        {
            // The status does not change here: a successful purchase skips the timer, and the
            // manager's handler for ended timers moves the order to ReadyToCollect.
            Manager?.SpeedUpSpecialOrder(_specialOrder);
        }

        UpdateInfoToShow();
    }

    /// <summary>Collects when the reward fits; only a reward that goes into the inventory is tested for space.</summary>
    public void CollectReward()
    {
        var order = _specialOrder;
        // The manager's CollectSpecialOrder does not check the status itself, so this test is what
        // keeps an order from being paid early.
        if (order == null || order.Status != SpecialOrderStatus.ReadyToCollect)
        {
            return;
        }

        var reward = order.GetFinalReward();
        // An item reward waits, with the order still ready, when there is no inventory or too
        // little space. A null reward is not an ItemRecord and passes on, so an order whose draw
        // gave nothing is still renewed.
        if (reward is ItemRecord item)
        {
            var inventory = InventoryManager.Exists && InventoryManager.Initialized ? InventoryManager.Instance : null;
            if (inventory == null || !inventory.SpaceLeftFor(item.Amount, EarnSource.SpecialOrders))
            {
                return;
            }
        }

        Manager?.CollectSpecialOrder(order);
    }

    /// <summary>The open requests merged by item, less what the inventory holds; entries covered in full are left out.</summary>
    public List<ItemRecord> GetRequestsMissingFromInventory()
    {
        var requests = _specialOrder?.Requests.Where(r => !r.Fulfilled).ToList() ?? [];
        return ConvertToMissingRequests(CreateNonRepeatedUnfulfilledRequests(requests));
    }

    /// <summary>
    /// Adds up requests for the same item, which the default item can cause. Two requests for 2 and
    /// 3 of one item become 5; with 4 in stock each would look covered alone, yet 1 is missing.
    /// </summary>
    public static List<ItemRecord> CreateNonRepeatedUnfulfilledRequests(List<SpecialOrder.Request> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        var merged = new List<ItemRecord>();
        foreach (var request in requests.Where(r => !r.Fulfilled))
        {
            var existing = merged.Find(m => m.ID == request.ID);
            if (existing != null)
            {
                existing.Amount += request.Amount;
            }
            else
            {
                // A new record is made because ConvertToMissingRequests lowers the amounts in
                // place; using the request itself would change the saved order.
                merged.Add(new ItemRecord(SpendSource.SpecialOrders, request.ID, request.Amount));
            }
        }

        return merged;
    }

    /// <summary>
    /// Changes and returns the list it is given, so callers must pass records they own. Without an
    /// inventory nothing is subtracted and the full amounts count as missing.
    /// </summary>
    public static List<ItemRecord> ConvertToMissingRequests(List<ItemRecord> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        var inventory = InventoryManager.Exists && InventoryManager.Initialized ? InventoryManager.Instance : null;
        // Runs backwards so that RemoveAt shifts only entries already handled; a forward loop
        // would skip the one after each removal.
        for (var i = requests.Count - 1; i >= 0; i--)
        {
            requests[i].Amount -= inventory?.AmountOf(requests[i].ID) ?? 0;
            if (requests[i].Amount < 1)
            {
                requests.RemoveAt(i);
            }
        }

        return requests;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>One requested item of a card: have / need amounts and a hand-in button, or a tick once handed in.</summary>
public class SpecialOrderIngredientDisplay : Behaviour
{
    public UIItemSlot? _itemSlot;
    public Button? _dealButton;
    public GameObject? _evenBackground;
    public GameObject? _oddBackground;
    public SpecialOrder? _specialOrder;
    public SpecialOrder.Request? _itemRequest;
    public Action? _onItemDealCallback;

    // The widget's identity, which tells two requests of one item apart; given on first use (cards are copies).
    private static int lastInstanceId;
    /// <summary>
    /// Zero means no identity has been given yet.
    /// </summary>
    private int _instanceId;

    /// <summary>
    /// Restarts the numbering when the game is reset, since a static counter would otherwise carry
    /// on into the next run.
    /// </summary>
    static SpecialOrderIngredientDisplay() => ResetRegistry.Register(nameof(SpecialOrderIngredientDisplay), Velmor.SDK.GameResetOrder.RUN, static () => lastInstanceId = 0);

    /// <summary>
    /// The counter is raised before use, so the first widget gets 1. Zero stays free for new
    /// requests, which therefore match no widget until Init links them.
    /// </summary>
    public int InstanceId => _instanceId == 0 ? _instanceId = ++lastInstanceId : _instanceId;

    private GameObject? CompletionTick => _itemSlot?._completitionIndicator;

    private Label? QuantityText => _itemSlot?._quantityText;

    public void Init(SpecialOrder specialOrder, SpecialOrder.Request request, int indexInList, Action onDealCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        _specialOrder = specialOrder;
        _itemRequest = request;
        _onItemDealCallback = onDealCallback;
        // The order finds a request by item id and this number together, so it must be written
        // before Deal can work. Each Init overwrites it, so a number loaded from a save has no
        // effect.
        request.ObjectInstanceId = InstanceId;
        SetVisualization(indexInList);
        SetState();
        SetButtonsActions();
    }

    private void SetVisualization(int indexInList)
    {
        _evenBackground?.SetActive(indexInList % 2 == 0);
        _oddBackground?.SetActive(indexInList % 2 != 0);
    }

    /// <summary>
    /// Redraws from the request's Fulfilled flag and can be repeated freely. The tick matters
    /// beyond its looks, because DealAll reads it through IsMarkedFulfilled.
    /// </summary>
    public void SetState()
    {
        var request = _itemRequest;
        if (request == null || _itemSlot == null)
        {
            return;
        }

        _itemSlot.GameObject.SetActive(true);
        if (request.Fulfilled)
        {
            _itemSlot.SetUpAsInfo(request, false);
            CompletionTick?.SetActive(true);
            _dealButton?.GameObject.SetActive(false);
            QuantityText?.GameObject.SetActive(false);
        }
        else
        {
            _itemSlot.SetUpAsRequirement(request, false);
            CompletionTick?.SetActive(false);
            _dealButton?.GameObject.SetActive(true);
            QuantityText?.GameObject.SetActive(true);
        }
    }

    public void Refresh() => SetState();

    public void SetButtonsActions()
    {
        if (_dealButton == null)
        {
            return;
        }

        _dealButton.OnClick.RemoveAllListeners();
        _dealButton.OnClick.AddListener(Deal);
    }

    /// <summary>Hands in this request once; a short inventory opens the offer of the missing items instead.</summary>
    public void Deal()
    {
        // The listener goes first, so a second press cannot hand in again or open another popup
        // while this one is handled. SetButtonsActions, passed to the popup below, puts it back;
        // after a successful hand-in the button is hidden, and the next Init binds it again.
        _dealButton?.OnClick.RemoveAllListeners();
        var request = _itemRequest;
        var order = _specialOrder;
        if (request == null || order == null)
        {
            return;
        }

        // The order takes the items, marks the request and, on the last one, moves itself on
        // before returning. SetState therefore comes before the callback, so the tick is in place
        // when the cards are refreshed.
        if (order.UseItemFromInventory(request.ID, InstanceId))
        {
            SetState();
            _onItemDealCallback?.Invoke();
            return;
        }

        EconomyServices.Current.ShowMissingResourcesPopup(MissingResourcesTrigger.SpecialOrders, [request], SetState, SetButtonsActions);
    }

    /// <summary>
    /// Reads the tick's own switch, so a hidden parent does not matter. A widget without a slot or
    /// tick counts as not handed in.
    /// </summary>
    public bool IsMarkedFulfilled() => CompletionTick?.ActiveSelf == true;
}

/// <summary>The HUD's special-orders button: opens the board.</summary>
public class SpecialOrdersButton : HudButton
{
    public override void OnButtonClicked() => SpecialOrdersScreen.ShowSpecialOrdersScreen();
}
