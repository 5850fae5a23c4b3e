/*
 * Checks that packaged JSON tables load over HTTP from a GameServer started on a temporary folder.
 * xUnit awaits InitializeAsync before each test, which fills the folders and sets baseUrl, and
 * DisposeAsync after it. Both tests load once from a good address and once from one with no file
 * behind it, while RunUnderEngine plays the load coroutine to its end.
 */
using System.Collections;
using Velmor.API;
using Velmor.Engine;
using Velmor.Server;

namespace Velmor.Tests.Data.Entities;

/// <summary>Packaged data reachable only by address (inside an archive on some platforms) is fetched by web request.</summary>
public sealed class PackagedDataOverHttpTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-packaged-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    /// <summary>
    /// Set once the server is up; the tests append "files" with no separator, so it has to end in a
    /// slash.
    /// </summary>
    private string baseUrl = string.Empty;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "content"));
        Directory.CreateDirectory(Path.Combine(root, "served", "JSON"));
        File.Copy(Path.Combine(DataFixture.ContentFolder, "StreamingAssets", "JSON", "inventory_levels.json"), Path.Combine(root, "served", "JSON", "inventory_levels.json"));
        File.WriteAllText(Path.Combine(root, "served", "JSON", "localization.json"), """{ "ok": { "en": "OK", "fr": "D'accord" } }""");
        baseUrl = await server.StartAsync(new GameServerOptions { ContentFolder = Path.Combine(root, "content"), ServedFolder = Path.Combine(root, "served"), DataFolder = Path.Combine(root, "data") });
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so it no longer uses the folder when that is deleted.
        await server.StopAsync();
        Directory.Delete(root, true);
    }

    [Fact]
    public void AnAddressIsFetchedAndAFailedFetchIsLoggedWithNoTable()
    {
        using var engine = TestEngine.Start(dataPath: Path.Combine(root, "game"));
        var entities = new APIEntities { PersistentDataPath = Path.Combine(root, "game"), ErrorOutput = TextWriter.Null, PackagedDataPath = () => baseUrl + "files" };
        RunUnderEngine(engine, entities.LoadInventoryLevels());
        Assert.Equal([20, 30, 45, 60], entities.InventoryLevels!.Select(l => l.CapacitySlots));

        // The store still holds the four levels of the first load, so the null below shows that a
        // failed fetch clears the table.
        entities.PackagedDataPath = () => baseUrl + "files/nowhere";
        RunUnderEngine(engine, entities.LoadInventoryLevels());
        Assert.Null(entities.InventoryLevels);
        Assert.True(engine.Log.Contains("Error loading loading file from streaming assets: "));
    }

    [Fact]
    public void ThePackagedLocalizationTableIsFetchedByAddressToo()
    {
        using var engine = TestEngine.Start(dataPath: Path.Combine(root, "game"));
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { PackagedDataPath = () => baseUrl + "files" });
        RunUnderEngine(engine, Velmor.API.Localization.LocalizationService.Instance.LoadLocalizationFile());
        Assert.Equal("OK", fixture.Entities.LocalizationFile!["ok"].En);
        Assert.Equal("OK", Velmor.API.Localization.LocalizationService.Instance.LocalizeString("ok"));

        // Emptied by hand, so the null below shows only that the failed load stored nothing.
        fixture.Entities.LocalizationFile = null;
        fixture.UseServices(s => s with { PackagedDataPath = () => baseUrl + "files/nowhere" });
        RunUnderEngine(engine, Velmor.API.Localization.LocalizationService.Instance.LoadLocalizationFile());
        Assert.Null(fixture.Entities.LocalizationFile);
        Assert.True(engine.Log.Contains("Error loading loading file from streaming assets: "));
    }

    /// <summary>
    /// Runs the engine until the routine has ended; a load still going after ten seconds fails the
    /// test instead of hanging it.
    /// </summary>
    private static void RunUnderEngine(TestEngine engine, IEnumerator routine)
    {
        var done = false;
        var host = new GameObject("host").AddComponent<Host>();
        host.StartCoroutine(Then(routine, () => done = true));
        Assert.True(engine.RunUntil(() => done, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Yielding the inner routine makes the coroutine wait for all of it, so the callback runs only
    /// once the load has ended.
    /// </summary>
    private static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    private sealed class Host : Behaviour
    {
    }
}
