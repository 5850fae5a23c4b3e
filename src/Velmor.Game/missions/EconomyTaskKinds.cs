/*
 * Holds the kinds of mission task that concern items, purchases, match-3 levels, the points meter,
 * loot boxes and the player's account. A task reads its goal from the step in LoadData, where it
 * has one, then gathers progress in one of two ways: from a GameEvents handler, or by comparing
 * the save with its goal in OnTaskStart. Both ways report through Add, and isCompleted judges the
 * resulting number. IsAValidTask and IsTaskPossible decide whether the task can be given at all,
 * and GuidePlayer leads the player to where it is done. Subscribe and Unsubscribe must name the
 * same event and method, or a handler stays attached.
 */
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Inventory;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>Collect an amount of an item: only gains made while the task listens count.</summary>
public class CollectItemTaskData : HostedTaskData
{
    /// <summary>
    /// Both fields are above zero once LoadData has returned true; before that they are zero.
    /// </summary>
    public int ItemId;
    public int Amount;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CollectItems;

    public override bool isCompleted(int progress) => progress >= Amount;

    public override bool LoadData(Step step)
    {
        // The checks run left to right and stop at the first failure. The forced reads of What and
        // Amount below depend on Require having refused a missing value.
        if (!base.LoadData(step) || !Require(step.What, "what", step) || !Require(step.Amount, "amount", step))
        {
            return false;
        }

        // The unchecked cast does not throw on a number too large for an int, so the range test on
        // the return line looks at the converted value, not at the one in the step.
        Amount = unchecked((int)step.Amount!.Value);
        ItemId = unchecked((int)step.What!.Value);
        // An amount of zero would count as complete with no progress made, so zero and negative
        // values reject the step.
        return Amount > 0 && ItemId > 0;
    }

    public override void Subscribe() => GameEvents.OnInventoryUpdate += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnInventoryUpdate -= OnUpdate;

    public void OnUpdate(InventoryUpdateEvent evt)
    {
        if (evt is InventoryItemUpdateEvent update && update.ItemID == ItemId)
        {
            // The event carries the stock before and after, and only the rise counts. Going from 5
            // to 8 adds 3; going from 8 to 6 gives -2 and is ignored, so spending the item never
            // takes progress back.
            var gain = update.NewStoredAmmount - update.PreviusStoredAmmount;
            if (gain > 0)
            {
                Add(gain);
            }
        }
    }

    public override int MaxProgress() => Amount;

    public override Sprite? GetTaskIcon() => Catalogue?.GetItemData(ItemId)?.Thumbnail;

    /// <summary>
    /// Looks only at whether the item exists in the catalogue; the player's level and the ways to
    /// get the item are left to IsTaskPossible.
    /// </summary>
    public override bool IsAValidTask() => Catalogue?.GetItemData(ItemId) != null;

