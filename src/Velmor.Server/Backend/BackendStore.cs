using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Velmor.Server.Backend;

/// <summary>A player account: its backend id and the hash of the secret its device signs in with.</summary>
public sealed class AccountRecord
{
    public string TarnId { get; set; } = string.Empty;

    /// <summary>SHA-256 of the device's secret token, lowercase hex; the token itself is never stored.</summary>
    public string TokenHash { get; set; } = string.Empty;

    /// <summary>Hashes of the further secrets given to devices that switched to this account ("logintarn"), newest last.</summary>
    public List<string> ExtraTokenHashes { get; set; } = new();

    public string DeviceId { get; set; } = string.Empty;

    public string GappId { get; set; } = string.Empty;

    public DateTime CreatedUtc { get; set; }

    /// <summary>Unix seconds of the stored cloud save, 0 when there is none.</summary>
    public long SaveFileDate { get; set; }
}

/// <summary>The social account a player signed in with: its network, its id there and the name it shows.</summary>
public sealed record SocialInfoRecord(string Network, string SocialId, string Name);

/// <summary>A session: known by the hash of its cookie value, authorised by "authenticate", bound to a player by "identify".</summary>
public sealed class SessionRecord
{
    public string CookieHash { get; set; } = string.Empty;

    public bool Authenticated { get; set; }

    public string? TarnId { get; set; }

    public DateTime LastSeenUtc { get; set; }
}

/// <summary>
/// Accounts, sessions and cloud saves of the local server in one SQLite database ("store.db") in its folder.
/// Every change is one transaction, so a server killed in the middle of a write loses nothing that it had
/// confirmed, and several servers on one folder (a standalone one beside the game's built-in one) see each
/// other's accounts instead of overwriting them. Cookie values and account secrets are kept only as SHA-256
/// hashes. Sessions that never authenticate expire after a short idle time, others after the session lifetime.
/// A store written by an older server ("store.json" and "saves/") is imported once and then kept renamed.
/// </summary>
public sealed partial class BackendStore
{
    public const string DATABASE_FILE = "store.db";
    public const string LEGACY_STORE_FILE = "store.json";
    public const string LEGACY_SAVES_FOLDER = "saves";

    /// <summary>Further device secrets kept per account; the oldest beyond this are dropped.</summary>
    public const int MAX_EXTRA_TOKENS = 8;

    private const int PURGE_EVERY = 256;

    /// <summary>
    /// Connections are opened one at a time in this process. When its pool has no idle connection, the SQLite
    /// client library looks for connections whose owner was dropped unclosed and takes them back; a connection
    /// that another thread is handing out at that very moment looks dropped for an instant, and gets handed out a
    /// second time. Two requests then share one connection and one transaction: one's BEGIN fails with "cannot
    /// start a transaction within a transaction", or one's COMMIT ends the other's transaction halfway. An open
    /// does not wait for the database's locks, so taking turns costs no more than the opens themselves.
    /// </summary>
    private static readonly Lock OpenGate = new();

    private readonly string connectionString;
    private readonly TimeSpan sessionLifetime;
    private readonly TimeSpan anonymousLifetime;
    private readonly Func<DateTime> utcNow;
    private int writesSincePurge;

    public BackendStore(string directory, TimeSpan sessionLifetime, Func<DateTime>? utcNow = null, TimeSpan? anonymousSessionLifetime = null)
    {
        Directory = Path.GetFullPath(directory);
        this.sessionLifetime = sessionLifetime;
        anonymousLifetime = anonymousSessionLifetime ?? TimeSpan.FromMinutes(10);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        System.IO.Directory.CreateDirectory(Directory);
        DatabasePath = Path.Combine(Directory, DATABASE_FILE);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        Open();
        ImportLegacyStore();
    }

    public string Directory { get; }

    public string DatabasePath { get; }

