using System.Globalization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Data;

namespace Velmor.NarrativeMissions;

/// <summary>
/// A pause of real time on the shared timer service (it runs on while the game is closed). The timer's id is kept
/// in the step's saved progress, so a step resumed after a restart waits out the same timer instead of a new one.
/// </summary>
public class DelayStepData : MissionStepData
{
    /// <summary>The key of the step's timer id in its saved progress entry.</summary>
    public const string TIMER_ID_KEY = "timerId";

    public int DelayInSeconds;

    private int _timerId;
    private bool _subscribed;
    private bool _waiting;

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        foreach (var record in stepsGroup)
        {
            if (record.Time is not { } time)
            {
                Logger.LogWarning(MissionData.MissingFieldWarning(settings.MissionData, record, "time"));
                continue;
            }

            DelayInSeconds += (int)time;
        }

        return true;
    }

    public override void OnStepStart(MissionState missionState)
    {
        base.OnStepStart(missionState);
        if (DelayInSeconds <= 0)
        {
            OnStepEnd();
            return;
        }

        var timers = TimedActionsManager.Instance;
        if (timers == null)
        {
            Logger.LogError("No timer service runs the delay of a mission step; the delay is passed over");
            OnStepEnd();
            return;
        }

        if (state!.StateProgress.Count == 0)
        {
            state.StateProgress.Add(new StepState.Progress());
        }

        var entry = state.StateProgress[0];
        var saved = entry.GetAux(TIMER_ID_KEY, 0);
        var earlier = saved == 0 ? null : timers.GetTimedAction(saved);
        _timerId = earlier != null && earlier.OriginID == TimedActionOrigin.DelayStep ? saved : 0;

        // The callback goes first: a kept timer that ran out while nobody listened is handed over right here.
        _waiting = true;
        if (!_subscribed)
        {
            _subscribed = true;
            if (!timers.SubscribeToTimedEvents(TimedActionOrigin.DelayStep, OnTimedActionEnd))
            {
                _subscribed = false;
                Logger.LogError("The delay of a mission step cannot follow its timers; the delay is passed over");
                _waiting = false;
                OnStepEnd();
                return;
            }
        }

        if (_waiting && _timerId == 0)
        {
            timers.CreateTimedAction(out _timerId, TimedActionOrigin.DelayStep, DelayInSeconds);
            entry.SetAux(TIMER_ID_KEY, _timerId);

            // The id must reach the device with the timer, or a restart would wait out a new full delay.
            NarrativeMissionsHost.Current.SaveProfile();
            if (_timerId == 0)
            {
                Logger.LogError("No timer could be made for the delay of a mission step; the delay is passed over");
                OnTimedActionEnd(0, TimedActionsManager.ActionResult.Incomplete);
            }
        }
    }

    /// <summary>A delay timer ended; only this step's own timer ends the step.</summary>
    public void OnTimedActionEnd(int actionId, TimedActionsManager.ActionResult result)
    {
        if (!_waiting || actionId != _timerId)
        {
            NarrativeMissionsManager.DebugLog(DebugTag + "DelayStep ignored the end of timer " + actionId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        _timerId = 0;
        _waiting = false;
        if (_subscribed)
        {
            _subscribed = false;
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.DelayStep);
        }

        OnStepEnd();
    }

    public override void CleanReferences()
    {
    }
}