    public override bool IsTaskPossible()
    {
        // The level is tested before the sources, so an item above the player's level is refused
        // and logged as such even when a source for it exists.
        if (!MissionNavigationHelper.MeetLevelConditionForItem(ItemId))
        {
            Logger.LogError(Format("[Invalid Task] Item WIth ID {0} has a Minimum Level Required above player level", ItemId));
            return false;
        }

        // One source is enough. These are the same eight tests in the same order as in
        // GuidePlayer, so a task accepted here has a branch to follow there; a new source has to
        // be added to both.
        if (Catalogue?.GetItemData(ItemId)?.HasDescriptionTooltip == true
            || MissionNavigationHelper.CanGetItemByCraftBuildingOnMap(ItemId, out _)
            || MissionNavigationHelper.CanGetItemByPlacedSupplier(ItemId, out _)
            || MissionNavigationHelper.CanGetItemByDoingGenericMissionWithFreeCharacters(ItemId, out _)
            || MissionNavigationHelper.CanGetItemBySupplier(ItemId, out _, false)
            || MissionNavigationHelper.CanGetItemByDoingGenericMissionWithUnlockedCharacters(ItemId, out _)
            || MissionNavigationHelper.CanGetItemByDoingGenericMissionWithLockedCharacters(ItemId, out _, out _)
            || MissionNavigationHelper.CanGetItemByMoment(ItemId, out _, false))
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] Item WIth ID {0} cannot be obtained by player", ItemId));
        return false;
    }

    public override void GuidePlayer()
    {
        // The first source that applies wins, so the order of the branches is the order of
        // preference: the hint text, then crafting, then a placed supplier, and so on down to a
        // moment. When none applies, nothing happens.
        if (Catalogue?.GetItemData(ItemId)?.HasDescriptionTooltip == true)
        {
            ShowHintPopup();
        }
        else if (MissionNavigationHelper.CanGetItemByCraftBuildingOnMap(ItemId, out var craft))
        {
            MissionNavigationHelper.GoToCraftBuildingOnMap(craft, ItemId);
        }
        else if (MissionNavigationHelper.CanGetItemByPlacedSupplier(ItemId, out var placed))
        {
            MissionNavigationHelper.GoToSupplier(placed, ItemId, true);
        }
        else if (MissionNavigationHelper.CanGetItemByDoingGenericMissionWithFreeCharacters(ItemId, out var free))
        {
            MissionNavigationHelper.GoToCharacterMissionThatGivesItem(free, ItemId);
        }
        else if (MissionNavigationHelper.CanGetItemBySupplier(ItemId, out var supplier, false))
        {
            MissionNavigationHelper.GoToSupplier(supplier, ItemId, false);
        }
        else if (MissionNavigationHelper.CanGetItemByDoingGenericMissionWithUnlockedCharacters(ItemId, out var busy))
        {
            // This branch is reached only after the test for free characters has failed, which is
            // why the character found here is treated as busy.
            MissionNavigationHelper.GoToBusyCharacterInGenericMission(busy);
        }
        else if (MissionNavigationHelper.CanGetItemByDoingGenericMissionWithLockedCharacters(ItemId, out _, out var locked))
        {
            // The second out value names the character to unlock; the first is not needed for the
            // guidance.
            MissionNavigationHelper.GoToUnlockCharacter(locked);
        }
        else if (MissionNavigationHelper.CanGetItemByMoment(ItemId, out var moment, false))
        {
            MissionNavigationHelper.GoToBuildingMoment(moment, false);
        }
    }

    /// <summary>Shows the item's hint text in the task slot.</summary>
    public void ShowHintPopup() => ShowInfoPopup(Catalogue?.GetItemData(ItemId)?.TooltipDescription ?? string.Empty);
}

/// <summary>Buy a currency pack of the bank: of one currency, at any tab position or at one.</summary>
public class BuyCurrencyPackTaskData : HostedTaskData
{
    /// <summary>
    /// The tab position the pack must have; 0 accepts any position.
    /// </summary>
    public int CurrencySlot;
    public CurrencyType CurrencyTypeSlot = CurrencyType.Soft;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.BuyCurrencyPack;

    public override bool isCompleted(int progress) => progress > 0;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        // Neither value is required. A missing amount becomes slot 0, which means any position,
        // and a missing currency becomes the enum's value 0. The enum cast does not check that the
        // number names a member.
        CurrencySlot = unchecked((int)(step.Amount ?? 0));
        CurrencyTypeSlot = (CurrencyType)unchecked((int)(step.What ?? 0));
        return true;
    }

    /// <summary>
    /// The one test shared by the purchase handler and both checks below, so they agree on which
    /// packs count. With slot 0 each pack of the currency matches; with slot 3 only a pack at tab
    /// position 3 does. A null pack, or one without a currency reward, does not match.
    /// </summary>
    public bool Matches(IAPData? pack) =>
        pack?.CurrencyReward != null && pack.CurrencyReward.Type == CurrencyTypeSlot && (CurrencySlot == 0 || pack.TabPosition == CurrencySlot);

    public override void Subscribe() => GameEvents.OnIapBankSlotBought += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnIapBankSlotBought -= OnUpdate;

    public void OnUpdate(IAPData pack)
    {
        if (Matches(pack))
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.GetCurrencyPackSprite(CurrencyTypeSlot);

    public override bool IsTaskPossible()
    {
        // Searches only the packs the catalogue returns by level, while IsAValidTask searches the
        // whole IAP list. A pack can therefore be valid yet not possible for now. A missing
        // catalogue counts as no pack.
        if (Catalogue?.GetIapDatasByLevel().Exists(Matches) == true)
        {
            return true;
        }

        Logger.LogError("[Invalid Task] Couldn't find IAP Data for Currency of type " + CurrencyTypeSlot);
        return false;
    }

    public override bool IsAValidTask() => Catalogue?.IAP.Exists(Matches) == true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToCurrencyPack(CurrencyTypeSlot, CurrencySlot);
}

