using System.Numerics;

namespace Velmor.Core.Extensions;

/// <summary>Clamps the length of a vector between a minimum and a maximum.</summary>
public static class VectorExtensions
{
    public static Vector2 Clamp(this Vector2 vector, float minMagnitude, float MaxMagnitude) =>
        LengthScale(vector.Length(), minMagnitude, MaxMagnitude) is { } scale ? vector * scale : vector;

    public static Vector3 Clamp(this Vector3 vector, float minMagnitude, float MaxMagnitude) =>
        LengthScale(vector.Length(), minMagnitude, MaxMagnitude) is { } scale ? vector * scale : vector;

    public static Vector4 Clamp(this Vector4 vector, float minMagnitude, float MaxMagnitude) =>
        LengthScale(vector.Length(), minMagnitude, MaxMagnitude) is { } scale ? vector * scale : vector;

    /// <summary>
    /// The factor that brings a vector of length <paramref name="m"/> between the bounds; null when it stays as it is.
    /// A zero vector has no direction to stretch along: it stays zero whatever the minimum.
    /// </summary>
    private static float? LengthScale(float m, float minMagnitude, float MaxMagnitude)
    {
        if (m == 0f)
        {
            return null;
        }

        if (minMagnitude > m)
        {
            return minMagnitude / m;
        }

        return MaxMagnitude < m ? MaxMagnitude / m : null;
    }
}

/// <summary>Sums and averages of read-only lists, in index order.</summary>
public static class ListMathExtensions
{
    public static int Sum(this IReadOnlyList<int> list)
    {
        var sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sum = unchecked(sum + list[i]);
        }

        return sum;
    }

    public static float Sum(this IReadOnlyList<float> list)
    {
        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i];
        }

        return sum;
    }

    /// <summary>Integer average, truncated toward zero; 0 for an empty list.</summary>
    public static int Avg(this IReadOnlyList<int> list) => list.Count == 0 ? 0 : list.Sum() / list.Count;

    /// <summary>Float average; an empty list gives not-a-number.</summary>
    public static float Avg(this IReadOnlyList<float> list) => list.Sum() / list.Count;
}
