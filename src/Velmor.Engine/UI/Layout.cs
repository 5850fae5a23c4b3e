/*
 * Lays out interface rectangles in one recursive pass from a root downward. LayoutSystem.Process
 * places a rectangle against its parent, lets enabled fitters resize it, has the first enabled
 * layout group arrange the children, then recurses into them. Groups and ContentSizeFitter get
 * their sizes from LayoutUtility, which asks nested groups in turn, so one query can run down a
 * subtree. Axis 0 is width and axis 1 is height; width is settled first because label and flexible
 * grid heights depend on it. Sizes are read as last placed, so a parent must be placed before its
 * children.
 */
using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct Padding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public static Padding All(float p) => new(p, p, p, p);

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads for one element, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// Read only while this component is enabled; disabling it brings the child back into the
    /// layout.
    /// </summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Each size is ignored while it is negative (the default).</summary>
    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>
    /// Zero is a real override here: it hides the flexibility of a nested group. A parent that
    /// force-expands still raises the result to 1.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}

/// <summary>The base of the components that place their children.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>
    /// Each group owns its list, so measuring a nested group while looping over this one does not
    /// disturb the loop. Calling LayoutChildren on the same group inside such a loop would.
    /// </summary>
    private List<RectTransform> childCache = [];

    /// <summary>The children that take part, in sibling order (a list reused by the next call).</summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = childCache;
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            // A child without a rectangle has nothing to place, so it takes neither a slot nor
            // spacing.
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            var le = child.GameObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout)
            {
                continue;
            }

            list.Add(rt);
        }

        return list;
    }

    /// <summary>Sizes are read fresh on every layout; kept so callers can ask for the recomputation by name.</summary>
    public void CalculateLayoutInputHorizontal() => UiSystem.MarkDirty();

    public void CalculateLayoutInputVertical() => UiSystem.MarkDirty();

    /// <summary>Places the children now (both axes).</summary>
    public void SetLayoutHorizontal() => Arrange();

    public void SetLayoutVertical() => Arrange();

    /// <summary>The size this group wants along an axis (0 horizontal, 1 vertical): padding, children and spacing.</summary>
    public float GetPreferredSize(Axis axis) => Preferred((int)axis);

    internal abstract float Min(int axis);

    internal abstract float Preferred(int axis);

    /// <summary>
    /// Zero means the group asks for no share of spare space. The grid keeps this, while rows and
    /// columns add up their children.
    /// </summary>
    internal virtual float Flexible(int axis) => 0f;

    internal abstract void Arrange();

    /// <summary>
    /// Relies on the anchors being numbered row by row, three to a row, from the upper left. Value
    /// 5 gives column 2 and row 1, so 1 on the horizontal axis and 0.5 on the vertical.
    /// </summary>
    protected static float AlignmentOnAxis(TextAnchor a, int axis)
    {
        int col = (int)a % 3;
        int row = (int)a / 3;
        return axis == 0 ? col * 0.5f : row * 0.5f; // 0 start (left/top), 0.5 middle, 1 end
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the parent's left (axis 0) or top (axis 1) with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, object driver)
    {
        child.DrivenBy = driver;
        // This moves both anchors of the axis onto that edge, so a child that stretched with its
        // parent stops doing so and keeps the size given here. Vertical positions count downward
        // from the top although interface space grows upward.
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, pos, size);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// 0 or 1: the axis along which children follow one another. Sizes add up along it, and the
    /// largest child counts on the other one.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// Gives the sizes the group works with for one child. On an axis the group does not control,
    /// min and preferred are both the child's last placed size, so it is never squeezed or grown;
    /// expanding then only widens its slot. A child 80 wide with force expand gives (80, 80, 1).
    /// </summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        if (!Controls(axis))
        {
            float s = axis == 0 ? child.SizeNoPlace.X : child.SizeNoPlace.Y;
            return (s, s, Expands(axis) ? 1f : 0f);
        }

        float min = LayoutUtility.GetMinSize(child, axis);
        // Keeps preferred at or above min. Arrange passes both to Math.Clamp, which throws when
        // the lower bound is the greater.
        float pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
        float flex = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis))
        {
            flex = MathF.Max(flex, 1f);
        }

        return (min, pref, flex);
    }

    internal override float Min(int axis) => Total(axis, preferred: false);

    internal override float Preferred(int axis) => Total(axis, preferred: true);

    /// <summary>
    /// Force expand counts each child as at least 1, so a nested row of two such children reports
    /// at least 2 along its main axis and takes a matching share of its parent's spare space.
    /// </summary>
    internal override float Flexible(int axis)
    {
        float f = 0f;
        foreach (var c in LayoutChildren())
        {
            var s = ChildSizes(c, axis);
            f = axis == MainAxis ? f + s.Flexible : MathF.Max(f, s.Flexible);
        }

        return f;
    }

    /// <summary>
    /// Spacing counts only between children, and an empty group asks for its padding alone. Three
    /// children of 40 with spacing 5 and padding 10 on both sides give 120 + 10 + 20 = 150 along
    /// the main axis; across it the result is 40 plus that axis's padding.
    /// </summary>
    private float Total(int axis, bool preferred)
    {
        var children = LayoutChildren();
        float total = 0f;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis);
            float v = preferred ? s.Preferred : s.Min;
            total = axis == MainAxis ? total + v : MathF.Max(total, v);
        }

        if (axis == MainAxis && children.Count > 1)
        {
            total += Spacing * (children.Count - 1);
        }

        return total + PaddingOn(axis);
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (ReverseArrangement)
        {
            // Reverses the cached list in place, which is harmless because the next LayoutChildren
            // call refills it in sibling order.
            children.Reverse();
        }

        var size = RectTransform.SizeNoPlace;
        // Width has to come first: placing a child updates its size, and a label's preferred
        // height on the second turn is read for that new width.
        for (int axis = 0; axis < 2; axis++)
        {
            float available = (axis == 0 ? size.X : size.Y) - PaddingOn(axis);
            float startPad = axis == 0 ? Padding.Left : Padding.Top;
            float alignment = AlignmentOnAxis(ChildAlignment, axis);
            if (axis == MainAxis)
            {
                ArrangeMain(children, axis, available, startPad, alignment);
            }
            else
            {
                foreach (var c in children)
                {
                    var s = ChildSizes(c, axis);
                    // Across the main axis, a flexible child fills the available space but keeps
                    // its min, and another controlled child stops at its preferred size. With 200
                    // available, min 50 and preferred 120, the first gets 200 and the second 120.
                    float childSize = Controls(axis)
                        ? (s.Flexible > 0f ? MathF.Max(available, s.Min) : Math.Clamp(available, s.Min, s.Preferred))
                        : s.Preferred;
                    // A child larger than the available space makes the difference negative, so it
                    // sticks out at the start, the end or both sides according to the alignment.
                    float pos = startPad + ((available - childSize) * alignment);
                    SetChildAlongAxis(c, axis, pos, childSize, this);
                }
            }
        }
    }

    /// <summary>
    /// Shares the main axis in two stages. Take two children with min 50 and preferred 100, and
    /// flexible 1 and 3. With 150 left after spacing, toPreferred is 0.5 and both get 75. With 240
    /// left, they reach 100 and split the extra 40 as 10 and 30, giving 110 and 130. Below the
    /// total min they stay at min and run past the end.
    /// </summary>
    private void ArrangeMain(List<RectTransform> children, int axis, float available, float startPad, float alignment)
    {
        int n = children.Count;
        if (n == 0)
        {
            return;
        }

        var sizes = new (float Min, float Preferred, float Flexible)[n];
        float totalMin = 0f, totalPref = 0f, totalFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildSizes(children[i], axis);
            totalMin += sizes[i].Min;
            totalPref += sizes[i].Preferred;
            totalFlex += sizes[i].Flexible;
        }

        float spacingTotal = Spacing * (n - 1);
        float space = available - spacingTotal;

        // Between min and preferred the children grow together; beyond preferred the flexible ones share the rest.
        float toPreferred = totalPref > totalMin ? Math.Clamp((space - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0f, space - totalPref);
        float used = 0f;
        var childSizes = new float[n];
        // A slot is the stretch of the axis reserved for a child. It equals the child's size when
        // the group controls it, and can be larger when it does not.
        var slot = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = sizes[i].Min + ((sizes[i].Preferred - sizes[i].Min) * toPreferred);
            float share = totalFlex > 0f ? extra * sizes[i].Flexible / totalFlex : 0f;
            slot[i] = s + share;
            childSizes[i] = Controls(axis) ? s + share : sizes[i].Preferred;
            used += slot[i];
        }

        float pos = startPad;
        // Alignment moves the row as a whole only when nobody is flexible, since flexible children
        // have already used up the spare space. The floor at zero keeps an overflowing row
        // starting at the padding.
        if (totalFlex <= 0f)
        {
            pos += MathF.Max(0f, space - used) * alignment;
        }

        for (int i = 0; i < n; i++)
        {
            // A child whose size the group does not control sits in its slot by the alignment.
            float inSlot = (slot[i] - childSizes[i]) * alignment;
            SetChildAlongAxis(children[i], axis, pos + inSlot, childSizes[i], this);
            pos += slot[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridConstraint
{
    /// <summary>
    /// The number of lines comes from the space along the start axis, or from the child count when
    /// a preferred size is asked along that axis.
    /// </summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public Axis StartAxis { get; set; } = Axis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// The free count is rounded up so a partly filled line still gets its place: 7 children in 3
    /// columns give (7 + 3 - 1) / 3 = 3 rows. Constraint counts below 1 act as 1, and the early
    /// return leaves (0, 0) as the sign of an empty grid.
    /// </summary>
    private (int Columns, int Rows) Counts(int n, float width, float height)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (StartAxis == Axis.Horizontal)
                {
                    cols = FitCount(width - Padding.Horizontal, CellSize.X, Spacing.X, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = FitCount(height - Padding.Vertical, CellSize.Y, Spacing.Y, n);
                    cols = (n + rows - 1) / rows;
                }

                break;
        }

        return (cols, rows);
    }

    /// <summary>
    /// Finds how many cells fit when k cells need only k - 1 gaps, hence the one spacing added to
    /// the space. With space 320, cells of 100 and spacing 10, 330 / 110 gives 3. The 0.001 stops
    /// rounding from losing a cell that fits exactly, and at least one cell is returned however
    /// narrow the space.
    /// </summary>
    private static int FitCount(float space, float cell, float spacing, int n)
    {
        // A step of zero or less would divide by zero or give a meaningless count, so all children
        // go on one line.
        if (cell + spacing <= 0f)
        {
            return n;
        }

        int k = (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing));
        return Math.Clamp(k, 1, Math.Max(1, n));
    }

    /// <summary>
    /// Min equals preferred, so a controlling row or column never squeezes a grid below its
    /// preferred size.
    /// </summary>
    internal override float Min(int axis) => Preferred(axis);

    /// <summary>
    /// Across the start axis, a flexible grid's answer depends on its last placed size: 7 cells in
    /// a width that holds 3 need 3 rows. A fitter or parent must therefore set the width before it
    /// asks for the height.
    /// </summary>
    internal override float Preferred(int axis)
    {
        int n = LayoutChildren().Count;
        var size = RectTransform.SizeNoPlace;
        var (cols, rows) = Counts(n, size.X, size.Y);
        if (Constraint == GridConstraint.Flexible)
        {
            // A flexible grid wants one line along its start axis and as many as it needs across.
            if (StartAxis == Axis.Horizontal && axis == 0)
            {
                cols = n;
            }
            else if (StartAxis == Axis.Vertical && axis == 1)
            {
                rows = n;
            }
        }

        return axis == 0
            ? Padding.Horizontal + (cols * CellSize.X) + (Math.Max(0, cols - 1) * Spacing.X)
            : Padding.Vertical + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        var size = RectTransform.SizeNoPlace;
        var (cols, rows) = Counts(children.Count, size.X, size.Y);
        // Only an empty grid has zero columns; leaving here also avoids the divisions by cols and
        // rows below.
        if (cols == 0)
        {
            return;
        }

        float usedW = (cols * CellSize.X) + ((cols - 1) * Spacing.X);
        float usedH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        // The block of cells is aligned as one piece, so a short last line is not centred by
        // itself.
        float startX = Padding.Left + ((size.X - Padding.Horizontal - usedW) * AlignmentOnAxis(ChildAlignment, 0));
        float startY = Padding.Top + ((size.Y - Padding.Vertical - usedH) * AlignmentOnAxis(ChildAlignment, 1));
        bool flipX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            if (StartAxis == Axis.Horizontal)
            {
                col = i % cols;
                row = i / cols;
            }
            else
            {
                row = i % rows;
                // Filling downward, 5 children in 2 fixed columns have 3 rows, so index 3 lands in
                // row 0 of column 1.
                col = i / rows;
            }

            if (flipX)
            {
                // Mirrors the column without changing the filling order: with 3 columns the first
                // child goes to column 2.
                col = cols - 1 - col;
            }

            if (flipY)
            {
                row = rows - 1 - row;
            }

            // The child's own wishes are not consulted; it takes the cell size on both axes.
            SetChildAlongAxis(children[i], 0, startX + (col * (CellSize.X + Spacing.X)), CellSize.X, this);
            SetChildAlongAxis(children[i], 1, startY + (row * (CellSize.Y + Spacing.Y)), CellSize.Y, this);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content asks for (a list growing with its items).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Width is set before height so that a label or flexible grid is measured at its new width.
    /// The anchors stay, and the rectangle grows around its pivot.
    /// </summary>
    internal void Fit(RectTransform rt)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained)
            {
                continue;
            }

            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors((Axis)axis, size);
        }
    }
}

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at a width/height ratio.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public AspectMode AspectMode { get; set; }

    public float AspectRatio { get; set; } = 1f;

    internal void Fit(RectTransform rt)
    {
        // A ratio of zero or less falls back to 1, which keeps the divisions below valid.
        float ratio = AspectRatio > 0f ? AspectRatio : 1f;
        var size = rt.SizeNoPlace;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, size.Y * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                {
                    var parent = rt.ParentRect;
                    if (parent == null)
                    {
                        return;
                    }

                    var ps = parent.SizeNoPlace;
                    bool wide = ps.X / Math.Max(ps.Y, 0.0001f) > ratio;
                    // Fitting takes the side that limits the element, enveloping the other one. In
                    // a 200 by 100 parent with ratio 1, fitting gives 100 by 100 and enveloping
                    // gives 200 by 200, which sticks out of the parent.
                    bool fitHeight = AspectMode == AspectMode.FitInParent ? wide : !wide;
                    var want = fitHeight ? new Vector2(ps.Y * ratio, ps.Y) : new Vector2(ps.X, ps.X / ratio);
                    rt.AnchorMin = Vector2.Zero;
                    rt.AnchorMax = Vector2.One;
                    // The pivot lands at the same fraction of the parent, so a (0.5, 0.5) pivot
                    // centres the element and a (0, 0) pivot puts it in the lower-left corner.
                    rt.AnchoredPosition = Vector2.Zero;
                    // With the anchors on the parent's corners, the size is the parent's plus
                    // SizeDelta, so the difference yields the wanted size: 100 by 100 in a 200 by
                    // 100 parent stores (-100, 0).
                    rt.SizeDelta = want - ps;
                    break;
                }
        }
    }
}

