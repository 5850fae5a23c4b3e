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
/// The moment screen of an activity building. In its start form the characters panel lists the building's
/// assignable characters; assigning one animates it in the scene picture, raises the reward chance and adds its
/// price, and the start button pays and starts the moment. In its producing form the in-progress panel shows the
/// running moment with its skip and collect. Both forms show the building's scene and the rewards at the chance.
/// </summary>
public class MomentScreen : MenuScreen
{
    public Label[] _buildingNames = [];
    public MomentRewardsPanel? _rewardsPanel;
    public MomentCharactersPanel? _charactersPanel;
    public MomentScenePanel? _scenePanel;
    public MomentInProgressPanel? _inProgressPanel;
    public Action? _onStartAction;
    public MomentBuildingData? _data;
    public GridElementState? _state;

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    /// <summary>The start form for the building's state; an element that is no activity building is logged and opens nothing.</summary>
    public static void ShowMomentScreen(GridElementState state, Action OnRideStartAction)
    {
        ArgumentNullException.ThrowIfNull(state);
        Show(state, screen => screen.Init(state, OnRideStartAction));
    }

    /// <summary>The producing form for the building's state.</summary>
    public static void ShowMomentScreenProducing(GridElementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Show(state, screen => screen.InitProducing(state));
    }

    private static void Show(GridElementState state, Action<MomentScreen> init)
    {
        if (Catalogue?.GetBuildingMoment(state.ElementId) == null)
        {
            Logger.LogError("No activity building of element " + state.ElementId + " for the moment screen of " + state.InstanceId);
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the moment screen of " + state.InstanceId);
            return;
        }

        ui.GetMenuScreenAsync<MomentScreen>(MenuScreenType.Moment, screen =>
        {
            init(screen);
            ui.ShowMenu(screen);
        });
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Moment;

    public void Init(GridElementState state, Action OnRideStartAction)
    {
        _state = state;
        _data = Catalogue?.GetBuildingMoment(state.ElementId);
        if (_data == null)
        {
            return;
        }

        _charactersPanel?.GameObject.SetActive(true);
        _inProgressPanel?.GameObject.SetActive(false);
        _charactersPanel?.Setup(_data, state.ElementId, state.InstanceId, OnSlotStateUpdate, OnStartMoment);
        _scenePanel?.Setup(_data);
        WriteNames();
        _onStartAction = OnRideStartAction;
        _rewardsPanel?.UpdateRewards(0, _data.Rewards);
    }

    public void InitProducing(GridElementState state)
    {
        _state = state;
        _data = Catalogue?.GetBuildingMoment(state.ElementId);
        if (_data == null)
        {
            return;
        }

        _charactersPanel?.GameObject.SetActive(false);
        _inProgressPanel?.GameObject.SetActive(true);
        _inProgressPanel?.Setup(_data, state, Close);
        _scenePanel?.Setup(_data);
        WriteNames();
        var moment = RunningMoment();
        foreach (var id in moment?.AssignedCharactersIds ?? [])
        {
            _scenePanel?.AssignCharacter(id, true);
        }

        _rewardsPanel?.UpdateRewards(moment?.Chances ?? 0, _data.Rewards);
    }

    private MomentState? RunningMoment() =>
        _data != null && MomentManager.Exists ? MomentManager.Instance?.GetInProgressMoment(_data.ElementId) : null;

    private void WriteNames()
    {
        foreach (var label in _buildingNames)
        {
            if (label != null)
            {
                label.Text = _data?.Name ?? string.Empty;
            }
        }
    }

    public void OnSlotStateUpdate(MomentCharacterSlot characterSlot)
    {
        ArgumentNullException.ThrowIfNull(characterSlot);
        _scenePanel?.AssignCharacter(characterSlot.CharacterId, characterSlot.IsAssigned);
        _rewardsPanel?.UpdateRewards(_charactersPanel?.RewardChances ?? 0, _data?.Rewards ?? []);
    }

    /// <summary>The moment has started: the screen turns into its producing form and the building is told.</summary>
    public void OnStartMoment()
    {
        _charactersPanel?.GameObject.SetActive(false);
        _inProgressPanel?.GameObject.SetActive(true);
        if (_data != null && _state != null)
        {
            _inProgressPanel?.Setup(_data, _state, Close);
        }

        _onStartAction?.Invoke();
    }

    protected override void OnWillHide()
    {
        _scenePanel?.OnWillHide();
        base.OnWillHide();
    }
}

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
    public List<MomentCharacterSlot> _instantiatedCharactersSlots = [];
    public MomentBuildingData? _data;
    public List<MomentCharacterSlot> _assignedSlots = [];
    public Action<MomentCharacterSlot>? _onSlotChange;
    public Action? _onStartMoment;
    public string _buildingInstanceId = string.Empty;
    private int _rewardChances;
    public int _currentBuildingId;
    private bool _paying;

