namespace Velmor.Activities;

/// <summary>
/// The jobs characters do at buildings. So far what placed elements ask of it: the jobs in progress at a building
/// and opening a job's screen. The activities area builds the rest (timers, rewards, screens) on this.
/// </summary>
public static class GenericMissionsManager
{
    static GenericMissionsManager() => Velmor.Engine.ResetRegistry.Register(nameof(GenericMissionsManager), Velmor.SDK.GameResetOrder.RUN, Reset);

    private static readonly List<GenericMissionState> _inProgress = [];

    /// <summary>The jobs in progress, in start order.</summary>
    public static IReadOnlyList<GenericMissionState> InProgress => _inProgress;

    /// <summary>The job whose screen was asked for last.</summary>
    public static GenericMissionState? LastOpened { get; private set; }

    public static void AddInProgress(GenericMissionState job) => _inProgress.Add(job);

    public static void RemoveInProgress(GenericMissionState job) => _inProgress.Remove(job);

    public static void Reset()
    {
        _inProgress.Clear();
        LastOpened = null;
    }

    public static GenericMissionState? GetMissionInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) ? null : _inProgress.Find(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal));

    public static GenericMissionState[] GetMissionsInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) ? [] : [.. _inProgress.Where(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal))];

    public static void OpenGenericMissionScreen(GenericMissionState job) => LastOpened = job;

    /// <summary>Collects a finished job and ends it (its rewards come with the activities area).</summary>
    public static void CollectGenericMission(GenericMissionState job) => _inProgress.Remove(job);
}
