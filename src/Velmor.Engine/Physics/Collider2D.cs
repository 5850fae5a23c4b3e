using System.Numerics;

namespace Velmor.Engine;

/// <summary>Gets the trigger contacts of the colliders on its object (a behaviour on the same object).</summary>
public interface ITriggerHandler2D
{
    /// <summary>A contact between a collider of this object and <paramref name="other"/> began this frame.</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>That contact ended (the colliders parted, or one was disabled or destroyed).</summary>
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A 2D shape on a scene object, in the object's x/y plane, found by the <see cref="Physics2D"/> queries while it
/// is active and enabled. <see cref="IsTrigger"/> colliders report contacts (begin and end) to
/// <see cref="ITriggerHandler2D"/> behaviours on both objects and through <see cref="TriggerEntered"/> and
/// <see cref="TriggerExited"/>; the queries find triggers too (<see cref="Physics2D.QueriesHitTriggers"/>).
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int nextId;
    private ColliderShape shape = new();
    private int shapeVersion;
    private int builtVersion = -1;
    private Matrix3x2 builtMatrix;
    private Vector2 offset;

    internal int id = Interlocked.Increment(ref nextId);

    public bool IsTrigger { get; set; }

    /// <summary>Moves the shape in the object's local frame.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The body the collider moves with: the first <see cref="Rigidbody2D"/> on its object or a parent.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Raised when a trigger contact with another collider begins.</summary>
    public event Action<Collider2D>? TriggerEntered;

    /// <summary>Raised when a trigger contact with another collider ends.</summary>
    public event Action<Collider2D>? TriggerExited;

    /// <summary>The world-space box around the shape.</summary>
    public Rect Bounds => WorldShape.Bounds;

    /// <summary>The count of trigger contacts this collider has now.</summary>
    public int TriggerContactCount => Physics2D.ContactCount(this);

    /// <summary>True when the world point lies in the shape (edges count).</summary>
    public bool OverlapPoint(Vector2 point) => WorldShape.Contains(point);

    /// <summary>True when the two shapes overlap (touching edges do not).</summary>
    public bool Overlaps(Collider2D other) => other != this && WorldShape.Overlaps(other.WorldShape);

    /// <summary>The world points of the outline (a circle has none).</summary>
    public IReadOnlyList<Vector2> WorldOutline => WorldShape.Points;

    internal ColliderShape WorldShape
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (builtVersion != shapeVersion || m != builtMatrix)
            {
                BuildShape(shape, m);
                shape.FinishBounds();
                builtVersion = shapeVersion;
                builtMatrix = m;
            }

            return shape;
        }
    }

    /// <summary>Fills the world shape from the local one through the object's matrix.</summary>
    internal abstract void BuildShape(ColliderShape target, Matrix3x2 localToWorld);

    protected void MarkShapeChanged()
    {
        shapeVersion++;
        Physics2D.CollidersChanged();
    }

    internal void RaiseEnter(Collider2D other)
    {
        TriggerEntered?.Invoke(other);
        foreach (var handler in GetComponents<Behaviour>())
        {
            if (handler is ITriggerHandler2D h && handler.IsActiveAndEnabled)
            {
                h.OnTriggerEnter2D(other);
            }
        }
    }

    internal void RaiseExit(Collider2D other)
    {
        TriggerExited?.Invoke(other);
        if (GameObject.IsDestroyed)
        {
            return;
        }

        foreach (var handler in GetComponents<Behaviour>())
        {
            if (handler is ITriggerHandler2D h && !handler.IsDestroyed)
            {
                h.OnTriggerExit2D(other);
            }
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        shape = new ColliderShape();
        builtVersion = -1;
        id = Interlocked.Increment(ref nextId);
        TriggerEntered = null;
        TriggerExited = null;
    }

    internal override void LiveChanged(bool nowLive)
    {
        if (nowLive)
        {
            Physics2D.Register(this);
        }
        else
        {
            Physics2D.Unregister(this);
        }
    }
}

/// <summary>A collider's shape in world space: a circle, or an outline with its convex pieces.</summary>
internal sealed class ColliderShape
{
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;
    public Vector2[] Points = [];
    public int[][] Pieces = [];
    public Rect Bounds;

    public void SetCircle(Vector2 centre, float radius)
    {
        IsCircle = true;
        Centre = centre;
        Radius = MathF.Max(0f, radius);
        Points = [];
        Pieces = [];
    }

    public void SetPolygon(Vector2[] worldPoints, int[][] pieces)
    {
        IsCircle = false;
        Points = worldPoints;
        Pieces = pieces;
    }

