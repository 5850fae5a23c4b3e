using System.Numerics;

namespace Velmor.Engine.Pathfinding;

/// <summary>
/// A graph position: whole thousandths of a world unit, so node places compare exactly
/// (<see cref="FromWorld"/> rounds to the nearest thousandth).
/// </summary>
public readonly record struct Int3(int X, int Y, int Z)
{
    public const int PRECISION = 1000;

    public static Int3 FromWorld(Vector3 world)
        => new((int)MathF.Round(world.X * PRECISION), (int)MathF.Round(world.Y * PRECISION), (int)MathF.Round(world.Z * PRECISION));

    public Vector3 ToWorld() => new(X / (float)PRECISION, Y / (float)PRECISION, Z / (float)PRECISION);

    public static explicit operator Vector3(Int3 p) => p.ToWorld();

    public static explicit operator Int3(Vector3 v) => FromWorld(v);

    public long SqrMagnitudeLong => ((long)X * X) + ((long)Y * Y) + ((long)Z * Z);

    public static Int3 operator -(Int3 a, Int3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Int3 operator +(Int3 a, Int3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>Distance in world units.</summary>
    public static double WorldDistance(Int3 a, Int3 b) => Math.Sqrt((a - b).SqrMagnitudeLong) / PRECISION;
}

/// <summary>A one-way link to <see cref="Node"/> that costs <see cref="Cost"/> to walk.</summary>
public readonly record struct Connection(PointNode Node, uint Cost);

/// <summary>
/// A node of a <see cref="PointGraph"/>: a position, a walkable flag, a penalty added to every path that enters
/// it, and one-way weighted connections. Change nodes only inside a graph edit
/// (<see cref="Pathfinder.AddWorkItem"/>) so that no running search sees half an edit.
/// </summary>
public sealed class PointNode
{
    private readonly List<Connection> connections = [];

    internal PointNode(PointGraph graph, int index)
    {
        Graph = graph;
        Index = index;
    }

    public PointGraph Graph { get; }

    /// <summary>Position of the node in its graph's node list.</summary>
    public int Index { get; }

    /// <summary>The node's place; moving a node makes its graph re-measure its links before the next search.</summary>
    public Int3 Position
    {
        get => Graph.positions[Index];
        set
        {
            Graph.positions[Index] = value;
            Graph.MarkCostsDirty();
            Graph.MarkPlacesDirty();
        }
    }

    public Vector3 WorldPosition => Position.ToWorld();

    public bool Walkable
    {
        get => Graph.walkable[Index];
        set => Graph.walkable[Index] = value;
    }

    /// <summary>Added to the cost of every path step that enters this node.</summary>
    public uint Penalty
    {
        get => Graph.penalties[Index];
        set => Graph.penalties[Index] = value;
    }

    public IReadOnlyList<Connection> Connections => connections;

    internal List<Connection> ConnectionList => connections;

    /// <summary>Links this node to <paramref name="other"/> (one way); an existing link only changes its cost.</summary>
    public void AddConnection(PointNode other, uint cost)
    {
        if (other == this)
        {
            return;
        }

        for (var i = 0; i < connections.Count; i++)
        {
            if (connections[i].Node == other)
            {
                connections[i] = new Connection(other, cost);
                Graph.NoteCost(this, other, cost);
                return;
            }
        }

        connections.Add(new Connection(other, cost));
        Graph.NoteCost(this, other, cost);
    }

    /// <summary>Removes the link to <paramref name="other"/> (one way); false when there was none.</summary>
    public bool RemoveConnection(PointNode other)
    {
        for (var i = 0; i < connections.Count; i++)
        {
            if (connections[i].Node == other)
            {
                connections.RemoveAt(i);
                Graph.MarkLinksDirty();
                return true;
            }
        }

        return false;
    }

    public bool ContainsConnection(PointNode other) => connections.Exists(c => c.Node == other);

    /// <summary>The cost of the link to <paramref name="other"/>, or null when there is none.</summary>
    public uint? GetConnectionCost(PointNode other)
    {
        foreach (var c in connections)
        {
            if (c.Node == other)
            {
                return c.Cost;
            }
        }

        return null;
    }

    public void ClearConnections()
    {
        connections.Clear();
        Graph.MarkLinksDirty();
    }

    public override string ToString() => $"PointNode#{Index} {Position}";
}

/// <summary>A graph of free-standing nodes linked by explicit connections (see <see cref="PointNode"/>).</summary>
public sealed class PointGraph
{
    private readonly List<PointNode> nodes = [];
    internal Int3[] positions = new Int3[64];
    internal bool[] walkable = new bool[64];
    internal uint[] penalties = new uint[64];

    // The links packed for the search (node i's links are linkTarget/linkCost[linkStart[i]..linkStart[i+1]]),
    // rebuilt before a search when links changed.
    internal int[] linkStart = [0];
    internal int[] linkTarget = [];
    internal uint[] linkCost = [];
    private bool linksDirty;

    internal PointGraph(Pathfinder owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public Pathfinder Owner { get; }

    public string Name { get; }

    public IReadOnlyList<PointNode> Nodes => nodes;

    internal List<PointNode> NodeList => nodes;

    public int NodeCount => nodes.Count;

    /// <summary>
    /// The smallest cost per world unit of any connection ever added (a link's cost over its length); the
    /// search's distance estimate is scaled by it so that it never overestimates and paths stay the cheapest.
    /// </summary>
    internal double CostPerUnit
    {
        get
        {
            if (costsDirty)
            {
                costsDirty = false;
                costPerUnit = double.PositiveInfinity;
                foreach (var n in nodes)
                {
                    foreach (var c in n.Connections)
                    {
                        Measure(n, c.Node, c.Cost);
                    }
                }
            }

            return costPerUnit;
        }
    }

    private double costPerUnit = double.PositiveInfinity;
    private bool costsDirty;

    internal void MarkCostsDirty()
    {
        costsDirty = true;
        Version++;
    }

    internal void MarkLinksDirty()
    {
        linksDirty = true;
        Version++;
    }

    /// <summary>Packs the links for the search when they changed since the last pack.</summary>
    internal void PackLinks()
    {
        if (!linksDirty)
        {
            return;
        }

        linksDirty = false;
        var total = 0;
        foreach (var n in nodes)
        {
            total += n.ConnectionList.Count;
        }

        if (linkStart.Length != nodes.Count + 1)
        {
            linkStart = new int[nodes.Count + 1];
        }

        if (linkTarget.Length < total)
        {
            linkTarget = new int[total];
            linkCost = new uint[total];
        }

        var k = 0;
        for (var i = 0; i < nodes.Count; i++)
        {
            linkStart[i] = k;
            foreach (var c in nodes[i].ConnectionList)
            {
                linkTarget[k] = c.Node.Graph == this ? c.Node.Index : -1;
                linkCost[k] = c.Cost;
                k++;
            }
        }

        linkStart[nodes.Count] = k;
    }

    private void Measure(PointNode from, PointNode to, uint cost)
    {
        var length = Int3.WorldDistance(from.Position, to.Position);
        if (length > 1e-9)
        {
            costPerUnit = Math.Min(costPerUnit, cost / length);
        }
    }

    internal int Version { get; private set; }

    /// <summary>Adds a walkable node with no penalty and no connections. Call it inside a graph edit.</summary>
    public PointNode AddNode(Int3 position)
    {
        var index = nodes.Count;
        if (index == positions.Length)
        {
            Array.Resize(ref positions, index * 2);
            Array.Resize(ref walkable, index * 2);
            Array.Resize(ref penalties, index * 2);
        }

        positions[index] = position;
        walkable[index] = true;
        penalties[index] = 0;
        var node = new PointNode(this, index);
        nodes.Add(node);
        MarkLinksDirty();
        MarkPlacesDirty();
        return node;
    }

    /// <summary>Makes the graph ready for searches; a point graph keeps what was added, so this only counts a rebuild.</summary>
    public void Scan() => Version++;

    /// <summary>The nearest node to a world point (walkable ones only when asked); null in an empty graph.</summary>
    public PointNode? GetNearest(Vector3 world, bool walkableOnly = true)
    {
        if (nodes.Count == 0)
        {
            return null;
        }

        BuildBuckets();
        var p = Int3.FromWorld(world);
        var bx = BucketX(p.X);
        var by = BucketY(p.Y);
        var best = -1;
        var bestDistance = long.MaxValue;

        // Rings of buckets round the point's bucket, until a ring lies farther than the best node found.
        var rings = Math.Max(bucketCols, bucketRows);
        for (var r = 0; r <= rings; r++)
        {
            if (best >= 0)
            {
                var reach = (double)(r - 1) * bucketSize;
                if (reach > 0 && reach * reach > bestDistance)
                {
                    break;
                }
            }

            for (var y = by - r; y <= by + r; y++)
            {
                if (y < 0 || y >= bucketRows)
                {
                    continue;
                }

                var edgeRow = y == by - r || y == by + r;
                for (var x = bx - r; x <= bx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if (x < 0 || x >= bucketCols)
                    {
                        continue;
                    }

                    var cell = (y * bucketCols) + x;
                    for (var k = bucketStart[cell]; k < bucketStart[cell + 1]; k++)
                    {
                        var i = bucketNodes[k];
                        if (walkableOnly && !walkable[i])
                        {
                            continue;
                        }

                        var d = (positions[i] - p).SqrMagnitudeLong;
                        if (d < bestDistance || (d == bestDistance && i < best))
                        {
                            bestDistance = d;
                            best = i;
                        }
                    }
                }
            }
        }

        return best < 0 ? null : nodes[best];
    }

    // Nodes bucketed by x/y (z is not bucketed) so that the nearest node is found near the point.
    private bool placesDirty = true;
    private long bucketSize = 1;
    private int bucketCols, bucketRows, minX, minY;
    private int[] bucketStart = [0];
    private int[] bucketNodes = [];

    internal void MarkPlacesDirty() => placesDirty = true;

    private int BucketX(int x) => Math.Clamp((int)((x - (long)minX) / bucketSize), 0, bucketCols - 1);

    private int BucketY(int y) => Math.Clamp((int)((y - (long)minY) / bucketSize), 0, bucketRows - 1);

    private void BuildBuckets()
    {
        if (!placesDirty)
        {
            return;
        }

        placesDirty = false;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (var i = 0; i < nodes.Count; i++)
        {
            x0 = Math.Min(x0, positions[i].X);
            y0 = Math.Min(y0, positions[i].Y);
            x1 = Math.Max(x1, positions[i].X);
            y1 = Math.Max(y1, positions[i].Y);
        }

        minX = x0;
        minY = y0;
        var w = (double)x1 - x0 + 1;
        var h = (double)y1 - y0 + 1;
        bucketSize = Math.Max(1, (long)Math.Ceiling(Math.Sqrt(w * h / nodes.Count) * 2));
        bucketCols = (int)Math.Min(4096, ((long)w / bucketSize) + 1);
        bucketRows = (int)Math.Min(4096, ((long)h / bucketSize) + 1);
        bucketSize = Math.Max(bucketSize, (long)Math.Ceiling(Math.Max(w / bucketCols, h / bucketRows)));
        var counts = new int[(bucketCols * bucketRows) + 1];
        var cells = new int[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            cells[i] = (BucketY(positions[i].Y) * bucketCols) + BucketX(positions[i].X);
            counts[cells[i] + 1]++;
        }

        for (var c = 1; c < counts.Length; c++)
        {
            counts[c] += counts[c - 1];
        }

        bucketStart = (int[])counts.Clone();
        bucketNodes = new int[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            bucketNodes[counts[cells[i]]++] = i;
        }
    }

    internal void NoteCost(PointNode from, PointNode to, uint cost)
    {
        if (!costsDirty)
        {
            Measure(from, to, cost);
        }

        MarkLinksDirty();
    }
}
