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

/// <summary>The walking graph over the city grid. So far it counts the road nodes the roads report.</summary>
public class CharactersPathfindingManager : SingletonBehaviour<CharactersPathfindingManager>
{
    private readonly HashSet<Vector3Int> _roadNodes = [];
    private int _extraRoadListings;

    /// <summary>The count of road-node listings: road cells plus decoration entry points.</summary>
    public int RoadAmount => _roadNodes.Count + _extraRoadListings;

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

    /// <summary>A decoration's entry point listed among the road nodes.</summary>
    public void AddEntryPointListing() => _extraRoadListings++;

    protected override void Initialize() => _initialized = true;
}
