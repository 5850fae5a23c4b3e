using System.Collections;
using System.Numerics;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>A place where sea waves play, one at a time: the wave takes the emitter's place and goes back to its pool when its clip ends.</summary>
public sealed class SeaWaveEmitter : Behaviour
{
    /// <summary>The size of the box that shows an emitter's place while the map is authored.</summary>
    public static readonly Vector2 GIZMO_SIZE = new(10f, 5f);

    /// <summary>The wave it plays now (or played last).</summary>
    public GameObject? _wave;

    public bool IsEmitting { get; private set; }

    /// <summary>Plays the wave here and frees the emitter once the wave's clip is over.</summary>
    public void EmitWave(GameObject wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        _wave = wave;
        wave.Transform.SetParent(Transform, worldPositionStays: false);
        wave.SetActive(true);

        // A reused wave starts its clip from the beginning again.
        var animator = wave.GetComponent<Animator>() ?? wave.GetComponentInChildren<Animator>();
        if (animator?.Controller?.DefaultState is { } first)
        {
            animator.Play(first);
        }

        IsEmitting = true;
        StartCoroutine(SetAvailableWithDelay(AmbientOptions.ClipLength(wave)));
    }

    /// <summary>After <paramref name="delay"/> seconds the wave is hidden (back to its pool) and the emitter is free.</summary>
    public IEnumerator SetAvailableWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_wave != null && !_wave.IsDestroyed)
        {
            _wave.SetActive(false);
        }

        IsEmitting = false;
    }

    /// <summary>
    /// The turn, in degrees about the view axis, of the authoring box: 151 for a scale of (-1, 1), -29 for a
    /// scale whose x is not -1 and whose y is -1, 29 otherwise.
    /// </summary>
    public float GizmoAngle()
    {
        var scale = Transform.LocalScale;
        if (scale.X == -1f && scale.Y == 1f)
        {
            return 151f;
        }

        return scale.X != -1f && scale.Y == -1f ? -29f : 29f;
    }
}
