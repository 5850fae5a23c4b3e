/*
 * Runs a real GameServer on a loopback port for each test and checks it through HTTP, raw sockets
 * and its start and stop calls. InitializeAsync lays out a content folder in the temp directory,
 * with a served part that may be read and a settings file beside it that may not, then starts the
 * server on a fixed clock. DisposeAsync stops the server before it deletes the folder. Tests reach
 * the shared server through baseUrl, and those that need a second server give it a data folder of
 * its own. The command line tests exercise only GameServerOptions.FromArgs.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Velmor.Server;

namespace Velmor.Tests.Server;

public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// Whole seconds, because neither the JSON time nor the Date header carries a fraction; a
    /// fractional value would not survive the way back from the header to the clock.
    /// </summary>
    private static readonly DateTimeOffset FixedNow = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random part gives each one a
    /// folder of its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmor-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer server = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private string baseUrl = string.Empty;

    private string Content => Path.Combine(root, "content");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Resources"));
        Directory.CreateDirectory(Path.Combine(Content, "served", "JSON"));
        // Lies in the content folder but outside served. The word "secret" is what the
        // reachability test looks for in replies, so the two must be changed together.
        await File.WriteAllTextAsync(Path.Combine(Content, "Resources", "BuildSettings.json"), "{\"PROFILE_HMAC_KEY\":\"secret\"}");
        await File.WriteAllTextAsync(Path.Combine(Content, "served", "JSON", "settings.json"), "{\"a\":1}");
        // The byte 0x8b cannot stand alone in UTF-8, so a server that passed this file through
        // text would change it and fail the byte comparison.
        await File.WriteAllBytesAsync(Path.Combine(Content, "served", "bundle.tar.gz"), [0x1f, 0x8b, 8, 0]);
        // Exists inside the served folder, so the 404 expected for it comes from a refusal and not
        // from a missing file.
        await File.WriteAllTextAsync(Path.Combine(Content, "served", ".hidden"), "no");
        // No port is given, so the tests learn the address from what StartAsync returns.
        baseUrl = await server.StartAsync(new GameServerOptions
        {
            ContentFolder = Content,
            DataFolder = Path.Combine(root, "data"),
            Clock = new FixedClock(FixedNow),
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as files it still held under root could make the delete fail.
        // After a test that has stopped the server itself, this is a second stop.
        await server.StopAsync();
        http.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public async Task BindsLoopbackOnAFreePortAndCreatesTheDataFolder()
    {
        var uri = new Uri(baseUrl);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.NotEqual(0, uri.Port);
        // The tests append their paths straight to this address, so the closing slash is part of
        // the contract.
        Assert.EndsWith("/", baseUrl, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(root, "data")));
        // ServedFolder was left unset in the options, so this pins its default: the served folder
        // under ContentFolder.
        Assert.Equal(Path.Combine(Content, "served"), server.Context!.ServedFolder);

        using var reply = await http.GetAsync(baseUrl + "health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.True(json.RootElement.GetProperty("result").GetBoolean());
    }

    [Fact]
    public async Task GameTimeAnswersTheServerClockInBodyAndDateHeader()
    {
        using var reply = await http.PostAsync(baseUrl + "gametime", null);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.True(json.RootElement.GetProperty("result").GetBoolean());
        Assert.Equal(FixedNow.ToUnixTimeSeconds(), json.RootElement.GetProperty("time").GetInt64());

        var date = Assert.Single(reply.Headers.GetValues("Date"));
        // Written out by hand, so that the expected text does not come from the same formatting
        // code. The parse below checks the other direction, from the header back to the clock.
        Assert.Equal("Sat, 14 Mar 2026 15:09:26 GMT", date);
        Assert.Equal(FixedNow, DateTimeOffset.ParseExact(date, "R", CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task GameTimeIgnoresAnyBodyAndRefusesOtherMethods()
    {
        // Broken JSON under a JSON content type: the reply is 200 only as long as the endpoint
        // does not parse its body.
        using var withBody = await http.PostAsync(baseUrl + "gametime", new StringContent("{not json", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, withBody.StatusCode);

        using var get = await http.GetAsync(baseUrl + "gametime");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    [Fact]
    public async Task ServesTheServedFolderAsBytes()
    {
        Assert.Equal("{\"a\":1}", await http.GetStringAsync(baseUrl + "files/JSON/settings.json"));

        using var archive = await http.GetAsync(baseUrl + "files/bundle.tar.gz");
        Assert.Equal(HttpStatusCode.OK, archive.StatusCode);
        Assert.Equal(new byte[] { 0x1f, 0x8b, 8, 0 }, await archive.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task AServedFolderMadeAfterTheStartIsServed()
    {
        // Only the path is made here. The server starts without the folder, answers 404 for a file
        // in it, and must then see it without a restart, so a missing folder must not be given up
        // for good at the start.
        var later = Path.Combine(root, "later");
        await using var second = new GameServer();
        var url = await second.StartAsync(new GameServerOptions { ContentFolder = Content, ServedFolder = later, DataFolder = Path.Combine(root, "data2") });
        using (var before = await http.GetAsync(url + "files/a.json"))
        {
            Assert.Equal(HttpStatusCode.NotFound, before.StatusCode);
        }

        Directory.CreateDirectory(later);
        await File.WriteAllTextAsync(Path.Combine(later, "a.json"), "[]");
        Assert.Equal("[]", await http.GetStringAsync(url + "files/a.json"));
    }

    [Theory]
    [InlineData("files/../Resources/BuildSettings.json")]
    [InlineData("files/%2e%2e/Resources/BuildSettings.json")]
    [InlineData("files/..%2fResources%2fBuildSettings.json")]
    [InlineData("files/.hidden")]
    [InlineData("files/JSON/missing.json")]
    [InlineData("Resources/BuildSettings.json")]
    [InlineData("content/Resources/BuildSettings.json")]
    public async Task NothingOutsideTheServedFolderIsReachable(string path)
    {
        // The raw path is sent as written, so the client does not tidy the dots away first.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(baseUrl + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        using var reply = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        // The status alone would not show a leak in an error text, so the body is searched for the
        // value held in BuildSettings.json.
        Assert.DoesNotContain("secret", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABusyConfiguredPortFailsToStartAndTheRunningServerIsUntouched()
    {
        var port = new Uri(baseUrl).Port;
        await using var second = new GameServer();

        // The shared server holds this port, so the bind fails with an IOException; ThrowsAnyAsync
        // accepts classes derived from it as well.
        await Assert.ThrowsAnyAsync<IOException>(() => second.StartAsync(new GameServerOptions { Port = port, DataFolder = Path.Combine(root, "data2") }));

        Assert.False(second.IsRunning);
        using var reply = await http.PostAsync(baseUrl + "gametime", null);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task StartTwiceThrowsAndStopReleasesThePortForARestart()
    {
        // InitializeAsync has already started this server, so a second start is refused even with
        // fresh options.
        await Assert.ThrowsAsync<InvalidOperationException>(() => server.StartAsync(new GameServerOptions()));

        var port = new Uri(baseUrl).Port;
        await server.StopAsync();
        Assert.False(server.IsRunning);
        // With the listener gone the connection fails, which HttpClient reports as an exception
        // and not as a status code.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.PostAsync(baseUrl + "gametime", null));
        // Stopping a server that is already stopped must not throw, nor get in the way of the
        // start that follows.
        await server.StopAsync();

        // Asking for the old port by number shows that the stop released it; the address is then
        // the same text as before.
        var again = await server.StartAsync(new GameServerOptions { Port = port, DataFolder = Path.Combine(root, "data") });
        Assert.Equal(baseUrl, again);
        using var reply = await http.PostAsync(again + "gametime", null);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task IsNotReachableOnOtherAddresses()
    {
        var port = new Uri(baseUrl).Port;

        // The same port answers on the address it is bound to, so a refusal below means something.
        using (var bound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            await bound.ConnectAsync(IPAddress.Loopback, port);
            Assert.True(bound.Connected);
        }

        // Every other address of this machine: its interfaces (IPv4 and IPv6, link-local left out as it needs a
        // scope), the IPv6 loopback and another loopback address, which a socket bound to every address answers.
        var others = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => !a.Equals(IPAddress.Loopback) && !a.IsIPv6LinkLocal)
            .Append(IPAddress.IPv6Loopback)
            .Append(IPAddress.Parse("127.0.0.2"))
            .Distinct()
            .ToList();
        // Guards the list itself: without this entry the loop could pass without trying another
        // loopback address.
        Assert.Contains(IPAddress.Parse("127.0.0.2"), others);
        foreach (var address in others)
        {
            using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            // An attempt may be dropped without any answer, so five seconds of silence count as
            // unreachable too. That ends in OperationCanceledException, an active refusal in
            // SocketException.
            var refused = await Assert.ThrowsAnyAsync<Exception>(async () => await socket.ConnectAsync(address, port, timeout.Token));
            Assert.True(refused is SocketException or OperationCanceledException, $"{address}: {refused.GetType().Name}");
        }
    }

    [Theory]
    [InlineData(new[] { "--port" }, "needs a value")]
    [InlineData(new[] { "--port", "http" }, "0 to 65535")]
    [InlineData(new[] { "--port", "70000" }, "0 to 65535")]
    [InlineData(new[] { "--verbose" }, "Unknown option")]
    public void BadCommandLinesAreRefusedWithTheReason(string[] args, string reason)
    {
        // FromArgs throws while it parses, so no server is started. 70000 is a number but lies
        // above 65535, and it gets the same range message as the word "http".
        var ex = Assert.Throws<ArgumentException>(() => GameServerOptions.FromArgs(args));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CommandLineSetsEveryOption()
    {
        // Port 0 is accepted as a value, and the three different letters expose an option that is
        // stored in another one's property.
        var options = GameServerOptions.FromArgs(["--port", "0", "--content", "c", "--served", "s", "--data-dir", "d"]);
        Assert.Equal((0, "c", "s", "d"), (options.Port, options.ContentFolder, options.ServedFolder, options.DataFolder));
    }

    /// <summary>
    /// Replaces only GetUtcNow, so code that takes timers or timestamps from this TimeProvider
    /// still gets real time.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
