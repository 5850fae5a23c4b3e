using System.Numerics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// Tells the player why the game waits for the server: no connection (a request found no server,
/// <see cref="GameEvents.OnInternetConnectionChange"/> with false; it closes by itself once the connection check
/// passes, and its Retry button checks at once), maintenance (<see cref="GameEvents.OnServerMaintenance"/>; it
/// closes when the maintenance watcher finds the server serving again) and update required
/// (<see cref="GameEvents.OnRequestGameUpdate"/>; it stays, as nothing goes on with this version). One popup at a
/// time, the latest reason shown; it sits over the screens on a canvas of its own and survives scene changes.
/// </summary>
public sealed class ServerStatusPopup : Behaviour
{
    /// <summary>Why the game waits.</summary>
    public enum Reason
    {
        NoConnection,
        Maintenance,
        UpdateRequired,
    }

    public const string NO_CONNECTION_TITLE_KEY = "server_noconnection_title";
    public const string NO_CONNECTION_MESSAGE_KEY = "server_noconnection_message";
    public const string MAINTENANCE_TITLE_KEY = "server_maintenance_title";
    public const string MAINTENANCE_MESSAGE_KEY = "server_maintenance_message";
    public const string UPDATE_TITLE_KEY = "server_update_title";
    public const string UPDATE_MESSAGE_KEY = "server_update_message";
    public const string RETRY_KEY = "server_retry_button";

    /// <summary>Just under the server-error popup, which stays on top when both are open.</summary>
    public const int SORTING_ORDER = short.MaxValue - 1;

    // Shown when the texts are not loaded yet (the very first start without a server has none downloaded).
    private static readonly Dictionary<string, string> fallbacks = new(StringComparer.Ordinal)
    {
        [NO_CONNECTION_TITLE_KEY] = "No connection",
        [NO_CONNECTION_MESSAGE_KEY] = "The game server cannot be reached. The game goes on by itself as soon as it is back.",
        [MAINTENANCE_TITLE_KEY] = "Maintenance",
        [MAINTENANCE_MESSAGE_KEY] = "The game server is under maintenance. The game goes on by itself as soon as it is over.",
        [UPDATE_TITLE_KEY] = "Update required",
        [UPDATE_MESSAGE_KEY] = "A newer version of the game is needed to play. Please update the game.",
        [RETRY_KEY] = "Retry",
    };

    private static ServerStatusPopup? open;

    static ServerStatusPopup() => ResetRegistry.Register(nameof(ServerStatusPopup), GameResetOrder.RUN, static () => open = null);

    /// <summary>The popup on screen, or none.</summary>
    public static ServerStatusPopup? Current => open is { IsDestroyed: false } popup && !popup.GameObject.IsDestroyPending ? popup : null;

    public Reason Shown { get; private set; }

    public string Title { get; private set; } = string.Empty;

    public string Message { get; private set; } = string.Empty;

    /// <summary>The Retry button (no connection only).</summary>
    public Button? RetryButton { get; private set; }

    /// <summary>Listens for the three reasons from now on (the game events are emptied on a restart, so each start listens again).</summary>
    public static void Listen()
    {
        GameEvents.OnInternetConnectionChange -= OnConnectionChange;
        GameEvents.OnInternetConnectionChange += OnConnectionChange;
        GameEvents.OnServerMaintenance -= OnMaintenance;
        GameEvents.OnServerMaintenance += OnMaintenance;
        GameEvents.OnRequestGameUpdate -= OnUpdate;
        GameEvents.OnRequestGameUpdate += OnUpdate;
        MaintenanceModeWatcher.MaintenanceEnded -= OnMaintenanceEnded;
        MaintenanceModeWatcher.MaintenanceEnded += OnMaintenanceEnded;
    }

    private static void OnConnectionChange(bool connected)
    {
        if (!connected)
        {
            Show(Reason.NoConnection);
        }
        else
        {
            CloseIf(Reason.NoConnection);
        }
    }

    private static void OnMaintenance(APIResponse<string, string> response)
    {
        _ = response;
        Show(Reason.Maintenance);
    }

    private static void OnMaintenanceEnded() => CloseIf(Reason.Maintenance);

    private static void OnUpdate() => Show(Reason.UpdateRequired);

    /// <summary>Opens the popup for a reason (replacing one open for another reason; an update request is never replaced).</summary>
    public static void Show(Reason reason)
    {
        if (Current is { } shown)
        {
            if (shown.Shown == reason || shown.Shown == Reason.UpdateRequired)
            {
                return;
            }

            shown.Close();
        }

        Logger.LogWarning($"Shown to the player: {reason}");
        var canvas = Canvas.Create("Server Status Popup", SORTING_ORDER, match: 0f);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var popup = canvas.GameObject.AddComponent<ServerStatusPopup>();
        popup.Build(canvas.RectTransform, reason);
        open = popup;
    }

    /// <summary>Closes the popup when it shows this reason.</summary>
    public static void CloseIf(Reason reason)
    {
        if (Current is { } shown && shown.Shown == reason)
        {
            shown.Close();
        }
    }

    private void Close()
    {
        if (ReferenceEquals(open, this))
        {
            open = null;
        }

        GameObject.Destroy(GameObject);
    }

    private static string Localize(string key)
    {
        var text = LocalizationService.Instance.InternalLocalizeString(key, false);
        return text == key ? fallbacks[key] : text;
    }

    private void Build(RectTransform root, Reason reason)
    {
        Shown = reason;
        var (titleKey, messageKey) = reason switch
        {
            Reason.NoConnection => (NO_CONNECTION_TITLE_KEY, NO_CONNECTION_MESSAGE_KEY),
            Reason.Maintenance => (MAINTENANCE_TITLE_KEY, MAINTENANCE_MESSAGE_KEY),
            _ => (UPDATE_TITLE_KEY, UPDATE_MESSAGE_KEY),
        };
        Title = Localize(titleKey);
        Message = Localize(messageKey);

        // Nothing under the popup takes a tap while it is open.
        var panel = BootUi.ModalPanel(root, new Vector2(900f, 420f), reason == Reason.UpdateRequired ? BootUi.Stop : BootUi.Row, Title);
        BootUi.Message(panel, new Vector2(820f, 150f), reason == Reason.NoConnection ? -200f : -240f, Message, 32f);
        if (reason == Reason.NoConnection)
        {
            var retry = BootUi.BoxAt(panel, "Retry", BootUi.Accent, new Vector2(0f, -340f), new Vector2(300f, 90f));
            RetryButton = BootUi.Button(retry, "<b>" + Localize(RETRY_KEY) + "</b>", 40f).Button;
            RetryButton.OnClick.AddListener(ConnectionCheck.CheckNow);
        }
    }
}
