/*
 * Runs a points meter over a timed cycle. After Start has waited for the services, Init builds the
 * milestone list, makes sure a cycle timer exists and starts a loop that tells subscribers the
 * remaining time. AddPoints writes the new points and reached count to the save's stats first,
 * then notifies subscribers, then raises the game events. The timer's end and a pending restart
 * flag both lead to ResetCycle, which clears the stats and replaces timer and loop. Config, Stats
 * and Timers are looked up on each use and may be null, so the queries fall back to zero or empty
 * values.
 */
using System.Collections;
using Velmor.Analytics;
using Velmor.API.OMeter;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.SDK;
using Velmor.UI;
using Math = System.Math;

namespace Velmor.OMeter;

/// <summary>A milestone of the meter: the points that reach it and its reward (a booster).</summary>
public class MilestoneReward
{
    public MilestoneReward(int requiredPoints, Record reward)
    {
        RequiredPoints = requiredPoints;
        Reward = reward;
    }

    public int RequiredPoints { get; }

    public Record Reward { get; }
}

/// <summary>A follower of the meter: five optional callbacks, compared by value.</summary>
public readonly record struct OMeterSubscriber(
    Action<int, int>? OnProgressChanged,
    Action<TimeSpan>? OnCountdownStarted,
    Action<TimeSpan>? OnCountdownTimeUpdate,
    Action? OnMilestoneReached,
    Action? OnCountdownFinished);

/// <summary>
/// The O-meter: points that fill during a repeating timed cycle (timer origin 18). Crossing a milestone's points
/// reaches it, and every reached milestone gives the next match-3 level one booster. The cycle's end, or a started
/// match-3 level that was not won, brings the points and the reached milestones back to 0 and starts a full new
/// cycle. Progress lives in the save's <see cref="Stats"/>; the tuning is the server's "o-meter.json". Without a
/// configuration the meter stays off; milestones of other reward kinds are left out.
/// </summary>
public class OMeterManager : IndestructibleSingletonBehaviour<OMeterManager>
{
    public const string DebugTag = "<color=#006050ff><b>PointsMeter ► </b></color>";
    public static bool VERBOSE;

    private static readonly CustomLogger Log = new(true, "PointsMeter ►");

    /// <summary>
    /// Keeps the configuration's order. The reached count is used as a prefix length of this list,
    /// so the entries must be sorted by rising RequiredPoints.
    /// </summary>
    private readonly List<MilestoneReward> _milestones = [];
    /// <summary>
    /// Subscribers are matched by value, so whoever unsubscribes has to pass a value equal to the
    /// one it subscribed with.
    /// </summary>
    private readonly List<OMeterSubscriber> _subscribers = [];
    private readonly WaitForSeconds _updateInterval = new(1f);
    /// <summary>
    /// Handle of the running countdown loop, kept so that ResetCycle can stop it before starting
    /// another.
    /// </summary>
    private Coroutine? _countdown;
    private string _localizedTitleScreen = string.Empty;
    private string _localizedExplanation = string.Empty;
    /// <summary>
    /// True only when the timer manager accepted the subscription; OnSingletonDestroy undoes it
    /// only then.
    /// </summary>
    private bool _subscribedToTimers;

    private static OMeterConfig? Config => GameServices.Current.OMeterData().Config;

    private static Stats? Stats => Profile.ReadyData()?.Stats;

    private static TimedActionsManager? Timers => TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;

    // ---- queries ----

    public int GetPoints() => Stats?.Points ?? 0;

    public int GetMaxPoints() => Config?.MaxPoints ?? 0;

    /// <summary>
    /// Hands out the live list, not a copy, so callers must only read it.
    /// </summary>
    public List<MilestoneReward> GetAllMilestones() => _milestones;

    /// <summary>
    /// The first reached milestones. A saved count above the present configuration's (after a configuration change)
    /// is read as all of them.
    /// </summary>
    public List<MilestoneReward> GetReachedMilestones() => _milestones.GetRange(0, GetReachedMilestonesAmount());

