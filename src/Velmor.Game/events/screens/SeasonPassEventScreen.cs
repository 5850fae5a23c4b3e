// Kept as one file over 800 lines: the season-pass dashboard's columns, claims and golden-pass offer share one state.
using System.Collections;
using System.Globalization;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Shop;
using Velmor.Tutorials;
using Velmor.UI;
using static Velmor.SpecialEvents.EventScreenParts;

namespace Velmor.SpecialEvents;

/// <summary>
/// The season-pass dashboard (menu SeasonPassEvent 25): the countdown, the pass level and experience, one column
/// per level with the free reward below and the golden one above, the last golden reward shown large, the button to
/// the golden-pass offer and the golden ticket's free trial. Rewards are claimed here one at a time. The screen is
/// made once and kept: its columns and the locked divider are reused by the next showing.
/// </summary>
public class SeasonPassEventScreen : MenuScreen, IAPILogger
{
    public const string GOLDEN_PASS_NAME = "season_pass_event_golden_pass";
    public const string FREE_REWARDS = "season_pass_event_free";
    public const string GET_PASS = "season_pass_get_pass";
    public const string CLAIM_REWARD = "season_pass_event_claim_button";
    public const string MAX_LEVEL_REACHED = "season_pass_event_max_level";
    public const string GOLDEN_PASS_ACQUIRED = "season_pass_event_golden_pass_acquired";
    public const int SECONDS_IN_A_DAY = 86400;
    public const float ACTIVATE_FREE_TRIAL_ANIM_TIME = 1.3f;

    /// <summary>How far the list scrolls per second of frame time, in list widths.</summary>
    public const float SCROLL_SPEED = 0.2f;

    public const float SCROLL_TO_ELEMENT_DELAY = 0.35f;

    /// <summary>
    /// The static helpers log through this one because they have no screen instance. Instance
    /// methods pass the screen itself, which is an IAPILogger too.
    /// </summary>
    internal static readonly CustomLogger ManagerLog = new(true, "[Seasonal Events]");

    public Label? _eventTitle;
    public Label? _goldenPassHeading;
    public Label? _goldenPassAcquiredText;
    public Label? _goldenRewardsTitle;
    public Label? _freeRewardsTitle;
    public Label? _levelText;
    public Label? _lastRewardLevelText;
    public Label? _timerText;
    public ProgressBar? _timerBar;
    public Label? _xpText;
    public Image? _xpIcon;
    public ProgressBar? _xpBar;
    public Image? _background;
    public Image? _lastRewardImage;
    public SeasonPassEventRewardSlot? _lastRewardSlot;
    public GameObject? _lastRewardWinEffect;
    public ScrollRect? _scrollRect;
    public RectTransform? _scrollContent;
    public SeasonPassEventRewardSlotPair? _levelSlotTemplate;
    public GameObject? _lockedDivisorTemplate;
    public Button? _getPassButton;
    public Label? _getPassButtonText;
    public EventClip? _clockAnimation;
    public EventClip? _enterAnimation;
    public Button? _freeTrialButton;
    public RectTransform? _freeTrialHeader;

    /// <summary>
    /// False until the opening scroll has run to its end once. It is static, so it outlives a
    /// single screen object. While it is false, LevelUnlockAnimation scrolls in from the first
    /// column; afterwards it starts directly at the player's level.
    /// </summary>
    private static bool _shownFirstTimeInSession;

    /// <summary>
    /// The index in this list is the level number, starting at 0. ColumnAt only appends and nothing
    /// removes entries, so the list can be longer than the running pass has levels. Inserting or
    /// reordering would pair columns with the wrong rewards.
    /// </summary>
    private readonly List<SeasonPassEventRewardSlotPair> _instantiatedSlots = [];
    private GameObject? _instantiatedDivisor;
    /// <summary>
    /// First and last level of the trial, both inclusive, copied from the pass data in OnWillShow.
    /// A negative start makes StretchOverTrial do nothing.
    /// </summary>
    private int _goldenTicketFreeTrialStart = -1;
    private int _goldenTicketFreeTrialEnd = -1;
    private Coroutine? _timerRoutine;
    /// <summary>
    /// Doubles as the flag for "animation running": AnimatingLevelUnlock and ScrollAtElementRoutine
    /// test it for null. Each way out of LevelUnlockAnimation therefore has to clear it, or a
    /// pending scroll to a reward would wait forever.
    /// </summary>
    private Coroutine? _divisorRoutine;
    private Coroutine? _scrollRoutine;
    /// <summary>
    /// Keeps OnScreenAwake from subscribing twice and lets OnDestroy unsubscribe only what was
    /// subscribed.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// May go above 1, because a position is the level divided by the column count without a limit.
    /// SetScroll clamps only the value it hands to the scroll rect.
    /// </summary>
    private float _scrollPosition;

