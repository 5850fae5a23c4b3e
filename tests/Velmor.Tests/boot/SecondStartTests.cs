using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;

namespace Velmor.Tests.Boot;

/// <summary>Two starts of the game on one device folder: the second adopts the first's player and save.</summary>
public sealed class SecondStartTests : IAsyncLifetime
{
    private BackendTestServer server = null!;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-tests", "second-start-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>One run of the game: a new engine on the device folder, booted into the city; the action runs there.</summary>
    private void Run(Action<TestEngine> inTheCity)
    {
        var engine = TestEngine.Start(folder);
        try
        {
            BuildSettings.Use(new Dictionary<string, string>
            {
                ["AUTH_SALT"] = BackendTestServer.SALT,
                ["PROFILE_HMAC_KEY"] = "test-hmac-key-0123456789abcdefgh",
                ["Environment"] = "QA",
                ["ApiUrl.QA"] = server.BaseUrl,
            });
            Velmor.SDK.Settings.Clear();
            PlatformServices.ResponseDelay = 0f;
            using var services = GameServices.Swap(GameServices.Online());
            BootScene.RegisterScenes();
            var cityReady = false;
            ScenesController.OnSceneIsReady += scene => cityReady |= scene == ScenesController.CITY;
            SceneManager.LoadScene(ScenesController.BOOT);
            Pump(engine, () => cityReady && InitSettings.Complete);
            inTheCity(engine);
            VelmorSDK.Instance?.StopSDK();
            VelmorSDK.Dispose();
        }
        finally
        {
            engine.Dispose();
        }
    }

    private static void Pump(TestEngine engine, Func<bool> until, double seconds = 40)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out; last log lines:\n" + string.Join("\n", engine.Log.Lines.TakeLast(8).Select(l => l.Message)));
            engine.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TheSecondStartAdoptsTheSavedPlayerWithoutTheIntro()
    {
        string? firstId = null;
        Run(engine =>
        {
            Assert.True(ScenesController.IsIntroRunning);
            IntroSceneController.Close();
            firstId = VelmorSDK.TarnId;
            Profile.Instance!.Data!.ProfileName = "Second start";
            Profile.Instance.Data.Stats.PlayerLevel = 4;
            Profile.Instance.SaveLocal();
        });

        Run(engine =>
        {
            Assert.False(ScenesController.IsIntroRunning);
            Assert.Equal(firstId, VelmorSDK.TarnId);
            Assert.Equal("Second start", Profile.Instance!.Data!.ProfileName);
            Assert.Equal(4, Profile.Instance.Data.Stats.PlayerLevel);
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
        });

        // One player on the server: the second start signed in as the first one.
        Assert.NotNull(server.Backend.Store.FindAccount(firstId!));
    }

    [Fact]
    public void AfterTheFirstLevelIsWonTheSecondStartResumesTheLevelAndItsPendingRewards()
    {
        var wonLevel = 0;
        var pending = 0;
        Run(engine =>
        {
            IntroSceneController.Close();
            using var flow = GameServices.Swap(s => s with { Match3Flow = new FirstSessionRoadTests.FirstLevelFlow() });
            var (complete, _, _) = FirstSessionRoadTests.PlayFirstLevelFromTheHud((until, seconds) => Pump(engine, until, seconds), () => engine.Step());
            complete.BackToCityBuilder();
            Pump(engine, () => ScenesController.GetCurrentScene() == ScenesController.CITY && GameObject.FindFirstObjectByType<CityHud>() != null);
            wonLevel = Profile.Instance!.Data!.Match3Data!.Level!.CurrentLevel;
            pending = Profile.Instance.Data.Match3Data.GetLevelRewards()?.Count ?? 0;
        });

        Assert.Equal(2, wonLevel);
        Assert.True(pending > 0);
        Run(engine =>
        {
            var match3 = Profile.Instance!.Data!.Match3Data!;
            Assert.Equal(wonLevel, match3.Level!.CurrentLevel);
            Assert.Equal(pending, match3.GetLevelRewards()?.Count ?? 0);
        });
    }
}
