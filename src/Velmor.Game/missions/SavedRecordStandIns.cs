// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.NarrativeMissions;

public class MissionState
{
    /// <summary>The mission's id.</summary>
    public int ID;

    /// <summary>-1 while the mission is available but not begun.</summary>
    public int CurrentStepIndex = -1;
}
