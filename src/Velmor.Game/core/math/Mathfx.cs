using System.Numerics;

/// <summary>Easing and interpolation functions; <see cref="Hermite"/> eases progress bars and counting amounts.</summary>
public static class Mathfx
{
    /// <summary>Linear interpolation with the factor first clamped to 0..1.</summary>
    internal static float ClampedLerp(float start, float end, float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        return start + ((end - start) * factor);
    }

    public static float Hermite(float start, float end, float value) => ClampedLerp(start, end, value * value * (3.0f - (2.0f * value)));

    public static float Sinerp(float start, float end, float value) => ClampedLerp(start, end, MathF.Sin(value * MathF.PI * 0.5f));

    public static float Coserp(float start, float end, float value) => ClampedLerp(start, end, 1.0f - MathF.Cos(value * MathF.PI * 0.5f));

    /// <summary>Eases in, overshoots and settles on <paramref name="end"/>.</summary>
    public static float Berp(float start, float end, float value)
    {
        var v = Math.Clamp(value, 0f, 1f);
        var eased = (MathF.Sin(v * MathF.PI * (0.2f + (2.5f * v * v * v))) * MathF.Pow(1f - v, 2.2f)) + v;
        eased *= 1f + (1.2f * (1f - v));
        return start + ((end - start) * eased);
    }

    public static float SmoothStep(float x, float min, float max)
    {
        // Clamped the forgiving way: a range given the wrong way round must not throw.
        x = x < min ? min : x > max ? max : x;
        var v1 = (x - min) / (max - min);
        var v2 = (x - min) / (max - min);
        return (-2 * v1 * v1 * v1) + (3 * v2 * v2);
    }

    /// <summary>Unclamped linear interpolation.</summary>
    public static float Lerp(float start, float end, float value) => ((1.0f - value) * start) + (value * end);

    /// <summary>
    /// The projection of <paramref name="point"/> on the infinite line through the two points. A line whose two
    /// points coincide has no direction; its start is the answer then.
    /// </summary>
    public static Vector3 NearestPoint(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var lineDirection = lineEnd - lineStart;
        if (lineDirection.LengthSquared() < 1e-10f)
        {
            return lineStart;
        }

        lineDirection = Vector3.Normalize(lineDirection);
        var closestPoint = Vector3.Dot(point - lineStart, lineDirection) / Vector3.Dot(lineDirection, lineDirection);
        return lineStart + (closestPoint * lineDirection);
    }

    /// <summary>The projection of <paramref name="point"/> on the segment: it never leaves the two ends.</summary>
    public static Vector3 NearestPointStrict(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var fullDirection = lineEnd - lineStart;
        var length = fullDirection.Length();
        if (length < 1e-5f)
        {
            return lineStart;
        }

        var lineDirection = fullDirection / length;
        var closestPoint = Vector3.Dot(point - lineStart, lineDirection) / Vector3.Dot(lineDirection, lineDirection);
        return lineStart + (Math.Clamp(closestPoint, 0f, length) * lineDirection);
    }

    public static float Bounce(float x) => MathF.Abs(MathF.Sin(6.28f * (x + 1f) * (x + 1f)) * (1f - x));

    public static bool Approx(float val, float about, float range) => MathF.Abs(val - about) < range;

    public static bool Approx(Vector3 val, Vector3 about, float range) => (val - about).LengthSquared() < range * range;

    /// <summary>Interpolates angles in 0..360 along the shorter way round; not clamped.</summary>
    public static float Clerp(float start, float end, float value)
    {
        const float min = 0.0f;
        const float max = 360.0f;
        var half = MathF.Abs((max - min) / 2.0f);
        float retval;
        float diff;
        if (end - start < -half)
        {
            diff = (max - start + end) * value;
            retval = start + diff;
        }
        else if (end - start > half)
        {
            diff = -(max - end + start) * value;
            retval = start + diff;
        }
        else
        {
            retval = start + ((end - start) * value);
        }

        return retval;
    }
}
