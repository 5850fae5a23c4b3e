namespace Velmor.NarrativeMissions;

/// <summary>
/// What a mission asks before it can be offered: level, characters, decorations standing in the city, completed
/// and started missions, a running live event and active elements. Empty lists pass their tests.
/// </summary>
public class MisionRequirementData
{
    public int MinimumLevel;
    public int[] RequiredCharacters = [];
    public int[] RequiredDecorations = [];

    /// <summary>Missions that must be completed (the name says active; the test is completion).</summary>
    public int[] RequiredActiveMissions = [];
    public int[] RequiredMissionsInProgress = [];
    public int EventId;
    public int[] RequiredCharacterSkins = [];

    private static NarrativeMissionsHost Host => NarrativeMissionsHost.Current;

    /// <summary>The seven tests in order, stopping at the first that fails.</summary>
    public bool RequirementsAreMet() =>
        MeetsLevelRequirement()
        && MeetsCharacterRequirements()
        && MeetsDecorationRequirements()
        && MeetsActiveMissionRequirements()
        && MeetsInProgressMissionRequirements()
        && MeetsEventRequirements()
        && MeetsAllRequiredElementsActive();

    public bool MeetsLevelRequirement() => (Host.Save?.Stats.PlayerLevel ?? 0) >= MinimumLevel;

    public bool MeetsCharacterRequirements() => RequiredCharacters.All(Host.IsCharacterUnlocked);

    /// <summary>Every decoration is an active grid element of which the element itself or one of its upgrades stands in the city.</summary>
    public bool MeetsDecorationRequirements()
    {
        if (RequiredDecorations.Length == 0)
        {
            return true;
        }

        var catalogue = Host.Catalogue;
        var city = Host.Save?.City;
        foreach (var id in RequiredDecorations)
        {
            var element = catalogue?.GetGridElement(id);
            if (element == null || !element.IsElementActive() || city == null)
            {
                return false;
            }

            if (!catalogue!.GetGridElementUpgrades(id).Exists(city.ContainsElement))
            {
                return false;
            }
        }

        return true;
    }

    public bool MeetsActiveMissionRequirements() =>
        RequiredActiveMissions.Length == 0 || RequiredActiveMissions.All(id => Host.Save?.FinishedMissions.Contains(id) == true);

    public bool MeetsInProgressMissionRequirements() =>
        RequiredMissionsInProgress.Length == 0 || RequiredMissionsInProgress.All(id => NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance?.HasMissionStarted(id) == true);

    public bool MeetsEventRequirements() => EventId == 0 || Host.IsEventActive(EventId);

    /// <summary>Every required character, decoration and skin names element data of the catalogue that is active.</summary>
    public bool MeetsAllRequiredElementsActive()
    {
        if (RequiredCharacters.Length == 0 && RequiredDecorations.Length == 0 && RequiredCharacterSkins.Length == 0)
        {
            return true;
        }

        var catalogue = Host.Catalogue;
        return catalogue != null
            && RequiredCharacters.Concat(RequiredDecorations).Concat(RequiredCharacterSkins).All(catalogue.IsElementDataActive);
    }

    /// <summary>Whether the requirements can ever be met with this catalogue: four tests in order.</summary>
    public bool AreRequirementsPossible() =>
        AreCharacterRequirementsPossible()
        && AreDecorationsRequirementsPossible()
        && AreMissionRequirementsPossible()
        && AreCharacterSkinRequirementsPossible();

    public bool AreCharacterRequirementsPossible() => RequiredCharacters.All(id => Host.Catalogue?.GetCharacterData(id) != null);

    public bool AreDecorationsRequirementsPossible() => RequiredDecorations.All(id => Host.Catalogue?.GetGridElement(id) != null);

    public bool AreMissionRequirementsPossible() =>
        RequiredActiveMissions.Concat(RequiredMissionsInProgress).All(id => Host.Catalogue?.Missions.Exists(m => m.ID == id) == true);

    public bool AreCharacterSkinRequirementsPossible() => RequiredCharacterSkins.All(id => Host.Catalogue?.GetCharacterSkin(id) != null);
}
