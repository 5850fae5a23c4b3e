using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The go button of a task slot was pressed (keyed by the task's kind, with the task). A consumer that takes it
/// (a tutorial) guides the player itself, later, through <see cref="TaskData.GuidePlayerWithoutPause"/>.
/// </summary>
public class EventTaskGoButtonPressed : ConsumableTargetedEvent<TaskGroupStepData.TaskTypes, TaskData>
{
}

/// <summary>
/// One task of a task-group step. A task counts its progress in its entry of the group's saved step state; the
/// kinds say what completes it, follow the game events that advance it and take the player where it advances.
/// </summary>
public abstract class TaskData
{
    public TaskGroupStepData? _taskGroup;
    public int _id;
    public bool _subscribed;
    public string Description = string.Empty;
    public bool ReopenScreen;
    public float TimeToReopenScreen;
    public Action<string>? OnShowInfoPopupCallback;
    public bool _guideWithoutPause;

    /// <summary>Set by kinds that find the task complete as it starts; read by the group's end rule.</summary>
    public bool IsTaskDoneFromTheBeginnig { get; set; }

    public abstract TaskGroupStepData.TaskTypes GetTaskType();

    /// <summary>Whether a task with this progress counts as complete.</summary>
    public abstract bool isCompleted(int progress);

    /// <summary>Reads the record's common part; a kind calls this first and then reads its own fields.</summary>
    public virtual bool LoadData(Step step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Description = step.Stepdescription == null ? string.Empty : LanguageEntry.TextOrEnglish(step.Stepdescription);
        ReopenScreen = step.ReopenNarrativeScreen;
        TimeToReopenScreen = step.ReopenNarrativeScreenDelay;
        return true;
    }

    public virtual void CleanUp()
    {
        _id = 0;
        _taskGroup = null;
    }

    public virtual void Setup(TaskGroupStepData taskGroup, int CallbackId)
    {
        _taskGroup = taskGroup;
        _id = CallbackId;
    }

    /// <summary>A fresh progress entry (0, no extra values); a kind may seed extra values.</summary>
    public virtual StepState.Progress CreateState() => new();

    /// <summary>Called once when the step starts for the first time, before any task starts.</summary>
    public virtual void BeforeFirstTaskStart()
    {
    }

    /// <summary>A kind adds its event handlers.</summary>
    public virtual void Subscribe()
    {
    }

    /// <summary>A kind removes exactly the handlers it added.</summary>
    public virtual void Unsubscribe()
    {
    }

    public virtual void CleanReferences()
    {
        if (_subscribed)
        {
            _subscribed = false;
            Unsubscribe();
        }
    }

    /// <summary>Starts following the game; a kind that overrides it calls the base first.</summary>
    public virtual void OnTaskStart()
    {
        if (!_subscribed)
        {
            Subscribe();
            _subscribed = true;
        }
    }

    /// <summary>The task completed: it stops following the game and reopens the mission screen when its record asks.</summary>
    public virtual void OnTaskEnd()
    {
        CleanReferences();
        if (ReopenScreen && _taskGroup?.MissionState is { } missionState)
        {
            MissionNavigationHelper.GoToMissionsScreen(missionState, TimeToReopenScreen);
        }
    }

    public virtual void OnTaskGroupEnd()
    {
    }

    /// <summary>The task's saved progress (0 while the task belongs to no running group).</summary>
    public virtual int Progress() => _taskGroup?.GetProgressObjectOf(_id)?.Get() ?? 0;

    public abstract int MaxProgress();

    public abstract Sprite? GetTaskIcon();

    public abstract bool IsTaskPossible();

    public abstract void GuidePlayer();

    public abstract bool IsAValidTask();

    public virtual string GetTaskExplanation() => Description;

    /// <summary>"done/goal" for a goal of 2 or more, red while short of it; empty for smaller goals.</summary>
    public virtual string GetTaskProgress()
    {
        var max = MaxProgress();
        if (max < 2)
        {
            return string.Empty;
        }

        var p = Progress();
        var shown = Math.Min(p, max);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, p < max ? "<color=red>{0}</color>/{1}" : "{0}/{1}", shown, max);
    }

    public virtual bool RequiresOpeningMissionsScreenOnFirstStart() => true;

    public void ShowInfoPopup(string info) => OnShowInfoPopupCallback?.Invoke(info);

    /// <summary>Adds progress through the group, which applies the end rules.</summary>
    public void ForceAddProgress(int progress) => _taskGroup?.OnTaskUpdate(_id, progress);

    /// <summary>Guides the player with the pause-free guidance of the gallery.</summary>
    public void GuidePlayerWithoutPause()
    {
        _guideWithoutPause = true;
        try
        {
            GuidePlayer();
        }
        finally
        {
            _guideWithoutPause = false;
        }
    }

    /// <summary>Sets the saved progress to the goal directly: no task end and no group check follow.</summary>
    public void ForceComplete()
    {
        var entry = _taskGroup?.GetProgressObjectOf(_id);
        entry?.Sum(MaxProgress() - entry.Get());
    }

    /// <summary>
    /// The go button of the task's slot: offered to the consumers of <see cref="EventTaskGoButtonPressed"/> first;
    /// when none takes it the task guides the player.
    /// </summary>
    public void OnGoButtonPressed()
    {
        if (!NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(GetTaskType(), this))
        {
            GuidePlayer();
        }
    }
}
