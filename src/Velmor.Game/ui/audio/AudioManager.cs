using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Audio;

namespace Velmor.UI;

/// <summary>
/// The game's audio, kept across scenes: the sound-effect player, the music player and the mixer snapshots
/// ("menu", "game", "pause") the scenes switch between.
/// </summary>
public class AudioManager : IndestructibleSingletonBehaviour<AudioManager>
{
    public const string MENU_SNAPSHOT = "menu";
    public const string GAME_SNAPSHOT = "game";
    public const string PAUSE_SNAPSHOT = "pause";
    public const float SNAPSHOT_TRANSITION_TIME = 0.5f;

    private SFXPlayer? _sfxPlayer;
    private MusicPlayer? _musicPlayer;

    /// <summary>The sound-effect player.</summary>
    public SFXPlayer? SFXPlayer => _sfxPlayer;

    /// <summary>The music player.</summary>
    public MusicPlayer? MusicPlayer => _musicPlayer;

    protected override void Initialize()
    {
        if (_sfxPlayer is null)
        {
            var sfx = new GameObject("SFXPlayer", Transform);
            _sfxPlayer = sfx.AddComponent<SFXPlayer>();
            var music = new GameObject("MusicPlayer", Transform);
            _musicPlayer = music.AddComponent<MusicPlayer>();
        }

        _initialized = true;
    }

    /// <summary>Blends the mixer to the named snapshot over <paramref name="seconds"/> of real time; an unknown name is logged.</summary>
    public bool TransitionToSnapshot(string snapshotName, float seconds = SNAPSHOT_TRANSITION_TIME)
    {
        var snapshot = AudioSystem.Mixer.FindSnapshot(snapshotName);
        if (snapshot is null)
        {
            Logger.LogError($"AudioManager: there is no mixer snapshot '{snapshotName}'");
            return false;
        }

        snapshot.TransitionTo(seconds);
        return true;
    }
}
