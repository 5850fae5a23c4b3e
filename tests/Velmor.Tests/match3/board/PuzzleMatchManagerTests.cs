/*
 * Checks how the single PuzzleMatchManager comes to life, reads its configuration and sets the
 * sound preferences, and how a Loader creates it on demand. The manager is reached through a
 * static field that outlives a test, so the constructor and Dispose both reset it around a fresh
 * engine. Adding the component to an active object is enough to run its set-up, which is why most
 * checks need no engine step.
 */
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Tests.Match3;

public sealed class PuzzleMatchManagerTests : IDisposable
{
    private readonly TestEngine engine;

    public PuzzleMatchManagerTests()
    {
        PuzzleMatchManager.instance = null;
        engine = TestEngine.Start();
    }

    public void Dispose()
    {
        // Takes back the broken configuration that one test registers; left in place, it would be
        // read by the managers of later tests.
        Resources.Unregister(GameConfiguration.RESOURCE_NAME);
        engine.Dispose();
        PuzzleMatchManager.instance = null;
    }

    [Fact]
    public void FirstHolderReadsTheConfigurationAndTurnsSoundOn()
    {
        var holder = new GameObject("holder").AddComponent<PuzzleMatchManager>();
        Assert.Same(holder, PuzzleMatchManager.instance);
        Assert.Equal(20, holder.gameConfig.defaultTileScore);
        Assert.Equal(8, holder.gameConfig.scoreOverrides.Count);
        Assert.Equal(1, Preferences.GetInt(PuzzleMatchManager.SOUND_ENABLED_KEY));
        Assert.Equal(1, Preferences.GetInt(PuzzleMatchManager.MUSIC_ENABLED_KEY));
    }

    /// <summary>
    /// The two keys are defaulted separately: the stored 0 for sound survives, while music, which
    /// has no stored value, becomes 1.
    /// </summary>
    [Fact]
    public void PlayersChoiceOfSoundIsKept()
    {
        Preferences.SetInt(PuzzleMatchManager.SOUND_ENABLED_KEY, 0);
        _ = new GameObject("holder").AddComponent<PuzzleMatchManager>();
        Assert.Equal(0, Preferences.GetInt(PuzzleMatchManager.SOUND_ENABLED_KEY));
        Assert.Equal(1, Preferences.GetInt(PuzzleMatchManager.MUSIC_ENABLED_KEY));
    }

    [Fact]
    public void SecondHolderRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        var first = new GameObject("first").AddComponent<PuzzleMatchManager>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<PuzzleMatchManager>();
        // The second object is checked for destruction only after a frame has passed, while the
        // static field must still point to the first.
        engine.Step();
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, PuzzleMatchManager.instance);
        Assert.Same(SceneManager.DontDestroyOnLoadScene, first.GameObject.Scene);
    }

    /// <summary>
    /// The text "lots" stands where an integer belongs. The manager still becomes the instance, its
    /// score is the type's own 0 and not the packaged 20, and the log names the resource, the value
    /// and its path.
    /// </summary>
    [Fact]
    public void UnreadableConfigurationIsLoggedAndTheDefaultsServe()
    {
        Resources.Register(GameConfiguration.RESOURCE_NAME, new TextAsset("{\"defaultTileScore\": \"lots\"}", GameConfiguration.RESOURCE_NAME));
        var holder = new GameObject("holder").AddComponent<PuzzleMatchManager>();
        Assert.Same(holder, PuzzleMatchManager.instance);
        Assert.Equal(0, holder.gameConfig.defaultTileScore);
        Assert.True(engine.Log.Contains("game_configuration: expected an integer, found the string \"lots\" at $.defaultTileScore"));
    }

    [Fact]
    public void MissingResourceFailsNamingIt()
    {
        var error = Assert.Throws<KitJsonException>(() => FileUtils.LoadJsonFile<GameConfiguration>(new KitJsonSerializer(), "no_such_configuration"));
        Assert.StartsWith("no_such_configuration: no packaged resource", error.Message);
    }

    [Fact]
    public void LoaderMakesTheHolderOnlyWhenNoneIsLive()
    {
        var template = new GameObject("manager template");
        // Deactivated before the component is added, so the template's own manager does not wake
        // and claim the static field.
        template.SetActive(false);
        template.AddComponent<PuzzleMatchManager>();
        Assert.Null(PuzzleMatchManager.instance);

        var loader = new GameObject("loader");
        // The loader also starts inactive: its template must be assigned before activation runs
        // it.
        loader.SetActive(false);
        loader.AddComponent<Loader>().gameManager = template;
        loader.SetActive(true);
        var made = PuzzleMatchManager.instance;
        Assert.NotNull(made);
        Assert.NotSame(template, made!.GameObject);

        var again = new GameObject("loader 2");
        again.SetActive(false);
        again.AddComponent<Loader>().gameManager = template;
        again.SetActive(true);
        Assert.Same(made, PuzzleMatchManager.instance);
        // The inactive template carries a manager as well, but the search does not return it, so
        // one result means one live holder.
        Assert.Single(GameObject.FindObjectsByType<PuzzleMatchManager>());
    }
}
