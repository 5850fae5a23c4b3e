using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmor.Server;

/// <summary>
/// A fault inside an endpoint becomes a logged 500 with {"result":false,"error":"internal"}; the exception's text
/// never goes to the client.
/// </summary>
public static class ServerErrors
{
    public static WebApplication UseServerErrorsAsJson(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server");
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http).ConfigureAwait(false);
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
