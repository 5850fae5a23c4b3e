/*
 * Turns touches into actions according to the editing mode, with one State subclass per mode. The
 * states keep no press data of their own: they read and write the fields of the GameInput they
 * belong to, such as the selected element, the hold timer and the moving flag, so a value left by
 * one state is seen by the next. In normal mode a press picks an element when it begins,
 * AdvanceHold counts while the finger rests, and the release either clicks or does nothing more.
 * The designer operations at the end pass rotation and deletion to the current state.
 */
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.City;

public partial class GameInput
{
    /// <summary>The input state of one editing mode; the base pans, zooms and drags nothing.</summary>
    public class State
    {
        /// <summary>
        /// The mode is fixed for the life of the state; the subclasses pass their own GameState
        /// value.
        /// </summary>
        public State(GameInput input, GameState mode)
        {
            Input = input;
            Mode = mode;
        }

        public GameInput Input { get; }

        public GameState Mode { get; }

        public virtual void CheckPan() => Input.Pan();

        public virtual void CheckZoom() => Input.Zoom();

        /// <summary>
        /// A mode without dragging still clears the flag, so a drag left over from another mode
        /// cannot go on blocking RotateSelectedElement and DeleteSelectedElement.
        /// </summary>
        public virtual void CheckElementDrag(List<Touch> touches) => Input._movingElement = false;

        public virtual void CheckTap(Vector3 position)
        {
        }

        public virtual void CheckTapOverUI(Vector3 position)
        {
        }

        /// <summary>
        /// Empty here, so rotating or deleting does nothing unless the current mode overrides it.
        /// </summary>
        public virtual void RotateElement(GridElement gridElement)
        {
        }

        public virtual void DeleteElement(GridElement gridElement)
        {
        }
    }

    /// <summary>Normal mode: a quick tap opens what the element offers, a hold on a movable one starts editing it.</summary>
    public class DefaultState : State
    {
        public DefaultState(GameInput input)
            : base(input, GameState.Default)
        {
        }

        public override void CheckTap(Vector3 position)
        {
            if (IsNoTouch(position) || Input.touches.Count == 0)
            {
                return;
            }

            var t = Input.touches[0];
            var settings = Input._settings;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Input._hasTapDown = true;
                    // The collectable reward gets the press first. When it takes it, the selection
                    // is cleared, so the later phases of the same touch find no element to hold or
                    // click.
                    if (Velmor.Rewards.RandomCollectableRewardManager.IsReady() && Velmor.Rewards.RandomCollectableRewardManager.Instance!.CheckTap(position))
                    {
                        Input._selectedElement = null;
                        return;
                    }

                    Input._selectedElement = Input.RaycastToGridElement(position);
                    if (Input._selectedElement != null && Input._selectedElement.CanBeMoved())
                    {
                        // The result is ignored at this point: the press is only announced. The
                        // same notification is sent again on release, and there the answer decides
                        // whether the click happens.
                        NotificationCenter.For<EventTappedOnTapAndHoldableElement>().TryToConsume(Input._selectedElement);
                    }

                    break;
                case TouchPhase.Ended:
                    var selected = Input._selectedElement;
                    // A click needs a timer below both limits. The timer grows only for movable
                    // elements, because AdvanceHold returns early for others, so a fixed element
                    // still gets its click after a long press. After a completed or cancelled hold
                    // _hasTapDown is false and no click follows.
                    if (Input._tapHoldTimer < settings.RequiredHoldTime && Input._hasTapDown && selected != null && Input._tapHoldTimer < settings.MinHoldTime)
                    {
                        // A fixed element is clicked directly. For a movable one the listeners are
                        // asked first, and a listener that consumes the notification replaces the
                        // click.
                        if (!selected.CanBeMoved() || !NotificationCenter.For<EventTappedOnTapAndHoldableElement>().TryToConsume(selected))
                        {
                            selected.OnClick();
                        }
                    }

                    // Sent after a long or cancelled press too, because ResetPress leaves
                    // _selectedElement in place.
                    selected?.TouchPhaseEnded();
                    Input.ResetPress();
                    break;
                case TouchPhase.Stationary:
                // Two thresholds separate trembling from dragging: a move up to HOLD_STILL_PIXELS
                // counts as resting, one beyond HOLD_CANCEL_PIXELS ends the press, and a move
                // between them neither advances nor resets the timer.
                case TouchPhase.Moved when t.DeltaPosition.Length() <= HOLD_STILL_PIXELS:
                    Input.AdvanceHold();
                    break;
                case TouchPhase.Canceled:
                case TouchPhase.Moved when t.DeltaPosition.Length() > HOLD_CANCEL_PIXELS:
                    Input.ResetPress();
                    break;
            }
        }

