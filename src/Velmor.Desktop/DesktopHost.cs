using System.Runtime.InteropServices;
using Raylib_cs;
using Velmor.Core;
using Velmor.Desktop.Demo;
using Velmor.Desktop.Platform;
using Velmor.Engine;

namespace Velmor.Desktop;

/// <summary>
/// Runs the game in a window: opens it, starts the local server and the engine, loads the first scene and steps
/// the player loop once per frame (capped at the target frame rate) until the window closes or the game quits.
/// With a screenshot file it renders the given number of frames on a fixed-step clock, writes the PNG and ends.
/// </summary>
public static class DesktopHost
{
    public const string WINDOW_TITLE = "Velmor";

    private static volatile bool stopRequested;

    /// <summary>The start of the line the host writes for <see cref="DesktopOptions.QuitInScene"/>.</summary>
    public const string FIRST_FRAME_REPORT = "First frame of";

    /// <summary>The scene started when none is named: the game's boot scene, against the server in use.</summary>
    public const string FIRST_SCENE = Velmor.Boot.ScenesController.BOOT;

    /// <summary>Every scene the desktop can start, by name, with its registration (a new scene adds its line here).</summary>
    private static readonly (string Name, Action Register)[] Scenes =
    [
        (Velmor.Boot.ScenesController.BOOT, Velmor.Boot.BootScene.RegisterScenes),
        (DemoScene.NAME, DemoScene.Register),
        (Gallery.GalleryScene.NAME, Gallery.GalleryScene.Register),
        (Screens.ScreensScene.NAME, Screens.ScreensScene.Register),
        (Economy.EconomyScene.INVENTORY, () => Economy.EconomyScene.Register(Economy.EconomyScene.INVENTORY)),
        (Economy.EconomyScene.UPGRADE, () => Economy.EconomyScene.Register(Economy.EconomyScene.UPGRADE)),
        (Economy.EconomyScene.WALLET, () => Economy.EconomyScene.Register(Economy.EconomyScene.WALLET)),
        (Economy.EconomyScene.SKIP, () => Economy.EconomyScene.Register(Economy.EconomyScene.SKIP)),
        (Economy.EconomyScene.VIDEO, () => Economy.EconomyScene.Register(Economy.EconomyScene.VIDEO)),
        (Shop.StorePurchaseScene.SHEET, () => Shop.StorePurchaseScene.Register(Shop.StorePurchaseScene.SHEET)),
        (Shop.StorePurchaseScene.DONE, () => Shop.StorePurchaseScene.Register(Shop.StorePurchaseScene.DONE)),
        ("bank-home", Shop.BankScene.Register),
        ("bank-packs", Shop.BankScene.Register),
        ("bank-premium", Shop.BankScene.Register),
        ("bank-standard", Shop.BankScene.Register),
        ("bank-m3packs", Shop.BankScene.Register),
        ("bank-lootbox", Shop.BankScene.Register),
        ("bank-pack-scroll", Shop.BankScene.Register),
        ("bank-confirm", Shop.BankScene.Register),
        ("bank-not-enough", Shop.BankScene.Register),
        ("bank-missing-items", Shop.BankScene.Register),
        ("bank-buy-missing", Shop.BankScene.Register),
        ("bank-skin-cards", Shop.BankScene.Register),
        ("pack-offer", Shop.BankScene.Register),
        ("pack-offer-bought", Shop.BankScene.Register),
        ("flash-pack", Shop.BankScene.Register),
        ("m3-store", Shop.BankScene.Register),
        ("m3-store-level", Shop.BankScene.Register),
        ("bank-discounts", Shop.BankScene.Register),
        ("bank-discounts-sold", Shop.BankScene.Register),
        ("hud-pack", Shop.BankScene.Register),
        ("hud-pack-ending", Shop.BankScene.Register),
        (Match3.BoardScene.NAME, Match3.BoardScene.Register),
        .. Diagnostics.DiagnosticsScene.Names.Select(name => (name, (Action)Diagnostics.DiagnosticsScene.Register)),
        .. Diagnostics.QAScene.Names.Select(name => (name, (Action)Diagnostics.QAScene.Register)),

        // Registered together with "board" by the same call.
        (Match3.BoardScene.LEVEL_NAME, static () => { }),
        (Match3.BoardScene.REFILL_NAME, static () => { }),
        (Match3.BoardScene.BOMBS_NAME, static () => { }),
        (Match3.BoardScene.FOUR_NAME, static () => { }),
        (Match3.BoardScene.WATER_NAME, static () => { }),
        (Match3.BoardScene.BLANKET_NAME, static () => { }),
        .. Match3.BoardScene.SampleLevelScenes.Select(name => (name, (Action)(static () => { }))),
        (Match3.GameSceneDemo.NAME, Match3.GameSceneDemo.Register),
        (Match3.Match3RoadScene.NAME, Match3.Match3RoadScene.Register),

        // Registered together with "GameScene" by the same call, which a started variant makes again last so that
        // the "GameScene" it loads is the showcase's and not the road's.
        (Match3.GameSceneDemo.LOSE, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.SETTINGS, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.AWARD, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.TIME, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.POWER_UPS, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.REGEN, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.WAIT, Match3.GameSceneDemo.Register),
        (Match3.GameSceneDemo.TAP, Match3.GameSceneDemo.Register),
        .. Match3.TutorialLevelScene.Names.Select(name => (name, (Action)Match3.TutorialLevelScene.Register)),
        (City.CityGridScene.NAME, City.CityGridScene.Register),
        (City.CityCharactersScene.NAME, City.CityCharactersScene.Register),
        (City.CityMomentScene.NAME, City.CityMomentScene.Register),
        (City.CityActivityScreensScene.JOBS, City.CityActivityScreensScene.Register),

        // Registered together with "character-jobs" by the same call.
        (City.CityActivityScreensScene.MOMENT, static () => { }),
        (City.CityActivityScreensScene.MOMENT_PRODUCING, static () => { }),

        // Registered together with "city-characters" by the same call.
        (City.CityCharactersScene.WALK, static () => { }),
        (City.CityCharactersScene.EDITOR, static () => { }),
        (City.CityCharactersScene.JOB, static () => { }),
        (City.CityCharactersScene.SKINS, static () => { }),
        (City.CityMomentScene.READY, static () => { }),
        (Rewards.CityHudScene.NAME, Rewards.CityHudScene.Register),

        // Registered together with "city-hud" by the same call.
        (Rewards.CityHudScene.BUILDING, static () => { }),
        (Rewards.CityHudScene.GUIDANCE_HAND, static () => { }),
        (Rewards.CityHudScene.CONSTRUCTION, static () => { }),
        (Rewards.CityHudScene.CATALOGUE, static () => { }),
        (Rewards.CityHudScene.GD_EDITOR, static () => { }),
        (Rewards.CityHudScene.BUY_MISSING, static () => { }),
        (Rewards.CityHudScene.OMETER, static () => { }),
        (Rewards.CityHudScene.OMETER_BONUS, static () => { }),
        (Rewards.CityHudScene.OMETER_ENTRY, static () => { }),
        (Rewards.CityHudScene.LEVEL_UP, static () => { }),
        (Rewards.CityHudScene.NEW_CHAPTER, static () => { }),
        (Rewards.CityHudScene.REPAIR, static () => { }),
        (Rewards.CityHudScene.SELL, static () => { }),
        (Rewards.CityHudScene.PLAY_TO_UNLOCK, static () => { }),
        (Rewards.CityHudScene.LOSE_STREAK, static () => { }),
        (Rewards.LivesScene.NAME, Rewards.LivesScene.Register),

        // Registered together with "lives" by the same call.
        (Rewards.LivesScene.INFINITE, static () => { }),
        (Rewards.LivesScene.FULL, static () => { }),
        (Rewards.LootBoxScene.REVEAL, Rewards.LootBoxScene.Register),

        // Registered together with "lootbox-reveal" by the same call.
        (Rewards.LootBoxScene.REVEAL_CARDS, static () => { }),
        (Rewards.LootBoxScene.REVEALED, static () => { }),
        (Rewards.LootBoxScene.PICK, static () => { }),
        (Rewards.LootBoxScene.BULK, static () => { }),
        (Rewards.LootBoxScene.CONTENTS, static () => { }),
        (Rewards.LootBoxScene.HUD, static () => { }),
        (Rewards.LootBoxScene.GIFTS, static () => { }),
        (Activities.ActivitiesScene.FACTORY, Activities.ActivitiesScene.Register),

        // Registered together with "factory" by the same call.
        (Activities.ActivitiesScene.FORTUNE, static () => { }),
        (Activities.ActivitiesScene.FORTUNE_ITEM, static () => { }),
        (Activities.ActivitiesScene.MOVIE, static () => { }),
        (Activities.ActivitiesScene.DAILY_BONUS, static () => { }),
        (Rewards.DesiresScene.DESIRES, Rewards.DesiresScene.Register),

        // Registered together with "desires" by the same call.
        (Rewards.DesiresScene.ORDERS, static () => { }),
        (Rewards.DesiresScene.ORDERS_READY, static () => { }),
        (City.CityScene.NAME, City.CityScene.Register),

        // Registered together with "city" by the same call.
        (City.CityScene.ROAD_EDITOR_NAME, static () => { }),
        (City.CityScene.ZONES_NAME, static () => { }),
        (City.CityScene.ZONE_UNLOCKED_NAME, static () => { }),
        (City.CityScene.ZONE_BORDERS_NAME, static () => { }),
        (City.CityPlacementScene.NAME, City.CityPlacementScene.Register),
        (City.CityAmbientScene.NAME, City.CityAmbientScene.Register),

        // Registered together with "city-placement" by the same call.
        (City.CityPlacementScene.BLOCKED, static () => { }),
        (City.CityPlacementScene.ZONE_POPUP, static () => { }),
        (Showcase.SkeletonScene.NAME, Showcase.SkeletonScene.Register),
        (Showcase.ElementSpritesScene.NAME, Showcase.ElementSpritesScene.Register),
        (Showcase.SkeletonDownloadsScene.NAME, Showcase.SkeletonDownloadsScene.Register),
        (Showcase.SettingsShowcase.SETTINGS, Showcase.SettingsShowcase.Register),

        // Registered together with "settings" by the same call.
        (Showcase.SettingsShowcase.CREDITS, static () => { }),
        (Checks.InputCheckScene.NAME, Checks.InputCheckScene.Register),
        (Checks.RoadRunScene.NAME, Checks.RoadRunScene.Register),
        (Checks.WeekRunScene.NAME, Checks.WeekRunScene.Register),
        (Checks.TutorialSpotlightsScene.NAME, Checks.TutorialSpotlightsScene.Register),
        (Story.StoryScenes.DIALOG, Story.StoryScenes.Register),

        // Registered together with "story-dialog" by the same call.
        (Story.StoryScenes.DIALOG_DONE, static () => { }),
        (Story.StoryScenes.BUILDING, static () => { }),
        (Story.StoryScenes.SINGLE, static () => { }),
        (Story.StoryScenes.LETTERBOX, static () => { }),
        (Story.MissionsScene.NAME, Story.MissionsScene.Register),
        (Story.ScriptedScenesShowcase.UNLOCK, Story.ScriptedScenesShowcase.Register),

        // Registered together with "scene-unlock" by the same call.
        (Story.ScriptedScenesShowcase.KEEP, static () => { }),
        (Story.ScriptedScenesShowcase.VIDEO, static () => { }),
        (Story.ScriptedScenesShowcase.INTRO, static () => { }),

        // Registered together with "story-missions" by the same call.
        (Story.MissionsScene.HUD, static () => { }),
        (Events.LiveEventScenes.PASS, Events.LiveEventScenes.Register),

        // Registered together with "season-pass" by the same call.
        (Events.LiveEventScenes.PASS_TRIAL, static () => { }),
        (Events.LiveEventScenes.PASS_GOLDEN, static () => { }),
        (Events.LiveEventScenes.PASS_HUD, static () => { }),
        (Events.LiveEventScenes.GOLDEN, static () => { }),
        (Events.LiveEventScenes.GOLDEN_BOUGHT, static () => { }),
        (Events.LiveEventScenes.COLLECTION, static () => { }),
        (Events.LiveEventScenes.COLLECTION_80, static () => { }),
    ];

