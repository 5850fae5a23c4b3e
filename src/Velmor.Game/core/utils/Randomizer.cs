namespace Velmor.Core;

/// <summary>
/// Random numbers for any thread: each thread draws from a generator of its own, seeded once from a shared
/// generator under a lock, so draws never lock.
/// </summary>
public static class Randomizer
{
    // Seeded once from the engine's random, so a test that seeds the engine gets the same draws.
    private static readonly System.Random _global = Velmor.Engine.Random.NewGenerator();

    [ThreadStatic]
    private static System.Random? _local;

    [ThreadStatic]
    private static int _localSeed;

    /// <summary>The seed of the calling thread's generator (made on first use).</summary>
    internal static int CurrentThreadSeed
    {
        get
        {
            _ = Local;
            return _localSeed;
        }
    }

    private static System.Random Local
    {
        get
        {
            if (_local is null)
            {
                int seed;
                lock (_global)
                {
                    seed = _global.Next();
                }

                _localSeed = seed;
                _local = new System.Random(seed);
            }

            return _local;
        }
    }

    /// <summary>0 up to, not including, int.MaxValue.</summary>
    public static int NextInt() => Local.Next();

    public static int NextInt(int maxValue) => Local.Next(maxValue);

    public static int NextInt(int minValue, int maxValue) => Local.Next(minValue, maxValue);

    public static void NextBytes(byte[] buffer) => Local.NextBytes(buffer);

    public static double NextDouble() => Local.NextDouble();

    public static float NextFloatNormalized() => (float)NextDouble();

    /// <summary>A whole number: <see cref="NextInt()"/> as a float.</summary>
    public static float NextFloat() => NextInt();

    /// <summary>A whole number from 0 up to, not including, <paramref name="maxValue"/> cut toward zero.</summary>
    public static float NextFloat(float maxValue) => NextInt((int)maxValue);

    /// <summary>A whole number between the two bounds, each cut toward zero (the upper one excluded).</summary>
    public static float NextFloat(float minValue, float maxValue) => NextInt((int)minValue, (int)maxValue);

    public static bool NextBool() => NextInt(2) == 0;

    /// <summary>True with the given chance, a fraction from 0 (never) to 1 (always).</summary>
    public static bool NextBoolWeighted(float percent) => IsWeightedHit((int)NextFloat(100), percent);

    /// <summary>
    /// Whether a draw of 0..99 passes a chance of <paramref name="percent"/>: the draw must lie below the chance
    /// in hundredths, so 0 never passes, 1 always does and 0.5 passes exactly half of the draws.
    /// </summary>
    internal static bool IsWeightedHit(int draw, float percent) => draw < percent * 100f;
}
