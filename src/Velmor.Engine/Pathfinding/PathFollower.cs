using System.Numerics;

namespace Velmor.Engine.Pathfinding;

/// <summary>
/// Moves its object along a path at <see cref="MaxSpeed"/> (x and y; z is kept). While <see cref="CanSearch"/> is
/// on it searches a path towards <see cref="Destination"/> by itself every <see cref="RepathRate"/> seconds, and
/// at once when it has no path (after a teleport, a dropped path, a new destination). <see cref="CanMove"/> stops
/// the walk without dropping the path; a disabled follower neither moves nor searches.
/// </summary>
public sealed class PathFollower : Behaviour
{
    private readonly List<Vector3> points = [];
    private int nextPoint;
    private GraphPath? pending;
    private float sinceSearch = float.PositiveInfinity;
    private bool searchSoon = true;
    private bool missingPathfinderLogged;
    private DestinationSetter? setter;
    private bool setterLooked;

    /// <summary>World units per second (at least 0).</summary>
    public float MaxSpeed { get; set; } = 1f;

    public bool CanMove { get; set; } = true;

    /// <summary>Automatic path searches towards <see cref="Destination"/>.</summary>
    public bool CanSearch { get; set; } = true;

    /// <summary>Seconds between automatic searches.</summary>
    public float RepathRate { get; set; } = 0.5f;

    /// <summary>How near the last point counts as the end of the path.</summary>
    public float EndReachedDistance { get; set; } = 0.05f;

