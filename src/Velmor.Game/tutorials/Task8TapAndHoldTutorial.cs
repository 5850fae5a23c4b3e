/*
 * Turns a tap on a tap-and-hold element into a tooltip, and a later successful hold into the
 * task's completion. OnBuildingTapped stores the element and asks for a run, OnTrigger anchors the
 * tooltip to it and waits, and OnTapAndHold closes the tooltip and marks the task complete. The
 * stored element links the two events, so it must be set before the run is requested.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.City;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// The first tap on a movable map element shows a tooltip that asks for a tap and hold instead, and the tap does
/// not open the element; the first successful hold on any element completes the task and closes the tooltip.
/// </summary>
[GameDataRecord]
public sealed class Task8TapAndHoldTutorial : ScriptedExplanation
{
    public const string TEXT_KEY = "tap_and_hold_tutorial";

    private ISelectable? _elementTapped;

    public float TooltipOffsetX { get; set; }

    public float TooltipOffsetY { get; set; }

    [JsonIgnore]
    public ISelectable? ElementTapped => _elementTapped;

    public override string GetExplanationId() => "task_8";

    public override IEnumerator InternalInitRoutine()
    {
        yield break;
    }

    public override bool ShouldRegister() => true;

    public override bool ShouldTrigger() => _elementTapped != null;

    public override void Register()
    {
        Unregister();
        NotificationCenter.For<EventTappedOnTapAndHoldableElement>().AddConsumer(0, OnBuildingTapped);
        NotificationCenter.For<EventOnTapAndHoldSuccessful>().AddObserver(OnTapAndHold);
    }

    public override void Unregister()
    {
        NotificationCenter.For<EventTappedOnTapAndHoldableElement>().RemoveConsumer(OnBuildingTapped);
        NotificationCenter.For<EventOnTapAndHoldSuccessful>().RemoveObserver(OnTapAndHold);
    }

    public override void OnClear()
    {
        base.OnClear();
        _elementTapped = null;
    }

    public bool OnBuildingTapped(ISelectable element)
    {
        // While a tooltip run is active, further taps are taken too and the stored element stays
        // the one the run began with.
        if (_running)
        {
            return true;
        }

        _elementTapped = element;
        // ShouldTrigger reads the field set just above. The result is also the answer to the
        // sender: true takes the tap, false leaves it to its usual handling.
        return CheckAndTriggerIfRequired();
    }

    public void OnTapAndHold(ISelectable element)
    {
        // A hold made before any tap was stored does not count as having learned the gesture.
        if (_elementTapped == null)
        {
            return;
        }

        CloseTooltip();
        MarkAsComplete();
    }

    public override IEnumerator OnTrigger()
    {
        CloseTooltip();
        var anchor = _elementTapped?.GetTooltipAnchor();
        // Without an anchor there is nowhere to show the tooltip; the run ends without marking the
        // task complete.
        if (anchor == null)
        {
            yield break;
        }

        var waiting = true;
        TextTooltipPopup.ShowTextTooltipPopup(anchor, new Vector2(TooltipOffsetX, TooltipOffsetY), LocalizationService.Instance.LocalizeString(TEXT_KEY), _ => waiting = false);
        // Checking Screens as well ends the wait if the UI goes away before the tooltip's callback
        // arrives. Ending here does not complete the task; only a hold does.
        yield return new WaitWhile(() => waiting && Screens != null);
    }

    private static void CloseTooltip()
    {
        // The pattern skips both a missing tooltip and one that is already hiding, so Close is not
        // called on it again.
        if (Screens?.GetOpenedPopupScreen(PopupScreenType.TextTooltip) is { IsHidingOrHidden: false } tooltip)
        {
            tooltip.Close();
        }
    }
}
