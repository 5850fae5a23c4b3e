/*
 * Moves an activity building between idle, running and ready to collect by writing the state's
 * CurrentAction. OnStartRide, OnMomentEnd and CollectRideResult make those changes and switch the
 * tooltip with them, while OnClick reads the action to choose what a tap does. The moment manager
 * holds the moments themselves, looked up by this building's ID, and Init brings the action back
 * in line with it. The time left is drawn by a coroutine whose handle, _counterRoutine, prevents a
 * second one from starting beside it.
 */
using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Moments;
using Velmor.UI;
using AudioManager = Velmor.UI.AudioManager;

namespace Velmor.Activities;

/// <summary>
/// The map element of an activity building: its saved action shows the moment (Producing while one runs,
/// ProductionReady while one waits to be collected), a tap opens the moment screen or collects, and a counter
/// under the tooltip shows the time left.
/// </summary>
public class MomentBuildingNode : GridElement
{
    /// <summary>How often the counter is refreshed, in seconds.</summary>
    public const float COUNTER_REFRESH_SECONDS = 0.5f;

    /// <summary>The sorting order the counter draws with.</summary>
    public const int COUNTER_SORTING_ORDER = 5;

    public TextRenderer? _tooltipCounter;
    private MomentBuildingData? _momentBuildingData;
    /// <summary>
    /// Keeps the counter loop from scheduling the notice again on every refresh;
    /// HideRideTooltipCounter resets it for the next run.
    /// </summary>
    private bool _launchedNotification;
    /// <summary>
    /// Non-null while a counter loop is running. Whatever ends the loop must also clear it, or
    /// ShowInProgressTooltip will not start another.
    /// </summary>
    private Coroutine? _counterRoutine;

    public MomentBuildingData? MomentData => _momentBuildingData;

    /// <summary>The ride-end notice of the counter now shown has been scheduled.</summary>
    public bool LaunchedNotification => _launchedNotification;

    /// <summary>
    /// Null when no manager exists; the members that use it then behave as if this building had no
    /// moment.
    /// </summary>
    private static MomentManager? Moments => MomentManager.Exists ? MomentManager.Instance : null;

    private MomentState? CurrentMoment => Moments?.GetInProgressMoment(ID);

    public override void Init(GridElementState state)
    {
        base.Init(state);
        // Data of another type gives null here. Init then logs and stops, and later taps and
        // screens fall back to the base element's behaviour.
        _momentBuildingData = Data as MomentBuildingData;
        if (_momentBuildingData == null)
        {
            Logger.LogError("[MomentBuildingNode] No Building Data Found for node " + (Data?.Name ?? Name) + ". Check if the category for the object is correct");
            return;
        }

        var moment = CurrentMoment;
        if (moment != null)
        {
            // A nonzero ActionId names the timed action that the counter reads, so such a moment
            // resumes as running. A moment without one, or one on an inactive element, goes
            // straight to waiting for collection.
            if (_momentBuildingData.IsElementActive() && moment.ActionId != 0)
            {
                OnStartRide();
            }
            else
            {
                OnMomentEnd(ID);
            }
        }

        if (IsNew)
        {
            GameEvents.TriggerOnMomentUnlocked(ID);
        }
    }

    protected override void OnSubscribe()
    {
        base.OnSubscribe();
        // The event carries a building id and reaches each subscribed node, which is why
        // OnMomentEnd compares it with its own ID. The removal in OnUnsubscribe must mirror this
        // line.
        GameEvents.OnMomentEnd += OnMomentEnd;
    }

    protected override void OnUnsubscribe()
    {
        base.OnUnsubscribe();
        GameEvents.OnMomentEnd -= OnMomentEnd;
    }

    public override void OnClick()
    {
        var state = State;
        if (IsEditing || state == null)
        {
            return;
        }

        // These cases come before the check for an active element, so a finished moment can still
        // be collected after its element has become inactive. Building and repair states are left
        // to the base class, and a tap during unveiling is ignored.
        switch (state.CurrentAction)
        {
            case ActionType.Constructing or ActionType.ConstructionReady or ActionType.Broken or ActionType.Repairing:
                base.OnClick();
                return;
            case ActionType.ProductionReady:
                CollectRideResult();
                return;
            case ActionType.Unveiling:
                return;
        }

        if (_momentBuildingData == null || !_momentBuildingData.IsElementActive())
        {
            base.OnClick();
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, false);
        }

