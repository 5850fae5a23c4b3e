/*
 * Runs the player's loot boxes from roll to opening and announces each change through GameEvents.
 * Init starts a coroutine that waits for the timer, profile and balance managers, then begins the
 * free cycle at once or when the player reaches the required level. The factory rolls the boxes;
 * AddNewLootBox puts them in the saved LootBoxState, and a claim event takes them out again.
 * Opening a free box starts the cooldown timer, whose end rolls the next free box. LootBoxStatus
 * is recomputed along the way and also follows video availability. The small data classes carry
 * box definitions to screens.
 */
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>Where the free-box cycle stands: a box is ready, a video can give one, or the cooldown runs.</summary>
public enum LootBoxStatus
{
    /// <summary>
    /// Also set when AddNewLootBox stores a box of another origin, so it means that some box can be
    /// opened, not just the one of the free cycle.
    /// </summary>
    Free = 0,
    Video = 1,
    Cooldown = 2,
}

/// <summary>One content line of a box's display data: its weight, icon and description.</summary>
public class BoxInfo
{
    public BoxInfo(int chance, Sprite? sprite, string description)
    {
        Chance = chance;
        ItemSprite = sprite;
        Description = description;
    }

    public Sprite? ItemSprite { get; }

    public int Chance { get; }

    public string Description { get; }
}

/// <summary>What screens show of a box definition.</summary>
public class BoxInfoData
{
    public BoxInfoData(LootBoxData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = data.Name;
        Currency = data.Currency;
        Sprite = data.BankSprite;
        BoxRarity = data.RarityType;
        LootBoxID = data.GetID();
        EventId = data.GetEventId();
        // The lines are built here, in the order of the components, so weights, icons and texts
        // are those of the moment of construction. A screen that needs a new language or new
        // weights must build a new object.
        BankInfos = [.. data.Components.Select(c => new BoxInfo(c.GetChance(), GetItemSprite(c), c.GetLocalizedDescription()))];
    }

    public string Name { get; }

    public int LootBoxID { get; }

    public int EventId { get; }

    public Currency Currency { get; }

    public Sprite? Sprite { get; }

    public LootBoxRarity BoxRarity { get; }

    public List<BoxInfo> BankInfos { get; }

    /// <summary>The icon of one content line, by its kind.</summary>
    public static Sprite? GetItemSprite(BaseComponentData component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // Before the balance manager is ready the catalogue is null and each case below gives
        // null, so callers must accept a missing icon.
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        switch (component.ItemType)
        {
            case ItemType.Building:
                return catalogue?.BoxBuildingInfoSprite;
            case ItemType.SkinCard:
                return catalogue?.BoxSkinInfoSprite;
            case ItemType.Currency:
                // A component marked as currency that is not a CurrencyComponentData gets the soft
                // currency icon.
                return catalogue?.GetCurrencySprite((component as CurrencyComponentData)?.CurrencyType ?? CurrencyType.Soft);
            case ItemType.Points:
                return catalogue?.GetPointsSprite();
            case ItemType.PowerUp:
                return catalogue?.PowerUpsIcon;
            case ItemType.Booster:
                return catalogue?.BoostersUpsIcon;
            case ItemType.InfiniteLife:
                return catalogue?.GetLifeSprite();
            case ItemType.Experience:
                return catalogue?.ExperienceSprite;
            case ItemType.SeasonPassXp:
                Logger.LogError("BoxInfoData has Season Pass XP but there's no Seasonal event currently active");
                return catalogue?.DefaultItemSprite;
            default:
                return catalogue?.DefaultItemSprite;
        }
    }
}

/// <summary>
/// The owner of the player's loot boxes: the free-box cycle (a free box, a cooldown, one video box per cycle), its
/// status, the boxes stored from every source, opening, purchases, random boxes and single random rewards.
/// </summary>
public class LootBoxManager : SingletonBehaviour<LootBoxManager>, IAPILogger
{
    private LootBoxFactory? _lootBoxFactory;
    private TimedActionsManager? _timedActionsManager;
    private LootBoxState? _lootBoxState;
    private BalanceData? _balanceData;
    private bool _followingLevel;
    private bool _started;

    public LootBoxStatus LootBoxStatus { get; private set; } = LootBoxStatus.Free;

    public bool DebugActive => Logger.LOOTBOX_MANAGER_LOGS;

    public string Prefix => "LootBoxManager";

    public Color Color => new(0.9f, 0.6f, 0.1f, 1f);

