using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;

namespace Velmor.Tracking;

/// <summary>
/// The game's only door to the marketing and analytics service's client: it configures the client, starts it
/// once the player's id and the app version are known, runs what waits for the start, and, while the service's
/// development mode is on, releases the calls one at a time every <see cref="THROUGHPUT_SECONDS"/> seconds.
/// The app id and keys come from the build settings and are never written to the log.
/// </summary>
public sealed class MarketingSdkWrapper : IndestructibleSingletonBehaviour<MarketingSdkWrapper>, IAPILogger
{
    public const string APP_ID = "APP_ID";
    public const string PRODUCTION_KEY = "PRODUCTION_KEY";
    public const string DEVELOPMENT_KEY = "DEVELOPMENT_KEY";

    /// <summary>Preference written with the development mode (1 or 0) at every toggle; the start-up does not read it.</summary>
    public const string MARKETING_DEBUGGER_ON = "MARKETING_DEBUGGER_ON";

    public const string PURCHASE_EVENT = "Purchase";
    public const float THROUGHPUT_SECONDS = 1.5f;

    /// <summary>The live front of this engine run; none while no engine runs (nothing is kept then).</summary>
    private static MarketingSdkWrapper? Current => Velmor.Engine.Application.IsPlaying ? Instance : null;

    private readonly Queue<Action> _pendingActions = new();
    private IMarketingClient? client;
    private bool _startInProgress;
    private bool _started;
    private Action? _afterStarting;
    private string? _uuid;
    private bool _appVersionSet;
    private Coroutine? _throughputBuffer;
    private MarketingMessages.MarketingCustomMessages[] _customMessages = [];

    public bool DebugActive => true;

    public string Prefix => nameof(MarketingSdkWrapper);

    public Color Color => Color.White;

    /// <summary>True once the service has started: calls pass through (or through the buffer).</summary>
    public static bool HasStarted => Exists && Current is { _started: true };

    /// <summary>True while development mode holds calls in the throughput buffer.</summary>
    public static bool BufferRunning => Exists && Current is { _throughputBuffer: not null };

    /// <summary>Calls waiting in the throughput buffer.</summary>
    public static int BufferedCalls => Exists && Current is { } w ? w._pendingActions.Count : 0;

    private IMarketingClient Client => client ??= PlatformServices.Marketing;

    /// <summary>Runs the action at once when the service has started, else when it starts (in registration order).</summary>
    public static void AfterStarting(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var wrapper = Current;
        if (wrapper == null)
        {
            return;
        }

        if (wrapper._started)
        {
            action();
        }
        else
        {
            wrapper._afterStarting += action;
        }
    }

    public static void SetUserId(string? userId)
    {
        if (Current is { } wrapper)
        {
            wrapper._uuid = userId;
            wrapper.StartIfPossibleNow();
        }
    }

    public static void SetAppVersion(string? version)
    {
        if (Current is { } wrapper)
        {
            wrapper._appVersionSet = true;
            wrapper.Client.SetAppVersion(version ?? string.Empty);
            wrapper.StartIfPossibleNow();
        }
    }

    /// <summary>Starts the service once the id and the app version are known (once; a start in progress is not asked again).</summary>
    public static void StartIfPossible() => Current?.StartIfPossibleNow();

    public static void Track(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (Current is { } wrapper)
        {
            wrapper.Run(() => wrapper.Client.Track(name, parameters));
        }
    }

    public static void SetUserAttributes(IReadOnlyDictionary<string, object?> attributes)
    {
        if (Current is { } wrapper)
        {
            wrapper.Run(() => wrapper.Client.SetUserAttributes(attributes));
        }
    }

    /// <summary>The service's "Purchase" event: the decimal price as value, the currency code, the title and the transaction id.</summary>
    public static void TrackPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (Current is not { } wrapper)
        {
            return;
        }

