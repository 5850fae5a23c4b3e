using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The manager of the story missions in the city scene. At start it restores the player's experience from the
/// finished missions, resumes the saved missions and makes every mission available whose requirements hold; then it
/// re-examines the catalogue whenever the player's situation changes. One mission advances at a time; others that
/// ask wait in a queue.
/// </summary>
public class NarrativeMissionsManager : SingletonBehaviour<NarrativeMissionsManager>, IAPILogger
{
    private static readonly CustomLogger StaticLog = new(Logger.NARRATIVE_MISSIONS_LOGS, "Narrative Missions", new Color(0f, 1f, 0f, 1f));

    public List<MissionData> _missionDataList = [];
    public List<Mission> StartedMissions = [];
    public Mission? _activeMission;
    public Queue<Mission> OnWaitMissions = new();
    private bool _isInit;
    private bool _startRoutineStarted;
    private bool _subscribed;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool isInit => _isInit;

    public bool DebugActive => StaticLog.DebugActive;

    public string Prefix => StaticLog.Prefix;

    public Color Color => StaticLog.Color;

    /// <summary>The ids of the finished missions, in the order they finished.</summary>
    public List<int> FinishedMissions => Host.Save?.FinishedMissions ?? [];

    public int AmountOfFinishedMissions => FinishedMissions.Count;

    private static NarrativeMissionsHost Host => NarrativeMissionsHost.Current;

    private static List<MissionState> SavedStates => Host.Save?.StartedMissions ?? [];

    /// <summary>A debug line with the manager's tag (written only while the manager's debug switch is on).</summary>
    public static void DebugLog(string msg) => Logger.Log(msg, StaticLog);

    public void Log(string msg) => Logger.Log(msg, this);

    /// <summary>The start sequence: experience, saved missions, new missions, save.</summary>
    public void Init()
    {
        _missionDataList = Host.Catalogue?.Missions ?? [];
        RestoreMissingXP();
        ResumeStartedMissions();
        StartPossibleMissions();
        Host.SaveProfile();
        _isInit = true;
        _initialized = true;
    }

    /// <summary>Makes the player's total experience equal what the finished missions without live event gave.</summary>
    public void RestoreMissingXP()
    {
        var save = Host.Save;
        if (save == null)
        {
            return;
        }

        var finished = save.FinishedMissions;
        var missionsTotal = _missionDataList.Where(m => m.EventId <= 0 && finished.Contains(m.ID)).Sum(m => m.ExperienceReward);
        var playerTotal = save.Stats.CalculateAccumulatedExperience();
        if (playerTotal < missionsTotal)
        {
            // Experience is only ever topped up here: what other sources gave (loot boxes, generic missions) stays.
            save.Stats.AddExperience(EarnSource.MissionXPPatch, missionsTotal - playerTotal);
        }
    }