    public void FinishBounds()
    {
        if (IsCircle)
        {
            Bounds = new Rect(Centre.X - Radius, Centre.Y - Radius, Radius * 2f, Radius * 2f);
            return;
        }

        if (Points.Length == 0)
        {
            Bounds = default;
            return;
        }

        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var p in Points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        Bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    public bool IsEmpty => IsCircle ? Radius <= 0f : Pieces.Length == 0;

    public bool Contains(Vector2 p)
    {
        if (IsCircle)
        {
            return Vector2.DistanceSquared(p, Centre) <= Radius * Radius;
        }

        if (!BoundsContain(p))
        {
            return false;
        }

        foreach (var piece in Pieces)
        {
            if (Geometry2D.PointInConvex(Points, piece, p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the ray's first <paramref name="maxDistance"/> units reach the bounds (slightly widened): most
    /// colliders of a query are far from the ray and are passed over without testing their edges.
    /// </summary>
    private bool RayMayHitBounds(Vector2 origin, Vector2 dir, float maxDistance)
    {
        const float margin = 1e-3f;
        var near = 0f;
        var far = maxDistance;
        return Slab(origin.X, dir.X, Bounds.X - margin, Bounds.X + Bounds.Width + margin, ref near, ref far)
            && Slab(origin.Y, dir.Y, Bounds.Y - margin, Bounds.Y + Bounds.Height + margin, ref near, ref far);
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(dir) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var t0 = (min - origin) / dir;
        var t1 = (max - origin) / dir;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }

    private bool BoundsContain(Vector2 p)
        => p.X >= Bounds.X - 1e-4f && p.X <= Bounds.X + Bounds.Width + 1e-4f
           && p.Y >= Bounds.Y - 1e-4f && p.Y <= Bounds.Y + Bounds.Height + 1e-4f;

    public bool BoundsOverlap(ColliderShape other)
        => Bounds.X <= other.Bounds.X + other.Bounds.Width && other.Bounds.X <= Bounds.X + Bounds.Width
           && Bounds.Y <= other.Bounds.Y + other.Bounds.Height && other.Bounds.Y <= Bounds.Y + Bounds.Height;

    public bool Overlaps(ColliderShape other)
    {
        if (IsEmpty || other.IsEmpty || !BoundsOverlap(other))
        {
            return false;
        }

        if (IsCircle && other.IsCircle)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Centre, other.Centre) < r * r;
        }

        if (IsCircle || other.IsCircle)
        {
            var circle = IsCircle ? this : other;
            var poly = IsCircle ? other : this;
            foreach (var piece in poly.Pieces)
            {
                if (Geometry2D.CircleConvexOverlap(circle.Centre, circle.Radius, poly.Points, piece))
                {
                    return true;
                }
            }

            return false;
        }

        foreach (var a in Pieces)
        {
            foreach (var b in other.Pieces)
            {
                if (Geometry2D.ConvexOverlap(Points, a, other.Points, b))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Distance along the ray (unit direction) to the shape, or -1; an origin inside gives 0.</summary>
    public float Raycast(Vector2 origin, Vector2 dir, float maxDistance, out Vector2 normal)
    {
        normal = -dir;
        if (IsEmpty)
        {
            return -1f;
        }

        if (IsCircle)
        {
            var t = Geometry2D.RayCircle(origin, dir, Centre, Radius);
            if (t < 0f || t > maxDistance)
            {
                return -1f;
            }

            if (t > 0f)
            {
                var n = origin + (dir * t) - Centre;
                normal = n.LengthSquared() > 0 ? Vector2.Normalize(n) : -dir;
            }

            return t;
        }

        if (!RayMayHitBounds(origin, dir, maxDistance))
        {
            return -1f;
        }

        if (Contains(origin))
        {
            return 0f;
        }

        var best = -1f;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var t = Geometry2D.RaySegment(origin, dir, Points[j], Points[i], out var n);
            if (t >= 0f && t <= maxDistance && (best < 0f || t < best))
            {
                best = t;
                normal = n;
            }
        }

        return best;
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private static readonly int[][] BoxPiece = [[0, 1, 2, 3]];
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = Vector2.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override void BuildShape(ColliderShape target, Matrix3x2 m)
    {
        var h = size * 0.5f;
        var o = Offset;
        var pts = target.Points.Length == 4 && !target.IsCircle ? target.Points : new Vector2[4];
        pts[0] = Vector2.Transform(o + new Vector2(-h.X, -h.Y), m);
        pts[1] = Vector2.Transform(o + new Vector2(h.X, -h.Y), m);
        pts[2] = Vector2.Transform(o + new Vector2(h.X, h.Y), m);
        pts[3] = Vector2.Transform(o + new Vector2(-h.X, h.Y), m);
        target.SetPolygon(pts, size.X > 0 && size.Y > 0 ? BoxPiece : []);
    }
}

/// <summary>A circle of <see cref="Radius"/> around the offset; the radius grows with the object's largest scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    internal override void BuildShape(ColliderShape target, Matrix3x2 m)
    {
        var centre = Vector2.Transform(Offset, m);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        target.SetCircle(centre, radius * MathF.Max(sx, sy));
    }
}

/// <summary>
/// A polygon through <see cref="Points"/> (local, offset applied), convex or not. The outline should not cross
/// itself; fewer than three points make a collider that overlaps nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private int[][] pieces = Geometry2D.ConvexPieces([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);

    /// <summary>The outline in local coordinates (a copy; set a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set => SetPath(0, value);
    }

    /// <summary>Number of outlines; this collider keeps one.</summary>
    public int PathCount => points.Length == 0 ? 0 : 1;

    public int PointCount => points.Length;

    /// <summary>Replaces the outline (only path 0 exists); null or an empty array clears it.</summary>
    public void SetPath(int index, Vector2[]? path)
    {
        if (index != 0)
        {
            PlatformLog.Error($"PolygonCollider2D '{Name}': only path 0 exists, not {index}");
            return;
        }

        points = path == null ? [] : (Vector2[])path.Clone();
        pieces = Geometry2D.ConvexPieces(points);
        MarkShapeChanged();
    }

    /// <summary>A copy of the outline (path 0).</summary>
    public Vector2[] GetPath(int index) => index == 0 ? (Vector2[])points.Clone() : [];

    internal override void BuildShape(ColliderShape target, Matrix3x2 m)
    {
        var world = target.Points.Length == points.Length && !target.IsCircle ? target.Points : new Vector2[points.Length];
        var o = Offset;
        for (var i = 0; i < points.Length; i++)
        {
            world[i] = Vector2.Transform(points[i] + o, m);
        }

        target.SetPolygon(world, pieces);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        points = (Vector2[])points.Clone();
    }
}