/// <summary>Win a number of match-3 levels, counted at each start of the step from the level last seen.</summary>
public class CompleteMiniGameLevelsTaskData : HostedTaskData
{
    /// <summary>
    /// Key of the auxiliary value in the progress entry that holds the level up to which wins have
    /// been counted.
    /// </summary>
    public const string MINI_GAME_KEY = "lastLvl";

    public int Amount = 1;

    /// <summary>
    /// Falls back to level 1 when the save or its match-3 data is missing.
    /// </summary>
    private static int CurrentLevel => Save?.Match3Data?.Level?.CurrentLevel ?? 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteMiniGameLvls;

    public override bool isCompleted(int progress) => progress >= Amount;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        Amount = unchecked((int)(step.Amount ?? 1));
        return true;
    }

    public override StepState.Progress CreateState()
    {
        var entry = base.CreateState();
        // Sets the starting point when the entry is created, so levels won before that are not
        // counted.
        entry.SetAux(MINI_GAME_KEY, CurrentLevel);
        return entry;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        var entry = _taskGroup?.GetProgressObjectOf(_id);
        // Without a progress entry there is no earlier level to compare with, so nothing is
        // counted.
        if (entry == null)
        {
            return;
        }

        // Wins are the distance between the stored level and the current one. With 12 stored and
        // 15 current, 15 is stored and 3 is added; a restart at 15 finds no difference and adds
        // nothing. Storing comes before Add, so the same levels are not counted again if Add leads
        // back to a start.
        var last = entry.GetAux(MINI_GAME_KEY, 1);
        var current = CurrentLevel;
        if (last != current)
        {
            entry.SetAux(MINI_GAME_KEY, current);
            Add(current - last);
        }
    }

    /// <summary>
    /// This task reads the level when the step starts and attaches no handler, so there is nothing
    /// to detach here. The empty override also keeps the base version from running.
    /// </summary>
    public override void CleanReferences()
    {
    }

    public override int MaxProgress() => Amount;

    public override Sprite? GetTaskIcon() => Catalogue?.MinigameIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToMatch3Button();
}

/// <summary>Reach a match-3 level: complete once the level has been won (the current level is past it).</summary>
public class ReachMiniGameLevelTaskData : HostedTaskData
{
    public int Ammount = 1;
    public int Level;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.ReachMiniGameLvl;

    public override bool isCompleted(int progress) => progress >= 1;

    public override bool LoadData(Step step)
    {
        if (!base.LoadData(step))
        {
            return false;
        }

        Level = unchecked((int)(step.What ?? 0));
        return true;
    }

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        // The comparison is strict because the current level is the one still to be won: a goal of
        // 10 is not met at level 10, only from 11 on. The test runs at each start of the step, not
        // when a level is won.
        if (Level < (Save?.Match3Data?.Level?.CurrentLevel ?? 1))
        {
            Add(1);
        }
    }

    public override void CleanReferences()
    {
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.MinigameIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToMatch3Button();
}

/// <summary>Reach the first milestone of the points meter.</summary>
public class CollectMilestonePointsTaskData : HostedTaskData
{
    public int Ammount = 1;

    /// <summary>
    /// Protected because the last-milestone task tests the meter against the same level.
    /// </summary>
    protected static int CurrentLevel => Save?.Match3Data?.Level?.CurrentLevel ?? 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.MilestonePoints;

