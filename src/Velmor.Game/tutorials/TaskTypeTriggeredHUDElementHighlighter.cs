using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.Rewards;
using Velmor.UI;
using static Velmor.ScriptedExplanation.TutorialSteps;

namespace Velmor.ScriptedExplanation;

/// <summary>
/// A go-button tutorial that spotlights one HUD button instead of the pressed task's guidance, points the hand at
/// it, shows an optional line, and ends when the spotlit button (or, where allowed, the screen) is tapped.
/// </summary>
public abstract class TaskTypeTriggeredHUDElementHighlighter : TaskTypeTriggeredScriptedExplanation
{
    public virtual bool AllowsTappingAnywhere() => false;

    public virtual float GetTimeToBlockInput() => 0f;

    public virtual string GetHUDDialogueStepId() => string.Empty;

    /// <summary>Runs after the spotlit element was tapped; nothing by default.</summary>
    public virtual IEnumerator AfterHUDElementTapped()
    {
        yield break;
    }

    public abstract IndicatorHandObject.HandIndicatorType GetHandIndicatorTypeToUse();

    public abstract HudElementType GetHUDElementTypeToHighlight();

    /// <summary>Shows the task's HUD line, if it has one; with taps anywhere the line's tap ends the step too.</summary>
    public void ShowDialogIfAvailable(Action onTap)
    {
        var id = GetHUDDialogueStepId();
        if (string.IsNullOrEmpty(id))
        {
            return;
        }

        if (FindDialog(id) is not { } line)
        {
            Logger.LogError(Format("Couldn't find hud dialogue step {0}", id));
            return;
        }

        if (AllowsTappingAnywhere())
        {
            CityScreens?.ShowSingleDialogScreenAndAllowTapToClose(line, false, onTap);
        }
        else
        {
            CityScreens?.ShowSingleDialogScreen(line, false);
        }
    }

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();
        CloseMenu(MenuScreenType.Missions);
        SetHandStaying(true);
        yield return HighlightElementOnHUD();
        SetHandStaying(false);
        yield return AfterHUDElementTapped();
        MarkAsComplete();
    }

    private IEnumerator HighlightElementOnHUD()
    {
        var hud = Hud;
        var tapped = false;
        void OnTap() => tapped = true;
        var block = GetTimeToBlockInput();
        if (block > 0f)
        {
            hud?.BlockInput(block);
        }

        var type = GetHUDElementTypeToHighlight();
        var lit = hud != null && hud.HighlightHudElement(type, OnTap, AllowsTappingAnywhere());
        if (!lit)
        {
            Logger.LogError(Format("Couldn't highlight HUD element {0}", type));
        }

        yield return new WaitUntil(static () => HudReady);
        var hand = GetHandIndicatorTypeToUse();
        MissionNavigationHelper.ShowIndicatorHandInHUDButton(hand);
        ShowDialogIfAvailable(OnTap);
        yield return null;
        MissionNavigationHelper.ShowIndicatorHandInHUDButton(hand);

        // Without the spotlight the step ends as if its element had been tapped.
        yield return new WaitUntil(() => tapped || !lit);
        hud?.UnhighlightHudElement();
        CityScreens?.CloseDialog();
        HideHand();
    }
}

/// <summary>The loot-box button, then the free box of the pick screen it opens.</summary>
[GameDataRecord]
public sealed class Task3HighlightLootbox : TaskTypeTriggeredHUDElementHighlighter
{
    /// <summary>How many frames the free-box step waits for the pick screen before it lets the player go on.</summary>
    public const int PICK_SCREEN_WAIT_FRAMES = 60;

    private readonly CanvasObjectHighlighter _freeLootboxBtnHighlighter = new();
    private bool _lootBoxScreenOpened;
    private bool _observingMenus;

    public override string GetExplanationId() => "task_3";

    public override HudElementType GetHUDElementTypeToHighlight() => HudElementType.LootBox;

    public override IndicatorHandObject.HandIndicatorType GetHandIndicatorTypeToUse() => IndicatorHandObject.HandIndicatorType.LootBox;

    public override void OnClear()
    {
        base.OnClear();
        RestoreFreeBox();
        _lootBoxScreenOpened = false;
        StopObservingMenus();
    }

