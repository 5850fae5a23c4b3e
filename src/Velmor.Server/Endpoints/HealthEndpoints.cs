/*
 * Registers a liveness route whose handler does no checks of its own: result and status are
 * constants, and only the time varies.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmor.Server.Backend;
using Microsoft.AspNetCore.Routing;

namespace Velmor.Server;

/// <summary>GET "health": answers when the server is up (the desktop host and scripts wait on it).</summary>
public static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        // Time is the context clock's whole seconds since 1970 UTC, so 00:01:30.9 on the first day
        // gives 90.
        app.MapGet("/health", (GameServerContext context) => Results.Json(new HealthReply(true, "ok", context.Clock.GetUtcNow().ToUnixTimeSeconds())))
            .RequireAccess(BackendApi.Access.Unfaulted);
        return app;
    }

    /// <summary>
    /// The explicit names fix the JSON keys, so renaming a property leaves the reply unchanged.
    /// </summary>
    internal sealed record HealthReply(
        [property: System.Text.Json.Serialization.JsonPropertyName("result")] bool Result,
        [property: System.Text.Json.Serialization.JsonPropertyName("status")] string Status,
        [property: System.Text.Json.Serialization.JsonPropertyName("time")] long Time);
}
