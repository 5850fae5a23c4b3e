using Velmor.Engine;

namespace Velmor.Debugging;

/// <summary>One message collected by the log console.</summary>
public sealed class LogContents
{
    /// <summary>Bit flags: a filter is a mask of them.</summary>
    [Flags]
    public enum LogType
    {
        Info = 1,
        Warning = 2,
        Error = 4,
        All = 255,
    }

    public DateTime When { get; init; }

    public string Text { get; init; } = string.Empty;

    public string Trace { get; init; } = string.Empty;

    public LogType Type { get; init; }

    /// <summary>The stack trace is expanded in the list (kept here, so a recycled row shows its own entry's state).</summary>
    public bool ShowingAll { get; set; }

    /// <summary>
    /// An entry of a platform log line: an exception's message is its type and message, its trace the exception's
    /// stack trace (the platform writes the whole exception as the line).
    /// </summary>
    public static LogContents From(LogLevel level, string message, Exception? exception, DateTime when) => new()
    {
        When = when,
        Text = exception == null ? message : exception.GetType().FullName + ": " + exception.Message,
        Trace = exception?.StackTrace ?? string.Empty,
        Type = TypeOf(level),
    };

    /// <summary>The console's type of a platform log level: errors, asserts and exceptions are all errors.</summary>
    public static LogType TypeOf(LogLevel level) => level switch
    {
        LogLevel.Warning => LogType.Warning,
        LogLevel.Error => LogType.Error,
        LogLevel.Exception => LogType.Error,
        _ => LogType.Info,
    };
}
