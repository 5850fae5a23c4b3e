using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>
/// One piece of a scripted scene. A step is idle, then running (<see cref="Start"/>), then finished
/// (<see cref="Finish"/>); it is never reused. Skipping a step runs its remaining effects at once.
/// </summary>
public abstract class Step
{
    protected bool _running;
    protected float _skipAfterSeconds = -1f;
    private bool _ended;

    public virtual void Release()
    {
    }

    public virtual void Finish()
    {
        _running = false;
        _ended = true;
    }

    /// <summary>The effects a skip performs, without ending the step.</summary>
    public virtual void SkipToEndWithoutFinishing()
    {
    }

    /// <summary>Marks the step running. The only step started again is a scene's root, at each run of its scene.</summary>
    public virtual void Start()
    {
        _running = true;
        _ended = false;
    }

    /// <summary>
    /// Ends the step now, with its skip effects. A step that never started is started first; one that has already
    /// ended stays ended (a parallel step still lists children that ended in the last tick, and skipping them must
    /// not run their actions a second time).
    /// </summary>
    public virtual void SkipToEnd()
    {
        if (_ended)
        {
            return;
        }

        if (!_running)
        {
            Start();
            if (_running)
            {
                SkipToEndWithoutFinishing();
            }
        }
        else
        {
            SkipToEndWithoutFinishing();
        }

        Finish();
    }

    public virtual void OnTick(float deltaSeconds)
    {
        if (_skipAfterSeconds >= 0f)
        {
            _skipAfterSeconds -= deltaSeconds;
            if (_skipAfterSeconds <= 0f)
            {
                SkipToEnd();
            }
        }
    }

    public bool IsRunning() => _running;

    /// <summary>The step skips itself once this many seconds of ticks have passed; negative never.</summary>
    public void AutoSkipAfterSeconds(float seconds) => _skipAfterSeconds = seconds;
}

/// <summary>Runs its children one after the other; children that end at once all complete in one frame.</summary>
public class SerialStep : Step
{
    protected readonly Queue<Step> _steps = new();

    public void AddStep(Step step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Enqueue(step);
    }

    public override void Start()
    {
        if (_steps.Count > 0)
        {
            _steps.Peek().Start();
        }

        base.Start();
    }

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (!_running)
        {
            return;
        }

        while (_steps.Count > 0)
        {
            var head = _steps.Peek();
            if (head.IsRunning())
            {
                head.OnTick(deltaSeconds);
                if (head.IsRunning())
                {
                    return;
                }

                continue;
            }

            _steps.Dequeue();
            head.Release();
            if (_steps.Count > 0)
            {
                _steps.Peek().Start();
            }
        }

        Finish();
    }

    public override void SkipToEndWithoutFinishing()
    {
        while (_steps.Count > 0)
        {
            var step = _steps.Dequeue();
            step.SkipToEnd();
            step.Release();
        }
    }

    public override void Release()
    {
        while (_steps.Count > 0)
        {
            _steps.Dequeue().Release();
        }
    }
}

/// <summary>Runs its children side by side; it finishes two ticks after the last of them ended.</summary>
public class ParallelStep : Step
{
    protected readonly List<Step> _steps = [];

    public void AddStep(Step step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
    }

    public override void Start()
    {
        foreach (var step in _steps)
        {
            step.Start();
        }

        base.Start();
    }

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (!_running)
        {
            return;
        }

        if (_steps.Count == 0)
        {
            Finish();
            return;
        }

        var kept = 0;
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.IsRunning())
            {
                step.OnTick(deltaSeconds);
                _steps[kept++] = step;
            }
            else
            {
                step.Release();
            }
        }

        _steps.RemoveRange(kept, _steps.Count - kept);
    }

    public override void SkipToEndWithoutFinishing()
    {
        foreach (var step in _steps)
        {
            step.SkipToEnd();
            step.Release();
        }

        _steps.Clear();
    }

    public override void Release()
    {
        foreach (var step in _steps)
        {
            step.Release();
        }
    }
}

/// <summary>Waits a number of seconds of game time.</summary>
public class DelayStep(float seconds) : Step
{
    protected float _remaining = seconds;

    public override void Start()
    {
        base.Start();
        if (_remaining <= 0f)
        {
            SkipToEnd();
        }
    }

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (!_running)
        {
            return;
        }

        _remaining -= deltaSeconds;
        if (_remaining <= 0f)
        {
            SkipToEnd();
        }
    }
}

/// <summary>Runs an action once, when the step ends: after its delay, or at once when skipped earlier.</summary>
public class RunFunctionStep : Step
{
    protected readonly Action? _action;
    protected float _delay;

    public RunFunctionStep(Action? action)
        : this(0f, action)
    {
    }

