using System.Net;
using Velmor.Server.Backend;

namespace Velmor.Tests.Backend;

/// <summary>Guessing at sign-in: per client address and per account, answered with 429 and a wait.</summary>
public sealed class SignInLimitTests
{
    private static async Task AssertTooManyAsync(HttpResponseMessage reply)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, reply.StatusCode);
        var wait = reply.Headers.RetryAfter?.Delta;
        Assert.True(wait is { TotalSeconds: >= 1 }, "a 429 names its wait in seconds");
        Assert.Equal("too many requests", (await BackendTestServer.JsonOf(reply))["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task OneAddressFloodingHelloWaitsWhileAnotherAddressSignsIn()
    {
        await using var server = await BackendTestServer.StartAsync(backend: o => { o.SignInBurstPerAddress = 5; o.SignInsPerMinutePerAddress = 1; });
        using var guesser = BackendTestServer.ClientFrom("127.0.0.2");
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
        {
            using var hello = await server.PostJsonAsync("hello", new { version = "1.0" }, from: guesser);
            codes.Add(hello.StatusCode);
            if (hello.StatusCode == HttpStatusCode.TooManyRequests)
            {
                await AssertTooManyAsync(hello);
            }
        }

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], codes);

        // The default client (127.0.0.1) has its own budget: a whole sign-in still goes through.
        var player = await server.NewPlayerAsync();
        Assert.False(string.IsNullOrEmpty(player.TarnId));
    }

    [Fact]
    public async Task WrongSecretsLockAnAccountForStrangersButNotForItsOwner()
    {
        await using var server = await BackendTestServer.StartAsync(backend: o => o.FailedSignInsPerAccount = 3);
        var owner = await server.NewPlayerAsync();
        using (var first = await server.PostJsonAsync("identify", new { tarnid = owner.TarnId, sidtoken = owner.Token }, await server.AuthorisedCookieAsync()))
        {
            await server.AssertStatusAsync(HttpStatusCode.OK, first);
        }

        using var guesser = BackendTestServer.ClientFrom("127.0.0.2");
        using var stranger = BackendTestServer.ClientFrom("127.0.0.3");
        var guesses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            var cookie = await AuthorisedCookieFromAsync(server, guesser);
            using var guess = await server.PostJsonAsync("identify", new { tarnid = owner.TarnId, sidtoken = "wrong-" + i }, cookie, guesser);
            guesses.Add(guess.StatusCode);
        }

        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], guesses);

        // Even the right secret waits at an address the account has never signed in from...
        using (var elsewhere = await server.PostJsonAsync("identify", new { tarnid = owner.TarnId, sidtoken = owner.Token }, await AuthorisedCookieFromAsync(server, stranger), stranger))
        {
            await AssertTooManyAsync(elsewhere);
        }

        // ...while the owner's own device signs in as ever.
        using var home = await server.PostJsonAsync("identify", new { tarnid = owner.TarnId, sidtoken = owner.Token }, await server.AuthorisedCookieAsync());
        await server.AssertStatusAsync(HttpStatusCode.OK, home);
        Assert.Contains(server.Logged(), l => l.Contains("too many wrong secrets", StringComparison.Ordinal));
    }

    private static async Task<string> AuthorisedCookieFromAsync(BackendTestServer server, HttpClient client)
    {
        using var hello = await server.PostJsonAsync("hello", new { version = "1.0" }, from: client);
        await server.AssertStatusAsync(HttpStatusCode.OK, hello);
        var cookie = BackendTestServer.CookieOf(hello)!;
        using var auth = await server.PostJsonAsync("authenticate", new { data = BackendTestServer.Token(cookie) }, cookie, client);
        await server.AssertStatusAsync(HttpStatusCode.OK, auth);
        return BackendTestServer.CookieOf(auth)!;
    }
}