    /// <summary>
    /// A static field survives a game reset, so the type registers its own clean-up the first time
    /// it is used. After a reset the dashboard scrolls in from the first column again.
    /// </summary>
    static SeasonPassEventScreen() => ResetRegistry.Register(nameof(SeasonPassEventScreen), Velmor.SDK.GameResetOrder.RUN, static () => _shownFirstTimeInSession = false);

    public bool DebugActive => true;

    public string Prefix => "[Seasonal Event Screen]";

    public Color Color => new(0.9f, 0.7f, 0.1f, 1f);

    public override bool DestroyAfterClose => false;

    public IReadOnlyList<SeasonPassEventRewardSlotPair> Columns => _instantiatedSlots;

    public GameObject? Divider => _instantiatedDivisor;

    /// <summary>The horizontal position the list scrolls to (0 at the first column).</summary>
    public float ScrollTarget { get; private set; }

    /// <summary>The horizontal position the list shows now.</summary>
    public float ScrollPosition => _scrollPosition;

    /// <summary>The level-unlock animation runs.</summary>
    public bool AnimatingLevelUnlock => _divisorRoutine != null;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.SeasonPassEvent;

    /// <summary>
    /// Exists is asked before Instance is touched, so callers get null instead of reaching for a
    /// manager that is not there. PassData builds on this and adds the test for a running event.
    /// </summary>
    private static ActiveEventsManager? Events => ActiveEventsManager.Exists ? ActiveEventsManager.Instance : null;

    /// <summary>The running pass's data; none while no pass runs.</summary>
    public static SeasonPassEventData? PassData => Events is { } events && events.SeasonPassEventsManager.CurrentEventId > 0 ? events.CurrentSeasonPassEventData : null;

    /// <summary>
    /// Looked up on each use and not stored, so a claim button pressed later works on the save that
    /// is current at that moment. It is null while no save is loaded.
    /// </summary>
    private static SeasonalEventStatus? Status => EconomyServices.Current.Save?.SeasonPassEventStatus;

    private static bool GoldenPassOwned => Status?.GoldenPassActive == true;

    /// <summary>Opens the dashboard as the current menu, then hands it to the callback.</summary>
    public static void ShowSeasonPassEventScreen(Action<SeasonPassEventScreen>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the season-pass dashboard");
            return;
        }

        ui.GetMenuScreenAsync<SeasonPassEventScreen>(MenuScreenType.SeasonPassEvent, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    /// <summary>The list position of a level: its number over the number of columns (0 without columns).</summary>
    public static float ScrollPositionOfLevel(int level, int columns) => columns <= 0 ? 0f : (float)level / columns;

    /// <summary>
    /// Whether a reward cannot be given again: a unique building the city holds or storage keeps, an unlocked skin,
    /// a skin card whose skin is unlocked. A skin card no skin uses is logged and counts as not owned.
    /// </summary>
    public static bool CheckIfGotReward(Record? reward)
    {
        switch (reward)
        {
            case BuildingRecord building:
                // Not holding the building settles the question before balance data is needed. For
                // a held building the definition decides: one that allows several instances can be
                // given again, and one without a definition also counts as not owned.
                if (!HoldsElement(building.ID))
                {
                    return false;
                }

                var definition = BalanceManager.Initialized ? BalanceManager.Instance?.Data?.GetGridElement(building.ID) : null;
                return definition != null && !definition.AllowMultipleInstances;
            case CharacterSkinRecord skin:
                return SkinUnlocked(skin.CharacterSkinID);
            case SkinRecord card:
                var skinData = BalanceManager.Initialized ? BalanceManager.Instance?.Data?.GetSkinBySkinCardId(card.SkinCardID) : null;
                if (skinData == null)
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Skin with SkinCard ID [{0}] not found", card.SkinCardID), ManagerLog);
                    return false;
                }

                return SkinUnlocked(skinData.Id);
            default:
                return false;
        }
    }

    /// <summary>The city holds an element of that id or storage keeps one.</summary>
    public static bool HoldsElement(int elementId)
    {
        var save = EconomyServices.Current.Save;
        // Ids of 0 and below are answered with false without searching the city or the storage.
        if (save == null || elementId <= 0)
        {
            return false;
        }

        // The comparisons with true turn a missing city or storage list into "not held". A storage
        // entry counts only while its amount is above 0, so an entry left at 0 does not make the
        // building owned.
        return save.City?.ContainsElement(elementId) == true
            || save.MarketStorage?.StoredBuildings?.Exists(s => s != null && s.ElementID == elementId && s.Amount > 0) == true;
    }