/// <summary>The sizes layout reads from an element: its layout element, else its group, text or picture.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Labels and pictures have no min of their own, so without an override a controlling group may
    /// shrink them to zero.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            if (v >= 0f)
            {
                return v;
            }
        }

        var group = rt.GetComponent<LayoutGroup>();
        return group is { Enabled: true } ? group.Min(axis) : 0f;
    }

    /// <summary>
    /// The first source that answers wins, and the override is decided per axis: a set
    /// PreferredWidth still leaves the height to the group, text or picture.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0f)
            {
                return v;
            }
        }

        var group = rt.GetComponent<LayoutGroup>();
        if (group is { Enabled: true })
        {
            return group.Preferred(axis);
        }

        var label = rt.GetComponent<Label>();
        if (label is { Enabled: true })
        {
            return axis == 0 ? label.PreferredWidth : label.PreferredHeightFor(rt.SizeNoPlace.X);
        }

        var image = rt.GetComponent<Image>();
        if (image is { Enabled: true, Sprite: { } sprite })
        {
            float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : Image.ReferencePixelsPerUnit;
            // Converts sprite pixels to interface units: a sprite with twice the reference pixels
            // per unit takes half its pixel size. A density that is not positive counts as the
            // reference, giving a factor of 1.
            float k = Image.ReferencePixelsPerUnit / ppu;
            return axis == 0 ? sprite.Rect.Width * k : sprite.Rect.Height * k;
        }

        return GetMinSize(rt, axis);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (v >= 0f)
            {
                return v;
            }
        }

        var group = rt.GetComponent<LayoutGroup>();
        return group is { Enabled: true } ? group.Flexible(axis) : 0f;
    }
}

