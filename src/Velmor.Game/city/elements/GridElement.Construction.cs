/*
 * Runs the timed life of a city element: building, unveiling, upgrading, breaking and repair,
 * steered by the CurrentAction of its saved state. StartConstruction and OnRepairStart set that
 * action and ask TimedActionsManager for a timer; when it ends, OnActionEnd hands the id to
 * CheckTimedActionResult, which picks the next step from the id and the current action. A finished
 * build waits as ConstructionReady, unless it is automatic, until CompleteConstruction makes it
 * Idle and starts the break loop. Results arrive only after SubscribeToTimedActionsManager has
 * registered the origin id, and Unsuscribe undoes that.
 */
using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;

namespace Velmor.City;

public partial class GridElement
{
    // ---- construction ----

    /// <summary>Sets the element down: a moved one saves its cell, a new one starts building.</summary>
    public virtual void StartConstruction(GalleryTabType origin)
    {
        // Runs ahead of the null check, so the slot settles even when there is no state or
        // definition to build from.
        ShowGridElementSlotPlaced();
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        if (_isEditing)
        {
            // Clears _isEditing, which marks a placed element being moved; the early return keeps
            // a move from starting another build or sending the placed event.
            SetEditStatus(false);
            Save();
            return;
        }

        NotificationCenter.For<EventOnGridElementPlaced>().Broadcast(new OnGridElementPlacedData(state, origin));
        // A zero or negative time needs no timer: the element goes straight to ConstructionReady
        // with its final texture showing, and CompleteConstruction still has to follow.
        if (_nodeData.ConstructionTime <= 0)
        {
            SetConstructionReady(true);
        }
        else
        {
            // Kept because CurrentAction is overwritten below and the notification depends on it:
            // a New element reports Constructing, any other, such as an upgraded Idle one, reports
            // Unveiling.
            var before = state.CurrentAction;
            StartConstructionAnimation();
            state.CurrentAction = ActionType.Constructing;
            if (TimedActionsManager.Exists)
            {
                TimedActionsManager.Instance!.CreateTimedAction(out state.ConstructionActionId, TimedActionOriginId, _nodeData.ConstructionTime);
            }

            // Caps the time before the cast, since int cannot hold more: 3,000,000,000 becomes
            // 2,147,483,647, while 90 stays 90.
            var seconds = (int)System.Math.Min(int.MaxValue, _nodeData.ConstructionTime);
            var notifications = GameNotificationsManager.Instance.NotificationsData;
            if (_nodeData.Category == GridElementType.CharacterBuilding)
            {
                notifications.CharacterUnlocked(seconds);
            }
            else
            {
                notifications.BuildingCompleted(before == ActionType.New ? ActionType.Constructing : ActionType.Unveiling, seconds);
            }
        }

        Save();
    }

    public void StartConstructionAnimation()
    {
        SetFinalBuildingTextureVisibility(0f);
        if (_nodeData == null)
        {
            return;
        }

        _statusEffect?.PlayEffect(_nodeData.BuildWIPAnimation, _nodeData.BuildTexture);
        // Smoke goes with one animation id only. A live instance is kept on repeated calls, and
        // one whose object has been destroyed is replaced.
        if ((_constructionSmoke == null || _constructionSmoke.GameObject.IsDestroyed) && _nodeData.BuildWIPAnimation == CONSTRUCTION_ANIMATION_ID)
        {
            var template = BalanceManager.Instance?.Data?.GridConfig?.ConstructionSmokeTemplate;
            if (template != null)
            {
                var smoke = GameObject.Instantiate(template, Transform);
                smoke.SetActive(true);
                smoke.Transform.LocalPosition = Vector3.Zero;
                _constructionSmoke = smoke.GetComponent<ConstructionSmoke>();
                _constructionSmoke?.StartWithDelay(SMOKE_DELAY);
            }
        }
    }

