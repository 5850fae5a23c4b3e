/*
 * Checks the Mathfx easing curves, the nearest-point functions and the approximate comparisons
 * against values worked out by hand. One theory feeds all the named curves through a switch, with
 * rows for inputs outside 0..1 to show which curves clamp and which extrapolate. The remaining
 * tests deal with overshoot, reversed ranges, lines of no length and strict limits.
 */
using System.Numerics;

namespace Velmor.Tests.core.math;

public class MathfxTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// For most curves a, b and c are start, end and factor, but smoothstep takes the value first
    /// and then its range. Hermite at 0.25 has the factor 0.0625 x 2.5 = 0.15625, so 2 to 12 gives
    /// 3.5625. Clerp takes the shorter way round and does not wrap its result: 350 to 10 is a step
    /// of +20, so halfway is 360, and 20 to 300 is -80, so halfway is -20.
    /// </summary>
    [Theory]
    [InlineData("hermite", 0f, 10f, 0.5f, 5f)]
    [InlineData("hermite", 0f, 10f, 1.5f, 0f)] // factor 2.25 * 0 = 0
    [InlineData("hermite", 0f, 10f, 2f, 0f)] // factor -4 is clamped to 0
    [InlineData("hermite", 0f, 10f, 1f, 10f)]
    [InlineData("hermite", 0f, 10f, -1f, 10f)] // factor 5 is clamped to 1
    [InlineData("lerp", 0f, 10f, 2f, 20f)]
    [InlineData("lerp", 0f, 10f, -0.5f, -5f)]
    [InlineData("sinerp", 0f, 10f, 1f, 10f)]
    [InlineData("sinerp", 0f, 10f, 3f, 0f)] // sin(1.5 pi) = -1, clamped
    [InlineData("coserp", 0f, 10f, 1f, 10f)]
    [InlineData("coserp", 0f, 10f, 0f, 0f)]
    [InlineData("berp", 0f, 10f, 0f, 0f)]
    [InlineData("berp", 0f, 10f, 1f, 10f)]
    [InlineData("berp", 0f, 10f, 7f, 10f)]
    [InlineData("clerp", 350f, 10f, 0.5f, 360f)]
    [InlineData("clerp", 10f, 350f, 0.5f, 0f)]
    [InlineData("clerp", 0f, 90f, 0.5f, 45f)]
    [InlineData("clerp", 0f, 90f, 2f, 180f)] // not clamped
    [InlineData("smoothstep", 5f, 0f, 10f, 0.5f)]
    [InlineData("smoothstep", -3f, 0f, 10f, 0f)]
    [InlineData("smoothstep", 30f, 0f, 10f, 1f)]
    // From a start other than 0, values worked out from each curve's definition.
    [InlineData("hermite", 2f, 12f, 0.25f, 3.5625f)]
    [InlineData("lerp", 2f, 12f, 0.25f, 4.5f)]
    [InlineData("sinerp", 2f, 12f, 0.5f, 9.0710678f)]
    [InlineData("coserp", 2f, 12f, 0.5f, 4.9289322f)]
    [InlineData("berp", 2f, 12f, 0.25f, 8.6333671f)]
    [InlineData("berp", 2f, 12f, 0.5f, 12.510158f)]
    [InlineData("clerp", 300f, 20f, 0.5f, 340f)]
    [InlineData("clerp", 20f, 300f, 0.5f, -20f)]
    [InlineData("clerp", 100f, 200f, 0.25f, 125f)]
    [InlineData("smoothstep", 6f, 5f, 10f, 0.104f)]
    [InlineData("smoothstep", 7.5f, 5f, 10f, 0.5f)]
    public void Interpolations(string fn, float a, float b, float c, float expected)
    {
        // Attribute arguments must be constants, so rows name the curve by string; an unknown name
        // throws and cannot pass unnoticed.
        var result = fn switch
        {
            "hermite" => Mathfx.Hermite(a, b, c),
            "lerp" => Mathfx.Lerp(a, b, c),
            "sinerp" => Mathfx.Sinerp(a, b, c),
            "coserp" => Mathfx.Coserp(a, b, c),
            "berp" => Mathfx.Berp(a, b, c),
            "clerp" => Mathfx.Clerp(a, b, c),
            "smoothstep" => Mathfx.SmoothStep(a, b, c),
            _ => throw new ArgumentException(fn),
        };
        Assert.Equal(expected, result, Tol);
    }

    [Fact]
    public void BerpOvershootsBeforeSettling()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, where the curve meets its start and target
        // exactly.
        var peak = Enumerable.Range(1, 99).Select(i => Mathfx.Berp(0f, 1f, i / 100f)).Max();
        Assert.True(peak > 1f, $"peak {peak}");
    }

    [Fact]
    // Clamped into the reversed range, the input sits on its lower bound: the curve's start.
    public void SmoothStepWithAReversedRangeGivesZero() => Assert.Equal(0f, Mathfx.SmoothStep(1f, 5f, 2f));

    [Fact]
    public void NearestPointOnLineAndOnSegment()
    {
        var start = Vector3.Zero;
        var end = new Vector3(2, 0, 0);
        var beyond = new Vector3(5, 3, 0);
        // The unrestricted version treats the points as an infinite line and may land past end;
        // the strict one stops at whichever end is nearer.
        Assert.Equal(new Vector3(5, 0, 0), Mathfx.NearestPoint(start, end, beyond));
        Assert.Equal(end, Mathfx.NearestPointStrict(start, end, beyond));
        Assert.Equal(start, Mathfx.NearestPointStrict(start, end, new Vector3(-4, 1, 0)));
        // Between the ends the strict version is a plain perpendicular drop, however far away the
        // point is.
        Assert.Equal(new Vector3(1, 0, 0), Mathfx.NearestPointStrict(start, end, new Vector3(1, 9, 0)));
    }

    /// <summary>
    /// With both ends equal there is no direction to project on, and dividing by the zero length
    /// would produce NaN.
    /// </summary>
    [Fact]
    public void NearestPointOfADegenerateLineIsItsStartRatherThanNaN()
    {
        var p = new Vector3(1, 1, 1);
        Assert.Equal(p, Mathfx.NearestPoint(p, p, new Vector3(4, 5, 6)));
        Assert.Equal(p, Mathfx.NearestPointStrict(p, p, new Vector3(4, 5, 6)));
    }

    /// <summary>
    /// The tolerance of 0.02 is far wider than Tol, so the ends need only lie close to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.2835604f)]
    public void BounceEndsAtRest(float x, float expected) => Assert.Equal(expected, Mathfx.Bounce(x), 0.02f);

    [Fact]
    public void ApproxIsStrict()
    {
        Assert.True(Mathfx.Approx(1f, 1.05f, 0.1f));
        // The difference equals the limit exactly, as 0.5 and 1.5 have exact binary forms, so this
        // really tests strictness and not rounding.
        Assert.False(Mathfx.Approx(1f, 1.5f, 0.5f));
        // Vectors are compared by the distance between them, 0.5 here, against the same strict
        // limit.
        Assert.True(Mathfx.Approx(new Vector3(1, 0, 0), new Vector3(1, 0.5f, 0), 0.6f));
        Assert.False(Mathfx.Approx(new Vector3(1, 0, 0), new Vector3(1, 0.5f, 0), 0.5f));
    }
}
