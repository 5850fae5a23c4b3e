using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

// The board's pools beside the screen framework's object pool. Nothing on the board is destroyed during play:
// pieces, layers, effects and frame pieces come from pools and go back to them. The layered pool hands out an
// object only when it is idle: one that is active, destroyed or still on loan is never handed out twice.

/// <summary>Ties an object of a layered pool to its pool and the layer count it was made for.</summary>
public class PooledLayeredObject : PooledObject
{
    public int Layer;
}

/// <summary>A pool whose objects exist once per layer count: layer n is copied from template n − 1 (layer 0 from the first).</summary>
public class LayeredObjectPool : ObjectPool
{
    public List<GameObject> layerTemplates = new();
    public new Dictionary<int, Stack<GameObject>> instances = new();
    public new Dictionary<int, Stack<GameObject>> preloadedInstances = new();
    private bool initializedLayers;

    /// <summary>Idle objects over all layers.</summary>
    public new int IdleCount => instances.Values.Sum(s => s.Count);

    /// <summary>Objects can be preloaded only when every layer's template carries packaged content.</summary>
    protected override bool TemplatesCarryContentLoader() =>
        layerTemplates.Count > 0 && layerTemplates.All(t => t != null && t.GetComponentInChildren<IPackagedContentLoader>(includeInactive: true) != null);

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

    public override GameObject? GetObject(int layer)
    {
        preloadedInstances.TryGetValue(layer, out var preloadedStack);
        instances.TryGetValue(layer, out var idleStack);
        var obj = PopIdle(preloadedStack) ?? PopIdle(idleStack) ?? CreateInstance(layer);
        obj?.SetActive(true);
        return obj;
    }

    public override void PreloadObject(int layer)
    {
        if (!canPreload)
        {
            return;
        }

        if (preloadedInstances.TryGetValue(layer, out var stack) && stack.Count >= preloadMaximum)
        {
            return;
        }

        instances.TryGetValue(layer, out var idleStack);
        var obj = PopIdle(idleStack) ?? CreateInstance(layer);
        if (obj == null)
        {
            return;
        }

        foreach (var loader in obj.GetComponentsInChildren<IPackagedContentLoader>(includeInactive: true))
        {
            loader.StartLoading();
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
    public override void ReturnObject(GameObject obj, int layer)
    {
        if (obj == null || obj.IsDestroyed)
        {
            Logger.LogError($"The pool {Name} was asked to take back no object");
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

    /// <summary>Pops the first object that is really idle: never an active or destroyed one.</summary>
    private static GameObject? PopIdle(Stack<GameObject>? stack)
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