        // The values as they are now: a buffered purchase is sent later with them.
        var value = (double)product.Metadata.LocalizedPrice;
        var currency = product.Metadata.IsoCurrencyCode;
        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["localizedName"] = product.Metadata.LocalizedTitle,
            ["transactionId"] = product.TransactionId,
        };
        wrapper.Run(() => wrapper.Client.TrackPurchase(PURCHASE_EVENT, value, currency, parameters));
    }

    /// <summary>Flips the service's development mode, stores it, starts or stops the throughput buffer; the new state.</summary>
    public static bool ToggleDebugger()
    {
        if (Current is not { } wrapper)
        {
            return false;
        }

        var on = !wrapper.Client.DevelopmentMode;
        wrapper.Client.DevelopmentMode = on;
        Preferences.SetInt(MARKETING_DEBUGGER_ON, on ? 1 : 0);
        wrapper.StartOrStopThroughputBuffer();
        return on;
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        client = PlatformServices.Marketing;
    }

    protected override void Initialize()
    {
        var appId = BuildSettings.Get(APP_ID, string.Empty);
        var productionKey = BuildSettings.Get(PRODUCTION_KEY, string.Empty);
        var developmentKey = BuildSettings.Get(DEVELOPMENT_KEY, string.Empty);
        if (appId.Length == 0 || productionKey.Length == 0 || developmentKey.Length == 0)
        {
            Logger.LogError("Please enter the marketing service's app id, production key and development key in the build settings", this);
        }

        try
        {
            Client.SetAppIdAndProductionKey(appId, productionKey);
            Client.InboxChanged += OnInboxChanged;
            Client.InboxContentUpdated += OnInboxContentUpdated;
        }
        catch (Exception ex)
        {
            Logger.LogError("The marketing client could not be configured: " + ex.Message, this);
        }

        LoadCustomMessages();
        _initialized = true;
    }

    /// <summary>The custom message actions defined with the service, in definition order.</summary>
    public IReadOnlyList<MarketingMessages.MarketingCustomMessages> CustomMessages => _customMessages;

    private void LoadCustomMessages()
    {
        _customMessages = [new MarketingMessages.MarketingRateUs(), new MarketingMessages.MarketingOpenPackOffer()];
        foreach (var message in _customMessages)
        {
            try
            {
                message.Init(Client);
                message.SetLogger(this);
            }
            catch (Exception ex)
            {
                Logger.LogError("The marketing message " + message.Name + " could not be defined: " + ex.Message, this);
            }
        }
    }

    protected override void OnSingletonDestroy()
    {
        foreach (var message in _customMessages)
        {
            message.Release();
        }

        _customMessages = [];

        if (client != null)
        {
            client.InboxChanged -= OnInboxChanged;
            client.InboxContentUpdated -= OnInboxContentUpdated;
        }

        base.OnSingletonDestroy();
    }

    private void OnInboxChanged() => Logger.Log("Inbox changed delegate called", this);

    private void OnInboxContentUpdated(bool success) => Logger.Log("Inbox forceContentUpdate delegate called: " + (success ? "True" : "False"), this);

    private void StartIfPossibleNow()
    {
        if (_startInProgress || _started || string.IsNullOrEmpty(_uuid) || !_appVersionSet)
        {
            return;
        }

        _startInProgress = true;
        Client.Start(_uuid);
        StartCoroutine(WaitForStart());
    }

    private IEnumerator WaitForStart()
    {
        Logger.Log("Waiting for the marketing service to start (started: " + Client.HasStarted + ")", this);
        var began = Time.TimeSinceStartAsDouble;
        while (!Client.HasStarted)
        {
            yield return null;
        }

        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Marketing service started: {0} after {1:0.###} s", Client.HasStarted, Time.TimeSinceStartAsDouble - began), this);
        OnStartResult(Client.HasStarted);
    }

    private void OnStartResult(bool success)
    {
        _startInProgress = false;
        if (!success)
        {
            Logger.LogError("The marketing service's initialization failed", this);
            return;
        }

        Logger.Log("The marketing service started", this);
        _started = true;
        var waiting = _afterStarting;
        _afterStarting = null;
        if (waiting == null)
        {
            return;
        }

        foreach (var action in waiting.GetInvocationList())
        {
            TrackingManager.Guard("running what waited for the marketing service", (Action)action);
        }
    }

    /// <summary>At once, or into the throughput buffer while it runs.</summary>
    private void Run(Action call)
    {
        if (_throughputBuffer != null)
        {
            _pendingActions.Enqueue(call);
        }
        else
        {
            call();
        }
    }

    private void StartOrStopThroughputBuffer()
    {
        if (_throughputBuffer != null)
        {
            StopCoroutine(_throughputBuffer);
            _throughputBuffer = null;
        }

        if (Client.DevelopmentMode)
        {
            _throughputBuffer = StartCoroutine(ThroughputBuffer());
            return;
        }

        while (_pendingActions.Count > 0)
        {
            TrackingManager.Guard("sending a buffered marketing call", _pendingActions.Dequeue());
        }
    }

    private IEnumerator ThroughputBuffer()
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            yield return new WaitForSeconds(THROUGHPUT_SECONDS);
            if (_pendingActions.Count > 0)
            {
                TrackingManager.Guard("sending a buffered marketing call", _pendingActions.Dequeue());
            }
        }
    }
}