    public int RewardChances => _rewardChances;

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
        if (scrollView != null && scrollView != GameObject)
        {
            scrollView.SetActive(!centred);
        }

        for (var i = 0; i < totalCharacters; i++)
        {
            var slot = i < _instantiatedCharactersSlots.Count ? _instantiatedCharactersSlots[i] : CreateNewCharacterSlot();
            slot.Init(_data!.Characters[i]);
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
                totals.Add(Currency.CreateCurrency(amount, type, string.Empty));
            }
            else
            {
                total.Amount += amount;
            }
        }

        foreach (var slot in _assignedSlots)
        {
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

        var chances = GetAssignedChances();
        var costs = GetAllCurrenciesCost();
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
        if (index >= costs.Count)
        {
            paid();
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to pay the moment " + _data?.MomentId);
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

        moments.StartMoment(_data!.MomentId, _currentBuildingId, _buildingInstanceId, [.. _assignedSlots], _data.Rewards, chances);
        _onStartMoment?.Invoke();
    }

    /// <summary>The explanation card of activity stations.</summary>
    public void OpenTutorial() => Velmor.Tutorials.ExplanationCard.ShowExplanationCardPopup(ExplanationType.ActivityStation, null);
}

/// <summary>
/// One character of the start form: its picture, name and chance, and one of four states (to unlock, busy, to
/// assign, assigned), each with its own button and background colour.
/// </summary>
public class MomentCharacterSlot : Behaviour
{
    public Label? _nameText;
    public Label? _itemRewardChanceText;
    public Image[] _characterImages = [];
    public Image? _slotBackground;
    public UnlockCharacterState _unlockCharacter = new();
    public AssignState _assignCharacter = new();
    public UnAssignState _unassignCharacter = new();
    public BusyCharacterState _busyCharacter = new();
    public SlotStateDisplay? currentState;
    public Currency _assignPrice = new();
    public MomentBuildingData.AssignableCharacter? _assignableCharacter;

    public event Action<MomentCharacterSlot>? OnCharacterSlotDisplayUpdate;

    public event Action? OnCloseScreen;

    /// <summary>The character the slot offers (the moment takes it when the slot is assigned).</summary>
    public MomentBuildingData.AssignableCharacter? AssignedCharacter
    {
        get => _assignableCharacter;
        set => _assignableCharacter = value;
    }

    public bool IsAssigned => currentState?.IsAssigned() ?? false;

    public int CharacterId => _assignableCharacter?.CharacterId ?? -1;

    public int CharacterRewardChance => _assignableCharacter?.RewardChance ?? 0;

    public Currency AssignPrice => _assignPrice;

    protected override void Awake()
    {
        base.Awake();
        foreach (var state in new SlotStateDisplay[] { _unlockCharacter, _assignCharacter, _unassignCharacter, _busyCharacter })
        {
            state._buttonState?.GetComponent<Button>()?.OnClick.AddListener(OnButtonPress);
        }
    }

    public void Init(MomentBuildingData.AssignableCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        _assignableCharacter = character;
        var definition = BalanceManager.Instance?.Data?.GetCharacterData(character.CharacterId);
        if (definition != null)
        {
            foreach (var image in _characterImages)
            {
                if (image != null)
                {
                    image.Sprite = definition.Icon;
                }
            }
        }

        _assignPrice = character.AssignPrice ?? new Currency();
        if (_itemRewardChanceText != null)
        {
            _itemRewardChanceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", character.RewardChance);
        }

        if (_nameText != null)
        {
            _nameText.Text = definition?.Name ?? string.Empty;
        }

        var owned = Velmor.Characters.CharacterManager.Exists ? Velmor.Characters.CharacterManager.Instance?.GetCharacterState(character.CharacterId) : null;
        currentState?.Clear();
        currentState = null;
        SlotStateDisplay state = owned == null ? _unlockCharacter
            : owned.Status != Velmor.Characters.CharacterBusyStatus.Free ? _busyCharacter
            : _assignCharacter;
        UpdateState(state, false);
    }

