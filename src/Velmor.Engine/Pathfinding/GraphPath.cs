using System.Numerics;

namespace Velmor.Engine.Pathfinding;

/// <summary>Where a path request stands.</summary>
public enum PathState
{
    Created,
    Queued,
    Searching,
    Complete,
    Failed,
    Canceled,
}

/// <summary>
/// A path request from <see cref="StartPoint"/> to <see cref="EndPoint"/> and, once done, its result: the nodes
/// from the walkable node nearest the start to the one nearest the end (<see cref="Nodes"/>), their world points
/// (<see cref="VectorPath"/>) and the cost. A request that cannot be met ends <see cref="PathState.Failed"/> with
/// <see cref="ErrorMessage"/> set; <see cref="Completed"/> runs on the main thread either way.
/// </summary>
public sealed class GraphPath
{
    public GraphPath(Vector3 start, Vector3 end, Action<GraphPath>? completed = null)
    {
        StartPoint = start;
        EndPoint = end;
        if (completed != null)
        {
            Completed += completed;
        }
    }

    public Vector3 StartPoint { get; private set; }

    public Vector3 EndPoint { get; private set; }

    /// <summary>The graph to search; the pathfinder's first graph when null.</summary>
    public PointGraph? Graph { get; set; }

    public PathState State { get; internal set; }

    public bool IsDone => State >= PathState.Complete;

    public bool HasError => State is PathState.Failed or PathState.Canceled;

    public string? ErrorMessage { get; internal set; }

    public List<PointNode> Nodes { get; } = [];

    public List<Vector3> VectorPath { get; } = [];

    /// <summary>Connection costs plus the penalties of the nodes entered.</summary>
    public long TotalCost { get; internal set; }

    /// <summary>Nodes taken off the open list by the search.</summary>
    public int SearchedNodes { get; internal set; }

    public event Action<GraphPath>? Completed;

    /// <summary>Stops a queued or running request; it ends Canceled and its callback runs.</summary>
    public void Cancel()
    {
        if (!IsDone)
        {
            CancelRequested = true;
        }
    }

    internal bool CancelRequested { get; private set; }

    /// <summary>
    /// Makes a done request a new one between two other points, keeping its lists' room and its callbacks (the
    /// path follower reuses its own requests this way). The graph is left as it was set.
    /// </summary>
    internal void Renew(Vector3 start, Vector3 end)
    {
        if (!IsDone)
        {
            throw new InvalidOperationException("A path request is renewed only once it is done");
        }

        StartPoint = start;
        EndPoint = end;
        State = PathState.Created;
        ErrorMessage = null;
        CancelRequested = false;
        TotalCost = 0;
        SearchedNodes = 0;
        Nodes.Clear();
        VectorPath.Clear();
    }

    internal void Finish(PathState state, string? error = null)
    {
        State = state;
        ErrorMessage = error;
        if (state != PathState.Complete)
        {
            Nodes.Clear();
            VectorPath.Clear();
        }

        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }
}

/// <summary>
/// A* over a point graph, able to stop after a number of nodes and go on later. Stepping costs the link's cost
/// plus the entered node's penalty; unwalkable nodes are never entered. The estimate is the straight distance
/// times the graph's cheapest cost per unit, so the result is always a cheapest path.
/// </summary>
internal sealed class AStarSearch
{
    // Per node, for the current search: its best cost so far, where it came from, its estimate, and a mark
    // (2 x stamp: seen, 2 x stamp + 1: closed; anything lower: not touched in this search).
    private long[] g = [];
    private int[] parent = [];
    private double[] estimate = [];
    private int[] mark = [];
    private int stamp;
    private readonly OpenList open = new();

    private GraphPath? path;
    private PointGraph? graph;
    private PointNode? end;
    private double costPerUnit;
    private Int3 endPosition;

    public GraphPath? Current => path;

    public void Begin(GraphPath p, PointGraph target)
    {
        path = p;
        graph = target;
        p.State = PathState.Searching;
        var n = target.NodeCount;
        if (g.Length < n)
        {
            var size = Math.Max(n, g.Length * 2);
            g = new long[size];
            parent = new int[size];
            estimate = new double[size];
            mark = new int[size];
            stamp = 0;
        }

        if (++stamp >= (int.MaxValue / 2) - 1)
        {
            Array.Clear(mark);
            stamp = 1;
        }

        open.Clear();
        var start = target.GetNearest(p.StartPoint);
        end = target.GetNearest(p.EndPoint);
        if (start == null || end == null)
        {
            Finish(PathState.Failed, "no walkable node in the graph");
            return;
        }

        target.PackLinks();
        endPosition = end.Position;
        var k = target.CostPerUnit;
        costPerUnit = double.IsFinite(k) ? k * (1 - 1e-9) / Int3.PRECISION : 0;
        var s = start.Index;
        g[s] = 0;
        parent[s] = -1;
        mark[s] = 2 * stamp;
        estimate[s] = Estimate(s);
        open.Push(s, estimate[s], 0);
    }

