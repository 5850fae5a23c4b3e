using Velmor.Core;
using Velmor.Engine.Services;

namespace Velmor.Tracking;

/// <summary>
/// The front door of every analytics call. Events, user attributes, after-tracking callbacks and store purchases
/// go to one tracker; until that tracker exists and knows the player's id everything waits here, and when the
/// id arrives it is handed over in this order: attributes (merged by key, last value wins), events in call order,
/// the callbacks in the order received, then the purchases. Analytics never stops a game action: a failure
/// anywhere in here is logged and the call goes on.
/// </summary>
public sealed class TrackingManager : IndestructibleSingletonBehaviour<TrackingManager>
{
    /// <summary>The live front of this engine run; none while no engine runs (nothing is kept then).</summary>
    private static TrackingManager? Current => Velmor.Engine.Application.IsPlaying ? Instance : null;

    private static readonly IAPILogger Log = new CustomLogger(true, nameof(TrackingManager));

    private readonly Dictionary<string, string> _pendingUserAttributes = new(StringComparer.Ordinal);
    private readonly List<TrackingEvent> _pendingEvents = [];
    private readonly List<Product> _pendingPurchases = [];
    private Action? _pendingActions;
    private ITracker? _tracker;
    private string? _uuid;

    /// <summary>True when a tracker is installed and knows the player's id: calls then pass straight through.</summary>
    public static bool CanTrack => Exists && Current is { } manager && manager.CanTrackNow;

    /// <summary>The installed tracker (none before <see cref="Init"/>).</summary>
    public static ITracker? Tracker => Exists ? Current?._tracker : null;

    /// <summary>Events waiting for the tracker, oldest first.</summary>
    public static IReadOnlyList<TrackingEvent> PendingEvents => Exists && Current is { } m ? m._pendingEvents : [];

    /// <summary>Attributes waiting for the tracker.</summary>
    public static IReadOnlyDictionary<string, string> PendingUserAttributes =>
        Exists && Current is { } m ? m._pendingUserAttributes : new Dictionary<string, string>();

    /// <summary>Purchases waiting for the tracker, oldest first.</summary>
    public static IReadOnlyList<Product> PendingPurchases => Exists && Current is { } m ? m._pendingPurchases : [];

    private bool CanTrackNow => _tracker != null && _tracker.HasUUID();

    /// <summary>
    /// Runs the install step of the start-up analytics, then (once per run) installs the main tracker and marks
    /// the front door initialized. A later call (after a game restart) only repeats the install step.
    /// </summary>
    public static void Init()
    {
        Guard("the start of analytics", Velmor.Analytics.InitializationEvents.OnStart);
        var manager = Current;
        if (manager == null || Initialized)
        {
            return;
        }

        Guard("installing the main tracker", () => manager.SetTrackerNow(AvailableTrackers.GetMainTracker()));
        _initialized = true;
    }