    /// <summary>Ids are made by this server: 24 lowercase hex digits. Anything else is refused before it nears the store.</summary>
    public static bool IsValidTarnId(string? tarnId) => tarnId != null && TarnIdPattern().IsMatch(tarnId);

    public static string HashSecret(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewSecret(int bytes) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Starts a new, not yet authorised session and gives its cookie value.</summary>
    public string CreateSession()
    {
        var cookie = NewSecret(32);
        using var db = Connect();
        Execute(db, null, "INSERT INTO sessions (cookie_hash, authenticated, tarn_id, last_seen) VALUES ($hash, 0, NULL, $now)",
            ("$hash", HashSecret(cookie)), ("$now", Ticks(utcNow())));
        PurgeNowAndThen(db);
        return cookie;
    }

    /// <summary>The live session of a cookie value (its idle clock restarted), or null.</summary>
    public SessionRecord? FindSession(string? cookie)
    {
        if (string.IsNullOrEmpty(cookie))
        {
            return null;
        }

        var hash = HashSecret(cookie);
        using var db = Connect();
        using var read = Command(db, null, "SELECT authenticated, tarn_id, last_seen FROM sessions WHERE cookie_hash = $hash", ("$hash", hash));
        using var row = read.ExecuteReader();
        if (!row.Read())
        {
            return null;
        }

        var session = new SessionRecord
        {
            CookieHash = hash,
            Authenticated = row.GetInt64(0) != 0,
            TarnId = row.IsDBNull(1) ? null : row.GetString(1),
            LastSeenUtc = new DateTime(row.GetInt64(2), DateTimeKind.Utc),
        };
        row.Close();

        var now = utcNow();
        if (now - session.LastSeenUtc > LifetimeOf(session.Authenticated))
        {
            Execute(db, null, "DELETE FROM sessions WHERE cookie_hash = $hash", ("$hash", hash));
            return null;
        }

        // The idle clock only needs minute accuracy: most requests read without writing.
        if (now - session.LastSeenUtc > TimeSpan.FromMinutes(1))
        {
            Execute(db, null, "UPDATE sessions SET last_seen = $now WHERE cookie_hash = $hash", ("$hash", hash), ("$now", Ticks(now)));
        }

        session.LastSeenUtc = now;
        return session;
    }

    /// <summary>
    /// Gives the session a new cookie value (after it gains rights, so a cookie seen before cannot ride on them)
    /// with the given rights, and forgets the old value. Returns the new cookie, or null when the old one is unknown.
    /// </summary>
    public string? RenewSession(string oldCookie, bool authenticated, string? tarnId)
    {
        var cookie = NewSecret(32);
        using var db = Connect();
        using var tx = db.BeginTransaction();
        if (Execute(db, tx, "DELETE FROM sessions WHERE cookie_hash = $hash", ("$hash", HashSecret(oldCookie))) == 0)
        {
            return null;
        }

        Execute(db, tx, "INSERT INTO sessions (cookie_hash, authenticated, tarn_id, last_seen) VALUES ($hash, $auth, $tarn, $now)",
            ("$hash", HashSecret(cookie)), ("$auth", authenticated ? 1 : 0), ("$tarn", tarnId), ("$now", Ticks(utcNow())));
        tx.Commit();
        return cookie;
    }

    /// <summary>Forgets every session (tests and the control endpoint: the next player request gets 401).</summary>
    public void ExpireAllSessions()
    {
        using var db = Connect();
        Execute(db, null, "DELETE FROM sessions");
    }

    /// <summary>How many sessions are stored (live or not yet purged).</summary>
    public long CountSessions()
    {
        using var db = Connect();
        using var count = Command(db, null, "SELECT COUNT(*) FROM sessions");
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>Creates an account and gives its id and its secret (shown once, stored only as a hash).</summary>
    public (string TarnId, string Token) CreateAccount(string deviceId, string gappId)
    {
        var token = NewSecret(32);
        using var db = Connect();
        while (true)
        {
            var tarnId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            try
            {
                Execute(db, null, "INSERT INTO accounts (tarn_id, token_hash, device_id, gapp_id, created_utc) VALUES ($id, $token, $device, $gapp, $now)",
                    ("$id", tarnId), ("$token", HashSecret(token)), ("$device", Trim(deviceId)), ("$gapp", Trim(gappId)), ("$now", Ticks(utcNow())));
                return (tarnId, token);
            }
            catch (SqliteException ex) when (ex.SqliteErrorCode == 19)
            {
                // An id already taken (constraint): draw another.
            }
        }
    }

    /// <summary>True when the account exists and the token is its secret (compared in constant time).</summary>
    public bool CheckAccount(string tarnId, string token, out bool exists)
    {
        var account = FindAccount(tarnId);
        exists = account != null;
        if (account == null)
        {
            return false;
        }

        var given = Encoding.ASCII.GetBytes(HashSecret(token ?? string.Empty));
        var match = false;
        foreach (var hash in account.ExtraTokenHashes.Prepend(account.TokenHash))
        {
            match |= CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(hash), given);
        }

        return match;
    }

    /// <summary>Gives a further device a secret of an existing account (the oldest of more than eight is dropped); null when unknown.</summary>
    public string? AddDeviceToken(string tarnId)
    {
        if (!IsValidTarnId(tarnId))
        {
            return null;
        }

        var token = NewSecret(32);
        using var db = Connect();
        using var tx = db.BeginTransaction();
        if (!Exists(db, tx, tarnId))
        {
            return null;
        }

        Execute(db, tx, "INSERT INTO account_tokens (tarn_id, token_hash) VALUES ($id, $token)", ("$id", tarnId), ("$token", HashSecret(token)));
        Execute(db, tx, "DELETE FROM account_tokens WHERE tarn_id = $id AND seq NOT IN (SELECT seq FROM account_tokens WHERE tarn_id = $id ORDER BY seq DESC LIMIT $keep)",
            ("$id", tarnId), ("$keep", MAX_EXTRA_TOKENS));
        tx.Commit();
        return token;
    }

    public AccountRecord? FindAccount(string tarnId)
    {
        if (!IsValidTarnId(tarnId))
        {
            return null;
        }

        using var db = Connect();
        using var tx = db.BeginTransaction(deferred: true);
        AccountRecord account;
        using (var read = Command(db, tx, "SELECT token_hash, device_id, gapp_id, created_utc, save_file_date FROM accounts WHERE tarn_id = $id", ("$id", tarnId)))
        using (var row = read.ExecuteReader())
        {
            if (!row.Read())
            {
                return null;
            }

            account = new AccountRecord
            {
                TarnId = tarnId,
                TokenHash = row.GetString(0),
                DeviceId = row.GetString(1),
                GappId = row.GetString(2),
                CreatedUtc = new DateTime(row.GetInt64(3), DateTimeKind.Utc),
                SaveFileDate = row.GetInt64(4),
            };
        }

        using (var tokens = Command(db, tx, "SELECT token_hash FROM account_tokens WHERE tarn_id = $id ORDER BY seq", ("$id", tarnId)))
        using (var row = tokens.ExecuteReader())
        {
            while (row.Read())
            {
                account.ExtraTokenHashes.Add(row.GetString(0));
            }
        }

        tx.Commit();
        return account;
    }

    /// <summary>Stores a player's compressed save and gives its date (Unix seconds, always later than the previous one).</summary>
    public long WriteSave(string tarnId, byte[] gzipBytes) => WriteSave(tarnId, gzipBytes, null)!.Value;

    /// <summary>
    /// Stores a player's compressed save unless <paramref name="keepStored"/>, asked about the stored save (its
    /// bytes and date) in the same transaction, says the stored one stays; the new date, or null when it stayed.
    /// </summary>
    public long? WriteSave(string tarnId, byte[] gzipBytes, Func<(byte[] Bytes, long FileDate), bool>? keepStored)
    {
        if (!IsValidTarnId(tarnId))
        {
            throw new ArgumentException("Invalid player id", nameof(tarnId));
        }

        using var db = Connect();
        using var tx = db.BeginTransaction();
        using var read = Command(db, tx, "SELECT save_file_date FROM accounts WHERE tarn_id = $id", ("$id", tarnId));
        var previous = read.ExecuteScalar() as long? ?? throw new InvalidOperationException("Unknown player");
        if (keepStored != null && previous > 0)
        {
            using var stored = Command(db, tx, "SELECT bytes FROM saves WHERE tarn_id = $id", ("$id", tarnId));
            if (stored.ExecuteScalar() is byte[] storedBytes && keepStored((storedBytes, previous)))
            {
                return null;
            }
        }

        var fileDate = Math.Max(new DateTimeOffset(utcNow()).ToUnixTimeSeconds(), previous + 1);
        Execute(db, tx, "INSERT INTO saves (tarn_id, bytes) VALUES ($id, $bytes) ON CONFLICT (tarn_id) DO UPDATE SET bytes = excluded.bytes",
            ("$id", tarnId), ("$bytes", gzipBytes));
        Execute(db, tx, "UPDATE accounts SET save_file_date = $date WHERE tarn_id = $id", ("$id", tarnId), ("$date", fileDate));
        tx.Commit();
        return fileDate;
    }

    /// <summary>A player's compressed save and its date, or null when there is none.</summary>
    public (byte[] Bytes, long FileDate)? ReadSave(string tarnId)
    {
        if (!IsValidTarnId(tarnId))
        {
            return null;
        }

        using var db = Connect();
        using var read = Command(db, null,
            "SELECT s.bytes, a.save_file_date FROM accounts a JOIN saves s ON s.tarn_id = a.tarn_id WHERE a.tarn_id = $id AND a.save_file_date > 0",
            ("$id", tarnId));
        using var row = read.ExecuteReader();
        return row.Read() ? ((byte[])row.GetValue(0), row.GetInt64(1)) : null;
    }

    /// <summary>Records the social account a player signed in with (one per player; a later sign-in replaces it).</summary>
    public void WriteSocialInfo(string tarnId, SocialInfoRecord info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!IsValidTarnId(tarnId))
        {
            throw new ArgumentException("Invalid player id", nameof(tarnId));
        }

        using var db = Connect();
        using var tx = db.BeginTransaction();
        Execute(db, tx, """
            INSERT INTO social_infos (tarn_id, network, social_id, name, updated_utc) VALUES ($id, $network, $social, $name, $now)
            ON CONFLICT (tarn_id) DO UPDATE SET network = excluded.network, social_id = excluded.social_id,
                name = excluded.name, updated_utc = excluded.updated_utc
            """,
            ("$id", tarnId), ("$network", info.Network), ("$social", info.SocialId), ("$name", Trim(info.Name)), ("$now", Ticks(utcNow())));
        tx.Commit();
    }

