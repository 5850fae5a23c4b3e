using System.Collections;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// The service singleton that lives for the whole run: it chooses the environment and the server, builds the
/// device identity, signs the player in and runs the start sequence that brings the game data in; it owns the
/// loaded game data (<see cref="Entities"/>), the request stack's watchers and the restart of the game.
/// </summary>
public sealed class VelmorSDK : IndestructibleSingletonBehaviour<VelmorSDK>
{
    public const string NOT_STARTED = "You must first start the SDK via the InitSDK method";
    public const string BOOT_SCENE = "scn_boot";
    public const float SERVER_CHECK_INTERVAL = 5f;

    private static bool started;
    private static object sdkLock = new();
    private static DeviceIdentity? identity;
    private static APIAuthenticator? authenticator;
    private static GameConfigData? gameConfig;
    private static ApiEnvironment apiEnvironment;
    private static string apiServerUrl = string.Empty;

    private Coroutine? initRoutine;
    private bool sequencePending;

    public VelmorSDK()
    {
        Entities = new APIEntities();
        EntitiesAreLoaded = false;
    }

    /// <summary>The loaded game data; absent until the service is constructed and after a restart released it.</summary>
    public static APIEntities? Entities { get; private set; }

    /// <summary>True once the start sequence has loaded the game-data files and the inventory levels.</summary>
    public static bool EntitiesAreLoaded { get; private set; }

    /// <summary>True while the designer's map-patch mode runs.</summary>
    public static bool MapPatchMode { get; set; }

    /// <summary>True once the map-patch mode has been on in this run.</summary>
    public static bool MapPatchModeWasOn { get; set; }

    /// <summary>The stage the start sequence has reached (the splash screen shows it).</summary>
    public static LoadingStage Stage
    {
        get => stage;
        private set
        {
            StartTimeline.MoveTo(value);
            stage = value;
        }
    }

    private static LoadingStage stage;

    public static bool IsStarted => started;

    /// <summary>The player's backend id.</summary>
    public static string TarnId => Started().TarnId;

    public static ApiEnvironment ApiEnvironment
    {
        get
        {
            Started();
            return apiEnvironment;
        }
    }

    public static string APIServerURL
    {
        get
        {
            Started();
            return apiServerUrl;
        }
    }

    /// <summary>Production or sandbox: every build but a production one runs sandboxed.</summary>
    public static Environment Environment => Environments.ModeOf(ApiEnvironment);

    public static string GameVersion
    {
        get
        {
            Started();
            return gameConfig?.version ?? Application.Version;
        }
    }

    public static int BuildVersion
    {
        get
        {
            Started();
            return gameConfig?.buildVersion ?? 0;
        }
    }

    /// <summary>The device's language as a game language; <c>en</c> when it names none.</summary>
    public static LanguageCode DeviceLanguageCode
    {
        get
        {
            var lang = Started().Lang;
            return Enum.TryParse<LanguageCode>(lang, false, out var code) && code != LanguageCode.none ? code : LanguageCode.en;
        }
    }

    public static DeviceIdentity Identity => Started();

    /// <summary>The sign-in of this run (absent before start and after a restart).</summary>
    public static APIAuthenticator? Authenticator => authenticator;

    /// <summary>True when the player is signed in.</summary>
    public static bool IsAuthenticated => authenticator is { IsAuthorized: true };

    /// <summary>True when the SDK has started, the configuration is loaded and the data version reaches <paramref name="minVersion"/>.</summary>
    public static bool InVersionRange(double minVersion) => started && gameConfig != null && minVersion <= GameConfigData.DataVersion;

    /// <summary>Reading the instance starts the SDK.</summary>
    protected override void Initialize()
    {
        InitSDK();
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();

        // Crash-report metadata first, then analytics, before any account or loading step runs.
        Velmor.Analytics.CrashReporting.Initialize();
        Velmor.Tracking.TrackingManager.Init();
        if (Entities != null)
        {
            Entities.PersistentDataPath = Application.PersistentDataPath;
        }

        SDKRoutines.UseHost(this);
    }

