/*
 * Shows the player's current desires as a row of reusable cards and lets each be granted or
 * re-rolled. Showing the screen runs Init, which binds the manager's desires to cards, and then
 * SortDesireSlots, which orders them. The dashboard listens to game events from awake to
 * destruction, while each card follows resets and inventory changes from its Init until the screen
 * hides. A card's IsUsed flag tells the dashboard whether it may take a new desire. Granting and
 * re-rolling are passed on to the desire itself, and the cards are refreshed through the events.
 */
using System.Globalization;
using Velmor.Activities;
using Velmor.Ads;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.SpecialEvents;
using Velmor.Tutorials;
using Velmor.UI;
using Math = System.Math;

namespace Velmor.Desires;

/// <summary>
/// The desires screen (menu Desires 14): a card per current desire, grantable ones first. Cards are made from a
/// template and reused; guidance can put one character's card first.
/// </summary>
public class DesiresDashboard : MenuScreen
{
    public const string DEBUG_TAG = "<color=#008080ff><b>DesiresDashboard ► </b></color>";

    public DesireSlot? DesireSlotTemplate;
    public RectTransform? DesireSlotsContainer;
    public List<DesireSlot> _desireSlots = [];
    /// <summary>
    /// The card pinned to the front, or null. Init clears it, so a pin has to be set after the
    /// cards are bound.
    /// </summary>
    public DesireSlot? _selectedDesireSlotOnTop;
    /// <summary>
    /// Lets OnDestroy detach only what OnScreenAwake attached, and only once.
    /// </summary>
    private bool _subscribed;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Desires;

    public static void ShowDesiresScreen(Action<DesiresDashboard>? callback)
    {
        // Exists is asked first, so that Instance is read only when there is a manager. Without
        // one the callback is not run.
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError(DEBUG_TAG + "No screen manager to show the desires screen");
            return;
        }

        ui.GetMenuScreenAsync<DesiresDashboard>(MenuScreenType.Desires, screen =>
        {
            // The callback comes after ShowMenu, so a caller can use it to pin a card on the
            // screen it has just asked to show.
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    public void OpenTutorial() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.Desires, null);

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        GameEvents.OnNewDesire += OnNewDesire;
        GameEvents.OnDesireUpdate += OnDesireUpdate;
        // A collection event changes which reward group a card shows and what the desire pays, so
        // its start and its end both bind the cards afresh.
        GameEvents.OnCollectionEventFinished += Init;
        GameEvents.OnCollectionEventStarted += Init;
        _subscribed = true;
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // Binding must come before sorting, because the comparison reads each card's desire.
        Init();
        SortDesireSlots();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        foreach (var slot in _desireSlots)
        {
            // Cards stop following events as soon as hiding begins; Init makes them follow again
            // at the next show.
            slot.OnDesireScreenHide();
        }
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        foreach (var slot in _desireSlots)
        {
            // Switches off the object directly and leaves IsUsed alone, so a hidden screen's cards
            // still count as taken and a new desire doesn't overwrite one.
            slot.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed)
        {
            GameEvents.OnNewDesire -= OnNewDesire;
            GameEvents.OnDesireUpdate -= OnDesireUpdate;
            GameEvents.OnCollectionEventFinished -= Init;
            GameEvents.OnCollectionEventStarted -= Init;
            _subscribed = false;
        }
    }

    public void PutElementInFrontByCharacter(int characterId)
    {
        // With no match the pin becomes null and the order stays as it is.
        _selectedDesireSlotOnTop = _desireSlots.Find(s => s.GetCharacterId() == characterId);
        PrioritizeSelectedDesire();
    }

    public void PutElementInFrontByCharacterAndItemRequired(int characterId, int itemId)
    {
        _selectedDesireSlotOnTop = _desireSlots.Find(s => s.GetCharacterId() == characterId && s.GetItemRequiredId() == itemId);
        PrioritizeSelectedDesire();
    }

