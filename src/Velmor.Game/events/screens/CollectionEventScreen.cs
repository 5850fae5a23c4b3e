/*
 * Drives the collection-event dashboard from the running event's data and the saved event status.
 * Each opening rebuilds the view in OnWillShow, which starts three routines: the countdown, the
 * slot-by-slot fill of the list and the climb of the reward bar. The climb calls TryToGiveRewards
 * as it goes, and the received flags in the saved status decide what is still owed. A tap on a
 * slot travels through OnSelect to BuyElement, then to the placement editor and the map. Closing
 * stops the routines, and the next opening picks up from the saved progression and flags.
 */
using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Rewards;
using Velmor.TweenAnimations;
using Velmor.Tutorials;
using Velmor.UI;
using static Velmor.SpecialEvents.EventScreenParts;

namespace Velmor.SpecialEvents;

/// <summary>
/// The collection-event dashboard (menu CollectionEvent 24): the event's texts, pictures and countdown, its
/// buildings and decorations for sale in event currency, and the bar of owned elements that gives a loot box at
/// 50 % and at 80 % and the final building at 100 %. Rewards are measured and granted only here, each once per
/// event: its flag is set and saved before the reward is made, so a reopening during the fill pays nothing twice.
/// </summary>
public class CollectionEventScreen : MenuScreen, IAPILogger
{
    public const string CLAIM_BUTTON_TEXT = "collection_event_claim_button";
    public const string REWARD_COMPLETED = "collection_event_reward_completed";
    public const int SECONDS_IN_A_DAY = 86400;
    /// <summary>
    /// The step is per frame, not per second, so the climb's duration follows the frame rate: from
    /// 0 to 0.5 takes about 50 frames.
    /// </summary>
    public const float REWARD_BAR_PROGRESS_PER_FRAME = 0.01f;
    /// <summary>
    /// Real seconds between two slots, so a list of 20 elements is complete after about 2 seconds.
    /// </summary>
    public const float SLOT_FILL_DELAY = 0.1f;

    /// <summary>
    /// A preference holding remaining seconds. TimerRoutine shows this number instead of the
    /// event's real end while it is above zero.
    /// </summary>
    public static readonly string EVENT_FINISH_CHEAT_REMAINING_TIME = ActiveEventsManager.PREFS_COLLECTION_EVENT_FINISH_CHEAT_REMAINING_TIME;

    public Label? _title;
    public Label? _description;
    public Image? _dashboardImage;
    public Image? _illustrationImage;
    public Label? _finalRewardName;
    public Image? _finalRewardImage;
    public Label? _remainingTimeText;
    public Image? _rewardBar;
    public ProgressBar? _timeBar;
    public CollectionEventScrollContent? _scrollContent;
    public ScrollRect? _scrollRect;
    public EventClip? _lootBox50Animation;
    public EventClip? _lootBox80Animation;
    public Image? _lootBox50Image;
    public Image? _lootBox80Image;
    public EventClip? _reward100Animation;
    public Button? _claimRewardButton;
    public Label? _claimRewardButtonText;
    public Image? _characterImage;
    public EventClip? _clockAnimation;
    public Image? _rewardCharacterImage;
    public Image? _rewardBuildingImage;
    public Button? _explanationCardButton;
    public EventClip? _screenAnimation;

    /// <summary>
    /// Handles of the three routines. Each routine sets its own handle to null when it runs to its
    /// end, and Filling and SlotsFilling read a null as "not running", so a new exit path must
    /// clear it too.
    /// </summary>
    private Coroutine? _barRoutine;
    private Coroutine? _timerRoutine;
    private Coroutine? _fillRoutine;
    /// <summary>
    /// Guards the subscription to the static finish event, so that it is added once and removed
    /// once.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// The measured fill that the rewards are judged by. It is kept unclamped here; the picture
    /// gets a copy clamped to 0..1.
    /// </summary>
    private float _barFill;
    /// <summary>
    /// The template's own box pictures, read once on awake. They have to be remembered because
    /// OnHidden empties both images, and an event without box pictures needs them again at the next
    /// opening.
    /// </summary>
    private Sprite? _defaultBox50Sprite;
    private Sprite? _defaultBox80Sprite;

    public bool DebugActive => false;

    public string Prefix => "[Collection Event Screen]";

    public Color Color => new(0.3f, 0.8f, 0.9f, 1f);

