using System.Collections;
using System.Text.Json.Serialization;
using Velmor.Engine;
using Velmor.NarrativeMissions;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// One guided tutorial task of the city. It waits for its preconditions, listens for the event that should start
/// it, runs one scripted routine at a time on its routine host (the tutorial manager) and records its completion id
/// in the save's <c>ScriptedExplanationsCompleted</c>, so that it never runs again.
/// </summary>
public abstract class ScriptedExplanation
{
    protected bool _running;
    protected Coroutine? _runningRoutine;
    protected Behaviour? _routineHost;

    /// <summary>Whether a run has been started and has not yet ended or been stopped.</summary>
    [JsonIgnore]
    public bool Running => _running;

    /// <summary>The object the task's routines run on; none before <see cref="Init"/>.</summary>
    [JsonIgnore]
    public Behaviour? RoutineHost => _routineHost;

    /// <summary>Clears the run flag, keeps the host and starts the start-up sequence on it.</summary>
    public void Init(Behaviour routineHost)
    {
        ArgumentNullException.ThrowIfNull(routineHost);
        _running = false;
        _routineHost = routineHost;
        routineHost.StartCoroutine(InitRoutine());
    }

    /// <summary>Clears the run flag, removes every handler and forgets run-time state. A running routine is not stopped.</summary>
    public void Release()
    {
        _running = false;
        Unregister();
        OnClear();
    }

    /// <summary>Starts a run when the task is not completed and its trigger holds now; true when it did.</summary>
    public bool CheckAndTriggerIfRequired()
    {
        if (WasCompleted() || !ShouldTrigger())
        {
            return false;
        }

        Trigger();
        return true;
    }

    /// <summary>Whether the task's completion id is in the save.</summary>
    public bool WasCompleted()
    {
        var save = NarrativeMissionsHost.Current.Save;
        return save != null && save.ScriptedExplanationsCompleted.Contains(GetExplanationId());
    }

    /// <summary>Starts a run, unless the task is completed or already running (a trigger during a run is dropped).</summary>
    public void Trigger()
    {
        if (WasCompleted() || _running || _routineHost == null || _routineHost.IsDestroyed)
        {
            return;
        }

        _running = true;
        _runningRoutine = _routineHost.StartCoroutine(TriggerRoutine());
    }

    /// <summary>Records the completion id once and removes the task's handlers; the profile is saved by its next save.</summary>
    public void MarkAsComplete()
    {
        var save = NarrativeMissionsHost.Current.Save;
        var id = GetExplanationId();
        if (save != null && !save.ScriptedExplanationsCompleted.Contains(id))
        {
            save.ScriptedExplanationsCompleted.Add(id);
        }

        Unregister();
    }

    /// <summary>Removes every copy of the completion id from the save.</summary>
    public void MarkAsIncomplete()
    {
        var save = NarrativeMissionsHost.Current.Save;
        if (save != null)
        {
            var id = GetExplanationId();
            save.ScriptedExplanationsCompleted.RemoveAll(entry => entry == id);
        }
    }

    /// <summary>Ends a run under way: the routine stops where it is and nothing of the run is recorded.</summary>
    public void StopRunning()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        if (_runningRoutine != null)
        {
            if (_routineHost != null && !_routineHost.IsDestroyed)
            {
                _routineHost.StopCoroutine(_runningRoutine);
            }

            _runningRoutine = null;
        }
    }

    /// <summary>Runs the scripted run to its end, then clears the run flag.</summary>
    public IEnumerator TriggerRoutine()
    {
        yield return OnTrigger();
        _running = false;
        _runningRoutine = null;
    }

    /// <summary>The start-up: preconditions, then (unless completed) registration and a first trigger, each when it applies.</summary>
    public virtual IEnumerator InitRoutine()
    {
        yield return InternalInitRoutine();
        if (WasCompleted())
        {
            yield break;
        }

        if (ShouldRegister())
        {
            Register();
        }

        if (ShouldTrigger())
        {
            Trigger();
        }
    }

    /// <summary>Forgets run-time state; overrides call the base first.</summary>
    public virtual void OnClear()
    {
    }

    public abstract string GetExplanationId();

    public abstract IEnumerator InternalInitRoutine();

    public abstract bool ShouldRegister();

    public abstract bool ShouldTrigger();

    public abstract void Register();

    /// <summary>Removes every handler <see cref="Register"/> or a run may have added; harmless when none is there.</summary>
    public abstract void Unregister();

    public abstract IEnumerator OnTrigger();
}
