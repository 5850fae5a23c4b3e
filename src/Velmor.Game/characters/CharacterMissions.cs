namespace Velmor.Characters;

/// <summary>
/// What the characters' behaviours ask of the narrative missions: whether a mission waits for a character, and
/// opening it. One place, so the behaviours keep one way of asking while the narrative missions are brought in;
/// until their manager is in the game, no mission ever waits.
/// </summary>
public static class CharacterMissions
{
    /// <summary>The first mission waiting for the character to start it, or -1.</summary>
    public static bool HasCharacterMissionsToStart(int characterId, out int missionId)
    {
        missionId = -1;
        return false;
    }

    /// <summary>Opens and starts the waiting mission; false when it is not among the started missions.</summary>
    public static bool StartNarrativeMission(int missionId)
    {
        Logger.LogWarning("No narrative mission " + missionId + " to open for a character");
        return false;
    }
}
