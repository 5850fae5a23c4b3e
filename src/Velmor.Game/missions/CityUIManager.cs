using System.Collections;
using Velmor.API.Narratives;
using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.NarrativeMissions;
using Velmor.SDK;

namespace Velmor.UI;

/// <summary>
/// The city scene's UI manager. Besides menus, popups, screen locks and the pointing hand it creates the city's
/// home screen (the game HUD) and the screens that tell the story: the dialog screen, the letterbox bars, the
/// single-dialog screen, the scripted-scene screen and the speech-bubble template. Mission steps, tutorials and
/// scripted scenes open those screens through it. It decides when the city interface counts as free for deferred
/// popups, hosts the road editor's and designer editor's entry points, and keeps the story screens shut in the
/// designer's input mode.
/// <para>
/// Screens arrive one by one on the frames after <see cref="SetupUI"/>; until a screen is there, a dialog line
/// waits for it and the other operations do nothing.
/// </para>
/// </summary>
public class CityUIManager : UIManager
{
    /// <summary>The city scene's name, as the scene controller reports it.</summary>
    public const string CITY_SCENE_NAME = "scn_game";

    /// <summary>Seconds after the city reports ready before the map-patch build opens the designer editor.</summary>
    public const float MAP_PATCH_EDITOR_DELAY = 1f;

    public DialogScreen? _dialog;
    public LetterboxScreen? _letterboxScreen;
    public SingleDialogScreen? _singleDialogScreen;
    public DialogSpeech? _dialogSpeechTemplate;
    public ScriptedSceneScreen? _scriptedSceneScreen;
    public CheatButtons? _cheatButtons;
    private bool _subscribedToScenes;
    private bool _screensRequested;

    /// <summary>The scene's UI manager when it is the city's, else none (the match-3 and boot scenes).</summary>
    public static new CityUIManager? Instance => Exists ? UIManager.Instance as CityUIManager : null;

    /// <summary>The letterbox bars, or none before they arrived.</summary>
    public LetterboxScreen? Letterbox => _letterboxScreen;

    /// <summary>
    /// Makes the city's UI manager on a new object (under <paramref name="parent"/> when given): the game HUD and
    /// the story screens follow on the next frames. The city scene calls this instead of adding a plain manager.
    /// </summary>
    public static CityUIManager Create(Transform? parent = null)
    {
        var manager = new GameObject("City UIManager", parent).AddComponent<CityUIManager>();
        return manager;
    }

    /// <summary>The city's input mode is the designer's.</summary>
    public static bool IsDesignerInputMode => GameInput.CurrentModeTypeOrPlayer == ModeType.GD;

    public override void SetupUI()
    {
        base.SetupUI();
        StoryTemplates.AddMissing(ScreensFactory.Table, this);
        ScenesController.OnSceneIsReady += OnSceneIsReady;
        _subscribedToScenes = true;

        // The set-up runs as the manager wakes, before its object counts as live: the screens are asked for as
        // soon as it does.
        if (IsActiveAndEnabled)
        {
            RequestScreens();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_screensRequested && _subscribedToScenes)
        {
            RequestScreens();
        }
    }

    private void RequestScreens()
    {
        _screensRequested = true;
        GetUIObjectAsync<GameHudScreen>(OnHomeScreenArrived, null);
        GetUIObjectAsync<LetterboxScreen>(screen => _letterboxScreen = screen, null);
        GetUIObjectAsync<DialogScreen>(screen => _dialog = screen, null);
        GetUIObjectAsync<DialogSpeech>(OnSpeechTemplateArrived, null);
        GetUIObjectAsync<SingleDialogScreen>(screen => _singleDialogScreen = screen, null);
        GetUIObjectAsync<ScriptedSceneScreen>(screen => _scriptedSceneScreen = screen, null);
        if (!VelmorSDK.MapPatchMode && Velmor.Debugging.QAAudience.Allows("The QA entry"))
        {
            GetUIObjectAsync<CheatButtons>(OnCheatButtonsArrived, null);
        }
    }

    protected override void OnSingletonDestroy()
    {
        base.OnSingletonDestroy();
        if (_subscribedToScenes)
        {
            ScenesController.OnSceneIsReady -= OnSceneIsReady;
            _subscribedToScenes = false;
        }
    }

