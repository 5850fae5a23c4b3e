using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public sealed class VelmorSDKTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;
    private GameServices.Scope services = null!;

    public async Task InitializeAsync()
    {
        sdk = await SdkHarness.StartAsync(gameData: true);

        // What a real run installs: the save and the clock connected to the backend.
        services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
        Resources.Register(GameConfigData.RESOURCE_PATH, new TextAsset("{\"version\":\"2.3.4\",\"buildVersion\":17,\"env\":\"QA1\",\"dataVersion\":1.5}"));
    }

    public async Task DisposeAsync()
    {
        if (VelmorSDK.Exists)
        {
            VelmorSDK.Instance?.StopSDK();
            VelmorSDK.Dispose();
        }

        Resources.Unregister(GameConfigData.RESOURCE_PATH);
        services.Dispose();
        await sdk.DisposeAsync();
    }

    public static TheoryData<string, Func<object>> Getters => new()
    {
        { "TarnId", () => VelmorSDK.TarnId },
        { "ApiEnvironment", () => VelmorSDK.ApiEnvironment },
        { "APIServerURL", () => VelmorSDK.APIServerURL },
        { "GameVersion", () => VelmorSDK.GameVersion },
        { "BuildVersion", () => VelmorSDK.BuildVersion },
        { "DeviceLanguageCode", () => VelmorSDK.DeviceLanguageCode },
        { "Environment", () => VelmorSDK.Environment },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void GettersThrowBeforeTheSdkStarts(string name, Func<object> getter)
    {
        var error = Assert.Throws<InvalidOperationException>(getter);
        Assert.Equal("You must first start the SDK via the InitSDK method", error.Message);
        Assert.False(VelmorSDK.InVersionRange(0), name);
    }

    [Fact]
    public void ThePackagedConfigurationLoads()
    {
        Resources.Unregister(GameConfigData.RESOURCE_PATH);
        var config = GameConfigData.FromJson(Resources.Load<TextAsset>(GameConfigData.RESOURCE_PATH)?.Text);
        Assert.NotNull(config);
        Assert.Matches(@"^\d+\.\d+\.\d+$", config.version);
        Assert.True(config.dataVersion > 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ torn")]
    [InlineData("null")]
    public void ABrokenConfigurationIsLoggedAndLeftOut(string text)
    {
        Assert.Null(GameConfigData.FromJson(text));
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("game configuration asset", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartSequenceSignsInLoadsTheDataAndReportsReady()
    {
        sdk.Server.Backend.MatchLocked["left-over"] = true;
        var service = VelmorSDK.Instance;
        Assert.NotNull(VelmorSDK.Entities);
        Assert.False(VelmorSDK.EntitiesAreLoaded);
        sdk.PumpUntil(() => VelmorSDK.Initialized);

        Assert.True(VelmorSDK.EntitiesAreLoaded);
        Assert.True(VelmorSDK.IsAuthenticated);
        Assert.Matches("^[0-9a-f]{24}$", VelmorSDK.TarnId);
        Assert.Equal(ApiEnvironment.QA1, VelmorSDK.ApiEnvironment);
        Assert.Equal(Velmor.SDK.Environment.SANDBOX, VelmorSDK.Environment);
        Assert.Equal(sdk.Server.BaseUrl, VelmorSDK.APIServerURL);
        Assert.Equal("2.3.4", VelmorSDK.GameVersion);
        Assert.Equal(17, VelmorSDK.BuildVersion);
        Assert.True(VelmorSDK.InVersionRange(1.5));
        Assert.False(VelmorSDK.InVersionRange(1.6));
        Assert.Equal(sdk.Engine.DataPath, VelmorSDK.Entities!.PersistentDataPath);
        Assert.True(Velmor.Data.AntiCheat.SynchronizedTime);
        Assert.DoesNotContain(VelmorSDK.TarnId, sdk.Server.Backend.MatchLocked.Keys);
        // A new player has no server copy yet: the start's cloud check uploads the fresh save.
        Assert.NotNull(sdk.Server.Backend.Store.ReadSave(VelmorSDK.TarnId));
        Assert.Same(service, VelmorSDK.Instance);
    }

    [Fact]
    public void TheStartTimelineListsEveryStepInOrderFrameToFrame()
    {
        _ = VelmorSDK.Instance;
        sdk.PumpUntil(() => VelmorSDK.Initialized);

        var steps = StartTimeline.Steps;
        Assert.Equal(
            [LoadingStage.NotStarted, LoadingStage.LoadingLocalization, LoadingStage.Authenticating, LoadingStage.ReleasingEditLock,
             LoadingStage.SynchronisingClock, LoadingStage.SigningInToGameServices, LoadingStage.LoggingInSocialAccounts,
             LoadingStage.CheckingCloudSave, LoadingStage.LoadingEntities, LoadingStage.LoadingInventoryLevels],
            steps.Select(s => s.Step));
        for (var i = 0; i < steps.Count; i++)
        {
            Assert.True(steps[i].EndFrame >= steps[i].StartFrame && steps[i].Milliseconds >= 0, steps[i].ToString());
            if (i > 0)
            {
                // One step ends in the frame the next begins: no frame of the start is left out.
                Assert.Equal(steps[i - 1].EndFrame, steps[i].StartFrame);
            }
        }

        Assert.True(steps[^1].EndFrame > steps[0].StartFrame);
        Assert.Equal("start step LoadingEntities: frames 12-15, 40.3 ms", new StartStep(LoadingStage.LoadingEntities, 12, 15, 40.25).ToString());
    }

    [Fact]
    public void TheStartSequenceWaitsForTheHostsServerAndThenUsesItsAddress()
    {
        // The host draws the window while its server starts: the build's address is not the one in use yet.
        var real = BuildSettings.All["ApiUrl.QA"];
        var released = false;
        BuildSettings.Use(new Dictionary<string, string>(BuildSettings.All, StringComparer.Ordinal) { ["ApiUrl.QA"] = "http://127.0.0.1:9/" });
        using var hold = GameServices.Swap(s => s with
        {
            BackendReady = () =>
            {
                if (released)
                {
                    BuildSettings.Use(new Dictionary<string, string>(BuildSettings.All, StringComparer.Ordinal) { ["ApiUrl.QA"] = real });
                }

                return released;
            },
        });

        _ = VelmorSDK.Instance;
        sdk.Engine.Frames(120);
        Assert.False(VelmorSDK.Initialized);
        Assert.NotEqual(LoadingStage.Authenticating, VelmorSDK.Stage);

        released = true;
        sdk.PumpUntil(() => VelmorSDK.Initialized);
        Assert.True(VelmorSDK.IsAuthenticated);
        Assert.Equal(real, VelmorSDK.APIServerURL);
    }

    [Theory]
    [InlineData("{\"ok\":{\"en\":\"\\uD800\"}}")]
    [InlineData("{\"\\uDFFF\":{\"en\":\"OK\"}}")]
    [InlineData("{\"ok\":{\"\\uD83D\\u0041\":\"OK\"}}")]
    [InlineData("{\"ok\":{\"en\":\"\\u12G4\"}}")]
    public void AStartWithAHostileLocalizationCopyReachesItsEnd(string hostile)
    {
        var downloaded = Path.Combine(sdk.Engine.DataPath, "JSON", "localization.json");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        File.WriteAllText(downloaded, hostile);

        _ = VelmorSDK.Instance;
        sdk.PumpUntil(() => VelmorSDK.Initialized);

        Assert.True(Velmor.API.Localization.LocalizationService.Instance.IsReady);

        // The hostile copy is gone: deleted, and the start-up's downloads fetched the server's copy in its place.
        Assert.True(!File.Exists(downloaded) || File.ReadAllText(downloaded) != hostile);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Message.Contains("Error while parsing downloaded localization json: [", StringComparison.Ordinal));
    }

    [Fact]
    public void StartingDuringMaintenanceWaitsForItsEndInsteadOfGivingUp()
    {
        var exceeded = 0;
        void OnExceeded(string message, bool restart) => exceeded++;
        GameEvents.OnServerRequestExceedTries += OnExceeded;
        sdk.Server.SetFaults(new Velmor.Server.Backend.FaultSettings { Maintenance = true });
        _ = VelmorSDK.Instance;
        sdk.PumpUntil(() => MaintenanceModeWatcher.InMaintenanceMode);
        sdk.Engine.Frames(600);
        Assert.Equal(LoadingStage.Authenticating, VelmorSDK.Stage);
        Assert.False(VelmorSDK.Initialized);

        sdk.Server.SetFaults(new Velmor.Server.Backend.FaultSettings());
        sdk.Engine.Step(10.5f);
        sdk.PumpUntil(() => VelmorSDK.Initialized);
        GameEvents.OnServerRequestExceedTries -= OnExceeded;
        Assert.Equal(0, exceeded);
        Assert.True(VelmorSDK.IsAuthenticated);
    }

    [Fact]
    public void RestartGameRunsItsStepsInOrder()
    {
        SceneManager.Register(VelmorSDK.BOOT_SCENE, _ => { });
        _ = VelmorSDK.Instance;
        sdk.PumpUntil(() => VelmorSDK.Initialized);
        VelmorSDK.MapPatchMode = true;
        VelmorSDK.MapPatchModeWasOn = true;
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.HTTP_REQUEST_MAX_RETRIES, 9);

        var steps = new List<string>();
        var resetEventCalled = false;
        void OnWill() => steps.Add($"will entities={VelmorSDK.Entities != null} started={VelmorSDK.IsStarted}");
        void OnRestart()
        {
            GameEvents.TriggerOnInternetConnectionChange(true);
            steps.Add($"restart entities={VelmorSDK.Entities != null} started={VelmorSDK.IsStarted} authorizer={APIManager.Authorizer != null} " +
                $"retries={Velmor.SDK.Settings.HttpRequestMaxRetries} resetHandler={resetEventCalled}");
        }

        void OnConnection(bool connected) => resetEventCalled = true;
        SystemEvents.OnWillRestartGame += OnWill;
        SystemEvents.OnRestartGame += OnRestart;
        GameEvents.OnInternetConnectionChange += OnConnection;
        try
        {
            VelmorSDK.RestartGame();
        }
        finally
        {
            SystemEvents.OnWillRestartGame -= OnWill;
            SystemEvents.OnRestartGame -= OnRestart;
            GameEvents.OnInternetConnectionChange -= OnConnection;
        }

        Assert.Equal(
        [
            "will entities=True started=True",
            "restart entities=False started=False authorizer=False retries=5 resetHandler=False",
        ], steps);
        Assert.False(VelmorSDK.MapPatchMode);

        // Kept until the next start, so the profile destroyed during the restart does not save the designer's data.
        Assert.True(VelmorSDK.MapPatchModeWasOn);
        Assert.False(Velmor.Data.AntiCheat.SynchronizedTime);
        Assert.Throws<InvalidOperationException>(() => VelmorSDK.TarnId);

        sdk.Engine.Frames(2);
        Assert.False(VelmorSDK.Exists);
        Assert.Equal(VelmorSDK.BOOT_SCENE, SceneManager.ActiveSceneName);
    }
}