    public override bool isCompleted(int progress) => progress >= 1;

    public override void Subscribe() => GameEvents.OnMilestoneCompleted += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnMilestoneCompleted -= OnUpdate;

    public void OnUpdate() => Add(1);

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.FirstMilestoneIcon;

    public override bool IsTaskPossible()
    {
        // The meter is not active at each match-3 level, so the task is refused while the host
        // reports it off for the current one.
        if (Host.OMeterActiveForLevel(CurrentLevel))
        {
            return true;
        }

        Logger.LogError(Format("[Invalid Task] OMeter shouldn't be active for the current M3 level [{0}]", CurrentLevel));
        return false;
    }

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToOMeter(IndicatorHandObject.HandIndicatorType.FirstMilestone);
}

/// <summary>Reach the last milestone of the points meter.</summary>
public class CompleteMilestoneLvlTaskData : CollectMilestonePointsTaskData
{
    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.CompleteAMilestone;

    /// <summary>
    /// Replaces the parent's event without calling the base, so reaching the first milestone does
    /// not count here. Unsubscribe is overridden with it; overriding only one would leave the
    /// handler attached to the other event. Completion and OnUpdate are inherited.
    /// </summary>
    public override void Subscribe() => GameEvents.OnLastMilestoneCompleted += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnLastMilestoneCompleted -= OnUpdate;

    public override Sprite? GetTaskIcon() => Catalogue?.FullMilestoneIcon;

    public override bool IsTaskPossible() => Host.OMeterActiveForLevel(CurrentLevel);

    public override void GuidePlayer() => MissionNavigationHelper.GoToOMeter(IndicatorHandObject.HandIndicatorType.LastMilestone);
}

/// <summary>Open a number of loot boxes.</summary>
public class OpenLootBoxesTaskData : HostedTaskData
{
    public int Ammount;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.OpenLootBoxes;

    public override bool isCompleted(int progress) => progress >= Ammount;

    public override bool LoadData(Step step)
    {
        // Only the presence of the amount is checked here; unlike the item task, its size is not
        // tested.
        if (!base.LoadData(step) || !Require(step.Amount, "amount", step))
        {
            return false;
        }

        Ammount = unchecked((int)step.Amount!.Value);
        return true;
    }

    public override void Subscribe() => GameEvents.OnLootBoxClaimed += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnLootBoxClaimed -= OnUpdate;

    /// <summary>
    /// The box is not examined, so each claim counts as one whatever the box is.
    /// </summary>
    public void OnUpdate(Velmor.Rewards.LootBox box) => Add(1);

    public override int MaxProgress() => Ammount;

    public override Sprite? GetTaskIcon() => Catalogue?.LootboxesIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToLootboxes();
}

/// <summary>Connect the social-network account: complete once its login reward has been claimed.</summary>
public class ConnectToFacebookTaskData : HostedTaskData
{
    public int Ammount = 1;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.ConnectToFacebook;

    public override bool isCompleted(int progress) => progress >= 1;

    public override void Subscribe() => GameEvents.OnFacebookRewardClaimed += OnUpdate;

    public override void Unsubscribe() => GameEvents.OnFacebookRewardClaimed -= OnUpdate;

    public override void OnTaskStart()
    {
        base.OnTaskStart();
        // Notes whether the reward was already claimed when the step began. It is set before
        // OnUpdate so that whatever Add sets off can already read it. The direct call is needed
        // because a reward claimed earlier need not raise its event again.
        IsTaskDoneFromTheBeginnig = Save?.ClaimedFacebookLogin == true;
        OnUpdate();
    }

