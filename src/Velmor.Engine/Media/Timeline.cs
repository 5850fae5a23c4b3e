namespace Velmor.Engine.Media;

/// <summary>A named moment of a timeline track; <see cref="Action"/> runs when play passes it (besides the handlers).</summary>
public sealed record TimelineSignal(float Time, string Name, Action? Action = null);

/// <summary>A track of signals, optionally bound to the object whose behaviours answer them by method name.</summary>
public sealed class TimelineTrack
{
    private readonly List<TimelineSignal> signals = [];

    public TimelineTrack(string name) => Name = name;

    public string Name { get; }

    /// <summary>The object whose behaviours get the signals by name; the player's own object when null.</summary>
    public GameObject? Binding { get; set; }

    public bool Muted { get; set; }

    public IReadOnlyList<TimelineSignal> Signals => signals;

    public TimelineTrack AddSignal(float time, string name, Action? action = null)
    {
        if (!(time >= 0f) || float.IsInfinity(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), "a signal's time must be 0 or later");
        }

        var at = signals.FindLastIndex(s => s.Time <= time) + 1;
        signals.Insert(at, new TimelineSignal(time, name, action));
        return this;
    }
}

/// <summary>A timeline: its tracks and its length (the set <see cref="Duration"/>, else the last signal's time).</summary>
public sealed class TimelineAsset
{
    private float? duration;

    public TimelineAsset(string name = "Timeline") => Name = name;

    public string Name { get; }

    public List<TimelineTrack> Tracks { get; } = [];

    public float Duration
    {
        get => duration ?? (Tracks.Count == 0 ? 0f : Tracks.Max(t => t.Signals.Count == 0 ? 0f : t.Signals[^1].Time));
        set => duration = MathF.Max(0f, value);
    }

    public TimelineTrack AddTrack(string name, GameObject? binding = null)
    {
        var track = new TimelineTrack(name) { Binding = binding };
        Tracks.Add(track);
        return track;
    }
}

public enum PlayState
{
    Paused,
    Playing,
}

/// <summary>What the player does at the end of its timeline.</summary>
public enum WrapMode
{
    /// <summary>Stays at the end, still playing (its time no longer grows).</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,

    /// <summary>Stops and goes back to 0.</summary>
    None,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: its time grows with the frame (scaled, or real time with
/// <see cref="UseUnscaledTime"/>), and every signal that play passes fires once, in time order across tracks: its
/// own action, the handlers set with <see cref="SetSignalHandler"/>, then a public method of that name without
/// parameters on the behaviours of the track's bound object (the player's object when unbound). Signals at time
/// 0 fire when play starts. A throwing handler is logged and the others still run.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<string, List<Action>> handlers = new(StringComparer.Ordinal);
    private double time;
    private double lastFired = -1;

    public TimelineAsset? PlayableAsset { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public WrapMode ExtrapolationMode { get; set; } = WrapMode.Hold;

    public bool UseUnscaledTime { get; set; }

    public PlayState State { get; private set; } = PlayState.Paused;

    public double Time
    {
        get => time;
        set
        {
            time = Math.Max(0, value);
            lastFired = time; // a jump fires nothing between
        }
    }

    public double Duration => PlayableAsset?.Duration ?? 0;

    public event Action<PlayableDirector>? Played;

    public event Action<PlayableDirector>? Stopped;

    public event Action<PlayableDirector, TimelineTrack, TimelineSignal>? SignalFired;

    public void SetSignalHandler(string signalName, Action handler)
    {
        if (!handlers.TryGetValue(signalName, out var list))
        {
            handlers[signalName] = list = [];
        }

        list.Add(handler);
    }

    protected override void Start()
    {
        if (PlayOnAwake && State != PlayState.Playing)
        {
            Play();
        }
    }

    public void Play()
    {
        if (PlayableAsset == null)
        {
            PlatformLog.Error($"PlayableDirector '{Name}': no timeline to play");
            return;
        }

        if (State == PlayState.Playing)
        {
            return;
        }

        State = PlayState.Playing;
        Played?.Invoke(this);
        Fire(lastFired, time);
    }

    public void Pause() => State = PlayState.Paused;

    public void Resume() => Play();

    /// <summary>Stops and goes back to the start (signals fire again on the next play).</summary>
    public void Stop()
    {
        var was = State;
        State = PlayState.Paused;
        time = 0;
        lastFired = -1;
        if (was == PlayState.Playing)
        {
            Stopped?.Invoke(this);
        }
    }

    protected override void Update()
    {
        if (State != PlayState.Playing || PlayableAsset == null)
        {
            return;
        }

        var step = UseUnscaledTime ? global::Velmor.Engine.Time.UnscaledDeltaTime : global::Velmor.Engine.Time.DeltaTime;
        var duration = Duration;
        var next = time + step;
        if (next < duration)
        {
            time = next;
            Fire(lastFired, time);
            return;
        }

        Fire(lastFired, duration);
        switch (ExtrapolationMode)
        {
            case WrapMode.Loop when duration > 0:
                time = (next - duration) % duration;
                lastFired = -1;
                Fire(lastFired, time);
                break;
            case WrapMode.None:
                Stop();
                break;
            default:
                time = duration;
                break;
        }
    }

    private void Fire(double from, double to)
    {
        var asset = PlayableAsset;
        if (asset == null || to <= from)
        {
            lastFired = Math.Max(lastFired, to);
            return;
        }

        lastFired = to;
        var due = new List<(TimelineTrack Track, TimelineSignal Signal)>();
        foreach (var track in asset.Tracks)
        {
            if (track.Muted)
            {
                continue;
            }

            foreach (var s in track.Signals)
            {
                if (s.Time > from && s.Time <= to)
                {
                    due.Add((track, s));
                }
            }
        }

        foreach (var (track, signal) in due.OrderBy(d => d.Signal.Time))
        {
            Guard(() => signal.Action?.Invoke());
            Guard(() => SignalFired?.Invoke(this, track, signal));
            if (handlers.TryGetValue(signal.Name, out var list))
            {
                foreach (var h in list.ToArray())
                {
                    Guard(h);
                }
            }

            var target = track.Binding ?? GameObject;
            if (target.IsDestroyed)
            {
                continue;
            }

            foreach (var b in target.GetComponents<Behaviour>())
            {
                var method = b.GetType().GetMethod(signal.Name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
                if (method != null && method.ReturnType == typeof(void) && method.DeclaringType != typeof(Behaviour) && method.DeclaringType != typeof(Component))
                {
                    Guard(() => method.Invoke(b, null));
                }
            }
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            PlatformLog.Exception(ex.InnerException);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}