    /// <summary>The factory of this manager (its random source can be set by tests).</summary>
    public LootBoxFactory Factory => _lootBoxFactory ??= new LootBoxFactory();

    /// <summary>
    /// Built anew on each read, so options that load later are seen without a restart of the
    /// manager.
    /// </summary>
    private static CustomOptionsView Options => new(EconomyServices.Current.Options);

    /// <summary>The catalogue the boxes come from: the live one once the manager has started (tests may set one).</summary>
    public BalanceData? Catalogue
    {
        get => _balanceData ?? (BalanceManager.Initialized ? BalanceManager.Instance?.Data : null);
        set
        {
            // The setter hands the catalogue to the factory as well, while StartRoutine fills only
            // the field. Setting null makes the getter fall back to the balance manager.
            _balanceData = value;
            Factory.Catalogue = value;
        }
    }

    /// <summary>
    /// Once StartRoutine has run, the state it captured is used; before that, the one in the
    /// current save. It is null when there is no save, and callers guard for that.
    /// </summary>
    private LootBoxState? State => _lootBoxState ?? EconomyServices.Current.Save?.LootBox;

    /// <summary>
    /// False when there is no state, when this cycle's video is already used, or when no video can
    /// be shown now.
    /// </summary>
    private bool AvailableVideoAd => State is { VideoAdSeen: false } && Velmor.Ads.AdsManager.VideosAvailable;

    /// <summary>The player has reached the level at which loot boxes start.</summary>
    public static bool HasLevelToStartLootboxes() => (EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0) >= Options.LootBoxLevelRequired;

    /// <summary>Starts the start routine (once).</summary>
    public void Init()
    {
        // Initialized turns true only at the end of the coroutine, so _started is what stops a
        // second call from starting another one while the first still waits.
        if (!Initialized && !_started)
        {
            _started = true;
            StartCoroutine(StartRoutine());
        }
    }

    public void CreateLootBox(BoxKind boxKind)
    {
        var catalogue = Catalogue;
        if (catalogue == null)
        {
            return;
        }

        var box = Factory.GenerateLootBox(catalogue.LootBoxDatas, boxKind);
        if (box != null)
        {
            AddNewLootBox(box);
        }
    }

    public void LootboxObtainedByVideoAd()
    {
        if (State is { } state)
        {
            // Set before the roll, so the video counts as used even when no box can be generated.
            // Storing a Video box sets the flag again and saves it.
            state.VideoAdSeen = true;
        }

        CreateLootBox(BoxKind.Video);
    }

    public LootBox? LootboxObtainedByRandomCollectableReward()
    {
        var catalogue = Catalogue;
        // Drawn from RewardBagDatas, not LootBoxDatas, and returned without being stored.
        // LootBoxState has no place for this origin, so passing the box to AddNewLootBox would
        // announce it but not keep it.
        return catalogue == null ? null : Factory.GenerateLootBoxByID(catalogue.RewardBagDatas, Options.RandomCollectableRewardCollectableId, BoxKind.RandomCollectableReward);
    }

    /// <summary>A rolled box of that definition, not stored; none when no definition has the id.</summary>
    public LootBox? CreateLootBoxRecord(int lootBoxID, BoxKind boxKind)
    {
        var catalogue = Catalogue;
        return catalogue == null ? null : Factory.GenerateLootBoxByID(catalogue.LootBoxDatas, lootBoxID, boxKind);
    }

    /// <summary>Stores a bought box. Callers that can roll before paying use <see cref="CreateLootBoxRecord"/> and <see cref="AddNewLootBox"/>.</summary>
    public void OnLootBoxPurchased(int lootBoxID)
    {
        var box = CreateLootBoxRecord(lootBoxID, BoxKind.Purchase);
        if (box == null)
        {
            Logger.LogError($"Loot box with ID: {lootBoxID} couldn't be generated", this);
            return;
        }

        AddNewLootBox(box);
    }

    public void OnLootBoxPurchased(int lootBoxID, int amount)
    {
        // Each box is rolled, saved and announced separately. An amount of 0 or less does nothing,
        // and a failed roll is logged without stopping the rest.
        for (var i = 0; i < amount; i++)
        {
            OnLootBoxPurchased(lootBoxID);
        }
    }

    public void AddNewLootBox(LootBox lootBox)
    {
        ArgumentNullException.ThrowIfNull(lootBox);
        // The box is stored and saved before the two events go out, so listeners that count boxes
        // already find it in the state.
        State?.OnNewLootBox(lootBox);
        UpdateLootBoxStatus(LootBoxStatus.Free);
        GameEvents.TriggerOnNewLootBox(lootBox);
    }

