using System.Collections;
using System.Text;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// Sends requests to the game server. Up to six run together (a request is sent at once while at most
/// <see cref="CONCURRENT_REQUEST_AMOUNT"/> are in flight); later ones wait in a first-in-first-out queue and
/// leave it as they are sent. Every request carries the session cookie and a new one in a reply is stored.
/// Outcomes: 200 to the success callback; a failed connection becomes 1000 (the error table is told, and with
/// the default entry the request waits for the connection check and is sent again); a 401 the table does not
/// handle is checked with a "gametime" probe (401 or 503 there: authorise again and resend once; anything else:
/// 1401); every other code goes to the error table. While maintenance or support-desk edit mode is on, requests
/// that need not always reach the server are answered 503 here without being sent.
/// </summary>
public static class APIRequestHandler
{
    public const int CONCURRENT_REQUEST_AMOUNT = 5;
    public const string GAMETIME_PATH = "gametime";
    public const string COOKIE_NAME = "connect.sid";

    private static readonly LinkedList<Ticket> queue = new();
    private static readonly List<Ticket> inFlight = new();
    private static string? baseUrl;
    private static int resets;

    /// <summary>Requests sent and not yet answered.</summary>
    public static int InFlightCount => inFlight.Count;

    /// <summary>Requests waiting for a free slot.</summary>
    public static int QueuedCount => queue.Count;

    /// <summary>The API base URL requests go to; the SDK's settings when nobody set one.</summary>
    public static string BaseUrl
    {
        get => baseUrl ?? Settings.ApiUrl;
        set => baseUrl = string.IsNullOrEmpty(value) ? null : value.EndsWith('/') ? value : value + "/";
    }

    /// <summary>Raised with the request when it leaves the queue and goes out (diagnostics and tests).</summary>
    public static event Action<RequestBuilderParams>? RequestSent;