    /// <summary>
    /// Starts the SDK once: the configuration, environment and server, the device identity and the sign-in
    /// object, then the start sequence.
    /// </summary>
    public void InitSDK()
    {
        lock (sdkLock)
        {
            if (started)
            {
                return;
            }

            gameConfig = GameConfigData.FromJson(Resources.Load<TextAsset>(GameConfigData.RESOURCE_PATH)?.Text);
            if (gameConfig != null)
            {
                GameConfigData.DataVersion = gameConfig.dataVersion;
                if (gameConfig.env.Length > 0 && !Settings.Has(Settings.ENVIRONMENT))
                {
                    Settings.Set(Settings.ENVIRONMENT, gameConfig.env);
                }
            }

            apiEnvironment = Settings.Environment;
            apiServerUrl = Settings.ApiUrl;
            APIRequestHandler.BaseUrl = apiServerUrl;
            var store = SDKLocalPrefs.Current;
            identity = new DeviceIdentity(store, LanguageExtensions.ToISO((int)Application.SystemLanguage));
            authenticator = new APIAuthenticator(identity, gameConfig?.version ?? Application.Version, gameConfig?.buildVersion ?? 0);
            APIManager.SetAuthorizer(authenticator);
            MapPatchModeWasOn = false;
            started = true;
            Logger.Log($"SDK started for {Environments.getEnvironmentString(apiEnvironment)}");
        }

        ReportStart();

        SDKRoutines.UseHost(this);
        sequencePending = true;
        BeginSequence();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BeginSequence();
    }

    /// <summary>The service has started: the environment for crash reports, the player and device for analytics, and the app's opening.</summary>
    private static void ReportStart()
    {
        var env = gameConfig?.env is { Length: > 0 } name ? name : Environments.getEnvironmentString(apiEnvironment);
        Velmor.Analytics.CrashReporting.SetMetaData(Velmor.Analytics.CrashReporting.ENVIRONMENT, env);
        if (identity != null)
        {
            Velmor.Analytics.InitializationEvents.SetEnvironmentApplicationAndDeviceData(Environment == Environment.SANDBOX, identity, gameConfig);
        }

        Velmor.Analytics.InitializationEvents.OnAppOpened();
        Velmor.Analytics.InitializationEvents.OnLoadingStarted();

        // The intro the boot scene started over the splash on a first run is reported after the app's opening.
        if (Velmor.Boot.ScenesController.IsIntroRunning)
        {
            Velmor.Analytics.InitializationEvents.OnIntroStarted();
        }
    }

    /// <summary>The start sequence runs once the object is active (the first read of the instance wakes it before that).</summary>
    private void BeginSequence()
    {
        if (sequencePending && IsActiveAndEnabled)
        {
            sequencePending = false;
            initRoutine = StartCoroutine(InitSequence());
        }
    }

