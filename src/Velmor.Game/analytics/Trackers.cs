/*
 * Carries tracking calls to their destinations: the marketing service, the game log, a text file,
 * or two trackers at once. BufferedTracker decides on each call whether to send or to hold, and
 * MarketingTracker fills in its hooks with calls to MarketingSdkWrapper. That wrapper starts the
 * service only after it has both a non-empty user id and an app version, which reach it through
 * SetUUID and the "publicVersion" attribute, in either order. When the start succeeds it runs
 * OnInitialization, which empties the buffers. The debug trackers hold nothing back and share
 * their text layout through TrackerText.
 */
using System.Globalization;
using System.Text;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tracking;

/// <summary>
/// A tracker whose service needs time to start: attributes (merged by key), events and purchases wait here until
/// <see cref="HasInitialized"/> holds, and the start hook <see cref="OnInitialization"/> hands them over in that order.
/// </summary>
public abstract class BufferedTracker : ITracker
{
    /// <summary>
    /// Holds the caller's parameter dictionary itself, not a copy, so a change made to it before
    /// the service starts would show in the event sent.
    /// </summary>
    protected readonly List<(TrackingEvent Event, IReadOnlyDictionary<string, string> Parameters)> _pendingEvents = [];
    /// <summary>
    /// One value per key: "level" set to 3 and then to 4 before the start is sent once, as 4. Keys
    /// differing only in case are separate.
    /// </summary>
    protected readonly Dictionary<string, string> _pendingUserAttributes = new(StringComparer.Ordinal);
    protected readonly List<Product> _pendingPurchases = [];
    protected string? _uuid;

    /// <summary>Events waiting for the service, oldest first.</summary>
    public int PendingEventCount => _pendingEvents.Count;

    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
    {
        // Asked anew on every call, so sending begins as soon as the service reports its start,
        // with no flag to keep in step here.
        if (HasInitialized())
        {
            TrackEventAssumeInitialized(trackingEvent, parameters);
        }
        else
        {
            _pendingEvents.Add((trackingEvent, parameters));
        }
    }

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
    {
        // The filter has to run even before the start: in MarketingTracker it passes on the app
        // version, without which the service would not start at all.
        foreach (var (key, value) in attributes)
        {
            if (ShouldKeepUserAttribute(key, value))
            {
                _pendingUserAttributes[key] = value;
            }
        }

        // Checked after the loop, because the filter itself can set the start going.
        if (HasInitialized())
        {
            // The clear would also empty the set being sent if it were not copied first. If the
            // filter dropped every key, an empty set is sent.
            var copy = new Dictionary<string, string>(_pendingUserAttributes, StringComparer.Ordinal);
            _pendingUserAttributes.Clear();
            SetUserAttributesAssumeInitialized(copy);
        }
    }

    public void TrackPurchase(Product product)
    {
        if (HasInitialized())
        {
            TrackPurchaseAssumeInitialized(product);
        }
        else
        {
            _pendingPurchases.Add(product);
        }
    }

    public void SetUUID(string? uuid)
    {
        // Stored before the hook runs, because OnUUIDSet takes no argument and reads the field.
        _uuid = uuid;
        OnUUIDSet();
    }

    /// <summary>
    /// An empty id counts as none here, unlike in the two debug loggers.
    /// </summary>
    public bool HasUUID() => !string.IsNullOrEmpty(_uuid);

    /// <summary>
    /// Runs after every SetUUID, also when the id is null or unchanged.
    /// </summary>
    protected abstract void OnUUIDSet();

    /// <summary>
    /// Must be true by the time OnInitialization runs. A call buffered after that flush would stay
    /// behind, since the hook is registered for a single run.
    /// </summary>
    protected abstract bool HasInitialized();

    /// <summary>False drops the attribute (the tracker may use it otherwise).</summary>
    protected abstract bool ShouldKeepUserAttribute(string key, string value);

