using System.Collections;
using System.Globalization;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.UI;
using Math = System.Math;
using Random = Velmor.Engine.Random;

namespace Velmor.SpecialOrders;

/// <summary>Where an order stands; the number is what saves store.</summary>
public enum SpecialOrderStatus
{
    Unfulfilled = 0,
    Fullfilled = 1,
    ReadyToCollectCountdown = 2,
    ReadyToCollect = 3,
    Expired = 4,
}

/// <summary>
/// One order of the board, saved in the profile: three requested items, the reward box that pays it and the one
/// timer it runs (its expiry while open, its collect countdown once handed in).
/// </summary>
public class SpecialOrder
{
    public int LootboxRewardId;

    /// <summary>The drawn reward in its saved form; set only while the order is ready to collect.</summary>
    public RecordInfo? FinalRewardInfo;

    public SpecialOrderStatus Status;

    /// <summary>The order's running timer on origin 6; 0 for none.</summary>
    public int TimedActionID;

    public List<Request> Requests = [];

    public int LevelRequirement;

    /// <summary>How the order's last timer ended.</summary>
    public TimedActionsManager.ActionResult TimedActionState = TimedActionsManager.ActionResult.Incomplete;

    /// <summary>The player's level reaches <see cref="LevelRequirement"/>; recomputed at every feature check.</summary>
    public bool IsUnlocked { get; set; }

    private Record? _finalReward;

    private static int PlayerLevel => EconomyServices.Current?.Save?.Stats.PlayerLevel ?? 0;

    private static InventoryManager? Inventory => InventoryManager.Exists && InventoryManager.Initialized ? InventoryManager.Instance : null;

    private static TimedActionsManager? Timers => TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;

    /// <summary>Hands in one request: the first of that item shown by that widget. True when it is handed in.</summary>
    public bool UseItemFromInventory(int itemId, int instanceId)
    {
        var request = GetItem(itemId, instanceId);
        if (request == null)
        {
            return false;
        }

        // A request handed in already answers at once: nothing is taken a second time.
        if (request.Fulfilled)
        {
            return true;
        }

        if (Inventory is { } inventory)
        {
            request.Fulfilled = inventory.RemoveItem(SpendSource.SpecialOrders, itemId, request.Amount);
            if (request.Fulfilled)
            {
                FeatureEvents.OnSpecialOrderItemDeal(itemId, request.Amount);
                if (!Requests.Exists(r => !r.Fulfilled))
                {
                    SetStatus(SpecialOrderStatus.Fullfilled);
                }
            }
        }

        return request.Fulfilled;
    }

    public Request? GetItem(int id, int instanceId) => Requests.Find(r => r.ID == id && r.ObjectInstanceId == instanceId);

    /// <summary>Stores the status and runs what comes with it: the reward draw, the move on after the last hand-in.</summary>
    public void SetStatus(SpecialOrderStatus status)
    {
        Status = status;
        if (status == SpecialOrderStatus.ReadyToCollect)
        {
            GenerateFinalReward();
        }
        else if (status == SpecialOrderStatus.Fullfilled)
        {
            SpecialOrdersManager.Instance?.OnSpecialOrderFulfilled(this);
        }

        if (Status != SpecialOrderStatus.ReadyToCollect)
        {
            FinalRewardInfo = null;
            _finalReward = null;
        }
    }

    public void UpdateConfig(SpecialOrdersData.SlotConfig slotConfig)
    {
        ArgumentNullException.ThrowIfNull(slotConfig);
        LootboxRewardId = slotConfig.LootboxRewardId;
        LevelRequirement = slotConfig.LevelRequirement;
        IsUnlocked = PlayerLevel >= LevelRequirement;
    }

    public void Setup(SpecialOrdersData.SlotConfig slotConfig, List<Request> requests, int timedActionId)
    {
        Requests = requests;
        Status = SpecialOrderStatus.Unfulfilled;
        TimedActionID = timedActionId;
        UpdateConfig(slotConfig);
    }

    public void RefreshSpecialOrder(List<Request> requests, int timedActionId)
    {
        Requests = requests;
        TimedActionID = timedActionId;
        SetStatus(SpecialOrderStatus.Unfulfilled);
    }

