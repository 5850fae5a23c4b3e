using System.Collections;
using Velmor.Core;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Assets;

/// <summary>
/// Loads the visual content of the object it sits on (a packaged object template) and makes it under that object:
/// the load starts when the object is enabled and finishes on a later frame; the content is released when the object
/// is disabled. Code that needs the content queues a callback with <see cref="RunAfterLoading"/>: it runs at once
/// when the content is there, else once the load completes (all queued callbacks in order, then the queue is
/// cleared). A load that ends without a result is logged and runs no callback.
/// </summary>
public class PackagedObjectLoader : Behaviour, IPackagedContentLoader
{
    private static int yetToLoad;

    /// <summary>The packaged template; a template that gives nothing ends the load without a result.</summary>
    public Func<GameObject?>? packagedObject;

    /// <summary>The loaded instance; none until loaded.</summary>
    public GameObject? obj;

    private readonly List<Action<GameObject>> queued = new();
    private Coroutine? loading;

    static PackagedObjectLoader() => ResetRegistry.Register(nameof(PackagedObjectLoader), Velmor.SDK.GameResetOrder.RUN, static () => yetToLoad = 0);

    /// <summary>How many packaged objects are still loading (the loading scene waits for 0).</summary>
    public static int packagedObjectsYetToLoad => yetToLoad;

    public bool IsLoading => loading != null;

    public void RunAfterLoading(Action<GameObject> fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        if (obj != null && !obj.IsDestroyed)
        {
            fn(obj);
            return;
        }

        queued.Add(fn);
    }

    /// <summary>Starts loading the content; nothing when it is loaded, loading, or nothing is assigned.</summary>
    public void InstantiatePackagedObject()
    {
        if ((obj != null && !obj.IsDestroyed) || loading != null || packagedObject == null || !IsActiveAndEnabled)
        {
            return;
        }

        yetToLoad++;
        loading = StartCoroutine(Load());
    }

    void IPackagedContentLoader.StartLoading() => InstantiatePackagedObject();

    protected override void OnEnable()
    {
        base.OnEnable();
        InstantiatePackagedObject();
    }

    protected override void OnDisable()
    {
        if (loading != null)
        {
            loading = null;
            yetToLoad = System.Math.Max(0, yetToLoad - 1);
        }

        if (obj != null && !obj.IsDestroyed)
        {
            GameObject.Destroy(obj);
        }

        obj = null;
        base.OnDisable();
    }

    private IEnumerator Load()
    {
        yield return null;
        GameObject? template = null;
        try
        {
            template = packagedObject?.Invoke();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"The packaged object of {Name} failed to load: {e.Message}");
        }

        loading = null;
        yetToLoad = System.Math.Max(0, yetToLoad - 1);
        if (template == null)
        {
            Logger.LogError($"The packaged object of {Name} loaded nothing");
            queued.Clear();
            yield break;
        }

        obj = GameObject.Instantiate(template, Transform);
        obj.SetActive(true);
        var callbacks = queued.ToArray();
        queued.Clear();
        foreach (var callback in callbacks)
        {
            callback(obj);
        }
    }
}
