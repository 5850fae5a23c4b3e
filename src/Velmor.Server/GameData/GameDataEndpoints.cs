using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmor.Server.Backend;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmor.ContentTool;

namespace Velmor.Server.GameData;

/// <summary>
/// The game-data downloads: "gamefiledate/{name}" answers a served file's date, "getpublicfile/3/{name}" sends
/// its bytes with the date in "X-File-Date", "elementinfos/3/{name}" sends an element catalogue. The served form
/// is built from the content sources when the server starts (unless it is already what they build, see
/// <see cref="ServedFormStamp"/>), so a clean checkout serves at once: the build runs
/// beside the other endpoints (sign-in, clock, saves answer while it runs) and a request for a served file waits
/// for it. A name may hold sub-folders ("SeasonalEventRewards/...") but never leaves the served folder.
/// </summary>
public static class GameDataEndpoints
{
    public const string SALT_SETTING = "CRC32_SALT";

    public static IServiceCollection AddGameDataServices(this IServiceCollection services, GameServerContext context)
    {
        services.AddSingleton(new GameDataFiles(context.ServedFolder));
        return services;
    }

    public static WebApplication MapGameDataEndpoints(this WebApplication app, GameServerContext context)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server.GameData");
        context.ServedFormBuilt = Task.Run(() => BuildServedFormOrLog(context, log));
        WaitForServedForm(app, context);
        var files = app.Services.GetRequiredService<GameDataFiles>();

        app.MapGet("/gamefiledate/{**name}", (string name) =>
        {
            var file = files.Find(name);
            return file == null
                ? Results.Json(new FileDateReply(false, 0), statusCode: StatusCodes.Status404NotFound)
                : Results.Json(new FileDateReply(true, GameDataFiles.FileDate(file)));
        }).RequireAccess(BackendApi.Access.Open).ReadsServedForm();
        app.MapGet("/getpublicfile/3/{**name}", (string name, HttpResponse response) => Send(files, name, response))
            .RequireAccess(BackendApi.Access.Open).ReadsServedForm();
        app.MapGet("/elementinfos/3/{name}", (string name, HttpResponse response) =>
            name.StartsWith(Velmor.API.LocalApi.ELEMENT_INFOS_PREFIX, StringComparison.Ordinal)
                ? Send(files, name, response)
                : Results.Json(new FileDateReply(false, 0), statusCode: StatusCodes.Status404NotFound))
            .RequireAccess(BackendApi.Access.Open).ReadsServedForm();
        return app;
    }

    /// <summary>Marks an endpoint that answers from the served folder: it is reached only once the start's build has ended.</summary>
    internal static TBuilder ReadsServedForm<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder
    {
        builder.Add(static endpoint => endpoint.Metadata.Add(ServedFormReader.Instance));
        return builder;
    }

    /// <summary>
    /// Holds the requests that read the served folder (the marked endpoints and the static files under the served
    /// path) until the start's build has ended, so none is answered from a half-written folder.
    /// </summary>
    private static void WaitForServedForm(WebApplication app, GameServerContext context) => app.Use(async (http, next) =>
    {
        var built = context.ServedFormBuilt;
        if (!built.IsCompleted && ReadsServedFolder(http))
        {
            await built.ConfigureAwait(false);
        }

        await next(http).ConfigureAwait(false);
    });

    private static bool ReadsServedFolder(HttpContext http) =>
        http.GetEndpoint() is { } endpoint
            ? endpoint.Metadata.GetMetadata<ServedFormReader>() != null
            : http.Request.Path.StartsWithSegments(GameServer.SERVED_PATH, StringComparison.Ordinal);

    /// <summary>The build of the start, on a worker: whatever goes wrong is logged, and the folder is served as it stands.</summary>
    private static void BuildServedFormOrLog(GameServerContext context, ILogger log)
    {
        try
        {
            BuildServedForm(context, log);
        }
        catch (Exception ex)
        {
            log.LogError(ex, "The served form could not be built ({Reason}): {Folder} is served as it stands", ex.Message, context.ServedFolder);
        }
    }

    /// <summary>Endpoint metadata: the endpoint reads the served folder.</summary>
    internal sealed class ServedFormReader
    {
        public static readonly ServedFormReader Instance = new();
    }

    /// <summary>Writes the served form from the content sources; a broken source is logged and the rest still served.</summary>
    internal static void BuildServedForm(GameServerContext context, ILogger log)
    {
        if (context.ContentFolder == null)
        {
            log.LogWarning("No content folder: serving {Folder} as it stands", context.ServedFolder);
            return;
        }

        if (!Directory.Exists(Path.Combine(context.ContentFolder, "data")))
        {
            log.LogWarning("No game-data sources in {Folder}: serving {Served} as it stands", context.ContentFolder, context.ServedFolder);
            return;
        }

        var salt = ReadSalt(context.ContentFolder);
        if (salt == null)
        {
            log.LogError("The build setting {Setting} is missing: game data is served as it stands", SALT_SETTING);
            return;
        }

        if (ServedFormStamp.IsCurrent(context.ContentFolder, context.ServedFolder, salt))
        {
            log.LogInformation("The served form in {Folder} is what its sources build: not built again", context.ServedFolder);
            return;
        }

        var result = ContentBuilder.Build(context.ContentFolder, context.ServedFolder, salt);
        foreach (var error in result.Errors)
        {
            log.LogError("Content build: {Error}", error);
        }

        try
        {
            if (result.Succeeded)
            {
                ServedFormStamp.Write(context.ContentFolder, context.ServedFolder, salt);
            }
            else
            {
                ServedFormStamp.Clear(context.ServedFolder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a stamp the next start builds again, as it always did.
            log.LogWarning("The served form's stamp could not be written ({Reason}): the next start builds it again", ex.Message);
        }
    }

    private static IResult Send(GameDataFiles files, string name, HttpResponse response)
    {
        // A season pass asks for its rewards file by its plain name; the served form keeps those in their folder.
        var file = files.Find(name) ?? (name.Contains('/') ? null : files.Find(Velmor.API.LocalApi.SEASON_PASS_EVENT_REWARDS_DIRNAME + name));
        if (file == null)
        {
            return Results.Json(new FileDateReply(false, 0), statusCode: StatusCodes.Status404NotFound);
        }

        response.Headers["X-File-Date"] = GameDataFiles.FileDate(file).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.File(file, "application/octet-stream");
    }

    private static string? ReadSalt(string contentFolder)
    {
        try
        {
            using var stream = File.OpenRead(Path.Combine(contentFolder, "Resources", Velmor.Core.BuildSettings.FILE_NAME));
            using var document = JsonDocument.Parse(stream);
            return document.RootElement.TryGetProperty(SALT_SETTING, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal sealed record FileDateReply(
        [property: JsonPropertyName("result")] bool Result,
        [property: JsonPropertyName("filedate")] long FileDate);
}

/// <summary>Finds served files by their request name, refusing any name that would leave the served folder.</summary>
public sealed class GameDataFiles
{
    private readonly string root;

    public GameDataFiles(string servedFolder)
    {
        root = Path.GetFullPath(servedFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
    }

    /// <summary>The served file's date: its last write, in whole seconds since 1970 (UTC).</summary>
    public static long FileDate(string path) => new DateTimeOffset(File.GetLastWriteTimeUtc(path)).ToUnixTimeSeconds();

    /// <summary>The full path of an existing served file, or none for a missing file or a name that is not plain.</summary>
    public string? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512 || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name))
        {
            return null;
        }

        var segments = name.Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.StartsWith('.')
                || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