    public Record? GetFinalReward()
    {
        if (_finalReward == null && FinalRewardInfo != null)
        {
            _finalReward = RewardFactory.GetRecordByType(FinalRewardInfo);
        }

        return _finalReward;
    }

    public LootBoxData? GetPossibleReward() => SpecialOrdersManager.Instance?.Catalogue?.GetSpecialOrderReward(LootboxRewardId);

    public Sprite? GetPossibleRewardsSprite() => GetPossibleReward()?.BankSprite;

    /// <summary>The elapsed part of the running timer; 0 without one.</summary>
    public float GetTimerProgress() => TimedActionID == 0 || Timers is not { } timers ? 0f : timers.CheckTimedActionProgressPercentage(TimedActionID);

    public TimeSpan GetTimeRemaining() => TimedActionID == 0 || Timers is not { } timers ? TimeSpan.Zero : timers.CheckTimedActionProgress(TimedActionID);

    public int GetSlotNumber() => SpecialOrdersManager.Instance?.GetSlotNumberOf(this) ?? -1;

    public void UpdateStateAfterFulfilled(int timedActionId)
    {
        TimedActionID = timedActionId;
        SetStatus(timedActionId != 0 ? SpecialOrderStatus.ReadyToCollectCountdown : SpecialOrderStatus.ReadyToCollect);
    }

    public void UpdateStateAfterTimedActionEnded(TimedActionsManager.ActionResult result)
    {
        TimedActionState = result;
        TimedActionID = 0;
        switch (Status)
        {
            case SpecialOrderStatus.Unfulfilled:
                SetStatus(SpecialOrderStatus.Expired);
                break;
            case SpecialOrderStatus.ReadyToCollectCountdown:
                SetStatus(SpecialOrderStatus.ReadyToCollect);
                break;
            default:
                Logger.LogError("Timer has ended but state " + Status + " does not need one. Check flow");
                break;
        }
    }

    /// <summary>Draws the reward from the order's reward box, once; nothing without such a box.</summary>
    public void GenerateFinalReward()
    {
        if (FinalRewardInfo != null)
        {
            return;
        }

        var box = GetPossibleReward();
        if (box == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "No special-order reward box {0}: the order pays nothing", LootboxRewardId));
            return;
        }

        var reward = LootBoxManager.Instance?.GenerateRandomReward(box);
        if (reward == null)
        {
            return;
        }

        _finalReward = reward;
        FinalRewardInfo = reward.GetRecordInfo();
    }

    /// <summary>
    /// An order that went from locked to open gets fresh requests and a full timer, reported as unlocked by level.
    /// The feature check sets the flag from the level first, so this finds such an order only when that has not run.
    /// </summary>
    public void UnlockOrderIfLevelReached()
    {
        var wasUnlocked = IsUnlocked;
        IsUnlocked = PlayerLevel >= LevelRequirement;
        if (!wasUnlocked && IsUnlocked && SpecialOrdersManager.Instance is { } manager)
        {
            manager.RefreshOrder(this, 0);
            FeatureEvents.OnUnlockSpecialOrderByLevelUp(GetSlotNumber());
        }
    }

    /// <summary>One requested item: handed in or not, and the screen widget that shows it.</summary>
    public class Request : ItemRecord
    {
        public bool Fulfilled;

        /// <summary>The screen widget that shows this request, which tells two requests of one item apart.</summary>
        public int ObjectInstanceId;

        public Request()
        {
            SpendSource = SpendSource.SpecialOrders;
        }

        public Request(int id, int amount)
            : this()
        {
            ID = id;
            Amount = amount;
        }
    }
}

/// <summary>
/// The board of special orders (timer origin 6): made from the unlock level on, one order per slot, each asking
/// for three items and paying a reward drawn from its slot's reward box after a countdown hard currency can skip.
/// Orders that expire or are collected get new requests. The board is the profile's own list.
/// </summary>
public class SpecialOrdersManager : SingletonBehaviour<SpecialOrdersManager>, IAPILogger
{
    public static bool VERBOSE = true;

    private bool _started;
    private bool _subscribed;
    private BalanceData? _catalogue;
    private SpecialOrdersData _data = new();
    private int _specialOrderSpeedUpTimedActionID = -1;

