/*
 * Sets up a city, a square map and the walking graph for the tests, with costs they can assert
 * against. The constructor registers the settings and makes the map before Init, which starts the
 * manager and steps the engine once so that the graph is made. With init set to false the graph is
 * left unmade, so edits can be queued first; the helpers that read nodes or flush need Init to
 * have run. Disposing the world disposes the city.
 */
using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Tests.City;

namespace Velmor.Tests.Characters;

/// <summary>A city map with the walking graph made over it from a settings template of known costs.</summary>
internal sealed class WalkingGraphWorld : IDisposable
{
    /// <summary>
    /// The five values differ from one another, so an assertion on one cannot pass because another
    /// was used. A road link is also cheaper than a weak one, which draws paths onto roads.
    /// </summary>
    public const uint RoadCost = 1;
    public const uint RoadPenalty = 2;
    public const uint WeakCost = 10;
    public const uint WeakPenalty = 5;
    public const uint DiagonalCost = 14;

    public WalkingGraphWorld(bool weak = true, uint randomPercent = 100, int size = 40, bool init = true)
    {
        City = new CityWorld();
        var template = new GameObject("Walking graph settings");
        template.SetActive(false);
        var settings = template.AddComponent<PathfindingData>();
        settings.RoadConnectionCost = RoadCost;
        settings.RoadPenalty = RoadPenalty;
        settings.NonRoadConnectionCost = WeakCost;
        settings.NonRoadPenalty = WeakPenalty;
        settings.DiagonalConnectionCost = DiagonalCost;
        settings.AllowNonRoadWeakConnections = weak;
        settings.RandomOverFurthestChancesPercentage = randomPercent;
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new CharactersPathfindingManagerData { data = settings });
        Map = City.CreateMap(size, size);
        Manager = CharactersPathfindingManager.Instance!;
        if (init)
        {
            Init();
        }
    }

    public CityWorld City { get; }

    public GridMap Map { get; }

    public CharactersPathfindingManager Manager { get; }

    /// <summary>
    /// Can be read only after Init, when the manager has its settings and their pathfinder.
    /// </summary>
    public Pathfinder Pathfinder => Manager._pathfindingData!.Pathfinder!;

    public void Init()
    {
        Manager.Init();
        City.Engine.Step();
    }

    public PointNode Node(int x, int y) => Manager._nodes![x, y];

    /// <summary>
    /// Counts repeats, because a cell between several roads is listed more than once.
    /// </summary>
    public int Listings(List<PointNode> list, int x, int y) => list.Count(n => n == Node(x, y));

    /// <summary>Places or removes roads and applies the queued edits.</summary>
    public void Road(bool active, params int[] xs)
    {
        // Each x is a cell in row 10, so the map needs more than 10 rows. Flushing inside the loop
        // lets each road find those laid before it.
        foreach (var x in xs)
        {
            Manager.SetRoadNode(active, new Vector3Int(x, 10));
            Pathfinder.FlushWorkItems();
        }
    }

    public void Block(int x, int y, int w = 1, int h = 1, bool rotated = false)
    {
        Manager.SetGridElement(true, new Vector3Int(x, y), new Vector3Int(w, h), rotated);
        Pathfinder.FlushWorkItems();
    }

    /// <summary>
    /// Gives the point where the graph puts the cell's node, so it can be compared with a node's
    /// Position or passed to the road lookups.
    /// </summary>
    public Int3 Position(int x, int y) => Int3.FromWorld(Map.GetCellPosition(x, y, CellEdgeType.Bot));

    public void Dispose() => City.Dispose();
}
