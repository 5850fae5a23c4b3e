using System.Collections;
using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Characters;

/// <summary>
/// The walking graph over the city grid: one node per cell, road cells cheap and linked to the roads two to four
/// cells away in a straight line, cells under elements unwalkable, decoration points as extra nodes, and (when the
/// settings allow it) weak links between all neighbouring cells. Every change runs as a queued graph edit.
/// </summary>
public class CharactersPathfindingManager : SingletonBehaviour<CharactersPathfindingManager, CharactersPathfindingManagerData>
{
    public static int NODES_TO_REACH_NEIGHBOUR = 4;

    public static readonly (int X, int Y)[] NextNodesIndexes = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    public static readonly (int X, int Y)[] ExtendedNodesIndexes = [(1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    public PathfindingData? _pathfindingData;

    public PointGraph? _pointGraph;

    public PointNode[,]? _nodes;

    public readonly List<PointNode> _roadNodes = [];

    public readonly List<PointNode> _nodesBetweenNeighborRoads = [];

    public readonly List<PointNode> _ignoreNodes = [];

    // How many listings of _roadNodes each node has, and the grid node at each graph position: a road node is found
    // by its position without walking the list. Two cells at one graph position (a degenerate grid) turn the
    // position look-up off, and the list is searched as it stands.
    private readonly Dictionary<PointNode, int> _roadListings = [];
    private readonly Dictionary<Int3, PointNode> _cellNodeAt = [];
    private bool _sharedPositions;

    /// <summary>Changes that arrived before the graph existed, run in order right after it is made.</summary>
    public List<Action> PostInitialization = [];

    private bool _starting;

    /// <summary>The number of road-node listings.</summary>
    public int RoadAmount => _roadNodes.Count;

    private PathfindingData Settings => _pathfindingData!;

    /// <summary>Starts making the graph unless it exists or is being made.</summary>
    public void Init()
    {
        if (Initialized || _starting)
        {
            return;
        }

        _starting = true;
        StartCoroutine(StartRoutine());
    }

    /// <summary>The settings template is looked up again each time the manager wakes: it belongs to the scene's run.</summary>
    protected override void LoadData()
    {
        _Data = SingletonData.Load<CharactersPathfindingManagerData>(null, "SingletonBehaviour<", typeof(CharactersPathfindingManager));
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        GameEvents.OnRoadEditorMode += OnRoadEditorMode;
        var template = _Data?.data;
        if (template != null)
        {
            _pathfindingData = GameObject.Instantiate(template.GameObject, Transform).GetComponent<PathfindingData>();
        }

        if (_pathfindingData == null)
        {
            PlatformLog.Warning("CharactersPathfindingManager: no walking-graph settings template; using the default costs");
            _pathfindingData = new GameObject("PathfindingData", Transform).AddComponent<PathfindingData>();
        }

        _pathfindingData.GameObject.SetActive(true);
        if (_pathfindingData.Pathfinder == null || _pathfindingData.Pathfinder.IsDestroyed)
        {
            _pathfindingData.Pathfinder = _pathfindingData.GetComponent<Pathfinder>() ?? _pathfindingData.GameObject.AddComponent<Pathfinder>();
        }
    }

    protected override void OnSingletonDestroy()
    {
        GameEvents.OnRoadEditorMode -= OnRoadEditorMode;
        base.OnSingletonDestroy();
    }

    private void OnRoadEditorMode(bool active)
    {
        if (!active && _pathfindingData?.Pathfinder != null)
        {
            _pathfindingData.Pathfinder.FlushWorkItems();
            PlatformLog.Info("Flushed");
        }
    }

    private IEnumerator StartRoutine()
    {
        while (!GridMap.Exists)
        {
            yield return null;
        }

        var pathfinder = Settings.Pathfinder!;
        _pointGraph = pathfinder.AddPointGraph();
        _pointGraph.Scan();
        pathfinder.AddWorkItem(CreateGraph);
        pathfinder.FlushWorkItems();
    }

    private void CreateGraph()
    {
        var map = GridMap.Instance!;
        var w = (int)map.GridSize.X;
        var h = (int)map.GridSize.Y;
        _nodes = new PointNode[System.Math.Max(0, w), System.Math.Max(0, h)];
        _cellNodeAt.Clear();
        _sharedPositions = false;
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var node = _pointGraph!.AddNode(Int3.FromWorld(map.GetCellPosition(x, y, CellEdgeType.Bot)));
                _nodes[x, y] = node;
                _sharedPositions |= !_cellNodeAt.TryAdd(node.Position, node);
            }
        }

        if (Settings.AllowNonRoadWeakConnections)
        {
            CreateWeakConnections(w, h);
        }

        _initialized = true;
        _starting = false;
        var waiting = PostInitialization;
        PostInitialization = [];
        foreach (var callback in waiting)
        {
            callback();
        }
    }

