/*
 * Holds HostedTaskData, the base that gives mission tasks access to the host, catalogue and save,
 * and the tasks met by building, unlocking zones and building skins, or visiting another city. A
 * task loads its fields from a step record, may credit what the player already has when it starts,
 * and then moves on through event handlers that call Add. PlaceBuildingOnMapTaskData keeps two
 * counts, buildings placed and buildings finished, and both must stay in step with the task
 * group's saved progress entry. GuidePlayer leads to the map, the storage or the gallery,
 * depending on what is still missing.
 */
using System.Globalization;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Market;

namespace Velmor.NarrativeMissions;

/// <summary>What the task kinds share: the host's save and catalogue, the player level and record checks.</summary>
public abstract class HostedTaskData : TaskData
{
    protected static NarrativeMissionsHost Host => NarrativeMissionsHost.Current;

    /// <summary>
    /// LoadingNarratives wins while it is set, so lookups made from LoadData at that time read the
    /// data being loaded and not the host's catalogue.
    /// </summary>
    protected static BalanceData? Catalogue => BalanceData.LoadingNarratives ?? Host.Catalogue;

    protected static ProfileData? Save => Host.Save;

    /// <summary>
    /// Without a save the level is 0, so a level requirement above 0 counts as not met.
    /// </summary>
    protected static int PlayerLevel => Save?.Stats.PlayerLevel ?? 0;

    /// <summary>
    /// The invariant culture keeps the log text the same whatever the device's language.
    /// </summary>
    protected static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The ranks of a building's current action; a rank above that of a finished construction's wait marks a finished building.</summary>
    public static int RankOf(ActionType action) => action switch
    {
        ActionType.New => 0,
        ActionType.Constructing => 1,
        ActionType.ConstructionReady => 2,

        // A building being revealed has not been handed to the player yet: it ranks as one still waiting.
        ActionType.Unveiling => 2,
        ActionType.Repairing => 3,
        ActionType.Broken => 4,
        _ => 5,
    };

    /// <summary>A record field this kind needs is present; when it is not, the loader leaves the task out.</summary>
    protected bool Require(long? value, string field, Step step)
    {
        if (value.HasValue)
        {
            return true;
        }

        Logger.LogWarning(Format("Balance data - task step [{0}] of type [{1}] lacks its \"{2}\" field", step.Id, step.Type, field));
        return false;
    }

    protected void Add(int amount) => ForceAddProgress(amount);

    /// <summary>The gallery tab to guide to when the building (or a level of its chain) lies in the player's storage.</summary>
    protected static GalleryTabType StoredTab(MarketStorage storage, int buildingId, bool outsideStorageTab)
    {
        // The building itself is looked for first. With outsideStorageTab set, an entry under the
        // Storage tab is passed over, so the same building can be found or not depending on the
        // flag.
        var own = outsideStorageTab
            ? storage.GetStoredGridElement(e => e.ElementID == buildingId && e.GalleryTab != (int)GalleryTabType.Storage)
            : storage.GetStoredGridElement(buildingId);
        if (own != null)
        {
            return own.Category;
        }

        // Only another level of the chain is stored: show that entry's tab.
        var chain = new HashSet<int>(ChainIds(buildingId));
        // The set only answers whether an entry belongs to the chain, so the nearest level gets no
        // preference. If nothing matches, the result is None, which GoToGallery treats as nowhere
        // to go.
        var other = storage.GetStoredGridElement(e => chain.Contains(e.ElementID) && (!outsideStorageTab || e.GalleryTab != (int)GalleryTabType.Storage));
        return other?.Category ?? GalleryTabType.None;
    }

    /// <summary>The element id of the stored level that <see cref="StoredTab"/> found (the building's own when it is stored).</summary>
    protected static int StoredElement(MarketStorage storage, int buildingId, bool outsideStorageTab)
    {
        // Repeats the search of StoredTab with the same conditions, so tab and element describe
        // the same entry. A change to one method's search has to be made in the other too.
        if ((outsideStorageTab
                ? storage.GetStoredGridElement(e => e.ElementID == buildingId && e.GalleryTab != (int)GalleryTabType.Storage)
                : storage.GetStoredGridElement(buildingId)) != null)
        {
            return buildingId;
        }

        var chain = new HashSet<int>(ChainIds(buildingId));
        return storage.GetStoredGridElement(e => chain.Contains(e.ElementID) && (!outsideStorageTab || e.GalleryTab != (int)GalleryTabType.Storage))?.ElementID ?? buildingId;
    }

