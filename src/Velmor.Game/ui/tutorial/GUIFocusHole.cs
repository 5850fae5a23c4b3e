using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The tutorial spotlight: a dark mask over the whole interface with a circular or rectangular hole over a
/// target. The target is lifted in front of the mask (its own canvas, sorting order <see cref="TARGET_SORTING_ORDER"/>
/// on the highlighted layer) and put back when the target changes or the mask hides. A tap on the target does the
/// target's own job and then reaches the callback of <see cref="SetOnTap"/>; with tap-anywhere a tap on the mask
/// does too. A tap first hides the mask, then calls back.
/// </summary>
public sealed class GUIFocusHole : Behaviour
{
    public const int TARGET_SORTING_ORDER = 1000;

    private FocusHoleMask _mask = null!;
    private LiftedObject? _lifted;
    private readonly List<Button> _listenedButtons = [];
    private FocusHoleTapRelay? _relay;
    private Action? _onTap;
    private bool _tapAnywhere;
    private Vector2 _offset;

    /// <summary>The object the hole is over now, or none.</summary>
    public RectTransform? Target => _lifted?.Target;

    public bool IsCircle => _mask.Circle;

    /// <summary>The hole's size in interface units (a circle's is its diameter both ways).</summary>
    public Vector2 HoleSize => _mask.HoleSize;

    /// <summary>The hole's centre in the mask's local units.</summary>
    public Vector2 HoleCentre => _mask.HoleCentre;

    /// <summary>A hidden spotlight spanning <paramref name="parent"/>, drawn with its own sorting order.</summary>
    public static GUIFocusHole Create(RectTransform parent, int sortingOrder)
    {
        var root = RectTransform.Create("Focus Hole", parent);
        root.Stretch();
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        var mask = root.GameObject.AddComponent<FocusHoleMask>();
        var hole = root.GameObject.AddComponent<GUIFocusHole>();
        hole._mask = mask;
        mask.Owner = hole;
        root.GameObject.SetActive(false);
        return hole;
    }

    /// <summary>Restores the previous target, sets the hole size to zero and shows the mask.</summary>
    public void Show()
    {
        ClearTarget();
        _mask.HoleSize = Vector2.Zero;
        GameObject.SetActive(true);
    }

    /// <summary>Hides the mask and restores the previous target.</summary>
    public void Hide()
    {
        ClearTarget();
        GameObject.SetActive(false);
    }

    public bool IsActive() => GameObject.ActiveSelf;

    /// <summary>No target: the hole at the origin with size zero, the mask shown.</summary>
    public void SetNoTarget()
    {
        ClearTarget();
        _mask.HoleCentre = Vector2.Zero;
        _mask.HoleSize = Vector2.Zero;
        GameObject.SetActive(true);
    }

    /// <summary>The callback of a tap on the target (and, with <paramref name="tapAnywhere"/>, on the mask).</summary>
    public void SetOnTap(Action? onTap, bool tapAnywhere)
    {
        _onTap = onTap;
        _tapAnywhere = tapAnywhere;
    }

    /// <summary>A rectangular hole the size of the target grown by the margin on every side.</summary>
    public bool TargetAddingMargin(RectTransform? rect, float margin) => TargetRectangleAddingMargin(rect, margin, margin);

