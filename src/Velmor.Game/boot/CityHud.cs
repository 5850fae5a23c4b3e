using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Boot;

/// <summary>
/// The placeholder city's heads-up display: the settings button and the match-3 button. The match-3 button
/// opens the level-entry screen through the service set's <see cref="Velmor.SDK.GameServices.Match3EntryOpener"/>;
/// until the level-entry screen sets that, the button goes straight into the level
/// (<see cref="ScenesController.LoadMatch3"/>).
/// </summary>
public sealed class CityHud : HomeScreen
{
    /// <summary>The settings button's action.</summary>
    public void OpenSettings() => SettingsScreen.ShowSettingsScreen();

    /// <summary>The match-3 button's action: the level-entry screen, or the level itself while there is none.</summary>
    public void OpenMatch3()
    {
        if (ScenesController.IsSwitching)
        {
            return;
        }

        if (Velmor.SDK.GameServices.Current.Match3EntryOpener is { } open)
        {
            open();
        }
        else
        {
            ScenesController.LoadMatch3();
        }
    }

    /// <summary>Builds the display under the screens root, active and hidden (the caller shows it).</summary>
    public static CityHud Build(RectTransform screensRoot)
    {
        var root = CreateRoot("City HUD", screensRoot);
        var hud = root.GameObject.AddComponent<CityHud>();
        var settings = BootUi.Box(root, "Settings Button", BootUi.Row, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -114f), new Vector2(224f, -24f));
        BootUi.Button(settings, "Settings", 34f).Button.OnClick.AddListener(hud.OpenSettings);
        var match3 = BootUi.Box(root, "Match3Button", BootUi.Accent, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-304f, 24f), new Vector2(-24f, 134f));
        BootUi.Button(match3, "<b>Play</b>", 48f).Button.OnClick.AddListener(hud.OpenMatch3);
        root.GameObject.SetActive(true);
        return hud;
    }
}
