/*
 * Tests the scene manager, the life of a single scene and the list loader by what they log, raise
 * and call back. A ProbeScene takes its steps from a delegate and notes them in Log, while two
 * observers write the start and finish events into one ordered list. Tests that go through the
 * manager put their scene list into the services before the first request, then let time pass with
 * engine.Step. Dispose takes down the observers, the manager, the swapped services and the engine
 * in that order. The loader tests need no engine and hand JSON text straight to FromJson.
 */
using Velmor.API;
using Velmor.Boot;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.Tutorials;

namespace Velmor.Tests.Tutorials.Scenes;

/// <summary>A scene whose steps the test gives.</summary>
internal sealed class ProbeScene : ScriptedScene
{
    /// <summary>
    /// Gets the scene itself, so a static lambda can add steps and reach Log. Left null, the scene
    /// gets no steps.
    /// </summary>
    public Action<ProbeScene>? Prepare { get; set; }

    /// <summary>
    /// Written by the steps as they run, so its order is the order of execution. Nothing here
    /// clears it between runs.
    /// </summary>
    public List<string> Log { get; } = [];

    protected override void PrepareSteps() => Prepare?.Invoke(this);
}

/// <summary>Another kind, for the kind check of the configure call.</summary>
internal sealed class OtherScene : ScriptedScene
{
    protected override void PrepareSteps() => AddStep(new RunFunctionStep(static () => { }));
}

