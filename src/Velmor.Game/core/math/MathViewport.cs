using System.Numerics;
using Velmor.Engine;
using Random = Velmor.Engine.Random;

namespace Velmor.Core;

/// <summary>A ray: an origin and a direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction);

public static partial class Math
{
    /// <summary>The point along the ray at which it meets a plane <paramref name="distance"/> away along −normal.</summary>
    public static Vector3 PointOnPlane(Ray ray, float distance, Vector3 normal) =>
        ray.origin + (ray.direction * distance / MathF.Cos(Angle(ray.direction, -normal) * 0.017453292f));

    /// <summary>The point along the ray at the given height.</summary>
    public static Vector3 PointAtHeight(Ray ray, float height) => PointOnPlane(ray, ray.origin.Y - height, Up);

    /// <summary>Whether the point shows strictly inside the main camera's view and not behind it; false without a main camera.</summary>
    public static bool IsInViewport(Vector3 worldPoint)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }

        var viewport = camera.WorldToViewportPoint(worldPoint);
        var s = BehindSign(camera, worldPoint);
        return MathF.Abs(viewport.X - 0.5f) < 0.5f && MathF.Abs(viewport.Y - 0.5f) < 0.5f && s != -1f;
    }

    /// <summary>
    /// The viewport position of the point, or, when it is outside the view (or behind the camera), the point on
    /// the view's border in its direction; (0, 0) without a main camera.
    /// </summary>
    public static Vector2 ClosestPointInViewport(Vector3 worldPoint)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector2.Zero;
        }

        var viewport = camera.WorldToViewportPoint(worldPoint);
        var a = viewport.X - 0.5f;
        var b = viewport.Y - 0.5f;
        var s = BehindSign(camera, worldPoint);
        if (!(MathF.Abs(a) < 0.5f && MathF.Abs(b) < 0.5f && s != -1f))
        {
            var length = MathF.Sqrt((a * a) + (b * b));
            if (length > 1e-5f)
            {
                a /= length;
                b /= length;
            }
            else
            {
                a = 0f;
                b = 0f;
            }

            if (MathF.Abs(a) >= MathF.Abs(b))
            {
                if (a != 0f)
                {
                    b *= MathF.Abs(0.5f / a);
                }

                a = System.Math.Clamp(a, -0.5f, 0.5f);
            }
            else
            {
                if (b != 0f)
                {
                    a *= MathF.Abs(0.5f / b);
                }

                b = System.Math.Clamp(b, -0.5f, 0.5f);
            }

            if (s == -1f)
            {
                a = -a;
                b = -b;
            }
        }

        return new Vector2(a + 0.5f, b + 0.5f);
    }

    /// <summary>The sign of the camera's forward against the way from the camera to the point; the game's cameras look along +z.</summary>
    private static float BehindSign(Camera camera, Vector3 worldPoint)
    {
        var toPoint = worldPoint - camera.Transform.Position;
        var unit = toPoint.LengthSquared() > 1e-10f ? Vector3.Normalize(toPoint) : Vector3.Zero;
        return Sign(Vector3.Dot(Forward, unit));
    }

    /// <summary>A random unit vector.</summary>
    public static Vector3 RandomDirection()
    {
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (v.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(v);
            }
        }

        return Forward;
    }
}
