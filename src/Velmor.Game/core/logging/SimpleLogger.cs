namespace Velmor.Core;

/// <summary>
/// A bare console logger: <see cref="Log"/> writes "tag: message" to standard output; the level operations are
/// kept for callers that want them and write nothing. The game logs through <see cref="global::Logger"/>.
/// </summary>
public static class SimpleLogger
{
    public const string ExceptionTag = "EXCEPTION";
    public const string ErrorTag = "ERROR";
    public const string FatalTag = "FATAL";
    public const string DebugTag = "DEBUG";
    public const string TraceTag = "TRACE";
    public const string InfoTag = "INFO";

    public static void Log(string tag, object? message)
    {
        try
        {
            Console.Out.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}{2}", tag, message, Environment.NewLine));
        }
        catch (Exception)
        {
            // Logging never breaks its caller.
        }
    }

    public static void LogException(Exception aException) => _ = aException;

    public static void LogError(List<Exception> aExceptionList)
    {
        foreach (var exception in aExceptionList ?? [])
        {
            _ = exception;
        }
    }

    public static void LogError(object aMessage) => _ = aMessage;

    public static void LogFatal(object aMessage) => _ = aMessage;

    public static void LogDebug(object aMessage) => _ = aMessage;

    public static void LogTrace(object aMessage) => _ = aMessage;

    public static void LogInfo(object aMessage) => _ = aMessage;
}
