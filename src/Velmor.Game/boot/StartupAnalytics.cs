using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The start-up's analytics: events tracked before the analytics client has started are kept, in order, and
/// sent once it has (the client drops what it gets before that).
/// </summary>
public static class StartupAnalytics
{
    private static readonly List<string> pending = [];

    static StartupAnalytics() => ResetRegistry.Register(nameof(StartupAnalytics), GameResetOrder.RUN, pending.Clear);

    /// <summary>Events waiting for the client, oldest first.</summary>
    public static IReadOnlyList<string> Pending => pending;

    /// <summary>Starts the client for the player (once; a later call does nothing while it runs).</summary>
    public static void StartClient(string userId)
    {
        var client = PlatformServices.Marketing;
        if (!client.HasStarted)
        {
            client.SetAppVersion(Application.Version);
            client.Start(userId);
        }
    }

    public static void Track(string eventName)
    {
        pending.Add(eventName);
        Flush();
    }

    /// <summary>Starts the client once the player is signed in and sends the kept events once it has started (called every frame by the splash and the city).</summary>
    public static void Flush()
    {
        var client = PlatformServices.Marketing;
        if (!client.HasStarted && VelmorSDK.IsAuthenticated && VelmorSDK.IsStarted && VelmorSDK.TarnId.Length > 0)
        {
            StartClient(VelmorSDK.TarnId);
        }

        if (pending.Count == 0 || !client.HasStarted)
        {
            return;
        }

        var events = pending.ToArray();
        pending.Clear();
        foreach (var name in events)
        {
            client.Track(name);
        }
    }
}
