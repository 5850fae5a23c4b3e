using Velmor.API.Localization;
using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The splash: the game's name, a loading bar, a loading tip and the player's backend id. It waits, in turn,
/// for the service to start, the player to be signed in, the asset database and its downloads and the game data;
/// then fills its bar in 0.5 s, waits 0.5 s more and loads the city.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const float FILL_SECONDS = 0.5f;
    public const float HOLD_SECONDS = 0.5f;

    /// <summary>Seconds a tip stays before the next one.</summary>
    public const float TIP_SECONDS = 4f;

    /// <summary>Share of the bar the waits fill; the rest is the final fill.</summary>
    private const float WAITS_SHARE = 0.9f;

    private TextRenderer? tipText;
    private TextRenderer? idText;
    private TextRenderer? stageText;
    private float tipClock;
    private int tipIndex;

    /// <summary>The waits of the splash, in order, each with what it waits for.</summary>
    public static IReadOnlyList<(string Name, Func<bool> Passed)> Waits { get; } =
    [
        ("service started", static () => VelmorSDK.IsStarted),
        ("player signed in", static () => VelmorSDK.IsAuthenticated),
        ("asset database", static () => StartupSteps.AssetDatabaseInitialized),
        ("downloads", static () => StartupSteps.DownloadsFinished),
        ("game data", static () => VelmorSDK.EntitiesAreLoaded),
    ];

    public IReadOnlyList<string> Tips { get; set; } = [];

    /// <summary>Set by the boot when the start is stopped: the service is not started and the bar stays empty.</summary>
    public bool Stopped { get; set; }

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the splash has asked for the city.</summary>
    public bool Finished { get; private set; }

    /// <summary>The tip on screen (empty when there are none).</summary>
    /// <summary>The tip shown: the n-th tip's text ("splash_tip_" + n, from 1) once the texts are loaded, else the packaged English one.</summary>
    public string CurrentTip => Tips.Count == 0 ? string.Empty : LocalizationService.Caption(TIP_TEXT_PREFIX + ((tipIndex % Tips.Count) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Tips[tipIndex % Tips.Count]);

    public const string TIP_TEXT_PREFIX = "splash_tip_";

    /// <summary>
    /// Whether the footer with the player's id and the server in use shows: only in development builds (the build's
    /// environment is "DEV"), never in a build players get.
    /// </summary>
    public static bool ShowsDebugFooter => Settings.Environment == ApiEnvironment.DEV;

    protected override void Start()
    {
        Velmor.UI.AudioManager.Instance?.MusicPlayer?.PlayTheme(Velmor.UI.MusicPlayer.Theme.Splash);
        AddText("Title", "Velmor", new Vector3(0f, 2.6f, 0f), 0.9f, Color.White);
        stageText = AddText("Stage", string.Empty, new Vector3(0f, 0.9f, 0f), 0.36f, new Color(0.85f, 0.92f, 1f));
        tipText = AddText("Tip", CurrentTip, new Vector3(0f, -1.4f, 0f), 0.3f, new Color(0.95f, 0.88f, 0.6f));
        idText = AddText("Player id", string.Empty, new Vector3(0f, -3.8f, 0f), 0.22f, new Color(0.7f, 0.76f, 0.84f));
        var bar = new GameObject("Loading bar").AddComponent<SplashLoadingBar>();
        bar.Transform.SetParent(Transform);
        bar.Transform.Position = new Vector3(0f, -0.1f, 0f);
        bar.Splash = this;
        if (Tips.Count > 0)
        {
            tipIndex = Velmor.Engine.Random.Range(0, Tips.Count);
        }

        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        // A restart loads this scene while the old service is still being destroyed: the new one starts a frame
        // later. Reading the instance starts it: environment, device identity, sign-in, then its start sequence.
        yield return null;
        if (Stopped)
        {
            yield break;
        }

        _ = VelmorSDK.Instance;

        for (var i = 0; i < Waits.Count; i++)
        {
            var (name, passed) = Waits[i];
            if (stageText != null)
            {
                stageText.Text = LocalizationService.Caption("splash_waiting_for", "Waiting for %s").Replace("%s", LocalizationService.Caption("splash_stage_" + name.ToLowerInvariant().Replace(' ', '_'), name), StringComparison.Ordinal);
            }

            while (!passed())
            {
                yield return null;
            }

            Progress = WAITS_SHARE * (i + 1) / Waits.Count;
        }

        // A new game standing in for a damaged save begins only once the player has read why.
        while (StartupNotice.Current != null)
        {
            yield return null;
        }

        if (stageText != null)
        {
            stageText.Text = LocalizationService.Caption("splash_ready", "Ready");
        }

        var start = Progress;
        var elapsed = 0f;
        while (elapsed < FILL_SECONDS)
        {
            elapsed += Time.UnscaledDeltaTime;
            Progress = Mathf.Lerp(start, 1f, elapsed / FILL_SECONDS);
            yield return null;
        }

        Progress = 1f;
        yield return new WaitForSecondsRealtime(HOLD_SECONDS);
        Finished = true;
        ScenesController.OnSceneIsReady += ReportGameLoaded;
        ScenesController.LoadCity();
    }

    /// <summary>"gameLoaded", once, when the city the splash loads is ready.</summary>
    private static void ReportGameLoaded(string scene)
    {
        if (scene != ScenesController.CITY)
        {
            return;
        }

        ScenesController.OnSceneIsReady -= ReportGameLoaded;
        Velmor.Analytics.InitializationEvents.OnGameLoaded();
    }

    protected override void Update()
    {
        if (Tips.Count > 1)
        {
            tipClock += Time.UnscaledDeltaTime;
            if (tipClock >= TIP_SECONDS)
            {
                tipClock = 0f;
                tipIndex++;
            }
        }

        if (tipText != null)
        {
            tipText.Text = CurrentTip;
        }

        if (idText != null && ShowsDebugFooter)
        {
            var id = VelmorSDK.IsStarted ? VelmorSDK.TarnId : string.Empty;
            var line = BootScene.ServerLine;
            idText.Text = id.Length > 0 ? $"ID: {id}" + (line.Length > 0 ? $"   \u2022   {line}" : string.Empty) : line;
        }
    }

    private TextRenderer AddText(string name, string text, Vector3 position, float size, Color colour)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(Transform);
        o.Transform.Position = position;
        var label = o.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}

/// <summary>The splash's loading bar.</summary>
public sealed class SplashLoadingBar : Renderer
{
    public SplashScreen? Splash { get; set; }

    protected override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null || Splash == null)
        {
            return;
        }

        var ppu = camera.PixelsPerUnit;
        var centre = camera.WorldToScreenPoint(Transform.Position);
        var size = new Vector2(8f * ppu, 0.3f * ppu);
        var box = new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
        list.Add(Stamp(DrawCommand.Rectangle(box, Color.FromRgba(40, 56, 78))));
        list.Add(Stamp(DrawCommand.Rectangle(new Rect(box.X, box.Y, box.Width * System.Math.Clamp(Splash.Progress, 0f, 1f), box.Height), Color.FromRgba(88, 214, 141))));
        list.Add(Stamp(DrawCommand.RectangleOutline(box, Color.FromRgba(120, 160, 210), 2f)));
    }
}