    public void UpdateState(SlotStateDisplay slotStateDisplay, bool notifyStateUpdate)
    {
        ArgumentNullException.ThrowIfNull(slotStateDisplay);
        currentState?.Clear();
        currentState = slotStateDisplay;
        currentState.SetUp(this, _slotBackground);
        if (notifyStateUpdate)
        {
            OnCharacterSlotDisplayUpdate?.Invoke(this);
        }
    }

    public void OnButtonPress() => currentState?.OnButtonPress();

    /// <summary>The part of a total reward this character brings, by its chance (integer division).</summary>
    public int AssignedCharacterReward(int totalReward) => totalReward * CharacterRewardChance / 100;

    public void TriggerOnRequestMenuScreenClose() => OnCloseScreen?.Invoke();

    /// <summary>What a state of the slot shows and does.</summary>
    [Serializable]
    public class SlotStateDisplay
    {
        public GameObject? _buttonState;
        public Color _backgroundColor = Color.White;
        public MomentCharacterSlot? _slot;

        public virtual void SetUp(MomentCharacterSlot slot, Image? background)
        {
            _slot = slot;
            _buttonState?.SetActive(true);
            if (background != null)
            {
                background.Color = _backgroundColor;
            }
        }

        public virtual void Clear() => _buttonState?.SetActive(false);

        public virtual void OnButtonPress()
        {
        }

        public virtual bool IsAssigned() => false;

        /// <summary>The gallery tab under which the element is kept in storage; 0 when it is not stored.</summary>
        public static int GetStoredTabForElement(int elementId) => EconomyServices.Current.Save?.MarketStorage?.GetStoredGridElement(elementId)?.GalleryTab ?? 0;

        /// <summary>Closes the open moment screen.</summary>
        public static void CloseScreen()
        {
            if (UIManager.Exists && UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Moment) is { } screen)
            {
                screen.Close();
            }
        }

        public static void ShowIndicatorHandInCurrentScreenOrPopup(int indicationType) =>
            Velmor.NarrativeMissions.MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup((IndicatorHandObject.HandIndicatorType)indicationType);
    }

    /// <summary>A character the player does not own: the button leads to its unlock.</summary>
    [Serializable]
    public sealed class UnlockCharacterState : SlotStateDisplay
    {
        public override void OnButtonPress() => Velmor.NarrativeMissions.MissionNavigationHelper.GoToUnlockCharacter(_slot?.CharacterId ?? 0);
    }

    /// <summary>A character busy elsewhere: the button leads to it on the map.</summary>
    [Serializable]
    public sealed class BusyCharacterState : SlotStateDisplay
    {
        public override void OnButtonPress() => Velmor.NarrativeMissions.MissionNavigationHelper.GoToCharacterInGrid(_slot?.CharacterId ?? 0);
    }

    /// <summary>A free character: the button assigns it; its price shows when there is one.</summary>
    [Serializable]
    public sealed class AssignState : SlotStateDisplay
    {
        public Label? _priceText;
        public Image? _priceIcon;

        public override void SetUp(MomentCharacterSlot slot, Image? background)
        {
            base.SetUp(slot, background);
            var price = slot.AssignPrice;
            var priced = price != null && price.Amount > 0;
            if (_priceText != null)
            {
                _priceText.Text = priced ? string.Format(CultureInfo.InvariantCulture, "{0}", price!.Amount) : string.Empty;
                _priceText.GameObject.SetActive(priced);
            }

            if (_priceIcon != null)
            {
                _priceIcon.Sprite = priced ? assingCurrencySprite(price!.Type) : null;
                _priceIcon.GameObject.SetActive(priced);
            }
        }

        private static Sprite? assingCurrencySprite(CurrencyType type) => EconomyServices.Current.GetCurrencySprite(type);

        public override void OnButtonPress() => _slot?.UpdateState(_slot._unassignCharacter, true);
    }

    /// <summary>An assigned character: the button takes it off again.</summary>
    [Serializable]
    public sealed class UnAssignState : SlotStateDisplay
    {
        public override void OnButtonPress() => _slot?.UpdateState(_slot._assignCharacter, true);

        public override bool IsAssigned() => true;
    }
}