    /// <summary>
    /// Changes the order on screen but not in _desireSlots. SortDesireSlots calls it last, so the
    /// pin survives each new sort.
    /// </summary>
    public void PrioritizeSelectedDesire() => _selectedDesireSlotOnTop?.Transform.SetAsFirstSibling();

    /// <summary>
    /// A card for every current desire, in list order; cards made earlier beyond those are hidden. Every current
    /// desire keeps its card, also when custom desires make more of them than the level allows at once.
    /// </summary>
    public void Init()
    {
        _selectedDesireSlotOnTop = null;
        // Level 0 stands in when there are no services or no save.
        var level = EconomyServices.Current?.Save?.Stats.PlayerLevel ?? 0;
        var manager = DesiresManager.Instance;
        // The result is discarded: neither the number of cards nor their content depends on the
        // configuration found. The level is passed along with a message for the case that it is
        // missing.
        _ = DesiresConfigurations.Find(manager?.GetConfigurations(), level, string.Format(CultureInfo.InvariantCulture, DesiresConfigurations.MISSING_LEVEL_TAGGED, DEBUG_TAG, level), null);
        var desires = manager?.Desires ?? [];
        // Taken before the loop, because CreateNewSlot makes the list longer. With 2 cards and 4
        // desires, two are rebound and two created; with 5 cards and 3 desires, three are rebound
        // and the cards at 3 and 4 are switched off.
        var made = _desireSlots.Count;
        for (var i = 0; i < desires.Count; i++)
        {
            if (i < made)
            {
                // Cards are matched by position, not by the desire they held before. An earlier
                // sort may have reordered the list, which does no harm since Init rebinds the card
                // completely.
                _desireSlots[i].Init(desires[i]);
                _desireSlots[i].ActiveSlot(true);
            }
            else
            {
                CreateNewSlot(desires[i]);
            }
        }

        DeactivateUnusedSlots(made, desires.Count);
    }

    public void CreateNewSlot(Desire desire)
    {
        if (DesireSlotTemplate == null || DesireSlotsContainer == null)
        {
            Logger.LogError(DEBUG_TAG + "The desires screen has no card template");
            return;
        }

        // The template is inactive, so the copy becomes visible through Init, which reaches
        // ActiveSlot(true) by way of SetUp.
        var slot = GameObject.Instantiate(DesireSlotTemplate, DesireSlotsContainer.Transform);
        slot.Init(desire);
        _desireSlots.Add(slot);
    }

    public void DeactivateUnusedSlots(int instantiatedSlots, int desiresAmount)
    {
        // The lower bound is kept at zero or above and the upper one within the list, so odd
        // arguments can't index outside it.
        for (var i = Math.Max(0, desiresAmount); i < instantiatedSlots && i < _desireSlots.Count; i++)
        {
            _desireSlots[i].ActiveSlot(false);
        }
    }

    public void SortDesireSlots()
    {
        _desireSlots.Sort(DesireSlot.Compare);
        for (var i = 0; i < _desireSlots.Count; i++)
        {
            // Ascending order matters: each move leaves the places before it untouched. The hidden
            // template shares the container and drifts to the end. From template, A, B with sorted
            // order B, A, the first step gives B, template, A and the second B, A, template.
            _desireSlots[i].Transform.SetSiblingIndex(i);
        }

        PrioritizeSelectedDesire();
    }

    public void OnNewDesire(Desire desire)
    {
        // A card freed by a grant is used before another is made, which keeps the number of cards
        // down.
        var free = _desireSlots.Find(s => !s.IsUsed);
        if (free != null)
        {
            free.Init(desire);
        }
        else
        {
            CreateNewSlot(desire);
        }

        SortDesireSlots();
    }

    /// <summary>
    /// The flag isn't used: whatever the update was, it may have changed what can be granted, so
    /// the order is worked out again.
    /// </summary>
    public void OnDesireUpdate(bool completed) => SortDesireSlots();
}