    /// <summary>
    /// Marks the build as finished but not yet completed. With showFinalTexture false the
    /// work-in-progress animation keeps playing, unless the definition has none (id 0), in which
    /// case the final texture appears anyway.
    /// </summary>
    public void SetConstructionReady(bool showFinalTexture)
    {
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        state.CurrentAction = ActionType.ConstructionReady;
        _tooltip?.ShowConstructionReady();
        // Stopped before the branch below, because StartConstructionAnimation may start an effect
        // again and a later stop would end that one.
        _statusEffect?.StopEffect();
        if (_nodeData.BuildWIPAnimation == 0 || showFinalTexture)
        {
            SetFinalBuildingTextureVisibility(1f);
        }
        else
        {
            StartConstructionAnimation();
        }

        // Has to follow the branch above: StartConstructionAnimation can create smoke, and a ready
        // building keeps none.
        DestroySmoke();
        NotificationCenter.For<EventOnGridElementReady>().Broadcast(state);
    }

    private void DestroySmoke()
    {
        if (_constructionSmoke != null)
        {
            GameObject.Destroy(_constructionSmoke.GameObject);
            _constructionSmoke = null;
        }
    }

    /// <summary>
    /// Reached when the construction timer ends, or from CheckConstructionStatus for an element
    /// that is already ready. Automatic buildings complete here without a tap; the others stay
    /// ConstructionReady until OnClick completes them.
    /// </summary>
    public virtual void OnConstructionEnd()
    {
        if (_nodeData?.AutomaticBuilding == true)
        {
            CompleteConstruction();
            return;
        }

        ConstructionMenu.CloseIfOpen();
        SetConstructionReady(false);
    }

    public virtual void CompleteConstruction()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        _statusEffect?.StopEffect();
        _tooltip?.Hide();
        // Idle must be set before StartBreakLoop, which returns without a timer while the action
        // is Constructing or ConstructionReady.
        state.CurrentAction = ActionType.Idle;
        SetFinalBuildingTextureVisibility(1f);
        StartBreakLoop();
        UpdateRotation();
        Init(state);
        // A false NotifyConstruction mutes a single completion: it is set back to true here, so
        // the next finished upgrade is broadcast.
        if (state.NotifyConstruction)
        {
            NotificationCenter.For<EventOnGridElementBuilt>().Broadcast(state);
        }
        else
        {
            state.NotifyConstruction = true;
        }

        var fireworks = BalanceManager.Instance?.Data?.GridConfig?.GridElementFireworksTemplate;
        if (fireworks != null)
        {
            var instance = GameObject.Instantiate(fireworks, Transform);
            instance.SetActive(true);
            instance.Transform.LocalPosition = Vector3.Zero;
        }

