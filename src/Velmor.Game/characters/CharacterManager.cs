using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Characters;

/// <summary>The character roster. So far it takes the unlock requests of the zones loaded at start.</summary>
public class CharacterManager : SingletonBehaviour<CharacterManager>
{
    private readonly List<int> _unlockRequests = [];

    /// <summary>Ids asked for, in order, until the roster's start works them off.</summary>
    public IReadOnlyList<int> UnlockRequests => _unlockRequests;

    public void UnlockCharacter(int characterId)
    {
        PlatformLog.Info("CharacterManager: unlock requested for character " + characterId);
        _unlockRequests.Add(characterId);
    }
}

/// <summary>
/// The walking graph over the city grid. So far it keeps the road-node listings the roads report (a cell listed
/// twice counts twice) and draws random road nodes from them; a node is its cell.
/// </summary>
public class CharactersPathfindingManager : SingletonBehaviour<CharactersPathfindingManager>
{
    private readonly List<Vector3Int> _roadNodes = [];

    /// <summary>The number of road-node listings: road cells and decoration entry points.</summary>
    public int RoadAmount => _roadNodes.Count;

    /// <summary>Lists a cell as a road node (set) or takes one listing of it away.</summary>
    public void SetRoadNode(Vector3Int cell, bool set)
    {
        if (set)
        {
            _roadNodes.Add(cell);
        }
        else
        {
            _roadNodes.Remove(cell);
        }
    }

    /// <summary>A uniformly drawn listing other than the one to avoid; none when no other exists.</summary>
    public Vector3Int? GetRandomRoadNode(Vector3Int? nodeToIgnore)
    {
        if (!_roadNodes.Exists(n => n != nodeToIgnore))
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

    protected override void Initialize() => _initialized = true;
}
