using System.Collections;
using Velmor.API.SpecialEvents;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.SpecialEvents;

/// <summary>
/// The running season pass: its start (progress bound to the pass id, the golden pass from earlier purchases, the
/// end watch), its experience and levels, the golden pass on purchase and its end, which drops all progress.
/// Owned by the scheduler, whose object runs its routines.
/// </summary>
public class SeasonPassEventsManager : IAPILogger
{
    private readonly ActiveEventsManager _scheduler;
    private Coroutine? _eventEndCheckRoutine;
    private Coroutine? _startRoutine;
    private bool _subscribedToInit;

    public SeasonPassEventsManager(ActiveEventsManager scheduler)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
    }

    public static string PrefsEventFinishCheatRemainingTimeTime => ActiveEventsManager.PREFS_SEASON_PASS_FINISH_CHEAT_REMAINING_TIME;

    public static string PrefsPassIDStartCheat => ActiveEventsManager.PREFS_SEASON_PASS_START_CHEAT_EVENTID;

    public bool DebugActive => true;

    public string Prefix => "[Seasonal Events]";

    public Color Color => new(0.9f, 0.7f, 0.1f, 1f);

    /// <summary>The record of the running pass, or the empty record (id -1).</summary>
    public SeasonPassEvent CurrentSeasonPassEvent { get; private set; } = new();

    public int CurrentEventId => CurrentSeasonPassEvent.EventId;

    /// <summary>The running pass's data; none until its start has loaded it and after its end.</summary>
    public SeasonPassEventData? CurrentSeasonPassEventData { get; private set; }

    private static ProfileData? Save => EconomyServices.Current.Save;

    /// <summary>The first golden-pass pack of the catalogue for the pass, or none (none until the catalogue holds such packs).</summary>
    public static SeasonPassPack? FindGoldenPassPack(int eventId)
    {
        var packs = BalanceManager.Initialized ? BalanceManager.Instance?.Data?.PackOffers : null;
        if (packs == null)
        {
            return null;
        }

        foreach (var pack in packs)
        {
            if (pack is SeasonPassPack golden && golden.EventId == eventId)
            {
                return golden;
            }
        }

        return null;
    }

    /// <summary>The first season-pass record with that id, its name in the current language or in English; empty for none.</summary>
    public static string GetEventName(int eventId) =>
        BaseEvent.FindById(ActiveEventsManager.Entities?.SeasonPassEvents, eventId)?.LocalizedName() ?? string.Empty;

    /// <summary>Starts the pass with that id; nothing when no record has it or its window ends before it starts.</summary>
    public void StartEvent(int eventId)
    {
        var record = BaseEvent.FindById(ActiveEventsManager.Entities?.SeasonPassEvents, eventId);
        if (record == null)
        {
            Logger.LogWarning("No season pass has the id " + eventId, this);
            return;
        }

        if (!record.HasValidWindow)
        {
            Logger.LogError("Season pass [" + eventId + "] ends before it starts; it does not run", this);
            return;
        }

        _startRoutine = _scheduler.StartCoroutine(StartRoutine(record));
    }

    public void ResetSeasonalEventStatusInProfile()
    {
        if (Save is { } save)
        {
            save.SeasonPassEventStatus = new SeasonalEventStatus();
        }
    }

    /// <summary>
    /// Adds event experience to the saved progress and raises the level while it reaches the next level's need.
    /// One call raises at most one level-up; at the last level the experience stays and more is ignored.
    /// Experience that arrives before the rewards file is processed is kept and added once it is.
    /// </summary>
    public void AddEventExperience(int experience)
    {
        var status = Save?.SeasonPassEventStatus;
        if (status == null || CurrentEventId <= 0 || status.CurrentEventId != CurrentEventId)
        {
            return;
        }

        var data = CurrentSeasonPassEventData;
        if (data == null || !data.HasLevels)
        {
            if (experience > 0)
            {
                status.PendingEventExperience += experience;
                Logger.Log("Event XP kept until the rewards are ready - " + status.PendingEventExperience, this);
            }

            return;
        }

        var count = data.SeasonPassLevels.Count;
        while (true)
        {
            status.PreviousEventLevel = status.EventLevel;
            if (status.EventLevel >= count - 1)
            {
                return;
            }

            status.EventExperience += experience;
            var need = data.ExperienceRequiredAt(status.EventLevel) ?? 0;
            if (status.EventExperience < need)
            {
                Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Gained Event XP - New XP amount {0}", status.EventExperience), this);
                GameEvents.TriggerOnEventXpGainedWithoutLevelingUp();
                return;
            }

            status.EventExperience -= need;
            status.EventLevel++;
            if (status.EventLevel < count - 1 && status.EventExperience >= (data.ExperienceRequiredAt(status.EventLevel) ?? 0))
            {
                experience = 0;
                continue;
            }

            Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Leveled UP on Event! - New Level {0} - New XP amount {1}", status.EventLevel, status.EventExperience), this);
            GameEvents.TriggerOnEventLevelUp();
            return;
        }
    }

    /// <summary>The rewards file is processed: the experience kept meanwhile (and none) is added.</summary>
    public void CheckEventExperience()
    {
        SubscribeToInit(false);
        var status = Save?.SeasonPassEventStatus;
        var pending = 0;
        if (status != null && status.CurrentEventId == CurrentEventId)
        {
            pending = status.PendingEventExperience;
            status.PendingEventExperience = 0;
        }

        AddEventExperience(pending);
    }

    /// <summary>A granted golden-pass pack of the running pass makes its golden track owned.</summary>
    public void OnPackOfferReceived(PackOfferData packData)
    {
        if (CurrentEventId > 0 && packData is SeasonPassPack pack && pack.EventId == CurrentEventId && Save is { } save)
        {
            save.SeasonPassEventStatus.GoldenPassActive = true;
        }
    }

    public bool ContainsReward(int elementId) => CurrentSeasonPassEventData?.ContainsRewardID(elementId) == true;

    public Sprite? GetEventXpSprite() => CurrentSeasonPassEventData?.XpSprite;

    /// <summary>Ends the running pass: its id leaves the running ids, its progress is reset, the catalogue withdraws its things.</summary>
    public void SeasonalEventFinished()
    {
        StopEndWatch();
        var id = CurrentEventId;
        _scheduler.RemoveEventFromActiveEvents(id);
        Logger.Log("Event with ID [" + id + "] has Finished", this);
        CurrentSeasonPassEvent = new SeasonPassEvent();
        CurrentSeasonPassEventData = null;
        SubscribeToInit(false);
        ResetSeasonalEventStatusInProfile();
        ActiveEventsManager.WithdrawEventFromCatalogue(id);
        GameEvents.TriggerOnSeasonalEventFinished();
    }

    /// <summary>Runs the finish countdown on the scheduler (it replaces the end watch).</summary>
    internal void StartFinishCountdown(int seconds)
    {
        StopEndWatch();
        _eventEndCheckRoutine = _scheduler.StartCoroutine(ActiveEventsManager.FinishEventInSeconds(seconds, PrefsEventFinishCheatRemainingTimeTime, SeasonalEventFinished));
    }

    /// <summary>The rewards file arrived and was read: its levels go to the running pass's data.</summary>
    internal void OnRewardsLoaded(SeasonPassEventRewards rewards, string fileName) =>
        CurrentSeasonPassEventData?.ProcessSeasonPassRewardsAndLevels(rewards, fileName);

    /// <summary>The scheduler is going: nothing it ran is followed any more.</summary>
    internal void Detach()
    {
        SubscribeToInit(false);
        _eventEndCheckRoutine = null;
        _startRoutine = null;
    }

    private IEnumerator StartRoutine(SeasonPassEvent record)
    {
        var status = Save?.SeasonPassEventStatus;
        if (status != null && status.CurrentEventId != record.EventId)
        {
            ResetSeasonalEventStatusInProfile();
            status = Save!.SeasonPassEventStatus;
            status.CurrentEventId = record.EventId;
        }

        CurrentSeasonPassEvent = record;
        Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Seasonal Event [{0}] {1} - Is Starting", record.EventId, record.LocalizedName()), this);
        Preferences.SetInt(PrefsPassIDStartCheat, 0);
        Preferences.Save();

        yield return new WaitUntil(static () => GameServices.Current.LiveEventsCatalogueReady());
        if (CurrentSeasonPassEvent != record)
        {
            // Finished or replaced while it waited.
            yield break;
        }

        var data = new SeasonPassEventData();
        data.LoadEventData(record);
        CurrentSeasonPassEventData = data;

        var golden = FindGoldenPassPack(record.EventId);
        if (golden != null && Save is { } save && save.FinishedUniquePackIds.Contains(golden.OfferID))
        {
            save.SeasonPassEventStatus.GoldenPassActive = true;
        }

        _scheduler.SetEventAsActive(record.EventId);
        if (BalanceManager.Initialized)
        {
            BalanceManager.Instance?.Data?.ProcessEventElementsOnEventStart(record.EventId);
        }

        var finishAtOnce = false;
        var cheatSeconds = Preferences.GetInt(PrefsEventFinishCheatRemainingTimeTime, 0);
        if (cheatSeconds > 0)
        {
            StartFinishCountdown(cheatSeconds);
        }
        else if (record.EndTimestamp <= ActiveEventsManager.ServerNowUnix)
        {
            // An end already past is no watch: the pass is announced and finished straight away.
            finishAtOnce = true;
        }
        else if (_eventEndCheckRoutine == null)
        {
            _eventEndCheckRoutine = _scheduler.StartCoroutine(_scheduler.CheckEventProgress(record.EndTimestamp, SeasonalEventFinished, () => CurrentEventId > 0));
        }

        SubscribeToInit(true);
        GameEvents.TriggerOnSeasonalEventStarted();
        if (finishAtOnce && CurrentSeasonPassEvent == record)
        {
            SeasonalEventFinished();
        }
    }

    private void StopEndWatch()
    {
        if (_eventEndCheckRoutine != null)
        {
            _scheduler.StopCoroutine(_eventEndCheckRoutine);
            _eventEndCheckRoutine = null;
        }
    }

    private void SubscribeToInit(bool subscribe)
    {
        if (_subscribedToInit)
        {
            GameEvents.OnInitSeasonPassEventComplete -= CheckEventExperience;
            _subscribedToInit = false;
        }

        if (subscribe)
        {
            GameEvents.OnInitSeasonPassEventComplete += CheckEventExperience;
            _subscribedToInit = true;
        }
    }
}