    /// <summary>
    /// The same screen object serves later openings, so OnWillShow has to reset whatever an earlier
    /// showing left behind: slots, routines, pictures and the claim button.
    /// </summary>
    public override bool DestroyAfterClose => false;

    /// <summary>The bar's fill now.</summary>
    public float RewardBarFill => _barFill;

    /// <summary>The bar still climbs.</summary>
    public bool Filling => _barRoutine != null;

    public bool SlotsFilling => _fillRoutine != null;

    public bool ClaimButtonShown => _claimRewardButton?.GameObject.ActiveSelf == true;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.CollectionEvent;

    private static ActiveEventsManager? Events => ActiveEventsManager.Exists ? ActiveEventsManager.Instance : null;

    /// <summary>The running collection event's data; none while none runs.</summary>
    public static CollectionEventData? EventData => Events?.CurrentCollectionEventData;

    /// <summary>
    /// Looked up anew on each use rather than cached, so code that resumes after a yield sees the
    /// current save, or null when there is none.
    /// </summary>
    private static CollectionEventStatus? Status => EconomyServices.Current.Save?.CollectionEventStatus;

    private static BalanceData? Catalogue => BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;

    /// <summary>Opens the dashboard as the current menu, then hands it to the callback.</summary>
    public static void ShowCollectionEventScreen(Action<CollectionEventScreen>? callback)
    {
        // Without a screen manager the error is logged and the callback is not called, so callers
        // can't rely on it running.
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the collection-event dashboard");
            return;
        }

        ui.GetMenuScreenAsync<CollectionEventScreen>(MenuScreenType.CollectionEvent, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    /// <summary>
    /// The elements in the order the list shows them: those not owned first, owned ones last, each group by
    /// ascending price (the sort keeps the given order among equal prices).
    /// </summary>
    public static List<GridElementBaseData> SortElements(IEnumerable<GridElementBaseData> elements, Func<int, bool> owns)
    {
        ArgumentNullException.ThrowIfNull(elements);
        ArgumentNullException.ThrowIfNull(owns);
        // Two stable sort keys, with the result copied into a new list. For an owned element at 10
        // and two not owned at 50 and 20, the order is 20, 50, then the owned 10.
        return [.. elements.OrderBy(e => owns(e.ElementId) ? 1 : 0).ThenBy(e => e.CalculateBuyPrice().Amount)];
    }

    /// <summary>
    /// One-time wiring: closes the dashboard when the event finishes, connects the explanation
    /// button and remembers the template's box pictures before any opening replaces them.
    /// </summary>
    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        if (!_subscribed)
        {
            GameEvents.OnCollectionEventFinished += Close;
            _subscribed = true;
        }

        _claimRewardButton?.GameObject.SetActive(false);
        _explanationCardButton?.OnClick.AddListener(OpenExplanationCard);
        _defaultBox50Sprite = _lootBox50Image?.Sprite;
        _defaultBox80Sprite = _lootBox80Image?.Sprite;
    }

