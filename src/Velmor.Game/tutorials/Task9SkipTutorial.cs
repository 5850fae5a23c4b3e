/*
 * Runs a tutorial as a coroutine steered by one state field, which grid notifications and the
 * polling in ShouldTrigger both write. InternalInitRoutine must find the building id first, since
 * an id of 0 makes ShouldTrigger and the grid handlers ignore the building. Notifications and
 * mission updates lead to CheckAndTriggerIfRequired; once OnTrigger is running, it waits for the
 * same field to change between its steps. The mission's advance callback is parked in a second
 * field, which also tells OnTrigger whether to skip straight to the closing line.
 */
using System.Collections;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// Teaches skipping a construction: when the building of the sixth mission is placed it points at the building,
/// makes the construction screen's skip free, points at its skip button, then at the finished building's checkmark,
/// shows a closing line, and holds the mission's advance until it has finished.
/// </summary>
[GameDataRecord]
public sealed class Task9SkipTutorial : ScriptedExplanation
{
    public const int MISSION_ID = 6;

    /// <summary>
    /// 0 means that no building is watched: WatchedElement then returns null and OnWatched returns
    /// early.
    /// </summary>
    private int _elementId;
    /// <summary>
    /// Non-null while an advance is parked. Whoever runs it empties the field first, so one
    /// callback is not run twice.
    /// </summary>
    private Action? _runAfterTutorial;
    /// <summary>
    /// Written by OnWatched and ShouldTrigger, and read by the wait conditions of a running
    /// OnTrigger, so a change here moves the tutorial on.
    /// </summary>
    private ElementState _elementState;

    public enum ElementState
    {
        Unknown = 0,
        Constructing = 1,
        WaitingForCheckmarkTap = 2,
        Built = 3,
    }

    public string? PreTappingDialogueStepId { get; set; }

    public string? PostSkippingDialogueStepId { get; set; }

    /// <summary>The watched building's element id; 0 when mission 6 names none.</summary>
    [JsonIgnore]
    public int ElementId => _elementId;

    [JsonIgnore]
    public ElementState CurrentElementState => _elementState;

    /// <summary>Whether an advance of mission 6 is being held.</summary>
    [JsonIgnore]
    public bool HoldsAnAdvance => _runAfterTutorial != null;

    public override string GetExplanationId() => "task_9";

    public override IEnumerator InternalInitRoutine()
    {
        // The catalogue has to exist before the id can be looked up; a lookup made too early would
        // log an error and leave the id at 0.
        yield return new WaitUntil(static () => NarrativeMissionsHost.Current.Catalogue != null);
        _elementId = ExtractElementId();
        yield return new WaitUntil(static () => MissionsReady);
    }

    /// <summary>The building of mission 6's first building-placement task, walking the steps and their tasks in order.</summary>
    public static int ExtractElementId()
    {
        var mission = NarrativeMissionsHost.Current.Catalogue?.GetMissionData(MISSION_ID);
        if (mission != null)
        {
            foreach (var step in mission.Steps)
            {
                // Steps that are not task groups are passed over, and the first match ends the
                // search, so a later placement task in the mission has no effect.
                if (step is TaskGroupStepData group)
                {
                    foreach (var task in group.Tasks)
                    {
                        if (task is PlaceBuildingOnMapTaskData place)
                        {
                            return place.BuildingId;
                        }
                    }
                }
            }
        }

        Logger.LogError(Format("Failed to extract building id from [Place] type task from Mission [{0}]", MISSION_ID));
        return 0;
    }

    public override bool ShouldRegister() => !IsMissionCompleted(MISSION_ID);

    /// <summary>
    /// Besides answering, this copies the building's present action into the state field, so a run
    /// can start for a building placed before the observers were registered. With no started
    /// mission or no building on the map, the field keeps its old value.
    /// </summary>
    public override bool ShouldTrigger()
    {
        if (!HasMissionStarted(MISSION_ID) || WatchedElement() is not { } element)
        {
            return false;
        }

        switch (element.CurrentActionType)
        {
            case ActionType.New:
            case ActionType.Constructing:
                _elementState = ElementState.Constructing;
                return true;
            case ActionType.ConstructionReady:
                _elementState = ElementState.WaitingForCheckmarkTap;
                return true;
            default:
                // Any other action counts as finished. There is nothing left to teach, so no run
                // starts and an advance arriving now passes through.
                _elementState = ElementState.Built;
                return false;
        }
    }