    public Action? OnNewSpecialOrder;

    public Action<SpecialOrder>? OnSpecialOrderReadyToCollect;

    public bool DebugActive => VERBOSE;

    public string Prefix => "SpecialOrdersManager";

    public Color Color => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The board; empty until the feature opens.</summary>
    public List<SpecialOrder> Orders { get; private set; } = [];

    public SpecialOrdersData Data => _data;

    /// <summary>The catalogue the orders draw from; the game data's unless a caller sets another.</summary>
    public BalanceData? Catalogue
    {
        get => _catalogue ?? (BalanceManager.Exists ? BalanceManager.Instance?.Data : null);
        set => _catalogue = value;
    }

    /// <summary>The HUD the start waits for; the screen manager's flag unless a caller sets another source.</summary>
    public Func<bool> HudReady { get; set; } = static () => UIManager.Exists && UIManager.Instance is { IsGameHUDReady: true };

    private static ProfileData? Save => EconomyServices.Current?.Save;

    private static int PlayerLevel => Save?.Stats.PlayerLevel ?? 0;

    private static TimedActionsManager? Timers => TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;

    protected override void Initialize()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        StartCoroutine(InitAfterDependencies());
    }

    private IEnumerator InitAfterDependencies()
    {
        yield return null;
        yield return new WaitUntil(() => Save != null && TimedActionsManager.Initialized && (EconomyServices.Current?.CatalogueReady ?? false) && Catalogue != null && HudReady());
        Init();
    }

    private void Init()
    {
        _data = Catalogue?.SpecialOrdersData ?? new SpecialOrdersData();
        Orders = Save!.SpecialOrders;
        Orders.RemoveAll(o => o == null);
        CheckForFeatureEnable();
        Subscribe();
        _initialized = true;
    }

    public void Subscribe()
    {
        Unsubscribe();
        GameEvents.OnLevelUpdate += CheckForFeatureEnable;
        _subscribed = Timers?.SubscribeToTimedEvents(TimedActionOrigin.SpecialOrdersManager, OnTimedActionEnd) == true;
    }

    public void Unsubscribe()
    {
        GameEvents.OnLevelUpdate -= CheckForFeatureEnable;
        if (_subscribed && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.SpecialOrdersManager);
        }

        _subscribed = false;
    }

    protected override void OnSingletonDestroy()
    {
        base.OnSingletonDestroy();
        Unsubscribe();
    }

    public bool ShouldFeatureBeEnabled() => PlayerLevel >= _data.FeatureUnlockLevel;

    /// <summary>From the unlock level on: the HUD button, the slots' levels and boxes, new requests for items that left, the missing orders.</summary>
    public void CheckForFeatureEnable()
    {
        if (!ShouldFeatureBeEnabled())
        {
            return;
        }

        EnableFeatureIfLevelReached();
        UpdateOrdersConfiguration();
        CheckItemsInCurrentOrders();
        CreateMissingOrders();
        foreach (var order in Orders.ToList())
        {
            order.UnlockOrderIfLevelReached();
        }
    }

    public void EnableFeatureIfLevelReached()
    {
        if (UIManager.Exists && UIManager.Instance?.GetHomeScreen() is GameHudScreen hud && !hud.IsHudElementEnabled(HudElementType.SpecialOrders))
        {
            hud.EnableHudElement(HudElementType.SpecialOrders);
        }
    }

    public void UpdateOrdersConfiguration()
    {
        for (var i = 0; i < Orders.Count && i < _data.SlotsConfig.Length; i++)
        {
            Orders[i].UpdateConfig(_data.SlotsConfig[i]);
        }
    }

    /// <summary>
    /// Orders asking for an item that left the catalogue get new requests. Only open orders are re-rolled, and what
    /// was handed in to them goes back to the inventory; orders handed in already keep their reward.
    /// </summary>
    public void CheckItemsInCurrentOrders()
    {
        var catalogue = Catalogue;
        foreach (var order in Orders.ToList())
        {
            var ids = order.Requests.Select(r => r.ID).ToList();
            if (ids.Count == 0 || catalogue == null || catalogue.AreAllItemIDsActive(ids))
            {
                continue;
            }

            if (order.Status != SpecialOrderStatus.Unfulfilled)
            {
                Logger.LogWarning("An order handed in already asks for an item that left the game; it keeps its reward", this);
                continue;
            }

            GiveBackHandedInItems(order);
            RefreshOrder(order, 0);
        }
    }

    private static void GiveBackHandedInItems(SpecialOrder order)
    {
        var inventory = InventoryManager.Exists && InventoryManager.Initialized ? InventoryManager.Instance : null;
        foreach (var request in order.Requests.Where(r => r.Fulfilled))
        {
            if (inventory?.AddItem(EarnSource.SpecialOrders, request.ID, request.Amount, true) != true)
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not give back {0} of item {1} handed in to a re-rolled order", request.Amount, request.ID));
            }
        }
    }

    public void CreateMissingOrders()
    {
        while (Orders.Count < _data.SlotsConfig.Length)
        {
            CreateNewOrder(_data.SlotsConfig[Orders.Count]);
        }
    }

    public void CreateNewOrder(SpecialOrdersData.SlotConfig slotConfig)
    {
        var timer = CreateExpiryTimer(_data.DurationTime);
        var order = new SpecialOrder();
        order.Setup(slotConfig, CreateItemRequests(_data.SlotsConfig), timer);
        Orders.Add(order);
        Logger.Log("Created new special order", this);
        OnNewSpecialOrder?.Invoke();
    }

    /// <summary>One request per slot: an amount in [minimum, maximum), then an item of the slot's rarity or the next lower one, never one already asked for.</summary>
    public List<SpecialOrder.Request> CreateItemRequests(SpecialOrdersData.SlotConfig[] slotConfig)
    {
        ArgumentNullException.ThrowIfNull(slotConfig);
        var excluded = new List<int>();
        var requests = new List<SpecialOrder.Request>();
        var level = PlayerLevel;
        foreach (var slot in slotConfig)
        {
            var amount = Random.Range(slot.ItemMinimum, slot.ItemMaximum);
            var candidates = Catalogue?.GetAllItemIDsByRarityWithExclude(slot.Rarity, excluded, level) ?? [];
            for (var rarity = (int)slot.Rarity - 1; candidates.Count == 0 && rarity >= (int)Rarity.None; rarity--)
            {
                candidates = Catalogue?.GetAllItemIDsByRarityWithExclude((Rarity)rarity, excluded, level) ?? [];
            }

            if (candidates.Count == 0)
            {
                var fallback = Catalogue?.DefaultSpecialOrderItem ?? 0;
                if (Catalogue?.GetItemData(fallback) == null)
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "The default special-order item {0} (DefaultSpecialOrderItem) is not in the catalogue: the request is left out", fallback), this);
                    continue;
                }

                candidates = [fallback];
            }

            var id = candidates[Random.Range(0, candidates.Count)];
            excluded.Add(id);
            requests.Add(new SpecialOrder.Request(id, amount));
        }

        return requests;
    }

    /// <summary>New requests and a new expiry timer (less the catch-up); the order's old timer is cancelled.</summary>
    public void RefreshOrder(SpecialOrder order, long secondsToDiscount)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.TimedActionID != 0)
        {
            Timers?.CancelTimedAction(order.TimedActionID);
        }

        var timer = 0;
        if (_data.DurationTime > 0)
        {
            var duration = _data.DurationTime - secondsToDiscount;
            timer = CreateExpiryTimer(duration < 2 ? 1 : duration);
        }

        order.RefreshSpecialOrder(CreateItemRequests(_data.SlotsConfig), timer);
        Logger.Log("Refresh special order", this);
        OnNewSpecialOrder?.Invoke();
    }

    /// <summary>A timer of that many seconds on origin 6; none (0) for a duration of 0 or less, so such orders never expire.</summary>
    private static int CreateExpiryTimer(long seconds)
    {
        if (seconds <= 0 || Timers is not { } timers)
        {
            return 0;
        }

        timers.CreateTimedAction(out var id, TimedActionOrigin.SpecialOrdersManager, seconds);
        return id;
    }

    /// <summary>The last request was handed in: the expiry stops and the collect countdown (if any) starts.</summary>
    public void OnSpecialOrderFulfilled(SpecialOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        var timers = Timers;
        if (order.TimedActionID != 0)
        {
            timers?.CancelTimedAction(order.TimedActionID);
        }

        var id = 0;
        if (_data.TimeUntilReadyToCollect > 0 && timers != null)
        {
            timers.CreateTimedAction(out id, TimedActionOrigin.SpecialOrdersManager, _data.TimeUntilReadyToCollect);
        }

        order.UpdateStateAfterFulfilled(id);
    }

    public void OnTimedActionEnd(int id, TimedActionsManager.ActionResult result)
    {
        if (result == TimedActionsManager.ActionResult.Incomplete || id == 0)
        {
            return;
        }

        var order = Orders.Find(o => o.TimedActionID == id);
        if (order == null)
        {
            return;
        }

        var ended = Timers?.GetTimedAction(id);
        order.UpdateStateAfterTimedActionEnded(result);
        if (order.Status == SpecialOrderStatus.Expired)
        {
            RefreshOrder(order, GetSecondsToDiscount(ended));
        }

        if (order.Status == SpecialOrderStatus.ReadyToCollect)
        {
            OnSpecialOrderReadyToCollect?.Invoke(order);
        }
    }

    /// <summary>
    /// How late an expiry was noticed, within one order's life: the next order then ends where a chain of expiries
    /// would have ended. 0 for an unknown timer and when orders do not expire.
    /// </summary>
    public long GetSecondsToDiscount(TimedAction? finishedTimedAction)
    {
        if (finishedTimedAction == null || _data.DurationTime <= 0)
        {
            return 0;
        }

        var elapsed = (TimedActionsManager.CurrentTime.Ticks - finishedTimedAction.EndDate) / (double)TimedAction.TICKS_PER_SECOND;
        var r = (long)Math.Round(elapsed % _data.DurationTime, MidpointRounding.ToEven);
        return r < 0 ? 0 : r;
    }

    /// <summary>Skips the collect countdown for the fixed hard-currency price.</summary>
    public void SpeedUpSpecialOrder(SpecialOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        _specialOrderSpeedUpTimedActionID = order.TimedActionID;
        EconomyServices.Current.Purchase(SpendSource.SpeedUpSpecialOrders, Currency.CreateCurrency(_data.SpeedUpHCPrice, CurrencyType.Hard, string.Empty), SkipTimedAction, OnSpeedUpFailed);
    }

    public void SkipTimedAction()
    {
        Logger.Log("Skiped special order cooldown with HC", this);
        Timers?.SkipTimedAction(_specialOrderSpeedUpTimedActionID, TimedActionsManager.ActionResult.SkippedUsingHC);
        _specialOrderSpeedUpTimedActionID = -1;
    }

    public void OnSpeedUpFailed() => _specialOrderSpeedUpTimedActionID = -1;

    /// <summary>Closes the board and shows the reward; the order is renewed once the reward popup closes.</summary>
    public void CollectSpecialOrder(SpecialOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        Logger.Log("Collected the reward of an special order", this);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.GetOpenedMenuScreen(MenuScreenType.SpecialOrder) is SpecialOrdersScreen screen)
        {
            screen.Close();
        }

        var reward = order.GetFinalReward();
        RewardGUI.ShowRewardPopupWithDropOnScreen(reward == null ? [] : [reward], RewardMessage.SpecialOrderClaimed, () =>
        {
            FeatureEvents.OnSpecialOrderCompleted(order.TimedActionState);
            GameEvents.TriggerOnSpecialOrderCollected(order);
            RefreshOrder(order, 0);
        });
    }

    public int GetSlotNumberOf(SpecialOrder order) => Orders.Count == 0 ? -1 : Orders.IndexOf(order);

    /// <summary>Every order gets new requests and a full expiry timer (the QA menu's reset).</summary>
    public void ResetAllOrders()
    {
        foreach (var order in Orders)
        {
            if (order.TimedActionID > 0)
            {
                Timers?.CancelTimedAction(order.TimedActionID);
            }

            var timer = CreateExpiryTimer(_data.DurationTime);
            order.RefreshSpecialOrder(CreateItemRequests(_data.SlotsConfig), timer);
        }

        Logger.Log("Special orders reset", this);
        OnNewSpecialOrder?.Invoke();
    }
}
