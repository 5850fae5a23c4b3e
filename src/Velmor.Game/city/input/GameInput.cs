// Kept over 800 lines: the city camera's pan, zoom and tap handling; other input concerns live in its partial files.
using System.Collections;
using System.Numerics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.City;

/// <summary>The camera and touch settings of the city, authored with the scene.</summary>
public class GameInputData
{
    /// <summary>
    /// X is the lower limit and Y the upper limit of the camera centre on this axis, in world
    /// units; ClampX is laid out the same way.
    /// </summary>
    public Vector2 ClampY;
    public Vector2 ClampX;
    /// <summary>
    /// Scales both zoom inputs, but the pinch is also multiplied by the frame time while the wheel
    /// is not, so one value gives the two a different feel.
    /// </summary>
    public float ZoomSpeed = 0.5f;
    /// <summary>
    /// These are orthographic sizes, where a smaller size shows less of the map. ZoomMax is the
    /// closest view and so the smaller number; ZoomMin is the widest view and the larger one.
    /// </summary>
    public float ZoomMax;
    public float ZoomMin;
    public float InitialZoom;
    public GameObject? TapHoldArrow;
    public float RequiredHoldTime = 0.65f;
    public float MinHoldTime = 0.15f;
    public int LayerMask = Velmor.Engine.LayerMask.ALL_LAYERS;
}

/// <summary>The touch source of the city: this frame's touches, in the engine's order.</summary>
public static class InputHelper
{
    /// <summary>
    /// Builds a new list on each call, so the caller can keep it for the frame without holding the
    /// engine's own collection.
    /// </summary>
    public static List<Touch> GetTouches() => [.. Input.Touches];
}

/// <summary>
/// The city camera and touch controller: reads the touches once a frame, pans the camera with the finger and
/// lets it glide on, zooms with a two-finger pinch (the wheel on the desktop), keeps the centre inside the clamp
/// rectangle, and hands taps, holds and drags to the input state of the current editing mode. Other parts move,
/// zoom, block and focus the camera and follow a character through it.
/// Pitfalls: nothing is dispatched before the start-up routine has run; the finger pan, the glide and the edge
/// scroll move the camera only through the clamp (which a movement block stops), while timed moves, the follow
/// routine and <see cref="SetCameraPosition"/> do not go through it.
/// </summary>
public partial class GameInput : SingletonBehaviour<GameInput, GameInputData>
{
    /// <summary>
    /// Each value is turned into a state object by UpdateGameState. A new value without its own arm
    /// there falls through to DefaultState.
    /// </summary>
    public enum GameState
    {
        Default = 0,
        GridEditor = 1,
        EditingRoads = 2,
        GDEditor = 3,
    }

    /// <summary>A timed camera move starts.</summary>
    public class EventOnPanningStart : SimpleEvent
    {
    }

    /// <summary>A timed camera move ends.</summary>
    public class EventOnPanningEnd : SimpleEvent
    {
    }

    /// <summary>A timed zoom starts.</summary>
    public class EventOnZoomStart : SimpleEvent
    {
    }

    /// <summary>A timed zoom ends.</summary>
    public class EventOnZoomEnd : SimpleEvent
    {
    }

    public static readonly Vector3 TAP_ARROW_RESTING_POSITION = new(158f, -136f, 0f);
    /// <summary>
    /// Squared so that it can be compared with LengthSquared without a root: 25 means 5 pixels, so
    /// an offset of (3, 4) just counts as a pan.
    /// </summary>
    public const float PAN_PIXELS_SQUARED = 25f;
    public const float HOLD_STILL_PIXELS = 0.5f;
    public const float HOLD_CANCEL_PIXELS = 3f;
    /// <summary>
    /// Compared with the summed length of the finger's path, not with its distance from the start:
    /// 6 pixels out and 6 back make 12, which is no longer a tap.
    /// </summary>
    public const float MAP_PATCH_TAP_PIXELS = 10f;
    public const float TAP_RAY_LENGTH = 200f;

