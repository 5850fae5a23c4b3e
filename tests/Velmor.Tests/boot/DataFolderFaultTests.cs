using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.Tests.Data;
using Velmor.Tests.Engine;
using static Velmor.Tests.Boot.BootPump;

namespace Velmor.Tests.Boot;

/// <summary>
/// Whole starts of the game against the local server on one device folder, with the save or the account's store
/// out of reach or damaged: nothing the player made is lost or orphaned, and every stop says why.
/// </summary>
public sealed class DataFolderFaultTests : IAsyncLifetime
{
    private BackendTestServer server = null!;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-tests", "datafolder-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync(gameData: true);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string PrefsFile => Path.Combine(folder, Preferences.FILE_NAME);

    /// <summary>
    /// One start on the device folder: <paramref name="before"/> runs on the new engine (a fault layer goes in there),
    /// the boot scene loads, and frames run until <paramref name="until"/>; then <paramref name="then"/> looks around.
    /// </summary>
    private void Start(Func<IDisposable?> before, Func<bool> until, Action<TestEngine> then)
    {
        var engine = TestEngine.Start(folder);
        try
        {
            BuildSettings.Use(SdkHarness.BuildSettingsFor(server.BaseUrl));
            Velmor.SDK.Settings.Clear();
            PlatformServices.ResponseDelay = 0f;
            using var fault = before();
            using var services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
            BootScene.RegisterScenes();
            SceneManager.LoadScene(ScenesController.BOOT);
            Pump(engine, until);
            then(engine);
            if (VelmorSDK.Exists)
            {
                VelmorSDK.Instance?.StopSDK();
                VelmorSDK.Dispose();
            }
        }
        finally
        {
            engine.Dispose();
        }
    }

    private static bool InTheCity() => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete;

    /// <summary>A first start into the city whose player is named and saved on the device (and, when asked, in the cloud).</summary>
    private string FirstStart(string name, bool uploaded)
    {
        string? id = null;
        Start(static () => null, InTheCity, engine =>
        {
            id = VelmorSDK.TarnId;
            Profile.Instance!.Data.ProfileName = name;
            Profile.Instance.SaveLocal();
            if (uploaded)
            {
                bool? done = null;
                Profile.Instance.ForceSaveToCloud(ok => done = ok);
                Pump(engine, () => done != null);
                Assert.True(done);
            }
        });
        return id!;
    }

    private Dictionary<string, string> FilesOfTheFolder() =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)), StringComparer.Ordinal);

    [Theory]
    [InlineData(Preferences.FILE_NAME, FileFault.Denied)]
    [InlineData(Preferences.FILE_NAME, FileFault.Busy)]
    [InlineData(SDKLocalPrefs.FILE_NAME, FileFault.Denied)]
    [InlineData(SDKLocalPrefs.FILE_NAME, FileFault.InputOutput)]
    public void AFileOutOfReachStopsTheStartAndTheNextStartFindsThePlayerWhole(string file, FileFault fault)
    {
        var id = FirstStart("Mine", uploaded: false);
        var before = FilesOfTheFolder();

        Start(() =>
        {
            var layer = new FaultyFiles();
            layer.Reads[file] = fault;
            return DataFolder.UseFiles(layer);
        }, () => StartupNotice.Current != null, engine =>
        {
            Assert.Equal(StartupTexts.Format(StartupTexts.DATA_UNREADABLE, folder), StartupNotice.Current!.Message);
            Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"The data folder '{folder}' cannot be read ('{file}')", StringComparison.Ordinal));

            // It waits on the message: no service, no sign-in (so no new account), no new game.
            engine.RunFor(2);
            Assert.False(VelmorSDK.Exists);
            Assert.False(Profile.Exists);
            Assert.NotNull(StartupNotice.Current);
        });

        Assert.Equal(before, FilesOfTheFolder());

        Start(static () => null, InTheCity, engine =>
        {
            Assert.Equal(id, VelmorSDK.TarnId);
            Assert.Equal("Mine", Profile.Instance!.Data.ProfileName);
        });
    }

    public enum Damage
    {
        Garbage,
        Truncated,
        Empty,
        HashMismatch,
    }

    /// <summary>A device whose save is damaged before the game ever reached the server: there is no cloud copy to restore.</summary>
    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.HashMismatch)]
    public void ADamagedSaveWithoutACloudCopyIsAnnouncedWithWhereItIsKeptBeforeTheNewGame(Damage damage)
    {
        const string save = "{\"ProfileName\":\"Lost years\"}";
        var whole = "{\"format\":1,\"values\":{\"" + Profile.PREF_PLAYERS_DATA_ERASED + "\":{\"int\":1},\"" + Profile.DataKey
            + "\":{\"string\":" + System.Text.Json.JsonSerializer.Serialize(save) + "},\"" + Profile.HashKey + "\":{\"string\":\"not-its-hash\"}}}";
        var planted = damage switch
        {
            Damage.Garbage => "\u0001\u0002 not a preferences file",
            Damage.Truncated => whole[..(whole.Length / 2)],
            Damage.Empty => string.Empty,
            _ => whole,
        };
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, planted);

        Start(static () => null, () => StartupNotice.Current != null, engine =>
        {
            var notice = StartupNotice.Current!;
            Assert.Equal(StartupTexts.English[StartupTexts.SAVE_DAMAGED_TITLE], notice.Title);
            Assert.False(notice.QuitsOnClose);
            var kept = Profile.Instance!.DamagedCopyThisRun!;
            Assert.Equal(StartupTexts.Format(StartupTexts.SAVE_DAMAGED, kept), notice.Message);
            Assert.Equal(damage == Damage.HashMismatch ? save : planted, File.ReadAllText(kept));

            // The new game waits until the player has read it.
            engine.RunFor(2);
            Assert.False(InTheCity());
            notice.OkButton!.OnClick.Invoke();
            Pump(engine, InTheCity);
            Assert.False(Application.QuitRequested);
            Assert.True(File.Exists(kept));
        });
    }

    [Fact]
    public void AGarbageSaveIsStillRestoredFromTheCloudCopyWithoutANotice()
    {
        var id = FirstStart("Cloudy", uploaded: true);
        File.WriteAllText(PrefsFile, "garbage");

        var noticed = false;
        Start(static () => null, () =>
        {
            noticed |= StartupNotice.Current != null;
            return InTheCity();
        }, _ =>
        {
            Assert.Equal(id, VelmorSDK.TarnId);
            Assert.Equal("Cloudy", Profile.Instance!.Data.ProfileName);
        });

        Assert.False(noticed);
    }
}
