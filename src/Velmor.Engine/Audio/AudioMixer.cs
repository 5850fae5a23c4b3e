namespace Velmor.Engine.Audio;

/// <summary>A channel of the mixer whose volume applies to every source routed to it (and to its sub-groups).</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The volume the current snapshot (or its fade) gives, linear 0..1.</summary>
    public float SnapshotVolume { get; internal set; } = 1f;

    /// <summary>A volume set by the game (a music switch), linear 0..1, on top of the snapshot's.</summary>
    public float UserVolume { get; internal set; } = 1f;

    /// <summary>The volume with every parent's applied.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = SnapshotVolume * UserVolume;
            return Parent == null ? v : v * Parent.EffectiveVolume;
        }
    }
}

/// <summary>A named set of group volumes that the mixer fades to.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<string, float> decibels = new(StringComparer.OrdinalIgnoreCase);

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The level of a group in this snapshot, in decibels (0 is full; -80 or less is silent).</summary>
    public float GetGroupDecibels(string group) => decibels.TryGetValue(group, out var db) ? db : 0f;

    public void SetGroupDecibels(string group, float db) => decibels[group] = db;

    /// <summary>Fades every group to this snapshot's levels over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);
}

/// <summary>
/// The game's mixer: groups Master, Music and Effects (both under Master) and the snapshots "menu", "game" and
/// "pause". Snapshot fades run on unscaled time, so a pause at time scale 0 still fades. Exposed volumes
/// ("MasterVolume", "MusicVolume", "EffectsVolume", in decibels) are the game's own settings on top.
/// </summary>
public sealed class AudioMixer
{
    public const string MASTER = "Master";
    public const string MUSIC = "Music";
    public const string EFFECTS = "Effects";

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AudioMixerSnapshot> snapshots = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, float> fadeFrom = new(StringComparer.OrdinalIgnoreCase);
    private AudioMixerSnapshot? target;
    private float fadeDuration;
    private float fadeElapsed;

    public AudioMixer()
    {
        var master = AddGroup(MASTER, null);
        AddGroup(MUSIC, master);
        AddGroup(EFFECTS, master);
        AddSnapshot("menu");
        AddSnapshot("game");
        var pause = AddSnapshot("pause");
        pause.SetGroupDecibels(MUSIC, -10f);
        pause.SetGroupDecibels(EFFECTS, -80f);
        CurrentSnapshot = snapshots["game"];
    }

    public AudioMixerGroup Master => groups[MASTER];

    public AudioMixerGroup Music => groups[MUSIC];

    public AudioMixerGroup Effects => groups[EFFECTS];

    public AudioMixerSnapshot CurrentSnapshot { get; private set; }

    public bool IsTransitioning => target != null;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(name, parent ?? (groups.TryGetValue(MASTER, out var m) ? m : null));
        groups[name] = g;
        return g;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name);
        snapshots[name] = s;
        return s;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.TryGetValue(name, out var g) ? g : null;

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        if (snapshots.TryGetValue(name, out var s))
        {
            return s;
        }

        PlatformLog.Warning($"Audio: the mixer has no snapshot '{name}'");
        return null;
    }

    /// <summary>Sets an exposed volume in decibels ("MusicVolume" and so on); false for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        var group = GroupOfExposed(name);
        if (group == null)
        {
            PlatformLog.Warning($"Audio: the mixer exposes no '{name}'");
            return false;
        }

        group.UserVolume = DecibelsToLinear(decibels);
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        var group = GroupOfExposed(name);
        decibels = group == null ? 0f : LinearToDecibels(group.UserVolume);
        return group != null;
    }

    private AudioMixerGroup? GroupOfExposed(string name) =>
        name.EndsWith("Volume", StringComparison.OrdinalIgnoreCase) ? FindGroup(name[..^"Volume".Length]) : null;

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (!ReferenceEquals(snapshot.Mixer, this))
        {
            return;
        }

        CurrentSnapshot = snapshot;
        if (seconds <= 0f || float.IsNaN(seconds))
        {
            target = null;
            foreach (var g in groups.Values)
            {
                g.SnapshotVolume = DecibelsToLinear(snapshot.GetGroupDecibels(g.Name));
            }

            return;
        }

        fadeFrom.Clear();
        foreach (var g in groups.Values)
        {
            fadeFrom[g.Name] = LinearToDecibels(g.SnapshotVolume);
        }

        target = snapshot;
        fadeDuration = seconds;
        fadeElapsed = 0f;
    }

    /// <summary>Advances a snapshot fade; the audio system calls it each frame with real time.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (target == null)
        {
            return;
        }

        fadeElapsed += Math.Max(0f, unscaledDeltaTime);
        float t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        foreach (var g in groups.Values)
        {
            float from = fadeFrom.TryGetValue(g.Name, out var f) ? f : 0f;
            float to = target.GetGroupDecibels(g.Name);

            // Fade in decibels, which is how loudness is heard.
            g.SnapshotVolume = DecibelsToLinear(from + ((to - from) * t));
        }

        if (t >= 1f)
        {
            target = null;
        }
    }

    public static float DecibelsToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);
}
