namespace Velmor.Engine;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Plain components have no lifecycle; derive from
/// <see cref="Behaviour"/> for Awake, Update and the rest. A component is created only through
/// <see cref="GameObject.AddComponent{T}"/>; constructing one directly leaves it detached and useless.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
public abstract class Component
{
    // The owner's transform, kept here so a per-frame Update reaches it in one hop. First of the fields (their order
    // is kept), so that with the object's type it lies right after the transform's local position, which ends the
    // transform made just before the object's first behaviour: one Update moving its object reads one short run.
    internal Transform? transform;
    internal GameObject? owner;
    internal bool destroyPending;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform Transform => transform ?? GameObject.Transform;

    /// <summary>The name of the object (components have no name of their own).</summary>
    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// How many objects and components have been destroyed so far. A walk that found its targets alive at one count
    /// knows they still are while the count stays the same (nothing comes back from destruction).
    /// </summary>
    internal static int Destructions;

    /// <summary>True once the component (or its object) has been destroyed; it must not be used after that.</summary>
    public bool IsDestroyed
    {
        get;
        internal set
        {
            field = value;
            if (value)
            {
                Destructions++;
            }
        }
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    internal Component CloneRaw() => (Component)MemberwiseClone();

    /// <summary>Called by the engine after the object's hierarchy-active state may have changed.</summary>
    internal virtual void RefreshState()
    {
    }

    /// <summary>Called by the engine when the component is torn down; behaviours run OnDisable and OnDestroy here.</summary>
    internal virtual void Teardown()
    {
    }

    /// <summary>Called on a fresh copy made by Instantiate before it is attached, to clear engine bookkeeping.</summary>
    internal virtual void ResetCopiedState()
    {
        owner = null;
        transform = null;
        destroyPending = false;
        IsDestroyed = false;
    }
}
