/*
 * Holds the running logic of a mission step made of tasks. LoadData builds the tasks through
 * TaskTypesTable, and OnStepStart must run next, because it hands out the ids and prepares the
 * saved progress that the other methods read. A task's id is its index in Tasks and also the index
 * of its entry in state.StateProgress, so both lists must keep the same length and order. Tasks
 * report back through OnTaskUpdate, which changes the entry and decides whether the task and the
 * step are over. The step can end from OnStepStart, OnTaskUpdate or OnScreenClose.
 */
using System.Globalization;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;

namespace Velmor.NarrativeMissions;

/// <summary>
/// A group of tasks the player completes in any order. The group turns its records into tasks, starts them (or
/// resumes them from the saved progress), counts their progress and ends when every task is complete.
/// </summary>
public class TaskGroupStepData : MissionStepData
{
    /// <summary>The task kinds by the record's type number.</summary>
    public enum TaskTypes
    {
        /// <summary>
        /// Stands for a number without a member here. The other values are matched against the type
        /// number in the records, so renumbering one makes existing records load as another kind or
        /// drop out.
        /// </summary>
        None = -1,
        CollectItems = 1,
        PlaceOrUpgradeBuilding = 3,
        CollectCurrency = 12,
        CompleteGenericMission = 14,
        ReachMiniGameLvl = 15,
        UnlockZone = 16,
        CompleteMoment = 19,
        MilestonePoints = 21,
        CompleteAMilestone = 22,
        CompleteSpecialOrder = 23,
        VisitOtherPellor = 24,
        CompleteDesires = 29,
        CompleteDesiresByCharacter = 30,
        TradeItemsByDesire = 31,
        OpenLootBoxes = 32,
        ConnectToFacebook = 33,
        GetSkin = 34,
        GetSkinElement = 35,
        CompleteMiniGameLvls = 36,
        WriteProfileName = 37,
        UnlockCharacter = 38,
        BuyCurrencyPack = 39,
    }

    /// <summary>
    /// The task kind made for each task type. A type without an entry has its records left out of their group with
    /// the unsupported-type warning.
    /// </summary>
    public static readonly Dictionary<TaskTypes, Func<TaskData>> TaskTypesTable = new()
    {
        [TaskTypes.PlaceOrUpgradeBuilding] = static () => new PlaceBuildingOnMapTaskData(),
        [TaskTypes.UnlockZone] = static () => new UnlockZoneTaskData(),
        [TaskTypes.GetSkinElement] = static () => new UnlockBuildingSkinTaskData(),
        [TaskTypes.VisitOtherPellor] = static () => new OtherCityVisitedTaskData(),
        [TaskTypes.CollectItems] = static () => new CollectItemTaskData(),
        [TaskTypes.BuyCurrencyPack] = static () => new BuyCurrencyPackTaskData(),
        [TaskTypes.CompleteMiniGameLvls] = static () => new CompleteMiniGameLevelsTaskData(),
        [TaskTypes.ReachMiniGameLvl] = static () => new ReachMiniGameLevelTaskData(),
        [TaskTypes.MilestonePoints] = static () => new CollectMilestonePointsTaskData(),
        [TaskTypes.CompleteAMilestone] = static () => new CompleteMilestoneLvlTaskData(),
        [TaskTypes.OpenLootBoxes] = static () => new OpenLootBoxesTaskData(),
        [TaskTypes.ConnectToFacebook] = static () => new ConnectToFacebookTaskData(),
        [TaskTypes.WriteProfileName] = static () => new WriteProfileNameTaskData(),
        [TaskTypes.UnlockCharacter] = static () => new UnlockCharacterTaskData(),
        [TaskTypes.GetSkin] = static () => new UnlockCharacterSkinTaskData(),
        [TaskTypes.CompleteGenericMission] = static () => new CompleteGenericMissionTaskData(),
        [TaskTypes.CompleteMoment] = static () => new CompletMomentTaskData(),
        [TaskTypes.CompleteDesires] = static () => new CompleteDesiresTaskData(),
        [TaskTypes.CompleteDesiresByCharacter] = static () => new CompleteDesiresForCharacterTaskData(),
        [TaskTypes.TradeItemsByDesire] = static () => new CompleteDesiresForCharacterAndItemTaskData(),
        [TaskTypes.CollectCurrency] = static () => new GetCurrencyByDesiresTaskData(),
        [TaskTypes.CompleteSpecialOrder] = static () => new CompleteSpecialOrderTaskData(),
    };

