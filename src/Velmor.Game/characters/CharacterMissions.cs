using Velmor.NarrativeMissions;

namespace Velmor.Characters;

/// <summary>What the characters' behaviours ask of the narrative missions: whether a mission waits for a character, and opening it.</summary>
public static class CharacterMissions
{
    private static NarrativeMissionsManager? Manager => NarrativeMissionsManager.Exists ? NarrativeMissionsManager.Instance : null;

    /// <summary>The first mission waiting for the character to start it, or -1 (also without the narrative missions).</summary>
    public static bool HasCharacterMissionsToStart(int characterId, out int missionId)
    {
        missionId = -1;
        return Manager?.HasCharacterMissionsToStart(characterId, out missionId) ?? false;
    }

    /// <summary>Opens and starts the waiting mission; false (logged) when it is not among the started missions.</summary>
    public static bool StartNarrativeMission(int missionId)
    {
        var mission = Manager?.GetStartedMission(missionId);
        if (mission == null)
        {
            Logger.LogWarning("No narrative mission " + missionId + " to open for a character");
            return false;
        }

        Manager!.OpenAndStartMissionScreen(mission);
        return true;
    }
}