    /// <summary>The city scene reported ready: the map-patch build goes to the designer editor a second later.</summary>
    public void OnSceneIsReady(string sceneName)
    {
        if (sceneName == CITY_SCENE_NAME && VelmorSDK.MapPatchMode)
        {
            StartCoroutine(OpenDesignerEditorLater());
        }
    }

    // ---- dialogs ----

    /// <summary>
    /// Shows one line of a mission dialog: once the dialog screen exists and the new-character popup is gone, the
    /// current menu and popup are hidden and the line shows. In the designer's input mode nothing shows.
    /// </summary>
    public void ShowDialog(DialogData dialogData, Action? onDialogEnd, Action? onSkipDialogs)
    {
        ArgumentNullException.ThrowIfNull(dialogData);
        if (_dialog == null || _dialog.IsDestroyed)
        {
            DelayUntil(() => ShowDialog(dialogData, onDialogEnd, onSkipDialogs), () => _dialog != null && !_dialog.IsDestroyed);
            return;
        }

        if (IsNewCharacterPopupCurrent())
        {
            DelayUntil(() => ShowDialog(dialogData, onDialogEnd, onSkipDialogs), () => !IsNewCharacterPopupCurrent());
            return;
        }

        if (IsDesignerInputMode)
        {
            return;
        }

        HideMenu(GetCurrentMenu());
        HideCurrentPopup();
        _dialog.ShowDialog(dialogData, onDialogEnd, onSkipDialogs);
    }

    /// <summary>Closes the dialog screen and the single-dialog screen, each when it exists.</summary>
    public void CloseDialog()
    {
        _dialog?.Close();
        _singleDialogScreen?.Close();
    }

    /// <summary>Shows one game-data line in the single-dialog screen, over a dark background when asked.</summary>
    public void ShowSingleDialogScreen(DialogStep dialogData, bool showBackground) => ShowSingle(dialogData, showBackground, null);

    /// <summary>The same; a tap after the text closes the single-dialog screen, then runs <paramref name="onTapAfterSpeech"/>.</summary>
    public void ShowSingleDialogScreenAndAllowTapToClose(DialogStep dialogData, bool showBackground, Action? onTapAfterSpeech) =>
        ShowSingle(dialogData, showBackground, () =>
        {
            _singleDialogScreen?.Close();
            onTapAfterSpeech?.Invoke();
        });

    /// <summary>
    /// Puts a copy of the speech bubble into the current menu as a temporary child, set up with the line; none
    /// without a current menu or template, or in the designer's input mode.
    /// </summary>
    public DialogSpeech? AttachStepDialogToScreen(DialogStep dialogData)
    {
        ArgumentNullException.ThrowIfNull(dialogData);
        var menu = GetCurrentMenu();
        if (menu == null || _dialogSpeechTemplate == null || _dialogSpeechTemplate.IsDestroyed || IsDesignerInputMode)
        {
            return null;
        }

        var template = _dialogSpeechTemplate.GameObject;
        template.SetActive(true);
        var copy = menu.AttachTemporal(template);
        template.SetActive(false);
        var speech = copy?.GetComponent<DialogSpeech>();
        speech?.Setup(dialogData, null, null);
        return speech;
    }

    // ---- scripted scenes ----

    /// <summary>Shows the scripted-scene screen with its tap and skip actions (nothing before it exists or in the designer's mode).</summary>
    public void ShowScriptedSceneScreen(Action? onScreenTap, Action? onSkip, bool useLetterbox = false)
    {
        if (_scriptedSceneScreen == null || IsDesignerInputMode)
        {
            return;
        }

        HideMenu(GetCurrentMenu());
        _scriptedSceneScreen.Show(onScreenTap, onSkip, useLetterbox);
    }

    public void ShowScriptedSceneScreenWithLetterbox(Action? onScreenTap, Action? onSkip) => ShowScriptedSceneScreen(onScreenTap, onSkip, true);

    public void ShowScriptedSceneLetterbox() => _scriptedSceneScreen?.ShowLetterbox();

    public void HideScriptedSceneLetterbox() => _scriptedSceneScreen?.HideLetterbox();

    /// <summary>Closes the scripted-scene screen after <paramref name="delay"/> seconds of game time.</summary>
    public void CloseScriptedSceneScreen(float delay) => StartCoroutine(CloseScriptedSceneLater(delay));

