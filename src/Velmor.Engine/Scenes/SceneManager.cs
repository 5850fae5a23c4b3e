namespace Velmor.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects kept with DontDestroyOnLoad survive), then load this one as active.</summary>
    Single,

    /// <summary>Load this scene beside the others; the active scene stays.</summary>
    Additive,
}

/// <summary>
/// A scene load or unload in progress. Yield it from a routine to wait. A load reaches 0.9 when the scene is
/// ready and stays there while <see cref="AllowSceneActivation"/> is false; once allowed, the scene is built and
/// activated at the start of the next frame and the operation reads done at 1.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private float progress;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool unload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>When false the loaded scene waits at 0.9 and is not activated. Loads that come after it wait too.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public override float Progress => IsDone ? 1f : progress;

    /// <summary>Set when the operation failed (unknown scene, refused unload); the operation is then done.</summary>
    public string? Error { get; private set; }

    /// <summary>The scene loaded (or unloaded) once done.</summary>
    public Scene? Scene { get; internal set; }

    internal int ReadyFrame { get; set; } = -1;

    /// <summary>The scene an unload removes; none: the most recent loaded scene of <see cref="SceneName"/>.</summary>
    internal Scene? Target { get; init; }

    internal void SetProgress(float value) => progress = value;

    internal void Complete() => Finish();

    internal void Fail(string error)
    {
        Error = error;
        PlatformLog.Error(error);
        Finish();
    }
}

/// <summary>
/// Named scenes built in code. A scene is a builder (<see cref="Register"/>) that creates its objects; loading
/// runs it with the new scene receiving every root object created meanwhile. Loads and unloads requested during a
/// frame are applied at the start of the next frame (before Start and Update); a synchronous
/// <see cref="LoadScene"/> outside a frame (boot code, tests) is applied at once.
/// </summary>
public static class SceneManager
{
    public const string DONT_DESTROY_ON_LOAD_NAME = "DontDestroyOnLoad";
    public const string INITIAL_SCENE_NAME = "Untitled";

    private static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> loaded = [];
    private static readonly List<SceneLoadOperation> operations = [];
    private static Scene? active;
    private static Scene? building;
    private static Scene? keptScene;
    private static int nextHandle = 1;

    /// <summary>Raised after a scene has been built and (for a single load) made active.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>The name of the active scene.</summary>
    public static string ActiveSceneName => GetActiveScene().Name;

    /// <summary>Loaded scenes, not counting the kept-alive one.</summary>
    public static int SceneCount
    {
        get
        {
            EnsureInitial();
            return loaded.Count;
        }
    }

    /// <summary>The scene that holds objects kept with DontDestroyOnLoad.</summary>
    public static Scene DontDestroyOnLoadScene => keptScene ??= new Scene(DONT_DESTROY_ON_LOAD_NAME, nextHandle++) { IsLoaded = true };

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The names of the registered scenes, sorted.</summary>
    public static IReadOnlyList<string> RegisteredNames => [.. builders.Keys.Order(StringComparer.Ordinal)];

    public static Scene GetActiveScene()
    {
        EnsureInitial();
        return active!;
    }

    public static Scene GetSceneAt(int index)
    {
        EnsureInitial();
        return loaded[index];
    }

