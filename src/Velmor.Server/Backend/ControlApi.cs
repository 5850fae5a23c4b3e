using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velmor.Server.Backend;

/// <summary>
/// Switches for testing the game's error handling for real: maintenance, 427, 500, a dropped connection, a slow
/// reply, the support desk editing a player, every session forgotten. Answered only to callers on this machine.
/// </summary>
public static class ControlApi
{
    public const string PREFIX = "_control/";

    private static readonly JsonSerializerOptions json = new() { PropertyNameCaseInsensitive = true };

    public static void MapControlApi(WebApplication app, BackendServer server)
    {
        app.MapGet("/_control/faults", async ctx =>
        {
            await ctx.Response.WriteAsJsonAsync(server.Faults);
        }).RequireAccess(BackendApi.Access.Control);

        app.MapPost("/_control/faults", async ctx =>
        {
            try
            {
                server.Faults = await JsonSerializer.DeserializeAsync<FaultSettings>(ctx.Request.Body, json, ctx.RequestAborted) ?? new FaultSettings();
                await BackendApi.Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
            }
            catch (JsonException)
            {
                await BackendApi.Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false });
            }
        }).RequireAccess(BackendApi.Access.Control);

        app.MapPost("/_control/csedit", async ctx =>
        {
            string? tarnId;
            bool on;
            try
            {
                var body = await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject;
                tarnId = body?["tarnid"]?.GetValue<string>();
                on = body?["on"]?.GetValue<bool>() ?? false;
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                await BackendApi.Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false });
                return;
            }

            if (!BackendStore.IsValidTarnId(tarnId) || server.Store.FindAccount(tarnId!) == null)
            {
                await BackendApi.Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false });
                return;
            }

            if (on)
            {
                server.SupportEditing[tarnId!] = true;
            }
            else
            {
                server.SupportEditing.TryRemove(tarnId!, out _);
            }

            await BackendApi.Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["matchLocked"] = server.MatchLocked.ContainsKey(tarnId!) });
        }).RequireAccess(BackendApi.Access.Control);

        app.MapPost("/_control/sessions/expire", async ctx =>
        {
            server.Store.ExpireAllSessions();
            await BackendApi.Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        }).RequireAccess(BackendApi.Access.Control);
    }

    /// <summary>
    /// True (after answering 404) unless the request comes from this machine, names a loopback host, carries no
    /// "Origin" header and, when it has a body, sends it as JSON. A web page in the player's browser can reach
    /// 127.0.0.1 but cannot send a foreign-looking request past these checks: a page's request carries its Origin,
    /// a DNS-rebound one a foreign Host, and a form post a non-JSON type.
    /// </summary>
    internal static async Task<bool> RefuseForeign(HttpContext ctx)
    {
        if (IsLocalCaller(ctx.Request, ctx.Connection.RemoteIpAddress))
        {
            return false;
        }

        ctx.Response.StatusCode = (int)HttpStatusCode.NotFound;
        await ctx.Response.CompleteAsync();
        return true;
    }

    internal static bool IsLocalCaller(HttpRequest request, IPAddress? remote)
    {
        if (remote == null || !IPAddress.IsLoopback(remote))
        {
            return false;
        }

        if (!IsLoopbackHost(request.Host.Host) || request.Headers.ContainsKey("Origin"))
        {
            return false;
        }

        if (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method))
        {
            return true;
        }

        // Every control change has a JSON body, or none at all.
        return request.ContentLength is 0 or null && string.IsNullOrEmpty(request.ContentType)
            ? request.ContentLength is 0 || !request.Headers.ContainsKey("Transfer-Encoding")
            : IsJson(request.ContentType);
    }

    private static bool IsLoopbackHost(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    private static bool IsJson(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media)
        && string.Equals(media.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase);
}
