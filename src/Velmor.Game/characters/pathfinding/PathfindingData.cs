using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Characters;

/// <summary>The costs and penalties of the walking graph, set on the template object the data asset points to.</summary>
public class PathfindingData : Behaviour
{
    /// <summary>The path-finding service that holds the graph.</summary>
    public Pathfinder? Pathfinder;

    public uint RoadConnectionCost = 1;

    public uint RoadPenalty;

    public uint NonRoadConnectionCost;

    public uint NonRoadPenalty;

    public uint DiagonalConnectionCost;

    public bool AllowNonRoadWeakConnections;

    public uint RandomOverFurthestChancesPercentage = 100;
}

/// <summary>The walking graph's data asset: the template of its settings object.</summary>
public class CharactersPathfindingManagerData
{
    public PathfindingData? data;
}
