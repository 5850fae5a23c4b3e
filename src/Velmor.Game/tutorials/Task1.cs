/*
 * Leads the player from the HUD's mission entry through the mission screen into a match-3 level,
 * as one coroutine, OnTrigger, that plays its steps in sequence. Register opens two ways in: a
 * missions update, which goes through CheckAndTriggerIfRequired, and the start of a task step,
 * which calls Trigger. During the run, callbacks only store a result (the local tapped flag or
 * _goButtonPressedTask) and the coroutine polls it with WaitUntil, so the stored value has to be
 * clear before its wait begins. A missing screen, line or spotlight is tolerated, and the run
 * carries on without it.
 */
using System.Collections;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// The first mission's tutorial: from the HUD's mission list into the mission's screen, the go button pressed,
/// then into the match-3 level. It records no completion: it runs whenever mission 1 waits on its tasks.
/// </summary>
[GameDataRecord]
public sealed class Task1 : ScriptedExplanation
{
    public const int MISSION_ID = 1;

    private readonly CanvasObjectHighlighter _goBtnHighlighter = new();
    /// <summary>
    /// Doubles as the signal that ends the wait in ShowMissionDialog: null while waiting, set by
    /// OnTaskGoButtonPressed.
    /// </summary>
    private TaskData? _goButtonPressedTask;

    public string? MissionDialogueStepId { get; set; }

    public string? HudDialogueStepId { get; set; }

    [JsonIgnore]
    public TaskData? GoButtonPressedTask => _goButtonPressedTask;

