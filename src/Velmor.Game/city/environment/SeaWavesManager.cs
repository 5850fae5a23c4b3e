using System.Collections;
using Velmor.API.Options;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// Sea waves at fixed places: every <see cref="spawnWavesDelay"/> seconds a batch of waves plays on emitters that
/// are free, each wave a reused instance of a random kind. An emitter plays one wave at a time.
/// </summary>
public sealed class SeaWavesManager : Behaviour
{
    /// <summary>The places where waves play.</summary>
    public List<SeaWaveEmitter> _emitters = [];

    /// <summary>Wave kinds; each one's animator starts with the clip the wave plays.</summary>
    public List<GameObject> _waveTemplates = [];

    /// <summary>One pool per wave kind, made at start.</summary>
    public List<WavePool> _pools = [];

    public int minSpawnWavesAmount;
    public int maxSpawnWavesAmount;
    public float spawnWavesDelay;

    private readonly List<SeaWaveEmitter> freeEmitters = [];
    private Coroutine? schedule;

    /// <summary>Makes the pools, copies the server's wave options and starts the batches.</summary>
    public void Initialize(CustomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _pools = [];
        foreach (var template in _waveTemplates)
        {
            _pools.Add(new WavePool(template));
        }

        minSpawnWavesAmount = options.Environment_SeaWavesMinSpawnAmount;
        maxSpawnWavesAmount = options.Environment_SeaWavesMaxSpawnAmount;
        AmbientOptions.Range(ref minSpawnWavesAmount, ref maxSpawnWavesAmount, nameof(options.Environment_SeaWavesMinSpawnAmount), nameof(options.Environment_SeaWavesMaxSpawnAmount));
        spawnWavesDelay = AmbientOptions.NotNegative(options.Environment_SeaWavesSpawnDelay, nameof(options.Environment_SeaWavesSpawnDelay));
        if (schedule != null)
        {
            StopCoroutine(schedule);
        }

        schedule = StartCoroutine(ScheduleWaves());
    }

    /// <summary>The endless batches, the first at once; a batch ends early when no emitter is free.</summary>
    public IEnumerator ScheduleWaves()
    {
        while (true)
        {
            var amount = Velmor.Engine.Random.Range(minSpawnWavesAmount, maxSpawnWavesAmount + 1);
            for (var i = 0; i < amount; i++)
            {
                if (!IsAnyEmitterAvailable())
                {
                    break;
                }

                var emitter = GetAvailableEmitter();
                var wave = GetWaveInstance();
                if (emitter == null || wave == null)
                {
                    break;
                }

                emitter.EmitWave(wave);
            }

            yield return new WaitForSeconds(spawnWavesDelay);
        }
    }

    public bool IsAnyEmitterAvailable()
    {
        foreach (var emitter in _emitters)
        {
            if (IsFree(emitter))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An emitter drawn uniformly among those not emitting; none when all emit.</summary>
    public SeaWaveEmitter? GetAvailableEmitter()
    {
        freeEmitters.Clear();
        foreach (var emitter in _emitters)
        {
            if (IsFree(emitter))
            {
                freeEmitters.Add(emitter);
            }
        }

        return freeEmitters.Count == 0 ? null : freeEmitters[Velmor.Engine.Random.Range(0, freeEmitters.Count)];
    }

    /// <summary>A free wave of a kind drawn uniformly; none without kinds.</summary>
    public GameObject? GetWaveInstance()
        => _pools.Count == 0 ? null : _pools[Velmor.Engine.Random.Range(0, _pools.Count)].GetObject();

    private static bool IsFree(SeaWaveEmitter? emitter) => emitter != null && !emitter.IsDestroyed && !emitter.IsEmitting;

    /// <summary>The instances of one wave kind made so far; an instance is free while it is inactive.</summary>
    public sealed class WavePool(GameObject template)
    {
        public GameObject template = template;

        public List<GameObject> objects = [];

        /// <summary>The first free instance, or a new one appended to the pool.</summary>
        public GameObject? GetObject()
        {
            objects.RemoveAll(static o => o == null || o.IsDestroyed);
            foreach (var instance in objects)
            {
                if (!instance.ActiveSelf)
                {
                    return instance;
                }
            }

            if (template == null || template.IsDestroyed)
            {
                return null;
            }

            var made = GameObject.Instantiate(template);
            made.SetActive(false);
            objects.Add(made);
            return made;
        }
    }
}