    /// <summary>Searches up to <paramref name="budget"/> nodes; true when the path is done.</summary>
    public bool Step(int budget, out int used)
    {
        used = 0;
        if (path == null || graph == null || end == null)
        {
            return true;
        }

        if (path.CancelRequested)
        {
            Finish(PathState.Canceled, "canceled");
            return true;
        }

        var seenMark = 2 * stamp;
        var closedMark = seenMark + 1;
        var goal = end.Index;
        var walkable = graph.walkable;
        var penalties = graph.penalties;
        var starts = graph.linkStart;
        var targets = graph.linkTarget;
        var costs = graph.linkCost;
        var searched = 0;
        try
        {
            while (used < budget)
            {
                used++;
                if (!open.TryPop(out var index, out var poppedG))
                {
                    Finish(PathState.Failed, "the end cannot be reached from the start");
                    return true;
                }

                if (mark[index] == closedMark || poppedG != g[index])
                {
                    continue; // an older, dearer entry of a node already improved
                }

                mark[index] = closedMark;
                searched++;
                if (index == goal)
                {
                    path.SearchedNodes += searched;
                    searched = 0;
                    Complete(graph.NodeList);
                    return true;
                }

                var gi = g[index];
                for (int k = starts[index], last = starts[index + 1]; k < last; k++)
                {
                    var j = targets[k];
                    if (j < 0 || !walkable[j])
                    {
                        continue;
                    }

                    var m = mark[j];
                    if (m == closedMark)
                    {
                        continue;
                    }

                    var ng = gi + costs[k] + penalties[j];
                    if (m != seenMark)
                    {
                        mark[j] = seenMark;
                        estimate[j] = Estimate(j);
                    }
                    else if (ng >= g[j])
                    {
                        continue;
                    }

                    g[j] = ng;
                    parent[j] = index;
                    open.Push(j, ng + estimate[j], ng);
                }
            }

            return false;
        }
        finally
        {
            if (path != null)
            {
                path.SearchedNodes += searched;
            }
        }
    }

    private double Estimate(int node)
    {
        if (costPerUnit == 0)
        {
            return 0;
        }

        var e = endPosition;
        var p = graph!.positions[node];
        double dx = p.X - e.X, dy = p.Y - e.Y, dz = p.Z - e.Z;
        return Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz)) * costPerUnit;
    }

    private void Complete(List<PointNode> nodes)
    {
        var p = path!;
        p.Nodes.Clear();

        // The lists get the path's length at once instead of growing to it.
        var length = 0;
        for (var i = end!.Index; i >= 0; i = parent[i])
        {
            length++;
        }

        p.Nodes.EnsureCapacity(length);
        p.VectorPath.EnsureCapacity(length);
        for (var i = end.Index; i >= 0; i = parent[i])
        {
            p.Nodes.Add(nodes[i]);
        }

        p.Nodes.Reverse();
        p.VectorPath.Clear();
        foreach (var n in p.Nodes)
        {
            p.VectorPath.Add(n.WorldPosition);
        }

        p.TotalCost = g[end.Index];
        Finish(PathState.Complete);
    }

    private void Finish(PathState state, string? error = null)
    {
        var p = path!;
        path = null;
        graph = null;
        end = null;
        open.Clear();
        p.Finish(state, error);
    }

    /// <summary>Ends the running search as canceled (the graph it used is going away).</summary>
    public void Abort(string reason)
    {
        if (path != null)
        {
            Finish(PathState.Canceled, reason);
        }
    }
}

/// <summary>The search's open list: a binary heap by estimate, ties to the entry that has come further.</summary>
internal sealed class OpenList
{
    private struct Entry
    {
        public double F;
        public long G;
        public int Node;
    }

    private Entry[] heap = new Entry[256];
    private int count;

    public void Clear() => count = 0;

    public void Push(int node, double f, long g)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, count * 2);
        }

        var i = count++;
        var e = new Entry { F = f, G = g, Node = node };
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(e, heap[parent]))
            {
                break;
            }

            heap[i] = heap[parent];
            i = parent;
        }

        heap[i] = e;
    }

    public bool TryPop(out int node, out long g)
    {
        if (count == 0)
        {
            node = -1;
            g = 0;
            return false;
        }

        var top = heap[0];
        node = top.Node;
        g = top.G;
        var last = heap[--count];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && Before(heap[child + 1], heap[child]))
            {
                child++;
            }

            if (!Before(heap[child], last))
            {
                break;
            }

            heap[i] = heap[child];
            i = child;
        }

        if (count > 0)
        {
            heap[i] = last;
        }

        return true;
    }

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);
}
