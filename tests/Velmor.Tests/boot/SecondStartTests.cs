using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.UI;
using static Velmor.Tests.Boot.BootPump;

namespace Velmor.Tests.Boot;

/// <summary>Two starts of the game on one device folder: the second adopts the first's player and save.</summary>
public sealed class SecondStartTests : IAsyncLifetime
{
    private BackendTestServer server = null!;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-tests", "second-start-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync(gameData: true);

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
            BuildSettings.Use(SdkHarness.BuildSettingsFor(server.BaseUrl));
            Velmor.SDK.Settings.Clear();
            PlatformServices.ResponseDelay = 0f;
            using var services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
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
            // Level 2: from level 3 on the city starts the loot boxes, for which the sample data hold no items yet.
            Profile.Instance.Data.Stats.PlayerLevel = 2;
            Profile.Instance.SaveLocal();
        });

        Run(engine =>
        {
            Assert.False(ScenesController.IsIntroRunning);
            Assert.Equal(firstId, VelmorSDK.TarnId);
            Assert.Equal("Second start", Profile.Instance!.Data!.ProfileName);
            Assert.Equal(2, Profile.Instance.Data.Stats.PlayerLevel);
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
        });

        // One player on the server: the second start signed in as the first one.
        Assert.NotNull(server.Backend.Store.FindAccount(firstId!));
    }

    [Fact]
    public void AFirstMissionLeftAfterItsFirstLineGoesOnFromItsSecondLineOnTheSecondStart()
    {
        var initialMission = 0;
        List<string> lines = [];
        Run(engine =>
        {
            initialMission = CityPlayer.InitialMission();
            lines = FirstSessionRoadTests.DownloadedDialogLines(initialMission);
            Assert.True(lines.Count >= 2, "the first mission has fewer than two lines");
            IntroSceneController.Close();

            // The first line is read with its Next button; the game closes while the second one shows.
            Pump(engine, () => Velmor.UI.CityUIManager.Instance?._dialog is { IsShowing: true, nextDialogButton.ActiveInHierarchy: true });
            var dialog = Velmor.UI.CityUIManager.Instance!._dialog!;
            Assert.Equal(lines[0], dialog.CurrentData!.Speech);
            CityPlayer.Tap(engine, dialog.nextDialogButton!);
            Pump(engine, () =>
            {
                // The mission's tasks between its dialogs are done on the way.
                CityPlayer.DoTheTasksOf(initialMission);
                return dialog.CurrentData?.Speech == lines[1];
            });
        });

        Run(engine =>
        {
            Pump(engine, () => Velmor.UI.CityUIManager.Instance?._dialog is { IsShowing: true, CurrentData: not null });
            Assert.Equal(lines[1], Velmor.UI.CityUIManager.Instance!._dialog!.CurrentData!.Speech);
            Assert.Equal(lines[1..], CityPlayer.ReadThroughTheFirstMission(engine, (until, seconds) => Pump(engine, until, seconds)));
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
        });
    }

    [Fact]
    public void AfterTheFirstLevelIsWonTheSecondStartResumesTheLevelTheWalletAndTheCity()
    {
        var wonLevel = 0;
        long soft = 0;
        long hard = 0;
        var elements = 0;
        var initialMission = 0;
        Run(engine =>
        {
            initialMission = CityPlayer.InitialMission();
            // The player plays the first session through (the first mission leads into level 1), then plays the
            // next level from the HUD.
            CityPlayer.ReadThroughTheFirstMission(engine, (until, seconds) => Pump(engine, until, seconds));
            var save = Profile.Instance!.Data!;
            var softBefore = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            var (complete, _, _) = FirstSessionRoadTests.PlayFirstLevelFromTheHud((until, seconds) => Pump(engine, until, seconds), () => engine.Step());
            complete.BackToCityBuilder();

            // The won level's rewards fly into the city's HUD and land in the wallet before the game is closed.
            Pump(engine, () => ScenesController.GetCurrentScene() == ScenesController.CITY && save.Match3Data!.GetLevelRewards() is null or { Count: 0 } && save.RecordsInAnimation.Count == 0);
            wonLevel = save.Match3Data!.Level!.CurrentLevel;
            soft = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            hard = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            elements = save.City.GridElementStates.Count;
            Assert.True(soft > softBefore, "the won level's coins did not reach the wallet");
        });

        Assert.Equal(3, wonLevel);
        Run(engine =>
        {
            // The finished first mission stays finished: its dialog does not come up again.
            Pump(engine, () => CityPlayer.FirstMissionDone(initialMission));
            Assert.False(Velmor.NarrativeMissions.NarrativeMissionsManager.Instance!.HasMissionStarted(initialMission));
            engine.RunFor(5);
            Assert.False(Velmor.UI.CityUIManager.Instance?._dialog is { IsShowing: true });
            var save = Profile.Instance!.Data!;
            Assert.Equal(wonLevel, save.Match3Data!.Level!.CurrentLevel);
            Assert.Empty(save.Match3Data.GetLevelRewards() ?? []);
            Assert.Empty(save.RecordsInAnimation);
            Assert.Equal(soft, save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
            Assert.Equal(hard, save.Wallet.GetCurrency(CurrencyType.Hard).Amount);
            Assert.Equal(elements, save.City.GridElementStates.Count);
            Assert.Equal(elements, Velmor.City.GridMap.Instance!.GetComponentsInChildren<Velmor.City.GridElement>().Length);
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
        });
    }

    [Fact]
    public void TheSecondStartCreditsTheTimeAwayToTheLivesAndTheConstructionTimer()
    {
        // Away for less than one life's cooldown but longer than the stand's construction.
        var away = TimeSpan.FromMinutes(5);
        var lives = 0;
        var max = 0;
        long cooldown = 0;
        var nextLifeAtClose = TimeSpan.Zero;
        var played = TimeSpan.Zero;
        string? standId = null;
        var hard = 0L;
        var soft = 0L;
        Run(engine =>
        {
            CityPlayer.ReadThroughTheFirstMission(engine, (until, seconds) => Pump(engine, until, seconds));
            var save = Profile.Instance!.Data!;

            // A life spent on a level left, and a market stand bought and under construction when the game closes.
            var scene = CityRoadTests.EnterTheLevelFromTheHud((until, seconds) => Pump(engine, until, seconds));
            CityRoadTests.QuitTheLevel(scene, (until, seconds) => Pump(engine, until, seconds));
            Pump(engine, () => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete && Velmor.Lives.LivesManager.Initialized
                && GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>() is { IsReady: true });
            var manager = Velmor.Lives.LivesManager.Instance!;
            max = manager.MaxLives;
            lives = manager.Lives;
            cooldown = manager.FreeLifeCooldownTime;
            Assert.Equal(max - 1, lives);
            var stand = CityRoadTests.BuyAndPlaceTheMarketStand(engine, (until, seconds) => Pump(engine, until, seconds));
            standId = stand.State!.InstanceId;
            Assert.True(stand.Data!.ConstructionTime < away.TotalSeconds);
            Assert.True(TimedActionsManager.Instance!.CheckTimedActionProgress(stand.State.ConstructionActionId) > TimeSpan.Zero);
            nextLifeAtClose = save.LivesData.LivesLostTimemark.AddSeconds(cooldown) - TimedActionsManager.CurrentTime;
            hard = save.Wallet.GetCurrency(CurrencyType.Hard).Amount;
            soft = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
            played = engine.Clock.UtcNow - new FakeClock().UtcNow;
        });

        // The game's trusted time follows the server's clock (which stands still in the test): it moves on by the
        // first session's length and the time away.
        server.Clock.Now += played + away;
        Run(engine =>
        {
            var save = Profile.Instance!.Data!;
            Pump(engine, () => Velmor.Lives.LivesManager.Initialized && Velmor.City.GridMap.Instance?.GetElement(standId!) is { State: not null });

            // The lives: still one short (the time away was less than a cooldown), the next one due that much sooner.
            var manager = Velmor.Lives.LivesManager.Instance!;
            Assert.Equal(lives, manager.Lives);
            var nextLife = save.LivesData.LivesLostTimemark.AddSeconds(cooldown) - TimedActionsManager.CurrentTime;
            Assert.InRange(nextLife.TotalSeconds, (nextLifeAtClose - away).TotalSeconds - 40, (nextLifeAtClose - away).TotalSeconds + 5);

            // The stand's construction ran out while the game was closed: it is ready, and a tap finishes it.
            var stand = Velmor.City.GridMap.Instance!.GetElement(standId!)!;
            Pump(engine, () => stand.State!.CurrentAction == Velmor.City.ActionType.ConstructionReady, 10);
            Pump(engine, () => Velmor.City.GameInput.Initialized && UIManager.Instance?.IsUIFree() == true, 20);
            CityRoadTests.TapOnMap(engine, stand);
            Pump(engine, () => stand.State!.CurrentAction == Velmor.City.ActionType.Idle, 10);

            // One more cooldown on the clock gives the life back.
            engine.Step((float)nextLife.TotalSeconds + 1f);
            engine.RunFor(1.5);
            Assert.Equal(max, manager.Lives);
            Assert.Equal(hard, save.Wallet.GetCurrency(CurrencyType.Hard).Amount);
            Assert.Equal(soft, save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
        });
    }
}
