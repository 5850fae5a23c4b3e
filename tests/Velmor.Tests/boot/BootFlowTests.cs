/*
 * Boots the game against a local test server and checks the path from the boot scene through the
 * splash to the city, then what starts from there: levels, restarts, settings, credits and the
 * review prompt. Nothing moves by itself: a test triggers an action, then pumps the engine through
 * `sdk` until a condition holds, and only then asserts. Two lists carry the evidence,
 * `scenesWillChange` for announced scenes and the inherited `scenesReady` for loaded ones. Both
 * only grow, so a test clears them before the action it wants to observe. Most tests begin with
 * `BootToCity`; those about a failing start load the boot scene themselves, after setting the
 * server's faults.
 */
using Velmor.API.Localization;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.Server.Backend;
using Velmor.Tests.Backend;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>The whole start: the boot scene against the local server, through the splash into the city.</summary>
public sealed class BootFlowTests : OnlineGameTests
{
    /// <summary>
    /// Scene names in the order they were announced. Tests compare the whole list after clearing
    /// it, so an extra or missing scene fails as well as a wrong order.
    /// </summary>
    private readonly List<string> scenesWillChange = [];
    /// <summary>
    /// A count and not a flag, so that settings completing twice in one start would show as 2.
    /// </summary>
    private int initSettingsComplete;

