using System.Text.RegularExpressions;
using Velmor.Engine;

namespace Velmor.Desktop;

/// <summary>
/// Writes the platform log to the console as plain text: the rich-text markup the game's log lines carry
/// (colour and bold tags around a logger's tag) is taken out. Warnings and errors go to standard error.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly TextWriter output;
    private readonly TextWriter errors;

    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
    }

    public static string StripMarkup(string text) => Markup().Replace(text, string.Empty);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var line = level switch
        {
            LogLevel.Info => string.Empty,
            LogLevel.Warning => "WARNING ",
            LogLevel.Error => "ERROR ",
            _ => "EXCEPTION ",
        } + StripMarkup(message).Trim();
        lock (gate)
        {
            (level == LogLevel.Info ? output : errors).WriteLine(line);
        }
    }

    [GeneratedRegex(@"</?(?:color|b|i|u|size)(?:=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Markup();
}