/// <summary>The manager on a test engine, with a scene list the test gives.</summary>
public sealed class ScriptedSceneManagerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// Stays null in a test that swaps nothing, hence the null check in Dispose.
    /// </summary>
    private IDisposable? services;
    /// <summary>
    /// Both handlers write here, so a test can check how starts and finishes interleave.
    /// </summary>
    private readonly List<string> events = [];

    public ScriptedSceneManagerTests()
    {
        // xUnit makes a new instance for each test, so the observers, the engine and the event
        // list belong to one test alone.
        NotificationCenter.For<EventScriptedSceneStarted>().AddObserver(OnStarted);
        NotificationCenter.For<EventScriptedSceneFinished>().AddObserver(OnFinished);
    }

    public void Dispose()
    {
        // The observers go first, so nothing raised while the manager is taken down reaches the
        // event list.
        NotificationCenter.For<EventScriptedSceneStarted>().RemoveObserver(OnStarted);
        NotificationCenter.For<EventScriptedSceneFinished>().RemoveObserver(OnFinished);
        ScriptedSceneManager.Dispose();
        // One more frame runs while the swapped services and the engine are still in place.
        engine.Step();
        services?.Dispose();
        engine.Dispose();
    }

    private void OnStarted(ScriptedScene s) => events.Add("started " + s.Name);

    private void OnFinished(ScriptedScene s) => events.Add("finished " + s.Name);

    /// <summary>
    /// Call it at most once in a test: the field holds one swap handle, and a second call would
    /// lose the first.
    /// </summary>
    private void Load(bool introShown, params ScriptedScene?[] scenes)
    {
        services = GameServices.Swap(s => s with { ScriptedScenes = () => (true, scenes) });
        // The flag is static, so it is set on each load rather than left as an earlier test had
        // it.
        IntroSceneController.IntroWasShown = introShown;
    }

    /// <summary>
    /// Neither step has a delay, so the scene is over after its first tick.
    /// </summary>
    private static ProbeScene Instant(string name) => new()
    {
        Name = name,
        Prepare = static s =>
        {
            s.AddStep(new RunFunctionStep(() => s.Log.Add("one")));
            s.AddStep(new RunFunctionStep(() => s.Log.Add("two")));
        },
    };

    private static ProbeScene Held(string name) => new()
    {
        Name = name,
        Prepare = static s =>
        {
            s.AddStep(new RunFunctionStep(() => s.Log.Add("start")));
            // This condition never holds, so only a skip or a finish gets the scene past this
            // step.
            s.AddStep(new RunUntilStep(static () => false));
            // The delay never has to pass: ending the scene early runs this action at once, and
            // "end" in the log proves it.
            s.AddStep(new RunFunctionStep(2f, () => s.Log.Add("end")));
        },
    };

    [Fact]
    public void AnInstantSceneRunsItsActionsAtTheRequestAndEndsAtTheNextUpdate()
    {
        var scene = Instant("quick");
        // A separate scene takes the first request, so the log of "quick" holds only its own run.
        Load(true, scene, Instant("warm"));
        var finished = 0;

        // The first request of a session waits for the frame that reads the intro flag.
        Assert.True(ScriptedSceneManager.RunScene("warm", null));
        engine.Step();

        // The first step runs as the scene starts, the rest on its first tick, which also ends it.
        Assert.True(ScriptedSceneManager.RunScene("quick", () => finished++));
        Assert.Equal(["one"], scene.Log);
        Assert.Equal(0, finished);

        engine.Step();
        Assert.Equal(["one", "two"], scene.Log);
        Assert.Equal(1, finished);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        // A further frame shows that the callback is not repeated.
        engine.Step();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ASceneAskedBeforeTheIntroWasShownWaitsForTheFlagThenStartsAndEndsInThatUpdate()
    {
        var scene = Instant("quick");
        Load(false, scene);
        var finished = 0;

        // True means the request was accepted, not that the scene has started.
        Assert.True(ScriptedSceneManager.RunScene("quick", () => finished++));
        engine.Step();
        engine.Step();
        Assert.Empty(scene.Log);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Empty(events);

        IntroSceneController.IntroWasShown = true;
        // The start now happens inside the update, so the same frame also gives the scene its
        // first tick: "one" at the start, "two" and the end right after.
        engine.Step();
        Assert.Equal(["one", "two"], scene.Log);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ARequestWhileAnotherSceneRunsEndsItFirst()
    {
        var first = Held("first");
        var second = Held("second");
        Load(true, first, second);
        var order = new List<string>();
        ScriptedSceneManager.RunScene("first", () => order.Add("first done"));
        engine.Step();
        Assert.True(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Equal(["start"], first.Log);

        // All of this happens inside the call, with no frame between: the first scene is skipped
        // to its end, its callback runs, then the second scene starts.
        Assert.True(ScriptedSceneManager.RunScene("second", () => order.Add("second done")));
        Assert.Equal(["start", "end"], first.Log);
        Assert.Equal(["first done"], order);
        Assert.Equal(["start"], second.Log);
        Assert.True(ScriptedSceneManager.IsAnySceneRunning());

        ScriptedSceneManager.SkipCurrentScene();
        Assert.Equal(["first done", "second done"], order);
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
        Assert.Contains("started second", events);
        // A start raises a finish event even for an idle scene, so "finished second" may also
        // stand before "started second". Only the last entry proves the real end.
        Assert.Equal("finished second", events[^1]);
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndItsCallbackNeverRuns()
    {
        Load(true, Instant("quick"));
        var called = false;
        // The name is looked up at the request, so the failure shows at once and does not wait for
        // the intro flag.
        Assert.False(ScriptedSceneManager.RunScene("nowhere", () => called = true));
        engine.Step();
        Assert.False(called);
        Assert.False(ScriptedSceneManager.HasScene("nowhere"));
        Assert.True(engine.Log.Contains("ScriptedSceneManager::InternalRunScene, scene not found [nowhere]"));
    }

    /// <summary>
    /// The kind is checked before the configure action runs, so a mismatch leaves the scene
    /// untouched and the request fails.
    /// </summary>
    [Fact]
    public void ConfiguringASceneOfAnotherKindFailsWithALogLine()
    {
        Load(true, new OtherScene { Name = "other" }, Instant("quick"));
        var configured = false;
        Assert.False(ScriptedSceneManager.ConfigureAndRunScene<ProbeScene>("other", _ => configured = true, null));
        Assert.False(configured);
        Assert.True(engine.Log.Contains("scene [other] is a OtherScene, not a ProbeScene"));

        Assert.True(ScriptedSceneManager.ConfigureAndRunScene<ProbeScene>("quick", s => s.Log.Add("configured"), null));
        engine.Step();
        // "configured" comes first because the action runs before the first step starts. Index 1
        // is the "quick" scene in the loaded list.
        Assert.Equal(["configured", "one", "two"], ((ProbeScene)GameServices.Current.ScriptedScenes().Scenes![1]!).Log);
    }

    [Fact]
    public void OfTwoScenesWithOneNameTheFirstStaysAndEmptyEntriesAreSkipped()
    {
        var first = Instant("twin");
        var second = Instant("twin");
        // The empty entry stands first to show that it does not stop the reading of those after
        // it.
        Load(true, null, first, second);
        Assert.True(ScriptedSceneManager.RunScene("twin", null));
        engine.Step();
        Assert.Equal(["one", "two"], first.Log);
        Assert.Empty(second.Log);
        Assert.True(engine.Log.Contains("a second scene named [twin] is ignored"));
    }

    [Fact]
    public void WithNoListEverLoadedEveryRequestFails()
    {
        // The data counts as loaded here, but the list itself is null.
        services = GameServices.Swap(s => s with { ScriptedScenes = () => (true, null) });
        IntroSceneController.IntroWasShown = true;
        Assert.False(ScriptedSceneManager.RunScene(SceneUnlockCharacter.SCENE_NAME, null));
        Assert.False(SceneUnlockCharacter.RunForCharacter(7, static () => { }));
    }

    [Fact]
    public void ScenesWaitForTheGameDataAndReleaseDropsThem()
    {
        var loaded = false;
        ScriptedScene?[] list = [Held("held")];
        // The lambda captures the variable, so setting loaded to true later changes what the
        // manager sees on its next call.
        services = GameServices.Swap(s => s with { ScriptedScenes = () => (loaded, list) });
        IntroSceneController.IntroWasShown = true;
        Assert.False(ScriptedSceneManager.RunScene("held", null));
        Assert.False(ScriptedSceneManager.Initialized);

        loaded = true;
        engine.Step();
        engine.Step();
        Assert.True(ScriptedSceneManager.Initialized);
        var ended = 0;
        Assert.True(ScriptedSceneManager.RunScene("held", () => ended++));
        engine.Step();
        Assert.True(ScriptedSceneManager.IsAnySceneRunning());

        // Release ends the running scene first, which runs its callback once, and then forgets the
        // scenes.
        ScriptedSceneManager.Instance!.Release();
        Assert.Equal(1, ended);
        Assert.False(ScriptedSceneManager.HasScene("held"));
        Assert.False(ScriptedSceneManager.IsAnySceneRunning());
    }

    [Fact]
    public void StartingASceneEndsItsEarlierRunAndRaisesItsFinishEvenWhenIdle()
    {
        var scene = Held("held");
        var calls = new List<string>();
        scene.StartScene(() => calls.Add("run 1"));
        scene.StartScene(() => calls.Add("run 2"));
        Assert.Equal(["run 1"], calls);
        // Each start first raises a finish: the first pair comes from an idle scene, the second
        // from ending run 1.
        Assert.Equal(["finished held", "started held", "finished held", "started held"], events);
        scene.Finish();
        // The second call finds no run to end, so "run 2" is not added again.
        scene.Finish();
        Assert.Equal(["run 1", "run 2"], calls);
        Assert.True(scene.HasFlag("x") == false);
        scene.SetFlag("x");
        Assert.True(scene.HasFlag("x"));
        // A new start clears the flags of the run before. A null callback is allowed.
        scene.StartScene(null);
        Assert.False(scene.HasFlag("x"));
    }
}

/// <summary>The reading of the scene list.</summary>
public sealed class ScriptedSceneLoaderTests
{
    /// <summary>
    /// Only the case of the name key varies. The lower-case "elementids" shows that the same holds
    /// for the other property.
    /// </summary>
    [Theory]
    [InlineData("Name")]
    [InlineData("name")]
    [InlineData("NAME")]
    public void TheNameKeyIsReadWithoutRegardToCase(string key)
    {
        var scenes = ScriptedSceneLoader.FromJson("[{\"type\":\"remove_elements\",\"" + key + "\":\"crates\",\"elementids\":[4,5]}]");
        var scene = Assert.IsType<SceneRemoveElements>(Assert.Single(scenes!));
        Assert.Equal("crates", scene.Name);
        Assert.Equal([4, 5], scene.ElementIds);
    }

    /// <summary>
    /// A bad entry becomes null at its own index, so the later ones keep their positions. Unknown
    /// keys are passed over, and a value of the wrong shape leaves ElementIds empty instead of
    /// failing the whole list.
    /// </summary>
    [Fact]
    public void AnUnknownOrMissingTypeGivesAnEmptyEntryAndTheRestIsRead()
    {
        var scenes = ScriptedSceneLoader.FromJson("""
            [
              {"type":"remove_elements","Name":"a","$note":"kept out","Unknown":1},
              {"type":"System.IO.File","Name":"b"},
              {"Name":"c"},
              {"type":"remove_elements","Name":"d","ElementIds":"not a list"}
            ]
            """);
        Assert.Equal(4, scenes!.Length);
        Assert.Equal("a", scenes[0]!.Name);
        Assert.Null(scenes[1]);
        Assert.Null(scenes[2]);
        Assert.Equal("d", scenes[3]!.Name);
        Assert.Empty(((SceneRemoveElements)scenes[3]!).ElementIds);
    }

    /// <summary>
    /// The first text is valid JSON but an object, and the other two break off early. ThrowsAny
    /// also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[{\"type\":")]
    [InlineData("[1,")]
    public void AListThatIsNotAJsonArrayFails(string json) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => ScriptedSceneLoader.FromJson(json));

    /// <summary>
    /// Blank text reads as null rather than as an empty list, and null tells KeepScriptedScenes to
    /// leave the current list alone.
    /// </summary>
    [Fact]
    public void NothingReadKeepsTheListInUse()
    {
        Assert.Null(ScriptedSceneLoader.FromJson(" "));
        var entities = new APIEntities();
        ScriptedScene?[] first = [new SceneRemoveElements { Name = "a" }];
        entities.KeepScriptedScenes(first);
        entities.KeepScriptedScenes(null);
        Assert.Same(first, entities.ScriptedScenes);
    }
}