    /// <summary>
    /// With 3 milestones a saved 5 reads as 3 and a negative count as 0, which keeps GetRange
    /// within the list. Before ProcessMilestones has run the list is empty and the result is 0.
    /// </summary>
    public int GetReachedMilestonesAmount() => Math.Clamp(Stats?.OMeterReachedMilestones ?? 0, 0, _milestones.Count);

    public bool HasReachedFirstMilestone() => GetReachedMilestonesAmount() > 0;

    /// <summary>
    /// Looks at the configuration's entries, not at _milestones, so it can answer before Init has
    /// filled the list.
    /// </summary>
    public bool HasMilestones() => Config is { Milestones.Count: > 0 };

    /// <summary>
    /// HasMilestones has already proved Config non-null when the second half is evaluated. The
    /// trigger level itself counts as active.
    /// </summary>
    public bool ShouldBeActiveForLevel(int level) => HasMilestones() && Config!.TriggerLevel <= level;

    /// <summary>From the level on which the meter is active, its HUD part is switched on (and stays, saved with the HUD).</summary>
    public void CheckFeatureActivation(int level)
    {
        if (!ShouldBeActiveForLevel(level))
        {
            return;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.EnableHudElement(HudElementType.OMeter);
        }
    }

    /// <summary>
    /// The configured cycle is in hours and the result in seconds: 24 gives 86400. A missing
    /// configuration gives 0.
    /// </summary>
    public long GetClycleDuration() => (Config?.TimeCycle ?? 0) * 3600;

    public TimeSpan GetRemainingTime()
    {
        var id = Stats?.OMeterCountdownActionId ?? 0;
        // An id of 0 means that no timer has been made, so the timer manager is not asked.
        return id == 0 || Timers is not { } timers ? TimeSpan.Zero : timers.CheckTimedActionProgress(id);
    }

    public string GetScreenTitle()
    {
        // Localized on the first call and then kept; an empty result is not treated as cached, so
        // the next call tries again.
        if (string.IsNullOrEmpty(_localizedTitleScreen))
        {
            _localizedTitleScreen = EconomyServices.Current.Localize(Config?.ScreenTitleLocKey ?? string.Empty);
        }

        return _localizedTitleScreen;
    }

    public string GetExplanation()
    {
        if (string.IsNullOrEmpty(_localizedExplanation))
        {
            _localizedExplanation = EconomyServices.Current.Localize(Config?.TipLocKey ?? string.Empty);
        }

        return _localizedExplanation;
    }

    // ---- followers ----

    public void Subscribe(OMeterSubscriber subscriber)
    {
        if (!_subscribers.Contains(subscriber))
        {
            _subscribers.Add(subscriber);
        }
    }

    public void Unsubscribe(OMeterSubscriber subscriber) => _subscribers.Remove(subscriber);

    private void Notify(Action<OMeterSubscriber> call)
    {
        // Iterates over a copy because a callback may subscribe or unsubscribe, which would
        // otherwise break the loop. Such changes count from the next notification on.
        foreach (var subscriber in _subscribers.ToArray())
        {
            call(subscriber);
        }
    }