    public BoxInfoData? GetBoxInfoData(int id) => Catalogue?.LootBoxDatas.Find(b => b.GetID() == id) is { } data ? new BoxInfoData(data) : null;

    /// <summary>
    /// Unlike GetAvailableBoxInfoDatas, the bank list also needs IsSkeletonOK. Both give an empty
    /// list while there is no catalogue.
    /// </summary>
    public List<BoxInfoData> GetBoxBankDatas() =>
        [.. (Catalogue?.LootBoxDatas ?? []).Where(b => IsActive(b) && b.IsSkeletonOK()).Select(b => new BoxInfoData(b))];

    public List<BoxInfoData> GetAvailableBoxInfoDatas(LootBoxRarity rarity) =>
        [.. (Catalogue?.LootBoxDatas ?? []).Where(b => b.RarityType == rarity && IsActive(b)).Select(b => new BoxInfoData(b))];

    public bool IsActive(LootBoxData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        // Event id 0 means the box belongs to no event, so level and version decide alone. With
        // another id the box is inactive until the events manager is initialized and reports that
        // event as active.
        var eventId = definition.GetEventId();
        return definition.InLevelRange() && definition.InVersionRange()
            && (eventId == 0 || (Velmor.SpecialEvents.ActiveEventsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Instance?.IsEventActive(eventId) == true));
    }

    /// <summary>One box for purchase drawn by the rarity weights; none when that rarity has no active definition.</summary>
    public BoxInfoData? PickRandomBox(Func<int, int, int>? range = null)
    {
        range ??= Randomizer.NextInt;
        var options = Options;
        var seasonal = GetAvailableBoxInfoDatas(LootBoxRarity.Seasonal);
        // The seasonal weight joins the total only when a seasonal box is active; otherwise its
        // share would fall through to the other rarities.
        var total = options.WeightCommon + options.WeightRare + options.WeightEpic + options.WeightLegendary + (seasonal.Count > 0 ? options.WeightSeasonal : 0);
        // The draw is used up weight by weight: seasonal, legendary, epic, rare, and common takes
        // the rest. With seasonal 20, legendary 5, epic 10, rare 25 and common 60, the total is
        // 120. A draw of 30 becomes 10, 5, then -5, which is Epic; 40 leaves 5, below 25, which is
        // Rare; 60 leaves 25, which is Common. When all weights are 0, r stays 0 and the result is
        // Common.
        var r = total > 0 ? range(0, total) : 0;
        if (seasonal.Count > 0)
        {
            r -= options.WeightSeasonal;
            if (r < 0)
            {
                return RandomBoxFrom(seasonal, range);
            }
        }

        LootBoxRarity rarity;
        // Each test also lowers r, so the order of the branches is part of the calculation and
        // cannot be changed without changing the ranges.
        if ((r -= options.WeightLegendary) < 0)
        {
            rarity = LootBoxRarity.Legendary;
        }
        else if ((r -= options.WeightEpic) < 0)
        {
            rarity = LootBoxRarity.Epic;
        }
        else
        {
            rarity = r < options.WeightRare ? LootBoxRarity.Rare : LootBoxRarity.Common;
        }

        return RandomBoxFrom(GetAvailableBoxInfoDatas(rarity), range);
    }

    public static T? RandomBoxFrom<T>(List<T> boxes, Func<int, int, int>? range = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(boxes);
        // The upper bound is exclusive: a supplied range function must return 0 to Count - 1, or
        // the indexer throws. An empty list returns before any draw.
        return boxes.Count == 0 ? null : boxes[(range ?? Randomizer.NextInt)(0, boxes.Count)];
    }