    private void CreateWeakConnections(int w, int h)
    {
        var s = Settings;
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var node = _nodes![x, y];
                ConnectBothWays(node, x - 1, y, s.NonRoadConnectionCost);
                ConnectBothWays(node, x + 1, y, s.NonRoadConnectionCost);
                ConnectBothWays(node, x, y - 1, s.NonRoadConnectionCost);
                ConnectBothWays(node, x, y + 1, s.NonRoadConnectionCost);
                ConnectBothWays(node, x - 1, y - 1, s.DiagonalConnectionCost);
                ConnectBothWays(node, x + 1, y - 1, s.DiagonalConnectionCost);
                ConnectBothWays(node, x - 1, y + 1, s.DiagonalConnectionCost);
                ConnectBothWays(node, x + 1, y + 1, s.DiagonalConnectionCost);
                node.Penalty = s.NonRoadPenalty;
            }
        }
    }

    private void ConnectBothWays(PointNode node, int x, int y, uint cost)
    {
        if (!IsInside(x, y))
        {
            return;
        }

        var other = _nodes![x, y];
        node.AddConnection(other, cost);
        other.AddConnection(node, cost);
    }

    private bool IsInside(int x, int y) => _nodes != null && x >= 0 && y >= 0 && x < _nodes.GetLength(0) && y < _nodes.GetLength(1);

    /// <summary>
    /// Queues a graph edit. Edits that need the nodes and come before the graph exists (roads loaded with the
    /// map report themselves at once) wait with the footprint changes and run right after the graph is made.
    /// </summary>
    private void QueueEdit(Action edit)
    {
        if (!Initialized)
        {
            PostInitialization.Add(() => QueueEdit(edit));
            return;
        }

        Settings.Pathfinder!.AddWorkItem(edit);
    }

    /// <summary>Makes a cell a road node (active) or takes one of its road listings away.</summary>
    public void SetRoadNode(bool active, Vector3Int cell)
    {
        QueueEdit(() =>
        {
            if (!IsInside(cell.X, cell.Y))
            {
                return;
            }

            var node = _nodes![cell.X, cell.Y];
            if (active)
            {
                node.Penalty = Settings.RoadPenalty;
                ListRoad(node);
            }
            else
            {
                node.Penalty = Settings.NonRoadPenalty;
                UnlistRoad(node);
            }

            SetConnectionToNode(2, NODES_TO_REACH_NEIGHBOUR, NextNodesIndexes, active, cell, null, false);
        });
    }

    /// <summary>Blocks (active) or frees the cells of an element's footprint, centred on its cell.</summary>
    public void SetGridElement(bool active, Vector3Int centerCellId, Vector3Int size, bool rotated)
    {
        if (!Initialized)
        {
            PostInitialization.Add(() => SetGridElement(active, centerCellId, size, rotated));
            return;
        }

        Settings.Pathfinder!.AddWorkItem(() =>
        {
            var (w, h) = rotated ? (size.Y, size.X) : (size.X, size.Y);
            if (w <= 0)
            {
                return;
            }

            for (var i = 0; i < w; i++)
            {
                for (var j = 0; j < h; j++)
                {
                    var x = centerCellId.X - (w / 2) + i;
                    var y = centerCellId.Y - (h / 2) + j;
                    if (IsInside(x, y))
                    {
                        _nodes![x, y].Walkable = !active;
                    }
                }
            }
        });
    }

    /// <summary>Makes a decoration's cell one of its entry nodes, linked to its other entry nodes when asked.</summary>
    public void SetEntryDecorationNode(bool active, Vector3Int cell, List<PointNode> decorationNodes, bool useOnlyEntryNodes)
    {
        QueueEdit(() =>
        {
            if (!IsInside(cell.X, cell.Y))
            {
                return;
            }

            SetDecorationNode(_nodes![cell.X, cell.Y], active, decorationNodes);
            if (useOnlyEntryNodes)
            {
                SetConnectionToNode(1, 5, NextNodesIndexes, active, cell, decorationNodes, false);
            }
        });
    }

    /// <summary>Makes a decoration's cell an auxiliary node: linked within the decoration, never a road target.</summary>
    public void SetAuxiliaryDecorationNode(bool active, Vector3Int cell, List<PointNode> decorationNodes)
    {
        QueueEdit(() =>
        {
            if (!IsInside(cell.X, cell.Y))
            {
                return;
            }

            var node = _nodes![cell.X, cell.Y];
            SetDecorationNode(node, active, decorationNodes);
            if (active)
            {
                _ignoreNodes.Add(node);
            }
            else
            {
                _ignoreNodes.Remove(node);
            }

            SetConnectionToNode(1, 3, ExtendedNodesIndexes, active, cell, decorationNodes, true);
        });
    }

    /// <summary>A decoration's node walks like a road (its penalty) and belongs to the decoration while active; off again, it is plain ground.</summary>
    private void SetDecorationNode(PointNode node, bool active, List<PointNode> decorationNodes)
    {
        node.Penalty = active ? Settings.RoadPenalty : Settings.NonRoadPenalty;
        if (active)
        {
            ListRoad(node);
            decorationNodes.Add(node);
        }
        else
        {
            UnlistRoad(node);
            decorationNodes.Remove(node);
        }
    }

    /// <summary>
    /// Links a cell along straight lines to the qualifying nodes at each distance: road nodes (not auxiliary
    /// ones) without a decoration list, the decoration's own nodes with one. The cells a link passes through
    /// gain (or lose) a road listing.
    /// </summary>
    private void SetConnectionToNode(int startingIndex, int finalIndex, (int X, int Y)[] directions, bool connect, Vector3Int cell, List<PointNode>? decorationNodes, bool useIgnoreNodes)
    {
        if (!IsInside(cell.X, cell.Y))
        {
            return;
        }

        var origin = _nodes![cell.X, cell.Y];
        for (var d = startingIndex; d <= finalIndex; d++)
        {
            var addedBetween = false;
            foreach (var (dx, dy) in directions)
            {
                var tx = cell.X + (d * dx);
                var ty = cell.Y + (d * dy);
                if (!IsInside(tx, ty))
                {
                    continue;
                }

                var target = _nodes[tx, ty];
                var qualifies = decorationNodes == null
                    ? IsListedRoad(target) && !_ignoreNodes.Contains(target)
                    : decorationNodes.Contains(target);
                if (!qualifies)
                {
                    continue;
                }

                var previous = origin;
                for (var k = 1; k <= d; k++)
                {
                    var next = _nodes[cell.X + (k * dx), cell.Y + (k * dy)];
                    SetConnection(connect, previous, next);
                    if (k < d)
                    {
                        if (connect)
                        {
                            AddListing(next, decorationNodes, useIgnoreNodes);
                            addedBetween = true;
                        }
                        else
                        {
                            RemoveListing(next, decorationNodes, useIgnoreNodes);
                        }
                    }

                    previous = next;
                }
            }

            if (decorationNodes != null && addedBetween)
            {
                break;
            }
        }
    }

    private void AddListing(PointNode node, List<PointNode>? decorationNodes, bool useIgnoreNodes)
    {
        _nodesBetweenNeighborRoads.Add(node);
        ListRoad(node);
        decorationNodes?.Add(node);
        if (useIgnoreNodes)
        {
            _ignoreNodes.Add(node);
        }
    }

    private void RemoveListing(PointNode node, List<PointNode>? decorationNodes, bool useIgnoreNodes)
    {
        _nodesBetweenNeighborRoads.Remove(node);
        UnlistRoad(node);
        decorationNodes?.Remove(node);
        if (useIgnoreNodes)
        {
            _ignoreNodes.Remove(node);
        }
    }

    private void ListRoad(PointNode node)
    {
        _roadNodes.Add(node);
        _roadListings[node] = _roadListings.GetValueOrDefault(node) + 1;
    }

    private void UnlistRoad(PointNode node)
    {
        if (!_roadNodes.Remove(node))
        {
            return;
        }

        var left = _roadListings.GetValueOrDefault(node) - 1;
        if (left > 0)
        {
            _roadListings[node] = left;
        }
        else
        {
            _roadListings.Remove(node);
        }
    }

    private bool IsListedRoad(PointNode node) => _roadListings.ContainsKey(node);

    /// <summary>Links two nodes both ways at the road cost, or unlinks them (leaving a weak link when allowed).</summary>
    private void SetConnection(bool connect, PointNode a, PointNode b)
    {
        var s = Settings;
        if (connect)
        {
            a.AddConnection(b, s.RoadConnectionCost);
            b.AddConnection(a, s.RoadConnectionCost);
            b.Penalty = s.RoadPenalty;
        }
        else if (s.AllowNonRoadWeakConnections)
        {
            a.AddConnection(b, s.NonRoadConnectionCost);
            b.AddConnection(a, s.NonRoadConnectionCost);
        }
        else
        {
            a.RemoveConnection(b);
            b.RemoveConnection(a);
        }
    }

    /// <summary>A uniformly drawn road listing other than the node to avoid; none when there is no other.</summary>
    public PointNode? GetRandomRoadNode(PointNode? nodeToIgnore)
    {
        // Some listing is another node unless every listing is the one to avoid.
        var avoided = nodeToIgnore == null ? 0 : _roadListings.GetValueOrDefault(nodeToIgnore);
        if (_roadNodes.Count == avoided)
        {
            return null;
        }

        while (true)
        {
            var node = _roadNodes[Velmor.Engine.Random.Range(0, _roadNodes.Count)];
            if (node != nodeToIgnore)
            {
                return node;
            }
        }
    }

    /// <summary>The first listed road node at a graph position.</summary>
    public PointNode? GetPointNodeFromCellPosition(Int3 position)
    {
        if (_sharedPositions)
        {
            foreach (var node in _roadNodes)
            {
                if (node.Position == position)
                {
                    return node;
                }
            }

            return null;
        }

        return _cellNodeAt.TryGetValue(position, out var cell) && IsListedRoad(cell) ? cell : null;
    }

    /// <summary>The road node nearest a graph position (the first of equals), optionally not the one right there.</summary>
    public PointNode? GetClosestRoad(Int3 from, bool ignoreRoadHere)
    {
        PointNode? best = null;
        var bestDistance = long.MaxValue;
        foreach (var node in _roadNodes)
        {
            if (ignoreRoadHere && node.Position == from)
            {
                continue;
            }

            var distance = (node.Position - from).SqrMagnitudeLong;
            if (distance < bestDistance)
            {
                best = node;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>A walking target reached over road links from the start: at random, or the furthest along them.</summary>
    public PointNode? GetRandomPointNodeConnected(PointNode? start)
    {
        if (start == null)
        {
            return GetRandomRoadNode(null);
        }

        // One search at a time: the visited set is kept from one to the next.
        _visitedScratch.Clear();
        return GetDistanceWeightedRandomNode(start, _visitedScratch, start);
    }

    private readonly HashSet<PointNode> _visitedScratch = [];

    public PointNode GetDistanceWeightedRandomNode(PointNode node, HashSet<PointNode> visited, PointNode startedNode)
    {
        var bestDistance = (node.Position - startedNode.Position).SqrMagnitudeLong;
        var r = Velmor.Engine.Random.Range(0, 100);
        visited.Add(node);
        var result = node;
        if (node.Connections.Count == 0)
        {
            return node;
        }

        var s = Settings;
        var taken = 0;

        // Walked by index: nothing edits the graph during the search, and an edit inside a recursion could at worst
        // shift the walk, never break it.
        var connections = node.Connections;
        for (var i = 0; i < connections.Count; i++)
        {
            var connection = connections[i];
            var next = connection.Node;
            if (connection.Cost != s.RoadConnectionCost || !next.Walkable || visited.Contains(next))
            {
                continue;
            }

            var road = GetPointNodeFromCellPosition(next.Position);
            if (road == null || visited.Contains(road))
            {
                continue;
            }

            var candidate = GetDistanceWeightedRandomNode(road, visited, startedNode);
            if (r < s.RandomOverFurthestChancesPercentage)
            {
                if (taken == 0 || Velmor.Engine.Random.Range(0, taken + 1) == taken)
                {
                    result = candidate;
                }

                taken++;
            }
            else
            {
                var distance = (candidate.Position - startedNode.Position).SqrMagnitudeLong;
                if (distance >= bestDistance)
                {
                    result = candidate;
                    bestDistance = distance;
                }
            }
        }

        return result;
    }

    /// <summary>The first walkable node on the ring of a rectangle of cells: bottom row, top row, left, right.</summary>
    public bool FindWalkablePointInPerimeter(int fromX, int fromY, int sizeX, int sizeY, out Vector3 position)
    {
        return FindWalkablePointInLine(fromX, fromY, 1, 0, sizeX, out position)
            || FindWalkablePointInLine(fromX, fromY + sizeY - 1, 1, 0, sizeX, out position)
            || FindWalkablePointInLine(fromX, fromY + 1, 0, 1, sizeY - 2, out position)
            || FindWalkablePointInLine(fromX + sizeX - 1, fromY + 1, 0, 1, sizeY - 2, out position);
    }

    /// <summary>The first walkable node along a straight run of cells; cells off the grid are skipped.</summary>
    public bool FindWalkablePointInLine(int fromX, int fromY, int dx, int dy, int length, out Vector3 position)
    {
        for (var i = 0; i < length; i++)
        {
            var x = fromX + (i * dx);
            var y = fromY + (i * dy);
            if (IsInside(x, y) && _nodes![x, y].Walkable)
            {
                position = _nodes[x, y].Position.ToWorld();
                return true;
            }
        }

        position = default;
        return false;
    }
}