    /// <summary>
    /// This and the two methods below are called only once the service has started, and send
    /// without checking again.
    /// </summary>
    protected abstract void SetUserAttributesAssumeInitialized(IReadOnlyDictionary<string, string> attributes);

    protected abstract void TrackEventAssumeInitialized(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters);

    protected abstract void TrackPurchaseAssumeInitialized(Product product);

    /// <summary>The service has started: attributes (also an empty set), then the events in order, then the purchases.</summary>
    protected void OnInitialization()
    {
        // Each buffer is copied and cleared before its contents are sent, so an item is handed
        // over once and is not put back if its sending fails.
        var attributes = new Dictionary<string, string>(_pendingUserAttributes, StringComparer.Ordinal);
        _pendingUserAttributes.Clear();
        TrackingManager.Guard("sending the buffered user attributes", () => SetUserAttributesAssumeInitialized(attributes));

        // The loop runs over an array, so a change to the pending list during sending cannot break
        // the enumeration.
        var events = _pendingEvents.ToArray();
        _pendingEvents.Clear();
        foreach (var (e, p) in events)
        {
            TrackingManager.Guard("sending the buffered event " + e.Name, () => TrackEventAssumeInitialized(e, p));
        }

        var purchases = _pendingPurchases.ToArray();
        _pendingPurchases.Clear();
        foreach (var product in purchases)
        {
            TrackingManager.Guard("sending a buffered purchase", () => TrackPurchaseAssumeInitialized(product));
        }
    }
}

/// <summary>
/// The tracker of this build: it forwards to the marketing and analytics service through
/// <see cref="MarketingSdkWrapper"/>, buffering until the service has started. The user attribute
/// "publicVersion" becomes the service's app version and "deviceId" is never sent.
/// </summary>
public sealed class MarketingTracker : BufferedTracker
{
    public const string PUBLIC_VERSION = "publicVersion";
    public const string DEVICE_ID = "deviceId";

    /// <summary>
    /// If the service already runs, the hook is called right here, with empty buffers, and sends an
    /// empty attribute set. The base class's buffers exist by then, as field initializers run
    /// before this body. With no engine running the wrapper drops the registration.
    /// </summary>
    public MarketingTracker() => MarketingSdkWrapper.AfterStarting(OnInitialization);

    /// <summary>
    /// Also false while the wrapper does not exist, so calls are then buffered. The wrapper sets
    /// this state before it runs the waiting hooks.
    /// </summary>
    protected override bool HasInitialized() => MarketingSdkWrapper.HasStarted;

    /// <summary>
    /// The wrapper stores the id and tries to start; a null or empty id does not start the service.
    /// </summary>
    protected override void OnUUIDSet() => MarketingSdkWrapper.SetUserId(_uuid);

    /// <summary>
    /// More than a test: the version key has the side effect of setting the app version, which can
    /// start the service when the id is already known.
    /// </summary>
    protected override bool ShouldKeepUserAttribute(string key, string value)
    {
        if (key == PUBLIC_VERSION)
        {
            MarketingSdkWrapper.SetAppVersion(value);
            return false;
        }

        // The comparison is exact: "deviceId" is dropped, while "DeviceId" would be kept and sent.
        return key != DEVICE_ID;
    }

    protected override void SetUserAttributesAssumeInitialized(IReadOnlyDictionary<string, string> attributes)
    {
        // The wrapper takes object values, and a dictionary of strings does not convert to that
        // type. The copy also keeps the contents fixed while the call waits in the wrapper's
        // throughput buffer.
        var copy = new Dictionary<string, object?>(attributes.Count, StringComparer.Ordinal);
        foreach (var (k, v) in attributes)
        {
            copy[k] = v;
        }

        MarketingSdkWrapper.SetUserAttributes(copy);
    }