    /// <summary>
    /// Yields the other levels of the building's upgrade chain, lower ones first and then higher
    /// ones, without the building itself. For a chain 1-2-3-4 and building 3 the order is 2, 1, 4.
    /// </summary>
    private static IEnumerable<int> ChainIds(int buildingId)
    {
        var catalogue = Catalogue;
        if (catalogue == null)
        {
            yield break;
        }

        // Shared by both walks and seeded with the building, so a loop in the upgrade data ends
        // the walk and no id is yielded twice.
        var seen = new HashSet<int> { buildingId };
        var down = catalogue.GetGridElement(buildingId)?.PrevUpgradeElementId ?? 0;
        while (down != 0 && seen.Add(down))
        {
            yield return down;
            down = catalogue.GetGridElement(down)?.PrevUpgradeElementId ?? 0;
        }

        var up = catalogue.GetGridElement(buildingId)?.NextUpgradeElementId ?? 0;
        while (up != 0 && seen.Add(up))
        {
            yield return up;
            up = catalogue.GetGridElement(up)?.NextUpgradeElementId ?? 0;
        }
    }

    /// <summary>Opens the gallery on the element (the pause-free form while the task guides without pause).</summary>
    protected void GoToGallery(int elementId, GalleryTabType tab)
    {
        // None means no tab was found for the element, so no screen is opened.
        if (tab == GalleryTabType.None)
        {
            return;
        }

        if (_guideWithoutPause)
        {
            MissionNavigationHelper.GoToGalleryElementWithoutPause(elementId, tab);
        }
        else
        {
            MissionNavigationHelper.GoToGalleryElement(elementId, tab);
        }
    }

    /// <summary>The building's data exists and the player's level reaches it; logs why not.</summary>
    protected static bool BuildingPossible(int buildingId)
    {
        var data = Catalogue?.GetGridElement(buildingId);
        if (data == null)
        {
            Logger.LogError(Format("[Invalid Task] Data for Building with ID {0} could not be obtained", buildingId));
            return false;
        }

        // The required level itself is enough: at a minimum of 10, level 10 passes and level 9 is
        // logged and refused.
        if (PlayerLevel < data.MinLevelRequired)
        {
            Logger.LogError(Format("[Invalid Task] Building with ID {0} has a Minimum Level Required [{1}] above player level [{2}]", buildingId, data.MinLevelRequired, PlayerLevel));
            return false;
        }

        return true;
    }
}

/// <summary>Place (or upgrade to) a number of buildings of one level; each counts once its construction has finished.</summary>
public class PlaceBuildingOnMapTaskData : HostedTaskData
{
    /// <summary>
    /// Key under which the placed count is stored beside the task's progress. Saved entries are
    /// read back with it, so changing it would lose their counts.
    /// </summary>
    public const string AMOUNT_PURCHASED = "amount_purchased";

    public int BuildingId;
    public int Amount;
    /// <summary>
    /// Cache of AmountPurchased; -1 means not read yet, since 0 is a real count.
    /// </summary>
    private int _amountPurchased = -1;

    public static readonly Dictionary<ActionType, int> Priorities = new()
    {
        [ActionType.New] = 0,
        [ActionType.Constructing] = 1,
        [ActionType.ConstructionReady] = 2,
        [ActionType.Repairing] = 3,
        [ActionType.Broken] = 4,
        [ActionType.Idle] = 5,
        [ActionType.Producing] = 5,
        [ActionType.ProductionReady] = 5,
    };

