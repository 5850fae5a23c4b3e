/*
 * Turns the framework's log calls into plain text for one delegate. The provider settles on its
 * target once, when constructed, and hands it to each logger it creates together with that
 * logger's category. A logger formats the whole line first and only then calls the target, which
 * therefore receives a level and a finished string.
 */
using Microsoft.Extensions.Logging;

namespace Velmor.Server;

/// <summary>Passes the framework's log lines to the server's log delegate, or to the console when there is none.</summary>
internal sealed class ServerLogProvider : ILoggerProvider
{
    private readonly Action<LogLevel, string> write;

    public ServerLogProvider(Action<LogLevel, string>? write)
    {
        this.write = write ?? WriteToConsole;
    }

    public ILogger CreateLogger(string categoryName) => new ServerLogger(categoryName, write);

    public void Dispose()
    {
    }

    private static void WriteToConsole(LogLevel level, string message) =>
        (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine($"[server {level}] {message}");

    private sealed class ServerLogger(string category, Action<LogLevel, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Refuses only None; no minimum level is applied here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var text = category + ": " + formatter(state, exception);
            if (exception != null)
            {
                // The framework's usual formatter leaves the exception out of its text, so type,
                // message and stack trace are added here.
                text += Environment.NewLine + exception;
            }

            try
            {
                write(logLevel, text);
            }
            catch (Exception)
            {
                // A failing log target must not fail a request.
            }
        }
    }
}
