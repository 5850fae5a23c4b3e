using System.Collections;
using Velmor.Engine;

namespace Velmor.NarrativeMissions;

/// <summary>
/// Guidance that takes the player to where a task advances. Routines run on the missions manager, so they end
/// with the city scene; a missing target ends a routine silently.
/// </summary>
public static partial class MissionNavigationHelper
{
    /// <summary>The pause in seconds a guidance takes before it acts; the forms without pause, and guidance that continues inside another, pass 0.</summary>
    public const int PAUSE_DURATION = 1;

    /// <summary>An id of 0 means none.</summary>
    public const int INVALID_ID = 0;

    private static Coroutine? _goToMissionsScreenRoutine;

    static MissionNavigationHelper() => ResetRegistry.Register(nameof(MissionNavigationHelper), Velmor.SDK.GameResetOrder.RUN, static () => _goToMissionsScreenRoutine = null);

    /// <summary>
    /// Opens the mission screen of the mission after <paramref name="delay"/> seconds of real time. At most one
    /// opening waits: a newer request replaces an older one.
    /// </summary>
    public static void GoToMissionsScreen(MissionState missionState, float delay)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        var manager = NarrativeMissionsManager.Exists ? NarrativeMissionsManager.Instance : null;
        if (manager == null)
        {
            return;
        }

        if (_goToMissionsScreenRoutine != null)
        {
            manager.StopCoroutine(_goToMissionsScreenRoutine);
            _goToMissionsScreenRoutine = null;
        }

        _goToMissionsScreenRoutine = manager.StartCoroutine(GoToMissionsScreenWithDelay(missionState, delay));
    }

    private static IEnumerator GoToMissionsScreenWithDelay(MissionState missionState, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _goToMissionsScreenRoutine = null;
        Velmor.SDK.GameServices.Current.StoryScreens?.ShowMissionScreen(missionState, null);
    }
}
