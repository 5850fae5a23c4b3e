using System.Numerics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The server-error popup, shown whenever a request, a download or the sign-in has used up its retries
/// (<see cref="GameEvents.OnServerRequestExceedTries"/>): the title "server_request_title", the message (a text id
/// is shown in the player's language; none gives "server_request_default") and an OK button. When the game is to
/// restart, the service's routines are stopped as it opens and closing it restarts the game. Closing it always
/// raises <see cref="GameEvents.OnAPIErrorPopupClosed"/>, which is what the waiting downloads go on from. It sits
/// over every screen on a canvas of its own and survives scene changes; while it is open a second failure only
/// adds its wish to restart.
/// </summary>
public sealed class ServerErrorPopup : Behaviour
{
    public const string TITLE_KEY = "server_request_title";
    public const string DEFAULT_KEY = "server_request_default";

    private const string TITLE_FALLBACK = "Connection problem";
    private const string DEFAULT_FALLBACK = "The game server could not be reached. Please try again.";

    /// <summary>Over the screens and their blocker.</summary>
    public const int SORTING_ORDER = short.MaxValue;

    private static ServerErrorPopup? open;

    static ServerErrorPopup() => ResetRegistry.Register(nameof(ServerErrorPopup), GameResetOrder.RUN, static () => open = null);

    /// <summary>The popup on screen, or none.</summary>
    public static ServerErrorPopup? Current => open is { IsDestroyed: false } popup && !popup.GameObject.IsDestroyPending ? popup : null;

    /// <summary>The title shown.</summary>
    public string Title { get; private set; } = string.Empty;

    /// <summary>The message shown.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>Whether closing the popup restarts the game.</summary>
    public bool RestartOnClose { get; private set; }

    /// <summary>The OK button.</summary>
    public Button? OkButton { get; private set; }

    /// <summary>Shows the popup for every exhausted retry from now on (the game events are emptied on a restart, so each start listens again).</summary>
    public static void Listen()
    {
        GameEvents.OnServerRequestExceedTries -= Show;
        GameEvents.OnServerRequestExceedTries += Show;
    }

    /// <summary>Opens the popup (or, while one is open, adds the wish to restart to it).</summary>
    public static void Show(string message, bool restart)
    {
        if (ServerStatusPopup.Current is { Shown: ServerStatusPopup.Reason.UpdateRequired })
        {
            // The server wants a newer game: the update notice says why nothing goes on, not a connection problem.
            Logger.LogError($"Server error '{(string.IsNullOrEmpty(message) ? DEFAULT_KEY : message)}' not shown: the game must be updated");
            if (restart && VelmorSDK.Exists)
            {
                VelmorSDK.Instance?.StopAllCoroutines();
            }

            return;
        }

        Logger.LogError($"Server error shown to the player: '{(string.IsNullOrEmpty(message) ? DEFAULT_KEY : message)}'" + (restart ? "; closing it restarts the game" : string.Empty));
        if (restart && VelmorSDK.Exists)
        {
            // Nothing of the start sequence goes on behind a popup that ends in a restart.
            VelmorSDK.Instance?.StopAllCoroutines();
        }

        if (Current is { } shown)
        {
            shown.RestartOnClose |= restart;
            return;
        }


        var canvas = Canvas.Create("Server Error Popup", SORTING_ORDER, match: 0f);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var popup = canvas.GameObject.AddComponent<ServerErrorPopup>();
        popup.RestartOnClose = restart;
        popup.Build(canvas.RectTransform, Localize(TITLE_KEY, TITLE_FALLBACK), Localize(string.IsNullOrEmpty(message) ? DEFAULT_KEY : message, DEFAULT_FALLBACK));
        open = popup;
    }

    /// <summary>The OK button: closes the popup, tells the waiting downloads and restarts the game when asked.</summary>
    public void Close()
    {
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        open = null;
        GameObject.Destroy(GameObject);
        GameEvents.TiggerOnAPIErrorPopupClosed();
        if (RestartOnClose)
        {
            VelmorSDK.RestartGame();
        }
    }

    // A text id in the player's language; a text that is no id is shown as it is. The popup's own two ids may be
    // missing from texts downloaded before they existed (or from none at all, when the start failed early).
    private static string Localize(string idOrText, string fallback)
    {
        var text = LocalizationService.Instance.InternalLocalizeString(idOrText, false);
        return text == TITLE_KEY || text == DEFAULT_KEY ? fallback : text;
    }

    private void Build(RectTransform root, string title, string message)
    {
        Title = title;
        Message = message;
        // Nothing under the popup takes a tap while it is open.
        var panel = BootUi.ModalPanel(root, new Vector2(900f, 420f), BootUi.Row, title);
        BootUi.Message(panel, new Vector2(820f, 150f), -200f, message, 32f);
        var ok = BootUi.BoxAt(panel, "OK", BootUi.On, new Vector2(0f, -340f), new Vector2(300f, 90f));
        OkButton = BootUi.Button(ok, "<b>OK</b>", 40f).Button;
        OkButton.OnClick.AddListener(Close);
    }
}
