// Kept as one file over 800 lines: the pack offers' activation, expiry, flash packs and grants share one saved state.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Bank.PackOffer;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Shop;

/// <summary>
/// Decides which pack offers are active for the player: activates the packs whose requirements hold, removes those
/// that no longer qualify, expires timed packs when their timers end, arms the flash packs after match-3 wins,
/// opens one pack popup per run and one for every new pack, and grants bought packs. Its state is the save
/// (<see cref="ProfileData.ActivePackIds"/>, <see cref="ProfileData.ActiveTimeLimitedPackOffers"/>,
/// <see cref="ProfileData.FinishedUniquePackIds"/>, <see cref="ProfileData.FlashPacksStatus"/>); the popup lists of
/// the run are static and last until the program ends.
/// </summary>
public class PackOffersManager : SingletonBehaviour<PackOffersManager>, IAPILogger
{
    /// <summary>
    /// Seconds between two automatic re-evaluations; UpdateLater waits this long, and any earlier
    /// call to UpdateAvailablePackOffers starts the wait anew.
    /// </summary>
    public const float TIME_INTERVAL = 60f;
    /// <summary>
    /// Longest time in seconds that a level update holds back the re-evaluation while looking for
    /// the level-up popup.
    /// </summary>
    public const float LEVEL_UP_POPUP_WAIT = 2f;

    /// <summary>
    /// Queue filled by ShowNewPackIfItIsPossible and drained by ShowNewPackInStock;
    /// RemoveActivePack strips an id from it, so a pack that went away is not announced.
    /// </summary>
    private static readonly List<int> _newPacksIdToShow = [];
    /// <summary>
    /// Rebuilt by ShowInitialPackofferIfItIsPossible and consumed from the front by
    /// ShowPackForThisSession until one popup opens.
    /// </summary>
    private static readonly List<int> _packoffersToShowInThisSession = [];
    /// <summary>
    /// Set by OpenPackOfferPopupIfIsPossible for either kind of popup, so announcing a new pack
    /// also uses up the initial popup of the run.
    /// </summary>
    private static bool _packofferShownInThisSession;

    /// <summary>
    /// Handle of the pending UpdateLater wait, kept so that a newer re-evaluation can cancel it and
    /// only one wait is pending.
    /// </summary>
    private Coroutine? _updateRoutine;
    private bool _subscribed;
    /// <summary>
    /// Holds the answer of SubscribeToTimedEvents, so Init can try again after a refusal and
    /// Unsubscribe only undoes a subscription that was accepted.
    /// </summary>
    private bool _timersSubscribed;
    private bool _eventsSubscribed;
    /// <summary>
    /// Keeps ShowPackForThisSession from being queued twice as a consumer when the initial popup is
    /// asked for again while the UI is busy.
    /// </summary>
    private bool _initialConsumerAdded;

    /// <summary>
    /// The popup state is static and outlives an instance, so it is cleared through the reset
    /// registry and not when the manager is destroyed.
    /// </summary>
    static PackOffersManager() => ResetRegistry.Register(nameof(PackOffersManager), Velmor.SDK.GameResetOrder.RUN, static () =>
    {
        _newPacksIdToShow.Clear();
        _packoffersToShowInThisSession.Clear();
        _packofferShownInThisSession = false;
    });

    public bool DebugActive => true;

    public string Prefix => "PackOffersManager";

    public Color Color => Color.FromRgba(111, 22, 245);

    /// <summary>Ids of packs activated this run whose popup has not opened yet, first in first out.</summary>
    public static IReadOnlyList<int> NewPacksIdToShow => _newPacksIdToShow;

    /// <summary>Ids for the popup of the run, in sort order.</summary>
    public static IReadOnlyList<int> PackoffersToShowInThisSession => _packoffersToShowInThisSession;

    /// <summary>A pack popup was opened by this manager in this run.</summary>
    public static bool PackofferShownInThisSession => _packofferShownInThisSession;

    private static ProfileData? Save => ShopWorld.Save;

    private static List<PackOfferData> Packs => ShopWorld.Catalogue?.PackOffers ?? [];

    /// <summary>
    /// Without a save this is a new empty list on each read: lookups find nothing, and whatever is
    /// added to it is not kept.
    /// </summary>
    private List<int> ActivePackIds => Save?.ActivePackIds ?? [];

    private List<PackState> ActiveTimeLimitedPacks => Save?.ActiveTimeLimitedPackOffers ?? [];