    public void OnUpdate()
    {
        // The save decides, not the event, which lets the start of the step and the event share
        // this method. The flag must therefore be set in the save before the event is raised.
        if (Save?.ClaimedFacebookLogin == true)
        {
            Add(1);
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.FacebookIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToFacebook();
}

/// <summary>
/// Write a profile name. Its step opens no mission screen: the name popup opens at once, with the camera and the
/// characters kept where the last dialog line left them.
/// </summary>
public class WriteProfileNameTaskData : HostedTaskData
{
    public int Ammount = 1;
    /// <summary>
    /// True exactly while this task's OnUpdate is attached to the name event.
    /// </summary>
    private bool _nameHandlerAdded;

    public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.TaskTypes.WriteProfileName;

    public override bool isCompleted(int progress) => progress >= 1;

    public override bool RequiresOpeningMissionsScreenOnFirstStart() => false;

    public override void OnTaskStart()
    {
        base.OnTaskStart();

        // At most one handler per task, however often the step starts again.
        if (!_nameHandlerAdded)
        {
            GameEvents.OnProfileNameUpdated += OnUpdate;
            _nameHandlerAdded = true;
        }

        if (_taskGroup != null)
        {
            // Cleared at each start as well, since the override above speaks only for the first
            // one.
            _taskGroup.OpenMissionsScreen = false;
        }

        // The scene is arranged before the popup is requested, and the handler is attached before
        // both, so a name entered in the popup is heard.
        PlaceCameraAndCharactersAccordingToLastDialogue();
        MissionNavigationHelper.GoToProfileNamePopup();
    }

    /// <summary>
    /// Undoes what OnTaskStart attached, as this class has no Subscribe of its own. Resetting the
    /// flag lets a later start attach the handler again, and a second call does nothing.
    /// </summary>
    public override void Unsubscribe()
    {
        if (_nameHandlerAdded)
        {
            GameEvents.OnProfileNameUpdated -= OnUpdate;
            _nameHandlerAdded = false;
        }
    }

    /// <summary>The step ended: nothing of this task keeps listening.</summary>
    public override void OnTaskGroupEnd() => CleanReferences();

    public void OnUpdate(string name)
    {
        // Tests the name in the save rather than the one passed in, so the save must be updated
        // before the event is raised. An empty saved name adds no progress.
        if (!string.IsNullOrEmpty(Save?.ProfileName))
        {
            Add(1);
        }
    }

    public void PlaceCameraAndCharactersAccordingToLastDialogue()
    {
        // Looked up once, so that the camera and the characters follow the same line; with no
        // line, both stay untouched.
        var line = GetLastDialogData();
        KeepCameraAccordingToDialogue(line);
        KeepCharactersInPlaceAccordingToDialogue(line);
    }

    /// <summary>The last line of the dialog step before this one; none without a running mission or a line.</summary>
    public DialogData? GetLastDialogData()
    {
        var missionId = _taskGroup?.MissionState?.ID;
        var manager = NarrativeMissionsManager.Exists ? NarrativeMissionsManager.Instance : null;
        // A missing manager and a mission that has not started both end here, as either makes the
        // pattern fail.
        if (missionId == null || manager?.GetStartedMission(missionId.Value) is not { } mission)
        {
            return null;
        }

        // The dialog is expected in the step just before this one: at step index 4, the lines of
        // step 3 are read. The pattern below treats a null and an empty array alike as no line.
        var lines = mission.GetDialogDataAtStep((mission.State?.CurrentStepIndex ?? 0) - 1);
        return lines is { Length: > 0 } ? lines[^1] : null;
    }

    public void KeepCameraAccordingToDialogue(DialogData? line)
    {
        if (line != null)
        {
            Host.KeepCameraOn(line.Where, line.TalkingCharacter);
        }
    }

    public void KeepCharactersInPlaceAccordingToDialogue(DialogData? line)
    {
        if (line != null)
        {
            // The last argument is a function, not a value, so the host sees the progress as it is
            // at the time of each call and gets true once the name has been counted.
            Host.KeepCharactersInPlace(line.CharactersInBuilding, line.CharacterDirections, line.Where, () => isCompleted(Progress()));
        }
    }

    public override int MaxProgress() => 1;

    public override Sprite? GetTaskIcon() => Catalogue?.ProfileIcon;

    public override bool IsTaskPossible() => true;

    public override bool IsAValidTask() => true;

    public override void GuidePlayer() => MissionNavigationHelper.GoToProfileNamePopup();
}
