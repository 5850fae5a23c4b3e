using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The boot scene "scn_boot", where every run and every restart begins: it installs the game's services, sets
/// up crash reports and analytics, starts the backend service (its start sequence runs from there) and shows the
/// splash until the game data are in, then loads the city. A content or data folder the game cannot use stops it
/// first (<see cref="StartupChecks"/>).
/// </summary>
public static class BootScene
{
    /// <summary>The line about the server in use that the splash shows under the bar (the host sets it).</summary>
    public static string ServerLine { get; set; } = string.Empty;

    /// <summary>Registers the game's scenes: boot, intro, city, the empty hand-over scene and the match-3 pair.</summary>
    public static void RegisterScenes()
    {
        SettingsScreen.Register(Velmor.UI.UIScreensTable.Game);
        SceneManager.Register(ScenesController.BOOT, Build);
        SceneManager.Register(ScenesController.INTRO, IntroScene.Build);
        SceneManager.Register(ScenesController.CITY, CityScene.Build);
        SceneManager.Register(ScenesController.EMPTY, _ => { });
        SceneManager.Register(ScenesController.MATCH3_LOADING, Velmor.Match3.LoadingScene.Build);
        SceneManager.Register(ScenesController.MATCH3, _ => Velmor.Match3.GameSceneLayout.Build());
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        // What the host provides (the wait for its server, the board's pictures) stays in place across the install
        // (and a restart).
        var host = GameServices.Current;
        CompositionRoot.Install(online: true, services => services with { BackendReady = host.BackendReady, Match3BoardPictures = host.Match3BoardPictures });
        _ = ScenesController.Instance;
        ServerErrorPopup.Listen();
        ServerStatusPopup.Listen();
        SetUpReporting();

        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(20, 30, 46);
        var splash = new GameObject("Splash").AddComponent<SplashScreen>();
        splash.Tips = SplashTips.Load();

        // Before the service starts (no request, no sign-in, no save touched): a content or data folder the game
        // cannot use stops the start here, with a message the window waits on.
        if (StartupChecks.Find() is { } stop)
        {
            splash.Stopped = true;
            StartupChecks.ShowStop(stop);
            return;
        }

        // The save's readers are built beside the sign-in, not in the frame that creates the profile.
        _ = Profile.PrepareReadersInBackground();

        // The intro plays over the splash on the very first run (no save on this device yet).
        if (!Preferences.HasKey(Profile.DataKey) && SceneManager.IsRegistered(ScenesController.INTRO))
        {
            ScenesController.LoadIntro();
        }
        else if (!IntroSceneController.IntroWasShown)
        {
            // A device that already has a save never plays the intro: its city scenes must not wait for one.
            IntroSceneController.IntroWasShown = true;
        }
    }

    /// <summary>
    /// Crash reports and analytics are set up by the backend service as it wakes (their metadata, the tracker,
    /// the player's id and the app's opening); the boot interface only asks for the tracking permission.
    /// </summary>
    private static void SetUpReporting() => Velmor.Tracking.TrackingManager.ShowPermissionsPopupIfIsNecessary();
}
