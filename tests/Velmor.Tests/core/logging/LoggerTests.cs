/*
 * Covers the route from Logger through PlatformLog to its registered sinks: how the coloured tag
 * is built, which messages the logger's switch holds back, and how failures are contained. Each
 * test registers a memory sink in the constructor, reads the recorded lines from it and removes it
 * in Dispose. SimpleLogger is checked apart from this, by capturing standard output.
 */
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Tests.Core.Logging;

public sealed class LoggerTests : IDisposable
{
    private readonly MemoryLogSink sink = new();

    /// <summary>
    /// PlatformLog is static, so a sink left registered would go on receiving lines from later
    /// tests; Dispose is the needed counterpart.
    /// </summary>
    public LoggerTests() => PlatformLog.AddSink(sink);

    public void Dispose() => PlatformLog.RemoveSink(sink);

    private sealed class Tagged(bool debug, string prefix, Color color) : IAPILogger
    {
        public bool DebugActive => debug;

        public string Prefix => prefix;

        public Color Color => color;
    }

    /// <summary>
    /// Channels are clamped to 0..1 and scaled to two hex digits, alpha included: 0.5 gives 80, 0.2
    /// gives 33, and 128 gives FF just as 1 does.
    /// </summary>
    [Theory]
    [InlineData("IAPManager", 1f, 0f, 0f, 1f, " <color=#FF0000FF><b>IAPMANAGER \u25BA </b></color>")]
    [InlineData("InventoryManager", 0f, 0.5f, 0f, 1f, " <color=#008000FF><b>INVENTORYMANAGER \u25BA </b></color>")]
    [InlineData("x", 0f, 128f, 128f, 1f, " <color=#00FFFFFF><b>X \u25BA </b></color>")]
    [InlineData("neg", -1f, 0.2f, 0.999f, 0f, " <color=#0033FF00><b>NEG \u25BA </b></color>")]
    public void PrefixIsTheColouredUpperCasedTag(string prefix, float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, Logger.LogPrefix(new Tagged(true, prefix, new Color(r, g, b, a))));

    [Fact]
    public void NoLoggerMeansNoTag()
    {
        Assert.Equal(string.Empty, Logger.LogPrefix(null));
        // Without a logger there is no switch to consult, so all three levels go out bare.
        Logger.Log("plain");
        Logger.LogWarning("careful");
        Logger.LogError("bad");

        Assert.Equal([(LogLevel.Info, "plain"), (LogLevel.Warning, "careful"), (LogLevel.Error, "bad")], sink.Lines);
    }

    [Fact]
    public void InfoAndWarningsFollowTheSwitchAndErrorsAlwaysGoOut()
    {
        var quiet = new Tagged(false, "Quiet", Color.Red);
        var loud = new Tagged(true, "Loud", Color.Red);

        Logger.Log("q-info", quiet);
        Logger.LogWarning("q-warn", quiet);
        Logger.LogError("q-error", quiet);
        Logger.Log("l-info", loud);
        Logger.LogWarning("l-warn", loud);

        // The quiet error comes first because the two quiet calls before it left no line; it still
        // carries its tag.
        Assert.Equal(
            [
                (LogLevel.Error, Logger.LogPrefix(quiet) + "q-error"),
                (LogLevel.Info, Logger.LogPrefix(loud) + "l-info"),
                (LogLevel.Warning, Logger.LogPrefix(loud) + "l-warn"),
            ],
            sink.Lines);
    }

    [Fact]
    public void CustomLoggerDefaultsToOpaqueGrey()
    {
        var custom = new CustomLogger(true, "Tool");
        Logger.Log("hello", custom);

        // The default grey is 0.5 per channel, hence 80, with full alpha.
        Assert.Equal(" <color=#808080FF><b>TOOL \u25BA </b></color>hello", Assert.Single(sink.Lines).Message);
        Assert.Equal(Color.Blue, new CustomLogger(false, "c", Color.Blue).Color);
        Assert.False(new CustomLogger(false, "c").DebugActive);
    }

    [Fact]
    public void LoggingNeverThrows()
    {
        // Each step below fails in a different place, and the lines recorded by the sink are then
        // matched by index in call order.
        var broken = new BrokenLogger();
        Logger.LogError("still written", broken);
        Logger.LogException(new InvalidOperationException("boom"));
        Logger.LogException(null!);
        var throwing = new ThrowingSink();
        PlatformLog.AddSink(throwing);
        try
        {
            Logger.Log("after a broken sink");
        }
        finally
        {
            // Removal sits in finally because the sink list outlives this test.
            PlatformLog.RemoveSink(throwing);
        }

        Assert.Equal(LogLevel.Error, sink.Lines[0].Level);
        // The failing Prefix costs only the tag; the message itself arrives whole.
        Assert.Equal("still written", sink.Lines[0].Message);
        Assert.Equal(LogLevel.Exception, sink.Lines[1].Level);
        Assert.Contains("boom", sink.Lines[1].Message, StringComparison.Ordinal);
        // A null exception is reported at Error level, not Exception.
        Assert.Equal(LogLevel.Error, sink.Lines[2].Level);
        Assert.Equal("after a broken sink", sink.Lines[3].Message);
    }

    [Fact]
    public void SimpleLoggerWritesTagAndMessageToStandardOutput()
    {
        // Console.Out is shared by the whole process, so the writer is put back in finally before
        // anything is asserted.
        var original = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            SimpleLogger.Log(SimpleLogger.InfoTag, 42);
            SimpleLogger.LogError("nothing");
            SimpleLogger.LogError([new InvalidOperationException()]);
        }
        finally
        {
            Console.SetOut(original);
        }

        // Equality with the one INFO line also proves that neither LogError call wrote to standard
        // output.
        Assert.Equal("INFO: 42" + Environment.NewLine, captured.ToString());
    }

    /// <summary>
    /// Only Prefix throws, and DebugActive is true, so building the tag is the step under test.
    /// </summary>
    private sealed class BrokenLogger : IAPILogger
    {
        public bool DebugActive => true;

        public string Prefix => throw new InvalidOperationException("no prefix");

        public Color Color => Color.Red;
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception) => throw new InvalidOperationException("sink down");
    }
}
