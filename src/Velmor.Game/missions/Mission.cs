using System.Globalization;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;

namespace Velmor.NarrativeMissions;

/// <summary>
/// A mission is about to advance a step (keyed by mission id, with the action that advances it). A consumer that
/// takes it (a tutorial) becomes responsible for calling the action.
/// </summary>
public class EventMissionIsAboutToAdvanceAStep : ConsumableTargetedEvent<int, Action>
{
}

/// <summary>A task-group step starts for the first time (keyed by mission id); a consumer that takes it keeps the mission screen closed.</summary>
public class EventTaskStepJustStarted : ConsumableTargetedEvent<int>
{
}

/// <summary>
/// A narrative mission in play: its catalogue data joined with its saved state (the very object in the save's
/// started list). It walks its steps one at a time, each when the missions manager lets it advance.
/// </summary>
public class Mission
{
    public const string MissionTag = "<color=#336600><b>--Mision-- ► </b></color>";

    public MissionData? _data;
    public MissionState? _state;
    private bool _subscribed;

    public int ID => _state?.ID ?? 0;

    public MissionData? Data => _data;

    public MissionState? State => _state;

    public void Init(MissionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
        _data = NarrativeMissionsHost.Current.Catalogue?.GetMissionData(state.ID);
        Log("{0} Mission {1} [{2}] has been init");
        if (!_subscribed)
        {
            _subscribed = true;
            GameEvents.OnStepEnd += OnStepEndEvent;
        }

        if (state.CurrentStepIndex != -1)
        {
            StartMission();
        }
    }

    /// <summary>Begins the mission when it is only available, then asks to advance.</summary>
    public void StartMission()
    {
        if (_state == null)
        {
            return;
        }

        if (_state.CurrentStepIndex == -1)
        {
            _state.CurrentStepIndex = 0;
            _state.CurrentStepState = new StepState();
            Log("{0} Mission {1} [{2}] has been Started");
            NarrativeMissionsHost.Current.OnMissionStarted(this);
            GameEvents.TriggerOnNarrativeMissionsStarted(this);
        }

        NarrativeMissionsManager.Instance?.RequestStartNextStep(this);
    }

    /// <summary>Offers the advance to the tutorials first; when none takes it, the mission advances now.</summary>
    public void Advance()
    {
        if (!NotificationCenter.For<EventMissionIsAboutToAdvanceAStep>().TryToConsume(ID, DoAdvance))
        {
            DoAdvance();
        }
    }

    public void OnStepEndEvent(MissionStepData step)
    {
        if (_data == null || _state == null)
        {
            return;
        }

        var index = _data.Steps.IndexOf(step);
        if (index >= 0 && index == _state.CurrentStepIndex)
        {
            OnStepEnd();
        }
    }

    public void OnStepEnd()
    {
        if (_state == null)
        {
            return;
        }

        _state.CurrentStepIndex++;
        if (_state.CurrentStepIndex < StepCount)
        {
            _state.CurrentStepState = new StepState();
            NarrativeMissionsManager.Instance?.RequestStartNextStep(this);
        }
        else
        {
            Log("{0} Mission {1} [{2}] has finished");
            NarrativeMissionsManager.Instance?.FinishedMission(this, _state);
        }
    }

    public void Destroy()
    {
        _data = null;
        _state = null;
        if (_subscribed)
        {
            _subscribed = false;
            GameEvents.OnStepEnd -= OnStepEndEvent;
        }
    }

    public bool HasStarted() => _state != null && _state.CurrentStepIndex != -1;

    public int GetMainCharacterId() => _data?.MainCharacter ?? -1;

    public int GetSecondaryCharacterId() => _data?.SecondaryCharacter ?? -1;

    public bool IsWaitingForTasksToComplete() =>
        _state != null && _data != null && _state.CurrentStepIndex != -1 && _state.CurrentStepIndex < _data.Steps.Count
        && _data.Steps[_state.CurrentStepIndex] is TaskGroupStepData;

    public DialogData[]? GetDialogDataAtStep(int stepIndex) =>
        _data != null && stepIndex >= 0 && stepIndex < _data.Steps.Count && _data.Steps[stepIndex] is DialogStepData dialog ? dialog._dialogs : null;

    private int StepCount => _data?.Steps.Count ?? 0;

    private void DoAdvance()
    {
        if (_state == null)
        {
            return;
        }

        if (_data == null || _state.CurrentStepIndex >= _data.Steps.Count)
        {
            OnStepEnd();
            return;
        }

        _data.Steps[_state.CurrentStepIndex].OnStepStart(_state);
    }

    private void Log(string format) =>
        NarrativeMissionsManager.DebugLog(string.Format(CultureInfo.InvariantCulture, format, MissionTag, _data?.Name, ID));
}
