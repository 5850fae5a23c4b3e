using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Anchors (0..1 of the parent) fix
/// where the element hangs: equal anchors pin a point, different anchors stretch with the parent. The pivot
/// (0..1 of the element) is the point placed at <see cref="AnchoredPosition"/> from the anchors' reference
/// point; it is also the centre of rotation and scale. Interface space grows upward in y, like the world.
/// The element's <see cref="Transform.LocalPosition"/> is kept equal to the pivot's place in the parent, so
/// world moves, tweens and <see cref="Transform.Position"/> work on interface objects as on any other.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // What the last placement computed and wrote.
    private Vector2 anchorReference;
    private Vector3 lastWrittenLocal;
    private bool placed;
    private bool isCanvasRoot;
    private Transform? lastParent;
    private Vector2 size = new(100f, 100f);

    /// <summary>The world matrix of the last interface pass (interface units to world units).</summary>
    internal Matrix3x2 WorldMatrix = Matrix3x2.Identity;

    internal int MatrixFrame = -1;

    /// <summary>An extra scale for drawing and touches only (press feedback), on top of the transform's scale.</summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>Layout groups set this on children they place, so a child's own size is not read as a wish.</summary>
    internal object? DrivenBy;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Reconcile();
            anchorMin = value;
            Place();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Reconcile();
            anchorMax = value;
            Place();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Reconcile();
            pivot = value;
            Place();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's interface units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Reconcile();
            return anchoredPosition;
        }

        set
        {
            Reconcile();
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The size beyond the distance between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            Reconcile();
            sizeDelta = value;
            Place();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Reconcile();
            return anchoredPosition - (sizeDelta * pivot);
        }

        set
        {
            Reconcile();
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            Place();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Reconcile();
            return anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        }

        set
        {
            Reconcile();
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            Place();
        }
    }

    /// <summary>The element's rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            Place();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            Place();
            return size;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Anchors, pivot and offsets that fill the parent.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        Place(force: true);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        Reconcile();
        var parentSize = ParentSize();
        int i = (int)axis;
        float anchorsSpan = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
        {
            sizeDelta.X = value - anchorsSpan;
        }
        else
        {
            sizeDelta.Y = value - anchorsSpan;
        }

        Place();
    }

    /// <summary>Pins one edge of the element to the same edge of the parent, <paramref name="inset"/> inside it, with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float value)
    {
        Reconcile();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float anchor = far ? 1f : 0f;
        if (horizontal)
        {
            anchorMin.X = anchor;
            anchorMax.X = anchor;
            sizeDelta.X = value;
            anchoredPosition.X = far ? -inset - (value * (1f - pivot.X)) : inset + (value * pivot.X);
        }
        else
        {
            anchorMin.Y = anchor;
            anchorMax.Y = anchor;
            sizeDelta.Y = value;
            anchoredPosition.Y = far ? -inset - (value * (1f - pivot.Y)) : inset + (value * pivot.Y);
        }

        Place();
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.X, r.Y, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(r.X, r.Y + r.Height, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(r.X + r.Width, r.Y, 0f));
    }

    /// <summary>The four corners in the element's own space.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.Y + r.Height, 0f);
        corners[2] = new Vector3(r.X + r.Width, r.Y + r.Height, 0f);
        corners[3] = new Vector3(r.X + r.Width, r.Y, 0f);
    }

    /// <summary>Pure placement arithmetic: the size and the pivot's place for a parent rectangle.</summary>
    public static (Vector2 Size, Vector2 PivotPosition, Vector2 AnchorReference) Compute(
        Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + (pSize * anchorMin);
        var aMax = pMin + (pSize * anchorMax);
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + ((aMax - aMin) * pivot);
        return (size, reference + anchoredPosition, reference);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent == null ? Vector2.Zero : parent.SizeNoPlace;
    }

    /// <summary>Adopts a move made through the transform since the last placement.</summary>
    private void Reconcile()
    {
        if (!placed || owner == null)
        {
            return;
        }

        var lp = Transform.LocalPosition;
        var parentTransform = Transform.Parent;
        if (!ReferenceEquals(parentTransform, lastParent))
        {
            // Moved to another parent: the transform kept its place (or was set); read it against the new parent.
            lastParent = parentTransform;
            var parent = ParentRect;
            var parentRect = parent != null ? parent.RectNoPlace() : new Rect(0f, 0f, 0f, 0f);
            anchorReference = Compute(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta).AnchorReference;
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorReference;
            lastWrittenLocal = lp;
            return;
        }

        if (lp != lastWrittenLocal)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorReference;
            lastWrittenLocal = lp;
        }
    }

    /// <summary>Recomputes size and place from the parent and writes the local position.</summary>
    internal void Place(bool force = false)
    {
        if (owner == null)
        {
            return;
        }

        _ = force;
        if (isCanvasRoot && GameObject.GetComponent<Canvas>() is { IsRootCanvas: true })
        {
            // A root canvas is sized and placed by the interface pass, not by a parent.
            return;
        }

        isCanvasRoot = false;
        Reconcile();
        var parent = ParentRect;
        var parentRect = parent != null ? parent.RectNoPlace() : new Rect(0f, 0f, 0f, 0f);
        var (s, pos, reference) = Compute(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        size = s;
        anchorReference = reference;
        var lp = Transform.LocalPosition;
        var want = new Vector3(pos.X, pos.Y, lp.Z);
        if (!placed || want != lp)
        {
            Transform.LocalPosition = want;
        }

        lastWrittenLocal = want;
        lastParent = Transform.Parent;
        placed = true;
    }

    /// <summary>The rectangle as last placed, without placing again (parents are placed before children).</summary>
    internal Rect RectNoPlace() => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    internal Vector2 SizeNoPlace => size;

    /// <summary>Used by the canvas: a root rectangle of a given size, centred on its transform.</summary>
    internal void SetRoot(Vector2 rootSize)
    {
        isCanvasRoot = true;
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = rootSize;
        size = rootSize;
        anchorReference = Vector2.Zero;
        lastWrittenLocal = Transform.LocalPosition;
        placed = true;
    }

    /// <summary>Makes (or finds) the rectangle of an object.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A new interface object under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null)
        {
            go.Layer = parent.GameObject.Layer;
        }

        return rt;
    }
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}