    /// <summary>
    /// The finish event is static and would otherwise keep a reference to the destroyed screen and
    /// still call its Close.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnCollectionEventFinished -= Close;
            _subscribed = false;
        }

        base.OnDestroy();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // Cleared before the check for event data, so an opening with no running event shows an
        // empty list rather than the slots of the last one.
        _scrollContent?.CleanSlots();
        var data = EventData;
        if (data == null || Status == null)
        {
            _screenAnimation?.Play();
            return;
        }

        if (UIManager.Exists && UIManager.Instance?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.OnEventScreenOpened();
        }

        // A countdown left from an earlier showing is stopped first; otherwise two routines would
        // write the same label.
        this.StopRoutine(ref _timerRoutine);
        _timerRoutine = StartCoroutine(TimerRoutine(data));
        if (_title != null)
        {
            _title.Text = data.Name;
            _title.OutlineColor = data.SaturatedCurrencyColor;
        }

        SetText(_description, data.Description);
        SetSprite(_dashboardImage, data.DashboardSprite);
        SetSprite(_illustrationImage, data.IllustrationSprite);
        SetSprite(_characterImage, data.CharacterSprite);
        if (_finalRewardName != null)
        {
            _finalRewardName.OutlineColor = data.SaturatedCurrencyColor;
        }

        SetBoxPicture(_lootBox50Image, data.LootBox50ThumbnailSprite, _defaultBox50Sprite);
        SetBoxPicture(_lootBox80Image, data.LootBox80ThumbnailSprite, _defaultBox80Sprite);
        // Hidden by default on each opening. It comes back only through SetUpRewardClaimButton,
        // when the reward lies in storage or is granted by the bar.
        _claimRewardButton?.GameObject.SetActive(false);

        // One list goes to both FillSlots and UpdateRewardBar. FillSlots reorders it in place,
        // which does no harm to the bar, since that only counts elements. With no catalogue the
        // list is empty.
        var elements = Catalogue?.GetEventElementsData(data.EventId, data.RewardElementId) ?? [];
        this.StopRoutine(ref _fillRoutine);
        _fillRoutine = StartCoroutine(FillSlots(elements, data));
        ShowRewardBuilding(data);

        var status = Status!;
        // The final reward has three states: standing in the city (completed text, no button),
        // waiting in storage (completed text and claim button), or not yet earned (its name). The
        // first two set the received flag, and this must come before UpdateRewardBar, which would
        // otherwise store a second building once the fill reaches 0.99.
        if (EconomyServices.Current.Save?.City?.ContainsElement(data.RewardElementId) == true)
        {
            SetText(_finalRewardName, Localize(REWARD_COMPLETED));
            MarkFinalReward(status);
        }
        else if (StorageKeeps(data.RewardElementId))
        {
            SetUpRewardClaimButton();
            MarkFinalReward(status);
        }
        else
        {
            SetText(_finalRewardName, data.RewardName);
        }

        UpdateRewardBar(elements);
        _screenAnimation?.Play();
    }

    protected override void OnShown()
    {
        base.OnShown();
        // The explanation card opens by itself only while the saved status has not recorded it.
        // The flag is saved right after, so later openings during the same status skip it.
        var status = Status;
        if (EventData == null || status == null || status.ShownEventExplanationCard)
        {
            return;
        }

        // Opening goes through the button's click so that its listeners run. The direct call below
        // is only for a layout without the button; making both calls would open the card twice.
        _explanationCardButton?.OnClick.Invoke();
        if (_explanationCardButton == null)
        {
            OpenExplanationCard();
        }

        status.ShownEventExplanationCard = true;
        EconomyServices.Current.SaveProfile();
    }

    /// <summary>
    /// Stopping the climb midway loses no reward. EventProgression is written only at the end of a
    /// climb, so a bar closed at 0.3 on its way from 0 to 0.6 starts again from 0, while the flags
    /// already set keep a paid box from being paid again.
    /// </summary>
    protected override void OnWillHide()
    {
        this.StopRoutine(ref _barRoutine);
        this.StopRoutine(ref _timerRoutine);
        this.StopRoutine(ref _fillRoutine);
        UnsubscribeFromSlots();
        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        // The slots and pictures are released once the screen is out of sight; OnWillShow assigns
        // them anew.
        _scrollContent?.CleanSlots();
        SetSprite(_lootBox50Image, null);
        SetSprite(_lootBox80Image, null);
        SetSprite(_rewardBuildingImage, null);
        SetSprite(_rewardCharacterImage, null);
        SetSprite(_finalRewardImage, null);
        SetSprite(_characterImage, null);
        // Loot boxes are granted while the dashboard covers the city, so the city's animation for
        // them is requested here, after hiding.
        if (RewardAnimationsManager.IsReady() && RewardAnimationsManager.Instance is RewardAnimationsManagerInCity city)
        {
            city.PlayEventLootBoxRewardAnimation();
        }

        base.OnHidden();
    }

    private static void OpenExplanationCard() => ExplanationCard.ShowExplanationCardPopup(ExplanationType.CollectionEvent, null);

    /// <summary>
    /// Saves only when the flag actually changes, so reopening the dashboard with the reward
    /// already marked writes no profile.
    /// </summary>
    private static void MarkFinalReward(CollectionEventStatus status)
    {
        if (!status.Received100Reward)
        {
            status.Received100Reward = true;
            EconomyServices.Current.SaveProfile();
        }
    }

    /// <summary>
    /// An entry with amount 0 does not count as stored, and a missing save or storage counts as not
    /// stored.
    /// </summary>
    private static bool StorageKeeps(int elementId) =>
        EconomyServices.Current.Save?.MarketStorage?.StoredBuildings?.Exists(s => s != null && s.ElementID == elementId && s.Amount > 0) == true;

    /// <summary>
    /// A character building whose character is in the catalogue gets two pictures, character and
    /// building; anything else gets the single reward picture. Both layouts share the template, so
    /// each branch also hides the other's images. The event's own reward picture wins over the
    /// element's sprite.
    /// </summary>
    private void ShowRewardBuilding(CollectionEventData data)
    {
        var definition = data.RewardGridElement;
        var character = definition is CharacterBuildingData building ? Catalogue?.GetCharacterData(building.CharacterId) : null;
        if (character != null)
        {
            SetSprite(_rewardCharacterImage, character.FullBody);
            SetSprite(_rewardBuildingImage, data.RewardSprite ?? definition?.GetSprite());
            _rewardCharacterImage?.GameObject.SetActive(true);
            _rewardBuildingImage?.GameObject.SetActive(true);
            _finalRewardImage?.GameObject.SetActive(false);
            return;
        }

        _rewardCharacterImage?.GameObject.SetActive(false);
        _rewardBuildingImage?.GameObject.SetActive(false);
        _finalRewardImage?.GameObject.SetActive(true);
        SetSprite(_finalRewardImage, data.RewardSprite ?? definition?.GetSprite());
    }

    // ---- the element list ----

    private IEnumerator FillSlots(List<GridElementBaseData> elements, CollectionEventData data)
    {
        var catalogue = Catalogue;
        // Ownership is evaluated once for the order. The result is a separate list, so emptying
        // and refilling the caller's list below does not disturb the loop.
        var sorted = SortElements(elements, id => catalogue?.OwnsEventMapElement(id) == true);
        elements.Clear();
        elements.AddRange(sorted);
        foreach (var element in sorted)
        {
            var slot = _scrollContent?.FillSlot(element, data.SlotThumbnailSprite, data.SaturatedCurrencyColor, data.DarkerCurrencyColor);
            // No slot is made when the scroll content or its template is missing; the routine then
            // just runs through its waits.
            if (slot != null)
            {
                slot.SetPriceOutline(data.CurrencyTextColor);
                SubscribeToSelectedSlot(slot);
            }

            // Real-time waiting keeps the list filling even when game time is paused.
            yield return new WaitForSecondsRealtime(SLOT_FILL_DELAY);
        }

        _fillRoutine = null;
    }

    public void SubscribeToSelectedSlot(CollectionEventSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // Removing before adding makes repeated calls harmless: a handler held twice would start
        // two purchases from one tap.
        slot.OnSelect -= OnElementSelected;
        slot.OnSelect += OnElementSelected;
    }

    /// <summary>
    /// Detaches the handler from the slots made so far; it must run before CleanSlots empties the
    /// list, as the order of OnWillHide and OnHidden ensures.
    /// </summary>
    public void UnsubscribeFromSlots()
    {
        foreach (var slot in _scrollContent?.EventSlots ?? [])
        {
            if (slot != null)
            {
                slot.OnSelect -= OnElementSelected;
            }
        }
    }

    public void OnElementSelected(GridElementBaseData gridElementBaseData) => BuyElement(gridElementBaseData);

    /// <summary>The list scrolls to an element's slot: its index over the number of slots (-1 when absent).</summary>
    public void ScrollAtElement(int elementId)
    {
        var ids = _scrollContent?.EventIdsInSlots ?? [];
        var index = ids.IndexOf(elementId);
        // With 8 slots, index 2 gives 0.25 and the last one 0.875. An id not in those 8 has index
        // -1 and gives -0.125; exactly -1 results from an empty list. ScrollTarget keeps this raw
        // value, while the scroll view receives it clamped, so a missing element scrolls to the
        // start.
        var position = ids.Count == 0 ? -1f : (float)index / ids.Count;
        ScrollTarget = position;
        if (_scrollRect != null)
        {
            _scrollRect.HorizontalNormalizedPosition = Mathf.Clamp01(position);
        }
    }

    /// <summary>The position <see cref="ScrollAtElement"/> last asked for.</summary>
    public float ScrollTarget { get; private set; }

    // ---- buying and placing ----

    /// <summary>Buys an event element: a short wallet offers the missing event currency; otherwise the placement editor opens.</summary>
    public void BuyElement(GridElementBaseData? gridElement)
    {
        if (gridElement == null)
        {
            return;
        }

        var price = gridElement.CalculateBuyPrice();
        var save = EconomyServices.Current.Save;
        // A missing save is handled like a short wallet.
        if (save == null || !save.Wallet.CanAfford(price))
        {
            NotEnoughCurrencyFlow(price, null);
            return;
        }

        // The wallet is not charged here: the price is handed to the editor, and the element is
        // created on the map only when the editor reports that it opened.
        var state = new GridElementState(gridElement.ElementId, ModeType.USR);
        if (GridEditorScreen.ShowForPurchase(price, state, null, GalleryTabType.None, false, null))
        {
            CreateAndPlace(state);
        }
    }

    /// <summary>Event-currency prices offer the missing amount for sale; other currencies do nothing.</summary>
    public void NotEnoughCurrencyFlow(Currency currency, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (currency.Type != CurrencyType.Event)
        {
            return;
        }

        BuyMissingResourcesPopup.ShowBuyMissingResourcesPopup(MissingResourcesTrigger.BuildingPurchase, currency, onClose, null);
    }

    public void PlaceElement(GridElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (GridMap.Exists)
        {
            GridMap.Instance?.PlaceElementOnEmptySpace(element);
        }
    }

    /// <summary>
    /// Shared last step of buying and claiming. Without a map, or when the map makes no element
    /// from the state, nothing is placed.
    /// </summary>
    private void CreateAndPlace(GridElementState state)
    {
        var map = GridMap.Exists ? GridMap.Instance : null;
        if (map?.CreateNewElement(state) is { } element)
        {
            PlaceElement(element);
        }
    }

    /// <summary>Shows the final reward's claim button, which takes the stored building into the placement editor.</summary>
    public void SetUpRewardClaimButton()
    {
        SetText(_claimRewardButtonText, Localize(CLAIM_BUTTON_TEXT));
        SetText(_finalRewardName, Localize(REWARD_COMPLETED));
        if (_claimRewardButton != null)
        {
            // This setup can run more than once on the same button, from an opening and from a
            // grant. Old listeners are dropped so that one click claims once.
            _claimRewardButton.OnClick.RemoveAllListeners();
            _claimRewardButton.OnClick.AddListener(ClaimFinalReward);
            _claimRewardButton.GameObject.SetActive(true);
        }

        _reward100Animation?.Play();
    }

    public void ClaimFinalReward()
    {
        // Hidden before the editor opens, so a second click can't start another placement. The
        // stored building is not removed here; if it is still in storage at the next opening,
        // OnWillShow offers the button again.
        _claimRewardButton?.GameObject.SetActive(false);
        // With no running event the id becomes -1, which PlaceStoredReward drops if the catalogue
        // has no such element.
        PlaceStoredReward(EventData?.RewardElementId ?? -1);
        _reward100Animation?.Stop();
    }

    /// <summary>Takes a stored element into the placement editor; nothing for an id the catalogue does not know.</summary>
    public void PlaceStoredReward(int id)
    {
        if (Catalogue?.GetGridElement(id) == null)
        {
            return;
        }

        var state = new GridElementState(id, ModeType.USR);
        if (GridEditorScreen.ShowForStoredElement(state, GalleryTabType.Storage, null))
        {
            CreateAndPlace(state);
        }
    }

    // ---- progress and rewards ----

    /// <summary>Measures the owned share of the elements and climbs the bar to it, 0.01 a frame, granting on the way.</summary>
    public void UpdateRewardBar(List<GridElementBaseData> eventElementsData)
    {
        ArgumentNullException.ThrowIfNull(eventElementsData);
        var status = Status;
        if (status == null)
        {
            return;
        }

        // Counts by HoldsElement, the same test the slots use for their owned mark.
        var owned = eventElementsData.Count(e => SeasonPassEventScreen.HoldsElement(e.ElementId));
        // Three owned of five gives 0.6. The divisor is at least 1, so an empty list gives 0
        // instead of a division by zero.
        var target = (float)owned / System.Math.Max(1, eventElementsData.Count);
        this.StopRoutine(ref _barRoutine);
        // Only a gain is animated. If the saved progression is 0.6 and now 2 of 5 are owned, the
        // bar goes straight to 0.4 and the saved value is lowered with it; rewards already flagged
        // stay granted.
        if (status.EventProgression < target)
        {
            _barRoutine = StartCoroutine(FillRoutine(status.EventProgression, target));
        }
        else
        {
            SetBar(target);
            status.EventProgression = target;
        }

        // Needed for the branch without a climb, where no routine would look at the rewards.
        TryToGiveRewards();
    }

    /// <summary>
    /// Climbs from the saved progression to the target, one step a frame. The check comes before
    /// the step, so inside the loop rewards are judged only at fills below the target.
    /// </summary>
    private IEnumerator FillRoutine(float from, float target)
    {
        SetBar(from);
        while (_barFill < target)
        {
            yield return null;
            TryToGiveRewards();
            SetBar(_barFill + REWARD_BAR_PROGRESS_PER_FRAME);
        }

        // The last step may overshoot, and this pulls the fill back before the final check. For a
        // target of 0.495 the steps end near 0.50, which would pay the first box; at 0.495 it is
        // not paid. The final check then covers a target that lies exactly on a threshold.
        SetBar(target);
        // Read again because the save may have changed during the frames spent climbing.
        if (Status is { } status)
        {
            status.EventProgression = target;
        }

        // A successful grant has already saved the profile, including the progression set just
        // above, so a separate save is needed only when nothing was granted.
        if (!TryToGiveRewards())
        {
            EconomyServices.Current.SaveProfile();
        }

        _barRoutine = null;
    }

    private void SetBar(float value)
    {
        _barFill = value;
        if (_rewardBar != null)
        {
            _rewardBar.FillAmount = Mathf.Clamp01(value);
        }
    }

    /// <summary>
    /// Grants what the bar's fill has reached: the 50 % box, the 80 % box and the final building, each once. A box
    /// with no definition is logged and its flag stays set, so it is not tried again every frame.
    /// </summary>
    public bool TryToGiveRewards()
    {
        var status = Status;
        var data = EventData;
        if (status == null || data == null)
        {
            return false;
        }

        // One call can grant several rewards, for instance when the bar is set directly to 1 with
        // no flag set. The result is true when at least one was really given.
        var granted = false;
        if (_barFill >= 0.5f && !status.Received50Reward)
        {
            // Set before the call because AwardLootBox begins by saving the profile, and that save
            // must already contain the flag. The |= operator still runs the award when an earlier
            // one succeeded, which a short-circuiting || would not.
            status.Received50Reward = true;
            granted |= AwardLootBox(status, data.LootBox50Id, _lootBox50Animation, "Player Received 50% Completion Event Lootbox Reward");
        }

        if (_barFill >= 0.8f && !status.Received80Reward)
        {
            status.Received80Reward = true;
            granted |= AwardLootBox(status, data.LootBox80Id, _lootBox80Animation, "Player Received 80% Completion Event Lootbox Reward");
        }

        // The threshold lies below 1, so rounding in the division or the 0.01 steps can't hold the
        // reward back. With fewer than 100 elements it still takes the full set: 98 of 99 is about
        // 0.9899.
        if (_barFill >= 0.99f && !status.Received100Reward)
        {
            status.Received100Reward = true;
            // Two saves on purpose of order: the first fixes the flag before the building exists,
            // the second keeps the building in storage. An interruption between them can't lead to
            // a second building.
            EconomyServices.Current.SaveProfile();
            SetUpRewardClaimButton();
            Logger.Log("Player Received 100% Completion Event Reward", this);
            EconomyServices.Current.Save?.MarketStorage.StoreBuilding(data.RewardElementId, GalleryTabType.Storage, 1);
            EconomyServices.Current.SaveProfile();
            return true;
        }

        return granted;
    }

    private bool AwardLootBox(CollectionEventStatus status, int lootBoxId, EventClip? animation, string line)
    {
        // The flag is saved before the box is made: a second look (a reopening, the next frame) never pays it again.
        EconomyServices.Current.SaveProfile();
        // The record is null without a loot box manager or for an id it has no box for; both end
        // in the error below, with the flag already saved.
        var box = LootBoxManager.Exists ? LootBoxManager.Instance?.CreateLootBoxRecord(lootBoxId, BoxKind.Event) : null;
        if (box == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Collection event loot box [{0}] has no definition; it is not given", lootBoxId), this);
            return false;
        }

        // The box is kept in the saved status, and the save further down makes it last.
        status.AwardedLootboxes.Add(box);
        animation?.Play();
        Logger.Log(line, this);
        EconomyServices.Current.SaveProfile();
        return true;
    }

    // ---- the countdown ----

    private IEnumerator TimerRoutine(CollectionEventData data)
    {
        var left = (data.EndTimestamp - AntiCheat.CurrentServerTime).TotalSeconds;
        // Tested once, when the countdown starts: the clock animates if less than 86400 seconds
        // remain at that moment.
        if (left < SECONDS_IN_A_DAY)
        {
            _clockAnimation?.Play();
        }

        if (Preferences.GetInt(EVENT_FINISH_CHEAT_REMAINING_TIME, 0) > 0)
        {
            // This loop only reads the preference each second and does not lower it. The text is
            // written before the test, so the final zero is still shown; the time bar is not moved
            // on this path.
            while (true)
            {
                var seconds = Preferences.GetInt(EVENT_FINISH_CHEAT_REMAINING_TIME, 0);
                SetText(_remainingTimeText, CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(System.Math.Max(0, seconds))));
                if (seconds <= 0)
                {
                    break;
                }

                yield return new WaitForSecondsRealtime(1f);
            }

            _timerRoutine = null;
            yield break;
        }

        while (true)
        {
            // Recomputed from server time on every pass instead of subtracting a second, so late
            // wake-ups do not add up.
            left = (data.EndTimestamp - AntiCheat.CurrentServerTime).TotalSeconds;
            if (left <= 0)
            {
                break;
            }

            // The bar shows elapsed time: for a ten-day event (864000 s) with 216000 s left it
            // stands at 0.75. A total of zero or less shows a full bar and avoids the division.
            _timeBar?.SetValue01(data.TotalTimeInSeconds <= 0 ? 1f : (float)(1.0 - (left / data.TotalTimeInSeconds)));
            SetText(_remainingTimeText, CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(left)));
            yield return new WaitForSecondsRealtime(1f);
        }

        // Running out only ends the countdown; the dashboard closes through the finish event
        // subscribed in OnScreenAwake.
        _timerRoutine = null;
    }

    /// <summary>A loot box without a picture of its own keeps the template's box.</summary>
    private static void SetBoxPicture(Image? image, Sprite? sprite, Sprite? fallback) => SetSprite(image, sprite ?? fallback);
}

