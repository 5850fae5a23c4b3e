/*
 * Checks how Networking turns request progress into its running byte totals. Two tests run the
 * SendWebRequest coroutine on an engine, one against a local server and one with an unusable
 * address; the third feeds UpdateMetrics made-up counts through the replaceable ReadCounts
 * delegate. The totals are static and keep growing, so each test compares them with a value taken
 * beforehand.
 */
using System.Collections;
using System.Text;
using Velmor.Engine;
using Velmor.Profiling;
using Velmor.Tests.Engine;
using WebRequest = Velmor.Engine.WebRequest;

namespace Velmor.Tests.Core.Utils;

public sealed class NetworkingTests : IDisposable
{
    /// <summary>
    /// ReadCounts is static, so the delegate is kept here and put back in Dispose; otherwise a
    /// replaced one would leak into later tests.
    /// </summary>
    private readonly Func<WebRequest, (ulong, ulong)> originalCounts = Networking.ReadCounts;

    public void Dispose() => Networking.ReadCounts = originalCounts;

    public sealed class Host : Behaviour;

    [Fact]
    public void ARealReplyIsCountedOnceWhenTheRequestEnds()
    {
        using var engine = TestEngine.Start();
        var reply = new string('x', 300);
        using var server = new LocalHttpServer(async context =>
        {
            var bytes = Encoding.UTF8.GetBytes(reply);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
        });
        var host = new GameObject("host").AddComponent<Host>();
        var before = Networking.BytesDownloaded;
        using var request = WebRequest.Get(server.Url("file"));
        var routine = host.StartCoroutine(Networking.SendWebRequest(request));

        Assert.True(engine.RunUntil(() => routine.IsDone, TimeSpan.FromSeconds(10)));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(300UL, Networking.BytesDownloaded - before);
    }

    [Fact]
    public void BytesSplitOverSeveralStepsAddUpExactly()
    {
        // Progress as an engine request that reports it would: 120 bytes seen in one frame, 300 in all by the next.
        var steps = new Queue<(ulong, ulong)>([(0, 10), (120, 40), (300, 40)]);
        // The last step is peeked, not removed, so the fourth call repeats it and must add
        // nothing. Downloads grow by 0, 120, 180 and 0, which makes 300; uploads by 10, 30, 0 and
        // 0, which makes 40.
        Networking.ReadCounts = _ => steps.Count > 1 ? steps.Dequeue() : steps.Peek();
        using var request = WebRequest.Get("http://127.0.0.1:1/unused");
        var down = Networking.BytesDownloaded;
        var up = Networking.BytesUploaded;
        // These carry the counts already added for this request from call to call, so that only
        // the difference goes into the totals.
        ulong dl = 0;
        ulong ul = 0;

        for (var i = 0; i < 4; i++)
        {
            Networking.UpdateMetrics(request, ref dl, ref ul);
        }

        Assert.Equal(300UL, Networking.BytesDownloaded - down);
        Assert.Equal(40UL, Networking.BytesUploaded - up);
        Assert.Equal((300UL, 40UL), (dl, ul));
    }

    [Fact]
    public void AFailedRequestEndsTheRoutineAndCountsNothing()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("host").AddComponent<Host>();
        var before = Networking.BytesDownloaded;
        // The text cannot be parsed as an address, yet the routine must still finish so that a
        // waiting caller is not stuck.
        using var request = WebRequest.Get("not a url");
        var routine = host.StartCoroutine(Networking.SendWebRequest(request));

        Assert.True(engine.StepUntil(() => routine.IsDone, maxFrames: 60));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(before, Networking.BytesDownloaded);
    }
}
