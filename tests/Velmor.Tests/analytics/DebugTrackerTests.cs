/*
 * Exercises three ITracker implementations: the parallel tracker that wraps two others, the file
 * logger and the console logger. The engine starts at a fixed UTC time and the constructor sets
 * the device offset to zero, so time stamps can be compared as exact text. Results are read back
 * from the log file, from the engine's log, or from AskCounting, a tracker that notes whether its
 * id was asked for. Dispose ends the engine after each test.
 */
using Velmor.Engine;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

public sealed class DebugTrackerTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start(utcNow: new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    /// <summary>
    /// Field initialisers run before this body, so the engine already stands when the static
    /// override is set. A zero offset keeps the written stamps at 05:06:07 whatever zone the
    /// machine is in.
    /// </summary>
    public DebugTrackerTests() => Velmor.Data.DeviceClock.UtcOffsetOverride = TimeSpan.Zero;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AParallelTrackerWhoseFirstHasNoIdReportsNoneWithoutAskingTheSecond()
    {
        var second = new AskCounting();
        var parallel = new ParallelTracker(new RecordingTracker(), second);
        // RecordingTracker has no id yet, so the first answer is false and settles the result.
        // Asked stays false because the second tracker is not reached.
        Assert.False(parallel.HasUUID());
        Assert.False(second.Asked);

        // The id has to reach both trackers: with the first now answering true, the result rests
        // on the second's own id.
        parallel.SetUUID("p1");
        parallel.TrackEvent(new TrackingEvent("e"), new Dictionary<string, string>());
        Assert.True(parallel.HasUUID());
        Assert.True(second.Asked);
    }

    [Fact]
    public void TheFileTrackerWritesOneFlushedLinePerCall()
    {
        var path = Path.Combine(engine.DataPath, "logs", "t.log");
        using var file = new FileLoggerTracker(path, FileMode.Create);
        // An empty id is enough here: the file tracker still answers true, unlike AskCounting and
        // RecordingTracker, which treat empty as none.
        file.SetUUID(string.Empty);
        Assert.True(file.HasUUID());
        file.TrackEvent(new TrackingEvent("earnSoft"), new Dictionary<string, string> { ["amount"] = "5", ["playerLevel"] = "2" });
        file.SetUserAttributes(new Dictionary<string, string> { ["lang"] = "en" });
        file.TrackPurchase(Products.Make("gems_1", 1.5m, "EUR", "Gems", "t-3"));

        // The tracker is still open at this point, so the text is complete only if each call
        // flushed its line and the file was opened for shared reading.
        var text = File.ReadAllText(path);
        Assert.Equal(
            "2026-03-04 05:06:07.000 -- [earnSoft] \n  amount: 5\n  playerLevel: 2\n"
            + "2026-03-04 05:06:07.000 -- <SetUserAttributes> \n  lang: en\n"
            + "2026-03-04 05:06:07.000 -- <Purchase> \n  Gems\n  Currency code: EUR\n  Price: 1.5 EUR\n  Transaction ID: t-3\n",
            text.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileTrackerWhoseFileFailedToOpenWritesNothing()
    {
        // A directory already occupies the path, which makes opening it as a file fail. The calls
        // below must then neither throw nor leave anything in the folder.
        var folder = Path.Combine(engine.DataPath, "a-folder");
        Directory.CreateDirectory(folder);
        var broken = new FileLoggerTracker(folder, FileMode.Create);
        Assert.False(broken.IsOpen);
        Assert.True(engine.Log.Contains("Couldn't open [" + folder + "] for logging"));
        broken.TrackEvent(new TrackingEvent("e"), new Dictionary<string, string>());
        broken.SetUserAttributes(new Dictionary<string, string> { ["a"] = "b" });
        broken.TrackPurchase(Products.Make("p"));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void TheConsoleTrackerWritesTheEventWithItsParameterLines()
    {
        var console = new ConsoleLoggerTracker();
        Assert.False(console.HasUUID());
        console.TrackEvent(new TrackingEvent("levelUp"), new Dictionary<string, string> { ["playerLevel"] = "4" });
        Assert.True(engine.Log.Contains("2026-03-04 05:06:07.000"));
        Assert.True(engine.Log.Contains("TRACKING [levelUp]"));
        Assert.True(engine.Log.Contains("\n  playerLevel: 4"));
    }

    private sealed class AskCounting : ITracker
    {
        private string? id;

        public bool Asked { get; private set; }

        public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
        {
        }

        public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
        {
        }

        public void TrackPurchase(Velmor.Engine.Services.Product product)
        {
        }

        public void SetUUID(string? uuid) => id = uuid;

        public bool HasUUID()
        {
            Asked = true;
            return !string.IsNullOrEmpty(id);
        }
    }
}
