using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Velmor.Server.Backend;

/// <summary>
/// The account family ("hello", "authenticate", "identify", "createtmpaccount"), the support-desk edit lock
/// ("player/matchLock", "player/matchUnlock") and the cloud save ("filedate", "getfile/save", "sendplayerfile").
/// A gate in front of them (and of "gametime") checks the session cookie and applies the fault switches.
/// </summary>
public static class BackendApi
{
    public const string COOKIE_NAME = "connect.sid";
    public const string SAVE_FILE_NAME = "save";
    private const string SESSION_ITEM = "velmor.session";
    private const string REASON_MAINTENANCE = "maintenance";
    private const string REASON_SUPPORT_EDIT = "csedit";

    /// <summary>What a path needs of its session.</summary>
    internal enum Access
    {
        /// <summary>Not ours: passed through untouched.</summary>
        Unknown,
        /// <summary>"hello": anyone.</summary>
        Open,
        /// <summary>"authenticate": a session, not yet authorised.</summary>
        Session,
        /// <summary>"createtmpaccount", "identify", "gametime": an authorised session.</summary>
        Authorised,
        /// <summary>Everything about one player's data: a session bound to that player.</summary>
        Player,
    }

    internal static Access AccessOf(string path) => path switch
    {
        "hello" => Access.Open,
        "authenticate" => Access.Session,
        "createtmpaccount" or "identify" or "gametime" or "getplayerfile" or "logintarn" => Access.Authorised,
        // "gametime" without any cookie is let through by the gate: the clock itself is public.
        "player/matchLock" or "player/matchUnlock" or "filedate" or "sendplayerfile" => Access.Player,
        _ when path.StartsWith("getfile/", StringComparison.Ordinal) => Access.Player,
        _ => Access.Unknown,
    };

    /// <summary>Adds the gate and maps the endpoints and the loopback-only control endpoints.</summary>
    public static void MapBackendApi(this WebApplication app, BackendServer server)
    {
        app.Use((ctx, next) => Gate(ctx, next, server));
        MapEndpoints(app, server);
        ControlApi.MapControlApi(app, server);
    }

    /// <summary>The session of the current request as the gate found it (null on open paths).</summary>
    public static SessionRecord? SessionOf(HttpContext ctx) => ctx.Items.TryGetValue(SESSION_ITEM, out var s) ? s as SessionRecord : null;

    private static async Task Gate(HttpContext ctx, RequestDelegate next, BackendServer server)
    {
        var path = (ctx.Request.Path.Value ?? string.Empty).TrimStart('/');
        if (path.StartsWith(ControlApi.PREFIX, StringComparison.Ordinal) || path == "health")
        {
            await next(ctx);
            return;
        }

        var faults = server.Faults;
        if (faults.Paths.Count == 0 || faults.Paths.Contains(path))
        {
            if (faults.DelayMilliseconds > 0)
            {
                await Task.Delay(faults.DelayMilliseconds, ctx.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
            }

            if (faults.DropConnection)
            {
                ctx.Abort();
                return;
            }

            if (faults.Maintenance)
            {
                await Write(ctx, HttpStatusCode.ServiceUnavailable, new JsonObject { ["result"] = false, ["error"] = REASON_MAINTENANCE });
                return;
            }

            if (faults.Outdated)
            {
                await Write(ctx, (HttpStatusCode)427, new JsonObject { ["result"] = false, ["error"] = "outdated" });
                return;
            }

            if (faults.InternalError)
            {
                await Write(ctx, HttpStatusCode.InternalServerError, new JsonObject { ["result"] = false, ["error"] = "internal" });
                return;
            }
        }

        var access = AccessOf(path);
        if (access is Access.Unknown or Access.Open)
        {
            await next(ctx);
            return;
        }

        var cookie = ctx.Request.Cookies[COOKIE_NAME];
        if (path == "gametime" && string.IsNullOrEmpty(cookie))
        {
            // The clock is public; a cookie that is sent must be a live session (the game probes its session here).
            await next(ctx);
            return;
        }

        var session = server.Store.FindSession(cookie);
        var allowed = access switch
        {
            Access.Session => session != null,
            Access.Authorised => session is { Authenticated: true },
            _ => session is { Authenticated: true, TarnId: not null },
        };
        if (!allowed)
        {
            await Write(ctx, HttpStatusCode.Unauthorized, new JsonObject { ["result"] = false, ["error"] = "unauthorized" });
            return;
        }

        if (session!.TarnId != null && server.SupportEditing.ContainsKey(session.TarnId) && path != "player/matchUnlock")
        {
            await Write(ctx, HttpStatusCode.ServiceUnavailable, new JsonObject { ["result"] = false, ["error"] = REASON_SUPPORT_EDIT });
            return;
        }

        ctx.Items[SESSION_ITEM] = session;
        await next(ctx);
    }

    private static void MapEndpoints(IEndpointRouteBuilder app, BackendServer server)
    {
        app.MapPost("/hello", async ctx =>
        {
            var body = await ReadJson(ctx);
            var version = body?["version"]?.GetValueKind() == JsonValueKind.String ? body["version"]!.GetValue<string>() : string.Empty;
            if (server.Options.MinGameVersion.Length > 0 && Version.TryParse(server.Options.MinGameVersion, out var min)
                && (!Version.TryParse(version, out var given) || given < min))
            {
                await Write(ctx, (HttpStatusCode)427, new JsonObject { ["result"] = false, ["error"] = "outdated" });
                return;
            }

            SetCookie(ctx, server.Store.CreateSession());
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        });

        app.MapPost("/authenticate", async ctx =>
        {
            var cookie = ctx.Request.Cookies[COOKIE_NAME]!;
            if (!server.CanAuthenticate)
            {
                await Write(ctx, HttpStatusCode.InternalServerError, new JsonObject { ["result"] = false, ["error"] = "authentication is not configured" });
                return;
            }

            var body = await ReadJson(ctx);
            var data = Text(body, "data");
            var expected = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(cookie + server.Options.AuthSalt)));
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(data)))
            {
                await Write(ctx, HttpStatusCode.Unauthorized, new JsonObject { ["result"] = false, ["error"] = "bad token" });
                return;
            }

