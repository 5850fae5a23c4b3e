/*
 * Defines the mission tasks met by unlocking characters and skins, finishing generic missions and
 * moments, granting desires and collecting special orders. LoadData copies the step record into
 * fields and returns false when the record cannot be used. While a task runs, a GameEvents handler
 * filters what happened and calls Add, and isCompleted decides when the task is done.
 * UnlockCharacterTaskData attaches its handler in OnTaskStart; the other kinds do it in Subscribe
 * and must detach the same handler in Unsubscribe. IsAValidTask checks that the data exists,
 * IsTaskPossible whether the player can do it now, and GuidePlayer opens the matching place.
 */
using System.Globalization;
using Velmor.Activities;
using Velmor.Desires;
using Velmor.SpecialOrders;
using Velmor.API.Narratives;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Market;

namespace Velmor.NarrativeMissions;

/// <summary>Bring a character to the city: complete once the character has arrived, whatever the progress says.</summary>
public class UnlockCharacterTaskData : HostedTaskData
{
    public int CharacterId;
    public int BuildingId;
    /// <summary>
    /// True while OnUpdate is attached to OnCharacterUnlock. OnTaskStart and Unsubscribe both test
    /// it, so the handler is added and removed in pairs.
    /// </summary>
    private bool _unlockHandlerAdded;

    public static readonly Dictionary<ActionType, int> Priorities = new(PlaceBuildingOnMapTaskData.Priorities);

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.UnlockCharacter;

    /// <summary>
    /// The progress argument is ignored on purpose: arrival is asked of the host each time, so the
    /// saved count cannot complete or reopen the task by itself.
    /// </summary>
    public override bool isCompleted(int progress) => Host.HasCharacterArrived(CharacterId);

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.What, "what", step))
        {
            return false;
        }

        CharacterId = unchecked((int)step.What!.Value);
        // The step names only the character; the building that brings it is looked up here, and
        // the icon, the checks and the guidance below all work from that building.
        BuildingId = Host.BuildingThatUnlocksCharacter(Catalogue, CharacterId);
        if (BuildingId == 0)
        {
            Logger.LogError(Format("Error loading Task [{0}]. Character id=[{1}] building not found", _id, CharacterId));
            return false;
        }

        // A zero building was logged and refused above, so this test turns away negative ids and a
        // character id of zero, without a log line.
        return CharacterId > 0 && BuildingId > 0;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        // A character who is already in the city may raise no further unlock event, so the task is
        // credited at once and no handler is attached.
        if (Host.HasCharacterArrived(CharacterId))
        {
            IsTaskDoneFromTheBeginnig = true;
            Add(1);
            return;
        }

        // At most one handler per task, however often the step starts again.
        if (!_unlockHandlerAdded)
        {
            GameEvents.OnCharacterUnlock += OnUpdate;
            _unlockHandlerAdded = true;
        }
    }

    public void OnUpdate(int id)
    {
        // The event reports whichever character was unlocked, so other ids are dropped before the
        // host is asked.
        if (id == CharacterId)
        {
            UpdateStatus();
        }
    }

    public void UpdateStatus()
    {
        // The unlock event alone is not enough: progress is added only if the host confirms the
        // arrival, which keeps it in step with isCompleted.
        if (Host.HasCharacterArrived(CharacterId))
        {
            Add(1);
        }
    }

    public override void Unsubscribe()
    {
        if (_unlockHandlerAdded)
        {
            GameEvents.OnCharacterUnlock -= OnUpdate;
            _unlockHandlerAdded = false;
        }
    }

    /// <summary>The step ended: the unlock handler goes with it (the task never gets a task end of its own).</summary>
    public override void OnTaskGroupEnd() => CleanReferences();

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.GetGridElement(BuildingId)?.FrameSprite;

    public override bool IsTaskPossible() => BuildingPossible(BuildingId);

    public override bool IsAValidTask() => Catalogue?.GetGridElement(BuildingId) != null;

    public override void GuidePlayer()
    {
        // The places are tried in order: a copy on the map, then an entry in storage, then the
        // gallery entry of the building itself. The first one found ends the search.
        if (GetBuildingState(BuildingId) is { } state)
        {
            MissionNavigationHelper.GoToBuildingInMap(state);
            return;
        }

        GalleryTabType tab;
        int element;
        var storage = Save?.MarketStorage;
        // The last argument of StoredTab and StoredElement is false in both calls, so entries
        // under the Storage tab count too. Passing different values could pair a tab with an
        // element from another entry.
        if (storage != null && storage.IsBuildingStored(BuildingId, true, true))
        {
            tab = StoredTab(storage, BuildingId, false);
            element = StoredElement(storage, BuildingId, false);
        }
        else
        {
            if (Catalogue?.GetGridElement(BuildingId) is not { } data)
            {
                return;
            }

            tab = data.GalleryTabType;
            element = data.ElementId;
        }

        GoToGallery(element, tab);
    }

    /// <summary>A building to show: a notifying copy of the task's level ready or under construction, else the best copy down the chain.</summary>
    public GridElementState? GetBuildingState(int buildingId)
    {
        // Remembers the visited levels, so upgrade data that loops back on itself ends the walk
        // instead of running for ever.
        var seen = new HashSet<int>();
        while (buildingId != 0 && seen.Add(buildingId))
        {
            var city = Save?.City;
            if (city != null && city.ContainsElement(buildingId))
            {
                GridElementState? best = null;
                foreach (var state in city.GetElementStates(buildingId, false, false))
                {
                    // The filter applies to the task's own level only: an idle copy of it is
                    // passed over, and so is one under construction without NotifyConstruction.
                    // Copies of lower levels qualify in whatever state they are.
                    var eligible = buildingId != BuildingId
                        || (state.NotifyConstruction && state.CurrentAction is ActionType.ConstructionReady or ActionType.Constructing);
                    // The highest rank wins and the first one found keeps a tie. For a lower level
                    // with one copy Constructing (1) and one Idle (5), the idle copy is returned.
                    if (eligible && (best == null || RankOf(state.CurrentAction) > RankOf(best.CurrentAction)))
                    {
                        best = state;
                    }
                }

                if (best != null)
                {
                    return best;
                }
            }

            // Nothing suitable at this level, so the search drops to the previous one. An unknown
            // building or the bottom of the chain gives 0, which ends the loop and returns null.
            buildingId = Catalogue?.GetGridElement(buildingId)?.PrevUpgradeElementId ?? 0;
        }

        return null;
    }
}

