using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Velmor.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No reply: the address is wrong or unreachable, the connection broke, or the timeout passed.</summary>
    ConnectionError,

    /// <summary>The server replied with a status of 400 or above.</summary>
    ProtocolError,

    /// <summary>The reply arrived but could not be stored (the download file could not be written).</summary>
    DataProcessingError,

    Aborted,
}

/// <summary>A multipart form body: text fields and files.</summary>
public sealed class MultipartForm
{
    internal readonly List<(string Name, string? Value, byte[]? Data, string? FileName, string? ContentType)> parts = [];

    public void AddField(string name, string value) => parts.Add((name, value, null, null, null));

    public void AddBinaryData(string name, byte[] data, string fileName = "file.dat", string contentType = "application/octet-stream")
        => parts.Add((name, null, data, fileName, contentType));

    internal HttpContent Build()
    {
        var content = new MultipartFormDataContent();
        foreach (var (name, value, data, fileName, contentType) in parts)
        {
            if (data == null)
            {
                content.Add(new StringContent(value ?? string.Empty, Encoding.UTF8), name);
            }
            else
            {
                var file = new ByteArrayContent(data);
                file.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
                content.Add(file, name, fileName ?? "file.dat");
            }
        }

        return content;
    }
}

/// <summary>The sending of a <see cref="WebRequest"/>; a routine yields it to wait for the reply.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    internal void Complete() => Finish();
}

