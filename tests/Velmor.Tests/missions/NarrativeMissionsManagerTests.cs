/*
 * Drives the narrative missions manager from start-up to finished missions. A test loads records,
 * shapes the save, and then calls Init, which drops states that cannot run and resumes the others.
 * After that it accepts missions with OpenAndStartMissionScreen, reads lines on the fake screens
 * or raises game events. Results are checked in the save's started and finished lists, the
 * manager's own lists and the fakes' records. Some results arrive only after Engine.Step has run a
 * frame.
 */
using Velmor.Core;
using Velmor.Economy;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class NarrativeMissionsManagerTests : IDisposable
{
    private readonly MissionWorld world = new();

    public NarrativeMissionsManagerTests()
    {
        world.Line(1, 1, "one");
        world.Line(2, 1, "two");
        // Two levels of 5000 experience keep the amounts used here, about 1000, inside level 1.
        world.Economy.Levels.Init(new Dictionary<string, long> { ["1"] = 5000, ["2"] = 5000 }, null);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One mission is active at a time. The second waits until the first reaches its task step and
    /// the player closes the mission screen, and then it shows its line.
    /// </summary>
    [Fact]
    public void TwoBegunMissionsTakeTurnsAndTheSecondAdvancesWhenTheFirstWaitsForThePlayer()
    {
        world.Load(Narrative("r1", Dialog("s01"), Task(2), Reward(soft: 10, xp: 0)), Narrative("r2", Dialog("s01")));
        var manager = world.Manager;
        manager.Init();
        var first = manager.GetStartedMission(1)!;
        var second = manager.GetStartedMission(2)!;

        manager.OpenAndStartMissionScreen(first);
        manager.OpenAndStartMissionScreen(second);

        // Accepted twice while it waits, the mission still waits once (it must not start its step twice).
        manager.OpenAndStartMissionScreen(second);

        Assert.Equal(["one"], world.Screens.Lines.Select(l => l.Speech));
        Assert.Same(first, manager._activeMission);
        Assert.Equal([second], manager.OnWaitMissions);

        world.Screens.Read();
        var (state, onClose) = Assert.Single(world.Screens.MissionScreens);
        // The screen receives the very state object held in the save, not a copy.
        Assert.Same(world.Save.StartedMissions.Find(s => s.ID == 1), state);
        Assert.Equal(["one"], world.Screens.Lines.Select(l => l.Speech));

        // Closing the screen, not reaching the task, is what hands the turn to the waiting
        // mission.
        onClose!();
        Assert.Equal(["one", "two"], world.Screens.Lines.Select(l => l.Speech));
        Assert.Same(second, manager._activeMission);
        Assert.Equal(["missionStarted 1", "missionStarted 2"], world.Host.Analytics);
    }

    /// <summary>
    /// The order under test: the first mission's last step ends, the waiting mission shows its
    /// line, and then the first leaves the lists and is recorded as finished.
    /// </summary>
    [Fact]
    public void AMissionThatEndsWhileAnotherWaitsHandsOverBeforeItLeavesTheLists()
    {
        world.Load(Narrative("r1", Dialog("s01")), Narrative("r2", Dialog("s01")));
        var manager = world.Manager;
        manager.Init();
        var first = manager.GetStartedMission(1)!;
        var second = manager.GetStartedMission(2)!;
        manager.OpenAndStartMissionScreen(first);
        manager.OpenAndStartMissionScreen(second);
        var finished = new List<int>();
        GameEvents.OnNarrativeMissionsFinished += m => finished.Add(m.ID);

        // Reading the only line of the first mission finishes it: the second shows its line inside that finish.
        var readFirst = world.Screens.OnDialogEnd!;
        world.Screens.Lines.Clear();
        var firstStillListed = false;
        // Runs when the second mission's line shows, which is still inside the finish of the
        // first, and notes whether the first is listed in both the save and the manager.
        world.Screens.Shown = _ => firstStillListed = world.Save.StartedMissions.Exists(s => s.ID == 1) && manager.HasMissionStarted(1);
        readFirst();

        Assert.True(firstStillListed);

        Assert.Equal(["two"], world.Screens.Lines.Select(l => l.Speech));
        Assert.Equal([1], world.Save.FinishedMissions);
        Assert.Equal([1], finished);
        Assert.DoesNotContain(world.Save.StartedMissions, s => s.ID == 1);
        Assert.Same(second, manager._activeMission);
        Assert.Equal(["missionStarted 1", "missionStarted 2", "missionCompleted 1"], world.Host.Analytics);
        Assert.True(world.Host.Saves >= 2);
    }

    /// <summary>
    /// The saved state stands at step 1, the reward. Init pays the 50 soft at once, but the mission
    /// moves to the finished list only with the next frame.
    /// </summary>
    [Fact]
    public void ASavedMissionThatFinishesDuringTheStartIsRecordedOnTheFirstFrameAfterIt()
    {
        world.Load(Narrative("r1", Dialog("s01"), Reward(soft: 50, xp: 0)));
        world.Save.StartedMissions.Add(new MissionState { ID = 1, CurrentStepIndex = 1 });
        var manager = world.Manager;

        manager.Init();

        Assert.Equal([(CurrencyType.Soft, 50)], world.Economy.Flown.OfType<CurrencyRecord>().Select(r => (r.GetCurrency().Type, r.Amount)));
        Assert.Empty(world.Save.FinishedMissions);
        world.Engine.Step();
        Assert.Equal([1], world.Save.FinishedMissions);
        Assert.Empty(world.Save.StartedMissions);
    }

    [Fact]
    public void AResumedRewardStepThatAlreadyPaidEndsWithoutPayingAgain()
    {
        world.Load(Narrative("r1", Dialog("s01"), Reward(soft: 50, hard: 3, xp: 20)));
        // Progress 1 on the reward step says it was paid before the save was made.
        world.Save.StartedMissions.Add(new MissionState { ID = 1, CurrentStepIndex = 1, CurrentStepState = { StateProgress = [new StepState.Progress(1)] } });

        world.Manager.Init();
        world.Engine.Step();

        Assert.Empty(world.Economy.Flown);
        Assert.Equal([1], world.Save.FinishedMissions);
    }

    /// <summary>
    /// Missions 1 and 2 together paid the first number, for example 700 + 400 = 1100, which lifts
    /// 1000 to 1100. A sum of 900 takes nothing away. The 700 of event mission 3 is left out;
    /// counted in, it would turn 900 into 1600.
    /// </summary>
    [Theory]
    [InlineData(900, 1000)]
    [InlineData(1000, 1000)]
    [InlineData(1100, 1100)]
    public void TheExperienceIsToppedUpToWhatTheFinishedMissionsPaid(int paid, int after)
    {
        world.Load(Narrative("r1", Reward(xp: paid - 400)), Narrative("r2", Reward(xp: 400)), EventMission(Narrative("r3", Reward(xp: 700)), 5));
        world.Save.FinishedMissions.AddRange([1, 2, 3]);
        world.Save.Stats.Experience = 1000;

        world.Manager.Init();

        Assert.Equal((1, after), (world.Save.Stats.PlayerLevel, world.Save.Stats.CalculateAccumulatedExperience()));
    }

    /// <summary>
    /// Of the saved states, 9 has no mission in the catalogue and 3 needs level 3, so only 1
    /// survives. Mission 2 is already finished, and mission 4 is ignored because its task is
    /// invalid.
    /// </summary>
    [Fact]
    public void SavedStatesThatCanNoLongerRunLeaveTheSaveAndNewMissionsBecomeAvailable()
    {
        var levelThree = Narrative("r3", Dialog("s01"));
        levelThree.Minlevel = 3;
        world.Load(Narrative("r1", Dialog("s01")), Narrative("r2", Dialog("s01")), levelThree, Narrative("r4", Task(1, what: 404)));
        world.Save.FinishedMissions.Add(2);
        world.Save.StartedMissions.AddRange([new MissionState { ID = 9 }, new MissionState { ID = 3 }, new MissionState { ID = 1 }]);
        var updates = 0;
        GameEvents.OnNarrativeMissionsUpdate += () => updates++;

        world.Manager.Init();

        Assert.Equal([1], world.Save.StartedMissions.Select(s => s.ID));
        Assert.Equal([1], world.Manager.StartedMissions.Select(m => m.ID));
        Assert.Contains(world.Log.Errors, e => e.Contains("Mission 4 - mission r4 - has one or more tasks that reference one or more elements that do not exist, it has been ignored", StringComparison.Ordinal));
        // Init announces its changes in one update, however many states it drops.
        Assert.Equal(1, updates);
        Assert.True(world.Manager.isInit);
        Assert.False(world.Manager.IsMissionPendingToStart(2));
        // Mission 3 lost its saved state but still counts as pending, so reaching its level can
        // start it.
        Assert.True(world.Manager.IsMissionPendingToStart(3));
        Assert.False(world.Manager.IsMissionPendingToStart(1));

        world.Save.Stats.PlayerLevel = 3;
        // The level has to be set before the event is raised, since the manager picks the newly
        // open missions in response to it.
        GameEvents.TriggerOnLevelUp();
        Assert.Equal([1, 3], world.Save.StartedMissions.Select(s => s.ID));
    }

    /// <summary>
    /// Being in the started list is not the same as being begun: Init lists the mission, yet its
    /// characters go on offering it until the player accepts it.
    /// </summary>
    [Fact]
    public void ACharacterOffersOnlyMissionsNotYetBegun()
    {
        var record = Narrative("r1", Dialog("s01"), Task(1));
        record.Characterid = 6001;
        record.Secondarycharacterid = 6002;
        // Both ids have to exist in the catalogue as characters, and the host has to report them
        // as unlocked.
        world.Catalogue.Catalogue.ProcessElements([Velmor.Tests.Data.Balance.CatalogueWorld.Element(6001, Velmor.Data.BalanceData.ElementType.Character), Velmor.Tests.Data.Balance.CatalogueWorld.Element(6002, Velmor.Data.BalanceData.ElementType.Character)]);
        world.Host.Unlocked.UnionWith([6001, 6002]);
        world.Load(record);
        world.Manager.Init();

        // The secondary character offers the mission just as the main one does.
        Assert.True(world.Manager.HasCharacterMissionsToStart(6002, out var offered));
        Assert.Equal(1, offered);

        // The characters ask and accept through their own front.
        Assert.True(Velmor.Characters.CharacterMissions.HasCharacterMissionsToStart(6001, out var asked));
        Assert.Equal(1, asked);
        // An id without a mission is refused with false.
        Assert.False(Velmor.Characters.CharacterMissions.StartNarrativeMission(9));
        Assert.True(Velmor.Characters.CharacterMissions.StartNarrativeMission(1));
        Assert.Equal(["one"], world.Screens.Lines.Select(l => l.Speech));

        Assert.False(world.Manager.HasCharacterMissionsToStart(6001, out var none));
        // When there is nothing to offer, the id given back is -1.
        Assert.Equal(-1, none);
        Assert.True(world.Manager.HasMissionStarted(1));
    }

    /// <summary>
    /// The end of the event takes the mission off the manager's list only. Its saved state goes
    /// when the started missions are next resumed.
    /// </summary>
    [Fact]
    public void AMissionOfALiveEventThatEndsLeavesTheListButKeepsItsSavedStateUntilTheNextStart()
    {
        world.Catalogue.RunningEvents.Add(5);
        world.Load(EventMission(Narrative("r7", Dialog("s01")), 5));
        world.Manager.Init();
        Assert.True(world.Manager.HasMissionStarted(7));

        // Cleared before the event is raised, because the host answers from this list.
        world.Catalogue.RunningEvents.Clear();
        GameEvents.TriggerOnCollectionEventFinished();

        Assert.False(world.Manager.HasMissionStarted(7));
        Assert.Equal([7], world.Save.StartedMissions.Select(s => s.ID));
        world.Manager.ResumeStartedMissions();
        Assert.Empty(world.Save.StartedMissions);
    }

    [Fact]
    public void ATutorialThatTakesTheAdvanceCarriesItOn()
    {
        world.Load(Narrative("r1", Dialog("s01")));
        world.Manager.Init();
        Action? held = null;
        // Returning true takes the advance over: the manager shows nothing until the kept callback
        // is run.
        Func<int, Action, bool> consumer = (_, advance) =>
        {
            held = advance;
            return true;
        };
        var offer = NotificationCenter.For<EventMissionIsAboutToAdvanceAStep>();
        offer.AddConsumerFor(1, 0, consumer);
        try
        {
            world.Manager.OpenAndStartMissionScreen(world.Manager.GetStartedMission(1)!);
            Assert.Empty(world.Screens.Lines);

            held!();
            Assert.Equal(["one"], world.Screens.Lines.Select(l => l.Speech));
        }
        finally
        {
            // The notification centre is static and outlives this test, so the consumer is removed
            // even when an assertion fails. Removal needs the same delegate, which is why it is
            // held in a variable.
            offer.RemoveConsumerFor(1, consumer);
        }
    }

    /// <summary>
    /// Tries the step of another mission and a later step of the same one. Mission 1 still stands
    /// on step 0 and must not move for either.
    /// </summary>
    [Fact]
    public void AStepEndOfAnotherStepIsIgnored()
    {
        world.Load(Narrative("r1", Dialog("s01"), Task(1)), Narrative("r2", Dialog("s01")));
        world.Manager.Init();
        world.Manager.OpenAndStartMissionScreen(world.Manager.GetStartedMission(1)!);

        GameEvents.TriggerOnStepEnd(world.Mission(2).Steps[0]);
        GameEvents.TriggerOnStepEnd(world.Mission(1).Steps[1]);

        Assert.Equal(0, world.Save.StartedMissions.Single(s => s.ID == 1).CurrentStepIndex);
    }

    /// <summary>
    /// Index -7 is mended to the first step, and a null progress entry does not stop the line from
    /// showing. The third state is sound and resumes at the task, 1 of 2 done, so no line appears.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":1,\"CurrentStepIndex\":-7,\"CurrentStepState\":null}", "one")]
    [InlineData("{\"ID\":1,\"CurrentStepIndex\":0,\"CurrentStepState\":{\"StepIndex\":-1,\"StateProgress\":[null]}}", "one")]
    [InlineData("{\"ID\":1,\"CurrentStepIndex\":1,\"CurrentStepState\":{\"StepIndex\":-1,\"StateProgress\":[{\"progress\":1,\"aux\":null}]}}", null)]
    public void ACorruptSavedStateIsMendedAndTheMissionGoesOn(string saved, string? shown)
    {
        world.Load(Narrative("r1", Dialog("s01"), Task(2)));
        // The null entry stands before the real state, so the clean-up has to remove it and still
        // keep mission 1.
        world.Save.StartedMissions.AddRange([null!, Velmor.Data.ProfileJson.Deserialize<MissionState>(saved)]);

        world.Manager.Init();

        Assert.Equal(shown, world.Screens.Lines.LastOrDefault()?.Speech);
        Assert.True(world.Manager.HasMissionStarted(1));
        Assert.Contains("The save held empty narrative mission states; they have been removed", string.Join("\n", world.Log.Errors), StringComparison.Ordinal);
        // Where a line is showing, reading it moves the mission on to step 1. In the third case
        // there is no callback and the mission is already there, so one assertion serves all
        // three.
        world.Screens.OnDialogEnd?.Invoke();
        Assert.Equal(1, world.Save.StartedMissions.Single().CurrentStepIndex);
    }

    /// <summary>
    /// Changes the record it is given and returns that same record, so the call can sit inside
    /// Load.
    /// </summary>
    private static Velmor.API.Narratives.Narrative EventMission(Velmor.API.Narratives.Narrative record, int eventId)
    {
        record.EventId = eventId;
        return record;
    }
}
