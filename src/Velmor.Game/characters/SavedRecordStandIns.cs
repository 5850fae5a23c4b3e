// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.Characters;

public class CharacterSkinState
{
    public int Id;

    /// <summary>Cards held towards the skin.</summary>
    public int Cards;

    public bool Unlocked;

    public static CharacterSkinState CreateNew(int id, bool unlocked) => new() { Id = id, Unlocked = unlocked };
}