    /// <summary>Where automatic searches aim; no destination while any coordinate is infinite.</summary>
    public Vector3 Destination { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>The pathfinder to ask; <see cref="Pathfinder.Active"/> when null.</summary>
    public Pathfinder? Pathfinder { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>True while a path is followed (it may be finished: see <see cref="ReachedEndOfPath"/>).</summary>
    public bool HasPath => points.Count > 0;

    /// <summary>A search for this follower is queued or running.</summary>
    public bool PathPending => pending != null && !pending.IsDone;

    /// <summary>The follower has a path and stands at its end.</summary>
    public bool ReachedEndOfPath => HasPath && nextPoint >= points.Count;

    /// <summary>The follower has a path and is not at its end.</summary>
    public bool IsMoving => HasPath && !ReachedEndOfPath;

    /// <summary>The path being followed (null without one).</summary>
    public GraphPath? CurrentPath { get; private set; }

    /// <summary>The last path a search gave this follower, kept after it was dropped; null before the first.</summary>
    public GraphPath? LastPath { get; private set; }

    /// <summary>The nodes of the last computed path (empty before the first).</summary>
    public IReadOnlyList<PointNode> LastPathNodes => LastPath?.Nodes ?? (IReadOnlyList<PointNode>)[];

    /// <summary>The point the follower walks to now, or its own position without a path.</summary>
    public Vector3 SteeringTarget => IsMoving ? points[nextPoint] : Position;

    /// <summary>Distance left along the path; infinite without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return float.PositiveInfinity;
            }

            if (ReachedEndOfPath)
            {
                return 0f;
            }

            var sum = Flat(points[nextPoint] - Position).Length();
            for (var i = nextPoint + 1; i < points.Count; i++)
            {
                sum += Flat(points[i] - points[i - 1]).Length();
            }

            return sum;
        }
    }

    /// <summary>Asks for a path towards <see cref="Destination"/> now (a pending search is replaced).</summary>
    // The follower's own callback, made once rather than for every search.
    private Action<GraphPath>? searched;

    public void SearchPath()
    {
        RefreshDestination();
        if (!HasDestination(Destination))
        {
            return;
        }

        var finder = Pathfinder ?? Pathfinder.Active;
        if (finder == null)
        {
            if (!missingPathfinderLogged)
            {
                PlatformLog.Error($"PathFollower '{Name}': no pathfinder in the scene");
                missingPathfinderLogged = true;
            }

            return;
        }

        sinceSearch = 0f;
        searchSoon = false;
        pending?.Cancel();
        var request = OwnRequest(Position, Destination);
        pending = request;
        finder.StartPath(request);
    }

    // The follower's own search requests. One that is done and is neither the last path given to the follower nor
    // the one it follows takes the next search, so a walking follower makes no new request objects; a path a
    // search gave stays as it is until two more searches have ended.
    private GraphPath?[] ownRequests = new GraphPath?[2];

    private GraphPath OwnRequest(Vector3 start, Vector3 end)
    {
        var free = -1;
        for (var i = 0; i < ownRequests.Length; i++)
        {
            var own = ownRequests[i];
            if (own == null)
            {
                free = free < 0 ? i : free;
                continue;
            }

            if (own.IsDone && own != LastPath && own != CurrentPath)
            {
                own.Renew(start, end);
                return own;
            }

            if (own != LastPath && own != CurrentPath)
            {
                // Still queued or being cancelled: the search lets go of it on its own; a new one takes its place.
                free = i;
            }
        }

        var request = new GraphPath(start, end);
        request.Completed += searched ??= OnSearched;
        if (free >= 0)
        {
            ownRequests[free] = request;
        }

        return request;
    }

    /// <summary>
    /// Follows <paramref name="path"/>: a done one at once, a new or queued one when its search ends (a new one is
    /// started on the pathfinder). Null drops the current path and any pending search.
    /// </summary>
    public void SetPath(GraphPath? path)
    {
        pending?.Cancel();
        pending = null;
        if (path == null)
        {
            ClearPath();
            searchSoon = true;
            return;
        }

        if (path.IsDone)
        {
            Adopt(path);
            return;
        }

        pending = path;
        path.Completed += OnSearched;
        if (path.State == PathState.Created)
        {
            var finder = Pathfinder ?? Pathfinder.Active;
            if (finder == null)
            {
                PlatformLog.Error($"PathFollower '{Name}': no pathfinder for the given path");
                pending = null;
                return;
            }

            finder.StartPath(path);
        }
    }

    /// <summary>Moves the follower to a point; its path is dropped unless asked otherwise, and a new search follows.</summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        Transform.Position = position;
        if (clearPath)
        {
            pending?.Cancel();
            pending = null;
            ClearPath();
            searchSoon = true;
        }
    }

    protected override void Update()
    {
        RefreshDestination();
        sinceSearch += Time.DeltaTime;
        if (CanSearch && HasDestination(Destination) && !PathPending && (searchSoon || sinceSearch >= RepathRate))
        {
            SearchPath();
        }

        if (CanMove && IsMoving)
        {
            Walk(MathF.Max(0f, MaxSpeed) * Time.DeltaTime);
        }
    }

    private void Walk(float step)
    {
        var pos = Position;
        while (step > 0f && nextPoint < points.Count)
        {
            var target = points[nextPoint];
            var delta = Flat(target - pos);
            var d = delta.Length();
            if (d <= step || d <= 1e-6f)
            {
                pos = new Vector3(target.X, target.Y, pos.Z);
                step -= d;
                nextPoint++;
                continue;
            }

            pos += new Vector3(delta / d * step, 0f);
            step = 0f;
        }

        if (nextPoint == points.Count - 1 && Flat(points[nextPoint] - pos).Length() <= EndReachedDistance)
        {
            nextPoint++;
        }

        Transform.Position = pos;
    }

    private void OnSearched(GraphPath path)
    {
        if (path != pending)
        {
            return; // a replaced or dropped request
        }

        pending = null;
        if (path.State == PathState.Complete)
        {
            Adopt(path);
        }
        else if (path.State == PathState.Failed)
        {
            PlatformLog.Warning($"PathFollower '{Name}': no path ({path.ErrorMessage})");
        }
    }

    private void Adopt(GraphPath path)
    {
        LastPath = path;
        CurrentPath = path;
        points.Clear();
        points.AddRange(path.VectorPath);
        nextPoint = 0;

        // Do not walk back to the first node when the follower already stands between it and the second.
        if (points.Count >= 2)
        {
            var a = Flat(points[0]);
            var ab = Flat(points[1]) - a;
            var t = ab.LengthSquared() > 0 ? Vector2.Dot(Flat(Position) - a, ab) / ab.LengthSquared() : 0f;
            if (t > 0f)
            {
                nextPoint = 1;
            }
        }

        if (points.Count > 0 && nextPoint == points.Count - 1 && Flat(points[^1] - Position).Length() <= EndReachedDistance)
        {
            nextPoint = points.Count;
        }
    }

    private void ClearPath()
    {
        points.Clear();
        nextPoint = 0;
        CurrentPath = null;
    }

    private void RefreshDestination()
    {
        if (!setterLooked)
        {
            setter = GetComponent<DestinationSetter>();
            setterLooked = true;
        }

        if (setter != null && !setter.IsDestroyed && setter.Target is { IsDestroyed: false } target)
        {
            Destination = target.Position;
        }
    }

    internal void ForgetSetter() => setterLooked = false;

    private static bool HasDestination(Vector3 d) => float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        pending = null;

        // A copy searches with requests and a callback of its own (a copied callback would answer the original).
        ownRequests = new GraphPath?[2];
        searched = null;
        setterLooked = false;
        searchSoon = true;
        sinceSearch = float.PositiveInfinity;
    }
}

/// <summary>Keeps the follower on its object aimed at <see cref="Target"/> (its position, read every frame).</summary>
public sealed class DestinationSetter : Behaviour
{
    public Transform? Target { get; set; }

    protected override void Awake() => GetComponent<PathFollower>()?.ForgetSetter();

    protected override void Update()
    {
        if (Target is { IsDestroyed: false } t && GetComponent<PathFollower>() is { } follower)
        {
            follower.Destination = t.Position;
        }
    }
}