    /// <summary>The start sequence, one step after another.</summary>
    private IEnumerator InitSequence()
    {
        StartTimeline.Begin(Stage);
        while (!GameServices.Current.BackendReady())
        {
            yield return null;
        }

        // A host that starts a server beside the window points the game at it by now: read the address again.
        apiServerUrl = Settings.ApiUrl;
        APIRequestHandler.BaseUrl = apiServerUrl;
        Stage = LoadingStage.LoadingLocalization;
        yield return LocalizationService.Instance.Init();

        Stage = LoadingStage.Authenticating;
        Velmor.Analytics.InitializationEvents.OnLoadingProgress(Velmor.Analytics.InitializationEvents.LoadingStage.Authenticating);
        yield return AuthenticateWithRetries();
        if (!IsAuthenticated)
        {
            yield break;
        }

        Stage = LoadingStage.ReleasingEditLock;
        yield return SupportDeskEditLock.Unlock();

        // The clock's correction is applied to the save, so the profile is started first.
        Stage = LoadingStage.SynchronisingClock;
        Profile.Instance?.CreateInstanceIfNoneExists();
        yield return AntiCheat.SyncTimeWithServer();

        Stage = LoadingStage.SigningInToGameServices;
        yield return Velmor.Boot.StartupSteps.SignInToGameServices();
        Stage = LoadingStage.LoggingInSocialAccounts;
        Velmor.Analytics.InitializationEvents.OnLoadingProgress(Velmor.Analytics.InitializationEvents.LoadingStage.LoadingFacebook);
        yield return Velmor.Boot.StartupSteps.LogInLinkedSocialAccounts();

        Stage = LoadingStage.CheckingCloudSave;
        Velmor.Analytics.InitializationEvents.OnLoadingProgress(Velmor.Analytics.InitializationEvents.LoadingStage.CheckingCloudSave);
        var profile = Profile.Instance;
        if (profile != null)
        {
            yield return profile.CheckForCloudSave();
        }

        // A damaged save the cloud copy did not replace: the player is told (the city waits) before the new game.
        GameServices.Current.StartSequenceSteps?.AfterCloudSaveCheck(profile);

        Velmor.Boot.StartupSteps.StartSupportDesk();

        if (Entities != null)
        {
            // The data files and level files come in (or are unpacked) before the game data are read from disk.
            yield return Velmor.Boot.StartupSteps.StartAssets(Entities);
            Stage = LoadingStage.LoadingEntities;
            Velmor.Analytics.InitializationEvents.OnLoadingProgress(Velmor.Analytics.InitializationEvents.LoadingStage.LoadingEntities);
            yield return Entities.LoadFromDisk();
            Stage = LoadingStage.LoadingInventoryLevels;
            Velmor.Analytics.InitializationEvents.OnLoadingProgress(Velmor.Analytics.InitializationEvents.LoadingStage.LoadingInventoryLevels);
            yield return Entities.LoadInventoryLevels();
        }

        EntitiesAreLoaded = true;
        GameServices.Current.StartSequenceSteps?.AfterGameDataLoaded();
        Stage = LoadingStage.Done;
        _initialized = true;
        Logger.Log("SDK start sequence finished");
        Velmor.Analytics.InitializationEvents.OnLoadingFinished();

        while (true)
        {
            yield return new WaitForSecondsRealtime(SERVER_CHECK_INTERVAL);
            yield return CheckWithServer("periodic");
        }
    }

