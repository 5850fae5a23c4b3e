using System.Collections;
using System.Numerics;
using Velmor.API.Options;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// Seagulls crossing the screen: now and then a single bird or a flock starts just outside the view, on the side
/// it comes from, and flies diagonally upwards across it. At most <see cref="maxCount"/> fly at once.
/// </summary>
public sealed class SeagullManager : Behaviour
{
    public Seagull? seagulTemplate;
    public Seagull? seagulFlockTemplate;

    /// <summary>The chance in [0, 1] that a spawn is a flock.</summary>
    public float flockChance;

    public float minDelay;
    public float maxDelay;
    public float minInitDelay;
    public float maxInitDelay;

    /// <summary>World units per second.</summary>
    public float seagullsSpeed;

    public int maxCount;

    /// <summary>The birds flying now.</summary>
    public List<Seagull> seagulls = [];

    private Coroutine? schedule;

    /// <summary>Copies the server's seagull options (the same range for the first wait) and starts spawning.</summary>
    public void Initialize(CustomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        flockChance = AmbientOptions.Chance(options.Environment_SeagullsFlockChance, nameof(options.Environment_SeagullsFlockChance));
        minDelay = options.Environment_SeagullsMinDelay;
        maxDelay = options.Environment_SeagullsMaxDelay;
        AmbientOptions.Range(ref minDelay, ref maxDelay, nameof(options.Environment_SeagullsMinDelay), nameof(options.Environment_SeagullsMaxDelay));
        minInitDelay = minDelay;
        maxInitDelay = maxDelay;
        seagullsSpeed = options.Environment_SeagullsSpeed;
        maxCount = AmbientOptions.NotNegative(options.Environment_SeagullsMaxCount, nameof(options.Environment_SeagullsMaxCount));
        if (schedule != null)
        {
            StopCoroutine(schedule);
        }

        schedule = StartCoroutine(ScheduleSeagulls());
    }

    /// <summary>The endless spawning routine: the first wait, then a bird below the cap after every wait.</summary>
    public IEnumerator ScheduleSeagulls()
    {
        yield return new WaitForSeconds(Velmor.Engine.Random.Range(minInitDelay, maxInitDelay));
        while (true)
        {
            // A bird taken away without flying off (its object destroyed by something else) frees its place too.
            seagulls.RemoveAll(static s => s == null || s.IsDestroyed);
            if (seagulls.Count < maxCount)
            {
                CreateSeagull();
            }

            yield return new WaitForSeconds(Velmor.Engine.Random.Range(minDelay, maxDelay));
        }
    }

    /// <summary>A single bird or a flock, sent right or left, upwards, from just outside the view.</summary>
    public void CreateSeagull()
    {
        var template = Velmor.Engine.Random.Value < flockChance ? seagulFlockTemplate : seagulTemplate;
        if (template == null || template.IsDestroyed)
        {
            return;
        }

        var seagull = GameObject.Instantiate(template.GameObject).GetComponent<Seagull>()!;
        var x = Velmor.Engine.Random.Value < 0.5f ? 1f : -1f;
        var direction = Vector3.Normalize(new Vector3(x, 1f, 0f));
        GetRandomPositionAndDirection(out var position, direction);
        seagull.Transform.Position = position;
        seagull.Transform.SetParent(Transform, worldPositionStays: false);
        if (x < 0f)
        {
            var scale = seagull.Transform.LocalScale;
            seagull.Transform.LocalScale = scale with { X = -scale.X };
        }

        seagull.GameObject.SetActive(true);
        seagulls.Add(seagull);
        seagull.Killed += OnSeagullKilled;
        seagull.Fly(seagullsSpeed, direction);
    }

    /// <summary>
    /// The start point of a bird flying along <paramref name="direction"/>: viewport y in [-1, 0.3], viewport x in
    /// [-1, -0.5] when it goes right or in [1.5, 2] when it goes left, as a world point with z 0.
    /// </summary>
    public void GetRandomPositionAndDirection(out Vector3 position, Vector3 direction)
    {
        var y = Velmor.Engine.Random.Range(-1f, 0.3f);
        var x = direction.X > 0f ? Velmor.Engine.Random.Range(-1f, -0.5f) : Velmor.Engine.Random.Range(1.5f, 2f);
        var camera = Camera.Main;
        position = camera == null ? Vector3.Zero : camera.ViewportToWorldPoint(new Vector3(x, y, 0f)) with { Z = 0f };
    }

    /// <summary>A bird that flew off: no longer followed.</summary>
    public void OnSeagullKilled(Seagull seagull)
    {
        ArgumentNullException.ThrowIfNull(seagull);
        seagull.Killed -= OnSeagullKilled;
        seagulls.Remove(seagull);
    }

    protected override void OnDestroy()
    {
        foreach (var seagull in seagulls)
        {
            if (seagull != null)
            {
                seagull.Killed -= OnSeagullKilled;
            }
        }

        base.OnDestroy();
    }
}