    /// <summary>How many buildings of this level the player has put on the map for the task (saved with the progress).</summary>
    public int AmountPurchased
    {
        get
        {
            if (_amountPurchased == -1)
            {
                var entry = _taskGroup?.GetProgressObjectOf(_id);
                // A finished building must also have been placed, so the count starts no lower
                // than the progress. With progress 2 and no stored value it starts at 2.
                _amountPurchased = System.Math.Max(Progress(), entry?.GetAux(AMOUNT_PURCHASED, 0) ?? 0);
            }

            return _amountPurchased;
        }

        set
        {
            _amountPurchased = value;
            // Written through to the progress entry so that the count outlives this object;
            // without an entry only the cached value changes.
            _taskGroup?.GetProgressObjectOf(_id)?.SetAux(AMOUNT_PURCHASED, value);
        }
    }

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.PlaceOrUpgradeBuilding;

    public override bool isCompleted(int progress) => progress >= Amount;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.What, "what", step) || !Require(step.Amount, "amount", step))
        {
            return false;
        }

        // The cast is unchecked, so an id beyond the int range wraps instead of throwing. The test
        // below then refuses results of zero or less, for the amount as well.
        BuildingId = unchecked((int)step.What!.Value);
        Amount = unchecked((int)step.Amount!.Value);
        return BuildingId > 0 && Amount > 0;
    }

    public override void CleanUp()
    {
        base.CleanUp();

        // The cached count belongs to the progress entry of the run that set it up.
        _amountPurchased = -1;
    }

    /// <summary>
    /// Credits buildings the player already owns, for which no placed or built event will come
    /// during the task.
    /// </summary>
    public override void BeforeFirstTaskStart()
    {
        var data = Catalogue?.GetGridElement(BuildingId);
        if (data == null)
        {
            // With no catalogue data the building could never be built, so the task is filled up
            // and marked done rather than holding up the mission.
            IsTaskDoneFromTheBeginnig = true;
            Add(Amount);
            return;
        }

        var city = Save?.City;
        // There is nothing to credit if the progress already suffices, no city is loaded, or no
        // copy of the building is there.
        if (Progress() >= Amount || city == null || !city.ContainsElement(BuildingId, false, true))
        {
            return;
        }

        foreach (var state in city.GetElementStates(BuildingId, false, true))
        {
            // Finished means a rank above 2: Repairing (3), Broken (4) and the working states (5)
            // count, while New, Constructing, ConstructionReady and Unveiling do not.
            var finished = RankOf(state.CurrentAction) > RankOf(ActionType.ConstructionReady);
            if (data.AllowMultipleInstances)
            {
                // Must come before Add: the first read of AmountPurchased starts from the
                // progress, so adding first would count this building twice. For Amount 3 with one
                // idle and one constructing copy, the result is 2 placed and progress 1, and the
                // second copy counts when its built event arrives.
                AmountPurchased++;
                if (finished)
                {
                    Add(1);
                }
            }
            else
            {
                // The player cannot own several copies of such a building, so a single one stands
                // for the whole amount, both as placed and, once finished, as progress.
                AmountPurchased = Amount;
                if (finished)
                {
                    Add(Amount);
                }
            }
        }

        // Marked as done from the beginning only if the existing buildings cover the full amount;
        // otherwise the events supply the rest.
        if (Progress() >= Amount)
        {
            IsTaskDoneFromTheBeginnig = true;
        }
    }

    public override void Subscribe()
    {
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(OnGridElementBuilt);
        NotificationCenter.For<EventOnGridElementPlaced>().AddObserver(OnGridElementPlaced);
    }

    public override void Unsubscribe()
    {
        NotificationCenter.For<EventOnGridElementBuilt>().RemoveObserver(OnGridElementBuilt);
        NotificationCenter.For<EventOnGridElementPlaced>().RemoveObserver(OnGridElementPlaced);
    }

    public void OnGridElementBuilt(GridElementState elementState)
    {
        // Finished buildings may not outnumber placed ones. With 1 placed and progress 1, another
        // copy finishing adds nothing until a placement has been counted for it.
        if (elementState != null && elementState.ElementId == BuildingId && Progress() < AmountPurchased)
        {
            Add(1);
        }
    }

    public void OnGridElementPlaced(OnGridElementPlacedData data)
    {
        // Putting a building back from the Storage tab is not a new purchase, so it does not raise
        // the count.
        if (data.originTab != GalleryTabType.Storage && data.state != null && data.state.ElementId == BuildingId)
        {
            AmountPurchased++;
        }
    }

    public override int MaxProgress() => Amount;

    public override Sprite? GetTaskIcon() => Catalogue?.GetGridElement(BuildingId)?.FrameSprite;

    public override bool IsTaskPossible() => BuildingPossible(BuildingId);

    public override bool IsAValidTask() => Catalogue?.GetGridElement(BuildingId) != null;

    public override void GuidePlayer()
    {
        // Enough buildings are placed and only construction is outstanding, so the player is led
        // to the map and never to the gallery.
        if (AmountPurchased >= Amount)
        {
            var missing = Amount - Progress();
            var states = GetBuildingStatesFor(BuildingId, missing);
            // Guides only if the states found cover everything missing. With Amount 3 and progress
            // 1, two states are needed; if just one is found, nothing opens.
            if (missing > 0 && states.Count >= missing)
            {
                MissionNavigationHelper.GoToBuildingInMap(states[0]);
            }

            return;
        }

        GalleryTabType tab;
        int element;
        var storage = Save?.MarketStorage;
        // Mirrors OnGridElementPlaced: a building under the Storage tab would not count when
        // placed, so only entries outside that tab are offered, here and in the two lookups below.
        if (storage != null && storage.IsBuildingStoredOutsideStorageTab(BuildingId, true, true))
        {
            tab = StoredTab(storage, BuildingId, true);
            element = StoredElement(storage, BuildingId, true);
        }
        else
        {
            var data = Catalogue?.GetGridElement(BuildingId);
            if (data == null)
            {
                return;
            }

            // While the building's event is active its own screen is opened in place of the
            // gallery; once the event is over, the normal gallery entry is used.
            if (data.EventId > 0 && Host.IsEventActive(data.EventId))
            {
                MissionNavigationHelper.GoToEventScreenWithoutPause(0, data.EventId);
                return;
            }

            tab = data.GalleryTabType;
            element = data.ElementId;
        }

        GoToGallery(element, tab);
    }

    public List<GridElementState> GetBuildingStatesFor(int buildingId, int minAmount)
    {
        var list = new List<GridElementState>();
        FillWithBuildingStatesFor(buildingId, minAmount, list);
        return list;
    }

    /// <summary>Walks down the upgrade chain until the list holds at least <paramref name="minAmount"/> states.</summary>
    public void FillWithBuildingStatesFor(int buildingId, int minAmount, List<GridElementState> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var city = Save?.City;
        var seen = new HashSet<int>();
        while (buildingId != 0 && seen.Add(buildingId))
        {
            var states = city?.GetElementStates(buildingId, false, false) ?? [];
            if (states.Count > 0)
            {
                // At the task's own level only copies under construction or ready are of use.
                // Lower levels contribute every state, ordered by rising rank, so a constructing
                // copy (1) comes before an idle one (5).
                if (buildingId == BuildingId)
                {
                    list.AddRange(PickBestBuildingStatesForTask(states));
                }
                else
                {
                    list.AddRange(states.OrderBy(s => RankOf(s.CurrentAction)));
                }
            }

            // Checked after a whole level has been added, so the list can end up longer than
            // minAmount. It can also stay shorter, when the chain runs out.
            if (list.Count >= minAmount)
            {
                return;
            }

            buildingId = Catalogue?.GetGridElement(buildingId)?.PrevUpgradeElementId ?? 0;
        }
    }

    /// <summary>The unfinished states of the task's level, those closest to done first.</summary>
    public List<GridElementState> PickBestBuildingStatesForTask(List<GridElementState> buildingInstances)
    {
        ArgumentNullException.ThrowIfNull(buildingInstances);
        var picked = buildingInstances.FindAll(s => s.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady);
        // Each remaining time is read once and kept for the whole sort. Time passes between reads,
        // and a comparison whose values change midway could give List.Sort an inconsistent order.
        var remaining = new Dictionary<GridElementState, double>(ReferenceEqualityComparer.Instance);
        double Remaining(GridElementState s)
        {
            if (!remaining.TryGetValue(s, out var seconds))
            {
                seconds = Host.TimedActionRemaining(s.ConstructionActionId).TotalSeconds;
                remaining[s] = seconds;
            }

            return seconds;
        }

        picked.Sort((a, b) =>
        {
            if (ReferenceEquals(a, b))
            {
                return 0;
            }

            if (a.CurrentAction == ActionType.Constructing && b.CurrentAction == ActionType.Constructing)
            {
                // Less time left comes first. The difference is rounded to whole seconds, so 90.2
                // and 90.4 compare as equal, while 30 against 90 gives -60 and puts the first one
                // ahead.
                return System.Math.Sign(System.Math.Round(Remaining(a) - Remaining(b), MidpointRounding.ToEven));
            }

            // In mixed pairs the lower rank leads, so Constructing (1) is placed before
            // ConstructionReady (2).
            return RankOf(a.CurrentAction).CompareTo(RankOf(b.CurrentAction));
        });
        return picked;
    }
}

