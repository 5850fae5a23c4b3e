using System.Collections;
using Velmor.API;
using Velmor.API.SpecialEvents;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.SpecialEvents;

/// <summary>
/// The live-event scheduler: on the trusted server clock it decides which season pass and which collection event
/// run (at most one of each), starts and finishes them through the two kind managers it owns, and answers the rest
/// of the game about the running events. It also carries the developer overrides that start or finish an event a
/// number of seconds ahead; their counts sit in device preferences, so they outlive a restart.
/// </summary>
public class ActiveEventsManager : IndestructibleSingletonBehaviour<ActiveEventsManager>, IAPILogger
{
    public const int SECONDS_IN_A_DAY = 86400;

    public static readonly string PREFS_SEASON_PASS_START_CHEAT_EVENTID = "SeasonPaasEventIDStartCheat";
    public static readonly string PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME = "SeasonPassEventStartCheatRemainingTime";
    public static readonly string PREFS_SEASON_PASS_FINISH_CHEAT_REMAINING_TIME = "SeasonPassEventFinishCheatRemainingTime";
    public static readonly string PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID = "CollectionEventIDStartCheat";
    public static readonly string PREFS_COLLECTION_EVENT_START_CHEAT_REMAINING_TIME = "CollectionEventStartCheatRemainingTime";
    public static readonly string PREFS_COLLECTION_EVENT_FINISH_CHEAT_REMAINING_TIME = "CollectionEventFinishCheatRemainingTime";

    // The start horizon: a record starting within this many seconds gets a watch.
    private const long START_WATCH_HORIZON = SECONDS_IN_A_DAY - 1;

    private readonly List<int> _activeEventsIds = [];
    private bool _subscribedToLevelUp;

    public ActiveEventsManager()
    {
        SeasonPassEventsManager = new SeasonPassEventsManager(this);
        CollectionEventsManager = new CollectionEventsManager(this);
    }

    public bool DebugActive => true;

    public string Prefix => "[Active Events]";

    public Color Color => Color.Green;

    /// <summary>The ids of the running events of both kinds, each at most once, in the order they became active.</summary>
    public List<int> ActiveEventsIds => _activeEventsIds;

    public SeasonPassEventsManager SeasonPassEventsManager { get; }

    public CollectionEventsManager CollectionEventsManager { get; }

    public SeasonPassEventData? CurrentSeasonPassEventData => SeasonPassEventsManager.CurrentSeasonPassEventData;

    public CollectionEventData? CurrentCollectionEventData => CollectionEventsManager.CurrentCollectionEventData;

    /// <summary>The game data the events are read from (the server lists and the options).</summary>
    internal static APIEntities? Entities => GameServices.Current.LiveEventEntities();

    /// <summary>The server time now in whole Unix seconds.</summary>
    public static long ServerNowUnix => (long)System.Math.Floor((AntiCheat.CurrentServerTime - DateTime.UnixEpoch).TotalSeconds);

    public bool IsEventActive(int eventId) => _activeEventsIds.Contains(eventId);

    public void SetEventAsActive(int eventId)
    {
        _activeEventsIds.Remove(eventId);
        _activeEventsIds.Add(eventId);
    }

    public void RemoveEventFromActiveEvents(int eventId) => _activeEventsIds.Remove(eventId);

    /// <summary>
    /// Marks an event running without its server record and lets the catalogue build its elements (with a
    /// collection event's data, its currency picture). The showcase scenes and tests use it; the live events
    /// start through the scheduling pass.
    /// </summary>
    public void StartEvent(int eventId, CollectionEventData? collectionEventData = null)
    {
        if (eventId <= 0 || IsEventActive(eventId))
        {
            return;
        }

        SetEventAsActive(eventId);
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        catalogue?.ProcessEventElementsOnEventStart(eventId);
        if (collectionEventData != null)
        {
            CollectionEventsManager.UseData(collectionEventData);
            catalogue?.SetCollectionEventsCurrencyData(collectionEventData);
        }
    }

    /// <summary>Ends an event started by <see cref="StartEvent"/> and lets the catalogue withdraw what the player can no longer have.</summary>
    public void EndEvent(int eventId)
    {
        if (!_activeEventsIds.Remove(eventId))
        {
            return;
        }

        if (CurrentCollectionEventData?.EventId == eventId)
        {
            CollectionEventsManager.UseData(null);
        }

        WithdrawEventFromCatalogue(eventId);
    }

