namespace Kestrava.Game.Common;

/// <summary>
/// A level file or configuration text that breaks the format. The message names the file, the problem and where
/// in the text it was found, for example "level_003.json: unknown type tag 'X' in 'goals' at $.goals[1]".
/// </summary>
public sealed class KitJsonException : FormatException
{
    public KitJsonException()
    {
    }

    public KitJsonException(string message)
        : base(message)
    {
    }

    public KitJsonException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public KitJsonException(string? sourceName, string problem, string? jsonPath, Exception? innerException = null)
        : base(Compose(sourceName, problem, jsonPath), innerException)
    {
        SourceName = sourceName;
        Problem = problem;
        JsonPath = jsonPath;
    }

    /// <summary>The file or resource the text came from.</summary>
    public string? SourceName { get; }

    public string? Problem { get; }

    /// <summary>Where the problem is, as "$.tiles[3].type".</summary>
    public string? JsonPath { get; }

    private static string Compose(string? sourceName, string problem, string? jsonPath)
    {
        var where = string.IsNullOrEmpty(jsonPath) ? string.Empty : " at " + jsonPath;
        return (string.IsNullOrEmpty(sourceName) ? "<text>" : sourceName) + ": " + problem + where;
    }
}