    /// <summary>The social account a player signed in with, or null.</summary>
    public SocialInfoRecord? ReadSocialInfo(string tarnId)
    {
        if (!IsValidTarnId(tarnId))
        {
            return null;
        }

        using var db = Connect();
        using var read = Command(db, null, "SELECT network, social_id, name FROM social_infos WHERE tarn_id = $id", ("$id", tarnId));
        using var row = read.ExecuteReader();
        return row.Read() ? new SocialInfoRecord(row.GetString(0), row.GetString(1), row.GetString(2)) : null;
    }

    private TimeSpan LifetimeOf(bool authenticated) => authenticated ? sessionLifetime : TimeSpan.FromTicks(Math.Min(anonymousLifetime.Ticks, sessionLifetime.Ticks));

    private static long Ticks(DateTime utc) => utc.Ticks;

    private static string Trim(string? text) => text == null ? string.Empty : text.Length > 128 ? text[..128] : text;

    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(connectionString);
        lock (OpenGate)
        {
            db.Open();
        }

        using var pragmas = db.CreateCommand();
        // Each pooled connection keeps a small page cache: the store is small, and a flood of parallel requests
        // opens many connections whose caches would otherwise add up.
        pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON; PRAGMA cache_size = -256;";
        pragmas.ExecuteNonQuery();
        return db;
    }

    /// <summary>Creates the tables; a database that is not one, or is damaged, stops the start (an <see cref="IOException"/> with its path) and is left untouched.</summary>
    private void Open()
    {
        try
        {
            using var db = Connect();
            using (var check = Command(db, null, "PRAGMA quick_check"))
            {
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    throw new IOException($"The server store {DatabasePath} is damaged ({verdict}); it was left as it is");
                }
            }

            Execute(db, null, "PRAGMA journal_mode = WAL");
            using var tx = db.BeginTransaction();
            Execute(db, tx, """
                CREATE TABLE IF NOT EXISTS accounts (
                    tarn_id TEXT PRIMARY KEY,
                    token_hash TEXT NOT NULL,
                    device_id TEXT NOT NULL,
                    gapp_id TEXT NOT NULL,
                    created_utc INTEGER NOT NULL,
                    save_file_date INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE IF NOT EXISTS account_tokens (
                    seq INTEGER PRIMARY KEY AUTOINCREMENT,
                    tarn_id TEXT NOT NULL REFERENCES accounts (tarn_id),
                    token_hash TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS account_tokens_by_account ON account_tokens (tarn_id);
                CREATE TABLE IF NOT EXISTS saves (
                    tarn_id TEXT PRIMARY KEY REFERENCES accounts (tarn_id),
                    bytes BLOB NOT NULL);
                CREATE TABLE IF NOT EXISTS sessions (
                    cookie_hash TEXT PRIMARY KEY,
                    authenticated INTEGER NOT NULL,
                    tarn_id TEXT,
                    last_seen INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS sessions_by_last_seen ON sessions (last_seen);
                CREATE TABLE IF NOT EXISTS social_infos (
                    tarn_id TEXT PRIMARY KEY REFERENCES accounts (tarn_id),
                    network TEXT NOT NULL,
                    social_id TEXT NOT NULL,
                    name TEXT NOT NULL,
                    updated_utc INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS legacy_imports (
                    file_hash TEXT PRIMARY KEY,
                    imported_utc INTEGER NOT NULL);
                """);
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            // Damaged (11), not a database (26), read-only, locked for good...: the start stops with the reason, as
            // an I/O failure the host already reports. Starting empty instead would forget every account.
            throw new IOException($"The server store {DatabasePath} cannot be opened ({ex.Message}); it was left as it is", ex);
        }
    }

    /// <summary>Drops expired sessions every few hundred new ones, so a flood of "hello" calls does not grow the store.</summary>
    private void PurgeNowAndThen(SqliteConnection db)
    {
        if (Interlocked.Increment(ref writesSincePurge) % PURGE_EVERY != 0)
        {
            return;
        }

        var now = utcNow();
        Execute(db, null, "DELETE FROM sessions WHERE last_seen < $stale OR (authenticated = 0 AND last_seen < $anonymous)",
            ("$stale", Ticks(now - sessionLifetime)), ("$anonymous", Ticks(now - LifetimeOf(false))));
    }

    private static bool Exists(SqliteConnection db, SqliteTransaction? tx, string tarnId)
    {
        using var read = Command(db, tx, "SELECT 1 FROM accounts WHERE tarn_id = $id", ("$id", tarnId));
        return read.ExecuteScalar() != null;
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] values)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private static int Execute(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] values)
    {
        using var command = Command(db, tx, sql, values);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Brings the accounts, sessions and saves of an older server's "store.json" in, once, in one transaction, then
    /// renames the file. Another server may start on the same folder at the same moment: the transaction notes the
    /// file's content as imported, so whichever of the two comes second imports nothing again (a session or secret
    /// the first one has dropped since stays dropped), and a file the other one has already renamed is no failure.
    /// </summary>
    private void ImportLegacyStore()
    {
        var path = Path.Combine(Directory, LEGACY_STORE_FILE);
        if (!File.Exists(path))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            // Taken by another server's import between the check and the read.
            return;
        }

        LegacyStore? legacy;
        try
        {
            legacy = JsonSerializer.Deserialize<LegacyStore>(text);
        }
        catch (JsonException ex)
        {
            var aside = path + ".damaged-" + utcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            if (MoveUnlessGone(path, aside))
            {
                Console.Error.WriteLine($"The older server store {path} is damaged ({ex.Message}); kept as {aside}, nothing imported");
            }

            return;
        }

        using var db = Connect();
        using var tx = db.BeginTransaction();
        if (Execute(db, tx, "INSERT OR IGNORE INTO legacy_imports (file_hash, imported_utc) VALUES ($hash, $now)",
                ("$hash", HashSecret(text)), ("$now", Ticks(utcNow()))) == 0)
        {
            // This very file is in already (another server on this folder imported it first): only the rename is left.
            tx.Commit();
            MoveUnlessGone(path, path + ".imported");
            return;
        }

        foreach (var account in legacy?.Accounts.Where(a => IsValidTarnId(a.TarnId)) ?? [])
        {
            var savePath = Path.Combine(Directory, LEGACY_SAVES_FOLDER, account.TarnId + ".gz");
            var save = account.SaveFileDate > 0 && File.Exists(savePath) ? File.ReadAllBytes(savePath) : null;
            if (Execute(db, tx, "INSERT OR IGNORE INTO accounts (tarn_id, token_hash, device_id, gapp_id, created_utc, save_file_date) VALUES ($id, $token, $device, $gapp, $created, $date)",
                    ("$id", account.TarnId), ("$token", account.TokenHash), ("$device", Trim(account.DeviceId)), ("$gapp", Trim(account.GappId)),
                    ("$created", Ticks(account.CreatedUtc)), ("$date", save == null ? 0 : account.SaveFileDate)) == 0)
            {
                continue;
            }

            foreach (var hash in account.ExtraTokenHashes.TakeLast(MAX_EXTRA_TOKENS))
            {
                Execute(db, tx, "INSERT INTO account_tokens (tarn_id, token_hash) VALUES ($id, $token)", ("$id", account.TarnId), ("$token", hash));
            }

            if (save != null)
            {
                Execute(db, tx, "INSERT INTO saves (tarn_id, bytes) VALUES ($id, $bytes)", ("$id", account.TarnId), ("$bytes", save));
            }
        }

        foreach (var session in legacy?.Sessions.Where(s => !string.IsNullOrEmpty(s.CookieHash)) ?? [])
        {
            Execute(db, tx, "INSERT OR IGNORE INTO sessions (cookie_hash, authenticated, tarn_id, last_seen) VALUES ($hash, $auth, $tarn, $seen)",
                ("$hash", session.CookieHash), ("$auth", session.Authenticated ? 1 : 0),
                ("$tarn", IsValidTarnId(session.TarnId) ? session.TarnId : null), ("$seen", Ticks(session.LastSeenUtc)));
        }

        tx.Commit();
        MoveUnlessGone(path, path + ".imported");
    }

    /// <summary>Renames a file; false when another server on this folder has already moved it away.</summary>
    private static bool MoveUnlessGone(string path, string target)
    {
        try
        {
            File.Move(path, target, true);
            return true;
        }
        catch (FileNotFoundException) when (!File.Exists(path))
        {
            return false;
        }
    }

    private sealed class LegacyStore
    {
        public List<AccountRecord> Accounts { get; set; } = new();

        public List<SessionRecord> Sessions { get; set; } = new();
    }

    [GeneratedRegex("^[0-9a-f]{24}$")]
    private static partial Regex TarnIdPattern();
}