    public override string GetExplanationId() => "task_1";

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady);
    }

    /// <summary>
    /// Looser than ShouldTrigger: the task already listens before the mission has started, so a
    /// later missions update can begin the run.
    /// </summary>
    public override bool ShouldRegister() => !IsMissionCompleted(MISSION_ID);

    public override bool ShouldTrigger() =>
        !IsMissionCompleted(MISSION_ID) && Missions?.GetStartedMission(MISSION_ID) is { } mission && mission.IsWaitingForTasksToComplete();

    public override void Register()
    {
        // Clearing first keeps a repeated Register from subscribing the same handlers twice;
        // removing a handler that is not subscribed does nothing to the event.
        Unregister();
        GameEvents.OnNarrativeMissionsUpdate += OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventTaskStepJustStarted>().AddConsumerFor(MISSION_ID, 0, OnTaskStarted);
    }

    public override void Unregister()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventTaskStepJustStarted>().RemoveConsumerFor(MISSION_ID, OnTaskStarted);
        // Register never adds this consumer; ShowMissionDialog does, so it is dropped here in case
        // the run stops before its own removal.
        NotificationCenter.For<EventTaskGoButtonPressed>().RemoveGenericConsumer(OnTaskGoButtonPressed);
    }

    public override void OnClear()
    {
        base.OnClear();
        _goButtonPressedTask = null;
        // A run cleared before the go button was pressed still has that button moved to the front,
        // so it is put back here.
        if (_goBtnHighlighter.Current != null)
        {
            _goBtnHighlighter.Restore();
        }
    }

    public void OnNarrativeMissionsUpdate() => CheckAndTriggerIfRequired();

    /// <summary>The task step's start is taken: the run opens the mission screen through the HUD instead.</summary>
    public bool OnTaskStarted(int missionId)
    {
        Trigger();
        return true;
    }

    /// <summary>Any go button during the run: the press is taken, so the task's own guidance does not run.</summary>
    public bool OnTaskGoButtonPressed(TaskGroupStepData.TaskTypes type, TaskData task)
    {
        _goButtonPressedTask = task;
        return true;
    }

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitUntil(static () => Screens != null && HudReady);
        SetHandStaying(true);
        var hud = Hud;
        hud?.DisableHudElement(HudElementType.Match3);
        hud?.DisableHudElement(HudElementType.Lives);
        yield return HighlightMissionOnHUDAndShowHudDialog();
        HideHand();
        yield return ShowMissionDialog();
        HideHand();
        SetHandStaying(false);
        ScenesController.LoadMatch3();
    }

    private IEnumerator HighlightMissionOnHUDAndShowHudDialog()
    {
        var tapped = false;
        var hud = Hud;
        // An open mission screen short-circuits this to false without touching the HUD. Then lit
        // is false, no error is logged, the entry is not opened again, tapped is set below and the
        // final wait passes at once. With no screen open and a failed highlight, the error is
        // logged and the run opens the mission itself.
        var lit = OpenMissionScreen(MISSION_ID) == null && hud != null && hud.HighlightHudMission(MISSION_ID, () => tapped = true);
        if (!lit && OpenMissionScreen(MISSION_ID) == null)
        {
            Logger.LogError(Format("Task1 - Couldn't highlight mission {0}", MISSION_ID));
        }

        yield return new WaitUntil(static () => HudReady);
        MissionNavigationHelper.ShowIndicatorHandInHUDButton(IndicatorHandObject.HandIndicatorType.FirstTask);
        if (FindDialog(HudDialogueStepId) is { } line)
        {
            CityScreens?.ShowSingleDialogScreen(line, false);
        }
        else
        {
            Logger.LogError(Format("Task1 - Couldn't find hud dialogue step {0}", HudDialogueStepId));
        }

        if (!lit)
        {
            // Without the spotlight the step ends as if the entry was tapped: the run opens what the entry opens.
            if (OpenMissionScreen(MISSION_ID) == null)
            {
                OpenMissionAsItsEntryWould(MISSION_ID);
            }

            tapped = true;
        }

        yield return new WaitUntil(() => tapped);
        CityScreens?.CloseDialog();
    }

    private IEnumerator ShowMissionDialog()
    {
        yield return new WaitForEndOfFrame();
        MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.FirstTask);
        MissionScreen? screen = null;
        var ui = Screens;
        if (ui != null)
        {
            // The callback hands over the opened screen; without a UI, screen stays null and the
            // run goes straight to waiting for a go button press.
            yield return ui.WaitUntilMenuScreenIsOpened<MissionScreen>(s => screen = s);
        }

        if (screen != null)
        {
            yield return new WaitUntil(() => screen.IsDestroyed || screen.TransitionStatus != UITransitionStatus.Hidden);
            screen.HideAvatar();
            screen.HideCloseButton();
            yield return new WaitForSeconds(0.8f);
            AttachGoButtonDialog(screen);
        }

        // A press left from earlier would satisfy the wait below immediately, so the field is
        // cleared before the consumer is added.
        _goButtonPressedTask = null;
        NotificationCenter.For<EventTaskGoButtonPressed>().RemoveGenericConsumer(OnTaskGoButtonPressed);
        NotificationCenter.For<EventTaskGoButtonPressed>().AddGenericConsumer(1, OnTaskGoButtonPressed);
        MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.FirstTask);
        yield return new WaitUntil(() => _goButtonPressedTask != null);
        // The button is restored while its screen still exists, ahead of the Close below.
        if (_goBtnHighlighter.Current != null)
        {
            _goBtnHighlighter.Restore();
        }

        NotificationCenter.For<EventTaskGoButtonPressed>().RemoveGenericConsumer(OnTaskGoButtonPressed);
        if (screen != null && !screen.IsDestroyed)
        {
            screen.Close();
        }
    }

    /// <summary>
    /// Adds the spoken line and lifts the first go button. Either early return costs only this
    /// decoration, spotlight included: the caller still waits for the press.
    /// </summary>
    private void AttachGoButtonDialog(MissionScreen screen)
    {
        if (FindDialog(MissionDialogueStepId) is not { } line)
        {
            Logger.LogError(Format("Task1 - Couldn't find mission dialogue step {0}", MissionDialogueStepId));
            return;
        }

        var speech = CityScreens?.AttachStepDialogToScreen(line);
        if (speech == null)
        {
            Logger.LogError("Task1 - Couldn't create dialogue UI");
            return;
        }

        speech.RepositionUsingTopmost(screen.PointBelowFirstTask);
        if (screen.GetGoBtn(0) is { } go)
        {
            _goBtnHighlighter.MoveToFront(Velmor.Engine.UI.RectTransform.Of(go.GameObject), true);
        }
    }
}
