/*
 * Tests the engine's HTTP client against a real server on the loopback address. WebRequestTests
 * starts a LocalHttpServer whose Handle method picks a reply by path, sends requests to it, and
 * pumps the engine until they finish, since results reach the test through engine frames. Server
 * work runs on pool threads, and the release source lets a test decide when a "/hang" request is
 * answered. The WebRequest alias picks the engine's type over the one of the same name in
 * System.Net.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmor.Engine;
using WebRequest = Velmor.Engine.WebRequest;

namespace Velmor.Tests.Engine;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers each request with a handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly Task loop;

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        // Set before the loop starts, because Serve reads it from another thread.
        this.handler = handler;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, which can be read only after Start.
    /// The probe is stopped before returning, so nothing listens on the port; the constructor then
    /// takes it, and NobodyListeningIsAConnectionError uses it as an address with no server.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which ends Serve. The wait is limited
        // to two seconds and covers the accept loop only, not handlers still running.
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The listener was closed under the loop.
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Each request gets its own task and is not awaited, so one stuck in "/hang" does not
            // keep the loop from accepting the next.
            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context);
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client went away.
                }
                finally
                {
                    try
                    {
                        // Closing here completes the reply for every handler path, so Handle need
                        // not do it, even for paths that write no body such as "/hang".
                        context.Response.Close();
                    }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Already closed.
                    }
                }
            });
        }
    }
}

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// RunContinuationsAsynchronously keeps the waiting handler from running inside TrySetResult on
    /// the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TestEngine engine = TestEngine.Start();
    private readonly LocalHttpServer server;

    /// <summary>
    /// Created in the constructor because a field initializer cannot refer to the instance method
    /// Handle.
    /// </summary>
    public WebRequestTests() => server = new LocalHttpServer(Handle);

    public void Dispose()
    {
        // Lets hanging handlers finish before the server closes. The Try form is needed because
        // ReplyArrivingAfterShutdownIsDropped may have set the result already.
        release.TrySetResult();
        server.Dispose();
        engine.Dispose();
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
        {
            body = await reader.ReadToEndAsync();
        }

        // AbsolutePath leaves out the query, so "echo?session=..." is still answered as "/echo".
        switch (request.Url!.AbsolutePath)
        {
            case "/echo":
                response.AddHeader("X-Echo-Method", request.HttpMethod);
                // A missing X-Token is echoed as an empty string, which is how a test sees that
                // the header was not sent.
                response.AddHeader("X-Echo-Token", request.Headers["X-Token"] ?? "");
                response.ContentType = "text/plain";
                // The content type and body are joined by a bar: a JSON post gives
                // "application/json|{...}", and a plain GET, having neither, gives just "|".
                await Write(response, $"{request.ContentType}|{body}");
                break;
            case "/missing":
                response.StatusCode = 404;
                await Write(response, "no such thing");
                break;
            case var status when status.StartsWith("/status/", StringComparison.Ordinal):
                // "/status/503" is cut after the prefix and answers with code 503.
                response.StatusCode = int.Parse(status["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
                await Write(response, "status");
                break;
            case "/hang":
                await release.Task;
                break;
            case "/file":
                await Write(response, new string('x', 100_000));
                break;
            case "/unannounced":
                // No length: the size shows only while reading.
                response.SendChunked = true;
                for (var i = 0; i < 30; i++)
                {
                    await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(new string('u', 1000)));
                }

                break;
            case "/inflating":
                // 100 KB compressed to a few hundred bytes: the limit counts what it inflates to.
                response.AddHeader("Content-Encoding", "gzip");
                using (var packed = new MemoryStream())
                {
                    // The gzip stream must be disposed before packed is measured, since its last
                    // bytes are written on disposal; the true argument leaves packed open for
                    // that.
                    using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, true))
                    {
                        gzip.Write(new byte[100_000]);
                    }

                    response.ContentLength64 = packed.Length;
                    await response.OutputStream.WriteAsync(packed.ToArray());
                }

                break;
            default:
                response.StatusCode = 500;
                break;
        }
    }

    /// <summary>
    /// The length is counted in encoded bytes, not characters, and is set before the first write
    /// because headers go out with the body.
    /// </summary>
    private static async Task Write(HttpListenerResponse response, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    [Fact]
    public void GetWithHeaderDeliversOnMainThread()
    {
        var request = WebRequest.Get(server.Url("echo"));
        request.SetRequestHeader("X-Token", "abc");
        var completedOnMain = false;
        // Records the thread inside the callback itself, as checking later would only show the
        // thread of the test.
        request.SendWebRequest().Completed += _ => completedOnMain = MainThread.IsMainThread;

        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        // The names differ in case from those the server sent, so the lookup has to ignore case.
        Assert.Equal("GET", request.GetResponseHeader("x-echo-method"));
        Assert.Equal("abc", request.GetResponseHeader("X-ECHO-TOKEN"));
        Assert.True(completedOnMain);
        Assert.Null(request.Error);
    }

    [Fact]
    public void PostBodyAndMultipartForm()
    {
        var post = WebRequest.Post(server.Url("echo"), "{\"a\":1}", "application/json");
        post.SendWebRequest();
        var form = new MultipartForm();
        form.AddField("player", "p-1");
        form.AddBinaryData("save", [1, 2, 3], "save.bin");
        var upload = WebRequest.Post(server.Url("echo"), form);
        upload.SendWebRequest();

        // Both requests are in flight together, and the pump runs until the slower one is done.
        Assert.True(engine.RunUntil(() => post.IsDone && upload.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal("application/json|{\"a\":1}", post.Text);
        Assert.StartsWith("multipart/form-data", upload.Text, StringComparison.Ordinal);
        Assert.Contains("name=player", upload.Text, StringComparison.Ordinal);
        Assert.Contains("p-1", upload.Text, StringComparison.Ordinal);
        Assert.Contains("filename=save.bin", upload.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void RoutineWaitsForTheReply()
    {
        var host = new GameObject("net").AddComponent<RoutineTests.Host>();
        string? got = null;
        host.StartCoroutine(Fetch(server.Url("echo"), t => got = t));
        Assert.True(engine.RunUntil(() => got != null, TimeSpan.FromSeconds(10)));
        Assert.Equal("|", got);
    }

    [Theory]
    [InlineData("file", 100_000, false, WebRequestResult.Success)]
    [InlineData("file", 99_999, false, WebRequestResult.DataProcessingError)]
    [InlineData("file", 99_999, true, WebRequestResult.DataProcessingError)]
    [InlineData("unannounced", 30_000, false, WebRequestResult.Success)]
    [InlineData("unannounced", 10_000, false, WebRequestResult.DataProcessingError)]
    [InlineData("unannounced", 10_000, true, WebRequestResult.DataProcessingError)]
    [InlineData("inflating", 100_000, false, WebRequestResult.Success)]
    [InlineData("inflating", 50_000, false, WebRequestResult.DataProcessingError)]
    [InlineData("missing", 5, false, WebRequestResult.DataProcessingError)]
    public void AReplyPastTheRequestsLimitFailsAndLeavesNothing(string path, long limit, bool toFile, WebRequestResult expected)
    {
        // A fresh folder name per case, so a file found there could only come from this request.
        var target = Path.Combine(Path.GetTempPath(), "velmor-capped-" + Guid.NewGuid().ToString("N"), "reply.bin");
        using var request = WebRequest.Get(server.Url(path));
        // The limit is inclusive: 100,000 bytes pass a limit of 100,000 and fail at 99,999. For
        // "missing", the 13-byte body exceeds 5, and the result is DataProcessingError rather than
        // the ProtocolError a 404 otherwise gives.
        request.MaxResponseBytes = limit;
        if (toFile)
        {
            request.DownloadToFile(target);
        }

        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(expected, request.Result);
        if (expected == WebRequestResult.Success)
        {
            // In each success case the limit equals the full size of the reply, so it doubles as
            // the expected length.
            Assert.Equal(limit, request.Bytes.Length);
            return;
        }

        Assert.Contains("larger than the " + limit + " bytes", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Bytes);
        Assert.False(File.Exists(target) || File.Exists(target + ".download"), "nothing of the reply is kept on disk");
    }

    [Fact]
    public void ServerErrorIsAProtocolErrorWithBody()
    {
        var request = WebRequest.Get(server.Url("missing"));
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        // The body of an error reply stays readable when no download file is set.
        Assert.Equal("no such thing", request.Text);
        Assert.NotNull(request.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void OnlyHttpAddressesAreSent(string url)
    {
        var request = WebRequest.Get(url);
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void NobodyListeningIsAConnectionError()
    {
        var request = WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/x");
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No reply came, so there is no status code and the value stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void TimeoutFollowsTheEngineClock()
    {
        var request = WebRequest.Get(server.Url("hang"));
        request.Timeout = 5;
        request.SendWebRequest();
        // The steps pass engine time, not real time: 4 seconds is under the limit of 5, and 5.5 in
        // total is over it. The server holds the reply throughout, so only the timeout can end the
        // request.
        engine.Step(4f);
        Assert.False(request.IsDone);
        engine.Step(1.5f);
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void AbortEndsTheRequest()
    {
        // "/hang" gives no reply before release is set, so the request cannot finish on its own
        // ahead of the abort.
        var request = WebRequest.Get(server.Url("hang"));
        request.SendWebRequest();
        engine.Step();
        request.Abort();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Theory]
    [InlineData(299, WebRequestResult.Success)]
    [InlineData(399, WebRequestResult.Success)]
    [InlineData(400, WebRequestResult.ProtocolError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void CodesFrom400UpAreProtocolErrors(int code, WebRequestResult result)
    {
        var request = WebRequest.Get(server.Url("status/" + code));
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // Error is null exactly when the result is Success.
        Assert.Equal(result == WebRequestResult.Success, request.Error == null);
    }

    [Theory]
    [InlineData("X-Token", "a\nX-Injected: 1", "X-Token")]
    [InlineData("X-Token", "a\rX-Injected: 1", "X-Token")]
    [InlineData("X-Token\nX-Injected", "1", "X-Token\\nX-Injected")]
    [InlineData("X-Token\r", "1", "X-Token\\r")]
    [InlineData(" ", "1", " ")]
    [InlineData("X-Token", null, "X-Token")]
    public void AHeaderOfMoreThanOneLineIsRefusedAndLoggedWithoutTheQuery(string name, string? value, string logged)
    {
        var request = WebRequest.Get(server.Url("echo?session=s3cret"));
        // A valid value goes in first, to show that a refused call leaves the earlier header in
        // place.
        request.SetRequestHeader("X-Token", "kept");
        request.SetRequestHeader(name, value!);
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));

        Assert.Equal("kept", request.GetResponseHeader("X-Echo-Token"));
        var line = Assert.Single(engine.Log.Lines, l => l.Message.Contains("was refused", StringComparison.Ordinal));
        // The logged name has its line breaks written out as \n or \r, so the message stays on one
        // line.
        Assert.Contains("'" + logged + "'", line.Message, StringComparison.Ordinal);
        // The space after the path matters: with the query still attached, a "?" would follow
        // "echo" and this would not match.
        Assert.Contains(server.Url("echo") + " ", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void HeaderWithLineBreakIsRefused()
    {
        var request = WebRequest.Get(server.Url("echo"));
        request.SetRequestHeader("X-Token", "a\r\nX-Injected: 1");
        request.SendWebRequest();
        Assert.True(engine.RunUntilDone(request));
        // Empty means the server got no X-Token: the value was dropped whole, not cut at the line
        // break.
        Assert.Equal("", request.GetResponseHeader("X-Echo-Token"));
        Assert.True(engine.Log.Contains("was refused"));
    }

    [Fact]
    public void DownloadToFileWritesWholeFileOnlyOnSuccess()
    {
        var target = Path.Combine(engine.DataPath, "downloads", "big.txt");
        var ok = WebRequest.Get(server.Url("file"));
        ok.DownloadToFile(target);
        ok.SendWebRequest();
        var failed = WebRequest.Get(server.Url("missing"));
        var missingTarget = Path.Combine(engine.DataPath, "downloads", "missing.txt");
        failed.DownloadToFile(missingTarget);
        failed.SendWebRequest();

        Assert.True(engine.RunUntil(() => ok.IsDone && failed.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal(100_000, new FileInfo(target).Length);
        // The name with ".download" added must be gone after success, leaving only the finished
        // file.
        Assert.False(File.Exists(target + ".download"));
        Assert.Equal(WebRequestResult.ProtocolError, failed.Result);
        // The 404 does have a body, yet it is not written to the target.
        Assert.False(File.Exists(missingTarget));
    }

    [Fact]
    public void ReplyArrivingAfterShutdownIsDropped()
    {
        var request = WebRequest.Get(server.Url("hang"));
        request.SendWebRequest();
        engine.Step();
        global::Velmor.Engine.Engine.Shutdown();
        using var next = TestEngine.Start();
        // Starting from zero pending items shows that whatever is queued below came from the late
        // reply.
        Assert.Equal(0, MainThread.Pending);

        // The reply now arrives and is handed to the new run's main thread, which must not deliver it.
        release.TrySetResult();
        // Waits without stepping the engine, because a frame would empty the queue before it could
        // be seen.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        next.Frames(3);
        Assert.Equal(0, MainThread.Pending);
        // The queued item was consumed by the frames above, but the request from the earlier run
        // was not completed by it.
        Assert.False(request.IsDone);
    }

    private static IEnumerator Fetch(string url, Action<string> done)
    {
        // The using keeps the request alive across the yield and disposes it only after done has
        // read the text.
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        done(request.Text);
    }
}
