using System.Numerics;
using Velmor.Engine;
using Random = Velmor.Engine.Random;

namespace Velmor.Core.Extensions;

/// <summary>A float range; its value is a uniform random float between min and max, both included.</summary>
[Serializable]
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Value => Velmor.Engine.Random.Range(min, max);

    public static implicit operator float(MinMaxFloat range) => range.Value;
}

/// <summary>An integer range; its value is a uniform random integer from min to max, both included.</summary>
[Serializable]
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly int Value => Velmor.Engine.Random.Range(min, max == int.MaxValue ? max : max + 1);

    public static implicit operator int(MinMaxInt range) => range.Value;
}
