/*
 * Sends a running backend the requests it has to turn down and checks the status code as well as
 * what is left in its store and log. xUnit creates the class anew for every test case, so
 * InitializeAsync starts a server for each one. Most tests create a player first, often with a
 * stored save, so that a wrongly accepted request would have something to show or damage. The
 * theories draw on PathForms, HostileBodies and BadSaves, whose helpers build odd paths and broken
 * gzip data. The account-switching test starts a server of its own for the environment under test.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

/// <summary>
/// The local server as an attacker meets it: other forms of a path, cookies that never authenticated, another
/// player's id, account switching on a production server, hostile bodies, secrets in query strings.
/// </summary>
public sealed class ServerAccessTests : IAsyncLifetime
{
    private BackendTestServer server = null!;

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void EveryMappedEndpointDeclaresWhatItNeedsOfItsCaller()
    {
        var endpoints = server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>().ToList();

        // Without this check the test would pass on an empty endpoint list, since the search for
        // undeclared ones would then find nothing either.
        Assert.Contains(endpoints, e => e.RoutePattern.RawText == "/createtmpaccount");
        var undeclared = endpoints.Where(e => e.Metadata.GetMetadata<BackendApi.AccessMetadata>() == null).Select(e => e.RoutePattern.RawText).ToList();
        Assert.Empty(undeclared);
    }

    /// <summary>Every protected path in the forms routing accepts or a proxy might pass on.</summary>
    public static TheoryData<string, string> PathForms()
    {
        var data = new TheoryData<string, string>();
        var paths = new[] { ("POST", "createtmpaccount"), ("POST", "identify"), ("POST", "getplayerfile"), ("POST", "logintarn"), ("POST", "filedate"),
            ("POST", "sendplayerfile"), ("POST", "player/matchLock"), ("POST", "player/matchUnlock"), ("GET", "getfile/save"), ("POST", "authenticate") };
        foreach (var (method, path) in paths)
        {
            // Ten paths in six forms give 60 rows. For player/matchLock they are PLAYER/MATCHLOCK,
            // player/matchLock/, /player/matchLock, player//matchLock//, the percent-encoded text
            // and Player/matchLock/. The leading slash follows the one BaseUrl ends with, which
            // makes a double slash at the start.
            foreach (var form in new[] { path.ToUpperInvariant(), path + "/", "/" + path, path.Replace("/", "//", StringComparison.Ordinal) + "//",
                         Encode(path), char.ToUpperInvariant(path[0]) + path[1..] + "/" })
            {
                data.Add(method, form);
            }
        }

        return data;
    }

    /// <summary>
    /// Turns save into %73%61%76%65 and leaves slashes alone, so the number of segments stays the
    /// same. Two hex digits per character are enough only because the paths are plain ASCII.
    /// </summary>
    private static string Encode(string path) => string.Concat(path.Select(c => c == '/' ? "/" : "%" + ((int)c).ToString("X2")));

    [Theory]
    [MemberData(nameof(PathForms))]
    public async Task NoFormOfAProtectedPathLetsAnUnauthenticatedCallerIn(string method, string path)
    {
        // The account needs a stored save: without one getfile/save could answer 404 for lack of
        // data and pass the check below even if access had been granted.
        var victim = await server.NewPlayerAsync();
        using (var upload = await server.UploadSaveAsync(victim.Cookie, BackendTestServer.Gzip("{\"victim\":true}")))
        {
            Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        }

        using var hello = await server.PostJsonAsync("hello", null);
        var anonymous = BackendTestServer.CookieOf(hello)!;
        foreach (var cookie in new[] { null, anonymous, "forged-cookie" })
        {
            // One body carries the fields of several endpoints, with the real account id and the
            // valid tester credential, so the missing sign-in is what has to stop the call. It is
            // built inside the loop because HttpClient refuses to send the same message twice.
            using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path)
            {
                Content = method == "GET" ? null : new StringContent(
                    $"{{\"tarnid\":\"{victim.TarnId}\",\"filename\":\"save\",\"passphrase\":\"{BackendTestServer.TESTER_CREDENTIAL}\",\"deviceid\":\"x\",\"data\":\"x\"}}",
                    Encoding.UTF8, "application/json"),
            };
            if (cookie != null)
            {
                request.Headers.Add("Cookie", "connect.sid=" + cookie);
            }

            using var reply = await server.Http.SendAsync(request);
            var body = await reply.Content.ReadAsStringAsync();
            var code = (int)reply.StatusCode;
            // Any 4xx counts, as a form that matches no route may get 404 while a matched one is
            // refused for its session. A 5xx fails, since an error is no access decision.
            Assert.True(code is >= 400 and < 500, $"{method} {path} with cookie '{cookie}' answered {code}: {body}");
            Assert.DoesNotContain("sidtoken", body, StringComparison.Ordinal);
            Assert.DoesNotContain("tarnid", body, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(server.Logged(), l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// On QA the credential is missing, wrong and then right; with the right one DEV also passes
    /// while PROD and GD refuse. Credential and environment must therefore both fit.
    /// </summary>
    [Theory]
    [InlineData("QA", null, HttpStatusCode.Forbidden)]
    [InlineData("QA", "B16SifT5zJp16YD8rKNsfppRSbTOrrn0", HttpStatusCode.Forbidden)]
    [InlineData("QA", BackendTestServer.TESTER_CREDENTIAL, HttpStatusCode.OK)]
    [InlineData("DEV", BackendTestServer.TESTER_CREDENTIAL, HttpStatusCode.OK)]
    [InlineData("PROD", BackendTestServer.TESTER_CREDENTIAL, HttpStatusCode.Forbidden)]
    [InlineData("GD", BackendTestServer.TESTER_CREDENTIAL, HttpStatusCode.Forbidden)]
    public async Task OnlyATesterOnADevOrQaServerSwitchesAccounts(string environment, string? credential, HttpStatusCode expected)
    {
        await using var other = await BackendTestServer.StartAsync(environment: environment);
        var victim = await other.NewPlayerAsync();
        using (var upload = await other.UploadSaveAsync(victim.Cookie, BackendTestServer.Gzip("{\"victim\":true}")))
        {
            Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        }

        // This caller holds a live player session, so a 403 comes from the credential or the
        // environment and not from a missing sign-in. The same cookie serves both calls, so
        // getplayerfile has to leave the session usable for logintarn.
        var attacker = await other.NewPlayerAsync();
        using var file = await other.PostJsonAsync("getplayerfile", new { tarnid = victim.TarnId, filename = "save", passphrase = credential }, attacker.Cookie);
        Assert.Equal(expected, file.StatusCode);
        using var login = await other.PostJsonAsync("logintarn", new { tarnid = victim.TarnId, passphrase = credential }, attacker.Cookie);
        Assert.Equal(expected, login.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Contains(other.Logged(), l => l.Contains("by tester qa-tester", StringComparison.Ordinal));
            Assert.DoesNotContain(other.Logged(), l => l.Contains(BackendTestServer.TESTER_CREDENTIAL, StringComparison.Ordinal));
            return;
        }

        // Nothing of the victim's account reached the attacker: the victim still signs in alone with their secret.
        Assert.Empty(other.Backend.Store.FindAccount(victim.TarnId)!.ExtraTokenHashes);
        Assert.DoesNotContain("sidtoken", await login.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Bodies are bytes because a string could not hold the broken UTF-8: 0xC3 opens a two-byte
    /// sequence and 0x28 cannot continue it. The large body is eight bytes over MAX_JSON_BYTES, six
    /// before the filler and two after it.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode> HostileBodies => new()
    {
        { "duplicate keys", "{\"filename\":\"nope\",\"filename\":\"save\"}"u8.ToArray(), HttpStatusCode.BadRequest },
        { "invalid UTF-8", [.. "{\"filename\":\""u8, 0xC3, 0x28, .. "\"}"u8], HttpStatusCode.BadRequest },
        { "lone surrogate escape", "{\"filename\":\"\\uD800\"}"u8.ToArray(), HttpStatusCode.BadRequest },
        { "torn JSON", "{\"filename\":"u8.ToArray(), HttpStatusCode.BadRequest },
        { "not an object", "[1,2]"u8.ToArray(), HttpStatusCode.BadRequest },
        { "too large", Encoding.UTF8.GetBytes("{\"x\":\"" + new string('a', BackendApi.MAX_JSON_BYTES) + "\"}"), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(HostileBodies))]
    public async Task HostileJsonBodiesAreTheClientsError(string name, byte[] body, HttpStatusCode expected)
    {
        // Signed in, so that the reply is about the body and not a 401 for the session.
        var player = await server.NewPlayerAsync();
        foreach (var path in new[] { "filedate", "identify", "hello" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Add("Cookie", "connect.sid=" + player.Cookie);
            using var reply = await server.Http.SendAsync(request);
            Assert.True(expected == reply.StatusCode, $"{name} on {path}: {reply.StatusCode}");
        }

        Assert.DoesNotContain(server.Logged(), l => l.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a function so that every case builds its own array, which Corrupt may then
    /// change in place. A gzip stream ends in eight bytes, four of CRC-32 and four of length.
    /// Cutting six leaves half the checksum, and ^5 hits the checksum's last byte; in both the
    /// compressed data itself is intact, so only a reader that checks the trailer notices.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BadSaves => new()
    {
        { "cut short", () => BackendTestServer.Gzip("{\"level\":" + new string('1', 4000) + "}")[..^6] },
        { "trailer lies", () => Corrupt(BackendTestServer.Gzip("{\"level\":1}"), ^5) },
        { "not a save text", () => BackendTestServer.Gzip("just some words") },
        { "a JSON list", () => BackendTestServer.Gzip("[{\"level\":1}]") },
        { "duplicate keys", () => BackendTestServer.Gzip("{\"level\":1,\"level\":2}") },
        { "invalid UTF-8", () => GzipBytes([.. "{\"a\":\""u8, 0xFF, .. "\"}"u8]) },
    };

    /// <summary>
    /// XOR with a non-zero value alters the byte whatever it held, so the damage cannot miss.
    /// </summary>
    private static byte[] Corrupt(byte[] bytes, Index at)
    {
        bytes[at] ^= 0x55;
        return bytes;
    }

    private static byte[] GzipBytes(byte[] content)
    {
        using var buffer = new MemoryStream();
        // The gzip stream must be disposed before ToArray, because disposal writes the last block
        // and the trailer.
        using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, true))
        {
            gzip.Write(content);
        }

        return buffer.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadSaves))]
    public async Task AnUploadedSaveIsCheckedWholeBeforeItIsStored(string name, Func<byte[]> make)
    {
        var player = await server.NewPlayerAsync();
        var good = BackendTestServer.Gzip("{\"level\":1}");
        using (var first = await server.UploadSaveAsync(player.Cookie, good))
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        }

        using var bad = await server.UploadSaveAsync(player.Cookie, make());
        Assert.True(bad.StatusCode == HttpStatusCode.BadRequest, name + ": " + bad.StatusCode);
        Assert.Equal(good, server.Backend.Store.ReadSave(player.TarnId)!.Value.Bytes);
    }

    [Fact]
    public async Task OversizedAndMalformedUploadsAre4xxWithoutAStackTrace()
    {
        var player = await server.NewPlayerAsync();
        // Lowered on the running server, so the limit has to be read at upload time. The 5000 zero
        // bytes are no gzip either; 413 instead of 400 shows that size is judged before content.
        server.Backend.Options.MaxSaveBytes = 4096;
        using (var large = await server.UploadSaveAsync(player.Cookie, new byte[5000]))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        }

        // Chunked, so the size is known only while reading.
        using (var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "sendplayerfile"))
        {
            var form = new MultipartFormDataContent("b") { { new StringContent("save"), "filename" }, { new StreamContent(new MemoryStream(new byte[200_000])), "save", "save.tar.gz" } };
            request.Content = form;
            request.Headers.TransferEncodingChunked = true;
            request.Headers.Add("Cookie", "connect.sid=" + player.Cookie);
            using var chunked = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.StatusCode);
        }

        using (var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "sendplayerfile"))
        {
            // The filename part is complete, but the body breaks off inside the second part's
            // header and the closing --b-- is absent.
            request.Content = new ByteArrayContent("--b\r\nContent-Disposition: form-data; name=\"filename\"\r\n\r\nsave\r\n--b\r\nContent-Dispo"u8.ToArray());
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
            request.Headers.Add("Cookie", "connect.sid=" + player.Cookie);
            using var torn = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, torn.StatusCode);
        }

        Assert.DoesNotContain(server.Logged(), l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheLogHoldsPathsNeverQueryStrings()
    {
        using (var reply = await server.PostJsonAsync("hello?token=query-secret-1", null))
        {
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }

        using (var missing = await server.GetAsync("nowhere?key=query-secret-2"))
        {
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }

        var lines = server.Logged();
        // Proves that requests are logged at all; otherwise the check for the secrets would pass
        // on an empty log.
        Assert.Contains(lines, l => l.Contains("POST /hello 200", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("query-secret", StringComparison.Ordinal));
    }
}