    protected override void TrackEventAssumeInitialized(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
    {
        var copy = new Dictionary<string, object?>(parameters.Count, StringComparer.Ordinal);
        foreach (var (k, v) in parameters)
        {
            copy[k] = v;
        }

        // Only the name and parameters go on; the event's CreationTime is not passed, so a
        // buffered event does not tell the service when it happened.
        MarketingSdkWrapper.Track(trackingEvent.Name, copy);
    }

    /// <summary>
    /// The wrapper reads price, currency and title during this call, so for a purchase held in the
    /// buffer they are read at the flush.
    /// </summary>
    protected override void TrackPurchaseAssumeInitialized(Product product) => MarketingSdkWrapper.TrackPurchase(product);
}

/// <summary>The text both debug loggers write.</summary>
internal static class TrackerText
{
    public const string TIME_FORMAT = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>
    /// The invariant culture keeps the colons and the calendar the same on every device: five past
    /// two in the afternoon is written as 14:05:00.000.
    /// </summary>
    public static string Time(DateTime time) => time.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Each pair begins with a line break, so the text can follow a header directly: a=1, b=2 gives
    /// two indented lines, "a: 1" and "b: 2". Null or empty pairs give empty text.
    /// </summary>
    public static string Lines(IReadOnlyDictionary<string, string>? pairs)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs ?? new Dictionary<string, string>())
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n  {k}: {v}");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Shows the price as the store's display text, whereas MarketingSdkWrapper.TrackPurchase sends
    /// the decimal price.
    /// </summary>
    public static string Purchase(Product product) => string.Format(
        CultureInfo.InvariantCulture,
        "\n  {0}\n  Currency code: {1}\n  Price: {2}\n  Transaction ID: {3}",
        product.Metadata.LocalizedTitle,
        product.Metadata.IsoCurrencyCode,
        product.Metadata.LocalizedPriceString,
        product.TransactionId);
}

/// <summary>A debug tracker that writes every call to the game log.</summary>
public sealed class ConsoleLoggerTracker : ITracker
{
    private string? _uuid;
    /// <summary>
    /// Kept apart from the id, because a null id alone could not tell "never given" from "given as
    /// null".
    /// </summary>
    private bool uuidSet;

    /// <summary>
    /// Stamped with the time the event was created, while attributes and purchases get the time of
    /// the call.
    /// </summary>
    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
        => Write(trackingEvent.CreationTime, trackingEvent.Name, TrackerText.Lines(parameters));

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
        => Write(DeviceClock.LocalNow, "<SetUserAttributes>", TrackerText.Lines(attributes));

    public void TrackPurchase(Product product) => Write(DeviceClock.LocalNow, "<Purchase>", TrackerText.Purchase(product));

    public void SetUUID(string? uuid)
    {
        _uuid = uuid;
        uuidSet = true;
    }

    /// <summary>True once any id, even an empty one, was given.</summary>
    public bool HasUUID() => uuidSet;

    public string? UUID => _uuid;

    /// <summary>
    /// Names and values go in as arguments, not as part of the format, so braces in them are
    /// written as they are.
    /// </summary>
    private static void Write(DateTime time, string name, string lines) => PlatformLog.Info(string.Format(
        CultureInfo.InvariantCulture,
        "{0} -- {1} {2}",
        "<color=grey>" + TrackerText.Time(time) + "</color>",
        "<b><color=white> TRACKING [" + name + "]</color></b>",
        lines));
}

/// <summary>A debug tracker that writes every call as a line of a text file, flushed at once.</summary>
public sealed class FileLoggerTracker : ITracker, IDisposable
{
    /// <summary>
    /// Set once in the constructor; null means that the file could not be opened.
    /// </summary>
    private readonly StreamWriter? _stream;
    private string? _uuid;
    private bool uuidSet;