/// <summary>The dashboard's element list: the slots made, their element ids in the same order, the slot template.</summary>
public class CollectionEventScrollContent : Behaviour
{
    public CollectionEventSlot? _slotTemplate;

    /// <summary>
    /// Runs parallel to EventIdsInSlots: the same index means the same slot. ScrollAtElement
    /// depends on this, so entries must be added and cleared in both lists together.
    /// </summary>
    public List<CollectionEventSlot> EventSlots = [];

    public List<int> EventIdsInSlots = [];

    public CollectionEventSlot? FillSlot(GridElementBaseData elementData, Sprite? slotBackground, Color nameColor, Color outlineColor)
    {
        ArgumentNullException.ThrowIfNull(elementData);
        if (_slotTemplate == null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(_slotTemplate.GameObject, Transform);
        // The copy is activated before it is filled, because SetConstructionCost delays the owned
        // mark only on a slot that is active in the hierarchy.
        copy.SetActive(true);
        var slot = copy.GetComponent<CollectionEventSlot>()!;
        EventSlots.Add(slot);
        EventIdsInSlots.Add(elementData.ElementId);
        slot.SetItem(elementData, null, EconomyServices.Current.Save);
        slot.SetSlotBackgroundAndTextColor(slotBackground, nameColor, outlineColor);
        return slot;
    }

    /// <summary>
    /// Destroys the slot objects and empties both lists. Calling it on an empty list does nothing,
    /// so the opening and the hiding can both call it.
    /// </summary>
    public void CleanSlots()
    {
        foreach (var slot in EventSlots)
        {
            if (slot != null)
            {
                GameObject.Destroy(slot.GameObject);
            }
        }

        EventSlots.Clear();
        EventIdsInSlots.Clear();
    }
}

/// <summary>
/// One element of the collection event for sale: its price in event currency, or the owned mark and the
/// already-owned text for a unique element the player holds.
/// </summary>
public class CollectionEventSlot : BaseItemGallery
{
    public const string GOT_IT = "collection_event_already_have_unique_element";
    public const float OWNED_MARK_DELAY = 0.5f;

