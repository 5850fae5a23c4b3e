/*
 * Checks single mission steps without going through the missions manager. A test typically loads
 * records into a MissionWorld, takes the step they build and calls OnStepStart on it with a fresh
 * MissionState. The constructor caches the dialog lines of mission 1 and gathers ended steps from
 * GameEvents.OnStepEnd into a list. The fake screens let a test read or skip lines as a player
 * would, and the fake economy shows which rewards flew. xUnit makes a new instance for each test,
 * so the world and the list start fresh.
 */
using Velmor.Core;
using Velmor.Economy;
using Velmor.Item;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Missions.MissionWorld;
using Record = Velmor.Item.Record;

namespace Velmor.Tests.Missions;

public sealed class MissionStepTests : IDisposable
{
    private readonly MissionWorld world = new();
    private readonly List<MissionStepData> ended = [];

    public MissionStepTests()
    {
        // Keys (1, 1) to (1, 3) answer the record ids s01 to s03 of mission r1; they are cached
        // before a test loads its records.
        for (var i = 1; i <= 3; i++)
        {
            world.Line(1, i, "line " + i);
        }

        GameEvents.OnStepEnd += ended.Add;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ADialogOfOneLineOffersNoSkipAndEndsAtTheFirstRead()
    {
        var step = DialogStep("s01");

        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });

        Assert.Null(world.Screens.OnSkip);
        world.Screens.Read();
        Assert.Equal([step], ended);
        Assert.Equal(1, world.Screens.Closes);
    }

    [Fact]
    public void ADialogOfThreeLinesOffersSkippingWhileTwoLinesRemain()
    {
        var step = DialogStep("s01", "s02", "s03");
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };

        step.OnStepStart(state);
        Assert.NotNull(world.Screens.OnSkip);
        world.Screens.Read();
        Assert.NotNull(world.Screens.OnSkip);
        Assert.Equal(1, state.CurrentStepState.StateProgress.Single().Get());

        world.Screens.OnSkip!();
        Assert.Equal(["line 1", "line 2"], world.Screens.Lines.Select(l => l.Speech));
        Assert.Equal([step], ended);

        // The same step runs again with a fresh state, so both records of the first run are
        // emptied first.
        ended.Clear();
        world.Screens.Lines.Clear();
        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });
        world.Screens.Read();
        world.Screens.Read();
        Assert.Null(world.Screens.OnSkip);
        world.Screens.Read();
        Assert.Equal(["line 1", "line 2", "line 3"], world.Screens.Lines.Select(l => l.Speech));
        Assert.Equal([step], ended);
    }

    /// <summary>
    /// Absent or zero amounts yield no record. With an event id the experience is paid as soft
    /// currency at the fake economy's rate of 5, so 100 experience becomes 500 soft.
    /// </summary>
    [Theory]
    [InlineData(0L, 5L, 100L, 0, "Currency Hard 5|Experience 100")]
    [InlineData(20L, null, 0L, 0, "Currency Soft 20")]
    [InlineData(0L, 5L, 100L, 5, "Currency Hard 5|Currency Soft 500")]
    public void ARewardStepPaysItsCurrenciesAndExperience(long soft, long? hard, long xp, int eventId, string flown)
    {
        var record = Narrative("r1", Reward(soft: soft, hard: hard, xp: xp));
        record.EventId = eventId;
        world.Load(record);
        var step = (RewardStepData)world.Mission(1).Steps.Single();
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };

        step.OnStepStart(state);

        Assert.Equal(flown, string.Join("|", world.Economy.Flown.Select(Describe)));
        // Progress 1 marks the reward as paid; a resumed step that carries it does not pay again.
        Assert.Equal(1, state.CurrentStepState.StateProgress.Single().Get());
        Assert.Equal([step], ended);
    }

    /// <summary>
    /// The two reward records merge into one step. The 40 experience shows as 40 x 5 = 200 soft,
    /// listed after the plain currency and the item.
    /// </summary>
    [Fact]
    public void ThePopupOfALiveEventMissionShowsTheSoftCurrencyThatIsPaidInsteadOfSeasonExperience()
    {
        var record = Narrative("r1", Reward(soft: 10, xp: 40, popup: 1), Reward(item: 5001, quantity: 2, xp: 0));
        record.EventId = 3;
        world.Load(record);

        var shown = RewardStepData.BuildPopupList(world.Mission(1));

        // The list mixes Currency objects with reward records, so the two kinds are put into text
        // differently.
        Assert.Equal("Soft 10|Item 2|Currency Soft 200", string.Join("|", shown.Select(o => o is Currency c ? c.Type + " " + c.Amount : Describe((Record)o))));
        Assert.False(((RewardStepData)world.Mission(1).Steps.Single()).ShowPopUp);
    }

    [Fact]
    public void AHelpStepWithoutACardEndsAtOnce()
    {
        world.Load(Narrative("r1", Help(0)));
        var step = world.Mission(1).Steps.Single();

        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });

        Assert.Equal([step], ended);
    }

    /// <summary>
    /// Both records fall into one step, which keeps the first scene name. With an empty list the
    /// scene cannot be found, and the step logs an error and ends at once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScriptedSceneStepRunsOnlyTheFirstRecordsSceneAndEndsWhenItEnds(bool listed)
    {
        var arrival = new HeldScene { Name = "arrival" };
        Velmor.Tutorials.ScriptedScene?[] list = listed ? [arrival, new HeldScene { Name = "other" }] : [];
        using var scenes = Velmor.SDK.GameServices.Swap(s => s with { ScriptedScenes = () => (true, list) });
        Velmor.Boot.IntroSceneController.IntroWasShown = true;
        world.Load(Narrative("r1", new() { Type = 5, ScriptedScene = "arrival" }, new() { Type = 5, ScriptedScene = "other" }));
        var step = (ScriptedSceneStepData)world.Mission(1).Steps.Single();

        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });
        Assert.Equal("arrival", step._scriptedScene);
        if (!listed)
        {
            // A scene the list does not hold never holds the story up.
            Assert.Contains(world.Log.Errors, e => e.Contains("ScriptedSceneManager::InternalRunScene, scene not found [arrival]", StringComparison.Ordinal));
            Assert.Equal([step], ended);
            return;
        }

        // The scene gets one engine frame to start; after that it holds the step open until it is
        // skipped.
        world.Engine.Step();
        Assert.True(arrival.IsRunning());
        Assert.Empty(ended);
        Velmor.Tutorials.ScriptedSceneManager.SkipCurrentScene();
        Assert.Equal([step], ended);
    }

    /// <summary>
    /// Its one step waits for a condition that stays false, so the scene cannot run out by itself
    /// before the test skips it.
    /// </summary>
    private sealed class HeldScene : Velmor.Tutorials.ScriptedScene
    {
        protected override void PrepareSteps() => AddStep(new Velmor.Tutorials.RunUntilStep(static () => false));
    }

    [Fact]
    public void WithoutAStoryScreenADialogIsPassedOverWithAnError()
    {
        using var none = Velmor.SDK.GameServices.Swap(s => s with { StoryScreens = null });
        var step = DialogStep("s01", "s02");

        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });

        Assert.Equal([step], ended);
        Assert.Contains("No dialog screen can show the dialog lines of a mission; the dialog is passed over", world.Log.Errors);
    }

    /// <summary>
    /// Season experience has its own word, so a reward that was not converted to soft currency
    /// would show in the compared text.
    /// </summary>
    private static string Describe(Record record) => record switch
    {
        CurrencyRecord c => "Currency " + c.GetCurrency().Type + " " + c.Amount,
        SeasonPassExperienceRecord s => "Season " + s.Amount,
        ExperienceRecord e => "Experience " + e.Amount,
        ItemRecord i => "Item " + i.Amount,
        _ => record.GetType().Name,
    };

    /// <summary>
    /// Consecutive dialog records build one step with several lines; Single fails the test if they
    /// were split.
    /// </summary>
    private DialogStepData DialogStep(params string[] ids)
    {
        world.Load(Narrative("r1", [.. ids.Select(Dialog)]));
        return (DialogStepData)world.Mission(1).Steps.Single();
    }
}