    private static bool SkinUnlocked(int skinId)
    {
        // The skin manager's answer wins when a manager exists. The save's skin list is consulted
        // only without one, and there a skin that is not listed counts as locked.
        if (Velmor.Characters.CharacterSkinManager.Exists && Velmor.Characters.CharacterSkinManager.Instance is { } skins)
        {
            return skins.IsSkinUnlocked(skinId);
        }

        return EconomyServices.Current.Save?.Skins?.Exists(s => s != null && s.Id == skinId && s.Unlocked) == true;
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        if (!_subscribed)
        {
            // The event hangs on a type and not on an object, so it would keep a reference to this
            // screen after its destruction. OnDestroy has to remove exactly this handler.
            GameEvents.OnSeasonPassEventFinished += Close;
            _subscribed = true;
        }

        _getPassButton?.OnClick.AddListener(OpenSeasonPassPackOfferPopUp);
        _freeTrialButton?.OnClick.AddListener(GetGoldenTicketFreeTrial);
        // The templates serve only as sources for copies. Hiding them keeps an unfilled column and
        // a stray divider out of the list.
        _levelSlotTemplate?.GameObject.SetActive(false);
        _lockedDivisorTemplate?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            GameEvents.OnSeasonPassEventFinished -= Close;
            _subscribed = false;
        }

        base.OnDestroy();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        var data = PassData;
        var status = Status;
        // Without a running pass or a save nothing is filled and no timer starts. OnShown makes
        // the same test, so the level-unlock animation does not start either.
        if (data == null || status == null)
        {
            return;
        }

        if (UIManager.Exists && UIManager.Instance?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.OnEventScreenOpened();
        }

        // The screen is reused, so a countdown left from an earlier showing is stopped first. Two
        // running at once would both write the timer text and bar.
        this.StopRoutine(ref _timerRoutine);
        _timerRoutine = StartCoroutine(TimerRoutine(data));
        SetText(_eventTitle, data.Name);
        SetText(_goldenPassHeading, Localize(GOLDEN_PASS_NAME));
        SetText(_goldenRewardsTitle, Localize(GOLDEN_PASS_NAME));
        SetText(_freeRewardsTitle, Localize(FREE_REWARDS));
        if (_lastRewardSlot != null)
        {
            _lastRewardSlot._claimKey = CLAIM_REWARD;
        }

        if (GoldenPassOwned)
        {
            SetText(_goldenPassAcquiredText, Localize(GOLDEN_PASS_ACQUIRED));
            _goldenPassAcquiredText?.GameObject.SetActive(true);
            _getPassButton?.GameObject.SetActive(false);
        }
        else
        {
            _goldenPassAcquiredText?.GameObject.SetActive(false);
            _getPassButton?.GameObject.SetActive(true);
            SetText(_getPassButtonText, Localize(GET_PASS));
        }

        SetSprite(_background, data.DashboardSprite);
        SetSprite(_xpIcon, data.XpSprite);
        // Without a picture of its own the last reward shows the picture of the last level's golden reward.
        data.SeasonPassEventGoldenRewardsRecords.TryGetValue(data.LastRewardLevel, out var lastReward);
        SetSprite(_lastRewardImage, data.RewardSprite ?? lastReward?.GetSprite());
        SetText(_lastRewardLevelText, data.LastRewardLevel.ToString(CultureInfo.InvariantCulture));

        var progress = SeasonPassLevelProgress.Read(data, status);
        _xpBar?.SetValue01(progress.Fill);
        SetText(_levelText, progress.Level.ToString(CultureInfo.InvariantCulture));
        SetText(_xpText, progress.AmountText(Localize));

