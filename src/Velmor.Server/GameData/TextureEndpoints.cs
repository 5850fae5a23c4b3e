using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Velmor.Assets;
using Velmor.ContentTool;
using Velmor.Server.Backend;

namespace Velmor.Server.GameData;

/// <summary>
/// The element-texture downloads: "shopimgnthumb/3/{texture path}" sends one picture or thumbnail,
/// "getpublictargzfiles/{JSON list of texture paths}" sends a batch of them as one tar.gz (at most 10 pictures and
/// 5,000,000 pixels; one picture alone may be larger). Only texture paths of the served textures folder are
/// answered; a batch leaves out the pictures the server does not hold and is 404 when it holds none of them.
/// </summary>
public static class TextureEndpoints
{
    public static WebApplication MapTextureEndpoints(this WebApplication app)
    {
        var files = app.Services.GetRequiredService<GameDataFiles>();
        app.MapGet("/" + ElementTextures.SINGLE_ENDPOINT + "/{**path}", (string path) =>
            Find(files, path) is { } file ? Results.File(file, "image/png") : NotFound())
            .RequireAccess(BackendApi.Access.Open).ReadsServedForm();
        app.MapGet("/" + ElementTextures.BATCH_ENDPOINT + "/{**list}", (string list) => Batch(files, list))
            .RequireAccess(BackendApi.Access.Open).ReadsServedForm();
        return app;
    }

    private static IResult Batch(GameDataFiles files, string list)
    {
        List<string>? names;
        try
        {
            names = JsonSerializer.Deserialize<List<string>>(list.Contains('%', StringComparison.Ordinal) ? Uri.UnescapeDataString(list) : list);
        }
        catch (JsonException)
        {
            names = null;
        }

        if (names == null || names.Count == 0 || names.Count > ElementTextures.MAX_BATCH_TEXTURES)
        {
            return Results.Json(new GameDataEndpoints.FileDateReply(false, 0), statusCode: StatusCodes.Status400BadRequest);
        }

        var found = new List<(string, byte[])>();
        long pixels = 0;
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            if (Find(files, name) is not { } file)
            {
                continue;
            }

            var bytes = File.ReadAllBytes(file);
            if (Velmor.Engine.Texture2D.TryReadPngSize(bytes, out var width, out var height))
            {
                pixels += (long)width * height;
            }

            found.Add((name, bytes));
        }

        if (found.Count == 0)
        {
            return NotFound();
        }

        if (found.Count > 1 && pixels > ElementTextures.MAX_BATCH_PIXELS)
        {
            return Results.Json(new GameDataEndpoints.FileDateReply(false, 0), statusCode: StatusCodes.Status400BadRequest);
        }

        return Results.File(ElementTexturesStep.PackBatch(found), "application/gzip");
    }

    private static string? Find(GameDataFiles files, string? texturePath) =>
        ElementTextures.IsTexturePath(texturePath) ? files.Find(ElementTexturesStep.SERVED_FOLDER + "/" + texturePath) : null;

    private static IResult NotFound() => Results.Json(new GameDataEndpoints.FileDateReply(false, 0), statusCode: StatusCodes.Status404NotFound);
}
