using System.Globalization;
using Velmor.Core;
using Velmor.Core.Generic;

namespace Velmor.SDK;

/// <summary>
/// The outcome of one server request as a finished task status: Success with the reply body (or, for a download,
/// the path of the written file) as <c>Data</c>, or Error with the error text. It also carries the status code,
/// the reply headers and the raw reply bytes.
/// </summary>
public class APIResponse<T, V> : TaskEnumeratorStatus<T, V>
{
    private readonly Dictionary<string, string> headers;

    public APIResponse(TaskEnumeratorState state, T data, V error, long statusCode, string path,
        IReadOnlyDictionary<string, string>? headers = null, byte[]? bytes = null)
        : base(state, data, error)
    {
        StatusCode = statusCode;
        Path = path;
        Bytes = bytes ?? Array.Empty<byte>();
        this.headers = headers == null
            ? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            : new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The HTTP status code, or 1000 / 1401 when the client made the outcome.</summary>
    public long StatusCode { get; }

    public ApiStatusCode Code => (ApiStatusCode)StatusCode;

    /// <summary>The request's path relative to the API base.</summary>
    public string Path { get; }

    /// <summary>The reply body as received (empty for downloads written to a file).</summary>
    public byte[] Bytes { get; }

    public IReadOnlyDictionary<string, string> Headers => headers;

    /// <summary>The file's date the server sent in "X-File-Date" (Unix seconds); 0 when it sent none that reads as a number.</summary>
    public long FileDate =>
        FindHeader("X-File-Date", out var text) && long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var date) ? date : 0;

    /// <summary>The reply's "Last-Modified" header as sent; empty when there is none.</summary>
    public string LastModified => FindHeader("Last-Modified", out var text) ? text : string.Empty;

    /// <summary>The reply's entity tag ("Etag" header) as sent; empty when there is none.</summary>
    public string ETag => FindHeader("Etag", out var text) ? text : string.Empty;

    /// <summary>For a download, the file the reply body was written to; empty otherwise.</summary>
    public string FilePath { get; init; } = string.Empty;

    /// <summary>True and the value when the reply has a header of that name (without regard to case).</summary>
    public bool FindHeader(string key, out string value)
    {
        if (key != null && headers.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }

        value = string.Empty;
        return false;
    }

    public override string ToString() => $"APIResponse({Path}, {StatusCode}, {State})";
}
