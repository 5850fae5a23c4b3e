using Velmor.City;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>The pointing hand at a marked part of the city HUD or of the screen in front.</summary>
public static partial class MissionNavigationHelper
{
    /// <summary>Points the hand at the city HUD's marker of that type; nothing when the home screen is not the city HUD.</summary>
    public static void ShowIndicatorHandInHUDButton(IndicatorHandObject.HandIndicatorType type)
    {
        if (UIManager.Exists && UIManager.Instance?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.ShowHandIndicator(type);
        }
    }

    /// <summary>Points the hand at the marker of the current menu, or of the current popup when no menu is open.</summary>
    public static void ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType type)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            return;
        }

        BaseScreen? screen = ui.GetCurrentMenu();
        screen ??= ui.CurrentPopup;
        screen?.ShowHandIndicator(type);
    }
}