/// <summary>
/// One desire card: the character, the flavour line, the item asked for with owned / needed amounts, the reward
/// (and the event currency it pays during a collection event), the grant button and the re-roll-by-video button.
/// </summary>
public class DesireSlot : Behaviour
{
    public const string NO_VIDEO_TITLE = "desires_screen_item_noVideo";
    public const string NO_VIDEO_TEXT = "desires_screen_item_noVideo_comeLater";
    public static readonly Color AvailableTint = Color.White;
    public static readonly Color UnavailableTint = new(0.55f, 0.55f, 0.55f, 1f);

    public Label? _rewardAmountText;
    public Label? _flavortextText;
    public Image? _characterImage;
    public Label? _caracterText;
    public UIItemSlot? _itemSlot;
    public Image? _currencyImage;
    public Button? _grantButton;
    public Button? _refreshButton;
    public GameObject? _normalRewards;
    public GameObject? _collectionEventRewards;

    // The event reward group: the reward and the event currency it is worth.
    public Image? _eventRewardIcon;
    public Label? _eventRewardAmount;
    public Image? _eventCurrencyIcon;
    public Label? _eventCurrencyAmount;

    /// <summary>
    /// Set together with the object's visibility in ActiveSlot. False means the dashboard may give
    /// the card to a new desire.
    /// </summary>
    public bool IsUsed;
    public Desire? _desire;
    public ItemData? _itemData;
    /// <summary>
    /// Copied from the desire, so resets can be matched and ties sorted without going through it.
    /// </summary>
    public int _characterId;
    public Action? _onMissingRequiredItemPurchaseSuccess;
    private bool _following;

    /// <summary>
    /// Read afresh at each use. SetUp uses it without a null check, so the services must exist
    /// before a card is bound.
    /// </summary>
    private static EconomyServices Services => EconomyServices.Current;

    public void Init(Desire desire)
    {
        SetUp(desire);
        SetGrantButton();
        SetRefreshButton();
        // A reused card may still be subscribed. Detaching first keeps each handler attached once,
        // however often Init runs.
        Unfollow();
        GameEvents.OnResetDesire += OnDesireReset;
        GameEvents.OnInventoryUpdate += UpdateRequirementStatus;
        _following = true;
    }

    /// <summary>
    /// Fills the card from the desire and can be repeated at will; OnDesireReset runs it again
    /// without touching the subscriptions. Each run picks a new random flavour line.
    /// </summary>
    public void SetUp(Desire desire)
    {
        ArgumentNullException.ThrowIfNull(desire);
        ActiveSlot(true);
        _desire = desire;
        _characterId = desire.CharacterId;
        var catalogue = DesiresManager.Instance?.Catalogue;
        if (catalogue?.GetCharacterData(desire.CharacterId) is { } character)
        {
            // A portrait or name the definition lacks leaves the card's as it was.
            if (_characterImage != null && character.Icon is { } icon)
            {
                _characterImage.Sprite = icon;
            }

            if (!string.IsNullOrEmpty(character.Name))
            {
                SetText(_caracterText, character.Name);
            }
        }

        _itemData = catalogue?.GetItemData(desire.ItemRequired.ID);
        var rewardIcon = Services.GetCurrencySprite(desire.CurrencyReward.Type);
        var amount = desire.CurrencyReward.Amount;
        var collectionEvent = ActiveEventsManager.Exists ? ActiveEventsManager.Instance?.CurrentCollectionEventData : null;
        var conversion = Services.ConversionData;
        // Needs both a running collection event and conversion data; if either is missing, the
        // normal reward is shown.
        if (collectionEvent != null && conversion != null)
        {
            // Stored on the desire itself, not just displayed. Soft currency has its own
            // conversion, and any other type takes the hard one.
            desire.SpecialReward = desire.CurrencyReward.Type == CurrencyType.Soft ? conversion.SoftToCollectionEvent(amount) : conversion.HardToCollectionEvent(amount);
            SetImage(_eventRewardIcon, rewardIcon);
            SetText(_eventRewardAmount, amount.ToString("N0", CultureInfo.CurrentCulture));
            SetImage(_eventCurrencyIcon, collectionEvent.CurrencySprite);
            SetText(_eventCurrencyAmount, desire.SpecialReward.Amount.ToString("N0", CultureInfo.CurrentCulture));
            if (_eventCurrencyAmount != null)
            {
                _eventCurrencyAmount.Color = collectionEvent.CurrencyTextColor;
            }

            _collectionEventRewards?.SetActive(true);
            _normalRewards?.SetActive(false);
        }
        else
        {
            _collectionEventRewards?.SetActive(false);
            _normalRewards?.SetActive(true);
            SetText(_rewardAmountText, amount.ToString("N0", CultureInfo.CurrentCulture));
            SetImage(_currencyImage, rewardIcon);
            // Clears a conversion left from an earlier event, so the desire doesn't keep a special
            // reward once the event is over.
            desire.SpecialReward = null;
        }

        var flavour = DesiresManager.Instance?.Catalogue?.DesiresData.GetRandomFlavorText() ?? string.Empty;
        // Each %s is replaced by the item's name, or by nothing if the item is unknown: "Bring me
        // %s" with an item called Bread becomes "Bring me Bread".
        SetText(_flavortextText, flavour.Replace("%s", _itemData?.Name ?? string.Empty, StringComparison.Ordinal));
        SetUIItemSlot();
    }

