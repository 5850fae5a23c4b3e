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

        Store = new BackendStore(dataDirectory, options.SessionLifetime, () => clock.GetUtcNow().UtcDateTime, options.AnonymousSessionLifetime);
        faults = options.Faults.Clone();
    }

    public BackendServerOptions Options { get; }

    public TimeProvider Clock { get; }

    /// <summary>False when the auth salt setting is missing: then nobody can authenticate.</summary>
    public bool CanAuthenticate => Options.AuthSalt.Length > 0;

    /// <summary>True when this server answers the tester paths: a development or QA environment only.</summary>
    public bool AllowsAccountSwitching => Options.Environment is "DEV" or "QA" or "QA1";

    /// <summary>The tester whose credential this is (compared in constant time with every tester's), or null.</summary>
    public string? TesterOf(string? credential)
    {
        if (string.IsNullOrEmpty(credential))
        {
            return null;
        }

        var given = System.Text.Encoding.ASCII.GetBytes(BackendStore.HashSecret(credential));
        string? found = null;
        foreach (var (name, hash) in Options.TesterCredentialHashes)
        {
            if (System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(hash), given))
            {
                found = name;
            }
        }

        return found;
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
