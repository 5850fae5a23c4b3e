using System.Collections;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Makes objects from one packaged template: the template is loaded once, on a later frame, the first time an object
/// is asked for; every request made meanwhile waits in order and is served when the load completes; later requests
/// are served at once. A load that gives nothing is logged, its waiting requests are dropped, and the next request
/// tries the load again.
/// </summary>
public sealed class PackagedObjectFactory
{
    private readonly Behaviour host;
    private readonly Func<GameObject?> loadTemplate;
    private readonly List<(Transform? Parent, Action<GameObject>? Done)> waiting = [];
    private bool loading;

    /// <param name="host">The object whose routines run the load.</param>
    /// <param name="loadTemplate">Reads the template from the packaged assets (none when it is missing).</param>
    public PackagedObjectFactory(Behaviour host, Func<GameObject?> loadTemplate, string name)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.loadTemplate = loadTemplate ?? throw new ArgumentNullException(nameof(loadTemplate));
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>The loaded template, or none before the load completed.</summary>
    public GameObject? Template { get; private set; }

    public bool IsLoading => loading;

    /// <summary>Requests waiting for the load.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>Makes an object under the parent (active) and hands it to the callback, now or once the template is in.</summary>
    public void Instantiate(Transform? parent, Action<GameObject>? done)
    {
        if (Template != null && !Template.IsDestroyed)
        {
            Make(parent, done);
            return;
        }

        waiting.Add((parent, done));
        if (!loading)
        {
            loading = true;
            host.StartCoroutine(Load());
        }
    }

    private IEnumerator Load()
    {
        yield return null;
        GameObject? template = null;
        try
        {
            template = loadTemplate();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"The packaged template {Name} failed to load: {e.Message}");
        }

        loading = false;
        var requests = waiting.ToArray();
        waiting.Clear();
        if (template == null)
        {
            Logger.LogError($"The packaged template {Name} loaded nothing; {requests.Length} requests dropped");
            yield break;
        }

        Template = template;
        foreach (var (parent, done) in requests)
        {
            Make(parent, done);
        }
    }

    private void Make(Transform? parent, Action<GameObject>? done)
    {
        // A parent destroyed while its request waited gets nothing.
        if (parent != null && parent.IsDestroyed)
        {
            return;
        }

        var made = GameObject.Instantiate(Template!, parent);
        made.SetActive(true);
        done?.Invoke(made);
    }
}