    public void SetUIItemSlot()
    {
        if (_desire != null)
        {
            _itemSlot?.SetUpAsRequirement(_desire.ItemRequired, true);
            _itemSlot?.GameObject.SetActive(true);
        }
    }

    public void SetGrantButton()
    {
        if (_grantButton == null)
        {
            return;
        }

        // Removing first leaves exactly one listener after repeated calls. GrantDesire also hands
        // this method to the missing resources popup, which can use it to arm the button again.
        _grantButton.OnClick.RemoveAllListeners();
        _grantButton.OnClick.AddListener(GrantDesire);
    }

    public void GrantDesire()
    {
        if (_desire == null)
        {
            return;
        }

        // Checked at the click, not when the card was drawn, since the inventory may have changed
        // in between.
        if (_desire.CanBeFulfilled())
        {
            // Taken off before the desire is fulfilled, so a second click can't grant it again.
            // The next Init arms the button.
            _grantButton?.OnClick.RemoveAllListeners();
            var origin = _currencyImage != null ? _currencyImage.Transform.Position : Transform.Position;
            _desire.FulfillWithAnimation(origin);
            // Frees the card only after the fulfilment call. A new desire raised during that call
            // finds this card still in use and goes to another, so it isn't hidden here.
            ActiveSlot(false);
            return;
        }

        Services.ShowMissingResourcesPopup(MissingResourcesTrigger.Desire, [_desire.ItemRequired], _onMissingRequiredItemPurchaseSuccess ?? NoPurchaseCallback, SetGrantButton);
    }

    private static void NoPurchaseCallback()
    {
    }

    public void SetRefreshButton()
    {
        if (_refreshButton == null)
        {
            return;
        }

        // A card without a desire hides the button too, as null is not equal to true.
        _refreshButton.GameObject.SetActive(_desire?.CanRefresh == true);
        _refreshButton.OnClick.RemoveAllListeners();
        // Read once, so tint and listener agree: either a white button that plays the video or a
        // grey one that explains why it can't. The state is renewed when this method next runs.
        var available = IsVideoAdAvailable();
        if (_refreshButton.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = available ? AvailableTint : UnavailableTint;
        }

        _refreshButton.OnClick.AddListener(available ? RefreshItem : ShowUnavailableTootlTip);
    }

