using System.Numerics;
using System.Runtime.CompilerServices;
using Velmor.Engine;

namespace Velmor.Core.Extensions;

/// <summary>Editor-style flags on scene objects; the engine keeps none, so the game keeps them beside the objects.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = 52,
    HideAndDontSave = 61,
}

/// <summary>Chores of tree code on scene objects: components, children, layers, flags and paths.</summary>
public static class SceneObjectExtensions
{
    private static readonly ConditionalWeakTable<GameObject, StrongBox<HideFlags>> hideFlags = new();

    public static T GetOrAddComponent<T>(this GameObject node)
        where T : Component, new() => node.GetComponent<T>() ?? node.AddComponent<T>();

    /// <summary>The platform's upward search: the object itself first, then its ancestors.</summary>
    public static T? GetComponentInParent<T>(this GameObject node)
        where T : class => node.GetComponentInParent<T>(false);

    public static T? GetComponentInParents<T>(this GameObject node)
        where T : class => node.Transform.GetComponentInParents<T>();

    public static List<T> GetListComponentsInChildren<T>(this GameObject node)
        where T : class => node.Transform.GetListComponentsInChildren<T>();

    /// <summary>Switches off every behaviour of the object itself (not of its children).</summary>
    public static void DisableAllBehaviours(this GameObject node)
    {
        foreach (var behaviour in node.GetComponents<Behaviour>())
        {
            behaviour.Enabled = false;
        }
    }

    public static void EnableAllBehaviours(this GameObject node)
    {
        foreach (var behaviour in node.GetComponents<Behaviour>())
        {
            behaviour.Enabled = true;
        }
    }

    /// <summary>Every descendant with the tag, depth first (each child, then its own matches); the object itself is not tested.</summary>
    public static List<GameObject> FindChildrenWithTag(this GameObject node, string tag)
    {
        var found = new List<GameObject>();
        CollectWithTag(node.Transform, tag, found);
        return found;
    }

    private static void CollectWithTag(Transform parent, string tag, List<GameObject> found)
    {
        foreach (var child in parent.Children.ToArray())
        {
            if (child.GameObject.Tag == tag)
            {
                found.Add(child.GameObject);
            }

            CollectWithTag(child, tag, found);
        }
    }

    public static void DestroyAllChildren(this GameObject node) => node.Transform.DestroyAllChildren();

    public static void DestroyAllChildrenImmediate(this GameObject node) => node.Transform.DestroyAllChildrenImmediate();

    public static HideFlags GetHideFlags(this GameObject node) => hideFlags.TryGetValue(node, out var box) ? box.Value : HideFlags.None;

    public static void SetHideFlags(this GameObject node, HideFlags flags) => hideFlags.GetOrCreateValue(node).Value = flags;

    /// <summary>Sets the flags of the object and of every descendant, parent before children.</summary>
    public static void SetHideFlagsRecursively(this GameObject node, HideFlags flags)
    {
        node.SetHideFlags(flags);
        foreach (var child in node.Transform.Children.ToArray())
        {
            child.GameObject.SetHideFlagsRecursively(flags);
        }
    }

    /// <summary>Sets the layer of the object and of every descendant, parent before children.</summary>
    public static void SetLayerRecursively(this GameObject node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Transform.Children.ToArray())
        {
            child.GameObject.SetLayerRecursively(layer);
        }
    }

    /// <summary>Sets the active flag of each direct child only.</summary>
    public static void SetChildrenActive(this GameObject node, bool flag)
    {
        foreach (var child in node.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(flag);
        }
    }

    /// <summary>The nodes from the root of the tree down to the object's own, root first.</summary>
    public static List<Transform> GetFullPath(this GameObject node)
    {
        var path = new List<Transform>();
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            path.Add(t);
        }

        path.Reverse();
        return path;
    }

    public static void SetAllActive(this GameObject?[] goArray, bool active)
    {
        foreach (var go in goArray)
        {
            go?.SetActive(active);
        }
    }

    /// <summary>Goes through the entries there when it starts, skipping missing ones.</summary>
    public static void SetAllActive(this List<GameObject?> goList, bool active)
    {
        foreach (var go in goList.ToArray())
        {
            go?.SetActive(active);
        }
    }
}