/// <summary>The building's scene picture with its characters placed where the moment puts them.</summary>
public class MomentScenePanel : Behaviour
{
    public GameObject? _backgroundRoot;
    public Image? _backgroundImage;
    public RectTransform? _charactersInSceneParent;
    public GameObject? _characterInSceneTemplate;
    public MomentBuildingData? _data;
    public List<MomentCharacterInScene> _instantiatedCharactersInScene = [];
    private Vector2 _displayedSize;
    private Vector2 _pictureSize;

    public IReadOnlyList<MomentCharacterInScene> Characters => _instantiatedCharactersInScene;

    public void Setup(MomentBuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        SetBackground();
        SetCharactersInScene();
    }

    private void SetBackground()
    {
        var hasBackground = _data!.HasBackground;
        _backgroundRoot?.SetActive(hasBackground);
        if (hasBackground && _backgroundImage != null)
        {
            _backgroundImage.Sprite = _data.Background;

            // A picture still on its way is left out rather than drawn as a white rectangle.
            _backgroundImage.Enabled = _backgroundImage.Sprite != null;
            var size = _data.BackgroundSize;
            if (_backgroundImage.GameObject.GetComponent<AspectRatioFitter>() is { } fitter && size.X > 0f && size.Y > 0f)
            {
                fitter.AspectRatio = size.X / size.Y;
            }

            LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(_backgroundImage.GameObject));
        }

        MeasureScene();
    }

    /// <summary>
    /// The displayed size of the picture and the size its positions are given in: the background's own with a
    /// background, else the background area's against the reference resolution. A background whose picture size
    /// the data do not give is placed like one without a background.
    /// </summary>
    private void MeasureScene()
    {
        var reference = GetComponentInParent<CanvasScaler>()?.ReferenceResolution ?? CanvasScaling.DefaultReferenceResolution;
        var size = _data?.BackgroundSize ?? Vector2.Zero;
        if (_data is { HasBackground: true } && _backgroundImage != null)
        {
            _displayedSize = RectTransform.Of(_backgroundImage.GameObject).Rect.Size;
            _pictureSize = size.X > 0f && size.Y > 0f ? size : reference;
        }
        else
        {
            _displayedSize = _backgroundRoot != null ? RectTransform.Of(_backgroundRoot).Rect.Size : RectTransform.Of(GameObject).Rect.Size;
            _pictureSize = reference;
        }
    }

    /// <summary>The screen is laid out after it is set up (and again when the window changes): the characters follow the picture's size.</summary>
    protected override void LateUpdate()
    {
        if (_data == null)
        {
            return;
        }

        var before = _displayedSize;
        MeasureScene();
        if (before != _displayedSize)
        {
            PlaceCharacters();
        }
    }

    private void PlaceCharacters()
    {
        var characters = _data!.Characters;
        for (var i = 0; i < characters.Length && i < _instantiatedCharactersInScene.Count; i++)
        {
            var inScene = _instantiatedCharactersInScene[i];
            if (!inScene.Released)
            {
                var at = CalculateCharacterPositionInBackground(characters[i].PositionInBuilding, _displayedSize, _pictureSize);
                inScene.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            }
        }
    }

    /// <summary>Where a position given in the picture's pixels (from its centre) lands in the displayed picture.</summary>
    public static Vector2 CalculateCharacterPositionInBackground(Vector2 positionInBuilding, Vector2 displayedSize, Vector2 pictureSize) => new(
        pictureSize.X == 0f ? 0f : displayedSize.X * 0.5f * (positionInBuilding.X / (pictureSize.X * 0.5f)),
        pictureSize.Y == 0f ? 0f : displayedSize.Y * 0.5f * (positionInBuilding.Y / (pictureSize.Y * 0.5f)));

    private void SetCharactersInScene()
    {
        var characters = _data!.Characters;
        for (var i = 0; i < characters.Length; i++)
        {
            var inScene = i < _instantiatedCharactersInScene.Count ? _instantiatedCharactersInScene[i] : CreateNewCharacterInScene();
            var character = characters[i];
            inScene.Setup(character.CharacterId, character.CharacterAnimationId, CalculateCharacterPositionInBackground(character.PositionInBuilding, _displayedSize, _pictureSize), character.Scale);
            inScene.ShowFullBody();
        }

        for (var i = characters.Length; i < _instantiatedCharactersInScene.Count; i++)
        {
            _instantiatedCharactersInScene[i].Release();
        }
    }

    private MomentCharacterInScene CreateNewCharacterInScene()
    {
        var template = _characterInSceneTemplate ?? throw new InvalidOperationException("The moment screen has no scene character template");
        var copy = GameObject.Instantiate(template, _charactersInSceneParent?.Transform);
        var inScene = copy.GetComponent<MomentCharacterInScene>()!;
        _instantiatedCharactersInScene.Add(inScene);
        return inScene;
    }

    /// <summary>The first scene character of that id plays its animation when added, else shows its full body.</summary>
    public void AssignCharacter(int charId, bool add)
    {
        var inScene = _instantiatedCharactersInScene.Find(c => !c.Released && c.CharacterId == charId);
        if (add)
        {
            inScene?.ShowAnimation();
        }
        else
        {
            inScene?.ShowFullBody();
        }
    }

    public void OnWillHide()
    {
        foreach (var inScene in _instantiatedCharactersInScene)
        {
            inScene.Release();
        }
    }
}

