/*
 * Breaks one condition of the start at a time and checks that the boot scene ends in a
 * StartupNotice instead of going on. A test prepares a data folder under root, starts a TestEngine
 * on it, brings in the fault, swaps the services and only then loads the boot scene, because the
 * boot must find the fault in place. StartupTexts links the tests: the notices are compared with
 * its English texts, and the last test holds the packaged tables against the same texts.
 */
using System.Text.Json;
using Velmor.Boot;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tests.Engine;

namespace Velmor.Tests.Boot;

/// <summary>
/// The boot's stops, with no server at all: each fault ends in its message in the player's language, before the
/// backend service starts (so before any request), and OK quits; the texts are in the table in every language.
/// </summary>
public sealed class StartupChecksTests : IDisposable
{
    /// <summary>
    /// A fresh GUID in the name keeps each test's files apart from those of other tests and earlier
    /// runs.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-tests", "startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The engine goes down before the folder is deleted, as a file still open under root can block
    /// the delete. The check covers the table test, which creates no folder.
    /// </summary>
    public void Dispose()
    {
        Velmor.Engine.Engine.Shutdown();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Public because it is a parameter of a public test method; C# rejects a less accessible type
    /// there.
    /// </summary>
    public enum Fault
    {
        InUse,
        DiskFull,
        PreferencesUnreadable,
        StoreUnreadable,
        NoGameData,
    }

    [Theory]
    [InlineData(Fault.InUse, StartupTexts.DATA_IN_USE)]
    [InlineData(Fault.DiskFull, StartupTexts.DATA_UNWRITABLE)]
    [InlineData(Fault.PreferencesUnreadable, StartupTexts.DATA_UNREADABLE)]
    [InlineData(Fault.StoreUnreadable, StartupTexts.DATA_UNREADABLE)]
    [InlineData(Fault.NoGameData, StartupTexts.NO_GAME_DATA)]
    public void EachFaultStopsTheStartWithItsMessageBeforeTheServiceStarts(Fault fault, string key)
    {
        var data = Path.Combine(root, "data");
        var content = Path.Combine(root, "empty-content");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(content);
        // Both files start out with well-formed JSON, so the injected fault is the only thing
        // wrong, and there is content to compare at the end.
        File.WriteAllText(Path.Combine(data, Preferences.FILE_NAME), "{\"format\":1,\"values\":{\"coins\":{\"int\":3}}}");
        File.WriteAllText(Path.Combine(data, SDKLocalPrefs.FILE_NAME), "{\"tarnid\":\"player-one\"}");
        using var engine = TestEngine.Start(data, fault == Fault.NoGameData ? content : null);
        var layer = new FaultyFiles();
        // The faulty layer comes in after the engine has started, so the faults set below meet the
        // boot and not the engine's own start. The switch changes the same layer object, so they
        // take effect although it is already in use.
        using var files = DataFolder.UseFiles(layer);
        switch (fault)
        {
            case Fault.InUse:
                // This fault is reported by hand, with no second process holding the lock; the
                // other cases have to be discovered by the code under test.
                DataFolder.Report(new DataFolderProblem(DataFolderFault.InUse, data, Path.Combine(data, DataFolder.LOCK_FILE_NAME), "held"));
                break;
            case Fault.DiskFull:
                layer.WritesFail = FileFault.Full;
                break;
            case Fault.PreferencesUnreadable:
                layer.Reads[Preferences.FILE_NAME] = FileFault.Denied;
                break;
            case Fault.StoreUnreadable:
                layer.Reads[SDKLocalPrefs.FILE_NAME] = FileFault.Busy;
                break;
        }

        // Taken before the boot and read with File directly, not through the layer, so the denied
        // and busy reads do not disturb the snapshot.
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllText);
        using var services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
        BootScene.RegisterScenes();
        SceneManager.LoadScene(ScenesController.BOOT);
        engine.RunFor(1);

        var notice = Assert.IsType<StartupNotice>(StartupNotice.Current);
        // The message must name the folder the player has to look at: the content folder when the
        // game data are missing, the data folder for the other faults. With DiskFull, {0} in the
        // DATA_UNWRITABLE text becomes root/data.
        var folder = fault == Fault.NoGameData ? content : data;
        Assert.Equal(StartupTexts.English[StartupTexts.STOP_TITLE], notice.Title);
        Assert.Equal(StartupTexts.English[key].Replace("{0}", folder, StringComparison.Ordinal), notice.Message);
        Assert.True(notice.QuitsOnClose);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"'{folder}'", StringComparison.Ordinal));

        // Nothing went on behind it: no service, no sign-in, no intro; the splash stays empty.
        Assert.False(VelmorSDK.Exists);
        Assert.False(ScenesController.IsIntroRunning);
        Assert.Equal(0f, GameObject.FindFirstObjectByType<SplashScreen>()!.Progress);

        notice.OkButton!.OnClick.Invoke();
        Assert.True(Application.QuitRequested);
        // Disposed ahead of its using so that the comparison also covers what the shutdown writes.
        engine.Dispose();
        // Every file is still there as it was, and nothing was set aside.
        Assert.Equal(before, before.Keys.Where(File.Exists).ToDictionary(f => f, File.ReadAllText));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains(".damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Japanese is not among the languages the table test checks; its row expects the English title
    /// as the fallback.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "Le jeu ne peut pas démarrer")]
    [InlineData(SystemLanguage.Russian, "Игру невозможно запустить")]
    [InlineData(SystemLanguage.Japanese, "The game cannot start")]
    public void TheStopIsInTheDevicesLanguageFromThePackagedTable(SystemLanguage device, string title)
    {
        var data = Path.Combine(root, "data");
        using var engine = TestEngine.Start(data);
        // Set before the boot scene loads, because the notice is built during that boot.
        Application.SystemLanguage = device;
        DataFolder.Report(new DataFolderProblem(DataFolderFault.InUse, data, null, "held"));
        using var services = GameServices.Swap(Velmor.Boot.CompositionRoot.Build(online: true));
        BootScene.RegisterScenes();
        SceneManager.LoadScene(ScenesController.BOOT);
        engine.RunFor(0.5);

        Assert.Equal(title, StartupNotice.Current?.Title);
        Assert.Contains(data, StartupNotice.Current!.Message, StringComparison.Ordinal);
    }

    /// <summary>Every start-up message is in the text table in each of the game's languages, with its folder slot.</summary>
    [Fact]
    public void TheTableHoldsEveryStartupTextInEveryLanguage()
    {
        var content = Velmor.Tests.Data.DataFixture.ContentFolder;
        // The table is packaged in two places, and both copies have to pass.
        foreach (var file in new[] { Path.Combine(content, "data", "localization.json"), Path.Combine(content, "StreamingAssets", "JSON", "localization.json") })
        {
            using var table = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var (key, english) in StartupTexts.English.Where(e => e.Key != StartupTexts.OK))
            {
                Assert.True(table.RootElement.TryGetProperty(key, out var entry), $"{key} is missing from {file}");
                Assert.Equal(english, entry.GetProperty("en").GetString());
                foreach (var language in new[] { "es", "it", "fr", "de", "pt", "ru" })
                {
                    // A missing language becomes null here, so the assert below can name the key,
                    // language and file instead of GetString failing on an absent entry.
                    var text = entry.TryGetProperty(language, out var t) ? t.GetString() : null;
                    Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no '{language}' text in {file}");
                    // The slot must be in the translation exactly when it is in the English text:
                    // without it the folder would vanish from the message, and an extra one could
                    // show up as a raw {0}.
                    Assert.Equal(english.Contains("{0}", StringComparison.Ordinal), text!.Contains("{0}", StringComparison.Ordinal));
                    // A text equal to the English one counts as not translated.
                    Assert.NotEqual(english, text);
                }
            }
        }
    }
}
