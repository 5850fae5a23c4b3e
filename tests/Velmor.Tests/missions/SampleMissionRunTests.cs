using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.NarrativeMissions;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Balance;

namespace Velmor.Tests.Missions;

/// <summary>The tutorial mission of the sample data played headless from available to finished, the save written and read back between steps.</summary>
public sealed class SampleMissionRunTests : IDisposable
{
    private readonly MissionWorld world = new();
    private readonly DataFixture fixture = new();

    public SampleMissionRunTests()
    {
        world.Save = new ProfileData { Stats = { PlayerLevel = 1 } };
        using var versions = Velmor.SDK.GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        world.Data = SampleCatalogueTests.AssembleSample(fixture, world.Save);
        world.Economy.Levels.Init(new Dictionary<string, long> { ["1"] = 5000, ["2"] = 5000 }, null);
        world.Host.Unlocked.UnionWith([6001, 6002]);
    }

    public void Dispose()
    {
        fixture.Dispose();
        world.Dispose();
    }

    // Nothing in the game unlocks a building skin (no building has any), so a building-skin task never finishes:
    // it would hold its mission, and every mission that needs that one, for good.
    [Fact]
    public void NoSampleMissionWaitsForABuildingSkin()
    {
        var held = world.Data.Missions
            .SelectMany(m => m.Steps.OfType<TaskGroupStepData>().SelectMany(g => g.Tasks).OfType<UnlockBuildingSkinTaskData>().Select(t => m.ID + ":" + t.SkinId))
            .ToList();

        Assert.NotEmpty(world.Data.Missions);
        Assert.Empty(held);
    }

    [Fact]
    public void TheTutorialMissionRunsFromAvailableToFinished()
    {
        var tutorial = world.Mission(1);
        Assert.Equal(["DialogStepData", "TaskGroupStepData", "DialogStepData", "RewardStepData"], tutorial.Steps.Select(s => s.GetType().Name));

        // Available: a saved state that has not begun.
        var manager = Restart();
        Assert.Equal(-1, State(1).CurrentStepIndex);
        Assert.True(manager.HasCharacterMissionsToStart(6001, out var offered));
        Assert.Equal(1, offered);

        manager.OpenAndStartMissionScreen(manager.GetStartedMission(1)!);
        Assert.Equal("Welcome to Velmor! Win a puzzle and the bakery bakes our first bread.", world.Screens.Lines[^1].Speech);

        // The game stops on the first line: it is shown again from the start.
        manager = Restart();
        Assert.Equal(0, State(1).CurrentStepIndex);
        Assert.Equal("Welcome to Velmor! Win a puzzle and the bakery bakes our first bread.", world.Screens.Lines[^1].Speech);
        world.Screens.Read();

        Assert.Equal(1, State(1).CurrentStepIndex);
        var (_, onClose) = world.Screens.MissionScreens[^1];
        onClose!();
        var group = (TaskGroupStepData)tutorial.Steps[1];
        Assert.Equal(["CompleteMiniGameLevelsTaskData"], group.Tasks.Select(t => t.GetType().Name));

        // The game stops before the level is won: after a restart the task still waits (no screen opens during the start).
        var screens = world.Screens.MissionScreens.Count;
        manager = Restart();
        Assert.Equal([0], State(1).CurrentStepState.StateProgress.Select(p => p.Get()));
        Assert.Equal(screens, world.Screens.MissionScreens.Count);
        Assert.Null(manager._activeMission);

        // The puzzle's first level is won; the city's next start counts it and the mission goes on.
        world.Save.Match3Data.Level.CurrentLevel++;
        manager = Restart();
        Assert.Equal(2, State(1).CurrentStepIndex);
        Assert.Equal("Well played! The bakery's first bread is yours.", world.Screens.Lines[^1].Speech);
        world.Screens.Read();

        Assert.Equal([1], world.Save.FinishedMissions);
        Assert.DoesNotContain(world.Save.StartedMissions, s => s.ID == 1);
        Assert.Equal(
            ["Soft 200", "Hard 20", "Item 5001 x2", "Experience 150"],
            world.Economy.Flown.Select(r => r switch
            {
                CurrencyRecord c => c.GetCurrency().Type + " " + c.Amount,
                ItemRecord i => "Item " + i.ID + " x" + i.Amount,
                _ => "Experience " + r.Amount,
            }));

        // The next mission of the story waits for level 2; after the restart nothing of the tutorial runs again.
        Assert.DoesNotContain(world.Save.StartedMissions, s => s.ID == 2);
        world.Economy.Flown.Clear();
        manager = Restart();
        Assert.Empty(world.Economy.Flown);
        Assert.Equal(1, manager.AmountOfFinishedMissions);
    }

    /// <summary>
    /// The mission screen has a slot for each task of the step under way (more are logged as an error and left out):
    /// every task step of the story's missions fits it; the concert's seven tasks come in steps of three, three and one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryTaskStepOfTheStoryFitsTheMissionScreen(int missionId)
    {
        var steps = world.Mission(missionId).Steps.OfType<TaskGroupStepData>().Select(s => s.Tasks.Length).ToArray();
        Assert.NotEmpty(steps);
        Assert.All(steps, count => Assert.InRange(count, 1, Velmor.NarrativeMissions.MissionTemplates.TASK_SLOTS));
        if (missionId == 3)
        {
            Assert.Equal([3, 3, 1], steps);
        }
    }

    private MissionState State(int id) => world.Save.StartedMissions.Single(s => s.ID == id);

    /// <summary>Writes the save, reads it back as the next start would, and starts a new missions manager on it.</summary>
    private NarrativeMissionsManager Restart()
    {
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        world.Save = ProfileJson.Deserialize<ProfileData>(ProfileJson.Serialize(world.Save));
        var manager = NarrativeMissionsManager.Instance!;
        world.Engine.Step();
        Assert.True(manager.isInit);
        return manager;
    }
}
