using Velmor.Core;
using Velmor.NarrativeMissions;

namespace Velmor.UI;

/// <summary>
/// The story screens the mission steps open, as the city provides them: dialog lines through the city UI manager
/// and the mission screen through its static opener. Outside the city (no city UI manager) a dialog line is
/// logged and not shown.
/// </summary>
public sealed class CityStoryScreens : IStoryScreens
{
    public void ShowDialog(DialogData dialogData, Action onDialogEnd, Action? onSkipDialogs)
    {
        if (CityUIManager.Instance is { } manager)
        {
            manager.ShowDialog(dialogData, onDialogEnd, onSkipDialogs);
        }
        else
        {
            Logger.LogError("CityStoryScreens: a mission dialog line asked for outside the city was not shown");
        }
    }

    public void CloseDialog() => CityUIManager.Instance?.CloseDialog();

    public void ShowMissionScreen(MissionState missionState, Action? onScreenClose) => MissionScreen.ShowMissionScreen(missionState, onScreenClose);
}
