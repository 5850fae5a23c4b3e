using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Inventory;
using Velmor.SDK;
using Velmor.SpecialEvents;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Activities;

/// <summary>
/// The one owner of the jobs characters do: it starts a job for a character at a free instance of its building,
/// runs its countdown on the timer service (origin 16), tells the characters when it starts, is ready and ends,
/// pays the rewards on collection and cancels jobs. The job list is the save's own list of started jobs, so every
/// change to it is a change to the save. The queries and the screen operations are static so that the map, the
/// characters and the screens reach the live manager without holding it; before the manager has started they
/// find nothing.
/// </summary>
public class GenericMissionsManager : SingletonBehaviour<GenericMissionsManager>, IAPILogger
{
    public const string DebugTag = "<color=#cc9900>GeneriMissionsManager ► </color>";

    /// <summary>The manager writes its progress lines to the log.</summary>
    public static readonly bool VERBOSE = true;

    private List<GenericMissionState>? _missionStates;
    private bool _subscribed;

    public bool DebugActive => VERBOSE;

    public string Prefix => DebugTag;

    public Color Color => new(0.8f, 0.6f, 0f, 1f);

    /// <summary>The jobs in progress in start order (empty before the manager has started).</summary>
    public static IReadOnlyList<GenericMissionState> InProgress => States ?? [];

    private static List<GenericMissionState>? States => Exists && Instance is { } manager ? manager._missionStates : null;

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    private static CharacterManager? Roster => CharacterManager.Exists ? CharacterManager.Instance : null;

    protected override void Initialize()
    {
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => Profile.Initialized && TimedActionsManager.Initialized && CharacterManager.Initialized
            && ActiveEventsManager.Initialized && VelmorSDK.Initialized);