    /// <summary>A rectangular hole of the target's scaled width and height plus twice the margins.</summary>
    public bool TargetRectangleAddingMargin(RectTransform? rect, float marginWidth, float marginHeight)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return false;
        }

        var scale = rect.Transform.LocalScale;
        var size = new Vector2((rect.Size.X * scale.X) + (2f * marginWidth), (rect.Size.Y * scale.Y) + (2f * marginHeight));
        return TargetRectangle(rect, size);
    }

    /// <summary>A rectangular hole of the given size over the target.</summary>
    public bool TargetRectangle(RectTransform? rect, Vector2 size)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return false;
        }

        return SetTarget(rect, circle: false, size, Vector2.Zero);
    }

    /// <summary>A circular hole of the given radius over the target, shifted by the offset.</summary>
    public bool TargetCircle(RectTransform? rect, float radius, Vector2 offset)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return false;
        }

        return SetTarget(rect, circle: true, new Vector2(radius * 2f), offset);
    }

    /// <summary>A circular hole over the target whose diameter is its diagonal grown by twice the margin.</summary>
    public bool TargetCircleAddingMargin(RectTransform? rect, float margin) => TargetCircleAddingMarginAndOffset(rect, margin, Vector2.Zero);

    /// <summary>
    /// A circular hole over the target, shifted by the offset: its diameter is the target's diagonal times the
    /// length of its scale, plus twice the margin.
    /// </summary>
    public bool TargetCircleAddingMarginAndOffset(RectTransform? rect, float margin, Vector2 offset)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return false;
        }

        var diameter = (rect.Size.Length() * rect.Transform.LocalScale.Length()) + (2f * margin);
        return TargetCircle(rect, diameter / 2f, offset);
    }

    protected override void LateUpdate()
    {
        // The hole follows its target when the target moves (a scrolled list, an animated button).
        if (_lifted is { } lifted && !lifted.Target.IsDestroyed)
        {
            _mask.HoleCentre = CentreOf(lifted.Target) + _offset;
        }
    }

    protected override void OnDestroy()
    {
        ClearTarget();
        base.OnDestroy();
    }

    internal void OnMaskTapped()
    {
        if (_tapAnywhere)
        {
            Tapped();
        }
    }

    internal void OnTargetTapped()
    {
        if (IsActive())
        {
            Tapped();
        }
    }

    private void Tapped()
    {
        var callback = _onTap;
        Hide();
        callback?.Invoke();
    }

    private bool SetTarget(RectTransform rect, bool circle, Vector2 size, Vector2 offset)
    {
        ClearTarget();
        _offset = offset;
        _mask.Circle = circle;
        _mask.HoleSize = size;
        _mask.HoleCentre = CentreOf(rect) + offset;
        _lifted = new LiftedObject(rect, TARGET_SORTING_ORDER, tappable: true);
        foreach (var button in rect.GameObject.GetComponentsInChildren<Button>())
        {
            button.OnClick.AddListener(OnTargetTapped);
            _listenedButtons.Add(button);
        }

        if (_listenedButtons.Count == 0)
        {
            _relay = rect.GameObject.AddComponent<FocusHoleTapRelay>();
            _relay.Owner = this;
        }

        GameObject.SetActive(true);
        return true;
    }

    private void ClearTarget()
    {
        foreach (var button in _listenedButtons)
        {
            if (!button.IsDestroyed)
            {
                button.OnClick.RemoveListener(OnTargetTapped);
            }
        }

        _listenedButtons.Clear();
        if (_relay is not null && !_relay.IsDestroyed)
        {
            _relay.Owner = null;
            GameObject.Destroy(_relay);
        }

        _relay = null;
        _lifted?.Restore();
        _lifted = null;
        _offset = Vector2.Zero;
    }

    private Vector2 CentreOf(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = Transform.InverseTransformPoint((corners[0] + corners[2]) / 2f);
        var own = RectTransform.Of(GameObject).Rect;
        return new Vector2(centre.X - (own.X + (own.Width / 2f)), centre.Y - (own.Y + (own.Height / 2f)));
    }
}

/// <summary>The dark mask of the spotlight: everything but the hole, which lets touches through.</summary>
internal sealed class FocusHoleMask : Graphic, IPointerClickHandler, IPointerDownHandler
{
    private const int CIRCLE_SEGMENTS = 48;

    public FocusHoleMask() => Color = new Color(0f, 0f, 0f, 0.72f);

    public GUIFocusHole? Owner { get; set; }

    public bool Circle { get; set; }

