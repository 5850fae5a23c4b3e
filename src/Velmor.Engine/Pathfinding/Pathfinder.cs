namespace Velmor.Engine.Pathfinding;

/// <summary>
/// The scene's path-finding service: holds the graphs, runs path requests one after another on the main
/// thread (at most <see cref="MaxNodesPerFrame"/> nodes a frame, so a long search may span frames), and applies
/// graph edits (<see cref="AddWorkItem"/>) only while no search is running. <see cref="FlushWorkItems"/> forces
/// the edits at once, finishing the running searches first. The last live one is <see cref="Active"/>.
/// </summary>
public sealed class Pathfinder : Behaviour
{
    private static readonly List<Pathfinder> instances = [];
    private readonly List<PointGraph> graphs = [];
    private readonly Queue<GraphPath> queue = new();
    private readonly Queue<Action> workItems = new();
    private readonly AStarSearch search = new();
    private bool applying;

    /// <summary>The last live pathfinder, or null.</summary>
    public static Pathfinder? Active => instances.Count > 0 ? instances[^1] : null;

    public IReadOnlyList<PointGraph> Graphs => graphs;

    /// <summary>Nodes a search may take off its open list per frame (at least 1).</summary>
    public int MaxNodesPerFrame { get; set; } = 100_000;

    /// <summary>True while a path request is queued or being searched.</summary>
    public bool IsSearching => search.Current != null || queue.Count > 0;

    public int QueuedWorkItemCount => workItems.Count;

    public PointGraph AddPointGraph(string name = "PointGraph")
    {
        var graph = new PointGraph(this, name);
        graphs.Add(graph);
        return graph;
    }

    /// <summary>Queues a request; it is searched from the next frame. A done or already queued request is refused.</summary>
    public void StartPath(GraphPath path)
    {
        if (path.State != PathState.Created)
        {
            PlatformLog.Warning($"Pathfinder: a path request can be started once (it is {path.State})");
            return;
        }

        path.State = PathState.Queued;
        queue.Enqueue(path);
    }

    /// <summary>Queues a graph edit; it runs when no search uses the graph (next frame at the latest once searches end).</summary>
    public void AddWorkItem(Action edit) => workItems.Enqueue(edit);

    /// <summary>Finishes the running and queued searches, then applies every queued edit now.</summary>
    public void FlushWorkItems()
    {
        if (applying)
        {
            return; // an edit that forces the edits: the loop below goes on with them
        }

        while (IsSearching)
        {
            RunSearches(int.MaxValue);
        }

        ApplyWorkItems();
    }

    protected override void Update()
    {
        if (!IsSearching)
        {
            ApplyWorkItems();
        }

        RunSearches(Math.Max(1, MaxNodesPerFrame));
        if (!IsSearching)
        {
            ApplyWorkItems();
        }
    }

    private void RunSearches(int budget)
    {
        while (budget > 0 && (search.Current != null || queue.Count > 0))
        {
            if (search.Current == null)
            {
                // Between two searches nothing uses the graph: waiting edits go first, so a stream of
                // requests cannot hold them back.
                if (workItems.Count > 0 && !applying)
                {
                    ApplyWorkItems();
                }

                var next = queue.Dequeue();
                if (next.CancelRequested)
                {
                    next.Finish(PathState.Canceled, "canceled");
                    continue;
                }

                var graph = next.Graph ?? (graphs.Count > 0 ? graphs[0] : null);
                if (graph == null || graph.Owner != this)
                {
                    next.Finish(PathState.Failed, graph == null ? "the pathfinder has no graph" : "the graph belongs to another pathfinder");
                    continue;
                }

                search.Begin(next, graph);
                budget--;
                continue;
            }

            search.Step(budget, out var used);
            budget -= Math.Max(1, used);
        }
    }

    private void ApplyWorkItems()
    {
        applying = true;
        try
        {
            while (workItems.Count > 0)
            {
                var edit = workItems.Dequeue();
                try
                {
                    edit();
                }
                catch (Exception ex)
                {
                    PlatformLog.Exception(ex);
                }
            }
        }
        finally
        {
            applying = false;
        }
    }

    internal override void LiveChanged(bool nowLive)
    {
        if (nowLive)
        {
            instances.Add(this);
        }
        else
        {
            instances.Remove(this);
        }
    }

    protected override void OnDestroy()
    {
        search.Abort("the pathfinder was destroyed");
        while (queue.Count > 0)
        {
            queue.Dequeue().Finish(PathState.Canceled, "the pathfinder was destroyed");
        }
    }

    internal static void Reset() => instances.Clear();
}
