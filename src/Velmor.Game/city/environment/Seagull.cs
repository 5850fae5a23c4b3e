using System.Numerics;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// One seagull, or a flock flying as one object: moves by its velocity every frame; once its kill timer has run
/// out it removes itself as soon as it is far enough outside the camera's view.
/// </summary>
public sealed class Seagull : Behaviour
{
    /// <summary>Seconds a bird flies before it may be removed.</summary>
    public const float KILL_TIMER = 20f;

    /// <summary>The squared length of its viewport point above which a bird counts as gone from sight.</summary>
    public const float OFF_SCREEN_LIMIT = 10f;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>Seconds left before the bird may be removed.</summary>
    public float killTimer;

    /// <summary>Raised once, with the bird, just before it destroys itself.</summary>
    public event Action<Seagull>? Killed;

    /// <summary>Starts the flight along <paramref name="direction"/>: twice as fast sideways as upwards.</summary>
    public void Fly(float speed, Vector3 direction)
    {
        killTimer = KILL_TIMER;
        velocity = new Vector3(2f * speed * direction.X, speed * direction.Y, 0f);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Position += velocity * dt;
        if (killTimer > 0f)
        {
            killTimer -= dt;
            return;
        }

        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var viewport = camera.WorldToViewportPoint(Transform.Position) with { Z = 0f };
        if (viewport.LengthSquared() > OFF_SCREEN_LIMIT)
        {
            Killed?.Invoke(this);
            GameObject.Destroy(GameObject);
        }
    }
}