    /// <summary>Installs the tracker and hands it what is waiting.</summary>
    public static void SetTracker(ITracker tracker)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        Guard("installing a tracker", () => Current?.SetTrackerNow(tracker));
    }

    /// <summary>Gives the analytics user id (the player's backend id); a missing or empty id is kept back.</summary>
    public static void SetUUID(string? uuid) => Guard("setting the user id", () =>
    {
        if (Current is { } manager)
        {
            manager._uuid = uuid;
            manager.CheckPendings();
        }
    });

    /// <summary>Sets user attributes; <paramref name="afterTracking"/> runs once they were handed to the tracker.</summary>
    public static void SetUserAttributes(IReadOnlyDictionary<string, string>? attributes, Action? afterTracking = null) => Guard("setting user attributes", () =>
    {
        var manager = Current;
        if (manager == null)
        {
            return;
        }

        if (manager.CanTrackNow)
        {
            if (attributes is { Count: > 0 })
            {
                manager._tracker!.SetUserAttributes(attributes);
            }

            RunCallbacks(afterTracking);
            return;
        }

        manager._pendingActions += afterTracking;
        foreach (var (key, value) in attributes ?? new Dictionary<string, string>())
        {
            manager._pendingUserAttributes[key] = value ?? string.Empty;
        }
    });

    /// <summary>Tracks an event without parameters.</summary>
    public static void Track(string eventName, Action? afterTracking = null) => Track(new TrackingEvent(eventName), afterTracking);

    /// <summary>Tracks an event; <paramref name="afterTracking"/> runs once it was handed to the tracker.</summary>
    public static void Track(TrackingEvent trackingEvent, Action? afterTracking = null)
    {
        ArgumentNullException.ThrowIfNull(trackingEvent);
        try
        {
            var manager = Current;
            if (manager == null)
            {
                return;
            }

            if (manager.CanTrackNow)
            {
                trackingEvent.TrackUsing(manager._tracker!);
                RunCallbacks(afterTracking);
                return;
            }

            manager._pendingActions += afterTracking;
            manager._pendingEvents.Add(trackingEvent);
        }
        catch (Exception ex)
        {
            Logger.LogError("Analytics failed while tracking " + trackingEvent.Name + ": " + ex.GetType().Name + ": " + ex.Message, Log);
        }
    }

    /// <summary>Reports a completed store purchase.</summary>
    public static void TrackPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        Guard("tracking a purchase", () =>
        {
            var manager = Current;
            if (manager == null)
            {
                return;
            }

            if (manager.CanTrackNow)
            {
                manager._tracker!.TrackPurchase(product);
            }
            else
            {
                manager._pendingPurchases.Add(product);
            }
        });
    }

    /// <summary>The boot interface asks for the tracking permission here; this build needs none.</summary>
    public static void ShowPermissionsPopupIfIsNecessary()
    {
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        Velmor.Engine.Application.Pausing += OnPausing;
        Velmor.Engine.Application.Quitting += OnQuitting;
    }

    protected override void OnSingletonDestroy()
    {
        Velmor.Engine.Application.Pausing -= OnPausing;
        Velmor.Engine.Application.Quitting -= OnQuitting;
        base.OnSingletonDestroy();
    }

    /// <summary>"appPaused" when the game goes to the background (nothing on its return).</summary>
    private static void OnPausing(bool paused)
    {
        if (paused)
        {
            Velmor.Analytics.InitializationEvents.OnAppPaused();
        }
    }

    private static void OnQuitting() => Velmor.Analytics.InitializationEvents.OnAppClosed();

    private void SetTrackerNow(ITracker tracker)
    {
        _tracker = tracker;
        CheckPendings();
    }

    /// <summary>Hands the id to the tracker, then flushes attributes, events, callbacks and purchases, in that order.</summary>
    private void CheckPendings()
    {
        if (_tracker != null && !string.IsNullOrEmpty(_uuid))
        {
            _tracker.SetUUID(_uuid);
            _uuid = null;
        }

        if (!CanTrackNow)
        {
            return;
        }

        if (_pendingUserAttributes.Count > 0)
        {
            var attributes = new Dictionary<string, string>(_pendingUserAttributes, StringComparer.Ordinal);
            _pendingUserAttributes.Clear();
            Guard("sending the waiting user attributes", () => _tracker!.SetUserAttributes(attributes));
        }

        if (_pendingEvents.Count > 0)
        {
            var events = _pendingEvents.ToArray();
            _pendingEvents.Clear();
            foreach (var e in events)
            {
                Guard("sending the waiting event " + e.Name, () => e.TrackUsing(_tracker!));
            }
        }

        var actions = _pendingActions;
        _pendingActions = null;
        RunCallbacks(actions);

        if (_pendingPurchases.Count > 0)
        {
            var purchases = _pendingPurchases.ToArray();
            _pendingPurchases.Clear();
            foreach (var p in purchases)
            {
                Guard("sending a waiting purchase", () => _tracker!.TrackPurchase(p));
            }
        }
    }

    /// <summary>Runs each callback once, in order; one that throws is logged and the others still run.</summary>
    private static void RunCallbacks(Action? callbacks)
    {
        if (callbacks == null)
        {
            return;
        }

        foreach (var callback in callbacks.GetInvocationList())
        {
            Guard("an after-tracking callback", (Action)callback);
        }
    }

    /// <summary>Runs an analytics step; a failure is logged and the game goes on.</summary>
    internal static void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Logger.LogError("Analytics failed while " + what + ": " + ex.GetType().Name + ": " + ex.Message, Log);
        }
    }
}