    /// <summary>The catalogue's moves at an event's end: missions, items and elements of the event withdrawn.</summary>
    internal static void WithdrawEventFromCatalogue(int eventId)
    {
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        if (catalogue == null)
        {
            return;
        }

        catalogue.ProcessEventGenericMissions();
        var invalid = catalogue.InvalidateItemsFromEvent(eventId);
        if (invalid.Count > 0)
        {
            catalogue.RemoveInvalidItemsFromData(invalid);
            Velmor.Desires.DesiresManager.Instance?.RemoveInvalidEventItemsFromDesires(invalid);
        }

        catalogue.InvalidateElementsFromEvent(eventId);
    }

    /// <summary>
    /// The scheduling pass: per kind, a pending start override runs its countdown; otherwise the list is scanned
    /// in order and the first record that may start now starts (records due within a day get a watch on the way).
    /// While a kind started nothing, the next player level-up runs the pass again.
    /// </summary>
    public void InitializeAndStartEvents()
    {
        var now = ServerNowUnix;
        var entities = Entities;
        var seasonPassNotStarted = true;
        var collectionNotStarted = true;
        Logger.Log($"Scheduling pass at {now}: {entities?.SeasonPassEvents?.Length ?? 0} season passes, {entities?.CollectionEvents?.Length ?? 0} collection events", this);

        var passCheatId = Preferences.GetInt(PREFS_SEASON_PASS_START_CHEAT_EVENTID, 0);
        if (passCheatId <= 0)
        {
            foreach (var record in entities?.SeasonPassEvents ?? [])
            {
                if (record != null && CanStartEvent(SeasonPassEventsManager.CurrentEventId, now, record))
                {
                    SeasonPassEventsManager.StartEvent(record.EventId);
                    seasonPassNotStarted = false;
                    break;
                }
            }
        }
        else
        {
            var seconds = Preferences.GetInt(PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME, 0);
            Logger.Log("Starting Season Pass Event from Cheat - Event ID " + passCheatId + " in " + seconds + " seconds", this);
            StartCoroutine(StartEventInSeconds(seconds, passCheatId, PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME, PREFS_SEASON_PASS_START_CHEAT_EVENTID, SeasonPassEventsManager.StartEvent));
        }

        var collectionCheatId = Preferences.GetInt(PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID, 0);
        if (collectionCheatId <= 0)
        {
            foreach (var record in entities?.CollectionEvents ?? [])
            {
                if (record != null && CanStartEvent(CollectionEventsManager.CurrentEventId, now, record))
                {
                    CollectionEventsManager.StartEvent(record.EventId);
                    collectionNotStarted = false;
                    break;
                }
            }

            SubscribeLevelUp(false);
            if (seasonPassNotStarted || collectionNotStarted)
            {
                SubscribeLevelUp(true);
            }
        }
        else
        {
            var seconds = Preferences.GetInt(PREFS_COLLECTION_EVENT_START_CHEAT_REMAINING_TIME, 0);
            Logger.Log("Starting Collection Event from Cheat - Event ID " + collectionCheatId + " in " + seconds + " seconds", this);
            StartCoroutine(StartEventInSeconds(seconds, collectionCheatId, PREFS_COLLECTION_EVENT_START_CHEAT_REMAINING_TIME, PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID, CollectionEventsManager.StartEvent));
        }

        _initialized = true;
    }

    /// <summary>
    /// Whether the record may start now for a kind whose current event has <paramref name="currentEventId"/>. A
    /// record due within the next 86,399 seconds gets a start watch instead (kept only while no event of the kind
    /// was current when it was armed). A window whose end is not after its start never starts.
    /// </summary>
    public bool CanStartEvent(int currentEventId, long currentTime, BaseEvent baseEvent)
    {
        ArgumentNullException.ThrowIfNull(baseEvent);
        var level = Velmor.Economy.EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0;
        if (level < baseEvent.MinPlayerLevelRequired)
        {
            return false;
        }

        if (!GameServices.Current.InVersionRange(baseEvent.MinGameVersion))
        {
            return false;
        }

        if (!baseEvent.HasValidWindow)
        {
            return false;
        }

        if (baseEvent.StartTimestamp <= currentTime)
        {
            return currentTime < baseEvent.EndTimestamp && currentEventId <= 0;
        }

        if (baseEvent.StartTimestamp - currentTime > START_WATCH_HORIZON)
        {
            return false;
        }

        var noEventWhenArmed = currentEventId < 0;
        StartCoroutine(CheckEventProgress(baseEvent.StartTimestamp, InitializeAndStartEvents, () => noEventWhenArmed));
        return false;
    }

