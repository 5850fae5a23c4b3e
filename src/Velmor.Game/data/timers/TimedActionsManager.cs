using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>
/// Every real-time countdown of the game. A timer belongs to an origin (a non-zero number naming its owner);
/// each origin has one callback, called when one of its timers runs out or is skipped. Timers are written to
/// the save the moment they are created and read back at start, so a countdown goes on while the game is
/// closed; a timer that ran out meanwhile is delivered at the first frame after start, or as soon as its owner
/// subscribes. Callbacks run synchronously inside this service's calls and may create, skip or cancel timers.
/// </summary>
public class TimedActionsManager : IndestructibleSingletonBehaviour<TimedActionsManager>, IAPILogger
{
    /// <summary>Why a timer's callback is called.</summary>
    public enum ActionResult
    {
        Autocompleted = 0,
        Incomplete = 1,
        Skipped = 2,
        SkippedUsingHC = 3,
        SkippedUsingAds = 4,
        SkippedByPackPurchase = 5,
        SkippedForFree = 6,
    }

    private readonly List<TimedAction> _actionsList = [];
    private readonly List<TimedAction> _pendingActions = [];
    private readonly List<TimedAction> _finishedActionsNotClaimed = [];
    private readonly Dictionary<int, Action<int, ActionResult>> _dicTimedActionsUsers = [];
    private readonly List<TimedAction> _actionsToRemoveList = [];
    private bool _actionsListChanged;
    private bool initStarted;

    public bool DebugActive => Logger.TIMED_ACTIONS_LOGS;

    public string Prefix => "TimedActionsManager";

    public Color Color => new(0f, 80f / 255f, 80f / 255f, 1f);

    /// <summary>The game clock: device local now, corrected by the trusted clock and the QA minutes.</summary>
    public static DateTime CurrentTime => DeviceClock.LocalNow.AddSeconds(AntiCheat.DeviceTimeCorrection).AddMinutes(AntiCheat.MinutesAddedByCheat);

    private static ProfileData? SaveData => Profile.Exists && Profile.Initialized ? Profile.Instance?.Data : null;

    /// <summary>Waits for the profile and the trusted clock, loads the saved timers and marks the service ready.</summary>
    public IEnumerator Init()
    {
        if (initStarted)
        {
            yield return new WaitUntil(() => Initialized);
            yield break;
        }

        initStarted = true;
        yield return new WaitUntil(() => Profile.Exists && Profile.Initialized);
        yield return new WaitUntil(() => AntiCheat.SynchronizedTime);
        LoadSavedTimedActions();
        _initialized = true;
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        SystemEvents.OnRestartGame += OnRestartGame;
    }

    protected override void OnSingletonDestroy()
    {
        SystemEvents.OnRestartGame -= OnRestartGame;
        base.OnSingletonDestroy();
    }

    /// <summary>Creates a timer of <paramref name="seconds"/> for the origin and gives its id (0 when none was made).</summary>
    public void CreateTimedAction(out int id, int originId, long seconds)
    {
        var delay = seconds * TimedAction.TICKS_PER_SECOND;
        if (delay == 0)
        {
            Logger.LogError("Can't create an event of duration 0", this);
            id = 0;
            return;
        }

        id = CreateUniqueRandomID(originId);
        if (id == 0)
        {
            // No free id after ten tries: an id of 0 means "no timer" to every owner, so none is made.
            return;
        }

        var start = Initialized ? CurrentTime.Ticks : 0;
        var action = new TimedAction(id, originId, delay, start);
        _pendingActions.Add(action);
        SaveTimedAction(action);
        Logger.Log("Created new Timed Action -> ID:" + id + " OriginID:" + originId + " EndDate:" + TimeSpan.FromTicks(action.EndDate), this);
    }

    public bool SubscribeToTimedEvents(int id, Action<int, ActionResult> callBack)
    {
        if (id == 0)
        {
            Logger.Log(id + " tried to subscribe using unset id", this);
            return false;
        }

        if (!_dicTimedActionsUsers.TryAdd(id, callBack))
        {
            Logger.LogException(new InvalidOperationException("Origin " + id + " already has a timed-events callback"));
            Logger.LogError("Failed to subscribe to timed events -> ID:" + id, this);
            return false;
        }

        var waiting = _finishedActionsNotClaimed.Where(a => a.OriginID == id).ToList();
        if (waiting.Count > 0)
        {
            foreach (var action in waiting)
            {
                _finishedActionsNotClaimed.Remove(action);
                RemoveTimedActionFromSave(action.ID, save: false);
                callBack(action.ID, ActionResult.Autocompleted);
            }

            SaveProfile();
        }

        Logger.Log(id + " subscribed to timed events", this);
        return true;
    }

