using System.Globalization;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.ScriptedExplanation;

/// <summary>What the tutorial tasks read of the city while they run: the missions, the screens, the HUD, the dialogs.</summary>
public static class TutorialSteps
{
    public static NarrativeMissionsManager? Missions => NarrativeMissionsManager.Exists ? NarrativeMissionsManager.Instance : null;

    /// <summary>The narrative missions have finished their start.</summary>
    public static bool MissionsReady => Missions?.isInit == true;

    public static bool IsMissionCompleted(int missionId) => Missions?.IsMissionCompleted(missionId) == true;

    public static bool HasMissionStarted(int missionId) => Missions?.HasMissionStarted(missionId) == true;

    public static UIManager? Screens => UIManager.Exists ? UIManager.Instance : null;

    public static CityUIManager? CityScreens => CityUIManager.Instance;

    /// <summary>The city HUD, when the scene's home screen is one.</summary>
    public static GameHudScreen? Hud => Screens?.GetHomeScreen() as GameHudScreen;

    public static bool HudReady => Screens?.IsGameHUDReady == true;

    /// <summary>
    /// No popup is open and the scene's one spotlight is not in use by another tutorial: a spotlight started now
    /// neither takes over another run's target nor leaves a popup out of reach beneath it.
    /// </summary>
    public static bool FreeForASpotlight => Screens is not { } ui || (ui.CurrentPopup == null && ui.FocusHole?.IsActive() != true);

    /// <summary>
    /// The line of a numeric dialog step id in the current language's dialogs; none for an empty id, an id that is
    /// not a step id, or a step the dialogs lack.
    /// </summary>
    public static DialogStep? FindDialog(string? stepId)
    {
        if (string.IsNullOrEmpty(stepId))
        {
            return null;
        }

        try
        {
            return VelmorSDK.Entities?.Dialogs?.FindDialogStepByIdWithOnlyNumbers(stepId);
        }
        catch (FormatException)
        {
            return null;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    public static string Format(string format, object? value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public static void SetHandStaying(bool stay) => Screens?.SetHandIndicatorStayingAfterTouch(stay);

    public static void HideHand() => Screens?.HideHandIndicator();

    /// <summary>Whether a menu of that type is open or can be made from the scene's screens table.</summary>
    public static bool HasMenu(MenuScreenType type) =>
        Screens is { } ui && (ui.GetOpenedMenuScreen(type) != null || ui.ScreensFactory.Table.Screens?.Exists(t => t.Type == type) == true);

    /// <summary>Closes the open menu of that type, if any.</summary>
    public static void CloseMenu(MenuScreenType type)
    {
        if (Screens?.GetOpenedMenuScreen(type) is { IsHidingOrHidden: false } menu)
        {
            menu.Close();
        }
    }

    /// <summary>An open (not hiding) mission screen of that mission, if any.</summary>
    public static MissionScreen? OpenMissionScreen(int missionId) =>
        Screens?.GetOpenedMenuScreen<MissionScreen>() is { IsHidingOrHidden: false } screen && screen.CurrentMissionID == missionId ? screen : null;

    /// <summary>Opens the mission's screen as a tap on its HUD entry would.</summary>
    public static void OpenMissionAsItsEntryWould(int missionId)
    {
        if (Missions?.GetStartedMission(missionId) is { } mission)
        {
            Missions.OpenAndStartMissionScreen(mission);
        }
    }
}