    public Button? _closeInfoButton;
    public EventClip? _ownedCheckMark;
    public Image? _slotBackground;
    public GameObject? _pricePart;
    public GameObject? _buttonArea;
    public Label? _priceText;
    public Image? _currencyImage;
    /// <summary>
    /// Remembered as well as applied, because SetConstructionCost writes the outline again whenever
    /// it refreshes the price.
    /// </summary>
    public Color _priceOutline = Color.White;

    /// <summary>
    /// Set by SetConstructionCost and read by SetSelectItemButton. It starts as false, so a slot
    /// whose cost was not set yet gets no purchase listener.
    /// </summary>
    private bool _canBePlaced;

    public event Action<GridElementBaseData>? OnSelect;

    public bool CanBePlaced => _canBePlaced;

    public bool OwnedMarkShown => _ownedCheckMark?.GameObject.ActiveSelf == true;

    /// <summary>
    /// Gives the text only while its label is shown, and an empty string otherwise.
    /// </summary>
    public string AlternativeText => _altenativeButtonText?.GameObject.ActiveSelf == true ? _altenativeButtonText.Text : string.Empty;

    /// <summary>The price is outlined in the event currency's colour.</summary>
    public void SetPriceOutline(Color color)
    {
        _priceOutline = color;
        if (_priceText != null)
        {
            _priceText.OutlineColor = color;
        }
    }