            var renewed = server.Store.RenewSession(cookie, true, null);
            if (renewed == null)
            {
                await Write(ctx, HttpStatusCode.Unauthorized, new JsonObject { ["result"] = false, ["error"] = "unauthorized" });
                return;
            }

            SetCookie(ctx, renewed);
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        });

        app.MapPost("/createtmpaccount", async ctx =>
        {
            var body = await ReadJson(ctx);
            var (tarnId, token) = server.Store.CreateAccount(Text(body, "deviceid"), Text(body, "gappid"));
            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId, ["sidtoken"] = token });
        });

        app.MapPost("/identify", async ctx =>
        {
            var body = await ReadJson(ctx);
            var tarnId = Text(body, "tarnid");
            if (!BackendStore.IsValidTarnId(tarnId) || !server.Store.CheckAccount(tarnId, Text(body, "sidtoken"), out var exists))
            {
                var unknown = !BackendStore.IsValidTarnId(tarnId) || server.Store.FindAccount(tarnId) == null;
                await Write(ctx, unknown ? HttpStatusCode.NotFound : HttpStatusCode.Forbidden,
                    new JsonObject { ["result"] = false, ["error"] = unknown ? "unknown account" : "wrong token" });
                return;
            }

            _ = exists;
            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId });
        });

        // Account switching for QA builds: both need the account pass phrase (a build setting) besides an authorised session.
        app.MapPost("/getplayerfile", async ctx =>
        {
            var body = await ReadJson(ctx);
            var tarnId = Text(body, "tarnid");
            if (!server.IsAccountPassphrase(Text(body, "passphrase")))
            {
                await Write(ctx, HttpStatusCode.Unauthorized, new JsonObject { ["result"] = false, ["error"] = "not allowed" });
                return;
            }

            var save = Text(body, "filename") == SAVE_FILE_NAME ? server.Store.ReadSave(tarnId) : null;
            if (save == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "no file" });
                return;
            }

            await WriteSaveFile(ctx, save.Value);
        });

        app.MapPost("/logintarn", async ctx =>
        {
            var body = await ReadJson(ctx);
            var tarnId = Text(body, "tarnid");
            if (!server.IsAccountPassphrase(Text(body, "passphrase")))
            {
                await Write(ctx, HttpStatusCode.Unauthorized, new JsonObject { ["result"] = false, ["error"] = "not allowed" });
                return;
            }

            var token = BackendStore.IsValidTarnId(tarnId) ? server.Store.AddDeviceToken(tarnId) : null;
            if (token == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "unknown account" });
                return;
            }

            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId, ["sidtoken"] = token });
        });

        app.MapPost("/player/matchLock", async ctx =>
        {
            server.MatchLocked[SessionOf(ctx)!.TarnId!] = true;
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        });

        app.MapPost("/player/matchUnlock", async ctx =>
        {
            server.MatchLocked.TryRemove(SessionOf(ctx)!.TarnId!, out _);
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        });

        app.MapPost("/filedate", async ctx =>
        {
            var body = await ReadJson(ctx);
            var name = Text(body, "filename");
            var save = name == SAVE_FILE_NAME ? server.Store.ReadSave(SessionOf(ctx)!.TarnId!) : null;
            if (save == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "no file" });
                return;
            }

            ctx.Response.Headers["X-File-Date"] = save.Value.FileDate.ToString();
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["filedate"] = save.Value.FileDate });
        });

        app.MapGet("/getfile/{name}", async (HttpContext ctx, string name) =>
        {
            var save = name == SAVE_FILE_NAME ? server.Store.ReadSave(SessionOf(ctx)!.TarnId!) : null;
            if (save == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "no file" });
                return;
            }

            ctx.Response.Headers.LastModified = DateTimeOffset.FromUnixTimeSeconds(save.Value.FileDate).ToString("R");
            await WriteSaveFile(ctx, save.Value);
        });

        app.MapPost("/sendplayerfile", async ctx =>
        {
            if (!ctx.Request.HasFormContentType)
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "multipart form expected" });
                return;
            }

            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            var file = form.Files.GetFile(SAVE_FILE_NAME);
            if (form["filename"].ToString() != SAVE_FILE_NAME || file == null || file.Length == 0 || file.Length > server.Options.MaxSaveBytes)
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "bad save upload" });
                return;
            }

            using var buffer = new MemoryStream();
            await file.CopyToAsync(buffer, ctx.RequestAborted);
            var bytes = buffer.ToArray();
            if (!IsGzipText(bytes, server.Options.MaxSaveBytes * 16))
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "not a gzip file" });
                return;
            }

            var fileDate = server.Store.WriteSave(SessionOf(ctx)!.TarnId!, bytes);
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["filedate"] = fileDate });
        });
    }

    /// <summary>True when the bytes are a complete gzip stream whose content stays under the limit.</summary>
    internal static bool IsGzipText(byte[] bytes, long maxInflated)
    {
        if (bytes.Length < 18 || bytes[0] != 0x1f || bytes[1] != 0x8b)
        {
            return false;
        }

        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            var chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                if (total > maxInflated)
                {
                    return false;
                }
            }

            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Binds the caller's authorised session to a player and hands out the renewed cookie (none when it could not be renewed).</summary>
    private static void BindSession(HttpContext ctx, BackendServer server, string tarnId)
    {
        var renewed = server.Store.RenewSession(ctx.Request.Cookies[COOKIE_NAME]!, true, tarnId);
        if (renewed != null)
        {
            SetCookie(ctx, renewed);
        }
    }

    private static void SetCookie(HttpContext ctx, string cookie) =>
        ctx.Response.Cookies.Append(COOKIE_NAME, cookie, new CookieOptions { Path = "/", HttpOnly = true, SameSite = SameSiteMode.Strict });

    private static string Text(JsonObject? body, string key) =>
        body?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : string.Empty;

    private static async Task<JsonObject?> ReadJson(HttpContext ctx)
    {
        try
        {
            if (ctx.Request.ContentLength is 0)
            {
                return null;
            }

            return await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Replies with a player's compressed save, its date (Unix seconds) in "X-File-Date".</summary>
    private static async Task WriteSaveFile(HttpContext ctx, (byte[] Bytes, long FileDate) save)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/x-gzip";
        ctx.Response.Headers["X-File-Date"] = save.FileDate.ToString();
        ctx.Response.ContentLength = save.Bytes.Length;
        await ctx.Response.Body.WriteAsync(save.Bytes);
    }

    internal static async Task Write(HttpContext ctx, HttpStatusCode code, JsonObject body)
    {
        ctx.Response.StatusCode = (int)code;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(body.ToJsonString(), ctx.RequestAborted);
    }
}
