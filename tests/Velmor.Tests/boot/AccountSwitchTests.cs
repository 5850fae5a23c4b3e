using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;
using static Velmor.Tests.Boot.BootPump;

namespace Velmor.Tests.Boot;

/// <summary>
/// The testers' account switch between two devices (two data folders, one server): the second device signs in
/// to the first one's player, restarts, and must come back with that player's save, on the device and on the server.
/// </summary>
public sealed class AccountSwitchTests : IAsyncLifetime
{
    private BackendTestServer server = null!;
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-tests", "account-switch-" + Guid.NewGuid().ToString("N"));

    private string First => Path.Combine(root, "first");

    private string Second => Path.Combine(root, "second");

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync(gameData: true);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>What a save says about the player: wallet, player, story, city.</summary>
    private sealed record Player(string Name, long Soft, long Hard, int Level, string Finished, int Buildings, int Match3Level)
    {
        public static Player Of(ProfileData save) => new(save.ProfileName, save.Wallet.GetCurrency(CurrencyType.Soft).Amount,
            save.Wallet.GetCurrency(CurrencyType.Hard).Amount, save.Stats.PlayerLevel, string.Join(",", save.FinishedMissions.Order()),
            save.City.GridElementStates.Count, save.Match3Data?.Level?.CurrentLevel ?? 0);
    }

    /// <summary>The player of the server's copy of an account's save.</summary>
    private Player ServerCopyOf(string tarnId)
    {
        var stored = server.Backend.Store.ReadSave(tarnId);
        Assert.NotNull(stored);
        var text = CloudSave.Decompress(stored.Value.Bytes);
        Assert.NotNull(text);
        return Player.Of(ProfileJson.Deserialize<ProfileData>(text));
    }

    /// <summary>One run of the game on a device folder, booted into the city; the action runs there.</summary>
    private void Run(string folder, Action<TestEngine, List<string>> inTheCity)
    {
        var engine = TestEngine.Start(folder);
        var ready = new List<string>();
        void OnReady(string scene) => ready.Add(scene);
        try
        {
            BuildSettings.Use(SdkHarness.BuildSettingsFor(server.BaseUrl));
            Velmor.SDK.Settings.Clear();
            PlatformServices.ResponseDelay = 0f;
            using var services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
            BootScene.RegisterScenes();
            ScenesController.OnSceneIsReady += OnReady;
            SceneManager.LoadScene(ScenesController.BOOT);
            Pump(engine, () => ready.Contains(ScenesController.CITY) && InitSettings.Complete);
            if (ScenesController.IsIntroRunning)
            {
                IntroSceneController.Close();
            }

            inTheCity(engine, ready);
            VelmorSDK.Instance?.StopSDK();
            VelmorSDK.Dispose();
        }
        finally
        {
            ScenesController.OnSceneIsReady -= OnReady;
            engine.Dispose();
        }
    }

    /// <summary>
    /// Plays the first device: the first mission read through, then a player worth keeping, saved on the device
    /// as the game saves after every change; the session ends before the periodic upload comes.
    /// </summary>
    private (string TarnId, Player Player) PlayTheFirstDevice()
    {
        string tarnId = string.Empty;
        Player? player = null;
        Run(First, (engine, _) =>
        {
            CityPlayer.ReadThroughTheFirstMission(engine, (until, seconds) => Pump(engine, until, seconds));
            var save = Profile.Instance!.Data!;
            save.ProfileName = "First device";
            save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(4321, CurrencyType.Soft, string.Empty));
            save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(55, CurrencyType.Hard, string.Empty));
            save.Stats.PlayerLevel = 2;
            Profile.Instance.SaveLocal();
            tarnId = VelmorSDK.TarnId;
            player = Player.Of(save);
        });

        return (tarnId, player!);
    }

    /// <summary>The switch as a tester starts it: the account's save downloaded, then the sign-in and the restart.</summary>
    private static void SwitchTo(TestEngine engine, List<string> ready, string tarnId, bool disableAutosave)
    {
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, AccountLoader.TESTER_CREDENTIAL_FILE), BackendTestServer.TESTER_CREDENTIAL);
        string? save = null;
        var downloaded = false;
        SDKRoutines.Start(AccountLoader.DownloadAccount(tarnId, r =>
        {
            var result = AccountLoader.GetDownloadedAccount(r);
            save = result.resultCode == DownloadedAccountResultCode.SUCCESS ? result.processedData : null;
            downloaded = true;
        }, null));
        Pump(engine, () => downloaded);
        Assert.NotNull(save);

        ready.Clear();
        bool? switched = null;
        SDKRoutines.Start(AccountLoader.ReplaceLocalAccountWith(tarnId, save, false, null, disableAutosave, ok => switched = ok));
        Pump(engine, () => switched != null);
        Assert.True(switched);

        // The switch restarts the game: back through the boot scene into the city.
        Pump(engine, () => ready.Contains(ScenesController.CITY) && InitSettings.Complete && VelmorSDK.Initialized);
    }

    [Fact]
    public void ProgressOfASessionShorterThanTheUploadIntervalReachesTheServerAtTheNextStart()
    {
        var (account, player) = PlayTheFirstDevice();
        Assert.NotEqual(player, ServerCopyOf(account));

        // The next start of the device finds its save changed since the server's copy of the same date: it goes up.
        Run(First, (engine, _) => Assert.Equal(player, Player.Of(Profile.Instance!.Data!)));
        Assert.Equal(player, ServerCopyOf(account));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondDeviceSwitchedToAnAccountRestartsOnThatAccountsSaveAndTheFirstDeviceKeepsItsOwn(bool disableAutosave)
    {
        var (account, player) = PlayTheFirstDevice();
        var initialMission = 0;

        // The first device starts again later (its progress goes up), and then the player takes the second device.
        Run(First, (_, _) => { });
        server.Clock.Now += TimeSpan.FromMinutes(10);
        Run(Second, (engine, ready) =>
        {
            initialMission = CityPlayer.InitialMission();
            Assert.NotEqual(player, Player.Of(Profile.Instance!.Data!));
            Assert.NotEqual(account, VelmorSDK.TarnId);

            SwitchTo(engine, ready, account, disableAutosave);

            Assert.Equal(account, VelmorSDK.TarnId);
            Assert.Equal(player, Player.Of(Profile.Instance!.Data!));

            // The account's story goes on: its finished first mission does not start over.
            Pump(engine, () => CityPlayer.FirstMissionDone(initialMission));
            engine.RunFor(5);
            Assert.False(Velmor.UI.CityUIManager.Instance?._dialog is { IsShowing: true });
            Assert.Equal(player, Player.Of(Profile.Instance!.Data!));
            Assert.Equal(player, ServerCopyOf(account));
        });

        // The next start of the second device is the account's too.
        Run(Second, (engine, _) =>
        {
            Assert.Equal(account, VelmorSDK.TarnId);
            Pump(engine, () => CityPlayer.FirstMissionDone(initialMission));
            Assert.Equal(player, Player.Of(Profile.Instance!.Data!));
        });

        // The first device plays on: what it does next goes up at its next start, nothing of it is lost.
        Player? later = null;
        Run(First, (_, _) =>
        {
            var save = Profile.Instance!.Data!;
            save.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(10, CurrencyType.Soft, string.Empty));
            Profile.Instance.SaveLocal();
            later = Player.Of(save);
        });
        Run(First, (_, _) => Assert.Equal(later, Player.Of(Profile.Instance!.Data!)));
        Assert.Equal(later, ServerCopyOf(account));
    }
}
