using Velmor.API;
using Velmor.API.SpecialEvents;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.SpecialEvents;
using Velmor.Tests.Data;

namespace Velmor.Tests.Events;

/// <summary>
/// A headless engine with a profile, the trusted clock synchronised (server time = the fake clock) and the live
/// events reading their lists from <see cref="Entities"/>; the catalogue counts as ready unless told otherwise.
/// </summary>
internal sealed class LiveEventsWorld : IDisposable
{
    private readonly GameServices.Scope services;

    public LiveEventsWorld(string? dataPath = null)
    {
        Save = new SaveTestWorld(dataPath);
        Profile = Save.StartProfile();
        Save.SyncClock();
        Profile.Data.Stats.PlayerLevel = 1;
        services = GameServices.Swap(s => s with
        {
            LiveEventEntities = () => Entities,
            LiveEventsCanSchedule = () => CanSchedule,
            LiveEventsCatalogueReady = () => CatalogueReady,
            InVersionRange = static version => version <= 1.0,
        });
    }

    public SaveTestWorld Save { get; }

    public TestEngine Engine => Save.Engine;

    public Profile Profile { get; }

    public ProfileData Data => Profile.Data;

    public APIEntities Entities { get; } = new();

    public bool CanSchedule { get; set; } = true;

    public bool CatalogueReady { get; set; } = true;

    /// <summary>The server time in whole Unix seconds.</summary>
    public static long Now => ActiveEventsManager.ServerNowUnix;

    /// <summary>The server time in Unix seconds, fractions included.</summary>
    public static double ServerNowExact => (AntiCheat.CurrentServerTime - DateTime.UnixEpoch).TotalSeconds;

    public static SeasonPassEvent Pass(int id, long start, long end, int level = 1, string rewards = "") => new()
    {
        EventId = id,
        StartTimestamp = (int)start,
        EndTimestamp = (int)end,
        MinGameVersion = 0.5f,
        MinPlayerLevelRequired = level,
        RewardsFileName = rewards,
    };

    public static CollectionEvent Collection(int id, long start, long end, int level = 1) => new()
    {
        EventId = id,
        StartTimestamp = (int)start,
        EndTimestamp = (int)end,
        MinGameVersion = 0.5f,
        MinPlayerLevelRequired = level,
        RewardElementId = 3101,
    };

    /// <summary>The scheduler, created and through its first scheduling pass (and its starts, which wait a frame).</summary>
    public ActiveEventsManager StartScheduler()
    {
        var scheduler = ActiveEventsManager.Instance!;
        Assert.True(Engine.StepUntil(() => ActiveEventsManager.Initialized, 20));
        Engine.Frames(2);
        return scheduler;
    }

    /// <summary>A relaunch of the game on the same save: the scheduler goes and a fresh one starts from the beginning.</summary>
    public ActiveEventsManager RestartScheduler()
    {
        ActiveEventsManager.Dispose();
        Engine.Frames(2);
        return StartScheduler();
    }

    /// <summary>Runs the given seconds of time in frames of <paramref name="step"/> seconds.</summary>
    public void Run(double seconds, float step = 1f)
    {
        var frames = (int)Math.Ceiling(seconds / step);
        Engine.Frames(frames, step);
    }

    public void Dispose()
    {
        services.Dispose();
        Save.Dispose();
    }
}
