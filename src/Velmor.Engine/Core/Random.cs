namespace Velmor.Engine;

/// <summary>
/// The one shared uniform generator of the game. Integer ranges exclude their upper bound, float ranges
/// include it. Seeded from the clock unless a test calls <see cref="InitState"/>. Main thread only.
/// </summary>
public static class Random
{
    // The one place that seeds from the machine: every other generator is drawn from this one.
#pragma warning disable RS0030
    private static System.Random generator = new();
#pragma warning restore RS0030

    /// <summary>Reseeds the shared generator so a test gets the same draws every run.</summary>
    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A whole number in [min, maxExclusive); min itself when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : generator.Next(min, maxExclusive);

    /// <summary>A float in [min, maxInclusive].</summary>
    public static float Range(float min, float maxInclusive)
    {
        var t = (float)generator.NextDouble();
        return min + ((maxInclusive - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)generator.NextDouble();

    /// <summary>A point inside the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * MathF.PI * 2f;
            var radius = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A generator of its own (for a component that draws many numbers), seeded from the shared one.</summary>
    public static System.Random NewGenerator() => new(generator.Next());

#pragma warning disable RS0030
    internal static void Reset() => generator = new System.Random();
#pragma warning restore RS0030
}