    /// <summary>The names "--scene" accepts, sorted.</summary>
    public static IReadOnlyList<string> SceneNames => [.. Scenes.Select(s => s.Name).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Registers every scene the desktop can start (called after the engine starts). The scene the run starts in
    /// registers again last, so where two registrations share a scene name (the game's "GameScene" and the match-3
    /// showcase's), the started one's holds.
    /// </summary>
    public static void RegisterScenes(string? startScene = null)
    {
        foreach (var (_, register) in Scenes)
        {
            register();
        }

        foreach (var (name, register) in Scenes)
        {
            if (name == startScene)
            {
                register();
            }
        }
    }

    /// <summary>Why a scene cannot be started (it has no such name, and which names there are), or null when it can.</summary>
    public static string? SceneProblem(string? scene) =>
        scene == null || SceneNames.Contains(scene, StringComparer.Ordinal)
            ? null
            : $"There is no scene '{scene}'. The scenes are: {string.Join(", ", SceneNames)}";

    /// <summary>
    /// Runs the game on the calling thread, which must stay the window's thread for the whole run (no awaits:
    /// the graphics context and the engine's main thread are bound to it).
    /// </summary>
    public static int Run(DesktopOptions options, IReadOnlyList<string> args)
    {
        // A scene name that does not exist ends the run before anything starts (window, engine, server).
        if (SceneProblem(options.Scene) is { } noScene)
        {
            PlatformLog.Error(noScene);
            return 2;
        }

        // One rule finds the content folder for the engine, the build settings and the local server; a folder
        // that is named (--content or VELMOR_CONTENT) but missing stops the run here.
        var contentFolder = Velmor.Engine.Application.FindContentFolder(options.ContentDir, null, out var contentError);
        if (contentError != null)
        {
            PlatformLog.Error(contentError);
            return 2;
        }

        if (contentFolder == null)
        {
            PlatformLog.Warning("No content folder found (give --content DIR); the game runs without its data");
        }

        // The data folder is this copy's alone for its whole life (the system lets go of the lock when the process
        // ends, a crash included), and it must take writes. When it is another copy's, or cannot be written, nothing
        // here writes in it (no start-up profile, no local server) and the boot shows why and waits.
        var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Velmor.Engine.Application.PersistentDataPath;
        using var folderLock = DataFolder.TryLock(dataDir, out var inUse);
        var folderProblem = inUse ?? DataFolder.Check(dataDir);

        // Before anything else is loaded: the methods the last run compiled are compiled again beside this
        // thread (most of them while the window opens) instead of on it.
        if (folderProblem == null)
        {
            StartupProfile.Start(dataDir);
        }

        // Ctrl+C or a termination request ends the loop like closing the window, so the game shuts down
        // properly (preferences saved, server stopped); a second Ctrl+C ends the process at once.
        stopRequested = false;
        void RequestStop(PosixSignalContext context)
        {
            if (!stopRequested)
            {
                context.Cancel = true;
                stopRequested = true;
            }
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

        var screenshot = options.ScreenshotFile != null;
        if (DisplayCheck.Problem(out var heldDisplay) is { } noDisplay)
        {
            PlatformLog.Error(noDisplay);
            return 1;
        }

        // The local server starts on a worker before the window opens, so it listens (and has answered its first
        // request) by the time the game signs in, and builds its served files beside the window's start. That is
        // when the content folder holds the game's resources (then it holds game data); otherwise it is decided
        // once the engine knows its folders, as below. A data folder the game cannot use gets none.
        var local = new LocalPlay();
        var serverStart = folderProblem == null && contentFolder != null && Directory.Exists(Path.Combine(contentFolder, "Resources"))
            ? System.Threading.Tasks.Task.Run(() => local.StartServerAsync(options, contentFolder, Path.Combine(dataDir, "server")))
            : null;

        // The check's connection goes once the window has its own (the display does not reset in between).
        using (heldDisplay)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, WINDOW_TITLE);
        }

        if (!Raylib.IsWindowReady())
        {
            PlatformLog.Error("The window could not be opened (is there a display? under Linux try xvfb-run)");
            StopServer(local, serverStart);
            return 1;
        }

        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        using var backend = new RaylibBackend(withAudio: !screenshot);
        var clock = screenshot ? SteppedClock.FromMachine(60) : null;
        try
        {
            Velmor.Engine.Engine.Start(new EngineOptions
            {
                Backend = backend,
                Clock = clock,
                Args = args,
                ContentPath = contentFolder,
                PersistentDataPath = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null,
            });

            if (folderProblem != null)
            {
                DataFolder.Report(folderProblem);
            }

            var scene = options.Scene ?? FIRST_SCENE;
            RegisterScenes(scene);

            // The local rewarded videos "play" on a card of their own, above every scene.
            Velmor.Engine.Services.LocalVideoScreen.Install();

            // The local store asks the player on a sheet of its own before a purchase goes through.
            Velmor.Engine.Services.LocalStoreSheet.Install();

            // The boot scene installs the game's services; a showcase scene started by name gets them here. The
            // window paints the match-3 board's pictures.
            if (scene != FIRST_SCENE)
            {
                Velmor.Boot.CompositionRoot.Install(online: true);
            }

            Velmor.Boot.CompositionRoot.Change(installed => installed with { Match3BoardPictures = static () => Match3.BoardArt.All(1.3f) });

            var dataFolder = Velmor.Engine.Application.PersistentDataPath;
            PlatformLog.Info($"Content from {Velmor.Engine.Application.ContentPath}; data in {dataFolder}");
            // On a worker: the server's start builds the served content before its first wait.
            // Nor does a content folder without game data get a server: the boot says what is missing instead.
            var server = serverStart ??= folderProblem != null || !Velmor.Boot.StartupChecks.HasGameData(out _)
                ? System.Threading.Tasks.Task.FromResult<string?>(null)
                : System.Threading.Tasks.Task.Run(() => local.StartServerAsync(options, contentFolder, Path.Combine(dataFolder, "server")));
            if (scene == FIRST_SCENE)
            {
                // The window draws the splash at once; the start sequence waits for the server before its first call.
                var applied = false;
                Velmor.Boot.CompositionRoot.Change(installed => installed with { BackendReady = () => applied || (applied = ApplyServer(local, server)) });
            }
            else
            {
                // A showcase scene started by name uses the server from its first frame.
                ((IAsyncResult)server).AsyncWaitHandle.WaitOne();
                ApplyServer(local, server);
            }

            SceneManager.LoadScene(scene);
            if (options.MarketingMessage is { } message)
            {
                Platform.MarketingMessageLauncher.Schedule(message);
            }

            PlatformLog.Info($"Velmor {Velmor.Engine.Application.Version}: scene '{scene}', data in {dataFolder}");
            return Loop(options, backend, clock);
        }
        finally
        {
            Velmor.Engine.Engine.Shutdown();
            Raylib.CloseWindow();
            StopServer(local, serverStart);
        }
    }