        // A host that started the jobs itself (a showcase scene) is not announced to twice.
        if (!_initialized)
        {
            Init();
        }
    }

    /// <summary>
    /// Takes the save's jobs, re-announces those still running and declares ready those whose timer has ended,
    /// then follows the job timers (timers that ended while the game was closed arrive during that call).
    /// </summary>
    public void Init()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            Logger.LogError("No profile to take the jobs in progress from", this);
            return;
        }

        save.StartedGenericMissions ??= [];
        save.StartedGenericMissions.RemoveAll(s => s == null);
        _missionStates = save.StartedGenericMissions;
        foreach (var state in _missionStates.ToList())
        {
            var data = Catalogue?.GetGenericMission(state.GenericMissionId, false);
            if (data == null)
            {
                Logger.LogWarning(Format("Generic Mission {0} is saved in progress but the game data do not define it; it can only be cancelled", state.GenericMissionId), this);
                continue;
            }

            if (state.isFinished())
            {
                NotificationCenter.For<EventGenericMissionReady>().Broadcast(data.CharacterID, new EventGenericMissionReady.Data { result = ActionResult.Autocompleted, mission = data });
                Logger.Log(Format("Generic Mission {0} is ready to collect", state.GenericMissionId), this);
            }
            else
            {
                BroadcastStarted(new GenericMissionEvent { MissionState = state, MissionData = data });
            }
        }

        var timers = Timers;
        if (timers != null && !_subscribed)
        {
            _subscribed = timers.SubscribeToTimedEvents(TimedActionOrigin.GenericMissionManager, OnActionEndCallback);
        }

        _initialized = true;
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribed && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.GenericMissionManager);
        }

        _subscribed = false;
        base.OnSingletonDestroy();
    }

    // Starting.

    /// <summary>Starts a job; throws when the main character is locked or busy or every instance of the building is busy.</summary>
    public static void StartGenericMission(int missionId)
    {
        var states = States ?? throw new InvalidOperationException("The generic missions have not started, cannot start a generic mission");
        var data = Catalogue?.GetGenericMission(missionId, false) ?? throw new InvalidOperationException(Format("No existing generic mission data with id {0}", missionId));
        var character = Roster?.GetCharacterState(data.CharacterID)
            ?? throw new InvalidOperationException(Format("This character is locked [id={0}], cannot start a generic mission with him", data.CharacterID));
        if (character.Status != CharacterBusyStatus.Free)
        {
            throw new InvalidOperationException(Format("This character is busy [id={0}], cannot start a generic mission with him", data.CharacterID));
        }

        var building = FindFreeBuilding(data.BuildingId, out var exists);
        if (exists && data.BuildingId > 0 && building == null)
        {
            throw new InvalidOperationException(Format("This building is busy [id={0}], cannot start a generic mission with it", data.BuildingId));
        }

        var state = new GenericMissionState(data, building?.StateInstanceId) { PreviousSkinId = character.SkinId };
        var actionId = 0;
        Timers?.CreateTimedAction(out actionId, TimedActionOrigin.GenericMissionManager, data.DurationSeconds);
        state.ActionId = actionId;
        if (data.SkinId > 0)
        {
            SetSkin(data.CharacterID, data.SkinId);
        }

        states.Add(state);
        var evt = new GenericMissionEvent { MissionState = state, MissionData = data, Completed = false };
        BroadcastStarted(evt);
        MissionEvents.OnGenericMissionStarted(data);
        GameEvents.TriggerOnGeneriMissionStart(evt);
        Logger.Log(Format("Started Generic Mission {0} for character {1}", data.ID, data.CharacterID), Instance);
    }

    /// <summary>The first placed instance of the building that can take a job; whether any instance is placed at all.</summary>
    public static GridElement? FindFreeBuilding(int buildingId, out bool existBuildingsOnGrid)
    {
        var placed = GridMap.Exists && GridMap.Instance is { } map ? map.GetElementsWithElementId(buildingId) : [];
        existBuildingsOnGrid = placed.Count > 0;
        return placed.Find(e => e.CanReceiveAGenericMission());
    }

    // Timer ends and skips.

    /// <summary>A job's timer ended (ran out, skipped or delivered at start): the job is ready to collect.</summary>
    public void OnActionEndCallback(int actionId, ActionResult result)
    {
        var state = _missionStates?.Find(s => s.ActionId == actionId);
        if (state == null)
        {
            Logger.LogError(Format("ActionEndCallback triggered, but there is no generic mission state with the action id {0}", actionId), this);
            return;
        }

        state.status = result;
        var data = Catalogue?.GetGenericMission(state.GenericMissionId, false);
        if (data != null)
        {
            NotificationCenter.For<EventGenericMissionReady>().Broadcast(data.CharacterID, new EventGenericMissionReady.Data { result = result, mission = data });
        }

        Logger.Log(Format("Generic Mission {0} is ready to collect", state.GenericMissionId), this);
    }

    /// <summary>Ends the first running job of the mission at once; nothing when none runs.</summary>
    public static void SkipGenericMission(int missionId)
    {
        var state = GetMissionInProgressByMissionId(missionId);
        if (state == null)
        {
            return;
        }

        Timers?.SkipTimedAction(state.ActionId, ActionResult.Skipped);
        Logger.Log(Format("Skiped Generic Mission {0}", missionId), Instance);
    }

    // Collecting and cancelling.

    /// <summary>Collects a finished job; throws when its mission is unknown or the job is not over.</summary>
    public static void CollectGenericMission(GenericMissionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var data = Catalogue?.GetGenericMission(state.GenericMissionId, false)
            ?? throw new InvalidOperationException(Format("No existing generic mission data with id {0}", state.GenericMissionId));
        CollectGenericMission(data, state);
        Catalogue?.CheckActiveEventGenericMissions(data);
    }

    /// <summary>Collects the running job of the mission; throws when none runs.</summary>
    public static void CollectGenericMission(GenericMissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var state = GetMissionInProgressByMissionId(data.ID)
            ?? throw new InvalidOperationException(Format("No existing generic mission state in progress with id {0}", data.ID));
        CollectGenericMission(data, state);
    }

    /// <summary>
    /// The collection: the item first (on a full inventory nothing at all is paid and the job stays ready), then
    /// currencies, experience and points, all flying from the main character; then the job ends.
    /// </summary>
    public static void CollectGenericMission(GenericMissionData data, GenericMissionState state)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(state);
        if (!state.isFinished())
        {
            throw new InvalidOperationException(Format("Generic Mission {0} is not over, cannot collect it", data.ID));
        }

        var rewards = data.GetPaidRewards();
        if (data.HasItemReward)
        {
            var inventory = InventoryManager.Instance;
            if (inventory == null || !inventory.SpaceLeftFor(data.ItemReward.Amount, EarnSource.Task))
            {
                Logger.Log(Format("Generic Mission {0} waits: no room in the inventory for its item", data.ID), Instance);
                return;
            }

            // The item flies first.
            var item = rewards.FindIndex(r => r is Velmor.Item.ItemRecord);
            if (item > 0)
            {
                var record = rewards[item];
                rewards.RemoveAt(item);
                rewards.Insert(0, record);
            }
        }

        EconomyServices.Current.PlayRewardsAnimations(CharacterPosition(data.CharacterID), rewards);
        EndJob(state, data, completed: true);
        MissionEvents.OnGenericMissionComplete(data, state.status);
        GameEvents.TriggerOnGenericMissionEnd(new GenericMissionEvent { MissionState = state, MissionData = data, Completed = true });
        Logger.Log(Format("Generic Mission {0} has finished", data.ID), Instance);
    }

    /// <summary>
    /// Cancels a job: its timer stops, its characters are freed, the skin it put on comes off and it leaves the
    /// list; nothing is paid. A job whose mission the game data no longer define is cancelled from its saved state
    /// alone, so its characters are never held by it for good.
    /// </summary>
    public static bool CancelGenericMissionByState(GenericMissionState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var data = Catalogue?.GetGenericMission(state.GenericMissionId, false);
        if (data == null)
        {
            Logger.LogWarning(Format("Generic Mission {0} is cancelled without its definition", state.GenericMissionId), Instance);
        }

        Timers?.CancelTimedAction(state.ActionId);
        var evt = EndJob(state, data, completed: false);
        GameEvents.TriggerOnGenericMissionEnd(evt);
        return true;
    }

    /// <summary>Cancels the jobs in which the character is main or second character; true when one was cancelled.</summary>
    public static bool ReleaseCharacter(int characterId)
    {
        var states = States;
        if (states == null)
        {
            return false;
        }

        var asMain = states.Find(s => s.MainCharacterId == characterId);
        var asSecond = states.Find(s => s.SecondaryCharacterId > 0 && s.SecondaryCharacterId == characterId);
        var released = false;
        if (asMain != null)
        {
            released |= CancelGenericMissionByState(asMain);
        }

        if (asSecond != null && asSecond != asMain)
        {
            released |= CancelGenericMissionByState(asSecond);
        }

        return released;
    }

    private static GenericMissionEvent EndJob(GenericMissionState state, GenericMissionData? data, bool completed)
    {
        var evt = new GenericMissionEvent { MissionState = state, MissionData = data, Completed = completed };
        var main = data?.CharacterID ?? state.MainCharacterId;
        var second = data?.SecondaryCharacterId ?? state.SecondaryCharacterId;
        NotificationCenter.For<EventGenericMissionEnded>().Broadcast(main, evt);
        if (second > 0)
        {
            NotificationCenter.For<EventGenericMissionEnded>().Broadcast(second, evt);
        }

        States?.Remove(state);
        if (data != null)
        {
            if (data.SkinId > 0)
            {
                SetSkin(data.CharacterID, state.PreviousSkinId);
            }
        }
        else if (Roster?.GetCharacterState(state.MainCharacterId) is { } character && character.SkinId != state.PreviousSkinId)
        {
            SetSkin(state.MainCharacterId, state.PreviousSkinId);
        }

        // The characters' own handlers free them; one without a node on the map is freed here.
        FreeCharacter(main);
        if (second > 0)
        {
            FreeCharacter(second);
        }

        return evt;
    }

    private static void FreeCharacter(int characterId)
    {
        if (Roster?.GetCharacterState(characterId) is { Status: CharacterBusyStatus.InGenericMission } character)
        {
            character.Status = CharacterBusyStatus.Free;
        }
    }

    private static void SetSkin(int characterId, int skinId)
    {
        if (CharacterSkinManager.Instance is { } skins)
        {
            skins.SetSkin(characterId, skinId);
        }
    }

    private static Vector3 CharacterPosition(int characterId) =>
        GridMap.Exists && GridMap.Instance?.GetCharacterElement(characterId) is { } node ? node.Transform.Position : Vector3.Zero;

    private static void BroadcastStarted(GenericMissionEvent evt)
    {
        var data = evt.MissionData!;
        NotificationCenter.For<EventGenericMissionStarted>().Broadcast(data.CharacterID, evt);
        if (data.SecondaryCharacterId > 0)
        {
            NotificationCenter.For<EventGenericMissionStarted>().Broadcast(data.SecondaryCharacterId, evt);
        }
    }

    // Screens.

    /// <summary>A finished job is collected; a running one opens the in-progress screen.</summary>
    public static void OpenGenericMissionScreen(GenericMissionState job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (!job.isFinished())
        {
            InProgressScreen.ShowInProgressScreen(job, job.MainCharacterId);
            return;
        }

        if (Catalogue?.GetGenericMission(job.GenericMissionId, false) == null)
        {
            Logger.LogError(Format("Generic Mission {0} cannot be collected: the game data do not define it", job.GenericMissionId), Instance);
            return;
        }

        CollectGenericMission(job);
    }

    /// <summary>Opens the in-progress screen of a job that is not finished; false for no job or a finished one.</summary>
    public static bool TryToOpenGenericMissionProgressScreen(GenericMissionState? job)
    {
        if (job == null || job.isFinished())
        {
            return false;
        }

        InProgressScreen.ShowInProgressScreen(job, job.MainCharacterId);
        return true;
    }

    // Queries ("first" is first in start order).

    public static GenericMissionState? GetInProgressMissionFor(int characterId)
    {
        var missions = Catalogue?.GetGenericMissionsFor(characterId);
        return missions == null ? null : States?.Find(s => missions.Exists(m => m.ID == s.GenericMissionId));
    }

    public static GenericMissionState? GetMissionInProgressByMissionId(int missionId) => States?.Find(j => j.GenericMissionId == missionId);

    public static GenericMissionState? GetMissionInProgressByCharacterId(int characterId)
        => States?.Find(j => j.MainCharacterId == characterId || (j.SecondaryCharacterId > 0 && j.SecondaryCharacterId == characterId));

    public static GenericMissionState? GetMissionInProgressByBuildingId(int buildingId) => States?.Find(j => j.BuildingId == buildingId);

    public static GenericMissionState? GetMissionInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) ? null : States?.Find(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal));

    public static GenericMissionState[] GetMissionsInProgressByBuildingInstanceId(string instanceId)
        => string.IsNullOrEmpty(instanceId) || States is not { } states ? [] : [.. states.Where(j => string.Equals(j.BuildingInstanceId, instanceId, StringComparison.Ordinal))];

    // Lock tests, in the order the jobs tab asks them.

    public static bool IsGenericMissionLockedByRequirementNotPossible(GenericMissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var catalogue = Catalogue;
        if ((data.BuildingId > 0 && catalogue?.GetGridElement(data.BuildingId) == null)
            || (data.SecondaryCharacterId > 0 && catalogue?.GetCharacterData(data.SecondaryCharacterId) == null)
            || (data.SkinId > 0 && catalogue?.GetCharacterSkin(data.SkinId) == null))
        {
            return true;
        }

        return !data.Requirements.AreRequirementsPossible();
    }

    public static bool IsGenericMissionLockedByLevel(GenericMissionData data, out int lvl)
    {
        ArgumentNullException.ThrowIfNull(data);
        lvl = data.Requirements.MinimumLevel;
        return PlayerLevel < lvl;
    }

    public static bool IsGenericMissionLockedByNoCharacter(GenericMissionData data, out int characterId)
    {
        ArgumentNullException.ThrowIfNull(data);
        characterId = -1;
        if (!IsUnlocked(data.CharacterID))
        {
            characterId = data.CharacterID;
            return true;
        }

        if (data.SecondaryCharacterId > 0 && !IsUnlocked(data.SecondaryCharacterId))
        {
            characterId = data.SecondaryCharacterId;
            return true;
        }

        return false;
    }

    public static bool IsGenericMissionLockedByBuildingNotAvailable(GenericMissionData data, out int buildingId)
    {
        ArgumentNullException.ThrowIfNull(data);
        buildingId = -1;
        if (data.BuildingId <= 0)
        {
            return false;
        }

        buildingId = data.BuildingId;
        var element = Catalogue?.GetGridElement(data.BuildingId);
        return element != null && (PlayerLevel < element.MinLevelRequired || Match3Level < element.Match3UnlockLevel);
    }

    public static bool IsGenericMissionLockedBySkin(GenericMissionData data, out int characterId, out int skinId)
    {
        ArgumentNullException.ThrowIfNull(data);
        characterId = -1;
        skinId = data.SkinId;
        if (data.SkinId <= 0 || CharacterSkinManager.Instance?.IsSkinUnlocked(data.SkinId) == true)
        {
            return false;
        }

        characterId = Catalogue?.GetCharacterSkin(data.SkinId)?.CharacterId ?? data.CharacterID;
        return true;
    }

    public static bool IsGenericMissionLockedByBuildingBusy(GenericMissionData data, out int buildingId, out GridElement? freeBuilding)
    {
        ArgumentNullException.ThrowIfNull(data);
        buildingId = data.BuildingId;
        freeBuilding = null;
        if (data.BuildingId <= 0)
        {
            return false;
        }

        freeBuilding = FindFreeBuilding(data.BuildingId, out var exists);
        return exists && freeBuilding == null;
    }

    public static bool IsGenericMissionLockedByBuildingInLockedZone(GenericMissionData data, out int buildingId)
    {
        ArgumentNullException.ThrowIfNull(data);
        buildingId = data.BuildingId;
        if (data.BuildingId <= 0)
        {
            return false;
        }

        FindFreeBuilding(data.BuildingId, out var exists);
        return !exists && GridMap.Exists && GridMap.Instance?.GetZonesWithBlockedElementsWithId(data.BuildingId).Count > 0;
    }

    public static bool IsGenericMissionLockedByBuildingInGallery(GenericMissionData data, out int buildingId)
    {
        ArgumentNullException.ThrowIfNull(data);
        buildingId = data.BuildingId;
        if (data.BuildingId <= 0)
        {
            return false;
        }

        FindFreeBuilding(data.BuildingId, out var exists);
        return !exists && Catalogue?.IsGridElementsAvailableForGalleryInAllTabs(data.BuildingId) == true;
    }

    public static bool IsGenericMissionLockedByCharacterBusy(GenericMissionData data, out int characterId)
    {
        ArgumentNullException.ThrowIfNull(data);
        characterId = -1;
        if (IsBusy(data.CharacterID))
        {
            characterId = data.CharacterID;
            return true;
        }

        if (data.SecondaryCharacterId > 0 && IsBusy(data.SecondaryCharacterId))
        {
            characterId = data.SecondaryCharacterId;
            return true;
        }

        return false;
    }

    private static bool IsUnlocked(int characterId) => characterId == 1 || Roster?.IsCharacterUnlocked(characterId) == true;

    /// <summary>A character the player does not own cannot work either, so it reads as busy.</summary>
    private static bool IsBusy(int characterId) => Roster?.GetCharacterState(characterId) is not { } state || state.Status != CharacterBusyStatus.Free;

    private static int PlayerLevel => EconomyServices.Current.Save?.Stats?.PlayerLevel ?? 0;

    private static int Match3Level => EconomyServices.Current.Save?.Match3Data?.Level?.CurrentLevel ?? 0;

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
