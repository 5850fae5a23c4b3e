using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velmor.Server;
using Velmor.Server.Backend;

namespace Velmor.Bench.Backend;

/// <summary>
/// Fifty gzip-bomb uploads at once (each a 128 KB upload that inflates past the server's budget), against the
/// local server over loopback; every one must be refused (400). The allocation column gives what fifty bombs
/// allocate in the process (server and clients); after every iteration the managed heap (after a full
/// collection) and the process working set are printed, to compare with the server at rest printed first.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class SaveBombBench
{
    private const int BOMBS = 50;
    private const string SALT = "0123456789abcdef";

    private readonly List<string> memory = new();
    private GameServer server = null!;
    private HttpClient client = null!;
    private string folder = string.Empty;
    private string[] cookies = [];
    private byte[] bomb = [];
    private int iteration;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmor-bomb-bench-" + Guid.NewGuid().ToString("N"));
        server = new GameServer();
        var baseUrl = server.StartAsync(new GameServerOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            Log = (_, _) => { },
            Backend = new BackendServerOptions { AuthSalt = SALT, SignInBurstPerAddress = 1000 },
        }).GetAwaiter().GetResult();
        client = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = BOMBS }) { BaseAddress = new Uri(baseUrl) };
        cookies = Enumerable.Range(0, BOMBS).Select(_ => NewPlayer().GetAwaiter().GetResult()).ToArray();

        // 2 GB of spaces after the start of an object: about 2 MB compressed, far past the 128 MB budget.
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize, true))
        {
            gzip.Write("{\"a\":"u8);
            var spaces = new byte[1 << 20];
            Array.Fill(spaces, (byte)' ');
            for (var i = 0; i < 2048; i++)
            {
                gzip.Write(spaces);
            }
        }

        bomb = buffer.ToArray();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        memory.Add($"// at rest: managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MB, working set {process.WorkingSet64 / 1048576.0:F1} MB, bomb {bomb.Length / 1024} KB");
    }

    private async Task<string> NewPlayer()
    {
        using var hello = await client.PostAsync("hello", new StringContent("{\"version\":\"1.0\"}", Encoding.UTF8, "application/json"));
        var cookie = CookieOf(hello);
        var token = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(cookie + SALT)));
        using var auth = await Send("authenticate", cookie, new StringContent($"{{\"data\":\"{token}\"}}", Encoding.UTF8, "application/json"));
        using var created = await Send("createtmpaccount", CookieOf(auth), new StringContent("{\"deviceid\":\"bench\"}", Encoding.UTF8, "application/json"));
        _ = JsonNode.Parse(await created.Content.ReadAsStringAsync())!["tarnid"]!.GetValue<string>();
        return CookieOf(created);
    }

    private async Task<HttpResponseMessage> Send(string path, string cookie, HttpContent content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.Add("Cookie", "connect.sid=" + cookie);
        return await client.SendAsync(request);
    }

    private static string CookieOf(HttpResponseMessage reply) =>
        reply.Headers.GetValues("Set-Cookie").First(v => v.StartsWith("connect.sid=", StringComparison.Ordinal))["connect.sid=".Length..].Split(';')[0];

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var line in memory)
        {
            Console.WriteLine(line);
        }

        client.Dispose();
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
    public async Task FiftyBombsAtOnce()
    {
        await Task.WhenAll(cookies.Select(async cookie =>
        {
            var form = new MultipartFormDataContent { { new StringContent("save"), "filename" } };
            var part = new ByteArrayContent(bomb);
            part.Headers.ContentType = new MediaTypeHeaderValue("application/x-gzip");
            form.Add(part, "save", "save.tar.gz");
            using var reply = await Send("sendplayerfile", cookie, form).ConfigureAwait(false);
            if ((int)reply.StatusCode != 400)
            {
                throw new InvalidOperationException("a bomb was answered " + (int)reply.StatusCode);
            }
        })).ConfigureAwait(false);
    }

    [IterationCleanup]
    public void Measure()
    {
        iteration++;
        using var process = Process.GetCurrentProcess();
        memory.Add($"// after iteration {iteration}: managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F1} MB, working set {process.WorkingSet64 / 1048576.0:F1} MB, peak {process.PeakWorkingSet64 / 1048576.0:F1} MB");
    }
}