    public override void Register()
    {
        // Removing first keeps a repeated call from subscribing the handlers twice.
        Unregister();
        GameEvents.OnNarrativeMissionsUpdate += OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventOnGridElementPlaced>().AddObserver(OnGridElementPlaced);
        NotificationCenter.For<EventOnGridElementReady>().AddObserver(OnGridElementReady);
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(OnGridElementBuilt);
        NotificationCenter.For<EventMissionIsAboutToAdvanceAStep>().AddConsumerFor(MISSION_ID, 0, OnMissionTriedToProgress);
    }

    public override void Unregister()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventOnGridElementPlaced>().RemoveObserver(OnGridElementPlaced);
        NotificationCenter.For<EventOnGridElementReady>().RemoveObserver(OnGridElementReady);
        NotificationCenter.For<EventOnGridElementBuilt>().RemoveObserver(OnGridElementBuilt);
        NotificationCenter.For<EventMissionIsAboutToAdvanceAStep>().RemoveConsumerFor(MISSION_ID, OnMissionTriedToProgress);
    }

    /// <summary>Forgets the run's state; an advance still held runs first, so mission 6 is never left waiting.</summary>
    public override void OnClear()
    {
        base.OnClear();
        // The callback is copied out and the fields reset before it is invoked, so code it calls
        // back into sees a cleared tutorial and not the old run.
        var held = _runAfterTutorial;
        _runAfterTutorial = null;
        _elementId = 0;
        _elementState = ElementState.Unknown;
        held?.Invoke();
    }

    public void OnNarrativeMissionsUpdate() => CheckAndTriggerIfRequired();

    public void OnGridElementPlaced(OnGridElementPlacedData data) => OnWatched(data.state, ElementState.Constructing);

    public void OnGridElementReady(GridElementState state) => OnWatched(state, ElementState.WaitingForCheckmarkTap);

    public void OnGridElementBuilt(GridElementState state) => OnWatched(state, ElementState.Built);

    /// <summary>
    /// Mission 6 wants to advance. During a run the advance is held (the latest one wins) and runs after "task_9";
    /// otherwise it is held only when it starts a run, and else passed through at once.
    /// </summary>
    public bool OnMissionTriedToProgress(int missionId, Action advance)
    {
        if (_running)
        {
            _runAfterTutorial = advance;
            return true;
        }

        // The advance is stored before the check because OnTrigger looks at the field when it
        // starts. Example: the building is still Constructing and no run is active; the check
        // starts a run, OnTrigger finds the advance and shows just the closing line. If no run
        // starts, the earlier value is put back and false lets the mission go on.
        var previous = _runAfterTutorial;
        _runAfterTutorial = advance;
        if (CheckAndTriggerIfRequired())
        {
            return true;
        }

        _runAfterTutorial = previous;
        return false;
    }

    public override IEnumerator OnTrigger()
    {
        // An advance already parked at the start means the mission is done with its step, so the
        // pointing steps are left out. One that arrives later in the run does not cut them short;
        // it waits for the end.
        if (_runAfterTutorial == null)
        {
            if (_elementState == ElementState.Constructing)
            {
                yield return HighlightBuildingAndShowTappingText();
            }

            // Checked again because the previous step also ends when construction finishes without
            // the menu being opened, and then there is no skip button to point at.
            if (_elementState == ElementState.Constructing)
            {
                yield return SetupInProgressScreen();
            }

            // The state may go from Constructing directly to Built; the checkmark step is then
            // passed over and the last wait ends at once.
            yield return new WaitUntil(() => _elementState != ElementState.Constructing);
            if (_elementState == ElementState.WaitingForCheckmarkTap)
            {
                yield return HighlightBuildingAndTooltip();
            }

            yield return new WaitUntil(() => _elementState == ElementState.Built);
        }

        yield return ShowPostSkippingDialogue();
        MarkAsComplete();
        // The field is emptied before the call, so an advance parked during the call is kept and
        // not wiped afterwards.
        var advance = _runAfterTutorial;
        _runAfterTutorial = null;
        advance?.Invoke();
    }

    private void OnWatched(GridElementState? state, ElementState newState)
    {
        // Matching is by element id, and the id test for 0 keeps notifications out until
        // initialisation has found the building.
        if (state == null || _elementId == 0 || state.ElementId != _elementId)
        {
            return;
        }

        // The state is set before the check so that a run already waiting on it can continue,
        // whether or not the check starts anything.
        _elementState = newState;
        CheckAndTriggerIfRequired();
    }

    private GridElement? WatchedElement()
    {
        if (_elementId == 0 || !GridMap.IsReady() || GridMap.Instance is not { } map)
        {
            return null;
        }

        var elements = map.GetElementsWithElementId(_elementId);
        return elements.Count > 0 ? elements[0] : null;
    }

    /// <summary>
    /// A missing screen manager, a missing menu and a menu that is hiding or hidden all give false.
    /// </summary>
    private static bool ConstructionMenuOpen() => Screens?.GetOpenedMenuScreen(MenuScreenType.Construction) is { IsHidingOrHidden: false };

    private IEnumerator HighlightBuildingAndShowTappingText()
    {
        if (FindDialog(PreTappingDialogueStepId) is { } line)
        {
            CityScreens?.ShowSingleDialogScreen(line, false);
        }
        else
        {
            // A missing line is logged and the step carries on, since the hand and highlight can
            // guide the player without it.
            Logger.LogError(Format("Task 9 - Couldn't find pre tapping dialogue step {0}", PreTappingDialogueStepId));
        }

        var hud = Hud;
        var element = WatchedElement();
        if (hud != null && element != null)
        {
            hud.HighlightGridElement(element);
            yield return new WaitUntil(static () => HudReady);
            FocusCamera(element);
            SetHandStaying(true);
            element.ShowHandIndicator();
        }
        else
        {
            Logger.LogError(Format("Task 9 - Couldn't highlight the building {0}", _elementId));
        }

        // Ends on opening the construction menu or on any state change, so a building that
        // finishes by itself does not leave the run stuck here.
        yield return new WaitUntil(() => _elementState != ElementState.Constructing || ConstructionMenuOpen());
        CityScreens?.CloseDialog();
        HideHand();
        SetHandStaying(false);
        // The element is tested again because it may have been destroyed during the wait; the
        // highlight is removed through the same HUD object that set it.
        if (hud != null && element != null && !element.IsDestroyed)
        {
            hud.UnhighlightGridElement(element);
        }
    }

    private static IEnumerator SetupInProgressScreen()
    {
        if (Screens?.GetOpenedMenuScreen(MenuScreenType.Construction) is ConstructionMenu menu)
        {
            menu.SetSkippingAsFree();
            menu.HideCloseButton();
            menu.HideCurrencyButtons();
            // The destroyed test keeps this wait from hanging when the menu goes away while its
            // status is still Showing.
            yield return new WaitUntil(() => menu.IsDestroyed || menu.TransitionStatus != UITransitionStatus.Showing);
        }

        // The hand is left staying on return; the checkmark step or the closing line takes it
        // down.
        SetHandStaying(true);
        MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.Skip);
    }

    private IEnumerator HighlightBuildingAndTooltip()
    {
        HideHand();
        var hud = Hud;
        var element = WatchedElement();
        if (hud == null || element == null)
        {
            // Without a HUD or building there is nothing to point at. OnTrigger still waits for
            // Built afterwards, so the closing line does not come early.
            SetHandStaying(false);
            yield break;
        }

        hud.HighlightGridElement(element);
        yield return new WaitUntil(static () => HudReady);
        FocusCamera(element);
        SetHandStaying(true);
        element.ShowHandIndicator();
        yield return new WaitUntil(() => _elementState == ElementState.Built);
        if (!element.IsDestroyed)
        {
            hud.UnhighlightGridElement(element);
        }

        HideHand();
    }

    private IEnumerator ShowPostSkippingDialogue()
    {
        HideHand();
        SetHandStaying(false);
        // Set by the dialog's close callback, or directly when no line can be shown, and it is
        // what releases the wait at the end.
        var closed = false;
        if (FindDialog(PostSkippingDialogueStepId) is { } line && CityScreens is { } city)
        {
            city.ShowSingleDialogScreenAndAllowTapToClose(line, true, () => closed = true);
        }
        else
        {
            // Nothing would close a line that is not there: the run goes on to its record and the held advance.
            Logger.LogError(Format("Task 9 - Couldn't find post skipping dialogue step {0}", PostSkippingDialogueStepId));
            closed = true;
        }

        yield return new WaitUntil(() => closed);
    }

    private static void FocusCamera(GridElement element)
    {
        if (GameInput.Exists && GameInput.Instance is { } input)
        {
            input.SetCameraFocus(element.Transform.Position, 0f, null);
        }
    }
}
