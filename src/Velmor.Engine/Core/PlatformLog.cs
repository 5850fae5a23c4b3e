namespace Velmor.Engine;

/// <summary>The four levels of the platform log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Receives every line written to the platform log.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>
/// The platform log: the one place every log line of the game ends up. Sinks decide where lines go (the
/// console of the desktop host, a file, a list in tests). Writing never throws: a sink that fails is skipped.
/// </summary>
public static class PlatformLog
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    public static void ClearSinks()
    {
        lock (gate)
        {
            sinks = [];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString(), exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message, exception);
            }
            catch (Exception)
            {
                // A broken sink must never break the caller; the other sinks still get the line.
            }
        }
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }
}
