/*
 * Drives a loop of editor screen, catalogue and map element. GDEditorScreen keeps one State object
 * per editor state, and ChangeState is the switch: it hides the buttons, leaves the old state and
 * lets the new one show and wire its own. Picking a catalogue slot has the map create an element,
 * then asks for the editor in EditingBuilding, whose state works on the map's selected element.
 * The screen raises OnGDEditorScreen when it appears and when it closes, which starts and stops
 * the MapPatch recorder, so the recorder must exist before the screen is shown.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// The designers' map editor (menu GDEditorScreen 26), shown only in map-patch mode: tool buttons in three states
/// (Default: add, save, leave; CreatingBuilding: the designer catalogue; EditingBuilding: mirror, cancel,
/// confirm, remove, place several), the patch label, a quit panel for unsaved changes and a save panel. The map
/// changes are recorded by the map-patch recorder; leaving restarts the game out of map-patch mode.
/// </summary>
public class GDEditorScreen : MenuScreen
{
    public const string PATCH_LABEL_PREFIX = "patch_";
    public const string NO_CHANGES_TEXT = "There are no changes";
    public const string SAVED_FORMAT = "Map Patch patch_{0} saved";
    public const string NO_STATE_ERROR = "Null reference: EditorState not found";

    public enum EditorButtonID
    {
        ConfirmButton = 0,
        CancelButton = 1,
        AddButton = 2,
        RemoveButton = 3,
        RotateButton = 4,
        SaveButton = 5,
        PlaceMultipleButton = 6,
    }

    public EditorButton _confirmButton = new();
    public EditorButton _placeMultipleButton = new();
    public EditorButton _cancelButton = new();
    public EditorButton _addButton = new();
    public EditorButton _removeButton = new();
    public EditorButton _rotateButton = new();
    public EditorButton _saveButton = new();
    public ConfirmQuitPanel _confirmQuitPanel = new();
    public SaveSuccessPanel _saveSuccessPanel = new();
    public Label? _patchVersionTxt;
    public RectTransform? _buttonsContainer;
    public RectTransform? _buttonsContainerBlocker;
    protected bool _showZonesBorders;
    /// <summary>
    /// One object per state, made by ChangeState on first entry and reused afterwards, so anything
    /// a state holds must be released in its ExitState.
    /// </summary>
    protected readonly Dictionary<GDScreenEditorState, State> _editorStates = [];
    /// <summary>
    /// Set by Show before the screen appears and by ChangeState afterwards. It can name a state
    /// that has no object yet, as on a new screen, which is why lookups in _editorStates use
    /// TryGetValue.
    /// </summary>
    protected GDScreenEditorState _editorState = GDScreenEditorState.Default;
    /// <summary>
    /// The recorder shared by the whole map-patch mode, not owned by this screen. It is null until
    /// OnScreenAwake, and OnDestroy leaves it alive so that its entries outlast the screen.
    /// </summary>
    protected MapPatch? _mapPatch;
    /// <summary>
    /// Kept from OnScreenAwake so that OnDestroy detaches from the same object it attached to,
    /// without asking GameInput again.
    /// </summary>
    private GameInput? _input;

    public GDScreenEditorState EditorState => _editorState;

    public MapPatch? Recorder => _mapPatch;

    public bool ShowsZonesBorders => _showZonesBorders;

    /// <summary>
    /// Builds a new array on each read. HideButtons relies on it, so a tool button missing here
    /// would stay visible across state changes.
    /// </summary>
    private EditorButton[] Buttons => [_confirmButton, _placeMultipleButton, _cancelButton, _addButton, _removeButton, _rotateButton, _saveButton];

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.GDEditorScreen;

    public static void ShowGDEditorScreenWithOpenCallback(Action? onOpenCallback) => Show(null, onOpenCallback);

    public static void ShowGDEditorScreenWithEditorState(GDScreenEditorState editorState) => Show(editorState, null);

    /// <summary>
    /// Both public entry points end here. A null state leaves the screen in the state it already
    /// holds, which is Default for a new one.
    /// </summary>
    private static void Show(GDScreenEditorState? state, Action? onOpen)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the designer editor");
            return;
        }

        ui.GetMenuScreenAsync<GDEditorScreen>(MenuScreenType.GDEditorScreen, screen =>
        {
            if (state is { } s)
            {
                // Must come before ShowMenu, because TransitionIn enters whatever _editorState
                // holds.
                screen._editorState = s;
            }

            ui.ShowMenu(screen);
            onOpen?.Invoke();
        });
    }

    /// <summary>Hides the seven tool buttons in the order Confirm, PlaceMultiple, Cancel, Add, Remove, Rotate, Save.</summary>
    public void HideButtons()
    {
        foreach (var button in Buttons)
        {
            button.Hide();
        }
    }

    /// <summary>Hides every tool button, leaves the current state, enters the new one and tells the game.</summary>
    public void ChangeState(GDScreenEditorState state)
    {
        // All buttons go first, since a state only shows the ones it needs and hides none of the
        // others.
        HideButtons();

        // Changing to the same state also passes through here: selecting another element while
        // editing leaves EditingBuilding, which drops the old element, and enters it again with
        // the new one.
        if (_editorStates.TryGetValue(_editorState, out var current))
        {
            current.ExitState();
        }

        // A known state gets SetState and a new one gets InitState, never both. For a value
        // CreateState does not know, no button is shown, but _editorState still changes and the
        // event is still raised.
        if (_editorStates.TryGetValue(state, out var next))
        {
            next.SetState(Buttons);
        }
        else if (CreateState(state) is { } made)
        {
            _editorStates[state] = made;
            made.InitState(Buttons);
        }

        // Written after the state has set itself up, so EditorState still gives the old value
        // during SetState, while listeners of the event below read the new one. A ChangeState call
        // made inside SetState would have its result overwritten here.
        _editorState = state;
        GameEvents.TriggerOnGDEditorScreenStateUpdate(state);
        StartCoroutine(UpdateButtonsContainerBlockerSizeNextFrame());
    }

    /// <summary>The label: "patch_" and the number the next save writes.</summary>
    public void UpdatePatchVersionNumber()
    {
        if (_patchVersionTxt != null)
        {
            _patchVersionTxt.Text = PATCH_LABEL_PREFIX + NextPatchNumber().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The flag flips even when there is no map, so it holds the wanted setting and not proof that
    /// borders are drawn.
    /// </summary>
    public void ToggleShowZonesBorders()
    {
        _showZonesBorders = !_showZonesBorders;
        if (GridMap.Exists)
        {
            GridMap.Instance?.ShowZonesBorders(_showZonesBorders);
        }
    }

    /// <summary>
    /// Leaves the editor: the menu closes, the recorder stops, and the game restarts out of map-patch mode. Both
    /// flags are set before the restart, so the designer's profile, destroyed during it, never writes over the
    /// player's save.
    /// </summary>
    public override void Close()
    {
        base.Close();
        GameEvents.TriggerOnGDEditorScreen(false);
        VelmorSDK.MapPatchMode = false;
        VelmorSDK.MapPatchModeWasOn = true;
        GameServices.Current.RestartGame();
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        // Making the recorder subscribes it to OnGDEditorScreen. It has to happen before
        // TransitionIn raises that event, or the recorder would miss the start and record nothing.
        _mapPatch = MapPatch.ForMapPatchMode;
        _confirmQuitPanel.Init(this);
        _saveSuccessPanel.Init();
        _input = GameInput.Exists ? GameInput.Instance : null;
        if (_input != null)
        {
            _input.OnGDEditorSelectElement += OnGDEditorSelectedElement;
            _input.OnGDEditorTappedNoElement += OnGDEditorTappedNoElement;
        }

        if (GridMap.Exists)
        {
            GridMap.Instance?.UnlockAllZonesForGDEditor();
        }
    }

    /// <summary>
    /// Runs on each showing, not just the first: it enters the chosen state again, puts both panels
    /// away and has the recorder follow the saved city.
    /// </summary>
    public override void TransitionIn()
    {
        base.TransitionIn();
        ChangeState(_editorState);
        _confirmQuitPanel.Hide();
        _saveSuccessPanel.Hide();
        // The recorder answers by subscribing to the city's element and road events; changes made
        // before this call are not recorded.
        GameEvents.TriggerOnGDEditorScreen(true);
        var camera = Camera.Main;
        if (_input != null && camera != null)
        {
            // Focuses on the world point under the middle of the screen: at 1920 x 1080 that is
            // pixel (960, 540).
            _input.SetCameraFocus(camera.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f)), 0f, (Action<bool>?)null);
        }

        UpdatePatchVersionNumber();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_editorStates.TryGetValue(_editorState, out var state))
        {
            state.OnLateUpdate();
        }
    }

    protected override void OnDestroy()
    {
        if (_input != null)
        {
            _input.OnGDEditorSelectElement -= OnGDEditorSelectedElement;
            _input.OnGDEditorTappedNoElement -= OnGDEditorTappedNoElement;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// With no profile or no data the version counts as 0, so the first patch is 1; a city at
    /// version 7 gives 8. MapPatch.SavePatch works out its file number by the same sum, and the two
    /// must stay equal or the label and messages would name the wrong file.
    /// </summary>
    internal static int NextPatchNumber() => (Profile.Exists ? Profile.Instance?.Data?.City.CurrentPatchVersion ?? 0 : 0) + 1;

    /// <summary>
    /// Selecting an element on the map leads to editing from whichever state the screen is in.
    /// </summary>
    private void OnGDEditorSelectedElement() => ChangeState(GDScreenEditorState.EditingBuilding);

    private void OnGDEditorTappedNoElement()
    {
        if (_editorStates.TryGetValue(_editorState, out var state))
        {
            state.OnTappedNoElement();
        }
    }

    private State? CreateState(GDScreenEditorState state)
    {
        switch (state)
        {
            case GDScreenEditorState.Default:
                return new DefaultState(this);
            case GDScreenEditorState.CreatingBuilding:
                return new CreatingBuildingState(this);
            case GDScreenEditorState.EditingBuilding:
                return new EditingBuildingState(this);
            default:
                // Reached for a value outside the three states; ChangeState takes the null as
                // nothing to set up and does not store it.
                Logger.LogError(NO_STATE_ERROR);
                return null;
        }
    }

    private System.Collections.IEnumerator UpdateButtonsContainerBlockerSizeNextFrame()
    {
        // The buttons were switched on and off in this frame, so the container's size is read one
        // frame later, once the layout has had time to follow.
        yield return null;
        if (_buttonsContainer != null && _buttonsContainerBlocker != null)
        {
            // The blocker is 50 units larger than the container on each axis: a container of 300 x
            // 100 gives 350 x 150.
            _buttonsContainerBlocker.SizeDelta = _buttonsContainer.Size + new Vector2(50f, 50f);
        }
    }

    /// <summary>A tool button and its id.</summary>
    [Serializable]
    public class EditorButton
    {
        public Button? Button;
        /// <summary>
        /// This id, not the screen field holding the button, picks the click handler in
        /// AddButtonBehaviour. A new EditorButton starts with 0, ConfirmButton, so each button
        /// needs its own id set.
        /// </summary>
        public EditorButtonID Id;

        public bool IsShown => Button != null && Button.GameObject.ActiveSelf;

        public void ActivateButton()
        {
            if (Button != null)
            {
                Button.GameObject.SetActive(true);
                // Hiding a button does not restore this, and EditingBuildingState may have
                // switched it off for a forbidden position, so each showing starts from clickable.
                Button.Interactable = true;
            }
        }

        public void Hide() => Button?.GameObject.SetActive(false);

        /// <summary>The canvas-group alpha of the button (made on first use).</summary>
        public void SetAlpha(float alpha)
        {
            if (Button != null)
            {
                (Button.GetComponent<CanvasGroup>() ?? Button.GameObject.AddComponent<CanvasGroup>()).Alpha = alpha;
            }
        }
    }

    /// <summary>Asks what to do with unsaved changes on leaving: save and leave, leave, or stay.</summary>
    [Serializable]
    public class ConfirmQuitPanel
    {
        public Button? _saveButton;
        public Button? _confirmButton;
        public Button? _cancelButton;
        public GameObject? _panel;

        public bool IsShown => _panel != null && _panel.ActiveSelf;

        /// <summary>
        /// Adds listeners without clearing earlier ones, so it must run once per panel; a second
        /// call would make each click act twice.
        /// </summary>
        public void Init(GDEditorScreen screen)
        {
            ArgumentNullException.ThrowIfNull(screen);
            // Close is passed as the callback, so it runs only once the file is written or when
            // there was nothing to save. If writing fails the callback is not called and the
            // editor stays open with its changes.
            _saveButton?.OnClick.AddListener(() => screen._mapPatch?.SavePatch(screen.Close));
            _confirmButton?.OnClick.AddListener(screen.Close);
            _cancelButton?.OnClick.AddListener(Hide);
            Hide();
        }

        public void Show() => _panel?.SetActive(true);

        public void Hide() => _panel?.SetActive(false);
    }

    /// <summary>The result of a save.</summary>
    [Serializable]
    public class SaveSuccessPanel
    {
        public Button? _okButton;
        public GameObject? _panel;
        public Label? _text;

        public bool IsShown => _panel != null && _panel.ActiveSelf;

        public string Text => _text?.Text ?? string.Empty;

        public void Init()
        {
            _okButton?.OnClick.AddListener(Hide);
            Hide();
        }

        /// <summary>
        /// Used for each outcome of a save: done, failed or nothing to save. Without a label the
        /// panel still opens, just without new text.
        /// </summary>
        public void Show(string text)
        {
            if (_text != null)
            {
                _text.Text = text;
            }

            _panel?.SetActive(true);
        }

        public void Hide() => _panel?.SetActive(false);
    }

    /// <summary>An editor state: which tool buttons it shows and what they do.</summary>
    public abstract class State(GDEditorScreen screen)
    {
        protected readonly GDEditorScreen _gDEditorScreen = screen;

        /// <summary>
        /// Called in place of SetState on the first entry, so an implementation must also do the
        /// work of SetState; the three states here simply forward to it.
        /// </summary>
        public abstract void InitState(EditorButton[] buttons);

        /// <summary>
        /// Runs after the buttons are hidden and before the next state sets itself up. Override it
        /// to let go of event handlers, since the state object is kept for later entries.
        /// </summary>
        public virtual void ExitState()
        {
        }

        public virtual void SetState(EditorButton[] buttons)
        {
            ArgumentNullException.ThrowIfNull(buttons);
            ActivateButton(_gDEditorScreen._cancelButton);
            ActivateButton(_gDEditorScreen._confirmButton);
        }

        public virtual void OnLateUpdate()
        {
        }

        public virtual void OnTappedNoElement()
        {
        }

        /// <summary>
        /// This and the other Set...Button hooks receive a button whose listeners were just
        /// cleared. A state that shows a button without overriding its hook leaves it with no click
        /// action.
        /// </summary>
        public virtual void SetConfirmButton(Button button)
        {
        }

        public virtual void SetCancelButton(Button button)
        {
        }

        public virtual void SetAddButton(Button button)
        {
        }

        public virtual void SetRemoveButton(Button button)
        {
        }

        public virtual void SetRotateButton(Button button)
        {
        }

        public virtual void SetSaveButton(Button button)
        {
        }

        public virtual void SetPlaceMultipleButton(Button button)
        {
        }

        public virtual void ActivateButton(EditorButton button)
        {
            ArgumentNullException.ThrowIfNull(button);
            button.ActivateButton();
            AddButtonBehaviour(button);
        }

        public virtual GDScreenEditorState DefineEditorState() => GDScreenEditorState.Default;

        public void AddButtonBehaviour(EditorButton button)
        {
            ArgumentNullException.ThrowIfNull(button);
            if (button.Button == null)
            {
                return;
            }

            // The states share the same buttons: Cancel leaves the editor in Default but drops the
            // element in EditingBuilding. Without clearing, old actions would run along with the
            // new one, and each re-entry would add another copy.
            button.Button.OnClick.RemoveAllListeners();
            switch (button.Id)
            {
                case EditorButtonID.ConfirmButton:
                    SetConfirmButton(button.Button);
                    break;
                case EditorButtonID.CancelButton:
                    SetCancelButton(button.Button);
                    break;
                case EditorButtonID.AddButton:
                    SetAddButton(button.Button);
                    break;
                case EditorButtonID.RemoveButton:
                    SetRemoveButton(button.Button);
                    break;
                case EditorButtonID.RotateButton:
                    SetRotateButton(button.Button);
                    break;
                case EditorButtonID.SaveButton:
                    SetSaveButton(button.Button);
                    break;
                case EditorButtonID.PlaceMultipleButton:
                    SetPlaceMultipleButton(button.Button);
                    break;
            }
        }

        public void OpenGdEditorScreen() => ShowGDEditorScreenWithEditorState(DefineEditorState());
    }

    /// <summary>Add, Save and Cancel.</summary>
    public class DefaultState(GDEditorScreen screen) : State(screen)
    {
        public override void InitState(EditorButton[] buttons) => SetState(buttons);

        public override void SetState(EditorButton[] buttons)
        {
            ActivateButton(_gDEditorScreen._addButton);
            ActivateButton(_gDEditorScreen._saveButton);
            ActivateButton(_gDEditorScreen._cancelButton);
        }

        public override void SetAddButton(Button button) => button.OnClick.AddListener(() => _gDEditorScreen.ChangeState(GDScreenEditorState.CreatingBuilding));

        public override void SetSaveButton(Button button) => button.OnClick.AddListener(SavePatchToJson);

        public override void SetCancelButton(Button button) => button.OnClick.AddListener(OnCancelButtonTapped);

        public void SavePatchToJson()
        {
            var patch = _gDEditorScreen._mapPatch;
            if (patch == null || !patch.AreThereAnyChanges())
            {
                _gDEditorScreen._saveSuccessPanel.Show(NO_CHANGES_TEXT);
                return;
            }

            // Read before saving, so that the message names the number this save uses whatever
            // happens to the city's version afterwards.
            var number = NextPatchNumber();
            patch.SavePatch(null);
            // SavePatch returns no result, but it clears the change flag only after the file is
            // written. Changes still pending at this point therefore mean that the save failed.
            _gDEditorScreen._saveSuccessPanel.Show(patch.AreThereAnyChanges()
                ? "Map Patch patch_" + number.ToString(CultureInfo.InvariantCulture) + " could not be saved"
                : string.Format(CultureInfo.InvariantCulture, SAVED_FORMAT, number));
        }

        public void OnCancelButtonTapped()
        {
            // Without a recorder the comparison with true fails, so the editor closes at once,
            // just as it does with no changes.
            if (_gDEditorScreen._mapPatch?.AreThereAnyChanges() == true)
            {
                _gDEditorScreen._confirmQuitPanel.Show();
            }
            else
            {
                _gDEditorScreen.Close();
            }
        }
    }

    /// <summary>No buttons: the designer catalogue opens.</summary>
    public class CreatingBuildingState(GDEditorScreen screen) : State(screen)
    {
        public override void InitState(EditorButton[] buttons) => SetState(buttons);

        public override void SetState(EditorButton[] buttons) => GDGalleryScreen.ShowGDGalleryScreen();
    }

    /// <summary>Mirror, Cancel, Confirm, Remove and PlaceMultiple for the selected element.</summary>
    public class EditingBuildingState(GDEditorScreen screen) : State(screen)
    {
        public const float DIMMED_ALPHA = 0.2f;

        public EditorButton? addButton;
        public EditorButton? addMultipleButton;
        /// <summary>
        /// The one element whose positionAllowedChanged this state listens to, or null. Only Follow
        /// may change it, so that each subscription is matched by a removal.
        /// </summary>
        private GridElement? _followed;

        private static GridMap? Map => GridMap.Exists ? GridMap.Instance : null;

        private static GameInput? Input => GameInput.Exists ? GameInput.Instance : null;

        public override void InitState(EditorButton[] buttons) => SetState(buttons);

        public override void SetState(EditorButton[] buttons)
        {
            ActivateButton(_gDEditorScreen._rotateButton);
            ActivateButton(_gDEditorScreen._cancelButton);
            ActivateButton(_gDEditorScreen._confirmButton);
            ActivateButton(_gDEditorScreen._removeButton);
            ActivateButton(_gDEditorScreen._placeMultipleButton);
            addButton = _gDEditorScreen._confirmButton;
            addMultipleButton = _gDEditorScreen._placeMultipleButton;
            // Comes after the two button fields are set, because Follow applies the dimming
            // through them straight away.
            Follow(Map?.SelectedElement);
        }

        /// <summary>
        /// The map element can outlive this visit; without detaching, it would go on changing the
        /// buttons' alpha from a state that is no longer active.
        /// </summary>
        public override void ExitState() => Follow(null);

        public override void OnLateUpdate()
        {
            if (Map?.SelectedElement is { } selected && addButton?.Button != null)
            {
                // Refreshed each frame for the confirm button only. The place-several button is
                // dimmed but stays clickable, so PlaceMultiple checks the position itself.
                addButton.Button.Interactable = selected.IsPositionAllowed;
            }
        }

        public override void SetConfirmButton(Button button) => button.OnClick.AddListener(Confirm);

        public override void SetCancelButton(Button button) => button.OnClick.AddListener(Cancel);

        public override void SetRemoveButton(Button button) => button.OnClick.AddListener(Remove);

        public override void SetRotateButton(Button button) => button.OnClick.AddListener(() => Input?.RotateSelectedElement());

        public override void SetPlaceMultipleButton(Button button) => button.OnClick.AddListener(PlaceMultiple);

        public void Confirm()
        {
            // Covers no map, no selection and a forbidden position in one test. It is made again
            // at the click because the button's state dates from the last LateUpdate.
            if (Map?.SelectedElement is not { IsPositionAllowed: true })
            {
                return;
            }

            // Stops listening before the map finishes with the element. The ExitState that
            // ChangeState triggers calls Follow(null) again, which then has nothing to do.
            Follow(null);
            Map!.ConfirmSelectedGDElement(false);
            _gDEditorScreen.ChangeState(GDScreenEditorState.Default);
        }

        public void Cancel()
        {
            Follow(null);
            Map?.CancelSelectedGDElement();
            _gDEditorScreen.ChangeState(GDScreenEditorState.Default);
        }

        public void Remove()
        {
            Follow(null);
            Input?.DeleteSelectedElement();
            _gDEditorScreen.ChangeState(GDScreenEditorState.Default);
        }

        public void PlaceMultiple()
        {
            if (Map?.SelectedElement is not { IsPositionAllowed: true })
            {
                return;
            }

            Follow(null);
            // Unlike Confirm, this stays in EditingBuilding: the placed element is confirmed, the
            // map makes the next one, and the state follows whatever is selected then, so the
            // buttons show whether its position is allowed.
            Map!.ConfirmSelectedGDElement(true);
            Map.CreateRepeatElementForGDEditor();
            Follow(Map.SelectedElement);
        }

        /// <summary>
        /// Moves the subscription from the old element to the new one; null only detaches and
        /// leaves the buttons' alpha as it is.
        /// </summary>
        private void Follow(GridElement? element)
        {
            if (_followed != null)
            {
                _followed.positionAllowedChanged -= OnSelectedElementPositionAllowedChanged;
            }

            _followed = element;
            if (element != null)
            {
                element.positionAllowedChanged += OnSelectedElementPositionAllowedChanged;
                // The event reports later changes only, so the present position is applied at
                // once. _followed must already be set, as the handler reads it.
                OnSelectedElementPositionAllowedChanged();
            }
        }

        private void OnSelectedElementPositionAllowedChanged()
        {
            var alpha = _followed?.IsPositionAllowed == false ? DIMMED_ALPHA : 1f;
            addButton?.SetAlpha(alpha);
            addMultipleButton?.SetAlpha(alpha);
        }
    }
}

/// <summary>The designers' catalogue (menu GDGalleryScreen 27): every definition of a tab, inactive ones too, without prices.</summary>
public class GDGalleryScreen : GalleryScreenBase<GDItemGallery>
{
    /// <summary>
    /// The slots holding this screen's handler. It keeps a slot subscribed twice from opening the
    /// editor twice per pick, and lets OnDestroy find those still attached.
    /// </summary>
    private readonly HashSet<GDItemGallery> _subscribed = [];

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.GDGalleryScreen;

    public static void ShowGDGalleryScreen()
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        ui?.GetMenuScreenAsync<GDGalleryScreen>(MenuScreenType.GDGalleryScreen, ui.ShowMenu);
    }

    public void OpenGdEditorScreen(GDScreenEditorState state)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.GetOpenedMenuScreen(MenuScreenType.GDEditorScreen) is { } open)
        {
            open.Close();
        }

        GDEditorScreen.ShowGDEditorScreenWithEditorState(state);
    }

    /// <summary>
    /// Asks for Default and not CreatingBuilding, since entering the latter would only open the
    /// catalogue again.
    /// </summary>
    public override void CloseAction() => OpenGdEditorScreen(GDScreenEditorState.Default);

    public override void SubscribeToSlotSelected(GDItemGallery slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (_subscribed.Add(slot))
        {
            slot.OnPlaceElementInMap += OpenGdEditorScreen;
        }
    }

    public override void UnsubscribeToSlotSelected(GDItemGallery slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (_subscribed.Remove(slot))
        {
            slot.OnPlaceElementInMap -= OpenGdEditorScreen;
        }
    }

    public override List<GridElementBaseData> GetTabElements(GalleryTabType tab) =>
        _balanceData?.GetGridElementsFilteringBy(d => d.GalleryTabType == tab, true) ?? [];

    public override bool CanDisplayNotificationInGallery(GridElementBaseData definition) => true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Detaches only the slots still in the set; those already unsubscribed have been taken out
        // of it.
        foreach (var slot in _subscribed)
        {
            slot.OnPlaceElementInMap -= OpenGdEditorScreen;
        }

        _subscribed.Clear();
    }
}

/// <summary>A slot of the designers' catalogue: no price; picking it places a new designer element or opens the road editor.</summary>
public class GDItemGallery : BaseItemGallery
{
    /// <summary>
    /// Makes repeated SetSelectItemButton calls add one listener only. One is enough, as
    /// OnItemSelected reads the slot's definition at the click and so follows a slot given another
    /// definition.
    /// </summary>
    private bool _hooked;

    public event Action<GDScreenEditorState>? OnPlaceElementInMap;

    public override void SetConstructionCost(GridElementBaseData definition)
    {
    }

    public override void SetSelectItemButton()
    {
        if (_purchaseButton != null && !_hooked)
        {
            _hooked = true;
            _purchaseButton.OnClick.AddListener(OnItemSelected);
        }
    }

    public override void OnItemSelected()
    {
        var definition = _gridElementBaseData;
        if (definition == null)
        {
            return;
        }

        // Roads go to the road editor by element id and do not raise OnPlaceElementInMap, so the
        // catalogue does not ask for the EditingBuilding state.
        if (definition.GalleryTabType == GalleryTabType.Roads)
        {
            CityUIManager.Instance?.EditRoadsUsingRoadId(definition.ElementId);
            return;
        }

        // The element is made before the event, because EditingBuildingState looks up the map's
        // selection as it is entered. If the map returns null, no event is raised and the
        // catalogue stays as it is.
        if (GridMap.Exists && GridMap.Instance?.CreateNewElementForGDEditor(definition) != null)
        {
            OnPlaceElementInMap?.Invoke(GDScreenEditorState.EditingBuilding);
        }
    }
}

/// <summary>Settings of a map-tile generator; the game has no behaviour for it.</summary>
public class EditorMapGenerator : Behaviour
{
    public int colums;
    public int rows;
    public bool UpdateMap;
    public EditorPiceOfMap? tileTemplate;
    public GridLayout? grid;
    public Vector3Int _offset;
}

/// <summary>Settings of one generated map tile; the game has no behaviour for it.</summary>
public class EditorPiceOfMap : Behaviour
{
    public Sprite[] LeftFullSprites = [];
    public Sprite[] LeftBotSprites = [];
    public Sprite[] LeftTopSprites = [];
    public Sprite[] RightFullSprites = [];
    public Sprite[] RightBotSprites = [];
    public Sprite[] RightTopSprites = [];
    public SpriteRenderer? spriteRenderer;
    public bool rightDirection = true;
}
