using System.Globalization;
using Velmor.API.Localization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.NarrativeMissions;

/// <summary>What a mission asks before it can be offered: level, characters, decorations, missions, skins, event.</summary>
public class MisionRequirementData
{
    public int[] RequiredCharacters = [];
    public int[] RequiredDecorations = [];
    public int[] RequiredActiveMissions = [];
    public int[] RequiredMissionsInProgress = [];
    public int[] RequiredCharacterSkins = [];
    public int MinimumLevel;
    public int EventId;
}

/// <summary>
/// The definition of one narrative mission, built by the catalogue from its record. Mission ids are texts of one
/// prefix character and a decimal number; the number is the id.
/// </summary>
public class MissionData
{
    public int ID;
    public string Name = string.Empty;
    public int MainCharacter;
    public int SecondaryCharacter;
    public int NextMisionID;
    public int EventId;
    public MisionRequirementData Requirements = new();
    public List<ItemRecord> ItemsRewards = [];
    public List<Currency> CurrencyRewards = [];
    public int ExperienceReward;
    public int MissionTrackerId;
    public int MissionTaskListId;

    /// <summary>The mission's step records grouped into steps (consecutive records of one kind form one step).</summary>
    public List<(int StepType, List<Step> Records)> StepGroups = [];

    /// <summary>The dialog lines of this mission's steps, by step number, taken from the catalogue's dialog cache.</summary>
    public Dictionary<int, DialogStep> DialogSteps = [];

    /// <summary>The number after the first character of a mission id; false when there is none.</summary>
    public static bool TryParseId(string? id, out int number)
    {
        number = 0;
        return id is { Length: > 1 } && int.TryParse(id.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>Fills the mission from its record; false, with a warning, when one of its ids does not read.</summary>
    public bool TryToLoadData(Narrative narrative)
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
            RequiredDecorations = narrative.Decorationid != 0 ? [(int)narrative.Decorationid] : [],
            MinimumLevel = (int)narrative.Minlevel,
            EventId = EventId,
        };
        ItemsRewards = [];
        CurrencyRewards = [];
        ExperienceReward = 0;
        MissionTrackerId = (int)(narrative.Smalliconid ?? 0);
        MissionTaskListId = (int)(narrative.Bigiconid ?? 0);
        StepGroups = GroupStepsByType(narrative.Steps ?? []);
        DialogSteps = [];
        var cache = Velmor.Data.BalanceManager.Instance?.DialogsCache;
        if (cache != null)
        {
            foreach (var ((missionId, stepNumber), step) in cache)
            {
                if (missionId == ID)
                {
                    DialogSteps[stepNumber] = step;
                }
            }
        }

        return true;
    }

    /// <summary>Step kinds a record can name; any other number is a task of that kind.</summary>
    public const int STEP_TASK = -1;
    public const int STEP_DELAY = 2;
    public const int STEP_HELP = 6;
    private static readonly int[] DefinedStepTypes = [-1, 0, 2, 5, 6, 11, 20];

    /// <summary>
    /// Groups consecutive records of one kind into one step; a help record is always a step of its own; a delay right
    /// after task records only marks the last task to reopen the mission screen after that delay.
    /// </summary>
    public static List<(int StepType, List<Step> Records)> GroupStepsByType(IEnumerable<Step> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var groups = new List<(int StepType, List<Step> Records)>();
        Step? lastPlaced = null;
        foreach (var step in steps)
        {
            if (step == null)
            {
                continue;
            }

            var type = DefinedStepTypes.Contains((int)step.Type) ? (int)step.Type : STEP_TASK;
            if (lastPlaced != null && groups.Count > 0 && groups[^1].StepType == STEP_TASK && type == STEP_DELAY)
            {
                lastPlaced.ReopenNarrativeScreen = true;
                lastPlaced.ReopenNarrativeScreenDelay = (int)(step.Time ?? 0);
                continue;
            }

            if (type == STEP_HELP || groups.Count == 0 || groups[^1].StepType != type)
            {
                groups.Add((type, []));
            }

            groups[^1].Records.Add(step);
            lastPlaced = step;
        }

        return groups;
    }
}
