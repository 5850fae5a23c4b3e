/*
 * Turns drags, wheel steps, scroll bar moves and normalised positions into changes of the
 * content's AnchoredPosition. Bounds measures content and view in the view's space, and
 * CalculateOffset and the normalised getters and setters all work from it. Drags, wheel steps,
 * bars and Step end in SetContentPosition, which also refreshes the bars and raises
 * OnValueChanged; AfterLayout alone writes the position directly. Input handlers run as events
 * arrive, while Step runs once per LateUpdate: it measures speed during a drag and spends it as
 * glide or spring afterwards.
 */
using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>
/// Elastic and Clamped get the same correction from CalculateOffset and differ in its use: Elastic
/// lets part of a pull show and springs back over time, Clamped applies it at once.
/// </summary>
public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the content (a child of the viewport) is dragged or wheeled inside the viewport, keeps
/// gliding after a flick (inertia) and, unless unrestricted, stays within its edges, springing back when
/// elastic. The normalised position is 0..1 per axis: 0 at the left and at the bottom, 1 at the right and top.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Both start values are taken in OnBeginDrag and stay fixed for the drag, so OnDrag works from
    /// the total pointer travel and no rounding builds up.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// The content position at the end of the last Step, from which the drag speed is measured.
    /// </summary>
    private Vector2 previousPosition;
    private bool dragging;
    private Vector2 velocity;
    /// <summary>
    /// The spring's own speed, carried from frame to frame for SmoothDamp and kept apart from the
    /// glide in velocity.
    /// </summary>
    private Vector2 springVelocity;
    /// <summary>
    /// The pointer that owns the drag; int.MinValue while there is none.
    /// </summary>
    private int dragPointer = int.MinValue;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window (the scroll view itself when not set).</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Interface units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>
    /// In anchored units per second. A value set during a drag is blended away by Step when Inertia
    /// is on.
    /// </summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>
    /// Raised from SetContentPosition with NormalizedPosition, which can lie outside 0..1 while the
    /// content is pulled past an edge. ResetCopiedState needs the private setter.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private Scrollbar? verticalScrollbar;
    private Scrollbar? horizontalScrollbar;

    /// <summary>A bar kept in step with the vertical position (and dragging it scrolls).</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            // The old bar is unlinked before the new one is linked; in this order, assigning the
            // same bar again still leaves it linked. Axis 1 is vertical, and the bar hands it back
            // through FromScrollbar.
            verticalScrollbar?.Link(null, 1);
            verticalScrollbar = value;
            verticalScrollbar?.Link(this, 1);
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            horizontalScrollbar?.Link(null, 0);
            horizontalScrollbar = value;
            horizontalScrollbar?.Link(this, 0);
        }
    }

    /// <summary>A linked bar was moved by the player.</summary>
    internal void FromScrollbar(int axis, float v) => SetNormalized(axis, v);

    /// <summary>Bars show the view's share of the content and where it is.</summary>
    private void UpdateScrollbars()
    {
        if (verticalScrollbar == null && horizontalScrollbar == null)
        {
            return;
        }

        var (_, cSize, _, vSize) = Bounds();
        if (verticalScrollbar is { IsDestroyed: false } vb)
        {
            // A view 200 high over content 800 high gives a handle of 0.25. Content without height
            // fills the bar, which also avoids dividing by zero.
            vb.Size = cSize.Y > 0f ? Math.Clamp(vSize.Y / cSize.Y, 0f, 1f) : 1f;
            // Set without notifying, so the bar's own listeners hear only of changes made at the
            // bar. The bar clamps to 0..1, so an overpull shows as the handle resting at its end.
            vb.SetValueWithoutNotify(VerticalNormalizedPosition);
        }

        if (horizontalScrollbar is { IsDestroyed: false } hb)
        {
            hb.Size = cSize.X > 0f ? Math.Clamp(vSize.X / cSize.X, 0f, 1f) : 1f;
            hb.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
    }

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>The content's bounds and the view's, both in the view's space.</summary>
    private (Vector2 ContentMin, Vector2 ContentSize, Vector2 ViewMin, Vector2 ViewSize) Bounds()
    {
        var view = ViewRect.RectNoPlace();
        if (Content == null)
        {
            return (Vector2.Zero, Vector2.Zero, new Vector2(view.X, view.Y), new Vector2(view.Width, view.Height));
        }

        var c = Content.RectNoPlace();
        var lp = Content.Transform.LocalPosition;
        var s = Content.Transform.LocalScale;
        // For a direct child, the rectangle's corner is scaled and then shifted by the local
        // position; rotation is not considered here.
        var contentMin = new Vector2(lp.X + (c.X * s.X), lp.Y + (c.Y * s.Y));
        var contentSize = new Vector2(c.Width * s.X, c.Height * s.Y);

        // When the content is not a direct child of the view, map through the world.
        if (Content.Transform.Parent != ViewRect.Transform)
        {
            var worldMin = Content.Transform.TransformPoint(new Vector3(c.X, c.Y, 0f));
            var worldMax = Content.Transform.TransformPoint(new Vector3(c.X + c.Width, c.Y + c.Height, 0f));
            var a = ViewRect.Transform.InverseTransformPoint(worldMin);
            var b = ViewRect.Transform.InverseTransformPoint(worldMax);
            // Mapping can swap the two corners, for example under a negative scale, so the smaller
            // coordinate is taken as the minimum and the size is made positive.
            contentMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
            contentSize = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }

        return (contentMin, contentSize, new Vector2(view.X, view.Y), new Vector2(view.Width, view.Height));
    }

    /// <summary>How far the content must move to sit within the view, per axis (0 when it does).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        var (cMin, cSize, vMin, vSize) = Bounds();
        // The delta lets callers test a position before applying it: they pass the wanted position
        // minus the current one.
        cMin += delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            // A locked axis keeps offset 0, so it is neither corrected nor sprung.
            if ((axis == 0 && !Horizontal) || (axis == 1 && !Vertical))
            {
                continue;
            }

            float min = axis == 0 ? cMin.X : cMin.Y;
            float size = axis == 0 ? cSize.X : cSize.Y;
            float viewMin = axis == 0 ? vMin.X : vMin.Y;
            float viewSize = axis == 0 ? vSize.X : vSize.Y;
            float o = 0f;
            if (size <= viewSize)
            {
                // Content smaller than the view rests at the view's top (vertical) or left (horizontal).
                float rest = axis == 0 ? viewMin : viewMin + viewSize - size;
                o = rest - min;
            }
            else if (min > viewMin)
            {
                // A gap at the left or bottom: content starting at 30 in a view starting at 0
                // gives -30.
                o = viewMin - min;
            }
            else if (min + size < viewMin + viewSize)
            {
                // A gap at the right or top: content from -700 with size 800 ends at 100, so a
                // view from 0 to 500 gives 400.
                o = viewMin + viewSize - (min + size);
            }

            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }

        return offset;
    }

    /// <summary>The scroll position per axis, 0..1 (0 left and bottom, 1 right and top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        // With the view starting at 0 and 200 long, and content starting at -150 and 800 long, the
        // result is 150 / 600 = 0.25. It is not clamped.
        var (cMin, cSize, vMin, vSize) = Bounds();
        float scrollable = (axis == 0 ? cSize.X - vSize.X : cSize.Y - vSize.Y);
        float pos = axis == 0 ? vMin.X - cMin.X : vMin.Y - cMin.Y;
        if (scrollable <= 0f)
        {
            // With nothing to scroll, the answer matches where CalculateOffset rests small
            // content: left and top.
            return axis == 0 ? 0f : 1f;
        }

        return pos / scrollable;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || float.IsNaN(value))
        {
            return;
        }

        var (cMin, cSize, vMin, vSize) = Bounds();
        float scrollable = axis == 0 ? cSize.X - vSize.X : cSize.Y - vSize.Y;
        if (scrollable <= 0f)
        {
            return;
        }

        // The inverse of GetNormalized: 0.25 over 600 scrollable units puts the content's minimum
        // at -150. Values outside 0..1 are accepted and place the content past its edge.
        float wantMin = (axis == 0 ? vMin.X : vMin.Y) - (value * scrollable);
        float delta = wantMin - (axis == 0 ? cMin.X : cMin.Y);
        var p = Content.AnchoredPosition;
        var moved = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        SetContentPosition(moved);
        // Ends the glide on this axis only, as it would otherwise carry the content away from the
        // position just set.
        velocity = axis == 0 ? velocity with { X = 0f } : velocity with { Y = 0f };
    }

    /// <summary>
    /// Locked axes keep their current coordinate, and an unchanged position raises nothing. The
    /// bars are updated before the listeners run, so listeners see them in step.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    /// <summary>
    /// Measured in the view's space, which stays put while the content moves, so the content's own
    /// motion does not feed back into the drag.
    /// </summary>
    private bool LocalPoint(PointerEventData data, out Vector2 local) =>
        UiSystem.ScreenPointToLocalPoint(ViewRect, data.Position, out local);

    /// <summary>
    /// Stops a glide but leaves springVelocity, so content past its edge goes on springing back
    /// until a drag begins.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // LocalPoint comes last because it writes pointerStartLocal: a second pointer is turned
        // away by the dragging test before it can overwrite the start of the running drag.
        if (Content == null || !IsActiveAndEnabled || dragging || !LocalPoint(eventData, out pointerStartLocal))
        {
            return;
        }

        dragPointer = eventData.PointerId;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.PointerId != dragPointer || Content == null || !LocalPoint(eventData, out var local))
        {
            return;
        }

        var position = contentStartPosition + (local - pointerStartLocal);
        // Measured from where the content is now, since Bounds reads the current position; adding
        // the offset puts the content exactly at its edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.RectNoPlace();
            if (offset.X != 0f)
            {
                // Gives back part of the pull. Pulled 100 past the left edge of a view 200 wide,
                // the offset is -100 and RubberDelta about -43, so the content shows 43 past the
                // edge.
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Releases of other pointers are ignored. The velocity is kept, and Step turns it into the
        // glide.
        if (eventData.PointerId == dragPointer)
        {
            dragging = false;
            dragPointer = int.MinValue;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }

        var delta = eventData.ScrollDelta;

        // A wheel turned up (positive) shows what is above: the content moves down.
        delta.Y = -delta.Y;
        // When one axis is locked, the stronger wheel movement on that axis drives the free one,
        // so either wheel direction scrolls the view.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType != MovementType.Unrestricted)
        {
            // The wheel stops at the edges even when elastic; only drags and glides go past them.
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        StopMovement();
        SetContentPosition(position);
    }

    /// <summary>How far a pull of <paramref name="overStretching"/> actually shows: less and less the farther it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return overStretching;
        }

        // Rises at 0.55 per unit at first and flattens out towards viewSize, keeping the sign of
        // the pull.
        return (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Unscaled time keeps the scrolling independent of the game's time scale.
    /// </summary>
    protected override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of gliding and springing back (also called by tests with a chosen time).</summary>
    internal void Step(float dt)
    {
        // A zero dt must not get through, as the drag speed below is divided by it.
        if (Content == null || dt <= 0f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                float sv = axis == 0 ? springVelocity.X : springVelocity.Y;
                // The spring takes over as soon as an axis is past its edge, with or without
                // inertia, and drops the glide so the two do not add up.
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref sv, Elasticity, dt);

                    v = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 is 135 after one second however the second is divided.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would only approach zero, so speeds under one unit per
                    // second are cut off to let the content come to rest.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                    springVelocity.X = sv;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                    springVelocity.Y = sv;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                // A clamped glide may have run past the edge in this frame, so it is cut back
                // before the position is applied.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            // Smooths the measured speed: at 60 frames a second each frame counts for about a
            // sixth, and from 0.1 seconds it replaces the old value. Holding still before release
            // lets the speed fade, so no flick follows.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        // Recorded without a drag too, so the first frame of a drag does not count older movement
        // as speed.
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // The lower limit keeps an Elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial approximation of e to the power -x, which keeps the spring stable for long
        // frames.
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        // True when the step reached or passed the target from either side; it then lands exactly
        // there and loses its speed, so the content does not swing.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = 0f;
        }

        return result;
    }

    /// <summary>After a layout: a clamped view never shows past its content's edges.</summary>
    internal void AfterLayout()
    {
        // A layout may change the sizes of content or view without moving the content, so the bars
        // are refreshed here as well.
        UpdateScrollbars();
        if (MovementType == MovementType.Clamped && Content != null && !dragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                // Elastic content is left to the spring in Step. This write bypasses
                // SetContentPosition, so OnValueChanged is not raised.
                Content.AnchoredPosition += offset;
            }
        }
    }

    internal void BeforeChildrenLayout()
    {
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // Gives the copy an event of its own, so later changes to its listeners stay apart from
        // those of its source.
        OnValueChanged = OnValueChanged.CloneListeners();
    }
}
