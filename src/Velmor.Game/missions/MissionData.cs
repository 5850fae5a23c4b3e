using System.Globalization;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The definition of one narrative mission, built by the catalogue from its record of "narrative.json". Mission
/// ids are texts of one prefix character and a decimal number; the number is the id.
/// </summary>
public class MissionData
{
    public const string NARRATIVE_FILE = "narrative.json";

    public int ID;
    public string Name = string.Empty;
    public int MainCharacter;
    public int SecondaryCharacter;
    public MisionRequirementData Requirements = new();
    public int NextMisionID;
    public List<MissionStepData> Steps = [];
    public List<Currency> CurrencyRewards = [];
    public int ExperienceReward;
    public List<ItemRecord> ItemsRewards = [];
    public int MissionTrackerId;
    public int MissionTaskListId;
    public int EventId;

    /// <summary>The HUD tracker icon (none for icon id 0).</summary>
    public Sprite? MissionTrackerIcon => LoadIcon(MissionTrackerId);

    /// <summary>The mission-screen icon (none for icon id 0).</summary>
    public Sprite? MissionTaskListIcon => LoadIcon(MissionTaskListId);

    /// <summary>The number after the first character of a mission id; false when there is none.</summary>
    public static bool TryParseId(string? id, out int number)
    {
        number = 0;
        return id is { Length: > 1 } && int.TryParse(id.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The warning for a step record that lacks a field its kind needs.</summary>
    public static string MissingFieldWarning(MissionData? mission, Step? record, string field) =>
        string.Format(CultureInfo.InvariantCulture, "Balance data - {0}: step [{1}] of narrative mission [{2}] has no \"{3}\", it has been left out", NARRATIVE_FILE, record?.Id, mission?.ID, field);

    /// <summary>Fills the mission from its record with the catalogue's dialog lines; false, with a warning, when it cannot be read.</summary>
    public bool TryToLoadData(Narrative narrative)
    {
        var cache = Velmor.Data.BalanceManager.Exists ? Velmor.Data.BalanceManager.Instance?.DialogsCache : null;
        return TryToLoadData(narrative, cache);
    }

    /// <summary>Fills the mission from its record; false, with a warning, when an id does not read or the steps are missing.</summary>
    public bool TryToLoadData(Narrative narrative, IReadOnlyDictionary<(int, int), DialogStep>? dialogsCache)
    {
        ArgumentNullException.ThrowIfNull(narrative);
        if (!TryParseId(narrative.Id, out ID))
        {
            Logger.LogWarning("Balance data - tried to process a narrative mission ID with an unknown format: " + narrative.Id + ", it has been ignored");
            return false;
        }

        Name = LanguageEntry.TextOrEnglish(narrative.LocName);
        MainCharacter = (int)narrative.Characterid;
        SecondaryCharacter = (int)narrative.Secondarycharacterid;
        if (!TryParseId(narrative.Next, out NextMisionID))
        {
            Logger.LogWarning("Balance data - tried to process a narrative mission next mission ID with an unknown format: [" + narrative.Next + "], mission id: [" + narrative.Id + "] has been ignored");
            return false;
        }

        EventId = narrative.EventId < 0 ? 0 : (int)narrative.EventId;
        var required = new List<int>();
        foreach (var text in narrative.Requiredcompletedmissions ?? [])
        {
            if (!TryParseId(text, out var missionId))
            {
                Logger.LogWarning("Balance data - the ID of a required mission in a narrative mission was in an unknown format: " + narrative.Id + ", it has been ignored");
                return false;
            }

            required.Add(missionId);
        }

        Requirements = new MisionRequirementData
        {
            RequiredCharacters = [.. new[] { MainCharacter, SecondaryCharacter }.Where(c => c > 0)],
            RequiredActiveMissions = [.. required],
            RequiredMissionsInProgress = [],
            RequiredDecorations = narrative.Decorationid != 0 ? [(int)narrative.Decorationid] : [],
            MinimumLevel = (int)narrative.Minlevel,
            EventId = EventId,
        };
        ItemsRewards = [];
        CurrencyRewards = [];
        ExperienceReward = 0;
        MissionTrackerId = (int)(narrative.Smalliconid ?? 0);
        MissionTaskListId = (int)(narrative.Bigiconid ?? 0);
        if (narrative.Steps == null)
        {
            Logger.LogWarning("Balance data - " + NARRATIVE_FILE + ": narrative mission [" + narrative.Id + "] has no \"steps\", it has been ignored");
            return false;
        }

        var settings = new MissionStepData.DataLoadSettings(this, dialogsCache);
        Steps = [];
        foreach (var (type, records) in GroupStepsByType(narrative.Steps, ID))
        {
            var step = MissionStepData.CreateAndLoadMissionStepData(type, records, settings);
            if (step != null)
            {
                Steps.Add(step);
            }
        }

        return true;
    }

    /// <summary>
    /// Groups consecutive records of one kind into one step; a help record is always a step of its own; a delay right
    /// after task records only marks the last task to reopen the mission screen after that delay.
    /// </summary>
    public static List<(MissionStepData.StepTypes, List<Step>)> GroupStepsByType(IEnumerable<Step> steps, int missionId = 0)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var groups = new List<(MissionStepData.StepTypes Type, List<Step> Records)>();
        Step? lastPlaced = null;
        foreach (var step in steps)
        {
            if (step == null)
            {
                continue;
            }

            var type = MissionStepData.GetStepType(unchecked((int)step.Type));
            if (lastPlaced != null && groups.Count > 0 && groups[^1].Type == MissionStepData.StepTypes.Task && type == MissionStepData.StepTypes.Delay)
            {
                if (step.Time is not { } time)
                {
                    Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Balance data - {0}: step [{1}] of narrative mission [{2}] has no \"time\", it has been left out", NARRATIVE_FILE, step.Id, missionId));
                    continue;
                }

                lastPlaced.ReopenNarrativeScreen = true;
                lastPlaced.ReopenNarrativeScreenDelay = (int)time;
                continue;
            }

            if (type == MissionStepData.StepTypes.Help || groups.Count == 0 || groups[^1].Type != type)
            {
                groups.Add((type, []));
            }

            groups[^1].Records.Add(step);
            lastPlaced = step;
        }

        return [.. groups.Select(g => (g.Type, g.Records))];
    }

    /// <summary>False when a task of a task-group step names something the catalogue does not have.</summary>
    public bool IsValid()
    {
        foreach (var step in Steps)
        {
            if (step is TaskGroupStepData group && group.Tasks.Any(t => !t.IsAValidTask()))
            {
                return false;
            }
        }

        return true;
    }

    public bool RequirementsAreMet() => Requirements.RequirementsAreMet();

    public void CleanReferences()
    {
        foreach (var step in Steps)
        {
            step.CleanReferences();
        }
    }

    private static Sprite? LoadIcon(int elementId) =>
        elementId == 0 || !Velmor.Assets.AssetDatabase.Exists || Velmor.Assets.AssetDatabase.Instance is not { } assets
            ? null
            : assets.GetSpriteLoaderByID(elementId, 100f).Load();
}
