using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmor.Server;

namespace Velmor.Bench.Backend;

/// <summary>
/// A flood of anonymous "hello" calls: 20,000 per operation from 50 clients at once, against the local server
/// over loopback, each call a new session written to the store. Calls per second is 20,000 divided by the time
/// of one operation. Memory must stay flat however many sessions the store already holds: after every
/// iteration the managed heap (after a full collection), the process working set and the stored sessions are
/// printed, and the allocation column gives what one flood allocates in the process (server and clients).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class HelloFloodBench
{
    private const int CALLS = 20_000;
    private const int CLIENTS = 50;

    private readonly List<string> memory = new();
    private GameServer server = null!;
    private HttpClient[] clients = [];
    private string folder = string.Empty;
    private string baseUrl = string.Empty;
    private int iteration;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmor-hello-bench-" + Guid.NewGuid().ToString("N"));
        server = new GameServer();
        baseUrl = server.StartAsync(new GameServerOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            Log = (_, _) => { },
            // The flood comes from one address: its sign-in budget is lifted to measure the server itself.
            Backend = new Velmor.Server.Backend.BackendServerOptions { SignInBurstPerAddress = int.MaxValue, SignInsPerMinutePerAddress = int.MaxValue },
        }).GetAwaiter().GetResult();
        clients = Enumerable.Range(0, CLIENTS).Select(_ => new HttpClient(new SocketsHttpHandler { UseCookies = false }) { BaseAddress = new Uri(baseUrl) }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var line in memory)
        {
            Console.WriteLine(line);
        }

        foreach (var client in clients)
        {
            client.Dispose();
        }

        server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = CALLS)]
    public async Task Hello()
    {
        var each = CALLS / CLIENTS;
        await Task.WhenAll(clients.Select(async client =>
        {
            for (var i = 0; i < each; i++)
            {
                using var content = new StringContent("{\"version\":\"1.0\"}", Encoding.UTF8, "application/json");
                using var reply = await client.PostAsync("hello", content).ConfigureAwait(false);
                if (!reply.IsSuccessStatusCode)
                {
                    throw new InvalidOperationException("hello answered " + (int)reply.StatusCode);
                }
            }
        })).ConfigureAwait(false);
    }

    [IterationCleanup]
    public void Measure()
    {
        iteration++;
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        var sessions = ((Velmor.Server.Backend.BackendServer)server.Services!.GetService(typeof(Velmor.Server.Backend.BackendServer))!).Store.CountSessions();
        memory.Add($"// after iteration {iteration}: managed heap {heap / 1048576.0:F1} MB, working set {process.WorkingSet64 / 1048576.0:F1} MB, stored sessions {sessions}");
    }
}
