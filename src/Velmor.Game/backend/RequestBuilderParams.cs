namespace Velmor.SDK;

/// <summary>A file part of a multipart form.</summary>
public sealed record FormFile(string FieldName, string FileName, byte[] Content, string ContentType);

/// <summary>
/// One request to the game server: the path relative to the API base, method, content type, body, query
/// parameters, form fields and files (a multipart form), and an optional file the reply is written to.
/// </summary>
public sealed class RequestBuilderParams
{
    public const string CONTENT_JSON = "application/json";
    public const string METHOD_POST = "POST";
    public const string METHOD_GET = "GET";

    public RequestBuilderParams(string path, string contentType = CONTENT_JSON, string method = METHOD_POST)
    {
        Path = path ?? string.Empty;
        ContentType = contentType ?? CONTENT_JSON;
        Method = string.IsNullOrEmpty(method) ? METHOD_POST : method.ToUpperInvariant();
    }

    public string Path { get; }

    public string ContentType { get; }

    public string Method { get; }

    /// <summary>The request body (JSON text for JSON requests); null for none.</summary>
    public string? Body { get; set; }

    public Dictionary<string, string> QueryParams { get; } = new(StringComparer.Ordinal);

    /// <summary>Text fields of a multipart form.</summary>
    public Dictionary<string, string> FormData { get; } = new(StringComparer.Ordinal);

    /// <summary>File parts of a multipart form.</summary>
    public List<FormFile> FormFiles { get; } = new();

    /// <summary>
    /// When set, the reply body is written straight to this file (removed when the request is aborted or fails)
    /// and the response's data is the file's path.
    /// </summary>
    public string? Directory { get; set; }

    /// <summary>Seconds before the request counts as failed; 0 for the SDK's setting.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// The largest reply this request reads; 0: by its kind, a data file (<see cref="Settings.MaxDataFileBytes"/>)
    /// when it is downloaded to a file, else a JSON answer (<see cref="Settings.MaxJsonReplyBytes"/>). Saves and
    /// archives name their own (<see cref="Settings.MaxSaveReplyBytes"/>, <see cref="Settings.MaxArchiveBytes"/>).
    /// </summary>
    public long MaxReplyBytes { get; set; }

    public bool IsMultipart => FormData.Count > 0 || FormFiles.Count > 0;

    /// <summary>The full URL under an API base, with the query parameters escaped.</summary>
    public string BuildUrl(string apiBase)
    {
        var url = (apiBase ?? string.Empty).TrimEnd('/') + "/" + Path.TrimStart('/');
        if (QueryParams.Count == 0)
        {
            return url;
        }

        return url + "?" + string.Join("&", QueryParams.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value ?? string.Empty)));
    }

    public override string ToString() => Method + " " + Path;
}
