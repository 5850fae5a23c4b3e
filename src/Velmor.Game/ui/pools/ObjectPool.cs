using Velmor.Engine;

namespace Velmor.UI;

/// <summary>
/// Content an object loads from the app's packaged assets, started ahead of use by a pool's preload. The
/// packaged-object loader implements it; a pool preloads only when its templates carry one.
/// </summary>
public interface IPackagedContentLoader
{
    /// <summary>Starts loading the content (nothing when it is loaded or loading).</summary>
    void StartLoading();
}

/// <summary>Ties a pooled object to the pool that made it.</summary>
public class PooledObject : Behaviour
{
    public ObjectPool? pool;

    /// <summary>Hands the object back to its pool (layer 0); an object without a pool is logged and left alone.</summary>
    public void ReturnToPool()
    {
        if (pool is null || pool.IsDestroyed)
        {
            Logger.LogError($"PooledObject {Name}: there is no pool to return to");
            return;
        }

        pool.ReturnObject(GameObject, 0);
    }
}

/// <summary>
/// A pool of scene objects copied from one template and kept under the pool's object. <see cref="Initialize"/>
/// makes <see cref="initialSize"/> idle objects; <see cref="GetObject"/> hands out a preloaded object first, else
/// an idle one, else a new one; <see cref="ReturnObject"/> takes an object back (never storing it twice). Objects
/// whose content loads from packaged assets can be preloaded ahead of use, up to <see cref="preloadMaximum"/>.
/// The virtual operations, in order: <see cref="Initialize"/>, <see cref="GetObject"/>, <see cref="PreloadObject"/>,
/// <see cref="ReturnObject"/>, <see cref="Reset"/>.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>The object every pooled object is copied from.</summary>
    public GameObject? template;

    /// <summary>Idle objects made by <see cref="Initialize"/>.</summary>
    public int initialSize;

    /// <summary>The most objects kept preloaded at once.</summary>
    public int preloadMaximum;

    /// <summary>The templates carry packaged content, so objects can be preloaded (set when the pool's object first becomes active).</summary>
    public bool canPreload;

    protected readonly Stack<GameObject> instances = new();
    protected readonly Stack<GameObject> preloadedInstances = new();

    // Preloads made before the first release are the pool's initial preloads.
    private readonly HashSet<GameObject> _initialPreloads = [];
    private readonly HashSet<GameObject> _idle = [];
    private bool _releasedPreloadsOnce;
    private bool _enabledOnce;

    /// <summary>Idle objects (not counting preloaded ones).</summary>
    public int IdleCount => instances.Count;

    public int PreloadedCount => preloadedInstances.Count;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_enabledOnce)
        {
            _enabledOnce = true;
            canPreload = TemplatesCarryContentLoader();
        }
    }

    /// <summary>Whether every template carries a content loader.</summary>
    protected virtual bool TemplatesCarryContentLoader() => template is not null && template.GetComponentInChildren<IPackagedContentLoader>(includeInactive: true) is not null;

    /// <summary>Makes <see cref="initialSize"/> idle objects (none when below 1).</summary>
    public virtual void Initialize()
    {
        for (var i = 0; i < initialSize; i++)
        {
            var obj = CreateInstance();
            if (obj is not null)
            {
                PushIdle(obj);
            }
        }
    }

    /// <summary>A copy of the template carrying a <see cref="PooledObject"/> of this pool, under the pool's object, inactive.</summary>
    public virtual GameObject? CreateInstance()
    {
        if (template is null || template.IsDestroyed)
        {
            Logger.LogError($"ObjectPool {Name}: no template is set");
            return null;
        }

        var copy = GameObject.Instantiate(template, Transform);
        var pooled = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        pooled.pool = this;
        copy.SetActive(false);
        return copy;
    }

    /// <summary>A preloaded object if there is one, else an idle one, else a new one; activated. <paramref name="layer"/> is not used here.</summary>
    public virtual GameObject? GetObject(int layer)
    {
        GameObject? obj = null;
        while (obj is null && preloadedInstances.Count > 0)
        {
            obj = Live(preloadedInstances.Pop());
        }

        while (obj is null && instances.Count > 0)
        {
            obj = Live(instances.Pop());
            if (obj is not null)
            {
                _idle.Remove(obj);
            }
        }

        obj ??= CreateInstance();
        obj?.SetActive(true);
        return obj;
    }

    /// <summary>
    /// When preloading is possible and fewer than the maximum are preloaded: takes an idle object (or makes one),
    /// starts its content loading and keeps it for the next <see cref="GetObject"/>. Otherwise nothing.
    /// </summary>
    public virtual void PreloadObject(int layer)
    {
        if (!canPreload || preloadedInstances.Count >= preloadMaximum)
        {
            return;
        }

        GameObject? obj = null;
        while (obj is null && instances.Count > 0)
        {
            obj = Live(instances.Pop());
            if (obj is not null)
            {
                _idle.Remove(obj);
            }
        }

        obj ??= CreateInstance();
        if (obj is null)
        {
            return;
        }

        foreach (var loader in obj.GetComponentsInChildren<IPackagedContentLoader>(includeInactive: true))
        {
            loader.StartLoading();
        }

        preloadedInstances.Push(obj);
        if (!_releasedPreloadsOnce)
        {
            _initialPreloads.Add(obj);
        }
    }

    /// <summary>
    /// Takes an object back: under the pool's object, inactive, idle. An object already idle is not stored twice;
    /// an object without a <see cref="PooledObject"/> is logged and left alone.
    /// </summary>
    public virtual void ReturnObject(GameObject obj, int layer)
    {
        if (obj is null || obj.IsDestroyed)
        {
            Logger.LogError($"ObjectPool {Name}: asked to take back no object");
            return;
        }

        if (obj.GetComponent<PooledObject>() is null)
        {
            Logger.LogError($"ObjectPool {Name}: {obj.Name} is not a pooled object");
            return;
        }

        if (!ReferenceEquals(obj.Transform.Parent, Transform))
        {
            obj.Transform.SetParent(Transform, worldPositionStays: false);
        }

        obj.SetActive(false);
        PushIdle(obj);
    }

    /// <summary>Hands every active pooled object under the pool's object back.</summary>
    public virtual void Reset()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<PooledObject>() is not null)
            {
                ReturnObject(child, 0);
            }
        }
    }

    /// <summary>
    /// Puts the objects preloaded since the last call back among the idle ones; the preloads made before the first
    /// call (the initial ones) go back too only when <paramref name="returnInitialPreloads"/>.
    /// </summary>
    public virtual void ReturnPreloadedObjects(bool returnInitialPreloads)
    {
        var kept = new List<GameObject>();
        while (preloadedInstances.Count > 0)
        {
            var obj = Live(preloadedInstances.Pop());
            if (obj is null)
            {
                continue;
            }

            if (!returnInitialPreloads && _initialPreloads.Contains(obj))
            {
                kept.Add(obj);
                continue;
            }

            _initialPreloads.Remove(obj);
            PushIdle(obj);
        }

        for (var i = kept.Count - 1; i >= 0; i--)
        {
            preloadedInstances.Push(kept[i]);
        }

        _releasedPreloadsOnce = true;
    }

    private void PushIdle(GameObject obj)
    {
        if (_idle.Add(obj))
        {
            // A preloaded object handed back without being taken stops being preloaded.
            if (preloadedInstances.Contains(obj))
            {
                var rest = preloadedInstances.Where(o => !ReferenceEquals(o, obj)).Reverse().ToList();
                preloadedInstances.Clear();
                foreach (var o in rest)
                {
                    preloadedInstances.Push(o);
                }
            }

            instances.Push(obj);
        }
    }

    private static GameObject? Live(GameObject obj) => obj is null || obj.IsDestroyed || obj.IsDestroyPending ? null : obj;
}