    /// <summary>
    /// The supplier bonus: a draw r in [0, 100); no bonus only when the definition's weight is below r, otherwise
    /// one reward of the definition. So a weight of 0 still pays for r = 0 and a weight of 99 or more always pays.
    /// </summary>
    public Record? TryToCreateBonusReward(LootBoxData definition, Func<int, int, int>? range = null)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var r = (range ?? Randomizer.NextInt)(0, 100);
        // Both ends count: a weight of 30 pays for draws 0 to 30, which is 31 of 100.
        return definition.GetChance() < r ? null : GenerateRandomReward(definition);
    }

    public Record? GenerateRandomReward(LootBoxData definition) => Factory.GenerateRandomReward(definition, null);

    public LootBoxStatus GetNonFreeStatus() => AvailableVideoAd ? LootBoxStatus.Video : LootBoxStatus.Cooldown;

    public void UpdateLootBoxStatus(LootBoxStatus status)
    {
        // The property changes before the event, and the event goes out even when the status is
        // the same. OnCollectionEventFinished relies on that to make views count again.
        LootBoxStatus = status;
        GameEvents.TriggerOnLootboxStatusUpdate(status);
    }

    protected override void Initialize()
    {
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        // Keeps a factory that the Factory property has already made, along with any random source
        // or catalogue set on it.
        _lootBoxFactory ??= new LootBoxFactory();
        GameEvents.OnLootBoxClaimed += OnLootBoxOpen;
        GameEvents.OnMeterRewardLootBox += OnMeterRewardLootBox;
        GameEvents.OnCollectionEventFinished += OnCollectionEventFinished;
        Velmor.Ads.AdsManager.AddOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
    }

    protected override void OnDestroy()
    {
        GameEvents.OnLootBoxClaimed -= OnLootBoxOpen;
        GameEvents.OnMeterRewardLootBox -= OnMeterRewardLootBox;
        GameEvents.OnCollectionEventFinished -= OnCollectionEventFinished;
        // The level handler may never have been added or may already be gone; removing it again
        // has no effect.
        GameEvents.OnLevelUpdate -= OnLevelUpdate;
        if (Velmor.Ads.AdMediationManager.Exists)
        {
            Velmor.Ads.AdsManager.RemoveOnVideoAvailabilityChangedObserver(OnVideoAvailabilityChanged);
        }

        _timedActionsManager?.UnsubscribeToTimedEvents(TimedActionOrigin.LootBoxManager);
        base.OnDestroy();
    }

    private System.Collections.IEnumerator StartRoutine()
    {
        // The loop needs the timers to look up the cooldown, the profile for the saved state and
        // level, and the balance data to roll boxes.
        yield return new WaitUntil(static () => TimedActionsManager.Initialized && Profile.Initialized && BalanceManager.Initialized);
        _timedActionsManager = TimedActionsManager.Instance;
        _lootBoxState = EconomyServices.Current.Save?.LootBox;
        _balanceData = BalanceManager.Instance?.Data;
        if (HasLevelToStartLootboxes())
        {
            InitLootBoxLoop();
        }
        else
        {
            _followingLevel = true;
            GameEvents.OnLevelUpdate += OnLevelUpdate;
        }

        // Set even when the player's level is too low, so Initialized does not tell whether the
        // free cycle has begun.
        _initialized = true;
    }

    private void OnLevelUpdate()
    {
        if (_followingLevel && HasLevelToStartLootboxes())
        {
            // Flag and handler are cleared before the loop starts, so later level changes cannot
            // start it twice.
            _followingLevel = false;
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            InitLootBoxLoop();
        }
    }

    private void InitLootBoxLoop()
    {
        var state = State;
        var timers = _timedActionsManager;
        if (state == null || timers == null)
        {
            return;
        }

        // Id 0 stands for no timer. A saved id that the timer manager no longer knows counts as no
        // running cooldown too, and the branch below then starts a new cycle.
        var found = state.CoolDownTimedActionID != 0 && timers.GetTimedAction(state.CoolDownTimedActionID) != null;
        if (!found)
        {
            // The timer id and the video flag are set before the box is created, because storing
            // the box saves the profile and so writes all three together.
            CreateTimedAction();
            state.VideoAdSeen = false;
            CreateLootBox(BoxKind.Free);
        }

        timers.SubscribeToTimedEvents(TimedActionOrigin.LootBoxManager, OnCooldownTimeEndCallback);
        // Assigned directly, so no status event is raised here. A new cycle starts as Free; a
        // running one is Free only if a box from outside the free cycle waits.
        LootBoxStatus = found && state.GetAvailableBoxesAmount(true) == 0 ? GetNonFreeStatus() : LootBoxStatus.Free;
    }

    private void CreateTimedAction()
    {
        var state = State;
        if (state == null || _timedActionsManager == null)
        {
            return;
        }

        var seconds = Options.LootBoxCooldown;
        // With no cooldown configured no timer is made, and the id becomes 0, so the next start of
        // the loop finds no timer and gives a free box.
        if (seconds <= 0)
        {
            state.CoolDownTimedActionID = 0;
            return;
        }

        _timedActionsManager.CreateTimedAction(out var id, TimedActionOrigin.LootBoxManager, seconds);
        state.CoolDownTimedActionID = id;
    }

    private void OnCooldownTimeEndCallback(int id, TimedActionsManager.ActionResult result)
    {
        // Any result but Incomplete gives the box. No new timer starts here: the next cooldown
        // begins when this box is opened, in OnLootBoxOpen.
        if (result != TimedActionsManager.ActionResult.Incomplete)
        {
            CreateLootBox(BoxKind.Free);
        }
    }

    private void OnLootBoxOpen(LootBox lootBox)
    {
        if (lootBox == null)
        {
            return;
        }

        Velmor.Analytics.FeatureEvents.OnLootBoxOpen(lootBox);
        var state = State;
        // The box must leave the state before GetLootBoxStatus counts what is left, or the opened
        // box would keep the status at Free.
        state?.OnLootBoxOpened(lootBox, lootBox.BoxOrigin);
        // Only the free box restarts the cooldown; opening a video, bought or event box leaves the
        // running timer alone.
        if (lootBox.BoxOrigin == BoxKind.Free)
        {
            CreateTimedAction();
        }

        UpdateLootBoxStatus(GetLootBoxStatus(lootBox.BoxOrigin));
    }

    /// <summary>
    /// The when clause covers all four origins of the first arm: after one of those the status
    /// stays Free while boxes outside the free cycle remain. With none left, or after the free box,
    /// it is Video or Cooldown. After a video box it is Cooldown, since the cycle's one video is
    /// used.
    /// </summary>
    private LootBoxStatus GetLootBoxStatus(BoxKind kind) => kind switch
    {
        BoxKind.Purchase or BoxKind.Meter or BoxKind.Match3 or BoxKind.Event when (State?.GetAvailableBoxesAmount(true) ?? 0) > 0 => LootBoxStatus.Free,
        BoxKind.Purchase or BoxKind.Meter or BoxKind.Match3 or BoxKind.Event or BoxKind.Free => GetNonFreeStatus(),
        _ => LootBoxStatus.Cooldown,
    };

    private void OnVideoAvailabilityChanged(bool available)
    {
        // Moves only between Cooldown and Video. A Free status is kept, because a waiting box
        // matters more than a video offer.
        if (available && LootBoxStatus == LootBoxStatus.Cooldown && State is { VideoAdSeen: false })
        {
            UpdateLootBoxStatus(LootBoxStatus.Video);
        }
        else if (!available && LootBoxStatus == LootBoxStatus.Video)
        {
            UpdateLootBoxStatus(LootBoxStatus.Cooldown);
        }
    }

    /// <summary>
    /// A collection event ended: the boxes it gave that were not opened go, and the save is written at once (not
    /// only when something else saves); the status is told again so every view counts what is left.
    /// </summary>
    private void OnCollectionEventFinished()
    {
        var state = State;
        if (state == null || state.EventBoxes.Count == 0)
        {
            return;
        }

        state.EventBoxes.Clear();
        EconomyServices.Current.SaveProfile();
        // The free box is counted here (false), so Free is dropped only when nothing at all can be
        // opened. In other cases the same status is sent again.
        UpdateLootBoxStatus(LootBoxStatus == LootBoxStatus.Free && state.GetAvailableBoxesAmount(false) == 0 ? GetNonFreeStatus() : LootBoxStatus);
    }

    private void OnMeterRewardLootBox(List<LootBox> boxes)
    {
        // A null list counts as empty and null entries are skipped. Each box is filed by its own
        // BoxOrigin, not by the event that delivered it.
        foreach (var box in boxes ?? [])
        {
            if (box != null)
            {
                AddNewLootBox(box);
            }
        }
    }

    /// <summary>The loot-box options with their built-in defaults of 0 when no options are loaded.</summary>
    private readonly struct CustomOptionsView(Velmor.API.Options.CustomOptions? options)
    {
        /// <summary>
        /// With 0 as the default, any player at level 0 or above passes the level check until
        /// options are loaded.
        /// </summary>
        public long LootBoxLevelRequired => options?.LootBoxLevelRequired ?? 0;

        public long LootBoxCooldown => options?.LootBoxCooldown ?? 0;

        public int WeightCommon => options?.LootBoxRandomWeightCommon ?? 0;

        public int WeightRare => options?.LootBoxRandomWeightRare ?? 0;

        public int WeightEpic => options?.LootBoxRandomWeightEpic ?? 0;

        public int WeightLegendary => options?.LootBoxRandomWeightLegendary ?? 0;

        public int WeightSeasonal => options?.LootBoxRandomWeightSeasonal ?? 0;

        public int RandomCollectableRewardCollectableId => options?.RandomCollectableReward_CollectableId ?? 0;
    }
}