/// <summary>Unlock a character skin.</summary>
public class UnlockCharacterSkinTaskData : SkinUnlockTaskData
{
    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.GetSkin;

    public override void Subscribe() => GameEvents.OnCharacterSkinUnlocked += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnCharacterSkinUnlocked -= OnUpdate;

    public override Sprite? GetTaskIcon() => Catalogue?.GetCharacterSkin(SkinId)?.SkinPreviewSprite;

    public override bool IsTaskPossible()
    {
        var skin = Catalogue?.GetCharacterSkin(SkinId);
        // A skin absent from the catalogue passes here, because IsAValidTask is the check that
        // rejects it. A level equal to LevelReq is enough: with LevelReq 5, level 5 passes and
        // level 4 fails.
        if (skin != null && PlayerLevel < skin.LevelReq)
        {
            Logger.LogError(Format("[Invalid Task] Skin with ID {0} has a Minimum Level Required [{1}] above player level [{2}]", SkinId, skin.LevelReq, PlayerLevel));
            return false;
        }

        return true;
    }

    public override bool IsAValidTask() => Catalogue?.GetCharacterSkin(SkinId) != null;

    public override void GuidePlayer()
    {
        if (Catalogue?.GetCharacterSkin(SkinId) is { } skin)
        {
            MissionNavigationHelper.GoToSkin(skin.CharacterId, SkinId);
        }
    }
}

/// <summary>Finish (collect, not cancel) one generic mission.</summary>
public class CompleteGenericMissionTaskData : HostedTaskData
{
    public int GenericMissionId;
    public int Ammount = 1;
    /// <summary>
    /// Not part of the step: LoadData takes it from the mission's catalogue entry for the icon and
    /// the navigation.
    /// </summary>
    public int CharacterId;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteGenericMission;

