using Velmor.Boot;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.Server.Backend;
using Velmor.Tests.Backend;

namespace Velmor.Tests.Boot;

/// <summary>The whole start: the boot scene against the local server, through the splash into the city.</summary>
public sealed class BootFlowTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    private GameServices.Scope services = null!;
    private readonly List<string> scenesReady = [];
    private readonly List<string> scenesWillChange = [];
    private int initSettingsComplete;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync();
        services = GameServices.Swap(GameServices.Online());
        PlatformServices.ResponseDelay = 0f;
        BootScene.RegisterScenes();
        ScenesController.OnSceneIsReady += scenesReady.Add;
        NotificationCenter.For<EventSceneWillChange>().AddObserver(scenesWillChange.Add);
        GameEvents.OnInitSettingsComplete += OnInitSettingsComplete;
    }

    public async Task DisposeAsync()
    {
        GameEvents.OnInitSettingsComplete -= OnInitSettingsComplete;
        NotificationCenter.For<EventSceneWillChange>().RemoveObserver(scenesWillChange.Add);
        if (VelmorSDK.Exists)
        {
            VelmorSDK.Instance?.StopSDK();
            VelmorSDK.Dispose();
        }

        services.Dispose();
        await sdk.DisposeAsync();
    }

    private void OnInitSettingsComplete() => initSettingsComplete++;

    private static SplashScreen? Splash => GameObject.FindFirstObjectByType<SplashScreen>();

    /// <summary>Boots and pumps until the city is ready, recording the splash's bar each frame.</summary>
    private List<float> BootToCity()
    {
        var bar = new List<float>();
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() =>
        {
            if (Splash is { } splash)
            {
                bar.Add(splash.Progress);
            }

            return scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete;
        }, 40);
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
        Assert.Equal(bar.Order(), bar);
        Assert.Equal(1f, bar[^1]);

        // The city is announced as about to load and then as ready, once.
        Assert.Contains(ScenesController.CITY, scenesWillChange);
        Assert.Single(scenesReady, ScenesController.CITY);

        // The platform steps of the start ran against the stand-ins.
        Assert.True(PlatformServices.GameServices.IsAuthenticated);
        Assert.True(StartupSteps.SupportDeskStarted);
        Assert.True(StartupSteps.ReviewPromptReady);
        Assert.Contains(PlatformServices.Notifications.Channels, c => c.Name == GameNotificationsManager.CHANNEL_NAME);
    }

    [Fact]
    public void TheOpeningEventsAreSentOnceTheAnalyticsClientHasStartedAndGameStartedFollowsTheCity()
    {
        BootToCity();
        sdk.PumpUntil(() => SplashToGameHud.PlayTimeStartedAt != null || ScenesController.IsIntroRunning);
        if (ScenesController.IsIntroRunning)
        {
            // The very first run: the intro is up and the game's start waits for its end.
            Assert.Null(SplashToGameHud.PlayTimeStartedAt);
            IntroSceneController.Close();
        }

        sdk.PumpUntil(() => SplashToGameHud.PlayTimeStartedAt != null);
        sdk.Engine.Frames(2);
        var sent = ((LocalMarketingClient)PlatformServices.Marketing).SentEvents.Select(e => e.Name).ToList();
        Assert.Equal([BootScene.APP_OPENED, BootScene.LOADING_STARTED, SplashToGameHud.GAME_STARTED], sent);
        Assert.Equal(VelmorSDK.TarnId, PlatformServices.Marketing.UserId);
    }

    [Theory]
    [InlineData("maintenance")]
    [InlineData("connection")]
    public void TheSplashWaitsForTheServerAndGoesOnWhenItIsBack(string fault)
    {
        sdk.Server.SetFaults(fault == "maintenance" ? new FaultSettings { Maintenance = true } : new FaultSettings { DropConnection = true });
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.Engine.Frames(300);

        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        Assert.False(VelmorSDK.IsAuthenticated);
        Assert.NotNull(Splash);
        Assert.False(Splash!.Finished);
        Assert.True(Splash.Progress < 1f);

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
        scenesWillChange.Clear();

        ScenesController.LoadMatch3();
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.MATCH3));
        Assert.True(SupportDeskEditLock.IsLocked);
        Assert.True(ScenesController.IsRunningMatch3);
        Assert.Equal(ScenesController.MATCH3, ScenesController.GetCurrentScene());
        Assert.Equal([ScenesController.MATCH3_LOADING, ScenesController.MATCH3], scenesWillChange);
        Assert.Equal(0f, ScenesController.CurtainAlpha);

        scenesWillChange.Clear();
        scenesReady.Clear();
        ScenesController.BackToCityBuilder();
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY));
        Assert.False(SupportDeskEditLock.IsLocked);
        Assert.False(ScenesController.IsRunningMatch3);
        Assert.Equal([ScenesController.EMPTY, ScenesController.CITY], scenesWillChange);
    }

    [Fact]
    public void ALevelIsNotEnteredWhenTheSaveCannotBeLocked()
    {
        BootToCity();
        sdk.Server.SetFaults(new FaultSettings { InternalError = true, Paths = [SupportDeskEditLock.LOCK_PATH] });
        scenesWillChange.Clear();

        ScenesController.LoadMatch3();
        sdk.PumpUntil(() => !ScenesController.IsSwitching);

        Assert.False(SupportDeskEditLock.IsLocked);
        Assert.False(ScenesController.IsRunningMatch3);
        Assert.Equal(ScenesController.CITY, ScenesController.GetCurrentScene());
        Assert.Empty(scenesWillChange);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("could not be locked", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestartGoesBackThroughTheBootSceneIntoTheCity()
    {
        BootToCity();
        scenesReady.Clear();
        InitSettingsCompleteReset();

        VelmorSDK.RestartGame();
        Assert.Equal(ScenesController.BOOT, ScenesController.GetCurrentScene());
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        Assert.True(VelmorSDK.Initialized);
    }

    private void InitSettingsCompleteReset()
    {
        // The restart empties the game events: the test listens again afterwards.
        GameEvents.OnInitSettingsComplete -= OnInitSettingsComplete;
        SystemEvents.OnRestartGame += Resubscribe;
    }

    private void Resubscribe()
    {
        SystemEvents.OnRestartGame -= Resubscribe;
        GameEvents.OnInitSettingsComplete += OnInitSettingsComplete;
    }
}
