/*
 * Exercises sound effects, music and mixer snapshots on the headless test engine, reading the
 * results from the backend's list of played paths, the engine log and the players' own state. Each
 * test starts its own engine before it reads AudioManager.Instance and disposes it at the end.
 * Time moves on only through Step and RunFor, which the one-shot, fade and blend checks rely on.
 */
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Audio;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class AudioTests
{
    /// <summary>
    /// The path is built from the name, so the entry in PlayedSounds tells which clip was chosen:
    /// "beep" must appear as /sounds/beep.wav.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, "/sounds/" + name + ".wav");

    [Fact]
    public void A_missing_sound_logs_its_name_and_plays_the_not_found_sound_and_the_game_goes_on()
    {
        using var engine = TestEngine.Start();
        var sfx = AudioManager.Instance!.SFXPlayer!;
        Assert.False(sfx.PlaySound("gameplay_NoSuchSound", false));
        Assert.True(engine.Log.Contains("Clip [gameplay_NoSuchSound] wasn't found"));
        Assert.Empty(engine.Backend.PlayedSounds);

        // With a fallback clip set, the same missing name now returns true, because something was
        // played.
        sfx.notFoundSound = Clip("beep");
        Assert.True(sfx.PlaySound("gameplay_NoSuchSound", false));
        Assert.Equal(["/sounds/beep.wav"], engine.Backend.PlayedSounds);
        engine.Step();
    }

    [Fact]
    public void Sounds_are_found_by_name_from_the_effects_folder_or_the_added_clips()
    {
        using var engine = TestEngine.Start();
        Resources.Register(SFXPlayer.SFX_RESOURCES_PATH + "sfx_lootbox_open", Clip("from_resources"));
        var sfx = AudioManager.Instance!.SFXPlayer!;
        var first = Clip("gameplay_CandyMatch");
        // Two clips share one name. Removing only the first must later make the name fall through
        // to the packaged effect, so the second may not stay behind as a match.
        sfx.AddSounds([first, Clip("gameplay_CandyMatch")]);

        sfx.PlaySound("gameplay_CandyMatch", false);
        sfx.PlaySound("sfx_lootbox_open", false);
        Assert.Equal(["/sounds/gameplay_CandyMatch.wav", "/sounds/from_resources.wav"], engine.Backend.PlayedSounds);

        // Without the added clip the name falls back to the packaged effect of that name.
        sfx.RemoveSounds([first]);
        Assert.True(sfx.PlaySound("gameplay_CandyMatch", false));
        Assert.EndsWith(Path.Combine("Audios", "SFX", "gameplay_CandyMatch.wav"), engine.Backend.PlayedSounds[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Effects_return_to_the_pool_when_done_loops_stop_by_name_and_the_setting_silences_them()
    {
        using var engine = TestEngine.Start();
        var sfx = AudioManager.Instance!.SFXPlayer!;
        sfx.AddSounds([Clip("sfx_lootbox_idle"), Clip("ding")]);
        sfx.PlaySound("sfx_lootbox_idle", true);
        sfx.PlaySound("ding", false);
        engine.Step();
        Assert.Equal(1, sfx.PlayingCount); // the one-shot ended, the loop goes on

        sfx.StopSound("sfx_lootbox_idle");
        Assert.Equal(0, sfx.PlayingCount);

        sfx.ToggleSound();
        Assert.False(LocalSettings.UseSfx);
        // Earlier plays are already in the list, so the silent call is judged by the count not
        // growing.
        var before = engine.Backend.PlayedSounds.Count;
        Assert.False(sfx.PlaySound("ding", false));
        Assert.Equal(before, engine.Backend.PlayedSounds.Count);
    }

    [Fact]
    public void Music_cross_fades_between_the_two_themes_and_the_music_setting_stops_and_resumes_it()
    {
        using var engine = TestEngine.Start();
        var music = AudioManager.Instance!.MusicPlayer!;
        music.cityTheme = Clip("city");
        music.match3Theme = Clip("match3");
        music.PlayTheme(MusicPlayer.Theme.City);
        // The source is kept here because ActiveSource refers to the other one after the next
        // PlayTheme, and the fading one is still to be checked.
        var city = music.ActiveSource;
        engine.RunFor(MusicPlayer.FADE_TIME + 0.1);
        Assert.Equal(MusicPlayer.MUSIC_VOLUME, city.Volume, 3);

        music.PlayTheme(MusicPlayer.Theme.Match3);
        var match3 = music.ActiveSource;
        Assert.NotSame(city, match3);
        // Halfway through the fade both sources must be audible; the wide range leaves room for
        // the fade's shape and the frame steps.
        engine.RunFor(MusicPlayer.FADE_TIME / 2);
        Assert.InRange(city.Volume, 0.2f, 0.8f);
        Assert.InRange(match3.Volume, 0.2f, 0.8f);
        // Together with the half above this makes one and a half fade times, so the fade is
        // certainly over.
        engine.RunFor(MusicPlayer.FADE_TIME);
        Assert.Equal(0f, city.Volume, 3);
        Assert.Equal("match3", match3.Clip!.Name);

        music.ToggleMusic();
        Assert.False(LocalSettings.UseMusic);
        // IsPlaying is read only after a whole fade time, so the music may fade out instead of
        // stopping at once.
        engine.RunFor(MusicPlayer.FADE_TIME + 0.1);
        Assert.False(match3.IsPlaying);

        music.ToggleMusic();
        Assert.Equal(MusicPlayer.Theme.Match3, music.CurrentTheme);
        Assert.True(music.ActiveSource.IsPlaying);
    }

    [Fact]
    public void An_unknown_snapshot_is_logged_and_a_known_one_is_blended_to()
    {
        using var engine = TestEngine.Start();
        var audio = AudioManager.Instance!;
        Assert.False(audio.TransitionToSnapshot("lobby"));
        Assert.True(engine.Log.Contains("there is no mixer snapshot 'lobby'"));
        // A blend time of zero lets a single step complete the change.
        Assert.True(audio.TransitionToSnapshot(AudioManager.PAUSE_SNAPSHOT, 0f));
        engine.Step();
        Assert.Equal(AudioManager.PAUSE_SNAPSHOT, AudioSystem.Mixer.CurrentSnapshot.Name);
    }
}