    /// <summary>The most recently loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Name == name)
            {
                return loaded[i];
            }
        }

        return null;
    }

    /// <summary>Makes a loaded scene active (new root objects go there); false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene))
        {
            PlatformLog.Error($"Scene '{scene.Name}' is not loaded and cannot be made active");
            return false;
        }

        ChangeActive(scene);
        return true;
    }

    /// <summary>Moves a root object (with its children) into another loaded scene; a child object is moved with its root.</summary>
    public static void MoveGameObjectToScene(GameObject obj, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(scene);
        if (obj.IsDestroyed || !scene.IsLoaded)
        {
            return;
        }

        var root = obj.Transform.Root.GameObject;
        if (root.scene == scene)
        {
            return;
        }

        root.scene?.roots.Remove(root);
        scene.roots.Add(root);
        root.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Loads a scene. Outside a frame it happens at once; inside one (from Update or a routine) it is applied at
    /// the start of the next frame, so the caller finishes its frame undisturbed. An unknown name logs an error.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            PlatformLog.Error($"Scene '{name}' is not registered and cannot be loaded");
            return;
        }

        var op = new SceneLoadOperation(name, mode, unload: false);
        if (Engine.InFrame || operations.Count > 0)
        {
            op.ReadyFrame = Time.FrameCount;
            op.SetProgress(0.9f);
            operations.Add(op);
            return;
        }

        Activate(op);
    }

    /// <summary>
    /// Starts loading a scene. Its progress reaches 0.9 at the next frame; it is activated then, or later once
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is set. An unknown name gives an operation that is
    /// done with <see cref="SceneLoadOperation.Error"/> set.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, unload: false);
        if (!builders.ContainsKey(name))
        {
            op.Fail($"Scene '{name}' is not registered and cannot be loaded");
            return op;
        }

        operations.Add(op);
        return op;
    }

    /// <summary>Unloads the most recent loaded scene of that name at the next frame. The last loaded scene cannot be unloaded.</summary>
    public static SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, unload: true);
        if (GetSceneByName(name) == null)
        {
            op.Fail($"Scene '{name}' is not loaded and cannot be unloaded");
            return op;
        }

        operations.Add(op);
        return op;
    }

    /// <summary>
    /// Unloads that very scene at the next frame, even when a later scene of the same name has been loaded in the
    /// meantime (a level scene replaced by a fresh copy of itself). The last loaded scene cannot be unloaded.
    /// </summary>
    public static SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneLoadOperation(scene.Name, LoadSceneMode.Additive, unload: true) { Target = scene };
        if (!loaded.Contains(scene))
        {
            op.Fail($"Scene '{scene.Name}' is not loaded and cannot be unloaded");
            return op;
        }

        operations.Add(op);
        return op;
    }

    /// <summary>Advances pending operations; called by the player loop at the start of each frame.</summary>
    internal static void ProcessOperations()
    {
        var frame = Time.FrameCount;
        while (operations.Count > 0)
        {
            var op = operations[0];
            if (op.IsUnload)
            {
                operations.RemoveAt(0);
                Unload(op);
                continue;
            }

            if (op.ReadyFrame < 0)
            {
                // Building a code-made scene takes no time; the scene reads as ready from this frame on.
                op.ReadyFrame = frame;
                op.SetProgress(0.9f);
            }

            if (!op.AllowSceneActivation)
            {
                // Held: this load and every one queued after it wait.
                return;
            }

            operations.RemoveAt(0);
            Activate(op);
        }
    }

    internal static Scene ActiveSceneForNewObjects()
    {
        if (building != null)
        {
            return building;
        }

        EnsureInitial();
        return active!;
    }

    internal static IEnumerable<Scene> AllScenesForSearch()
    {
        EnsureInitial();
        for (var i = 0; i < loaded.Count; i++)
        {
            yield return loaded[i];
        }

        if (building != null && !loaded.Contains(building))
        {
            yield return building;
        }

        if (keptScene != null)
        {
            yield return keptScene;
        }
    }

    /// <summary>Every scene with objects, kept-alive one included (shutdown uses this).</summary>
    internal static List<Scene> AllScenes()
    {
        var all = new List<Scene>(loaded);
        if (keptScene != null)
        {
            all.Add(keptScene);
        }

        return all;
    }

    internal static void Reset()
    {
        builders.Clear();
        loaded.Clear();
        operations.Clear();
        active = null;
        building = null;
        keptScene = null;
        nextHandle = 1;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    private static void EnsureInitial()
    {
        if (active == null)
        {
            active = new Scene(INITIAL_SCENE_NAME, nextHandle++) { IsLoaded = true };
            loaded.Add(active);
        }
    }

    private static void Activate(SceneLoadOperation op)
    {
        if (!builders.TryGetValue(op.SceneName, out var build))
        {
            op.Fail($"Scene '{op.SceneName}' is not registered and cannot be loaded");
            return;
        }

        EnsureInitial();
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                DestroySceneObjects(old);
                loaded.Remove(old);
                old.IsLoaded = false;
                Raise(() => SceneUnloaded?.Invoke(old));
            }
        }

        var scene = new Scene(op.SceneName, nextHandle++);
        loaded.Add(scene);
        var previous = building;
        building = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            PlatformLog.Error($"Scene '{op.SceneName}' failed while being built");
            PlatformLog.Exception(ex);
        }
        finally
        {
            building = previous;
        }

        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single)
        {
            ChangeActive(scene);
        }

        op.Scene = scene;
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        op.Complete();
    }

    private static void Unload(SceneLoadOperation op)
    {
        var scene = op.Target ?? GetSceneByName(op.SceneName);
        if (scene == null || !loaded.Contains(scene))
        {
            op.Fail($"Scene '{op.SceneName}' is not loaded and cannot be unloaded");
            return;
        }

        if (loaded.Count <= 1)
        {
            op.Fail($"Scene '{op.SceneName}' is the only loaded scene and cannot be unloaded");
            return;
        }

        DestroySceneObjects(scene);
        loaded.Remove(scene);
        scene.IsLoaded = false;
        if (active == scene)
        {
            ChangeActive(loaded[0]);
        }

        op.Scene = scene;
        Raise(() => SceneUnloaded?.Invoke(scene));
        op.Complete();
    }

    private static void ChangeActive(Scene scene)
    {
        var previous = active;
        active = scene;
        if (previous != scene && previous != null)
        {
            Raise(() => ActiveSceneChanged?.Invoke(previous, scene));
        }
    }

    private static void DestroySceneObjects(Scene scene)
    {
        DestroyRoots(scene);
        scene.roots.Clear();
    }

    /// <summary>Destroys every root object of a scene at once; an object that throws while going is logged and the rest still go.</summary>
    internal static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.roots.ToArray())
        {
            try
            {
                GameObject.DestroyImmediate(root);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
            }
        }
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}
