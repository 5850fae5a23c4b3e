/*
 * Feeds the overlay's profilers fixed samples and checks the numbers, colours and graph heights
 * they derive. Each test gets its overlay from Overlay, which switches it on and steps the engine
 * once, and then calls the sampling methods directly so that real frame times, traffic and memory
 * do not decide the result. Graph values are fractions of the current top, so 1 means full height.
 */
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Profiling;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>The statistics overlay's graphs: the frame-rate top and colours, and the idle network graph.</summary>
public sealed class ProfilingGraphsTests : IDisposable
{
    private readonly DiagnosticsTestWorld world = new();

    public void Dispose() => world.Dispose();

    private DeviceProfilingManager Overlay()
    {
        DeviceProfilingManager.Toggle();
        world.Engine.Step();
        return DeviceProfilingManager.Instance ?? throw new InvalidOperationException("no overlay was made");
    }

    [Fact]
    public void TheFrameRateTopHoldsWhileAFastFrameIsInTheHistoryThenFallsOneAFrame()
    {
        var fps = Overlay()._fps!;
        fps.CreatePoints();
        // Frame times that are exact in binary: 64 and then 32 frames a second.
        for (var i = 0; i < 40; i++)
        {
            fps.Sample(1f / 64f);
        }

        Assert.Equal(64, fps._highestFps);
        var tops = new List<int>();
        for (var i = 0; i < 80; i++)
        {
            fps.Sample(1f / 32f);
            tops.Add(fps._highestFps);
        }

        // 31 frames still hold a 64 in the 32 places; then 63, 62, ... down to 32.
        Assert.All(tops.Take(31), t => Assert.Equal(64, t));
        Assert.Equal(Enumerable.Range(32, 32).Reverse(), tops.Skip(31).Take(32));
        Assert.All(tops.Skip(63), t => Assert.Equal(32, t));
        Assert.Equal(32f, fps.Average);
        Assert.Equal(1f, fps._graph!.Values[^1]);
    }

    [Fact]
    public void TheAverageCountsOnlyFilledPlacesAndTakesItsColourFromTheThresholds()
    {
        var fps = Overlay()._fps!;
        fps.CreatePoints();
        fps.Sample(1f / 64f);
        fps.Sample(1f / 16f);
        // The mean is taken over the rates, (64 + 16) / 2 = 40, and not over the frame times,
        // which would give 25.6. Dividing by all the places would give far less.
        Assert.Equal(40f, fps.Average);

        // Each threshold belongs to the better colour: 25 is still good and 15 is still caution.
        Assert.Equal(fps._goodColor, fps.AverageColor(25f));
        Assert.Equal(fps._cautionColor, fps.AverageColor(24.9f));
        Assert.Equal(fps._cautionColor, fps.AverageColor(15f));
        Assert.Equal(fps._criticalColor, fps.AverageColor(14.9f));
    }

    [Fact]
    public void AnIdleNetworkShowsNoSpeedAndTheSmallestTop()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var network = Overlay()._network!;
            // Sets the starting point for the byte counters, so traffic from before this call is
            // not taken for speed.
            network.RememberCounters();
            network.SampleNow();
            Assert.Equal("0.00 B/s", network._upload.Text!.Text);
            Assert.Equal("0.00 B/s", network._download.Text!.Text);
            Assert.Equal(SampledProfiler.MINIMUM_TOP, network.Top);
            Assert.Equal("1.00 B/s", network._highestText!.Text);

            // 2 KiB arrive before the next sample, five samples a second: 10 KiB a second.
            Networking.BytesDownloaded += 2048;
            network.SampleNow();
            Assert.Equal(10240UL, network._downloadSpeed);
            Assert.Equal("10.00 KB/s", network._download.Text.Text);
            // The top follows the unit on display: 10240 / 1024 = 10, in KB.
            Assert.Equal(10f, network.Top);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void MemorySeriesShareOneTopInMebibytes()
    {
        var ram = Overlay()._ram!;
        // The fixed reading replaces the real one. The largest value, 8 MiB, becomes the top for
        // all the series, so used memory stands at 8 / 8 = 1 and allocated at 2 / 8 = 0.25.
        ram.Read = static () => (2L * 1048576, 8L * 1048576, 1L * 1048576);
        ram.SampleNow();
        Assert.Equal(8f, ram.Top);
        Assert.Equal(1f, ram._used.Graph!.Values[^1]);
        Assert.Equal(0.25f, ram._allocated.Graph!.Values[^1]);
        Assert.Equal(RamProfiler.USED_TITLE, ram._usedTitle!.Text);
    }
}