/// <summary>Unlock a zone of the city.</summary>
public class UnlockZoneTaskData : HostedTaskData
{
    public int ZoneId;
    public int Ammount = 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.UnlockZone;

    /// <summary>
    /// OnUpdate adds 1 on each start or event that finds the zone unlocked, so the progress can be
    /// asked to pass 1 and the test has to be at least 1.
    /// </summary>
    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        ZoneId = unchecked((int)step.Zoneid);
        // Zone ids start above zero, so 0 or a negative value is treated as a missing field and
        // the task is not loaded.
        if (ZoneId <= 0)
        {
            Logger.LogWarning(Format("Balance data - task step [{0}] of type [{1}] lacks its \"zoneid\" field", step.Id, step.Type));
            return false;
        }

        return true;
    }

    public override void Subscribe() => GameEvents.OnZoneUnlocked += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnZoneUnlocked -= OnUpdate;

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        IsTaskDoneFromTheBeginnig = IsUnlocked();
        // A zone unlocked before the start raises no new event, so the handler is called by hand
        // to credit it.
        OnUpdate();
    }

    private bool IsUnlocked() => Save?.UnlockedZones?.Contains(ZoneId) == true;

    public void OnUpdate()
    {
        // The event carries no zone id, so the save is consulted instead. The zone must already be
        // in UnlockedZones when the event is raised, or this call adds nothing.
        if (IsUnlocked())
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.UnlockZoneIcon;

    public override bool IsTaskPossible()
    {
        var zone = Catalogue?.GetZoneData(ZoneId);
        // A zone missing from the catalogue passes here, as IsAValidTask rejects it.
        if (zone != null && PlayerLevel < zone.RequiredLevel)
        {
            Logger.LogError(Format("[Invalid Task] The Zone with ID {0} has a Required Level of [{1}] above player level [{2}]", ZoneId, zone.RequiredLevel, PlayerLevel));
            return false;
        }

        return true;
    }

    public override bool IsAValidTask() => Catalogue?.GetZoneData(ZoneId) != null;

    public override void GuidePlayer()
    {
        if (Catalogue?.GetZoneData(ZoneId) is { } zone)
        {
            MissionNavigationHelper.GoToZone(zone.ID);
        }
    }
}

/// <summary>Unlock a building skin (the city raises no unlock of its own, so it completes when found unlocked at a start).</summary>
public class UnlockBuildingSkinTaskData : SkinUnlockTaskData
{
    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.GetSkinElement;

    /// <summary>
    /// The OnUpdate attached here is inherited from SkinUnlockTaskData; Unsubscribe must name the
    /// same method for the removal to work.
    /// </summary>
    public override void Subscribe() => GameEvents.OnBuildingSkinUnlocked += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnBuildingSkinUnlocked -= OnUpdate;

    public override Sprite? GetTaskIcon() => null;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer()
    {
    }
}

/// <summary>Visit another player's city: the task is met as soon as it starts.</summary>
public class OtherCityVisitedTaskData : HostedTaskData
{
    public int Ammount = 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.VisitOtherPellor;

    /// <summary>
    /// Each start adds another 1, so the test is at least 1 and a repeated start keeps the task
    /// complete.
    /// </summary>
    public override bool isCompleted(int progress) => progress >= 1;

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        IsTaskDoneFromTheBeginnig = true;
        // No event is listened to: starting the task is itself what supplies the one point of
        // progress it needs.
        Add(1);
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.VisitOtherCityIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer()
    {
    }
}
