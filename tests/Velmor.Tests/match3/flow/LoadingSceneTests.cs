/*
 * Checks how one scene gives way to another: the fading Transition, the choice of picture and skin
 * for the loading screen, and the timed LoadingScene that brings in the level. The scenes are
 * small builders registered by name, and the test engine moves the clock by hand, so fades and
 * waits can be checked part-way through. The constructor makes scene A active first, which gives
 * each transition a previous scene to unload.
 */
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Tests.Match3;

public sealed class LoadingSceneTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Match3FlowTestHost host = new();
    private readonly IDisposable services;
    /// <summary>
    /// Each builder adds its name when it runs, so a scene built twice would appear twice.
    /// </summary>
    private readonly List<string> built = new();

    public LoadingSceneTests()
    {
        services = GameServices.Swap(s => s with { Match3Flow = host });
        SceneManager.Register("A", _ => { built.Add("A"); new GameObject("A root").SetActive(true); });
        SceneManager.Register("B", _ => { built.Add("B"); new GameObject("B root").SetActive(true); });
        SceneManager.LoadScene("A");
    }

    public void Dispose()
    {
        services.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The 0.5 s are split evenly between covering and uncovering. At 0.1 s the overlay should be
    /// near 0.1 / 0.25 = 0.4, at 0.3 s B is active, and at 0.65 s the overlay is clear. The held
    /// condition still keeps back the announcement and the removal of the canvas.
    /// </summary>
    [Fact]
    public void AHalfSecondFadeCoversInAQuarterSecondThenUncoversAndAnnouncesAfterTheCondition()
    {
        var announced = 0;
        Transition.OnSceneLoaded += () => announced++;
        var hold = true;
        var transition = Transition.LoadScene("B", 0.5f, Color.Black, () => !hold);

        engine.RunFor(0.1);
        Assert.InRange(transition.OverlayAlpha, 0.25f, 0.55f);
        engine.RunFor(0.2);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        engine.RunFor(0.35);
        Assert.Equal(0f, transition.OverlayAlpha);
        Assert.Equal(0, announced);
        Assert.NotNull(Transition.canvasObject);

        // Once the condition is met, two frames are enough to announce the scene, remove the
        // canvas and unload A.
        hold = false;
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(1, announced);
        Assert.Null(Transition.canvasObject);
        Assert.Null(SceneManager.GetSceneByName("A"));
    }

    [Fact]
    public void AZeroDurationCoversAndUncoversAtOnceAroundTheLoad()
    {
        var announced = false;
        Transition.OnSceneLoaded += () => announced = true;
        Transition.LoadScene("B", 0f, Color.Black);
        engine.StepUntil(() => announced, 10);
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Loading B additively builds it while A is still active. The transition must then reuse that
    /// scene, so the list of built scenes stays A, B while B becomes active and A is unloaded.
    /// </summary>
    [Fact]
    public void APreloadedSceneIsOnlyActivatedAndThePreviousOneUnloaded()
    {
        SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        engine.Step();
        Assert.Equal(["A", "B"], built);

        var announced = false;
        Transition.OnSceneLoaded += () => announced = true;
        Transition.LoadSceneWithoutFade("B");
        engine.StepUntil(() => announced, 10);
        Assert.Equal(["A", "B"], built);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Null(SceneManager.GetSceneByName("A"));
    }

    // current level, pictures, expected index (-1: any of them)
    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(8, 5, -1)]
    [InlineData(0, 5, -1)]
    public void TheExplanationIsTheLevelsOwnWhenThereAreEnoughElseARandomOne(int level, int count, int expected)
    {
        var layout = new LoadingSceneLayout();
        for (var i = 0; i < count; i++)
        {
            // Each picture is a separate object, so comparing by reference tells which one was
            // chosen.
            layout._explanations.Add(Sprite.Create(new Texture2D(1, 1, "p" + i)));
        }

        // Levels count from 1 and the list from 0, so level 3 of 5 pictures gives index 2. Level 8
        // has no picture of its own and neither has level 0, so any picture from the list will do,
        // but never null.
        var picture = layout.GetExplanationSprite(level);
        Assert.NotNull(picture);
        if (expected >= 0)
        {
            Assert.Same(layout._explanations[expected], picture);
        }
        else
        {
            Assert.Contains(picture, layout._explanations);
        }
    }

    /// <summary>
    /// The title key follows from the difficulty alone, as the test sets nothing else. A layout
    /// with no skins returns null.
    /// </summary>
    [Theory]
    [InlineData(1, LoadingSceneLayout.NORMAL_LEVEL_KEY)]
    [InlineData(2, LoadingSceneLayout.HARD_LEVEL_KEY)]
    [InlineData(3, LoadingSceneLayout.SUPER_HARD_LEVEL_KEY)]
    public void TheSkinOfADifficultyCarriesItsTitleKey(int difficulty, string key)
    {
        var layout = new LoadingSceneLayout();
        layout._loadingElements.Add(new LoadingElements { LevelDifficulty = (Difficulty)difficulty });
        Assert.Equal(key, layout.GetLoadingElements(difficulty)!.LevelKey);
        Assert.Null(new LoadingSceneLayout().GetLoadingElements(difficulty));
    }

    [Fact]
    public void TheLoadingSceneStaysItsMinimumTimeThenChangesToTheLevelScene()
    {
        // The second argument is the difficulty: 3 must lead to the super hard title key checked
        // below.
        host.AddLevel(1, 3);
        var loaded = false;
        SceneManager.Register(ScenesControllerNamesForTests.MATCH3, _ => new GameObject("Level root").SetActive(true));
        SceneManager.Register("LoadingScene", LoadingScene.Build);
        // Added beside A and then made active by hand, since an additive load leaves the active
        // scene as it was.
        SceneManager.LoadScene("LoadingScene", LoadSceneMode.Additive);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName("LoadingScene")!);
        engine.Step();
        var loading = GameObject.FindFirstObjectByType<LoadingScene>()!;
        Assert.Equal(LoadingSceneLayout.SUPER_HARD_LEVEL_KEY, loading.Skin!.LevelKey);
        Transition.OnSceneLoaded += () => loaded = true;

        // After one second the level scene is already present, and the larger loading budget is in
        // force.
        engine.RunFor(1.0);
        Assert.Equal(LoadingScene.Stage.PackagedAssetsLoaded, loading.currentStage);
        Assert.NotNull(SceneManager.GetSceneByName(ScenesControllerNamesForTests.MATCH3));
        Assert.Equal(LoadingScene.LOADING_UPLOAD_BUDGET_MS, LoadingScene.UploadBudgetMilliseconds);
        // At about 3.9 s the assets have long been ready, yet the stage must not be Loaded,
        // because the minimum time has not run out.
        engine.RunFor(2.9);
        Assert.NotEqual(LoadingScene.Stage.Loaded, loading.currentStage);

        engine.StepUntil(() => loaded, 200);
        Assert.Equal(ScenesControllerNamesForTests.MATCH3, SceneManager.ActiveSceneName);
        Assert.Null(SceneManager.GetSceneByName("LoadingScene"));
        // The budget is static and outlives the loading scene, so it has to be back at the playing
        // value once the level is shown.
        Assert.Equal(LoadingScene.PLAYING_UPLOAD_BUDGET_MS, LoadingScene.UploadBudgetMilliseconds);
    }

    private static class ScenesControllerNamesForTests
    {
        /// <summary>
        /// Must equal the name under which the loading scene asks for the level, or the builder
        /// registered above would not be found.
        /// </summary>
        public const string MATCH3 = "GameScene";
    }
}
