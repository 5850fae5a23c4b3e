using System.Globalization;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmor.Server.Backend;
using Microsoft.AspNetCore.Routing;

namespace Velmor.Server;

/// <summary>
/// POST "gametime": the trusted clock and the reachability probe. The body is ignored; the reply is
/// {"result":true,"time":&lt;seconds since 1970 UTC&gt;} with a "Date" header (RFC 1123) of the same moment.
/// </summary>
public static class GameTimeEndpoints
{
    public const string PATH = "/gametime";

    public static IEndpointRouteBuilder MapGameTimeEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(PATH, (HttpContext http, GameServerContext context) =>
        {
            var now = context.Clock.GetUtcNow();
            http.Response.Headers.Date = now.ToString("R", CultureInfo.InvariantCulture);
            http.Response.Headers.CacheControl = "no-store";
            return Results.Json(new GameTimeReply(true, now.ToUnixTimeSeconds()));
        }).RequireAccess(BackendApi.Access.Clock);
        return app;
    }

    internal sealed record GameTimeReply(
        [property: JsonPropertyName("result")] bool Result,
        [property: JsonPropertyName("time")] long Time);
}
