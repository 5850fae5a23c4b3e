using System.Collections.Concurrent;

namespace Velmor.Server.Backend;

/// <summary>
/// State of the account, session and cloud-save API: the store on disk, the fault switches, the players the
/// support desk is editing and the players who hold the match lock.
/// </summary>
public sealed class BackendServer
{
    private readonly object faultGate = new();
    private FaultSettings faults;

    public BackendServer(BackendServerOptions options, string dataDirectory, string? contentFolder, TimeProvider clock)
    {
        Options = options;
        Clock = clock;
        if (string.IsNullOrEmpty(options.AuthSalt))
        {
            options.AuthSalt = BackendServerOptions.ReadAuthSaltFromContent(contentFolder);
        }

        if (string.IsNullOrEmpty(options.AccountPassphrase))
        {
            options.AccountPassphrase = BackendServerOptions.ReadBuildSetting(contentFolder, "ACCOUNT_PASSPHRASE");
        }

        Store = new BackendStore(dataDirectory, options.SessionLifetime, () => clock.GetUtcNow().UtcDateTime);
        faults = options.Faults.Clone();
    }

    public BackendServerOptions Options { get; }

    public TimeProvider Clock { get; }

    /// <summary>False when the auth salt setting is missing: then nobody can authenticate.</summary>
    public bool CanAuthenticate => Options.AuthSalt.Length > 0;

    /// <summary>True when a pass phrase is the configured one (compared in constant time; never when none is configured).</summary>
    public bool IsAccountPassphrase(string? given)
    {
        var expected = Options.AccountPassphrase;
        if (expected.Length == 0 || string.IsNullOrEmpty(given))
        {
            return false;
        }

        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(System.Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(expected)))),
            System.Text.Encoding.UTF8.GetBytes(System.Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(given)))));
    }

    public BackendStore Store { get; }

    /// <summary>Players whose save the support desk holds for editing; their requests get 503 "csedit".</summary>
    public ConcurrentDictionary<string, bool> SupportEditing { get; } = new(StringComparer.Ordinal);

    /// <summary>Players inside a match-3 level (they took "player/matchLock").</summary>
    public ConcurrentDictionary<string, bool> MatchLocked { get; } = new(StringComparer.Ordinal);

    public FaultSettings Faults
    {
        get
        {
            lock (faultGate)
            {
                return faults.Clone();
            }
        }

        set
        {
            lock (faultGate)
            {
                faults = (value ?? new FaultSettings()).Clone();
            }
        }
    }
}
