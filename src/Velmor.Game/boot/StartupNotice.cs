using System.Numerics;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// A message the start waits on: a title, a text and an OK button, over everything on a canvas of its own. A stop
/// (the data folder or the content cannot be used) quits the game on OK; a notice (the save was damaged) lets the
/// start go on. Closing the window quits as always.
/// </summary>
public sealed class StartupNotice : Behaviour
{
    /// <summary>Over the screens and the server-error popup's blocker.</summary>
    public const int SORTING_ORDER = short.MaxValue;

    private static StartupNotice? open;

    static StartupNotice() => ResetRegistry.Register(nameof(StartupNotice), GameResetOrder.RUN, static () => open = null);

    /// <summary>The notice on screen, or none.</summary>
    public static StartupNotice? Current => open is { IsDestroyed: false } notice && !notice.GameObject.IsDestroyPending ? notice : null;

    public string Title { get; private set; } = string.Empty;

    public string Message { get; private set; } = string.Empty;

    /// <summary>True when OK quits the game.</summary>
    public bool QuitsOnClose { get; private set; }

    public Button? OkButton { get; private set; }

    /// <summary>Opens a notice (a second one while one is open is only logged: the first holds).</summary>
    public static StartupNotice Show(string title, string message, bool quitOnClose)
    {
        if (Current is { } shown)
        {
            return shown;
        }

        var canvas = Canvas.Create("Startup Notice", SORTING_ORDER, match: 0f);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var notice = canvas.GameObject.AddComponent<StartupNotice>();
        notice.QuitsOnClose = quitOnClose;
        notice.Build(canvas.RectTransform, title, message);
        open = notice;
        return notice;
    }

    /// <summary>The OK button.</summary>
    public void Close()
    {
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        open = null;
        GameObject.Destroy(GameObject);
        if (QuitsOnClose)
        {
            Application.Quit();
        }
    }

    private void Build(RectTransform root, string title, string message)
    {
        Title = title;
        Message = message;
        var panel = BootUi.ModalPanel(root, new Vector2(1100f, 520f), BootUi.Row, title);
        var text = BootUi.Message(panel, new Vector2(1020f, 240f), -250f, message, 30f);
        text.RichText = false;
        var ok = BootUi.BoxAt(panel, "OK", BootUi.On, new Vector2(0f, -440f), new Vector2(300f, 90f));
        OkButton = BootUi.Button(ok, "<b>" + StartupTexts.Get(StartupTexts.OK, "OK") + "</b>", 40f).Button;
        OkButton.OnClick.AddListener(Close);
    }
}

/// <summary>
/// The texts of the start's messages: from the text table in the player's language when it is loaded, else from the
/// packaged table read here (in the device's language), else the built-in English line, so a message still shows
/// when the table itself cannot be had. "{0}" in a text stands for the folder.
/// </summary>
public static class StartupTexts
{
    public const string OK = "ok";
    public const string STOP_TITLE = "startup_stop_title";
    public const string DATA_UNREADABLE = "startup_data_unreadable";
    public const string DATA_UNWRITABLE = "startup_data_unwritable";
    public const string DATA_IN_USE = "startup_data_in_use";
    public const string NO_GAME_DATA = "startup_no_game_data";
    public const string SAVE_DAMAGED_TITLE = "startup_save_damaged_title";
    public const string SAVE_DAMAGED = "startup_save_damaged";

    /// <summary>The built-in English lines, for when the table cannot be read.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [OK] = "OK",
        [STOP_TITLE] = "The game cannot start",
        [DATA_UNREADABLE] = "The data folder {0} cannot be read. Nothing in it was changed. Make it readable, or choose another folder with --data-dir or VELMOR_DATA_DIR, then start the game again.",
        [DATA_UNWRITABLE] = "Cannot write the data folder {0}. It is a file, read-only or full. Free it, or choose another folder with --data-dir or VELMOR_DATA_DIR, then start the game again.",
        [DATA_IN_USE] = "The data folder {0} is in use by another copy of the game. Close that copy, or choose another folder with --data-dir or VELMOR_DATA_DIR.",
        [NO_GAME_DATA] = "The content folder {0} holds no game data. Give the game's content folder with --content or VELMOR_CONTENT.",
        [SAVE_DAMAGED_TITLE] = "Your save was damaged",
        [SAVE_DAMAGED] = "The saved game on this device was damaged and could not be restored from the cloud copy, so a new game starts. The damaged copy is kept in {0}.",
    };

    /// <summary>The text of a key with "{0}" replaced by <paramref name="argument"/>.</summary>
    public static string Format(string key, string argument) => Get(key, English[key]).Replace("{0}", argument, StringComparison.Ordinal);

    /// <summary>The text of a key: the loaded table, the packaged table, or <paramref name="fallback"/>.</summary>
    public static string Get(string key, string fallback)
    {
        if (LocalizationService.Instance.IsReady)
        {
            return LocalizationService.Caption(key, fallback);
        }

        var table = PackagedTable();
        if (table != null && table.TryGetValue(key, out var entry) && entry != null)
        {
            var text = entry.GetLang(LocalizationService.DeviceLanguage());
            if (string.IsNullOrEmpty(text))
            {
                text = entry.En;
            }

            if (!string.IsNullOrEmpty(text))
            {
                return text;
            }
        }

        return fallback;
    }

    private static Dictionary<string, LanguageEntry>? PackagedTable()
    {
        var root = GameServices.Current.PackagedDataPath();
        if (string.IsNullOrEmpty(root) || root.Contains("://", StringComparison.Ordinal))
        {
            return null;
        }

        var path = Path.Combine(root, "JSON", LocalApi.LOCALIZATION);
        try
        {
            return File.Exists(path) ? LocalizationFile.FromJson(File.ReadAllText(path), LocalizationService.DeviceLanguage()) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            Logger.LogWarning("The packaged text table could not be read for a start-up message (" + ex.Message + "); it is shown in English");
            return null;
        }
    }
}
