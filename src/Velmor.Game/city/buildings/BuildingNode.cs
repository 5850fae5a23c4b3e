using System.Numerics;
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// A placed production building. Once built it runs a production timer under its own origin: Idle, Producing
/// (timer running), ProductionReady (bubble or goods shown, waiting for the tap), then Producing again after the
/// rewards flew home. A breakdown cancels the production and the repair's end makes it ready; an upgrade cancels it
/// and the completed upgrade starts a new one.
/// </summary>
public class BuildingNode : GridElement
{
    protected BuildingData? _buildingData;

    public BuildingData? BuildingData => _buildingData;

    /// <summary>The definition counts for production: a building definition in the game version and not deprecated.</summary>
    protected bool IsActiveDefinition => _buildingData != null && _buildingData.IsElementActive();

    protected bool Produces => IsActiveDefinition && _buildingData!.ProducesRewards();

    public override void Init(GridElementState state)
    {
        base.Init(state);
        _buildingData = _nodeData as BuildingData;
        if (_nodeData == null)
        {
            return;
        }

        if (_buildingData == null)
        {
            Logger.LogError("[BuildingNode] No Building Data Found for node " + _nodeData.Name + ". Check if the category for the object is correct");
            return;
        }

        supportedGenericMissionsCount = _buildingData.GenericMaxAllowed;
    }

    public BuildingProductionState GetProductionState() => new(_elementState, _buildingData);

    public override void OnGridLoaded()
    {
        base.OnGridLoaded();
        if (IsActiveDefinition)
        {
            CheckProductionStatus();
        }
    }

    public virtual void CheckProductionStatus()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Idle:
                StartProduction();
                break;
            case ActionType.Producing:
                if (Timers?.GetTimedAction(state.ProductionActionId) == null)
                {
                    StartProduction();
                }
                else if (!Produces)
                {
                    Timers.CancelTimedAction(state.ProductionActionId);
                    state.CurrentAction = ActionType.Idle;
                }

                break;
            case ActionType.ProductionReady:
                if (Produces)
                {
                    ShowProductionTooltip();
                }
                else
                {
                    state.CurrentAction = ActionType.Idle;
                }