    /// <summary>
    /// The caller's mode decides whether an existing log is continued or replaced. The listed file
    /// errors do not leave the constructor: the tracker stays usable but writes nothing.
    /// </summary>
    public FileLoggerTracker(string path, FileMode mode)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            // A bare name such as "trackings.log" has an empty folder part, and CreateDirectory
            // would throw on it.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Other programs may read the file while it is open but not write to it. The text is
            // UTF-8 without a byte order mark.
            _stream = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _stream = null;
        }

        // Reported once here, so that Write can skip silently afterwards.
        if (_stream == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Couldn't open [{0}] for logging", path));
        }
    }

    /// <summary>False when the file could not be opened (every write is then skipped).</summary>
    public bool IsOpen => _stream != null;

    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
        => Write(string.Format(CultureInfo.InvariantCulture, "{0} -- [{1}] {2}", TrackerText.Time(trackingEvent.CreationTime), trackingEvent.Name, TrackerText.Lines(parameters)));

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
        => Write(string.Format(CultureInfo.InvariantCulture, "{0} -- <SetUserAttributes> {1}", TrackerText.Time(DeviceClock.LocalNow), TrackerText.Lines(attributes)));

    public void TrackPurchase(Product product)
        => Write(string.Format(CultureInfo.InvariantCulture, "{0} -- <Purchase> {1}", TrackerText.Time(DeviceClock.LocalNow), TrackerText.Purchase(product)));

    public void SetUUID(string? uuid)
    {
        _uuid = uuid;
        uuidSet = true;
    }

    /// <summary>
    /// True after any SetUUID call, even with a null or empty id.
    /// </summary>
    public bool HasUUID() => uuidSet;

    public string? UUID => _uuid;

    /// <summary>
    /// Does nothing if the file was never opened. A later write is caught and logged by Write.
    /// </summary>
    public void Dispose() => _stream?.Dispose();

    /// <summary>
    /// One call may fill several lines of the file, since parameters and purchase details contain
    /// line breaks.
    /// </summary>
    private void Write(string line)
    {
        if (_stream == null)
        {
            return;
        }

        // A failed write loses only its own entry; the stream is kept and the next call tries
        // again.
        try
        {
            _stream.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            Logger.LogError("The tracking log could not be written: " + ex.Message);
        }
    }
}

/// <summary>A debug tracker that hands every call to two trackers, the first then the second.</summary>
public sealed class ParallelTracker : ITracker
{
    private readonly ITracker _t1;
    private readonly ITracker _t2;

    /// <summary>
    /// Both trackers are required, so the methods below need no null checks.
    /// </summary>
    public ParallelTracker(ITracker t1, ITracker t2)
    {
        _t1 = t1 ?? throw new ArgumentNullException(nameof(t1));
        _t2 = t2 ?? throw new ArgumentNullException(nameof(t2));
    }

    /// <summary>
    /// Nothing is caught between the two calls, so an exception from the first tracker keeps the
    /// event from the second. The other forwarding methods behave alike.
    /// </summary>
    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
    {
        _t1.TrackEvent(trackingEvent, parameters);
        _t2.TrackEvent(trackingEvent, parameters);
    }

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
    {
        _t1.SetUserAttributes(attributes);
        _t2.SetUserAttributes(attributes);
    }

    public void TrackPurchase(Product product)
    {
        _t1.TrackPurchase(product);
        _t2.TrackPurchase(product);
    }

    public void SetUUID(string? uuid)
    {
        _t1.SetUUID(uuid);
        _t2.SetUUID(uuid);
    }

    /// <summary>Both have an id (the second is not asked when the first has none).</summary>
    public bool HasUUID() => _t1.HasUUID() && _t2.HasUUID();
}

/// <summary>The trackers a run can install.</summary>
public static class AvailableTrackers
{
    /// <summary>
    /// Starts with a slash because LogFilePath joins it to the folder by plain concatenation.
    /// </summary>
    public const string LOG_FILE = "/trackings.log";

    /// <summary>The default file of the file tracker: the persistent data folder + "/trackings.log".</summary>
    public static string LogFilePath => Application.PersistentDataPath + LOG_FILE;

    /// <summary>The tracker the start-up installs.</summary>
    public static ITracker GetMainTracker() => new MarketingTracker();
}