        // The order matters from here on. FillColumns creates the columns that the trial overlay
        // is measured against, and it fills the large slot whose GotIt state SetupLastReward
        // reads. The trial range must be stored before SetupFreeTrial, because StretchOverTrial
        // takes it from the fields.
        FillColumns(data, status);
        _goldenTicketFreeTrialStart = data.GoldenTicketFreeTrialStart;
        _goldenTicketFreeTrialEnd = data.GoldenTicketFreeTrialEnd;
        SetupFreeTrial(data.HasGoldenTicketFreeTrial, GoldenPassOwned, status.FreeTrialActive);
        SetupLastReward(data, status);
        _enterAnimation?.Play();
    }

    protected override void OnShown()
    {
        base.OnShown();
        var status = Status;
        if (PassData == null || status == null)
        {
            return;
        }

        if (!status.ShownEventExplanationCard)
        {
            // The flag is set and saved before the card opens, so the explanation does not come
            // back if the game ends while the card is still showing.
            status.ShownEventExplanationCard = true;
            EconomyServices.Current.SaveProfile();
            ExplanationCard.ShowExplanationCardPopup(ExplanationType.SeasonPassEvent, null);
        }

        this.StopRoutine(ref _divisorRoutine);
        _divisorRoutine = StartCoroutine(LevelUnlockAnimation());
    }

    protected override void OnWillHide()
    {
        // Stopping the animation midway skips FinishLevelUp, so PreviousEventLevel keeps its old
        // value and the level-up can be played again at the next showing.
        this.StopRoutine(ref _timerRoutine);
        this.StopRoutine(ref _divisorRoutine);
        this.StopRoutine(ref _scrollRoutine);
        base.OnWillHide();
    }

    protected override void OnHidden()
    {
        // The columns stay in the list for the next showing and only their contents are cleared.
        // The pictures are set to null below for the same reason: a kept screen would otherwise
        // hold on to them while closed.
        foreach (var column in _instantiatedSlots)
        {
            column.CleanSlots();
        }

        _instantiatedDivisor?.SetActive(false);
        SetSprite(_lastRewardImage, null);
        SetSprite(_background, null);
        SetSprite(_xpIcon, null);
        base.OnHidden();
    }

    // ---- the columns ----

    private void FillColumns(SeasonPassEventData data, SeasonalEventStatus status)
    {
        // The rewards file sets the number of columns. Only when it has no level list does the
        // number of pass levels stand in.
        var levels = data.SeasonPassEventRewards?.Level?.Count ?? data.SeasonPassLevels.Count;
        var goldenOwned = GoldenPassOwned;
        var trial = status.FreeTrialActive && data.HasGoldenTicketFreeTrial;
        var changed = false;
        for (var i = 0; i < levels; i++)
        {
            var column = ColumnAt(i);
            if (column == null)
            {
                // ColumnAt returns null only when the template or the content parent is missing,
                // and that would be just as true for the remaining levels.
                break;
            }

            data.SeasonPassEventFreeRewardsRecords.TryGetValue(i, out var free);
            data.SeasonPassEventGoldenRewardsRecords.TryGetValue(i, out var golden);
            // Got may add the level to the saved claims when the player already owns the reward.
            // It reports that through the shared changed flag, so the whole pass over the columns
            // costs at most one save.
            var gotFree = Got(status.ClaimedFreeRewards, i, free, ref changed);
            var gotGolden = Got(status.ClaimedGoldenRewards, i, golden, ref changed);
            // A level is open once it is reached: at event level 3, columns 0 to 3 are open and
            // column 4 is the first locked one.
            var levelLocked = status.EventLevel < i;
            // Both ends belong to the trial: a range of 2 to 4 marks columns 2, 3 and 4. Nothing
            // is marked before the player has taken the trial.
            var isFreeTrial = trial && i >= data.GoldenTicketFreeTrialStart && i <= data.GoldenTicketFreeTrialEnd;
            // The claim callbacks run long after the loop. All of them would share the loop
            // variable and see its final value, so each column captures its own copy.
            var level = i;
            column.SetRewards(free, golden, i, levelLocked, !goldenOwned, gotFree, gotGolden, isFreeTrial,
                () => AddClaim(Status?.ClaimedFreeRewards, level), () => AddClaim(Status?.ClaimedGoldenRewards, level));
        }

        // Columns left over from a pass with more levels are emptied, so they do not show its
        // rewards.
        for (var i = levels; i < _instantiatedSlots.Count; i++)
        {
            _instantiatedSlots[i].CleanSlots();
        }

        if (changed)
        {
            EconomyServices.Current.SaveProfile();
        }

        var last = levels - 1;
        // No levels, or a last column that could not be made, leaves nothing to link the large
        // slot to, so it is cleared.
        if (last < 0 || last >= _instantiatedSlots.Count || _lastRewardSlot == null)
        {
            _lastRewardSlot?.CleanSlot();
            return;
        }

        var lastColumn = _instantiatedSlots[last];
        // The last column and the large slot show the same golden reward, so each is given the
        // other's claim effects and a claim on one also shows on the other. Both callbacks record
        // the same level in the same list, and AddClaim accepts it only once.
        lastColumn.SetLinkedClaimRewardEffectsAction(_lastRewardSlot.ClaimRewardEffects);
        _lastRewardSlot.SetLinkedSlotAction(lastColumn.GetClaimRewardEffectsAction());
        data.SeasonPassEventGoldenRewardsRecords.TryGetValue(last, out var lastGolden);
        var lastIsTrial = trial && last >= data.GoldenTicketFreeTrialStart && last <= data.GoldenTicketFreeTrialEnd;
        _lastRewardSlot.SetReward(lastGolden, status.EventLevel < last, status.ClaimedGoldenRewards.Contains(last), !goldenOwned, lastIsTrial,
            () => AddClaim(Status?.ClaimedGoldenRewards, last));
    }

    private SeasonPassEventRewardSlotPair? ColumnAt(int index)
    {
        // A column from an earlier showing is reused and switched on again. New ones are appended
        // at the end, so callers must ask for indexes in rising order without gaps for the list
        // index to stay equal to the level.
        if (index < _instantiatedSlots.Count)
        {
            var kept = _instantiatedSlots[index];
            kept.GameObject.SetActive(true);
            return kept;
        }

        if (_levelSlotTemplate == null || _scrollContent == null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(_levelSlotTemplate.GameObject, _scrollContent.Transform);
        // A copy takes over the inactive state of its template, which OnScreenAwake switched off,
        // so it has to be switched on.
        copy.SetActive(true);
        var column = copy.GetComponent<SeasonPassEventRewardSlotPair>()!;
        _instantiatedSlots.Add(column);
        return column;
    }

    private static bool Got(List<int> claimed, int level, Record? reward, ref bool changed)
    {
        if (claimed.Contains(level))
        {
            return true;
        }

        // A reward the player already owns and cannot receive again is recorded as claimed without
        // paying anything. The column then shows it as taken instead of offering it. The caller
        // saves, guided by the changed flag.
        if (reward != null && CheckIfGotReward(reward))
        {
            claimed.Add(level);
            changed = true;
            return true;
        }

        return false;
    }

    /// <summary>Records a claim and saves at once; false (nothing to pay) when the level was claimed already.</summary>
    private static bool AddClaim(List<int>? claimed, int level)
    {
        // The list is the save's own, so this test also covers a claim made through the linked
        // slot. A missing save gives false as well, and then nothing is recorded.
        if (claimed == null || claimed.Contains(level))
        {
            return false;
        }

        claimed.Add(level);
        EconomyServices.Current.SaveProfile();
        return true;
    }

    private void SetupLastReward(SeasonPassEventData data, SeasonalEventStatus status)
    {
        var slot = _lastRewardSlot;
        if (slot == null)
        {
            return;
        }

        slot._checkMark?.SetActive(false);
        var open = data.LastRewardLevel >= 0 && status.EventLevel >= data.LastRewardLevel && GoldenPassOwned;
        slot._lock?.SetActive(!open);
        // The button needs an open reward that is not yet taken. GotIt depends on FillColumns
        // having filled this slot before.
        slot._claimButton?.GameObject.SetActive(open && !slot.GotIt);
        if (_lastRewardImage != null)
        {
            _lastRewardImage.Greyscale = !open;
        }

        var last = data.LastRewardLevel;
        if (last < 0)
        {
            return;
        }

        data.SeasonPassEventGoldenRewardsRecords.TryGetValue(last, out var lastGolden);

        // Only a building reward held in the city or in storage counts as given; any other reward whose id happens
        // to match an owned element does not.
        var held = lastGolden is BuildingRecord building && HoldsElement(building.ID);
        if (held || status.ClaimedGoldenRewards.Contains(last))
        {
            slot._checkMark?.SetActive(true);
            slot._lock?.SetActive(false);
            slot._claimButton?.GameObject.SetActive(false);
            // The building is held but no claim is on record, so one is added and saved. Later
            // showings then find it in the claimed list even if the building has left the city and
            // the storage.
            if (!status.ClaimedGoldenRewards.Contains(last))
            {
                status.ClaimedGoldenRewards.Add(last);
                EconomyServices.Current.SaveProfile();
            }

            slot.MarkClaimed();
            slot._lock?.SetActive(false);
        }
    }

    // ---- the free trial ----

    private void SetupFreeTrial(bool hasTrial, bool goldenOwned, bool trialActive)
    {
        _freeTrialButton?.Transform.SetAsLastSibling();
        _freeTrialHeader?.Transform.SetAsLastSibling();
        if (!hasTrial || goldenOwned)
        {
            _freeTrialButton?.GameObject.SetActive(false);
            _freeTrialHeader?.GameObject.SetActive(false);
            return;
        }

        if (_scrollContent != null)
        {
            // Columns made a moment ago have no final position until the layout runs.
            // StretchOverTrial reads their positions right away, so the layout is forced here.
            LayoutRebuilder.ForceRebuildLayoutImmediate(_scrollContent);
        }

        _freeTrialButton?.GameObject.SetActive(!trialActive);
        _freeTrialHeader?.GameObject.SetActive(trialActive);
        // Only the visible part is stretched: the header while the trial runs, otherwise the
        // button that starts it.
        StretchOverTrial(trialActive ? _freeTrialHeader : _freeTrialButton != null ? RectTransform.Of(_freeTrialButton.GameObject) : null);
    }

    /// <summary>Takes the golden ticket's trial: the trial's reached golden rewards open now, the later ones when reached.</summary>
    public void GetGoldenTicketFreeTrial()
    {
        var status = Status;
        var data = PassData;
        if (status == null || data == null || status.FreeTrialActive || !data.HasGoldenTicketFreeTrial || IAPRunning)
        {
            return;
        }

        // The flag is saved before anything is shown, so the trial stays taken even if the screen
        // closes during the effects. It also makes a second press return at the check above.
        status.FreeTrialActive = true;
        EconomyServices.Current.SaveProfile();
        // The button stays for 1.3 seconds while the header already appears, which leaves time for
        // its activation animation.
        StartCoroutine(HideAfter(_freeTrialButton?.GameObject, ACTIVATE_FREE_TRIAL_ANIM_TIME));
        StretchOverTrial(_freeTrialHeader);
        _freeTrialHeader?.GameObject.SetActive(true);
        // Only reached levels are opened on the spot: with a trial over 2 to 6 and event level 4,
        // columns 2, 3 and 4 unlock now. Levels 5 and 6 get their trial mark from FillColumns at a
        // later showing.
        var last = System.Math.Min(_goldenTicketFreeTrialEnd, status.EventLevel);
        for (var level = System.Math.Max(0, _goldenTicketFreeTrialStart); level <= last; level++)
        {
            // An inactive column is not part of the running pass, and the ones after it are not
            // either, so the loop ends there.
            if (level >= _instantiatedSlots.Count || !_instantiatedSlots[level].GameObject.ActiveSelf)
            {
                break;
            }

            _instantiatedSlots[level].UnlockByFreeTrial(status.ClaimedGoldenRewards.Contains(level));
            if (level == data.LastRewardLevel)
            {
                _lastRewardSlot?.UnlockByFreeTrial(status.ClaimedGoldenRewards.Contains(level));
            }
        }
    }

    private void StretchOverTrial(RectTransform? part)
    {
        if (part == null || _goldenTicketFreeTrialStart < 0 || _goldenTicketFreeTrialStart >= _instantiatedSlots.Count)
        {
            return;
        }

        var lastIndex = System.Math.Min(_goldenTicketFreeTrialEnd, _instantiatedSlots.Count - 1);
        var first = RectTransform.Of(_instantiatedSlots[_goldenTicketFreeTrialStart].GameObject);
        var last = RectTransform.Of(_instantiatedSlots[lastIndex].GameObject);
        // The part reaches 0.4 of a column width beyond the anchors of the first and last column.
        // With anchors at 200 and 600 and a width of 100, left is 160 and width is 600 + 40 - 160
        // = 480. The last column's width serves both ends, so columns are taken to be equally
        // wide.
        var left = first.AnchoredPosition.X - (0.4f * last.SizeDelta.X);
        var width = last.AnchoredPosition.X + (0.4f * last.SizeDelta.X) - left;
        // The pivot moves to the left edge, so the part grows to the right from there. Its
        // vertical pivot is kept.
        part.Pivot = new System.Numerics.Vector2(0f, part.Pivot.Y);
        part.SetInsetAndSizeFromParentEdge(Edge.Left, left, width);
        part.Transform.SetAsLastSibling();
    }

    private static IEnumerator HideAfter(GameObject? target, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        target?.SetActive(false);
    }

    // ---- the golden pass ----

    private static bool IAPRunning => IAPManager.Exists && IAPManager.Instance?.IsPurchaseRunning == true;

    /// <summary>Closes the dashboard for the golden-pass popup of the running pass; without its pack it logs and stays.</summary>
    public void OpenSeasonPassPackOfferPopUp()
    {
        if (IAPRunning)
        {
            return;
        }

        // Without an event manager the id becomes -1. The pack is looked up before Close, so a
        // failed search leaves the dashboard open.
        var eventId = Events?.SeasonPassEventsManager.CurrentEventId ?? -1;
        var pack = SeasonPassEventsManager.FindGoldenPassPack(eventId);
        if (pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Season pass pack not found for event id [{0}]", eventId), this);
            return;
        }

        Close();
        SeasonPassPackScreen.ShowSeasonPassPackPopup(pack);
    }

    // ---- the level-unlock animation and scrolling ----

    private IEnumerator LevelUnlockAnimation()
    {
        var status = Status;
        var data = PassData;
        if (status == null || data == null)
        {
            _divisorRoutine = null;
            yield break;
        }

        // The view aims one level past the last one shown to the player. With previous level 3 and
        // 10 columns the position is 4 / 10 = 0.4, and coming from 0 at 0.2 per second that takes
        // 2 seconds.
        var position = status.PreviousEventLevel + 1;
        if (!_shownFirstTimeInSession)
        {
            yield return CenterScrollViewAtLevel(0, position);
            // Set only after the scroll has finished. If the screen closes during it, the next
            // showing starts from the first column again.
            _shownFirstTimeInSession = true;
        }
        else
        {
            yield return CenterScrollViewAtLevel(position, position);
        }

        var leveledUp = status.LeveledUp;
        // At the top level with no new level-up there is no locked part left to mark, so no
        // divider is made or shown.
        if (!leveledUp && data.MaxLevelReached)
        {
            _divisorRoutine = null;
            yield break;
        }

        var clip = DividerClip;
        if (_instantiatedDivisor == null)
        {
            if (_lockedDivisorTemplate != null && _scrollContent != null)
            {
                _instantiatedDivisor = GameObject.Instantiate(_lockedDivisorTemplate, _scrollContent.Transform);
                _instantiatedDivisor.SetActive(true);
                // The divider's place follows the level last shown, not the current one: previous
                // level 3 gives sibling index 5. On a level-up it first appears at the old spot
                // and moves further down, with the same offset of 2.
                _instantiatedDivisor.Transform.SetSiblingIndex(status.PreviousEventLevel + 2);
                // The property was null before the divider existed, so it is read again now that
                // there is one.
                clip = DividerClip;
                if (!leveledUp && clip != null)
                {
                    clip.Play(forward: false);
                    yield return new WaitForSecondsRealtime(clip.Length);
                }
            }
        }
        else
        {
            _instantiatedDivisor.SetActive(true);
        }

        if (!leveledUp)
        {
            _divisorRoutine = null;
            yield break;
        }

        if (clip != null)
        {
            // A level-up runs in a fixed order: the clip plays forward at the old place, the list
            // scrolls, the divider moves, and the clip plays backward at the new place. Each clip
            // is waited out, so the divider does not jump while it is still animating.
            clip.Play(forward: true);
            yield return new WaitForSecondsRealtime(clip.Length);
        }

        yield return CenterScrollViewAtLevel(status.EventLevel + 1);
        if (data.MaxLevelReached)
        {
            if (GoldenPassOwned)
            {
                _lastRewardWinEffect?.SetActive(true);
            }

            // At the top nothing is locked behind the divider, so it is hidden instead of moved.
            // The win effect on the last reward appears only for owners of the golden pass.
            _instantiatedDivisor?.SetActive(false);
            FinishLevelUp(status);
            yield break;
        }

        _instantiatedDivisor?.Transform.SetSiblingIndex(status.EventLevel + 2);
        if (clip != null)
        {
            clip.Play(forward: false);
            yield return new WaitForSecondsRealtime(clip.Length);
        }

        FinishLevelUp(status);
    }

    private void FinishLevelUp(SeasonalEventStatus status)
    {
        // Marks the level-up as shown. It has to come last, because the divider's old place and
        // the scroll start are both worked out from PreviousEventLevel.
        status.PreviousEventLevel = status.EventLevel;
        EconomyServices.Current.SaveProfile();
        _divisorRoutine = null;
    }

    private EventClip? DividerClip => _instantiatedDivisor?.GetComponent<EventClip>();

    /// <summary>Scrolls the list to a level at 0.2 list widths a second (a target on the left is set at once).</summary>
    public IEnumerator CenterScrollViewAtLevel(int level) => ScrollTo(ScrollPositionOfLevel(level, _instantiatedSlots.Count));

    /// <summary>Jumps to the origin level first, then scrolls to the target level.</summary>
    public IEnumerator CenterScrollViewAtLevel(int originLevel, int targetLevel)
    {
        // This method is not an iterator itself, so the jump happens as soon as it is called. The
        // scroll begins only when the returned routine is run. With equal levels it is just a
        // jump.
        SetScroll(ScrollPositionOfLevel(originLevel, _instantiatedSlots.Count));
        return ScrollTo(ScrollPositionOfLevel(targetLevel, _instantiatedSlots.Count));
    }

    private IEnumerator ScrollTo(float target)
    {
        ScrollTarget = target;
        if (target < _scrollPosition)
        {
            SetScroll(target);
            yield break;
        }

        while (_scrollPosition < target)
        {
            // The step depends on frame time, so the speed does not vary with the frame rate. The
            // minimum keeps the last step from passing the target.
            SetScroll(System.Math.Min(target, _scrollPosition + (SCROLL_SPEED * Time.DeltaTime)));
            yield return null;
        }

        // Also covers a target equal to the current position: the loop is skipped, but the scroll
        // rect still receives the value.
        SetScroll(target);
    }

    private void SetScroll(float position)
    {
        _scrollPosition = position;
        if (_scrollRect != null)
        {
            _scrollRect.HorizontalNormalizedPosition = Mathf.Clamp01(position);
        }
    }

    /// <summary>Scrolls to the lowest level whose reward has that id, once the level-unlock animation is over.</summary>
    public void ScrollAtElementAfterAnimation(int elementId)
    {
        this.StopRoutine(ref _scrollRoutine);
        _scrollRoutine = StartCoroutine(ScrollAtElementRoutine(elementId));
    }

    private IEnumerator ScrollAtElementRoutine(int elementId)
    {
        // With no animation running, one frame is given for it to start, so a request made just
        // before OnShown still waits for the animation. Otherwise both routines would move the
        // list at once.
        if (_divisorRoutine == null)
        {
            yield return null;
        }

        while (_divisorRoutine != null)
        {
            yield return null;
        }

        var level = PassData?.GetLowerLevelWithRewardElementId(elementId) ?? -1;
        if (level == -1)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Reward with ID [{0}] not found", elementId), this);
            // An unknown reward is logged and the list goes to the first column, so the routine
            // still ends normally and clears its handle.
            level = 0;
        }

        yield return new WaitForSecondsRealtime(SCROLL_TO_ELEMENT_DELAY);
        yield return CenterScrollViewAtLevel(level);
        _scrollRoutine = null;
    }

    // ---- the countdown ----

    private IEnumerator TimerRoutine(SeasonPassEventData data)
    {
        var left = (data.EndTimestamp - AntiCheat.CurrentServerTime).TotalSeconds;
        var clockPlaying = false;
        if (left < SECONDS_IN_A_DAY)
        {
            PlayClock(ref clockPlaying);
        }

        // A stored value above 0 replaces the server countdown for this showing. It is read again
        // each second, so the text follows whatever changes it, and the progress bar is left alone
        // in this mode.
        var cheat = Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_FINISH_CHEAT_REMAINING_TIME, 0);
        if (cheat > 0)
        {
            while (true)
            {
                var seconds = Preferences.GetInt(ActiveEventsManager.PREFS_SEASON_PASS_FINISH_CHEAT_REMAINING_TIME, 0);
                SetText(_timerText, CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(System.Math.Max(0, seconds))));
                if (seconds < SECONDS_IN_A_DAY)
                {
                    PlayClock(ref clockPlaying);
                }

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
            // Worked out anew from server time in each round instead of counting down, so inexact
            // waits do not add up.
            left = (data.EndTimestamp - AntiCheat.CurrentServerTime).TotalSeconds;
            if (left < SECONDS_IN_A_DAY)
            {
                PlayClock(ref clockPlaying);
            }

            // The routine simply ends at zero and leaves the last text in place. Closing the
            // screen is the job of the OnSeasonPassEventFinished handler.
            if (left <= 0)
            {
                break;
            }

            // The bar shows elapsed time: with 1000 seconds in total and 250 left it stands at
            // 0.75. A total of 0 or less gives a full bar and avoids the division.
            _timerBar?.SetValue01(data.TotalTimeInSeconds <= 0 ? 1f : (float)(1.0 - (left / data.TotalTimeInSeconds)));
            SetText(_timerText, CommonTools.FormattedTimeWithDynamicPrecision(TimeSpan.FromSeconds(left)));
            yield return new WaitForSecondsRealtime(1f);
        }

        _timerRoutine = null;
    }

    /// <summary>
    /// The flag belongs to one run of TimerRoutine, so the clock animation starts once per showing
    /// although the test for the last day repeats each second.
    /// </summary>
    private void PlayClock(ref bool playing)
    {
        if (playing)
        {
            return;
        }

        playing = true;
        _clockAnimation?.Play();
    }
}