    /// <summary>Rebuilds the mission objects of the saved states; states that can no longer run leave the save.</summary>
    public void ResumeStartedMissions()
    {
        var toRemove = new List<MissionState>();
        if (SavedStates.RemoveAll(s => s == null) > 0)
        {
            Logger.LogError("The save held empty narrative mission states; they have been removed", this);
        }

        foreach (var state in SavedStates.ToList())
        {
            if (StartedMissions.Exists(m => m.ID == state.ID))
            {
                continue;
            }

            if (Host.IsEventNarrativeMissionFromInactiveEvent(state))
            {
                toRemove.Add(state);
                continue;
            }

            var data = _missionDataList.Find(m => m.ID == state.ID);
            if (data != null && data.RequirementsAreMet() && data.IsValid())
            {
                Repair(state, data);
                var mission = new Mission();
                StartedMissions.Add(mission);
                mission.Init(state);
                Log(" Resumed mission: " + state.ID.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                toRemove.Add(state);
            }
        }

        foreach (var state in toRemove)
        {
            SavedStates.RemoveAll(s => s.ID == state.ID);
            Log(string.Format(CultureInfo.InvariantCulture, " Removed mission: {0} from StartedMissions", state.ID));
        }
    }

    /// <summary>Makes available every catalogue mission that is not started or finished and whose requirements hold.</summary>
    public void StartPossibleMissions()
    {
        Log("Starting all possible missions");
        var save = Host.Save;
        if (save != null)
        {
            foreach (var data in _missionDataList.ToList())
            {
                if (save.StartedMissions.Exists(s => s.ID == data.ID) || save.FinishedMissions.Contains(data.ID) || !data.RequirementsAreMet())
                {
                    continue;
                }

                if (!data.IsValid())
                {
                    Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Mission {0} - {1} - has one or more tasks that reference one or more elements that do not exist, it has been ignored", data.ID, data.Name), this);
                    continue;
                }

                var state = new MissionState { ID = data.ID, CurrentStepIndex = -1, CurrentStepState = new StepState() };
                save.StartedMissions.Add(state);
                var mission = new Mission();
                mission.Init(state);
                StartedMissions.Add(mission);
                Log("Started mission: " + data.ID.ToString(CultureInfo.InvariantCulture));
            }
        }

        Log("Started all possible missions");
        GameEvents.TriggerOnNarrativeMissionsUpdate();
    }

    /// <summary>Mission objects of live events that stopped leave the started list; their saved states stay until the next resume.</summary>
    public void RemoveMissionsFromInactiveEvents()
    {
        foreach (var state in SavedStates.ToList())
        {
            if (Host.IsEventNarrativeMissionFromInactiveEvent(state))
            {
                StartedMissions.RemoveAll(m => m.ID == state.ID);
                Log(string.Format(CultureInfo.InvariantCulture, "Removed Narrative Mission with ID [{0}]", state.ID));
            }
        }
    }

    /// <summary>The mission advances now when it is (or can become) the active one; else it waits its turn.</summary>
    public void RequestStartNextStep(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (ReferenceEquals(_activeMission, mission))
        {
            mission.Advance();
        }
        else if (_activeMission != null)
        {
            if (!OnWaitMissions.Contains(mission))
            {
                OnWaitMissions.Enqueue(mission);
            }
        }
        else
        {
            _activeMission = mission;
            mission.Advance();
        }
    }

    /// <summary>The active mission gives up its turn; the first waiting mission becomes active and advances.</summary>
    public void RemoveFromActive(Mission mission)
    {
        if (mission == null || !ReferenceEquals(_activeMission, mission))
        {
            return;
        }

        PassTurn();
    }

    public void RemoveFromActive(int missionId)
    {
        if (_activeMission != null && _activeMission.ID == missionId)
        {
            PassTurn();
        }
    }

    /// <summary>Records a finished mission (on the first frame after the start when it finishes during the start).</summary>
    public void FinishedMission(Mission mission, MissionState state)
    {
        ArgumentNullException.ThrowIfNull(mission);
        ArgumentNullException.ThrowIfNull(state);
        if (!_isInit)
        {
            StartCoroutine(FinishWhenInit(mission, state));
            return;
        }

        Log("Mission " + state.ID.ToString(CultureInfo.InvariantCulture) + " has finished");
        RemoveFromActive(mission);
        StartedMissions.Remove(mission);
        var save = Host.Save;
        if (save != null)
        {
            save.StartedMissions.Remove(state);
            if (!save.FinishedMissions.Contains(state.ID))
            {
                save.FinishedMissions.Add(state.ID);
            }
        }

        Host.SaveProfile();
        Host.OnMissionComplete(mission);
        if (OnWaitMissions.Count == 0)
        {
            StartPossibleMissions();
        }

        GameEvents.TriggerOnNarrativeMissionsUpdate();
        GameEvents.TriggerOnNarrativeMissionsFinished(mission);
    }

    public Mission? GetStartedMission(int missionId) => StartedMissions.Find(m => m.ID == missionId);

    public bool HasMissionStarted(int missionId) => GetStartedMission(missionId) != null;

    public bool IsMissionCompleted(int missionId) => FinishedMissions.Contains(missionId);

    public bool IsMissionPendingToStart(int missionId) => GetStartedMission(missionId) == null && !IsMissionCompleted(missionId);

    /// <summary>The first mission not yet begun whose main or secondary character is the character.</summary>
    public bool HasCharacterMissionsToStart(int characterId, out int missionId)
    {
        foreach (var mission in StartedMissions)
        {
            if (!mission.HasStarted() && (mission.GetMainCharacterId() == characterId || mission.GetSecondaryCharacterId() == characterId))
            {
                missionId = mission.ID;
                return true;
            }
        }

        missionId = -1;
        return false;
    }

    /// <summary>The player accepts a mission: an open mission screen closes, then the mission begins (or goes on).</summary>
    public void OpenAndStartMissionScreen(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (UIManager.Exists && UIManager.Instance?.GetOpenedMenuScreen(MenuScreenType.Missions) is { } open)
        {
            open.Close();
        }

        mission.StartMission();
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        GameEvents.OnCharacterUnlock += OnCharacterUnlock;
        GameEvents.OnLevelUpdate += StartPossibleMissions;
        GameEvents.OnCollectionEventStarted += OnLiveEventStarted;
        GameEvents.OnSeasonPassEventStarted += OnLiveEventStarted;
        GameEvents.OnCollectionEventFinished += OnLiveEventFinished;
        GameEvents.OnSeasonPassEventFinished += OnLiveEventFinished;
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(OnGridElementBuilt);
    }

    protected override void Start()
    {
        base.Start();
        if (!_startRoutineStarted)
        {
            _startRoutineStarted = true;
            StartCoroutine(StartRoutine());
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribed)
        {
            _subscribed = false;
            GameEvents.OnCharacterUnlock -= OnCharacterUnlock;
            GameEvents.OnLevelUpdate -= StartPossibleMissions;
            GameEvents.OnCollectionEventStarted -= OnLiveEventStarted;
            GameEvents.OnSeasonPassEventStarted -= OnLiveEventStarted;
            GameEvents.OnCollectionEventFinished -= OnLiveEventFinished;
            GameEvents.OnSeasonPassEventFinished -= OnLiveEventFinished;
            NotificationCenter.For<EventOnGridElementBuilt>().RemoveObserver(OnGridElementBuilt);
        }

        foreach (var mission in StartedMissions)
        {
            mission.Destroy();
        }

        base.OnSingletonDestroy();
    }

    private IEnumerator StartRoutine()
    {
        while (!Host.ServicesReady)
        {
            yield return null;
        }

        Init();
    }

    private IEnumerator FinishWhenInit(Mission mission, MissionState state)
    {
        while (!_isInit)
        {
            yield return null;
        }

        FinishedMission(mission, state);
    }

    /// <summary>A saved state that cannot be read as it stands (a step index out of range, missing progress) is mended.</summary>
    private void Repair(MissionState state, MissionData data)
    {
        if (state.CurrentStepIndex < -1 || state.CurrentStepIndex > data.Steps.Count)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Mission {0} was saved at step {1}, which it does not have; it starts again from its first step", state.ID, state.CurrentStepIndex), this);
            state.CurrentStepIndex = 0;
            state.CurrentStepState = new StepState();
        }

        state.CurrentStepState ??= new StepState();
        state.CurrentStepState.StateProgress ??= [];
        var progress = state.CurrentStepState.StateProgress;
        for (var i = 0; i < progress.Count; i++)
        {
            progress[i] ??= new StepState.Progress();
            progress[i].aux ??= [];
        }
    }

    private void PassTurn()
    {
        if (OnWaitMissions.Count > 0)
        {
            var next = OnWaitMissions.Dequeue();
            _activeMission = next;
            next.Advance();
        }
        else
        {
            _activeMission = null;
        }
    }

    private void OnCharacterUnlock(int characterId) => StartPossibleMissions();

    private void OnGridElementBuilt(Velmor.City.GridElementState state) => StartPossibleMissions();

    private void OnLiveEventStarted()
    {
        if (_isInit)
        {
            ResumeStartedMissions();
            StartPossibleMissions();
        }
    }

    private void OnLiveEventFinished()
    {
        if (_isInit)
        {
            RemoveMissionsFromInactiveEvents();
            StartPossibleMissions();
        }
    }
}
