/*
 * Checks the random helpers in two ways: exact tests where the draw is passed in or the bounds
 * leave few outcomes, and repeated draws where only the distribution can be judged. The weighted
 * tests pair up, with IsWeightedHit counted over every possible draw and NextBoolWeighted then
 * measured over many real ones.
 */
using Velmor.Core;

namespace Velmor.Tests.Core.Utils;

public class RandomizerTests
{
    [Fact]
    public void AChanceOfZeroIsNeverTrueAndOfOneAlwaysTrue()
    {
        // A single wrong value among a hundred draws would be missed in 20,000 tries with a chance
        // of about e^-201.
        for (var i = 0; i < 20_000; i++)
        {
            Assert.False(Randomizer.NextBoolWeighted(0f));
            Assert.True(Randomizer.NextBoolWeighted(1f));
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(0.01f, 1)]
    [InlineData(1f, 100)]
    [InlineData(-0.3f, 0)]
    [InlineData(2f, 100)]
    public void AWeightedChancePassesThatShareOfTheHundredDraws(float percent, int passing)
    {
        // Going through draws 0 to 99 once makes the count exact: 0.5 passes 50 of them, and
        // chances outside 0 to 1 act like the nearest end.
        var count = Enumerable.Range(0, 100).Count(draw => Randomizer.IsWeightedHit(draw, percent));
        Assert.Equal(passing, count);
    }

    // A million draws put the share within 0.0025 of the chance with a margin of five standard deviations, tight
    // enough to tell a draw over 0..99 from one over 0..100 or 1..100 at one half.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void OverManyDrawsAWeightedChanceIsTrueForThatShare(float percent)
    {
        const int Draws = 1_000_000;
        var hits = 0;
        for (var i = 0; i < Draws; i++)
        {
            if (Randomizer.NextBoolWeighted(percent))
            {
                hits++;
            }
        }

        // At one half, a draw over 0..100 would give 50 / 101 = 0.495, which falls outside this
        // range.
        Assert.InRange((double)hits / Draws, percent - 0.0025, percent + 0.0025);
    }

    [Fact]
    public void FloatDrawsAreWholeNumbersBelowTheTruncatedBound()
    {
        var seen = new HashSet<float>();
        for (var i = 0; i < 2_000; i++)
        {
            seen.Add(Randomizer.NextFloat(2.9f));
            // Both bounds are truncated toward zero, to -1 and 2, and the upper one is exclusive,
            // leaving -1, 0 and 1.
            var ranged = Randomizer.NextFloat(-1.7f, 2.9f);
            Assert.InRange(ranged, -1f, 1f);
            Assert.Equal(MathF.Truncate(ranged), ranged);
        }

        Assert.Equal([0f, 1f], seen.Order());
        Assert.InRange(Randomizer.NextFloatNormalized(), 0f, 1f);
        Assert.InRange(Randomizer.NextInt(3, 4), 3, 3);
    }

    [Fact]
    public void EachThreadGetsItsOwnSeed()
    {
        var seeds = new int[8];
        // The barrier releases the threads together, when seeds taken from the clock would be most
        // likely to coincide.
        using var start = new Barrier(seeds.Length);
        var threads = Enumerable.Range(0, seeds.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot and is joined before the array is read, so no
            // lock is needed.
            seeds[i] = Randomizer.CurrentThreadSeed;
            _ = Randomizer.NextInt();
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(seeds.Length, seeds.Distinct().Count());
    }
}