/// <summary>
/// Where the pass stands, read through a guarded look-up: no rewards file shows an empty bar with no amount; the
/// last level, a level the file does not hold or a level that needs no experience show the bar full with the
/// max-level text. Never a division by zero or a missing key.
/// </summary>
public readonly record struct SeasonPassLevelProgress(int Level, int Experience, int Required, float Fill, bool MaxLevel, bool HasLevels)
{
    public static SeasonPassLevelProgress Read(SeasonPassEventData? data, SeasonalEventStatus? status)
    {
        // Without a status the player counts as level 0 with no experience, so the dashboard still
        // gets a usable result.
        var level = status?.EventLevel ?? 0;
        var experience = status?.EventExperience ?? 0;
        if (data == null || !data.HasLevels)
        {
            return new SeasonPassLevelProgress(level, experience, 0, 0f, false, false);
        }

        var count = data.SeasonPassLevels.Count;
        // Levels count from 0, so with 10 levels the last is 9 and is already full. The required
        // amount is asked for only below that, and a missing or non-positive one ends here too, so
        // the division below has a positive divisor.
        if (level >= count - 1 || data.ExperienceRequiredAt(level) is not { } required || required <= 0)
        {
            return new SeasonPassLevelProgress(level, experience, 0, 1f, true, true);
        }

        // The cast comes before the division, since whole numbers would give 0 for any unfinished
        // level: 30 of 120 fills 0.25. The clamp holds the bar at 1 when experience exceeds the
        // requirement.
        return new SeasonPassLevelProgress(level, experience, required, Mathf.Clamp01((float)experience / required), false, true);
    }

    /// <summary>"experience/requirement", the max-level text at the top, nothing without levels.</summary>
    public string AmountText(Func<string, string> localize)
    {
        ArgumentNullException.ThrowIfNull(localize);
        // HasLevels is tested before MaxLevel so that a missing rewards file gives an empty text
        // and not the experience with a requirement of 0.
        if (!HasLevels)
        {
            return string.Empty;
        }

        return MaxLevel
            ? localize(SeasonPassEventScreen.MAX_LEVEL_REACHED)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Experience, Required);
    }
}