/// <summary>Runs layout: places rectangles from the top down, fitting and arranging on the way.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything under it at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutSystem.Run(rect, placeSelf: true);

    /// <summary>Asks for a layout before the next frame (the interface lays itself out every frame anyway).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        _ = rect;
        UiSystem.MarkDirty();
    }
}

internal static class LayoutSystem
{
    /// <summary>
    /// By default the root keeps the rectangle it already has, and only what lies below it is
    /// placed.
    /// </summary>
    public static void Run(RectTransform root, bool placeSelf = false) => Process(root, placeSelf);

    /// <summary>
    /// Arranging waits until the component loop is done, so children are laid out in the fitted
    /// size whatever the component order. Fitters do follow that order: an aspect fitter after a
    /// content fitter reads the size the first one set.
    /// </summary>
    private static void Process(RectTransform rt, bool placeSelf)
    {
        var go = rt.GameObject;
        if (placeSelf)
        {
            rt.Place();
        }

        var comps = go.ComponentList;
        LayoutGroup? group = null;
        ScrollRect? scroll = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Comes first so that a destroyed component cannot match one of the cases below.
                case { IsDestroyed: true }:
                    break;
                case ContentSizeFitter fitter when fitter.Enabled:
                    fitter.Fit(rt);
                    break;
                case AspectRatioFitter aspect when aspect.Enabled:
                    aspect.Fit(rt);
                    break;
                case LayoutGroup g when g.Enabled:
                    group ??= g;
                    break;
                case ScrollRect sr when sr.Enabled:
                    scroll ??= sr;
                    break;
            }
        }

        group?.Arrange();
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var crt = child.GameObject.GetComponent<RectTransform>();
            // Recursion stops at a child without a rectangle, so rectangles beneath such an object
            // are not visited from here.
            if (crt != null)
            {
                // Placing again a child its group has just arranged recomputes the same rectangle
                // from the anchors the group wrote.
                Process(crt, true);
            }
        }

        // Runs last, once the whole subtree has been fitted and arranged.
        scroll?.AfterLayout();
    }
}
