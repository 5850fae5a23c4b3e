using Velmor.Engine;

namespace Kestrava.Game.Common;

// The board's object pools. Nothing on the board is destroyed during play: pieces, layers, effects and frame
// pieces come from these and go back to them. A pool hands out an object only when it is idle (inactive); an
// object that is active, destroyed or still on loan is never handed out twice.

/// <summary>Ties an object to the pool that made it.</summary>
public class PooledObject : Component
{
    public ObjectPool? pool;
}

/// <summary>Ties an object of a layered pool to its pool and the layer count it was made for.</summary>
public class PooledLayeredObject : PooledObject
{
    public int Layer;
}

/// <summary>A pool of scene objects copied from one template, kept under the pool's own object.</summary>
public class ObjectPool : Behaviour
{
    public GameObject? template;
    public int initialSize;
    public int maxPreloadedInstances = 1;
    public bool canPreload;
    protected readonly Stack<GameObject> idle = new();
    protected readonly Stack<GameObject> preloaded = new();
    private readonly List<GameObject> preloadedSinceLastRelease = new();
    private bool initialized;

    /// <summary>How many idle objects are ready (for tests and the pool sizes' tuning).</summary>
    public virtual int IdleCount => idle.Count;

    /// <summary>Makes <see cref="initialSize"/> idle objects (none when below 1). A second call adds nothing.</summary>
    public virtual void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        for (var i = 0; i < initialSize; i++)
        {
            var instance = CreateInstance();
            if (instance != null)
            {
                idle.Push(instance);
            }
        }
    }

    /// <summary>A copy of the template with its pooled record, placed under the pool and switched off.</summary>
    public virtual GameObject? CreateInstance()
    {
        if (template == null)
        {
            Logger.LogError($"The pool {Name} has no template");
            return null;
        }

        var copy = GameObject.Instantiate(template, Transform);
        copy.SetActive(false);
        var record = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        record.pool = this;
        return copy;
    }

    /// <summary>A preloaded object if any, else an idle one, else a new one; switched on. <paramref name="layer"/> is unused here.</summary>
    public virtual GameObject? GetObject(int layer = 0)
    {
        var obj = PopIdle(preloaded) ?? PopIdle(idle) ?? CreateInstance();
        obj?.SetActive(true);
        return obj;
    }

    /// <summary>Starts an object's content loading ahead of need; pools without loadable content do nothing.</summary>
    public virtual void PreloadObject(int layer = 0)
    {
        if (!canPreload || preloaded.Count >= maxPreloadedInstances)
        {
            return;
        }

        var obj = PopIdle(idle) ?? CreateInstance();
        if (obj != null)
        {
            preloaded.Push(obj);
            preloadedSinceLastRelease.Add(obj);
        }
    }

    /// <summary>Takes an object back: under the pool, switched off, idle. An object already idle is stored once.</summary>
    public virtual void ReturnObject(GameObject? obj, int layer = 0)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (!obj.TryGetComponent<PooledObject>(out var record) || !ReferenceEquals(record.pool, this))
        {
            Logger.LogError($"The object {obj.Name} was not made by the pool {Name}; it is not taken back");
            return;
        }

        obj.Transform.SetParent(Transform, true);
        obj.SetActive(false);
        if (!idle.Contains(obj) && !preloaded.Contains(obj))
        {
            idle.Push(obj);
        }
    }

    /// <summary>Hands every active object of this pool under its own object back.</summary>
    public virtual void Reset()
    {
        foreach (var obj in ActiveInstances())
        {
            ReturnObject(obj, 0);
        }
    }

    /// <summary>Releases the objects preloaded since the last call back to the idle stack.</summary>
    public virtual void ReturnPreloadedObjects(bool returnInitialPreloads)
    {
        _ = returnInitialPreloads;
        foreach (var obj in preloadedSinceLastRelease)
        {
            var rest = preloaded.Where(o => !ReferenceEquals(o, obj)).Reverse().ToList();
            preloaded.Clear();
            foreach (var o in rest)
            {
                preloaded.Push(o);
            }

            if (!obj.IsDestroyed && !obj.ActiveSelf && !idle.Contains(obj))
            {
                idle.Push(obj);
            }
        }

        preloadedSinceLastRelease.Clear();
    }

    /// <summary>The objects of this pool that are switched on and still under the pool's object.</summary>
    protected List<GameObject> ActiveInstances()
    {
        var list = new List<GameObject>();
        foreach (var record in GameObject.GetComponentsInChildren<PooledObject>(true))
        {
            var obj = record.GameObject;
            if (ReferenceEquals(record.pool, this) && obj.ActiveSelf && !ReferenceEquals(obj, GameObject))
            {
                list.Add(obj);
            }
        }

        return list;
    }

    /// <summary>Pops the first object that is really idle: never an active or destroyed one.</summary>
    protected static GameObject? PopIdle(Stack<GameObject>? stack)
    {
        while (stack != null && stack.Count > 0)
        {
            var obj = stack.Pop();
            if (!obj.IsDestroyed && !obj.IsDestroyPending && !obj.ActiveSelf)
            {
                return obj;
            }
        }

        return null;
    }
}

/// <summary>A pool whose objects exist once per layer count: layer n is copied from template n − 1 (layer 0 from the first).</summary>
public class LayeredObjectPool : ObjectPool
{
    public List<GameObject> layerTemplates = new();
    public Dictionary<int, Stack<GameObject>> instances = new();
    public Dictionary<int, Stack<GameObject>> preloadedInstances = new();
    private bool awoken;
    private bool initializedLayers;