    /// <summary>The hole's centre, from the middle of the mask, in local units.</summary>
    public Vector2 HoleCentre { get; set; }

    public Vector2 HoleSize { get; set; }

    public override bool IsRaycastLocationValid(Vector2 localPoint, Rect rect) => rect.Contains(localPoint) && !InHole(localPoint, rect);

    public void OnPointerDown(PointerEventData eventData) => eventData.Use();

    public void OnPointerClick(PointerEventData eventData) => Owner?.OnMaskTapped();

    protected override void Populate(in UiDrawContext context, Rect rect)
    {
        var centre = Centre(rect);
        var half = HoleSize / 2f;
        var min = Vector2.Max(new Vector2(rect.X, rect.Y), Vector2.Min(centre - half, new Vector2(rect.X + rect.Width, rect.Y + rect.Height)));
        var max = Vector2.Min(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), Vector2.Max(centre + half, new Vector2(rect.X, rect.Y)));
        var rMin = new Vector2(rect.X, rect.Y);
        var rMax = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);

        // Four bands around the hole's box: below, above, left and right of it.
        context.Quad(null, false, rMin, new Vector2(rMax.X, min.Y), Vector2.Zero, Vector2.One, Color);
        context.Quad(null, false, new Vector2(rMin.X, max.Y), rMax, Vector2.Zero, Vector2.One, Color);
        context.Quad(null, false, new Vector2(rMin.X, min.Y), new Vector2(min.X, max.Y), Vector2.Zero, Vector2.One, Color);
        context.Quad(null, false, new Vector2(max.X, min.Y), new Vector2(rMax.X, max.Y), Vector2.Zero, Vector2.One, Color);
        if (!Circle || HoleSize.X <= 0f)
        {
            return;
        }

        // Inside the box, the corners between the circle and the box.
        var points = new Vector2[CIRCLE_SEGMENTS * 6];
        float radius = half.X;
        for (int i = 0; i < CIRCLE_SEGMENTS; i++)
        {
            float a0 = i * MathF.Tau / CIRCLE_SEGMENTS;
            float a1 = (i + 1) * MathF.Tau / CIRCLE_SEGMENTS;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var p0 = centre + (d0 * radius);
            var p1 = centre + (d1 * radius);
            var q0 = Clamp(centre + (d0 / MathF.Max(MathF.Abs(d0.X), MathF.Abs(d0.Y)) * radius), min, max);
            var q1 = Clamp(centre + (d1 / MathF.Max(MathF.Abs(d1.X), MathF.Abs(d1.Y)) * radius), min, max);
            p0 = Clamp(p0, min, max);
            p1 = Clamp(p1, min, max);
            int k = i * 6;
            points[k] = p0;
            points[k + 1] = q0;
            points[k + 2] = q1;
            points[k + 3] = p0;
            points[k + 4] = q1;
            points[k + 5] = p1;
        }

        context.Triangles(null, false, points, ReadOnlySpan<Vector2>.Empty, Color);
    }

    private bool InHole(Vector2 localPoint, Rect rect)
    {
        if (HoleSize.X <= 0f || HoleSize.Y <= 0f)
        {
            return false;
        }

        var d = localPoint - Centre(rect);
        if (Circle)
        {
            return d.Length() <= HoleSize.X / 2f;
        }

        return MathF.Abs(d.X) <= HoleSize.X / 2f && MathF.Abs(d.Y) <= HoleSize.Y / 2f;
    }

    private Vector2 Centre(Rect rect) => new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)) + HoleCentre;

    private static Vector2 Clamp(Vector2 v, Vector2 min, Vector2 max) => Vector2.Clamp(v, min, max);
}

/// <summary>Catches a tap on a spotlit target that has no button of its own.</summary>
internal sealed class FocusHoleTapRelay : Behaviour, IPointerClickHandler
{
    public GUIFocusHole? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.OnTargetTapped();
}
