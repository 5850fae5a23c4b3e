using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmor.API.Serialization;

namespace Velmor.Server.Backend;

/// <summary>
/// The account family ("hello", "authenticate", "identify", "createtmpaccount"), the support-desk edit lock
/// ("player/matchLock", "player/matchUnlock"), the social sign-in's "updatesocialinfos" and the cloud save ("filedate", "getfile/save", "sendplayerfile").
/// A gate in front of them (and of "gametime") checks the session cookie and applies the fault switches.
/// </summary>
public static class BackendApi
{
    public const string COOKIE_NAME = "connect.sid";
    public const string SAVE_FILE_NAME = "save";
    private const string SESSION_ITEM = "velmor.session";
    private const string REASON_MAINTENANCE = "maintenance";
    private const string REASON_SUPPORT_EDIT = "csedit";

    /// <summary>Largest JSON request body read by the account endpoints.</summary>
    public const int MAX_JSON_BYTES = 64 * 1024;

    /// <summary>Room for the form fields and boundaries around an uploaded save.</summary>
    private const long FORM_OVERHEAD_BYTES = 64 * 1024;

    private static readonly JsonDocumentOptions strictJson = new() { AllowDuplicateProperties = false, MaxDepth = 64 };
    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>What an endpoint needs of the caller. Every mapped endpoint declares one; one without is refused.</summary>
    internal enum Access
    {
        /// <summary>The loopback-only control switches: no faults, a local Host, no Origin, JSON bodies.</summary>
        Control,
        /// <summary>"health": anyone, never touched by the fault switches.</summary>
        Unfaulted,
        /// <summary>"hello" and the public game-data files: anyone.</summary>
        Open,
        /// <summary>"gametime": anyone without a cookie; a cookie that is sent must be an authorised session.</summary>
        Clock,
        /// <summary>"authenticate": a session, not yet authorised.</summary>
        Session,
        /// <summary>"createtmpaccount", "identify": an authorised session.</summary>
        Authorised,
        /// <summary>"getplayerfile", "logintarn": an authorised session on a DEV or QA server, with a tester credential.</summary>
        Tester,
        /// <summary>Everything about one player's data: a session bound to that player.</summary>
        Player,
    }

    /// <summary>The access an endpoint declares.</summary>
    internal sealed record AccessMetadata(Access Access);

    /// <summary>Declares what an endpoint needs of its caller; the gate refuses endpoints that declare nothing.</summary>
    internal static TBuilder RequireAccess<TBuilder>(this TBuilder builder, Access access)
        where TBuilder : IEndpointConventionBuilder => builder.WithMetadata(new AccessMetadata(access));

