/*
 * Checks the life of a timed job: a start that occupies characters and a building, an end by timer
 * or by skipping, and then collection or cancellation. A test sets up saved buildings and missions
 * in JobsWorld, calls Load, and works through the static members of GenericMissionsManager.
 * Results are read from the saved jobs, from the timers and from Heard, the ordered list of what
 * was announced for the characters. CloseFor and Reopen let time pass without a manager, to show
 * what is made good at the next start.
 */
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Inventory;
using Velmor.Tests.Analytics;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Tests.Activities;

public sealed class GenericMissionsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own world. Disposing it matters
    /// because the jobs are reached through static members that would otherwise carry over.
    /// </summary>
    private readonly JobsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AJobTakesTheFreeInstanceOfTheBuildingAndTheThirdFindsBothBusy()
    {
        // Two instances of the same building are saved before Load. Three missions with different
        // characters then compete for them, so only the building can be the cause of the third
        // refusal.
        var first = world.SaveSawmill(6);
        var second = world.SaveSawmill(14);
        var a = world.Mission("G1");
        var b = world.Mission("G2", character: JobsWorld.Second);
        var c = world.Mission("G3", character: JobsWorld.Third);
        world.Load();
        var started = new List<int>();
        void Started(GenericMissionEvent e) => started.Add(e.MissionData!.ID);
        GameEvents.OnGenericMissionStart += Started;
        try
        {
            GenericMissionsManager.StartGenericMission(a.ID);
            GenericMissionsManager.StartGenericMission(b.ID);
            var refused = Assert.Throws<InvalidOperationException>(() => GenericMissionsManager.StartGenericMission(c.ID));
            Assert.Equal("This building is busy [id=2001], cannot start a generic mission with it", refused.Message);
        }
        finally
        {
            GameEvents.OnGenericMissionStart -= Started;
        }

        // The refused mission raises no start event, so listeners never hear of a job that does
        // not exist.
        Assert.Equal([1, 2], started);
        Assert.Equal([first.InstanceId, second.InstanceId], world.Save.StartedGenericMissions.Select(s => s.BuildingInstanceId));
        var job = world.Save.StartedGenericMissions[0];
        // The job keeps the skin the character wore before (3), which a cancellation needs to put
        // it back. A secondary character of 0 means that there is none.
        Assert.Equal((1, JobsWorld.Main, 0, JobsWorld.Sawmill, 3), (job.GenericMissionId, job.MainCharacterId, job.SecondaryCharacterId, job.BuildingId, job.PreviousSkinId));
        Assert.Equal(600, System.Math.Round(world.Timers.CheckTimedActionProgress(job.ActionId).TotalSeconds));
        // The four lookups must return the saved object itself and not a copy. Two jobs use
        // building 2001, and the lookup by building returns the one started first.
        Assert.Same(job, GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(first.InstanceId));
        Assert.Same(job, GenericMissionsManager.GetMissionInProgressByCharacterId(JobsWorld.Main));
        Assert.Same(job, GenericMissionsManager.GetMissionInProgressByBuildingId(JobsWorld.Sawmill));
        Assert.Same(job, GenericMissionsManager.GetInProgressMissionFor(JobsWorld.Main));
        Assert.Equal(["started 7001", "started 7002"], world.Heard);
        // With both instances taken, the check names the building but has no free instance to
        // offer, hence the null.
        Assert.True(GenericMissionsManager.IsGenericMissionLockedByBuildingBusy(c, out var buildingId, out var free));
        Assert.Equal((JobsWorld.Sawmill, null), (buildingId, free));
    }

    [Theory]
    [InlineData(false, CharacterBusyStatus.Free, "This character is locked [id=7001], cannot start a generic mission with him")]
    [InlineData(true, CharacterBusyStatus.Arriving, "This character is busy [id=7001], cannot start a generic mission with him")]
    [InlineData(true, CharacterBusyStatus.InMoment, "This character is busy [id=7001], cannot start a generic mission with him")]
    [InlineData(true, CharacterBusyStatus.InGenericMission, "This character is busy [id=7001], cannot start a generic mission with him")]
    public void ALockedOrBusyMainCharacterIsRefusedAndNothingChanges(bool owned, CharacterBusyStatus status, string message)
    {
        // Building 0 means the mission needs none, so nothing but the main character can stop it.
        var mission = world.Mission("G1", building: 0);
        world.Character(JobsWorld.Main).Status = status;
        if (!owned)
        {
            world.Save.UnlockedCharacters.RemoveAll(c => c.Id == JobsWorld.Main);
        }

        world.Load();
        var refused = Assert.Throws<InvalidOperationException>(() => GenericMissionsManager.StartGenericMission(mission.ID));

        Assert.Equal(message, refused.Message);
        // The checks have to come before any change: a refused start leaves neither a saved job
        // nor an announcement.
        Assert.Empty(world.Save.StartedGenericMissions);
        Assert.Empty(world.Heard);
        Assert.Equal(!owned, GenericMissionsManager.IsGenericMissionLockedByNoCharacter(mission, out var missing) && missing == JobsWorld.Main);
        // The busy check also answers true for a character the player does not own, even with the
        // status Free, so it alone does not tell locked from busy. The check for a missing
        // character does.
        Assert.True(GenericMissionsManager.IsGenericMissionLockedByCharacterBusy(mission, out var busy));
        Assert.Equal(JobsWorld.Main, busy);
    }

    [Fact]
    public void AJobWhoseBuildingIsNotOnTheMapStartsWithoutAnInstance()
    {
        // No sawmill is saved here, although the mission asks for one by default. The start does
        // not refuse it; the job is only saved without an instance, and the building does not
        // count as busy.
        var mission = world.Mission("G1");
        world.Load();
        GenericMissionsManager.StartGenericMission(mission.ID);

        var job = Assert.Single(world.Save.StartedGenericMissions);
        Assert.Null(job.BuildingInstanceId);
        Assert.False(GenericMissionsManager.IsGenericMissionLockedByBuildingBusy(mission, out _, out _));
    }

    [Fact]
    public void ASkippedJobIsReadyWithItsResultAndItsCollectionPaysFromTheCharacterAndEndsIt()
    {
        var mission = world.Mission("G1", building: 0, soft: 50);
        world.Load();
        var tracked = new List<string>();
        // One line per tracked event: its name, the mission and how it ended. A start has no
        // ending, so its line keeps a trailing blank, which the expected text below includes.
        TrackedEvents.Into(tracked, (name, p) => name + " " + p.GetValueOrDefault("genericId") + " " + p.GetValueOrDefault("spedUp"));
        GenericMissionsManager.StartGenericMission(mission.ID);
        var job = world.Save.StartedGenericMissions[0];
        Assert.False(job.isFinished());
        // Collecting a running job must fail, or its rewards could be had without waiting or
        // skipping.
        Assert.Equal("Generic Mission 1 is not over, cannot collect it", Assert.Throws<InvalidOperationException>(() => GenericMissionsManager.CollectGenericMission(job)).Message);

        // Skipping only ends the timer and marks the job as ready. Nothing is paid until the job
        // is collected.
        GenericMissionsManager.SkipGenericMission(mission.ID);

        Assert.Equal(ActionResult.Skipped, job.status);
        Assert.True(job.isFinished());
        GenericMissionEvent? ended = null;
        void End(GenericMissionEvent e) => ended = e;
        GameEvents.OnGenericMissionEnd += End;
        try
        {
            GenericMissionsManager.CollectGenericMission(job);
        }
        finally
        {
            GameEvents.OnGenericMissionEnd -= End;
        }

        Assert.Equal(50, world.Soft);
        Assert.Empty(world.Save.StartedGenericMissions);
        // The end event carries the very job that was collected, although it has already left the
        // save.
        Assert.True(ended is { Completed: true } && ended.MissionState == job);
        Assert.Equal(["started 7001", "ready 7001 Skipped", "collected 7001"], world.Heard);
        Assert.Equal(["genericStarted 1 ", "genericCompleted 1 Skipped"], tracked.Where(t => t.StartsWith("generic", StringComparison.Ordinal)));
        // The job is gone after the first collection, so a second attempt finds nothing and cannot
        // pay twice.
        Assert.Equal("No existing generic mission state in progress with id 1", Assert.Throws<InvalidOperationException>(() => GenericMissionsManager.CollectGenericMission(mission)).Message);
    }

    [Fact]
    public void AFullInventoryPaysNothingAndKeepsTheJobReadyUntilThereIsRoom()
    {
        var mission = world.Mission("G1", building: 0, soft: 50, item: JobsWorld.Plank, quantity: 2);
        world.Load();
        // Four of another item fill the inventory, so the two planks of the reward have no room.
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 4, true);
        GenericMissionsManager.StartGenericMission(mission.ID);
        var job = world.Save.StartedGenericMissions[0];
        // One second more than the 600 the job takes, so the timer ends by itself and the result
        // is Autocompleted, not Skipped.
        world.Engine.RunFor(601, fps: 1);
        Assert.Contains("ready 7001 Autocompleted", world.Heard);

        GenericMissionsManager.OpenGenericMissionScreen(job);

        // Payment is all or nothing: the soft currency would fit, but it is held back together
        // with the planks. Paying it now would pay it again at the next attempt.
        Assert.Equal(0, world.Soft);
        Assert.Same(job, Assert.Single(world.Save.StartedGenericMissions));
        Assert.Contains("upgrade popup", world.Economy.Calls);
        Assert.DoesNotContain("collected 7001", world.Heard);

        InventoryManager.Instance.RemoveItem(SpendSource.InventoryDeletion, 9, 4);
        GenericMissionsManager.OpenGenericMissionScreen(job);
        Assert.Equal(50, world.Soft);
        Assert.Equal(2, InventoryManager.Instance.AmountOf(JobsWorld.Plank));
        Assert.Empty(world.Save.StartedGenericMissions);
    }

    [Fact]
    public void ReleasingACharacterCancelsTheJobItLeadsAndTheOneItHelpsWithAndPutsTheSkinBack()
    {
        var lead = world.Mission("G1", building: 0, skin: 8801);
        var help = world.Mission("G2", character: JobsWorld.Third, second: JobsWorld.Main, building: 0);
        var other = world.Mission("G3", character: JobsWorld.Second, building: 0);
        world.Load();
        GenericMissionsManager.StartGenericMission(lead.ID);
        Assert.Equal(8801, world.Character(JobsWorld.Main).SkinId);
        GenericMissionsManager.StartGenericMission(other.ID);
        // The first job has made this character busy, which would refuse a second one. Freeing him
        // by hand lets him lead one job and help in another, so the release has both to cancel.
        world.Character(JobsWorld.Main).Status = CharacterBusyStatus.Free;
        GenericMissionsManager.StartGenericMission(help.ID);
        world.Heard.Clear();
        // The timer ids are noted beforehand, because the cancelled jobs take theirs with them
        // when they leave the save.
        var timers = world.Save.StartedGenericMissions.ToDictionary(s => s.GenericMissionId, s => s.ActionId);

        Assert.True(GenericMissionsManager.ReleaseCharacter(JobsWorld.Main));

        Assert.Equal([3], world.Save.StartedGenericMissions.Select(s => s.GenericMissionId));
        Assert.Equal(3, world.Character(JobsWorld.Main).SkinId);
        // The job he leads goes first. The one he helps with then announces its own main
        // character, 7003, before him.
        Assert.Equal(["cancelled 7001", "cancelled 7003", "cancelled 7001"], world.Heard);
        // Asked in the order 1, 3, 2: only the timer of mission 3, in which the released character
        // has no part, is still there.
        Assert.Equal([false, true, false], new[] { 1, 3, 2 }.Select(id => world.Timers.GetTimedAction(timers[id]) != null));
        Assert.Equal(0, world.Soft);
        // Nothing is left to cancel, so the second call answers false.
        Assert.False(GenericMissionsManager.ReleaseCharacter(JobsWorld.Main));
    }

    [Fact]
    public void ASavedJobOfAMissionTheDataNoLongerHaveLoadsAndCanStillBeCancelled()
    {
        world.Load();
        world.Timers.CreateTimedAction(out var timer, TimedActionOrigin.GenericMissionManager, 600);
        world.Character(JobsWorld.Main).SkinId = 8801;
        world.Character(JobsWorld.Main).Status = CharacterBusyStatus.InGenericMission;
        world.Character(JobsWorld.Second).Status = CharacterBusyStatus.InGenericMission;
        // The job is written straight into the save, since a start would need mission data and
        // number 99 has none. Skin, statuses and timer above are set to match what a running job
        // leaves behind.
        world.Save.StartedGenericMissions.Add(new GenericMissionState { GenericMissionId = 99, ActionId = timer, MainCharacterId = JobsWorld.Main, SecondaryCharacterId = JobsWorld.Second, PreviousSkinId = 3 });
        world.CloseFor(1);
        world.Reopen();
        var job = Assert.Single(world.Save.StartedGenericMissions);
        // Without mission data the job is kept but not announced again.
        Assert.Empty(world.Heard);

        // A tap on it reports the fault and keeps the game going.
        GenericMissionsManager.OpenGenericMissionScreen(job);
        Assert.Equal("No existing generic mission data with id 99", Assert.Throws<InvalidOperationException>(() => GenericMissionsManager.CollectGenericMission(job)).Message);

        // Cancelling works from the saved job alone: it holds the timer, both characters and the
        // earlier skin. This is the way out for a job that can no longer be collected, and without
        // it both characters would stay busy.
        Assert.True(GenericMissionsManager.CancelGenericMissionByState(job));

        Assert.Empty(world.Save.StartedGenericMissions);
        Assert.Null(world.Timers.GetTimedAction(timer));
        Assert.Equal(3, world.Character(JobsWorld.Main).SkinId);
        Assert.Equal((CharacterBusyStatus.Free, CharacterBusyStatus.Free), (world.Character(JobsWorld.Main).Status, world.Character(JobsWorld.Second).Status));
        Assert.Equal(["cancelled 7001", "cancelled 7002"], world.Heard);
    }

    [Fact]
    public void AJobWhoseTimerEndsWhileTheCityIsGoneIsReadyWhenItComesBack()
    {
        var mission = world.Mission("G1", building: 0, soft: 40);
        world.Load();
        GenericMissionsManager.StartGenericMission(mission.ID);

        // The game is closed (or a match-3 level runs): no manager follows the timer while it ends.
        world.CloseFor(900);
        // The manager lets go of its jobs when the city closes, while the save keeps them for the
        // next start.
        Assert.Empty(GenericMissionsManager.InProgress);
        world.Heard.Clear();
        world.Reopen();

        var job = Assert.Single(world.Save.StartedGenericMissions);
        // The timer ran out while nobody was listening, 900 seconds against 600. At the start the
        // job is first announced as running and then as ready.
        Assert.Equal(["started 7001", "ready 7001 Autocompleted"], world.Heard);
        Assert.Equal(ActionResult.Autocompleted, job.status);
        Assert.True(job.isFinished());
        GenericMissionsManager.CollectGenericMission(job);
        Assert.Equal(40, world.Soft);
    }

    [Fact]
    public void ARunningJobIsReannouncedAndAnEndedOneDeclaredReadyAtStart()
    {
        var running = world.Mission("G1", building: 0, time: 3600);
        var ended = world.Mission("G2", character: JobsWorld.Second, building: 0, time: 60);
        world.Load();
        GenericMissionsManager.StartGenericMission(running.ID);
        GenericMissionsManager.StartGenericMission(ended.ID);
        // 61 seconds end the second job while the manager is still there and leave the first with
        // most of its hour. Unlike in the test before, the ended job already has its result when
        // the city closes, so on reopening it is announced only as ready.
        world.Engine.RunFor(61, fps: 1);
        world.CloseFor(1);
        world.Heard.Clear();

        world.Reopen();

        Assert.Equal(["started 7001", "ready 7002 Autocompleted"], world.Heard);
        Assert.True(GenericMissionsManager.Initialized);
    }

    // level, player level -> locked by level; building level, match-3 level
    [Theory]
    [InlineData(2, false, 0, 0, false)]
    [InlineData(3, true, 0, 0, false)]
    [InlineData(9, true, 12, 0, true)]
    [InlineData(9, true, 0, 5, true)]
    [InlineData(12, true, 12, 0, false)]
    public void LevelAndBuildingLocksFollowThePlayerAndMatch3Levels(int playerLevel, bool reachesMission, int buildingLevel, int match3Level, bool buildingLocked)
    {
        var mission = world.Mission("G1");
        // The level needed is 2 or 3, so of the rows only the player at level 2 with a need of 3
        // is held back.
        mission.Requirements.MinimumLevel = reachesMission ? 2 : 3;
        var building = world.City.World.Catalogue.GetGridElement(JobsWorld.Sawmill)!;
        building.MinLevelRequired = buildingLevel;
        building.Match3UnlockLevel = match3Level;
        world.Save.Stats.PlayerLevel = playerLevel;
        world.Load();

        // Reaching the level exactly is enough: a building that needs 12 is locked for a player at
        // 9 and open at 12. A match-3 level not yet reached locks it just the same, whatever the
        // player level. The level and the building are handed out even when nothing is locked.
        Assert.Equal(!reachesMission, GenericMissionsManager.IsGenericMissionLockedByLevel(mission, out var lvl));
        Assert.Equal(mission.Requirements.MinimumLevel, lvl);
        Assert.Equal(buildingLocked, GenericMissionsManager.IsGenericMissionLockedByBuildingNotAvailable(mission, out var id));
        Assert.Equal(JobsWorld.Sawmill, id);
    }

    [Fact]
    public void MissingPiecesMakeAJobImpossible()
    {
        world.Load();
        // Each mission lacks a single thing: a building, a second character or a skin that the
        // data do not know. Building 0 in the later ones takes the building out of the question,
        // so the missing piece must be the cause.
        Assert.True(GenericMissionsManager.IsGenericMissionLockedByRequirementNotPossible(world.Mission("G1", building: 4444)));
        Assert.True(GenericMissionsManager.IsGenericMissionLockedByRequirementNotPossible(world.Mission("G2", building: 0, second: 9999)));
        Assert.True(GenericMissionsManager.IsGenericMissionLockedByRequirementNotPossible(world.Mission("G3", building: 0, skin: 8888)));
        // The skin check also tells which character would have to wear it, here the main one.
        Assert.True(GenericMissionsManager.IsGenericMissionLockedBySkin(world.Mission("G4", building: 0, skin: 8888), out var character, out var skin));
        Assert.Equal((JobsWorld.Main, 8888), (character, skin));
    }
}
