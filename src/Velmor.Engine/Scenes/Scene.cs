namespace Velmor.Engine;

/// <summary>A loaded scene: a name and its root objects in order. Scenes are built in code (see <see cref="SceneManager.Register"/>).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load: loading the same scene twice gives two handles.</summary>
    public int Handle { get; }

    /// <summary>True from activation until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => [.. roots];

    public override string ToString() => Name;
}