    /// <summary>
    /// The match-3 level from which a win arms the flash packs again; 0 means no trigger has been
    /// set, which OnM3LevelWin takes as free to arm.
    /// </summary>
    public int NextFlashTriggeredM3Lvl
    {
        get => Save?.FlashPacksStatus?.NextFlashTriggeredM3Lvl ?? 0;
        set
        {
            if (Save is { } save)
            {
                // The status object is created on the first write, so a save that has none yet is
                // valid; with no save at all the value is dropped.
                save.FlashPacksStatus ??= new PackOffersStatus();
                save.FlashPacksStatus.NextFlashTriggeredM3Lvl = value;
            }
        }
    }

    public bool FlashTriggerConsumed
    {
        get => ShopWorld.FlashTriggerConsumed;
        set => ShopWorld.FlashTriggerConsumed = value;
    }

    // ---- queries ----

    public bool IsPackActive(int packId) => ActivePackIds.Contains(packId);

    /// <summary>
    /// The comparison with true turns a missing save or list into "not finished".
    /// </summary>
    private static bool IsFinished(PackOfferData pack) => Save?.FinishedUniquePackIds?.Contains(pack.OfferID) == true;

    /// <summary>
    /// The test for staying on offer, used on packs that are already active. A finished pack is
    /// barred only if it can be bought just once; a repeatable one passes whatever the finished
    /// list says.
    /// </summary>
    public static bool CanBeOffered(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return pack.MeetRequirements() && !(pack.CanBuyOnlyOnce() && IsFinished(pack)) && !pack.IsHidden;
    }

    /// <summary>
    /// The test for entering the active list. It differs from CanBeOffered in asking the pack's own
    /// CanBeActivated instead of MeetRequirements, so a pack may have other conditions for starting
    /// than for remaining.
    /// </summary>
    public static bool CanBeActivated(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return !(pack.CanBuyOnlyOnce() && IsFinished(pack)) && pack.CanBeActivated() && !pack.IsHidden;
    }

    public bool ShouldActivate(PackOfferData pack) => !IsPackActive(pack.OfferID) && CanBeActivated(pack);

    /// <summary>
    /// Not the mirror of ShouldActivate: it uses CanBeOffered, so a pack that could not be
    /// activated now still stays while its requirements hold.
    /// </summary>
    public bool ShouldDeactivate(PackOfferData pack) => IsPackActive(pack.OfferID) && !CanBeOffered(pack);

    /// <summary>A hidden pack can always be bought; any other while it is active and offerable.</summary>
    public bool CanBeBought(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return pack.IsHidden || (IsPackActive(pack.OfferID) && CanBeOffered(pack));
    }

    /// <summary>
    /// Answers for the catalogue pack alone and does not ask whether it is active; use
    /// IsPackShowableById when that matters.
    /// </summary>
    public bool CanBeShown(int packId)
    {
        var pack = Packs.Find(p => p.OfferID == packId);
        if (pack == null)
        {
            Logger.LogWarning("Tried to consult visibility on a non-existing pack", this);
            return false;
        }

        return CanBeOffered(pack);
    }

    /// <summary>
    /// FindAll builds a new list in catalogue order, so a caller may sort or trim the result
    /// without touching the catalogue.
    /// </summary>
    public List<PackOfferData> GetAllShowablePacks() => Packs.FindAll(p => IsPackActive(p.OfferID) && CanBeOffered(p));

    /// <summary>
    /// Packs marked DoNotOffer stay active and can be bought, but are kept out of the initial
    /// popup; AddActivePacks applies the same rule to new-pack popups.
    /// </summary>
    public List<PackOfferData> GetAllOfferablePacks() => GetAllShowablePacks().FindAll(p => !p.DoNotOffer);

    public bool IsPackShowableById(int packId) => GetAllShowablePacks().Exists(p => p.OfferID == packId);

    public static void SortPacksList(List<PackOfferData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Sorts the caller's list in place; List.Sort is not stable, so packs that compare as
        // equal may change places.
        list.Sort(PackOfferData.ComparePacks);
    }

    /// <summary>The timer id of the pack's first timer state; 0 when there is none or the manager has not started.</summary>
    public int GetTimeLimitedPackTimedActionId(int packId)
    {
        if (!Initialized)
        {
            return 0;
        }

        return ActiveTimeLimitedPacks.Find(s => s != null && s.PackID == packId)?.TimedActionID ?? 0;
    }

