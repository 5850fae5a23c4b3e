using System.Collections;
using System.Text.Json.Serialization;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// A tutorial that takes over the first go-button press of given mission task kinds: the press never runs the
/// task's own guidance, and the first one starts the run. A task without <see cref="TaskTypes"/> listens to nothing.
/// </summary>
public abstract class TaskTypeTriggeredScriptedExplanation : ScriptedExplanation
{
    protected TaskGroupStepData.TaskTypes _taskType = TaskGroupStepData.TaskTypes.None;
    protected TaskData? _taskData;

    // The kinds registered for, so that the same kinds are removed even when the list was changed meanwhile.
    private readonly List<TaskGroupStepData.TaskTypes> _registered = [];

    /// <summary>The narrative task kinds whose go-button press starts the task; a value that is no kind stands for None.</summary>
    public int[]? TaskTypes { get; set; }

    [JsonIgnore]
    public TaskData? PressedTask => _taskData;

    [JsonIgnore]
    public TaskGroupStepData.TaskTypes PressedTaskType => _taskType;

    /// <summary>The kinds the file lists, each converted (None for a value that is no kind).</summary>
    public IEnumerable<TaskGroupStepData.TaskTypes> ListedTaskTypes() =>
        (TaskTypes ?? []).Select(static value => TaskGroupStepData.GetTaskType(value));

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady);
    }

    public override bool ShouldRegister() => !WasCompleted();

    public override bool ShouldTrigger() => _taskData != null;

    public override void Register()
    {
        Unregister();
        var presses = NotificationCenter.For<EventTaskGoButtonPressed>();
        foreach (var type in ListedTaskTypes())
        {
            presses.AddConsumerFor(type, 0, OnTaskStarted);
            _registered.Add(type);
        }
    }

    public override void Unregister()
    {
        var presses = NotificationCenter.For<EventTaskGoButtonPressed>();
        foreach (var type in _registered)
        {
            presses.RemoveConsumerFor(type, OnTaskStarted);
        }

        _registered.Clear();
    }

    /// <summary>A press of a listed kind: kept, a run started when none is under way, and always taken.</summary>
    public bool OnTaskStarted(TaskGroupStepData.TaskTypes type, TaskData task)
    {
        _taskType = type;
        _taskData = task;
        CheckAndTriggerIfRequired();
        return true;
    }

    public override void OnClear()
    {
        base.OnClear();
        _taskData = null;
        _taskType = TaskGroupStepData.TaskTypes.None;
    }
}