    /// <summary>Adds the gate and maps the endpoints and the loopback-only control endpoints.</summary>
    public static void MapBackendApi(this WebApplication app, BackendServer server)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server.Backend");
        app.Use((ctx, next) => Gate(ctx, next, server, log));
        MapEndpoints(app, server, log);
        ControlApi.MapControlApi(app, server);
    }

    /// <summary>The session of the current request as the gate found it (null on open paths).</summary>
    public static SessionRecord? SessionOf(HttpContext ctx) => ctx.Items.TryGetValue(SESSION_ITEM, out var s) ? s as SessionRecord : null;

    /// <summary>A request path as the fault switches name it: no leading, trailing or doubled slashes.</summary>
    internal static string FaultName(string? path) => string.Join('/', (path ?? string.Empty).Split('/', StringSplitOptions.RemoveEmptyEntries));

    private static async Task Gate(HttpContext ctx, RequestDelegate next, BackendServer server, ILogger log)
    {
        // Routing has already chosen the endpoint (paths match without regard to case or a trailing slash), so the
        // endpoint's own declaration decides, whatever form of its path was sent.
        // The framework's own rejections (405 for a wrong method) are not route endpoints and pass as they are.
        var endpoint = ctx.GetEndpoint();
        var declared = endpoint?.Metadata.GetMetadata<AccessMetadata>();
        if (endpoint is RouteEndpoint && declared == null)
        {
            log.LogError("Endpoint {Endpoint} declares no access and is refused", endpoint.DisplayName);
            await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "not found" });
            return;
        }

        if (declared?.Access == Access.Control)
        {
            if (!await ControlApi.RefuseForeign(ctx))
            {
                await next(ctx);
            }

            return;
        }

        if (declared?.Access != Access.Unfaulted && await ApplyFaults(ctx, server.Faults))
        {
            return;
        }

        if (declared == null || declared.Access is Access.Open or Access.Unfaulted)
        {
            await next(ctx);
            return;
        }

        var cookie = ctx.Request.Cookies[COOKIE_NAME];
        if (declared.Access == Access.Clock && string.IsNullOrEmpty(cookie))
        {
            // The clock is public; a cookie that is sent must be a live session (the game probes its session here).
            await next(ctx);
            return;
        }

        var session = server.Store.FindSession(cookie);
        var allowed = declared.Access switch
        {
            Access.Session => session != null,
            Access.Authorised or Access.Clock => session is { Authenticated: true },
            Access.Tester => session is { Authenticated: true } && server.AllowsAccountSwitching,
            _ => session is { Authenticated: true, TarnId: not null },
        };
        if (!allowed)
        {
            var forbidden = declared.Access == Access.Tester && session is { Authenticated: true };
            await Write(ctx, forbidden ? HttpStatusCode.Forbidden : HttpStatusCode.Unauthorized,
                new JsonObject { ["result"] = false, ["error"] = forbidden ? "not allowed" : "unauthorized" });
            return;
        }

        if (session!.TarnId != null && server.SupportEditing.ContainsKey(session.TarnId) && !IsUnlock(endpoint))
        {
            await Write(ctx, HttpStatusCode.ServiceUnavailable, new JsonObject { ["result"] = false, ["error"] = REASON_SUPPORT_EDIT });
            return;
        }

        ctx.Items[SESSION_ITEM] = session;
        await next(ctx);
    }

    private static bool IsUnlock(Endpoint? endpoint) => endpoint?.Metadata.GetMetadata<UnlockMetadata>() != null;

    /// <summary>Marks "player/matchUnlock": the one player path still answered while the support desk edits.</summary>
    private sealed record UnlockMetadata;

    /// <summary>True when a fault switch answered (or dropped) the request.</summary>
    private static async Task<bool> ApplyFaults(HttpContext ctx, FaultSettings faults)
    {
        if (faults.Paths.Count > 0)
        {
            var name = FaultName(ctx.Request.Path.Value);
            if (!faults.Paths.Any(p => string.Equals(FaultName(p), name, StringComparison.OrdinalIgnoreCase)))
            {
                return false;
            }
        }

        if (faults.DelayMilliseconds > 0)
        {
            await Task.Delay(faults.DelayMilliseconds, ctx.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
        }

        if (faults.DropConnection)
        {
            ctx.Abort();
            return true;
        }

        if (faults.Maintenance)
        {
            await Write(ctx, HttpStatusCode.ServiceUnavailable, new JsonObject { ["result"] = false, ["error"] = REASON_MAINTENANCE });
            return true;
        }

        if (faults.Outdated)
        {
            await Write(ctx, (HttpStatusCode)427, new JsonObject { ["result"] = false, ["error"] = "outdated" });
            return true;
        }

        if (faults.InternalError)
        {
            await Write(ctx, HttpStatusCode.InternalServerError, new JsonObject { ["result"] = false, ["error"] = "internal" });
            return true;
        }

        return false;
    }

    private static void MapEndpoints(IEndpointRouteBuilder app, BackendServer server, ILogger log)
    {
        var limits = app.ServiceProvider.GetRequiredService<SignInLimits>();
        app.MapPost("/hello", async ctx =>
        {
            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var body = read.Body;
            var version = body?["version"]?.GetValueKind() == JsonValueKind.String ? body["version"]!.GetValue<string>() : string.Empty;
            if (server.Options.MinGameVersion.Length > 0 && Version.TryParse(server.Options.MinGameVersion, out var min)
                && (!Version.TryParse(version, out var given) || given < min))
            {
                await Write(ctx, (HttpStatusCode)427, new JsonObject { ["result"] = false, ["error"] = "outdated" });
                return;
            }

            SetCookie(ctx, server.Store.CreateSession());
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        }).RequireAccess(Access.Open).RequireRateLimiting(SignInLimits.POLICY);

        app.MapPost("/authenticate", async ctx =>
        {
            var cookie = ctx.Request.Cookies[COOKIE_NAME]!;
            if (!server.CanAuthenticate)
            {
                await Write(ctx, HttpStatusCode.InternalServerError, new JsonObject { ["result"] = false, ["error"] = "authentication is not configured" });
                return;
            }

            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var data = Text(read.Body, "data");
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
        }).RequireAccess(Access.Session).RequireRateLimiting(SignInLimits.POLICY);

        app.MapPost("/createtmpaccount", async ctx =>
        {
            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var (tarnId, token) = server.Store.CreateAccount(Text(read.Body, "deviceid"), Text(read.Body, "gappid"));
            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId, ["sidtoken"] = token });
        }).RequireAccess(Access.Authorised).RequireRateLimiting(SignInLimits.POLICY);

        app.MapPost("/identify", async ctx =>
        {
            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var tarnId = Text(read.Body, "tarnid");
            var address = SignInLimits.AddressOf(ctx);
            if (BackendStore.IsValidTarnId(tarnId) && limits.Refusal(tarnId, address) is { } wait)
            {
                log.LogWarning("identify for player {Player} refused: too many wrong secrets", tarnId);
                await SignInLimits.TooManyAsync(ctx, wait);
                return;
            }

            if (!BackendStore.IsValidTarnId(tarnId) || !server.Store.CheckAccount(tarnId, Text(read.Body, "sidtoken"), out var exists))
            {
                var unknown = !BackendStore.IsValidTarnId(tarnId) || server.Store.FindAccount(tarnId) == null;
                if (!unknown && limits.CountFailure(tarnId) is { } spent)
                {
                    await SignInLimits.TooManyAsync(ctx, spent);
                    return;
                }

                await Write(ctx, unknown ? HttpStatusCode.NotFound : HttpStatusCode.Forbidden,
                    new JsonObject { ["result"] = false, ["error"] = unknown ? "unknown account" : "wrong token" });
                return;
            }

            _ = exists;
            limits.RememberOwner(tarnId, address);
            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId });
        }).RequireAccess(Access.Authorised).RequireRateLimiting(SignInLimits.POLICY);

        // Account switching is a tester path: a DEV or QA server only (the gate), and the request carries the
        // credential of one of the testers listed in the server's own settings (its "passphrase" field).
        app.MapPost("/getplayerfile", async ctx =>
        {
            if (await ReadTesterRequest(ctx, server, log) is not { } body)
            {
                return;
            }

            var tarnId = Text(body, "tarnid");
            var save = Text(body, "filename") == SAVE_FILE_NAME ? server.Store.ReadSave(tarnId) : null;
            if (save == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "no file" });
                return;
            }

            await WriteSaveFile(ctx, save.Value);
        }).RequireAccess(Access.Tester).RequireRateLimiting(SignInLimits.POLICY);

        app.MapPost("/logintarn", async ctx =>
        {
            if (await ReadTesterRequest(ctx, server, log) is not { } body)
            {
                return;
            }

            var tarnId = Text(body, "tarnid");
            var token = BackendStore.IsValidTarnId(tarnId) ? server.Store.AddDeviceToken(tarnId) : null;
            if (token == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "unknown account" });
                return;
            }

            BindSession(ctx, server, tarnId);

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["tarnid"] = tarnId, ["sidtoken"] = token });
        }).RequireAccess(Access.Tester).RequireRateLimiting(SignInLimits.POLICY);

        // The social sign-in records the account the player linked; it is bound to the session's own player, so
        // a caller can only ever describe itself.
        app.MapPost("/updatesocialinfos", async ctx =>
        {
            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var network = Text(read.Body, "network");
            var socialId = Text(read.Body, "socialid");
            var name = Text(read.Body, "name");
            if (!IsSocialNetwork(network) || !IsSocialId(socialId))
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "bad social info" });
                return;
            }

            server.Store.WriteSocialInfo(SessionOf(ctx)!.TarnId!, new SocialInfoRecord(network, socialId, name));
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        }).RequireAccess(Access.Player);

        app.MapPost("/player/matchLock", async ctx =>
        {
            server.MatchLocked[SessionOf(ctx)!.TarnId!] = true;
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        }).RequireAccess(Access.Player);

        app.MapPost("/player/matchUnlock", async ctx =>
        {
            server.MatchLocked.TryRemove(SessionOf(ctx)!.TarnId!, out _);
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true });
        }).RequireAccess(Access.Player).WithMetadata(new UnlockMetadata());

        app.MapPost("/filedate", async ctx =>
        {
            if (await ReadJson(ctx) is not { Ok: true } read)
            {
                return;
            }

            var save = Text(read.Body, "filename") == SAVE_FILE_NAME ? server.Store.ReadSave(SessionOf(ctx)!.TarnId!) : null;
            if (save == null)
            {
                await Write(ctx, HttpStatusCode.NotFound, new JsonObject { ["result"] = false, ["error"] = "no file" });
                return;
            }

            ctx.Response.Headers["X-File-Date"] = save.Value.FileDate.ToString();
            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["filedate"] = save.Value.FileDate });
        }).RequireAccess(Access.Player);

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
        }).RequireAccess(Access.Player);

        app.MapPost("/sendplayerfile", async ctx =>
        {
            if (!ctx.Request.HasFormContentType)
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "multipart form expected" });
                return;
            }

            var cap = server.Options.MaxSaveBytes;
            if (ctx.Request.ContentLength > cap + FORM_OVERHEAD_BYTES)
            {
                await Write(ctx, HttpStatusCode.RequestEntityTooLarge, new JsonObject { ["result"] = false, ["error"] = "save too large" });
                return;
            }

            if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            {
                limit.MaxRequestBodySize = cap + FORM_OVERHEAD_BYTES;
            }

            IFormCollection form;
            try
            {
                form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException and not BadHttpRequestException)
            {
                log.LogWarning("Malformed save upload refused: {Reason}", ex.Message);
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "malformed form" });
                return;
            }

            var file = form.Files.GetFile(SAVE_FILE_NAME);
            if (file != null && file.Length > cap)
            {
                await Write(ctx, HttpStatusCode.RequestEntityTooLarge, new JsonObject { ["result"] = false, ["error"] = "save too large" });
                return;
            }

            if (form["filename"].ToString() != SAVE_FILE_NAME || file == null || file.Length == 0)
            {
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "bad save upload" });
                return;
            }

            // Checked as it inflates from the form's own buffer; only a save that passes is read into memory, once,
            // and stored as it came.
            var maxInflated = cap * 16;
            SaveUploadCheck check;
            await using (var stream = file.OpenReadStream())
            {
                check = CheckSaveUpload(stream, maxInflated);
            }

            if (check.Problem != null)
            {
                log.LogWarning("Save upload refused: {Reason}", check.Problem);
                await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = check.Problem });
                return;
            }

            var bytes = new byte[file.Length];
            await using (var stream = file.OpenReadStream())
            {
                await stream.ReadExactlyAsync(bytes, ctx.RequestAborted);
            }

            // The newer copy is kept: an upload built on an older copy than the stored one (a replayed upload, a
            // device that missed a later one) is refused unless the device replaces the copy on purpose.
            var replace = form[REPLACE_FIELD].ToString() == "true";
            var fileDate = server.Store.WriteSave(SessionOf(ctx)!.TarnId!, bytes,
                stored => !replace && IsOlderThanStored(check.CloudsaveTimestamp, stored.FileDate, StoredBaseDate(stored.Bytes, maxInflated)));
            if (fileDate == null)
            {
                log.LogWarning("Save upload refused: built on the copy of {Base}, the stored copy is newer", check.CloudsaveTimestamp);
                await Write(ctx, HttpStatusCode.Conflict, new JsonObject { ["result"] = false, ["error"] = "older than the stored save" });
                return;
            }

            await Write(ctx, HttpStatusCode.OK, new JsonObject { ["result"] = true, ["filedate"] = fileDate.Value });
        }).RequireAccess(Access.Player);
    }

    /// <summary>Form field of "sendplayerfile" by which a device replaces the stored copy on purpose ("true").</summary>
    public const string REPLACE_FIELD = "replace";

    /// <summary>
    /// True when an upload built on the copy dated <paramref name="uploadBase"/> would roll back the stored copy
    /// (dated <paramref name="storedDate"/>, itself built on <paramref name="storedBase"/>). An upload is newer when
    /// it was built on the stored copy or a later one; one built on the same copy as the stored one is a sibling
    /// (the device never heard the answer to its last upload) and replaces it too.
    /// </summary>
    internal static bool IsOlderThanStored(long uploadBase, long storedDate, long storedBase) =>
        uploadBase < storedDate && uploadBase != storedBase;

    /// <summary>
    /// Reads a tester request and checks its credential against the server's testers; on a refusal it answers
    /// 403 and gives null. A granted switch is logged with the tester's name, never with the credential.
    /// </summary>
    private static async Task<JsonObject?> ReadTesterRequest(HttpContext ctx, BackendServer server, ILogger log)
    {
        if (await ReadJson(ctx) is not { Ok: true } read)
        {
            return null;
        }

        var tester = server.TesterOf(Text(read.Body, "passphrase"));
        if (tester == null)
        {
            log.LogWarning("{Path} refused: no tester credential", FaultName(ctx.Request.Path.Value));
            await Write(ctx, HttpStatusCode.Forbidden, new JsonObject { ["result"] = false, ["error"] = "not allowed" });
            return null;
        }

        log.LogInformation("{Path} for player {Player} by tester {Tester}", FaultName(ctx.Request.Path.Value), Text(read.Body, "tarnid"), tester);
        return read.Body ?? new JsonObject();
    }

    /// <summary>The outcome of checking an uploaded save: why it is refused (null when whole) and the save's own base date.</summary>
    /// <param name="Problem">Why the upload is refused, or null.</param>
    /// <param name="CloudsaveTimestamp">The save's top-level "CloudsaveTimestamp": the server date of the copy it was built on (0 when absent).</param>
    internal readonly record struct SaveUploadCheck(string? Problem, long CloudsaveTimestamp);

    /// <summary>Largest single JSON token (one text or number) of an uploaded save that is read.</summary>
    internal const int MAX_SAVE_TOKEN_BYTES = 1024 * 1024;

    private const int INFLATE_CHUNK_BYTES = 64 * 1024;

    /// <summary>Why an uploaded save is refused, or null when it is whole (see <see cref="CheckSaveUpload"/>).</summary>
    internal static string? SaveUploadProblem(byte[] bytes, long maxInflated) => CheckSaveUpload(bytes, maxInflated).Problem;

    /// <summary>
    /// Checks an uploaded save as it inflates, holding only the compressed bytes and one small window of the
    /// content: a gzip stream that ends where its trailer says (length and CRC-32 of the content, so a stream cut
    /// short is caught), that inflates within <paramref name="maxInflated"/> bytes (reading stops at the limit),
    /// and whose content is a save text (strict UTF-8, one JSON object, no duplicate keys, texts that decode, no
    /// token above <see cref="MAX_SAVE_TOKEN_BYTES"/>).
    /// </summary>
    internal static SaveUploadCheck CheckSaveUpload(byte[] bytes, long maxInflated)
    {
        using var stream = new MemoryStream(bytes, false);
        return CheckSaveUpload(stream, maxInflated);
    }

    /// <summary>
    /// The same check over the compressed bytes as a stream (an uploaded file as the form buffered it), so a
    /// refused upload is never copied into memory at all.
    /// </summary>
    internal static SaveUploadCheck CheckSaveUpload(Stream compressed, long maxInflated)
    {
        var watched = new WatchedStream(compressed);
        var window = ArrayPool<byte>.Shared.Rent(INFLATE_CHUNK_BYTES);
        try
        {
            using var gzip = new GZipStream(watched, CompressionMode.Decompress, leaveOpen: true);
            var crc = new System.IO.Hashing.Crc32();
            var scan = new SaveScan();
            long inflated = 0;
            var filled = 0;
            var ended = false;
            while (true)
            {
                if (!ended)
                {
                    if (filled == window.Length)
                    {
                        // One token fills the whole window: grow it, within the token limit.
                        if (window.Length >= MAX_SAVE_TOKEN_BYTES)
                        {
                            return new SaveUploadCheck("not a save", 0);
                        }

                        var wider = ArrayPool<byte>.Shared.Rent(Math.Min(window.Length * 2, MAX_SAVE_TOKEN_BYTES));
                        Buffer.BlockCopy(window, 0, wider, 0, filled);
                        ArrayPool<byte>.Shared.Return(window);
                        window = wider;
                    }

                    var read = gzip.Read(window, filled, window.Length - filled);
                    if (read == 0)
                    {
                        ended = true;
                    }
                    else
                    {
                        inflated += read;
                        if (inflated > maxInflated)
                        {
                            return new SaveUploadCheck("save too large once inflated", 0);
                        }

                        crc.Append(window.AsSpan(filled, read));
                        filled += read;
                    }
                }

                var consumed = scan.Feed(window.AsSpan(0, filled), ended);
                if (scan.Problem != null)
                {
                    return new SaveUploadCheck(scan.Problem, 0);
                }

                if (ended)
                {
                    break;
                }

                Buffer.BlockCopy(window, consumed, window, 0, filled - consumed);
                filled -= consumed;
            }

            if (!watched.StartsAsGzip)
            {
                return new SaveUploadCheck("not a gzip file", 0);
            }

            var trailer = watched.Trailer();
            var trailerCrc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
            var trailerLength = BinaryPrimitives.ReadUInt32LittleEndian(trailer.AsSpan(4));
            if (trailerLength != (uint)inflated || trailerCrc != crc.GetCurrentHashAsUInt32())
            {
                return new SaveUploadCheck("gzip stream cut short", 0);
            }

            return scan.Complete ? new SaveUploadCheck(null, scan.CloudsaveTimestamp) : new SaveUploadCheck("not a save", 0);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            return new SaveUploadCheck("not a gzip file", 0);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(window);
        }
    }

    /// <summary>A read-only pass-through that remembers the first two bytes and the last eight bytes read.</summary>
    private sealed class WatchedStream(Stream inner) : Stream
    {
        private readonly byte[] tail = new byte[8];
        private readonly byte[] head = new byte[2];
        private long length;

        /// <summary>True when at least a whole gzip header and trailer came by and the magic bytes lead.</summary>
        public bool StartsAsGzip => length >= 18 && head[0] == 0x1f && head[1] == 0x8b;

        /// <summary>The last eight bytes read, in order.</summary>
        public byte[] Trailer()
        {
            var ordered = new byte[8];
            for (var i = 0; i < 8; i++)
            {
                ordered[i] = tail[(length + i) % 8];
            }

            return ordered;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            for (var i = 0; i < read; i++)
            {
                if (length < 2)
                {
                    head[length] = buffer[i];
                }

                tail[length % 8] = buffer[i];
                length++;
            }

            return read;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => length; set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>The save's base date read from its compressed form (0 when it has none or cannot be read).</summary>
    internal static long StoredBaseDate(byte[] gzipBytes, long maxInflated) => CheckSaveUpload(gzipBytes, maxInflated).CloudsaveTimestamp;

    /// <summary>A streaming strict reader of one save text, fed the inflated bytes window by window.</summary>
    private sealed class SaveScan
    {
        private const string BASE_DATE_MEMBER = "CloudsaveTimestamp";
        private readonly Stack<HashSet<string>> objects = new();
        private JsonReaderState state = new(new JsonReaderOptions { MaxDepth = 64, CommentHandling = JsonCommentHandling.Disallow });
        private bool started;
        private bool baseDateNext;

        public string? Problem { get; private set; }

        /// <summary>True once the one top-level object has ended.</summary>
        public bool Complete { get; private set; }

        public long CloudsaveTimestamp { get; private set; }

        /// <summary>Reads what the window holds; the number of bytes consumed (the rest is an unfinished token).</summary>
        public int Feed(ReadOnlySpan<byte> window, bool final)
        {
            var reader = new Utf8JsonReader(window, final, state);
            try
            {
                while (reader.Read())
                {
                    if (!Token(ref reader))
                    {
                        Problem = "not a save";
                        return 0;
                    }
                }

                if (final && !Complete)
                {
                    Problem = "not a save";
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                Problem = "not a save";
                return 0;
            }

            state = reader.CurrentState;
            return (int)reader.BytesConsumed;
        }

        private bool Token(ref Utf8JsonReader reader)
        {
            if (!started)
            {
                started = true;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    return false;
                }
            }

            var baseDate = baseDateNext;
            baseDateNext = false;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    objects.Push(new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.EndObject:
                    objects.Pop();
                    Complete = objects.Count == 0;
                    break;
                case JsonTokenType.PropertyName:
                    var name = reader.GetString()!;
                    if (!objects.Peek().Add(name))
                    {
                        return false;
                    }

                    baseDateNext = objects.Count == 1 && name == BASE_DATE_MEMBER;
                    break;
                case JsonTokenType.String:
                    _ = reader.GetString();
                    break;
                case JsonTokenType.Number when baseDate:
                    CloudsaveTimestamp = reader.TryGetInt64(out var date) ? date : 0;
                    break;
            }

            return true;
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

    /// <summary>The social networks a player can link.</summary>
    private static bool IsSocialNetwork(string network) => network == "facebook";

    /// <summary>A social id: 1 to 64 letters, digits, '-', '_' or '.'.</summary>
    private static bool IsSocialId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    private static string Text(JsonObject? body, string key) =>
        body?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : string.Empty;

    /// <summary>A JSON request body: <c>Ok</c> false once a 4xx has been answered for it.</summary>
    internal readonly record struct JsonBody(bool Ok, JsonObject? Body);

    /// <summary>
    /// Reads a small JSON body strictly: no body is fine (null); more than <see cref="MAX_JSON_BYTES"/> is 413;
    /// invalid UTF-8, duplicate keys, broken JSON or anything but an object is 400. Nothing of it is logged.
    /// </summary>
    private static async Task<JsonBody> ReadJson(HttpContext ctx)
    {
        if (ctx.Request.ContentLength is 0)
        {
            return new JsonBody(true, null);
        }

        if (ctx.Request.ContentLength > MAX_JSON_BYTES)
        {
            await Write(ctx, HttpStatusCode.RequestEntityTooLarge, new JsonObject { ["result"] = false, ["error"] = "body too large" });
            return default;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + read > MAX_JSON_BYTES)
            {
                await Write(ctx, HttpStatusCode.RequestEntityTooLarge, new JsonObject { ["result"] = false, ["error"] = "body too large" });
                return default;
            }

            buffer.Write(chunk, 0, read);
        }

        if (buffer.Length == 0)
        {
            return new JsonBody(true, null);
        }

        try
        {
            var text = strictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            using (var strict = JsonDocument.Parse(text, strictJson))
            {
                // Parsed once strictly (duplicate keys and escapes that make no text are refused here), then as a node for reading.
                RecordJson.CheckTexts(strict.RootElement);
            }

            if (JsonNode.Parse(text) is JsonObject body)
            {
                return new JsonBody(true, body);
            }
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException or InvalidOperationException)
        {
        }

        await Write(ctx, HttpStatusCode.BadRequest, new JsonObject { ["result"] = false, ["error"] = "malformed JSON" });
        return default;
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