    public bool UnsubscribeToTimedEvents(int id)
    {
        if (!_dicTimedActionsUsers.Remove(id))
        {
            Logger.LogWarning("Failed to unsubscribe to timed events -> ID:" + id, this);
            return false;
        }

        Logger.Log(id + "unsubscribed to timed events", this);
        return true;
    }

    public TimedAction? GetTimedAction(int id)
        => _actionsList.Find(a => a.ID == id) ?? _pendingActions.Find(a => a.ID == id) ?? _finishedActionsNotClaimed.Find(a => a.ID == id);

    public List<TimedAction> GetTimedActions(int originid) => _actionsList.FindAll(a => a.OriginID == originid);

    public bool IsTimedActionFinishedAndNotClaimed(int id) => _finishedActionsNotClaimed.Exists(a => a.ID == id);

    public TimeSpan CheckTimedActionProgress(int id) => TimeSpan.FromTicks(CheckTimedActionProgressTicks(id));

    public long CheckTimedActionProgressTicks(int id)
    {
        var action = GetTimedAction(id);
        return action == null ? 0 : action.EndDate - CurrentTime.Ticks;
    }

    public int CheckTimedActionProgressMiliseconds(int id) => CheckTimedActionProgress(id).Milliseconds;

    public float CheckTimedActionProgressPercentage(int id)
    {
        var action = GetTimedAction(id);
        if (action == null || action.Delay == 0)
        {
            return 0f;
        }

        var remaining = action.EndDate - CurrentTime.Ticks;
        return (float)(1.0 - ((double)remaining / action.Delay));
    }

    public bool SkipTimedAction(int id, ActionResult result)
    {
        var action = TakeOutForSkipOrCancel(id);
        if (action == null || !_dicTimedActionsUsers.TryGetValue(action.OriginID, out var callback))
        {
            Logger.LogWarning(string.Format("Failed to skip Timed Action, invalid id [{0}] or no action found with with it", id), this);
            return false;
        }

        callback(id, result);
        Logger.Log("Skipped Timed Action -> ID:" + id + " OriginID:" + action.OriginID, this);
        return true;
    }

    public void SkipAllTImedActions()
    {
        foreach (var action in _actionsList.ToList())
        {
            SkipTimedAction(action.ID, ActionResult.Skipped);
        }
    }

    public bool CancelTimedAction(int id)
    {
        var action = TakeOutForSkipOrCancel(id);
        if (action == null)
        {
            Logger.LogWarning("Failed to cancel Timed Action, invalid id or no action found with with it", this);
            return false;
        }

        Logger.Log("Canceled Timed Action -> ID:" + id + " OriginID:" + action.OriginID, this);
        return true;
    }

    /// <summary>
    /// Removes every timer of the origin without calling anybody: running ones, ones created since the last
    /// update and ones that ran out unclaimed. Saves once.
    /// </summary>
    public void CancelAllTimedActions(int originId)
    {
        var cancelled = new HashSet<long>();
        foreach (var list in new[] { _actionsList, _pendingActions, _finishedActionsNotClaimed })
        {
            foreach (var action in list.FindAll(a => a.OriginID == originId))
            {
                list.Remove(action);
                cancelled.Add(action.ID);
                _actionsListChanged = true;
            }
        }

        RemoveTimedActionsFromSave(cancelled);
    }

    public void AddDebugMinutes(int amount) => AntiCheat.AddMinutesUsingQACheat(amount);

    protected override void Update()
    {
        var now = CurrentTime.Ticks;
        ProcessActionsInProgress(now, false);
        if (!Initialized)
        {
            return;
        }

        for (var i = 0; i < _pendingActions.Count; i++)
        {
            var pending = _pendingActions[i];
            var loaded = _actionsList.Find(a => a.ID == pending.ID);
            if (loaded != null)
            {
                // Created before the save was loaded: the load already brought it in and gave it its start,
                // which the stored save gets now rather than with some later save.
                if (pending.StartDate == 0)
                {
                    SetTimedActionStartDate(pending.ID, loaded.StartDate);
                }

                continue;
            }

            if (pending.StartDate == 0)
            {
                pending = new TimedAction(pending.ID, pending.OriginID, pending.Delay, now);
                SetTimedActionStartDate(pending.ID, now);
            }

            _actionsList.Add(pending);
        }

        _pendingActions.Clear();
        _actionsList.Sort(TimedAction.LowestEndDateFirst);
    }

