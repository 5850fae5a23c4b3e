using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.API.Options;
using Velmor.API.SpecialEvents;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.SpecialEvents;

/// <summary>
/// The running collection event: its start with the starting event currency (once per event), its display data
/// and its end, which takes the event currency away again. Owned by the scheduler, whose object runs its routines.
/// </summary>
public class CollectionEventsManager : IAPILogger
{
    private readonly ActiveEventsManager _scheduler;
    private Coroutine? _eventEndCheckRoutine;

    public CollectionEventsManager(ActiveEventsManager scheduler)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
    }

    public static string PrefsEventFinishCheatRemainingTime => ActiveEventsManager.PREFS_COLLECTION_EVENT_FINISH_CHEAT_REMAINING_TIME;

    public static string PrefsEventIDStartCheat => ActiveEventsManager.PREFS_COLLECTION_EVENT_START_CHEAT_EVENTID;

    public bool DebugActive => false;

    public string Prefix => "[Collection Events]";

    public Color Color => new(0.3f, 0.8f, 0.9f, 1f);

    /// <summary>The record of the running event, or the empty record (id -1).</summary>
    public CollectionEvent CurrentCollectionEvent { get; private set; } = new();

    public int CurrentEventId => CurrentCollectionEvent.EventId;

    /// <summary>The running event's data; none until its start has loaded it and after its end.</summary>
    public CollectionEventData? CurrentCollectionEventData { get; private set; }

    private static ProfileData? Save => EconomyServices.Current.Save;

    /// <summary>The first collection record with that id, its name in the current language or in English; empty for none.</summary>
    public string GetEventName(int eventId) =>
        BaseEvent.FindById(ActiveEventsManager.Entities?.CollectionEvents, eventId)?.LocalizedName() ?? string.Empty;

    /// <summary>Starts the event with that id; nothing when no record has it or its window ends before it starts.</summary>
    public void StartEvent(int eventId)
    {
        var record = BaseEvent.FindById(ActiveEventsManager.Entities?.CollectionEvents, eventId);
        if (record == null)
        {
            Logger.LogError("No collection event has the id " + eventId, this);
            return;
        }

        if (!record.HasValidWindow)
        {
            Logger.LogError("Collection event [" + eventId + "] ends before it starts; it does not run", this);
            return;
        }

        _scheduler.StartCoroutine(StartRoutine(record));
    }

    public void ResetCollectionEventStatusInProfile()
    {
        if (Save?.CollectionEventStatus is not { } status)
        {
            return;
        }

        status.Received50Reward = false;
        status.Received80Reward = false;
        status.Received100Reward = false;
        status.ReceivedStartingCurrency = false;
        status.AwardedLootboxes.Clear();
        status.EventProgression = 0f;
        status.CurrentEventId = BaseEvent.DEFAULT_ID;
        status.ShownEventExplanationCard = false;
    }

    /// <summary>Whether the running event's elements include that element (never its final reward building).</summary>
    public bool ContainsReward(int elementId)
    {
        var data = CurrentCollectionEventData;
        if (data == null || !BalanceManager.Initialized || BalanceManager.Instance?.Data is not { } catalogue)
        {
            return false;
        }

        foreach (var element in catalogue.GetEventElementsData(data.EventId, data.RewardElementId))
        {
            if (element.ElementId == elementId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Packs mean nothing to the collection event.</summary>
    public void OnPackOfferReceived(PackOfferData packData)
    {
    }

    /// <summary>
    /// Ends the running event: its id leaves the running ids, the loot boxes it awarded that still wait are given,
    /// its progress is reset, the catalogue withdraws its things and the event currency goes back to 0.
    /// </summary>
    public void CollectionEventFinished()
    {
        StopEndWatch();
        var id = CurrentEventId;
        _scheduler.RemoveEventFromActiveEvents(id);
        Logger.Log("Event with ID [" + id + "] has Finished", this);
        CurrentCollectionEvent = new CollectionEvent();
        CurrentCollectionEventData = null;
        GivePendingLootBoxes();
        ResetCollectionEventStatusInProfile();
        ActiveEventsManager.WithdrawEventFromCatalogue(id);
        GameEvents.TriggerOnCollectionEventFinished();
        Save?.Wallet.Reset(SpendSource.CollectionEventEnd, CurrencyType.Event);
    }

    /// <summary>Runs the finish countdown on the scheduler (it replaces the end watch).</summary>
    internal void StartFinishCountdown(int seconds)
    {
        StopEndWatch();
        _eventEndCheckRoutine = _scheduler.StartCoroutine(ActiveEventsManager.FinishEventInSeconds(seconds, PrefsEventFinishCheatRemainingTime, CollectionEventFinished));
    }

    /// <summary>Sets the running data directly (an event marked running without its record).</summary>
    internal void UseData(CollectionEventData? data) => CurrentCollectionEventData = data;

    internal void Detach() => _eventEndCheckRoutine = null;

    private IEnumerator StartRoutine(CollectionEvent record)
    {
        var status = Save?.CollectionEventStatus;
        if (status != null && status.CurrentEventId != record.EventId)
        {
            ResetCollectionEventStatusInProfile();
            status.CurrentEventId = record.EventId;
        }

        CurrentCollectionEvent = record;
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Collection Event [{0}] {1} - Is Starting", record.EventId, record.LocalizedName()), this);
        var options = ActiveEventsManager.Entities?.CustomOptions;
        Preferences.SetInt(PrefsEventIDStartCheat, 0);
        Preferences.Save();

        yield return new WaitUntil(static () => GameServices.Current.LiveEventsCatalogueReady());
        if (CurrentCollectionEvent != record)
        {
            // Finished or replaced while it waited.
            yield break;
        }

        var data = new CollectionEventData();
        data.LoadEventData(record, options);
        CurrentCollectionEventData = data;

        _scheduler.SetEventAsActive(record.EventId);
        if (BalanceManager.Initialized && BalanceManager.Instance?.Data is { } catalogue)
        {
            catalogue.ProcessEventElementsOnEventStart(record.EventId);
            catalogue.SetCollectionEventsCurrencyData(data);
        }

        if (Save is { } save && !save.CollectionEventStatus.ReceivedStartingCurrency)
        {
            var amount = options?.CollectionEventStartingCurrency ?? DefaultData.COLLECTION_EVENT_STARTING_CURRENCY;
            Logger.Log("Starting Event Currency Granted - Amount: " + amount.ToString(CultureInfo.InvariantCulture), this);
            save.Wallet.Reset(SpendSource.CollectionEventEnd, CurrencyType.Event);
            save.Wallet.Add(EarnSource.CollectionEventStart, Currency.CreateCurrency(amount, CurrencyType.Event, string.Empty));
            save.CollectionEventStatus.ReceivedStartingCurrency = true;
            EconomyServices.Current.SaveProfile();
        }

        var finishAtOnce = false;
        var cheatSeconds = Preferences.GetInt(PrefsEventFinishCheatRemainingTime, 0);
        if (cheatSeconds > 0)
        {
            StartFinishCountdown(cheatSeconds);
        }
        else if (record.EndTimestamp <= ActiveEventsManager.ServerNowUnix)
        {
            // An end already past is no watch: the event is announced and finished straight away.
            finishAtOnce = true;
        }
        else if (_eventEndCheckRoutine == null)
        {
            _eventEndCheckRoutine = _scheduler.StartCoroutine(_scheduler.CheckEventProgress(record.EndTimestamp, CollectionEventFinished, () => CurrentEventId > 0));
        }

        GameEvents.TriggerOnCollectionEventStarted();
        if (finishAtOnce && CurrentCollectionEvent == record)
        {
            CollectionEventFinished();
        }
    }

    /// <summary>Loot boxes awarded at 50 % and 80 % that never flew to the HUD are the player's: they are given now.</summary>
    private void GivePendingLootBoxes()
    {
        var boxes = Save?.CollectionEventStatus?.AwardedLootboxes;
        if (boxes == null || boxes.Count == 0)
        {
            return;
        }

        var pending = boxes.ToList();
        boxes.Clear();
        Logger.Log("Giving " + pending.Count + " loot boxes the event awarded before its end", this);
        EconomyServices.Current.PlayRewardsAnimations(System.Numerics.Vector3.Zero, pending);
    }

    private void StopEndWatch()
    {
        if (_eventEndCheckRoutine != null)
        {
            _scheduler.StopCoroutine(_eventEndCheckRoutine);
            _eventEndCheckRoutine = null;
        }
    }
}