        public override void CheckTapOverUI(Vector3 position)
        {
            if (IsNoTouch(position) || Input.touches.Count == 0 || Input.touches[0].Phase != TouchPhase.Began)
            {
                return;
            }

            // Lets a highlighted element react even though UI lies over it. It acts as soon as the
            // touch begins and skips the hold logic; a miss gives null, which fails the pattern.
            if (Input.RaycastToGridElement(position) is IHighlightable highlightable and ISelectable selectable && highlightable.IsHighlighted())
            {
                selectable.OnClick();
            }
        }
    }

    /// <summary>The placement editor: the selected element follows the finger, scrolls the view at the edges and moves on a tap.</summary>
    public class GridEditorState : State
    {
        public GridEditorState(GameInput input)
            : base(input, GameState.GridEditor)
        {
        }

        public override void CheckElementDrag(List<Touch> touches)
        {
            if (touches.Count == 0)
            {
                return;
            }

            var map = GridMap.Exists ? GridMap.Instance : null;
            var selected = map?.SelectedElement;
            var t = touches[0];
            var p = Input.CurrentTouchWorldPoint();
            if (selected == null)
            {
                return;
            }

            if (t.Phase == TouchPhase.Ended)
            {
                // The release of a drag sets the last position before reporting the end of the
                // move, so OnEndMovingElement sees the element where the finger left it.
                if (Input._movingElement)
                {
                    selected.SetPosition(p + Input._draggingOffset);
                    OnEndMovingElement(selected);
                }
                else if (Input._touchBegan && !Input._cameraPannedThroughTouch && !Input._cameraZoomedThroughTouch)
                {
                    var found = Input.RaycastToGridElement(p);
                    if (found != null && !ReferenceEquals(found, selected) && found.CanBeMoved())
                    {
                        // Another movable element was tapped. Editing passes to it only if the
                        // current one can be placed first; while a purchase runs or placing fails,
                        // the current element stays selected and unmoved.
                        if (GridEditorScreen.GetOpened() is { } editor && !editor.IsPurchasing() && editor.TryPlacingCurrentElement())
                        {
                            found.OnClickHold();
                            Input._movingElement = false;
                        }
                    }
                    else
                    {
                        // Reached when the tap hit nothing, a fixed element or the selected
                        // element itself: the selection moves to the tapped point.
                        selected.SetPosition(p);
                    }
                }

                Input._touchBegan = false;
                Input._movingElement = false;
                Input._followCharacter = false;
                return;
            }

            if (t.Phase != TouchPhase.Began && Input._movingElement)
            {
                if (t.Phase == TouchPhase.Moved)
                {
                    // Scrolling the camera changes which world point lies under the finger, so the
                    // point is read again before the element is placed. With the old point the
                    // element would lag behind the finger.
                    if (Input.MoveCameraIfPositionIsInBorder(p))
                    {
                        p = Input.CurrentTouchWorldPoint();
                    }

                    selected.SetPosition(p + Input._draggingOffset);
                }
                else if (Input.MoveCameraIfPositionIsInBorder(p))
                {
                    p = Input.CurrentTouchWorldPoint();
                    selected.SetPosition(p + Input._draggingOffset);
                }

                return;
            }

            if (t.Phase == TouchPhase.Began)
            {
                Input._cameraPannedThroughTouch = false;
                Input._cameraZoomedThroughTouch = false;
                Input._touchBegan = true;
            }

            // Also runs for later phases while nothing is being dragged, so a finger that began
            // beside the element picks it up on reaching it.
            if (ReferenceEquals(Input.RaycastToGridElement(p), selected))
            {
                Input._movingElement = true;
                // Keeps the grabbed spot under the finger instead of snapping the element's origin
                // to it. With the element at x = 10 and the finger at 10.4 the offset is -0.4;
                // when the finger reaches 12, the element goes to 11.6.
                Input._draggingOffset = selected.Transform.Position - p;
                OnStartMovingElement(selected);
            }
        }
    }

    /// <summary>The road editor: quick taps place or remove road tiles; a longer press lets the player pan.</summary>
    public class RoadEditorState : State
    {
        public RoadEditorState(GameInput input)
            : base(input, GameState.EditingRoads)
        {
        }

        public override void CheckTap(Vector3 position)
        {
            if (IsNoTouch(position))
            {
                return;
            }

            // In map patch mode each call toggles at once, with no regard to touch phase or hold
            // time.
            if (VelmorSDK.MapPatchMode)
            {
                Toggle(position);
                return;
            }

            if (Input.touches.Count == 0)
            {
                return;
            }

            var t = Input.touches[0];
            var settings = Input._settings;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Input._hasTapDown = true;
                    break;
                case TouchPhase.Ended:
                    // Once the timer reaches the smaller of the two limits the release places
                    // nothing, so a pause before panning leaves the roads alone.
                    if (Input._tapHoldTimer < settings.RequiredHoldTime && Input._hasTapDown && Input._tapHoldTimer < settings.MinHoldTime)
                    {
                        Toggle(position);
                    }

                    Input.ResetPress();
                    break;
                case TouchPhase.Stationary when Input._hasTapDown:
                case TouchPhase.Moved when Input._hasTapDown && t.DeltaPosition.Length() <= HOLD_STILL_PIXELS:
                    // Counted here rather than through AdvanceHold, which needs a movable selected
                    // element and would show the hold indicator.
                    Input._tapHoldTimer += Time.DeltaTime;
                    break;
                case TouchPhase.Canceled:
                case TouchPhase.Moved when t.DeltaPosition.Length() > HOLD_CANCEL_PIXELS:
                    Input.ResetPress();
                    break;
            }
        }

        private static void Toggle(Vector3 position)
        {
            var map = GridMap.Exists ? GridMap.Instance : null;
            // A missing map and a refused tile are treated alike: the player hears the failure
            // sound.
            if (map == null || !map.TryToPlaceOrRemoveRoad(position))
            {
                PlaySound("sfx_edit_fail");
            }
        }
    }

    /// <summary>The designer map editor: taps select elements, the selection follows the finger, buttons rotate and delete it.</summary>
    public class GDEditorState : State
    {
        public GDEditorState(GameInput input)
            : base(input, GameState.GDEditor)
        {
            // Done on construction, so the camera stops following a character as soon as the mode
            // is created, before any touch.
            input._followCharacter = false;
        }

        public override void CheckTap(Vector3 position)
        {
            if (IsNoTouch(position) || Input._wasTouchOverUI || Input.touches.Count == 0)
            {
                return;
            }

            // Inside a state the name Input means the owning GameInput, so the engine's input
            // class needs its full name.
            if (Velmor.Engine.Input.TouchCount > 0 && IsPointerOverUI(Velmor.Engine.Input.GetTouch(0)))
            {
                return;
            }

            var t = Input.touches[0];
            if (t.Phase == TouchPhase.Canceled)
            {
                Input.ResetSelectedElement();
                return;
            }

            if (t.Phase != TouchPhase.Ended)
            {
                return;
            }

            var found = Input.RaycastToGridElement(position);
            if (found == null)
            {
                // Tapping empty ground only raises the event; the current selection is kept.
                Input.OnGDEditorTappedNoElement?.Invoke();
                return;
            }

            if (!found.IsGDEditable())
            {
                return;
            }

            var map = GridMap.Exists ? GridMap.Instance : null;
            if (Input._selectedElement is GridElement current)
            {
                // An element standing on a forbidden position must be moved before another can be
                // selected, so the tap is dropped.
                if (!current.IsPositionAllowed)
                {
                    return;
                }

                // The old element is confirmed on the map before it is deselected. Tapping the
                // selected element again takes the same path: it is confirmed, released and
                // selected anew.
                map?.ConfirmSelectedGDElement(false);
                Input.ResetSelectedElement();
            }

            // Set before the callbacks and the event below, so a listener that reads the selection
            // finds the new element.
            Input._selectedElement = found;
            found.OnGDModeSelected(true);
            if (found is GridElement element)
            {
                map?.OnGDElementSelected(element);
            }

            Input.OnGDEditorSelectElement?.Invoke();
        }

        public override void CheckElementDrag(List<Touch> touches)
        {
            if (touches.Count == 0)
            {
                return;
            }

            var t = touches[0];
            var p = Input.CurrentTouchWorldPoint();
            // Until the finger is on the selected element each call only tests for that and
            // returns; the element starts to follow from the next move.
            if (t.Phase == TouchPhase.Began || !Input._canMoveElement)
            {
                Input._canMoveElement = Input._selectedElement != null && ReferenceEquals(Input.RaycastToGridElement(p), Input._selectedElement);
                return;
            }

            if (Input._selectedElement is GridElement selected && t.Phase == TouchPhase.Moved)
            {
                Input._movingElement = true;
                // No grab offset is used here: the element's position becomes the finger's point.
                selected.SetPosition(p);
            }
            else if (Input._movingElement && t.Phase == TouchPhase.Ended)
            {
                Input._canMoveElement = false;
                Input._movingElement = false;
            }
        }

        public override void RotateElement(GridElement gridElement) => gridElement.OnGDRotate();

        public override void DeleteElement(GridElement gridElement) => gridElement.RemoveFromMap();
    }

    // ---- presses and the hold indicator ----

    private void AdvanceHold()
    {
        var element = _selectedElement;
        // After a cancelled press _hasTapDown stays false until the next touch begins, so a finger
        // that moved away and then rests cannot resume the hold.
        if (!_hasTapDown || element == null || !element.CanBeMoved())
        {
            return;
        }

        _tapHoldTimer += Time.DeltaTime;
        if (_tapHoldTimer >= _settings.MinHoldTime)
        {
            ShowHoldIndicator(element);
            // Progress is measured from the start of the press, not from when the indicator
            // appears. With limits of 0.2 and 0.8 seconds the bar first shows at about 0.25. The
            // last step can overshoot 1, so the element gets a capped value. A required time of
            // zero counts as complete, which avoids dividing by zero.
            var value = _settings.RequiredHoldTime > 0f ? _tapHoldTimer / _settings.RequiredHoldTime : 1f;
            _holdProgressBar?.SetValue01(value);
            element.SetTapHoldValue01(System.Math.Min(1f, value));
        }

        if (_tapHoldTimer >= _settings.RequiredHoldTime)
        {
            _tapHoldArrow?.SetActive(false);
            // Listeners hear of the hold before the element acts on it. ResetPress comes last and
            // clears _hasTapDown, so one press completes one hold and its release does not click.
            NotificationCenter.For<EventOnTapAndHoldSuccessful>().Broadcast(element);
            element.OnClickHold();
            ResetPress();
        }
    }

    private void ShowHoldIndicator(ISelectable element)
    {
        if (_tapHoldArrow == null || element is not Component component || _camera == null)
        {
            return;
        }

        var renderer = component.GetComponent<SpriteRenderer>() ?? component.GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer != null)
        {
            var b = renderer.Bounds;
            // Top centre of the sprite's bounds: X = 2, width 4, Y = 1 and height 3 put the arrow
            // at (4, 4). Without a renderer the arrow keeps its position but is still scaled and
            // shown.
            _tapHoldArrow.Transform.Position = new Vector3(b.X + (b.Width / 2f), b.Y + b.Height, component.Transform.Position.Z);
        }

        var options = VelmorSDK.Entities?.CustomOptions;
        var scaling = options?.ArrowScalingWithCamera ?? 500f;
        var max = options?.MaxArrowScale ?? 0.05f;
        // The scale grows with the camera's visible size, so the arrow looks equally large at
        // different zooms until the cap. With the fallback values a size of 10 gives 0.02, and
        // from 25 upwards it stays at 0.05. A scaling of zero or less is replaced by 500, which
        // keeps the division valid.
        var scale = System.Math.Min(_camera.OrthographicSize / (scaling > 0f ? scaling : 500f), max);
        _tapHoldArrow.Transform.LocalScale = new Vector3(scale, scale, scale);
        _tapHoldArrow.SetActive(true);
    }

    /// <summary>
    /// Ends the press but keeps _selectedElement, which the release still needs. The arrow is moved
    /// to its resting position, not switched off.
    /// </summary>
    private void ResetPress()
    {
        _hasTapDown = false;
        _tapHoldTimer = 0f;
        if (_tapHoldArrow != null)
        {
            _tapHoldArrow.Transform.Position = _tapArrowRestingPosition;
        }
    }

    // ---- designer editor operations ----

    public void RotateSelectedElement()
    {
        // Refused while the element is being dragged, since the drag goes on setting its position.
        if (!_movingElement && _selectedElement is GridElement element)
        {
            _currentGameState.RotateElement(element);
        }
    }

    public void DeleteSelectedElement()
    {
        if (!_movingElement && _selectedElement is GridElement element)
        {
            _currentGameState.DeleteElement(element);
            // Clears the selection even in a mode whose DeleteElement does nothing. The element
            // receives its deselect call after the deletion.
            ResetSelectedElement();
        }
    }

    public void ResetSelectedElement()
    {
        // The element is told before the reference is dropped; with no selection both steps do
        // nothing.
        _selectedElement?.OnGDModeSelected(false);
        _selectedElement = null;
    }

    /// <summary>A new element made in the designer editor becomes the selection.</summary>
    public void OnNewGDElement(GridElement element)
    {
        // The previous element must be released first, or it would stay marked as selected with
        // nothing left pointing to it.
        ResetSelectedElement();
        _selectedElement = element;
        element.OnGDModeSelected(true);
    }

    /// <summary>
    /// Without an audio manager or a player the call does nothing, so callers need no check.
    /// </summary>
    private static void PlaySound(string name) => (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound(name, false);
}
