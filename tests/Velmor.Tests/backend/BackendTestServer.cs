using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmor.Server;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

/// <summary>A clock the tests move by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The local game server on a free loopback port over a temporary data folder, with a raw HTTP client that
/// sends cookies only when asked (so each test controls exactly what a device would send).
/// </summary>
internal sealed class BackendTestServer : IAsyncDisposable
{
    public const string SALT = "0123456789abcdef";
    /// <summary>The credential of the tester "qa-tester", listed in the server's own settings (as its hash).</summary>
    public const string TESTER_CREDENTIAL = "tester-credential-for-qa-switches";

    private readonly GameServer server = new();
    private Action<BackendServerOptions>? configureBackend;

    private BackendTestServer(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public string BaseUrl { get; private set; } = string.Empty;

    public int Port { get; private set; }

    /// <summary>Every line the server logged, as "Level text".</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>A copy of the log lines so far.</summary>
    public string[] Logged()
    {
        lock (LogLines)
        {
            return LogLines.ToArray();
        }
    }

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));

    public HttpClient Http { get; } = new(new HttpClientHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public BackendServer Backend => (BackendServer)server.Services!.GetService(typeof(BackendServer))!;

    public bool IsRunning => server.IsRunning;

    public IServiceProvider Services => server.Services!;

    /// <summary>
    /// Starts a server over a new (or the given) folder; <paramref name="environment"/> goes to the server's own
    /// settings. With <paramref name="gameData"/> it serves the repository's game data (data files, levels, the
    /// starting bundle) as the content tool builds them.
    /// </summary>
    public static async Task<BackendTestServer> StartAsync(string? root = null, int port = 0, string salt = SALT, string environment = "QA", bool gameData = false,
        Action<BackendServerOptions>? backend = null)
    {
        var fixture = new BackendTestServer(root ?? Path.Combine(Path.GetTempPath(), "velmor-backend-" + Guid.NewGuid().ToString("N")));
        fixture.configureBackend = backend;
        Directory.CreateDirectory(Path.Combine(fixture.Root, "content", "Resources"));
        if (gameData)
        {
            // No data sources in the server's content folder: it serves the prepared folder as it stands.
            CopyFolder(ServedGameData.Value, Path.Combine(fixture.Root, "content", "served"));
        }

        await File.WriteAllTextAsync(Path.Combine(fixture.Root, "content", "Resources", "BuildSettings.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["AUTH_SALT"] = salt }));
        WriteServerSettings(Path.Combine(fixture.Root, "data"), environment);
        await fixture.StartAgainAsync(port);
        return fixture;
    }

    /// <summary>The served form of the repository's content, built once per test run (the server only reads it).</summary>
    private static readonly Lazy<string> ServedGameData = new(static () =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmor-served-" + Guid.NewGuid().ToString("N"));
        var result = Velmor.ContentTool.ContentBuilder.Build(Velmor.Tests.Data.DataFixture.ContentFolder, folder, Velmor.Tests.Data.DataFixture.Salt);
        if (!result.Succeeded)
        {
            throw new InvalidOperationException("The sample content does not build: " + string.Join("; ", result.Errors));
        }

        return folder;
    });

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Writes the server's local settings: its environment and the one tester.</summary>
    public static void WriteServerSettings(string dataFolder, string environment, int? signInBurst = null)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, BackendServerOptions.LOCAL_SETTINGS_FILE), JsonSerializer.Serialize(new
        {
            Environment = environment,
            Testers = new Dictionary<string, string> { ["qa-tester"] = BackendStore.HashSecret(TESTER_CREDENTIAL) },
            SignInBurstPerAddress = signInBurst,
        }));
    }

    /// <summary>Starts the server (again) over the same data folder, on the given port (0: a free one).</summary>
    public async Task StartAgainAsync(int port = 0)
    {
        var backend = new BackendServerOptions();
        configureBackend?.Invoke(backend);
        BaseUrl = await server.StartAsync(new GameServerOptions
        {
            Backend = backend,
            Port = port,
            ContentFolder = Path.Combine(Root, "content"),
            DataFolder = Path.Combine(Root, "data"),
            Clock = Clock,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Debug,
            Log = (level, text) =>
            {
                lock (LogLines)
                {
                    LogLines.Add(level + " " + text);
                }
            },
        });
        Port = new Uri(BaseUrl).Port;
    }

    public Task StopAsync() => server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await server.StopAsync();
        Http.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    public void SetFaults(FaultSettings faults) => Backend.Faults = faults;

    public async Task<HttpResponseMessage> PostJsonAsync(string path, object? body, string? cookie = null, HttpClient? from = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + path)
        {
            Content = new StringContent(body == null ? string.Empty : JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (cookie != null)
        {
            request.Headers.Add("Cookie", "connect.sid=" + cookie);
        }

        return await (from ?? Http).SendAsync(request);
    }

    public async Task<HttpResponseMessage> GetAsync(string path, string? cookie = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, BaseUrl + path);
        if (cookie != null)
        {
            request.Headers.Add("Cookie", "connect.sid=" + cookie);
        }

        return await Http.SendAsync(request);
    }

    public async Task<HttpResponseMessage> UploadSaveAsync(string cookie, byte[] file, string fileName = "save", bool replace = false)
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(fileName), "filename");
        if (replace)
        {
            form.Add(new StringContent("true"), BackendApi.REPLACE_FIELD);
        }

        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/x-gzip");
        form.Add(part, "save", "save.tar.gz");
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "sendplayerfile") { Content = form };
        request.Headers.Add("Cookie", "connect.sid=" + cookie);
        return await Http.SendAsync(request);
    }

    /// <summary>A client whose connections come from another loopback address (127.0.0.2, ...), as a second device would.</summary>
    public static HttpClient ClientFrom(string address) => new(new SocketsHttpHandler
    {
        UseCookies = false,
        ConnectCallback = async (context, token) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new System.Net.Sockets.NetworkStream(socket, true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { Timeout = TimeSpan.FromSeconds(20) };

    public static string? CookieOf(HttpResponseMessage reply)
    {
        if (!reply.Headers.TryGetValues("Set-Cookie", out var values))
        {
            return null;
        }

        foreach (var value in values)
        {
            if (value.StartsWith("connect.sid=", StringComparison.Ordinal))
            {
                return value["connect.sid=".Length..].Split(';')[0];
            }
        }

        return null;
    }

    public static string Token(string cookie, string salt = SALT) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(cookie + salt)));

    public static async Task<JsonObject> JsonOf(HttpResponseMessage reply) =>
        (JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject) ?? new JsonObject();

    public static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        return buffer.ToArray();
    }

    /// <summary>Fails, with the reply's status and body and what the server logged as warnings or errors, unless the reply has the expected status.</summary>
    public async Task AssertStatusAsync(HttpStatusCode expected, HttpResponseMessage reply)
    {
        if (reply.StatusCode == expected)
        {
            return;
        }

        var body = await reply.Content.ReadAsStringAsync();
        var problems = Logged().Where(line => line.StartsWith("Warning ", StringComparison.Ordinal) || line.StartsWith("Error ", StringComparison.Ordinal)
            || line.StartsWith("Critical ", StringComparison.Ordinal));
        Assert.Fail($"{reply.RequestMessage?.RequestUri?.AbsolutePath} answered {(int)reply.StatusCode} {reply.StatusCode}, not {(int)expected} {expected}: {body}"
            + Environment.NewLine + "Server log:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
    }

    /// <summary>hello + authenticate: the cookie of an authorised session not yet bound to a player.</summary>
    public async Task<string> AuthorisedCookieAsync()
    {
        using var hello = await PostJsonAsync("hello", new { version = "1.0" });
        await AssertStatusAsync(HttpStatusCode.OK, hello);
        var cookie = CookieOf(hello)!;
        using var auth = await PostJsonAsync("authenticate", new { data = Token(cookie) }, cookie);
        await AssertStatusAsync(HttpStatusCode.OK, auth);
        return CookieOf(auth)!;
    }

    /// <summary>A new player: its cookie, id and secret.</summary>
    public async Task<(string Cookie, string TarnId, string Token)> NewPlayerAsync()
    {
        var cookie = await AuthorisedCookieAsync();
        using var created = await PostJsonAsync("createtmpaccount", new { deviceid = "device" }, cookie);
        await AssertStatusAsync(HttpStatusCode.OK, created);
        var body = await JsonOf(created);
        return (CookieOf(created)!, body["tarnid"]!.GetValue<string>(), body["sidtoken"]!.GetValue<string>());
    }
}
