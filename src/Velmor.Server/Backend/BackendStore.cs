using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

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

/// <summary>A session: known by the hash of its cookie value, authorised by "authenticate", bound to a player by "identify".</summary>
public sealed class SessionRecord
{
    public string CookieHash { get; set; } = string.Empty;

    public bool Authenticated { get; set; }

    public string? TarnId { get; set; }

    public DateTime LastSeenUtc { get; set; }
}

internal sealed class StoreFile
{
    public List<AccountRecord> Accounts { get; set; } = new();

    public List<SessionRecord> Sessions { get; set; } = new();
}

/// <summary>
/// Accounts, sessions and cloud saves of the local server in one small folder: "store.json" (written whole to a
/// temporary file and moved over the old one) and one gzip file per player under "saves/". Cookie values and
/// account secrets are kept only as SHA-256 hashes. Every operation holds one lock.
/// </summary>
public sealed partial class BackendStore
{
    public const string STORE_FILE = "store.json";
    public const string SAVES_FOLDER = "saves";

    private static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    private readonly object gate = new();
    private readonly string directory;
    private readonly TimeSpan sessionLifetime;
    private readonly Func<DateTime> utcNow;
    private readonly Dictionary<string, AccountRecord> accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SessionRecord> sessions = new(StringComparer.Ordinal);

    public BackendStore(string directory, TimeSpan sessionLifetime, Func<DateTime>? utcNow = null)
    {
        this.directory = Path.GetFullPath(directory);
        this.sessionLifetime = sessionLifetime;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(Path.Combine(this.directory, SAVES_FOLDER));
        Load();
    }

    /// <summary>Ids are made by this server: 24 lowercase hex digits. Anything else is refused before it nears a path.</summary>
    public static bool IsValidTarnId(string? tarnId) => tarnId != null && TarnIdPattern().IsMatch(tarnId);

