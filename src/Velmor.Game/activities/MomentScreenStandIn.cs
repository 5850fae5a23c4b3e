// Stand-in for the moment screen (assigning characters, paying and starting a moment), which has not landed yet.
// The activities area replaces it with its own type of the same name and shape.
using Velmor.City;
using Velmor.Economy;

namespace Velmor.Activities;

/// <summary>The moment screen of an activity building.</summary>
public static class MomentScreen
{
    /// <summary>The screen to assign characters and start a moment; not built yet, so the tap is logged.</summary>
    public static void ShowMomentScreen(GridElementState state, Action onStartCallback)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(onStartCallback);
        Logger.LogWarning("The moment screen is not available yet: no moment can be started at " + state.InstanceId);
    }

    /// <summary>A moment under way: its progress, time left and skip, in the in-progress screen.</summary>
    public static void ShowMomentScreenProducing(MomentState moment, GridElement building)
    {
        ArgumentNullException.ThrowIfNull(moment);
        ArgumentNullException.ThrowIfNull(building);
        InProgressScreen.ShowInProgressScreen(moment, moment.BuildingId);
    }
}
