/*
 * Checks how the request handler turns a 429's headers into a wait, and how it resends after that
 * wait. The theory calls RetryAfterSeconds on a hand-built response, with no traffic. The two
 * facts run a whole request routine against a canned server and count the paths it has seen. Both
 * first move the static APIRequestHandler.BaseUrl from the harness's own server to the canned one.
 * A new harness is started for each test and sets that address again.
 */
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>A 429 from the server: the request waits what the server names, then goes again.</summary>
public sealed class RetryAfterTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync() => sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    /// <summary>
    /// A wait of 0 or -30 is raised to 1 second and 100000 is cut to the maximum, while NaN, plain
    /// words and a missing header give the default. A date is measured against the response's own
    /// Date header, so 07:28:10 less 07:28:00 gives 10. Without that header the date form also
    /// gives the default.
    /// </summary>
    [Theory]
    [InlineData("5", null, 5f)]
    [InlineData("2.5", null, 2.5f)]
    [InlineData("0", null, 1f)]
    [InlineData("-30", null, 1f)]
    [InlineData("100000", null, APIRequestHandler.MAX_RETRY_AFTER_SECONDS)]
    [InlineData("NaN", null, APIRequestHandler.DEFAULT_RETRY_AFTER_SECONDS)]
    [InlineData("soon", null, APIRequestHandler.DEFAULT_RETRY_AFTER_SECONDS)]
    [InlineData(null, null, APIRequestHandler.DEFAULT_RETRY_AFTER_SECONDS)]
    [InlineData("Wed, 21 Oct 2026 07:28:10 GMT", "Wed, 21 Oct 2026 07:28:00 GMT", 10f)]
    [InlineData("Wed, 21 Oct 2026 07:28:10 GMT", null, APIRequestHandler.DEFAULT_RETRY_AFTER_SECONDS)]
    public void TheWaitIsWhatTheServerNamesWithinBounds(string? retryAfter, string? date, float expected)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (retryAfter != null)
        {
            headers["retry-after"] = retryAfter;
        }

        if (date != null)
        {
            headers["Date"] = date;
        }

        var response = new APIResponse<string, string>(TaskEnumeratorState.Error, string.Empty, "HTTP 429", 429, "identify", headers);
        Assert.Equal(expected, APIRequestHandler.RetryAfterSeconds(response), 3);
    }

    [Fact]
    public void ATooFrequentRequestGoesAgainOnceTheWaitIsOver()
    {
        using var canned = new CannedServer(200, "{\"result\":true,\"time\":1700000000}");
        // The queued 429 answers the first request, and the 200 given to the constructor answers
        // the next.
        canned.FirstReplies.Enqueue((429, "{\"result\":false,\"error\":\"too many requests\"}"u8.ToArray()));
        canned.Headers.Add("Retry-After: 3");
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        var answered = false;
        var done = sdk.Begin(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), _ => answered = true, null));

        sdk.PumpUntil(() => canned.Paths.Count == 1);
        // The measurement starts once the first request is seen at the server, and 2.95 leaves
        // 0.05 seconds of slack on the named 3 seconds.
        var refusedAt = Time.RealtimeSinceStartupAsDouble;
        sdk.PumpUntil(() => canned.Paths.Count == 2);
        Assert.True(Time.RealtimeSinceStartupAsDouble - refusedAt >= 2.95, "sent again before the server's wait was over");
        sdk.PumpUntil(done);
        Assert.True(answered);
    }

    [Fact]
    public void AServerThatKeepsRefusingEndsTheRequestAfterTheRetryLimit()
    {
        using var canned = new CannedServer(429, "{\"result\":false,\"error\":\"too many requests\"}");
        canned.Headers.Add("Retry-After: 1");
        APIRequestHandler.BaseUrl = canned.BaseUrl;
        // Two retries on top of the first send make the three paths counted below.
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.HTTP_REQUEST_MAX_RETRIES, 2);
        var answered = false;
        sdk.Run(APIRequestHandler.RequestServer(new RequestBuilderParams(APIRequestHandler.GAMETIME_PATH), _ => answered = true, null));

        Assert.False(answered);
        Assert.Equal(3, canned.Paths.Count);
    }
}