/// <summary>
/// Chores of tree code on transform nodes. The engine's own <c>Transform.IsChildOf</c> and
/// <c>Component.GetComponentInParent</c> include the node itself and win over extensions of the same shape; call
/// <see cref="IsChildOf"/> and <see cref="GetComponentInParent{T}"/> here by their class name for the proper-ancestor forms.
/// </summary>
public static class TransformExtensions
{
    public static T GetOrAddComponent<T>(this Transform node)
        where T : Component, new() => node.GameObject.GetOrAddComponent<T>();

    public static bool TryGetComponent<T>(this Transform node, out T component)
        where T : class => node.GameObject.TryGetComponent(out component);

    /// <summary>The first T on the direct parent only; nothing without a parent.</summary>
    public static T? GetComponentInParent<T>(Transform node)
        where T : class => node.Parent?.GameObject.GetComponent<T>();

    /// <summary>Going up from the parent to the root, the first T found; the node itself is not searched.</summary>
    public static T? GetComponentInParents<T>(this Transform node)
        where T : class
    {
        for (var t = node.Parent; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All T on the node's object and its descendants (inactive ones too), in the engine's order.</summary>
    public static List<T> GetListComponentsInChildren<T>(this Transform node)
        where T : class => [.. node.GameObject.GetComponentsInChildren<T>(true)];

    /// <summary>Destroys each child object at the end of the frame, last child first.</summary>
    public static void DestroyAllChildren(this Transform node)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(node.GetChild(i).GameObject);
        }
    }

    /// <summary>Destroys each child object at once, last child first.</summary>
    public static void DestroyAllChildrenImmediate(this Transform node)
    {
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            GameObject.DestroyImmediate(node.GetChild(i).GameObject);
        }
    }

    /// <summary>Moves every child under <paramref name="parent"/> (null: to the root), keeping world positions and order.</summary>
    public static void ReparentAllChildren(this Transform node, Transform? parent)
    {
        if (ReferenceEquals(parent, node))
        {
            return;
        }

        while (node.ChildCount > 0)
        {
            var before = node.ChildCount;
            node.GetChild(0).SetParent(parent, true);
            if (node.ChildCount == before)
            {
                // The engine refused the move (a new parent inside this very branch); stop rather than spin.
                Logger.LogError("ReparentAllChildren: cannot move the children of " + node.Name + " under " + (parent?.Name ?? "the root"));
                return;
            }
        }
    }

    public static void UnparentAllChildren(this Transform node) => node.ReparentAllChildren(null);

    /// <summary>The first node, depth first with the target itself first, whose name is exactly <paramref name="name"/>.</summary>
    public static Transform? Search(this Transform target, string name) => SearchWhere(target, t => t.Name == name);

    /// <summary>The first node, depth first, whose lower-cased name contains <paramref name="str"/> lower-cased.</summary>
    public static Transform? SearchContains(this Transform target, string str)
    {
        var needle = str.ToLowerInvariant();
        return SearchWhere(target, t => t.Name.ToLowerInvariant().Contains(needle, StringComparison.Ordinal));
    }

    private static Transform? SearchWhere(Transform target, Func<Transform, bool> match)
    {
        if (match(target))
        {
            return target;
        }

        for (var i = 0; i < target.ChildCount; i++)
        {
            var found = SearchWhere(target.GetChild(i), match);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The number of direct children active in the tree.</summary>
    public static int GetActiveChildCount(this Transform node)
    {
        var count = 0;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).GameObject.ActiveInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>True when <paramref name="parentToCheckFor"/> is a proper ancestor of the target.</summary>
    public static bool IsChildOf(Transform target, Transform parentToCheckFor)
    {
        for (var t = target.Parent; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, parentToCheckFor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the target is a proper ancestor of <paramref name="childToCheckFor"/>.</summary>
    public static bool IsParentOf(this Transform target, Transform childToCheckFor) => IsChildOf(childToCheckFor, target);

    /// <summary>The local scale taken as a direction through the node's local-to-world mapping.</summary>
    public static Vector3 GetWorldScale(this Transform t)
    {
        var scale = t.LocalScale;
        var xy = Vector2.TransformNormal(new Vector2(scale.X, scale.Y), t.LocalToWorldMatrix);
        return new Vector3(xy, scale.Z * t.LossyScale.Z);
    }
}
