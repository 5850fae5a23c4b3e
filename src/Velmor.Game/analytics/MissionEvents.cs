using System.Globalization;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Tracking;
using static Velmor.Analytics.Helpers;

namespace Velmor.Analytics;

/// <summary>The analytics events of narrative and generic missions.</summary>
public static class MissionEvents
{
    private static readonly IAPILogger Log = new CustomLogger(true, "Analytics");
    private static int tutorialMissionId;
    private static bool badIdLogged;

    static MissionEvents() => ResetRegistry.Register(nameof(MissionEvents), GameResetOrder.RUN, static () =>
    {
        tutorialMissionId = 0;
        badIdLogged = false;
    });

    /// <summary>
    /// The mission that ends the tutorial: the server option's text without its first letter, as a number;
    /// 0 while the game data are not loaded (or the text is not a letter and a number, logged once); kept once found.
    /// </summary>
    public static int TutorialMissionId
    {
        get
        {
            if (tutorialMissionId == 0)
            {
                var economy = Velmor.Economy.EconomyServices.Current;
                tutorialMissionId = MissionIdFromOption(economy.GameDataLoaded ? economy.Options?.TutorialCompletedMission : null, ref badIdLogged);
            }

            return tutorialMissionId;
        }
    }

    public static void OnMissionStarted(Velmor.NarrativeMissions.Mission mission) => Narrative("missionStarted", mission);

    /// <summary>A narrative mission was finished: the attribution check, then "tutorialComplete" for the tutorial mission, then "missionCompleted".</summary>
    public static void OnMissionComplete(Velmor.NarrativeMissions.Mission mission)
    {
        if (mission == null)
        {
            return;
        }

        var id = mission.ID;
        EventParts.Guard("checking a finished mission for attribution", () => AttributionEvents.OnMissionCompleted(id));
        if (id != 0 && id == TutorialMissionId)
        {
            OnTutorialMissionComplete();
        }

        Narrative("missionCompleted", mission);
    }

    public static void OnTutorialMissionComplete() =>
        EventParts.Send("tutorialComplete", 0, static (e, _) => e
            .Set("playerLevel", EventParts.PlayerLevel)
            .Set("totalTimePlayed", EventParts.TotalTimePlayed));

    public static void OnGenericMissionStarted(Velmor.Activities.GenericMissionData data)
    {
        if (data == null)
        {
            return;
        }

        EventParts.Send("genericStarted", data, static (e, d) => e
            .Set("genericId", Text(d.ID))
            .Set("genericName", GenericName(d.ID))
            .Set("characterName", GetCharacterName(d.CharacterID))
            .LevelsAndTime());
    }

    public static void OnGenericMissionComplete(Velmor.Activities.GenericMissionData data, Velmor.Data.TimedActionsManager.ActionResult result)
    {
        if (data == null)
        {
            return;
        }

        EventParts.Send("genericCompleted", (data, result), static (e, s) => e
            .Set("genericId", Text(s.data.ID))
            .Set("genericName", s.data.Name ?? string.Empty)
            .Set("characterName", GetCharacterName(s.data.CharacterID))
            .Set("spedUp", GetSpedUpParameterFromActionResult(s.result))
            .LevelsAndTime());
    }

    /// <summary>The English name of the narrative record "r" + id, "?" when none.</summary>
    public static string NarrativeName(int missionId)
    {
        var key = "r" + Text(missionId);
        return VelmorSDK.Entities?.Narrative?.Find(n => n != null && n.Id == key)?.LocName?.En ?? NOT_FOUND;
    }

    /// <summary>The English name of the generic-mission record "g" + id, "?" when none.</summary>
    public static string GenericName(int missionId)
    {
        var key = "g" + Text(missionId);
        return VelmorSDK.Entities?.Generic?.Find(g => g != null && g.Id == key)?.LocName?.En ?? NOT_FOUND;
    }

    /// <summary>A mission id written as a letter and a number ("r12"); 0 for no text, and for a malformed one (logged once).</summary>
    internal static int MissionIdFromOption(string? text, ref bool logged)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        if (text.Length > 1 && int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }

        if (!logged)
        {
            logged = true;
            Logger.LogError("The mission option \"" + text + "\" is not a letter followed by a number; no mission matches it", Log);
        }

        return 0;
    }

    private static void Narrative(string name, Velmor.NarrativeMissions.Mission mission)
    {
        if (mission == null)
        {
            return;
        }

        EventParts.Send(name, mission, static (e, m) => e
            .Set("missionId", Text(m.ID))
            .Set("missionName", NarrativeName(m.ID))
            .Set("characterName", GetCharacterName(m.Data?.MainCharacter ?? 0))
            .Set("totalMissionsCompleted", Text(EventParts.Save?.FinishedMissions?.Count ?? 0))
            .LevelsAndTime());
    }
}
