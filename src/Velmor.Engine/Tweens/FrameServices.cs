using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.Engine;

/// <summary>The per-frame work of the tween manager and the audio mixer, run by the player loop after Update.</summary>
internal static class FrameServices
{
    public static void Update()
    {
        Tweening.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.AudioSystem.Update(Time.UnscaledDeltaTime);
        Physics2D.Step();
        Services.PlatformServices.Update(Time.UnscaledDeltaTime);
    }

    /// <summary>Called when the engine starts and shuts down.</summary>
    public static void Reset()
    {
        Tweening.Clear();
        UiSystem.Reset();
        TextMeasurement.Reset();
        Audio.AudioSystem.Reset();
        Physics2D.Reset();
        Pathfinding.Pathfinder.Reset();
        Services.PlatformServices.Reset();
    }
}
