using System.Globalization;
using System.Text;

namespace Velmor.Engine.Services;

public enum MessageActionKind
{
    Message,
    Action,
}

/// <summary>The arguments a custom in-app message action takes, by name, with defaults.</summary>
public sealed class ActionArgs
{
    private readonly List<(string Name, string Kind, string? Default)> args = [];

    public IReadOnlyList<(string Name, string Kind, string? Default)> Arguments => args;

    public ActionArgs WithFile(string name) => Add(name, "file", null);

    public ActionArgs WithString(string name, string? defaultValue = null) => Add(name, "string", defaultValue);

    public ActionArgs WithAction(string name, string? defaultAction = null) => Add(name, "action", defaultAction);

    private ActionArgs Add(string name, string kind, string? value)
    {
        args.RemoveAll(a => a.Name == name);
        args.Add((name, kind, value));
        return this;
    }
}

/// <summary>What a triggered message carries: its argument values and the actions chained to its choices.</summary>
public sealed class ActionContext
{
    private readonly Dictionary<string, string?> values;
    private readonly Action<string> runAction;

    internal ActionContext(string name, Dictionary<string, string?> values, Action<string> runAction)
    {
        Name = name;
        this.values = values;
        this.runAction = runAction;
    }

    public string Name { get; }

    /// <summary>The local path of a file argument (downloaded by the service), or null.</summary>
    public string? GetFile(string name) => values.TryGetValue(name, out var v) ? v : null;

    public string? GetString(string name) => values.TryGetValue(name, out var v) ? v : null;

    /// <summary>Tells the service which choice was made; it runs what its dashboard chained to it.</summary>
    public void RunTrackedAction(string argumentName) => runAction(argumentName);
}

/// <summary>The marketing-automation and analytics client.</summary>
public interface IMarketingClient
{
    bool HasStarted { get; }

    string? UserId { get; }

    bool DevelopmentMode { get; set; }

    void SetAppIdAndProductionKey(string appId, string productionKey);

    void SetAppIdAndDevelopmentKey(string appId, string developmentKey);

    void SetAppVersion(string version);

    /// <summary>Starts the client for a user; <see cref="HasStarted"/> turns true later (or never, when the start fails).</summary>
    void Start(string userId);

    void Track(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);

    void TrackPurchase(string eventName, double value, string currencyCode, IReadOnlyDictionary<string, object?>? parameters = null);

    void SetUserAttributes(IReadOnlyDictionary<string, object?> attributes);

    /// <summary>Defines a custom in-app message action; the responder runs whenever the service triggers it.</summary>
    void DefineAction(string name, MessageActionKind kind, ActionArgs args, IReadOnlyDictionary<string, object?> options, Action<ActionContext> responder);

    event Action? InboxChanged;

    event Action<bool>? InboxContentUpdated;
}

/// <summary>
/// The marketing client on this machine: it starts when asked (unless <see cref="FailNextStart"/>), writes each
/// event, purchase and attribute it would send to the service log, and lets tests and the QA menu trigger a
/// defined message (<see cref="TriggerMessage"/>) or an inbox change.
/// </summary>
public sealed class LocalMarketingClient : IMarketingClient
{
    private const string SERVICE = "marketing";
    private readonly Dictionary<string, (ActionArgs Args, Action<ActionContext> Responder)> actions = new(StringComparer.Ordinal);
    private readonly List<string> trackedActions = [];
    private bool configured;
    private bool starting;

    public bool HasStarted { get; private set; }

    public string? UserId { get; private set; }

    public string? AppVersion { get; private set; }

    public bool DevelopmentMode { get; set; }

    /// <summary>When set, the next start never completes (the service could not be reached).</summary>
    public bool FailNextStart { get; set; }

    /// <summary>Events sent (name and parameters as written), oldest first.</summary>
    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> SentEvents { get; } = [];

    public Dictionary<string, object?> UserAttributes { get; } = new(StringComparer.Ordinal);

    /// <summary>Choices the player made in triggered messages ("message: argument").</summary>
    public IReadOnlyList<string> TrackedActions => trackedActions;

