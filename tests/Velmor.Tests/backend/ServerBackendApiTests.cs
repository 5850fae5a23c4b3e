/*
 * Runs the client protocol against a live backend: sign-in, cloud saves, fault switches, the
 * control endpoint and the store across restarts. A sign-in goes hello, authenticate, then
 * createtmpaccount or identify, and each step answers with the cookie that the next call has to
 * send. Tests set options, faults and the clock directly on the server object, so they need no
 * waiting and no configuration files. Two tests skip HTTP and call ControlApi.IsLocalCaller or
 * BackendStore themselves.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

public sealed class ServerBackendApiTests : IAsyncLifetime
{
    private BackendTestServer server = null!;

    public async Task InitializeAsync() => server = await BackendTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task SignInRenewsTheCookieWheneverTheSessionGainsRights()
    {
        using var hello = await server.PostJsonAsync("hello", new { version = "1.0" });
        var first = BackendTestServer.CookieOf(hello)!;
        Assert.False(string.IsNullOrEmpty(first));

        // The token is made from the session's own cookie but with another second argument than
        // the default, and gets 401. The refusal leaves the session usable, as the next call
        // authenticates on the same cookie.
        using (var wrong = await server.PostJsonAsync("authenticate", new { data = BackendTestServer.Token(first, "fedcba9876543210") }, first))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }

        using var auth = await server.PostJsonAsync("authenticate", new { data = BackendTestServer.Token(first) }, first);
        Assert.Equal(HttpStatusCode.OK, auth.StatusCode);
        var second = BackendTestServer.CookieOf(auth)!;
        Assert.NotEqual(first, second);

        // The cookie seen before authentication is dead: it cannot ride on the new rights.
        using (var stale = await server.PostJsonAsync("gametime", null, first))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, stale.StatusCode);
        }

        // Binding the session to a player is the second gain in rights, so a third cookie must
        // follow the two from hello and authenticate.
        using var created = await server.PostJsonAsync("createtmpaccount", new { deviceid = "d1" }, second);
        var body = await BackendTestServer.JsonOf(created);
        var tarnId = body["tarnid"]!.GetValue<string>();
        Assert.Matches("^[0-9a-f]{24}$", tarnId);
        Assert.NotEqual(second, BackendTestServer.CookieOf(created));

        // The store keeps neither the cookie nor the account secret in the clear.
        var db = server.Backend.Store.DatabasePath;
        // Recent writes may still sit in the write-ahead log, so both files are searched. Latin1
        // turns each byte into one character, which keeps ASCII text inside binary pages findable.
        var stored = string.Concat(new[] { db, db + "-wal" }.Where(File.Exists).Select(f => System.Text.Encoding.Latin1.GetString(ReadShared(f))));
        Assert.DoesNotContain(body["sidtoken"]!.GetValue<string>(), stored, StringComparison.Ordinal);
        Assert.DoesNotContain(BackendTestServer.CookieOf(created)!, stored, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1.9.9 is below 2.0, the equal version passes, and a version that is unreadable or absent
    /// counts as too old. The codes are plain numbers because HttpStatusCode has no name for 427.
    /// </summary>
    [Theory]
    [InlineData("1.9.9", 427)]
    [InlineData("2.0", 200)]
    [InlineData("2.0.1", 200)]
    [InlineData("two", 427)]
    [InlineData(null, 427)]
    public async Task HelloRefusesGamesOlderThanTheMinimumVersion(string? version, int expected)
    {
        server.Backend.Options.MinGameVersion = "2.0";
        using var reply = await server.PostJsonAsync("hello", version == null ? new { } : new { version });
        Assert.Equal(expected, (int)reply.StatusCode);
        // A refused hello must hand out no cookie, or the old game could go on to authenticate.
        Assert.Equal(expected == 200, BackendTestServer.CookieOf(reply) != null);
    }

    [Fact]
    public async Task IdentifyChecksTheAccountSecret()
    {
        var player = await server.NewPlayerAsync();

        // This session is authorised but bound to no player, the state in which identify is
        // called. The one cookie serves three refusals and then the success, so a failed try must
        // not end the session.
        var cookie = await server.AuthorisedCookieAsync();
        using (var wrongSecret = await server.PostJsonAsync("identify", new { tarnid = player.TarnId, sidtoken = "guess" }, cookie))
        {
            Assert.Equal(HttpStatusCode.Forbidden, wrongSecret.StatusCode);
        }

        using (var unknown = await server.PostJsonAsync("identify", new { tarnid = new string('a', 24), sidtoken = player.Token }, cookie))
        {
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        }

        // An id that is not made of 24 hex digits gets the same 404 as a well-formed unknown one.
        using (var traversal = await server.PostJsonAsync("identify", new { tarnid = "../../etc/passwd", sidtoken = player.Token }, cookie))
        {
            Assert.Equal(HttpStatusCode.NotFound, traversal.StatusCode);
        }

        using var ok = await server.PostJsonAsync("identify", new { tarnid = player.TarnId, sidtoken = player.Token }, cookie);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // 404 is the good answer here: the cookie was accepted, since a session without a player
        // gets 401, and the player has no save yet.
        using var date = await server.PostJsonAsync("filedate", new { filename = "save" }, BackendTestServer.CookieOf(ok));
        Assert.Equal(HttpStatusCode.NotFound, date.StatusCode);
    }

    public static TheoryData<string, string> PlayerEndpoints => new()
    {
        { "POST", "filedate" },
        { "GET", "getfile/save" },
        { "POST", "sendplayerfile" },
        { "POST", "player/matchLock" },
        { "POST", "player/matchUnlock" },
    };

    [Theory]
    [MemberData(nameof(PlayerEndpoints))]
    public async Task PlayerEndpointsRefuseAnySessionNotBoundToAPlayer(string method, string path)
    {
        var authorisedOnly = await server.AuthorisedCookieAsync();
        foreach (var cookie in new[] { null, "forged-cookie", authorisedOnly })
        {
            // sendplayerfile gets JSON here instead of a form, yet must answer 401, so the session
            // has to be judged before the body.
            using var reply = method == "GET" ? await server.GetAsync(path, cookie) : await server.PostJsonAsync(path, new { filename = "save" }, cookie);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
    }

    [Fact]
    public async Task GameTimeIsPublicButASentCookieMustBeALiveSession()
    {
        using (var open = await server.PostJsonAsync("gametime", null))
        {
            Assert.Equal(HttpStatusCode.OK, open.StatusCode);
            Assert.NotNull(open.Headers.Date);
        }

        // A cookie that names no session is refused, not treated like a missing one, so a client
        // learns here that its session is gone.
        using (var dead = await server.PostJsonAsync("gametime", null, "not-a-session"))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, dead.StatusCode);
        }

        var player = await server.NewPlayerAsync();
        using (var live = await server.PostJsonAsync("gametime", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        }

        // Sessions end after their idle lifetime.
        server.Clock.Now += TimeSpan.FromHours(25);
        // The step of 25 hours must exceed the idle lifetime the test server runs with; raise that
        // lifetime and this step has to grow too.
        using var expired = await server.PostJsonAsync("gametime", null, player.Cookie);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
    }

    [Fact]
    public async Task EachPlayerReadsAndWritesOnlyTheirOwnCloudSave()
    {
        var alice = await server.NewPlayerAsync();
        var bob = await server.NewPlayerAsync();
        var aliceSave = BackendTestServer.Gzip("{\"player\":\"alice\"}");

        using var upload = await server.UploadSaveAsync(alice.Cookie, aliceSave);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        var uploaded = await BackendTestServer.JsonOf(upload);
        Assert.True(uploaded["result"]!.GetValue<bool>());
        var fileDate = uploaded["filedate"]!.GetValue<long>();

        using (var date = await server.PostJsonAsync("filedate", new { filename = "save" }, alice.Cookie))
        {
            Assert.Equal(fileDate, (await BackendTestServer.JsonOf(date))["filedate"]!.GetValue<long>());
        }

        using (var download = await server.GetAsync("getfile/save", alice.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, download.StatusCode);
            Assert.Equal(aliceSave, await download.Content.ReadAsByteArrayAsync());
            Assert.Equal(fileDate.ToString(System.Globalization.CultureInfo.InvariantCulture), download.Headers.GetValues("X-File-Date").Single());
        }

        // The path names only the kind of file; whose save is meant comes from the session, so
        // Bob, with nothing stored, gets 404.
        using (var bobReads = await server.GetAsync("getfile/save", bob.Cookie))
        {
            Assert.Equal(HttpStatusCode.NotFound, bobReads.StatusCode);
        }

        using (var bobWrites = await server.UploadSaveAsync(bob.Cookie, BackendTestServer.Gzip("{\"player\":\"bob\"}")))
        {
            Assert.Equal(HttpStatusCode.OK, bobWrites.StatusCode);
        }

        using var aliceAgain = await server.GetAsync("getfile/save", alice.Cookie);
        Assert.Equal(aliceSave, await aliceAgain.Content.ReadAsByteArrayAsync());

        // A second upload in the same second still gets a later date.
        using var second = await server.UploadSaveAsync(alice.Cookie, aliceSave);
        // The content is the same as before, so the date has to rise with each upload and not only
        // with a change.
        Assert.True((await BackendTestServer.JsonOf(second))["filedate"]!.GetValue<long>() > fileDate);
    }

    /// <summary>
    /// A null raw stands for a valid save sent under the name other, so that only the name is at
    /// fault in that row.
    /// </summary>
    [Theory]
    [InlineData("not gzip at all", "save")]
    [InlineData(null, "other")]
    [InlineData("", "save")]
    public async Task BadUploadsAreRefusedAndKeepTheStoredSave(string? raw, string fileName)
    {
        var player = await server.NewPlayerAsync();
        using (var good = await server.UploadSaveAsync(player.Cookie, BackendTestServer.Gzip("{\"v\":1}")))
        {
            Assert.Equal(HttpStatusCode.OK, good.StatusCode);
        }

        var bytes = raw == null ? BackendTestServer.Gzip("{\"v\":2}") : System.Text.Encoding.UTF8.GetBytes(raw);
        using var bad = await server.UploadSaveAsync(player.Cookie, bytes, fileName);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        using var kept = await server.GetAsync("getfile/save", player.Cookie);
        Assert.Equal(BackendTestServer.Gzip("{\"v\":1}"), await kept.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task FaultSwitchesShapeTheAnswers()
    {
        var player = await server.NewPlayerAsync();

        // Each SetFaults call replaces the whole set, and a switch left out is off again. That is
        // why hello below gets 427 for Outdated and no longer 503 for Maintenance.
        server.SetFaults(new FaultSettings { Maintenance = true });
        using (var maintenance = await server.PostJsonAsync("gametime", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, maintenance.StatusCode);
            Assert.Equal("maintenance", (await BackendTestServer.JsonOf(maintenance))["error"]!.GetValue<string>());
        }

        using (var health = await server.GetAsync("health"))
        {
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        server.SetFaults(new FaultSettings { Outdated = true });
        using (var outdated = await server.PostJsonAsync("hello", null))
        {
            Assert.Equal(427, (int)outdated.StatusCode);
        }

        // Paths narrows the fault: filedate fails with 500 while gametime, not listed, still
        // answers 200. Without Paths a switch also reaches endpoints that were not named, such as
        // gametime under Maintenance.
        server.SetFaults(new FaultSettings { InternalError = true, Paths = ["filedate"] });
        using (var failing = await server.PostJsonAsync("filedate", new { filename = "save" }, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.InternalServerError, failing.StatusCode);
        }

        using (var untouched = await server.PostJsonAsync("gametime", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, untouched.StatusCode);
        }

        server.SetFaults(new FaultSettings { DropConnection = true });
        await Assert.ThrowsAsync<HttpRequestException>(() => server.PostJsonAsync("gametime", null));

        server.SetFaults(new FaultSettings());
        using var back = await server.PostJsonAsync("gametime", null, player.Cookie);
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    [Fact]
    public async Task TheControlEndpointSetsTheSwitchesAndTheSupportDeskLock()
    {
        var player = await server.NewPlayerAsync();
        using (var set = await server.PostJsonAsync("_control/faults", new { maintenance = true, paths = new[] { "hello" } }))
        {
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        }

        Assert.True(server.Backend.Faults.Maintenance);
        Assert.Equal(["hello"], server.Backend.Faults.Paths);
        // Maintenance is cleared before the lock steps, so that a 503 further down points to the
        // lock and not to this switch.
        server.SetFaults(new FaultSettings());

        using (var locked = await server.PostJsonAsync("player/matchLock", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, locked.StatusCode);
        }

        using (var unlocked = await server.PostJsonAsync("player/matchUnlock", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, unlocked.StatusCode);
        }

        using (var on = await server.PostJsonAsync("_control/csedit", new { tarnid = player.TarnId, on = true }))
        {
            Assert.Equal(HttpStatusCode.OK, on.StatusCode);
        }

        using (var editing = await server.PostJsonAsync("player/matchLock", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, editing.StatusCode);
            Assert.Equal("csedit", (await BackendTestServer.JsonOf(editing))["error"]!.GetValue<string>());
        }

        // The lock covers more than match calls: gametime, which is open to callers without a
        // cookie, is refused when the locked player's cookie is sent.
        using (var probe = await server.PostJsonAsync("gametime", null, player.Cookie))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, probe.StatusCode);
        }

        using (var off = await server.PostJsonAsync("_control/csedit", new { tarnid = player.TarnId, on = false }))
        {
            Assert.Equal(HttpStatusCode.OK, off.StatusCode);
        }

        // Works with the old cookie, so the lock suspended the session without ending it.
        using var free = await server.PostJsonAsync("player/matchLock", null, player.Cookie);
        Assert.Equal(HttpStatusCode.OK, free.StatusCode);

        using (var expire = await server.PostJsonAsync("_control/sessions/expire", null))
        {
            Assert.Equal(HttpStatusCode.OK, expire.StatusCode);
        }

        // The player has no save, so a surviving session would answer 404; only 401 proves the
        // expiry.
        using var gone = await server.PostJsonAsync("filedate", new { filename = "save" }, player.Cookie);
        Assert.Equal(HttpStatusCode.Unauthorized, gone.StatusCode);
    }

    /// <summary>Reads a file another connection holds open.</summary>
    private static byte[] ReadShared(string path)
    {
        // The server still holds the database open for writing. Sharing must allow that, and
        // File.ReadAllBytes, which shares only reading, would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// The first four rows are the accepted shape: loopback address, a Host that names loopback in
    /// any case and with or without a port, no Origin, and JSON on a POST. Each refused row breaks
    /// one of these. The host that merely begins with the loopback address catches a check of the
    /// prefix alone.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1:5080", null, "POST", "application/json", false)]
    [InlineData("::1", "[::1]:5080", null, "POST", "application/json; charset=utf-8", false)]
    [InlineData("127.0.0.1", "localhost:5080", null, "GET", null, false)]
    [InlineData("127.0.0.1", "LOCALHOST", null, "POST", "application/json", false)]
    [InlineData("192.168.1.20", "127.0.0.1:5080", null, "POST", "application/json", true)]
    [InlineData("10.0.0.1", "localhost", null, "GET", null, true)]
    // A web page in the player's browser: its Origin, a rebound foreign name, or a form post that needs no preflight.
    [InlineData("127.0.0.1", "127.0.0.1:5080", "https://evil.example", "POST", "application/json", true)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", "null", "GET", null, true)]
    [InlineData("127.0.0.1", "evil.example:5080", null, "POST", "application/json", true)]
    [InlineData("127.0.0.1", "127.0.0.1.evil.example", null, "GET", null, true)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", null, "POST", "text/plain", true)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", null, "POST", "application/x-www-form-urlencoded", true)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", null, "POST", "multipart/form-data; boundary=x", true)]
    public void TheControlEndpointAnswersOnlyThisMachinesOwnTools(string remote, string host, string? origin, string method, string? contentType, bool refused)
    {
        // The context is built by hand because a real test connection comes from this machine and
        // could not show a foreign remote address.
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        context.Request.Host = HostString.FromUriComponent(host);
        context.Request.Method = method;
        context.Request.ContentType = contentType;
        if (contentType != null)
        {
            context.Request.ContentLength = 2;
        }

        if (origin != null)
        {
            context.Request.Headers.Origin = origin;
        }

        Assert.Equal(refused, !ControlApi.IsLocalCaller(context.Request, context.Connection.RemoteIpAddress));
    }

    /// <summary>The attack as a browser page makes it: a text/plain POST with the page's Origin and a foreign Host.</summary>
    [Theory]
    [InlineData("_control/faults", "{\"maintenance\":true}")]
    [InlineData("_control/sessions/expire", "")]
    public async Task ACrossSitePostChangesNothing(string path, string body)
    {
        var player = await server.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "text/plain") };
        // Replaces the Host that would come from the URL, while the connection still goes to the
        // local server, as with a rebound name.
        request.Headers.Host = "attacker.example";
        request.Headers.Add("Origin", "http://attacker.example");
        using var reply = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);

        Assert.False(server.Backend.Faults.Maintenance);
        // Still 404 for want of a save and not 401, so the session outlived the expire call.
        using var still = await server.PostJsonAsync("filedate", new { filename = "save" }, player.Cookie);
        Assert.Equal(HttpStatusCode.NotFound, still.StatusCode);
    }

    [Fact]
    public async Task AccountsSessionsAndSavesOutliveARestartAndADamagedStoreStopsTheStartUntouched()
    {
        var player = await server.NewPlayerAsync();
        using (var upload = await server.UploadSaveAsync(player.Cookie, BackendTestServer.Gzip("{\"kept\":true}")))
        {
            Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        }

        await server.StopAsync();
        await server.StartAgainAsync();
        // One download proves three things: the cookie still finds its session, the session its
        // player and the player the stored save.
        using (var after = await server.GetAsync("getfile/save", player.Cookie))
        {
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        }

        var storeFile = server.Backend.Store.DatabasePath;
        await server.StopAsync();
        // Pooled connections can keep the file open after the server stops, which would block the
        // deletes and the overwrite on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A leftover write-ahead log could be replayed over the torn file and hide the damage the
        // test is about.
        foreach (var side in new[] { storeFile + "-wal", storeFile + "-shm" }.Where(File.Exists))
        {
            File.Delete(side);
        }

        // This makes 231 bytes, more than SQLite's 100-byte header and without its signature. An
        // empty file would not do, as SQLite takes that for a new database.
        var torn = System.Text.Encoding.ASCII.GetBytes("{ torn, not a database at all, " + new string('x', 200));
        await File.WriteAllBytesAsync(storeFile, torn);
        var refused = await Assert.ThrowsAsync<IOException>(() => server.StartAgainAsync());
        Assert.Contains(storeFile, refused.Message, StringComparison.Ordinal);
        // The failed start must leave the damaged file byte for byte as it was, so that its
        // content can still be examined.
        Assert.Equal(torn, await File.ReadAllBytesAsync(storeFile));
    }

    [Fact]
    public async Task AStoreOfTheOlderServerIsImportedOnce()
    {
        var folder = Path.Combine(server.Root, "legacy");
        Directory.CreateDirectory(Path.Combine(folder, BackendStore.LEGACY_SAVES_FOLDER));
        const string tarnId = "0123456789abcdef01234567";
        // The old file holds hashes, so the checks below pass the plain secrets. LastSeenUtc is
        // the test clock's present, which keeps the session inside the one-hour lifetime given to
        // the store.
        await File.WriteAllTextAsync(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE), System.Text.Json.JsonSerializer.Serialize(new
        {
            Accounts = new[] { new AccountRecord { TarnId = tarnId, TokenHash = BackendStore.HashSecret("old-secret"), SaveFileDate = 1700000000 } },
            Sessions = new[] { new SessionRecord { CookieHash = BackendStore.HashSecret("old-cookie"), Authenticated = true, TarnId = tarnId, LastSeenUtc = server.Clock.Now.UtcDateTime } },
        }));
        await File.WriteAllBytesAsync(Path.Combine(folder, BackendStore.LEGACY_SAVES_FOLDER, tarnId + ".gz"), BackendTestServer.Gzip("{\"old\":1}"));

        var store = new BackendStore(folder, TimeSpan.FromHours(1), () => server.Clock.Now.UtcDateTime);
        Assert.True(store.CheckAccount(tarnId, "old-secret", out _));
        Assert.Equal(tarnId, store.FindSession("old-cookie")?.TarnId);
        var save = store.ReadSave(tarnId)!.Value;
        Assert.Equal(BackendTestServer.Gzip("{\"old\":1}"), save.Bytes);
        // The date comes from SaveFileDate in the old record, not from the copied file or the
        // clock.
        Assert.Equal(1700000000L, save.FileDate);
        // With the old file gone from its place, a later start finds nothing to import, so newer
        // data is not overwritten.
        Assert.False(File.Exists(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE)));
    }
}
