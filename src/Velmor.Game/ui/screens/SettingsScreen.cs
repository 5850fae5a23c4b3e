using System.Numerics;
using Velmor.API.Localization;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The settings menu (menu type <see cref="MenuScreenType.Settings"/>): sound effects and music on or off, the
/// game's language and the credits. Choosing another language stores it in the save and restarts the game, so
/// the whole start sequence loads the texts of the new language.
/// </summary>
public sealed class SettingsScreen : MenuScreen
{
    /// <summary>The languages offered, in the order of their buttons, with the name each is shown by.</summary>
    public static readonly IReadOnlyList<(LanguageCode Code, string Name)> Languages =
    [
        (LanguageCode.en, "English"), (LanguageCode.es, "Español"), (LanguageCode.it, "Italiano"),
        (LanguageCode.fr, "Français"), (LanguageCode.de, "Deutsch"), (LanguageCode.pt, "Português"),
        (LanguageCode.ru, "Русский"),
    ];

    private readonly List<(LanguageCode Code, Image Background)> languageButtons = [];
    private Image? soundBackground;
    private Label? soundCaption;
    private Image? musicBackground;
    private Label? musicCaption;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Settings;

    /// <summary>Adds the settings menu and the credits to a screens table (a second add replaces the first).</summary>
    public static void Register(UIScreensTable table)
    {
        table.AddMenu(MenuScreenType.Settings, Build).AddUIObject<CreditsPopup>(CreditsPopup.Build);
    }

    /// <summary>Opens the settings menu over the current scene.</summary>
    public static void ShowSettingsScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("SettingsScreen: the scene has no UI manager");
            return;
        }

        ui.GetMenuScreenAsync<SettingsScreen>(MenuScreenType.Settings, ui.ShowMenu);
    }

    /// <summary>Flips the sound effects setting (and stops the effects playing when it goes off).</summary>
    public void ToggleSound()
    {
        var player = AudioManager.Exists ? AudioManager.Instance?.SFXPlayer : null;
        if (player != null)
        {
            player.ToggleSound();
        }
        else
        {
            LocalSettings.UseSfx = !LocalSettings.UseSfx;
        }

        Refresh();
    }

    /// <summary>Flips the music setting (the music fades out, or the theme starts again).</summary>
    public void ToggleMusic()
    {
        var player = AudioManager.Exists ? AudioManager.Instance?.MusicPlayer : null;
        if (player != null)
        {
            player.ToggleMusic();
        }
        else
        {
            LocalSettings.UseMusic = !LocalSettings.UseMusic;
        }

        Refresh();
    }

    /// <summary>
    /// Switches the game to <paramref name="language"/>: stores the choice and restarts the game. The current
    /// language does nothing; a choice that could not be stored (no save loaded yet) is logged and no restart
    /// happens, since the restarted game would come back in the old language.
    /// </summary>
    public void SelectLanguage(LanguageCode language)
    {
        var service = LocalizationService.Instance;
        if (language == LanguageCode.none || !Enum.IsDefined(language) || service.GetCurrentLanguage() == language)
        {
            return;
        }

        service.SetCurrentLanguage(language);
        if (service.GetCurrentLanguage() != language)
        {
            Logger.LogError($"SettingsScreen: the language {language} could not be stored; the game is not restarted");
            return;
        }

        GameServices.Current.RestartGame();
    }

    /// <summary>Opens the credits over the settings.</summary>
    public void OpenCredits() => CreditsPopup.ShowCreditsPopup(null);

    protected override void OnWillShow()
    {
        base.OnWillShow();
        Refresh();
    }

    /// <summary>Shows the current settings on the buttons.</summary>
    public override void Refresh()
    {
        Show(soundBackground, soundCaption, LocalSettings.UseSfx);
        Show(musicBackground, musicCaption, LocalSettings.UseMusic);
        var current = LocalizationService.Instance.GetCurrentLanguage();
        foreach (var (code, background) in languageButtons)
        {
            background.Color = code == current ? BootUi.On : BootUi.Row;
        }
    }

    private static void Show(Image? background, Label? caption, bool on)
    {
        if (background != null)
        {
            background.Color = on ? BootUi.On : BootUi.Off;
        }

        if (caption != null)
        {
            caption.Text = on ? LocalizationService.Caption("settings_on", "On") : LocalizationService.Caption("settings_off", "Off");
        }
    }

    /// <summary>The menu's template: a panel with the two switches, the languages, the credits and a close button.</summary>
    public static GameObject Build()
    {
        var root = CreateRoot("Settings Screen");
        root.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.1f, 0.7f);
        var screen = root.GameObject.AddComponent<SettingsScreen>();
        var panel = BootUi.Box(root, "Panel", BootUi.Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560f, -360f), new Vector2(560f, 360f));
        var title = BootUi.BoxAt(panel, "Title", new Color(0f, 0f, 0f, 0f), new Vector2(0f, -60f), new Vector2(800f, 80f));
        BootUi.Text(title, "Text", LocalizationService.BoldCaption("settings_title", "Settings"), 52f);

        (screen.soundBackground, screen.soundCaption) = Switch(panel, "Sound", LocalizationService.Caption("settings_sound", "Sound"), -170f, screen.ToggleSound);
        (screen.musicBackground, screen.musicCaption) = Switch(panel, "Music", LocalizationService.Caption("settings_music", "Music"), -270f, screen.ToggleMusic);

        var heading = BootUi.BoxAt(panel, "Language Heading", new Color(0f, 0f, 0f, 0f), new Vector2(0f, -370f), new Vector2(960f, 50f));
        BootUi.Text(heading, "Text", LocalizationService.Caption("settings_language", "Language"), 34f, TextAnchor.MiddleLeft);
        for (var i = 0; i < Languages.Count; i++)
        {
            var (code, name) = Languages[i];
            var box = BootUi.BoxAt(panel, "Language " + code, BootUi.Row, new Vector2(-414f + (i * 138f), -445f), new Vector2(128f, 70f));
            var (button, background, _) = BootUi.Button(box, name, 24f);
            button.OnClick.AddListener(() => screen.SelectLanguage(code));
            screen.languageButtons.Add((code, background));
        }

        var credits = BootUi.BoxAt(panel, "Credits Button", BootUi.Accent, new Vector2(0f, -600f), new Vector2(320f, 84f));
        BootUi.Button(credits, LocalizationService.Caption("settings_credits", "Credits"), 36f).Button.OnClick.AddListener(screen.OpenCredits);

        var close = BootUi.Box(panel, "Close Button", BootUi.Stop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(-24f, -24f));
        BootUi.Button(close, "<b>X</b>", 40f).Button.OnClick.AddListener(screen.Close);
        return root.GameObject;
    }

    private static (Image Background, Label Caption) Switch(RectTransform panel, string name, string text, float y, Action onClick)
    {
        var row = BootUi.BoxAt(panel, name + " Row", BootUi.Row, new Vector2(0f, y), new Vector2(960f, 84f));
        var label = BootUi.Text(row, "Name", text, 36f, TextAnchor.MiddleLeft);
        label.RectTransform.OffsetMin = new Vector2(30f, 0f);
        var box = BootUi.Box(row, name + " Switch", BootUi.On, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-210f, -32f), new Vector2(-20f, 32f));
        var (button, background, caption) = BootUi.Button(box, LocalizationService.Caption("settings_on", "On"), 30f);
        button.OnClick.AddListener(() => onClick());
        return (background, caption);
    }
}
