/*
 * Exercises BackendStore, which keeps accounts, sessions and saves in an SQLite database, both
 * directly and behind test servers. Several tests open two stores on one folder and check that
 * what one writes the other reads, so the database and not the memory of a store has to be the
 * shared truth. Directly built stores take their time from the now field, which lets a test expire
 * sessions without waiting. The import tests lay down an older server's files first and then
 * construct a store, because the constructor performs the import.
 */
using System.Net;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

public sealed class BackendStoreTests : IDisposable
{
    /// <summary>
    /// A random name gives each test a folder of its own, so tests running side by side do not open
    /// each other's database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores receive a lambda over this field, so moving it forward also affects stores that are
    /// already built. The UTC kind matters where it is converted to Unix seconds.
    /// </summary>
    private DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // SQLite connections are pooled and can keep the database file open after use. Clearing
        // the pools first lets the folder be deleted; if that still fails, the leftover must not
        // fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task TwoServersOnOneFolderLoseNothingOfEachOther()
    {
        var root = Path.Combine(folder, "shared");
        await using var first = await BackendTestServer.StartAsync(root);
        await using var second = await BackendTestServer.StartAsync(root);
        Assert.Equal(first.Backend.Store.DatabasePath, second.Backend.Store.DatabasePath);

        // Even numbers go through the first server and odd ones through the second, all at once,
        // so both processes' worth of writes compete for one database.
        var created = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => (i % 2 == 0 ? first : second).NewPlayerAsync()));
        await Task.WhenAll(created.Select(async (p, i) =>
        {
            var server = i % 2 == 0 ? first : second;
            using var upload = await server.UploadSaveAsync(p.Cookie, BackendTestServer.Gzip($"{{\"n\":{i}}}"));
            await server.AssertStatusAsync(HttpStatusCode.OK, upload);
        }));

        // Every account, session and save made through either server is there for the other.
        foreach (var (player, i) in created.Select((p, i) => (p, i)))
        {
            // Each player is checked through the server that did not create it: player 3 was made
            // by the second and is read back through the first.
            var other = i % 2 == 0 ? second : first;
            Assert.True(other.Backend.Store.CheckAccount(player.TarnId, player.Token, out _));
            using var save = await other.GetAsync("getfile/save", player.Cookie);
            await other.AssertStatusAsync(HttpStatusCode.OK, save);
            Assert.Equal(BackendTestServer.Gzip($"{{\"n\":{i}}}"), await save.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task TwoStoresWritingOnePlayersSaveAtOnceGiveEachWriteItsOwnLaterDate()
    {
        // The game keeps whichever save has the later date, so two writes must never share one, and the stored
        // save must be the one with the last date, whichever store wrote it.
        var first = new BackendStore(folder, TimeSpan.FromHours(1), () => now);
        var second = new BackendStore(folder, TimeSpan.FromHours(1), () => now);
        var (tarnId, _) = first.CreateAccount("device", "gapp");

        // Forty writes from two stores run concurrently while the clock stands still. The single
        // byte in each save tells later which write it came from.
        var writes = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => (Date: (i % 2 == 0 ? first : second).WriteSave(tarnId, [(byte)i]), Byte: (byte)i))));

        var start = new DateTimeOffset(now).ToUnixTimeSeconds();
        // With a frozen clock the first write gets the current second and each later one the
        // previous date plus one, so the dates run from start to start + 39 without gap or repeat.
        // They are sorted because the order of the writes is not known.
        Assert.Equal(Enumerable.Range(0, 40).Select(n => start + n), writes.Select(w => w.Date).Order());
        var last = writes.MaxBy(w => w.Date);
        foreach (var store in new[] { first, second })
        {
            var stored = store.ReadSave(tarnId)!.Value;
            Assert.Equal(last.Date, stored.FileDate);
            Assert.Equal(new[] { last.Byte }, stored.Bytes);
        }
    }

    [Fact]
    public void SessionsThatNeverAuthenticateExpireSoonAndAFloodDoesNotGrowTheStore()
    {
        // The last argument is the lifetime of sessions that never authenticated: ten minutes,
        // against 24 hours for the rest.
        var store = new BackendStore(folder, TimeSpan.FromHours(24), () => now, TimeSpan.FromMinutes(10));
        var anonymous = store.CreateSession();
        // RenewSession answers a new cookie that takes the place of the one passed in. This
        // session is marked as authenticated although no player is attached to it.
        var signedIn = store.RenewSession(store.CreateSession(), true, null)!;

        // Eleven minutes is past the short lifetime and far within the long one, so only the
        // anonymous session may be gone.
        now += TimeSpan.FromMinutes(11);
        Assert.Null(store.FindSession(anonymous));
        Assert.NotNull(store.FindSession(signedIn));

        // One session a second for 3000 seconds covers 50 minutes, five times the anonymous
        // lifetime, so purging has to happen while sessions are being created.
        for (var i = 0; i < 3000; i++)
        {
            store.CreateSession();
            now += TimeSpan.FromSeconds(1);
        }

        // About ten minutes of anonymous sessions stay (600 at one a second), plus what the last purge has not reached.
        Assert.InRange(store.CountSessions(), 600, 600 + 256 + 2);
        // About 61 minutes have passed for this session by now, and the purges of anonymous ones
        // must have left it alone.
        Assert.NotNull(store.FindSession(signedIn));
    }

    [Fact]
    public void ASaveDateAlwaysMovesForwardAndAStoreReopensWithEverything()
    {
        var store = new BackendStore(folder, TimeSpan.FromHours(1), () => now);
        var (tarnId, token) = store.CreateAccount("device", "gapp");
        var first = store.WriteSave(tarnId, [1, 2, 3]);
        var second = store.WriteSave(tarnId, [4, 5]);
        // Both writes fall in the same second, so the second date is pushed one past the first
        // instead of repeating it.
        Assert.Equal(first + 1, second);
        var extra = store.AddDeviceToken(tarnId)!;

        var reopened = new BackendStore(folder, TimeSpan.FromHours(1), () => now);
        Assert.True(reopened.CheckAccount(tarnId, token, out _));
        Assert.True(reopened.CheckAccount(tarnId, extra, out _));
        // The out value separates a wrong secret from an unknown player: the check fails here, yet
        // the account is reported as existing.
        Assert.False(reopened.CheckAccount(tarnId, "guess", out var exists));
        Assert.True(exists);
        Assert.Equal(new byte[] { 4, 5 }, reopened.ReadSave(tarnId)!.Value.Bytes);
        // A save for a player without an account is an error; the store does not create the
        // account on the way.
        Assert.Throws<InvalidOperationException>(() => reopened.WriteSave(new string('0', 24), [1]));
    }

    [Fact]
    public async Task AServerWhoseOlderStoreIsRenamedByAnotherServerDuringItsImportStillStarts()
    {
        // The player's old save is a pipe, so the import waits inside its transaction until this test writes it;
        // meanwhile a second server on the folder finishes the same import and renames "store.json".
        WriteLegacyStore(folder);
        var legacyFile = Path.Combine(folder, BackendStore.LEGACY_STORE_FILE);
        var savePath = Path.Combine(folder, BackendStore.LEGACY_SAVES_FOLDER, LegacyPlayer + ".gz");
        File.Delete(savePath);
        // Named pipes are made with the mkfifo command, so this test needs a system that provides
        // it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", savePath))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // The constructor runs the import and will block on the pipe, so it needs a task of its
        // own.
        var start = Task.Run(() => new BackendStore(folder, TimeSpan.FromHours(1), () => now));
        // Opening a pipe for writing completes only once a reader has it open. When this task
        // finishes, the import is known to have reached the save file and to be waiting for its
        // bytes.
        var opening = Task.Run(() => new FileStream(savePath, FileMode.Open, FileAccess.Write));
        try
        {
            await opening.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            // Free the waiting writer (a reader pairs with it) before failing.
            using var reader = new FileStream(savePath, FileMode.Open, FileAccess.Read);
            throw;
        }

        await using (var pipe = await opening)
        {
            // The rename has to come before the bytes are written, while the import is still held
            // at the pipe. Leaving the block closes the pipe, which gives the import its end of
            // file and lets it go on.
            File.Move(legacyFile, legacyFile + ".imported");
            await pipe.WriteAsync(BackendTestServer.Gzip("{\"old\":1}"));
        }

        // An exception in the constructor surfaces at this await, so a store that failed to start
        // because of the missing file would fail the test here.
        var store = await start;
        Assert.True(store.CheckAccount(LegacyPlayer, "old-secret", out _));
        Assert.True(store.CheckAccount(LegacyPlayer, "old-extra", out _));
        Assert.Equal(BackendTestServer.Gzip("{\"old\":1}"), store.ReadSave(LegacyPlayer)!.Value.Bytes);
        Assert.Equal(LegacyPlayer, store.FindSession("old-cookie")?.TarnId);
        Assert.False(File.Exists(legacyFile));
        Assert.True(File.Exists(legacyFile + ".imported"));
    }

    [Fact]
    public void AnOlderStoreReadAgainAfterItsImportBringsBackNothingTheServerHasChangedSince()
    {
        // A second server that read "store.json" just before the first one's import renamed it imports the same
        // file again: the sessions and secrets the first server has dropped since must stay dropped.
        WriteLegacyStore(folder);
        // The bytes are kept because constructing the first store renames the file away.
        var legacy = File.ReadAllBytes(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE));
        var first = new BackendStore(folder, TimeSpan.FromHours(1), () => now);
        // Renewing drops "old-cookie" from the database, although the older file still lists it.
        // That is the change a second import must not undo.
        var renewed = first.RenewSession("old-cookie", true, LegacyPlayer);
        Assert.NotNull(renewed);
        Assert.Null(first.FindSession("old-cookie"));

        // Putting the file back makes the next constructor import it a second time, with the first
        // store's changes already in the database.
        File.WriteAllBytes(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE), legacy);
        var second = new BackendStore(folder, TimeSpan.FromHours(1), () => now);

        Assert.Null(second.FindSession("old-cookie"));
        Assert.Equal(LegacyPlayer, second.FindSession(renewed)?.TarnId);
        // Counts of one show that the second import neither doubled the secret nor set the old
        // session beside the renewed one.
        Assert.Equal(1, CountRows(second, "account_tokens"));
        Assert.Equal(1, CountRows(second, "sessions"));
        Assert.False(File.Exists(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE)));
        // An ".imported" file is already there from the first import, so the second rename must
        // cope with an existing target.
        Assert.Equal(legacy, File.ReadAllBytes(Path.Combine(folder, BackendStore.LEGACY_STORE_FILE + ".imported")));
    }

    private const string LegacyPlayer = "0123456789abcdef01234567";

    /// <summary>An older server's files: one player with a second device's secret, a save and a signed-in session.</summary>
    private void WriteLegacyStore(string root)
    {
        // Must run before a store is constructed on the folder, since that is when the files are
        // picked up. Creating the subfolder creates the root as well.
        Directory.CreateDirectory(Path.Combine(root, BackendStore.LEGACY_SAVES_FOLDER));
        File.WriteAllText(Path.Combine(root, BackendStore.LEGACY_STORE_FILE), System.Text.Json.JsonSerializer.Serialize(new
        {
            Accounts = new[]
            {
                new AccountRecord
                {
                    // Secrets and cookies are written as hashes, so tests present the plain
                    // "old-secret" or "old-cookie" to be recognised. The session was last seen at
                    // the current test time and has therefore not expired when it is imported.
                    TarnId = LegacyPlayer,
                    TokenHash = BackendStore.HashSecret("old-secret"),
                    ExtraTokenHashes = [BackendStore.HashSecret("old-extra")],
                    SaveFileDate = 1700000000,
                },
            },
            Sessions = new[] { new SessionRecord { CookieHash = BackendStore.HashSecret("old-cookie"), Authenticated = true, TarnId = LegacyPlayer, LastSeenUtc = now } },
        }));
        File.WriteAllBytes(Path.Combine(root, BackendStore.LEGACY_SAVES_FOLDER, LegacyPlayer + ".gz"), BackendTestServer.Gzip("{\"old\":1}"));
    }

    /// <summary>
    /// Reads the database file over a connection of its own, so it sees stored rows and not what a
    /// store chooses to report. SQL takes no parameter for a table name, so the name is joined into
    /// the text; callers pass literals.
    /// </summary>
    private static long CountRows(BackendStore store, string table)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + store.DatabasePath);
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM " + table;
        // SQLite returns COUNT(*) as a boxed long, and unboxing it directly to int would throw.
        return (long)count.ExecuteScalar()!;
    }
}
