using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmor.API;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server;

namespace Velmor.Bench.Assets;

/// <summary>
/// The first-start asset pass over the sample content against the local server on this machine: an empty data folder,
/// the starting bundle unpacked (data files and skeleton archives), then one date check per data file and skeleton
/// archive, the skeletons unpacked, every element picture and thumbnail fetched in batches, and the match-3 level
/// window checked. One operation is one whole pass on a new headless engine and data folder.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class AssetStartupBench
{
    private GameServer server = null!;
    private string baseUrl = string.Empty;
    private string folder = string.Empty;
    private string packaged = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var content = Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("content folder not found");
        folder = Path.Combine(Path.GetTempPath(), "velmor-asset-bench-" + Guid.NewGuid().ToString("N"));
        packaged = Path.Combine(folder, "packaged");
        Directory.CreateDirectory(packaged);
        server = new GameServer();
        var served = Path.Combine(folder, "served");
        baseUrl = server.StartAsync(new GameServerOptions
        {
            ContentFolder = content,
            ServedFolder = served,
            DataFolder = Path.Combine(folder, "server"),
            Log = (_, _) => { },
        }).GetAwaiter().GetResult();
        File.Copy(Path.Combine(served, AssetDatabase.STARTING_BUNDLE), Path.Combine(packaged, AssetDatabase.STARTING_BUNDLE));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public int FirstStartAssetPass()
    {
        using var engine = TestEngine.Start();
        // Without a signed-in SDK every sample element counts as current, as it does in a real first start.
        using var services = GameServices.Swap(s => s with { StreamingAssetsPath = () => packaged, InVersionRange = _ => true });
        APIRequestHandler.BaseUrl = baseUrl;
        var entities = new APIEntities();
        var done = false;
        SDKRoutines.Start(Wrap(AssetDatabase.Instance!.StartAssets(entities), () => done = true));
        var frames = 0;
        while (!done)
        {
            engine.Step();
            frames++;
            Thread.Yield();
        }

        // A pass that did not unpack and load the level catalogue measured nothing worth reporting.
        if (entities.Match3LevelDatas == null || entities.CustomOptions == null || !File.Exists(LocalApi.TEXTURES_DIR + "6101_326_256_png#1/picture.png"))
        {
            throw new InvalidOperationException("The asset pass ended without the options, the level catalogue and the element pictures");
        }

        return frames;
    }

    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