    /// <summary>
    /// The listeners are attached before a test loads the boot scene, so the first announcement and
    /// the first completion are caught.
    /// </summary>
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        NotificationCenter.For<EventSceneWillChange>().AddObserver(scenesWillChange.Add);
        GameEvents.OnInitSettingsComplete += OnInitSettingsComplete;
    }

    /// <summary>
    /// Both event sources are reached statically and outlive the test, so a handler left behind
    /// would go on collecting for a finished instance. The method group passed to `RemoveObserver`
    /// is a new delegate, but equal to the added one because list and method are the same.
    /// </summary>
    public override async Task DisposeAsync()
    {
        GameEvents.OnInitSettingsComplete -= OnInitSettingsComplete;
        NotificationCenter.For<EventSceneWillChange>().RemoveObserver(scenesWillChange.Add);
        await base.DisposeAsync();
    }

    private void OnInitSettingsComplete() => initSettingsComplete++;

    /// <summary>
    /// Looked up again on each read, since the splash comes and goes with its scene; null while
    /// there is none.
    /// </summary>
    private static SplashScreen? Splash => GameObject.FindFirstObjectByType<SplashScreen>();

    /// <summary>
    /// Boots and pumps until the city is ready, recording the splash's bar each frame. A new game then begins its
    /// first story mission over the city; unless <paramref name="readFirstMission"/> is false, the player reads it
    /// through with taps until the city is free (these tests use the HUD and the popups that wait for a free city).
    /// </summary>
    private List<float> BootToCity(bool readFirstMission = true)
    {
        var bar = new List<float>();
        SceneManager.LoadScene(ScenesController.BOOT);
        // The condition also does the recording: each time it is evaluated it takes one sample of
        // the bar, so the list ends with the last value seen while a splash still existed.
        sdk.PumpUntil(() =>
        {
            if (Splash is { } splash)
            {
                bar.Add(splash.Progress);
            }

            // A ready city scene is not enough: the tests press HUD buttons straight away, so the
            // settings must be complete and the HUD itself ready too.
            return scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete
                && GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>() is { IsReady: true };
        }, 40);

        if (readFirstMission)
        {
            CityPlayer.ReadThroughTheFirstMission(sdk);
        }

        return bar;
    }

    [Fact]
    public void TheBootSceneStartsTheServiceAndHandsOverToTheCity()
    {
        var bar = BootToCity();

        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        Assert.True(VelmorSDK.Initialized);
        Assert.Equal(1, initSettingsComplete);

        // The bar only ever grows and is full before the city loads.
        Assert.NotEmpty(bar);
        // Sorting changes nothing only if no sample is lower than the one before. Equal neighbours
        // pass, so 0, 0.5, 0.5, 1 is accepted while 0.5, 0.4 is not. An empty list would pass as
        // well, which is why emptiness is ruled out first.
        Assert.Equal(bar.Order(), bar);
        Assert.Equal(1f, bar[^1]);

        // The city is announced as about to load and then as ready, once.
        Assert.Contains(ScenesController.CITY, scenesWillChange);
        // Looks only at entries equal to the city's name: exactly one must exist, and other scenes
        // may be in the list beside it.
        Assert.Single(scenesReady, ScenesController.CITY);

        // The platform steps of the start ran against the stand-ins.
        Assert.True(PlatformServices.GameServices.IsAuthenticated);
        Assert.True(StartupSteps.SupportDeskStarted);
        Assert.True(BootStartSequenceSteps.ReviewPromptReady);
        Assert.Contains(PlatformServices.Notifications.Channels, c => c.Name == GameNotificationsManager.CHANNEL_NAME);
        Assert.Equal(MusicPlayer.Theme.City, AudioManager.Instance!.MusicPlayer!.CurrentTheme);
    }

    [Fact]
    public void AFirstStartWithoutDownloadedTextsBootsWithThePackagedTexts()
    {
        // The precondition of the test: with no localization file in the device folder, the text
        // found below can't come from an earlier download.
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "JSON", Velmor.API.LocalApi.LOCALIZATION)));
        BootToCity();

        Assert.True(VelmorSDK.EntitiesAreLoaded);
        Assert.NotNull(VelmorSDK.Entities!.LocalizationFile);
        Assert.Equal("Tap to continue", LocalizationService.Instance.LocalizeString("tap_to_continue"));
    }

    /// <summary>What a first start sends to the marketing service, in order: each event's name and its parameter names.</summary>
    private static readonly string[] FirstStartEvents =
    [
        "appOpened openFrom,info",
        "loadingStarted",
        "introStarted",
        "loadingProgress tarnId,playerLevel,loadingStep,loadingStepText",
        "loadingProgress tarnId,playerLevel,loadingStep,loadingStepText",
        "loadingProgress tarnId,playerLevel,loadingStep,loadingStepText",
        "loadingProgress tarnId,playerLevel,loadingStep,loadingStepText",
        "loadingProgress tarnId,playerLevel,loadingStep,loadingStepText",
        "loadingFinished",
        "firstLoadingComplete",
        "gameLoaded",
        "missionStarted missionId,missionName,characterName,totalMissionsCompleted,playerLevel,match3Level,totalTimePlayed",
        "gameStarted tarnId,playerLevel,playerHard,playerSoft,currentPopulation,maxPopulation,inventoryLevel,inventoryFillRate",
    ];

    [Fact]
    public void AFirstStartSendsTheBootEventsInOrderOnceTheServiceHasStartedAndGameStartedFollowsTheCity()
    {
        // The mission is left unread because playing through it could add events after the
        // expected list, which is compared to its very end.
        BootToCity(readFirstMission: false);
        // Either outcome ends the wait. With the intro up, play time does not start until it is
        // closed, so waiting for play time alone would never finish.
        sdk.PumpUntil(() => SplashToGameHud.PlayTimeStartedAt != null || ScenesController.IsIntroRunning);
        if (ScenesController.IsIntroRunning)
        {
            // The very first run: the intro is up and the game's start waits for its end.
            Assert.Null(SplashToGameHud.PlayTimeStartedAt);
            IntroSceneController.Close();
        }

        sdk.PumpUntil(() => SplashToGameHud.PlayTimeStartedAt != null);
        // Two more frames run before the list is read, so an event sent just after play time
        // starts is still compared.
        sdk.Engine.Frames(2);
        var client = (LocalMarketingClient)PlatformServices.Marketing;
        // Turns each event into one line: its name, then a space and the comma-joined parameter
        // names. An event without parameters gives the bare name with no trailing space, so
        // "loadingStarted" stays as it is while the opening event becomes "appOpened
        // openFrom,info". The order of the parameters therefore counts too.
        var sent = client.SentEvents.Select(e => string.Join(" ", new[] { e.Name }.Concat(e.Parameters.Count == 0 ? [] : [string.Join(",", e.Parameters.Keys)]))).ToList();
        Assert.Equal(FirstStartEvents, sent);
        // The five progress lines look alike in the list above, because it holds only parameter
        // names; the step texts tell them apart and fix their order.
        Assert.Equal(
            ["Authenticating", "LoadingFacebook", "CheckingCloudSave", "LoadingEntities", "LoadingInventoryLevels"],
            client.SentEvents.Where(e => e.Name == "loadingProgress").Select(e => e.Parameters["loadingStepText"]));
        Assert.Equal(["None", "None"], [client.SentEvents[0].Parameters["openFrom"], client.SentEvents[0].Parameters["info"]]);
        // `IsType` wants exactly a string, so numbers such as the player level must already have
        // been turned into text when they are sent.
        Assert.All(client.SentEvents.SelectMany(e => e.Parameters.Values), v => Assert.IsType<string>(v));
        Assert.Equal(VelmorSDK.TarnId, client.UserId);
        Assert.Equal(VelmorSDK.GameVersion, client.AppVersion);
        Assert.False(client.UserAttributes.ContainsKey("deviceId"));
        Assert.False(client.UserAttributes.ContainsKey("publicVersion"));
        Assert.Equal(VelmorSDK.TarnId, client.UserAttributes["tarnId"]);
        Assert.Equal(Velmor.Analytics.InitializationEvents.ClientPlatform, client.UserAttributes["client"]);
        Assert.True(client.UserAttributes.ContainsKey("install_date"));
        // The fallback of 0 differs from the expected 1, so a value that was never written fails
        // here.
        Assert.Equal(1, Preferences.GetInt(Velmor.Analytics.InitializationEvents.POST_FIRST_START, 0));
        Assert.True(Velmor.Analytics.TimePlayedTracker.Instance!.IsTracking);
    }

    [Theory]
    [InlineData("maintenance")]
    [InlineData("connection")]
    public void TheSplashWaitsForTheServerAndGoesOnWhenItIsBack(string fault)
    {
        // The fault is set before the boot scene loads, so that the very first request already
        // meets it.
        sdk.Server.SetFaults(fault == "maintenance" ? new FaultSettings { Maintenance = true } : new FaultSettings { DropConnection = true });
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.Engine.Frames(300);

        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        Assert.False(VelmorSDK.IsAuthenticated);
        Assert.NotNull(Splash);
        Assert.False(Splash!.Finished);
        Assert.True(Splash.Progress < 1f);

        // A fresh `FaultSettings` with nothing set ends the fault. The boot scene isn't loaded
        // again: the same start has to recover and carry on.
        sdk.Server.SetFaults(new FaultSettings());
        sdk.Engine.Step(11f);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY), 40);
        Assert.True(VelmorSDK.Initialized);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
    }

    [Fact]
    public void ALevelIsEnteredUnderTheEditLockAndLeftThroughTheEmptyScene()
    {
        BootToCity();
        // Drops what the boot announced, so the comparison below covers only the way into the
        // level.
        scenesWillChange.Clear();

        ScenesController.LoadMatch3();
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.MATCH3));
        Assert.True(SupportDeskEditLock.IsLocked);
        Assert.True(ScenesController.IsRunningMatch3);
        Assert.Equal(ScenesController.MATCH3, ScenesController.GetCurrentScene());
        Assert.Equal([ScenesController.MATCH3_LOADING, ScenesController.MATCH3], scenesWillChange);
        Assert.Equal(0f, ScenesController.CurtainAlpha);

        scenesWillChange.Clear();
        // The city is still in this list from the boot. Without the clearing, the wait for it
        // below would end at once, before the way back has happened.
        scenesReady.Clear();
        ScenesController.BackToCityBuilder();

        // The curtain closes over everything and takes the touches meanwhile.
        sdk.PumpUntil(() => ScenesController.CurtainAlpha >= 1f);
        // The reference is kept across the change of scene: the same curtain is examined while
        // closed and again once the city is ready.
        var curtain = GameObject.FindFirstObjectByType<Curtain>()!;
        Assert.Equal(1f, curtain.Image!.Color.A);
        Assert.True(curtain.Image.RaycastTarget);

        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY));
        // One more frame after the ready signal, before the image's colour and touch blocking are
        // read.
        sdk.Engine.Step();
        Assert.Equal(0f, curtain.Image.Color.A);
        Assert.False(curtain.Image.RaycastTarget);
        Assert.True(curtain.GameObject.GetComponent<Velmor.Engine.UI.Canvas>()!.SortingOrder > UIManager.Instance!.GetUICanvas()!.SortingOrder);
        Assert.False(SupportDeskEditLock.IsLocked);
        Assert.False(ScenesController.IsRunningMatch3);
        Assert.Equal([ScenesController.EMPTY, ScenesController.CITY], scenesWillChange);
    }

    [Fact]
    public void ALevelIsNotEnteredWhenTheSaveCannotBeLocked()
    {
        BootToCity();
        // `Paths` limits the error to the lock request, so the rest of the server keeps answering
        // and the failed lock is the one cause of the refusal.
        sdk.Server.SetFaults(new FaultSettings { InternalError = true, Paths = [SupportDeskEditLock.LOCK_PATH] });
        scenesWillChange.Clear();

        ScenesController.LoadMatch3();
        // No scene becomes ready when entry is refused, so the end of the switching is what can be
        // waited for.
        sdk.PumpUntil(() => !ScenesController.IsSwitching);

        Assert.False(SupportDeskEditLock.IsLocked);
        Assert.False(ScenesController.IsRunningMatch3);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        Assert.Empty(scenesWillChange);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("could not be locked", StringComparison.Ordinal));
    }

    // A sign-in that used up its retries left the splash waiting for ever: the error popup it asks for was never
    // shown, so nothing could close it. Now it opens over the splash, and closing it restarts into the city.
    [Fact]
    public void ASignInThatUsesUpItsRetriesShowsTheErrorPopupAndClosingItRestarts()
    {
        sdk.Server.SetFaults(new FaultSettings { InternalError = true });
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => ServerErrorPopup.Current != null, 40);

        var popup = ServerErrorPopup.Current!;
        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        Assert.False(VelmorSDK.IsAuthenticated);
        Assert.True(popup.RestartOnClose);
        Assert.Equal("Connection problem", popup.Title);
        Assert.Equal("The game server could not be reached. Please try again.", popup.Message);
        Assert.True(sdk.Engine.Log.Contains("The player could not be signed in"));

        // The server must answer again before the popup is closed, because the click restarts the
        // game and the new start signs in once more.
        sdk.Server.SetFaults(new FaultSettings());
        scenesReady.Clear();
        popup.OkButton!.OnClick.Invoke();
        // Checked without pumping a frame: the click itself must take the popup away.
        Assert.Null(ServerErrorPopup.Current);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        Assert.True(VelmorSDK.Initialized);
    }

    // A download that used up its retries while an older copy is kept goes on with that copy once the popup
    // closes: the popup must come, say which data failed, and closing it must let the download go on, once.
    [Fact]
    public void ADownloadErrorShowsItsMessageAndClosingItLetsTheWaitGoOnWithoutARestart()
    {
        BootToCity();
        var closed = 0;
        void OnClosed() => closed++;
        GameEvents.OnAPIErrorPopupClosed += OnClosed;
        scenesReady.Clear();

        // Reported twice on purpose: the second report must not put another popup on top of the
        // first. The `false` shows up below as a popup that does not restart the game when closed.
        BackendEvents.ServerRequestExceededTries("server_request_data", false);
        BackendEvents.ServerRequestExceededTries("server_request_data", false);
        var popup = ServerErrorPopup.Current!;
        Assert.Single(GameObject.FindObjectsByType<ServerErrorPopup>());
        Assert.False(popup.RestartOnClose);
        Assert.Equal("Some game data could not be downloaded.", popup.Message);

        popup.OkButton!.OnClick.Invoke();
        // The second click on the already closed popup must not raise the closed event again, or
        // whatever waits for it would go on twice; the count has to stay at 1.
        popup.OkButton.OnClick.Invoke();
        // Gives an unwanted restart some frames to show itself before the scene and the empty
        // ready list are checked.
        sdk.Engine.Frames(5);
        GameEvents.OnAPIErrorPopupClosed -= OnClosed;

        Assert.Equal(1, closed);
        Assert.Null(ServerErrorPopup.Current);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        Assert.Empty(scenesReady);
    }

    [Fact]
    public void ARestartGoesBackThroughTheBootSceneIntoTheCity()
    {
        BootToCity();
        scenesReady.Clear();
        // Has to come before the restart, since it hooks the restart event to bring the listener
        // back.
        InitSettingsCompleteReset();

        VelmorSDK.RestartGame();
        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        Assert.True(VelmorSDK.Initialized);
    }

    /// <summary>
    /// Needs a booted city, as the button is pressed on its HUD. It returns only once the menu is
    /// showing, so callers can use its buttons at once.
    /// </summary>
    private static SettingsScreen OpenSettingsFromTheHud(SdkHarness sdk)
    {
        var hud = GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>()!;
        Button(hud, "Settings").OnClick.Invoke();
        sdk.PumpUntil(() => UIManager.Instance?.GetCurrentMenu() is SettingsScreen { IsShowing: true });
        return (SettingsScreen)UIManager.Instance!.GetCurrentMenu()!;
    }

    /// <summary>
    /// `Single` throws when no button or more than one under the screen has this name, so a renamed
    /// or doubled button fails here and not in a later assertion.
    /// </summary>
    private static Velmor.Engine.UI.Button Button(Behaviour under, string name) =>
        under.GameObject.GetComponentsInChildren<Velmor.Engine.UI.Button>(true).Single(b => b.GameObject.Name == name);

    [Theory]
    [InlineData("Sound Switch")]
    [InlineData("Music Switch")]
    public void TheSettingsSwitchesFlipTheirDeviceSettingAndShowIt(string switchName)
    {
        BootToCity();
        var screen = OpenSettingsFromTheHud(sdk);
        // A function and not a value, so each assertion reads the setting as it is at that moment.
        Func<bool> setting = switchName == "Sound Switch" ? () => LocalSettings.UseSfx : () => LocalSettings.UseMusic;
        // The test assumes no starting state. Flipping twice covers both directions from either
        // one and leaves the setting as it was found.
        var before = setting();
        var button = Button(screen, switchName);
        var caption = button.GameObject.GetComponentInChildren<Velmor.Engine.UI.Label>()!;
        Assert.Equal(before ? "On" : "Off", caption.Text);

        button.OnClick.Invoke();
        Assert.Equal(!before, setting());
        Assert.Equal(before ? "Off" : "On", caption.Text);

        button.OnClick.Invoke();
        Assert.Equal(before, setting());
        Assert.Equal(before ? "On" : "Off", caption.Text);
    }

    [Fact]
    public void ChoosingAnotherLanguageRestartsThroughTheBootSceneInThatLanguage()
    {
        BootToCity();
        var screen = OpenSettingsFromTheHud(sdk);
        Assert.Equal(LanguageCode.en, LocalizationService.Instance.GetCurrentLanguage());

        // The language in use changes nothing.
        Button(screen, "Language en").OnClick.Invoke();
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());

        scenesReady.Clear();
        scenesWillChange.Clear();
        InitSettingsCompleteReset();
        Button(screen, "Language fr").OnClick.Invoke();
        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);

        // Only the first announcement is checked: the change of language must start with the boot
        // scene, whatever follows it.
        Assert.Equal(ScenesController.BOOT, scenesWillChange[0]);
        Assert.Equal(LanguageCode.fr, LocalizationService.Instance.GetCurrentLanguage());
        // The choice is also kept in the save, as the number of the enum value.
        Assert.Equal((int)LanguageCode.fr, Profile.Instance!.Data!.SelectedLanguage);
        Assert.True(VelmorSDK.Initialized);
    }

    [Fact]
    public void TheCreditsRollTheGameDataCreditsInOrder()
    {
        BootToCity();
        // Two cases are built in: a speed of 0, for which the popup must use its default, and a
        // marker named "unknown", which shows nothing. Four items therefore give three display
        // objects.
        var credits = new Velmor.API.Entities.Settings.Credits
        {
            ScrollingSpeed = 0f,
            Items =
            [
                new Velmor.API.Entities.Settings.CreditItemMarker("logo"),
                new Velmor.API.Entities.Settings.CreditItemText("The team"),
                new Velmor.API.Entities.Settings.CreditItemMarker("unknown"),
                new Velmor.API.Entities.Settings.CreditItemMarker("line"),
            ],
        };
        // Replaced before the credits are opened, so that the popup is built from these items.
        VelmorSDK.Entities!.Settings = new Velmor.API.Entities.Settings.Settings { Credits = credits };
        var screen = OpenSettingsFromTheHud(sdk);

        Button(screen, "Credits Button").OnClick.Invoke();
        sdk.PumpUntil(() => UIManager.Instance!.CurrentPopup is CreditsPopup { IsShowing: true });
        var popup = (CreditsPopup)UIManager.Instance!.CurrentPopup!;

        // An item that shows nothing makes no display object; the others keep their order.
        Assert.Equal(["Game Title", "Text", "Line"], popup.Items.Select(i => i.GameObject.Name));
        Assert.Equal("The team", popup.Items[1].GameObject.GetComponentInChildren<Velmor.Engine.UI.Label>()!.Text);
        Assert.Equal(CreditsPopup.DEFAULT_SCROLLING_SPEED, popup.ScrollingSpeed);
        var before = popup.Scrolled;
        sdk.Engine.RunFor(1.0);
        // A range and not an exact distance, as the scrolling adds up over frames; what counts is
        // the difference over one run, not the position at its start.
        Assert.InRange(popup.Scrolled - before, 70f, 80f);

        Button(popup, "Close Button").OnClick.Invoke();
        sdk.PumpUntil(() => popup.IsDestroyed);
        Assert.Same(screen, UIManager.Instance!.GetCurrentMenu());
    }

    [Fact]
    public void TheCityMatch3ButtonOpensTheLevelEntryWhenThereIsOneElseTheLevel()
    {
        BootToCity();
        var hud = GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>()!;
        var opened = 0;
        // The swapped opener only counts, and it is in force just for this block; disposing the
        // swap puts the previous services back for the second half.
        using (GameServices.Swap(s => s with { Match3EntryOpener = () => opened++ }))
        {
            Button(hud, "Match3").OnClick.Invoke();
            Assert.Equal(1, opened);
            Assert.False(ScenesController.IsSwitching);
        }

        // The game's opener is the level-entry screen; its play button goes through the loading scene into the level.
        using var flow = GameServices.Swap(s => s with { Match3Flow = new LevelTextFlow() });
        Button(hud, "Match3").OnClick.Invoke();
        sdk.PumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Velmor.Match3.Match3EntryScreen);
        ((Velmor.Match3.Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!).TriggerAction();
        // The loading scene is waited for separately, so that it is still the current one when it
        // is checked; waiting straight for the level would miss it.
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.MATCH3_LOADING));
        Assert.Equal(ScenesController.MATCH3_LOADING, ScenesController.GetCurrentScene());
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.MATCH3));
        Assert.Equal(ScenesController.MATCH3, ScenesController.GetCurrentScene());
    }

    [Fact]
    public void AWantedReviewWaitsForTheFreeCityAndIsAskedOncePerLevel()
    {
        BootToCity();

        var store = (LocalReviewPrompt)PlatformServices.Review;
        Profile.Instance!.Data!.Stats.PlayerLevel = 3;
        // The menu is opened before the review is set up, so the request is pending from the start
        // but can't be shown yet.
        var screen = OpenSettingsFromTheHud(sdk);
        // Level 3 is wanted at once, as the player has just reached it. Once it has been asked
        // for, the next is 3 + 2 = 5, which the end of the test checks.
        AppReview.Setup(3, 2);
        Assert.Equal(3, AppReview.PendingLevel);

        // Not while a menu is open.
        sdk.Engine.RunFor(3.0);
        Assert.Equal(0, store.PromptCount);

        screen.Close();
        sdk.PumpUntil(() => store.PromptCount == 1);
        Assert.Equal(3, Preferences.GetInt(AppReview.LAST_LEVEL_KEY, 0));

        // The same level again asks nothing; two levels on, it is wanted again.
        GameEvents.TriggerOnLevelUp();
        // Zero stands for no pending request: level 3 is already stored as the last one asked.
        Assert.Equal(0, AppReview.PendingLevel);
        Profile.Instance.Data.Stats.PlayerLevel = 5;
        GameEvents.TriggerOnLevelUp();
        Assert.Equal(5, AppReview.PendingLevel);
    }

    /// <summary>The live flow with the level file of every level at hand (nothing is downloaded in these tests).</summary>
    private sealed class LevelTextFlow : Velmor.Match3.Match3FlowHost
    {
        /// <summary>
        /// The level number is ignored: each level gets the same text.
        /// </summary>
        public override string? GetM3LevelJson(int level) => Velmor.Tests.Match3.Match3FlowTestHost.LevelText();
    }

    /// <summary>
    /// To be called before the action that restarts the game. The handler is taken off first so
    /// that it can't end up attached twice, which would count one completion as two.
    /// </summary>
    private void InitSettingsCompleteReset()
    {
        // The restart empties the game events: the test listens again afterwards.
        GameEvents.OnInitSettingsComplete -= OnInitSettingsComplete;
        SystemEvents.OnRestartGame += Resubscribe;
    }

    /// <summary>
    /// Works once: it takes itself off the restart event before attaching the counter, so a further
    /// restart doesn't add a second handler.
    /// </summary>
    private void Resubscribe()
    {
        SystemEvents.OnRestartGame -= Resubscribe;
        GameEvents.OnInitSettingsComplete += OnInitSettingsComplete;
    }
}
