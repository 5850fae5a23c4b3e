namespace Velmor.Engine.Audio;

/// <summary>
/// Plays a clip on the backend: looped or once, at a volume (times its mixer group's) and pitch. Sources follow
/// their group's volume as it fades. A source stops when disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private List<(int Voice, float Scale)> oneShots = [];
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private bool paused;
    private float appliedVolume = -1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds into the clip at which <see cref="Play"/> starts it (0: its beginning).</summary>
    public float StartTime { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 3f);
            if (voice != 0)
            {
                AudioSystem.Backend?.SetPitch(voice, pitch);
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The mixer group (Effects when none is set).</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying => voice != 0 && !paused && (AudioSystem.Backend?.IsPlaying(voice) ?? false);

    private float EffectiveVolume => mute ? 0f : volume * (OutputGroup ?? AudioSystem.Mixer.Effects).EffectiveVolume;

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        StopOneShots();
        AudioSystem.Unregister(this);
    }

    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            PlatformLog.Warning($"Audio: {Name} has no clip to play");
            return;
        }

        var backend = AudioSystem.Backend;
        if (backend == null)
        {
            return;
        }

        voice = AudioSystem.SafePlay(backend, Clip, EffectiveVolume, pitch, Loop, StartTime);
        appliedVolume = EffectiveVolume;
        paused = false;
    }

    public void Stop()
    {
        if (voice != 0)
        {
            AudioSystem.Backend?.Stop(voice);
            voice = 0;
        }

        paused = false;
    }

    /// <summary>Silences the sound and remembers where it was asked to stop (a backend without pause restarts it).</summary>
    public void Pause()
    {
        if (voice != 0 && !paused)
        {
            paused = true;
            AudioSystem.Backend?.SetVolume(voice, 0f);
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            appliedVolume = -1f;
            ApplyVolume();
        }
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            PlatformLog.Warning($"Audio: {Name} was asked to play no clip");
            return;
        }

        var backend = AudioSystem.Backend;
        if (backend == null)
        {
            return;
        }

        int v = AudioSystem.SafePlay(backend, clip, EffectiveVolume * volumeScale, pitch, false);
        if (v != 0)
        {
            oneShots.Add((v, volumeScale));
        }
    }

    private void StopOneShots()
    {
        foreach (var (v, _) in oneShots)
        {
            AudioSystem.Backend?.Stop(v);
        }

        oneShots.Clear();
    }

    private void ApplyVolume()
    {
        if (voice == 0 || paused)
        {
            return;
        }

        float v = EffectiveVolume;
        if (MathF.Abs(v - appliedVolume) > 0.0005f)
        {
            AudioSystem.Backend?.SetVolume(voice, v);
            appliedVolume = v;
        }
    }

    /// <summary>Follows the mixer each frame; forgets voices that have finished.</summary>
    internal void Refresh()
    {
        var backend = AudioSystem.Backend;
        if (backend == null)
        {
            return;
        }

        if (voice != 0 && !paused && !backend.IsPlaying(voice))
        {
            voice = 0;
        }

        ApplyVolume();
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = oneShots[i];
            if (!backend.IsPlaying(v))
            {
                oneShots.RemoveAt(i);
            }
            else
            {
                backend.SetVolume(v, EffectiveVolume * scale);
            }
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        voice = 0;
        paused = false;
        appliedVolume = -1f;
        oneShots = [];
    }
}

/// <summary>The audio service: the mixer, the live sources, and the backend that plays (the engine's, unless replaced).</summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> sources = [];
    private static IAudioBackend? backendOverride;

    public static AudioMixer Mixer { get; private set; } = new();

    /// <summary>The backend sounds go to: the one set here, else the running engine's.</summary>
    public static IAudioBackend? Backend
    {
        get => backendOverride ?? Engine.Backend;
        set => backendOverride = value;
    }

    internal static void Register(AudioSource s)
    {
        if (!sources.Contains(s))
        {
            sources.Add(s);
        }
    }

    internal static void Unregister(AudioSource s) => sources.Remove(s);

    internal static int SafePlay(IAudioBackend backend, AudioClip clip, float volume, float pitch, bool loop, float startSeconds = 0f)
    {
        try
        {
            int v = startSeconds > 0f ? backend.Play(clip.FilePath, volume, pitch, loop, startSeconds) : backend.Play(clip.FilePath, volume, pitch, loop);
            if (v == 0 && backend.HasAudioDevice)
            {
                PlatformLog.Warning($"Audio: '{clip.Name}' could not be played");
            }

            return v;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Audio: playing '{clip.Name}' failed: {e.Message}");
            return 0;
        }
    }

    /// <summary>Plays a clip once in a group with no source (short effects).</summary>
    public static int PlayOneShot(AudioClip? clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        var backend = Backend;
        if (clip == null || backend == null)
        {
            return 0;
        }

        return SafePlay(backend, clip, Math.Clamp(volume, 0f, 1f) * (group ?? Mixer.Effects).EffectiveVolume, 1f, false);
    }

    /// <summary>Per frame: mixer fades, then every source follows its group's volume.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        Mixer.Update(unscaledDeltaTime);
        foreach (var s in sources.ToArray())
        {
            if (!s.IsDestroyed)
            {
                s.Refresh();
            }
        }
    }

    internal static void Reset()
    {
        sources.Clear();
        Mixer = new AudioMixer();
        backendOverride = null;
        AudioClip.ClearCache();
    }
}
