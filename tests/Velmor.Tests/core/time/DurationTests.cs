/*
 * Checks Duration, which reports how far a time span has run, and Counter, which reports seconds
 * since it was made. Both can read the game clock, which stops at a time scale of 0, or the
 * real-time clock, which goes on. The tests let the engine run for set times and compare with
 * tolerances, since time moves in whole frames.
 */
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.core.time;

public sealed class DurationTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ProgressPassesOneAfterTheEnd()
    {
        var span = new Duration(2f, useRealTime: false);
        engine.RunFor(1f);
        Assert.InRange(span.Progress01, 0.45f, 0.55f);
        Assert.False(span.IsDone);

        engine.RunFor(1.5f);
        Assert.True(span.IsDone);
        // About 2.5 of 2 seconds have passed, so progress is near 1.25 and is not held at 1.
        Assert.True(span.Progress01 > 1.2f);
    }

    [Fact]
    public void ANewZeroSpanEndsAtOneSecondAndReadsTheClock()
    {
        engine.RunFor(0.5f);
        // A zero length here acts like a span from 0 to 1 on the engine's clock: not done at 0.5,
        // done at about 1.1, with progress equal to the clock itself.
        var span = new Duration(0f);
        Assert.False(span.IsDone);
        engine.RunFor(0.6f);
        Assert.True(span.IsDone);
        Assert.Equal(Time.TimeSinceStart, span.Progress01, 1e-4f);
    }

    [Fact]
    public void SetupWithZeroKeepsStartAndEndButSwitchesTheClock()
    {
        var span = new Duration(10f, useRealTime: false);
        Time.TimeScale = 0f;
        try
        {
            engine.RunFor(1f);
            Assert.Equal(0f, span.Progress01, 1e-4f);

            span.Setup(0f, useRealTime: true);
            // Read right after the switch, so the comparison below has both values from the
            // real-time clock.
            var onRealClock = span.Progress01;
            engine.RunFor(1f);
            Assert.True(span.Progress01 > onRealClock, "the real-time clock moves while the game clock is frozen");
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void SpansAndCountersMadeLaterMeasureFromTheirOwnStart()
    {
        engine.RunFor(3f);
        var span = new Duration(2f);
        var counter = new Counter();
        engine.RunFor(1f);
        Assert.Equal(0.5f, span.Progress01, 0.03f);
        Assert.Equal(1f, counter.Progress, 0.05f);
        Assert.False(span.IsDone);

        // A length other than zero starts the span anew from now: one second of 4 gives 0.25.
        span.Setup(4f);
        engine.RunFor(1f);
        Assert.Equal(0.25f, span.Progress01, 0.03f);
    }

    [Fact]
    public void CounterCountsSecondsOnItsClock()
    {
        var game = new Counter(useRealTime: false);
        var real = new Counter(useRealTime: true);
        engine.RunFor(1f);
        Assert.Equal(1f, game.Progress, 0.05f);
        Time.TimeScale = 0f;
        try
        {
            engine.RunFor(1f);
            Assert.Equal(1f, game.Progress, 0.05f);
            // The real-time counter has both seconds, while the game counter stayed at 1.
            Assert.Equal(2f, real.Progress, 0.05f);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
