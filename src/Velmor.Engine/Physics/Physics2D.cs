using System.Numerics;

namespace Velmor.Engine;

/// <summary>One hit of a 2D ray cast. Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    public Transform? Transform => Collider?.Transform;

    /// <summary>Where the ray met the shape (the origin when it started inside).</summary>
    public Vector2 Point { get; }

    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }

    /// <summary>Distance as a share of the ray's length (0 for an unlimited ray).</summary>
    public float Fraction { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>
/// Queries over the live 2D colliders: points, overlaps and ray casts, filtered by a layer mask, plus the trigger
/// contacts worked out once per frame after Update and the tweens (before LateUpdate). Ray casts list every hit,
/// nearest first; hits at the same distance keep the order in which the colliders became live. A ray with a zero
/// direction hits the colliders that hold its origin.
/// </summary>
public static class Physics2D
{
    public const int ALL_LAYERS = LayerMask.ALL_LAYERS;

    private static readonly List<Collider2D> colliders = [];
    private static readonly HashSet<Collider2D> live = [];
    private static readonly List<Collider2D> triggers = [];
    private static readonly HashSet<(Collider2D A, Collider2D B)> contacts = [];
    private static readonly HashSet<(Collider2D A, Collider2D B)> nextContacts = [];
    private static readonly List<(Collider2D A, Collider2D B)> changed = [];
    private static readonly int[] ignoredLayers = new int[32];
    private static readonly ColliderShape probe = new();
    private static readonly ColliderGrid grid = new();

    // Changes whenever a collider becomes live, stops being live or changes its shape.
    private static int collidersVersion;

    /// <summary>Whether queries find trigger colliders (on by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Live colliders (for tools and tests).</summary>
    public static IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Stops (or restarts) trigger contacts between two layers; queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32)
        {
            PlatformLog.Error($"Physics2D: layers {layerA} and {layerB} must lie in 0..31");
            return;
        }

        if (ignore)
        {
            ignoredLayers[layerA] |= 1 << layerB;
            ignoredLayers[layerB] |= 1 << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1 << layerB);
            ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => layerA is >= 0 and < 32 && layerB is >= 0 and < 32 && (ignoredLayers[layerA] & (1 << layerB)) != 0;

    /// <summary>The first collider on the mask's layers that holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = ALL_LAYERS)
    {
        foreach (var c in colliders)
        {
            if (Accepts(c, layerMask) && c.WorldShape.Contains(point))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every collider on the mask's layers that holds the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = ALL_LAYERS)
    {
        var results = new List<Collider2D>();
        OverlapPoint(point, results, layerMask);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that hold the point; returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = ALL_LAYERS)
    {
        results.Clear();
        foreach (var c in colliders)
        {
            if (Accepts(c, layerMask) && c.WorldShape.Contains(point))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Every collider on the mask's layers that overlaps the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = ALL_LAYERS)
    {
        probe.SetCircle(centre, radius);
        probe.FinishBounds();
        return OverlapProbe(null, layerMask);
    }

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = ALL_LAYERS)
    {
        var all = OverlapCircleAll(centre, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every collider on the mask's layers that overlaps a box turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int layerMask = ALL_LAYERS)
    {
        var h = Vector2.Abs(size) * 0.5f;
        var m = Matrix3x2.CreateRotation(angle * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(centre);
        Vector2[] pts =
        [
            Vector2.Transform(new Vector2(-h.X, -h.Y), m), Vector2.Transform(new Vector2(h.X, -h.Y), m),
            Vector2.Transform(new Vector2(h.X, h.Y), m), Vector2.Transform(new Vector2(-h.X, h.Y), m),
        ];
        probe.SetPolygon(pts, h.X > 0 && h.Y > 0 ? [[0, 1, 2, 3]] : []);
        probe.FinishBounds();
        return OverlapProbe(null, layerMask);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the mask's layers that overlap
    /// <paramref name="collider"/> (not itself); works for a collider that is not live too. Returns the count.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, List<Collider2D> results, int layerMask = ALL_LAYERS)
    {
        results.Clear();
        var shape = collider.WorldShape;
        foreach (var c in colliders)
        {
            if (c != collider && Accepts(c, layerMask) && shape.Overlaps(c.WorldShape))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>True when the two colliders' shapes overlap.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => a.Overlaps(b);

    /// <summary>The nearest hit of the ray on the mask's layers (none: a hit that converts to false).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ALL_LAYERS)
    {
        var results = new List<RaycastHit2D>();
        return Raycast(origin, direction, results, distance, layerMask) > 0 ? results[0] : default;
    }

    /// <summary>Every hit of the ray on the mask's layers, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ALL_LAYERS)
    {
        var results = new List<RaycastHit2D>();
        Raycast(origin, direction, results, distance, layerMask);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the ray's hits, nearest first; returns the count.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = ALL_LAYERS)
    {
        results.Clear();
        if (float.IsNaN(distance) || distance < 0f)
        {
            return 0;
        }

        var zero = direction.LengthSquared() <= 1e-12f;
        var dir = zero ? Vector2.Zero : Vector2.Normalize(direction);

        // A finite ray on a still world tests only the colliders near it, in the same order.
        var near = zero || !float.IsFinite(distance) ? null : grid.Candidates(colliders, collidersVersion, origin, dir, distance);
        var count = near?.Count ?? colliders.Count;
        for (var k = 0; k < count; k++)
        {
            var c = near == null ? colliders[k] : colliders[near[k]];
            if (!Accepts(c, layerMask))
            {
                continue;
            }

            var shape = c.WorldShape;
            if (zero)
            {
                if (shape.Contains(origin))
                {
                    results.Add(new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f));
                }

                continue;
            }

            var t = shape.Raycast(origin, dir, distance, out var normal);
            if (t >= 0f)
            {
                var fraction = float.IsPositiveInfinity(distance) || distance == 0f ? 0f : t / distance;
                results.Add(new RaycastHit2D(c, origin + (dir * t), normal, t, fraction));
            }
        }

        // A stable sort (insertion: a ray meets few colliders): equal distances keep the colliders' order.
        for (var i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > hit.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = hit;
        }

        return results.Count;
    }

    /// <summary>The count of trigger contacts that a collider is part of now.</summary>
    public static int ContactCount(Collider2D collider)
    {
        var n = 0;
        foreach (var (a, b) in contacts)
        {
            if (a == collider || b == collider)
            {
                n++;
            }
        }

        return n;
    }

    private static bool Accepts(Collider2D c, int layerMask)
        => (QueriesHitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    private static Collider2D[] OverlapProbe(Collider2D? self, int layerMask)
    {
        var results = new List<Collider2D>();
        foreach (var c in colliders)
        {
            if (c != self && Accepts(c, layerMask) && probe.Overlaps(c.WorldShape))
            {
                results.Add(c);
            }
        }

        return [.. results];
    }

    internal static void Register(Collider2D c)
    {
        if (live.Add(c))
        {
            colliders.Add(c);
            collidersVersion++;
        }
    }

    internal static void CollidersChanged() => collidersVersion++;

    internal static void Unregister(Collider2D c)
    {
        if (live.Remove(c))
        {
            colliders.Remove(c);
            collidersVersion++;
        }

        // A collider that goes away ends its contacts at once, so counts kept by the other side stay right.
        changed.Clear();
        foreach (var pair in contacts)
        {
            if (pair.A == c || pair.B == c)
            {
                changed.Add(pair);
            }
        }

        foreach (var pair in changed)
        {
            contacts.Remove(pair);
            EndContact(pair);
        }
    }

    /// <summary>Works out this frame's trigger contacts and reports the ones that began and ended.</summary>
    internal static void Step()
    {
        nextContacts.Clear();
        triggers.Clear();
        foreach (var c in colliders)
        {
            if (c.IsTrigger)
            {
                triggers.Add(c);
            }
        }

        foreach (var a in triggers)
        {
            foreach (var b in colliders)
            {
                // Two triggers meet once, from the one made first.
                if (b == a || (b.IsTrigger && b.id < a.id) || a.GameObject == b.GameObject
                    || GetIgnoreLayerCollision(a.GameObject.Layer & 31, b.GameObject.Layer & 31))
                {
                    continue;
                }

                if (a.WorldShape.Overlaps(b.WorldShape))
                {
                    nextContacts.Add(a.id < b.id ? (a, b) : (b, a));
                }
            }
        }

        changed.Clear();
        foreach (var pair in contacts)
        {
            if (!nextContacts.Contains(pair))
            {
                changed.Add(pair);
            }
        }

        foreach (var pair in changed)
        {
            contacts.Remove(pair);
            EndContact(pair);
        }

        changed.Clear();
        foreach (var pair in nextContacts)
        {
            if (contacts.Add(pair))
            {
                changed.Add(pair);
            }
        }

        foreach (var pair in changed)
        {
            Guard(() => pair.A.RaiseEnter(pair.B));
            Guard(() => pair.B.RaiseEnter(pair.A));
        }
    }

    private static void EndContact((Collider2D A, Collider2D B) pair)
    {
        Guard(() => pair.A.RaiseExit(pair.B));
        Guard(() => pair.B.RaiseExit(pair.A));
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    internal static void Reset()
    {
        colliders.Clear();
        live.Clear();
        collidersVersion++;
        grid.Clear();
        contacts.Clear();
        nextContacts.Clear();
        Array.Clear(ignoredLayers);
        QueriesHitTriggers = true;
        LayerMask.ResetNames();
    }
}

/// <summary>The body a set of colliders moves with; its <see cref="Position"/> is its object's world x/y.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Moves the body (and so its colliders) to a world point at once.</summary>
    public void MovePosition(Vector2 position) => Position = position;
}
