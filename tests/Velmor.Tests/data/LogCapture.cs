/*
 * Attaches two sinks to the shared platform log on construction and detaches them on Dispose, so
 * it sees the lines written between the two. One sink keeps the lines for inspection; the other
 * holds just a count and the last error, which is cheap to poll.
 */
using Velmor.Engine;

namespace Velmor.Tests.Data;

/// <summary>Collects the platform log's lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly ErrorCounter counter = new();

    public LogCapture()
    {
        PlatformLog.AddSink(sink);
        PlatformLog.AddSink(counter);
    }

    /// <summary>The number of error lines so far, and the last one, without copying the whole log.</summary>
    public int ErrorCount => counter.Count;

    public string? LastError => counter.Last;

    /// <summary>
    /// Builds a new list on each call, so a result already taken does not grow with the log.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. sink.Lines.Select(l => l.Message)];

    public IReadOnlyList<string> Errors => [.. sink.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message)];

    public void Dispose()
    {
        PlatformLog.RemoveSink(sink);
        PlatformLog.RemoveSink(counter);
    }

    private sealed class ErrorCounter : ILogSink
    {
        private int count;

        public int Count => Volatile.Read(ref count);

        public string? Last { get; private set; }

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level is LogLevel.Error or LogLevel.Exception)
            {
                // The message is set before the count goes up, so a reader on another thread that
                // sees the new count also finds a message.
                Last = message;
                Interlocked.Increment(ref count);
            }
        }
    }
}
