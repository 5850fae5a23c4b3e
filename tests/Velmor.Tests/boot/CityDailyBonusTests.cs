using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Rewards;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.UI;
using static Velmor.Tests.Boot.BootPump;

namespace Velmor.Tests.Boot;

/// <summary>The daily gift in the city: decided at each start of the city, offered once the city is free.</summary>
public sealed class CityDailyBonusTests : IAsyncLifetime
{
    private BackendTestServer server = null!;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-tests", "daily-bonus-" + Guid.NewGuid().ToString("N"));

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

    private static DailyBonusScreen? ShownBonus() => UIManager.Instance?.CurrentPopup is DailyBonusScreen { IsShowing: true } popup ? popup : null;

    [Fact]
    public void ANewGameIsOfferedDayOneOnceTheCityIsFreeAndAStartLaterThatDayOffersNothing()
    {
        Run(engine =>
        {
            // Due at once (a new game has never claimed), yet not over the intro and the first story dialog.
            var save = Profile.Instance!.Data!;
            Assert.NotNull(DailyBonusManager.Instance);
            Assert.True(save.CanClaim_DailyBonus);
            Assert.Equal(0, save.Day_DailyBonus);
            engine.RunFor(3);
            Assert.True(ScenesController.IsIntroRunning);
            Assert.Null(ShownBonus());

            // The player reads the first mission through; the gift comes once the city is free, and the popup's
            // button claims it (a player's tap, here or inside the reading).
            CityPlayer.ReadThroughTheFirstMission(engine, (until, seconds) => Pump(engine, until, seconds));
            Pump(engine, () => save.Day_DailyBonus == 1 || ShownBonus() != null, 20);
            if (ShownBonus() is { } popup)
            {
                Assert.Equal(DailyBonusScreen.LightBlue, popup.DailyBonusSlots[0].Bg!.Color);
                var coins = save.Wallet.GetCurrency(CurrencyType.Soft).Amount;
                CityPlayer.Tap(engine, popup.GameObject.GetComponentsInChildren<Velmor.Engine.UI.Button>().Single(b => b.GameObject.Name == "OK Button").GameObject);
                Pump(engine, () => save.Day_DailyBonus == 1, 10);
                Assert.Equal(coins + DailyBonusScreen.SampleGifts[0].Amount, save.Wallet.GetCurrency(CurrencyType.Soft).Amount);
            }

            // Once a day: the rest of the session offers nothing more.
            engine.RunFor(4);
            Assert.Null(ShownBonus());
            Assert.Equal(1, save.Day_DailyBonus);
            Assert.Equal([true, false, false, false, false], save.Claimed_DailyBonus!);
            Assert.False(save.CanClaim_DailyBonus);
            Assert.NotEqual(DateTime.MinValue, save.LastLoginTime);
            Profile.Instance.SaveLocal();
        });

        Run(engine =>
        {
            // The same day again: day 2 waits for tomorrow.
            var save = Profile.Instance!.Data!;
            Assert.Equal(1, save.Day_DailyBonus);
            Assert.False(save.CanClaim_DailyBonus);
            engine.RunFor(4);
            Assert.Null(ShownBonus());
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception && !FirstSessionRoadTests.KnownGap(l.Message));
        });
    }
}