                break;
        }
    }

    protected static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    public virtual void StartProduction()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        if (!Produces)
        {
            state.CurrentAction = ActionType.Idle;
            return;
        }

        state.CurrentAction = ActionType.Producing;
        Timers?.CreateTimedAction(out state.ProductionActionId, TimedActionOriginId, _buildingData!.ProductionTime);
        Save();
    }

    public override void CheckTimedActionResult(int actionId, TimedActionsManager.ActionResult result)
    {
        base.CheckTimedActionResult(actionId, result);
        var state = _elementState;
        if (state != null && actionId == state.ProductionActionId && state.CurrentAction == ActionType.Producing)
        {
            OnProductionEnd(result);
        }
    }

    public virtual void OnProductionEnd(TimedActionsManager.ActionResult result)
    {
        if (result == TimedActionsManager.ActionResult.Incomplete)
        {
            StartProduction();
            return;
        }

        if (!_isEditing && GridMap.Initialized)
        {
            ShowProductionTooltip();
        }

        _elementState!.CurrentAction = ActionType.ProductionReady;
        HideScreen();
    }

    public virtual void ShowProductionTooltip()
    {
        if (Produces)
        {
            _tooltip?.Show(_buildingData!.ProduceCurrency.Type);
        }
        else
        {
            _tooltip?.Hide();
        }
    }

    public override void OnClick()
    {
        var state = _elementState;
        if (!IsActiveDefinition || state == null)
        {
            base.OnClick();
            return;
        }

        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(_clickSFX, false);
        if (_isEditing)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Constructing:
            case ActionType.ConstructionReady:
            case ActionType.Broken:
            case ActionType.Repairing:
                base.OnClick();
                return;
            case ActionType.Unveiling:
                return;
        }

        var collected = false;
        if (state.CurrentAction == ActionType.ProductionReady)
        {
            CollectProduction();
            collected = true;
        }

        var finished = GenericMissionsManager.GetMissionsInProgressByBuildingInstanceId(state.InstanceId).Where(IsFinished).ToList();
        if (finished.Count > 0)
        {
            foreach (var job in finished)
            {
                GenericMissionsManager.CollectGenericMission(job);
            }

            return;
        }

        if (collected)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, false);
        }

        ShowScreen();
    }

    private static bool IsFinished(GenericMissionState job) => job.isFinished();

    public override void OnShowScreen()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        if (state.CurrentAction is ActionType.Constructing or ActionType.Broken or ActionType.Repairing)
        {
            // A building under construction or repair is not producing: its own screen is the construction menu or
            // the repair popup (the breakdown cancelled the production, so the building screen would offer a collect
            // of nothing, and the building could never be repaired).
            base.OnShowScreen();
        }
        else if (Produces)
        {
            BuildingScreen.ShowBuildingScreen(state, OnUpgrade);
        }
        else if (GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(state.InstanceId) != null)
        {
            // A job is what there is to show at a building that produces nothing: the job's screen.
            base.OnShowScreen();
        }
    }

    public override bool HasInfoToShowOnScreen()
    {
        var state = _elementState;
        return state != null && (state.CurrentAction is ActionType.Constructing or ActionType.Broken or ActionType.Repairing
            || (_buildingData?.ProducesRewards() ?? false)
            || GenericMissionsManager.GetMissionInProgressByBuildingInstanceId(state.InstanceId) != null);
    }

    public override void HideScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.GetOpenedMenuScreen(MenuScreenType.Building) is BuildingScreen { IsOpen: true } screen)
        {
            screen.Close();
        }
    }

    public override void OnClickHold()
    {
        if (_elementState == null || _nodeData == null)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, true);
        }

        SetEditStatus(true);
        GridEditorScreen.ShowForMovingOrSelling(_nodeData.SellPrice, _elementState, true, null);
    }

    public override void SetEditStatus(bool isActive)
    {
        base.SetEditStatus(isActive);
        if (!isActive && _elementState?.CurrentAction == ActionType.ProductionReady)
        {
            ShowProductionTooltip();
        }
    }

    /// <summary>
    /// Flies every reward of the definition home from the building and starts the next production; a definition
    /// that yields items waits while the inventory has no room for them. Answers whether it collected.
    /// </summary>
    public virtual bool CollectProduction()
    {
        if (!IsActiveDefinition)
        {
            return false;
        }

        var rewards = _buildingData!.GetRewards();
        var items = rewards.OfType<ItemRecord>().Sum(r => (long)r.Amount);
        if (items > 0 && InventoryManager.IsReady() && !InventoryManager.Instance!.SpaceLeftFor((int)System.Math.Min(items, int.MaxValue), EarnSource.BuildingProduction))
        {
            return false;
        }

        var origin = Transform.Position;
        var flyIn = RewardAnimationsManager.IsReady() ? RewardAnimationsManager.Instance : null;
        foreach (var reward in rewards)
        {
            // The definition's list stays as it is: each collection flies copies of its records.
            var copy = reward.Clone();
            if (flyIn != null)
            {
                flyIn.PlayRecordAnimation(origin, copy);
            }
            else
            {
                EconomyServices.Current.PlayRewardsAnimations(origin, [copy]);
            }
        }

        RestartProduction();
        Save();
        return true;
    }

    public virtual void RestartProduction()
    {
        _tooltip?.Hide();
        StartProduction();
    }

    public override void OnRepairEnd(TimedActionsManager.ActionResult result)
    {
        base.OnRepairEnd(result);
        if (_elementState != null && Produces)
        {
            // The breakdown cancelled the production; it is ready at once.
            OnProductionEnd(TimedActionsManager.ActionResult.Autocompleted);
        }
    }

    public override void OnUpgrade(Currency cost)
    {
        if (_elementState != null)
        {
            Timers?.CancelTimedAction(_elementState.ProductionActionId);
        }

        base.OnUpgrade(cost);
    }

    public override void CompleteConstruction()
    {
        base.CompleteConstruction();
        StartProduction();
    }
}

/// <summary>
/// A supplier: a production building whose definition also yields an item (shown as goods on the building when
/// ready) and may pay a bonus box after a collection.
/// </summary>
public class SupplierBuildingNode : BuildingNode
{
    public SupplierDisplay? _supplierDisplay;
    public Velmor.Engine.GameObject? _aboveDisplay;
    protected SupplierBuildingData? _supplierData;

    public override void Init(GridElementState state)
    {
        base.Init(state);
        if (_nodeData == null)
        {
            return;
        }

        _supplierData = _nodeData as SupplierBuildingData;
        if (_supplierData == null)
        {
            Logger.LogError("[Supplier Building] No Supplier Data Found for node " + _nodeData.Name + ". Check if the category for the object is correct");
            return;
        }

        _supplierDisplay?.Transform.SetAsLastSibling();
        _aboveDisplay?.Transform.SetAsLastSibling();
    }

