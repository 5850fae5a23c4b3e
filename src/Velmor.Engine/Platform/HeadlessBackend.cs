using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// A backend with no window: textures have a size only, each frame's draw list is recorded, input comes from
/// what a test scripts, sounds are recorded as played. Used by tests, tools and the server.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Dictionary<int, (string Path, float Volume, float Pitch, bool Loop)> voices = [];
    private int nextVoice = 1;

    public HeadlessBackend(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public float Dpi { get; set; } = 96f;

    /// <summary>The commands of the last frame, in draw order (a copy made each frame while recording).</summary>
    public DrawCommand[] LastFrame { get; private set; } = [];

    /// <summary>When false, frames are counted but their commands not kept (benchmarks).</summary>
    public bool RecordFrames { get; set; } = true;

    public Color LastClearColor { get; private set; }

    public int FramesRendered { get; private set; }

    /// <summary>The input a test plays into the engine.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Screenshots asked for, in order (nothing is written headless).</summary>
    public List<string> CaptureRequests { get; } = [];

    public void CaptureNextFrame(string file) => CaptureRequests.Add(file);

    /// <summary>Every sound started, in order.</summary>
    public List<string> PlayedSounds { get; } = [];

    /// <summary>The seconds into the file at which each started sound began, in the order of <see cref="PlayedSounds"/>.</summary>
    public List<float> PlayedFrom { get; } = [];

    public void Render(DrawList list)
    {
        if (RecordFrames)
        {
            LastFrame = list.ToArray();
        }

        LastClearColor = list.ClearColor;
        FramesRendered++;
    }

    public void PollInput(InputFeed feed) => Input.WriteTo(feed);

    /// <summary>A fixed-width estimate: each character half as wide as the font is high, lines 1.2 high.</summary>
    public Vector2 MeasureText(Font font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var lines = text.Split('\n');
        var longest = lines.Max(l => l.Length);
        return new Vector2(longest * fontSize * 0.5f, ((lines.Length - 1) * fontSize * 1.2f) + fontSize);
    }

    public int Play(string filePath, float volume, float pitch, bool loop) => Play(filePath, volume, pitch, loop, 0f);

    public int Play(string filePath, float volume, float pitch, bool loop, float startSeconds)
    {
        PlayedSounds.Add(filePath);
        PlayedFrom.Add(startSeconds);
        if (!loop)
        {
            // A headless sound is over as soon as it starts.
            return nextVoice++;
        }

        var voice = nextVoice++;
        voices[voice] = (filePath, volume, pitch, loop);
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = v with { Volume = volume };
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = v with { Pitch = pitch };
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
}
