// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Activities;

public class MomentState
{
}

public class GenericMissionState
{
    /// <summary>The id of the generic mission the job runs.</summary>
    public int GenericMissionId;
}
