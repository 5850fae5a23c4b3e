using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Server;

namespace Velmor.Bench.Backend;

/// <summary>
/// 1,000 "gametime" requests queued at once through the request handler against the local server over
/// loopback, next to the same 1,000 sent as bare engine requests with the same six in flight. Requests per
/// second is 1,000 divided by the time of one operation; the handler's own cost per request is the difference
/// of the two rows divided by 1,000. The two "no network" rows repeat the pair with an address the engine refuses
/// at once, so the difference is the handler's own bookkeeping without the noise of the network.
/// </summary>
[MemoryDiagnoser]
public class RequestHandlerBench
{
    private const int REQUESTS = 1000;
    private const int IN_FLIGHT = APIRequestHandler.CONCURRENT_REQUEST_AMOUNT + 1;
    private const string REFUSED_URL = "refused://nowhere/";

    private GameServer server = null!;
    private TestEngine engine = null!;
    private Behaviour host = null!;
    private string folder = string.Empty;
    private string baseUrl = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmor-bench-" + Guid.NewGuid().ToString("N"));
        server = new GameServer();
        baseUrl = server.StartAsync(new GameServerOptions { DataFolder = Path.Combine(folder, "server") }).GetAwaiter().GetResult();
        engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { ["AUTH_SALT"] = "0123456789abcdef", ["ApiUrl.QA"] = baseUrl });
        SDKLocalPrefs.Open(Path.Combine(folder, "device"));
        APIRequestHandler.BaseUrl = baseUrl;
        host = SDKRoutines.Host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        APIRequestHandler.Reset();
        SDKRoutines.StopAll();
        SDKLocalPrefs.Close();
        engine.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        BuildSettings.Reset();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true, Description = "1,000 bare engine requests, six in flight")]
    public int BareRequests()
    {
        var next = 0;
        var done = 0;
        var running = new List<(WebRequest Request, WebRequestOperation Operation)>();
        while (done < REQUESTS)
        {
            while (running.Count < IN_FLIGHT && next < REQUESTS)
            {
                var request = WebRequest.Post(baseUrl + APIRequestHandler.GAMETIME_PATH, string.Empty, RequestBuilderParams.CONTENT_JSON);
                running.Add((request, request.SendWebRequest()));
                next++;
            }

            engine.Step();
            done += running.RemoveAll(r => r.Operation.IsDone);
            Thread.Yield();
        }

        return done;
    }

    [Benchmark(Description = "no network: 1,000 bare engine requests")]
    public int BareRequestsNoNetwork()
    {
        var done = 0;
        var running = new List<WebRequestOperation>(REQUESTS);
        for (var i = 0; i < REQUESTS; i++)
        {
            running.Add(WebRequest.Post(REFUSED_URL + APIRequestHandler.GAMETIME_PATH, string.Empty, RequestBuilderParams.CONTENT_JSON).SendWebRequest());
        }

        while (done < REQUESTS)
        {
            engine.Step();
            done = running.Count(o => o.IsDone);
        }

        return done;
    }

    [Benchmark(Description = "no network: 1,000 queued requests through the handler")]
    public int HandlerRequestsNoNetwork()
    {
        var failed = 0;
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(new ErrorCodeCallback(ApiStatusCode.NO_INTERNET_CONNECTION, _ => failed++));
        var p = new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH);
        APIRequestHandler.BaseUrl = REFUSED_URL;
        for (var i = 0; i < REQUESTS; i++)
        {
            host.StartCoroutine(APIRequestHandler.RequestServer(p, null, errors, "bench"));
        }

        while (failed < REQUESTS)
        {
            engine.Step();
        }

        APIRequestHandler.BaseUrl = baseUrl;
        return failed;
    }

    [Benchmark(Description = "1,000 queued requests through the handler")]
    public int HandlerRequests()
    {
        var answered = 0;
        var p = new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH);
        for (var i = 0; i < REQUESTS; i++)
        {
            host.StartCoroutine(APIRequestHandler.RequestServer(p, _ => answered++, null, "bench"));
        }

        while (answered < REQUESTS)
        {
            engine.Step();
            Thread.Yield();
        }

        return answered;
    }
}