    public RunFunctionStep(float delay, Action? action)
    {
        _delay = delay;
        _action = action;
    }

    public override void Start()
    {
        base.Start();
        if (_delay <= 0f)
        {
            SkipToEnd();
        }
    }

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (!_running)
        {
            return;
        }

        _delay -= deltaSeconds;
        if (_delay <= 0f)
        {
            SkipToEnd();
        }
    }

    public override void SkipToEndWithoutFinishing() => _action?.Invoke();
}

/// <summary>Ends on the first tick on which its condition holds (or when it has none). Never tested at start.</summary>
public class RunUntilStep(Func<bool>? condition) : Step
{
    protected readonly Func<bool>? _condition = condition;

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (_running && (_condition == null || _condition()))
        {
            SkipToEnd();
        }
    }
}

/// <summary>Runs while its condition holds; ends on the first tick on which it does not (or when it has none).</summary>
public class RunWhileStep(Func<bool>? condition) : Step
{
    protected readonly Func<bool>? _condition = condition;

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (_running && (_condition == null || !_condition()))
        {
            SkipToEnd();
        }
    }
}

/// <summary>Runs its action only when skipped before its first tick; a tick ends it quietly.</summary>
public class RunWhenSkippingStep(Action? action) : Step
{
    protected readonly Action? _action = action;
    protected bool _gotToRun;

    public override void Start()
    {
        base.Start();
        _gotToRun = false;
    }

    public override void OnTick(float deltaSeconds)
    {
        base.OnTick(deltaSeconds);
        if (!_running)
        {
            return;
        }

        _gotToRun = true;
        SkipToEnd();
    }

    public override void SkipToEndWithoutFinishing()
    {
        if (!_gotToRun)
        {
            _action?.Invoke();
        }
    }
}

/// <summary>Brings the HUD back at once.</summary>
public class ShowHudStep : Step
{
    public override void Start()
    {
        base.Start();
        SkipToEnd();
    }

    public override void SkipToEndWithoutFinishing() => GameEvents.TriggerOnSceneWithoutHud(false);
}

/// <summary>Hides the HUD at once.</summary>
public class HideHudStep : Step
{
    public override void Start()
    {
        base.Start();
        SkipToEnd();
    }

    public override void SkipToEndWithoutFinishing() => GameEvents.TriggerOnSceneWithoutHud(true);
}

/// <summary>
/// A plane lands at a point, something happens on arrival, it waits, then it takes off. Skipped, whatever has not
/// happened yet happens at once and the plane is removed.
/// </summary>
public class PlaneArrivalStep(Vector3 position, Action? onArrival, float timeBeforeDeparting, bool waitUntilPlaneLeaves) : SerialStep
{
    /// <summary>How long the step waits for a landing that is not coming (no plane could be made).</summary>
    public const float MISSING_PLANE_WAIT_SECONDS = 5f;

    protected readonly Vector3 _position = position;
    protected readonly Action? _onArrival = onArrival;
    protected readonly float _timeBeforeDeparting = timeBeforeDeparting;
    protected readonly bool _waitUntilPlaneLeaves = waitUntilPlaneLeaves;

    public override void Start()
    {
        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound("sfx_character_unlock", false);
        var arrived = false;
        var left = false;
        var plane = AirplaneSpawner.Instance?.SpawnAirplane();
        if (plane != null)
        {
            plane.Transform.Position = _position;
            plane.OnArrivalCallback = () => arrived = true;
            plane.OnDepartureCallback = () => left = true;
        }
        else
        {
            Logger.LogError("PlaneArrivalStep - no plane could be made; the arrival goes on without one after " + MISSING_PLANE_WAIT_SECONDS + " s");
        }

        var waitArrival = new RunUntilStep(() => arrived);
        if (plane == null)
        {
            // Nothing will ever land: the wait ends by itself so the scene never traps the player.
            waitArrival.AutoSkipAfterSeconds(MISSING_PLANE_WAIT_SECONDS);
        }

        AddStep(waitArrival);
        if (_onArrival != null)
        {
            AddStep(new RunFunctionStep(_onArrival));
        }

        AddStep(new DelayStep(_timeBeforeDeparting));
        AddStep(new RunFunctionStep(() =>
        {
            if (plane != null && !plane.IsDestroyed)
            {
                plane.Depart();
            }
        }));
        if (_waitUntilPlaneLeaves)
        {
            var waitLeave = new RunUntilStep(() => left || plane == null || plane.IsDestroyed);
            AddStep(waitLeave);
        }

        AddStep(new RunWhenSkippingStep(() =>
        {
            if (plane != null && !plane.IsDestroyed)
            {
                plane.OnDeparture();
            }
        }));
        base.Start();
    }
}
