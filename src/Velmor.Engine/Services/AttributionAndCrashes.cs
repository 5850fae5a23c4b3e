using System.Globalization;

namespace Velmor.Engine.Services;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>How the attribution client is started, with its notification callbacks.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public bool VerboseLog { get; set; }

    public Action<string>? LogDelegate { get; set; }

    public Action<string>? EventSucceeded { get; set; }

    public Action<string>? EventFailed { get; set; }

    public Action<string>? SessionSucceeded { get; set; }

    public Action<string>? SessionFailed { get; set; }

    public Action<Uri>? DeferredDeepLink { get; set; }
}

/// <summary>One attribution event: its token and, for purchases, revenue, currency and transaction id.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? TransactionId { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

public interface IAttributionClient
{
    bool IsStarted { get; }

    void Start(AttributionConfig config);

    /// <summary>Sends an event; the config's success or failure callback hears about it later.</summary>
    void TrackEvent(AttributionEvent attributionEvent);
}

/// <summary>
/// The attribution client on this machine: it records the events it would send and answers each with the
/// config's success callback, or failure for the next <see cref="FailNextEvents"/> events. An event tracked
/// before the start is refused with a logged error, as the real client drops it.
/// </summary>
public sealed class LocalAttributionClient : IAttributionClient
{
    private const string SERVICE = "attribution";
    private AttributionConfig? config;

    public bool IsStarted => config != null;

    public int FailNextEvents { get; set; }

    public List<AttributionEvent> SentEvents { get; } = [];

    public void Start(AttributionConfig config)
    {
        this.config = config;
        PlatformServices.Write(SERVICE, $"start in {config.Environment} with app token {PlatformServices.Mask(config.AppToken)}");
        PlatformServices.Answer(() => config.SessionSucceeded?.Invoke("session started"));
    }

    public void TrackEvent(AttributionEvent e)
    {
        var c = config;
        if (c == null)
        {
            PlatformLog.Error($"Local attribution client: event {e.EventToken} before the client started is dropped");
            return;
        }

        SentEvents.Add(e);
        var revenue = e.Revenue is { } r ? string.Create(CultureInfo.InvariantCulture, $" revenue {r} {e.Currency} transaction {e.TransactionId}") : string.Empty;
        PlatformServices.Write(SERVICE, $"event {e.EventToken}{revenue}");
        var fail = FailNextEvents > 0;
        if (fail)
        {
            FailNextEvents--;
        }

        PlatformServices.Answer(() =>
        {
            if (fail)
            {
                c.EventFailed?.Invoke($"event {e.EventToken} was not sent (no connection)");
            }
            else
            {
                c.EventSucceeded?.Invoke($"event {e.EventToken} tracked");
            }
        });
    }
}

/// <summary>A crash reporter: metadata pairs and a user id sent with every report.</summary>
public interface ICrashReporter
{
    IReadOnlyDictionary<string, string> Metadata { get; }

    string? UserId { get; }

    void SetMetaData(string key, string value);

    void SetMetaData(IReadOnlyDictionary<string, string> pairs);

    void SetUserId(string userId);

    /// <summary>Reports an exception that the game caught (a "handled" report).</summary>
    void ReportException(Exception exception);
}

/// <summary>
/// A crash reporter on this machine: it keeps the metadata and user id and writes a report of a handled
/// exception, with them, to the service log.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter
{
    private readonly string service;
    private readonly Dictionary<string, string> metadata = new(StringComparer.Ordinal);

    public LocalCrashReporter(string service) => this.service = service;

    public IReadOnlyDictionary<string, string> Metadata => metadata;

    public string? UserId { get; private set; }

    public int ReportCount { get; private set; }

    public void SetMetaData(string key, string value)
    {
        metadata[key] = value;
        PlatformServices.Write(service, $"metadata {key}={value}");
    }

    public void SetMetaData(IReadOnlyDictionary<string, string> pairs)
    {
        foreach (var (k, v) in pairs)
        {
            SetMetaData(k, v);
        }
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        PlatformServices.Write(service, $"user id {userId}");
    }

    public void ReportException(Exception exception)
    {
        ReportCount++;
        var meta = string.Join(", ", metadata.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
        PlatformServices.Write(service, $"report {exception.GetType().Name}: {exception.Message} (user {UserId ?? "none"}; {meta})");
    }
}
