using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmor.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, a <see cref="Transform"/> in a tree, and components.
/// A new object without a parent becomes a root of the active scene. Objects are destroyed only through
/// <see cref="Destroy(GameObject)"/> (at the end of the frame) or <see cref="DestroyImmediate(GameObject)"/>;
/// after that <see cref="IsDestroyed"/> is true and the object must not be used.
/// </summary>
public sealed class GameObject
{
    // Room for a few components made before the transform, so the transform and the first behaviour added
    // after it lie next to each other in memory.
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal bool destroyPending;
    internal Scene? scene;

    /// <summary>Creates an active object under the given parent (or as a root of the active scene).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"'{name}' cannot be created under the destroyed object {parent.GameObject.Name}");
        }

        Name = name;
        Transform = new Transform { owner = this };
        components.Add(Transform);
        Transform.AttachInitial(parent);
        if (parent == null)
        {
            scene = SceneManager.ActiveSceneForNewObjects();
            scene.roots.Add(this);
        }
        else
        {
            scene = parent.GameObject.scene;
        }

        activeInHierarchy = parent == null || parent.GameObject.activeInHierarchy;
    }

    private GameObject(string name, bool detached)
    {
        _ = detached;
        Name = name;
        Transform = new Transform { owner = this };
        components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active (and it is not destroyed).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed (at the end of the frame Destroy was called in).</summary>
    public bool IsDestroyed
    {
        get;
        private set
        {
            field = value;
            if (value)
            {
                Component.Destructions++;
            }
        }
    }

    /// <summary>True from a Destroy call until the object is actually destroyed at the end of the frame.</summary>
    public bool IsDestroyPending => destroyPending && !IsDestroyed;

    /// <summary>The scene this object belongs to (its root's scene); null once destroyed.</summary>
    public Scene? Scene => scene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Behaviours below it get Awake/OnEnable or OnDisable at once, and
    /// their routines stop when they are disabled.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        UpdateHierarchyActive();
    }

    /// <summary>
    /// Adds a component. Behaviours get Awake (and OnEnable when enabled) at once if the object is active in the
    /// hierarchy, and Start before their first Update.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known at run time (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"{type.Name} could not be created"));
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"A component cannot be added to the destroyed object '{Name}'");
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one Transform; it cannot be added");
        }

        component.owner = this;
        component.transform = Transform;
        components.Add(component);
        component.RefreshState();
    }

    /// <summary>The first component of the type (destroyed ones excluded), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }

        return [.. list];
    }

    /// <summary>The first component of the type on this object or below it (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, skipPending: false);
        return [.. list];
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            var found = go.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal IReadOnlyList<Component> ComponentList => components;

    private void CollectInChildren<T>(List<T> into, bool includeInactive, bool skipPending)
        where T : class
    {
        if ((!includeInactive && !activeInHierarchy) || IsDestroyed || (skipPending && destroyPending))
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed && !(skipPending && c.destroyPending))
            {
                into.Add(match);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(into, includeInactive, skipPending);
        }
    }

    private T? FindInTree<T>(bool includeInactive)
        where T : class
    {
        if ((!includeInactive && !activeInHierarchy) || IsDestroyed || destroyPending)
        {
            return null;
        }

        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed && !c.destroyPending)
            {
                return match;
            }
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.FindInTree<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void UpdateHierarchyActive()
    {
        var parent = Transform.Parent;
        var now = activeSelf && !IsDestroyed && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }

        if (now)
        {
            // The whole tree below first: every Awake and OnEnable then sees its own object and the objects around
            // it as active, whichever of them gets its calls first.
            MarkActiveDown();
            RefreshActivatedTree();
            return;
        }

        activeInHierarchy = false;
        RefreshComponents();
        WalkChildren(static go => go.UpdateHierarchyActive());
    }

    /// <summary>
    /// Runs a walk step on each child in sibling order. A step's calls may move or destroy the child (or siblings
    /// before it): the walk goes on after where the child is now when it moved towards the front, else from the
    /// slot it left (which its next sibling now holds, also when the child put itself further back), so that no
    /// sibling is passed over (a second step on one already seen does nothing).
    /// </summary>
    private void WalkChildren(Action<GameObject> step)
    {
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            step(child.GameObject);
            if (i >= children.Count || children[i] != child)
            {
                var at = children.IndexOf(child);
                i = at >= 0 && at < i ? at : i - 1;
            }
        }
    }

    /// <summary>Marks this object and every object below it that is active itself as active in the hierarchy.</summary>
    private void MarkActiveDown()
    {
        activeInHierarchy = true;
        foreach (var child in Transform.ChildList)
        {
            var go = child.GameObject;
            if (go.activeSelf && !go.IsDestroyed)
            {
                go.MarkActiveDown();
            }
        }
    }

    /// <summary>
    /// Awake and OnEnable for a tree just marked active, parents before children in sibling order. Each object's
    /// state is read again as the walk reaches it, since an earlier call may have switched it off, moved or
    /// destroyed it (a component's refresh does nothing twice).
    /// </summary>
    private void RefreshActivatedTree()
    {
        if (!activeInHierarchy || IsDestroyed)
        {
            return;
        }

        RefreshComponents();
        WalkChildren(static go => go.RefreshActivatedTree());
    }

    private void RefreshComponents()
    {
        for (var i = 0; i < components.Count; i++)
        {
            components[i].RefreshState();
        }
    }

    internal void SetSceneRecursive(Scene? value)
    {
        scene = value;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(value);
        }
    }

    public override string ToString() => Name;

    // ---- statics -------------------------------------------------------------------------------------------

    /// <summary>
    /// Copies an object and its whole tree (inactive parts included). Component fields are copied; those that
    /// point to an object or component inside the template tree are pointed at the copy's counterpart; arrays,
    /// lists, dictionaries, hash sets and queues are copied rather than shared (their items are not). Other
    /// referenced objects are shared. The copy's
    /// behaviours get Awake/OnEnable once the whole tree is built.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"The destroyed object '{template.Name}' cannot be copied");
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var copy = CloneTree(template, map, copies);
        foreach (var component in copies)
        {
            Remap(component, map);
        }

        if (parent != null)
        {
            copy.Transform.AttachInitial(parent);
            copy.SetSceneRecursive(parent.GameObject.scene);
        }
        else
        {
            var scene = SceneManager.ActiveSceneForNewObjects();
            scene.roots.Add(copy);
            copy.SetSceneRecursive(scene);
        }

        copy.ActivateBuiltTree();
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position.</summary>
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, Transform? parent = null)
    {
        var copy = Instantiate(template, parent);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Copies the object that carries this component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        var root = template.GameObject;
        var copy = Instantiate(root, parent);
        var path = PathFrom(root.Transform, template.Transform);
        var target = copy.Transform;
        foreach (var index in path)
        {
            target = target.GetChild(index);
        }

        var position = root.components.Count == 0 ? 0 : IndexAmongType(template);
        var candidates = target.GameObject.GetComponents<T>();
        return candidates[Math.Min(position, candidates.Length - 1)];
    }

    /// <summary>Destroys the object and its tree at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyPending)
        {
            return;
        }

        obj.destroyPending = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame. Destroying a Transform destroys nothing and logs an error.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.destroyPending)
        {
            return;
        }

        if (component is Transform)
        {
            PlatformLog.Error($"A Transform cannot be destroyed on its own; destroy the object '{component.owner?.Name}' instead");
            return;
        }

        component.destroyPending = true;
        World.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its tree now. Prefer <see cref="Destroy(GameObject)"/> inside the frame.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.TearDownTree();
        obj.Transform.DetachForDestroy();
        obj.MarkDestroyedTree();
    }

    /// <summary>Removes a component now.</summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            PlatformLog.Error($"A Transform cannot be destroyed on its own; destroy the object '{component.owner?.Name}' instead");
            return;
        }

        component.Teardown();
        component.owner?.components.Remove(component);
        component.IsDestroyed = true;
    }

    /// <summary>Keeps the object's whole tree (from its root) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        var root = obj.Transform.Root.GameObject;
        var keep = SceneManager.DontDestroyOnLoadScene;
        if (root.scene == keep)
        {
            return;
        }

        root.scene?.roots.Remove(root);
        keep.roots.Add(root);
        root.SetSceneRecursive(keep);
    }

    /// <summary>The first active object with this name (or path "Root/Child"), in any loaded scene; null when none.</summary>
    public static GameObject? Find(string name)
    {
        var parts = name.Split('/', 2);
        foreach (var scene in SceneManager.AllScenesForSearch())
        {
            foreach (var root in scene.roots)
            {
                var found = FindByName(root, parts[0]);
                if (found == null)
                {
                    continue;
                }

                if (parts.Length == 1)
                {
                    return found;
                }

                var rest = found.Transform.Find(parts[1]);
                if (rest != null && rest.GameObject.activeInHierarchy)
                {
                    return rest.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The first component of the type in any loaded scene (the kept-alive objects last). Objects inactive in the
    /// hierarchy are skipped unless includeInactive; destroyed objects, and those waiting for destruction at the
    /// end of this frame, are never returned.
    /// </summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in SceneManager.AllScenesForSearch())
        {
            foreach (var root in scene.roots)
            {
                var found = root.FindInTree<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of the type in the loaded scenes, with the same rules as <see cref="FindFirstObjectByType{T}"/>.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenesForSearch())
        {
            foreach (var root in scene.roots)
            {
                root.CollectInChildren(list, includeInactive, skipPending: true);
            }
        }

        return [.. list];
    }

    // ---- internals -----------------------------------------------------------------------------------------

    private static GameObject? FindByName(GameObject obj, string name)
    {
        if (!obj.activeInHierarchy || obj.IsDestroyed || obj.destroyPending)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindByName(child.GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void TearDownTree()
    {
        destroyPending = true;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Teardown();
        }

        foreach (var child in Transform.ChildList.ToArray())
        {
            child.GameObject.TearDownTree();
        }
    }

    private void MarkDestroyedTree()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
        scene = null;
        foreach (var c in components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.MarkDestroyedTree();
        }
    }

    /// <summary>Destroys now the object, as the end-of-frame pass does for a pending Destroy.</summary>
    internal void DestroyNow() => DestroyImmediate(this);

    private static GameObject CloneTree(GameObject source, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new GameObject(source.Name, detached: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            activeSelf = source.activeSelf,
        };
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CloneRaw();
            clone.ResetCopiedState();
            clone.owner = copy;
            clone.transform = copy.Transform;
            copy.components.Add(clone);
            map[component] = clone;
            copies.Add(clone);
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CloneTree(child.GameObject, map, copies);
            childCopy.Transform.AttachInitial(copy.Transform);
        }

        return copy;
    }

    private void ActivateBuiltTree()
    {
        var parent = Transform.Parent;
        if (activeSelf && (parent == null || parent.GameObject.activeInHierarchy))
        {
            MarkActiveDown();
            RefreshActivatedTree();
        }
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> remapFields = new();

    /// <summary>Collections a copy gets its own of, rather than sharing the template's.</summary>
    private static readonly HashSet<Type> CopiedCollections = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>)];

    private static void Remap(Component component, Dictionary<object, object> map)
    {
        foreach (var field in remapFields.GetOrAdd(component.GetType(), FieldsToRemap))
        {
            var value = field.GetValue(component);
            if (value == null)
            {
                continue;
            }

            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                field.SetValue(component, replaced);
            }
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Component)
        {
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (value is Array array && !array.GetType().GetElementType()!.IsValueType)
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
            {
                var item = copy.GetValue(i);
                if (item != null)
                {
                    copy.SetValue(RemapValue(item, map), i);
                }
            }

            return copy;
        }

        if (value is Array valueArray)
        {
            return valueArray.Clone();
        }

        var type = value.GetType();
        if (type.IsGenericType && CopiedCollections.Contains(type.GetGenericTypeDefinition()) && type.GetGenericTypeDefinition() != typeof(List<>))
        {
            // Each copy gets its own collection (with the same comparer); the items themselves are shared.
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(Queue<>))
            {
                return Activator.CreateInstance(type, value)!;
            }

            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            return Activator.CreateInstance(type, value, comparer)!;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            var remapItems = !type.GetGenericArguments()[0].IsValueType;
            foreach (var item in source)
            {
                copy.Add(remapItems && item != null ? RemapValue(item, map) : item);
            }

            return copy;
        }

        if (IsOwnedPlainObject(type))
        {
            // A plain [Serializable] object of the game belongs to its component: the copy gets its own, whose
            // references point into the copy.
            var copy = MemberwiseCopy(value);
            foreach (var field in remapFields.GetOrAdd(type, FieldsToRemap))
            {
                var inner = field.GetValue(copy);
                if (inner != null)
                {
                    field.SetValue(copy, RemapValue(inner, map));
                }
            }

            return copy;
        }

        return value;
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object value) => MemberwiseCloneMethod.Invoke(value, null)!;

    /// <summary>A class of the game's own marked [Serializable]: copied with the component that holds it, not shared.</summary>
    private static bool IsOwnedPlainObject(Type type) =>
        type.IsClass && type.Assembly != typeof(object).Assembly && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject)
        && !typeof(Delegate).IsAssignableFrom(type) && Attribute.IsDefined(type, typeof(SerializableAttribute), false);

    private static FieldInfo[] FieldsToRemap(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = field.FieldType;
                if (ft.IsValueType || typeof(Delegate).IsAssignableFrom(ft) || ft == typeof(string))
                {
                    continue;
                }

                if (typeof(Component).IsAssignableFrom(ft) || ft == typeof(GameObject) || ft == typeof(object) || ft.IsInterface || ft.IsArray
                    || (ft.IsGenericType && CopiedCollections.Contains(ft.GetGenericTypeDefinition())) || IsOwnedPlainObject(ft))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    private static List<int> PathFrom(Transform root, Transform target)
    {
        var path = new List<int>();
        for (var t = target; t != root && t != null; t = t.Parent)
        {
            path.Insert(0, t.GetSiblingIndex());
        }

        return path;
    }

    private static int IndexAmongType<T>(T component)
        where T : Component
    {
        var all = component.GameObject.GetComponents<T>();
        return Math.Max(0, Array.IndexOf(all, component));
    }
}
