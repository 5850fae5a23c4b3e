/*
 * Feeds JSON text to TutorialData.FromJson and compares the typed tasks, their start order and the
 * explanation cards with what the text holds. GetTasks gives a fixed row of eleven slots, so most
 * checks go either by a named property or by a position in that row. Bad input ends in one of
 * three ways: a default value, a null slot or a JsonException. The last of these is paired with
 * APIEntities.KeepTutorialData, which holds the configuration in use. Nothing here needs a running
 * engine, and the tests share no state.
 */
using System.Text.Json;
using Velmor.API;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;

namespace Velmor.Tests.Tutorials;

/// <summary>Reading "tutorial.json": members, defaults, what is skipped, and what a bad file does to the one in use.</summary>
public sealed class TutorialDataTests
{
    [Fact]
    public void EveryTaskReadsItsKeysAndTheTasksComeInTheirStartOrder()
    {
        // Besides the known tasks, the text carries a "$type", an unknown "SomethingNew" and a
        // null card, none of which may make the read fail.
        var data = TutorialData.FromJson("""
            {
              "$type": "Anything.Else, Elsewhere",
              "Task1": {"MissionDialogueStepId": "10002", "HudDialogueStepId": "10001"},
              "Task2": {"MissionDialogueStepId": "20001", "HudDialogueStepId": "20002", "BuildingPositionX": 12, "BuildingPositionY": 7},
              "Task3HighlightLootbox": {"TaskTypes": [32]},
              "Task4HighlightDesires": {"TaskTypes": [29, 30]},
              "Task5HighlightSpecialOrders": {"TaskTypes": [23]},
              "Task6HighlightInventory": {"HudDialogueStepId": "30001", "BlockingInputTime": 1.5},
              "Task7HighlightOMeter": {"TaskTypes": [21, 22], "HudDialogueStepId": "30002", "BlockingInputTime": 2},
              "Task8TapAndHoldTutorial": {"TooltipOffsetX": 0.5, "TooltipOffsetY": -1.25},
              "Task9SkipTutorial": {"PreTappingDialogueStepId": "60001", "PostSkippingDialogueStepId": "60002"},
              "Task10ExplainSkins": {"TaskTypes": [34, 35], "ExplanationTypeNumber": 512},
              "ExplanationCards": [{"ExplanationTypeNumber": 16, "NarrativeMissionId": "r4"}, null],
              "SomethingNew": {"Whatever": 1}
            }
            """)!;

        Assert.Equal(("10002", "10001"), (data.Task1!.MissionDialogueStepId, data.Task1.HudDialogueStepId));
        Assert.Equal(("20002", 12, 7), (data.Task2!.HudDialogueStepId, data.Task2.BuildingPositionX, data.Task2.BuildingPositionY));
        Assert.Equal([TaskGroupStepData.TaskTypes.OpenLootBoxes], data.Task3HighlightLootbox!.ListedTaskTypes());
        Assert.Equal(("30001", 1.5f), (data.Task6HighlightInventory!.HudDialogueStepId, data.Task6HighlightInventory.BlockingInputTime));
        // The whole number 2 in the text must read as the float 2, just as 1.5 does for Task6.
        Assert.Equal(("30002", 2f), (data.Task7HighlightOMeter!.GetHUDDialogueStepId(), data.Task7HighlightOMeter.GetTimeToBlockInput()));
        Assert.Equal((0.5f, -1.25f), (data.Task8TapAndHoldTutorial!.TooltipOffsetX, data.Task8TapAndHoldTutorial.TooltipOffsetY));
        Assert.Equal(("60001", "60002"), (data.Task9SkipTutorial!.PreTappingDialogueStepId, data.Task9SkipTutorial.PostSkippingDialogueStepId));
        Assert.Equal(Velmor.UI.ExplanationType.Skins, data.Task10ExplainSkins!.ExplanationType);
        var card = Assert.Single(data.ExplanationCards!, c => c != null)!;
        Assert.Equal(("explanation_16", 4), (card.GetExplanationId(), card.MissionId));

        // The quest hand has no key in the text, yet it stands third, between task_2 and task_3. A
        // change to the slot order in GetTasks shows up here.
        Assert.Equal(
            ["task_1", "task_2", "hardcoded_task_1", "task_3", "task_4", "task_5", "task_6", "task_7", "task_8", "task_9", "task_10"],
            data.GetTasks().Select(t => t!.GetExplanationId()));
    }