    /// <summary>
    /// Waits on the server clock for the moment (hours while more than an hour is left, then minutes, then
    /// seconds, in real time) and calls the action, unless the requirement stops holding first. A moment that has
    /// already passed calls the action at once.
    /// </summary>
    public IEnumerator CheckEventProgress(long eventTimeInUnixEpoch, Action actionToCall, Func<bool> eventIdRequirement)
    {
        ArgumentNullException.ThrowIfNull(actionToCall);
        ArgumentNullException.ThrowIfNull(eventIdRequirement);
        var eventDate = DateTime.UnixEpoch.AddSeconds(eventTimeInUnixEpoch);
        var left = eventDate - AntiCheat.CurrentServerTime;
        while (eventDate > AntiCheat.CurrentServerTime && left > TimeSpan.FromHours(1) && eventIdRequirement())
        {
            yield return new WaitForSecondsRealtime(3600f);
            left = eventDate - AntiCheat.CurrentServerTime;
        }

        while (eventDate > AntiCheat.CurrentServerTime && left > TimeSpan.FromMinutes(1) && eventIdRequirement())
        {
            yield return new WaitForSecondsRealtime(60f);
            left = eventDate - AntiCheat.CurrentServerTime;
        }

        while (eventDate > AntiCheat.CurrentServerTime && eventIdRequirement())
        {
            yield return new WaitForSecondsRealtime(1f);
        }

        if (eventIdRequirement())
        {
            Logger.Log("Event Started while player In-game", this);
            actionToCall();
        }
    }

    /// <summary>Developer override: starts the event of that id (of either kind) in the given seconds.</summary>
    public void StartEventInSeconds(int eventId, int seconds)
    {
        var entities = Entities;
        string remainingKey;
        string idKey;
        if (BaseEvent.FindById(entities?.SeasonPassEvents, eventId) != null)
        {
            remainingKey = PREFS_SEASON_PASS_START_CHEAT_REMAINING_TIME;
            idKey = PREFS_SEASON_PASS_START_CHEAT_EVENTID;
        }
        else if (BaseEvent.FindById(entities?.CollectionEvents, eventId) != null)
        {
            remainingKey = PREFS_COLLECTION_EVENT_START_CHEAT_REMAINING_TIME;
            idKey = PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID;
        }
        else
        {
            Logger.LogWarning("No live event has the id " + eventId + " to start", this);
            return;
        }

        Preferences.SetInt(remainingKey, seconds);
        Preferences.SetInt(idKey, eventId);
        Preferences.Save();
        InitializeAndStartEvents();
    }

    /// <summary>
    /// The start countdown: once per real second the count in the remaining-time key goes down by one; at the end
    /// the start action runs. 0 seconds or less start at once; an id that no list holds any more clears both keys
    /// and the normal pass runs.
    /// </summary>
    public IEnumerator StartEventInSeconds(int seconds, int eventId, string remainingTimeString, string eventIdString, Action<int> startEvent)
    {
        ArgumentNullException.ThrowIfNull(startEvent);
        var entities = Entities;
        if (BaseEvent.FindById(entities?.SeasonPassEvents, eventId) == null && BaseEvent.FindById(entities?.CollectionEvents, eventId) == null)
        {
            Preferences.SetInt(eventIdString, 0);
            Preferences.SetInt(remainingTimeString, 0);
            Preferences.Save();
            InitializeAndStartEvents();
            yield break;
        }

        if (seconds <= 0)
        {
            Preferences.SetInt(eventIdString, 0);
            Preferences.Save();
            startEvent(eventId);
            yield break;
        }

        Preferences.SetInt(remainingTimeString, seconds);
        Preferences.SetInt(eventIdString, eventId);
        Preferences.Save();
        for (var remaining = seconds; remaining > 0;)
        {
            yield return new WaitForSecondsRealtime(1f);
            remaining--;
            Preferences.SetInt(remainingTimeString, remaining);
            Preferences.Save();
        }

        startEvent(eventId);
    }

    /// <summary>Developer override: finishes the current event of the kind the id belongs to in the given seconds.</summary>
    public void FinishEventInSeconds(int eventId, int seconds)
    {
        var entities = Entities;
        if (BaseEvent.FindById(entities?.SeasonPassEvents, eventId) != null)
        {
            SeasonPassEventsManager.StartFinishCountdown(seconds);
        }
        else if (BaseEvent.FindById(entities?.CollectionEvents, eventId) != null)
        {
            CollectionEventsManager.StartFinishCountdown(seconds);
        }
        else
        {
            Logger.LogWarning("No live event has the id " + eventId + " to finish", this);
        }
    }

