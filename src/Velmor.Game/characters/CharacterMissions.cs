using Velmor.NarrativeMissions;

namespace Velmor.Characters;

/// <summary>
/// What the characters' behaviours ask of the narrative missions: whether a mission waits for a character, and
/// opening it. One place, so the behaviours keep one way of asking; without a missions manager in the scene no
/// mission waits.
/// </summary>
public static class CharacterMissions
{
    private static NarrativeMissionsManager? Manager => NarrativeMissionsManager.Exists ? NarrativeMissionsManager.Instance : null;

    /// <summary>The first mission waiting for the character to start it, or -1.</summary>
    public static bool HasCharacterMissionsToStart(int characterId, out int missionId)
    {
        missionId = -1;
        return Manager?.HasCharacterMissionsToStart(characterId, out missionId) ?? false;
    }

    /// <summary>Opens and starts the waiting mission; false (logged) when it is not among the started missions.</summary>
    public static bool StartNarrativeMission(int missionId)
    {
        var manager = Manager;
        if (manager?.GetStartedMission(missionId) is not { } mission)
        {
            Logger.LogWarning("No narrative mission " + missionId + " to open for a character");
            return false;
        }

        manager.OpenAndStartMissionScreen(mission);
        return true;
    }
}