    /// <summary>Delivers every timer that has run out by <paramref name="now"/>, earliest first.</summary>
    internal void ProcessActionsInProgress(long now, bool saveAfterwards)
    {
        if (!Initialized)
        {
            return;
        }

        _actionsListChanged = false;
        var removedAny = false;
        // Walked by index: a callback may take timers off this list, which marks it changed and ends the walk
        // (an enumerator would throw instead and leave the pass half done).
        for (var i = 0; i < _actionsList.Count && !_actionsListChanged; i++)
        {
            var action = _actionsList[i];
            if (action.EndDate - now > 0)
            {
                break;
            }

            _actionsToRemoveList.Add(action);
            removedAny = true;
            if (_dicTimedActionsUsers.TryGetValue(action.OriginID, out var callback))
            {
                callback(action.ID, ActionResult.Autocompleted);
                RemoveTimedActionFromSave(action.ID, save: false);
            }
            else
            {
                _finishedActionsNotClaimed.Add(action);
            }

            Logger.Log("Finished Timed Action -> ID:" + action.ID + " OriginID:" + action.OriginID + " EndDate:" + action.EndDate, this);
        }

        foreach (var action in _actionsToRemoveList)
        {
            _actionsList.Remove(action);
        }

        _actionsToRemoveList.Clear();
        if (_actionsListChanged)
        {
            ProcessActionsInProgress(now, removedAny || saveAfterwards);
        }
        else if (removedAny || saveAfterwards)
        {
            SaveProfile();
        }
    }

    private void OnRestartGame()
    {
        if (this != null && !GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    private TimedAction? TakeOutForSkipOrCancel(int id)
    {
        var action = GetTimedAction(id);
        if (action == null)
        {
            return null;
        }

        _actionsList.RemoveAll(a => a.ID == id);
        _pendingActions.RemoveAll(a => a.ID == id);
        _actionsListChanged = true;
        RemoveTimedActionFromSave(id, save: true);
        return action;
    }

    private int CreateUniqueRandomID(int originID)
    {
        var now = CurrentTime;
        var candidate = originID + now.Millisecond + now.Minute + now.Hour + _pendingActions.Count;
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (candidate != 0 && GetTimedAction(candidate) == null)
            {
                return candidate;
            }

            candidate += GameServices.Current.TimerRandomRange(100, 20_000);
        }

        Logger.LogError(string.Format("Could not create a Unique ID for Action origin {0}", originID), this);
        return 0;
    }

    private void LoadSavedTimedActions()
    {
        var data = SaveData;
        if (data == null)
        {
            return;
        }

        data.TimedActionsDataList ??= [];
        var now = CurrentTime.Ticks;
        foreach (var entry in data.TimedActionsDataList)
        {
            if (entry == null || entry.Length < 4)
            {
                Logger.LogError("Saved timed action entry is malformed (" + (entry == null ? "null" : entry.Length + " values") + "), skipped", this);
                continue;
            }

            if (entry[3] <= 0 || entry[3] > now)
            {
                entry[3] = now;
            }

            if (!_actionsList.Exists(a => a.ID == (int)entry[0]))
            {
                _actionsList.Add(new TimedAction((int)entry[0], (int)entry[1], entry[2], entry[3]));
            }
        }

        _actionsList.Sort(TimedAction.LowestEndDateFirst);
    }

    private bool SaveTimedAction(TimedAction action)
    {
        var data = SaveData;
        if (data == null)
        {
            Logger.LogError("SaveTimedAction called before initializing", this);
            return false;
        }

        data.TimedActionsDataList ??= [];
        data.TimedActionsDataList.Add(action.ToSaved());
        SaveProfile();
        return true;
    }

    private bool RemoveTimedActionFromSave(int id, bool save)
    {
        var data = SaveData;
        if (data == null)
        {
            Logger.LogError("RemoveTimedActionFromSave called before initializing", this);
            return false;
        }

        data.TimedActionsDataList?.RemoveAll(e => e != null && e.Length > 0 && e[0] == id);
        if (save)
        {
            SaveProfile();
        }

        return true;
    }

    /// <summary>Removes the saved entries of several timers and saves once.</summary>
    private bool RemoveTimedActionsFromSave(IReadOnlySet<long> ids)
    {
        var data = SaveData;
        if (data == null)
        {
            Logger.LogError("RemoveTimedActionsFromSave called before initializing", this);
            return false;
        }

        data.TimedActionsDataList?.RemoveAll(e => e != null && e.Length > 0 && ids.Contains(e[0]));
        SaveProfile();
        return true;
    }

    private bool SetTimedActionStartDate(int id, long start)
    {
        var data = SaveData;
        if (data == null)
        {
            Logger.LogError("SetTimedActionStartDate called before initializing", this);
            return false;
        }

        var entry = data.TimedActionsDataList?.Find(e => e != null && e.Length >= 4 && e[0] == id);
        if (entry != null)
        {
            entry[3] = start;
            SaveProfile();
        }

        return true;
    }

    private static void SaveProfile()
    {
        if (Profile.Exists)
        {
            Profile.Instance?.SaveLocal();
        }
    }
}
