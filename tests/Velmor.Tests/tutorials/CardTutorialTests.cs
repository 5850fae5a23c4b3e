/*
 * Runs the skins card tutorial on a headless HUD, from the press of a task's button to the record
 * in the save. Start loads the tutorial from JSON, attaches it to a host behaviour and steps the
 * engine once, and Press then sends the button event. The tests follow two paths: a card that
 * opens and holds the task's guidance until it closes, and a type without card data, where the
 * guidance runs with no card.
 */
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.ScriptedExplanation;
using Velmor.Tests.City.Hud;
using Velmor.Tests.Missions;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Tests.Tutorials;

/// <summary>The card tutorials on a headless HUD: the skins card by task kind, and a card whose type has no card data.</summary>
public sealed class CardTutorialTests : IDisposable
{
    private readonly HudWorld world = new();
    private readonly Host host;
    private TutorialData? data;

    public CardTutorialTests()
    {
        host = new GameObject("tutorial host").AddComponent<Host>();
        NarrativeMissionsManager.Instance!.Init();
        world.Manager.IsGameHUDReady = true;
    }

    /// <summary>
    /// The tutorial is released first, while the manager and the world it was started in still
    /// exist.
    /// </summary>
    public void Dispose()
    {
        data?.Release();
        if (NarrativeMissionsManager.Exists)
        {
            GameObject.DestroyImmediate(NarrativeMissionsManager.Instance!.GameObject);
        }

        world.Dispose();
    }

    private sealed class Host : Behaviour
    {
    }

    private Task10ExplainSkins Start(int typeNumber)
    {
        data = TutorialData.FromJson("{\"Task10ExplainSkins\": {\"TaskTypes\": [34], \"ExplanationTypeNumber\": " + typeNumber + "}}")!;
        data.InitAll(host);
        world.Engine.Step();
        return data.Task10ExplainSkins!;
    }

    /// <summary>
    /// True means that a listener took the press, which is how the tests see whether the tutorial
    /// is still waiting for one.
    /// </summary>
    private static bool Press(TaskData task) => NotificationCenter.For<EventTaskGoButtonPressed>().TryToConsume(TaskGroupStepData.TaskTypes.GetSkin, task);

    [Fact]
    public void TheSkinsCardTakesThePressAndItsClosingRunsTheTasksGuidanceAndCompletesIt()
    {
        var task = Start((int)ExplanationType.Skins);
        var pressed = new CountTask();
        Assert.True(Press(pressed));
        ExplanationCard? card = null;
        Assert.True(world.Engine.StepUntil(() => (card = GameObject.FindFirstObjectByType<ExplanationCard>()) is { IsOpen: true }, 20));
        Assert.Equal(ExplanationType.Skins, card!.Type);
        // While the card is open the guidance has not run and nothing is recorded. Both must wait
        // for the closing.
        Assert.Equal(0, pressed.Guided);
        Assert.Empty(world.Save.ScriptedExplanationsCompleted);

        card.Close();
        world.Settle();

        Assert.Equal(1, pressed.Guided);
        Assert.Equal(["task_10"], world.Save.ScriptedExplanationsCompleted);
        Assert.False(Press(new CountTask()), "a completed card task takes no press");
        Assert.False(task.Running);
    }

    [Fact]
    public void ACardTypeWithoutCardDataOpensNothingSoTheGuidanceGoesOnAndTheTaskCompletes()
    {
        // The card data must be gone before the press, which is still taken although there is
        // nothing to show.
        world.Catalogue.SetTutorials([]);
        Start((int)ExplanationType.Skins);
        var pressed = new CountTask();
        Assert.True(Press(pressed));
        world.Engine.Step();
        world.Engine.Step();

        Assert.Null(GameObject.FindFirstObjectByType<ExplanationCard>());
        Assert.Equal(1, pressed.Guided);
        Assert.Equal(["task_10"], world.Save.ScriptedExplanationsCompleted);
        Assert.Contains(world.Log.Errors, e => e.Contains("No data found for Skins", StringComparison.Ordinal));
    }
}
