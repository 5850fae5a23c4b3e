using Velmor.Engine;
using Velmor.Engine.Audio;

namespace Velmor.Tests.engine.audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time, or a folder left by an aborted
    /// run, from colliding.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "velmor-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Sounds"));
        WriteWav(Path.Combine(content, "Resources", "Sounds", "pop.wav"), seconds: 0.5f);
        // Three bytes are no Ogg stream: the clip must still load and report a length of 0.
        File.WriteAllBytes(Path.Combine(content, "Resources", "Sounds", "theme.ogg"), [1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Writes a silent 16-bit mono PCM file. For 0.5 s at 8000 samples per second that is 4000
    /// samples of 2 bytes, so 8000 bytes of data.
    /// </summary>
    private static void WriteWav(string path, float seconds)
    {
        const int rate = 8000;
        int bytes = (int)(rate * seconds) * 2;
        using var w = new BinaryWriter(File.Create(path));
        // Tags are written as byte arrays because BinaryWriter puts a length prefix in front of a
        // string, which would break the header.
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own 8 bytes: 4 for "WAVE", 24 for the format chunk and 8
        // for the data header make 36, plus the samples.
        w.Write(36 + bytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second. A reader gets the length from it: 8000 data bytes over 16000 is 0.5 s.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(bytes);
        w.Write(new byte[bytes]);
    }

    /// <summary>
    /// A path without an extension must find either file type, and one with an extension must not
    /// have another added.
    /// </summary>
    [Theory]
    [InlineData("Sounds/pop", "pop.wav", 0.5f)]
    [InlineData("Sounds/theme", "theme.ogg", 0f)]
    [InlineData("Sounds/pop.wav", "pop.wav", 0.5f)]
    public void Clips_load_by_resource_path_with_or_without_extension(string path, string file, float length)
    {
        using var engine = TestEngine.Start(contentPath: content);
        var clip = AudioClip.Load(path);
        Assert.NotNull(clip);
        Assert.EndsWith(file, clip.FilePath);
        Assert.Equal(length, clip.Length, 3);
    }

    /// <summary>
    /// The last two paths point out of the content folder, and are answered like a missing file:
    /// null and a logged error, with no exception.
    /// </summary>
    [Theory]
    [InlineData("Sounds/missing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void Missing_or_escaping_paths_give_no_clip_and_an_error(string path)
    {
        using var engine = TestEngine.Start(contentPath: content);
        Assert.Null(AudioClip.Load(path));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // Amplitude ratios: 10 to the power of dB / 20; -80 dB and below is silence.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_turn_into_amplitude(float decibels, float linear) =>
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(decibels), 0.000001f);

    /// <summary>
    /// The inverse is 20 times the base-10 logarithm, so 0.0001 lands exactly on -80. Zero would
    /// give minus infinity and is held at the same floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    public void Amplitude_turns_into_decibels(float linear, float decibels) =>
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(linear), 0.001f);

    [Fact]
    public void Sources_play_through_the_backend_with_their_group_volume()
    {
        using var engine = TestEngine.Start(contentPath: content);
        var go = new GameObject("Music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("Sounds/theme");
        source.Loop = true;
        source.OutputGroup = AudioSystem.Mixer.Music;
        source.Volume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.EndsWith("theme.ogg", engine.Backend.PlayedSounds.Single());

        // A one-shot adds a second sound next to the looping music, without becoming the source's
        // clip.
        source.PlayOneShot(AudioClip.Load("Sounds/pop"));
        Assert.Equal(2, engine.Backend.PlayedSounds.Count);

        source.Stop();
        Assert.False(source.IsPlaying);
        source.Clip = null;
        // Playing with no clip must end in a log entry, not an exception.
        source.Play();
        Assert.True(engine.Log.Contains("no clip"));
    }

    /// <summary>
    /// With the time scale at 0, only unscaled time can move the fade. The pause snapshot takes
    /// effects from 0 to -80 dB and music from 0 to -10 dB.
    /// </summary>
    [Fact]
    public void Snapshots_fade_group_volumes_in_real_time_even_when_paused()
    {
        using var engine = TestEngine.Start(contentPath: content);
        var mixer = AudioSystem.Mixer;
        Assert.Equal(1f, mixer.Music.EffectiveVolume);
        Time.TimeScale = 0f;
        mixer.FindSnapshot("pause")!.TransitionTo(1f);
        engine.RunFor(0.5);
        // Halfway in decibels, not in amplitude: effects at -40 dB, music at -5 dB.
        Assert.Equal(0.01f, mixer.Effects.EffectiveVolume, 0.002f);
        Assert.Equal(0.562341f, mixer.Music.EffectiveVolume, 0.01f);
        // 1.1 s have now run, past the 1 s fade, so the values must stop on their targets. Effects
        // are exactly 0 because -80 dB counts as silence.
        engine.RunFor(0.6);
        Assert.Equal(0f, mixer.Effects.EffectiveVolume);
        Assert.Equal(0.316228f, mixer.Music.EffectiveVolume, 3); // -10 dB
        Assert.False(mixer.IsTransitioning);

        // Back again, from where the last fade ended: halfway between -10 and 0 dB is -5 dB.
        mixer.FindSnapshot("game")!.TransitionTo(2f);
        engine.RunFor(1.0);
        Assert.Equal(0.562341f, mixer.Music.EffectiveVolume, 0.01f);
        Assert.Equal(0.01f, mixer.Effects.EffectiveVolume, 0.002f);
        Assert.True(mixer.IsTransitioning);

        // A zero-length transition applies at once, in the middle of the running fade and with no
        // engine step.
        mixer.FindSnapshot("game")!.TransitionTo(0f);
        Assert.Equal(1f, mixer.Effects.EffectiveVolume);
        Assert.Null(mixer.FindSnapshot("nope"));
    }

    [Fact]
    public void Exposed_volumes_multiply_and_a_source_follows_its_group()
    {
        using var engine = TestEngine.Start(contentPath: content);
        var backend = new RecordingBackend();
        // The backend has to be replaced before Play, or the sound would start on the engine's own
        // one.
        AudioSystem.Backend = backend;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("Sounds/theme");
        source.Loop = true;
        source.OutputGroup = AudioSystem.Mixer.Music;
        source.Play();
        Assert.Equal(1f, backend.Volume, 3);
        Assert.True(AudioSystem.Mixer.SetFloat("MusicVolume", -80f));
        // The check waits for a step because a playing source may pass on its group's new volume
        // during the frame rather than inside SetFloat.
        engine.Step();
        Assert.Equal(0f, backend.Volume);
        Assert.False(AudioSystem.Mixer.SetFloat("Nonsense", 0f));
        // Music goes back to a factor of 1, so the product with the master factor is 0.501187
        // alone.
        AudioSystem.Mixer.SetFloat("MusicVolume", 0f);
        AudioSystem.Mixer.SetFloat("MasterVolume", -6f);
        engine.Step();
        Assert.Equal(0.501187f, backend.Volume, 3); // -6 dB
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Starts at -1, a volume the test never sets, so the first check fails if nothing was
        /// played.
        /// </summary>
        public float Volume { get; private set; } = -1f;

        public int Play(string filePath, float volume, float pitch, bool loop)
        {
            Volume = volume;
            return 1;
        }

        public void Stop(int voice)
        {
        }

        public void SetVolume(int voice, float volume) => Volume = volume;

        public void SetPitch(int voice, float pitch)
        {
        }

        /// <summary>
        /// Always true, so the source never sees its voice as finished and keeps sending volumes.
        /// </summary>
        public bool IsPlaying(int voice) => true;
    }
}