    [Fact]
    public void MissingAndNullKeysLeaveTheirTasksOutButTheQuestHandIsAlwaysThere()
    {
        var data = TutorialData.FromJson("""{"Task1": null, "Task2": {"HudDialogueStepId": null, "BuildingPositionX": null}, "ExplanationCards": null}""")!;

        var tasks = data.GetTasks();
        Assert.Equal(11, tasks.Length);
        // A missing or null task leaves a null in its slot instead of closing the gap: index 1 is
        // Task2, index 2 the quest hand, and the other nine are null.
        Assert.Equal([1, 2], Enumerable.Range(0, tasks.Length).Where(i => tasks[i] != null));
        Assert.Null(data.Task1);
        Assert.NotNull(data.Task2);
        // A null for the integer BuildingPositionX reads as 0, while the string stays null.
        Assert.Equal((null, 0), (data.Task2!.HudDialogueStepId, data.Task2.BuildingPositionX));
        Assert.Same(tasks[2], data.HardcodedTask1ShowHandOnQuest);
        Assert.Null(data.ExplanationCards);

        var empty = TutorialData.FromJson("{}")!;
        Assert.Equal([empty.HardcodedTask1ShowHandOnQuest], empty.GetTasks().Where(t => t != null));
        // Blank text gives null and no exception, unlike the broken texts further down.
        Assert.Null(TutorialData.FromJson("  "));
    }

    [Theory]
    [InlineData("[7, 1, -5]", new[] { TaskGroupStepData.TaskTypes.None, TaskGroupStepData.TaskTypes.CollectItems, TaskGroupStepData.TaskTypes.None })]
    [InlineData("[]", new TaskGroupStepData.TaskTypes[0])]
    public void ATaskTypesValueThatIsNoKindStandsForNone(string list, TaskGroupStepData.TaskTypes[] expected)
    {
        // The list is spliced in as raw JSON and the two braces close the task and the root. With
        // "[7, 1, -5]" the result keeps three entries in order: 7 and -5 become None and 1 becomes
        // CollectItems, so unknown numbers are replaced, not dropped.
        var data = TutorialData.FromJson("""{"Task5HighlightSpecialOrders": {"TaskTypes": """ + list + "}}")!;
        Assert.Equal(expected, data.Task5HighlightSpecialOrders!.ListedTaskTypes());
    }

    [Fact]
    public void ATaskWithoutTaskTypesListsNoKind()
    {
        // With the key absent the list is empty, not null, so callers can loop over it without a
        // check.
        var data = TutorialData.FromJson("""{"Task4HighlightDesires": {}}""")!;
        Assert.Empty(data.Task4HighlightDesires!.ListedTaskTypes());
    }

    [Theory]
    [InlineData("{\"Task1\": ")]
    [InlineData("{\"Task2\": {\"BuildingPositionX\": \"three\"}}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Task1\": [\"not an object\"]}")]
    public void AMalformedFileFailsToReadAndTheConfigurationInUseStays(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, so the test does not depend on
        // which one the reader raises for cut-off text, a wrong value type or an array in place of
        // an object.
        Assert.ThrowsAny<JsonException>(() => TutorialData.FromJson(text));

        var entities = new APIEntities();
        var inUse = TutorialData.FromJson("""{"Task1": {}}""")!;
        entities.KeepTutorialData(inUse);
        // Keeping null must be ignored: the same instance, not an equal copy, has to remain.
        entities.KeepTutorialData(null);
        Assert.Same(inUse, entities.TutorialData);
    }

    [Theory]
    [InlineData("r6", 6)]
    [InlineData("x12", 12)]
    [InlineData("r", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("r6a", 0)]
    [InlineData("r-6", 0)]
    public void ACardsMissionIdIsTheDigitsAfterItsFirstCharacterElseZero(string? id, int expected)
    {
        // The first character is dropped whatever it is, so "x12" gives 12. The rest must be
        // digits throughout: "r6a" and "r-6" give 0, as do an id with nothing after its first
        // character and a null one.
        var card = new TaskExplanationCard { NarrativeMissionId = id };
        Assert.Equal(expected, card.MissionId);
        // The number is worked out at the first read and then kept, a 0 included: after "r6" the
        // card still says 6 when the id becomes "r9". The id therefore has to be set before
        // MissionId is first read.
        card.NarrativeMissionId = "r9";
        Assert.Equal(expected, card.MissionId);
    }
}
