using System.Globalization;
using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Inventory;
using Velmor.Item;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Moments;

/// <summary>
/// Starts, ends, skips, cancels and collects the moments at activity buildings (all keyed by the building's
/// element id) and keeps those under way in the save's own list, so every change to the list is a change to the
/// save. It lives with the city scene; the city's start-up calls <see cref="Init"/> after the timer service.
/// </summary>
public class MomentManager : SingletonBehaviour<MomentManager>, IAPILogger
{
    private List<MomentState>? _inProgressMoments;
    private bool _subscribed;

    public bool DebugActive => true;

    public string Prefix => "MomentManager";

    public Color Color => new(0f, 0.5f, 0.5f, 1f);

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    protected override void Initialize()
    {
    }

    /// <summary>
    /// Takes the moments under way from the save, then follows the moment timers: a timer that ran out while no
    /// manager listened (the game closed, a match-3 level played) arrives during that call and finds its moment.
    /// </summary>
    public void Init()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            Logger.LogError("No profile to take the moments in progress from", this);
            return;
        }

        save.InProgessMoments ??= [];
        save.InProgessMoments.RemoveAll(m => m == null);
        _inProgressMoments = save.InProgessMoments;
        foreach (var moment in _inProgressMoments)
        {
            moment.AssignedCharactersIds ??= [];
            moment.RewardInfos ??= [];
            if (Catalogue?.GetBuildingMoment(moment.BuildingId) == null)
            {
                Logger.LogWarning(Format("Moment {0} is saved at building {1}, which the game data do not define; it can still be collected or cancelled", moment.MomentId, moment.BuildingId), this);
            }
        }

        var timers = Timers;
        if (timers != null && !_subscribed)
        {
            _subscribed = timers.SubscribeToTimedEvents(TimedActionOrigin.MomentManager, MomentEndCallback);
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (_subscribed && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.MomentManager);
        }

        _subscribed = false;
        base.OnSingletonDestroy();
    }

    public MomentState? GetInProgressMoment(int buildingId) => _inProgressMoments?.Find(m => m.BuildingId == buildingId);

    public bool IsMomentInProgress(int buildingId) => GetInProgressMoment(buildingId) != null;

    /// <summary>
    /// Starts a paid moment. Slots without a character, invalid ids and repeated characters are logged and left
    /// out; the moment starts with the others.
    /// </summary>
    public void StartMoment(int momentId, int buildingId, string buildingInstanceId, List<MomentCharacterSlot> assignedSlots, List<Record> rewards, int chances)
    {
        ArgumentNullException.ThrowIfNull(assignedSlots);
        ArgumentNullException.ThrowIfNull(rewards);
        if (_inProgressMoments == null)
        {
            Logger.LogError(Format("Moment ID={0} cannot start: the moments have not been loaded", momentId), this);
            return;
        }

        var characters = new List<int>();
        foreach (var slot in assignedSlots)
        {
            var id = slot?.AssignedCharacter?.CharacterId ?? -1;
            if (slot?.AssignedCharacter == null || id <= 0)
            {
                Logger.LogError(Format("Moment ID={0} requires a character with invalid ID={1}", momentId, id), this);
                continue;
            }

            if (characters.Contains(id))
            {
                Logger.LogError(Format("Moment ID={0} contains two or more characters with ID={1}", momentId, id), this);
                continue;
            }

            characters.Add(id);
        }

        var state = new MomentState
        {
            MomentId = momentId,
            BuildingId = buildingId,
            AssignedCharactersIds = characters,
            BuildingInstanceId = buildingInstanceId ?? string.Empty,
            RewardInfos = RewardFactory.ConvertRecordListToRecordInfoList(rewards),
            Chances = chances,
        };
        var definition = Catalogue?.GetBuildingMoment(buildingId);
        var actionId = 0;
        Timers?.CreateTimedAction(out actionId, TimedActionOrigin.MomentManager, definition?.ActiveTime ?? 0);
        state.ActionId = actionId;
        _inProgressMoments.Add(state);
        Logger.Log(Format("Started Moment: {0}", momentId), this);
        OnMomentStart(state, definition);
        FeatureEvents.OnSceneStarted(momentId, characters.Count);
    }

    private static void OnMomentStart(MomentState state, MomentBuildingData? definition)
    {
        if (definition == null)
        {
            return;
        }

        var building = FindBuilding(state);
        var position = building != null ? building.GetExtraPointPosition(0) : Vector3.Zero;
        foreach (var character in definition.Characters)
        {
            if (character != null && state.AssignedCharactersIds.Contains(character.CharacterId))
            {
                NotificationCenter.For<EventMomentStarted>().Broadcast(character.CharacterId, new EventMomentStartedData
                {
                    character = character,
                    building = building,
                    position = new Vector2(position.X, position.Y),
                });
            }
        }
    }

    /// <summary>A moment's timer ended (ran out or skipped alike): the moment waits to be collected.</summary>
    public void MomentEndCallback(int eventID, ActionResult result)
    {
        var state = _inProgressMoments?.Find(m => m.ActionId == eventID);
        if (state == null)
        {
            Logger.LogError(Format("MomentEndCallback called but actionID={0} in timed actions not found", eventID), this);
            return;
        }

        state.ActionId = 0;
        GameEvents.TriggerOnMomentEnd(state.BuildingId);
        Logger.Log(Format("Moment Id={0} has ended, ready to collect", state.MomentId), this);
    }

    /// <summary>
    /// Collects the building's moment: rolls its rewards once (kept in the state), and pays them unless the
    /// inventory has no room for their items, in which case the moment stays ready and a later attempt pays the
    /// same roll. False, collecting nothing, when the building has no moment under way or it has not ended.
    /// </summary>
    public bool CollectResult(int buildingId)
    {
        var state = GetInProgressMoment(buildingId);
        if (state == null)
        {
            Logger.LogWarning(Format("No moment to collect at building {0}", buildingId), this);
            return false;
        }

        if (state.ActionId != 0 && Timers?.GetTimedAction(state.ActionId) != null)
        {
            Logger.LogWarning(Format("Moment Id={0} has not ended, it cannot be collected yet", state.MomentId), this);
            return false;
        }

        state.RolledRewards ??= RewardFactory.ConvertRecordListToRecordInfoList(CalculateRewards(RewardFactory.GetRecordsByType(state.RewardInfos), state.Chances));
        var rewards = RewardFactory.GetRecordsByType(state.RolledRewards);
        var inventory = InventoryManager.Instance;
        if (rewards.Exists(r => r is ItemRecord) && (inventory == null || !inventory.SpaceLeftForRecords(rewards, EarnSource.ActivityStation)))
        {
            Logger.Log(Format("Moment Id={0} waits: no room in the inventory for its items", state.MomentId), this);
            return false;
        }

        foreach (var id in state.AssignedCharactersIds)
        {
            NotificationCenter.For<EventMomentEnded>().Broadcast(id, state);
        }

        var origin = GridMap.Exists && GridMap.Instance?.GetElementsWithElementId(buildingId) is [var first, ..] ? first.Transform.Position : Vector3.Zero;
        EconomyServices.Current.PlayRewardsAnimations(origin, rewards);
        Currency? currency = null;
        foreach (var reward in rewards)
        {
            if (reward is ItemRecord item)
            {
                ItemEvents.OnItemObtainedFromScene(item.ID, state.MomentId);
            }
            else if (reward is CurrencyRecord money)
            {
                currency = money.GetCurrency();
            }
        }

        _inProgressMoments!.Remove(state);
        FeatureEvents.OnSceneCompleted(state.MomentId, state.AssignedCharactersIds.Count, currency);
        GameEvents.TriggerOnMomentCollected(state.MomentId, state.BuildingId);
        Logger.Log(Format("Collected reward for: momentId={0}, buildingId={1}, rewards={2}", state.MomentId, state.BuildingId, rewards.Count), this);
        return true;
    }

    /// <summary>Ends the building's moment at once; the callback runs when the timer service skipped it.</summary>
    public void SkipMoment(int buildingId, Action? skipCallback)
    {
        var state = GetInProgressMoment(buildingId);
        if (state == null)
        {
            return;
        }

        if (Timers?.SkipTimedAction(state.ActionId, ActionResult.Skipped) == true)
        {
            skipCallback?.Invoke();
        }
    }

    /// <summary>Removes the building's moment without paying anything and frees its characters.</summary>
    public void CancelMoment(int buildingId)
    {
        var state = GetInProgressMoment(buildingId);
        if (state == null)
        {
            return;
        }

        _inProgressMoments!.Remove(state);
        state.SetAssignedCharactersState(Velmor.Characters.CharacterBusyStatus.Free);
        if (state.ActionId != 0)
        {
            Timers?.CancelTimedAction(state.ActionId);
        }

        foreach (var id in state.AssignedCharactersIds)
        {
            NotificationCenter.For<EventMomentEnded>().Broadcast(id, state);
        }

        GameEvents.TriggerOnMomentCancelled(buildingId);
        Logger.Log(Format("Moment cancelled: momentId={0}, buildingId={1}", state.MomentId, buildingId), this);
    }

    /// <summary>Rolls a moment's rewards with the chance in percent points (copies; the list given is not changed).</summary>
    public static List<Record> CalculateRewards(List<Record> rewards, int percentage) => CalculateRewards(rewards, percentage, Velmor.Engine.Random.Range);

    /// <summary>
    /// Rolls with the given draw over [min, max], both ends included. Inactive items are dropped; currency,
    /// points and experience of 2 or more are scaled by the chance (capped at 100 percent, halves to even) and
    /// dropped when that leaves less than 1; every other reward is drawn whole when a draw in [0, 100] is within
    /// the chance.
    /// </summary>
    public static List<Record> CalculateRewards(List<Record> rewards, int percentage, Func<float, float, float> range)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(range);
        var result = new List<Record>();
        foreach (var reward in rewards)
        {
            if (reward == null)
            {
                continue;
            }

            if (reward is ItemRecord item && !EconomyServices.Current.IsItemIDActive(item.ID))
            {
                continue;
            }

            if (reward is CurrencyRecord or PointsRecord or ExperienceRecord && reward.Amount >= 2)
            {
                var factor = System.Math.Clamp(percentage / 100.0, 0.0, 1.0);
                var scaled = (int)System.Math.Round(factor * reward.Amount, MidpointRounding.ToEven);
                if (scaled >= 1)
                {
                    var copy = reward.Clone();
                    copy.Amount = scaled;
                    result.Add(copy);
                }

                continue;
            }

            var r = range(0f, 100f);
            if (r <= percentage && reward.Amount >= 1)
            {
                result.Add(reward.Clone());
            }
        }

        return result;
    }

    private static GridElement? FindBuilding(MomentState state)
    {
        if (!GridMap.Exists || GridMap.Instance is not { } map)
        {
            return null;
        }

        return (string.IsNullOrEmpty(state.BuildingInstanceId) ? null : map.GetElement(state.BuildingInstanceId))
            ?? map.GetElementsWithElementId(state.BuildingId).FirstOrDefault();
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
