using System.Collections;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server;
using Velmor.Tests.Data;

namespace Velmor.Tests.Assets;

/// <summary>
/// The asset database against a stand-in server of its own serving the sample content: an own data folder and
/// packaged folder, the fake-clock engine, and the paths of every request sent.
/// </summary>
public abstract class AssetServerHarness : IAsyncLifetime
{
    protected readonly string root = Path.Combine(Path.GetTempPath(), "velmor-assets-" + Guid.NewGuid().ToString("N"));
    protected readonly GameServer server = new();
    protected readonly List<string> sent = new();
    protected TestEngine engine = null!;
    private IDisposable services = null!;

    protected string Served => Path.Combine(root, "served");

    protected string Packaged => Path.Combine(root, "packaged");

    public virtual async Task InitializeAsync()
    {
        Directory.CreateDirectory(Packaged);
        var url = await server.StartAsync(new GameServerOptions { ContentFolder = DataFixture.ContentFolder, ServedFolder = Served, DataFolder = Path.Combine(root, "data") });
        engine = TestEngine.Start();
        // The SDK is not started here: every sample element counts as meant for this version.
        services = GameServices.Swap(s => s with { StreamingAssetsPath = () => Packaged, InVersionRange = _ => true });
        APIRequestHandler.BaseUrl = url;
        APIRequestHandler.RequestSent += OnSent;
    }

    public virtual async Task DisposeAsync()
    {
        APIRequestHandler.RequestSent -= OnSent;
        services.Dispose();
        engine.Dispose();
        await server.StopAsync();
        Directory.Delete(root, true);
    }

    protected Velmor.Server.Backend.BackendServer Backend =>
        (Velmor.Server.Backend.BackendServer)server.Services!.GetService(typeof(Velmor.Server.Backend.BackendServer))!;

    /// <summary>Runs a routine to its end on the engine (real time for the local server's replies, at most 30 s).</summary>
    protected void Run(IEnumerator routine)
    {
        var done = false;
        SDKRoutines.Start(Wrap(routine, () => done = true));
        StepUntil(() => done);
    }

    /// <summary>Steps the engine until the condition holds (at most 30 s of real time).</summary>
    protected void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; last lines:\n" + string.Join("\n", engine.Log.Lines.TakeLast(6).Select(l => l.Message)));
            engine.Step();
            Thread.Sleep(1);
        }
    }

    private void OnSent(RequestBuilderParams request) => sent.Add(request.Path);

    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