    public override int IdleCount => instances.Values.Sum(s => s.Count);

    protected override void Awake()
    {
        if (awoken)
        {
            return;
        }

        awoken = true;

        // Content here is built with the object, so nothing needs loading ahead.
        canPreload = false;
    }

    public override void Initialize()
    {
        if (initializedLayers)
        {
            return;
        }

        initializedLayers = true;
        for (var layer = 1; layer <= layerTemplates.Count; layer++)
        {
            for (var i = 0; i < initialSize; i++)
            {
                var instance = CreateInstance(layer);
                if (instance != null)
                {
                    PushNewInstance(layer, instance);
                }
            }
        }
    }

    public override GameObject? GetObject(int layer = 0)
    {
        preloadedInstances.TryGetValue(layer, out var preloadedStack);
        instances.TryGetValue(layer, out var idleStack);
        var obj = PopIdle(preloadedStack) ?? PopIdle(idleStack) ?? CreateInstance(layer);
        obj?.SetActive(true);
        return obj;
    }

    public override void PreloadObject(int layer = 0)
    {
        if (!canPreload)
        {
            return;
        }

        if (preloadedInstances.TryGetValue(layer, out var stack) && stack.Count >= maxPreloadedInstances)
        {
            return;
        }

        instances.TryGetValue(layer, out var idleStack);
        var obj = PopIdle(idleStack) ?? CreateInstance(layer);
        if (obj == null)
        {
            return;
        }

        if (stack == null)
        {
            stack = new Stack<GameObject>();
            preloadedInstances[layer] = stack;
        }

        stack.Push(obj);
    }

    /// <summary>
    /// Switches the object off and keeps it idle under its layer. The layer's stack is made when it does not exist
    /// yet, so objects of a layer the pool did not make at start (layer 0, or any layer with no initial objects)
    /// are reused rather than replaced by new copies each time.
    /// </summary>
    public override void ReturnObject(GameObject? obj, int layer = 0)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(false);
        if (!instances.TryGetValue(layer, out var stack))
        {
            stack = new Stack<GameObject>(Math.Max(initialSize, 1));
            instances[layer] = stack;
        }

        if (!stack.Contains(obj))
        {
            stack.Push(obj);
        }
    }

    public override void Reset()
    {
        var byLayer = new SortedDictionary<int, List<GameObject>>();
        foreach (var record in GameObject.GetComponentsInChildren<PooledLayeredObject>(true))
        {
            var obj = record.GameObject;
            if (!ReferenceEquals(record.pool, this) || !obj.ActiveSelf)
            {
                continue;
            }

            if (!byLayer.TryGetValue(record.Layer, out var list))
            {
                list = new List<GameObject>();
                byLayer[record.Layer] = list;
            }

            list.Add(obj);
        }

        foreach (var pair in byLayer)
        {
            foreach (var obj in pair.Value)
            {
                ReturnObject(obj, pair.Key);
            }
        }
    }

    public override GameObject? CreateInstance() => CreateInstance(0);

    /// <summary>A copy of the layer's template; a layer above the templates logs an error and gives nothing.</summary>
    public GameObject? CreateInstance(int layer)
    {
        if (layer > layerTemplates.Count || layerTemplates.Count == 0)
        {
            Logger.LogError($"The pool {Name} has no template set for layer {layer}");
            return null;
        }

        var copy = GameObject.Instantiate(layerTemplates[Math.Max(0, layer - 1)], Transform);
        copy.SetActive(false);
        var record = copy.GetComponent<PooledLayeredObject>() ?? copy.AddComponent<PooledLayeredObject>();
        record.pool = this;
        record.Layer = layer;
        return copy;
    }

    public void PushNewInstance(int layer, GameObject obj)
    {
        if (!instances.TryGetValue(layer, out var stack))
        {
            stack = new Stack<GameObject>(Math.Max(initialSize, 1));
            instances[layer] = stack;
        }

        stack.Push(obj);
    }
}

/// <summary>Sends a short-lived object (an effect) back to its pool after <see cref="time"/> seconds.</summary>
public class AutoKillPooled : Behaviour
{
    public float time = 2f;
    public PooledObject? pooledObject;
    public float accTime;

    protected override void OnEnable() => accTime = 0f;

    protected override void Start()
    {
        pooledObject = GameObject.GetComponent<PooledObject>();
        if (pooledObject == null)
        {
            GameObject.Destroy(this);
        }
    }

    protected override void Update()
    {
        accTime += Time.DeltaTime;
        if (accTime >= time && pooledObject?.pool != null)
        {
            pooledObject.pool.ReturnObject(GameObject, 0);
        }
    }
}

/// <summary>The pools of the pieces that cover several cells.</summary>
public class BigTilePool : Behaviour
{
    public LayeredObjectPool? _stoneHeadPool;

    public LayeredObjectPool? StoneHeadPool => _stoneHeadPool;

    public void InitializeObjectPools()
    {
        foreach (var pool in GameObject.GetComponentsInChildren<ObjectPool>(true))
        {
            pool.Initialize();
        }
    }
}

/// <summary>The blanket pools, one per blanket size.</summary>
public class BlanketPool : Behaviour
{
    public ObjectPool? blanket2x1;
    public ObjectPool? blanket4x2;
    public ObjectPool? blanket6x3;
    public ObjectPool? blanket8x4;

    public ObjectPool? GetPoolForSize(int size) => size switch
    {
        1 => blanket2x1,
        2 => blanket4x2,
        3 => blanket6x3,
        _ => blanket8x4,
    };
}
