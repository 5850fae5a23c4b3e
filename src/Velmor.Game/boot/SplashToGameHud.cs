using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The overlay that carries the splash into the city: it fades out over the city's first moments, then starts
/// the play-time tracker and sends "gameStarted" (when the intro is still up, both wait for its end).
/// </summary>
public sealed class SplashToGameHud : Renderer
{
    public const string GAME_STARTED = "gameStarted";
    public const float TRANSITION_SECONDS = 0.6f;

    private float elapsed;

    static SplashToGameHud() => ResetRegistry.Register(nameof(SplashToGameHud), GameResetOrder.RUN, static () => PlayTimeStartedAt = null);

    /// <summary>True while the transition plays.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Unscaled seconds since start at which the play-time tracker started (null until the game started).</summary>
    public static double? PlayTimeStartedAt { get; private set; }

    public SplashToGameHud() => SortingOrder = short.MaxValue - 1;

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < TRANSITION_SECONDS)
        {
            return;
        }

        IsPlaying = false;
        if (ScenesController.IsIntroRunning)
        {
            IntroSceneController.AfterClosing(StartGame);
        }
        else
        {
            StartGame();
        }
    }

    /// <summary>Starts the play-time tracker and sends "gameStarted", once per run of the city.</summary>
    private static void StartGame()
    {
        if (PlayTimeStartedAt != null)
        {
            return;
        }

        PlayTimeStartedAt = Time.UnscaledTimeSinceStartAsDouble;
        Velmor.Analytics.TimePlayedTracker.Instance?.StartTracking();
        Velmor.Analytics.InitializationEvents.OnGameStarted();
    }

    protected override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null || !IsPlaying)
        {
            return;
        }

        var alpha = 1f - System.Math.Clamp(elapsed / TRANSITION_SECONDS, 0f, 1f);
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(0f, 0f, Screen.Width, Screen.Height), new Color(20f / 255f, 30f / 255f, 46f / 255f, alpha))));
    }
}