        DestroySmoke();
        Save();
    }

    /// <summary>
    /// Brings the element back in line with its stored action. No construction timer is created
    /// here; for Constructing the end still comes through OnActionEnd, while an unfinished
    /// unveiling is played again.
    /// </summary>
    public virtual void CheckConstructionStatus()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Constructing:
                Logger.Log("Building is under construction " + state.InstanceId);
                StartConstructionAnimation();
                break;
            case ActionType.ConstructionReady:
                Logger.Log("Building is under has contruction ready");
                OnConstructionEnd();
                break;
            case ActionType.Unveiling:
                UnveilConstruction();
                break;
        }
    }

    public void UnveilConstruction()
    {
        _tooltip?.Hide();
        // With no effect player, definition or finishing animation (id 0) there is no callback to
        // wait for, so the build completes at once.
        if (_statusEffect == null || _nodeData == null || _nodeData.BuildFinishedAnimation == 0)
        {
            CompleteConstruction();
            return;
        }

        _elementState!.CurrentAction = ActionType.Unveiling;
        // CompleteConstruction is handed over as the callback, so the element stays Unveiling
        // until the effect calls it.
        _statusEffect.PlayEffect(_nodeData.BuildFinishedAnimation, _nodeData.BuildTexture, CompleteConstruction);
    }

    /// <summary>
    /// Starts building the next level. The next definition is checked before the saved id changes: an upgrade
    /// to a missing definition is logged and the element stays as it was.
    /// </summary>
    public virtual void OnUpgrade(Currency cost)
    {
        HideScreen();
        var state = _elementState;
        if (state == null || _nodeData == null)
        {
            return;
        }

        // Read before UpdateElementId changes the saved id, because the upgrade event reports both
        // the former and the next one.
        var formerId = state.ElementId;
        var nextId = _nodeData.NextUpgradeElementId;
        var next = BalanceManager.Instance?.Data?.GetGridElement(nextId);
        if (next == null)
        {
            Logger.LogError("[GridElement Upgrade] Element with ID: " + nextId + " not found in data.");
            return;
        }

        Profile.Instance!.Data.City.UpdateElementId(state, nextId);
        MapEvents.OnUpgradeBuilding(formerId, nextId, cost);
        // Swapped before StartConstruction, which takes build time, category and animations from
        // _nodeData; otherwise the build would run on the former level's values.
        _nodeData = next;
        StartConstruction(GalleryTabType.None);
    }

    // ---- breaking and repair ----

    private RepairData? ValidRepairData => _nodeData?.RepairData is { } repair && repair.IsValid() ? repair : null;

    public virtual void StartBreakLoop()
    {
        var state = _elementState;
        // Null when the definition or its repair data is missing or IsValid fails, so such an
        // element gets no break timer.
        var repair = ValidRepairData;
        if (state == null || repair == null || state.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady)
        {
            return;
        }

        if (TimedActionsManager.Exists)
        {
            // BreakingActionId also holds the repair timer's id; CheckTimedActionResult tells the
            // two apart by whether the action is Repairing.
            TimedActionsManager.Instance!.CreateTimedAction(out state.BreakingActionId, TimedActionOriginId, repair.BreakLoop);
        }

        Logger.Log(RepairDebugTag + "Started breaking loop for " + Name);
    }

    public virtual void OnBreakLoopEnd()
    {
        Logger.Log(RepairDebugTag + "Break Loop Over For " + Name);
        var state = _elementState;
        var repair = ValidRepairData;
        // Checked again because the action can change while the timer runs: an upgrade started
        // meanwhile sets Constructing, and a building site must not break. CompleteConstruction
        // starts a new loop afterwards.
        if (state == null || repair == null || state.CurrentAction is ActionType.Constructing or ActionType.ConstructionReady)
        {
            return;
        }

        var roll = Velmor.Engine.Random.Range(0, 100);
        if (roll > repair.BreakChance)
        {
            StartBreakLoop();
            return;
        }

        state.CurrentAction = ActionType.Broken;
        _tooltip?.ShowRepair();
        _statusEffect?.PlayBroken();
        if (TimedActionsManager.Exists)
        {
            // A broken element waits for the player, so the timers under its origin are dropped;
            // OnRepairStart creates the next one.
            TimedActionsManager.Instance!.CancelAllTimedActions(TimedActionOriginId);
        }
    }

    public virtual void OnRepairStart()
    {
        Logger.Log(RepairDebugTag + "Started repair for " + Name);
        var state = _elementState;
        var repair = _nodeData?.RepairData;
        if (state == null || repair == null)
        {
            return;
        }

        SetFinalBuildingTextureVisibility(0.5f);
        // With no repair time OnRepairEnd runs within this call, which restores the texture dimmed
        // above and returns the element to Idle.
        if (repair.SecondsToRepair <= 0)
        {
            OnRepairEnd(TimedActionsManager.ActionResult.Autocompleted);
            return;
        }

        // Without this action CheckTimedActionResult would take the end of the repair timer for
        // the end of a break loop.
        state.CurrentAction = ActionType.Repairing;
        _tooltip?.ShowTime();
        _statusEffect?.PlayReparing();
        if (TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.CreateTimedAction(out state.BreakingActionId, TimedActionOriginId, repair.SecondsToRepair);
        }

        GameNotificationsManager.Instance.NotificationsData.BuildingCompleted(ActionType.Repairing, (int)System.Math.Min(int.MaxValue, repair.SecondsToRepair));
    }

    public virtual void OnRepairEnd(TimedActionsManager.ActionResult result)
    {
        ConstructionMenu.CloseIfOpen();
        Logger.Log(RepairDebugTag + "Repaired " + Name);
        if (_elementState == null)
        {
            return;
        }

        // The new loop reuses BreakingActionId, so an action left at Repairing would make the end
        // of that loop count as another repair.
        _elementState.CurrentAction = ActionType.Idle;
        SetFinalBuildingTextureVisibility(1f);
        _tooltip?.Hide();
        _statusEffect?.StopEffect();
        StartBreakLoop();
    }

    public virtual void CheckRepairStatus()
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        switch (state.CurrentAction)
        {
            case ActionType.Repairing:
                SetFinalBuildingTextureVisibility(0.5f);
                _tooltip?.ShowTime();
                _statusEffect?.PlayReparing();
                break;
            case ActionType.Broken:
                _tooltip?.ShowRepair();
                _statusEffect?.PlayBroken();
                break;
            default:
                // StartBreakLoop itself turns away elements that are under construction or waiting
                // as ready, so they need no case here.
                StartBreakLoop();
                break;
        }
    }

    // ---- timed actions ----

    private IEnumerator SubscribeToTimedActionsManager()
    {
        var timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        // Zero means not subscribed. The stored id is released rather than the current
        // TimedActionOriginId, so the release matches what was registered even if the property has
        // changed.
        if (_currentlySubscribedTimedActionOriginId != 0 && timers != null)
        {
            timers.UnsubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId);
            _currentlySubscribedTimedActionOriginId = 0;
        }

        yield return _waitForEndOfFrame;
        // Looked up again because the service may have gone during the wait; the state is checked
        // after the wait for the same reason.
        timers = TimedActionsManager.Exists ? TimedActionsManager.Instance : null;
        _subscribeToTimedActionsManagerCoroutine = null;
        if (timers == null || _elementState == null)
        {
            yield break;
        }

        _currentlySubscribedTimedActionOriginId = TimedActionOriginId;
        timers.SubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId, OnActionEnd);
    }

    private void OnActionEnd(int actionId, TimedActionsManager.ActionResult result)
    {
        // Results are dropped while the element is selected in the designer editor, so a timer
        // does not change its state in the middle of an edit.
        if (_isSelectedInGDMode)
        {
            return;
        }

        try
        {
            CheckTimedActionResult(actionId, result);
            Save();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // A timer callback never throws into the timer service: the element logs and keeps its state.
            Logger.LogError($"[GridElement] Timed action {actionId} of {StateInstanceId} failed: {ex.Message}");
        }
    }

    public virtual void CheckTimedActionResult(int actionId, TimedActionsManager.ActionResult result)
    {
        var state = _elementState;
        if (state == null)
        {
            return;
        }

        // Asking for Constructing as well as the id means a late or repeated result is ignored
        // once the build has moved on.
        if (actionId == state.ConstructionActionId && state.CurrentAction == ActionType.Constructing)
        {
            OnConstructionEnd();
        }

        if (actionId == state.BreakingActionId)
        {
            if (state.CurrentAction == ActionType.Repairing)
            {
                OnRepairEnd(result);
            }
            else
            {
                OnBreakLoopEnd();
            }
        }
    }

    /// <summary>Stops the pending subscription and unsubscribes the origin (before the map removes the element).</summary>
    public void Unsuscribe()
    {
        // The pending coroutine is stopped first; left running, it would subscribe the element
        // again after this method had released it.
        if (_subscribeToTimedActionsManagerCoroutine != null)
        {
            StopCoroutine(_subscribeToTimedActionsManagerCoroutine);
            _subscribeToTimedActionsManagerCoroutine = null;
        }

        if (_currentlySubscribedTimedActionOriginId != 0 && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.UnsubscribeToTimedEvents(_currentlySubscribedTimedActionOriginId);
        }

        _currentlySubscribedTimedActionOriginId = 0;
        RemoveGridLoadedHandler();
    }

    protected override void OnUnsubscribe()
    {
        base.OnUnsubscribe();
        _currentlySubscribedTimedActionOriginId = 0;
        RemoveGridLoadedHandler();
        // Detached so that a slot still animating does not call back into this element.
        if (_gridElementSlot != null)
        {
            _gridElementSlot.AnimationCompleted -= OnSlotAnimationCompleted;
        }
    }
}
