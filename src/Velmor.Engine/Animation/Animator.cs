using System.Reflection;

namespace Velmor.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool that is true, or a trigger that is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another.</summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }

    public required string To { get; init; }

    public List<AnimatorCondition> Conditions { get; } = [];

    /// <summary>When set, the move waits until the state has played this share of its clip (1 = once through).</summary>
    public float? ExitTime { get; init; }

    /// <summary>A transition from any state does not restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; init; }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;
}

/// <summary>The states, parameters and transitions an <see cref="Animator"/> runs; shareable between objects.</summary>
public sealed class AnimatorController
{
    public Dictionary<string, AnimatorState> States { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters { get; } = new(StringComparer.Ordinal);

    public List<AnimatorTransition> Transitions { get; } = [];

    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorTransition AddTransition(string? from, string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { From = from, To = to, ExitTime = exitTime };
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays named states: sprite frames into the object's sprite renderer or image, curves onto its transform,
/// timed events into named operations of its behaviours. Triggers, bools, ints and floats drive the
/// transitions; a trigger stays set until a transition uses it or it is reset. Events registered with
/// <see cref="SetEventHandler"/> come first; otherwise a public or private method of that name on one of the
/// object's behaviours is called (taking nothing, a string, an int, a float or the event).
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = [];
    private Dictionary<string, float> values = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<string, Action<AnimationEvent>> handlers = new(StringComparer.Ordinal);
    private HashSet<string> warned = [];
    private AnimatorController? controller;
    private AnimatorState? current;
    private float time;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            triggers.Clear();
            if (value != null)
            {
                foreach (var (name, p) in value.Parameters)
                {
                    if (p.Type != AnimatorParameterType.Trigger)
                    {
                        values[name] = p.Default;
                    }
                }

                if (value.DefaultState != null)
                {
                    Play(value.DefaultState);
                }
            }
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        _ = layer;
        if (current == null)
        {
            return default;
        }

        float len = current.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(current.Name, len > 0f ? time / len : 1f, len, current.Clip?.Loop ?? false);
    }

    public bool HasState(string name) => controller?.States.ContainsKey(name) ?? false;

    /// <summary>Jumps to a state now (layer is accepted for callers that name one; there is one layer).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        _ = layer;
        if (controller == null || !controller.States.TryGetValue(stateName, out var state))
        {
            PlatformLog.Warning($"Animator on {(owner == null ? "?" : Name)}: no state '{stateName}'");
            return;
        }

        Enter(state, normalizedTime);
    }

