using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Audio;

namespace Velmor.UI;

/// <summary>
/// Plays sound effects by name. A name is looked up among the sounds added with <see cref="AddSounds"/>, else
/// loaded once from the resource path "Audios/SFX/" + the name. A name without a clip plays
/// <see cref="notFoundSound"/>, when set, and logs "Clip [{0}] wasn't found". Effects play on sources taken from an
/// <see cref="ObjectPool"/> and go back to it when they end. Nothing plays while the sound setting is off.
/// </summary>
public sealed class SFXPlayer : Behaviour
{
    public const string SFX_RESOURCES_PATH = "Audios/SFX/";
    public const string CLIP_NOT_FOUND = "Clip [{0}] wasn't found";

    /// <summary>Played instead of a sound that has no clip (none: silence).</summary>
    public AudioClip? notFoundSound;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<(string Name, AudioSource Source)> _playing = [];
    private ObjectPool _pool = null!;
    private bool _silenced;

    /// <summary>The sounds playing now (looped ones until stopped).</summary>
    public int PlayingCount => _playing.Count;

    public ObjectPool SourcePool => _pool;

    protected override void Awake()
    {
        base.Awake();
        var template = new GameObject("SFX Source", Transform);
        template.AddComponent<AudioSource>();
        template.SetActive(false);
        var poolObject = new GameObject("SFX Pool", Transform);
        _pool = poolObject.AddComponent<ObjectPool>();
        _pool.template = template;
        _pool.initialSize = 4;
        _pool.Initialize();
    }

    /// <summary>Registers clips under their names; a name already registered keeps its clip.</summary>
    public void AddSounds(IEnumerable<AudioClip?>? clips)
    {
        if (clips is null)
        {
            return;
        }

        foreach (var clip in clips)
        {
            if (clip is not null && _clips.TryAdd(clip.Name, clip))
            {
                _missing.Remove(clip.Name);
            }
        }
    }

    /// <summary>Unregisters the clips' names.</summary>
    public void RemoveSounds(IEnumerable<AudioClip?>? clips)
    {
        if (clips is null)
        {
            return;
        }

        foreach (var clip in clips)
        {
            if (clip is not null && _clips.TryGetValue(clip.Name, out var registered) && ReferenceEquals(registered, clip))
            {
                _clips.Remove(clip.Name);
            }
        }
    }

    /// <summary>Plays the named sound at once, looped when asked. False when nothing could be played.</summary>
    public bool PlaySound(string soundName, bool loop)
    {
        if (!LocalSettings.UseSfx)
        {
            return false;
        }

        var clip = FindClip(soundName);
        if (clip is null)
        {
            Logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, CLIP_NOT_FOUND, soundName));
            clip = notFoundSound;
            if (clip is null)
            {
                return false;
            }
        }

        var obj = _pool.GetObject(0);
        var source = obj?.GetComponent<AudioSource>();
        if (source is null)
        {
            return false;
        }

        source.Clip = clip;
        source.Loop = loop;
        source.OutputGroup = AudioSystem.Mixer.Effects;
        source.Mute = _silenced;
        source.Play();
        _playing.Add((soundName ?? string.Empty, source));
        return true;
    }

    /// <summary>Stops every playing sound of that name.</summary>
    public void StopSound(string soundName)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_playing[i].Name, soundName, StringComparison.Ordinal))
            {
                Release(i);
            }
        }
    }

    public void StopAllSounds()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    /// <summary>Flips the sound-effect setting; turning it off stops what plays.</summary>
    public void ToggleSound()
    {
        LocalSettings.UseSfx = !LocalSettings.UseSfx;
        if (!LocalSettings.UseSfx)
        {
            StopAllSounds();
        }
    }

    /// <summary>Silences the effects (while a video plays) until <see cref="RestoreAudio"/>.</summary>
    public void SilenceTemporarily() => SetSilenced(true);

    public void RestoreAudio() => SetSilenced(false);

    protected override void Update()
    {
        // Effects that have ended go back to the pool.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i].Source;
            if (source.IsDestroyed || (!source.Loop && !source.IsPlaying))
            {
                Release(i);
            }
        }
    }

    private void SetSilenced(bool silenced)
    {
        _silenced = silenced;
        foreach (var (_, source) in _playing)
        {
            if (!source.IsDestroyed)
            {
                source.Mute = silenced;
            }
        }
    }

    private void Release(int index)
    {
        var source = _playing[index].Source;
        _playing.RemoveAt(index);
        if (source.IsDestroyed)
        {
            return;
        }

        source.Stop();
        source.Clip = null;
        _pool.ReturnObject(source.GameObject, 0);
    }

    private AudioClip? FindClip(string? soundName)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return null;
        }

        if (_clips.TryGetValue(soundName, out var clip))
        {
            return clip;
        }

        if (_missing.Contains(soundName))
        {
            return null;
        }

        clip = AudioClip.Load(SFX_RESOURCES_PATH + soundName);
        if (clip is null)
        {
            _missing.Add(soundName);
            return null;
        }

        _clips[soundName] = clip;
        return clip;
    }
}
