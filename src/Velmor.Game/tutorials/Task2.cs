using System.Collections;
using System.Numerics;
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
/// The second mission's tutorial: into the mission's screen and its go button as in the first, then the HUD's
/// gallery button, the gallery opened on its first item, the bought building placed on the configured cell (the
/// placement cannot be cancelled) and the first tap on it.
/// </summary>
[GameDataRecord]
public sealed class Task2 : ScriptedExplanation
{
    public const int MISSION_ID = 2;

    /// <summary>How many frames the run waits for the placement editor after the gallery has closed.</summary>
    public const int EDITOR_WAIT_FRAMES = 60;

    private TaskData? _goButtonPressedTask;
    private bool _galleryButtonTapped;

    /// <summary>Read from the file; this task shows no mission dialog.</summary>
    public string? MissionDialogueStepId { get; set; }

    public string? HudDialogueStepId { get; set; }

    public int BuildingPositionX { get; set; }

    public int BuildingPositionY { get; set; }

    [JsonIgnore]
    public TaskData? GoButtonPressedTask => _goButtonPressedTask;

    public override string GetExplanationId() => "task_2";

    public override IEnumerator InternalInitRoutine()
    {
        yield return new WaitUntil(static () => MissionsReady);
    }

    public override bool ShouldRegister() => !IsMissionCompleted(MISSION_ID);

    public override bool ShouldTrigger() => !IsMissionCompleted(MISSION_ID) && HasMissionStarted(MISSION_ID);

    public override void Register()
    {
        Unregister();
        GameEvents.OnNarrativeMissionsUpdate += OnNarrativeMissionsUpdate;
        if (HasMissionStarted(MISSION_ID))
        {
            NotificationCenter.For<EventTaskStepJustStarted>().AddConsumerFor(MISSION_ID, 0, OnTaskStarted);
        }
    }

    public override void Unregister()
    {
        GameEvents.OnNarrativeMissionsUpdate -= OnNarrativeMissionsUpdate;
        NotificationCenter.For<EventTaskStepJustStarted>().RemoveConsumerFor(MISSION_ID, OnTaskStarted);
        NotificationCenter.For<EventTaskGoButtonPressed>().RemoveGenericConsumer(OnTaskGoButtonPressed);
        NotificationCenter.For<EventHUDButtonPressed>().RemoveConsumerFor(HudElementType.Gallery, OnGalleryButtonPressed);
    }

    public override void OnClear()
    {
        base.OnClear();
        _goButtonPressedTask = null;
    }

    public void OnNarrativeMissionsUpdate() => CheckAndTriggerIfRequired();

    public bool OnTaskStarted(int missionId)
    {
        Trigger();
        return true;
    }

    public bool OnTaskGoButtonPressed(TaskGroupStepData.TaskTypes type, TaskData task)
    {
        _goButtonPressedTask = task;
        return true;
    }

    /// <summary>The HUD's gallery button while the run waits for it: taken, the run opens the gallery itself.</summary>
    public bool OnGalleryButtonPressed(HudElementType type)
    {
        _galleryButtonTapped = true;
        return true;
    }

    public override IEnumerator OnTrigger()
    {
        yield return new WaitForEndOfFrame();

        // The mission starts with the level-up that opened it, often while the rewards that brought it are still
        // arriving (the first item's spotlight): the run begins once no popup and no other spotlight is up.
        yield return new WaitUntil(static () => FreeForASpotlight);
        SetHandStaying(true);
        if (Hud is { } hud)
        {
            hud.DisableHudElement(HudElementType.Gallery);
            foreach (var type in new[] { HudElementType.CurrencySoft, HudElementType.CurrencyHard, HudElementType.Settings, HudElementType.Match3, HudElementType.Lives, HudElementType.Bank })
            {
                hud.EnableHudElement(type);
            }
        }

        yield return HighlightMissionOnHUD();
        HideHand();
        yield return ShowMission();
        HideHand();
        yield return HighlightGalleryButtonAndShowDialog();
        HideHand();
        var placing = false;
        yield return ShowBlockedGallery(bought => placing = bought);
        HideHand();
        if (placing)
        {
            yield return PlaceBuilding();
        }

        SetHandStaying(false);
        MarkAsComplete();
    }

    private IEnumerator HighlightMissionOnHUD()
    {
        if (OpenMissionScreen(MISSION_ID) != null)
        {
            // The mission's screen is open already: the entry needs no tap.
            yield break;
        }

        var tapped = false;
        var lit = Hud is { } hud && hud.HighlightHudMission(MISSION_ID, () => tapped = true);
        if (!lit)
        {
            Logger.LogError(Format("Task2 - Couldn't highlight mission {0}", MISSION_ID));
        }

        yield return new WaitUntil(static () => HudReady);
        MissionNavigationHelper.ShowIndicatorHandInHUDButton(IndicatorHandObject.HandIndicatorType.FirstTask);
        if (!lit)
        {
            OpenMissionAsItsEntryWould(MISSION_ID);
            tapped = true;
        }

        yield return new WaitUntil(() => tapped);
    }

