// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Activities;

public class MomentState
{
}

/// <summary>A running job saved in the profile.</summary>
public class GenericMissionState
{
    public int GenericMissionId;

    public int MainCharacterId;

    public int SecondaryCharacterId;

    /// <summary>The building instance the job runs at; empty for a job without a building.</summary>
    public string BuildingInstanceId = string.Empty;

    /// <summary>The job's timer.</summary>
    public int ProgressActionId;

    /// <summary>True when the job's timer has no time left.</summary>
    public bool isFinished() => Velmor.Data.TimedActionsManager.Exists && Velmor.Data.TimedActionsManager.Instance!.CheckTimedActionProgressTicks(ProgressActionId) <= 0;
}