    public void SetSlotBackgroundAndTextColor(Sprite? sprite, Color nameColor, Color outlineColor)
    {
        // Without a picture the slot keeps the template's background.
        if (_slotBackground != null && sprite != null)
        {
            _slotBackground.Sprite = sprite;
        }

        if (_name != null)
        {
            _name.Color = nameColor;
        }

        if (_altenativeButtonText != null)
        {
            _altenativeButtonText.OutlineColor = outlineColor;
        }
    }

    public override void SetConstructionCost(GridElementBaseData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var owned = SeasonPassEventScreen.HoldsElement(definition.ElementId);
        // Not owned: for sale, no mark. Owned but allowed more than once: for sale and marked.
        // Owned and unique: marked, with the price and button area replaced by the already-owned
        // text.
        _canBePlaced = !owned || definition.AllowMultipleInstances;
        _ownedCheckMark?.GameObject.SetActive(false);
        _pricePart?.SetActive(_canBePlaced);
        _buttonArea?.SetActive(_canBePlaced);
        if (owned)
        {
            // An active slot shows the mark after half a second through a routine; an inactive one
            // gets it at once.
            if (GameObject.ActiveInHierarchy)
            {
                StartCoroutine(ShowOwnedMark());
            }
            else
            {
                SetGotItCheckmark();
            }
        }

        if (!_canBePlaced)
        {
            SetCannotBuy();
            return;
        }

        // Undoes what SetCannotBuy may have shown earlier on the same slot.
        _altenativeButtonText?.GameObject.SetActive(false);
        var price = definition.CalculateBuyPrice();
        if (_currencyImage != null)
        {
            _currencyImage.Sprite = UIRewardFactory.GetCurrencyRewardUIDef(price).Sprite;
        }

        if (_priceText != null)
        {
            _priceText.Text = price.Amount.ToString(CultureInfo.InvariantCulture);
            _priceText.OutlineColor = _priceOutline;
        }
    }

