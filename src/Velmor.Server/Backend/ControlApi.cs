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
            if (await RefuseRemote(ctx))
            {
                return;
            }

            await ctx.Response.WriteAsJsonAsync(server.Faults);
        });

        app.MapPost("/_control/faults", async ctx =>
        {
            if (await RefuseRemote(ctx))
            {
                return;
            }

            try
            {
                server.Faults = await JsonSerializer.DeserializeAsync<FaultSettings>(ctx.Request.Body, json, ctx.RequestAborted) ?? new FaultSettings();
                await BackendApi.Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
            }
            catch (JsonException)
            {
                await BackendApi.Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false });
            }
        });

        app.MapPost("/_control/csedit", async ctx =>
        {
            if (await RefuseRemote(ctx))
            {
                return;
            }

            var body = await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject;
            var tarnId = body?["tarnid"]?.GetValue<string>();
            var on = body?["on"]?.GetValue<bool>() ?? false;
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
        });

        app.MapPost("/_control/sessions/expire", async ctx =>
        {
            if (await RefuseRemote(ctx))
            {
                return;
            }

            server.Store.ExpireAllSessions();
            await BackendApi.Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        });
    }

    internal static async Task<bool> RefuseRemote(HttpContext ctx)
    {
        var remote = ctx.Connection.RemoteIpAddress;
        if (remote != null && IPAddress.IsLoopback(remote))
        {
            return false;
        }

        ctx.Response.StatusCode = (int)HttpStatusCode.NotFound;
        await ctx.Response.CompleteAsync();
        return true;
    }
}
