using Velmor.API.Narratives;
using Velmor.Core;

namespace Velmor.NarrativeMissions;

/// <summary>
/// One step of a narrative mission, made once from one group of consecutive step records when the game data is
/// processed. A run starts with <see cref="OnStepStart"/> and ends by raising <c>GameEvents.OnStepEnd</c> with the
/// step, which the mission follows to move on.
/// </summary>
public abstract class MissionStepData
{
    public const string DebugTag = "<color=#00cc99><b>--Step-- ► </b></color>";

    /// <summary>The kinds of step a record can name; every other number is a task kind of a task group.</summary>
    public enum StepTypes
    {
        Task = -1,
        Dialog = 0,
        Delay = 2,
        ScriptedScene = 5,
        Help = 6,
        Reward = 11,
        ShowPopup = 20,
    }

    /// <summary>The step kind of each step type, in the order the table is filled; ShowPopup has none.</summary>
    public static readonly IReadOnlyDictionary<StepTypes, Func<MissionStepData>> StepTypesTable = new Dictionary<StepTypes, Func<MissionStepData>>
    {
        [StepTypes.ScriptedScene] = static () => new ScriptedSceneStepData(),
        [StepTypes.Task] = static () => new TaskGroupStepData(),
        [StepTypes.Dialog] = static () => new DialogStepData(),
        [StepTypes.Reward] = static () => new RewardStepData(),
        [StepTypes.Delay] = static () => new DelayStepData(),
        [StepTypes.Help] = static () => new HelpStepData(),
    };

    /// <summary>The progress record of the current run, taken from the mission state when the step starts.</summary>
    public StepState? state;

    /// <summary>What a step reads while it loads besides its records.</summary>
    public readonly struct DataLoadSettings
    {
        public DataLoadSettings(MissionData missionData, IReadOnlyDictionary<(int, int), DialogStep>? dialogsCache)
        {
            MissionData = missionData;
            DialogsCache = dialogsCache;
        }

        /// <summary>The mission being built.</summary>
        public MissionData MissionData { get; }

        /// <summary>The catalogue's dialog lines by (mission id, step number).</summary>
        public IReadOnlyDictionary<(int, int), DialogStep>? DialogsCache { get; }
    }

    /// <summary>Reads the group; false refuses the step.</summary>
    public abstract bool LoadData(List<Step> stepsGroup, DataLoadSettings settings);

    /// <summary>Starts a run: the base keeps the mission's current step state.</summary>
    public virtual void OnStepStart(MissionState missionState)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        state = missionState.CurrentStepState;
    }

    /// <summary>Ends the run: tells the mission, which moves on when this is its current step.</summary>
    public virtual void OnStepEnd() => GameEvents.TriggerOnStepEnd(this);

    /// <summary>Drops what a run holds.</summary>
    public abstract void CleanReferences();

    /// <summary>The step type of a record's type number: the number when it is a step type, else Task.</summary>
    public static StepTypes GetStepType(int typeInt) => Enum.IsDefined((StepTypes)typeInt) ? (StepTypes)typeInt : StepTypes.Task;

    /// <summary>A loaded step of the kind of the group's type; none for a type without a kind or a group its kind refuses.</summary>
    public static MissionStepData? CreateAndLoadMissionStepData(StepTypes typeOfGroup, List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        if (!StepTypesTable.TryGetValue(typeOfGroup, out var make))
        {
            return null;
        }

        var step = make();
        return step.LoadData(stepsGroup, settings) ? step : null;
    }

    /// <summary>The same for a group of one record, with the record's own type.</summary>
    public static MissionStepData? CreateAndLoadMissionStepData(Step step, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(step);
        return CreateAndLoadMissionStepData(GetStepType((int)step.Type), [step], settings);
    }
}
