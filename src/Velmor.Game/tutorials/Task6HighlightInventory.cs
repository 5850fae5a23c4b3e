using System.Collections;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.TweenAnimations;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// The first reward that flies into the HUD's inventory button is held there while the inventory is spotlit with
/// a line; the tap that ends the step collects it. A reward arriving during the step is collected at once.
/// </summary>
[GameDataRecord]
public sealed class Task6HighlightInventory : ScriptedExplanation
{
    private Action? _onCompletion;

    public string? HudDialogueStepId { get; set; }

    public float BlockingInputTime { get; set; }

    /// <summary>Whether a reward is being held for the run.</summary>
    [JsonIgnore]
    public bool HoldsAReward => _onCompletion != null;

    public override string GetExplanationId() => "task_6";

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady);
    }

    public override bool ShouldRegister() => !WasCompleted();

    public override bool ShouldTrigger() => _onCompletion != null;

    public override void Register()
    {
        Unregister();
        NotificationCenter.For<EventRewardArrivedAtHUD>().AddConsumerFor(HudElementType.Inventory, 0, OnItemArrivalToHUD);
    }

    public override void Unregister() => NotificationCenter.For<EventRewardArrivedAtHUD>().RemoveConsumerFor(HudElementType.Inventory, OnItemArrivalToHUD);

    /// <summary>Forgets the run's state; a reward still held is collected first, so it is never lost.</summary>
    public override void OnClear()
    {
        base.OnClear();
        var held = _onCompletion;
        _onCompletion = null;
        held?.Invoke();
    }

    public bool OnItemArrivalToHUD(HudElementType type, Action completion)
    {
        if (_running)
        {
            return false;
        }

        _onCompletion = completion;
        if (CheckAndTriggerIfRequired())
        {
            return true;
        }

        // No run could start (completed meanwhile): the sender collects the reward itself.
        _onCompletion = null;
        return false;
    }

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();

        // The spotlight covers every screen: a popup open now (the level-up that the same rewards bring) would be
        // out of reach under it, and another tutorial's spotlight would lose its target, so the step waits for
        // both to be gone. The reward waits meanwhile.
        yield return new WaitUntil(static () => FreeForASpotlight);
        SetHandStaying(true);
        yield return HighlightElementOnHUD();
        SetHandStaying(false);
        var completion = _onCompletion;
        _onCompletion = null;
        completion?.Invoke();
        MarkAsComplete();
    }

    private IEnumerator HighlightElementOnHUD()
    {
        var hud = Hud;
        var tapped = false;
        void OnTap() => tapped = true;
        hud?.BlockInput(BlockingInputTime);
        var lit = hud != null && hud.HighlightHudElementAllowTappingAnywhere(HudElementType.Inventory, OnTap);
        if (!lit)
        {
            Logger.LogError("Task 6 - Couldn't highlight HUD element Inventory");
        }

        yield return new WaitUntil(static () => HudReady);
        if (FindDialog(HudDialogueStepId) is { } line)
        {
            CityScreens?.ShowSingleDialogScreenAndAllowTapToClose(line, false, OnTap);
        }
        else
        {
            Logger.LogError(Format("Task 6 - Couldn't find hud dialogue step {0}", HudDialogueStepId));
        }

        yield return new WaitUntil(() => tapped || !lit);
        hud?.UnhighlightHudElement();
        CityScreens?.CloseDialog();
        HideHand();
    }
}