/// <summary>The running moment in the producing form: its progress, skip and collect, and the close control.</summary>
public class MomentInProgressPanel : Behaviour
{
    public InProgressDisplay? _inProgressDisplay;
    public GameObject? _inProgressClose;
    public GridElementState? _state;
    public MomentBuildingData? _data;
    public Action? _closeScreen;

    protected override void Awake()
    {
        base.Awake();
        _inProgressClose?.GetComponent<Button>()?.OnClick.AddListener(CloseScreen);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _inProgressClose?.SetActive(true);
    }

    protected override void OnDisable()
    {
        _inProgressClose?.SetActive(false);
        base.OnDisable();
    }

    public void Setup(MomentBuildingData data, GridElementState state, Action closeScreen)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _state = state;
        _closeScreen = closeScreen;
        var moment = MomentManager.Exists ? MomentManager.Instance?.GetInProgressMoment(data.ElementId) : null;
        if (moment == null || _inProgressDisplay == null)
        {
            return;
        }

        var elementId = data.ElementId;
        _inProgressDisplay.Setup(moment, elementId, null, _ => _closeScreen?.Invoke(), _ =>
        {
            if (MomentManager.Exists)
            {
                MomentManager.Instance?.SkipMoment(elementId, null);
            }
        });
    }

    public void CloseScreen() => _closeScreen?.Invoke();
}

/// <summary>What the moment can give at the current chance: scaled amounts for currencies, points and experience, a chance bar for the rest.</summary>
public class MomentRewardsPanel : Behaviour
{
    public RewardPercentageDisplay[] _rewardDisplays = [];

    public void UpdateRewards(int chances, List<Record> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        for (var i = 0; i < _rewardDisplays.Length; i++)
        {
            var display = _rewardDisplays[i];
            if (display == null)
            {
                continue;
            }

            if (i < rewards.Count && rewards[i] != null)
            {
                UpdateRewardSlot(display, rewards[i], chances);
            }
            else
            {
                display.Disable();
            }
        }

        if (rewards.Count > _rewardDisplays.Length)
        {
            Logger.LogWarning("The moment screen shows " + _rewardDisplays.Length + " of the " + rewards.Count + " rewards of its moment");
        }
    }

    public static void UpdateRewardSlot(RewardPercentageDisplay rewardDisplay, Record record, int chance)
    {
        ArgumentNullException.ThrowIfNull(rewardDisplay);
        ArgumentNullException.ThrowIfNull(record);
        if (record is CurrencyRecord or PointsRecord or ExperienceRecord)
        {
            rewardDisplay.Setup(record.GetThumbnailSprite(), ScaledAmount(record.Amount, chance).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            rewardDisplay.SetupBar(record.GetThumbnailSprite(), string.Format(CultureInfo.InvariantCulture, "{0}%", chance), chance / 100f);
        }
    }

    /// <summary>What collection gives of an amount at the chance: capped at the whole, rounded with halves to even.</summary>
    public static int ScaledAmount(int amount, int chance) => (int)System.Math.Round(System.Math.Clamp(chance / 100.0, 0.0, 1.0) * amount, MidpointRounding.ToEven);
}
