using Raylib_cs;

namespace Velmor.Desktop.Platform;

/// <summary>
/// Sounds through the window library's audio device. Each file is decoded once; every play gets its own voice
/// (an alias of the decoded sound) with its own volume and pitch, so the same effect can overlap itself.
/// Looping voices start again when they end. Without an audio device nothing plays and voice 0 is returned.
/// Window thread only.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private const int MAX_VOICES = 64;

    private readonly Dictionary<string, Sound?> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextVoice = 1;

    public bool Ready { get; private set; }

    public void Open()
    {
        // Opening the device where there is none makes the sound library print a screen of errors before the
        // game's log starts: look first, and say it once.
        if (!MayHaveSoundDevice())
        {
            Ready = false;
            Velmor.Engine.PlatformLog.Warning("No audio device; the game runs without sound");
            return;
        }

        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Velmor.Engine.PlatformLog.Warning("No audio device; the game runs without sound");
        }
    }

    /// <summary>
    /// False on Linux when there is neither a sound card ("/dev/snd") nor a sound server's socket (PulseAudio or
    /// PipeWire); elsewhere, and whenever one of those is there, the device is tried.
    /// </summary>
    internal static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(string filePath, float volume, float pitch, bool loop) => Play(filePath, volume, pitch, loop, 0f);

    public int Play(string filePath, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!Ready)
        {
            return 0;
        }

        var sound = startSeconds > 0f ? DecodeFrom(filePath, startSeconds) : Decode(filePath);
        if (sound == null)
        {
            return 0;
        }

        Update();
        if (voices.Count >= MAX_VOICES)
        {
            Velmor.Engine.PlatformLog.Warning($"Too many sounds at once; '{Path.GetFileName(filePath)}' is not played");
            return 0;
        }

        var alias = Raylib.LoadSoundAlias(sound.Value);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(alias);
        var id = nextVoice++;
        voices[id] = new Voice(alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundPitch(v.Sound, Math.Max(pitch, 0.01f));
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Once a frame: restarts loops that ended and frees voices that are over.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }

        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            Stop(id);
        }
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (var sound in decoded.Values)
        {
            if (sound != null)
            {
                Raylib.UnloadSound(sound.Value);
            }
        }

        decoded.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
            Ready = false;
        }
    }

    private Sound? Decode(string filePath)
    {
        if (decoded.TryGetValue(filePath, out var known))
        {
            return known;
        }

        Sound? sound = null;
        if (!File.Exists(filePath))
        {
            Velmor.Engine.PlatformLog.Error($"Sound file '{filePath}' was not found");
        }
        else
        {
            var loaded = Raylib.LoadSound(filePath);
            if (Raylib.IsSoundValid(loaded))
            {
                sound = loaded;
            }
            else
            {
                Velmor.Engine.PlatformLog.Error($"Sound file '{filePath}' could not be decoded");
            }
        }

        decoded[filePath] = sound;
        return sound;
    }

    // The file from a point on: its samples before that point cut off (kept decoded, as whole files are).
    private Sound? DecodeFrom(string filePath, float startSeconds)
    {
        var key = filePath + "@" + startSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        if (decoded.TryGetValue(key, out var known))
        {
            return known;
        }

        Sound? sound = null;
        if (!File.Exists(filePath))
        {
            Velmor.Engine.PlatformLog.Error($"Sound file '{filePath}' was not found");
        }
        else
        {
            var wave = Raylib.LoadWave(filePath);
            if (Raylib.IsWaveValid(wave))
            {
                // The wave's count is of frames (one sample per channel each), as the crop takes them.
                var frames = (long)wave.SampleCount;
                var first = (int)Math.Min(frames, (long)(startSeconds * wave.SampleRate));
                if (first > 0 && first < frames)
                {
                    Raylib.WaveCrop(ref wave, first, (int)frames);
                }

                var loaded = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (Raylib.IsSoundValid(loaded))
                {
                    sound = loaded;
                }
            }

            if (sound == null)
            {
                Velmor.Engine.PlatformLog.Error($"Sound file '{filePath}' could not be decoded");
            }
        }

        decoded[key] = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, bool Loop);
}