/// <summary>
/// One HTTP request: method, address, headers, body or multipart form, timeout, and where the reply goes (kept in
/// memory, or written to a file). <see cref="SendWebRequest"/> sends it on a worker; the reply is delivered on the
/// main thread during a later frame, so results are read only once the operation is done. Only http and https
/// addresses are sent. Header values are never logged.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly Lazy<HttpClient> sharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private static readonly List<WebRequest> timed = [];

    private readonly List<KeyValuePair<string, string>> headers = [];
    private double deadline = double.PositiveInfinity;
    private volatile bool timedOut;
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? cancel;
    private byte[]? body;
    private string? bodyContentType;
    private MultipartForm? form;
    private string? downloadPath;
    private byte[] bytes = [];
    private string? text;
    private WebRequestOperation? operation;
    private volatile bool aborted;

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    public string Url { get; set; }

    public string Method { get; set; }

    /// <summary>
    /// Seconds (real time, on the engine's clock) before the request gives up with a connection error; 0 waits
    /// without limit. Checked once per frame.
    /// </summary>
    public int Timeout { get; set; }

    /// <summary>The reply size a request accepts when it names none (<see cref="MaxResponseBytes"/> 0).</summary>
    public const long DEFAULT_MAX_RESPONSE_BYTES = 16L * 1024 * 1024;

    /// <summary>
    /// The largest reply body this request reads (in memory or into its download file), after any content
    /// decoding; 0: <see cref="DEFAULT_MAX_RESPONSE_BYTES"/>. A larger reply (by its announced length, or once
    /// reading passes the limit) ends the request as <see cref="WebRequestResult.DataProcessingError"/> with
    /// nothing kept of it.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    private long ResponseLimit => MaxResponseBytes > 0 ? MaxResponseBytes : DEFAULT_MAX_RESPONSE_BYTES;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the reply; 0 when none arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>The reply's headers (names compared without case).</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>The reply's body (empty when it went to a file).</summary>
    public byte[] Bytes => bytes;

    /// <summary>The reply's body as UTF-8 text.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(bytes);

    /// <summary>The file the reply was written to, when <see cref="DownloadToFile"/> was used.</summary>
    public string? DownloadPath => downloadPath;

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Post(string url, string body, string contentType)
    {
        var request = new WebRequest(url, "POST");
        request.SetBody(Encoding.UTF8.GetBytes(body ?? string.Empty), contentType);
        return request;
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var request = new WebRequest(url, "POST");
        request.SetBody(body, contentType);
        return request;
    }

    public static WebRequest Post(string url, MultipartForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST") { form = form };
    }

    /// <summary>Sets the body for any method.</summary>
    public void SetBody(byte[] data, string contentType)
    {
        body = data;
        bodyContentType = contentType;
        form = null;
    }

    /// <summary>Adds a header. Names or values holding line breaks are refused (logged, not sent).</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name) || ContainsLineBreak(name) || value == null || ContainsLineBreak(value))
        {
            PlatformLog.Error($"Request header '{SafeName(name)}' for {SafeUrl(Url)} was refused: names and values must be one line");
            return;
        }

        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Writes the reply's body to this file (through a temporary file, replaced only when complete).</summary>
    public void DownloadToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        downloadPath = Path.GetFullPath(path);
    }

    /// <summary>A reply header, or null (name compared without case).</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Sends the request. Sending twice returns the same operation.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (operation != null)
        {
            return operation;
        }

        operation = new WebRequestOperation(this);
        var generation = MainThread.Generation;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var bad = new Outcome { Result = WebRequestResult.ConnectionError, Error = "Invalid address: only absolute http and https addresses are sent" };
            MainThread.Post(generation, () => Deliver(bad));
            return operation;
        }

        cancel = new CancellationTokenSource();
        if (Timeout > 0)
        {
            // Measured on the engine's clock, checked once per frame, so a fake clock drives it in tests.
            deadline = Time.RealtimeSinceStartupAsDouble + Timeout;
            timed.Add(this);
        }

        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            var bad = new Outcome { Result = WebRequestResult.ConnectionError, Error = "The request could not be built: " + ex.Message };
            MainThread.Post(generation, () => Deliver(bad));
            return operation;
        }

        var token = cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await SendAsync(message, token).ConfigureAwait(false);
            message.Dispose();
            MainThread.Post(generation, () => Deliver(outcome));
        });
        return operation;
    }

    /// <summary>Cancels the request; it ends as <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        aborted = true;
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    public void Dispose()
    {
        Abort();
        cancel?.Dispose();
        cancel = null;
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (form != null)
        {
            message.Content = form.Build();
        }
        else if (body != null)
        {
            var content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(bodyContentType))
            {
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyContentType);
            }

            message.Content = content;
        }

        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
            {
                PlatformLog.Error($"Request header '{SafeName(name)}' for {SafeUrl(Url)} could not be set");
            }
        }

        return message;
    }

    private sealed class Outcome
    {
        public WebRequestResult Result;
        public long Code;
        public string? Error;
        public byte[] Bytes = [];
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
    }

    private async Task<Outcome> SendAsync(HttpRequestMessage message, CancellationToken token)
    {
        var outcome = new Outcome();
        try
        {
            using var response = await sharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            outcome.Code = (long)response.StatusCode;
            foreach (var h in response.Headers)
            {
                outcome.Headers[h.Key] = string.Join(", ", h.Value);
            }

            foreach (var h in response.Content.Headers)
            {
                outcome.Headers[h.Key] = string.Join(", ", h.Value);
            }

            var protocolError = outcome.Code >= 400;
            var limit = ResponseLimit;
            if (response.Content.Headers.ContentLength > limit)
            {
                outcome.Result = WebRequestResult.DataProcessingError;
                outcome.Error = TooLarge(limit);
                return outcome;
            }

            if (downloadPath != null && !protocolError)
            {
                var stored = await WriteToFileAsync(response, downloadPath, limit, token).ConfigureAwait(false);
                if (stored != null)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = stored;
                    return outcome;
                }
            }
            else
            {
                var read = await ReadBoundedAsync(response.Content, limit, token).ConfigureAwait(false);
                if (read == null)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = TooLarge(limit);
                    return outcome;
                }

                outcome.Bytes = read;
            }

            outcome.Result = protocolError ? WebRequestResult.ProtocolError : WebRequestResult.Success;
            outcome.Error = protocolError ? $"HTTP/{response.Version} {outcome.Code} {response.ReasonPhrase}" : null;
        }
        catch (OperationCanceledException)
        {
            outcome.Result = timedOut ? WebRequestResult.ConnectionError : WebRequestResult.Aborted;
            outcome.Error = timedOut ? "Request timeout" : "Request aborted";
        }
        catch (HttpRequestException ex)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = ex.Message;
        }
        catch (IOException ex)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = ex.Message;
        }

        return outcome;
    }

    private static string TooLarge(long limit) => $"The reply is larger than the {limit} bytes this request accepts";

    /// <summary>Reads the body as a stream, at most <paramref name="limit"/> bytes; null when it is longer.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var announced = content.Headers.ContentLength;
        using var buffer = new MemoryStream(announced is > 0 and <= int.MaxValue ? (int)Math.Min(announced.Value, limit) : 0);
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>Streams the body (at most <paramref name="limit"/> bytes) to a temporary file and renames it into place; the error text, or null on success.</summary>
    private static async Task<string?> WriteToFileAsync(HttpResponseMessage response, string path, long limit, CancellationToken token)
    {
        var temp = path + ".download";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var chunk = new byte[81920];
                long total = 0;
                int read;
                while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > limit)
                    {
                        await file.DisposeAsync().ConfigureAwait(false);
                        TryDelete(temp);
                        return TooLarge(limit);
                    }

                    await file.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                }
            }

            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException and not HttpIOException)
        {
            TryDelete(temp);
            return $"The download could not be written to '{path}': {ex.Message}";
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Temporary download '{path}' could not be removed: {ex.Message}");
        }
    }

    private void Deliver(Outcome outcome)
    {
        if (IsDone)
        {
            return;
        }

        ResponseCode = outcome.Code;
        responseHeaders = outcome.Headers;
        bytes = outcome.Bytes;
        text = null;
        Error = outcome.Error;
        Result = outcome.Result;
        if (aborted && !timedOut)
        {
            Result = WebRequestResult.Aborted;
            Error = "Request aborted";
        }
        else if (timedOut)
        {
            Result = WebRequestResult.ConnectionError;
            Error = "Request timeout";
        }

        timed.Remove(this);
        cancel?.Dispose();
        cancel = null;
        operation?.Complete();
    }

    /// <summary>Ends requests whose timeout has passed; called by the player loop once per frame.</summary>
    internal static void CheckTimeouts()
    {
        if (timed.Count == 0)
        {
            return;
        }

        var now = Time.RealtimeSinceStartupAsDouble;
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            var request = timed[i];
            if (request.IsDone)
            {
                timed.RemoveAt(i);
            }
            else if (now >= request.deadline)
            {
                timed.RemoveAt(i);
                request.timedOut = true;
                request.Abort();
            }
        }
    }

    internal static void ResetAll()
    {
        foreach (var request in timed.ToArray())
        {
            request.Abort();
        }

        timed.Clear();
    }

    private static bool ContainsLineBreak(string value) => value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal);

    private static string SafeName(string? name) => name == null ? string.Empty : name.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>The address without its query (which may carry tokens) for log lines.</summary>
    private static string SafeUrl(string url)
    {
        var q = url.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? url : url[..q];
    }
}
