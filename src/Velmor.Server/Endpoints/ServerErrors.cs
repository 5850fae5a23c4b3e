using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmor.Server;

/// <summary>
/// A fault inside an endpoint becomes a logged 500 with {"result":false,"error":"internal"}; the exception's text
/// never goes to the client. A request the client got wrong stays the client's 4xx. Every request is logged
/// by method, path and status only: query strings may carry secrets and never reach the log.
/// </summary>
public static class ServerErrors
{
    public static WebApplication UseServerErrorsAsJson(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server");
        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server.Requests");
        app.Use(async (http, next) =>
        {
            await next(http).ConfigureAwait(false);
            requests.LogInformation("{Method} {Path} {Status}", http.Request.Method, http.Request.Path, http.Response.StatusCode);
        });
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http).ConfigureAwait(false);
            }
            catch (BadHttpRequestException ex) when (!http.RequestAborted.IsCancellationRequested)
            {
                // The client sent something this server does not take (too large, cut short, malformed): a 4xx,
                // one line, no stack trace.
                log.LogWarning("{Method} {Path} refused with {Status}: {Reason}", http.Request.Method, http.Request.Path, ex.StatusCode, ex.Message);
                if (!http.Response.HasStarted)
                {
                    http.Response.Clear();
                    http.Response.StatusCode = ex.StatusCode;
                    await http.Response.WriteAsJsonAsync(new ErrorReply(false, "bad request")).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (!http.RequestAborted.IsCancellationRequested)
            {
                log.LogError(ex, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
                if (!http.Response.HasStarted)
                {
                    http.Response.Clear();
                    http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                    await http.Response.WriteAsJsonAsync(new ErrorReply(false, "internal")).ConfigureAwait(false);
                }
            }
        });
        return app;
    }

    internal sealed record ErrorReply(
        [property: System.Text.Json.Serialization.JsonPropertyName("result")] bool Result,
        [property: System.Text.Json.Serialization.JsonPropertyName("error")] string Error);
}