    // ---- start ----

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        // Game events are hooked up here, before Init has run, so their handlers must cope with a
        // save or catalogue that is still null; the Save and Packs accessors give null or empty
        // lists then.
        Subscribe();
        // Lets packs queued while the UI was busy or the player was elsewhere open later, when the
        // free-UI turn comes round.
        NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(UIScreensSemaphore.NEW_PACKOFFER_PRIORITY, ShowNewPackInStock);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        _ = Velmor.SpecialEvents.ActiveEventsManager.Instance;
        // Init reads the save, the catalogue and the timers. Started sooner, it would see empty
        // lists through the accessors and find nothing to activate.
        yield return new WaitUntil(static () => Profile.Initialized && TimedActionsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Initialized
            && ShopWorld.Save != null && ShopWorld.Catalogue != null);
        Init();
    }

    private void Init()
    {
        // Saved timer states are brought in line first, before timer ends are listened for and
        // before packs are judged.
        CheckTimesForTimeLimitedPacks();
        var timers = ShopWorld.Timers;
        if (timers != null && !_timersSubscribed)
        {
            _timersSubscribed = timers.SubscribeToTimedEvents(TimedActionOrigin.PackOfferManager, OnTimedActionEnd);
        }

        UpdateAvailablePackOffers();
        // Repeated because the re-evaluation above may have changed which packs are active since
        // the first pass.
        CheckTimesForTimeLimitedPacks();
        // Set ahead of the initial popup, because GetTimeLimitedPackTimedActionId answers 0 until
        // the manager counts as initialized.
        _initialized = true;
        ShowInitialPackofferIfItIsPossible();
        Logger.Log("PackOffersManager is Init", this);
        // These events are joined only now, so an event starting or ending cannot set off a
        // re-evaluation before the save and catalogue exist. The flag prevents handlers being
        // added twice.
        if (!_eventsSubscribed)
        {
            _eventsSubscribed = true;
            GameEvents.OnCollectionEventStarted += OnEventStatusChanged;
            GameEvents.OnCollectionEventFinished += OnEventStatusChanged;
            GameEvents.OnSeasonPassEventStarted += OnEventStatusChanged;
            GameEvents.OnSeasonPassEventFinished += OnEventStatusChanged;
        }
    }

    private void Subscribe()
    {
        // A second subscription would make each game event run its handler twice.
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        GameEvents.OnLevelUpdate += OnLevelUpdate;
        GameEvents.OnMatch3LevelWin += OnM3LevelWin;
        GameEvents.OnExperienceGain += OnExperienceGain;
        GameEvents.OnFacebookRewardClaimed += OnFacebookRewardClaimed;
        NotificationCenter.For<EventSceneWillChange>().AddObserver(OnSceneWillChange);
    }

    /// <summary>Drops every subscription: game events, the scene event, the timer origin and both popup turns.</summary>
    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            GameEvents.OnMatch3LevelWin -= OnM3LevelWin;
            GameEvents.OnExperienceGain -= OnExperienceGain;
            GameEvents.OnFacebookRewardClaimed -= OnFacebookRewardClaimed;
            NotificationCenter.For<EventSceneWillChange>().RemoveObserver(OnSceneWillChange);
        }

        if (_eventsSubscribed)
        {
            _eventsSubscribed = false;
            GameEvents.OnCollectionEventStarted -= OnEventStatusChanged;
            GameEvents.OnCollectionEventFinished -= OnEventStatusChanged;
            GameEvents.OnSeasonPassEventStarted -= OnEventStatusChanged;
            GameEvents.OnSeasonPassEventFinished -= OnEventStatusChanged;
        }

        if (_timersSubscribed)
        {
            _timersSubscribed = false;
            if (TimedActionsManager.Exists)
            {
                TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.PackOfferManager);
            }
        }

        // Both consumers are removed whatever the flags say, as the first is added in
        // OnSingletonAwake and the second only when the initial popup had to wait.
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowNewPackInStock);
        NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(ShowPackForThisSession);
        _initialConsumerAdded = false;
    }

    /// <summary>
    /// The subscriptions are dropped before the scene goes, not only on destruction. Subscribe is
    /// called only from OnSingletonAwake, so this instance does not take them up again.
    /// </summary>
    private void OnSceneWillChange(string scene) => Unsubscribe();

    protected override void OnSingletonDestroy()
    {
        // Usually a second call after the scene event; the flags, cleared by the first one, keep
        // it from removing anything twice.
        Unsubscribe();
        base.OnSingletonDestroy();
    }

    // ---- timers ----

    /// <summary>Puts the saved timers of the permanent kinds in line with the catalogue; saves when one changed.</summary>
    public void CheckTimesForTimeLimitedPacks()
    {
        var changed = false;
        // Loops over a copy, so a change to the saved list while a pack adjusts its state cannot
        // break the enumeration.
        foreach (var state in ActiveTimeLimitedPacks.ToArray())
        {
            // Only a PermanentPack has its time corrected. The type pattern also fails on null, so
            // a state whose pack is gone from the catalogue is passed over here.
            if (state != null && Packs.Find(p => p.OfferID == state.PackID) is PermanentPack pack && pack.FixRemainingTimeWithData(state))
            {
                changed = true;
            }
        }

        if (changed)
        {
            // Listeners are told and the profile saved once after the loop, however many states
            // changed.
            GameEvents.TriggerOnPackOffersUpdate();
            EconomyServices.Current.SaveProfile();
        }
    }

    /// <summary>
    /// Ends the pack that owns the timer. The result is ignored, so every kind of timer end is
    /// treated as an expiry.
    /// </summary>
    private void OnTimedActionEnd(int timerId, TimedActionsManager.ActionResult result)
    {
        _ = result;
        var states = ActiveTimeLimitedPacks;
        var state = states.Find(s => s != null && s.TimedActionID == timerId);
        if (state == null)
        {
            var list = string.Join(", ", states.Where(s => s != null).Select(s => string.Format(CultureInfo.InvariantCulture, "[{0} -> pack {1}]", s.TimedActionID, s.PackID)));
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Received a timed action [{0}] that does not belong to any active pack: {1}. Ignoring", timerId, list), this);
            return;
        }

        var pack = Packs.Find(p => p.OfferID == state.PackID);
        // The state goes before the pack is checked for null, so an entry whose pack has left the
        // catalogue does not linger in the list.
        states.Remove(state);
        if (pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "No packID [{0}] for timed action [{1}]", state.PackID, timerId), this);
            return;
        }

        RemoveActivePack(pack);
        // A buy-once pack that runs out counts as finished even though it was not bought, so it
        // does not come back. Other packs may be activated again by a later re-evaluation.
        if (pack.CanBuyOnlyOnce())
        {
            AddFinished(pack.OfferID);
        }

        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Temporal pack - {0} - has timed out and has been removed", pack.OfferID), this);
        GameEvents.TriggerOnPackOffersUpdate();
        EconomyServices.Current.SaveProfile();
    }

    private static void AddFinished(int packId)
    {
        var save = Save;
        // The check keeps each id in the list once, as a pack can be finished by purchase, by
        // expiry or by the login reward.
        if (save != null && !save.FinishedUniquePackIds.Contains(packId))
        {
            save.FinishedUniquePackIds.Add(packId);
        }
    }

    // ---- re-evaluation ----

    /// <summary>Activates the packs that now qualify, removes those that no longer do, and waits 60 s to look again.</summary>
    public void UpdateAvailablePackOffers()
    {
        var packs = Packs;
        var changed = false;
        // The candidates are all chosen before the first is activated, so activating one cannot
        // change the verdict on another within this pass.
        var toActivate = packs.FindAll(ShouldActivate);
        foreach (var pack in toActivate)
        {
            changed |= AddActivePacks(pack);
        }

        // Evaluated after the activations, so a pack added a moment ago is removed again if it
        // passes CanBeActivated but fails CanBeOffered.
        foreach (var pack in packs.FindAll(ShouldDeactivate))
        {
            changed |= RemoveActivePack(pack);
        }

        if (changed)
        {
            GameEvents.TriggerOnPackOffersUpdate();
            EconomyServices.Current.SaveProfile();
        }

        // Triggers may call this at any time. Cancelling the pending wait keeps the calls from
        // piling up parallel loops; the next automatic look comes a full interval after the latest
        // call.
        if (_updateRoutine != null)
        {
            StopCoroutine(_updateRoutine);
        }

        // A destroyed object must not start a coroutine, so the cycle ends here.
        _updateRoutine = IsDestroyed ? null : StartCoroutine(UpdateLater());
    }

    private IEnumerator UpdateLater()
    {
        yield return new WaitForSeconds(TIME_INTERVAL);
        // Cleared before the call, so that UpdateAvailablePackOffers does not try to stop the very
        // coroutine that is running it.
        _updateRoutine = null;
        UpdateAvailablePackOffers();
    }

    /// <summary>
    /// Does not check whether the pack is already active: callers must filter with ShouldActivate,
    /// or the id is listed twice. Neither the save nor the update event happens here;
    /// UpdateAvailablePackOffers does both once for the whole batch.
    /// </summary>
    public bool AddActivePacks(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        pack.OnActivate();
        // The id must be listed before the popup call below, since OpenPackOfferPopupIfIsPossible
        // refuses packs that are not active.
        ActivePackIds.Add(pack.OfferID);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Pack - {0} - has been activated", pack.OfferID), this);
        if (!pack.DoNotOffer)
        {
            ShowNewPackIfItIsPossible(pack.OfferID);
        }

        return true;
    }

    /// <summary>
    /// Returns false and changes nothing for a pack that is not active, which lets callers use the
    /// answer to decide whether to notify and save; it does neither itself.
    /// </summary>
    public bool RemoveActivePack(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (!IsPackActive(pack.OfferID))
        {
            return false;
        }

        pack.OnDeactivate();
        // RemoveAll clears repeated ids too, and the same is done for both popup lists so that no
        // waiting popup refers to this pack.
        ActivePackIds.RemoveAll(id => id == pack.OfferID);
        _packoffersToShowInThisSession.RemoveAll(id => id == pack.OfferID);
        _newPacksIdToShow.RemoveAll(id => id == pack.OfferID);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Pack - {0} - has been deactivated", pack.OfferID), this);
        return true;
    }

    /// <summary>
    /// The complete form of RemoveActivePack for a single pack: it also raises the update event and
    /// saves, but only if something was removed.
    /// </summary>
    public bool DeactivatePack(PackOfferData? pack)
    {
        if (pack == null || !RemoveActivePack(pack))
        {
            return false;
        }

        GameEvents.TriggerOnPackOffersUpdate();
        EconomyServices.Current.SaveProfile();
        return true;
    }

    // ---- triggers ----

    private void OnLevelUpdate()
    {
        if (!IsDestroyed)
        {
            StartCoroutine(UpdateAfterLevelUpPopup());
        }
    }

    private IEnumerator UpdateAfterLevelUpPopup()
    {
        var waited = 0f;
        // Ends when the level-up popup is open or the time is up, whichever is first. At 0.5 s per
        // frame and no popup it yields four times, then waited is 2 and the loop stops. Waiting
        // keeps a new pack's popup from getting in ahead of the level-up one.
        while (waited < LEVEL_UP_POPUP_WAIT && !LevelUpPopupOpen())
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        UpdateAvailablePackOffers();
    }

    private static bool LevelUpPopupOpen() => UIManager.Exists && UIManager.Instance?.GetOpenedPopupScreen(PopupScreenType.LevelUp) != null;

    private void OnExperienceGain(int oldTotal, int newTotal)
    {
        _ = oldTotal;
        var stats = Save?.Stats;
        // Re-evaluates at once only when the new total does not reach the next level; a gain that
        // does is left to OnLevelUpdate, which waits for the popup first.
        if (stats != null && !stats.IsXPEnoughToLevelUp(newTotal))
        {
            UpdateAvailablePackOffers();
        }
    }

    private void OnEventStatusChanged()
    {
        UpdateAvailablePackOffers();
        CheckTimesForTimeLimitedPacks();
    }

    /// <summary>Arms the flash packs on a win of a level at or past the next trigger.</summary>
    public void OnM3LevelWin(int level)
    {
        var options = ShopWorld.Options;
        // With a minimum level of 10 and no trigger set, a win at 9 is ignored and a win at 10
        // arms the packs. If the next trigger is then 14, wins up to 13 are ignored and 14 arms
        // them again.
        if (level < (options?.FlashPacksMinM3Level ?? 0) || (NextFlashTriggeredM3Lvl != 0 && NextFlashTriggeredM3Lvl > level))
        {
            return;
        }

        // Without options both bounds are 0, so the next trigger equals the level just won.
        ResetFlashOffersTrigger(level, options?.FlashPacksIntervalM3LevelsMin ?? 0, options?.FlashPacksIntervalM3LevelsMax ?? 0);
    }

    /// <summary>The next trigger is the level plus a draw in [min, max); a maximum not above the minimum gives the minimum.</summary>
    public void ResetFlashOffersTrigger(int level, int min, int max)
    {
        // For level 20 with bounds 3 and 6 the step is 3, 4 or 5, giving a next trigger from 23 to
        // 25; with bounds 3 and 3 it is 23.
        var step = max > min ? Velmor.Engine.Random.Range(min, max) : min;
        NextFlashTriggeredM3Lvl = level + step;
        // Reset before the re-evaluation, so packs are judged with the new trigger level and the
        // flag already in place.
        FlashTriggerConsumed = false;
        UpdateAvailablePackOffers();
    }

    private void OnFacebookRewardClaimed()
    {
        // The reward is handled once per instance. Unsubscribe removes this handler again later,
        // which has no effect for a handler that is no longer attached.
        GameEvents.OnFacebookRewardClaimed -= OnFacebookRewardClaimed;
        var pack = Packs.Find(p => p.OfferID == PackOfferData.FACEBOOK_PACK_OFFER_ID);
        if (pack == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "The social-network login reward was claimed but the catalogue has no pack {0}; nothing to finish", PackOfferData.FACEBOOK_PACK_OFFER_ID), this);
            return;
        }

        // Marked as finished even when the pack is not active, so the claim is remembered; that is
        // also why the save below does not depend on RemoveActivePack.
        AddFinished(pack.OfferID);
        if (RemoveActivePack(pack))
        {
            GameEvents.TriggerOnPackOffersUpdate();
        }

        EconomyServices.Current.SaveProfile();
    }

    /// <summary>The QA reset: every buy-once pack can be had again.</summary>
    public void ResetViewedPacksByCheats()
    {
        Save?.FinishedUniquePackIds.Clear();
        // Runs at once so that packs freed by the cleared list can become active without waiting
        // for the next interval.
        UpdateAvailablePackOffers();
    }

    // ---- popups ----

    private static bool InCity() => Velmor.SDK.GameServices.Current.CurrentSceneName() == ScenesController.CITY;

    private static bool UIAvailable() => UIManager.Exists && UIManager.Instance?.IsUIAvailableToShow() == true;

    /// <summary>
    /// Offers one popup per run and only in the city. It collects the candidates and opens the
    /// first at once if the UI is free; otherwise it leaves that to the free-UI queue.
    /// </summary>
    public void ShowInitialPackofferIfItIsPossible()
    {
        if (_packofferShownInThisSession || !InCity())
        {
            return;
        }

        var packs = GetAllOfferablePacks();
        if (packs.Count == 0)
        {
            return;
        }

        SortPacksList(packs);
        // The list is static and may hold ids from an earlier attempt, so it is rebuilt from the
        // packs that are offerable now.
        _packoffersToShowInThisSession.Clear();
        _packoffersToShowInThisSession.AddRange(packs.Select(p => p.OfferID));
        if (UIAvailable())
        {
            ShowPackForThisSession();
        }
        else if (!_initialConsumerAdded)
        {
            _initialConsumerAdded = true;
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(UIScreensSemaphore.INI_PACKOFFER_PRIORITY, ShowPackForThisSession);
        }
    }

    public bool ShowPackForThisSession()
    {
        // Checked again because a new-pack popup may have opened between queueing this consumer
        // and its turn.
        if (_packofferShownInThisSession)
        {
            return false;
        }

        while (_packoffersToShowInThisSession.Count > 0)
        {
            var id = _packoffersToShowInThisSession[0];
            // Taken out before the attempt, so an id that cannot be opened is skipped for good and
            // the loop is sure to end.
            _packoffersToShowInThisSession.RemoveAt(0);
            if (OpenPackOfferPopupIfIsPossible(id))
            {
                return true;
            }
        }

        return false;
    }

    public void ShowNewPackIfItIsPossible(int packId)
    {
        // Queued in every case, even when it can be shown now; ShowNewPackInStock takes from the
        // front, so packs that were waiting earlier go first.
        _newPacksIdToShow.Add(packId);
        if (InCity() && UIAvailable())
        {
            ShowNewPackInStock();
        }
    }

    /// <summary>
    /// Opens at most one popup per call and returns whether it did; the remaining ids wait for a
    /// later turn. Outside the city the queue is left untouched.
    /// </summary>
    public bool ShowNewPackInStock()
    {
        if (!InCity())
        {
            return false;
        }

        while (_newPacksIdToShow.Count > 0)
        {
            var id = _newPacksIdToShow[0];
            _newPacksIdToShow.RemoveAt(0);
            if (OpenPackOfferPopupIfIsPossible(id))
            {
                return true;
            }
        }

        return false;
    }

    public bool OpenPackOfferPopupIfIsPossible(int packId)
    {
        var pack = Packs.Find(p => p.OfferID == packId);
        // Ids can wait in a list for a long time, so the pack is looked up and checked again at
        // the moment of opening.
        if (pack == null || !IsPackActive(packId))
        {
            return false;
        }

        // Set before the screen is opened and kept even if OpenScreen answers false, so from then
        // on ShowPackForThisSession returns at once when called.
        _packofferShownInThisSession = true;
        return pack.OpenScreen();
    }

    // ---- granting ----

    /// <summary>Grants a bought pack by id, refused (logged, none) unless it can be bought now.</summary>
    public Action? GivePlayerPackOfferWithDelayed(int packId)
    {
        var pack = Packs.Find(p => p.OfferID == packId);
        // The check runs at the time of granting, so a pack that expired or lost its requirements
        // in the meantime is refused. A hidden pack passes without being active.
        if (pack == null || !CanBeBought(pack))
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Player tried to buy pack [{0}] which can't be bought currently", packId), this);
            return null;
        }

        var action = GivePlayerPackOfferWithDelayed(pack);
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Player bought a pack: {0} with animation", packId), this);
        return action;
    }

    /// <summary>Grants a paid pack without asking whether it is on offer: the contents, the finishing of a buy-once pack, the events.</summary>
    public Action? GivePlayerPackOfferWithDelayed(PackOfferData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        // Lines that are not animated are granted during this call. The others depend on the
        // returned action, which is null when there is nothing left to play.
        var action = GivePlayerPackContents(pack.OfferContent, animated: true);
        if (pack.CanBuyOnlyOnce())
        {
            AddFinished(pack.OfferID);
            // Only a buy-once pack leaves the active list on purchase; a repeatable one stays and
            // can be bought again while CanBeBought allows it.
            ActivePackIds.RemoveAll(id => id == pack.OfferID);
            pack.OnDeactivate();
        }

        pack.OnPackReceived();
        // Saved before the events are raised, so listeners run when the purchase and the finished
        // id are already stored.
        EconomyServices.Current.SaveProfile();
        GameEvents.TriggerOnPackOfferReceived(pack);
        GameEvents.TriggerOnPackOffersUpdate();
        return action;
    }

    /// <summary>
    /// Grants content lines: the lines that give nothing are skipped; animated lines become reward records whose
    /// fly-in (the answer) grants each as it lands; the others are granted at once.
    /// </summary>
    public static Action? GivePlayerPackContents(IEnumerable<PackOfferContent> contents, bool animated)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var records = new List<Record>();
        foreach (var content in contents)
        {
            // Null lines are tolerated and skipped, so one empty entry does not stop the rest of
            // the pack from being granted.
            if (content == null || !content.CanBeCollected())
            {
                continue;
            }

            if (animated && ShouldAnimateContentOnBuy(content))
            {
                records.AddRange(CreateRecords(content));
            }
            else
            {
                GivePlayerPackContent(content);
            }
        }

        // Null tells the caller that everything collectable has already been granted and there is
        // no animation to start.
        if (records.Count == 0)
        {
            return null;
        }

        if (Velmor.TweenAnimations.RewardAnimationsManager.IsReady())
        {
            var rewards = Velmor.TweenAnimations.RewardAnimationsManager.Instance!;
            return rewards.PlayRewardsAnimationsDelayed(ScreenCentre(), [.. records]);
        }

        // No fly-in in this scene: the caller's action grants every record at once, so nothing bought is lost.
        return () =>
        {
            foreach (var record in records)
            {
                record.StartAnimation();
                record.Collect();
            }
        };
    }

    private static Vector3 ScreenCentre()
    {
        var camera = Camera.Main;
        // Halves are rounded down to whole pixels: a screen of 1125 by 2001 gives (562, 1000).
        var pixel = new Vector3(MathF.Floor(Screen.Width / 2f), MathF.Floor(Screen.Height / 2f), 0f);
        // Without a main camera the animation starts from the world origin instead of failing.
        return camera?.ScreenToWorldPoint(pixel) ?? Vector3.Zero;
    }

    /// <summary>
    /// Every type listed here needs a case in CreateRecords; without one, an animated line would
    /// yield no record and grant nothing. Types left out, such as InventorySlots and Zone, are
    /// granted at once by GivePlayerPackContent.
    /// </summary>
    public static bool ShouldAnimateContentOnBuy(PackOfferContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Type is PackContentType.Item or PackContentType.StandardCurrency or PackContentType.PremiumCurrency or PackContentType.EventCurrency
            or PackContentType.Skin or PackContentType.LootBox or PackContentType.InventoryItem or PackContentType.Booster or PackContentType.PowerUp
            or PackContentType.InfiniteLife or PackContentType.EventXp;
    }

    /// <summary>The reward records of a line (earn source pack offer); none for the lines granted at once.</summary>
    public static List<Record> CreateRecords(PackOfferContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var id = (int)content.BinID;
        var records = new List<Record>();
        switch (content.Type)
        {
            case PackContentType.Item:
                records.Add(new BuildingRecord(id, content.Amount, true) { Source = EarnSource.PackOffer });
                break;
            case PackContentType.StandardCurrency:
                records.Add(new CurrencyRecord(EarnSource.PackOffer, CurrencyType.Soft, content.Amount));
                break;
            case PackContentType.PremiumCurrency:
                records.Add(new CurrencyRecord(EarnSource.PackOffer, CurrencyType.Hard, content.Amount));
                break;
            case PackContentType.EventCurrency:
                records.Add(new CurrencyRecord(EarnSource.PackOffer, CurrencyType.Event, content.Amount));
                break;
            case PackContentType.Skin:
                records.Add(new CharacterSkinRecord(EarnSource.PackOffer, id, content.Amount));
                break;
            case PackContentType.LootBox:
                // One record per box, so an amount of 3 gives three separate boxes; a box that
                // cannot be created is logged and the others still go ahead.
                for (var i = 0; i < content.Amount; i++)
                {
                    var box = CreateLootBox(id);
                    if (box == null)
                    {
                        Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Error creating lootBox record content.BinID={0}", content.BinID));
                        continue;
                    }

                    records.Add(box);
                }

                break;
            case PackContentType.InventoryItem:
                records.Add(new ItemRecord(EarnSource.PackOffer, id, content.Amount));
                break;
            case PackContentType.Booster:
                records.Add(new BoosterRecord(id, content.Amount) { Source = EarnSource.PackOffer });
                break;
            case PackContentType.PowerUp:
                records.Add(new PowerUpRecord(id, content.Amount) { Source = EarnSource.PackOffer });
                break;
            case PackContentType.InfiniteLife:
                records.Add(new InfiniteLifeRecord(id, content.Amount) { Source = EarnSource.PackOffer });
                break;
            case PackContentType.EventXp:
                records.Add(new SeasonPassExperienceRecord(EarnSource.PackOffer, content.Amount));
                break;
        }

        return records;
    }

    /// <summary>
    /// Null when no loot box manager is running, or when it returns none; both callers check for
    /// this and log it.
    /// </summary>
    private static LootBox? CreateLootBox(int definitionId) =>
        LootBoxManager.Exists ? LootBoxManager.Instance?.CreateLootBoxRecord(definitionId, BoxKind.Meter) : null;

    /// <summary>Grants one line at once (earn source pack offer).</summary>
    public static void GivePlayerPackContent(PackOfferContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var save = Save;
        var id = (int)content.BinID;
        switch (content.Type)
        {
            case PackContentType.Item:
                // Storage files a building under a market category, so a line with None is passed
                // over.
                if (content.MarketCategory != Velmor.City.GalleryTabType.None)
                {
                    save?.MarketStorage.StoreBuilding(id, content.MarketCategory, content.Amount);
                }

                break;
            case PackContentType.StandardCurrency:
                save?.Wallet.Add(EarnSource.PackOffer, Currency.CreateCurrency(content.Amount, CurrencyType.Soft, string.Empty));
                break;
            case PackContentType.PremiumCurrency:
                save?.Wallet.Add(EarnSource.PackOffer, Currency.CreateCurrency(content.Amount, CurrencyType.Hard, string.Empty));
                break;
            case PackContentType.EventCurrency:
                save?.Wallet.Add(EarnSource.PackOffer, Currency.CreateCurrency(content.Amount, CurrencyType.Event, string.Empty));
                break;
            case PackContentType.InventorySlots:
                if (Velmor.Inventory.InventoryManager.Exists && Velmor.Inventory.InventoryManager.Instance is { } inventory)
                {
                    inventory.AddExtraSpace(content.Amount);
                }
                else
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "No inventory is running to gain {0} extra slots", content.Amount));
                }

                break;
            case PackContentType.Zone:
                // The zone can only be marked while a city map is available; without a map or a
                // matching element this does nothing.
                var map = Velmor.City.GridMap.IsAvailable() ? Velmor.City.GridMap.Instance : null;
                map?.GetZoneElement(content.ZoneID)?.SetReadyToUnlock();
                break;
            case PackContentType.Skin:
                EconomyServices.Current.UnlockSkin(id);
                Velmor.Characters.SkinEvents.OnUnlockSkin(EarnSource.PackOffer, id);
                break;
            case PackContentType.LootBox:
                if (CreateLootBox(id) is { } box)
                {
                    GameEvents.TriggerOnMeterRewardLootBox([box]);
                }
                else
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Error creating lootBox record content.BinID={0}", content.BinID));
                }

                break;
            case PackContentType.InventoryItem:
            case PackContentType.Booster:
            case PackContentType.PowerUp:
            case PackContentType.InfiniteLife:
            case PackContentType.EventXp:
                // These types have no direct grant of their own: they build the same records as
                // the animated path and collect them on the spot, so both ways give the same
                // reward.
                foreach (var record in CreateRecords(content))
                {
                    // Called before Collect here as well, the same order as in the fallback action
                    // of GivePlayerPackContents.
                    record.StartAnimation();
                    record.Collect();
                }

                break;
        }
    }
}