    public static string HashSecret(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string NewSecret(int bytes) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Starts a new, not yet authorised session and gives its cookie value.</summary>
    public string CreateSession()
    {
        var cookie = NewSecret(32);
        lock (gate)
        {
            sessions[HashSecret(cookie)] = new SessionRecord { CookieHash = HashSecret(cookie), LastSeenUtc = utcNow() };
            Persist();
        }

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
        lock (gate)
        {
            if (!sessions.TryGetValue(hash, out var session))
            {
                return null;
            }

            var now = utcNow();
            if (now - session.LastSeenUtc > sessionLifetime)
            {
                sessions.Remove(hash);
                Persist();
                return null;
            }

            session.LastSeenUtc = now;
            return Copy(session);
        }
    }

    /// <summary>
    /// Gives the session a new cookie value (after it gains rights, so a cookie seen before cannot ride on them)
    /// with the given rights, and forgets the old value. Returns the new cookie, or null when the old one is unknown.
    /// </summary>
    public string? RenewSession(string oldCookie, bool authenticated, string? tarnId)
    {
        var oldHash = HashSecret(oldCookie);
        var cookie = NewSecret(32);
        lock (gate)
        {
            if (!sessions.Remove(oldHash))
            {
                return null;
            }

            sessions[HashSecret(cookie)] = new SessionRecord
            {
                CookieHash = HashSecret(cookie),
                Authenticated = authenticated,
                TarnId = tarnId,
                LastSeenUtc = utcNow(),
            };
            Persist();
        }

        return cookie;
    }

    /// <summary>Forgets every session (tests and the control endpoint: the next player request gets 401).</summary>
    public void ExpireAllSessions()
    {
        lock (gate)
        {
            sessions.Clear();
            Persist();
        }
    }

    /// <summary>Creates an account and gives its id and its secret (shown once, stored only as a hash).</summary>
    public (string TarnId, string Token) CreateAccount(string deviceId, string gappId)
    {
        var token = NewSecret(32);
        lock (gate)
        {
            string tarnId;
            do
            {
                tarnId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            }
            while (accounts.ContainsKey(tarnId));

            accounts[tarnId] = new AccountRecord
            {
                TarnId = tarnId,
                TokenHash = HashSecret(token),
                DeviceId = Trim(deviceId),
                GappId = Trim(gappId),
                CreatedUtc = utcNow(),
            };
            Persist();
            return (tarnId, token);
        }
    }

    /// <summary>True when the account exists and the token is its secret (compared in constant time).</summary>
    public bool CheckAccount(string tarnId, string token, out bool exists)
    {
        lock (gate)
        {
            exists = accounts.TryGetValue(tarnId, out var account);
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
    }

    /// <summary>Gives a further device a secret of an existing account (the oldest of more than eight is dropped); null when unknown.</summary>
    public string? AddDeviceToken(string tarnId)
    {
        var token = NewSecret(32);
        lock (gate)
        {
            if (!accounts.TryGetValue(tarnId, out var account))
            {
                return null;
            }

            account.ExtraTokenHashes.Add(HashSecret(token));
            if (account.ExtraTokenHashes.Count > 8)
            {
                account.ExtraTokenHashes.RemoveAt(0);
            }

            Persist();
            return token;
        }
    }

    public AccountRecord? FindAccount(string tarnId)
    {
        lock (gate)
        {
            return accounts.TryGetValue(tarnId, out var account) ? Copy(account) : null;
        }
    }

    /// <summary>Stores a player's compressed save and gives its date (Unix seconds, always later than the previous one).</summary>
    public long WriteSave(string tarnId, byte[] gzipBytes)
    {
        if (!IsValidTarnId(tarnId))
        {
            throw new ArgumentException("Invalid player id", nameof(tarnId));
        }

        lock (gate)
        {
            if (!accounts.TryGetValue(tarnId, out var account))
            {
                throw new InvalidOperationException("Unknown player");
            }

            var path = SavePath(tarnId);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, gzipBytes);
            File.Move(temp, path, true);
            var now = new DateTimeOffset(utcNow()).ToUnixTimeSeconds();
            account.SaveFileDate = Math.Max(now, account.SaveFileDate + 1);
            Persist();
            return account.SaveFileDate;
        }
    }

    /// <summary>A player's compressed save and its date, or null when there is none.</summary>
    public (byte[] Bytes, long FileDate)? ReadSave(string tarnId)
    {
        if (!IsValidTarnId(tarnId))
        {
            return null;
        }

        lock (gate)
        {
            if (!accounts.TryGetValue(tarnId, out var account) || account.SaveFileDate == 0)
            {
                return null;
            }

            var path = SavePath(tarnId);
            return File.Exists(path) ? (File.ReadAllBytes(path), account.SaveFileDate) : null;
        }
    }

    private string SavePath(string tarnId) => Path.Combine(directory, SAVES_FOLDER, tarnId + ".gz");

    private static string Trim(string? text) => text == null ? string.Empty : text.Length > 128 ? text[..128] : text;

    private static AccountRecord Copy(AccountRecord a) => new()
    {
        TarnId = a.TarnId,
        TokenHash = a.TokenHash,
        ExtraTokenHashes = new List<string>(a.ExtraTokenHashes),
        DeviceId = a.DeviceId,
        GappId = a.GappId,
        CreatedUtc = a.CreatedUtc,
        SaveFileDate = a.SaveFileDate,
    };

    private static SessionRecord Copy(SessionRecord s) => new()
    {
        CookieHash = s.CookieHash,
        Authenticated = s.Authenticated,
        TarnId = s.TarnId,
        LastSeenUtc = s.LastSeenUtc,
    };

    private void Load()
    {
        var path = Path.Combine(directory, STORE_FILE);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize<StoreFile>(File.ReadAllText(path)) ?? new StoreFile();
            foreach (var account in file.Accounts.Where(a => IsValidTarnId(a.TarnId)))
            {
                accounts[account.TarnId] = account;
            }

            foreach (var session in file.Sessions.Where(s => !string.IsNullOrEmpty(s.CookieHash)))
            {
                sessions[session.CookieHash] = session;
            }
        }
        catch (JsonException ex)
        {
            // Keep the damaged file for a look by hand and start empty rather than refusing to run.
            var aside = path + ".damaged-" + utcNow().ToString("yyyyMMddHHmmss");
            File.Move(path, aside, true);
            Console.Error.WriteLine($"Server store {path} is damaged ({ex.Message}); kept as {aside}");
        }
    }

    private void Persist()
    {
        var now = utcNow();
        foreach (var stale in sessions.Where(kv => now - kv.Value.LastSeenUtc > sessionLifetime).Select(kv => kv.Key).ToList())
        {
            sessions.Remove(stale);
        }

        var file = new StoreFile { Accounts = accounts.Values.ToList(), Sessions = sessions.Values.ToList() };
        var path = Path.Combine(directory, STORE_FILE);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(file, json));
        File.Move(temp, path, true);
    }

    [GeneratedRegex("^[0-9a-f]{24}$")]
    private static partial Regex TarnIdPattern();
}