    /// <summary>
    /// Routine: sends one request and ends once it has been answered and handled, or has failed.
    /// </summary>
    public static IEnumerator RequestServer(RequestBuilderParams requestParams, Action<APIResponse<string, string>>? successCallback,
        ErrorCallbackHandler? errorCallbackHandler, string senderName = "", bool alwaysReachToServer = false)
    {
        ArgumentNullException.ThrowIfNull(requestParams);
        var errors = errorCallbackHandler ?? new ErrorCallbackHandler();
        var sender = string.IsNullOrEmpty(senderName) ? "APIRequest" : senderName;
        var reauthorized = false;
        var waitsForRetryAfter = 0;
        var resetsAtStart = resets;

        while (true)
        {
            if (resets != resetsAtStart)
            {
                // The handler was reset while this request waited for the connection or a new sign-in: it is
                // not sent again into a session it no longer belongs to.
                yield break;
            }

            if (!alwaysReachToServer && ServerModeWatchers.AnyModeOn)
            {
                var shortCut = ServerModeWatchers.LocalUnavailableResponse(requestParams.Path);
                global::Logger.Log($"[{sender}] {requestParams} not sent: the server is unavailable", Logger.Requests);
                errors.Handle(shortCut);
                yield break;
            }

            var ticket = Enqueue(requestParams);
            if (!ticket.IsSent)
            {
                yield return ticket;
            }

            if (ticket.Cancelled)
            {
                yield break;
            }

            APIResponse<string, string> response;
            try
            {
                if (ticket.Operation == null || ticket.Request == null)
                {
                    response = ErrorResponse(requestParams, (long)ApiStatusCode.BAD_REQUEST, string.Empty, ticket.BuildError ?? "not sent");
                }
                else
                {
                    yield return ticket.Operation;
                    response = ReadResponse(requestParams, ticket.Request);
                }
            }
            finally
            {
                // Also reached when the routine is stopped while waiting: the request is then cut off and its
                // partial download removed.
                if (ticket.Operation is { IsDone: false })
                {
                    Abort(ticket);
                }

                Release(ticket);
            }

            if (ticket.Cancelled)
            {
                // The handler was reset (the SDK stopped): nobody is told.
                yield break;
            }

            // A 200 whose body could not be stored (a download that failed to write) is no success.
            if (response.StatusCode == (long)ApiStatusCode.OK && response.State == TaskEnumeratorState.Success)
            {
                global::Logger.Log($"[{sender}] {requestParams} -> 200", Logger.Requests);
                successCallback?.Invoke(response);
                yield break;
            }

            if (response.Code == ApiStatusCode.NO_INTERNET_CONNECTION)
            {
                var waitAndResend = errors.IsDefault(ApiStatusCode.NO_INTERNET_CONNECTION);
                if (ConnectionCheck.IsChecking || !waitAndResend)
                {
                    global::Logger.LogWarning($"[{sender}] {requestParams} could not reach the server: {response.Error}", Logger.Requests);
                }
                else
                {
                    // The first request to find the server gone says so plainly, once per outage: every request
                    // then waits for the connection check, which may take as long as the server stays away.
                    global::Logger.LogError($"[{sender}] {requestParams} could not reach the server ({response.Error}); waiting for the connection, checked every {ConnectionCheck.Interval:0.#} s", Logger.Errors);
                }

                errors.Handle(response);
                if (!waitAndResend)
                {
                    yield break;
                }

                yield return ConnectionCheck.WaitForConnection();
                continue;
            }

            if (response.Code == ApiStatusCode.TOO_MANY_REQUESTS && !errors.Handles(ApiStatusCode.TOO_MANY_REQUESTS)
                && waitsForRetryAfter < Settings.HttpRequestMaxRetries)
            {
                // The server limits how fast this device may ask (sign-in): it is asked again once the wait it named is over.
                waitsForRetryAfter++;
                var wait = RetryAfterSeconds(response);
                global::Logger.LogWarning($"[{sender}] {requestParams} was refused as too frequent; sent again in {wait:0} s", Logger.Requests);
                yield return new WaitForSecondsRealtime(wait);
                continue;
            }

            if (response.Code == ApiStatusCode.UNAUTHORIZED && !errors.Handles(ApiStatusCode.UNAUTHORIZED))
            {
                var probe = new ProbeResult();
                yield return Probe(probe);
                if (!reauthorized && (probe.Code == ApiStatusCode.UNAUTHORIZED || probe.Code == ApiStatusCode.MAINTENANCE) && APIManager.Authorizer != null)
                {
                    global::Logger.Log($"[{sender}] {requestParams} was refused; authorising again", Logger.Requests);
                    reauthorized = true;
                    yield return APIManager.Reauthorize();
                    continue;
                }

                var stillRefused = ErrorResponse(requestParams, (long)ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, response.Data, response.Error, response.Headers);
                global::Logger.LogError($"[{sender}] {requestParams} is still refused after authorisation (1401)", Logger.Errors);
                errors.Handle(stillRefused);
                yield break;
            }

            if (!errors.Handle(response))
            {
                global::Logger.LogError($"[{sender}] {requestParams} failed with {response.StatusCode} ({response.Error})", Logger.Errors);
            }

            yield break;
        }
    }

    /// <summary>The longest wait a "Retry-After" is followed for; a longer one is cut to it.</summary>
    public const float MAX_RETRY_AFTER_SECONDS = 300f;

    /// <summary>The wait when a 429 names none that can be read.</summary>
    public const float DEFAULT_RETRY_AFTER_SECONDS = 60f;

    /// <summary>
    /// The wait a 429 asks for: its "Retry-After" in seconds, or as a date measured from the reply's own "Date";
    /// <see cref="DEFAULT_RETRY_AFTER_SECONDS"/> when it names none; at least 1 s and at most <see cref="MAX_RETRY_AFTER_SECONDS"/>.
    /// </summary>
    public static float RetryAfterSeconds(APIResponse<string, string> response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var wait = DEFAULT_RETRY_AFTER_SECONDS;
        if (response.FindHeader("Retry-After", out var value) && !string.IsNullOrWhiteSpace(value))
        {
            if (double.TryParse(value.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds))
            {
                wait = (float)System.Math.Clamp(seconds, 0, MAX_RETRY_AFTER_SECONDS);
            }
            else if (DateTimeOffset.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var at)
                && response.FindHeader("Date", out var dateText)
                && DateTimeOffset.TryParse(dateText, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var date))
            {
                wait = (float)System.Math.Clamp((at - date).TotalSeconds, 0, MAX_RETRY_AFTER_SECONDS);
            }
        }