    public TaskData[] Tasks = [];
    public MissionState? MissionState;
    /// <summary>
    /// Set by OnScreenClose; until then a step whose tasks were all done from the beginning is not
    /// ended by OnTaskUpdate.
    /// </summary>
    public bool playerCheckedPanel;
    public bool OpenMissionsScreen;

    /// <summary>
    /// Maps an undefined number to None instead of keeping an unnamed enum value: 3 gives
    /// PlaceOrUpgradeBuilding, while 2 has no member and gives None.
    /// </summary>
    public static TaskTypes GetTaskType(int typeInt) => Enum.IsDefined((TaskTypes)typeInt) ? (TaskTypes)typeInt : TaskTypes.None;

    /// <summary>A loaded task of the type's kind; none for <c>None</c>, a type without a kind, or a record the kind refuses.</summary>
    public static TaskData? CreateAndLoadTaskData(TaskTypes taskType, Step step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (taskType == TaskTypes.None || !TaskTypesTable.TryGetValue(taskType, out var make))
        {
            return null;
        }

        var task = make();
        if (!task.LoadData(step))
        {
            // A refused task is dropped, so handlers it may already have subscribed are removed
            // first; otherwise game events would keep reaching it.
            task.CleanReferences();
            return null;
        }

        return task;
    }

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        var tasks = new List<TaskData>();
        foreach (var record in stepsGroup)
        {
            // A type number outside the int range wraps instead of throwing, then goes through the
            // same lookup as the rest.
            var task = CreateAndLoadTaskData(GetTaskType(unchecked((int)record.Type)), record);
            if (task == null)
            {
                Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Balance data - [{0}] task type is not yet supported and has not been added to the narrative mission", record.Type));
                // One unusable record does not fail the step. The tasks after it move up, so ids
                // count loaded tasks, not records: with the second of three records skipped, the
                // third gets id 1.
                continue;
            }

            tasks.Add(task);
        }

