using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;

namespace Velmor.Characters;

/// <summary>A marker a decoration puts at each of its walking points; its cell joins the walking graph.</summary>
public class PathfindingPoint : Behaviour
{
    /// <summary>Makes (or unmakes) the marker's cell an entry node of its decoration; nothing in a locked zone.</summary>
    public void NotifyPathfinderConnectEntryPoint(bool set, List<PointNode> decorationNodes, bool useOnlyEntryNodes)
    {
        if (TryGetCell(out var cell))
        {
            CharactersPathfindingManager.Instance?.SetEntryDecorationNode(set, cell, decorationNodes, useOnlyEntryNodes);
        }
    }

    /// <summary>Makes (or unmakes) the marker's cell an auxiliary node of its decoration; nothing in a locked zone.</summary>
    public void NotifyPathfinderConnectAuxiliaryNode(bool set, List<PointNode> decorationNodes)
    {
        if (TryGetCell(out var cell))
        {
            CharactersPathfindingManager.Instance?.SetAuxiliaryDecorationNode(set, cell, decorationNodes);
        }
    }

    private bool TryGetCell(out Vector3Int cell)
    {
        cell = default;
        var map = GridMap.Exists ? GridMap.Instance : null;
        if (map == null || !map.IsPointInsideUnlockedZone(Transform.Position))
        {
            return false;
        }

        var id = map.WorldToCellId(Transform.Position);
        cell = new Vector3Int(id.X, id.Y);
        return true;
    }
}