    // Complete at 1 or more: a second collection (a handler still attached) must not reopen the task.
    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        var id = step.Genericmissionid;
        // The id must be one letter followed by digits only: "m12" gives 12 and "m007" gives 7.
        // "12", "m", "m-3" and "m 3" are refused, because NumberStyles.None allows neither sign
        // nor spaces, and so is a number too large for an int. The letter itself is not kept.
        if (id == null || id.Length < 2 || !char.IsLetter(id[0])
            || !int.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out GenericMissionId))
        {
            Logger.LogWarning(Format("Balance data - task step [{0}] of type [{1}] names generic mission [{2}], which is not a letter and a number", step.Id, step.Type, id));
            return false;
        }

        // A mission missing from the catalogue leaves 0 here and the load still succeeds;
        // IsAValidTask reports the missing mission later.
        CharacterId = Catalogue?.GetGenericMission(GenericMissionId, true)?.CharacterID ?? 0;
        return true;
    }

    public override void Subscribe() => GameEvents.OnGenericMissionEnd += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnGenericMissionEnd -= OnUpdate;

    public void OnUpdate(GenericMissionEvent evt)
    {
        // The end event also covers missions that were not completed, so Completed is tested
        // first. A null event or null mission data fails the comparison and adds nothing.
        if (evt?.Completed == true && evt.MissionData?.ID == GenericMissionId)
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon()
    {
        if (Catalogue?.GetCharacterData(CharacterId) is { } character)
        {
            return character.Icon;
        }

        Logger.LogError(Format("CompleteGenericMissionTaskData - Unknown CharacterId related to Generic Mission [{0}]", GenericMissionId));
        return null;
    }

    /// <summary>
    /// The mission must both exist and be open at the player's level. A missing one gives false
    /// without a log line, since IsAValidTask logs that case.
    /// </summary>
    public override bool IsTaskPossible() =>
        Catalogue?.GetGenericMission(GenericMissionId, false) is { } mission && !GenericMissionsManager.IsGenericMissionLockedByLevel(mission, out _);

    public override bool IsAValidTask()
    {
        if (Catalogue?.GetGenericMission(GenericMissionId, false) != null)
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] Data for Generic Mission With ID {0} - {1} could not be found", GenericMissionId, Description));
        return false;
    }

    public override void GuidePlayer() => MissionNavigationHelper.GoToCharacterMission(CharacterId, GenericMissionId);
}

/// <summary>Finish one moment (an activity at its building).</summary>
public class CompletMomentTaskData : HostedTaskData
{
    public int Ammount = 1;
    public int MomentId;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteMoment;

    /// <summary>
    /// Tested as at least 1, so collecting the same moment again while the handler is attached
    /// leaves the task complete.
    /// </summary>
    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.What, "what", step))
        {
            return false;
        }

        MomentId = unchecked((int)step.What!.Value);
        return true;
    }

    public override void Subscribe() => GameEvents.OnMomentCollected += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnMomentCollected -= OnUpdate;

    /// <summary>
    /// The building id is ignored: the moment counts wherever it was collected.
    /// </summary>
    public void OnUpdate(int momentId, int buildingId)
    {
        if (momentId == MomentId)
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.GetBuildingMomentByMomentId(MomentId)?.ThumbnailSprite;

    public override bool IsTaskPossible() => MissionNavigationHelper.CanDoMoment(MomentId, out _, false);

    public override bool IsAValidTask()
    {
        if (Catalogue?.GetBuildingMomentByMomentId(MomentId) != null)
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] Building Data for Moment with ID {0} could not be obtained", MomentId));
        return false;
    }

    public override void GuidePlayer()
    {
        if (Catalogue?.GetBuildingMomentByMomentId(MomentId) is { } building)
        {
            MissionNavigationHelper.GoToBuildingMoment(building.ElementId, false);
        }
    }
}

/// <summary>What the desire kinds share: a required amount and the desires event.</summary>
public abstract class DesireTaskData : HostedTaskData
{
    /// <summary>
    /// Number of desires to grant. It stays 1 unless a subclass calls LoadAmount or sets it in its
    /// own LoadData.
    /// </summary>
    public int Ammount = 1;

    public override bool isCompleted(int progress) => progress >= Ammount;

    /// <summary>
    /// Separate from LoadData because not every desire kind reads the step's amount as a number of
    /// desires; those that do call it after base.LoadData.
    /// </summary>
    protected bool LoadAmount(Step step)
    {
        if (!Require(step.Amount, "amount", step))
        {
            return false;
        }

        Ammount = unchecked((int)step.Amount!.Value);
        return true;
    }