        PlayClickSound();
        if (state.CurrentAction == ActionType.Producing)
        {
            // The saved action may say Producing after the manager's moment is gone, so this
            // method asks the manager again before it opens the screen.
            ShowInProgressScreen();
        }
        else if (state.CurrentAction == ActionType.Idle)
        {
            OnShowScreen();
        }
    }

    /// <summary>A moment under way opens the moment screen's producing view; with none left it is collected.</summary>
    public void ShowInProgressScreen()
    {
        var moment = CurrentMoment;
        if (moment != null)
        {
            // State must not be null here. OnClick has checked it; any other caller has to do the
            // same.
            MomentScreen.ShowMomentScreenProducing(State!);
            return;
        }

        CollectRideResult();
    }

    public override void OnClickHold()
    {
        var state = State;
        if (state == null)
        {
            return;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance!.SetSelectedElement(this, true);
        }

        SetEditStatus(true);
        GridEditorScreen.ShowForMoving(state, true, null);
    }

    /// <summary>
    /// A null State compares unequal to Idle, so an element without state cannot be moved either.
    /// </summary>
    public override bool CanBeMoved() => State?.CurrentAction == ActionType.Idle;

    public override void OnShowScreen()
    {
        var state = State;
        if (state == null)
        {
            return;
        }

        if (_momentBuildingData == null || !_momentBuildingData.IsElementActive() || state.CurrentAction == ActionType.Constructing)
        {
            base.OnShowScreen();
            return;
        }

        if (GameInput.Exists)
        {
            GameInput.Instance!.SetCameraFocus(Transform.Position, 0f, null);
        }

        // OnStartRide is handed over as a callback: opening the screen leaves the action
        // untouched, and the switch to Producing happens when the callback runs.
        MomentScreen.ShowMomentScreen(state, OnStartRide);
    }

    public override void HideScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.GetOpenedMenuScreen(MenuScreenType.Moment) is { } screen)
        {
            screen.Close();
        }
    }

    public override void OnPurchase(Currency cost)
    {
        base.OnPurchase(cost);
        MapEvents.OnSceneBuildingPurchase(ID, _momentBuildingData?.MomentId ?? 0, cost);
    }

    /// <summary>The building breaks only while no moment of it is under way.</summary>
    public override void StartBreakLoop()
    {
        // Comparing with true lets a missing manager count as no moment, and the break loop then
        // starts as usual.
        if (Moments?.IsMomentInProgress(ID) == true)
        {
            return;
        }

        base.StartBreakLoop();
    }

    /// <summary>A moment started here: the building shows it running and is saved.</summary>
    public void OnStartRide()
    {
        var state = State;
        if (state == null)
        {
            return;
        }

        // Set before Save so that the stored state already says Producing.
        state.CurrentAction = ActionType.Producing;
        ShowInProgressTooltip();
        Save();
    }

    /// <summary>A moment of this building ended: it waits to be collected.</summary>
    public void OnMomentEnd(int momentBuildingId)
    {
        var state = State;
        if (momentBuildingId != ID || state == null)
        {
            return;
        }

        // Unlike the start and the collection, this change does not call Save itself.
        state.CurrentAction = ActionType.ProductionReady;
        ShowReadyToCollectTooltip();
    }

    /// <summary>Collects the moment; once none of this building is left the building is idle again and saved.</summary>
    public void CollectRideResult()
    {
        var moments = Moments;
        // When the manager refuses the collection, the action and the tooltip stay as they are, so
        // the player can tap again.
        if (moments == null || !moments.CollectResult(ID))
        {
            return;
        }

        // Asked again after the collection: if the manager still reports a moment for this
        // building, the action and tooltip are left alone and a further collection is needed.
        if (!moments.IsMomentInProgress(ID) && State is { } state)
        {
            state.CurrentAction = ActionType.Idle;
            HideRideTooltipCounter();
            _tooltip?.Hide();
            Save();
        }
    }

    public Vector3 GetEntrancePosition() => GetExtraPointPosition(0);

    public void ShowInProgressTooltip()
    {
        _tooltip?.ShowSceneInProgress();
        if (_tooltipCounter != null)
        {
            // Must come before the coroutine starts, because the loop runs just as long as the
            // counter object is active and would otherwise end on its first test.
            _tooltipCounter.GameObject.SetActive(true);
        }

        // A call while the counter is already running refreshes the tooltip alone. On an inactive
        // object no routine is started, and a later call has to do it.
        if (_counterRoutine == null && GameObject.ActiveInHierarchy)
        {
            _counterRoutine = StartCoroutine(SetTooltipCounter());
        }
    }

    public void ShowReadyToCollectTooltip()
    {
        _tooltip?.ShowSceneReady();
        HideRideTooltipCounter();
    }

    /// <summary>Hides the counter and ends its routine; the next display schedules its own notice.</summary>
    public void HideRideTooltipCounter()
    {
        if (_counterRoutine != null)
        {
            StopCoroutine(_counterRoutine);
            _counterRoutine = null;
        }

        if (_tooltipCounter != null)
        {
            _tooltipCounter.GameObject.SetActive(false);
        }

        _launchedNotification = false;
    }

    private IEnumerator SetTooltipCounter()
    {
        if (_tooltipCounter != null)
        {
            _tooltipCounter.SortingOrder = COUNTER_SORTING_ORDER;
        }

        // A missing label does not end the loop, because the ride-end notice is scheduled from
        // here even when there is no text to update.
        while (_tooltipCounter == null || _tooltipCounter.GameObject.ActiveSelf)
        {
            var moment = CurrentMoment;
            if (moment != null && moment.ActionId != 0 && TimedActionsManager.Exists)
            {
                var left = TimedActionsManager.Instance!.CheckTimedActionProgress(moment.ActionId);
                // An overdue action would give a negative time; zero keeps both the text and the
                // notice from receiving one.
                if (left < TimeSpan.Zero)
                {
                    left = TimeSpan.Zero;
                }

                if (_tooltipCounter != null)
                {
                    _tooltipCounter.Text = CommonTools.TimeSpanToFormattedString(left);
                }

                if (!_launchedNotification)
                {
                    _launchedNotification = true;
                    // Seconds and minutes are the clock parts, while the hours are the whole total
                    // with days folded in: 1 day 2:03:04 is passed as 4, 3 and 26.
                    GameNotificationsManager.Instance.NotificationsData.RideEnded(Data?.Name ?? Name, left.Seconds, left.Minutes, (int)left.TotalHours);
                }
            }

            yield return new WaitForSeconds(COUNTER_REFRESH_SECONDS);
        }

        // Reached when the label was hidden without HideRideTooltipCounter; clearing the handle
        // lets the counter start again.
        _counterRoutine = null;
    }

    protected override void OnDestroy()
    {
        _counterRoutine = null;
        base.OnDestroy();
    }

    private void PlayClickSound() => (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(_clickSFX, false);
}
