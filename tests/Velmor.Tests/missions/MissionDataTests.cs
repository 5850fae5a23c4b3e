/*
 * Checks how narrative records become MissionData: reading IDs, required fields, grouping of
 * consecutive steps, and the step data built from each group. Most tests fill records through the
 * statically imported helpers, pass them to world.Load, then read the mission back by ID and look
 * in the log for the warning. The grouping, dialog position and progress tests call their types
 * directly, without loading a record. xUnit builds a new instance for each test case, so every
 * case has its own MissionWorld and log. The last test feeds randomly damaged copies of the sample
 * file to the loader.
 */
using System.Text.Json;
using Velmor.API.Narratives;
using Velmor.NarrativeMissions;
using static Velmor.NarrativeMissions.MissionStepData;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class MissionDataTests : IDisposable
{
    private readonly MissionWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only the first character is dropped, whatever it is: "X17" gives 17, but a bare "17" gives
    /// 7. The rest must be a whole number, so "X" and "r1x" are refused.
    /// </summary>
    [Theory]
    [InlineData("X17", "r0", 17, true, null)]
    [InlineData("17", "r0", 7, true, null)]
    [InlineData("X", "r0", 0, false, "Balance data - tried to process a narrative mission ID with an unknown format: X, it has been ignored")]
    [InlineData("r1x", "r0", 0, false, "Balance data - tried to process a narrative mission ID with an unknown format: r1x, it has been ignored")]
    [InlineData("r5", null, 5, false, "Balance data - tried to process a narrative mission next mission ID with an unknown format: [], mission id: [r5] has been ignored")]
    [InlineData("r5", "r", 5, false, "Balance data - tried to process a narrative mission next mission ID with an unknown format: [r], mission id: [r5] has been ignored")]
    public void MissionIdsDropTheirFirstCharacterAndReadTheRestAsADecimal(string id, string? next, int parsed, bool loads, string? warning)
    {
        var record = Narrative(id, Dialog("s01"));
        record.Next = next;
        var mission = new MissionData();

        Assert.Equal(loads, mission.TryToLoadData(record, world.Dialogs));

        // The ID is stored before the next ID is checked, so "r5" with an unreadable next still
        // reports 5 although loading returns false.
        Assert.Equal(parsed, mission.ID);
        if (warning != null)
        {
            Assert.Contains(warning, world.Log.Lines);
        }
    }

    [Fact]
    public void ARecordWithAnUnreadableRequiredMissionOrWithoutStepsIsLeftOutWithAWarning()
    {
        var badRequirement = Narrative("r4", Dialog("s01"));
        badRequirement.Requiredcompletedmissions = ["r1", "rx"];
        var noSteps = Narrative("r6");
        noSteps.Steps = null;

        // The valid r7 comes last on purpose: it shows that a refused record does not stop the
        // ones after it.
        world.Load(badRequirement, noSteps, Narrative("r7", Dialog("s01")));

        Assert.Equal([7], world.Catalogue.Catalogue.Missions.Select(m => m.ID));
        Assert.Contains("Balance data - the ID of a required mission in a narrative mission was in an unknown format: r4, it has been ignored", world.Log.Lines);
        Assert.Contains("Balance data - narrative.json: narrative mission [r6] has no \"steps\", it has been ignored", world.Log.Lines);
    }

    [Fact]
    public void TheRecordFillsTheMissionAndItsRequirements()
    {
        // Zero amounts make no currency entry: the first record adds only hard 5, the second only
        // soft 20, which also gives the order checked below. Experience is summed, 100 + 50 = 150.
        var record = Narrative("r3", Reward(soft: 0, hard: 5, xp: 100), Reward(soft: 20, xp: 50, item: 5001, quantity: 2));
        record.Characterid = 6003;
        record.Secondarycharacterid = 6001;
        record.Requiredcompletedmissions = ["r1", "r2"];
        record.Decorationid = 3002;
        record.Minlevel = 4;
        record.EventId = -5;
        record.Smalliconid = 5001;
        world.Load(record);

        var mission = world.Mission(3);
        // A negative event ID is stored as 0, in the mission and in its requirements alike.
        Assert.Equal(("mission r3", 6003, 6001, 0), (mission.Name, mission.MainCharacter, mission.SecondaryCharacter, mission.EventId));
        Assert.Equal((5001, 0), (mission.MissionTrackerId, mission.MissionTaskListId));
        Assert.Equal([6003, 6001], mission.Requirements.RequiredCharacters);
        Assert.Equal([1, 2], mission.Requirements.RequiredActiveMissions);
        Assert.Equal([3002], mission.Requirements.RequiredDecorations);
        Assert.Empty(mission.Requirements.RequiredMissionsInProgress);
        Assert.Empty(mission.Requirements.RequiredCharacterSkins);
        Assert.Equal((4, 0), (mission.Requirements.MinimumLevel, mission.Requirements.EventId));

        // The two reward records form one step whose amounts add up.
        Assert.IsType<RewardStepData>(Assert.Single(mission.Steps));
        Assert.Equal([(Velmor.Economy.CurrencyType.Hard, 5), (Velmor.Economy.CurrencyType.Soft, 20)], mission.CurrencyRewards.Select(c => (c.Type, c.Amount)));
        Assert.Equal(150, mission.ExperienceReward);
        Assert.Equal((5001, 2), (mission.ItemsRewards.Single().ID, mission.ItemsRewards.Single().Amount));
    }

    /// <summary>
    /// Each row gives record types and the expected "group:count" list. A delay straight after
    /// tasks is absorbed and does not split them, so 1, 2, 2, 1 is one group of two tasks. A delay
    /// anywhere else stands alone, as in 2, 0, 2. Help records are never merged, and the unknown
    /// type 99 is counted as a task.
    /// </summary>
    public static TheoryData<int[], string> Groupings => new()
    {
        // Dialog, Dialog, Task, Task, Delay, Task, Help, Help, Reward: one dialog of two lines, three tasks, two help steps, a reward.
        { [0, 0, 1, 14, 2, 1, 6, 6, 11], "Dialog:2 Task:3 Help:1 Help:1 Reward:1" },
        { [2, 0, 2], "Delay:1 Dialog:1 Delay:1" },
        { [11, 11], "Reward:2" },
        { [14, 99, 20, 5, 5], "Task:2 ShowPopup:1 ScriptedScene:2" },
        { [1, 2, 2, 1], "Task:2" },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void ConsecutiveRecordsOfOneTypeFormOneGroup(int[] types, string expected)
    {
        var records = types.Select(t => new Step { Type = t, Time = 10 }).ToArray();

        var groups = MissionData.GroupStepsByType(records);

        Assert.Equal(expected, string.Join(" ", groups.Select(g => g.Item1 + ":" + g.Item2.Count)));
    }

    /// <summary>
    /// An absorbed delay lives on as a flag and a time on the task before it. The second delay
    /// overwrites the first, so the result is 45, neither 30 nor 75.
    /// </summary>
    [Fact]
    public void ADelayAfterTasksMarksTheLastTaskToReopenTheScreenAndASecondDelayReplacesTheTime()
    {
        var first = new Step { Type = 1 };
        var last = new Step { Type = 14 };

        MissionData.GroupStepsByType([first, last, new Step { Type = 2, Time = 30 }, new Step { Type = 2, Time = 45 }, new Step { Type = 3 }]);

        Assert.False(first.ReopenNarrativeScreen);
        Assert.Equal((true, 45), (last.ReopenNarrativeScreen, last.ReopenNarrativeScreenDelay));
    }

    [Fact]
    public void GroupsBecomeStepsAndGroupsWithoutAStepAreLeftOut()
    {
        world.Line(1, 1, "hello");
        world.Line(1, 2, "bye");
        // The eleven records shrink to six steps. The two dialogs merge, and type 4 joins the task
        // group but is dropped when tasks are built, leaving two. Delay(60) goes to the second of
        // these. The popup record yields no step, while Delay(0) does, because no task stands
        // directly before it.
        world.Load(Narrative(
            "r1",
            Dialog("s01"),
            Dialog("s02"),
            Task(3),
            new Step { Type = 4 },
            Task(2),
            Delay(60),
            Help(16),
            Help(8),
            new Step { Type = 20 },
            Delay(0),
            Reward(xp: 10)));

        var steps = world.Mission(1).Steps;

        Assert.Equal(
            ["DialogStepData", "TaskGroupStepData", "HelpStepData", "HelpStepData", "DelayStepData", "RewardStepData"],
            steps.Select(s => s.GetType().Name));
        Assert.Equal(["hello", "bye"], ((DialogStepData)steps[0]).Dialogs.Select(d => d.Speech));
        var tasks = ((TaskGroupStepData)steps[1]).Tasks;
        Assert.Equal(2, tasks.Length);
        Assert.Equal((true, 60f), (tasks[1].ReopenScreen, tasks[1].TimeToReopenScreen));
        Assert.Contains("Balance data - [4] task type is not yet supported and has not been added to the narrative mission", world.Log.Lines);
    }

    /// <summary>
    /// The mission itself still loads when its only group yields nothing, so the lookup by ID works
    /// and its step list is empty. Two records of type 1 show the opposite case, one step for the
    /// whole group.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7 }, null)]
    [InlineData(new long[] { 4 }, null)]
    [InlineData(new long[] { 1, 1 }, "TaskGroupStepData")]
    public void ATaskGroupLeftWithoutTasksYieldsNoStep(long[] types, string? step)
    {
        world.Load(Narrative("r2", [.. types.Select(t => new Step { Type = t, Amount = 1, What = t == 1 ? 0 : -1 })]));

        Assert.Equal(step, world.Mission(2).Steps.SingleOrDefault()?.GetType().Name);
    }

    [Fact]
    public void RecordsLackingAFieldTheirKindNeedsAreLeftOutWithAWarningNamingFileMissionAndField()
    {
        world.Load(Narrative("r8", Help(null), Delay(null), Reward(xp: null), Dialog("s01"), Reward(soft: 5, xp: 1)));

        var mission = world.Mission(8);
        // Only the help step disappears. The delay stays with 0 seconds and the first reward stays
        // without adding amounts, although all three are reported. The dialog keeps the two
        // rewards in separate groups, which is why two reward steps are expected.
        Assert.Equal(["DelayStepData", "RewardStepData", "DialogStepData", "RewardStepData"], mission.Steps.Select(s => s.GetType().Name));
        Assert.Equal(0, ((DelayStepData)mission.Steps[0]).DelayInSeconds);
        Assert.Equal(5, mission.CurrencyRewards.Single().Amount);
        Assert.Contains("Balance data - narrative.json: step [h] of narrative mission [8] has no \"what\", it has been left out", world.Log.Lines);
        Assert.Contains("Balance data - narrative.json: step [d] of narrative mission [8] has no \"time\", it has been left out", world.Log.Lines);
        Assert.Contains("Balance data - narrative.json: step [r] of narrative mission [8] has no \"xp\", it has been left out", world.Log.Lines);
    }

    [Theory]
    [InlineData("s07", 7, "seven")]
    [InlineData("S123", 12, "twelve")]
    [InlineData("s1", 0, "")]
    [InlineData("sxy", 0, "")]
    [InlineData("s09", 9, "")]
    public void ADialogRecordReadsItsLineByTheTwoDigitsAfterItsFirstCharacter(string id, int number, string text)
    {
        world.Line(5, 7, "seven");
        world.Line(5, 12, "twelve");

        world.Load(Narrative("r5", Dialog(id)));

        var line = ((DialogStepData)world.Mission(5).Steps.Single()).Dialogs.Single();
        Assert.Equal(text, line.Speech);
        if (text.Length == 0)
        {
            Assert.Contains("Error loading dialog: mission id=5 stepData.Id=" + id + " ", world.Log.Errors);
        }
        else
        {
            Assert.Equal(number == 7 ? "seven" : "twelve", line.Speech);
        }
    }

    /// <summary>
    /// Left is -1, right is 1 and any other direction 0. If the character is null or 0, or the
    /// animation is null, the direction is ignored too and the whole place stays empty.
    /// </summary>
    [Theory]
    [InlineData(6002, "wave", "left", 6002, "wave", -1f)]
    [InlineData(6002, "wave", "right", 6002, "wave", 1f)]
    [InlineData(6002, "wave", "up", 6002, "wave", 0f)]
    [InlineData(0, "wave", "left", 0, "", 0f)]
    [InlineData(6002, null, "left", 0, "", 0f)]
    [InlineData(null, "wave", "left", 0, "", 0f)]
    public void ACharacterPositionNeedsACharacterAndAnAnimation(int? character, string? anim, string direction, int id, string shownAnim, float facing)
    {
        var line = new DialogData();

        line.SetAnimatedCharacter(1, character, anim, direction);

        Assert.Equal((id, shownAnim, facing), (line.CharactersInBuilding[1], line.AnimationsOfCharactersInBuilding[1], line.CharacterDirections[1]));
    }

    [Fact]
    public void AuxValuesAreStoredOnFirstReadAndSurviveTheSave()
    {
        var entry = new StepState.Progress();

        // The default is written into aux by this read, so a later read with another default would
        // still get 1 until SetAux replaces it.
        Assert.Equal(1, entry.GetAux("lastLvl", 1));
        Assert.Equal(1, entry.aux["lastLvl"]);
        entry.SetAux("lastLvl", 4);
        entry.SetAux("amount_purchased", 2);
        entry.Sum(3);

        var state = new MissionState { ID = 1, CurrentStepIndex = 2, CurrentStepState = { StateProgress = [entry] } };
        var copy = Velmor.Data.ProfileJson.DeepCopy(state);
        var read = copy.CurrentStepState.StateProgress.Single();

        Assert.Equal((1, 2, -1, 3), (copy.ID, copy.CurrentStepIndex, copy.CurrentStepState.StepIndex, read.Get()));
        // The stored 4 must win over the default 1 after the copy, and come back as an int. Asking
        // for a type other than the stored one throws, as the last check shows.
        Assert.Equal(4, read.GetAux("lastLvl", 1));
        Assert.Equal(2, read.GetAux("amount_purchased", 0));
        Assert.Throws<InvalidCastException>(() => read.GetAux("lastLvl", "text"));
    }

    [Fact]
    public void MutatedSampleNarrativesNeverThrowOutOfTheLoader()
    {
        var json = File.ReadAllText(Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "data", "narrative.json"));
        // The fixed seed makes a failing run repeatable. Changing the order or number of random
        // calls in Mutate changes every case after it.
        var random = new System.Random(4107);
        var loaded = 0;
        for (var round = 0; round < 300; round++)
        {
            var records = Narratives.Mutate(json, random);
            if (records == null)
            {
                continue;
            }

            foreach (var record in records.Where(r => r != null))
            {
                // Nothing is caught here, so any exception from the loader fails the test. A plain
                // false is a valid answer.
                if (new MissionData().TryToLoadData(record, world.Dialogs))
                {
                    loaded++;
                }
            }
        }

        // Guards against an empty success in which every damaged record was refused or no file
        // could be read.
        Assert.InRange(loaded, 1, int.MaxValue);
    }

    /// <summary>Mutations of a narrative file: fields removed, set to null, to wrong numbers or to odd texts.</summary>
    private static class Narratives
    {
        private static readonly string[] Keys = ["id", "next", "steps", "type", "time", "what", "xp", "requiredcompletedmissions", "eventid", "showpopup", "standardcurrency", "position_1", "anim_1", "direction_1"];
        private static readonly string[] Values = ["null", "\"\"", "\"r\"", "\"rr\"", "-1", "0", "99", "2147483647", "\"s1\"", "[]", "[\"x\"]"];

        public static List<Narrative>? Mutate(string json, System.Random random)
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
            // Makes one to five changes. The JSON is parsed anew on each call, so damage does not
            // pile up between rounds.
            for (var i = random.Next(1, 6); i > 0; i--)
            {
                var missions = node.AsArray();
                var mission = missions[random.Next(missions.Count)]!.AsObject();
                var target = mission;
                // About half the changes go to a step. If an earlier change emptied the steps or
                // put a non-array there, the mission itself is the target.
                if (random.Next(2) == 0 && mission["steps"] is System.Text.Json.Nodes.JsonArray { Count: > 0 } steps)
                {
                    target = steps[random.Next(steps.Count)]!.AsObject();
                }

                var key = Keys[random.Next(Keys.Length)];
                if (random.Next(4) == 0)
                {
                    target.Remove(key);
                }
                else
                {
                    // Setting a key adds it where it is absent, so step fields can also land on a
                    // mission. The value is parsed each time because a JsonNode can have only one
                    // parent.
                    target[key] = System.Text.Json.Nodes.JsonNode.Parse(Values[random.Next(Values.Length)]);
                }
            }

            try
            {
                return Velmor.API.Narratives.Narrative.FromJson(node.ToJsonString());
            }
            catch (JsonException)
            {
                // A value of the wrong JSON kind fails the file as a whole, before the loader sees it.
                return null;
            }
        }
    }
}