    /// <summary>
    /// OnUpdate is abstract, so the delegate runs the subclass's version. Unsubscribe builds an
    /// equal delegate from the same object and method, which is how the removal finds it.
    /// </summary>
    public override void Subscribe() => GameEvents.OnCharacterDesireGranted += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnCharacterDesireGranted -= OnUpdate;

    public abstract void OnUpdate(Desire desire);

    public override int MaxProgress() => Ammount;

    public override Sprite? GetTaskIcon() => Catalogue?.DesiresIcon;

    protected bool CharacterLevelMet(int characterId, bool log)
    {
        var character = Catalogue?.GetCharacterData(characterId);
        // An unknown character counts as meeting the level, as there is no requirement to compare
        // with; CharacterKnown is the check that rejects it. The log flag lets a caller test
        // without writing an error.
        if (character != null && PlayerLevel < character.LevelRequired)
        {
            if (log)
            {
                Logger.LogError(Format("[Invalid Task] Character with ID {0} has a Minimum Level Required [{1}] above player level [{2}]", characterId, character.LevelRequired, PlayerLevel));
            }

            return false;
        }

        return true;
    }

    protected static bool CharacterKnown(int characterId)
    {
        if (Catalogue?.GetCharacterData(characterId) != null)
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] Data for Character with ID {0} could not be obtained", characterId));
        return false;
    }
}

/// <summary>Grant a number of desires of any character.</summary>
public class CompleteDesiresTaskData : DesireTaskData
{
    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteDesires;

    public override bool LoadData(Step step) => base.LoadData(step) && LoadAmount(step);

    /// <summary>
    /// The desire is not inspected, so a grant to any character counts as one.
    /// </summary>
    public override void OnUpdate(Desire desire) => Add(1);

    public override bool IsTaskPossible()
    {
        // Any character will do, but there must be at least one unlocked to have a desire. A
        // missing list and an empty one are logged apart, to tell absent save data from a player
        // with no characters.
        var unlocked = Save?.UnlockedCharacters;
        if (unlocked == null)
        {
            Logger.LogError("[Invalid Task] Unlocked Character list is Null");
            return false;
        }

        if (unlocked.Count == 0)
        {
            Logger.LogError("[Invalid Task] Unlocked Character list is empty");
            return false;
        }

        return true;
    }

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToDesire();
}

/// <summary>Grant a number of one character's desires; the desires manager is asked for them at each start.</summary>
public class CompleteDesiresForCharacterTaskData : DesireTaskData
{
    public int CharacterId;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteDesiresByCharacter;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !LoadAmount(step))
        {
            return false;
        }

        CharacterId = unchecked((int)step.Who);
        return true;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        // Runs after the base start and asks only for what is still owed: with Ammount 5 and
        // progress 2, three desires are requested. A completed task requests none.
        if (!isCompleted(Progress()))
        {
            Host.SetCustomDesireForCharacter(CharacterId, Ammount - Progress());
        }
    }

    public override void OnUpdate(Desire desire)
    {
        // Desires of other characters raise the same event, so the host is asked whose desire this
        // was.
        if (Host.DesireCharacter(desire) == CharacterId)
        {
            Add(1);
        }
    }

    public override bool IsTaskPossible() => CharacterLevelMet(CharacterId, true);

    public override bool IsAValidTask() => CharacterKnown(CharacterId);

    public override void GuidePlayer() => MissionNavigationHelper.GoToCharacterDesire(CharacterId);
}

