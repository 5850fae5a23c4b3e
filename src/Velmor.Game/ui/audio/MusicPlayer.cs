using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Audio;
using Velmor.Engine.Tweens;

namespace Velmor.UI;

/// <summary>
/// The game's music: the themes (the city's, the match-3 scene's and the splash's) on two sources that cross-fade
/// when the theme changes. A theme without a clip set takes the packaged loop "Audios/Music/" + its file name
/// ("city", "match3", "splash"). Nothing plays while the music setting is off; turning it back on resumes the
/// current theme.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const float FADE_TIME = 1f;
    public const float MUSIC_VOLUME = 1f;
    public const string MUSIC_RESOURCES_PATH = "Audios/Music/";

    /// <summary>The two themes.</summary>
    public enum Theme
    {
        None = 0,
        City = 1,
        Match3 = 2,
        Splash = 3,
    }

    public AudioClip? cityTheme;
    public AudioClip? match3Theme;
    public AudioClip? splashTheme;

    private AudioSource _a = null!;
    private AudioSource _b = null!;
    private AudioSource _active = null!;
    private bool _silenced;

    public Theme CurrentTheme { get; private set; } = Theme.None;

    /// <summary>The source of the current theme.</summary>
    public AudioSource ActiveSource => _active;

    protected override void Awake()
    {
        base.Awake();
        _a = NewSource("Music A");
        _b = NewSource("Music B");
        _active = _a;
    }

    /// <summary>Cross-fades to a theme over <paramref name="fadeSeconds"/> of real time (nothing when it already plays).</summary>
    public void PlayTheme(Theme theme, float fadeSeconds = FADE_TIME)
    {
        if (theme == CurrentTheme && (_active.IsPlaying || !LocalSettings.UseMusic))
        {
            return;
        }

        CurrentTheme = theme;
        var clip = theme switch
        {
            Theme.City => cityTheme ??= Packaged("city"),
            Theme.Match3 => match3Theme ??= Packaged("match3"),
            Theme.Splash => splashTheme ??= Packaged("splash"),
            _ => null,
        };

        var previous = _active;
        FadeOut(previous, fadeSeconds);
        if (theme == Theme.None || !LocalSettings.UseMusic)
        {
            return;
        }

        if (clip is null)
        {
            Logger.LogWarning($"MusicPlayer: the {theme} theme has no clip");
            return;
        }

        _active = ReferenceEquals(previous, _a) ? _b : _a;
        FadeIn(_active, clip, fadeSeconds);
    }

    /// <summary>Flips the music setting: off fades the music out, on starts the current theme again.</summary>
    public void ToggleMusic()
    {
        LocalSettings.UseMusic = !LocalSettings.UseMusic;
        if (!LocalSettings.UseMusic)
        {
            FadeOut(_active, FADE_TIME);
            return;
        }

        var theme = CurrentTheme;
        CurrentTheme = Theme.None;
        PlayTheme(theme);
    }

    /// <summary>Silences the music (while a video plays) until <see cref="RestoreAudio"/>.</summary>
    public void SilenceTemporarily()
    {
        _silenced = true;
        _a.Mute = true;
        _b.Mute = true;
    }

    public void RestoreAudio()
    {
        _silenced = false;
        _a.Mute = false;
        _b.Mute = false;
    }

    private static AudioClip? Packaged(string name) => AudioClip.Load(MUSIC_RESOURCES_PATH + name);

    private AudioSource NewSource(string name)
    {
        var obj = new GameObject(name, Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.OutputGroup = AudioSystem.Mixer.Music;
        return source;
    }

    private void FadeIn(AudioSource source, AudioClip clip, float seconds)
    {
        Tweening.Kill(source);
        source.Clip = clip;
        source.Mute = _silenced;
        source.Volume = seconds > 0f ? 0f : MUSIC_VOLUME;
        source.Play();
        if (seconds > 0f)
        {
            Tweening.To(() => source.Volume, v => source.Volume = v, MUSIC_VOLUME, seconds).SetTarget(source).SetUpdate(true);
        }
    }

    private static void FadeOut(AudioSource source, float seconds)
    {
        Tweening.Kill(source);
        if (!source.IsPlaying)
        {
            source.Stop();
            return;
        }

        if (seconds <= 0f)
        {
            source.Stop();
            return;
        }

        Tweening.To(() => source.Volume, v => source.Volume = v, 0f, seconds).SetTarget(source).SetUpdate(true).OnComplete(source.Stop);
    }
}