    /// <summary>Signs in, trying again up to the retry setting; then reports the failure and asks for a restart.</summary>
    private static IEnumerator AuthenticateWithRetries()
    {
        var attempts = 0;
        while (authenticator != null)
        {
            yield return APIManager.Reauthorize();
            if (IsAuthenticated)
            {
                yield break;
            }

            if (ServerModeWatchers.AnyModeOn)
            {
                // Maintenance or a support-desk edit is not a failed sign-in: wait for the watcher, then try again.
                yield return new WaitWhile(static () => ServerModeWatchers.AnyModeOn);
                continue;
            }

            attempts++;
            if (authenticator.LastFailureCode == (long)ApiStatusCode.GAME_OUTDATED || attempts >= Settings.HttpRequestMaxRetries)
            {
                Logger.LogError("The player could not be signed in");
                Velmor.Analytics.InitializationEvents.OnLoadingFailed(Velmor.Analytics.InitializationEvents.LoadingStage.Authenticating);
                BackendEvents.ServerRequestExceededTries(string.Empty, true);
                yield break;
            }

            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Routine: posts the "gametime" reachability check; a 503 switches the maintenance or the support-desk watcher on.</summary>
    public static IEnumerator CheckWithServer(string title)
    {
        var p = new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH);
        yield return APIRequestHandler.RequestServer(p, null, new ErrorCallbackHandler(), "CheckWithServer " + title);
    }

    /// <summary>Stops the service: its start sequence, watchers, connection check, queued and running requests.</summary>
    public void StopSDK()
    {
        sequencePending = false;
        if (initRoutine != null)
        {
            StopCoroutine(initRoutine);
            initRoutine = null;
        }

        StopServices();
    }

    /// <summary>Stops the watchers, the connection check, queued and running requests and the SDK routines; marks the service not started.</summary>
    private static void StopServices() => ResetRegistry.Run(GameResetOrder.SERVICE_STOP_FIRST, GameResetOrder.SERVICE_STOP_LAST);

    /// <summary>The last step of the service stop.</summary>
    internal static void MarkStopped() => started = false;

    /// <summary>Drops the service's settings, game data and sign-in (a restart, a new engine run).</summary>
    internal static void ReleaseForRestart()
    {
        sdkLock = new object();
        Settings.Clear();
        Entities?.Release();
        Entities = null;
        EntitiesAreLoaded = false;
        Stage = LoadingStage.NotStarted;
        authenticator = null;
        identity = null;
        gameConfig = null;
        MapPatchMode = false;

        // MapPatchModeWasOn stays set until the next start of the service: the profile of the run being left is
        // destroyed during the restart, and the flag keeps it from writing the designer's data into the player's save.
    }

    /// <summary>
    /// Restarts the game in place: announces it, stops the service and its routines, drops its settings, game
    /// data and sign-in, lets localization and the trusted clock reset, empties the game events, announces that
    /// the restart is done, disposes of the service and loads the boot scene.
    /// </summary>
    public static void RestartGame()
    {
        SystemEvents.TriggerOnWillRestartGame();

        var sdk = Exists ? Instance : null;
        sdk?.StopSDK();
        sdk?.StopAllCoroutines();
        if (sdk == null)
        {
            StopServices();
        }

        // The service is stopped; the rest of the restart's list: settings, game data and sign-in, localization,
        // authorizer, trusted clock, game events (see GameResets).
        ResetRegistry.Run(GameResetOrder.SERVICE_STOP_LAST + 1, GameResetOrder.RESTART_LAST);
        SystemEvents.TriggerOnRestartGame();
        Dispose();
        LoadBootScene();
    }

    /// <summary>Loads the boot scene again (an unregistered scene is logged by the scene manager).</summary>
    private static void LoadBootScene() => Velmor.Boot.ScenesController.LoadBootScene();

    private static DeviceIdentity Started()
    {
        if (!started || identity == null)
        {
            throw new InvalidOperationException(NOT_STARTED);
        }

        return identity;
    }
}

/// <summary>The stages of the start sequence.</summary>
public enum LoadingStage
{
    NotStarted = 0,
    LoadingLocalization = 1,
    Authenticating = 2,
    ReleasingEditLock = 3,
    SynchronisingClock = 4,
    SigningInToGameServices = 5,
    LoggingInSocialAccounts = 6,
    CheckingCloudSave = 7,
    LoadingEntities = 8,
    LoadingInventoryLevels = 9,
    Done = 10,
}

/// <summary>The live profile as the account switch sees it.</summary>
internal sealed class ProfileAccountAdapter : IAccountProfile
{
    public bool VerifyDataIntegrity(string jsonData) => Profile.VerifyDataIntegrity(jsonData);

    public void LoadRemote(string jsonProfile) => Profile.Instance?.LoadRemote(jsonProfile);

    public void SaveToCloud(Action<bool>? onSaveResult) => Profile.Instance?.SaveToCloud(onSaveResult);

    public void ReplaceCloudCopyOnNextUpload() => Profile.Instance?.ReplaceCloudCopyOnNextUpload();

    public void SetPresetAccountMode(bool isPresetAccount) => Profile.Instance?.SetPresetAccountMode(isPresetAccount);
}
