/*
 * Tests loading, holding, adding and unloading scenes through the static SceneManager. Scenes are
 * registered as factories that each make one named object, so finding that object shows whether
 * the scene's content exists. Outside a frame LoadScene takes effect at once, while async
 * operations, and loads asked for in Update, are applied by a later engine step. Tests therefore
 * register first, make their requests, step, and only then look at the operation and the active
 * scene.
 */
using System.Collections;
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class SceneTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Must run before a test loads one of these names, since loading an unregistered name is an
    /// error.
    /// </summary>
    private static void RegisterScenes()
    {
        SceneManager.Register("Town", _ => new GameObject("town-hall"));
        SceneManager.Register("Puzzle", _ => new GameObject("board"));
        SceneManager.Register("Overlay", _ => new GameObject("hud"));
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilAllowed()
    {
        RegisterScenes();
        var op = SceneManager.LoadSceneAsync("Town");
        // Has to be set before the first step, because a load that is not held can finish in a
        // single step.
        op.AllowSceneActivation = false;
        engine.Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(SceneManager.INITIAL_SCENE_NAME, SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("town-hall"));

        op.AllowSceneActivation = true;
        engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Town", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("town-hall"));
    }

    [Fact]
    public void RoutineWaitsForLoadAndKeptObjectsSurviveSingleLoad()
    {
        RegisterScenes();
        SceneManager.LoadScene("Town");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var host = keeper.AddComponent<RoutineTests.Host>();
        var loaded = new List<string>();
        // Subscribed after Town has loaded, so the list should hold Puzzle alone.
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var reached = false;
        host.StartCoroutine(LoadAndMark(() => reached = true));

        Assert.True(engine.StepUntil(() => reached, 10));
        Assert.Equal("Puzzle", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("town-hall"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(["Puzzle"], loaded);
    }

    [Fact]
    public void AdditiveLoadAndUnload()
    {
        RegisterScenes();
        SceneManager.LoadScene("Town");
        var op = SceneManager.LoadSceneAsync("Overlay", LoadSceneMode.Additive);
        engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Town", SceneManager.ActiveSceneName);
        var hud = GameObject.Find("hud")!;
        Assert.Equal("Overlay", hud.Scene!.Name);

        var unload = SceneManager.UnloadSceneAsync("Overlay");
        engine.Step();
        Assert.True(unload.IsDone);
        Assert.True(hud.IsDestroyed);
        Assert.Equal(1, SceneManager.SceneCount);

        var last = SceneManager.UnloadSceneAsync("Town");
        engine.Step();
        // Town is the only scene left, so its unload ends with an error and it stays active.
        Assert.NotNull(last.Error);
        Assert.Equal("Town", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void UnloadingASceneByItselfRemovesThatSceneEvenWhenAFreshCopyOfItCameInFirst()
    {
        // A level scene left for a fresh copy of itself: the copy's load is held, the unload of the old one waits
        // behind it, and the copy arrives first.
        RegisterScenes();
        SceneManager.LoadScene("Puzzle");
        // The scene is kept as an object because two scenes named "Puzzle" will exist later and
        // the name could not tell them apart.
        var old = SceneManager.GetActiveScene();
        var oldBoard = GameObject.Find("board")!;
        // Keeps a second scene loaded, so the old Puzzle is not the only one when its unload is
        // asked for; unloading the only scene gives an error, as AdditiveLoadAndUnload shows.
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        var copy = SceneManager.LoadSceneAsync("Puzzle", LoadSceneMode.Additive);
        copy.AllowSceneActivation = false;
        engine.Step();
        var unload = SceneManager.UnloadSceneAsync(old);
        engine.Frames(3);
        Assert.False(unload.IsDone);

        copy.AllowSceneActivation = true;
        engine.Step();

        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.Same(old, unload.Scene);
        Assert.False(old.IsLoaded);
        Assert.True(oldBoard.IsDestroyed);
        Assert.True(copy.Scene!.IsLoaded);
        Assert.Same(copy.Scene, SceneManager.GetSceneByName("Puzzle"));
        Assert.False(copy.Scene.GetRootGameObjects().Single().IsDestroyed);

        // Asking again for the scene that is gone is refused, and the copy stays.
        var again = SceneManager.UnloadSceneAsync(old);
        Assert.NotNull(again.Error);
        Assert.True(copy.Scene.IsLoaded);
    }

    [Fact]
    public void UnknownSceneIsAnErrorNotACrash()
    {
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // The async call reports failure on an operation that is done at once; LoadScene returns
        // nothing to inspect here, so its failure is looked for in the log.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        SceneManager.LoadScene("Nowhere");
        engine.Step();
        Assert.Equal(SceneManager.INITIAL_SCENE_NAME, SceneManager.ActiveSceneName);
        Assert.True(engine.Log.Contains("'Nowhere' is not registered"));
    }

    [Fact]
    public void LoadRequestedDuringUpdateAppliesNextFrame()
    {
        RegisterScenes();
        var go = new GameObject("caller");
        var caller = go.AddComponent<LoadCaller>();
        engine.Step();
        // The name was read right after the request in the same Update, and still being the
        // initial scene shows the load had not been applied mid-frame.
        Assert.Equal(SceneManager.INITIAL_SCENE_NAME, caller.SceneDuringUpdate);
        Assert.False(go.IsDestroyed);
        engine.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal("Town", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The yield resumes only when the operation is done, so mark runs after the scene has changed.
    /// The host must outlive the load, or nothing would be left to resume this.
    /// </summary>
    private static IEnumerator LoadAndMark(Action mark)
    {
        var op = SceneManager.LoadSceneAsync("Puzzle");
        yield return op;
        mark();
    }

    public sealed class LoadCaller : Behaviour
    {
        public string? SceneDuringUpdate;

        protected override void Update()
        {
            // The null check makes the request once; without it, each later Update would ask for
            // Town again.
            if (SceneDuringUpdate == null)
            {
                SceneManager.LoadScene("Town");
                SceneDuringUpdate = SceneManager.ActiveSceneName;
            }
        }
    }
}
