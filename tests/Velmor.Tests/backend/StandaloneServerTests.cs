using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

/// <summary>The local server as its own program ("Velmor.Server --port 0 --data-dir ..."), reached over loopback HTTP.</summary>
internal sealed class StandaloneServer : IDisposable
{
    private readonly Process process;

    private StandaloneServer(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<StandaloneServer> StartAsync(string root)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Velmor.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { program, "--port", "0", "--content", Path.Combine(root, "content"), "--data-dir", Path.Combine(root, "data") })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            if (line == null)
            {
                throw new InvalidOperationException("The standalone server ended before it listened");
            }

            const string marker = "Velmor local server at ";
            if (line.StartsWith(marker, StringComparison.Ordinal))
            {
                var url = line[marker.Length..].Split(' ')[0];
                _ = DrainAsync(process.StandardOutput);
                return new StandaloneServer(process, url);
            }
        }
    }

    /// <summary>Ends the program at once, as a crash or a kill would: no clean shutdown.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private static async Task DrainAsync(StreamReader output)
    {
        while (await output.ReadLineAsync() != null)
        {
        }
    }
}

public sealed class StandaloneServerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-standalone-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new(new HttpClientHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public StandaloneServerTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Resources"));
        File.WriteAllText(Path.Combine(root, "content", "Resources", "BuildSettings.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["AUTH_SALT"] = BackendTestServer.SALT }));
    }

    public void Dispose()
    {
        http.Dispose();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("QA")]
    [InlineData("PROD")]
    public async Task TheTakeoverAndTheCaseBypassAreRefusedOverLoopback(string environment)
    {
        BackendTestServer.WriteServerSettings(Path.Combine(root, "data"), environment);
        using var server = await StandaloneServer.StartAsync(root);
        var victim = await NewPlayerAsync(server.BaseUrl);
        using (var upload = await UploadAsync(server.BaseUrl, victim.Cookie, "{\"victim\":true}"))
        {
            Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        }

        // Another player with the victim's id and the pass phrase that used to ship with the game.
        var attacker = await NewPlayerAsync(server.BaseUrl);
        const string shipped = "B16SifT5zJp16YD8rKNsfppRSbTOrrn0";
        using (var file = await PostAsync(server.BaseUrl, "getplayerfile", new { tarnid = victim.TarnId, filename = "save", passphrase = shipped }, attacker.Cookie))
        {
            Assert.Equal(HttpStatusCode.Forbidden, file.StatusCode);
        }

        using (var login = await PostAsync(server.BaseUrl, "logintarn", new { tarnid = victim.TarnId, passphrase = shipped }, attacker.Cookie))
        {
            Assert.Equal(HttpStatusCode.Forbidden, login.StatusCode);
        }

        // Other spellings of the paths, with a cookie that never authenticated or none at all.
        using var hello = await PostAsync(server.BaseUrl, "hello", null, null);
        var anonymous = BackendTestServer.CookieOf(hello)!;
        foreach (var (path, cookie) in new[] { ("CREATETMPACCOUNT", anonymous), ("createtmpaccount/", anonymous), ("GETPLAYERFILE", null), ("FILEDATE", null), ("Logintarn/", anonymous) })
        {
            using var reply = await PostAsync(server.BaseUrl, path, new { tarnid = victim.TarnId, filename = "save", passphrase = shipped }, cookie);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }

        // A tester of a QA server still switches; a production server refuses even them.
        using var tester = await PostAsync(server.BaseUrl, "getplayerfile", new { tarnid = victim.TarnId, filename = "save", passphrase = BackendTestServer.TESTER_CREDENTIAL }, attacker.Cookie);
        Assert.Equal(environment == "QA" ? HttpStatusCode.OK : HttpStatusCode.Forbidden, tester.StatusCode);
    }

    [Fact]
    public async Task AKillDuringWritesLosesNothingThatWasConfirmed()
    {
        // Hundreds of new players from one address: the sign-in budget of the address is raised for this run.
        BackendTestServer.WriteServerSettings(Path.Combine(root, "data"), "PROD", signInBurst: 100_000);
        var confirmed = new List<(string TarnId, string Token, string Save)>();
        using (var server = await StandaloneServer.StartAsync(root))
        {
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        var player = await NewPlayerAsync(server.BaseUrl);
                        var save = $"{{\"writer\":{w},\"n\":{i},\"pad\":\"{new string('p', 2000 + i)}\"}}";
                        using var upload = await UploadAsync(server.BaseUrl, player.Cookie, save);
                        if (upload.StatusCode == HttpStatusCode.OK)
                        {
                            lock (confirmed)
                            {
                                confirmed.Add((player.TarnId, player.Token, save));
                            }
                        }
                    }
                    catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException)
                    {
                        return;
                    }
                }
            })).ToArray();

            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && confirmed.Count < 40)
            {
                await Task.Delay(20);
            }

            server.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        Assert.True(confirmed.Count >= 40, "too few writes before the kill: " + confirmed.Count);
        var store = new BackendStore(Path.Combine(root, "data", BackendServerOptions.DATA_SUBFOLDER), TimeSpan.FromHours(1));
        foreach (var (tarnId, token, save) in confirmed)
        {
            Assert.True(store.CheckAccount(tarnId, token, out _), "account lost: " + tarnId);
            var stored = store.ReadSave(tarnId);
            Assert.NotNull(stored);
            Assert.Equal(BackendTestServer.Gzip(save), stored.Value.Bytes);
        }
    }

    private async Task<(string Cookie, string TarnId, string Token)> NewPlayerAsync(string baseUrl)
    {
        using var hello = await PostAsync(baseUrl, "hello", new { version = "1.0" }, null);
        var cookie = BackendTestServer.CookieOf(hello)!;
        using var auth = await PostAsync(baseUrl, "authenticate", new { data = BackendTestServer.Token(cookie) }, cookie);
        Assert.Equal(HttpStatusCode.OK, auth.StatusCode);
        using var created = await PostAsync(baseUrl, "createtmpaccount", new { deviceid = "device" }, BackendTestServer.CookieOf(auth));
        Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        var body = await BackendTestServer.JsonOf(created);
        return (BackendTestServer.CookieOf(created)!, body["tarnid"]!.GetValue<string>(), body["sidtoken"]!.GetValue<string>());
    }

    private async Task<HttpResponseMessage> PostAsync(string baseUrl, string path, object? body, string? cookie)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path)
        {
            Content = new StringContent(body == null ? string.Empty : JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (cookie != null)
        {
            request.Headers.Add("Cookie", "connect.sid=" + cookie);
        }

        return await http.SendAsync(request);
    }

    private async Task<HttpResponseMessage> UploadAsync(string baseUrl, string cookie, string save)
    {
        using var form = new MultipartFormDataContent { { new StringContent("save"), "filename" } };
        var part = new ByteArrayContent(BackendTestServer.Gzip(save));
        part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-gzip");
        form.Add(part, "save", "save.tar.gz");
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "sendplayerfile") { Content = form };
        request.Headers.Add("Cookie", "connect.sid=" + cookie);
        return await http.SendAsync(request);
    }
}
