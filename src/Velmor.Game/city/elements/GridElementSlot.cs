/*
 * Runs the visual feedback of one pickup and set-down by moving the element's own visible part.
 * Initialize has to come first: until it has stored that part and the animator, the other calls
 * skip those steps silently. Pickup starts an endless coroutine that turns the pointer's movement
 * into a tilt frame by frame, and Placed ends it and brings the part back to rest. The hold shake
 * writes only the sideways position of the same transform, so it can run beside the tilt.
 */
using System.Collections;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;

namespace Velmor.City;

/// <summary>
/// The placement slot: made under an element's footprint while the player picks it up and sets it down. It lifts
/// and swings the element's visible part, shakes it during a hold, shows the footprint in the placement colours
/// and puffs dust when it is set down. Its animations end with <see cref="HandleAnimationCompleted"/>, after which
/// the element destroys it.
/// </summary>
public class GridElementSlot : Behaviour
{
    public const float MAX_ANGLE = 9f;
    public const string PICKUP_STATE = "pickup";
    public const string PLACE_STATE = "place";
    public const string FINISH_STATE = "finish";

    public GridSelection? _tileSelected;
    public ParticleSystem? _dust1;
    public ParticleSystem? _dust2;
    private Animator? _animator;
    private Coroutine? _placingCoroutine;
    private bool _isLifting;
    private GameObject? _visualElements;
    private float _angle;
    private float _lastPointerX;

    /// <summary>Raised when a slot animation ends.</summary>
    public event Action? AnimationCompleted;

    public bool IsLifting => _isLifting;

    /// <summary>
    /// The coroutine handle doubles as the flag, so whoever stops the swing must also clear the
    /// handle.
    /// </summary>
    public bool IsSwinging => _placingCoroutine != null;

    public float Angle => _angle;

    public GameObject? VisualElements => _visualElements;

    public void Initialize(IReadOnlyList<Vector2> points, GameObject? visualElements)
    {
        _visualElements = visualElements;
        _animator = GetComponent<Animator>();
        _tileSelected?.Create(points);
        // Without three corners there are no two sides to measure, so the dust keeps its own size.
        if (points.Count < 3)
        {
            return;
        }

        var width = Vector2.Distance(points[1], points[0]) * 1.1f;
        var depth = Vector2.Distance(points[2], points[1]) * 1.1f;
        foreach (var dust in new[] { _dust1, _dust2 })
        {
            if (dust == null)
            {
                continue;
            }

            // The old width is read before it is overwritten, as the scale is their ratio: a box
            // going from 2 to 3 wide gives 1.5, and particles of 0.2 to 0.4 become 0.3 to 0.6. A
            // box without width keeps its particle size and avoids a division by zero.
            var before = dust.ShapeBox.X;
            var factor = before > 0f ? width / before : 1f;
            dust.ShapeBox = new Vector2(width, depth);
            dust.StartSize = new MinMax(dust.StartSize.Min * factor, dust.StartSize.Max * factor);
            dust.StartSpeed = new MinMax(dust.StartSpeed.Min * factor, dust.StartSpeed.Max * factor);
        }
    }

    public void Pickup()
    {
        _animator?.Play(PICKUP_STATE);
        if (_visualElements != null)
        {
            var t = _visualElements.Transform;
            t.TweenLocalMove(new Vector3(0f, 0.4f, 0f), 0.1f).SetEase(Ease.InSine);
            t.LocalScale = new Vector3(1f, 1.3f, 1f);
            Tweening.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, 1f, 0.1f).SetTarget(t);
        }

        _isLifting = false;
        // A repeated pickup keeps the running swing; a second loop would write the same rotation
        // and the first handle would be lost.
        _placingCoroutine ??= StartCoroutine(Swing());
    }

    private IEnumerator Swing()
    {
        _angle = 0f;
        _lastPointerX = 0f;
        while (true)
        {
            var pointer = Input.MousePosition.X;
            var moving = GameInput.Exists && GameInput.Instance!.IsMovingElement;
            var overUi = Input.TouchCount > 0 && GameInput.IsPointerOverUI(Input.GetTouch(0).Position);
            // Without a real drag the tilt fades by 4% a frame, for example from 9 to 8.64.
            if (!Input.GetMouseButton(0) || MathF.Abs(pointer - _lastPointerX) < 5f || !moving || overUi)
            {
                _angle *= 0.96f;
            }
            else
            {
                // The part leans against the movement: a step of 20 to the right clamps to -9, so
                // the angle goes from 0 to -2.7, then to -4.59. Closing 30% of the gap to a
                // clamped target keeps it within MAX_ANGLE.
                var target = System.Math.Clamp(-(pointer - _lastPointerX), -MAX_ANGLE, MAX_ANGLE);
                _angle += (target - _angle) * 0.3f;
            }

            if (_visualElements != null)
            {
                _visualElements.Transform.LocalRotation = _angle;
            }

            _lastPointerX = pointer;
            yield return null;
        }
    }

    public void Placed(bool showBigDust, Action? placedCallback)
    {
        if (_dust1 != null)
        {
            if (showBigDust)
            {
                _dust1.Play();
            }
            else
            {
                _dust1.Stop();
            }
        }

        _dust2?.Play();
        _animator?.Play(PLACE_STATE, -1, 0f);
        if (_visualElements != null)
        {
            // With a visible part the callback waits for the move to end; without one it runs
            // inside this call, before the swing is stopped.
            _visualElements.Transform.TweenLocalMove(Vector3.Zero, 0.15f).OnComplete(() => placedCallback?.Invoke());
            _visualElements.Transform.LocalRotation = 0f;
        }
        else
        {
            placedCallback?.Invoke();
        }

        if (_placingCoroutine != null)
        {
            StopCoroutine(_placingCoroutine);
            _placingCoroutine = null;
        }
    }

    public void FinishedConstruction() => _animator?.Play(FINISH_STATE);

    public void HandleAnimationCompleted() => AnimationCompleted?.Invoke();

    /// <summary>A shake of growing width during a hold: four swings over a full hold.</summary>
    public void SetTapHoldValue01(float value)
    {
        if (_visualElements != null)
        {
            var t = _visualElements.Transform;
            // The offset is zero at 0 and grows with the value: the first peak, at 1/16, is
            // 0.00625, while the one at 9/16 is 0.05625.
            t.LocalPosition = t.LocalPosition with { X = value * 0.1f * MathF.Sin(value * 2f * MathF.PI * 4f) };
        }

        _isLifting = true;
    }

    public void TouchPhaseEnded()
    {
        if (_isLifting)
        {
            SetTapHoldValue01(0f);
            // Cleared after the reset, because SetTapHoldValue01 sets the flag even for 0.
            _isLifting = false;
        }
    }

    public void SetPlacementColor(Color color) => _tileSelected?.SetColor(color);
}