    public override IEnumerator AfterHUDElementTapped()
    {
        yield return new WaitForEndOfFrame();

        // The loot-box button opens the pick screen; should it not come, the player is let go on.
        LootBoxesPickScreen? pick = null;
        for (var frame = 0; frame < PICK_SCREEN_WAIT_FRAMES && pick == null; frame++)
        {
            pick = Screens?.GetOpenedMenuScreen<LootBoxesPickScreen>();
            if (pick == null)
            {
                yield return null;
            }
        }

        if (pick == null)
        {
            Logger.LogError("Task 3 - The loot box pick screen did not open; the free box is not shown");
            yield break;
        }

        if (pick.GetFreeElementObject() is { } freeBox)
        {
            var rect = RectTransform.Of(freeBox.GameObject);
            if (Screens?.FocusHole is { } hole)
            {
                _ = hole.TargetCircle(rect, rect.Rect.Size.Length() * 1.02f, Vector2.Zero);
            }

            _freeLootboxBtnHighlighter.MoveToFront(rect, true);
        }
        else
        {
            Logger.LogError("Task 3 - The loot box pick screen has no free box");
        }

        yield return new WaitUntil(() => pick.IsDestroyed || pick.TransitionStatus == UITransitionStatus.Showing);
        _lootBoxScreenOpened = false;
        StopObservingMenus();
        Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.Helper.InternalNotifications.EventMenuOpened>().AddObserver(OnMenuScreenOpened);
        _observingMenus = true;
        MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.LootBox);
        SetHandStaying(true);

        // The player takes the free box (its reveal opens) or leaves the pick screen.
        yield return new WaitUntil(() => _lootBoxScreenOpened || pick.IsDestroyed || pick.IsHidingOrHidden);
        SetHandStaying(false);
        HideHand();
        StopObservingMenus();
        RestoreFreeBox();
        Screens?.FocusHole?.Hide();
        if (!pick.IsDestroyed && !pick.IsHidingOrHidden)
        {
            pick.Close();
        }
    }

    private void OnMenuScreenOpened(MenuScreen menu)
    {
        if (menu is LootBoxScreen reveal)
        {
            reveal.ForceCollectOnly();
            _lootBoxScreenOpened = true;
        }
    }

    private void StopObservingMenus()
    {
        if (_observingMenus)
        {
            Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.Helper.InternalNotifications.EventMenuOpened>().RemoveObserver(OnMenuScreenOpened);
            _observingMenus = false;
        }
    }

    private void RestoreFreeBox()
    {
        if (_freeLootboxBtnHighlighter.Current != null)
        {
            _freeLootboxBtnHighlighter.Restore();
        }
    }
}

[GameDataRecord]
public sealed class Task4HighlightDesires : TaskTypeTriggeredHUDElementHighlighter
{
    public override string GetExplanationId() => "task_4";

    public override HudElementType GetHUDElementTypeToHighlight() => HudElementType.Desires;

    public override IndicatorHandObject.HandIndicatorType GetHandIndicatorTypeToUse() => IndicatorHandObject.HandIndicatorType.Desires;
}

[GameDataRecord]
public sealed class Task5HighlightSpecialOrders : TaskTypeTriggeredHUDElementHighlighter
{
    public override string GetExplanationId() => "task_5";

    public override HudElementType GetHUDElementTypeToHighlight() => HudElementType.SpecialOrders;

    public override IndicatorHandObject.HandIndicatorType GetHandIndicatorTypeToUse() => IndicatorHandObject.HandIndicatorType.SpecialOrders;
}

/// <summary>The O-meter: a line over the HUD, input held off for a while, and any tap ends the spotlight.</summary>
[GameDataRecord]
public sealed class Task7HighlightOMeter : TaskTypeTriggeredHUDElementHighlighter
{
    public string? HudDialogueStepId { get; set; }

    public float BlockingInputTime { get; set; }

    public override string GetExplanationId() => "task_7";

    public override HudElementType GetHUDElementTypeToHighlight() => HudElementType.OMeter;

    public override IndicatorHandObject.HandIndicatorType GetHandIndicatorTypeToUse() => IndicatorHandObject.HandIndicatorType.None;

    public override bool AllowsTappingAnywhere() => true;

    public override float GetTimeToBlockInput() => BlockingInputTime;

    public override string GetHUDDialogueStepId() => HudDialogueStepId ?? string.Empty;
}