    private void Enter(AnimatorState state, float normalizedTime = 0f)
    {
        current = state;
        float len = state.Clip?.Length ?? 0f;
        time = Math.Clamp(normalizedTime, 0f, 1f) * len;
        Apply();
        if (owner != null && time <= 0f)
        {
            FireEvents(-1f, 0f);
        }

        StateEntered?.Invoke(state.Name);
    }

    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger))
        {
            triggers.Add(name);
        }
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool))
        {
            values[name] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0f;

    public void SetInteger(string name, int value)
    {
        if (Check(name, AnimatorParameterType.Int))
        {
            values[name] = value;
        }
    }

    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? (int)v : 0;

    public void SetFloat(string name, float value)
    {
        if (Check(name, AnimatorParameterType.Float))
        {
            values[name] = value;
        }
    }

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0f;

    private bool Check(string name, AnimatorParameterType type)
    {
        if (controller != null && controller.Parameters.TryGetValue(name, out var p) && p.Type == type)
        {
            return true;
        }

        if (warned.Add("param:" + name))
        {
            PlatformLog.Warning($"Animator on {(owner == null ? "?" : Name)}: no {type} parameter '{name}'");
        }

        return false;
    }

    /// <summary>Handles a clip event by name ahead of any method of that name.</summary>
    public void SetEventHandler(string functionName, Action<AnimationEvent> handler) => handlers[functionName] = handler;

    protected override void Update() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (scaled by <see cref="Speed"/>).</summary>
    public void Advance(float dt)
    {
        if (current == null || controller == null)
        {
            return;
        }

        // Transitions whose conditions already hold go first (a trigger set since the last frame).
        if (TryTransition())
        {
            return;
        }

        float step = dt * Speed * current.Speed;
        if (step <= 0f)
        {
            return;
        }

        var state = current;
        float len = state.Clip?.Length ?? 0f;
        float before = time;
        time += step;
        if (len > 0f)
        {
            if (state.Clip!.Loop)
            {
                // Events of every pass crossed, in order.
                while (time >= len && current == state)
                {
                    FireEvents(before, len);
                    time -= len;
                    before = -1f;
                }

                if (current == state)
                {
                    FireEvents(before, time);
                }
            }
            else
            {
                if (time > len)
                {
                    time = len;
                }

                FireEvents(before, time);
            }
        }

        if (current == state)
        {
            Apply();
            TryTransition();
        }
    }

    private void Apply()
    {
        if (owner == null || current?.Clip is not { } clip)
        {
            return;
        }

        var frame = clip.FrameAt(time);
        if (frame != null)
        {
            if (GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.Sprite = frame;
            }

            if (GetComponent<UI.Image>() is { } img)
            {
                img.Sprite = frame;
            }
        }

        foreach (var curve in clip.Curves)
        {
            try
            {
                curve(GameObject, time);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    private bool TryTransition()
    {
        if (controller == null || current == null)
        {
            return false;
        }

        float len = current.Clip?.Length ?? 0f;
        float normalized = len > 0f ? time / len : 1f;
        foreach (var t in controller.Transitions)
        {
            if (t.From != null && t.From != current.Name)
            {
                continue;
            }

            if (t.From == null && t.To == current.Name && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ExitTime is { } exit && normalized < exit)
            {
                continue;
            }

            if (!AllHold(t.Conditions))
            {
                continue;
            }

            if (t.ExitTime == null && t.Conditions.Count == 0)
            {
                // A transition with neither conditions nor exit time would fire every frame.
                continue;
            }

            if (!controller.States.TryGetValue(t.To, out var next))
            {
                if (warned.Add("state:" + t.To))
                {
                    PlatformLog.Warning($"Animator on {Name}: a transition leads to the missing state '{t.To}'");
                }

                continue;
            }

            foreach (var c in t.Conditions)
            {
                triggers.Remove(c.Parameter);
            }

            Enter(next);
            return true;
        }

        return false;
    }

    // Asked of every transition of every animator each frame: a plain loop, no delegate made per call.
    private bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // With no value set, an "if" on a parameter that is not a set trigger holds for no parameter (a trigger
        // unset, a value of zero, a name the controller lacks): the common case of every idle piece, answered
        // with one look-up at most.
        if (c.Mode == AnimatorConditionMode.If && values.Count == 0 && (triggers.Count == 0 || !triggers.Contains(c.Parameter)))
        {
            return false;
        }

        if (controller == null || !controller.Parameters.TryGetValue(c.Parameter, out var p))
        {
            return false;
        }

        if (p.Type == AnimatorParameterType.Trigger)
        {
            return c.Mode == AnimatorConditionMode.If ? triggers.Contains(c.Parameter) : !triggers.Contains(c.Parameter);
        }

        float v = values.TryGetValue(c.Parameter, out var x) ? x : 0f;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>Fires the events with times in (from, to]; an event at 0 fires when a pass starts (from = -1).</summary>
    private void FireEvents(float from, float to)
    {
        if (current?.Clip is not { } clip)
        {
            return;
        }

        var state = current;
        foreach (var e in clip.Events)
        {
            if (e.Time > from && e.Time <= to)
            {
                Dispatch(e);
                if (current != state || owner == null || IsDestroyed)
                {
                    return; // an event that changed the state ends this pass
                }
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        if (handlers.TryGetValue(e.FunctionName, out var handler))
        {
            Safe(() => handler(e));
            return;
        }

        foreach (var b in GameObject.GetComponents<Behaviour>())
        {
            if (b == this)
            {
                continue;
            }

            var method = FindMethod(b.GetType(), e.FunctionName);
            if (method == null)
            {
                continue;
            }

            var ps = method.GetParameters();
            object?[] args = ps.Length == 0 ? [] : [ArgumentFor(ps[0].ParameterType, e)];
            Safe(() => method.Invoke(b, args));
            return;
        }

        if (warned.Add("event:" + e.FunctionName))
        {
            PlatformLog.Warning($"Animator on {Name}: no receiver for the clip event '{e.FunctionName}'");
        }
    }

    private static object? ArgumentFor(Type t, AnimationEvent e) =>
        t == typeof(string) ? e.StringParameter : t == typeof(int) ? e.IntParameter : t == typeof(float) ? e.FloatParameter : e;

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                        || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(AnimationEvent))))
                    {
                        found = m;
                        break;
                    }
                }
            }

            methodCache[(type, name)] = found;
            return found;
        }
    }

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            PlatformLog.Exception(e.InnerException);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        var c = controller;
        controller = null;
        current = null;
        time = 0f;
        values = new Dictionary<string, float>(values, StringComparer.Ordinal);
        triggers = new HashSet<string>(StringComparer.Ordinal);
        handlers = new Dictionary<string, Action<AnimationEvent>>(handlers, StringComparer.Ordinal);
        warned = [];
        StateEntered = null;
        controller = c;
        if (c?.DefaultState is { } d && c.States.TryGetValue(d, out var s))
        {
            current = s;
        }
    }
}
