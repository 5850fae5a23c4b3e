using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of an object, relative to its parent, and the
/// object's place in the tree. Every object has exactly one, created with it; it cannot be removed.
/// World values are computed from the parents; the world matrix is kept until any transform changes.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
public sealed class Transform : Component
{
    // Made with the first child: most objects are leaves, and one list fewer per object keeps a behaviour's data
    // close to its transform's in memory (the frame's Update walk reads both).
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? children;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    // Set by every change of any transform's local values or parent; a kept world matrix is good while no change
    // came after the generation it was made in. A flag, not a count bumped on each write: a frame writing
    // thousands of transforms then has no chain of increments, each waiting on the one before.
    private static bool changed;
    private static int generation;
    private int matrixCount = -1;
    private Matrix3x2 worldMatrix;
    private Transform? parent;

    // Last, so that it lies next to the behaviour made after the transform (a frame's Update walk reads both).
    private Vector3 localPosition;

    public Transform? Parent
    {
        get => parent;
        private set => parent = value;
    }

    public int ChildCount => children?.Count ?? 0;

    /// <summary>The children in sibling order (a live view: copy it before changing the tree while walking it).</summary>
    public IReadOnlyList<Transform> Children => children ??= [];

    /// <summary>The children for the engine's own walks, without making a list for a leaf (never changed through this).</summary>
    internal List<Transform> ChildList => children ?? NoChildren;

    /// <summary>The top of this object's tree.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            changed = true;
        }
    }

    /// <summary>Degrees about z relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            changed = true;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            changed = true;
        }
    }

    /// <summary>World position (z is the sum of the local z values).</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null)
            {
                return localPosition;
            }

            var xy = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.LocalToWorldMatrix);
            return new Vector3(xy, WorldZ());
        }

        set
        {
            changed = true;
            if (Parent == null)
            {
                localPosition = value;
                return;
            }

            var local = Parent.InverseTransformPoint(value);
            localPosition = new Vector3(local.X, local.Y, value.Z - Parent.WorldZ());
            changed = true;
        }
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set
        {
            localRotation = Parent == null ? value : value - Parent.Rotation;
            changed = true;
        }
    }

    /// <summary>The scale as seen in the world (the product of the scales up the tree; rotation ignored).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>
    /// A number that changes whenever any transform's local values or parent changed since it was last read: while
    /// it stays, every world matrix and position stays (the ray-cast grid of the colliders is kept that long).
    /// </summary>
    internal static int Generation
    {
        get
        {
            if (changed)
            {
                generation++;
                changed = false;
            }

            return generation;
        }
    }

    /// <summary>Maps local x/y to world x/y.</summary>
    public Matrix3x2 LocalToWorldMatrix
    {
        get
        {
            if (changed)
            {
                generation++;
                changed = false;
            }

            if (matrixCount == generation)
            {
                return worldMatrix;
            }

            var local = LocalMatrix;
            var world = Parent == null ? local : local * Parent.LocalToWorldMatrix;
            worldMatrix = world;
            matrixCount = generation;
            return world;
        }
    }

    public Matrix3x2 WorldToLocalMatrix => Matrix3x2.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix3x2.Identity;

    private Matrix3x2 LocalMatrix
        => Matrix3x2.CreateScale(localScale.X, localScale.Y)
           * Matrix3x2.CreateRotation(localRotation * Mathf.Deg2Rad)
           * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    /// <summary>A local point of this object in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorldMatrix);
        return new Vector3(xy, local.Z + WorldZ());
    }

    public Vector3 TransformPoint(Vector2 local) => TransformPoint(new Vector3(local, 0f));

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var xy = Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocalMatrix);
        return new Vector3(xy, world.Z - WorldZ());
    }

    public Vector3 InverseTransformPoint(Vector2 world) => InverseTransformPoint(new Vector3(world, WorldZ()));

    /// <summary>The sum of the local z values up the tree, walked once.</summary>
    private float WorldZ()
    {
        var z = 0f;
        for (var t = this; t != null; t = t.Parent)
        {
            z += t.localPosition.Z;
        }

        return z;
    }

    public void Translate(Vector3 delta)
    {
        localPosition += delta;
        changed = true;
    }

    public Transform GetChild(int index) => (children ?? NoChildren)[index];

    /// <summary>The direct child with this name, or a path of names separated by '/'; null when absent.</summary>
    public Transform? Find(string name)
    {
        Transform? current = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children ?? NoChildren)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        if (Parent != null)
        {
            return Parent.children!.IndexOf(this);
        }

        var scene = GameObject.Scene;
        return scene == null ? 0 : scene.roots.IndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent != null)
        {
            MoveWithin(Parent.children!, this, index);
            return;
        }

        var scene = GameObject.Scene;
        if (scene != null)
        {
            MoveWithin(scene.roots, GameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under another parent (null makes it a root of its scene). With worldPositionStays the
    /// world position, rotation and scale are kept; otherwise the local values are. Parenting to itself or
    /// to one of its own descendants is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"{GameObject.Name} cannot become a child of itself or of its own descendant {parent.GameObject.Name}");
        }

        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"{GameObject.Name} cannot be parented to the destroyed object {parent.GameObject.Name}");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var go = GameObject;
        if (Parent != null)
        {
            Parent.children?.Remove(this);
        }
        else
        {
            go.Scene?.roots.Remove(go);
        }

        var oldScene = go.Scene;
        Parent = parent;
        changed = true;
        if (parent != null)
        {
            (parent.children ??= []).Add(this);
            go.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            var scene = oldScene ?? SceneManager.ActiveSceneForNewObjects();
            scene.roots.Add(go);
            go.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            changed = true;
        }

        go.UpdateHierarchyActive();
    }

    internal void AttachInitial(Transform? parent)
    {
        Parent = parent;
        changed = true;
        if (parent != null)
        {
            (parent.children ??= []).Add(this);
        }
    }

    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent.children?.Remove(this);
            Parent = null;
            changed = true;
        }
        else
        {
            owner?.Scene?.roots.Remove(owner);
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        changed = true;
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        var at = list.IndexOf(item);
        if (at < 0)
        {
            return;
        }

        list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }
}