    public void RefreshItem()
    {
        // Stops a second tap from asking for another video. SetRefreshButton puts a listener back.
        _refreshButton?.OnClick.RemoveAllListeners();
        // Held in a local because the card may be bound to another desire before the video ends;
        // the reward then still goes to the desire it was watched for.
        var desire = _desire;
        AdsManager.ShowVideoIfAvailable(VideoSource.Desire, rewarded =>
        {
            if (rewarded)
            {
                desire?.RefreshItem();
            }
        });
    }

    public void ShowUnavailableTootlTip()
    {
        if (_refreshButton == null)
        {
            return;
        }

        InfoTooltipPopup.ShowInfoTooltipPopup(RectTransform.Of(_refreshButton.GameObject), Services.Localize(NO_VIDEO_TITLE), Services.Localize(NO_VIDEO_TEXT), null);
    }

    public void ActiveSlot(bool active)
    {
        GameObject.SetActive(active);
        IsUsed = active;
    }

    public void OnDesireReset(Desire desire)
    {
        // The event reaches all following cards, and the character id picks out the one concerned.
        if (desire != null && desire.CharacterId == _characterId)
        {
            SetUp(desire);
            SetGrantButton();
            SetRefreshButton();
        }
    }

    public void UpdateRequirementStatus(InventoryUpdateEvent evt)
    {
        // Other inventory changes and other items are ignored. Only the slot's completion mark is
        // checked again; the cards are not sorted here.
        if (evt is InventoryItemUpdateEvent item && _desire != null && item.ItemID == _desire.ItemRequired.ID)
        {
            _itemSlot?.CheckCompletion(item.ItemID, _desire.ItemRequired.Amount);
        }
    }

    public void OnDesireScreenHide() => Unfollow();

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }

    private void Unfollow()
    {
        // The flag makes this harmless to repeat, which matters because Init, hiding and
        // destruction all call it.
        if (_following)
        {
            GameEvents.OnResetDesire -= OnDesireReset;
            GameEvents.OnInventoryUpdate -= UpdateRequirementStatus;
            _following = false;
        }
    }

    /// <summary>Grantable first; then the higher reward; then the lower character id.</summary>
    public static int Compare(DesireSlot? slotOne, DesireSlot? slotTwo)
    {
        if (ReferenceEquals(slotOne, slotTwo))
        {
            return 0;
        }

        // Cards without a desire go last, and two of them count as equal.
        if (slotOne?._desire == null)
        {
            return slotTwo?._desire == null ? 0 : 1;
        }

        if (slotTwo?._desire == null)
        {
            return -1;
        }

        var one = slotOne.IsPossibleToFulfil;
        var two = slotTwo.IsPossibleToFulfil;
        // Being grantable outweighs any reward: a grantable card paying 50 comes before one paying
        // 500 that can't be granted yet.
        if (one != two)
        {
            return one ? -1 : 1;
        }

        // The operands are swapped to put the larger amount first: for 50 against 500,
        // 500.CompareTo(50) is positive, so the first card goes behind. Amounts are compared as
        // plain numbers, whatever their currency.
        var byReward = slotTwo._desire.CurrencyReward.Amount.CompareTo(slotOne._desire.CurrencyReward.Amount);
        return byReward != 0 ? byReward : slotOne._characterId.CompareTo(slotTwo._characterId);
    }

    public bool IsPossibleToFulfil => _desire?.CanBeFulfilled() == true;

    public int GetCharacterId() => _characterId;

    /// <summary>
    /// Gives 0 when the card has no desire.
    /// </summary>
    public int GetItemRequiredId() => _desire?.ItemRequired.ID ?? 0;

    public static bool IsVideoAdAvailable() => AdsManager.NonCappedVideosAvailable;

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void SetImage(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            // A null sprite is assigned as well and clears the picture, unlike the portrait in
            // SetUp, which keeps its old one.
            image.Sprite = sprite;
        }
    }
}

/// <summary>The HUD's desires button: opens the desires screen.</summary>
public class DesiresButton : HudButton
{
    public override void OnButtonClicked() => DesiresDashboard.ShowDesiresScreen(null);
}
