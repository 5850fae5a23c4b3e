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
