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

    /// <summary>The saved jobs are loaded and their timers running.</summary>
    public static bool Initialized { get; private set; }

    public static void SetInitialized() => Initialized = true;

    public static void AddInProgress(GenericMissionState job) => _inProgress.Add(job);

    public static void RemoveInProgress(GenericMissionState job) => _inProgress.Remove(job);

    public static void Reset()
    {
        _inProgress.Clear();
        LastOpened = null;
        Initialized = false;
    }

    public static GenericMissionState? GetMissionInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) ? null : _inProgress.Find(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal));

    public static GenericMissionState[] GetMissionsInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) ? [] : [.. _inProgress.Where(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal))];

    public static GenericMissionState? GetMissionInProgressByCharacterId(int characterId)
        => _inProgress.Find(j => j.MainCharacterId == characterId || j.SecondaryCharacterId == characterId);

    public static GenericMissionState? GetMissionInProgressByMissionId(int missionId) => _inProgress.Find(j => j.GenericMissionId == missionId);

    public static void OpenGenericMissionScreen(GenericMissionState job) => LastOpened = job;

    /// <summary>Opens the running job's progress screen; false for no job.</summary>
    public static bool TryToOpenGenericMissionProgressScreen(GenericMissionState? job)
    {
        if (job == null)
        {
            return false;
        }

        LastOpened = job;
        return true;
    }

    /// <summary>Collects a finished job and ends it (its rewards come with the activities area).</summary>
    public static void CollectGenericMission(GenericMissionState job) => _inProgress.Remove(job);
}