    /// <summary>Stops the local server, after its start has ended when one is under way (a stop before it listens would miss it).</summary>
    private static void StopServer(LocalPlay local, System.Threading.Tasks.Task<string?>? serverStart)
    {
        ((IAsyncResult?)serverStart)?.AsyncWaitHandle.WaitOne();
        local.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Once the server start has ended, points the game at it (main thread); false while it is still starting.</summary>
    private static bool ApplyServer(LocalPlay local, System.Threading.Tasks.Task<string?> serverStart)
    {
        if (!serverStart.IsCompleted)
        {
            return false;
        }

        if (serverStart.IsCompletedSuccessfully && serverStart.Result is { } url)
        {
            local.OverrideApiUrl(url);
        }
        else if (serverStart.Exception is { } failure)
        {
            PlatformLog.Error("The local game server could not start; going on with the build's server address");
            PlatformLog.Exception(failure.GetBaseException());
        }

        DemoStatus.ServerLine = local.ApiUrl != null ? "server " + local.ApiUrl : "no local server";
        Velmor.Boot.BootScene.ServerLine = DemoStatus.ServerLine;
        return true;
    }

    private static int Loop(DesktopOptions options, RaylibBackend backend, SteppedClock? clock)
    {
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !Velmor.Engine.Application.QuitRequested && !stopRequested)
        {
            frame++;
            if (Velmor.Engine.Application.TargetFrameRate is > 0 and var fps && clock == null)
            {
                Raylib.SetTargetFPS(fps);
            }

            if (options.ScreenshotFile != null && frame == options.Frames)
            {
                backend.CaptureNextFrame(options.ScreenshotFile);
            }

            clock?.NextFrame();
            Velmor.Engine.Engine.Step();
            if (options.QuitInScene != null && SceneManager.ActiveSceneName == options.QuitInScene)
            {
                var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
                var elapsed = Velmor.Engine.Time.UtcNow - started;
                Console.WriteLine(FormattableString.Invariant($"{FIRST_FRAME_REPORT} '{options.QuitInScene}' {elapsed.TotalMilliseconds:0} ms after the process started"));
                return 0;
            }
            if (options.ScreenshotFile != null && frame >= options.Frames)
            {
                if (backend.CaptureSucceeded == true)
                {
                    PlatformLog.Info($"Screenshot of frame {frame} written to {options.ScreenshotFile}");
                    return 0;
                }

                PlatformLog.Error($"Screenshot '{options.ScreenshotFile}' was not written");
                return 1;
            }
        }

        if (options.ScreenshotFile != null)
        {
            PlatformLog.Error($"The window closed after {frame} of {options.Frames} frames; no screenshot");
            return 1;
        }

        return 0;
    }
}
