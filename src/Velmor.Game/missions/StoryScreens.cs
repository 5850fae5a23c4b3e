namespace Velmor.NarrativeMissions;

/// <summary>
/// What the mission steps need of the city's story screens. The city interface provides it through
/// <c>GameServices.StoryScreens</c>: <see cref="ShowDialog"/> and <see cref="CloseDialog"/> are the city UI
/// manager's, <see cref="ShowMissionScreen"/> is the mission screen's static opener.
/// </summary>
public interface IStoryScreens
{
    /// <summary>
    /// Shows one line of a mission dialog. <paramref name="onDialogEnd"/> runs when the player has read it;
    /// <paramref name="onSkipDialogs"/> (none: no skipping) when the player skips the rest of the dialog.
    /// </summary>
    void ShowDialog(DialogData dialogData, Action onDialogEnd, Action? onSkipDialogs);

    /// <summary>Closes the dialog screen and the single-dialog screen, each when it exists.</summary>
    void CloseDialog();

    /// <summary>Opens the mission screen (menu <c>Missions</c>) on a mission; <paramref name="onScreenClose"/> runs once when it closes.</summary>
    void ShowMissionScreen(MissionState missionState, Action? onScreenClose);
}