    private GameObject? _tapHoldArrow;
    /// <summary>
    /// The camera's Z as it stood at start-up, passed as the depth when Pan turns screen points
    /// into world points.
    /// </summary>
    private float _cameraDistance;
    /// <summary>
    /// The world point the finger grabbed. It stays fixed during a drag, and Pan moves the camera
    /// until this point lies under the finger again.
    /// </summary>
    private Vector3 _panStartPos;
    /// <summary>
    /// The finger that owns the current pan, or -1 for none. Comparing ids keeps one finger's grab
    /// point from being used for another finger.
    /// </summary>
    private int _panTouchId = -1;
    private Camera? _camera;
    private bool _touchBegan;
    /// <summary>
    /// While this is true the glide, the finger pan and the tap check in Update are all held back,
    /// so the map does not slide away under a dragged element.
    /// </summary>
    private bool _movingElement;
    private Vector3 _draggingOffset;
    private bool _cameraPannedThroughTouch;
    private bool _cameraZoomedThroughTouch;
    /// <summary>
    /// Camera movement divided by the orthographic size, which makes it independent of zoom. Pan
    /// gathers it, and Update multiplies the size back in when it glides.
    /// </summary>
    private Vector2 _panningInertia;
    private ModeType _modeType = ModeType.USR;
    /// <summary>
    /// Replaced at the start of each dispatched Update. Pan and TouchWorldPoint read this list, so
    /// they see the same touches within one frame.
    /// </summary>
    private List<Touch> touches = [];
    private ISelectable? _selectedElement;
    private ProgressBar? _holdProgressBar;
    private bool _hasTapDown;
    private float _tapHoldTimer;
    private State _currentGameState = null!;
    private bool _canMoveElement;
    private float touchMoveAmount;
    private bool _wasTouchOverUI;
    private readonly Vector3 _tapArrowRestingPosition = TAP_ARROW_RESTING_POSITION;
    private bool _followCharacter;
    private Coroutine? _followCr;
    /// <summary>
    /// Non-null while a timed move runs, which is what IsCameraPanning reports; finger pans and the
    /// glide do not set it. _zoomingCr works the same way for timed zooms.
    /// </summary>
    private Coroutine? _panningCr;
    private Coroutine? _zoomingCr;
    /// <summary>
    /// A count rather than a flag, so that blocks can overlap: after two blocks, one unblock leaves
    /// the camera still blocked.
    /// </summary>
    private int _cameraMovementBlocked;
    private int _cameraZoomBlocked;
    private GameInputData _settings = new();
    /// <summary>
    /// Remembers whether the mode events are hooked, so that repeated enabling cannot add a handler
    /// twice and make it run twice per event.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Handed to each tap raycast to receive its hits, which avoids allocating a list per query.
    /// </summary>
    private readonly List<RaycastHit2D> _tapHits = [];

    /// <summary>Designer editor: an element was selected.</summary>
    public event Action? OnGDEditorSelectElement;

    /// <summary>Designer editor: a tap hit no element.</summary>
    public event Action? OnGDEditorTappedNoElement;

    /// <summary>An element drag starts.</summary>
    public static event Action<GridElement> OnStartMovingElement = static _ => { };

    /// <summary>An element drag ends.</summary>
    public static event Action<GridElement> OnEndMovingElement = static _ => { };

    public ModeType CurrentModeType
    {
        get => _modeType;
        set => _modeType = value;
    }

    /// <summary>The live controller's mode, or the player's when there is no controller in the scene.</summary>
    public static ModeType CurrentModeTypeOrPlayer => Exists ? Instance!.CurrentModeType : ModeType.USR;

    public bool IsMovingElement
    {
        get => _movingElement;
        set => _movingElement = value;
    }

    public bool CameraMovementBlocked => _cameraMovementBlocked > 0;

    public bool CameraZoomBlocked => _cameraZoomBlocked > 0;

    public int CameraMovementBlockCount => _cameraMovementBlocked;

    public int CameraZoomBlockCount => _cameraZoomBlocked;

    public bool IsFollowingCharacter => _followCharacter;

    public Vector2 PanningInertia => _panningInertia;

    /// <summary>
    /// Answers Default while no state object exists yet, that is, before OnSingletonAwake has run.
    /// </summary>
    public GameState CurrentGameState => _currentGameState?.Mode ?? GameState.Default;

    public State CurrentState => _currentGameState;

    public ISelectable? SelectedElement => _selectedElement;

    public float TapHoldTimer => _tapHoldTimer;

    public bool HasTapDown => _hasTapDown;

    public GameObject? HoldIndicator => _tapHoldArrow;

    /// <summary>The grid element selected in the designer map editor, if any.</summary>
    public GridElement? SelectedGDElement => _selectedElement as GridElement;

    /// <summary>
    /// The checked copy or the fallback made on waking, not the loaded object, so its ranges are
    /// already in the right order.
    /// </summary>
    public GameInputData Settings => _settings;

    public Camera? Camera => _camera;

    public bool IsCameraPanning() => _panningCr != null;

    public bool IsCameraZooming() => _zoomingCr != null;

    // ---- start-up ----

    /// <summary>The settings are read again each time the controller wakes: the indicator template is a scene object.</summary>
    protected override void LoadData() => _Data = SingletonData.Load<GameInputData>(null, "SingletonBehaviour<", typeof(GameInput));

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        _camera = GetComponent<Camera>();
        if (_Data == null)
        {
            Logger.LogError("GameInput: no GameInputData - the camera works unclamped, with the default hold times");
            // Infinite limits let Math.Clamp pass any position through unchanged. The small
            // positive ZoomMax keeps the orthographic size above zero, which matters because Pan
            // divides by it.
            _settings = new GameInputData
            {
                ClampX = new Vector2(float.NegativeInfinity, float.PositiveInfinity),
                ClampY = new Vector2(float.NegativeInfinity, float.PositiveInfinity),
                ZoomMax = 0.01f,
                ZoomMin = float.MaxValue,
            };
        }
        else
        {
            _settings = Checked(_Data);
        }