    /// <summary>
    /// The finish countdown: the count sits in the key and goes down once per real second; at the end the key is
    /// 0 and the finish action runs. 0 seconds or less finish at once.
    /// </summary>
    public static IEnumerator FinishEventInSeconds(int seconds, string eventFinishCheatRemainingTime, Action eventFinished)
    {
        ArgumentNullException.ThrowIfNull(eventFinished);
        Preferences.SetInt(eventFinishCheatRemainingTime, System.Math.Max(0, seconds));
        Preferences.Save();
        for (var remaining = seconds; remaining > 0;)
        {
            yield return new WaitForSecondsRealtime(1f);
            remaining--;
            Preferences.SetInt(eventFinishCheatRemainingTime, remaining);
            Preferences.Save();
        }

        Preferences.SetInt(eventFinishCheatRemainingTime, 0);
        Preferences.Save();
        eventFinished();
    }

    /// <summary>Whole seconds left of the running event with that id (negative once its end has passed); -1 when none runs with it.</summary>
    public long GetEventRemainingTimeByEventID(int eventID)
    {
        DateTime end;
        if (eventID == CollectionEventsManager.CurrentEventId && CollectionEventsManager.CurrentCollectionEventData is { } collection)
        {
            end = collection.EndTimestamp;
        }
        else if (eventID == SeasonPassEventsManager.CurrentEventId && SeasonPassEventsManager.CurrentSeasonPassEventData is { } pass)
        {
            end = pass.EndTimestamp;
        }
        else
        {
            return -1;
        }

        return (long)(end - AntiCheat.CurrentServerTime).TotalSeconds;
    }

    /// <summary>A granted pack: the collection event ignores it, the season pass checks it for its golden pass.</summary>
    public void OnPackOfferReceived(PackOfferData packData)
    {
        CollectionEventsManager.OnPackOfferReceived(packData);
        SeasonPassEventsManager.OnPackOfferReceived(packData);
    }

    /// <summary>The record's colour digits: the season pass with that id, else the collection event; empty for none.</summary>
    public static string GetEventTextColor(int eventId)
    {
        var entities = Entities;
        if (BaseEvent.FindById(entities?.SeasonPassEvents, eventId) is { } pass)
        {
            return pass.TextColorStr ?? string.Empty;
        }

        return BaseEvent.FindById(entities?.CollectionEvents, eventId)?.CurrencyTextColor ?? string.Empty;
    }

    public static Color GetEventDefaultColor(int eventId) => EventColors.FromRecordText(GetEventTextColor(eventId));

    public static Color GetEventDarkerColor(int eventId) => EventColors.Darker(GetEventDefaultColor(eventId));

    public static Color GetEventSaturatedColor(int eventId) => EventColors.Saturated(GetEventDefaultColor(eventId));

    /// <summary>The element is a reward of the running season pass or belongs to the running collection event.</summary>
    public bool IsRewardOfAnEvent(int elementId) => SeasonPassEventsManager.ContainsReward(elementId) || CollectionEventsManager.ContainsReward(elementId);

    /// <summary>The names come from the kind managers.</summary>
    public static string GetEventName(int eventId) => string.Empty;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        GameEvents.OnPackOfferReceived += OnPackOfferReceived;
        SystemEvents.OnRestartGame += OnRestartGame;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    protected override void OnSingletonDestroy()
    {
        GameEvents.OnPackOfferReceived -= OnPackOfferReceived;
        SubscribeLevelUp(false);
        SystemEvents.OnRestartGame -= OnRestartGame;
        SeasonPassEventsManager.Detach();
        CollectionEventsManager.Detach();
        base.OnSingletonDestroy();
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => GameServices.Current.LiveEventsCanSchedule());
        InitializeAndStartEvents();
    }

    private void SubscribeLevelUp(bool subscribe)
    {
        if (_subscribedToLevelUp)
        {
            GameEvents.OnLevelUpdate -= InitializeAndStartEvents;
            _subscribedToLevelUp = false;
        }

        if (subscribe)
        {
            GameEvents.OnLevelUpdate += InitializeAndStartEvents;
            _subscribedToLevelUp = true;
        }
    }

    private void OnRestartGame()
    {
        SystemEvents.OnRestartGame -= OnRestartGame;
        Dispose();
    }
}
