using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Velmor.Server;

/// <summary>
/// The served folder's files under "/files/": every file type, as bytes; hidden files and folders are not
/// served, and nothing outside the folder can be reached (the file provider refuses "..", rooted and
/// hidden names).
/// </summary>
public static class ServedFiles
{
    public static WebApplication UseServedFiles(this WebApplication app, GameServerContext context)
    {
        if (!Directory.Exists(context.ServedFolder))
        {
            return app;
        }

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(context.ServedFolder, Microsoft.Extensions.FileProviders.Physical.ExclusionFilters.Sensitive),
            RequestPath = new PathString(GameServer.SERVED_PATH),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
        return app;
    }
}