        if (_settings.TapHoldArrow != null)
        {
            // Made as a child of the camera and switched off at once, so it stays hidden until
            // something activates it.
            _tapHoldArrow = GameObject.Instantiate(_settings.TapHoldArrow, Transform);
            _tapHoldArrow.SetActive(false);
        }

        // Gives callers a state before the start-up routine has finished; StartUp replaces it with
        // a fresh default state later.
        _currentGameState = new DefaultState(this);
    }

    /// <summary>A clamp or zoom range given upside down is put right (logged).</summary>
    private static GameInputData Checked(GameInputData data)
    {
        // Works on a copy so that the swaps below leave the loaded settings untouched. A field
        // added to GameInputData must be copied here too, or it silently falls back to its
        // default.
        var fixedData = new GameInputData
        {
            ClampX = data.ClampX,
            ClampY = data.ClampY,
            ZoomSpeed = data.ZoomSpeed,
            ZoomMax = data.ZoomMax,
            ZoomMin = data.ZoomMin,
            InitialZoom = data.InitialZoom,
            TapHoldArrow = data.TapHoldArrow,
            RequiredHoldTime = data.RequiredHoldTime,
            MinHoldTime = data.MinHoldTime,
            LayerMask = data.LayerMask,
        };
        // Math.Clamp throws when its minimum is above its maximum, so a reversed range would fail
        // at the first camera move. (10, -10) becomes (-10, 10).
        if (fixedData.ClampX.X > fixedData.ClampX.Y)
        {
            Logger.LogError($"GameInputData: ClampX {fixedData.ClampX} is upside down - swapped");
            fixedData.ClampX = new Vector2(fixedData.ClampX.Y, fixedData.ClampX.X);
        }

        if (fixedData.ClampY.X > fixedData.ClampY.Y)
        {
            Logger.LogError($"GameInputData: ClampY {fixedData.ClampY} is upside down - swapped");
            fixedData.ClampY = new Vector2(fixedData.ClampY.Y, fixedData.ClampY.X);
        }

        // ZoomMax has to be the smaller size, as it is passed as the minimum to Math.Clamp.
        // ZoomMax 8 with ZoomMin 3 becomes 3 and 8.
        if (fixedData.ZoomMax > fixedData.ZoomMin)
        {
            Logger.LogError($"GameInputData: ZoomMax {fixedData.ZoomMax} is above ZoomMin {fixedData.ZoomMin} - swapped");
            (fixedData.ZoomMax, fixedData.ZoomMin) = (fixedData.ZoomMin, fixedData.ZoomMax);
        }

        return fixedData;
    }

    protected override void Initialize() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        if (VelmorSDK.MapPatchMode)
        {
            // In map patch mode the grid is the sole thing waited for; the profile, timed actions,
            // characters and balance are not required before the camera starts.
            yield return new WaitUntil(() => GridMap.Initialized);
        }
        else
        {
            yield return new WaitUntil(() => GridMap.Initialized && Profile.Initialized && TimedActionsManager.Initialized && CharacterManager.Initialized && BalanceManager.Initialized);
        }

        yield return null;
        if (_tapHoldArrow != null)
        {
            _tapHoldArrow.Transform.Position = _tapArrowRestingPosition;
            // The indicator was switched off on waking, so the search is told to include inactive
            // objects; the canvas search below does the same.
            _holdProgressBar = _tapHoldArrow.GetComponentInChildren<ProgressBar>(true);
            if (_tapHoldArrow.GetComponentInChildren<Velmor.Engine.UI.Canvas>(true) is { } canvas)
            {
                // The canvas belongs to an instantiated copy, so it is pointed at this camera here
                // rather than in the template.
                canvas.WorldCamera = _camera;
            }
        }

        // Must be set before dispatch opens, because Pan uses it as the depth of its
        // screen-to-world conversions.
        _cameraDistance = Transform.Position.Z;
        UpdateGameState(GameState.Default);
        if (_camera != null)
        {
            // An initial zoom outside the range is pulled to the nearest end: 12 in a range of 3
            // to 8 starts at 8.
            _camera.OrthographicSize = System.Math.Clamp(_settings.InitialZoom, _settings.ZoomMax, _settings.ZoomMin);
        }

        // Set last on purpose: Update returns early until the controller is initialized, so no
        // touch reaches a state before the camera distance and zoom are in place.
        _initialized = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_subscribed)
        {
            GameEvents.OnGridEditorMode += OnGridEditorMode;
            GameEvents.OnRoadEditorMode += OnRoadEditorMode;
            GameEvents.OnGDEditorScreen += OnGDEditorScreen;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable. Static events would otherwise keep a disabled controller reachable and
        // go on calling it.
        if (_subscribed)
        {
            GameEvents.OnGridEditorMode -= OnGridEditorMode;
            GameEvents.OnRoadEditorMode -= OnRoadEditorMode;
            GameEvents.OnGDEditorScreen -= OnGDEditorScreen;
            _subscribed = false;
        }

        base.OnDisable();
    }

    // ---- modes ----

    public void UpdateGameState(GameState mode) => _currentGameState = mode switch
    {
        GameState.GridEditor => new GridEditorState(this),
        GameState.EditingRoads => new RoadEditorState(this),
        GameState.GDEditor => new GDEditorState(this),
        _ => new DefaultState(this),
    };

    /// <summary>
    /// Switching the mode off goes to Default whichever state is active at that moment; the
    /// previous state is not restored. The road editor handler does the same.
    /// </summary>
    private void OnGridEditorMode(bool active) => UpdateGameState(active ? GameState.GridEditor : GameState.Default);

    private void OnRoadEditorMode(bool active) => UpdateGameState(active ? GameState.EditingRoads : GameState.Default);

    /// <summary>
    /// Unlike the other two handlers this one also changes the mode type, and on leaving it drops
    /// the selection, so no designer selection carries over into player mode.
    /// </summary>
    private void OnGDEditorScreen(bool active)
    {
        if (active)
        {
            UpdateGameState(GameState.GDEditor);
            _modeType = ModeType.GD;
        }
        else
        {
            UpdateGameState(GameState.Default);
            _modeType = ModeType.USR;
            ResetSelectedElement();
        }
    }

    // ---- per-frame dispatch ----

    protected override void Update()
    {
        if (!Initialized || _camera == null)
        {
            return;
        }

        touches = InputHelper.GetTouches();
        // Options is computed anew on every read, so it is taken once here and reused for the
        // whole frame.
        var options = Options;
        if (touches.Count == 0)
        {
            _wasTouchOverUI = false;
            // The glide runs while the two inertia parts together exceed the threshold: (0.02,
            // -0.03) counts as 0.05. Below that, the branch underneath clears the rest so the
            // camera comes to a full stop.
            if (!_movingElement && MathF.Abs(_panningInertia.X) + MathF.Abs(_panningInertia.Y) > options.MinimumMovementUnits)
            {
                var size = _camera.OrthographicSize;
                // Pan stores the inertia as old position minus new, so subtracting it carries on
                // in the same direction. Multiplying by the size undoes Pan's division and keeps
                // the glide equally fast on screen at any zoom.
                var p = Transform.Position - (new Vector3(_panningInertia, 0f) * Time.DeltaTime * size * options.SpeedMultiplier);
                SetCameraPositionWithinBounds(p);
                // Applied once per frame, not per second: with a factor of 0.9, about 35% of the
                // speed is left after ten frames.
                _panningInertia *= options.MovementDampening;
            }
            else
            {
                _panningInertia = Vector2.Zero;
            }

            return;
        }

        // Decays the inertia while a finger is down, before Pan adds to it. A finger that rests
        // before lifting therefore loses its glide: with 0.5, an inertia of 0.4 is down to 0.05
        // after three still frames.
        _panningInertia *= options.NoMovementDampening;
        var first = touches[0];
        // Taken before any handler runs, so the tap check gets the point as seen with the camera
        // where it stood at the start of this dispatch.
        var point = TouchWorldPoint();
        if (first.Phase == TouchPhase.Began && Velmor.Boot.IntroSceneController.TakesTouchesNow)
        {
            // The tap that skips the intro is not a tap on the city.
            _wasTouchOverUI = true;
            return;
        }

        // Checked before the tap, pan and zoom calls, so a touch on the interface reaches
        // CheckTapOverUI and nothing on the map.
        if (IsPointerOverUI(first))
        {
            _currentGameState.CheckTapOverUI(point);
            _wasTouchOverUI = true;
            return;
        }

        if (VelmorSDK.MapPatchMode)
        {
            // Taps are decided on release here, since the same finger may turn out to be panning.
            // The total is cleared when the finger lifts, ready for the next touch.
            touchMoveAmount += first.DeltaPosition.Length();
            if (first.Phase == TouchPhase.Ended)
            {
                if (!_movingElement && touchMoveAmount < MAP_PATCH_TAP_PIXELS)
                {
                    _currentGameState.CheckTap(point);
                }

                touchMoveAmount = 0f;
            }
        }
        else if (_movingElement)
        {
            // An element drag takes the whole frame: zooming still works, but the tap and pan
            // checks are skipped.
            _currentGameState.CheckZoom();
            _currentGameState.CheckElementDrag(touches);
            return;
        }
        else
        {
            _currentGameState.CheckTap(point);
        }

        // Tested again because CheckTap has run since the first test, and a drag that began there
        // must not pan the map in the same frame.
        if (!_movingElement)
        {
            _currentGameState.CheckPan();
        }

        _currentGameState.CheckZoom();
        _currentGameState.CheckElementDrag(touches);
    }

    /// <summary>The world point under the first touch at screen depth 0; the zero vector without a touch.</summary>
    private Vector3 TouchWorldPoint()
        => touches.Count == 0 || _camera == null ? Vector3.Zero : _camera.ScreenToWorldPoint(new Vector3(touches[0].Position, 0f)) with { Z = 0f };

    /// <summary>
    /// Computed on each call with the camera as it stands now, so it can differ from the point
    /// Update passed on if the camera has moved since.
    /// </summary>
    internal Vector3 CurrentTouchWorldPoint() => TouchWorldPoint();

    /// <summary>The engine's approximate equality with the zero vector: the value that stands for no touch.</summary>
    internal static bool IsNoTouch(Vector3 position) => position.LengthSquared() < 1e-10f;

    // ---- pan, clamp, zoom, edge scroll ----

    internal void Pan()
    {
        if (touches.Count == 0 || _camera == null)
        {
            return;
        }

        var t = touches[0];
        // The second condition covers a change of fingers: when the first finger lifts, another
        // becomes touches[0] without a Began. Grabbing afresh at its position prevents the camera
        // from jumping by the distance between the two.
        if (t.Phase == TouchPhase.Began || (t.Phase == TouchPhase.Moved && t.FingerId != _panTouchId))
        {
            _panTouchId = t.FingerId;
            // The Z is set to the camera's own, so the differences taken from this point move the
            // camera in X and Y alone.
            _panStartPos = _camera.ScreenToWorldPoint(new Vector3(t.Position, _cameraDistance)) with { Z = Transform.Position.Z };
            // Touching the map stops a running glide, as the user expects to catch it.
            _panningInertia = Vector2.Zero;
        }
        else if (t.Phase == TouchPhase.Moved && t.FingerId == _panTouchId)
        {
            // Measured from where the grabbed point is drawn now, before this frame's move, so it
            // is the finger movement the camera has not yet caught up with.
            var screenStart = _camera.WorldToScreenPoint(_panStartPos);
            var offset = new Vector2(screenStart.X - t.Position.X, screenStart.Y - t.Position.Y);
            var w = _camera.ScreenToWorldPoint(new Vector3(t.Position, _cameraDistance)) with { Z = _panStartPos.Z };
            // The camera moves against the finger, so the map follows it. If x = 10 was grabbed
            // and the finger is now over x = 12, a camera at 50 goes to 48.
            var position = Transform.Position - (w - _panStartPos);
            var size = _camera.OrthographicSize;
            // Taken from the position asked for, before the clamp. A move from 50 to 48 at size 4
            // gives a step of 0.5.
            var step = new Vector2(Transform.Position.X - position.X, Transform.Position.Y - position.Y) / size;
            // Each axis is handled alone, so turning back horizontally keeps the vertical
            // momentum. With an inertia of 0.3, a step of 0.2 gives 0.5, while -0.2 gives -0.2.
            step = new Vector2(Accumulate(step.X, _panningInertia.X), Accumulate(step.Y, _panningInertia.Y));
            _panningInertia = step;
            SetCameraPositionWithinBounds(position);
            // A finger pan takes over from following: the Follow routine sees the cleared flag
            // when it next wakes and ends itself.
            _followCharacter = false;
            if (offset.LengthSquared() >= PAN_PIXELS_SQUARED)
            {
                _cameraPannedThroughTouch = true;
            }
        }
        else if (t.Phase == TouchPhase.Ended && t.FingerId == _panTouchId)
        {
            _panTouchId = -1;
        }
    }

    /// <summary>A step in the direction of the inertia adds to it; a step against it starts again from the step.</summary>
    private static float Accumulate(float step, float inertia) => Sign(step) == Sign(inertia) ? step + inertia : step;

    /// <summary>
    /// Zero counts as positive, so there are just two outcomes and Accumulate needs no third case.
    /// </summary>
    private static int Sign(float v) => v < 0f ? -1 : 1;

    /// <summary>Moves the camera centre into the clamp rectangle's reach; nothing while movement is blocked.</summary>
    public void SetCameraPositionWithinBounds(Vector3 position)
    {
        if (_cameraMovementBlocked > 0)
        {
            return;
        }

        // The limits apply to the centre, so the edges of the view can show up to half a view
        // beyond the rectangle. The Z passed in is ignored and the camera keeps its own depth.
        Transform.Position = new Vector3(
            System.Math.Clamp(position.X, _settings.ClampX.X, _settings.ClampX.Y),
            System.Math.Clamp(position.Y, _settings.ClampY.X, _settings.ClampY.Y),
            Transform.Position.Z);
    }

    internal void Zoom()
    {
        if (_camera == null)
        {
            return;
        }

        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            // Rebuilds last frame's finger distance by taking each finger's movement off its
            // position, so no pinch state is kept between frames.
            var previous = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            var current = Vector2.Distance(t0.Position, t1.Position);
            // Spreading the fingers shrinks the size and so zooms in. From 200 to 300 pixels at
            // speed 0.5 and a frame of 0.02 s, the change is -100 * 0.5 * 0.02 = -1, so size 6
            // becomes 5.
            _camera.OrthographicSize = System.Math.Clamp(_camera.OrthographicSize + ((previous - current) * _settings.ZoomSpeed * Time.DeltaTime), _settings.ZoomMax, _settings.ZoomMin);
            _cameraZoomedThroughTouch = true;
            // Drops what a pan has gathered, or the camera would glide off once both fingers lift.
            _panningInertia = Vector2.Zero;
        }
        else if (wheel != 0f)
        {
            // A positive wheel value zooms in. The frame time is left out because the wheel
            // reports a step, not a held speed: 0.1 at speed 0.5 takes 0.05 off the size.
            _camera.OrthographicSize = System.Math.Clamp(_camera.OrthographicSize - (wheel * _settings.ZoomSpeed), _settings.ZoomMax, _settings.ZoomMin);
            _cameraZoomedThroughTouch = true;
        }
    }

    /// <summary>Scrolls the view towards the screen edge a dragged point presses; true when the camera moved.</summary>
    public bool MoveCameraIfPositionIsInBorder(Vector3 worldPoint)
    {
        if (_cameraMovementBlocked > 0 || _camera == null)
        {
            return false;
        }

        var options = Options;
        var s3 = _camera.WorldToScreenPoint(worldPoint);
        var s = new Vector2(s3.X, s3.Y);
        float width = _camera.PixelWidth, height = _camera.PixelHeight;
        // The nearest point inside the margins, equal to the point itself when it is not near an
        // edge. With a width of 1000 and a margin of 0.1, x = 950 gives 900. Margins must not
        // exceed 0.5, or the limits cross and Math.Clamp throws.
        var target = new Vector2(
            System.Math.Clamp(s.X, options.MarginWidth * width, (1f - options.MarginWidth) * width),
            System.Math.Clamp(s.Y, options.MarginHeight * height, (1f - options.MarginHeight) * height));
        // A step in pixels, tied to the screen width so that the scroll covers the same share of
        // the screen at any resolution: 0.02 s * 0.5 * 1000 is 10 pixels.
        var step = Time.DeltaTime * options.DraggingSpeed * Screen.Width;
        var distance = Vector2.Distance(s, target);
        // A full step would overshoot the margin here, and the view would shake at its border. The
        // zero test also guards the division below when the step itself is 0.
        if (distance < step || distance <= 0f)
        {
            return false;
        }

        var moved = s + ((target - s) / distance * step);
        var w = _camera.ScreenToWorldPoint(new Vector3(moved, 0f));
        // Shifts the camera so that the dragged world point appears at the moved screen position.
        // A point at 950 pixels is brought to 940, which moves the camera to the right, towards
        // the pressed edge.
        SetCameraPositionWithinBounds(new Vector3(Transform.Position.X - (w.X - worldPoint.X), Transform.Position.Y - (w.Y - worldPoint.Y), Transform.Position.Z));
        return true;
    }

    /// <summary>The tuning of the glide and the edge scroll; values below 0 count as 0.</summary>
    private (float MovementDampening, float NoMovementDampening, float MinimumMovementUnits, float SpeedMultiplier, float DraggingSpeed, float MarginWidth, float MarginHeight) Options
    {
        get
        {
            // Without custom options the glide values read as 0, which gives a speed multiplier of
            // 0 and so no glide movement.
            var options = VelmorSDK.Entities?.CustomOptions;
            var dragging = Velmor.API.Options.CustomOptionsReaders.CameraDragging(options);
            return (
                NotNegative(options?.PanningInertiaMovementDampening ?? 0f),
                NotNegative(options?.PanningInertiaNoMovementDampening ?? 0f),
                NotNegative(options?.PanningInertiaMinimumMovementUnits ?? 0f),
                NotNegative(options?.PanningInertiaMovementSpeedMultiplier ?? 0f),
                NotNegative(dragging.Speed),
                NotNegative(dragging.MarginWidth),
                NotNegative(dragging.MarginHeight));
        }
    }

    /// <summary>
    /// Written as a greater-than test so that NaN, which fails every comparison, also becomes 0.
    /// </summary>
    private static float NotNegative(float v) => v > 0f ? v : 0f;

    // ---- timed moves and zooms ----

    public void SetCameraFocus(Vector3 position, float time, Action<bool>? runAfterMovement)
    {
        if (_cameraMovementBlocked > 0)
        {
            // A refused move answers with false at once, so a caller waiting for the callback is
            // not left hanging; a completed timed move answers with true.
            runAfterMovement?.Invoke(false);
            return;
        }

        // Following and an earlier timed move both write the camera position, so they must end
        // before the new move starts or they would pull against it.
        StopPositionMovement();
        if (time <= 0f)
        {
            SetCameraPosition(new Vector2(position.X, position.Y));
            return;
        }

        // The current Z is kept, and the target is not clamped. The routine does not look at the
        // block count, so a block taken after this point does not stop it.
        _panningCr = StartCoroutine(MoveRoutine(Transform.Position, new Vector3(position.X, position.Y, Transform.Position.Z), time, runAfterMovement));
    }

    public void SetCameraPosition(Vector2 position) => Transform.Position = new Vector3(position, Transform.Position.Z);

    private IEnumerator MoveRoutine(Vector3 from, Vector3 to, float time, Action<bool>? after)
    {
        NotificationCenter.For<EventOnPanningStart>().Broadcast();
        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += Time.DeltaTime;
            // The last frame usually passes the end time, so the share is capped at 1: 1.02 s of a
            // 1 s move counts as 1.
            Transform.Position = Vector3.Lerp(from, to, System.Math.Min(1f, elapsed / time));
        }

        Transform.Position = to;
        // The callback runs with the camera already at its target but before _panningCr is cleared
        // and the end event goes out, so IsCameraPanning still answers true inside it.
        after?.Invoke(true);
        _panningCr = null;
        NotificationCenter.For<EventOnPanningEnd>().Broadcast();
    }

    public void StopPanning()
    {
        if (_panningCr != null)
        {
            StopCoroutine(_panningCr);
            _panningCr = null;
            // The stopped routine does not reach its own end broadcast, so it is sent here to pair
            // with the start event. With no move running, nothing is sent.
            NotificationCenter.For<EventOnPanningEnd>().Broadcast();
        }
    }

    public void SetCameraZoom(float zoom, float time) => SetCameraZoomIgnoringLimits(System.Math.Clamp(zoom, _settings.ZoomMax, _settings.ZoomMin), time);

    /// <summary>
    /// Skips the zoom range but still obeys the block count. A refused zoom is dropped without any
    /// sign to the caller.
    /// </summary>
    public void SetCameraZoomIgnoringLimits(float zoom, float time)
    {
        if (_cameraZoomBlocked > 0 || _camera == null)
        {
            return;
        }

        // Needed even for an instant zoom, since a running routine would overwrite the new size at
        // its next step.
        StopZooming();
        if (time > 0f)
        {
            _zoomingCr = StartCoroutine(ZoomRoutine(_camera.OrthographicSize, zoom, time));
        }
        else
        {
            _camera.OrthographicSize = zoom;
        }
    }

    private IEnumerator ZoomRoutine(float from, float to, float time)
    {
        NotificationCenter.For<EventOnZoomStart>().Broadcast();
        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += Time.DeltaTime;
            // Linear in time: halfway from 8 to 4 the size is 6.
            _camera!.OrthographicSize = from + (System.Math.Min(1f, elapsed / time) * (to - from));
        }

        _camera!.OrthographicSize = to;
        _zoomingCr = null;
        NotificationCenter.For<EventOnZoomEnd>().Broadcast();
    }

    public void StopZooming()
    {
        if (_zoomingCr != null)
        {
            StopCoroutine(_zoomingCr);
            _zoomingCr = null;
            // Stands in for the broadcast the stopped routine no longer makes, so listeners get an
            // end for each start.
            NotificationCenter.For<EventOnZoomEnd>().Broadcast();
        }
    }

    /// <summary>
    /// Must be run as a coroutine and to its end, because the blocks it takes are released after
    /// the wait.
    /// </summary>
    public IEnumerator BlockCameraWhileMovingTo(Vector3 position, float time)
    {
        if (_cameraMovementBlocked <= 0)
        {
            StopFollow();
            // The move has to start before the blocks are taken, because SetCameraFocus refuses
            // while movement is blocked. Once started, it runs on under the block.
            SetCameraFocus(position, time, (Action<bool>?)null);
            BlockCameraMovement();
            BlockCameraZooming();
            yield return new WaitForSeconds(time);
            UnblockCameraZooming();
            UnblockCameraMovement();
        }
        else
        {
            // Someone else holds the camera, so no move is made, but the wait is kept and the
            // caller's sequence takes the same time either way.
            yield return new WaitForSeconds(time);
        }
    }

    /// <summary>The character last asked to be followed (while movement was free); -1 before any.</summary>
    public int FollowedCharacterId { get; private set; } = -1;

    public void FollowCharacter(int characterId)
    {
        if (_cameraMovementBlocked > 0)
        {
            return;
        }

        // Set before the character is looked up, so it names the request even when no such
        // character is on the map or it cannot be followed.
        FollowedCharacterId = characterId;
        StopPositionMovement();
        StopZooming();
        var node = GridMap.Exists ? GridMap.Instance!.GetCharacterElement(characterId) : null;
        if (node != null && node.CanBeFollowed())
        {
            // Has to be set before the routine starts, as Follow tests the flag before its first
            // step.
            _followCharacter = true;
            _followCr = StartCoroutine(Follow(node));
        }
    }

    private IEnumerator Follow(CharacterElementNode node)
    {
        // Ends when a finger pan clears the flag or when the followed node is gone; the destroyed
        // test keeps the loop from reading the position of a removed element.
        while (_followCharacter && node != null && !node.IsDestroyed)
        {
            SetCameraPosition(new Vector2(node.Transform.Position.X, node.Transform.Position.Y));
            yield return WaitForEndOfFrame.Instance;
        }

        _followCr = null;
    }

    public void StopFollow()
    {
        if (_followCr != null)
        {
            StopCoroutine(_followCr);
            _followCr = null;
        }

        _followCharacter = false;
    }

    /// <summary>
    /// Ends both kinds of routine that write the camera position; a timed zoom keeps running.
    /// StopMovementCoroutines ends that as well.
    /// </summary>
    public void StopPositionMovement()
    {
        StopFollow();
        StopPanning();
    }

    public void StopMovementCoroutines()
    {
        StopPositionMovement();
        StopZooming();
    }

    /// <summary>
    /// Each call needs its own UnblockCameraMovement. A block holds back new moves but does not end
    /// a routine that is already running.
    /// </summary>
    public void BlockCameraMovement() => _cameraMovementBlocked++;

    public void BlockCameraZooming() => _cameraZoomBlocked++;

    /// <summary>Takes one block away; with none left it stays at 0 and warns (an unblock without its block).</summary>
    public void UnblockCameraMovement() => _cameraMovementBlocked = Unblock(_cameraMovementBlocked, "movement");

    public void UnblockCameraZooming() => _cameraZoomBlocked = Unblock(_cameraZoomBlocked, "zoom");

    /// <summary>
    /// The count is kept from going negative because a count of -1 would swallow the next block and
    /// leave the camera free.
    /// </summary>
    private static int Unblock(int count, string what)
    {
        if (count <= 0)
        {
            Logger.LogWarning($"GameInput: camera {what} unblocked without a block - the count stays at 0");
            return 0;
        }

        return count - 1;
    }

    // ---- queries ----

    public bool IsPositionInBounds(Vector3 p)
    {
        if (_camera == null)
        {
            return false;
        }

        var low = _camera.ViewportToWorldPoint(Vector3.Zero);
        var high = _camera.ViewportToWorldPoint(Vector3.One);
        // Half the visible width is added on both sides because the centre may stand on the clamp
        // limit itself. With limits of -10 and 10 and a view 8 wide, points from -14 to 14 are in
        // bounds.
        var halfW = MathF.Abs(high.X - low.X) / 2f;
        var halfH = MathF.Abs(high.Y - low.Y) / 2f;
        return _settings.ClampX.X - halfW <= p.X && p.X <= _settings.ClampX.Y + halfW && _settings.ClampY.X - halfH <= p.Y && p.Y <= _settings.ClampY.Y + halfH;
    }

    /// <summary>Over an interface object that does not let taps through to the map.</summary>
    public static bool IsPointerOverUI(Touch touch)
    {
        var events = Velmor.Engine.UI.EventSystem.Current;
        // A quick test first: the full raycast and its list are needed just when the event system
        // reports something under the finger.
        if (events == null || !events.IsPointerOverGameObject(touch.FingerId))
        {
            return false;
        }

        var results = new List<Velmor.Engine.UI.RaycastResult>();
        Velmor.Engine.UI.EventSystem.RaycastAll(touch.Position, results);
        // One object without the pass-through component is enough to stop the tap, even if others
        // in the stack let it through. An empty result lets the tap through.
        return results.Exists(r => r.GameObject.GetComponent<IAllowsTapPassThrough>() == null);
    }

    /// <summary>Whether a screen point lies over an interface object that stops touches.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => IsPointerOverUI(new Touch(-1, TouchPhase.Stationary, screenPoint, Vector2.Zero));

    /// <summary>The tappable element under a world point whose collider's centre is nearest, or none.</summary>
    public ISelectable? RaycastToGridElement(Vector3 p)
    {
        // The zero direction turns the ray into a point query: it finds the colliders that cover
        // the tapped point, limited to the configured layers.
        Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, _tapHits, TAP_RAY_LENGTH, _settings.LayerMask);
        ISelectable? result = null;
        var best = float.PositiveInfinity;
        foreach (var hit in _tapHits)
        {
            var collider = hit.Collider;
            if (collider == null)
            {
                continue;
            }

            var bounds = collider.Bounds;
            // Bounds start at a corner, so half the size is added to get the centre.
            var centre = new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
            var d = Vector2.Distance(centre, new Vector2(p.X, p.Y));
            // Skips the component lookup for hits that cannot win. At equal distance the earlier
            // hit is kept.
            if (d >= best)
            {
                continue;
            }

            var body = collider.AttachedRigidbody;
            // A collider attached to a rigid body takes its element from the body's object;
            // without a body, the search goes up through the parents.
            var candidate = body != null ? body.GetComponent<ISelectable>() : collider.GetComponentInParent<ISelectable>();
            // The best distance is updated for tappable elements alone. An untappable one at
            // distance 1 therefore does not hide a tappable one at distance 2.
            if (candidate != null && candidate.CanBeTapped())
            {
                result = candidate;
                best = d;
            }
        }

        return result;
    }
}
