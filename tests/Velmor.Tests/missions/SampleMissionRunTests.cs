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
        Assert.Equal("Welcome to Velmor! Let's bake some bread.", world.Screens.Lines[^1].Speech);

        // The game stops on the first line: it is shown again from the start.
        manager = Restart();
        Assert.Equal(0, State(1).CurrentStepIndex);
        Assert.Equal("Welcome to Velmor! Let's bake some bread.", world.Screens.Lines[^1].Speech);
        world.Screens.Read();

        Assert.Equal(1, State(1).CurrentStepIndex);
        var (_, onClose) = world.Screens.MissionScreens[^1];
        onClose!();
        var group = (TaskGroupStepData)tutorial.Steps[1];
        Assert.Equal(["PlaceBuildingOnMapTaskData", "CountTask"], group.Tasks.Select(t => t.GetType().Name));

        // The bakery is bought from the gallery and its construction ends.
        var bakery = new Velmor.City.GridElementState(2001, "b1") { CurrentAction = Velmor.City.ActionType.Constructing };
        world.Save.City.GridElementStates.Add(bakery);
        Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.Helper.InternalNotifications.EventOnGridElementPlaced>().Broadcast(new Velmor.City.OnGridElementPlacedData(bakery, Velmor.City.GalleryTabType.Buildings));
        bakery.CurrentAction = Velmor.City.ActionType.ConstructionReady;
        Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.Helper.InternalNotifications.EventOnGridElementBuilt>().Broadcast(bakery);
        Assert.Equal(1, group.Tasks[0].Progress());
        group.Tasks[1].ForceAddProgress(1);

        // Half the bread is saved; after a restart the task resumes at 1 of 2 (no screen opens during the start).
        var screens = world.Screens.MissionScreens.Count;
        manager = Restart();
        Assert.Equal([1, 1], State(1).CurrentStepState.StateProgress.Select(p => p.Get()));
        Assert.Equal(screens, world.Screens.MissionScreens.Count);
        Assert.Null(manager._activeMission);
        ((TaskGroupStepData)tutorial.Steps[1]).Tasks[1].ForceAddProgress(1);

        Assert.Equal(2, State(1).CurrentStepIndex);
        Assert.Equal("The bakery is ready. Collect the bread!", world.Screens.Lines[^1].Speech);
        world.Screens.Read();

        Assert.Equal([1], world.Save.FinishedMissions);
        Assert.DoesNotContain(world.Save.StartedMissions, s => s.ID == 1);
        Assert.Equal(
            ["Soft 200", "Hard 5", "Experience 150"],
            world.Economy.Flown.Select(r => r is CurrencyRecord c ? c.GetCurrency().Type + " " + c.Amount : "Experience " + r.Amount));

        // The next mission of the story waits for level 2; after the restart nothing of the tutorial runs again.
        Assert.DoesNotContain(world.Save.StartedMissions, s => s.ID == 2);
        world.Economy.Flown.Clear();
        manager = Restart();
        Assert.Empty(world.Economy.Flown);
        Assert.Equal(1, manager.AmountOfFinishedMissions);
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
