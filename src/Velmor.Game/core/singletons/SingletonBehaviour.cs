using Velmor.Engine;

namespace Velmor.Core;

/// <summary>
/// The base of every manager: one live instance per manager type, reached through <see cref="Instance"/>.
/// <para>
/// A manager is a component on a scene object. It registers itself when it wakes; <see cref="Instance"/> adopts an
/// active one found in the loaded scenes or, when none exists, has the creation helper <typeparamref name="H"/>
/// make one. Until the manager writes <c>_initialized = true</c>, every read of <see cref="Instance"/> calls its
/// <see cref="Initialize"/> again, so an <c>Initialize</c> override starts its work once (or is idempotent) and
/// never reads its own <c>Instance</c> before it has marked itself initialized.
/// </para>
/// <para>
/// The shared state is per pair <typeparamref name="T"/>, <typeparamref name="H"/>: a class derived from a
/// manager is that manager's instance. Managers that override <see cref="Awake"/> or <see cref="OnDestroy"/> call
/// the base version.
/// </para>
/// </summary>
public abstract class SingletonBehaviourWithCreationHelper<T, H> : Behaviour
    where T : SingletonBehaviourWithCreationHelper<T, H>
    where H : IInstanceCreationHelper<T>, new()
{
    private static readonly H _instanceCreationHelper = new();
    private static readonly object _handle = new();
    private static SingletonBehaviourWithCreationHelper<T, H>? _instance;
    private static bool _isAwake;
    private static bool destroyed = true;
    private static bool initializedAtLeastOnce;
    private static bool needInitialization = true;

    /// <summary>When true (the default), the live instance's destruction empties the instance reference.</summary>
    protected static bool setToNullAfterDestroy = true;

    /// <summary>When true (the default), <see cref="Instance"/> may create a missing instance.</summary>
    protected static bool createIfDoesntExist = true;

    /// <summary>
    /// The live instance: registered, else adopted from the loaded scenes, else created (when creation is on and
    /// the manager has not been initialized since its last destruction). Empty when none can be had.
    /// </summary>
    public static T? Instance
    {
        get
        {
            lock (_handle)
            {
                var current = _instance;
                if (current is not null && !destroyed && !needInitialization && !current.IsDestroyed)
                {
                    return (T)current;
                }

                if (!IsSet(_instance) || destroyed)
                {
                    ForgetStaleInstance();
                    var found = GameObject.FindFirstObjectByType<SingletonBehaviourWithCreationHelper<T, H>>();
                    if (found is not null)
                    {
                        _instance = found;
                        destroyed = false;
                    }
                }

                if (IsSet(_instance) && !destroyed)
                {
                    if (needInitialization)
                    {
                        initializedAtLeastOnce = true;
                        _instance!.Initialize();
                    }

                    return _instance as T;
                }

                if (!initializedAtLeastOnce && createIfDoesntExist)
                {
                    // The new component registers itself from its wake handler, which runs inside this call.
                    _ = _instanceCreationHelper.CreateInstance();
                    destroyed = false;
                }

                return IsSet(_instance) ? _instance as T : null;
            }
        }
    }

    /// <summary>An instance is registered. Never searches, never creates, takes no lock.</summary>
    public static bool Exists => IsSet(_instance);

    /// <summary>True once the manager has marked its (possibly asynchronous) start finished.</summary>
    public static bool Initialized => IsReady() && !needInitialization;

    /// <summary>Written true by the manager when its start is complete.</summary>
    protected static bool _initialized
    {
        get => !needInitialization;
        set => needInitialization = !value;
    }

    /// <summary>This type's flag: no live instance is registered.</summary>
    public bool Destroyed => destroyed;

    /// <summary>An instance is registered and live.</summary>
    public static bool IsReady() => IsSet(_instance) && !destroyed;

    /// <summary>Ready, or an active object of this manager lies in the loaded scenes. Never creates.</summary>
    public static bool IsAvailable() => IsReady() || GameObject.FindFirstObjectByType<SingletonBehaviourWithCreationHelper<T, H>>() is not null;

    /// <summary>Stops the live instance's routines and destroys its object at the end of the frame.</summary>
    public static void Dispose()
    {
        var current = _instance;
        if (!IsSet(current) || destroyed || current!.GameObject.IsDestroyPending)
        {
            return;
        }

        current.StopAllCoroutines();
        GameObject.Destroy(current.GameObject);
        PlatformLog.Warning("Dispose: " + current.Name);
    }

    /// <summary>Does nothing; reading <c>Instance</c> to call it is what makes the manager exist.</summary>
    public void CreateInstanceIfNoneExists()
    {
    }

    /// <summary>The wake handler: registers this object (or destroys it as a duplicate) and starts it.</summary>
    protected override void Awake()
    {
        if (!IsSet(_instance) || destroyed)
        {
            _instance = this;
            destroyed = false;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            // A second object of this manager: it goes at the end of the frame, without a word.
            GameObject.Destroy(GameObject);
        }

        if (!_isAwake)
        {
            _isAwake = true;
            OnSingletonAwake();
        }

        if (needInitialization)
        {
            initializedAtLeastOnce = true;
            Initialize();
        }
    }

    /// <summary>The destroy handler: when this is the live instance, the type goes back to having none.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        try
        {
            OnSingletonDestroy();
        }
        finally
        {
            ResetShared();
        }
    }

    /// <summary>Runs once per new live instance, when it wakes.</summary>
    protected virtual void OnSingletonAwake()
    {
    }

    /// <summary>Runs when the live instance is destroyed.</summary>
    protected virtual void OnSingletonDestroy()
    {
    }

    /// <summary>Called on every read of <c>Instance</c> (and on waking) until the manager writes <c>_initialized = true</c>.</summary>
    protected virtual void Initialize()
    {
    }

    /// <summary>A reference to a component whose object the engine destroyed reads as empty.</summary>
    private static bool IsSet(SingletonBehaviourWithCreationHelper<T, H>? instance) => instance is not null && !instance.IsDestroyed;

    /// <summary>
    /// An instance can be destroyed without its destroy handler running (the engine skips it for an object that
    /// never woke); the type then goes back to having none, as the handler would have done.
    /// </summary>
    private static void ForgetStaleInstance()
    {
        if (_instance is not null && _instance.IsDestroyed && !destroyed)
        {
            ResetShared();
        }
    }

    private static void ResetShared()
    {
        destroyed = true;
        needInitialization = true;
        initializedAtLeastOnce = false;
        if (setToNullAfterDestroy)
        {
            _instance = null;
        }

        _isAwake = false;
    }
}

