using System.Collections;
using System.Numerics;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// Butterflies over free ground: now and then one appears at a random point of the camera's view that lies inside
/// the grid and under no building, plays its clip once and goes. At most <see cref="maxButterflies"/> live at once.
/// </summary>
public sealed class ButterflyManager : Behaviour
{
    /// <summary>Random view points tried for one butterfly before the attempt is given up.</summary>
    public const int POSITION_TRIES = 100;

    public GridMap? gridMap;

    /// <summary>Butterfly kinds; each one's animator starts with the clip whose length is the butterfly's lifetime.</summary>
    public List<GameObject> butterflyTemplates = [];

    public float minDelay;
    public float maxDelay;
    public float minInitDelay;
    public float maxInitDelay;
    public int maxButterflies;
    public int butterfliesCount;

    private readonly List<Collider2D> overlaps = [];
    private Coroutine? schedule;

    /// <summary>Copies the server's butterfly options (the same range for the first wait) and starts spawning.</summary>
    public void Initialize(CustomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        minDelay = minInitDelay = options.Environment_ButterfliesMinDelay;
        maxDelay = maxInitDelay = options.Environment_ButterfliesMaxDelay;
        maxButterflies = options.Environment_ButterfliesMaxCount;
        AmbientOptions.Range(ref minDelay, ref maxDelay, nameof(options.Environment_ButterfliesMinDelay), nameof(options.Environment_ButterfliesMaxDelay));
        minInitDelay = minDelay;
        maxInitDelay = maxDelay;
        maxButterflies = AmbientOptions.NotNegative(maxButterflies, nameof(options.Environment_ButterfliesMaxCount));
        if (schedule != null)
        {
            StopCoroutine(schedule);
        }

        schedule = StartCoroutine(ScheduleButterflies());
    }

    /// <summary>The endless spawning routine: the first wait, then an attempt below the cap after every wait.</summary>
    public IEnumerator ScheduleButterflies()
    {
        yield return new WaitForSeconds(Velmor.Engine.Random.Range(minInitDelay, maxInitDelay));
        while (true)
        {
            if (butterfliesCount < maxButterflies)
            {
                CreateButterfly();
            }

            yield return new WaitForSeconds(Velmor.Engine.Random.Range(minDelay, maxDelay));
        }
    }

    /// <summary>A butterfly of a random kind at a free point of the view, or none when no free point turns up.</summary>
    public void CreateButterfly()
    {
        if (butterflyTemplates.Count == 0)
        {
            return;
        }

        var template = butterflyTemplates[Velmor.Engine.Random.Range(0, butterflyTemplates.Count)];
        if (template == null || template.IsDestroyed || !GetRandomPosition(out var position))
        {
            return;
        }

        var butterfly = GameObject.Instantiate(template);
        butterfly.Transform.Position = position with { Z = 0f };
        butterfly.Transform.SetParent(Transform, worldPositionStays: false);
        butterfly.SetActive(true);
        var lifetime = AmbientOptions.ClipLength(butterfly);
        butterfliesCount++;
        StartCoroutine(DestroyButterflyWithDelay(butterfly, lifetime));
    }

    /// <summary>Tries up to <see cref="POSITION_TRIES"/> random view points; the first inside the grid and under no building wins.</summary>
    public bool GetRandomPosition(out Vector3 position)
    {
        for (var i = 0; i < POSITION_TRIES && Camera.Main != null; i++)
        {
            var point = GetRandomPositionInsideViewingArea();
            if (!BuildingOverlapsPoint(point) && IsPointInsideGrid(point))
            {
                position = point;
                return true;
            }
        }

        position = Vector3.Zero;
        return false;
    }

    /// <summary>A uniform random point of the main camera's view in world space (the origin without a camera).</summary>
    public Vector3 GetRandomPositionInsideViewingArea()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        var viewport = new Vector3(Velmor.Engine.Random.Range(0f, 1f), Velmor.Engine.Random.Range(0f, 1f), 0f);
        return camera.ViewportToWorldPoint(viewport);
    }

    /// <summary>True when a collider at the point has no rigid body, or one whose object is a building.</summary>
    public bool BuildingOverlapsPoint(Vector3 point)
    {
        Physics2D.OverlapPoint(new Vector2(point.X, point.Y), overlaps);
        foreach (var collider in overlaps)
        {
            var body = collider.AttachedRigidbody;
            if (body == null || body.GetComponent<BuildingNode>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the point's cell lies on the grid.</summary>
    public bool IsPointInsideGrid(Vector3 point)
    {
        if (gridMap == null || gridMap.IsDestroyed)
        {
            return false;
        }

        var cell = gridMap.WorldToCellId(point);
        return !gridMap.IsCellOutOfBounds(cell);
    }

    /// <summary>Waits the butterfly's lifetime, then removes it and frees its place under the cap.</summary>
    public IEnumerator DestroyButterflyWithDelay(GameObject butterfly, float delay)
    {
        yield return new WaitForSeconds(delay);
        GameObject.Destroy(butterfly);
        butterfliesCount--;
    }
}
