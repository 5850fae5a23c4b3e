using Velmor.Helper.InternalNotifications;

namespace Velmor.Activities;

/// <summary>What a job's start and end carry: the running job, its definition, and whether it was collected.</summary>
public class GenericMissionEvent
{
    public GenericMissionState? MissionState;
    public GenericMissionData? MissionData;

    /// <summary>True when the job ended by being collected; false when it was cancelled, and at its start.</summary>
    public bool Completed;
}

/// <summary>A job starts (keyed by character id: the main character first, then the second one).</summary>
public class EventGenericMissionStarted : TargetedEvent<int, GenericMissionEvent>
{
}

/// <summary>A job's timer ended (keyed by the main character's id), with the timer's result.</summary>
public class EventGenericMissionReady : TargetedEvent<int, EventGenericMissionReady.Data>
{
#pragma warning disable CA1034, IDE1006 // The payload is named as the job events name it.
    public class Data
    {
        public Velmor.Data.TimedActionsManager.ActionResult result;
        public GenericMissionData? mission;
    }
#pragma warning restore CA1034, IDE1006
}

/// <summary>A job was collected or cancelled (keyed by each of its characters' ids).</summary>
public class EventGenericMissionEnded : TargetedEvent<int, GenericMissionEvent>
{
}
