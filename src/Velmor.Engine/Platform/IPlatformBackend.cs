using System.Numerics;

namespace Velmor.Engine;

/// <summary>Draws a frame. Called once per frame at the end of <see cref="Engine.Step"/>, on the main thread.</summary>
public interface IRenderBackend
{
    /// <summary>Screen (window) width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen (window) height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Pixels per inch of the screen (96 when unknown).</summary>
    float Dpi { get; }

    /// <summary>Clears to <see cref="DrawList.ClearColor"/> and executes the commands in list order.</summary>
    void Render(DrawList list);
}

/// <summary>Supplies the raw input state once per frame, at the start of <see cref="Engine.Step"/>.</summary>
public interface IInputBackend
{
    /// <summary>Writes the current pointers, buttons, wheel and keys into the feed.</summary>
    void PollInput(InputFeed feed);
}

/// <summary>Measures text as the backend will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of the text (lines split on '\n') at the given pixel height.</summary>
    Vector2 MeasureText(Font font, string text, float fontSize);
}

/// <summary>Plays sounds. Voices are numbered by the backend; a number that no longer plays is ignored.</summary>
public interface IAudioBackend
{
    /// <summary>Starts playing a sound file; returns a voice number, or 0 when it cannot be played.</summary>
    int Play(string filePath, float volume, float pitch, bool loop);

    /// <summary>As <see cref="Play(string, float, float, bool)"/>, starting <paramref name="startSeconds"/> into the file; a backend that cannot start later plays it from its beginning.</summary>
    int Play(string filePath, float volume, float pitch, bool loop, float startSeconds) => Play(filePath, volume, pitch, loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>False when the machine has no sound device: nothing plays, and that was said once when the device was opened.</summary>
    bool HasAudioDevice => true;
}

/// <summary>
/// Everything the engine needs from the machine it runs on. The desktop host implements it over its window
/// library; <see cref="HeadlessBackend"/> stands in for tests and servers.
/// </summary>
public interface IPlatformBackend : IRenderBackend, IInputBackend, ITextMeasurer, IAudioBackend
{
    /// <summary>Called once when the engine starts with this backend.</summary>
    void Initialize()
    {
    }

    /// <summary>Called once when the engine shuts down.</summary>
    void Shutdown()
    {
    }

    /// <summary>Writes the next frame drawn to a PNG file. Backends that cannot capture leave this as is.</summary>
    void CaptureNextFrame(string file)
    {
        PlatformLog.Error($"This backend cannot capture the screen; '{file}' is not written");
    }

    /// <summary>A short name of the graphics device ("headless" without a window).</summary>
    string GraphicsDeviceName => "headless";
}

/// <summary>The screen the game draws to (values from the backend).</summary>
public static class Screen
{
    public static int Width => Engine.Backend?.ScreenWidth ?? 0;

    public static int Height => Engine.Backend?.ScreenHeight ?? 0;

    public static float Dpi => Engine.Backend?.Dpi ?? 96f;

    public static Vector2 Size => new(Width, Height);
}