    public IReadOnlyCollection<string> DefinedActions => actions.Keys;

    public event Action? InboxChanged;

    public event Action<bool>? InboxContentUpdated;

    public void SetAppIdAndProductionKey(string appId, string productionKey) => Configure(appId, productionKey, "production");

    public void SetAppIdAndDevelopmentKey(string appId, string developmentKey) => Configure(appId, developmentKey, "development");

    private void Configure(string appId, string key, string mode)
    {
        configured = true;
        PlatformServices.Write(SERVICE, $"configure app {appId} for {mode} with key {PlatformServices.Mask(key)}");
    }

    public void SetAppVersion(string version)
    {
        AppVersion = version;
        PlatformServices.Write(SERVICE, $"app version {version}");
    }

    public void Start(string userId)
    {
        if (starting || HasStarted)
        {
            return;
        }

        if (!configured)
        {
            PlatformLog.Warning("Local marketing client: started before an app id and key were set");
        }

        UserId = userId;
        starting = true;
        PlatformServices.Write(SERVICE, $"start for user {userId}");
        var fail = FailNextStart;
        FailNextStart = false;
        PlatformServices.Answer(() =>
        {
            starting = false;
            if (fail)
            {
                PlatformServices.Write(SERVICE, "start failed");
                return;
            }

            HasStarted = true;
            PlatformServices.Write(SERVICE, "started");
        });
    }

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var p = parameters ?? new Dictionary<string, object?>();
        if (!HasStarted)
        {
            PlatformLog.Warning($"Local marketing client: event '{eventName}' sent before the client started is dropped");
            return;
        }

        SentEvents.Add((eventName, p));
        PlatformServices.Write(SERVICE, $"track {eventName} {Format(p)}");
    }

    public void TrackPurchase(string eventName, double value, string currencyCode, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var p = new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>()) { ["value"] = value, ["currency"] = currencyCode };
        Track(eventName, p);
    }

    public void SetUserAttributes(IReadOnlyDictionary<string, object?> attributes)
    {
        foreach (var (k, v) in attributes)
        {
            UserAttributes[k] = v;
        }

        PlatformServices.Write(SERVICE, $"user attributes {Format(attributes)}");
    }

    public void DefineAction(string name, MessageActionKind kind, ActionArgs args, IReadOnlyDictionary<string, object?> options, Action<ActionContext> responder)
    {
        actions[name] = (args, responder);
        PlatformServices.Write(SERVICE, $"define {kind.ToString().ToLowerInvariant()} action '{name}' ({string.Join(", ", args.Arguments.Select(a => $"{a.Kind} {a.Name}"))})");
    }

    /// <summary>
    /// Triggers a defined message as the service would (later, on the main thread), with argument values over
    /// their defaults; false for an action nobody defined.
    /// </summary>
    public bool TriggerMessage(string actionName, IReadOnlyDictionary<string, string?>? values = null)
    {
        if (!actions.TryGetValue(actionName, out var action))
        {
            PlatformLog.Error($"Local marketing client: no message action '{actionName}' is defined");
            return false;
        }

        var all = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (n, _, d) in action.Args.Arguments)
        {
            all[n] = d;
        }

        foreach (var (k, v) in values ?? new Dictionary<string, string?>())
        {
            all[k] = v;
        }

        var context = new ActionContext(actionName, all, arg =>
        {
            trackedActions.Add($"{actionName}: {arg}");
            PlatformServices.Write(SERVICE, $"message '{actionName}' chose '{arg}'");
        });
        PlatformServices.Answer(() => action.Responder(context));
        return true;
    }

    public void RaiseInboxChanged() => PlatformServices.Answer(() => InboxChanged?.Invoke());

    public void RaiseInboxContentUpdated(bool success) => PlatformServices.Answer(() => InboxContentUpdated?.Invoke(success));

    private static string Format(IReadOnlyDictionary<string, object?> values)
    {
        var sb = new StringBuilder("{");
        foreach (var (k, v) in values)
        {
            if (sb.Length > 1)
            {
                sb.Append(", ");
            }

            sb.Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        }

        return sb.Append('}').ToString();
    }
}
