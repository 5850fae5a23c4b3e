using System.Collections;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// Points the hand at the HUD's mission entry whenever the city interface is free, from the start of the third
/// mission until it is completed, so that a new player finds the quest. Always present; no file keys.
/// </summary>
public sealed class HardcodedTask1ShowHandOnQuest : ScriptedExplanation
{
    public const int MISSION_ID = 3;
    public const int MAX_PLAYER_LEVEL = 3;

    private bool _isMissionComplete;

    public bool IsMissionComplete => _isMissionComplete;

    public override string GetExplanationId() => "hardcoded_task_1";

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady && NarrativeMissionsHost.Current.Save != null);
    }

    public override bool ShouldRegister() =>
        !IsMissionCompleted(MISSION_ID) && (NarrativeMissionsHost.Current.Save?.Stats.PlayerLevel ?? 0) <= MAX_PLAYER_LEVEL;

    public override bool ShouldTrigger() => !IsMissionCompleted(MISSION_ID) && HasMissionStarted(MISSION_ID);

    public override void Register()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        GameEvents.OnNarrativeMissionsUpdate += OnNarrativeMissionsUpdate;
    }

    public override void Unregister()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventSceneWillChange>().RemoveObserver(OnSceneWillChange);
    }

    public override void OnClear()
    {
        base.OnClear();
        _isMissionComplete = false;
    }

    public void OnNarrativeMissionsUpdate()
    {
        _isMissionComplete = IsMissionCompleted(MISSION_ID);
        CheckAndTriggerIfRequired();
    }

    /// <summary>A scene other than the city is about to load: the run stops, unrecorded.</summary>
    public void OnSceneWillChange(string scene)
    {
        if (scene != ScenesController.CITY)
        {
            StopRunning();
        }
    }

    public override IEnumerator OnTrigger()
    {
        var sceneChanges = NotificationCenter.For<EventSceneWillChange>();
        sceneChanges.RemoveObserver(OnSceneWillChange);
        sceneChanges.AddObserver(OnSceneWillChange);
        yield return new WaitForEndOfFrame();
        while (!_isMissionComplete)
        {
            yield return HighlightMissionOnHUD();
        }

        MarkAsComplete();
    }

    private IEnumerator HighlightMissionOnHUD()
    {
        yield return new WaitUntil(static () => CityScreens != null && HudReady);
        var showWhileFree = true;
        while (showWhileFree && !_isMissionComplete)
        {
            SetHandStaying(true);
            MissionNavigationHelper.ShowIndicatorHandInHUDButton(IndicatorHandObject.HandIndicatorType.FirstTask);
            yield return new WaitUntil(() => _isMissionComplete || CityScreens is not { } city || !city.IsUIFree());
            HideHand();
            SetHandStaying(false);
            while (!_isMissionComplete && CityScreens is { } busy && !busy.IsUIFree())
            {
                if (Screens?.GetOpenedMenuScreen<MissionScreen>() is { IsHidingOrHidden: false, CurrentMissionID: MISSION_ID })
                {
                    showWhileFree = false;
                }

                yield return null;
            }

            if (CityScreens == null)
            {
                // The city's screens are gone: this pass ends; the next waits for them again.
                yield break;
            }
        }
    }
}