    // ---- start ----

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // Init needs the save, the timers and the settled configuration. Loaded says only that
        // loading is over: Config may still be null, which Init handles.
        yield return new WaitUntil(static () => Profile.Initialized && TimedActionsManager.Initialized && BalanceManager.Initialized && GameServices.Current.OMeterData().Loaded);
        Init();
    }

    private void Init()
    {
        ProcessMilestones();
        if (Config == null)
        {
            // Nothing to run: no cycle timer is made and the meter's HUD part never switches on.
            Logger.Log("No O-meter configuration; the meter is off", Log);
            // Set even with the meter off, because the HUD button waits for the manager to be
            // initialized and would otherwise wait on.
            _initialized = true;
            return;
        }

        // Passing false keeps a timer the save already refers to, so a running cycle goes on after
        // a restart of the game. The timer comes before the loop below, which ends at once while
        // the id is 0.
        StartCountdownTimedAction(false);
        _countdown ??= StartCoroutine(UpdateCountdownTime());
        _subscribedToTimers = Timers?.SubscribeToTimedEvents(TimedActionOrigin.OMeterManager, OnTimedActionEnd) == true;
        GameEvents.OnGameHudReady += CheckPendingResetCycle;
        GameEvents.OnMatch3LevelLose += CheckPendingResetCycle;
        _initialized = true;
        if (VERBOSE)
        {
            Logger.Log(DebugTag + "OMeterManager is Init");
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribedToTimers && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.OMeterManager);
        }

        // Removing a handler that was never added does nothing, so this also suits the path where
        // Init returned early.
        GameEvents.OnGameHudReady -= CheckPendingResetCycle;
        GameEvents.OnMatch3LevelLose -= CheckPendingResetCycle;
        base.OnSingletonDestroy();
    }

    private void ProcessMilestones()
    {
        _milestones.Clear();
        foreach (var milestone in Config?.Milestones ?? [])
        {
            if (milestone == null)
            {
                continue;
            }

            var reward = CreateMilestoneReward(milestone);
            if (reward != null)
            {
                _milestones.Add(reward);
            }
        }
    }

    private static MilestoneReward? CreateMilestoneReward(OMeterMilestone milestone)
    {
        var type = GetItemType(milestone.RewardType);
        return type == ItemType.Booster ? new MilestoneReward(milestone.RequiredPoints, new BoosterRecord(milestone.RewardId, milestone.RewardAmount)) : null;
    }

    private static ItemType GetItemType(string? text)
    {
        // TryParse accepts numbers as well as names, so "booster" passes in any letter case while
        // a text such as "1" is refused. IsDefined rejects combined names that give no declared
        // value.
        if (Enum.TryParse<ItemType>(text, ignoreCase: true, out var type) && Enum.IsDefined(type) && !int.TryParse(text, out _))
        {
            return type;
        }

        Logger.LogError("Can't parse reward type: " + text, Log);
        return ItemType.None;
    }

    // ---- the cycle timer ----

    public void StartCountdownTimedAction(bool forceStart)
    {
        var stats = Stats;
        var timers = Timers;
        if (stats == null || timers == null)
        {
            return;
        }

        // Clearing the id makes the check below fall through, so a forced start makes a new timer
        // even if the old one was still running.
        if (forceStart)
        {
            timers.CancelTimedAction(stats.OMeterCountdownActionId);
            stats.OMeterCountdownActionId = 0;
        }

        // An id alone is not enough: if the timer manager no longer knows it, a new timer is made.
        if (stats.OMeterCountdownActionId != 0 && timers.GetTimedAction(stats.OMeterCountdownActionId) != null)
        {
            return;
        }

        // The out argument writes the new id straight into the stats, where GetRemainingTime and
        // the countdown loop look for it.
        timers.CreateTimedAction(out stats.OMeterCountdownActionId, TimedActionOrigin.OMeterManager, GetClycleDuration());
        var length = TimeSpan.FromSeconds(GetClycleDuration());
        Notify(s => s.OnCountdownStarted?.Invoke(length));
    }

    private IEnumerator UpdateCountdownTime()
    {
        // Ends when the stats are missing or the id is 0. A negative remaining time ends it too,
        // while exactly zero is still told to subscribers.
        while (Stats is { OMeterCountdownActionId: not 0 })
        {
            var remaining = GetRemainingTime();
            if (remaining.TotalSeconds < 0)
            {
                yield break;
            }

            Notify(s => s.OnCountdownTimeUpdate?.Invoke(remaining));
            yield return _updateInterval;
        }
    }

    // ---- points ----

    public void AddPoints(EarnSource source, int points)
    {
        // Reported with the points as given, before the save is checked and before the maximum is
        // applied.
        StatEvents.EarnPoints(source, points);
        var stats = Stats;
        if (stats == null)
        {
            Logger.LogError($"No save to add {points} O-meter points to", Log);
            return;
        }

        var previousPoints = stats.Points;
        // Capped at the maximum: 95 points plus 10 with a maximum of 100 gives 100.
        stats.Points = Math.Min(previousPoints + points, GetMaxPoints());
        var reached = GetJustReachedMilestones(previousPoints, stats.Points);
        var any = reached.Count > 0;
        // Has to be read before the stats are updated below. With milestones at 10, 20 and 30,
        // going from 5 to 25 reaches two and stores 0 + 2; going on to 30 reaches one more, and 1
        // + 2 equals the list's 3, so last is true.
        var previouslyReached = GetReachedMilestonesAmount();
        var last = any && reached.Count + previouslyReached == _milestones.Count;
        stats.OMeterReachedMilestones = previouslyReached + reached.Count;
        var changed = stats.Points != previousPoints;
        // Taken into locals so that subscribers are told the same numbers even if one of them
        // changes the stats. The stats are already written by now, because callbacks such as the
        // bonus panel's read the reached milestones back from the manager.
        var current = stats.Points;
        var max = GetMaxPoints();
        Notify(s =>
        {
            if (any)
            {
                s.OnMilestoneReached?.Invoke();
            }

            if (changed)
            {
                s.OnProgressChanged?.Invoke(current, max);
            }
        });
        // Gets the points passed in, not the capped gain: 10 in the example of 95 plus 10.
        GameEvents.TriggerOnMilestonesPointsGained(points);
        if (any)
        {
            GameEvents.TriggerOnMilestoneCompleted();
            FeatureEvents.OnOMeterMilestoneCompleted(stats.OMeterReachedMilestones);
        }

        if (last)
        {
            GameEvents.TriggerOnLastMilestoneCompleted();
        }

        GameEvents.TriggerOnStatsUpdate();
    }

    /// <summary>
    /// The lower bound is exclusive and the upper inclusive, so landing exactly on a milestone
    /// reaches it and the next gain does not count it again.
    /// </summary>
    private List<MilestoneReward> GetJustReachedMilestones(int previousPoints, int currentPoints) =>
        _milestones.FindAll(m => m.RequiredPoints > previousPoints && m.RequiredPoints <= currentPoints);

    // ---- cycles ----

    public void ResetCycle()
    {
        // The old loop is stopped first, so that two never run side by side, and the new one
        // starts only once the new timer's id is stored.
        ResetStats();
        if (_countdown != null)
        {
            StopCoroutine(_countdown);
            _countdown = null;
        }

        StartCountdownTimedAction(true);
        _countdown = StartCoroutine(UpdateCountdownTime());
    }

    private void ResetStats()
    {
        if (Stats is { } stats)
        {
            stats.Points = 0;
            stats.OMeterReachedMilestones = 0;
        }

        // The events and the notification go out even when there are no stats to clear.
        GameEvents.TriggerOnStatsUpdate();
        GameEvents.TriggerOnMeterStartCycle();
        var max = GetMaxPoints();
        Notify(s => s.OnProgressChanged?.Invoke(0, max));
    }

    private void OnTimedActionEnd(int eventId, TimedActionsManager.ActionResult result)
    {
        // The reset comes first, so that a finished callback which reads the manager, as the
        // O-meter screen's does, sees the new cycle's points and time.
        ResetCycle();
        Notify(static s => s.OnCountdownFinished?.Invoke());
    }

    /// <summary>A started level that was not won restarts the meter when the player is back in the city or the loss is told.</summary>
    public void CheckPendingResetCycle()
    {
        var match3 = Profile.ReadyData()?.Match3Data;
        if (match3 == null)
        {
            return;
        }

        if (match3.RestartOMeter)
        {
            ResetCycle();
        }

        // Cleared after use, so one unfinished level resets the meter once although both the HUD
        // and the level-lost event call this method.
        match3.RestartOMeter = false;
    }
}