    // ---- editors ----

    /// <summary>Opens the road editor for a road element (in its designer form, returning to the designer editor, in the designer's mode).</summary>
    public void EditRoadsUsingRoadId(int roadElementId)
    {
        if (GridMap.IsReady() && GridMap.Instance is { } map)
        {
            map.EditionRoadElementId = roadElementId;
        }

        if (IsDesignerInputMode)
        {
            RoadEditorScreen.ShowRoadEditorScreenFromGDEditormode(GoToGDEditorMode);
        }
        else
        {
            RoadEditorScreen.ShowRoadEditorScreen();
        }
    }

    /// <summary>Opens the designer editor screen in its default state.</summary>
    public void GoToGDEditorMode() => GDEditorScreen.ShowGDEditorScreenWithEditorState(GDScreenEditorState.Default);

    // ---- the free interface ----

    /// <summary>
    /// Busy while a menu or popup is current, the dialog, single-dialog or letterbox screen shows, a screen lock is
    /// held, or the game HUD is hidden, plays its intro or highlights something; else the base test.
    /// </summary>
    public override bool IsUIFree()
    {
        if (GetCurrentMenu() != null)
        {
            return false;
        }

        if (CurrentPopup != null)
        {
            return false;
        }

        if (_dialog != null && !_dialog.IsDestroyed && _dialog.IsShowing)
        {
            return false;
        }

        if (_singleDialogScreen != null && !_singleDialogScreen.IsDestroyed && _singleDialogScreen.IsShowing)
        {
            return false;
        }

        if (_letterboxScreen != null && !_letterboxScreen.IsDestroyed && _letterboxScreen.IsShowing)
        {
            return false;
        }

        if (screenLocks > 0)
        {
            return false;
        }

        if (GetHomeScreen() is GameHudScreen hud && (hud.IsHidingOrHidden || hud.IsRunningIntroAnimation() || hud.IsHighlighting()))
        {
            return false;
        }

        return base.IsUIFree();
    }

    /// <summary>A playing cut-scene keeps the city busy for deferred popups (one held until the intro was shown does not count).</summary>
    protected override bool IsUIFreeForDeferredPopups() => !Velmor.Tutorials.ScriptedSceneManager.IsAnySceneRunning() && base.IsUIFreeForDeferredPopups();

    // ---- arrivals ----

    private void OnHomeScreenArrived(GameHudScreen hud)
    {
        homeScreen = hud;
        hud.Transform.SetAsFirstSibling();
        if (hud.IsHidingOrHidden)
        {
            hud.TransitionIn();
        }

        if (hud._animation == null)
        {
            // A HUD without an entry animation has nothing to wait for.
            OnHudIntroFinished();
            return;
        }

        hud.PlayIntroAnimation(0f, OnHudIntroFinished);
    }

    private void OnHudIntroFinished()
    {
        gameHudReady = true;
        GameEvents.TriggerOnGameHudReady();
    }

    private void OnSpeechTemplateArrived(DialogSpeech template)
    {
        _dialogSpeechTemplate = template;
        template.GameObject.SetActive(false);
    }

    private void OnCheatButtonsArrived(CheatButtons buttons)
    {
        _cheatButtons = buttons;
        buttons.Setup();
    }

    private void ShowSingle(DialogStep dialogData, bool showBackground, Action? onTap)
    {
        ArgumentNullException.ThrowIfNull(dialogData);
        if (_dialog == null || _singleDialogScreen == null || IsDesignerInputMode)
        {
            return;
        }

        HideMenu(GetCurrentMenu());
        _singleDialogScreen.ShowDialog(dialogData, showBackground, onTap);
    }

    private bool IsNewCharacterPopupCurrent() =>
        CurrentPopup is { IsDestroyed: false } popup && popup.GetPopupScreenType() == PopupScreenType.UnlockedNewCharacter;

    private IEnumerator OpenDesignerEditorLater()
    {
        yield return new WaitForSeconds(MAP_PATCH_EDITOR_DELAY);
        GoToGDEditorMode();
    }

    private IEnumerator CloseScriptedSceneLater(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        _scriptedSceneScreen?.Close();
    }
}
