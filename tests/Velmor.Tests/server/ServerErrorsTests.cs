/*
 * Checks that UseServerErrorsAsJson turns an exception from an endpoint into a JSON reply with
 * status 500, and that ServerLogProvider receives the details the client does not. The test builds
 * a small web application with one failing and one working route, calls it over HTTP and stops it.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velmor.Server;

namespace Velmor.Tests.Server;

public sealed class ServerErrorsTests
{
    [Fact]
    public async Task AFaultInAnEndpointIsLoggedAndAnsweredAs500WithoutItsText()
    {
        var lines = new List<string>();
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port, so the real address has to be read from
        // app.Urls after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new ServerLogProvider((level, text) =>
        {
            lock (lines)
            {
                lines.Add(level + " " + text);
            }
        }));
        await using var app = builder.Build();
        app.UseServerErrorsAsJson();
        // The lambda only throws and so has no return type to infer; the cast names the delegate
        // type for MapGet.
        app.MapGet("/boom", (Func<IResult>)(() => throw new InvalidOperationException("secret detail")));
        app.MapGet("/fine", () => Results.Ok());
        await app.StartAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };

            using var reply = await http.GetAsync("/boom");
            var body = await reply.Content.ReadAsStringAsync();

            Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
            using var json = JsonDocument.Parse(body);
            Assert.False(json.RootElement.GetProperty("result").GetBoolean());
            Assert.DoesNotContain("secret detail", body, StringComparison.Ordinal);
            lock (lines)
            {
                Assert.Contains(lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("GET /boom failed", StringComparison.Ordinal) && l.Contains("secret detail", StringComparison.Ordinal));
            }

            // One failed request must not stop the application from answering the next.
            using var after = await http.GetAsync("/fine");
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        }
        finally
        {
            await app.StopAsync();
        }
    }
}