    private bool SupplierActive => _supplierData != null && _supplierData.IsElementActive();

    public Vector3[] GetItemPointPositions(bool flipped)
    {
        var points = _supplierData?.GetItemPoints() ?? [];
        var origin = Transform.Position;
        return [.. points.Where(p => p != Vector2.Zero).Select(p => origin + new Vector3(flipped ? -p.X : p.X, p.Y, 0f))];
    }

    public Vector3 GetForegroundOffset(bool flipped)
    {
        var offset = _supplierData?.GetForegroundOffet() ?? Vector2.Zero;
        return Transform.Position + new Vector3(flipped ? -offset.X : offset.X, offset.Y, 0f);
    }

    public Velmor.Engine.Sprite? GetForegroundSprite() => _supplierData?.GetForegroundSprite();

    public override void Sort(int number)
    {
        base.Sort(number);
        _supplierDisplay?.Sort(number);
    }

    public override void OnPurchase(Currency cost)
    {
        base.OnPurchase(cost);
        MapEvents.OnSupplierBuildingPurchase(ID, cost);
    }

    public override void OnClickHold() => base.OnClickHold();

    /// <summary>
    /// The building's collection, then the bonus roll: only a collection that went through rolls, so tapping a
    /// full inventory again and again cannot fish for bonus boxes.
    /// </summary>
    public override bool CollectProduction()
    {
        if (!SupplierActive)
        {
            return false;
        }

        if (!base.CollectProduction())
        {
            return false;
        }

        if (_supplierData!.bonusRewardData != null && LootBoxManager.Instance?.TryToCreateBonusReward(_supplierData.bonusRewardData) is { } bonus)
        {
            if (RewardAnimationsManager.IsReady())
            {
                RewardAnimationsManager.Instance!.PlayRecordAnimation(Transform.Position, bonus);
            }
            else
            {
                EconomyServices.Current.PlayRewardsAnimations(Transform.Position, [bonus]);
            }
        }

        return true;
    }

    public override void RestartProduction()
    {
        _supplierDisplay?.Hide();
        base.RestartProduction();
    }

    public override void ShowProductionTooltip()
    {
        var data = _supplierData;
        if (data == null || !SupplierActive || data.ProduceItem.Amount <= 0 || !data.ItemActive || _supplierDisplay == null)
        {
            return;
        }

        _supplierDisplay.Show(data.ProduceItem.ID, GetForegroundSprite(), GetForegroundOffset(_currentRotation), GetItemPointPositions(_currentRotation), data.GetItemScale());
    }
}

/// <summary>The view of one building's running production that the building screen shows with its skip button.</summary>
public class BuildingProductionState : IProgressCheckable
{
    public const string UPGRADE_NUMBER_LOC_ID = "upgradable_suppliers_level_text";

    private readonly GridElementState? _state;
    private readonly BuildingData? _buildingData;
    private readonly ActionProgressData? _progressData;

    public BuildingProductionState(GridElementState? state, BuildingData? buildingData)
    {
        _state = state;
        _buildingData = buildingData;
        if (buildingData == null || !buildingData.ProducesRewards())
        {
            return;
        }

        _progressData = new ActionProgressData
        {
            ActionId = state?.ProductionActionId ?? 0,
            Rewards = [.. buildingData.GetRewards().Select(r => (r.GetSprite(), r.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)))],
            IsMovable = false,
            Sprite = buildingData.GetSprite(),
            Title = buildingData.Name,
            ImageTitle = buildingData.UpgradeNumber == 1 && buildingData.GetUpgradeIds().Count == 0
                ? string.Empty
                : EconomyServices.Current.Localize(UPGRADE_NUMBER_LOC_ID).Replace("%i", buildingData.UpgradeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
        };
    }

    /// <summary>None without a definition or when it produces nothing; else the data with the current production timer.</summary>
    public ActionProgressData GetProgressData()
    {
        if (_progressData == null)
        {
            return null!;
        }

        _progressData.ActionId = _state?.ProductionActionId ?? 0;
        return _progressData;
    }

    public SpendSource SkipSpendSource() => SpendSource.SpeedUpProduction;

    public VideoSource SkipVideoSource() => VideoSource.SpeedUpProduction;
}