    private IEnumerator ShowMission()
    {
        MissionScreen? screen = null;
        if (Screens is { } ui)
        {
            yield return ui.WaitUntilMenuScreenIsOpened<MissionScreen>(s => screen = s);
        }

        if (screen != null)
        {
            yield return new WaitUntil(() => screen.IsDestroyed || !screen.IsHidingOrHidden);
            screen.HideCloseButton();
        }

        _goButtonPressedTask = null;
        var presses = NotificationCenter.For<EventTaskGoButtonPressed>();
        presses.RemoveGenericConsumer(OnTaskGoButtonPressed);
        presses.AddGenericConsumer(1, OnTaskGoButtonPressed);
        MissionNavigationHelper.ShowIndicatorHandInCurrentScreenOrPopup(IndicatorHandObject.HandIndicatorType.FirstTask);
        yield return new WaitUntil(() => _goButtonPressedTask != null);
        presses.RemoveGenericConsumer(OnTaskGoButtonPressed);
        if (screen != null && !screen.IsDestroyed)
        {
            screen.Close();
        }
    }

    private IEnumerator HighlightGalleryButtonAndShowDialog()
    {
        var buttons = NotificationCenter.For<EventHUDButtonPressed>();
        buttons.RemoveConsumerFor(HudElementType.Gallery, OnGalleryButtonPressed);
        buttons.AddConsumerFor(HudElementType.Gallery, 0, OnGalleryButtonPressed);
        _galleryButtonTapped = false;

        // The run explains the gallery itself and opens it: the button's first-press card would come up later
        // over the placement editor and open the gallery a second time when closed.
        Screens?.MarkExplanationShowedAfterFirstClick(Velmor.UI.ExplanationType.Gallery);
        var tapped = false;
        var lit = Hud is { } hud && hud.HighlightHudElement(HudElementType.Gallery, () => tapped = true, false);
        if (!lit)
        {
            Logger.LogError("Task2 - Couldn't highlight gallery button");
        }

        if (FindDialog(HudDialogueStepId) is { } line)
        {
            CityScreens?.ShowSingleDialogScreen(line, false);
        }
        else
        {
            Logger.LogError(Format("Task2 - Couldn't find hud dialogue step {0}", HudDialogueStepId));
        }

        MissionNavigationHelper.ShowIndicatorHandInHUDButton(IndicatorHandObject.HandIndicatorType.FirstElementInGallery);

        // Without the spotlight the step ends as if the button was tapped.
        yield return new WaitUntil(() => tapped || _galleryButtonTapped || !lit);
        buttons.RemoveConsumerFor(HudElementType.Gallery, OnGalleryButtonPressed);
        Hud?.UnhighlightHudElement();
        CityScreens?.CloseDialog();
        var task = _goButtonPressedTask;
        _goButtonPressedTask = null;
        task?.GuidePlayerWithoutPause();
    }

    private IEnumerator ShowBlockedGallery(Action<bool> bought)
    {
        yield return new WaitForEndOfFrame();
        Gallery? gallery = null;
        if (Screens is not { } ui)
        {
            bought(false);
            yield break;
        }

        if (HasMenu(MenuScreenType.Gallery))
        {
            ui.GetMenuScreenAsync<Gallery>(MenuScreenType.Gallery, g => gallery = g);
            yield return new WaitUntil(() => gallery != null);
        }

        if (gallery == null)
        {
            Logger.LogError("Task2 - Couldn't open the gallery");
            bought(false);
            yield break;
        }

        ui.ShowMenu(gallery);
        yield return new WaitUntil(() => gallery.IsDestroyed || !gallery.IsHidingOrHidden);
        if (GridMap.IsReady() && GridMap.Instance is { } map)
        {
            var cell = map.GetCellPosition(BuildingPositionX, BuildingPositionY, CellEdgeType.Center);
            gallery.PlacementPosition = new Vector2(cell.X, cell.Y);
        }

        // The shown slots arrive with the gallery's first layout.
        yield return null;
        if (gallery.GetShownSlot(0) == null)
        {
            Logger.LogError("Task2 - Couldn't highlight the gallery's first item");
            gallery.Close();
            bought(false);
            yield break;
        }

        gallery.HighilghtFirstItem();
        yield return new WaitUntil(() => gallery.IsDestroyed || gallery.IsHidingOrHidden);
        bought(true);
    }

    private IEnumerator PlaceBuilding()
    {
        if (GridMap.IsReady() && GridMap.Instance is { } map && GameInput.Exists && GameInput.Instance is { } input)
        {
            input.SetCameraFocus(map.GetCellPosition(BuildingPositionX, BuildingPositionY, CellEdgeType.Center), 0f, null);
        }

        // The purchase opens the placement editor within a few frames; a gallery closed without buying opens none.
        GridEditorScreen? editor = null;
        for (var frame = 0; frame < EDITOR_WAIT_FRAMES && editor == null; frame++)
        {
            editor = Screens?.GetOpenedMenuScreen<GridEditorScreen>();
            if (editor == null)
            {
                yield return null;
            }
        }

        if (editor == null)
        {
            Logger.LogWarning("Task2 - No placement editor opened after the gallery; the first building is not placed by the tutorial");
            yield break;
        }

        editor.HideBankButtons();
        yield return new WaitUntil(() => editor.IsDestroyed || !editor.IsHidingOrHidden);
        editor.DisableCancelButton();
        yield return new WaitUntil(() => editor.IsDestroyed || editor.IsHidingOrHidden);
        yield return new WaitForEndOfFrame();
        if (GridMap.IsReady() && GridMap.Instance?.SelectedElement is { } placed)
        {
            placed.OnClick();
        }
    }
}