    private IEnumerator ShowOwnedMark()
    {
        yield return new WaitForSecondsRealtime(OWNED_MARK_DELAY);
        SetGotItCheckmark();
    }

    public void SetGotItCheckmark()
    {
        if (_ownedCheckMark != null)
        {
            _ownedCheckMark.GameObject.SetActive(true);
            _ownedCheckMark.Play();
        }
    }

    /// <summary>
    /// Also drops the purchase listeners, so the button can't raise OnSelect for a unique element
    /// that is already held.
    /// </summary>
    public void SetCannotBuy()
    {
        if (_altenativeButtonText != null)
        {
            _altenativeButtonText.GameObject.SetActive(true);
            _altenativeButtonText.Text = EconomyServices.Current.Localize(GOT_IT);
        }

        _purchaseButton?.OnClick.RemoveAllListeners();
    }

    public override void SetSelectItemButton()
    {
        // Clearing first keeps a repeated setup from raising OnSelect twice for one click. A slot
        // that can't be placed is left without a listener.
        _purchaseButton?.OnClick.RemoveAllListeners();
        if (_canBePlaced)
        {
            _purchaseButton?.OnClick.AddListener(OnItemSelected);
        }
    }

    public override void OnItemSelected()
    {
        if (_gridElementBaseData != null)
        {
            OnSelect?.Invoke(_gridElementBaseData);
        }
    }

    public void OnItemInfoDisplayEnabled(bool enable)
    {
    }
}