/// <summary>A manager made, when missing, as a new object named after its type.</summary>
public abstract class SingletonBehaviour<T> : SingletonBehaviourWithCreationHelper<T, SimpleInstanceCreationHelper<T>>
    where T : SingletonBehaviour<T>, new()
{
}

/// <summary>A manager with a designer data asset of type <typeparamref name="D"/>, loaded when the manager wakes.</summary>
public abstract class SingletonBehaviourWithCreationHelper<T, H, D> : SingletonBehaviourWithCreationHelper<T, H>
    where T : SingletonBehaviourWithCreationHelper<T, H, D>
    where H : IInstanceCreationHelper<T>, new()
    where D : class
{
    /// <summary>The data asset, loaded once and kept for the whole run (across re-creations of the manager).</summary>
    protected static D? _Data;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        LoadData();
    }

    /// <summary>Loads "SingletonBehaviourData/" + the data type's name unless already loaded; a missing asset is logged.</summary>
    protected virtual void LoadData()
    {
        _Data = SingletonData.Load<D>(_Data, "SingletonBehaviour<", typeof(T));
    }
}

/// <summary>A manager made as a new object named after its type, with a designer data asset.</summary>
public abstract class SingletonBehaviour<T, D> : SingletonBehaviourWithCreationHelper<T, SimpleInstanceCreationHelper<T>, D>
    where T : SingletonBehaviour<T, D>, new()
    where D : class
{
}

/// <summary>A manager that survives scene loads: on waking it moves to the scene root and is kept alive.</summary>
public abstract class IndestructibleSingletonBehaviourWithCreationHelper<T, H> : SingletonBehaviourWithCreationHelper<T, H>
    where T : IndestructibleSingletonBehaviourWithCreationHelper<T, H>
    where H : IInstanceCreationHelper<T>, new()
{
    protected override void Awake()
    {
        ReparentToRoot();
        GameObject.DontDestroyOnLoad(GameObject);
        base.Awake();
    }

    /// <summary>
    /// Detaches the object to the scene root. An interface object keeps its local placement values (its layout
    /// places it afresh); any other object keeps its world placement.
    /// </summary>
    protected virtual void ReparentToRoot()
    {
        if (Transform.Parent is null)
        {
            return;
        }

        Transform.SetParent(null, worldPositionStays: !SingletonData.IsInterfaceObject(GameObject));
    }
}

/// <summary>A scene-surviving manager made, when missing, as a new object named after its type.</summary>
public abstract class IndestructibleSingletonBehaviour<T> : IndestructibleSingletonBehaviourWithCreationHelper<T, SimpleInstanceCreationHelper<T>>
    where T : IndestructibleSingletonBehaviour<T>, new()
{
}

/// <summary>A scene-surviving manager with a designer data asset of type <typeparamref name="D"/>.</summary>
public abstract class IndestructibleSingletonBehaviour<T, D> : IndestructibleSingletonBehaviour<T>
    where T : IndestructibleSingletonBehaviour<T, D>, new()
    where D : class
{
    /// <summary>The data asset, loaded once and kept for the whole run (across re-creations of the manager).</summary>
    protected static D? _Data;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        LoadData();
    }

    /// <summary>Loads "SingletonBehaviourData/" + the data type's name unless already loaded; a missing asset is logged.</summary>
    protected virtual void LoadData()
    {
        _Data = SingletonData.Load<D>(_Data, "IndestructibleSingletonBehaviour<", typeof(T));
    }
}

/// <summary>A scene-surviving manager with its own creation helper; <typeparamref name="D"/> names its data type.</summary>
public abstract class IndestructibleSingletonBehaviourWithCreationHelper<T, H, D> : IndestructibleSingletonBehaviourWithCreationHelper<T, H>
    where T : IndestructibleSingletonBehaviourWithCreationHelper<T, H, D>
    where H : IInstanceCreationHelper<T>, new()
    where D : class
{
}

internal static class SingletonData
{
    public const string DataFolder = "SingletonBehaviourData/";

    public static D? Load<D>(D? current, string family, Type managerType)
        where D : class
    {
        if (current is not null)
        {
            return current;
        }

        var path = DataFolder + typeof(D).Name;
        var loaded = Resources.Load<D>(path);
        if (loaded is null)
        {
            PlatformLog.Exception(new InvalidOperationException(family + managerType.Name + ", " + typeof(D).Name + "> - Could not load Data from " + path));
        }

        return loaded;
    }

    /// <summary>An object placed by a rectangle layout (an interface object).</summary>
    public static bool IsInterfaceObject(GameObject obj) => obj.GetComponent<Velmor.Engine.UI.RectTransform>() is not null;
}