        return System.Math.Max(1f, wait);
    }

    /// <summary>Forgets the queue and every request in flight (the SDK's stop does this); their routines are stopped with it.</summary>
    public static void Reset()
    {
        resets++;
        foreach (var ticket in inFlight.ToList())
        {
            ticket.Cancelled = true;
            Abort(ticket);
        }

        // Queued requests are let go without being sent; their routines end without an outcome.
        foreach (var ticket in queue)
        {
            ticket.Cancelled = true;
            ticket.IsSent = true;
        }

        inFlight.Clear();
        queue.Clear();
        baseUrl = null;
    }

    /// <summary>Stores a new session cookie from a reply's "Set-Cookie" header; true when one was found.</summary>
    public static bool StoreCookieFrom(string? setCookieHeader)
    {
        var cookie = ParseSessionCookie(setCookieHeader);
        if (cookie == null)
        {
            return false;
        }

        SDKLocalPrefs.Current.Cookie = cookie;
        return true;
    }

    /// <summary>The "connect.sid" value in a "Set-Cookie" header (several cookies may be joined by commas), or null.</summary>
    public static string? ParseSessionCookie(string? setCookieHeader)
    {
        if (string.IsNullOrEmpty(setCookieHeader))
        {
            return null;
        }

        var at = 0;
        while ((at = setCookieHeader.IndexOf(COOKIE_NAME + "=", at, StringComparison.Ordinal)) >= 0)
        {
            var boundary = at == 0 || setCookieHeader[at - 1] is ' ' or ',' or ';';
            var start = at + COOKIE_NAME.Length + 1;
            if (boundary)
            {
                var end = setCookieHeader.IndexOfAny([';', ','], start);
                var value = (end < 0 ? setCookieHeader[start..] : setCookieHeader[start..end]).Trim().Trim('"');
                return IsCookieValue(value) ? value : null;
            }

            at = start;
        }

        return null;
    }

    /// <summary>
    /// True for a usable cookie value: 1 to 4096 visible ASCII characters without quotes, commas, semicolons or
    /// backslashes. Anything else in a reply is ignored, so a hostile reply cannot put line breaks or other
    /// headers into later requests.
    /// </summary>
    public static bool IsCookieValue(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= 4096 && value.All(c => c > ' ' && c < 0x7f && c is not ('"' or ',' or ';' or '\\'));

    internal static WebRequest Build(RequestBuilderParams p, string? path = null)
    {
        var url = (path == null ? p : new RequestBuilderParams(path)).BuildUrl(BaseUrl);
        WebRequest request;
        if (p.IsMultipart && path == null)
        {
            var form = new MultipartForm();
            foreach (var field in p.FormData)
            {
                form.AddField(field.Key, field.Value);
            }

            foreach (var file in p.FormFiles)
            {
                form.AddBinaryData(file.FieldName, file.Content, file.FileName, file.ContentType);
            }

            request = WebRequest.Post(url, form);
        }
        else if (path == null && p.Method == RequestBuilderParams.METHOD_GET)
        {
            request = WebRequest.Get(url);
        }
        else
        {
            request = WebRequest.Post(url, path == null ? p.Body ?? string.Empty : string.Empty, path == null ? p.ContentType : RequestBuilderParams.CONTENT_JSON);
            if (path == null && p.Method != RequestBuilderParams.METHOD_POST)
            {
                request.Method = p.Method;
            }
        }

        var cookie = SDKLocalPrefs.Current.Cookie;
        if (cookie.Length > 0)
        {
            request.SetRequestHeader("Cookie", COOKIE_NAME + "=" + cookie);
        }

        request.Timeout = p.Timeout > 0 ? p.Timeout : Settings.HttpRequestTimeout;
        request.MaxResponseBytes = p.MaxReplyBytes > 0 ? p.MaxReplyBytes
            : path == null && !string.IsNullOrEmpty(p.Directory) ? Settings.MaxDataFileBytes : Settings.MaxJsonReplyBytes;
        if (path == null && !string.IsNullOrEmpty(p.Directory))
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(p.Directory));
            if (!string.IsNullOrEmpty(folder))
            {
                System.IO.Directory.CreateDirectory(folder);
            }

            request.DownloadToFile(p.Directory);
        }

        return request;
    }

    internal static APIResponse<string, string> ReadResponse(RequestBuilderParams p, WebRequest request)
    {
        var headers = request.ResponseHeaders != null
            ? new Dictionary<string, string>(request.ResponseHeaders, StringComparer.OrdinalIgnoreCase)
            : new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (request.Result != WebRequestResult.ConnectionError && request.Result != WebRequestResult.Aborted)
        {
            StoreCookieFrom(request.GetResponseHeader("Set-Cookie"));
        }

        var download = !string.IsNullOrEmpty(p.Directory);
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.Aborted || request.ResponseCode == 0)
        {
            if (download)
            {
                DeleteQuietly(p.Directory!);
            }

            return ErrorResponse(p, (long)ApiStatusCode.NO_INTERNET_CONNECTION, string.Empty, request.Error ?? "no connection", headers);
        }

        var code = request.ResponseCode;
        if (code == (long)ApiStatusCode.OK && request.Result == WebRequestResult.Success)
        {
            return download
                ? new APIResponse<string, string>(TaskEnumeratorState.Success, p.Directory!, string.Empty, code, p.Path, headers) { FilePath = p.Directory! }
                : new APIResponse<string, string>(TaskEnumeratorState.Success, request.Text ?? string.Empty, string.Empty, code, p.Path, headers, request.Bytes);
        }

        if (download)
        {
            // An error reply is never written to the download file; a reply that could not be stored leaves none either.
            DeleteQuietly(p.Directory!);
        }

        var error = string.IsNullOrEmpty(request.Error) ? "HTTP " + code : request.Error;
        return ErrorResponse(p, code, request.Text ?? string.Empty, error, headers);
    }

    internal static APIResponse<string, string> ErrorResponse(RequestBuilderParams p, long code, string data, string error, IReadOnlyDictionary<string, string>? headers = null) =>
        new(TaskEnumeratorState.Error, data, error, code, p.Path, headers, Encoding.UTF8.GetBytes(data ?? string.Empty));

    internal static APIResponse<string, string> ErrorResponse(string path, long code, string data, string error) =>
        ErrorResponse(new RequestBuilderParams(path), code, data, error);

    private static Ticket Enqueue(RequestBuilderParams p)
    {
        var ticket = new Ticket(p);
        if (queue.Count == 0 && inFlight.Count <= CONCURRENT_REQUEST_AMOUNT)
        {
            Launch(ticket);
        }
        else
        {
            queue.AddLast(ticket);
        }

        return ticket;
    }

    /// <summary>Sends a ticket's request at once, so a freed slot is used in the same frame.</summary>
    private static void Launch(Ticket ticket)
    {
        ticket.IsSent = true;
        inFlight.Add(ticket);
        try
        {
            ticket.Request = Build(ticket.Params);
            ticket.Operation = ticket.Request.SendWebRequest();
            // The slot is freed the moment the reply is delivered, so the next queued request goes out in that frame.
            ticket.Operation.Completed += _ => Release(ticket);
            RequestSent?.Invoke(ticket.Params);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ticket.BuildError = "the request could not be built: " + ex.Message;
            global::Logger.LogError($"{ticket.Params} {ticket.BuildError}", Logger.Requests);
        }
    }

    private static void Abort(Ticket ticket)
    {
        var running = ticket.Operation is { IsDone: false };
        if (!running)
        {
            return;
        }

        ticket.Request?.Abort();
        if (!string.IsNullOrEmpty(ticket.Params.Directory))
        {
            DeleteQuietly(ticket.Params.Directory);
        }
    }

    private static void Release(Ticket ticket)
    {
        if (inFlight.Remove(ticket))
        {
            Pump();
        }
    }

    private static void Pump()
    {
        while (queue.Count > 0 && inFlight.Count <= CONCURRENT_REQUEST_AMOUNT)
        {
            var next = queue.First!.Value;
            queue.RemoveFirst();
            Launch(next);
        }
    }

    /// <summary>Routine: POST "gametime" with the cookie, outside the queue, and note the status code.</summary>
    private static IEnumerator Probe(ProbeResult result)
    {
        var p = new RequestBuilderParams(GAMETIME_PATH);
        var request = Build(p, GAMETIME_PATH);
        yield return request.SendWebRequest();
        result.Code = ReadResponse(p, request).Code;
    }

    internal static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            global::Logger.LogError($"Download {System.IO.Path.GetFileName(path)} could not be removed: {ex.Message}", Logger.Requests);
        }
    }

    private sealed class ProbeResult
    {
        public ApiStatusCode Code;
    }

    /// <summary>A request's place: waited on while queued, then holding the request that went out.</summary>
    private sealed class Ticket(RequestBuilderParams requestParams) : CustomYieldInstruction
    {
        public RequestBuilderParams Params { get; } = requestParams;

        public bool IsSent { get; set; }

        public override bool KeepWaiting => !IsSent;

        public WebRequest? Request { get; set; }

        public WebRequestOperation? Operation { get; set; }

        public string? BuildError { get; set; }

        public bool Cancelled { get; set; }
    }
}