/// <summary>Grant one desire of a character asking for a given amount of an item; the desire is set at each start.</summary>
public class CompleteDesiresForCharacterAndItemTaskData : DesireTaskData
{
    public int CharacterId;
    public int ItemId;
    /// <summary>
    /// How many of the item the single desire must ask for; this is where the step's amount goes,
    /// not into Ammount.
    /// </summary>
    public int ItemsAmount;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.TradeItemsByDesire;

    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.What, "what", step) || !Require(step.Amount, "amount", step))
        {
            return false;
        }

        CharacterId = unchecked((int)step.Who);
        ItemId = unchecked((int)step.What!.Value);
        ItemsAmount = unchecked((int)step.Amount!.Value);
        // One matching desire completes this kind, however many items it asks for, so the
        // inherited count is fixed at 1.
        Ammount = 1;
        return true;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        if (!isCompleted(Progress()))
        {
            var item = Catalogue?.GetItemData(ItemId);
            // The reward is the item's price times the quantity in the item's own currency: a
            // price of 20 for 3 items pays 60. If the item is not in the catalogue, the reward is
            // 0 soft currency.
            var reward = Currency.CreateCurrency((item?.Price ?? 0) * ItemsAmount, item?.CurrencyPriceType ?? CurrencyType.Soft, string.Empty);
            Host.SetCustomDesire(CharacterId, new Velmor.Item.ItemRecord(Velmor.Analytics.SpendSource.Desire, ItemId, ItemsAmount), reward, false);
        }
    }

    public override void OnUpdate(Desire desire)
    {
        // Character, item and quantity must all match. If the task wants 3 of an item, a desire of
        // the same character for 2 of it adds nothing.
        if (Host.DesireCharacter(desire) == CharacterId && Host.DesireRequiredItem(desire) == (ItemId, ItemsAmount))
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override bool IsTaskPossible()
    {
        var item = Catalogue?.GetItemData(ItemId);
        // Both levels must be reached, the character's and the item's. Missing data passes here
        // and is left to IsAValidTask, and the false argument keeps a failed character check out
        // of the log.
        return CharacterLevelMet(CharacterId, false) && (item == null || PlayerLevel >= item.LevelRequired);
    }

    public override bool IsAValidTask()
    {
        if (!CharacterKnown(CharacterId))
        {
            return false;
        }

        if (Catalogue?.GetItemData(ItemId) != null)
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] Data for Item with ID {0} could not be obtained", ItemId));
        return false;
    }

    public override void GuidePlayer() => MissionNavigationHelper.GoToCharacterAndItemDesire(CharacterId, ItemId);
}

/// <summary>Earn an amount of soft currency from granted desires.</summary>
public class GetCurrencyByDesiresTaskData : DesireTaskData
{
    /// <summary>
    /// The goal, which replaces the inherited Ammount in isCompleted and MaxProgress. Until
    /// LoadData runs it is 0 soft currency.
    /// </summary>
    public Currency CurrencyObjective = Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty);

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CollectCurrency;

    public override bool isCompleted(int progress) => progress >= CurrencyObjective.Amount;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step) || !Require(step.Amount, "amount", step))
        {
            return false;
        }

        CurrencyObjective = Currency.CreateCurrency(unchecked((int)step.Amount!.Value), CurrencyType.Soft, string.Empty);
        // A goal of 0 would be complete at progress 0, before any desire was granted, so only
        // positive amounts load.
        return CurrencyObjective.Amount > 0;
    }

    public override void OnUpdate(Desire desire)
    {
        // Progress here is a sum of money, not a count of desires: with a goal of 100, rewards of
        // 40 and 70 give 110 and complete the task. A missing reward or one in another currency
        // does not match the pattern and adds nothing.
        if (Host.DesireReward(desire) is { Type: CurrencyType.Soft } reward)
        {
            Add(reward.Amount);
        }
    }

    public override int MaxProgress() => CurrencyObjective.Amount;

    public override Sprite? GetTaskIcon() => Catalogue?.GetCurrencySprite(CurrencyObjective.Type);

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.ShowDesiresScreen();
}

/// <summary>Collect one special order.</summary>
public class CompleteSpecialOrderTaskData : HostedTaskData
{
    public int Ammount = 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteSpecialOrder;

    public override bool isCompleted(int progress) => progress >= 1;

    public override void Subscribe() => GameEvents.OnSpecialOrderCollected += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnSpecialOrderCollected -= OnUpdate;

    /// <summary>
    /// The order is not examined, so whichever one is collected counts.
    /// </summary>
    public void OnUpdate(SpecialOrder order) => Add(1);

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.SpecialOrdersIcon;

    /// <summary>
    /// Depends on the orders the host has at this moment, so the answer can change during play,
    /// whereas IsAValidTask only looks for the catalogue data.
    /// </summary>
    public override bool IsTaskPossible() => Host.SpecialOrdersCount() > 0;

    public override bool IsAValidTask()
    {
        if (Catalogue?.SpecialOrdersData != null)
        {
            return true;
        }

        Logger.LogError("[Invalid Task] Special Orders Data is Null");
        return false;
    }

    public override void GuidePlayer() => MissionNavigationHelper.GoToSpecialOrder();
}
