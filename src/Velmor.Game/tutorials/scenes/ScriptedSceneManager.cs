using Velmor.Boot;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tutorials;

/// <summary>
/// Runs the scripted scenes of the scene list by name, one at a time, once per frame. A request ends the running
/// scene first; scenes asked for before the intro was shown wait for it.
/// </summary>
public sealed class ScriptedSceneManager : SingletonBehaviour<ScriptedSceneManager>
{
    private const string NOT_FOUND = "ScriptedSceneManager::InternalRunScene, scene not found [{0}]";

    private readonly Dictionary<string, ScriptedScene> _scenes = new(StringComparer.Ordinal);
    private ScriptedScene? _currentScene;
    private bool _scenesCanStart;
    private Action? _onSceneFinished;
    private bool _startingUp;

    // Developer switches: nothing in the game turns them on.
    private bool _startIntro;
    private bool _startCrateRemoval;
    private bool _startVideo;

    protected override void Initialize()
    {
        if (_startingUp)
        {
            return;
        }

        _startingUp = true;
        Release();
        if (GameServices.Current.ScriptedScenes().Loaded)
        {
            Init();
            return;
        }

        StartCoroutine(WaitForGameData());
    }

    private System.Collections.IEnumerator WaitForGameData()
    {
        yield return new WaitUntil(static () => GameServices.Current.ScriptedScenes().Loaded);
        Init();
    }

    private void Init()
    {
        _initialized = true;
        _startingUp = false;
        foreach (var scene in GameServices.Current.ScriptedScenes().Scenes ?? [])
        {
            if (scene == null)
            {
                continue;
            }

            if (!_scenes.TryAdd(scene.Name, scene))
            {
                // The first entry of a name stays the one that runs.
                Logger.LogError("ScriptedSceneManager - a second scene named [" + scene.Name + "] is ignored");
            }
        }
    }

    /// <summary>Runs the named scene; false (logged) when the name is not known, and the callback then never runs.</summary>
    public static bool RunScene(string sceneId, Action? onFinish) => Instance?.InternalRunScene<ScriptedScene>(sceneId, null, onFinish) ?? false;

    /// <summary>As <see cref="RunScene"/>, handing the scene to <paramref name="configureScene"/> first. The scene must be a <typeparamref name="T"/>.</summary>
    public static bool ConfigureAndRunScene<T>(string sceneId, Action<T>? configureScene, Action? onFinish)
        where T : ScriptedScene => Instance?.InternalRunScene(sceneId, configureScene, onFinish) ?? false;

    /// <summary>The scene that is running or waiting for the intro, if any.</summary>
    public static ScriptedScene? CurrentScene => Exists ? Instance?._currentScene : null;

    public static bool HasScene(string sceneId) => Instance is { } manager && sceneId != null && manager._scenes.ContainsKey(sceneId);

    /// <summary>A scene is playing (one held until the intro was shown does not count).</summary>
    public static bool IsAnySceneRunning() => Exists && Instance is { _currentScene: { } scene } && scene.IsRunning();

    /// <summary>Ends the current scene at once: its remaining steps run and its callback fires.</summary>
    public static void SkipCurrentScene() => Instance?.InternalSkipCurrentScene();

    private void InternalSkipCurrentScene()
    {
        var scene = _currentScene;
        if (scene == null)
        {
            return;
        }

        _currentScene = null;
        scene.SkipToEnd();
    }

    private bool InternalRunScene<T>(string sceneId, Action<T>? configureScene, Action? onFinish)
        where T : ScriptedScene
    {
        InternalSkipCurrentScene();
        if (sceneId == null || !_scenes.TryGetValue(sceneId, out var found))
        {
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, NOT_FOUND, sceneId));
            return false;
        }

        if (found is not T scene)
        {
            Logger.LogError("ScriptedSceneManager - scene [" + sceneId + "] is a " + found.GetType().Name + ", not a " + typeof(T).Name + "; it is not run");
            return false;
        }

        _onSceneFinished = onFinish;
        _currentScene = scene;
        configureScene?.Invoke(scene);
        if (_scenesCanStart)
        {
            scene.StartScene(onFinish);
        }

        return true;
    }

    protected override void Update()
    {
        if (_currentScene == null)
        {
            if (_startIntro)
            {
                _startIntro = false;
                _ = InternalRunScene<ScriptedScene>("intro", null, static () => { });
            }
            else if (_startCrateRemoval)
            {
                _startCrateRemoval = false;
                _ = InternalRunScene<ScriptedScene>("remove_crates", null, static () => { });
            }
            else if (_startVideo)
            {
                _startVideo = false;
                _ = InternalRunScene<ScriptedScene>("play_video", null, static () => { });
            }

            return;
        }

        if (!_scenesCanStart)
        {
            if (!IntroSceneController.IntroWasShown)
            {
                return;
            }

            _scenesCanStart = true;
            _currentScene.StartScene(_onSceneFinished);
        }

        var current = _currentScene;
        if (!current.IsRunning())
        {
            // Ended by its own skip control since the last frame: it has finished already.
            _currentScene = null;
            return;
        }

        current.OnTick(Time.DeltaTime);
        if (!current.IsRunning() && ReferenceEquals(current, _currentScene))
        {
            _currentScene = null;
        }
    }

    /// <summary>Drops every scene: the current one is skipped, and scenes wait for the intro again.</summary>
    public void Release()
    {
        InternalSkipCurrentScene();
        _scenesCanStart = false;
        foreach (var scene in _scenes.Values)
        {
            scene.Release();
        }

        _scenes.Clear();
    }

    protected override void OnSingletonDestroy()
    {
        Release();
        base.OnSingletonDestroy();
    }
}