        Tasks = [.. tasks];
        // False when no record gave a task.
        return Tasks.Length > 0;
    }

    public override void OnStepStart(MissionState missionState)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        OpenMissionsScreen = false;
        // With no tasks there is nothing to wait for, so the step ends before the base start and
        // before progress is touched.
        if (Tasks.Length == 0)
        {
            NarrativeMissionsManager.DebugLog(DebugTag + "Taskgroup step Ended");
            OnStepEnd();
            return;
        }

        base.OnStepStart(missionState);
        MissionState = missionState;
        for (var i = 0; i < Tasks.Length; i++)
        {
            Tasks[i].CleanUp();
            Tasks[i].Setup(this, i);
            // One task asking for the screen is enough; once the flag is true the remaining tasks
            // are not asked.
            if (!OpenMissionsScreen)
            {
                OpenMissionsScreen = Tasks[i].RequiresOpeningMissionsScreenOnFirstStart();
            }
        }

        // Saved entries belong to tasks by position only, so a list of another length cannot be
        // resumed. With 2 saved entries and 3 tasks, all three start over with new entries.
        var firstStart = state!.StateProgress == null || state.StateProgress.Count != Tasks.Length;
        if (firstStart)
        {
            // The whole list is made before the first hook runs, so BeforeFirstTaskStart can
            // already read and change progress.
            state.StateProgress = [.. Tasks.Select(t => t.CreateState())];
            foreach (var task in Tasks)
            {
                task.BeforeFirstTaskStart();
            }
        }

        foreach (var task in Tasks)
        {
            if (task.isCompleted(task.Progress()))
            {
                // Brings the saved progress exactly to the goal, so 7 of 5 becomes 5 where the
                // kind counts 7 as complete. The task is not started and so does not subscribe,
                // and OnTaskEnd does not run again on resume.
                task.ForceComplete();
            }
            else
            {
                task.OnTaskStart();
            }
        }

        // Checked after the loop because tasks may be complete from the save or become complete
        // while starting.
        if (CheckAllTaskCompleted())
        {
            OnStepEnd();
        }
        else if (!firstStart)
        {
            NarrativeMissionsManager.Instance?.RemoveFromActive(missionState.ID);
            if (NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance?.isInit == true)
            {
                // A resumed step passes no close callback, so closing this screen does not lead to
                // OnScreenClose.
                ShowMissionScreen(missionState, null);
            }
        }
        else if (OpenMissionsScreen)
        {
            // A consumer that takes the event replaces the screen; this method then neither opens
            // it nor calls OnScreenClose.
            if (!NotificationCenter.For<EventTaskStepJustStarted>().TryToConsume(missionState.ID))
            {
                ShowMissionScreen(missionState, OnScreenClose);
            }
        }
        else
        {
            OnScreenClose();
        }

        NarrativeMissionsManager.DebugLog(DebugTag + "Taskgroup step started");
    }

    /// <summary>Adds progress (any integer) to a task and applies the end rules.</summary>
    public void OnTaskUpdate(int taskId, int progress)
    {
        NarrativeMissionsManager.DebugLog(DebugTag + "Taskgroup step updated: " + progress.ToString(CultureInfo.InvariantCulture) + " TaskID: " + taskId.ToString(CultureInfo.InvariantCulture));
        var entry = GetProgressObjectOf(taskId);
        // An id below 0, past the end or used before progress exists gives no entry; with 3 tasks,
        // id 3 is logged and ignored.
        if (entry == null || taskId >= Tasks.Length)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Taskgroup step - progress for task {0}, which the running step does not have; it is ignored", taskId));
            return;
        }

        var task = Tasks[taskId];
        // Read before the sum so that OnTaskEnd runs only on the change to complete. For a kind
        // complete at 5, going from 4 to 6 ends the task, and a later 6 to 7 does not.
        var wasCompleted = task.isCompleted(entry.Get());
        entry.Sum(progress);
        if (!wasCompleted && task.isCompleted(entry.Get()))
        {
            task.OnTaskEnd();
        }

        if (CheckAllTaskCompleted())
        {
            foreach (var t in Tasks)
            {
                t.OnTaskGroupEnd();
            }

            // When the player still has to see the screen, the step stays open here and
            // OnScreenClose ends it.
            if (!PlayerMustCheckMissionPanel())
            {
                NarrativeMissionsManager.DebugLog(DebugTag + "Taskgroup step Ended");
                OnStepEnd();
            }
        }
    }

    /// <summary>
    /// A task without a saved entry is judged at progress 0, and an empty task list counts as
    /// complete.
    /// </summary>
    public bool CheckAllTaskCompleted()
    {
        for (var i = 0; i < Tasks.Length; i++)
        {
            if (!Tasks[i].isCompleted(GetProgressOf(i)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every task was done from the beginning and the player has not yet looked at this step's mission screen.</summary>
    public bool PlayerMustCheckMissionPanel() => !playerCheckedPanel && Tasks.All(t => t.IsTaskDoneFromTheBeginnig);

    /// <summary>The mission screen this step opened was closed (or no screen was opened).</summary>
    public void OnScreenClose()
    {
        if (MissionState != null)
        {
            NarrativeMissionsManager.Instance?.RemoveFromActive(MissionState.ID);
        }

        playerCheckedPanel = true;
        // Ends a step whose tasks were finished while the screen was still open.
        if (CheckAllTaskCompleted())
        {
            OnStepEnd();
        }
    }

    public int GetProgressOf(int id) => GetProgressObjectOf(id)?.Get() ?? 0;

    /// <summary>
    /// Returns the live entry, not a copy: calling Sum on the result changes the saved progress. A
    /// bad id gives null instead of throwing.
    /// </summary>
    public StepState.Progress? GetProgressObjectOf(int id) =>
        state?.StateProgress is { } list && id >= 0 && id < list.Count ? list[id] : null;

    /// <summary>
    /// Only detaches the tasks from game events; the task list and the saved progress stay.
    /// </summary>
    public override void CleanReferences()
    {
        foreach (var task in Tasks)
        {
            task.CleanReferences();
        }
    }

    private static void ShowMissionScreen(MissionState missionState, Action? onScreenClose)
    {
        if (Velmor.SDK.GameServices.Current.StoryScreens is { } screens)
        {
            screens.ShowMissionScreen(missionState, onScreenClose);
            return;
        }

        // Without a mission screen nothing would ever close it: the step goes on as after a close.
        Logger.LogError("No mission screen can show the tasks of mission " + missionState.ID.ToString(CultureInfo.InvariantCulture));
        // On a first start this runs OnScreenClose, which takes the mission off the active list;
        // on a resume the callback is null and nothing follows.
        onScreenClose?.Invoke();
    }
}
